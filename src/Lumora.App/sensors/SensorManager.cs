using System.Collections;
using Lumora.Engine;

namespace Lumora;

/// <summary>
/// Starts the application and owns the sensor sources. It lives on an object kept across scene
/// loads (with the TCP client beside it), offers one start, stop and toggle per source for the
/// sensor panel, runs the reading routine of every active source between frames, and copies time
/// and points into the current mission every frame while a game runs.
/// </summary>
public partial class SensorManager : Component
{
    public Routine? routineSimulation;
    public Routine? routineUSB;
    public Routine? routineBLE;
    public Routine? routineSocket;
    public Routine? routineWifi;
    public Routine? routineWifiScan;
    public Routine? routineFile;
    public static SensorManager? instance;
    public TCPControl? tCPControl;
    /// <summary>The serial port of the desktop USB source; absent until that source starts.</summary>
    public SerialDevice? spDevice;

    /// <summary>The line every stop hands to the device parser: twelve zero fields.</summary>
    public const string StopLine = "0|0|0|0|0|0|0|0|0|0|0|0";
    public const string ObjectName = "SensorManager";

    /// <summary>What the panel shows for each source.</summary>
    public readonly LinkStatus SimulationLink = new("Simulation");
    public readonly LinkStatus FileLink = new("File");
    public readonly LinkStatus SocketLink = new("TCP");
    public readonly LinkStatus SerialLink = new("Serial");
    public readonly LinkStatus BluetoothLink = new("Bluetooth LE");
    public readonly LinkStatus WifiLink = new("WiFi");
    /// <summary>Counts the sessions begun: a source switched on while none was reading starts one.</summary>
    public int Session { get; private set; }
    /// <summary>Why the last game could not start, or empty.</summary>
    public string GameStatus { get; internal set; } = "";

    long socketLinesSeen, socketSkippedBefore;
    long serialLinesSeen;
    /// <summary>Tries to bring a lost TCP link or serial port back while its source stays switched on.</summary>
    internal readonly RetryPlan SocketRetry = new();
    internal readonly RetryPlan SerialRetry = new();
    /// <summary>The last site chosen for the serial sensor; sent again when its port comes back.</summary>
    string? serialSite;

    static AppProtocol P => AppProtocol.Instance ??= new AppProtocol();
    double Now => Host.Time.UnscaledSinceStart;

    /// <summary>
    /// Starts the application in a host: makes the kept object with the TCP client and the manager,
    /// whose start-up opens the sensor panel. Does nothing when a manager already runs in this host.
    /// </summary>
    public static SensorManager Boot(EngineHost host)
    {
        var existing = host.FindComponent<SensorManager>();
        if (existing != null) return existing;
        var go = new GameObject(ObjectName, host.KeptScene);
        go.AddComponent<TCPControl>();
        return go.AddComponent<SensorManager>();
    }

    /// <summary>
    /// Creates the two process-wide singletons, the feedback state and then the records manager
    /// (which loads the progress file or builds the default model).
    /// </summary>
    public static void CreateSingletons()
    {
        AppProtocol.Instance = new AppProtocol();
        LoggerManager.Instance = new LoggerManager();
    }

    protected override void OnCreate()
    {
        bool duplicate = false;
        if (instance == null || instance.IsDestroyed) instance = this;
        else if (instance != this)
        {
            duplicate = true;
            Destroy(GameObject);
        }
        if (!GameObject.IsDestroyed) Host.DontDestroyOnLoad(GameObject);
        Host.RunInBackground = true;
        if (LoggerManager.Instance == null) CreateSingletons();
        if (OperatingSystem.IsAndroid())
        {
            UsbControl.Init();
            BleControl.Init();
        }
        else
        {
            PrepareFilePicker();
            tCPControl = instance.GetComponent<TCPControl>();
        }
        // Booted by a sensor panel that already shows the Life target (the program's usual start), the
        // panel is not built a second time; any other start opens it.
        if (Host.ActiveSceneName == FlowScenes.SensorPanel && P.CurrentGameSceneName == "Life" && !duplicate) GameStatus = "";
        else LoadLIFE();
        // A duplicate's object is already gone, so only the kept manager pings.
        if (!duplicate && !GameObject.IsDestroyed) StartRoutine(StartupPing.Run(AppSettings.Current.PingHost));
        if (!duplicate) Listen.GameSoundscape.Attach(Host);
    }

