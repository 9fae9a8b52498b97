/*
 * Checks where horizontal, vertical and grid layout groups put their children, by building a small
 * canvas on a headless host and comparing each child's CanvasRect, whose y runs down, with numbers
 * worked out by hand. Scenes are made in the callback given to UiHost.Start, and the asserts after
 * it read the finished layout; a later change to the scene needs RunFrame before it shows. The row
 * tests share the Row builder and differ in the switches they pass to it, while the column,
 * inactive-child and grid tests build their own scenes. SwapToRow replaces the grid's group from
 * inside a running frame.
 */
using System.Numerics;
using Lumora.Engine.UI;

namespace Lumora.Engine.Tests.UI;

public class LayoutGroupTests
{
    /// <summary>
    /// A 300x100 row at the canvas's top-left corner, padding 10/20 (left/right) and 5/5 (top/bottom),
    /// spacing 10, with three children that prefer widths 50, 60, 70 (minimum 20) and height 30, and
    /// whose own size is 40x20.
    /// </summary>
    static (HeadlessHost Host, RectTransform[] Children) Row(Action<HorizontalLayoutGroup> configure, float width = 300, Vector3? middleScale = null)
    {
        // Filled inside the Start callback and handed back with the host, so the rectangles can be
        // read once Start has returned. The caller owns the host and disposes it.
        RectTransform[] kids = new RectTransform[3];
        var host = UiHost.Start(s =>
        {
            var canvas = UiFactory.Canvas(s);
            var row = UiFactory.Element(canvas.Transform, "Row").PlaceTopLeft(0, 0, width, 100);
            var g = row.GameObject.AddComponent<HorizontalLayoutGroup>();
            g.Padding = new Padding(10, 20, 5, 5);
            g.Spacing = 10;
            // Runs after padding and spacing are set, so a caller could override them. A switch
            // the caller leaves alone keeps the group's default.
            configure(g);
            float[] pref = [50, 60, 70];
            for (int i = 0; i < 3; i++)
            {
                var c = UiFactory.Element(row.Transform, "C" + i);
                // The own size differs from the preferred ones, so a result tells which was used:
                // width 40 means the child kept its own, 50, 60 or 70 that the group set it.
                c.SizeDelta = new Vector2(40, 20);
                var le = c.GameObject.AddComponent<LayoutElement>();
                le.PreferredWidth = pref[i];
                le.MinWidth = 20;
                le.PreferredHeight = 30;
                kids[i] = c;
            }
            if (middleScale.HasValue) kids[1].Transform.LocalScale = middleScale.Value;
        });
        return (host, kids);
    }

    /// <summary>
    /// A 300 row has 270 inside the padding, 250 after two gaps. Preferred widths total 180, so 70
    /// is free: the right-aligned block of 200 starts at 280 - 200 = 80, and shared out each child
    /// gains 23.333. Own widths make a block of 140, centred at 10 + 130 / 2 = 75; expanded cells
    /// are 40 + 130 / 3 = 83.333 wide with the child at their left. A 150 row leaves 100, a third
    /// of the way from the minimum total 60 to 180, so the first child gets 20 + 30 / 3 = 30.
    /// </summary>
    public static TheoryData<string, bool, bool, Alignment, float, float[], float[]> RowCases => new()
    {
        // name, control width, force expand width, alignment, row width, expected x, expected widths
        { "preferred sizes from the left", true, false, Alignment.UpperLeft, 300, [10, 70, 140], [50, 60, 70] },
        { "right-aligned block", true, false, Alignment.UpperRight, 300, [80, 140, 210], [50, 60, 70] },
        { "free space shared by flexibility", true, true, Alignment.UpperLeft, 300, [10, 93.333f, 186.667f], [73.333f, 83.333f, 93.333f] },
        { "own sizes centred as a block", false, false, Alignment.MiddleCenter, 300, [75, 125, 175], [40, 40, 40] },
        { "own sizes in expanded cells", false, true, Alignment.UpperLeft, 300, [10, 103.333f, 196.667f], [40, 40, 40] },
        { "too narrow: shrink toward minimums", true, false, Alignment.UpperLeft, 150, [10, 50, 93.333f], [30, 33.333f, 36.667f] },
    };

