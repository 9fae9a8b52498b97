/*
 * Checks how the program copes with a data folder it cannot write, or that is nearly full, and
 * what its debug log makes of sample lines and peer input. Some tests start the real program
 * through RunningProgram and judge its exit code, console text and files; the others boot the
 * panel in this process and step its frames. The in-process log tests attach a FileLogSink to the
 * static Log and detach it in a finally block before reading the file. Tests that need a SmallDisk
 * end early when none can be mounted.
 */
using Lumora.App.Tests.Sensors;
using Lumora.App.Tests.Window;
using Lumora.Engine;
using Lumora.Engine.UI;
using Xunit.Abstractions;

namespace Lumora.App.Tests.Records;

/// <summary>
/// A data folder that cannot be written, and the debug log against what peers send: the program runs
/// on with a clear notice, and the log stays readable, bounded and true.
/// </summary>
public sealed class DataFolderAndLogTests(ITestOutputHelper output) : SensorTest
{
    string Dir => Host.DataPath;

    /// <summary>
    /// Writes a replay file of one VALUE header and count lines of 98.5, so Values(40) has 41
    /// lines. It goes into Dir itself, not into the data folder under test, and a second call
    /// overwrites the first file.
    /// </summary>
    string Values(int count)
    {
        var path = Path.Combine(Dir, "values.txt");
        File.WriteAllLines(path, ["VALUE", .. Enumerable.Range(0, count).Select(_ => "98.5")]);
        return path;
    }

    /// <summary>
    /// .NET starts a stack frame in exception text with these characters, so an exception printed
    /// in full fails the check, wherever it came from.
    /// </summary>
    static void AssertNoStackTrace(string text) => Assert.DoesNotContain("   at ", text);

    [Theory]
    [InlineData("under a file")]
    [InlineData("full disk")]
    public void An_unwritable_data_folder_is_said_once_and_the_program_runs_on(string kind)
    {
        string data;
        SmallDisk? disk = null;
        if (kind == "under a file")
        {
            // No folder can be made below a regular file, whatever rights the user has, so this
            // case also fails to write when the tests run as root.
            var file = Path.Combine(Dir, "a-file");
            File.WriteAllText(file, "");
            data = Path.Combine(file, "data");
        }
        else
        {
            disk = SmallDisk.TryMount(Dir, 64, output);
            if (disk == null) return;
            data = Path.Combine(disk.Path, "data");
            // The folder has to exist before the disk is filled; afterwards there may be no room
            // to create it, and the case is about writing into it.
            Directory.CreateDirectory(data);
            disk.Fill();
        }
        // A using on null does nothing, so both cases share this block. The program is declared
        // inside it and therefore ends before the disk is released.
        using (disk)
        {
            using var program = RunningProgram.Start(Dir, ":0", "--headless", "--frames", "60", "--data-dir", data, "--replay", Values(40));
            var (code, text) = program.WaitForExit(TimeSpan.FromSeconds(60));

            Assert.True(code == 0, $"exit code {code}\n{text}");
            // Assert.Single fails on no match as well as on a second one, so the notice must
            // appear exactly once.
            Assert.Single(text.Split('\n'), l => l.Contains("Recording is off: the data folder " + data + " cannot be written", StringComparison.Ordinal));
            AssertNoStackTrace(text);
        }
    }

    [Fact]
    public void The_panel_shows_that_recording_is_off_and_the_sources_still_run()
    {
        var file = Path.Combine(Dir, "a-file");
        File.WriteAllText(file, "");
        DataFolder.Path = Path.Combine(file, "data");
        Assert.False(DataFolder.CheckWritable());
        var m = Boot();

        Assert.StartsWith("Recording is off: the data folder ", Host.Get<UiText>("Notice").Text);
        m.ReadPath(Values(40));
        Assert.True(FileOpened(m));
        Host.RunSeconds(1);
        Assert.Equal(98.5, P.Ratio);
        // No sample log was opened, although the line above shows that the values arrived.
        Assert.Null(LoggerManager.Instance!.LogFilePath);
    }

