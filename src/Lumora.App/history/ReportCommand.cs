using System.Diagnostics;
using System.Globalization;
using System.Text;
using Lumora.Engine;

namespace Lumora.History;

/// <summary>
/// <c>lumora report FILE|FOLDER [--out DIR] [--multiplier X] [--no-png]</c>: without a window,
/// summarises sample logs into "sessions.csv" (one row per file) and paints one chart per session as
/// a PNG. A folder is read on every core. Files that are not readable logs are listed as what they
/// are and skipped; the command fails only when nothing could be read. With <c>--all-trainees</c> the
/// folder is a data folder: the logs of every trainee go into one "sessions.csv" with a trainee column.
/// </summary>
public static class ReportCommand
{
    public const string Usage = "usage: lumora report FILE|FOLDER [--out DIR] [--multiplier X] [--no-png]\n       lumora report --all-trainees FOLDER [--out DIR] [--multiplier X] [--no-png]";
    public const string AllTrainees = "--all-trainees";
    public const string SessionsFile = "sessions.csv";
    const string DefaultOutFolder = "report";

    /// <summary>The columns of sessions.csv. source and game come from the session index; a log the index does not know gives its rows' layout ("sensor", "desktop tool") and no game.</summary>
    public const string CsvHeader = "file,status,start,duration_s,source,samples,mean_score,time_above_0_pct,ratio_gain_pct,multiplier,journey,mission,points,game";
    /// <summary>The report of every trainee adds whose session each row is, last, so the other columns keep their places.</summary>
    public const string TraineeColumn = "trainee";

    /// <summary>Folders with more files than this get progress lines.</summary>
    const int ProgressFrom = 20;

    /// <summary>Returns 0 when at least one session was read, 1 when none could be, 2 on a usage error.</summary>
    public static int Run(string[] args, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        bool everyone = args.Contains(AllTrainees);
        if (everyone) args = args.Where(a => a != AllTrainees).ToArray();
        if (!TryParse(args, out var input, out var outDir, out var multiplier, out bool pictures, out var problem))
        {
            output.WriteLine("report: " + problem);
            output.WriteLine(Usage);
            return 2;
        }
        if (everyone) return RunAll(input, outDir, multiplier, pictures, output);

        if (!SessionFolder.TryNamed(input, "report", "read", output, out var files, out var folder)) return 1;

        string outFull = Path.GetFullPath(outDir ?? Path.Combine(folder, DefaultOutFolder));
        try { Directory.CreateDirectory(outFull); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine("report: cannot create the output folder " + outFull + ": " + e.Message);
            return 1;
        }

        var clock = Stopwatch.StartNew();
        var progress = new Progress(output, files.Length);
        var sessions = Summarise(files, multiplier, pictures ? outFull : null, progress);
        clock.Stop();
        SessionMissions.Attach(folder, SessionMissions.LoadProgress(folder), sessions);

        string csvPath = Path.Combine(outFull, SessionsFile);
        try { WriteCsv(csvPath, sessions); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine("report: cannot write " + csvPath + ": " + e.Message);
            return 1;
        }

        return Tell(output, sessions, clock.Elapsed, csvPath, pictures ? outFull : null);
    }

