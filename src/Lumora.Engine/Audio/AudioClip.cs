namespace Lumora.Engine;

/// <summary>
/// Sound data in memory: float samples (-1..1), interleaved when there is more than one channel.
/// Its length is the real length of the data, because callers wait for it.
/// </summary>
public sealed class AudioClip
{
    readonly float[] samples;

    /// <summary>Makes a clip that keeps <paramref name="samples"/> (not copied; do not change it afterwards).</summary>
    public AudioClip(string name, int sampleRate, int channels, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} samples do not split into {channels} channels.", nameof(samples));
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        this.samples = samples;
    }

    /// <summary>The asset name callers play the clip by ("FX_Tick3", "Theme", ...).</summary>
    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Frames => samples.Length / Channels;
    /// <summary>Length in seconds: frames / sample rate.</summary>
    public float Length => (float)LengthExact;
    public double LengthExact => (double)Frames / SampleRate;
    public ReadOnlySpan<float> Samples => samples;

    /// <summary>The sample of one channel at a frame; a mono clip answers the same for both channels.</summary>
    public float Sample(int frame, int channel) => samples[frame * Channels + (Channels == 1 ? 0 : channel)];

    /// <summary>The largest absolute sample value.</summary>
    public float Peak()
    {
        float peak = 0;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    /// <summary>Root mean square of all samples: a plain loudness figure.</summary>
    public float Rms()
    {
        if (samples.Length == 0) return 0;
        double sum = 0;
        foreach (var s in samples) sum += (double)s * s;
        return (float)Math.Sqrt(sum / samples.Length);
    }

    internal float[] Data => samples;

    public override string ToString() => $"{Name} ({LengthExact:0.###} s, {SampleRate} Hz, {Channels} ch)";
}
