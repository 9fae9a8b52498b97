using System.Numerics;
using Lumora.Engine;
using Lumora.Engine.UI;
using Lumora.History;
using Lumora.Scenes;
using static Lumora.App.Tests.History.HistorySceneTests;
using static Lumora.App.Tests.SampleLogFixture;

namespace Lumora.App.Tests.History;

/// <summary>The list and the report in a wide and a tall window: their parts in the view, side by side or stacked, never over each other.</summary>
public sealed class HistoryLayoutTests : AppTest
{
    HeadlessHost Open(string scene, int width, int height)
    {
        var host = new HeadlessHost(LumoraScenes.Create(), dataPath: Folder);
        host.Window.Size = new Vector2(width, height);
        host.Load(scene);
        return host;
    }

    static Rect At(Component c) => c.GetComponent<RectTransform>()!.CanvasRect;

    static void Inside(Rect outer, Rect inner, string what)
        => Assert.True(inner.XMin >= outer.XMin - 0.01f && inner.YMin >= outer.YMin - 0.01f && inner.XMax <= outer.XMax + 0.01f && inner.YMax <= outer.YMax + 0.01f,
            $"{what} {inner} leaves {outer}");

    static void Apart(params (string Name, Rect Rect)[] parts)
    {
        for (int i = 0; i < parts.Length; i++)
            for (int j = i + 1; j < parts.Length; j++)
                Assert.False(parts[i].Rect.Overlaps(parts[j].Rect), $"{parts[i].Name} {parts[i].Rect} covers {parts[j].Name} {parts[j].Rect}");
    }

    // The list is the window's width less 40 each side, from 136 down. A card's padding is 20 left
    // and 12 elsewhere, 16 between its parts; the texts, figures and sketch ask 470, 260 and 380 and
    // give way to 372, 160 and 44. Wide: 1200 leaves the texts 26 more (496), the sketch keeps 380.
    // Tall: 640 less 32 of padding and 32 of gaps is 576, just the smallest 372 + 160 + 44, so each
    // part is at its smallest: the texts' 372 hold a simulation's facts and a mission line whole.
    [Theory]
    [InlineData(1280, 720, 1200f, 496f, 848f, 380f)]
    [InlineData(720, 1280, 640f, 372f, 624f, 44f)]
    public void The_cards_span_the_list_with_their_parts_side_by_side_and_the_sketch_grid_one_pixel_wide(
        int width, int height, float cardW, float textsW, float sketchX, float sketchW)
    {
        Tool(Folder, Start);
        using var host = Open(HistoryManager.SceneName, width, height);
        host.RunFrame();
        var history = host.Get<HistoryManager>(HistoryManager.ObjectName);
        Until(host, () => history.Scanned, "the folder to be read");
        host.RunFrames(2);
        Assert.Null(host.Engine.Find("Progress")); // the reading bar, track and all, once the folder is read

        var card = history.Pool[0];
        Assert.Equal(new Rect(40, 136, cardW, 100), At(card));
        var sketch = card.Sketch.Area.CanvasRect;
        Assert.Equal(sketchX, sketch.X, 3);
        Assert.Equal(sketchW, sketch.Width, 3);
        Assert.Equal((148f, 76f), (sketch.Y, sketch.Height));
        foreach (var line in new[] { card.When, card.Facts, card.Mission })
            Assert.Equal((60f, textsW), (At(line).X, At(line).Width));
        foreach (var part in new Component[] { card.When, card.Facts, card.Mission, card.Mean, card.Above, card.Gain })
            Inside(At(card), At(part), part.GameObject.Name);
        Apart(("When", At(card.When)), ("Mean", At(card.Mean)), ("Sketch", sketch));
        Apart(("Mission", At(card.Mission)), ("Gain", At(card.Gain)), ("Sketch", sketch));

        // The grid's lines up are as wide as a pixel, however wide the layout made the sketch.
        var frame = card.Sketch.Frame;
        var v = frame.verticesFrame!;
        int firstUp = 4 * (frame.col_max + 1);
        Assert.Equal(1f, (v[firstUp + 1].X - v[firstUp].X) * sketch.Width, 3);
        Assert.Equal(1f, (v[1].Y - v[0].Y) * sketch.Height, 3);
    }

