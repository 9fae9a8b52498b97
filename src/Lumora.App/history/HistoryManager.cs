using System.Collections.Concurrent;
using System.Globalization;
using Global;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Lumora.History;

/// <summary>
/// The history screen's logic: lists the sample logs of the data folder at once, reads them on the
/// thread pool and fills their cards as the figures arrive, newest first. Only the cards in view
/// exist, so hundreds of logs cost no more per frame than a few. Keys: Up/Down choose a card,
/// Return opens its report, T shows the trend, Esc goes back.
/// </summary>
public sealed class HistoryManager : Component
{
    public const string SceneName = "History";
    /// <summary>The object the manager is on, which scripts and tests find.</summary>
    public const string ObjectName = "HistoryManager";

    /// <summary>Where Back leads; the screen that opened the history sets it.</summary>
    public static string ReturnScene = FlowScenes.SensorPanel;
    /// <summary>The session the report scene opens.</summary>
    internal static string? Selected;

    // Figures of files already read, kept while their size and time stay the same, so coming back
    // from a report does not read the folder again.
    static readonly ConcurrentDictionary<string, (long Length, DateTime Written, SessionSummary Summary)> known = new(StringComparer.Ordinal);

    /// <summary>Forgets the figures kept from earlier visits (benchmarks time a first visit).</summary>
    internal static void ForgetReadLogs() => known.Clear();

    public const float CardHeight = 100, CardGap = 10;

    public ScrollRect Scroll = null!;
    public RectTransform Content = null!;
    public UiText Status = null!;
    public UiImage ProgressFill = null!;
    public UiText EmptyText = null!;
    public TrendView Trend = null!;
    public readonly List<SessionCard> Pool = new();

    readonly List<string> paths = new();
    readonly Dictionary<string, int> indexOf = new(StringComparer.Ordinal);
    SessionSummary?[] summaries = [];
    readonly ConcurrentQueue<SessionSummary> arrived = new();
    readonly CancellationTokenSource cancel = new();
    int read, selected, boundFirst = -1, boundVersion = -1, version;
    string folder = "";

    public int Total => paths.Count;
    public int ReadCount => read;
    public bool Scanned { get; private set; }
    public int SelectedIndex => selected;
    /// <summary>The sessions in list order (null while a file is still being read).</summary>
    public IReadOnlyList<SessionSummary?> Sessions => summaries;

    /// <summary>Every session read, in list order; <see cref="Sessions"/> leaves out the simulation's when asked.</summary>
    SessionSummary[] all = [];

    /// <summary>Whether sessions played on the simulation (demonstration data) are left out of the list (key D).</summary>
    public bool LeavesOutSimulation { get; private set; }

    protected override void OnStart()
    {
        folder = DataFolder.Path;
        try
        {
            foreach (var p in SessionFolder.LogFiles(folder)) paths.Add(p);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("History: the data folder cannot be listed: " + e.Message);
        }
        summaries = new SessionSummary?[paths.Count];
        for (int i = 0; i < paths.Count; i++) indexOf[paths[i]] = i;
        Content.SizeDelta = new System.Numerics.Vector2(0, Math.Max(0, paths.Count * (CardHeight + CardGap) - CardGap));
        EmptyText.GameObject.SetActive(paths.Count == 0);
        if (paths.Count == 0)
        {
            Finish();
            return;
        }

        var toRead = new List<string>();
        foreach (var p in paths)
        {
            if (known.TryGetValue(p, out var k) && Same(p, k.Length, k.Written)) arrived.Enqueue(k.Summary);
            else toRead.Add(p);
        }
        var token = cancel.Token;
        _ = Task.Run(() =>
        {
            try
            {
                SessionFolder.Summarise(toRead, done: (s, _) =>
                {
                    Remember(s);
                    arrived.Enqueue(s);
                }, cancel: token);
            }
            catch (OperationCanceledException) { }
            catch (Exception e) { Log.Error("History: reading the logs failed: " + e.Message); }
        }, token);
    }

