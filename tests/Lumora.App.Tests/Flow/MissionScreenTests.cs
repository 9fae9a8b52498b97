/*
 * Drives the mission screen from its list of cards through the countdown to the start of a game.
 * UseGames decides which games the build has, G holds the chosen journey and mission, and opening
 * the scene builds the list from them. A tap, a number key or Return starts the countdown, and its
 * end starts the game; some tests call StartGame directly to skip the wait. A started game shows
 * in three places the tests check together: the active scene, the log file of LoggerManager and
 * the flags of P.
 */
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Lumora.App.Tests.Flow;

/// <summary>The mission screen: its list, the countdown and the start of a mission's game.</summary>
public sealed class MissionScreenTests : FlowTest
{
    /// <summary>
    /// Looked up afresh at each use, so it belongs to the scene that is open now. Once a game's
    /// scene has replaced the mission screen there is none to find.
    /// </summary>
    MenuMission Menu => Host.Engine.FindComponent<MenuMission>()!;

    /// <summary>
    /// Cards come in the order of the grid's children, so an index here is the mission's position
    /// in the list.
    /// </summary>
    List<MissionItemController> Items()
        => Menu.MissionGrid!.Transform.Children.Select(c => c.GameObject.GetComponent<MissionItemController>()!).ToList();

    /// <summary>
    /// The selection is read from the card's animator, the state that makes it look pressed, and
    /// not from G.
    /// </summary>
    static bool Pressed(MissionItemController item) => item.GetComponent<Animator>()!.GetBool(MenuMission.PressedBool);

    [Fact]
    public void The_list_shows_each_mission_of_the_journey_with_its_time_and_points_and_the_stored_choice_pressed()
    {
        G.Jorney = 0;
        // Chosen on an earlier visit, perhaps in another journey: position 2 shows pressed here.
        G.Mission = 2;
        MissionAt(0, 1).Duration = 3_725_000;
        MissionAt(0, 1).Points = 17;
        // Filed in the first journey's list but naming the second: not listed here.
        Missions(0).Add(new Mission(4, "", 1, "stray", "incomplete", 0, 0, 0));
        Open(FlowScenes.MenuMission);

        var items = Items();
        Assert.Equal(["mission 1", "mission 2", "mission 3", "mission 4"], items.Select(i => i.MissionSku!.Text));
        Assert.Equal("01:02:05", items[1].MissionStatus!.Text);
        Assert.Equal("17 points", items[1].MissionPoints!.Text);
        Assert.Equal("00:00:00", items[0].MissionStatus!.Text);
        // Position 2 was stored before the screen opened, so the third card is the pressed one.
        Assert.Equal([false, false, true, false], items.Select(Pressed));
        Assert.All(items, i => Assert.True(i.GetComponent<Animator>()!.GetBool(MenuMission.NormalBool)));
        Assert.Equal("Quiet Start", Menu.LabelMission!.Text);
    }

    [Fact]
    public void The_countdown_shows_6_to_1_a_second_apart_turns_to_landscape_at_3_and_starts_the_mission_6_s_after_the_tap()
    {
        UseGames("Life");
        G.Jorney = 2;
        Open(FlowScenes.MenuMission);
        // Set after the screen has opened, so the turn to landscape seen later can only come from
        // the countdown.
        Host.Engine.Screen.Orientation = ScreenOrientation.Portrait;
        Host.ClickOn(MissionScene.ItemName);
        // The click lands in the second frame (the release); the count starts in that frame.
        Host.RunFrame();
        Host.RunFrame();
        Assert.True(Menu.IsCounting);
        Assert.Equal("Deep Flow with mission 1", Menu.LabelMission!.Text);

        var shown = new List<(string Value, double At, ScreenOrientation Turn)>();
        // The clock starts in the frame in which counting began, so the times below are measured
        // from the tap taking effect.
        double tap = Host.Time.SinceStart;
        // Ends when the game's scene takes over. The 8 s limit keeps a countdown that never
        // finishes from hanging the test.
        while (Host.Engine.ActiveSceneName == FlowScenes.MenuMission && Host.Time.SinceStart - tap < 8)
        {
            var text = Menu.CountdownValue!.Text;
            // Notes a value just when it differs from the last one, with the seconds since the tap
            // and the orientation at that moment.
            if (shown.Count == 0 || shown[^1].Value != text) shown.Add((text, Host.Time.SinceStart - tap, Host.Engine.Screen.Orientation));
            Host.RunFrame();
        }
        double started = Host.Time.SinceStart - tap;
        Assert.Equal(["6", "5", "4", "3", "2", "1"], shown.Select(s => s.Value));
        // Value number i appears i seconds after the tap: "6" at 0 s, "3" at 3 s, "1" at 5 s.
        for (int i = 0; i < 6; i++) Assert.Equal(i, shown[i].At, 0.05);
        // Index 2 is the "4", still portrait; index 3 is the "3", the moment of the turn.
        Assert.Equal(ScreenOrientation.Portrait, shown[2].Turn);
        Assert.Equal(ScreenOrientation.Landscape, shown[3].Turn);
        Assert.Equal(LifeGame.LifeScene.Name, Host.Engine.ActiveSceneName);
        Assert.Equal(6, started, 0.05);
        Assert.True(P.IsGameStarted);
        Assert.False(P.IsGamePaused);
    }

