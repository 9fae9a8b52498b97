using System.Globalization;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Lumora;

/// <summary>
/// The mission end: sums up the mission just played (from the progress record, whose time and points
/// the sensor source manager copied during the run) and leads on to the next mission, the journeys
/// or the sensor panel.
/// </summary>
public class MissionOver : Component
{
    public UiText? MsgEndGameBox;
    /// <summary>The three figures of the summary, shown large beside the sentence.</summary>
    public UiText? TimeText, PointsText, StatusText;
    public Button? NextButton;

    /// <summary>The screen's heading, which says whether the mission is done.</summary>
    public UiText? TitleText;

    /// <summary>The line of keys under the buttons.</summary>
    public UiText? HintText;

    public const string KeysHint = "Enter: next mission     J or Esc: journeys     S: sensor panel     H: history";
    public const string LastKeysHint = "J or Esc: journeys     S: sensor panel     H: history";

    protected override void OnStart()
    {
        MenuPause.StandAloneStart();
        var g = Game.Current;
        if (g == null) return;
        var m = MissionSelection.Current(g);
        if (m == null) return;
        string status = StatusToSave(m);
        FlowUi.Set(MsgEndGameBox, Summary(g, m, status));
        FlowUi.Set(TimeText, MissionSelection.FormatTime(m.Duration));
        FlowUi.Set(PointsText, m.Points.ToString(CultureInfo.InvariantCulture));
        FlowUi.Set(StatusText, status);
        FlowUi.Set(TitleText, status == MenuJourney.Completed ? "Well done" : "Mission summary");
        if (NextButton != null && NextMission(g) == null)
        {
            // Nothing comes next: the button says so, and neither its colour nor the keys line offers it.
            NextButton.Interactable = false;
            FlowUi.Set(FlowUi.Label(NextButton), "Last mission");
            if (NextButton.GetComponent<UiImage>() is { } face) face.Color = FlowUi.Calm;
            FlowUi.Set(HintText, LastKeysHint);
        }
    }

    /// <summary>
    /// The status the record will hold: a mission run that ended here is saved "completed" by every
    /// way on from this screen; without a run (the screen opened on its own) the stored status.
    /// </summary>
    public static string StatusToSave(Mission m) => GameRun.IsMission ? MenuJourney.Completed : m.Status ?? "";

    /// <summary>
    /// The summary sentence of a mission. "This Journey is over" only when it is: the last mission
    /// of its journey, with every mission of the journey done; otherwise how many are left and what
    /// comes next.
    /// </summary>
    public static string Summary(Game g, Mission m, string status)
    {
        var inv = CultureInfo.InvariantCulture;
        string points = m.Points.ToString(inv), time = MissionSelection.FormatTime(m.Duration);
        int journey = MissionSelection.Journey(g);
        int left = 0;
        bool last = false;
        foreach (var (_, listed) in MissionSelection.Listed(g, journey))
        {
            string s = ReferenceEquals(listed, m) ? status : listed.Status ?? "";
            if (!string.Equals(s, MenuJourney.Completed, StringComparison.Ordinal)) left++;
            last = ReferenceEquals(listed, m);
        }
        if (last && left == 0)
            return "Congrats to stay here in " + m.Sku + " This Journey is over. You completed all mission with total Points "
                   + points + " and time " + time + " STATUS " + status;
        string title = MissionSelection.Title(g, journey);
        string rest = left switch
        {
            0 => "Every mission of " + title + " is done.",
            1 => "1 mission of " + title + " is left to do.",
            _ => string.Create(inv, $"{left} missions of {title} are left to do."),
        };
        string next = NextMission(g) is { } n && MissionSelection.Missions(g, n.Journey)[n.Mission] is Mission after
            ? " Next: " + (n.Journey == journey ? "" : MissionSelection.Title(g, n.Journey) + ", ") + after.Sku
              + (FlowScenes.GameScene(n.Journey, n.Mission) is { } scene ? ", the " + FlowScenes.GameTitle(scene) + " game." : ".")
            : " This was the last mission.";
        return "Congrats to stay here in " + m.Sku + ": Points " + points + " and time " + time + ", STATUS " + status + ". " + rest + next;
    }

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.Escape)) GoToScene(FlowScenes.MenuJourney);
    }

    /// <summary>Loads the named scene. Leaving for the journeys ends the run here, so it is saved as a return to the sensor panel would.</summary>
    public void GoToScene(string scene)
    {
        if (scene != FlowScenes.SensorPanel) MissionEnd.Finish();
        FlowScenes.Load(Host, scene);
    }

    public void OpenHistory() => History.HistoryManager.OpenFrom(Host, FlowScenes.MissionOver);

    /// <summary>Saves the run, selects the next mission (the next of this journey, else the first of the next journey) and starts its countdown.</summary>
    public void NextMissionPressed()
    {
        var g = Game.Current;
        if (g == null) return;
        var next = NextMission(g);
        if (next == null) return;
        MissionEnd.Finish();
        g = Game.Current!;
        g.Jorney = next.Value.Journey;
        g.Mission = next.Value.Mission;
        MenuMission.StartOnOpen = true;
        FlowScenes.Load(Host, FlowScenes.MenuMission);
    }

    /// <summary>The mission after the chosen one, in journey order; none after the last mission of the last journey.</summary>
    public static (int Journey, int Mission)? NextMission(Game g)
    {
        int j = MissionSelection.Journey(g);
        var list = MissionSelection.Missions(g, j);
        int m = g.Mission >= 0 && g.Mission < list.Count ? g.Mission : 0;
        if (m + 1 < list.Count) return (j, m + 1);
        int journeys = g.JourneyMissions?.Count ?? 0;
        for (int k = j + 1; k < journeys; k++)
            if (MissionSelection.Missions(g, k).Count > 0) return (k, 0);
        return null;
    }
}
