namespace Lumora.Engine;

/// <summary>A device that plays mixed sound (the window backend's); absent headless.</summary>
public interface IAudioOutput
{
    int SampleRate { get; }
    /// <summary>How many stereo frames the device can take now.</summary>
    int FramesWanted { get; }
    /// <summary>Interleaved stereo samples, -1..1.</summary>
    void Submit(ReadOnlySpan<float> interleavedStereo);
    void Close();
}

/// <summary>Sources, mixer groups and the mix sent to the device of one host.</summary>
public sealed partial class AudioSystem
{
    readonly EngineHost host;
    internal AudioSystem(EngineHost host) => this.host = host;

    internal void Update(float unscaledDelta) { }
    internal void Shutdown() { }
}
