using System.Globalization;

namespace Lumora.History;

/// <summary>
/// <c>lumora export FILE|FOLDER --format edf [--out DIR]</c>: writes sample logs as EDF+ files, the
/// format the analysis tools of the field open: RED, IR, RATIO, the filtered ratio and the score at
/// 20 samples a second, with the trainee, the start time, and annotations for the mission, its pauses,
/// gaps in the recording and the end. A folder exports every log it can and says what it skipped.
/// </summary>
public static class ExportCommand
{
    public const string Usage = "usage: lumora export FILE|FOLDER --format edf [--out DIR]";

    /// <summary>Rows further apart than this start a new stretch of the file: the time between them is a gap, not samples.</summary>
    const long GapMs = 250;

    /// <summary>A stretch whose 20-a-second placing has drifted this far from the rows' own times starts afresh.</summary>
    const long DriftMs = 100;

    /// <summary>Returns 0 when at least one log was exported, 1 when none could be, 2 on a usage error.</summary>
    public static int Run(string[] args, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        string? input = null, outDir = null, format = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if ((a == "--out" || a == "--format") && i + 1 < args.Length)
            {
                if (a == "--out") outDir = args[++i];
                else format = args[++i];
            }
            else if (a.StartsWith('-') || input != null)
            {
                output.WriteLine("export: unknown or incomplete option: " + a);
                output.WriteLine(Usage);
                return 2;
            }
            else input = a;
        }
        if (input == null || format == null)
        {
            output.WriteLine("export: " + (input == null ? "name a sample log or a folder" : "say which format (--format edf)"));
            output.WriteLine(Usage);
            return 2;
        }
        if (!string.Equals(format, "edf", StringComparison.OrdinalIgnoreCase))
        {
            output.WriteLine("export: the only format is edf, not " + format);
            output.WriteLine(Usage);
            return 2;
        }

        if (!SessionFolder.TryNamed(input, "export", "export", output, out var files, out var folder)) return 1;
        // Every log named is in the one folder: its index is read once, not once a log.
        var index = SessionIndex.ByFile(folder);

        int written = 0;
        var skipped = new List<string>();
        foreach (string file in files)
        {
            string target = Path.Combine(Path.GetFullPath(outDir ?? Path.GetDirectoryName(file)!), Path.GetFileNameWithoutExtension(file) + ".edf");
            var problem = Export(file, target, index);
            if (problem == null)
            {
                written++;
                output.WriteLine("exported " + Path.GetFileName(file) + " -> " + target);
            }
            else skipped.Add(Path.GetFileName(file) + ": " + problem);
        }
        foreach (var s in skipped) output.WriteLine("skipped " + s);
        if (files.Length > 1)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"exported {written} of {files.Length} logs; skipped {skipped.Count}"));
        return written > 0 ? 0 : 1;
    }

    /// <summary>Writes one log as EDF+; returns why it could not be (in the history's words), or null.</summary>
    public static string? Export(string logPath, string edfPath) => Export(logPath, edfPath, null);

    /// <param name="index">The session index of the log's folder, when it has been read already.</param>
    static string? Export(string logPath, string edfPath, Dictionary<string, SessionEntry>? index)
    {
        var series = new SessionSeries();
        var summary = SessionReader.Read(logPath, null, series);
        // A log cut off part-way is refused as the history shows it, rather than exported as if whole.
        if (summary.Status != SessionStatus.Read || series.Timestamp.Count == 0)
            return summary.Status == SessionStatus.Read ? "empty" : summary.StatusText;
        string folder = Path.GetDirectoryName(Path.GetFullPath(logPath)) ?? ".";
        index ??= SessionIndex.ByFile(folder);
        index.TryGetValue(Path.GetFileName(logPath), out var entry);
        try
        {
            string? dir = Path.GetDirectoryName(edfPath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Build(series, summary, entry, Trainees.NameOfLogFolder(folder)).Save(edfPath);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return "could not be written: " + e.Message;
        }
    }

    /// <summary>The EDF+ content of a read log and its index entry (null when the log has none), for the trainee named.</summary>
    public static EdfFile Build(SessionSeries series, SessionSummary summary, SessionEntry? entry, string trainee = Trainees.FirstName)
    {
        var times = series.Timestamp;
        // EDF times count from the whole second in which the first sample falls.
        var first = DateTime.UnixEpoch.AddMilliseconds(times[0]);
        var start = new DateTime(first.Year, first.Month, first.Day, first.Hour, first.Minute, first.Second);
        long startMs = times[0] - first.Millisecond;
        double Seconds(long ms) => (ms - startMs) / 1000.0;

        var stretches = new List<EdfFile.Stretch>();
        var annotations = new List<EdfFile.Annotation>();
        int from = 0;
        for (int i = 1; i <= times.Count; i++)
        {
            bool last = i == times.Count;
            bool gap = !last && times[i] - times[i - 1] > GapMs;
            bool drift = !last && Math.Abs(times[i] - (times[from] + (i - from) * 1000L / EdfFile.Rate)) > DriftMs;
            if (!last && !gap && !drift) continue;
            stretches.Add(new EdfFile.Stretch(Seconds(times[from]), from, i - from));
            if (gap)
            {
                double end = Seconds(times[i - 1]) + 1.0 / EdfFile.Rate;
                annotations.Add(new EdfFile.Annotation(end, Seconds(times[i]) - end, "No data (gap in the recording)"));
            }
            from = i;
        }

        string what = entry == null ? "Session"
            : entry.IsMission ? "Mission: " + entry.JourneyTitle + ", " + entry.MissionName + " (" + entry.Game + ")"
            : string.IsNullOrEmpty(entry.Game) ? "Session (no game)" : "Free play (" + entry.Game + ")";
        if (entry is { Source.Length: > 0 }) what += ", source " + entry.Source;
        annotations.Insert(0, new EdfFile.Annotation(Seconds(times[0]), 0, what));
        if (entry != null && entry.StartTime != default)
        {
            double opened = (entry.StartTime - start).TotalSeconds;
            foreach (var pause in entry.Pauses)
                annotations.Add(new EdfFile.Annotation(opened + pause.Onset, pause.Duration, "Pause"));
        }
        annotations.Add(new EdfFile.Annotation(Seconds(times[^1]) + 1.0 / EdfFile.Rate, 0,
            entry != null ? string.Create(CultureInfo.InvariantCulture, $"End of session, {entry.Points} points") : "End of session"));

        bool tool = summary.Layout == SessionLayout.DesktopTool;
        return new EdfFile
        {
            Patient = trainee,
            Start = start,
            Stretches = stretches,
            Annotations = annotations.OrderBy(a => a.Onset).ToList(),
            Signals =
            [
                new("RED", tool ? "" : "counts", series.Red.ToArray()),
                new("IR", tool ? "" : "counts", series.Ir.ToArray()),
                new("RATIO", "", series.Ratio.ToArray()),
                new("Filtered ratio", "", series.Filtered.ToArray()),
                new("Score", "", series.Score.ToArray()),
            ],
        };
    }
}
