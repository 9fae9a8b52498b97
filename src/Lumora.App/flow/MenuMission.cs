using System.Collections;
using System.Globalization;
using System.Numerics;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Lumora;

/// <summary>
/// The mission screen: the chosen journey's missions as cards with their recorded time and points;
/// a tap selects a mission and counts down from 6, turning the screen to landscape at 3, and then
/// starts the mission's game with a new sample log. A game this build does not have is said so
/// at the tap, instead of counting down to nothing.
/// </summary>
public class MenuMission : Component
{
    public GameObject? MissionGrid;
    public Template? MissionItemTemplate;
    public UiText? LabelMission;
    public AudioClip? ItemClick;
    public AudioClip? ItemEnter;
    /// <summary>The countdown panel; inactive until a mission is chosen.</summary>
    public GameObject? rectComponent;
    public GameObject? circleArrow;
    public float rotateSpeed = 100;
    public float currCountdownValue = 6;
    public UiText? CountdownValue;
    /// <summary>Says why a chosen mission cannot start (its game is missing from this build).</summary>
    public UiText? StatusText;
    /// <summary>The ring around the count; it fills once over the countdown.</summary>
    public RadialProgress? Radial;

    public const float CountdownStart = 6;
    public const string NormalBool = "Normal", PressedBool = "Pressed";

    /// <summary>Set by the mission end's "next mission": the screen starts the chosen mission as it opens.</summary>
    public static bool StartOnOpen;

    AudioSource? audioSource;

    protected override void OnCreate() => audioSource = GetComponent<AudioSource>();

    protected override void OnStart()
    {
        MenuPause.StandAloneStart();
        BuildList();
        if (StartOnOpen)
        {
            StartOnOpen = false;
            var chosen = Items().FirstOrDefault(i => Game.Current != null && i.MissionId == Game.Current.Mission);
            if (chosen != null) MissionItemClicked(chosen.GameObject);
        }
    }

    protected override void OnUpdate()
    {
        if (circleArrow != null)
            circleArrow.Transform.Rotate(new Vector3(0, 0, rotateSpeed * Time.DeltaTime));
        ReadKeys();
    }

