using System.Collections;
using System.Globalization;
using Lumora.Engine;
using Lumora.Engine.Charts;
using Lumora.Engine.UI;

namespace Lumora;

/// <summary>
/// The sensor panel: switches the sources on and off, picks the serial port and the sensor site,
/// edits the score's multiplier, shows the live score as a chart and each link's state and health,
/// and starts the game the feedback state names. Opening after a game closes the sample log, saves
/// the progress, stops every source and clears the chart.
/// </summary>
public class SensorMenuPanel : Component
{
    public GameObject? BoxToogleBL, BoxToogleWifi, BoxToogleSites, BoxSocket, BoxFile, BoxUSB, BoxSimulation, InputPointsMultiplier;
    public GameObject? LabelToogleUSB, LabelToogleBL, LabelToogleFile, LabelToogleWifi, LabelToogleWifiScan, LabelToogleSimul, LabelToogleSocket;
    public GameObject? DropdownAvaliablePorts;
    public string[] StringAvaliablePorts = [];
    public LineChart? GraphRatio;

    public const string ChartCategory = "POINTS";

    /// <summary>Texts the panel keeps up to date (set by the scene).</summary>
    public UiText? StartLabel, GameStatusText, ScoreText, RatioText, SamplesText, PortHint;
    /// <summary>Something the user must know about their data (progress reset, recording off).</summary>
    public UiText? NoticeText;
    /// <summary>The notices shown, newest last.</summary>
    public readonly List<string> Notices = new();
    public InputField? HostField, PortField;
    /// <summary>The multiplier's caption, which says what the field takes while its text is unusable, and the ring that marks the field then.</summary>
    public UiText? MultiplierLabel;
    public GameObject? MultiplierMark;
    /// <summary>The simulation's loop switch (a setting): its caption says whether the trace starts again at its end.</summary>
    public UiText? LoopLabel;
    public UiImage? LoopButton;

    /// <summary>Switches the simulation's looping on or off and keeps the choice in the settings.</summary>
    public void ToggleLoop()
    {
        var settings = AppSettings.Current;
        settings.LoopSimulation = !settings.LoopSimulation;
        settings.Save();
        Log.Info(settings.LoopSimulation ? "The simulation loops" : "The simulation plays once");
    }

    /// <summary>The input mode's caption and its three choices (by mode), the one in use marked.</summary>
    public UiText? InputModeLabel;
    public readonly Dictionary<string, UiImage> InputModeButtons = new();

    /// <summary>Plays the games this way from now on, and keeps the choice in the settings.</summary>
    public void ChooseInputMode(string mode)
    {
        Global.InputModes.Choose(mode);
        Log.Info($"The games play in input mode \"{mode}\"");
    }

    /// <summary>What the caption says of a mode, and of one given for this run only.</summary>
    public static string InputModeCaption(string mode, bool forThisRun) => (mode switch
    {
        Global.InputModes.Keyboard => "Games play on the keys",
        Global.InputModes.Sensor => "Games play on the sensor",
        _ => "Games: sensor while a source runs, else keys",
    }) + (forThisRun ? " (this run only)" : "");

    /// <summary>A readout with nothing read yet in this session.</summary>
    public const string NoValue = "\u2013";
    public const string MultiplierCaption = "Score multiplier";
    public const string MultiplierNotANumber = "Type a number, like 0.3";
    public const string MultiplierZero = "0 is not used; try 0.3";
    public readonly Dictionary<string, (UiText Status, UiText Health)> LinkTexts = new();

    InputField? multiplierField;
    Dropdown? portList;
    string? lastUnreadable;
    int shownPortIndex = -1;
    int shownSession = -1;

    static AppProtocol P => AppProtocol.Instance ??= new AppProtocol();
    static SensorManager? Manager => SensorManager.instance is { IsDestroyed: false } m ? m : null;

    protected override void OnCreate()
    {
        if (AppProtocol.Instance == null) SensorManager.CreateSingletons();
        multiplierField = InputPointsMultiplier?.GetComponentInChildren<InputField>(true);
        portList = DropdownAvaliablePorts?.GetComponent<Dropdown>();
        if (OperatingSystem.IsAndroid())
        {
            BoxSocket?.SetActive(false);
            BoxFile?.SetActive(false);
            StringAvaliablePorts = ["OTG"];
            portList?.ClearOptions();
            portList?.AddOptions(StringAvaliablePorts);
        }
        else
        {
            BoxToogleBL?.SetActive(false);
            BoxToogleWifi?.SetActive(false);
            FillPorts();
        }
        portList?.RefreshShownValue();
        multiplierField?.SetTextWithoutNotify(P.inputPointsMultiplier.ToString(CultureInfo.InvariantCulture));
        var settings = AppSettings.Current;
        HostField?.SetTextWithoutNotify(settings.TcpHost);
        PortField?.SetTextWithoutNotify(settings.TcpPort.ToString(CultureInfo.InvariantCulture));
        HostField?.OnEndEdit.AddListener(_ => ApplyTcpAddress());
        PortField?.OnEndEdit.AddListener(_ => ApplyTcpAddress());
        portList?.OnValueChanged.AddListener(PortChosen);
    }

