/*
 * Gives the Dam game its sound in two halves that meet by name in SoundBank. Bank pairs names with
 * recipe methods, and DamModule hands that list over as the game's sounds. AddGameAudio, called
 * while the scene is built, fetches finished sounds with SoundBank.Get, routes them through mixer
 * groups and registers them on the GameAudio object. A name used there must therefore be in the
 * bank, either from this list or from elsewhere, as the FX_Tick sounds are. The recipes that use
 * chance take fixed seeds, so each build of a sound draws the same values.
 */
using Global;
using Lumora;
using Lumora.Engine;
using static Global.Instruments;

namespace DamGame;

/// <summary>The game's sounds, at the user's volumes.</summary>
public static class DamSounds
{
    /// <summary>The sound of a house going under.</summary>
    public const string HouseFallSound = "FX_HouseFall";

    /// <summary>
    /// "GameAudio": the two themes each in a mixer group whose volume is exposed under the theme's
    /// own name (the storm cross-fades them), the effects in a group of their own, at the user's volumes.
    /// </summary>
    public static AudioMixerGroup AddGameAudio(Scene s)
    {
        // The user's volumes are read here, as the scene is built, and are gains, while the mixer
        // groups take decibels, hence the conversion for both groups.
        var settings = AppSettings.Current;
        var mixer = new AudioMixer("Dam");
        var music = mixer.AddGroup("Music");
        music.VolumeDb = Decibels.FromGain(settings.MusicVolume);
        var fx = mixer.AddGroup("Effects");
        fx.VolumeDb = Decibels.FromGain(settings.EffectsVolume);
        var table = new List<Sound>();
        foreach (var theme in new[] { GameManager.SunnyTheme, GameManager.RainyTheme })
        {
            // The theme's group is a child of the music group. A cross-fade moves only the theme's
            // own exposed volume, and the user's music volume on the parent still applies on top.
            var group = mixer.AddGroup(theme, music);
            mixer.ExposeVolume(theme, group);
            table.Add(new Sound(SoundBank.Get(theme), group, loop: true));
        }
        // The weather and the overflow are asked for every step; a request while they sound must not restart them.
        foreach (var name in new[] { "FX_Birds", "FX_Thunder", "FX_Water" })
            table.Add(new Sound(SoundBank.Get(name), fx, loop: true, nonStop: true));
        // One-shots: neither looped nor nonStop, unlike the ambiences above. The house collapse is
        // left out of the table because each house slot plays it from an AudioSource of its own.
        foreach (var name in new[] { "FX_Tick", "FX_Tick2", "FX_Tick3", "FX_Bubble", "FX_Build", "FX_BuildFail", "End_Good", "End_Bad", "End_Time" })
            table.Add(new Sound(SoundBank.Get(name), fx));
        AudioManager.Add(s.CreateObject(ObjectNames.GameAudio), [.. table]);
        // The caller needs this group as the output of the houses' own sources, so that collapses
        // follow the user's effects volume too.
        return fx;
    }

    /// <summary>The sounds only this game plays, which its module adds to the bank.</summary>
    internal static IEnumerable<BankSound> Bank =>
    [
        BankSound.Effect("FX_Build", Build), BankSound.Effect("FX_BuildFail", BuildFail),
        BankSound.Ambience("FX_Birds", Birds), BankSound.Ambience("FX_Thunder", Thunder), BankSound.Ambience("FX_Water", Water),
        BankSound.Effect("FX_Bubble", Bubble), BankSound.Effect(HouseFallSound, HouseFall),
        BankSound.Effect("End_Good", EndGood), BankSound.Effect("End_Bad", EndBad), BankSound.Effect("End_Time", EndTime),
        BankSound.Music(GameManager.SunnyTheme, DamSunny), BankSound.Music(GameManager.RainyTheme, DamRainy),
    ];

    // A house goes up: two knocks and a rising plucked triad.
    static SynthRecipe Build() => New()
        .Add(Hit(Waveform.Sine, 180, 0.08f) with { EndFrequency = 90 })
        .Add(NoiseHit(0.04f, 0.35f, 3000) with { LowPass = 2000 })
        .Add(Hit(Waveform.Sine, 200, 0.08f) with { EndFrequency = 100 }, 0.12)
        .Add(NoiseHit(0.04f, 0.35f, 3000) with { LowPass = 2000 }, 0.12)
        .Arpeggio(Hit(Waveform.Triangle, N("G4"), 0.3f, 0.6f), 0.22, 0.07, 4, 0, 4, 7, 12)
        .Normalize(0.65f);

