/*
 * Follows a game's run from its beginning to its records: the mission clock, the single result and
 * the session index. A mission is begun before its scene loads, the game then hands GameRun a
 * function that reads its score, and Leave or FinishMission settles the result. Free play takes
 * the same path but leaves the progress alone. The last test covers the index file by itself, with
 * damaged content and repeated entries.
 */
using Lumora.Engine;

namespace Lumora.App.Tests.Flow;

/// <summary>The run of a game: its mission clock, its one result, and what it leaves in the records.</summary>
public sealed class GameRunTests : FlowTest
{
    /// <summary>
    /// The score functions capture this field, so a later change is seen the next time GameRun
    /// asks, as with a game's live score.
    /// </summary>
    int shown;

    [Fact]
    public void The_mission_clock_counts_real_time_of_unpaused_play_and_stops_for_good_at_the_end()
    {
        UseGames("Zoom");
        BeginMission(0, 0);
        Host.Load("Zoom");
        GameRun.ShowScore("Zoom", () => shown);
        var mission = MissionAt(0, 0);

        // 100 frames of 0.02 s: 2 s, whatever the game does with its own time.
        Host.Time.TimeScale = 0.25f;
        // Scaled time would give only 500 ms here; the expected 2000 ms show that the clock
        // ignores TimeScale. Duration is in milliseconds and Time in whole seconds, so 2500 ms
        // later still reads 2.
        shown = 40;
        Host.RunFrames(100);
        Assert.Equal((2_000L, 2L, 40), (mission.Duration, mission.Time, mission.Points));

        // Paused: nothing counts, and the pause panel's points are the game's live score.
        P.IsGamePaused = true;
        // These 50 frames would add a second if the pause were ignored; the 25 after it add 0.5 s,
        // which makes 2500 ms.
        Host.RunFrames(50);
        Assert.Equal(2_000L, mission.Duration);
        P.IsGamePaused = false;
        Host.RunFrames(25);
        Assert.Equal(2_500L, mission.Duration);

        // The end: 55 is the result, the clock stops and stays stopped on the mission end.
        shown = 55;
        GameRun.Leave(Host.Engine);
        // Changed after leaving, so a score read too late would show up as 999 instead of 55.
        shown = 999;
        Host.RunFrames(200);
        Assert.Equal(FlowScenes.MissionOver, Host.Engine.ActiveSceneName);
        Assert.Equal((2_500L, 2L, 55), (mission.Duration, mission.Time, mission.Points));
        Assert.Equal(55, P.Points);
        Assert.Equal(1f, Host.Time.TimeScale);
    }

    [Fact]
    public void Finishing_a_mission_saves_it_done_and_indexes_its_log_with_what_was_played()
    {
        UseGames("Plane");
        // Journeys and missions count from 0 here, while the record's name counts from 1: index 1
        // becomes "mission 2".
        BeginMission(0, 1);
        Host.Load("Plane");
        GameRun.ShowScore("Plane", () => 17);
        P.IsSocket = true;
        // Eleven desktop-tool lines publish one sample: the log has a row, fed by the TCP link.
        for (int i = 0; i < 11; i++) P.SetBioeraProtocol("0|98.5|0|0|0");
        // 150 frames of 0.02 s give the 3000 ms expected in both the index and the progress file.
        Host.RunFrames(150);
        string log = Path.GetFileName(LoggerManager.Instance!.LogFilePath!);

        Assert.True(GameRun.FinishMission());
        // A mission finishes once: the second call finds nothing left to finish and returns false,
        // and the index holds a single entry.
        Assert.False(GameRun.FinishMission());

        var entry = Assert.Single(SessionIndex.Read(Folder));
        Assert.Equal((log, "desktop tool", "Plane", true, 0, 1), (entry.File, entry.Source, entry.Game, entry.IsMission, entry.Journey, entry.Mission));
        Assert.Equal(("Quiet Start", "mission 2", 17, "completed", 3_000L), (entry.JourneyTitle, entry.MissionName, entry.Points, entry.Status, entry.DurationMs));
        Assert.Equal("2026-12-20T15:04:05.000", entry.Start);
        // Read back from the progress file.
        Assert.Equal(("completed", 17, 3_000L), (MissionAt(0, 1).Status, MissionAt(0, 1).Points, MissionAt(0, 1).Duration));
    }

    [Fact]
    public void Free_play_times_scores_and_completes_nothing_and_its_log_is_indexed_as_free_play()
    {
        UseGames("Dam", FlowScenes.SensorPanel);
        // Held from before the run, so any time, points or status that free play wrote into the
        // journey's mission would show here.
        var before = MissionAt(1, 0);
        LoggerManager.Instance!.CreateLogFile();
        GameRun.StartFreePlay("Dam", FlowScenes.SensorPanel);
        Host.Load("Dam");
        GameRun.ShowScore("Dam", () => 12);
        Host.RunFrames(100);
        Clock.Advance(TimeSpan.FromSeconds(2));
        GameRun.Leave(Host.Engine);
        Host.RunFrame();

        Assert.Equal(FlowScenes.SensorPanel, Host.Engine.ActiveSceneName);
        Assert.False(GameRun.FinishMission());
        Assert.Equal((0L, 0, "incomplete"), (before.Duration, before.Points, before.Status));
        // No progress file may appear at all, while the log is still indexed, with -1 in place of
        // a mission number.
        Assert.False(File.Exists(Path.Combine(Folder, LoggerManager.LoggerFilename)));

        LoggerManager.Instance.CloseLogFile();
        var entry = Assert.Single(SessionIndex.Read(Folder));
        Assert.Equal(("Dam", false, -1, "free play", 12, 2_000L), (entry.Game, entry.IsMission, entry.Mission, entry.Status, entry.Points, entry.DurationMs));
    }

    [Fact]
    public void The_index_keeps_an_unreadable_file_aside_and_is_never_left_half_written()
    {
        string path = SessionIndex.PathIn(Folder);
        File.WriteAllText(path, "{ not an index");
        Assert.Empty(SessionIndex.Read(Folder));
        // The first Put has to start a new list although the file on disk cannot be read, and the
        // damaged text must survive in exactly one file set aside.
        Assert.True(SessionIndex.Put(Folder, new SessionEntry { File = "GAME_a.csv", Points = 3 }));
        Assert.True(SessionIndex.Put(Folder, new SessionEntry { File = "GAME_b.csv", Points = 4 }));
        // Putting a known file again replaces its entry and moves it to the end: a:3, b:4, a:5
        // leaves b:4, a:5.
        Assert.True(SessionIndex.Put(Folder, new SessionEntry { File = "GAME_a.csv", Points = 5 }));
        Assert.Equal(["GAME_b.csv:4", "GAME_a.csv:5"], SessionIndex.Read(Folder).Select(e => e.File + ":" + e.Points));
        Assert.Equal("{ not an index", File.ReadAllText(Assert.Single(Directory.GetFiles(Folder, SessionIndex.FileName + ".damaged-*"))));
        Assert.False(File.Exists(path + ".tmp"));
    }
}
