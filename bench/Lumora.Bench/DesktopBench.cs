/*
 * Measures the desktop program from three commands: the delay from a TCP line to its point on the
 * chart, the share of a core the window takes, and the time from launch to first frame. Latency
 * and Cpu run the program's Main inside this process and hook its frames through the static
 * AdjustWindow, which must be set before Main and is cleared in a finally block so that no later
 * run inherits it. Startup instead launches the built program as a child and reads its console
 * lines. Each command reads its options first, then acquires a display, and returns an exit code.
 */
using static Lumora.Bench.BenchSupport;
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using LifeGame;
using Lumora.Engine;
using Lumora.Engine.Charts;
using Lumora.Engine.Raylib;
using Lumora.Scenes;

namespace Lumora.Bench;

/// <summary>
/// How the program feels on the desktop: how soon a sample reaches the chart's edge, how much of a
/// core the window takes when idle and in play, and how soon the first frame shows after launch.
/// </summary>
public static class DesktopBench
{
    const string LatencyUsage =
        "  latency [--seconds S]             in the window: line arrival (loopback TCP peer, a line every 47 ms) to the first\n" +
        "                                    presented frame whose sensor panel chart shows its point: median and 99th percentile";
    const string CpuUsage = "  cpu [--seconds S]                 the process's CPU share with its window: the sensor panel idle and with a source running,\n" +
                            "                                    every game in play, each against a window presenting empty frames";
    const string StartupUsage =
        "  startup [--launches N] [--only NAME]  launch to first frame of the real program in a window, for every scene\n" +
        "                                    (or one), median of N launches each; a game behind its loading screen also\n" +
        "                                    gives the launch to its own first frame";
    /// <summary>
    /// Each command hands only its own text to BenchArgs, so a wrong option prints that command's
    /// usage; this joined text covers all three.
    /// </summary>
    public const string Usage = LatencyUsage + "\n" + CpuUsage + "\n" + StartupUsage;

    // ------------------------------------------------------------------ latency

    /// <summary>Milliseconds between the peer's lines: it divides no frame time, so arrivals fall at every phase of a frame.</summary>
    const int SendIntervalMs = 47;