    /// <summary>
    /// Two falling buzzes, the second lower and longer. It starts at 0.18 s, after the first's 0.13
    /// s, together with a low thump that gives it weight.
    /// </summary>
    static SynthRecipe BuildFail() => New()
        .Add(new Tone { Wave = Waveform.Saw, Frequency = 180, EndFrequency = 160, Duration = 0.13f, LowPass = 900, Envelope = new(0.005f, 0.05f, 0.7f, 0.05f), Volume = 0.6f })
        .Add(new Tone { Wave = Waveform.Saw, Frequency = 150, EndFrequency = 110, Duration = 0.25f, LowPass = 800, Envelope = new(0.005f, 0.05f, 0.7f, 0.15f), Volume = 0.6f }, 0.18)
        .Add(Hit(Waveform.Sine, 120, 0.12f, 0.6f) with { EndFrequency = 60 }, 0.18)
        .Normalize(0.6f);

    static SynthRecipe Bubble() => New()
        .Add(Hit(Waveform.Sine, 380, 0.1f, 1f, 0.004f) with { EndFrequency = 1150, VibratoRate = 30, VibratoDepth = 0.3f })
        .Normalize(0.6f);

    static SynthRecipe EndGood()
    {
        // The run starts its notes at 0, 0.14, 0.28 and 0.42 s, so the bells and the chord at 0.6
        // s arrive just after the last one. A longer run or wider spacing needs both of those
        // times moved.
        var r = New();
        // The 440 is only a starting value: At puts each note's own pitch in its place.
        var pluck = Hit(Waveform.Triangle, 440, 0.5f, 0.6f);
        string[] run = ["G4", "C5", "E5", "G5"];
        for (int i = 0; i < run.Length; i++) r.Add(pluck.At(N(run[i]), 0.5f), i * 0.14);
        foreach (var n in new[] { "C6", "E6", "G6" }) Bell(r, N(n), 0.6, 0.9f, 0.5f);
        // Offsets are in semitones from C4: 0, 7 and 16 give C4, G4 and E5, a C major chord spread
        // wide.
        r.Chord(new Tone { Wave = Waveform.Triangle, Frequency = N("C4"), Duration = 0.6f, Envelope = new(0.05f, 0.2f, 0.6f, 0.5f), Volume = 0.5f }, 0.6, 0, 7, 16);
        // Normalize sets the level of the finished mix, so the Volume of each tone only decides
        // its balance against the others.
        return r.Normalize(0.7f);
    }

    static SynthRecipe EndBad()
    {
        var r = New();
        var note = new Tone { Wave = Waveform.Triangle, Envelope = new(0.01f, 0.1f, 0.6f, 0.15f), Volume = 0.6f, VibratoRate = 5, VibratoDepth = 0.1f };
        string[] run = ["E5", "D5", "C5", "A4"];
        // The fourth note, i == 3, starts at 0.6 s and is held for 0.6 s instead of 0.16 s, so it
        // rings over the A minor chord that enters at the same moment.
        for (int i = 0; i < run.Length; i++) r.Add(note.At(N(run[i]), i == 3 ? 0.6f : 0.16f), i * 0.2);
        r.Chord(new Tone { Wave = Waveform.Saw, Frequency = N("A3"), Detune = 8, LowPass = 900, Duration = 0.7f, Envelope = new(0.1f, 0.2f, 0.6f, 0.5f), Volume = 0.5f }, 0.6, 0, 3, 7);
        return r.Normalize(0.65f);
    }