    protected override void OnDestroy()
    {
        StopAll();
        CloseSerialPort();
        if (instance == this) instance = null;
    }

    // A mission's time and points are copied into its record by the run's own clock (GameRun), which
    // counts real time only while the game runs unpaused.
    protected override void OnUpdate() => WatchLinks();

    // ------------------------------------------------------------------ scenes

    public void LoadLIFE()
    {
        P.CurrentGameSceneName = "Life";
        LoadSceneIfPresent(FlowScenes.SensorPanel);
    }

    public void LoadDAM()
    {
        P.CurrentGameSceneName = "Dam";
        LoadSceneIfPresent(FlowScenes.SensorPanel);
    }

    public void LoadJOURNEY()
    {
        P.CurrentGameSceneName = "MenuJourney";
        LoadSceneIfPresent("MenuJourney");
    }

    public void ShowLandscape() => Host.Screen.Orientation = ScreenOrientation.Landscape;

    /// <summary>Loads a scene by name; a scene this build does not have is reported instead of failing.</summary>
    internal bool LoadSceneIfPresent(string name)
    {
        if (!Host.HasScene(name))
        {
            GameStatus = $"No such game scene: \"{name}\"";
            Log.Warning($"Scene \"{name}\" is not part of this build; it cannot be opened.");
            return false;
        }
        GameStatus = "";
        Host.LoadScene(name);
        return true;
    }

    // ------------------------------------------------------------------ toggles

    public void ToogleFile()
    {
        P.IsFile = !P.IsFile;
        if (P.IsFile) OpenFile();
        else StopFile();
    }

    public void ToogleSimulation()
    {
        StopProtocol();
        if (P.IsSimulation) StopSimulation();
        else StartSimulation();
    }

    public void ToogleSocket()
    {
        if (P.IsSocket) StopSocket();
        else StartSocket();
    }

    public void ToogleBluetooth()
    {
        if (P.IsBL) StopBluetooth();
        else StartBluetooth();
    }

    public void ToogleSerial()
    {
        if (P.IsUSB) StopSerial();
        else StartSerial();
    }

    public void ToogleWifi()
    {
        if (P.IsWifi) StopWifi();
        else StartWifi();
    }

    public void StartWifiScan()
    {
        WifiControl.Init();
        P.IsWifiScan = true;
        routineWifiScan = StartRoutine(WifiScanRoutine());
        WifiLink.Set(LinkState.Waiting, OperatingSystem.IsAndroid() ? "Looking for a WiFi sensor" : "WiFi sensors are reached through the Android app");
    }

    // ------------------------------------------------------------------ protocol

    /// <summary>
    /// A source switched on while none reads begins a new session: the windows, queues and the count of
    /// the last one are emptied, so the new log's first samples are not filtered with the old source's
    /// readings and the panel starts a clean chart. Lines already queued for replay are kept.
    /// </summary>
    void BeginSession()
    {
        var p = P;
        if (p.IsSensorStarted) return;
        var queued = p.SavedLogFile.Count > 0 ? p.SavedLogFile.ToArray() : null;
        p.Clear();
        if (queued != null) foreach (var line in queued) p.SavedLogFile.Enqueue(line);
        Session++;
    }

    /// <summary>Opens a new sample log.</summary>
    public void StartProtocol() => LoggerManager.Instance?.CreateLogFile();

    /// <summary>Ends every reading routine at its next step and hands the all-zero line to the device parser.</summary>
    public void StopProtocol()
    {
        P.IsSensorStarted = false;
        P.SetProtocol(StopLine);
    }