    public static int Latency(string[] args)
    {
        // Options must be read before Finish is called, because Finish reports whatever nobody
        // asked for as unknown. It returns null when the command may run, so a non-null code (0
        // after help, 2 after a fault) ends the command here.
        var a = new BenchArgs(args, LatencyUsage);
        double seconds = a.Number("--seconds", 20, least: 1);
        if (a.Finish() is { } code) return code;
        Log.MuteConsole();
        UseTempData();
        if (!BenchSupport.TryAcquireDisplay("latency: not measured", out var display)) return 1;
        using var _ = display;
        if (display.Owned) display.UseInThisProcess();
        // The peer has to be listening before the settings are written, since its port is chosen
        // by the system and is known only once the listener has started.
        using var peer = new Peer(SendIntervalMs).Start();
        AppSettings.Current = new AppSettings { TcpHost = "127.0.0.1", TcpPort = peer.Port, InputMode = "keyboard" };

        // Each point on the chart carries its parse time; the line it came from is the newest one that
        // had arrived by then. A line's latency runs from its arrival to the end of the first presented
        // frame whose chart reaches the first point parsed after it.
        var latencies = new List<double>();
        // Filled and emptied only in AfterFrame. It is first in, first out, so the oldest waiting
        // line is at the front, which the loop that settles latencies relies on.
        var pending = new Queue<DateTime>();   // arrival times of lines not yet on the chart's edge
        DateTime lastPointSeen = DateTime.MinValue;
        var clock = new Stopwatch();
        var warm = TimeSpan.FromSeconds(2);
        long frames = 0;
        LineChart? chart = null;
        // The hooks share the locals above: BeforeFrame counts frames and starts the source,
        // AfterFrame matches arrivals to chart points and ends the run.
        Lumora.Desktop.Program.AdjustWindow = options =>
        {
            options.BeforeFrame = host =>
            {
                // Equality with 30 makes the toggle happen exactly once; a second call would
                // toggle the socket again. The frames before it give the scene time to come up.
                if (++frames == 30) SensorManager.instance!.ToogleSocket();
            };
            options.AfterFrame = (host, presented) =>
            {
                if (frames < 30) return;
                if (!clock.IsRunning) clock.Start();
                // The clock starts with the first frame handled after the toggle, so the run lasts
                // the warm-up plus the measured time: 22 s with the default 20.
                if (clock.Elapsed > warm + TimeSpan.FromSeconds(seconds)) { host.Quit(0); return; }
                var now = Clock.LocalNow;
                while (peer.Arrivals.TryDequeue(out var arrived)) pending.Enqueue(arrived);
                // Arrivals are drained before this test so that none is missed, but a frame that
                // was not presented put nothing on the screen and so cannot end a line's wait.
                if (!presented) return;
                // Looked up again on each presented frame until it is found, then kept.
                chart ??= host.Find("GraphRatio")?.GetComponent<LineChart>();
                var line = chart?.GetCategory(SensorMenuPanel.ChartCategory);
                // Without a category, a point or a view edge there is nothing to match yet; the
                // waiting lines stay queued for a later frame.
                if (line == null || line.Count == 0 || chart!.ViewEnd is not { } edge) return;
                // The newest point the view has reached.
                DateTime reached = DateTime.MinValue;
                // Points are walked from the newest back, so with times in ascending order the
                // first one at or before the edge is the latest in view. Points beyond the edge
                // are stored but not yet visible.
                for (int i = line.Count - 1; i >= 0; i--)
                {
                    var t = line.TimeAt(i);
                    if (t <= edge) { reached = t; break; }
                }
                // The view has reached no new point since the last match, so no further line can
                // be settled.
                if (reached <= lastPointSeen) return;
                lastPointSeen = reached;
                bool counting = clock.Elapsed > warm;
                // One frame may settle several lines. With lines at 40, 87 and 134 ms and a point
                // reached at 100 ms, the first two are dequeued and the third waits for a later
                // frame.
                while (pending.Count > 0 && pending.Peek() <= reached)
                {
                    var arrived = pending.Dequeue();
                    // Lines settled during the warm-up are dequeued all the same but not recorded,
                    // so they cannot show up later as long waits.
                    if (counting) latencies.Add((now - arrived).TotalMilliseconds);
                }
            };
        };
        int exit;
        try
        {
            // Blocks until the hook quits the host. The same data folder is passed on, so the
            // program works in the temporary one.
            exit = Lumora.Desktop.Program.Main(["--scene", FlowScenes.SensorPanel, "--data-dir", DataFolder.Path]);
        }
        finally { Lumora.Desktop.Program.AdjustWindow = null; }
        // The minimum of ten also guarantees that the percentiles and the last element below never
        // meet an empty list.
        if (exit != 0 || latencies.Count < 10)
        {
            Console.WriteLine($"latency: too few lines reached the chart ({latencies.Count}, exit {exit}); is the TCP source running?");
            return 1;
        }
        latencies.Sort();
        Console.WriteLine($"Sensor panel chart in the window ({Where(display)}, default frame cap), TCP peer on loopback sending every {SendIntervalMs} ms, " +
                          $"{latencies.Count} lines over {seconds:0} s:");
        Console.WriteLine($"line arrival to the first presented frame that shows its point: median {Pct(latencies, 0.5):0} ms, " +
                          $"99th percentile {Pct(latencies, 0.99):0} ms, worst {latencies[^1]:0} ms (bar 150 ms at the 99th percentile)");
        return 0;
    }

