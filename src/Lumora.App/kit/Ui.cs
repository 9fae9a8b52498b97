using System.Numerics;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Global;

/// <summary>
/// The one way screens are built: canvas screens for menus and panels, world overlays for the
/// pictures a game keeps on screen while its camera moves, both in a shared <see cref="Theme"/>.
///
/// Canvas screens (the virtual canvas is 1280x720 in landscape, 720x1280 in portrait; y down):
/// <code>
/// var c = Ui.Canvas(scene, "Canvas");                       // a root canvas, sort order 0
/// var body = Ui.Flow(c, "Body", top: 118);                   // row in landscape, column in portrait
/// var left = Ui.Column(body, "Sources", width: 600);         // stacks its children, spacing 12
/// var card = Ui.Card(left, "BoxFile", height: 112).Transform; // a card sized by its group
/// Ui.Text(card, "Title", "Recorded file", 16, 16, 300, 28);   // inside a card: top-left x, y, w, h
/// Ui.Button(card, "Open", "Open", 16, 60, 120, 34, Open);
/// Ui.Button(left, "StartButton", "Start", 60, Start, Theme.Panel.AccentDeep, 24); // full width of its column
/// </code>
/// Layout containers: <see cref="Flow"/> (row or column by orientation), <see cref="Column"/>,
/// <see cref="Row"/>; items placed in them: <see cref="Card"/>, <see cref="Panel"/> (a card as tall as its content), <see cref="Item"/>, and
/// <see cref="Button(Transform, string, string, float, Action, Color?, float)"/>. Fixed elements inside a
/// card or a dialog: <see cref="Node"/>, <see cref="Box"/>, <see cref="Text"/>, <see cref="Button(Transform, string, string, float, float, float, float, Action, Color?, float)"/>,
/// <see cref="Input"/>, <see cref="Dropdown"/>, <see cref="Image"/>, <see cref="Icon"/>, <see cref="TapButton"/>.
/// Edge placement of any element: <see cref="AtEdge"/>, <see cref="Band"/>, <see cref="BandAtBottom"/>. Colours and sizes: pass a <see cref="Theme"/>
/// (default <see cref="Theme.Panel"/>); text sizes come from its type scale (<c>theme.Body</c>, ...).
/// A screen that lays out for either shape sets <c>scene.Host.Screen.FitsWindow = true</c> in its
/// builder: its canvas then takes the window's shape, and a tall window stacks its flows.
///
/// World overlays (children of the camera, so they stay on screen while it moves):
/// <code>
/// var w = new WorldUi(scene, Theme.Game with { WorldGlass = () => MyArt.Glass }, unitsPerPixel: 10 / 720f);
/// var hud = w.Overlay(camera.Transform, "Stats");                        // 10 units in front of the camera
/// w.Glass(w.Node("LogoGlass", hud.Transform, Edge.TopLeft, -7.7f, 4.2f), 2.1f, 1.05f, order: 299);
/// w.Label(hud.Transform, "LogoHint", "End", 22, w.Theme.Ink, TextAnchor.MiddleLeft, Edge.TopLeft, -7.7f, 4.2f, order: 300);
/// WorldUi.Sprite(w.Node("Logo", hud.Transform, Edge.TopLeft, -8.2f, 4.2f), MyArt.Logo, order: 300);
/// </code>
/// Positions of world overlay elements are given in the design view (the 16:9 landscape view of the
/// camera): an element given an <see cref="Edge"/> keeps its distance to that edge of the real view
/// (<see cref="CameraEdge"/>), so a 720x1280 window moves it in instead of cutting it off. World text
/// sizes are canvas pixels; <see cref="WorldUi.UnitsPerPixel"/> turns them into world units.
///
/// World panels are described as structure: a panel is a <see cref="WorldBox"/>; a <see cref="WorldStack"/>
/// takes bands from a box's top down (padding and spacing from the theme), a <see cref="WorldRow"/> takes
/// items from a box's left or right end or splits it in equal parts; labels, buttons and nodes go into
/// boxes, placed by their alignment.
/// <code>
/// var panel = w.Panel(menu.Transform, "Panel", new Vector2(8, 9), Edge.Left, -4, 0, order: 50); // shrinks and centres in a narrow view
/// var rows = w.Stack(panel);
/// w.Label(rows.Next(w.Units(w.Theme.Display)), "Title", "Game", w.Theme.Display, w.Theme.Ink, TextAnchor.MiddleCenter, 52);
/// var row = rows.Row("Option_Level", 0.9f);                              // a node at the band's centre
/// var across = w.Row(row);
/// w.Label(across.Left(3), "Name", "Level", w.Theme.Body, w.Theme.Ink, TextAnchor.MiddleLeft, 52);
/// w.Button(w.Row(rows.Last(1)).Right(2.5f), "Start", MyArt.Pill, 53, "START"); // sprite, collider, caption
/// </code>
/// </summary>
public static class Ui
{
    // ------------------------------------------------------------------ canvases and layout

