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

    /// <summary>Steps that handed the last line over again.</summary>
    public long Held { get; private set; }

    /// <summary>Forgets the last line: a new connection starts with none.</summary>
    public void Reset()
    {
        last = null;
        lastArrival = double.NegativeInfinity;
        received = -1;
    }

    /// <summary>
    /// One step: feeds what came (or the held line) through <paramref name="feed"/> and returns how many
    /// lines it fed.
    /// </summary>
    public int Step(double now, IQueuedLines link, Action<string> feed)
    {
        long count = link.ReceivedLines;
        if (count != received)
        {
            // The first look at a link only learns its count; lines it then holds did come, and are fed below.
            if (received >= 0 || link.Backlog > 0) lastArrival = now;
            received = count;
        }
        int fed = 0;
        while (link.TryTake(out var line))
        {
            last = line;
            feed(line);
            fed++;
            if (link.Backlog <= MaxLag) break;
        }
        if (fed > 0 || last == null) return fed;
        if (now - lastArrival > HoldSeconds + 1e-6) return 0;
        Held++;
        feed(last);
        return 1;
    }
}
