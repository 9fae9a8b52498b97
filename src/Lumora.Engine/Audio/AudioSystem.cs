namespace Lumora.Engine;

/// <summary>A device that plays mixed sound (the window backend's); absent headless.</summary>
public interface IAudioOutput
{
    /// <summary>Stereo frames per second the device expects.</summary>
    int SampleRate { get; }
    /// <summary>How many stereo frames the device can take now (0 when its buffers are full).</summary>
    int FramesWanted { get; }
    /// <summary>Interleaved stereo samples, -1..1; at most <see cref="FramesWanted"/> frames.</summary>
    void Submit(ReadOnlySpan<float> interleavedStereo);
    void Close();
}

/// <summary>
/// Sound made while it plays (a synthesiser that follows live values): asked for the frames of every
/// mix, on the main thread, in the host's frame.
/// </summary>
public interface IAudioGenerator
{
    /// <summary>Writes <paramref name="interleavedStereo"/>.Length / 2 frames at <paramref name="sampleRate"/> into the buffer (cleared before each call).</summary>
    void Render(Span<float> interleavedStereo, int sampleRate);
}

/// <summary>
/// Sources, mixer groups and the mix sent to the device of one host. Every frame the clocks of the
/// playing sources advance by the unscaled frame time; when the platform has an audio output, the
/// playing sources are mixed (with their groups' gains) into interleaved stereo for it.
/// </summary>
public sealed partial class AudioSystem
{
    // How far the mix may drift from a source's clock before it is pulled back.
    const double MaxDrift = 0.25;
    const int MaxFramesPerSubmit = 16384;

    readonly EngineHost host;
    AudioSource[] playing = new AudioSource[32];
    int playingCount;
    float[] mixBuffer = new float[4096];
    float masterVolume = 1f;
    bool closed;
    readonly List<IAudioGenerator> generators = new();
    float[] generatorBuffer = [];

    internal AudioSystem(EngineHost host) => this.host = host;

    /// <summary>Linear volume of everything this host plays, 0..1.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsNaN(value) ? masterVolume : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Plays a generator with every mix until it is removed; adding it twice plays it once.</summary>
    public void AddGenerator(IAudioGenerator generator)
    {
        if (!generators.Contains(generator)) generators.Add(generator);
    }

    public void RemoveGenerator(IAudioGenerator generator) => generators.Remove(generator);

    /// <summary>The generators playing now.</summary>
    public int Generators => generators.Count;

    /// <summary>Sources with a voice playing or paused.</summary>
    public int ActiveSources => playingCount;

    /// <summary>The device the mix goes to, or null (headless, or no audio device).</summary>
    public IAudioOutput? Output => closed ? null : host.Platform.AudioOutput;

    internal void Register(AudioSource s)
    {
        if (s.SystemIndex >= 0) return;
        if (playingCount == playing.Length) Array.Resize(ref playing, playing.Length * 2);
        s.SystemIndex = playingCount;
        playing[playingCount++] = s;
    }

    internal void Unregister(AudioSource s)
    {
        int i = s.SystemIndex;
        if (i < 0 || i >= playingCount || playing[i] != s) { s.SystemIndex = -1; return; }
        var last = playing[--playingCount];
        playing[i] = last;
        last.SystemIndex = i;
        playing[playingCount] = null!;
        s.SystemIndex = -1;
    }

    internal void Update(float unscaledDelta)
    {
        double dt = float.IsNaN(unscaledDelta) || unscaledDelta < 0 ? 0 : unscaledDelta;
        // Backwards, so a source that ends can swap the last one into its place.
        for (int i = playingCount - 1; i >= 0; i--)
        {
            var s = playing[i];
            if (s.IsDestroyed || !s.Advance(dt))
            {
                Unregister(s);
                s.Ended();
            }
        }

        var output = Output;
        if (output == null) return;
        try
        {
            // A device may want several buffers at once (two at the start).
            for (int round = 0; round < 8; round++)
            {
                int frames = Math.Min(output.FramesWanted, MaxFramesPerSubmit);
                if (frames <= 0) break;
                var span = Mix(frames, output.SampleRate);
                output.Submit(span);
            }
        }
        catch (Exception e)
        {
            // A failing device must not stop the program: go on silently.
            Log.Error($"Audio output failed, sound is off: {e.Message}");
            closed = true;
        }
    }

