using System.Numerics;
using Lumora.Engine;
using PlaneGame;

namespace Lumora.App.Tests.Plane;

/// <summary>How the plane looks as it moves (its shadow on the water, its nose) and where the islands and clouds wrap.</summary>
public sealed class PlaneMotionTests : PlaneSceneTest
{
    GameObject Shadow => Host.Get(PlaneNames.PlaneShadow);
    float ShadowAlpha => Shadow.GetComponent<SpriteRenderer>()!.Color.A;

    /// <summary>The plane's rotation about the view axis in degrees, nose up positive (the engine reads -2 as 358).</summary>
    float Tilt
    {
        get
        {
            float z = Flight.Transform.LocalEulerAngles.Z;
            return z > 180f ? z - 360f : z;
        }
    }

    void AssertShadow(float scale, float alpha, string where)
    {
        var s = Shadow.Transform.LocalScale;
        Assert.True(MathF.Abs(s.X - scale) < 1e-3f && MathF.Abs(s.Y - scale) < 1e-3f && s.Z == 1f, $"{where}: shadow scale {s}, expected ({scale}, {scale}, 1)");
        Assert.True(MathF.Abs(ShadowAlpha - alpha) < 1e-3f, $"{where}: shadow alpha {ShadowAlpha}, expected {alpha}");
    }

    [Fact]
    public void The_shadow_is_full_and_faint_on_the_water_and_shrinks_and_fades_with_height_vanishing_at_the_top()
    {
        Tap(Key.Return);
        Assert.Equal(-2f, PlaneY);
        AssertShadow(1f, 0.4f, "on the water at the start");
        Assert.Equal(-7.5f, Shadow.Transform.Position.X, 3);

        FlyToControl();
        AssertShadow(0f, 0f, "at the control height 4");
        Assert.Equal(-2f, Shadow.Transform.Position.X, 3);

        // Height after each descent step, the shadow's size there (a sixth smaller per unit above
        // the sea) and its alpha (0.4 of the size).
        (float Y, float Scale, float Alpha)[] descent =
        [
            (3.2f, 0.1333f, 0.0533f), (2.4f, 0.2667f, 0.1067f), (1.6f, 0.4f, 0.16f), (0.8f, 0.5333f, 0.2133f),
            (0f, 0.6667f, 0.2667f), (-0.8f, 0.8f, 0.32f), (-1.6f, 0.9333f, 0.3733f),
        ];
        foreach (var (y, scale, alpha) in descent)
        {
            HeightStep(Key.S);
            Assert.Equal(y, PlaneY, 3);
            AssertShadow(scale, alpha, $"at height {y}");
        }
    }

    [Fact]
    public void The_nose_is_two_degrees_up_while_climbing_two_down_while_descending_and_level_otherwise()
    {
        Tap(Key.Return);
        Tap(Key.Space);
        Seconds(1);
        Assert.Equal(PlayModes.SpeedUp, Flight.playMode);
        Assert.Equal(0f, Tilt, 3);   // running along the water

        WaitFor("the plane takes off", () => Flight.playMode == PlayModes.TakeOff);
        Seconds(0.5);
        Assert.True(PlaneY > -2f && PlaneY < 4f, $"taking off at {PlaneY}");
        Assert.Equal(2f, Tilt, 3);

        WaitFor("the plane is under control", () => Flight.playMode == PlayModes.Control);
        Host.RunFrame();
        Assert.Equal(0f, Tilt, 3);

        // A height step tilts the plane for as long as it runs, and it is level again once there.
        foreach (var (key, tilt) in new[] { (Key.S, -2f), (Key.W, 2f) })
        {
            Tap(key);
            Seconds(0.1);
            Assert.True(Flight.StepRunning, $"the step of {key} is over already");
            Assert.Equal(tilt, Tilt, 3);
            Seconds(0.3);
            Assert.Equal(tilt, Tilt, 3);
            Seconds(0.2);
            Assert.Equal(key == Key.S ? 3.2f : 4f, PlaneY, 3);
            Assert.Equal(0f, Tilt, 3);
        }

        // The landing glides down to the water nose down.
        Tap(Key.E);
        WaitFor("the plane is landing", () => Flight.playMode == PlayModes.Land);
        Seconds(0.5);
        Assert.True(PlaneY < 4f && PlaneY > -2f, $"landing at {PlaneY}");
        Assert.Equal(-2f, Tilt, 3);
    }

    // Every island and cloud, and how far out it goes before it wraps: 12 units beyond the view's
    // centre, and the delay of its layer further (island 3, far clouds 0, middle 5, near 20).
    static readonly (string Path, float Edge)[] Wrapping =
    [
        (PlaneNames.Island, 15f),
        (Cloud(PlaneNames.FarClouds, 7), 12f), (Cloud(PlaneNames.FarClouds, 8), 12f), (Cloud(PlaneNames.FarClouds, 9), 12f),
        (Cloud(PlaneNames.MidClouds, 4), 17f), (Cloud(PlaneNames.MidClouds, 5), 17f), (Cloud(PlaneNames.MidClouds, 6), 17f),
        (Cloud(PlaneNames.NearClouds, 1), 32f), (Cloud(PlaneNames.NearClouds, 2), 32f), (Cloud(PlaneNames.NearClouds, 3), 32f),
    ];

    void PlaceAll(float side, float offset)
    {
        foreach (var (path, edge) in Wrapping)
        {
            var go = Host.Get(PlaneNames.LandscapePath + "/" + path);
            go.Transform.Position = new Vector3(side * (edge + offset), go.Transform.Position.Y, 0);
        }
    }

    [Theory]
    // Standing the island and clouds drift right (or not at all) and wrap on the right; in flight
    // the scroll carries every one of them left, and they wrap on the left.
    [InlineData(false)]
    [InlineData(true)]
    public void The_island_and_each_cloud_layer_wrap_only_beyond_their_own_delay(bool flying)
    {
        if (flying) FlyToControl();
        else Tap(Key.Return);
        float side = flying ? -1f : 1f;

        // Just inside its edge (nearer than two frames of the fastest of them, the near clouds in
        // flight at 2.45 a second, could carry it across), every one is still where it was put.
        PlaceAll(side, -0.15f);
        Host.RunFrames(2);
        foreach (var (path, edge) in Wrapping)
            Assert.True(MathF.Abs(X(path) - side * (edge - 0.15f)) < 0.1f, $"{path} wrapped inside its edge {side * edge}: now at {X(path)}");

        // Just beyond it, every one is back on the other side.
        PlaceAll(side, 0.05f);
        Host.RunFrames(2);
        foreach (var (path, edge) in Wrapping)
            Assert.True(MathF.Sign(X(path)) == -side, $"{path} did not wrap beyond its edge {side * edge}: at {X(path)}");
    }
}
