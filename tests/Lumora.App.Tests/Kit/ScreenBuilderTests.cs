using System.Numerics;
using Global;
using LifeGame;
using Lumora.Engine;
using Lumora.Engine.UI;
using Lumora.Scenes;

namespace Lumora.App.Tests.Kit;

/// <summary>Screens built with the shared builder, in a landscape and a portrait window.</summary>
public sealed class ScreenBuilderTests : AppTest
{
    static HeadlessHost Open(string scene, ScreenOrientation orientation)
    {
        var host = new HeadlessHost(LumoraScenes.Create());
        // A game asks for the shape; a screen that fits the window takes the window's.
        host.Engine.Screen.Orientation = orientation;
        host.Window.Size = orientation == ScreenOrientation.Portrait ? new Vector2(720, 1280) : new Vector2(1280, 720);
        host.Load(scene);
        host.RunFrames(2);
        return host;
    }

    static Rect At(HeadlessHost host, string path) => host.Get<RectTransform>(path).CanvasRect;

    static void InsideAndApart(Rect outer, (string Name, Rect Rect)[] parts)
    {
        for (int i = 0; i < parts.Length; i++)
        {
            var (name, r) = parts[i];
            Assert.True(r.X >= outer.X && r.Y >= outer.Y && r.XMax <= outer.XMax && r.YMax <= outer.YMax, $"{name} {r} leaves {outer}");
            for (int j = i + 1; j < parts.Length; j++)
                Assert.False(r.Overlaps(parts[j].Rect), $"{name} {r} covers {parts[j].Name} {parts[j].Rect}");
        }
    }

    // The source column holds four cards of 112 with gaps of 12 (484 in all) below the 118 of the header.
    [Theory]
    [InlineData(ScreenOrientation.Landscape, 600f, 680f, 118f, 560f, 608f)]
    [InlineData(ScreenOrientation.Portrait, 640f, 40f, 614f, 640f, 1104f)]
    public void The_sensor_panel_sets_its_columns_side_by_side_in_landscape_and_one_under_the_other_in_portrait(
        ScreenOrientation orientation, float cardW, float chartX, float chartY, float chartW, float startY)
    {
        using var host = Open(FlowScenes.SensorPanel, orientation);
        Assert.Equal(new Rect(40, 118, cardW, 112), At(host, SensorPanelNames.BoxSimulation));
        Assert.Equal(new Rect(40, 118 + 3 * 124, cardW, 112), At(host, SensorPanelNames.BoxUSB));
        Assert.Equal(new Rect(chartX, chartY, chartW, 176), At(host, SensorPanelNames.ChartCard));
        // The signal check under the readouts (72 high, gaps of 12).
        Assert.Equal(new Rect(chartX, chartY + 176 + 12 + 72 + 12, chartW, 56), At(host, "SignalCard"));
        Assert.Equal(new Rect(chartX, startY, chartW, 60), At(host, SensorPanelNames.StartButton));
        // The multiplier keeps to the right edge while the site choice is hidden.
        Assert.Equal(chartX + chartW, At(host, SensorPanelNames.InputPointsMultiplier).XMax);
        var screen = host.Engine.Screen.Size;
        Assert.True(At(host, SensorPanelNames.GameStatus).YMax <= screen.Y, "the status line is on screen");
    }

    // The header's buttons end 40 from the right edge with gaps of 12: wide at 160, 140 and 120, so
    // Listen starts at 1280 - 40 - 160 - 12 - 140 - 12 - 120 = 796; tall they close up to 128, 112
    // and 100, so Listen starts at 720 - 40 - 128 - 12 - 112 - 12 - 100 = 316, well right of the title's
    // box (40 to 240; its words end at 226 in the window's font). The trainee button, 210 wide beside
    // the brand, is 160 in a tall window: 132 to 292.
    [Theory]
    [InlineData(ScreenOrientation.Landscape, 796f, 120f, 210f)]
    [InlineData(ScreenOrientation.Portrait, 316f, 100f, 160f)]
    public void The_sensor_panel_header_keeps_its_buttons_clear_of_the_title_and_of_each_other(
        ScreenOrientation orientation, float listenX, float listenW, float traineeW)
    {
        using var host = Open(FlowScenes.SensorPanel, orientation);
        Assert.Equal(new Rect(listenX, 34, listenW, 44), At(host, SensorPanelNames.ListenButton));
        Assert.Equal(new Rect(132, 16, traineeW, 30), At(host, "TraineeButton"));
        var screen = host.Engine.Screen.Size;
        var view = new Rect(0, 0, screen.X, screen.Y);
        var parts = new[] { "Canvas/Brand", "Canvas/Title", "Canvas/Subtitle", "TraineeButton", SensorPanelNames.ListenButton, SensorPanelNames.HistoryButton, SensorPanelNames.JourneysButton }
            .Select(name => (name, At(host, name))).ToArray();
        InsideAndApart(view, parts);
        // Turned the other way, the header takes the other shape's places.
        host.Window.Size = orientation == ScreenOrientation.Portrait ? new Vector2(1280, 720) : new Vector2(720, 1280);
        host.RunFrames(2);
        Assert.Equal(orientation == ScreenOrientation.Portrait ? 120f : 100f, At(host, SensorPanelNames.ListenButton).Width);
    }

