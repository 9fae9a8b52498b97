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
    /// Upper bound on frames per second, 0 for none. It keeps the loop from spinning a core when the
    /// driver ignores the vsync request (a virtual display, some compositors).
    /// </summary>
    public int MaxFps { get; set; } = 240;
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
    /// <summary>Called with the new host before the start scene loads (settings, services, input mode).</summary>
    public Action<EngineHost>? ConfigureHost { get; set; }
}
