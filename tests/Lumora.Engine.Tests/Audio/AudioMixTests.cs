/*
 * Checks what the audio system mixes by giving the engine host a fake output device that stores
 * each submitted sample. Host loads an empty scene, tests add sources or a generator to it, and
 * each RunFrame makes the device take one buffer of interleaved stereo. Expected levels are worked
 * out by hand from clip value, source volume, group gain and master volume. The host must be shut
 * down by the test, through Disposer or directly.
 */
using Lumora.Engine;

namespace Lumora.Engine.Tests.Audio;

[Collection(AloneCollection.Name)]
public class AudioMixTests
{
    /// <summary>A device that takes a fixed number of frames each frame and keeps what it got.</summary>
    sealed class CaptureOutput(int rate, int framesPerUpdate) : IAudioOutput
    {
        /// <summary>
        /// Set by Submit and cleared by the next read of FramesWanted, which then answers 0.
        /// </summary>
        bool taken;
        public List<float> Samples = new();
        public bool Fail;
        public int SampleRate => rate;
        /// <summary>
        /// Reading this changes state. A mixer that asks until nothing more is wanted sees, for
        /// example, 100, submits, then sees 0 and stops; the next update sees 100 again. Without
        /// the 0 such a loop would not end.
        /// </summary>
        public int FramesWanted
        {
            get
            {
                if (Fail) throw new IOException("device lost");
                if (taken) { taken = false; return 0; }
                return framesPerUpdate;
            }
        }
        /// <summary>
        /// Copies the samples out, since a span cannot be stored and its buffer may be filled again
        /// for the next call.
        /// </summary>
        public void Submit(ReadOnlySpan<float> s) { taken = true; foreach (var x in s) Samples.Add(x); }
        public bool Closed;
        public void Close() => Closed = true;
        /// <summary>
        /// Left samples have even indexes and right ones odd. "skip" counts frames of one channel,
        /// not single samples.
        /// </summary>
        public float[] Left(int skip = 0) => Samples.Where((_, i) => i % 2 == 0).Skip(skip).ToArray();
        public float[] Right(int skip = 0) => Samples.Where((_, i) => i % 2 == 1).Skip(skip).ToArray();
    }

    /// <summary>
    /// The scene variable is filled by the registered builder, so it may be read only after
    /// LoadScene.
    /// </summary>
    static EngineHost Host(IAudioOutput output, out Scene scene)
    {
        Scene s = null!;
        var host = new EngineHost(new SceneRegistry().Add("A", x => s = x), new Platform { AudioOutput = output });
        host.LoadScene("A");
        scene = s;
        return host;
    }

    /// <summary>
    /// A mono clip of one value: the level it adds does not depend on the play position. By default
    /// 4000 frames at 8 kHz, half a second.
    /// </summary>
    static AudioClip Const(float v, int frames = 4000, int rate = 8000) => new("k", rate, 1, Enumerable.Repeat(v, frames).ToArray());

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(6.0206f, 2f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]   // 20 log10(0): silence
    [InlineData(-200f, 0f)]
    public void Decibels_to_gain(float dB, float gain)
    {
        // Gain is 10^(dB / 20), so -6.0206 dB gives 0.5. At -80 dB that formula would give 0.0001,
        // which still differs from 0 at four decimals: the bottom of the scale has to be real
        // silence.
        Assert.Equal(gain, Decibels.ToGain(dB), 4);
        var mixer = new AudioMixer();
        var g = mixer.AddGroup("Music");
        mixer.ExposeVolume("MusicVolume", g);
        Assert.True(mixer.SetFloat("MusicVolume", dB));
        Assert.Equal(gain, g.EffectiveGain, 4);
    }

