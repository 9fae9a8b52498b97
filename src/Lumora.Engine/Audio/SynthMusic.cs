using System.Globalization;

namespace Lumora.Engine;

/// <summary>
/// A music loop on a beat grid: melody, bass, pads, arpeggios and soft percussion written as short
/// text patterns. Each pattern repeats until the loop is full. The loop is exactly
/// bars × beats per bar beats long (rounded once to whole samples) and renders on a circle, so it
/// repeats without a seam.
/// </summary>
/// <remarks>
/// Patterns: notes are "C5", "F#3", "Bb4", optionally ":beats" ("E5:1.5"); "." is a rest (".:2").
/// Chord progressions are chord names, one per <c>beatsEach</c>: "C Am F G7", qualities
/// "", "m", "7", "maj7", "m7", "sus2", "sus4", "add9", "6", "m6", "dim". Bass figures name chord
/// degrees ("1:2 5:1 8:1": root, fifth, octave; 3 and 7 are the chord's third and seventh).
/// Percussion steps are 'x' (full), 'o' (soft) and '.' (rest). '|' may separate bars anywhere.
/// </remarks>
public sealed class MusicLoop
{
    readonly SynthRecipe recipe;
    readonly double beatSeconds;
    readonly double totalBeats;

    public MusicLoop(float bpm, int bars, int beatsPerBar = 4, int sampleRate = 22050)
    {
        if (!(bpm > 0) || bars < 1 || beatsPerBar < 1) throw new ArgumentOutOfRangeException(nameof(bpm), "Tempo, bars and beats must be positive.");
        Bpm = bpm;
        beatSeconds = 60.0 / bpm;
        totalBeats = bars * beatsPerBar;
        recipe = new SynthRecipe(sampleRate);
        Frames = (int)Math.Round(totalBeats * beatSeconds * sampleRate);
        recipe.Loop(Frames);
    }

    public float Bpm { get; }
    public double BeatSeconds => beatSeconds;
    public double Beats => totalBeats;
    /// <summary>Exact length of the loop in samples.</summary>
    public int Frames { get; }
    public int SampleRate => recipe.SampleRate;
    public double Seconds => (double)Frames / SampleRate;

    /// <summary>Plays the instrument through a note pattern (a melody or a bass line).</summary>
    public MusicLoop Notes(Tone instrument, string pattern, float legato = 0.9f, float transpose = 0)
    {
        var events = ParseNotes(pattern);
        double cycle = events.Sum(e => e.Beats);
        if (cycle <= 0) throw new FormatException("A note pattern needs at least one note or rest.");
        for (double at = 0; at < totalBeats - 1e-9; at += cycle)
        {
            double b = at;
            foreach (var (midi, beats) in events)
            {
                if (b >= totalBeats - 1e-9) break;
                if (midi is int m) Place(instrument, m + transpose, b, beats * legato);
                b += beats;
            }
        }
        return this;
    }

    /// <summary>Holds each chord of the progression for <paramref name="beatsEach"/> beats, voiced close around <paramref name="octave"/>.</summary>
    public MusicLoop Chords(Tone pad, string progression, float beatsEach, int octave = 4, float legato = 1f)
    {
        var chords = ParseProgression(progression);
        float v = pad.Volume / MathF.Sqrt(3);
        ForEachChord(chords, beatsEach, (chord, at) =>
        {
            foreach (var midi in CloseVoicing(chord, octave))
                Place(pad with { Volume = v }, midi, at, beatsEach * legato);
        });
        return this;
    }