    /// <summary>A root canvas laid out for 1280x720 (and 720x1280 at the same scale).</summary>
    public static Transform Canvas(Scene scene, string name, int sortOrder = 0)
    {
        var go = scene.CreateObject(name);
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        return go.Transform;
    }

    /// <summary>
    /// Fills its parent below <paramref name="top"/> and lays its children out side by side in a
    /// landscape window, one under the other in a portrait one.
    /// </summary>
    public static Transform Flow(Transform parent, string name, float top = 0, float margin = 40, float rowSpacing = 40, float columnSpacing = 12)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Stretch(0, 0, 0, top);
        var g = go.AddComponent<OrientationLayoutGroup>();
        g.Padding = new Padding(margin, margin, 0, margin);
        g.RowSpacing = rowSpacing;
        g.ColumnSpacing = columnSpacing;
        g.ChildForceExpandHeight = false;
        g.ChildForceExpandWidth = false;
        return go.Transform;
    }

    /// <summary>A column of children at their preferred heights; <paramref name="width"/> is what it asks of a row (it fills a column).</summary>
    public static Transform Column(Transform parent, string name, float width = -1, float spacing = 12)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>();
        var g = go.AddComponent<VerticalLayoutGroup>();
        g.Spacing = spacing;
        g.ChildForceExpandHeight = false;
        g.ChildForceExpandWidth = true;
        Wish(go, width, -1, flexibleWidth: width < 0 ? 1 : 0);
        return go.Transform;
    }

    /// <summary>A row of children sharing its width by their wishes; <paramref name="height"/> is what it asks of a column.</summary>
    public static Transform Row(Transform parent, string name, float height, float spacing = 12, Alignment align = Alignment.UpperLeft)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>();
        var g = go.AddComponent<HorizontalLayoutGroup>();
        g.Spacing = spacing;
        g.ChildAlignment = align;
        g.ChildForceExpandWidth = false;
        g.ChildForceExpandHeight = true;
        Wish(go, -1, height);
        return go.Transform;
    }

    /// <summary>An empty element for a layout group: its wished size (negative: none) and whether it takes free width.</summary>
    public static Transform Item(Transform parent, string name, float width = -1, float height = -1, bool flexible = false)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(MathF.Max(width, 0), MathF.Max(height, 0));
        Wish(go, width, height, flexibleWidth: flexible ? 1 : 0);
        return go.Transform;
    }

    /// <summary>
    /// A rounded card for a layout group; its children are placed from its top-left corner. With a
    /// <paramref name="minWidth"/> below its width, a group short of room narrows it down to that.
    /// </summary>
    public static UiImage Card(Transform parent, string name, float height, float width = -1, bool flexible = false, Theme? theme = null, Color? color = null,
        float minWidth = -1)
    {
        theme ??= Theme.Panel;
        var item = Item(parent, name, width, height, flexible);
        if (minWidth >= 0) item.GameObject.GetComponent<LayoutElement>()!.MinWidth = minWidth;
        var img = item.GameObject.AddComponent<UiImage>();
        img.Color = color ?? theme.Card;
        img.CornerRadius = theme.CardRadius;
        return img;
    }

    /// <summary>
    /// A card as tall as what it holds: its children stack inside the padding at their preferred
    /// heights (a text as tall as its lines), so a longer or shorter text resizes the card. It lets the
    /// pointer through; <paramref name="width"/> is what it asks of a row (it fills a column).
    /// </summary>
    public static UiImage Panel(Transform parent, string name, float width, Padding padding, float spacing = 0, Theme? theme = null)
    {
        theme ??= Theme.Panel;
        var column = Column(parent, name, width, spacing);
        column.GameObject.GetComponent<VerticalLayoutGroup>()!.Padding = padding;
        var img = column.GameObject.AddComponent<UiImage>();
        img.Color = theme.Card;
        img.CornerRadius = theme.CardRadius;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>Changes the width an element asks of its layout group (a column, card or item made here).</summary>
    public static void AskWidth(Transform item, float width)
    {
        var le = item.GameObject.GetComponent<LayoutElement>() ?? throw new InvalidOperationException($"{item.GameObject.Name} is no layout item.");
        le.PreferredWidth = width;
        le.MinWidth = width;
    }

    static void Wish(GameObject go, float width, float height, float flexibleWidth = 0)
    {
        var le = go.AddComponent<LayoutElement>();
        if (width >= 0) { le.PreferredWidth = width; le.MinWidth = width; }
        if (height >= 0) { le.PreferredHeight = height; le.MinHeight = height; }
        le.FlexibleWidth = flexibleWidth;
        le.FlexibleHeight = 0;
    }

    /// <summary>Keeps an element at a fixed place against an edge or corner of its parent (what it is anchored to and its offset, y up).</summary>
    public static RectTransform AtEdge(RectTransform rt, Vector2 anchor, Vector2 offset, Vector2 size)
        => rt.Place(anchor, offset, size);

    /// <summary>Fills the parent's width less the insets, at a fixed height measured down from the parent's top.</summary>
    public static RectTransform Band(RectTransform rt, float left, float top, float right, float height)
    {
        rt.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        rt.Pivot = new Vector2(0, 1);
        rt.OffsetMin = new Vector2(left, -top - height);
        rt.OffsetMax = new Vector2(-right, -top);
        return rt;
    }

    /// <summary>Fills the parent's width less the insets, at a fixed height measured up from the parent's bottom.</summary>
    public static RectTransform BandAtBottom(RectTransform rt, float left, float bottom, float right, float height)
    {
        rt.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        rt.Pivot = new Vector2(0, 0);
        rt.OffsetMin = new Vector2(left, bottom);
        rt.OffsetMax = new Vector2(-right, bottom + height);
        return rt;
    }

    // ------------------------------------------------------------------ fixed elements (top-left x, y down)

    public static GameObject Node(Transform parent, string name, float x, float y, float w, float h)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().PlaceTopLeft(x, y, w, h);
        return go;
    }

    public static UiImage Box(Transform parent, string name, float x, float y, float w, float h, Color color, float radius = 10)
    {
        var img = Node(parent, name, x, y, w, h).AddComponent<UiImage>();
        img.Color = color;
        img.CornerRadius = radius;
        return img;
    }

    public static UiText Text(Transform parent, string name, string text, float x, float y, float w, float h,
        float size = 18, Color? color = null, Alignment align = Alignment.MiddleLeft, bool wrap = false)
    {
        var t = Node(parent, name, x, y, w, h).AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color ?? Theme.Panel.Ink;
        t.Alignment = align;
        t.Wrap = wrap;
        return t;
    }

    /// <summary>A text with no place yet; the caller anchors or stretches it.</summary>
    public static UiText Text(Transform parent, string name, string text, float size, Color color, Alignment align)
    {
        var t = new GameObject(name, parent).AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.Wrap = false;
        return t;
    }

    /// <summary>A button with a centred caption (child "Button Text", kept in its <see cref="UiTextHolder"/>).</summary>
    public static Button Button(Transform parent, string name, string label, float x, float y, float w, float h,
        Action onClick, Color? color = null, float size = 18)
        => MakeButton(Box(parent, name, x, y, w, h, color ?? Theme.Panel.Calm, Theme.Panel.ControlRadius), label, onClick, size);

    /// <summary>A button for a layout group, as high as given and as wide as the group lets it be.</summary>
    public static Button Button(Transform parent, string name, string label, float height, Action onClick, Color? color = null, float size = 18)
    {
        var img = Item(parent, name, -1, height, flexible: true).GameObject.AddComponent<UiImage>();
        img.Color = color ?? Theme.Panel.Calm;
        img.CornerRadius = Theme.Panel.ControlRadius;
        return MakeButton(img, label, onClick, size);
    }

    static Button MakeButton(UiImage img, string label, Action onClick, float size)
    {
        var b = img.GameObject.AddComponent<Button>();
        b.OnClick.AddListener(onClick);
        var holder = img.GameObject.AddComponent<UiTextHolder>();
        holder.Label = Text(img.Transform, PartNames.ButtonText, label, size, Theme.Panel.Ink, Alignment.MiddleCenter);
        holder.Label.RectTransform.Stretch(6, 0, 6, 0);
        return b;
    }

    public static InputField Input(Transform parent, string name, string text, float x, float y, float w, float h,
        InputContentType type = InputContentType.Standard, float size = 18, string placeholder = "")
    {
        var theme = Theme.Panel;
        var img = Box(parent, name, x, y, w, h, theme.Field, theme.FieldRadius);
        var f = img.GameObject.AddComponent<InputField>();
        f.ContentType = type;
        var inner = Text(img.Transform, PartNames.InputText, "", size, theme.Ink, Alignment.MiddleLeft);
        inner.RectTransform.Stretch(10, 0, 10, 0);
        f.TextComponent = inner;
        if (placeholder.Length > 0)
        {
            var ph = Text(img.Transform, PartNames.InputPlaceholder, placeholder, size, theme.Faint, Alignment.MiddleLeft);
            ph.RectTransform.Stretch(10, 0, 10, 0);
            f.Placeholder = ph;
        }
        f.SetTextWithoutNotify(text);
        return f;
    }

    public static Dropdown Dropdown(Transform parent, string name, float x, float y, float w, float h, float size = 17)
    {
        var theme = Theme.Panel;
        var img = Box(parent, name, x, y, w, h, theme.Field, theme.FieldRadius);
        var d = img.GameObject.AddComponent<Dropdown>();
        var caption = Text(img.Transform, PartNames.DropdownCaption, "", size, theme.Ink, Alignment.MiddleLeft);
        caption.RectTransform.Stretch(10, 0, 30, 0);
        d.CaptionText = caption;
        var arrow = Node(img.Transform, PartNames.DropdownArrow, w - 24, h / 2 - 6, 12, 12).AddComponent<UiShape>();
        arrow.Shape = ShapeKind.TriangleDown;
        arrow.Color = theme.Muted;
        return d;
    }

    /// <summary>A picture that lets the pointer through; stretched or placed by the caller.</summary>
    public static UiImage Image(Transform parent, string name, Sprite sprite, Color color)
    {
        var img = new GameObject(name, parent).AddComponent<UiImage>();
        img.Sprite = sprite;
        img.Type = sprite.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
        img.Color = color;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>An icon inside a button, keeping its shape, inset by <paramref name="inset"/>.</summary>
    public static UiImage Icon(Transform parent, string name, Sprite sprite, float inset = 8)
    {
        var img = Image(parent, name, sprite, Color.White);
        img.Type = ImageType.Simple;
        img.PreserveAspect = true;
        img.RectTransform.Stretch(inset, inset, inset, inset);
        return img;
    }

    /// <summary>A rounded plate that a game's tap handling sees as a collider (the kit's menus use these).</summary>
    public static UiImage TapButton(Transform parent, string name, Color color, float radius)
    {
        var img = new GameObject(name, parent).AddComponent<UiImage>();
        img.Color = color;
        img.CornerRadius = radius;
        TapArea.On(img.GameObject);
        return img;
    }

    /// <summary>A glass panel on a canvas: the theme's translucent plate, letting the pointer through.</summary>
    public static UiImage Glass(Transform parent, string name, Theme theme, float radius = -1)
    {
        var img = new GameObject(name, parent).AddComponent<UiImage>();
        img.Color = theme.Glass;
        img.CornerRadius = radius >= 0 ? radius : theme.CardRadius;
        img.RaycastTarget = false;
        return img;
    }

    public static Vector2 Center(RectTransform rt) => rt.CanvasRect.Center;
}