    protected override void OnStart()
    {
        var p = P;
        // Back from a mission: it is closed and saved, and its sources stop. Back from free play the
        // progress is left alone and a running source goes on, its chart with it.
        if (GameRun.FinishMission())
        {
            Manager?.StopAll();
            GraphRatio?.ClearCategory(ChartCategory);
        }
        if (p.CurrentGameSceneName == "Dam")
        {
            BoxToogleSites?.SetActive(false);
            BoxFile?.SetActive(false);
            BoxUSB?.SetActive(false);
            BoxSimulation?.SetActive(false);
            InputPointsMultiplier?.SetActive(false);
            BoxToogleWifi?.SetActive(false);
        }
        // A fresh panel starts from clean windows; one that a running source comes back to keeps them,
        // with the simulation's queued trace and the sample count its log goes on with.
        if (!p.IsSensorStarted) p.Clear();
        TakeNotices();
        // Opened on its own (the program's start): the manager makes the application whole around
        // this panel instead of building it again.
        (Manager ?? SensorManager.Boot(Host)).TakePendingReplays();
    }

    protected override void OnUpdate()
    {
        var p = P;
        ShowLabel(BoxToogleBL, LabelToogleBL, p.IsBL);
        ShowLabel(BoxSimulation, LabelToogleSimul, p.IsSimulation);
        ShowLabel(BoxFile, LabelToogleFile, p.IsFile);
        ShowLabel(BoxToogleWifi, LabelToogleWifi, p.IsWifi);
        ShowLabel(BoxSocket, LabelToogleSocket, p.IsSocket);
        ShowLabel(BoxUSB, LabelToogleUSB, p.IsUSB);
        BoxToogleSites?.SetActive(p.IsBL || p.IsUSB || p.IsWifi);
        ReadMultiplier();
        if (!OperatingSystem.IsAndroid() && portList != null && portList.Value < StringAvaliablePorts.Length)
            p.COMPORT = StringAvaliablePorts[portList.Value];
        if (Input.DroppedFiles.Count > 0) Manager?.ReadDroppedFiles(Input.DroppedFiles);
        ShowStatus();
        if (!string.Equals(LoggerManager.Instance?.LogProblem, shownLogProblem, StringComparison.Ordinal)) RefreshNotices();
    }

    static void ShowLabel(GameObject? box, GameObject? label, bool on)
    {
        if (box == null || !box.ActiveSelf || label == null) return;
        label.GetComponent<Animator>()?.Play(on ? "Selected" : "Normal");
    }

    /// <summary>Takes the multiplier from its field; text that does not read is reported once and changes nothing.</summary>
    void ReadMultiplier()
    {
        if (multiplierField == null) return;
        var text = multiplierField.Text;
        if (!NumberText.TryParse(text.AsSpan().Trim(), out double v))
        {
            // Reported when the text changes, not on every frame it stays unreadable.
            if (text != lastUnreadable) Log.Info(string.Format(CultureInfo.InvariantCulture, "Unable to parse '{0}'.", LogText.Outside(text)));
            lastUnreadable = text;
            MarkMultiplier(MultiplierNotANumber);
            return;
        }
        lastUnreadable = null;
        if (v == 0)
        {
            MarkMultiplier(MultiplierZero);
            return;
        }
        MarkMultiplier(null);
        P.inputPointsMultiplier = v;
    }

    /// <summary>Rings the field and says what it takes, or (null) shows the plain caption again.</summary>
    void MarkMultiplier(string? problem)
    {
        if (MultiplierMark != null && MultiplierMark.ActiveSelf != (problem != null)) MultiplierMark.SetActive(problem != null);
        if (MultiplierLabel == null) return;
        Set(MultiplierLabel, problem ?? MultiplierCaption);
        MultiplierLabel.Color = problem != null ? Global.Theme.Panel.Alarm : Global.Theme.Panel.Muted;
    }

    string? progressNotice, shownLogProblem;

    /// <summary>The progress file's notice (shown by the first panel that opens) and, while it lasts, why nothing can be recorded.</summary>
    void TakeNotices()
    {
        progressNotice = LoggerManager.Instance?.TakeNotice();
        if (progressNotice != null) Log.Warning(progressNotice);
        RefreshNotices();
    }

