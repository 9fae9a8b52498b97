using System.Numerics;

namespace Lumora.Engine.UI;

/// <summary>
/// Overrides what an element offers to a layout group. Negative values leave the element's own
/// value (its text's or image's size, or its own group's) in place.
/// </summary>
public sealed class LayoutElement : UiBehaviour
{
    public bool IgnoreLayout { get; set => SetLayoutValue(ref field, value); }
    public float MinWidth { get; set => SetLayoutValue(ref field, value); } = -1;
    public float MinHeight { get; set => SetLayoutValue(ref field, value); } = -1;
    public float PreferredWidth { get; set => SetLayoutValue(ref field, value); } = -1;
    public float PreferredHeight { get; set => SetLayoutValue(ref field, value); } = -1;
    public float FlexibleWidth { get; set => SetLayoutValue(ref field, value); } = -1;
    public float FlexibleHeight { get; set => SetLayoutValue(ref field, value); } = -1;

    internal void Apply(int axis, ref float min, ref float preferred, ref float flexible)
    {
        float mn = axis == 0 ? MinWidth : MinHeight, pf = axis == 0 ? PreferredWidth : PreferredHeight, fx = axis == 0 ? FlexibleWidth : FlexibleHeight;
        if (mn >= 0) min = mn;
        if (pf >= 0) preferred = pf;
        if (fx >= 0) flexible = fx;
    }
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own element to what its content asks for (its group's or its text's size).</summary>
public sealed class ContentSizeFitter : UiBehaviour
{
    public FitMode HorizontalFit { get; set => SetLayoutValue(ref field, value); } = FitMode.Unconstrained;
    public FitMode VerticalFit { get; set => SetLayoutValue(ref field, value); } = FitMode.PreferredSize;

    internal FitMode Fit(int axis) => axis == 0 ? HorizontalFit : VerticalFit;
}

/// <summary>
/// Places and sizes its active children (those without <see cref="LayoutElement.IgnoreLayout"/>).
/// Layouts run before input and before drawing in every frame in which something they read changed
/// (a setting, a size, a child added, moved or switched on or off): first every width (children's wishes
/// gathered bottom-up, then rectangles set top-down), then every height the same way, so wrapped
/// texts know their width before they report their height.
/// </summary>
public abstract class LayoutGroup : UiBehaviour, ILayoutSource
{
    protected readonly List<RectTransform> Children = new();
    // Totals for this group along each axis, from the latest gathering pass.
    protected Vector2 TotalMin, TotalPreferred, TotalFlexible;

    public Padding Padding { get; set => SetLayoutValue(ref field, value); }
    public Alignment ChildAlignment { get; set => SetLayoutValue(ref field, value); } = Alignment.UpperLeft;

    internal void CollectChildren()
    {
        Children.Clear();
        var t = Transform;
        for (int i = 0; i < t.children.Count; i++)
        {
            var go = t.children[i].GameObject;
            if (!go.ActiveInHierarchy || go.IsDestroyed) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt == null) continue;
            var le = go.GetComponent<LayoutElement>();
            if (le != null && le.Enabled && le.IgnoreLayout) continue;
            Children.Add(rt);
        }
    }

    void ILayoutSource.GetLayout(UiSystem ui, int axis, out float min, out float preferred, out float flexible)
    {
        CollectChildren();
        Calculate(axis);
        min = RectTransform.Get(TotalMin, axis);
        preferred = RectTransform.Get(TotalPreferred, axis);
        flexible = RectTransform.Get(TotalFlexible, axis);
    }

    /// <summary>Sets <see cref="TotalMin"/>, <see cref="TotalPreferred"/> and <see cref="TotalFlexible"/> along an axis.</summary>
    protected abstract void Calculate(int axis);

    /// <summary>Places the children along an axis inside this element's rectangle.</summary>
    protected internal abstract void SetChildren(int axis);

    protected void SetTotals(int axis, float min, float preferred, float flexible)
    {
        TotalMin = RectTransform.With(TotalMin, axis, min);
        TotalPreferred = RectTransform.With(TotalPreferred, axis, MathF.Max(min, preferred));
        TotalFlexible = RectTransform.With(TotalFlexible, axis, flexible);
    }

    /// <summary>
    /// Puts a child at <paramref name="pos"/> along an axis, measured from this element's left edge
    /// (x) or top edge (y), with a size (or its own size when null).
    /// </summary>
    protected void Place(RectTransform child, int axis, float pos, float? size, float scale)
    {
        // Anchored at the top-left corner along this axis.
        child.SetAxisAnchors(axis, axis == 0 ? 0 : 1, axis == 0 ? 0 : 1);
        if (size.HasValue) child.SetAxisSizeDelta(axis, size.Value);
        float s = RectTransform.Get(child.SizeDelta, axis);
        float p = RectTransform.Get(child.Pivot, axis);
        child.SetAxisAnchoredPosition(axis, axis == 0 ? pos + s * p * scale : -pos - s * (1 - p) * scale);
    }

