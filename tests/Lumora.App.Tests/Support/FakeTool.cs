using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Lumora.App.Tests;

/// <summary>
/// A loopback stand-in for the desktop biofeedback tool: accepts connections and, when given a
/// payload, sends it 20 times a second; keeps every byte each client sent until it hung up.
/// </summary>
sealed class FakeTool : IDisposable
{
    readonly TcpListener listener;
    readonly CancellationTokenSource stop = new();
    readonly ConcurrentQueue<Client> clients = new();
    volatile string? payload;

    public sealed class Client
    {
        public readonly TcpClient Tcp;
        public readonly MemoryStream Received = new();
        public volatile bool HungUp;
        public Client(TcpClient tcp) => Tcp = tcp;
        public string Text { get { lock (Received) return Encoding.ASCII.GetString(Received.ToArray()); } }
        public byte[] Bytes { get { lock (Received) return Received.ToArray(); } }
    }

    /// <param name="port">0 for any free port; a port of an earlier tool brings "the same tool" back.</param>
    public FakeTool(string? payload = null, int port = 0)
    {
        this.payload = payload;
        listener = new TcpListener(IPAddress.Loopback, port);
        listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        listener.Start();
        _ = AcceptLoop();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;
    public IReadOnlyList<Client> Clients => clients.ToArray();
    public string? Payload { get => payload; set => payload = value; }

    async Task AcceptLoop()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var tcp = await listener.AcceptTcpClientAsync(stop.Token);
                var c = new Client(tcp);
                clients.Enqueue(c);
                _ = ReadLoop(c);
                _ = SendLoop(c);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { }
    }

    async Task ReadLoop(Client c)
    {
        var buffer = new byte[256];
        try
        {
            var s = c.Tcp.GetStream();
            while (true)
            {
                int n = await s.ReadAsync(buffer, stop.Token);
                if (n == 0) break;
                lock (c.Received) c.Received.Write(buffer, 0, n);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException) { }
        c.HungUp = true;
    }

    async Task SendLoop(Client c)
    {
        try
        {
            var s = c.Tcp.GetStream();
            while (!c.HungUp)
            {
                var p = payload;
                if (p != null) await s.WriteAsync(Encoding.ASCII.GetBytes(p), stop.Token);
                await Task.Delay(50, stop.Token);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException) { }
    }

    /// <summary>Sends a block of bytes to a client, then resets the connection (no orderly close).</summary>
    public static void SendAndReset(Client c, byte[] data)
    {
        var s = c.Tcp.GetStream();
        s.Write(data);
        s.Flush();
        c.Tcp.Client.LingerState = new LingerOption(true, 0);
        c.Tcp.Close();
    }

    /// <summary>Hangs up on every client, as the tool does when it is closed.</summary>
    public void CloseClients()
    {
        foreach (var c in clients) c.Tcp.Close();
    }

    /// <summary>A port where nothing listens: bound once, then let go.</summary>
    public static int RefusedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        stop.Cancel();
        CloseClients();
        listener.Stop();
    }
}
