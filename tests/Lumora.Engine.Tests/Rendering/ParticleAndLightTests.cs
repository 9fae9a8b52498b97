using System.Numerics;
using Lumora.Engine;

namespace Lumora.Engine.Tests.Rendering;

public class ParticleAndLightTests
{
    static ParticleSystem Particles(RenderFixture f, bool playOnAwake = false)
    {
        var ps = f.Object("Rain").AddComponent<ParticleSystem>();
        ps.PlayOnAwake = playOnAwake;
        ps.Seed = 3;
        return ps;
    }

    [Fact]
    public void Emit_clear_pause_and_stop_govern_the_particles()
    {
        using var f = new RenderFixture();
        var ps = Particles(f);
        ps.EmissionRate = 0;
        ps.StartLifetime = 1f;
        f.Frame();
        Assert.True(ps.IsStopped);
        ps.Emit(5);
        Assert.Equal(5, ps.ParticleCount);
        f.Frame();
        Assert.Equal(5, ps.ParticleCount); // emitted while stopped, they still live and move

        ps.Play();
        ps.Pause();
        Assert.True(ps.IsPaused);
        Assert.False(ps.IsPlaying);
        var frozen = ps.Bounds;
        f.Host.RunFrame(2f); // far beyond their life
        Assert.Equal(5, ps.ParticleCount);
        Assert.Equal(frozen, ps.Bounds);
        ps.Emit(2); // a burst while paused waits with the rest
        Assert.Equal(7, ps.ParticleCount);

        ps.Play();
        Assert.True(ps.IsPlaying);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        ps.MaxParticles = 4;
        ps.Emit(10);
        Assert.Equal(4, ps.ParticleCount);

        ps.Stop();
        for (int i = 0; i < 70; i++) f.Frame();
        Assert.Equal(0, ps.ParticleCount); // no emission after a stop; the living ones ran out
    }

    [Fact]
    public void A_playing_system_emits_at_its_rate_on_scaled_time()
    {
        using var f = new RenderFixture();
        var ps = Particles(f, playOnAwake: true);
        ps.EmissionRate = 30;
        ps.StartLifetime = 10f;
        for (int i = 0; i < 60; i++) f.Frame(); // the first frame starts it, then 59 frames of 1/60 s
        Assert.True(ps.IsPlaying);
        Assert.InRange(ps.ParticleCount, 29, 30);

        f.Host.Time.TimeScale = 0;
        int before = ps.ParticleCount;
        var where = ps.Bounds;
        for (int i = 0; i < 30; i++) f.Frame();
        Assert.Equal(before, ps.ParticleCount);
        Assert.Equal(where, ps.Bounds);

        f.Host.Time.TimeScale = 1;
        ps.StartLifetime = 0.25f;
        ps.EmissionRate = 0;
        for (int i = 0; i < 30; i++) f.Frame();
        Assert.InRange(ps.ParticleCount, 29, 30); // the long-lived ones live on
    }

    [Fact]
    public void Particles_fly_fall_and_stay_in_world_space_when_asked()
    {
        using var f = new RenderFixture();
        var ps = Particles(f);
        ps.StartSpeed = 2; ps.StartSize = 0; ps.SpreadAngle = 0; ps.Gravity = new Vector2(0, -4);
        ps.SimulationSpace = ParticleSpace.World;
        f.Frame();
        ps.Emit(1);
        for (int i = 0; i < 30; i++) f.Frame(); // half a second: 2 × 0.5 - 4 × 0.5² / 2 = 0.5 up
        ps.Transform.Position = new Vector3(3, 0, 0);
        Assert.Equal(0.5f, ps.Bounds.Center.Y, 1);
        Assert.Equal(0f, ps.Bounds.Center.X, 3);

        ps.SimulationSpace = ParticleSpace.Local; // stored positions now read relative to the emitter
        Assert.Equal(3f, ps.Bounds.Center.X, 3);
    }

    [Fact]
    public void Particles_draw_as_soft_quads_fading_over_their_life()
    {
        using var f = new RenderFixture();
        var ps = Particles(f);
        ps.StartSpeed = 0; ps.StartSize = 0.5f; ps.StartLifetime = 1f; ps.StartColor = new Color(1, 0, 0, 1);
        f.Frame();
        ps.Emit(3);
        for (int i = 0; i < 30; i++) f.Frame();
        var m = Assert.Single(f.Backend.Meshes);
        Assert.Same(f.Host.Render.SoftDot, m.Texture);
        Assert.Equal(12, m.Vertices.Length);
        Assert.InRange(m.Vertices[0].Color.A, 0.45f, 0.55f); // half way through its life
        Assert.Equal(0f, m.Vertices[0].Color.G);
        var xs = m.Vertices.Select(v => v.Position.X);
        Assert.Equal(36f, xs.Max() - xs.Min(), 2); // half a unit wide
    }

    [Fact]
    public void A_spot_light_facing_the_view_lights_a_disc_that_grows_with_its_angle()
    {
        using var f = new RenderFixture();
        var light = f.Object("Glow", 1, 0).AddComponent<SpotLight>();
        light.Range = 4;
        light.SpotAngle = 90; // radius 4 × tan 45° = 4
        light.Color = new Color(1, 0.8f, 0.2f, 0.5f);
        light.Intensity = 1.5f;
        f.Frame();
        var m = Assert.Single(f.Backend.Meshes);
        Assert.Same(f.Host.Render.SoftDot, m.Texture);
        Near.Equal(RenderFixture.ToCanvas(-3, 4), m.Vertices[0].Position);
        Assert.Equal(0.75f, m.Vertices[0].Color.A, 4);
        Assert.Equal(new Rect(-3, -4, 8, 8), light.Bounds);

        light.SpotAngle = 8;
        Assert.True(light.DiscRadius < 0.3f);
    }

    [Fact]
    public void A_spot_light_turned_across_the_view_draws_a_cone_along_its_aim()
    {
        using var f = new RenderFixture();
        var light = f.Object("Lamp", 0, 4).AddComponent<SpotLight>();
        light.Transform.LocalEulerAngles = new Vector3(90, 0, 0); // forward turns to world -y
        light.Range = 6;
        light.SpotAngle = 60;
        f.Frame();
        var b = light.Bounds;
        Assert.Equal(4f, b.YMax, 3);
        Assert.Equal(-2f, b.YMin, 1);
        Assert.Equal(6 * MathF.Sin(30 * MathF.PI / 180) * 2, b.Width, 2);
        var m = Assert.Single(f.Backend.Meshes);
        Assert.Null(m.Texture);
        var apex = m.Vertices.Where(v => Vector2.Distance(v.Position, RenderFixture.ToCanvas(0, 4)) < 0.01f).ToArray();
        Assert.NotEmpty(apex);
        Assert.True(apex.Max(v => v.Color.A) > 0.9f, "brightest at the apex");
        Assert.All(m.Vertices.Where(v => v.Position.Y > RenderFixture.ToCanvas(0, -1.9f).Y), v => Assert.Equal(0f, v.Color.A, 4));
    }
}
