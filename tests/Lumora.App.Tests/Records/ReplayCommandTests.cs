/*
 * Runs the replay command in-process against recorded sample logs and checks its exit code, its
 * printed figures and the CSV it writes. Most cases put an input file in the test folder or take a
 * fixture, call Replay, then compare the new log with the input or with stored rows. Code 2
 * answers unusable arguments and code 1 a file that cannot be read or written. Ten lines fill the
 * sample window before the eleventh publishes, so a replay writes ten rows fewer than it reads.
 * The last cases test the line splitter and the line converter on their own.
 */
using System.Globalization;

namespace Lumora.App.Tests.Records;

public class ReplayCommandTests : AppTest
{
    /// <summary>
    /// The index counts from 0 and the row is cut at every comma, so this suits only rows whose
    /// cells hold no comma.
    /// </summary>
    static string Column(string row, int index) => row.Split(',')[index];

    /// <summary>
    /// Single throws when the line is missing or printed twice, so a test also fails on a repeated
    /// score. Trim removes the '\r' that remains after splitting on '\n' where lines end in "\r\n".
    /// </summary>
    static string ScoreOf(string output) => output.Split('\n').Single(l => l.StartsWith("final score: ", StringComparison.Ordinal))["final score: ".Length..].Trim();

    (int Code, string Output) Replay(params string[] args)
    {
        var output = new StringWriter();
        int code = ReplayCommand.Run(args, output);
        return (code, output.ToString());
    }

    /// <summary>A recorded session: live device lines written to a sample log by the records manager.</summary>
    string RecordSession(int lines)
    {
        // StartUp comes first because the code below takes LoggerManager.Instance as not null.
        var state = StartUp();
        LoggerManager.Instance!.CreateLogFile();
        // The path is taken while the log is open and returned after the manager has been reset.
        string path = LoggerManager.Instance.LogFilePath!;
        for (int n = 0; n < lines; n++)
        {
            Clock.Advance(TimeSpan.FromMilliseconds(50));
            // Red repeats every 17 lines and infrared every 5, so a pair of readings comes back
            // only after 85 lines. A row matched with the wrong neighbour therefore shows up in
            // the comparison.
            state.SetProtocol($"{n}|{1000 + n % 17 * 3.5}|{2000 - n % 5}|0");
        }
        // Closing comes before the resets so that the rows are on disk. The resets drop the shared
        // state, and the replay then starts with an empty window instead of continuing this
        // session's.
        LoggerManager.Instance.CloseLogFile();
        LoggerManager.ResetForTests();
        AppProtocol.ResetForTests();
        return path;
    }

    /// <summary>
    /// Two warm-ups add up here: 120 device lines give 110 recorded rows, and replaying those 110
    /// gives 100.
    /// </summary>
    [Fact]
    public void Replayed_log_feeds_the_logged_readings_back_and_keeps_the_recorded_times()
    {
        string recorded = RecordSession(120);
        string replayed = Path.Combine(Folder, "replayed.csv");

        var (code, output) = Replay(recorded, "--out", replayed);

        Assert.Equal(0, code);
        Assert.Contains("replayed 110 lines", output);
        Assert.Matches(@"lines per second: \d+", output);
        Assert.Contains("samples published: 100", output);
        Assert.Contains("sample log: " + replayed, output);
        // The range drops the header, so index 0 is the first data row in both arrays.
        var before = File.ReadAllLines(recorded)[1..];
        var after = File.ReadAllLines(replayed)[1..];
        Assert.Equal(100, after.Length);
        // Each row keeps the DATETIME, TIMESTAMP and TIMEDIFF of the line that published it (the
        // eleventh on, 21 lines of 50 ms after the start): when the session was trained, not when it was re-scored.
        for (int i = 0; i < after.Length; i++)
            Assert.Equal(string.Join(',', before[i + 10].Split(',')[..5]), string.Join(',', after[i].Split(',')[..5]));
        Assert.StartsWith("2026/12/20 03:04:06.050,1797779046050,50,", after[0]);
    }

    static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Records", "Fixtures", name);

