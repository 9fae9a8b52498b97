using System.Globalization;
using Lumora;

namespace Listen;

/// <summary>
/// The Listen screen's five rows and their choices, kept in the settings as positions (as the Life
/// menu keeps its own): a position the settings hold that is out of range falls back to the nearest.
/// </summary>
public sealed class ListenOptions
{
    public static readonly SoundscapeKind[] Kinds = [SoundscapeKind.Rain, SoundscapeKind.Wind];
    public static readonly float[] Volumes = [0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1f];
    public static readonly double[] Thresholds = [0, 0.1, 0.2, 0.3, 0.4, 0.5, 0.6, 0.7, 0.8];
    public static readonly int[] Spacings = [10, 15, 20, 30, 45, 60];
    public static readonly int[] Minutes = [2, 5, 10, 15, 20, 30];
    public static readonly string[] RowNames = ["Soundscape", "Volume", "Reward above", "Reward spacing", "Session length"];

    /// <summary>Positions in the five rows.</summary>
    public readonly int[] At = new int[5];

    static int Count(int row) => row switch { 0 => Kinds.Length, 1 => Volumes.Length, 2 => Thresholds.Length, 3 => Spacings.Length, _ => Minutes.Length };

    public SoundscapeKind Kind => Kinds[At[0]];
    public float Volume => Volumes[At[1]];
    public double Threshold => Thresholds[At[2]];
    public int Spacing => Spacings[At[3]];
    public int SessionMinutes => Minutes[At[4]];

    /// <summary>Moves a row's choice by <paramref name="step"/>, stopping at its ends.</summary>
    public void Change(int row, int step) => At[row] = Math.Clamp(At[row] + step, 0, Count(row) - 1);

    /// <summary>What a row shows: "Rain", "70 %", "score 0.5", "20 s", "5 min".</summary>
    public string Text(int row) => row switch
    {
        0 => Kind == SoundscapeKind.Rain ? "Rain, a chime" : "Wind, a bird",
        1 => string.Format(CultureInfo.InvariantCulture, "{0:0} %", Volume * 100),
        2 => string.Format(CultureInfo.InvariantCulture, "score {0:0.0}", Threshold),
        3 => string.Format(CultureInfo.InvariantCulture, "{0} s", Spacing),
        _ => string.Format(CultureInfo.InvariantCulture, "{0} min", SessionMinutes),
    };

    public static ListenOptions FromSettings(AppSettings s)
    {
        var o = new ListenOptions();
        int[] saved = [s.ListenSoundscape, s.ListenVolume, s.ListenThreshold, s.ListenSpacing, s.ListenLength];
        for (int row = 0; row < 5; row++) o.At[row] = Math.Clamp(saved[row], 0, Count(row) - 1);
        return o;
    }

    public void Save(AppSettings s)
    {
        (s.ListenSoundscape, s.ListenVolume, s.ListenThreshold, s.ListenSpacing, s.ListenLength) = (At[0], At[1], At[2], At[3], At[4]);
        s.Save();
    }
}
