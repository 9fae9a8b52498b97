using System.Numerics;
using Lumora.Engine;
using Lumora.Engine.Charts;
using Lumora.Engine.UI;
using Global;
using static Global.Ui;

namespace Lumora.Scenes;

/// <summary>
/// The first screen: the sensor panel. Sources on the left, one card each with its switch, its
/// connection dot, a status a user can read and the link's health; the live score, the sensor site,
/// the multiplier and the start control on the right.
/// </summary>
public static class SensorPanelScene
{
    const float Margin = 40, ColumnW = 600, CardH = 112, CardGap = 12, Top = 118;
    const float RightW = 560, SitesW = 330;
    static readonly Theme T = Theme.Panel;

    public static void Build(Scene scene)
    {
        // The panel lays itself out for the window's shape: two columns when it is wide, one when it is tall.
        scene.Host.Screen.FitsWindow = true;
        var cam = scene.CreateObject("Main Camera").AddComponent<Camera>();
        cam.Background = T.Backdrop;

        var c = Ui.Canvas(scene, "Canvas");
        var bg = new GameObject("Background", c);
        bg.AddComponent<RectTransform>().Stretch();
        var bgImage = bg.AddComponent<UiImage>();
        bgImage.Sprite = Art.LinearGradient(8, 256, T.Backdrop, T.BackdropLow, name: "panel-backdrop");
        bgImage.RaycastTarget = false;

        // The boxes are as wide as their words (and the view) allow, so nothing in the header lies under another's box.
        Text(c, "Brand", "LUMORA", Margin, 28, 84, 18, T.Small + 1, T.Accent);
        Text(c, "Title", "Sensor panel", Margin, 46, 200, 40, T.Title);
        Text(c, "Subtitle", "Switch a source on, choose the sensor site, watch the score, then start.", Margin, 86, 640, 24, T.Small + 1, T.Muted);
        // The way into training: the journeys, at the top-right corner whatever the window's shape.
        var header = c.GameObject.AddComponent<PanelHeader>();
        header.Journeys = Button(c, SensorPanelNames.JourneysButton, "Journeys", 0, 0, 160, 44, () => Manager?.LoadJOURNEY(), T.Calm, T.Body).GetComponent<RectTransform>()!;
        header.History = Button(c, SensorPanelNames.HistoryButton, "History", 0, 0, 140, 44, () => Lumora.History.HistoryManager.OpenFrom(scene.Host, FlowScenes.SensorPanel), T.Calm, T.Body).GetComponent<RectTransform>()!;
        // A session of its own: the sound follows the score, to train with the eyes closed.
        header.Listen = Button(c, SensorPanelNames.ListenButton, "Listen", 0, 0, 120, 44, () => OpenListen(scene.Host), T.Calm, T.Body).GetComponent<RectTransform>()!;

        var panelGo = scene.CreateObject(SensorPanelNames.SensorMenuPanel);
        var panel = panelGo.AddComponent<SensorMenuPanel>();

        // Sources on the left, the score and the start control on the right; one under the other in a portrait window.
        var body = Ui.Flow(c, "Body", Top, Margin, rowSpacing: Margin);
        var sources = Ui.Column(body, "Sources", ColumnW, CardGap);
        var play = Ui.Column(body, "Play", RightW, CardGap);

        // Source cards, in column order. Bluetooth LE and WiFi take the places of the file and TCP
        // cards: a platform shows one pair, and the column closes up over the hidden one.
        panel.BoxSimulation = SourceCard(sources, panel, SensorPanelNames.BoxSimulation, "Simulation", SensorPanelNames.LabelToogleSimul, () => Manager?.ToogleSimulation(),
            m => m.SimulationLink, out panel.LabelToogleSimul);
        Hint(panel.BoxSimulation, "A recorded training trace of about 50 s; it loops during a game.", LoopW + 12);
        var loop = Button(panel.BoxSimulation.Transform, SensorPanelNames.LoopSimulation, "", ColumnW - 16 - LoopW, 70, LoopW, 30, () => panel.ToggleLoop(), size: T.Small);
        panel.LoopButton = loop.GetComponent<UiImage>();
        panel.LoopLabel = loop.GetComponent<UiTextHolder>()!.Label;

        panel.BoxFile = SourceCard(sources, panel, SensorPanelNames.BoxFile, "Recorded file", SensorPanelNames.LabelToogleFile, () => Manager?.ToogleFile(),
            m => m.FileLink, out panel.LabelToogleFile);
        Hint(panel.BoxFile, "A .txt or .csv recording; a file dropped on the window replays too.");

        panel.BoxToogleBL = SourceCard(sources, panel, SensorPanelNames.BoxToogleBL, "Bluetooth LE", SensorPanelNames.LabelToogleBL, () => Manager?.ToogleBluetooth(),
            m => m.BluetoothLink, out panel.LabelToogleBL);
        Hint(panel.BoxToogleBL, "The headset over Bluetooth LE.");

        panel.BoxSocket = SourceCard(sources, panel, SensorPanelNames.BoxSocket, "TCP link", SensorPanelNames.LabelToogleSocket, () => Manager?.ToogleSocket(),
            m => m.SocketLink, out panel.LabelToogleSocket);
        var socket = panel.BoxSocket.Transform;
        Text(socket, "HostLabel", "Host", 16, 72, 44, 28, T.Small, T.Muted);
        panel.HostField = Input(socket, "Host", "", 60, 70, 230, 30, size: T.Small + 1);
        Text(socket, "PortLabel", "Port", 306, 72, 40, 28, T.Small, T.Muted);
        panel.PortField = Input(socket, "Port", "", 346, 70, 90, 30, InputContentType.IntegerNumber, T.Small + 1);

        panel.BoxToogleWifi = SourceCard(sources, panel, SensorPanelNames.BoxToogleWifi, "WiFi", SensorPanelNames.LabelToogleWifi, () => Manager?.ToogleWifi(),
            m => m.WifiLink, out panel.LabelToogleWifi);
        var scan = Button(panel.BoxToogleWifi.Transform, "LabelToogleWifiScan", "Scan", 16, 70, 120, 30, () => Manager?.StartWifiScan(), size: T.Small);
        panel.LabelToogleWifiScan = scan.GameObject;

        panel.BoxUSB = SourceCard(sources, panel, SensorPanelNames.BoxUSB, "Serial sensor", SensorPanelNames.LabelToogleUSB, () => Manager?.ToogleSerial(),
            m => m.SerialLink, out panel.LabelToogleUSB);
        var usb = panel.BoxUSB.Transform;
        Text(usb, "PortLabel", "Port", 16, 72, 44, 28, T.Small, T.Muted);
        var ports = Dropdown(usb, SensorPanelNames.DropdownAvaliablePorts, 60, 70, 300, 30, T.Small + 1);
        panel.DropdownAvaliablePorts = ports.GameObject;
        if (ports.CaptionText != null) ports.CaptionText.Ellipsis = true;
        Button(usb, "RefreshPorts", "Refresh", 372, 70, 90, 30, () => panel.RefreshPorts(), size: T.Small);
        panel.PortHint = Text(usb, "PortHint", "", 474, 72, 112, 28, T.Caption, T.Faint);

        // The live score.
        // Shorter than it was, so the signal check fits under the readouts in a wide window.
        var chartCard = Ui.Card(play, SensorPanelNames.ChartCard, 176).Transform;
        Text(chartCard, "ChartTitle", "Progress score", 20, 12, 300, 28, T.Heading);
        var hint = Text(chartCard, "ChartHint", "rising ratio above 0, falling below", 0, 0, 0, 0, T.Small - 1, T.Faint, Alignment.MiddleRight);
        Ui.AtEdge(hint.RectTransform, Edge.TopRight, new Vector2(-20, -14), new Vector2(290, 24));
        var chartGo = new GameObject(SensorPanelNames.GraphRatio, chartCard);
        chartGo.AddComponent<RectTransform>().Stretch(12, 12, 12, 46);
        var chart = chartGo.AddComponent<LineChart>();
        chart.AutoMinimum = false;
        chart.AutoMaximum = false;
        chart.MinValue = -1;
        chart.MaxValue = 1;
        chart.WindowSeconds = 20;
        chart.Divisions = 4;
        chart.PlotPadding = new Padding(44, 10, 8, 8);
        chart.AddCategory(SensorMenuPanel.ChartCategory, T.Accent, 3f);
        panel.GraphRatio = chart;

        // Readouts under the chart.
        var readouts = Ui.Row(play, "Readouts", 72);
        panel.ScoreText = Readout(readouts, "Score", "Score");
        panel.RatioText = Readout(readouts, "Ratio", "Ratio");
        panel.SamplesText = Readout(readouts, "Samples", "Samples");
        // Whether the sensor sits right: a word, the reason and what to do, once a second.
        SignalView.Build(play, RightW, 56);

        // Sensor site: shown while a device link is on.
        // The multiplier keeps its place on the right while the site choice is hidden.
        var settings = Ui.Row(play, "Settings", 74, align: Alignment.UpperRight);
        var sites = Ui.Card(settings, SensorPanelNames.BoxToogleSites, 74, SitesW, theme: T);
        sites.CornerRadius = 12;
        Text(sites.Transform, "SitesLabel", "Sensor site", 16, 8, 200, 22, T.Small, T.Muted);
        Button(sites.Transform, "SiteLeft", "Left", 16, 32, 92, 32, () => Manager?.SetSite("l"), size: T.Small + 1);
        Button(sites.Transform, "SiteCentre", "Centre", 118, 32, 92, 32, () => Manager?.SetSite("c"), size: T.Small + 1);
        Button(sites.Transform, "SiteRight", "Right", 220, 32, 92, 32, () => Manager?.SetSite("r"), size: T.Small + 1);
        panel.BoxToogleSites = sites.GameObject;

        var multiplier = Ui.Card(settings, SensorPanelNames.InputPointsMultiplier, 74, RightW - SitesW - CardGap);
        multiplier.CornerRadius = 12;
        panel.MultiplierLabel = Text(multiplier.Transform, SensorPanelNames.MultiplierLabel, SensorMenuPanel.MultiplierCaption, 16, 8, RightW - SitesW - CardGap - 24, 22, T.Small, T.Muted);
        panel.MultiplierLabel.BestFit = true;
        panel.MultiplierLabel.MinFontSize = T.Caption - 1;
        // A ring round the field, shown while its text is not a multiplier the score can use.
        var mark = Ui.Box(multiplier.Transform, "MultiplierMark", 0, 0, 0, 0, T.Alarm, T.FieldRadius + 2);
        Ui.Band(mark.RectTransform, 14, 30, 14, 36);
        mark.RaycastTarget = false;
        mark.GameObject.SetActive(false);
        panel.MultiplierMark = mark.GameObject;
        var field = Input(multiplier.Transform, SensorPanelNames.MultiplierField, "", 0, 0, 0, 0, InputContentType.Standard, T.Small + 1);
        Ui.Band(field.RectTransform, 16, 32, 16, 32);
        panel.InputPointsMultiplier = multiplier.GameObject;

        // How the games play: a setting of its own, kept when it is chosen here.
        var mode = Ui.Card(play, "InputModeCard", 52);
        mode.CornerRadius = 12;
        panel.InputModeLabel = Text(mode.Transform, SensorPanelNames.InputModeLabel, "", 16, 6, RightW - 3 * (ModeW + 8) - 24, 40, T.Small, T.Muted, Alignment.MiddleLeft, wrap: true);
        for (int i = 0; i < InputModes.All.Length; i++)
        {
            string m = InputModes.All[i];
            var b = Button(mode.Transform, "InputMode_" + m, char.ToUpperInvariant(m[0]) + m[1..], 0, 0, ModeW, 32,
                () => panel.ChooseInputMode(m), T.Calm, T.Small + 1);
            // Held against the card's right edge, whatever the column's width.
            AtEdge(b.GetComponent<RectTransform>()!, Edge.Right, new Vector2(-8 - (2 - i) * (ModeW + 8), 0), new Vector2(ModeW, 32));
            panel.InputModeButtons[m] = b.GetComponent<UiImage>()!;
        }

        var start = Ui.Button(play, SensorPanelNames.StartButton, "Start", 60, () => panel.GoToGameMenu(), T.AccentDeep, 24);
        panel.StartLabel = start.GetComponent<UiTextHolder>()!.Label;
        var status = Ui.Item(play, "GameStatusRow", height: 26);
        panel.GameStatusText = Text(status, SensorPanelNames.GameStatus, "", 0, 0, 0, 0, T.Small, T.Warm, Alignment.MiddleCenter);
        panel.GameStatusText.RectTransform.Stretch();
        // What the user must know about their data, under the sources.
        var notice = Ui.Item(sources, "NoticeRow", height: 64);
        panel.NoticeText = Text(notice, "Notice", "", 0, 0, 0, 0, T.Small, T.Warm, Alignment.UpperLeft);
        panel.NoticeText.Wrap = true;
        panel.NoticeText.RectTransform.Stretch();
        // Who trains: last on the canvas, so its sheet covers the panel.
        header.Trainee = TraineePanel.Build(c).Chip;
        header.Place();
    }