    /// <summary>
    /// Recordings replayed before the replay was rebuilt for speed, and the rows it wrote then (their
    /// time columns left out: they were the replay's own clock). The sensor log holds rows the
    /// parsers take the long way: an unreadable red cell, an infrared reading of 0, a signed number, a
    /// short row, an empty line, a '|' inside a cell, a red reading of 0.
    /// </summary>
    [Theory]
    [InlineData("sensor.csv", "sensor.expected.csv", "99")]
    [InlineData("values.txt", "values.expected.csv", "0.613658")]
    public void A_replay_writes_the_rows_it_always_wrote(string input, string expected, string finalScore)
    {
        string replayed = Path.Combine(Folder, "replayed.csv");
        // Swedish writes a decimal comma, which would split a CSV cell in two if the replay
        // formatted by the current culture. The scope lasts until the method ends, so the parsing
        // below has to name the invariant culture.
        using var culture = Culture("sv-SE");

        var (code, output) = Replay(Fixture(input), "--out", replayed);

        Assert.Equal(0, code);
        Assert.Equal(finalScore, ScoreOf(output));
        var want = File.ReadAllLines(Fixture(expected));
        var got = File.ReadAllLines(replayed);
        // Equal lengths are checked first, since the loop indexes both arrays by the same i. It
        // starts at 1 to pass over the header.
        Assert.Equal(want.Length, got.Length);
        for (int i = 1; i < want.Length; i++)
        {
            var w = want[i].Split(',');
            // The expected file has no time columns, so the first three of the twelve are cut from
            // the replayed row. That leaves nine, with the score at index 4 (column 7 of the full
            // row).
            var g = got[i].Split(',')[3..];
            Assert.Equal(9, g.Length);
            // The score within 1e-12, every other cell to the byte.
            Assert.Equal(double.Parse(w[4], CultureInfo.InvariantCulture), double.Parse(g[4], CultureInfo.InvariantCulture), 1e-12);
            // Blanking the score on both sides lets the rest of the row be compared as text.
            w[4] = g[4] = "";
            Assert.Equal(string.Join(',', w), string.Join(',', g));
        }
        // Rows with fewer than two commas lack the three time cells and are left out. For the
        // single-value fixture that leaves the list empty, which selects the branch below.
        var inputTimes = File.ReadLines(Fixture(input)).Skip(1).Where(l => l.Count(c => c == ',') >= 2).Select(l => string.Join(',', l.Split(',')[..3])).ToList();
        var times = got.Skip(1).Select(l => string.Join(',', l.Split(',')[..3])).ToList();
        if (inputTimes.Count > 0)
        {
            // The recorded times, in the order they were recorded.
            Assert.Equal(inputTimes[10], times[0]);
            // Intersect yields distinct items in the order of its first sequence. Equality with
            // times therefore proves three things at once: each replayed time was recorded, none
            // occurs twice, and the order is kept.
            Assert.Equal(times, inputTimes.Intersect(times));
        }
        else
        {
            // Single values carry no time: they are spread 50 ms apart, as the file source plays them.
            var stamps = times.Select(t => long.Parse(t.Split(',')[1], CultureInfo.InvariantCulture)).ToArray();
            // Zipping the list with itself shifted by one pairs each stamp with the next, so every
            // gap is checked.
            Assert.All(stamps.Zip(stamps.Skip(1)), p => Assert.Equal(50, p.Second - p.First));
            Assert.All(times, t => Assert.EndsWith(",50", t));
        }
    }

    /// <summary>
    /// The score is inversely proportional to the multiplier here: 0.6 must give half the score of
    /// the run without the option. The value is passed as "0,6", so a decimal comma has to be
    /// accepted, and it is printed back as 0.6.
    /// </summary>
    [Fact]
    public void Single_value_file_is_scored_with_the_chosen_multiplier()
    {
        string input = Path.Combine(Folder, "ratios.txt");
        // The built-in trace serves as input. Building an AppProtocol may touch the shared state,
        // so it is reset before the replay runs.
        var trace = new AppProtocol().BioeraArray;
        AppProtocol.ResetForTests();
        // "R" writes digits that read back to the same number, so no rounding enters through the
        // file. The first line is a header, not a value.
        File.WriteAllLines(input, ["ratio", .. trace.Select(v => v.ToString("R", CultureInfo.InvariantCulture))]);

        var (code, output) = Replay(input, "--out", Path.Combine(Folder, "standard.csv"));
        Assert.Equal(0, code);
        Assert.Contains("samples published: 989", output);
        float standard = float.Parse(ScoreOf(output), CultureInfo.InvariantCulture);

        var (_, doubled) = Replay(input, "--multiplier", "0,6", "--out", Path.Combine(Folder, "doubled.csv"));
        float rescored = float.Parse(ScoreOf(doubled), CultureInfo.InvariantCulture);

        // A score of 0 would satisfy the halving check below whatever the multiplier did, so the
        // range shuts it out.
        Assert.InRange(Math.Abs(standard), 1e-6, 0.999);
        Assert.Equal(standard / 2, rescored, 1e-6);
        Assert.Contains("multiplier: 0.6", doubled);
    }

