using System.Globalization;
using Lumora.Engine;

namespace Listen;

/// <summary>
/// What the soundscapes sound like in numbers, and a few seconds of each at a low, middle and high
/// score as WAV files (the sounds command writes them beside the bank's sounds), so a person can listen
/// without a sensor and a figure can be checked against the ear.
/// </summary>
public static class SoundscapeFigures
{
    public const int Rate = 44100;
    public static readonly (string Name, double Score)[] Scores = [("low", -1), ("middle", 0), ("high", 1)];

    /// <summary>Left channel of <paramref name="seconds"/> at a steady score, after two seconds of settling.</summary>
    public static float[] Steady(SoundscapeKind kind, double score, double seconds, out float[] stereo)
    {
        var s = new Soundscape(kind, Rate);
        Play(s, score, 2);
        stereo = Play(s, score, seconds);
        return Left(stereo);
    }

    /// <summary>Renders <paramref name="seconds"/> with the score given again every 50 ms, as a sensor's samples come.</summary>
    static float[] Play(Soundscape s, double score, double seconds)
    {
        var stereo = new float[2 * (int)(seconds * Rate)];
        const int chunk = 2 * Rate / 20;
        for (int at = 0; at < stereo.Length; at += chunk)
        {
            s.SetScore(score);
            s.Render(stereo.AsSpan(at, Math.Min(chunk, stereo.Length - at)));
        }
        return stereo;
    }

    static float[] Left(float[] stereo)
    {
        var left = new float[stereo.Length / 2];
        for (int i = 0; i < left.Length; i++) left[i] = stereo[2 * i];
        return left;
    }

    public static double Rms(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (var v in x) sum += (double)v * v;
        return x.Length == 0 ? 0 : Math.Sqrt(sum / x.Length);
    }

    /// <summary>The frequency of the sine whose sample-to-sample change has the same share of its RMS: a plain brightness in Hz.</summary>
    public static double BrightnessHz(float[] x)
    {
        double d = 0;
        for (int i = 1; i < x.Length; i++) d += (double)(x[i] - x[i - 1]) * (x[i] - x[i - 1]);
        double ratio = Math.Sqrt(d / (x.Length - 1)) / Rms(x);
        return Rate / Math.PI * Math.Asin(Math.Min(1, ratio / 2));
    }

    /// <summary>The spread of 20 ms loudness frames over their mean.</summary>
    public static double Roughness(float[] x)
    {
        int frame = Rate / 50, n = x.Length / frame;
        var levels = new double[n];
        for (int i = 0; i < n; i++) levels[i] = Rms(x.AsSpan(i * frame, frame));
        double mean = levels.Average();
        return Math.Sqrt(levels.Select(l => (l - mean) * (l - mean)).Average()) / mean;
    }

    public static double LargestStep(ReadOnlySpan<float> x)
    {
        double most = 0;
        for (int i = 1; i < x.Length; i++) most = Math.Max(most, Math.Abs(x[i] - x[i - 1]));
        return most;
    }

    /// <summary>The largest step in the half second after the score jumps from -1 to 1, and the largest of the steady sound at 1.</summary>
    public static (double AtChange, double Steady) Steps(SoundscapeKind kind)
    {
        var s = new Soundscape(kind, Rate);
        Play(s, -1, 3);
        var after = Left(Play(s, 1, 0.5));
        Play(s, 1, 3);
        var steady = Left(Play(s, 1, 2));
        return (LargestStep(after), LargestStep(steady));
    }

    /// <summary>Writes Soundscape_KIND_SCORE.wav (3 s each) into <paramref name="dir"/> and prints the figures.</summary>
    public static void Write(string dir, TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine("soundscape  score    loudness   brightness  roughness   file");
        foreach (var kind in ListenOptions.Kinds)
        {
            foreach (var (name, score) in Scores)
            {
                var left = Steady(kind, score, 3, out var stereo);
                string file = $"Soundscape_{kind}_{name}.wav";
                WavWriter.Write(Path.Combine(dir, file), new AudioClip(file, Rate, 2, stereo));
                output.WriteLine(string.Format(inv, "{0,-10} {1,6:+0;-0;0}  {2,7:0.0} dBFS  {3,7:0} Hz  {4,8:0.00}    {5}",
                    kind, score, 20 * Math.Log10(Rms(left)), BrightnessHz(left), Roughness(left), file));
            }
            var (change, steady) = Steps(kind);
            output.WriteLine(string.Format(inv, "{0,-10} largest sample step after a jump from -1 to 1: {1:0.0000} (steady at 1: {2:0.0000})", kind, change, steady));
        }
    }
}
