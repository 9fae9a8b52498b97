/*
 * Takes screenshots of the training screens and, as a separate command, times how the mission
 * list's first frame grows with its length. For the shots, Run checks the arguments, Shots yields
 * one shot per window shape and state, and FlowDemo brings each scene to the state named. Both
 * commands work on process-wide singletons, which are reset and filled before a scene is loaded:
 * by Sample for the shots, by FirstFrame for the timing. DataFolder.Path must be set before
 * either, because the sample logs and the headless host use it.
 */
using System.Collections;
using LifeGame;
using Lumora.Engine;
using Lumora.Engine.Raylib;
using Lumora.Scenes;

namespace Lumora.Bench;

/// <summary>
/// Screenshots of the training screens in the window (Xvfb when there is no display): the journeys
/// as a list and as a strip, the missions, the countdown, the mission end, the pause panel over the
/// Life game, the main menu and the ranking, each in a landscape and a portrait window.
/// </summary>
public static class FlowBench
{
    public const string Usage = "  flow shots DIR [STATE...]         screenshots of the training screens at 1280x720 and 720x1280:\n" +
                                "                                    journeys, journeys-grade, missions, countdown, mission-end, pause, pause-free, menu, ranking, history\n" +
                                "  flow list [--missions N] [--runs R]  headless: the mission list's first frame with N missions (default 20000)\n" +
                                "                                    and with a tenth of them, medians of R runs (default 5), and their ratio";

    /// <summary>
    /// A state added here also needs its scene in SceneOf, or it falls to the ranking, and a case
    /// in FlowDemo if it takes more than a short wait.
    /// </summary>
    public static readonly string[] ShotStates = ["journeys", "journeys-grade", "missions", "countdown", "mission-end", "pause", "pause-free", "menu", "ranking", "history"];

    public static int Run(string[] args)
    {
        // Handled first because the check after it accepts only the shots command.
        if (args.Length > 0 && args[0] == "list") return List(args[1..]);
        if (Screenshots.ShotsOnly(args, Usage) is { } refused) return refused;
        if (Screenshots.Arguments(args[1..], Usage, "flow-shots", ShotStates, out var folder, out var states) is { } code) return code;
        AppSettings.Current = new AppSettings { InputMode = "keyboard" };
        DataFolder.Path = Path.Combine(Path.GetTempPath(), "lumora-flow-shots");
        Directory.CreateDirectory(DataFolder.Path);
        // A square of 1280 is the smallest that holds both window shapes, 1280x720 and 720x1280.
        return Screenshots.Take(folder, Shots(states), 1280, 1280);
    }

    static IEnumerable<Shot> Shots(string[] states)
    {
        foreach (var (w, h) in new[] { (1280, 720), (720, 1280) })
            foreach (var state in states)
            {
                // This is an iterator, so the record is rebuilt when a shot is asked for, not when
                // Shots is called. Changes that an earlier shot made to it are thus undone.
                Sample();
                string scene = SceneOf(state);
                var shot = Shot.Driven<FlowDemo>($"{state} {w}x{h}", $"flow-{state}-{w}x{h}.png", scene, state);
                // The window keeps its shape: a screen that asks to turn is shown as it is laid out.
                yield return shot with
                {
                    Width = w,
                    Height = h,
                    Frames = 60 * 60,
                    Attach = host =>
                    {
                        // Set before the driver is attached. The call below goes to the shot as
                        // first created, not to the copy with this new Attach, so it does not call
                        // itself.
                        host.Screen.RequestsTurnCanvas = false;
                        shot.Attach(host);
                    },
                };
            }
    }

