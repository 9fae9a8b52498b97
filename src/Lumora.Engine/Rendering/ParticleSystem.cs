using System.Numerics;

namespace Lumora.Engine;

/// <summary>A value picked at random between two bounds (equal bounds give a constant).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float v) => new(v, v);
    internal float Pick(Random r) => Min == Max ? Min : Min + (Max - Min) * r.NextSingle();
}

public enum ParticleSpace
{
    /// <summary>Particles move with the emitter's transform.</summary>
    Local,
    /// <summary>Particles stay where they were emitted when the emitter moves.</summary>
    World,
}

/// <summary>
/// Emits soft round particles that fly, fall under gravity, change colour and size over their
/// life and die. Stepped every frame on scaled time: a time scale of 0 freezes it. Playing emits
/// <see cref="EmissionRate"/> particles a second; <see cref="Emit"/> adds a burst at any time.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Life, Size;
        public Color Color;
    }

    Particle[] particles = new Particle[16];
    int count;
    float emitDebt, elapsed;
    bool playing, paused;
    Random random = new(1);

    public bool PlayOnAwake { get; set; } = true;
    /// <summary>Keeps emitting after <see cref="Duration"/> seconds; otherwise emission stops then.</summary>
    public bool Looping { get; set; } = true;
    public float Duration { get; set; } = 5f;
    /// <summary>Particles a second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;
    public int MaxParticles { get; set; } = 1000;
    /// <summary>Seconds a particle lives.</summary>
    public FloatRange StartLifetime { get; set; } = 5f;
    /// <summary>World units a second along the emission direction.</summary>
    public FloatRange StartSpeed { get; set; } = 5f;
    /// <summary>World size of a particle's square.</summary>
    public FloatRange StartSize { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>World units a second squared.</summary>
    public Vector2 Gravity { get; set; }
    /// <summary>Emission direction in the emitter's local space (turns with it).</summary>
    public Vector2 Direction { get; set; } = Vector2.UnitY;
    /// <summary>Full angle in degrees of the cone directions are picked from (360: all around).</summary>
    public float SpreadAngle { get; set; } = 25f;
    /// <summary>Particles start anywhere in a box of this size centred on the emitter (zero: at its centre).</summary>
    public Vector2 EmitterSize { get; set; }
    /// <summary>Colour multiplier at the start and end of a particle's life; by default it fades out.</summary>
    public Color ColorOverLifetimeStart { get; set; } = Color.White;
    public Color ColorOverLifetimeEnd { get; set; } = new(1, 1, 1, 0);
    /// <summary>Size multiplier reached at the end of a particle's life.</summary>
    public float SizeOverLifetimeEnd { get; set; } = 1f;
    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.Local;

    /// <summary>Seeds the random picks, so a scene plays the same way each run.</summary>
    public int Seed { set => random = new Random(value); }

    public int ParticleCount => count;
    /// <summary>Emitting and moving.</summary>
    public bool IsPlaying => playing && !paused;
    /// <summary>Frozen where it was; <see cref="Play"/> resumes.</summary>
    public bool IsPaused => paused;
    /// <summary>Not emitting; particles already alive go on to the end of their life.</summary>
    public bool IsStopped => !playing && !paused;
    public bool IsAlive => count > 0 || IsPlaying;
    /// <summary>Seconds played since the last start.</summary>
    public float PlaybackTime => elapsed;

    /// <summary>Starts emitting, or resumes after a pause.</summary>
    public void Play()
    {
        paused = false;
        if (!playing) { playing = true; elapsed = 0; emitDebt = 0; }
    }

    /// <summary>Freezes emission and every particle where it is.</summary>
    public void Pause() => paused = true;

    /// <summary>Stops emitting; with <paramref name="clear"/> the particles alive go too.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        paused = false;
        if (clear) Clear();
    }

    /// <summary>Removes every particle (playing or not).</summary>
    public void Clear() { count = 0; emitDebt = 0; }

    /// <summary>Adds <paramref name="n"/> particles now, whether or not the system plays.</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n && count < MaxParticles; i++) Spawn();
    }

    protected internal override void OnStart()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnUpdate() => Step(Time.DeltaTime);

    internal void Step(float dt)
    {
        if (paused || dt <= 0) return;
        var g = Gravity;
        if (SimulationSpace == ParticleSpace.Local) g = LocalDirection(g, inverse: true);
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                particles[i--] = particles[--count];
                continue;
            }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
        }
        if (!playing) return;
        elapsed += dt;
        if (!Looping && elapsed >= Duration) { playing = false; return; }
        emitDebt += MathF.Max(0, EmissionRate) * dt;
        int due = (int)emitDebt;
        emitDebt -= due;
        Emit(due);
    }

    void Spawn()
    {
        if (count == particles.Length) Array.Resize(ref particles, Math.Min(Math.Max(16, count * 2), Math.Max(MaxParticles, 16)));
        float spread = SpreadAngle * MathUtil.Deg2Rad * (random.NextSingle() - 0.5f);
        var dir = Direction.LengthSquared() > 0 ? Vector2.Normalize(Direction) : Vector2.UnitY;
        dir = new Vector2(dir.X * MathF.Cos(spread) - dir.Y * MathF.Sin(spread), dir.X * MathF.Sin(spread) + dir.Y * MathF.Cos(spread));
        var offset = new Vector2((random.NextSingle() - 0.5f) * EmitterSize.X, (random.NextSingle() - 0.5f) * EmitterSize.Y);
        var velocity = dir * StartSpeed.Pick(random);
        if (SimulationSpace == ParticleSpace.World)
        {
            var m = Transform.LocalToWorldMatrix;
            offset = new Vector2(offset.X * m.M11 + offset.Y * m.M21 + m.M41, offset.X * m.M12 + offset.Y * m.M22 + m.M42);
            velocity = LocalDirection(velocity, inverse: false);
        }
        particles[count++] = new Particle
        {
            Position = offset,
            Velocity = velocity,
            Life = MathF.Max(1e-3f, StartLifetime.Pick(random)),
            Size = StartSize.Pick(random),
            Color = StartColor,
        };
    }

    /// <summary>A direction turned by the emitter's rotation about the view axis (or back).</summary>
    Vector2 LocalDirection(Vector2 v, bool inverse)
    {
        var m = Transform.LocalToWorldMatrix;
        float a = MathF.Atan2(m.M12, m.M11) * (inverse ? -1 : 1);
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    public override Rect Bounds
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            if (count == 0) return new Rect(m.M41, m.M42, 0, 0);
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue, big = 0;
            bool local = SimulationSpace == ParticleSpace.Local;
            for (int i = 0; i < count; i++)
            {
                var p = particles[i].Position;
                if (local) p = new Vector2(p.X * m.M11 + p.Y * m.M21 + m.M41, p.X * m.M12 + p.Y * m.M22 + m.M42);
                x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
                big = MathF.Max(big, particles[i].Size * MathF.Max(1, SizeOverLifetimeEnd));
            }
            return new Rect(x0 - big / 2, y0 - big / 2, x1 - x0 + big, y1 - y0 + big);
        }
    }

    internal override void Render(RenderSystem rs)
    {
        if (count == 0 || !rs.TryEffect(this, out var fx)) return;
        var tex = MainTextureOverride ?? rs.SoftDot;
        var map = SimulationSpace == ParticleSpace.Local ? rs.LocalToCanvas(Transform) : rs.WorldToCanvasMatrix;
        var tint = Color;
        float k = rs.PixelsPerUnit;
        var uv = new Rect(0, 0, 1, 1);
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            float t = p.Age / p.Life;
            var c = p.Color * Color.Lerp(ColorOverLifetimeStart, ColorOverLifetimeEnd, t) * tint;
            if (c.A <= 0) continue;
            float half = p.Size * MathUtil.LerpUnclamped(1f, SizeOverLifetimeEnd, t) * k * 0.5f;
            var centre = Vector2.Transform(p.Position, map);
            rs.Quad(tex, fx, centre + new Vector2(-half, -half), centre + new Vector2(half, -half),
                centre + new Vector2(half, half), centre + new Vector2(-half, half), uv, c);
        }
    }
}
