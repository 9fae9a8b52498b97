/*
 * Checks what the player sees and what is saved once a mission's run is over, along with the
 * loading ring, the main menu and the ranking. The summary and next-mission tests call
 * MissionOver's static methods directly, with the choice held in G; the others open a scene, press
 * keys and read the components back. Where a run is needed, BeginMission comes first and
 * GameRun.End or MissionEnd.Finish closes it. The tests share the mission records, G, P and
 * LoggerManager with the code they check, so values are set before the screen that reads them
 * opens. Journeys and missions count from 0 here but from 1 in the texts.
 */
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Lumora.App.Tests.Flow;

/// <summary>The mission end, the end of a run without the sensor panel, the loading ring, the main menu and the ranking.</summary>
public sealed class MissionEndTests : FlowTest
{
    /// <summary>
    /// The time is whole seconds within one day: 3,725,000 ms is 3,725 s, or 1 h 2 min 5 s; 25
    /// hours come round to 01:00:00; and 59,999 ms drops its fraction instead of rounding up to a
    /// minute.
    /// </summary>
    [Theory]
    [InlineData(3_725_000L, "01:02:05")]
    [InlineData(25 * 3_600_000L, "01:00:00")]
    [InlineData(59_999L, "00:00:59")]
    public void The_summary_of_a_journey_s_last_mission_with_all_done_says_the_journey_is_over(long duration, string time)
    {
        // Only the first three are stored as completed. The fourth counts as done through the
        // status handed to Summary, which is how the summary can call the journey over before that
        // run is saved.
        for (int i = 0; i < 3; i++) MissionAt(0, i).Status = "completed";
        var m = MissionAt(0, 3);
        (m.Duration, m.Points) = (duration, 42);
        G.Mission = 3;
        Assert.Equal("Congrats to stay here in mission 4 This Journey is over. You completed all mission with total Points 42 and time "
                     + time + " STATUS completed", MissionOver.Summary(G, m, "completed"));
    }

    /// <summary>
    /// The count of missions left takes the chosen one by the status passed in and the others by
    /// their stored status. In the second case mission 4 is completed but missions 1 to 3 are not,
    /// so 3 are left, and the next one comes from the following journey.
    /// </summary>
    [Theory]
    // Mission 1 of 4: three left, the next of the journey named with its game.
    [InlineData(0, 0, "completed", "Congrats to stay here in mission 1: Points 7 and time 00:01:02, STATUS completed. 3 missions of Quiet Start are left to do. Next: mission 2, the Plane game.")]
    // The last of its journey, but an earlier one not done: not "all mission".
    [InlineData(0, 3, "completed", "Congrats to stay here in mission 4: Points 7 and time 00:01:02, STATUS completed. 3 missions of Quiet Start are left to do. Next: Steady Focus, mission 1, the Dam game.")]
    // Opened without a run: the stored status, and nothing pretends it is done.
    [InlineData(2, 0, "incomplete", "Congrats to stay here in mission 1: Points 7 and time 00:01:02, STATUS incomplete. 1 mission of Deep Flow is left to do. This was the last mission.")]
    public void Otherwise_the_summary_says_what_is_left_and_what_comes_next(int journey, int mission, string status, string expected)
    {
        (G.Jorney, G.Mission) = (journey, mission);
        var m = MissionAt(journey, mission);
        (m.Duration, m.Points) = (62_000, 7);
        // 62,000 ms is 62 s, hence the 00:01:02 that all three expected texts carry.
        Assert.Equal(expected, MissionOver.Summary(G, m, status));
    }

    [Fact]
    public void The_screen_shows_the_chosen_mission_and_leaving_for_the_journeys_saves_the_run()
    {
        BeginMission(0, 1);
        GameRun.End();
        // Set after GameRun.End, so nothing the end of the run records can replace these numbers
        // before the screen reads them. Duration is in milliseconds and Time in seconds, so 62,000
        // and 62 describe the same run.
        MissionAt(0, 1).Duration = 62_000;
        MissionAt(0, 1).Points = 9;
        MissionAt(0, 1).Time = 62;
        Open(FlowScenes.MissionOver);
        var over = Host.Engine.FindComponent<MissionOver>()!;
        Assert.Equal("00:01:02", over.TimeText!.Text);
        Assert.Equal("9", over.PointsText!.Text);
        // The status the way on from here saves, not the one stored before the run.
        Assert.Equal("completed", over.StatusText!.Text);
        Assert.Equal("Well done", over.TitleText!.Text);
        Assert.StartsWith("Congrats to stay here in mission 2: Points 9", over.MsgEndGameBox!.Text);

        // Leaving is what saves: this one key press changes the scene, clears the started flag,
        // closes the log and writes the record file, which the assertions below check in turn.
        Press(Key.Escape);
        Assert.Equal(FlowScenes.MenuJourney, Host.Engine.ActiveSceneName);
        Assert.False(P.IsGameStarted);
        Assert.Null(LoggerManager.Instance!.LogFilePath);
        Assert.True(File.Exists(Path.Combine(Folder, LoggerManager.LoggerFilename)));
        // The record was read back from the file: the run is there, marked done.
        var saved = MissionAt(0, 1);
        Assert.Equal(("completed", 62_000L, 9, 62L), (saved.Status, saved.Duration, saved.Points, saved.Time));
        // Missions 1, 3 and 4 of the journey were not played, so the first card counts just the
        // run saved here.
        Assert.Equal("1", Host.Engine.FindComponent<MenuJourney>()!.AllProgressText[0]!.Text);
    }

