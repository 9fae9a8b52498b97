using System.Numerics;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Global;

/// <summary>
/// Builds world pictures and texts for one scene in one theme: the overlays a game keeps in front of
/// its camera (held against the view's edges by <see cref="CameraEdge"/>) and the sprites of its world.
/// </summary>
public sealed class WorldUi
{
    public WorldUi(Scene scene, Theme theme, float unitsPerPixel)
    {
        Scene = scene;
        Theme = theme;
        UnitsPerPixel = unitsPerPixel;
    }

    public Scene Scene { get; }
    public Theme Theme { get; }
    /// <summary>World units per canvas pixel at the scene's camera size: text sizes are given in canvas pixels.</summary>
    public float UnitsPerPixel { get; }

    /// <summary>An object at a local position.</summary>
    public GameObject Node(string name, Transform? parent, float x = 0, float y = 0, float z = 0)
    {
        var go = Scene.CreateObject(name, parent);
        go.Transform.LocalPosition = new Vector3(x, y, z);
        return go;
    }

    /// <summary>An object at a design position that keeps its distance to an edge of the camera's view.</summary>
    public GameObject Node(string name, Transform parent, Vector2 edge, float x, float y, float fitWidth = 0)
    {
        var go = Node(name, parent, x, y);
        var e = go.AddComponent<CameraEdge>();
        e.Anchor = edge;
        e.DesignPosition = new Vector2(x, y);
        e.FitWidth = fitWidth;
        return go;
    }

    /// <summary>The root of an overlay: a child of the camera, in front of the world.</summary>
    public GameObject Overlay(Transform camera, string name, float z = 10) => Node(name, camera, 0, 0, z);

    public static SpriteRenderer Sprite(GameObject go, Sprite sprite, int order, Color? color = null)
    {
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        if (color is { } c) r.Color = c;
        return r;
    }

    public static SpriteRenderer Sliced(GameObject go, Sprite sprite, Vector2 size, int order)
    {
        var r = Sprite(go, sprite, order);
        r.DrawMode = SpriteDrawMode.Sliced;
        r.Size = size;
        return r;
    }

    /// <summary>A glass panel of the theme's world glass picture, <paramref name="w"/> by <paramref name="h"/> world units.</summary>
    public SpriteRenderer Glass(GameObject go, float w, float h, int order)
    {
        var sprite = Theme.WorldGlass?.Invoke() ?? throw new InvalidOperationException("The theme paints no world glass.");
        return Sliced(go, sprite, new Vector2(w, h), order);
    }

    /// <summary>A text of <paramref name="px"/> canvas pixels on an object, aligned as it is anchored.</summary>
    public TextMesh Text(GameObject go, string text, float px, Color color, TextAnchor anchor, int order)
    {
        var t = go.AddComponent<TextMesh>();
        t.Text = text;
        t.FontSize = px;
        t.CharacterSize = UnitsPerPixel;
        t.Anchor = anchor;
        t.Alignment = anchor is TextAnchor.MiddleLeft or TextAnchor.UpperLeft or TextAnchor.LowerLeft ? TextAlignment.Left
            : anchor is TextAnchor.MiddleRight or TextAnchor.UpperRight or TextAnchor.LowerRight ? TextAlignment.Right : TextAlignment.Center;
        t.Color = color;
        t.SortingOrder = order;
        return t;
    }

    public TextMesh Label(Transform parent, string name, string text, float px, Color color, TextAnchor anchor, float x, float y, int order)
        => Text(Node(name, parent, x, y), text, px, color, anchor, order);

    /// <summary>A label held against an edge of the camera's view.</summary>
    public TextMesh Label(Transform parent, string name, string text, float px, Color color, TextAnchor anchor, Vector2 edge, float x, float y, int order)
        => Text(Node(name, parent, edge, x, y), text, px, color, anchor, order);

    // ------------------------------------------------------------------ panels laid out by structure

    /// <summary>World units of <paramref name="px"/> canvas pixels (a band for one line of text is its size high).</summary>
    public float Units(float px) => px * UnitsPerPixel;