    [Theory]
    [MemberData(nameof(RowCases))]
    public void Horizontal_group_places_children_along_the_row(string name, bool control, bool expand, Alignment align, float width, float[] xs, float[] ws)
    {
        var (host, kids) = Row(g =>
        {
            g.ChildControlWidth = control;
            g.ChildForceExpandWidth = expand;
            g.ChildForceExpandHeight = false;
            g.ChildAlignment = align;
        }, width);
        using var _ = host;
        for (int i = 0; i < 3; i++)
        {
            // The tolerance is needed because the table rounds thirds, such as 93.333.
            Assert.True(MathF.Abs(kids[i].CanvasRect.X - xs[i]) < 0.01f, $"{name}: child {i} x {kids[i].CanvasRect.X}, expected {xs[i]}");
            Assert.True(MathF.Abs(kids[i].CanvasRect.Width - ws[i]) < 0.01f, $"{name}: child {i} width {kids[i].CanvasRect.Width}, expected {ws[i]}");
        }
    }

    /// <summary>
    /// Padding 5 above and below leaves 90 of the row's 100. A child of preferred height 30 has 60
    /// to spare, so it sits at 5, at 5 + 30 = 35 or at 5 + 60 = 65; expanded, it fills all 90 and
    /// the alignment no longer matters.
    /// </summary>
    [Theory]
    [InlineData(Alignment.UpperLeft, false, 5, 30)]
    [InlineData(Alignment.MiddleCenter, false, 35, 30)]
    [InlineData(Alignment.LowerRight, false, 65, 30)]
    [InlineData(Alignment.MiddleCenter, true, 5, 90)]
    public void Across_the_row_children_take_their_height_or_fill_it(Alignment align, bool expand, float y, float h)
    {
        var (host, kids) = Row(g =>
        {
            g.ChildControlHeight = true;
            g.ChildForceExpandHeight = expand;
            g.ChildForceExpandWidth = false;
            g.ChildAlignment = align;
        });
        using var _ = host;
        foreach (var k in kids)
        {
            Assert.Equal(y, k.CanvasRect.Y, 3);
            Assert.Equal(h, k.CanvasRect.Height, 3);
        }
    }

    [Fact]
    public void Child_scale_counts_in_the_space_a_child_takes_when_asked()
    {
        var (host, kids) = Row(g => { g.ChildForceExpandWidth = false; g.ChildScaleWidth = true; }, middleScale: new Vector3(2, 2, 1));
        using (host)
        {
            // The middle child starts after padding, first child and gap: 10 + 50 + 10 = 70. Its
            // preferred 60 counts doubled, which puts the last child at 70 + 120 + 10 = 200.
            Assert.Equal(70, kids[1].CanvasRect.X, 3);
            Assert.Equal(120, kids[1].CanvasRect.Width, 3);
            Assert.Equal(200, kids[2].CanvasRect.X, 3);
        }
        // Without it the scaled child overlaps its neighbour: it is laid out at its unscaled width.
        var (plain, kids2) = Row(g => { g.ChildForceExpandWidth = false; }, middleScale: new Vector3(2, 2, 1));
        // Counted at 60 the middle child leaves the next one at 70 + 60 + 10 = 140, although it is
        // drawn 120 wide and reaches 190.
        using (plain) Assert.Equal(140, kids2[2].CanvasRect.X, 3);
    }

    [Fact]
    public void Vertical_group_stacks_from_the_top_and_a_fitter_grows_it_around_wrapped_text()
    {
        RectTransform col = null!, a = null!;
        UiText text = null!;
        using var host = UiHost.Start(s =>
        {
            var canvas = UiFactory.Canvas(s);
            // The height of 10 is deliberately too small for the content, so the final height can
            // only come from the fitter. The width of 110 is kept and leaves 100 inside the
            // padding.
            col = UiFactory.Element(canvas.Transform, "Column").PlaceTopLeft(100, 50, 110, 10);
            var g = col.GameObject.AddComponent<VerticalLayoutGroup>();
            g.Padding = new Padding(5, 5, 10, 20);
            g.Spacing = 4;
            g.ChildForceExpandHeight = false;
            col.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            a = UiFactory.Element(col.Transform, "A");
            a.GameObject.AddComponent<LayoutElement>().PreferredHeight = 50;
            // 20 px type is 11 px a character headless: 100 px of room fits "aaaa bbbb" (99) but not more.
            text = UiFactory.Text(col.Transform, "Words", "aaaa bbbb cccc dddd", 20);
        });
        // The column's corner (100, 50) plus left padding 5 and top padding 10. The width of 100
        // is the whole inner width, though A asks for no width of its own.
        Assert.Equal(new Rect(105, 60, 100, 50), a.CanvasRect);
        Assert.Equal(["aaaa bbbb", "cccc dddd"], text.Lines);
        // Starts below A and the gap, 60 + 50 + 4 = 114. The height is two wrapped lines of 20, so
        // the text must be given its width before its height can be known.
        Assert.Equal(new Rect(105, 114, 100, 40), text.RectTransform.CanvasRect);
        // 10 + 50 + 4 + 40 + 20
        Assert.Equal(124, col.CanvasRect.Height, 3);
        // The column grows downward: its top edge stays where it was placed.
        Assert.Equal(50, col.CanvasRect.Y, 3);
    }

