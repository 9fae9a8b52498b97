using System.Numerics;
using Lumora.Engine.Charts;

namespace Lumora.Engine.UI;

/// <summary>
/// Names of the parts the engine's controls make for themselves. Each has a space in it, which the
/// names games give their own objects never do, so a lookup of a game's "Label" or "Arrow" by name
/// never lands on a part of a drop-down or a toggle.
/// </summary>
public static class PartNames
{
    public const string ButtonText = "Button Text";
    public const string ToggleBox = "Toggle Box", ToggleCheck = "Toggle Check", ToggleLabel = "Toggle Label";
    public const string SwitchKnobArea = "Switch Knob Area", SwitchKnob = "Switch Knob";
    public const string SliderBackground = "Slider Background", SliderFillArea = "Slider Fill Area", SliderFill = "Slider Fill",
        SliderHandleArea = "Slider Handle Area", SliderHandle = "Slider Handle";
    public const string DropdownCaption = "Dropdown Caption", DropdownArrow = "Dropdown Arrow";
    public const string ListBlocker = "List Blocker", ListPanel = "List Panel", ListViewport = "List Viewport", ListContent = "List Content",
        ItemCheck = "Item Check", ItemLabel = "Item Label";
    public const string InputPlaceholder = "Input Placeholder", InputText = "Input Text", InputCaret = "Input Caret";
    public const string ScrollViewport = "Scroll Viewport", ScrollContent = "Scroll Content";
}

/// <summary>Colours and type the standard controls are made with.</summary>
public sealed class UiTheme
{
    public static UiTheme Default { get; } = new();

    public Font? Font { get; init; }
    public float FontSize { get; init; } = 22;
    public Color Text { get; init; } = new(0.93f, 0.95f, 0.98f, 1f);
    public Color MutedText { get; init; } = new(0.62f, 0.67f, 0.75f, 1f);
    public Color Panel { get; init; } = new(0.11f, 0.13f, 0.17f, 0.94f);
    public Color Control { get; init; } = new(0.2f, 0.23f, 0.29f, 1f);
    public Color Accent { get; init; } = new(0.3f, 0.64f, 0.86f, 1f);
    public Color Track { get; init; } = new(0.3f, 0.33f, 0.4f, 1f);
    public Color Knob { get; init; } = new(0.96f, 0.97f, 0.99f, 1f);
    public float Radius { get; init; } = 8;
}

/// <summary>
/// Makes the standard elements and controls with their usual parts, so a screen is written as a
/// few calls: each method creates a named object under <c>parent</c> and returns its main component
/// (place it through its <see cref="UiBehaviour.RectTransform"/>).
/// </summary>
public static class UiFactory
{
    /// <summary>A root canvas in a scene.</summary>
    public static Canvas Canvas(Scene scene, string name = "Canvas", int sortOrder = 0, Vector2? referenceResolution = null)
    {
        var go = scene.CreateObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        if (referenceResolution.HasValue) c.ReferenceResolution = referenceResolution.Value;
        return c;
    }

    /// <summary>
    /// Gives a made control its usual size both when placed by hand (its size) and inside a layout
    /// group (its preferred and minimum size), since plain images ask a group for nothing.
    /// </summary>
    static void Size(UiBehaviour c, float w, float h)
    {
        c.RectTransform.SizeDelta = new Vector2(w, h);
        var le = c.GameObject.GetComponent<LayoutElement>() ?? c.GameObject.AddComponent<LayoutElement>();
        le.PreferredWidth = w;
        le.PreferredHeight = h;
        le.MinHeight = h;
    }

    /// <summary>An empty element (a container), 100x100 at the parent's centre.</summary>
    public static RectTransform Element(Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>();
    }

    public static UiImage Image(Transform parent, string name, Color color, float cornerRadius = 0, Sprite? sprite = null)
    {
        var img = Element(parent, name).GameObject.AddComponent<UiImage>();
        img.Color = color;
        img.CornerRadius = cornerRadius;
        img.Sprite = sprite;
        return img;
    }

    /// <summary>A rounded panel that catches the pointer (the world behind it is not clicked).</summary>
    public static UiImage Panel(Transform parent, string name, UiTheme? theme = null)
    {
        theme ??= UiTheme.Default;
        return Image(parent, name, theme.Panel, theme.Radius * 1.5f);
    }

