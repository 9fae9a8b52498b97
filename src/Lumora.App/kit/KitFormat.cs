using System.Globalization;

namespace Global;

/// <summary>How the kit's panels write numbers and times.</summary>
public static class KitFormat
{
    /// <summary>General number format: up to 7 significant digits, no trailing zeros.</summary>
    public static string Number(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>
    /// Seconds as "m:ss" from one minute on, plain seconds below ("45", "1:05", "60:00"). A time
    /// that has run past zero shows as 0 rather than as a minus-minute reading.
    /// </summary>
    public static string Time(float gameTime)
    {
        float t = gameTime > 0 ? gameTime : 0f;
        int minutes = (int)MathF.Floor(t / 60f);
        int seconds = (int)MathF.Floor(t % 60f);
        string prefix = minutes != 0 ? minutes.ToString(CultureInfo.InvariantCulture) + ":" : "";
        string secondsText = seconds.ToString(CultureInfo.InvariantCulture);
        if (seconds <= 9 && prefix.Length > 0) secondsText = "0" + secondsText;
        return prefix + secondsText;
    }
}
