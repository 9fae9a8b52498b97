using System.Numerics;
using Lumora.Engine;
using PlaneGame;

namespace Lumora.App.Tests.Plane;

public sealed class PlaneSceneTests : PlaneSceneTest
{
    [Fact]
    public void With_the_plane_waiting_every_element_drifts_at_its_own_velocity_only()
    {
        Tap(Key.Return);
        (string Path, float PerSecond)[] drift =
        [
            (PlaneNames.Ship, 0.05f), (PlaneNames.Island, 0f), (PlaneNames.Boat, 0.25f),
            (Stripe(3, 1), 0f), (Stripe(2, 3), 0f), (Stripe(1, 4), 0f), (PlaneNames.Raft, 0.9f),
            (Cloud(PlaneNames.FarClouds, 8), 0.12f), (PlaneNames.Balloon, -0.16f), (Cloud(PlaneNames.MidClouds, 5), 0.25f),
            (Cloud(PlaneNames.NearClouds, 1), 0.55f), (PlaneNames.Rio, 0f),
        ];
        var before = drift.Select(d => X(d.Path)).ToArray();
        Seconds(2);
        for (int i = 0; i < drift.Length; i++)
            Assert.True(MathF.Abs(X(drift[i].Path) - before[i] - 2 * drift[i].PerSecond) < 1e-3f, $"{drift[i].Path} moved {X(drift[i].Path) - before[i]} in 2 s");
        Assert.Equal(PlayModes.Start, Flight.playMode);
        Assert.Equal(1e10f, X(PlaneNames.Floripa));
    }

    [Fact]
    public void In_flight_a_near_stripe_scrolls_at_four_units_a_second_and_wraps_past_minus_twelve()
    {
        FlyToControl();
        string path = Stripe(1, 2);
        float x0 = X(path);
        Seconds(0.5);
        Assert.Equal(-2f, X(path) - x0, 2);

        // Followed step by step until it jumps: it leaves past -12 and comes back 11 units out on the
        // right (half its 6-unit width further), at one of four staggered places.
        float last = X(path);
        for (int i = 0; i < 400; i++)
        {
            Host.RunFrame();
            float now = X(path);
            if (now > last)
            {
                Assert.True(last < -12f && last > -12.1f, $"wrapped at {last}");
                // It is put back in the fixed step and moves on in the same step (4 units a second).
                Assert.Contains(MathF.Round((now + 4f * Frame - 14f) / 0.25f, 3), new[] { 0f, 1f, 2f, 3f });
                return;
            }
            last = now;
        }
        Assert.Fail("the stripe never wrapped");
    }

    [Theory]
    // element, start x, seconds, flying, wrapped
    [InlineData(PlaneNames.Balloon, -13.9f, 1.0, false, true)]
    [InlineData(PlaneNames.Balloon, -13.8f, 1.0, false, false)]
    [InlineData(PlaneNames.Raft, 39.5f, 1.0, false, true)]
    [InlineData(PlaneNames.Raft, 38.5f, 1.0, false, false)]
    [InlineData(PlaneNames.Raft, -39f, 0.5, true, true)]
    [InlineData(PlaneNames.Raft, -38f, 0.5, true, false)]
    public void The_balloon_and_the_raft_wrap_only_past_their_own_edges(string element, float x, double seconds, bool flying, bool wrapped)
    {
        var go = Host.Get(PlaneNames.LandscapePath + "/" + element);
        go.Transform.Position = new Vector3(x, go.Transform.Position.Y, 0);
        if (flying) Flight.SwapVelocity();
        Seconds(seconds);
        float now = X(element);
        // Unwrapped it has only moved a little; wrapped it stands just outside the view on the other side.
        if (wrapped) Assert.True(MathF.Abs(now) < 13f && MathF.Sign(now) != MathF.Sign(x), $"{element} at {now}");
        else Assert.True(MathF.Abs(now - x) < 2f, $"{element} at {now}");
    }

    [Fact]
    public void The_destination_comes_into_view_only_after_the_landing_starts()
    {
        FlyToControl();
        Seconds(10);
        Assert.Equal(1e10f, X(PlaneNames.Floripa));
        Assert.Equal(PlayModes.Control, Flight.playMode);

        Tap(Key.E);
        Assert.Equal(18f, X(PlaneNames.Floripa), 1);
        Seconds(4.9);
        Assert.Equal(PlayModes.Control, Flight.playMode);
        Assert.True(X(PlaneNames.Floripa) >= 8f);
        Seconds(0.2);
        Assert.Equal(PlayModes.Land, Flight.playMode);
    }

    [Fact]
    public void The_flight_time_brings_the_landing_in_keyboard_play_too_and_the_time_left_counts_down_to_it()
    {
        Tap(Key.Left);   // from "2 min" back round to "1 min"
        Tap(Key.Return);
        Assert.Equal("1:00", TimeText);
        Tap(Key.Space);
        Seconds(30);
        Assert.Equal("30", TimeText);
        Seconds(29);
        Assert.Equal(1e10f, X(PlaneNames.Floripa));
        Assert.Equal(PlayModes.Control, Flight.playMode);
        Seconds(1.2);
        Assert.True(X(PlaneNames.Floripa) < 20f);
        Assert.Equal("0", TimeText);
        WaitFor("the flight ends", () => Flight.playMode == PlayModes.End, 1500);
    }

