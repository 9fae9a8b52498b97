/*
 * Checks what the UI sends to the drawing backend, by building small canvases in a headless host
 * and reading back the recorded meshes and texts. A test creates its elements inside the
 * UiHost.Start callback, draws the host into a RecordingBackend, then compares vertices, indices,
 * colours, textures or mask effects with numbers worked out by hand. For lone images, Centred
 * builds the scene and Local turns the canvas vertices back into offsets from the middle, so the
 * expected shapes can be written around (0, 0). The expected positions rest on a 1280 by 720
 * canvas and headless glyphs 0.55 em wide.
 */
using System.Numerics;
using Lumora.Engine.UI;

namespace Lumora.Engine.Tests.UI;

public class GraphicTests
{
    /// <summary>An image centred on the canvas: rect space (x, y) lands on canvas (640 + x, 360 - y).</summary>
    static (HeadlessHost Host, UiImage Image) Centred(float w, float h, Action<UiImage> setup)
    {
        // Assigned inside the Start callback, which has to have run by the time the tuple is
        // returned.
        UiImage img = null!;
        var host = UiHost.Start(s =>
        {
            var canvas = UiFactory.Canvas(s);
            img = UiFactory.Image(canvas.Transform, "Img", Color.White);
            // Anchor at the middle of the canvas with no offset, which is what makes (640, 360)
            // the zero point that Local subtracts. The setup action runs after this, so it sees
            // the image already placed.
            img.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(w, h));
            setup(img);
        });
        return (host, img);
    }

    /// <summary>
    /// Undoes the canvas mapping: (690, 310) comes back as (50, 50), with y pointing up again.
    /// Single throws unless exactly one mesh was drawn, so a test using this also checks that.
    /// </summary>
    static Vector2[] Local(RecordingBackend rec) => rec.Meshes.Single().Vertices.Select(v => new Vector2(v.Position.X - 640, 360 - v.Position.Y)).ToArray();

    /// <summary>
    /// The rim starts at the middle of the origin side and ends where the sweep stops. For 0.3 the
    /// sweep is 108 degrees, 18 past the right-hand middle, so the last point is 50 x tan 18 =
    /// 16.246 below it. On the 200 x 100 box an eighth ends at the corner (100, 50), not at the
    /// (50, 50) that a true 45 degree ray would hit, so the sweep is scaled with the sides. A full
    /// sweep repeats its starting point as the last vertex.
    /// </summary>
    public static TheoryData<string, float, FillOrigin, bool, float, float, float[]> RadialCases => new()
    {
        // name, amount, origin, clockwise, width, height, expected vertices (x, y pairs in rect space, centre first)
        { "a quarter from the top", 0.25f, FillOrigin.Default, true, 100, 100, [0, 0, 0, 50, 50, 50, 50, 0] },
        { "an eighth ends on the corner", 0.125f, FillOrigin.Top, true, 100, 100, [0, 0, 0, 50, 50, 50] },
        { "a half passes two corners", 0.5f, FillOrigin.Top, true, 100, 100, [0, 0, 0, 50, 50, 50, 50, -50, 0, -50] },
        { "anticlockwise turns left", 0.25f, FillOrigin.Top, false, 100, 100, [0, 0, 0, 50, -50, 50, -50, 0] },
        { "from the left side", 0.25f, FillOrigin.Left, true, 100, 100, [0, 0, -50, 0, -50, 50, 0, 50] },
        { "a wide rectangle still reaches its corner at an eighth", 0.125f, FillOrigin.Top, true, 200, 100, [0, 0, 0, 50, 100, 50] },
        { "a part sweep ends on an edge", 0.3f, FillOrigin.Top, true, 100, 100, [0, 0, 0, 50, 50, 50, 50, -16.246f] },
        { "full", 1f, FillOrigin.Top, true, 100, 100, [0, 0, 0, 50, 50, 50, 50, -50, -50, -50, -50, 50, 0, 50] },
    };

    [Theory]
    [MemberData(nameof(RadialCases))]
    public void Radial_fill_is_a_fan_from_the_centre_through_the_corners_it_passes(string name, float amount, FillOrigin origin, bool clockwise, float w, float h, float[] xy)
    {
        // The fill settings are applied while the scene is built, before the first draw.
        var (host, img) = Centred(w, h, i =>
        {
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Radial360;
            i.FillOrigin = origin;
            i.FillClockwise = clockwise;
            i.FillAmount = amount;
        });
        using var _ = host;
        var rec = new RecordingBackend().Draw(host);
        var got = Local(rec);
        // Pairs the flat list up: entries 2k and 2k + 1 become point k.
        var expected = Enumerable.Range(0, xy.Length / 2).Select(k => new Vector2(xy[2 * k], xy[2 * k + 1])).ToArray();
        // The lengths must be compared as well, because Zip stops at the shorter sequence and
        // would let missing or extra vertices pass. The order of the vertices matters too, not
        // just the set of points.
        Assert.True(expected.Length == got.Length && expected.Zip(got).All(p => Vector2.Distance(p.First, p.Second) < 0.01f),
            $"{name}: got {string.Join(" ", got)}");
        var mesh = rec.Meshes.Single();
        // An open fan of n vertices has one centre and n - 1 rim points, hence n - 2 triangles:
        // the quarter has 4 vertices, 2 triangles and 6 indices.
        Assert.Equal((got.Length - 2) * 3, mesh.Indices.Length);
        // Every triangle is counter-clockwise as seen on the canvas (y down).
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            // The sign of the cross product of the edges a-b and a-c gives the winding. With y
            // pointing down, counter-clockwise comes out negative; a triangle with no area gives 0
            // and fails as well. The anticlockwise fills must meet the same rule, although their
            // rim runs the other way.
            Vector2 a = mesh.Vertices[mesh.Indices[t]].Position, b = mesh.Vertices[mesh.Indices[t + 1]].Position, c = mesh.Vertices[mesh.Indices[t + 2]].Position;
            Assert.True((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) < 0);
        }
        // Texture coordinates follow the position, v running down.
        if (origin is FillOrigin.Default or FillOrigin.Top) Assert.Equal(new Vector2(0.5f, 0), mesh.Vertices[1].UV);
    }

    /// <summary>
    /// A corner with s segments gives s + 1 arc points, so the vertex count is 1 + 4 x (s + 1): 13
    /// for two segments and 9 for one. The corner arcs are centred on (±40, ±20), which is why the
    /// middle point of an arc lies at 40 + 7.071 and 20 + 7.071.
    /// </summary>
    public static TheoryData<int, float[]> RoundedCases => new()
    {
        // segments per corner, expected vertices of a 100x60 box with corners of 10 (centre first, corners
        // counter-clockwise from the lower right; 7.071 = 10 x cos 45 degrees)
        { 2, [0, 0, 40, -30, 47.071f, -27.071f, 50, -20, 50, 20, 47.071f, 27.071f, 40, 30,
              -40, 30, -47.071f, 27.071f, -50, 20, -50, -20, -47.071f, -27.071f, -40, -30] },
        { 1, [0, 0, 40, -30, 50, -20, 50, 20, 40, 30, -40, 30, -50, 20, -50, -20, -40, -30] },
    };

    [Theory]
    [MemberData(nameof(RoundedCases))]
    public void Rounded_corners_are_fans_of_arc_points_and_stay_so_frame_after_frame(int segments, float[] xy)
    {
        // The single underscore discards the image, while the double one is a real variable that
        // keeps the host alive until the test ends.
        var (host, _) = Centred(100, 60, i => { i.CornerRadius = 10; i.CornerSegments = segments; });
        using var __ = host;
        // The image is left unchanged between the two draws, so vertices that piled up or drifted
        // on a redraw would show in the second round.
        for (int frame = 0; frame < 2; frame++)
        {
            var rec = new RecordingBackend().Draw(host);
            var v = Local(rec);
            Assert.Equal(xy.Length / 2, v.Length);
            for (int i = 0; i < v.Length; i++)
                Assert.True(Vector2.Distance(v[i], new Vector2(xy[2 * i], xy[2 * i + 1])) < 0.01f, $"vertex {i}: {v[i]}, expected ({xy[2 * i]}, {xy[2 * i + 1]})");
            // Here the fan closes on itself, so there are as many triangles as rim points: 12 rim
            // points give 36 indices, where an open fan would give 33.
            Assert.Equal(3 * (v.Length - 1), rec.Meshes.Single().Indices.Length);
        }
    }

    [Fact]
    public void Empty_fill_draws_nothing_and_swapping_the_sprite_changes_the_texture()
    {
        // A fill of 0 must produce no mesh at all, not one with empty triangles.
        var (host, img) = Centred(100, 100, i => { i.Type = ImageType.Filled; i.FillAmount = 0; });
        using var _ = host;
        Assert.Empty(new RecordingBackend().Draw(host).Meshes);
        var a = Sprite.Create(new Texture2D(4, 4, "a"));
        var b = Sprite.Create(new Texture2D(4, 4, "b"));
        // Has to leave the filled type first: with the amount still 0, there would be no mesh to
        // read a texture from.
        img.Type = ImageType.Simple;
        img.Sprite = a;
        Assert.Same(a.Texture, new RecordingBackend().Draw(host).Meshes.Single().Texture);
        // Only the sprite changes between the two draws, so a mesh kept from the first one with
        // its old texture would fail here. Same compares the texture by reference.
        img.Sprite = b;
        Assert.Same(b.Texture, new RecordingBackend().Draw(host).Meshes.Single().Texture);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.3f, -50, -50, -20, 50)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.3f, 20, -50, 50, 50)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.4f, -50, -50, 50, -10)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.4f, -50, 10, 50, 50)]
    public void Linear_fills_cover_their_share_from_the_origin(FillMethod method, FillOrigin origin, float amount, float x0, float y0, float x1, float y1)
    {
        // The image spans -50 to 50 on both axes. A share of 0.3 from the left therefore ends at
        // -50 + 30 = -20, and from the right it begins at 50 - 30 = 20; 0.4 from the bottom ends
        // at -10 and from the top begins at 10.
        var (host, _) = Centred(100, 100, i => { i.Type = ImageType.Filled; i.FillMethod = method; i.FillOrigin = origin; i.FillAmount = amount; });
        using var __ = host;
        var v = Local(new RecordingBackend().Draw(host));
        // Compares the lower-left and upper-right of the bounding box, so the order and number of
        // vertices are left open.
        Assert.Equal(new Vector2(x0, y0), new Vector2(v.Min(p => p.X), v.Min(p => p.Y)));
        Assert.Equal(new Vector2(x1, y1), new Vector2(v.Max(p => p.X), v.Max(p => p.Y)));
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree_and_text_follows_its_alignment()
    {
        UiText text = null!;
        CanvasGroup outer = null!, inner = null!;
        using var host = UiHost.Start(s =>
        {
            var canvas = UiFactory.Canvas(s);
            var panel = UiFactory.Image(canvas.Transform, "Panel", new Color(1, 1, 1, 0.8f)).At(100, 100, 400, 200);
            outer = panel.GameObject.AddComponent<CanvasGroup>();
            outer.Alpha = 0.5f;
            text = UiFactory.Text(panel.Transform, "Label", "abcd", 20, Alignment.LowerRight);
            // Fills the 400 x 200 panel at (100, 100), which puts the label's right edge at 500
            // and its bottom at 300.
            text.RectTransform.Stretch();
            inner = text.GameObject.AddComponent<CanvasGroup>();
            inner.Alpha = 0.5f;
        });
        var rec = new RecordingBackend().Draw(host);
        // The panel's own colour alpha times the group on the same object: 0.8 x 0.5 = 0.4.
        Assert.Equal(0.4f, rec.Meshes.Single().Vertices[0].Color.A, 4);
        var t = rec.Texts.Single();
        // Outer group times inner group: 0.5 x 0.5 = 0.25. The 0.8 belongs to the panel's colour
        // and must not reach the child, or this would be 0.2.
        Assert.Equal(0.25f, t.Color.A, 4);
        // 4 characters of 11 px, right-aligned against x 500, bottom line ending at y 300.
        Assert.Equal(new Vector2(456, 280), t.Position);

        // Alpha 0 drops the graphics below the group from the output altogether. The recorder is
        // reused, so the empty lists also depend on Draw clearing what it recorded before.
        outer.Alpha = 0;
        rec.Draw(host);
        Assert.Empty(rec.Meshes);
        Assert.Empty(rec.Texts);
    }
}

