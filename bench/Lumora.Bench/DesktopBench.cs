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
        "  latency [--seconds S]             line arrival (loopback TCP peer, 20 lines/s) to the point at the sensor panel\n" +
        "                                    chart's right edge: median and 99th percentile";
    const string CpuUsage = "  cpu [--seconds S]                 the process's CPU share with the window on the idle sensor panel and in a Life game";
    const string StartupUsage = "  startup [--launches N]            launch to first frame of the real program in a window, median of N launches";
    public const string Usage = LatencyUsage + "\n" + CpuUsage + "\n" + StartupUsage;

    // ------------------------------------------------------------------ latency

    public static int Latency(string[] args)
    {
        var a = new BenchArgs(args, LatencyUsage);
        double seconds = a.Number("--seconds", 20, least: 1);
        if (a.Finish() is { } code) return code;
        Log.MuteConsole();
        UseTempData();
        using var peer = new Peer();
        AppSettings.Current = new AppSettings { TcpHost = "127.0.0.1", TcpPort = peer.Port, InputMode = "keyboard" };

        var host = new EngineHost(LumoraScenes.Create());
        host.LoadScene(LumoraScenes.SensorPanel);
        const double frame = 1.0 / 60;
        var clock = Stopwatch.StartNew();
        long n = 0;
        void Frame()
        {
            host.RunFrame((float)frame);
            n++;
            var ahead = TimeSpan.FromSeconds(n * frame) - clock.Elapsed;
            if (ahead > TimeSpan.Zero) Thread.Sleep(ahead);
        }
        for (int i = 0; i < 30; i++) Frame();
        SensorManager.instance!.ToogleSocket();
        var chart = host.Find("GraphRatio")!.GetComponent<LineChart>()!;
        var line = chart.GetCategory(SensorMenuPanel.ChartCategory)!;

        // Each point on the chart carries its parse time; the line it came from is the newest one that
        // had arrived by then. A line's latency runs from its arrival to the first frame whose view
        // reaches the first point parsed after it.
        var latencies = new List<double>();
        var pending = new Queue<DateTime>();   // arrival times of lines not yet on the chart's edge
        DateTime lastPointSeen = DateTime.MinValue;
        var warm = TimeSpan.FromSeconds(2);
        var until = clock.Elapsed + TimeSpan.FromSeconds(seconds) + warm;
        while (clock.Elapsed < until)
        {
            Frame();
            var now = Clock.LocalNow;
            while (peer.Arrivals.TryDequeue(out var arrived)) pending.Enqueue(arrived);
            if (line.Count == 0 || chart.ViewEnd is not { } edge) continue;
            // The newest point the view has reached.
            DateTime reached = DateTime.MinValue;
            for (int i = line.Count - 1; i >= 0; i--)
            {
                var t = line.TimeAt(i);
                if (t <= edge) { reached = t; break; }
            }
            if (reached <= lastPointSeen) continue;
            lastPointSeen = reached;
            bool counting = clock.Elapsed > warm;
            while (pending.Count > 0 && pending.Peek() <= reached)
            {
                var arrived = pending.Dequeue();
                if (counting) latencies.Add((now - arrived).TotalMilliseconds);
            }
        }
        host.Shutdown();
        LoggerManager.Instance?.CloseLogFile();
        if (latencies.Count < 10)
        {
            Console.WriteLine($"latency: too few lines reached the chart ({latencies.Count}); is the TCP source running?");
            return 1;
        }
        latencies.Sort();
        Console.WriteLine($"Sensor panel chart, TCP peer on loopback at 20 lines/s, 60 frames/s, {latencies.Count} lines over {seconds:0} s:");
        Console.WriteLine($"line arrival to the chart's right edge: median {Pct(latencies, 0.5):0} ms, 99th percentile {Pct(latencies, 0.99):0} ms, " +
                          $"worst {latencies[^1]:0} ms (bar 150 ms)");
        return 0;
    }

    static double Pct(List<double> sorted, double q) => sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * q))];

    /// <summary>A stand-in for the desktop tool: sends four quoted values 20 times a second and notes when each left.</summary>
    sealed class Peer : IDisposable
    {
        readonly TcpListener listener = new(IPAddress.Loopback, 0);
        readonly CancellationTokenSource stop = new();
        public readonly System.Collections.Concurrent.ConcurrentQueue<DateTime> Arrivals = new();

        public Peer()
        {
            listener.Start();
            _ = Serve();
        }

        public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

        async Task Serve()
        {
            try
            {
                using var client = await listener.AcceptTcpClientAsync(stop.Token);
                client.NoDelay = true;
                var s = client.GetStream();
                var tick = Stopwatch.StartNew();
                for (long k = 0; !stop.IsCancellationRequested; k++)
                {
                    double ratio = 100 + 5 * Math.Sin(k / 10.0);
                    var bytes = Encoding.ASCII.GetBytes($"[\"{ratio.ToString("0.000", CultureInfo.InvariantCulture)}\",\"0\",\"0\",\"1\"]");
                    await s.WriteAsync(bytes, stop.Token);
                    // On loopback the line is in the client's hands within microseconds of leaving.
                    Arrivals.Enqueue(Clock.LocalNow);
                    var due = TimeSpan.FromMilliseconds(50 * (k + 1)) - tick.Elapsed;
                    if (due > TimeSpan.Zero) await Task.Delay(due, stop.Token);
                }
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException) { }
        }

        public void Dispose()
        {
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
            Console.WriteLine($"CPU share of the program's process with its window ({Where(display)}, default frame cap), " +
                              $"{seconds:0} s after the background painting and 3 s of warm-up; 100 % is one core:");
            foreach (var (what, scene) in new[] { ("idle sensor panel", LumoraScenes.SensorPanel), ("Life game in play", LifeScene.Name) })
            {
                var probe = new CpuProbe { Warm = 3, Seconds = seconds };
                var runner = new WindowRunner(LumoraScenes.Create(), new WindowOptions
                {
                    ConfigureHost = host =>
                    {
                        Font.Default = FontLocator.Locate(null);
                        host.RunInBackground = true;
                        probe.Preload = Task.WhenAll(GameModules.PreloadAll(), Task.Run(Global.SoundBank.Preload));
                        host.SceneLoaded += s =>
                        {
                            if (s.Name == scene) s.CreateObject("CpuProbe").AddComponent<CpuProbeDriver>().Probe = probe;
                        };
                    },
                });
                int code = runner.Run(scene);
                if (code != 0 || probe.Share < 0) { Console.WriteLine($"{what}: not measured (exit {code})"); return 1; }
                Console.WriteLine($"{what}: {probe.Share:0.0} % of a core at {probe.Fps:0} frames/s (cap {runner.FrameRateCap} frames/s)");
            }
        }
        return 0;
    }

    sealed class CpuProbe
    {
        /// <summary>The program paints every game's pictures and makes the sounds in the background after start; measured once that is done.</summary>
        public Task Preload = Task.CompletedTask;
        public double Warm, Seconds;
        public double Share = -1, Fps;
    }

    /// <summary>Starts the Life game when it is the scene, then measures the process's CPU time over wall time and quits.</summary>
    sealed class CpuProbeDriver : Component
    {
        public CpuProbe Probe = new();

        protected internal override void OnStart() => StartRoutine(Run());

        IEnumerator Run()
        {
            if (Host.Find("GameManager")?.GetComponent<GameManager>() is { } gm)
            {
                yield return new WaitForSecondsRealtime(0.5f);
                gm.LifeMenu!.PressEnter();
            }
            yield return new WaitUntil(() => Probe.Preload.IsCompleted);
            yield return new WaitForSecondsRealtime((float)Probe.Warm);
            var process = Process.GetCurrentProcess();
            process.Refresh();
            var cpu0 = process.TotalProcessorTime;
            var wall = Stopwatch.StartNew();
            long frames0 = Host.Time.FrameCount;
            yield return new WaitForSecondsRealtime((float)Probe.Seconds);
            process.Refresh();
            Probe.Share = (process.TotalProcessorTime - cpu0).TotalSeconds / wall.Elapsed.TotalSeconds * 100;
            Probe.Fps = (Host.Time.FrameCount - frames0) / wall.Elapsed.TotalSeconds;
            Host.Quit();
        }
    }

    // ------------------------------------------------------------------ start-up

    public static int Startup(string[] args)
    {
        var a = new BenchArgs(args, StartupUsage);
        int launches = a.Int("--launches", 10);
        if (a.Finish() is { } code) return code;
        if (BenchSupport.ProgramBeside("startup") is not { } program) return 1;
        if (!BenchSupport.TryAcquireDisplay("startup: not measured", out var display)) return 1;
        using (display)
        {
            var times = new List<double>();
            for (int k = 0; k < launches; k++)
            {
                var data = Directory.CreateTempSubdirectory("lumora-startup-").FullName;
                var (exit, output, errors) = BenchSupport.RunProgram(program, display.Name, "--frames", "3", "--data-dir", data);
                try { Directory.Delete(data, true); } catch (IOException) { }
                var m = System.Text.RegularExpressions.Regex.Match(output, @"First frame after (\d+) ms");
                if (!m.Success)
                {
                    Console.WriteLine($"startup: launch {k + 1} showed no first frame (exit {exit}).\n{output}{errors}");
                    return 1;
                }
                times.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            }
            var sorted = times.Order().ToList();
            Console.WriteLine($"Launch to first frame of the sensor panel in a window ({Where(display)}), {launches} launches:");
            Console.WriteLine($"median {Pct(sorted, 0.5):0} ms (fastest {sorted[0]:0}, slowest {sorted[^1]:0}; bar 500 ms); " +
                              $"all: {string.Join(", ", times.Select(t => t.ToString("0", CultureInfo.InvariantCulture)))}");
        }
        return 0;
    }
}
