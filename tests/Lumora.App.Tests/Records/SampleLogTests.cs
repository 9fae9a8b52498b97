using Lumora.Engine;

namespace Lumora.App.Tests.Records;

public class SampleLogTests : AppTest
{
    /// <summary>
    /// Twelve columns, counted from 0 in the tests below: RATIO is 5, SCORES 7, AI_POINTS 9 and
    /// LOWPASS 11.
    /// </summary>
    const string Header = "DATETIME,TIMESTAMP,TIMEDIFF,RED,IR,RATIO,BASELINE,SCORES,SLOPE,AI_POINTS,MAVG,LOWPASS";

    /// <summary>
    /// The name follows from the test clock's start, 2026-12-20 03:04:05.
    /// </summary>
    string LogPath => Path.Combine(Folder, "GAME_2026-12-20--03_04_05.csv");

    /// <summary>Reads the log while it may still be open for writing.</summary>
    static string[] ReadShared(string path)
    {
        // The share mode has to allow writing because the logger still holds the file open for it.
        // File.ReadAllLines shares for reading only, which conflicts with an open writer.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        // The text ends with a line break, which would leave an empty last piece. Removing it
        // makes the array length equal header plus rows.
        return reader.ReadToEnd().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>
    /// The caller picks the parser, SetProtocol for sensor lines or SetBioeraProtocol for single
    /// values. The clock moves before each line, so line n is stamped (n + 1) * 50 ms after the
    /// previous point in time.
    /// </summary>
    void Lines(AppProtocol state, int count, Func<int, string> line, Action<AppProtocol, string> parse)
    {
        for (int n = 0; n < count; n++)
        {
            Clock.Advance(TimeSpan.FromMilliseconds(50));
            parse(state, line(n));
        }
    }

    [Fact]
    public void New_log_is_named_after_the_twelve_hour_clock_and_starts_with_the_header()
    {
        var state = StartUp();
        // A non-zero value makes the reset visible: opening a log must set the points back to 0.
        state.ItemPoints = 9;
        using var log = Log.Capture();
        LoggerManager.Instance!.CreateLogFile();

        Assert.Contains("CreateFile _filepath " + DataFolder.Path + "/GAME_2026-12-20--03_04_05.csv", log.Messages);
        Assert.Equal([Header], ReadShared(LogPath));
        // A tick is 100 ns, so dividing by 10000 gives milliseconds. They count from the year 1,
        // unlike the TIMESTAMP column, which counts from 1970.
        long milliseconds = Start.Ticks / 10000;
        Assert.Equal((milliseconds, milliseconds, 0), (Game.Current!.Timestamp, state._elapsed, state.ItemPoints));
    }

    [Fact]
    public void Row_of_a_constant_device_window()
    {
        var state = StartUp();
        LoggerManager.Instance!.CreateLogFile();
        // Ten lines fill the window and the eleventh publishes, at 11 * 50 = 550 ms after the
        // start.
        Lines(state, 11, n => $"{n}|1000|2000|0", (s, l) => s.SetProtocol(l));
        LoggerManager.Instance.CloseLogFile();

        long js = (Start.AddMilliseconds(550) - new DateTime(1970, 1, 1)).Ticks / 10000;
        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(Header, lines[0]);
        var row = Assert.Single(lines[1..]).Split(',');
        Assert.Equal(["2026/12/20 03:04:05.550", js.ToString(), "50", "1000", "2000", "100"], row[..6]);
        // Score and AI points must be exactly 0, while the four filtered columns below get a
        // tolerance.
        Assert.Equal(["0", "0"], [row[7], row[9]]);
        // The filter's coefficients sum to 1 only up to rounding: a constant window comes back within
        // a few units in the last place, and the log shows those digits.
        double[] approx = [.. new[] { row[6], row[8], row[10], row[11] }.Select(f => double.Parse(f, System.Globalization.CultureInfo.InvariantCulture))];
        Assert.Equal([100, 0, 100, 100], approx, (x, y) => Math.Abs(x - y) < 1e-11);
    }

    [Fact]
    public void Row_of_a_bioera_sample_puts_the_score_in_its_column()
    {
        var state = StartUp();
        LoggerManager.Instance!.CreateLogFile();
        // The last value is 95 + 79 * 0.01 = 95.79, which is expected in the LOWPASS column.
        Lines(state, 80, n => $"0|{95 + n * 0.01}|0|0|0", (s, l) => s.SetBioeraProtocol(l));
        LoggerManager.Instance.CloseLogFile();

        var last = File.ReadAllLines(LogPath)[^1].Split(',');
        var record = state.SensorQueueData.Last();
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        // The slice starts at RED. Red, infrared and AI points are 0 for single values; the
        // computed columns are compared with the latest published sample at 15 significant digits.
        Assert.Equal(["0", "0", record.ratio.ToString("G15", inv), record.baseline.ToString("G15", inv), record.scores.ToString("G15", inv),
            record.slope.ToString("G15", inv), "0", record.mavg.ToString("G15", inv), "95.79"], last[3..]);
        // With a score of 0 the comparison above could not tell the SCORES column from another
        // zero column.
        Assert.NotEqual("0", last[7]);
        // 80 lines less the ten of the window give 70 rows, plus the header.
        Assert.Equal(71, File.ReadAllLines(LogPath).Length);
    }

    /// <summary>
    /// German, French and Swedish write a decimal comma, which would add cells to a row. Thai and
    /// Persian use other calendars by default, which would change the year in DATETIME.
    /// </summary>
    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("sv-SE")]
    [InlineData("th-TH")]
    [InlineData("fa-IR")]
    public void Numbers_and_dates_stay_invariant_under_any_culture(string culture)
    {
        using var scope = Culture(culture);
        var state = StartUp();
        LoggerManager.Instance!.CreateLogFile();
        // The sensor writes its numbers the same way whatever the desktop's culture.
        Lines(state, 40, n => FormattableString.Invariant($"{n}|{1000.25 + n * 1.5:R}|2000,75|0"), (s, l) => s.SetProtocol(l));
        Lines(state, 40, n => FormattableString.Invariant($"0|{97.125 + n * 0.001}|0|0|0"), (s, l) => s.SetBioeraProtocol(l));
        LoggerManager.Instance.CloseLogFile();

        var rows = File.ReadAllLines(LogPath)[1..];
        // Each kind of line loses ten to the window, so samples of the first kind do not fill it
        // for the second.
        Assert.Equal(30 + 30, rows.Length);
        Assert.All(rows, r => Assert.Equal(12, r.Split(',').Length));
        Assert.StartsWith("2026/12/20 03:04:05.550,", rows[0]);
        Assert.Contains(",1015.25,2000.75,", rows[0]);
        Assert.All(rows, r => Assert.All(r.Split(',')[1..], f => Assert.True(double.TryParse(f, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out _), f)));
    }

