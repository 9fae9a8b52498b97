using System.Collections;
using System.Globalization;
using Lumora.Engine;

namespace Lumora;

/// <summary>
/// The serial sensor: a port on the desktop (read by its own thread), the USB bridge on Android. A
/// missing or lost port is tried again by itself (0.5 s, doubling to 10 s) while the source stays on,
/// and a sensor that comes back from a power cycle gets its site and start command again.
/// </summary>
public sealed class SerialSource(SensorManager manager) : SensorSource(manager, "Serial")
{
    /// <summary>The desktop port; absent until the source starts.</summary>
    public SerialDevice? Device;
    /// <summary>Tries to bring a lost port back while the source stays switched on.</summary>
    internal readonly RetryPlan Retry = new();
    /// <summary>The last site chosen; sent again when the port comes back.</summary>
    string? site;
    long linesSeen;
    long noise;
    bool noiseShown;
    // Every site chosen starts one more reading routine; all of them end with the source.
    readonly List<Routine> routines = new();

    public override void Start()
    {
        BeginReading();
        P.IsUSB = true;
        Link.Health.Reset(Now);
        Retry.Reset();
        site = null;
        if (OperatingSystem.IsAndroid())
        {
            UsbControl.Start();
            Link.Set(LinkState.Waiting, "USB on; choose a site to start");
            return;
        }
        OpenPort();
    }

    public override void Stop()
    {
        Manager.StopProtocol();
        P.IsUSB = false;
        StopRoutines();
        Retry.Reset();
        site = null;
        if (OperatingSystem.IsAndroid()) UsbControl.Stop();
        else ClosePort();
        Link.Set(LinkState.Off, "Off");
    }

    /// <summary>Selects the sensor site on the port (or the bridge) and starts reading it.</summary>
    internal void SetSite(string s)
    {
        if (OperatingSystem.IsAndroid()) UsbControl.Write(s + "\n");
        else
        {
            // Lines sent before the sensor knew its site are not part of the session.
            Device?.DiscardPending();
            Device?.Write(s + "\n");
        }
        site = s;
        Manager.StartReadingSensor();
        Routine = Manager.StartRoutine(ReadRoutine());
        routines.Add(Routine);
        if (Device is { IsOpen: true } d) Link.Set(LinkState.Waiting, $"Reading {d.PortName}, site {SiteName(s)}");
    }

    static string SiteName(string s) => s switch { "l" => "left", "c" => "centre", "r" => "right", _ => s };

    /// <summary>
    /// Opens the chosen port. A port that is missing or cannot be opened is tried again by itself, with
    /// a growing pause, while the source stays switched on; only "no port chosen" ends the source.
    /// </summary>
    void OpenPort()
    {
        var name = P.COMPORT;
        if (string.IsNullOrWhiteSpace(name))
        {
            End("No serial port chosen");
            return;
        }
        if (Device is { IsOpen: true } open && open.PortName == name)
        {
            Link.Set(LinkState.Waiting, $"Port {name} open; choose a site to start");
            return;
        }
        TryOpen(name);
    }

    bool TryOpen(string name)
    {
        ClosePort();
        string why;
        // Opening a missing device reports "access denied" on some systems; say what is wrong.
        if (!SerialDevice.PortExists(name)) why = $"No port {name}";
        else
        {
            try
            {
                Device = SerialDevice.Open(name);
                linesSeen = 0;
                noise = 0;
                noiseShown = false;
                Log.Info($"Serial port {name} open at {SerialDevice.BaudRate.ToString(CultureInfo.InvariantCulture)} baud");
                if (Retry.Tries > 0 && site != null)
                {
                    // The sensor came back from a power cycle: it needs its site and start command again.
                    Device.Write(site + "\n");
                    Manager.StartReadingSensor();
                    Link.Set(LinkState.Waiting, $"Port {name} back; reading site {SiteName(site)}");
                }
                else Link.Set(LinkState.Waiting, Retry.Tries > 0 ? $"Port {name} back; choose a site to start" : $"Port {name} open; choose a site to start");
                Retry.Reset();
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or PlatformNotSupportedException)
            {
                Log.Warning($"Serial port {name} cannot be opened: {e.Message}");
                why = $"Cannot open port {name}: {e.Message}";
            }
        }
        Retry.Plan(Now);
        Link.Set(LinkState.Problem, why + "; " + Retry.Describe());
        return false;
    }