    /// <summary>
    /// The "recordings" folder lies inside the data folder, yet a file in it counts as outside: its
    /// replay stays beside it. Only the session directly in the data folder is sent to "replays".
    /// </summary>
    [Fact]
    public void Without_out_the_new_log_goes_beside_the_recording_never_among_the_sessions()
    {
        string elsewhere = Path.Combine(Folder, "recordings");
        Directory.CreateDirectory(elsewhere);
        string outside = Path.Combine(elsewhere, "evening.csv");
        File.Copy(Fixture("sensor.csv"), outside);
        string inData = Path.Combine(Folder, "GAME_2026-12-01--09_00_00.csv");
        File.Copy(Fixture("sensor.csv"), inData);

        var (first, firstOutput) = Replay(outside);
        var (again, againOutput) = Replay(outside);
        var (data, dataOutput) = Replay(inData);

        Assert.Equal((0, 0, 0), (first, again, data));
        Assert.EndsWith("sample log: " + Path.Combine(elsewhere, "evening-replayed.csv"), firstOutput.TrimEnd());
        // A second replay takes a new name instead of the first one's.
        Assert.EndsWith("sample log: " + Path.Combine(elsewhere, "evening-replayed-2.csv"), againOutput.TrimEnd());
        // A session of the data folder is replayed into its "replays" folder, which the history does not list.
        Assert.EndsWith("sample log: " + Path.Combine(Folder, "replays", "GAME_2026-12-01--09_00_00-replayed.csv"), dataOutput.TrimEnd());
        // Neither subfolder may add to the session list, although both now hold CSV files.
        Assert.Equal([inData], Lumora.History.SessionFolder.LogFiles(Folder));
        // The byte comparison shows that replaying leaves the recording untouched.
        Assert.Equal(File.ReadAllBytes(Fixture("sensor.csv")), File.ReadAllBytes(outside));
        Assert.Equal(File.ReadAllBytes(Fixture("sensor.csv")), File.ReadAllBytes(inData));
    }

    /// <summary>
    /// Comparing the two path strings is not enough, because they differ here. The link has to be
    /// resolved, or opening the output would overwrite the recording that is being read.
    /// </summary>
    [Fact]
    public void Out_may_not_name_the_recording_through_a_link()
    {
        string input = Path.Combine(Folder, "session.csv");
        File.Copy(Fixture("sensor.csv"), input);
        string link = Path.Combine(Folder, "link.csv");
        File.CreateSymbolicLink(link, input);

        var (code, output) = Replay(input, "--out", link);

        Assert.Equal(2, code);
        Assert.StartsWith("replay: --out must not name the file being replayed", output);
        Assert.Equal(File.ReadAllBytes(Fixture("sensor.csv")), File.ReadAllBytes(input));
    }

    /// <summary>
    /// The rows cover no arguments, an option without its value, multipliers that are zero, not a
    /// number or not numeric, an unknown option, a second input, and an output equal to the input.
    /// A missing input is a file error, hence 1 instead of 2.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(2, "--multiplier")]
    [InlineData(2, "{file}", "--multiplier", "0")]
    [InlineData(2, "{file}", "--multiplier", "NaN")]
    [InlineData(2, "{file}", "--multiplier", "fast")]
    [InlineData(2, "{file}", "--speed", "2")]
    [InlineData(2, "{file}", "{file}")]
    [InlineData(2, "{file}", "--out", "{file}")]
    [InlineData(1, "{missing}")]
    public void Bad_arguments_are_refused_with_a_message(int expectedCode, params string[] args)
    {
        string file = Path.Combine(Folder, "session.csv");
        File.WriteAllText(file, "header\n98\n");
        // Attribute arguments must be constants, so the placeholders are turned into real paths
        // here.
        var (code, output) = Replay([.. args.Select(a => a.Replace("{file}", file).Replace("{missing}", Path.Combine(Folder, "none.csv")))]);
        Assert.Equal(expectedCode, code);
        Assert.StartsWith("replay: ", output);
        Assert.Equal("header\n98\n", File.ReadAllText(file));
    }