    // The report's charts begin right of their 58 wide value labels and a gap of 12 and end 40 from
    // the right edge; wide, the page is exactly full: the ratio at 214 for 170, the score 4 + 26 + 4
    // below it for 190. A tall window gives both the same share of its extra height.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_report_charts_span_the_view_one_under_the_other_with_the_header_above_and_the_rescore_below(int width, int height)
    {
        string path = Tool(Folder, Start);
        HistoryManager.Selected = path;
        try
        {
            using var host = Open(SessionReport.SceneName, width, height);
            var report = host.Get<SessionReport>(SessionReport.ObjectName);
            host.RunFrame();
            Until(host, () => report.Summary != null && report.Rescore != null && !report.Busy, "the report and its first re-score");
            host.RunFrames(2);

            var ratio = report.Ratio.Area.CanvasRect;
            var score = report.Score.Area.CanvasRect;
            Assert.Equal((110f, width - 40f), (ratio.XMin, ratio.XMax));
            Assert.Equal((110f, width - 40f), (score.XMin, score.XMax));
            Assert.Equal(20f, score.Height - ratio.Height, 3);
            Assert.Equal(ratio.YMax + 34, score.YMin, 3);
            if (width > height) Assert.Equal((214f, 170f, 418f, 190f), (ratio.Y, ratio.Height, score.Y, score.Height));
            else Assert.True(ratio.Height > 300, $"a tall window's ratio chart is {ratio.Height} high");

            var view = new Rect(0, 0, host.Engine.Screen.Width, host.Engine.Screen.Height);
            Assert.Equal((float)width, view.Width);
            var header = new (string, Rect)[] { ("Title", At(report.Title)), ("Facts", At(report.Facts)), ("Figures", At(report.Figures)), ("Mission", At(report.Mission)) };
            var below = new (string, Rect)[]
            {
                ("Less", At(host.Get<Button>("Less"))), ("Multiplier", At(report.MultiplierText)),
                ("More", At(host.Get<Button>("More"))), ("Rescore", At(report.RescoreText)),
            };
            (string, Rect)[] all = [.. header, ("BackButton", At(host.Get<Button>("BackButton"))), ("ExportButton", At(host.Get<Button>("ExportButton"))), ("RatioChart", ratio), ("ScoreChart", score), .. below];
            foreach (var (name, rect) in all) Inside(view, rect, name);
            Apart(all);
            foreach (var (name, rect) in header) Assert.True(rect.YMax <= ratio.YMin, $"{name} {rect} reaches the ratio chart at {ratio.YMin}");
            // The minutes hang 6 to 26 under the score chart; the re-score row starts below them.
            foreach (var (name, rect) in below) Assert.True(rect.YMin >= score.YMax + 26, $"{name} {rect} is in the time axis under {score.YMax}");
        }
        finally { HistoryManager.Selected = null; }
    }

    // One unit of width per character: "aa · bbb" is 8 wide.
    [Theory]
    [InlineData(0f, "aa · bbb · c")]          // no width yet: one line
    [InlineData(12f, "aa · bbb · c")]         // exactly as wide as all three
    [InlineData(11f, "aa · bbb\nc")]          // the last part moves down, without its dot
    [InlineData(4f, "aa\nbbb\nc")]            // each part on a line of its own
    [InlineData(2f, "aa\nbbb\nc")]            // a part wider than the text stays whole (the text wraps it)
    public void A_line_of_parts_breaks_between_parts_and_never_starts_with_the_separator(float width, string expected)
        => Assert.Equal(expected, PartsText.Lines(["aa", "bbb", "c"], " · ", width, s => s.Length));
}