    [Fact]
    public void Next_mission_saves_the_run_selects_the_next_one_and_counts_it_down()
    {
        // Mission 2 of the first journey is the Plane game. The build must have it, because the
        // mission screen refuses to count down to a game it lacks.
        UseGames("Plane");
        BeginMission(0, 0);
        GameRun.End();
        Open(FlowScenes.MissionOver);
        Press(Key.Return);
        Host.RunFrame();
        Assert.Equal(FlowScenes.MenuMission, Host.Engine.ActiveSceneName);
        Assert.Equal("completed", MissionAt(0, 0).Status);
        Assert.Equal((0, 1), (G.Jorney, G.Mission));
        // The player does not tap a card here: arriving from the mission end starts the countdown
        // by itself.
        Assert.True(Host.Engine.FindComponent<MenuMission>()!.IsCounting);
        // The limit is 350 frames, which is 7 s at 50 frames a second: one second more than the
        // countdown takes.
        WaitFor("the countdown ends in the Plane", () => Host.Engine.ActiveSceneName == PlaneGame.PlaneScene.Name, 7 * 50);
    }

    /// <summary>
    /// The second journey has one mission, so (1, 0) goes straight on to (2, 0). The -1 pair stands
    /// for no next mission, which NextMission reports as null.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0, 3)]
    [InlineData(0, 3, 1, 0)]
    [InlineData(1, 0, 2, 0)]
    [InlineData(2, 0, -1, -1)]
    public void The_next_mission_follows_the_journey_then_the_next_journey(int journey, int mission, int nextJourney, int nextMission)
    {
        G.Jorney = journey;
        G.Mission = mission;
        var next = MissionOver.NextMission(G);
        Assert.Equal(nextJourney < 0 ? null : (nextJourney, nextMission), next);
    }

    [Fact]
    public void The_last_mission_offers_no_next_one()
    {
        // The third journey holds a single mission, so choosing the journey is enough to stand on
        // the last mission of all.
        G.Jorney = 2;
        Open(FlowScenes.MissionOver);
        var next = Host.Engine.FindComponent<MissionOver>()!.NextButton!;
        Assert.False(next.Interactable);
        // Neither the keys line nor the button's colour offers what is not there.
        Assert.Equal("J or Esc: journeys     S: sensor panel     H: history", Host.Get<UiText>("Hint").Text);
        Assert.Equal(FlowUi.Calm, next.GetComponent<UiImage>()!.Color);
        // Return is the key that starts the next mission elsewhere; with none to start it must
        // leave the player on this screen.
        Press(Key.Return);
        Assert.Equal(FlowScenes.MissionOver, Host.Engine.ActiveSceneName);
        Press(Key.H);
        Host.RunFrame();
        Assert.Equal(Lumora.History.HistoryManager.SceneName, Host.Engine.ActiveSceneName);
    }