    // Time is up: a small clock bell struck three times, then once lower and longer.
    static SynthRecipe EndTime()
    {
        var r = New();
        for (int i = 0; i < 3; i++)
        {
            // Each strike is a pair: the base tone and a shorter, quieter one at 2.76 times its
            // pitch, about 4328 Hz here. That ratio is not a whole number, which makes it sound
            // like metal.
            r.Add(Hit(Waveform.Sine, 1568, 0.32f, 0.7f, 0.002f), i * 0.35);
            r.Add(Hit(Waveform.Sine, 1568 * 2.76f, 0.12f, 0.2f, 0.002f), i * 0.35);
        }
        // 1.05 s is 3 * 0.35, so the low strike falls on the next beat of the same clock.
        r.Add(Hit(Waveform.Sine, 1046, 0.8f, 0.8f, 0.002f), 1.05);
        r.Add(Hit(Waveform.Sine, 1046 * 2.76f, 0.3f, 0.2f, 0.002f), 1.05);
        return r.Normalize(0.65f);
    }

    static SynthRecipe Birds()
    {
        double length = 6;
        var r = New().Loop(length)
            .Drone(new Tone { Wave = Waveform.Noise, Frequency = 0, LowPass = 900, HighPass = 150, Volume = 0.05f }, 0.5f);
        // The draws below share one generator, so adding, removing or reordering one changes all
        // the chirps after it.
        var rnd = new Random(21);
        double at = 0.2;
        // Checked only between phrases: one that begins just before 6 s still places its remaining
        // notes, some perhaps past the loop's length.
        while (at < length)
        {
            // A phrase has 2 to 4 notes sharing one start pitch and one direction. From 3000 Hz,
            // each glides to 4050 when up, or to 2250 when down.
            int notes = 2 + rnd.Next(3);
            float f = 2600 + (float)rnd.NextDouble() * 1600;
            bool up = rnd.Next(2) == 0;
            for (int i = 0; i < notes; i++)
            {
                float d = 0.05f + (float)rnd.NextDouble() * 0.07f;
                r.Add(new Tone { Frequency = f, EndFrequency = f * (up ? 1.35f : 0.75f), Duration = d, VibratoRate = 28, VibratoDepth = 0.8f, Envelope = new(0.01f, d * 0.5f, 0.5f, 0.02f), Volume = 0.3f + (float)rnd.NextDouble() * 0.3f }, at);
                at += d + 0.03 + rnd.NextDouble() * 0.05;
            }
            at += 0.3 + rnd.NextDouble() * 0.9;
        }
        return r.Normalize(0.5f);
    }

    static SynthRecipe Thunder()
    {
        var r = New().Loop(8.0)
            .Drone(new Tone { Wave = Waveform.Noise, Frequency = 0, LowPass = 2500, HighPass = 400, Volume = 0.06f }, 0.5f) // the rain behind it
            .Add(NoiseHit(0.15f, 0.5f) with { HighPass = 1000 }, 0.3)
            .Add(NoiseHit(0.5f, 0.6f, 400, 0.005f) with { LowPass = 1500 }, 0.3);
        (double At, float Decay, float Volume)[] rumbles = [(0.35, 2.2f, 1f), (0.9, 2.6f, 0.8f), (1.7, 2.4f, 0.6f), (2.6, 2f, 0.45f), (5.0, 2.5f, 0.35f), (5.6, 2.2f, 0.25f)];
        int seed = 1;
        // Initializers run in written order, so Frequency must stay ahead of Seed, whose seed++
        // moves the counter on. The first rumble gets 83 and seed 1, the sixth 148 and seed 6.
        // Different seeds keep overlapping rumbles from being copies of one noise.
        foreach (var (at, decay, volume) in rumbles)
            r.Add(new Tone { Wave = Waveform.Noise, Frequency = 70 + seed * 13, LowPass = 260, Duration = 0.3f + decay, Envelope = new(0.2f, decay, 0f, 0.3f), Volume = volume, Seed = seed++ }, at);
        return r.Normalize(0.8f);
    }

