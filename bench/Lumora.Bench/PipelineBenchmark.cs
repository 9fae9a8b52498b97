/*
 * Measures sensor line parsing in this process and log replay in child processes, then prints
 * medians beside fixed bars. Run builds the synthetic lines, hands them to Parse for each parser
 * in turn, and writes one recorded session that every replay run reads. ReplayInChild starts this
 * program again with a private argument that leads Run to RunReplayChild, and the two sides talk
 * only through text on standard output and the exit code. Everything is written to one temporary
 * folder, which also feeds the optional model comparison and is deleted at the end.
 */
using static Lumora.Bench.BenchSupport;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Lumora.Engine;

namespace Lumora.Bench;

/// <summary>
/// Lines per second through <see cref="AppProtocol.SetProtocol"/> and <see cref="AppProtocol.SetBioeraProtocol"/>
/// with the CSV sample log written and the debug log at warning level, and the peak memory of a replay
/// of a sample log, each run in a child process of its own so nothing else is counted.
/// </summary>
internal static class PipelineBenchmark
{
    public const string Usage = "  pipeline [--lines N] [--runs R] [--model [--model-runs M]]\n" +
                                "                                    sensor lines per second through both parsers with the sample log\n" +
                                "                                    written, and peak memory of a replay of an N-line sample log;\n" +
                                "                                    --model: lumora replay and the plain Python model of its rules on\n" +
                                "                                    that log, M runs (3) in turn: lines per second of each, their ratio";
    const string ReplayChild = "--replay-child";
    /// <summary>
    /// Written by the child and searched for by the parent, so both sides must keep using this one
    /// constant.
    /// </summary>
    const string PeakPrefix = "peak working set bytes: ";