    [Fact]
    public void A_second_tap_while_counting_changes_neither_the_selection_nor_the_title()
    {
        UseGames("Zoom", "Plane", "AsteroidBelt", "Puzzles");
        G.Jorney = 0;
        Open(FlowScenes.MenuMission);
        var items = Items();
        Menu.MissionItemClicked(items[1].GameObject);
        Host.RunSeconds(1.5);
        // Both ways of choosing are tried during the count, a tap on the fourth card and the key
        // for the third. Neither may move the selection away from the second.
        Menu.MissionItemClicked(items[3].GameObject);
        Press(Key.Alpha3);
        Assert.Equal(1, G.Mission);
        Assert.Equal("Quiet Start with mission 2", Menu.LabelMission!.Text);
        Assert.False(Pressed(items[3]));
        Assert.True(Pressed(items[1]));
    }

    /// <summary>
    /// A null scene marks a pair that leads to no game. The last journey gives Life even for
    /// position 5, beyond its one mission, while position 1 of the second journey gives nothing.
    /// </summary>
    public static TheoryData<int, int, string?> Routes => new()
    {
        { 0, 0, "Zoom" }, { 0, 1, "Plane" }, { 0, 2, "AsteroidBelt" }, { 0, 3, "Puzzles" },
        { 1, 0, "Dam" }, { 2, 0, "Life" }, { 2, 5, "Life" },
        { 1, 1, null }, { 0, 4, null }, { 3, 0, null },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void A_mission_opens_its_game_with_a_new_log_and_the_run_marked_and_a_pair_without_a_game_starts_nothing(int journey, int mission, string? scene)
    {
        // All six games are present, so a null row starts nothing because the pair has no game,
        // not because the build lacks one.
        UseGames("Zoom", "Plane", "AsteroidBelt", "Puzzles", "Dam", "Life");
        Open(FlowScenes.MenuMission);
        // Chosen after the screen has opened: StartGame goes by the selection at the time of the
        // call, not by the one the list was built from.
        G.Jorney = journey;
        G.Mission = mission;
        Assert.Null(LoggerManager.Instance!.LogFilePath);
        Menu.StartGame();
        Host.RunFrame();
        Assert.Equal(scene ?? FlowScenes.MenuMission, Host.Engine.ActiveSceneName);
        if (scene == null)
        {
            // No log for a game that never comes, and nothing marked running.
            Assert.Null(LoggerManager.Instance.LogFilePath);
            Assert.False(P.IsGameStarted);
            Assert.False(GameRun.IsMission);
            return;
        }
        Assert.NotNull(LoggerManager.Instance.LogFilePath);
        Assert.True(File.Exists(LoggerManager.Instance.LogFilePath));
        // The run is stamped with the test's start time in whole milliseconds; a millisecond is
        // 10,000 ticks.
        Assert.Equal(Start.Ticks / TimeSpan.TicksPerMillisecond, G.Timestamp);
        Assert.True(P.IsGameStarted);
        Assert.False(P.IsGamePaused);
    }

    [Fact]
    public void Each_card_names_its_game_time_points_and_whether_it_is_done_and_the_hint_names_the_keys_there_are()
    {
        MissionAt(0, 2).Status = "completed";
        MissionAt(0, 2).Points = 5578;
        // One duration far above a day and one below zero, to reach both ends of what a card can
        // show.
        MissionAt(0, 0).Duration = long.MaxValue;
        MissionAt(0, 1).Duration = -65_000;
        Open(FlowScenes.MenuMission);
        var items = Items();
        Assert.Equal(["Zoom", "Plane", "Asteroid belt", "Puzzles"], items.Select(i => i.MissionGame!.Text));
        Assert.Equal(["not done", "not done", "\u2713 done", "not done"], items.Select(i => i.MissionDone!.Text));
        Assert.Equal("5578 points", items[2].MissionPoints!.Text);
        // Durations no clock measured show at the ends of the range; the record keeps them.
        Assert.Equal(["23:59:59", "00:00:00"], items.Take(2).Select(i => i.MissionStatus!.Text));
        Assert.Equal(long.MaxValue, MissionAt(0, 0).Duration);
        Assert.Equal("Keys: 1 to 4 start one, Up/Down choose, Enter starts the chosen one, Esc back.", Menu.KeysText!.Text);
    }

    [Fact]
    public void Up_and_Down_move_the_one_selection_and_Return_starts_it()
    {
        UseGames("Zoom", "Plane", "AsteroidBelt", "Puzzles");
        G.Jorney = 0;
        G.Mission = 0;
        Open(FlowScenes.MenuMission);
        // From position 0 the keys lead to 1, 2, back to 1, then 2, 3, and the last Down finds no
        // further card and stays on 3.
        Press(Key.Down);
        Press(Key.Down);
        Press(Key.Up);
        Press(Key.Down);
        Press(Key.Down);
        Press(Key.Down);
        // Clamped at the last card; only it shows pressed.
        Assert.Equal(3, G.Mission);
        Assert.Equal([false, false, false, true], Items().Select(Pressed));
        Press(Key.Return);
        Assert.True(Menu.IsCounting);
        // Return must start the card the arrow keys chose, the fourth, whose game is the puzzles.
        WaitFor("the countdown ends in the puzzles", () => Host.Engine.ActiveSceneName == Puzzles.PuzzlesScene.Name, 7 * 50);
    }

    [Fact]
    public void Esc_during_the_countdown_stops_it_and_stays_on_the_list()
    {
        UseGames("Life");
        G.Jorney = 2;
        Open(FlowScenes.MenuMission);
        Host.Engine.Screen.Orientation = ScreenOrientation.Portrait;
        Press(Key.Alpha1);
        // Past the turn to landscape at 3 s but before the start at 6 s, so Esc has both a turn to
        // undo and a start to prevent.
        Host.RunSeconds(3.5);
        Assert.Equal(ScreenOrientation.Landscape, Host.Engine.Screen.Orientation);
        Press(Key.Escape);
        Assert.False(Menu.IsCounting);
        Assert.Equal(ScreenOrientation.Portrait, Host.Engine.Screen.Orientation);
        Assert.Equal("Deep Flow", Menu.LabelMission!.Text);
        // With the 3.5 s before, this passes the moment the game would have started, so a
        // countdown that was merely hidden would show here.
        Host.RunSeconds(4);
        Assert.Equal(FlowScenes.MenuMission, Host.Engine.ActiveSceneName);
        Assert.False(P.IsGameStarted);
        Assert.Null(LoggerManager.Instance!.LogFilePath);
        // The list takes keys again, and a second Esc leaves it.
        Press(Key.Escape);
        Assert.Equal(FlowScenes.MenuJourney, Host.Engine.ActiveSceneName);
    }

    [Fact]
    public void A_mission_whose_game_this_build_lacks_is_said_so_at_the_tap_and_nothing_starts()
    {
        // The one mission of the second journey is the Dam game, which is left out here.
        UseGames("Life");
        G.Jorney = 1;
        Open(FlowScenes.MenuMission);
        Press(Key.Alpha1);
        Assert.False(Menu.IsCounting);
        Assert.Contains("Dam game", Menu.StatusText!.Text);
        Assert.Contains("not part of this build", Menu.StatusText.Text);
        // Longer than a full countdown, so a start that was only delayed would be caught too.
        Host.RunSeconds(7);
        Assert.Equal(FlowScenes.MenuMission, Host.Engine.ActiveSceneName);
        Assert.False(P.IsGameStarted);
        Assert.Null(LoggerManager.Instance!.LogFilePath);
    }

    [Fact]
    public void A_damaged_selection_shows_the_first_journey_and_choosing_makes_it_the_one_started_saved_and_recorded()
    {
        UseGames("Zoom", "Plane", "AsteroidBelt", "Puzzles", "Dam", "Life");
        // Neither number exists: there are three journeys, and no list reaches position 40. The
        // screen falls back to the first journey and shows no card pressed.
        G.Jorney = 9;
        G.Mission = 40;
        Open(FlowScenes.MenuMission);
        Assert.Equal("Quiet Start", Menu.LabelMission!.Text);
        Assert.Equal(4, Items().Count);
        Assert.DoesNotContain(Items(), Pressed);

        Press(Key.Alpha2);
        // Choosing a card writes the journey as well as the mission. If the 9 stayed, the game,
        // the saved record and the session entry could not agree on what was played.
        Assert.Equal((0, 1), (G.Jorney, G.Mission));
        WaitFor("the countdown ends in the Plane", () => Host.Engine.ActiveSceneName == PlaneGame.PlaneScene.Name, 7 * 50);
        GameRun.FinishMission();
        Assert.Equal("completed", MissionAt(0, 1).Status);
        var entry = SessionIndex.Read(Folder).Single();
        Assert.Equal((0, 1, "Plane", "mission 2"), (entry.Journey, entry.Mission, entry.Game, entry.MissionName));
    }
}
