/*
 * Checks that UI rectangles are recomputed when something they depend on changes, and left alone
 * otherwise, by comparing positions and the engine's count of layout passes before and after.
 * Build creates one fixed scene and lets it settle; ChangeInFrame hands an action to the Change
 * component, which runs it during the next frame's update. A test reads Passes, makes its change,
 * measures a rectangle, and compares the count again. The expected numbers come from the sizes and
 * spacing set in Build, so altering that scene means working them out anew.
 */
using System.Numerics;
using Lumora.Engine.UI;

namespace Lumora.Engine.Tests.UI;

/// <summary>
/// Rectangles are computed again only when something they depend on changed; every kind of change
/// must still show in the frame it is made in.
/// </summary>
public class LayoutChangeTests
{
    /// <summary>
    /// A 400 wide column at the canvas's top-left corner, spacing 10, with children A, B, C that ask
    /// for 50 each (so C starts at y 120) and count their scale, a text child T under them, a loose element Free at
    /// (500, 0) sized 100x100 by its top-left corner, and a fitted label Fit that is as wide as its text.
    /// </summary>
    public sealed class Screen
    {
        public HeadlessHost Host = null!;
        public VerticalLayoutGroup Column = null!;
        public RectTransform A = null!, B = null!, C = null!, Free = null!;
        public UiText T = null!, Fit = null!, Loose = null!;
        internal Change Changer = null!;

        /// <summary>
        /// Read afresh from the engine at each use, so a test has to store the value before its
        /// change to compare against it.
        /// </summary>
        public int Passes => Host.Engine.Ui.LayoutPassCount;

        /// <summary>Applies a change during the next frame's update, between the input's layout and the drawing's.</summary>
        public void ChangeInFrame(Action<Screen> change)
        {
            // Only parks the action. It runs from OnUpdate within the one frame started below, so
            // the caller can measure as soon as this returns.
            Changer.Pending = () => change(this);
            Host.RunFrame();
        }
    }

    public sealed class Change : Component
    {
        public Action? Pending;
        protected internal override void OnUpdate()
        {
            // Pending is cleared before the call, so an action runs once and not again in later
            // frames, even if it throws.
            var p = Pending;
            Pending = null;
            p?.Invoke();
        }
    }

    /// <summary>
    /// Each test builds its own scene and disposes the host, so a change made by one case cannot
    /// reach the next.
    /// </summary>
    static Screen Build()
    {
        var f = new Screen();
        f.Host = UiHost.Start(s =>
        {
            var canvas = UiFactory.Canvas(s);
            var column = UiFactory.Element(canvas.Transform, "Column").PlaceTopLeft(0, 0, 400, 600);
            f.Column = column.GameObject.AddComponent<VerticalLayoutGroup>();
            f.Column.Spacing = 10;
            // The children keep the height they ask for and do not share out what is left of the
            // column's 600. The expected positions depend on this.
            f.Column.ChildForceExpandHeight = false;
            // Needed by the scaling case: A at double height takes 100, so C starts at 100 + 10 +
            // 50 + 10 = 170.
            f.Column.ChildScaleHeight = true;
            RectTransform Item(string name)
            {
                var rt = UiFactory.Element(column.Transform, name);
                rt.GameObject.AddComponent<LayoutElement>().PreferredHeight = 50;
                return rt;
            }
            f.A = Item("A");
            f.B = Item("B");
            f.C = Item("C");
            f.T = UiFactory.Text(column.Transform, "T", "ab", 20);
            f.T.Wrap = false;
            f.Free = UiFactory.Element(canvas.Transform, "Free").PlaceTopLeft(500, 0, 100, 100);
            f.Fit = UiFactory.Text(canvas.Transform, "Fit", "abcd", 20);
            f.Fit.RectTransform.PlaceTopLeft(700, 0, 10, 30);
            // The fitter replaces the width of 10 set above by that of the text: 4 x 11 = 44 for
            // "abcd", and 88 for eight characters. The height of 30 is left as placed.
            var fitter = f.Fit.GameObject.AddComponent<ContentSizeFitter>();
            fitter.HorizontalFit = FitMode.PreferredSize;
            fitter.VerticalFit = FitMode.Unconstrained;
            // Has no fitter and sits in no layout group, so nothing derives a size from its text.
            f.Loose = UiFactory.Text(canvas.Transform, "Loose", "0", 20);
            f.Loose.RectTransform.PlaceTopLeft(900, 0, 200, 30);
            f.Changer = s.CreateObject("Changer").AddComponent<Change>();
        });
        // Lets the first layout settle, so that the counts the tests take as their start do not
        // include building the scene.
        f.Host.RunFrames(3);
        return f;
    }

