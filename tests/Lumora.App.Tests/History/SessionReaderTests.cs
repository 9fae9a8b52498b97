/*
 * Checks how recorded session logs are turned into figures and how a folder of them becomes a
 * list. The tests write small CSV logs into the inherited Folder, run SessionReader on one of them
 * or SessionFolder on the whole list, and compare status, rows, start, scores and gain. Two tests
 * also run AppProtocol and LoggerManager, because off-line scoring must give the live result and
 * yet leave the live singletons alone. The mission tests follow a fixed order: summarise the logs
 * first, then let SessionMissions.Attach add what the index or the current game knows.
 */
using System.Globalization;
using Lumora.Engine;
using Lumora.History;
using static Lumora.App.Tests.SampleLogFixture;

namespace Lumora.App.Tests.History;

public class SessionReaderTests : AppTest
{
    [Fact]
    public void A_desktop_tool_log_gives_its_figures()
    {
        // Tool writes the log and returns its path. The same rows stand behind the expected
        // figures of the other tests that call it: 5 rows over 120 seconds, mean 0.25, half of
        // them above zero.
        var s = SessionReader.Summarise(Tool(Folder, Start));
        Assert.Equal(SessionStatus.Read, s.Status);
        Assert.Equal((5, SessionLayout.DesktopTool, "desktop tool"), (s.Rows, s.Layout, s.LayoutText));
        Assert.Equal(Start, s.Start);
        Assert.Equal(TimeSpan.FromMinutes(2), s.Duration);
        Assert.Equal(0.25, s.MeanScore, 12);
        Assert.Equal(0.5, s.ShareAboveZero, 12);
        Assert.Equal(25, s.RatioGainPercent, 9);
        Assert.Null(s.Multiplier); // the tool's own score
        Assert.Equal("", s.StatusText);
    }

    [Fact]
    public void A_sensor_log_is_scored_from_its_ratio_and_its_gain_comes_from_the_first_and_last_minute()
    {
        long t0 = Ms(Start);
        // Ratios 100, 100 in the first minute; 104, 106 after the first 30 s of the last: +5 %.
        string path = Write(Folder, "sensor.csv",
        [
            Row(t0, 1000, 2000, 100, 100, 0, 100), Row(t0 + 30_000, 1000, 2000, 100, 100, 0, 100),
            Row(t0 + 60_000, 1040, 2000, 104, 104, 0, 104), Row(t0 + 90_000, 1060, 2000, 106, 106, 0, 106),
        ]);
        // Both windows leave out the row on their inner edge. The log spans 90 s, so its last
        // minute starts at 30 s; counting the row there would give (100 + 104 + 106) / 3, a gain
        // of 3.3 instead of 5. Counting the row at 60 s in the first minute would raise the base
        // from 100 to 101.3.
        var s = SessionReader.Summarise(path);
        Assert.Equal((SessionLayout.Sensor, 4), (s.Layout, s.Rows));
        Assert.Equal(5, s.RatioGainPercent, 9);
        // Fewer than 70 samples: the score is still warming up, 0 throughout.
        Assert.Equal((0.0, 0.0), (s.MeanScore, s.ShareAboveZero));
        // A score computed from the ratio reports the multiplier it used, unlike a desktop tool
        // log, where the value is null.
        Assert.Equal(0.3, s.Multiplier);
    }

