using Lumora.Engine;

namespace Global;

/// <summary>
/// The shared instruments the sound recipes are written with: struck tones, noise bursts, a small
/// bell, note names, and the music's voices (pads, pluck, lead, flute, bass, kick, shaker). The kit's
/// bank and each game's own sounds use the same ones, so the games sound of one piece.
/// </summary>
internal static class Instruments
{
    internal static SynthRecipe New() => new(SoundBank.SampleRate);

    /// <summary>A struck tone: up in <paramref name="attack"/>, gone after <paramref name="decay"/>.</summary>
    internal static Tone Hit(Waveform wave, float hz, float decay, float volume = 1f, float attack = 0.002f)
        => new() { Wave = wave, Frequency = hz, Duration = attack + decay, Envelope = Envelope.Hit(decay, attack), Volume = volume };

    internal static Tone NoiseHit(float decay, float volume = 1f, float rate = 0, float attack = 0.002f)
        => Hit(Waveform.Noise, rate, decay, volume, attack);

    /// <summary>A sine with a quiet octave and a twelfth above: a small bell.</summary>
    internal static SynthRecipe Bell(SynthRecipe r, float hz, double at, float decay, float volume = 1f)
        => r.Add(Hit(Waveform.Sine, hz, decay, volume, 0.003f), at)
            .Add(Hit(Waveform.Sine, hz * 2, decay * 0.6f, volume * 0.35f, 0.003f), at)
            .Add(Hit(Waveform.Sine, hz * 3, decay * 0.3f, volume * 0.12f, 0.003f), at);

    internal static float N(string note) => Note.Frequency(note);

    internal static readonly Tone Pad = new() { Wave = Waveform.Saw, Detune = 10, LowPass = 1000, Envelope = Envelope.Swell(0.6f, 1.2f), Volume = 0.35f };
    internal static readonly Tone SoftPad = new() { Wave = Waveform.Triangle, Detune = 6, Envelope = new(0.8f, 0.5f, 0.8f, 1.5f), Volume = 0.4f };
    internal static readonly Tone Pluck = new() { Wave = Waveform.Triangle, LowPass = 2500, Envelope = new(0.004f, 0.3f, 0.15f, 0.2f), Volume = 0.3f };
    internal static readonly Tone BellLead = new() { Wave = Waveform.Sine, Envelope = new(0.005f, 0.6f, 0.25f, 0.5f), Volume = 0.5f };
    internal static readonly Tone Flute = new() { Wave = Waveform.Sine, VibratoRate = 5, VibratoDepth = 0.15f, Envelope = new(0.06f, 0.1f, 0.8f, 0.25f), Volume = 0.45f };
    internal static readonly Tone Bass = new() { Wave = Waveform.Triangle, LowPass = 600, Envelope = new(0.01f, 0.3f, 0.6f, 0.15f), Volume = 0.55f };
    internal static readonly Tone Kick = Hit(Waveform.Sine, 110, 0.25f, 0.45f) with { EndFrequency = 45 };
    internal static readonly Tone Shaker = NoiseHit(0.04f, 0.08f) with { HighPass = 5000 };

    /// <summary>A melody doubled an octave up, quietly, for a bell-like shine.</summary>
    internal static MusicLoop Shine(this MusicLoop m, Tone lead, string melody)
        => m.Notes(lead, melody).Notes(lead with { Volume = lead.Volume * 0.2f }, melody, transpose: 12);
}