/// <summary>
/// The shared look: colours, the type scale (canvas pixels) and corner radii. <see cref="Panel"/> is
/// the calm slate of the sensor panel and its dialogs; <see cref="Game"/> the kit's deep blue and teal
/// for game menus and score panels. A game with its own palette derives one with <c>with { ... }</c>.
/// </summary>
public sealed record Theme
{
    public Color Backdrop { get; init; }
    public Color BackdropLow { get; init; }
    public Color Card { get; init; }
    public Color CardEdge { get; init; }
    public Color Field { get; init; }
    public Color Glass { get; init; }
    public Color Ink { get; init; }
    public Color Muted { get; init; }
    public Color Faint { get; init; }
    public Color Accent { get; init; }
    public Color AccentDeep { get; init; }
    /// <summary>Text on an accent plate.</summary>
    public Color OnAccent { get; init; }
    public Color Calm { get; init; }
    public Color Warm { get; init; }
    public Color Alarm { get; init; }

    public float Display { get; init; } = 42;
    public float Title { get; init; } = 34;
    public float Heading { get; init; } = 20;
    public float Body { get; init; } = 18;
    public float Small { get; init; } = 15;
    public float Caption { get; init; } = 13;

    /// <summary>Room between the items of a group and inside a panel's edge, in canvas pixels.</summary>
    public float Spacing { get; init; } = 12;
    public float Padding { get; init; } = 24;

