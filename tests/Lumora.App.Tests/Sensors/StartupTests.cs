/*
 * Checks what the app does when it starts: its singletons and sensor panel come up, one HTTP ping
 * goes out, and a second manager gives way. FakeEndpoint plays the web server on a loopback port,
 * listening from its constructor until Dispose. A ping test writes the endpoint's address into the
 * settings before Boot, runs frames until the outcome is logged, then compares the log with the
 * request lines the endpoint queued.
 */
using Lumora.Scenes;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Lumora.Engine;

namespace Lumora.App.Tests.Sensors;

/// <summary>A loopback web endpoint that answers every GET with a short body and keeps the request lines.</summary>
sealed class FakeEndpoint : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so endpoints can run side by side; the real number
    /// is known only after Start.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Filled by the serving tasks while the test reads it, hence a concurrent queue.
    /// </summary>
    public readonly ConcurrentQueue<string> Requests = new();
    readonly int status;
    readonly bool silent;
    readonly string? location;

    /// <param name="location">Where a redirect sends the client (with a 3xx status).</param>
    public FakeEndpoint(int status = 200, bool silent = false, string? location = null)
    {
        this.status = status;
        this.silent = silent;
        this.location = location;
        listener.Start();
        // Not awaited, as the loop runs until Dispose; the listener must be started first, or the
        // accept would throw.
        _ = Serve();
    }

    public string Host => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;

    async Task Serve()
    {
        try
        {
            while (true)
            {
                var client = await listener.AcceptTcpClientAsync(stop.Token);
                // Not awaited either, so a client held open by a silent endpoint does not keep the
                // next one from being accepted.
                _ = Answer(client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { }
    }

    async Task Answer(TcpClient client)
    {
        using (client)
        {
            try
            {
                var s = client.GetStream();
                var head = new StringBuilder();
                var buffer = new byte[1024];
                // TCP may deliver the head in pieces, so reading goes on until the blank line that
                // ends it. A client that closes earlier leaves no request behind.
                while (!head.ToString().Contains("\r\n\r\n"))
                {
                    int n = await s.ReadAsync(buffer, stop.Token);
                    if (n == 0) return;
                    head.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                // Queued before the silent wait and the reply, so a request that never gets an
                // answer is still counted.
                Requests.Enqueue(head.ToString().Split("\r\n")[0]);
                // Holds the connection open without sending a byte until Dispose cancels; the
                // client has to give up by itself.
                if (silent) { await Task.Delay(Timeout.Infinite, stop.Token); return; }
                var body = "{\"ok\":1}";
                // The body is plain ASCII, so its 8 characters are also its 8 bytes. The reason
                // phrase X is what turns up in the logged "HTTP 302 X".
                var reply = $"HTTP/1.1 {status} X\r\nContent-Type: text/plain\r\n{(location != null ? "Location: " + location + "\r\n" : "")}Content-Length: {body.Length}\r\nConnection: close\r\n\r\n{body}";
                await s.WriteAsync(Encoding.ASCII.GetBytes(reply), stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or SocketException) { }
        }
    }

    public void Dispose()
    {
        // Cancelling ends the pending accept, reads and silent waits before the port is closed.
        stop.Cancel();
        listener.Stop();
    }
}

public sealed class StartupTests : SensorTest
{
    [Fact]
    public void First_start_makes_the_singletons_opens_the_panel_for_life_and_pings_once()
    {
        using var endpoint = new FakeEndpoint();
        WriteSettings(s => s.PingHost = endpoint.Host);
        // Capturing starts before Boot so that lines logged during the start are caught too.
        using var log = Log.Capture();

        var m = Boot();

        Assert.NotNull(AppProtocol.Instance);
        Assert.NotNull(LoggerManager.Instance);
        Assert.Same(m, SensorManager.instance);
        Assert.Same(m.GameObject.GetComponent<TCPControl>(), m.tCPControl);
        Assert.True(m.GameObject.Scene.IsKeptScene);
        Assert.True(Host.Engine.RunInBackground);
        var missions = (System.Collections.IList)Game.Current!.JourneyMissions[0]!;
        Assert.Equal(4, missions.Count);
        Assert.Equal(FlowScenes.SensorPanel, Host.Engine.ActiveSceneName);
        Assert.Equal("Life", P.CurrentGameSceneName);

        Assert.True(FramesUntil(() => log.Contains("{\"ok\":1}")));
        // A repeated ping would have these extra frames to arrive in before the single request is
        // asserted.
        Host.RunFrames(30);
        var request = Assert.Single(endpoint.Requests);
        Assert.Equal("GET /wp-admin/admin-ajax.php?action=life_weakup&user_login=&host_timestamp=2026-12-20%2015:04:05&version=LIFE HTTP/1.1", request);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.EndsWith("version=LIFE", StringComparison.Ordinal));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message == "{\"ok\":1}");
    }

    [Fact]
    public void The_program_start_on_the_panel_builds_it_once_and_the_manager_joins_it()
    {
        int loads = 0;
        // Subscribed before the load so that it is counted; a manager that loaded the already
        // active panel again would make it 2.
        Host.Engine.SceneLoaded += _ => loads++;
        Host.Load("SensorPanel");
        Host.RunFrames(10);

        Assert.Equal(1, loads);
        Assert.NotNull(SensorManager.instance);
        Assert.True(SensorManager.instance!.GameObject.Scene.IsKeptScene);
        Assert.Equal(FlowScenes.SensorPanel, Host.Engine.ActiveSceneName);
        Assert.Equal("Start Life", Host.Get<SensorMenuPanel>(SensorPanelNames.SensorMenuPanel).StartLabel!.Text);
    }

    [Fact]
    public void Without_a_ping_host_no_request_is_made_and_one_line_says_so()
    {
        using var log = Log.Capture();
        Boot();
        Host.RunFrames(10);
        Assert.Equal(1, log.Count(x => x == "No start-up ping host is set; no ping is sent."));
        Assert.DoesNotContain(log.Messages, x => x.Contains("admin-ajax", StringComparison.Ordinal));
    }

    /// <summary>
    /// In the silent row the status 200 is never sent; the wait of up to 10 s leaves room for the
    /// ping's own 5 s limit.
    /// </summary>
    [Theory]
    [InlineData(500, false, "Start-up ping: HTTP 500")]
    [InlineData(200, true, "Start-up ping: no answer within 5 s")]
    public void A_failing_endpoint_is_logged_as_an_error_and_frames_go_on(int status, bool silent, string error)
    {
        using var endpoint = new FakeEndpoint(status, silent);
        WriteSettings(s => s.PingHost = endpoint.Host);
        using var log = Log.Capture();
        Boot();
        long frame = Host.Time.FrameCount;

        Assert.True(FramesUntil(() => log.Entries.Any(e => e.Level == LogLevel.Error), seconds: 10));

        Assert.StartsWith(error, log.Entries.First(e => e.Level == LogLevel.Error).Message);
        // A ping that blocked the frame loop while waiting would leave the count short of 100 more
        // frames.
        if (silent) Assert.True(Host.Time.FrameCount > frame + 100, "frames kept coming while the ping waited");
        Assert.Single(endpoint.Requests);
    }

    [Fact]
    public void A_redirect_to_another_host_is_not_followed()
    {
        using var elsewhere = new FakeEndpoint();
        using var endpoint = new FakeEndpoint(302, location: elsewhere.Host + "/collect");
        WriteSettings(s => s.PingHost = endpoint.Host);
        using var log = Log.Capture();
        Boot();

        Assert.True(FramesUntil(() => log.Entries.Any(e => e.Level == LogLevel.Error), seconds: 10));

        Assert.Equal($"Start-up ping: HTTP 302 X; its redirect to {elsewhere.Host}/collect is not followed", log.Entries.First(e => e.Level == LogLevel.Error).Message);
        // Gives a followed redirect time to reach the second endpoint before its queue is asserted
        // empty.
        Host.RunFrames(30);
        Assert.Single(endpoint.Requests);
        Assert.Empty(elsewhere.Requests);
    }

    /// <summary>
    /// A bare name gets https, while a given http scheme and port are kept and a trailing slash is
    /// not doubled. Empty text, another scheme or an unparsable name gives null. The space in the
    /// timestamp is escaped as %20, the colons stay.
    /// </summary>
    [Theory]
    [InlineData("example.org", "https://example.org/wp-admin/admin-ajax.php?action=life_weakup&user_login=&host_timestamp=2026-12-20%2015:04:05&version=LIFE")]
    [InlineData("http://10.0.0.2:8080/", "http://10.0.0.2:8080/wp-admin/admin-ajax.php?action=life_weakup&user_login=&host_timestamp=2026-12-20%2015:04:05&version=LIFE")]
    [InlineData("", null)]
    [InlineData("ftp://example.org", null)]
    [InlineData("not a host", null)]
    public void The_ping_address_keeps_the_keys_in_order(string host, string? expected)
        => Assert.Equal(expected, StartupPing.Address(host, Start)?.AbsoluteUri);

    [Fact]
    public void A_second_manager_removes_itself()
    {
        var first = Boot();
        // Placed in the kept scene, where the first manager lives as well; one frame is enough for
        // the newcomer to be destroyed, and the active scene stays the panel.
        var go = new GameObject("Another", Host.Engine.KeptScene);
        go.AddComponent<SensorManager>();
        Host.RunFrame();

        Assert.Same(first, SensorManager.instance);
        Assert.True(go.IsDestroyed);
        Assert.Single(Host.Engine.FindComponents<SensorManager>());
        Assert.Equal(FlowScenes.SensorPanel, Host.Engine.ActiveSceneName);
    }
}
