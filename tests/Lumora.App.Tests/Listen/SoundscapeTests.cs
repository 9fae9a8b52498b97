using Listen;

namespace Lumora.App.Tests.Listen;

/// <summary>
/// The soundscape's samples, read back and measured with plain estimators: loudness as the RMS,
/// brightness as the RMS of the sample-to-sample difference over the RMS (for a sine of f Hz this is
/// 2 sin(pi f / rate): it grows with the frequency), roughness as the spread of 20 ms loudness frames.
/// </summary>
public sealed class SoundscapeTests
{
    const int Rate = 44100;

    /// <summary>The left channel of <paramref name="seconds"/> rendered at a steady score, after the ramps have settled.</summary>
    static float[] Steady(SoundscapeKind kind, double score, double seconds = 2)
    {
        var s = new Soundscape(kind, Rate);
        for (int i = 0; i < 40; i++)
        {
            s.SetScore(score);
            s.Render(0.05);
        }
        return Left(s.Render(seconds));
    }

    static float[] Left(float[] stereo) => Enumerable.Range(0, stereo.Length / 2).Select(i => stereo[2 * i]).ToArray();

    static double Rms(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (var v in x) sum += (double)v * v;
        return Math.Sqrt(sum / x.Length);
    }

    static double Brightness(float[] x)
    {
        double d = 0;
        for (int i = 1; i < x.Length; i++) d += Math.Pow(x[i] - x[i - 1], 2);
        return Math.Sqrt(d / (x.Length - 1)) / Rms(x);
    }

    static double Roughness(float[] x)
    {
        int frame = Rate / 50;
        var levels = Enumerable.Range(0, x.Length / frame).Select(i => Rms(x.AsSpan(i * frame, frame))).ToArray();
        double mean = levels.Average();
        return Math.Sqrt(levels.Select(l => (l - mean) * (l - mean)).Average()) / mean;
    }

    static double LargestStep(float[] x, int from = 1, int to = int.MaxValue)
    {
        double most = 0;
        for (int i = Math.Max(1, from); i < Math.Min(x.Length, to); i++) most = Math.Max(most, Math.Abs(x[i] - x[i - 1]));
        return most;
    }

    [Theory]
    [InlineData(SoundscapeKind.Rain)]
    [InlineData(SoundscapeKind.Wind)]
    public void A_higher_score_sounds_louder_brighter_and_smoother(SoundscapeKind kind)
    {
        var low = Steady(kind, -1);
        var mid = Steady(kind, 0);
        var high = Steady(kind, 1);
        string figures = $"rms {Rms(low):0.000} {Rms(mid):0.000} {Rms(high):0.000}, bright {Brightness(low):0.000} {Brightness(mid):0.000} {Brightness(high):0.000}, rough {Roughness(low):0.000} {Roughness(mid):0.000} {Roughness(high):0.000}";
        Assert.True(Rms(low) < Rms(mid) && Rms(mid) < Rms(high), figures);
        Assert.True(Brightness(low) < Brightness(mid) && Brightness(mid) < Brightness(high), figures);
        Assert.True(Roughness(low) > Roughness(mid) && Roughness(mid) > Roughness(high), figures);
        // The bed's gain runs from 0.6 to 1.0 of the volume: the top is fuller, not a jump.
        Assert.InRange(Rms(high) / Rms(low), 1.3, 2.5);
    }

    [Theory]
    [InlineData(SoundscapeKind.Rain)]
    [InlineData(SoundscapeKind.Wind)]
    public void A_sudden_change_of_score_adds_no_step_larger_than_the_steady_sound_has(SoundscapeKind kind)
    {
        // The score jumps from -1 to 1 and back, and steps at the sensor's 20 Hz in between.
        var s = new Soundscape(kind, Rate);
        s.SetScore(-1);
        var settled = Left(s.Render(3));
        s.SetScore(1);
        var up = Left(s.Render(2));
        var steps = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            s.SetScore(i % 2 == 0 ? 1 : -1);
            steps.AddRange(Left(s.Render(0.05)));
        }
        s.SetScore(1);
        var high = Left(s.Render(3));

