using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lumora.Engine.Raylib;

/// <summary>The desktop window. One per process: the underlying library keeps a single window.</summary>
public sealed class RaylibWindow : IWindow, IDisposable
{
    static bool open;
    string title;
    bool closed;

    RaylibWindow(string title) => this.title = title;

    /// <summary>The backend whose canvas <see cref="SaveScreenshot"/> writes.</summary>
    public RaylibRenderBackend? Renderer { get; internal set; }

    /// <summary>Opens the window; throws <see cref="WindowUnavailableException"/> when there is no display or no OpenGL.</summary>
    public static RaylibWindow Open(WindowOptions options)
    {
        if (open) throw new InvalidOperationException("A window is already open in this process.");
        // The library does not survive a failed start (it goes on with no display and crashes the
        // process), so what it needs is checked first. The check's connection stays open until the
        // library has its own: an X server resets when its last client leaves (Xvfb does unless told
        // -noreset), and a connection made during the reset is refused, which the library would not survive.
        using var display = X11Probe.Connect(out var problem);
        if (problem != null)
            throw new WindowUnavailableException($"Could not open a window: {problem}. Run under Xvfb, or use --headless.");
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(flags);
        RL.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
        if (!RL.IsWindowReady())
            throw new WindowUnavailableException(
                "Could not open a window: no display or no OpenGL 3.3 driver. Set DISPLAY (or run under Xvfb), or use --headless.");
        open = true;
        // Escape belongs to the game (pause menus), not to the library's quit shortcut.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(160, 90);
        // The runner paces the frames itself with a real sleep; the library's own limiter finishes each
        // wait in a busy loop.
        RL.SetTargetFPS(0);
        var w = new RaylibWindow(options.Title);
        if (options.Fullscreen) w.Fullscreen = true;
        return w;
    }

    public Vector2 Size => closed ? Vector2.Zero : new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());

    /// <summary>Size of the drawable area in pixels (differs from <see cref="Size"/> on scaled displays).</summary>
    public Vector2 PixelSize => closed ? Vector2.Zero : new Vector2(RL.GetRenderWidth(), RL.GetRenderHeight());

    public bool CloseRequested => closed || closeSeen || RL.WindowShouldClose();

    bool closeSeen;

    /// <summary>
    /// Keeps a close request the last poll of the system's events saw: the library forgets it at its
    /// next poll, and the runner polls several times between frames.
    /// </summary>
    public void NoteCloseRequest()
    {
        if (!closed && RL.WindowShouldClose()) closeSeen = true;
    }

    public bool Minimized => !closed && RL.IsWindowMinimized();

    /// <summary>Minimised or hidden: nothing of it can be seen.</summary>
    public bool Unseen => !closed && (RL.IsWindowMinimized() || RL.IsWindowHidden());

    /// <summary>The refresh rate of the monitor the window is on, 0 when the display does not report one.</summary>
    public int RefreshRate => closed ? 0 : Math.Max(0, RL.GetMonitorRefreshRate(RL.GetCurrentMonitor()));

    /// <summary>
    /// Full screen as a borderless window covering the monitor: it keeps the desktop's resolution, so
    /// switching is instant and other windows are undisturbed.
    /// </summary>
    public bool Fullscreen
    {
        get => !closed && (RL.IsWindowState(ConfigFlags.BorderlessWindowMode) || RL.IsWindowFullscreen());
        set
        {
            if (closed || value == Fullscreen) return;
            if (RL.IsWindowFullscreen()) RL.ToggleFullscreen();
            else RL.ToggleBorderlessWindowed();
        }
    }

    public string Title
    {
        get => title;
        set
        {
            title = value ?? "";
            if (!closed) RL.SetWindowTitle(title);
        }
    }

    public bool SaveScreenshot(string path) => Renderer?.SaveScreenshot(path) ?? false;

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        open = false;
        RL.CloseWindow();
    }
}

public sealed class WindowUnavailableException(string message) : Exception(message);

/// <summary>Whether the X display in DISPLAY answers and offers OpenGL (GLX), without opening a window.</summary>
internal static partial class X11Probe
{
    const string Lib = "libX11.so.6";

    [LibraryImport(Lib)] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport(Lib)] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    /// <summary>Tries to reach a display that does not answer: a server resetting after its last client left answers again within moments.</summary>
    static readonly TimeSpan[] Retries = [TimeSpan.FromMilliseconds(50), TimeSpan.FromMilliseconds(200), TimeSpan.FromMilliseconds(750)];

    /// <summary>An open connection to the display, closed when disposed; nothing on systems without X11.</summary>
    public sealed class Connection(IntPtr display) : IDisposable
    {
        IntPtr display = display;

        public void Dispose()
        {
            if (display == IntPtr.Zero) return;
            XCloseDisplay(display);
            display = IntPtr.Zero;
        }
    }

    /// <summary>
    /// Connects to the display and checks it; <paramref name="problem"/> is null when a window can open,
    /// otherwise what is missing. Keep the connection until the window is open. Only X11 systems are checked.
    /// </summary>
    public static Connection Connect(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new Connection(IntPtr.Zero);
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(name))
        {
            problem = "no display (DISPLAY is not set)";
            return new Connection(IntPtr.Zero);
        }
        IntPtr d;
        try
        {
            d = XOpenDisplay(IntPtr.Zero);
            for (int i = 0; d == IntPtr.Zero && i < Retries.Length; i++)
            {
                Thread.Sleep(Retries[i]);
                d = XOpenDisplay(IntPtr.Zero);
            }
        }
        catch (DllNotFoundException)
        {
            problem = "the X11 client library (libX11.so.6) is not installed";
            return new Connection(IntPtr.Zero);
        }
        if (d == IntPtr.Zero)
        {
            problem = $"the display {name} does not answer";
            return new Connection(IntPtr.Zero);
        }
        var connection = new Connection(d);
        if (XQueryExtension(d, "GLX", out _, out _, out _) == 0)
        {
            problem = $"the display {name} has no OpenGL (GLX)";
            connection.Dispose();
        }
        return connection;
    }
}