    static bool Same(string path, long length, DateTime written)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists && info.Length == length && info.LastWriteTimeUtc == written;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    static void Remember(SessionSummary s)
    {
        try
        {
            var info = new FileInfo(s.Path);
            if (info.Exists) known[s.Path] = (info.Length, info.LastWriteTimeUtc, s);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    protected override void OnDestroy() => cancel.Cancel();

    protected override void OnUpdate()
    {
        bool changed = false;
        while (arrived.TryDequeue(out var s))
        {
            if (!indexOf.TryGetValue(s.Path, out int i)) continue;
            if (summaries[i] == null) read++;
            summaries[i] = s;
            changed = true;
        }
        if (changed)
        {
            version++;
            if (read == paths.Count && !Scanned) Finish();
        }
        ShowProgress();
        Keys();
        BindVisible();
    }

    /// <summary>All read: newest first by the time in the logs, and the current mission's log named.</summary>
    void Finish()
    {
        Scanned = true;
        var done = summaries.Where(s => s != null).Select(s => s!).ToArray();
        SessionFolder.Sort(done);
        SessionMissions.Attach(folder, Game.Current ?? SessionMissions.LoadProgress(folder), done);
        all = done;
        Show(done);
        Trend.SetSessions(done);
    }

    /// <summary>Lists these sessions, in this order.</summary>
    void Show(SessionSummary[] list)
    {
        paths.Clear();
        indexOf.Clear();
        for (int i = 0; i < list.Length; i++)
        {
            paths.Add(list[i].Path);
            indexOf[list[i].Path] = i;
        }
        summaries = list;
        selected = Math.Clamp(selected, 0, Math.Max(0, list.Length - 1));
        Content.SizeDelta = new System.Numerics.Vector2(0, Math.Max(0, list.Length * (CardHeight + CardGap) - CardGap));
        version++;
        shownRead = -1;
    }

    /// <summary>Leaves the simulation's sessions out of the list, or shows them again; the trend follows.</summary>
    public void SetLeaveOutSimulation(bool on)
    {
        if (!Scanned) return;
        LeavesOutSimulation = on;
        Show(on ? all.Where(s => !s.IsSimulation).ToArray() : all);
        Trend.SetWithSimulation(!on);
    }

    int shownRead = -1;
    bool shownScanned;

    /// <summary>The status line and the bar, written again only when the count changes (no text made per frame).</summary>
    void ShowProgress()
    {
        if (read == shownRead && Scanned == shownScanned) return;
        shownRead = read;
        shownScanned = Scanned;
        var inv = CultureInfo.InvariantCulture;
        if (!Scanned)
        {
            Status.Text = string.Format(inv, "Reading {0} of {1} logs…", read, paths.Count);
            ProgressFill.FillAmount = paths.Count == 0 ? 1 : (float)read / paths.Count;
            return;
        }
        // The bar's track goes with its fill: left alone it reads as a stray line under the status.
        ProgressFill.Transform.Parent!.GameObject.SetActive(false);
        int sessions = 0, skipped = 0;
        foreach (var s in summaries)
            if (s!.HasFigures) sessions++;
            else skipped++;
        int simulated = all.Count(s => s.IsSimulation);
        string listed = string.Format(inv, "{0} {1}, newest first", sessions, sessions == 1 ? "session" : "sessions");
        Status.Text = (skipped == 0 ? listed : string.Format(inv, "{0}  ·  {1} {2} skipped", listed, skipped, skipped == 1 ? "file" : "files"))
            + (simulated == 0 ? ""
                : LeavesOutSimulation ? string.Format(inv, "  ·  {0} on the simulation left out (D shows them)", simulated)
                : "  ·  D leaves out the simulation's");
    }

    void Keys()
    {
        var input = Host.Input;
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Backspace))
        {
            if (Trend.IsShown) Trend.Show(false);
            else Back();
            return;
        }
        if (input.GetKeyDown(Key.T)) Trend.Show(!Trend.IsShown);
        if (input.GetKeyDown(Key.D)) SetLeaveOutSimulation(!LeavesOutSimulation);
        if (Trend.IsShown || paths.Count == 0) return;
        int move = input.GetKeyDown(Key.Down) ? 1 : input.GetKeyDown(Key.Up) ? -1
            : input.GetKeyDown(Key.PageDown) ? Pool.Count - 2 : input.GetKeyDown(Key.PageUp) ? 2 - Pool.Count : 0;
        if (move != 0)
        {
            selected = Math.Clamp(selected + move, 0, paths.Count - 1);
            ScrollTo(selected);
            version++;
        }
        if (input.GetKeyDown(Key.Return)) Open(selected);
    }

    public void Back() => Host.LoadScene(ReturnScene);

    /// <summary>Opens the history; its Back leads to <paramref name="returnScene"/>.</summary>
    public static void OpenFrom(EngineHost host, string returnScene)
    {
        ReturnScene = returnScene;
        host.LoadScene(SceneName);
    }

    /// <summary>Opens the report of the session at a list position, when it has figures.</summary>
    public void Open(int index)
    {
        if (index < 0 || index >= summaries.Length || summaries[index] is not { HasFigures: true } s) return;
        Selected = s.Path;
        Host.LoadScene(SessionReport.SceneName);
    }

    void ScrollTo(int index)
    {
        float top = index * (CardHeight + CardGap), viewport = Scroll.Viewport.Rect.Height;
        var p = Content.AnchoredPosition;
        if (top < p.Y) p.Y = top;
        else if (top + CardHeight > p.Y + viewport) p.Y = top + CardHeight - viewport;
        Content.AnchoredPosition = p;
    }

    /// <summary>Puts the pooled cards at the positions in view and binds them to those sessions.</summary>
    void BindVisible()
    {
        float step = CardHeight + CardGap;
        int first = Math.Max(0, (int)(Content.AnchoredPosition.Y / step));
        if (first == boundFirst && version == boundVersion) return;
        boundFirst = first;
        boundVersion = version;
        for (int k = 0; k < Pool.Count; k++)
        {
            var card = Pool[k];
            int i = first + k;
            bool shown = i < paths.Count;
            card.GameObject.SetActive(shown);
            if (!shown) continue;
            Ui.Band(card.GetComponent<RectTransform>()!, 0, i * step, 0, CardHeight);
            card.Bind(i, paths[i], summaries[i], i == selected);
        }
    }

    /// <summary>A card was clicked.</summary>
    internal void Clicked(SessionCard card)
    {
        if (card.Index < 0) return;
        selected = card.Index;
        Open(card.Index);
    }
}