    /// <summary>
    /// A panel of <paramref name="size"/> world units, its centre at a design position against an edge of
    /// the view, drawn in the theme's world glass (or <paramref name="look"/>, sliced). In a view too narrow
    /// for it and its design margin on both sides it shrinks to fit and stands centred.
    /// </summary>
    public WorldBox Panel(Transform parent, string name, Vector2 size, Vector2 edge, float x, float y, int order, Sprite? look = null)
    {
        float halfView = DesignHalfWidth(parent);
        // The margin it keeps to the edge it holds to; a panel held by neither side edge keeps the padding.
        float margin = edge.X == 0 ? x - size.X / 2 + halfView
                     : edge.X == 1 ? halfView - x - size.X / 2
                     : Units(Theme.Padding);
        var go = Node(name, parent, edge, x, y, fitWidth: size.X + 2 * MathF.Max(margin, 0));
        if (look != null) Sliced(go, look, size, order);
        else Glass(go, size.X, size.Y, order);
        return new WorldBox(go.Transform, Vector2.Zero, size);
    }

    static float DesignHalfWidth(Transform t)
        => (CameraEdge.CameraAbove(t) ?? throw new InvalidOperationException("A world panel belongs under the camera.")).OrthographicSize * CameraEdge.DesignAspect;

    /// <summary>Bands of <paramref name="box"/> from its top down; padding and spacing in canvas pixels (negative: the theme's).</summary>
    public WorldStack Stack(WorldBox box, float padding = -1, float spacing = -1)
        => new(this, box, Units(padding < 0 ? Theme.Padding : padding), Units(spacing < 0 ? Theme.Spacing : spacing));

    /// <summary>Items of <paramref name="box"/> side by side; inset and spacing in canvas pixels (negative spacing: the theme's).</summary>
    public WorldRow Row(WorldBox box, float inset = 0, float spacing = -1)
        => new(box, Units(inset), Units(spacing < 0 ? Theme.Spacing : spacing));

    /// <summary>An empty object at the centre of <paramref name="box"/>.</summary>
    public GameObject Node(string name, WorldBox box, float z = 0) => Node(name, box.Transform, box.Center.X, box.Center.Y, z);

    /// <summary>
    /// A label in <paramref name="box"/>, placed as it is anchored: its left, centre or right (the side
    /// ones <paramref name="inset"/> canvas pixels in), and its top, middle or bottom.
    /// </summary>
    public TextMesh Label(WorldBox box, string name, string text, float px, Color color, TextAnchor anchor, int order, float inset = 0)
    {
        float i = Units(inset);
        float x = anchor is TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft ? box.Left + i
                : anchor is TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight ? box.Right - i : box.Center.X;
        float y = anchor is TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight ? box.Top
                : anchor is TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight ? box.Bottom : box.Center.Y;
        return Text(Node(name, box.Transform, x, y), text, px, color, anchor, order);
    }

    /// <summary>
    /// A button at the centre of <paramref name="box"/>: its sprite (sliced to <paramref name="size"/> when
    /// given), a collider of the sprite's size (a circle across its width when <paramref name="round"/>) and
    /// its caption, centred on it in the theme's text-on-accent ("Caption", one order up), or with
    /// <paramref name="captionBelow"/> a small muted label under it (a sibling named after the button and "Label").
    /// </summary>
    public GameObject Button(WorldBox box, string name, Sprite sprite, int order, string caption = "", float px = 0,
        bool round = false, bool captionBelow = false, Vector2 size = default)
    {
        var go = Node(name, box);
        if (size == default) { size = sprite.WorldSize; Sprite(go, sprite, order); }
        else Sliced(go, sprite, size, order);
        if (round) go.AddComponent<CircleCollider2D>().Radius = size.X / 2;
        else go.AddComponent<BoxCollider2D>().Size = size;
        if (caption.Length == 0) return go;
        if (captionBelow)
        {
            var under = new WorldBox(box.Transform, box.Center - new Vector2(0, size.Y / 2 + Units(Theme.Spacing) / 2), Vector2.Zero);
            Label(under, name + "Label", caption, px > 0 ? px : Theme.Caption, Theme.Muted, TextAnchor.UpperCenter, order);
        }
        else Label(new WorldBox(go.Transform, Vector2.Zero, size), "Caption", caption, px > 0 ? px : Theme.Heading, Theme.OnAccent, TextAnchor.MiddleCenter, order + 1);
        return go;
    }
}
