using System.Globalization;
using Lumora;
using Lumora.Engine;
using Lumora.Engine.UI;

/// <summary>
/// The pause panel over a running game: the mission, its running time and points, the live sensor
/// value and the connection indicator, two task sliders, and the way back to the game or out to the
/// mission end. While it shows the game's time stands still and the keyboard is the panel's alone.
/// Made by <see cref="PausePanel.Add(Scene, Key)"/>; hidden until opened.
/// </summary>
public class MenuPause : Component
{
    public UiText? LabelSensorValue;
    /// <summary>Connection indicator with the bools "IsConnecting", "IsConnected", "IsBluetoothEnabled".</summary>
    public Animator? BluetoothPanelAnimator;
    public UiText? LabelMissionTitle, LabelGameTime, LabelGamePoints, LabelTaskElapsed, LabelTaskDuration;
    public Slider? SliderTaskDuration, SliderTaskElapsed;
    public UiText? MsgHudBox, LabelToogleHud;
    /// <summary>The on-screen control that opens the panel (top centre unless the game moves it).</summary>
    public Button? PauseButton;
    /// <summary>Texts and parts that differ between a mission's panel and free play's plain one.</summary>
    public UiText? BrandText, CloseLabel, HintText, SensorTitle;
    public GameObject[] MissionOnly = [];
    /// <summary>The sensor readout's card and where it sits beside the mission's figures, and alone in free play.</summary>
    public RectTransform? SensorCard;
    public float SensorCardMissionX, SensorCardFreeX;

    public const string BackLabel = "BACK TO MISSION", ResumeLabel = "Resume", LeaveLabel = "Leave";
    /// <summary>The sensor readout's captions: a live link, a link on but silent, no link.</summary>
    public const string LiveCaption = "Sensor score", WaitingCaption = "Waiting for data", NoSensorCaption = "No sensor data";

    /// <summary>The key that opens the panel (and, pressed again, closes it); Esc closes it too.</summary>
    public Key ToggleKey { get; internal set; } = Key.P;

    /// <summary>The frame the panel last opened or closed, so one key press cannot do both.</summary>
    internal long ToggledFrame { get; private set; } = -1;

    float resumeTimeScale = 1f;
    bool resumePaused;
    bool showing;

    static AppProtocol P => AppProtocol.Instance ??= new AppProtocol();

    /// <summary>A game scene opened on its own still gets the feedback state and the records manager.</summary>
    public static void StandAloneStart()
    {
        if (LoggerManager.Instance == null) SensorManager.CreateSingletons();
    }

    protected override void OnCreate()
    {
        StandAloneStart();
        // The sliders start from the task values the feedback state holds.
        SliderTaskElapsed?.SetValueWithoutNotify(P.TaskElapsed);
        SliderTaskDuration?.SetValueWithoutNotify(P.TaskDuration);
    }

    public bool IsShown => showing && GameObject.ActiveInHierarchy;

    /// <summary>Shows the panel: the game's time stops, the game is marked paused, the sliders are read.</summary>
    public void Open()
    {
        if (IsShown) return;
        ToggledFrame = Time.FrameCount;
        GameObject.SetActive(true);
    }

    protected override void OnEnable()
    {
        showing = true;
        Global.GamePlay.Paused(this, true);
        resumeTimeScale = Time.TimeScale;
        Time.TimeScale = 0;
        Input.HoldKeys(this);
        resumePaused = P.IsGamePaused;
        P.IsGamePaused = true;
        UpdateSlider();
        ForgetShown();
        Refresh();
    }

    protected override void OnDisable() => Resume();

    protected override void OnDestroy() => Resume();

    /// <summary>Gives the game its time and keys back; safe to call more than once.</summary>
    void Resume()
    {
        if (!showing) return;
        showing = false;
        Global.GamePlay.Paused(this, false);
        Time.TimeScale = resumeTimeScale;
        Input.ReleaseKeys(this);
    }

