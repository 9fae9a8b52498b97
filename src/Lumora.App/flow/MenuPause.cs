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

    public const string BackLabel = "BACK TO MISSION", StartLabel = "START MISSION";
    public const string MissionOverScene = "MissionOver";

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
        resumeTimeScale = Time.TimeScale;
        Time.TimeScale = 0;
        Input.HoldKeys(this);
        resumePaused = P.IsGamePaused;
        P.IsGamePaused = true;
        UpdateSlider();
        Refresh();
    }

    protected override void OnDisable() => Resume();

    protected override void OnDestroy() => Resume();

    /// <summary>Gives the game its time and keys back; safe to call more than once.</summary>
    void Resume()
    {
        if (!showing) return;
        showing = false;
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
        Refresh();
    }

    /// <summary>The per-frame refresh: indicator, labels, running time, points and sensor value.</summary>
    public void Refresh()
    {
        var g = Game.Current;
        var p = AppProtocol.Instance;
        if (LoggerManager.Instance == null || g == null || p == null) return;
        if (BluetoothPanelAnimator != null)
        {
            BluetoothPanelAnimator.SetBool("IsConnecting", p.IsCalculate);
            BluetoothPanelAnimator.SetBool("IsConnected", p.IsCalculate);
            BluetoothPanelAnimator.SetBool("IsBluetoothEnabled", p.IsBLEnabled);
        }
        FlowUi.Set(LabelToogleHud, p.IsGameStarted ? BackLabel : StartLabel);
        int journey = MissionSelection.Journey(g);
        var m = MissionSelection.Current(g);
        string sku = m?.Sku ?? "";
        FlowUi.Set(MsgHudBox, "This is " + MissionSelection.Title(g, journey) + " Journey in " + sku);
        FlowUi.Set(LabelMissionTitle, "Current " + sku);
        // The time counts from the opening of the mission's log; a game entered without a mission
        // has no start time, and a count from the year 1 would be nonsense.
        if (g.Timestamp > 0)
        {
            g.Duration = MissionSelection.NowMilliseconds - g.Timestamp;
            FlowUi.Set(LabelGameTime, MissionSelection.FormatTime(g.Duration));
        }
        else FlowUi.Set(LabelGameTime, "--:--:--");
        FlowUi.Set(LabelGamePoints, (m?.Points ?? 0).ToString(CultureInfo.InvariantCulture));
        FlowUi.Set(LabelSensorValue, p.IRRatio.ToString("0.##", CultureInfo.InvariantCulture));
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

    /// <summary>Ends the game here: a mission goes on to the mission end, free play back to where it came from.</summary>
    public void CloseGame()
    {
        Resume();
        GameRun.Leave(Host);
    }
}