    [Fact]
    public void The_recorded_score_of_a_sensor_log_is_the_one_the_live_feedback_showed()
    {
        var live = StartUp();
        LoggerManager.Instance!.CreateLogFile();
        // The path is taken while the log is open, since the test needs it again after the close.
        string path = LoggerManager.Instance.LogFilePath!;
        var shown = new List<float>();
        for (int n = 0; n < 400; n++)
        {
            // The clock is moved by hand, so 400 lines cover 20 simulated seconds without any
            // waiting.
            Clock.Advance(TimeSpan.FromMilliseconds(50));
            // Growth of the queue shows that the line was taken as a sample. Only then is the
            // score noted, which keeps the list in step with the rows of the log.
            int before = live.SensorQueueData.Count;
            live.SetProtocol(Line(n));
            if (live.SensorQueueData.Count > before) shown.Add(live.InputProgress);
        }
        // Closing comes before reading, so that the reader meets a finished file and not one whose
        // last rows are still on their way.
        LoggerManager.Instance.CloseLogFile();

        var series = new SessionSeries();
        // Besides the summary, Read fills the series it is given with one score per row, which
        // allows a comparison sample by sample and not just of the means.
        var s = SessionReader.Read(path, null, series);
        Assert.Equal(shown.Count, s.Rows);
        // The live score is a float and the series holds doubles. Casting back compares them at
        // the precision the live side had, and the match must be exact.
        Assert.Equal(shown, series.Score.Select(v => (float)v));
        Assert.Contains(shown, v => v != 0 && Math.Abs(v) < 1); // the trace really moves the score
        // Scores outside -1 to 1 do not enter the mean; both limits themselves do. Averaging all
        // of shown would therefore only match while no sample leaves that range.
        var scored = shown.Where(v => Math.Abs(v) <= 1).ToArray();
        Assert.Equal(scored.Average(v => (double)v), s.MeanScore, 9);
    }

    [Fact]
    public void Scoring_off_line_leaves_the_live_feedback_and_its_open_log_alone()
    {
        var detached = AppProtocol.CreateDetached();
        // This has to be checked before StartUp, which puts the live protocol into Instance and
        // would hide a detached one that had registered itself.
        Assert.Null(AppProtocol.Instance);
        var live = StartUp();
        LoggerManager.Instance!.CreateLogFile();
        string path = LoggerManager.Instance.LogFilePath!;
        // The detached protocol gets its lines while the live log is open, so a row written by
        // mistake would land in that file and be counted below.
        for (int n = 0; n < 30; n++) detached.SetProtocol(Line(n));
        live.SetBioeraProtocol("0|98.5|0|0|0");
        LoggerManager.Instance.CloseLogFile();
        // No row reached it (a log left without rows may be removed when it closes).
        Assert.True(!File.Exists(path) || File.ReadAllLines(path).Length == 1);
        // Thirty lines went in and twenty entries are held in the detached object's own queue.
        Assert.Equal(20, detached.SensorQueueLog.Count); // kept for its caller
        Assert.Same(live, AppProtocol.Instance);
    }

    /// <summary>A sensor line whose ratio wanders up and down around a slow rise.</summary>
    internal static string Line(int n)
        => FormattableString.Invariant($"{n}|{1000 + 40 * Math.Sin(n / 23.0) + 0.2 * n + n % 7}|{2000 - n % 3}|0");

    /// <summary>
    /// The columns are content, status, status text and number of complete rows. A bad line that
    /// has its line end is skipped and reading goes on, hence 1 + 2 = 3 rows in the last case. A
    /// final line without its line end means a cut-off file, and that line is not counted even if
    /// it looks whole: three rows with the last newline trimmed give 2.
    /// </summary>
    public static TheoryData<string, SessionStatus, string, int> BadFiles => new()
    {
        { "", SessionStatus.Empty, "empty", 0 },
        { Header + "\n", SessionStatus.Empty, "empty", 0 },
        { "name,score\nann,3\n", SessionStatus.NotASampleLog, "not a sample log", 0 },
        { Header + "\n" + Rows(3) + "2026/12/20 03:04:05.100,1766", SessionStatus.CutOff, "cut off after 3 rows", 3 },
        // A last row without its line end may be missing its last digits.
        { Header + "\n" + Rows(3).TrimEnd('\n'), SessionStatus.CutOff, "cut off after 2 rows", 2 },
        { Header + "\n" + Rows(1) + "garbage\n" + Rows(2), SessionStatus.Read, "1 unreadable rows skipped", 3 },
    };

