using System.Collections;
using System.Globalization;
using Lumora.Engine;
using Lumora.Engine.Raylib;
using Lumora.Engine.UI;
using Lumora.Scenes;

namespace Lumora.Bench;

/// <summary>
/// Screenshots of the sensor panel and the kit gallery in the window (Xvfb when there is no display),
/// each at 1280x720, at 960x540 and at 720x1280: the panel idle, with the status texts that used to run out of
/// their cards (a refused TCP link, a replayed file with a long name, a serial port that cannot be
/// opened), an unreadable multiplier, the simulation at its end, the file picker, a new source after
/// another, the panel after a game, and the gallery with its start menu open.
/// </summary>
public static class PanelBench
{
    public const string Usage = "  panel shots DIR [STATE...]        screenshots of the sensor panel and the kit gallery at 1280x720, 960x540 and 720x1280:\n" +
                                "                                    idle, tcp, file, serial, multiplier, simulation-end, picker, new-source, after-game, kit-menu";

    public static readonly string[] ShotStates = ["idle", "tcp", "file", "serial", "multiplier", "simulation-end", "picker", "new-source", "after-game", "kit-menu"];

    public static int Run(string[] args)
    {
        if (Screenshots.ShotsOnly(args, Usage) is { } refused) return refused;
        if (Screenshots.Arguments(args[1..], Usage, "panel-shots", ShotStates, out var folder, out var states) is { } code) return code;
        var data = Path.Combine(Path.GetTempPath(), "lumora-panel-shots-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(data);
        DataFolder.Path = data;
        return Screenshots.Take(Path.GetFullPath(folder), Shots(states, data));
    }

    static IEnumerable<Shot> Shots(string[] states, string data)
    {
        foreach (var (w, h) in new[] { (1280, 720), (960, 540), (720, 1280) })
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
                var shown = new ShotState(state);
                var keys = new ScriptedInput();
                yield return new Shot($"{state} {w}x{h}", $"panel-{state}-{w}x{h}.png", state == "kit-menu" ? KitGalleryScene.Name : FlowScenes.SensorPanel,
                    host =>
                    {
                        // Kept across scenes: some states go on from the panel to a game.
                        bool started = false;
                        host.SceneLoaded += scene =>
                        {
                            if (started) return;
                            started = true;
                            var driver = new GameObject("PanelDemo", host.KeptScene).AddComponent<PanelDemo>();
                            driver.Shot = shown;
                            driver.Keys = keys;
                            driver.Data = data;
                        };
                    }, () => shown.Reached)
                {
                    Width = w,
                    Height = h,
                    Frames = 60 * 120,
                    WrapInput = own => new MergedInput(own, keys),
                };
            }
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

    sealed class PanelDemo : ShotDriver
    {
        public ScriptedInput Keys = new();
        public string Data = "";

        static SensorManager M => SensorManager.instance!;

        protected override IEnumerator Drive()
        {
            yield return new WaitForSecondsRealtime(0.6f);
            switch (State)
            {
                case "idle":
                    break;
                case "tcp":
                    M.ToogleSocket();
                    yield return new WaitForSecondsRealtime(1.6f);
                    break;
                case "file":
                    var file = Path.Combine(Data, "session-2026-12-20-evening-left-site-long-name.csv");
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
                    var values = Path.Combine(Data, "values.txt");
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
        }
    }
}