    /// <summary>
    /// Numbers are written with at most 15 significant digits, so 0.1 + 0.2 appears as 0.3. One
    /// tick is 0.0001 ms, which shows that TIMEDIFF keeps fractions, and negative zero keeps its
    /// sign.
    /// </summary>
    [Fact]
    public void Special_and_tiny_values_use_the_general_format()
    {
        var record = new SensorDataStruct.DataStruct
        {
            datetime = "d",
            jstimestamp = -5,
            timediff = TimeSpan.FromTicks(1),
            red = double.NaN,
            infrared = double.PositiveInfinity,
            ratio = double.NegativeInfinity,
            baseline = 0.00001,
            scores = 1.0 / 3,
            slope = 123456789012345678,
            aipoints = -0.0,
            mavg = 1e300,
            lowpass = 0.1 + 0.2,
        };
        Assert.Equal("d,-5,0.0001,NaN,Infinity,-Infinity,1E-05,0.333333333333333,1.23456789012346E+17,-0,1E+300,0.3", SampleLogRow.Format(record));
    }

    [Fact]
    public void Rows_reach_the_file_within_a_second_without_closing()
    {
        var state = StartUp();
        var manager = LoggerManager.Instance!;
        manager.CreateLogFile();
        Lines(state, 11, n => $"{n}|1000|2000|0", (s, l) => s.SetProtocol(l));
        Clock.Advance(TimeSpan.FromSeconds(1));
        // No new sample arrives here, so the row gets to disk through this call alone.
        manager.UpdateLoggerFile();
        Assert.Equal(2, ReadShared(LogPath).Length);

        // Samples keep coming: each second's rows are on disk by the next second.
        Lines(state, 5, n => $"{n}|1000|2000|0", (s, l) => s.SetProtocol(l));
        Clock.Advance(TimeSpan.FromSeconds(1));
        // This time the sample's own arrival triggers the write, its own row included: 1 + 5 + 1
        // rows and the header make 8. The "x" in the first cell does not stop the line from being
        // published.
        state.SetProtocol("x|1000|2000|0");
        Assert.Equal(8, ReadShared(LogPath).Length);
    }

