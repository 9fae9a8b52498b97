using Lumora;
using Lumora.Engine;

namespace Listen;

/// <summary>
/// Plays a soundscape through the host's mix while its object is active: each new sample's progress
/// score goes to the synthesiser as it arrives, and the synthesiser makes the sound as the device asks
/// for it. Disabled or destroyed, it leaves the mix at once; a session's end fades it out first.
/// </summary>
public sealed class SoundscapePlayer : Component, IAudioGenerator
{
    public Soundscape? Scape { get; private set; }
    int seenCount = -1;

    /// <summary>Starts a new soundscape with these choices (the previous one, if any, stops).</summary>
    public void Play(SoundscapeKind kind, float volume, double threshold, double spacing)
    {
        int rate = Host.Audio.Output?.SampleRate ?? 44100;
        Scape = new Soundscape(kind, rate, volume, threshold, spacing);
        seenCount = AppProtocol.Instance?.dataCounts ?? 0;
        Host.Audio.AddGenerator(this);
    }

    /// <summary>Stops at once (the object goes, or a new soundscape starts).</summary>
    public void Stop()
    {
        Host.Audio.RemoveGenerator(this);
        Scape = null;
    }

    /// <summary>Lets the sound fade out (about a second and a half) and then leaves the mix.</summary>
    public void FadeOut() => Scape?.FadeOut();

    float[] quiet = [];
    double owed;

    protected override void OnUpdate()
    {
        if (Scape == null) return;
        if (Scape.Silent)
        {
            Stop();
            return;
        }
        var p = AppProtocol.Instance;
        if (p != null && p.dataCounts != seenCount)
        {
            seenCount = p.dataCounts;
            Scape.SetScore(p.InputProgress);
        }
        // Without a device (headless) nothing asks for the sound: it is made and dropped at the
        // frame's pace, so the rewards and the lost signal come on time all the same.
        if (Host.Audio.Output == null)
        {
            owed += Time.UnscaledDeltaTime * (double)Scape.SampleRate;
            int frames = (int)owed;
            owed -= frames;
            if (quiet.Length < 2 * frames) quiet = new float[2 * frames];
            Scape.Render(quiet.AsSpan(0, 2 * frames));
        }
    }

    protected override void OnDisable() => Host.Audio.RemoveGenerator(this);

    protected override void OnDestroy() => Host.Audio.RemoveGenerator(this);

    public void Render(Span<float> interleavedStereo, int sampleRate)
    {
        if (Scape == null) return;
        Scape.Render(interleavedStereo);
    }
}
