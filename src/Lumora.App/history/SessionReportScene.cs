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
    const float Margin = 40, ChartX = 110, ChartW = 1120, RatioTop = 214, RatioH = 170, ScoreTop = 420, ScoreH = 190;
    static readonly Theme T = Theme.Panel;
    public static readonly Color RatioColour = Color.Hex("#6f8cc4"), FilteredColour = Color.Hex("#60e0e8"), RescoreColour = Color.Hex("#ec70cc");

    public static void Build(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera").AddComponent<Camera>();
        cam.Background = T.Backdrop;
        var c = HistoryScene.Backdrop(scene);
        var go = scene.CreateObject("SessionReport");
        var report = go.AddComponent<SessionReport>();

        Text(c, "Brand", "LUMORA  ·  SESSION REPORT", Margin, 22, 500, 22, T.Small + 1, T.Accent);
        report.Title = Text(c, "Title", "", Margin, 42, 900, 40, T.Title);
        report.Facts = Text(c, "Facts", "", Margin, 84, 1100, 24, T.Small + 1, T.Muted);
        report.Figures = Text(c, "Figures", "", Margin, 110, 1200, 26, T.Body);
        report.Mission = Text(c, "Mission", "", Margin, 138, 900, 24, T.Small + 1, T.Faint);
        report.Status = Text(c, "Status", "", Margin, 300, 1100, 30, T.Body, T.Muted);
        AtEdge(Button(c, "BackButton", "Back", 0, 0, 110, 44, report.Back, T.Calm, T.Body).GetComponent<RectTransform>()!,
            Edge.TopRight, new Vector2(-Margin, -30), new Vector2(110, 44));

        // The charts and the re-score controls, hidden when there is no session to show.
        var body = new GameObject("ReportBody", c);
        body.AddComponent<RectTransform>().Stretch();
        report.Body = body;
        var b = body.Transform;

        // The ratio above, the score below, one time axis in minutes under both.
        Legend(b, "LegendRatio", "ratio", RatioColour, ChartX, RatioTop - 30);
        Legend(b, "LegendFiltered", "filtered ratio", FilteredColour, ChartX + 110, RatioTop - 30);
        report.Ratio = FramedChart.Add(b, "RatioChart", ChartX, RatioTop, ChartW, RatioH, T.Faint, rows: 10, columns: 4, thickness: 0.012f);
        report.Ratio.Chart.mBaseColor = [RatioColour, FilteredColour];
        report.RatioHigh = Text(b, "RatioHigh", "", ChartX - 100, RatioTop - 10, 90, 20, T.Small, T.Muted, Alignment.MiddleRight);
        report.RatioLow = Text(b, "RatioLow", "", ChartX - 100, RatioTop + RatioH - 10, 90, 20, T.Small, T.Muted, Alignment.MiddleRight);

        Legend(b, "LegendScore", "score", T.Warm, ChartX, ScoreTop - 30);
        Legend(b, "LegendRescore", "re-score", RescoreColour, ChartX + 110, ScoreTop - 30);
        // The recorded score as an area from -1, the re-score as a line over it: steep stretches of a
        // thin band all but vanish, an area keeps them.
        report.Score = FramedChart.Add(b, "ScoreChart", ChartX, ScoreTop, ChartW, ScoreH, T.Faint, rows: 10, columns: 4, thickness: 0.012f);
        report.Score.Chart.mMin = -1;
        report.Score.Chart.mMax = 1;
        report.Score.Chart.Fill = true;
        report.Score.Chart.alpha = 0.6f;
        report.Score.Chart.mBaseColor = [T.Warm];
        report.RescoreLine = FramedChart.AddLine(report.Score.Area, "RescoreChart", 0.025f);
        report.RescoreLine.mMin = -1;
        report.RescoreLine.mMax = 1;
        report.RescoreLine.mBaseColor = [RescoreColour];
        HistoryScene.AxisLabels(b, "Score", ScoreTop, ScoreH, "+1", "0", "-1");
        report.ChartWidth = ChartW;
        report.ScoreHeight = ScoreH;
        var labels = new UiText[40];
        for (int i = 0; i < labels.Length; i++)
        {
            labels[i] = Text(report.Score.Area.Transform, "Minute" + i.ToString(CultureInfo.InvariantCulture), "", 0, 0, 60, 20, T.Caption, T.Muted, Alignment.MiddleCenter);
            labels[i].GameObject.SetActive(false);
        }
        report.TimeLabels = labels;
        Text(b, "MinutesUnit", "min", ChartX + ChartW - 40, ScoreTop + ScoreH + 28, 40, 20, T.Caption, T.Muted, Alignment.MiddleRight);

        // The re-score: the multiplier steps, the new figures beside it.
        float y = ScoreTop + ScoreH + 54;
        Text(b, "MultiplierLabel", "Re-score with multiplier", ChartX, y, 240, 36, T.Body);
        Button(b, "Less", "−", ChartX + 240, y, 44, 36, () => report.Change(-SessionReport.Step), T.Calm, T.Heading);
        report.MultiplierText = Text(b, "Multiplier", "", ChartX + 290, y, 80, 36, T.Heading, T.Ink, Alignment.MiddleCenter);
        Button(b, "More", "+", ChartX + 376, y, 44, 36, () => report.Change(+SessionReport.Step), T.Calm, T.Heading);
        report.RescoreText = Text(b, "Rescore", "", ChartX + 440, y, 700, 36, T.Small + 1, RescoreColour);
    }

    static void Legend(Transform c, string name, string text, Color colour, float x, float y)
    {
        Box(c, name + "Dot", x, y + 6, 14, 14, colour, 7).RaycastTarget = false;
        Text(c, name, text, x + 20, y, 140, 26, T.Small, T.Muted);
    }
}
