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

/// <summary>Keeps a button's label at hand, so its text can change with what the button does.</summary>
public sealed class UiTextHolder : Component
{
    public UiText? Label;
}
