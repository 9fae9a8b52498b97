/*
 * Tests the serial source against a real port made of two joined pseudo-terminals, with the test
 * writing sensor lines at the far end. PtyPair starts socat, waits for both ends and collects in
 * the background what the application writes, so tests can compare it with the expected commands.
 * The tests switch the source on through the manager, choose a site, send lines and run frames
 * until counts or status texts match. Pulling and replugging the cable means killing socat and
 * starting it again under the same names. Where socat is not installed, the tests that need it
 * return early, except under CI.
 */
using Lumora.Scenes;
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
    /// <summary>
    /// Replaced by Restart, which is why it is not readonly.
    /// </summary>
    Process socat;
    FileStream? sensor;
    /// <summary>
    /// Filled by the background reader and read by the test, so each access takes the lock on this
    /// stream.
    /// </summary>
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
        // Both links live in the test's own folder, so their names do not clash with real ports.
        string app = Path.Combine(folder, "ttyApp"), dev = Path.Combine(folder, "ttySensor");
        Process? p;
        try
        {
            p = Process.Start(Socat(app, dev));
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Start throws this exception when the program cannot be found. Under CI that fails
            // the test, so the serial tests cannot drop out there unnoticed.
            if (Environment.GetEnvironmentVariable("CI") == "true") Assert.Fail("socat is needed for the serial tests and is not installed.");
            output.WriteLine("socat is not installed: the serial-port tests are skipped.");
            return null;
        }
        var pair = new PtyPair(p!, app, dev);
        pair.Attach();
        return pair;
    }

    static ProcessStartInfo Socat(string app, string dev) => new("socat", $"-d -d pty,raw,echo=0,link={app} pty,raw,echo=0,link={dev}")
    {
        RedirectStandardError = true,
        RedirectStandardOutput = true,
        UseShellExecute = false,
    };

    void Attach()
    {
        // Both outputs are redirected and have to be drained, or socat could block once a pipe is
        // full.
        socat.BeginErrorReadLine();
        socat.BeginOutputReadLine();
        // The links appear some time after the process starts. The loop looks every 10 ms for up
        // to five seconds, and the assertion after it tells a timeout from success.
        var clock = Stopwatch.StartNew();
        while (!(File.Exists(AppEnd) && File.Exists(SensorEnd)) && clock.Elapsed < TimeSpan.FromSeconds(5)) SpinWait.SpinUntil(static () => false, 10);
        Assert.True(File.Exists(AppEnd) && File.Exists(SensorEnd), "socat made no pseudo-terminals");
        // A buffer size of 1 turns off the stream's own buffering, so bytes pass straight through
        // in both directions. Sharing is open because this stream is read and written at the same
        // time as others may hold the device.
        sensor = new FileStream(SensorEnd, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite, 1, false);
        _ = Task.Run(Listen);
    }

    /// <summary>Plugs the cable back in: new pseudo-terminals under the same names.</summary>
    public void Restart()
    {
        // The old process must be gone and its stream closed before the links are made anew.
        // Clearing the collected bytes makes Received show only what the application writes after
        // the replug.
        Kill();
        try { sensor?.Dispose(); } catch (IOException) { }
        lock (fromApp) fromApp.SetLength(0);
        socat.Dispose();
        // A killed socat leaves its links behind, pointing nowhere.
        File.Delete(AppEnd);
        File.Delete(SensorEnd);
        socat = Process.Start(Socat(AppEnd, SensorEnd))!;
        Attach();
    }

    /// <summary>
    /// Runs on a pool thread until the read returns nothing or throws. Killing socat or disposing
    /// the stream ends it that way, so these exceptions are its normal exit.
    /// </summary>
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
        // Killing is skipped for a process that has already ended, so Kill may be called twice, as
        // when a test pulls the cable and Dispose follows.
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
    /// <summary>
    /// One complete reading: nine fields parted by bars and closed by a line feed, without which
    /// the line would not count.
    /// </summary>
    const string DeviceLine = "17|1000|2000|5|0|0|9|0|0\n";

    [Fact]
    public void A_serial_sensor_reads_only_after_a_site_and_a_pulled_cable_ends_the_source()
    {
        using var pty = PtyPair.TryStart(Host.DataPath, output);
        // Without socat the test ends here and counts as passed; the reason is in its output.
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
        // Waits until the device has counted all five lines. The zero checked after the ten frames
        // then means they were passed over, not that they came late.
        Assert.True(Eventually(() => m.spDevice!.ReceivedLines == 5));
        Host.RunFrames(10);
        Assert.Equal(0, P.dataCounts);

        m.SetSite("c");
        // Choosing a site sends its letter and then the start command, each on a line of its own.
        Assert.True(Eventually(() => pty.Received == "c\nt\n"));

        // Partial lines and noise: only complete lines count.
        pty.Send("17|1000|20");
        pty.Send("00|5|0|0|9|0|0\r\n");
        for (int i = 0; i < 14; i++) pty.Send(DeviceLine);
        Assert.True(FramesUntil(() => P.dataCounts == 15));
        Assert.Equal(100, P.Ratio, 6);
        Assert.Equal(LinkState.Receiving, m.SerialLink.State);
        // A line longer than the limit is dropped as a whole, and reading resumes after its line
        // feed: only the good line behind it counts, 15 + 1 = 16.
        pty.Send(new string('x', SerialDevice.MaxLineLength + 10) + "\n" + DeviceLine);
        Assert.True(FramesUntil(() => P.dataCounts == 16));

        pty.Kill();

        // The source stays on and tries again by itself; nothing is read meanwhile.
        Assert.True(FramesUntil(() => m.SerialLink.State == LinkState.Problem), "the lost port was not noticed");
        // Compares only the beginning, because the system's own reason for the loss follows it and
        // differs between machines.
        Assert.Equal($"Port {pty.AppEnd} lost: ", m.SerialLink.Text[..$"Port {pty.AppEnd} lost: ".Length]);
        Assert.EndsWith("; retry 1 in 0.5 s", m.SerialLink.Text);
        Assert.True(P.IsUSB);
        Assert.Null(m.spDevice);
        Assert.True(FramesUntil(() => m.SerialLink.Text.EndsWith("; retry 2 in 1 s", StringComparison.Ordinal)), m.SerialLink.Text);
        // The first retry finds the port gone, so the text changes from lost to missing and the
        // pause doubles.
        Assert.Equal($"No port {pty.AppEnd}; retry 2 in 1 s", m.SerialLink.Text);
        Assert.Equal(16, P.dataCounts);

        pty.Restart();

        // Back again: the sensor is told its site and to start, and its lines are samples again.
        Assert.True(FramesUntil(() => m.spDevice is { IsOpen: true }, seconds: 5), m.SerialLink.Text);
        Assert.Equal($"Port {pty.AppEnd} back; reading site centre", m.SerialLink.Text);
        // No site is chosen again in the test, and the collected bytes were cleared at the
        // restart, so these commands were sent by the reconnect itself.
        Assert.True(Eventually(() => pty.Received == "c\nt\n"), pty.Received);
        for (int i = 0; i < 3; i++) pty.Send(DeviceLine);
        // The count carries on across the break: 16 before it and three after it.
        Assert.True(FramesUntil(() => P.dataCounts == 19));
        Assert.Equal(LinkState.Receiving, m.SerialLink.State);
        Assert.Equal(0, m.SerialRetry.Tries);

        m.ToogleSerial();
        Assert.False(P.IsUSB);
        Assert.Equal(LinkState.Off, m.SerialLink.State);
    }

    /// <summary>The application started with the pair's end as its port, and the serial source switched on.</summary>
    SensorManager BootSerial(PtyPair pty)
    {
        // The port has to be in the settings before Boot, which reads them. The source is left
        // open without a site, so the caller must choose one before lines count as samples.
        WriteSettings(s => s.SerialPort = pty.AppEnd);
        var m = Boot();
        Host.RunFrame();
        m.ToogleSerial();
        return m;
    }

    [Fact]
    public void Noise_on_the_port_is_no_reading_the_status_says_so_and_health_counts_only_readings()
    {
        using var pty = PtyPair.TryStart(Host.DataPath, output);
        if (pty == null) return;
        var m = BootSerial(pty);
        m.SetSite("c");
        Assert.True(Eventually(() => pty.Received == "c\nt\n"));

        // Lines of something else: text, a line of the wrong layout, bars between words.
        for (int i = 0; i < 40; i++) pty.Send(i % 2 == 0 ? "garbage at the wrong speed\n" : "ab|cd|ef|gh|ij\n");
        // Waits for the status text as well as the count, since the device may have taken in all
        // 40 lines before a frame updates the text.
        Assert.True(FramesUntil(() => m.spDevice!.ReceivedLines == 40 && m.SerialLink.Text.Contains("40 lines", StringComparison.Ordinal)), m.SerialLink.Text);
        Assert.Equal((LinkState.Problem, $"Port {pty.AppEnd}: 40 lines that are no sensor readings; check the sensor and its site"), (m.SerialLink.State, m.SerialLink.Text));
        Assert.Equal(0, m.SerialLink.Health.Total);

        for (int i = 0; i < 5; i++) pty.Send(DeviceLine);
        Assert.True(FramesUntil(() => m.SerialLink.State == LinkState.Receiving), m.SerialLink.Text);
        Assert.True(FramesUntil(() => m.SerialLink.Health.Total == 5));
        // The 40 lines of noise are not part of this number; the status counts the five readings
        // alone.
        Assert.Equal($"Reading {pty.AppEnd}: 5 lines", m.SerialLink.Text);
    }

    [Fact]
    public void Stopping_the_serial_source_closes_the_port_and_its_reader()
    {
        using var pty = PtyPair.TryStart(Host.DataPath, output);
        if (pty == null) return;
        var m = BootSerial(pty);
        // Kept in a local because the manager lets go of the device at the stop, and the end of
        // its reader is checked after that.
        var device = m.spDevice!;
        m.SetSite("l");
        m.SetSite("r");
        Host.RunFrames(3);

        m.ToogleSerial();

        Assert.False(P.IsUSB);
        Assert.Null(m.spDevice);
        // Dropping the device is not enough: its reading thread must also end, here within three
        // seconds.
        Assert.True(device.WaitForReaderEnd(TimeSpan.FromSeconds(3)));
        // socat passes the bytes on in its own time.
        Assert.True(Eventually(() => pty.Received == "l\nt\nr\nt\n", seconds: 3), pty.Received);
        Assert.Equal(LinkState.Off, m.SerialLink.State);
    }

    [Fact]
    public void A_missing_port_is_named_retried_with_growing_pauses_and_can_always_be_switched_off()
    {
        var missing = Path.Combine(Host.DataPath, "ttyUSB9");
        WriteSettings(s => s.SerialPort = missing);
        var m = Boot();
        Host.RunFrame();

        m.ToogleSerial();

        Assert.True(P.IsUSB);
        Assert.Equal(LinkState.Problem, m.SerialLink.State);
        Assert.Equal($"No port {missing}; retry 1 in 0.5 s", m.SerialLink.Text);
        // Pauses of 0.5, 1 and 2 s: the third try is made 3.5 s after the start, and the fourth planned.
        Host.RunSeconds(3.6);
        Assert.Equal($"No port {missing}; retry 4 in 4 s", m.SerialLink.Text);
        // Three tries have been made; the number 4 in the text belongs to the one still planned.
        Assert.Equal(3, m.SerialRetry.Tries);

        m.ToogleSerial();

        Assert.False(P.IsUSB);
        Assert.Equal(LinkState.Off, m.SerialLink.State);
        // Longer than the 4 s pause that was pending, so a retry that outlived the switch-off
        // would show up in the link's state.
        Host.RunSeconds(5);
        Assert.Equal(LinkState.Off, m.SerialLink.State);
        Assert.Equal(0, m.SerialRetry.Tries);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_port_list_shows_the_saved_port_as_it_is_or_marked_missing(bool exists)
    {
        var saved = Path.Combine(Host.DataPath, "ttyACM7");
        // An empty ordinary file is enough here, as the list only has to find the path.
        if (exists) File.WriteAllText(saved, "");
        WriteSettings(s => s.SerialPort = saved);
        Boot();
        var list = Host.Get<Lumora.Engine.UI.Dropdown>(SensorPanelNames.DropdownAvaliablePorts);

        // The mark belongs to the caption alone; the port kept in P stays the plain path, so it
        // can still be opened once the device is back.
        Assert.Equal(exists ? saved : saved + " (missing)", list.Options[list.Value]);
        Assert.Equal(saved, P.COMPORT);
    }
}
