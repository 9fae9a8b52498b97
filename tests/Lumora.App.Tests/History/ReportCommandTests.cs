/*
 * Runs the report and replay commands in-process on logs written to the test's folder, and checks
 * their exit codes, printed lines, CSV listing and pictures. Run captures a command's output, and
 * FinalScore and Published pick single figures out of what a replay printed. The last tests
 * compare independent ways to the same score: the replay command, SessionReader.Read with the same
 * multiplier, and the report's listing. Exit code 0 means at least one log was read, 1 that
 * nothing could be read or the listing could not be written, and 2 that the arguments were
 * refused.
 */
using System.Globalization;
using Lumora.App.Tests.Window;
using Lumora.History;
using static Lumora.App.Tests.SampleLogFixture;

namespace Lumora.App.Tests.History;

/// <summary>
/// The output helper is there for mounting the small disk. Two tests further down declare a local
/// of the same name for a log's path, which hides it.
/// </summary>
public class ReportCommandTests(Xunit.Abstractions.ITestOutputHelper log) : AppTest
{
    (int Code, string Output) Run(Func<string[], TextWriter, int> command, params string[] args)
    {
        var output = new StringWriter();
        int code = command(args, output);
        return (code, output.ToString());
    }

    (int Code, string Output) Report(params string[] args) => Run(ReportCommand.Run, args);

    /// <summary>
    /// Single throws unless exactly one line has the prefix, so a missing or repeated figure fails
    /// here. The score stays text, which makes callers compare the printed digits: "final score:
    /// 0.42" gives "0.42".
    /// </summary>
    static string FinalScore(string output) => output.Split('\n').Single(l => l.StartsWith("final score: ", StringComparison.Ordinal))["final score: ".Length..].Trim();

    static int Published(string output) => int.Parse(output.Split('\n').Single(l => l.StartsWith("samples published: ", StringComparison.Ordinal))["samples published: ".Length..].Trim(), CultureInfo.InvariantCulture);

    /// <summary>
    /// The folder holds one log of each outcome: readable, a header without rows, and a CSV of
    /// another layout. One readable file is enough for exit code 0.
    /// </summary>
    [Fact]
    public void A_folder_becomes_one_csv_row_per_file_and_a_chart_per_session_whatever_the_culture()
    {
        string logs = Path.Combine(Folder, "logs");
        Directory.CreateDirectory(logs);
        Tool(logs, Start);
        File.WriteAllText(Path.Combine(logs, "GAME_2026-12-19--09_00_00.csv"), Header + "\n");
        File.WriteAllText(Path.Combine(logs, "other.csv"), "x;y\n1;2\n");
        string outDir = Path.Combine(Folder, "out");

        int code;
        string output;
        // Swedish writes decimals with a comma, so a figure formatted by culture would turn 0.25
        // into 0,25 and split into two CSV columns. Only the command runs under it; the checks run
        // after the culture is restored.
        using (Culture("sv-SE")) (code, output) = Report(logs, "--out", outDir);

        Assert.True(code == 0, output);
        Assert.Contains("GAME_2026-12-19--09_00_00.csv: empty, skipped", output);
        Assert.Contains("other.csv: not a sample log, skipped", output);
        Assert.Contains("sessions read: 1 of 3 files", output);
        var csv = File.ReadAllLines(Path.Combine(outDir, "sessions.csv"));
        Assert.Equal("file,status,start,duration_s,source,samples,mean_score,time_above_0_pct,ratio_gain_pct,multiplier,journey,mission,points,game", csv[0]);
        // No session index here: the source is the rows' layout, the game unknown.
        Assert.Contains("GAME_2026-12-20--03_04_05.csv,read,2026-12-20 15:04:05,120,desktop tool,5,0.25,50,25,,,,,", csv);
        // Without rows there is nothing to time, so the start is taken from the file name. The
        // sample count is 0 and figures that cannot be worked out stay blank, not 0, though the
        // row keeps its 14 columns.
        Assert.Contains("GAME_2026-12-19--09_00_00.csv,empty,2026-12-19 09:00:00,,,0,,,,,,,,", csv);
        // The heading and one line for each of the three files, skipped ones included.
        Assert.Equal(4, csv.Length);

        var png = Png.Read(Path.Combine(outDir, "GAME_2026-12-20--03_04_05.png"));
        Assert.Equal((1200, 640), (png.Width, png.Height));
        Assert.True(png.Histogram().Count >= 6, "the chart holds its curves, grid and labels");
        Assert.False(File.Exists(Path.Combine(outDir, "GAME_2026-12-19--09_00_00.png")));
    }

