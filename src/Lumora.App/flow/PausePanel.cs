using System.Numerics;
using Lumora.Engine;
using Lumora.Engine.UI;
using static Lumora.FlowUi;

namespace Lumora;

/// <summary>
/// The pause panel that every game scene a mission starts adds with one call.
/// <code>
/// MenuPause pause = PausePanel.Add(scene);          // the P key and an on-screen control open it
/// MenuPause pause = PausePanel.Add(scene, Key.F);   // for a game that uses P itself
/// </code>
/// Call it from the scene's builder (any point; it makes its own canvas above the game's), with a
/// key the game itself does not read: the press that opens the panel may still reach components
/// that read keys earlier in that frame; every later press, the closing one included, does not. What it
/// puts into the scene: a canvas "PauseCanvas" with the control "PauseButton" in the top-right corner
/// and the hidden panel "MenuPause" (the <see cref="MenuPause"/> component). The chosen key or the
/// control opens the panel; the same key or Esc closes it again. While the panel shows, the time
/// scale is 0 (the previous scale comes back on "back to mission"), the game's key reads see no
/// keys, pointer presses stop at the panel, and the feedback state's <c>IsGamePaused</c> is set.
/// "BACK TO MISSION" resumes; "Close mission" loads "MissionOver". A game can also open it itself
/// through <see cref="MenuPause.Open"/>, and move the control (<see cref="MenuPause.PauseButton"/>)
/// where its own screen has room.
/// </summary>
public static class PausePanel
{
    public const string CanvasName = "PauseCanvas", ControlName = "PauseButton", PanelName = "MenuPause";
    /// <summary>The buttons that leave the mission and that switch a sensor game to the keys.</summary>
    public const string CloseName = "CloseGame", KeysName = "PlayOnKeys";
    /// <summary>Above every game's own overlays.</summary>
    public const int SortOrder = 900;

    public static MenuPause Add(Scene scene) => Add(scene, Key.P);

    public static MenuPause Add(Scene scene, Key key)
    {
        if (key is Key.None or Key.Escape) throw new ArgumentException("The pause key must be a key of its own; Esc already closes the panel.", nameof(key));
        var canvas = Canvas(scene, CanvasName, SortOrder);
        var root = canvas.Transform;
        var opener = canvas.GameObject.AddComponent<PauseControl>();

        // Top centre: the corners are where games keep their own controls and badges.
        var control = Button(root, ControlName, "II   Pause  " + KeyName(key), Top, new Vector2(0, -16), new Vector2(150, 40),
            () => opener.Panel?.Open(), Calm.WithAlpha(0.86f), 16);
        control.GameObject.GetComponent<UiImage>()!.CornerRadius = 20;

        var panelGo = Fill(root, PanelName);
        var dim = panelGo.AddComponent<UiImage>();
        dim.Color = Dim;
        var pause = panelGo.AddComponent<MenuPause>();
        pause.ToggleKey = key;
        pause.PauseButton = control;
        Build(panelGo.Transform, pause, key);
        panelGo.SetActive(false);
        opener.Panel = pause;
        opener.Key = key;
        return pause;
    }

    const float CardW = 640, CardH = 500, Pad = 30;

    static void Build(Transform panel, MenuPause pause, Key key)
    {
        var card = Box(panel, "Card", Middle, Vector2.Zero, new Vector2(CardW, CardH), Card, 18).Transform;
        pause.BrandText = Text(card, "Brand", "MISSION PAUSED", Top, new Vector2(0, -24), new Vector2(CardW - 2 * Pad, 22), T.Small + 1, Accent, Alignment.MiddleCenter);
        pause.LabelMissionTitle = Text(card, "LabelMissionTitle", "", Top, new Vector2(0, -48), new Vector2(CardW - 2 * Pad, 44), 32, Ink, Alignment.MiddleCenter);
        pause.MsgHudBox = Text(card, "MsgHudBox", "", Top, new Vector2(0, -94), new Vector2(CardW - 2 * Pad, 24), 16, Muted, Alignment.MiddleCenter);

        float w = (CardW - 2 * Pad - 24) / 3f;
        pause.LabelGameTime = Readout(card, "Time", "Time", 0, w);
        pause.LabelGamePoints = Readout(card, "Points", "Points", 1, w);
        pause.LabelSensorValue = Readout(card, "Sensor", MenuPause.NoSensorCaption, 2, w);
        pause.SensorTitle = card.Need<UiText>("SensorCard/Title");
        pause.SensorCard = card.Need<RectTransform>("SensorCard");
        pause.SensorCardMissionX = pause.SensorCard.AnchoredPosition.X;
        pause.SensorCardFreeX = (CardW - w) / 2;
        pause.BluetoothPanelAnimator = Indicator(card.Need("SensorCard"), w);

        pause.LabelTaskElapsed = Text(card, "LabelTaskElapsed", "", TopLeft, new Vector2(Pad, -238), new Vector2(150, 30), 17, Ink);
        pause.SliderTaskElapsed = TaskSlider(card, "SliderTaskElapsed", 238, pause);
        pause.LabelTaskDuration = Text(card, "LabelTaskDuration", "", TopLeft, new Vector2(Pad, -284), new Vector2(150, 30), 17, Ink);
        pause.SliderTaskDuration = TaskSlider(card, "SliderTaskDuration", 284, pause);
        // Free play shows none of the mission's figures or task settings.
        pause.MissionOnly = [card.Need("TimeCard").GameObject, card.Need("PointsCard").GameObject,
            pause.LabelTaskElapsed.GameObject, pause.SliderTaskElapsed.GameObject, pause.LabelTaskDuration.GameObject, pause.SliderTaskDuration.GameObject];

        float bw = (CardW - 2 * Pad - 16) / 2f;
        var back = Button(card, "BackToGame", MenuPause.BackLabel, TopLeft, new Vector2(Pad, -346), new Vector2(bw, 58), pause.BackToGame, AccentDeep, 20);
        pause.LabelToogleHud = Label(back);
        pause.CloseLabel = Label(Button(card, CloseName, "Close mission", TopLeft, new Vector2(Pad + bw + 16, -346), new Vector2(bw, 58), pause.CloseGame, Calm, 20));
        // A game on the sensor can go on without it (its source stopped, the sensor is away).
        pause.KeysButton = Button(card, KeysName, MenuPause.KeysLabel, Top, new Vector2(0, -414), new Vector2(CardW - 2 * Pad, 36),
            pause.SwitchToKeys, CardHigh, 16);
        pause.KeysButton.GameObject.SetActive(Global.InputModes.SensorPlay());
        pause.HintText = Text(card, "Hint", KeyName(key) + " or Esc: back to the mission. The game's time stands still while this shows.",
            Top, new Vector2(0, -456), new Vector2(CardW - 2 * Pad, 36), T.Small, Faint, Alignment.MiddleCenter, wrap: true);
    }

