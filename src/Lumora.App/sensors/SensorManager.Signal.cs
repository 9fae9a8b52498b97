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
        Signal.Add(Now, line, tool);
    }

    /// <summary>The rating to show now (worked out once a second); "no signal" while no source is on.</summary>
    public SignalRating SignalNow()
    {
        FollowSession();
        return Signal.Shown(Now, P.IsSensorStarted);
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
            return m.Signal.Rate(m.Now);
        }
    }

    // A new session is rated on its own lines only.
    void FollowSession()
    {
        if (Session == signalSession) return;
        signalSession = Session;
        Signal.Reset(Now);
    }
}
