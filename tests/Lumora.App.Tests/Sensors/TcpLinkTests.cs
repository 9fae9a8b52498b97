/*
 * Drives the socket sensor link end to end against FakeTool, a loopback server that sends records
 * every 50 ms or stays silent. Tests boot a manager with the tool's port, toggle the socket on,
 * then run frames until a phase, a status text or a parsed value shows up, because connecting and
 * receiving happen on a separate thread. The checks cover values, retries, thread ends and logged
 * rows. The last tests skip the network and feed text straight to TCPControl.HandleChunk, reading
 * the resulting line back with Read.
 */
using System.Globalization;
using Lumora.Engine;

namespace Lumora.App.Tests.Sensors;

public sealed class TcpLinkTests : SensorTest
{
    /// <summary>
    /// One record as the tool sends it: ratio 98.5, build trigger 1, water trigger 0, town pavement
    /// 2, each as a quoted number in that order.
    /// </summary>
    const string FourValues = "[\"98.5\",\"1\",\"0\",\"2\"]";

    /// <summary>
    /// The address is written to the settings before Boot, so the manager comes up already aimed at
    /// the given loopback port.
    /// </summary>
    SensorManager BootWith(int port)
    {
        WriteSettings(s => { s.TcpHost = "127.0.0.1"; s.TcpPort = port; });
        return Boot();
    }

    [Fact]
    public void Tool_values_reach_ratio_and_dam_controls_and_stop_says_goodbye()
    {
        using var tool = new FakeTool(FourValues);
        var m = BootWith(tool.Port);

        m.ToogleSocket();

        Assert.True(FramesUntil(() => P.Ratio == 98.5 && P.BuildTrigger == 1 && P.TownPavement == 2));
        Assert.Equal(0, P.WaterTrigger);
        Assert.Equal(LinkState.Receiving, m.SocketLink.State);
        Assert.Equal($"Connected to 127.0.0.1:{tool.Port}", m.SocketLink.Text);

        m.ToogleSocket();

        Assert.False(P.IsSocket);
        // HungUp is set by the tool's own read loop once that loop has ended, hence the polling.
        // Only then are the received bytes complete, so the next check can demand exactly the 11
        // bytes of the goodbye.
        Assert.True(Eventually(() => tool.Clients[0].HungUp));
        Assert.Equal("!disconnect"u8.ToArray(), tool.Clients[0].Bytes);
        Assert.True(m.tCPControl!.WaitForThreadEnd(TimeSpan.FromSeconds(3)));
    }

    /// <summary>
    /// With null the tool accepts but sends nothing, so the receive thread sits in a blocking read
    /// that only the close can end. With a payload the close arrives while records are streaming
    /// in.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(FourValues)]
    public void Closing_ends_the_receive_thread_even_when_the_tool_never_sends(string? payload)
    {
        using var tool = new FakeTool(payload);
        var m = BootWith(tool.Port);
        var tcp = m.tCPControl!;
        // The receive thread reports into the capture that was current when it started.
        using var log = Log.Capture();
        m.ToogleSocket();
        Assert.True(FramesUntil(() => tcp.Phase == TCPControl.LinkPhase.Connected));
        // The thread is taken before the close, so the Join below waits for the very thread that
        // served this connection.
        var thread = tcp.clientReceiveThread!;

        tcp.CloseConnection();

        Assert.True(thread.Join(TimeSpan.FromSeconds(3)), "the receive thread is still blocked in a read");
        Assert.True(Eventually(() => tool.Clients[0].HungUp));
        Assert.Equal("!disconnect", tool.Clients[0].Text);
        Assert.Equal(1, log.Count(x => x == "Disconnected from server"));
    }

