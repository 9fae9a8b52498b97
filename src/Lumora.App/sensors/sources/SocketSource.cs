using System.Collections;
using System.Globalization;
using Lumora.Engine;

namespace Lumora;

/// <summary>
/// The desktop tool's TCP link: the client's lines fed once each at the stream's pace, and a lost link
/// tried again by itself (0.5 s, doubling to 10 s) while the source stays switched on.
/// </summary>
public sealed class SocketSource(SensorManager manager) : SensorSource(manager, "TCP")
{
    /// <summary>Tries to bring a lost link back while the source stays switched on.</summary>
    internal readonly RetryPlan Retry = new();
    long linesSeen, skippedBefore;
    readonly StreamFeed feed = new();
    static readonly Action<string> FeedBioera = line => P.SetBioeraProtocol(line);

    public override void Start()
    {
        BeginReading();
        P.IsSocket = true;
        Link.Health.Reset(Now);
        Retry.Reset();
        var tcp = Manager.tCPControl;
        if (tcp == null)
        {
            Link.Set(LinkState.Problem, "The TCP link is not available in this build");
        }
        else
        {
            linesSeen = tcp.ReceivedLines;
            skippedBefore = tcp.SkippedLines;
            if (tcp.socketConnection == null || !tcp.IsConnected) tcp.ConnectToTcpServer();
            Routine = Manager.StartRoutine(ReadRoutine());
        }
    }

    public override void Stop()
    {
        Manager.StopProtocol();
        P.IsSocket = false;
        if (Routine != null) Manager.StopRoutine(Routine);
        Retry.Reset();
        Manager.tCPControl?.CloseConnection();
        Link.Set(LinkState.Off, "Off");
    }

    /// <summary>
    /// Feeds the TCP client's lines, each once, in the frame after they came; a late line is bridged by
    /// holding the last one for a few steps, a silent link feeds nothing (<see cref="StreamFeed"/>).
    /// </summary>
    IEnumerator ReadRoutine()
    {
        feed.Reset();
        long heldBefore = feed.Held;
        while (true)
        {
            var p = P;
            if (!p.IsSensorStarted) yield break;
            if (Manager.tCPControl is { } tcp)
            {
                // A lost link delivers nothing more: its last line is not held over the gap.
                if (tcp.Phase != TCPControl.LinkPhase.Connected) feed.Reset();
                feed.Poll(Now, tcp, FeedBioera);
                Link.Health.Held = feed.Held - heldBefore;
            }
            yield return null;
        }
    }

    /// <summary>Each frame: the status from the client's thread, and a lost link tried again when its pause is over.</summary>
    internal void Watch(TCPControl tcp, double now)
    {
        long seen = tcp.ReceivedLines;
        bool fresh = seen > linesSeen;
        if (fresh) Link.Health.Add(now, (int)Math.Min(int.MaxValue, seen - linesSeen));
        linesSeen = seen;
        Link.Health.Skipped = tcp.SkippedLines - skippedBefore;
        var phase = tcp.Phase;
        if (phase is TCPControl.LinkPhase.Disconnected or TCPControl.LinkPhase.Failed)
        {
            if (Retry.DueAt == null) Retry.Plan(now);
            if (Retry.TakeDue(now))
            {
                tcp.ConnectToTcpServer();
                phase = tcp.Phase;
            }
            else
            {
                Link.Set(LinkState.Problem, tcp.StatusText + "; " + Retry.Describe());
                return;
            }
        }
        // Healthy again once the tool delivers, not merely accepts: one that hangs up at once keeps the pauses growing.
        if (phase == TCPControl.LinkPhase.Connected && fresh) Retry.Reset();
        var state = phase switch
        {
            TCPControl.LinkPhase.Connected => seen > 0 && Link.Health.SecondsSinceLast(now) < 2 ? LinkState.Receiving : LinkState.Waiting,
            TCPControl.LinkPhase.Connecting => LinkState.Waiting,
            TCPControl.LinkPhase.Idle => LinkState.Waiting,
            _ => LinkState.Problem,
        };
        var text = tcp.StatusText;
        if (Retry.Tries > 0) text += string.Format(CultureInfo.InvariantCulture, " (retry {0})", Retry.Tries);
        Link.Set(state, text);
    }
}
