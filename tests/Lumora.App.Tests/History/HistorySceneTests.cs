/*
 * Drives the history list, its trend view and the session report through a headless host, over
 * logs written to the test's folder beforehand, with key taps, clicks and wheel turns as input.
 * Files are read on the thread pool, so a test usually runs a frame, waits with Until for the scan
 * or the re-score, and runs another frame before it looks at texts. The chosen log passes from the
 * list to the report in the static HistoryManager.Selected, which outlives a host, so tests that
 * set it themselves put it back to null.
 */
using System.Diagnostics;
using Lumora.Engine;
using Lumora.History;
using Lumora.Scenes;
using static Lumora.App.Tests.SampleLogFixture;

namespace Lumora.App.Tests.History;

public sealed class HistorySceneTests : AppTest
{
    /// <summary>
    /// The folder is listed by the first frame after loading, so a test writes its logs before it
    /// calls this.
    /// </summary>
    HeadlessHost Open()
    {
        var host = new HeadlessHost(LumoraScenes.Create(), dataPath: Folder);
        host.Load(HistoryManager.SceneName);
        return host;
    }

    /// <summary>Frames until the condition holds; the files are read on the thread pool, so this waits on the real clock.</summary>
    internal static void Until(HeadlessHost host, Func<bool> condition, string what)
    {
        // The condition is tested before any frame runs, so one that already holds returns at
        // once. A caller that has just tapped a key must run a frame first, or a report still idle
        // passes for one that has finished.
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            // A condition that never comes true fails the test after 20 s, naming what was
            // awaited, instead of hanging it.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "timed out waiting for " + what);
            host.RunFrame();
            Thread.Yield();
        }
    }

    static HistoryManager Manager(HeadlessHost host) => host.Get<HistoryManager>(HistoryManager.ObjectName);

    [Fact]
    public void The_list_shows_every_log_newest_first_and_the_keys_open_a_report_that_rescores()
    {
        // The older log is written first and the empty file's name carries the earliest date, so
        // newest first has to put 20, 19 and 18 December on cards 0, 1 and 2.
        Tool(Folder, Start.AddDays(-1), "GAME_2026-12-19--03_04_05.csv");
        Tool(Folder, Start);
        File.WriteAllText(Path.Combine(Folder, "GAME_2026-12-18--01_00_00.csv"), "");
        using var host = Open();
        host.RunFrame();
        var history = Manager(host);
        Assert.Equal(3, history.Total); // listed before anything is read
        Until(host, () => history.Scanned, "the folder to be read");
        host.RunFrame();

        Assert.Equal("2 sessions, newest first  ·  1 file skipped", history.Status.Text);
        var first = history.Pool[0];
        // The file name's hour is 03, so the 15:04 has to come from the rows. Five rows 30 s apart
        // span 4 x 30 = 120 s, which gives the 2:00 min below.
        Assert.Equal("Sun 2026-12-20  15:04", first.When.Text);
        Assert.Equal("2:00 min  ·  desktop tool  ·  5 samples", first.Facts.Text);
        Assert.Equal("mean score   +0.250", first.Mean.Text);
        Assert.Equal("time above 0   50 %", first.Above.Text);
        Assert.Equal("ratio gain   +25.0 %", first.Gain.Text);
        Assert.Equal("empty, skipped", history.Pool[2].Mission.Text);

        // The list opens with its first card selected, so one Down reaches the log of 19 December,
        // as the report's title confirms.
        host.Input.Tap(Key.Down);
        host.RunFrame();
        host.Input.Tap(Key.Return);
        host.RunFrames(2);
        Assert.Equal(SessionReport.SceneName, host.Engine.ActiveSceneName);
        var report = host.Get<SessionReport>(SessionReport.ObjectName);
        Until(host, () => report.Summary != null && report.Rescore != null && !report.Busy, "the report and its first re-score");
        Assert.Equal("Saturday 2026-12-19  15:04", report.Title.Text);
        Assert.StartsWith("mean score +0.250", report.Figures.Text);

        host.Input.Tap(Key.Right);
        // This frame lets the report take the key. Busy is still false from the wait above, so
        // without it the next wait would end before the re-score had begun.
        host.RunFrame();
        Until(host, () => !report.Busy, "the re-score");
        host.RunFrame();
        // The report's setting and the multiplier held by the finished result are checked apart:
        // the second shows that the result belongs to the new setting and is not left from the
        // first re-score.
        Assert.Equal(0.35, report.Multiplier, 9);
        Assert.Equal(0.35, report.Rescore!.Multiplier!.Value, 9);
        Assert.StartsWith("re-scored x0.35:", report.RescoreText.Text);
        // The recorded score and the re-score each have their chart.
        Assert.True(report.Score.Chart.GetComponent<MeshFilter>()!.Mesh!.VertexCount > 0);
        Assert.True(report.RescoreLine.GameObject.ActiveSelf);
        Assert.Equal(5, report.RescoreLinePoints.Count);

        host.Input.Tap(Key.Escape);
        host.RunFrames(2);
        Assert.Equal(HistoryManager.SceneName, host.Engine.ActiveSceneName);

        // A click on a card opens its report; the card of an empty file opens nothing.
        var again = Manager(host);
        Until(host, () => again.Scanned, "the list again");
        host.RunFrame();
        // The empty file's card is tried first, because the click that works leaves this scene.
        // The frames in between give a wrongly opened report time to appear.
        host.Input.Click(again.Pool[2].GetComponent<Lumora.Engine.UI.RectTransform>()!.CanvasRect.Center);
        host.RunFrames(3);
        Assert.Equal(HistoryManager.SceneName, host.Engine.ActiveSceneName);
        host.Input.Click(again.Pool[0].GetComponent<Lumora.Engine.UI.RectTransform>()!.CanvasRect.Center);
        host.RunFrames(3);
        Assert.Equal(SessionReport.SceneName, host.Engine.ActiveSceneName);
        Assert.Equal(Path.Combine(Folder, "GAME_2026-12-20--03_04_05.csv"), HistoryManager.Selected);
    }

    /// <summary>
    /// A session gets its journey by time: the progress record is set to the moment the newer log
    /// starts, so that log is matched to journey 1, while the one two days older drops out once the
    /// journey is chosen.
    /// </summary>
    [Fact]
    public void The_trend_can_be_narrowed_to_the_journey_the_progress_record_names()
    {
        StartUp();
        var game = Game.Current!;
        game.Jorney = 1;
        game.Mission = 0;
        // Ticks are 100 ns, so this is milliseconds counted from the year 1, not from the Unix
        // epoch.
        game.Timestamp = Start.Ticks / TimeSpan.TicksPerMillisecond;
        Tool(Folder, Start.AddDays(-2), "GAME_2026-12-18--03_04_05.csv");
        Tool(Folder, Start);
        using var host = Open();
        host.RunFrame();
        var history = Manager(host);
        Until(host, () => history.Scanned, "the folder to be read");
        host.Input.Tap(Key.T);
        host.RunFrame();

        var trend = history.Trend;
        Assert.True(trend.IsShown);
        // Both sessions are shown until a journey is chosen, which proves that the choice below
        // does the narrowing.
        Assert.Equal(2, trend.Shown.Count);
        string journey = (string)game.Journeys[1]!;
        Assert.Equal(journey, history.Sessions[0]!.Mission!.Journey);
        trend.Choose(journey);
        Assert.Equal(["GAME_2026-12-20--03_04_05.csv"], trend.Shown.Select(s => s.FileName));
        Assert.Equal("1 session in date order: mean score (above), time above 0 (below)", trend.Caption.Text);

        host.Input.Tap(Key.Escape);
        host.RunFrame();
        Assert.False(trend.IsShown);
    }

    /// <summary>
    /// Both logs have the desktop tool's row layout and differ in source only through the session
    /// index, whose entry overrides the layout. The list and the trend are then each filtered in
    /// turn.
    /// </summary>
    [Fact]
    public void Sessions_on_the_simulation_are_marked_and_the_trend_can_leave_them_out()
    {
        Tool(Folder, Start.AddDays(-2), "GAME_2026-12-18--03_04_05.csv");
        Tool(Folder, Start);
        // Only the newer log gets an entry; the older one falls back on the source its rows
        // suggest.
        SessionIndex.Put(Folder, new SessionEntry { File = "GAME_2026-12-20--03_04_05.csv", Source = "simulation", Game = "Life", Status = "free play" });
        StartUp();
        using var host = Open();
        host.RunFrame();
        var history = Manager(host);
        Until(host, () => history.Scanned, "the folder to be read");
        host.RunFrame();
        Assert.Equal("2:00 min  ·  simulation (demo data)  ·  5 samples", history.Pool[0].Facts.Text);
        Assert.Equal("free play  ·  Life", history.Pool[0].Mission.Text);
        Assert.Contains("desktop tool", history.Pool[1].Facts.Text);
        Assert.Equal("2 sessions, newest first  ·  D leaves out the simulation's", history.Status.Text);

        // D leaves the simulation's session out of the list, and brings it back.
        host.Input.Tap(Key.D);
        host.RunFrames(2);
        Assert.Equal(["GAME_2026-12-18--03_04_05.csv"], history.Sessions.Select(s => s!.FileName));
        // Cards are pooled: with one session left the second card is switched off, not removed,
        // and comes back when D is pressed again.
        Assert.False(history.Pool[1].GameObject.ActiveSelf);
        Assert.Equal("1 session, newest first  ·  1 on the simulation left out (D shows them)", history.Status.Text);
        host.Input.Tap(Key.D);
        host.RunFrames(2);
        Assert.Equal(2, history.Sessions.Count);
        Assert.True(history.Pool[1].GameObject.ActiveSelf);

        host.Input.Tap(Key.T);
        host.RunFrame();
        var trend = history.Trend;
        // D was pressed twice, so the trend opens with both sessions and its own filter is tested
        // from there.
        Assert.Equal(2, trend.Shown.Count);
        Assert.Contains("(1 on the simulation)", trend.Caption.Text);
        host.ClickOn(TrendView.FilterSimulationName);
        Assert.False(trend.WithSimulation);
        Assert.Equal(["GAME_2026-12-18--03_04_05.csv"], trend.Shown.Select(s => s.FileName));
        Assert.Equal(TrendView.SimulationLeftOut, host.Get<Global.UiTextHolder>(TrendView.FilterSimulationName).Label!.Text);
    }

    [Fact]
    public void A_read_list_draws_its_frames_without_allocating()
    {
        long Play()
        {
            // The names run from 1 to 30 November while the rows' dates run back from 20 December
            // to 21 November, so here a name does not tell a session's date.
            for (int i = 0; i < 30; i++) Tool(Folder, Start.AddDays(-i), "GAME_2026-11-" + (i + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture) + "--03_04_05.csv");
            using var host = Open();
            host.RunFrame();
            Until(host, () => Manager(host).Scanned, "the folder to be read");
            host.RunFrames(10);
            // Ten frames have run since the scan, which keeps one-time work out of the count. Only
            // these 60 frames without input are measured; the scrolling below comes after, so what
            // it allocates is not in the returned figure.
            long bytes = Allocated.During(() => host.RunFrames(60));

            // Down past the window's edge scrolls; the chosen session is on a card that is in view.
            var history = Manager(host);
            for (int i = 0; i < 12; i++)
            {
                host.Input.Tap(Key.Down);
                host.RunFrames(2);
            }
            // Cards are reused as the list scrolls, so a session is found by the Index its card
            // holds now, not by its place in the pool. Single also fails if two active cards claim
            // the same session.
            var card = history.Pool.Single(c => c.GameObject.ActiveSelf && c.Index == 12);
            var viewport = history.Scroll.Viewport.CanvasRect;
            var shown = card.GetComponent<Lumora.Engine.UI.RectTransform>()!.CanvasRect;
            Assert.True(shown.YMin >= viewport.YMin - 0.5f && shown.YMax <= viewport.YMax + 0.5f, $"card at {shown.YMin}..{shown.YMax}, view {viewport.YMin}..{viewport.YMax}");
            Assert.Equal(history.Sessions[12]!.Start.ToString("ddd yyyy-MM-dd  HH:mm", System.Globalization.CultureInfo.InvariantCulture), card.When.Text);

            // The wheel moves the list too, and the cards follow.
            float offset = history.Content.AnchoredPosition.Y;
            // The pointer is put over the list first, so that the wheel turns with the list
            // beneath it.
            host.Input.PointerPosition = viewport.Center;
            host.Input.Wheel(3);
            host.RunFrames(3);
            Assert.NotEqual(offset, history.Content.AnchoredPosition.Y);
            // Offset divided by the height of a card and its gap, cut to a whole number, is the
            // session at the top edge: an offset of 3.4 such steps gives 3. An active card must
            // hold it.
            Assert.Contains(history.Pool, c => c.GameObject.ActiveSelf && c.Index == (int)(history.Content.AnchoredPosition.Y / (HistoryManager.CardHeight + HistoryManager.CardGap)));
            return bytes;
        }
        Assert.Equal(0, Allocated.InEachPlay(Play));
    }

    [Fact]
    public void An_empty_folder_says_where_logs_come_from()
    {
        using var host = Open();
        // With no file to read, the scan is over within two frames, so no wait on the clock is
        // needed.
        host.RunFrames(2);
        var history = Manager(host);
        Assert.True(history.Scanned);
        Assert.True(history.EmptyText.GameObject.ActiveSelf);
        Assert.Equal("0 sessions, newest first", history.Status.Text);
    }

    [Theory]
    [InlineData(null, "No session chosen: pick one in the training history (Esc goes back to it).")]
    [InlineData("GAME_2026-12-18--01_00_00.csv", "GAME_2026-12-18--01_00_00.csv: empty")]
    public void A_report_with_nothing_to_show_says_why_and_draws_no_charts(string? file, string status)
    {
        string? path = file == null ? null : Path.Combine(Folder, file);
        if (path != null) File.WriteAllText(path, "");
        // The report finds its log through this static, so it is set before the scene loads and
        // cleared in the finally block, or a later test would start with a session chosen.
        HistoryManager.Selected = path;
        try
        {
            using var host = new HeadlessHost(LumoraScenes.Create(), dataPath: Folder);
            host.Load(SessionReport.SceneName);
            var report = host.Get<SessionReport>(SessionReport.ObjectName);
            // The report gets two frames to start before Busy is looked at, since Until would
            // accept an idle report straight away.
            host.RunFrames(2);
            Until(host, () => !report.Busy, "the report to settle");
            host.RunFrame();
            Assert.Equal(status, report.Status.Text);
            Assert.False(report.Body.ActiveInHierarchy);
            // ActiveInHierarchy needs every parent to be active, so the button must not sit under
            // Body, which is hidden: the way back stays even when there is nothing to show.
            Assert.True(host.Find("BackButton")!.ActiveInHierarchy);
        }
        finally { HistoryManager.Selected = null; }
    }

    [Fact]
    public void The_reports_export_control_writes_the_session_shown_as_edf_and_says_where()
    {
        string log = SampleLogFixture.Tool(Folder, new DateTime(2026, 12, 20, 15, 4, 5));
        HistoryManager.Selected = log;
        try
        {
            using var host = new HeadlessHost(LumoraScenes.Create(), dataPath: Folder);
            host.Load(SessionReport.SceneName);
            var report = host.Get<SessionReport>(SessionReport.ObjectName);
            host.RunFrames(2);
            Until(host, () => !report.Busy, "the report to settle");
            host.ClickOn(SessionReportScene.ExportButtonName);
            host.RunFrame();
            // The export goes to an exports folder beside the log and keeps the log's name, with
            // only the extension changed.
            string edf = Path.Combine(Folder, "exports", "GAME_2026-12-20--03_04_05.edf");
            Assert.Equal("Exported to " + edf, report.Status.Text);
            // The fixture's rows lie 30 s apart: five stretches of one record each, kept apart in time.
            var bytes = File.ReadAllBytes(edf);
            // In an EDF header the 44-byte reserved field starts at byte 192 and holds the EDF+
            // kind. The number of data records follows at byte 236, in 8 characters padded with
            // spaces, hence the Trim.
            Assert.Equal("EDF+D", System.Text.Encoding.ASCII.GetString(bytes, 192, 5));
            Assert.Equal("5", System.Text.Encoding.ASCII.GetString(bytes, 236, 8).Trim());
        }
        finally { HistoryManager.Selected = null; }
    }
}
