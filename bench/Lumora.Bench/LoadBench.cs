using static Lumora.Bench.BenchSupport;
using System.Diagnostics;
using System.Globalization;
using Lumora.Engine;
using Lumora.Scenes;

namespace Lumora.Bench;

/// <summary>
/// Loading a big recording into the file source, as a dropped file or <c>--replay</c> does: the
/// application runs headless at 60 frames a second with the debug log in its file, the recording
/// is handed to the source, and the frames go on for a while. Measured per run in a child process of
/// its own: the load (the call and its frame, code run for the first time included), the time until
/// the first line of the file is parsed (the file is opened and checked beside the frames), the worst
/// and the median frame after the load, and the process's peak memory before and after.
/// </summary>
internal static class LoadBench
{
    public const string Usage = "  load [--sizes 25,200] [--runs R] [--seconds S]   replay a recording of short lines of each size (MB): load time, worst frame, peak memory";
    const string Child = "--child";

    public static int Run(string[] args)
    {
        if (args.Length >= 3 && args[0] == Child) return RunChild(args[1], double.Parse(args[2], CultureInfo.InvariantCulture));

        var a = new BenchArgs(args, Usage);
        int[] sizes = a.Ints("--sizes", [25, 200]);
        int runs = a.Runs(3);
        double seconds = a.Number("--seconds", 10, least: 0.1);
        if (a.Finish() is { } code) return code;

        string folder = Path.Combine(Path.GetTempPath(), "lumora-load-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        try
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"load: {runs} runs per size, {seconds:0} s of frames at 60 per second after the load; medians (worst run in brackets)"));
            Console.WriteLine("  size     lines        load frame ms   first line ms   worst frame after ms   median frame ms   peak MB before   peak MB during   lines played");
            foreach (int mb in sizes)
            {
                string file = Path.Combine(folder, $"recording-{mb}MB.txt");
                long lines = WriteRecording(file, mb * 1024L * 1024);
                var results = new List<Result>();
                for (int r = 0; r < runs; r++) results.Add(RunInChild(file, seconds));
                double Med(Func<Result, double> f) => Median(results.Select(f));
                double Max(Func<Result, double> f) => results.Max(f);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {mb,4} MB {lines,10:N0}  {Med(x => x.LoadMs),9:0.0} ({Max(x => x.LoadMs):0.0})  {Med(x => x.FirstLineMs),9:0.0} ({Max(x => x.FirstLineMs):0.0})  {Med(x => x.WorstFrameMs),9:0.0} ({Max(x => x.WorstFrameMs):0.0})  {Med(x => x.MedianFrameMs),12:0.00}  {Med(x => x.PeakBefore) / 1048576,14:0}  {Med(x => x.PeakAfter) / 1048576,10:0} ({Max(x => x.PeakAfter) / 1048576:0})  {Med(x => x.Played),10:0}"));
                File.Delete(file);
            }
            return 0;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Short single-value lines (5 or 6 bytes each) up to the size, after a header; returns the line count.</summary>
    static long WriteRecording(string path, long bytes)
    {
        using var w = new StreamWriter(path, false, new System.Text.UTF8Encoding(false), 1 << 20);
        w.Write("VALUE\n");
        long written = 6, lines = 0;
        var rnd = new Random(10);
        while (written < bytes)
        {
            string v = (95 + rnd.Next(0, 1000) / 100.0).ToString("0.0#", CultureInfo.InvariantCulture);
            w.Write(v);
            w.Write('\n');
            written += v.Length + 1;
            lines++;
        }
        return lines;
    }

    readonly record struct Result(double LoadMs, double FirstLineMs, double WorstFrameMs, double MedianFrameMs, double PeakBefore, double PeakAfter, double Played);

    static Result RunInChild(string file, double seconds)
    {
        var start = Self("load", Child, file, seconds.ToString(CultureInfo.InvariantCulture));
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the load could not be started");
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        if (child.ExitCode != 0) throw new InvalidOperationException("load failed:\n" + output);
        var values = output.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split(' ', 2)).Where(p => p.Length == 2)
            .ToDictionary(p => p[0], p => double.Parse(p[1], CultureInfo.InvariantCulture));
        return new Result(values["load_ms"], values["first_line_ms"], values["worst_frame_ms"], values["median_frame_ms"], values["peak_before"], values["peak_after"], values["played"]);
    }

    static int RunChild(string file, double seconds)
    {
        string data = Path.Combine(Path.GetDirectoryName(file)!, "data-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Log.MuteConsole();
        using var host = new HeadlessHost(LumoraScenes.Create(), dataPath: data);
        DataFolder.Path = data;
        // The program's debug log: the parser's lines go to its file as they would.
        using var fileLog = new FileLogSink(Path.Combine(data, "lumora.log"));
        Log.AddSink(fileLog);
        var manager = SensorManager.Boot(host.Engine);
        host.RunFrames(60);
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        long peakBefore = self.PeakWorkingSet64;

        var protocol = AppProtocol.Instance!;
        int before = protocol.dataCounts;
        var clock = Stopwatch.StartNew();
        manager.ReadPath(file);
        host.RunFrame();
        double loadMs = clock.Elapsed.TotalMilliseconds;

        // Frames go on at their pace while the file is opened and checked beside them.
        var frames = new List<double>();
        double firstLineMs = double.NaN;
        int count = (int)Math.Ceiling(seconds * 60);
        for (int i = 0; i < count || double.IsNaN(firstLineMs); i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            frames.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            if (double.IsNaN(firstLineMs) && protocol.dataCounts > before) firstLineMs = clock.Elapsed.TotalMilliseconds;
            if (i > 100_000) throw new InvalidOperationException("the recording never started");
            // Headless frames take far less than 1/60 s; a short sleep lets the opening thread be seen at a real pace.
            if (double.IsNaN(firstLineMs)) Thread.Sleep(1);
        }
        self.Refresh();
        long played = manager.Recording?.Taken ?? 0;
        Log.RemoveSink(fileLog);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine("load_ms " + loadMs.ToString("R", inv));
        Console.WriteLine("first_line_ms " + firstLineMs.ToString("R", inv));
        Console.WriteLine("worst_frame_ms " + frames.Max().ToString("R", inv));
        Console.WriteLine("median_frame_ms " + Median(frames).ToString("R", inv));
        Console.WriteLine("peak_before " + peakBefore.ToString(inv));
        Console.WriteLine("peak_after " + self.PeakWorkingSet64.ToString(inv));
        Console.WriteLine("played " + played.ToString(inv));
        manager.StopAll();
        return 0;
    }
}