    /// <summary>
    /// The header's buttons at the top-right corner and the trainee button by the brand. A tall window
    /// is too narrow for them at their full widths beside the title: they close up to the widths their
    /// labels need, leaving the title the room it has in a wide window.
    /// </summary>
    public sealed class PanelHeader : Component
    {
        public RectTransform Journeys = null!, History = null!, Listen = null!, Trainee = null!;
        bool? placedTall;

        // Journeys, History, Listen and the trainee button: wide, then tall.
        static readonly float[] WideW = [160, 140, 120, 210], TallW = [128, 112, 100, 160];
        const float ButtonGap = 12, ButtonTop = 34, ButtonH = 44;

        protected override void OnLateUpdate() => Place();

        internal void Place()
        {
            bool tall = Host.Screen.Height > Host.Screen.Width;
            if (placedTall == tall) return;
            placedTall = tall;
            var w = tall ? TallW : WideW;
            float right = -Margin;
            foreach (var (rt, i) in new[] { (Journeys, 0), (History, 1), (Listen, 2) })
            {
                AtEdge(rt, Edge.TopRight, new Vector2(right, -ButtonTop), new Vector2(w[i], ButtonH));
                right -= w[i] + ButtonGap;
            }
            Trainee.PlaceTopLeft(TraineePanel.ChipX, TraineePanel.ChipY, w[3], TraineePanel.ChipH);
        }
    }

