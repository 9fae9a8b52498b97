/*
 * Renders each requested training screen once in landscape and once in portrait. Run validates the
 * arguments, points the static settings and data folder at bench values, then passes the shot
 * sequence to Screenshots.Take. Shots is an iterator: each step reseeds the shared game state
 * through Sample, picks the scene with SceneOf and names the state that FlowDemo then drives the
 * loaded scene to. Settings and data folder must therefore be set before the sequence is
 * enumerated.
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
                                "                                    journeys, journeys-grade, missions, countdown, mission-end, pause, menu, ranking";

    /// <summary>
    /// A new name also needs an arm in SceneOf, or it falls through to the ranking scene, and a
    /// case in Drive if the screen must be operated first.
    /// </summary>
    public static readonly string[] ShotStates = ["journeys", "journeys-grade", "missions", "countdown", "mission-end", "pause", "menu", "ranking"];

    public static int Run(string[] args)
    {
        if (Screenshots.ShotsOnly(args, Usage) is { } refused) return refused;
        // The slice drops the leading word and would throw on an empty array, so it relies on the
        // check above having returned for that.
        if (Screenshots.Arguments(args[1..], Usage, "flow-shots", ShotStates, out var folder, out var states) is { } code) return code;
        AppSettings.Current = new AppSettings { InputMode = "keyboard" };
        DataFolder.Path = Path.Combine(Path.GetTempPath(), "lumora-flow-shots");
        Directory.CreateDirectory(DataFolder.Path);
        // 1280 by 1280 covers both shapes: the landscape shots need the width, the portrait ones
        // the height.
        return Screenshots.Take(folder, Shots(states), 1280, 1280);
    }

    static IEnumerable<Shot> Shots(string[] states)
    {
        foreach (var (w, h) in new[] { (1280, 720), (720, 1280) })
            foreach (var state in states)
            {
                // Runs again for every shot because the drivers change the shared game;
                // "missions", for one, leaves Jorney at 0, and this puts it back to 2.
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
                        host.Screen.RequestsTurnCanvas = false;
                        // Calls the Attach of the shot before the copy, so the wrapper doesn't
                        // call itself.
                        shot.Attach(host);
                    },
                };
            }
    }

    /// <summary>A progress record with some history, so the screens show times, points and completed missions.</summary>
    static void Sample()
    {
        LoggerManager.ResetForTests();
        AppProtocol.ResetForTests();
        SensorManager.CreateSingletons();
        var g = Game.Current!;
        // Stores seconds as milliseconds, so 3725 becomes 3,725,000 (1 h 2 min 5 s). Without done
        // the status stays as it was, which gives a mission with time and points that isn't
        // completed.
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

    static string SceneOf(string state) => state switch
    {
        "journeys" or "journeys-grade" => FlowScenes.MenuJourney,
        "missions" or "countdown" => FlowScenes.MenuMission,
        "mission-end" => FlowScenes.MissionOver,
        "pause" => LifeScene.Name,
        "menu" => FlowScenes.MainMenu,
        _ => FlowScenes.Ranking,
    };

    sealed class FlowDemo : ShotDriver
    {
        protected override IEnumerator Drive()
        {
            yield return new WaitForSecondsRealtime(0.6f);
            switch (State)
            {
                case "journeys-grade":
                    Host.FindComponent<MenuJourney>()!.GradeGroupLayout();
                    yield return new WaitForSecondsRealtime(0.4f);
                    break;
                case "missions":
                    Game.Current!.Jorney = 0;
                    Game.Current.Mission = 1;
                    // The scene loaded with the selection from Sample, so the list is built again
                    // for the new one.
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
                    // Backdates the start by 754 seconds, so about 12 min 34 s have passed.
                    Game.Current!.Timestamp = MissionSelection.NowMilliseconds - 754_000;
                    var gm = Host.Find("GameManager")!.GetComponent<GameManager>()!;
                    gm.LifeMenu!.PressEnter();
                    yield return new WaitUntil(() => gm.gameState == "run");
                    yield return new WaitForSeconds(2.5f);
                    // The search includes inactive objects so that a still hidden panel is found.
                    Host.FindComponents<MenuPause>(includeInactive: true)[0].Open();
                    yield return new WaitForSecondsRealtime(0.5f);
                    break;
                // The remaining states need no input, only time to settle: 0.6 + 0.4 = 1 second in
                // all.
                default:
                    yield return new WaitForSecondsRealtime(0.4f);
                    break;
            }
        }
    }
}
