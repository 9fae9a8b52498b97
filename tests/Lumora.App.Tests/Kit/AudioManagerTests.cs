/*
 * Exercises AudioManager, which plays sounds by clip name, each through an AudioSource of its own,
 * and calls back when the clip's length has passed. Open builds a small scene with four sounds,
 * and RunSeconds then moves simulated time in fixed frames, so positions and callback times can be
 * checked closely without waiting. Callbacks follow game time and the manager's own life: a time
 * scale of 0 holds them back and switching the manager off drops them.
 */
using Global;
using Lumora.Engine;

namespace Lumora.App.Tests.Kit;

public class AudioManagerTests
{
    /// <summary>
    /// Silence in one channel at 1000 samples a second, so 0.5 s is 500 samples. Rounding keeps a
    /// product just under a whole number from losing a sample.
    /// </summary>
    static AudioClip Clip(string name, float seconds) => new(name, 1000, 1, new float[(int)MathF.Round(seconds * 1000)]);

    /// <summary>A "GameAudio" manager with a short effect, a non-stop one, a looping one and a duplicate name.</summary>
    static HeadlessHost Open(out AudioManager audio, out AudioMixer mixer, float frameTime = 0.05f)
    {
        // An out parameter cannot be used inside a lambda, so the scene's build step fills this
        // local instead. A later load runs the step again, but the caller's manager stays the
        // first one.
        AudioManager? made = null;
        var mix = new AudioMixer("Game");
        var music = mix.AddGroup("Theme");
        // Makes the group's volume reachable by name, which SetParameter needs.
        mix.ExposeVolume("Theme", music);
        var host = KitScene.Open(s => made = AudioManager.Add(s.CreateObject("GameAudio"),
            new Sound(Clip("FX_Good", 0.5f)),
            new Sound(Clip("FX_Tick3", 0.3f)) { nonStop = true },
            new Sound(Clip("Theme", 2f), music, loop: true),
            new Sound(Clip("FX_Good", 4f))), frameTime);
        audio = made!;
        mixer = mix;
        return host;
    }

    [Fact]
    public void Set_up_gives_every_sound_its_own_idle_source_named_by_its_clip()
    {
        using var host = Open(out var audio, out _);
        // One source for each sound, the one with the duplicate name included.
        Assert.Equal(4, audio.GameObject.GetComponents<AudioSource>().Length);
        Assert.All(audio.sounds, s => Assert.False(s.source!.IsPlaying));
        Assert.True(audio.FindSound("Theme")!.source!.Loop);
        Assert.Same(audio, audio.Instance);
        // Two clips with one asset name: only the first is ever found.
        Assert.Equal(0.5f, audio.FindSound("FX_Good")!.clip.Length);
    }

    [Fact]
    public void Replaying_a_playing_sound_restarts_it_and_each_call_gets_its_callback_after_the_clip_length()
    {
        using var host = Open(out var audio, out _);
        var times = new List<double>();
        audio.Play("FX_Good", () => times.Add(host.Time.SinceStart));
        double first = host.Time.SinceStart;
        host.RunSeconds(0.2);
        var source = audio.FindSound("FX_Good")!.source!;
        Assert.InRange(source.Time, 0.1f, 0.3f);
        // Playing again rewinds the source but does not cancel the first callback, so two are now
        // pending, each timed from its own call.
        audio.Play("FX_Good", () => times.Add(host.Time.SinceStart));
        double second = host.Time.SinceStart;
        Assert.Equal(0f, source.Time);

        // Stopped game time holds the callbacks back.
        host.Time.TimeScale = 0;
        // Four times the clip's length, so a callback that ran on real or unscaled time would show
        // up here.
        host.RunSeconds(2);
        Assert.Empty(times);
        host.Time.TimeScale = 1;
        host.RunSeconds(1);
        Assert.Equal(2, times.Count);
        // The 2 s of stopped time do not count: the call comes 0.5 s of game time after its Play,
        // which is ten frames of 0.05 s.
        Assert.Equal(first + 0.5, times[0], 6);
        Assert.Equal(second + 0.5, times[1], 6);
    }

