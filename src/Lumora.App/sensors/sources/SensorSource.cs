using System.Collections;
using Lumora.Engine;

namespace Lumora;

/// <summary>
/// One source of sensor lines behind the <see cref="SensorManager"/>: what the panel shows for it, its
/// start and stop, and its reading routine. Routines run on the manager, so they end with it.
/// </summary>
public abstract class SensorSource(SensorManager manager, string name)
{
    protected readonly SensorManager Manager = manager;
    /// <summary>What the panel shows for this source.</summary>
    public readonly LinkStatus Link = new(name);
    /// <summary>The source's reading routine; null before its first start.</summary>
    public Routine? Routine { get; protected set; }

    protected static AppProtocol P => SensorManager.Protocol;
    protected double Now => Manager.Now;

    public abstract void Start();
    public abstract void Stop();

    /// <summary>
    /// The common start of a source: a new session when none reads, a new sample log (the simulation
    /// opens none), and the sources marked as reading.
    /// </summary>
    protected void BeginReading(bool openLog = true)
    {
        Manager.BeginSession();
        if (openLog) Manager.StartProtocol();
        P.IsSensorStarted = true;
    }

    /// <summary>
    /// Single values and the simulation become lines "0|v|v|…"; a recorded row becomes TIMEDIFF|RED|IR|….
    /// Telling them apart by the whole first field keeps a row with a TIMEDIFF below 1 ms ("0.5|…")
    /// on the device parser, where its red and infrared readings belong.
    /// </summary>
    internal static bool IsBioeraLine(string line) => line.StartsWith("0|", StringComparison.Ordinal);

    /// <summary>
    /// File and simulation: one queued line per step; a line starting with '0' is a Bioera line. At the
    /// queue's end <paramref name="refill"/> may queue the lines again (a looped simulation).
    /// </summary>
    protected IEnumerator QueuedLinesRoutine(string endText, Func<int, string>? progress = null, Func<bool>? refill = null)
    {
        var link = Link;
        var wait = new Cadence(Manager.Host.Time, SensorManager.StreamInterval);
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
