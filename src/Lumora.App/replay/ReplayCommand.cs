using System.Globalization;
using System.Text;
using Lumora.Engine;

namespace Lumora;

/// <summary>
/// <c>lumora replay FILE [--multiplier X] [--out FILE]</c>: runs a recorded sample log or single-value
/// file through the live parsers as fast as it can, writes a new sample log and prints the line rate and
/// the final score, so a session can be re-scored with another multiplier. The file is streamed line by
/// line, never held whole.
/// </summary>
public static class ReplayCommand
{
    public const string Usage = "usage: lumora replay FILE [--multiplier X] [--out FILE]";

    /// <summary>Longer lines cannot come from a sensor or a sample log; they are skipped.</summary>
    internal const int MaxLineLength = 1 << 20;

    /// <summary>
    /// Runs the command. <paramref name="args"/> are the words after "replay". Returns 0 on success,
    /// 1 when a file cannot be read, is no sample log, or the new log cannot be written in full (a full
    /// disk), 2 on a usage error.
    /// </summary>
    public static int Run(string[] args, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        if (!TryParse(args, out string input, out double? multiplier, out string? outPath, out string? problem))
        {
            output.WriteLine("replay: " + problem);
            output.WriteLine(Usage);
            return 2;
        }

        string inputFull = Path.GetFullPath(input);
        if (!File.Exists(inputFull))
        {
            output.WriteLine("replay: no such file: " + input);
            return 1;
        }
        if (RecordingFile.WhyNotRegular(inputFull) is { } notRegular)
        {
            output.WriteLine($"replay: {input} cannot be read: {notRegular}");
            return 1;
        }
        if (outPath != null && SamePath(RealPath(outPath), RealPath(inputFull)))
        {
            output.WriteLine("replay: --out must not name the file being replayed");
            return 2;
        }

        var level = Log.MinLevel;
        // Each line writes information lines; at full speed they would cost more than the parsing.
        if (level < LogLevel.Warning) Log.MinLevel = LogLevel.Warning;
        try
        {
            return Replay(inputFull, multiplier, outPath, output);
        }
        finally
        {
            Log.MinLevel = level;
        }
    }

    static int Replay(string input, double? multiplier, string? outPath, TextWriter output)
    {
        RecordingFile.RecordingReader reader;
        try
        {
            reader = RecordingFile.Open(input, MaxLineLength);
        }
        catch (NotARecordingException e)
        {
            output.WriteLine("replay: " + e.Message);
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine("replay: cannot read " + input + ": " + e.Message);
            return 1;
        }

        bool desktopLayout = IsDesktopToolLog(reader.FirstReadableLine);
        bool utf8 = reader.IsUtf8;
        if (utf8) reader.Dispose();

        string? target = outPath != null ? Path.GetFullPath(outPath) : DefaultOutput(input);
        SampleLogWriter log;
        try
        {
            if (target == null) throw new IOException("every name beside the recording is taken");
            if (outPath == null) Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // A name of its own is never taken over; --out replaces what is there, as asked.
            log = SampleLogWriter.Create(target, outPath != null ? FileMode.Create : FileMode.CreateNew, LoggerManager.LogHeader);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (!utf8) reader.Dispose();
            output.WriteLine("replay: the new sample log cannot be written: " + e.Message);
            return 1;
        }

        var protocol = AppProtocol.CreateDetached();
        if (multiplier is double m) protocol.inputPointsMultiplier = m;
        var run = new ReplayRun(protocol, desktopLayout, Clock.LocalNow);
        long started = Clock.Provider.GetTimestamp();
        string? problem = null;
        try
        {
            run.Run(() => utf8 ? new ReplayRun.Utf8Lines(input, MaxLineLength) : new ReplayRun.TextLines(reader), log);
            log.Close();
        }
        catch (Exception e) when ((e is IOException or UnauthorizedAccessException or DecoderFallbackException) && !run.WriteFailed)
        {
            problem = "cannot read " + input + ": " + e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"writing {target} failed after {log.Rows.ToString(CultureInfo.InvariantCulture)} rows: {e.Message}";
        }
        if (problem != null)
        {
            try { log.Dispose(); } catch (IOException) { }
            output.WriteLine("replay: " + problem);
            return 1;
        }
        var elapsed = Clock.Provider.GetElapsedTime(started);

        var inv = CultureInfo.InvariantCulture;
        double seconds = elapsed.TotalSeconds;
        double rate = seconds > 0 ? run.Lines / seconds : 0;
        output.WriteLine(string.Format(inv, "replayed {0} lines in {1:0.000} s", run.Lines, seconds));
        output.WriteLine(string.Format(inv, "lines per second: {0:0}", rate));
        if (run.Skipped > 0) output.WriteLine(string.Format(inv, "lines skipped (longer than {0} characters): {1}", MaxLineLength, run.Skipped));
        if (desktopLayout) output.WriteLine("layout: desktop tool (re-scored from its RATIO column, as the session report does)");
        output.WriteLine(string.Format(inv, "samples published: {0}", run.Published));
        output.WriteLine(string.Format(inv, "multiplier: {0}", protocol.inputPointsMultiplier));
        output.WriteLine("final score: " + protocol.InputProgress.ToString(inv));
        if (run.Scored > 0)
        {
            output.WriteLine("mean score: " + (run.ScoreSum / run.Scored).ToString("0.######", inv));
            output.WriteLine("time above 0: " + ((double)run.Above / run.Scored * 100).ToString("0.##", inv) + " %");
        }
        // A log that received no row is removed when it closes.
        output.WriteLine(run.Published > 0 ? "sample log: " + target : "sample log: none (too few lines for a sample)");
        return 0;
    }

