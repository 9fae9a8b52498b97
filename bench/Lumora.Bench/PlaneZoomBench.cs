using static Lumora.Bench.BenchSupport;
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Lumora.Engine;
using Lumora.Engine.Raylib;
using Lumora.Scenes;

namespace Lumora.Bench;

/// <summary>
/// The plane and the zoom game. "plane" and "zoom" play the game's own script headless and report
/// the cost of the frames of its play step (median, 99th percentile, bytes allocated); "plane shots
/// DIR" and "zoom shots DIR" drive the game in the window (Xvfb when there is no display) to telling
/// moments and save a screenshot of each.
/// </summary>
public static class PlaneZoomBench
{
    public const string Usage = "  plane [--runs R] | zoom [--runs R]  frame cost headless over the play step of the game's script\n" +
                                "  plane shots DIR [STATE...]        screenshots: menu, takeoff, flight, crash, landing\n" +
                                "  zoom shots DIR [DEPTH...]         screenshots at depths of the zoom (0 valley .. 5 nucleus; menu)";

    static readonly string[] PlaneShots = ["menu", "takeoff", "flight", "crash", "landing"];
    static readonly string[] ZoomShots = ["menu", "0.5", "2.6", "4.4"];

    public static int Run(string game, string[] args)
    {
        if (args.Length > 0 && args[0] == "shots")
            return Shots(game, args.Length > 1 ? args[1] : game + "-shots", args.Length > 2 ? args[2..] : game == "plane" ? PlaneShots : ZoomShots);
        int runs = 5;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length) runs = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture));
            else { Console.Error.WriteLine($"Unknown option {args[i]}\n{Usage}"); return 2; }
        }
        Log.MuteConsole();
        UseKeyboardMode();
        var script = GameModules.FindScript(game)!;
        var medians = new List<double>();
        var p99s = new List<double>();
        var bytes = new List<double>();
        int frames = 0;
        for (int r = 0; r < runs; r++)
        {
            var (median, p99, b, n) = Headless(script);
            medians.Add(median); p99s.Add(p99); bytes.Add(b); frames = n;
        }
        Console.WriteLine($"{script.Scene} scene, script \"{script.Name}\", step \"{script.PlayStep}\" ({frames} frames of 1/60 s, keyboard mode):");
        Console.WriteLine(FormattableString.Invariant(
            $"headless: median frame {Median(medians):0.000} ms (99th percentile {Median(p99s):0.000} ms), {Median(bytes):0.0} bytes allocated a frame (median of {runs}; medians {string.Join(" ", medians.Select(m => m.ToString("0.000", CultureInfo.InvariantCulture)))} ms)"));
        return 0;
    }

    static (double Median, double P99, double Bytes, int Frames) Headless(SceneScript script)
    {
        var input = new ScriptedInput();
        var host = new EngineHost(LumoraScenes.Create(), new Platform { Input = input });
        try
        {
            host.LoadScene(script.Scene);
            var player = new ScriptPlayer(script, new ScriptDriver(host, input));
            int play = script.IndexOf(script.PlayStep!);
            bool inPlay = false;
            player.StepCompleted += s =>
            {
                int i = script.IndexOf(s.Name);
                if (i == play - 1) inPlay = true;
                if (i == play) inPlay = false;
            };
            var costs = new List<double>();
            long allocated = 0;
            while (player.BeforeFrame())
            {
                bool measure = inPlay;
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.RunFrame(1f / 60f);
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (!measure) continue;
                // The step's first frame carries its key press and what it starts; the steady cost follows.
                if (costs.Count > 0) allocated += GC.GetAllocatedBytesForCurrentThread() - b0;
                costs.Add(ms);
            }
            if (player.Failure != null) throw player.Failure;
            costs.Sort();
            return (costs[costs.Count / 2], costs[Math.Min(costs.Count - 1, (int)(costs.Count * 0.99))], allocated / (double)Math.Max(1, costs.Count - 1), costs.Count);
        }
        finally { host.Shutdown(); }
    }

    static void UseKeyboardMode()
    {
        DataFolder.Path = Path.Combine(Path.GetTempPath(), "lumora-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(DataFolder.Path);
        AppSettings.Current = new AppSettings { InputMode = "keyboard" };
    }

    static double Median(List<double> values)
    {
        var s = values.OrderBy(v => v).ToList();
        return s[s.Count / 2];
    }

    // ---------------------------------------------------------------- screenshots

    static int Shots(string game, string folder, string[] states)
    {
        Log.MuteConsole();
        UseKeyboardMode();
        Directory.CreateDirectory(folder);
        if (!BenchSupport.TryAcquireDisplay("no screenshots", out var display)) return 1;
        using (display)
        {
            if (display.Owned) display.UseInThisProcess();
            string scene = game == "plane" ? PlaneGame.PlaneScene.Name : Zoom.ZoomScene.Name;
            foreach (var state in states)
            {
                var path = Path.Combine(folder, $"{game}-{state}.png");
                var runner = new WindowRunner(LumoraScenes.Create(), new WindowOptions
                {
                    ConfigureHost = host =>
                    {
                        Font.Default = FontLocator.Locate(null);
                        host.SceneLoaded += s => { if (s.Name == scene) s.CreateObject("Demo").AddComponent<Demo>().State = state; };
                    },
                });
                int code = runner.Run(scene, 60 * 240, path);
                Console.WriteLine(code == 0 ? $"{state}: {path}" : $"{state}: not reached (exit {code})");
            }
        }
        return 0;
    }

    /// <summary>Plays a game to a chosen moment, then ends the program (which saves the screenshot).</summary>
    sealed class Demo : Component
    {
        public string State = "";

        protected internal override void OnStart() => StartRoutine(Drive());

        IEnumerator Drive()
        {
            yield return new WaitForSecondsRealtime(0.8f);
            var inner = Host.Find("Plane") != null ? Plane() : Zoom();
            while (inner.MoveNext()) yield return inner.Current;
            Time.TimeScale = 1;
            Host.Quit();
        }

        IEnumerator Plane()
        {
            var gm = Host.Find(Global.ObjectNames.GameManager)!.GetComponent<PlaneGame.GameManager>()!;
            var plane = Host.Find("Plane")!.GetComponent<PlaneGame.Plane>()!;
            if (State == "menu") yield break;
            gm.MenuStartPress();
            plane.StartFlight();
            Time.TimeScale = 3;
            if (State == "takeoff")
            {
                yield return new WaitUntil(() => plane.playMode == PlaneGame.PlayModes.TakeOff && plane.Transform.Position.Y > 0.2f);
                yield break;
            }
            yield return new WaitUntil(() => plane.playMode == PlaneGame.PlayModes.Control);
            switch (State)
            {
                case "flight":
                    for (int i = 0; i < 3; i++) { plane.SetPoints(-1); yield return new WaitForSeconds(0.6f); }
                    yield return new WaitForSeconds(3f);
                    Time.TimeScale = 1;
                    plane.SetPoints(-1);
                    yield return new WaitForSeconds(0.25f);
                    break;
                case "crash":
                    for (int i = 0; i < 8; i++) { plane.SetPoints(-1); yield return new WaitForSeconds(0.55f); }
                    Time.TimeScale = 1;
                    yield return new WaitUntil(() => plane.playMode == PlaneGame.PlayModes.Crash);
                    yield return new WaitForSeconds(0.3f);
                    break;
                case "landing":
                    gm.StartLanding();
                    yield return new WaitUntil(() => plane.playMode == PlaneGame.PlayModes.End);
                    Time.TimeScale = 1;
                    yield return new WaitForSeconds(0.5f);
                    break;
            }
        }

        IEnumerator Zoom()
        {
            if (State == "menu") yield break;
            var gm = Host.Find(Global.ObjectNames.GameManager)!.GetComponent<Zoom.GameManager>()!;
            gm.MenuStartPress();
            var director = gm.Timeline!.director!;
            director.Time = global::Zoom.ZoomRules.TimeOf(double.Parse(State, CultureInfo.InvariantCulture));
            director.Speed = 0.0001;
            yield return new WaitForSecondsRealtime(0.6f);
        }
    }
}
