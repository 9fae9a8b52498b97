namespace Listen;

/// <summary>The soundscapes a trainee can choose: a rain with a chime as its reward, a wind with a bird call.</summary>
public enum SoundscapeKind { Rain, Wind }

/// <summary>
/// Feedback to follow with the eyes closed, made sample by sample from the progress score.
///
/// The bed (filtered noise and a soft drone) follows a "calm" value c = (score + 1) / 2:
/// - brightness: the noise's low-pass cutoff is 250 Hz x 2^(3c) (250 Hz at score -1, 2 kHz at +1), and
///   the drone's upper partial grows with c;
/// - roughness: a 9 Hz flutter of depth 0.7 (1 - c) and, in the rain, crackle that thins out with c;
/// - loudness: the bed's gain is the volume x (0.6 + 0.4 c), so a rising score sounds fuller, not harsher.
/// Every one of these follows the score through a one-pole ramp of <see cref="RampSeconds"/>: a sample
/// moves c by at most 1 / (<see cref="RampSeconds"/> x sample rate) of its range, so a score that steps
/// at the sensor's 20 Hz (or jumps from -1 to 1) changes the sound without a click.
///
/// Reward: once the score has stayed above the threshold for <see cref="HoldSeconds"/> without a break,
/// a chime (rain) or a bird call (wind) sounds, at the first sample at which both that hold and at
/// least the reward spacing since the last reward have passed; the hold then counts afresh.
///
/// Samples that pause leave the bed on its last score. When none has come for <see cref="LostAfter"/> s
/// (since the last one, or since the start) the signal is lost: the bed fades (over about <see cref="FadeSeconds"/> s) to a quiet hum, and a soft
/// falling two-note cue says so; the next score brings the bed back the same smooth way.
/// </summary>
public sealed class Soundscape
{
    public const double RampSeconds = 0.3;
    public const double FadeSeconds = 1.5;
    public const double HoldSeconds = 4;
    public const double LostAfter = 3;
    public const float HumLevel = 0.05f;
    const double CueSeconds = 0.7;
    const double ChimeSeconds = 2.5, BirdSeconds = 0.6;

    public SoundscapeKind Kind { get; }
    public int SampleRate { get; }
    /// <summary>Linear volume of everything it plays, 0..1.</summary>
    public float Volume { get; set; }
    /// <summary>The score the reward waits for (above it), -1..1.</summary>
    public double Threshold { get; set; }
    /// <summary>Seconds at least from one reward to the next.</summary>
    public double RewardSpacing { get; set; }

    /// <summary>Seconds rendered.</summary>
    public double Time => sample / (double)SampleRate;
    public bool Lost => lost;
    /// <summary>True once <see cref="FadeOut"/> has brought everything down to silence.</summary>
    public bool Silent => ending && presence < 1e-4 && double.IsNaN(rewardAt) && double.IsNaN(cueAt);
    /// <summary>The calm value the bed is at now (0 at score -1, 1 at +1).</summary>
    public double Calm => calm;
    /// <summary>When each reward began, in seconds of <see cref="Time"/>.</summary>
    public IReadOnlyList<double> Rewards => rewards;
    /// <summary>When each lost-signal cue began.</summary>
    public IReadOnlyList<double> LostCues => cues;

    long sample;
    double calm, calmTarget = 0.5, presence = 1;
    readonly double ramp, fade;
    double lastScoreAt, aboveSince = double.NaN, lastReward = double.NegativeInfinity;
    bool lost, ending;
    readonly List<double> rewards = new(), cues = new();
    double rewardAt = double.NaN, cueAt = double.NaN;
    uint noise;
    double low1, low2, crackle, drone, swell;

    public Soundscape(SoundscapeKind kind, int sampleRate, float volume = 0.8f, double threshold = 0.5, double rewardSpacing = 20, uint seed = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        Kind = kind;
        SampleRate = sampleRate;
        Volume = volume;
        Threshold = threshold;
        RewardSpacing = rewardSpacing;
        noise = seed == 0 ? 1 : seed;
        ramp = 1 - Math.Exp(-1 / (RampSeconds * sampleRate));
        fade = 1 - Math.Exp(-1 / (FadeSeconds / 3 * sampleRate));
        calm = calmTarget;
    }

    /// <summary>
    /// A new sample's progress score, taken at the current render position. Scores outside -1..1 are
    /// held at the edge; a score that is not a number (or the feedback's alert of 99) is no score, but
    /// it still shows the sensor is there.
    /// </summary>
    public void SetScore(double score)
    {
        double now = Time;
        lastScoreAt = now;
        if (double.IsNaN(score) || score >= 99) return;
        score = Math.Clamp(score, -1, 1);
        calmTarget = (score + 1) / 2;
        if (score > Threshold)
        {
            if (double.IsNaN(aboveSince)) aboveSince = now;
        }
        else aboveSince = double.NaN;
    }

