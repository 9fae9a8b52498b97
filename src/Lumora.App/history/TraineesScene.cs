/*
 * Shows a scrolling page of cards, one for each trainee in the data folder, and fills them in
 * while the folders are read. The scene builder lays out the page and hands the view its status
 * line and list content, which the view needs before it starts. On start the view makes
 * placeholder cards and launches one background task that reads the trainees in list order.
 * Finished lines travel through a concurrent queue, and the per-frame update takes them out and
 * writes them to the cards, so the task itself touches no UI object.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Global;
using Lumora.Engine;
using Lumora.Engine.UI;
using Lumora.Scenes;
using static Global.Ui;

namespace Lumora.History;

/// <summary>The overview of every trainee of the data folder.</summary>
public sealed class TraineesModule : GameModule
{
    public override string Name => "Trainees";

    /// <summary>
    /// Registered under the same constant that OpenFrom loads, so the two cannot drift apart.
    /// </summary>
    public override IEnumerable<(string Name, Action<Scene> Build)> Scenes => [(TraineesView.SceneName, TraineesScene.Build)];
}

/// <summary>Builds "Trainees": a card per trainee with their last session, this week's count, points by journey and the score's trend.</summary>
public static class TraineesScene
{
    const float Margin = 40, Top = 128, BackW = 110;
    static readonly Theme T = Theme.Panel;

    public static void Build(Scene scene)
    {
        scene.Host.Screen.FitsWindow = true;
        var cam = scene.CreateObject("Main Camera").AddComponent<Camera>();
        cam.Background = T.Backdrop;
        var c = HistoryScene.Backdrop(scene);

        // The right inset is 40 + 110 + 12 = 162, which keeps the text clear of the Back button.
        // The status line below needs only the margin, since the button ends at 34 + 44 = 78 and
        // that line starts at 88.
        Band(Text(c, "Brand", "LUMORA", T.Small + 1, T.Accent, Alignment.MiddleLeft).RectTransform, Margin, 26, Margin + BackW + 12, 22);
        Band(Text(c, "Title", "Trainees", T.Title, T.Ink, Alignment.MiddleLeft).RectTransform, Margin, 46, Margin + BackW + 12, 40);
        var status = Text(c, "Status", "", T.Small + 1, T.Muted, Alignment.MiddleLeft);
        Band(status.RectTransform, Margin, 88, Margin, 24);
        status.Ellipsis = true;

        // Created before the button because the button's callback is a method of this view.
        var view = scene.CreateObject(TraineesView.ObjectName).AddComponent<TraineesView>();
        AtEdge(Button(c, "BackButton", "Back", 0, 0, BackW, 44, view.Back, T.Calm, T.Body).GameObject.GetComponent<RectTransform>()!,
            Edge.TopRight, new Vector2(-Margin, -34), new Vector2(BackW, 44));

        var content = HistoryLayout.ScrollList(c, "TraineeList", Margin, 24, Margin, Top, TraineesView.CardHeight).Content!;
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = TraineesView.CardGap;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;

        // OnStart writes to both references, so they have to be set before it runs.
        view.Status = status;
        view.Content = content;
    }

    /// <summary>One trainee's card: name and sessions, points by journey, the trend in words and as a line of the recent mean scores.</summary>
    internal static TraineeCard Card(Transform parent, string name)
    {
        var plate = Ui.Card(parent, name, TraineesView.CardHeight);
        var card = plate.GameObject.AddComponent<TraineeCard>();
        card.Plate = plate;
        HistoryLayout.CardRow(plate);
        var t = plate.Transform;

        var texts = HistoryLayout.Yield(Ui.Column(t, "Texts", 560, spacing: 0), 250, grow: 1);
        card.Title = HistoryLayout.Line(texts, "Name", 30, T.Heading);
        card.Last = HistoryLayout.Line(texts, "Last", 24, T.Small, T.Muted);
        card.Week = HistoryLayout.Line(texts, "Week", 24, T.Small, T.Muted);
        card.Points = HistoryLayout.Line(texts, "Points", 24, T.Small, T.Accent);

        var trend = HistoryLayout.Yield(Ui.Column(t, "Trend", 420, spacing: 4), 160);
        card.Trend = HistoryLayout.Line(trend, "TrendText", 24, T.Small, T.Ink);
        var sketch = HistoryLayout.Item(trend, "Sketch", 150, 420, 70).GameObject.GetComponent<RectTransform>()!;
        card.Sketch = FramedChart.On(sketch, T.Faint, rows: 4, columns: 2, linePixels: 4);
        // A fixed range puts every trainee's line on the same scale, so cards can be compared by
        // eye.
        card.Sketch.Chart.mMin = -1;
        card.Sketch.Chart.mMax = 1;
        card.Sketch.Chart.mBaseColor = [T.Warm];
        return card;
    }
}

/// <summary>A trainee's card of the overview.</summary>
public sealed class TraineeCard : Component
{
    static readonly Theme T = Theme.Panel;
    public UiImage Plate = null!;
    public UiText Title = null!, Last = null!, Week = null!, Points = null!, Trend = null!;
    public FramedChart Sketch = null!;

    /// <summary>
    /// Called with a null overview for the placeholder, then again with the line once it has been
    /// read; the second call must therefore bring back the chart that the first one hid.
    /// </summary>
    public void Show(Trainee trainee, TraineeOverview? o, bool current)
    {
        Title.Text = trainee.Name + (current ? "   (training now)" : "");
        Title.Color = current ? T.Accent : T.Ink;
        Plate.Color = current ? T.CardEdge : T.Card;
        if (o == null)
        {
            Last.Text = "reading…";
            Week.Text = Points.Text = Trend.Text = "";
            Sketch.Area.GameObject.SetActive(false);
            return;
        }
        Last.Text = o.LastText;
        Week.Text = o.WeekText;
        Points.Text = o.PointsText;
        Trend.Text = o.TrendText;
        // A null change matches neither pattern and keeps the plain ink colour, as a steady trend
        // does: 0.05 is accent, -0.05 warm, 0.04 ink.
        Trend.Color = o.Change is >= TraineeOverview.Steady ? T.Accent : o.Change is <= -TraineeOverview.Steady ? T.Warm : T.Ink;
        Sketch.Area.GameObject.SetActive(o.RecentMeans.Length > 0);
        // A line needs two points, so a single mean of 0.3 is drawn as [0.3, 0.3], level across.
        // With no means the chart stays hidden and gets no data.
        var means = o.RecentMeans.Length == 1 ? [o.RecentMeans[0], o.RecentMeans[0]] : o.RecentMeans;
        if (means.Length >= 2) Sketch.Chart.UpdateData(means);
    }
}

/// <summary>
/// The overview's logic: one card per trainee, filled as each trainee's folder has been read (on the
/// thread pool, so a large folder does not hold the screen). Esc or Back goes where it was opened from.
/// </summary>
public sealed class TraineesView : Component
{
    public const string ObjectName = "TraineesView";

    public const string SceneName = "Trainees";
    public const float CardHeight = 136, CardGap = 10;
    /// <summary>Where Back leads; the screen that opened the overview sets it.</summary>
    public static string ReturnScene = FlowScenes.SensorPanel;

    public UiText Status = null!;
    public RectTransform Content = null!;

    readonly List<(Trainee Trainee, TraineeCard Card)> cards = new();
    /// <summary>
    /// Filled by the reading task and emptied in OnUpdate; the index says which card a line belongs
    /// to.
    /// </summary>
    readonly ConcurrentQueue<(int Index, TraineeOverview Line)> arrived = new();
    readonly CancellationTokenSource cancel = new();
    TraineeOverview?[] lines = [];
    /// <summary>
    /// Counts the filled entries of lines, and changes only in OnUpdate.
    /// </summary>
    int read;

    /// <summary>The lines read so far, in the cards' order (null while a trainee is still being read).</summary>
    public IReadOnlyList<TraineeOverview?> Lines => lines;
    /// <summary>
    /// True at once when there are no trainees, as 0 == 0.
    /// </summary>
    public bool Done => read == cards.Count;

    /// <summary>
    /// The return scene is static, so it outlasts the scene change and the newly built view can use
    /// it.
    /// </summary>
    public static void OpenFrom(EngineHost host, string returnScene)
    {
        ReturnScene = returnScene;
        host.LoadScene(SceneName);
    }

    protected override void OnStart()
    {
        string root = DataFolder.Root;
        current = Trainees.Current;
        var list = Trainees.List(root);
        for (int i = 0; i < list.Count; i++)
        {
            var card = TraineesScene.Card(Content.Transform, "Trainee" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            card.Show(list[i], null, list[i] == current);
            cards.Add((list[i], card));
        }
        // Height for the cards and their gaps: three trainees give 3 × (136 + 10) = 438.
        Content.SizeDelta = new Vector2(0, list.Count * (CardHeight + CardGap));
        lines = new TraineeOverview?[list.Count];
        ShowStatus();
        // Taken once, so all cards count "this week" from the same Monday even if reading runs
        // past midnight.
        var now = Engine.Clock.LocalNow;
        var token = cancel.Token;
        // Nothing awaits this task, so failures are handled inside the loop, trainee by trainee.
        _ = Task.Run(() =>
        {
            for (int i = 0; i < list.Count && !token.IsCancellationRequested; i++)
            {
                try { arrived.Enqueue((i, TraineeOverview.Read(root, list[i], now, token))); }
                catch (OperationCanceledException) { return; }
                catch (Exception e)
                {
                    Log.Error($"Overview: reading {list[i].Name} failed: {e.Message}");
                    // A failed read still delivers a line, one without sessions; otherwise the
                    // count would never reach the number of cards and the status would stay at
                    // "Reading…".
                    arrived.Enqueue((i, TraineeOverview.Of(list[i], [], [], now)));
                }
            }
        }, token);
    }

    /// <summary>
    /// Leaving the scene stops the task before its next trainee, and the token also reaches into
    /// the folder being read.
    /// </summary>
    protected override void OnDestroy() => cancel.Cancel();

    Trainee? current;

    protected override void OnUpdate()
    {
        bool changed = false;
        while (arrived.TryDequeue(out var a))
        {
            // Must precede the assignment below, because an entry counts as read only on its
            // change from null.
            if (lines[a.Index] == null) read++;
            lines[a.Index] = a.Line;
            cards[a.Index].Card.Show(cards[a.Index].Trainee, a.Line, cards[a.Index].Trainee == current);
            changed = true;
        }
        if (changed) ShowStatus();
        if (Host.Input.GetKeyDown(Key.Escape) || Host.Input.GetKeyDown(Key.Backspace)) Back();
    }

    void ShowStatus()
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        Status.Text = Done
            ? string.Format(inv, "{0} {1}: last session, sessions this week, points by journey and the trend of the mean score", cards.Count, cards.Count == 1 ? "trainee" : "trainees")
            : string.Format(inv, "Reading {0} of {1} trainees…", read, cards.Count);
    }

    public void Back() => Host.LoadScene(ReturnScene);
}
