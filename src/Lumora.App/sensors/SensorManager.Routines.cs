using System.Collections;
using System.Globalization;
using Lumora.Engine;

namespace Lumora;

public partial class SensorManager
{
    /// <summary>Seconds between two steps of the file, simulation and socket routines.</summary>
    public const float StreamInterval = 0.05f;
    /// <summary>Shorter than a frame: the USB routine takes what arrived once per frame.</summary>
    public const float UsbInterval = 0.001f;
    public const float WifiInterval = 0.0001f;

    /// <summary>File and simulation: one queued line per step; a line starting with '0' is a Bioera line.</summary>
    /// <summary>
    /// Single values and the simulation become lines "0|v|v|…"; a recorded row becomes TIMEDIFF|RED|IR|….
    /// Telling them apart by the whole first field keeps a row with a TIMEDIFF below 1 ms ("0.5|…")
    /// on the device parser, where its red and infrared readings belong.
    /// </summary>
    internal static bool IsBioeraLine(string line) => line.StartsWith("0|", StringComparison.Ordinal);

    /// <summary>The file routine; at the queue's end <paramref name="refill"/> may queue the lines again (a looped simulation).</summary>
    IEnumerator FileRoutine(LinkStatus link, string endText, Func<int, string>? progress = null, Func<bool>? refill = null)
    {
        var wait = new Cadence(Host.Time, StreamInterval);
        bool announcedEnd = false;
        int step = 0;
        while (true)
        {
            var p = P;
            if (!p.IsSensorStarted) yield break;
            if (p.SavedLogFile.Count == 0 && refill != null && refill()) step = 0;
            if (p.SavedLogFile.Count > 0)
            {
                var line = p.SavedLogFile.Dequeue();
                long parsed = p.LinesParsed;
                if (IsBioeraLine(line)) p.SetBioeraProtocol(line);
                else p.SetProtocol(line);
                // Health counts lines that gave a reading, not lines of noise.
                if (p.LinesParsed != parsed) link.Health.Add(Now);
                announcedEnd = false;
                // Twice a second is often enough for a count a person reads.
                if (progress != null && step++ % 10 == 0) link.Set(LinkState.Receiving, progress(p.SavedLogFile.Count));
            }
            else if (!announcedEnd)
            {
                announcedEnd = true;
                link.Set(LinkState.Waiting, endText);
            }
            yield return wait.Next();
        }
    }

    /// <summary>
    /// The file source: one line of the recording per step, read ahead by its own thread; the status
    /// shows the lines played and the share of the file, twice a second.
    /// </summary>
    IEnumerator RecordingRoutine(RecordingStream recording)
    {
        var wait = new Cadence(Host.Time, StreamInterval);
        int step = 0;
        bool announcedEnd = false;
        // A desktop tool's log is fed as the tool sent it (its ratio), not as light readings of 0.
        bool? toolLog = null;
        while (true)
        {
            var p = P;
            if (!p.IsSensorStarted || Recording != recording) yield break;
            if (recording.TryTake(out var raw))
            {
                if (toolLog == null && raw.Contains(',') && !raw.StartsWith("DATETIME", StringComparison.Ordinal)) toolLog = RecordedLine.IsDesktopToolRow(raw);
                bool bioera = toolLog == true && raw.Contains(',');
                var line = bioera ? RecordedLine.ToolLine(raw) : RecordedLine.ToProtocolLine(raw, out bioera);
                long parsed = p.LinesParsed;
                if (bioera) p.SetBioeraProtocol(line);
                else p.SetProtocol(line);
                if (p.LinesParsed != parsed) FileLink.Health.Add(Now);
                if (step++ % 10 == 0) FileLink.Set(LinkState.Receiving, ReplayText(recording));
            }
            else if (recording.Ended && !announcedEnd)
            {
                announcedEnd = true;
                long n = recording.Taken;
                string lines = n.ToString(CultureInfo.InvariantCulture) + (n == 1 ? " line" : " lines");
                if (recording.Problem is { } why) FileLink.Set(LinkState.Problem, $"{recording.Name}: reading stopped after {lines}: {why}");
                else FileLink.Set(LinkState.Waiting, $"{recording.Name} replayed ({lines}); idle until stopped");
            }
            yield return wait.Next();
        }
    }

    static string ReplayText(RecordingStream r)
    {
        long n = r.Taken;
        return string.Format(CultureInfo.InvariantCulture, "Replaying {0}: {1} {2}, {3:0}%", r.Name, n, n == 1 ? "line" : "lines", Math.Floor(r.Progress * 100));
    }

