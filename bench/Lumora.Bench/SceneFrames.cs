using System.Diagnostics;
using System.Globalization;
using Lumora.Desktop;
using Lumora.Scenes;
using Lumora.Engine;
using Lumora.Engine.Raylib;
using static Lumora.Bench.BenchSupport;

namespace Lumora.Bench;

/// <summary>
/// What one headless run of a scene measured: frame cost over the step and the frames after it, the
/// slowest frame of the step (the screen change), bytes allocated per frame of each.
/// </summary>
sealed record Measured(double Median, double P99, double SteadyBytes, double PlayBytes, int Frames, int QuietFrames, double StepMs = 0);

/// <summary>What one visit in the window measured (or the medians of several): frames per second, frame time median and 99th percentile, the slowest frame of the step.</summary>
sealed record WindowVisit(double Fps, double Median, double P99, double StepMs);

/// <summary>
/// Measuring a scene in play as the program runs it: headless (frame cost, bytes allocated) on a host
/// configured as the program configures its own, and in the program's own window (frames per second,
/// vsync and the frame cap off). Every frame benchmark measures this way.
/// </summary>
static class SceneFrames
{
    public const float Dt = 1f / 60f;

    /// <summary>Frames measured after the play step, the game left running.</summary>
    public const int After = 600;
    /// <summary>How long the headless warm-up runs at least.</summary>
    public static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(3);

    /// <summary>Frames counted in the window from the moment measured, and how many window runs the median is of.</summary>
    public const int WindowFrames = 600, WindowRuns = 3;

