using Lumora.Engine;

namespace Lumora;

/// <summary>
/// The game run of the moment, and whether it belongs to a mission. Only the mission screen starts a
/// mission; a game opened any other way (the sensor panel's start control, a scene opened directly)
/// is free play, which never times, scores or completes a mission.
///
/// A run has one mission clock: real time while the game runs and is not paused, stopped for good
/// when the game ends, whichever way out. It has one result: the score the game shows at its end,
/// which becomes the mission's points. Games tell the run what they show with <see cref="ShowScore"/>
/// and end it with <see cref="End"/> or <see cref="Leave"/>; the screens read the figures here.
/// </summary>
public static class GameRun
{
    public enum RunKind { None, Mission, FreePlay }

    public static RunKind Kind { get; private set; }
    public static bool IsMission => Kind == RunKind.Mission;

    /// <summary>The game scene of the run; null before any run.</summary>
    public static string? Scene { get; private set; }

    /// <summary>Where free play goes back to when it is left.</summary>
    public static string ReturnScene { get; private set; } = FlowScenes.SensorPanel;

    /// <summary>True once the game has ended (its result is in and its clock stopped).</summary>
    public static bool Ended { get; private set; }

    /// <summary>The run's result, once it has ended.</summary>
    public static int? Result { get; private set; }

    static Func<int>? shownScore;
    /// <summary>When the current pause began (wall clock), or null while the game runs.</summary>
    static DateTime? pausedAt;
    static double clockSeconds;
    static GameObject? ticker;

    /// <summary>Milliseconds on the mission clock.</summary>
    public static long Milliseconds => (long)Math.Round(clockSeconds * 1000);

    /// <summary>The points the run has now: its result once ended, else the score its game shows.</summary>
    public static int Points => Result ?? (shownScore != null ? shownScore() : 0);

    /// <summary>
    /// A mission begins (the mission screen's countdown ran out): a new sample log, the points back
    /// to 0, the clock from 0, and the game marked started and running.
    /// </summary>
    public static void StartMission(EngineHost host, string? scene)
    {
        Begin(RunKind.Mission, scene, FlowScenes.MenuMission);
        EnsureTicker(host);
        var p = AppProtocol.Instance ??= new AppProtocol();
        LoggerManager.Instance?.CreateLogFile();
        p.Points = 0;
        p.ItemPoints = 0;
        p.IsGamePaused = false;
        p.IsGameStarted = true;
        Describe(LoggerManager.Instance?.Session);
    }

    /// <summary>A game opened outside the mission screen: played for itself, left back to <paramref name="returnScene"/>.</summary>
    public static void StartFreePlay(string scene, string returnScene)
    {
        Begin(RunKind.FreePlay, scene, returnScene);
        var p = AppProtocol.Instance ??= new AppProtocol();
        p.IsGamePaused = false;
        p.IsGameStarted = true;
        // Free play adds to the log a running source has open (the simulation opens none).
        Describe(LoggerManager.Instance?.Session);
    }

    static void Begin(RunKind kind, string? scene, string returnScene)
    {
        Kind = kind;
        Scene = scene;
        ReturnScene = returnScene;
        Ended = false;
        Result = null;
        shownScore = null;
        clockSeconds = 0;
        pausedAt = null;
        Global.InputModes.ForgetGameSwitch();
    }

    /// <summary>
    /// The game's score as it shows it, read whenever a screen or the record needs the points (the
    /// pause panel, the end of the run). <paramref name="game"/> is the game's name as the mission
    /// table has it ("Puzzles" for every puzzle scene). A game that opens without a run of its own
    /// (a scene opened directly, or played again after a free run ended) is free play from here on;
    /// a mission's game played again after its end stays that ended mission.
    /// </summary>
    public static void ShowScore(string game, Func<int> score)
    {
        bool ours = Kind != RunKind.None && Scene == game;
        if (!ours || (Ended && Kind == RunKind.FreePlay))
            Begin(RunKind.FreePlay, game, Kind == RunKind.FreePlay ? ReturnScene : FlowScenes.SensorPanel);
        shownScore = score;
    }

    /// <summary>
    /// The game's run is over: its result is the score it shows now, the clock stops for good and, in
    /// a mission, the result becomes the mission's points. Calling it again changes nothing.
    /// </summary>
    public static void End()
    {
        if (Ended || Kind == RunKind.None) return;
        int result = shownScore != null ? shownScore() : 0;
        EndPause();
        Ended = true;
        Result = result;
        var p = AppProtocol.Instance;
        if (IsMission)
        {
            p?.MakePoints(result);
            CopyToMission();
        }
        Describe(LoggerManager.Instance?.Session);
        if (p != null) p.IsGamePaused = true;
    }

