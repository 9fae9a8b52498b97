/*
 * Drives the application to six states, each in a landscape and a portrait shape, and has a
 * screenshot taken of each. Run checks the arguments, points the data folder at a temporary folder
 * of this process and passes the shots to Screenshots.Take. Every shot opens on the sensor panel,
 * where the first scene load attaches a ListenDemo that presses buttons and waits in real time
 * until its state is on screen. A ShotState links the two sides: the driver holds it and the
 * shot's end condition reads it. The application's static instances are shared between shots, so
 * they are reset before each one.
 */
using System.Collections;
using System.Globalization;
using Listen;
using Lumora.Engine;
using Lumora.Scenes;

namespace Lumora.Bench;

/// <summary>
/// Screenshots of the signal check and of the Listen session in the window, each at 1280x720 and
/// 720x1280: the sensor panel with a good signal (the simulation), with a sensor to check (a recording
/// with a lamp shining in) and with no signal (a source that sends nothing), the mission screen asking
/// before its countdown, and the Listen screen at its menu and in a run.
/// </summary>
public static class ListenBench
{
    public const string Usage = "  listen shots DIR [STATE...]       screenshots of the signal check and the Listen session at 1280x720 and 720x1280:\n" +
                                "                                    signal-good, signal-check, signal-none, gate, listen, listen-run";

    public static readonly string[] ShotStates = ["signal-good", "signal-check", "signal-none", "gate", "listen", "listen-run"];