    /// <summary>One run: the way to the moment untimed, then the play step and <paramref name="after"/> frames each timed.</summary>
    public static Measured Headless(ScenePlay play, int after = After)
    {
        var input = new ScriptedInput();
        var host = new EngineHost(LumoraScenes.Create(), new Platform { Input = input });
        Lumora.Desktop.Program.Configure(host, new Options { Input = play.Input, Scene = play.Scene });
        host.LoadScene(play.Scene);
        try
        {
            var driver = play.Driver(host, input);
            while (driver.Approach()) host.RunFrame(Dt);
            if (driver.Failure != null) throw driver.Failure;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var times = new List<double>(4096);
            int quiet = 0;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            while (driver.Step()) times.Add(Frame(host, ref quiet));
            if (driver.Failure != null) throw driver.Failure;
            int inStep = times.Count;
            quiet = 0;
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < after; i++)
            {
                driver.After();
                times.Add(Frame(host, ref quiet));
            }
            long b2 = GC.GetAllocatedBytesForCurrentThread();
            double stepMs = inStep > 0 ? times.Take(inStep).Max() : 0;
            var sorted = times.ToArray();
            Array.Sort(sorted);
            return new Measured(sorted[sorted.Length / 2], sorted[(int)(sorted.Length * 0.99)], (b2 - b1) / (double)after,
                inStep > 0 ? (b1 - b0) / (double)inStep : 0, sorted.Length, quiet, stepMs);
        }
        finally { host.Shutdown(); }
    }

    /// <summary>Milliseconds of one frame; <paramref name="quiet"/> counts the frames that allocated nothing.</summary>
    static double Frame(EngineHost host, ref int quiet)
    {
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        host.RunFrame(Dt);
        double ms = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        if (GC.GetAllocatedBytesForCurrentThread() == a0) quiet++;
        return ms;
    }

    /// <summary>
    /// Warm-up runs for at least <see cref="WarmUp"/> (pictures painted, and the hot code compiled to
    /// its optimised tier, which the runtime does only after a method has run a while), then
    /// <paramref name="runs"/> measured ones. A single unpaced run takes a fraction of a second, too
    /// short for that: the figures would depend on whether a window run came first.
    /// </summary>
    public static List<Measured> HeadlessRuns(ScenePlay play, int runs, int after = After)
    {
        var warm = Stopwatch.StartNew();
        do Headless(play, after);
        while (warm.Elapsed < WarmUp);
        var measured = new List<Measured>(runs);
        for (int r = 0; r < runs; r++) measured.Add(Headless(play, after));
        return measured;
    }

    enum Phase { Approach, Step, After }

    /// <summary>
    /// Visits of a scene in one program window, each over the first <see cref="WindowFrames"/> frames
    /// from the start of its play step: frames per second, the median and 99th percentile of those
    /// frames' times (update, drawing and presenting), and the slowest frame of the step itself. The
    /// first visit is the window's first frames, with its code new and the program's start-up painting
    /// of sounds and pictures running beside it on every core (as a screen opened in the program's
    /// first seconds sees it); once that painting is done the scene is loaded again in the same window
    /// for each of <see cref="WindowRuns"/> later visits, as a person who comes back to a screen sees
    /// it. The later ones are given as their medians. Null, and why in <paramref name="failure"/>,
    /// when a visit did not get to its play step.
    /// </summary>
    public static (WindowVisit First, WindowVisit Later)? WindowVisits(ScenePlay play, out string? failure)
    {
        var visits = new List<WindowVisit>(1 + WindowRuns);
        var frameTimes = new List<double>(WindowFrames);
        double stepMs = 0;
        bool lastInStep = false;
        long lastFrame = 0;
        var scripted = new ScriptedInput();
        PlayDriver? driver = null;
        var phase = Phase.Approach;
        int counted = 0;
        var clock = new Stopwatch();
        string? failed = null;
        // The program's own window, changed only where measuring needs it: no vsync, no frame cap, the
        // driver's input beside the window's, and a look at every frame.
        Action<EngineHost>? beforeFrame = null;
        Lumora.Desktop.Program.AdjustWindow = windowOptions =>
        {
            // Measured in play: the scene builds at once, as headless, instead of behind its loading screen.
            Lumora.Scenes.LoadingScreen.InUse = false;
            windowOptions.VSync = false;
            windowOptions.MaxFps = 0;
            // Every frame drawn: unpaced frames pass so little game time that a game's frames look
            // alike and would be skipped, which measured skipping, not drawing.
            windowOptions.SkipUnchangedFrames = false;
            windowOptions.WrapInput = own => new MergedInput(own, scripted);
            var configure = windowOptions.ConfigureHost;
            windowOptions.ConfigureHost = host =>
            {
                configure?.Invoke(host);
                driver = play.Driver(host, scripted);
            };
            windowOptions.BeforeFrame = host => beforeFrame?.Invoke(host);
        };
        var pace = Stopwatch.StartNew();
        int approached = 0;
        // Whether another visit follows.
        bool EndVisit(EngineHost host)
        {
            frameTimes.Sort();
            double median = frameTimes.Count > 0 ? frameTimes[frameTimes.Count / 2] : 0;
            double p99 = frameTimes.Count > 0 ? frameTimes[Math.Min(frameTimes.Count - 1, (int)(frameTimes.Count * 0.99))] : 0;
            visits.Add(new WindowVisit(counted / clock.Elapsed.TotalSeconds, median, p99, stepMs));
            if (visits.Count > WindowRuns) { host.Quit(0); return false; }
            if (visits.Count == 1) Lumora.Desktop.Program.StartUpPainting?.GetAwaiter().GetResult();
            frameTimes.Clear();
            stepMs = 0;
            lastInStep = false;
            lastFrame = 0;
            counted = 0;
            clock.Reset();
            phase = Phase.Approach;
            approached = 0;
            pace.Restart();
            host.LoadScene(play.Scene);
            driver = play.Driver(host, scripted);
            return true;
        }
        void BeforeFrame(EngineHost host)
        {
            if (phase == Phase.Approach)
            {
                // On the way to the play step the frames keep the program's 60 a second, so a script's
                // frame limits mean what they mean there; only the frames measured run unpaced.
                var due = TimeSpan.FromSeconds(approached++ * (double)Dt) - pace.Elapsed;
                if (due > TimeSpan.Zero) Thread.Sleep(due);
                if (driver!.Approach()) return;
                if (driver.Failure != null) { failed = driver.Failure.Message; host.Quit(1); return; }
                phase = Phase.Step;
            }
            if (!clock.IsRunning) clock.Start();
            // A frame's time is the loop from its start to the next one's: its update, drawing and present.
            long stamp = Stopwatch.GetTimestamp();
            if (lastFrame != 0)
            {
                double ms = (stamp - lastFrame) * 1000.0 / Stopwatch.Frequency;
                frameTimes.Add(ms);
                if (lastInStep) stepMs = Math.Max(stepMs, ms);
            }
            lastFrame = stamp;
            lastInStep = false;
            // Counted: the first frames of the play step, then of the game left running.
            if (counted < WindowFrames && phase == Phase.Step)
            {
                // Unpaced, a step's own frame limit may run out before its condition holds; the game
                // plays on either way, and that is what is measured.
                if (driver!.Step()) { counted++; lastInStep = true; return; }
                phase = Phase.After;
            }
            if (counted < WindowFrames)
            {
                driver!.After();
                counted++;
                return;
            }
            // The scene built again: its first frame, this one, is the next visit's.
            if (EndVisit(host)) BeforeFrame(host);
        }
        beforeFrame = BeforeFrame;
        try
        {
            int code = Lumora.Desktop.Program.Main(["--scene", play.Scene, "--input", play.Input, "--data-dir", DataFolder.Path, "--frames", "1000000"]);
            if (code != 0 || visits.Count <= WindowRuns)
            {
                failure = failed ?? $"the window did not open or a visit did not get to its play step (exit {code})";
                return null;
            }
            failure = null;
            var later = visits.Skip(1).ToList();
            return (visits[0], new WindowVisit(Median(later.Select(v => v.Fps)), Median(later.Select(v => v.Median)),
                Median(later.Select(v => v.P99)), Median(later.Select(v => v.StepMs))));
        }
        finally { Lumora.Desktop.Program.AdjustWindow = null; }
    }

    /// <summary>
    /// A game's own figure, measured the way the frame benchmark measures a scene, printed as a title,
    /// a headless line and (with <paramref name="window"/>) a window line. 0 when all was measured.
    /// </summary>
    public static int Report(string title, ScenePlay play, int runs, bool window, int after = After, Func<IReadOnlyList<Measured>, string>? more = null)
    {
        Log.MuteConsole();
        UseTempData();
        var runsMeasured = HeadlessRuns(play, runs, after);
        var medians = runsMeasured.Select(m => m.Median).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{title} ({play.Scene}, {after:N0} frames of 1/60 s a run once there, {play.Input} mode):"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"headless: median frame {Median(medians):0.000} ms, 99th percentile {Median(runsMeasured.Select(m => m.P99)):0.000} ms, " +
            $"{Median(runsMeasured.Select(m => m.SteadyBytes)):0.#} bytes allocated a frame{more?.Invoke(runsMeasured)} " +
            $"(median of {runs} runs after a warm-up; medians {List(medians, "0.000")} ms)"));
        if (!window) return 0;
        if (!TryAcquireDisplay("window: not measured", out var display)) return 1;
        using (display)
        {
            if (display.Owned) display.UseInThisProcess();
            if (WindowVisits(play, out var failure) is not { } visits) { Console.WriteLine($"window: {failure}"); return 1; }
            var (first, later) = visits;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"window ({Where(display)}, vsync off): {later.Fps:N0} frames/s, frame median {later.Median:0.00} ms, 99th percentile {later.P99:0.00} ms (medians of {WindowRuns} visits after a first one; " +
                $"the first, its code new to the window: {first.Fps:N0} frames/s, 99th percentile {first.P99:0.00} ms)"));
        }
        return 0;
    }
}
