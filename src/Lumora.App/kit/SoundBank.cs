/*
 * Keeps a fixed table of named sounds and turns each into an AudioClip only when it is wanted. The
 * static fields build in textual order: the shared entries, then the game modules' entries, then a
 * lookup by name and a cache of lazy clips. Get, TryGet and Preload read a cached value, which
 * runs the entry's Make once; that runs a recipe method, whose SynthRecipe or MusicLoop is
 * rendered by ToClip under the same name. The recipes further down are plain functions built from
 * a few shared helpers and instrument tones, and their random details come from fixed seeds.
 */
using Lumora.Engine;

namespace Global;

/// <summary>
/// Every sound the games and the kit play, each synthesized from a short recipe the first time it
/// is asked for and kept afterwards. Effects are short and say what they are; ambiences and music
/// are seamless loops, each music track in its own key, tempo and pattern.
/// </summary>
public static class SoundBank
{
    /// <summary>Mono at this rate: plenty for soft synthesized sounds, and quick to make.</summary>
    public const int SampleRate = 22050;

    /// <summary>
    /// Loop only answers IsLoop; it does not make the clip seamless, which is up to the recipe
    /// behind Make. Make does the synthesis and is run through the cache, so that it happens once
    /// per name.
    /// </summary>
    sealed record Entry(string Name, bool Loop, Func<AudioClip> Make);

    /// <summary>
    /// Only method references are stored here, and nothing is synthesized. That matters because the
    /// instrument tones (Pad to Shaker) are static fields initialized later in the class: a music
    /// recipe run from this initializer would find them unset. A new sound needs one line here,
    /// with a name used by no other entry and no game module.
    /// </summary>
    static readonly Entry[] entries =
    [
        Fx("FX_Tick", Tick), Fx("FX_Tick2", Tick2), Fx("FX_Tick3", Tick3),
        Fx("FX_Focus", Focus), Fx("FX_Flash", Flash), Fx("FX_Good", Good), Fx("FX_Bad", Bad),
        Fx("FX_Build", Build), Fx("FX_BuildFail", BuildFail),
        Ambience("FX_Birds", Birds), Ambience("FX_Thunder", Thunder), Ambience("FX_Water", Water),
        Fx("FX_Bubble", Bubble), Fx("FX_AirMove", AirMove), Fx("FX_LockOn", SightLock),
        Ambience("FX_Flying", Flying), Fx("FX_Radio", Radio), Fx("FX_Splash", Splash),
        Fx("FX_Splash_Dive", SplashDive), Ambience("FX_UnderWater", UnderWater),
        Fx("Laser", Laser), Fx("AirExplosion", AirExplosion), Fx("GroundExplosion", GroundExplosion),
        Fx("Reload", Reload), Ambience("Flames", Flames), Fx("Flip_OK", FlipOk), Fx("Flip_NOK", FlipNok),
        Fx("MovingTo", MovingTo), Fx("LockOn", PieceLock), Fx("Victory", Victory),
        Fx("End_Good", EndGood), Fx("End_Bad", EndBad), Fx("End_Time", EndTime), Ambience("Sea", Sea),
        Music("Theme", Theme), Music("Theme_Finale", ThemeFinale),
        Music("Theme01", Theme01), Music("Theme02", Theme02), Music("Theme03", Theme03), Music("Theme04", Theme04),
        Music("DamTheme_Sunny", DamSunny), Music("DamTheme_Rainny", DamRainy),
    ];

    // The shared sounds above, then those the game modules bring with them.
    static readonly Entry[] all = entries
        .Concat(Lumora.Scenes.GameModules.All.SelectMany(m => m.Sounds).Select(s => new Entry(s.Name, s.Loop, s.Make)))
        .ToArray();
    /// <summary>
    /// ToDictionary throws on a repeated key, so a module sound that reuses a shared name makes the
    /// class initializer fail, and with it every later use of the bank. Ordinal comparison makes
    /// names case-sensitive: "Laser" is found, "laser" is not.
    /// </summary>
    static readonly Dictionary<string, Entry> byName = all.ToDictionary(e => e.Name, StringComparer.Ordinal);
    /// <summary>
    /// Holds the same keys as byName, each with a clip still to be made. With
    /// ExecutionAndPublication one thread runs Make while others asking for the same name wait for
    /// its result. An exception from Make is kept too, and thrown again on each later request, so a
    /// failed recipe is not retried.
    /// </summary>
    static readonly Dictionary<string, Lazy<AudioClip>> cache = all.ToDictionary(
        e => e.Name, e => new Lazy<AudioClip>(e.Make, LazyThreadSafetyMode.ExecutionAndPublication), StringComparer.Ordinal);

    /// <summary>Every sound name, effects first, then the music.</summary>
    public static IReadOnlyList<string> Names { get; } = all.Select(e => e.Name).ToArray();

    /// <summary>
    /// Looks only at the table, so asking costs no synthesis, unlike TryGet.
    /// </summary>
    public static bool Contains(string name) => byName.ContainsKey(name);

    /// <summary>True for music and ambiences, which are made to repeat without a seam.</summary>
    public static bool IsLoop(string name) => byName.TryGetValue(name, out var e) && e.Loop;

    /// <summary>The clip of that exact name, made on first use.</summary>
    public static AudioClip Get(string name)
    {
        // An unknown name fails here with the name in the message, instead of passing on a null
        // that would surface later, far from the misspelling.
        if (!cache.TryGetValue(name, out var lazy))
            throw new KeyNotFoundException($"The sound bank has no sound \"{name}\".");
        // The first read synthesizes on the calling thread, or waits if another thread is already
        // making this clip; later reads return the same instance, so callers share one clip.
        return lazy.Value;
    }

    /// <summary>
    /// Makes every sound not made yet, several at once; safe beside <see cref="Get"/> on other
    /// threads, so a program can run it in the background at start-up.
    /// </summary>
    public static void Preload()
        => Parallel.ForEach(cache.Values, lazy => _ = lazy.Value);

