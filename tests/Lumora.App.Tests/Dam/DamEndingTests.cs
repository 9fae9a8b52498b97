/*
 * Plays the Dam to three endings: sixty houses built, the town flooded and the time run out. A
 * test starts the game and holds Right to build, Left to let the water in, or just waits;
 * ReachesScore then runs frames until the score panel shows and checks its message and points. The
 * checks after it cover that ending's pictures and, for two of them, the return to the menu.
 */
using DamGame;
using Lumora.Engine;

namespace Lumora.App.Tests.Dam;

/// <summary>Each ending played from the menu with the keys alone, to its score panel and back.</summary>
public sealed class DamEndingTests : DamSceneTest
{
    /// <summary>
    /// The frame limit has to cover the play that is left and the wait before the panel; running
    /// out of frames fails the test.
    /// </summary>
    void ReachesScore(string message, int maxFrames)
    {
        Assert.True(Host.RunUntil(() => Shown("ScorePanel"), maxFrames), "no score panel");
        Assert.Equal(message, Text("SP_TownText"));
        Assert.Equal(Gm.gameScore.ToString(System.Globalization.CultureInfo.InvariantCulture), Text("SP_ScoreText"));
        Assert.False(Shown("GameInfo") || Shown("MenuPanel"));
    }

    [Fact]
    public void Building_sixty_houses_completes_the_town()
    {
        StartGame();
        Press(Key.Alpha5);
        Host.Input.Press(Key.Right);
        // A full layer passes the build on, so the held key fills the town top to bottom.
        ReachesScore("Town Completed", 2600);
        Assert.Equal([12, 12, 12, 12, 12], Standing());
        // 12 houses on each layer: 12 x (15 + 30 + 50 + 75 + 100) = 3240.
        Assert.Equal("3240", Text("SP_ScoreText"));
        Assert.Equal(1f, Host.Get<SpriteRenderer>("Completed1").Color.A);
        Assert.Equal(1f, Host.Get<SpriteRenderer>("Completed2").Color.A);
        Assert.Equal(new System.Numerics.Vector3(0, -10, 0), Host.Get("RainbowMask").Transform.LocalPosition);
        Assert.Equal(new System.Numerics.Vector3(1.38f, 1.38f, 1), Host.Get("FinalScreens").Transform.LocalScale);
        Host.Input.Release(Key.Right);
        Press(Key.Return);
        Assert.Equal("menu", Gm.gameState);
        Assert.Equal([0, 0, 0, 0, 0], Standing());
        Assert.Equal(0f, Host.Get<SpriteRenderer>("Completed1").Color.A);
    }

    [Fact]
    public void Holding_the_water_fills_the_dam_then_floods_the_town()
    {
        StartGame();
        Host.Input.Press(Key.Right);
        // Houses go up first, so the flood meets a town that is not empty.
        Host.RunFrames(300);
        Assert.True(Gm.totalHousesBuilt > 0);
        Host.Input.Release(Key.Right);
        Host.Input.Press(Key.Left);
        ReachesScore("Town Flooded", 2600);
        Assert.Equal(1f, Gm.townWaterLevel);
        Assert.Equal(1f, Host.Get<SpriteRenderer>("Flooded2").Color.A);
        Assert.Equal(new System.Numerics.Vector3(4, -1.4f, 0), Host.Get("FinalScreens").Transform.LocalPosition);
        Assert.True(Playing("FX_Thunder"));
    }

    [Fact]
    public void One_minute_runs_out_and_the_time_is_over()
    {
        Press(Key.Up);
        Press(Key.Right);
        StartGame();
        // One minute starts at 61 s, which is 3050 frames of 0.02 s; the rest is for the wait
        // before the panel.
        ReachesScore("Time Is Over", 3200);
        Assert.Equal(1f, Host.Get<SpriteRenderer>("TimeOver").Color.A);
        Assert.Equal(1f, Host.Get<SpriteRenderer>("Hourglass").Color.A);
        Assert.Equal(0f, Host.Time.TimeScale);
        Press(Key.Return);
        Assert.Equal("menu", Gm.gameState);
    }
}