    static SynthRecipe Water()
    {
        var r = New().Loop(4.0)
            .Drone(new Tone { Wave = Waveform.Noise, Frequency = 0, LowPass = 1400, HighPass = 250, Volume = 0.25f }, 0.4f)
            .Drone(new Tone { Wave = Waveform.Noise, Frequency = 12, LowPass = 600, Volume = 0.2f, Seed = 9 }, 0.4f);
        // Over the two noise layers lie 36 short drops at random times within the 4 s loop. Each
        // rises by half its pitch, for example from 600 to 900 Hz.
        var rnd = new Random(13);
        for (int i = 0; i < 36; i++)
        {
            float f = 500 + (float)rnd.NextDouble() * 900;
            r.Add(Hit(Waveform.Sine, f, 0.03f + (float)rnd.NextDouble() * 0.03f, 0.12f + (float)rnd.NextDouble() * 0.15f, 0.003f) with { EndFrequency = f * 1.5f }, rnd.NextDouble() * 4.0);
        }
        return r.Normalize(0.5f);
    }

    // The dam in the sun and in the rain share tempo, length and chord tones, so they can cross-fade.
    const float DamBpm = 88;

    /// <summary>
    /// Each melody below is written as eight groups of four beats, and four chords of 8 beats also
    /// fill 32. Changing this number means rewriting those strings in both themes.
    /// </summary>
    const int DamBars = 8;

    static MusicLoop DamSunny() => new MusicLoop(DamBpm, DamBars, sampleRate: SoundBank.SampleRate)
        .Chords(SoftPad, "A E F#m D", 8)
        .Arpeggio(Pluck with { Volume = 0.22f }, "A E F#m D", 8, 0.5f, "updown", octave: 4)
        .Bass(Bass, "A E F#m D", 8, "1:2 5:1 8:1")
        .Notes(Flute, "C#5:1 E5:1 A5:2 | G#5:1 A5:1 E5:2 | B4:1 E5:1 G#5:2 | F#5:1 E5:1 B4:2 | A4:1 C#5:1 F#5:2 | E5:1 C#5:1 A4:2 | F#5:2 A5:1 F#5:1 | E5:3 .:1")
        .Hits(Shaker, "x.o.x.o.", 0.5f)
        .Normalize();

    /// <summary>
    /// Each chord here contains the sunny chord at the same place: F#m7 holds A, C#m7 holds E, F#m
    /// is the same and Bm7 holds D. Change a chord in one theme and its partner must follow, or the
    /// two clash during a cross-fade.
    /// </summary>
    static MusicLoop DamRainy() => new MusicLoop(DamBpm, DamBars, sampleRate: SoundBank.SampleRate)
        .Chords(Pad with { LowPass = 700, Envelope = Envelope.Swell(1.5f, 2f) }, "F#m7 C#m7 F#m Bm7", 8)
        .Arpeggio(Pluck with { LowPass = 1500, Volume = 0.25f }, "F#m7 C#m7 F#m Bm7", 8, 1f, "down", octave: 4)
        .Bass(Bass with { Wave = Waveform.Sine }, "F#m7 C#m7 F#m Bm7", 8, "1:4")
        .Notes(BellLead with { LowPass = 2000, Volume = 0.4f }, "C#5:3 A4:1 | E5:2 C#5:2 | B4:3 G#4:1 | E5:4 | A4:2 C#5:2 | F#5:3 E5:1 | D5:3 B4:1 | A4:4")
        .Echo(1.5f, 0.35f, 3)
        .Normalize(0.65f);

    // A house going under: a creak, a crumbling rumble and a heavy splash.
    static SynthRecipe HouseFall() => New()
        .Add(new Tone { Wave = Waveform.Saw, Frequency = 320, EndFrequency = 210, Duration = 0.12f, LowPass = 1400, Envelope = new(0.01f, 0.06f, 0.5f, 0.05f), Volume = 0.35f })
        .Add(new Tone { Wave = Waveform.Noise, Frequency = 0, LowPass = 900, LowPassEnd = 300, Duration = 0.45f, Envelope = new(0.02f, 0.2f, 0.5f, 0.2f), Volume = 0.7f }, 0.08)
        .Add(new Tone { Wave = Waveform.Sine, Frequency = 110, EndFrequency = 55, Duration = 0.35f, Envelope = Envelope.Hit(0.35f), Volume = 0.6f }, 0.1)
        .Add(new Tone { Wave = Waveform.Noise, Frequency = 0, HighPass = 700, LowPass = 5000, Duration = 0.3f, Envelope = Envelope.Hit(0.3f, 0.01f), Volume = 0.45f }, 0.32)
        .Normalize(0.6f);
}
