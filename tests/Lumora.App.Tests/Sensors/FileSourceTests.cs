/*
 * Tests replaying recorded files as a sensor source: which files are accepted, how a line of a
 * file becomes a parser line, the pace of twenty lines a second, and what the user reads in the
 * link's status. A typical test boots the manager, hands a path to ReadPath or to the picker,
 * waits for FileOpened, then runs the host for simulated time before it looks at the parser P, the
 * link text or the new sample log. A replay records a log of its own, so tests that read rows back
 * stop the file and close that log first.
 */
using System.Globalization;
using Lumora.Engine;

namespace Lumora.App.Tests.Sensors;

public sealed class FileSourceTests : SensorTest
{
    string WriteFile(string name, string text)
    {
        var path = Path.Combine(Host.DataPath, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Drops the heading line, so index 0 is the first published row.
    /// </summary>
    static string[] CsvRows(string path) => File.ReadAllLines(path).Skip(1).ToArray();

    /// <summary>
    /// Cells 3 and 4 are the RED and IR columns of a sample log; the log writes a decimal point
    /// whatever the culture, hence the invariant parse.
    /// </summary>
    static (double Red, double Ir) RedIr(string row)
    {
        var f = row.Split(',');
        return (double.Parse(f[3], CultureInfo.InvariantCulture), double.Parse(f[4], CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_sample_log_of_the_records_manager_replays_its_red_and_infrared()
    {
        var m = Boot();
        // Record a session of device lines into a sample log.
        m.StartProtocol();
        // Kept now because the same property names the replay's log later on.
        var first = LoggerManager.Instance!.LogFilePath!;
        // Red differs on every line, so a lost, doubled or shifted row shows: i = 12 gives red
        // 1084 and infrared 2006.
        for (int i = 0; i < 40; i++, Clock.Advance(TimeSpan.FromMilliseconds(50)))
            P.SetProtocol($"{i}|{1000 + 7 * i}|{2000 + 3 * (i % 5)}|0|0|0|0|0|0");
        LoggerManager.Instance.CloseLogFile();
        var recorded = CsvRows(first).Select(RedIr).ToArray();
        // Forty lines went in, but the first ten only fill the filter's window, which leaves
        // thirty rows.
        Assert.Equal(30, recorded.Length);

        // Log names carry the time, so the clock must move on for the replay to get a name of its
        // own.
        Clock.Advance(TimeSpan.FromMinutes(1));
        P.Clear();
        m.ReadPath(first);
        Assert.True(FileOpened(m));
        var replay = LoggerManager.Instance.LogFilePath!;
        Assert.NotEqual(first, replay);
        Assert.True(P.IsFile);
        Assert.StartsWith($"Replaying {Path.GetFileName(first)}: 1 line, ", m.FileLink.Text);

        // Thirty lines at 0.05 s each take 1.5 s; the extra 0.2 s lets the replay reach its idle
        // state.
        Host.RunSeconds(30 * 0.05 + 0.2);
        Assert.Equal($"{Path.GetFileName(first)} replayed (30 lines); idle until stopped", m.FileLink.Text);
        m.StopFile();
        LoggerManager.Instance.CloseLogFile();

        // The replay publishes from its eleventh line on, each with the recorded readings.
        var replayed = CsvRows(replay).Select(RedIr).ToArray();
        // The window fills anew during the replay, so its first row matches the recorded row at
        // index 10, and twenty rows remain of thirty.
        Assert.Equal(recorded.Skip(10), replayed);
        Assert.Equal(30, m.FileLink.Health.Total);
    }

    [Fact]
    public void A_desktop_tools_log_replays_its_received_ratio_not_light_readings_of_zero()
    {
        var m = Boot();
        // A desktop tool's rows: RED and IR 0, RATIO and LOWPASS the received ratio, SCORES its score.
        long t0 = 1_764_579_600_000;
        // The ratio climbs by 0.25, a step a double holds exactly, so the rows can be compared
        // below without a tolerance.
        var rows = Enumerable.Range(0, 30).Select(i =>
        {
            string ratio = (98 + 0.25 * i).ToString(CultureInfo.InvariantCulture);
            return $"2026/12/01 09:00:00.000,{t0 + 50 * i},50,0,0,{ratio},{ratio},0.5,0,0,{ratio},{ratio}";
        });
        var log = WriteFile("GAME_2026-12-01--09_00_00.csv", LoggerManager.LogHeader + "\n" + string.Join("\n", rows) + "\n");
        m.ReadPath(log);
        Assert.True(FileOpened(m));
        var replay = LoggerManager.Instance!.LogFilePath!;
        Host.RunSeconds(30 * 0.05 + 0.2);
        m.StopFile();
        LoggerManager.Instance.CloseLogFile();

        // Fed as the tool's lines, each row keeps the recorded ratio in RATIO and LOWPASS with no
        // readings beside it (before, IR carried the ratio and every score was the alert 99); the
        // filter's window publishes from the eleventh line on.
        var replayed = CsvRows(replay).Select(r => r.Split(',')).ToArray();
        Assert.Equal(20, replayed.Length);
        for (int i = 0; i < 20; i++)
        {
            double ratio = 98 + 0.25 * (i + 10);
            Assert.Equal((0.0, 0.0, ratio, ratio), (double.Parse(replayed[i][3], CultureInfo.InvariantCulture), double.Parse(replayed[i][4], CultureInfo.InvariantCulture),
                double.Parse(replayed[i][5], CultureInfo.InvariantCulture), double.Parse(replayed[i][11], CultureInfo.InvariantCulture)));
        }
        Assert.InRange(P.InputProgress, -1f, 1f);
    }

    /// <summary>
    /// With three cells or more, the two time columns go and the rest is joined with bars. Two
    /// cells leave nothing to replay. A lone cell, even an empty one, is repeated ten times after a
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("2026/12/20 03:04:05.123,1703001234567,50,1000,2000,100,99,0,0.1,0,98,97", "50|1000|2000|100|99|0|0.1|0|98|97")]
    [InlineData("a,b", "")]
    [InlineData("a,b,c", "c")]
    [InlineData("98.5", "0|98.5|98.5|98.5|98.5|98.5|98.5|98.5|98.5|98.5|98.5")]
    [InlineData("", "0||||||||||")]
    public void Each_recorded_line_becomes_one_parser_line(string line, string expected)
        => Assert.Equal(expected, SensorManager.ReplayLine(line));

    [Fact]
    public void Single_values_replay_as_bioera_lines_and_a_small_timediff_stays_a_device_row()
    {
        var m = Boot();
        m.ReadPath(WriteFile("values.txt", "VALUE\n98.5\n"));
        Assert.True(FileOpened(m));
        Host.RunSeconds(0.2);
        Assert.Equal(98.5, P.Ratio);
        Assert.Equal(98.5, P.BuildTrigger);
        Assert.Equal(98.5, P.WaterTrigger);
        Assert.Equal(98.5f, P.TownPavement);

        // TIMEDIFF 0.5 ms: the row still carries red 1000 and infrared 2000, not a ratio of 1000.
        m.ReadPath(WriteFile("fast.csv", "HEADER\nx,y,0.5,1000,2000,3,4\n"));
        Assert.True(FileOpened(m));
        Host.RunSeconds(0.2);
        Assert.Equal(1000, P.queueRed.Last());
        // This is still the value the first file left: had the second row been taken as a bioera
        // line, it would have been overwritten.
        Assert.Equal(98.5, P.BuildTrigger);
    }

    [Fact]
    public void A_big_recording_starts_at_once_and_is_read_only_a_little_ahead_of_the_replay()
    {
        var path = Path.Combine(Host.DataPath, "big.txt");
        using (var w = new StreamWriter(path))
        {
            w.WriteLine("VALUE");
            for (int i = 0; i < 300_000; i++) w.WriteLine("98.5");
        }
        var m = Boot();
        using var log = Log.Capture();

        m.ReadPath(path);
        Assert.True(FileOpened(m));
        Host.RunSeconds(1);

        // Held in a local because stopping the file clears m.Recording, and the reader's end is
        // still to be checked.
        var r = m.Recording!;
        // One second gives twenty lines, with room for the one taken at opening and for frame
        // rounding.
        Assert.InRange(r.Taken, 20, 22);
        Assert.InRange(r.Buffered, 1, RecordingStream.ReadAhead);
        Assert.Matches(@"^Replaying big\.txt: 2\d lines, 0%$", m.FileLink.Text);
        Assert.Equal(98.5, P.Ratio);
        // Lines of the file reach the log only as the parser takes them, not as they are read.
        Assert.InRange(log.Count(x => x.StartsWith("0|98.5|", StringComparison.Ordinal)), 20, 22);

        m.ToogleFile();
        Assert.Null(m.Recording);
        // Stopping must also end the reader, which still has nearly all of the 300,000 lines ahead
        // of it.
        Assert.True(r.WaitForReaderEnd(TimeSpan.FromSeconds(3)));
    }

    // kind of file, whether it replays, the status a user reads when it does not
    [Theory]
    [InlineData("missing", false, "Cannot read missing.csv: ")]
    [InlineData("empty", false, "Cannot read empty.csv: ")]
    [InlineData("folder", false, "Cannot read folder.csv: ")]
    [InlineData("fifo", false, "Cannot read fifo.csv: ")]
    [InlineData("device", false, "Cannot read device.csv: ")]
    [InlineData("header", false, "header.csv is not a sample log")]
    [InlineData("binary", false, "binary.csv is not a sample log")]
    [InlineData("utf16", false, "utf16.csv is not a sample log")]
    [InlineData("words", false, "words.csv is not a sample log")]
    [InlineData("utf16bom", true, null)]
    // a row of 24,000 characters is no sample; nothing else is left
    [InlineData("wide", false, "wide.csv is not a sample log")]
    public void Only_a_regular_file_that_holds_a_readable_line_replays(string kind, bool starts, string? problem)
    {
        var m = Boot();
        string path = Path.Combine(Host.DataPath, kind + ".csv");
        const string session = "VALUE\n98.5\n97.5\n";
        // The kind "missing" has no case here, so nothing is created at its path.
        switch (kind)
        {
            case "empty": File.WriteAllText(path, ""); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "fifo":
                // Where no fifo can be made, this case ends without checking anything.
                if (!MakeFifo(path)) return;
                break;
            case "device": path = "/dev/zero"; break;
            case "header": File.WriteAllText(path, "DATETIME,TIMESTAMP\n"); break;
            case "binary":
                // The fixed seed gives the same bytes on every run.
                var bytes = new byte[20_000];
                new Random(4).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "utf16": File.WriteAllBytes(path, new System.Text.UnicodeEncoding(false, false).GetBytes(session)); break;
            // GetBytes never writes a byte order mark, so the preamble is put in front by hand; it
            // is the only difference from the refused "utf16" case.
            case "utf16bom": File.WriteAllBytes(path, [.. new System.Text.UnicodeEncoding(false, true).GetPreamble(), .. new System.Text.UnicodeEncoding(false, false).GetBytes(session)]); break;
            // The second line splits into three cells and would become the parser line " long.",
            // so having enough commas must not be enough to be accepted.
            case "words": File.WriteAllText(path, "Dear diary,\ntoday was, as usual, long.\nNothing else.\n"); break;
            case "wide": File.WriteAllText(path, "H\n" + string.Join(',', Enumerable.Range(0, 5000)) + "\n1|2\n"); break;
        }
        using var log = Log.Capture();

        m.ReadPath(path);
        // True for refused files as well: it tells that the attempt to open is over, not that it
        // succeeded.
        Assert.True(FileOpened(m));
        Host.RunSeconds(0.3);

        Assert.Equal(starts, P.IsFile);
        if (starts)
        {
            Assert.NotNull(LoggerManager.Instance!.LogFilePath);
            return;
        }
        // The status names the file actually opened, and the device's path ends in "zero", not
        // "device.csv".
        if (kind == "device") problem = "Cannot read zero: ";
        Assert.Contains(log.Messages, x => x.StartsWith("Read PATH failed: ", StringComparison.Ordinal));
        Assert.Equal(LinkState.Problem, m.FileLink.State);
        Assert.StartsWith(problem!, m.FileLink.Text);
        // A refused file must not leave a sample log behind.
        Assert.Null(LoggerManager.Instance!.LogFilePath);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(45)]
    [InlineData(144)]
    [InlineData(25)]
    public void Replay_keeps_twenty_lines_a_second_at_any_frame_rate(int fps)
    {
        var m = Boot();
        // Most of these rates do not divide 50 ms evenly. At 25 frames a second a line is due
        // every 1.25 frames; waiting for whole frames and dropping the remainder would give about
        // 62 lines in five seconds instead of 100.
        Host.FrameTime = 1f / fps;
        m.ToogleSimulation();
        // Each simulated line is taken out of SavedLogFile, so the drop in its count is the number
        // of lines played. Reading it after the toggle leaves out anything taken at the start.
        int before = P.SavedLogFile.Count;
        Host.RunSeconds(5);
        Assert.InRange(before - P.SavedLogFile.Count, 99, 101);
    }

    [Fact]
    public void A_cancelled_picker_leaves_the_file_flag_set_until_the_next_toggle()
    {
        var m = Boot();
        m.ToogleFile();
        Host.RunFrame();
        var dialog = Host.Engine.FindComponent<FilePickerDialog>();
        Assert.NotNull(dialog);
        // The name field opens empty, its prompt dimmed behind it, so typing needs no deleting first.
        var name = Host.Get<Lumora.Engine.UI.InputField>("FilePicker/Window/FileName");
        Assert.Equal(("", "Load File", true), (name.Text, name.Placeholder!.Text, name.Placeholder.Visible));

        dialog!.Cancel();
        Host.RunFrames(2);

        // The flag stays set although no replay runs, unlike after a refused file, so the next
        // toggle switches the source off rather than opening the picker again.
        Assert.True(P.IsFile);
        Assert.Null(m.routineFile);
        Assert.Equal("No file chosen", m.FileLink.Text);
        m.ToogleFile();
        Assert.False(P.IsFile);
    }

    [Fact]
    public void A_file_chosen_in_the_picker_replays()
    {
        var path = WriteFile("session.txt", "V\n97\n98\n99\n");
        var m = Boot();
        m.ToogleFile();
        Host.RunFrame();
        var dialog = Host.Engine.FindComponent<FilePickerDialog>()!;

        dialog.Choose(path);
        Assert.True(FileOpened(m));
        Host.RunSeconds(0.3);

        Assert.True(P.IsFile);
        // The three lines are through after about 0.1 s; the parser then keeps the last value, and
        // the flag stays set because a finished replay idles until stopped.
        Assert.Equal(99, P.Ratio);
        Assert.Null(Host.Engine.FindComponent<FilePickerDialog>());
    }
}