    static void OpenListen(EngineHost host)
    {
        GameRun.StartFreePlay(Listen.ListenScene.Name, FlowScenes.SensorPanel);
        host.LoadScene(Listen.ListenScene.Name);
    }

    static SensorManager? Manager => SensorManager.instance is { IsDestroyed: false } m ? m : null;

    /// <summary>One source: a card with its switch (a label that shows "Normal" or "Selected"), its dot, its status and its health.</summary>
    static GameObject SourceCard(Transform column, SensorMenuPanel panel, string name, string title, string labelName,
        Action toggle, Func<SensorManager, LinkStatus> link, out GameObject? label)
    {
        var card = Ui.Card(column, name, CardH);
        var t = card.Transform;
        var button = Button(t, labelName, title, 16, 16, 176, 42, toggle, T.Calm, T.Body);
        var animator = button.GameObject.AddComponent<Animator>();
        animator.Controller = LabelController;
        label = button.GameObject;

        var dot = Node(t, SensorPanelNames.ConnectIcon, 208, 30, 14, 14).AddComponent<UiImage>();
        dot.CornerRadius = 7;
        dot.Color = MenuConnection.OffColor;
        var icon = dot.GameObject.AddComponent<MenuConnection>();
        icon.ConnectIcon = dot;

        // A link's words (a refused connection, a port's error) take two lines and a smaller size
        // before they are shortened; the panel writes a shortened one to the log in full.
        var status = Text(t, "Status", "Off", 234, StatusTop, ColumnW - 250, StatusH, T.Body - 1, T.Ink, wrap: true);
        status.BestFit = true;
        status.MinFontSize = T.Small - 1;
        status.Ellipsis = true;
        var health = Text(t, "Health", "", 234, HealthTop, ColumnW - 250, 20, T.Small - 1, T.Muted);
        health.Ellipsis = true;
        var statusOwner = card.GameObject.AddComponent<LinkBinding>();
        statusOwner.Bind = link;
        statusOwner.Icon = icon;
        statusOwner.Status = status;
        statusOwner.Health = health;
        var key = linkNames[name];
        panel.LinkTexts[key] = (status, health);
        return card.GameObject;
    }

