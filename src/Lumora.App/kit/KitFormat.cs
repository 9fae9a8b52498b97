using System.Globalization;

namespace Global;

/// <summary>How the kit's panels write numbers and times.</summary>
public static class KitFormat
{
    // Scores, points and clocks change many times a minute in play. Their usual values are whole
    // numbers below ten thousand and times below an hour, so those texts are made once, up front,
    // and a changing score or a ticking clock makes no new string.
    const int WholeNumbers = 10000, ClockSeconds = 3600;
    static readonly string[] wholeNumbers = Table(WholeNumbers, static i => i.ToString(CultureInfo.InvariantCulture));
    static readonly string[] clockTexts = Table(ClockSeconds + 1, static i => FormatTime(i / 60, i % 60));

    /// <summary>General number format: up to 7 significant digits, no trailing zeros.</summary>
    public static string Number(float value)
    {
        if (value >= 0 && value < WholeNumbers && value == MathF.Floor(value) && !float.IsNegative(value))
            return wholeNumbers[(int)value];
        return value.ToString("G7", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Seconds as "m:ss" from one minute on, plain seconds below ("45", "1:05", "60:00"). A time
    /// that has run past zero shows as 0 rather than as a minus-minute reading.
    /// </summary>
    public static string Time(float gameTime)
    {
        float t = gameTime > 0 ? gameTime : 0f;
        int minutes = (int)MathF.Floor(t / 60f);
        int seconds = (int)MathF.Floor(t % 60f);
        int whole = minutes * 60 + seconds;
        if (whole >= 0 && whole <= ClockSeconds) return clockTexts[whole];
        return FormatTime(minutes, seconds);
    }

    /// <summary>A length of time in a result: "24 s" below a minute, "2:05" from one on (whole seconds).</summary>
    public static string Duration(double seconds)
    {
        float whole = (float)Math.Floor(Math.Max(seconds, 0) + 1e-6);
        return whole < 60 ? Number(whole) + " s" : Time(whole);
    }

    static string FormatTime(int minutes, int seconds)
    {
        string prefix = minutes != 0 ? minutes.ToString(CultureInfo.InvariantCulture) + ":" : "";
        string secondsText = seconds.ToString(CultureInfo.InvariantCulture);
        if (seconds <= 9 && prefix.Length > 0) secondsText = "0" + secondsText;
        return prefix + secondsText;
    }

    /// <summary>The texts of 0 .. count - 1, made once for a game's often-changing readouts.</summary>
    internal static string[] Table(int count, Func<int, string> text)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++) texts[i] = text(i);
        return texts;
    }
}
