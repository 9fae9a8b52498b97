using System.Globalization;

namespace LifeGame;

/// <summary>
/// The pure arithmetic of the game: which picture a created animal shows, how the score graph is
/// rescaled and drawn, the texts of the score screen, the time a menu entry stands for.
/// </summary>
public static class LifeRules
{
    /// <summary>1..4 in the sky by quarter of level progress, 6..9 in the sea.</summary>
    public static float AnimalIndex(float levelProgress, int direction)
        => MathF.Min(MathF.Ceiling(levelProgress / 25f), 4) + (direction < 0 ? 5 : 0);

    /// <summary>
    /// Points of a scoring reading: what the levels below are worth, plus a step per quarter of the
    /// level climbed; a reading past the top is worth 800, one at or below the start nothing.
    /// </summary>
    public static float Points(int level, float progress)
    {
        float baseValue = 0;
        for (int i = 0; i < level; i++) baseValue += 60 * i;
        float result = progress > 100 ? 800 : progress <= 0 ? 0 : baseValue + MathF.Ceiling(progress / 25f) * 15 * level;
        return MathF.Round(result, MidpointRounding.ToEven);
    }

    /// <summary>Readings to whole percent of the largest magnitude (at least 100); tags stay.</summary>
    public static void RescaleGraph(List<float> graph, ISet<int> tags)
    {
        float m = 100;
        for (int i = 0; i < graph.Count; i++) if (!tags.Contains(i) && MathF.Abs(graph[i]) > m) m = MathF.Abs(graph[i]);
        for (int i = 0; i < graph.Count; i++)
            if (!tags.Contains(i)) graph[i] = MathF.Round(graph[i] * 100f / m, MidpointRounding.ToEven);
    }

    /// <summary>Whole number, halves to even, as invariant text.</summary>
    public static string Whole(float v) => MathF.Round(v, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);

    public static float RoundTenth(float v) => MathF.Round(v * 10f, MidpointRounding.ToEven) / 10f;

    /// <summary>Seconds as "s" under a minute, else "m:ss".</summary>
    public static string TimeText(float time)
    {
        // The kit writes clocks the same way and keeps the texts of the first hour.
        if (time >= 0) return Global.KitFormat.Time(time);
        float m = MathF.Floor(time / 60f);
        float s = MathF.Floor(time % 60f);
        string ss = s.ToString(CultureInfo.InvariantCulture);
        if (m == 0) return ss;
        return m.ToString(CultureInfo.InvariantCulture) + ":" + (s <= 9 ? "0" + ss : ss);
    }

    /// <summary>Share of counted readings that scored; a run with none shows 0.</summary>
    public static string EfficiencyText(float aiEvents, float events)
        => (events > 0 ? Whole(aiEvents / events * 100f) : "0") + " %";

    /// <summary>Horizontal steps of the graph: a tag costs two entries (itself and the jump), one at the end.</summary>
    public static float TotalSegments(IReadOnlyList<float> data)
    {
        float n = data.Count;
        for (int i = 0; i < data.Count; i++)
            if (data[i] > 900) n -= i == data.Count - 1 ? 1 : 2;
        return n;
    }

    /// <summary>"red" when the level was left below its start (in the trained direction), else "blue".</summary>
    public static string TagColor(IReadOnlyList<float> data, int tagIndex)
    {
        float tag = data[tagIndex];
        float reading = 0;
        bool found = false;
        for (int j = tagIndex + 1; j < data.Count; j++)
        {
            if (data[j] > 900) break;
            reading = data[j];
            found = true;
        }
        if (!found) return "blue";
        int u = (int)MathF.Floor((tag - 900) / 10f);
        return (u == 1 && reading < 0) || (u == 0 && reading > 0) ? "red" : "blue";
    }

    /// <summary>Level, direction and whether the bar shows, read off a tag value.</summary>
    public static (int level, bool up, bool bar) DecodeTag(float tagData)
    {
        float b = MathF.Round(tagData / 100f, MidpointRounding.ToEven);
        float d = MathF.Round(tagData / 10f, MidpointRounding.ToEven);
        float e = d % (10 * b);
        float level = tagData % (100 * b + 10 * e);
        return ((int)level, e != 0, b != 8);
    }

    /// <summary>Seconds for a time row index: 0 is unlimited, then whole minutes plus half a second.</summary>
    public static float TimeOf(int index)
    {
        float x = index * 60 + 0.5f;
        return x == 0.5f ? GameManager.Unlimited : x;
    }

    /// <summary>Ten pictures per level; 1..4 fly, 6..9 swim.</summary>
    public static int PictureIndex(float index, int gameLevel) => index == 0 ? 0 : (int)MathF.Truncate(index + 10 * gameLevel - 10);
}
