using System.Runtime.CompilerServices;

namespace Lumora.Engine;

/// <summary>
/// A short recipe for a clip: tones placed in time, then whole-clip effects (echo, low-pass, gain,
/// normalising). Rendered mono. A one-shot recipe is as long as its last tone (plus echo tails);
/// a loop has an exact length in samples and renders on a circle, so tails that run past the end
/// come round to the start and the loop joins without a click.
/// </summary>
public sealed class SynthRecipe
{
    readonly List<(Tone Tone, double At)> tones = new();
    readonly List<(Tone Tone, float Fade)> drones = new();
    readonly List<Effect> effects = new();
    int loopFrames = -1, fixedFrames = -1;

    enum EffectKind { Echo, LowPass, Gain, Normalize }
    readonly record struct Effect(EffectKind Kind, float A, float B, int N);

    public SynthRecipe(int sampleRate = 22050)
    {
        if (sampleRate < 1000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "At least 1000 Hz.");
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }
    public bool IsLoop => loopFrames >= 0;

    /// <summary>Places a tone at <paramref name="at"/> seconds.</summary>
    public SynthRecipe Add(Tone tone, double at = 0)
    {
        ArgumentNullException.ThrowIfNull(tone);
        if (!(at >= 0)) throw new ArgumentOutOfRangeException(nameof(at), at, "A tone starts at 0 s or later.");
        tones.Add((tone, at));
        return this;
    }

    /// <summary>Several tones starting together (layers of one sound).</summary>
    public SynthRecipe Layer(double at, params Tone[] layers)
    {
        foreach (var t in layers) Add(t, at);
        return this;
    }

    /// <summary>The tone at each interval (semitones) above its own pitch, all at once.</summary>
    public SynthRecipe Chord(Tone root, double at, params float[] semitones)
    {
        float v = root.Volume / MathF.Sqrt(Math.Max(1, semitones.Length));
        foreach (var s in semitones) Add(root.Transposed(s) with { Volume = v }, at);
        return this;
    }

    /// <summary>
    /// A steady bed under a loop (engine hum, surf, wind): the tone sounds the whole loop at its
    /// volume, its envelope and sweep left out. Periodic parts are tuned to whole cycles per loop and
    /// the end is cross-faded into the start over <paramref name="fade"/> seconds, so noise joins too.
    /// </summary>
    public SynthRecipe Drone(Tone tone, float fade = 0.25f)
    {
        ArgumentNullException.ThrowIfNull(tone);
        if (!(fade > 0)) throw new ArgumentOutOfRangeException(nameof(fade), fade, "The cross-fade must be positive.");
        drones.Add((tone, fade));
        return this;
    }

    /// <summary><paramref name="count"/> notes one <paramref name="step"/> apart, cycling through the intervals.</summary>
    public SynthRecipe Arpeggio(Tone root, double at, double step, int count, params float[] semitones)
    {
        if (semitones.Length == 0) throw new ArgumentException("An arpeggio needs at least one interval.", nameof(semitones));
        for (int i = 0; i < count; i++) Add(root.Transposed(semitones[i % semitones.Length]), at + i * step);
        return this;
    }

    /// <summary>Repeats of the whole sound <paramref name="delay"/> seconds apart, each <paramref name="feedback"/> times the last.</summary>
    public SynthRecipe Echo(float delay, float feedback, int repeats = 3)
    {
        if (delay <= 0 || repeats < 1) throw new ArgumentOutOfRangeException(nameof(delay), "An echo needs a positive delay and at least one repeat.");
        effects.Add(new(EffectKind.Echo, delay, Math.Clamp(feedback, 0f, 0.95f), repeats));
        return this;
    }

    /// <summary>Two-pole low-pass over the whole clip.</summary>
    public SynthRecipe LowPass(float cutoff)
    {
        effects.Add(new(EffectKind.LowPass, cutoff, 0, 0));
        return this;
    }

    public SynthRecipe Gain(float gain)
    {
        effects.Add(new(EffectKind.Gain, gain, 0, 0));
        return this;
    }

    /// <summary>Scales the clip so its loudest sample is <paramref name="peak"/>.</summary>
    public SynthRecipe Normalize(float peak = 0.8f)
    {
        effects.Add(new(EffectKind.Normalize, peak, 0, 0));
        return this;
    }

