using System.Numerics;
using Lumora.Engine;
using Lumora.Engine.Charts;
using Lumora.Engine.UI;
using static Lumora.PanelUi;

namespace Lumora.Scenes;

/// <summary>
/// The first screen: the sensor panel. Sources on the left, one card each with its switch, its
/// connection dot, a status a user can read and the link's health; the live score, the sensor site,
/// the multiplier and the start control on the right.
/// </summary>
public static class SensorPanelScene
{
    const float Left = 40, ColumnW = 600, CardH = 112, CardGap = 12, Top = 118;
    const float RightX = 680, RightW = 560;

    public static void Build(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera").AddComponent<Camera>();
        cam.Background = Backdrop;

        var canvasGo = scene.CreateObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<RectTransform>();
        var c = canvasGo.Transform;

        var bg = new GameObject("Background", c);
        bg.AddComponent<RectTransform>().Stretch();
        var bgImage = bg.AddComponent<UiImage>();
        bgImage.Sprite = Art.LinearGradient(8, 256, Backdrop, BackdropLow, name: "panel-backdrop");
        bgImage.RaycastTarget = false;

        Text(c, "Brand", "LUMORA", Left, 26, 300, 22, 16, Accent);
        Text(c, "Title", "Sensor panel", Left, 46, 600, 40, 34);
        Text(c, "Subtitle", "Switch a source on, choose the sensor site, watch the score, then start.", Left, 86, 760, 24, 16, Muted);

        var panelGo = scene.CreateObject("SensorMenuPanel");
        var panel = panelGo.AddComponent<SensorMenuPanel>();

        // Source cards. Bluetooth LE and WiFi share the places of the file and TCP cards: a platform shows one pair.
        panel.BoxSimulation = SourceCard(c, panel, "BoxSimulation", 0, "Simulation", "LabelToogleSimul", () => Manager?.ToogleSimulation(),
            m => m.SimulationLink, out panel.LabelToogleSimul);
        Hint(panel.BoxSimulation, "Replays a recorded training trace, about 50 seconds long.");

        panel.BoxFile = SourceCard(c, panel, "BoxFile", 1, "Recorded file", "LabelToogleFile", () => Manager?.ToogleFile(),
            m => m.FileLink, out panel.LabelToogleFile);
        Hint(panel.BoxFile, "A .txt or .csv recording; a file dropped on the window replays too.");

        panel.BoxSocket = SourceCard(c, panel, "BoxSocket", 2, "TCP link", "LabelToogleSocket", () => Manager?.ToogleSocket(),
            m => m.SocketLink, out panel.LabelToogleSocket);
        var socket = panel.BoxSocket.Transform;
        Text(socket, "HostLabel", "Host", 16, 72, 44, 28, 15, Muted);
        panel.HostField = Input(socket, "Host", "", 60, 70, 230, 30, size: 16);
        Text(socket, "PortLabel", "Port", 306, 72, 40, 28, 15, Muted);
        panel.PortField = Input(socket, "Port", "", 346, 70, 90, 30, InputContentType.IntegerNumber, 16);

        panel.BoxUSB = SourceCard(c, panel, "BoxUSB", 3, "Serial sensor", "LabelToogleUSB", () => Manager?.ToogleSerial(),
            m => m.SerialLink, out panel.LabelToogleUSB);
        var usb = panel.BoxUSB.Transform;
        Text(usb, "PortLabel", "Port", 16, 72, 44, 28, 15, Muted);
        var ports = Dropdown(usb, "DropdownAvaliablePorts", 60, 70, 300, 30, 16);
        panel.DropdownAvaliablePorts = ports.GameObject;
        Button(usb, "RefreshPorts", "Refresh", 372, 70, 90, 30, () => panel.RefreshPorts(), size: 15);
        panel.PortHint = Text(usb, "PortHint", "", 474, 72, 112, 28, 13, Faint);

        panel.BoxToogleBL = SourceCard(c, panel, "BoxToogleBL", 1, "Bluetooth LE", "LabelToogleBL", () => Manager?.ToogleBluetooth(),
            m => m.BluetoothLink, out panel.LabelToogleBL);
        Hint(panel.BoxToogleBL, "The headset over Bluetooth LE.");

        panel.BoxToogleWifi = SourceCard(c, panel, "BoxToogleWifi", 2, "WiFi", "LabelToogleWifi", () => Manager?.ToogleWifi(),
            m => m.WifiLink, out panel.LabelToogleWifi);
        var scan = Button(panel.BoxToogleWifi.Transform, "LabelToogleWifiScan", "Scan", 16, 70, 120, 30, () => Manager?.StartWifiScan(), size: 15);
        panel.LabelToogleWifiScan = scan.GameObject;

        // The live score.
        var chartCard = Box(c, "ChartCard", RightX, Top, RightW, 300, Card, 14);
        Text(chartCard.Transform, "ChartTitle", "Progress score", 20, 12, 300, 28, 20);
        Text(chartCard.Transform, "ChartHint", "rising ratio above 0, falling below", 250, 14, 290, 24, 14, Faint, Alignment.MiddleRight);
        var chartGo = Node(chartCard.Transform, "GraphRatio", 12, 46, RightW - 24, 242);
        var chart = chartGo.AddComponent<LineChart>();
        chart.AutoMinimum = false;
        chart.AutoMaximum = false;
        chart.MinValue = -1;
        chart.MaxValue = 1;
        chart.WindowSeconds = 20;
        chart.Divisions = 4;
        chart.PlotPadding = new Padding(44, 10, 8, 8);
        chart.AddCategory(SensorMenuPanel.ChartCategory, Accent, 3f);
        panel.GraphRatio = chart;

        // Readouts under the chart.
        panel.ScoreText = Readout(c, "Score", "Score", 0);
        panel.RatioText = Readout(c, "Ratio", "Ratio", 1);
        panel.SamplesText = Readout(c, "Samples", "Samples", 2);

        // Sensor site: shown while a device link is on.
        var sites = Box(c, "BoxToogleSites", RightX, 514, 330, 74, Card, 12);
        Text(sites.Transform, "SitesLabel", "Sensor site", 16, 8, 200, 22, 15, Muted);
        Button(sites.Transform, "SiteLeft", "Left", 16, 32, 92, 32, () => Manager?.SetSite("l"), size: 16);
        Button(sites.Transform, "SiteCentre", "Centre", 118, 32, 92, 32, () => Manager?.SetSite("c"), size: 16);
        Button(sites.Transform, "SiteRight", "Right", 220, 32, 92, 32, () => Manager?.SetSite("r"), size: 16);
        panel.BoxToogleSites = sites.GameObject;

        var multiplier = Box(c, "InputPointsMultiplier", RightX + 342, 514, RightW - 342, 74, Card, 12);
        Text(multiplier.Transform, "MultiplierLabel", "Score multiplier", 16, 8, 190, 22, 15, Muted);
        Input(multiplier.Transform, "MultiplierField", "", 16, 32, RightW - 342 - 32, 32, InputContentType.Standard, 16);
        panel.InputPointsMultiplier = multiplier.GameObject;

        var start = Button(c, "StartButton", "Start", RightX, 602, RightW, 60, () => panel.GoToGameMenu(), AccentDeep, 24);
        panel.StartLabel = start.GetComponent<UiTextHolder>()!.Label;
        panel.GameStatusText = Text(c, "GameStatus", "", RightX, 666, RightW, 26, 15, Warm, Alignment.MiddleCenter);
    }

