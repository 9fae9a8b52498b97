/*
 * Drives the sensor panel as a user would, by clicks, typed text and dropped files, and checks
 * what its chart, cards and fields show. Most tests boot the application, act on the panel or the
 * manager, run frames so that the panel catches up, and then read controls by path. Samples travel
 * from a source through P.SensorQueueData into the chart, which drops none unless the score is not
 * a number. Many expected counts rest on one simulation line each 0.05 s and on a window of ten
 * lines that must fill before the first sample appears.
 */
using Lumora.Scenes;
using System.Numerics;
using Lumora.Engine;
using Lumora.Engine.Charts;
using Lumora.Engine.UI;

namespace Lumora.App.Tests.Sensors;

public sealed class PanelTests : SensorTest
{
    SensorMenuPanel Panel => Host.Get<SensorMenuPanel>(SensorPanelNames.SensorMenuPanel);
    LineChart Chart => Host.Get<LineChart>(SensorPanelNames.GraphRatio);
    /// <summary>
    /// Throws rather than giving zero when the chart has no such category, so a misnamed category
    /// cannot pass for an empty chart.
    /// </summary>
    int ChartPoints => Chart.GetCategory(SensorMenuPanel.ChartCategory)!.Count;

    void Click(string path) => Host.ClickOn(path);

    /// <summary>
    /// Sets the text and runs one frame, because the panel reacts to a changed field in its frame
    /// and not at the assignment. Callers can check the result at once.
    /// </summary>
    void Type(string fieldPath, string text)
    {
        var field = Host.Get<InputField>(fieldPath);
        field.Text = text;
        Host.RunFrame();
    }

    /// <summary>A stand-in game scene: the panel's start control has somewhere to go.</summary>
    void RegisterLife() => Host.Engine.Registry.Add("Life", s => s.CreateObject("Main Camera").AddComponent<Camera>());

    [Fact]
    public void The_simulation_switch_puts_each_sample_on_the_chart_in_the_frame_it_comes()
    {
        var m = Boot();
        Click(SensorPanelNames.BoxSimulation + "/" + SensorPanelNames.LabelToogleSimul);
        Assert.True(P.IsSimulation);
        Host.RunFrames(2);
        Assert.Equal("Selected", Host.Get<Animator>(SensorPanelNames.LabelToogleSimul).CurrentStateName);
        Assert.Equal("Normal", Host.Get<Animator>(SensorPanelNames.LabelToogleFile).CurrentStateName);

        // Ten lines fill the window; after that every line (one each 0.05 s) gives a sample, which
        // the chart takes in the frame it is published: no frame ends with a sample left waiting.
        Host.RunSeconds(1.2);
        // Twelve counts taken three frames apart give eleven neighbouring pairs, and at least ten
        // of them must grow by exactly one. The one pair allowed to differ leaves room for a line
        // that falls on the other side of a frame.
        var counts = new List<int>();
        for (int i = 0; i < 12; i++)
        {
            counts.Add(ChartPoints);
            for (int f = 0; f < 3; f++)
            {
                Host.RunFrame();
                Assert.Empty(P.SensorQueueData);
            }
        }
        Assert.True(counts.Zip(counts.Skip(1)).Count(p => p.Second == p.First + 1) >= 10, string.Join(",", counts));
        var line = Chart.GetCategory(SensorMenuPanel.ChartCategory)!;
        Assert.All(Enumerable.Range(0, line.Count), i => Assert.InRange(line.ValueAt(i), -1, 1));
        Assert.Equal(LinkState.Receiving, m.SimulationLink.State);
        Assert.Matches(@"^\d+\.\d lines/s, last \d+\.\d s ago$", Host.Get<UiText>("BoxSimulation/Health").Text);

        Click(SensorPanelNames.BoxSimulation + "/" + SensorPanelNames.LabelToogleSimul);
        Assert.False(P.IsSimulation);
        Host.RunFrame();
        Assert.Equal("Normal", Host.Get<Animator>(SensorPanelNames.LabelToogleSimul).CurrentStateName);
        Assert.Equal("Off", Host.Get<UiText>("BoxSimulation/Status").Text);
    }