    static UiText Readout(Transform card, string name, string title, int i, float w)
    {
        var box = Box(card, name + "Card", TopLeft, new Vector2(Pad + i * (w + 12), -134), new Vector2(w, 84), CardHigh, 12).Transform;
        Text(box, "Title", title, TopLeft, new Vector2(14, -8), new Vector2(w - 28, 20), 14, Muted);
        return Text(box, "Value", "", TopLeft, new Vector2(14, -32), new Vector2(w - 28, 40), 28, Ink);
    }

    /// <summary>A dot in the sensor readout: the accent while lines arrive, amber while a source is on but silent, a faint grey with no source.</summary>
    static Animator Indicator(Transform sensorCard, float w)
    {
        var dot = Box(sensorCard, "BluetoothPanel", TopRight, new Vector2(-14, -12), new Vector2(14, 14), Faint, 7);
        var animator = dot.GameObject.AddComponent<Animator>();
        animator.UseUnscaledTime = true;
        animator.Controller = IndicatorController;
        return animator;
    }

    static AnimatorController? indicatorController;

    static AnimatorController IndicatorController => indicatorController ??= MakeIndicator();

    static AnimatorController MakeIndicator()
    {
        var c = new AnimatorController("SensorLink");
        c.AddBool("IsConnecting").AddBool("IsConnected").AddBool("IsBluetoothEnabled");
        var off = c.AddState("NoData", new AnimationClip("NoData", 0.2f).SetColor("", (0f, Faint.WithAlpha(0.55f)), (0.2f, Faint.WithAlpha(0.55f))));
        var waiting = c.AddState("Waiting", new AnimationClip("Waiting", 0.2f).SetColor("", (0f, Warm), (0.2f, Warm)));
        var live = c.AddState("Live", new AnimationClip("Live", 0.2f).SetColor("", (0f, Accent), (0.2f, Accent)));
        c.AddAnyStateTransition(live).When("IsConnected");
        c.AddAnyStateTransition(waiting).WhenNot("IsConnected").When("IsConnecting");
        c.AddAnyStateTransition(off).WhenNot("IsConnected").WhenNot("IsConnecting");
        return c;
    }

    static Slider TaskSlider(Transform card, string name, float y, MenuPause pause)
    {
        var s = UiFactory.Slider(card, name, 0, 60, 0);
        s.RectTransform.Place(TopLeft, new Vector2(Pad + 160, -y), new Vector2(CardW - 2 * Pad - 160, 30));
        if (s.FillRect?.GetComponent<UiImage>() is { } fill) fill.Color = Accent;
        s.OnValueChanged.AddListener(_ => pause.UpdateSlider());
        return s;
    }

    /// <summary>How a key reads on screen.</summary>
    internal static string KeyName(Key key) => key switch
    {
        Key.Escape => "Esc",
        Key.Return => "Enter",
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(key - Key.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };
}

/// <summary>Opens the pause panel from its key; lives on the pause canvas, which stays active while the panel is hidden.</summary>
public sealed class PauseControl : Component
{
    public MenuPause? Panel;
    public Key Key = Key.P;
    /// <summary>
    /// When set, the control shows and the key opens the panel only while this says so (a game with
    /// its own menu and score screens offers the pause only in play).
    /// </summary>
    public Func<bool>? Available;

    protected override void OnCreate() => MenuPause.StandAloneStart();

    protected override void OnUpdate()
    {
        var panel = Panel;
        if (panel == null || panel.IsDestroyed || panel.GameObject.ActiveSelf) return;
        bool available = Available?.Invoke() ?? true;
        if (panel.PauseButton is { } control && control.GameObject.ActiveSelf != available) control.GameObject.SetActive(available);
        if (!available) return;
        if (Host.Ui.IsEditingText || Time.FrameCount == panel.ToggledFrame) return;
        if (Input.GetKeyDown(Key)) panel.Open();
    }
}