    [Fact]
    public void The_command_fails_only_when_nothing_can_be_read_and_says_why()
    {
        string logs = Path.Combine(Folder, "bad");
        Directory.CreateDirectory(logs);
        // A folder without any log fails as well, with a message of its own.
        Assert.Equal(1, Report(logs).Code);
        Assert.Contains("holds no sample logs", Report(logs).Output);

        File.WriteAllText(Path.Combine(logs, "a.csv"), "");
        File.WriteAllText(Path.Combine(logs, "b.csv"), "hello\n");
        var (code, output) = Report(logs, "--no-png");
        Assert.Equal(1, code);
        Assert.Contains("report: nothing could be read: 1 empty, 1 not a sample log", output);
        // Without --out the listing goes to a report folder inside the folder that was read.
        Assert.True(File.Exists(Path.Combine(logs, "report", "sessions.csv")), "the listing is written even so");

        Assert.Equal(1, Report(Path.Combine(Folder, "missing")).Code);
        // These three are refused for their arguments. The folder still holds only unreadable
        // files, so reading it would have given 1: a 2 shows that the arguments are what decided.
        Assert.Equal(2, Report().Code);
        Assert.Equal(2, Report(logs, "--multiplier", "0").Code);
        Assert.Equal(2, Report(logs, "--colour").Code);
    }

    [Fact]
    public void A_pipe_and_a_link_to_a_device_in_the_folder_are_skipped_at_once_with_the_reason()
    {
        string logs = Path.Combine(Folder, "logs");
        Directory.CreateDirectory(logs);
        Tool(logs, Start);
        // Opening a pipe that has no writer blocks, and /dev/zero never ends, so the command has
        // to tell what kind of file it has before it reads; otherwise this test would hang.
        using (var p = System.Diagnostics.Process.Start("bash", ["-c", $"mkfifo '{logs}/pipe.csv' && ln -s /dev/zero '{logs}/zero.csv'"])) p.WaitForExit();

        var (code, output) = Report(logs, "--no-png");

        Assert.Equal(0, code);
        Assert.Contains("pipe.csv: unreadable: it is a pipe, not a file, skipped", output);
        Assert.Contains("zero.csv: unreadable: it is a device, not a file, skipped", output);
        Assert.Contains("sessions read: 1 of 3 files", output);
    }

    [Fact]
    public void On_a_full_disk_the_report_files_are_whole_or_not_there()
    {
        // Where the small disk cannot be mounted the test ends here and checks nothing.
        using var disk = SmallDisk.TryMount(Folder, 256, log);
        if (disk == null) return;
        string logs = Path.Combine(Folder, "logs");
        Directory.CreateDirectory(logs);
        Tool(logs, Start);
        Assert.Equal(0, Report(logs, "--out", disk.Path).Code);
        string csv = Path.Combine(disk.Path, ReportCommand.SessionsFile);
        var listed = File.ReadAllBytes(csv);
        // A second log makes the next listing differ from the first. Without it, an overwritten
        // listing would have the same bytes and the comparison below would prove nothing.
        Tool(logs, Start.AddDays(1), "GAME_2026-12-21--03_04_05.csv");
        disk.Fill();

        var (code, output) = Report(logs, "--out", disk.Path);

        // Both logs can be read, so the failure comes from writing alone.
        Assert.Equal(1, code);
        Assert.Contains("report: cannot write " + csv, output);
        // The last listing stays as it was; of the new pictures none is cut off, and no partial copy stays.
        Assert.Equal(listed, File.ReadAllBytes(csv));
        Assert.Empty(Directory.GetFiles(disk.Path, "*.tmp"));
        // Reading each picture through fails on a truncated one. The first run's picture is among
        // them; the new session's must be missing altogether.
        Assert.All(Directory.GetFiles(disk.Path, "*.png"), png => Assert.True(Png.Read(png).Width > 0));
        Assert.False(File.Exists(Path.Combine(disk.Path, "GAME_2026-12-21--03_04_05.png")));
    }