    [Fact]
    public void The_simulation_says_when_its_trace_ended_and_plays_it_again_once_loop_is_switched_on()
    {
        var m = Boot();
        Assert.Equal("Loop: off", Host.Get<UiText>("BoxSimulation/LoopSimulation/Button Text").Text);
        Click(SensorPanelNames.BoxSimulation + "/" + SensorPanelNames.LabelToogleSimul);
        // 999 lines, one each 0.05 s.
        Host.RunSeconds(49);
        // 999 lines at 0.05 s last 49.95 s. After 49 s the trace is still playing, and the two
        // seconds run next carry it past its end.
        Assert.StartsWith("Simulation running: ", m.SimulationLink.Text);
        Host.RunSeconds(2);
        Assert.Equal((LinkState.Waiting, "Simulation ended: its 50 s trace played through. Loop plays it again"), (m.SimulationLink.State, m.SimulationLink.Text));
        Assert.Equal(m.SimulationLink.Text, Host.Get<UiText>("BoxSimulation/Status").Text);
        // The queue is used up here, so the lines counted further down can only come from a refill
        // made by the loop.
        Assert.Empty(P.SavedLogFile);

        Click(SensorPanelNames.BoxSimulation + "/" + SensorPanelNames.LoopSimulation);
        Host.RunSeconds(1);
        Assert.Equal("Loop: on", Host.Get<UiText>("BoxSimulation/LoopSimulation/Button Text").Text);
        Assert.Equal(LinkState.Receiving, m.SimulationLink.State);
        Assert.StartsWith("Simulation looping, pass 2: ", m.SimulationLink.Text);
        // One second at 0.05 s a line takes 20 of the 999 lines, which leaves 979; the range
        // allows one line either way.
        Assert.InRange(P.SavedLogFile.Count, 999 - 21, 999 - 19);
        // Drops the settings held in memory, so that the value read next has to come from the
        // file.
        AppSettings.ResetForTests();
        Assert.True(AppSettings.Current.LoopSimulation, "the choice is kept in the settings file");

        // Looping, the trace's end goes straight on into the next pass.
        Host.RunSeconds(50);
        // About 979 lines, or 49 s, of pass 2 were left, so these 50 s end roughly one second into
        // pass 3.
        Assert.StartsWith("Simulation looping, pass 3: ", m.SimulationLink.Text);
    }

    [Fact]
    public void A_lone_status_sits_level_with_the_dot_and_rises_above_it_when_health_shows()
    {
        Boot();
        // Reads centres in canvas coordinates, which makes the heights of different elements
        // comparable whatever their own anchors are.
        float Y(string name) => Host.Get<RectTransform>("BoxSimulation/" + name).CanvasRect.Center.Y;
        Host.RunFrame();
        Assert.Equal(Y(SensorPanelNames.ConnectIcon), Y("Status"), 0.5f);

        Click(SensorPanelNames.BoxSimulation + "/" + SensorPanelNames.LabelToogleSimul);
        Host.RunFrames(2);
        Assert.NotEqual("", Host.Get<UiText>("BoxSimulation/Health").Text);
        // The product of the two distances from the dot is negative only when they have opposite
        // signs: +8 and -8 give -64, while +8 and +3 give 24. The check therefore holds whichever
        // way the y axis points.
        Assert.True((Y("Status") - Y(SensorPanelNames.ConnectIcon)) * (Y("Health") - Y(SensorPanelNames.ConnectIcon)) < 0, "status and health on either side of the dot");
    }

    /// <summary>
    /// Each row holds the card, the name of its link, the status text and whether the card has to
    /// shorten that text. The link name must match exactly, since it both picks the link and starts
    /// the expected log line.
    /// </summary>
    public static TheoryData<string, string, string, bool> LongStatuses => new()
    {
        { SensorPanelNames.BoxSocket, "TCP", "Cannot connect to localhost:7492: Connection refused; retry 3 in 2 s", false },
        { SensorPanelNames.BoxFile, "File", "evening-session-2026-12-20-left.csv replayed (12000 lines); idle until stopped", false },
        { SensorPanelNames.BoxUSB, "Serial", "Cannot open port /tmp/lumora/ttyLUMORA-not-a-port: Access to the port '/tmp/lumora/ttyLUMORA-not-a-port' is denied.; retry 2 in 1 s", true },
    };