    /// <summary>Alignment along an axis as a share of the free space: 0 left/top, 1 right/bottom.</summary>
    protected float AlignmentOn(int axis) => axis == 0 ? ChildAlignment.Horizontal() : ChildAlignment.FromTop();

    protected float Size(int axis) => RectTransform.Get(RectTransform.Size, axis);

    /// <summary>Offset from the start edge that puts content of a size where the alignment wants it.</summary>
    protected float StartOffset(int axis, float contentSize)
    {
        float surplus = Size(axis) - contentSize - Padding.Sum(axis);
        return Padding.Start(axis) + surplus * AlignmentOn(axis);
    }
}

/// <summary>Children in a row (horizontal) or a column (vertical).</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set => SetLayoutValue(ref field, value); }
    /// <summary>The group sets its children's width (height) from their min/preferred/flexible wishes.</summary>
    public bool ChildControlWidth { get; set => SetLayoutValue(ref field, value); } = true;
    public bool ChildControlHeight { get; set => SetLayoutValue(ref field, value); } = true;
    /// <summary>Children take a share of any free space, as if each were at least 1 flexible.</summary>
    public bool ChildForceExpandWidth { get; set => SetLayoutValue(ref field, value); } = true;
    public bool ChildForceExpandHeight { get; set => SetLayoutValue(ref field, value); } = true;
    /// <summary>The children's local scale counts in the space they take.</summary>
    public bool ChildScaleWidth { get; set => SetLayoutValue(ref field, value); }
    public bool ChildScaleHeight { get; set => SetLayoutValue(ref field, value); }
    public bool ReverseArrangement { get; set => SetLayoutValue(ref field, value); }

    protected abstract bool Vertical { get; }

    bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;
    bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
    bool Scales(int axis) => axis == 0 ? ChildScaleWidth : ChildScaleHeight;
    float ScaleOf(RectTransform c, int axis) => Scales(axis) ? (axis == 0 ? c.Transform.LocalScale.X : c.Transform.LocalScale.Y) : 1f;

    void Wishes(RectTransform c, int axis, out float min, out float preferred, out float flexible)
    {
        if (Controls(axis))
        {
            min = RectTransform.Get(c.layoutMin, axis);
            preferred = MathF.Max(min, RectTransform.Get(c.layoutPreferred, axis));
            flexible = RectTransform.Get(c.layoutFlexible, axis);
        }
        else
        {
            min = preferred = RectTransform.Get(c.SizeDelta, axis);
            flexible = 0;
        }
        if (Expands(axis)) flexible = MathF.Max(flexible, 1);
    }

    protected override void Calculate(int axis)
    {
        bool along = (axis == 1) == Vertical;
        float pad = Padding.Sum(axis);
        float min = 0, preferred = 0, flexible = 0;
        foreach (var c in Children)
        {
            Wishes(c, axis, out float mn, out float pf, out float fx);
            float s = ScaleOf(c, axis);
            mn *= s; pf *= s; fx *= s;
            if (along) { min += mn; preferred += pf; flexible += fx; }
            else { min = MathF.Max(min, mn); preferred = MathF.Max(preferred, pf); flexible = MathF.Max(flexible, fx); }
        }
        if (along && Children.Count > 1) { min += Spacing * (Children.Count - 1); preferred += Spacing * (Children.Count - 1); }
        SetTotals(axis, min + pad, preferred + pad, flexible);
    }

    protected internal override void SetChildren(int axis)
    {
        bool along = (axis == 1) == Vertical;
        float size = Size(axis);
        int n = Children.Count;
        if (!along)
        {
            float inner = size - Padding.Sum(axis);
            for (int i = 0; i < n; i++)
            {
                var c = Children[i];
                Wishes(c, axis, out float mn, out float pf, out float fx);
                float s = ScaleOf(c, axis);
                // Fill the row's height when flexible, else take the preferred size, never below the minimum.
                float target = MathF.Max(mn, MathF.Min(inner, fx > 0 ? size : pf));
                if (Controls(axis)) Place(c, axis, StartOffset(axis, target * s), target, s);
                else
                {
                    float own = RectTransform.Get(c.SizeDelta, axis);
                    Place(c, axis, StartOffset(axis, own * s), null, s);
                }
            }
            return;
        }

        float totalMin = RectTransform.Get(TotalMin, axis), totalPref = RectTransform.Get(TotalPreferred, axis), totalFlex = RectTransform.Get(TotalFlexible, axis);
        float pos = Padding.Start(axis);
        float perFlexible = 0;
        float surplus = size - totalPref;
        if (surplus > 0)
        {
            if (totalFlex > 0) perFlexible = surplus / totalFlex;
            else pos = StartOffset(axis, totalPref - Padding.Sum(axis));
        }
        // Between the minimum and preferred totals the children shrink evenly toward their minimums.
        float t = totalPref > totalMin ? Math.Clamp((size - totalMin) / (totalPref - totalMin), 0f, 1f) : 1f;
        for (int k = 0; k < n; k++)
        {
            var c = Children[ReverseArrangement ? n - 1 - k : k];
            Wishes(c, axis, out float mn, out float pf, out float fx);
            float s = ScaleOf(c, axis);
            float childSize = mn + (pf - mn) * t + fx * perFlexible;
            if (Controls(axis)) Place(c, axis, pos, childSize, s);
            else
            {
                float own = RectTransform.Get(c.SizeDelta, axis);
                Place(c, axis, pos + (childSize - own) * AlignmentOn(axis), null, s);
            }
            pos += childSize * s + Spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool Vertical => false;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool Vertical => true;
}

public enum GridAxis { Horizontal, Vertical }
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in cells of one size, filling rows (or columns) from the upper-left corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set => SetLayoutValue(ref field, value); } = new(100, 100);
    public Vector2 Spacing { get; set => SetLayoutValue(ref field, value); }
    public GridAxis StartAxis { get; set => SetLayoutValue(ref field, value); } = GridAxis.Horizontal;
    public GridConstraint Constraint { get; set => SetLayoutValue(ref field, value); } = GridConstraint.Flexible;
    public int ConstraintCount { get; set => SetLayoutValue(ref field, value); } = 2;

    int Columns()
    {
        int n = Math.Max(1, Children.Count);
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount: return Math.Max(1, ConstraintCount);
            case GridConstraint.FixedRowCount: return (n + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount);
        }
        float width = Size(0) - Padding.Horizontal;
        int fit = (int)MathF.Floor((width + Spacing.X + 0.001f) / (CellSize.X + Spacing.X));
        return Math.Clamp(fit, 1, n);
    }

    protected override void Calculate(int axis)
    {
        int n = Children.Count;
        if (axis == 0)
        {
            int minCols = Constraint == GridConstraint.FixedColumnCount ? Math.Max(1, ConstraintCount) : 1;
            int prefCols = Constraint switch
            {
                GridConstraint.FixedColumnCount => Math.Max(1, ConstraintCount),
                GridConstraint.FixedRowCount => (Math.Max(1, n) + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount),
                _ => Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n))),
            };
            if (Constraint == GridConstraint.FixedRowCount) minCols = prefCols;
            SetTotals(0, Padding.Horizontal + Span(minCols, CellSize.X, Spacing.X), Padding.Horizontal + Span(prefCols, CellSize.X, Spacing.X), 0);
        }
        else
        {
            int cols = Columns();
            int rows = (n + cols - 1) / cols;
            float h = Padding.Vertical + Span(rows, CellSize.Y, Spacing.Y);
            SetTotals(1, h, h, 0);
        }
    }

    static float Span(int count, float cell, float gap) => count <= 0 ? 0 : count * cell + (count - 1) * gap;

    protected internal override void SetChildren(int axis)
    {
        int n = Children.Count;
        if (n == 0) return;
        int cols = Columns();
        int rows = (n + cols - 1) / cols;
        if (StartAxis == GridAxis.Vertical && Constraint != GridConstraint.FixedColumnCount)
        {
            // Filling columns first: the row count comes from the height.
            float height = Size(1) - Padding.Vertical;
            rows = Constraint == GridConstraint.FixedRowCount ? Math.Max(1, ConstraintCount)
                : Math.Clamp((int)MathF.Floor((height + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)), 1, n);
            cols = (n + rows - 1) / rows;
        }
        float contentW = Span(cols, CellSize.X, Spacing.X), contentH = Span(rows, CellSize.Y, Spacing.Y);
        float start = axis == 0 ? StartOffset(0, contentW) : StartOffset(1, contentH);
        for (int i = 0; i < n; i++)
        {
            int col, row;
            if (StartAxis == GridAxis.Horizontal) { col = i % cols; row = i / cols; }
            else { row = i % rows; col = i / rows; }
            if (axis == 0) Place(Children[i], 0, start + col * (CellSize.X + Spacing.X), CellSize.X, 1);
            else Place(Children[i], 1, start + row * (CellSize.Y + Spacing.Y), CellSize.Y, 1);
        }
    }
}

/// <summary>
/// A row while the screen is wider than tall, a column while it is taller than wide, so one screen
/// lays out in landscape and in portrait; each arrangement has its own spacing. In the column every
/// child takes the full width, as the row's children would have shared it.
/// </summary>
public sealed class OrientationLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public float RowSpacing { get; set => SetLayoutValue(ref field, value); }
    public float ColumnSpacing { get; set => SetLayoutValue(ref field, value); }

    protected override bool Vertical => Host.Screen.Height > Host.Screen.Width;

    internal override void BeforeLayout()
    {
        bool column = Vertical;
        Spacing = column ? ColumnSpacing : RowSpacing;
        ChildForceExpandWidth = column;
        ChildForceExpandHeight = false;
    }
}
