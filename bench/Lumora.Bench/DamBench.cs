using DamGame;
using Lumora.Engine;

namespace Lumora.Bench;

/// <summary>
/// The Dam scene: "dam" prints its line of the frame benchmark and, of its own, a flood: a game
/// with water and building both held on by the desktop tool's signal (the dam fills, the storm
/// comes, houses go up and down), headless and in the window. "dam shots DIR": the scene played in
/// the window to a few telling moments, one screenshot each: the menu, a sunny town half built, a
/// storm flooding the town, and each ending with its score panel.
/// </summary>
public static class DamBench
{
    public const string Usage = "  dam [--runs R] [--no-window]      the Dam line of scenes, and a flood of its own (water and building held\n" +
                                "                                    on by the desktop tool's signal): frame cost headless, frames/s in the window\n" +
                                "  dam shots DIR [STATE...]          screenshots of the Dam scene: menu, sunny, pause, storm, completed, flooded,\n" +
                                "                                    timeup, mission-end (after a mission's run)";

    public static readonly string[] ShotStates = DamShots.States;

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "shots") return Shots(args[1..]);
        return ScenesBench.Game(args, Usage, "Dam", _ => (runs, window) =>
            SceneFrames.Report("Dam, a flood", ScenePlay.Custom(DamScene.Name, host => new Flood(host)), runs, window));
    }

    /// <summary>A game started with the dam nearly full and the signal held; measured two seconds in.</summary>
    sealed class Flood(EngineHost host) : PlayDriver
    {
        const int Start = 36, Warm = 120;
        int frame;
        GameManager? gm;

        public override bool Approach()
        {
            // The menu is shown for a moment first, as the screenshots have it.
            if (frame++ < Start) return true;
            if (gm == null)
            {
                gm = host.Find("GameManager")!.GetComponent<GameManager>()!;
                gm.random = new Random(3);
                gm.StartGame();
                gm.damWaterLevel = 0.95f;
                DamShots.HoldSignal(host, gm, build: true);
            }
            After();
            return frame < Start + Warm;
        }

        public override void After() => AppProtocol.Instance!.InputIndex++;
    }

    // ---------------------------------------------------------------- screenshots

    static int Shots(string[] args)
    {
        if (Screenshots.Arguments(args, Usage, "dam-shots", ShotStates, out var folder, out var states) is { } code) return code;
        BenchSupport.UseKeyboardMode();
        // The mission's log and progress go to a folder of their own, never the user's, emptied first
        // so no earlier run's record shows.
        DataFolder.Path = MissionShots.FreshFolder("lumora-dam-shots");
        return Screenshots.Take(folder, states.Select(state => Shot.Scripted(state, $"dam-{state}.png", DamShots.ScriptName(state))));
    }
}