    public static int Run(string[] args)
    {
        // Checked before BenchArgs sees the arguments, because this private mode is not among the
        // options read below.
        if (args.Length >= 2 && args[0] == ReplayChild) return RunReplayChild(args[1], args[2]);

        var a = new BenchArgs(args, Usage);
        int lines = a.Int("--lines", 1_000_000, least: 1000);
        int runs = a.Runs();
        bool model = a.Flag("--model");
        int modelRuns = a.Int("--model-runs", 3);
        // Finish comes after every option has been read, and a code from it ends the run before
        // any folder is created.
        if (a.Finish() is { } code) return code;

        // The process id keeps benchmarks running at the same time out of each other's folder.
        string folder = Path.Combine(Path.GetTempPath(), "lumora-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        DataFolder.Path = folder;
        Log.MinLevel = LogLevel.Warning;
        try
        {
            Console.WriteLine($"pipeline: {lines:N0} lines per run, {runs} runs, debug log at warning level, data folder {folder}");
            var protocol = new AppProtocol();
            var records = new LoggerManager();

            string[] device = DeviceLines(lines);
            string[] bioera = BioeraLines(lines);
            var deviceRates = new List<double>();
            var bioeraRates = new List<double>();
            for (int run = 1; run <= runs; run++)
            {
                deviceRates.Add(Parse(protocol, records, device, Path.Combine(folder, "device.csv"), bioeraLayout: false));
                bioeraRates.Add(Parse(protocol, records, bioera, Path.Combine(folder, "bioera.csv"), bioeraLayout: true));
                Console.WriteLine($"  run {run}: SetProtocol {deviceRates[^1],12:N0} lines/s   SetBioeraProtocol {bioeraRates[^1],12:N0} lines/s");
            }
            // Drops the only references to the input lines, so their memory can be reclaimed
            // before the session is written and the children start.
            device = bioera = [];
            GC.Collect();

            // A sensor session as the records manager writes it, 20 rows a second.
            string recorded = Path.Combine(folder, "recorded.csv");
            // The fixed start time and seed are the same on every invocation, and all replay runs
            // and the model read this one file.
            ReportBench.WriteSession(recorded, new DateTime(2026, 12, 1, 9, 0, 0), lines, seed: 1);
            var peaks = new List<double>();
            var replayRates = new List<double>();
            for (int run = 1; run <= runs; run++)
            {
                var (peak, rate) = ReplayInChild(recorded, Path.Combine(folder, "replayed.csv"));
                // Bytes to MiB: the bar of 150,000,000 bytes divided by 1,048,576 gives the 143.1
                // printed below.
                peaks.Add(peak / (1024.0 * 1024.0));
                replayRates.Add(rate);
                Console.WriteLine($"  replay run {run}: peak working set {peaks[^1],7:F1} MiB, {rate,12:N0} lines/s");
            }

            Console.WriteLine($"median SetProtocol:        {Median(deviceRates),12:N0} lines/s (bar 300,000)");
            Console.WriteLine($"median SetBioeraProtocol:  {Median(bioeraRates),12:N0} lines/s (bar 300,000)");
            Console.WriteLine($"median replay peak memory: {Median(peaks),12:F1} MiB of a {lines:N0}-line sample log (bar 150 MB = 143.1 MiB)");
            Console.WriteLine($"median replay rate:        {Median(replayRates),12:N0} lines/s of a {lines:N0}-line sensor log (bar 2,000,000; runs {List(replayRates, "N0")}; load average {ReportBench.LoadAverage():F2})");
            // Runs inside the try because the comparison still needs recorded.csv, which the
            // finally block deletes with the folder. Its result becomes the exit code, so a
            // disagreement with the model ends the benchmark with 1.
            return model ? ReplayModelComparison.Run(recorded, folder, lines, modelRuns) : 0;
        }
        finally
        {
            // A run that threw may have left its sample log open, so it is closed before the
            // folder goes. An IOException from the deletion is swallowed and leaves the result as
            // it was.
            LoggerManager.Instance?.CloseLogFile();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Times one pass of all lines through one parser, log writing included, and returns lines per
    /// second: 1,000,000 lines in 2 seconds give 500,000. The protocol and records objects are
    /// shared by all runs, so each call clears the one and opens a new log on the other.
    /// </summary>
    static double Parse(AppProtocol protocol, LoggerManager records, string[] lines, string logPath, bool bioeraLayout)
    {
        protocol.Clear();
        records.CreateLogFileAt(logPath);
        // Without an open stream the loop would time parsing alone, so the run stops here instead
        // of reporting too high a rate.
        if (records.LoggerDataStream == null) throw new IOException("the sample log could not be opened: " + logPath);
        var watch = Stopwatch.StartNew();
        foreach (string line in lines)
        {
            if (bioeraLayout) protocol.SetBioeraProtocol(line);
            else protocol.SetProtocol(line);
            // The sensor panel's chart drains this queue while it is shown.
            protocol.SensorQueueData.Clear();
        }
        // Closed before the watch stops, so the cost of finishing the file counts in the rate.
        records.CloseLogFile();
        watch.Stop();
        // The header line is taken off the count. The first _taskSlope lines of a run are expected
        // to give no row, so with a value of 10, 1,000 lines must leave 990 rows; any other count
        // means the rate was not measured on the full work.
        long rows = File.ReadLines(logPath).LongCount() - 1;
        if (rows != lines.Length - protocol._taskSlope) throw new InvalidOperationException($"{rows} rows written for {lines.Length} lines");
        File.Delete(logPath);
        return lines.Length / watch.Elapsed.TotalSeconds;
    }

    /// <summary>Headset lines: counter, then three red/infrared pairs of which the first carries the reading.</summary>
    static string[] DeviceLines(int count)
    {
        // The fixed seed gives the same lines on every invocation, so rates can be compared
        // between them.
        var rnd = new Random(11);
        var lines = new string[count];
        double red = 52_000, ir = 104_000;
        for (int i = 0; i < count; i++)
        {
            // Next excludes its upper bound, so red moves by -40 to 40 a line and infrared by -30
            // to 30. The counter in the first field wraps from 999 to 0.
            red += rnd.Next(-40, 41);
            ir += rnd.Next(-30, 31);
            lines[i] = string.Create(CultureInfo.InvariantCulture, $"{i % 1000}|{(int)red}|{(int)ir}|5|0|0|9|0|0");
        }
        return lines;
    }

    /// <summary>Desktop-tool lines: millisecond time stamp, ratio, build, water, pavement.</summary>
    static string[] BioeraLines(int count)
    {
        var rnd = new Random(12);
        var lines = new string[count];
        double ratio = 98;
        long stamp = 1_703_001_234_567;
        for (int i = 0; i < count; i++)
        {
            // A random walk with steps of at most 0.1, held between 90 and 110. The stamps advance
            // 50 ms a line, which is 20 lines a second.
            ratio = Math.Clamp(ratio + (rnd.NextDouble() - 0.5) * 0.2, 90, 110);
            lines[i] = string.Create(CultureInfo.InvariantCulture, $"{stamp + i * 50}|{ratio:0.00###}|{rnd.Next(2)}|{rnd.Next(2)}|{rnd.Next(5)}");
        }
        return lines;
    }

    /// <summary>
    /// Runs one replay in a fresh process and reads its two figures from the output. A fresh
    /// process is needed because a peak working set never falls, so a second replay in the same
    /// process would still show the first one's peak.
    /// </summary>
    static (long Peak, double Rate) ReplayInChild(string recorded, string replayed)
    {
        // Program strips the word "pipeline", so the child's Run finds ReplayChild as its first
        // argument.
        var start = Self("pipeline", ReplayChild, recorded, replayed);
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the replay could not be started");
        // Read to the end before waiting: a child blocked on a full pipe would never exit.
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        if (child.ExitCode != 0) throw new InvalidOperationException("replay failed:\n" + output);
        long peak = 0;
        double rate = 0;
        foreach (string line in output.Split('\n'))
        {
            if (line.StartsWith(PeakPrefix, StringComparison.Ordinal)) peak = long.Parse(line[PeakPrefix.Length..], CultureInfo.InvariantCulture);
            if (line.StartsWith("lines per second: ", StringComparison.Ordinal)) rate = double.Parse(line["lines per second: ".Length..], CultureInfo.InvariantCulture);
        }
        File.Delete(replayed);
        return (peak, rate);
    }

    /// <summary>
    /// The child's side: replays the log, then reports its own peak. The figure covers the whole
    /// life of the process, runtime start included, and the replay's code is passed on as the exit
    /// code the parent checks.
    /// </summary>
    static int RunReplayChild(string recorded, string replayed)
    {
        DataFolder.Path = Path.GetDirectoryName(recorded)!;
        Log.MinLevel = LogLevel.Warning;
        Log.MuteConsole();
        int code = ReplayCommand.Run([recorded, "--out", replayed], Console.Out);
        using var self = Process.GetCurrentProcess();
        // Discards cached process figures, so the peak is read after the replay has finished.
        self.Refresh();
        Console.WriteLine(PeakPrefix + self.PeakWorkingSet64.ToString(CultureInfo.InvariantCulture));
        return code;
    }
}