    /// <summary>Stops every source that is on: USB, Bluetooth LE, WiFi, socket, file, simulation.</summary>
    public void StopAll()
    {
        var p = AppProtocol.Instance;
        if (p == null) return;
        if (p.IsUSB) StopSerial();
        if (p.IsBL) StopBluetooth();
        if (p.IsWifi) StopWifi();
        if (p.IsSocket) StopSocket();
        if (p.IsFile) StopFile();
        if (p.IsSimulation) StopSimulation();
    }

    // ------------------------------------------------------------------ simulation

    public void StartSimulation()
    {
        BeginSession();
        P.IsSensorStarted = true;
        P.IsSimulation = true;
        FillSimulation();
        SimulationLink.Health.Reset(Now);
        int total = P.SavedLogFile.Count;
        int pass = 1;
        SimulationLink.Set(LinkState.Receiving, $"Simulation running: {total} lines to play");
        string seconds = (total * StreamInterval).ToString("0", System.Globalization.CultureInfo.InvariantCulture);
        routineSimulation = StartRoutine(FileRoutine(SimulationLink, $"Simulation ended: its {seconds} s trace played through. Loop plays it again",
            left => pass == 1 ? $"Simulation running: {left} of {total} lines left" : $"Simulation looping, pass {pass}: {left} of {total} lines left",
            // Asked at the trace's end, and again while it idles there, so switching Loop on then plays it again.
            // A game never sees it run dry: during one the trace starts again whatever the setting.
            () =>
            {
                if (!AppSettings.Current.LoopSimulation && GameRun.Kind == GameRun.RunKind.None) return false;
                FillSimulation();
                pass++;
                return true;
            }));
    }

    public void StopSimulation()
    {
        StopProtocol();
        P.IsSimulation = false;
        StopRoutine(routineSimulation);
        SimulationLink.Set(LinkState.Off, "Off");
    }

    /// <summary>
    /// One Bioera line per value of the simulation table, in order: "0" and ten copies of the value,
    /// written with the invariant culture (an Arabic or Persian decimal sign would make every line unreadable).
    /// </summary>
    void FillSimulation()
    {
        var p = P;
        bool log = Log.IsEnabled(LogLevel.Information);
        foreach (double v in p.BioeraArray)
        {
            var line = BioeraLine(v.ToString("G15", System.Globalization.CultureInfo.InvariantCulture));
            if (log) Log.Detail(line);
            p.SavedLogFile.Enqueue(line);
        }
    }

    /// <summary>"0" followed by ten copies of the value, joined with '|'.</summary>
    internal static string BioeraLine(string value)
    {
        var sb = new System.Text.StringBuilder(2 + 11 * (value.Length + 1));
        sb.Append('0');
        for (int i = 0; i < 10; i++) sb.Append('|').Append(value);
        return sb.ToString();
    }

    // ------------------------------------------------------------------ file

    public void StartFile()
    {
        BeginSession();
        StartProtocol();
        P.IsSensorStarted = true;
        P.IsFile = true;
        FileLink.Health.Reset(Now);
        if (routineFile != null) StopRoutine(routineFile);
        if (Recording is { } recording) routineFile = StartRoutine(RecordingRoutine(recording));
        else
        {
            // Lines put in the replay queue by hand; no file behind them.
            FileLink.Set(LinkState.Waiting, P.SavedLogFile.Count > 0 ? $"Replaying {P.SavedLogFile.Count} lines" : "No file loaded");
            routineFile = StartRoutine(FileRoutine(FileLink, "Replay finished; idle until stopped", left => $"Replaying, {left} left"));
        }
    }

    public void StopFile()
    {
        StopProtocol();
        P.IsFile = false;
        if (routineFile != null) StopRoutine(routineFile);
        CloseRecording();
        FileLink.Set(LinkState.Off, "Off");
    }

    // ------------------------------------------------------------------ socket