    [Theory]
    [MemberData(nameof(LongStatuses))]
    public void A_long_status_stays_inside_its_card_and_a_shortened_one_is_logged_whole(string box, string link, string text, bool shortened)
    {
        var m = Boot();
        using var log = Log.Capture();
        // Single throws when no link or more than one carries the name, so a mistyped row fails
        // here instead of testing the wrong card.
        var status = new[] { m.SocketLink, m.FileLink, m.SerialLink }.Single(l => l.Name == link);
        status.Set(LinkState.Problem, text);
        Host.RunFrame();

        var shown = Host.Get<UiText>(box + "/Status");
        Rect card = Host.Get<RectTransform>(box).CanvasRect, rect = shown.RectTransform.CanvasRect;
        // For upright rectangles, two opposite corners inside the card mean that the whole status
        // is inside.
        Assert.True(card.Contains(rect.Min) && card.Contains(rect.Max), $"{rect} outside {card}");
        Assert.InRange(shown.ContentSize.X, 1, rect.Width);
        Assert.InRange(shown.ContentSize.Y, 1, rect.Height);
        // Nothing of the row below (the address fields, the port list, the hint) is covered.
        foreach (var below in Host.Find(box)!.Transform.Children.Where(c => c.GameObject.Name is "Host" or SensorPanelNames.DropdownAvaliablePorts or "Hint"))
            Assert.False(rect.Overlaps(below.GameObject.GetComponent<RectTransform>()!.CanvasRect), below.GameObject.Name);
        Assert.Equal(shortened, shown.Truncated);
        // The log gets the full text only when the card cannot show it; a status that fits is
        // expected to leave no line.
        Assert.Equal(shortened ? 1 : 0, log.Count(x => x == $"{link}: {text}"));

        // The next retry's count changes only digits: the card shows it, the log is not written again.
        status.Set(LinkState.Problem, text.Replace("retry 2 in 1 s", "retry 3 in 2 s"));
        Host.RunFrame();
        // Counts by prefix and not by full text, so that a second line with other digits would be
        // found too.
        Assert.Equal(shortened ? 1 : 0, log.Count(x => x.StartsWith(link + ": ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Scores_are_clamped_and_a_score_that_is_not_a_number_is_left_out()
    {
        Boot();
        var t = new DateTime(2026, 12, 20, 15, 0, 0);
        // The index gives each score its own second, which lets the time check below tell which
        // samples were kept.
        foreach (var (s, i) in new[] { 99, -3, 0.25, double.NaN, -1 }.Select((s, i) => (s, i)))
            P.SensorQueueData.Enqueue(new SensorDataStruct.DataStruct { timestamp = t.AddSeconds(i), scores = s });

        // Called directly, with no frame run, so the samples go through exactly one update.
        Panel.UpdateChart();

        var line = Chart.GetCategory(SensorMenuPanel.ChartCategory)!;
        // 99 becomes 1, -3 becomes -1, 0.25 and -1 stay as they are, and the fourth score is
        // dropped: five samples give four points.
        Assert.Equal([1, -1, 0.25, -1], Enumerable.Range(0, line.Count).Select(line.ValueAt));
        // Point 3 is the fifth sample, at 4 s. Had the dropped score left its time behind, this
        // would read 3 s.
        Assert.Equal(t.AddSeconds(4), line.TimeAt(3));
        Assert.Empty(P.SensorQueueData);
    }

    [Fact]
    public void The_multiplier_takes_decimal_commas_and_marks_text_and_zero_it_ignores()
    {
        Boot();
        var field = SensorPanelNames.InputPointsMultiplier + "/" + SensorPanelNames.MultiplierField;
        Assert.Equal("0.3", Host.Get<InputField>(field).Text);
        using var log = Log.Capture();
        (bool Marked, string Caption) Shown() => (Host.Find("InputPointsMultiplier/MultiplierMark") != null, Host.Get<UiText>(SensorPanelNames.MultiplierLabel).Text);

        Type(field, "0,5");
        Assert.Equal(0.5, P.inputPointsMultiplier);
        Assert.Equal((false, "Score multiplier"), Shown());
        Type(field, "abc");
        // The bad text stays in the field for ten more frames, yet the log below must hold the
        // message once and not once a frame.
        Host.RunFrames(10);
        Assert.Equal(0.5, P.inputPointsMultiplier);
        Assert.Equal(1, log.Count(x => x == "Unable to parse 'abc'."));
        Assert.Equal((true, "Type a number, like 0.3"), Shown());
        Type(field, "0");
        // Zero parses as a number but is refused, so the last accepted value of 0.5 stays in
        // force.
        Assert.Equal(0.5, P.inputPointsMultiplier);
        Assert.Equal((true, "0 is not used; try 0.3"), Shown());
        Type(field, "-1.25");
        // Negative factors are accepted; zero is the only number refused in this test.
        Assert.Equal(-1.25, P.inputPointsMultiplier);
        Assert.Equal((false, "Score multiplier"), Shown());
    }

    [Fact]
    public void Coming_back_from_free_play_leaves_the_progress_alone_and_the_sources_and_their_log_running()
    {
        RegisterLife();
        var m = Boot();
        P.IsFile = true;
        m.ReadPath(WriteValues(200));
        Assert.True(FileOpened(m));
        m.ToogleSimulation();
        Host.RunSeconds(2);
        Assert.True(ChartPoints > 0);
        Assert.NotNull(LoggerManager.Instance!.LogFilePath);

        Click(SensorPanelNames.StartButton);
        Assert.Equal(LifeGame.LifeScene.Name, Host.Engine.ActiveSceneName);
        Assert.True(P.IsGameStarted);
        Host.RunFrames(5);
        // Called while the game runs, this leads back to the sensor panel, as the scene name
        // checked below shows.
        m.LoadLIFE();
        Host.RunFrame();

        Assert.Equal(FlowScenes.SensorPanel, Host.Engine.ActiveSceneName);
        Assert.False(P.IsGameStarted);
        // Free play is no mission: nothing is saved or marked, and what was running goes on.
        Assert.False(File.Exists(Path.Combine(Host.DataPath, LoggerManager.LoggerFilename)));
        // Takes the first mission of the first journey. The journeys are untyped lists, hence the
        // casts.
        var mission = (Mission)((System.Collections.IList)Game.Current!.JourneyMissions[0]!)[0]!;
        Assert.Equal("incomplete", mission.Status);
        Assert.Equal((true, true, true), (P.IsFile, P.IsSimulation, P.IsSensorStarted));
        Assert.NotNull(LoggerManager.Instance.LoggerDataStream);
        // The simulation's trace goes on where it was (it once lost its queue and said it had ended),
        // and so does the chart: a point within the first two samples, no refilling of the windows.
        Assert.StartsWith("Simulation running: ", m.SimulationLink.Text);
        int queued = P.SavedLogFile.Count;
        // Two seconds of simulation before the game take about 40 lines and the few frames after
        // them a little more, so well over 900 must be left. A restarted trace would have nearly
        // all 999, and a lost queue none.
        Assert.InRange(queued, 999 - 60, 999 - 30);
        // This is time for about two lines. Refilling a window of ten would take 0.5 s, so a point
        // on the chart by now means the windows were kept.
        Host.RunSeconds(0.12);
        Assert.True(ChartPoints > 0);
        Host.RunSeconds(1);
        Assert.StartsWith("Simulation running: ", m.SimulationLink.Text);
        // 0.12 s and 1 s together make 1.12 s, or about 22 lines at 0.05 s each. The range of 20
        // to 25 shows that the trace went on at its usual pace.
        Assert.InRange(P.SavedLogFile.Count, queued - 25, queued - 20);
    }

    (string Score, string Ratio, string Samples) Readouts()
        => (Host.Get<UiText>("ScoreValue").Text, Host.Get<UiText>("RatioValue").Text, Host.Get<UiText>("SamplesValue").Text);

    [Fact]
    public void A_source_switched_on_after_another_starts_a_clean_chart_and_counts_from_zero()
    {
        var m = Boot();
        m.ToogleSimulation();
        Host.RunSeconds(2);
        Assert.True(ChartPoints > 10);
        m.ToogleSimulation();
        Host.RunFrame();
        // Remembered while no source runs, as the measure for whether the next source clears the
        // chart.
        int kept = ChartPoints;
        Assert.True(kept > 10, "stopping alone keeps the picture");

        m.ReadPath(WriteValues(200));
        // The file is checked on its reading thread; the source starts once it has been.
        Assert.True(FramesUntil(() => P.IsFile));
        Host.RunFrame();
        Assert.True(ChartPoints < kept, "the old line is gone once the file plays");
        Host.RunSeconds(1);
        // Every sample on the chart is the file's: the first ten of its lines only fill the window.
        long taken = m.Recording!.Taken;
        // The readout must agree with the recording's own count, so the simulation's samples are
        // not carried over.
        Assert.Equal(taken.ToString(System.Globalization.CultureInfo.InvariantCulture), Readouts().Samples);
        Assert.Equal(taken - 10, ChartPoints);

        // A second source beside a running one joins its session: nothing is cleared.
        int before = ChartPoints;
        // The file is still playing, so the chart may grow during this frame; only a drop in
        // points would mean it was cleared.
        m.ToogleSocket();
        Host.RunFrame();
        Assert.True(ChartPoints >= before);
        m.ToogleSocket();
    }

    string WriteValues(int n)
    {
        // Writes a heading and n values that climb by 0.01 from 95, so 200 values end at 96.99.
        // The invariant culture keeps the decimal point on machines that would write a comma. The
        // name is fixed, so a second call in one test replaces the first file.
        var path = Path.Combine(Host.DataPath, "values.txt");
        File.WriteAllLines(path, ["VALUE", .. Enumerable.Range(0, n).Select(i => (95 + i * 0.01).ToString(System.Globalization.CultureInfo.InvariantCulture))]);
        return path;
    }

    [Fact]
    public void For_the_dam_game_only_the_socket_box_is_left()
    {
        var m = Boot();
        m.LoadDAM();
        Host.RunFrame();

        // Each box is compared with this list, so the loop checks both that the socket box is
        // present and that the others are absent.
        string[] shown = [SensorPanelNames.BoxSocket];
        foreach (var box in new[] { SensorPanelNames.BoxSimulation, SensorPanelNames.BoxFile, SensorPanelNames.BoxUSB, SensorPanelNames.BoxSocket, SensorPanelNames.BoxToogleBL, SensorPanelNames.BoxToogleWifi, SensorPanelNames.BoxToogleSites, SensorPanelNames.InputPointsMultiplier })
            Assert.Equal(shown.Contains(box), Host.Find(box) != null);
        Assert.Equal("Start Dam", Host.Get<UiText>("StartButton/Button Text").Text);
    }

    [Fact]
    public void On_the_desktop_the_android_boxes_are_hidden_and_sites_show_with_a_device_link()
    {
        var m = Boot();
        Assert.Null(Host.Find(SensorPanelNames.BoxToogleBL));
        Assert.Null(Host.Find(SensorPanelNames.BoxToogleWifi));
        Assert.Null(Host.Find(SensorPanelNames.BoxToogleSites));
        Assert.NotNull(Host.Find(SensorPanelNames.BoxSocket));
        // Sets the flag alone, without opening a port: the panel decides from this state, on its
        // next frame, whether the sites are shown.
        P.IsUSB = true;
        Host.RunFrame();
        Assert.NotNull(Host.Find(SensorPanelNames.BoxToogleSites));
    }

    [Fact]
    public void Starting_a_game_this_build_lacks_shows_a_status_and_stays()
    {
        Boot();
        // Names a game directly that no scene is registered for, so the start click has to meet
        // the missing scene itself.
        P.CurrentGameSceneName = "Nowhere";
        Click(SensorPanelNames.StartButton);
        Host.RunFrame();
        Assert.Equal(FlowScenes.SensorPanel, Host.Engine.ActiveSceneName);
        Assert.False(P.IsGameStarted);
        Assert.Equal("No such game scene: \"Nowhere\"", Host.Get<UiText>(SensorPanelNames.GameStatus).Text);
    }

    [Fact]
    public void The_chosen_port_and_the_tcp_address_are_saved_and_come_back()
    {
        WriteSettings(s => s.SerialPort = "/dev/ttyLUMORA0");
        Boot();
        Assert.Equal("/dev/ttyLUMORA0", P.COMPORT);
        var panel = Panel;
        // The saved port stands last in the list and is offered even though it need not exist on
        // the machine running the test.
        Assert.Equal("/dev/ttyLUMORA0", panel.StringAvaliablePorts[^1]);

        Host.Get<InputField>("BoxSocket/Host").Text = "10.0.0.7";
        Host.Get<InputField>("BoxSocket/Port").Text = "7500";
        // Applies both fields in one call; the running TCP control gets the address at once, and
        // the settings file gets it as well.
        panel.ApplyTcpAddress();
        Assert.Equal(("10.0.0.7", 7500), (SensorManager.instance!.tCPControl!.IPAddress, SensorManager.instance.tCPControl.Port));

        AppSettings.ResetForTests();
        var back = AppSettings.Current;
        Assert.Equal(("10.0.0.7", 7500, "/dev/ttyLUMORA0"), (back.TcpHost, back.TcpPort, back.SerialPort));

        // A port that is no number is put back.
        Host.Get<InputField>("BoxSocket/Port").Text = "x";
        panel.ApplyTcpAddress();
        // The field returns to 7500, the last port that was accepted.
        Assert.Equal("7500", Host.Get<InputField>("BoxSocket/Port").Text);
    }

    [Fact]
    public void A_file_dropped_on_the_window_replays()
    {
        var m = Boot();
        Host.Input.Drop(WriteValues(30));
        // The file is checked on its reading thread, so the source starts some frames after the
        // drop and the test has to wait for it.
        Assert.True(FramesUntil(() => P.IsFile));
        Host.RunFrame();
        // One of 30 lines is about 3 %, so a single digit is enough for the pattern; the wording
        // is also singular for one line.
        Assert.Matches(@"^Replaying values\.txt: 1 line, \d%$", Host.Get<UiText>("BoxFile/Status").Text);
    }

    [Fact]
    public void The_panel_opened_on_its_own_starts_the_application_and_replays_the_file_given_at_start()
    {
        // Asked for before any scene is loaded and without Boot. The request has to wait until the
        // panel opens and the manager exists.
        SensorManager.ReplayWhenPanelOpens(WriteValues(40));
        Host.Load("SensorPanel");
        Assert.True(FramesUntil(() => P.IsFile));
        Host.RunSeconds(1);
        // One second gives about 20 lines, with a few more or less for the frames around the
        // start. The file's 40 lines keep it from ending within that time.
        Assert.InRange(SensorManager.instance!.Recording!.Taken, 19, 23);
        Assert.NotNull(SensorManager.instance);
        Assert.Equal(FlowScenes.SensorPanel, Host.Engine.ActiveSceneName);
        // The panel scene starts the application while it is itself open, and that must not leave
        // a second panel behind.
        Assert.Single(Host.Engine.FindComponents<SensorMenuPanel>());
        Click(SensorPanelNames.BoxSimulation + "/" + SensorPanelNames.LabelToogleSimul);
        Assert.True(P.IsSimulation);
    }

    [Fact]
    public void The_simulation_asked_for_at_start_runs_once_the_panel_opens_and_a_second_opening_leaves_it_alone()
    {
        SensorManager.SimulateWhenPanelOpens();
        Host.Load("SensorPanel");
        Assert.True(FramesUntil(() => P.IsSimulation));
        Host.RunSeconds(1);
        // The pattern accepts 960 to 999 lines left; after one second about 979 are expected.
        Assert.Matches(@"^Simulation running: 9[6-9]\d of 999 lines left$", Host.Get<UiText>("BoxSimulation/Status").Text);
        Click(SensorPanelNames.BoxSimulation + "/" + SensorPanelNames.LabelToogleSimul);
        Assert.False(P.IsSimulation);
        // The request was used up by the first opening. If it were still held, this second load
        // would switch the simulation on again.
        Host.Load("SensorPanel");
        Host.RunFrames(5);
        Assert.False(P.IsSimulation);
    }
}