    /// <summary>Makes the clip a seamless loop of exactly <paramref name="frames"/> samples.</summary>
    public SynthRecipe Loop(int frames)
    {
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames), frames, "A loop has at least one sample.");
        loopFrames = frames; fixedFrames = -1;
        return this;
    }

    public SynthRecipe Loop(double seconds) => Loop((int)Math.Round(seconds * SampleRate));

    /// <summary>A one-shot of exactly this length: longer tails are cut, a shorter sound is padded with silence.</summary>
    public SynthRecipe Length(double seconds)
    {
        fixedFrames = (int)Math.Round(seconds * SampleRate); loopFrames = -1;
        return this;
    }

    /// <summary>Frames the rendered clip will have.</summary>
    public int Frames
    {
        get
        {
            if (loopFrames >= 0) return loopFrames;
            if (fixedFrames >= 0) return fixedFrames;
            int end = 0;
            foreach (var (t, at) in tones) end = Math.Max(end, Start(at) + ToneFrames(t));
            foreach (var e in effects)
                if (e.Kind == EffectKind.Echo) end += (int)Math.Round(e.A * SampleRate) * e.N;
            return end;
        }
    }

    int Start(double at) => (int)Math.Round(at * SampleRate);
    int ToneFrames(Tone t) => Math.Max(0, (int)Math.Round(t.Length * SampleRate));

    public float[] Render()
    {
        int n = Frames;
        var buf = new float[n];
        bool loop = loopFrames >= 0;
        if (n == 0) return buf;
        if (drones.Count > 0 && !loop) throw new InvalidOperationException("A drone needs a loop: call Loop first.");
        foreach (var (t, fade) in drones) SynthRender.Drone(buf, t, fade, SampleRate);
        foreach (var (t, at) in tones) SynthRender.Tone(buf, t, Start(at), SampleRate, loop);
        foreach (var e in effects)
        {
            switch (e.Kind)
            {
                case EffectKind.Echo: SynthRender.Echo(buf, (int)Math.Round(e.A * SampleRate), e.B, e.N, loop); break;
                case EffectKind.LowPass: SynthRender.LowPass(buf, e.A, SampleRate, loop); break;
                case EffectKind.Gain: for (int i = 0; i < n; i++) buf[i] *= e.A; break;
                case EffectKind.Normalize:
                    float peak = 0;
                    foreach (var s in buf) peak = MathF.Max(peak, MathF.Abs(s));
                    if (peak > 1e-9f) { float k = e.A / peak; for (int i = 0; i < n; i++) buf[i] *= k; }
                    break;
            }
        }
        for (int i = 0; i < n; i++) buf[i] = Math.Clamp(buf[i], -1f, 1f);
        return buf;
    }

    public AudioClip ToClip(string name) => new(name, SampleRate, 1, Render());
}

/// <summary>The sample loops behind recipes.</summary>
internal static class SynthRender
{
    const double TwoPi = Math.PI * 2;

