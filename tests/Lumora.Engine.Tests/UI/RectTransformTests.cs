/*
 * Checks the geometry of RectTransform and Canvas: anchors, pivot and offsets, the effect of the
 * transform's scale and position, and the canvas's scaling to the screen. Anchored positions and
 * offsets have y running up, while CanvasRect has y running down from the top-left corner, so an
 * upward move lowers the expected y. Most tests build a scene through UiHost.Start, change it, run
 * frames and compare rectangles through Near.
 */
using System.Numerics;
using Lumora.Engine.UI;

namespace Lumora.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// Size is the anchor span plus the size delta, and the pivot lies at the anchored position
    /// from the anchors' reference point. Centred: (300, 150) moved by (50, 20) puts the pivot at
    /// (350, 130), so a 100x60 box starts at (300, 100). Stretched: 400 - 40 = 360 by 200 - 60 =
    /// 140, around (290, 140). Bottom strip: the anchors span the lower 100, less 20 gives 80,
    /// standing on the parent's bottom edge at 250.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Cases => new()
    {
        // name, anchor min, anchor max, pivot, anchored position, size delta, expected canvas rect
        // (the parent covers canvas x 100..500, y 50..250)
        { "centred fixed size", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(50, 20), new(100, 60), new(300, 100, 100, 60) },
        { "top-right corner", new(1, 1), new(1, 1), new(1, 1), new(-10, -10), new(80, 40), new(410, 60, 80, 40) },
        { "bottom-left by its own corner", new(0, 0), new(0, 0), new(0, 0), new(5, 5), new(30, 30), new(105, 215, 30, 30) },
        { "full stretch inset", new(0, 0), new(1, 1), new(0.5f, 0.5f), new(-10, 10), new(-40, -60), new(110, 70, 360, 140) },
        { "bottom strip, half height anchors", new(0, 0), new(1, 0.5f), new(0.5f, 0), new(0, 0), new(0, -20), new(100, 170, 400, 80) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_and_offsets_place_the_element_in_its_parent(string name, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        RectTransform rt = null!;
        using var host = UiHost.Start(s =>
        {
            var canvas = UiFactory.Canvas(s);
            var parent = UiFactory.Element(canvas.Transform, "Parent").PlaceTopLeft(100, 50, 400, 200);
            rt = UiFactory.Element(parent.Transform, "Child");
            rt.AnchorMin = aMin;
            rt.AnchorMax = aMax;
            rt.Pivot = pivot;
            rt.AnchoredPosition = pos;
            rt.SizeDelta = size;
        });
        Assert.True(Near(expected, rt.CanvasRect), $"{name}: {rt.CanvasRect}, expected {expected}");
    }

    [Fact]
    public void Offsets_move_one_corner_and_keep_the_other()
    {
        var host = UiHost.Start(_ => { });
        using var _ = host;
        var rt = host.Scene!.CreateObject("E").AddComponent<RectTransform>();
        // An off-centre pivot makes the test strict: moving one corner must change both position
        // and size. OffsetMin starts at (10 - 25, 20 - 30) = (-15, -10) and OffsetMax at (85, 30);
        // afterwards the size is (135, 80).
        rt.Pivot = new Vector2(0.25f, 0.75f);
        rt.AnchoredPosition = new Vector2(10, 20);
        rt.SizeDelta = new Vector2(100, 40);
        var max = rt.OffsetMax;
        rt.OffsetMin = new Vector2(-50, -50);
        Assert.Equal(max, rt.OffsetMax);
        Assert.Equal(new Vector2(-50, -50), rt.OffsetMin);
        Assert.Equal(max - new Vector2(-50, -50), rt.SizeDelta);
        rt.Stretch(1, 2, 3, 4);
        // Stretch takes its insets as left, bottom, right, top; the right and top ones appear
        // negated in OffsetMax.
        Assert.Equal((new Vector2(1, 2), new Vector2(-3, -4)), (rt.OffsetMin, rt.OffsetMax));
    }

    [Fact]
    public void The_transform_scales_about_the_pivot_and_moves_the_element()
    {
        RectTransform parent = null!, child = null!;
        using var host = UiHost.Start(s =>
        {
            var canvas = UiFactory.Canvas(s);
            parent = UiFactory.Element(canvas.Transform, "Parent").PlaceTopLeft(100, 100, 200, 100);
            child = UiFactory.Element(parent.Transform, "Child").PlaceTopLeft(0, 0, 50, 50);
        });
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        host.RunFrame();
        // Scaled about the parent's top-left pivot: the child's corner stays, its size doubles.
        Assert.True(Near(new Rect(100, 100, 400, 200), parent.CanvasRect));
        Assert.True(Near(new Rect(100, 100, 100, 100), child.CanvasRect));

        // Moving the transform moves the element (y up in rect space), and the layout keeps the move.
        child.Transform.LocalPosition += new Vector3(10, -5, 0);
        host.RunFrames(2);
        // The move is in the parent's space, which is doubled: 10 right becomes 20, and 5 down
        // becomes 10.
        Assert.True(Near(new Rect(120, 110, 100, 100), child.CanvasRect), child.CanvasRect.ToString());
        Assert.Equal(new Vector2(10, -5), child.AnchoredPosition);
    }

    /// <summary>
    /// The screen is 1280x720 in landscape and 720x1280 in portrait. Match 0 takes the width's
    /// ratio, 720 / 1280 = 0.5625, and match 1 the height's, 1280 / 720 = 1.7778. At 0.5 the result
    /// is 1, the geometric mean of the two; a plain average would give 1.17.
    /// </summary>
    [Theory]
    [InlineData(640, 360, 0.5f, ScreenOrientation.Landscape, 2f)]
    [InlineData(1280, 720, 0.5f, ScreenOrientation.Portrait, 1f)]
    [InlineData(1280, 720, 0f, ScreenOrientation.Portrait, 0.5625f)]
    [InlineData(1280, 720, 1f, ScreenOrientation.Portrait, 1.7777778f)]
    public void Canvas_scales_its_reference_resolution_to_the_screen(float refW, float refH, float match, ScreenOrientation o, float scale)
    {
        Canvas canvas = null!;
        RectTransform box = null!;
        using var host = UiHost.Start(s =>
        {
            canvas = UiFactory.Canvas(s, referenceResolution: new Vector2(refW, refH));
            canvas.MatchWidthOrHeight = match;
            box = UiFactory.Element(canvas.Transform, "Box").PlaceTopLeft(10, 10, 100, 50);
        });
        host.Engine.Screen.Orientation = o;
        host.RunFrame();
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.True(Near(new Rect(10 * scale, 10 * scale, 100 * scale, 50 * scale), box.CanvasRect), box.CanvasRect.ToString());
        // The canvas itself fills the screen whatever its scale factor is.
        Assert.True(Near(new Rect(0, 0, host.Engine.Screen.Width, host.Engine.Screen.Height), canvas.RectTransform.CanvasRect));
    }

    static bool Near(Rect a, Rect b) =>
        MathF.Abs(a.X - b.X) < 0.01f && MathF.Abs(a.Y - b.Y) < 0.01f && MathF.Abs(a.Width - b.Width) < 0.01f && MathF.Abs(a.Height - b.Height) < 0.01f;
}
