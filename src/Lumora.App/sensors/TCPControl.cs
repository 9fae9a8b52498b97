using System.Globalization;
using System.Net.Sockets;
using System.Text;
using Lumora.Engine;

namespace Lumora;

/// <summary>
/// The TCP client of the desktop biofeedback tool. A background thread receives the tool's text and
/// turns every complete set of four quoted values into one Bioera-layout line: each is queued for the
/// socket source (<see cref="TryTake"/>), and the newest is also the client's current line
/// (<see cref="Read"/>). The receive thread touches nothing of the engine: it queues lines, replaces
/// <see cref="msg"/> (one reference store), the status and counters, and raises the client's own events.
/// </summary>
public class TCPControl : Component, IQueuedLines
{
    public enum LinkPhase { Idle, Connecting, Connected, Disconnected, Failed }

    public event Action<TCPControl> OnConnected = delegate { };
    public event Action<TCPControl> OnDisconnected = delegate { };
    public event Action<string> OnLog = delegate { };

    /// <summary>Host name or address of the tool.</summary>
    public string IPAddress = AppSettings.DefaultTcpHost;
    public int Port = AppSettings.DefaultTcpPort;

    /// <summary>One connection and the thread that serves it; a reconnect makes a new one.</summary>
    sealed class Session
    {
        public volatile TcpClient? Client;
        public volatile NetworkStream? Stream;
        public volatile bool Running;
        /// <summary>Set by the main thread when it ends the session, so the thread's failures are not reported as faults.</summary>
        public volatile bool Closing;
        /// <summary>Ended without a goodbye (replaced by a new connection, or the client went away): nothing is reported.</summary>
        public volatile bool Aborted;
        public Thread? Thread;
        /// <summary>Closes the socket when the tool does not hang up after the goodbye.</summary>
        public System.Threading.Timer? CloseTimer;
        public readonly CancellationTokenSource Cancel = new();
        public string Host = "";
        public int Port;
    }

    volatile Session? session;

    internal TcpClient? socketConnection => session?.Client;
    internal Thread? clientReceiveThread => session?.Thread;
    internal NetworkStream? stream => session?.Stream;
    internal bool running => session?.Running ?? false;

    internal static TCPControl? instance;
    volatile string msg = "";
    /// <summary>The start of a record cut off at the end of the last read; only the receive thread touches it.</summary>
    string carry = "";
    /// <summary>A partial record longer than this is noise, not the start of four values.</summary>
    internal const int MaxCarry = 4096;
    /// <summary>
    /// Lines waiting for the socket source; a tool that runs this far ahead loses its oldest lines
    /// (counted in <see cref="SkippedLines"/>) rather than the memory growing or the feedback lagging.
    /// </summary>
    internal const int MaxQueued = 256;
    readonly System.Collections.Concurrent.ConcurrentQueue<string> queued = new();
    long skippedLines;

    /// <summary>How long a closing connection waits for the tool to hang up before the socket is closed.</summary>
    static readonly TimeSpan CloseGrace = TimeSpan.FromMilliseconds(250);
    const int SendTimeoutMs = 2000;

    volatile string statusText = "Not connected";
    volatile int phase = (int)LinkPhase.Idle;
    long receivedLines;

    /// <summary>A text a user can read about the link ("Connecting to localhost:7492", "Disconnected from server", ...).</summary>
    public string StatusText => statusText;
    public LinkPhase Phase => (LinkPhase)phase;
    /// <summary>Lines made from the tool's records since the client was made; the panel's link health counts them.</summary>
    public long ReceivedLines => Interlocked.Read(ref receivedLines);
    /// <summary>Lines dropped unread because <see cref="MaxQueued"/> were already waiting.</summary>
    public long SkippedLines => Interlocked.Read(ref skippedLines);
    /// <summary>Lines received and not yet taken.</summary>
    public int Backlog => queued.Count;

    /// <summary>The oldest line not yet taken, each line once.</summary>
    public bool TryTake(out string line) => queued.TryDequeue(out line!);

    protected override void OnCreate()
    {
        if (instance == null) instance = this;
        else if (instance != this) Destroy(GameObject);
        if (!GameObject.IsDestroyed) Host.DontDestroyOnLoad(GameObject);
        Host.RunInBackground = true;
        if (LoggerManager.Instance == null) SensorManager.CreateSingletons();
        var settings = AppSettings.Current;
        IPAddress = settings.TcpHost;
        Port = settings.TcpPort;
    }

    protected override void OnDestroy()
    {
        // The program is ending or the client goes away: no receive thread may outlive it.
        var s = session;
        if (s != null) Abort(s);
        if (instance == this) instance = null;
    }

    /// <summary>True when a connection exists and reports itself connected.</summary>
    public bool IsConnected => session is { Closing: false, Client.Connected: true };

