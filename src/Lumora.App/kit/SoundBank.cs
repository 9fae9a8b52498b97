using Lumora.Engine;
using static Global.Instruments;

namespace Global;

/// <summary>
/// Every sound the kit and the games play, each synthesized from a short recipe the first time it
/// is asked for and kept afterwards. The bank holds the kit's own cues and the music several games
/// share; a game brings its other sounds with its module, which adds them when it is registered.
/// Effects are short and say what they are; ambiences and music are seamless loops, each music track
/// in its own key, tempo and pattern.
/// </summary>
public static class SoundBank
{
    /// <summary>Mono at this rate: plenty for soft synthesized sounds, and quick to make.</summary>
    public const int SampleRate = 22050;

    sealed record Entry(BankSound Sound, Lazy<AudioClip> Clip);

    static readonly Lock gate = new();
    static readonly Dictionary<string, Entry> byName = new(StringComparer.Ordinal);
    static string[] names = [];

    static SoundBank() => Add(
    [
        Effect("FX_Tick", Tick), Effect("FX_Tick2", Tick2), Effect("FX_Tick3", Tick3),
        Effect("FX_Focus", Focus), Effect("FX_Flash", Flash), Effect("FX_Good", Good), Effect("FX_Bad", Bad),
        Music("Theme", Theme),
        Music("Theme01", Theme01), Music("Theme02", Theme02), Music("Theme03", Theme03), Music("Theme04", Theme04),
    ]);

    /// <summary>
    /// Adds sounds to the bank (a module's, when it is registered). A name the bank already holds is
    /// a programming error: two recipes must never answer to one name.
    /// </summary>
    public static void Add(IEnumerable<BankSound> sounds)
    {
        lock (gate)
        {
            var list = sounds.ToList();
            foreach (var s in list)
                if (byName.ContainsKey(s.Name) || list.Count(o => o.Name == s.Name) > 1)
                    throw new InvalidOperationException($"The sound bank already has a sound \"{s.Name}\".");
            foreach (var s in list)
                byName.Add(s.Name, new Entry(s, new Lazy<AudioClip>(s.Make, LazyThreadSafetyMode.ExecutionAndPublication)));
            names = [.. names, .. list.Select(s => s.Name)];
        }
    }

    /// <summary>Takes out sounds <see cref="Add"/> put in (a module that is unregistered); names it does not hold are ignored.</summary>
    public static void Remove(IEnumerable<string> soundNames)
    {
        lock (gate)
        {
            var gone = soundNames.Where(byName.Remove).ToHashSet(StringComparer.Ordinal);
            names = names.Where(n => !gone.Contains(n)).ToArray();
        }
    }

    /// <summary>Every sound name, the kit's first, then each module's in the order they were added.</summary>
    public static IReadOnlyList<string> Names => names;

    public static bool Contains(string name) => Find(name) != null;

    /// <summary>True for music and ambiences, which are made to repeat without a seam.</summary>
    public static bool IsLoop(string name) => Find(name)?.Sound.Loop == true;

    /// <summary>The clip of that exact name, made on first use.</summary>
    public static AudioClip Get(string name)
        => (Find(name) ?? throw new KeyNotFoundException($"The sound bank has no sound \"{name}\".")).Clip.Value;

    /// <summary>
    /// Makes every sound not made yet, several at once; safe beside <see cref="Get"/> on other
    /// threads, so a program can run it in the background at start-up.
    /// </summary>
    public static void Preload()
    {
        Entry[] entries;
        lock (gate) entries = [.. byName.Values];
        Parallel.ForEach(entries, e => _ = e.Clip.Value);
    }

    public static bool TryGet(string name, out AudioClip clip)
    {
        if (Find(name) is { } e) { clip = e.Clip.Value; return true; }
        clip = null!;
        return false;
    }

    static Entry? Find(string name)
    {
        lock (gate) return byName.GetValueOrDefault(name);
    }

    static BankSound Effect(string name, Func<SynthRecipe> recipe) => BankSound.Effect(name, recipe);
    static BankSound Music(string name, Func<MusicLoop> loop) => BankSound.Music(name, loop);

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

    // ------------------------------------------------------------------ ambiences (seamless loops)

    // ------------------------------------------------------------------ music (seamless loops)

