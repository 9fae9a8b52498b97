using System.Numerics;

namespace Lumora.Engine.UI;

/// <summary>
/// The rectangle of an interface element, placed inside its parent's rectangle.
/// Rect space is x right, y up, in the canvas's reference pixels: anchors (0,0) are the parent's
/// lower-left corner and (1,1) its upper-right, the pivot (0,0) is this element's lower-left corner.
/// The element's size is the anchors' span of the parent plus <see cref="SizeDelta"/>; its pivot sits
/// at the anchors' reference point plus <see cref="AnchoredPosition"/>.
/// The object's <see cref="Lumora.Engine.Transform"/> keeps working beside it: its local scale and
/// rotation turn the element about its pivot, and its local position mirrors the pivot's place in the
/// parent's rect space (moving the transform moves the element).
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 anchorMin = new(0.5f), anchorMax = new(0.5f), pivot = new(0.5f);
    Vector2 anchoredPosition, sizeDelta = new(100, 100);

    // Results of the latest layout pass.
    internal Rect rect;
    internal Vector2 pivotPosition;
    internal Matrix3x2 localToCanvas = Matrix3x2.Identity;
    internal Rect canvasRect;
    internal Vector2 layoutMin, layoutPreferred, layoutFlexible;
    // The local position the layout last wrote, to notice moves made through the transform.
    internal Vector3 writtenLocalPosition;
    // Set while the layout writes the transform itself, which is no change to lay out again for.
    bool writingTransform;
    // Waiting for its matrices to be computed again after a turn or a scale.
    internal bool posePending;

    public Vector2 AnchorMin { get => anchorMin; set => Set(ref anchorMin, value); }
    public Vector2 AnchorMax { get => anchorMax; set => Set(ref anchorMax, value); }
    public Vector2 Pivot { get => pivot; set => Set(ref pivot, value); }
    public Vector2 AnchoredPosition { get => anchoredPosition; set => Set(ref anchoredPosition, value); }
    public Vector2 SizeDelta { get => sizeDelta; set => Set(ref sizeDelta, value); }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var max = OffsetMax;
            Set(ref sizeDelta, max - value);
            Set(ref anchoredPosition, value + sizeDelta * pivot);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var min = OffsetMin;
            Set(ref sizeDelta, value - min);
            Set(ref anchoredPosition, min + sizeDelta * pivot);
        }
    }

    void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        LayoutChanged();
    }

    void LayoutChanged()
    {
        if (AttachedObject is { } go) go.Host.Ui.MarkLayoutDirty();
    }

    /// <summary>The object's transform moved: the element moves by as much.</summary>
    internal void TransformMoved()
    {
        if (!writingTransform) LayoutChanged();
    }

    /// <summary>
    /// The object's transform turned or was scaled. That changes only the matrices of this element and
    /// the ones below it, unless a layout group or a scroll view above reads the scale.
    /// </summary>
    internal void TransformTurned(bool scaled)
    {
        if (writingTransform || AttachedObject is not { } go) return;
        var parent = go.Transform.Parent?.GameObject;
        if (scaled && parent != null && (parent.GetComponent<LayoutGroup>() != null || parent.GetComponentInParent<ScrollRect>() != null)) LayoutChanged();
        else go.Host.Ui.PoseChanged(this);
    }

    /// <summary>The element's rectangle relative to its pivot, in rect space (y up), as of the latest layout.</summary>
    public Rect Rect => rect;
    public Vector2 Size => rect.Size;

    /// <summary>The element's bounds on the canvas in canvas pixels (y down), as of the latest layout.</summary>
    public Rect CanvasRect => canvasRect;

    /// <summary>Maps a point of rect space to canvas pixels.</summary>
    public Matrix3x2 LocalToCanvas => localToCanvas;

    public Vector2 LocalToCanvasPoint(Vector2 local) => Vector2.Transform(local, localToCanvas);

    /// <summary>Canvas pixel to rect space; false when the element is scaled to nothing.</summary>
    public bool TryCanvasToLocal(Vector2 canvasPoint, out Vector2 local)
    {
        if (!Matrix3x2.Invert(localToCanvas, out var inv)) { local = default; return false; }
        local = Vector2.Transform(canvasPoint, inv);
        return true;
    }

    public Vector2 CanvasToLocal(Vector2 canvasPoint) => TryCanvasToLocal(canvasPoint, out var l) ? l : default;

    /// <summary>Whether a canvas point lies on the element (rotation and scale included).</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
        => canvasRect.Contains(canvasPoint) && TryCanvasToLocal(canvasPoint, out var l) && rect.Contains(l);

    /// <summary>Sets the size the anchors leave to the element along one axis.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size, float parentSize)
    {
        var sd = sizeDelta;
        if (axis == 0) sd.X = size - (anchorMax.X - anchorMin.X) * parentSize;
        else sd.Y = size - (anchorMax.Y - anchorMin.Y) * parentSize;
        Set(ref sizeDelta, sd);
    }

    // ---------------------------------------------------------------- builder helpers

    /// <summary>Fills the parent, inset by the margins.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        Set(ref anchorMin, Vector2.Zero);
        Set(ref anchorMax, Vector2.One);
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
        return this;
    }

    /// <summary>
    /// Fixed size at a point of the parent: <paramref name="anchor"/> is the normalised point of the
    /// parent (and the element's own pivot unless one is given), <paramref name="position"/> the offset from it.
    /// </summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        Set(ref anchorMin, anchor);
        Set(ref anchorMax, anchor);
        Set(ref this.pivot, pivot ?? anchor);
        Set(ref anchoredPosition, position);
        Set(ref sizeDelta, size);
        return this;
    }

    /// <summary>Places the element by its top-left corner, measured down from the parent's top-left corner.</summary>
    public RectTransform PlaceTopLeft(float x, float yDown, float width, float height)
        => Place(new Vector2(0, 1), new Vector2(x, -yDown), new Vector2(width, height));

    public RectTransform SetAnchors(Vector2 min, Vector2 max)
    {
        Set(ref anchorMin, min);
        Set(ref anchorMax, max);
        return this;
    }

    // ---------------------------------------------------------------- layout internals

    internal static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    internal static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);

    /// <summary>Places this element along one axis inside the parent's rectangle (parent pivot space).</summary>
    internal void ResolveAxis(int axis, float parentMin, float parentSize)
    {
        float aMin = Get(anchorMin, axis), aMax = Get(anchorMax, axis), p = Get(pivot, axis);
        float size = (aMax - aMin) * parentSize + Get(sizeDelta, axis);
        float reference = parentMin + (aMin + (aMax - aMin) * p) * parentSize;
        float pos = reference + Get(anchoredPosition, axis);
        if (axis == 0) { rect.X = -p * size; rect.Width = size; pivotPosition.X = pos; }
        else { rect.Y = -p * size; rect.Height = size; pivotPosition.Y = pos; }
    }

    /// <summary>Moves the element as a layout controller does, without touching the other axis.</summary>
    internal void SetAxisAnchoredPosition(int axis, float value) => Set(ref anchoredPosition, With(anchoredPosition, axis, value));
    internal void SetAxisSizeDelta(int axis, float value) => Set(ref sizeDelta, With(sizeDelta, axis, value));
    internal void SetAxisAnchors(int axis, float min, float max)
    {
        Set(ref anchorMin, With(anchorMin, axis, min));
        Set(ref anchorMax, With(anchorMax, axis, max));
    }

    /// <summary>Takes over a move made through the transform since the last layout.</summary>
    internal void AbsorbTransformMove()
    {
        var lp = Transform.LocalPosition;
        if (lp.X != writtenLocalPosition.X || lp.Y != writtenLocalPosition.Y)
        {
            anchoredPosition += new Vector2(lp.X - writtenLocalPosition.X, lp.Y - writtenLocalPosition.Y);
            writtenLocalPosition = lp;
        }
    }

    /// <summary>Computes the matrix and canvas bounds from the pivot position and the transform's scale and rotation.</summary>
    internal void FinishMatrix(in Matrix3x2 parentToCanvas)
    {
        var t = Transform;
        var lp = t.LocalPosition;
        if (lp.X != pivotPosition.X || lp.Y != pivotPosition.Y)
        {
            lp = new Vector3(pivotPosition, lp.Z);
            writingTransform = true;
            t.LocalPosition = lp;
            writingTransform = false;
        }
        writtenLocalPosition = lp;
        localToCanvas = LocalMatrix(t, pivotPosition) * parentToCanvas;
        canvasRect = Bounds(localToCanvas, rect);
    }

    internal static Matrix3x2 LocalMatrix(Transform t, Vector2 position)
    {
        var s = t.LocalScale;
        var q = t.LocalRotation;
        if (q.IsIdentity) return new Matrix3x2(s.X, 0, 0, s.Y, position.X, position.Y);
        var r = Matrix4x4.CreateFromQuaternion(q);
        return new Matrix3x2(s.X * r.M11, s.X * r.M12, s.Y * r.M21, s.Y * r.M22, position.X, position.Y);
    }

    /// <summary>Axis-aligned canvas bounds of a rect-space rectangle.</summary>
    internal static Rect Bounds(in Matrix3x2 m, Rect r)
    {
        var a = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        var c = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.FromMinMax(min, max);
    }

    /// <summary>Sets the root rectangle of a canvas: centred on the screen, scaled by the canvas factor.</summary>
    internal void SetCanvasRoot(Vector2 screen, float scale)
    {
        float w = screen.X / scale, h = screen.Y / scale;
        rect = new Rect(-w / 2, -h / 2, w, h);
        pivotPosition = screen / 2;
        localToCanvas = new Matrix3x2(scale, 0, 0, -scale, screen.X / 2, screen.Y / 2);
        canvasRect = new Rect(0, 0, screen.X, screen.Y);
        // The canvas's transform shows the same picture: world positions of interface elements are
        // canvas pixels measured up from the lower-left corner.
        var t = Transform;
        var pos = new Vector3(screen.X / 2, screen.Y / 2, t.LocalPosition.Z);
        writingTransform = true;
        if (t.LocalPosition != pos) t.LocalPosition = pos;
        var sc = new Vector3(scale, scale, 1);
        if (t.LocalScale != sc) t.LocalScale = sc;
        writingTransform = false;
        writtenLocalPosition = pos;
    }
}
