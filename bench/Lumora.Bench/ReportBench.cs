/*
 * Times the report command over generated sensor logs and prints median rates and peak memory. Run
 * fills a temporary folder through Generate, then starts child processes with ReportInChild; each
 * child comes back into Run, which hands it to RunChild, and its figures return as prefixed lines
 * of standard output. After the children, the same summary is timed inside this process, and
 * HistoryBench times the history screen. The folder has to be filled before anything is measured,
 * and it is deleted at the end even when a run fails. Make uses the same generator but keeps its
 * folder.
 */
using static Lumora.Bench.BenchSupport;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Lumora.Engine;
using Lumora.History;

namespace Lumora.Bench;

/// <summary>
/// The report command over generated sessions: aggregate rows per second on every core against one
/// core, and the command's peak memory (in a child process of its own, as the program runs it).
/// </summary>
static class ReportBench
{
    public const string Usage = "  report [--sessions N] [--minutes M] [--runs R]   lumora report over N generated sensor sessions of M minutes\n" +
                                "                                   (default 100 of 10): rows per second and peak memory with charts and without,\n" +
                                "                                   and without charts in a process bound to one core\n" +
                                "  report make DIR [--sessions N] [--minutes M]      writes such sessions into DIR (for screenshots)\n" + HistoryBench.Usage;
    /// <summary>
    /// Marks a call that ReportInChild made; Run takes it as a child only with exactly three values
    /// after it: input folder, output folder and chart choice.
    /// </summary>
    const string Child = "--child";
    /// <summary>
    /// RunChild writes this prefix and ReportInChild matches it at the start of a line, so both
    /// sides must go on sharing the constant.
    /// </summary>
    const string PeakPrefix = "peak working set bytes: ";
    const string CpuPrefix = "processor seconds: ";
    /// <summary>
    /// Unlike the other prefixes, RunChild does not print this one itself: it has to match the line
    /// that ReportCommand writes, or the rate stays 0.
    /// </summary>
    const string RowsPrefix = "rows: ";
    const string CoresPrefix = "processors: ";

