using Lumora.Engine;
using Lumora.Scenes;

namespace Lumora.History;

/// <summary>The training history: the list of sessions with its trend, and the report of one session.</summary>
public sealed class HistoryModule : GameModule
{
    public override string Name => "History";

    public override IEnumerable<(string Name, Action<Scene> Build)> Scenes =>
    [
        (HistoryManager.SceneName, HistoryScene.Build),
        (SessionReport.SceneName, SessionReportScene.Build),
    ];

    /// <summary>The list read, the trend shown and hidden, the newest report opened and re-scored, back to the list.</summary>
    public override IEnumerable<SceneScript> Scripts =>
    [
        new SceneScript("history", HistoryManager.SceneName) { PlayStep = "browse" }
            .WaitFor("read", d => Manager(d)?.Scanned == true, 1200)
            .Step("trend", d => d.Tap(Key.T), d => Manager(d)!.Trend.IsShown, 60)
            .Step("list", d => d.Tap(Key.Escape), d => !Manager(d)!.Trend.IsShown, 60)
            .Hold("browse", 120, d => { if (d.Time.FrameCount % 20 == 0) d.Tap(Key.Down); })
            // With no session in the folder there is no report to open; the walk then ends on the list.
            .Step("report", d => d.Tap(Key.Return), d => d.SceneName == SessionReport.SceneName || !HasSession(d), 120)
            .Step("rescore", d => { if (Report(d) != null) d.Tap(Key.Right); },
                d => Report(d) is not { } r || (r.Summary != null && r.Rescore != null && !r.Busy && Math.Abs(r.Multiplier - 0.35) < 1e-9), 1200)
            .Step("back", d => { if (Report(d) != null) d.Tap(Key.Escape); }, d => d.SceneName == HistoryManager.SceneName && Manager(d) != null, 120),
    ];

    static HistoryManager? Manager(ScriptDriver d) => d.Get<HistoryManager>(HistoryManager.ObjectName);
    static SessionReport? Report(ScriptDriver d) => d.Get<SessionReport>(SessionReport.ObjectName);
    static bool HasSession(ScriptDriver d) => Manager(d)?.Sessions.Any(s => s?.HasFigures == true) == true;
}