    /// <summary>Breaks each chord into notes <paramref name="stepBeats"/> apart: "up", "down" or "updown".</summary>
    public MusicLoop Arpeggio(Tone pluck, string progression, float beatsEach, float stepBeats,
        string order = "up", int octave = 4, int octaves = 1, float legato = 0.9f)
    {
        if (!(stepBeats > 0)) throw new ArgumentOutOfRangeException(nameof(stepBeats), "The step must be positive.");
        var chords = ParseProgression(progression);
        ForEachChord(chords, beatsEach, (chord, at) =>
        {
            var notes = new List<int>();
            for (int o = 0; o < Math.Max(1, octaves); o++)
                foreach (var iv in chord.Intervals) notes.Add(chord.Root + 12 * (octave + 1 + o) + iv);
            var seq = order switch
            {
                "up" => notes,
                "down" => Enumerable.Reverse(notes).ToList(),
                "updown" => notes.Concat(Enumerable.Reverse(notes).Skip(1).SkipLast(1)).ToList(),
                _ => throw new ArgumentException($"Unknown arpeggio order \"{order}\" (up, down, updown).", nameof(order)),
            };
            int steps = (int)Math.Round(beatsEach / stepBeats);
            for (int i = 0; i < steps; i++)
                Place(pluck, seq[i % seq.Count], at + i * stepBeats, stepBeats * legato);
        });
        return this;
    }

    /// <summary>A bass line that follows the progression: chord degrees in <paramref name="figure"/>, repeated per chord.</summary>
    public MusicLoop Bass(Tone bass, string progression, float beatsEach, string figure = "1:1", int octave = 2, float legato = 0.85f)
    {
        var chords = ParseProgression(progression);
        var steps = ParseFigure(figure);
        double cycle = steps.Sum(s => s.Beats);
        if (cycle <= 0) throw new FormatException("A bass figure needs at least one step.");
        ForEachChord(chords, beatsEach, (chord, at) =>
        {
            double b = 0;
            while (b < beatsEach - 1e-9)
            {
                foreach (var (degree, beats) in steps)
                {
                    if (b >= beatsEach - 1e-9) break;
                    if (degree is int d)
                        Place(bass, chord.Root + 12 * (octave + 1) + chord.Degree(d), at + b, Math.Min(beats, beatsEach - b) * legato);
                    b += beats;
                }
            }
        });
        return this;
    }

    /// <summary>Percussion: the hit on every 'x' (full) and 'o' (soft) of the steps, <paramref name="stepBeats"/> apart.</summary>
    public MusicLoop Hits(Tone hit, string steps, float stepBeats)
    {
        if (!(stepBeats > 0)) throw new ArgumentOutOfRangeException(nameof(stepBeats), "The step must be positive.");
        var s = steps.Where(c => !char.IsWhiteSpace(c) && c != '|').ToArray();
        if (s.Length == 0) throw new FormatException("A percussion pattern needs at least one step.");
        int total = (int)Math.Round(totalBeats / stepBeats);
        for (int i = 0; i < total; i++)
        {
            char c = s[i % s.Length];
            if (c is not ('x' or 'o' or '.')) throw new FormatException($"Unknown percussion step '{c}' (x, o or .).");
            if (c == '.') continue;
            recipe.Add(c == 'x' ? hit : hit with { Volume = hit.Volume * 0.5f }, i * stepBeats * beatSeconds);
        }
        return this;
    }

    public MusicLoop Echo(float beats, float feedback, int repeats = 3)
    {
        recipe.Echo((float)(beats * beatSeconds), feedback, repeats);
        return this;
    }

    public MusicLoop LowPass(float cutoff) { recipe.LowPass(cutoff); return this; }
    public MusicLoop Normalize(float peak = 0.7f) { recipe.Normalize(peak); return this; }

    public float[] Render() => recipe.Render();
    public AudioClip ToClip(string name) => recipe.ToClip(name);

    void Place(Tone instrument, float midi, double beat, double beats)
    {
        var t = instrument.At(Note.Frequency(midi), (float)(beats * beatSeconds));
        recipe.Add(t, beat * beatSeconds);
    }

    void ForEachChord(IReadOnlyList<Chord> chords, float beatsEach, Action<Chord, double> place)
    {
        if (!(beatsEach > 0)) throw new ArgumentOutOfRangeException(nameof(beatsEach), "Each chord lasts a positive number of beats.");
        int i = 0;
        for (double at = 0; at < totalBeats - 1e-9; at += beatsEach, i++) place(chords[i % chords.Count], at);
    }

