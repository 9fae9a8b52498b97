using System.Numerics;
using Global;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Lumora;

/// <summary>
/// The in-app file picker: a window over the current scene with the folder, its quick links, the
/// list of entries under the chosen filter, a file-name field and the confirm and cancel buttons.
/// A click on a folder opens it, a click on a file puts its name in the field, a double click (or
/// the confirm button, or Return) chooses; Escape or the cancel button closes it without a choice.
/// </summary>
public sealed class FilePickerDialog : Component
{
    const float WideW = 840, Edge = 20, H = 560, RowH = 30;
    /// <summary>The window's width: its full width where the view has room, else the view's less a margin each side (a tall window).</summary>
    float W = WideW;
    FilePickerModel model = null!;
    /// <summary>
    /// Goes from false to true once, through Close or the destruction of the object, and is never
    /// reset.
    /// </summary>
    bool closed;
    string[]? result;
    UiText folderText = null!, problemText = null!;
    InputField nameField = null!;
    Dropdown filterList = null!;
    RectTransform listContent = null!;
    ScrollRect listScroll = null!;
    readonly List<GameObject> rows = new();

    /// <summary>True until a choice or a cancel closes it (or its scene goes away).</summary>
    public bool IsOpen => !closed && !GameObject.IsDestroyed;
    /// <summary>The chosen paths; null when cancelled.</summary>
    public string[]? Result => result;
    public FilePickerModel Model => model;
    public IReadOnlyList<GameObject> Rows => rows;

    /// <summary>Opens a picker over the active scene.</summary>
    public static FilePickerDialog Show(EngineHost host, FilePickerOptions options)
    {
        var scene = host.ActiveScene ?? host.KeptScene;
        // Pairs with EndBuild in the finally block, so the host leaves build mode even when
        // building the dialog throws.
        host.BeginBuild();
        FilePickerDialog dialog;
        try
        {
            var root = new GameObject("FilePicker", scene);
            var canvas = root.AddComponent<Canvas>();
            canvas.SortOrder = 900;
            root.AddComponent<RectTransform>();
            dialog = root.AddComponent<FilePickerDialog>();
            dialog.Build(options);
        }
        finally { host.EndBuild(); }
        return dialog;
    }

    void Build(FilePickerOptions options)
    {
        model = new FilePickerModel(options);
        // Every control is placed from the window's left or right edge, so a narrower window keeps them all.
        W = Math.Min(WideW, Host.Screen.Width - 2 * Edge);
        var t = Transform;
        // A dim veil that also catches every press meant for the screen behind.
        var veil = new GameObject("Veil", t);
        veil.AddComponent<RectTransform>().Stretch();
        veil.AddComponent<UiImage>().Color = new Color(0.02f, 0.04f, 0.06f, 0.72f);

        var window = Ui.Box(t, "Window", 0, 0, W, H, Theme.Panel.Card, 14);
        window.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(W, H));
        var w = window.Transform;
        Ui.Text(w, "Title", options.Title, 28, 18, 400, 36, 28);
        folderText = Ui.Text(w, "Folder", "", 28, 58, W - 56, 24, 16, Theme.Panel.Muted);

        float x = 28;
        Ui.Button(w, "Up", "Up", x, 92, 80, 34, () => { model.Up(); ShowFolder(); });
        x += 92;
        foreach (var link in options.QuickLinks)
        {
            var l = link;
            Ui.Button(w, "Link " + l.Name, l.Name, x, 92, 110, 34, () => { model.Navigate(l.Folder); ShowFolder(); });
            x += 122;
        }
        filterList = Ui.Dropdown(w, "Filter", W - 28 - 250, 92, 250, 34);
        filterList.AddOptions(model.Filters.Select(f => f.Extensions.Length == 0 ? f.Name : $"{f.Name} ({string.Join(", ", f.Extensions)})"));
        filterList.OnValueChanged.AddListener(i => { model.SetFilter(i); ShowFolder(); });

        var listBox = Ui.Box(w, "List", 28, 138, W - 56, 300, Theme.Panel.Field, 8);
        listScroll = listBox.GameObject.AddComponent<ScrollRect>();
        listScroll.Horizontal = false;
        var viewport = new GameObject("Viewport", listBox.Transform);
        listScroll.Viewport = viewport.AddComponent<RectTransform>().Stretch(4, 4, 4, 4);
        viewport.AddComponent<RectMask>();
        var content = new GameObject("Content", viewport.Transform);
        listContent = content.AddComponent<RectTransform>();
        listContent.AnchorMin = new Vector2(0, 1);
        listContent.AnchorMax = new Vector2(1, 1);
        listContent.Pivot = new Vector2(0.5f, 1);
        listScroll.Content = listContent;

