using System.Diagnostics;
using System.Globalization;
using Lumora.Engine;
using Lumora.Engine.Raylib;
using Lumora.History;
using Lumora.Scenes;

namespace Lumora.Bench;

/// <summary>
/// The history screen with many logs: its time to the first frame and until every card is filled
/// (headless), and "report shots DIR": screenshots of the list, the trend and a re-scored report.
/// </summary>
static class HistoryBench
{
    public const string Usage = "  report shots DIR [--sessions N] [--size WxH]      screenshots of the history list, the trend and a session report with a re-score\n" +
                                "                                                    (in a window of W by H, 1280x720 unless given)";

    /// <summary>"shots DIR [--sessions N] [--size WxH]".</summary>
    public static int Run(string[] args)
    {
        if (args.Length < 2 || args[0] != "shots" || args[1].StartsWith("--", StringComparison.Ordinal))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        var a = new BenchArgs(args[2..], Usage);
        int sessions = a.Int("--sessions", 24);
        if (Screenshots.ParseSize(a.Text(Screenshots.SizeOption) ?? "1280x720") is not { } size)
        {
            Console.Error.WriteLine($"{Screenshots.SizeOption} wants WxH, each at least 320, e.g. 720x1280\n{Usage}");
            return 2;
        }
        return a.Finish() ?? Shots(args[1], sessions, size.Width, size.Height);
    }

    /// <summary>
    /// Loads the history over a folder of <paramref name="logs"/> entries (links to the given sessions,
    /// repeated) and returns the seconds to the first frame and until all cards are read.
    /// </summary>
    internal static (double FirstFrame, double AllRead) TimeScreen(string folder)
    {
        HistoryManager.ForgetReadLogs();
        DataFolder.Path = folder;
        using var host = new HeadlessHost(LumoraScenes.Create(), dataPath: folder);
        var clock = Stopwatch.StartNew();
        host.Load(HistoryManager.SceneName);
        host.RunFrame();
        double first = clock.Elapsed.TotalSeconds;
        var manager = host.Get<HistoryManager>("HistoryManager");
        while (!manager.Scanned && clock.Elapsed.TotalSeconds < 60) host.RunFrame();
        return (first, clock.Elapsed.TotalSeconds);
    }

    /// <summary>A folder of <paramref name="count"/> logs made of links to the sessions of <paramref name="source"/>.</summary>
    internal static string LinkedFolder(string source, int count)
    {
        string folder = source + "-linked";
        Directory.CreateDirectory(folder);
        var files = SessionFolder.LogFiles(source);
        for (int i = 0; i < count; i++)
        {
            var day = new DateTime(2025, 1, 1).AddDays(i).AddMinutes(i);
            string name = "GAME_" + day.ToString("yyyy-MM-dd--hh_mm_ss", CultureInfo.InvariantCulture) + ".csv";
            string path = Path.Combine(folder, name);
            if (!File.Exists(path)) File.CreateSymbolicLink(path, files[i % files.Length]);
        }
        return folder;
    }

    static int Shots(string folder, int sessions, int width, int height)
    {
        Log.MinLevel = LogLevel.Warning;
        string data = Path.Combine(Path.GetTempPath(), "lumora-history-shots-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        try
        {
            ReportBench.Generate(data, sessions, 10 * 60 * 20);
            File.WriteAllText(Path.Combine(data, "notes.csv"), "name;value\n");
            DataFolder.Path = data;
            return Screenshots.Take(folder, HistoryShots(data).Select(s => s with { Width = width, Height = height }), Math.Max(1280, width), Math.Max(720, height));
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    static IEnumerable<Shot> HistoryShots(string data)
    {
        yield return HistoryShot("history-list", HistoryManager.SceneName, null);
        yield return HistoryShot("history-trend", HistoryManager.SceneName, h => h.Find("HistoryManager")?.GetComponent<HistoryManager>() is { Scanned: true } m && Show(m));
        HistoryManager.Selected = SessionFolder.LogFiles(data).First(f => Path.GetFileName(f).StartsWith("GAME_", StringComparison.Ordinal));
        yield return HistoryShot("history-report", SessionReport.SceneName, h => h.Find("SessionReport")?.GetComponent<SessionReport>() is { } r && Rescore(r));
    }

    /// <summary>A shot of <paramref name="scene"/> after 240 frames, <paramref name="until"/> run every frame so it may act.</summary>
    static Shot HistoryShot(string name, string scene, Func<EngineHost, bool>? until)
        => new(name, name + ".png", scene, host => host.SceneLoaded += s => s.CreateObject("ShotDriver").AddComponent<Driver>().Until = until) { Frames = 240 };

    static bool Show(HistoryManager m)
    {
        if (!m.Trend.IsShown) m.Trend.Show(true);
        return true;
    }

    static bool Rescore(SessionReport r)
    {
        if (r.Summary == null) return false;
        if (Math.Abs(r.Multiplier - 0.6) > 1e-9 && !r.Busy) r.Change(0.6 - r.Multiplier);
        return r.Rescore != null && !r.Busy && Math.Abs(r.Multiplier - 0.6) < 1e-9;
    }

    /// <summary>Runs the condition every frame (it may act), so the last frame shows the state it reaches.</summary>
    sealed class Driver : Component
    {
        public Func<EngineHost, bool>? Until;
        protected internal override void OnUpdate() => Until?.Invoke(Host);
    }
}
