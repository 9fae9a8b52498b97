using System.Collections;
using Lumora.Engine;
using Lumora.Engine.Raylib;
using Lumora.Scenes;

namespace Lumora.Bench;

/// <summary>
/// One screenshot: the line it is reported under, its file, the scene the window starts in, how the
/// run is set up on its host, and whether it got to the moment it was taken for.
/// </summary>
sealed record Shot(string Label, string File, string Scene, Action<EngineHost> Attach, Func<bool>? Reached = null)
{
    /// <summary>Frames the window may run before the picture is taken anyway.</summary>
    public int Frames { get; init; } = 60 * 240;
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public Func<IInputSource, IInputSource>? WrapInput { get; init; }
    public Action<EngineHost>? BeforeFrame { get; init; }

    /// <summary>
    /// A shot of the moment a module's script plays to: the window starts in the script's scene, the
    /// script plays (its keys over the window's own), and the picture is taken when it has ended.
    /// </summary>
    public static Shot Scripted(string label, string file, string scriptName)
    {
        var script = GameModules.FindScript(scriptName) ?? throw new ArgumentException($"There is no script \"{scriptName}\".", nameof(scriptName));
        var input = new ScriptedInput();
        ScriptRun? run = null;
        return new Shot(label, file, script.Scene, host => run = new ScriptRun(script, host, input), () => run is { Over: true, Failed: false })
        {
            WrapInput = own => new MergedInput(own, input),
            BeforeFrame = host =>
            {
                if (run == null || run.Over) return;
                run.BeforeFrame();
                if (run.Over) host.Quit();
            },
        };
    }

    /// <summary>
    /// A shot whose moment a <typeparamref name="T"/> plays to: it joins the first load of
    /// <paramref name="scene"/> (of the start scene when null) and ends the run once there.
    /// </summary>
    public static Shot Driven<T>(string label, string file, string start, string state, string? scene = null, Action<T>? setUp = null)
        where T : ShotDriver, new()
    {
        var shown = new ShotState(state);
        string on = scene ?? start;
        return new Shot(label, file, start, host =>
        {
            bool joined = false;
            host.SceneLoaded += s =>
            {
                if (joined || s.Name != on) return;
                joined = true;
                var driver = s.CreateObject(typeof(T).Name).AddComponent<T>();
                driver.Shot = shown;
                setUp?.Invoke(driver);
            };
        }, () => shown.Reached);
    }
}

/// <summary>Where the shots of a mission keep its records.</summary>
static class MissionShots
{
    /// <summary>An empty folder of that name in the temporary folder, for the shots' records.</summary>
    public static string FreshFolder(string name)
    {
        string path = Path.Combine(Path.GetTempPath(), name);
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        Directory.CreateDirectory(path);
        return path;
    }
}

/// <summary>The moment a screenshot run is asked for, and whether it got there.</summary>
sealed class ShotState(string state)
{
    public string State { get; } = state;
    public bool Reached { get; set; }
}

/// <summary>Plays a scene to the moment of its <see cref="Shot"/>, then ends the program, which saves the screenshot.</summary>
abstract class ShotDriver : Component
{
    public ShotState Shot { get; set; } = new("");

    protected string State => Shot.State;

    protected internal override void OnStart() => StartRoutine(Run());

    IEnumerator Run()
    {
        yield return Drive();
        Shot.Reached = true;
        Host.Quit();
    }

    protected abstract IEnumerator Drive();
}

/// <summary>Takes screenshots in the window (an Xvfb of its own when there is no display), one window run each.</summary>
static class Screenshots
{
    /// <summary>
    /// Takes each shot in turn (a lazy sequence may set up each run just before it is taken) and prints
    /// "label: file" or why not; 1 when there is no display.
    /// </summary>
    public static int Take(string folder, IEnumerable<Shot> shots, int displayWidth = 1280, int displayHeight = 720)
    {
        Log.MuteConsole();
        Directory.CreateDirectory(folder);
        if (windowSize is { } asked)
        {
            shots = shots.Select(s => s with { Width = asked.Width, Height = asked.Height });
            displayWidth = Math.Max(displayWidth, asked.Width);
            displayHeight = Math.Max(displayHeight, asked.Height);
        }
        if (!BenchSupport.TryAcquireDisplay("no screenshots", out var display, displayWidth, displayHeight)) return 1;
        using (display)
        {
            if (display.Owned) display.UseInThisProcess();
            foreach (var shot in shots)
            {
                var path = Path.Combine(folder, shot.File);
                var runner = new WindowRunner(LumoraScenes.Create(), new WindowOptions
                {
                    Width = shot.Width,
                    Height = shot.Height,
                    WrapInput = shot.WrapInput,
                    BeforeFrame = shot.BeforeFrame,
                    ConfigureHost = host =>
                    {
                        Font.Default = FontLocator.Locate(null);
                        shot.Attach(host);
                    },
                });
                int code = runner.Run(shot.Scene, shot.Frames, path);
                bool reached = code == 0 && (shot.Reached?.Invoke() ?? true);
                Console.WriteLine(reached ? $"{shot.Label}: {path}" : $"{shot.Label}: not reached (exit {code})");
            }
        }
        return 0;
    }

    /// <summary>
    /// The folder and states of "shots [DIR [STATE...]]": DIR defaults to <paramref name="fallback"/>, the
    /// states to all of them. Null when the shots may be taken; otherwise the exit code, the usage printed
    /// ("--help", or an option where a folder or state belongs).
    /// </summary>
    public static int? Arguments(string[] args, string usage, string fallback, string[] all, out string folder, out string[] states)
    {
        // "--size WxH" anywhere: every shot in a window of that size (a tall one lays out as portrait).
        int at = Array.IndexOf(args, SizeOption);
        windowSize = null;
        if (at >= 0)
        {
            if (at + 1 >= args.Length || ParseSize(args[at + 1]) is not { } size)
            {
                folder = fallback;
                states = all;
                Console.Error.WriteLine($"{SizeOption} wants WxH, each at least 320, e.g. 720x1280");
                return 2;
            }
            windowSize = size;
            args = [.. args[..at], .. args[(at + 2)..]];
        }
        folder = args.Length > 0 ? args[0] : fallback;
        states = args.Length > 1 ? args[1..] : all;
        return BenchArgs.None([.. args.Where(a => a.StartsWith('-'))], usage);
    }

    public const string SizeOption = "--size";
    static (int Width, int Height)? windowSize;

    /// <summary>"WxH" with both at least 320, or null.</summary>
    public static (int Width, int Height)? ParseSize(string text)
        => text.Split('x') is [var w, var h]
           && int.TryParse(w, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int width)
           && int.TryParse(h, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int height)
           && width >= 320 && height >= 320 ? (width, height) : null;

    /// <summary>For a command that only takes screenshots: null for "shots ...", otherwise the exit code, the usage printed.</summary>
    public static int? ShotsOnly(string[] args, string usage)
    {
        if (args.Length > 0 && args[0] == "shots") return null;
        if (BenchArgs.None(args, usage) is { } code) return code;
        Console.Error.WriteLine(usage);
        return 2;
    }
}
