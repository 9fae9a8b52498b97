/*
 * Isolates tests that use static state. The constructor points the data folder at a new directory,
 * resets the singletons and overrides, pins the clock and lets only errors through the log;
 * Dispose resets the same state and puts the system clock and the former log level back. Since
 * this state is shared by the process, two such tests running at once would disturb each other.
 */
using System.Globalization;
using Lumora.Engine;

namespace Lumora.App.Tests;

/// <summary>
/// Base of tests that touch the process-wide state: a fresh data folder, no singletons, a pinned clock.
/// </summary>
public abstract class AppTest : IDisposable
{
    protected static readonly DateTime Start = new(2026, 12, 20, 15, 4, 5);
    protected readonly ManualClock Clock = new(Start);
    protected readonly string Folder;
    /// <summary>
    /// Read by a field initializer, which runs before the constructor body lowers the output to
    /// errors, so Dispose can restore the earlier level.
    /// </summary>
    readonly LogLevel level = Log.MinLevel;

    protected AppTest()
    {
        Folder = Path.Combine(Path.GetTempPath(), "lumora-test-" + Guid.NewGuid().ToString("N"));
        DataFolder.Path = Folder;
        Directory.CreateDirectory(Folder);
        LoggerManager.ResetForTests();
        AppProtocol.ResetForTests();
        GameRun.ResetForTests();
        Global.InputModes.ForThisRun = null;
        Global.GamePlay.ResetForTests();
        Global.TurnWindow.PlaySmall = false;
        Lumora.Engine.Clock.Provider = Clock;
        Log.MinLevel = LogLevel.Error;
    }

    /// <summary>The two singletons as start-up creates them.</summary>
    protected static AppProtocol StartUp()
    {
        var protocol = new AppProtocol();
        _ = new LoggerManager();
        return protocol;
    }

    protected static IDisposable Culture(string name) => new CultureScope(CultureInfo.GetCultureInfo(name));

    /// <summary>A named pipe, as mkfifo makes it; false (the case is skipped) where there is none outside CI.</summary>
    protected static bool MakeFifo(string path)
    {
        try
        {
            using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
            // If mkfifo has not ended after 5 seconds, reading ExitCode throws, so a hang fails
            // the test instead of skipping it.
            p.WaitForExit(5000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            if (Environment.GetEnvironmentVariable("CI") == "true") throw;
            return false;
        }
    }

    public void Dispose()
    {
        LoggerManager.ResetForTests();
        AppProtocol.ResetForTests();
        GameRun.ResetForTests();
        Global.InputModes.ForThisRun = null;
        Global.GamePlay.ResetForTests();
        Global.TurnWindow.PlaySmall = false;
        ProgressFile.WrapSaveStreamForTests = null;
        Lumora.Engine.Clock.Provider = TimeProvider.System;
        Log.MinLevel = level;
        // A file still in use must not fail a finished test, so an IOException leaves the folder
        // behind.
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    sealed class CultureScope : IDisposable
    {
        /// <summary>
        /// Captured before the constructor assigns the new culture, so nested scopes unwind in
        /// reverse order.
        /// </summary>
        readonly CultureInfo previous = CultureInfo.CurrentCulture;
        public CultureScope(CultureInfo culture) => CultureInfo.CurrentCulture = culture;
        public void Dispose() => CultureInfo.CurrentCulture = previous;
    }
}
