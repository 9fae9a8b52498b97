using System.Globalization;

namespace Lumora;

/// <summary>
/// How well a link delivers: lines per second over the last five seconds and the seconds since the
/// last line, so a user can tell a silent sensor from a bad session. Times are the caller's clock in
/// seconds (the engine's unscaled time), so it runs the same in a window and in tests.
/// </summary>
public sealed class LinkHealth
{
    public const double Window = 5;
    readonly Queue<(double At, int Count)> arrivals = new();
    int inWindow;
    double startedAt;
    double? lastAt;
    long total;

    /// <summary>Lines counted since the last <see cref="Reset"/>.</summary>
    public long Total => total;

    /// <summary>Starts counting afresh (the link was switched on).</summary>
    public void Reset(double now)
    {
        arrivals.Clear();
        inWindow = 0;
        total = 0;
        lastAt = null;
        startedAt = now;
    }

    public void Add(double now, int count = 1)
    {
        if (count <= 0) return;
        arrivals.Enqueue((now, count));
        inWindow += count;
        total += count;
        lastAt = now;
        Trim(now);
    }

    /// <summary>Lines in the last five seconds per second; a link younger than that is measured over its age (at least one second).</summary>
    public double LinesPerSecond(double now)
    {
        Trim(now);
        double span = Math.Clamp(now - startedAt, 1, Window);
        return inWindow / span;
    }

    public double? SecondsSinceLast(double now) => lastAt is { } t ? Math.Max(0, now - t) : null;

    /// <summary>"20.0 lines/s, last 0.1 s ago", or "no lines yet".</summary>
    public string Describe(double now)
    {
        var since = SecondsSinceLast(now);
        if (since == null) return "no lines yet";
        return string.Format(CultureInfo.InvariantCulture, "{0:0.0} lines/s, last {1:0.0} s ago", LinesPerSecond(now), since.Value);
    }

    void Trim(double now)
    {
        while (arrivals.Count > 0 && arrivals.Peek().At <= now - Window)
            inWindow -= arrivals.Dequeue().Count;
    }
}

public enum LinkState
{
    /// <summary>Switched off.</summary>
    Off,
    /// <summary>On, waiting for a connection, a site or a first line.</summary>
    Waiting,
    /// <summary>Lines arrive.</summary>
    Receiving,
    /// <summary>Something went wrong; the text says what.</summary>
    Problem,
}

/// <summary>What the sensor panel shows for one source: a state, a text a user can read and the link's health.</summary>
public sealed class LinkStatus(string name)
{
    public string Name { get; } = name;
    public LinkState State { get; private set; } = LinkState.Off;
    public string Text { get; private set; } = "Off";
    public LinkHealth Health { get; } = new();

    public void Set(LinkState state, string text)
    {
        State = state;
        Text = text;
    }

    public override string ToString() => $"{Name}: {Text}";
}
