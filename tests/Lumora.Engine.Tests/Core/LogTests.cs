namespace Lumora.Engine.Tests.Core;

/// <summary>The debug log file: outside texts made safe, a bounded size, and a disk that fills up.</summary>
public sealed class LogTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("lumora-log-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Line feed, carriage return and tab get their short escapes, other control characters and the
    /// line separator a four-digit code. A break followed by text shaped like a log entry thus
    /// stays inside one line.
    /// </summary>
    [Theory]
    [InlineData("98.5|1|0|2", "98.5|1|0|2")]
    [InlineData("a\nb", "a\\nb")]
    [InlineData("a\r\n2026-12-20 15:04:05.000 Error       forged", "a\\r\\n2026-12-20 15:04:05.000 Error       forged")]
    [InlineData("tab\there\0end", "tab\\there\\u0000end")]
    [InlineData("line\u2028separator\u0085", "line\\u2028separator\\u0085")]
    [InlineData("", "")]
    public void Outside_texts_keep_to_one_line(string text, string expected)
        => Assert.Equal(expected, LogText.Outside(text));

    [Fact]
    public void Long_outside_texts_are_cut_and_counted()
    {
        var text = new string('x', 1000);
        Assert.Equal(new string('x', 200) + "... (800 more characters)", LogText.Outside(text));
        // The limit counts only the kept characters; the note about the rest comes on top.
        Assert.Equal("xxxxx... (995 more characters)", LogText.Outside(text, 5));
    }

    /// <summary>A clock that moves only when told, in milliseconds.</summary>
    sealed class StepClock : TimeProvider
    {
        public long Milliseconds;
        public override long GetTimestamp() => Milliseconds;
        public override long TimestampFrequency => 1000;
    }

    [Fact]
    public void A_flood_is_counted_not_written()
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("sv-SE");
        try
        {
            var path = Path.Combine(dir, "lumora.log");
            var clock = new StepClock();
            var random = new Random(5);
            using (var sink = new FileLogSink(path, clock, reserveBytes: 0))
            {
                sink.Write(LogLevel.Information, "Lumora starting");
                // Ten seconds of a peer's garbage: 12,400 warnings of one kind and 5 MB of detail lines.
                for (int i = 0; i < 12_405; i++) sink.Write(LogLevel.Warning, $"Serial port ttyUSB0: line {i} was dropped");
                for (int i = 0; i < 25_000; i++) sink.Write(LogLevel.Information, new string((char)random.Next('a', 'z'), 200));
                sink.Write(LogLevel.Error, "a different error");
                clock.Milliseconds = 10_000;
                sink.Write(LogLevel.Warning, "Serial port ttyUSB0: line 99999 was dropped");
            }

            var lines = File.ReadAllLines(path);
            Assert.Contains("Lumora starting", lines[0]);
            Assert.Equal(5 + 1, lines.Count(l => l.Contains("was dropped", StringComparison.Ordinal) && !l.Contains("...", StringComparison.Ordinal)));
            Assert.Single(lines, l => l.EndsWith("... 12,400 more like this in the last 10 s: Serial port ttyUSB0: line 12404 was dropped", StringComparison.Ordinal));
            Assert.Single(lines, l => l.EndsWith(" a different error", StringComparison.Ordinal));
            Assert.Single(lines, l => l.Contains("more lines in the last 10 s; the debug log keeps to 10 KB of them a second", StringComparison.Ordinal));
            // 5 MB offered in the window, its budgets of 100 KB and 20 KB written.
            Assert.InRange(new FileInfo(path).Length, 80_000, 125_000);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void Below_its_reserve_of_free_space_the_log_says_so_once_and_stops()
    {
        var path = Path.Combine(dir, "lumora.log");
        using (var sink = new FileLogSink(path, reserveBytes: 1L << 60))
            for (int i = 0; i < 100; i++) sink.Write(LogLevel.Warning, "line " + i);

        var line = Assert.Single(File.ReadAllLines(path));
        Assert.Matches(@" Warning +The debug log stops here: \d+\.\d MB are free on its disk, and the last 1099511627776 MB are kept for the sample logs\.$", line);
    }

    [Fact]
    public void The_file_rotates_and_keeps_three()
    {
        var path = Path.Combine(dir, "lumora.log");
        using (var sink = new FileLogSink(path, maxBytes: 4096, keep: 3, limit: false))
            for (int i = 0; i < 1000; i++) sink.Write(LogLevel.Information, $"line {i:D4} " + new string('.', 80));

        Assert.Equal(["lumora.log", "lumora.log.1", "lumora.log.2"], Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        // A file is turned over at the first line that finds it full: it ends within a line of the size.
        Assert.All(new[] { path + ".1", path + ".2" }, f => Assert.InRange(new FileInfo(f).Length, 4096, 4096 + 130));
        Assert.InRange(new FileInfo(path).Length, 1, 4096 + 130);
        Assert.EndsWith("line 0999 " + new string('.', 80), File.ReadAllLines(path)[^1]);
    }

    [Fact]
    public void Only_the_newest_process_logs_are_kept_and_nothing_else_is_touched()
    {
        var start = new DateTime(2026, 12, 1, 9, 0, 0, DateTimeKind.Utc);
        void Make(string name, int minutes)
        {
            var path = Path.Combine(dir, name);
            File.WriteAllText(path, "x");
            File.SetLastWriteTimeUtc(path, start.AddMinutes(minutes));
        }
        // Seven runs of a second program, 100 the oldest; run 104's turned-over file is older than its
        // current one, and the run is judged by the newer.
        for (int run = 100; run <= 106; run++) Make($"lumora.{run}.log", run - 100);
        Make("lumora.104.log.1", -50);
        Make("lumora.101.log.1", -60);
        // The oldest of all belongs to a process that still runs: it stays.
        Make("lumora.4242.log", -5000);
        // The folder's own log and its turns, and names that only look alike, stay whatever their age.
        foreach (var other in new[] { "lumora.log", "lumora.log.1", "lumora.abc.log", "lumora.12a.log", "lumora.7.logs", "other.5.log" })
            Make(other, -1000);

        Assert.Equal(3, FileLogSink.PruneProcessLogs(dir, keep: 5, running: id => id == 4242));

        Assert.Equal(new[] { "lumora.102.log", "lumora.103.log", "lumora.104.log", "lumora.104.log.1", "lumora.105.log", "lumora.106.log",
            "lumora.12a.log", "lumora.7.logs", "lumora.4242.log", "lumora.abc.log", "lumora.log", "lumora.log.1", "other.5.log" }.Order(StringComparer.Ordinal),
            Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(0, FileLogSink.PruneProcessLogs(Path.Combine(dir, "no such folder")));
        // Asked of the system: this test's own process runs, so even with none to keep its log stays.
        Make($"lumora.{Environment.ProcessId}.log", -9000);
        FileLogSink.PruneProcessLogs(dir, keep: 0);
        Assert.True(File.Exists(Path.Combine(dir, $"lumora.{Environment.ProcessId}.log")));
    }

    [Fact]
    public void A_message_of_several_lines_continues_indented()
    {
        var path = Path.Combine(dir, "lumora.log");
        // Both kinds of line break split the message, and the one at the end adds no empty fourth
        // line.
        using (var sink = new FileLogSink(path))
            sink.Write(LogLevel.Error, "stopped: boom\n   at Somewhere()\r\n   at Elsewhere()\n");

        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} Error       stopped: boom$", lines[0]);
        Assert.Equal(["    |    at Somewhere()", "    |    at Elsewhere()"], lines[1..]);
    }

    [Fact]
    public void A_log_that_cannot_be_made_or_written_is_turned_off_without_a_throw()
    {
        // A folder in place of the file's folder: nothing can be opened there.
        var blocked = Path.Combine(dir, "file");
        File.WriteAllText(blocked, "");
        using var sink = new FileLogSink(Path.Combine(blocked, "lumora.log"));
        sink.Write(LogLevel.Warning, "goes nowhere");
        // The write above returns normally, and the reason for the failure is kept here for the
        // caller to read.
        Assert.NotNull(sink.Problem);
    }
}
