using Global;
using Lumora.Engine;
using static Global.Instruments;

namespace Puzzles;

/// <summary>The sounds only this game plays, which its module adds to the bank: the pieces turning right and wrong, the camera moving on, the lock and the fanfare.</summary>
static class PuzzlesSounds
{
    internal static IEnumerable<BankSound> Bank =>
    [
        BankSound.Effect("Flip_OK", FlipOk), BankSound.Effect("Flip_NOK", FlipNok),
        BankSound.Effect("MovingTo", MovingTo), BankSound.Effect("LockOn", PieceLock), BankSound.Effect("Victory", Victory),
    ];

    static SynthRecipe FlipOk()
    {
        var r = New();
        Bell(r, N("G5"), 0, 0.35f, 0.8f);
        Bell(r, N("D6"), 0.1, 0.5f);
        return r.Echo(0.1f, 0.2f, 2).Normalize(0.6f);
    }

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
        var brass = new Tone { Wave = Waveform.Square, Duty = 0.35f, LowPass = 2800, Envelope = new(0.01f, 0.05f, 0.75f, 0.06f), Volume = 0.55f };
        var r = New();
        string[] run = ["C5", "E5", "G5", "C6"];
        for (int i = 0; i < run.Length; i++) r.Add(brass.At(N(run[i]), 0.1f), i * 0.12);
        r.Add(brass.At(N("G5"), 0.08f), 0.48).Add(brass.At(N("C6"), 0.08f), 0.58);
        var chord = new Tone { Wave = Waveform.Saw, Detune = 8, LowPass = 2500, LowPassEnd = 1200, Duration = 0.9f, Envelope = new(0.02f, 0.2f, 0.7f, 0.6f), Volume = 0.6f };
        r.Chord(chord.At(N("C5"), 0.9f), 0.7, 0, 4, 7, 12, 16);
        r.Add(Hit(Waveform.Sine, 130, 0.45f, 0.8f) with { EndFrequency = 65 }, 0.7);
        return r.Normalize(0.75f);
    }
}