    public static int Run(string[] args)
    {
        // Tested before BenchArgs sees the arguments, since these are positional. Anything but
        // "charts" in the last place means no charts.
        if (args.Length == 4 && args[0] == Child) return RunChild(args[1], args[2], args[3] == "charts");
        if (args.Length > 0 && args[0] == "shots") return HistoryBench.Run(args);
        // The folder must come straight after "make". If an option or nothing stands there,
        // BenchArgs.None gets the first say, and NoFolder answers when it returns null.
        if (args.Length > 0 && args[0] == "make")
            return args.Length > 1 && !args[1].StartsWith("--", StringComparison.Ordinal) ? Make(args[1], args[2..]) : BenchArgs.None(args[1..], Usage) ?? NoFolder();
        var a = new BenchArgs(args, Usage);
        int sessions = a.Int("--sessions", 100);
        double minutes = a.Number("--minutes", 10, least: 0.05);
        int runs = a.Runs();
        if (a.Finish() is { } code) return code;

        Log.MinLevel = LogLevel.Warning;
        Log.MuteConsole();
        // The process id in the name keeps two benches running at once out of each other's files.
        string folder = Path.Combine(Path.GetTempPath(), "lumora-report-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        try
        {
            // Twenty rows a second: the default 10 minutes give 12,000 rows a session, and the
            // least allowed, 0.05 minutes, gives 60. The cast drops any fraction of a row.
            int rowsPerSession = (int)(minutes * 60 * 20);
            var made = Stopwatch.StartNew();
            Generate(folder, sessions, rowsPerSession);
            // Widened before multiplying, so that many long sessions cannot overflow an int.
            long rows = (long)sessions * rowsPerSession;
            Console.WriteLine(FormattableString.Invariant($"generated {sessions} sensor sessions of {minutes} min ({rows:N0} rows) in {made.Elapsed.TotalSeconds:F1} s"));

            // Listed before the children write their output into a subfolder here. Only the warm
            // runs use this list; the children are given the folder and find the logs themselves.
            var files = SessionFolder.LogFiles(folder);
            // As users run it: charts written, every core. Then the CSV alone, on every core and in a
            // process that has one core (its runtime's threads too), and in this warm process.
            var rates = new List<double>();
            var peaks = new List<double>();
            var plain = new List<double>();
            var plainPeaks = new List<double>();
            var single = new List<double>();
            for (int run = 1; run <= runs; run++)
            {
                // The children run one after another, so they do not compete with each other for
                // cores, and they share one output folder.
                var (rate, peak, cpu) = ReportInChild(folder, Path.Combine(folder, "out"), charts: true);
                rates.Add(rate);
                peaks.Add(peak / (1024.0 * 1024.0));
                var (plainRate, plainPeak, plainCpu) = ReportInChild(folder, Path.Combine(folder, "out"), charts: false);
                plain.Add(plainRate);
                plainPeaks.Add(plainPeak / (1024.0 * 1024.0));
                var (oneRate, _, _) = ReportInChild(folder, Path.Combine(folder, "out"), charts: false, oneCore: true);
                single.Add(oneRate);
                Console.WriteLine(FormattableString.Invariant($"  run {run}: charts {rate,10:N0} rows/s, peak {peaks[^1],6:F1} MiB, {cpu:F2} processor s;  no charts {plainRate,10:N0} rows/s, peak {plainPeaks[^1],5:F1} MiB, {plainCpu:F2} processor s;  one core {oneRate,10:N0} rows/s"));
            }

            // No process start or argument handling is in this time, only Summarise. The first
            // pass counts like the others, and the median softens its cost.
            var warm = new List<double>();
            for (int run = 1; run <= runs; run++)
            {
                var clock = Stopwatch.StartNew();
                SessionFolder.Summarise(files);
                warm.Add(rows / clock.Elapsed.TotalSeconds);
            }

            // Made after the report runs and deleted in its own finally, before the outer one
            // removes the main folder.
            string linked = HistoryBench.LinkedFolder(folder, 500);
            var firsts = new List<double>();
            var reads = new List<double>();
            try
            {
                for (int run = 1; run <= runs; run++)
                {
                    var (first, allRead) = HistoryBench.TimeScreen(linked);
                    firsts.Add(first);
                    reads.Add(allRead);
                    Console.WriteLine(FormattableString.Invariant($"  history with 500 logs, run {run}: first frame {first * 1000,6:F0} ms, every card read {allRead,5:F2} s"));
                }
            }
            finally
            {
                try { Directory.Delete(linked, true); } catch (IOException) { }
            }

            double load = LoadAverage();
            Console.WriteLine(FormattableString.Invariant($"median rows per second with charts, all {Environment.ProcessorCount} cores: {Median(rates),12:N0} (bar 3,000,000)"));
            Console.WriteLine(FormattableString.Invariant($"median peak memory with charts:            {Median(peaks),9:F1} MiB (bar 150 MB = 143.1 MiB)"));
            Console.WriteLine(FormattableString.Invariant($"median rows per second without charts:    {Median(plain),12:N0} (bar 6,000,000); in a warm process {Median(warm):N0}"));
            Console.WriteLine(FormattableString.Invariant($"median peak memory without charts:         {Median(plainPeaks),9:F1} MiB"));
            Console.WriteLine(FormattableString.Invariant($"median rows per second, one core:         {Median(single),12:N0} (bar 1,500,000; a process bound to one core)"));
            Console.WriteLine(FormattableString.Invariant($"ratio of all cores to one (no charts): {Median(plain) / Median(single):F1}   (load average at the end: {load:F2}; other work competes for the cores)"));
            Console.WriteLine(FormattableString.Invariant($"median history first frame with 500 logs: {Median(firsts) * 1000:F0} ms (bar 500 ms); every card read after {Median(reads):F2} s"));
            // The bars are printed for the reader only; missing one does not change the exit code.
            return 0;
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>"make" without its folder.</summary>
    static int NoFolder()
    {
        Console.Error.WriteLine(Usage);
        return 2;
    }

    /// <summary>
    /// Sensor sessions made by the live parsers (each on its own detached feedback state), with rows
    /// 50 ms apart as a 20-per-second sensor writes them.
    /// </summary>
    internal static void Generate(string folder, int sessions, int rowsPerSession)
    {
        // A fixed start and fixed seeds make the sessions' times and random steps the same on each
        // run, so figures can be compared.
        var first = new DateTime(2026, 12, 1, 9, 0, 0);
        Parallel.For(0, sessions, i =>
        {
            // One a day, each a little later: no two share a name on the 12-hour clock of the file names.
            var start = first.AddDays(i).AddMinutes(7 * i);
            string path = Path.Combine(folder, "GAME_" + start.ToString("yyyy-MM-dd--hh_mm_ss", CultureInfo.InvariantCulture) + ".csv");
            // Each session has its own file, parser state and random source, so the order in which
            // the parallel loop runs them does not matter.
            WriteSession(path, start, rowsPerSession, seed: i + 1);
        });
    }

    internal static void WriteSession(string path, DateTime start, int rows, int seed)
    {
        var protocol = AppProtocol.CreateDetached();
        var rnd = new Random(seed);
        using var w = new StreamWriter(path, false, new UTF8Encoding(false), 1 << 16);
        w.WriteLine("DATETIME,TIMESTAMP,TIMEDIFF,RED,IR,RATIO,BASELINE,SCORES,SLOPE,AI_POINTS,MAVG,LOWPASS");
        var buffer = new char[512];
        double red = 52_000, ir = 104_000, drift = 0;
        // Subtracting dates ignores their time zone kind, so the wall-clock time goes in unchanged
        // and comes out the same when the row's date is built from it below.
        long t0 = (long)(start - DateTime.UnixEpoch).TotalMilliseconds;
        int written = 0;
        // n numbers the samples fed in, while written counts the rows that came out. The loop ends
        // on rows, because a sample need not yield exactly one.
        for (int n = 0; written < rows; n++)
        {
            // A slow wave, one turn in about 5,650 samples (900 times 2 pi), plus noise between
            // -0.5 and 0.5, summed up so that the signal wanders.
            drift += 0.4 * Math.Sin(n / 900.0 + seed) + rnd.NextDouble() - 0.5;
            // The upper bound is exclusive, so 41 makes the steps symmetric, from -40 to 40.
            red += rnd.Next(-40, 41);
            ir += rnd.Next(-30, 31);
            protocol.SetProtocol(string.Create(CultureInfo.InvariantCulture, $"{n}|{red + 40 * drift:0.##}|{ir:0.##}|0"));
            // Nothing here reads this queue; emptying it after each sample keeps it from growing
            // over a long session.
            protocol.SensorQueueData.Clear();
            // The row limit is tested here too, so a sample that yields several rows cannot push
            // the file past the count asked for.
            while (protocol.SensorQueueLog.Count > 0 && written < rows)
            {
                var record = protocol.SensorQueueLog.Dequeue();
                // Time follows the row number, not the clock: row 3 is stamped 150 ms after the
                // start, however fast the rows are made.
                long ms = t0 + 50L * written;
                var local = DateTime.UnixEpoch.AddMilliseconds(ms);
                record.jstimestamp = ms;
                record.datetime = local.ToString("yyyy/MM/dd hh:mm:ss.fff", CultureInfo.InvariantCulture);
                record.timediff = TimeSpan.FromMilliseconds(50);
                // The row is formatted into one reused buffer, which saves a string per row; only
                // the first length characters belong to this row.
                int length = SampleLogRow.Format(record, buffer);
                w.Write(buffer, 0, length);
                w.WriteLine();
                written++;
            }
        }
    }

    static int Make(string folder, string[] args)
    {
        var a = new BenchArgs(args, Usage);
        int sessions = a.Int("--sessions", 12);
        double minutes = a.Number("--minutes", 10, least: 0.05);
        // Bad options end the command here, before any folder or file is made.
        if (a.Finish() is { } code) return code;
        Log.MinLevel = LogLevel.Warning;
        Directory.CreateDirectory(folder);
        Generate(folder, sessions, (int)(minutes * 60 * 20));
        Console.WriteLine(FormattableString.Invariant($"{sessions} sessions of {minutes} min in {folder}"));
        return 0;
    }

    /// <summary>
    /// The report command in a process of its own; with <paramref name="oneCore"/> the process is bound
    /// to one processor from its start (taskset), so its runtime sees one core and its JIT and collector
    /// run on it too. Also the processor seconds the child used in all (start-up included).
    /// </summary>
    static (double Rate, long Peak, double Cpu) ReportInChild(string folder, string outDir, bool charts, bool oneCore = false)
    {
        // The order must match what Run hands to RunChild after the child flag.
        var start = Self("report", Child, folder, outDir, charts ? "charts" : "no-charts");
        if (oneCore)
        {
            // Each insert goes to the front, so the parts are added last to first. The result
            // reads: taskset -c 3 program report --child and so on, with the program's own name
            // now an argument.
            start.ArgumentList.Insert(0, start.FileName);
            start.ArgumentList.Insert(0, OneCore());
            start.ArgumentList.Insert(0, "-c");
            start.FileName = "taskset";
        }
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the report could not be started");
        // Read to the end before waiting: a child that filled the pipe while this side only waited
        // would never exit.
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        if (child.ExitCode != 0) throw new InvalidOperationException("the report failed:\n" + output);
        long peak = 0;
        double rate = 0, cpu = 0;
        int cores = 0;
        foreach (string line in output.Split('\n'))
        {
            if (line.StartsWith(PeakPrefix, StringComparison.Ordinal)) peak = long.Parse(line[PeakPrefix.Length..], CultureInfo.InvariantCulture);
            if (line.StartsWith(CpuPrefix, StringComparison.Ordinal)) cpu = double.Parse(line[CpuPrefix.Length..], CultureInfo.InvariantCulture);
            if (line.StartsWith(CoresPrefix, StringComparison.Ordinal)) cores = int.Parse(line[CoresPrefix.Length..], CultureInfo.InvariantCulture);
            // "rows: N in S s (R rows per second)"
            if (line.StartsWith(RowsPrefix, StringComparison.Ordinal))
            {
                // For "rows: 12000 in 0.01 s (1200000 rows per second)" this takes the text
                // between the bracket and the next space, 1200000.
                int open = line.IndexOf('('), space = line.IndexOf(' ', open);
                rate = double.Parse(line[(open + 1)..space], CultureInfo.InvariantCulture);
            }
        }
        // Proves that the binding worked. A missing processors line leaves 0 and fails here as
        // well.
        if (oneCore && cores != 1) throw new InvalidOperationException($"the one-core report saw {cores} processors");
        return (rate, peak, cpu);
    }

    /// <summary>The last processor this process may run on, for the one-core child.</summary>
    static string OneCore()
    {
        if (!OperatingSystem.IsLinux()) throw new PlatformNotSupportedException("the one-core run binds its process with taskset, a Linux tool");
        using var self = Process.GetCurrentProcess();
        long mask = (long)self.ProcessorAffinity;
        // The highest set bit of the affinity mask: for processors 0 to 3 the mask is 15, with 60
        // leading zeros, so 63 - 60 gives processor 3.
        int cpu = 63 - System.Numerics.BitOperations.LeadingZeroCount((ulong)mask);
        return cpu.ToString(CultureInfo.InvariantCulture);
    }

    static int RunChild(string folder, string outDir, bool charts)
    {
        Log.MinLevel = LogLevel.Warning;
        Log.MuteConsole();
        // The report prints to the same output as the figures below, which is how its rows line
        // reaches the parent.
        int code = ReportCommand.Run(charts ? [folder, "--out", outDir] : [folder, "--no-png", "--out", outDir], Console.Out);
        Console.WriteLine(CoresPrefix + Environment.ProcessorCount.ToString(CultureInfo.InvariantCulture));
        using var self = Process.GetCurrentProcess();
        // Taken after the report has finished, so that the peak and the processor time cover all
        // of its work.
        self.Refresh();
        Console.WriteLine(PeakPrefix + self.PeakWorkingSet64.ToString(CultureInfo.InvariantCulture));
        Console.WriteLine(CpuPrefix + self.TotalProcessorTime.TotalSeconds.ToString(CultureInfo.InvariantCulture));
        return code;
    }

    /// <summary>The machine's one-minute load, which these figures depend on (other work competes for the cores).</summary>
    internal static double LoadAverage()
    {
        // The first field is the one-minute figure. Where the file is missing or unreadable, NaN
        // is printed and the bench goes on.
        try { return double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], CultureInfo.InvariantCulture); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { return double.NaN; }
    }
}
