using System.Globalization;
using System.Numerics;
using Global;
using Lumora.Engine;
using Lumora.Engine.UI;
using static Global.Ui;

namespace Lumora.History;

/// <summary>Builds "SessionReport": the session's charts over time, its figures and the re-score controls.</summary>
public static class SessionReportScene
{
    public const string ExportButtonName = "ExportButton";

    const float Margin = 40, BackW = 110, AxisW = 58, AxisGap = 12, ChartX = AxisW + AxisGap;
    static readonly Theme T = Theme.Panel;
    public static readonly Color RatioColour = Color.Hex("#6f8cc4"), FilteredColour = Color.Hex("#60e0e8"), RescoreColour = Color.Hex("#ec70cc");

    public static void Build(Scene scene)
    {
        // One column down the window: the header texts wrap to its width, the charts share its height.
        scene.Host.Screen.FitsWindow = true;
        var cam = scene.CreateObject("Main Camera").AddComponent<Camera>();
        cam.Background = T.Backdrop;
        var c = HistoryScene.Backdrop(scene);
        var go = scene.CreateObject(SessionReport.ObjectName);
        var report = go.AddComponent<SessionReport>();

        var pageGo = new GameObject("Page", c);
        pageGo.AddComponent<RectTransform>().Stretch();
        var page = pageGo.AddComponent<VerticalLayoutGroup>();
        page.Padding = new Padding(Margin, Margin, 22, 20);
        page.ChildForceExpandWidth = true;
        page.ChildForceExpandHeight = false;
        var p = pageGo.Transform;

        // The header keeps clear of the Back button at the top-right corner.
        var header = Column(p, "Header", spacing: 0);
        header.GameObject.GetComponent<VerticalLayoutGroup>()!.Padding = new Padding(0, BackW + 16, 0, 0);
        HistoryLayout.Line(header, "Brand", 22, T.Small + 1, T.Accent).Text = "LUMORA  ·  SESSION REPORT";
        report.Title = HistoryLayout.Line(header, "Title", 40, T.Title);
        // Lines of parts: in a narrow window they break between two parts, not inside one.
        report.Facts = Parts(HistoryLayout.Wrapped(header, "Facts", 24, T.Small + 1, T.Muted), "  ·  ");
        report.Figures = Parts(HistoryLayout.Wrapped(header, "Figures", 26, T.Body), "   ·   ");
        report.Mission = Parts(HistoryLayout.Wrapped(header, "Mission", 24, T.Small + 1, T.Faint), "  ·  ");
        report.Status = Text(c, "Status", "", T.Body, T.Muted, Alignment.UpperLeft);
        Band(report.Status.RectTransform, Margin, 300, Margin, 64);
        report.Status.Wrap = true;
        AtEdge(Button(c, "BackButton", "Back", 0, 0, BackW, 44, report.Back, T.Calm, T.Body).GameObject.GetComponent<RectTransform>()!,
            Edge.TopRight, new Vector2(-Margin, -30), new Vector2(BackW, 44));
        AtEdge(Button(c, ExportButtonName, "Export", 0, 0, BackW, 44, report.Export, T.Calm, T.Body).GameObject.GetComponent<RectTransform>()!,
            Edge.TopRight, new Vector2(-Margin, -30 - 44 - 10), new Vector2(BackW, 44));

        // The charts and the re-score controls, hidden when there is no session to show; the charts
        // take the height the header leaves.
        var b = HistoryLayout.Yield(Column(p, "ReportBody", spacing: 4), -1, growHigh: 1);
        b.GameObject.GetComponent<VerticalLayoutGroup>()!.Padding = new Padding(0, 0, 26, 0);
        report.Body = b.GameObject;

        // The ratio above, the score below, one time axis in minutes under both.
        var legends = Ui.Item(b, "RatioLegends", height: 26);
        Legend(legends, "LegendRatio", "ratio", RatioColour, ChartX);
        Legend(legends, "LegendFiltered", "filtered ratio", FilteredColour, ChartX + 110);
        var (ratioAxis, ratioArea) = ChartRow(b, "Ratio", "RatioChart", 170, 100);
        report.Ratio = FramedChart.On(ratioArea, T.Faint, rows: 10, columns: 4, linePixels: 2);
        report.Ratio.Chart.mBaseColor = [RatioColour, FilteredColour];
        (report.RatioHigh, _, report.RatioLow) = HistoryLayout.AxisLabels(ratioAxis, "Ratio", "", null, "", T.Small, 90);

        legends = Ui.Item(b, "ScoreLegends", height: 26);
        Legend(legends, "LegendScore", "score", T.Warm, ChartX);
        Legend(legends, "LegendRescore", "re-score", RescoreColour, ChartX + 110);
        // The recorded score as an area from -1, the re-score as a line over it: steep stretches of a
        // thin band all but vanish, an area keeps them.
        var (scoreAxis, scoreArea) = ChartRow(b, "Score", "ScoreChart", 190, 110);
        report.Score = FramedChart.On(scoreArea, T.Faint, rows: 10, columns: 4, linePixels: 2.3f);
        report.Score.Chart.mMin = -1;
        report.Score.Chart.mMax = 1;
        report.Score.Chart.Fill = true;
        report.Score.Chart.alpha = 0.6f;
        report.Score.Chart.mBaseColor = [T.Warm];
        report.RescoreLine = FramedChart.AddLine(report.Score.Fit, "RescoreChart", 4.75f);
        report.RescoreLine.mMin = -1;
        report.RescoreLine.mMax = 1;
        report.RescoreLine.mBaseColor = [RescoreColour];
        HistoryLayout.AxisLabels(scoreAxis, "Score", "+1", "0", "-1", T.Caption);
        var labels = new UiText[40];
        for (int i = 0; i < labels.Length; i++)
        {
            labels[i] = Text(scoreArea.Transform, "Minute" + i.ToString(CultureInfo.InvariantCulture), "", 0, 0, 60, 20, T.Caption, T.Muted, Alignment.MiddleCenter);
            labels[i].GameObject.SetActive(false);
        }
        report.TimeLabels = labels;
        var timeAxis = Ui.Item(b, "TimeAxis", height: 48);
        AtEdge(Text(timeAxis, "MinutesUnit", "min", T.Caption, T.Muted, Alignment.MiddleRight).RectTransform, Edge.TopRight, new Vector2(0, -24), new Vector2(40, 20));

        // The re-score: the multiplier steps, the new figures beside them (under them in a narrow
        // window), both lined up with the charts.
        var rescoreGo = new GameObject("RescoreRow", b);
        rescoreGo.AddComponent<RectTransform>();
        var flow = rescoreGo.AddComponent<OrientationLayoutGroup>();
        flow.Padding = new Padding(ChartX, 0, 0, 0);
        flow.RowSpacing = 20;
        flow.ColumnSpacing = 8;
        var controls = Row(rescoreGo.Transform, "RescoreControls", 36, spacing: 6);
        HistoryLayout.Line(Ui.Item(controls, "MultiplierLabel", 240, 36), T.Body).Text = "Re-score with multiplier";
        HistoryLayout.Button(controls, "Less", "−", 44, 36, () => report.Change(-SessionReport.Step), T.Calm, T.Heading);
        report.MultiplierText = HistoryLayout.Line(Ui.Item(controls, "Multiplier", 80, 36), T.Heading, T.Ink, Alignment.MiddleCenter);
        HistoryLayout.Button(controls, "More", "+", 44, 36, () => report.Change(+SessionReport.Step), T.Calm, T.Heading);
        report.RescoreText = HistoryLayout.Line(HistoryLayout.Item(rescoreGo.Transform, "Rescore", 0, 0, 36, grow: 1), T.Small + 1, RescoreColour);
    }

    static (Transform Axis, RectTransform Area) ChartRow(Transform body, string name, string area, float height, float minHeight)
        => HistoryLayout.ChartRow(body, name + "Row", name + "Axis", area, AxisW, height, minHeight, AxisGap);

    static UiText Parts(UiText text, string separator)
    {
        var parts = text.GameObject.AddComponent<PartsText>();
        parts.Text = text;
        parts.Separator = separator;
        return text;
    }

    static void Legend(Transform c, string name, string text, Color colour, float x)
    {
        Box(c, name + "Dot", x, 6, 14, 14, colour, 7).RaycastTarget = false;
        Text(c, name, text, x + 20, 0, 140, 26, T.Small, T.Muted);
    }
}