    [Fact]
    public void A_refused_port_is_reported_once_per_try_and_switching_off_ends_the_tries()
    {
        int port = FakeTool.RefusedPort();
        var m = BootWith(port);
        var tcp = m.tCPControl!;
        using var log = Log.Capture();

        m.ToogleSocket();
        Assert.True(FramesUntil(() => m.SocketLink.State == LinkState.Problem));

        // The first failed try logs one exception line and the second brings the count to two, so
        // the count doubles as the number of tries made.
        Assert.Equal(1, log.Count(x => x.StartsWith("Socket exception: ", StringComparison.Ordinal)));
        Assert.Equal("", tcp.Read());
        Assert.StartsWith($"Cannot connect to 127.0.0.1:{port}: ", m.SocketLink.Text);
        Assert.EndsWith("; retry 1 in 0.5 s", m.SocketLink.Text);
        Assert.True(FramesUntil(() => m.SocketLink.Text.EndsWith("; retry 2 in 1 s", StringComparison.Ordinal)), m.SocketLink.Text);
        // No sensor to switch on here: the signal card asks for the tool and its address.
        Assert.Equal((SignalWords.None, "start the desktop tool, then check the host and port"), (m.SignalNow().Word, m.SignalNow().Advice));
        Assert.Equal(2, log.Count(x => x.StartsWith("Socket exception: ", StringComparison.Ordinal)));

        m.ToogleSocket();
        // Three seconds is longer than the 1 s wait last announced, so a retry left pending would
        // have had its turn; the exception count must stay at 2.
        Host.RunSeconds(3);

        Assert.Equal(LinkState.Off, m.SocketLink.State);
        Assert.Equal(2, log.Count(x => x.StartsWith("Socket exception: ", StringComparison.Ordinal)));
        // Each start opens a sample log (and closes the last); one that got no row is removed as it closes.
        for (int i = 0; i < 3; i++, Clock.Advance(TimeSpan.FromSeconds(1)))
        {
            m.ToogleSocket();
            m.ToogleSocket();
        }
        // Switching off leaves the last start's log open, so one file is still there. Closing it
        // without a row then removes that one too.
        Assert.Single(Directory.GetFiles(Host.DataPath, "GAME_*.csv"));
        LoggerManager.Instance!.CloseLogFile();
        Assert.Empty(Directory.GetFiles(Host.DataPath, "GAME_*.csv"));
        Assert.True(tcp.WaitForThreadEnd(TimeSpan.FromSeconds(3)));
    }

    [Fact]
    public void A_lost_link_feeds_no_more_samples_and_comes_back_by_itself_when_the_tool_does()
    {
        var tool = new FakeTool(FourValues);
        // The port is read while the tool still listens, because the second tool below must come
        // back on the same one.
        int port = tool.Port;
        var m = BootWith(port);
        using var log = Log.Capture();
        m.ToogleSocket();
        Assert.True(FramesUntil(() => P.Ratio == 98.5));

        // Disposing closes the client and stops the listener, so the link drops and the reconnect
        // tries that follow fail as well.
        tool.Dispose();

        Assert.True(FramesUntil(() => m.SocketLink.Text == "Disconnected from server; retry 1 in 0.5 s"), m.SocketLink.Text);
        Assert.Equal(1, log.Count(x => x == "Disconnected from server"));
        // The sample count is frozen here and compared after the waits of 0.5 s and 1 s have
        // passed, which shows that the last received line is not fed again while the link is down.
        int before = P.dataCounts;
        Host.RunSeconds(2);
        Assert.True(FramesUntil(() => m.SocketLink.Text.EndsWith("; retry 3 in 2 s", StringComparison.Ordinal)), m.SocketLink.Text);
        Assert.Equal(before, P.dataCounts);
        Assert.Equal(LinkState.Problem, m.SocketLink.State);
        Assert.True(P.IsSocket);

        // The new tool sends 97 instead of 98.5, so the ratio can only change through data
        // received after the reconnect.
        using var back = new FakeTool("[\"97\",\"1\",\"0\",\"3\"]", port);

        // The limit is raised to 10 seconds because the wait between tries has already grown to 2
        // s.
        Assert.True(FramesUntil(() => P.Ratio == 97, seconds: 10), m.SocketLink.Text);
        Assert.True(FramesUntil(() => m.SocketLink.State == LinkState.Receiving));
        Assert.Equal($"Connected to 127.0.0.1:{port}", m.SocketLink.Text);
        m.ToogleSocket();
        Assert.Equal(LinkState.Off, m.SocketLink.State);
    }

