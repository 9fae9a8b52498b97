using System.Numerics;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Lumora;

/// <summary>
/// The look of the training screens (journeys, missions, mission end, pause, main menu, ranking):
/// the calm palette of the sensor panel and a few builders placed by anchors, so a screen follows
/// the shape of the window it is in. Positions are offsets from the anchor point, y up.
/// </summary>
internal static class FlowUi
{
    public static readonly Color Backdrop = Color.Hex("#151d27");
    public static readonly Color BackdropLow = Color.Hex("#0f151c");
    public static readonly Color Card = Color.Hex("#1f2a36");
    public static readonly Color CardHigh = Color.Hex("#26384a");
    public static readonly Color CardEdge = Color.Hex("#2c3a49");
    public static readonly Color Ink = Color.Hex("#e6edf3");
    public static readonly Color Muted = Color.Hex("#93a4b5");
    public static readonly Color Faint = Color.Hex("#5f7183");
    public static readonly Color Accent = Color.Hex("#3fb8a9");
    public static readonly Color AccentDeep = Color.Hex("#2a8f84");
    public static readonly Color Calm = Color.Hex("#2e3d4d");
    public static readonly Color Warm = Color.Hex("#e0a458");
    public static readonly Color Dim = new(0.02f, 0.04f, 0.06f, 0.72f);

    public static readonly Vector2 TopLeft = new(0, 1), Top = new(0.5f, 1), TopRight = new(1, 1);
    public static readonly Vector2 Middle = new(0.5f, 0.5f), BottomLeft = new(0, 0), Bottom = new(0.5f, 0), BottomRight = new(1, 0);

    /// <summary>A root canvas; at the even weighing of width and height both screen shapes draw one reference pixel per pixel.</summary>
    public static Canvas Canvas(Scene scene, string name, int sortOrder = 0) => UiFactory.Canvas(scene, name, sortOrder);

    /// <summary>A camera and a full-screen gradient behind a canvas: the backdrop of a training screen.</summary>
    public static Transform Screen(Scene scene, string canvasName = "Canvas")
    {
        var cam = scene.CreateObject("Main Camera").AddComponent<Camera>();
        cam.Background = Backdrop;
        var c = Canvas(scene, canvasName).Transform;
        var bg = Image(c, "Background", Color.White);
        bg.RectTransform.Stretch();
        bg.Sprite = Art.LinearGradient(8, 256, Backdrop, BackdropLow, name: "flow-backdrop");
        bg.RaycastTarget = false;
        return c;
    }

    public static GameObject Node(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Place(anchor, position, size);
        return go;
    }

    /// <summary>An element that fills its parent, inset by the margins.</summary>
    public static GameObject Fill(Transform parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Stretch(left, bottom, right, top);
        return go;
    }

    public static UiImage Image(Transform parent, string name, Color color, float radius = 0)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>();
        var img = go.AddComponent<UiImage>();
        img.Color = color;
        img.CornerRadius = radius;
        return img;
    }

    public static UiImage Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius = 14)
    {
        var img = Image(parent, name, color, radius);
        img.RectTransform.Place(anchor, position, size);
        return img;
    }

    public static UiText Text(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 18, Color? color = null, Alignment align = Alignment.MiddleLeft, bool wrap = false)
    {
        var t = TextIn(parent, name, text, fontSize, color, align, wrap);
        t.RectTransform.Place(anchor, position, size);
        return t;
    }

    /// <summary>A text that fills its parent (a button's label, a line of a card laid out by a group).</summary>
    public static UiText TextIn(Transform parent, string name, string text, float fontSize = 18, Color? color = null,
        Alignment align = Alignment.MiddleLeft, bool wrap = false)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Stretch();
        var t = go.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color ?? Ink;
        t.Alignment = align;
        t.Wrap = wrap;
        return t;
    }

    public static Button Button(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Action onClick, Color? color = null, float fontSize = 18)
    {
        var img = Box(parent, name, anchor, position, size, color ?? Calm, 10);
        var b = img.GameObject.AddComponent<Button>();
        b.OnClick.AddListener(onClick);
        TextIn(img.Transform, "Text", label, fontSize, Ink, Alignment.MiddleCenter).RectTransform.Stretch(8, 0, 8, 0);
        return b;
    }

    /// <summary>The label of a button made by <see cref="Button"/>.</summary>
    public static UiText? Label(Button b) => b.GameObject.GetComponentInChildren<UiText>(true);

    /// <summary>Sets a text only when it changes.</summary>
    public static void Set(UiText? t, string text)
    {
        if (t != null && !string.Equals(t.Text, text, StringComparison.Ordinal)) t.Text = text;
    }

    /// <summary>True while the window is taller than wide, so a screen stacks its cards in a column.</summary>
    public static bool IsPortrait(EngineHost host) => host.Screen.Height > host.Screen.Width;
}