    /// <summary>
    /// Rows lie 50 ms apart from 15:04:05 and each ends in a newline. The cut-off cases depend on
    /// that newline, so it must stay part of the row.
    /// </summary>
    static string Rows(int n)
        => string.Concat(Enumerable.Range(0, n).Select(i => ToolRow(Ms(new DateTime(2026, 12, 20, 15, 4, 5)) + i * 50, 100, 0) + "\n"));

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_files_are_told_apart_and_keep_their_complete_rows(string content, SessionStatus status, string text, int rows)
    {
        // The name says 03_04_05 while the rows begin at 15:04:05. A name alone cannot tell
        // morning from afternoon, so a file without rows is expected to start at 3 o'clock.
        string path = Path.Combine(Folder, "GAME_2026-12-20--03_04_05.csv");
        File.WriteAllText(path, content);
        var s = SessionReader.Summarise(path);
        Assert.Equal((status, text, rows), (s.Status, s.StatusText, s.Rows));
        // Figures depend on rows and not on status: a cut-off log with 3 complete rows still has
        // them.
        Assert.Equal(rows > 0, s.HasFigures);
        // Without rows the start comes from the log's name (a 12-hour clock).
        if (rows == 0) Assert.Equal(new DateTime(2026, 12, 20, 3, 4, 5), s.Start);
    }