    public void StartSocket()
    {
        BeginSession();
        StartProtocol();
        P.IsSensorStarted = true;
        P.IsSocket = true;
        SocketLink.Health.Reset(Now);
        SocketRetry.Reset();
        var tcp = tCPControl;
        if (tcp == null)
        {
            SocketLink.Set(LinkState.Problem, "The TCP link is not available in this build");
        }
        else
        {
            socketLinesSeen = tcp.ReceivedLines;
            socketSkippedBefore = tcp.SkippedLines;
            if (tcp.socketConnection == null || !tcp.IsConnected) tcp.ConnectToTcpServer();
            routineSocket = StartRoutine(SocketRoutine());
        }
    }

    public void StopSocket()
    {
        StopProtocol();
        P.IsSocket = false;
        if (routineSocket != null) StopRoutine(routineSocket);
        SocketRetry.Reset();
        tCPControl?.CloseConnection();
        SocketLink.Set(LinkState.Off, "Off");
    }

    // ------------------------------------------------------------------ Bluetooth LE

    public void StartBluetooth()
    {
        BeginSession();
        StartProtocol();
        P.IsSensorStarted = true;
        BleControl.Start();
        P.IsBL = true;
        BluetoothLink.Health.Reset(Now);
        BluetoothLink.Set(LinkState.Waiting, OperatingSystem.IsAndroid() ? "Bluetooth LE on; choose a site" : "Bluetooth LE sensors are reached through the Android app");
        routineBLE = StartRoutine(BleRoutine());
    }

    public void StopBluetooth()
    {
        StopProtocol();
        P.IsBL = false;
        StopRoutine(routineBLE);
        BleControl.Stop();
        BluetoothLink.Set(LinkState.Off, "Off");
    }

    // ------------------------------------------------------------------ USB serial

    public void StartSerial()
    {
        BeginSession();
        StartProtocol();
        P.IsSensorStarted = true;
        P.IsUSB = true;
        SerialLink.Health.Reset(Now);
        SerialRetry.Reset();
        serialSite = null;
        if (OperatingSystem.IsAndroid())
        {
            UsbControl.Start();
            SerialLink.Set(LinkState.Waiting, "USB on; choose a site to start");
            return;
        }
        OpenSerialPort();
    }

    public void StopSerial()
    {
        StopProtocol();
        P.IsUSB = false;
        StopSerialRoutines();
        SerialRetry.Reset();
        serialSite = null;
        if (OperatingSystem.IsAndroid()) UsbControl.Stop();
        else CloseSerialPort();
        SerialLink.Set(LinkState.Off, "Off");
    }

    /// <summary>
    /// Opens the chosen port. A port that is missing or cannot be opened is tried again by itself, with
    /// a growing pause, while the source stays switched on; only "no port chosen" ends the source.
    /// </summary>
    void OpenSerialPort()
    {
        var name = P.COMPORT;
        if (string.IsNullOrWhiteSpace(name))
        {
            EndSerial("No serial port chosen");
            return;
        }
        if (spDevice is { IsOpen: true } open && open.PortName == name)
        {
            SerialLink.Set(LinkState.Waiting, $"Port {name} open; choose a site to start");
            return;
        }
        TryOpenSerial(name);
    }

    bool TryOpenSerial(string name)
    {
        CloseSerialPort();
        string why;
        // Opening a missing device reports "access denied" on some systems; say what is wrong.
        if (!SerialDevice.PortExists(name)) why = $"No port {name}";
        else
        {
            try
            {
                spDevice = SerialDevice.Open(name);
                serialLinesSeen = 0;
                serialNoise = 0;
                serialNoiseShown = false;
                Log.Info($"Serial port {name} open at {SerialDevice.BaudRate.ToString(System.Globalization.CultureInfo.InvariantCulture)} baud");
                if (SerialRetry.Tries > 0 && serialSite != null)
                {
                    // The sensor came back from a power cycle: it needs its site and start command again.
                    spDevice.Write(serialSite + "\n");
                    StartReadingSensor();
                    SerialLink.Set(LinkState.Waiting, $"Port {name} back; reading site {SiteName(serialSite)}");
                }
                else SerialLink.Set(LinkState.Waiting, SerialRetry.Tries > 0 ? $"Port {name} back; choose a site to start" : $"Port {name} open; choose a site to start");
                SerialRetry.Reset();
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or PlatformNotSupportedException)
            {
                Log.Warning($"Serial port {name} cannot be opened: {e.Message}");
                why = $"Cannot open port {name}: {e.Message}";
            }
        }
        SerialRetry.Plan(Now);
        SerialLink.Set(LinkState.Problem, why + "; " + SerialRetry.Describe());
        return false;
    }

