using System.Collections;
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

    public static readonly string[] ShotStates = ["menu", "sunny", "pause", "storm", "completed", "flooded", "timeup", "mission-end"];

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "shots") return Shots(args[1..]);
        return ScenesBench.Game(args, Usage, "Dam", _ => (runs, window) =>
            SceneFrames.Report("Dam, a flood", ScenePlay.Custom(DamScene.Name, host => new Flood(host)), runs, window));
    }

    /// <summary>The signal of the desktop tool as it would send it: a new input every frame, water (and building) on.</summary>
    sealed class SensorHold
    {
        readonly AppProtocol protocol = AppProtocol.Instance!;

        public SensorHold(EngineHost host, GameManager gm, bool build)
        {
            host.Find("GameInterface")!.GetComponent<GameInterface>()!.sensorMode = true;
            protocol.IsSocket = true;
            protocol.WaterTrigger = 1;
            protocol.BuildTrigger = build ? 1 : 0;
            protocol.TownPavement = gm.buildLayer;
        }

        public void Frame() => protocol.InputIndex++;
    }

    /// <summary>A game started with the dam nearly full and the signal held; measured two seconds in.</summary>
    sealed class Flood(EngineHost host) : PlayDriver
    {
        const int Start = 36, Warm = 120;
        int frame;
        GameManager? gm;
        SensorHold? sensor;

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
                sensor = new SensorHold(host, gm, build: true);
            }
            After();
            return frame < Start + Warm;
        }

        public override void After() => sensor!.Frame();
    }

    // ---------------------------------------------------------------- screenshots

    static int Shots(string[] args)
    {
        if (Screenshots.Arguments(args, Usage, "dam-shots", ShotStates, out var folder, out var states) is { } code) return code;
        BenchSupport.UseKeyboardMode();
        // The mission's log and progress go to a folder of their own, never the user's, emptied first
        // so no earlier run's record shows.
        DataFolder.Path = MissionShots.FreshFolder("lumora-dam-shots");
        return Screenshots.Take(folder, states.Select(state => state == "mission-end"
            ? MissionShots.AfterRun<Demo>(state, $"dam-{state}.png", DamScene.Name, 1, 0)
            : Shot.Driven<Demo>(state, $"dam-{state}.png", DamScene.Name, state)));
    }

    /// <summary>Plays the Dam scene to a chosen moment through its manager.</summary>
    sealed class Demo : ShotDriver
    {
        protected override IEnumerator Drive()
        {
            var gm = Host.Find("GameManager")!.GetComponent<GameManager>()!;
            gm.random = new Random(3);
            yield return new WaitForSecondsRealtime(0.6f);
            switch (State)
            {
                case "menu":
                    gm.FrameSelectOptions(-1);
                    gm.ChangeMenuOption(5);
                    yield return new WaitForSecondsRealtime(0.5f);
                    break;
                case "sunny":
                case "pause":
                    gm.StartGame();
                    foreach (var (layer, n) in new[] { (1, 9), (2, 8), (3, 7), (4, 4), (5, 2) })
                        for (int i = 0; i < n; i++) gm.CreateHouse(layer);
                    gm.ChangeBuildLayer(4);
                    yield return new WaitForSeconds(1.0f);
                    gm.CreateHouse(4);
                    gm.buildTick = 9;
                    gm.damWaterLevel = 0.55f;
                    gm.waterTick = 5;
                    yield return new WaitForSeconds(0.12f);
                    if (State == "sunny") break;
                    // The same town paused.
                    Host.FindComponents<MenuPause>(includeInactive: true)[0].Open();
                    yield return new WaitForSecondsRealtime(0.4f);
                    break;
                case "mission":
                    // A mission's run: a town of 1,045 points, the clock run out, the score panel's way on.
                    gm.StartGame();
                    foreach (var (layer, n) in new[] { (1, 10), (2, 9), (3, 6), (4, 3), (5, 1) })
                        for (int i = 0; i < n; i++) gm.CreateHouse(layer);
                    gm.gameTime = 1.5f;
                    yield return new WaitUntil(() => Host.Find("ScorePanel") != null);
                    yield return new WaitForSecondsRealtime(0.6f);
                    gm.PressEnter();
                    // The mission end's load ends this driver.
                    yield return new WaitForSecondsRealtime(60);
                    break;
                case "storm":
                    gm.StartGame();
                    foreach (var (layer, n) in new[] { (1, 12), (2, 11), (3, 10), (4, 8), (5, 6) })
                        for (int i = 0; i < n; i++) gm.CreateHouse(layer);
                    yield return new WaitForSeconds(0.8f);
                    gm.damWaterLevel = 1f;
                    gm.townWaterLevel = 0.3f;
                    // Water held: the full dam overflows and the town water climbs over layer 2.
                    yield return HoldWater(gm, () => gm.destructionLevel >= 2 && gm.TotalHousesOnLevel[2] <= 7);
                    break;
                case "completed":
                    gm.StartGame();
                    for (int layer = 1; layer <= 5; layer++)
                        for (int i = 0; i < 12; i++) gm.CreateHouse(layer);
                    yield return new WaitUntil(() => Host.Find("ScorePanel") != null);
                    yield return new WaitForSeconds(0.3f);
                    break;
                case "flooded":
                    gm.StartGame();
                    foreach (var (layer, n) in new[] { (1, 12), (2, 10), (3, 9), (4, 7), (5, 5) })
                        for (int i = 0; i < n; i++) gm.CreateHouse(layer);
                    yield return new WaitForSeconds(0.8f);
                    gm.damWaterLevel = 1f;
                    gm.townWaterLevel = 0.9f;
                    yield return HoldWater(gm, () => Host.Find("ScorePanel") != null);
                    yield return new WaitForSeconds(0.3f);
                    break;
                case "timeup":
                    gm.FrameSelectOptions(-1);
                    gm.ChangeMenuOption(1);
                    gm.StartGame();
                    foreach (var (layer, n) in new[] { (1, 10), (2, 9), (3, 6), (4, 3), (5, 1) })
                        for (int i = 0; i < n; i++) gm.CreateHouse(layer);
                    gm.gameTime = 1.5f;
                    yield return new WaitUntil(() => Host.Find("ScorePanel") != null);
                    yield return new WaitForSecondsRealtime(0.3f);
                    break;
            }
        }

        /// <summary>Keeps the water signal on until the condition holds.</summary>
        IEnumerator HoldWater(GameManager gm, Func<bool> until)
        {
            var sensor = new SensorHold(Host, gm, build: false);
            while (!until())
            {
                sensor.Frame();
                yield return null;
            }
        }
    }
}
