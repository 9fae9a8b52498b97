/*
 * Checks how curves are evaluated between and beyond their keys, and how a timeline player moves
 * its tracks, events and actions through time. Build sets up one four-second timeline whose tracks
 * write their results into a Fixture: a position, an active flag, a list of progress values and a
 * list of received signals. The tests call Play, set the speed, run frames of 0.25 s and compare
 * these results with the time reached. The caller of Build disposes the fixture's host.
 */
using Lumora.Engine;
using Lumora.Engine.Tests.Core;

namespace Lumora.Engine.Tests.Animation;

public class CurveAndTimelineTests
{
    [Theory]
    // kind, time, expected; keys (0, 2) and (2, 6), and a third key (4, 6)
    [InlineData("linear", -1f, 2f)]
    [InlineData("linear", 1f, 4f)]
    [InlineData("linear", 0.5f, 3f)]
    [InlineData("linear", 9f, 6f)]
    [InlineData("step", 1.99f, 2f)]
    [InlineData("step", 2f, 6f)]
    [InlineData("smooth", 1f, 4f)]       // flat tangents: symmetric ease, the middle is the mean
    [InlineData("smooth", 0.5f, 2.625f)] // 2 + 4 x (3u² - 2u³) at u = 1/4
    [InlineData("tangent", 1f, 4.25f)]   // out-tangent 1/s at the first key, in-tangent 0 at the second
    public void Curves_read_the_keyed_value_between_keys(string kind, float time, float expected)
    {
        // Times before the first key or after the last read that key's value. In the last arm the
        // tangents bend the middle of the span: the mean 4 plus (1 - 0) x 2 s / 8 gives 4.25.
        var curve = kind switch
        {
            "linear" => new AnimationCurve(Keyframe.Linear(0, 2), Keyframe.Linear(2, 6), Keyframe.Linear(4, 6)),
            "step" => new AnimationCurve(Keyframe.Step(0, 2), Keyframe.Step(2, 6)),
            "smooth" => new AnimationCurve(Keyframe.Smooth(0, 2), Keyframe.Smooth(2, 6)),
            _ => new AnimationCurve(Keyframe.Smooth(0, 2, 0, 1), Keyframe.Smooth(2, 6, 0, 0)),
        };
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    sealed class Receiver : Component
    {
        /// <summary>
        /// Not readonly, because Build replaces the prop's list with the timeline object's, so that
        /// signals to both objects end up in one order.
        /// </summary>
        public List<string> Calls = new();
        public void Signal(string what) => Calls.Add(what);
    }

    /// <summary>
    /// Carries the objects out of the scene callback, which fills everything but Host; the counters
    /// grow as frames run.
    /// </summary>
    sealed class Fixture
    {
        public HeadlessHost Host = null!;
        public TimelinePlayer Player = null!;
        public GameObject Prop = null!, Flag = null!;
        public Receiver Receiver = null!;
        public List<float> Progress = new();
        public int Finished;
    }

    // A 4 s timeline: a prop moved over x 0..8 in the first 2 s, a flag shown from 1 s to 3 s, a
    // progress action over 0..4 s and two signals.
    static Fixture Build(TimelineWrapMode wrap = TimelineWrapMode.Hold)
    {
        var f = new Fixture();
        f.Host = TestScenes.Host(s =>
        {
            f.Prop = s.CreateObject("Prop");
            f.Flag = s.CreateObject("Flag");
            var go = s.CreateObject("Timeline");
            f.Receiver = go.AddComponent<Receiver>();
            f.Prop.AddComponent<Receiver>().Calls = f.Receiver.Calls; // the slide's own event lands on the prop
            f.Player = go.AddComponent<TimelinePlayer>();
            f.Player.WrapMode = wrap;
            f.Player.AddTrack("move", f.Prop).AddAnimation(0, new AnimationClip("slide", 2f)
                .SetCurve("", AnimatedProperty.LocalPositionX, AnimationCurve.Linear(0, 0, 2, 8))
                .AddEvent(2f, "Signal", "slid"));
            // The arguments are start and duration, so 1 and 2 mean from 1 s to 3 s.
            f.Player.AddTrack("show", f.Flag).AddActivation(1, 2);
            // The action receives its progress as a fraction from 0 to 1, not as seconds.
            f.Player.AddTrack("progress").AddAction(0, 4, f.Progress.Add);
            f.Player.AddEvent(0, go, "Signal", "begin");
            f.Player.AddEvent(4, go, "Signal", "end");
            f.Player.Finished += _ => f.Finished++;
        }, 0.25f);
        return f;
    }

    [Theory]
    // speed, frames of 0.25 s, expected time
    [InlineData(0.0, 8, 0.0)]
    [InlineData(1.0, 4, 1.0)]
    [InlineData(2.0, 4, 2.0)]
    [InlineData(0.5, 4, 0.5)]
    [InlineData(3.0, 10, 4.0)] // holds at the end
    public void Playback_speed_scales_the_timeline_time(double speed, int frames, double expected)
    {
        var f = Build();
        using var _h = f.Host;
        f.Player.Play();
        f.Player.Speed = speed;
        f.Host.RunFrames(frames);
        Assert.Equal(expected, f.Player.Time, 9);
        // The slide covers 8 units in 2 s, so x is four times the time until it stops at 8.
        Assert.Equal((float)Math.Min(expected * 4, 8), f.Prop.Transform.LocalPosition.X, 4);
        // The start of the span counts and its end doesn't: at exactly 1 s the flag is already on.
        Assert.Equal(expected >= 1 && expected < 3, f.Flag.ActiveSelf);
    }

    [Fact]
    public void Speed_set_every_frame_pauses_and_resumes_and_events_fire_once()
    {
        var f = Build();
        using var _h = f.Host;
        f.Player.Play();
        f.Player.Speed = 0;
        // At speed 0 the first pose is shown but the events at time 0 wait until time moves, and
        // the progress action isn't repeated for the frames that stand still.
        f.Host.RunFrames(3);
        Assert.Equal(0, f.Player.Time);
        Assert.Empty(f.Receiver.Calls); // nothing plays while it stands still
        Assert.Equal([0f], f.Progress); // but its first frame is shown

        // The speeds add up to 18, which at 0.25 s a frame is 4.5 s, so the last frame overshoots
        // and is held at 4. The seventh frame lands exactly on 2 s, where "slid" is due.
        double[] speeds = [1, 0, 0, 2, 2, 1, 2, 2, 4, 4];
        foreach (var s in speeds) { f.Player.Speed = s; f.Host.RunFrame(); }
        Assert.Equal(4.0, f.Player.Time);
        Assert.Equal(["begin", "slid", "end"], f.Receiver.Calls);
        Assert.Equal(1, f.Finished);
        Assert.Equal(1f, f.Progress[^1]);
        Assert.Equal(1, f.Progress.Count(p => p == 1f)); // the end of the action is reported once
        // Frames after the end must not repeat the final event or Finished.
        f.Host.RunFrames(4);
        Assert.Equal(1, f.Finished);
        Assert.Equal(3, f.Receiver.Calls.Count);
    }

    [Fact]
    public void A_looping_timeline_fires_its_events_every_pass_and_stop_rewinds()
    {
        var f = Build(TimelineWrapMode.Loop);
        using var _h = f.Host;
        f.Player.Play();
        f.Player.Speed = 2;
        // The extra second wraps to 1.0, so "begin" has fired again but "slid", due at 2 s, has
        // not. Finished counts the completed pass even though playback goes on.
        f.Host.RunFrames(10); // 5 s of a 4 s timeline
        Assert.Equal(1.0, f.Player.Time, 9);
        Assert.Equal(["begin", "slid", "end", "begin"], f.Receiver.Calls);
        Assert.Equal(1, f.Finished);

        f.Player.Stop();
        // Running on after Stop shows that the time stays at 0 and isn't merely reset for an
        // instant.
        f.Host.RunFrames(2);
        Assert.Equal((0.0, false), (f.Player.Time, f.Player.IsPlaying));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Player.Speed = -1);
    }

    [Fact]
    public void A_timeline_event_for_a_method_no_component_has_fails_at_play()
    {
        var f = Build();
        using var _h = f.Host;
        // Flag has no Receiver. AddEvent accepts the event all the same; the method is looked up
        // in Play, which throws before any frame runs.
        f.Player.AddEvent(1, f.Flag, "Signal", "x");
        var ex = Assert.Throws<InvalidOperationException>(() => f.Player.Play());
        Assert.Contains("\"Signal\"", ex.Message);
        Assert.Contains("\"Flag\"", ex.Message);
    }
}