    /// <summary>
    /// Exit code 1 with one exact line of output is expected, and no output file, so the input has
    /// to be judged before the log is created.
    /// </summary>
    [Theory]
    [InlineData("utf16", "replay: utf16.csv is not a sample log")]
    [InlineData("binary", "replay: binary.csv is not a sample log")]
    [InlineData("header", "replay: header.csv is not a sample log")]
    [InlineData("fifo", "replay: {path} cannot be read: it is empty, or not a regular file")]
    [InlineData("folder", "replay: no such file: {path}")]
    public void A_file_that_is_no_sample_log_is_an_error_and_writes_nothing(string kind, string expected)
    {
        string path = Path.Combine(Folder, kind + ".csv");
        switch (kind)
        {
            // GetBytes adds no byte order mark, so the file is plain ASCII text with a zero byte
            // after each character.
            case "utf16": File.WriteAllBytes(path, System.Text.Encoding.Unicode.GetBytes("VALUE\n98.5\n97\n")); break;
            // 7 and 256 share no factor, so the 4096 bytes run through all 256 values 16 times.
            case "binary": File.WriteAllBytes(path, [.. Enumerable.Range(0, 4096).Select(i => (byte)(i * 7 % 256))]); break;
            // A correct header alone is not enough: without a data row the file is refused.
            case "header": File.WriteAllText(path, "DATETIME,TIMESTAMP,TIMEDIFF,RED,IR\n"); break;
            case "fifo":
                // Opening a pipe that has no writer can block, so the command must recognise it
                // before reading. Where no pipe can be made the case ends without checking
                // anything.
                if (!MakeFifo(path)) return;
                break;
            case "folder": Directory.CreateDirectory(path); break;
        }

        var (code, output) = Replay(path, "--out", Path.Combine(Folder, "out.csv"));

        Assert.Equal(1, code);
        Assert.Equal(expected.Replace("{path}", path, StringComparison.Ordinal), output.TrimEnd());
        Assert.False(File.Exists(Path.Combine(Folder, "out.csv")));
    }

    [Fact]
    public void Replay_reports_a_sample_log_it_cannot_write()
    {
        string file = Path.Combine(Folder, "session.csv");
        File.WriteAllText(file, "header\n98\n");
        // The parent folders do not exist, and the command is expected to report that, not create
        // them.
        var (code, output) = Replay(file, "--out", Path.Combine(Folder, "no", "such", "folder.csv"));
        Assert.Equal(1, code);
        Assert.Contains("cannot be written", output);
    }

    /// <summary>
    /// "\n", "\r\n" and a lone "\r" each end a line, and a break at the very end adds no empty
    /// line. TOOLONG stands for 5000 characters, over the limit of 4096. Such a line is left out
    /// and counted in Skipped, even when the text ends without a break.
    /// </summary>
    [Theory]
    [InlineData("a\nb\r\nc\rd", new[] { "a", "b", "c", "d" })]
    [InlineData("a\n\nb\n", new[] { "a", "", "b" })]
    [InlineData("\r\n\r\n", new[] { "", "" })]
    [InlineData("", new string[0])]
    [InlineData("short\nTOOLONG\nok", new[] { "short", "ok" })]
    [InlineData("TOOLONG", new string[0])]
    public void Line_reader_splits_like_a_text_reader_and_skips_overlong_lines(string text, string[] expected)
    {
        var reader = new LineReader(new StringReader(text.Replace("TOOLONG", new string('x', 5000))), maxLineLength: 4096);
        var lines = new List<string>();
        while (reader.ReadLine() is { } line) lines.Add(line);
        Assert.Equal(expected, lines);
        Assert.Equal(text.Contains("TOOLONG") ? 1 : 0, reader.Skipped);
    }

    /// <summary>
    /// The "\r" is the last character of the first block and the "\n" opens the second. A reader
    /// that forgot the "\r" would return an empty line between the two. The limit of 1 &lt;&lt; 20
    /// keeps the long line from being skipped.
    /// </summary>
    [Fact]
    public void Line_reader_handles_a_line_break_split_across_blocks()
    {
        // 65,535 characters, then "\r\n" straddling the 64 KiB block boundary.
        string first = new('a', (1 << 16) - 1);
        var reader = new LineReader(new StringReader(first + "\r\nnext"), maxLineLength: 1 << 20);
        Assert.Equal(first, reader.ReadLine());
        Assert.Equal("next", reader.ReadLine());
        Assert.Null(reader.ReadLine());
    }

    /// <summary>
    /// A comma decides the kind. With one, the first two cells are dropped and the rest joined by
    /// '|', so "a,b" leaves nothing. Without one, the whole line is a single value, repeated ten
    /// times after a leading 0; an empty line gives ten empty cells.
    /// </summary>
    [Theory]
    [InlineData("2026/12/20 03:04:05.550,1797779045550,50,1000,2000,100,100,0,0,0,100,100", "50|1000|2000|100|100|0|0|0|100|100", false)]
    [InlineData("a,b", "", false)]
    [InlineData("a,b,", "", false)]
    [InlineData("98.5", "0|98.5|98.5|98.5|98.5|98.5|98.5|98.5|98.5|98.5|98.5", true)]
    [InlineData("", "0||||||||||", true)]
    public void Recorded_lines_become_sensor_lines(string line, string expected, bool bioera)
    {
        Assert.Equal(expected, RecordedLine.ToProtocolLine(line, out bool isBioera));
        Assert.Equal(bioera, isBioera);
    }
}
