using System.Globalization;

namespace DamGame;

/// <summary>
/// The Dam game's arithmetic, free of the scene: bar intervals, water heights, storm strength,
/// flooded layers, time text and rain. All in single precision, as the rules are tuned in it.
/// </summary>
public static class DamRules
{
    public const int Layers = 5;
    public const int SlotsPerLayer = 12;
    public const int TotalHouses = Layers * SlotsPerLayer;
    public const int BarSegments = 14;
    /// <summary>The game time that stands for "no limit".</summary>
    public const float Unlimited = 1000000000f;

    /// <summary>Dam water lost per fixed step without the water signal: 0.00224 × 0.7 taken in single precision.</summary>
    public const float DamDrain = 0.0015680001f;
    /// <summary>Town water lost per fixed step whenever the dam is not overflowing into it.</summary>
    public const float TownDrain = 0.00224f;

    /// <summary>Both water surfaces sit between these world heights (level 0 and level 1).</summary>
    public const float WaterBottom = -4.7f, WaterSpan = 6.2f;

    static readonly int[] levelPoints = [0, 15, 30, 50, 75, 100];

    /// <summary>Points a house on <paramref name="layer"/> is worth; 0 for a layer outside 1..5.</summary>
    public static int LevelPoints(int layer) => layer is >= 1 and <= Layers ? levelPoints[layer] : 0;

    /// <summary>Seconds per build-bar segment: the higher the challenge, the slower houses go up.</summary>
    public static float BuildInterval(int challenge) => challenge * 0.04f - 0.01f;

    /// <summary>Seconds per water-bar segment, from the build interval: the higher the challenge, the faster the water.</summary>
    public static float WaterInterval(float buildInterval) => buildInterval * -0.7f + 0.1f;

    /// <summary>Dam (or overflow) water gained per fixed step while the water signal is present.</summary>
    public static float Fill(float waterInterval) => 8e-5f / waterInterval;

    /// <summary>World height of a water surface at a level of 0..1.</summary>
    public static float WaterHeight(float level) => level * WaterSpan + WaterBottom;

    /// <summary>Storm strength: nothing up to a dam level of 0.65, full at a full dam.</summary>
    public static float StormFactor(float damLevel) => MathF.Max(damLevel - 0.65f, 0f) / 0.35f;

    /// <summary>How many layers the town water covers, from the height of its surface.</summary>
    public static int DestructionLevel(float townWaterY)
    {
        if (townWaterY > 0.5f) return 5;
        if (townWaterY > -0.7f) return 4;
        if (townWaterY > -1.8f) return 3;
        if (townWaterY > -2.9f) return 2;
        if (townWaterY > -4f) return 1;
        return 0;
    }

    /// <summary>Time left as the clock shows it: seconds alone under a minute, else m:ss.</summary>
    public static string TimeText(float gameTime)
    {
        // The kit writes clocks the same way and keeps the texts of the first hour.
        if (gameTime >= 0) return Global.KitFormat.Time(gameTime);
        return FormatTime((int)MathF.Floor(gameTime / 60f), (int)MathF.Floor(gameTime % 60f));
    }

    static string FormatTime(int m, int s)
    {
        if (m == 0) return s.ToString(CultureInfo.InvariantCulture);
        return m.ToString(CultureInfo.InvariantCulture) + ":" + (s <= 9 ? "0" : "") + s.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A number as the game prints it (score, points, minutes): shortest round-trip text, invariant.</summary>
    public static string Number(float value)
    {
        // Scores and points are whole numbers in a small range and change many times a minute in
        // play; their texts are made once rather than on every change.
        if (value >= LowestNumber && value <= HighestNumber && value == MathF.Floor(value) && !(value == 0 && float.IsNegative(value)))
            return wholeNumbers[(int)value - LowestNumber];
        return value.ToString(CultureInfo.InvariantCulture);
    }

    // Every score a town can reach (all houses standing is the most) and every house's loss below zero.
    const int LowestNumber = -100, HighestNumber = 3240;
    static readonly string[] wholeNumbers = Global.KitFormat.Table(HighestNumber - LowestNumber + 1, static i => (i + LowestNumber).ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The rain of one fixed step for a storm strength: seconds between bursts, drops per burst and
    /// the weather it sounds like. Below 0.7 no rain falls; light rain keeps the birds singing; from
    /// a strength of 0.82 every step bursts and thunder rolls.
    /// </summary>
    public static (float DropDelay, int RainRate, string Weather, float Strength) Rain(float stormFactor)
    {
        float delay = 0f;
        int rate = 1;
        float s = MathF.Max(stormFactor - 0.7f, 0f) / 0.3f;
        string weather;
        if (s < 0.4f)
        {
            delay = s * 0.5f / -0.4f + 0.5f;
            weather = GameManager.Sun;
        }
        else
        {
            rate = (int)MathF.Round(s / 0.7f * 4f, MidpointRounding.ToEven) + 1;
            weather = GameManager.RainWeather;
        }
        return (delay, rate, weather, s);
    }
}