    /// <summary>Shows the two slider values as whole numbers and hands them to the feedback state.</summary>
    public void UpdateSlider()
    {
        int elapsed = (int)(SliderTaskElapsed?.Value ?? P.TaskElapsed);
        int duration = (int)(SliderTaskDuration?.Value ?? P.TaskDuration);
        FlowUi.Set(LabelTaskElapsed, "Elapsed " + elapsed.ToString(CultureInfo.InvariantCulture));
        FlowUi.Set(LabelTaskDuration, "Duration " + duration.ToString(CultureInfo.InvariantCulture));
        P.TaskDuration = duration;
        P.TaskElapsed = elapsed;
    }

    protected override void OnUpdate()
    {
        if (Time.FrameCount != ToggledFrame && (Input.GetKeyDown(this, ToggleKey) || Input.GetKeyDown(this, Key.Escape)))
        {
            BackToGame();
            return;
        }
        if (Input.GetKeyDown(this, KeysKey))
        {
            SwitchToKeys();
            return;
        }
        Refresh();
    }

    /// <summary>
    /// The per-frame refresh: indicator, labels, the run's time and points and the live sensor score.
    /// A mission shows its name and the one mission clock; free play shows a plain panel (its game,
    /// Resume and Leave) with no time and no mission.
    /// </summary>
    public void Refresh()
    {
        var g = Game.Current;
        var p = AppProtocol.Instance;
        if (LoggerManager.Instance == null || g == null || p == null) return;
        var link = Link(Time.UnscaledSinceStart);
        if (BluetoothPanelAnimator != null)
        {
            BluetoothPanelAnimator.SetBool("IsConnecting", link == SensorLink.Waiting);
            BluetoothPanelAnimator.SetBool("IsConnected", link == SensorLink.Live);
            BluetoothPanelAnimator.SetBool("IsBluetoothEnabled", p.IsBLEnabled);
        }
        FlowUi.Set(SensorTitle, link switch { SensorLink.Live => LiveCaption, SensorLink.Waiting => WaitingCaption, _ => NoSensorCaption });
        float score = link == SensorLink.Live ? p.InputProgress : float.NaN;
        if (!score.Equals(shownScore))
        {
            shownScore = score;
            FlowUi.Set(LabelSensorValue, float.IsNaN(score) ? SensorMenuPanel.NoValue : score.ToString("0.##", CultureInfo.InvariantCulture));
        }

        bool mission = GameRun.IsMission;
        foreach (var part in MissionOnly)
            if (part.ActiveSelf != mission) part.SetActive(mission);
        if (SensorCard != null)
        {
            float x = mission ? SensorCardMissionX : SensorCardFreeX;
            if (SensorCard.AnchoredPosition.X != x) SensorCard.AnchoredPosition = new System.Numerics.Vector2(x, SensorCard.AnchoredPosition.Y);
        }
        if (!mission)
        {
            string shown = GameRun.Scene ?? GameObject.Scene.Name;
            if (textsFor == (false, shown, -1, null, ToggleKey)) return;
            textsFor = (false, shown, -1, null, ToggleKey);
            string game = FlowScenes.IsGame(shown) ? FlowScenes.GameName(shown) : "Free play";
            FlowUi.Set(BrandText, "PAUSED");
            FlowUi.Set(LabelMissionTitle, game);
            FlowUi.Set(MsgHudBox, "Free play: no mission is timed, scored or completed.");
            FlowUi.Set(LabelToogleHud, ResumeLabel);
            FlowUi.Set(CloseLabel, LeaveLabel);
            FlowUi.Set(HintText, PausePanel.KeyName(ToggleKey) + " or Esc: resume. The game's time stands still while this shows.");
            return;
        }
        int journey = MissionSelection.Journey(g);
        string sku = MissionSelection.Current(g)?.Sku ?? "";
        if (textsFor != (true, null, journey, sku, ToggleKey))
        {
            textsFor = (true, null, journey, sku, ToggleKey);
            FlowUi.Set(BrandText, "MISSION PAUSED");
            FlowUi.Set(MsgHudBox, "This is " + MissionSelection.Title(g, journey) + " Journey in " + sku);
            FlowUi.Set(LabelMissionTitle, "Current " + sku);
            FlowUi.Set(LabelToogleHud, BackLabel);
            FlowUi.Set(CloseLabel, "Close mission");
            FlowUi.Set(HintText, PausePanel.KeyName(ToggleKey) + " or Esc: back to the mission. The game's time stands still while this shows.");
        }
        // The one mission clock, which stands still while the panel shows; the same time the
        // mission end, the mission list and the history show afterwards. It reads in whole seconds.
        long second = GameRun.Milliseconds / 1000;
        if (second != shownSecond)
        {
            shownSecond = second;
            FlowUi.Set(LabelGameTime, MissionSelection.FormatTime(GameRun.Milliseconds));
        }
        int points = GameRun.Points;
        if (points != shownPoints)
        {
            shownPoints = points;
            FlowUi.Set(LabelGamePoints, points.ToString(CultureInfo.InvariantCulture));
        }
    }