    /// <summary>
    /// A log of the desktop tool carries the received ratio in RATIO and 0 in RED and IR; a sensor
    /// log always has an infrared reading above 0. The first readable row tells, as for the session report.
    /// </summary>
    static bool IsDesktopToolLog(string? firstReadable) => firstReadable != null && RecordedLine.IsDesktopToolRow(firstReadable);

    /// <summary>
    /// Beside the recording, as "NAME-replayed.csv" (then "-2", "-3", ... rather than replace anything).
    /// A recording in the data folder gets its replays in the folder's "replays" subfolder: a new log
    /// among the sessions would show in the history as a session that was trained.
    /// </summary>
    internal static string? DefaultOutput(string input)
    {
        string folder = Path.GetDirectoryName(input) ?? ".";
        if (SamePath(folder, DataFolder.Path)) folder = Path.Combine(folder, ReplaysFolder);
        string stem = Path.Combine(folder, Path.GetFileNameWithoutExtension(input) + "-replayed");
        string path = stem + ".csv";
        for (int k = 2; File.Exists(path) || Directory.Exists(path) || SamePath(path, input); k++)
        {
            if (k > 9999) return null;
            path = stem + "-" + k.ToString(CultureInfo.InvariantCulture) + ".csv";
        }
        return path;
    }

    /// <summary>The subfolder of the data folder that replays of its sessions go to.</summary>
    public const string ReplaysFolder = "replays";

    static bool SamePath(string a, string b)
        => string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)),
            OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);

    /// <summary>The file a path ends at, links followed, so two names of one file compare equal.</summary>
    static string RealPath(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is { } target) return target.FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return Path.GetFullPath(path);
    }

    /// <summary>A score multiplier given on a command line: a finite number above 0 (a decimal comma reads too).</summary>
    internal static bool TryMultiplier(string value, out double multiplier, out string? problem)
    {
        problem = NumberText.TryParse(value, out multiplier) && double.IsFinite(multiplier) && multiplier > 0
            ? null
            : "the multiplier must be a number above 0: " + value;
        return problem == null;
    }

    static bool TryParse(string[] args, out string input, out double? multiplier, out string? outPath, out string? problem)
        => TryInputArgs(args, "file", null, out input, out outPath, out multiplier, out _, out problem);

    /// <summary>
    /// The command lines of replay and report: one input (<paramref name="inputKind"/> names what it may
    /// be in the messages), "--out X", "--multiplier X", and at most one switch of the command's own.
    /// </summary>
    internal static bool TryInputArgs(string[] args, string inputKind, string? switchName, out string input, out string? output,
        out double? multiplier, out bool switchSeen, out string? problem)
    {
        input = "";
        output = null;
        multiplier = null;
        switchSeen = false;
        problem = null;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            if (switchName != null && arg == switchName)
            {
                switchSeen = true;
            }
            else if (arg is "--multiplier" or "--out")
            {
                if (i + 1 >= args.Length)
                {
                    problem = arg + " needs a value";
                    return false;
                }
                string value = args[++i];
                if (arg == "--out")
                {
                    output = value;
                    continue;
                }
                if (!TryMultiplier(value, out double m, out problem)) return false;
                multiplier = m;
            }
            else if (arg.StartsWith("--", StringComparison.Ordinal))
            {
                problem = "unknown option " + arg;
                return false;
            }
            else if (input.Length == 0)
            {
                input = arg;
            }
            else
            {
                problem = $"one {inputKind} at a time: " + arg;
                return false;
            }
        }
        if (input.Length == 0) problem = $"no {inputKind} named";
        return problem == null;
    }
}