        // Steady at +1, the brightest the bed gets: its largest step is the bound.
        double bound = LargestStep(high, Rate);
        Assert.True(LargestStep(up, 1, Rate / 2) <= bound, $"{LargestStep(up, 1, Rate / 2):0.0000} after the jump, {bound:0.0000} steady");
        Assert.True(LargestStep(steps.ToArray()) <= bound, $"{LargestStep(steps.ToArray()):0.0000} while stepping, {bound:0.0000} steady");
        // The first sample after the jump moves no more than the settled sound did.
        Assert.True(Math.Abs(up[0] - settled[^1]) <= LargestStep(settled), "a click at the jump");
        // The ramp: from the settled bottom, one sample after the jump the calm value has moved at
        // most 1 / (0.3 s x rate) of its range.
        var ramp = new Soundscape(kind, Rate);
        ramp.SetScore(-1);
        ramp.Render(5);
        double from = ramp.Calm;
        ramp.SetScore(1);
        ramp.Render(new float[2]);
        Assert.InRange(ramp.Calm - from, 0, 1 / (0.3 * Rate));
    }

    [Fact]
    public void A_reward_comes_when_the_score_has_held_above_the_threshold_for_four_seconds_and_not_before_the_spacing()
    {
        var s = new Soundscape(SoundscapeKind.Rain, Rate, threshold: 0.5, rewardSpacing: 6);
        void Feed(double score, double seconds)
        {
            for (int i = 0; i < (int)Math.Round(seconds / 0.05); i++)
            {
                s.SetScore(score);
                s.Render(0.05);
            }
        }
        // Above from 1 s to 4 s only: 3 s held, no reward. At 0.5 exactly is not above.
        Feed(0, 1);
        Feed(0.8, 3);
        Feed(0.5, 1);
        Assert.Empty(s.Rewards);
        // Above again from 5 s: the reward at 9 s; held on, the next one waits for the spacing (15 s,
        // not 13 s), and the hold counts afresh from each reward.
        Feed(0.9, 16);
        Assert.Equal([9.0, 15.0], s.Rewards.Select(t => Math.Round(t, 3)));
        // A drop at 21 s resets the hold: above again from 21.05 s, the reward at 25.05 s.
        Feed(0.2, 0.05);
        Feed(0.9, 5.95);
        Assert.Equal([9.0, 15.0, 25.05], s.Rewards.Select(t => Math.Round(t, 3)));
    }

    [Fact]
    public void Paused_samples_leave_the_bed_playing_and_a_lost_signal_fades_to_a_hum_with_one_cue()
    {
        var s = new Soundscape(SoundscapeKind.Rain, Rate);
        s.SetScore(0.4);
        var before = Left(s.Render(1));
        // No sample for two seconds: the bed plays on as it was.
        var paused = Left(s.Render(2));
        Assert.InRange(Rms(paused) / Rms(before), 0.8, 1.25);
        Assert.False(s.Lost);
        Assert.Empty(s.LostCues);

        // The last sample came at 0 s: at 3 s the signal is lost, with one cue, and the bed fades.
        var fading = Left(s.Render(1));
        var hum = Left(s.Render(5));
        Assert.True(s.Lost);
        Assert.Equal([3.0], s.LostCues.Select(t => Math.Round(t, 3)));
        // The hum: a 98 Hz sine of 0.05 x volume 0.8, RMS 0.04 / sqrt 2 = 0.028; the cue has ended.
        Assert.InRange(Rms(hum.AsSpan(hum.Length / 2)), 0.024, 0.032);
        // No abrupt stop: the loudness falls over the fade, never from one 20 ms frame to the next by half.
        var all = fading.Concat(hum).ToArray();
        int frame = Rate / 50;
        for (int i = 1; i < all.Length / frame; i++)
            Assert.True(Rms(all.AsSpan(i * frame, frame)) > 0.5 * Rms(all.AsSpan((i - 1) * frame, frame)), $"frame {i}");

        // Samples again bring the bed back, without another cue.
        for (int i = 0; i < 60; i++)
        {
            s.SetScore(0.4);
            s.Render(0.05);
        }
        s.SetScore(0.4);
        var back = Left(s.Render(1));
        Assert.False(s.Lost);
        Assert.InRange(Rms(back) / Rms(before), 0.8, 1.25);
        Assert.Single(s.LostCues);
    }

    [Fact]
    public void With_no_sample_at_all_the_signal_is_lost_after_three_seconds_and_a_fade_out_ends_in_silence_without_a_click()
    {
        var never = new Soundscape(SoundscapeKind.Rain, Rate);
        never.Render(4);
        Assert.True(never.Lost);
        Assert.Equal([3.0], never.LostCues.Select(t => Math.Round(t, 3)));

        var s = new Soundscape(SoundscapeKind.Rain, Rate);
        for (int i = 0; i < 40; i++)
        {
            s.SetScore(1);
            s.Render(0.05);
        }
        var playing = Left(s.Render(0.5));
        s.FadeOut();
        var fading = Left(s.Render(6));
        Assert.True(s.Silent);
        // Down smoothly: no 20 ms frame below half the one before until it is all but silent, and no step
        // larger than the steady sound's.
        int frame = Rate / 50;
        for (int i = 1; i < fading.Length / frame && Rms(fading.AsSpan(i * frame, frame)) > 1e-3; i++)
            Assert.True(Rms(fading.AsSpan(i * frame, frame)) > 0.5 * Rms(fading.AsSpan((i - 1) * frame, frame)), $"frame {i}");
        Assert.True(LargestStep(fading) <= LargestStep(playing) * 1.05);
        Assert.InRange(Rms(fading.AsSpan(fading.Length - frame)), 0, 1e-4);
    }

    [Fact]
    public void The_sounds_command_writes_three_seconds_of_each_soundscape_at_a_low_middle_and_high_score()
    {
        var dir = Path.Combine(Path.GetTempPath(), "lumora-scapes-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            var output = new StringWriter();
            SoundscapeFigures.Write(dir, output);
            foreach (var kind in new[] { "Rain", "Wind" })
            {
                var clips = new[] { "low", "middle", "high" }.Select(n => Lumora.Engine.WavReader.Read(Path.Combine(dir, $"Soundscape_{kind}_{n}.wav"))).ToArray();
                Assert.All(clips, c => Assert.Equal((44100, 2, 3 * 44100), (c.SampleRate, c.Channels, c.Frames)));
                Assert.True(clips[0].Rms() < clips[1].Rms() && clips[1].Rms() < clips[2].Rms(), kind);
                Assert.Contains(output.ToString().Split('\n'), l => l.StartsWith(kind + " ") && l.Contains("largest sample step after a jump"));
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
