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
                                "                                    journeys, journeys-grade, missions, countdown, mission-end, pause, menu, ranking";

    public static readonly string[] ShotStates = ["journeys", "journeys-grade", "missions", "countdown", "mission-end", "pause", "menu", "ranking"];

    public static int Run(string[] args)
    {
        if (args.Length == 0 || args[0] != "shots")
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        string folder = args.Length > 1 ? args[1] : "flow-shots";
        var states = args.Length > 2 ? args[2..] : ShotStates;
        Log.MuteConsole();
        AppSettings.Current = new AppSettings { InputMode = "keyboard" };
        Directory.CreateDirectory(folder);
        DataFolder.Path = Path.Combine(Path.GetTempPath(), "lumora-flow-shots");
        Directory.CreateDirectory(DataFolder.Path);
        VirtualDisplay display;
        try { display = VirtualDisplay.Acquire(1280, 1280); }
        catch (InvalidOperationException e)
        {
            Console.WriteLine($"no screenshots: no DISPLAY and {e.Message}");
            return 1;
        }
        using (display)
        {
            if (display.Owned) display.UseInThisProcess();
            foreach (var (w, h) in new[] { (1280, 720), (720, 1280) })
                foreach (var state in states)
                {
                    Sample();
                    var demo = new Demo { State = state };
                    var path = Path.Combine(folder, $"flow-{state}-{w}x{h}.png");
                    var runner = new WindowRunner(LumoraScenes.Create(), new WindowOptions
                    {
                        Width = w,
                        Height = h,
                        ConfigureHost = host =>
                        {
                            Font.Default = FontLocator.Locate(null);
                            host.Screen.RequestsTurnCanvas = false;
                            host.SceneLoaded += scene => { if (scene.Name == demo.Scene) scene.CreateObject("FlowDemo").AddComponent<FlowDemo>().Settings = demo; };
                        },
                    });
                    int code = runner.Run(demo.Scene, 60 * 60, path);
                    Console.WriteLine(code == 0 && demo.Reached ? $"{state} {w}x{h}: {path}" : $"{state} {w}x{h}: not reached (exit {code})");
                }
        }
        return 0;
    }

    /// <summary>A progress record with some history, so the screens show times, points and completed missions.</summary>
    static void Sample()
    {
        LoggerManager.ResetForTests();
        AppProtocol.ResetForTests();
        SensorManager.CreateSingletons();
        var g = Game.Current!;
        void Played(int j, int m, long seconds, int points, bool done)
        {
            var mission = (Mission)((IList)g.JourneyMissions[j]!)[m]!;
            mission.Duration = seconds * 1000;
            mission.Points = points;
            if (done) mission.Status = "completed";
        }
        Played(0, 0, 185, 40, true);
        Played(0, 1, 3725, 120, true);
        Played(0, 2, 62, 15, false);
        Played(2, 0, 540, 86, true);
        g.Jorney = 2;
        g.Mission = 0;
    }

    sealed class Demo
    {
        public string State = "";
        public bool Reached;
        public string Scene => State switch
        {
            "journeys" or "journeys-grade" => FlowScenes.MenuJourney,
            "missions" or "countdown" => FlowScenes.MenuMission,
            "mission-end" => FlowScenes.MissionOver,
            "pause" => LifeScene.Name,
            "menu" => FlowScenes.MainMenu,
            _ => FlowScenes.Ranking,
        };
    }

    sealed class FlowDemo : Component
    {
        public Demo Settings = new();

        protected internal override void OnStart() => StartRoutine(Drive());

        IEnumerator Drive()
        {
            yield return new WaitForSecondsRealtime(0.6f);
            switch (Settings.State)
            {
                case "journeys-grade":
                    Host.FindComponent<MenuJourney>()!.GradeGroupLayout();
                    yield return new WaitForSecondsRealtime(0.4f);
                    break;
                case "missions":
                    Game.Current!.Jorney = 0;
                    Game.Current.Mission = 1;
                    Host.FindComponent<MenuMission>()!.BuildList();
                    yield return new WaitForSecondsRealtime(0.4f);
                    break;
                case "countdown":
                    var menu = Host.FindComponent<MenuMission>()!;
                    menu.MissionItemClicked(menu.MissionGrid!.Transform.GetChild(0).GameObject);
                    yield return new WaitForSecondsRealtime(2.4f);
                    break;
                case "pause":
                    var p = AppProtocol.Instance!;
                    p.IsGameStarted = true;
                    p.IRRatio = 1.234;
                    p.IsCalculate = true;
                    Game.Current!.Timestamp = MissionSelection.NowMilliseconds - 754_000;
                    var gm = Host.Find("GameManager")!.GetComponent<GameManager>()!;
                    gm.LifeMenu!.PressEnter();
                    yield return new WaitUntil(() => gm.gameState == "run");
                    yield return new WaitForSeconds(2.5f);
                    Host.FindComponents<MenuPause>(includeInactive: true)[0].Open();
                    yield return new WaitForSecondsRealtime(0.5f);
                    break;
                default:
                    yield return new WaitForSecondsRealtime(0.4f);
                    break;
            }
            Settings.Reached = true;
            Host.Quit();
        }
    }
}
