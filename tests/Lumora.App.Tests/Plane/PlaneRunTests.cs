/*
 * Flies the plane with key taps and checks what a run leaves behind: its score, result panel, menu
 * and the state the next flight starts from. Tests first bring the plane to the control height
 * with FlyToControl, then let time pass or step the height, as points depend on seconds spent
 * high. The later tests press keys during the crash and the landing, where a move still in
 * progress could disturb the one that follows.
 */
using Lumora.Engine;
using PlaneGame;

namespace Lumora.App.Tests.Plane;

/// <summary>A flight as a run: its points, its end at the jetty, its result, and the way to the next flight.</summary>
public sealed class PlaneRunTests : PlaneSceneTest
{
    [Fact]
    public void Points_come_for_each_second_flown_in_the_top_three_steps_and_none_below_them()
    {
        FlyToControl();
        // Whole seconds count, 10 points each: 5.5 s gives 50, with half a second to spare on
        // either side.
        Seconds(5.5);
        Assert.Equal(("50", 50, 8), (ScoreText, GameRun.Points, Gm.Gauge!.Level));

        // Two steps down stay in the band (another second), the third leaves it.
        HeightStep(Key.S);
        HeightStep(Key.S);
        HeightStep(Key.S);
        Assert.Equal(5, Gm.Gauge.Level);
        Seconds(4);
        Assert.Equal("60", ScoreText);

        // A climb back counts once it has arrived.
        HeightStep(Key.W);
        // Level 6 is the lowest that scores, so two more whole seconds take 60 to 80.
        Seconds(2.2);
        Assert.Equal(("80", 80, 6), (ScoreText, GameRun.Points, Gm.Gauge.Level));
    }

    [Fact]
    public void After_the_stop_at_the_jetty_the_run_ends_with_its_points_the_result_shows_them_and_the_menu_offers_another_flight()
    {
        FlyToControl();
        Seconds(3.5);
        Tap(Key.E);   // the town is 5 s away: 8.5 s high in all
        WaitFor("the flight ends", () => Flight.playMode == PlayModes.End, 1000);
        Host.RunFrame();
        Assert.True(GameRun.Ended);
        Assert.Equal(80, GameRun.Result);
        Assert.False(Gm.Result!.IsShown);

        Seconds(1.6);
        Assert.True(Gm.Result.IsShown);
        // 8.5 s high count as 8 whole seconds, hence 80 points and "8 s".
        Assert.Equal(("80", "8 s", "0"), (Shown(Global.ResultPanel.ValuePrefix + 0), Shown(Global.ResultPanel.ValuePrefix + 1), Shown(Global.ResultPanel.ValuePrefix + 3)));
        Assert.False(Gm.GameMenu!.GameObject.ActiveSelf);
        // The keys fly nothing now.
        Tap(Key.Space);
        Assert.Equal(PlayModes.End, Flight.playMode);

        Tap(Key.Return);
        Host.RunFrame();
        Assert.False(Gm.Result.IsShown);
        Assert.True(Gm.GameMenu.GameObject.ActiveSelf);
        Assert.Equal(GameManager.AgainTitle, Gm.GameMenu.Label!.Text);
        Assert.False(Gm.started);

        // The next flight starts from the harbour with nothing on the clock or the score.
        Tap(Key.Return);
        Assert.True(Gm.started);
        Assert.Equal(PlayModes.Start, Flight.playMode);
        Assert.Equal(("0", "2:00"), (ScoreText, TimeText));
        Assert.Equal(0, GameRun.Points);
        // The town is back far outside the view. At 1e10 neighbouring floats lie 1024 apart, so
        // the scroll of a frame cannot shift it and exact equality holds.
        Assert.Equal(1e10f, X(PlaneNames.Floripa));
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Q)]
    public void A_key_that_ends_the_crash_early_leaves_the_plane_seen_and_its_own_to_move(Key key)
    {
        FlyToControl();
        // Each step is 0.8 down from height 4: seven reach -1.6, still above the water at -2, and
        // the eighth goes under.
        for (int i = 0; i < 8; i++) HeightStep(Key.S);
        Assert.Equal(PlayModes.Crash, Flight.playMode);
        Seconds(1);   // sunk and faded out
        Tap(key);

        var sprite = Flight.GetComponent<SpriteRenderer>()!;
        float highestTakingOff = float.MinValue, faintest = 1;
        // After Q control never comes, so the loop runs all 500 frames and shows that the plane
        // stays at the start.
        for (int i = 0; i < 500 && Flight.playMode != PlayModes.Control; i++)
        {
            Host.RunFrame();
            faintest = MathF.Min(faintest, sprite.Color.A);
            if (Flight.playMode == PlayModes.TakeOff) highestTakingOff = MathF.Max(highestTakingOff, PlaneY);
        }
        // A fade still running from the crash would pull the alpha below 1 in some frame.
        Assert.Equal(1f, faintest);
        if (key == Key.Space)
        {
            Assert.Equal(PlayModes.Control, Flight.playMode);
            // The lower bound also fails if no take-off frame was seen, as the height would still
            // be float.MinValue.
            Assert.InRange(highestTakingOff, 3.5f, 4f);
            Assert.Equal(4f, PlaneY);
        }
        else Assert.Equal((PlayModes.Start, -7.5f, -2f), (Flight.playMode, Flight.Transform.Position.X, PlaneY));
    }

    [Fact]
    public void A_second_landing_key_during_the_landing_changes_nothing_and_the_view_stands_still_at_the_end()
    {
        FlyToControl();
        Tap(Key.E);
        WaitFor("the plane lands", () => Flight.playMode == PlayModes.Land, 400);
        Seconds(1);
        Tap(Key.E);
        WaitFor("the flight ends", () => Flight.playMode == PlayModes.End, 400);
        Assert.False(Flight.freeCamera);
        // The town has come to rest at the jetty, undisturbed by the second key.
        Assert.InRange(X(PlaneNames.Floripa), 1.5f, 1.6f);
        float stripe = X(Stripe(1, 1));
        Seconds(2);
        Assert.Equal(stripe, X(Stripe(1, 1)));
    }
}