    public static int Run(string[] args)
    {
        // Must come first: the args[1..] on the next line throws on an empty array.
        if (Screenshots.ShotsOnly(args, Usage) is { } refused) return refused;
        if (Screenshots.Arguments(args[1..], Usage, "listen-shots", ShotStates, out var folder, out var states) is { } code) return code;
        var data = Path.Combine(Path.GetTempPath(), "lumora-listen-shots-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        // Lamp writes its recording here, and File.WriteAllLines does not create a missing folder.
        Directory.CreateDirectory(data);
        DataFolder.Path = data;
        // 1280 by 1280 covers both shapes: the landscape shot needs the full width, the portrait
        // one the full height.
        return Screenshots.Take(Path.GetFullPath(folder), Shots(states, data), 1280, 1280);
    }

    /// <summary>
    /// An iterator, so the resets below run when the next shot is asked for. Turning it into a list
    /// beforehand would run all of them before the first shot starts.
    /// </summary>
    static IEnumerable<Shot> Shots(string[] states, string data)
    {
        foreach (var (w, h) in new[] { (1280, 720), (720, 1280) })
            foreach (var state in states)
            {
                AppSettings.Current = new AppSettings { InputMode = "keyboard", TcpHost = "127.0.0.1", TcpPort = SilentPort() };
                SensorManager.instance = null;
                AppProtocol.Instance = null;
                LoggerManager.Instance = null;
                var shown = new ShotState(state);
                yield return new Shot($"{state} {w}x{h}", $"listen-{state}-{w}x{h}.png", FlowScenes.SensorPanel,
                    host =>
                    {
                        // SceneLoaded is raised again when "gate" loads the mission menu; without
                        // this flag a second driver would start there.
                        bool started = false;
                        host.SceneLoaded += scene =>
                        {
                            if (started) return;
                            started = true;
                            // The driver goes into the kept scene because "gate" changes scene
                            // halfway through Drive and still has steps to do afterwards.
                            var driver = new GameObject("ListenDemo", host.KeptScene).AddComponent<ListenDemo>();
                            driver.Shot = shown;
                            driver.Data = data;
                        };
                    }, () => shown.Reached)
                {
                    // The 7,200 frames are two minutes at 60 a second, far above the longest
                    // script: "listen-run" waits 0.6 + 2 + 1 + 6 = 9.6 s.
                    Width = w,
                    Height = h,
                    Frames = 60 * 120,
                };
            }
    }

    static System.Net.Sockets.TcpListener? silent;

    /// <summary>A loopback port that accepts and then says nothing: a desktop tool that sends no line.</summary>
    static int SilentPort()
    {
        // Port 0 lets the system pick a free port, known only once Start has run. The listener is
        // created once and starting it again does nothing, so later shots get the same port.
        silent ??= new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        return ((System.Net.IPEndPoint)silent.LocalEndpoint).Port;
    }

    sealed class ListenDemo : ShotDriver
    {
        public string Data = "";
        static SensorManager M => SensorManager.instance!;

        protected override IEnumerator Drive()
        {
            yield return new WaitForSecondsRealtime(0.6f);
            switch (State)
            {
                case "signal-good":
                    M.ToogleSimulation();
                    yield return new WaitForSecondsRealtime(4f);
                    break;
                // Both states need the lamp recording playing; "gate" then goes on to click a
                // mission with that poor signal.
                case "signal-check":
                case "gate":
                    M.ReadPath(Lamp());
                    yield return new WaitForSecondsRealtime(4f);
                    if (State == "gate")
                    {
                        Game.Current!.Jorney = 0;
                        FlowScenes.Load(Host, FlowScenes.MenuMission);
                        yield return new WaitForSecondsRealtime(0.8f);
                        Host.Find("MenuMission")!.GetComponent<MenuMission>()!.MissionItemClicked(Host.Find("MissionItem")!);
                        yield return new WaitForSecondsRealtime(0.8f);
                    }
                    break;
                case "signal-none":
                    M.ToogleSocket();
                    yield return new WaitForSecondsRealtime(5f);
                    break;
                case "listen":
                case "listen-run":
                    M.ToogleSimulation();
                    yield return new WaitForSecondsRealtime(2f);
                    Host.Find("ListenButton")!.GetComponent<Lumora.Engine.UI.Button>()!.OnClick.Invoke();
                    yield return new WaitForSecondsRealtime(1f);
                    if (State == "listen-run")
                    {
                        Host.Find("ListenSession")!.GetComponent<ListenSession>()!.Begin();
                        yield return new WaitForSecondsRealtime(6f);
                    }
                    break;
            }
        }

        /// <summary>A recording whose readings sit at the top of the range for a third of the time: a lamp shines in.</summary>
        string Lamp()
        {
            var path = Path.Combine(Data, "lamp.csv");
            var inv = CultureInfo.InvariantCulture;
            var t0 = new DateTime(2026, 12, 20, 15, 4, 5);
            File.WriteAllLines(path, ["DATETIME,TIMESTAMP,TIMEDIFF,RED,IR,RATIO,BASELINE,SCORES,SLOPE,AI_POINTS,MAVG,LOWPASS",
                .. Enumerable.Range(0, 4000).Select(i =>
                {
                    // Rows are 50 ms apart, so the lamp is on for 1 s of every 3 s, and the 4,000
                    // rows last 200 s. With the lamp on, both channels are equal and the ratio is
                    // 200.00; otherwise it stays near 1000 * 200 / 2000 = 100.
                    bool lamp = i % 60 < 20;
                    double red = lamp ? 65535 : 1000 + 5 * Math.Sin(i / 7.0), ir = lamp ? 65535 : 2000 + 3 * Math.Sin(i / 9.0);
                    var t = t0.AddMilliseconds(50 * i);
                    // The invariant culture keeps a point as the decimal mark; a decimal comma
                    // would split a value into two columns.
                    return string.Join(',', t.ToString("yyyy/MM/dd hh:mm:ss.fff", inv), ((long)(t - DateTime.UnixEpoch).TotalMilliseconds).ToString(inv), "50",
                        red.ToString("0.0", inv), ir.ToString("0.0", inv), (red * 200 / ir).ToString("0.00", inv), "100", "0", "0", "0", "100", "100");
                })]);
            return path;
        }
    }
}