/// <summary>An image that shows only where its mask does not cover.</summary>
sealed class OutsideMask : UiImage
{
    /// <summary>
    /// The effect is passed by reference, so the flag reaches the caller. The mask itself is left
    /// as it was set.
    /// </summary>
    protected override void ModifyDrawEffect(ref DrawEffect effect) => effect.MaskInverted = true;
}

public class MaskTests
{
    [Fact]
    public void A_sprite_mask_shapes_its_children_and_an_image_can_invert_it()
    {
        Texture2D shape = new(8, 8, "shape");
        UiImage inside = null!;
        using var host = UiHost.Start(s =>
        {
            var canvas = UiFactory.Canvas(s);
            var m = UiFactory.Image(canvas.Transform, "Mask", Color.White, 0, Sprite.Create(shape)).At(100, 100, 200, 100);
            // Hides the mask's own image, which would otherwise add a fourth mesh and shift the
            // indexes used below.
            m.GameObject.AddComponent<UiMask>().ShowMaskGraphic = false;
            inside = UiFactory.Image(m.Transform, "Inside", Color.Red);
            inside.RectTransform.Stretch();
            var outside = new GameObject("Outside", m.Transform).AddComponent<OutsideMask>();
            outside.Color = Color.Blue;
            outside.RectTransform.Stretch();
            UiFactory.Image(canvas.Transform, "Free", Color.Green).At(400, 100, 50, 50);
        });
        var rec = new RecordingBackend().Draw(host);
        Assert.Equal(3, rec.Meshes.Count);
        // The indexes follow the order of the tree: Inside, then Outside, both under the mask,
        // then Free, which sits directly on the canvas and so carries no mask.
        var (inFx, outFx, freeFx) = (rec.Meshes[0].Effect, rec.Meshes[1].Effect, rec.Meshes[2].Effect);
        Assert.Same(shape, inFx.Mask);
        Assert.False(inFx.MaskInverted);
        Assert.Same(shape, outFx.Mask);
        Assert.True(outFx.MaskInverted);
        Assert.Null(freeFx.Mask);
        // The mask's UV runs from its top-left corner (0,0) to its bottom-right corner (1,1).
        Assert.Equal(new Vector2(0, 0), Vector2.Transform(new Vector2(100, 100), inFx.CanvasToMaskUv));
        // The mask is 200 x 100 at (100, 100), so (300, 200) gives 200 / 200 and 100 / 100. Two
        // opposite corners together check both offset and scale.
        Assert.Equal(new Vector2(1, 1), Vector2.Transform(new Vector2(300, 200), inFx.CanvasToMaskUv));
    }
}