    /// <summary>
    /// The mission list's time to its first frame for a journey of n missions and of n / 10: a list
    /// that builds in time proportional to its length shows a ratio near 10.
    /// </summary>
    static int List(string[] args)
    {
        var a = new BenchArgs(args, Usage);
        int missions = a.Int("--missions", 20_000);
        int runs = a.Runs();
        if (a.Finish() is { } code) return code;
        string folder = Path.Combine(Path.GetTempPath(), "lumora-flow-list");
        Directory.CreateDirectory(folder);
        DataFolder.Path = folder;
        Log.MinLevel = LogLevel.Warning;
        // An unmeasured run first, so that one-time costs such as compiling the code do not fall
        // on the small list and distort the ratio.
        FirstFrame(missions / 10);
        // Integer division: 20000 gives 2000, 25 gives 2, and fewer than 10 gives an empty list.
        // Building time that grew with the square of the length would push the ratio towards 100.
        double small = BenchSupport.Median(Enumerable.Range(0, runs).Select(_ => FirstFrame(missions / 10)));
        double large = BenchSupport.Median(Enumerable.Range(0, runs).Select(_ => FirstFrame(missions)));
        Console.WriteLine(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "mission list, first frame (median of {0}): {1} missions {2:0.000} s, {3} missions {4:0.000} s, ratio {5:0.0}",
            runs, missions / 10, small, missions, large, large / small));
        return 0;
    }

    static double FirstFrame(int missions)
    {
        // Every run starts from fresh singletons, so no list or state is carried from one timing
        // to the next.
        LoggerManager.ResetForTests();
        AppProtocol.ResetForTests();
        SensorManager.CreateSingletons();
        // The first journey's own list is emptied and refilled in place, so the menu finds the
        // generated missions where it looks for that journey's.
        var list = (IList)Game.Current!.JourneyMissions[0]!;
        list.Clear();
        for (int i = 0; i < missions; i++)
            list.Add(new Mission(i, "", 0, "mission " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "incomplete", 0, i * 1000L, i));
        Game.Current.Jorney = 0;
        using var host = new HeadlessHost(LumoraScenes.Create(), dataPath: DataFolder.Path);
        // Started after the host is built, so the figure covers loading the scene and its first
        // frame only.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        host.Load(FlowScenes.MenuMission);
        host.RunFrame();
        return clock.Elapsed.TotalSeconds;
    }

    /// <summary>A progress record with some history, so the screens show times, points and completed missions.</summary>
    static void Sample()
    {
        // The resets come before CreateSingletons, and Game.Current is read after it, so the edits
        // below go to the new record.
        LoggerManager.ResetForTests();
        AppProtocol.ResetForTests();
        GameRun.ResetForTests();
        SensorManager.CreateSingletons();
        var g = Game.Current!;
        void Played(int j, int m, long seconds, int points, bool done)
        {
            var mission = (Mission)((IList)g.JourneyMissions[j]!)[m]!;
            mission.Duration = seconds * 1000;
            mission.Points = points;
            // When not done, the mission keeps its time and points but its status stays as it was,
            // which shows one tried and not completed.
            if (done) mission.Status = "completed";
        }
        Played(0, 0, 185, 40, true);
        Played(0, 1, 240, 120, true);
        Played(0, 2, 62, 15, false);
        Played(2, 0, 540, 86, true);
        g.Jorney = 2;
        g.Mission = 0;
        RecordSessions();
    }

    /// <summary>Three missions' sample logs and their entries in the session index, as three played missions leave them.</summary>
    static void RecordSessions()
    {
        // This runs for each shot, so earlier logs and the index are deleted first; without that,
        // old entries could remain in the history. Deleting a missing index is no error.
        string folder = DataFolder.Path;
        foreach (var old in Directory.GetFiles(folder, "GAME_*.csv")) File.Delete(old);
        File.Delete(SessionIndex.PathIn(folder));
        // A fixed start, not the current time, keeps names and times the same in every set of
        // screenshots.
        var start = new DateTime(2026, 12, 20, 15, 4, 5);
        (string Game, int Journey, int Mission, string Name, int Points, int Seconds, string Source)[] played =
        [
            ("Zoom", 0, 0, "mission 1", 40, 185, SessionSources.Tcp),
            ("Plane", 0, 1, "mission 2", 120, 240, SessionSources.Tcp),
            ("Life", 2, 0, "mission 1", 86, 540, SessionSources.Simulation),
        ];
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        for (int k = 0; k < played.Length; k++)
        {
            var (game, journey, mission, name, points, seconds, source) = played[k];
            // The sessions start an hour apart, which also gives each its own file name.
            var opened = start.AddHours(k);
            string file = "GAME_" + opened.ToString(LoggerManager.RawFilename, inv) + ".csv";
            long t0 = (long)(opened - DateTime.UnixEpoch).TotalMilliseconds;
            var rows = new List<string> { LoggerManager.LogHeader };
            // Twenty rows a second at 50 ms steps, so the log is as long as the entry's duration:
            // 185 s gives 3700 rows.
            for (int i = 0; i < seconds * 20; i++)
            {
                // The ratio swings by 2 around 98 and drifts upwards, faster in later sessions: by
                // about 1.5 over the first and 13 over the third. The score stays within 0.6 of
                // zero.
                double ratio = 98 + 2 * Math.Sin(i / 90.0) + i * 0.0004 * (k + 1), score = Math.Sin(i / 60.0 + k) * 0.6;
                // The fields must follow the order of LogHeader. The invariant culture keeps a
                // decimal comma from splitting a column.
                rows.Add(string.Format(inv, "{0:yyyy/MM/dd hh:mm:ss.fff},{1},50,0,0,{2},{2},{3},0,0,{2},{2}", opened.AddMilliseconds(i * 50), t0 + i * 50, ratio, score));
            }
            File.WriteAllLines(Path.Combine(folder, file), rows);
            // The entry carries the bare file name, and is put in the index after the log itself
            // has been written.
            SessionIndex.Put(folder, new SessionEntry
            {
                File = file,
                Source = source,
                Game = game,
                IsMission = true,
                Journey = journey,
                Mission = mission,
                JourneyTitle = Game.JourneyTitles[journey],
                MissionName = name,
                Points = points,
                Status = SessionSources.Completed,
                Start = opened.ToString(SessionEntry.StartFormat, inv),
                DurationMs = seconds * 1000L,
            });
        }
    }

    /// <summary>
    /// Several states share a scene and are told apart later by FlowDemo; whatever is not listed
    /// gets the ranking.
    /// </summary>
    static string SceneOf(string state) => state switch
    {
        "journeys" or "journeys-grade" => FlowScenes.MenuJourney,
        "missions" or "countdown" => FlowScenes.MenuMission,
        "mission-end" => FlowScenes.MissionOver,
        "pause" or "pause-free" => LifeScene.Name,
        "history" => Lumora.History.HistoryManager.SceneName,
        "menu" => FlowScenes.MainMenu,
        _ => FlowScenes.Ranking,
    };

    sealed class FlowDemo : ShotDriver
    {
        protected override IEnumerator Drive()
        {
            // Real time, so the wait does not depend on the game's clock.
            yield return new WaitForSecondsRealtime(0.6f);
            switch (State)
            {
                case "journeys-grade":
                    Host.FindComponent<MenuJourney>()!.GradeGroupLayout();
                    yield return new WaitForSecondsRealtime(0.4f);
                    break;
                case "missions":
                    // The scene loaded with the journey chosen in Sample, so the list has to be
                    // rebuilt after the choice changes.
                    Game.Current!.Jorney = 0;
                    Game.Current.Mission = 1;
                    Host.FindComponent<MenuMission>()!.BuildList();
                    yield return new WaitForSecondsRealtime(0.4f);
                    break;
                case "countdown":
                    var menu = Host.FindComponent<MenuMission>()!;
                    // Clicks the first mission as a player would, then waits so that the picture
                    // falls during the countdown.
                    menu.MissionItemClicked(menu.MissionGrid!.Transform.GetChild(0).GameObject);
                    yield return new WaitForSecondsRealtime(2.4f);
                    break;
                case "pause" or "pause-free":
                    // Only "pause" starts a mission; "pause-free" opens the same panel over a game
                    // outside one. It must happen before the game's menu is entered.
                    if (State == "pause") GameRun.StartMission(Host, LifeScene.Name);
                    var gm = Host.Find("GameManager")!.GetComponent<GameManager>()!;
                    gm.LifeMenu!.PressEnter();
                    yield return new WaitUntil(() => gm.gameState == "run");
                    yield return new WaitForSeconds(2.5f);
                    // Inactive objects are included so that the panel is found while it is still
                    // hidden. The wait after it uses real time, since a pause may hold the game's
                    // clock.
                    Host.FindComponents<MenuPause>(includeInactive: true)[0].Open();
                    yield return new WaitForSecondsRealtime(0.5f);
                    break;
                default:
                    yield return new WaitForSecondsRealtime(0.4f);
                    break;
            }
        }
    }
}
