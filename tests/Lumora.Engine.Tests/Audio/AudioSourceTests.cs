/*
 * Checks how an audio source keeps time when a headless host advances it by frames of a set
 * length. Scene, or the last test itself, builds a host with one object that carries the source,
 * and the playback tests then call the source and count frames. At 0.01 seconds a frame, a clip of
 * one second lasts exactly 100 frames, so the tests can name the frame in which playback ends. The
 * results checked are the source's clock and whether it counts as playing.
 */
using Lumora.Engine;
using Lumora.Engine.Tests.Core;

namespace Lumora.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// The sample count is the length times the rate, rounded, so 0.25 seconds at the default rate
    /// gives 250 samples.
    /// </summary>
    static AudioClip Constant(float seconds, int rate = 1000, float value = 0.5f, string name = "c")
        => new(name, rate, 1, Enumerable.Repeat(value, (int)Math.Round(seconds * rate)).ToArray());

    static (HeadlessHost Host, AudioSource Source) Scene(AudioClip clip, float frameTime = 0.01f)
    {
        AudioSource src = null!;
        var host = TestScenes.Host(s =>
        {
            src = s.CreateObject("Speaker").AddComponent<AudioSource>();
            src.Clip = clip;
        }, frameTime);
        // One frame runs before the source is handed over, so a test's first Play comes after the
        // scene's start frame. The caller owns the host and has to dispose it.
        host.RunFrame();
        return (host, src);
    }

    [Theory]
    [InlineData(1000, 1, 1500, 1.5)]
    [InlineData(22050, 1, 11025, 0.5)]
    [InlineData(44100, 2, 88200, 1.0)]   // stereo: samples are split between channels
    public void Clip_length_is_frames_over_rate(int rate, int channels, int samples, double seconds)
    {
        var clip = new AudioClip("x", rate, channels, new float[samples]);
        Assert.Equal(seconds, clip.LengthExact, 9);
        Assert.Equal(samples / channels, clip.Frames);
    }

    [Fact]
    public void Pause_freezes_the_clock_and_resume_continues_it()
    {
        var (host, src) = Scene(Constant(1f));
        using var _ = host;
        src.Play();
        host.RunFrames(40);
        Assert.True(src.IsPlaying);
        Assert.Equal(0.40f, src.Time, 3);

        src.Pause();
        host.RunFrames(200);  // far past the clip's length
        Assert.False(src.IsPlaying);
        Assert.True(src.IsPaused);
        Assert.Equal(0.40f, src.Time, 3);

        src.UnPause();
        // The clock stood at 0.40, so 59 frames bring it to 0.99 and the clip still plays. The
        // next frame reaches 1.00 and ends it, which shows that the 200 paused frames counted for
        // nothing.
        host.RunFrames(59);
        Assert.True(src.IsPlaying);
        Assert.Equal(0.99f, src.Time, 3);
        host.RunFrame();
        Assert.False(src.IsPlaying);
        Assert.Equal(0, host.Engine.Audio.ActiveSources);
    }

    [Fact]
    public void Play_restarts_a_playing_clip_and_resumes_a_paused_one()
    {
        var (host, src) = Scene(Constant(1f));
        using var _ = host;
        src.Play();
        host.RunFrames(30);
        // Play on a running source sets the clock back at once, before another frame runs. After
        // the pause below, the same call keeps the 0.20 seconds already played.
        src.Play();
        Assert.Equal(0f, src.Time);
        host.RunFrames(20);
        src.Pause();
        src.Play();
        Assert.True(src.IsPlaying);
        Assert.Equal(0.20f, src.Time, 3);
    }

    [Theory]
    [InlineData(1f, 100)]
    [InlineData(2f, 50)]     // the clock runs with the pitch
    [InlineData(0.5f, 200)]
    public void A_clip_that_does_not_loop_stops_after_its_length(float pitch, int frames)
    {
        var (host, src) = Scene(Constant(1f));
        using var _ = host;
        src.Pitch = pitch;
        src.Play();
        // The clock moves by frame time times pitch: at pitch 2 it gains 0.02 a frame and needs 50
        // frames for one second. Stopping one frame short pins the end to a single frame.
        host.RunFrames(frames - 1);
        Assert.True(src.IsPlaying);
        host.RunFrame();
        Assert.False(src.IsPlaying);
        Assert.Equal(0f, src.Time);
    }

    [Fact]
    public void A_looping_clip_wraps_until_stopped()
    {
        var (host, src) = Scene(Constant(0.5f));
        using var _ = host;
        src.Loop = true;
        src.Play();
        // 230 frames are 2.30 seconds: four full rounds of 0.5 seconds, and 0.30 into the fifth.
        host.RunFrames(230);
        Assert.True(src.IsPlaying);
        Assert.Equal(0.30f, src.Time, 3);
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(0f, src.Time);
    }

    [Fact]
    public void A_one_shot_plays_beside_the_clip_for_its_own_length()
    {
        var (host, src) = Scene(Constant(1f));
        using var _ = host;
        // Play was not called, so it is the one-shot alone that makes the source count as playing,
        // for 25 frames.
        src.PlayOneShot(Constant(0.25f), 0.5f);
        Assert.True(src.IsPlaying);
        host.RunFrames(25);
        Assert.False(src.IsPlaying);

        src.Play();
        src.PlayOneShot(Constant(0.25f));
        host.RunFrames(50);
        Assert.True(src.IsPlaying);          // the clip plays on after the one-shot ended
        Assert.Equal(0.5f, src.Time, 3);

        // A one-shot sounds while the clip is held by a pause; the clip stays where it was.
        src.Pause();
        src.PlayOneShot(Constant(0.25f));
        host.RunFrames(10);
        Assert.True(src.IsPlaying);
        Assert.True(src.IsPaused);
        // Together with the 10 frames above, this makes the one-shot's 25. Only the paused clip is
        // left then, and a paused clip does not count as playing.
        host.RunFrames(15);
        Assert.False(src.IsPlaying);
        Assert.Equal(0.5f, src.Time, 3);
        src.UnPause();
        Assert.True(src.IsPlaying);

        src.PlayOneShot(Constant(0.25f));
        src.Stop();                          // stop ends one-shots too
        Assert.False(src.IsPlaying);
        Assert.Equal(0, host.Engine.Audio.ActiveSources);
    }

    [Fact]
    public void Play_on_start_and_deactivation_stop()
    {
        AudioSource src = null!;
        using var host = TestScenes.Host(s =>
        {
            src = s.CreateObject("Music").AddComponent<AudioSource>();
            src.Clip = Constant(2f);
            src.Loop = true;
            src.PlayOnStart = true;
        }, 0.01f);
        // PlayOnStart is set after the component is added, yet it takes effect, because the source
        // starts in this first frame.
        host.RunFrame();
        Assert.True(src.IsPlaying);
        src.GameObject.SetActive(false);
        Assert.False(src.IsPlaying);
        src.GameObject.SetActive(true);
        // No frame runs between the two SetActive calls, so reactivation itself starts the clip
        // again, from zero.
        Assert.True(src.IsPlaying);
        Assert.Equal(0f, src.Time);

        // Changing the clip stops the source; without a clip nothing plays.
        src.Clip = null;
        Assert.False(src.IsPlaying);
        // The capture has to be open before Play, or the warning would be missed.
        using var log = Log.Capture();
        src.Play();
        Assert.False(src.IsPlaying);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no clip"));
    }
}
