using System.Diagnostics;
using System.Globalization;
using Lumora.Desktop;
using Lumora.Engine;
using Lumora.Engine.Raylib;
using Lumora.Scenes;

namespace Lumora.Bench;

/// <summary>
/// One line per scene of every module while it is in play: the scene's first script is played up to
/// its play step, and the frames of that step and of the 600 after it (the game left running) are
/// measured: median and 99th percentile frame cost headless, bytes allocated per steady frame (the
/// 600 after the step), and frames per second in the window over the first 600 frames from the start
/// of the step (Xvfb when there is no display, vsync and the frame cap off). A scene without a script is measured idle after a warm-up. Each scene
/// runs in a fresh process configured as the program configures itself, so no scene inherits
/// another's state; a new game joins by its module alone.
/// </summary>
public static class ScenesBench
{
    public const string Usage = "  scenes [--only NAME] [--runs R] [--no-window]  per scene: median and p99 frame cost headless while its\n" +
                                "                                    script plays, bytes per steady frame, frames/s in the window";

    const int After = 600, IdleWarmup = 120, WindowFrames = 600;
    const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "--child") return Child(args[1..]);
        string? only = null;
        int runs = 5;
        bool window = true;
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--only": only = Next(); break;
                case "--runs": runs = Math.Max(1, int.Parse(Next(), CultureInfo.InvariantCulture)); break;
                case "--no-window": window = false; break;
                default: Console.Error.WriteLine($"Unknown option {args[i]}\n{Usage}"); return 2;
            }
        }
        var scenes = Entries().Where(e => only == null || Matches(e, only)).ToList();
        if (scenes.Count == 0)
        {
            Console.Error.WriteLine($"No scene or script is named \"{only}\". Scenes: {string.Join(", ", Entries().Select(e => e.Scene))}.");
            return 2;
        }

        VirtualDisplay? display = null;
        if (window)
        {
            try { display = VirtualDisplay.Acquire(); }
            catch (InvalidOperationException e) { Console.WriteLine($"window: not measured: no DISPLAY and {e.Message}"); }
        }
        using (display)
        {
            Console.WriteLine($"Scenes in play ({runs} headless runs each after a warm-up, 1/60 s frames; medians of the runs):");
            Console.WriteLine("bars: median <= 0.5 ms, p99 <= 4 ms, 0 bytes per steady frame, >= 60 frames/s in the window");
            Console.WriteLine("(in the window, as in the program, a frame that would look like the last one is not drawn: a still screen counts high)");
            int over = 0;
            foreach (var e in scenes)
            {
                var line = RunChild(e.Scene, runs, display);
                if (line == null) { Console.WriteLine($"{e.Scene,-14} failed: see above"); over++; continue; }
                var r = Result.Parse(line);
                bool ok = r.Median <= 0.5 && r.P99 <= 4 && r.SteadyBytes == 0 && (display == null || r.Fps >= 60);
                if (!ok) over++;
                string what = e.Script != null ? $"script \"{e.Script.Name}\", step \"{e.Script.PlayStep ?? "(after the last)"}\"" : "no script: idle";
                string win = display == null ? "window not measured" : $"{r.Fps:0} frames/s in the window";
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{e.Scene,-14} {r.Median,6:0.000} ms median, {r.P99,6:0.000} ms p99, {r.SteadyBytes,6:0.#} B/steady frame ({r.PlayBytes:0.#} B/frame in the step), {win}  {(ok ? "ok" : "OVER A BAR")}  [{e.Module}, {what}, {r.Frames} frames]"));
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
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Run as a dll under the host when the bench itself was started that way.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(ScenesBench).Assembly.Location);
        foreach (var a in new[] { "scenes", "--child", scene, "--runs", runs.ToString(CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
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
        int runs = 5;
        bool window = true;
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--runs") runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--no-window") window = false;
        }
        var entry = Entries().First(e => e.Scene == scene);
        Log.MuteConsole();
        DataFolder.Path = Path.Combine(Path.GetTempPath(), "lumora-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(DataFolder.Path);
        var options = new Options { Input = entry.Script?.InputMode ?? "keyboard", Scene = scene };

        // The window first: an X server without -noreset restarts as its last client leaves.
        double fps = 0;
        if (window)
        {
            var measured = new List<double>();
            for (int r = 0; r < 3; r++)
            {
                double f = Windowed(entry, options);
                if (f <= 0) { Console.Error.WriteLine($"the window did not open or the script did not reach its play step{(lastFailure != null ? ": " + lastFailure : "")}"); return 1; }
                measured.Add(f);
            }
            fps = Median(measured);
        }

        var medians = new List<double>();
        var p99s = new List<double>();
        var steady = new List<double>();
        var play = new List<double>();
        int frames = 0;
        Headless(entry, options);   // warm-up: the code paths compiled, the pictures painted
        for (int r = 0; r < runs; r++)
        {
            var m = Headless(entry, options);
            medians.Add(m.Median); p99s.Add(m.P99); steady.Add(m.SteadyBytes); play.Add(m.PlayBytes); frames = m.Frames;
        }
        Console.WriteLine(new Result(Median(medians), Median(p99s), Median(steady), Median(play), fps, frames).ToLine());
        return 0;
    }

    sealed record Measured(double Median, double P99, double SteadyBytes, double PlayBytes, int Frames);

    static Measured Headless(Entry entry, Options options)
    {
        var input = new ScriptedInput();
        var host = new EngineHost(LumoraScenes.Create(), new Platform { Input = input });
        Lumora.Desktop.Program.Configure(host, options);
        host.LoadScene(entry.Scene);
        var player = entry.Script != null ? new ScriptPlayer(entry.Script, new ScriptDriver(host, input)) : null;
        try
        {
            ToPlayStep(host, player, entry);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var times = new List<double>(4096);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            // The play step itself, then the game left running.
            if (player != null && entry.Script!.PlayStep != null)
            {
                player.StopAfter = entry.Script.PlayStep;
                while (player.BeforeFrame()) times.Add(Frame(host));
                if (player.Failure != null) throw player.Failure;
            }
            int inStep = times.Count;
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < After; i++) times.Add(Frame(host));
            long b2 = GC.GetAllocatedBytesForCurrentThread();
            var sorted = times.ToArray();
            Array.Sort(sorted);
            return new Measured(sorted[sorted.Length / 2], sorted[(int)(sorted.Length * 0.99)], (b2 - b1) / (double)After,
                inStep > 0 ? (b1 - b0) / (double)inStep : 0, sorted.Length);
        }
        finally { host.Shutdown(); }
    }

    static double Frame(EngineHost host)
    {
        long t0 = Stopwatch.GetTimestamp();
        host.RunFrame(Dt);
        return (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
    }

    /// <summary>Plays the script to the start of its play step (all of it when it names none); an idle scene warms up.</summary>
    static void ToPlayStep(EngineHost host, ScriptPlayer? player, Entry entry)
    {
        if (player == null)
        {
            for (int i = 0; i < IdleWarmup; i++) host.RunFrame(Dt);
            return;
        }
        var script = entry.Script!;
        int play = script.PlayStep != null ? script.IndexOf(script.PlayStep) : script.Steps.Count;
        if (play < 0) throw new InvalidOperationException($"Script \"{script.Name}\" has no step \"{script.PlayStep}\".");
        if (play > 0)
        {
            player.StopAfter = script.Steps[play - 1].Name;
            while (player.BeforeFrame()) host.RunFrame(Dt);
            if (player.Failure != null) throw player.Failure;
        }
    }

    enum Phase { Approach, Step, After }

    static string? lastFailure;

    /// <summary>Frames per second in the window over the play step and the frames after it; 0 when it did not get there.</summary>
    static double Windowed(Entry entry, Options options)
    {
        var scripted = new ScriptedInput();
        var script = entry.Script;
        int play = script == null ? 0 : script.PlayStep != null ? script.IndexOf(script.PlayStep) : script.Steps.Count;
        ScriptPlayer? player = null;
        var phase = play > 0 || script == null ? Phase.Approach : Phase.Step;
        int warm = IdleWarmup, counted = 0;
        var clock = new Stopwatch();
        double fps = 0;
        // The program's own window, changed only where measuring needs it: no vsync, no frame cap, the
        // script's input beside the window's, and a look at every frame.
        Action<EngineHost>? beforeFrame = null;
        Lumora.Desktop.Program.AdjustWindow = windowOptions =>
        {
            windowOptions.VSync = false;
            windowOptions.MaxFps = 0;
            windowOptions.WrapInput = own => new MergedInput(own, scripted);
            var configure = windowOptions.ConfigureHost;
            windowOptions.ConfigureHost = host =>
            {
                configure?.Invoke(host);
                if (script == null) return;
                player = new ScriptPlayer(script, new ScriptDriver(host, scripted));
                player.StopAfter = play > 0 ? script.Steps[play - 1].Name : script.PlayStep;
            };
            windowOptions.BeforeFrame = host => beforeFrame?.Invoke(host);
        };
        var pace = Stopwatch.StartNew();
        int approached = 0;
        beforeFrame = host =>
        {
            if (phase == Phase.Approach)
            {
                // On the way to the play step the frames keep the program's 60 a second, so the script's
                // frame limits mean what they mean there; only the frames measured run unpaced.
                var due = TimeSpan.FromSeconds(approached++ * (double)Dt) - pace.Elapsed;
                if (due > TimeSpan.Zero) Thread.Sleep(due);
                if (player != null ? player.BeforeFrame() : warm-- > 0) return;
                if (player?.Failure != null) { lastFailure = player.Failure.Message; host.Quit(1); return; }
                if (player != null) player.StopAfter = script!.PlayStep;
                phase = Phase.Step;
            }
            if (!clock.IsRunning) clock.Start();
            // Counted: the first frames of the play step, then of the game left running.
            if (counted < WindowFrames && phase == Phase.Step)
            {
                // Unpaced, a step's own frame limit may run out before its condition holds; the game
                // plays on either way, and that is what is measured.
                if (player != null && player.BeforeFrame()) { counted++; return; }
                phase = Phase.After;
            }
            if (counted < WindowFrames) { counted++; return; }
            fps = counted / clock.Elapsed.TotalSeconds;
            host.Quit(0);
        };
        int code = Lumora.Desktop.Program.Main(["--scene", entry.Scene, "--input", options.Input!, "--data-dir", DataFolder.Path, "--frames", "200000"]);
        Lumora.Desktop.Program.AdjustWindow = null;
        return code == 0 ? fps : 0;
    }

    static double Median(List<double> v)
    {
        var s = v.Order().ToList();
        return s.Count == 0 ? 0 : s[s.Count / 2];
    }

    sealed record Result(double Median, double P99, double SteadyBytes, double PlayBytes, double Fps, int Frames)
    {
        public string ToLine() => string.Create(CultureInfo.InvariantCulture,
            $"RESULT {Median:R} {P99:R} {SteadyBytes:R} {PlayBytes:R} {Fps:R} {Frames}");

        public static Result Parse(string line)
        {
            var f = line.Split(' ');
            double D(int i) => double.Parse(f[i], CultureInfo.InvariantCulture);
            return new Result(D(1), D(2), D(3), D(4), D(5), int.Parse(f[6], CultureInfo.InvariantCulture));
        }
    }
}