    public float CardRadius { get; init; } = 14;
    public float ControlRadius { get; init; } = 8;
    public float FieldRadius { get; init; } = 6;

    /// <summary>Sliced picture of a glass panel in the world (set by games that paint one).</summary>
    public Func<Sprite>? WorldGlass { get; init; }

    public static readonly Theme Panel = new()
    {
        Backdrop = Color.Hex("#151d27"),
        BackdropLow = Color.Hex("#0f151c"),
        Card = Color.Hex("#1f2a36"),
        CardEdge = Color.Hex("#2c3a49"),
        Field = Color.Hex("#121a23"),
        Glass = Color.Hex("#1f2a36e0"),
        Ink = Color.Hex("#e6edf3"),
        Muted = Color.Hex("#93a4b5"),
        Faint = Color.Hex("#5f7183"),
        Accent = Color.Hex("#3fb8a9"),
        AccentDeep = Color.Hex("#2a8f84"),
        OnAccent = Color.Hex("#e6edf3"),
        Calm = Color.Hex("#2e3d4d"),
        Warm = Color.Hex("#e0a458"),
        Alarm = Color.Hex("#e07a6a"),
    };

    public static readonly Theme Game = Panel with
    {
        Card = KitArt.Panel,
        Glass = KitArt.Panel,
        Ink = KitArt.Paper,
        Accent = KitArt.Teal,
        AccentDeep = KitArt.Teal,
        OnAccent = KitArt.Ink,
        Warm = KitArt.Amber,
        Calm = Color.Hex("#ffffff26"),
        CardRadius = 18,
        ControlRadius = 20,
    };
}

