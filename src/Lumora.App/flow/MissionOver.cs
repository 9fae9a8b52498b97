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

    protected override void OnStart()
    {
        MenuPause.StandAloneStart();
        var g = Game.Current;
        if (g == null) return;
        var m = MissionSelection.Current(g);
        if (m == null) return;
        string time = MissionSelection.FormatTime(m.Duration);
        FlowUi.Set(MsgEndGameBox, Summary(m));
        FlowUi.Set(TimeText, time);
        FlowUi.Set(PointsText, m.Points.ToString(CultureInfo.InvariantCulture));
        FlowUi.Set(StatusText, m.Status ?? "");
        if (NextButton != null && NextMission(g) == null)
        {
            NextButton.Interactable = false;
            FlowUi.Set(FlowUi.Label(NextButton), "Last mission");
        }
    }

    /// <summary>The summary sentence of a mission.</summary>
    public static string Summary(Mission m)
        => "Congrats to stay here in " + m.Sku + " This Journey is over. You completed all mission with total Points "
           + m.Points.ToString(CultureInfo.InvariantCulture) + " and time " + MissionSelection.FormatTime(m.Duration)
           + " STATUS " + m.Status;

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
