using System.Diagnostics;
using System.Text;
using Lumora.Engine;
using Xunit.Abstractions;

namespace Lumora.App.Tests.Sensors;

/// <summary>
/// A pseudo-terminal pair made by socat: the application opens one end as its serial port, the test
/// plays the sensor headset on the other.
/// </summary>
sealed class PtyPair : IDisposable
{
    readonly Process socat;
    FileStream? sensor;
    readonly MemoryStream fromApp = new();
    public string AppEnd { get; }
    public string SensorEnd { get; }

    PtyPair(Process p, string appEnd, string sensorEnd)
    {
        socat = p;
        AppEnd = appEnd;
        SensorEnd = sensorEnd;
    }

    /// <summary>Null when socat is not installed (a failure under CI, where it must be).</summary>
    public static PtyPair? TryStart(string folder, ITestOutputHelper output)
    {
        string app = Path.Combine(folder, "ttyApp"), dev = Path.Combine(folder, "ttySensor");
        Process? p;
        try
        {
            p = Process.Start(new ProcessStartInfo("socat", $"-d -d pty,raw,echo=0,link={app} pty,raw,echo=0,link={dev}")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            });
        }
        catch (System.ComponentModel.Win32Exception)
        {
            if (Environment.GetEnvironmentVariable("CI") == "true") Assert.Fail("socat is needed for the serial tests and is not installed.");
            output.WriteLine("socat is not installed: the serial-port tests are skipped.");
            return null;
        }
        p!.BeginErrorReadLine();
        p.BeginOutputReadLine();
        var pair = new PtyPair(p, app, dev);
        var clock = Stopwatch.StartNew();
        while (!(File.Exists(app) && File.Exists(dev)) && clock.Elapsed < TimeSpan.FromSeconds(5)) SpinWait.SpinUntil(static () => false, 10);
        Assert.True(File.Exists(app) && File.Exists(dev), "socat made no pseudo-terminals");
        pair.sensor = new FileStream(dev, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite, 1, false);
        _ = Task.Run(pair.Listen);
        return pair;
    }

    void Listen()
    {
        var buffer = new byte[256];
        try
        {
            while (true)
            {
                int n = sensor!.Read(buffer, 0, buffer.Length);
                if (n <= 0) return;
                lock (fromApp) fromApp.Write(buffer, 0, n);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    /// <summary>What the application wrote to the sensor so far.</summary>
    public string Received { get { lock (fromApp) return Encoding.ASCII.GetString(fromApp.ToArray()); } }

    public void Send(string text)
    {
        sensor!.Write(Encoding.ASCII.GetBytes(text));
        sensor.Flush();
    }

    /// <summary>Pulls the cable: the pseudo-terminals vanish.</summary>
    public void Kill()
    {
        if (!socat.HasExited) socat.Kill();
        socat.WaitForExit(5000);
    }

    public void Dispose()
    {
        Kill();
        try { sensor?.Dispose(); } catch (IOException) { }
        socat.Dispose();
    }
}

public sealed class SerialLinkTests(ITestOutputHelper output) : SensorTest
{
    const string DeviceLine = "17|1000|2000|5|0|0|9|0|0\n";

    [Fact]
    public void A_serial_sensor_reads_only_after_a_site_and_a_pulled_cable_ends_the_source()
    {
        using var pty = PtyPair.TryStart(Host.DataPath, output);
        if (pty == null) return;
        WriteSettings(s => s.SerialPort = pty.AppEnd);
        var m = Boot();
        Host.RunFrame();
        Assert.Equal(pty.AppEnd, P.COMPORT);

        m.ToogleSerial();
        Assert.True(P.IsUSB);
        Assert.NotNull(m.spDevice);
        Assert.Equal($"Port {pty.AppEnd} open; choose a site to start", m.SerialLink.Text);

        // Lines before a site is chosen are not samples.
        for (int i = 0; i < 5; i++) pty.Send(DeviceLine);
        Assert.True(Eventually(() => m.spDevice!.ReceivedLines == 5));
        Host.RunFrames(10);
        Assert.Equal(0, P.dataCounts);

        m.SetSite("c");
        Assert.True(Eventually(() => pty.Received == "c\nt\n"));

        // Partial lines and noise: only complete lines count.
        pty.Send("17|1000|20");
        pty.Send("00|5|0|0|9|0|0\r\n");
        for (int i = 0; i < 14; i++) pty.Send(DeviceLine);
        Assert.True(FramesUntil(() => P.dataCounts == 15));
        Assert.Equal(100, P.Ratio, 6);
        Assert.Equal(LinkState.Receiving, m.SerialLink.State);
        pty.Send(new string('x', SerialDevice.MaxLineLength + 10) + "\n" + DeviceLine);
        Assert.True(FramesUntil(() => P.dataCounts == 16));

        pty.Kill();

        Assert.True(FramesUntil(() => !P.IsUSB), "the source did not end when the port vanished");
        long frame = Host.Time.FrameCount;
        Host.RunFrames(30);
        Assert.Equal(frame + 30, Host.Time.FrameCount);
        Assert.Equal(LinkState.Problem, m.SerialLink.State);
        Assert.StartsWith($"Port {pty.AppEnd} lost", m.SerialLink.Text);
        Assert.Null(m.spDevice);
    }

    [Fact]
    public void Stopping_the_serial_source_closes_the_port_and_its_reader()
    {
        using var pty = PtyPair.TryStart(Host.DataPath, output);
        if (pty == null) return;
        WriteSettings(s => s.SerialPort = pty.AppEnd);
        var m = Boot();
        Host.RunFrame();
        m.ToogleSerial();
        var device = m.spDevice!;
        m.SetSite("l");
        m.SetSite("r");
        Host.RunFrames(3);

        m.ToogleSerial();

        Assert.False(P.IsUSB);
        Assert.Null(m.spDevice);
        Assert.True(device.WaitForReaderEnd(TimeSpan.FromSeconds(3)));
        // socat passes the bytes on in its own time.
        Assert.True(Eventually(() => pty.Received == "l\nt\nr\nt\n", seconds: 3), pty.Received);
        Assert.Equal(LinkState.Off, m.SerialLink.State);
    }

    [Fact]
    public void A_port_that_cannot_be_opened_ends_the_source_with_a_reason()
    {
        WriteSettings(s => s.SerialPort = Path.Combine(Host.DataPath, "no-such-port"));
        var m = Boot();
        Host.RunFrame();

        m.ToogleSerial();

        Assert.False(P.IsUSB);
        Assert.Equal(LinkState.Problem, m.SerialLink.State);
        Assert.StartsWith("Cannot open port ", m.SerialLink.Text);
        Host.RunFrames(5);
    }
}
