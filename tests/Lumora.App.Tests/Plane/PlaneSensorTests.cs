using Global;
using Lumora.Engine;
using PlaneGame;

namespace Lumora.App.Tests.Plane;

/// <summary>Sensor play: the feedback state's samples drive the flight through the bridge.</summary>
public sealed class PlaneSensorTests : PlaneSceneTest
{
    readonly AppProtocol state;
    int samples;

    public PlaneSensorTests() : base(keyboard: false) => state = AppProtocol.Instance ??= new AppProtocol();

    /// <summary>One new sample with this score and its attention, as a parser publishes them.</summary>
    void Sample(float score)
    {
        state.InputProgress = score;
        state.InputAI = (score + 1) / 2;
        state.InputIndex = ++samples;
    }

    /// <summary>A sample every frame for the given time.</summary>
    void Feed(float score, double seconds)
    {
        for (int i = 0; i < (int)Math.Round(seconds / Frame); i++)
        {
            Sample(score);
            Host.RunFrame();
        }
    }

    [Fact]
    public void The_flight_starts_by_itself_and_readings_climb_or_descend_at_most_one_every_half_second()
    {
        Assert.True(Host.Get<GameInterface>(GameBridge.ObjectName).sensorMode);
        Tap(Key.Return);
        Feed(0f, 1.9);
        Assert.Equal(PlayModes.Start, Flight.playMode);
        Feed(0f, 0.2);
        Assert.Equal(PlayModes.SpeedUp, Flight.playMode);
        WaitFor("the plane is under control", () => { Sample(0f); return Flight.playMode == PlayModes.Control; }, 600);

        // An attention of 0.5 (score 0) is neither: the plane holds its height.
        Feed(0f, 1);
        Assert.Equal(4f, PlaneY);
        // 0.3 (score -0.4) descends: a sample every frame, yet one step per half second.
        Feed(-0.4f, 0.3);
        Assert.Equal(3.2f, Flight.toPosition.Y, 3);
        Feed(-0.4f, 0.4);
        Assert.Equal(2.4f, Flight.toPosition.Y, 3);
        // 0.8 (score 0.6) climbs.
        Feed(0.6f, 0.6);
        Assert.Equal(3.2f, Flight.toPosition.Y, 3);
    }

    [Fact]
    public void Without_samples_for_three_seconds_the_notice_shows_and_no_reading_is_taken_until_they_return()
    {
        Tap(Key.Return);
        WaitFor("the plane is under control", () => { Sample(0f); return Flight.playMode == PlayModes.Control; }, 800);
        Feed(0f, 0.5);
        var notice = Host.Engine.ActiveScene!.AllObjects.First(o => o.Name == "NoSignal");
        Assert.False(notice.ActiveSelf);

        Seconds(0.6);                  // the last sample's reading is taken
        state.InputAI = 0.1f;          // a low attention, but no new sample
        Seconds(3.2);
        Assert.True(notice.ActiveSelf);
        // Held at the top by no samples at all, the plane earns nothing.
        int points = GameRun.Points;
        Seconds(2);
        Assert.Equal(points, GameRun.Points);
        Assert.Equal(PlaneSensorPlay.NoSignalText, notice.Transform.Need(SignalNotice.TextName).GameObject.GetComponent<Lumora.Engine.UI.UiText>()!.Text);
        Assert.Equal(4f, Flight.toPosition.Y);

        Feed(-0.8f, 0.1);
        Assert.False(notice.ActiveSelf);
        Assert.Equal(3.2f, Flight.toPosition.Y, 3);
    }

    [Fact]
    public void The_landing_starts_when_the_flight_time_chosen_in_the_menu_has_passed()
    {
        Tap(Key.Left);   // from "2 min" back round to "1 min"
        Tap(Key.Return);
        Feed(0f, 59);
        Assert.Equal(1e10f, X(PlaneNames.Floripa));
        Feed(0f, 1.2);
        Assert.True(X(PlaneNames.Floripa) < 20f);
        WaitFor("the flight ends", () => { Sample(0f); return Flight.playMode == PlayModes.End; }, 1500);
    }
}
