/*
 * Plays the Dam game's real scene through key presses, touches and directly set levels, and checks
 * the water, building, scoring, endings and pause against worked figures. A test acts on the
 * manager or the input, runs a number of frames and then reads the manager's fields, the shown
 * texts, the sounds or the time scale. The frame counts rest on a step of 0.02 s, except where a
 * test sets another. Held keys and changed water levels count only when a step runs, so the order
 * of setting, running and asserting matters. Direct calls to CreateHouse and DestroyHouseOnLevel
 * change the town at once, without a frame. xUnit builds the class anew for each test case, so
 * nothing held in its fields passes from one to another.
 */
using DamGame;
using Lumora.Engine;

namespace Lumora.App.Tests.Dam;

/// <summary>The Dam manager's rules, played on the real scene.</summary>
public sealed class DamManagerTests : DamSceneTest
{
    [Fact]
    public void A_fresh_scene_shows_the_menu_on_the_challenge_row_with_an_empty_town()
    {
        Assert.Equal(GameManager.MenuState, Gm.gameState);
        Assert.True(Shown(DamNames.MenuPanel));
        Assert.False(Shown(DamNames.GameInfo) || Shown(DamNames.ScorePanel) || Shown(DamNames.Overflow));
        Assert.True(Shown(DamNames.ChallengeRowLit));
        Assert.False(Shown(DamNames.TimeRowLit));
        Assert.Equal("unlimited", Text(DamNames.MenuTimeText));
        Assert.Equal("beginner", Text(DamNames.MenuChallengeText));
        // The dam starts at 0.3, the same level it sinks back to when no water is held, so its
        // lowest level is not zero.
        Assert.Equal(0.3f, Gm.damWaterLevel);
        Assert.Equal([0, 0, 0, 0, 0], Standing());
        Assert.Equal(-2.84f, Host.Get(DamNames.WaterDam).Transform.Position.Y, 5);
        Assert.Equal(1f, Host.Time.TimeScale);
        StartGame();
        Assert.True(Shown(DamNames.GameInfo));
        // The time display stays hidden in play because the chosen time is unlimited; with a time
        // chosen it shows.
        Assert.False(Shown(DamNames.TimeHud) || Shown(DamNames.MenuPanel));
    }

    [Fact]
    public void The_time_row_wraps_between_unlimited_and_ten_minutes_and_5_min_starts_at_5_01()
    {
        Press(Key.Up);
        Assert.True(Shown(DamNames.TimeRowLit));
        // Unlimited is the first choice and 10 min the last, so one step left from the first wraps
        // round to the last.
        Press(Key.Left);
        Assert.Equal("10 min", Text(DamNames.MenuTimeText));
        Press(Key.Right);
        Assert.Equal("unlimited", Text(DamNames.MenuTimeText));

        for (int i = 0; i < 5; i++) Press(Key.Right);
        Assert.Equal("5 min", Text(DamNames.MenuTimeText));
        // The clock shows the time before each step, whole seconds down: 5:01 once, then 5:00 for a second.
        Assert.Equal("5:01", Text(DamNames.TimeText));
        Host.RunFrame();
        Assert.Equal("5:00", Text(DamNames.TimeText));
        // The frame above showed 300.98 s; fifty steps of 0.02 s bring that to 299.98 s, which
        // reads 4:59.
        Host.RunFrames(50);
        Assert.Equal("4:59", Text(DamNames.TimeText));
        StartGame();
        Assert.True(Shown(DamNames.TimeHud));
    }

    /// <summary>
    /// The menu sets the clock to the chosen minutes plus one second, 61 s for one minute, and it
    /// counts down before the game is started.
    /// </summary>
    [Fact]
    public void With_a_time_chosen_the_clock_already_runs_in_the_menu_and_each_change_restarts_it()
    {
        Press(Key.Up);
        Press(Key.Right);
        // Set in the first frame of the press, one step counted off in the second.
        Assert.Equal(60.98f, Gm.gameTime, 3);
        Host.RunFrames(100);
        Assert.Equal(GameManager.MenuState, Gm.gameState);
        // A hundred steps of 0.02 s take 2 s off 60.98.
        Assert.Equal(58.98f, Gm.gameTime, 3);
        Press(Key.Right);
        Assert.Equal("2 min", Text(DamNames.MenuTimeText));
        // The new choice sets 121 s afresh, whatever was left of the first minute; the range
        // leaves room for the step already counted off.
        Assert.InRange(Gm.gameTime, 120.9f, 121f);
    }

