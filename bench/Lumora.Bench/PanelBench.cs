using System.Collections;
using System.Globalization;
using Lumora.Engine;
using Lumora.Engine.Raylib;
using Lumora.Engine.UI;
using Lumora.Scenes;

namespace Lumora.Bench;

/// <summary>
/// Screenshots of the sensor panel and the kit gallery in the window (Xvfb when there is no display),
/// each at 1280x720 and at 960x540: the panel idle, with the status texts that used to run out of
/// their cards (a refused TCP link, a replayed file with a long name, a serial port that cannot be
/// opened), an unreadable multiplier, the simulation at its end, the file picker, a new source after
/// another, the panel after a game, and the gallery with its start menu open.
/// </summary>
public static class PanelBench
{
    public const string Usage = "  panel shots DIR [STATE...]        screenshots of the sensor panel and the kit gallery at 1280x720 and 960x540:\n" +
                                "                                    idle, tcp, file, serial, multiplier, simulation-end, picker, new-source, after-game, kit-menu";

    public static readonly string[] ShotStates = ["idle", "tcp", "file", "serial", "multiplier", "simulation-end", "picker", "new-source", "after-game", "kit-menu"];

    public static int Run(string[] args)
    {
        if (args.Length == 0 || args[0] != "shots")
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        string folder = Path.GetFullPath(args.Length > 1 ? args[1] : "panel-shots");
        var states = args.Length > 2 ? args[2..] : ShotStates;
        Log.MuteConsole();
        Directory.CreateDirectory(folder);
        var data = Path.Combine(Path.GetTempPath(), "lumora-panel-shots-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(data);
        DataFolder.Path = data;
        if (!BenchSupport.TryAcquireDisplay("no screenshots", out var display)) return 1;
        using (display)
        {
            if (display.Owned) display.UseInThisProcess();
            foreach (var (w, h) in new[] { (1280, 720), (960, 540) })
                foreach (var state in states)
                {
                    // A serial port the system lists as a file but that is no port: opening it fails with the system's words.
                    var notAPort = Path.Combine(data, "ttyLUMORA-not-a-port");
                    File.WriteAllText(notAPort, "");
                    AppSettings.Current = new AppSettings
                    {
                        InputMode = "keyboard",
                        TcpHost = "localhost",
                        TcpPort = ClosedPort(),
                        SerialPort = state == "serial" ? notAPort : "",
                    };
                    SensorManager.instance = null;
                    AppProtocol.Instance = null;
                    LoggerManager.Instance = null;
                    var demo = new Demo { State = state, Data = data };
                    var keys = new ScriptedInput();
                    var path = Path.Combine(folder, $"panel-{state}-{w}x{h}.png");
                    var runner = new WindowRunner(LumoraScenes.Create(), new WindowOptions
                    {
                        Width = w,
                        Height = h,
                        WrapInput = own => new MergedInput(own, keys),
                        ConfigureHost = host =>
                        {
                            Font.Default = FontLocator.Locate(null);
                            host.SceneLoaded += scene =>
                            {
                                if (demo.Started) return;
                                demo.Started = true;
                                var driver = new GameObject("PanelDemo", host.KeptScene).AddComponent<PanelDemo>();
                                driver.Settings = demo;
                                driver.Keys = keys;
                            };
                        },
                    });
                    int code = runner.Run(state == "kit-menu" ? KitGalleryScene.Name : LumoraScenes.SensorPanel, 60 * 120, path);
                    Console.WriteLine(code == 0 && demo.Reached ? $"{state} {w}x{h}: {path}" : $"{state} {w}x{h}: not reached (exit {code})");
                }
        }
        return 0;
    }

    /// <summary>A loopback port nothing listens on: the TCP link is refused at once, as when the tool is not running.</summary>
    static int ClosedPort()
    {
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    sealed class Demo
    {
        public string State = "idle";
        public string Data = "";
        public bool Started, Reached;
    }

    sealed class PanelDemo : Component
    {
        public Demo Settings = new();
        public ScriptedInput Keys = new();

        protected internal override void OnStart() => StartRoutine(Drive());

        static SensorManager M => SensorManager.instance!;

        IEnumerator Drive()
        {
            yield return new WaitForSecondsRealtime(0.6f);
            switch (Settings.State)
            {
                case "idle":
                    break;
                case "tcp":
                    M.ToogleSocket();
                    yield return new WaitForSecondsRealtime(1.6f);
                    break;
                case "file":
                    var file = Path.Combine(Settings.Data, "session-2026-12-20-evening-left-site-long-name.csv");
                    File.WriteAllLines(file, ["VALUE", .. Enumerable.Range(0, 4000).Select(i => (95 + 3 * Math.Sin(i / 40.0)).ToString("0.000", CultureInfo.InvariantCulture))]);
                    M.ReadPath(file);
                    yield return new WaitForSecondsRealtime(2.5f);
                    break;
                case "serial":
                    M.ToogleSerial();
                    yield return new WaitForSecondsRealtime(1.2f);
                    break;
                case "multiplier":
                    var field = Host.Find("InputPointsMultiplier/MultiplierField")!.GetComponent<InputField>()!;
                    field.Text = "abc";
                    yield return new WaitForSecondsRealtime(0.5f);
                    break;
                case "simulation-end":
                    M.ToogleSimulation();
                    // The trace lasts 50 s; its first part is skipped so the picture shows its end.
                    var queue = AppProtocol.Instance!.SavedLogFile;
                    while (queue.Count > 60) queue.Dequeue();
                    yield return new WaitUntil(() => queue.Count == 0);
                    yield return new WaitForSecondsRealtime(1.5f);
                    break;
                case "picker":
                    M.ToogleFile();
                    yield return new WaitForSecondsRealtime(0.8f);
                    break;
                case "new-source":
                    M.ToogleSimulation();
                    yield return new WaitForSecondsRealtime(6f);
                    M.ToogleSimulation();
                    var values = Path.Combine(Settings.Data, "values.txt");
                    File.WriteAllLines(values, ["VALUE", .. Enumerable.Range(0, 4000).Select(i => (90 + 0.02 * i).ToString("0.000", CultureInfo.InvariantCulture))]);
                    yield return new WaitForSecondsRealtime(1f);
                    M.ReadPath(values);
                    yield return new WaitForSecondsRealtime(2.5f);
                    break;
                case "after-game":
                    M.ToogleSimulation();
                    yield return new WaitForSecondsRealtime(4f);
                    Host.Find("SensorMenuPanel")!.GetComponent<SensorMenuPanel>()!.GoToGameMenu();
                    yield return new WaitForSecondsRealtime(2f);
                    M.LoadLIFE();
                    yield return new WaitForSecondsRealtime(1f);
                    break;
                case "kit-menu":
                    Keys.Tap(Key.M);
                    yield return new WaitForSecondsRealtime(1.2f);
                    break;
            }
            Settings.Reached = true;
            Host.Quit();
        }
    }
}
