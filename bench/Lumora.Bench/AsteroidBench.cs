using System.Collections;
using Asteroid;
using Lumora.Engine;

namespace Lumora.Bench;

/// <summary>
/// The asteroid-belt scene: "asteroid" is its line of the frame benchmark; "asteroid shots DIR"
/// drives it in the window to the moments worth looking at and saves a screenshot of each.
/// </summary>
public static class AsteroidBench
{
    public const string Usage = "  asteroid [--runs R] [--no-window]  the asteroid line of scenes (scenes --only asteroid)\n" +
                                "  asteroid shots DIR [STATE...]     screenshots: menu, falling, locked, air, ground, summary,\n" +
                                "                                    mission-end (after a mission's run)";

    public static readonly string[] ShotStates = ["menu", "falling", "locked", "air", "ground", "summary", "mission-end"];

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
        return Screenshots.Take(folder, states.Select(state => state == "mission-end"
            ? MissionShots.AfterRun<AsteroidDemo>(state, $"asteroid-{state}.png", AsteroidScene.Name, 0, 2)
            : Shot.Driven<AsteroidDemo>(state, $"asteroid-{state}.png", AsteroidScene.Name, state) with { Frames = 60 * 300 }));
    }

    /// <summary>Plays the scene to a chosen moment.</summary>
    sealed class AsteroidDemo : ShotDriver
    {
        protected override IEnumerator Drive()
        {
            var gm = Host.Find(GameManager.ObjectName)!.GetComponent<GameManager>()!;
            var menu = gm.GameMenu!;
            yield return new WaitForSecondsRealtime(0.8f);
            switch (State)
            {
                case "menu":
                    menu.options[1].ChangeOption(+1);
                    yield return new WaitForSecondsRealtime(0.6f);
                    break;
                case "falling":
                    yield return Start(gm, 1, 3, 4);
                    yield return new WaitUntil(() => gm.Kamera!.zoomFactor > 1.25f);
                    break;
                case "locked":
                    yield return Start(gm, 1, 3, 2);
                    yield return new WaitUntil(() => gm.gameState == GameManager.StateCountdown);
                    // Readings that average about 40 %: half the bar.
                    int k = 0;
                    while (gm.Mira!.time > 6.3f || Energy(gm) < 0.45f)
                    {
                        gm.focusLevel = k++ % 4 == 3 ? 3 : 2;
                        if (gm.gameState != GameManager.StateCountdown) break;
                        yield return new WaitForSeconds(0.1f);
                    }
                    gm.focusLevel = 1;
                    break;
                case "air":
                    yield return Start(gm, 1, 3, 4);
                    yield return new WaitUntil(() => gm.gameAsteroids >= 1);
                    yield return new WaitForSeconds(0.28f);
                    break;
                case "ground":
                    yield return Start(gm, 3, 3, 1);
                    yield return new WaitUntil(() => gm.asteroidInstance != null && !gm.asteroidInstance.intact);
                    yield return new WaitForSeconds(0.45f);
                    break;
                case "summary":
                case "mission":
                    yield return Start(gm, 2, 1, 4);
                    Time.TimeScale = 5;
                    yield return new WaitUntil(() => gm.gameAsteroids >= 4);
                    gm.focusLevel = 1;
                    yield return new WaitUntil(() => gm.Score!.IsShown);
                    Time.TimeScale = 1;
                    yield return new WaitForSeconds(0.5f);
                    if (State == "summary") break;
                    // A mission's run: the summary's way on, whose load ends this driver.
                    gm.Score!.PressEnter();
                    yield return new WaitForSecondsRealtime(60);
                    break;
            }
        }

        static float Energy(GameManager gm) => gm.Mira!.energy!.Transform.LocalScale.Y;

        static IEnumerator Start(GameManager gm, int challenge, int minutes, int level)
        {
            gm.GameMenu!.options[0].optionIndex = challenge - 1;
            gm.GameMenu.options[1].optionIndex = minutes;
            gm.focusLevel = level;
            gm.GameMenu.PressEnter();
            yield return new WaitUntil(() => gm.gameState == GameManager.StateSeek);
        }
    }
}