    /// <summary>
    /// Like Get, but an unknown name gives false instead of an exception. A known name still makes
    /// its clip on first use, so a true result can take as long as the synthesis, and an exception
    /// from the recipe still comes through.
    /// </summary>
    public static bool TryGet(string name, out AudioClip clip)
    {
        // The clip is read before returning, so true is never paired with a clip that is still to
        // be made.
        if (cache.TryGetValue(name, out var lazy)) { clip = lazy.Value; return true; }
        // The null is hidden from the compiler by the "!", so callers must check the result before
        // they touch the clip.
        clip = null!;
        return false;
    }

    /// <summary>
    /// The recipe is called inside the lambda, not here, so building the table stays cheap. The
    /// name is given once and serves both as the key and as the clip's name.
    /// </summary>
    static Entry Fx(string name, Func<SynthRecipe> recipe) => new(name, false, () => recipe().ToClip(name));
    /// <summary>
    /// The true only marks the entry as a loop. The recipe itself has to call Loop with its length,
    /// as each ambience below does; without that call the entry would still be reported as a loop.
    /// </summary>
    static Entry Ambience(string name, Func<SynthRecipe> recipe) => new(name, true, () => recipe().ToClip(name));
    /// <summary>
    /// Music is written as a MusicLoop, with bars, chords and melodies, and not as a SynthRecipe,
    /// but it ends in the same kind of entry. It needs no Loop call, since its length follows from
    /// the tempo and bar count.
    /// </summary>
    static Entry Music(string name, Func<MusicLoop> loop) => new(name, true, () => loop().ToClip(name));

    // ------------------------------------------------------------------ instruments

    static SynthRecipe New() => new(SampleRate);

    /// <summary>A struck tone: up in <paramref name="attack"/>, gone after <paramref name="decay"/>.</summary>
    static Tone Hit(Waveform wave, float hz, float decay, float volume = 1f, float attack = 0.002f)
        => new() { Wave = wave, Frequency = hz, Duration = attack + decay, Envelope = Envelope.Hit(decay, attack), Volume = volume };

    /// <summary>
    /// Passes rate as Hit's hz, so it ends up in the tone's Frequency, where 0 is the default. The
    /// argument order differs from Hit's: rate comes after volume, so a call that wants its own
    /// attack must also write the rate, as Splash does with 0.
    /// </summary>
    static Tone NoiseHit(float decay, float volume = 1f, float rate = 0, float attack = 0.002f)
        => Hit(Waveform.Noise, rate, decay, volume, attack);

    /// <summary>A sine with a quiet octave and a twelfth above: a small bell.</summary>
    static SynthRecipe Bell(SynthRecipe r, float hz, double at, float decay, float volume = 1f)
        => r.Add(Hit(Waveform.Sine, hz, decay, volume, 0.003f), at)
            .Add(Hit(Waveform.Sine, hz * 2, decay * 0.6f, volume * 0.35f, 0.003f), at)
            .Add(Hit(Waveform.Sine, hz * 3, decay * 0.3f, volume * 0.12f, 0.003f), at);

    /// <summary>
    /// Lets recipes name pitches as note and octave, such as "A3", so intervals can be read off the
    /// code.
    /// </summary>
    static float N(string note) => Note.Frequency(note);

    // ------------------------------------------------------------------ clicks and cues

    static SynthRecipe Tick() => New()
        .Add(Hit(Waveform.Square, 1800, 0.012f, 0.6f, 0.0008f) with { LowPass = 6000 })
        .Add(NoiseHit(0.006f, 0.4f) with { HighPass = 3000 })
        .Normalize(0.55f);

    /// <summary>
    /// Both tones start at 0. The sine at 1300 Hz lies an octave under the triangle's starting 2600
    /// Hz, and the triangle's slide down to 2100 Hz pulls them out of that octave as they die away.
    /// </summary>
    static SynthRecipe Tick2() => New()
        .Add(Hit(Waveform.Triangle, 2600, 0.03f, 0.8f, 0.0008f) with { EndFrequency = 2100 })
        .Add(Hit(Waveform.Sine, 1300, 0.035f, 0.5f, 0.0008f))
        .Normalize(0.55f);

    // The confirming "tock" the menus wait for before they move on.
    static SynthRecipe Tick3() => New()
        .Add(Hit(Waveform.Sine, 950, 0.07f, 1f, 0.001f) with { EndFrequency = 700 })
        .Add(Hit(Waveform.Square, 1900, 0.01f, 0.25f, 0.0008f) with { LowPass = 5000 })
        .Add(Hit(Waveform.Sine, 1400, 0.05f, 0.45f, 0.001f), 0.06)
        .Normalize(0.65f);

    // The iris closing: a soft falling breath with a gentle hum under it.
    static SynthRecipe Focus() => New()
        .Add(new Tone { Wave = Waveform.Noise, Frequency = 0, LowPass = 2500, LowPassEnd = 350, Duration = 0.6f, Envelope = new(0.15f, 0.3f, 0.4f, 0.3f), Volume = 0.45f })
        .Add(new Tone { Frequency = 660, EndFrequency = 440, Duration = 0.55f, VibratoRate = 6, VibratoDepth = 0.25f, Envelope = new(0.08f, 0.2f, 0.6f, 0.3f), Volume = 0.35f })
        .Add(new Tone { Frequency = 990, EndFrequency = 660, Duration = 0.5f, Envelope = new(0.1f, 0.2f, 0.4f, 0.3f), Volume = 0.15f })
        .Normalize(0.6f);

    // A flash of light: a bright hiss and sparkling notes running up.
    static SynthRecipe Flash() => New()
        .Add(NoiseHit(0.45f, 0.5f) with { HighPass = 2500 })
        .Arpeggio(Hit(Waveform.Sine, N("C6"), 0.3f, 0.5f, 0.003f), 0.02, 0.045, 6, 0, 4, 7, 12, 16, 19)
        .Normalize(0.6f);