public class ImageShapeAndFitTests
{
    [Fact]
    public void Sliced_borders_keep_their_size_aspect_is_kept_and_best_fit_shrinks_text()
    {
        UiImage sliced = null!, kept = null!;
        UiText fit = null!;
        using var host = UiHost.Start(s =>
        {
            var canvas = UiFactory.Canvas(s);
            // Borders of 10 on a 30 px sprite cut it into equal thirds, giving the texture
            // coordinates 1/3 and 2/3.
            var sprite = new Sprite(new Texture2D(30, 30), new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f)) { Border = new Vector4(10, 10, 10, 10) };
            sliced = UiFactory.Image(canvas.Transform, "Sliced", Color.White, 0, sprite).At(100, 100, 100, 60);
            sliced.Type = ImageType.Sliced;
            kept = UiFactory.Image(canvas.Transform, "Kept", Color.White, 0, Sprite.Create(new Texture2D(200, 100))).At(300, 100, 100, 100);
            kept.PreserveAspect = true;
            fit = UiFactory.Text(canvas.Transform, "Fit", "aaaaaaaaaa", 40).At(500, 100, 200, 50);
            // On a single line it is the width of 200 that limits the size.
            fit.Wrap = false;
            fit.BestFit = true;
        });
        var rec = new RecordingBackend().Draw(host);
        var slicedMesh = rec.Meshes[0];
        // Nine patches of two triangles each.
        Assert.Equal(9 * 6, slicedMesh.Indices.Length);
        // The borders stay 10 px wide and only the middle stretches, to 80 across and 40 down.
        Assert.Equal([100f, 110f, 190f, 200f], slicedMesh.Vertices.Select(v => v.Position.X).Distinct().Order());
        Assert.Equal([100f, 110f, 150f, 160f], slicedMesh.Vertices.Select(v => v.Position.Y).Distinct().Order());
        // Rounding comes before Distinct, so tiny float differences do not count as extra columns.
        var us = slicedMesh.Vertices.Select(v => MathF.Round(v.UV.X, 4)).Distinct().Order();
        Assert.Equal([0f, 0.3333f, 0.6667f, 1f], us);

