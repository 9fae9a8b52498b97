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
            var host = new EngineHost(registry, new Platform { Input = input, Renderer = renderer, Window = window, AudioOutput = audio });
            input.WindowToCanvas = host.Screen.WindowToCanvas;
            bool shotOk = true;
            try
            {
                options.ConfigureHost?.Invoke(host);
                host.LoadScene(startScene);
                Loop(host, window, renderer, frames);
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

    void Loop(EngineHost host, RaylibWindow window, RaylibRenderBackend renderer, int? frames)
    {
        var clock = Stopwatch.StartNew();
        long last = clock.ElapsedTicks;
        bool first = true;
        while (!window.CloseRequested && !host.QuitRequested && (frames is not { } max || FramesRun < max))
        {
            if (RL.IsKeyPressed(KeyboardKey.F11)) window.Fullscreen = !window.Fullscreen;

            long now = clock.ElapsedTicks;
            float dt = first ? FirstFrameSeconds : (float)((now - last) / (double)Stopwatch.Frequency);
            last = now;
            first = false;

            if (window.Minimized && !host.RunInBackground)
            {
                // Nothing is visible and the program does not want to run unseen: wait for the window
                // to come back without counting the pause as game time.
                RL.PollInputEvents();
                RL.WaitTime(0.05);
                first = true;
                continue;
            }

            host.RunFrame(dt);
            renderer.Present();
            FramesRun++;
            Elapsed = clock.Elapsed;
        }
    }
}
