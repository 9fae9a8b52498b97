using System.Numerics;
using Global;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Lumora;

/// <summary>
/// The training screens (journeys, missions, mission end, pause, main menu, ranking) on the shared
/// screen builder: its canvas, elements and the calm <see cref="Theme.Panel"/> look of the sensor
/// panel. Elements here are placed against an edge, a corner or the centre of their parent
/// (<see cref="Ui.AtEdge"/>, offsets y up), so a screen follows the shape of the window it is in.
/// </summary>
internal static class FlowUi
{
    public static readonly Theme T = Theme.Panel;

    public static Color Backdrop => T.Backdrop;
    public static Color Card => T.Card;
    /// <summary>A card inside a card.</summary>
    public static readonly Color CardHigh = Color.Hex("#26384a");
    public static Color Ink => T.Ink;
    public static Color Muted => T.Muted;
    public static Color Faint => T.Faint;
    public static Color Accent => T.Accent;
    public static Color AccentDeep => T.AccentDeep;
    public static Color Calm => T.Calm;
    public static Color Warm => T.Warm;
    /// <summary>The veil over a screen behind a panel.</summary>
    public static readonly Color Dim = new(0.02f, 0.04f, 0.06f, 0.72f);

    public static readonly Vector2 TopLeft = Edge.TopLeft, Top = Edge.Top, TopRight = Edge.TopRight;
    public static readonly Vector2 Middle = Edge.Center, BottomLeft = Edge.BottomLeft, Bottom = Edge.Bottom, BottomRight = Edge.BottomRight;

    /// <summary>A root canvas of the builder.</summary>
    public static Canvas Canvas(Scene scene, string name, int sortOrder = 0) => Ui.Canvas(scene, name, sortOrder).GameObject.GetComponent<Canvas>()!;

    // One picture for every screen: painted anew, each screen change made 40 KB of garbage and a texture upload.
    static readonly Lazy<Sprite> backdropPicture = new(() => Art.LinearGradient(8, 256, T.Backdrop, T.BackdropLow, name: "flow-backdrop"));

    /// <summary>A camera and a full-screen gradient behind a canvas: the backdrop of a training screen.</summary>
    public static Transform Screen(Scene scene, string canvasName = "Canvas")
    {
        var cam = scene.CreateObject("Main Camera").AddComponent<Camera>();
        cam.Background = T.Backdrop;
        var c = Ui.Canvas(scene, canvasName);
        var bg = Ui.Image(c, "Background", backdropPicture.Value, Color.White);
        bg.RectTransform.Stretch();
        return c;
    }

    public static GameObject Node(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = Ui.Node(parent, name, 0, 0, size.X, size.Y);
        Ui.AtEdge(go.GetComponent<RectTransform>()!, anchor, position, size);
        return go;
    }

    /// <summary>An element that fills its parent, inset by the margins.</summary>
    public static GameObject Fill(Transform parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Stretch(left, bottom, right, top);
        return go;
    }

    /// <summary>A plain image, placed by the caller.</summary>
    public static UiImage Image(Transform parent, string name, Color color, float radius = 0)
    {
        var img = Ui.Box(parent, name, 0, 0, 0, 0, color, radius);
        return img;
    }

    public static UiImage Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius = 14)
    {
        var img = Ui.Box(parent, name, 0, 0, size.X, size.Y, color, radius);
        Ui.AtEdge(img.RectTransform, anchor, position, size);
        return img;
    }

    public static UiText Text(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 18, Color? color = null, Alignment align = Alignment.MiddleLeft, bool wrap = false)
    {
        var t = Ui.Text(parent, name, text, 0, 0, size.X, size.Y, fontSize, color ?? T.Ink, align, wrap);
        Ui.AtEdge(t.RectTransform, anchor, position, size);
        return t;
    }

    /// <summary>A line of text across the parent's width less the margins, at a height measured down from its top; long text wraps.</summary>
    public static UiText Band(Transform parent, string name, string text, float top, float height, float fontSize, Color color, float margin = 40)
    {
        var t = Ui.Text(parent, name, text, fontSize, color, Alignment.UpperLeft);
        t.Wrap = true;
        Ui.Band(t.RectTransform, margin, top, margin, height);
        return t;
    }

    /// <summary>A text that fills its parent (a line of a card laid out by a group).</summary>
    public static UiText TextIn(Transform parent, string name, string text, float fontSize = 18, Color? color = null,
        Alignment align = Alignment.MiddleLeft, bool wrap = false)
    {
        var t = Ui.Text(parent, name, text, fontSize, color ?? T.Ink, align);
        t.Wrap = wrap;
        t.RectTransform.Stretch();
        return t;
    }

    public static Button Button(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Action onClick, Color? color = null, float fontSize = 18)
    {
        var b = Ui.Button(parent, name, label, 0, 0, size.X, size.Y, onClick, color ?? T.Calm, fontSize);
        Ui.AtEdge(b.RectTransform, anchor, position, size);
        return b;
    }

    /// <summary>The caption of a button made by <see cref="Button"/>.</summary>
    public static UiText? Label(Button b) => b.GetComponent<UiTextHolder>()?.Label;

    /// <summary>Sets a text only when it changes.</summary>
    public static void Set(UiText? t, string text)
    {
        if (t != null && !string.Equals(t.Text, text, StringComparison.Ordinal)) t.Text = text;
    }
}