    [Fact]
    public void A_point_during_a_running_step_waits_for_it_the_newest_one_winning_and_a_climb_holds_at_the_top()
    {
        FlyToControl();
        Tap(Key.S);
        Seconds(0.1);
        Tap(Key.W);   // the first step is still running: this one waits...
        Seconds(0.1);
        Tap(Key.S);   // ...and is replaced by the newer one
        Seconds(1.2);
        Assert.Equal(2.4f, PlaneY, 3);
        Assert.Equal(0f, Flight.QueuedStep);

        // Presses 1.2 s apart, the case that once went unheard: every one a step, the last the crash.
        var heights = new List<float>();
        for (int i = 0; i < 10 && Flight.playMode == PlayModes.Control; i++)
        {
            Tap(Key.S);
            Seconds(1.2);
            heights.Add(MathF.Round(PlaneY, 2));
        }
        Assert.Equal([1.6f, 0.8f, 0f, -0.8f, -1.6f], heights.Take(5));
        Assert.Equal(6, heights.Count);
        Assert.Equal(PlayModes.Crash, Flight.playMode);

        WaitFor("the plane is under control again", () => Flight.playMode == PlayModes.Control, 300);
        Host.RunFrame();
        HeightStep(Key.W);
        // A climb would reach 4.8: the plane is held at 4 all the way, level.
        float highest = float.MinValue;
        Tap(Key.W);
        for (int i = 0; i < 40; i++)
        {
            Host.RunFrame();
            highest = MathF.Max(highest, PlaneY);
        }
        Assert.Equal(4f, highest);
        Assert.Equal(0f, Flight.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(PlayModes.Control, Flight.playMode);
    }

    [Fact]
    public void Eight_descents_crash_and_the_plane_blinks_back_at_the_control_height_ignoring_points_meanwhile()
    {
        FlyToControl();
        for (int i = 1; i <= 7; i++) HeightStep(Key.S);
        Assert.Equal(PlayModes.Control, Flight.playMode);
        Assert.Equal(-1.6f, PlaneY, 3);
        HeightStep(Key.S);
        Assert.Equal(PlayModes.Crash, Flight.playMode);
        Assert.False(Flight.freeCamera);
        Assert.False(Flight.planeShadow!.ActiveSelf);
        double crashedAt = Host.Time.SinceStart;

        // Every frame a key; none of them may move the plane until it is back under control.
        var sprite = Flight.GetComponent<SpriteRenderer>()!;
        double? back = null, control = null;
        var alphas = new List<float>();
        while (Host.Time.SinceStart - crashedAt < 4)
        {
            Host.Tap(Host.Time.FrameCount % 2 == 0 ? Key.W : Key.S);
            Host.RunFrame();
            if (back == null && Flight.Transform.Position.Y == 4f) back = Host.Time.SinceStart - crashedAt;
            if (back != null && control == null) alphas.Add(sprite.Color.A);
            if (control == null && Flight.playMode == PlayModes.Control) { control = Host.Time.SinceStart - crashedAt; break; }
        }
        // The crash plays 1.2 s, then 0.7 s under water, then 0.8 s of blinking.
        Assert.Equal(1.9, back!.Value, 1);
        Assert.Equal(2.7, control!.Value, 1);
        Assert.Equal(new Vector2(-2, 4), new Vector2(Flight.Transform.Position.X, Flight.Transform.Position.Y));
        int blinks = alphas.Zip(alphas.Skip(1)).Count(p => p.First == 0 && p.Second == 1);
        Assert.Equal(4, blinks);
        Assert.Equal(1f, sprite.Color.A);
        Assert.True(Flight.freeCamera);

        // Under control again, a point counts (after a frame without keys, so the press is a new one).
        Host.RunFrame();
        HeightStep(Key.S);
        Assert.Equal(3.2f, PlaneY, 3);
    }

    [Fact]
    public void A_flight_goes_through_every_mode_to_the_end_at_the_destination()
    {
        var modes = new List<string> { Flight.playMode };
        void Watch(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                Host.RunFrame();
                if (modes[^1] != Flight.playMode) modes.Add(Flight.playMode);
            }
        }
        Tap(Key.Return);
        Tap(Key.Space);
        Watch(400);
        Tap(Key.E);
        Watch(1000);
        Assert.Equal([PlayModes.Start, PlayModes.SpeedUp, PlayModes.TakeOff, PlayModes.Control, PlayModes.Land, PlayModes.SpeedDown, PlayModes.End], modes);
        Assert.True(Flight.Transform.Position.X >= 6.9f);
        Assert.Equal(-2f, PlaneY);
        Assert.False(Flight.freeCamera);
        // The view stopped with the town just under 1.6, the plane at its jetty.
        Assert.InRange(X(PlaneNames.Floripa), 1.5f, 1.6f);
    }

    [Fact]
    public void A_second_game_starts_as_the_first_did()
    {
        FlyToControl();
        Tap(Key.E);
        Seconds(2);
        Host.Load(PlaneScene.Name);
        Host.RunFrame();
        Assert.Equal(PlayModes.Start, Flight.playMode);
        Assert.False(Flight.freeCamera);
        Assert.Equal(1e10f, X(PlaneNames.Floripa));
        Assert.Equal(-3.8f, X(PlaneNames.Rio));
        float stripe = X(Stripe(1, 1));
        Seconds(1);
        Assert.Equal(stripe, X(Stripe(1, 1)));
    }

    [Fact]
    public void The_pause_key_holds_the_flight_and_the_panel_closes_free_play_back_to_the_sensor_panel()
    {
        FlyToControl();
        Tap(Key.P);
        var pause = Host.Engine.FindComponent<MenuPause>()!;
        Assert.True(pause.IsShown);
        float stripe = X(Stripe(1, 1));
        Tap(Key.S);
        Seconds(1);
        Assert.Equal(stripe, X(Stripe(1, 1)));
        Assert.Equal(4f, PlaneY);

        pause.CloseGame();
        Host.RunFrames(2);
        Assert.Equal(FlowScenes.SensorPanel, Host.Engine.ActiveSceneName);
    }
}
