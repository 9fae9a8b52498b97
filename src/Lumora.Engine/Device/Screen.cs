using System.Numerics;

namespace Lumora.Engine;

public enum ScreenOrientation { Landscape, Portrait }

/// <summary>The window as the host sees it. Backends implement it; headless it is a fixed-size stand-in.</summary>
public interface IWindow
{
    /// <summary>Window client size in pixels.</summary>
    Vector2 Size { get; }
    bool CloseRequested { get; }
    bool Fullscreen { get; set; }
    string Title { get; set; }
    /// <summary>Saves what was last drawn as a PNG; false when the backend cannot.</summary>
    bool SaveScreenshot(string path);
}

public sealed class HeadlessWindow : IWindow
{
    public Vector2 Size { get; set; } = new(1280, 720);
    public bool CloseRequested { get; set; }
    public bool Fullscreen { get; set; }
    public string Title { get; set; } = "Lumora";
    public bool SaveScreenshot(string path) => false;
}

/// <summary>
/// The virtual canvas the game draws on: 1280x720 in landscape, 720x1280 in portrait, shown
/// letterboxed (scaled to fit, centred) in whatever window there is.
/// </summary>
public sealed class Screen
{
    readonly EngineHost host;
    ScreenOrientation orientation = ScreenOrientation.Landscape;

    internal Screen(EngineHost host) => this.host = host;

    public ScreenOrientation Orientation
    {
        get => orientation;
        set
        {
            if (orientation == value) return;
            orientation = value;
            OrientationChanged?.Invoke(value);
        }
    }

    public event Action<ScreenOrientation>? OrientationChanged;

    /// <summary>
    /// Whether an orientation request turns the canvas, as on a phone (the default). A desktop program
    /// turns this off: its window keeps its shape, so a request is only recorded (the game reads it
    /// back) and the canvas stays landscape instead of shrinking to a letterboxed strip.
    /// </summary>
    public bool RequestsTurnCanvas { get; set; } = true;

    /// <summary>
    /// Set by a scene that lays itself out for any screen shape: its canvas takes the window's shape
    /// (portrait in a window taller than wide). Every scene load clears it, so games keep their own shape.
    /// </summary>
    public bool FitsWindow { get; set; }

    /// <summary>The shape the canvas has now: the window's for a scene that fits it, else the request's or landscape.</summary>
    public ScreenOrientation CanvasShape
    {
        get
        {
            if (FitsWindow)
            {
                var win = host.Platform.Window.Size;
                return win.Y > win.X ? ScreenOrientation.Portrait : ScreenOrientation.Landscape;
            }
            return RequestsTurnCanvas ? orientation : ScreenOrientation.Landscape;
        }
    }

    public int Width => CanvasShape == ScreenOrientation.Landscape ? 1280 : 720;
    public int Height => CanvasShape == ScreenOrientation.Landscape ? 720 : 1280;
    public Vector2 Size => new(Width, Height);

    /// <summary>Scale and offset that fit the canvas into the window, keeping its shape.</summary>
    public (float Scale, Vector2 Offset) Letterbox
    {
        get
        {
            var win = host.Platform.Window.Size;
            if (win.X <= 0 || win.Y <= 0) return (1, Vector2.Zero);
            float s = MathF.Min(win.X / Width, win.Y / Height);
            var offset = (win - new Vector2(Width, Height) * s) / 2f;
            return (s, offset);
        }
    }

    /// <summary>Window pixel to canvas pixel (backends use it for the pointer).</summary>
    public Vector2 WindowToCanvas(Vector2 window)
    {
        var (s, o) = Letterbox;
        return (window - o) / s;
    }

    public Vector2 CanvasToWindow(Vector2 canvas)
    {
        var (s, o) = Letterbox;
        return canvas * s + o;
    }
}