    /// <summary>
    /// At these rates a held key takes the dam from 0.3 to full in about 691 steps (13.8 s) as a
    /// beginner, 446 (8.9 s) on the middle challenge and 201 (4 s) as an expert.
    /// </summary>
    [Theory]
    [InlineData(0, 0.0010127f)]
    [InlineData(1, 0.0015686f)]
    [InlineData(2, 0.0034783f)]
    public void Each_challenge_fills_the_dam_at_its_own_rate(int rightPresses, float fill)
    {
        for (int i = 0; i < rightPresses; i++) Press(Key.Right);
        StartGame();
        HoldWater();
        // This frame passes before the first reading, so the difference below covers exactly one
        // step of filling.
        Host.RunFrame();
        float before = Gm.damWaterLevel;
        Host.RunFrame();
        Assert.Equal(fill, Gm.damWaterLevel - before, 6);
    }

    [Fact]
    public void Without_water_the_dam_sinks_back_to_03_and_the_town_drains()
    {
        StartGame();
        Gm.damWaterLevel = 0.9f;
        Gm.townWaterLevel = 0.5f;
        Host.RunFrame();
        // One step's loss is 0.00224 x 0.7 taken in single precision.
        Assert.Equal(0.9f - 0.0015680001f, Gm.damWaterLevel);
        // The town loses the whole 0.00224 a step, while the dam above loses only 0.7 of it.
        Assert.Equal(0.5f - 0.00224f, Gm.townWaterLevel);
        // The dam needs about 383 steps to fall from 0.9 to 0.3 and the town about 223 from 0.5 to
        // 0. The rest of the 600 show that both stop exactly at their lowest level.
        Host.RunFrames(600);
        Assert.Equal(0.3f, Gm.damWaterLevel);
        Assert.Equal(0f, Gm.townWaterLevel);
        Assert.Equal(-4.7f, Host.Get(DamNames.WaterTown).Transform.Position.Y, 5);
    }

    [Fact]
    public void A_full_dam_overflows_into_the_town_until_it_floods_with_the_town_at_1()
    {
        StartGame();
        HoldWater();
        // The held key has to be taking effect before the levels are set: a step without water
        // would drain the dam below 1.
        Host.RunFrame();
        Gm.damWaterLevel = 1f;
        Gm.townWaterLevel = 0.5f;
        Host.RunFrames(2);
        Assert.True(Shown(DamNames.Overflow));
        Assert.True(Playing("FX_Water"));
        Assert.Equal(1f, Gm.damWaterLevel);
        float before = Gm.townWaterLevel;
        Host.RunFrame();
        // With the dam held at 1, the town rises by the beginner's fill rate, the same amount a
        // step would have added to the dam.
        Assert.Equal(0.0010127f, Gm.townWaterLevel - before, 6);

        FloodTown();
        Host.RunFrame();
        Assert.Equal(GameManager.ScoreState, Gm.gameState);
        Assert.Equal(1f, Gm.townWaterLevel);
        Assert.True(Playing("End_Bad"));
        WaitForScorePanel();
        Assert.Equal("Town Flooded", Text(DamNames.ScoreTownText));
    }

    [Fact]
    public void A_held_build_signal_puts_up_a_house_every_fifteen_intervals()
    {
        // Beginner: a build interval of 0.03 s, a segment every second 0.02-s step. The key held from
        // here reaches the rules from the next step: segment k lights in frame 2k.
        StartGame();
        HoldBuild();
        var houses = new List<int>();
        var ticks = new Dictionary<int, int>();
        // Ninety frames are three whole cycles of 15 intervals, two frames to an interval.
        for (int frame = 1; frame <= 90; frame++)
        {
            int before = Gm.totalHousesBuilt;
            Host.RunFrame();
            if (Gm.totalHousesBuilt > before) houses.Add(frame);
            ticks[frame] = Gm.buildTick;
        }
        // The 14th segment builds; the 15th interval empties the bar; then 14 more to the next house.
        Assert.Equal([28, 58, 88], houses);
        Assert.Equal((14, 14, 0, 1), (ticks[28], ticks[29], ticks[30], ticks[32]));
        // Frame 90 holds the 15th interval of the third cycle, so the bar has just been emptied,
        // as in frame 30.
        Assert.Equal(0f, Host.Get(DamNames.BarBuild).Transform.LocalScale.Y);
    }

