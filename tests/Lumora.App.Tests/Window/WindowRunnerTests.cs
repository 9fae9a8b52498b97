/*
 * Runs WindowRunner inside the test process, with small scenes built in code, and checks its exit
 * code, frame count, screenshot and mouse input. The scenes carry probe components: the registered
 * callback builds them and stores them in a local variable, so the test can read what they
 * recorded after Run has returned. Clicker sends real input through XTest from a second thread
 * while the runner waits between frames. Tests that open a window belong to the shared display
 * collection; the start test needs no display.
 */
using System.Numerics;
using Lumora.Engine;
using Lumora.Engine.Raylib;

namespace Lumora.App.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class WindowRunnerTests(WindowDisplay display) : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("lumora-runner-").FullName;

    public void Dispose()
    {
        _ = display;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Records only trouble and its own destruction, so a good run leaves exactly one entry,
    /// "destroyed".
    /// </summary>
    sealed class Probe : Component
    {
        public int QuitOnFrame;
        public readonly List<string> Seen = new();

        protected override void OnUpdate()
        {
            if (Time.UnscaledDeltaTime <= 0) Seen.Add("no frame time");
            if (Time.FrameCount == QuitOnFrame) Host.Quit(7);
        }

        protected override void OnDestroy() => Seen.Add("destroyed");
    }

    [WindowFact]
    public void The_runner_draws_the_scene_with_real_frame_times_and_shuts_the_host_down_on_quit()
    {
        Probe? probe = null;
        EngineHost? configured = null;
        var scenes = new SceneRegistry();
        scenes.Add("Probe", scene =>
        {
            var cam = scene.CreateObject("Main Camera").AddComponent<Camera>();
            cam.OrthographicSize = 5;
            cam.Background = Color.FromBytes(40, 150, 70);
            var box = scene.CreateObject("Box").AddComponent<SpriteRenderer>();
            box.Sprite = Art.Solid(100, 100, Color.Red);
            probe = scene.CreateObject("Probe").AddComponent<Probe>();
            probe.QuitOnFrame = 5;
        });
        // The folder "sub" does not exist yet, so the run has to create it for the screenshot.
        var shot = Path.Combine(dir, "sub", "probe.png");
        var runner = new WindowRunner(scenes, new WindowOptions { VSync = false, MaxFps = 0, ConfigureHost = h => configured = h });

        // The probe quits on frame 5 with code 7, long before the limit of 100, so the code and
        // FramesRun below show that Quit ended the run. The screenshot must be written on that way
        // out too.
        int code = runner.Run("Probe", frames: 100, screenshotPath: shot);

        Assert.Equal(7, code);
        Assert.Equal(5, runner.FramesRun);
        Assert.NotNull(configured);
        Assert.Equal(["destroyed"], probe!.Seen);
        var png = Png.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // The box covers the middle of the view, while a point near the corner shows the camera's
        // background.
        Assert.Equal((255, 0, 0, 255), png[640, 360]);
        Assert.Equal((40, 150, 70, 255), png[20, 20]);
    }

    /// <summary>Presses and releases the mouse button through the X server while the runner waits between frames.</summary>
    sealed class Clicker : Component
    {
        public string Display = "";
        public int Presses;
        Thread? thread;

        protected override void OnUpdate()
        {
            if (Host.Input.GetPointerDown()) Presses++;
            if (Time.FrameCount == 3)
            {
                // Fake motion takes screen coordinates, so the middle of the 1280 x 720 window is
                // added to the window's position, read here on the runner's own thread.
                var at = Raylib_cs.Raylib.GetWindowPosition() + new Vector2(640, 360);
                thread = new Thread(() =>
                {
                    // The press comes after about 60 + 5 = 65 ms and the release 15 ms later, at
                    // about 80 ms.
                    Thread.Sleep(60);   // well inside the 200 ms wait after this frame
                    XTest.Click(Display, (int)at.X, (int)at.Y, holdMs: 15);
                });
                thread.Start();
            }
            // Joining first makes sure the click is over and its connection closed before the
            // window goes.
            if (Time.FrameCount == 8) { thread?.Join(); Host.Quit(); }
        }
    }

    [WindowFact]
    public void A_click_that_begins_and_ends_between_two_frames_reaches_the_next_frame()
    {
        Clicker? clicker = null;
        var scenes = new SceneRegistry();
        scenes.Add("Click", scene =>
        {
            scene.CreateObject("Main Camera").AddComponent<Camera>();
            clicker = scene.CreateObject("Clicker").AddComponent<Clicker>();
            clicker.Display = display.Name;
        });
        // Five frames a second: the press and the release both fall into one wait.
        int code = new WindowRunner(scenes, new WindowOptions { VSync = false, MaxFps = 5 }).Run("Click", frames: 50);

        Assert.Equal(0, code);
        // A click lost between frames would give 0, and one reported in two frames would give 2.
        Assert.Equal(1, clicker!.Presses);
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        var scenes = new SceneRegistry();
        scenes.Add("Empty", scene => scene.CreateObject("Main Camera").AddComponent<Camera>());
        // A plain file stands where the path needs a folder, so writing fails even for root, whom
        // file permissions would not stop.
        var blocker = Path.Combine(dir, "file");
        File.WriteAllText(blocker, "not a folder");

        int code = new WindowRunner(scenes, new WindowOptions { VSync = false, MaxFps = 0 })
            .Run("Empty", frames: 2, screenshotPath: Path.Combine(blocker, "shot.png"));

        Assert.Equal(1, code);
    }
}

/// <summary>
/// Stays outside the window collection and uses a plain Fact, so it also runs on a machine without
/// a display.
/// </summary>
public sealed class WindowRunnerStartTests
{
    [Fact]
    public void An_unknown_start_scene_is_refused_before_any_window_opens()
    {
        var e = Assert.Throws<ArgumentException>(() => new WindowRunner(new SceneRegistry()).Run("Nowhere"));
        Assert.Contains("Nowhere", e.Message);
    }
}

/// <summary>Mouse input through the X server's test extension, as a person's hand would give it.</summary>
static class XTest
{
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(string name);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern int XFlush(IntPtr display);
    [System.Runtime.InteropServices.DllImport("libXtst.so.6")] static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [System.Runtime.InteropServices.DllImport("libXtst.so.6")] static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, ulong delay);

    /// <summary>
    /// Opens its own connection, so the calling thread shares none with the window. Screen -1 means
    /// the screen the pointer is on, and button 1 is the left one.
    /// </summary>
    public static void Click(string displayName, int x, int y, int holdMs)
    {
        var d = XOpenDisplay(displayName);
        if (d == IntPtr.Zero) throw new InvalidOperationException($"Cannot open display {displayName}.");
        try
        {
            XTestFakeMotionEvent(d, -1, x, y, 0);
            // Xlib buffers requests. Without a flush before each sleep, the motion, press and
            // release could reach the server together and the hold time would be lost.
            XFlush(d);
            Thread.Sleep(5);
            XTestFakeButtonEvent(d, 1, true, 0);
            XFlush(d);
            Thread.Sleep(holdMs);
            XTestFakeButtonEvent(d, 1, false, 0);
            XFlush(d);
        }
        finally { XCloseDisplay(d); }
    }
}
