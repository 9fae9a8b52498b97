namespace Lumora;

public partial class SensorManager
{
    /// <summary>The signal check of the running session: fed every line the sources hand to the parsers.</summary>
    public readonly SignalCheck Signal = new();
    int signalSession = -1;

    /// <summary>A line a source handed to a parser (<paramref name="tool"/>: the desktop tool's layout).</summary>
    internal void Hear(string line, bool tool)
    {
        // A stop hands the parser its line of zeros; no sensor sent it.
        if (ReferenceEquals(line, StopLine)) return;
        FollowSession();
        Signal.Add(SignalClock, line, tool);
    }

    /// <summary>The rating to show now (worked out once a second); "no signal" while no source is on.</summary>
    public SignalRating SignalNow()
    {
        FollowSession();
        return ForSource(Signal.Shown(SignalClock, P.IsSensorStarted));
    }

    SignalRating? silentBase, silentForTool;

    /// <summary>
    /// "No signal" from the TCP link alone while it is not connected (refused, lost, or a connect that
    /// hangs on a wrong address): no sensor to switch on, but a
    /// desktop tool to start and an address to check. The rating stays the same object between two
    /// ratings, and so does its refined copy.
    /// </summary>
    SignalRating ForSource(SignalRating r)
    {
        var p = P;
        bool toolOnly = p.IsSocket && !p.IsFile && !p.IsSimulation && !p.IsUSB && !p.IsBL && !p.IsWifi;
        if (!toolOnly || r.Advice != SignalCheck.PowerAdvice || tCPControl?.Phase is null or TCPControl.LinkPhase.Connected) return r;
        if (!ReferenceEquals(r, silentBase))
        {
            silentBase = r;
            silentForTool = r with { Advice = SignalCheck.ToolLinkAdvice };
        }
        return silentForTool!;
    }

    /// <summary>The running manager's rating, or "no signal" when there is none.</summary>
    public static SignalRating CurrentSignal => instance is { IsDestroyed: false } m ? m.SignalNow() : SignalCheck.NoSource;

    /// <summary>The lines up to this moment rated afresh (a decision is taken on it), or "no signal" when no source is on.</summary>
    public static SignalRating FreshSignal
    {
        get
        {
            if (instance is not { IsDestroyed: false } m || !P.IsSensorStarted) return SignalCheck.NoSource;
            m.FollowSession();
            return m.ForSource(m.Signal.Rate(m.SignalClock));
        }
    }

    // A new session is rated on its own lines only.
    void FollowSession()
    {
        if (Session == signalSession) return;
        signalSession = Session;
        Signal.Reset(SignalClock);
    }

    /// <summary>Seconds a frame may take before the rest of it is the program's own stall.</summary>
    public const double OwnStallOver = 0.25;
    long clockFrame = -1;
    double ownStalls;

    /// <summary>
    /// The signal check's clock: real time less the program's own stalls (a scene being built, a long
    /// first frame). While the program stalls no source is read, so the lines that wait meanwhile
    /// would otherwise look like a gap in the sensor's readings, and the panel would tell the trainee to
    /// check a sensor that was fine. Taken once a frame, by whichever asks first.
    /// </summary>
    internal double SignalClock
    {
        get
        {
            var t = Host.Time;
            if (t.FrameCount != clockFrame)
            {
                clockFrame = t.FrameCount;
                if (t.UnscaledDeltaTime > OwnStallOver) ownStalls += t.UnscaledDeltaTime - OwnStallOver;
            }
            return t.UnscaledSinceStart - ownStalls;
        }
    }
}