    [Fact]
    public void Ending_the_program_in_a_mission_closes_its_log_and_saves_it_as_done()
    {
        BeginMission(2, 0);
        // The score is handed over as a function, and its 12 must turn up as the mission's points
        // once the run is finished.
        GameRun.ShowScore("Life", () => 12);
        var log = LoggerManager.Instance!.LogFilePath!;
        // Enough lines for one published sample, so the log has a row to keep.
        for (int i = 0; i < 11; i++) P.SetBioeraProtocol("0|98.5|0|0|0");
        // The first call does the work and returns true. The second finds nothing left to finish
        // and returns false, so asking twice is harmless to the record.
        Assert.True(MissionEnd.Finish());
        Assert.False(MissionEnd.Finish());
        Assert.Null(LoggerManager.Instance.LogFilePath);
        // The log is written out and nothing holds it any more.
        using (File.Open(log, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) { }
        // Ten lines fill the filter's window and the eleventh gives the one published sample; the
        // file holds that row and one other line.
        Assert.Equal(2, File.ReadAllLines(log).Length);
        Assert.Equal(("completed", 12), (MissionAt(2, 0).Status, MissionAt(2, 0).Points));
    }

    [Theory]
    [InlineData(50)]
    [InlineData(144)]
    [InlineData(250)]
    public void The_loading_ring_at_speed_50_fills_in_2_s_at_any_frame_rate_stays_full_one_step_and_starts_again(int framesPerSecond)
    {
        // Sets the length of a frame, so the same two seconds are cut into 100, 288 or 500 frames.
        UseGamesAt(1f / framesPerSecond);
        Open(FlowScenes.MenuMission);
        // The ring sits under an inactive parent until a countdown needs it, so a search without
        // includeInactive would not find it. Its parent has to be switched on before Play.
        var ring = Host.Engine.FindComponents<RadialProgress>(includeInactive: true).Single();
        Assert.False(ring.GameObject.ActiveInHierarchy);
        ring.GameObject.Transform.Parent!.GameObject.SetActive(true);
        ring.speed = 50;
        ring.Play();
        var bar = ring.LoadingBar!;
        double from = Host.Time.SinceStart;
        WaitFor("the countdown bar fills", () => bar.FillAmount >= 1, 3 * framesPerSecond);
        // Speed 50 for 2 s makes 100 units, a full ring. The tolerance of 0.03 s leaves room for
        // one frame of the slowest rate, 0.02 s.
        Assert.Equal(2.0, Host.Time.SinceStart - from, 0.03);
        // Full for one more step, then growing again from near empty.
        Host.RunUntil(() => ring.currentValue == 0, 10);
        // The value has already gone back to 0 while the bar still shows the full ring, so the
        // player gets to see it complete.
        Assert.Equal(1f, bar.FillAmount);
        Host.RunUntil(() => ring.currentValue > 0, 10);
        // A step of 0.02 s at speed 50 adds 1 of 100 units, a fill of 0.01, and a step of 0.004 s
        // adds 0.002. Both lie in this range, while a bar still full or still empty does not.
        Assert.InRange(bar.FillAmount, 0.001f, 0.03f);
    }

    /// <summary>
    /// S and Esc share a target: the sensor panel is also the way back from the main menu.
    /// </summary>
    [Theory]
    [InlineData(Key.J, FlowScenes.MenuJourney)]
    [InlineData(Key.R, FlowScenes.Ranking)]
    [InlineData(Key.S, FlowScenes.SensorPanel)]
    [InlineData(Key.Escape, FlowScenes.SensorPanel)]
    public void The_main_menu_leads_to_the_journeys_the_ranking_and_the_sensor_panel(Key key, string scene)
    {
        Open(FlowScenes.MainMenu);
        Press(key);
        Assert.Equal(scene, Host.Engine.ActiveSceneName);
    }

    [Fact]
    public void While_nothing_is_recorded_the_ranking_charts_three_sample_users_and_says_so()
    {
        Open(FlowScenes.Ranking);
        var chart = Host.Engine.FindComponent<Lumora.Engine.Charts.BarChart>()!;
        // The trailing space belongs to each name, and the values below are looked up by these
        // same names.
        Assert.Equal(["User 1 ", "User 2 ", "User 3 "], chart.Groups);
        // One row per user, one column per category: User 3 has 1 point, a time of 2 and 6
        // sessions.
        double[,] expected = { { 1, 2, 3 }, { 5, 4, 3 }, { 1, 2, 6 } };
        string[] categories = ["Points", "Time", "Sessions"];
        for (int u = 0; u < 3; u++)
            for (int k = 0; k < 3; k++)
                Assert.Equal(expected[u, k], chart.GetValue(categories[k], chart.Groups[u]));
        Assert.Equal(Ranking.SampleText, Host.Engine.FindComponent<Ranking>()!.Subtitle!.Text);
        Press(Key.Escape);
        Assert.Equal(FlowScenes.MainMenu, Host.Engine.ActiveSceneName);
    }

    [Fact]
    public void Once_missions_are_recorded_the_ranking_charts_each_journey_s_points_minutes_and_sessions()
    {
        // Builds the index entry of a completed mission; ms is the length of play in milliseconds,
        // which the chart turns into minutes.
        SessionEntry Played(string file, int journey, string title, int points, long ms)
            => new() { File = file, IsMission = true, Journey = journey, JourneyTitle = title, Points = points, DurationMs = ms, Status = "completed" };
        SessionIndex.Put(Folder, Played("a.csv", 0, "Quiet Start", 5578, 90_000));
        SessionIndex.Put(Folder, Played("b.csv", 2, "Deep Flow", 12, 30_000));
        SessionIndex.Put(Folder, Played("c.csv", 0, "Quiet Start", 3558, 60_000));
        // Free play belongs to no journey.
        SessionIndex.Put(Folder, new SessionEntry { File = "d.csv", Game = "Life", Points = 999, DurationMs = 600_000, Status = "free play" });
        Open(FlowScenes.Ranking);
        var chart = Host.Engine.FindComponent<Lumora.Engine.Charts.BarChart>()!;
        Assert.Equal(["Quiet Start", "Deep Flow"], chart.Groups);
        // The two Quiet Start runs add up: 5578 + 3558 = 9136 points, and 90,000 + 60,000 ms =
        // 150,000 ms, which is 2.5 minutes. The second journey has no entry and so gets no group.
        Assert.Equal((9136, 2.5, 2), (chart.GetValue("Points", "Quiet Start"), chart.GetValue("Time", "Quiet Start"), chart.GetValue("Sessions", "Quiet Start")));
        Assert.Equal((12, 0.5, 1), (chart.GetValue("Points", "Deep Flow"), chart.GetValue("Time", "Deep Flow"), chart.GetValue("Sessions", "Deep Flow")));
        Assert.Equal(Ranking.RecordedText, Host.Engine.FindComponent<Ranking>()!.Subtitle!.Text);
    }
}