    [Fact]
    public void A_long_folder_reports_its_progress_and_a_single_file_its_own_folder()
    {
        for (int i = 0; i < 25; i++) Tool(Folder, Start.AddDays(-i), "GAME_2026-11-" + (i + 1).ToString("00", CultureInfo.InvariantCulture) + "--03_04_05.csv");
        var (code, output) = Report(Folder, "--no-png");
        Assert.Equal(0, code);
        Assert.Contains("read 25 of 25 files", output);
        // 25 sessions and the heading.
        Assert.Equal(26, File.ReadAllLines(Path.Combine(Folder, "report", "sessions.csv")).Length);

        string one = Path.Combine(Folder, "GAME_2026-11-01--03_04_05.csv");
        string outDir = Path.Combine(Folder, "single");
        (code, output) = Report(one, "--out", outDir);
        Assert.Equal(0, code);
        // A single file is too short a run for a progress line.
        Assert.DoesNotContain("read 1 of 1", output);
        Assert.Equal(2, File.ReadAllLines(Path.Combine(outDir, "sessions.csv")).Length);
        Assert.True(File.Exists(Path.Combine(outDir, "GAME_2026-11-01--03_04_05.png")));
    }

    /// <summary>
    /// A sensor log is recorded live, then scored twice with multiplier 2.5: by the replay command
    /// and by SessionReader. The two must agree in the number of scores and in the last one.
    /// </summary>
    [Fact]
    public void The_rescore_of_a_sensor_log_is_what_the_replay_gives_with_the_same_multiplier()
    {
        var live = StartUp();
        LoggerManager.Instance!.CreateLogFile();
        string recorded = LoggerManager.Instance.LogFilePath!;
        for (int n = 0; n < 400; n++)
        {
            // The test clock moves 50 ms before each line, so the 400 samples cover 20 s without
            // any real waiting.
            Clock.Advance(TimeSpan.FromMilliseconds(50));
            live.SetProtocol(SessionReaderTests.Line(n));
        }
        LoggerManager.Instance.CloseLogFile();

        var (code, output) = Run(ReplayCommand.Run, recorded, "--multiplier", "2.5", "--out", Path.Combine(Folder, "replayed.csv"));
        Assert.Equal(0, code);

        var series = new SessionSeries();
        var s = SessionReader.Read(recorded, 2.5, series);
        // Rows that have no score are NaN in the series. The replay does not publish them, so they
        // are dropped before the counts are compared.
        var scores = series.Score.Where(v => !double.IsNaN(v)).ToArray();
        Assert.Equal(Published(output), scores.Length);
        // The replay prints a float, so the double is narrowed first; its extra digits would make
        // the texts differ.
        Assert.Equal(FinalScore(output), ((float)scores[^1]).ToString(CultureInfo.InvariantCulture));
        // Guards the comparison above, which two scores stuck at zero would also pass.
        Assert.NotEqual(0, scores[^1]);
        Assert.Equal(2.5, s.Multiplier);
        // Another multiplier scales the score: not the same figures as the recording's.
        Assert.NotEqual(SessionReader.Summarise(recorded).MeanScore, s.MeanScore);
    }

    [Fact]
    public void Chart_texts_are_drawn_in_the_programs_font()
    {
        // Outside CI a machine without a system font skips the test; in CI it goes on and has to
        // pass.
        var font = Lumora.Engine.FontLocator.Locate();
        // Without a system font the built-in pixel font is all a picture can have.
        if (font.Path == null && Environment.GetEnvironmentVariable("CI") != "true") return;
        // Both are static and shared with other tests, so they are kept here and put back in the
        // finally block, even when a check fails.
        var (rasterizer, standard) = (Lumora.Engine.FontRaster.Rasterizer, Lumora.Engine.Font.Default);
        Lumora.Engine.FontRaster.Rasterizer = Lumora.Engine.Raylib.RaylibRenderBackend.RasteriseFont;
        Lumora.Engine.Font.Default = font;
        try
        {
            Tool(Folder, Start);
            string outDir = Path.Combine(Folder, "out");
            var (code, output) = Report(Folder, "--out", outDir);
            Assert.True(code == 0, output);
            var png = Png.Read(Directory.GetFiles(outDir, "*.png").Single());
            // The title line: a rasterised font's edges blend into the background in many shades,
            // where a bitmap font has the text's colour and the background's alone.
            var shades = new HashSet<(byte, byte, byte)>();
            // The band lies on the title line of the picture, so moving or shrinking the title in
            // the chart means changing these bounds too.
            for (int y = 6; y < 34; y++)
                for (int x = 78; x < 600; x++)
                {
                    var (r, g, b, _) = png[x, y];
                    shades.Add((r, g, b));
                }
            Assert.True(shades.Count > 12, $"{shades.Count} shades in the title");
        }
        finally
        {
            (Lumora.Engine.FontRaster.Rasterizer, Lumora.Engine.Font.Default) = (rasterizer, standard);
        }
    }

