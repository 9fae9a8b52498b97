using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lumora.Engine.Raylib;

/// <summary>
/// Runs scenes in the desktop window: opens it, drives the host with the real frame time, shows the
/// canvas letterboxed, toggles full screen on F11, and ends cleanly when the window is closed.
/// </summary>
public sealed class WindowRunner
{
    const float FirstFrameSeconds = 1f / 60f;

    readonly SceneRegistry registry;
    readonly WindowOptions options;

    public WindowRunner(SceneRegistry registry, WindowOptions? options = null)
    {
        this.registry = registry;
        this.options = options ?? new WindowOptions();
    }

    /// <summary>Frames the last <see cref="Run"/> completed.</summary>
    public long FramesRun { get; private set; }

    /// <summary>Wall-clock time from the first frame to the end of the last one.</summary>
    public TimeSpan Elapsed { get; private set; }

    /// <summary>
    /// Opens the window and runs <paramref name="startScene"/> until the window closes, the program asks
    /// to quit, or <paramref name="frames"/> frames have run. With <paramref name="screenshotPath"/> the
    /// last frame is saved there as a PNG before the program ends. Returns the exit code: the host's,
    /// 0 by default, 1 when the window cannot open or the screenshot cannot be written.
    /// </summary>
    public int Run(string startScene, int? frames = null, string? screenshotPath = null)
    {
        if (!registry.Contains(startScene))
            throw new ArgumentException($"No scene is named \"{startScene}\".", nameof(startScene));
        FramesRun = 0;
        Elapsed = TimeSpan.Zero;

        RaylibWindow window;
        try { window = RaylibWindow.Open(options); }
        catch (WindowUnavailableException e)
        {
            Log.Error(e.Message);
            return 1;
        }

        using (window)
        using (var renderer = new RaylibRenderBackend(window, options.RenderScale))
        {
            var input = new RaylibInput();
            var audio = options.OpenAudio?.Invoke();
            // A still screen is not drawn again: on a software renderer that is most of an idle window's cost.
            var recorder = options.SkipUnchangedFrames ? new FrameRecorder(renderer) : null;
            IInputSource source = options.WrapInput?.Invoke(input) ?? input;
            var host = new EngineHost(registry, new Platform { Input = source, Renderer = (IRenderBackend?)recorder ?? renderer, Window = window, AudioOutput = audio });
            this.recorder = recorder;
            input.WindowToCanvas = host.Screen.WindowToCanvas;
            bool shotOk = true;
            try
            {
                options.ConfigureHost?.Invoke(host);
                host.LoadScene(startScene);
                Loop(host, input, window, renderer, frames);
                if (screenshotPath != null)
                {
                    shotOk = renderer.SaveScreenshot(screenshotPath);
                    if (shotOk) Log.Info($"Screenshot saved to {Path.GetFullPath(screenshotPath)}");
                }
            }
            finally
            {
                host.Shutdown();
                audio?.Close();
            }
            if (!shotOk) return 1;
            return host.ExitCode ?? 0;
        }
    }

    void Loop(EngineHost host, RaylibInput input, RaylibWindow window, RaylibRenderBackend renderer, int? frames)
    {
        var clock = Stopwatch.StartNew();
        long last = clock.ElapsedTicks;
        bool first = true;
        var pace = new FramePacer(FrameRate(window));
        FrameRateCap = pace.Fps;
        // Made once: a delegate made in the loop would be garbage every frame.
        Action listen = () =>
        {
            RL.PollInputEvents();
            window.NoteCloseRequest();
            input.Sample();
        };
        while (!window.CloseRequested && !host.QuitRequested && (frames is not { } max || FramesRun < max))
        {

            long now = clock.ElapsedTicks;
            float dt = first ? FirstFrameSeconds : (float)((now - last) / (double)Stopwatch.Frequency);
            last = now;
            first = false;

            bool unseen = window.Unseen;
            if (unseen && !host.RunInBackground)
            {
                // Nothing is visible and the program does not want to run unseen: wait for the window
                // to come back without counting the pause as game time.
                RL.PollInputEvents();
                window.NoteCloseRequest();
                RL.WaitTime(0.05);
                first = true;
                continue;
            }

            if (RL.IsWindowResized()) recorder?.Invalidate();
            options.BeforeFrame?.Invoke(host);
            host.RunFrame(dt);
            if (host.Input.GetKeyDown(Key.F11)) window.Fullscreen = !window.Fullscreen;
            bool presented = recorder == null || recorder.Drew;
            if (presented) renderer.Present();
            options.AfterFrame?.Invoke(host, presented);
            window.NoteCloseRequest();   // the present polled the system's events
            input.Sample();
            if (FramesRun == 0) options.FirstFrameShown?.Invoke();
            FramesRun++;
            Elapsed = clock.Elapsed;
            // Unseen, the sources still read (their routines keep their own pace at any frame rate) but
            // only a few frames a second are drawn.
            pace.Wait(clock, unseen ? Math.Max(1, options.HiddenFps) : 0, listen);
        }
    }

    FrameRecorder? recorder;

    /// <summary>Frames of the last <see cref="Run"/> left undrawn because nothing on screen changed.</summary>
    public long FramesSkipped => recorder?.FramesSkipped ?? 0;

    /// <summary>The frames per second the last <see cref="Run"/> was capped at; 0 for no cap.</summary>
    public int FrameRateCap { get; private set; }

    int FrameRate(RaylibWindow window) => options.MaxFps switch
    {
        WindowOptions.DisplayRate => window.RefreshRate > 0 ? window.RefreshRate : 60,
        <= 0 => 0,
        var n => n,
    };
}

/// <summary>
/// Keeps frames to a rate by sleeping until each frame's slot: deadlines advance by one period, so
/// a late frame is made up by a shorter wait instead of drifting, and a long stall starts afresh.
/// </summary>
internal sealed class FramePacer(int fps)
{
    TimeSpan next;

    public int Fps { get; } = Math.Max(0, fps);

    /// <summary>
    /// Sleeps until the next frame is due at <paramref name="fpsOverride"/> (0: the pacer's own rate;
    /// no rate: at once), waking every few milliseconds to <paramref name="listen"/> for input.
    /// </summary>
    public void Wait(Stopwatch clock, int fpsOverride, Action listen)
    {
        int rate = fpsOverride > 0 ? fpsOverride : Fps;
        if (rate <= 0) { listen(); return; }
        var now = clock.Elapsed;
        var period = TimeSpan.FromSeconds(1.0 / rate);
        if (next == TimeSpan.Zero || now - next > period * 2 || next - now > period) next = now;
        next += period;
        while (true)
        {
            listen();
            var left = next - clock.Elapsed;
            if (left <= TimeSpan.Zero) break;
            Thread.Sleep(left < Slice ? left : Slice);
        }
    }

    /// <summary>How often a waiting frame looks at the input: shorter than any press a hand makes.</summary>
    static readonly TimeSpan Slice = TimeSpan.FromMilliseconds(4);
}
