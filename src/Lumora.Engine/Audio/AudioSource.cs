namespace Lumora.Engine;

/// <summary>
/// Plays a clip on its object, through an optional mixer group. The source keeps its own clock,
/// advanced by unscaled frame time, so "is playing" and the playback position mean the same with
/// or without an audio device: a clip that is not looped stops once its length has passed, a pause
/// freezes the clock and a resume continues it.
/// </summary>
public sealed class AudioSource : Component
{
    const int MaxOneShots = 16;

    AudioClip? clip;
    float volume = 1f, pitch = 1f;

    // The main voice: its clock (seconds into the clip) and where the mix reads it (clip frames).
    internal bool MainActive;
    internal double MainTime, MainCursor;
    internal bool MainPaused;

    internal struct OneShot
    {
        public AudioClip Clip;
        public float Scale;
        public double Time, Cursor;
        public bool Paused;
    }

    internal OneShot[] OneShots = [];
    internal int OneShotCount;

    // Registration with the host's audio system while any voice is active.
    internal int SystemIndex = -1;
    // Gain the last mix ended at, so gain changes ramp instead of stepping.
    internal float MixGain = -1f;

    /// <summary>Changing the clip stops the source.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            StopMain();
            clip = value;
        }
    }

    public bool Loop { get; set; }

    /// <summary>Linear volume, 0..1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? volume : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed; the clock runs this much faster (0 holds it still).</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value) ? pitch : Math.Clamp(value, 0f, 4f);
    }

    /// <summary>A muted source plays on silently: its clock still runs.</summary>
    public bool Mute { get; set; }

    /// <summary>The mixer group this source plays through; none plays straight to the output.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>Plays the clip when the source starts (and again whenever it is re-enabled).</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>True while the clip or a one-shot plays (and is not paused).</summary>
    public bool IsPlaying
    {
        get
        {
            if (MainActive && !MainPaused) return true;
            for (int i = 0; i < OneShotCount; i++) if (!OneShots[i].Paused) return true;
            return false;
        }
    }

    /// <summary>True when the clip is held by <see cref="Pause"/>.</summary>
    public bool IsPaused => MainActive && MainPaused;

    /// <summary>Playback position of the clip in seconds; setting it seeks.</summary>
    public new float Time
    {
        get => (float)MainTime;
        set
        {
            if (clip == null || float.IsNaN(value)) return;
            double len = clip.LengthExact;
            double t = Math.Clamp((double)value, 0, Math.Max(0, len - 1.0 / clip.SampleRate));
            MainTime = t;
            MainCursor = t * clip.SampleRate;
        }
    }

    /// <summary>
    /// Plays the clip: from the beginning when stopped or playing, from where it was when paused.
    /// </summary>
    public void Play()
    {
        if (clip == null) { Log.Warning($"{this}: no clip to play."); return; }
        if (!IsActiveAndEnabled) { Log.Warning($"{this}: cannot play a disabled audio source."); return; }
        if (MainActive && MainPaused) { UnPause(); return; }
        MainPaused = false;
        MainActive = true;
        MainTime = 0;
        MainCursor = 0;
        Register();
    }

    /// <summary>
    /// Plays <paramref name="oneShot"/> once beside whatever plays, scaled by <paramref name="volumeScale"/>;
    /// it sounds even while the clip is paused.
    /// </summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShot);
        if (!IsActiveAndEnabled) { Log.Warning($"{this}: cannot play a disabled audio source."); return; }
        if (OneShots.Length == 0) OneShots = new OneShot[4];
        if (OneShotCount == OneShots.Length)
        {
            if (OneShotCount < MaxOneShots) Array.Resize(ref OneShots, OneShotCount * 2);
            else RemoveOneShot(0); // the oldest gives way
        }
        OneShots[OneShotCount++] = new OneShot { Clip = oneShot, Scale = Math.Clamp(float.IsNaN(volumeScale) ? 1f : volumeScale, 0f, 4f) };
        Register();
    }

    /// <summary>Holds the clip and the one-shots that play, where they are.</summary>
    public void Pause()
    {
        if (MainActive) MainPaused = true;
        for (int i = 0; i < OneShotCount; i++) OneShots[i].Paused = true;
    }

    /// <summary>Continues what <see cref="Pause"/> held.</summary>
    public void UnPause()
    {
        MainPaused = false;
        for (int i = 0; i < OneShotCount; i++) OneShots[i].Paused = false;
    }

    /// <summary>Same as <see cref="UnPause"/>.</summary>
    public void Resume() => UnPause();

    /// <summary>Stops the clip and every one-shot; the position returns to the start.</summary>
    public void Stop()
    {
        StopMain();
        if (OneShotCount > 0) Array.Clear(OneShots, 0, OneShotCount);
        OneShotCount = 0;
        Unregister();
    }

    void StopMain()
    {
        MainActive = false;
        MainPaused = false;
        MainTime = 0;
        MainCursor = 0;
        if (OneShotCount == 0) Unregister();
    }

    internal void RemoveOneShot(int i)
    {
        OneShots[i] = OneShots[--OneShotCount];
        OneShots[OneShotCount] = default;
    }

    void Register()
    {
        if (SystemIndex < 0) Host.Audio.Register(this);
    }

    void Unregister()
    {
        if (SystemIndex >= 0) Host.Audio.Unregister(this);
        MixGain = -1f;
    }

    /// <summary>Runs the clocks by <paramref name="dt"/> seconds; false when no voice is left.</summary>
    internal bool Advance(double dt)
    {
        if (dt <= 0) return MainActive || OneShotCount > 0;
        double step = dt * pitch;
        if (MainActive && !MainPaused)
        {
            var c = clip;
            if (c == null) MainActive = false;
            else
            {
                double len = c.LengthExact, eps = EndTolerance(c);
                MainTime += step;
                if (MainTime >= len - eps)
                {
                    if (Loop && len > 0) MainTime = Math.Max(0, MainTime - len * Math.Floor((MainTime + eps) / len));
                    else { MainActive = false; MainTime = 0; MainCursor = 0; }
                }
            }
        }
        for (int i = OneShotCount - 1; i >= 0; i--)
        {
            ref var v = ref OneShots[i];
            if (v.Paused) continue;
            v.Time += step;
            if (v.Time >= v.Clip.LengthExact - EndTolerance(v.Clip)) RemoveOneShot(i);
        }
        return MainActive || OneShotCount > 0;
    }

    // Frame times add up with rounding errors: a clip is over once less than half a sample is left.
    static double EndTolerance(AudioClip c) => 0.5 / c.SampleRate;

    /// <summary>Called by the audio system when the last voice ended on its clock.</summary>
    internal void Ended()
    {
        MainPaused = false;
        MixGain = -1f;
    }

    protected internal override void OnStart()
    {
        if (PlayOnStart && clip != null) Play();
    }

    protected internal override void OnEnable()
    {
        if (Started && PlayOnStart && clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();
}
