using System.Collections.Concurrent;

namespace Lumora.Engine;

public enum LogLevel { Information = 0, Warning = 1, Error = 2 }

public readonly record struct LogEntry(LogLevel Level, string Message);

public interface ILogSink
{
    void Write(LogLevel level, string message);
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

    public static void Info(string message) => Write(LogLevel.Information, message);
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
        public void Write(LogLevel level, string message)
        {
            var w = level == LogLevel.Information ? Console.Out : Console.Error;
            w.WriteLine(level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "[info] " } + message);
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

/// <summary>Appends log lines to a file; flushed per line so a crash keeps what came before it.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly StreamWriter writer;
    readonly object gate = new();
    readonly TimeProvider clock;

    public FileLogSink(string path, TimeProvider? clock = null)
    {
        this.clock = clock ?? TimeProvider.System;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Write(LogLevel level, string message)
    {
        // The file is shared by the main thread and the TCP receive thread; lines must not interleave.
        lock (gate)
            writer.WriteLine($"{clock.GetLocalNow():yyyy-MM-dd HH:mm:ss.fff} {level,-11} {message}");
    }

    public void Dispose() { lock (gate) writer.Dispose(); }
}
