namespace Lumora;

/// <summary>A link whose receiver queues the lines it made: what <see cref="StreamFeed"/> reads.</summary>
internal interface IQueuedLines
{
    /// <summary>Lines received so far, a running count.</summary>
    long ReceivedLines { get; }
    /// <summary>Lines received and not yet taken.</summary>
    int Backlog { get; }
    bool TryTake(out string line);
}

/// <summary>
/// Feeds the lines of a link that delivers in its own rhythm (the desktop tool over TCP) to the parser
/// at the reading routine's steady 20 steps a second, each line once:
/// <list type="bullet">
/// <item>a step takes the next line that came; when the link runs ahead, it takes more, so no more than
/// <see cref="MaxLag"/> lines wait and the feedback keeps up (a batch is fed whole, without repeats);</item>
/// <item>a step that finds nothing new hands the last line over again (held) only while the last one
/// came at most <see cref="HoldSeconds"/> ago: that bridges a late line of a live stream, whose
/// cadence the filter expects, while a link that went silent feeds nothing, so no rows are logged for
/// samples that never came.</item>
/// <item>polled between steps (<see cref="Poll"/>, every frame), a line that comes while none waits is
/// fed at once, as the line of the coming step, which then holds nothing: a person watching their own
/// signal sees a sample a frame after it came rather than at the next twentieth of a second, and the
/// log still gets one row a step while the link is slower than the steps.</item>
/// </list>
/// Times are the routine's clock in seconds.
/// </summary>
internal sealed class StreamFeed
{
    /// <summary>Steps a line is held for at most: well under the three seconds of the no-data notice.</summary>
    public const int HoldSteps = 3;
    public const double HoldSeconds = HoldSteps * SensorManager.StreamInterval;
    /// <summary>Lines left waiting after a step; the rest are fed in that step.</summary>
    public const int MaxLag = 4;

    string? last;
    double lastArrival = double.NegativeInfinity;
    long received = -1;
    double nextStep = double.NaN;
    /// <summary>A line was fed between the last step and the next; the backlog was empty after the last step.</summary>
    bool fedEarly, clearAfterStep;

    /// <summary>Steps that handed the last line over again.</summary>
    public long Held { get; private set; }

    /// <summary>Forgets the last line: a new connection starts with none.</summary>
    public void Reset()
    {
        last = null;
        lastArrival = double.NegativeInfinity;
        received = -1;
        nextStep = double.NaN;
        fedEarly = clearAfterStep = false;
    }

    /// <summary>
    /// Polled every frame: a step on the steps' own grid (<see cref="SensorManager.StreamInterval"/>
    /// apart, starting with the first poll), and between steps a line that came while none waited.
    /// </summary>
    public int Poll(double now, IQueuedLines link, Action<string> feed)
    {
        const double Interval = SensorManager.StreamInterval;
        // Slightly early still counts: a poll on a step's time lands on it give or take rounding.
        if (double.IsNaN(nextStep) || now >= nextStep - 1e-6)
        {
            // After a stall (a slow frame) the steps start afresh rather than rushing to catch up.
            nextStep = double.IsNaN(nextStep) || nextStep < now - 4 * Interval ? now + Interval : nextStep + Interval;
            return Step(now, link, feed);
        }
        Arrivals(now, link);
        if (fedEarly || !clearAfterStep || !link.TryTake(out var line)) return 0;
        fedEarly = true;
        last = line;
        feed(line);
        return 1;
    }

    void Arrivals(double now, IQueuedLines link)
    {
        long count = link.ReceivedLines;
        if (count == received) return;
        // The first look at a link only learns its count; lines it then holds did come, and are fed below.
        if (received >= 0 || link.Backlog > 0) lastArrival = now;
        received = count;
    }

    /// <summary>
    /// One step: feeds what came (or the held line) through <paramref name="feed"/> and returns how many
    /// lines it fed.
    /// </summary>
    public int Step(double now, IQueuedLines link, Action<string> feed)
    {
        Arrivals(now, link);
        bool early = fedEarly;
        fedEarly = false;
        int fed = 0;
        while (link.TryTake(out var line))
        {
            last = line;
            feed(line);
            fed++;
            if (link.Backlog <= MaxLag) break;
        }
        clearAfterStep = link.Backlog == 0;
        if (fed > 0 || early || last == null) return fed;
        if (now - lastArrival > HoldSeconds + 1e-6) return 0;
        Held++;
        feed(last);
        return 1;
    }
}