    [Fact]
    public void An_idle_bar_loses_a_segment_every_003_s()
    {
        StartGame();
        HoldBuild();
        Host.RunFrames(20);
        Assert.Equal(10, Gm.buildTick);
        ReleaseBuild();
        Host.RunFrames(2);
        // Steps of 1/128 s from here (exact in binary): 0.03 s is over at every 4th step (0.04 s
        // would take 6, 0.02 s 3).
        Host.FrameTime = Host.Time.FixedDeltaTime = 1f / 128;
        var drops = new List<int>();
        for (int step = 1; step <= 24; step++)
        {
            int before = Gm.buildTick;
            Host.RunFrame();
            if (Gm.buildTick < before) drops.Add(step);
        }
        // Five gaps mean six drops in the 24 steps. Only the gaps are compared, because the step
        // of the first drop depends on time gathered before the step length changed.
        Assert.Equal([4, 4, 4, 4, 4], drops.Zip(drops.Skip(1), (a, b) => b - a));
    }

    [Fact]
    public void A_full_layer_sends_the_house_on_and_a_covered_layer_refuses_it()
    {
        StartGame();
        Build(1, 13);
        Assert.Equal([12, 1, 0, 0, 0], Standing());
        // Twelve houses at 15 points fill layer 1, and the thirteenth earns layer 2's 30: 210 in
        // all.
        Assert.Equal(12 * 15 + 30, Gm.gameScore);

        // Layers 3 and 2 full, layer 1 under water: the target steps down onto layer 1 and fails.
        Build(2, 11);
        Build(3, 12);
        Gm.ResetAllHouses();
        // Only the counters are filled, while the houses themselves stay cleared. CreateHouse goes
        // by these counters, so it treats both layers as full although Standing still reports
        // none.
        Gm.TotalHousesOnLevel[2] = Gm.TotalHousesOnLevel[3] = 12;
        Gm.townWaterLevel = 0.15f;
        Host.RunFrames(2);
        Assert.Equal(1, Gm.destructionLevel);
        // Water over an empty layer makes no failure sound, so the sound heard below comes from
        // the refused house.
        Assert.False(Playing("FX_BuildFail"));
        Gm.CreateHouse(3);
        Assert.True(Playing("FX_BuildFail"));
        Assert.Equal([0, 0, 0, 0, 0], Standing());
    }

    /// <summary>
    /// The first and last rows both aim at a full layer 2: with room on layer 1 the house goes down
    /// to it, but with layer 1 full as well it goes up to layer 3.
    /// </summary>
    [Theory]
    // target layer, destruction level, houses on layers 1..5 before, layer that gets the house (0: refused)
    [InlineData(2, 0, "0,12,0,0,0", 1)]
    [InlineData(5, 0, "12,12,12,12,12", 0)]
    [InlineData(1, 1, "0,0,0,0,0", 0)]
    [InlineData(0, 0, "0,0,0,0,0", 0)]
    // Layer 2 full sends the house down to layer 1 while layer 1 has room, even under water: refused.
    [InlineData(2, 1, "0,12,0,0,0", 0)]
    [InlineData(2, 0, "12,12,0,0,0", 3)]
    public void The_build_target_moves_one_layer_at_a_time(int target, int covered, string before, int built)
    {
        StartGame();
        var counts = before.Split(',').Select(int.Parse).ToArray();
        for (int layer = 1; layer <= 5; layer++) Gm.TotalHousesOnLevel[layer] = counts[layer - 1];
        // No frame runs between this and CreateHouse, because a step would work the level out
        // again from the town's water.
        Gm.destructionLevel = covered;
        Gm.CreateHouse(target);
        var after = Gm.TotalHousesOnLevel[1..];
        // Layers count from 1, so slot 0 of the manager's array is skipped. A refused house has
        // built = 0, which matches no layer, and then every count must be unchanged.
        for (int layer = 1; layer <= 5; layer++)
            Assert.Equal(counts[layer - 1] + (layer == built ? 1 : 0), after[layer - 1]);
        Assert.Equal(built == 0, Playing("FX_BuildFail"));
    }