    /// <summary>
    /// A C major triad run upwards in bells 0.08 s apart. Each bell decays for longer than that
    /// gap, so the notes overlap, and the last is given more time to ring.
    /// </summary>
    static SynthRecipe Good()
    {
        // Bell's results are dropped below, which works because Add changes the recipe it is
        // called on; the chained calls elsewhere are only a shorter way to write the same thing.
        var r = New();
        Bell(r, N("C6"), 0, 0.35f);
        Bell(r, N("E6"), 0.08, 0.35f);
        Bell(r, N("G6"), 0.16, 0.5f);
        // Normalize comes last here, as in the other recipes, after the layers and the echo have
        // been added.
        return r.Echo(0.12f, 0.25f, 2).Normalize(0.65f);
    }

    // Two low notes going down: a gentle "no", never harsh.
    static SynthRecipe Bad() => New()
        .Add(new Tone { Wave = Waveform.Square, Frequency = N("A3"), Duration = 0.16f, LowPass = 1200, Envelope = new(0.01f, 0.08f, 0.6f, 0.06f), Volume = 0.6f, Detune = 10 })
        .Add(new Tone { Wave = Waveform.Square, Frequency = N("F3"), EndFrequency = N("E3"), Duration = 0.28f, LowPass = 1000, Envelope = new(0.01f, 0.1f, 0.6f, 0.12f), Volume = 0.6f, Detune = 10 }, 0.18)
        .Normalize(0.6f);

    // A house goes up: two knocks and a rising plucked triad.
    static SynthRecipe Build() => New()
        .Add(Hit(Waveform.Sine, 180, 0.08f) with { EndFrequency = 90 })
        .Add(NoiseHit(0.04f, 0.35f, 3000) with { LowPass = 2000 })
        .Add(Hit(Waveform.Sine, 200, 0.08f) with { EndFrequency = 100 }, 0.12)
        .Add(NoiseHit(0.04f, 0.35f, 3000) with { LowPass = 2000 }, 0.12)
        .Arpeggio(Hit(Waveform.Triangle, N("G4"), 0.3f, 0.6f), 0.22, 0.07, 4, 0, 4, 7, 12)
        .Normalize(0.65f);

    /// <summary>
    /// Two falling buzzes, the second lower and longer. The first lasts 0.13 s and the second
    /// starts at 0.18 s, so a short gap keeps them apart; the sine thump shares the second start so
    /// that both land as one blow.
    /// </summary>
    static SynthRecipe BuildFail() => New()
        .Add(new Tone { Wave = Waveform.Saw, Frequency = 180, EndFrequency = 160, Duration = 0.13f, LowPass = 900, Envelope = new(0.005f, 0.05f, 0.7f, 0.05f), Volume = 0.6f })
        .Add(new Tone { Wave = Waveform.Saw, Frequency = 150, EndFrequency = 110, Duration = 0.25f, LowPass = 800, Envelope = new(0.005f, 0.05f, 0.7f, 0.15f), Volume = 0.6f }, 0.18)
        .Add(Hit(Waveform.Sine, 120, 0.12f, 0.6f) with { EndFrequency = 60 }, 0.18)
        .Normalize(0.6f);

    /// <summary>
    /// The pitch climbs to about three times its start, 380 to 1150 Hz, within a tenth of a second,
    /// and that quick rise is what makes a plain sine sound like a bubble.
    /// </summary>
    static SynthRecipe Bubble() => New()
        .Add(Hit(Waveform.Sine, 380, 0.1f, 1f, 0.004f) with { EndFrequency = 1150, VibratoRate = 30, VibratoDepth = 0.3f })
        .Normalize(0.6f);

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

    // The radio: a squelch, a muffled voice of band-limited bursts, a squelch again.
    static SynthRecipe Radio()
    {
        // The opening squelch goes in first at time 0 and lasts about 0.06 s, so it is over before
        // the voice begins at 0.1 s.
        var r = New().Add(NoiseHit(0.06f, 0.6f) with { HighPass = 900, LowPass = 3000 });
        // The fixed seed makes the voice come out the same on each run. The draws are taken in
        // order (length, pitch, end pitch, gap), so adding, removing or reordering one changes all
        // the bursts after it.
        var rnd = new Random(7);
        double at = 0.1;
        // Each pass moves on by 0.09 to 0.29 s, so the 1.1 s from 0.1 to 1.2 hold between 4 and 13
        // bursts. The test looks only at a burst's start, so the last one may end after 1.2 s.
        while (at < 1.2)
        {
            // A burst lasts 0.06 to 0.18 s, roughly the length of a syllable.
            float d = 0.06f + (float)rnd.NextDouble() * 0.12f;
            // The starting pitch lies between 170 and 260 Hz. The tone below then glides to 0.85
            // to 1.15 times that, so some syllables fall and others rise.
            float pitch = 170 + (float)rnd.NextDouble() * 90;
            r.Add(new Tone { Wave = Waveform.Square, Frequency = pitch, EndFrequency = pitch * (0.85f + (float)rnd.NextDouble() * 0.3f), Duration = d, HighPass = 600, LowPass = 1800, VibratoRate = 9, VibratoDepth = 0.6f, Envelope = new(0.015f, 0.03f, 0.8f, 0.03f), Volume = 0.35f }, at);
            // The hiss shares the start and length of the voiced burst, so the two are heard as
            // one syllable.
            r.Add(new Tone { Wave = Waveform.Noise, Frequency = 0, Duration = d, HighPass = 1200, LowPass = 2600, Envelope = new(0.015f, 0.03f, 0.8f, 0.03f), Volume = 0.25f }, at);
            // Adding the length d first keeps bursts from overlapping; the rest is a pause of 0.03
            // to 0.11 s.
            at += d + 0.03 + rnd.NextDouble() * 0.08;
        }
        // The closing squelch starts where the loop stopped, from 1.2 s to just under 1.49 s, so
        // it follows the last burst however the draws fell.
        return r.Add(NoiseHit(0.08f, 0.6f) with { HighPass = 900, LowPass = 3000 }, at).Normalize(0.55f);
    }

