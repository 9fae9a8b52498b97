/*
 * Puts sample logs through a full disk, a kill and a termination request, and checks that each
 * leaves a header and complete rows. The first two tests run in-process on a small mounted disk;
 * the others start the real program, since a process cannot be killed from within its own test.
 * Values supplies the input and AssertWholeRows judges the log and returns its row count. The
 * expected counts rest on the first ten lines of a session giving no row.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Lumora.App.Tests.Window;
using Lumora.Engine;
using Xunit.Abstractions;

namespace Lumora.App.Tests.Records;

/// <summary>
/// Sample logs when things go wrong: a disk that fills up, a program killed mid-write, a termination
/// request. A log holds whole rows only, and a failed write is an error, never a success.
/// </summary>
public sealed class SampleLogSafetyTests(ITestOutputHelper output) : AppTest
{
    const string Header = "DATETIME,TIMESTAMP,TIMEDIFF,RED,IR,RATIO,BASELINE,SCORES,SLOPE,AI_POINTS,MAVG,LOWPASS";

    /// <summary>
    /// Writes a heading and then count values that climb from 90 to 99.9 in steps of 0.1 and start
    /// over every hundred lines.
    /// </summary>
    string Values(int count)
    {
        var path = Path.Combine(Folder, $"values-{count}.txt");
        using var w = new StreamWriter(path);
        w.WriteLine("VALUE");
        for (int i = 0; i < count; i++) w.WriteLine((90 + i % 100 * 0.1).ToString(CultureInfo.InvariantCulture));
        return path;
    }

    /// <summary>A log that ends after a whole row: the header first, then rows of twelve cells, and a line end last.</summary>
    static int AssertWholeRows(string path)
    {
        var text = File.ReadAllText(path);
        Assert.EndsWith("\n", text);
        // The text ends in a line break, so the last piece of the split is empty and is dropped.
        // Splitting on "\n" alone also makes a "\r\n" line end fail the header comparison.
        var lines = text.Split('\n')[..^1];
        Assert.Equal(Header, lines[0]);
        Assert.All(lines.Skip(1), row => Assert.Equal(12, row.Split(',').Length));
        return lines.Length - 1;
    }

    [Fact]
    public void Replay_onto_a_full_disk_is_an_error_and_the_log_keeps_whole_rows()
    {
        using var disk = SmallDisk.TryMount(Folder, 64, output);
        // Without a mounted disk there is nothing to fill, so the test ends here with no check
        // made.
        if (disk == null) return;
        var outPath = Path.Combine(disk.Path, "out.csv");
        var text = new StringWriter();

        int code = ReplayCommand.Run([Values(13_779), "--out", outPath], text);

        Assert.Equal(1, code);
        Assert.StartsWith($"replay: writing {outPath} failed after ", text.ToString());
        Assert.DoesNotContain("final score", text.ToString());
        int rows = AssertWholeRows(outPath);
        // All 13,779 values would give 13,769 rows. The upper bound is one less, so the log must
        // really have been cut short.
        Assert.InRange(rows, 1, 13_768);
    }

    [Fact]
    public void A_log_whose_disk_fills_up_is_closed_with_a_reason_and_keeps_whole_rows()
    {
        using var disk = SmallDisk.TryMount(Folder, 64, output);
        if (disk == null) return;
        // The folder has to be switched before StartUp and CreateLogFile, so that the log is
        // created on the small disk.
        DataFolder.Path = disk.Path;
        var state = StartUp();
        var manager = LoggerManager.Instance!;
        manager.CreateLogFile();
        string path = manager.LogFilePath!;
        for (int n = 0; n < 40; n++, Clock.Advance(TimeSpan.FromSeconds(0.4))) state.SetBioeraProtocol("0|98.5|0|0|0");

        disk.Fill();
        // Moving the clock 0.4 seconds per line makes timed writes fall due, and the loop stops
        // once the manager has given up its stream.
        for (int n = 0; n < 2000 && manager.LoggerDataStream != null; n++, Clock.Advance(TimeSpan.FromSeconds(0.4))) state.SetBioeraProtocol("0|98.5|0|0|0");

        Assert.Null(manager.LoggerDataStream);
        Assert.NotNull(manager.LogProblem);
        // The 40 lines before the disk fills make 30 rows, one of which may still be lost. With
        // 2000 more lines the total would be 2030, so 2029 means at least one was dropped.
        Assert.InRange(AssertWholeRows(path), 29, 2029);
        // Samples go on; they are dropped rather than failing again on every line.
        state.SetBioeraProtocol("0|97|0|0|0");
        Assert.Equal(97, state.Ratio);
    }

    [Fact]
    public void A_replay_killed_mid_write_leaves_whole_rows()
    {
        var outPath = Path.Combine(Folder, "killed.csv");
        using var program = RunningProgram.Start(Folder, ":0", "replay", Values(400_000), "--out", outPath);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Waits until more than 256 KiB is on disk, so that the kill lands in the middle of the
        // writing. The 60 seconds only bound the wait.
        while (!(File.Exists(outPath) && new FileInfo(outPath).Length > 256 * 1024) && clock.Elapsed < TimeSpan.FromSeconds(60))
            Thread.Sleep(2);
        Assert.False(program.HasExited, "the replay ended before it could be killed:\n" + program.Output);

        program.Kill();

        Assert.InRange(AssertWholeRows(outPath), 1000, 399_990);
    }

    /// <summary>
    /// Sends a Unix signal to a process and returns 0 when it was delivered. Signal 15, used below,
    /// is SIGTERM, which a program can handle before it ends.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    [Fact]
    public void A_termination_request_writes_out_the_sample_log_and_ends_with_143()
    {
        var data = Path.Combine(Folder, "data");
        using var program = RunningProgram.Start(Folder, ":0", "--headless", "--data-dir", data, "--replay", Values(40));
        // Forty lines at twenty a second: all thirty samples are made after two seconds.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!(Directory.Exists(data) && Directory.GetFiles(data, "GAME_*.csv").Length == 1) && clock.Elapsed < TimeSpan.FromSeconds(60))
            Thread.Sleep(20);
        Thread.Sleep(3000);
        Assert.False(program.HasExited, program.Output);

        Assert.Equal(0, kill(program.Id, 15));

        var (code, text) = program.WaitForExit(TimeSpan.FromSeconds(30));
        // 143 is 128 + 15, the usual Unix exit code for a process ended by SIGTERM.
        Assert.True(code == 143, $"exit code {code}\n{text}");
        Assert.Equal(30, AssertWholeRows(Directory.GetFiles(data, "GAME_*.csv").Single()));
    }
}
