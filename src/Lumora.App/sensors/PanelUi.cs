/*
 * Builds the panel's interface elements in layers, each builder reusing the simpler ones. Node
 * makes a placed object, Box and Text each add one visible component to it, and Button, Input and
 * Dropdown put a control on a Box and hang their texts beneath it as children. Each call adds new
 * objects under the given parent and returns the main component, so callers set further properties
 * on that. The only shared state is the read-only palette.
 */
using System.Numerics;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Lumora;

/// <summary>
/// The look of the sensor panel and the file picker: one calm palette and a few builders for the
/// elements both are made of. Positions are measured from the parent's top-left corner, y down.
/// </summary>
internal static class PanelUi
{
    public static readonly Color Backdrop = Color.Hex("#151d27");
    public static readonly Color BackdropLow = Color.Hex("#0f151c");
    public static readonly Color Card = Color.Hex("#1f2a36");
    public static readonly Color CardEdge = Color.Hex("#2c3a49");
    public static readonly Color Field = Color.Hex("#121a23");
    public static readonly Color Ink = Color.Hex("#e6edf3");
    public static readonly Color Muted = Color.Hex("#93a4b5");
    public static readonly Color Faint = Color.Hex("#5f7183");
    public static readonly Color Accent = Color.Hex("#3fb8a9");
    public static readonly Color AccentDeep = Color.Hex("#2a8f84");
    /// <summary>
    /// Fill of a button whose caller passes no colour.
    /// </summary>
    public static readonly Color Calm = Color.Hex("#2e3d4d");
    public static readonly Color Warm = Color.Hex("#e0a458");
    public static readonly Color Alarm = Color.Hex("#e07a6a");

    public static GameObject Node(Transform parent, string name, float x, float y, float w, float h)
    {
        var go = new GameObject(name, parent);
        // The rectangle is added here for every element, which is why the builders below can use
        // GetComponent<RectTransform>()! without a null check.
        go.AddComponent<RectTransform>().PlaceTopLeft(x, y, w, h);
        return go;
    }

    public static UiImage Box(Transform parent, string name, float x, float y, float w, float h, Color color, float radius = 10)
    {
        var go = Node(parent, name, x, y, w, h);
        var img = go.AddComponent<UiImage>();
        img.Color = color;
        img.CornerRadius = radius;
        return img;
    }

    public static UiText Text(Transform parent, string name, string text, float x, float y, float w, float h,
        float size = 18, Color? color = null, Alignment align = Alignment.MiddleLeft, bool wrap = false)
    {
        var go = Node(parent, name, x, y, w, h);
        var t = go.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        // Null stands for Ink because a static readonly colour cannot be a parameter's default
        // value.
        t.Color = color ?? Ink;
        t.Alignment = align;
        t.Wrap = wrap;
        return t;
    }

    public static Button Button(Transform parent, string name, string label, float x, float y, float w, float h,
        Action onClick, Color? color = null, float size = 18)
    {
        var img = Box(parent, name, x, y, w, h, color ?? Calm, 8);
        var b = img.GameObject.AddComponent<Button>();
        b.OnClick.AddListener(onClick);
        // The caller gets only the Button back; the holder on the same object is how later code
        // reaches the label to change it.
        var t = img.GameObject.AddComponent<UiTextHolder>();
        t.Label = Text(img.Transform, "Text", label, 0, 0, w, h, size, Ink, Alignment.MiddleCenter);
        t.Label.GetComponent<RectTransform>()!.Stretch(6, 0, 6, 0);
        return b;
    }

    public static InputField Input(Transform parent, string name, string text, float x, float y, float w, float h,
        InputContentType type = InputContentType.Standard, float size = 18, string placeholder = "")
    {
        var img = Box(parent, name, x, y, w, h, Field, 6);
        var f = img.GameObject.AddComponent<InputField>();
        f.ContentType = type;
        var inner = Text(img.Transform, "Text", "", 0, 0, w, h, size, Ink);
        inner.GetComponent<RectTransform>()!.Stretch(10, 0, 10, 0);
        f.TextComponent = inner;
        // With no placeholder text, no child is made and the field's Placeholder is left
        // unassigned.
        if (placeholder.Length > 0)
        {
            var ph = Text(img.Transform, "Placeholder", placeholder, 0, 0, w, h, size, Faint);
            ph.GetComponent<RectTransform>()!.Stretch(10, 0, 10, 0);
            f.Placeholder = ph;
        }
        // Set last, once the text component is attached, and through the call that does not
        // notify, so filling in the starting value is not taken for an edit.
        f.SetTextWithoutNotify(text);
        return f;
    }

    public static Dropdown Dropdown(Transform parent, string name, float x, float y, float w, float h, float size = 17)
    {
        var img = Box(parent, name, x, y, w, h, Field, 6);
        var d = img.GameObject.AddComponent<Dropdown>();
        var caption = Text(img.Transform, "Label", "", 0, 0, w, h, size, Ink);
        // The 30 on the right keeps a long caption clear of the arrow, which starts 24 from the
        // right edge.
        caption.GetComponent<RectTransform>()!.Stretch(10, 0, 30, 0);
        d.CaptionText = caption;
        // The 12 by 12 arrow is centred vertically: with w = 200 and h = 40 it sits at x 176 to
        // 188 and y 14 to 26.
        var arrow = Node(img.Transform, "Arrow", w - 24, h / 2 - 6, 12, 12).AddComponent<UiShape>();
        arrow.Shape = ShapeKind.TriangleDown;
        arrow.Color = Muted;
        return d;
    }

    /// <summary>
    /// Measured on the canvas, unlike the parent-relative positions the builders take.
    /// </summary>
    public static Vector2 Center(RectTransform rt) => rt.CanvasRect.Center;
}

/// <summary>Keeps a button's label at hand, so its text can change with what the button does.</summary>
internal sealed class UiTextHolder : Component
{
    /// <summary>
    /// Null until PanelUi.Button has built the text, which happens just after this component is
    /// added.
    /// </summary>
    public UiText? Label;
}