    // Something falls into water: a noise burst that darkens as it decays, and a few droplets.
    static SynthRecipe Splash()
    {
        // Both noise layers start at once. The first loses its high end as its low-pass falls from
        // 6000 to 700 Hz, while the second stays dull and dies sooner.
        var r = New()
            .Add(NoiseHit(0.6f, 1f, 0, 0.005f) with { LowPass = 6000, LowPassEnd = 700 })
            .Add(NoiseHit(0.4f, 0.6f, 900, 0.01f) with { LowPass = 1500 });
        // A fixed seed, so the droplets fall in the same places each time the clip is made.
        var rnd = new Random(11);
        for (int i = 0; i < 5; i++)
        {
            // Droplets start between 900 and 1700 Hz and slide up to 1.6 times that. They begin
            // 0.12 to 0.62 s in, after the attack of the splash, so they stand out against its
            // decay.
            float f = 900 + (float)rnd.NextDouble() * 800;
            r.Add(Hit(Waveform.Sine, f, 0.05f, 0.25f, 0.003f) with { EndFrequency = f * 1.6f }, 0.12 + rnd.NextDouble() * 0.5);
        }
        return r.Normalize(0.7f);
    }

    // Diving in: a deeper splash, a thump, then bubbles rising.
    static SynthRecipe SplashDive()
    {
        // Darker and longer than Splash: the low-pass starts at 3000 Hz instead of 6000, and a
        // sine falling from 150 to 60 Hz gives the weight of the body going in.
        var r = New()
            .Add(NoiseHit(0.9f, 1f, 0, 0.005f) with { LowPass = 3000, LowPassEnd = 350 })
            .Add(Hit(Waveform.Sine, 150, 0.3f, 0.8f) with { EndFrequency = 60 });
        var rnd = new Random(5);
        for (int i = 0; i < 8; i++)
        {
            // Bubbles start at 300 to 600 Hz and end 2.4 times higher. Their starts are 0.09 s
            // apart with at most 0.05 s of jitter, so they keep their order: the first comes at
            // 0.3 to 0.35 s, the last at 0.93 to 0.98 s.
            float f = 300 + (float)rnd.NextDouble() * 300;
            r.Add(Hit(Waveform.Sine, f, 0.08f, 0.3f, 0.004f) with { EndFrequency = f * 2.4f }, 0.3 + i * 0.09 + rnd.NextDouble() * 0.05);
        }
        return r.Normalize(0.7f);
    }

    /// <summary>
    /// The sine runs at half the square's pitch at both ends, 1100 to 90 Hz under 2200 to 180 Hz,
    /// so it stays an octave below through the whole fall and gives the thin square some body.
    /// </summary>
    static SynthRecipe Laser() => New()
        .Add(Hit(Waveform.Square, 2200, 0.18f, 0.6f, 0.001f) with { EndFrequency = 180, Duty = 0.3f, LowPass = 7000 })
        .Add(Hit(Waveform.Sine, 1100, 0.18f, 0.5f, 0.001f) with { EndFrequency = 90 })
        .Normalize(0.6f);

    /// <summary>
    /// The three layers start together and end one after another: the sine thump after about 0.5 s,
    /// the bright noise after 1 s and the low rumble after 1.2 s, so the blast seems to roll away.
    /// </summary>
    static SynthRecipe AirExplosion() => New()
        .Add(NoiseHit(1.0f, 1f, 3000, 0.003f) with { LowPass = 3500, LowPassEnd = 300 })
        .Add(NoiseHit(1.2f, 0.8f, 200, 0.01f) with { LowPass = 600 })
        .Add(Hit(Waveform.Sine, 90, 0.5f, 0.8f) with { EndFrequency = 40 })
        .Normalize(0.75f);

