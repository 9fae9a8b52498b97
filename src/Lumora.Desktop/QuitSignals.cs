using System.Runtime.InteropServices;
using Lumora.Engine;

namespace Lumora.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP end the program as closing the window does: the frame loop ends, the
/// running mission is saved and the sample log closed, and the shell sees 128 + the signal's number.
/// A main thread that does not come round to it (stuck in a long load, or writing to a console nobody
/// reads) is not waited for: after <see cref="Grace"/> the sample log's whole rows are written from
/// here and the process ends, within two seconds of the signal. Progress is then not saved, since the
/// model may be half-changed by the stuck thread; the last saved file stays whole.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    /// <summary>How long the main thread has to end the program itself.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(1.5);
    /// <summary>How long the main thread may hold the sample log before the rows are given up.</summary>
    static readonly TimeSpan LogPatience = TimeSpan.FromMilliseconds(250);

    readonly PosixSignalRegistration[] registrations;
    readonly ManualResetEventSlim ended = new();
    int signalled;

    /// <summary>The host of the running program; before its first scene a signal ends the program at once, as usual.</summary>
    public volatile EngineHost? Host;

    public QuitSignals()
    {
        registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => Quit(c, 143)),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, c => Quit(c, 130)),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, c => Quit(c, 129)),
        ];
    }

    void Quit(PosixSignalContext context, int exitCode)
    {
        var host = Host;
        // Before the first frame there is nothing to write out: the signal ends the program as usual.
        if (host == null) return;
        context.Cancel = true;
        host.Quit(exitCode);
        if (Interlocked.Exchange(ref signalled, 1) != 0) return;
        new Thread(() => Watch(exitCode)) { IsBackground = true, Name = "Quit watch" }.Start();
    }

    void Watch(int exitCode)
    {
        if (ended.Wait(Grace)) return;
        // Nothing here logs: the console may be what holds the main thread.
        LoggerManager.Instance?.LoggerDataStream?.TryCloseFromAnyThread(LogPatience);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) ExitNow(exitCode);
        Environment.Exit(exitCode);
    }

    /// <summary>Ends the process at once: no handler of the runtime's own shutdown can wait on the stuck thread.</summary>
    [DllImport("libc", EntryPoint = "_exit")]
    static extern void ExitNow(int status);

    /// <summary>The program ended by itself: a late watch has nothing to do.</summary>
    public void Dispose()
    {
        ended.Set();
        foreach (var r in registrations) r.Dispose();
    }
}
