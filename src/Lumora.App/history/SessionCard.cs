using System.Globalization;
using Global;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Lumora.History;

/// <summary>One card of the history list, bound in turn to whichever session scrolls into its place.</summary>
public sealed class SessionCard : Component
{
    internal static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    static readonly Theme T = Theme.Panel;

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
        Facts.Text = string.Create(Inv, $"{Duration(s.Duration)}  ·  {s.LayoutText}  ·  {s.Rows:N0} samples");
        if (s.Mission is { } m)
        {
            Mission.Text = string.Create(Inv, $"{m.Journey}  ·  {m.Mission}  ·  {m.Points} points");
            Mission.Color = T.Accent;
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

    public static string Duration(TimeSpan t)
        => t.TotalHours >= 1
            ? string.Create(Inv, $"{(int)t.TotalHours}:{t.Minutes:00}:{t.Seconds:00} h")
            : string.Create(Inv, $"{(int)t.TotalMinutes}:{t.Seconds:00} min");

    /// <summary>A card's parts under a plate of the given height; the figures and the chart keep to the right.</summary>
    public static SessionCard Build(Transform parent, string name, float height, Action<SessionCard> open)
    {
        var plate = Ui.Node(parent, name, 0, 0, 100, height).AddComponent<UiImage>();
        plate.Color = T.Card;
        plate.CornerRadius = T.CardRadius;
        var card = plate.GameObject.AddComponent<SessionCard>();
        card.Plate = plate;
        plate.GameObject.AddComponent<Button>().OnClick.AddListener(() => open(card));
        var t = plate.Transform;
        card.When = Ui.Text(t, "When", "", 20, 12, 440, 28, T.Heading);
        card.Facts = Ui.Text(t, "Facts", "", 20, 42, 440, 24, T.Small, T.Muted);
        card.Mission = Ui.Text(t, "Mission", "", 20, 68, 470, 24, T.Small, T.Faint);
        card.Mean = Ui.Text(t, "Mean", "", 500, 14, 260, 26, T.Body);
        card.Above = Ui.Text(t, "Above", "", 500, 42, 260, 24, T.Small, T.Muted);
        card.Gain = Ui.Text(t, "Gain", "", 500, 68, 260, 24, T.Small, T.Muted);
        card.Sketch = FramedChart.Add(t, "Sketch", 780, 12, 380, height - 24, T.Faint, rows: 6, columns: 2, thickness: 0.06f);
        card.Sketch.Chart.mMin = -1;
        card.Sketch.Chart.mMax = 1;
        card.Sketch.Chart.mBaseColor = [T.Warm];
        // An area from -1 up to the score reads better than a thin line at this size.
        card.Sketch.Chart.Fill = true;
        card.Sketch.Chart.alpha = 0.85f;
        return card;
    }
}