    /// <summary>The status line sits above the health line, or level with the switch and its dot when there is no health to show.</summary>
    internal const float StatusTop = 6, StatusLevel = 20, StatusH = 34, HealthTop = 42;

    static readonly Dictionary<string, string> linkNames = new()
    {
        [SensorPanelNames.BoxSimulation] = "Simulation",
        [SensorPanelNames.BoxFile] = "File",
        [SensorPanelNames.BoxSocket] = "TCP",
        [SensorPanelNames.BoxUSB] = "Serial",
        [SensorPanelNames.BoxToogleBL] = "Bluetooth LE",
        [SensorPanelNames.BoxToogleWifi] = "WiFi",
    };

    const float LoopW = 110, ModeW = 96;

    static void Hint(GameObject card, string text, float right = 0)
        => Text(card.Transform, "Hint", text, 16, 74, ColumnW - 32 - right, 26, T.Small - 1, T.Faint).Ellipsis = true;

    /// <summary>A readout card sharing its row evenly with the others.</summary>
    static UiText Readout(Transform row, string name, string title)
    {
        var box = Ui.Card(row, name + "Card", 72, 0, flexible: true);
        box.CornerRadius = 12;
        var caption = Text(box.Transform, "Title", title, 0, 0, 0, 0, T.Small - 1, T.Muted);
        Ui.Band(caption.RectTransform, 16, 8, 16, 20);
        var value = Text(box.Transform, name + "Value", "0", 0, 0, 0, 0, 26, T.Ink);
        Ui.Band(value.RectTransform, 16, 28, 16, 36);
        return value;
    }

