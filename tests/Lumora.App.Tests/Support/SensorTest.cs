using System.Diagnostics;
using Lumora.Engine;

namespace Lumora.App.Tests;

/// <summary>
/// Base of the sensor tests: the application's scenes in a headless host with its own data folder,
/// settings written before start-up, and every process-wide piece of the sensor side forgotten.
/// </summary>
public abstract class SensorTest : GameSceneTest, IDisposable
{
    protected SensorTest() : base(scene: null, inputMode: null)
    {
        SensorManager.ResetForTests();
        TCPControl.ResetForTests();
        AppSettings.ResetForTests();
        NewHost(frameTime: 1f / 60f, ownFolder: true);
        DataFolder.Path = Host.DataPath;
    }

    protected void WriteSettings(Action<AppSettings> change)
    {
        var s = new AppSettings();
        change(s);
        Assert.True(s.SaveTo(Host.DataPath));
        AppSettings.ResetForTests();
    }

    /// <summary>Starts the application as the program does: the kept manager opens the sensor panel.</summary>
    protected SensorManager Boot()
    {
        var m = SensorManager.Boot(Host.Engine);
        Host.RunFrame();
        return m;
    }

    protected static AppProtocol P => AppProtocol.Instance!;

    /// <summary>A recording of <paramref name="count"/> desktop-tool values of 98.5, in the temporary folder.</summary>
    protected static string ValuesFile(int count)
    {
        var path = Path.Combine(Path.GetTempPath(), $"lumora-values-{Guid.NewGuid():N}.txt");
        File.WriteAllLines(path, ["VALUE", .. Enumerable.Range(0, count).Select(_ => "98.5")]);
        return path;
    }

    /// <summary>
    /// Runs frames until the condition holds or the (real) time runs out. For waits on real sockets,
    /// ports and processes: frames keep coming while the other side takes its time.
    /// </summary>
    protected bool FramesUntil(Func<bool> condition, double seconds = 5)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            Host.RunFrame();
            SpinWait.SpinUntil(static () => false, 2);
        }
        return condition();
    }

    /// <summary>Runs frames until the file source has opened and checked the file it was given (on its own thread).</summary>
    protected bool FileOpened(SensorManager m)
        => FramesUntil(() => !m.FileLink.Text.StartsWith(SensorManager.OpeningText, StringComparison.Ordinal));

    /// <summary>Waits (real time, no frames) for something another thread does.</summary>
    protected static bool Eventually(Func<bool> condition, double seconds = 5)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            SpinWait.SpinUntil(static () => false, 2);
        }
        return condition();
    }

    public new void Dispose()
    {
        DisposeHost();
        SensorManager.ResetForTests();
        TCPControl.ResetForTests();
        AppSettings.ResetForTests();
        base.Dispose();
    }
}
