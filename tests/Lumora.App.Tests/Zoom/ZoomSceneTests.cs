/*
 * Plays the real Zoom scene without a window and checks its speed, pictures, points, panels and
 * sensor control. ZoomSceneTest loads the scene for keyboard or sensor play and gives its
 * subclasses short ways to the game manager, the timeline and the texts on screen. A test that
 * needs motion first presses Return at the menu, then steers with digit keys, or with samples
 * written by Feed, and lets frames pass before it looks. Speed is sequence seconds per played
 * second, so expected positions and points follow from speed times time.
 */
using Global;
using Lumora.Engine;
using Lumora.Scenes;
using Zoom;

namespace Lumora.App.Tests.ZoomGame;

/// <summary>The real "Zoom" scene, headless, 50 frames a second.</summary>
public abstract class ZoomSceneTest : GameSceneTest
{
    protected ZoomSceneTest(bool keyboard = true) : base(ZoomScene.Name, keyboard ? "keyboard" : "sensor")
    {
    }

    protected override string SceneState => $"(sequence at {Director.Time:0.00} s, speed {Director.Speed}, ended {Gm.ended})";

    /// <summary>
    /// Looked up by name at each use and not kept, so the result belongs to the scene as it is at
    /// that moment.
    /// </summary>
    protected GameManager Gm => Host.Get<GameManager>(ObjectNames.GameManager);
    protected TimelinePlayer Director => Host.Get<TimelinePlayer>(GameManager.TimelineName);
    protected string Shown(string name) => Host.Get<Lumora.Engine.UI.UiText>(name).Text;
}

public sealed class ZoomSceneTests : ZoomSceneTest
{
    [Fact]
    public void Before_the_menu_is_used_the_sequence_stands_still_on_its_first_picture()
    {
        // Pressed while the menu is still open, where a digit must have no effect: at 7.5 the
        // three seconds would otherwise carry the sequence to 22.5 s.
        Tap(Key.Alpha6);
        Seconds(3);
        Assert.Equal(0, Director.Time);
        Assert.Equal(0, Director.Speed);
        Assert.Equal(1f, Host.Get("Sequence/Level_0").Transform.LocalScale.X);
        Assert.True(Gm.GameMenu!.GameObject.ActiveSelf);

        Tap(Key.Return);
        Assert.Equal(0.15, Director.Speed, 6);
    }

    [Theory]
    // key, playback speed
    [InlineData(Key.Alpha1, 0)]
    [InlineData(Key.Alpha2, 0.15)]
    [InlineData(Key.Alpha3, 1.2)]
    [InlineData(Key.Alpha4, 3)]
    [InlineData(Key.Alpha5, 4.8)]
    [InlineData(Key.Alpha6, 7.5)]
    public void Each_digit_key_sets_its_playback_speed(Key key, double speed)
    {
        Tap(Key.Return);
        Seconds(1);
        Tap(key);
        // Taken after the tap, so time played before the new speed holds is left out. Two seconds
        // at 7.5 must then add 15 s and two at 0.15 only 0.3 s.
        double t0 = Director.Time;
        Seconds(2);
        Assert.Equal(speed, Director.Speed, 6);
        Assert.Equal(2 * speed, Director.Time - t0, 2);
    }

    [Fact]
    public void At_its_end_the_sequence_holds_the_nucleus_shows_the_result_and_offers_the_menu_again_which_starts_it_over()
    {
        Tap(Key.Return);
        Tap(Key.Alpha6);
        // 120 s at 7.5 take 16 s, or 800 frames at 50 a second.
        WaitFor("the sequence ends", () => Gm.ended, 1000);
        Assert.Equal(ZoomRules.Duration, Director.Time);
        Assert.Equal(0, Director.Speed);
        // At the end the depth is 5, so picture 5 stands at its natural size, while picture 2 is
        // long out of view and not to be found.
        Assert.Equal(1f, Host.Get("Sequence/Level_5").Transform.LocalScale.X, 3);
        Assert.Null(Host.Find("Sequence/Level_2"));
        Assert.False(Gm.GameMenu!.GameObject.ActiveSelf);
        Seconds(2.6);
        Assert.True(Gm.Result!.IsShown);
        Assert.Equal(GameManager.NucleusTitle, Shown(ResultPanel.TitleName));
        Assert.False(Gm.GameMenu.GameObject.ActiveSelf);

        // Its continue control (as Return does in the plane's test) brings the menu back.
        Host.ClickOn(ResultPanel.ContinueName);
        Host.RunFrames(2);
        Assert.True(Gm.GameMenu.GameObject.ActiveSelf);
        Assert.False(Gm.Result.IsShown);
        Assert.Equal(GameManager.EndTitle, Gm.GameMenu.Label!.Text);
        Assert.Equal(ZoomRules.Duration, Director.Time);

        // Digits do nothing at the menu; a start plays the sequence again from the valley.
        Tap(Key.Alpha6);
        Tap(Key.Return);
        Seconds(1);
        // One second at the starting speed gives 0.15. Had the digit pressed at the menu been
        // kept, the sequence would be near 7.5 s; had the start not rewound it, at its end.
        Assert.InRange(Director.Time, 0.1, 0.2);
        Assert.Equal(1f, Host.Get("Sequence/Level_0").Transform.LocalScale.X);
        Assert.Equal(("0", "1:59"), (Shown(ObjectNames.StatsScoreText), Shown(ObjectNames.StatsTimeText)));
    }