    /// <summary>
    /// Feeds the TCP client's lines, each once, at the stream's cadence; a late line is bridged by
    /// holding the last one for a few steps, a silent link feeds nothing (<see cref="StreamFeed"/>).
    /// </summary>
    IEnumerator SocketRoutine()
    {
        var wait = new Cadence(Host.Time, StreamInterval);
        socketFeed.Reset();
        long heldBefore = socketFeed.Held;
        while (true)
        {
            var p = P;
            if (!p.IsSensorStarted) yield break;
            if (tCPControl is { } tcp)
            {
                // A lost link delivers nothing more: its last line is not held over the gap.
                if (tcp.Phase != TCPControl.LinkPhase.Connected) socketFeed.Reset();
                socketFeed.Step(Now, tcp, FeedBioera);
                SocketLink.Health.Held = socketFeed.Held - heldBefore;
            }
            yield return wait.Next();
        }
    }

    readonly StreamFeed socketFeed = new();
    static readonly Action<string> FeedBioera = line => P.SetBioeraProtocol(line);

    IEnumerator BleRoutine()
    {
        var wait = new Cadence(Host.Time, BleControl.readTime);
        while (true)
        {
            var p = P;
            if (!p.IsSensorStarted) yield break;
            var text = BleControl.Read();
            if (text != null)
            {
                long parsed = p.LinesParsed;
                p.SetProtocol(text);
                if (p.LinesParsed != parsed) BluetoothLink.Health.Add(Now);
            }
            yield return wait.Next();
        }
    }

    /// <summary>
    /// Android: one bridge read per step. Desktop: every complete line the serial reader collected
    /// since the last frame; the reader waits on the port, this routine never does.
    /// </summary>
    IEnumerator UsbRoutine()
    {
        var wait = new WaitForSecondsRealtime(UsbInterval);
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
                    if (p.LinesParsed != parsed) SerialLink.Health.Add(Now);
                }
            }
            else if (spDevice is { IsOpen: true } d)
            {
                int n = 0;
                long parsed = p.LinesParsed;
                while (d.TryTake(out var line))
                {
                    p.SetProtocol(line);
                    n++;
                    // The parser may have stopped the sources (a stop inside a game), or the port went.
                    if (!p.IsSensorStarted || spDevice != d) break;
                }
                SerialLinesTaken(n, (int)(p.LinesParsed - parsed));
            }
            yield return wait;
        }
    }

    IEnumerator WifiRoutine()
    {
        var wait = new WaitForSecondsRealtime(WifiInterval);
        while (true)
        {
            var p = P;
            if (!p.IsSensorStarted) yield break;
            var text = WifiControl.Read();
            if (!string.IsNullOrEmpty(text))
            {
                long parsed = p.LinesParsed;
                p.SetProtocol(text);
                if (p.LinesParsed != parsed) WifiLink.Health.Add(Now);
            }
            yield return wait;
        }
    }

    /// <summary>Checks the WiFi bridge until it reports a sensor; it does not depend on a running source.</summary>
    IEnumerator WifiScanRoutine()
    {
        var wait = new WaitForSecondsRealtime(WifiControl.readTime);
        while (true)
        {
            if (WifiControl.IsFound())
            {
                P.IsWifiScan = false;
                WifiLink.Set(LinkState.Waiting, "WiFi sensor found");
                yield break;
            }
            yield return wait;
        }
    }
}

/// <summary>
/// The wait of a routine that should step at a steady rate: each wait ends at the next multiple of
/// the interval, so waking up a little late (a wait ends on the first frame after it) does not add
/// up, and 0.05 s really gives 20 steps a second at any frame rate of at least that. It runs on real
/// time: a paused game stops game time only, while the sensor goes on sending and the log goes on.
/// </summary>
internal sealed class Cadence(Time time, float interval)
{
    readonly WaitForSecondsRealtime wait = new(interval);
    double next = double.NaN;

    public object? Next()
    {
        double now = time.UnscaledSinceStart;
        next = double.IsNaN(next) ? now + interval : next + interval;
        // After a long stall (a slow frame, a window being dragged) start afresh rather than rushing to catch up.
        if (next < now - 4 * interval) next = now + interval;
        double left = next - now;
        if (left <= 0) return null;
        wait.Seconds = (float)left;
        return wait;
    }
}