    [Fact]
    public void Per_sample_lines_go_to_the_log_file_and_reach_the_console_only_when_verbose()
    {
        var quiet = Path.Combine(Dir, "quiet");
        var verbose = Path.Combine(Dir, "verbose");
        var values = Values(40);
        // The two runs differ only in --verbose and in their data folder. Sharing one folder would
        // leave the second run without the folder lock and with a differently named log.
        using var a = RunningProgram.Start(Dir, ":0", "--headless", "--frames", "60", "--data-dir", quiet, "--replay", values);
        using var b = RunningProgram.Start(Dir, ":0", "--headless", "--frames", "60", "--data-dir", verbose, "--replay", values, "--verbose");
        var (codeA, textA) = a.WaitForExit(TimeSpan.FromSeconds(60));
        var (codeB, textB) = b.WaitForExit(TimeSpan.FromSeconds(60));

        Assert.Equal((0, 0), (codeA, codeB));
        Assert.DoesNotContain("0|98.5|98.5", textA);
        // Finding the start-up line proves that console text was captured, so the missing sample
        // line above means something.
        Assert.Contains("Lumora starting", textA);
        Assert.Contains("0|98.5|98.5", File.ReadAllText(Path.Combine(quiet, "lumora.log")));
        Assert.Contains("0|98.5|98.5", textB);
    }

    [Fact]
    public void A_peer_can_neither_forge_log_lines_nor_flood_the_log()
    {
        var logPath = Path.Combine(Dir, "lumora.log");
        // Every line is looked at here, so the flood limit (tested below) is off.
        using var sink = new FileLogSink(logPath, Clock, limit: false);
        // Log is static: without the removal in the finally block, later tests would go on writing
        // to this sink.
        Log.AddSink(sink);
        Log.MinLevel = LogLevel.Information;
        try
        {
            // Four values, then a line made to look like one of ours; then a burst of text with no line break.
            using var tool = new FakeTool("[\"98.5\",\"1\",\"0\",\"2\"]\n2031-01-01 00:00:00.000 Error       the sensor is broken\n");
            WriteSettings(s => { s.TcpHost = "127.0.0.1"; s.TcpPort = tool.Port; });
            var m = Boot();
            m.ToogleSocket();
            // The first payload has to be taken in before it is swapped below, or the made-up line
            // might never have been sent.
            Assert.True(FramesUntil(() => P.Ratio == 98.5));
            Host.RunSeconds(0.5);
            // Far longer than the 400 characters allowed at the end, so a log line that copied the
            // burst whole would fail the test.
            tool.Payload = new string('x', 60_000);
            Host.RunSeconds(1);
            Assert.True(FramesUntil(() => tool.Clients.Count == 1 && m.tCPControl!.ReceivedLines > 0));
            Thread.Sleep(1000);
            m.ToogleSocket();
        }
        finally
        {
            Log.RemoveSink(sink);
        }

        var lines = File.ReadAllLines(logPath);
        // A line must start with the test clock's stamp or with the continuation prefix. The
        // peer's text, with its 2031 stamp, matches neither if it gets a line of its own.
        Assert.All(lines, l => Assert.True(l.StartsWith("2026-12-20 15:04:05.", StringComparison.Ordinal) || l.StartsWith("    | ", StringComparison.Ordinal), l));
        // The pattern is a backslash and the letter n: the peer's line break is written out as two
        // characters inside a line of the log.
        Assert.Contains(lines, l => l.Contains("\\n2031-01-01 00:00:00.000 Error", StringComparison.Ordinal));
        Assert.All(lines, l => Assert.True(l.Length < 400, $"a line of {l.Length} characters"));
    }

