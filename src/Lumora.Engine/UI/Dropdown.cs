/*
 * Lets the user pick one text from a list that pops up in a separate root object, built at the
 * first opening and afterwards only switched on and off. Show runs BuildList, which keeps the
 * popup's frame but makes its entry buttons anew; a click on an entry runs Choose, which hides the
 * list and sets Value. While the popup is active, DropdownList calls PlacePanel before layout to
 * keep the panel against the control, and DropdownBlocker turns an outside press into Hide.
 * Options can be changed directly by callers, so the chosen index is brought back into range
 * before layout.
 */
using System.Numerics;

namespace Lumora.Engine.UI;

/// <summary>
/// A drop-down list of texts. A click opens the list under (or, without room, over) the control,
/// on a canvas of its own above every other; choosing an entry closes it and, when the choice changed,
/// raises <see cref="OnValueChanged"/> once. A press anywhere else (or Escape) closes it without a
/// choice and goes no further. Long lists scroll.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, IUpdateSelectedHandler
{
    /// <summary>
    /// Can lie past the end of Options for a while after the list was shortened directly; readers
    /// must check the range, as RefreshShownValue does.
    /// </summary>
    int value;
    /// <summary>
    /// Null until the first opening. It has no parent, so this control must hide and destroy it
    /// itself.
    /// </summary>
    GameObject? listRoot;
    ScrollRect? scroll;
    RectTransform? panel, content;
    readonly List<Button> items = new();

    public List<string> Options { get; } = new();
    public UiText? CaptionText { get; set; }
    public UiEvent<int> OnValueChanged { get; } = new();

    /// <summary>Height of one entry in reference pixels; the control's own height when 0.</summary>
    public float ItemHeight { get; set; }
    public float MaxListHeight { get; set; } = 260;
    public Color ListColor { get; set; } = new(0.15f, 0.17f, 0.21f, 1f);
    public Color ItemTextColor { get; set; } = new(0.92f, 0.94f, 0.97f, 1f);
    public Color ItemHighlightColor { get; set; } = new(1f, 1f, 1f, 0.14f);
    public Color CheckColor { get; set; } = new(0.45f, 0.8f, 0.95f, 1f);
    /// <summary>Font size of the entries; the caption's when 0.</summary>
    public float ItemFontSize { get; set; }

    /// <summary>
    /// Read from the popup object rather than a flag, so it stays right when DropdownList switches
    /// the root off.
    /// </summary>
    public bool IsExpanded => listRoot != null && !listRoot.IsDestroyed && listRoot.ActiveSelf;
    /// <summary>The open list's entries in option order (empty while closed).</summary>
    public IReadOnlyList<Button> Items => IsExpanded ? items : Array.Empty<Button>();
    /// <summary>The list's scroll view while open.</summary>
    public ScrollRect? ListScroll => IsExpanded ? scroll : null;

    /// <summary>Index of the chosen option (0 when there are none).</summary>
    public int Value { get => value; set => Set(value, true); }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    void Set(int v, bool notify)
    {
        // With 3 options, 7 becomes 2 and -1 becomes 0. The empty case is split off because
        // Math.Clamp throws when the maximum (-1) is below the minimum.
        v = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        // The same index raises no event, but its text may have changed, so the caption is still
        // refreshed.
        if (v == value) { RefreshShownValue(); return; }
        // Stored before the event, so listeners that read Value see the new index.
        value = v;
        RefreshShownValue();
        if (notify) OnValueChanged.Invoke(v);
    }

    public void AddOptions(IEnumerable<string> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option's text in the caption.</summary>
    public void RefreshShownValue()
    {
        if (CaptionText == null) return;
        var text = value >= 0 && value < Options.Count ? Options[value] : "";
        if (!string.Equals(CaptionText.Text, text, StringComparison.Ordinal)) CaptionText.Text = text;
    }

    internal override void BeforeLayout()
    {
        // Writes the field directly, so this correction raises no event: index 4 with 3 options
        // left becomes 2. With no options the index is kept and the caption is empty.
        if (value >= Options.Count && Options.Count > 0) value = Options.Count - 1;
        RefreshShownValue();
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable && !IsExpanded) Show();
    }

    void IUpdateSelectedHandler.OnUpdateSelected(PointerEventData e)
    {
        if (!IsInteractable) return;
        var input = e.Input;
        // The else-if chain takes at most one action per call, so the key that opens the list
        // cannot also move the choice. Up and Down at either end are clamped to the same index and
        // raise nothing.
        if (IsExpanded && input.GetKeyDown(Key.Escape)) Hide();
        else if (!IsExpanded && (input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.Space))) Show();
        else if (!IsExpanded && input.GetKeyDown(Key.Down)) Value = value + 1;
        else if (!IsExpanded && input.GetKeyDown(Key.Up)) Value = value - 1;
    }

    /// <summary>Opens the list of options.</summary>
    public void Show()
    {
        if (Options.Count == 0 || !IsActiveAndEnabled) return;
        BuildList();
        listRoot!.SetActive(true);
        // Open with the chosen entry in view.
        float itemH = EffectiveItemHeight, listH = ListHeight(itemH);
        // The 8 is the viewport's margin of 4 above and below, so travel is how far the content
        // can scroll.
        float total = Options.Count * itemH, travel = total - (listH - 8);
        // Position 1 is the top. With 20 entries of 30 and a list height of 260, travel is 600 -
        // 252 = 348: index 5 gives 1 - 150/348, about 0.57, and index 15 is clamped to 0, the
        // bottom. Without travel there is nothing to scroll and no division.
        if (travel > 0) scroll!.NormalizedPosition = new Vector2(0, 1 - Math.Clamp(value * itemH / travel, 0f, 1f));
    }

    /// <summary>Closes the list without choosing.</summary>
    public void Hide()
    {
        if (listRoot != null && !listRoot.IsDestroyed) listRoot.SetActive(false);
    }

    void Choose(int index)
    {
        // Closed first, so listeners of the value change find the list no longer expanded.
        Hide();
        Value = index;
    }

    float EffectiveItemHeight => ItemHeight > 0 ? ItemHeight : MathF.Max(20, RectTransform.Rect.Height);
    float ListHeight(float itemH) => MathF.Min(MaxListHeight, Options.Count * itemH + 8);

    /// <summary>
    /// The walk goes on to the root and overwrites its result, so the outermost enabled canvas
    /// wins; null when there is none.
    /// </summary>
    Canvas? RootCanvas
    {
        get
        {
            Canvas? top = null;
            for (var t = Transform; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { Enabled: true } c) top = c;
            return top;
        }
    }

    void BuildList()
    {
        var owner = RootCanvas;
        if (listRoot == null || listRoot.IsDestroyed)
        {
            listRoot = new GameObject(Name + " List", Scene);
            listRoot.AddComponent<RectTransform>();
            listRoot.AddComponent<DropdownList>().Owner = this;
            // Made before the panel so that it lies behind it; in front, it would take the presses
            // meant for entries.
            var blocker = new GameObject(PartNames.ListBlocker, listRoot.Transform);
            blocker.AddComponent<RectTransform>().Stretch();
            blocker.AddComponent<UiImage>().Color = Color.Clear;
            blocker.AddComponent<DropdownBlocker>().Owner = this;
            var p = new GameObject(PartNames.ListPanel, listRoot.Transform);
            panel = p.AddComponent<RectTransform>();
            var bg = p.AddComponent<UiImage>();
            bg.Color = ListColor;
            bg.CornerRadius = 6;
            scroll = p.AddComponent<ScrollRect>();
            scroll.Horizontal = false;
            var vp = new GameObject(PartNames.ListViewport, p.Transform);
            var vrt = vp.AddComponent<RectTransform>().Stretch(0, 4, 0, 4);
            scroll.Viewport = vrt;
            var ct = new GameObject(PartNames.ListContent, vp.Transform);
            content = ct.AddComponent<RectTransform>();
            // Anchored and pivoted at the viewport's top edge, so a greater height extends the
            // content downwards.
            content.AnchorMin = new Vector2(0, 1);
            content.AnchorMax = new Vector2(1, 1);
            content.Pivot = new Vector2(0.5f, 1);
            scroll.Content = content;
        }
        var canvas = listRoot.GetComponent<Canvas>() ?? listRoot.AddComponent<Canvas>();
        if (owner != null)
        {
            canvas.ScaleMode = owner.ScaleMode;
            canvas.ReferenceResolution = owner.ReferenceResolution;
            canvas.MatchWidthOrHeight = owner.MatchWidthOrHeight;
            canvas.ConstantScale = owner.ConstantScale;
            // Added as long so that a very high owner order is capped at int.MaxValue instead of
            // wrapping to a negative one.
            canvas.SortOrder = (int)Math.Min((long)owner.SortOrder + 30000, int.MaxValue);
        }
        else canvas.SortOrder = 30000;
        panel!.GetComponent<UiImage>()!.Color = ListColor;

        // Entries are made again on every opening, so a changed option list always shows.
        foreach (var old in items) if (!old.GameObject.IsDestroyed) Host.Destroy(old.GameObject);
        items.Clear();
        // Old entries still attached to the content are switched off so they don't show among the
        // new ones.
        for (int i = content!.Transform.children.Count - 1; i >= 0; i--) content.Transform.children[i].GameObject.SetActive(false);
        float itemH = EffectiveItemHeight;
        float fontSize = ItemFontSize > 0 ? ItemFontSize : CaptionText?.FontSize ?? 20;
        content.SizeDelta = new Vector2(0, Options.Count * itemH);
        for (int i = 0; i < Options.Count; i++)
        {
            var go = new GameObject("Item " + i + ": " + Options[i], content.Transform);
            // Entry i hangs i heights below the content's top: with height 30, entry 3 sits at
            // -90.
            go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), new Vector2(0, -i * itemH), new Vector2(0, itemH), new Vector2(0.5f, 1))
                .SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
            var img = go.AddComponent<UiImage>();
            var button = go.AddComponent<Button>();
            var colours = ColorBlock.Default;
            // Alpha 0 multiplies the entry's background away, leaving the panel colour visible
            // until it is highlighted or pressed.
            colours.Normal = new Color(1, 1, 1, 0);
            colours.Highlighted = ItemHighlightColor;
            colours.Pressed = ItemHighlightColor.WithAlpha(MathF.Min(1, ItemHighlightColor.A * 1.6f));
            colours.Selected = new Color(1, 1, 1, 0);
            colours.FadeDuration = 0;
            button.Colors = colours;
            button.Navigable = true;
            // A copy per pass: the lambdas would otherwise share the loop variable and all choose
            // Options.Count.
            int index = i;
            button.OnClick.AddListener(() => Choose(index));

            var check = new GameObject(PartNames.ItemCheck, go.Transform);
            check.AddComponent<RectTransform>().Place(new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(itemH * 0.45f, itemH * 0.45f), new Vector2(0, 0.5f));
            var mark = check.AddComponent<UiShape>();
            mark.Shape = ShapeKind.Check;
            mark.Color = CheckColor;
            mark.Visible = i == value;

            var label = new GameObject(PartNames.ItemLabel, go.Transform);
            // The left inset is 8 before the check mark, its width and 8 after it: 29.5 for a
            // height of 30.
            label.AddComponent<RectTransform>().Stretch(16 + itemH * 0.45f, 0, 8, 0);
            var text = label.AddComponent<UiText>();
            text.Text = Options[i];
            text.FontSize = fontSize;
            text.Font = CaptionText?.Font;
            text.Color = ItemTextColor;
            text.Alignment = Alignment.MiddleLeft;
            text.Wrap = false;
            items.Add(button);
        }
    }

    internal void PlacePanel(Canvas listCanvas)
    {
        if (panel == null) return;
        float s = listCanvas.ScaleFactor;
        var screen = Host.Screen.Size;
        var r = RectTransform.CanvasRect;
        float itemH = EffectiveItemHeight, listH = ListHeight(itemH);
        // Turns canvas pixels (origin top-left, y down) into units from the screen's centre with y
        // up. On 1920x1080 at scale 2, (100, 200) becomes (-430, 170).
        Vector2 ToLocal(float px, float py) => new((px - screen.X / 2) / s, (screen.Y / 2 - py) / s);
        // Opens below if the list fits there, or if there is less room above than below. On a
        // screen 1080 high, a control from 900 to 940 with a 260 pixel list opens above, having
        // 900 pixels there against 140.
        bool below = r.YMax + listH * s <= screen.Y || r.YMin < screen.Y - r.YMax;
        panel.AnchorMin = panel.AnchorMax = new Vector2(0.5f, 0.5f);
        // The pivot is the corner that touches the control, so the list grows away from it.
        panel.Pivot = below ? new Vector2(0, 1) : new Vector2(0, 0);
        panel.AnchoredPosition = below ? ToLocal(r.XMin, r.YMax) : ToLocal(r.XMin, r.YMin);
        panel.SizeDelta = new Vector2(r.Width / s, listH);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    protected internal override void OnDestroy()
    {
        if (listRoot != null && !listRoot.IsDestroyed) Host.Destroy(listRoot);
    }
}

/// <summary>Keeps an open list under its drop-down.</summary>
internal sealed class DropdownList : UiBehaviour
{
    public Dropdown? Owner;

    internal override void BeforeLayout()
    {
        // The root is outside the owner's hierarchy, so an inactive or destroyed owner has to be
        // noticed here.
        if (Owner == null || Owner.IsDestroyed || !Owner.GameObject.ActiveInHierarchy) { GameObject.SetActive(false); return; }
        var canvas = GameObject.GetComponent<Canvas>();
        if (canvas != null) Owner.PlacePanel(canvas);
    }
}

/// <summary>The screen-wide catcher behind an open list: a press on it closes the list.</summary>
internal sealed class DropdownBlocker : UiBehaviour, IPointerDownHandler
{
    public Dropdown? Owner;
    public void OnPointerDown(PointerEventData e) => Owner?.Hide();
}
