using System.Numerics;
using Global;
using Lumora.Engine;
using Lumora.Engine.UI;
using static Global.Ui;

namespace Lumora.Scenes;

/// <summary>
/// Who is training, on the sensor panel: a button with the trainee's name that opens a sheet listing
/// every trainee (choose one to switch), a name field with Add and Rename, a line for what was
/// refused and why, and the way to the overview of all trainees.
/// </summary>
public sealed class TraineePanel : Component
{
    public const string ObjectName = "TraineePanel";

    static readonly Theme T = Theme.Panel;
    const float SheetW = 520, SheetH = 560, RowH = 44;

    public UiText ChipLabel = null!;
    public RectTransform Chip = null!;
    /// <summary>The button's place by the brand, just above the title's line (its width is the panel header's to choose).</summary>
    internal const float ChipX = 132, ChipY = 16, ChipH = 30;
    public GameObject Sheet = null!;
    public RectTransform List = null!;
    public InputField NameField = null!;
    public UiText Message = null!;
    readonly List<Button> rows = new();

    public bool IsOpen => Sheet.ActiveSelf;
    /// <summary>What the list's rows say, in order.</summary>
    public IEnumerable<string> RowTexts => rows.Select(b => b.GetComponent<UiTextHolder>()?.Label?.Text ?? "");

    /// <summary>The button by the brand, and the sheet over the whole panel (hidden until asked for).</summary>
    public static TraineePanel Build(Transform canvas)
    {
        var go = new GameObject(ObjectName, canvas);
        go.AddComponent<RectTransform>().Stretch();
        var panel = go.AddComponent<TraineePanel>();
        var chip = Button(go.Transform, "TraineeButton", "", ChipX, ChipY, 210, ChipH, () => panel.Open(!panel.IsOpen), T.Calm, T.Small);
        panel.Chip = chip.GetComponent<RectTransform>()!;
        panel.ChipLabel = chip.GetComponent<UiTextHolder>()!.Label!;
        panel.ChipLabel.Ellipsis = true;

        // A veil over the panel catches every click outside the sheet, so nothing behind it is pressed.
        var veil = new GameObject("TraineeSheet", go.Transform);
        veil.AddComponent<RectTransform>().Stretch();
        var dim = veil.AddComponent<UiImage>();
        dim.Color = new Color(0, 0, 0, 0.55f);
        panel.Sheet = veil;

        var card = Box(veil.Transform, "SheetCard", 0, 0, SheetW, SheetH, T.Card, T.CardRadius);
        AtEdge(card.RectTransform, Edge.Center, Vector2.Zero, new Vector2(SheetW, SheetH));
        var t = card.Transform;
        Text(t, "SheetTitle", "Trainees", 24, 18, 300, 36, T.Heading + 4);
        Text(t, "SheetHint", "Choose who trains; each keeps their own progress and sessions.", 24, 54, SheetW - 48, 22, T.Small - 1, T.Muted);

        var listGo = Node(t, "TraineeList", 24, 86, SheetW - 48, 240);
        var scroll = listGo.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.ScrollSensitivity = RowH;
        listGo.AddComponent<UiImage>().Color = T.Field;
        var viewport = new GameObject("Viewport", listGo.Transform).AddComponent<RectTransform>().Stretch(6, 6, 6, 6);
        scroll.Viewport = viewport;
        var content = new GameObject("Content", viewport.Transform).AddComponent<RectTransform>();
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 6;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;
        scroll.Content = content;
        panel.List = content;

        Text(t, "NameLabel", "Name", 24, 340, 80, 30, T.Small, T.Muted);
        panel.NameField = Input(t, "TraineeName", "", 24, 372, SheetW - 48, 40, size: T.Body, placeholder: "A trainee's name");
        panel.NameField.CharacterLimit = Trainees.MaxNameLength + 10;
        float bw = (SheetW - 48 - 12) / 2;
        Button(t, "AddTrainee", "Add as new trainee", 24, 422, bw, 40, () => panel.Add(), T.AccentDeep, T.Small + 1);
        Button(t, "RenameTrainee", "Rename current", 24 + bw + 12, 422, bw, 40, () => panel.Rename(), T.Calm, T.Small + 1);
        panel.Message = Text(t, "TraineeMessage", "", 24, 468, SheetW - 48, 40, T.Small, T.Warm, Alignment.UpperLeft, wrap: true);
        Button(t, "OverviewButton", "All trainees", 24, SheetH - 56, bw, 40,
            () => History.TraineesView.OpenFrom(panel.Host, FlowScenes.SensorPanel), T.Calm, T.Small + 1);
        Button(t, "CloseTrainees", "Close", 24 + bw + 12, SheetH - 56, bw, 40, () => panel.Open(false), T.Calm, T.Small + 1);
        veil.SetActive(false);
        return panel;
    }

    protected override void OnStart() => Refresh();

    protected override void OnUpdate()
    {
        if (IsOpen && Host.Input.GetKeyDown(Key.Escape)) Open(false);
    }

    public void Open(bool on)
    {
        Sheet.SetActive(on);
        if (on)
        {
            Message.Text = "";
            Refresh();
        }
    }

    /// <summary>The name on the button and one row per trainee, the current one marked.</summary>
    public void Refresh()
    {
        var current = Trainees.Current;
        ChipLabel.Text = "Trainee: " + current.Name;
        foreach (var b in rows) Destroy(b.GameObject);
        rows.Clear();
        var list = Trainees.List(DataFolder.Root);
        for (int i = 0; i < list.Count; i++)
        {
            var trainee = list[i];
            bool now = trainee == current;
            var b = Button(List.Transform, "Trainee" + i.ToString(System.Globalization.CultureInfo.InvariantCulture),
                now ? trainee.Name + "   (training now)" : trainee.Name, RowH - 6, () => Switch(trainee), now ? T.AccentDeep : T.Calm, T.Body);
            rows.Add(b);
        }
        List.SizeDelta = new Vector2(0, list.Count * RowH);
    }

    /// <summary>Makes a trainee the one who trains; refused, with the reason shown, while a game runs.</summary>
    public void Switch(Trainee trainee)
    {
        var refused = Trainees.Use(trainee, out var notice);
        Message.Text = refused ?? notice ?? "Training now: " + trainee.Name + ".";
        Refresh();
    }

    public void Add()
    {
        var added = Trainees.Add(DataFolder.Root, NameField.Text, out var problem);
        if (added == null)
        {
            Message.Text = problem ?? "";
            return;
        }
        NameField.SetTextWithoutNotify("");
        Message.Text = "Added " + added.Name + ": choose the name in the list to train as " + added.Name + ".";
        Refresh();
    }

    public void Rename()
    {
        var current = Trainees.Current;
        var renamed = Trainees.Rename(DataFolder.Root, current, NameField.Text, out var problem);
        if (renamed == null)
        {
            Message.Text = problem ?? "";
            return;
        }
        NameField.SetTextWithoutNotify("");
        Message.Text = current.Name + " is now " + renamed.Name + ".";
        Refresh();
    }
}
