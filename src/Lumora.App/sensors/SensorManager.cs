using System.Collections;
using Lumora.Engine;

namespace Lumora;

/// <summary>
/// Starts the application and owns the sensor sources. It lives on an object kept across scene
/// loads (with the TCP client beside it) and is the one face of the sources (a class each in
/// sources/: simulation, file, TCP, serial, Bluetooth LE, WiFi) for the sensor panel, the games and
/// the program: one start, stop and toggle per source, the session, the sites and the links watched
/// every frame. The reading routines of the active sources run on it between frames.
/// </summary>
public partial class SensorManager : Component
{
    public static SensorManager? instance;
    public TCPControl? tCPControl;

    /// <summary>The line every stop hands to the device parser: twelve zero fields.</summary>
    public const string StopLine = "0|0|0|0|0|0|0|0|0|0|0|0";
    public const string ObjectName = "SensorManager";
    /// <summary>Seconds between two steps of the file, simulation and socket routines.</summary>
    public const float StreamInterval = 0.05f;
    /// <summary>Shorter than a frame: the USB routine takes what arrived once per frame.</summary>
    public const float UsbInterval = 0.001f;
    public const float WifiInterval = 0.0001f;

    // One object per source; the manager is their facade for the panel, the games and the program.
    readonly SimulationSource simulation;
    readonly FileSource file;
    readonly SocketSource socket;
    readonly SerialSource serial;
    readonly BluetoothSource bluetooth;
    readonly WifiSource wifi;

    public SensorManager()
    {
        simulation = new SimulationSource(this);
        file = new FileSource(this);
        socket = new SocketSource(this);
        serial = new SerialSource(this);
        bluetooth = new BluetoothSource(this);
        wifi = new WifiSource(this);
    }

    /// <summary>What the panel shows for each source.</summary>
    public LinkStatus SimulationLink => simulation.Link;
    public LinkStatus FileLink => file.Link;
    public LinkStatus SocketLink => socket.Link;
    public LinkStatus SerialLink => serial.Link;
    public LinkStatus BluetoothLink => bluetooth.Link;
    public LinkStatus WifiLink => wifi.Link;

    /// <summary>Each source's reading routine, as last started.</summary>
    public Routine? routineSimulation => simulation.Routine;
    public Routine? routineFile => file.Routine;
    public Routine? routineSocket => socket.Routine;
    public Routine? routineUSB => serial.Routine;
    public Routine? routineBLE => bluetooth.Routine;
    public Routine? routineWifi => wifi.Routine;
    public Routine? routineWifiScan => wifi.ScanRoutine;

    /// <summary>The serial port of the desktop USB source; absent until that source starts.</summary>
    public SerialDevice? spDevice { get => serial.Device; set => serial.Device = value; }
    /// <summary>Tries to bring a lost TCP link or serial port back while its source stays switched on.</summary>
    internal RetryPlan SocketRetry => socket.Retry;
    internal RetryPlan SerialRetry => serial.Retry;

    /// <summary>"0" followed by ten copies of the value, joined with '|': the simulation's line for one value.</summary>
    internal static string BioeraLine(string value) => SimulationSource.BioeraLine(value);

    /// <summary>Counts the sessions begun: a source switched on while none was reading starts one.</summary>
    public int Session { get; private set; }
    /// <summary>Why the last game could not start, or empty.</summary>
    public string GameStatus { get; internal set; } = "";

    internal static AppProtocol Protocol => AppProtocol.Instance ??= new AppProtocol();
    static AppProtocol P => Protocol;
    internal double Now => Host.Time.UnscaledSinceStart;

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
        serial.ClosePort();
        if (instance == this) instance = null;
    }

    // A mission's time and points are copied into its record by the run's own clock (GameRun), which
    // counts real time only while the game runs unpaused.
    protected override void OnUpdate()
    {
        // Every frame's length is seen, also in frames in which no line comes.
        _ = SignalClock;
        WatchLinks();
    }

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

    public void StartWifiScan() => wifi.StartScan();

    // ------------------------------------------------------------------ protocol

    /// <summary>
    /// A source switched on while none reads begins a new session: the windows, queues and the count of
    /// the last one are emptied, so the new log's first samples are not filtered with the old source's
    /// readings and the panel starts a clean chart. Lines already queued for replay are kept.
    /// </summary>
    internal void BeginSession()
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

    // ------------------------------------------------------------------ sources

    public void StartSimulation() => simulation.Start();
    public void StopSimulation() => simulation.Stop();
    public void StartFile() => file.Start();
    public void StopFile() => file.Stop();
    public void StartSocket() => socket.Start();
    public void StopSocket() => socket.Stop();
    public void StartBluetooth() => bluetooth.Start();
    public void StopBluetooth() => bluetooth.Stop();
    public void StartSerial() => serial.Start();
    public void StopSerial() => serial.Stop();
    public void StartWifi() => wifi.Start();
    public void StopWifi() => wifi.Stop();

    // ------------------------------------------------------------------ sites

    /// <summary>Selects the sensor site ("l", "c" or "r") on the active device link and starts reading it.</summary>
    public void SetSite(string s)
    {
        P.Clear();
        if (P.IsUSB) serial.SetSite(s);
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
        if (p.IsSocket && tcp != null) socket.Watch(tcp, now);
        if (p.IsUSB && !OperatingSystem.IsAndroid()) serial.Watch(now);
    }

    internal static void ResetForTests()
    {
        instance = null;
        pendingReplays.Clear();
        pendingSimulation = false;
    }
}