    [Fact]
    public void Inactive_and_ignored_children_take_no_place()
    {
        RectTransform[] kids = null!;
        using var host = UiHost.Start(s =>
        {
            var canvas = UiFactory.Canvas(s);
            var row = UiFactory.Element(canvas.Transform, "Row").PlaceTopLeft(0, 0, 300, 40);
            var g = row.GameObject.AddComponent<HorizontalLayoutGroup>();
            g.ChildForceExpandWidth = false;
            kids = Enumerable.Range(0, 3).Select(i =>
            {
                var c = UiFactory.Element(row.Transform, "C" + i);
                c.GameObject.AddComponent<LayoutElement>().PreferredWidth = 50;
                return c;
            }).ToArray();
            // Switched off after the children are built, so the two that remain must close up to
            // the row's start, without a gap for the first.
            kids[0].GameObject.SetActive(false);
        });
        Assert.Equal(0, kids[1].CanvasRect.X, 3);
        Assert.Equal(50, kids[2].CanvasRect.X, 3);
        // Changed after the first layout, so this also checks that setting the flag makes the
        // group lay out again in the next frame. The ignored child stays active.
        kids[1].GameObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        host.RunFrame();
        Assert.Equal(0, kids[2].CanvasRect.X, 3);
    }
}

public class GridAndSwapTests
{
    [Fact]
    public void Grid_fills_rows_of_fixed_cells_and_a_swapped_group_takes_over_at_once()
    {
        RectTransform grid = null!;
        RectTransform[] kids = null!;
        using var host = UiHost.Start(s =>
        {
            var canvas = UiFactory.Canvas(s);
            grid = UiFactory.Element(canvas.Transform, "Grid").PlaceTopLeft(0, 0, 200, 200);
            var g = grid.GameObject.AddComponent<GridLayoutGroup>();
            g.CellSize = new Vector2(50, 40);
            g.Spacing = new Vector2(10, 5);
            g.Padding = new Padding(4);
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 2;
            kids = Enumerable.Range(0, 5).Select(i => UiFactory.Element(grid.Transform, "C" + i)).ToArray();
        });
        // Child i goes to column i % 2 and row i / 2. A column step is 50 + 10 and a row step 40 +
        // 5, both from padding 4, so the fifth child starts a third row at y = 4 + 2 * 45 = 94.
        Vector2[] expected = [new(4, 4), new(64, 4), new(4, 49), new(64, 49), new(4, 94)];
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(expected[i], kids[i].CanvasRect.Min);
            Assert.Equal(new Vector2(50, 40), kids[i].CanvasRect.Size);
        }

        // Replacing the group during a frame: the old one is destroyed at the frame's end, the new one rules at once.
        grid.GameObject.AddComponent<SwapToRow>();
        // One frame is enough for the swap and the new layout. Five children of 30 without spacing
        // or padding step by 30, and a y of 0 shows that the grid's padding of 4 no longer
        // applies.
        host.RunFrame();
        for (int i = 0; i < 5; i++) Assert.Equal(new Vector2(30 * i, 0), kids[i].CanvasRect.Min);
    }
}

sealed class SwapToRow : Component
{
    bool done;
    protected internal override void OnUpdate()
    {
        // OnUpdate comes again every frame, but the swap may run once: afterwards there is no grid
        // group left to destroy.
        if (done) return;
        done = true;
        Destroy(GameObject.GetComponent<GridLayoutGroup>()!);
        var row = GameObject.AddComponent<HorizontalLayoutGroup>();
        // Without this the 50 pixels left over in the 200 wide grid would be shared out and the
        // children would no longer stand 30 apart.
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        row.ChildControlWidth = row.ChildControlHeight = false;
        // The new row does not control sizes, so the 50x40 the grid gave the children would remain
        // unless it is replaced here.
        foreach (var child in Transform.Children) child.GameObject.GetComponent<RectTransform>()!.SizeDelta = new System.Numerics.Vector2(30, 30);
    }
}
