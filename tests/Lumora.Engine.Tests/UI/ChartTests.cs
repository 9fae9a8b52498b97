/*
 * Checks the line and bar charts through what a caller can read back: value ranges, the end of the
 * view, point counts, and the meshes, clips and texts of a recorded draw. Each test builds its
 * chart in the scene callback of its own headless host, feeds it points or values, and disposes
 * the host when it ends. Point times are offsets from one fixed instant rather than the current
 * time, and the sliding tests move the view only by running the host's frames.
 */
using System.Numerics;
using Lumora.Engine.Charts;
using Lumora.Engine.UI;

namespace Lumora.Engine.Tests.UI;

public class ChartTests
{
    static readonly DateTime T0 = new(2024, 5, 1, 12, 0, 0);

    /// <summary>
    /// The chart is made inside the scene callback, which has run by the time Start returns, so the
    /// null placeholder is never what a caller gets. The host comes back undisposed: each test must
    /// dispose it.
    /// </summary>
    static (HeadlessHost Host, LineChart Chart) Line()
    {
        LineChart chart = null!;
        var host = UiHost.Start(s =>
        {
            var canvas = UiFactory.Canvas(s);
            chart = UiFactory.LineChart(canvas.Transform, "Graph").At(100, 100, 400, 200);
            chart.AddCategory("POINTS", Color.Green);
        });
        return (host, chart);
    }

    /// <summary>
    /// A fixed end also changes what the automatic end comes to: 2, 3, 4 gives 1.5 to 4.5 with both
    /// ends automatic, but 0 to 5 once the minimum is held at 0. With both ends fixed the data has
    /// no say, so the 40 in the last case lies far outside -1 to 1.
    /// </summary>
    public static TheoryData<string, double[], bool, bool, double, double, double, double> RangeCases => new()
    {
        // name, values (one a second), automatic minimum, automatic maximum, fixed min, fixed max, expected min, expected max
        { "margin, then readable steps", [2, 3, 4], true, true, 0, 0, 1.5, 4.5 },
        { "a flat line gets room around it", [0, 0, 0], true, true, 0, 0, -0.6, 0.6 },
        { "a score between -1 and 1", [-1, 0.5, 1], true, true, 0, 0, -1.5, 1.5 },
        { "a fixed minimum", [2, 3, 4], false, true, 0, 0, 0, 5 },
        { "both fixed", [2, 3, 40], false, false, -1, 1, -1, 1 },
    };

    [Theory]
    [MemberData(nameof(RangeCases))]
    public void The_vertical_range_follows_the_visible_points(string name, double[] values, bool autoMin, bool autoMax, double min, double max, double lo, double hi)
    {
        var (host, chart) = Line();
        using var _ = host;
        chart.AutoMinimum = autoMin;
        chart.AutoMaximum = autoMax;
        chart.MinValue = min;
        chart.MaxValue = max;
        // The ends are set before any point arrives, and the range is read without running a
        // frame, so it must follow the points at once.
        for (int i = 0; i < values.Length; i++) chart.AddPoint("POINTS", T0.AddSeconds(i), values[i]);
        var r = chart.VerticalRange;
        Assert.True(Math.Abs(r.Min - lo) < 1e-9 && Math.Abs(r.Max - hi) < 1e-9, $"{name}: {r}");
    }

    [Fact]
    public void The_window_ends_at_the_newest_point_and_forgets_what_slid_out()
    {
        var (host, chart) = Line();
        using var _ = host;
        chart.WindowSeconds = 10;
        Assert.Null(chart.ViewEnd);
        chart.AddPoint("POINTS", T0, 100);
        // The newest point is at 35 s, so the window spans 25 to 35 s, where the values alternate
        // between 2 and 1. The 100 at 0 s lies outside it; if it still counted, the maximum could
        // not stay below 3.
        for (int s = 25; s <= 35; s++) chart.AddPoint("POINTS", T0.AddSeconds(s), 1 + s % 2);
        Assert.Equal(T0.AddSeconds(35), chart.ViewEnd);
        var (lo, hi) = chart.VerticalRange;
        Assert.True(lo > 0 && lo <= 1 && hi >= 2 && hi < 3, $"{lo}..{hi}");

        // Where the line crosses the left edge it counts with its value there, not the point beyond.
        chart.Clear();
        // The window now spans 10 to 20 s. The line from 0 to 10 passes its left edge at half its
        // height, 5, so the visible values are 5 to 10 and the readable range around them is 4 to
        // 11.
        chart.AddPoint("POINTS", T0, 0);
        chart.AddPoint("POINTS", T0.AddSeconds(20), 10);
        Assert.Equal((4.0, 11.0), chart.VerticalRange);

        // One point a second up to 1099 s leaves 11 in the window from 1089 to 1099 s; the upper
        // bound of 12 leaves room for one point beyond the left edge, which the line needs to
        // reach that edge.
        for (int s = 0; s < 1000; s++) chart.AddPoint("POINTS", T0.AddSeconds(100 + s), s);
        Assert.InRange(chart.GetCategory("POINTS")!.Count, 10, 12);

        // Clearing removes the points but keeps the category, so its count can still be read as
        // zero, whereas a name that was never added is refused.
        chart.ClearCategory("POINTS");
        Assert.Null(chart.ViewEnd);
        Assert.Equal(0, chart.GetCategory("POINTS")!.Count);
        Assert.Throws<ArgumentException>(() => chart.AddPoint("NOPE", T0, 1));
    }

