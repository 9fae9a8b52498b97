using DamGame;
using Lumora.Engine;

namespace Lumora.App.Tests.Dam;

/// <summary>Each ending played from the menu with the keys alone, to its score panel and back.</summary>
public sealed class DamEndingTests : DamSceneTest
{
    void ReachesScore(string message, int maxFrames)
    {
        WaitForScorePanel(maxFrames);
        Assert.Equal(message, Text(DamNames.ScoreTownText));
        Assert.Equal(Gm.gameScore.ToString(System.Globalization.CultureInfo.InvariantCulture), Text(DamNames.ScorePanelScore));
        Assert.False(Shown(DamNames.GameInfo) || Shown(DamNames.MenuPanel));
    }

    [Fact]
    public void Building_sixty_houses_completes_the_town()
    {
        StartGame();
        Press(Key.Alpha5);
        HoldBuild();
        // A full layer passes the build on, so the held key fills the town top to bottom.
        ReachesScore("Town Completed", 2600);
        Assert.Equal([12, 12, 12, 12, 12], Standing());
        Assert.Equal("3240", Text(DamNames.ScorePanelScore));
        Assert.Equal(1f, Host.Get<SpriteRenderer>(DamNames.Completed1).Color.A);
        Assert.Equal(1f, Host.Get<SpriteRenderer>(DamNames.Completed2).Color.A);
        Assert.Equal(new System.Numerics.Vector3(0, -10, 0), Host.Get(DamNames.RainbowMask).Transform.LocalPosition);
        Assert.Equal(new System.Numerics.Vector3(1.38f, 1.38f, 1), Host.Get(DamNames.FinalScreens).Transform.LocalScale);
        ReleaseBuild();
        Assert.Equal(3240, GameRun.Result);
        Press(Key.Return);
        Assert.Equal(GameManager.MenuState, Gm.gameState);
        Assert.Equal([0, 0, 0, 0, 0], Standing());
        Assert.Equal(0f, Host.Get<SpriteRenderer>(DamNames.Completed1).Color.A);

        // Played freely again: a run of its own, with its own result.
        StartGame();
        Build(1, 1);
        Press(Key.O);
        Assert.Equal((GameRun.RunKind.FreePlay, 15), (GameRun.Kind, GameRun.Result));
    }

    [Fact]
    public void Holding_the_water_fills_the_dam_then_floods_the_town()
    {
        StartGame();
        HoldBuild();
        Host.RunFrames(300);
        Assert.True(Gm.totalHousesBuilt > 0);
        ReleaseBuild();
        HoldWater();
        ReachesScore("Town Flooded", 2600);
        Assert.Equal(1f, Gm.townWaterLevel);
        Assert.Equal(1f, Host.Get<SpriteRenderer>(DamNames.Flooded2).Color.A);
        Assert.Equal(new System.Numerics.Vector3(4, -1.4f, 0), Host.Get(DamNames.FinalScreens).Transform.LocalPosition);
        Assert.True(Playing("FX_Thunder"));
    }

    [Fact]
    public void One_minute_runs_out_and_the_time_is_over()
    {
        Press(Key.Up);
        Press(Key.Right);
        StartGame();
        ReachesScore("Time Is Over", 3200);
        Assert.Equal(1f, Host.Get<SpriteRenderer>(DamNames.TimeOver).Color.A);
        Assert.Equal(1f, Host.Get<SpriteRenderer>(DamNames.Hourglass).Color.A);
        Assert.Equal(0f, Host.Time.TimeScale);
        Press(Key.Return);
        Assert.Equal(GameManager.MenuState, Gm.gameState);
    }

    float Alpha(string picture) => Host.Get<SpriteRenderer>(picture).Color.A;

    [Theory]
    // the ending, a picture only its later steps bring in
    [InlineData(Key.I, "Completed2")]
    [InlineData(Key.O, "Flooded2")]
    [InlineData(Key.P, "TimeOver")]
    public void Return_during_an_ending_brings_the_menu_and_the_ending_plays_no_further(Key ending, string picture)
    {
        StartGame();
        Press(ending);
        Press(Key.Return);
        Assert.Equal(GameManager.MenuState, Gm.gameState);
        Host.RunFrames(400);
        Assert.True(Shown(DamNames.MenuPanel));
        Assert.False(Shown(DamNames.ScorePanel));
        Assert.Equal(0f, Alpha(picture));
        Assert.Equal(1f, Host.Time.TimeScale);
    }

    [Theory]
    // first ending, second ending, the second's message, a late picture of the first (none: the time-up
    // ending would show its panel and stop time 0.2 s in)
    [InlineData(Key.O, Key.I, "Town Completed", "Flooded2")]
    [InlineData(Key.I, Key.O, "Town Flooded", "Completed2")]
    [InlineData(Key.P, Key.I, "Town Completed", null)]
    public void A_second_ending_replaces_the_first_whose_sequence_stops(Key first, Key second, string message, string? latePicture)
    {
        StartGame();
        Press(first);
        Host.RunFrames(3);
        Press(second);
        ReachesScore(message, 600);
        // Long enough for the first sequence to have ended too, had it gone on.
        Host.RunFrames(400);
        Assert.Equal(message, Text(DamNames.ScoreTownText));
        if (latePicture != null) Assert.Equal(0f, Alpha(latePicture));
        Assert.Equal(1f, Host.Time.TimeScale);
    }
}
