using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace Lumora.History;

/// <summary>A session's rows as curves over time (minutes from the first row); NaN where a row has no score.</summary>
public sealed class SessionSeries
{
    public List<double> Minutes { get; } = new();
    /// <summary>The RATIO column: the line's ratio from the sensor, the received ratio from the desktop tool.</summary>
    public List<double> Ratio { get; } = new();
    /// <summary>The low-pass filtered ratio (LOWPASS for the sensor, BASELINE for the desktop tool).</summary>
    public List<double> Filtered { get; } = new();
    public List<double> Score { get; } = new();
    /// <summary>The TIMESTAMP column: milliseconds since 1970 on the local wall clock.</summary>
    public List<long> Timestamp { get; } = new();
    /// <summary>The RED and IR columns (0 for the desktop tool).</summary>
    public List<double> Red { get; } = new();
    public List<double> Ir { get; } = new();

    /// <summary>Empties the curves and keeps their room, for the next session.</summary>
    public void Clear()
    {
        Minutes.Clear();
        Ratio.Clear();
        Filtered.Clear();
        Score.Clear();
        Timestamp.Clear();
        Red.Clear();
        Ir.Clear();
    }
}

/// <summary>
/// Reads one CSV sample log as a stream, row by row, and works out its figures. The score of a
/// desktop-tool log is its SCORES column; a sensor log carries none, so its score is computed from
/// the logged ratio by the live feedback's own scoring (a detached <see cref="AppProtocol"/>) with
/// the multiplier it starts with. With a multiplier given, every row is instead run through the live
/// parsers as the file replay runs it, so the new score is what the live feedback would have shown.
/// Safe to call from several threads at once: each call has its own feedback state.
/// </summary>
public static class SessionReader
{
    public const int SketchPoints = 64;
    const int Columns = 12;
    const long MinuteMs = 60_000;

    /// <summary>The multiplier the live feedback starts with, and scores a sensor log with unless told otherwise.</summary>
    public static readonly double DefaultMultiplier = AppProtocol.CreateDetached().inputPointsMultiplier;

    static readonly byte[] HeaderBytes = Encoding.ASCII.GetBytes(LoggerManager.LogHeader);

    public static SessionSummary Summarise(string path, double? multiplier = null) => Read(path, multiplier, null);

    /// <summary>Reads the log; when <paramref name="series"/> is given, its curves are filled too.</summary>
    // The row loop is compiled optimised from its first call: a report reads a folder in well under a
    // second, about the time the runtime would take to get round to optimising it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static SessionSummary Read(string path, double? multiplier, SessionSeries? series)
    {
        ArgumentNullException.ThrowIfNull(path);
        // A pipe or a device would never end (or never begin): refused unopened, with the reason.
        if (Lumora.Engine.RegularFile.WhyNot(path) is { } notRegular) return Unreadable(path, notRegular);
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.Open, Access = FileAccess.Read, Share = FileShare.ReadWrite, BufferSize = 0, Options = FileOptions.SequentialScan };
            using var file = new FileStream(path, options);
            using var text = Utf16AsUtf8(file);
            var state = new Accumulator(path, multiplier, series);
            var lines = new ByteLines(text, ReplayCommand.MaxLineLength, state.Block);
            bool any = lines.Next(out var header, out _);
            if (lines.Skipped > 0) return state.Finish(SessionStatus.NotASampleLog, problem: string.Create(CultureInfo.InvariantCulture, $"its first line is longer than {ReplayCommand.MaxLineLength} bytes"));
            if (!any) return state.Finish(SessionStatus.Empty);
            if (!header.TrimEnd((byte)' ').SequenceEqual(HeaderBytes)) return state.Finish(SessionStatus.NotASampleLog);