    /// <summary>Adds one tone into <paramref name="buf"/> from <paramref name="start"/>; on a loop, wrapping round.</summary>
    // Rendered once per sound: compile fully optimised at once rather than tier up mid-loop.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Tone(float[] buf, Tone t, int start, int rate, bool loop, int period = 0)
    {
        int n = Math.Max(0, (int)Math.Round(t.Length * rate));
        int size = buf.Length;
        if (n == 0 || size == 0 || t.Volume == 0) return;
        if (!loop) n = Math.Min(n, size - start);
        if (n <= 0) return;

        double f = Math.Max(0, t.Frequency);
        double sweep = t.EndFrequency > 0 && f > 0 ? Math.Pow(t.EndFrequency / f, 1.0 / n) : 1.0;
        double cut = t.LowPass > 0 ? t.LowPass : 0;
        double cutSweep = cut > 0 && t.LowPassEnd > 0 ? Math.Pow(t.LowPassEnd / cut, 1.0 / n) : 1.0;
        double lpA = cut > 0 ? OnePole(cut, rate) : 1;
        double hpA = t.HighPass > 0 ? OnePole(t.HighPass, rate) : 0;
        double detune = t.Detune != 0 ? Math.Pow(2, t.Detune / 1200.0) : 1;
        bool twin = t.Detune != 0;
        double vibRate = t.VibratoRate;
        if (period > 0)
        {
            // Whole cycles per period, so the sound lines up with itself a period later.
            double secs = (double)period / rate;
            double Snap(double hz) => hz <= 0 ? hz : Math.Max(1, Math.Round(hz * secs)) / secs;
            double f2 = Snap(f * detune);
            f = Snap(f);
            detune = f > 0 ? f2 / f : 1;
            vibRate = Snap(vibRate);
            sweep = 1.0;
        }
        double vibInc = vibRate / rate, vibP = 0;
        double vibK = t.VibratoDepth * Math.Log(2) / 12.0;
        double duty = Math.Clamp(t.Duty, 0.05, 0.95);
        var env = new EnvelopeCursor(t.Envelope, t.Duration);
        float vol = t.Volume * (twin ? 0.5f : 1f);

        uint rng = (uint)(t.Seed * 0x9E3779B1u) ^ (uint)(start * 0x85EBCA6Bu) ^ 0x6C8E9CF5u;
        if (rng == 0) rng = 1;
        double p1 = 0, p2 = 0.25; // the twin starts a quarter turn on, so the pair never cancels at once
        double noiseA = 0, noiseB = NextNoise(ref rng);
        double lp1 = 0, lp2 = 0, hpLow = 0;
        double inv = 1.0 / rate;

        int idx = start % size;
        if (idx < 0) idx += size;
        for (int i = 0; i < n; i++)
        {
            double fi = f;
            if (vibK != 0)
            {
                fi *= 1 + vibK * Sin(vibP);
                vibP += vibInc; if (vibP >= 1) vibP -= 1;
            }
            double inc = fi * inv;
            double x;
            if (t.Wave == Waveform.Noise)
            {
                if (f <= 0) x = NextNoise(ref rng);
                else
                {
                    p1 += inc;
                    if (p1 >= 1) { p1 -= Math.Floor(p1); noiseA = noiseB; noiseB = NextNoise(ref rng); }
                    x = noiseA + (noiseB - noiseA) * p1;
                }
            }
            else
            {
                x = Osc(t.Wave, p1, inc, duty);
                p1 += inc; if (p1 >= 1) p1 -= 1;
                if (twin)
                {
                    double inc2 = inc * detune;
                    x += Osc(t.Wave, p2, inc2, duty);
                    p2 += inc2; if (p2 >= 1) p2 -= 1;
                }
            }
            if (cut > 0)
            {
                if (cutSweep != 1.0 && (i & 15) == 0) lpA = OnePole(cut * Math.Pow(cutSweep, i), rate);
                lp1 += lpA * (x - lp1);
                lp2 += lpA * (lp1 - lp2);
                x = lp2;
            }
            if (hpA > 0)
            {
                hpLow += hpA * (x - hpLow);
                x -= hpLow;
            }
            float level = env.Level((float)(i * inv));
            buf[idx] += (float)x * level * vol;
            if (++idx == size) idx = 0;
            f *= sweep;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static double Osc(Waveform w, double p, double inc, double duty)
    {
        switch (w)
        {
            case Waveform.Sine: return Sin(p);
            case Waveform.Triangle: return p < 0.5 ? 4 * p - 1 : 3 - 4 * p;
            case Waveform.Saw: return 2 * p - 1 - Blep(p, inc);
            case Waveform.Square:
                double q = p - duty; if (q < 0) q += 1;
                // Less the pulse's mean, so narrow pulses do not push the mix off centre.
                return (p < duty ? 1 : -1) + Blep(p, inc) - Blep(q, inc) - (2 * duty - 1);
            default: return 0;
        }
    }

    const int SineSize = 4096;
    static readonly float[] SineTable = MakeSineTable();

    static float[] MakeSineTable()
    {
        var t = new float[SineSize + 1];
        for (int i = 0; i <= SineSize; i++) t[i] = (float)Math.Sin(TwoPi * i / SineSize);
        return t;
    }

    /// <summary>sin(2π p) for p in [0, 1), from a table: rendering music calls it millions of times.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static double Sin(double p)
    {
        double x = p * SineSize;
        int i = (int)x;
        if ((uint)i >= SineSize) { x -= SineSize * Math.Floor(x / SineSize); i = (int)x; if (i >= SineSize) i = 0; }
        float a = SineTable[i];
        return a + (SineTable[i + 1] - a) * (x - i);
    }

    /// <summary>The envelope's level, with its divisions done once per tone.</summary>
    struct EnvelopeCursor
    {
        readonly float attack, invAttack, decay, invDecay, sustain, gate, invRelease, atGate;

        public EnvelopeCursor(Envelope e, float gate)
        {
            attack = MathF.Max(e.Attack, Envelope.MinAttack);
            invAttack = 1f / attack;
            decay = e.Decay;
            invDecay = e.Decay > 0 ? 1f / e.Decay : 0;
            sustain = e.Sustain;
            this.gate = gate;
            invRelease = e.Release > 0 ? 1f / e.Release : 0;
            atGate = e.Level(Math.Max(0, gate - 1e-7), gate);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly float Level(float t)
        {
            if (t < gate)
            {
                if (t < attack) return t * invAttack;
                float d = t - attack;
                if (d >= decay) return sustain;
                float k = 1f - d * invDecay;
                return sustain + (1f - sustain) * k * k;
            }
            if (invRelease == 0) return 0f;
            float x = (t - gate) * invRelease;
            if (x >= 1) return 0f;
            float r = 1f - x;
            return atGate * r * r;
        }
    }

    // Smooths the jumps of saw and square over one sample, which keeps high notes from aliasing.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static double Blep(double p, double dt)
    {
        if (dt <= 0) return 0;
        if (p < dt) { p /= dt; return p + p - p * p - 1; }
        if (p > 1 - dt) { p = (p - 1) / dt; return p * p + p + p + 1; }
        return 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static double NextNoise(ref uint s)
    {
        s ^= s << 13; s ^= s >> 17; s ^= s << 5;
        return s * (2.0 / uint.MaxValue) - 1.0;
    }

    static double OnePole(double cutoff, int rate)
        => 1 - Math.Exp(-TwoPi * Math.Min(cutoff, rate * 0.49) / rate);

    // Rendered once per sound: compile fully optimised at once rather than tier up mid-loop.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Drone(float[] buf, Tone t, float fadeSeconds, int rate)
    {
        int size = buf.Length;
        int fade = Math.Clamp((int)Math.Round(fadeSeconds * rate), 1, size);
        var steady = t with { Duration = (float)(size + fade) / rate, Envelope = new Envelope(0, 0, 1, 0), EndFrequency = 0, LowPassEnd = 0 };
        var tmp = new float[size + fade];
        Tone(tmp, steady, 0, rate, loop: false, period: size);
        // Equal power for noise (its two ends are unrelated), equal gain for tuned tones (they match).
        bool noise = t.Wave == Waveform.Noise;
        for (int i = 0; i < size; i++)
        {
            float v = tmp[i];
            if (i < fade)
            {
                double x = (i + 0.5) / fade;
                double win = noise ? Math.Sin(x * Math.PI / 2) : x;
                double wout = noise ? Math.Cos(x * Math.PI / 2) : 1 - x;
                v = (float)(tmp[i] * win + tmp[size + i] * wout);
            }
            buf[i] += v;
        }
    }

    // Rendered once per sound: compile fully optimised at once rather than tier up mid-loop.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Echo(float[] buf, int delay, float feedback, int repeats, bool loop)
    {
        if (delay <= 0) return;
        int n = buf.Length;
        var dry = (float[])buf.Clone();
        float g = 1;
        for (int r = 1; r <= repeats; r++)
        {
            g *= feedback;
            int off = delay * r;
            for (int i = 0; i < n; i++)
            {
                int j = i + off;
                if (j >= n) { if (!loop) break; j %= n; }
                buf[j] += dry[i] * g;
            }
        }
    }

    /// <summary>Two one-pole stages; on a loop the filter runs round twice, so its state at the start matches the end.</summary>
    // Rendered once per sound: compile fully optimised at once rather than tier up mid-loop.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void LowPass(float[] buf, float cutoff, int rate, bool loop)
    {
        if (cutoff <= 0 || buf.Length == 0) return;
        double a = OnePole(cutoff, rate);
        double y1 = 0, y2 = 0;
        if (loop)
            foreach (var x in buf) { y1 += a * (x - y1); y2 += a * (y1 - y2); }
        for (int i = 0; i < buf.Length; i++)
        {
            y1 += a * (buf[i] - y1);
            y2 += a * (y1 - y2);
            buf[i] = (float)y2;
        }
    }
}