        Ui.Text(w, "NameLabel", "File name", 28, 452, 110, 36, 17, Theme.Panel.Muted);
        nameField = Ui.Input(w, "FileName", options.InitialFileName, 140, 452, W - 168, 36, placeholder: options.FileNameHint);
        nameField.OnEndEdit.AddListener(_ => { if (Input.GetKeyDown(Key.Return)) Confirm(); });
        problemText = Ui.Text(w, "Problem", "", 28, 496, W - 330, 40, 15, Theme.Panel.Warm, wrap: true);
        Ui.Button(w, "Cancel", "Cancel", W - 28 - 260, H - 28 - 40, 120, 40, Cancel);
        Ui.Button(w, "Confirm", options.ConfirmText, W - 28 - 130, H - 28 - 40, 130, 40, Confirm, Theme.Panel.AccentDeep);
        ShowFolder();
    }

    protected override void OnUpdate()
    {
        if (closed) return;
        // While the filter list is open, Escape does not close the whole picker.
        if (Input.GetKeyDown(Key.Escape) && !filterList.IsExpanded) Cancel();
    }

    /// <summary>
    /// Covers a scene that goes away under the dialog: IsOpen turns false and Result stays null if
    /// nothing was chosen.
    /// </summary>
    protected override void OnDestroy() => closed = true;

    void ShowFolder()
    {
        folderText.Text = model.Folder;
        problemText.Text = model.Problem ?? (model.Hidden > 0 ? $"{model.Hidden} more entries are not shown; type a name to reach them." : "");
        foreach (var r in rows) Host.Destroy(r);
        rows.Clear();
        var entries = model.Entries;
        // Twelve entries give 360 units in a viewport of 292, so the list scrolls. An empty folder
        // still keeps one row of height.
        listContent.SizeDelta = new Vector2(0, Math.Max(1, entries.Count) * RowH);
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var row = new GameObject((e.IsFolder ? "Folder " : "File ") + e.Name, listContent.Transform);
            // Row i hangs i * 30 below the top, so the third sits at -60; the anchors then span
            // the content's width.
            row.AddComponent<RectTransform>()
                .Place(new Vector2(0.5f, 1), new Vector2(0, -i * RowH), new Vector2(0, RowH), new Vector2(0.5f, 1))
                .SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
            row.AddComponent<UiImage>().Color = i % 2 == 0 ? new Color(1, 1, 1, 0.03f) : Color.Clear;
            var b = row.AddComponent<Button>();
            b.OnClick.AddListener(() => Clicked(e));
            var label = Ui.Text(row.Transform, "Text", e.IsFolder ? e.Name + "/" : e.Name, 0, 0, 10, RowH, 17,
                e.IsFolder ? Theme.Panel.Accent : Theme.Panel.Ink);
            label.GetComponent<RectTransform>()!.Stretch(12, 0, 12, 0);
            rows.Add(row);
        }
        if (entries.Count == 0 && model.Problem == null)
            problemText.Text = "Nothing here matches the filter.";
        listScroll.NormalizedPosition = new Vector2(0, 1);
    }

    /// <summary>
    /// The first click of a pair only fills in the name; the second chooses by the entry's full
    /// path, not by the typed text.
    /// </summary>
    void Clicked(FileEntry e)
    {
        if (e.IsFolder) { model.Choose(e); ShowFolder(); return; }
        nameField.SetTextWithoutNotify(e.Name);
        model.FileName = e.Name;
        if (Host.Ui.Pointer.ClickCount >= 2) Finish(model.Choose(e));
    }

    /// <summary>
    /// A null from Choose means either an opened folder or a refusal, and comparing folders tells
    /// them apart. Typing ".." in /data/runs moves to /data, clears the field and lists again; an
    /// unknown name keeps the text for correction and shows the problem.
    /// </summary>
    void Confirm()
    {
        model.FileName = nameField.Text;
        var before = model.Folder;
        var chosen = model.Choose();
        if (chosen == null)
        {
            if (model.Folder != before) { nameField.SetTextWithoutNotify(""); ShowFolder(); }
            else problemText.Text = model.Problem ?? "";
            return;
        }
        Finish(chosen);
    }

    /// <summary>Chooses a path as if typed into the name field and confirmed.</summary>
    public void Choose(string path)
    {
        // Confirm reads the field, so the path must be there first. A relative path resolves
        // against the current folder, and a folder is opened instead of chosen.
        nameField.SetTextWithoutNotify(path);
        Confirm();
    }

    /// <summary>
    /// Null means the model refused, for instance because the file vanished after it was listed;
    /// the picker then stays open.
    /// </summary>
    void Finish(string? path)
    {
        if (path == null) { problemText.Text = model.Problem ?? ""; return; }
        result = [path];
        Close();
    }

    /// <summary>Closes without a choice.</summary>
    public void Cancel()
    {
        result = null;
        Close();
    }

    void Close()
    {
        if (closed) return;
        // Set before Destroy, so IsOpen is false at once and a second call returns early.
        closed = true;
        Host.Destroy(GameObject);
    }
}
