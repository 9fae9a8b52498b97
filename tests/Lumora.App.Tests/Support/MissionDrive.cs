using Lumora.Scenes;
using System.Diagnostics;
using Lumora.App.Tests.Sensors;
using Lumora.Engine;
using Lumora.Engine.UI;
using Lumora.History;

namespace Lumora.App.Tests;

/// <summary>
/// Drives a whole mission as a trainee does, through the real screens and a real source: the sensor
/// panel (simulation or a loopback desktop tool), the journeys, the mission list, the countdown and the
/// game; afterwards it reads back what the records hold: the progress file, the sample log, the session
/// index, the history and the report. Each step fails with its own name, so a broken seam says where.
/// </summary>
/// <remarks>Use from a test class derived from <see cref="SensorTest"/>: <c>new MissionDrive(Host, Clock)</c>.</remarks>
public sealed class MissionDrive(HeadlessHost host, ManualClock clock) : IDisposable
{
    FakeTool? tool;

    /// <summary>The loopback desktop tool of <see cref="BootWithDesktopTool"/>, whose payload a test may change as it plays.</summary>
    internal FakeTool? Tool => tool;

    /// <summary>True once a desktop tool feeds the session: frames then keep pace with the wall clock.</summary>
    public bool RealTime { get; private set; }

    public AppProtocol State => AppProtocol.Instance ?? throw new InvalidOperationException("the feedback state is missing");