    void CloseSerialPort()
    {
        var d = spDevice;
        spDevice = null;
        d?.Close();
    }

    // Every SetSite starts one more USB routine; all of them end with the source.
    readonly List<Routine> usbRoutines = new();

    void StopSerialRoutines()
    {
        foreach (var r in usbRoutines) StopRoutine(r);
        usbRoutines.Clear();
        if (routineUSB != null) StopRoutine(routineUSB);
    }

    /// <summary>
    /// Ends the USB source when its link failed (no port, port lost) with a text saying why. Other
    /// sources keep running; with none left the all-zero line closes the protocol as a stop does.
    /// </summary>
    void EndSerial(string why)
    {
        P.IsUSB = false;
        StopSerialRoutines();
        CloseSerialPort();
        if (!P.IsBL && !P.IsWifi && !P.IsSocket && !P.IsFile && !P.IsSimulation) StopProtocol();
        SerialLink.Set(LinkState.Problem, why);
    }

    // ------------------------------------------------------------------ WiFi

    public void StartWifi()
    {
        BeginSession();
        StartProtocol();
        P.IsSensorStarted = true;
        WifiControl.Start();
        P.IsWifi = true;
        WifiLink.Health.Reset(Now);
        WifiLink.Set(LinkState.Waiting, OperatingSystem.IsAndroid() ? "WiFi on; choose a site" : "WiFi sensors are reached through the Android app");
        routineWifi = StartRoutine(WifiRoutine());
    }

    public void StopWifi()
    {
        StopProtocol();
        P.IsWifi = false;
        StopRoutine(routineWifi);
        WifiLink.Set(LinkState.Off, "Off");
    }

    // ------------------------------------------------------------------ sites

    /// <summary>Selects the sensor site ("l", "c" or "r") on the active device link and starts reading it.</summary>
    public void SetSite(string s)
    {
        P.Clear();
        if (P.IsUSB)
        {
            if (OperatingSystem.IsAndroid()) UsbControl.Write(s + "\n");
            else
            {
                // Lines sent before the sensor knew its site are not part of the session.
                spDevice?.DiscardPending();
                spDevice?.Write(s + "\n");
            }
            serialSite = s;
            StartReadingSensor();
            routineUSB = StartRoutine(UsbRoutine());
            usbRoutines.Add(routineUSB);
            if (spDevice is { IsOpen: true } d) SerialLink.Set(LinkState.Waiting, $"Reading {d.PortName}, site {SiteName(s)}");
        }
        if (P.IsBL && OperatingSystem.IsAndroid())
        {
            BleControl.Write("t\n");
            BleControl.Write(s + "\n");
        }
        if (P.IsWifi && OperatingSystem.IsAndroid())
        {
            BleControl.Write("t\n");
            WifiControl.Write(s + "\n");
        }
    }

    static string SiteName(string s) => s switch { "l" => "left", "c" => "centre", "r" => "right", _ => s };

    /// <summary>Sends the start command "t\n" to the active device link.</summary>
    public void StartReadingSensor()
    {
        if (OperatingSystem.IsAndroid())
        {
            if (P.IsUSB) UsbControl.Write("t\n");
            if (P.IsBL) BleControl.Write("t\n");
        }
        else if (P.IsUSB) spDevice?.Write("t\n");
    }

    // ------------------------------------------------------------------ per frame

