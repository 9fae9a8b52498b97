using Lumora.App.Tests.Sensors;
using Lumora.App.Tests.Window;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Lumora.App.Tests.Records;

/// <summary>Two programs on one data folder: one writes, the other says so and records nothing; a killed writer blocks nobody.</summary>
public sealed class FolderLockTests : SensorTest
{
    string Dir => Host.DataPath;

    /// <summary>The real program on this test's folder, running until stopped; returned once it holds the folder.</summary>
    RunningProgram StartWriter()
    {
        var writer = RunningProgram.Start(Dir, ":0", "--headless", "--data-dir", Dir);
        var log = Path.Combine(Dir, "lumora.log");
        Assert.True(Eventually(() => File.Exists(log) && File.ReadAllText(log).Contains("Lumora starting", StringComparison.Ordinal), 60), writer.Output);
        return writer;
    }

    string[] SampleLogs() => Directory.GetFiles(Dir, "GAME_*.csv");

    [Fact]
    public void A_second_program_says_another_runs_records_nothing_and_records_once_the_first_was_killed()
    {
        using var first = StartWriter();

        var m = Boot();

        Assert.True(LoggerManager.FolderInUse);
        Assert.Contains(FolderLock.InUseText, Host.Get<UiText>("Notice").Text);
        // Sources still play: the values reach the feedback, nothing reaches the folder.
        m.ReadPath(ValuesFile(40));
        Assert.True(FileOpened(m));
        Host.RunSeconds(1);
        Assert.Equal(98.5, P.Ratio);
        LoggerManager.Instance!.SaveGame();
        m.StopFile();
        Assert.Empty(SampleLogs());
        Assert.False(File.Exists(Path.Combine(Dir, LoggerManager.LoggerFilename)));

        // kill -9: the lock goes with the process, its lock file stays and blocks nothing.
        first.Kill();
        Assert.True(File.Exists(Path.Combine(Dir, FolderLock.FileName)));
        m.ReadPath(ValuesFile(40));
        Assert.True(FileOpened(m));
        Host.RunSeconds(1);
        m.StopFile();
        Assert.False(LoggerManager.FolderInUse);
        Assert.Single(SampleLogs());
    }

    [Fact]
    public void Each_program_keeps_whole_lines_in_a_log_of_its_own()
    {
        using var first = StartWriter();
        using var second = RunningProgram.Start(Dir, ":0", "--headless", "--frames", "120", "--data-dir", Dir, "--replay", ValuesFile(40));
        var (code, text) = second.WaitForExit(TimeSpan.FromSeconds(60));
        first.Kill();

        Assert.True(code == 0, $"exit code {code}\n{text}");
        Assert.Contains(FolderLock.InUseText, text);
        Assert.Empty(SampleLogs());
        var own = Path.Combine(Dir, $"lumora.{second.Id}.log");
        Assert.True(File.Exists(own), string.Join(", ", Directory.GetFiles(Dir)));
        Assert.Contains("0|98.5|98.5", File.ReadAllText(own));
        // The writer's log holds its own lines only, each whole (a time stamp starts every line).
        var lines = File.ReadAllLines(Path.Combine(Dir, "lumora.log"));
        Assert.DoesNotContain(lines, l => l.Contains("98.5", StringComparison.Ordinal));
        Assert.All(lines, l => Assert.Matches(@"^(\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} |    \| )", l));
    }

    [Fact]
    public void The_next_start_removes_header_only_logs_a_killed_run_left_and_keeps_everything_else()
    {
        string header = LoggerManager.LogHeader + Environment.NewLine;
        File.WriteAllText(Path.Combine(Dir, "GAME_2026-01-01--01_00_00.csv"), header);
        File.WriteAllText(Path.Combine(Dir, "GAME_2026-01-01--02_00_00.csv"), header + "2026/01/01 02:00:00.000,1,0,1,2,100,100,0,0,0,100,100" + Environment.NewLine);
        File.WriteAllText(Path.Combine(Dir, "GAME_2026-01-01--03_00_00.csv"), header.TrimEnd() + " ");
        File.WriteAllText(Path.Combine(Dir, "notes.csv"), header);
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(Dir, "GAME_2026-01-01--04_00_00.csv"))) mkfifo.WaitForExit();

        // The program takes its folder as it starts, before the records manager reads it.
        Assert.True(FolderLock.Take(Dir).Held);
        Boot();

        Assert.Equal(["GAME_2026-01-01--02_00_00.csv", "GAME_2026-01-01--03_00_00.csv", "GAME_2026-01-01--04_00_00.csv", "notes.csv"],
            Directory.GetFiles(Dir, "*.csv").Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }
}