            while (lines.Next(out var line, out bool terminated))
            {
                // The writer ends every row with a line end: a last row without one was torn off part-way.
                if (!terminated) return state.Finish(SessionStatus.CutOff, lines.Skipped);
                state.Add(line);
            }
            return state.Finish(state.Rows == 0 ? SessionStatus.Empty : SessionStatus.Read, lines.Skipped);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Unreadable(path, e.Message);
        }
    }

    static SessionSummary Unreadable(string path, string why)
        => new() { Path = path, Status = SessionStatus.Unreadable, Problem = why, Start = FallbackStart(path) };

    /// <summary>
    /// A log saved as UTF-16 (an editor's "Unicode"), known by its byte-order mark, read as the UTF-8 the
    /// rows are parsed in; any other file as it is. The replay reads such a log too.
    /// </summary>
    static Stream Utf16AsUtf8(FileStream file)
    {
        Span<byte> mark = stackalloc byte[2];
        int n = file.ReadAtLeast(mark, 2, throwOnEndOfStream: false);
        file.Position = 0;
        if (n < 2) return file;
        Encoding? utf16 = (mark[0], mark[1]) switch
        {
            (0xFF, 0xFE) => Encoding.Unicode,
            (0xFE, 0xFF) => Encoding.BigEndianUnicode,
            _ => null,
        };
        return utf16 == null ? file : Encoding.CreateTranscodingStream(file, utf16, Encoding.UTF8, leaveOpen: true);
    }

    /// <summary>The open time in a log's name ("GAME_yyyy-MM-dd--hh_mm_ss.csv", 12-hour clock), else the file's time.</summary>
    internal static DateTime FallbackStart(string path)
    {
        string name = System.IO.Path.GetFileNameWithoutExtension(path);
        if (name.StartsWith("GAME_", StringComparison.Ordinal)
            && DateTime.TryParseExact(name.AsSpan(5), LoggerManager.RawFilename, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t))
            return t;
        try { return File.GetLastWriteTime(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return default; }
    }

    /// <summary>The figures gathered row by row.</summary>
    sealed class Accumulator(string path, double? multiplier, SessionSeries? series)
    {
        readonly ThreadBuffers buffers = ThreadBuffers.ForThisThread();
        readonly AppProtocol scorer = multiplier == null ? ThreadBuffers.Emptied(ThreadBuffers.ForThisThread().Scorer) : CreateScorer(multiplier);
        readonly Sketch sketch = new();
        readonly Queue<(long Time, double Ratio)> lastMinute = new();
        public int Rows;
        int bad;
        long first, last;
        SessionLayout layout;
        int scored, above;
        double scoreSum, firstMinuteSum, lastMinuteSum;
        int firstMinuteCount;

        /// <summary>
        /// What the default scoring of a log needs, kept by each thread for the next log it reads: a
        /// folder's logs are read one after another on a few threads, and each would otherwise make its
        /// own feedback state and buffers only to drop them.
        /// </summary>
        sealed class ThreadBuffers
        {
            public readonly AppProtocol Scorer = AppProtocol.CreateDetached();
            public readonly double[] Pending = new double[4096], Scores = new double[4096];
            public readonly byte[] Block = new byte[ByteLines.BlockBytes];

            [ThreadStatic] static ThreadBuffers? mine;

            public static ThreadBuffers ForThisThread() => mine ??= new ThreadBuffers();

            /// <summary>The scorer with its windows emptied; it only ever runs the score, at the starting multiplier.</summary>
            public static AppProtocol Emptied(AppProtocol scorer)
            {
                scorer.Clear();
                return scorer;
            }
        }

        static AppProtocol CreateScorer(double? multiplier)
        {
            var p = AppProtocol.CreateDetached();
            if (multiplier is double m) p.inputPointsMultiplier = m;
            return p;
        }

        /// <summary>Takes one row; a row that does not read (not 12 fields, or a number that is not one) is counted and skipped.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Add(ReadOnlySpan<byte> line)
        {
            if (!TryParse(line, out var row, out var ratioText))
            {
                bad++;
                return;
            }
            if (Rows == 0)
            {
                first = row.Timestamp;
                layout = row.Ir > 0 ? SessionLayout.Sensor : SessionLayout.DesktopTool;
            }
            last = row.Timestamp;
            Rows++;

            if (multiplier == null && layout == SessionLayout.Sensor)
            {
                // The logged ratio's score, worked out a few thousand rows at a time.
                pending[pendingCount++] = row.Baseline;
                if (pendingCount == pending.Length) ScorePending();
            }
            else
            {
                Scored(Score(line, ratioText, row));
            }

            if (row.Timestamp - first < MinuteMs)
            {
                firstMinuteSum += row.Ratio;
                firstMinuteCount++;
            }
            lastMinute.Enqueue((row.Timestamp, row.Ratio));
            lastMinuteSum += row.Ratio;
            while (lastMinute.Count > 0 && lastMinute.Peek().Time <= row.Timestamp - MinuteMs)
                lastMinuteSum -= lastMinute.Dequeue().Ratio;

            if (series != null)
            {
                series.Minutes.Add((row.Timestamp - first) / (double)MinuteMs);
                series.Ratio.Add(row.Ratio);
                series.Filtered.Add(layout == SessionLayout.Sensor ? row.Lowpass : row.Baseline);
                series.Timestamp.Add(row.Timestamp);
                series.Red.Add(Field(line, 3));
                series.Ir.Add(row.Ir);
            }
        }

        double[] pending => buffers.Pending;
        /// <summary>The block the file is read in: this thread's, kept for its next log.</summary>
        public byte[] Block => buffers.Block;
        double[] pendingScores => buffers.Scores;
        int pendingCount;

        /// <summary>The live scoring of the rows waiting, as one call a row would give (the feedback state keeps it as a float).</summary>
        void ScorePending()
        {
            scorer.ScoreRun(pending.AsSpan(0, pendingCount), pendingScores);
            for (int i = 0; i < pendingCount; i++) Scored((float)pendingScores[i]);
            pendingCount = 0;
        }

        void Scored(double score)
        {
            series?.Score.Add(score);
            if (!double.IsNaN(score) && Math.Abs(score) <= 1)
            {
                scored++;
                scoreSum += score;
                if (score > 0) above++;
                sketch.Add(score);
            }
        }

        double Score(ReadOnlySpan<byte> line, ReadOnlySpan<byte> ratioText, in Row row)
        {
            if (multiplier == null) return row.Scores;
            double score;
            if (layout == SessionLayout.Sensor)
            {
                scorer.SetProtocol(RecordedLine.ToProtocolLine(Encoding.UTF8.GetString(line), out _));
                score = scorer.SensorQueueData.Count > 0 ? scorer.InputProgress : double.NaN;
            }
            else
            {
                scorer.SetBioeraProtocol("0|" + Encoding.UTF8.GetString(ratioText) + "|0|0|0");
                score = scorer.InputProgress;
            }
            scorer.SensorQueueData.Clear();
            scorer.SensorQueueLog.Clear();
            return score;
        }

        public SessionSummary Finish(SessionStatus status, int skipped = 0, string? problem = null)
        {
            if (pendingCount > 0) ScorePending();
            double firstMean = firstMinuteCount > 0 ? firstMinuteSum / firstMinuteCount : 0;
            double lastMean = lastMinute.Count > 0 ? lastMinuteSum / lastMinute.Count : 0;
            bool figures = Rows > 0;
            return new SessionSummary
            {
                Path = path,
                Status = status,
                Problem = problem,
                Rows = Rows,
                BadRows = bad + skipped,
                Start = figures ? DateTime.UnixEpoch.AddMilliseconds(first).ToLocalKind() : FallbackStart(path),
                Duration = figures ? TimeSpan.FromMilliseconds(Math.Max(0, last - first)) : TimeSpan.Zero,
                Layout = layout,
                MeanScore = scored > 0 ? scoreSum / scored : 0,
                ShareAboveZero = scored > 0 ? (double)above / scored : 0,
                RatioGainPercent = figures && firstMean != 0 ? (lastMean - firstMean) / firstMean * 100 : 0,
                ScoreSketch = sketch.ToArray(),
                Multiplier = multiplier ?? (layout == SessionLayout.Sensor || !figures ? DefaultMultiplier : null),
            };
        }
    }

    readonly struct Row(long timestamp, double ir, double ratio, double baseline, double scores, double lowpass)
    {
        public readonly long Timestamp = timestamp;
        public readonly double Ir = ir, Ratio = ratio, Baseline = baseline, Scores = scores, Lowpass = lowpass;
    }

    /// <summary>A row of 12 fields whose time stamp and used numbers read; the RATIO field's text comes back for the re-score.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static bool TryParse(ReadOnlySpan<byte> s, out Row row, out ReadOnlySpan<byte> ratioText)
    {
        row = default;
        ratioText = default;
        Span<Range> f = stackalloc Range[Columns];
        int count = 0, at = 0;
        while (true)
        {
            if (count == Columns) return false;
            int comma = s[at..].IndexOf((byte)',');
            if (comma < 0)
            {
                f[count++] = at..s.Length;
                break;
            }
            f[count++] = at..(at + comma);
            at += comma + 1;
        }
        if (count != Columns) return false;
        var inv = CultureInfo.InvariantCulture;
        if (!long.TryParse(s[f[1]], NumberStyles.Integer, inv, out long ts)) return false;
        // Only the columns the figures use are read; the others need only be there.
        if (!FastNumber.TryParse(s[f[4]], out double ir)
            || !FastNumber.TryParse(s[f[5]], out double ratio)
            || !FastNumber.TryParse(s[f[6]], out double baseline)
            || !FastNumber.TryParse(s[f[7]], out double scores)
            || !FastNumber.TryParse(s[f[11]], out double lowpass)) return false;
        row = new Row(ts, ir, ratio, baseline, scores, lowpass);
        ratioText = s[f[5]];
        return true;
    }

    /// <summary>Field <paramref name="index"/> of a row that has already read as whole (so it is there and a number).</summary>
    static double Field(ReadOnlySpan<byte> line, int index)
    {
        for (int i = 0; i < index; i++) line = line[(line.IndexOf((byte)',') + 1)..];
        int end = line.IndexOf((byte)',');
        return FastNumber.TryParse(end < 0 ? line : line[..end], out double v) ? v : double.NaN;
    }

    /// <summary>Bucket means of a series of unknown length: when the buckets run out, neighbours merge.</summary>
    sealed class Sketch
    {
        readonly double[] sums = new double[2 * SketchPoints];
        readonly int[] counts = new int[2 * SketchPoints];
        int buckets, perBucket = 1;

        public void Add(double v)
        {
            if (buckets > 0 && counts[buckets - 1] < perBucket)
            {
                sums[buckets - 1] += v;
                counts[buckets - 1]++;
                return;
            }
            if (buckets == sums.Length)
            {
                for (int i = 0; i < SketchPoints; i++)
                {
                    sums[i] = sums[2 * i] + sums[2 * i + 1];
                    counts[i] = counts[2 * i] + counts[2 * i + 1];
                }
                Array.Clear(sums, SketchPoints, SketchPoints);
                Array.Clear(counts, SketchPoints, SketchPoints);
                buckets = SketchPoints;
                perBucket *= 2;
            }
            sums[buckets] = v;
            counts[buckets] = 1;
            buckets++;
        }

        public float[] ToArray()
        {
            var r = new float[buckets];
            for (int i = 0; i < buckets; i++) r[i] = (float)(sums[i] / counts[i]);
            return r;
        }
    }
}

static class DateTimeKinds
{
    /// <summary>The log's time stamps count the local wall clock: the same digits, read as local time.</summary>
    public static DateTime ToLocalKind(this DateTime t) => DateTime.SpecifyKind(t, DateTimeKind.Local);
}
