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
        public bool TakesDetail => Verbose;
        public void Write(LogLevel level, string message)
        {
            try
            {
                var w = level == LogLevel.Information ? Console.Out : Console.Error;
                w.WriteLine(level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "[info] " } + message);
            }
            // A closed or full console (output piped into a full disk) must not end the program.
            catch (IOException) { }
        }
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
/// lines costs a few files, never the disk. A line of several lines (a stack trace) continues indented,
/// so only our own time stamp ever starts a line. A write that fails (a full disk) turns the file off
/// with one warning on the console; the program goes on.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 10L * 1024 * 1024;
    public const int DefaultKeep = 3;

    readonly object gate = new();
    readonly TimeProvider clock;
    readonly string path;
    readonly long maxBytes;
    readonly int keep;
    FileStream? stream;
    StreamWriter? writer;
    bool failed;

    /// <summary>Why the file could not be opened or written, or null.</summary>
    public string? Problem { get; private set; }

    /// <param name="maxBytes">Size at which the file is rotated.</param>
    /// <param name="keep">Files kept in all, the current one included.</param>
    public FileLogSink(string path, TimeProvider? clock = null, long maxBytes = DefaultMaxBytes, int keep = DefaultKeep)
    {
        this.clock = clock ?? TimeProvider.System;
        this.path = Path.GetFullPath(path);
        this.maxBytes = Math.Max(1024, maxBytes);
        this.keep = Math.Max(1, keep);
        lock (gate)
        {
            try { Open(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                Fail(e);
            }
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
            if (failed || writer == null) return;
            try
            {
                if (stream!.Length >= maxBytes) Rotate();
                var stamp = clock.GetLocalNow().ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
                var head = stamp + " " + level.ToString().PadRight(11) + " ";
                writer!.WriteLine(head + Continued(message));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Fail(e);
            }
        }
    }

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

    void Fail(Exception e)
    {
        failed = true;
        Problem = e.Message;
        try { writer?.Dispose(); } catch (Exception) { }
        writer = null;
        stream = null;
        try { Console.Error.WriteLine($"[warn] The debug log {path} cannot be written ({e.Message}); it is off from now on."); }
        catch (IOException) { }
    }

    public void Dispose()
    {
        lock (gate)
        {
            try { writer?.Dispose(); }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }
            writer = null;
        }
    }
}