    /// <summary>
    /// The way out of a game, whatever it is (the back key, the pause panel's close, the game's own
    /// end): the run ends, a mission goes on to the mission end, free play back to where it came from.
    /// </summary>
    public static void Leave(EngineHost host)
    {
        End();
        if (IsMission)
        {
            host.Screen.Orientation = ScreenOrientation.Portrait;
            FlowScenes.Load(host, FlowScenes.MissionOver);
            return;
        }
        var p = AppProtocol.Instance;
        if (p != null) p.IsGameStarted = false;
        Kind = RunKind.None;
        FlowScenes.Load(host, ReturnScene);
    }

    /// <summary>
    /// Closes a mission for good (the mission end leads on, the sensor panel opens after it, the
    /// program ends): its log closes with the mission's entry in the session index and the progress
    /// is saved, which marks the mission completed. Returns whether a mission was there to close.
    /// </summary>
    public static bool FinishMission()
    {
        var p = AppProtocol.Instance;
        if (!IsMission)
        {
            // Free play leaves the progress alone; its game mark goes.
            if (p != null && Kind == RunKind.FreePlay) p.IsGameStarted = false;
            Kind = RunKind.None;
            return false;
        }
        End();
        Kind = RunKind.None;
        if (p != null) p.IsGameStarted = false;
        var records = LoggerManager.Instance;
        if (records?.Session is { } entry) entry.Status = SessionSources.Completed;
        records?.CloseLogFile();
        records?.SaveGame();
        return true;
    }

    /// <summary>True while a game's loading screen stands in for it: its mission clock does not count.</summary>
    public static bool Loading { get; set; }

    /// <summary>Counts real time while a mission's game runs unpaused; called once a frame.</summary>
    internal static void Tick(float unscaledSeconds)
    {
        var p = AppProtocol.Instance;
        if (!IsMission || Ended || Loading || p == null || !p.IsGameStarted) return;
        if (p.IsGamePaused)
        {
            pausedAt ??= Clock.LocalNow;
            return;
        }
        EndPause();
        clockSeconds += unscaledSeconds;
        CopyToMission();
    }

    /// <summary>A pause that has ended goes into the open log's index entry, so an export can mark it.</summary>
    static void EndPause()
    {
        if (pausedAt is not { } from) return;
        pausedAt = null;
        if (LoggerManager.Instance?.Session is not { } entry || entry.StartTime == default) return;
        var now = Clock.LocalNow;
        entry.Pauses.Add(new SessionPause { Onset = (from - entry.StartTime).TotalSeconds, Duration = Math.Max(0, (now - from).TotalSeconds) });
    }

    /// <summary>The run's time and points into the current mission and the progress record.</summary>
    static void CopyToMission()
    {
        var g = Game.Current;
        if (g == null) return;
        g.Duration = Milliseconds;
        if (MissionSelection.Current(g) is not { } m) return;
        m.Duration = Milliseconds;
        m.Time = Milliseconds / 1000;
        m.Points = Points;
    }

    /// <summary>Writes what is known of the run into the open log's index entry.</summary>
    static void Describe(SessionEntry? entry)
    {
        if (entry == null || Kind == RunKind.None) return;
        entry.Game = Scene ?? entry.Game;
        entry.IsMission = IsMission;
        entry.Points = Points;
        if (IsMission && Game.Current is { } g)
        {
            entry.Journey = MissionSelection.Journey(g);
            entry.Mission = g.Mission;
            entry.JourneyTitle = MissionSelection.Title(g, entry.Journey);
            entry.MissionName = MissionSelection.Current(g)?.Sku ?? "";
            entry.Status = SessionSources.Incomplete;
            entry.DurationMs = Milliseconds;
        }
        else entry.Status = SessionSources.FreePlay;
    }

    /// <summary>The mission clock needs a frame call in every scene, so it lives on an object kept across loads.</summary>
    static void EnsureTicker(EngineHost host)
    {
        if (ticker != null && !ticker.IsDestroyed && ticker.Scene == host.KeptScene) return;
        ticker = host.Find(RunClock.ObjectName) ?? new GameObject(RunClock.ObjectName, host.KeptScene);
        if (ticker.GetComponent<RunClock>() == null) ticker.AddComponent<RunClock>();
    }

    /// <summary>Forgets the run, so each test starts afresh.</summary>
    internal static void ResetForTests()
    {
        Begin(RunKind.None, null, FlowScenes.SensorPanel);
        ticker = null;
    }
}

/// <summary>Ticks the mission clock every frame, in whatever scene is shown.</summary>
public sealed class RunClock : Component
{
    public const string ObjectName = "RunClock";

    protected override void OnUpdate() => GameRun.Tick(Time.UnscaledDeltaTime);
}