    [Fact]
    public void Water_over_every_layer_takes_one_house_per_layer_each_tenth_of_a_second_lowest_slot_first()
    {
        StartGame();
        for (int layer = 1; layer <= 5; layer++) Build(layer, 3);
        int score = (int)Gm.gameScore;
        // With no water held the town drains 0.00224 a step, so over the 11 frames of this test it
        // only falls to about 0.945 and still covers layer 5.
        Gm.townWaterLevel = 0.97f;
        Host.RunFrames(2);
        Assert.Equal(5, Gm.destructionLevel);
        Assert.Equal([2, 2, 2, 2, 2], Standing());
        // One house from each layer costs 270 of the 810 points built.
        Assert.Equal(score - (15 + 30 + 50 + 75 + 100), Gm.gameScore);
        Host.RunFrames(3);
        Assert.Equal([2, 2, 2, 2, 2], Standing());
        // A tenth of a second is five steps: the second loss comes in frame 6, and the third has
        // come by frame 11.
        Host.RunFrame();
        Assert.Equal([1, 1, 1, 1, 1], Standing());
        Gm.CreateHouse(5);
        Assert.True(Playing("FX_BuildFail"));
        Host.RunFrames(5);
        Assert.Equal([0, 0, 0, 0, 0], Standing());
        Assert.Equal(0, Gm.totalHousesBuilt);
        // A lost house takes back exactly the points it gave, so an emptied town scores 0.
        Assert.Equal(0f, Gm.gameScore);
    }

    [Fact]
    public void The_lowest_standing_slot_goes_first_and_its_points_pop_up_red()
    {
        StartGame();
        Build(3, 4);
        // The slots are read in rising order from the buildings themselves, so standing[0] is the
        // lowest whichever slots were filled.
        var standing = Enumerable.Range(1, 12).Where(s => Host.Get<Building>(DamNames.House(3, s)).active).ToArray();
        Gm.DestroyHouseOnLevel(3);
        Assert.False(Host.Get<Building>(DamNames.House(3, standing[0])).active);
        Assert.All(standing[1..], s => Assert.True(Host.Get<Building>(DamNames.House(3, s)).active));
        var popups = Host.Engine.FindComponents<ScorePoint>();
        // Four gains and then the loss: the house's 50 points are shown again as -50, last in the
        // list.
        Assert.Equal(["50", "50", "50", "50", "-50"], popups.Select(p => p.PointsText!.Text));
        Assert.Equal(popups[0].red, popups[^1].PointsText!.Color);
        Assert.Equal(popups[0].green, popups[0].PointsText!.Color);
    }

    [Fact]
    public void A_risen_pop_up_is_put_away_and_the_next_house_uses_it_again_from_the_start()
    {
        StartGame();
        Build(2, 1);
        var first = Host.Engine.FindComponents<ScorePoint>().Single();
        // The rise lasts 1.2 s.
        Host.RunFrames(80);
        // The default search passes over inactive objects. Finding none while the first pop-up is
        // not destroyed means it was switched off and kept for reuse.
        Assert.Empty(Host.Engine.FindComponents<ScorePoint>());
        Assert.False(first.GameObject.IsDestroyed);

        // The house is looked up while it still stands, since after the loss no building on the
        // layer is active to be found.
        var house = Enumerable.Range(1, 12).Select(s => Host.Get<Building>(DamNames.House(2, s))).Single(b => b.active);
        Gm.DestroyHouseOnLevel(2);
        Host.RunFrame();
        var again = Host.Engine.FindComponents<ScorePoint>().Single();
        Assert.Same(first, again);
        Assert.Equal("-30", again.PointsText!.Text);
        // Alpha is left out on both sides because the pop-up is still fading in.
        Assert.Equal(again.red.WithAlpha(0), again.PointsText.Color.WithAlpha(0));
        // Over the lost house, and at the start of its rise rather than where the last one ended.
        Assert.Equal(house.scorePosition, again.Transform.Parent!.Position);
        Assert.True(again.Transform.LocalPosition.Y < 0.1f, $"the rise went on from {again.Transform.LocalPosition.Y}");
        Assert.True(again.PointsText.Color.A < 0.5f, $"it popped in at alpha {again.PointsText.Color.A}");
    }