    // The picker is 840 wide, centred: 220 in from each side of a wide view. A tall view of 720 leaves
    // it 720 - 2 * 20 = 680, from 20; its controls keep their places from its left and right edges.
    [Theory]
    [InlineData(ScreenOrientation.Landscape, 220f, 840f)]
    [InlineData(ScreenOrientation.Portrait, 20f, 680f)]
    public void The_file_picker_fits_the_view_with_its_controls_inside_it_and_apart(ScreenOrientation orientation, float x, float width)
    {
        using var host = Open(FlowScenes.SensorPanel, orientation);
        FilePickerDialog.Show(host.Engine, new FilePickerOptions
        {
            Title = "Load",
            Filters = [new FileFilter("Text Files", ".txt", ".csv")],
            QuickLinks = [new QuickLink("Users", Path.GetTempPath())],
        });
        host.RunFrames(2);
        var window = At(host, "FilePicker/Window");
        Assert.Equal((x, width), (window.X, window.Width));
        var parts = new[] { "Title", "Up", "Link Users", "Filter", "List", "NameLabel", "FileName", "Problem", "Cancel", "Confirm" }
            .Select(name => (name, At(host, "FilePicker/Window/" + name))).ToArray();
        InsideAndApart(window, parts);
    }

    [Theory]
    // anchor, design position, view half-width, fit width, expected position, expected scale
    [InlineData(1f, 1f, 7f, 4f, 8f, 0f, 7f, 4f, 1f)]      // the design view itself: nothing moves
    [InlineData(1f, 1f, 7f, 4f, 3f, 0f, 2f, 4f, 1f)]      // top-right: one unit in from a narrower right edge
    [InlineData(0f, 0.5f, -7f, -1f, 3f, 0f, -2f, -1f, 1f)] // left: one unit in from the left edge
    [InlineData(0.5f, 0.5f, 2f, 1f, 1.5f, 4f, 1.5f, 0.75f, 0.75f)] // centred and fitted: shrinks to 3 of 4 units
    public void An_edge_keeps_an_element_at_its_design_distance_and_a_fit_shrinks_it(
        float ax, float ay, float x, float y, float halfW, float fit, float ex, float ey, float scale)
    {
        var edge = new CameraEdge { Anchor = new Vector2(ax, ay), DesignPosition = new Vector2(x, y), DesignHalfView = new Vector2(8, 5), FitWidth = fit };
        var (p, k) = edge.Place(new Vector2(halfW, 5));
        Assert.Equal(ex, p.X, 4);
        Assert.Equal(ey, p.Y, 4);
        Assert.Equal(scale, k, 4);
    }

    [Fact]
    public void The_life_stats_stay_inside_a_portrait_view_and_where_they_were_in_landscape()
    {
        AppSettings.Current = new AppSettings { InputMode = "keyboard" };
        try
        {
            using var host = Open(LifeScene.Name, ScreenOrientation.Portrait);
            var stats = host.Get<LifeStats>(LifeNames.LifeStats);
            stats.Show(1);
            host.RunFrames(2);
            var cam = Camera.Main(host.Engine)!;
            var view = cam.WorldView;
            foreach (var name in new[] { LifeNames.Logo, "LevelBadge", LifeNames.Arrow, "Progress" })
            {
                var p = host.Get(name).Transform.Position;
                Assert.True(view.Contains(new Vector2(p.X, p.Y)), $"{name} at {p} is outside the view {view}");
            }
            // In portrait (5.625 units across) the right-hand controls sit as far in from the right edge as in landscape.
            Assert.Equal(2.8125f - (8.8889f - 8.15f), host.Get(LifeNames.Arrow).Transform.LocalPosition.X, 3);

            host.Engine.Screen.Orientation = ScreenOrientation.Landscape;
            host.RunFrames(2);
            Assert.Equal(8.15f, host.Get(LifeNames.Arrow).Transform.LocalPosition.X, 4);
            // The end control sits 0.22 units in from its old place, clear of the frame's rounded corner.
            Assert.Equal(-8.03f, host.Get(LifeNames.Logo).Transform.LocalPosition.X, 4);
        }
        finally { AppSettings.ResetForTests(); }
    }