    static AnimatorController? labelController;

    /// <summary>The switch labels' two looks: a calm slate while off, the accent while on.</summary>
    static AnimatorController LabelController => labelController ??= MakeLabelController();

    static AnimatorController MakeLabelController()
    {
        var ctrl = new AnimatorController("SourceLabel");
        ctrl.AddState("Normal", new AnimationClip("Normal", 0.12f).SetColor("", (0f, T.Calm), (0.12f, T.Calm)));
        ctrl.AddState("Selected", new AnimationClip("Selected", 0.12f).SetColor("", (0f, T.Accent), (0.12f, T.Accent)));
        return ctrl;
    }
}

/// <summary>
/// Points a source card's connection dot at its link once the manager exists, and keeps a lone
/// status line level with the dot.
/// </summary>
internal sealed class LinkBinding : Component
{
    public Func<SensorManager, LinkStatus>? Bind;
    public MenuConnection? Icon;
    public UiText? Status, Health;

    protected override void OnUpdate()
    {
        if (Status != null && Health != null && Status.GetComponent<RectTransform>() is { } rt)
        {
            float y = -(Health.Text.Length == 0 ? SensorPanelScene.StatusLevel : SensorPanelScene.StatusTop);
            if (rt.AnchoredPosition.Y != y) rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y);
        }
        if (Icon == null || Bind == null) return;
        var m = SensorManager.instance;
        Icon.Link = m is { IsDestroyed: false } ? Bind(m) : null;
    }
}
