namespace Lumora.Engine;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>
/// Attack, decay, sustain, release: seconds, seconds, level 0..1, seconds. The note is held for the
/// tone's duration (attack, decay, then the sustain level) and then fades over the release.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    // A few samples of ramp even for "instant" attacks, so no note starts with a step.
    internal const float MinAttack = 0.0005f;

    /// <summary>Soft organ-like: quick in, held, short out.</summary>
    public static readonly Envelope Held = new(0.01f, 0.05f, 0.85f, 0.08f);

    /// <summary>A struck sound: quick rise then a decay to silence (no sustain, no release).</summary>
    public static Envelope Hit(float decay, float attack = 0.002f) => new(attack, decay, 0f, 0f);

    /// <summary>A slow swell for pads.</summary>
    public static Envelope Swell(float attack, float release) => new(attack, 0.2f, 0.8f, release);

    /// <summary>Level at <paramref name="t"/> seconds into a note held for <paramref name="gate"/> seconds.</summary>
    public float Level(double t, double gate)
    {
        if (t < 0) return 0f;
        if (t < gate) return HeldLevel(t);
        if (Release <= 0) return 0f;
        double x = (t - gate) / Release;
        if (x >= 1) return 0f;
        float from = HeldLevel(gate);
        float k = (float)(1 - x);
        return from * k * k;
    }

    float HeldLevel(double t)
    {
        float a = MathF.Max(Attack, MinAttack);
        if (t < a) return (float)(t / a);
        t -= a;
        if (Decay <= 0) return Sustain;
        if (t >= Decay) return Sustain;
        float k = 1f - (float)(t / Decay);
        return Sustain + (1f - Sustain) * k * k;
    }
}

/// <summary>
/// One synthesized note: a waveform with an optional pitch sweep, envelope, vibrato, filters and a
/// detuned twin. A recipe is a handful of these placed in time.
/// </summary>
public sealed record Tone
{
    public Waveform Wave { get; init; } = Waveform.Sine;
    /// <summary>Hz. For noise: the rate of new random values, smoothed between (0 = white noise).</summary>
    public float Frequency { get; init; } = 440f;
    /// <summary>Frequency reached at the end of the tone (an exponential sweep); 0 keeps the pitch.</summary>
    public float EndFrequency { get; init; }
    /// <summary>How long the note is held, before the envelope's release.</summary>
    public float Duration { get; init; } = 0.25f;
    public Envelope Envelope { get; init; } = Envelope.Held;
    public float Volume { get; init; } = 1f;
    /// <summary>Vibrato speed (Hz) and depth (semitones).</summary>
    public float VibratoRate { get; init; }
    public float VibratoDepth { get; init; }
    /// <summary>Low-pass cutoff in Hz (0 = none), swept toward <see cref="LowPassEnd"/> when that is set.</summary>
    public float LowPass { get; init; }
    public float LowPassEnd { get; init; }
    /// <summary>High-pass cutoff in Hz (0 = none).</summary>
    public float HighPass { get; init; }
    /// <summary>Pulse width of the square wave, 0..1.</summary>
    public float Duty { get; init; } = 0.5f;
    /// <summary>Cents between two oscillators played together (0 = one oscillator).</summary>
    public float Detune { get; init; }
    /// <summary>Seed of the noise; each placement of the tone mixes in its start too.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Seconds the tone sounds: held time plus release.</summary>
    public float Length => Duration + Envelope.Release;

    /// <summary>The same instrument at another pitch and length (a sweep keeps its ratio).</summary>
    public Tone At(float frequency, float duration)
        => this with
        {
            Frequency = frequency,
            EndFrequency = EndFrequency > 0 && Frequency > 0 ? EndFrequency * frequency / Frequency : 0,
            Duration = duration,
        };

    /// <summary>The same tone moved by <paramref name="semitones"/>.</summary>
    public Tone Transposed(float semitones)
    {
        float k = MathF.Pow(2f, semitones / 12f);
        return this with { Frequency = Frequency * k, EndFrequency = EndFrequency * k };
    }
}

/// <summary>Note names and equal-tempered pitches (A4 = 440 Hz).</summary>
public static class Note
{
    /// <summary>Frequency of a MIDI note number (69 = A4).</summary>
    public static float Frequency(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>Frequency of a note name such as "A4", "C#5", "Bb2".</summary>
    public static float Frequency(string name) => Frequency(Midi(name));

    /// <summary>MIDI number of a note name: letter, optional '#' or 'b', octave (C4 = 60).</summary>
    public static int Midi(string name)
    {
        if (!TryMidi(name, out int midi)) throw new FormatException($"\"{name}\" is not a note name (like C4, F#3, Bb2).");
        return midi;
    }

    public static bool TryMidi(ReadOnlySpan<char> name, out int midi)
    {
        midi = 0;
        if (name.Length < 2 || !TryPitchClass(name, out int pc, out int used)) return false;
        if (!int.TryParse(name[used..], System.Globalization.NumberStyles.AllowLeadingSign,
                System.Globalization.CultureInfo.InvariantCulture, out int octave) || octave is < -1 or > 9) return false;
        midi = (octave + 1) * 12 + pc;
        return true;
    }

    /// <summary>
    /// Semitones above C of a leading note letter with an optional accidental (Cb = -1, B# = 12),
    /// so an octave number after it keeps its meaning.
    /// </summary>
    internal static bool TryPitchClass(ReadOnlySpan<char> s, out int pc, out int used)
    {
        pc = 0; used = 0;
        if (s.Length == 0) return false;
        int basePc = char.ToUpperInvariant(s[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => -1,
        };
        if (basePc < 0) return false;
        used = 1;
        if (s.Length > 1 && s[1] == '#') { basePc++; used = 2; }
        else if (s.Length > 1 && s[1] == 'b') { basePc--; used = 2; }
        pc = basePc;
        return true;
    }
}