    void RefreshNotices()
    {
        shownLogProblem = LoggerManager.Instance?.LogProblem;
        Notices.Clear();
        if (progressNotice != null) Notices.Add(progressNotice);
        if (DataFolder.Problem is { } folder) Notices.Add(folder);
        else if (LoggerManager.FolderInUse) Notices.Add(FolderLock.InUseText);
        else if (shownLogProblem != null) Notices.Add($"The sample log could not be written ({shownLogProblem}); samples are not recorded until a source is switched on again.");
        if (NoticeText == null) return;
        NoticeText.Text = string.Join("\n", Notices);
        // The row takes room only while there is something to say.
        NoticeText.Transform.Parent?.GameObject.SetActive(Notices.Count > 0);
    }

    public void GoToGameMenu()
    {
        var p = P;
        var name = p.CurrentGameSceneName;
        if (!Host.HasScene(name))
        {
            if (Manager != null) Manager.GameStatus = $"No such game scene: \"{name}\"";
            if (GameStatusText != null) GameStatusText.Text = $"No such game scene: \"{name}\"";
            Log.Warning($"The start control names scene \"{name}\", which this build does not have.");
            return;
        }
        // A game opened from here is free play; a screen of the training flow (the journeys) is just opened.
        if (FlowScenes.IsGame(name)) GameRun.StartFreePlay(name, FlowScenes.SensorPanel);
        Host.LoadScene(name);
    }

    /// <summary>
    /// The chart is drained every frame, after the sources' routines have read what came in it: a
    /// tenth of a second between drains (with the source's own twentieth between reads) would keep a
    /// sample off the chart's edge for up to a quarter of a second, which a person watching their own
    /// signal notices, and a drain before the reads would keep it off for a frame more.
    /// </summary>
    protected override void OnLateUpdate()
    {
        if (GameObject.ActiveSelf) UpdateChart();
    }

    /// <summary>Moves every waiting sample into the chart: the score clamped to [-1, 1]; a score that is not a number is left out.</summary>
    public void UpdateChart()
    {
        var queue = P.SensorQueueData;
        while (queue.Count > 0)
        {
            var record = queue.Dequeue();
            double y = record.scores;
            if (double.IsNaN(y)) continue;
            y = Math.Clamp(y, -1, 1);
            GraphRatio?.AddPoint(ChartCategory, record.timestamp, y, 1f);
        }
    }

    // ------------------------------------------------------------------ desktop links

    /// <summary>Marks a remembered port that is not there now.</summary>
    public const string MissingMark = " (missing)";

    /// <summary>
    /// The ports the system lists, and the one the settings remember when the system does not list it:
    /// as it is when the device exists (a link the system does not list), marked as missing when it does not.
    /// </summary>
    void FillPorts()
    {
        var names = SerialDevice.PortNames().ToList();
        var shown = new List<string>(names);
        int present = names.Count;
        var saved = AppSettings.Current.SerialPort;
        if (!string.IsNullOrEmpty(saved) && !names.Contains(saved))
        {
            names.Add(saved);
            shown.Add(!OperatingSystem.IsWindows() && SerialDevice.PortExists(saved) ? saved : saved + MissingMark);
        }
        StringAvaliablePorts = names.ToArray();
        if (portList == null) return;
        portList.ClearOptions();
        portList.AddOptions(shown);
        int index = Array.IndexOf(StringAvaliablePorts, saved);
        portList.SetValueWithoutNotify(index < 0 ? 0 : index);
        shownPortIndex = portList.Value;
        if (PortHint != null) PortHint.Text = present == 0 ? "none found" : string.Create(CultureInfo.InvariantCulture, $"{present} port{(present == 1 ? "" : "s")} found");
    }

    /// <summary>Lists the ports again (a sensor plugged in after the panel opened).</summary>
    public void RefreshPorts()
    {
        if (!OperatingSystem.IsAndroid()) FillPorts();
    }

    void PortChosen(int index)
    {
        if (index == shownPortIndex || index < 0 || index >= StringAvaliablePorts.Length) return;
        shownPortIndex = index;
        var settings = AppSettings.Current;
        settings.SerialPort = StringAvaliablePorts[index];
        settings.Save();
    }

    /// <summary>Takes the TCP address from its fields into the client and the settings; unusable text is put back.</summary>
    public void ApplyTcpAddress()
    {
        var settings = AppSettings.Current;
        var host = HostField?.Text.Trim() ?? settings.TcpHost;
        bool portOk = int.TryParse(PortField?.Text.Trim() ?? "", NumberStyles.None, CultureInfo.InvariantCulture, out int port) && port is >= 1 and <= 65535;
        if (host.Length == 0) host = settings.TcpHost;
        if (!portOk) port = settings.TcpPort;
        HostField?.SetTextWithoutNotify(host);
        PortField?.SetTextWithoutNotify(port.ToString(CultureInfo.InvariantCulture));
        if (host == settings.TcpHost && port == settings.TcpPort) return;
        settings.TcpHost = host;
        settings.TcpPort = port;
        settings.Save();
        if (Manager?.tCPControl is { } tcp)
        {
            tcp.IPAddress = host;
            tcp.Port = port;
        }
    }