    /// <summary>Mixes <paramref name="frames"/> stereo frames at <paramref name="rate"/> from every playing source.</summary>
    internal ReadOnlySpan<float> Mix(int frames, int rate)
    {
        int n = frames * 2;
        if (mixBuffer.Length < n) mixBuffer = new float[Math.Max(n, mixBuffer.Length * 2)];
        var buf = mixBuffer.AsSpan(0, n);
        buf.Clear();
        for (int i = 0; i < playingCount; i++)
        {
            var s = playing[i];
            float target = s.Mute ? 0f : s.Volume * (s.OutputGroup?.EffectiveGain ?? 1f) * masterVolume;
            float start = s.MixGain < 0 ? target : s.MixGain;
            s.MixGain = target;
            if (s.MainActive && !s.MainPaused && s.Clip is { } clip)
            {
                s.MainCursor = Resync(s.MainCursor, s.MainTime, clip, s.Loop);
                s.MainCursor = MixVoice(buf, frames, rate, clip, s.MainCursor, s.Pitch, s.Loop, start, target);
            }
            for (int k = 0; k < s.OneShotCount; k++)
            {
                ref var v = ref s.OneShots[k];
                if (v.Paused) continue;
                v.Cursor = Resync(v.Cursor, v.Time, v.Clip, false);
                v.Cursor = MixVoice(buf, frames, rate, v.Clip, v.Cursor, s.Pitch, false, start * v.Scale, target * v.Scale);
            }
        }
        if (generators.Count > 0)
        {
            if (generatorBuffer.Length < n) generatorBuffer = new float[n];
            var g = generatorBuffer.AsSpan(0, n);
            for (int k = 0; k < generators.Count; k++)
            {
                g.Clear();
                generators[k].Render(g, rate);
                for (int i = 0; i < n; i++) buf[i] += g[i] * masterVolume;
            }
        }
        for (int i = 0; i < n; i++) buf[i] = Math.Clamp(buf[i], -1f, 1f);
        return buf;
    }

    /// <summary>
    /// The mix reads a little ahead of the clock (the device's buffers); when the two part by more
    /// than <see cref="MaxDrift"/> (a stall, a seek) the mix jumps to the clock.
    /// </summary>
    static double Resync(double cursor, double time, AudioClip clip, bool loop)
    {
        double d = cursor / clip.SampleRate - time;
        double len = clip.LengthExact;
        if (loop && len > 0)
        {
            d -= len * Math.Round(d / len);
        }
        return Math.Abs(d) > MaxDrift ? time * clip.SampleRate : cursor;
    }

    /// <summary>Adds one voice into the stereo buffer with linear interpolation; returns the new read position.</summary>
    static double MixVoice(Span<float> buf, int frames, int rate, AudioClip clip, double cursor, float pitch,
        bool loop, float gainFrom, float gainTo)
    {
        var data = clip.Data;
        int clipFrames = clip.Frames;
        if (clipFrames == 0 || pitch <= 0) return cursor;
        double step = (double)clip.SampleRate / rate * pitch;
        float gainStep = (gainTo - gainFrom) / frames;
        float gain = gainFrom;
        bool stereo = clip.Channels == 2;
        for (int f = 0; f < frames; f++, gain += gainStep)
        {
            if (cursor >= clipFrames)
            {
                if (!loop) break;
                cursor -= clipFrames * Math.Floor(cursor / clipFrames);
            }
            int i0 = (int)cursor;
            float frac = (float)(cursor - i0);
            int i1 = i0 + 1;
            if (i1 >= clipFrames) i1 = loop ? 0 : i0;
            float l, r;
            if (stereo)
            {
                l = data[i0 * 2] + (data[i1 * 2] - data[i0 * 2]) * frac;
                r = data[i0 * 2 + 1] + (data[i1 * 2 + 1] - data[i0 * 2 + 1]) * frac;
            }
            else
            {
                l = r = data[i0] + (data[i1] - data[i0]) * frac;
            }
            buf[f * 2] += l * gain;
            buf[f * 2 + 1] += r * gain;
            cursor += step;
        }
        return cursor;
    }

    internal void Shutdown()
    {
        while (playingCount > 0) playing[playingCount - 1].Stop();
        var output = host.Platform.AudioOutput;
        closed = true;
        if (output == null) return;
        try { output.Close(); }
        catch (Exception e) { Log.Warning($"Closing the audio output failed: {e.Message}"); }
    }
}
