using static Lumora.Bench.BenchSupport;
using System.Collections;
using System.Diagnostics;
using System.Globalization;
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
    public const string Usage = "  dam [--runs R] [--no-window]      frame cost of the Dam scene headless while its script plays (water and\n" +
                                "                                    building held), and frames per second of a busy game in the window\n" +
                                "  dam shots DIR                     screenshots of the Dam scene: menu, sunny, storm, completed, flooded, timeup";

    public static readonly string[] ShotStates = ["menu", "sunny", "storm", "completed", "flooded", "timeup"];

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "shots") return Shots(args.Length > 1 ? args[1] : "dam-shots", args.Length > 2 ? args[2..] : ShotStates);
        int runs = 5;
        bool window = true;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--runs" when i + 1 < args.Length: runs = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture)); break;
                case "--no-window": window = false; break;
                default: Console.Error.WriteLine($"Unknown option {args[i]}\n{Usage}"); return 2;
            }
        }
        Log.MuteConsole();
        UseKeyboardMode();
        var medians = new List<double>();
        var p99s = new List<double>();
        var bytes = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            var (median, p99, b) = Headless();
            medians.Add(median); p99s.Add(p99); bytes.Add(b);
        }
        Console.WriteLine("Dam scene, the module's script in play (water and building held, 0.02 s frames, the 900 frames of its play step):");
        Console.WriteLine($"headless: median frame {Median(medians):0.000} ms, 99th percentile {Median(p99s):0.000} ms, " +
                          $"median {Median(bytes):0} bytes allocated a frame (median of {runs} runs; medians {string.Join(", ", medians.Select(m => m.ToString("0.000", CultureInfo.InvariantCulture)))} ms)");
        if (!window) return 0;
        if (!BenchSupport.TryAcquireDisplay("window: not measured", out var display)) return 1;
        using (display)
        {
            if (display.Owned) display.UseInThisProcess();
            var fps = new List<double>();
            for (int r = 0; r < Math.Min(runs, 3); r++)
            {
                var demo = new Demo.Settings { State = "bench" };
                var runner = new WindowRunner(LumoraScenes.Create(), new WindowOptions { VSync = false, MaxFps = 0, ConfigureHost = host => Attach(host, demo) });
                if (runner.Run(DamScene.Name, 200000) != 0 || !demo.Reached) { Console.WriteLine("window: the game did not run."); return 1; }
                fps.Add(demo.FramesPerSecond);
            }
            Console.WriteLine($"window ({(display.Owned ? "Xvfb " : "display ")}{display.Name}, 1280x720, vsync off): {Median(fps):N0} frames/s " +
                              $"(median of {fps.Count}; {string.Join(", ", fps.Select(f => f.ToString("N0", CultureInfo.InvariantCulture)))})");
        }
        return 0;
    }

    static void UseKeyboardMode()
    {
        DataFolder.Path = Path.Combine(Path.GetTempPath(), "lumora-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(DataFolder.Path);
        AppSettings.Current = new AppSettings { InputMode = "keyboard" };
    }

    /// <summary>Runs the module's script headless and times each frame of its play step.</summary>
    static (double Median, double P99, double Bytes) Headless()
    {
        var script = new DamModule().Scripts.First();
        var input = new ScriptedInput();
        var host = new EngineHost(LumoraScenes.Create(), new Platform { Input = input, Renderer = new NullRenderBackend(), Window = new HeadlessWindow() });
        host.LoadScene(script.Scene);
        var player = new ScriptPlayer(script, new ScriptDriver(host, input));
        var times = new List<double>();
        var allocated = new List<double>();
        bool inPlay = false;
        player.StepCompleted += step =>
        {
            if (step.Name == "start") { inPlay = true; GC.Collect(); }
            if (step.Name == script.PlayStep) inPlay = false;
        };
        while (player.BeforeFrame())
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame(0.02f);
            if (!inPlay) continue;
            times.Add((Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency);
            allocated.Add(GC.GetAllocatedBytesForCurrentThread() - b0);
        }
        if (player.Failure != null) throw player.Failure;
        host.Shutdown();
        times.Sort();
        // A steady frame allocates nothing; the frames that put up or take a house make its score pop-up.
        Console.WriteLine($"  run: mean {allocated.Average():0} bytes a frame, {allocated.Count(b => b > 0)} of {allocated.Count} frames allocated");
        return (times[times.Count / 2], times[(int)(times.Count * 0.99)], Median(allocated));
    }

    static void Attach(EngineHost host, Demo.Settings demo)
    {
        Font.Default = FontLocator.Locate(null);
        host.SceneLoaded += scene =>
        {
            if (scene.Name == DamScene.Name) scene.CreateObject("DamDemo").AddComponent<Demo>().settings = demo;
        };
    }

    static int Shots(string folder, string[] states)
    {
        Log.MuteConsole();
        DataFolder.Path = Path.Combine(Path.GetTempPath(), "lumora-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(DataFolder.Path);
        AppSettings.Current = new AppSettings { InputMode = "keyboard" };
        Directory.CreateDirectory(folder);
        if (!BenchSupport.TryAcquireDisplay("no screenshots", out var display)) return 1;
        using (display)
        {
            if (display.Owned) display.UseInThisProcess();
            foreach (var state in states)
            {
                var demo = new Demo.Settings { State = state };
                var path = Path.Combine(folder, $"dam-{state}.png");
                var runner = new WindowRunner(LumoraScenes.Create(), new WindowOptions { ConfigureHost = host => Attach(host, demo) });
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
            public double FramesPerSecond;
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
                case "bench":
                    // Water and building both held: the dam fills, the storm comes, houses go up and down.
                    gm.StartGame();
                    gm.damWaterLevel = 0.95f;
                    StartRoutine(HoldWater(gm, () => false, build: true));
                    yield return new WaitForSecondsRealtime(2f);
                    const int measured = 600;
                    long t0 = Stopwatch.GetTimestamp();
                    for (int i = 0; i < measured; i++) yield return null;
                    settings.FramesPerSecond = measured * (double)Stopwatch.Frequency / (Stopwatch.GetTimestamp() - t0);
                    break;
            }
            settings.Reached = true;
            Host.Quit();
        }

        /// <summary>Keeps the water signal on until the condition holds, as the desktop tool would send it.</summary>
        IEnumerator HoldWater(GameManager gm, Func<bool> until, bool build = false)
        {
            var bridge = Host.Find("GameInterface")!.GetComponent<GameInterface>()!;
            var p = AppProtocol.Instance!;
            bridge.sensorMode = true;
            p.IsSocket = true;
            p.WaterTrigger = 1;
            p.BuildTrigger = build ? 1 : 0;
            p.TownPavement = gm.buildLayer;
            while (!until())
            {
                p.InputIndex++;
                yield return null;
            }
        }
    }
}