    [Fact]
    public void A_slide_time_moves_the_view_smoothly_to_the_new_point()
    {
        var (host, chart) = Line();
        using var _ = host;
        chart.AddPoint("POINTS", T0, 0);
        // The view must not jump when the point arrives: it still ends at the old point until
        // frames run, is about halfway after 0.5 s, and stands exactly on the new point after 1.1
        // s. The tolerance of 0.02 s is a little more than one frame at 60 a second.
        chart.AddPoint("POINTS", T0.AddSeconds(1), 0, slideTime: 1);
        Assert.Equal(T0, chart.ViewEnd);
        host.RunSeconds(0.5);
        Assert.InRange((chart.ViewEnd!.Value - T0).TotalSeconds, 0.48, 0.52);
        host.RunSeconds(0.6);
        Assert.Equal(T0.AddSeconds(1), chart.ViewEnd);
    }

    [Fact]
    public void Points_added_every_tenth_of_a_second_with_a_one_second_slide_keep_the_edge_on_the_data()
    {
        var (host, chart) = Line();
        using var _ = host;
        double worstLag = 0;
        for (int k = 0; k <= 60; k++)
        {
            chart.AddPoint("POINTS", T0.AddSeconds(k * 0.1), k % 3, slideTime: 1);
            host.RunFrames(6);   // 0.1 s at 60 frames a second
            // Lag is the newest point's time minus the view's end, taken after the six frames that
            // follow each point. The first five points are left out so the slide can settle into
            // the rhythm of the data.
            if (k >= 5) worstLag = Math.Max(worstLag, (T0.AddSeconds(k * 0.1) - chart.ViewEnd!.Value).TotalSeconds);
        }
        // Restarting the full second's slide at every point would trail by about 0.9 s.
        Assert.InRange(worstLag, 0, 0.02);
    }

    [Fact]
    public void Each_line_is_one_mesh_clipped_to_the_plot_with_the_newest_point_at_its_right_edge()
    {
        var (host, chart) = Line();
        using var _ = host;
        chart.AddCategory("OTHER", Color.Red, 4);
        // The constant 0.5 draws a level line, so both vertices of its last pair share one x and
        // can each be compared with the plot's edge.
        for (int s = 0; s <= 20; s++)
        {
            chart.AddPoint("POINTS", T0.AddSeconds(s), 0.5);
            chart.AddPoint("OTHER", T0.AddSeconds(s), s % 2);
        }
        // No frame runs between adding the points and this draw, so the meshes must already
        // include them.
        var rec = new RecordingBackend().Draw(host);
        // Background, grid, two lines.
        Assert.Equal(4, rec.Meshes.Count);
        var green = rec.Meshes[2].Vertices;
        Assert.All(green, v => Assert.Equal(Color.Green, v.Color));
        // The plot ends 10 px inside the chart's right side (x 500); the flat line's last pair of vertices sits there.
        Assert.Equal(490, green[^1].Position.X, 3);
        Assert.Equal(490, green[^2].Position.X, 3);
        Assert.Single(rec.Clips);
        Assert.Equal(490, rec.Clips[0].XMax, 3);
        // Labels for every grid line, readable numbers.
        Assert.Contains(rec.Texts, t => t.Text == "0.5" || t.Text == "0");
        Assert.True(rec.Texts.Count >= 4);
    }

