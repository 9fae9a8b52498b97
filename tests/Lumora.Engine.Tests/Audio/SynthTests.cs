/*
 * Renders short sounds from recipes and music loops and checks them by measurement, not against
 * stored samples. Pitch is measured by counting sign changes, loudness by peak or rms, and length
 * by frames. The expected numbers follow from the settings of each tone, so a changed tone needs
 * its ranges worked out again. The last tests cover the note and chord texts: the frequencies that
 * names give, and the patterns that are refused.
 */
using Lumora.Engine;

namespace Lumora.Engine.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// The music loops are given no rate, yet the length test compares their frames with this one,
    /// so it has to match the rate they use.
    /// </summary>
    const int Rate = 22050;

    /// <summary>
    /// Zero counts as positive, so a wave that touches zero adds no false extra change. A steady
    /// tone of f hertz gives about 2f changes a second.
    /// </summary>
    static int Crossings(ReadOnlySpan<float> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if ((s[i] >= 0) != (s[i - 1] >= 0)) n++;
        return n;
    }

    /// <summary>
    /// The expected seconds come from the settings: 0.2 held plus 0.1 release, a start at 0.9 plus
    /// 0.25, 0.1 plus two echoes 0.2 apart, and 2 bars of 4 beats at 60/90 seconds each, which is
    /// 16/3. Each row holds a function, so its clip is built only when the test calls it.
    /// </summary>
    public static TheoryData<string, Func<AudioClip>, double> Lengths => new()
    {
        { "held plus release", () => new SynthRecipe(Rate).Add(new Tone { Duration = 0.2f, Envelope = new(0.01f, 0.05f, 0.5f, 0.1f) }).ToClip("a"), 0.3 },
        { "the last tone ends it", () => new SynthRecipe(Rate).Add(new Tone { Duration = 1f }).Add(new Tone { Duration = 0.25f, Envelope = Envelope.Hit(0.25f) }, 0.9).ToClip("b"), 1.15 },
        { "echo tails", () => new SynthRecipe(Rate).Add(new Tone { Duration = 0.1f, Envelope = Envelope.Hit(0.1f) }).Echo(0.2f, 0.5f, 2).ToClip("c"), 0.5 },
        { "fixed length", () => new SynthRecipe(Rate).Add(new Tone { Duration = 3f }).Length(0.75).ToClip("d"), 0.75 },
        { "loop", () => new SynthRecipe(Rate).Add(new Tone { Duration = 3f }).Loop(2.0).ToClip("e"), 2.0 },
        { "music loop: 2 bars at 90 bpm", () => new MusicLoop(90, 2).Chords(new Tone(), "C G", 4).ToClip("m"), 16 / 3.0 },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Recipe_lengths(string what, Func<AudioClip> make, double seconds)
    {
        var clip = make();
        Assert.True(clip.Frames == (int)Math.Round(seconds * Rate), what);
        Assert.Equal(seconds, clip.LengthExact, 4);
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    public void Waveforms_sound_at_their_pitch_within_range(Waveform wave)
    {
        var clip = new SynthRecipe(Rate).Add(new Tone { Wave = wave, Frequency = 220, Duration = 1f, Envelope = new(0.001f, 0, 1, 0) }).ToClip("w");
        // 220 cycles in the one second of sound make 440 crossings, and the range leaves four
        // either way.
        Assert.InRange(Crossings(clip.Samples), 436, 444);   // two a cycle
        Assert.InRange(clip.Peak(), 0.5f, 1f);
    }

    [Fact]
    public void Sweep_vibrato_envelope_filters_and_noise_shape_the_sound()
    {
        // An exponential sweep from 2000 to 250 Hz: fast crossings at the start, slow at the end.
        var sweep = new SynthRecipe(Rate).Add(new Tone { Wave = Waveform.Sine, Frequency = 2000, EndFrequency = 250, Duration = 1f, Envelope = new(0.001f, 0, 1, 0) }).Render();
        // A tenth of a second gives 0.2 crossings per hertz, so 50 to 62 crossings at the end mean
        // 250 to 310 Hz. A straight-line sweep would still average about 337 Hz there and give 67,
        // so the upper bound tells the two apart.
        int first = Crossings(sweep.AsSpan(0, Rate / 10)), last = Crossings(sweep.AsSpan(Rate - Rate / 10));
        Assert.InRange(first, 300, 400);   // about 1.9 kHz
        Assert.InRange(last, 50, 62);      // about 270 Hz

        // Attack to full, decay to the sustain level, release to silence.
        var env = new Envelope(0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(1f, env.Level(0.1, 1.0), 3);
        Assert.Equal(0.5f, env.Level(0.5, 1.0), 3);
        // Halfway through the 0.2 second release the level is 0.125, not the 0.25 of a straight
        // line. A squared fall gives it: 0.5 × 0.5².
        Assert.Equal(0.125f, env.Level(1.1, 1.0), 3);
        Assert.Equal(0f, env.Level(1.2, 1.0), 1e-6f);
        Assert.Equal(0f, env.Level(1.3, 1.0));

        // A low-pass takes most of the energy out of white noise; the noise itself is full-band.
        var noise = new Tone { Wave = Waveform.Noise, Frequency = 0, Duration = 1f, Envelope = new(0.001f, 0, 1, 0) };
        float raw = new SynthRecipe(Rate).Add(noise).ToClip("n").Rms();
        float low = new SynthRecipe(Rate).Add(noise with { LowPass = 300 }).ToClip("n").Rms();
        // Values spread evenly from -1 to 1 have an rms of 1/√3, about 0.577, which lies inside
        // this range.
        Assert.InRange(raw, 0.5f, 0.65f);
        // Energy goes with the square of the rms, so 0.35 of the level is about 12 percent of the
        // energy.
        Assert.True(low < raw * 0.35f, $"low-passed rms {low} vs {raw}");

        // Vibrato bends the pitch both ways around the centre.
        var vib = new SynthRecipe(Rate).Add(new Tone { Frequency = 1000, VibratoRate = 5, VibratoDepth = 2, Duration = 1f, Envelope = new(0.001f, 0, 1, 0) }).Render();
        // Each window is a twentieth of a second, where a steady 1000 Hz would give about 100
        // crossings. A spread of 10 therefore means the pitch moved by about 100 Hz. Multiplying
        // by i before dividing keeps the window starts from drifting through rounding.
        var rates = Enumerable.Range(0, 20).Select(i => Crossings(vib.AsSpan(i * Rate / 20, Rate / 20))).ToArray();
        Assert.True(rates.Max() - rates.Min() >= 10, string.Join(",", rates));
    }

    [Fact]
    public void Chords_and_arpeggios_place_every_note()
    {
        var c4 = new Tone { Frequency = Note.Frequency("C4"), Duration = 0.2f, Envelope = Envelope.Hit(0.2f) };
        var arp = new SynthRecipe(Rate).Arpeggio(c4, 0, 0.25, 8, 0, 4, 7, 12);
        // The eighth note starts after seven steps of 0.25 and lasts 0.2, which makes 1.95
        // seconds. The four offsets are gone through twice to fill eight notes.
        Assert.Equal(7 * 0.25 + 0.2, arp.ToClip("a").LengthExact, 3);
        var chord = new SynthRecipe(Rate).Chord(c4 with { Duration = 1f, Envelope = new(0.001f, 0, 1, 0) }, 0, 0, 4, 7).Render();
        // C, E and G together beat against each other: the mix is no longer a single steady sine.
        var single = new SynthRecipe(Rate).Add(c4 with { Duration = 1f, Envelope = new(0.001f, 0, 1, 0) }).Render();
        Assert.NotEqual(Crossings(single), Crossings(chord));
    }

    [Fact]
    public void A_music_loop_wraps_round_without_a_click()
    {
        // A long pad and a bass note start late, so their tails run past the end and must come round.
        var pad = new Tone { Wave = Waveform.Saw, LowPass = 900, Detune = 8, Envelope = Envelope.Swell(0.3f, 1.5f) };
        // Two bars at 100 bpm are 8 beats of 0.6 seconds, 4.8 in all. The bass rests for 6 beats
        // and sounds for the last 2, so its 0.8 second release falls beyond the end.
        var loop = new MusicLoop(100, 2)
            .Chords(pad, "Am F", 4)
            .Notes(new Tone { Wave = Waveform.Triangle, Envelope = new(0.01f, 0.2f, 0.6f, 0.8f) }, ".:6 A2:2")
            .Hits(new Tone { Wave = Waveform.Noise, Frequency = 0, HighPass = 4000, Duration = 0.05f, Envelope = Envelope.Hit(0.05f), Volume = 0.3f }, "..x.", 0.5f)
            .Normalize(0.7f);
        var s = loop.Render();
        Assert.Equal(loop.Frames, s.Length);
        // The last and first samples are neighbours when the loop repeats. Their difference is
        // held against the largest step among the 200 samples at either end, because a step that
        // size is normal for this sound.
        float wrap = MathF.Abs(s[^1] - s[0]);
        float localStep = 0;
        for (int i = 1; i < 200; i++) localStep = MathF.Max(localStep, MathF.Max(MathF.Abs(s[i] - s[i - 1]), MathF.Abs(s[^i] - s[^(i + 1)])));
        // Without this check, a loop that simply faded to silence at its end could pass the test
        // for a smooth wrap.
        Assert.True(MathF.Abs(s[^1]) > 0.02f, "the tails sound at the end of the loop");
        Assert.True(wrap <= localStep * 1.5f, $"jump of {wrap} at the wrap against steps of {localStep} around it");
    }

    [Theory]
    [InlineData("A4", 440.0)]
    [InlineData("C4", 261.626)]
    [InlineData("Cb4", 246.942)]   // the flat of C lies in the octave below
    [InlineData("F#3", 184.997)]
    [InlineData("Bb2", 116.541)]
    public void Note_names(string name, double hz) => Assert.Equal(hz, Note.Frequency(name), 2);

    /// <summary>
    /// The first row puts a bad note after a good one, so the whole pattern has to be read. The
    /// error must come from Notes itself, since nothing is rendered here.
    /// </summary>
    [Theory]
    [InlineData("C5 H5")]
    [InlineData("C5:0")]
    [InlineData("C5:x")]
    [InlineData("Cx")]
    public void Bad_note_patterns_are_refused(string pattern)
        => Assert.Throws<FormatException>(() => new MusicLoop(90, 1).Notes(new Tone(), pattern));

    [Theory]
    [InlineData("C Am Fq")]
    [InlineData("")]
    public void Bad_progressions_are_refused(string progression)
        => Assert.Throws<FormatException>(() => new MusicLoop(90, 1).Chords(new Tone(), progression, 2));
}
