using System.Numerics;

namespace Lumora.Engine.UI;

public enum ScrollMovement
{
    /// <summary>The content stops at its edges.</summary>
    Clamped,
    /// <summary>The content can be moved anywhere.</summary>
    Unrestricted,
}

/// <summary>
/// A scroll view: <see cref="Content"/> (a child of <see cref="Viewport"/>) moves inside the
/// viewport, which clips it. The pointer drags it, the wheel scrolls it; clamped movement keeps the
/// content's edges outside the viewport (content smaller than the viewport stays where its pivot puts it).
/// </summary>
public sealed class ScrollRect : UiBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    RectTransform? viewport;
    Vector2 dragStartContent, dragStartPointer;
    bool dragging;
    Vector2? pendingNormalized;

    public RectTransform? Content { get; set => SetLayoutValue(ref field, value); }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovement Movement { get; set => SetLayoutValue(ref field, value); } = ScrollMovement.Clamped;
    /// <summary>Reference pixels moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 40f;
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>The clipping window; the scroll view's own rectangle unless set. A viewport clips its children.</summary>
    public RectTransform Viewport
    {
        get => viewport ?? RectTransform;
        set
        {
            viewport = value;
            MarkLayoutDirty();
            EnsureClip();
        }
    }

    void EnsureClip()
    {
        var vp = Viewport;
        if (vp.GameObject.GetComponent<RectMask>() == null && vp.GameObject.GetComponent<UiMask>() == null)
            vp.GameObject.AddComponent<RectMask>();
    }

    protected internal override void OnCreate() => EnsureClip();

    /// <summary>
    /// Scroll position from 0 to 1 on each axis: x 0 shows the content's left edge, y 1 its top edge
    /// (as of the latest layout). Setting it takes effect at the next layout.
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content == null) return Vector2.Zero;
            Range(0, out float lo0, out float hi0, out float p0);
            Range(1, out float lo1, out float hi1, out float p1);
            return new Vector2(hi0 > lo0 ? (hi0 - p0) / (hi0 - lo0) : 0, hi1 > lo1 ? (hi1 - p1) / (hi1 - lo1) : 1);
        }
        set
        {
            pendingNormalized = value;
            MarkLayoutDirty();
        }
    }

    /// <summary>
    /// Along an axis, the allowed content pivot positions (in the viewport's rect space) and the current one.
    /// Content at <paramref name="hi"/> shows its low edge (left, bottom); at <paramref name="lo"/> its high edge.
    /// </summary>
    void Range(int axis, out float lo, out float hi, out float current)
    {
        var c = Content!;
        var vr = Viewport.Rect;
        var cr = c.Rect;
        float scale = axis == 0 ? c.Transform.LocalScale.X : c.Transform.LocalScale.Y;
        float vMin = axis == 0 ? vr.XMin : vr.YMin, vMax = axis == 0 ? vr.XMax : vr.YMax;
        float cMin = (axis == 0 ? cr.XMin : cr.YMin) * scale, cMax = (axis == 0 ? cr.XMax : cr.YMax) * scale;
        current = RectTransform.Get(c.pivotPosition, axis);
        // Pivot positions where the content's low edge meets the viewport's low edge, and its high edge the high edge.
        float lowEdgeAligned = vMin - cMin, highEdgeAligned = vMax - cMax;
        if (cMax - cMin <= vMax - vMin)
        {
            // Smaller than the viewport: no travel; it rests where its pivot puts it.
            float p = RectTransform.Get(c.Pivot, axis);
            lo = hi = lowEdgeAligned + (highEdgeAligned - lowEdgeAligned) * p;
        }
        else { lo = highEdgeAligned; hi = lowEdgeAligned; }
    }

    internal override void AfterRect()
    {
        var c = Content;
        if (c == null || c.Transform.Parent != Viewport.Transform || !c.GameObject.ActiveInHierarchy) return;
        var before = NormalizedPosition;
        for (int axis = 0; axis < 2; axis++)
        {
            Range(axis, out float lo, out float hi, out float current);
            float target = current;
            if (pendingNormalized.HasValue && (axis == 0 ? Horizontal : Vertical))
            {
                float n = Math.Clamp(RectTransform.Get(pendingNormalized.Value, axis), 0f, 1f);
                target = hi + (lo - hi) * n;
            }
            if (Movement == ScrollMovement.Clamped || pendingNormalized.HasValue) target = Math.Clamp(target, lo, hi);
            if (target != current) Shift(c, axis, target - current);
        }
        pendingNormalized = null;
        var after = NormalizedPosition;
        if (after != before) OnValueChanged.Invoke(after);
    }

    static void Shift(RectTransform c, int axis, float delta)
    {
        c.AnchoredPosition += axis == 0 ? new Vector2(delta, 0) : new Vector2(0, delta);
        c.pivotPosition += axis == 0 ? new Vector2(delta, 0) : new Vector2(0, delta);
    }

    bool ViewportLocal(Vector2 canvas, out Vector2 local) => Viewport.TryCanvasToLocal(canvas, out local);

    void IBeginDragHandler.OnBeginDrag(PointerEventData e)
    {
        if (Content == null || !ViewportLocal(e.PressPosition, out dragStartPointer)) return;
        dragStartContent = Content.AnchoredPosition;
        dragging = true;
    }

    void IDragHandler.OnDrag(PointerEventData e)
    {
        if (!dragging || Content == null || !ViewportLocal(e.Position, out var p)) return;
        var d = p - dragStartPointer;
        var target = dragStartContent + new Vector2(Horizontal ? d.X : 0, Vertical ? d.Y : 0);
        Content.AnchoredPosition = new Vector2(Horizontal ? target.X : Content.AnchoredPosition.X, Vertical ? target.Y : Content.AnchoredPosition.Y);
    }

    void IEndDragHandler.OnEndDrag(PointerEventData e) => dragging = false;

    void IScrollHandler.OnScroll(PointerEventData e)
    {
        if (Content == null || e.ScrollDelta == 0) return;
        // Wheel away from the user shows what is above (or to the left when only horizontal).
        float step = e.ScrollDelta * ScrollSensitivity;
        if (Vertical) Content.AnchoredPosition -= new Vector2(0, step);
        else if (Horizontal) Content.AnchoredPosition += new Vector2(step, 0);
    }

    /// <summary>Scrolls so a descendant of the content is inside the viewport (as of the latest layout).</summary>
    public void ScrollIntoView(RectTransform item)
    {
        if (Content == null) return;
        var vp = Viewport.CanvasRect;
        var r = item.CanvasRect;
        float scale = Viewport.LocalToCanvas.M11 != 0 ? MathF.Sqrt(Viewport.LocalToCanvas.M11 * Viewport.LocalToCanvas.M11 + Viewport.LocalToCanvas.M12 * Viewport.LocalToCanvas.M12) : 1;
        float dy = 0, dx = 0;
        if (r.YMin < vp.YMin) dy = vp.YMin - r.YMin;          // above the window: content moves down the screen
        else if (r.YMax > vp.YMax) dy = vp.YMax - r.YMax;
        if (r.XMin < vp.XMin) dx = vp.XMin - r.XMin;
        else if (r.XMax > vp.XMax) dx = vp.XMax - r.XMax;
        // Canvas y runs down, rect space y up.
        Content.AnchoredPosition += new Vector2(Horizontal ? dx / scale : 0, Vertical ? -dy / scale : 0);
    }
}