    [Fact]
    public void Many_records_in_one_send_give_whole_records_only()
    {
        // Fifty records a send, each a run of four: a line that starts inside a record breaks the run.
        var payload = string.Concat(Enumerable.Range(100, 50).Select(k => $"[\"{k}\",\"{k + 1}\",\"{k + 2}\",\"{k + 3}\"]"));
        using var tool = new FakeTool(payload);
        var m = BootWith(tool.Port);
        var tcp = m.tCPControl!;
        m.ToogleSocket();
        var seen = new HashSet<string>();
        var broken = new List<string>();

        Assert.True(FramesUntil(() =>
        {
            var line = tcp.Read();
            // The text before the first bar is the time stamp. It is cut off so that the same
            // record read at two times counts once.
            if (line.Length > 0 && seen.Add(line[line.IndexOf('|')..]))
            {
                var v = line.Split('|').Skip(1).Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray();
                // A line starting two values into record 100 would read 102, 103, 101, 102 and
                // fail on its third value. The first value must also be one of the 50 starts, 100
                // to 149.
                if (v[1] != v[0] + 1 || v[2] != v[0] + 2 || v[3] != v[0] + 3 || v[0] is < 100 or > 149) broken.Add(line);
            }
            // Which records are caught depends on timing, so the wait ends at 8 different ones or
            // after 60 received lines, whichever comes first.
            return seen.Count >= 8 || tcp.ReceivedLines >= 60;
        }, seconds: 10));

        Assert.Empty(broken);
    }

    /// <summary>
    /// Skips the header row and takes the sixth column, the ratio, as text. The log must be closed
    /// first so that its rows are in the file.
    /// </summary>
    static string[] LoggedRatios(string path)
        => File.ReadAllLines(path).Skip(1).Select(r => r.Split(',')[5]).ToArray();

    [Fact]
    public void A_silent_peer_logs_no_rows_and_a_batch_logs_each_record_once()
    {
        using var tool = new FakeTool();
        var m = BootWith(tool.Port);
        m.ToogleSocket();
        // The client can see the connection as made before the tool has accepted it, so the test
        // also waits for the entry that Clients[0] needs below.
        Assert.True(FramesUntil(() => m.tCPControl!.Phase == TCPControl.LinkPhase.Connected && tool.Clients.Count == 1));
        var log = LoggerManager.Instance!.LogFilePath!;

        // Connected and silent: nothing came, so nothing is logged.
        Host.RunSeconds(5);
        Assert.Equal(0, LoggerManager.Instance.LoggerDataStream!.Rows);

        // Fifty records in one send, then silence: the parser's window takes the first ten, each
        // of the forty others is one row, in order, and no row follows.
        var batch = string.Concat(Enumerable.Range(1, 50).Select(k => $"[\"{k}\",\"0\",\"0\",\"0\"]"));
        tool.Clients[0].Tcp.GetStream().Write(System.Text.Encoding.ASCII.GetBytes(batch));
        Assert.True(FramesUntil(() => m.tCPControl!.ReceivedLines == 50));
        Host.RunSeconds(5);
        m.ToogleSocket();
        LoggerManager.Instance.CloseLogFile();

        // 50 records less the 10 that fill the window leaves 40 rows, with ratios 11 to 50.
        Assert.Equal(Enumerable.Range(11, 40).Select(k => k.ToString(CultureInfo.InvariantCulture)), LoggedRatios(log));
        Assert.Equal(0, m.SocketLink.Health.Held);
    }