    /// <summary>
    /// Brings the status texts up to date with the links that run on their own threads, and tries a
    /// lost TCP link or serial port again (0.5 s, doubling to 10 s) while its source stays switched on.
    /// </summary>
    void WatchLinks()
    {
        var p = AppProtocol.Instance;
        if (p == null) return;
        double now = Now;
        var tcp = tCPControl;
        if (p.IsSocket && tcp != null) WatchSocket(tcp, now);
        if (p.IsUSB && !OperatingSystem.IsAndroid()) WatchSerial(now);
    }

    void WatchSocket(TCPControl tcp, double now)
    {
        long seen = tcp.ReceivedLines;
        bool fresh = seen > socketLinesSeen;
        if (fresh) SocketLink.Health.Add(now, (int)Math.Min(int.MaxValue, seen - socketLinesSeen));
        socketLinesSeen = seen;
        SocketLink.Health.Skipped = tcp.SkippedLines - socketSkippedBefore;
        var phase = tcp.Phase;
        if (phase is TCPControl.LinkPhase.Disconnected or TCPControl.LinkPhase.Failed)
        {
            if (SocketRetry.DueAt == null) SocketRetry.Plan(now);
            if (SocketRetry.TakeDue(now))
            {
                tcp.ConnectToTcpServer();
                phase = tcp.Phase;
            }
            else
            {
                SocketLink.Set(LinkState.Problem, tcp.StatusText + "; " + SocketRetry.Describe());
                return;
            }
        }
        // Healthy again once the tool delivers, not merely accepts: one that hangs up at once keeps the pauses growing.
        if (phase == TCPControl.LinkPhase.Connected && fresh) SocketRetry.Reset();
        var state = phase switch
        {
            TCPControl.LinkPhase.Connected => seen > 0 && SocketLink.Health.SecondsSinceLast(now) < 2 ? LinkState.Receiving : LinkState.Waiting,
            TCPControl.LinkPhase.Connecting => LinkState.Waiting,
            TCPControl.LinkPhase.Idle => LinkState.Waiting,
            _ => LinkState.Problem,
        };
        var text = tcp.StatusText;
        if (SocketRetry.Tries > 0) text += string.Format(System.Globalization.CultureInfo.InvariantCulture, " (retry {0})", SocketRetry.Tries);
        SocketLink.Set(state, text);
    }

    void WatchSerial(double now)
    {
        if (spDevice is { Lost: true } d)
        {
            string why = $"Port {d.PortName} lost: {d.LostReason}";
            CloseSerialPort();
            SerialRetry.Plan(now);
            SerialLink.Set(LinkState.Problem, why + "; " + SerialRetry.Describe());
            return;
        }
        if (spDevice == null && SerialRetry.TakeDue(now))
        {
            var name = P.COMPORT;
            if (string.IsNullOrWhiteSpace(name)) EndSerial("No serial port chosen");
            else TryOpenSerial(name);
        }
    }

    /// <summary>
    /// <paramref name="taken"/> lines came from the port, <paramref name="parsed"/> of them sensor readings.
    /// The status counts the readings; a port that sends only lines of something else (another device,
    /// the wrong speed) says so instead of looking like a working sensor.
    /// </summary>
    internal void SerialLinesTaken(int taken, int parsed)
    {
        if (taken <= 0) return;
        serialLinesSeen += parsed;
        serialNoise += taken - parsed;
        SerialLink.Health.Add(Now, parsed);
        if (spDevice is not { } d) return;
        if (parsed > 0)
        {
            if (SerialLink.State != LinkState.Problem || serialNoiseShown)
                SerialLink.Set(LinkState.Receiving, $"Reading {d.PortName}: {serialLinesSeen} lines");
            serialNoiseShown = false;
        }
        else if (SerialLink.Health.SecondsSinceLast(Now) is null or > 1 && (SerialLink.State != LinkState.Problem || serialNoiseShown))
        {
            SerialLink.Set(LinkState.Problem, $"Port {d.PortName}: {serialNoise} lines that are no sensor readings; check the sensor and its site");
            serialNoiseShown = true;
        }
    }

    long serialNoise;
    bool serialNoiseShown;

    internal static void ResetForTests()
    {
        instance = null;
        pendingReplays.Clear();
        pendingSimulation = false;
    }
}
