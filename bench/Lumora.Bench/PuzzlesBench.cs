using static Lumora.Bench.BenchSupport;
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Lumora.Engine;
using Lumora.Engine.Raylib;
using Lumora.Scenes;
using Puzzles;

namespace Lumora.Bench;

/// <summary>
/// The puzzles game. "puzzles" reports the median cost of a frame headless while pieces are played
/// (keyboard mode, the attention low, so every piece runs its nine seconds); "puzzles shots DIR"
/// drives the game in the window (Xvfb when there is no display) to telling moments and saves a
/// screenshot of each.
/// </summary>
public static class PuzzlesBench
{
    public const string Usage = "  puzzles [--frames N] [--runs R] [--no-window]  median frame cost of the puzzles game headless while\n" +
                                "                                    pieces are played, and frames per second of it in the window\n" +
                                "  puzzles shots DIR [STATE...]      screenshots: menu, close, open, tiles, whole1..whole4, score\n" +
                                "  puzzles paint [--runs R]          time to paint each picture and cut it into its tile sheet";

    public static readonly string[] ShotStates = ["menu", "close", "open", "tiles", "whole1", "whole2", "whole3", "whole4", "score"];

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "paint") return Paint(args.Length > 2 && args[1] == "--runs" ? int.Parse(args[2], CultureInfo.InvariantCulture) : 3);
        if (args.Length > 0 && args[0] == "shots") return Shots(args.Length > 1 ? args[1] : "puzzles-shots", args.Length > 2 ? args[2..] : ShotStates);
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
                    var demo = new DemoSettings { State = "bench", MeasuredFrames = 600 };
                    var runner = new WindowRunner(LumoraScenes.Create(), new WindowOptions { VSync = false, MaxFps = 0, ConfigureHost = host => Attach(host, demo) });
                    int code = runner.Run("Puzzle_03", 1_000_000);
                    if (code != 0 || demo.FramesPerSecond <= 0) { Console.WriteLine($"window: the window did not open or the game did not start (exit {code}, {demo.FramesPerSecond} frames/s)."); return 1; }
                    fps.Add(demo.FramesPerSecond);
                }
                string where = display.Owned ? $"Xvfb {display.Name}" : $"display {display.Name}";
                windowLine = $"window ({where}, 1280x720, vsync off): {Median(fps):N0} frames/s ({1000 / Median(fps):0.00} ms a frame; median of {fps.Count}; {List(fps, "N0")})";
            }
        }
        var medians = new List<double>();
        var p99s = new List<double>();
        var bytes = new List<double>();
        var clean = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            var (median, p99, b, c) = Headless(frames);
            medians.Add(median); p99s.Add(p99); bytes.Add(b); clean.Add(c);
        }
        Console.WriteLine($"Puzzles (Puzzle_03, pieces in play, keyboard mode, 1/60 s frames, {frames:N0} frames a run):");
        Console.WriteLine($"headless: median frame {Median(medians):0.000} ms (99th percentile {Median(p99s):0.000} ms), " +
                          $"{Median(bytes):0} bytes allocated a frame, {Median(clean) * 100 / frames:0.0} % of frames allocating nothing " +
                          $"(median of {runs}; medians {List(medians, "0.000")} ms)");
        if (windowLine != null) Console.WriteLine(windowLine);
        return 0;
    }

    static void UseKeyboardMode()
    {
        DataFolder.Path = Path.Combine(Path.GetTempPath(), "lumora-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(DataFolder.Path);
        AppSettings.Current = new AppSettings { InputMode = "keyboard" };
    }

    static (double Median, double P99, double Bytes, int Clean) Headless(int frames)
    {
        var host = new EngineHost(LumoraScenes.Create());
        host.LoadScene("Puzzle_03");
        const float dt = 1f / 60f;
        host.RunFrame(dt);
        var gm = host.Find(GameManager.ObjectName)!.GetComponent<GameManager>()!;
        gm.MenuStartPress();
        for (int i = 0; i < 900 && !gm.countDown; i++) host.RunFrame(dt);
        if (!gm.countDown) throw new InvalidOperationException("The puzzles game did not start.");
        for (int i = 0; i < 600; i++) host.RunFrame(dt);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var times = new double[frames];
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        int clean = 0;
        for (int i = 0; i < frames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame(dt);
            times[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            if (GC.GetAllocatedBytesForCurrentThread() == a0) clean++;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        host.Shutdown();
        Array.Sort(times);
        return (times[frames / 2], times[(int)(frames * 0.99)], bytes / (double)frames, clean);
    }

    static int Paint(int runs)
    {
        for (int n = 1; n <= 4; n++)
        {
            var paint = new List<double>();
            var cut = new List<double>();
            for (int r = 0; r < runs; r++)
            {
                long t0 = Stopwatch.GetTimestamp();
                var board = PuzzlePictures.Board(n);
                long t1 = Stopwatch.GetTimestamp();
                PuzzleBoard.Sheet(board, "bench");
                long t2 = Stopwatch.GetTimestamp();
                paint.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
                cut.Add((t2 - t1) * 1000.0 / Stopwatch.Frequency);
            }
            Console.WriteLine($"picture {n}: painted in {Median(paint):0} ms, cut in {Median(cut):0} ms (median of {runs}; {List(paint, "0")} ms)");
        }
        return 0;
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
                var path = Path.Combine(folder, $"puzzles-{state}.png");
                string scene = state switch
                {
                    "menu" => PuzzlesScene.Name,
                    "close" => "Puzzle_03",
                    "open" => "Puzzle_01",
                    "tiles" => "Puzzle_02",
                    "score" => "Puzzle_04",
                    _ => "Puzzle_0" + state[^1],
                };
                var runner = new WindowRunner(LumoraScenes.Create(), new WindowOptions { ConfigureHost = host => Attach(host, demo) });
                int code = runner.Run(scene, 60 * 240, path);
                Console.WriteLine(code == 0 && demo.Reached ? $"{state}: {path}" : $"{state}: not reached (exit {code})");
            }
        }
        return 0;
    }

    sealed class DemoSettings
    {
        public string State = "menu";
        public bool Reached;
        public int MeasuredFrames;
        public double FramesPerSecond;
    }

    static void Attach(EngineHost host, DemoSettings settings)
    {
        Font.Default = FontLocator.Locate(null);
        bool attached = false;
        host.SceneLoaded += scene =>
        {
            if (attached) return;
            attached = true;
            scene.CreateObject("PuzzlesDemo").AddComponent<PuzzlesDemo>().Settings = settings;
        };
    }

    /// <summary>Plays the game to a chosen moment, then ends the program (which saves the screenshot).</summary>
    sealed class PuzzlesDemo : Component
    {
        public DemoSettings Settings = new();

        protected internal override void OnStart() => StartRoutine(Drive());

        IEnumerator Drive()
        {
            GameManager? gm = null;
            yield return new WaitUntil(() => (gm = Host.Find(GameManager.ObjectName)?.GetComponent<GameManager>()) != null);
            yield return new WaitForSecondsRealtime(0.8f);
            switch (Settings.State)
            {
                case "menu":
                    gm!.GameMenu!.options[0].ChangeOption(+1);
                    yield return new WaitForSecondsRealtime(0.8f);
                    break;
                case "close" or "open":
                    gm!.MenuStartPress();
                    yield return new WaitUntil(() => gm.countDown);
                    gm.focusLevel = 2;
                    yield return new WaitForSeconds(Settings.State == "close" ? 2.5f : 1.2f);
                    break;
                case "tiles":
                    gm!.MenuStartPress();
                    Time.TimeScale = 3;
                    yield return new WaitUntil(() => gm.countDown);
                    gm.SolvePiece(PuzzleRules.Success, 439);
                    yield return new WaitUntil(() => gm.countDown);
                    gm.SolvePiece(PuzzleRules.Fail, 0);
                    yield return new WaitUntil(() => gm.countDown);
                    gm.SolvePiece(PuzzleRules.Success, 439);
                    yield return new WaitUntil(() => gm.countDown);
                    Time.TimeScale = 1;
                    yield return new WaitForSeconds(0.3f);
                    break;
                case "score":
                    gm!.MenuStartPress();
                    Time.TimeScale = 4;
                    int n = 0;
                    while (!gm.gameOver)
                    {
                        yield return new WaitUntil(() => gm.countDown || gm.gameOver);
                        if (gm.gameOver) break;
                        // A mixed game: most pieces solved, some failed, the last side partly.
                        if (n++ % 3 == 2) gm.SolvePiece(PuzzleRules.Fail, 0);
                        else gm.SolvePiece(PuzzleRules.Success, 120 + n * 17);
                    }
                    yield return new WaitUntil(() => gm.Score!.BarsDone);
                    Time.TimeScale = 1;
                    yield return new WaitForSeconds(0.3f);
                    break;
                case "bench":
                    gm!.MenuStartPress();
                    yield return new WaitUntil(() => gm.countDown);
                    yield return new WaitForSeconds(2f);
                    long t0 = Stopwatch.GetTimestamp();
                    for (int i = 0; i < Settings.MeasuredFrames; i++) yield return null;
                    Settings.FramesPerSecond = Settings.MeasuredFrames * (double)Stopwatch.Frequency / (Stopwatch.GetTimestamp() - t0);
                    break;
                default:
                    gm!.MenuStartPress();
                    Time.TimeScale = 4;
                    while (!gm.gameOver)
                    {
                        yield return new WaitUntil(() => gm.countDown || gm.gameOver);
                        if (!gm.gameOver) gm.AutoCompletePuzzleSide();
                    }
                    Time.TimeScale = 1;
                    yield return new WaitForSeconds(0.6f);
                    break;
            }
            Settings.Reached = true;
            Host.Quit();
        }
    }
}
