using static Lumora.Bench.BenchSupport;
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using LifeGame;
using Lumora.Engine;
using Lumora.Engine.Raylib;
using Lumora.Scenes;

namespace Lumora.Bench;

/// <summary>
/// The Life scene while a game runs (keyboard mode: the manager simulates a steadily rising score,
/// so animals, points labels, the trail and the scrolling world are all busy). Headless it reports
/// the median cost of a frame; in the window (Xvfb when there is no display) frames per second with
/// vsync off. "life shots DIR" instead drives the scene in the window to a few telling moments and
/// saves a screenshot of each.
/// </summary>
public static class LifeBench
{
    public const string Usage = "  life [--frames N] [--runs R] [--no-window]  median frame cost of the running Life scene headless,\n" +
                                "                                    and frames per second of it in the window\n" +
                                "  life shots DIR                    screenshots of the Life scene: menu, climb, splash, dive, level 4, score";

    public static readonly string[] ShotStates = ["menu", "climb", "timed", "splash", "dive", "level4", "score"];

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "shots") return Shots(args.Length > 1 ? args[1] : "life-shots", args.Length > 2 ? args[2..] : ShotStates);
        int frames = 3000, runs = 5;
        bool window = true;
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--frames": frames = Math.Max(100, int.Parse(Next(), CultureInfo.InvariantCulture)); break;
                case "--runs": runs = Math.Max(1, int.Parse(Next(), CultureInfo.InvariantCulture)); break;
                case "--no-window": window = false; break;
                default: Console.Error.WriteLine($"Unknown option {args[i]}\n{Usage}"); return 2;
            }
        }
        Log.MuteConsole();
        UseKeyboardMode();

        // An X server started without -noreset restarts whenever its last client leaves; a window opened in
        // that moment fails. VirtualDisplay starts its own server with -noreset.
        string? windowLine = null;
        if (window)
        {
            if (!BenchSupport.TryAcquireDisplay("window: not measured", out var display)) return 1;
            using (display)
            {
                if (display.Owned) display.UseInThisProcess();
                var fps = new List<double>();
                for (int r = 0; r < Math.Min(runs, 3); r++)
                {
                    double f = Windowed(600);
                    if (f <= 0) { Console.WriteLine("window: the window did not open or the game did not start."); return 1; }
                    fps.Add(f);
                }
                string where = display.Owned ? $"Xvfb {display.Name}" : $"display {display.Name}";
                windowLine = $"window ({where}, 1280x720, vsync off): {Median(fps):N0} frames/s ({1000 / Median(fps):0.00} ms a frame; " +
                             $"median of {fps.Count}; {List(fps, "N0")})";
            }
        }

        var medians = new List<double>();
        var p95s = new List<double>();
        var bytes = new List<double>();
        int renderers = 0;
        for (int r = 0; r < runs; r++)
        {
            var (median, p95, b, n) = Headless(frames);
            medians.Add(median); p95s.Add(p95); bytes.Add(b); renderers = n;
        }
        Console.WriteLine($"Life scene, a game running (keyboard mode, 1/60 s frames, {frames:N0} frames a run, about {renderers} renderers):");
        Console.WriteLine($"headless: median frame {Median(medians):0.000} ms (95th percentile {Median(p95s):0.000} ms), " +
                          $"{Median(bytes):0} bytes allocated a frame (median of {runs}; medians {List(medians, "0.000")} ms)");
        if (windowLine != null) Console.WriteLine(windowLine);
        return 0;
    }

    static void UseKeyboardMode()
    {
        DataFolder.Path = Path.Combine(Path.GetTempPath(), "lumora-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(DataFolder.Path);
        AppSettings.Current = new AppSettings { InputMode = "keyboard" };
    }

    static (double Median, double P95, double Bytes, int Renderers) Headless(int frames)
    {
        var host = new EngineHost(LumoraScenes.Create());
        host.LoadScene(LifeScene.Name);
        const float dt = 1f / 60f;
        host.RunFrame(dt);
        var gm = host.Find("GameManager")!.GetComponent<GameManager>()!;
        gm.LifeMenu!.PressEnter();
        for (int i = 0; i < 600 && gm.gameState != "run"; i++) host.RunFrame(dt);
        if (gm.gameState != "run") throw new InvalidOperationException("The Life game did not start.");
        // Animals, labels and trail under way, their pools grown to what play needs; JIT warm.
        for (int i = 0; i < 1800; i++) host.RunFrame(dt);
        GC.Collect();
        GC.WaitForPendingFinalizers();

        var times = new double[frames];
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame(dt);
            times[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        int renderers = host.Render.RendererCount;
        host.Shutdown();
        Array.Sort(times);
        return (times[frames / 2], times[(int)(frames * 0.95)], bytes / (double)frames, renderers);
    }

    static double Windowed(int measured)
    {
        var demo = new DemoSettings { State = "bench", MeasuredFrames = measured };
        var runner = new WindowRunner(LumoraScenes.Create(), new WindowOptions { VSync = false, MaxFps = 0, ConfigureHost = host => Attach(host, demo) });
        int code = runner.Run(LifeScene.Name, 20000);
        return code == 0 ? demo.FramesPerSecond : -1;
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
                var demo = new DemoSettings { State = state };
                var path = Path.Combine(folder, $"life-{state}.png");
                var runner = new WindowRunner(LumoraScenes.Create(), new WindowOptions { ConfigureHost = host => Attach(host, demo) });
                int code = runner.Run(LifeScene.Name, 60 * 240, path);
                Console.WriteLine(code == 0 && demo.Reached ? $"{state}: {path}" : $"{state}: not reached (exit {code})");
            }
        }
        return 0;
    }

    sealed class DemoSettings
    {
        public string State = "menu";
        public int MeasuredFrames;
        public bool Reached;
        public double FramesPerSecond;
    }

    static void Attach(EngineHost host, DemoSettings settings)
    {
        Font.Default = FontLocator.Locate(null);
        host.SceneLoaded += scene =>
        {
            if (scene.Name != LifeScene.Name) return;
            var go = scene.CreateObject("LifeDemo");
            go.AddComponent<LifeDemo>().Settings = settings;
        };
    }

    /// <summary>Plays the Life scene to a chosen moment, then ends the program (which saves the screenshot).</summary>
    sealed class LifeDemo : Component
    {
        public DemoSettings Settings = new();

        protected internal override void OnStart() => StartRoutine(Drive());

        IEnumerator Drive()
        {
            var gm = Host.Find("GameManager")!.GetComponent<GameManager>()!;
            var menu = gm.LifeMenu!;
            yield return new WaitForSecondsRealtime(0.8f);
            switch (Settings.State)
            {
                case "menu":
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
                    bool sea = Settings.State.StartsWith("sea");
                    yield return Start(menu, gm, avatar: Settings.State.EndsWith('2') ? 1 : 3, route: sea ? 1 : 0);
                    gm.LoadLevel(Settings.State.EndsWith('2') ? 2 : 3, false, true);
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
                case "score":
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
                    break;
                case "bench":
                    yield return Start(menu, gm, avatar: 0, route: 0);
                    yield return new WaitForSeconds(3f);
                    long t0 = Stopwatch.GetTimestamp();
                    for (int i = 0; i < Settings.MeasuredFrames; i++) yield return null;
                    Settings.FramesPerSecond = Settings.MeasuredFrames * (double)Stopwatch.Frequency / (Stopwatch.GetTimestamp() - t0);
                    break;
            }
            Settings.Reached = true;
            Host.Quit();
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
