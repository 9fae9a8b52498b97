/*
 * Describes the game's sounds as layered tones and noise instead of recorded samples.
 * AsteroidModule.Sounds hands Bank over, and AsteroidScene.GameAudio later fetches the sounds by
 * name with SoundBank.Get, so a name changed on one side must change on the other. Each recipe
 * starts with New(), adds its layers, some at a later offset, and ends with Normalize, which sets
 * the level of the finished mix. The random parts use fixed seeds, so a recipe comes out the same
 * each time it is built.
 */
using Global;
using Lumora.Engine;
using static Global.Instruments;

namespace Asteroid;

/// <summary>The sounds only this game plays, which its module adds to the bank: the rocks falling and bursting, the sight locking on, the gun and the flames.</summary>
static class AsteroidSounds
{
    /// <summary>
    /// Pairs each name with the recipe method itself, not with a finished recipe. Flames is the one
    /// Ambience entry: its recipe loops, and GameAudio plays it with loop on.
    /// </summary>
    internal static IEnumerable<BankSound> Bank =>
    [
        BankSound.Effect("FX_AirMove", AirMove), BankSound.Effect("FX_LockOn", SightLock),
        BankSound.Effect("Laser", Laser), BankSound.Effect("AirExplosion", AirExplosion), BankSound.Effect("GroundExplosion", GroundExplosion),
        BankSound.Effect("Reload", Reload), BankSound.Ambience("Flames", Flames),
    ];

    // A falling rock cutting the air: a whoosh that opens up, then closes.
    static SynthRecipe AirMove() => New()
        .Add(new Tone { Wave = Waveform.Noise, Frequency = 0, LowPass = 400, LowPassEnd = 3000, Duration = 0.4f, Envelope = new(0.3f, 0.1f, 0.8f, 0.1f), Volume = 0.7f })
        .Add(new Tone { Wave = Waveform.Noise, Frequency = 0, LowPass = 3000, LowPassEnd = 300, Duration = 0.35f, Envelope = new(0.02f, 0.1f, 0.6f, 0.25f), Volume = 0.6f }, 0.4)
        .Normalize(0.6f);

    // The sight finds its target: two short beeps and a higher one held.
    static SynthRecipe SightLock() => New()
        .Add(Hit(Waveform.Square, 1320, 0.06f, 0.5f) with { LowPass = 5000, Duty = 0.3f })
        .Add(Hit(Waveform.Square, 1320, 0.06f, 0.5f) with { LowPass = 5000, Duty = 0.3f }, 0.09)
        .Add(new Tone { Wave = Waveform.Square, Frequency = 1760, Duration = 0.12f, Duty = 0.3f, LowPass = 5000, Envelope = new(0.003f, 0.03f, 0.7f, 0.05f), Volume = 0.5f }, 0.18)
        .Normalize(0.55f);

    /// <summary>
    /// Both layers fall together, the sine an octave below the square at either end: 2200 over 1100
    /// at the start, 180 over 90 at the end.
    /// </summary>
    static SynthRecipe Laser() => New()
        .Add(Hit(Waveform.Square, 2200, 0.18f, 0.6f, 0.001f) with { EndFrequency = 180, Duty = 0.3f, LowPass = 7000 })
        .Add(Hit(Waveform.Sine, 1100, 0.18f, 0.5f, 0.001f) with { EndFrequency = 90 })
        .Normalize(0.6f);

    /// <summary>
    /// The three layers have no offset, so they start as one burst; the first dulls as its low-pass
    /// closes from 3500 to 300.
    /// </summary>
    static SynthRecipe AirExplosion() => New()
        .Add(NoiseHit(1.0f, 1f, 3000, 0.003f) with { LowPass = 3500, LowPassEnd = 300 })
        .Add(NoiseHit(1.2f, 0.8f, 200, 0.01f) with { LowPass = 600 })
        .Add(Hit(Waveform.Sine, 90, 0.5f, 0.8f) with { EndFrequency = 40 })
        .Normalize(0.75f);

    static SynthRecipe GroundExplosion()
    {
        var r = New()
            .Add(Hit(Waveform.Sine, 70, 0.8f, 1f) with { EndFrequency = 28 })
            .Add(NoiseHit(1.8f, 0.9f, 120, 0.005f) with { LowPass = 400 })
            .Add(NoiseHit(0.5f, 0.7f) with { LowPass = 2500, LowPassEnd = 200 });
        // Each pass draws length, volume and offset in that order, so an extra draw would alter
        // all the later crackles.
        var rnd = new Random(3);
        // Twelve debris crackles follow the boom, at offsets from 0.25 up to just under 1.25.
        for (int i = 0; i < 12; i++)
            r.Add(NoiseHit(0.006f + (float)rnd.NextDouble() * 0.01f, 0.15f + (float)rnd.NextDouble() * 0.2f) with { HighPass = 2000 }, 0.25 + rnd.NextDouble() * 1.0);
        return r.Normalize(0.8f);
    }

    // A gun reloading: a click, the slide, a clack, a last click.
    static SynthRecipe Reload() => New()
        .Add(Hit(Waveform.Square, 2500, 0.008f, 0.4f, 0.0005f))
        .Add(NoiseHit(0.01f, 0.5f) with { HighPass = 3000 })
        .Add(new Tone { Wave = Waveform.Noise, Frequency = 0, HighPass = 500, LowPass = 2000, Duration = 0.18f, Envelope = new(0.05f, 0.1f, 0.5f, 0.04f), Volume = 0.35f }, 0.05)
        .Add(Hit(Waveform.Sine, 600, 0.04f, 0.7f, 0.001f) with { EndFrequency = 400 }, 0.3)
        .Add(NoiseHit(0.02f, 0.5f, 6000), 0.3)
        .Add(Hit(Waveform.Square, 3000, 0.008f, 0.4f, 0.0005f), 0.42)
        .Add(NoiseHit(0.01f, 0.4f) with { HighPass = 3000 }, 0.42)
        .Normalize(0.6f);

    /// <summary>
    /// A steady bed of two noise drones with 75 short crackles scattered over it.
    /// </summary>
    static SynthRecipe Flames()
    {
        var r = New().Loop(3.0)
            .Drone(new Tone { Wave = Waveform.Noise, Frequency = 0, LowPass = 700, HighPass = 80, Volume = 0.6f }, 0.4f)
            .Drone(new Tone { Wave = Waveform.Noise, Frequency = 40, LowPass = 220, HighPass = 25, Volume = 0.5f, Seed = 6 }, 0.4f);
        var rnd = new Random(19);
        // Offsets run from 0 to just under 3.0, the loop's length; change both numbers together.
        // Seed = i + 1 gives each crackle a different noise seed from the other crackles.
        for (int i = 0; i < 75; i++)
            r.Add(NoiseHit(0.004f + (float)rnd.NextDouble() * 0.012f, 0.2f + (float)rnd.NextDouble() * 0.5f, 0, 0.0008f) with { HighPass = 2500, Seed = i + 1 }, rnd.NextDouble() * 3.0);
        return r.Normalize(0.6f);
    }
}
