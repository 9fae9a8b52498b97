using System.Globalization;
using Global;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Lumora.History;

/// <summary>
/// Mean score and time above 0 of each session in date order, for all sessions or for those of one
/// journey (as far as the progress record names their missions).
/// </summary>
public sealed class TrendView : Component
{
    /// <summary>The button that shows or leaves out the sessions played on the simulation.</summary>
    public const string FilterSimulationName = "FilterSimulation";

    static readonly Theme T = Theme.Panel;
    public const string AllSessions = "All sessions";

    public FramedChart Score = null!, Above = null!;
    public UiText Caption = null!, FirstDate = null!, LastDate = null!, Note = null!;
    public Transform Filters = null!;
    readonly List<Button> filterButtons = new();
    SessionSummary[] sessions = [];
    string filter = AllSessions;
    bool withSimulation = true;
    Button? simulationButton;

    public bool IsShown => GameObject.ActiveSelf;
    public string Filter => filter;
    /// <summary>Whether sessions played on the simulation (demonstration data) are drawn.</summary>
    public bool WithSimulation => withSimulation;
    public const string SimulationShown = "Simulation: shown", SimulationLeftOut = "Simulation: left out";
    /// <summary>The sessions drawn, oldest first.</summary>
    public IReadOnlyList<SessionSummary> Shown { get; private set; } = [];

    public void Show(bool on)
    {
        GameObject.SetActive(on);
        if (on) Draw();
    }

    public void SetSessions(SessionSummary[] all)
    {
        sessions = all.Where(s => s.HasFigures).OrderBy(s => s.Start).ToArray();
        foreach (var b in filterButtons) Destroy(b.GameObject);
        filterButtons.Clear();
        var names = new List<string> { AllSessions };
        names.AddRange(sessions.Where(s => s.Mission != null).Select(s => s.Mission!.Journey).Distinct(StringComparer.Ordinal));
        for (int i = 0; i < names.Count; i++)
        {
            string name = names[i];
            // A row of them; many journeys in a narrow panel share its width.
            var b = HistoryLayout.Button(Filters, "Filter" + i.ToString(CultureInfo.InvariantCulture), name, 184, 38, () => Choose(name), T.Calm, T.Small, minWidth: 96);
            filterButtons.Add(b);
        }
        // Sessions on the simulation are demonstration data: a trainee can draw the trend without them.
        simulationButton = HistoryLayout.Button(Filters, FilterSimulationName, withSimulation ? SimulationShown : SimulationLeftOut, 200, 38,
            () => SetWithSimulation(!withSimulation), T.Calm, T.Small, minWidth: 120);
        filterButtons.Add(simulationButton);
        Note.Text = names.Count == 1 ? "Sessions are tied to a journey when they were started from its mission screen." : "";
        if (IsShown) Draw();
    }

    /// <summary>Draws the sessions on the simulation, or leaves them out.</summary>
    public void SetWithSimulation(bool on)
    {
        withSimulation = on;
        if (simulationButton?.GetComponent<UiTextHolder>()?.Label is { } label) label.Text = on ? SimulationShown : SimulationLeftOut;
        Draw();
    }

    public void Choose(string journey)
    {
        filter = journey;
        Draw();
    }

    void Draw()
    {
        var list = sessions.Where(s => (filter == AllSessions || s.Mission?.Journey == filter) && (withSimulation || !s.IsSimulation)).ToArray();
        Shown = list;
        for (int i = 0; i < filterButtons.Count; i++)
        {
            var img = filterButtons[i].GetComponent<UiImage>();
            bool on = filterButtons[i] == simulationButton ? withSimulation : filterButtons[i].GetComponent<UiTextHolder>()?.Label?.Text == filter;
            if (img != null) img.Color = on ? T.AccentDeep : T.Calm;
        }
        var inv = CultureInfo.InvariantCulture;
        int simulated = list.Count(s => s.IsSimulation);
        Caption.Text = string.Format(inv, "{0} {1}{2} in date order: mean score (above), time above 0 (below)", list.Length, list.Length == 1 ? "session" : "sessions",
            simulated > 0 ? string.Format(inv, " ({0} on the simulation)", simulated) : "");
        FirstDate.Text = list.Length > 0 ? list[0].Start.ToString("yyyy-MM-dd", inv) : "";
        LastDate.Text = list.Length > 0 ? list[^1].Start.ToString("yyyy-MM-dd", inv) : "";
        var mean = list.Select(s => (float)s.MeanScore).ToArray();
        var above = list.Select(s => (float)s.ShareAboveZero).ToArray();
        // A line needs two points: one session is drawn level across.
        if (mean.Length == 1) { mean = [mean[0], mean[0]]; above = [above[0], above[0]]; }
        if (mean.Length == 0) { mean = [0, 0]; above = [0, 0]; }
        Score.Chart.UpdateData(mean);
        Above.Chart.UpdateData(above);
    }
}