        // A 2:1 sprite in a square keeps its shape, placed toward the pivot (here the top-left corner).
        var keptMesh = rec.Meshes[1].Vertices.Select(v => v.Position).ToArray();
        // The 200 x 100 sprite is scaled by a half to 100 x 50, so the lower half of its square
        // stays empty.
        Assert.Equal(new Vector2(300, 100), new Vector2(keptMesh.Min(p => p.X), keptMesh.Min(p => p.Y)));
        Assert.Equal(new Vector2(400, 150), new Vector2(keptMesh.Max(p => p.X), keptMesh.Max(p => p.Y)));

        // Ten characters of 0.55 em fit 200 px from 36 px down.
        Assert.Equal(36, fit.RenderedFontSize);
        Assert.Equal(36, rec.Texts.Single().Size);
    }
}

/// <summary>
/// The ellipsis takes up a glyph of the line: without wrapping, nine letters and the sign fill the
/// 110 px. "gamma del" and the sign would also fit, yet the cut goes back to the end of "gamma",
/// while the long path has no word end to go back to and is cut between characters.
/// </summary>
public class EllipsisTests
{
    // Headless glyphs are 0.55 em: at 20 px, 11 px each, so a 110 x 40 box holds two lines of ten.
    [Theory]
    [InlineData("short", true, false, new[] { "short" })]
    [InlineData("alpha beta gamma delta", true, true, new[] { "alpha beta", "gamma\u2026" })]
    [InlineData("abcdefghijklmnop", false, true, new[] { "abcdefghi\u2026" })]
    // A word longer than a line starts beside the words before it rather than on a line of its own.
    [InlineData("see /a/very/long/path/name here", true, true, new[] { "see /a/ver", "y/long/pa\u2026" })]
    public void A_text_that_does_not_fit_its_box_is_cut_at_its_last_line_with_an_ellipsis(string text, bool wrap, bool cut, string[] drawn)
    {
        UiText label = null!;
        using var host = UiHost.Start(s =>
        {
            var canvas = UiFactory.Canvas(s);
            label = UiFactory.Text(canvas.Transform, "Label", text, 20).At(100, 100, 110, 40);
            label.Wrap = wrap;
            label.Ellipsis = true;
        });
        var rec = new RecordingBackend().Draw(host);
        // The recorder holds one text per drawn line, compared here in order from the top.
        Assert.Equal(drawn, rec.Texts.Select(t => t.Text));
        // Read after the draw, when the text has been laid out in its box.
        Assert.Equal(cut, label.Truncated);
    }
}