    [Fact]
    public void Closed_log_drops_later_samples_and_closing_twice_is_harmless()
    {
        var state = StartUp();
        var manager = LoggerManager.Instance!;
        // These twelve lines publish two samples before a log exists. Neither may wait in the log
        // queue, or it would turn up in the log opened next.
        Lines(state, 12, n => $"{n}|1000|2000|0", (s, l) => s.SetProtocol(l));
        Assert.Empty(state.SensorQueueLog);

        manager.CreateLogFile();
        Lines(state, 3, n => $"{n}|1000|2000|0", (s, l) => s.SetProtocol(l));
        manager.CloseLogFile();
        manager.CloseLogFile();
        Assert.Null(manager.LoggerDataStream);
        Lines(state, 3, n => $"{n}|1000|2000|0", (s, l) => s.SetProtocol(l));

        Assert.Empty(state.SensorQueueLog);
        // The window was already full when the log opened, so all three lines give a row: 3 + 1 =
        // 4. The three sent after closing are missing.
        Assert.Equal(4, File.ReadAllLines(LogPath).Length);
    }

    [Fact]
    public void Log_that_cannot_be_created_is_reported_and_samples_are_dropped()
    {
        var state = StartUp();
        // A folder with the log's name makes creating the file fail.
        Directory.CreateDirectory(LogPath);
        using var log = Log.Capture();
        LoggerManager.Instance!.CreateLogFile();

        Assert.Null(LoggerManager.Instance.LoggerDataStream);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("CreateFile failed: ", StringComparison.Ordinal));
        // The session clock is set even though the log could not be opened.
        Assert.Equal(Start.Ticks / 10000, state._elapsed);
        Lines(state, 12, n => $"{n}|1000|2000|0", (s, l) => s.SetProtocol(l));
        Assert.Empty(state.SensorQueueLog);
        Assert.Equal(2, state.SensorQueueData.Count);
    }

    [Fact]
    public void Log_opened_under_a_taken_name_keeps_the_earlier_log()
    {
        // A morning session at 03:04:05 left a log; the afternoon's 15:04:05 gives the same name, and a
        // second log within that second gives it once more.
        File.WriteAllText(LogPath, "morning session\n");
        var state = StartUp();
        var manager = LoggerManager.Instance!;
        using var log = Log.Capture();
        manager.CreateLogFile();
        Lines(state, 11, n => $"{n}|1000|2000|0", (s, l) => s.SetProtocol(l));
        // Only 550 ms have passed, so the second in the name is unchanged and "-3" is next. The
        // first log is still open at this point, and its row must survive the switch.
        manager.CreateLogFile();
        manager.CloseLogFile();

        string stem = DataFolder.Path + "/GAME_2026-12-20--03_04_05";
        Assert.Equal(["CreateFile _filepath " + stem + "-2.csv", "CreateFile _filepath " + stem + "-3.csv"],
            log.Messages.Where(m => m.StartsWith("CreateFile", StringComparison.Ordinal)));
        Assert.Equal(["morning session"], File.ReadAllLines(LogPath));
        Assert.Equal(2, File.ReadAllLines(stem + "-2.csv").Length);
        // A log that never received a row is removed when it closes.
        Assert.False(File.Exists(stem + "-3.csv"));
    }
}
