/*
 * Checks the Life manager's scoring, level, graph and result arithmetic by setting its fields
 * directly and calling single methods, with no menu or scenery. The constructor builds a scene of
 * just a camera and a manager, and xUnit creates the class anew for each test case, so no state
 * carries over. Tests that need a reading go through Running, which starts a level and clears the
 * waits before ProcessInputs is called.
 */
using Global;
using LifeGame;
using Lumora.Engine;

namespace Lumora.App.Tests.Life;

/// <summary>The Life manager's arithmetic, on a manager alone (test mode, no scenery).</summary>
public class LifeRulesTests : IDisposable
{
    readonly HeadlessHost host;
    readonly GameManager gm;

    public LifeRulesTests()
    {
        // Filled in by the scene's build callback, so it holds the manager only after the load
        // below; that is why gm is assigned last.
        GameManager made = null!;
        host = new HeadlessHost(new SceneRegistry().Add("T", s =>
        {
            s.CreateObject("Main Camera").AddComponent<Camera>();
            made = s.CreateObject(ObjectNames.GameManager).AddComponent<GameManager>();
        }), frameTime: 0.02f);
        // A static path, so it is pointed at this host's own folder before the scene's components
        // come to life.
        DataFolder.Path = host.DataPath;
        host.Load("T");
        host.RunFrame();
        gm = made;
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Rising_test_needs_goal_count_consecutive_rises()
    {
        // GetMenuValues derives the goal count from challenge and route, so both are set first.
        gm.gameChallenge = 2;
        gm.gameRoute = 1;
        gm.GetMenuValues();
        Assert.Equal(3, gm.AIGoalCount);
        // The spread runs every reading at once and in order, before lastAIs is checked. Three
        // ratios need four readings, and an unchanged reading (0.3 / 0.3 = 1.0) still counts as a
        // rise, so the event comes on the fourth.
        bool[] events = [.. new[] { 0.2f, 0.3f, 0.3f, 0.4f }.Select(x => { gm.SetAIEvent(x); return gm.AIEventPoint; })];
        Assert.Equal([false, false, false, true], events);
        Assert.Equal([1.5f, 1.0f, 0.4f / 0.3f], gm.lastAIs.ToArray());
        // A reading of 0 blocks events until three new rises have followed it.
        bool[] after = [.. new[] { 0f, 0.1f, 0.2f, 0.3f, 0.4f }.Select(x => { gm.SetAIEvent(x); return gm.AIEventPoint; })];
        Assert.Equal([false, false, false, false, true], after);
    }

    /// <summary>
    /// With a largest step of 1.25, an input of 1.0 gives 12.5 tenths, a tie that goes to the even
    /// 12 and so to 1.2; rounding away from zero would give 1.3. The 0.9 row is no tie: 11.25
    /// tenths become 11.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1.2f)]
    [InlineData(0.9f, 1.1f)]
    [InlineData(-1.0f, -1.2f)]
    [InlineData(0.5f, 0.6f)]   // 6.25 tenths
    public void Step_is_rounded_to_a_tenth_with_ties_to_even(float input, float step)
        => Assert.Equal(step, LifeRules.RoundTenth(input * gm.maxVerticalStep));

    /// <summary>
    /// The rows sit on the band edges: 25 still pays the first quarter's 15 and 26 already pays 30.
    /// Progress of zero or less pays nothing, and level 4 pays more again beyond 100.
    /// </summary>
    [Theory]
    // level, progress, points
    [InlineData(1, 1f, 15)]
    [InlineData(1, 25f, 15)]
    [InlineData(1, 26f, 30)]
    [InlineData(1, 100f, 60)]
    [InlineData(2, 30f, 120)]
    [InlineData(3, 0.1f, 225)]
    [InlineData(4, 76f, 600)]
    [InlineData(4, 120f, 800)]
    [InlineData(2, 0f, 0)]
    [InlineData(3, -40f, 0)]
    public void Points_by_level_and_progress(int level, float progress, float points)
    {
        gm.gameLevel = level;
        gm.levelProgress = progress;
        Assert.Equal(points, gm.GeneratePoint());
    }

    /// <summary>Puts the manager in a running level with one reading due.</summary>
    void Running(int level, float progress, float input, int challenge = 3)
    {
        gm.gameChallenge = challenge;
        gm.gameRoute = 1;
        gm.GetMenuValues();
        gm.gameTime = GameManager.Unlimited;
        gm.gameLevel = level;
        gm.GetRoute(false, null); // runs at once: no effects in this scene
        Assert.Equal(GameStates.Run, gm.gameState);
        // Progress and the two waits are set after the level has started, so its start cannot
        // overwrite them. Both waits must be zero and updateGame true for the next ProcessInputs
        // to take the reading.
        gm.levelProgress = progress;
        gm.waitBeforeReadingsTime = 0;
        gm.nextReadingTime = 0;
        gm.updateGame = true;
        gm.inputProgress = input;
    }

    /// <summary>
    /// At the default challenge a full input moves progress by 1.2, so 98.8 lands on 100.0 and 98.9
    /// on 100.1. A change of level resets progress to 0 and that reading is not counted.
    /// </summary>
    [Theory]
    // level, progress before, input, level after, progress after, counted
    [InlineData(3, 98.8f, 1f, 3, 100.0f, true)]   // 100.0 still scores
    [InlineData(3, 98.9f, 1f, 4, 0f, false)]      // 100.1 starts level 4
    [InlineData(1, -98.9f, -1f, 1, -100.1f, false)] // level 1 stays below -100
    [InlineData(2, -98.9f, -1f, 1, 0f, false)]    // level 2 falls back to level 1
    [InlineData(4, 150f, 1f, 4, 151.2f, true)]    // level 4 has no upper bound
    public void Level_bands(int level, float before, float input, int levelAfter, float after, bool counted)
    {
        Running(level, before, input);
        gm.ProcessInputs();
        Assert.Equal(levelAfter, gm.gameLevel);
        Assert.Equal(after, gm.levelProgress, 3);
        Assert.Equal(counted ? 1 : 0, gm.EventsTotal);
    }

    [Fact]
    public void Out_of_range_input_changes_nothing_but_restarts_the_reading_period()
    {
        Running(2, 40f, 1.5f);
        // A copy, because the manager's own list could grow during the call and would then be
        // compared with itself.
        var graph = gm.graphData.ToArray();
        gm.ProcessInputs();
        Assert.Equal(40f, gm.levelProgress);
        Assert.Equal(graph, gm.graphData);
        Assert.Equal(0, gm.EventsTotal);
        // The period starts again in full and the same 0.02 s step is already taken off it.
        Assert.Equal(gm.updateTime - 0.02f, gm.nextReadingTime, 5);
    }

    [Fact]
    public void Settle_time_in_test_mode_is_one_second_of_steps()
    {
        Running(1, 0, 1f);
        gm.waitBeforeReadingsTime = gm.preparationTime;
        int steps = 0;
        // Clearing nextReadingTime after each step keeps a reading due, so only the settle time
        // can be what holds readings back.
        while (gm.waitBeforeReadingsTime > 0) { gm.updateGame = true; gm.ProcessInputs(); gm.nextReadingTime = 0; steps++; }
        // 0.02 s in single precision leaves a sliver after 50 steps: the 51st uses it up.
        Assert.Equal(51, steps);
        Assert.DoesNotContain(gm.graphData, v => v < 900);
    }

    /// <summary>
    /// Upward, 10 lies in the first quarter and 60 in the third, and anything past 100 stays at 4.
    /// The same 60 with direction -1 gives 8.
    /// </summary>
    [Theory]
    // progress, direction, index
    [InlineData(10f, 1, 1f)]
    [InlineData(60f, 1, 3f)]
    [InlineData(100f, 1, 4f)]
    [InlineData(140f, 1, 4f)]
    [InlineData(60f, -1, 8f)]
    public void Animal_index(float progress, int direction, float index)
        => Assert.Equal(index, LifeRules.AnimalIndex(progress, direction));

    [Fact]
    public void Level_tags_replace_a_tag_just_before_and_the_graph_rescales_at_the_end()
    {
        gm.gameChallenge = 1; gm.gameRoute = 1; gm.GetMenuValues();
        // No reading separates the two loads, so tag 912 takes the place of 911 instead of
        // following it.
        gm.LoadLevel(1, false, false);
        gm.LoadLevel(2, false, false);
        Assert.Equal([912f], gm.graphData);
        // The largest reading by size, 150, becomes 100 and the rest shrink alike: 75.5 x 100 /
        // 150 rounds to 50. Positions 0 and 4 are named as tags and stay untouched.
        var g = new List<float> { 911, 50, -150, 75.5f, 902, 30 };
        LifeRules.RescaleGraph(g, new HashSet<int> { 0, 4 });
        Assert.Equal([911, 33, -100, 50, 902, 20], g);
        // Nothing here exceeds 100, so the readings are only rounded, ties to even: 12.5 to 12,
        // -13.5 to -14.
        var small = new List<float> { 911, 12.5f, -13.5f };
        LifeRules.RescaleGraph(small, new HashSet<int> { 0 });
        Assert.Equal([911, 12, -14], small);
        // A level-4 climb past 900 is a reading, not a tag: it is rescaled, and a tag after it is appended.
        var high = new List<float> { 914, 450, 950.4f };
        LifeRules.RescaleGraph(high, new HashSet<int> { 0 });
        Assert.Equal([914, 47, 100], high);
        gm.graphData.Add(950.4f);
        gm.LoadLevel(4, false, false);
        Assert.Equal([912f, 950.4f, 914f], gm.graphData);
    }

    [Fact]
    public void Finish_gives_the_six_results()
    {
        gm.gameChallenge = 2; gm.gameRoute = 1; gm.GetMenuValues();
        gm.gameTime = GameManager.Unlimited;
        gm.LoadLevel(1, false, false);
        gm.recordProgress = 45;
        gm.AIEventPointsTotal = 6; gm.EventsTotal = 8; gm.gamePointsTotal = 150;
        gm.playedTime = 120;
        gm.FinishGame();
        // Played time is in seconds and the rates are per minute: over 2 minutes, 6 event points
        // give 3 and 150 points give 75.
        Assert.Equal([150f, 6f, 8f, 3f, 75f, 45f / 10f / 1.5f], gm.scoreData!);
        Assert.Equal(GameStates.Stop, gm.gameState);
        // Nothing played: the rates are 0, not infinity.
        gm.playedTime = 0;
        gm.FinishGame();
        Assert.Equal(0f, gm.scoreData![3]);
        Assert.Equal(0f, gm.scoreData![4]);
    }

    [Fact]
    public void Test_mode_after_key_2_never_scores_on_an_upward_segment()
    {
        // A fixed seed makes the 500 simulated readings the same on every run, so a failure can be
        // repeated.
        gm.random = new Random(7);
        gm.concentrationDegree = 2;
        gm.gameChallenge = 1; gm.gameRoute = 1; gm.GetMenuValues();
        for (int i = 0; i < 500; i++)
        {
            gm.Get_AI_Progress();
            Assert.InRange(gm.inputProgress, -1f, 0f);
            Assert.False(gm.AIEventPoint);
        }
    }
}