    // ------------------------------------------------------------------ texts

    void ShowStatus()
    {
        var m = Manager;
        var p = P;
        double now = Time.UnscaledSinceStart;
        if (m != null)
        {
            Show(m.SimulationLink, now);
            Show(m.FileLink, now);
            Show(m.SocketLink, now);
            Show(m.SerialLink, now);
            Show(m.BluetoothLink, now);
            Show(m.WifiLink, now);
            Set(GameStatusText, m.GameStatus);
        }
        if (m != null && m.Session != shownSession)
        {
            // A new session draws from a clean chart, not joined to the last one's line.
            if (shownSession >= 0) GraphRatio?.ClearCategory(ChartCategory);
            shownSession = m.Session;
        }
        if (!string.Equals(startFor, p.CurrentGameSceneName, StringComparison.Ordinal))
        {
            startFor = p.CurrentGameSceneName;
            Set(StartLabel, FlowScenes.StartText(startFor));
        }
        string mode = Global.InputModes.Current;
        bool runOnly = Global.InputModes.ForThisRun != null;
        if (mode != shownMode || runOnly != shownRunOnly)
        {
            (shownMode, shownRunOnly) = (mode, runOnly);
            Set(InputModeLabel, InputModeCaption(mode, runOnly));
            foreach (var (choice, image) in InputModeButtons) image.Color = choice == mode ? Global.Theme.Panel.AccentDeep : Global.Theme.Panel.Calm;
        }
        bool loop = AppSettings.Current.LoopSimulation;
        Set(LoopLabel, loop ? "Loop: on" : "Loop: off");
        if (LoopButton != null) LoopButton.Color = loop ? Global.Theme.Panel.AccentDeep : Global.Theme.Panel.Calm;
        // The score and ratio keep their last values between sessions; until this one has read a
        // line they belong to another, so the readouts show none.
        bool fresh = p.dataCounts > 0;
        // Texts are made only when what they show changes: an idle panel allocates nothing a frame.
        if (fresh != shownFresh || p.InputProgress != shownScore || p.Ratio != shownRatio || p.dataCounts != shownCount)
        {
            (shownFresh, shownScore, shownRatio, shownCount) = (fresh, p.InputProgress, p.Ratio, p.dataCounts);
            Set(ScoreText, fresh ? p.InputProgress.ToString("0.00", CultureInfo.InvariantCulture) : NoValue);
            Set(RatioText, fresh ? p.Ratio.ToString("0.0", CultureInfo.InvariantCulture) : NoValue);
            Set(SamplesText, p.dataCounts.ToString(CultureInfo.InvariantCulture));
        }
    }

    string? startFor, shownMode;
    bool shownFresh = true, shownRunOnly;
    double shownScore = double.NaN, shownRatio = double.NaN;
    long shownCount = -1;

    void Show(LinkStatus link, double now)
    {
        if (!LinkTexts.TryGetValue(link.Name, out var t)) return;
        if (t.Status != null && !string.Equals(t.Status.Text, link.Text, StringComparison.Ordinal))
        {
            t.Status.Text = link.Text;
            if (t.Status.Truncated) LogShortened(link);
        }
        Set(t.Health, link.State == LinkState.Off ? "" : link.Health.Describe(now));
    }

    readonly Dictionary<string, string> shortenedLogged = new();

    /// <summary>
    /// A status too long for its card is shortened there; the log gets it whole. A text that differs
    /// only in its counts (lines played, the next retry) is not written again.
    /// </summary>
    void LogShortened(LinkStatus link)
    {
        var shape = WithoutDigits(link.Text);
        if (shortenedLogged.TryGetValue(link.Name, out var last) && last == shape) return;
        shortenedLogged[link.Name] = shape;
        Log.Info($"{link.Name}: {LogText.Outside(link.Text, 1000)}");
    }

    static string WithoutDigits(string s)
    {
        var sb = new System.Text.StringBuilder(s.Length);
        foreach (char c in s) if (!char.IsAsciiDigit(c)) sb.Append(c);
        return sb.ToString();
    }

    static void Set(UiText? t, string text)
    {
        if (t != null && !string.Equals(t.Text, text, StringComparison.Ordinal)) t.Text = text;
    }
}
