using System.Globalization;
using Global;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Lumora.History;

/// <summary>
/// The report of one session: ratio and filtered ratio, and the score against minutes, its figures
/// and mission, and a re-score with another multiplier drawn beside the recorded score. The file is
/// read on the thread pool; a re-score runs there too and replaces the last one when it is done.
/// Keys: Left/Right (or -/+) change the multiplier, Esc goes back to the history.
/// </summary>
public sealed class SessionReport : Component
{
    public const string SceneName = "SessionReport";
    /// <summary>The object the report is on: named as its scene.</summary>
    public const string ObjectName = SceneName;
    public const double Step = 0.05, Lowest = 0.05, Highest = 5;
    const int Points = 600, ScorePoints = 300;
    static readonly Theme T = Theme.Panel;
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public UiText Title = null!, Facts = null!, Figures = null!, Mission = null!, MultiplierText = null!, RescoreText = null!, Status = null!;
    public FramedChart Ratio = null!, Score = null!;
    /// <summary>The charts and the re-score controls: empty charts under a message would look like data.</summary>
    public GameObject Body = null!;
    public Charts.LineChart RescoreLine = null!;
    public UiText[] TimeLabels = [];
    public UiText RatioHigh = null!, RatioLow = null!;

    string path = "";
    double multiplier = SessionReader.DefaultMultiplier;
    Task<(SessionSummary, SessionSeries)>? loading, rescoring;
    double rescoringWith;
    SessionSummary? summary, rescore;
    SessionSeries? recorded;
    float[] rescoreLine = [];

    public double Multiplier => multiplier;
    public SessionSummary? Summary => summary;
    public SessionSummary? Rescore => rescore;
    public bool Busy => loading != null || rescoring != null;

    protected override void OnStart()
    {
        path = HistoryManager.Selected ?? "";
        if (path.Length == 0)
        {
            Status.Text = "No session chosen: pick one in the training history (Esc goes back to it).";
            Body.SetActive(false);
            return;
        }
        Status.Text = "Reading " + Path.GetFileName(path) + "…";
        string p = path;
        loading = Task.Run(() =>
        {
            var series = new SessionSeries();
            return (SessionReader.Read(p, null, series), series);
        });
        ShowMultiplier();
    }