    static SensorManager? Manager => SensorManager.instance is { IsDestroyed: false } m ? m : null;

    /// <summary>One source: a card with its switch (a label that shows "Normal" or "Selected"), its dot, its status and its health.</summary>
    static GameObject SourceCard(Transform canvas, SensorMenuPanel panel, string name, int slot, string title, string labelName,
        Action toggle, Func<SensorManager, LinkStatus> link, out GameObject? label)
    {
        var card = Box(canvas, name, Left, Top + slot * (CardH + CardGap), ColumnW, CardH, Card, 14);
        var t = card.Transform;
        var button = Button(t, labelName, title, 16, 16, 176, 42, toggle, Calm, 18);
        var animator = button.GameObject.AddComponent<Animator>();
        animator.Controller = LabelController;
        label = button.GameObject;

        var dot = Node(t, "ConnectIcon", 208, 30, 14, 14).AddComponent<UiImage>();
        dot.CornerRadius = 7;
        dot.Color = MenuConnection.OffColor;
        var icon = dot.GameObject.AddComponent<MenuConnection>();
        icon.ConnectIcon = dot;

        var status = Text(t, "Status", "Off", 234, StatusTop, ColumnW - 250, StatusH, 17, Ink);
        var health = Text(t, "Health", "", 234, 38, ColumnW - 250, 22, 14, Muted);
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
    internal const float StatusTop = 12, StatusLevel = 24, StatusH = 26;

    static readonly Dictionary<string, string> linkNames = new()
    {
        ["BoxSimulation"] = "Simulation",
        ["BoxFile"] = "File",
        ["BoxSocket"] = "TCP",
        ["BoxUSB"] = "Serial",
        ["BoxToogleBL"] = "Bluetooth LE",
        ["BoxToogleWifi"] = "WiFi",
    };

    static void Hint(GameObject card, string text) => Text(card.Transform, "Hint", text, 16, 74, ColumnW - 32, 26, 14, Faint);

    static UiText Readout(Transform canvas, string name, string title, int i)
    {
        float w = (RightW - 24) / 3f;
        var box = Box(canvas, name + "Card", RightX + i * (w + 12), 430, w, 72, Card, 12);
        Text(box.Transform, "Title", title, 16, 8, w - 32, 20, 14, Muted);
        return Text(box.Transform, name + "Value", "0", 16, 28, w - 32, 36, 26, Ink);
    }

    static AnimatorController? labelController;

    /// <summary>The switch labels' two looks: a calm slate while off, the accent while on.</summary>
    static AnimatorController LabelController => labelController ??= MakeLabelController();

    static AnimatorController MakeLabelController()
    {
        var ctrl = new AnimatorController("SourceLabel");
        ctrl.AddState("Normal", new AnimationClip("Normal", 0.12f).SetColor("", (0f, Calm), (0.12f, Calm)));
        ctrl.AddState("Selected", new AnimationClip("Selected", 0.12f).SetColor("", (0f, Accent), (0.12f, Accent)));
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