    [Fact]
    public void A_megabyte_of_noise_and_a_reset_end_the_link_with_a_report_and_change_nothing()
    {
        using var tool = new FakeTool();
        var m = BootWith(tool.Port);
        var tcp = m.tCPControl!;
        using var log = Log.Capture();
        m.ToogleSocket();
        Assert.True(FramesUntil(() => tcp.Phase == TCPControl.LinkPhase.Connected && tool.Clients.Count == 1));
        var random = new Random(7);
        var noise = new byte[1 << 20];
        // The alphabet has quotes, commas and brackets but no digits, so the noise looks like
        // records in places yet can never hold four quoted numbers.
        const string alphabet = "abcdefgh ,.;:[]{}\n\"xyz";
        for (int i = 0; i < noise.Length; i++) noise[i] = (byte)alphabet[random.Next(alphabet.Length)];

        // A reset makes the client's read fail instead of reporting an orderly end, so the link
        // reports an exception and "Connection lost" rather than "Disconnected from server".
        FakeTool.SendAndReset(tool.Clients[0], noise);

        Assert.True(FramesUntil(() => tcp.Phase == TCPControl.LinkPhase.Disconnected, seconds: 20));
        Assert.True(tcp.WaitForThreadEnd(TimeSpan.FromSeconds(5)));
        Assert.Equal("", tcp.Read());
        Assert.Equal(1, log.Count(x => x.StartsWith("Socket exception: ", StringComparison.Ordinal)));
        Assert.True(FramesUntil(() => m.SocketLink.Text.StartsWith("Connection lost: ", StringComparison.Ordinal)));
        Assert.Equal(0, P.dataCounts);
    }

    [Fact]
    public void Reconnecting_leaves_no_receive_thread_behind()
    {
        using var tool = new FakeTool(FourValues);
        var m = BootWith(tool.Port);
        var tcp = m.tCPControl!;
        var threads = new List<Thread>();

        for (int i = 0; i < 3; i++)
        {
            m.ToogleSocket();
            Assert.True(FramesUntil(() => tcp.Phase == TCPControl.LinkPhase.Connected));
            threads.Add(tcp.clientReceiveThread!);
            m.ToogleSocket();
        }
        // A second connect without a close replaces the first connection and its thread.
        m.ToogleSocket();
        Assert.True(FramesUntil(() => tcp.Phase == TCPControl.LinkPhase.Connected));
        threads.Add(tcp.clientReceiveThread!);
        tcp.ConnectToTcpServer();
        // The phase may still read Connected from the fourth connection, so the wait also asks for
        // a different thread object.
        Assert.True(FramesUntil(() => tcp.Phase == TCPControl.LinkPhase.Connected && tcp.clientReceiveThread != threads[^1]));

        Assert.All(threads, t => Assert.True(t.Join(TimeSpan.FromSeconds(3))));
        // Three on-off rounds, one more start and the direct connect make five clients. The first
        // four must be hung up, while the fifth still has a live thread.
        Assert.Equal(5, tool.Clients.Count);
        Assert.True(Eventually(() => tool.Clients.Take(4).All(c => c.HungUp)));
        Assert.True(tcp.clientReceiveThread!.IsAlive);
    }

    [Fact]
    public void Stopping_the_simulation_also_ends_the_socket_routine_but_not_its_flag()
    {
        using var tool = new FakeTool(FourValues);
        var m = BootWith(tool.Port);
        m.ToogleSocket();
        Assert.True(FramesUntil(() => P.Ratio == 98.5));

        m.ToogleSimulation();
        Host.RunFrames(10);
        // Starting the simulation leaves the socket routine running; it is the second toggle,
        // which stops the simulation, that ends both routines.
        Assert.False(m.routineSocket!.IsDone);
        m.ToogleSimulation();
        Host.RunFrames(10);

        Assert.False(P.IsSensorStarted);
        Assert.True(P.IsSocket);
        Assert.True(m.routineSocket.IsDone);
        Assert.True(m.routineSimulation!.IsDone);
    }

