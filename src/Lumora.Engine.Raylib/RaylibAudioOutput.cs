using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lumora.Engine.Raylib;

/// <summary>
/// The engine's mix played through a Raylib audio stream: interleaved stereo floats, two
/// sub-buffers that the device drains and the engine refills every frame. When there is no audio
/// device (a build machine, a headless session) the output is not ready and the program runs silent.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput
{
    public const int DefaultSampleRate = 44100;
    /// <summary>Frames per sub-buffer: about 46 ms at 44.1 kHz, comfortably more than one frame of the loop.</summary>
    public const int DefaultBufferFrames = 2048;

    AudioStream stream;
    bool open, ownsDevice;
    readonly int bufferFrames;
    readonly float[] silence;

    /// <summary>Opens the device and a stream; check <see cref="IsReady"/> (or use <see cref="TryOpen"/>).</summary>
    public RaylibAudioOutput(int sampleRate = DefaultSampleRate, int bufferFrames = DefaultBufferFrames)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (bufferFrames < 64) throw new ArgumentOutOfRangeException(nameof(bufferFrames), "At least 64 frames.");
        SampleRate = sampleRate;
        this.bufferFrames = bufferFrames;
        silence = new float[bufferFrames * 2];
        try
        {
            if (!RL.IsAudioDeviceReady())
            {
                RL.InitAudioDevice();
                ownsDevice = true;
            }
            if (!RL.IsAudioDeviceReady())
            {
                Log.Warning("No audio device could be opened: the program runs without sound.");
                ownsDevice = false;
                return;
            }
            RL.SetAudioStreamBufferSizeDefault(bufferFrames);
            stream = RL.LoadAudioStream((uint)sampleRate, 32, 2);
            if (!RL.IsAudioStreamValid(stream))
            {
                Log.Warning("The audio device refused a stream: the program runs without sound.");
                CloseDevice();
                return;
            }
            RL.PlayAudioStream(stream);
            open = true;
            Log.Info($"Sound: {sampleRate} Hz stereo, {bufferFrames} frames per buffer.");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"The audio library could not be loaded ({e.Message}): the program runs without sound.");
            open = false;
        }
    }

    /// <summary>An open output, or null when no device could be opened.</summary>
    public static RaylibAudioOutput? TryOpen(int sampleRate = DefaultSampleRate, int bufferFrames = DefaultBufferFrames)
    {
        var o = new RaylibAudioOutput(sampleRate, bufferFrames);
        return o.IsReady ? o : null;
    }

    public bool IsReady => open;
    public int SampleRate { get; }

    /// <summary>One sub-buffer whenever the device has drained one, otherwise nothing.</summary>
    public int FramesWanted => open && RL.IsAudioStreamProcessed(stream) ? bufferFrames : 0;

    public unsafe void Submit(ReadOnlySpan<float> interleavedStereo)
    {
        if (!open) return;
        int frames = Math.Min(interleavedStereo.Length / 2, bufferFrames);
        if (frames <= 0) return;
        // Raylib fills one whole sub-buffer per call; a short write would leave a gap, so pad it.
        if (frames < bufferFrames)
        {
            interleavedStereo[..(frames * 2)].CopyTo(silence);
            Array.Clear(silence, frames * 2, silence.Length - frames * 2);
            fixed (float* p = silence) RL.UpdateAudioStream(stream, p, bufferFrames);
            return;
        }
        fixed (float* p = interleavedStereo) RL.UpdateAudioStream(stream, p, bufferFrames);
    }

    public void Close()
    {
        if (open)
        {
            open = false;
            RL.StopAudioStream(stream);
            RL.UnloadAudioStream(stream);
        }
        CloseDevice();
    }

    void CloseDevice()
    {
        if (!ownsDevice) return;
        ownsDevice = false;
        RL.CloseAudioDevice();
    }
}
