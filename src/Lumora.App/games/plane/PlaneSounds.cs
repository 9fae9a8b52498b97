using Global;
using Lumora.Engine;
using static Global.Instruments;

namespace PlaneGame;

/// <summary>The sounds only this game plays, which its module adds to the bank: the engine, the radio, the splash and the sea, and the music of the last leg.</summary>
static class PlaneSounds
{
    internal static IEnumerable<BankSound> Bank =>
    [
        BankSound.Ambience("FX_Flying", Flying), BankSound.Effect("FX_Radio", Radio), BankSound.Effect("FX_Splash", Splash),
        BankSound.Ambience("Sea", Sea), BankSound.Music("Theme_Finale", ThemeFinale),
    ];

    // The radio: a squelch, a muffled voice of band-limited bursts, a squelch again.
    static SynthRecipe Radio()
    {
        var r = New().Add(NoiseHit(0.06f, 0.6f) with { HighPass = 900, LowPass = 3000 });
        var rnd = new Random(7);
        double at = 0.1;
        while (at < 1.2)
        {
            float d = 0.06f + (float)rnd.NextDouble() * 0.12f;
            float pitch = 170 + (float)rnd.NextDouble() * 90;
            r.Add(new Tone { Wave = Waveform.Square, Frequency = pitch, EndFrequency = pitch * (0.85f + (float)rnd.NextDouble() * 0.3f), Duration = d, HighPass = 600, LowPass = 1800, VibratoRate = 9, VibratoDepth = 0.6f, Envelope = new(0.015f, 0.03f, 0.8f, 0.03f), Volume = 0.35f }, at);
            r.Add(new Tone { Wave = Waveform.Noise, Frequency = 0, Duration = d, HighPass = 1200, LowPass = 2600, Envelope = new(0.015f, 0.03f, 0.8f, 0.03f), Volume = 0.25f }, at);
            at += d + 0.03 + rnd.NextDouble() * 0.08;
        }
        return r.Add(NoiseHit(0.08f, 0.6f) with { HighPass = 900, LowPass = 3000 }, at).Normalize(0.55f);
    }

    // Something falls into water: a noise burst that darkens as it decays, and a few droplets.
    static SynthRecipe Splash()
    {
        var r = New()
            .Add(NoiseHit(0.6f, 1f, 0, 0.005f) with { LowPass = 6000, LowPassEnd = 700 })
            .Add(NoiseHit(0.4f, 0.6f, 900, 0.01f) with { LowPass = 1500 });
        var rnd = new Random(11);
        for (int i = 0; i < 5; i++)
        {
            float f = 900 + (float)rnd.NextDouble() * 800;
            r.Add(Hit(Waveform.Sine, f, 0.05f, 0.25f, 0.003f) with { EndFrequency = f * 1.6f }, 0.12 + rnd.NextDouble() * 0.5);
        }
        return r.Normalize(0.7f);
    }

    static SynthRecipe Flying() => New().Loop(2.0)
        .Drone(new Tone { Wave = Waveform.Saw, Frequency = 98, Detune = 14, LowPass = 700, VibratoRate = 0.5f, VibratoDepth = 0.15f, Volume = 0.5f })
        .Drone(new Tone { Wave = Waveform.Square, Frequency = 49, LowPass = 300, Volume = 0.4f })
        .Drone(new Tone { Wave = Waveform.Noise, Frequency = 0, LowPass = 500, Volume = 0.2f, Seed = 4 }, 0.4f)
        .Normalize(0.5f);

    // Waves that swell and fall back over a steady low surf; the foam hisses just after each crest.
    static SynthRecipe Sea()
    {
        var r = New().Loop(10.0)
            .Drone(new Tone { Wave = Waveform.Noise, Frequency = 0, LowPass = 220, Volume = 0.35f }, 0.8f);
        double[] crests = [0.0, 2.1, 4.3, 6.2, 8.4];
        int seed = 2;
        foreach (var at in crests)
        {
            r.Add(new Tone { Wave = Waveform.Noise, Frequency = 0, LowPass = 500, LowPassEnd = 1300, Duration = 2.2f, Envelope = new(1.6f, 0.6f, 0.5f, 1.6f), Volume = 0.8f, Seed = seed++ }, at);
            r.Add(new Tone { Wave = Waveform.Noise, Frequency = 0, HighPass = 2500, Duration = 1.2f, Envelope = new(0.6f, 0.4f, 0.4f, 1.2f), Volume = 0.2f, Seed = seed++ }, at + 1.4);
        }
        return r.Normalize(0.6f);
    }

    // The plane's last leg: D major, a little faster and brighter.
    static MusicLoop ThemeFinale() => new MusicLoop(104, 8, sampleRate: SoundBank.SampleRate)
        .Chords(Pad, "D A Bm G", 4)
        .Arpeggio(Pluck, "D A Bm G", 4, 0.5f, "updown", octave: 4)
        .Bass(Bass, "D A Bm G", 4, "1:1.5 1:0.5 5:1 8:1")
        .Notes(Flute, "F#5:1.5 E5:0.5 D5:1 A5:1 | A5:2 E5:1 C#5:1 | D5:1.5 E5:0.5 F#5:1 B5:1 | A5:2 G5:1 B4:1 | F#5:1.5 E5:0.5 D5:1 A5:1 | C#6:2 B5:1 A5:1 | B5:1.5 A5:0.5 F#5:1 D5:1 | E5:3 .:1")
        .Hits(Kick, "x...x...", 0.5f)
        .Hits(Shaker, ".x.x.x.x", 0.5f)
        .Normalize();
}