    // A minor, slow arpeggios, bells far away.
    static MusicLoop Theme() => new MusicLoop(80, 8, sampleRate: SampleRate)
        .Chords(Pad, "Am F C G", 4)
        .Arpeggio(Pluck, "Am F C G", 4, 0.5f, "up", octave: 3, octaves: 2)
        .Bass(Bass, "Am F C G", 4, "1:2 5:1 8:1")
        .Shine(BellLead, "E5:3 A5:1 | G5:2 E5:2 | C5:3 D5:1 | B4:4 | E5:3 A5:1 | A5:2 C6:2 | G5:3 E5:1 | D5:2 B4:2")
        .Hits(Kick, "x.......", 0.5f)
        .Echo(0.75f, 0.3f, 3)
        .Normalize();

    // C major, a bell tune over plucked chords.
    static MusicLoop Theme01() => new MusicLoop(92, 8, sampleRate: SampleRate)
        .Chords(SoftPad, "C G Am F", 4)
        .Arpeggio(Pluck, "C G Am F", 4, 0.5f, "up", octave: 4)
        .Bass(Bass, "C G Am F", 4, "1:1.5 5:0.5 8:2")
        .Shine(BellLead, "E5:1.5 D5:0.5 C5:1 G4:1 | D5:1.5 E5:0.5 D5:1 B4:1 | C5:1.5 D5:0.5 E5:1 A5:1 | G5:2 F5:1 .:1 | E5:1.5 G5:0.5 C6:1 B5:1 | B5:1.5 A5:0.5 G5:2 | A5:1 G5:1 E5:1 C5:1 | D5:3 .:1")
        .Hits(Shaker, "o.x.o.x.", 0.5f)
        .Normalize();

    // G major seventh chords, slow, a flute.
    static MusicLoop Theme02() => new MusicLoop(72, 8, sampleRate: SampleRate)
        .Chords(Pad, "Gmaj7 Em7 Cmaj7 D", 4)
        .Arpeggio(Pluck with { Volume = 0.25f }, "Gmaj7 Em7 Cmaj7 D", 4, 0.5f, "updown", octave: 3, octaves: 2)
        .Bass(Bass, "Gmaj7 Em7 Cmaj7 D", 4, "1:3 5:1")
        .Notes(Flute, "B4:2 D5:2 | G5:3 F#5:1 | E5:2 B4:2 | A4:4 | B4:2 D5:2 | G5:2 A5:2 | B5:3 G5:1 | F#5:4")
        .Echo(1f, 0.25f, 2)
        .Normalize();

    // F major, a marimba-like tune moving in quarters.
    static MusicLoop Theme03() => new MusicLoop(96, 8, sampleRate: SampleRate)
        .Chords(SoftPad, "F Dm Bb C", 4)
        .Bass(Bass, "F Dm Bb C", 4, "1:1 1:0.5 5:0.5 8:1 5:1")
        .Notes(Hit(Waveform.Sine, 440, 0.35f, 0.55f, 0.003f), "A5:1 C6:1 A5:1 F5:1 | F5:1 A5:1 D5:2 | D5:1 F5:1 Bb5:1 D6:1 | C6:2 G5:2 | A5:1 C6:1 F6:1 C6:1 | D6:1 A5:1 F5:2 | Bb5:1 A5:1 G5:1 F5:1 | E5:3 .:1", legato: 1f)
        .Notes(Hit(Waveform.Sine, 440, 0.2f, 0.15f, 0.003f), "A5:1 C6:1 A5:1 F5:1 | F5:1 A5:1 D5:2 | D5:1 F5:1 Bb5:1 D6:1 | C6:2 G5:2 | A5:1 C6:1 F6:1 C6:1 | D6:1 A5:1 F5:2 | Bb5:1 A5:1 G5:1 F5:1 | E5:3 .:1", legato: 1f, transpose: 24)
        .Hits(Kick, "x..x....", 0.5f)
        .Hits(Shaker, "..x...x.", 0.5f)
        .Normalize();

    // C minor in six bars, slowest of all, ending on G to lead back round.
    static MusicLoop Theme04() => new MusicLoop(66, 6, sampleRate: SampleRate)
        .Chords(Pad with { LowPass = 800 }, "Cm Ab Eb Bb Fm G", 4)
        .Arpeggio(Pluck, "Cm Ab Eb Bb Fm G", 4, 0.5f, "up", octave: 3, octaves: 2)
        .Bass(Bass, "Cm Ab Eb Bb Fm G", 4, "1:2 5:2")
        .Shine(Flute, "G5:2 Eb5:2 | C5:3 Eb5:1 | Bb4:2 G5:2 | F5:4 | Ab5:2 F5:1 C5:1 | B4:3 D5:1")
        .Echo(0.75f, 0.3f, 3)
        .Normalize();

}
