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

    /// <summary>The list's key hint, which names the number keys the list really has.</summary>
    public UiText? KeysText;

    AudioSource? audioSource;
    Routine? countdown;
    ScreenOrientation orientationBefore;
    readonly List<MissionItemController> items = new();
    // Every card sounds the same: one listener each for all of them.
    Action<PointerEventData>? onPress, onEnter;

    protected override void OnCreate() => audioSource = GetComponent<AudioSource>();

    protected override void OnStart()
    {
        MenuPause.StandAloneStart();
        BuildList();
        if (StartOnOpen)
        {
            StartOnOpen = false;
            if (Selected() is { } chosen) MissionItemClicked(chosen.GameObject);
        }
    }

    protected override void OnUpdate()
    {
        if (circleArrow != null)
            circleArrow.Transform.Rotate(new Vector3(0, 0, rotateSpeed * Time.DeltaTime));
        ReadKeys();
    }

    /// <summary>
    /// Esc back to the journeys (during the countdown: the countdown stops); Up and Down move the
    /// selection; Return starts the selected mission; 1 to 9 start a mission by its place.
    /// </summary>
    void ReadKeys()
    {
        var input = Input;
        if (!input.AnyKeyDown) return;
        if (SignalGate.IsOpen(Host)) return;
        if (input.GetKeyDown(Key.Escape))
        {
            if (IsCounting) CancelCountdown();
            else GoToScene(FlowScenes.MenuJourney);
            return;
        }
        if (IsCounting) return;
        for (int i = 0; i < items.Count && i < 9; i++)
            if (input.GetKeyDown(Key.Alpha1 + i) || input.GetKeyDown(Key.Keypad1 + i)) { MissionItemClicked(items[i].GameObject); return; }
        int move = input.GetKeyDown(Key.Down) ? 1 : input.GetKeyDown(Key.Up) ? -1 : 0;
        if (move != 0) { MoveSelection(move); return; }
        if ((input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.KeypadEnter)) && Selected() is { } chosen)
            MissionItemClicked(chosen.GameObject);
    }

    /// <summary>The card of the stored selection, or null when the list does not show it.</summary>
    MissionItemController? Selected()
    {
        if (Game.Current is not { } g || MissionSelection.Journey(g) != g.Jorney) return null;
        foreach (var item in items)
            if (item.Position == g.Mission) return item;
        return null;
    }

    /// <summary>Moves the selection by <paramref name="step"/> cards (from the first card when none is selected) and keeps it in view.</summary>
    public void MoveSelection(int step)
    {
        var g = Game.Current;
        if (g == null || items.Count == 0) return;
        int at = Selected() is { } current ? items.IndexOf(current) : -1;
        int next = at < 0 ? 0 : Math.Clamp(at + step, 0, items.Count - 1);
        g.Jorney = MissionSelection.Journey(g);
        g.Mission = items[next].Position;
        for (int i = 0; i < items.Count; i++) items[i].GetComponent<Animator>()?.SetBool(PressedBool, i == next);
        ScrollTo(next);
    }

    void ScrollTo(int index)
    {
        if (MissionGrid?.GetComponent<RectTransform>() is not { } content || MissionGrid.Transform.Parent?.GameObject.GetComponent<ScrollRect>() is not { } scroll) return;
        float step = MissionScene.ItemHeight + MissionScene.ItemSpacing, top = index * step;
        float viewport = scroll.Viewport.Rect.Height;
        var p = content.AnchoredPosition;
        if (top < p.Y) p.Y = top;
        else if (top + MissionScene.ItemHeight > p.Y + viewport) p.Y = top + MissionScene.ItemHeight - viewport;
        content.AnchoredPosition = p;
    }

    /// <summary>
    /// One card per mission of the chosen journey: its name, its game, its recorded time and points,
    /// and a done mark; the stored selection shows pressed. Cards are made in one pass, so a long
    /// list takes time in proportion to its length.
    /// </summary>
    public void BuildList()
    {
        var g = Game.Current;
        if (g == null || MissionGrid == null || MissionItemTemplate == null) return;
        int journey = MissionSelection.Journey(g);
        FlowUi.Set(LabelMission, MissionSelection.Title(g, journey));
        foreach (var child in MissionGrid.Transform.Children.ToArray()) Destroy(child.GameObject);
        items.Clear();
        foreach (var (position, m) in MissionSelection.Listed(g, journey))
        {
            var go = Host.Instantiate(MissionItemTemplate, MissionGrid.Transform);
            go.Transform.LocalScale = Vector3.One;
            var view = go.GetComponent<MissionItemController>()!;
            FlowUi.Set(view.MissionSku, m.Sku ?? "");
            string? scene = FlowScenes.GameScene(journey, position);
            FlowUi.Set(view.MissionGame, scene != null ? FlowScenes.GameName(scene) : "no game");
            FlowUi.Set(view.MissionStatus, MissionSelection.FormatTime(m.Duration));
            bool done = string.Equals(m.Status, MenuJourney.Completed, StringComparison.Ordinal);
            FlowUi.Set(view.MissionDone, done ? "\u2713 done" : "not done");
            if (view.MissionDone != null) view.MissionDone.Color = done ? FlowUi.Accent : FlowUi.Faint;
            view.MissionId = m.Id;
            view.Position = position;
            var animator = go.GetComponent<Animator>();
            animator?.SetBool(NormalBool, true);
            animator?.SetBool(PressedBool, journey == g.Jorney && position == g.Mission);
            FlowUi.Set(view.MissionPoints, m.Points.ToString(CultureInfo.InvariantCulture) + " points");
            go.GetComponent<Button>()?.OnClick.AddListener(() => MissionItemClicked(go));
            if (go.GetComponent<EventTrigger>() is { Entries.Count: >= 2 } trigger)
            {
                trigger.Entries[1].Callback.AddListener(onPress ??= _ => PlayClipClick());
                trigger.Entries[0].Callback.AddListener(onEnter ??= _ => PlayClipEnter());
            }
            items.Add(view);
        }
        FlowUi.Set(KeysText, KeysHint(items.Count));
    }

    /// <summary>The key hint for a list of <paramref name="count"/> missions.</summary>
    public static string KeysHint(int count)
    {
        string numbers = count switch
        {
            0 => "",
            1 => "1 starts it, ",
            _ => string.Create(CultureInfo.InvariantCulture, $"1 to {Math.Min(count, 9)} start one, "),
        };
        return "Keys: " + numbers + (count > 1 ? "Up/Down choose, " : "") + (count > 0 ? "Enter starts the chosen one, " : "") + "Esc back.";
    }

    IEnumerable<MissionItemController> Items() => items;

    /// <summary>Whether the countdown runs (taps are ignored meanwhile).</summary>
    public bool IsCounting => rectComponent != null && rectComponent.ActiveSelf;

    public void MissionItemClicked(GameObject missionObj)
    {
        if (IsCounting) return;
        var g = Game.Current;
        var view = missionObj.GetComponent<MissionItemController>();
        if (g == null || view == null) return;
        foreach (var item in Items()) item.GetComponent<Animator>()?.SetBool(NormalBool, true);
        // The journey the list shows and the card's place in it: a damaged selection (a journey
        // the record does not have) is made the one listed, so the start, the save and the record
        // all name the mission the user chose.
        g.Jorney = MissionSelection.Journey(g);
        g.Mission = view.Position;
        Log.Info("Game.Current.Mission " + g.Mission.ToString(CultureInfo.InvariantCulture));
        int journey = g.Jorney;
        var list = MissionSelection.Missions(g, journey);
        var record = g.Mission >= 0 && g.Mission < list.Count ? list[g.Mission] as Mission : null;
        foreach (var item in Items()) item.GetComponent<Animator>()?.SetBool(PressedBool, item == view && record != null);
        FlowUi.Set(LabelMission, MissionSelection.Title(g, journey) + " with " + (record?.Sku ?? ""));

        // A mission without a game, or one this build lacks, is said so now, not after a countdown
        // that leads nowhere.
        var scene = FlowScenes.GameScene(journey, g.Mission);
        if (scene == null)
        {
            FlowUi.Set(StatusText, "This mission has no game to play. Choose another mission.");
            Log.Warning($"Mission {g.Mission} of journey {journey} has no game.");
            return;
        }
        if (!Host.HasScene(scene))
        {
            FlowUi.Set(StatusText, $"The {FlowScenes.GameTitle(scene)} game of this mission is not part of this build yet. Choose another mission.");
            Log.Warning($"Mission {g.Mission} of journey {journey} plays \"{scene}\", which this build does not have.");
            return;
        }
        FlowUi.Set(StatusText, "");
        // A signal that is not good is said first, with the choice to fix it or start anyway.
        if (SignalGate.Holds(this, BeginCountdown)) return;
        BeginCountdown();
    }

    void BeginCountdown()
    {
        orientationBefore = Host.Screen.Orientation;
        countdown = StartRoutine(StartCountdown(CountdownStart));
    }

    /// <summary>Stops the countdown before the game starts: the panel goes, the screen turns back, the list takes keys again.</summary>
    public void CancelCountdown()
    {
        if (!IsCounting) return;
        StopRoutine(countdown);
        countdown = null;
        rectComponent?.SetActive(false);
        Host.Screen.Orientation = orientationBefore;
        if (Game.Current is { } g) FlowUi.Set(LabelMission, MissionSelection.Title(g, MissionSelection.Journey(g)));
        Log.Info("Countdown cancelled");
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

    /// <summary>
    /// Loads the chosen mission's game and starts its run: a new sample log, points from 0, the
    /// mission clock. A selection with no game the build has starts nothing: no log is opened and
    /// no game is marked running for a scene that never comes.
    /// </summary>
    public void StartGame()
    {
        var g = Game.Current;
        string? scene = g != null ? FlowScenes.GameScene(g.Jorney, g.Mission) : null;
        if (scene == null || !FlowScenes.Load(Host, scene))
        {
            rectComponent?.SetActive(false);
            FlowUi.Set(StatusText, "This mission has no game to play. Choose another mission.");
            return;
        }
        GameRun.StartMission(Host, scene);
        SignalGate.Record(LoggerManager.Instance?.Session);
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
