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
        if (outPath != null && string.Equals(Path.GetFullPath(outPath), inputFull, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal))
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

        using (reader)
        {
            var protocol = AppProtocol.Instance ?? new AppProtocol();
            var records = LoggerManager.Instance ?? new LoggerManager();
            protocol.Clear();
            if (multiplier is double m) protocol.inputPointsMultiplier = m;

            if (outPath != null) records.CreateLogFileAt(Path.GetFullPath(outPath));
            else records.CreateLogFile();
            string? logPath = records.LogFilePath;
            if (records.LoggerDataStream == null || logPath == null)
            {
                output.WriteLine("replay: the new sample log cannot be written: " + (records.LogProblem ?? "see the debug log"));
                return 1;
            }

            long lines = 0, published = 0;
            long started = Clock.Provider.GetTimestamp();
            try
            {
                while (reader.ReadLine() is { } line)
                {
                    string sensorLine = RecordedLine.ToProtocolLine(line, out bool bioera);
                    if (bioera) protocol.SetBioeraProtocol(sensorLine);
                    else protocol.SetProtocol(sensorLine);
                    // No chart drains this queue headless.
                    published += protocol.SensorQueueData.Count;
                    protocol.SensorQueueData.Clear();
                    lines++;
                    // A log that stopped taking rows (a full disk) makes the rest of the run pointless.
                    if (records.LoggerDataStream == null) break;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                records.CloseLogFile();
                output.WriteLine("replay: cannot read " + input + ": " + e.Message);
                return 1;
            }
            var elapsed = Clock.Provider.GetElapsedTime(started);
            if (!records.CloseLogFile())
            {
                output.WriteLine($"replay: writing {logPath} failed after {lines.ToString(CultureInfo.InvariantCulture)} lines: {records.LogProblem}");
                return 1;
            }

            var inv = CultureInfo.InvariantCulture;
            double seconds = elapsed.TotalSeconds;
            double rate = seconds > 0 ? lines / seconds : 0;
            output.WriteLine(string.Format(inv, "replayed {0} lines in {1:0.000} s", lines, seconds));
            output.WriteLine(string.Format(inv, "lines per second: {0:0}", rate));
            if (reader.Skipped > 0) output.WriteLine(string.Format(inv, "lines skipped (longer than {0} characters): {1}", MaxLineLength, reader.Skipped));
            output.WriteLine(string.Format(inv, "samples published: {0}", published));
            output.WriteLine(string.Format(inv, "multiplier: {0}", protocol.inputPointsMultiplier));
            output.WriteLine("final score: " + protocol.InputProgress.ToString(inv));
            // A log that received no row is removed when it closes.
            output.WriteLine(published > 0 ? "sample log: " + logPath : "sample log: none (too few lines for a sample)");
            return 0;
        }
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