/// <summary>Keeps a button's label at hand, so its text can change with what the button does.</summary>
public sealed class UiTextHolder : Component
{
    public UiText? Label;
}

/// <summary>The nine points of a rectangle an element can hold on to (x right, y up, 0 to 1).</summary>
public static class Edge
{
    public static readonly Vector2 TopLeft = new(0, 1), Top = new(0.5f, 1), TopRight = new(1, 1);
    public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 0), Bottom = new(0.5f, 0), BottomRight = new(1, 0);
}

/// <summary>
/// Holds a child of the camera against an edge of the camera's view. Its design position is where it
/// sits in the design view (the landscape view the scene was drawn for); it keeps that distance to its
/// edge in whatever view there is, and with <see cref="FitWidth"/> it shrinks when the view is narrower
/// than that width.
/// </summary>
public sealed class CameraEdge : Component
{
    public Vector2 Anchor = Edge.Center;
    public Vector2 DesignPosition;
    /// <summary>Half the design view, in world units (16:9 around the camera's size when 0).</summary>
    public Vector2 DesignHalfView;
    /// <summary>World width the element needs; a narrower view scales it down (0: never).</summary>
    public float FitWidth;
    /// <summary>
    /// Where the element goes instead in a view taller than wide: an edge of that view and the offset
    /// from it (null: its own edge keeps it). For what would sit beside a panel that now fills the width.
    /// </summary>
    public (Vector2 Anchor, Vector2 Offset)? Tall;
    float baseScaleX = 1, baseScaleY = 1;
    Vector2 lastView;
    Camera? camera;

    protected override void OnCreate()
    {
        var s = Transform.LocalScale;
        baseScaleX = s.X;
        baseScaleY = s.Y;
        camera = CameraAbove(Transform.Parent);
        Apply();
    }

    protected override void OnLateUpdate() => Apply();

    /// <summary>The shape of the view a scene is drawn for, width over height.</summary>
    internal const float DesignAspect = 16f / 9f;

    /// <summary>The nearest camera among <paramref name="t"/> and its ancestors.</summary>
    internal static Camera? CameraAbove(Transform? t)
    {
        for (; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Camera>() is { } c) return c;
        return null;
    }

