using static Lumora.Bench.BenchSupport;
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Asteroid;
using Lumora.Engine;
using Lumora.Engine.Raylib;
using Lumora.Scenes;

namespace Lumora.Bench;

/// <summary>
/// The asteroid-belt scene: "asteroid shots DIR" drives it in the window (Xvfb when there is no
/// display) to the moments worth looking at and saves a screenshot of each; "asteroid" alone plays
/// its module script headless and reports the frame cost once the script is in play.
/// </summary>
public static class AsteroidBench
{
    public const string Usage = "  asteroid [--runs R]               median and 99th percentile frame cost of the asteroid scene in play, headless\n" +
                                "  asteroid shots DIR                screenshots: menu, falling, locked, air, ground, summary";

    public static readonly string[] ShotStates = ["menu", "falling", "locked", "air", "ground", "summary"];

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "shots") return Shots(args.Length > 1 ? args[1] : "asteroid-shots", args.Length > 2 ? args[2..] : ShotStates);
        int runs = 5;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length) runs = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture));
            else { Console.Error.WriteLine($"Unknown option {args[i]}\n{Usage}"); return 2; }
        }
        Log.MuteConsole();
        UseKeyboardMode();
        var medians = new List<double>();
        var p99s = new List<double>();
        var bytes = new List<double>();
        int frames = 0;
        for (int r = 0; r < runs; r++)
        {
            var (median, p99, b, n) = Headless();
            medians.Add(median); p99s.Add(p99); bytes.Add(b); frames = n;
        }
        Console.WriteLine($"Asteroid belt, its script from the start of play to the menu again (keyboard mode, 0.02 s frames, {frames:N0} frames a run):");
        Console.WriteLine($"headless: median frame {Median(medians):0.000} ms, 99th percentile {Median(p99s):0.000} ms, " +
                          $"{Median(bytes):0} bytes allocated a frame (median of {runs}; medians {string.Join(", ", medians.Select(m => m.ToString("0.000", CultureInfo.InvariantCulture)))} ms)");
        return 0;
    }

    static void UseKeyboardMode()
    {
        DataFolder.Path = Path.Combine(Path.GetTempPath(), "lumora-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(DataFolder.Path);
        AppSettings.Current = new AppSettings { InputMode = "keyboard" };
    }

    /// <summary>The module's script, timing every frame after its play step has begun; the first run of each process warms up.</summary>
    static (double Median, double P99, double Bytes, int Frames) Headless()
    {
        var script = new AsteroidModule().Scripts.First();
        var input = new ScriptedInput();
        var host = new EngineHost(LumoraScenes.Create(), new Platform { Input = input });
        host.LoadScene(script.Scene);
        var player = new ScriptPlayer(script, new ScriptDriver(host, input));
        int play = script.IndexOf(script.PlayStep!);
        var times = new List<double>(8000);
        long bytes0 = 0;
        bool measuring = false;
        while (player.BeforeFrame())
        {
            if (!measuring && player.Current != null && script.IndexOf(player.Current.Name) >= play)
            {
                measuring = true;
                GC.Collect();
                bytes0 = GC.GetAllocatedBytesForCurrentThread();
            }
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame(0.02f);
            if (measuring) times.Add((Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency);
        }
        if (player.Failure != null) throw player.Failure;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        host.Shutdown();
        times.Sort();
        return (times[times.Count / 2], times[(int)(times.Count * 0.99)], bytes / (double)times.Count, times.Count);
    }

    // ---------------------------------------------------------------- screenshots

    static int Shots(string folder, string[] states)
    {
        Log.MuteConsole();
        UseKeyboardMode();
        Directory.CreateDirectory(folder);
        if (!BenchSupport.TryAcquireDisplay("no screenshots", out var display)) return 1;
        using (display)
        {
            if (display.Owned) display.UseInThisProcess();
            foreach (var state in states)
            {
                var demo = new Demo { State = state };
                var path = Path.Combine(folder, $"asteroid-{state}.png");
                var runner = new WindowRunner(LumoraScenes.Create(), new WindowOptions
                {
                    ConfigureHost = host =>
                    {
                        Font.Default = FontLocator.Locate(null);
                        host.SceneLoaded += scene =>
                        {
                            if (scene.Name == AsteroidScene.Name) scene.CreateObject("AsteroidDemo").AddComponent<AsteroidDemo>().Settings = demo;
                        };
                    },
                });
                int code = runner.Run(AsteroidScene.Name, 60 * 300, path);
                Console.WriteLine(code == 0 && demo.Reached ? $"{state}: {path}" : $"{state}: not reached (exit {code})");
            }
        }
        return 0;
    }

    sealed class Demo
    {
        public string State = "menu";
        public bool Reached;
    }

    /// <summary>Plays the scene to a chosen moment, then ends the program (which saves the screenshot).</summary>
    sealed class AsteroidDemo : Component
    {
        public Demo Settings = new();

        protected internal override void OnStart() => StartRoutine(Drive());

        IEnumerator Drive()
        {
            var gm = Host.Find(GameManager.ObjectName)!.GetComponent<GameManager>()!;
            var menu = gm.GameMenu!;
            yield return new WaitForSecondsRealtime(0.8f);
            switch (Settings.State)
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
                    yield return Start(gm, 2, 1, 4);
                    Time.TimeScale = 5;
                    yield return new WaitUntil(() => gm.gameAsteroids >= 4);
                    gm.focusLevel = 1;
                    yield return new WaitUntil(() => gm.Score!.IsShown);
                    Time.TimeScale = 1;
                    yield return new WaitForSeconds(0.5f);
                    break;
            }
            Settings.Reached = true;
            Host.Quit();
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