    /// <summary>Starts a receive thread with a new connection to <see cref="IPAddress"/>:<see cref="Port"/>.</summary>
    public void ConnectToTcpServer()
    {
        Report(string.Format(CultureInfo.InvariantCulture, "Connecting to {0}:{1}", IPAddress, Port));
        // The previous connection (if any) is not connected; its thread must not be left behind.
        var old = session;
        if (old != null) Abort(old);
        var s = new Session { Host = IPAddress, Port = Port };
        // A new connection starts with no line: nothing of the old one may be fed as its data.
        msg = "";
        queued.Clear();
        try
        {
            var thread = new Thread(() => ReceiveLoop(s)) { IsBackground = true, Name = "TCP receive" };
            s.Thread = thread;
            session = s;
            SetPhase(LinkPhase.Connecting, $"Connecting to {s.Host}:{s.Port}");
            thread.Start();
        }
        catch (Exception e) when (e is OutOfMemoryException or ThreadStateException or InvalidOperationException)
        {
            Report("On client connect exception " + e.Message);
            SetPhase(LinkPhase.Failed, "Cannot start the connection: " + e.Message);
        }
    }

    /// <summary>Says goodbye to the tool and ends the connection; the receive thread ends with it.</summary>
    public void CloseConnection()
    {
        var s = session;
        SendMessage("!disconnect");
        if (s == null) return;
        s.Running = false;
        s.Closing = true;
        s.Cancel.Cancel();
        try
        {
            // Our side is done sending; the tool may still be writing, and the thread keeps reading
            // (so unread data does not turn the close into a reset) until it hangs up or the grace ends.
            s.Client?.Client?.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException) { }
        s.CloseTimer ??= new System.Threading.Timer(static state => CloseSocket((Session)state!), s, CloseGrace, Timeout.InfiniteTimeSpan);
    }

    /// <summary>Writes the message's ASCII bytes (no terminator); false without a usable connection.</summary>
    public bool SendMessage(string clientMessage)
    {
        var s = session;
        var client = s?.Client;
        var st = s?.Stream;
        if (client == null || !client.Connected || st == null) return false;
        try
        {
            if (!st.CanWrite) return false;
            var bytes = Encoding.ASCII.GetBytes(clientMessage);
            st.Write(bytes, 0, bytes.Length);
            OnSentMessage(clientMessage);
            return true;
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            Report("Socket exception: " + SocketText(e), warning: true);
            return false;
        }
    }

    /// <summary>Called after each successful send.</summary>
    public virtual void OnSentMessage(string message) { }

    /// <summary>The current line for the parser; the same line until a new one arrives.</summary>
    public string Read() => msg;

    void ReceiveLoop(Session s)
    {
        var client = new TcpClient { SendTimeout = SendTimeoutMs, NoDelay = true };
        s.Client = client;
        try
        {
            client.ConnectAsync(s.Host, s.Port, s.Cancel.Token).AsTask().GetAwaiter().GetResult();
            if (s.Closing) { Disconnected(s); return; }
            OnConnected(this);
            SetPhase(LinkPhase.Connected, $"Connected to {s.Host}:{s.Port}", s);
            Report("Connected");
            var buffer = new byte[1024];
            carry = "";
            s.Running = true;
            while (s.Running)
            {
                var st = client.GetStream();
                s.Stream = st;
                bool closedByTool = false;
                while (s.Running && st.CanRead)
                {
                    int n = st.Read(buffer, 0, buffer.Length);
                    if (n == 0) { closedByTool = true; break; }
                    if (!s.Running) break;
                    HandleChunk(Encoding.ASCII.GetString(buffer, 0, n), s);
                }
                if (closedByTool || !st.CanRead) break;
            }
            Disconnected(s);
        }
        catch (Exception e) when (s.Closing && e is IOException or SocketException or ObjectDisposedException or OperationCanceledException or InvalidOperationException)
        {
            // The main thread closed the socket to end this thread.
            Disconnected(s);
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or InvalidOperationException)
        {
            var text = SocketText(e);
            Report("Socket exception: " + text, warning: true);
            SetPhase(s.Stream == null ? LinkPhase.Failed : LinkPhase.Disconnected,
                (s.Stream == null ? "Cannot connect to " + s.Host + ":" + s.Port.ToString(CultureInfo.InvariantCulture) + ": " : "Connection lost: ") + text, s);
            Forget(s);
            CloseSocket(s);
        }
        catch (Exception e)
        {
            // Nothing may escape a background thread: it would end the whole program.
            SetPhase(LinkPhase.Failed, "The link stopped: " + e.Message, s);
            Forget(s);
            CloseSocket(s);
            try { Log.Error("TCP receive thread stopped: " + e); } catch (Exception) { }
        }
        finally
        {
            s.Running = false;
            s.CloseTimer?.Dispose();
        }
    }

    /// <summary>A lost link delivers nothing more: its last line must not be fed again as new samples.</summary>
    void Forget(Session s)
    {
        if (ReferenceEquals(session, s)) msg = "";
    }

    void Disconnected(Session s)
    {
        Forget(s);
        CloseSocket(s);
        if (s.Aborted) return;
        if (s.Stream == null)
        {
            // Closed while still connecting: there was no connection to lose.
            SetPhase(LinkPhase.Idle, "Not connected", s);
            return;
        }
        Report("Disconnected from server");
        SetPhase(LinkPhase.Disconnected, "Disconnected from server", s);
        OnDisconnected(this);
    }