    [Fact]
    public void Exposed_parameters_are_found_by_exact_name_and_chain_through_parents()
    {
        var mixer = new AudioMixer("Game");
        var music = mixer.AddGroup("Music");
        var rain = mixer.AddGroup("Rain", music);
        mixer.ExposeVolume("MusicVolume", music).ExposeVolume("RainVolume", rain);

        Assert.False(mixer.SetFloat("musicvolume", -6f));
        Assert.False(mixer.SetFloat("MusicVolume", float.NaN));   // a bad level changes nothing
        Assert.True(mixer.SetFloat("MusicVolume", -6.0206f));
        Assert.True(mixer.SetFloat("RainVolume", 100f));           // held at +20 dB
        Assert.Equal(20f, mixer.GetFloat("RainVolume"));
        Assert.Null(mixer.GetFloat("Nope"));
        // Music at -6.0206 dB gives 0.5 and Rain, held at +20 dB, gives 10; a child's gain is
        // multiplied by its parent's, so 5.
        Assert.Equal(0.5f * 10f, rain.EffectiveGain, 3);
        // A parameter name can be used once, even when the second use is for another group.
        Assert.Throws<ArgumentException>(() => mixer.ExposeVolume("RainVolume", music));
    }

    [Fact]
    public void Playing_sources_mix_with_their_group_gains_into_stereo()
    {
        var output = new CaptureOutput(8000, 100);
        using var _ = new Disposer(Host(output, out var scene));
        var mixer = new AudioMixer();
        var quiet = mixer.AddGroup("Quiet");
        mixer.ExposeVolume("Q", quiet);
        mixer.SetFloat("Q", -6.0206f);

        var a = scene.CreateObject("A").AddComponent<AudioSource>();
        a.Clip = Const(0.4f);
        a.OutputGroup = quiet;
        var b = scene.CreateObject("B").AddComponent<AudioSource>();
        // Interleaved stereo with opposite signs, so left and right must come out different and
        // swapped channels would show.
        b.Clip = new AudioClip("st", 8000, 2, Enumerable.Range(0, 8000).Select(i => i % 2 == 0 ? 0.1f : -0.1f).ToArray());
        b.Volume = 0.5f;
        var paused = scene.CreateObject("P").AddComponent<AudioSource>();
        paused.Clip = Const(0.9f);
        // The third source is paused before any frame is mixed; its 0.9 would stand out in both
        // channels.
        a.Play(); b.Play(); paused.Play(); paused.Pause();

        scene.Host.RunFrame(0.0125f);
        Assert.Equal(200, output.Samples.Count);
        // The quiet group halves 0.4 to 0.2, and volume 0.5 halves 0.1 to 0.05, which is added on
        // the left and subtracted on the right.
        Assert.All(output.Left(), l => Assert.Equal(0.2f + 0.05f, l, 4));
        Assert.All(output.Right(), r => Assert.Equal(0.2f - 0.05f, r, 4));

        // Muted or at -80 dB a source still runs its clock but adds nothing.
        a.Mute = true;
        mixer.SetFloat("Q", -80f);
        b.Stop();
        scene.Host.RunFrame(0.0125f);
        scene.Host.RunFrame(0.0125f);
        // Three buffers of 100 frames are stored by now, so skipping 200 looks at the last one.
        Assert.All(output.Left(200), l => Assert.Equal(0f, l, 4));
        Assert.True(a.IsPlaying);
    }

    [Fact]
    public void The_mix_converts_the_clip_rate_to_the_device_rate()
    {
        // A 500 Hz sine at 8 kHz played to a 16 kHz device keeps its pitch: 1000 zero crossings a second.
        var output = new CaptureOutput(16000, 16000);
        using var _ = new Disposer(Host(output, out var scene));
        // The half-sample shift keeps the clip's samples off exact zero, where Math.Sign would
        // return 0 and one crossing could count as two.
        var sine = new AudioClip("s", 8000, 1, Enumerable.Range(0, 8000).Select(i => MathF.Sin(2 * MathF.PI * 500 * (i + 0.5f) / 8000)).ToArray());
        var src = scene.CreateObject("S").AddComponent<AudioSource>();
        src.Clip = sine;
        src.Play();
        // The device asks for 16000 frames, a full second, though the frame lasts 0.01 s: the
        // length of the mix follows the device.
        scene.Host.RunFrame(0.01f);
        var left = output.Left();
        Assert.Equal(16000, left.Length);
        int crossings = 0;
        for (int i = 1; i < left.Length; i++) if (Math.Sign(left[i]) != Math.Sign(left[i - 1])) crossings++;
        Assert.InRange(crossings, 996, 1001);
    }

