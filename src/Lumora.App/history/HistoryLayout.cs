using System.Numerics;
using Global;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Lumora.History;

/// <summary>
/// The few layout pieces the history screens need beyond the shared builder: items that give way
/// between a preferred and a smallest width (so one screen fits a wide and a tall window), texts that
/// fill such an item, fixed-width buttons in a row, and the value labels beside a chart.
/// </summary>
static class HistoryLayout
{
    static readonly Theme T = Theme.Panel;

    /// <summary>
    /// A vertical list of cards over the screen's canvas <paramref name="c"/>, inset by the margins: a
    /// viewport that clips, and content as wide as it that the cards are laid in. The list's clear
    /// image catches the wheel and drags between the cards; a wheel step moves one card.
    /// </summary>
    public static ScrollRect ScrollList(Transform c, string name, float left, float bottom, float right, float top, float cardHeight)
    {
        var listGo = new GameObject(name, c);
        listGo.AddComponent<RectTransform>().Stretch(left, bottom, right, top);
        var scroll = listGo.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.ScrollSensitivity = cardHeight;
        listGo.AddComponent<UiImage>().Color = Color.Clear;
        var viewport = new GameObject("Viewport", listGo.Transform).AddComponent<RectTransform>().Stretch();
        scroll.Viewport = viewport;
        var content = new GameObject("Content", viewport.Transform).AddComponent<RectTransform>();
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        scroll.Content = content;
        return scroll;
    }

    /// <summary>A card's parts side by side: padded inside its plate, a gap between them, each as high as the card.</summary>
    public static HorizontalLayoutGroup CardRow(UiImage plate)
    {
        var row = plate.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Padding = new Padding(20, 12, 12, 12);
        row.Spacing = 16;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = true;
        return row;
    }

    /// <summary>
    /// An element of a layout group: <paramref name="width"/> wide when there is room, down to
    /// <paramref name="minWidth"/> when there is not, taking free width by <paramref name="grow"/>;
    /// <paramref name="height"/> high, down to <paramref name="minHeight"/> (negative: never lower),
    /// taking free height by <paramref name="growHigh"/>. Negative widths leave the width to the group.
    /// </summary>
    public static Transform Item(Transform parent, string name, float minWidth, float width, float height,
        float grow = 0, float minHeight = -1, float growHigh = 0)
    {
        var t = Ui.Item(parent, name, width, height);
        Yield(t, minWidth, grow, minHeight, growHigh);
        return t;
    }

    /// <summary>Lets an item of the builder (a column, a row, an item) give way and grow as <see cref="Item"/> describes.</summary>
    public static Transform Yield(Transform item, float minWidth, float grow = 0, float minHeight = -1, float growHigh = 0)
    {
        var le = item.GameObject.GetComponent<LayoutElement>() ?? throw new InvalidOperationException(item.GameObject.Name + " is no layout item.");
        if (minWidth >= 0) le.MinWidth = minWidth;
        if (minHeight >= 0) le.MinHeight = minHeight;
        le.FlexibleWidth = grow;
        le.FlexibleHeight = growHigh;
        return item;
    }

    /// <summary>A one-line text as the whole of a layout item <paramref name="height"/> high, shortened with "…" when the item is too narrow.</summary>
    public static UiText Line(Transform parent, string name, float height, float size, Color? color = null, Alignment align = Alignment.MiddleLeft)
        => Line(Ui.Item(parent, name, height: height), size, color, align);

    /// <summary>A one-line text on a layout item's own object, shortened with "…" when the item is too narrow.</summary>
    public static UiText Line(Transform item, float size, Color? color = null, Alignment align = Alignment.MiddleLeft)
    {
        var t = item.GameObject.AddComponent<UiText>();
        t.FontSize = size;
        t.Color = color ?? T.Ink;
        t.Alignment = align;
        return FitLine(t);
    }

    static UiText FitLine(UiText t)
    {
        t.Wrap = false;
        t.Ellipsis = true;
        return t;
    }

    /// <summary>A text on its own item that wraps to as many lines as its width needs (at least one line of <paramref name="lineHeight"/>).</summary>
    public static UiText Wrapped(Transform parent, string name, float lineHeight, float size, Color? color = null)
    {
        var item = Ui.Item(parent, name);
        item.GameObject.GetComponent<LayoutElement>()!.MinHeight = lineHeight;
        var t = item.GameObject.AddComponent<UiText>();
        t.FontSize = size;
        t.Color = color ?? T.Ink;
        t.Alignment = Alignment.MiddleLeft;
        t.Wrap = true;
        return t;
    }

    /// <summary>A button of a row, <paramref name="width"/> wide (down to <paramref name="minWidth"/> in a crowded row).</summary>
    public static Button Button(Transform row, string name, string label, float width, float height, Action onClick, Color color, float size, float minWidth = -1)
    {
        var b = Ui.Button(row, name, label, height, onClick, color, size);
        var le = b.GetComponent<LayoutElement>()!;
        le.PreferredWidth = width;
        le.MinWidth = minWidth >= 0 ? minWidth : width;
        le.FlexibleWidth = 0;
        return b;
    }

    /// <summary>
    /// The high, middle (unless null) and low values of a chart, right-aligned against the right edge
    /// of <paramref name="axis"/> (the item beside the chart, as high as it), each centred on its line.
    /// </summary>
    public static (UiText High, UiText? Mid, UiText Low) AxisLabels(Transform axis, string name, string high, string? mid, string low, float size, float width = 70)
    {
        UiText Label(string part, string text, float y)
        {
            var t = Ui.Text(axis, name + part, text, size, T.Muted, Alignment.MiddleRight);
            Ui.AtEdge(t.RectTransform, new Vector2(1, y), Vector2.Zero, new Vector2(width, 20)).Pivot = new Vector2(1, 0.5f);
            return t;
        }
        return (Label("High", high, 1), mid == null ? null : Label("Mid", mid, 0.5f), Label("Low", low, 0));
    }

    /// <summary>
    /// A row of a chart: the item for its value labels, <paramref name="axisWidth"/> wide, and the chart's
    /// area across the rest, <paramref name="gap"/> beside it; <paramref name="height"/> high, down to <paramref name="minHeight"/>, sharing free height.
    /// </summary>
    public static (Transform Axis, RectTransform Area) ChartRow(Transform parent, string row, string axis, string area, float axisWidth, float height, float minHeight, float gap = 12)
    {
        var r = Yield(Ui.Row(parent, row, height, spacing: gap), -1, minHeight: minHeight, growHigh: 1);
        var a = Ui.Item(r, axis, axisWidth);
        return (a, Item(r, area, 0, 0, -1, grow: 1).GameObject.GetComponent<RectTransform>()!);
    }
}
