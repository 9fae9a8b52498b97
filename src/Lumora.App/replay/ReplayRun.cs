using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Lumora.History;

namespace Lumora;

/// <summary>
/// One re-scoring of a recording, in three stages that run side by side: a reading thread splits the
/// file into lines and reads each row's numbers in place, the calling thread runs them through the
/// feedback state (runs of plain rows many at a time, anything unusual one line at a time through the
/// live parsers), and a writing thread turns the published samples into rows. Batches of lines go
/// round a fixed pool, so memory stays the same whatever the file's size. Each new row keeps the
/// recorded DATETIME, TIMESTAMP and TIMEDIFF of the line that published it.
/// </summary>
internal sealed class ReplayRun
{
    const int BatchLines = 4096;
    const int Batches = 8;
    /// <summary>Threads that turn scored batches into rows; writing them takes less than making them.</summary>
    const int Formatters = 2;

    enum LineKind : byte
    {
        /// <summary>A sensor row with a plain red reading ≠ 0 and infrared above 0: taken in a run.</summary>
        Device,
        /// <summary>A desktop-tool row with a plain RATIO: taken in a run.</summary>
        Desktop,
        /// <summary>Anything else: through the live parsers, as the file source would feed it.</summary>
        Single,
        /// <summary>A desktop-tool row without a RATIO cell: the session report skips it too.</summary>
        Skip,
    }

    sealed class Batch
    {
        public byte[] Text = new byte[1 << 19];
        public int TextLength, Count;
        public long FirstLine;
        public readonly int[] Start = new int[BatchLines], End = new int[BatchLines], TimesEnd = new int[BatchLines];
        public readonly LineKind[] Kind = new LineKind[BatchLines];
        public readonly double[] First = new double[BatchLines], Second = new double[BatchLines];
        public readonly SampleColumns Out = new(BatchLines);
        public byte[] Rows = new byte[1 << 19];
        public int RowsLength, RowCount;
        /// <summary>Set once the rows are made.</summary>
        public readonly ManualResetEventSlim Formatted = new();

        public ReadOnlySpan<byte> Line(int i) => Text.AsSpan(Start[i], End[i] - Start[i]);
    }

    readonly AppProtocol protocol;
    readonly bool desktopLayout;
    readonly DateTime started;
    readonly BlockingCollection<Batch> free = new(Batches), read = new(Batches), toFormat = new(Batches), toWrite = new(Batches);

    /// <summary>Lines after the header, rows written, lines longer than the limit that were skipped.</summary>
    public long Lines, Published;
    public int Skipped;
    /// <summary>The session report's figures of the re-score: scored samples, their sum and how many were above 0.</summary>
    public long Scored, Above;
    public double ScoreSum;
    /// <summary>The run stopped because the new log could not be written.</summary>
    public bool WriteFailed;

    /// <param name="desktopLayout">The recording is the desktop tool's own log (RED and IR 0, RATIO the received ratio).</param>
    /// <param name="started">Time of the first line for lines that carry no time of their own (single values, 20 a second).</param>
    public ReplayRun(AppProtocol protocol, bool desktopLayout, DateTime started)
    {
        this.protocol = protocol;
        this.desktopLayout = desktopLayout;
        this.started = started;
        for (int i = 0; i < Batches; i++) free.Add(new Batch());
    }

