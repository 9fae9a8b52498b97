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
    // The header's first rows end left of the two buttons at the top-right corner.
    const float BackW = 110, TrendW = 150, ButtonGap = 12, HeaderRight = Margin + BackW + ButtonGap + TrendW + ButtonGap;
    static readonly Theme T = Theme.Panel;

    public static void Build(Scene scene)
    {
        // The list and the trend fill whatever window there is, wide or tall.
        scene.Host.Screen.FitsWindow = true;
        var cam = scene.CreateObject("Main Camera").AddComponent<Camera>();
        cam.Background = T.Backdrop;
        var c = Backdrop(scene);

        Band(Text(c, "Brand", "LUMORA", T.Small + 1, T.Accent, Alignment.MiddleLeft).RectTransform, Margin, 26, HeaderRight, 22);
        Band(Text(c, "Title", TitleText(), T.Title, T.Ink, Alignment.MiddleLeft).RectTransform, Margin, 46, HeaderRight, 40);
        var status = Text(c, "Status", "", T.Small + 1, T.Muted, Alignment.MiddleLeft);
        Band(status.RectTransform, Margin, 88, Margin, 24);
        status.Ellipsis = true;
        var track = Box(c, "Progress", Margin, 114, 300, 6, T.Field, 3);
        var fill = Box(track.Transform, "Fill", 0, 0, 300, 6, T.Accent, 3);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0;

        var managerGo = scene.CreateObject(HistoryManager.ObjectName);
        var manager = managerGo.AddComponent<HistoryManager>();
        AtEdge(Button(c, "BackButton", "Back", 0, 0, BackW, 44, manager.Back, T.Calm, T.Body).GameObject.GetComponent<RectTransform>()!,
            Edge.TopRight, new Vector2(-Margin, -34), new Vector2(BackW, 44));
        var trendButton = Button(c, "TrendButton", "Trend  (T)", 0, 0, TrendW, 44, () => manager.Trend.Show(!manager.Trend.IsShown), T.AccentDeep, T.Body);
        AtEdge(trendButton.GameObject.GetComponent<RectTransform>()!, Edge.TopRight, new Vector2(-Margin - BackW - ButtonGap, -34), new Vector2(TrendW, 44));

        // The list: a viewport that clips, content as tall as every card together, and a few cards moved along it.
        var scroll = HistoryLayout.ScrollList(c, "SessionList", Margin, 24, Margin, Top + 8, HistoryManager.CardHeight);
        var content = scroll.Content!;

        var empty = Text(c, "NoLogs", "No sample logs yet: every session with a sensor source writes one into the data folder.", T.Body, T.Muted, Alignment.UpperLeft);
        Band(empty.RectTransform, Margin, Top + 40, Margin, 60);
        empty.Wrap = true;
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

    /// <summary>Whose history it is, once there is more than one trainee.</summary>
    internal static string TitleText()
        => Trainees.List(DataFolder.Root).Count > 1 ? "Training history: " + Trainees.Current.Name : "Training history";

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

    /// <summary>Width of the value labels' column left of a chart.</summary>
    internal const float AxisW = 54;

    /// <summary>
    /// The trend over the list's place: the journey filters, a caption, the two charts one under the
    /// other across the panel's width (they share what height the window has), their first and last
    /// dates and a note.
    /// </summary>
    static TrendView BuildTrend(Transform c)
    {
        var panel = new GameObject("Trend", c);
        panel.AddComponent<RectTransform>().Stretch(Margin, 24, Margin, Top + 8);
        var plate = panel.AddComponent<UiImage>();
        plate.Color = T.Card;
        plate.CornerRadius = T.CardRadius;
        var rows = panel.AddComponent<VerticalLayoutGroup>();
        rows.Padding = new Padding(24, 24, 16, 12);
        rows.Spacing = 8;
        rows.ChildForceExpandWidth = true;
        rows.ChildForceExpandHeight = false;
        var trend = panel.AddComponent<TrendView>();
        var t = panel.Transform;

        trend.Filters = Row(t, "Filters", 38);
        trend.Caption = HistoryLayout.Line(t, "Caption", 24, T.Small, T.Muted);
        trend.Score = Chart(t, "MeanScore", 190, 120, "Score", "+1", "0", "-1", lineWidth: 3.8f);
        trend.Score.Chart.mMin = -1;
        trend.Score.Chart.mMax = 1;
        trend.Score.Chart.mBaseColor = [T.Warm];
        // Room for the value labels centred on the charts' edges.
        Ui.Item(t, "Gap", height: 16);
        trend.Above = Chart(t, "TimeAbove0", 170, 110, "Above", "100 %", "50 %", "0 %", lineWidth: 3.4f);
        trend.Above.Chart.mMin = 0;
        trend.Above.Chart.mMax = 1;
        trend.Above.Chart.mBaseColor = [T.Accent];
        var dates = Ui.Item(t, "Dates", height: 24);
        trend.FirstDate = Text(dates, "FirstDate", "", T.Small, T.Muted, Alignment.MiddleLeft);
        Band(trend.FirstDate.RectTransform, AxisW + 12, 0, 0, 24);
        trend.LastDate = Text(dates, "LastDate", "", T.Small, T.Muted, Alignment.MiddleRight);
        Band(trend.LastDate.RectTransform, AxisW + 12, 0, 0, 24);
        trend.Note = HistoryLayout.Line(t, "Note", 22, T.Caption, T.Faint);
        panel.SetActive(false);
        return trend;
    }

    /// <summary>A row of a chart's value labels and the chart across the rest: <paramref name="height"/> high, down to <paramref name="minHeight"/>, sharing free height.</summary>
    static FramedChart Chart(Transform t, string name, float height, float minHeight, string axis, string high, string mid, string low, float lineWidth)
    {
        var (axisItem, area) = HistoryLayout.ChartRow(t, name + "Row", axis + "Axis", name, AxisW, height, minHeight);
        HistoryLayout.AxisLabels(axisItem, axis, high, mid, low, T.Caption);
        return FramedChart.On(area, T.Faint, rows: 10, columns: 4, linePixels: lineWidth);
    }
}