    [Fact]
    public void The_sixtieth_house_ends_the_game_when_its_flash_has_faded()
    {
        StartGame();
        for (int layer = 1; layer <= 5; layer++) Build(layer, 12);
        Assert.Equal(60, Gm.totalHousesBuilt);
        // After 28 frames, 0.56 s, the flash still has 1 - 1.7 x 0.56 = 0.048 of its strength, so
        // the full town has not yet ended the game.
        Host.RunFrames(28);
        Assert.Equal(GameManager.GameState, Gm.gameState);
        // 1 - 1.7 t reaches 0 after 0.59 s: the 30th frame.
        Host.RunFrames(3);
        Assert.Equal(GameManager.ScoreState, Gm.gameState);
        WaitForScorePanel();
        Assert.Equal("Town Completed", Text(DamNames.ScoreTownText));
        Assert.Equal(Gm.gameScore.ToString(System.Globalization.CultureInfo.InvariantCulture), Text(DamNames.ScorePanelScore));
        Assert.Equal(12 * (15 + 30 + 50 + 75 + 100), Gm.gameScore);
    }

    [Fact]
    public void A_house_lost_during_the_last_flash_keeps_the_game_going()
    {
        StartGame();
        for (int layer = 1; layer <= 5; layer++) Build(layer, 12);
        Host.RunFrames(10);
        Gm.DestroyHouseOnLevel(2);
        // Sixty frames run well past the end of the last flash. The town is counted when a flash
        // ends, and 59 houses then do not finish the game.
        Host.RunFrames(60);
        Assert.Equal(GameManager.GameState, Gm.gameState);
        Assert.Equal(59, Gm.totalHousesBuilt);
        // Sixty stand again, but no flash is fading: nothing fires until a new house's flash ends.
        Gm.CreateHouse(2);
        Host.RunFrames(32);
        Assert.Equal(GameManager.ScoreState, Gm.gameState);
    }

    [Fact]
    public void The_time_up_ending_stops_time_until_the_menu()
    {
        Press(Key.Up);
        Press(Key.Right);
        StartGame();
        // The clock runs in the menu too, so the 0.1 s is set only once play has begun; five steps
        // use it up.
        Gm.gameTime = 0.1f;
        WaitForScorePanel(100);
        Assert.Equal("Time Is Over", Text(DamNames.ScoreTownText));
        Assert.Equal(0f, Host.Time.TimeScale);
        Host.RunFrames(50);
        Assert.Equal(0f, Host.Time.TimeScale);
        Assert.Equal(GameManager.ScoreState, Gm.gameState);
        // Return is still read while the time scale is 0, and it is what sets time running again.
        Press(Key.Return);
        Assert.Equal(GameManager.MenuState, Gm.gameState);
        Assert.Equal(1f, Host.Time.TimeScale);
        // The return to the menu also drops the chosen minute.
        Assert.Equal("unlimited", Text(DamNames.MenuTimeText));
        Assert.False(Shown(DamNames.ScorePanel));
    }