    /// <summary>
    /// Takes the complete records of a read, oldest first. The tool sends each record as an array of
    /// four double-quoted values ("[\"98.5\",\"1\",\"0\",\"2\"]"); a read may hold several records, or end
    /// inside one, whose start is kept for the next read. Text without brackets is read as before: its
    /// first four quoted values. Anything else leaves the line as it was.
    /// </summary>
    internal void HandleChunk(string chunk, object? from = null)
    {
        string text = carry.Length == 0 ? chunk : carry + chunk;
        var found = new List<(float Ratio, float Build, float Water, float Pavement)>();
        if (text.AsSpan().IndexOfAny('[', ']') >= 0)
        {
            Records(text, found, out int rest);
            carry = text.Length - rest <= MaxCarry ? text[rest..] : "";
        }
        else
        {
            carry = "";
            if (TryQuoted(text.Split('"'), out var a, out var b, out var c, out var d)) found.Add((a, b, c, d));
        }
        // A thread of a replaced connection no longer speaks for the link.
        if (from != null && !ReferenceEquals(session, from)) return;
        if (found.Count > 0)
        {
            var inv = CultureInfo.InvariantCulture;
            string stamp = AppProtocol.JavascriptTimestamp(Clock.LocalNow).ToString(inv);
            foreach (var (ratio, build, water, pavement) in found)
            {
                var line = stamp + "|" + ratio.ToString("G7", inv) + "|" + build.ToString("G7", inv)
                    + "|" + water.ToString("G7", inv) + "|" + pavement.ToString("G7", inv);
                queued.Enqueue(line);
                msg = line;
            }
            Interlocked.Add(ref receivedLines, found.Count);
            int over = queued.Count - MaxQueued;
            for (; over > 0 && queued.TryDequeue(out _); over--) Interlocked.Increment(ref skippedLines);
        }
        if (Log.IsEnabled(LogLevel.Information)) LogChunk(chunk);
    }

    /// <summary>A chunk as the tool sent it, escaped and cut (the text comes from a peer); the parser logs the lines it gave.</summary>
    static void LogChunk(string chunk) => Log.Detail("Received " + LogText.Outside(chunk));

    /// <summary>
    /// Every bracketed record of <paramref name="text"/> that holds four readable values, in order;
    /// <paramref name="rest"/> is where the text not yet complete begins. A record is the text between
    /// a '[' and the next ']', so one that starts inside another is never read as a mix of both.
    /// </summary>
    static void Records(string text, List<(float, float, float, float)> found, out int rest)
    {
        int lastClose = text.LastIndexOf(']');
        int lastOpen = text.LastIndexOf('[');
        rest = lastOpen > lastClose ? lastOpen : lastClose + 1;
        for (int close = text.IndexOf(']'); close >= 0; close = text.IndexOf(']', close + 1))
        {
            int open = text.LastIndexOf('[', close);
            if (open < 0) continue;
            if (TryQuoted(text[(open + 1)..close].Split('"'), out var a, out var b, out var c, out var d)) found.Add((a, b, c, d));
        }
    }

    static bool TryQuoted(string[] parts, out float a, out float b, out float c, out float d)
    {
        a = b = c = d = 0;
        // The fourth value counts only with its closing quote: a chunk cut inside it would give a shortened number.
        if (parts.Length < 9) return false;
        return Quoted(parts[1], out a) && Quoted(parts[3], out b) && Quoted(parts[5], out c) && Quoted(parts[7], out d);
    }

    /// <summary>A quoted value of the tool: invariant culture, whatever the desktop's; only a finite number counts.</summary>
    static bool Quoted(string text, out float value)
        => float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    void Report(string text, bool warning = false)
    {
        if (warning) Log.Warning(text); else Log.Info(text);
        OnLog(text);
    }

    void SetPhase(LinkPhase p, string text, Session? from = null)
    {
        // A thread of a replaced connection no longer speaks for the link.
        if (from != null && !ReferenceEquals(session, from)) return;
        statusText = text;
        phase = (int)p;
    }

    static string SocketText(Exception e) => e is IOException { InnerException: SocketException se } ? se.Message : e.Message;

    /// <summary>Ends a session at once, without a goodbye: its thread stops at its next step or now.</summary>
    static void Abort(Session s)
    {
        s.Aborted = true;
        s.Running = false;
        s.Closing = true;
        try { s.Cancel.Cancel(); } catch (ObjectDisposedException) { }
        CloseSocket(s);
    }

    static void CloseSocket(Session s)
    {
        try { s.Client?.Close(); }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException) { }
    }

    /// <summary>Waits (bounded) for the receive thread of the current connection to end; for tests and shutdown.</summary>
    internal bool WaitForThreadEnd(TimeSpan timeout) => session?.Thread?.Join(timeout) ?? true;

    internal static void ResetForTests() => instance = null;
}
