using System.Collections.Concurrent;
using System.Text;
using Lumora.Engine;

namespace Lumora;

/// <summary>A file that is no recording: the text says why, for a status line or the command's output.</summary>
public sealed class NotARecordingException(string message) : IOException(message);

/// <summary>
/// Opens recorded files (sample logs, files of single values) and the program's other files safely:
/// only a regular file with content is opened (a pipe would wait for a writer forever, a device
/// never ends), and a recording must look like one before it is replayed.
/// </summary>
public static class RecordingFile
{
    /// <summary>Text looked at for a readable line before a file is taken as a recording.</summary>
    public const int SniffChars = 64 * 1024;
    const int SniffLines = 2000;

    /// <summary>
    /// Null when <paramref name="path"/> names a regular file with content, else why not. Pipes, sockets
    /// and devices report no size, so a file of length 0 is never opened: an empty file has nothing to read anyway.
    /// </summary>
    public static string? WhyNotRegular(string path)
    {
        try
        {
            if (Directory.Exists(path)) return "it is a folder";
            var info = new FileInfo(path);
            if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is not { Exists: true })
                return "it is a link to nothing";
            if (!info.Exists) return "there is no such file";
            if (info.LinkTarget != null) info = new FileInfo(info.ResolveLinkTarget(returnFinalTarget: true)!.FullName);
            if (info.Length == 0) return "it is empty, or not a regular file";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    /// <summary>Opens a regular file for reading in one pass; throws <see cref="IOException"/> with a plain reason otherwise.</summary>
    public static FileStream OpenRegular(string path, int bufferSize = 1 << 16)
    {
        if (WhyNotRegular(path) is { } why) throw new IOException($"{Path.GetFileName(path)} cannot be read: {why}");
        return new FileStream(path, new FileStreamOptions
        {
            Mode = FileMode.Open,
            Access = FileAccess.Read,
            Share = FileShare.ReadWrite,
            BufferSize = bufferSize,
            Options = FileOptions.SequentialScan,
        });
    }

    /// <summary>
    /// A line a parser can take: a sample-log row whose RED and IR cells are numbers (and which has
    /// the TIMEDIFF, RED, IR and RATIO cells a device line needs), or one number.
    /// </summary>
    public static bool IsReadableLine(string line)
    {
        if (line.Contains(','))
        {
            var cells = line.Split(',', 7);
            return cells.Length >= 6 && NumberText.TryParse(cells[3], out double _) && NumberText.TryParse(cells[4], out double _);
        }
        return NumberText.TryParse(line, out double _);
    }

    /// <summary>
    /// Opens a recording: a regular file, as text (UTF-8 unless it starts with a byte-order mark), with a
    /// header line and then, within its first 64 KB, at least one readable line and no NUL character (UTF-16
    /// without a mark, or binary data). Throws <see cref="NotARecordingException"/> or <see cref="IOException"/>.
    /// </summary>
    public static RecordingReader Open(string path, int maxLineLength)
    {
        var stream = OpenRegular(path);
        try
        {
            var text = new StreamReader(stream, new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true, 1 << 16);
            var reader = new RecordingReader(text, stream.Length, maxLineLength);
            reader.Sniff(Path.GetFileName(path));
            return reader;
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>Lines of a recording after its header, with how far into the file each ends.</summary>
    public sealed class RecordingReader : IDisposable
    {
        readonly TextReader text;
        readonly LineReader lines;
        readonly Queue<string> sniffed = new();
        long position;

        internal RecordingReader(TextReader text, long length, int maxLineLength)
        {
            this.text = text;
            Length = length;
            lines = new LineReader(text, maxLineLength);
        }

        /// <summary>Size of the file in bytes.</summary>
        public long Length { get; }
        /// <summary>Characters read so far, line ends included: about the bytes for the text a recording holds.</summary>
        public long Position => position;
        /// <summary>Lines dropped for being longer than the limit.</summary>
        public int Skipped => lines.Skipped;
        /// <summary>The first line after the header that a parser can take (found when the file was opened).</summary>
        public string? FirstReadableLine { get; private set; }
        /// <summary>The text is UTF-8 (with or without a byte-order mark), so its bytes can be read as they are.</summary>
        public bool IsUtf8 => text is StreamReader { CurrentEncoding: UTF8Encoding };

        internal void Sniff(string name)
        {
            var header = Next();
            if (header == null || header.Contains('\0')) throw new NotARecordingException($"{name} is not a sample log");
            long limit = position + SniffChars;
            for (int i = 0; i < SniffLines && position < limit; i++)
            {
                var line = Next();
                if (line == null) break;
                if (line.Contains('\0')) throw new NotARecordingException($"{name} is not a sample log");
                sniffed.Enqueue(line);
                if (IsReadableLine(line))
                {
                    FirstReadableLine = line;
                    return;
                }
            }
            throw new NotARecordingException($"{name} is not a sample log");
        }

        string? Next()
        {
            var line = lines.ReadLine();
            if (line != null) position += line.Length + 1;
            return line;
        }

        /// <summary>The next line after the header, or null at the end.</summary>
        public string? ReadLine() => sniffed.Count > 0 ? sniffed.Dequeue() : Next();

        public void Dispose() => text.Dispose();
    }
}

/// <summary>
/// A recording streamed from its file on a background thread, a few hundred lines ahead of the
/// replay, so a file of any size costs the same small memory and the frames never wait for the disk:
/// the thread also opens the file and checks it (<see cref="Opening"/>, <see cref="OpenProblem"/>).
/// </summary>
public sealed class RecordingStream : IDisposable
{
    /// <summary>Lines read ahead of the replay.</summary>
    public const int ReadAhead = 512;
    /// <summary>No sensor line or sample-log row is longer; longer lines are skipped.</summary>
    public const int MaxLineLength = 4096;
    /// <summary>Lines read before the opening is reported done, so the replay's first steps find lines waiting.</summary>
    const int FirstLines = 64;

    readonly BlockingCollection<(string Line, long Position)> queue = new(ReadAhead);
    readonly CancellationTokenSource cancel = new();
    readonly string path;
    readonly Thread thread;
    RecordingFile.RecordingReader? reader;
    volatile bool opening = true;
    volatile string? openProblem;
    volatile bool readAll;
    volatile string? problem;
    long length;
    long position;
    long taken;

    RecordingStream(string path)
    {
        this.path = path;
        Name = Path.GetFileName(path);
        thread = new Thread(ReadLoop) { IsBackground = true, Name = "Recording " + Name };
        thread.Start();
    }

    /// <summary>Starts opening, checking and streaming the file; never throws (see <see cref="OpenProblem"/>).</summary>
    public static RecordingStream Start(string path) => new(path);

    public string Name { get; }
    /// <summary>The file is still being opened and checked.</summary>
    public bool Opening => opening;
    /// <summary>Once opened: why the file cannot be replayed ("NAME is not a sample log", "Cannot read NAME: ..."), or null.</summary>
    public string? OpenProblem => openProblem;
    /// <summary>Lines handed to the replay so far.</summary>
    public long Taken => Interlocked.Read(ref taken);
    /// <summary>Why reading stopped early (the file went away, a read failed), or null.</summary>
    public string? Problem => problem;
    /// <summary>Every line was read and taken: the replay is at its end.</summary>
    public bool Ended => readAll && queue.Count == 0;
    /// <summary>Share of the file replayed, 0 to 1.</summary>
    public double Progress
    {
        get
        {
            long size = Interlocked.Read(ref length);
            return size <= 0 ? 0 : Math.Clamp((double)Interlocked.Read(ref position) / size, 0, 1);
        }
    }

    /// <summary>Lines read from the file and not yet replayed; never more than <see cref="ReadAhead"/>.</summary>
    public int Buffered => queue.Count;

    /// <summary>The next line, if one is read; never waits.</summary>
    public bool TryTake(out string line)
    {
        if (queue.TryTake(out var item))
        {
            line = item.Line;
            Interlocked.Exchange(ref position, item.Position);
            Interlocked.Increment(ref taken);
            return true;
        }
        line = "";
        return false;
    }

    void ReadLoop()
    {
        try
        {
            if (!OpenFile()) return;
            var r = reader!;
            for (int i = 0; i < FirstLines && !cancel.IsCancellationRequested && r.ReadLine() is { } first; i++)
                queue.Add((first, r.Position), cancel.Token);
            opening = false;
            while (!cancel.IsCancellationRequested && r.ReadLine() is { } line)
                queue.Add((line, r.Position), cancel.Token);
        }
        catch (OperationCanceledException) { }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or DecoderFallbackException)
        {
            problem = e.Message;
            Log.Warning($"Reading {LogText.Outside(Name)} stopped: {e.Message}");
        }
        catch (Exception e)
        {
            // Nothing may escape a background thread: it would end the whole program.
            problem = e.Message;
            try { Log.Error($"Reading {LogText.Outside(Name)} stopped: {e}"); } catch (Exception) { }
        }
        finally
        {
            readAll = true;
            opening = false;
            try { reader?.Dispose(); } catch (IOException) { }
        }
    }

    bool OpenFile()
    {
        string name = LogText.Outside(Name, 80);
        try
        {
            reader = RecordingFile.Open(path, MaxLineLength);
            Interlocked.Exchange(ref length, reader.Length);
            return true;
        }
        catch (NotARecordingException e)
        {
            openProblem = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            openProblem = $"Cannot read {name}: {e.Message}";
        }
        Log.Warning($"Read PATH failed: {LogText.Outside(path)}: {openProblem}");
        return false;
    }

    /// <summary>Waits (bounded) for the reading thread to end; for tests and benchmarks.</summary>
    internal bool WaitForReaderEnd(TimeSpan timeout) => thread.Join(timeout);

    /// <summary>
    /// Stops the reading thread without waiting for it (a frame must not wait on a disk); it closes
    /// the file as it ends, at once when it waits for room and after its current read otherwise.
    /// </summary>
    public void Dispose() => cancel.Cancel();
}