    /// <summary>
    /// A null tail means the chunk must leave the previous line as it was. 1e39 is a valid double
    /// but lies beyond the largest float, about 3.4e38, and is refused like an empty text or
    /// Infinity.
    /// </summary>
    [Theory]
    [InlineData("[\"98.5\",\"1\",\"0\",\"2\"]", "en-US", "|98.5|1|0|2")]
    [InlineData("\"98.5\",\"1\",\"0\",\"2\",\"7\"", "en-US", "|98.5|1|0|2")]
    [InlineData("[\"98.5\",\"1\",\"0\",\"2\"]", "fr-FR", "|98.5|1|0|2")]
    [InlineData("[\"98.5\",\"1\",\"0\",\"2\"]", "fa-IR", "|98.5|1|0|2")]
    [InlineData("[\"98.5\",\"1\",\"0\"]", "en-US", null)]
    [InlineData("{\"ratio\":\"98.5\",\"build\":\"1\",\"water\":\"0\",\"town\":\"2\"}", "en-US", null)]
    [InlineData("98.5,1,0,2", "en-US", null)]
    [InlineData("[\"98.5\",\"1\",\"0\",\"2", "en-US", null)]
    [InlineData("[\"\",\"1\",\"0\",\"2\"]", "en-US", null)]
    [InlineData("[\"nan\",\"1\",\"0\",\"2\"]", "en-US", null)]
    [InlineData("[\"98.5\",\"Infinity\",\"0\",\"2\"]", "en-US", null)]
    [InlineData("[\"98.5\",\"1\",\"0\",\"1e39\"]", "en-US", null)]
    // several records in one read: the newest complete one, not a mix that starts inside one
    [InlineData("\"7\",\"8\"][\"97\",\"1\",\"0\",\"2\"][\"98.5\",\"1\",\"0\",\"2\"][\"99\",\"1", "en-US", "|98.5|1|0|2")]
    public void Only_four_quoted_numbers_make_a_new_line(string chunk, string culture, string? expectedTail)
    {
        using var _ = Culture(culture);
        var tcp = new TCPControl();
        // A good record goes in first, so a refused chunk is told apart by the line still ending
        // in 1, 2, 3, 4.
        tcp.HandleChunk("[\"1\",\"2\",\"3\",\"4\"]");
        var before = tcp.Read();

        tcp.HandleChunk(chunk);

        if (expectedTail == null) Assert.Equal(before, tcp.Read());
        else
        {
            var line = tcp.Read();
            Assert.EndsWith(expectedTail, line);
            // The stamp comes from the pinned clock, so it can be compared exactly with the start
            // time.
            Assert.Equal(AppProtocol.JavascriptTimestamp(Start), long.Parse(line.Split('|')[0], CultureInfo.InvariantCulture));
            // The parser reads the line back as the tool's values.
            var p = new AppProtocol();
            p.SetBioeraProtocol(line);
            Assert.Equal(98.5, p.Ratio);
            Assert.Equal(2f, p.TownPavement);
        }
    }

    [Fact]
    public void A_record_cut_between_two_reads_is_joined()
    {
        var tcp = new TCPControl();
        // The whole record is available at once, while the cut piece "98 waits for the next chunk,
        // whose .5" completes it to 98.5.
        tcp.HandleChunk("[\"1\",\"2\",\"3\",\"4\"][\"98");
        Assert.EndsWith("|1|2|3|4", tcp.Read());
        tcp.HandleChunk(".5\",\"1\",\"0\",\"2\"]");
        Assert.EndsWith("|98.5|1|0|2", tcp.Read());
        // A partial record longer than any record is dropped rather than kept growing.
        tcp.HandleChunk("[" + new string('"', TCPControl.MaxCarry + 1));
        // The end of the dropped record must not pass for a record of its own, though it holds
        // four quoted numbers, so the line before it stays.
        tcp.HandleChunk("\"5\",\"6\",\"7\",\"8\"]");
        Assert.EndsWith("|98.5|1|0|2", tcp.Read());
    }

    [Fact]
    public void Sending_without_a_connection_reports_nothing()
    {
        var tcp = new TCPControl();
        using var log = Log.Capture();
        Assert.False(tcp.SendMessage("!disconnect"));
        tcp.CloseConnection();
        Assert.Empty(log.Entries);
    }
}