    [Fact]
    public void A_non_stop_sound_that_plays_ignores_a_new_play_and_drops_its_callback()
    {
        using var host = Open(out var audio, out _);
        int calls = 0;
        audio.Play("FX_Tick3");
        host.RunSeconds(0.1);
        var source = audio.FindSound("FX_Tick3")!.source!;
        float position = source.Time;
        audio.Play("FX_Tick3", () => calls++);
        Assert.Equal(position, source.Time);
        // Longer than the 0.3 s clip, so this shows that the callback was dropped rather than
        // delayed, and it also lets the sound end for the next step.
        host.RunSeconds(1);
        Assert.Equal(0, calls);
        // Once it has ended, a play is honoured again.
        audio.Play("FX_Tick3", () => calls++);
        host.RunSeconds(0.5);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_missing_name_warns_once_and_never_calls_back()
    {
        using var host = Open(out var audio, out _);
        // The capture has to be open before Play, which is what logs the warning.
        using var log = Log.Capture();
        int calls = 0;
        audio.Play("FX_Nope", () => calls++);
        host.RunSeconds(1);
        Assert.Equal(0, calls);
        // Still one warning after a second of frames, so the name is not looked up again on each
        // of them.
        Assert.Equal(1, log.Count(m => m == "Sound: FX_Nope not found!"));
        Assert.Equal(LogLevel.Warning, log.Entries.Single(e => e.Message.Contains("FX_Nope")).Level);
    }

    [Fact]
    public void Pause_then_play_resumes_and_stop_starts_over()
    {
        using var host = Open(out var audio, out _);
        var source = audio.FindSound("Theme")!.source!;
        audio.Play("Theme");
        host.RunSeconds(0.5);
        audio.Pause("Theme");
        float at = source.Time;
        host.RunSeconds(0.5);
        Assert.False(source.IsPlaying);
        Assert.Equal(at, source.Time);
        audio.Play("Theme");
        Assert.True(source.IsPlaying);
        // Play after Pause goes on from the kept position. Only Stop, below, sends the next Play
        // back to 0.
        Assert.Equal(at, source.Time);
        audio.Stop("Theme");
        Assert.False(source.IsPlaying);
        audio.Play("Theme");
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void SetParameter_sets_the_decibel_level_on_the_sounds_mixer()
    {
        using var host = Open(out var audio, out var mixer);
        // Half the amplitude is 20 · log10(0.5), about -6.02 dB, and the mixer has to turn that
        // back into a gain of 0.5.
        audio.SetParameter("Theme", "Theme", 20f * MathF.Log10(0.5f));
        Assert.Equal(0.5f, mixer.FindGroup("Theme")!.Gain, 4);
        // The logarithm of 0 is negative infinity, which must come out as a gain of exactly 0 and
        // not as NaN.
        audio.SetParameter("Theme", "Theme", 20f * MathF.Log10(0f));
        Assert.Equal(0f, mixer.FindGroup("Theme")!.Gain);
        // FX_Good was made without a mixer group, so there is no mixer to set the level on.
        Assert.Throws<InvalidOperationException>(() => audio.SetParameter("FX_Good", "Theme", 0f));
    }

    [Fact]
    public void Callbacks_end_with_the_manager_and_kept_roots_survive_a_load()
    {
        using var host = Open(out var audio, out _);
        int calls = 0;
        audio.Play("FX_Good", () => calls++);
        audio.GameObject.SetActive(false);
        // Outlasts the 0.5 s clip, so the callback would have come by now if it were still
        // pending.
        host.RunSeconds(1);
        Assert.Equal(0, calls);

        var root = host.Scene!.CreateObject("Music");
        var child = host.Scene.CreateObject("Player", root.Transform);
        audio.GameObject.SetActive(true);
        // The child is passed, yet "Music/Player" is found after the load: its root is kept along
        // with it.
        audio.DontDestroyChildOnLoad(child);
        host.Load(KitScene.Name);
        host.RunFrame();
        Assert.Same(child, host.Find("Music/Player"));
        // The load built the scene's own manager again, so the one found now is a new object.
        Assert.NotSame(audio, host.Find("GameAudio")!.GetComponent<AudioManager>());
    }
}