    [Fact]
    public void The_one_pause_is_the_pause_panel_in_play_and_Return_never_brings_the_menu_back_mid_run()
    {
        var panel = PauseMenu;
        // Nothing to pause before the run: no control, and Space does nothing.
        Assert.False(Shown(Lumora.PausePanel.ControlName));
        Press(Key.Space);
        Assert.False(panel.IsShown);

        StartGame();
        Build(2, 3);
        // Above 0.3 and with no water held, the level falls in each step that runs, so it tells
        // whether the game is moving or paused.
        Gm.damWaterLevel = 0.8f;
        Press(Key.Return);
        Assert.Equal(GameManager.GameState, Gm.gameState);
        Assert.False(Shown(DamNames.MenuPanel));
        Assert.True(Shown(Lumora.PausePanel.ControlName));

        Press(Key.Space);
        Assert.True(panel.IsShown);
        Assert.Equal(0f, Host.Time.TimeScale);
        Assert.Equal(GameManager.GameState, Gm.gameState);
        Assert.False(Shown(DamNames.MenuPanel));
        float dam = Gm.damWaterLevel;
        Host.RunFrames(20);
        Assert.Equal(dam, Gm.damWaterLevel);
        Press(Key.Space);
        Assert.False(panel.IsShown);
        Assert.Equal(1f, Host.Time.TimeScale);
        // Three houses on layer 2 at 30 points: neither Return nor the pause has touched the run.
        Assert.Equal((90f, 3), (Gm.gameScore, Gm.totalHousesBuilt));
        Host.RunFrame();
        Assert.True(Gm.damWaterLevel < dam);

        // The endings have nothing to pause either.
        Press(Key.O);
        Assert.False(Shown(Lumora.PausePanel.ControlName));
        Press(Key.Space);
        Assert.False(panel.IsShown);
    }

    [Fact]
    public void Touching_the_arrows_and_buttons_works_the_menu_the_game_and_the_score()
    {
        Touch(DamNames.TimeUp);
        Assert.True(Shown(DamNames.TimeRowLit));
        Assert.Equal("1 min", Text(DamNames.MenuTimeText));
        Touch(DamNames.ChallengeDown);
        // Beginner is the first challenge, so a step down wraps to expert. The touch also moves
        // the lit row back from time to challenge.
        Assert.True(Shown(DamNames.ChallengeRowLit));
        Assert.Equal("expert", Text(DamNames.MenuChallengeText));
        Touch(DamNames.StartButton);
        Assert.Equal(GameManager.GameState, Gm.gameState);
        Host.Tap(Key.O);
        WaitForScorePanel();
        Touch(DamNames.ScoreButton);
        Assert.Equal(GameManager.MenuState, Gm.gameState);
    }

    [Fact]
    public void Digits_choose_the_layer_and_the_storm_mixes_the_themes_in_decibels()
    {
        StartGame();
        Press(Key.Alpha4);
        Assert.Equal(4, Gm.buildLayer);
        Assert.Equal("4", Text(DamNames.BuildText));

        // Both volumes are read from the sunny theme's mixer, where each is kept under its theme's
        // own name.
        var mixer = Audio.FindSound(GameManager.SunnyTheme)!.mixerGroup!.Mixer;
        Host.RunFrame();
        Assert.Equal(0f, mixer.GetFloat(GameManager.SunnyTheme)!.Value, 4);
        Assert.Equal(Decibels.Silent, mixer.GetFloat(GameManager.RainyTheme)!.Value);
        // One step without water drains the dam to a level of 0.825.
        Gm.damWaterLevel = 0.825f + 0.0015680001f;
        Host.RunFrame();
        // Half a storm: each theme at half its amplitude, -6.02 dB.
        Assert.Equal(-6.02f, mixer.GetFloat(GameManager.SunnyTheme)!.Value, 1);
        Assert.Equal(-6.02f, mixer.GetFloat(GameManager.RainyTheme)!.Value, 1);
    }

    [Fact]
    public void Space_opens_the_mission_pause_panel_and_P_stays_the_time_up_key()
    {
        StartGame();
        Press(Key.Space);
        Assert.True(Shown(Lumora.PausePanel.PanelName));
        Assert.Equal(0f, Host.Time.TimeScale);
        Assert.Equal(GameManager.GameState, Gm.gameState);
        Press(Key.Space);
        Assert.False(Shown(Lumora.PausePanel.PanelName));
        Assert.Equal(1f, Host.Time.TimeScale);
        // P ends the run as time up even with no time chosen, and it must not open the pause panel
        // on the way.
        Press(Key.P);
        Assert.Equal(GameManager.ScoreState, Gm.gameState);
        Assert.False(Shown(Lumora.PausePanel.PanelName));
    }
}