    /// <summary>
    /// The values used below run from 1 to 6, which explains the expected ends: 0 comes from the
    /// zero base, 1 and 6 from the data, and -5 and 10 from the fixed settings.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, double, double, double, double> BarCases => new()
    {
        // name, zero-based, automatic min, automatic max, fixed min, fixed max, expected min, expected max
        { "zero-based from the data", true, true, true, 0, 0, 0, 6 },
        { "from the data alone", false, true, true, 0, 0, 1, 6 },
        { "fixed maximum", true, true, false, 0, 10, 0, 10 },
        { "fixed minimum", false, false, true, -5, 0, -5, 6 },
    };

    [Theory]
    [MemberData(nameof(BarCases))]
    public void Bar_chart_range_comes_from_its_values(string name, bool zero, bool autoMin, bool autoMax, double min, double max, double lo, double hi)
    {
        BarChart chart = null!;
        using var host = UiHost.Start(s => chart = UiFactory.BarChart(UiFactory.Canvas(s).Transform, "Ranking"));
        chart.ZeroBased = zero;
        chart.AutomaticMinimum = autoMin;
        chart.AutomaticMaximum = autoMax;
        chart.MinValue = min;
        chart.MaxValue = max;
        foreach (var c in new[] { "Points", "Time", "Sessions" }) chart.AddCategory(c, Color.White);
        // Rows are users and columns are categories, so the Time value of the second user is v[1,
        // 1], which is 4. The trailing space in the group names is part of the key and must be the
        // same in each call.
        double[,] v = { { 1, 2, 3 }, { 5, 4, 3 }, { 1, 2, 6 } };
        for (int g = 0; g < 3; g++)
        {
            chart.AddGroup($"User {g + 1} ");
            chart.SetValue("Points", $"User {g + 1} ", v[g, 0]);
            chart.SetValue("Time", $"User {g + 1} ", v[g, 1]);
            chart.SetValue("Sessions", $"User {g + 1} ", v[g, 2]);
        }
        Assert.True(chart.ValueRange == (lo, hi), $"{name}: {chart.ValueRange}");
        Assert.Equal(4.0, chart.GetValue("Time", "User 2 "));
        var rec = new RecordingBackend().Draw(host);
        // Background, grid, one mesh for all bars; bars grow from zero, or from the range's edge nearest to it.
        double baseline = Math.Clamp(0, lo, hi);
        // A value equal to the baseline has no height and yields no bar. With the range 1 to 6 the
        // baseline is 1, so the two values of 1 drop out and 7 bars give 42 indices; in the other
        // cases the baseline is 0 and 9 bars give 54.
        int bars = v.Cast<double>().Count(x => x != baseline);
        Assert.Equal(3, rec.Meshes.Count);
        Assert.Equal(bars * 6, rec.Meshes[2].Indices.Length);
        Assert.Contains(rec.Texts, t => t.Text == "User 3 ");
    }

    [Fact]
    public void Bar_value_labels_write_each_set_value_once_in_the_invariant_culture()
    {
        BarChart chart = null!;
        using var host = UiHost.Start(s => chart = UiFactory.BarChart(UiFactory.Canvas(s).Transform, "Ranking"));
        // A fixed top, so that no axis label reads like a bar's value.
        chart.AutomaticMaximum = false;
        chart.MaxValue = 200;
        chart.AddCategory("Points", Color.White);
        chart.AddCategory("Time", Color.White);
        chart.AddGroup("Quiet Start");
        chart.AddGroup("Deep Flow");
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // Swedish writes 7.4 with a comma, so text made with the current culture while values are
        // set would differ from the expected label. The finally block restores the culture even if
        // a call throws, so it can't leak into other tests.
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo("sv-SE");
        try
        {
            chart.SetValue("Points", "Quiet Start", 157);
            chart.SetValue("Time", "Quiet Start", 7.4);
            chart.SetValue("Points", "Deep Flow", 86);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = culture; }
        Assert.DoesNotContain(new RecordingBackend().Draw(host).Texts, t => t.Text == "157");
        chart.ShowValueLabels = true;
        // The filter below also lets "NaN" and "7,4" through, so a label for the unset value or
        // one in the wrong culture breaks the comparison instead of being dropped. The expected
        // order is group by group, with categories in the order they were added.
        var texts = new RecordingBackend().Draw(host).Texts.Select(t => t.Text).ToList();
        // Deep Flow's time was never set: no bar, no label.
        Assert.Equal(["157", "7.4", "86"], texts.Where(t => t is "157" or "7.4" or "86" or "NaN" or "7,4").ToList());
    }
}
