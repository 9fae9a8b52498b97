using System.Globalization;
using System.Collections.Concurrent;

namespace Lumora.Engine;

public enum LogLevel { Information = 0, Warning = 1, Error = 2 }

public readonly record struct LogEntry(LogLevel Level, string Message);

public interface ILogSink
{
    void Write(LogLevel level, string message);

    /// <summary>Whether per-sample and per-chunk lines (<see cref="Log.Detail"/>) reach this sink.</summary>
    bool TakesDetail => true;
}

/// <summary>
/// The debug log. Process-wide on purpose: the feedback state and the records manager are
/// process-wide too and log from every thread (the TCP receive thread among them).
/// Sinks are swapped atomically, so writers never take a lock.
/// </summary>
public static class Log
{
    static volatile ILogSink[] sinks = [ConsoleSink.Instance];
    static readonly AsyncLocal<LogCapture?> capture = new();

    /// <summary>Lines below this level are dropped before they reach any sink.</summary>
    public static LogLevel MinLevel { get; set; } = LogLevel.Information;

    /// <summary>Per-sample and per-chunk lines reach the console too (the program's --verbose).</summary>
    public static bool Verbose { get; set; }

    public static void Info(string message) => Write(LogLevel.Information, message);

    /// <summary>
    /// An information line written for every sample or chunk: it goes to the log file, and to the
    /// console only with <see cref="Verbose"/>, where twenty lines a second would bury everything else.
    /// </summary>
    public static void Detail(string message)
    {
        capture.Value?.Add(LogLevel.Information, message);
        if (LogLevel.Information < MinLevel) return;
        foreach (var sink in sinks)
            if (sink.TakesDetail) sink.Write(LogLevel.Information, message);
    }
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static bool IsEnabled(LogLevel level) => level >= MinLevel || capture.Value != null;

    public static void Write(LogLevel level, string message)
    {
        capture.Value?.Add(level, message);
        if (level < MinLevel) return;
        foreach (var sink in sinks) sink.Write(level, message);
    }

    public static void AddSink(ILogSink sink)
    {
        ILogSink[] old, next;
        do { old = sinks; next = [.. old, sink]; }
        while (Interlocked.CompareExchange(ref sinks, next, old) != old);
    }

    public static void RemoveSink(ILogSink sink)
    {
        ILogSink[] old, next;
        do { old = sinks; next = old.Where(s => s != sink).ToArray(); }
        while (Interlocked.CompareExchange(ref sinks, next, old) != old);
    }

    /// <summary>Removes the console sink (benchmarks, replay runs that print their own figures).</summary>
    public static void MuteConsole() => RemoveSink(ConsoleSink.Instance);

    /// <summary>
    /// Records every line written on this logical flow (and threads started from it) until disposed.
    /// Tests use it to check log lines without seeing lines of tests running beside them.
    /// </summary>
    public static LogCapture Capture()
    {
        var c = new LogCapture(capture.Value);
        capture.Value = c;
        return c;
    }

    internal static void EndCapture(LogCapture c)
    {
        if (capture.Value == c) capture.Value = c.Previous;
    }

    sealed class ConsoleSink : ILogSink
    {
        public static readonly ConsoleSink Instance = new();
        readonly LogLimiter limiter = new(TimeProvider.System);
        public bool TakesDetail => Verbose;
        public void Write(LogLevel level, string message)
        {
            if (limiter.Admit(level, message, out var held)) Print(level, message, held);
            else if (held != null) Print(null, null, held);
        }

        static void Print(LogLevel? level, string? message, List<(LogLevel, string)>? held)
        {
            try
            {
                if (held != null) foreach (var (l, m) in held) Line(l, m);
                if (level is { } lv) Line(lv, message!);
            }
            // A closed or full console (output piped into a full disk) must not end the program.
            catch (IOException) { }
        }

        static void Line(LogLevel level, string message)
        {
            var w = level == LogLevel.Information ? Console.Out : Console.Error;
            w.WriteLine(level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "[info] " } + message);
        }
    }
}

/// <summary>
/// Keeps a flood out of the debug log, so the start-up lines and the first warnings stay and the log
/// costs a few kilobytes a second whatever a peer sends. In each window of ten seconds the same warning
/// or error (the same text up to its numbers) is written five times and then counted; the information
/// lines together get <see cref="InformationBytes"/>, the warnings and errors together
/// <see cref="WarningBytes"/>. When a window ends, one line says what was held back ("... 12,400 more
/// like this in the last 10 s"). Captures (tests) see every line.
/// </summary>
public sealed class LogLimiter(TimeProvider clock)
{
    public const double WindowSeconds = 10;
    public const int RepeatsWritten = 5;
    /// <summary>Bytes of information lines a window takes: 10 KB a second, above what a session at full rate logs (2 to 8 KB).</summary>
    public const long InformationBytes = 100_000;
    public const long WarningBytes = 20_000;
    /// <summary>What every line costs beyond its text: the time stamp and level of the file.</summary>
    const int LineOverhead = 37;
    const int ShapeLength = 48;