    /// <summary>Every trainee of a data folder in one sessions.csv; each trainee's charts in a folder named as theirs is.</summary>
    static int RunAll(string input, string? outDir, double? multiplier, bool pictures, TextWriter output)
    {
        string root = Path.GetFullPath(input);
        if (!Directory.Exists(root))
        {
            output.WriteLine("report: " + AllTrainees + " needs a data folder; there is none at " + input);
            return 1;
        }
        string outFull = Path.GetFullPath(outDir ?? Path.Combine(root, DefaultOutFolder));
        var trainees = Trainees.List(root);
        var found = new List<(Trainee Trainee, string Folder, string[] Files)>();
        foreach (var t in trainees)
        {
            string folder = Trainees.FolderOf(root, t);
            try
            {
                if (Directory.Exists(folder)) found.Add((t, folder, SessionFolder.LogFiles(folder)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                output.WriteLine("report: cannot list the logs of " + t.Name + ": " + e.Message);
            }
        }
        int total = found.Sum(f => f.Files.Length);
        if (total == 0)
        {
            output.WriteLine("report: nothing to read: no trainee of " + input + " has sample logs (*.csv)");
            return 1;
        }
        var clock = Stopwatch.StartNew();
        var progress = new Progress(output, total);
        var all = new List<SessionSummary>();
        var whose = new Dictionary<SessionSummary, string>(ReferenceEqualityComparer.Instance);
        foreach (var (t, folder, files) in found)
        {
            if (files.Length == 0) continue;
            string charts = t.IsFirst ? outFull : Path.Combine(outFull, t.Folder);
            try { Directory.CreateDirectory(charts); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                output.WriteLine("report: cannot create the output folder " + charts + ": " + e.Message);
                return 1;
            }
            var sessions = Summarise(files, multiplier, pictures ? charts : null, progress);
            SessionMissions.Attach(folder, SessionMissions.LoadProgress(folder), sessions);
            foreach (var s in sessions) whose[s] = t.Name;
            all.AddRange(sessions);
        }
        clock.Stop();
        var ordered = all.ToArray();
        SessionFolder.Sort(ordered);
        string csvPath = Path.Combine(outFull, SessionsFile);
        try { WriteCsv(csvPath, ordered, s => whose[s]); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine("report: cannot write " + csvPath + ": " + e.Message);
            return 1;
        }
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "trainees: {0} ({1})", found.Count, string.Join(", ", found.Select(f => f.Trainee.Name))));
        return Tell(output, ordered, clock.Elapsed, csvPath, pictures ? outFull : null);
    }

    static SessionSummary[] Summarise(string[] files, double? multiplier, string? pictureFolder, Progress progress)
    {
        var level = Log.MinLevel;
        // A re-score runs every row through the parsers, whose information lines would cost more than the work.
        if (level < LogLevel.Warning) Log.MinLevel = LogLevel.Warning;
        try
        {
            if (pictureFolder == null) return SessionFolder.Summarise(files, multiplier, (_, n) => progress.Done(n));
            var results = new SessionSummary[files.Length];
            int finished = 0;
            // A worker takes a canvas and curves from the pool, paints a chart on them and gives them back:
            // the report holds one picture per worker, whatever the folder's size.
            var pool = new System.Collections.Concurrent.ConcurrentBag<(ReportCanvas, SessionSeries)>();
            Parallel.For(0, files.Length, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
            {
                var (canvas, series) = pool.TryTake(out var kept) ? kept : (new ReportCanvas(SessionChart.Width, SessionChart.Height), new SessionSeries());
                series.Clear();
                var s = SessionReader.Read(files[i], multiplier, series);
                if (s.HasFigures) Picture(s, series, pictureFolder, canvas);
                results[i] = s;
                pool.Add((canvas, series));
                progress.Done(Interlocked.Increment(ref finished));
            });
            SessionFolder.Sort(results);
            return results;
        }
        finally
        {
            Log.MinLevel = level;
        }
    }

    /// <summary>The PNG of a session: its log's name with ".png".</summary>
    public static string PicturePath(string folder, SessionSummary s) => Path.Combine(folder, Path.GetFileNameWithoutExtension(s.Path) + ".png");

    static void Picture(SessionSummary s, SessionSeries series, string folder, ReportCanvas canvas)
    {
        try { SessionChart.Write(PicturePath(folder, s), s, series, canvas); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("report: cannot write the chart of " + s.FileName + ": " + e.Message);
        }
    }

    static int Tell(TextWriter output, SessionSummary[] sessions, TimeSpan elapsed, string csvPath, string? pictures)
    {
        var inv = CultureInfo.InvariantCulture;
        long rows = 0;
        int read = 0;
        foreach (var s in sessions)
        {
            rows += s.Rows;
            if (s.HasFigures) read++;
            // A status other than Read does not rule out figures: such a log is named here but
            // still counts as read.
            if (s.Status is not SessionStatus.Read) output.WriteLine(s.FileName + ": " + s.StatusText + (s.HasFigures ? " (the complete rows are in the report)" : ", skipped"));
        }
        double seconds = elapsed.TotalSeconds;
        output.WriteLine(string.Format(inv, "sessions read: {0} of {1} files", read, sessions.Length));
        output.WriteLine(string.Format(inv, "rows: {0} in {1:0.000} s ({2:0} rows per second)", rows, seconds, seconds > 0 ? rows / seconds : 0));
        output.WriteLine("sessions: " + csvPath);
        if (pictures != null && read > 0) output.WriteLine("charts: " + pictures);
        if (read > 0) return 0;

        // Unreadable files are counted under one word whatever their own text says, others by
        // status text, giving for example "3 unreadable"; ordinal order keeps the line the same
        // between runs.
        var kinds = sessions.GroupBy(s => s.Status == SessionStatus.Unreadable ? "unreadable" : s.StatusText).OrderBy(g => g.Key, StringComparer.Ordinal)
            .Select(g => string.Format(inv, "{0} {1}", g.Count(), g.Key));
        output.WriteLine("report: nothing could be read: " + string.Join(", ", kinds));
        return 1;
    }