    // ---------------------------------------------------------------- patterns

    internal readonly record struct Chord(int Root, int[] Intervals)
    {
        /// <summary>Semitones of a degree above the root: 1, 3, 5, 7 (the chord's own), 8 (octave), 9.</summary>
        public int Degree(int d) => d switch
        {
            1 => 0,
            3 => Intervals.Length > 1 ? Intervals[1] : 4,
            5 => Intervals.Length > 2 ? Intervals[2] : 7,
            7 => Intervals.Length > 3 && Intervals[3] < 12 ? Intervals[3] : 10,
            8 => 12,
            9 => 14,
            _ => throw new FormatException($"Unknown chord degree {d} (1, 3, 5, 7, 8 or 9)."),
        };
    }

    static IEnumerable<string> Tokens(string pattern)
        => pattern.Split((char[])[' ', '\t', '\n', '\r', '|'], StringSplitOptions.RemoveEmptyEntries);

    static double ParseBeats(string token, int colon)
    {
        if (colon < 0) return 1;
        if (!double.TryParse(token.AsSpan(colon + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out var b) || !(b > 0))
            throw new FormatException($"\"{token}\": the beats after ':' must be a positive number.");
        return b;
    }

    internal static List<(int? Midi, double Beats)> ParseNotes(string pattern)
    {
        var list = new List<(int?, double)>();
        foreach (var token in Tokens(pattern))
        {
            int colon = token.IndexOf(':');
            var head = colon < 0 ? token : token[..colon];
            double beats = ParseBeats(token, colon);
            if (head == ".") { list.Add((null, beats)); continue; }
            if (!Note.TryMidi(head, out int midi)) throw new FormatException($"\"{token}\" is not a note (like C5 or F#3:0.5) or a rest (.).");
            list.Add((midi, beats));
        }
        return list;
    }

    static List<(int? Degree, double Beats)> ParseFigure(string figure)
    {
        var list = new List<(int?, double)>();
        foreach (var token in Tokens(figure))
        {
            int colon = token.IndexOf(':');
            var head = colon < 0 ? token : token[..colon];
            double beats = ParseBeats(token, colon);
            if (head == ".") { list.Add((null, beats)); continue; }
            if (!int.TryParse(head, NumberStyles.None, CultureInfo.InvariantCulture, out int d))
                throw new FormatException($"\"{token}\" is not a chord degree (1, 3, 5, 7, 8, 9) or a rest (.).");
            list.Add((d, beats));
        }
        return list;
    }

    internal static List<Chord> ParseProgression(string progression)
    {
        var list = new List<Chord>();
        foreach (var token in Tokens(progression)) list.Add(ParseChord(token));
        if (list.Count == 0) throw new FormatException("A progression needs at least one chord.");
        return list;
    }

    internal static Chord ParseChord(string name)
    {
        if (!Note.TryPitchClass(name, out int root, out int used))
            throw new FormatException($"\"{name}\" is not a chord name (like C, Am, F#m7, Bbmaj7).");
        int[] iv = name[used..] switch
        {
            "" => [0, 4, 7],
            "m" => [0, 3, 7],
            "7" => [0, 4, 7, 10],
            "maj7" => [0, 4, 7, 11],
            "m7" => [0, 3, 7, 10],
            "sus2" => [0, 2, 7],
            "sus4" => [0, 5, 7],
            "add9" => [0, 4, 7, 14],
            "6" => [0, 4, 7, 9],
            "m6" => [0, 3, 7, 9],
            "dim" => [0, 3, 6],
            var q => throw new FormatException($"\"{name}\": unknown chord quality \"{q}\"."),
        };
        return new Chord(((root % 12) + 12) % 12, iv);
    }

    /// <summary>Every chord note inside one octave from C of <paramref name="octave"/>, so pads move by small steps.</summary>
    internal static IEnumerable<int> CloseVoicing(Chord chord, int octave)
    {
        int c = 12 * (octave + 1);
        foreach (var iv in chord.Intervals) yield return c + (chord.Root + iv) % 12;
    }
}
