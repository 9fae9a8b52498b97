using System.Globalization;
using Global;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Lumora.History;

/// <summary>One card of the history list, bound in turn to whichever session scrolls into its place.</summary>
public sealed class SessionCard : Component
{
    /// <summary>
    /// Dates and numbers on a card look the same whatever culture the system is set to.
    /// </summary>
    internal static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    static readonly Theme T = Theme.Panel;

    /// <summary>
    /// Build assigns these parts straight after adding the component; until then they are null
    /// despite their types.
    /// </summary>
    public UiImage Plate = null!;
    public UiText When = null!, Facts = null!, Mission = null!;
    public UiText Mean = null!, Above = null!, Gain = null!;
    public FramedChart Sketch = null!;
    /// <summary>Index of the session shown, -1 when none.</summary>
    public int Index = -1;

    public void Bind(int index, string path, SessionSummary? s, bool selected)
    {
        Index = index;
        Plate.Color = selected ? T.CardEdge : T.Card;
        if (s == null)
        {
            When.Text = Path.GetFileName(path);
            When.Color = T.Muted;
            Facts.Text = "reading…";
            Mission.Text = "";
            Mean.Text = Above.Text = Gain.Text = "";
            Sketch.Area.GameObject.SetActive(false);
            return;
        }
        When.Text = s.Start == default ? s.FileName : s.Start.ToString("ddd yyyy-MM-dd  HH:mm", Inv);
        When.Color = T.Ink;
        if (!s.HasFigures)
        {
            Facts.Text = s.FileName;
            Mission.Text = s.StatusText + ", skipped";
            Mission.Color = T.Warm;
            Mean.Text = Above.Text = Gain.Text = "";
            Sketch.Area.GameObject.SetActive(false);
            return;
        }
        Facts.Text = string.Create(Inv, $"{Duration(s.ShownDuration)}  ·  {SourceWords(s)}  ·  {s.Rows:N0} samples");
        if (s.Mission is { } m)
        {
            Mission.Text = string.Create(Inv, $"{m.Journey}  ·  {m.Mission}  ·  {Game(s)}{m.Points} points");
            Mission.Color = s.IsSimulation ? T.Muted : T.Accent;
        }
        else if (s.Entry is { IsMission: false } free)
        {
            Mission.Text = "free play" + (free.Game.Length > 0 ? "  ·  " + free.Game : "");
            Mission.Color = T.Muted;
        }
        else
        {
            Mission.Text = s.Status == SessionStatus.Read && s.BadRows == 0 ? s.FileName : s.FileName + "  ·  " + s.StatusText;
            Mission.Color = s.Status == SessionStatus.Read && s.BadRows == 0 ? T.Faint : T.Warm;
        }
        Mean.Text = string.Create(Inv, $"mean score   {s.MeanScore:+0.000;-0.000;0.000}");
        Above.Text = string.Create(Inv, $"time above 0   {s.ShareAboveZero * 100:0} %");
        Gain.Text = string.Create(Inv, $"ratio gain   {s.RatioGainPercent:+0.0;-0.0;0.0} %");
        Sketch.Area.GameObject.SetActive(true);
        var sketch = s.ScoreSketch.Length >= 2 ? s.ScoreSketch : s.ScoreSketch.Length == 1 ? [s.ScoreSketch[0], s.ScoreSketch[0]] : [0f, 0f];
        Sketch.Chart.UpdateData(sketch);
    }

    /// <summary>The source as a card says it; a simulation's session is marked as demonstration data.</summary>
    public static string SourceWords(SessionSummary s) => s.IsSimulation ? "simulation (demo data)" : s.SourceText;

    static string Game(SessionSummary s) => s.GameText.Length > 0 ? s.GameText + "  ·  " : "";

    /// <summary>
    /// Total hours and minutes are cut, not rounded, so long spans do not wrap at a day: 3725
    /// seconds give "1:02:05 h", 330 seconds "5:30 min" and 25 hours "25:00:00 h".
    /// </summary>
    public static string Duration(TimeSpan t)
        => t.TotalHours >= 1
            ? string.Create(Inv, $"{(int)t.TotalHours}:{t.Minutes:00}:{t.Seconds:00} h")
            : string.Create(Inv, $"{(int)t.TotalMinutes}:{t.Seconds:00} min");

    // The card's three parts side by side: the texts take what the figures and the sketch leave;
    // a narrow list (a tall window) squeezes all three towards their smallest widths.
    internal const float TextsWidth = 470, TextsMin = 372, FiguresWidth = 260, FiguresMin = 160, SketchWidth = 380, SketchMin = 44;

    /// <summary>A card's parts under a plate of the given height: the session's texts, its figures and its score sketch.</summary>
    public static SessionCard Build(Transform parent, string name, float height, Action<SessionCard> open)
    {
        var plate = Ui.Node(parent, name, 0, 0, 100, height).AddComponent<UiImage>();
        plate.Color = T.Card;
        plate.CornerRadius = T.CardRadius;
        var card = plate.GameObject.AddComponent<SessionCard>();
        card.Plate = plate;
        plate.GameObject.AddComponent<Button>().OnClick.AddListener(() => open(card));
        HistoryLayout.CardRow(plate);
        var t = plate.Transform;

        var texts = HistoryLayout.Yield(Ui.Column(t, "Texts", TextsWidth, spacing: 0), TextsMin, grow: 1);
        card.When = HistoryLayout.Line(texts, "When", 28, T.Heading);
        card.Facts = HistoryLayout.Line(texts, "Facts", 24, T.Small, T.Muted);
        card.Mission = HistoryLayout.Line(texts, "Mission", 24, T.Small, T.Faint);

        var figures = HistoryLayout.Yield(Ui.Column(t, "Figures", FiguresWidth, spacing: 0), FiguresMin);
        card.Mean = HistoryLayout.Line(figures, "Mean", 28, T.Body);
        card.Above = HistoryLayout.Line(figures, "Above", 24, T.Small, T.Muted);
        card.Gain = HistoryLayout.Line(figures, "Gain", 24, T.Small, T.Muted);

        var sketch = HistoryLayout.Item(t, "Sketch", SketchMin, SketchWidth, -1).GameObject.GetComponent<RectTransform>()!;
        card.Sketch = FramedChart.On(sketch, T.Faint, rows: 6, columns: 2, linePixels: 4);
        card.Sketch.Chart.mMin = -1;
        card.Sketch.Chart.mMax = 1;
        card.Sketch.Chart.mBaseColor = [T.Warm];
        // An area from -1 up to the score reads better than a thin line at this size.
        card.Sketch.Chart.Fill = true;
        card.Sketch.Chart.alpha = 0.85f;
        return card;
    }
}