    readonly object gate = new();
    readonly Dictionary<string, Held> shapes = new(StringComparer.Ordinal);
    long windowStart = long.MinValue;
    long informationUsed, warningUsed, informationDropped, warningDropped;

    sealed class Held
    {
        public int Seen;
        public LogLevel Level;
        public string Last = "";
    }

    /// <summary>
    /// Whether the line is written. <paramref name="held"/> is, when a window just ended, what to write
    /// before it: one line for each kind of line held back in that window.
    /// </summary>
    public bool Admit(LogLevel level, string message, out List<(LogLevel, string)>? held)
    {
        ArgumentNullException.ThrowIfNull(message);
        held = null;
        lock (gate)
        {
            long now = clock.GetTimestamp();
            if (windowStart == long.MinValue) windowStart = now;
            else if (clock.GetElapsedTime(windowStart, now).TotalSeconds >= WindowSeconds)
            {
                held = Summaries();
                if (held.Count == 0) held = null;
                windowStart = now;
            }
            return Take(level, message);
        }
    }

    /// <summary>What was held back in the window so far (the run ends); the next line starts a new window.</summary>
    public List<(LogLevel, string)> Flush()
    {
        lock (gate)
        {
            windowStart = long.MinValue;
            return Summaries();
        }
    }

    bool Take(LogLevel level, string message)
    {
        long cost = message.Length + LineOverhead;
        if (level == LogLevel.Information)
        {
            if (informationUsed + cost > InformationBytes) { informationDropped++; return false; }
            informationUsed += cost;
            return true;
        }
        var shape = Shape(message);
        if (!shapes.TryGetValue(shape, out var held)) shapes[shape] = held = new Held { Level = level };
        held.Seen++;
        held.Last = message;
        if (held.Seen > RepeatsWritten) return false;
        if (warningUsed + cost > WarningBytes) { warningDropped++; held.Seen--; return false; }
        warningUsed += cost;
        return true;
    }

    List<(LogLevel, string)> Summaries()
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var lines = new List<(LogLevel, string)>();
        foreach (var held in shapes.Values)
        {
            int more = held.Seen - RepeatsWritten;
            if (more > 0) lines.Add((held.Level, string.Format(inv, "... {0:N0} more like this in the last {1:0} s: {2}", more, WindowSeconds, LogText.Outside(held.Last, 120))));
        }
        if (warningDropped > 0)
            lines.Add((LogLevel.Warning, string.Format(inv, "... {0:N0} more warnings in the last {1:0} s; the debug log keeps to {2:0} KB of them a second", warningDropped, WindowSeconds, WarningBytes / WindowSeconds / 1000)));
        if (informationDropped > 0)
            lines.Add((LogLevel.Information, string.Format(inv, "... {0:N0} more lines in the last {1:0} s; the debug log keeps to {2:0} KB of them a second", informationDropped, WindowSeconds, InformationBytes / WindowSeconds / 1000)));
        shapes.Clear();
        informationUsed = warningUsed = informationDropped = warningDropped = 0;
        return lines;
    }

    /// <summary>The text up to its numbers: the same warning about another line or count has the same shape.</summary>
    static string Shape(string message)
    {
        var sb = new System.Text.StringBuilder(ShapeLength);
        bool inNumber = false;
        foreach (char c in message)
        {
            if (sb.Length >= ShapeLength) break;
            bool digit = char.IsAsciiDigit(c);
            if (digit && !inNumber) sb.Append('#');
            else if (!digit) sb.Append(c);
            inNumber = digit;
        }
        return sb.ToString();
    }
}

public sealed class LogCapture : IDisposable
{
    readonly ConcurrentQueue<LogEntry> entries = new();
    internal LogCapture? Previous { get; }
    internal LogCapture(LogCapture? previous) => Previous = previous;

    internal void Add(LogLevel level, string message)
    {
        entries.Enqueue(new LogEntry(level, message));
        Previous?.Add(level, message);
    }

    public IReadOnlyList<LogEntry> Entries => entries.ToArray();
    public IEnumerable<string> Messages => entries.Select(e => e.Message);
    public int Count(Func<string, bool> match) => entries.Count(e => match(e.Message));
    public bool Contains(string text) => entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));
    public void Dispose() => Log.EndCapture(this);
}