    /// <summary>
    /// Takes the element at the rounded-down position count times q, capped at the last. Five
    /// values at 0.5 give index 2, the middle one; four also give index 2, the upper of the two
    /// middle ones. The list must be sorted ascending and not empty.
    /// </summary>
    static double Pct(List<double> sorted, double q) => sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * q))];

    /// <summary>A stand-in for the desktop tool: sends four quoted values every <paramref name="intervalMs"/> ms and notes when each left.</summary>
    sealed class Peer(int intervalMs) : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, so the benchmark collides with no other
        /// listener.
        /// </summary>
        readonly TcpListener listener = new(IPAddress.Loopback, 0);
        readonly CancellationTokenSource stop = new();
        /// <summary>
        /// Concurrent because Serve adds to it from its own asynchronous continuations while the
        /// frame hook takes from it.
        /// </summary>
        public readonly System.Collections.Concurrent.ConcurrentQueue<DateTime> Arrivals = new();

        /// <summary>
        /// Serving goes on in the background and is not awaited; returning the peer itself lets the
        /// caller create and start it in one using declaration.
        /// </summary>
        public Peer Start()
        {
            listener.Start();
            _ = Serve();
            return this;
        }

        public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

        async Task Serve()
        {
            try
            {
                using var client = await listener.AcceptTcpClientAsync(stop.Token);
                // Switches off the delay that gathers small writes, so each short line leaves at
                // once and its noted time stays close to its real arrival.
                client.NoDelay = true;
                var s = client.GetStream();
                var tick = Stopwatch.StartNew();
                for (long k = 0; !stop.IsCancellationRequested; k++)
                {
                    // A slow sine between 95 and 105, so the chart gets changing values. The first
                    // line, at k = 0, carries "100.000".
                    double ratio = 100 + 5 * Math.Sin(k / 10.0);
                    var bytes = Encoding.ASCII.GetBytes($"[\"{ratio.ToString("0.000", CultureInfo.InvariantCulture)}\",\"0\",\"0\",\"1\"]");
                    await s.WriteAsync(bytes, stop.Token);
                    // On loopback the line is in the client's hands within microseconds of leaving.
                    Arrivals.Enqueue(Clock.LocalNow);
                    var due = TimeSpan.FromMilliseconds(intervalMs * (k + 1)) - tick.Elapsed;
                    if (due > TimeSpan.Zero) await Task.Delay(due, stop.Token);
                }
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException) { }
        }

        public void Dispose()
        {
            // Cancelling wakes a pending accept, write or delay; the exception this raises is
            // among those Serve catches, so the background task ends quietly.
            stop.Cancel();
            listener.Stop();
        }
    }

    // ------------------------------------------------------------------ CPU share

    public static int Cpu(string[] args)
    {
        var a = new BenchArgs(args, CpuUsage);
        double seconds = a.Number("--seconds", 10, least: 1);
        if (a.Finish() is { } exit) return exit;
        Log.MuteConsole();
        UseKeyboardMode();
        if (!BenchSupport.TryAcquireDisplay("cpu: not measured", out var display)) return 1;
        using (display)
        {
            if (display.Owned) display.UseInThisProcess();
            const double warm = 3;
            Console.WriteLine($"CPU share of the program's process with its window ({Where(display)}, default frame cap), {seconds:0} s after the " +
                              $"background painting and {warm:0} s of warm-up; 100 % is one core; the floor is a window presenting empty frames:");
            // The floor comes first because every later row is divided by it; zero or the -1 of a
            // failed run would make those ratios meaningless, so the command stops.
            double floor = EmptyFrames(warm, seconds, out double floorFps);
            if (floor <= 0) { Console.WriteLine("empty frames: not measured"); return 1; }
            Console.WriteLine($"{"empty frames (the floor)",-34} {floor,6:0.0} % of a core at {floorFps:0} frames/s");
            var cases = new List<(string What, ScenePlay Play, string[] Extra)>
            {
                ("sensor panel, idle", ScenePlay.Custom(FlowScenes.SensorPanel, _ => new Idle(0)), []),
                ("sensor panel, simulation running", ScenePlay.Custom(FlowScenes.SensorPanel, _ => new Idle(0)), ["--simulation"]),
            };
            // A game's scene is measured only if its module has a script for it, since the script
            // is what brings it into play; the first matching one is used.
            foreach (var m in GameModules.All)
                foreach (var (scene, _) in m.Scenes)
                    if (m.Scripts.FirstOrDefault(sc => sc.Scene == scene) is { } script)
                        cases.Add(($"{scene} in play", ScenePlay.Of(scene, script), []));
            int failed = 0;
            foreach (var (what, play, extra) in cases)
            {
                var (share, fps, failure) = InProgram(play, extra, warm, seconds);
                // A case that fails is reported and counted, and the others still run; any failure
                // makes the exit code 1.
                if (failure != null) { Console.WriteLine($"{what,-34} not measured: {failure}"); failed++; continue; }
                Console.WriteLine($"{what,-34} {share,6:0.0} % of a core at {fps:0} frames/s, {share / floor,5:0.0} times the floor");
            }
            Console.WriteLine($"(load average at the end: {ReportBench.LoadAverage():0.00}; other work on the machine competes for the cores)");
            return failed == 0 ? 0 : 1;
        }
    }

    /// <summary>The process's share of a core while a window presents empty frames at the default cap, every one drawn.</summary>
    static double EmptyFrames(double warm, double seconds, out double fps)
    {
        const string Empty = "BenchEmptyFrames";
        // Its Preload is left as the completed task, so the warm-up starts with the first frame.
        var probe = new CpuWindow(warm, seconds);
        var runner = new WindowRunner(new SceneRegistry().Add(Empty, _ => { }), new WindowOptions
        {
            SkipUnchangedFrames = false,
            BeforeFrame = probe.BeforeFrame,
        });
        int code = runner.Run(Empty);
        fps = probe.Fps;
        // A run that did not exit with 0 gives -1, which the caller's test for a positive floor
        // rejects.
        return code == 0 ? probe.Share : -1;
    }

    /// <summary>
    /// The program itself (its own options, window and frame cap), its scene driven to the moment
    /// measured (a game's script to its play step, then played on), and its share of a core over the
    /// measured seconds, once the background painting is done.
    /// </summary>
    static (double Share, double Fps, string? Failure) InProgram(ScenePlay play, string[] extra, double warm, double seconds)
    {
        var scripted = new ScriptedInput();
        PlayDriver? driver = null;
        var probe = new CpuWindow(warm, seconds);
        bool there = false;
        string? failed = null;
        Lumora.Desktop.Program.AdjustWindow = options =>
        {
            // The scripted input is merged with the program's own instead of replacing it, so the
            // driver can act while the program's input path is still in use.
            options.WrapInput = own => new MergedInput(own, scripted);
            // The program's own host set-up is kept and called first; assigning without it would
            // drop that set-up.
            var configure = options.ConfigureHost;
            options.ConfigureHost = host =>
            {
                configure?.Invoke(host);
                driver = play.Driver(host, scripted);
                // Collects the background loading into one task, so the probe can hold its clocks
                // until that work is done.
                probe.Preload = Task.WhenAll(GameModules.PreloadAll(), Task.Run(Global.SoundBank.Preload));
            };
            options.BeforeFrame = host =>
            {
                // While Approach returns true the scene is still on its way and the probe is not
                // called, so neither warm-up nor measurement can begin early. Once it returns
                // false, a recorded failure ends the run.
                if (!there)
                {
                    if (driver!.Approach()) return;
                    if (driver.Failure != null) { failed = driver.Failure.Message; host.Quit(1); return; }
                    there = true;
                }
                // Runs in the warm-up as well as the measured time. When Step returns false, After
                // takes over for that frame, so the scene is still driven.
                if (!driver!.Step()) driver.After();
                probe.BeforeFrame(host);
            };
        };
        try
        {
            int code = Lumora.Desktop.Program.Main(["--scene", play.Scene, "--input", play.Input, "--data-dir", DataFolder.Path, .. extra]);
            // Share starts at -1, so a run that exits with 0 before the probe finished counts as a
            // failure too.
            return code == 0 && probe.Share >= 0 ? (probe.Share, probe.Fps, null) : (0, 0, failed ?? $"exit {code}");
        }
        finally { Lumora.Desktop.Program.AdjustWindow = null; }
    }

    /// <summary>Waits for the background painting and a warm-up, then measures the process's processor time over wall time and quits.</summary>
    sealed class CpuWindow(double warm, double seconds)
    {
        public Task Preload = Task.CompletedTask;
        public double Share = -1, Fps;
        readonly Stopwatch clock = new();
        TimeSpan cpu0;
        long frames;
        bool measuring;

        public void BeforeFrame(EngineHost host)
        {
            // Loading work in this process would be charged to the window. A task that failed also
            // counts as completed, so it does not hold the run forever.
            if (!Preload.IsCompleted) return;
            if (!clock.IsRunning) clock.Start();
            if (!measuring)
            {
                if (clock.Elapsed.TotalSeconds < warm) return;
                // The same clock serves both phases: it times the warm-up, then restarts together
                // with the first processor reading, so both cover the same span.
                measuring = true;
                cpu0 = ProcessorTime();
                clock.Restart();
                return;
            }
            frames++;
            if (clock.Elapsed.TotalSeconds < seconds) return;
            // Processor time adds up over all threads: 1.5 s used in 10 s gives 15, and two fully
            // busy threads would give about 200.
            Share = (ProcessorTime() - cpu0).TotalSeconds / clock.Elapsed.TotalSeconds * 100;
            Fps = frames / clock.Elapsed.TotalSeconds;
            host.Quit(0);
        }

        static TimeSpan ProcessorTime()
        {
            using var self = Process.GetCurrentProcess();
            return self.TotalProcessorTime;
        }
    }

    // ------------------------------------------------------------------ start-up

    public static int Startup(string[] args)
    {
        var a = new BenchArgs(args, StartupUsage);
        int launches = a.Int("--launches", 5);
        string? only = a.Text("--only");
        if (a.Finish() is { } code) return code;
        if (BenchSupport.ProgramBeside("startup") is not { } program) return 1;
        var scenes = LumoraScenes.Create().Names.Order(StringComparer.Ordinal).ToList();
        // The program's own start first: the sensor panel.
        scenes.Remove(FlowScenes.SensorPanel);
        // Removed and put back at the front, so it appears once, ahead of the alphabetical rest.
        scenes.Insert(0, FlowScenes.SensorPanel);
        if (only != null)
        {
            if (!scenes.Contains(only)) { Console.WriteLine($"startup: there is no scene \"{only}\"."); return 2; }
            scenes = [only];
        }
        if (!BenchSupport.TryAcquireDisplay("startup: not measured", out var display)) return 1;
        using (display)
        {
            Console.WriteLine($"Launch to first frame in a window ({Where(display)}), median of {launches} launches per scene (bar 1000 ms);");
            Console.WriteLine("\"own frame\": launch to the game's own first frame, for a scene shown behind its loading screen.");
            Console.WriteLine($"{"scene",-16} {"first frame",12} {"own frame",10}   first frames of each launch (ms)");
            int over = 0;
            foreach (var scene in scenes)
            {
                var first = new List<double>();
                var own = new List<double>();
                for (int k = 0; k < launches; k++)
                {
                    // A launch without a frame ends the whole command, as its scene could have no
                    // full set of figures; Launch has already printed why.
                    if (Launch(program, display.Name, scene) is not var (f, o))
                        return 1;
                    first.Add(f);
                    if (o is { } ready) own.Add(ready);
                }
                double median = Pct(first.Order().ToList(), 0.5);
                if (median > 1000) over++;
                // Shown only when every launch gave an own first frame; a median over some of them
                // would not compare with the first-frame column.
                string ownText = own.Count == launches ? Pct(own.Order().ToList(), 0.5).ToString("0", CultureInfo.InvariantCulture) : "-";
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{scene,-16} {median,9:0} ms {ownText,7} ms   {string.Join(", ", first.Select(t => t.ToString("0", CultureInfo.InvariantCulture)))}"));
            }
            Console.WriteLine(over == 0 ? "Every scene's first frame within the bar." : $"{over} scene(s) over the bar.");
        }
        // Scenes over the bar are reported in the text only and do not change the exit code.
        return 0;
    }

    /// <summary>
    /// One launch of the program on a scene, in a fresh data folder: milliseconds to its first frame,
    /// and to the game's own first frame when a loading screen came first. Null (said why) when no frame showed.
    /// </summary>
    static (double First, double? Own)? Launch(string program, string display, string scene)
    {
        var data = Directory.CreateTempSubdirectory("lumora-startup-").FullName;
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Frames enough for a loading screen to hand over to its game; the launch is ended once seen.
        foreach (var arg in new[] { "--scene", scene, "--frames", "1800", "--data-dir", data }) psi.ArgumentList.Add(arg);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        // Errors are read alongside the output; otherwise a child filling the error pipe would
        // block while this side waits for its next output line.
        var err = p.StandardError.ReadToEndAsync();
        var output = new StringBuilder();
        double? first = null, own = null;
        bool loading = false;
        while (p.StandardOutput.ReadLine() is { } line)
        {
            output.AppendLine(line);
            // This line has to be seen before the first-frame line, because the loop stops at the
            // first frame unless a loading screen is known.
            if (line.Contains("shows its loading screen", StringComparison.Ordinal)) loading = true;
            // The match is case-sensitive, so the capital F keeps this pattern from taking the
            // "own first frame" line.
            if (Ms(line, @"First frame after (\d+) ms") is { } f) first = f;
            if (Ms(line, @"own first frame after (\d+) ms") is { } o) own = o;
            if (first != null && (!loading || own != null)) break;
        }
        // The child would otherwise play on to its frame limit. Waiting for its end lets its
        // folder be deleted and its exit code be read.
        if (!p.HasExited) p.Kill();
        p.WaitForExit();
        try { Directory.Delete(data, true); } catch (IOException) { }
        if (first is not { } shown)
        {
            Console.WriteLine($"startup: {scene} showed no first frame (exit {p.ExitCode}).\n{output}{err.Result}");
            return null;
        }
        return (shown, own);
    }

    /// <summary>
    /// Gives the first captured group as a number, or null when the line does not match.
    /// </summary>
    static double? Ms(string line, string pattern)
    {
        var m = System.Text.RegularExpressions.Regex.Match(line, pattern);
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;
    }
}
