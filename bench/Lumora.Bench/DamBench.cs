using System.Collections;
using DamGame;
using Lumora.Engine;
using Lumora.Engine.Raylib;
using Lumora.Scenes;

namespace Lumora.Bench;

/// <summary>
/// "dam shots DIR": the Dam scene played in the window (Xvfb when there is no display) to a few
/// telling moments, one screenshot each: the menu, a sunny town half built, a storm flooding the
/// town, and each ending with its score panel.
/// </summary>
public static class DamBench
{
    public const string Usage = "  dam shots DIR                     screenshots of the Dam scene: menu, sunny, storm, completed, flooded, timeup";

    public static readonly string[] ShotStates = ["menu", "sunny", "storm", "completed", "flooded", "timeup"];

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "shots") return Shots(args.Length > 1 ? args[1] : "dam-shots", args.Length > 2 ? args[2..] : ShotStates);
        Console.Error.WriteLine(Usage);
        return 2;
    }

    static int Shots(string folder, string[] states)
    {
        Log.MuteConsole();
        DataFolder.Path = Path.Combine(Path.GetTempPath(), "lumora-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(DataFolder.Path);
        AppSettings.Current = new AppSettings { InputMode = "keyboard" };
        Directory.CreateDirectory(folder);
        VirtualDisplay display;
        try { display = VirtualDisplay.Acquire(); }
        catch (InvalidOperationException e)
        {
            Console.WriteLine($"no screenshots: no DISPLAY and {e.Message}");
            return 1;
        }
        using (display)
        {
            if (display.Owned) display.UseInThisProcess();
            foreach (var state in states)
            {
                var demo = new Demo.Settings { State = state };
                var path = Path.Combine(folder, $"dam-{state}.png");
                var runner = new WindowRunner(LumoraScenes.Create(), new WindowOptions
                {
                    ConfigureHost = host =>
                    {
                        Font.Default = FontLocator.Locate(null);
                        host.SceneLoaded += scene =>
                        {
                            if (scene.Name == DamScene.Name) scene.CreateObject("DamDemo").AddComponent<Demo>().settings = demo;
                        };
                    },
                });
                int code = runner.Run(DamScene.Name, 60 * 240, path);
                Console.WriteLine(code == 0 && demo.Reached ? $"{state}: {path}" : $"{state}: not reached (exit {code})");
            }
        }
        return 0;
    }

    /// <summary>Plays the Dam scene to a chosen moment through its manager, then ends the program (which saves the screenshot).</summary>
    sealed class Demo : Component
    {
        public sealed class Settings
        {
            public string State = "menu";
            public bool Reached;
        }

        public Settings settings = new();

        protected internal override void OnStart() => StartRoutine(Drive());

        IEnumerator Drive()
        {
            var gm = Host.Find("GameManager")!.GetComponent<GameManager>()!;
            gm.random = new Random(3);
            yield return new WaitForSecondsRealtime(0.6f);
            switch (settings.State)
            {
                case "menu":
                    gm.FrameSelectOptions(-1);
                    gm.ChangeMenuOption(5);
                    yield return new WaitForSecondsRealtime(0.5f);
                    break;
                case "sunny":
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
            settings.Reached = true;
            Host.Quit();
        }

        /// <summary>Keeps the water signal on until the condition holds, as the desktop tool would send it.</summary>
        IEnumerator HoldWater(GameManager gm, Func<bool> until)
        {
            var bridge = Host.Find("GameInterface")!.GetComponent<GameInterface>()!;
            var p = AppProtocol.Instance!;
            bridge.sensorMode = true;
            p.IsSocket = true;
            p.WaterTrigger = 1;
            p.TownPavement = gm.buildLayer;
            while (!until())
            {
                p.InputIndex++;
                yield return null;
            }
        }
    }
}
