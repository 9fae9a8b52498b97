using System.Diagnostics;
using System.Globalization;
using Lumora.Engine;
using Lumora.Engine.Raylib;
using Lumora.Scenes;

namespace Lumora.Bench;

/// <summary>
/// One line per scene of every module while it is in play: the scene's first script is played up to
/// its play step, and the frames of that step and of the 600 after it (the game left running) are
/// measured: median and 99th percentile frame cost headless, bytes allocated per steady frame (the
/// 600 after the step), and frames per second in the window over the first 600 frames from the start
/// of the step (Xvfb when there is no display, vsync and the frame cap off). A scene without a script
/// is measured idle after a warm-up. Each scene runs in a fresh process configured as the program
/// configures itself, so no scene inherits another's state; a new game joins by its module alone.
/// </summary>
static class ScenesBench
{
    public const string Usage = "  scenes [--only NAME] [--runs R] [--no-window]  per scene: median and p99 frame cost headless while its\n" +
                                "                                    script plays, bytes per steady frame, frames/s in the window";

    const string ChildFlag = "--child";

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == ChildFlag) return Child(args[1..]);
        var a = new BenchArgs(args, Usage);
        string? only = a.Text("--only");
        int runs = a.Runs();
        bool window = a.Window;
        return a.Finish() ?? Report(only, runs, window);
    }

    /// <summary>
    /// A game's command: the lines this prints for <paramref name="only"/>, then the game's own figure,
    /// if it has one. <paramref name="own"/> reads the options of its own and returns how to measure it
    /// (with the runs and whether the window is measured).
    /// </summary>
    public static int Game(string[] args, string usage, string only, Func<BenchArgs, Func<int, bool, int>>? own = null)
    {
        var a = new BenchArgs(args, usage);
        int runs = a.Runs();
        bool window = a.Window;
        var figure = own?.Invoke(a);
        if (a.Finish() is { } code) return code;
        int scenes = Report(only, runs, window);
        return figure == null ? scenes : Math.Max(scenes, figure(runs, window));
    }

    /// <summary>Every scene named by <paramref name="only"/> (a scene, module or script; all when null), one line each; 1 when one is over a bar.</summary>
    public static int Report(string? only, int runs, bool window)
    {
        var scenes = Entries().Where(e => only == null || Matches(e, only)).ToList();
        if (scenes.Count == 0)
        {
            Console.Error.WriteLine($"No scene or script is named \"{only}\". Scenes: {string.Join(", ", Entries().Select(e => e.Scene))}.");
            return 2;
        }

        VirtualDisplay? display = null;
        if (window && !BenchSupport.TryAcquireDisplay("window: not measured", out display)) display = null;
        using (display)
        {
            Console.WriteLine($"Scenes in play ({runs} headless runs each after a warm-up, 1/60 s frames; medians of the runs):");
            Console.WriteLine("bars: median <= 0.5 ms, p99 <= 4 ms, 0 bytes per steady frame, >= 60 frames/s in the window; a screen change (a step frame) at most 4 ms and 64 KB");
            Console.WriteLine("(in the window every frame is drawn, also one that looks like the last: the program skips those, so a still screen costs less there)");
            int over = 0;
            foreach (var e in scenes)
            {
                var line = RunChild(e.Scene, runs, display);
                if (line == null) { Console.WriteLine($"{e.Scene,-14} failed: see above"); over++; continue; }
                var r = Result.Parse(line);
                bool ok = r.Median <= 0.5 && r.P99 <= 4 && r.SteadyBytes == 0 && r.PlayBytes <= 64 * 1024 && (display == null || r.Fps >= 60);
                if (!ok) over++;
                string what = e.Script != null ? $"script \"{e.Script.Name}\", step \"{e.Script.PlayStep ?? "(after the last)"}\"" : "no script: idle";
                string win = display == null ? "window not measured" : $"window {r.Fps:0} frames/s, frame {r.WindowMedian:0.00} ms median, {r.WindowP99:0.00} ms p99";
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{e.Scene,-14} headless {r.Median,6:0.000} ms median, {r.P99,6:0.000} ms p99; {r.SteadyBytes,6:0.#} B/steady frame, {r.PlayBytes,8:0.#} B/step frame; {win}  {(ok ? "ok" : "OVER A BAR")}  [{e.Module}, {what}, {r.Frames} frames]"));
            }
            return over == 0 ? 0 : 1;
        }
    }

    sealed record Entry(string Module, string Scene, SceneScript? Script);

    static IEnumerable<Entry> Entries()
    {
        foreach (var m in GameModules.All)
            foreach (var (scene, _) in m.Scenes)
                yield return new Entry(m.Name, scene, m.Scripts.FirstOrDefault(s => s.Scene == scene));
    }

    static bool Matches(Entry e, string name)
        => string.Equals(e.Scene, name, StringComparison.OrdinalIgnoreCase) || string.Equals(e.Module, name, StringComparison.OrdinalIgnoreCase)
           || (e.Script != null && string.Equals(e.Script.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>Measures one scene in a process of its own; the result line, or null when it failed.</summary>
    static string? RunChild(string scene, int runs, VirtualDisplay? display)
    {
        var psi = BenchSupport.Self("scenes", ChildFlag, scene, "--runs", runs.ToString(CultureInfo.InvariantCulture));
        psi.RedirectStandardError = true;
        if (display == null) psi.ArgumentList.Add("--no-window");
        else psi.Environment["DISPLAY"] = display.Name;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string? result = null;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            if (line.StartsWith("RESULT ", StringComparison.Ordinal)) result = line;
            else Console.WriteLine("  " + line);
        }
        p.WaitForExit();
        // The sound library's complaints about a machine without a sound card are left out.
        var e = string.Join("\n", err.Result.Split('\n').Where(l => l.Length > 0 && !l.StartsWith("ALSA lib", StringComparison.Ordinal)));
        if (result == null || p.ExitCode != 0) Console.WriteLine($"  {scene}: exit {p.ExitCode} {e}");
        return p.ExitCode == 0 ? result : null;
    }

    // ---------------------------------------------------------------- in the child process

    static int Child(string[] args)
    {
        string scene = args[0];
        var a = new BenchArgs(args[1..], Usage);
        int runs = a.Runs();
        bool window = a.Window;
        if (a.Finish() is { } code) return code;
        var entry = Entries().First(e => e.Scene == scene);
        Log.MuteConsole();
        BenchSupport.UseTempData();
        var play = ScenePlay.Of(scene, entry.Script);

        // The window first: an X server without -noreset restarts as its last client leaves.
        double fps = 0, windowMedian = 0, windowP99 = 0;
        if (window)
        {
            var measured = new List<double>();
            var medians = new List<double>();
            var p99s = new List<double>();
            for (int r = 0; r < SceneFrames.WindowRuns; r++)
            {
                double f = SceneFrames.Windowed(play, out var failure, out double median, out double p99);
                if (f <= 0) { Console.Error.WriteLine(failure); return 1; }
                measured.Add(f);
                medians.Add(median);
                p99s.Add(p99);
            }
            fps = BenchSupport.Median(measured);
            windowMedian = BenchSupport.Median(medians);
            windowP99 = BenchSupport.Median(p99s);
        }

        var m = SceneFrames.HeadlessRuns(play, runs);
        Console.WriteLine(new Result(BenchSupport.Median(m.Select(x => x.Median)), BenchSupport.Median(m.Select(x => x.P99)),
            BenchSupport.Median(m.Select(x => x.SteadyBytes)), BenchSupport.Median(m.Select(x => x.PlayBytes)), fps, m[^1].Frames, windowMedian, windowP99).ToLine());
        return 0;
    }

    sealed record Result(double Median, double P99, double SteadyBytes, double PlayBytes, double Fps, int Frames, double WindowMedian, double WindowP99)
    {
        public string ToLine() => string.Create(CultureInfo.InvariantCulture,
            $"RESULT {Median:R} {P99:R} {SteadyBytes:R} {PlayBytes:R} {Fps:R} {Frames} {WindowMedian:R} {WindowP99:R}");

        public static Result Parse(string line)
        {
            var f = line.Split(' ');
            double D(int i) => double.Parse(f[i], CultureInfo.InvariantCulture);
            return new Result(D(1), D(2), D(3), D(4), D(5), int.Parse(f[6], CultureInfo.InvariantCulture), D(7), D(8));
        }
    }
}
