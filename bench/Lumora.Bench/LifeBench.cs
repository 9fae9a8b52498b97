using System.Collections;
using System.Globalization;
using LifeGame;
using Lumora.Engine;
using Lumora.Scenes;

namespace Lumora.Bench;

/// <summary>
/// The Life scene: "life" prints its line of the frame benchmark and, of its own, a long game
/// headless (keyboard mode, where the manager simulates a steadily rising score, so animals, points
/// labels, the trail and the scrolling world are all busy) measured half a minute into play, once the
/// pools have grown to what play needs. "life shots DIR" drives the scene in the window to a few
/// telling moments and saves a screenshot of each.
/// </summary>
public static class LifeBench
{
    public const string Usage = "  life [--frames N] [--runs R] [--no-window]  the Life line of scenes, and a long game headless: N frames\n" +
                                "                                    (3,000) half a minute into a game of the keyboard mode's steady rise\n" +
                                "  life shots DIR [STATE...]         screenshots of the Life scene: menu, climb, timed, splash, dive, level4, score,\n" +
                                "                                    and in a mission: mission-menu, mission-score, mission-end";

    public static readonly string[] ShotStates = ["menu", "climb", "timed", "splash", "dive", "level4", "score", "mission-menu", "mission-score", "mission-end"];

    /// <summary>Frames of play before the long game is measured: animals, labels and trail under way, their pools grown.</summary>
    const int InPlay = 1800;

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "shots") return Shots(args[1..]);
        return ScenesBench.Game(args, Usage, "Life", a =>
        {
            int frames = a.Frames(3000);
            return (runs, _) =>
            {
                int renderers = 0;
                var play = ScenePlay.Custom(LifeScene.Name, host => new LongGame(host, n => renderers = n));
                return SceneFrames.Report("Life, a long game", play, runs, window: false, frames,
                    _ => string.Create(CultureInfo.InvariantCulture, $" with about {renderers} renderers"));
            };
        });
    }

    /// <summary>Starts a game from the menu with Return, as a player would, and lets it run half a minute.</summary>
    sealed class LongGame(EngineHost host, Action<int> renderers) : PlayDriver
    {
        int frame, warm = InPlay;
        bool running;
        Exception? failure;

        public override bool Approach()
        {
            // The first frame builds the scene and its menu.
            if (frame++ == 0) return true;
            var gm = host.Find(Global.ObjectNames.GameManager)!.GetComponent<GameManager>()!;
            if (frame == 2) gm.LifeMenu!.PressEnter();
            running |= gm.gameState == GameStates.Run;
            if (!running)
            {
                if (frame < 600) return true;
                failure = new InvalidOperationException("The Life game did not start.");
                return false;
            }
            return warm-- > 0;
        }

        // What is on screen by the end of the run.
        public override void After() => renderers(host.Render.RendererCount);

        public override Exception? Failure => failure;
    }

    // ---------------------------------------------------------------- screenshots

    static int Shots(string[] args)
    {
        if (Screenshots.Arguments(args, Usage, "life-shots", ShotStates, out var folder, out var states) is { } code) return code;
        BenchSupport.UseKeyboardMode();
        // A mission's log and progress go to a folder of their own, emptied first. The third journey's
        // missions are Life games.
        DataFolder.Path = MissionShots.FreshFolder("lumora-life-shots");
        return Screenshots.Take(folder, states.Select(state => state switch
        {
            "mission-end" => MissionShots.AfterRun<LifeDemo>(state, $"life-{state}.png", LifeScene.Name, 2, 0),
            "mission-menu" or "mission-score" => MissionShots.InMission(Shot.Driven<LifeDemo>(state, $"life-{state}.png", LifeScene.Name, state), LifeScene.Name, 2, 0),
            _ => Shot.Driven<LifeDemo>(state, $"life-{state}.png", LifeScene.Name, state),
        }));
    }

    /// <summary>Plays the Life scene to a chosen moment.</summary>
    sealed class LifeDemo : ShotDriver
    {
        protected override IEnumerator Drive()
        {
            var gm = Host.Find("GameManager")!.GetComponent<GameManager>()!;
            var menu = gm.LifeMenu!;
            yield return new WaitForSecondsRealtime(0.8f);
            switch (State)
            {
                case "menu" or "mission-menu":
                    menu.options[0].ChangeOption(+1);
                    yield return new WaitForSecondsRealtime(1.0f);
                    break;
                case "title":
                    yield return Start(menu, gm, avatar: 2, route: 0);
                    yield return new WaitForSeconds(0.6f);
                    break;
                case "timed":
                    // A timed run shows the clock beside the level badge; the range warning beside the bar.
                    menu.options[2].index = 2;
                    yield return Start(menu, gm, avatar: 0, route: 0);
                    yield return new WaitForSeconds(2.5f);
                    gm.LifeStats!.ShowAlert();
                    yield return new WaitForSeconds(1.0f);
                    break;
                case "focus":
                    menu.PressEnter();
                    yield return new WaitUntil(() => gm.gameState == "pause");
                    yield return new WaitForSeconds(0.75f);
                    break;
                case "climb":
                    yield return Start(menu, gm, avatar: 0, route: 0);
                    Time.TimeScale = 4;
                    yield return new WaitUntil(() => gm.levelProgress >= 55);
                    break;
                case "splash":
                    yield return Start(menu, gm, avatar: 1, route: 0);
                    Time.TimeScale = 3;
                    yield return new WaitUntil(() => gm.levelProgress >= 12);
                    Time.TimeScale = 1;
                    gm.concentrationDegree = 1;
                    yield return new WaitUntil(() => gm.Avatar!.Transform.Position.Y < 0);
                    yield return new WaitForSeconds(0.14f);
                    break;
                case "dive":
                    yield return Start(menu, gm, avatar: 1, route: 1);
                    // Downward, a falling score is progress.
                    gm.concentrationDegree = 1;
                    Time.TimeScale = 4;
                    yield return new WaitUntil(() => gm.levelProgress >= 45);
                    Time.TimeScale = 1;
                    yield return new WaitUntil(() => gm.Bubbles!.Transform.ChildCount > 0);
                    yield return new WaitForSeconds(0.6f);
                    break;
                case "level2" or "level3" or "sea2" or "sea3":
                    bool sea = State.StartsWith("sea");
                    yield return Start(menu, gm, avatar: State.EndsWith('2') ? 1 : 3, route: sea ? 1 : 0);
                    gm.LoadLevel(State.EndsWith('2') ? 2 : 3, false, true);
                    yield return new WaitUntil(() => gm.gameState == "run" && gm.gameLevel >= 2);
                    if (sea) gm.concentrationDegree = 1;
                    Time.TimeScale = 4;
                    yield return new WaitUntil(() => gm.levelProgress >= (sea ? 30 : 20));
                    Time.TimeScale = 1;
                    yield return new WaitForSeconds(0.5f);
                    break;
                case "level4":
                    yield return Start(menu, gm, avatar: 2, route: 0);
                    gm.LoadLevel(4, false, true);
                    yield return new WaitUntil(() => gm.gameState == "run" && gm.gameLevel == 4);
                    gm.levelProgress = 132;
                    Time.TimeScale = 3;
                    yield return new WaitUntil(() => gm.levelProgress >= 150 && gm.L4Generator!.Transform.ChildCount > 0);
                    Time.TimeScale = 1;
                    yield return new WaitForSeconds(1.5f);
                    break;
                case "score" or "mission-score" or "mission":
                    menu.options[2].index = 1;   // one minute a segment
                    yield return Start(menu, gm, avatar: 3, route: 2);
                    Time.TimeScale = 6;
                    // A run with some ups and downs: steady, then falling at random, then rising again.
                    int[] up = [4, 4, 3, 2, 4, 4, 3, 4], down = [1, 1, 2, 3, 1, 1, 2, 1];
                    int k = 0;
                    while (!gm.LifeScore!.IsShown)
                    {
                        gm.concentrationDegree = (gm.direction > 0 ? up : down)[k++ % up.Length];
                        yield return new WaitForSeconds(5f);
                    }
                    Time.TimeScale = 1;
                    yield return new WaitUntil(() => gm.LifeScore.ScoreEnter!.ActiveSelf);
                    yield return new WaitForSeconds(0.4f);
                    if (State != "mission") break;
                    // A mission's run: the score screen's way on, whose load of the mission end ends this driver.
                    gm.ScoreStartPress();
                    yield return new WaitForSecondsRealtime(60);
                    break;
            }
        }

        IEnumerator Start(LifeMenu menu, GameManager gm, int avatar, int route)
        {
            menu.options[0].index = avatar;
            menu.options[3].index = route;
            if (route > 1) menu.SetMenuSize(false);
            menu.PressEnter();
            yield return new WaitUntil(() => gm.gameState == "run");
        }
    }
}