    [Fact]
    public void The_zoom_earns_five_points_a_second_of_its_way_and_the_nucleus_five_more_for_every_second_left()
    {
        Tap(Key.Return);
        Seconds(0.5);      // 0.075 s of the zoom at 0.15
        Tap(Key.Alpha6); // the other 119.925 s at 7.5 take 15.99 s: 103 whole seconds are left
        Seconds(8);
        // 8 s at 7.5 plus the first 0.075 s make about 60 s of the sequence, 300 points; the upper
        // bound leaves room for the frames a tap takes.
        Assert.InRange(int.Parse(Shown(ObjectNames.StatsScoreText), System.Globalization.CultureInfo.InvariantCulture), 5 * 60, 5 * 62);
        // The clock rounds up: after 8.5 s there are 111.5 s left, shown as 1:52. The bonus rounds
        // down, so the 103.5 s left at the end pay for 103.
        Assert.Equal("1:52", Shown(ObjectNames.StatsTimeText));
        WaitFor("the sequence ends", () => Gm.ended, 500);
        // 600 is the whole sequence, 120 s at 5 points, and 515 the bonus for the time left. The
        // result panel lists the total first and then these two parts.
        Assert.Equal(600 + 5 * 103, GameRun.Result);
        Assert.Equal("1115", Shown(ObjectNames.StatsScoreText));
        Seconds(2.6);
        Assert.Equal(("1115", "600", "+515"), (Shown(ResultPanel.ValuePrefix + 0), Shown(ResultPanel.ValuePrefix + 1), Shown(ResultPanel.ValuePrefix + 2)));
    }

    [Fact]
    public void When_the_chosen_time_is_up_the_zoom_stops_where_it_is_with_the_points_of_its_way_so_far()
    {
        Tap(Key.Left);   // from "2 min" back round to "1 min"
        Tap(Key.Return);
        Tap(Key.Alpha3);
        Seconds(10.1);     // 12.1 s of the zoom at 1.2
        // Speed 0 stops the picture but not the chosen minute, which goes on to run out. The 12.1
        // s covered are worth 60 points, and with no time left the bonus is 0.
        Tap(Key.Alpha1);
        Seconds(49);
        Assert.False(Gm.ended);
        Assert.Equal("1", Shown(ObjectNames.StatsTimeText));
        Seconds(1);
        Assert.True(Gm.ended);
        Assert.Equal(60, GameRun.Result);
        double t = Director.Time;
        Seconds(3);
        Assert.Equal(t, Director.Time);
        // At 12.1 s the depth is only (12.1 - 4) / 110 * 5 = 0.37, still within the first picture,
        // so the subtitle names the valley.
        Assert.Equal((GameManager.TimeUpTitle, "As far as: a valley in spring", "+0"), (Shown(ResultPanel.TitleName), Shown(ResultPanel.SubtitleName), Shown(ResultPanel.ValuePrefix + 2)));
    }

    [Fact]
    public void The_pause_key_holds_the_zoom_and_the_panel_closes_free_play_back_to_the_sensor_panel()
    {
        Tap(Key.Return);
        Tap(Key.Alpha6);
        Tap(Key.P);
        // Read once the pause is on; an unpaused second at 7.5 would move the sequence by 7.5 s.
        double t = Director.Time;
        Seconds(1);
        Assert.Equal(t, Director.Time);
        Host.Engine.FindComponent<MenuPause>()!.CloseGame();
        Host.RunFrames(2);
        Assert.Equal(FlowScenes.SensorPanel, Host.Engine.ActiveSceneName);
    }