    /// <summary>Esc back to the journeys; 1 to 9 choose a mission by its place; Enter the one selected now.</summary>
    void ReadKeys()
    {
        var input = Input;
        if (!input.AnyKeyDown) return;
        if (input.GetKeyDown(Key.Escape)) { GoToScene(FlowScenes.MenuJourney); return; }
        if (IsCounting) return;
        var items = Items().ToList();
        for (int i = 0; i < items.Count && i < 9; i++)
            if (input.GetKeyDown(Key.Alpha1 + i) || input.GetKeyDown(Key.Keypad1 + i)) { MissionItemClicked(items[i].GameObject); return; }
        // A plain loop: a lambda capturing the selection would be allocated at every frame's call.
        if ((input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.KeypadEnter)) && Game.Current is { } g)
            foreach (var item in items)
                if (item.MissionId == g.Mission) { MissionItemClicked(item.GameObject); return; }
    }

    /// <summary>One card per mission of the chosen journey; the stored selection shows pressed.</summary>
    public void BuildList()
    {
        var g = Game.Current;
        if (g == null || MissionGrid == null || MissionItemTemplate == null) return;
        int journey = MissionSelection.Journey(g);
        FlowUi.Set(LabelMission, MissionSelection.Title(g, journey));
        foreach (var child in MissionGrid.Transform.Children.ToArray()) Destroy(child.GameObject);
        foreach (var item in MissionSelection.Missions(g, journey))
        {
            if (item is not Mission m || m.Journey != journey) continue;
            var go = Host.Instantiate(MissionItemTemplate, MissionGrid.Transform);
            go.Transform.LocalScale = Vector3.One;
            var view = go.GetComponent<MissionItemController>()!;
            FlowUi.Set(view.MissionSku, m.Sku ?? "");
            FlowUi.Set(view.MissionStatus, MissionSelection.FormatTime(m.Duration));
            view.MissionId = m.Id;
            var animator = go.GetComponent<Animator>();
            animator?.SetBool(NormalBool, true);
            animator?.SetBool(PressedBool, m.Id == g.Mission);
            FlowUi.Set(view.MissionPoints, m.Points.ToString(CultureInfo.InvariantCulture) + " points");
            go.GetComponent<Button>()?.OnClick.AddListener(() => MissionItemClicked(go));
            if (go.GetComponent<EventTrigger>() is { Entries.Count: >= 2 } trigger)
            {
                trigger.Entries[1].Callback.AddListener(_ => PlayClipClick());
                trigger.Entries[0].Callback.AddListener(_ => PlayClipEnter());
            }
        }
    }

    IEnumerable<MissionItemController> Items()
        => MissionGrid == null ? [] : MissionGrid.Transform.Children.Select(c => c.GameObject.GetComponent<MissionItemController>()).OfType<MissionItemController>();

    /// <summary>Whether the countdown runs (taps are ignored meanwhile).</summary>
    public bool IsCounting => rectComponent != null && rectComponent.ActiveSelf;

    public void MissionItemClicked(GameObject missionObj)
    {
        if (IsCounting) return;
        var g = Game.Current;
        var view = missionObj.GetComponent<MissionItemController>();
        if (g == null || view == null) return;
        foreach (var item in Items()) item.GetComponent<Animator>()?.SetBool(NormalBool, true);
        g.Mission = view.MissionId;
        Log.Info("Game.Current.Mission " + g.Mission.ToString(CultureInfo.InvariantCulture));
        int journey = MissionSelection.Journey(g);
        var list = MissionSelection.Missions(g, journey);
        var record = g.Mission >= 0 && g.Mission < list.Count ? list[g.Mission] as Mission : null;
        missionObj.GetComponent<Animator>()?.SetBool(PressedBool, record != null && record.Id == g.Mission);
        FlowUi.Set(LabelMission, MissionSelection.Title(g, journey) + " with " + (record?.Sku ?? ""));

        // A game that is not built yet is said so now, not after a countdown that leads nowhere.
        var scene = FlowScenes.GameScene(journey, g.Mission);
        if (scene != null && !Host.HasScene(scene))
        {
            FlowUi.Set(StatusText, $"The {FlowScenes.GameTitle(scene)} game of this mission is not part of this build yet. Choose another mission.");
            Log.Warning($"Mission {g.Mission} of journey {journey} plays \"{scene}\", which this build does not have.");
            return;
        }
        FlowUi.Set(StatusText, "");
        StartRoutine(StartCountdown(CountdownStart));
    }

    /// <summary>Shows the countdown panel and counts down a second at a time; at 3 the screen turns to landscape; at 0 the mission starts.</summary>
    public IEnumerator StartCountdown(float countdownValue)
    {
        rectComponent?.SetActive(true);
        Radial?.Play();
        currCountdownValue = countdownValue;
        while (currCountdownValue > 0)
        {
            Log.Info("Countdown: " + currCountdownValue.ToString(CultureInfo.InvariantCulture));
            FlowUi.Set(CountdownValue, currCountdownValue.ToString("0", CultureInfo.InvariantCulture));
            if (currCountdownValue == 3) Host.Screen.Orientation = ScreenOrientation.Landscape;
            yield return new WaitForSeconds(1);
            currCountdownValue--;
        }
        StartGame();
    }

    /// <summary>Loads the chosen mission's game and starts its run: a new sample log, points from 0, the mission clock.</summary>
    public void StartGame()
    {
        var g = Game.Current;
        string? scene = g != null ? FlowScenes.GameScene(g.Jorney, g.Mission) : null;
        if (scene != null) FlowScenes.Load(Host, scene);
        GameRun.StartMission(Host, scene);
    }

    public void PlayClipClick()
    {
        if (audioSource != null && ItemClick != null) audioSource.PlayOneShot(ItemClick, 0.5f);
    }

    public void PlayClipEnter()
    {
        if (audioSource != null && ItemEnter != null) audioSource.PlayOneShot(ItemEnter, 0.5f);
    }

    public void GoToScene(string scene) => FlowScenes.Load(Host, scene);
}
