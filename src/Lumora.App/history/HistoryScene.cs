using System.Numerics;
using Global;
using Lumora.Engine;
using Lumora.Engine.UI;
using static Global.Ui;

namespace Lumora.History;

/// <summary>Builds "History": a scrolling list of session cards, a reading progress bar and the trend panel.</summary>
public static class HistoryScene
{
    const float Margin = 40, Top = 128;
    static readonly Theme T = Theme.Panel;

    public static void Build(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera").AddComponent<Camera>();
        cam.Background = T.Backdrop;
        var c = Backdrop(scene);

        Text(c, "Brand", "LUMORA", Margin, 26, 300, 22, T.Small + 1, T.Accent);
        Text(c, "Title", "Training history", Margin, 46, 600, 40, T.Title);
        var status = Text(c, "Status", "", Margin, 88, 760, 24, T.Small + 1, T.Muted);
        var track = Box(c, "Progress", Margin, 114, 300, 6, T.Field, 3);
        var fill = Box(track.Transform, "Fill", 0, 0, 300, 6, T.Accent, 3);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0;

        var managerGo = scene.CreateObject("HistoryManager");
        var manager = managerGo.AddComponent<HistoryManager>();
        AtEdge(Button(c, "BackButton", "Back", 0, 0, 110, 44, manager.Back, T.Calm, T.Body).GetComponent<RectTransform>()!,
            Edge.TopRight, new Vector2(-Margin, -34), new Vector2(110, 44));
        var trendButton = Button(c, "TrendButton", "Trend  (T)", 0, 0, 150, 44, () => manager.Trend.Show(!manager.Trend.IsShown), T.AccentDeep, T.Body);
        AtEdge(trendButton.GetComponent<RectTransform>()!, Edge.TopRight, new Vector2(-Margin - 122, -34), new Vector2(150, 44));

        // The list: a viewport that clips, content as tall as every card together, and a few cards moved along it.
        var listGo = new GameObject("SessionList", c);
        listGo.AddComponent<RectTransform>().Stretch(Margin, 24, Margin, Top + 8);
        var scroll = listGo.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.ScrollSensitivity = HistoryManager.CardHeight;
        var hit = listGo.AddComponent<UiImage>();
        hit.Color = Color.Clear; // catches the wheel and drags between the cards
        var viewport = new GameObject("Viewport", listGo.Transform).AddComponent<RectTransform>().Stretch();
        scroll.Viewport = viewport;
        var content = new GameObject("Content", viewport.Transform).AddComponent<RectTransform>();
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        scroll.Content = content;

        var empty = Text(c, "NoLogs", "No sample logs yet: every session with a sensor source writes one into the data folder.", Margin, Top + 40, 1000, 30, T.Body, T.Muted);
        empty.GameObject.SetActive(false);

        manager.Scroll = scroll;
        manager.Content = content;
        manager.Status = status;
        manager.ProgressFill = fill;
        manager.EmptyText = empty;
        // Enough cards to cover a tall window with one to spare at each end.
        int cards = (int)Math.Ceiling(1280 / (HistoryManager.CardHeight + HistoryManager.CardGap)) + 2;
        for (int i = 0; i < cards; i++)
            manager.Pool.Add(SessionCard.Build(content.Transform, "Card" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), HistoryManager.CardHeight, manager.Clicked));

        manager.Trend = BuildTrend(c);
    }

    /// <summary>The canvas with the panel's gradient behind everything.</summary>
    internal static Transform Backdrop(Scene scene)
    {
        var c = Canvas(scene, "Canvas");
        var bg = new GameObject("Background", c);
        bg.AddComponent<RectTransform>().Stretch();
        var img = bg.AddComponent<UiImage>();
        img.Sprite = Art.LinearGradient(8, 256, T.Backdrop, T.BackdropLow, name: "history-backdrop");
        img.RaycastTarget = false;
        return c;
    }

    static TrendView BuildTrend(Transform c)
    {
        var panel = new GameObject("Trend", c);
        panel.AddComponent<RectTransform>().Stretch(Margin, 24, Margin, Top + 8);
        var plate = panel.AddComponent<UiImage>();
        plate.Color = T.Card;
        plate.CornerRadius = T.CardRadius;
        var trend = panel.AddComponent<TrendView>();
        var t = panel.Transform;
        trend.Filters = Node(t, "Filters", 24, 18, 1100, 38).Transform;
        trend.Caption = Text(t, "Caption", "", 24, 66, 1000, 24, T.Small, T.Muted);
        trend.Note = Text(t, "Note", "", 24, 528, 1100, 22, T.Caption, T.Faint);
        trend.Score = FramedChart.Add(t, "MeanScore", 90, 100, 1080, 190, T.Faint, rows: 10, columns: 4, thickness: 0.02f);
        trend.Score.Chart.mMin = -1;
        trend.Score.Chart.mMax = 1;
        trend.Score.Chart.mBaseColor = [T.Warm];
        trend.Above = FramedChart.Add(t, "TimeAbove0", 90, 320, 1080, 170, T.Faint, rows: 10, columns: 4, thickness: 0.02f);
        trend.Above.Chart.mMin = 0;
        trend.Above.Chart.mMax = 1;
        trend.Above.Chart.mBaseColor = [T.Accent];
        AxisLabels(t, "Score", 100, 190, "+1", "0", "-1");
        AxisLabels(t, "Above", 320, 170, "100 %", "50 %", "0 %");
        trend.FirstDate = Text(t, "FirstDate", "", 90, 496, 200, 24, T.Small, T.Muted);
        trend.LastDate = Text(t, "LastDate", "", 970, 496, 200, 24, T.Small, T.Muted, Alignment.MiddleRight);
        panel.SetActive(false);
        return trend;
    }

    internal static void AxisLabels(Transform t, string name, float top, float height, string high, string mid, string low)
    {
        Text(t, name + "High", high, 10, top - 10, 70, 20, T.Caption, T.Muted, Alignment.MiddleRight);
        Text(t, name + "Mid", mid, 10, top + height / 2 - 10, 70, 20, T.Caption, T.Muted, Alignment.MiddleRight);
        Text(t, name + "Low", low, 10, top + height - 10, 70, 20, T.Caption, T.Muted, Alignment.MiddleRight);
    }
}
