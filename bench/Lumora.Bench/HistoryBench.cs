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
    public const string Usage = "  report shots DIR [--sessions N]                   screenshots of the history list, the trend and a session report with a re-score";

    public static int Run(string[] args)
    {
        if (args.Length >= 2 && args[0] == "shots")
        {
            int sessions = args.Length >= 4 && args[2] == "--sessions" ? int.Parse(args[3], CultureInfo.InvariantCulture) : 24;
            return Shots(args[1], sessions);
        }
        Console.Error.WriteLine(Usage);
        return 2;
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

    static int Shots(string folder, int sessions)
    {
        Log.MinLevel = LogLevel.Warning;
        Directory.CreateDirectory(folder);
        string data = Path.Combine(Path.GetTempPath(), "lumora-history-shots-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        try
        {
            ReportBench.Generate(data, sessions, 10 * 60 * 20);
            File.WriteAllText(Path.Combine(data, "notes.csv"), "name;value\n");
            DataFolder.Path = data;
            if (!BenchSupport.TryAcquireDisplay("no screenshots", out var display)) return 1;
            using (display)
            {
                if (display.Owned) display.UseInThisProcess();
                Shot(folder, "history-list", HistoryManager.SceneName, null);
                Shot(folder, "history-trend", HistoryManager.SceneName, h => h.Find("HistoryManager")?.GetComponent<HistoryManager>() is { Scanned: true } m && Show(m));
                HistoryManager.Selected = SessionFolder.LogFiles(data).First(f => Path.GetFileName(f).StartsWith("GAME_", StringComparison.Ordinal));
                Shot(folder, "history-report", SessionReport.SceneName, h => h.Find("SessionReport")?.GetComponent<SessionReport>() is { } r && Rescore(r));
            }
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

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

    static void Shot(string folder, string name, string scene, Func<EngineHost, bool>? until)
    {
        string path = Path.Combine(folder, name + ".png");
        var runner = new WindowRunner(LumoraScenes.Create(), new WindowOptions
        {
            ConfigureHost = host =>
            {
                Font.Default = FontLocator.Locate(null);
                host.SceneLoaded += s => s.CreateObject("ShotDriver").AddComponent<Driver>().Until = until;
            },
        });
        int code = runner.Run(scene, 240, path);
        Console.WriteLine(code == 0 ? $"{name}: {path}" : $"{name}: exit {code}");
    }

    /// <summary>Runs the condition every frame (it may act), so the last frame shows the state it reaches.</summary>
    sealed class Driver : Component
    {
        public Func<EngineHost, bool>? Until;
        protected internal override void OnUpdate() => Until?.Invoke(Host);
    }
}
