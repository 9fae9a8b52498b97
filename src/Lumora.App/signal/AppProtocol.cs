using Lumora.Engine;

namespace Lumora;

/// <summary>
/// The feedback state: turns sensor lines into the values every game and screen reads.
/// One instance lives for the whole process (<see cref="Instance"/>); only the main thread touches it,
/// except <see cref="ToJavascriptTimestamp"/>, which reads no field.
/// </summary>
public partial class AppProtocol
{
    public static AppProtocol? Instance;

    /// <summary>Lines waiting to be replayed by the file and simulation sources.</summary>
    public Queue<string> SavedLogFile = new();
    /// <summary>Raw ratios of the device layout; the filter window.</summary>
    public Queue<double> queueRatio = new();
    public Queue<double> queueRed = new();
    public Queue<double> queueIr = new();
    /// <summary>Progress-score window of ratios.</summary>
    public Queue<double> samplesRatios = new();
    /// <summary>Progress-score window of window means.</summary>
    public Queue<double> samplesRatiosGain = new();
    /// <summary>Progress-score window of mean relative gains.</summary>
    public Queue<double> samplesRatiosGainSd = new();
    public Queue<double> queueBaseline = new();
    /// <summary>Ratio window of the Bioera layout.</summary>
    public Queue<double> queueFilter = new();
    /// <summary>Records for the live charts.</summary>
    public Queue<SensorDataStruct.DataStruct> SensorQueueData = new();
    /// <summary>Records for the CSV sample log; drained after every published sample.</summary>
    public Queue<SensorDataStruct.DataStruct> SensorQueueLog = new();
    public bool BaselineState = false;
    public int MAX_POINTS = 100;
    public int ItemPoints = 0;
    public int Points = 0;
    public int TaskElapsed = 4;
    public int TaskDuration = 8;
    /// <summary>Lines accepted by a parser since the last <see cref="Clear"/>.</summary>
    public int dataCounts = 0;
    /// <summary>
    /// Lines that gave a reading (device lines with a red and an infrared value, Bioera lines with all
    /// four values), a running count never reset: link health counts these, not lines of noise.
    /// </summary>
    public long LinesParsed { get; private set; }
    /// <summary>Window length of the filter and the slope, in samples.</summary>
    public int _taskSlope = 10;
    public int _taskBaseline = 180;
    /// <summary>Arrival time of the previous accepted line.</summary>
    public DateTime start = Clock.LocalNow;
    /// <summary>Arrival time of the current line.</summary>
    public DateTime RawTimestamp = Clock.LocalNow;
    public double RawR = 0;
    public double RawIR = 0;
    public double IRRatio = 0;
    public double LastIRRatio = 0;
    public TimeSpan timeDiff = TimeSpan.Zero;
    /// <summary>Slope of the filtered ratio window, ratio units per sample.</summary>
    public double slope = 0;
    public double lastRatio = 0;
    public double RatioFiltButRatio = 0;
    public double RatioFiltButRED = 0;
    public double RatioFiltButIR = 0;
    /// <summary>Scale of the progress score; the sensor panel edits it.</summary>
    public double inputPointsMultiplier = 0.3;
    /// <summary>Local time the current sample log was opened, in milliseconds from 0001-01-01.</summary>
    public long _elapsed = 0;
    public bool IsInBaseline = false;
    /// <summary>The last line had more than 3 fields.</summary>
    public bool IsCalculate = false;
    public bool IsSensorStarted = false;
    public bool IsBLEnabled = false;
    public bool IsUSB = false;
    public bool IsWifi = false;
    public bool IsWifiScan = false;
    public bool IsSimulation = false;
    public bool IsBL = false;
    public bool IsFile = false;
    public bool IsGameStarted = false;
    public bool IsGamePaused = true;
    public string CurrentGameSceneName = "Life";
    public string CurrentUsername = "";
    public bool IsLife = true;
    /// <summary>The published ratio.</summary>
    public double Ratio = 0;

    string? comport;
    bool isSocket;
    double waterTrigger;
    double buildTrigger;
    float townPavement;
    float inputIndex;
    float inputProgress;
    float inputAI;

    /// <summary>Serial port name on desktop builds.</summary>
    public string? COMPORT { get => comport; set => comport = value; }
    public bool IsSocket { get => isSocket; set => isSocket = value; }
    /// <summary>Bioera field 3; the Dam game raises water when above 0.</summary>
    public double WaterTrigger { get => waterTrigger; set => waterTrigger = value; }
    /// <summary>Bioera field 2; the Dam game builds when above 0.</summary>
    public double BuildTrigger { get => buildTrigger; set => buildTrigger = value; }
    /// <summary>Bioera field 4; the Dam game's layer.</summary>
    public float TownPavement { get => townPavement; set => townPavement = value; }
    /// <summary><see cref="dataCounts"/> at the last published sample.</summary>
    public float InputIndex { get => inputIndex; set => inputIndex = value; }
    /// <summary>The progress score: 0, a value in [-1, 1], or 99 for an outlier.</summary>
    public float InputProgress { get => inputProgress; set => inputProgress = value; }
    /// <summary>The attention value of the attention games, 0..1: the last score within [-1, 1] mapped onto it.</summary>
    public float InputAI { get => inputAI; set => inputAI = value; }

    /// <summary>
    /// Publishes a new progress score and, when it is a score rather than an outlier alert, the
    /// attention value that goes with it: an alert says nothing about attention, so it keeps the last.
    /// </summary>
    void PublishScore(double score)
    {
        InputProgress = (float)score;
        if (Math.Abs(score) <= 1) InputAI = (InputProgress + 1f) / 2f;
    }

    /// <summary>Ratio trace replayed by the simulator.</summary>
    public double[] BioeraArray = (double[])SimulationTrace.Clone();

    /// <summary>
    /// A feedback state apart from the live one, for scoring recorded sessions off-line on any thread:
    /// it never becomes <see cref="Instance"/>, writes no per-line debug log and hands no record to the
    /// records manager (which drains only the live state's queue); the caller empties its record queues.
    /// </summary>
    public static AppProtocol CreateDetached() => new(detached: true);

    readonly bool detached;

    AppProtocol(bool detached) => this.detached = detached;

    public AppProtocol()
    {
        if (Instance == null)
        {
            Log.Info("AppProtocol use Instance.");
            Instance = this;
        }
        else
        {
            Log.Info("AppProtocol new Instance.");
        }
    }

    /// <summary>Empties every window and queue and restarts the line count; published values stay.</summary>
    public void Clear()
    {
        SensorQueueData.Clear();
        SensorQueueLog.Clear();
        SavedLogFile.Clear();
        queueRatio.Clear();
        queueRed.Clear();
        queueIr.Clear();
        queueBaseline.Clear();
        queueFilter.Clear();
        samplesRatios.Clear();
        samplesRatiosGain.Clear();
        samplesRatiosGainSd.Clear();
        dataCounts = 0;
    }

    /// <summary>Awards p points, or none once the previous award went past the ceiling.</summary>
    public void MakePoints(int p)
    {
        if (MAX_POINTS < ItemPoints) p = 0;
        ItemPoints = p;
        Points += p;
    }

    /// <summary>Forgets the process-wide instance so each test starts from a new one.</summary>
    internal static void ResetForTests() => Instance = null;
}