    /// <summary>
    /// Heavier than AirExplosion: the sine falls to 28 Hz and the rumble lasts 1.8 s. The crackle
    /// of debris is laid over that tail.
    /// </summary>
    static SynthRecipe GroundExplosion()
    {
        var r = New()
            .Add(Hit(Waveform.Sine, 70, 0.8f, 1f) with { EndFrequency = 28 })
            .Add(NoiseHit(1.8f, 0.9f, 120, 0.005f) with { LowPass = 400 })
            .Add(NoiseHit(0.5f, 0.7f) with { LowPass = 2500, LowPassEnd = 200 });
        var rnd = new Random(3);
        // Twelve clicks of 6 to 16 ms, at volumes from 0.15 to 0.35, start between 0.25 and 1.25
        // s. Each takes three draws in the order decay, volume, start, so swapping arguments would
        // change the pattern.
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
    /// Two bells a fifth apart, G5 then D6, going up, as the counterpart to the falling notes of
    /// FlipNok.
    /// </summary>
    static SynthRecipe FlipOk()
    {
        var r = New();
        Bell(r, N("G5"), 0, 0.35f, 0.8f);
        Bell(r, N("D6"), 0.1, 0.5f);
        return r.Echo(0.1f, 0.2f, 2).Normalize(0.6f);
    }

    /// <summary>
    /// The second note starts at 0.15 s, while the first still fades, and slides from C4 down to
    /// B3, which makes it sag.
    /// </summary>
    static SynthRecipe FlipNok() => New()
        .Add(Hit(Waveform.Triangle, N("E4"), 0.2f, 0.7f) with { LowPass = 1500 })
        .Add(Hit(Waveform.Triangle, N("C4"), 0.3f, 0.7f) with { LowPass = 1200, EndFrequency = N("B3") }, 0.15)
        .Normalize(0.55f);

    // The camera glides on: a soft rising breath.
    static SynthRecipe MovingTo() => New()
        .Add(new Tone { Wave = Waveform.Noise, Frequency = 0, LowPass = 300, LowPassEnd = 2200, Duration = 0.5f, Envelope = new(0.25f, 0.15f, 0.6f, 0.3f), Volume = 0.6f })
        .Add(new Tone { Frequency = 220, EndFrequency = 440, Duration = 0.5f, Envelope = new(0.2f, 0.2f, 0.5f, 0.3f), Volume = 0.2f })
        .Normalize(0.5f);

    // The selector locks onto a piece: three quick notes up and a ring.
    static SynthRecipe PieceLock() => New()
        .Arpeggio(Hit(Waveform.Triangle, N("C6"), 0.08f, 0.5f), 0, 0.06, 3, 0, 4, 7)
        .Add(Hit(Waveform.Sine, N("C7"), 0.3f, 0.45f, 0.003f), 0.18)
        .Normalize(0.55f);

    // A fanfare: a bright major arpeggio, then the full chord held with a drum under it.
    static SynthRecipe Victory()
    {
        // A pattern without pitch or length: At supplies both for each note, so the whole fanfare
        // shares one timbre.
        var brass = new Tone { Wave = Waveform.Square, Duty = 0.35f, LowPass = 2800, Envelope = new(0.01f, 0.05f, 0.75f, 0.06f), Volume = 0.55f };
        var r = New();
        string[] run = ["C5", "E5", "G5", "C6"];
        // Notes start at 0, 0.12, 0.24 and 0.36 s and last 0.1 s, so they stay separate. The two
        // notes after the loop start at 0.48 and 0.58 s and lead into the chord at 0.7 s; a longer
        // run would need those times moved.
        for (int i = 0; i < run.Length; i++) r.Add(brass.At(N(run[i]), 0.1f), i * 0.12);
        r.Add(brass.At(N("G5"), 0.08f), 0.48).Add(brass.At(N("C6"), 0.08f), 0.58);
        var chord = new Tone { Wave = Waveform.Saw, Detune = 8, LowPass = 2500, LowPassEnd = 1200, Duration = 0.9f, Envelope = new(0.02f, 0.2f, 0.7f, 0.6f), Volume = 0.6f };
        // The numbers after the start time are semitones above C5: 0, 4, 7, 12 and 16 give C5, E5,
        // G5, C6 and E6.
        r.Chord(chord.At(N("C5"), 0.9f), 0.7, 0, 4, 7, 12, 16);
        r.Add(Hit(Waveform.Sine, 130, 0.45f, 0.8f) with { EndFrequency = 65 }, 0.7);
        return r.Normalize(0.75f);
    }

    static SynthRecipe EndGood()
    {
        var r = New();
        // The 440 Hz is only there because Hit asks for a pitch; At replaces it for each note.
        var pluck = Hit(Waveform.Triangle, 440, 0.5f, 0.6f);
        string[] run = ["G4", "C5", "E5", "G5"];
        // The last pluck starts at 0.42 s and rings on under the bells and the chord, which both
        // enter at 0.6 s.
        for (int i = 0; i < run.Length; i++) r.Add(pluck.At(N(run[i]), 0.5f), i * 0.14);
        foreach (var n in new[] { "C6", "E6", "G6" }) Bell(r, N(n), 0.6, 0.9f, 0.5f);
        // Semitones 0, 7 and 16 on C4 give C4, G4 and E5: the third is put an octave up, which
        // leaves the low end open under the bells.
        r.Chord(new Tone { Wave = Waveform.Triangle, Frequency = N("C4"), Duration = 0.6f, Envelope = new(0.05f, 0.2f, 0.6f, 0.5f), Volume = 0.5f }, 0.6, 0, 7, 16);
        return r.Normalize(0.7f);
    }

    static SynthRecipe EndBad()
    {
        var r = New();
        var note = new Tone { Wave = Waveform.Triangle, Envelope = new(0.01f, 0.1f, 0.6f, 0.15f), Volume = 0.6f, VibratoRate = 5, VibratoDepth = 0.1f };
        string[] run = ["E5", "D5", "C5", "A4"];
        // Three notes of 0.16 s, then the fourth (i == 3) held for 0.6 s. It starts at 0.6 s,
        // together with the A minor chord below, so changing the spacing or the number of notes
        // means moving the chord too.
        for (int i = 0; i < run.Length; i++) r.Add(note.At(N(run[i]), i == 3 ? 0.6f : 0.16f), i * 0.2);
        r.Chord(new Tone { Wave = Waveform.Saw, Frequency = N("A3"), Detune = 8, LowPass = 900, Duration = 0.7f, Envelope = new(0.1f, 0.2f, 0.6f, 0.5f), Volume = 0.5f }, 0.6, 0, 3, 7);
        return r.Normalize(0.65f);
    }

    // Time is up: a small clock bell struck three times, then once lower and longer.
    static SynthRecipe EndTime()
    {
        var r = New();
        // Strikes fall at 0, 0.35 and 0.7 s; the lower one after the loop comes at 1.05 s, which
        // is 3 times 0.35, so it keeps the beat.
        for (int i = 0; i < 3; i++)
        {
            r.Add(Hit(Waveform.Sine, 1568, 0.32f, 0.7f, 0.002f), i * 0.35);
            // 2.76 is not a whole multiple, so this overtone does not melt into the note as a
            // harmonic would, and the strike sounds like metal. At about 4328 Hz it is well below
            // the 11025 Hz that the sample rate can carry.
            r.Add(Hit(Waveform.Sine, 1568 * 2.76f, 0.12f, 0.2f, 0.002f), i * 0.35);
        }
        r.Add(Hit(Waveform.Sine, 1046, 0.8f, 0.8f, 0.002f), 1.05);
        r.Add(Hit(Waveform.Sine, 1046 * 2.76f, 0.3f, 0.2f, 0.002f), 1.05);
        return r.Normalize(0.65f);
    }

    // ------------------------------------------------------------------ ambiences (seamless loops)

    static SynthRecipe Birds()
    {
        // Both the loop length and the limit for the songs below, so changing it here keeps them
        // in step.
        double length = 6;
        var r = New().Loop(length)
            .Drone(new Tone { Wave = Waveform.Noise, Frequency = 0, LowPass = 900, HighPass = 150, Volume = 0.05f }, 0.5f);
        var rnd = new Random(21);
        double at = 0.2;
        // Tested only between songs, so a song begun just before 6 s may run past the end of the
        // loop.
        while (at < length)
        {
            // Next(3) gives 0 to 2, so a song has 2 to 4 notes. Pitch and direction are drawn once
            // per song, which makes its notes repeat one call instead of wandering.
            int notes = 2 + rnd.Next(3);
            float f = 2600 + (float)rnd.NextDouble() * 1600;
            bool up = rnd.Next(2) == 0;
            for (int i = 0; i < notes; i++)
            {
                float d = 0.05f + (float)rnd.NextDouble() * 0.07f;
                r.Add(new Tone { Frequency = f, EndFrequency = f * (up ? 1.35f : 0.75f), Duration = d, VibratoRate = 28, VibratoDepth = 0.8f, Envelope = new(0.01f, d * 0.5f, 0.5f, 0.02f), Volume = 0.3f + (float)rnd.NextDouble() * 0.3f }, at);
                // Moves past the note and a pause of 0.03 to 0.08 s. The longer pause of 0.3 to
                // 1.2 s after the loop is what separates one song from the next.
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
        // The initializer below runs in written order, so Frequency uses the seed before seed++
        // raises it: 83 Hz with seed 1, 96 Hz with seed 2, up to 148 Hz with seed 6. Putting Seed
        // first would shift the frequencies. Different seeds keep the overlapping rumbles from
        // being the same noise.
        int seed = 1;
        foreach (var (at, decay, volume) in rumbles)
            r.Add(new Tone { Wave = Waveform.Noise, Frequency = 70 + seed * 13, LowPass = 260, Duration = 0.3f + decay, Envelope = new(0.2f, decay, 0f, 0.3f), Volume = volume, Seed = seed++ }, at);
        return r.Normalize(0.8f);
    }

    static SynthRecipe Water()
    {
        var r = New().Loop(4.0)
            .Drone(new Tone { Wave = Waveform.Noise, Frequency = 0, LowPass = 1400, HighPass = 250, Volume = 0.25f }, 0.4f)
            .Drone(new Tone { Wave = Waveform.Noise, Frequency = 12, LowPass = 600, Volume = 0.2f, Seed = 9 }, 0.4f);
        var rnd = new Random(13);
        // 36 drops over 4 s, about nine a second, enough to run together into a trickle.
        for (int i = 0; i < 36; i++)
        {
            float f = 500 + (float)rnd.NextDouble() * 900;
            // The 4.0 must match the Loop length above: a smaller number would leave the end of
            // the loop without drops. Each drop rises to one and a half times its start.
            r.Add(Hit(Waveform.Sine, f, 0.03f + (float)rnd.NextDouble() * 0.03f, 0.12f + (float)rnd.NextDouble() * 0.15f, 0.003f) with { EndFrequency = f * 1.5f }, rnd.NextDouble() * 4.0);
        }
        return r.Normalize(0.5f);
    }

    /// <summary>
    /// The values fit the 2 s loop: 98 Hz makes 196 whole cycles, 49 Hz makes 98, and the 0.5 Hz
    /// vibrato makes one, so the undetuned pitch meets itself at the seam. A new length or pitch
    /// should keep these products whole.
    /// </summary>
    static SynthRecipe Flying() => New().Loop(2.0)
        .Drone(new Tone { Wave = Waveform.Saw, Frequency = 98, Detune = 14, LowPass = 700, VibratoRate = 0.5f, VibratoDepth = 0.15f, Volume = 0.5f })
        .Drone(new Tone { Wave = Waveform.Square, Frequency = 49, LowPass = 300, Volume = 0.4f })
        .Drone(new Tone { Wave = Waveform.Noise, Frequency = 0, LowPass = 500, Volume = 0.2f, Seed = 4 }, 0.4f)
        .Normalize(0.5f);

    static SynthRecipe UnderWater()
    {
        // As in Flying, the hum fits its loop: 55 Hz makes 275 cycles in 5 s and the 0.4 Hz
        // vibrato makes 2.
        var r = New().Loop(5.0)
            .Drone(new Tone { Wave = Waveform.Noise, Frequency = 0, LowPass = 320, Volume = 0.7f }, 0.6f)
            .Drone(new Tone { Frequency = 55, VibratoRate = 0.4f, VibratoDepth = 0.3f, Volume = 0.15f });
        var rnd = new Random(17);
        for (int i = 0; i < 10; i++)
        {
            // Starts of 250 to 600 Hz double to at most 1200 Hz, which is also the low-pass, so
            // the bubbles stay muffled without losing their end.
            float f = 250 + (float)rnd.NextDouble() * 350;
            r.Add(Hit(Waveform.Sine, f, 0.09f, 0.25f, 0.005f) with { EndFrequency = f * 2f, LowPass = 1200 }, rnd.NextDouble() * 5.0);
        }
        return r.Normalize(0.5f);
    }

    static SynthRecipe Flames()
    {
        var r = New().Loop(3.0)
            .Drone(new Tone { Wave = Waveform.Noise, Frequency = 0, LowPass = 700, HighPass = 80, Volume = 0.6f }, 0.4f)
            .Drone(new Tone { Wave = Waveform.Noise, Frequency = 40, LowPass = 220, HighPass = 25, Volume = 0.5f, Seed = 6 }, 0.4f);
        var rnd = new Random(19);
        // 75 crackles over 3 s, about 25 a second, each 4 to 16 ms long. Seed is i + 1, so each
        // click is cut from different noise; the 3.0 must match the Loop length above.
        for (int i = 0; i < 75; i++)
            r.Add(NoiseHit(0.004f + (float)rnd.NextDouble() * 0.012f, 0.2f + (float)rnd.NextDouble() * 0.5f, 0, 0.0008f) with { HighPass = 2500, Seed = i + 1 }, rnd.NextDouble() * 3.0);
        return r.Normalize(0.6f);
    }

    // Waves that swell and fall back over a steady low surf; the foam hisses just after each crest.
    static SynthRecipe Sea()
    {
        var r = New().Loop(10.0)
            .Drone(new Tone { Wave = Waveform.Noise, Frequency = 0, LowPass = 220, Volume = 0.35f }, 0.8f);
        // Start times of the waves, not their loudest moments: a wave swells for 1.6 s after its
        // start. The gaps vary from 1.6 s (8.4 round to 10) to 2.2 s, so the surf does not tick
        // like a clock.
        double[] crests = [0.0, 2.1, 4.3, 6.2, 8.4];
        // Each wave uses up two seeds, one for its body and one for its foam, so the five waves
        // take 2 to 11 and no two share the same noise.
        int seed = 2;
        foreach (var at in crests)
        {
            r.Add(new Tone { Wave = Waveform.Noise, Frequency = 0, LowPass = 500, LowPassEnd = 1300, Duration = 2.2f, Envelope = new(1.6f, 0.6f, 0.5f, 1.6f), Volume = 0.8f, Seed = seed++ }, at);
            // Starts 1.4 s into the wave and swells for 0.6 s, so it peaks at 2.0 s, after the
            // body's peak at 1.6 s. The last foam, at 9.8 s, lasts beyond the 10 s loop.
            r.Add(new Tone { Wave = Waveform.Noise, Frequency = 0, HighPass = 2500, Duration = 1.2f, Envelope = new(0.6f, 0.4f, 0.4f, 1.2f), Volume = 0.2f, Seed = seed++ }, at + 1.4);
        }
        return r.Normalize(0.6f);
    }

    // ------------------------------------------------------------------ music (seamless loops)

    static readonly Tone Pad = new() { Wave = Waveform.Saw, Detune = 10, LowPass = 1000, Envelope = Envelope.Swell(0.6f, 1.2f), Volume = 0.35f };
    /// <summary>
    /// Like the other melodic instruments here, it has no Frequency: the pitch comes from the chord
    /// names or the melody. These tones are shared by several tracks, and a track that wants a
    /// variant takes a copy through "with", which leaves the shared one as it is.
    /// </summary>
    static readonly Tone SoftPad = new() { Wave = Waveform.Triangle, Detune = 6, Envelope = new(0.8f, 0.5f, 0.8f, 1.5f), Volume = 0.4f };
    static readonly Tone Pluck = new() { Wave = Waveform.Triangle, LowPass = 2500, Envelope = new(0.004f, 0.3f, 0.15f, 0.2f), Volume = 0.3f };
    static readonly Tone BellLead = new() { Wave = Waveform.Sine, Envelope = new(0.005f, 0.6f, 0.25f, 0.5f), Volume = 0.5f };
    static readonly Tone Flute = new() { Wave = Waveform.Sine, VibratoRate = 5, VibratoDepth = 0.15f, Envelope = new(0.06f, 0.1f, 0.8f, 0.25f), Volume = 0.45f };
    static readonly Tone Bass = new() { Wave = Waveform.Triangle, LowPass = 600, Envelope = new(0.01f, 0.3f, 0.6f, 0.15f), Volume = 0.55f };
    /// <summary>
    /// Unlike the melodic tones, Kick and Shaker carry their own pitch setting, because a Hits
    /// pattern gives only the rhythm.
    /// </summary>
    static readonly Tone Kick = Hit(Waveform.Sine, 110, 0.25f, 0.45f) with { EndFrequency = 45 };
    static readonly Tone Shaker = NoiseHit(0.04f, 0.08f) with { HighPass = 5000 };

    /// <summary>A melody doubled an octave up, quietly, for a bell-like shine.</summary>
    static MusicLoop Shine(this MusicLoop m, Tone lead, string melody)
        => m.Notes(lead, melody).Notes(lead with { Volume = lead.Volume * 0.2f }, melody, transpose: 12);

    // The asteroid field: A minor, slow arpeggios, bells far away.
    static MusicLoop Theme() => new MusicLoop(80, 8, sampleRate: SampleRate)
        .Chords(Pad, "Am F C G", 4)
        .Arpeggio(Pluck, "Am F C G", 4, 0.5f, "up", octave: 3, octaves: 2)
        .Bass(Bass, "Am F C G", 4, "1:2 5:1 8:1")
        .Shine(BellLead, "E5:3 A5:1 | G5:2 E5:2 | C5:3 D5:1 | B4:4 | E5:3 A5:1 | A5:2 C6:2 | G5:3 E5:1 | D5:2 B4:2")
        .Hits(Kick, "x.......", 0.5f)
        .Echo(0.75f, 0.3f, 3)
        .Normalize();

    // The plane's last leg: D major, a little faster and brighter.
    static MusicLoop ThemeFinale() => new MusicLoop(104, 8, sampleRate: SampleRate)
        .Chords(Pad, "D A Bm G", 4)
        .Arpeggio(Pluck, "D A Bm G", 4, 0.5f, "updown", octave: 4)
        .Bass(Bass, "D A Bm G", 4, "1:1.5 1:0.5 5:1 8:1")
        .Notes(Flute, "F#5:1.5 E5:0.5 D5:1 A5:1 | A5:2 E5:1 C#5:1 | D5:1.5 E5:0.5 F#5:1 B5:1 | A5:2 G5:1 B4:1 | F#5:1.5 E5:0.5 D5:1 A5:1 | C#6:2 B5:1 A5:1 | B5:1.5 A5:0.5 F#5:1 D5:1 | E5:3 .:1")
        .Hits(Kick, "x...x...", 0.5f)
        .Hits(Shaker, ".x.x.x.x", 0.5f)
        .Normalize();

    // Life, level 1: C major, a bell tune over plucked chords.
    static MusicLoop Theme01() => new MusicLoop(92, 8, sampleRate: SampleRate)
        .Chords(SoftPad, "C G Am F", 4)
        .Arpeggio(Pluck, "C G Am F", 4, 0.5f, "up", octave: 4)
        .Bass(Bass, "C G Am F", 4, "1:1.5 5:0.5 8:2")
        .Shine(BellLead, "E5:1.5 D5:0.5 C5:1 G4:1 | D5:1.5 E5:0.5 D5:1 B4:1 | C5:1.5 D5:0.5 E5:1 A5:1 | G5:2 F5:1 .:1 | E5:1.5 G5:0.5 C6:1 B5:1 | B5:1.5 A5:0.5 G5:2 | A5:1 G5:1 E5:1 C5:1 | D5:3 .:1")
        .Hits(Shaker, "o.x.o.x.", 0.5f)
        .Normalize();

    // Life, level 2: G major seventh chords, slow, a flute.
    static MusicLoop Theme02() => new MusicLoop(72, 8, sampleRate: SampleRate)
        .Chords(Pad, "Gmaj7 Em7 Cmaj7 D", 4)
        .Arpeggio(Pluck with { Volume = 0.25f }, "Gmaj7 Em7 Cmaj7 D", 4, 0.5f, "updown", octave: 3, octaves: 2)
        .Bass(Bass, "Gmaj7 Em7 Cmaj7 D", 4, "1:3 5:1")
        .Notes(Flute, "B4:2 D5:2 | G5:3 F#5:1 | E5:2 B4:2 | A4:4 | B4:2 D5:2 | G5:2 A5:2 | B5:3 G5:1 | F#5:4")
        .Echo(1f, 0.25f, 2)
        .Normalize();

    // Life, level 3: F major, a marimba-like tune moving in quarters.
    static MusicLoop Theme03() => new MusicLoop(96, 8, sampleRate: SampleRate)
        .Chords(SoftPad, "F Dm Bb C", 4)
        .Bass(Bass, "F Dm Bb C", 4, "1:1 1:0.5 5:0.5 8:1 5:1")
        .Notes(Hit(Waveform.Sine, 440, 0.35f, 0.55f, 0.003f), "A5:1 C6:1 A5:1 F5:1 | F5:1 A5:1 D5:2 | D5:1 F5:1 Bb5:1 D6:1 | C6:2 G5:2 | A5:1 C6:1 F6:1 C6:1 | D6:1 A5:1 F5:2 | Bb5:1 A5:1 G5:1 F5:1 | E5:3 .:1", legato: 1f)
        .Notes(Hit(Waveform.Sine, 440, 0.2f, 0.15f, 0.003f), "A5:1 C6:1 A5:1 F5:1 | F5:1 A5:1 D5:2 | D5:1 F5:1 Bb5:1 D6:1 | C6:2 G5:2 | A5:1 C6:1 F6:1 C6:1 | D6:1 A5:1 F5:2 | Bb5:1 A5:1 G5:1 F5:1 | E5:3 .:1", legato: 1f, transpose: 24)
        .Hits(Kick, "x..x....", 0.5f)
        .Hits(Shaker, "..x...x.", 0.5f)
        .Normalize();

    // Life, level 4: C minor in six bars, slowest of all, ending on G to lead back round.
    static MusicLoop Theme04() => new MusicLoop(66, 6, sampleRate: SampleRate)
        .Chords(Pad with { LowPass = 800 }, "Cm Ab Eb Bb Fm G", 4)
        .Arpeggio(Pluck, "Cm Ab Eb Bb Fm G", 4, 0.5f, "up", octave: 3, octaves: 2)
        .Bass(Bass, "Cm Ab Eb Bb Fm G", 4, "1:2 5:2")
        .Shine(Flute, "G5:2 Eb5:2 | C5:3 Eb5:1 | Bb4:2 G5:2 | F5:4 | Ab5:2 F5:1 C5:1 | B4:3 D5:1")
        .Echo(0.75f, 0.3f, 3)
        .Normalize();

    // The dam in the sun and in the rain share tempo, length and chord tones, so they can cross-fade.
    const float DamBpm = 88;
    /// <summary>
    /// Eight bars of four beats are 32 beats, about 21.8 s at 88 beats a minute. Both versions fill
    /// them with four chords of 8 beats, so a change here means new chords and melodies in both.
    /// </summary>
    const int DamBars = 8;

    /// <summary>
    /// Each chord lasts 8 beats, so the progression goes round once in the loop, where the other
    /// eight-bar tracks change every 4 beats and go round twice.
    /// </summary>
    static MusicLoop DamSunny() => new MusicLoop(DamBpm, DamBars, sampleRate: SampleRate)
        .Chords(SoftPad, "A E F#m D", 8)
        .Arpeggio(Pluck with { Volume = 0.22f }, "A E F#m D", 8, 0.5f, "updown", octave: 4)
        .Bass(Bass, "A E F#m D", 8, "1:2 5:1 8:1")
        .Notes(Flute, "C#5:1 E5:1 A5:2 | G#5:1 A5:1 E5:2 | B4:1 E5:1 G#5:2 | F#5:1 E5:1 B4:2 | A4:1 C#5:1 F#5:2 | E5:1 C#5:1 A4:2 | F#5:2 A5:1 F#5:1 | E5:3 .:1")
        .Hits(Shaker, "x.o.x.o.", 0.5f)
        .Normalize();

    /// <summary>
    /// Each chord contains the notes of the sunny chord at the same place: F#m7 holds A, C#m7 holds
    /// E, F#m is the same, and Bm7 holds D. That is what lets the two overlap without clashing, so
    /// change the chords in pairs. The arpeggio steps by whole beats instead of halves, which makes
    /// the rain calmer at the same tempo.
    /// </summary>
    static MusicLoop DamRainy() => new MusicLoop(DamBpm, DamBars, sampleRate: SampleRate)
        .Chords(Pad with { LowPass = 700, Envelope = Envelope.Swell(1.5f, 2f) }, "F#m7 C#m7 F#m Bm7", 8)
        .Arpeggio(Pluck with { LowPass = 1500, Volume = 0.25f }, "F#m7 C#m7 F#m Bm7", 8, 1f, "down", octave: 4)
        .Bass(Bass with { Wave = Waveform.Sine }, "F#m7 C#m7 F#m Bm7", 8, "1:4")
        .Notes(BellLead with { LowPass = 2000, Volume = 0.4f }, "C#5:3 A4:1 | E5:2 C#5:2 | B4:3 G#4:1 | E5:4 | A4:2 C#5:2 | F#5:3 E5:1 | D5:3 B4:1 | A4:4")
        .Echo(1.5f, 0.35f, 3)
        .Normalize(0.65f);
}