    [Fact]
    public void Steady_frames_allocate_nothing_and_a_failing_device_turns_sound_off()
    {
        long Play()
        {
            var output = new CaptureOutput(8000, 64);
            var host = Host(output, out var scene);
            var music = scene.CreateObject("M").AddComponent<AudioSource>();
            // 800 frames last 0.1 s, so this source loops several times within the measured 0.8 s.
            music.Clip = Const(0.1f, 800);
            music.Loop = true;
            music.Play();
            var sfx = scene.CreateObject("F").AddComponent<AudioSource>();
            // One second outlasts the 110 updates of 0.008 s, 0.88 s, so this clip and the
            // one-shot sound through the whole measurement.
            sfx.Clip = Const(0.1f, 8000);
            sfx.Play();
            sfx.PlayOneShot(Const(0.2f, 8000));
            for (int i = 0; i < 10; i++) host.RunFrame(0.008f);
            // Room for all samples up front; otherwise growth of the test's own list would be
            // counted as the mixer's.
            output.Samples.Capacity = 1 << 20;

            long bytes = Allocated.During(() => { for (int i = 0; i < 100; i++) host.Audio.Update(0.008f); });

            using var log = Log.Capture();
            output.Fail = true;
            // Two frames with a failing device but one message: the output is dropped at the first
            // failure and not asked again.
            host.RunFrame(0.008f);
            host.RunFrame(0.008f);
            Assert.Equal(1, log.Count(m => m.Contains("Audio output failed")));
            Assert.Null(host.Audio.Output);
            Assert.True(music.IsPlaying);   // the clocks go on without a device
            host.Shutdown();
            Assert.False(music.IsPlaying);
            Assert.True(output.Closed);
            return bytes;
        }
        Assert.Equal(0, Allocated.InEachPlay(Play));
    }

    /// <summary>
    /// Lets a using declaration shut the host down even when an assertion throws.
    /// </summary>
    sealed class Disposer(EngineHost host) : IDisposable
    {
        public void Dispose() => host.Shutdown();
    }

    /// <summary>A generator that writes the index of each frame it is asked for, so the mix shows what it asked and when.</summary>
    sealed class Ramp : IAudioGenerator
    {
        /// <summary>
        /// Frames runs on across calls, so a buffer that was skipped or rendered twice would show
        /// as a jump in the ramp.
        /// </summary>
        public int Frames, Rate;
        public void Render(Span<float> stereo, int sampleRate)
        {
            Rate = sampleRate;
            for (int f = 0; f + 1 < stereo.Length; f += 2, Frames++) stereo[f] = stereo[f + 1] = Frames * 0.001f;
        }
    }

    [Fact]
    public void A_generator_is_mixed_with_every_buffer_at_the_master_volume_until_it_is_removed()
    {
        var output = new CaptureOutput(8000, 100);
        var host = Host(output, out _);
        var ramp = new Ramp();
        host.Audio.MasterVolume = 0.5f;
        host.Audio.AddGenerator(ramp);
        host.Audio.AddGenerator(ramp);
        host.RunFrame(0.0125f);
        host.RunFrame(0.0125f);
        // Two buffers of 100 frames, each frame once (added twice, played once), halved by the master volume.
        Assert.Equal((200, 8000), (ramp.Frames, ramp.Rate));
        // Frame i is written as i x 0.001 and halved by the master volume, so the second buffer
        // must go on from 100 where the first ended.
        Assert.Equal(Enumerable.Range(0, 200).Select(i => i * 0.0005f), output.Left(), new FloatNear(1e-6f));
        host.Audio.RemoveGenerator(ramp);
        host.RunFrame(0.0125f);
        Assert.Equal(200, ramp.Frames);
        Assert.All(output.Left(200), v => Assert.Equal(0f, v));
    }

    sealed class FloatNear(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => Math.Abs(a - b) <= tolerance;
        /// <summary>
        /// Closeness within a tolerance does not carry over from pair to pair, so only one shared
        /// hash code fits with Equals.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }
}