    protected override void OnUpdate()
    {
        if (loading is { IsCompleted: true } l)
        {
            loading = null;
            if (l.IsCompletedSuccessfully) Loaded(l.Result.Item1, l.Result.Item2);
            else
            {
                Status.Text = "The log could not be read.";
                Body.SetActive(false);
            }
        }
        if (rescoring is { IsCompleted: true } r)
        {
            rescoring = null;
            if (r.IsCompletedSuccessfully) Rescored(r.Result.Item1, r.Result.Item2);
            if (summary is { HasFigures: true } && Math.Abs(rescoringWith - multiplier) > 1e-9) StartRescore();
        }

        var input = Host.Input;
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Backspace)) Back();
        else if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.Plus)) Change(+Step);
        else if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Minus)) Change(-Step);
    }

    public void Back() => Host.LoadScene(HistoryManager.SceneName);

    /// <summary>Where the "Export" control writes: a folder of its own in the data folder, apart from the logs.</summary>
    public static string ExportFolder => Path.Combine(DataFolder.Path, "exports");

    /// <summary>Writes the session shown as an EDF+ file and says where it went, or why it could not.</summary>
    public void Export()
    {
        if (path.Length == 0) return;
        string target = Path.Combine(ExportFolder, Path.GetFileNameWithoutExtension(path) + ".edf");
        var problem = ExportCommand.Export(path, target);
        Status.Text = problem == null ? "Exported to " + target : "Not exported: " + Path.GetFileName(path) + " is " + problem;
    }

    /// <summary>The re-score's line as drawn (bucket means of its scores), empty before the first re-score.</summary>
    public IReadOnlyList<float> RescoreLinePoints => rescoreLine;

    /// <summary>Moves the multiplier by a step and re-scores with it.</summary>
    public void Change(double by)
    {
        multiplier = Math.Clamp(Math.Round((multiplier + by) / Step) * Step, Lowest, Highest);
        ShowMultiplier();
        if (summary is { HasFigures: true } && rescoring == null) StartRescore();
    }

    void StartRescore()
    {
        double m = multiplier;
        string p = path;
        rescoringWith = m;
        RescoreText.Text = string.Create(Inv, $"re-scoring with x{m:0.00}…");
        rescoring = Task.Run(() =>
        {
            var series = new SessionSeries();
            return (SessionReader.Read(p, m, series), series);
        });
    }

    void ShowMultiplier() => MultiplierText.Text = string.Create(Inv, $"x{multiplier:0.00}");

    void Loaded(SessionSummary s, SessionSeries series)
    {
        summary = s;
        recorded = series;
        if (!s.HasFigures)
        {
            Status.Text = s.FileName + ": " + s.StatusText;
            Body.SetActive(false);
            return;
        }
        Status.Text = "";
        Title.Text = s.Start.ToString("dddd yyyy-MM-dd  HH:mm", Inv);
        Parts(Facts).Set(SessionCard.Duration(s.ShownDuration), SessionCard.SourceWords(s), string.Create(Inv, $"{s.Rows:N0} samples"), s.FileName);
        Parts(Figures).Set(FiguresParts(s));
        var mission = s.Mission ?? FindMission(s);
        if (mission is { } m) Parts(Mission).Set(m.Journey, m.Mission, string.Create(Inv, $"{m.Points} points"));
        else Parts(Mission).Set("No mission known for this session.");
        Mission.Color = mission != null ? T.Accent : T.Faint;

        var ratio = FramedChart.Downsample(series.Ratio, Points);
        var filtered = FramedChart.Downsample(series.Filtered, Points);
        Ratio.Chart.AutoRange = true;
        Ratio.Chart.UpdateData([ratio, filtered]);
        RatioHigh.Text = Ratio.Chart.mMax.ToString("0.0", Inv);
        RatioLow.Text = Ratio.Chart.mMin.ToString("0.0", Inv);
        DrawScores();
        TimeAxis(series.Minutes.Count > 0 ? series.Minutes[^1] : 0);
        StartRescore();
    }

    static SessionMission? FindMission(SessionSummary s)
    {
        SessionMissions.Attach(Path.GetDirectoryName(s.Path) ?? DataFolder.Path, Game.Current, [s]);
        return s.Mission;
    }

    static string[] FiguresParts(SessionSummary s) =>
    [
        string.Create(Inv, $"mean score {s.MeanScore:+0.000;-0.000;0.000}"),
        string.Create(Inv, $"time above 0  {s.ShareAboveZero * 100:0} %"),
        string.Create(Inv, $"ratio gain {s.RatioGainPercent:+0.0;-0.0;0.0} %"),
        string.Create(Inv, $"scored x{s.Multiplier ?? SessionReader.DefaultMultiplier:0.00}{(s.Layout == SessionLayout.DesktopTool ? " by the desktop tool" : "")}"),
    ];

    /// <summary>The header line of parts on a text (the scene puts one on each).</summary>
    static PartsText Parts(UiText text) => text.GetComponent<PartsText>() ?? throw new InvalidOperationException(text.GameObject.Name + " holds no line of parts.");

    void Rescored(SessionSummary s, SessionSeries series)
    {
        rescore = s;
        // Rows the pipeline has not scored yet (its first window) read as 0, as the live score does.
        rescoreLine = FramedChart.Downsample(series.Score.Select(v => double.IsNaN(v) ? 0 : v).ToList(), ScorePoints, limit: 1);
        RescoreText.Text = string.Create(Inv, $"re-scored x{s.Multiplier:0.00}:  mean {s.MeanScore:+0.000;-0.000;0.000}   ·   above 0  {s.ShareAboveZero * 100:0} %");
        DrawScores();
    }

    void DrawScores()
    {
        if (recorded == null) return;
        Score.Chart.UpdateData(FramedChart.Downsample(recorded.Score, ScorePoints, limit: 1));
        if (rescoreLine.Length >= 2) RescoreLine.UpdateData(rescoreLine);
        RescoreLine.GameObject.SetActive(rescoreLine.Length >= 2);
    }

    void TimeAxis(double minutes)
    {
        double step = minutes <= 2 ? 0.5 : minutes <= 12 ? 1 : minutes <= 40 ? 5 : minutes <= 120 ? 10 : 30;
        for (int i = 0; i < TimeLabels.Length; i++)
        {
            double t = i * step;
            var label = TimeLabels[i];
            bool shown = minutes > 0 && t <= minutes + 1e-9;
            label.GameObject.SetActive(shown);
            if (!shown) continue;
            label.Text = t.ToString(step < 1 ? "0.#" : "0", Inv);
            // The labels are children of the score chart's area, hung under its bottom edge at their
            // share of the session, so they follow the chart's width whatever the window's shape.
            label.RectTransform.Place(new System.Numerics.Vector2((float)(t / minutes), 0), new System.Numerics.Vector2(0, -6), new System.Numerics.Vector2(60, 20), new System.Numerics.Vector2(0.5f, 1));
        }
    }
}