    [Fact]
    public void Each_picture_holds_the_next_in_its_middle_third_and_fades_out_at_its_edges()
    {
        for (int i = 0; i < ZoomRules.Levels - 1; i++)
        {
            var parent = ZoomArt.Picture(i).Texture;
            var child = ZoomArt.Picture(i + 1).Texture;
            // The parent's middle pixel is the mean of the child's middle three by three.
            int cx = ZoomArt.Width / 2, cy = ZoomArt.Height / 2;
            var p = parent.GetPixel(cx, cy);
            var (r, g, b) = (0, 0, 0);
            for (int dy = 0; dy < 3; dy++)
                for (int dx = 0; dx < 3; dx++)
                {
                    // The inset begins a third of the way into the parent, and one parent pixel
                    // stands for three by three of the child. With a width of 300, the middle
                    // pixel 150 lies 50 into the inset and covers child columns 150 to 152.
                    var c = child.GetPixel((cx - ZoomArt.Width / 3) * 3 + dx, (cy - ZoomArt.Height / 3) * 3 + dy);
                    r += c.R; g += c.G; b += c.B;
                }
            // One step of tolerance covers the rounding of the mean to whole colour values.
            Assert.True(Math.Abs(p.R - r / 9f) <= 1 && Math.Abs(p.G - g / 9f) <= 1 && Math.Abs(p.B - b / 9f) <= 1, $"picture {i} does not hold picture {i + 1} in its middle");
            Assert.Equal(255, child.GetPixel(cx, cy).A);
            // Transparent at the corner and the side but opaque in the middle, so an inset blends
            // into the picture round it without a hard edge.
            Assert.Equal(0, child.GetPixel(0, 0).A);
            Assert.Equal(0, child.GetPixel(ZoomArt.Width - 1, cy).A);
        }
        // The valley is never an inset: it covers the view to its corners.
        Assert.Equal(255, ZoomArt.Picture(0).Texture.GetPixel(0, 0).A);
    }
}

/// <summary>Sensor play: the attention, as points, picks the speed through the bridge.</summary>
public sealed class ZoomSensorTests : ZoomSceneTest
{
    readonly AppProtocol state;
    int samples;

    /// <summary>
    /// Reuses the shared bridge object if there is one and creates it otherwise, so the tests write
    /// their samples to the same instance that AppProtocol.Instance hands out.
    /// </summary>
    public ZoomSensorTests() : base(keyboard: false) => state = AppProtocol.Instance ??= new AppProtocol();

    /// <summary>
    /// Writes one sample per frame, with the points turned into a fraction of 1. The index has to
    /// change for a sample to count as new, so samples is a field that goes on rising from one call
    /// to the next. Rounding before the cast keeps an inexact division from losing a frame; half a
    /// second gives 25 samples.
    /// </summary>
    void Feed(float points, double seconds)
    {
        for (int i = 0; i < (int)Math.Round(seconds / Frame); i++)
        {
            state.InputAI = points / 100f;
            state.InputIndex = ++samples;
            Host.RunFrame();
        }
    }

    /// <summary>
    /// 50 points or fewer stop the zoom, more than 50 give 0.15 and more than 60 the fastest speed.
    /// </summary>
    [Theory]
    // attention in points, playback speed (from 0.15 after the start)
    [InlineData(5f, 0)]
    [InlineData(30f, 0)]
    [InlineData(55f, 0.15)]
    [InlineData(80f, 7.5)]
    public void The_attention_sets_the_speed_by_the_thresholds(float points, double speed)
    {
        Tap(Key.Return);
        Feed(points, 0.5);
        Assert.Equal(speed, Director.Speed, 6);
    }

    [Fact]
    public void Without_samples_the_notice_shows_and_the_picture_holds_still_until_they_return()
    {
        // None at all from the start: nothing moves, and after a while the notice says why.
        Tap(Key.Return);
        var notice = Host.Engine.ActiveScene!.AllObjects.First(o => o.Name == "NoSignal");
        Seconds(3.2);
        Assert.True(notice.ActiveSelf);
        Assert.Equal((0.0, 0.0), (Director.Time, Director.Speed));

        Feed(80f, 0.5);
        Assert.False(notice.ActiveSelf);
        Assert.Equal(7.5, Director.Speed, 6);
        // No frames are fed here, so the last index grows old and the notice returns although
        // InputAI still holds 0.8.
        Seconds(3.2);
        Assert.True(notice.ActiveSelf);
        // Only the value is written and the index stays the same, so the speed must remain 0; the
        // new samples that follow bring it back to 0.15.
        state.InputAI = 0.8f;   // no new sample: not a reading
        Seconds(1);
        Assert.Equal(0, Director.Speed);
        Feed(55f, 0.1);
        Assert.False(notice.ActiveSelf);
        Assert.Equal(0.15, Director.Speed, 6);
    }
}