    internal void ClosePort()
    {
        var d = Device;
        Device = null;
        d?.Close();
    }

    void StopRoutines()
    {
        foreach (var r in routines) Manager.StopRoutine(r);
        routines.Clear();
        if (Routine != null) Manager.StopRoutine(Routine);
    }

    /// <summary>
    /// Ends the source when its link failed (no port, port lost) with a text saying why. Other sources
    /// keep running; with none left the all-zero line closes the protocol as a stop does.
    /// </summary>
    void End(string why)
    {
        P.IsUSB = false;
        StopRoutines();
        ClosePort();
        if (!P.IsBL && !P.IsWifi && !P.IsSocket && !P.IsFile && !P.IsSimulation) Manager.StopProtocol();
        Link.Set(LinkState.Problem, why);
    }

    /// <summary>Each frame on the desktop: a lost port closed and planned again, and opened again when its pause is over.</summary>
    internal void Watch(double now)
    {
        if (Device is { Lost: true } d)
        {
            string why = $"Port {d.PortName} lost: {d.LostReason}";
            ClosePort();
            Retry.Plan(now);
            Link.Set(LinkState.Problem, why + "; " + Retry.Describe());
            return;
        }
        if (Device == null && Retry.TakeDue(now))
        {
            var name = P.COMPORT;
            if (string.IsNullOrWhiteSpace(name)) End("No serial port chosen");
            else TryOpen(name);
        }
    }

    /// <summary>
    /// Android: one bridge read per step. Desktop: every complete line the serial reader collected
    /// since the last frame; the reader waits on the port, this routine never does.
    /// </summary>
    IEnumerator ReadRoutine()
    {
        var wait = new WaitForSecondsRealtime(SensorManager.UsbInterval);
        while (true)
        {
            var p = P;
            if (!p.IsSensorStarted) yield break;
            if (OperatingSystem.IsAndroid())
            {
                var text = UsbControl.Read();
                if (text != null)
                {
                    long parsed = p.LinesParsed;
                    p.SetProtocol(text);
                    if (p.LinesParsed != parsed) Link.Health.Add(Now);
                }
            }
            else if (Device is { IsOpen: true } d)
            {
                int n = 0;
                long parsed = p.LinesParsed;
                while (d.TryTake(out var line))
                {
                    p.SetProtocol(line);
                    n++;
                    // The parser may have stopped the sources (a stop inside a game), or the port went.
                    if (!p.IsSensorStarted || Device != d) break;
                }
                LinesTaken(n, (int)(p.LinesParsed - parsed));
            }
            yield return wait;
        }
    }

    /// <summary>
    /// <paramref name="taken"/> lines came from the port, <paramref name="parsed"/> of them sensor readings.
    /// The status counts the readings; a port that sends only lines of something else (another device,
    /// the wrong speed) says so instead of looking like a working sensor.
    /// </summary>
    internal void LinesTaken(int taken, int parsed)
    {
        if (taken <= 0) return;
        linesSeen += parsed;
        noise += taken - parsed;
        Link.Health.Add(Now, parsed);
        if (Device is not { } d) return;
        if (parsed > 0)
        {
            if (Link.State != LinkState.Problem || noiseShown)
                Link.Set(LinkState.Receiving, $"Reading {d.PortName}: {linesSeen} lines");
            noiseShown = false;
        }
        else if (Link.Health.SecondsSinceLast(Now) is null or > 1 && (Link.State != LinkState.Problem || noiseShown))
        {
            Link.Set(LinkState.Problem, $"Port {d.PortName}: {noise} lines that are no sensor readings; check the sensor and its site");
            noiseShown = true;
        }
    }
}
