using System.Globalization;
using System.Text;

namespace Lumora.App.Tests;

/// <summary>Small sample logs written row by row, with the values a test needs to work its figures out by hand.</summary>
static class SampleLogFixture
{
    public const string Header = "DATETIME,TIMESTAMP,TIMEDIFF,RED,IR,RATIO,BASELINE,SCORES,SLOPE,AI_POINTS,MAVG,LOWPASS";

    /// <summary>Milliseconds of the local wall clock since 1970, as the TIMESTAMP column counts them.</summary>
    public static long Ms(DateTime local) => (long)(local - DateTime.UnixEpoch).TotalMilliseconds;

    public static string Row(long timestamp, double red, double ir, double ratio, double baseline, double scores, double lowpass)
    {
        var inv = CultureInfo.InvariantCulture;
        var t = DateTime.UnixEpoch.AddMilliseconds(timestamp);
        return string.Join(',',
            t.ToString("yyyy/MM/dd hh:mm:ss.fff", inv), timestamp.ToString(inv), "50", red.ToString(inv), ir.ToString(inv),
            ratio.ToString(inv), baseline.ToString(inv), scores.ToString(inv), "0", "0", ratio.ToString(inv), lowpass.ToString(inv));
    }

    /// <summary>A desktop-tool row: ratio and score, no light readings.</summary>
    public static string ToolRow(long timestamp, double ratio, double score) => Row(timestamp, 0, 0, ratio, ratio, score, ratio);

    public static string Write(string folder, string name, IEnumerable<string> rows, bool header = true)
    {
        var sb = new StringBuilder();
        if (header) sb.Append(Header).Append('\n');
        foreach (var r in rows) sb.Append(r).Append('\n');
        string path = Path.Combine(folder, name);
        File.WriteAllText(path, sb.ToString());
        return path;
    }

    /// <summary>
    /// Five desktop-tool rows 30 s apart. First minute: rows at 0 and 30 s, ratio 100. Last minute
    /// (after 60 s): rows at 90 and 120 s, ratio 120 and 130, mean 125: a gain of 25 %. Scores 0.5,
    /// -0.5, 99 (an alert, left out), 0, 1: mean 0.25, two of four above 0.
    /// </summary>
    public static string Tool(string folder, DateTime start, string name = "GAME_2026-12-20--03_04_05.csv")
    {
        long t0 = Ms(start);
        return Write(folder, name,
        [
            ToolRow(t0, 100, 0.5), ToolRow(t0 + 30_000, 100, -0.5), ToolRow(t0 + 60_000, 110, 99),
            ToolRow(t0 + 90_000, 120, 0), ToolRow(t0 + 120_000, 130, 1),
        ]);
    }
}