    public static UiText Text(Transform parent, string name, string text, float size = 0, Alignment alignment = Alignment.MiddleLeft, UiTheme? theme = null)
    {
        theme ??= UiTheme.Default;
        var t = Element(parent, name).GameObject.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size > 0 ? size : theme.FontSize;
        t.Alignment = alignment;
        t.Font = theme.Font;
        t.Color = theme.Text;
        t.RectTransform.SizeDelta = new Vector2(200, t.FontSize * 1.5f);
        return t;
    }

    /// <summary>A button with a centred label (child "Button Text").</summary>
    public static Button Button(Transform parent, string name, string label, Action? onClick = null, UiTheme? theme = null)
    {
        theme ??= UiTheme.Default;
        var bg = Image(parent, name, theme.Control, theme.Radius);
        Size(bg, 180, 48);
        var b = bg.GameObject.AddComponent<Button>();
        var t = Text(bg.Transform, PartNames.ButtonText, label, 0, Alignment.MiddleCenter, theme);
        t.RectTransform.Stretch(8, 4, 8, 4);
        t.Wrap = false;
        if (onClick != null) b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>A check box with a label (children "Toggle Box", "Toggle Box/Toggle Check", "Toggle Label").</summary>
    public static Toggle Toggle(Transform parent, string name, string label, bool isOn = false, UiTheme? theme = null)
    {
        theme ??= UiTheme.Default;
        var root = Image(parent, name, Color.Clear);
        Size(root, 220, 36);
        var toggle = root.GameObject.AddComponent<Toggle>();
        var box = Image(root.Transform, PartNames.ToggleBox, theme.Control, theme.Radius / 2);
        box.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(28, 28));
        var check = new GameObject(PartNames.ToggleCheck, box.Transform).AddComponent<UiShape>();
        check.Shape = ShapeKind.Check;
        check.Color = theme.Accent;
        check.RectTransform.Stretch(4, 4, 4, 4);
        var text = Text(root.Transform, PartNames.ToggleLabel, label, 0, Alignment.MiddleLeft, theme);
        text.RectTransform.Stretch(38, 0, 0, 0);
        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>An on/off switch: a rounded track (accent while on) and a knob that moves to the on side.</summary>
    public static Toggle Switch(Transform parent, string name, bool isOn = false, UiTheme? theme = null)
    {
        theme ??= UiTheme.Default;
        var track = Image(parent, name, theme.Track, 15);
        Size(track, 56, 30);
        var toggle = track.GameObject.AddComponent<Toggle>();
        var area = Element(track.Transform, PartNames.SwitchKnobArea).Stretch(3, 3, 3, 3);
        var knob = new GameObject(PartNames.SwitchKnob, area.Transform).AddComponent<UiShape>();
        knob.Color = theme.Knob;
        knob.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(24, 24));
        toggle.Knob = knob.RectTransform;
        toggle.OnColor = theme.Accent;
        toggle.OffColor = theme.Track;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A horizontal slider (children "Slider Background", "Slider Fill Area/Slider Fill", "Slider Handle Area/Slider Handle").</summary>
    public static Slider Slider(Transform parent, string name, float min = 0, float max = 1, float value = 0, UiTheme? theme = null)
    {
        theme ??= UiTheme.Default;
        var root = Image(parent, name, Color.Clear);
        Size(root, 240, 30);
        var slider = root.GameObject.AddComponent<Slider>();
        var bg = Image(root.Transform, PartNames.SliderBackground, theme.Track, 3);
        bg.RectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        bg.RectTransform.SizeDelta = new Vector2(0, 6);
        var fillArea = Element(root.Transform, PartNames.SliderFillArea);
        fillArea.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        fillArea.OffsetMin = new Vector2(12, -3);
        fillArea.OffsetMax = new Vector2(-12, 3);
        // The fill starts at the track's left end and stops under the handle's centre.
        var fill = Image(fillArea.Transform, PartNames.SliderFill, theme.Accent, 3);
        fill.RectTransform.Stretch(-12, 0, 0, 0);
        var handleArea = Element(root.Transform, PartNames.SliderHandleArea).Stretch(12, 0, 12, 0);
        var handle = new GameObject(PartNames.SliderHandle, handleArea.Transform).AddComponent<UiShape>();
        handle.Color = theme.Knob;
        handle.RectTransform.SizeDelta = new Vector2(24, -6);
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.TargetGraphic = handle;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A drop-down list (children "Dropdown Caption" and "Dropdown Arrow").</summary>
    public static Dropdown Dropdown(Transform parent, string name, IEnumerable<string>? options = null, UiTheme? theme = null)
    {
        theme ??= UiTheme.Default;
        var bg = Image(parent, name, theme.Control, theme.Radius);
        Size(bg, 240, 44);
        var d = bg.GameObject.AddComponent<Dropdown>();
        var caption = Text(bg.Transform, PartNames.DropdownCaption, "", 0, Alignment.MiddleLeft, theme);
        caption.RectTransform.Stretch(12, 2, 36, 2);
        caption.Wrap = false;
        var arrow = new GameObject(PartNames.DropdownArrow, bg.Transform).AddComponent<UiShape>();
        arrow.Shape = ShapeKind.TriangleDown;
        arrow.Color = theme.MutedText;
        arrow.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(14, 9));
        d.CaptionText = caption;
        d.ItemTextColor = theme.Text;
        d.CheckColor = theme.Accent;
        if (options != null) d.AddOptions(options);
        return d;
    }

    /// <summary>A one-line text field (children "Input Placeholder" and "Input Text").</summary>
    public static InputField InputField(Transform parent, string name, string text = "", string placeholder = "",
        InputContentType contentType = InputContentType.Standard, UiTheme? theme = null)
    {
        theme ??= UiTheme.Default;
        var bg = Image(parent, name, theme.Control, theme.Radius);
        Size(bg, 240, 44);
        var field = bg.GameObject.AddComponent<InputField>();
        var ph = Text(bg.Transform, PartNames.InputPlaceholder, placeholder, 0, Alignment.MiddleLeft, theme);
        ph.Color = theme.MutedText;
        ph.Wrap = false;
        ph.RectTransform.Stretch(12, 2, 12, 2);
        var t = Text(bg.Transform, PartNames.InputText, "", 0, Alignment.MiddleLeft, theme);
        t.Wrap = false;
        t.RectTransform.Stretch(12, 2, 12, 2);
        field.TextComponent = t;
        field.Placeholder = ph;
        field.ContentType = contentType;
        field.CaretColor = theme.Text;
        field.SetTextWithoutNotify(text);
        return field;
    }

    /// <summary>
    /// A scroll view (children "Scroll Viewport" and "Scroll Viewport/Scroll Content"); the content stacks its children in a
    /// column (a row when only horizontal) and grows to hold them.
    /// </summary>
    public static ScrollRect ScrollView(Transform parent, string name, bool vertical = true, bool horizontal = false, UiTheme? theme = null)
    {
        theme ??= UiTheme.Default;
        var bg = Image(parent, name, theme.Panel, theme.Radius);
        Size(bg, 300, 300);
        var scroll = bg.GameObject.AddComponent<ScrollRect>();
        scroll.Vertical = vertical;
        scroll.Horizontal = horizontal;
        var vp = Element(bg.Transform, PartNames.ScrollViewport).Stretch();
        scroll.Viewport = vp;
        var content = Element(vp.Transform, PartNames.ScrollContent);
        var fitter = content.GameObject.AddComponent<ContentSizeFitter>();
        if (vertical || !horizontal)
        {
            content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
            content.Pivot = new Vector2(0.5f, 1);
            content.SizeDelta = Vector2.Zero;
            var g = content.GameObject.AddComponent<VerticalLayoutGroup>();
            g.ChildForceExpandHeight = false;
            g.Spacing = 6;
            g.Padding = new Padding(8);
            fitter.VerticalFit = FitMode.PreferredSize;
            if (horizontal) fitter.HorizontalFit = FitMode.PreferredSize;
        }
        else
        {
            content.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
            content.Pivot = new Vector2(0, 0.5f);
            content.SizeDelta = Vector2.Zero;
            var g = content.GameObject.AddComponent<HorizontalLayoutGroup>();
            g.ChildForceExpandWidth = false;
            g.Spacing = 6;
            g.Padding = new Padding(8);
            fitter.VerticalFit = FitMode.Unconstrained;
            fitter.HorizontalFit = FitMode.PreferredSize;
        }
        scroll.Content = content;
        return scroll;
    }

    public static LineChart LineChart(Transform parent, string name, UiTheme? theme = null)
    {
        theme ??= UiTheme.Default;
        var chart = Element(parent, name).GameObject.AddComponent<LineChart>();
        Size(chart, 600, 240);
        chart.Color = theme.Panel;
        chart.LabelFont = theme.Font;
        chart.LabelColor = theme.MutedText;
        return chart;
    }

    public static BarChart BarChart(Transform parent, string name, UiTheme? theme = null)
    {
        theme ??= UiTheme.Default;
        var chart = Element(parent, name).GameObject.AddComponent<BarChart>();
        Size(chart, 600, 300);
        chart.Color = theme.Panel;
        chart.LabelFont = theme.Font;
        chart.LabelColor = theme.MutedText;
        return chart;
    }
}