    /// <summary>
    /// Runs frames for <paramref name="seconds"/> of frame time, the pinned wall clock moving along.
    /// With a desktop tool the frames also wait for real time, so its 20 lines a second arrive as they
    /// would in play.
    /// </summary>
    public void Play(double seconds)
    {
        int frames = (int)Math.Round(seconds / host.FrameTime);
        var wall = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            clock.Advance(TimeSpan.FromSeconds(host.FrameTime));
            host.RunFrame();
            if (RealTime)
            {
                var due = TimeSpan.FromSeconds((i + 1) * (double)host.FrameTime);
                while (wall.Elapsed < due) Thread.Yield();
            }
        }
    }

    /// <summary>Frames (with the clock moving) until <paramref name="condition"/> holds; fails naming <paramref name="step"/>.</summary>
    public void Until(string step, Func<bool> condition, double maxSeconds = 30)
    {
        int frames = (int)Math.Round(maxSeconds / host.FrameTime);
        for (int i = 0; i < frames && !condition(); i++) Play(host.FrameTime);
        Assert.True(condition(), $"{step}: not reached within {maxSeconds} s (scene {host.Engine.ActiveSceneName})");
    }

    /// <summary>The program's start: the kept manager opens the sensor panel.</summary>
    public SensorManager Boot()
    {
        var m = SensorManager.Boot(host.Engine);
        host.RunFrame();
        Assert.Equal(FlowScenes.SensorPanel, host.Engine.ActiveSceneName);
        return m;
    }

    /// <summary>Switches the built-in simulation on from its card on the sensor panel.</summary>
    public void StartSimulation()
    {
        host.ClickOn(SensorPanelNames.BoxSimulation + "/" + SensorPanelNames.LabelToogleSimul);
        Assert.True(State.IsSimulation, "start the simulation: its switch did not turn it on");
        Play(1);
    }

    /// <summary>
    /// Starts a loopback desktop tool that sends <paramref name="payload"/> 20 times a second, points
    /// the settings at it, boots and switches the TCP source on; returns when its first values arrive.
    /// </summary>
    public SensorManager BootWithDesktopTool(string payload)
    {
        tool = new FakeTool(payload);
        var settings = new AppSettings { TcpHost = "127.0.0.1", TcpPort = tool.Port, InputMode = AppSettings.Current.InputMode };
        Assert.True(settings.SaveTo(host.DataPath), "the desktop tool's settings could not be written");
        AppSettings.ResetForTests();
        var m = Boot();
        m.ToogleSocket();
        RealTime = true;
        Until("connect to the desktop tool", () => State.InputIndex > 0, 10);
        return m;
    }

    /// <summary>The journeys from the sensor panel, journey <paramref name="journey"/> (0-based), mission <paramref name="mission"/>, its countdown, and on into its game.</summary>
    public string OpenMission(int journey, int mission)
    {
        host.ClickOn(SensorPanelNames.JourneysButton);
        Until("open the journeys", () => host.Engine.ActiveSceneName == FlowScenes.MenuJourney, 2);
        Play(0.1);
        host.Tap(Key.Alpha1 + journey);
        Until("choose journey " + (journey + 1), () => host.Engine.ActiveSceneName == FlowScenes.MenuMission, 2);
        Play(0.1);
        host.Tap(Key.Alpha1 + mission);
        Play(0.1);
        var menu = host.Engine.FindComponent<MenuMission>();
        Assert.True(menu?.IsCounting == true, $"choose mission {mission + 1}: the countdown did not start");
        string scene = FlowScenes.GameScene(journey, mission) ?? throw new ArgumentException("no game for that mission");
        Until("count down into " + scene, () => host.Engine.ActiveSceneName == scene, 8);
        Assert.True(GameRun.IsMission, "the game did not start as a mission");
        return scene;
    }

    /// <summary>Frames until the mission end shows; returns it.</summary>
    public MissionOver ToMissionEnd(double maxSeconds = 10)
    {
        Until("reach the mission end", () => host.Engine.ActiveSceneName == FlowScenes.MissionOver, maxSeconds);
        Play(0.1);
        return host.Engine.FindComponent<MissionOver>() ?? throw new InvalidOperationException("the mission end has no screen");
    }

    /// <summary>Leaves the mission end for the journeys (which closes and saves the mission) and returns the journey screen.</summary>
    public MenuJourney LeaveForJourneys()
    {
        host.Engine.FindComponent<MissionOver>()!.GoToScene(FlowScenes.MenuJourney);
        Until("leave the mission end for the journeys", () => host.Engine.ActiveSceneName == FlowScenes.MenuJourney, 2);
        Play(0.1);
        return host.Engine.FindComponent<MenuJourney>()!;
    }

    /// <summary>The mission as the progress file holds it (read from the file, not from memory).</summary>
    public Mission SavedMission(int journey, int mission)
    {
        var saved = SessionMissions.LoadProgress(host.DataPath);
        Assert.True(saved != null, "the progress file is missing or cannot be read");
        return (Mission)((System.Collections.IList)saved!.JourneyMissions[journey]!)[mission]!;
    }

    /// <summary>The session index's entry for the last closed log.</summary>
    public SessionEntry LastSession()
    {
        var entries = SessionIndex.Read(host.DataPath);
        Assert.True(entries.Count > 0, "the session index holds no entry");
        return entries[^1];
    }

    /// <summary>The data rows (no header) of a sample log in the data folder.</summary>
    public string[] LogRows(string fileName)
    {
        string path = Path.Combine(host.DataPath, fileName);
        Assert.True(File.Exists(path), $"the sample log {fileName} is missing");
        return File.ReadAllLines(path).Skip(1).ToArray();
    }

    /// <summary>`lumora report` on the data folder: the sessions.csv row of <paramref name="fileName"/>, by column name.</summary>
    public Dictionary<string, string> ReportRow(string fileName)
    {
        string outDir = Path.Combine(host.DataPath, "report-" + Guid.NewGuid().ToString("N"));
        using var output = new StringWriter();
        int code = ReportCommand.Run([host.DataPath, "--out", outDir, "--no-png"], output);
        Assert.True(code == 0, "lumora report failed: " + output);
        var lines = File.ReadAllLines(Path.Combine(outDir, ReportCommand.SessionsFile));
        var header = lines[0].Split(',');
        var row = lines.Skip(1).Select(l => l.Split(',')).FirstOrDefault(f => f[0] == fileName);
        Assert.True(row != null, $"the report does not list {fileName}");
        return header.Zip(row!).ToDictionary(p => p.First, p => p.Second);
    }

    /// <summary>Opens the training history and returns every text it shows once it has read the logs.</summary>
    public string HistoryText()
    {
        host.Engine.LoadScene(HistoryManager.SceneName);
        host.RunFrame();
        var history = host.Engine.FindComponent<HistoryManager>();
        Until("read the history", () => history is { Scanned: true } && history.ReadCount == history.Total, 10);
        Play(0.2);
        return string.Join("\n", host.Engine.FindComponents<UiText>().Where(t => t.GameObject.ActiveInHierarchy).Select(t => t.Text));
    }

    public void Dispose() => tool?.Dispose();
}