    /// <summary>
    /// One row per file; fields holding a comma or a quote are quoted; numbers and dates in the invariant
    /// culture. Written whole or not at all: a full disk leaves the last listing, not an empty one.
    /// </summary>
    /// <param name="trainee">Whose each session is; with it the file gets the trainee column.</param>
    public static void WriteCsv(string path, IEnumerable<SessionSummary> sessions, Func<SessionSummary, string>? trainee = null)
        => WholeFile.Write(path, file => WriteCsv(file, sessions, trainee));

    static void WriteCsv(Stream file, IEnumerable<SessionSummary> sessions, Func<SessionSummary, string>? trainee)
    {
        using var w = new StreamWriter(file, new UTF8Encoding(false), 1 << 16, leaveOpen: true);
        w.WriteLine(trainee == null ? CsvHeader : CsvHeader + "," + TraineeColumn);
        var inv = CultureInfo.InvariantCulture;
        foreach (var s in sessions)
        {
            bool f = s.HasFigures;
            string[] fields =
            [
                s.FileName,
                s.StatusText.Length == 0 ? "read" : s.StatusText,
                s.Start == default ? "" : s.Start.ToString("yyyy-MM-dd HH:mm:ss", inv),
                f ? s.Duration.TotalSeconds.ToString("0.###", inv) : "",
                f ? s.SourceText : "",
                s.Rows.ToString(inv),
                f ? s.MeanScore.ToString("0.######", inv) : "",
                f ? (s.ShareAboveZero * 100).ToString("0.##", inv) : "",
                f ? s.RatioGainPercent.ToString("0.###", inv) : "",
                f && s.Multiplier is double m ? m.ToString(inv) : "",
                s.Mission?.Journey ?? "",
                s.Mission?.Mission ?? "",
                s.Mission is { } mission ? mission.Points.ToString(inv) : "",
                s.GameText,
            ];
            string line = string.Join(',', fields.Select(Quote));
            w.WriteLine(trainee == null ? line : line + "," + Quote(trainee(s)));
        }
    }

    /// <summary>
    /// Line breaks also force quoting, and inner quotes are doubled: a,"b" becomes "a,""b""".
    /// </summary>
    static string Quote(string field)
        => field.AsSpan().IndexOfAny(",\"\r\n") < 0 ? field : "\"" + field.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";

    /// <summary>A line about every second while a long folder is read.</summary>
    sealed class Progress(TextWriter output, int total)
    {
        readonly Stopwatch clock = Stopwatch.StartNew();
        long nextTick = 1000;

        public void Done(int finished)
        {
            // Totals of 20 and up are reported; 19 files print nothing.
            if (total < ProgressFrom) return;
            long now = clock.ElapsedMilliseconds;
            // A cheap test without the lock, with an atomic read of the 64-bit tick; the last file
            // always passes so that the final count is printed.
            if (now < Interlocked.Read(ref nextTick) && finished < total) return;
            lock (this)
            {
                // Tested again because another thread may have printed while this one waited: if
                // it printed at 1200 ms the next tick is 2200, and a waiter that came at 1205
                // leaves silently.
                if (now < nextTick && finished < total) return;
                nextTick = now + 1000;
                output.WriteLine(string.Format(CultureInfo.InvariantCulture, "read {0} of {1} files", finished, total));
            }
        }
    }

    static bool TryParse(string[] args, out string input, out string? outDir, out double? multiplier, out bool pictures, out string? problem)
    {
        // The shared parser reports whether --no-png was given, so the flag is inverted for the
        // caller.
        bool ok = ReplayCommand.TryInputArgs(args, "file or folder", "--no-png", out input, out outDir, out multiplier, out bool noPictures, out problem);
        pictures = !noPictures;
        return ok;
    }
}
