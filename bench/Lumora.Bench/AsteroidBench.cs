using Asteroid;
using Lumora.Engine;

namespace Lumora.Bench;

/// <summary>
/// The asteroid-belt scene: "asteroid" is its line of the frame benchmark; "asteroid shots DIR"
/// plays its module's shot scripts in the window and saves a screenshot at the end of each.
/// </summary>
public static class AsteroidBench
{
    public const string Usage = "  asteroid [--runs R] [--no-window]  the asteroid line of scenes (scenes --only asteroid)\n" +
                                "  asteroid shots DIR [STATE...]     screenshots: menu, falling, locked, air, ground, summary,\n" +
                                "                                    mission-end (after a mission's run)";

    public static readonly string[] ShotStates = AsteroidShots.States;

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "shots") return Shots(args[1..]);
        return ScenesBench.Game(args, Usage, "asteroid");
    }

    // ---------------------------------------------------------------- screenshots

    static int Shots(string[] args)
    {
        if (Screenshots.Arguments(args, Usage, "asteroid-shots", ShotStates, out var folder, out var states) is { } code) return code;
        BenchSupport.UseKeyboardMode();
        // The mission's log and progress go to a folder of their own, never the user's, emptied first
        // so no earlier run's record shows.
        DataFolder.Path = MissionShots.FreshFolder("lumora-asteroid-shots");
        return Screenshots.Take(folder, states.Select(state => Shot.Scripted(state, $"asteroid-{state}.png", AsteroidShots.ScriptName(state)) with { Frames = 60 * 300 }));
    }
}
