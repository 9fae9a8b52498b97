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
    /// <summary>Steps that fed the last line again because the next one was late (a link fed at a steady rate).</summary>
    public long Held { get; set; }
    /// <summary>Lines that came and were dropped unread (the link ran too far ahead).</summary>
    public long Skipped { get; set; }

    /// <summary>Starts counting afresh (the link was switched on).</summary>
    public void Reset(double now)
    {
        arrivals.Clear();
        inWindow = 0;
        total = 0;
        lastAt = null;
        startedAt = now;
        Held = 0;
        Skipped = 0;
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

    /// <summary>"20.0 lines/s, last 0.1 s ago", with ", 3 held, 40 skipped" when there were any; or "no lines yet".</summary>
    public string Describe(double now)
    {
        var since = SecondsSinceLast(now);
        if (since == null) return "no lines yet";
        var inv = CultureInfo.InvariantCulture;
        var text = string.Format(inv, "{0:0.0} lines/s, last {1:0.0} s ago", LinesPerSecond(now), since.Value);
        if (Held > 0) text += string.Format(inv, ", {0} held", Held);
        if (Skipped > 0) text += string.Format(inv, ", {0} skipped", Skipped);
        return text;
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

/// <summary>
/// The pauses between tries to bring a lost link back: 0.5 s, doubling up to 10 s, so a tool or a
/// sensor that comes back is found quickly while one that stays away costs a try every ten seconds.
/// Times are the caller's clock in seconds.
/// </summary>
public sealed class RetryPlan
{
    public const double FirstPause = 0.5;
    public const double LongestPause = 10;

    /// <summary>Tries made since the link was last healthy.</summary>
    public int Tries { get; private set; }
    /// <summary>When the next try is due, or null when none is planned.</summary>
    public double? DueAt { get; private set; }

    /// <summary>The pause before the next try: 0.5 s before the first, then twice the last, at most 10 s.</summary>
    public double NextPause => Math.Min(LongestPause, FirstPause * Math.Pow(2, Math.Min(Tries, 16)));

    public void Reset()
    {
        Tries = 0;
        DueAt = null;
    }

    /// <summary>Plans the next try after the link failed; returns the pause.</summary>
    public double Plan(double now)
    {
        double pause = NextPause;
        DueAt = now + pause;
        return pause;
    }

    /// <summary>True once when the planned try is due; the try is then counted.</summary>
    public bool TakeDue(double now)
    {
        if (DueAt is not { } due || now < due) return false;
        DueAt = null;
        Tries++;
        return true;
    }

    /// <summary>"retry 3 in 2 s": what a status text adds while the link is away.</summary>
    public string Describe() => string.Format(CultureInfo.InvariantCulture, "retry {0} in {1:0.#} s", Tries + 1, NextPause);
}