    // What the panel's texts were last made from: a paused frame in which nothing changed makes no new
    // text. Each opening makes them all afresh.
    (bool Mission, string? Scene, int Journey, string? Sku, Key Key) textsFor = (false, null, int.MinValue, null, default);
    long shownSecond = long.MinValue;
    int shownPoints = int.MinValue;
    float shownScore = float.NegativeInfinity;

    void ForgetShown()
    {
        textsFor = (false, null, int.MinValue, null, default);
        shownSecond = long.MinValue;
        shownPoints = int.MinValue;
        shownScore = float.NegativeInfinity;
    }

    /// <summary>How the sources deliver now: a line came within <see cref="LiveSeconds"/> (live), a source is on but silent (waiting), or none is on.</summary>
    public enum SensorLink { None, Waiting, Live }

    public const double LiveSeconds = 2;

    static SensorLink Link(double now)
    {
        if (SensorManager.instance is not { IsDestroyed: false } m) return SensorLink.None;
        var best = SensorLink.None;
        Consider(m.SimulationLink, now, ref best);
        Consider(m.FileLink, now, ref best);
        Consider(m.SocketLink, now, ref best);
        Consider(m.SerialLink, now, ref best);
        Consider(m.BluetoothLink, now, ref best);
        Consider(m.WifiLink, now, ref best);
        return best;
    }

    static void Consider(LinkStatus link, double now, ref SensorLink best)
    {
        if (link.State == LinkState.Off) return;
        bool live = link.State == LinkState.Receiving && link.Health.SecondsSinceLast(now) is double since && since < LiveSeconds;
        var state = live ? SensorLink.Live : SensorLink.Waiting;
        if (state > best) best = state;
    }

    /// <summary>
    /// Back to the game: it runs again, its time and keys come back. The paused mark returns to what
    /// it was when the panel opened, so a game started without a mission does not begin copying a
    /// run into a mission record it never opened.
    /// </summary>
    public void BackToGame()
    {
        P.IsGameStarted = true;
        P.IsGamePaused = resumePaused;
        ToggledFrame = Time.FrameCount;
        Resume();
        GameObject.SetActive(false);
    }

    /// <summary>The control that switches a game in sensor play to the keys; hidden in keyboard play.</summary>
    public Button? KeysButton;
    public const string KeysLabel = "Play on the keys (K)";
    public const Key KeysKey = Key.K;

    /// <summary>
    /// For a game in sensor play whose source has stopped: the game starts again on the keys, in the
    /// same run (a mission keeps its clock), and goes on that way until the run ends.
    /// </summary>
    public void SwitchToKeys()
    {
        if (KeysButton == null || !KeysButton.GameObject.ActiveSelf) return;
        Global.InputModes.SwitchThisGameToKeys();
        P.IsGamePaused = resumePaused;
        Resume();
        Log.Info($"\"{Host.ActiveSceneName}\" switched to keyboard play from its pause panel");
        Host.LoadScene(Host.ActiveSceneName);
    }

    /// <summary>Ends the game here: a mission goes on to the mission end, free play back to where it came from.</summary>
    public void CloseGame()
    {
        Resume();
        GameRun.Leave(Host);
    }
}