    /// <summary>Renders interleaved stereo frames into <paramref name="stereo"/> (its length even), advancing the time.</summary>
    public void Render(Span<float> stereo)
    {
        double rate = SampleRate;
        for (int f = 0; f + 1 < stereo.Length; f += 2, sample++)
        {
            double t = sample / rate;
            Rules(t);
            calm += (calmTarget - calm) * ramp;
            presence += ((lost || ending ? 0 : 1) - presence) * fade;

            // The bed: noise through a one-pole low-pass whose cutoff rises with the calm.
            double cutoff = 250 * Math.Pow(2, 3 * calm);
            double a = 1 - Math.Exp(-2 * Math.PI * cutoff / rate);
            double white = NextNoise();
            low1 += (white - low1) * a;
            // A one-pole low-pass keeps a / (2 - a) of white noise's power: scaled back, brightness
            // changes the colour of the bed and the gain alone its loudness.
            double level = 0.35 * Math.Sqrt((2 - a) / a);
            double bed;
            if (Kind == SoundscapeKind.Rain)
            {
                // Drops: sparse clicks, softened by the same filter, more of them the rougher it is.
                if (NextUnit() < (0.0004 + 0.004 * (1 - calm)) * 44100 / rate) crackle += NextNoise() * 1.5;
                crackle *= 0.995;
                low2 += (crackle - low2) * a;
                bed = level * 0.9 * low1 + 0.35 * low2;
            }
            else
            {
                // Wind: a slow swell, and the band between two low-passes gives its whistle.
                swell = 0.75 + 0.25 * Math.Sin(2 * Math.PI * 0.13 * t);
                low2 += (low1 - low2) * (a * 0.25);
                bed = level * (1.6 * (low1 - low2) + 0.6 * low2) * swell;
            }
            double flutter = 1 - 0.7 * (1 - calm) * (0.5 + 0.5 * Math.Sin(2 * Math.PI * 9 * t));
            drone = 0.10 * Math.Sin(2 * Math.PI * 110 * t) + 0.07 * Math.Sin(2 * Math.PI * 165 * t)
                + 0.05 * calm * Math.Sin(2 * Math.PI * 440 * t);
            double gain = Volume * (0.6 + 0.4 * calm);
            double value = gain * presence * (bed * flutter + drone);
            if (!ending) value += Volume * HumLevel * (1 - presence) * Math.Sin(2 * Math.PI * 98 * t);
            value += Volume * Reward(t) + Volume * Cue(t);
            float v = (float)Math.Clamp(value, -1, 1);
            stereo[f] = v;
            stereo[f + 1] = v;
        }
    }

    /// <summary>The end of a session: everything fades out the way a lost signal's bed does, with no hum and no cue.</summary>
    public void FadeOut()
    {
        if (ending) return;
        ending = true;
    }

    /// <summary>Renders <paramref name="seconds"/> into a new buffer (for tests, the sounds command and the figures).</summary>
    public float[] Render(double seconds)
    {
        var buffer = new float[2 * (int)Math.Round(seconds * SampleRate)];
        Render(buffer);
        return buffer;
    }

    void Rules(double t)
    {
        if (ending) return;
        if (!lost && t - lastScoreAt >= LostAfter)
        {
            lost = true;
            aboveSince = double.NaN;
            cueAt = t;
            cues.Add(t);
        }
        else if (lost && t - lastScoreAt < LostAfter) lost = false;
        if (!lost && !double.IsNaN(aboveSince) && t - aboveSince >= HoldSeconds && t - lastReward >= RewardSpacing)
        {
            lastReward = t;
            aboveSince = t;
            rewardAt = t;
            rewards.Add(t);
        }
    }

    /// <summary>The reward's sound at time t: a struck chime (rain) or three rising chirps (wind), soft at both ends.</summary>
    double Reward(double t)
    {
        if (double.IsNaN(rewardAt)) return 0;
        double u = t - rewardAt;
        if (u >= Math.Max(ChimeSeconds, BirdSeconds)) rewardAt = double.NaN;
        if (Kind == SoundscapeKind.Rain)
        {
            if (u >= ChimeSeconds) return 0;
            double env = Math.Min(1, u / 0.006) * Math.Exp(-u * 2.2) * (1 - u / ChimeSeconds);
            return 0.22 * env * (Math.Sin(2 * Math.PI * 880 * u) + 0.5 * Math.Sin(2 * Math.PI * 2428.8 * u) + 0.25 * Math.Sin(2 * Math.PI * 4752 * u));
        }
        if (u >= BirdSeconds) return 0;
        double within = u % 0.2;
        if (within >= 0.12) return 0;
        double hann = 0.5 - 0.5 * Math.Cos(2 * Math.PI * within / 0.12);
        // A chirp gliding from 2.4 to 3.6 kHz: the phase is the integral of the frequency.
        double phase = 2 * Math.PI * (2400 * within + 0.5 * (1200 / 0.12) * within * within);
        return 0.2 * hann * Math.Sin(phase);
    }

    /// <summary>The lost-signal cue: two soft falling notes (660 Hz, then 440 Hz), each in a smooth window.</summary>
    double Cue(double t)
    {
        if (double.IsNaN(cueAt)) return 0;
        double u = t - cueAt;
        if (u >= CueSeconds)
        {
            cueAt = double.NaN;
            return 0;
        }
        double half = CueSeconds / 2;
        double within = u % half;
        double hann = 0.5 - 0.5 * Math.Cos(2 * Math.PI * within / half);
        return 0.12 * hann * Math.Sin(2 * Math.PI * (u < half ? 660 : 440) * within);
    }

    double NextNoise() => NextUnit() * 2 - 1;

    // xorshift32: the same noise on every run, no allocation.
    double NextUnit()
    {
        noise ^= noise << 13;
        noise ^= noise >> 17;
        noise ^= noise << 5;
        return noise / 4294967296.0;
    }
}