    [Fact]
    public void A_peer_flooding_garbage_costs_a_bounded_log_that_keeps_its_first_lines()
    {
        var logPath = Path.Combine(Dir, "lumora.log");
        // Four characters replace four, so the text stays 1,048,576 characters long and has no
        // line break.
        var garbage = new string('x', 1 << 20).Replace("xxxx", "ab\"[", StringComparison.Ordinal);
        long received;
        // Here the sink gets a block of its own, so it is closed before the file is read and
        // measured.
        using (var sink = new FileLogSink(logPath))
        {
            Log.AddSink(sink);
            Log.MinLevel = LogLevel.Information;
            try
            {
                Log.Info("start-up line");
                using var tool = new FakeTool(garbage);
                WriteSettings(s => { s.TcpHost = "127.0.0.1"; s.TcpPort = tool.Port; });
                var m = Boot();
                m.ToogleSocket();
                // About twenty megabytes a second for three seconds.
                var clock = System.Diagnostics.Stopwatch.StartNew();
                while (clock.Elapsed < TimeSpan.FromSeconds(3)) Host.RunFrame();
                // This is the tool's client count, not a number of bytes. It shows that the tool
                // was reached, so a small log cannot come from a missing connection.
                received = tool.Clients.Count;
                m.ToogleSocket();
            }
            finally { Log.RemoveSink(sink); }
        }
        Assert.True(received > 0);
        var lines = File.ReadAllLines(logPath);
        Assert.Contains("start-up line", lines[0]);
        // Within its first ten seconds the log takes at most its budgets (100 KB of information, 20 KB of
        // warnings) and the lines that count what was held back; unlimited it took more than a megabyte per megabyte received.
        long bytes = new FileInfo(logPath).Length;
        output.WriteLine($"{bytes} bytes of log in 3 s of garbage");
        // The two budgets make 120 KB; the other 20 KB is room for the lines that count what was
        // held back.
        Assert.InRange(bytes, 1, 140_000);
        Assert.Contains(lines, l => l.Contains("more lines in the last 10 s; the debug log keeps to 10 KB of them a second", StringComparison.Ordinal));
    }

    [Fact]
    public void On_a_nearly_full_disk_the_debug_log_stops_first_and_the_rows_get_the_room()
    {
        using var disk = SmallDisk.TryMount(Dir, 1024, output);
        if (disk == null) return;
        var data = Path.Combine(disk.Path, "data");
        Directory.CreateDirectory(data);
        // Leaves the room only after the folder exists, so creating the folder does not eat into
        // it.
        disk.Leave(80);

        using var program = RunningProgram.Start(Dir, ":0", "--headless", "--frames", "9000", "--data-dir", data, "--replay", Values(3000));
        var (code, text) = program.WaitForExit(TimeSpan.FromSeconds(120));

        Assert.True(code == 0, $"exit code {code}\n{text}");
        var log = File.ReadAllLines(Path.Combine(data, "lumora.log"));
        // The stop is announced once in the log itself and, as the next check shows, once on the
        // console.
        Assert.Single(log, l => l.Contains("The debug log stops here: ", StringComparison.Ordinal));
        Assert.Single(text.Split('\n'), l => l.Contains("The debug log stops here: ", StringComparison.Ordinal));
        // Nearly all of the 80 KB went to the sample log, in whole rows up to the last that fitted.
        var sampleLog = Directory.GetFiles(data, "GAME_*.csv").Single();
        output.WriteLine($"{new FileInfo(sampleLog).Length} bytes of rows, {new FileInfo(Path.Combine(data, "lumora.log")).Length} bytes of debug log");
        // 80 × 1024 is 81,920 bytes, just under the upper bound; the lower bound leaves about
        // 14,000 bytes for the debug log and other files.
        Assert.InRange(new FileInfo(sampleLog).Length, 68_000, 82_000);
        // Skips the header. A row cut off before its last comma would have fewer than 12 fields.
        Assert.All(File.ReadAllLines(sampleLog).Skip(1), r => Assert.Equal(12, r.Split(',').Length));
    }
}