    [Fact]
    public void A_still_screen_computes_no_rectangles()
    {
        var f = Build();
        using var _ = f.Host;
        int before = f.Passes;
        f.Host.RunFrames(30);
        Assert.Equal(before, f.Passes);
        // Two items and two gaps lie above C: 2 x (50 + 10) = 120.
        Assert.Equal(120, f.C.CanvasRect.Y, 3);
    }

    /// <summary>
    /// A row holds the change, the value to measure afterwards and its expected result. A asking
    /// for 80 moves C to 80 + 10 + 50 + 10 = 150; without A or B it moves up to 60. Spacing 20
    /// gives 2 x 70 = 140, and a top padding of 15 gives 135. At the bottom of the column the
    /// content starts at 600 - 200 = 400, so C is at 520.
    /// </summary>
    public static TheoryData<string, Action<Screen>, Func<Screen, float>, float> Changes => new()
    {
        // Worked out from the column: items of 50 (or what is changed), 10 between them.
        { "a child asks for more height", f => f.A.GetComponent<LayoutElement>()!.PreferredHeight = 80, f => f.C.CanvasRect.Y, 150 },
        { "a child is switched off", f => f.A.GameObject.SetActive(false), f => f.C.CanvasRect.Y, 60 },
        { "a child is destroyed", f => f.Host.Engine.Destroy(f.B.GameObject), f => f.C.CanvasRect.Y, 60 },
        { "a child is left out of the layout", f => f.B.GetComponent<LayoutElement>()!.IgnoreLayout = true, f => f.C.CanvasRect.Y, 60 },
        { "a child moves to the front", f => f.C.Transform.SetAsFirstSibling(), f => f.C.CanvasRect.Y, 0 },
        { "a child is added at the front", f =>
            {
                // Added to the column as its last child and then moved to the front, which pushes
                // C down by 30 + 10 to 160.
                var n = UiFactory.Element(f.Column.Transform, "New");
                n.GameObject.AddComponent<LayoutElement>().PreferredHeight = 30;
                n.Transform.SetAsFirstSibling();
            }, f => f.C.CanvasRect.Y, 160 },
        { "a child moves to another parent", f => f.A.Transform.SetParent(f.Free.Transform, false), f => f.C.CanvasRect.Y, 60 },
        { "a child is scaled in a group that counts scale", f => f.A.Transform.LocalScale = new Vector3(1, 2, 1), f => f.C.CanvasRect.Y, 170 },
        { "the group's spacing", f => f.Column.Spacing = 20, f => f.C.CanvasRect.Y, 140 },
        { "the group's padding", f => f.Column.Padding = new Padding(0, 0, 15, 0), f => f.C.CanvasRect.Y, 135 },
        // 200 of content (three 50s, the text's 20, three gaps) at the bottom of 600.
        { "the group's alignment", f => f.Column.ChildAlignment = Alignment.LowerLeft, f => f.C.CanvasRect.Y, 520 },
        { "a text in the group gets a second line", f => f.T.Text = "ab\ncd", f => f.T.RectTransform.CanvasRect.Height, 40 },
        { "a text in the group gets bigger", f => f.T.FontSize = 30, f => f.T.RectTransform.CanvasRect.Height, 30 },
        { "a fitted text gets longer", f => f.Fit.Text = "abcdefgh", f => f.Fit.RectTransform.CanvasRect.Width, 88 },
        { "a loose element is moved through its transform", f => f.Free.Transform.LocalPosition += new Vector3(10, 0, 0), f => f.Free.CanvasRect.X, 510 },
        { "a loose element is resized", f => f.Free.SizeDelta = new Vector2(150, 100), f => f.Free.CanvasRect.Width, 150 },
        { "a loose element is stretched", f => f.Free.Stretch(), f => f.Free.CanvasRect.Width, 1280 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_made_in_play_shows_in_the_same_frame(string name, Action<Screen> change, Func<Screen, float> measure, float expected)
    {
        var f = Build();
        using var _ = f.Host;
        int before = f.Passes;
        // The measurement follows without another frame, so a layout that came one frame late
        // would fail.
        f.ChangeInFrame(change);
        Assert.True(MathF.Abs(measure(f) - expected) < 0.01f, $"{name}: {measure(f)}, expected {expected}");
        // The count must rise too, which shows that the result came from a layout pass.
        Assert.True(f.Passes > before, $"{name}: no layout pass ran");
        // Settled: the next frames compute nothing more.
        f.Host.RunFrame();
        // One frame is allowed for settling; after it the count must stand still, which catches a
        // change that keeps marking the layout as out of date.
        int settled = f.Passes;
        f.Host.RunFrames(5);
        Assert.Equal(settled, f.Passes);
    }

    [Fact]
    public void A_turned_element_and_its_children_follow_without_a_layout_pass()
    {
        var f = Build();
        using var _ = f.Host;
        var dot = UiFactory.Element(f.Free.Transform, "Dot").PlaceTopLeft(0, 0, 10, 10);
        // Adding the dot needs layout work of its own, so it is finished before the count is
        // taken.
        f.Host.RunFrames(2);
        int before = f.Passes;
        // A quarter turn clockwise about the top-left corner at (500, 0): the box now hangs to the left of it.
        f.ChangeInFrame(s => s.Free.Transform.LocalEulerAngles = new Vector3(0, 0, -90));
        // CanvasRect is the upright box around the turned element. What reached right from (500,
        // 0) now reaches down, and what reached down now reaches left, so x 500..600 becomes
        // 400..500.
        AssertRect(new Rect(400, 0, 100, 100), f.Free.CanvasRect);
        // The dot shares the corner being turned about, so its 10 px also swing to the left, to x
        // 490..500.
        AssertRect(new Rect(490, 0, 10, 10), dot.CanvasRect);
        // Twice the size, still turned.
        f.ChangeInFrame(s => s.Free.Transform.LocalScale = new Vector3(2, 2, 1));
        // The corner at (500, 0) stays fixed while the box grows to 200, so its left edge moves to
        // 300.
        AssertRect(new Rect(300, 0, 200, 200), f.Free.CanvasRect);
        AssertRect(new Rect(480, 0, 20, 20), dot.CanvasRect);
        // Both changes moved the rectangles, yet the count is the same as before: turning and
        // scaling a loose element goes through its transform alone.
        Assert.Equal(before, f.Passes);
    }

    static void AssertRect(Rect expected, Rect actual)
    {
        // Allows 0.01 on each value, because turning by an angle leaves small float errors that
        // exact equality would reject.
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f, $"{actual}, expected {expected}");
    }

    [Fact]
    public void A_text_whose_size_no_layout_reads_changes_without_a_layout_pass_and_is_drawn_new()
    {
        var f = Build();
        using var _ = f.Host;
        int before = f.Passes;
        f.ChangeInFrame(s => s.Loose.Text = "0.25");
        Assert.Equal(before, f.Passes);
        // With no layout pass to rely on, the drawn output has to show that the new text replaced
        // the old.
        var drawn = new RecordingBackend().Draw(f.Host).Texts.Select(t => t.Text).ToList();
        Assert.Contains("0.25", drawn);
        // Compares whole entries of the list, so the "0" inside "0.25" does not count as a match.
        Assert.DoesNotContain("0", drawn);
    }

    [Fact]
    public void A_window_turned_to_portrait_lays_the_canvas_out_again()
    {
        var f = Build();
        using var _ = f.Host;
        f.Host.Engine.Screen.FitsWindow = true;
        f.Host.RunFrame();
        // The parent of Free is the canvas itself. In the wide window it has its landscape width,
        // the starting point for the comparison below.
        Assert.Equal(1280, f.Free.Parent().CanvasRect.Width, 3);
        f.Host.Window.Size = new Vector2(600, 1000);
        f.Host.RunFrame();
        // The canvas swaps its sides to 720 x 1280. It does not copy the window's shape, since 600
        // x 1000 would give a height of 1200 for this width.
        Assert.Equal(720, f.Free.Parent().CanvasRect.Width, 3);
        Assert.Equal(1280, f.Free.Parent().CanvasRect.Height, 3);
    }
}

static class ParentOf
{
    /// <summary>
    /// Goes through the game object to reach the parent's rectangle. It must not be called on an
    /// element without a parent, as the null would be dereferenced.
    /// </summary>
    public static RectTransform Parent(this RectTransform rt) => rt.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
}
