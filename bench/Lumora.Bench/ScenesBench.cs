using System.Diagnostics;
using System.Globalization;
using Lumora.Engine;
using Lumora.Engine.Raylib;
using Lumora.Scenes;

namespace Lumora.Bench;

/// <summary>
/// One line per scene of every module while it is in play: the scene's first script is played up to
/// its play step, and the frames of that step and of the 600 after it (the game left running) are
/// measured: median and 99th percentile frame cost headless, the slowest frame of the step (the screen
/// change) and its bytes per frame beside those of a steady frame (the 600 after the step); in the
/// window (Xvfb when there is no display, vsync and the frame cap off) the same frames' times with
/// drawing and presenting, over visits of the scene in one window: the first beside the program's
/// start-up painting, then the medians of later visits. A scene without a script is measured idle
/// after a warm-up. Each scene runs in a fresh process configured as the program configures itself,
/// so no scene inherits another's state; a new game joins by its module alone.
/// </summary>
static class ScenesBench
{
    public const string Usage = "  scenes [--only NAME] [--runs R] [--no-window]  per scene: median and p99 frame cost headless while its\n" +
                                "                                    script plays, the screen change's frame and bytes beside a steady\n" +
                                "                                    frame's, frames/s and frame times in the window";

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
            Console.WriteLine("bars: median <= 0.5 ms, p99 <= 4 ms, 0 bytes per steady frame, >= 60 frames/s in the window; a screen change (the step's frames) at most 4 ms and 64 KB a frame");
            Console.WriteLine("(the step's frame in the window is shown beside it but not held to 4 ms: under Xvfb it is mostly the software rasteriser, which slows with the machine's load)");
            Console.WriteLine("(in the window every frame is drawn, also one that looks like the last: the program skips those, so a still screen costs less there;");
            Console.WriteLine($" its figures are medians of {SceneFrames.WindowRuns} visits after a first one, which runs its code for the first time beside the program's start-up painting of pictures and sounds on every core: shown as \"first visit\")");
            int over = 0;
            foreach (var e in scenes)
            {
                var line = RunChild(e.Scene, runs, display);
                if (line == null) { Console.WriteLine($"{e.Scene,-14} failed: see above"); over++; continue; }
                var r = Result.Parse(line);
                var w = r.Window;
                bool change = r.StepMs <= 4 && r.PlayBytes <= 64 * 1024;
                bool ok = r.Median <= 0.5 && r.P99 <= 4 && r.SteadyBytes == 0 && change && (display == null || w.Fps >= 60);
                if (!ok) over++;
                string what = e.Script != null ? $"script \"{e.Script.Name}\", step \"{e.Script.PlayStep ?? "(after the last)"}\"" : "no script: idle";
                string step = e.Script != null ? string.Create(CultureInfo.InvariantCulture, $", step {r.StepMs:0.000} ms") : "";
                string win = display == null ? "window not measured" : string.Create(CultureInfo.InvariantCulture,
                    $"window {w.Fps:0} frames/s, frame {w.Median:0.00} ms median, {w.P99:0.00} ms p99{(e.Script != null ? $", step {w.StepMs:0.00} ms" : "")} (first visit {r.First.P99:0.00} ms p99{(e.Script != null ? $", step {r.First.StepMs:0.00} ms" : "")})");
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{e.Scene,-14} headless {r.Median,6:0.000} ms median, {r.P99,6:0.000} ms p99{step}; {r.SteadyBytes,6:0.#} B/steady frame, {r.PlayBytes,8:0.#} B/step frame; {win}  {(ok ? "ok" : "OVER A BAR")}  [{e.Module}, {what}, {r.Frames} frames]"));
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

        // The window first: an X server without -noreset restarts as its last client leaves. Its first
        // visit also starts the program's start-up painting, as the program's first frame does.
        WindowVisit? first = null, later = null;
        if (window)
        {
            if (SceneFrames.WindowVisits(play, out var failure) is not { } visits) { Console.Error.WriteLine(failure); return 1; }
            (first, later) = visits;
        }

        var m = SceneFrames.HeadlessRuns(play, runs);
        var none = new WindowVisit(0, 0, 0, 0);
        Console.WriteLine(new Result(BenchSupport.Median(m.Select(x => x.Median)), BenchSupport.Median(m.Select(x => x.P99)),
            BenchSupport.Median(m.Select(x => x.SteadyBytes)), BenchSupport.Median(m.Select(x => x.PlayBytes)), BenchSupport.Median(m.Select(x => x.StepMs)),
            m[^1].Frames, later ?? none, first ?? none).ToLine());
        return 0;
    }

    sealed record Result(double Median, double P99, double SteadyBytes, double PlayBytes, double StepMs, int Frames, WindowVisit Window, WindowVisit First)
    {
        public string ToLine() => string.Create(CultureInfo.InvariantCulture,
            $"RESULT {Median:R} {P99:R} {SteadyBytes:R} {PlayBytes:R} {StepMs:R} {Frames} {V(Window)} {V(First)}");

        static string V(WindowVisit v) => string.Create(CultureInfo.InvariantCulture, $"{v.Fps:R} {v.Median:R} {v.P99:R} {v.StepMs:R}");

        public static Result Parse(string line)
        {
            var f = line.Split(' ');
            double D(int i) => double.Parse(f[i], CultureInfo.InvariantCulture);
            WindowVisit W(int i) => new(D(i), D(i + 1), D(i + 2), D(i + 3));
            return new Result(D(1), D(2), D(3), D(4), D(5), int.Parse(f[6], CultureInfo.InvariantCulture), W(7), W(11));
        }
    }
}
