/*
 * Checks the meshes that the line chart and the chart frame build, and the automatic range the bar
 * chart is held to, on a headless host. The constructor loads a scene with one bare object; a test
 * puts its component there through Add, which runs a frame so that it starts, and MeshOf reads the
 * mesh back from the object's MeshFilter. xUnit makes a new instance for each test case, so host
 * and object are not shared between them. Settings changed after that first frame reach the mesh
 * only when UpdateData or a later frame rebuilds it.
 */
using System.Numerics;
using Lumora.Charts;
using Lumora.Engine;
using BarChart = Lumora.Engine.Charts.BarChart;

namespace Lumora.App.Tests.Charts;

public sealed class MeshChartTests : IDisposable
{
    readonly HeadlessHost host;
    readonly GameObject chartObject;

    public MeshChartTests()
    {
        // The scene's builder runs during Load, not when it is added to the registry, so this
        // stays null until then and goes into the field only after the load.
        GameObject made = null!;
        host = new HeadlessHost(new SceneRegistry().Add("Charts", s => made = s.CreateObject("Chart")));
        host.Load("Charts");
        host.RunFrame();
        chartObject = made;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The setup runs before the frame, so the component starts with these settings and its first
    /// mesh already follows them.
    /// </summary>
    T Add<T>(Action<T>? setup = null) where T : Component, new()
    {
        var c = chartObject.AddComponent<T>();
        setup?.Invoke(c);
        host.RunFrame(); // started: the mesh is built
        return c;
    }

    /// <summary>
    /// Looked up anew at each call, so a test reads the mesh in place after the latest rebuild.
    /// </summary>
    Mesh MeshOf() => chartObject.GetComponent<MeshFilter>()!.SharedMesh!;

    static void Near(float expected, float actual, string what) => Assert.True(Math.Abs(expected - actual) < 1e-5f, $"{what}: expected {expected}, got {actual}");

    [Fact]
    public void The_initial_line_chart_is_one_band_of_32_values()
    {
        Add<LineChart>();
        var mesh = MeshOf();
        Assert.Equal("LineChartMesh", mesh.Name);
        // Two vertices per value, 32 x 2 = 64, and six indices for each of the 31 gaps between
        // values, 31 x 6 = 186.
        Assert.Equal(64, mesh.VertexCount);
        Assert.Equal(186, mesh.Triangles.Length);
        Assert.Equal([0, 1, 2, 1, 3, 2], mesh.Triangles[..6]);
        Assert.Equal([60, 61, 62, 61, 63, 62], mesh.Triangles[^6..]);
        // Blue, opaque; the last value's texture coordinate is 31/32, not 1.
        Assert.Equal(new Color(0, 0, 1, 1), mesh.Colors[63]);
        Near(31f / 32, mesh.Uv[63].X, "last u");
        Assert.Equal(1f, mesh.Uv[63].Y);
    }

    [Fact]
    public void Stacked_filled_series_rest_on_the_ones_before()
    {
        var chart = Add<LineChart>(c => { c.Fill = true; c.Stacked = true; c.mMin = 0; c.mMax = 1; });
        chart.UpdateData([[0.2f, 0.5f, 1f], [0.3f, 0.25f, 0f]]);
        var v = MeshOf().Vertices;
        // 2 series x 3 values x 2 edges = 12 vertices; 2 series x 2 gaps x 6 indices = 24.
        Assert.Equal(12, v.Length);
        Assert.Equal(24, MeshOf().Triangles.Length);
        float[] x = [0, 0.5f, 1];
        // The second tops are sums: 0.2 + 0.3, 0.5 + 0.25 and 1 + 0.
        float[] firstTop = [0.2f, 0.5f, 1f], secondTop = [0.5f, 0.75f, 1f];
        // Value k of the first series owns vertices 2k (bottom) and 2k + 1 (top). The second
        // series follows three values later, so its value 1 is at 8 and 9.
        for (int k = 0; k < 3; k++)
        {
            Near(x[k], v[2 * k].X, $"x of value {k}");
            Near(0, v[2 * k].Y, $"first series bottom {k}");
            Near(firstTop[k], v[2 * k + 1].Y, $"first series top {k}");
            Near(firstTop[k], v[2 * (k + 3)].Y, $"second series bottom {k}");
            Near(secondTop[k], v[2 * (k + 3) + 1].Y, $"second series top {k}");
            Near(0.001f, v[2 * k].Z, "the first series lies deepest");
            Near(0f, v[2 * (k + 3)].Z, "the last series lies in front");
        }
        Assert.Equal(new Color(1, 0, 0, 1), MeshOf().Colors[6]);
    }

    [Fact]
    public void Lines_are_bands_of_the_thickness_around_each_value_with_the_range_from_the_data()
    {
        var chart = Add<LineChart>(c => { c.AutoRange = true; c.alpha = 0.5f; c.mHeight = 2; c.mWidth = 4; });
        chart.UpdateData([[1f, 3f], [-1f, 2f]]);
        Assert.Equal((-1f, 3f), (chart.mMin, chart.mMax));
        var v = MeshOf().Vertices;
        // 1 of -1..3 is half way up a chart 2 high; 2 is at 1.5.
        Near(1 - 0.0075f, v[0].Y, "lower edge");
        Near(1 + 0.0075f, v[1].Y, "upper edge");
        Near(4, v[2].X, "right end");
        // The second series starts at vertex 4, so 7 is the upper edge of its last value: (2 + 1)
        // / 4 x 2 = 1.5, plus half the thickness.
        Near(1.5f + 0.0075f, v[7].Y, "second series, last value");
        Assert.Equal(0.5f, MeshOf().Colors[5].A);
    }

    /// <summary>
    /// Series of unequal length, no series at all, and one empty series. The messages are compared
    /// whole, down to the space at the end.
    /// </summary>
    public static TheoryData<float[][], string> BadData => new()
    {
        { [[1f, 2f, 3f], [1f, 2f, 3f, 4f]], "data[X].Length is not same for all X. " },
        { [], "data is not set. " },
        { [[]], "data is not set. " },
    };

    [Theory]
    [MemberData(nameof(BadData))]
    public void Bad_data_is_logged_and_the_old_mesh_stays(float[][] data, string error)
    {
        var chart = Add<LineChart>();
        // Held as a reference: the check for the same array fails even if a rebuild wrote equal
        // values into a new one.
        var before = MeshOf().Vertices;
        using var log = Log.Capture();
        chart.UpdateData(data);
        Assert.Contains(new LogEntry(LogLevel.Error, error), log.Entries);
        Assert.Same(before, MeshOf().Vertices);
        Assert.Equal(32, chart.mData[0].Length);
    }

    [Fact]
    public void A_chart_keeps_its_own_copy_of_the_data_and_logs_every_frame_while_it_has_none()
    {
        var chart = Add<LineChart>();
        float[] series = [1f, 2f, 3f];
        chart.UpdateData(series);
        series[0] = 99;
        Assert.Equal(1f, chart.mData[0][0]);

        using var log = Log.Capture();
        // Emptied on the field itself, past UpdateData, so the errors come from the chart's own
        // frames: two frames, two entries.
        chart.mData = [];
        host.RunFrames(2);
        Assert.Equal(2, log.Entries.Count(e => e == new LogEntry(LogLevel.Error, "data is not set. ")));
    }

    [Theory]
    [InlineData(true, 2f, 2f)]   // the data are flat
    [InlineData(false, 3f, 3f)]  // the range set in the scene is empty
    public void A_flat_range_draws_along_the_middle(bool autoRange, float min, float max)
    {
        // The range max - min is 0 here, so scaling by it would divide by zero. The band has to
        // centre on half the height, 1, even where the data (2) lie outside the range (3..3).
        var chart = Add<LineChart>(c => { c.AutoRange = autoRange; c.mMin = min; c.mMax = max; c.mHeight = 2; });
        chart.UpdateData([2f, 2f, 2f]);
        foreach (var p in MeshOf().Vertices) Assert.True(Math.Abs(p.Y - 1) <= 0.0075f + 1e-6f, $"vertex at {p.Y}");
    }

    [Fact]
    public void Live_editing_rebuilds_every_frame_except_the_one_data_already_did()
    {
        var chart = Add<LineChart>(c => { c.UpdateForEditor = true; c.mMax = 1; });
        chart.UpdateData([0f, 1f]);
        chart.mThickness = 0.5f;
        host.RunFrame(); // the data rebuilt this frame already
        Assert.NotEqual(-0.25f, MeshOf().Vertices[0].Y);
        host.RunFrame();
        // Value 0 sits at height 0, so half of the 0.5 thickness puts its lower edge at -0.25.
        Near(-0.25f, MeshOf().Vertices[0].Y, "rebuilt with the new thickness");

        chart.UpdateForEditor = false;
        chart.mThickness = 0.1f;
        host.RunFrames(2);
        // A rebuild with 0.1 would have moved the edge to -0.05.
        Near(-0.25f, MeshOf().Vertices[0].Y, "kept without live editing");
    }

    [Fact]
    public void The_initial_frame_is_five_by_five_lines_with_the_first_of_each_set_opaque()
    {
        var frame = Add<ChartFrame>(f => f.LineColor = new Color(1, 1, 1, 0.8f));
        var mesh = MeshOf();
        Assert.Equal("ChartFrameMesh", mesh.Name);
        // 5 + 5 lines with 4 corners and 6 indices each: 40 and 60.
        Assert.Equal(40, mesh.VertexCount);
        Assert.Equal(60, mesh.Triangles.Length);
        for (int line = 0; line < 10; line++)
        {
            float want = line is 0 or 5 ? 0.8f : 0.5f;
            for (int v = 0; v < 4; v++) Near(want, mesh.Colors[4 * line + v].A, $"alpha of line {line}");
        }
        var p = mesh.Vertices;
        // Third line across, at half height; last line up, at the right edge.
        Assert.Equal(new Vector3(-0.1f, 0.49f, 0), p[8]);
        Assert.Equal(new Vector3(1.1f, 0.51f, 0), p[11]);
        Assert.Equal(new Vector3(0.99f, -0.1f, 0), p[36]);
        Assert.Equal(new Vector3(1.01f, 1.1f, 0), p[39]);
        Assert.Equal([0, 1, 2, 1, 3, 2], mesh.Triangles[..6]);
        Assert.Equal([20, 22, 21, 21, 22, 23], mesh.Triangles[30..36]);
        Assert.Equal(new Vector2(1, 1), mesh.Uv[39]);

        frame.Alpha = 0.5f;
        // The arguments count gaps, not lines: 2 gaps give 3 lines up and 3 gaps give 4 lines
        // across, 7 in all. The lines across come first, so the lines up start at vertex 16.
        frame.UpdateData(2, 3);
        frame.UpdateForEditor = true;
        host.RunFrames(2);
        Assert.Equal(4 * 7, MeshOf().VertexCount);
        Near(0.4f, MeshOf().Colors[0].A, "line colour alpha times the frame alpha");
        Near(0.25f, MeshOf().Colors[4].A, "half times the frame alpha");

        // Lines up of their own thickness: a wide area would otherwise widen them.
        frame.mThicknessUp = 0.002f;
        host.RunFrames(2);
        p = MeshOf().Vertices;
        Assert.Equal(new Vector3(-0.1f, -0.01f, 0), p[0]);
        // The setting is the reach to either side of the line's middle, so 0.002 puts the left
        // edge at -0.002, while the lines across keep their 0.01.
        Assert.Equal(new Vector3(-0.002f, -0.1f, 0), p[16]);
        Assert.Equal(new Vector3(1.002f, 1.1f, 0), p[27]);
    }

    [Fact]
    public void The_bar_chart_is_put_back_on_automatic_range_at_both_ends()
    {
        var bars = chartObject.AddComponent<BarChart>();
        bars.AddGroup("a");
        bars.AddCategory("c", Color.Red);
        bars.SetValue("c", "a", 40);
        bars.AutomaticMaximum = false;
        bars.AutomaticMinimum = false;
        // Below the value 40 set above, so the range can reach 40 only if this fixed maximum is no
        // longer in force.
        bars.MaxValue = 5;
        bars.MinValue = 1;
        Add<BarChartInGame>();
        Assert.True(bars.AutomaticMaximum && bars.AutomaticMinimum);
        Assert.True(bars.ValueRange.Max >= 40, $"the range ends at {bars.ValueRange.Max}");

        // Switched off again after the start, to show that a running frame restores it too.
        bars.AutomaticMinimum = false;
        host.RunFrame();
        Assert.True(bars.AutomaticMinimum);
    }
}