/// <summary>Texts from outside (a peer, a sensor, a file) made safe for one log line.</summary>
public static class LogText
{
    /// <summary>Longest outside text a log line carries; the rest is counted, not written.</summary>
    public const int MaxOutside = 200;

    /// <summary>
    /// Control characters and line breaks written as escapes (\n, \r, \t, \u0000), so a peer's text can
    /// neither start a forged line nor hide in one, cut to <paramref name="max"/> characters.
    /// </summary>
    public static string Outside(string? text, int max = MaxOutside)
    {
        if (string.IsNullOrEmpty(text)) return "";
        int cut = Math.Min(text.Length, max);
        bool clean = cut == text.Length;
        for (int i = 0; i < cut && clean; i++) clean = !NeedsEscape(text[i]);
        if (clean) return text;
        var sb = new System.Text.StringBuilder(cut + 16);
        for (int i = 0; i < cut; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c)) { sb.Append(c); continue; }
            sb.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
            });
        }
        if (cut < text.Length) sb.Append("... (").Append((text.Length - cut).ToString(CultureInfo.InvariantCulture)).Append(" more characters)");
        return sb.ToString();
    }

    static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029' || char.IsSurrogate(c);
}

/// <summary>
/// Appends log lines to a file; flushed per line so a crash keeps what came before it. The file is
/// kept to a size: past it, "lumora.log" becomes "lumora.log.1" (and that ".2", ...), so a flood of
/// lines costs a few files, never the disk; and a flood is held to a few kilobytes a second
/// (<see cref="LogLimiter"/>). A line of several lines (a stack trace) continues indented, so only our
/// own time stamp ever starts a line. The log never takes the last of the disk from the sample logs:
/// below <see cref="DefaultReserveBytes"/> free it writes one line saying so and stops. A write that
/// fails (a full disk) turns the file off with one warning on the console; the program goes on.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 10L * 1024 * 1024;
    public const int DefaultKeep = 3;
    /// <summary>Free space the log leaves to the data: about three hours of a sample log at full rate.</summary>
    public const long DefaultReserveBytes = 32L * 1024 * 1024;
    /// <summary>Milliseconds between two looks at the free space.</summary>
    const long SpaceCheckMs = 1000;

    readonly object gate = new();
    readonly TimeProvider clock;
    readonly string path;
    readonly long maxBytes;
    readonly int keep;
    readonly long reserveBytes;
    readonly LogLimiter? limiter;
    FileStream? stream;
    StreamWriter? writer;
    bool failed;
    long nextSpaceCheck = long.MinValue;

    /// <summary>Why the file could not be opened or written, or stopped, or null.</summary>
    public string? Problem { get; private set; }

    /// <param name="maxBytes">Size at which the file is rotated.</param>
    /// <param name="keep">Files kept in all, the current one included.</param>
    /// <param name="reserveBytes">Free space on the disk below which the log stops.</param>
    /// <param name="limit">Hold floods back (<see cref="LogLimiter"/>); off only where every line must be seen.</param>
    public FileLogSink(string path, TimeProvider? clock = null, long maxBytes = DefaultMaxBytes, int keep = DefaultKeep,
        long reserveBytes = DefaultReserveBytes, bool limit = true)
    {
        this.clock = clock ?? TimeProvider.System;
        this.path = Path.GetFullPath(path);
        this.maxBytes = Math.Max(1024, maxBytes);
        this.keep = Math.Max(1, keep);
        this.reserveBytes = Math.Max(0, reserveBytes);
        limiter = limit ? new LogLimiter(this.clock) : null;
        lock (gate)
        {
            try
            {
                Open();
                RoomLeft();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                Fail(e);
            }
        }
    }

    /// <summary>
    /// Removes all but the <paramref name="keep"/> newest per-process logs ("lumora.1234.log" and their
    /// turned-over ".1", ".2") in <paramref name="folder"/>. A second program on a folder logs under its
    /// process number so no line of either is torn, and without this every such run would leave a file
    /// behind for good. The folder's own log and any other file are left alone, and so are the logs of
    /// a process that still runs (however long it has been quiet: its open file would be lost); a file
    /// that cannot be removed (in use elsewhere, read-only) is skipped. Returns how many files were removed.
    /// </summary>
    /// <param name="running">Whether a process id still runs (the system's answer unless a test gives one).</param>
    public static int PruneProcessLogs(string folder, string baseName = "lumora", int keep = 5, Func<int, bool>? running = null)
    {
        running ??= ProcessRuns;
        string[] files;
        try { files = Directory.GetFiles(folder, baseName + ".*.log*"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        var runs = new Dictionary<string, (DateTime Newest, List<string> Files)>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            string name = Path.GetFileName(file);
            string rest = name[(baseName.Length + 1)..];
            int dot = rest.IndexOf('.');
            if (dot <= 0 || !rest[..dot].All(char.IsAsciiDigit)) continue;
            string tail = rest[dot..];
            if (tail != ".log" && !(tail.StartsWith(".log.", StringComparison.Ordinal) && tail.Length > 5 && tail[5..].All(char.IsAsciiDigit))) continue;
            string run = rest[..dot];
            DateTime written = File.GetLastWriteTimeUtc(file);
            if (!runs.TryGetValue(run, out var entry)) entry = (written, new List<string>());
            entry.Files.Add(file);
            if (written > entry.Newest) entry.Newest = written;
            runs[run] = entry;
        }
        int removed = 0;
        foreach (var (run, (_, old)) in runs.OrderByDescending(r => r.Value.Newest).Skip(Math.Max(0, keep)))
        {
            if (int.TryParse(run, NumberStyles.None, CultureInfo.InvariantCulture, out int id) && running(id)) continue;
            foreach (var file in old)
            {
                try { File.Delete(file); removed++; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        return removed;
    }

    static bool ProcessRuns(int id)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(id);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            return false;
        }
    }

    void Open()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        writer = new StreamWriter(stream, new System.Text.UTF8Encoding(false)) { AutoFlush = true };
    }

    public void Write(LogLevel level, string message)
    {
        // The file is shared by the main thread and the TCP receive thread; lines must not interleave.
        lock (gate)
        {
            if (failed) return;
            List<(LogLevel, string)>? held = null;
            bool admit = limiter == null || limiter.Admit(level, message, out held);
            if (held != null) foreach (var (l, m) in held) Append(l, m);
            if (admit) Append(level, message);
        }
    }

    void Append(LogLevel level, string message)
    {
        if (failed || writer == null) return;
        try
        {
            if (!RoomLeft()) return;
            if (stream!.Length >= maxBytes) Rotate();
            writer!.WriteLine(Head(level) + Continued(message));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Fail(e);
        }
    }

    /// <summary>
    /// False, once and for good, when the disk has less than the reserve free: the log's last line (when
    /// the file is open) and one console warning say so.
    /// </summary>
    bool RoomLeft()
    {
        if (reserveBytes == 0) return true;
        long now = Environment.TickCount64;
        if (now < nextSpaceCheck) return true;
        nextSpaceCheck = now + SpaceCheckMs;
        long free;
        try { free = new DriveInfo(Path.GetDirectoryName(path)!).AvailableFreeSpace; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return true; }
        if (free >= reserveBytes) return true;
        var inv = CultureInfo.InvariantCulture;
        string why = string.Format(inv, "The debug log stops here: {0:0.0} MB are free on its disk, and the last {1:0} MB are kept for the sample logs.",
            free / 1048576.0, reserveBytes / 1048576.0);
        try
        {
            writer?.WriteLine(Head(LogLevel.Warning) + why);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        Stop(why);
        try { Console.Error.WriteLine("[warn] " + why + " (" + path + ")"); }
        catch (IOException) { }
        return false;
    }

    string Head(LogLevel level) => clock.GetLocalNow().ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + level.ToString().PadRight(11) + " ";

    static string Continued(string message)
    {
        if (message.IndexOfAny(['\n', '\r']) < 0) return message;
        return message.ReplaceLineEndings("\n").TrimEnd('\n').Replace("\n", Environment.NewLine + "    | ", StringComparison.Ordinal);
    }

    void Rotate()
    {
        writer!.Dispose();
        writer = null;
        stream = null;
        for (int i = keep - 1; i >= 1; i--)
        {
            string from = i == 1 ? path : path + "." + (i - 1).ToString(CultureInfo.InvariantCulture);
            string to = path + "." + i.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(from)) File.Move(from, to, overwrite: true);
        }
        if (keep == 1) File.Delete(path);
        Open();
    }

    void Stop(string why)
    {
        failed = true;
        Problem = why;
        try { writer?.Dispose(); } catch (Exception) { }
        writer = null;
        stream = null;
    }

    void Fail(Exception e)
    {
        Stop(e.Message);
        try { Console.Error.WriteLine($"[warn] The debug log {path} cannot be written ({e.Message}); it is off from now on."); }
        catch (IOException) { }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (limiter != null) foreach (var (l, m) in limiter.Flush()) Append(l, m);
            try { writer?.Dispose(); }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }
            writer = null;
        }
    }
}
