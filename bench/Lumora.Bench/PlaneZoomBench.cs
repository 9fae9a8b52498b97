using Lumora.Engine;

namespace Lumora.Bench;

/// <summary>
/// The plane and the zoom game: "plane" and "zoom" are their lines of the frame benchmark; "plane
/// shots DIR" and "zoom shots DIR" play the game's shot scripts in the window and save a screenshot
/// at the end of each.
/// </summary>
public static class PlaneZoomBench
{
    public const string Usage = "  plane|zoom [--runs R] [--no-window]  the game's line of scenes (scenes --only plane, --only zoom)\n" +
                                "  plane shots DIR [STATE...]        screenshots: menu, takeoff, flight, crash, landing, result\n" +
                                "  zoom shots DIR [DEPTH...]         screenshots at depths of the zoom (0 valley .. 5 nucleus; menu, result)";

    static readonly string[] PlaneShots = PlaneGame.PlaneShots.States;
    static readonly string[] ZoomShots = Zoom.ZoomShots.States;

    public static int Run(string game, string[] args)
    {
        if (args.Length > 0 && args[0] == "shots") return Shots(game, args[1..]);
        return ScenesBench.Game(args, Usage, game);
    }

    // ---------------------------------------------------------------- screenshots

    static int Shots(string game, string[] args)
    {
        if (Screenshots.Arguments(args, Usage, game + "-shots", game == "plane" ? PlaneShots : ZoomShots, out var folder, out var states) is { } code) return code;
        BenchSupport.UseKeyboardMode();
        return Screenshots.Take(folder, states.Select(state =>
            Shot.Scripted(state, $"{game}-{state}.png", game == "plane" ? PlaneGame.PlaneShots.ScriptName(state) : Zoom.ZoomShots.ScriptName(state))));
    }
}