    /// <summary>
    /// Replays every line after the header of <paramref name="lines"/> into <paramref name="log"/>.
    /// Throws what reading or writing threw (an <see cref="IOException"/> for a full disk or a file gone).
    /// </summary>
    public void Run(Func<LineSource> open, SampleLogWriter log)
    {
        Exception? readFailure = null, writeFailure = null;
        using var stop = new CancellationTokenSource();
        var reader = new Thread(() =>
        {
            try { ReadAll(open(), stop.Token); }
            catch (OperationCanceledException) { }
            catch (Exception e) { readFailure = e; stop.Cancel(); }
            finally { read.CompleteAdding(); }
        })
        { IsBackground = true, Name = "Replay reading" };
        var formatters = new Thread[Formatters];
        for (int f = 0; f < Formatters; f++)
        {
            formatters[f] = new Thread(() =>
            {
                try
                {
                    foreach (var batch in toFormat.GetConsumingEnumerable(stop.Token))
                    {
                        Format(batch);
                        batch.Formatted.Set();
                    }
                }
                catch (OperationCanceledException) { }
                catch (Exception e) { writeFailure = e; stop.Cancel(); }
            })
            { IsBackground = true, Name = "Replay rows" };
        }
        var writer = new Thread(() =>
        {
            try { WriteAll(log, stop.Token); }
            catch (OperationCanceledException) { }
            catch (Exception e) { writeFailure = e; stop.Cancel(); }
        })
        { IsBackground = true, Name = "Replay writing" };
        reader.Start();
        foreach (var f in formatters) f.Start();
        writer.Start();
        try
        {
            foreach (var batch in read.GetConsumingEnumerable(stop.Token))
            {
                Score(batch);
                batch.Formatted.Reset();
                // In order for the writer, in any order for the formatters.
                toWrite.Add(batch, stop.Token);
                toFormat.Add(batch, stop.Token);
            }
        }
        catch (OperationCanceledException) { }
        finally
        {
            toFormat.CompleteAdding();
            toWrite.CompleteAdding();
            if (readFailure != null || writeFailure != null) stop.Cancel();
            writer.Join();
            stop.Cancel();
            foreach (var f in formatters) f.Join();
            reader.Join();
        }
        if (readFailure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(readFailure);
        if (writeFailure != null)
        {
            WriteFailed = true;
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(writeFailure);
        }
    }

    /// <summary>The lines of a recording after its header: the file's bytes, or text lines for a file in another encoding.</summary>
    public abstract class LineSource : IDisposable
    {
        public abstract bool Next(out ReadOnlySpan<byte> line);
        public abstract int Skipped { get; }
        public abstract void Dispose();
    }

    /// <summary>A UTF-8 file (with or without a byte-order mark), read as bytes; the header is passed over.</summary>
    public sealed class Utf8Lines : LineSource
    {
        readonly FileStream file;
        readonly ByteLines lines;

        public Utf8Lines(string path, int maxLineLength)
        {
            file = RecordingFile.OpenRegular(path, bufferSize: 0);
            lines = new ByteLines(file, maxLineLength);
            lines.Next(out _, out _);
        }

        public override bool Next(out ReadOnlySpan<byte> line) => lines.Next(out line, out _);
        public override int Skipped => lines.Skipped;
        public override void Dispose() => file.Dispose();
    }

    /// <summary>The lines of an opened recording (a file with another byte-order mark), encoded as UTF-8.</summary>
    public sealed class TextLines(RecordingFile.RecordingReader reader) : LineSource
    {
        byte[] buffer = new byte[256];

        public override bool Next(out ReadOnlySpan<byte> line)
        {
            line = default;
            if (reader.ReadLine() is not { } text) return false;
            int need = Encoding.UTF8.GetMaxByteCount(text.Length);
            if (buffer.Length < need) buffer = new byte[need];
            line = buffer.AsSpan(0, Encoding.UTF8.GetBytes(text, buffer));
            return true;
        }

        public override int Skipped => reader.Skipped;
        public override void Dispose() => reader.Dispose();
    }

    void ReadAll(LineSource source, CancellationToken stop)
    {
        using var _ = source;
        long number = 0;
        var batch = free.Take(stop);
        Reset(batch, number);
        while (source.Next(out var line))
        {
            if (batch.Count == BatchLines || batch.TextLength + line.Length > batch.Text.Length)
            {
                if (batch.Count == 0) Array.Resize(ref batch.Text, Math.Max(batch.Text.Length * 2, line.Length));
                else
                {
                    read.Add(batch, stop);
                    batch = free.Take(stop);
                    Reset(batch, number);
                    if (line.Length > batch.Text.Length) Array.Resize(ref batch.Text, line.Length);
                }
            }
            int i = batch.Count++;
            int at = batch.TextLength;
            line.CopyTo(batch.Text.AsSpan(at));
            batch.Start[i] = at;
            batch.End[i] = at + line.Length;
            batch.TextLength = at + line.Length;
            Classify(batch, i, line);
            number++;
        }
        Skipped = source.Skipped;
        Lines = number;
        if (batch.Count > 0) read.Add(batch, stop);
        else free.Add(batch, stop);
    }

    static void Reset(Batch batch, long firstLine)
    {
        batch.Count = 0;
        batch.TextLength = 0;
        batch.FirstLine = firstLine;
    }

    /// <summary>What a line is and, for a plain row, its numbers and where its time columns end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Classify(Batch batch, int i, ReadOnlySpan<byte> line)
    {
        batch.Kind[i] = LineKind.Single;
        batch.TimesEnd[i] = -1;
        // Up to the start of the seventh cell: DATETIME, TIMESTAMP, TIMEDIFF, RED, IR, RATIO.
        Span<int> comma = stackalloc int[6];
        int found = 0, from = 0;
        while (found < 6)
        {
            int next = line[from..].IndexOf((byte)',');
            if (next < 0) break;
            comma[found++] = from + next;
            from += next + 1;
        }
        if (found >= 3) batch.TimesEnd[i] = comma[2];
        // A row the parsers would split differently (a '|' of its own), or one too short for them,
        // goes the general way, which treats it exactly as the file source does; a tool's row
        // without a RATIO cell gives no line at all.
        if (found < 5 || line.Contains((byte)'|'))
        {
            if (desktopLayout && found is > 0 and < 5) batch.Kind[i] = LineKind.Skip;
            return;
        }
        if (desktopLayout)
        {
            var ratioCell = found >= 6 ? line[(comma[4] + 1)..comma[5]] : line[(comma[4] + 1)..];
            if (Plain(ratioCell, out double ratio))
            {
                batch.Kind[i] = LineKind.Desktop;
                batch.First[i] = ratio;
            }
            return;
        }
        if (Plain(line[(comma[2] + 1)..comma[3]], out double red) && Plain(line[(comma[3] + 1)..comma[4]], out double infrared)
            && red != 0 && infrared > 0)
        {
            batch.Kind[i] = LineKind.Device;
            batch.First[i] = red;
            batch.Second[i] = infrared;
        }
    }

    /// <summary>A finite number as the line parsers read it; anything they might read otherwise is left to them.</summary>
    static bool Plain(ReadOnlySpan<byte> text, out double value)
        => FastNumber.TryParse(text, out value) && double.IsFinite(value);

    /// <summary>Runs one batch through the feedback state, runs of plain rows at once.</summary>
    void Score(Batch batch)
    {
        var output = batch.Out;
        int i = 0;
        while (i < batch.Count)
        {
            var kind = batch.Kind[i];
            int end = i + 1;
            if (kind is LineKind.Device or LineKind.Desktop)
            {
                while (end < batch.Count && batch.Kind[end] == kind) end++;
                if (kind == LineKind.Device) protocol.DeviceRun(batch.First.AsSpan(i, end - i), batch.Second.AsSpan(i, end - i), output, i);
                else protocol.DesktopRun(batch.First.AsSpan(i, end - i), output, i);
                for (int j = i; j < end; j++)
                    if (kind == LineKind.Desktop || output.Published[j]) Figure(output.Score[j]);
            }
            else if (kind == LineKind.Skip)
            {
                output.Published[i] = false;
            }
            else
            {
                One(batch, i);
            }
            i = end;
        }
    }

    /// <summary>A line the runs do not take, through the live parsers as the file source would feed it.</summary>
    void One(Batch batch, int i)
    {
        string text = Encoding.UTF8.GetString(batch.Line(i));
        bool bioera;
        if (desktopLayout && text.Contains(','))
        {
            var cells = text.Split(',', 7);
            protocol.SetBioeraProtocol("0|" + cells[5] + "|0|0|0");
            bioera = true;
        }
        else
        {
            string line = RecordedLine.ToProtocolLine(text, out bioera);
            if (bioera) protocol.SetBioeraProtocol(line);
            else protocol.SetProtocol(line);
        }
        var output = batch.Out;
        output.Published[i] = false;
        if (protocol.SensorQueueLog.Count > 0)
        {
            output.Set(i, protocol.SensorQueueLog.Dequeue());
            output.Score[i] = protocol.InputProgress;
        }
        if (bioera || output.Published[i]) Figure(protocol.InputProgress);
        protocol.SensorQueueLog.Clear();
        protocol.SensorQueueData.Clear();
    }

    void Figure(double score)
    {
        if (!(Math.Abs(score) <= 1)) return;
        Scored++;
        ScoreSum += score;
        if (score > 0) Above++;
    }

    void WriteAll(SampleLogWriter log, CancellationToken stop)
    {
        foreach (var batch in toWrite.GetConsumingEnumerable(stop))
        {
            batch.Formatted.Wait(stop);
            log.AppendEncodedRows(batch.Rows.AsSpan(0, batch.RowsLength));
            Published += batch.RowCount;
            free.Add(batch, stop);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Format(Batch batch)
    {
        var o = batch.Out;
        var lineEnd = SampleLogWriter.LineEnd;
        int at = 0, rows = 0;
        Span<char> clock = stackalloc char[64];
        for (int i = 0; i < batch.Count; i++)
        {
            if (!o.Published[i]) continue;
            int times = batch.TimesEnd[i];
            int room = (times < 0 ? 64 : times) + SampleLogRow.NumbersRoom + lineEnd.Length;
            if (at + room > batch.Rows.Length) Array.Resize(ref batch.Rows, Math.Max(batch.Rows.Length * 2, at + room));
            var rest = batch.Rows.AsSpan(at);
            int length;
            if (times >= 0)
            {
                var prefix = batch.Text.AsSpan(batch.Start[i], times);
                prefix.CopyTo(rest);
                length = prefix.Length;
            }
            else
            {
                length = Encoding.ASCII.GetBytes(NominalTimes(batch.FirstLine + i, clock), rest);
            }
            length += SampleLogRow.FormatNumbers(o.Red[i], o.Infrared[i], o.Ratio[i], o.Baseline[i], o.Scores[i], o.Slope[i], 0, o.Mavg[i], o.Lowpass[i], rest[length..]);
            lineEnd.CopyTo(rest[length..]);
            at += length + lineEnd.Length;
            rows++;
        }
        batch.RowsLength = at;
        batch.RowCount = rows;
    }

    /// <summary>The time columns of a line that carries none: 20 lines a second from the replay's start.</summary>
    ReadOnlySpan<char> NominalTimes(long line, Span<char> buffer)
    {
        var time = started.AddMilliseconds(50.0 * line);
        var inv = CultureInfo.InvariantCulture;
        time.TryFormat(buffer, out int at, AppProtocol.DatetimePattern, inv);
        buffer[at++] = ',';
        AppProtocol.JavascriptTimestamp(time).TryFormat(buffer[at..], out int written, default, inv);
        at += written;
        ",50".CopyTo(buffer[at..]);
        return buffer[..(at + 3)];
    }
}
