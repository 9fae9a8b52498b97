namespace Lumora.Engine.Raylib;

/// <summary>How the desktop window opens and paces its frames.</summary>
public sealed class WindowOptions
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public string Title { get; set; } = "Lumora";
    /// <summary>Wait for the display's refresh between frames.</summary>
    public bool VSync { get; set; } = true;
    /// <summary>
    /// Upper bound on frames per second: <see cref="DisplayRate"/> (the default) for the display's
    /// refresh rate, 60 when the display does not say; 0 for none (benchmarks). The loop sleeps between
    /// frames, so a driver that ignores the vsync request (a virtual display, some compositors) does
    /// not make it spin a core.
    /// </summary>
    public int MaxFps { get; set; } = DisplayRate;

    public const int DisplayRate = -1;

    /// <summary>
    /// Leave out frames whose drawing would be the same as the last one shown (see
    /// <see cref="FrameRecorder"/>). Off for benchmarks that measure raw drawing.
    /// </summary>
    public bool SkipUnchangedFrames { get; set; } = true;

    /// <summary>Frames per second while the window is minimised or hidden: the sources keep reading, little is drawn.</summary>
    public int HiddenFps { get; set; } = 4;
    /// <summary>
    /// Ask the driver for a multisampled window. Off by default: the canvas is drawn off-screen, where
    /// the window's samples do not reach, so they would only cost time (<see cref="RenderScale"/> smooths edges).
    /// </summary>
    public bool Msaa { get; set; }
    public bool Fullscreen { get; set; }
    /// <summary>
    /// Resolution of the off-screen canvas relative to the pixels it covers in the window: 1 draws
    /// at window resolution, 2 draws twice as fine and filters down (smoother edges, four times the fill).
    /// </summary>
    public float RenderScale { get; set; } = 1f;
    /// <summary>Opens the sound device once the window exists; null runs silent.</summary>
    public Func<IAudioOutput?>? OpenAudio { get; set; }
    /// <summary>Called after every frame with whether it was put on the screen (false: unchanged, left out).</summary>
    public Action<EngineHost, bool>? AfterFrame { get; set; }
    /// <summary>Called once, right after the first frame is on the screen.</summary>
    public Action? FirstFrameShown { get; set; }
    /// <summary>Puts another input source in front of the window's own (a script's input merged with it).</summary>
    public Func<IInputSource, IInputSource>? WrapInput { get; set; }
    /// <summary>Called before every frame of the loop (a script player's step).</summary>
    public Action<EngineHost>? BeforeFrame { get; set; }
    /// <summary>Called with the new host before the start scene loads (settings, services, input mode).</summary>
    public Action<EngineHost>? ConfigureHost { get; set; }
}