    /// <summary>
    /// Runs a command through bash and requires exit code 0, so a failed preparation stops the test
    /// here and is not mistaken for a result of the reader. The command is passed as one argument,
    /// which leaves its quoting to bash alone.
    /// </summary>
    static void Shell(string command)
    {
        using var p = System.Diagnostics.Process.Start("bash", ["-c", command]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Files that are not regular are refused unopened: a pipe without a writer or a device would never let a read end.</summary>
    [Theory]
    [InlineData("mkfifo {0}", "unreadable: it is a pipe, not a file")]
    [InlineData("ln -s /dev/zero {0}", "unreadable: it is a device, not a file")]
    [InlineData("ln -s /no/such/log.csv {0}", "unreadable: it is a link to nothing")]
    [InlineData("mkdir {0}", "unreadable: it is a folder, not a file")]
    public async Task A_pipe_a_device_or_a_broken_link_is_refused_at_once_with_the_reason(string make, string expected)
    {
        string path = Path.Combine(Folder, "GAME_2026-12-20--03_04_05.csv");
        // The single quotes keep a path with spaces in one piece; a path that itself holds a
        // single quote would break the command.
        Shell(string.Format(CultureInfo.InvariantCulture, make, "'" + path + "'"));
        // Opening a pipe without a writer blocks. On a pool thread with a limit of 5 seconds, a
        // reader that opens it fails the test with a timeout and does not hang the whole run.
        var s = await Task.Run(() => SessionReader.Summarise(path)).WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal((SessionStatus.Unreadable, expected), (s.Status, s.StatusText));
    }

    [Fact]
    public void Statuses_say_what_was_found()
    {
        // A name that is not UTF-8 cannot be opened again through the platform's text name.
        Shell($"printf '' > '{Folder}'/$'\\xff'.csv");
        // Single also proves that the listing keeps such a file, so the user gets to see the
        // reason and the file does not silently vanish.
        var badName = SessionFolder.LogFiles(Folder).Single();
        Assert.Equal("unreadable: its name is not valid UTF-8, so it cannot be opened; rename it", SessionReader.Summarise(badName).StatusText);
        File.Delete(badName.Replace("\uFFFD", "\xff", StringComparison.Ordinal));
        // Here bash expands the pattern on the raw bytes of the names, so it also reaches a file
        // that the platform's text name cannot address.
        Shell($"rm -f '{Folder}'/*.csv");

        // One line of two megabytes is no header, not an empty file.
        string huge = Write(Folder, "huge.csv", [new string('7', 2 << 20)], header: false);
        Assert.Equal("not a sample log: its first line is longer than 1048576 bytes", SessionReader.Summarise(huge).StatusText);

        // A log saved as UTF-16 with its byte-order mark reads as the same log in UTF-8.
        string utf8 = Tool(Folder, Start, "utf8.csv");
        // Both byte orders are tried. WriteAllText puts the encoding's byte-order mark first, and
        // that mark is what tells the two apart.
        foreach (var encoding in new[] { System.Text.Encoding.Unicode, System.Text.Encoding.BigEndianUnicode })
        {
            string utf16 = Path.Combine(Folder, "utf16.csv");
            File.WriteAllText(utf16, File.ReadAllText(utf8), encoding);
            var (a, b) = (SessionReader.Summarise(utf8), SessionReader.Summarise(utf16));
            Assert.Equal((SessionStatus.Read, a.Rows, a.MeanScore, a.Start), (b.Status, b.Rows, b.MeanScore, b.Start));
        }
    }

    [Fact]
    public void An_unreadable_file_says_why()
    {
        string path = Path.Combine(Folder, "locked.csv");
        Directory.CreateDirectory(path); // a folder cannot be opened as a file
        var s = SessionReader.Summarise(path);
        Assert.Equal(SessionStatus.Unreadable, s.Status);
        Assert.StartsWith("unreadable: ", s.StatusText);
        // The prefix alone is not enough, some reason must follow it. Its wording is left open
        // here.
        Assert.True(s.StatusText.Length > "unreadable: ".Length);
    }

    [Theory]
    [InlineData("fr-FR")]
    [InlineData("sv-SE")]
    public void Figures_do_not_depend_on_the_culture(string culture)
    {
        // The log is written before the culture changes, so only the reading runs under it. French
        // uses a decimal comma and Swedish a minus sign other than the ASCII hyphen; either could
        // upset parsing that follows the current culture.
        string path = Tool(Folder, Start);
        using (Culture(culture))
        {
            var s = SessionReader.Summarise(path);
            Assert.Equal((5, 0.25, 25.0), (s.Rows, s.MeanScore, Math.Round(s.RatioGainPercent, 9)));
        }
    }

    [Fact]
    public void A_folder_is_listed_newest_first_and_the_progress_file_names_the_current_missions_log()
    {
        // The older log is written first, so the expected order cannot come from the order of
        // creation.
        Tool(Folder, Start.AddHours(-2), "GAME_2026-12-20--01_04_05.csv");
        Tool(Folder, Start, "GAME_2026-12-20--03_04_05.csv");
        File.WriteAllText(Path.Combine(Folder, "notes.csv"), "a,b\n");
        StartUp();
        var game = Game.Current!;
        game.Jorney = 0;
        // Journey and mission are counted from 0, so index 2 is the one shown as "mission 3".
        game.Mission = 2;
        ((Mission)((System.Collections.ArrayList)game.JourneyMissions[0]!)[2]!).Points = 42;
        // The log was named a moment before the time stamp was taken, which fell in the next second.
        game.Timestamp = (Start.AddSeconds(1).AddMilliseconds(3)).Ticks / TimeSpan.TicksPerMillisecond;

        var seen = new List<int>();
        // The lock allows for the callback arriving from several threads at once. For the same
        // reason the counts are sorted before they are compared with 1, 2, 3.
        var sessions = SessionFolder.Summarise(SessionFolder.LogFiles(Folder), done: (_, n) => { lock (seen) seen.Add(n); });
        SessionMissions.Attach(game, sessions);

        Assert.Equal(["GAME_2026-12-20--03_04_05.csv", "GAME_2026-12-20--01_04_05.csv", "notes.csv"], sessions.Select(s => s.FileName));
        Assert.Equal(SessionStatus.NotASampleLog, sessions.Single(s => s.FileName == "notes.csv").Status);
        Assert.Equal([1, 2, 3], seen.Order());
        var mission = sessions.Single(s => s.FileName == "GAME_2026-12-20--03_04_05.csv").Mission;
        Assert.NotNull(mission);
        Assert.Equal(("mission 3", 42, 0), (mission.Mission, mission.Points, mission.JourneyIndex));
        Assert.Null(sessions.Single(s => s.FileName == "GAME_2026-12-20--01_04_05.csv").Mission);
    }

    [Fact]
    public void Sessions_take_source_game_mission_points_and_time_from_the_index_and_a_log_before_it_from_its_rows()
    {
        Tool(Folder, Start, "GAME_2026-12-20--03_04_05.csv");
        Tool(Folder, Start.AddHours(-2), "GAME_2026-12-20--01_04_05.csv");
        // This log starts at 11:04, the others at 15:04 and 13:04. Sorting by name would put
        // 11_04_05 first; by true start it comes last, and the positions 0, 1 and 2 used below
        // rely on that.
        Tool(Folder, Start.AddHours(-4), "GAME_2026-12-20--11_04_05.csv");
        // The 61000 ms differ from the 120 s that the rows span, which shows that the duration in
        // the index wins over the one from the rows.
        SessionIndex.Put(Folder, new SessionEntry
        {
            File = "GAME_2026-12-20--03_04_05.csv",
            Source = "simulation",
            Game = "Zoom",
            IsMission = true,
            Journey = 0,
            Mission = 0,
            JourneyTitle = "Quiet Start",
            MissionName = "mission 1",
            Points = 40,
            Status = "completed",
            DurationMs = 61_000,
        });
        // An entry without a mission is an answer too: the session stays without one and is not
        // guessed from the game's time stamp.
        SessionIndex.Put(Folder, new SessionEntry { File = "GAME_2026-12-20--01_04_05.csv", Source = "recorded file", Game = "Life", Status = "free play" });
        StartUp();
        // The current mission is another one now; only the log the index does not know is guessed from its time stamp.
        var game = Game.Current!;
        (game.Jorney, game.Mission) = (0, 2);
        game.Timestamp = Start.AddHours(-4).Ticks / TimeSpan.TicksPerMillisecond;

        var sessions = SessionFolder.Summarise(SessionFolder.LogFiles(Folder));
        // This overload also takes the folder, where it finds the index. Logs without an entry
        // fall back to the time stamp and, for their source, to the layout of their rows.
        SessionMissions.Attach(Folder, game, sessions);
        var (mission, free, before) = (sessions[0], sessions[1], sessions[2]);
        Assert.Equal(("Quiet Start", "mission 1", 40), (mission.Mission!.Journey, mission.Mission.Mission, mission.Mission.Points));
        Assert.Equal(("simulation", "Zoom", true, 61.0), (mission.SourceText, mission.GameText, mission.IsSimulation, mission.ShownDuration.TotalSeconds));
        Assert.Equal(("recorded file", "Life", false), (free.SourceText, free.GameText, free.IsSimulation));
        Assert.Null(free.Mission);
        Assert.Equal(("desktop tool", ""), (before.SourceText, before.GameText));
        Assert.Equal("mission 3", before.Mission!.Mission);

        string outDir = Path.Combine(Folder, "out");
        using (var output = new StringWriter()) Assert.Equal(0, ReportCommand.Run([Folder, "--out", outDir, "--no-png"], output));
        // Keyed by file name in column 0. The plain split works only because no field here
        // contains a comma. The columns used are 4 source, 10 journey, 11 mission, 12 points and
        // 13 game, so a new column in between shifts these numbers.
        var rows = File.ReadAllLines(Path.Combine(outDir, ReportCommand.SessionsFile)).Skip(1).Select(l => l.Split(',')).ToDictionary(f => f[0]);
        Assert.Equal(("simulation", "Quiet Start", "mission 1", "40", "Zoom"), (rows[mission.FileName][4], rows[mission.FileName][10], rows[mission.FileName][11], rows[mission.FileName][12], rows[mission.FileName][13]));
        Assert.Equal(("recorded file", "", "Life"), (rows[free.FileName][4], rows[free.FileName][11], rows[free.FileName][13]));
        Assert.Equal(("desktop tool", ""), (rows[before.FileName][4], rows[before.FileName][13]));
    }
}
