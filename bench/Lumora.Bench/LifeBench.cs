using System.Globalization;
using LifeGame;
using Lumora.Engine;
using Lumora.Scenes;

namespace Lumora.Bench;

/// <summary>
/// The Life scene: "life" prints its line of the frame benchmark and, of its own, a long game
/// headless (keyboard mode, where the manager simulates a steadily rising score, so animals, points
/// labels, the trail and the scrolling world are all busy) measured half a minute into play, once the
/// pools have grown to what play needs. "life shots DIR" plays the game's shot scripts in the window
/// and saves a screenshot at the end of each.
/// </summary>
public static class LifeBench
{
    public const string Usage = "  life [--frames N] [--runs R] [--no-window]  the Life line of scenes, and a long game headless: N frames\n" +
                                "                                    (3,000) half a minute into a game of the keyboard mode's steady rise\n" +
                                "  life shots DIR [STATE...]         screenshots of the Life scene: menu, climb, timed, splash, dive, level4, score,\n" +
                                "                                    and in a mission: mission-menu, mission-score, mission-end";

    public static readonly string[] ShotStates = LifeShots.States;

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
        return Screenshots.Take(folder, states.Select(state => Shot.Scripted(state, $"life-{state}.png", LifeShots.ScriptName(state))));
    }
}
