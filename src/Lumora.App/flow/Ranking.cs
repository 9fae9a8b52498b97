using Lumora.Engine;
using Lumora.Engine.Charts;
using Lumora.Engine.UI;

namespace Lumora;

/// <summary>
/// The ranking screen: a bar chart of points, minutes trained and sessions per journey, added up
/// from the missions recorded in the session index. Until a mission has been recorded it shows
/// demonstration figures, and says so.
/// </summary>
public class Ranking : Component
{
    /// <summary>Says what the chart shows: the recorded journeys, or the sample figures.</summary>
    public UiText? Subtitle;
    /// <summary>Whether the chart shows recorded figures (false: the demonstration rows).</summary>
    public bool ShowsRecords { get; private set; }

    public const string RecordedText = "Points, minutes trained and sessions of each journey, from the missions recorded.   Esc: back";
    public const string SampleText = "Sample figures: nothing has been recorded yet. Play a mission to see your own.   Esc: back";

    /// <summary>Demonstration figures: the chart shows how a ranking reads before users share their results.</summary>
    internal static readonly (string Group, double Points, double Time, double Sessions)[] DemoRows =
    [
        ("User 1 ", 1, 2, 3),
        ("User 2 ", 5, 4, 3),
        ("User 3 ", 1, 2, 6),
    ];

    public const string PointsCategory = "Points", TimeCategory = "Time", SessionsCategory = "Sessions";

    protected override void OnStart() => FillChart();

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.Escape)) GoToScene(FlowScenes.MainMenu);
    }

    void FillChart()
    {
        var chart = GetComponent<BarChart>();
        if (chart == null) return;
        var rows = Recorded(SessionIndex.Read(DataFolder.Path));
        ShowsRecords = rows.Count > 0;
        FlowUi.Set(Subtitle, ShowsRecords ? RecordedText : SampleText);
        foreach (var (group, points, time, sessions) in ShowsRecords ? rows : DemoRows.ToList())
        {
            chart.AddGroup(group);
            chart.SetValue(PointsCategory, group, points);
            chart.SetValue(TimeCategory, group, time);
            chart.SetValue(SessionsCategory, group, sessions);
        }
    }

    /// <summary>
    /// One row per journey with a recorded mission, in journey order: the points of all its mission
    /// sessions, their minutes on the mission clock and their number. Free play is no journey's.
    /// </summary>
    public static List<(string Group, double Points, double Time, double Sessions)> Recorded(IEnumerable<SessionEntry> entries)
    {
        var byJourney = new SortedDictionary<int, (string Title, double Points, double Ms, int Sessions)>();
        foreach (var e in entries)
        {
            if (!e.IsMission || e.Journey < 0) continue;
            var row = byJourney.GetValueOrDefault(e.Journey, (e.JourneyTitle, 0, 0, 0));
            if (row.Title.Length == 0) row.Title = e.JourneyTitle;
            byJourney[e.Journey] = (row.Title, row.Points + e.Points, row.Ms + Math.Max(0, e.DurationMs), row.Sessions + 1);
        }
        return byJourney.Select(kv => (
            kv.Value.Title.Length > 0 ? kv.Value.Title : "Journey " + (kv.Key + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            kv.Value.Points, Math.Round(kv.Value.Ms / 60_000, 1), (double)kv.Value.Sessions)).ToList();
    }

    public void GoToScene(string scene) => FlowScenes.Load(Host, scene);
}
