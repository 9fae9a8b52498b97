using System.Globalization;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Global;
using Lumora.Engine;
using Lumora.Engine.Raylib;
using Lumora.Scenes;

namespace Lumora.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Pictures painted off screen (the report's charts) draw their texts in the window's font.
        FontRaster.Rasterizer = RaylibRenderBackend.RasteriseFont;
        if (args.Length > 0 && args[0] == "replay") return ReplayCommand.Run(args[1..], Console.Out);
        if (args.Length > 0 && args[0] == "sounds") return SoundsCommand.Run(args[1..], Console.Out);
        if (args.Length > 0 && args[0] == "report") return Lumora.History.ReportCommand.Run(args[1..], Console.Out);
        if (args.Length > 0 && args[0] == "export") return Lumora.History.ExportCommand.Run(args[1..], Console.Out);
        Options options;
        try { options = Options.Parse(args); }
        catch (OptionException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (options.Help) { Console.WriteLine(Options.Usage); return 0; }

        // A termination request ends the frame loop as closing the window does, so the open sample log is
        // written out and closed; the shell sees the usual 128 + signal number.
        using var signals = quitSignals = new QuitSignals();

        Log.Verbose = options.Verbose;
        DataFolder.Path = DataFolder.Resolve(options.DataDir);
        // The trainee chosen last: their folder is the one this run records in and locks.
        Trainees.OpenRemembered();
        // An unwritable folder is said once, plainly; the program runs on with recording off.
        FileLogSink? fileLog = null;
        if (DataFolder.CheckWritable())
        {
            // One writer per folder; a second program keeps a log of its own, so no line of either is torn.
            bool inUse = FolderLock.Take(DataFolder.Path).InUse;
            string name = inUse ? "lumora." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".log" : "lumora.log";
            fileLog = new FileLogSink(System.IO.Path.Combine(DataFolder.Path, name));
            Log.AddSink(fileLog);
            if (inUse) Log.Warning(FolderLock.InUseText);
            // The folder's own program tidies what second programs left; the logs of one still running stay.
            else FileLogSink.PruneProcessLogs(DataFolder.Path);
        }
        else Log.Error(DataFolder.Problem!);
        try
        {
            var registry = LumoraScenes.Create();
            SceneScript? script = null;
            if (options.Script != null)
            {
                script = ScriptRun.Find(options.Script);
                if (script == null) return 2;
                if (options.Scene != null && options.Scene != script.Scene)
                {
                    Log.Error($"Script \"{script.Name}\" plays in \"{script.Scene}\", not in \"{options.Scene}\"; leave --scene out.");
                    return 2;
                }
                options.Input ??= script.InputMode;
            }
            string start = script?.Scene ?? options.Scene ?? FlowScenes.SensorPanel;
            if (!registry.Contains(start))
            {
                Log.Error($"There is no scene \"{start}\". Scenes: {string.Join(", ", registry.Names.Order())}.");
                return 2;
            }
            Log.Info($"Lumora starting in \"{start}\"; data folder {DataFolder.Root}, trainee {Trainees.Current.Name} ({DataFolder.Path})");
            return options.Headless ? RunHeadless(registry, start, options, script) : RunWindow(registry, start, options, script);
        }
        catch (Exception e)
        {
            Log.Error($"Lumora stopped on an unexpected error: {e}");
            return 1;
        }
        finally
        {
            if (fileLog != null)
            {
                Log.RemoveSink(fileLog);
                fileLog.Dispose();
            }
        }
    }

    /// <summary>No window: frames at 60 per second of game time, as fast as the machine goes when counted.</summary>
    static int RunHeadless(SceneRegistry registry, string start, Options options, SceneScript? script)
    {
        var input = new ScriptedInput();
        var host = new EngineHost(registry, new Platform { Input = input });
        Configure(host, options);
        host.LoadScene(start);
        var run = script != null ? new ScriptRun(script, host, input) : null;
        const float frame = 1f / 60f;
        var clock = Stopwatch.StartNew();
        long n = 0;
        try
        {
            while (!host.QuitRequested && (options.Frames is not { } max || n < max))
            {
                run?.BeforeFrame();
                // A script alone decides how long the run lasts: it ends with the script.
                if (run is { Over: true } && options.Frames == null) break;
                host.RunFrame(frame);
                n++;
                if (options.Frames == null && run == null)
                {
                    // Running for real: keep to the wall clock rather than spinning.
                    var ahead = TimeSpan.FromSeconds(n * frame) - clock.Elapsed;
                    if (ahead > TimeSpan.Zero) Thread.Sleep(ahead);
                }
            }
        }
        finally
        {
            host.Shutdown();
            AppShutdown();
        }
        if (options.Screenshot != null) Log.Warning("--screenshot needs a window; headless runs draw nothing.");
        if (run is { Failed: true }) return 1;
        if (run is { Over: false }) Log.Warning($"Script \"{script!.Name}\" was still playing when the run ended.");
        return host.ExitCode ?? 0;
    }

    static Task<Font>? locatedFont;

    static int RunWindow(SceneRegistry registry, string start, Options options, SceneScript? script)
    {
        var scripted = new ScriptedInput();
        ScriptRun? run = null;
        var settings = AppSettings.Current;
        // The font is rasterised while the window opens and the first scene is built.
        // Found and rasterised beside the window's opening (asking fontconfig starts a process).
        var fontPath = string.IsNullOrWhiteSpace(settings.FontPath) ? null : settings.FontPath;
        locatedFont = Task.Run(() =>
        {
            var font = FontLocator.Locate(fontPath);
            RaylibRenderBackend.PrepareFont(font);
            return font;
        });
        var windowOptions = new WindowOptions
        {
            Width = settings.WindowWidth,
            Height = settings.WindowHeight,
            OpenAudio = () => RaylibAudioOutput.TryOpen(),
            ConfigureHost = host =>
            {
                Configure(host, options);
                if (script != null) run = new ScriptRun(script, host, scripted);
            },
            // The script's keys and clicks come on top of the person's, who watches and can still act.
            WrapInput = script != null ? own => new MergedInput(own, scripted) : null,
            BeforeFrame = script != null ? _ => run?.BeforeFrame() : null,
            FirstFrameShown = () =>
            {
                Log.Info($"First frame after {SinceLaunch()} ms from launch");
                StartPreload();
            },
        };
        // A game whose art is still painting shows a loading screen; a script counts its frames from
        // the game's own first frame, so it gets the game straight away.
        LoadingScreen.InUse = script == null;
        LoadingScreen.GameShown = scene => Log.Info($"\"{scene}\": own first frame after {SinceLaunch()} ms from launch");
        AdjustWindow?.Invoke(windowOptions);
        var runner = new WindowRunner(registry, windowOptions);
        try
        {
            int code = runner.Run(start, options.Frames, options.Screenshot);
            return code == 0 && run is { Failed: true } ? 1 : code;
        }
        finally { AppShutdown(); }
    }

    static string SinceLaunch() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture);

    /// <summary>Changes the window's options just before it opens (the frame benchmark measures the program's own window this way).</summary>
    public static Action<WindowOptions>? AdjustWindow { get; set; }

    static int preloading;
    static Task? preloaded;

    /// <summary>
    /// The sounds and pictures made at start-up; null until the making starts. While it runs it keeps
    /// every core busy and the collector often at work, so the frame benchmark measures a screen's
    /// visits both beside it and after it.
    /// </summary>
    public static Task? StartUpPainting => Volatile.Read(ref preloaded);

    static void StartPreload()
    {
        if (Interlocked.Exchange(ref preloading, 1) != 0) return;
        Volatile.Write(ref preloaded, Task.WhenAll(Task.Run(SoundBank.Preload), GameModules.PreloadAll()));
    }

    static QuitSignals? quitSignals;

    /// <summary>What every host of the program gets before its first scene: font, volume, input mode, replay file.</summary>
    public static void Configure(EngineHost host, Options options)
    {
        if (quitSignals != null) quitSignals.Host = host;
        var settings = AppSettings.Current;
        Font.Default = locatedFont?.GetAwaiter().GetResult()
                       ?? FontLocator.Locate(string.IsNullOrWhiteSpace(settings.FontPath) ? null : settings.FontPath);
        host.Audio.MasterVolume = settings.MasterVolume;
        host.RunInBackground = true;
        // The window keeps the shape its user gives it; a request to turn the screen is only recorded.
        host.Screen.RequestsTurnCanvas = false;
        // Options hold for this run alone: nothing of them reaches settings.json.
        InputModes.ForThisRun = options.Input;
        // Making the sounds and pictures takes a moment; doing it beside the first frames keeps scene
        // loads smooth. In the window it starts once the first frame shows, so its allocations and
        // threads do not hold up that frame.
        if (host.Platform.Renderer is NullRenderBackend) StartPreload();
        if (options.Replay is { } replay) SensorManager.ReplayWhenPanelOpens(System.IO.Path.GetFullPath(replay));
        if (options.Simulation) SensorManager.SimulateWhenPanelOpens();
    }

    /// <summary>When the program ends a running mission is saved and the open sample log closed (the sources stop with their scene), so its last rows reach the disk.</summary>
    public static void AppShutdown()
    {
        // A mission still running keeps what it recorded, as a return to the sensor panel would.
        MissionEnd.Finish();
        LoggerManager.Instance?.CloseLogFile();
    }
}