    [Fact]
    public void A_desktop_tool_log_replays_from_its_ratios_with_the_figures_of_the_report()
    {
        // The protocol object is made just for its array of ratios, and the reset comes before any
        // command runs.
        var trace = new AppProtocol().BioeraArray;
        AppProtocol.ResetForTests();
        long t0 = Ms(Start);
        // The tool's own score column is not what a re-score gives: it must not leak into one.
        string log = Write(Folder, "tool.csv", trace.Select((r, i) => ToolRow(t0 + 50 * i, r, 0.5)));
        string replayed = Path.Combine(Folder, "replayed.csv");
        string outDir = Path.Combine(Folder, "out");

        var (code, output) = Run(ReplayCommand.Run, log, "--multiplier", "0.7", "--out", replayed);
        var (reportCode, _) = Report(log, "--multiplier", "0.7", "--no-png", "--out", outDir);

        Assert.Equal((0, 0), (code, reportCode));
        Assert.Contains("layout: desktop tool", output);
        var series = new SessionSeries();
        SessionReader.Read(log, 0.7, series);
        Assert.Equal(((float)series.Score[^1]).ToString(CultureInfo.InvariantCulture), FinalScore(output));
        Assert.NotEqual("99", FinalScore(output));
        var row = File.ReadAllLines(Path.Combine(outDir, ReportCommand.SessionsFile))[1].Split(',');
        Assert.Contains("mean score: " + row[6] + "\n", output);
        Assert.Contains("time above 0: " + row[7] + " %", output);
        // The new log is a desktop tool's again: RED and IR 0, RATIO and LOWPASS the recorded ratio,
        // SCORES the re-score.
        var rows = File.ReadAllLines(replayed)[1..];
        // The first ten ratios give no row in the new log, so its row i belongs to trace[i + 10]:
        // row 0 holds the eleventh ratio.
        Assert.Equal(trace.Length - 10, rows.Length);
        for (int i = 0; i < rows.Length; i++)
        {
            var cells = rows[i].Split(',');
            string ratio = trace[i + 10].ToString(CultureInfo.InvariantCulture);
            Assert.Equal(("0", "0", ratio, ratio), (cells[3], cells[4], cells[5], cells[11]));
            Assert.Equal((float)series.Score[i + 10], float.Parse(cells[7], CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// The same ratios go in by two ways, as a bare text column through the replay and as a desktop
    /// tool log through SessionReader, and must end on the same score.
    /// </summary>
    [Fact]
    public void The_rescore_of_a_desktop_tool_log_runs_its_ratios_through_the_tools_parser()
    {
        var trace = new AppProtocol().BioeraArray;
        long t0 = Ms(Start);
        string log = Write(Folder, "tool.csv", trace.Select((r, i) => ToolRow(t0 + 50 * i, r, 0)));
        string column = Path.Combine(Folder, "ratios.txt");
        // The column carries its heading and is written in the invariant culture, so the parser
        // gets points as decimal marks on any machine.
        File.WriteAllLines(column, ["RATIO", .. trace.Select(r => r.ToString(CultureInfo.InvariantCulture))]);
        AppProtocol.ResetForTests();

        var (code, output) = Run(ReplayCommand.Run, column, "--multiplier", "0.7", "--out", Path.Combine(Folder, "replayed.csv"));
        Assert.Equal(0, code);
        var series = new SessionSeries();
        SessionReader.Read(log, 0.7, series);
        Assert.Equal(FinalScore(output), ((float)series.Score[^1]).ToString(CultureInfo.InvariantCulture));
        // At least one score must be a fraction between -1 and 1 other than zero, so the agreement
        // is not just between zeros like those in the log's own score column. NaN fails the second
        // test and does not count.
        Assert.Contains(series.Score, v => v != 0 && Math.Abs(v) < 1);
    }
}