    /// <summary>What a renderer covers, in canvas pixels (y down).</summary>
    static Rect OnCanvas(HeadlessHost host, Renderer r)
    {
        var cam = Camera.Main(host.Engine)!;
        var b = r.Bounds;
        var topLeft = cam.WorldToCanvas(new Vector3(b.XMin, b.YMax, 0));
        var bottomRight = cam.WorldToCanvas(new Vector3(b.XMax, b.YMin, 0));
        return Rect.FromMinMax(topLeft, bottomRight);
    }

    static void Inside(Rect outer, Rect inner, string what)
        => Assert.True(inner.XMin >= outer.XMin - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMin >= outer.YMin - 0.5f && inner.YMax <= outer.YMax + 0.5f,
            $"{what} {inner} is not inside {outer}");

    // Landscape: 72 pixels a unit, the menu panel (8.9 x 9.3) centred 3.75 units left of the middle, the score
    // panel (16.6 x 9.4) in the middle. Portrait: 128 pixels a unit on a view 5.625 units across; the menu
    // panel with its 0.689 design margin on both sides needs 10.278 units and shrinks by 5.625 / 10.278, the
    // score panel with a third of a unit either side needs 17.267 and shrinks by 5.625 / 17.267; both centred.
    [Theory]
    [InlineData(ScreenOrientation.Landscape, 49.6f, 25.2f, 640.8f, 669.6f, 42.4f, 21.6f, 1195.2f, 676.8f)]
    [InlineData(ScreenOrientation.Portrait, 48.25f, 314.25f, 623.5f, 651.5f, 13.9f, 444.0f, 692.2f, 392.0f)]
    public void The_life_menu_and_score_panels_fit_the_view_and_hold_their_parts_in_order(ScreenOrientation orientation,
        float menuX, float menuY, float menuW, float menuH, float scoreX, float scoreY, float scoreW, float scoreH)
    {
        AppSettings.Current = new AppSettings { InputMode = "keyboard" };
        try
        {
            using var host = Open(LifeScene.Name, orientation);
            var panel = OnCanvas(host, host.Get<SpriteRenderer>("LifeMenu/Panel"));
            Assert.Equal((menuX, menuY, menuW, menuH), (panel.X, panel.Y, panel.Width, panel.Height), Near);

            // The rows go down the panel one under the other, then the buttons under the last row, then the hint.
            float last = panel.YMin;
            foreach (var row in LifeScene.RowNames)
            {
                var r = OnCanvas(host, host.Get<SpriteRenderer>($"Option_{row}/Frame_OFF"));
                Inside(panel, r, row);
                Assert.True(r.YMin > last, $"{row} starts at {r.YMin}, above the end of the row before it ({last})");
                last = r.YMax;
            }
            float buttonsEnd = last;
            foreach (var name in new[] { "SoundOption", "Menu_Sensor", "Menu_Start" })
            {
                var r = OnCanvas(host, host.Get<SpriteRenderer>(name));
                Inside(panel, r, name);
                Assert.True(r.YMin > last, $"{name} overlaps the rows");
                buttonsEnd = MathF.Max(buttonsEnd, r.YMax);
            }
            Assert.True(OnCanvas(host, host.Get<TextMesh>("LifeMenu/Panel/Hint")).YMin > buttonsEnd, "the hint overlaps the buttons");
            // The preview avatar flies beside the panel, or above it in a portrait view, never over it.
            var pick = Camera.Main(host.Engine)!.WorldToCanvas(host.Get(LifeNames.AvatarPick).Transform.Position);
            var screen = host.Engine.Screen.Size;
            Assert.True(pick.X > panel.XMax || pick.Y < panel.YMin, $"the preview at {pick} is over the panel {panel}");
            Assert.True(pick.X < screen.X && pick.Y > 0, $"the preview at {pick} is off screen");

            host.Get<GameManager>(ObjectNames.GameManager).TestScore();
            Assert.True(host.RunUntil(() => host.Engine.Find(LifeNames.ScoreEnter) != null, 400));
            var score = OnCanvas(host, host.Get<SpriteRenderer>("LifeScore/Panel"));
            Assert.Equal((scoreX, scoreY, scoreW, scoreH), (score.X, score.Y, score.Width, score.Height), Near);
            foreach (var r in host.Get("LifeScore/Panel").GetComponentsInChildren<Renderer>().Where(r => r is TextMesh or SpriteRenderer))
                Inside(score, OnCanvas(host, r), r.GameObject.Name);
        }
        finally { AppSettings.ResetForTests(); }
    }

    // Within a pixel: the expectations are worked to a tenth of one.
    static readonly IEqualityComparer<(float, float, float, float)> Near = EqualityComparer<(float, float, float, float)>.Create(
        (a, b) => MathF.Abs(a.Item1 - b.Item1) <= 1 && MathF.Abs(a.Item2 - b.Item2) <= 1 && MathF.Abs(a.Item3 - b.Item3) <= 1 && MathF.Abs(a.Item4 - b.Item4) <= 1,
        _ => 0);
}