    /// <summary>The local position and scale for a view of half size <paramref name="halfView"/>.</summary>
    public (Vector2 Position, float Scale) Place(Vector2 halfView)
    {
        var design = DesignHalfView;
        float scale = FitWidth > 0 && halfView.X * 2 < FitWidth ? halfView.X * 2 / FitWidth : 1f;
        if (Tall is { } tall && halfView.Y > halfView.X)
            return ((tall.Anchor * 2 - Vector2.One) * halfView + tall.Offset, scale);
        var designEdge = (Anchor * 2 - Vector2.One) * design;
        var edge = (Anchor * 2 - Vector2.One) * halfView;
        return (edge + (DesignPosition - designEdge) * scale, scale);
    }

    void Apply()
    {
        if (camera == null) return;
        var screen = Host.Screen.Size;
        float hh = camera.OrthographicSize;
        var view = new Vector2(hh * screen.X / screen.Y, hh);
        if (DesignHalfView == Vector2.Zero) DesignHalfView = new Vector2(hh * DesignAspect, hh);
        if (view == lastView) return;
        lastView = view;
        var (p, k) = Place(view);
        var lp = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p, lp.Z);
        // Only a fitted element's scale is its own to set: others may be flipped or grown by the game.
        if (FitWidth > 0) Transform.LocalScale = new Vector3(baseScaleX * k, baseScaleY * k, Transform.LocalScale.Z);
    }
}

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

/// <summary>
/// A rectangle of a world overlay: its centre in <see cref="Transform"/>'s local units and its size. What
/// is placed in it becomes a child of that transform.
/// </summary>
public readonly record struct WorldBox(Transform Transform, Vector2 Center, Vector2 Size)
{
    public float Left => Center.X - Size.X / 2;
    public float Right => Center.X + Size.X / 2;
    public float Top => Center.Y + Size.Y / 2;
    public float Bottom => Center.Y - Size.Y / 2;

    /// <summary>The box around the same centre at another width.</summary>
    public WorldBox Width(float width) => this with { Size = new Vector2(width, Size.Y) };
}

/// <summary>
/// Takes bands off a box from its top down: as wide as the box less its padding, the first one the
/// padding below the top, each next one the spacing below the last.
/// </summary>
public sealed class WorldStack(WorldUi ui, WorldBox box, float padding, float spacing)
{
    float cursor = box.Top - padding;
    bool started;

    /// <summary>The next band, <paramref name="height"/> world units high.</summary>
    public WorldBox Next(float height)
    {
        if (started) cursor -= spacing;
        started = true;
        var band = new WorldBox(box.Transform, new Vector2(box.Center.X, cursor - height / 2), new Vector2(box.Size.X - 2 * padding, height));
        cursor -= height;
        return band;
    }

    /// <summary>The next band as an object of its own: what goes in the row becomes its child.</summary>
    public WorldBox Row(string name, float height)
    {
        var band = Next(height);
        return new WorldBox(ui.Node(name, band).Transform, Vector2.Zero, band.Size);
    }

    /// <summary>Leaves extra room before the next band.</summary>
    public WorldStack Space(float height)
    {
        cursor -= height;
        return this;
    }

    /// <summary>A band that ends the padding above the box's bottom, whatever the bands above took.</summary>
    public WorldBox Last(float height)
        => new(box.Transform, new Vector2(box.Center.X, box.Bottom + padding + height / 2), new Vector2(box.Size.X - 2 * padding, height));
}

/// <summary>
/// Takes items off a box side by side: from its left end or its right end, the spacing between
/// neighbours; what is left between them is <see cref="Rest"/>.
/// </summary>
public sealed class WorldRow(WorldBox box, float inset, float spacing)
{
    float left = box.Left + inset, right = box.Right - inset;
    bool anyLeft, anyRight;

    public WorldBox Left(float width)
    {
        if (anyLeft) left += spacing;
        anyLeft = true;
        left += width;
        return Item(left - width, width);
    }

    public WorldBox Right(float width)
    {
        if (anyRight) right -= spacing;
        anyRight = true;
        right -= width;
        return Item(right, width);
    }

    /// <summary>The room still free between the items taken.</summary>
    public WorldBox Rest => Item(left, right - left);

    /// <summary>The free room in <paramref name="count"/> equal items, left to right.</summary>
    public WorldBox[] Split(int count)
    {
        float width = (right - left - spacing * (count - 1)) / count;
        var items = new WorldBox[count];
        for (int i = 0; i < count; i++) items[i] = Item(left + i * (width + spacing), width);
        return items;
    }

    WorldBox Item(float x, float width) => new(box.Transform, new Vector2(x + width / 2, box.Center.Y), new Vector2(width, box.Size.Y));
}
