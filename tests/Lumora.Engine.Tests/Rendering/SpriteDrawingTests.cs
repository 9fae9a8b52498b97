/*
 * Checks sprite rendering from scene objects to the vertices handed to the backend. A test builds
 * a RenderFixture, adds sprites, calls Frame and then reads the meshes its RecordingBackend kept
 * for that latest frame, so a change to a sprite shows in them only after another Frame. The
 * default camera maps one world unit to 72 canvas pixels around the centre (640, 360), with canvas
 * y growing downwards, and the expected numbers rest on that. Corners and Drawn turn recorded
 * meshes into positions and a draw order that can be compared.
 */
using System.Numerics;
using Lumora.Engine;

namespace Lumora.Engine.Tests.Rendering;

public class SpriteDrawingTests
{
    /// <summary>Canvas corners of a one-quad draw, found by the texture corner they show: top-left, top-right, bottom-right, bottom-left.</summary>
    static Vector2[] Corners(RecordingBackend.MeshDraw m)
    {
        Assert.Equal(4, m.Vertices.Length);
        Vector2[] uvs = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        // Single throws if a texture corner is missing or shown twice. The UV comparison is exact,
        // which suits only whole, uncropped pictures whose coordinates are exactly 0 or 1.
        return uvs.Select(uv => m.Vertices.Single(v => v.UV == uv).Position).ToArray();
    }

    /// <summary>
    /// In the second row the centre is at 640 + 2 x 72 = 784 and 360 - 72 = 288, and half a unit is
    /// 36 px, which gives 748..820 and 252..324. In the rotated row the picture's top-left corner
    /// turns to the lower left, so the first pair is (604, 396).
    /// </summary>
    [Theory]
    // position, scale, z rotation, pivot; expected canvas corners top-left, top-right, bottom-right, bottom-left
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 604f, 324f, 676f, 324f, 676f, 396f, 604f, 396f)]
    [InlineData(2f, 1f, 1f, 0f, 0.5f, 748f, 252f, 820f, 252f, 820f, 324f, 748f, 324f)]
    [InlineData(0f, 0f, 2f, 0f, 0.5f, 568f, 288f, 712f, 288f, 712f, 432f, 568f, 432f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 640f, 288f, 712f, 288f, 712f, 360f, 640f, 360f)]     // pivot at the bottom-left corner
    [InlineData(0f, 0f, 1f, 90f, 0.5f, 604f, 396f, 604f, 324f, 676f, 324f, 676f, 396f)]  // a quarter turn counter-clockwise
    public void A_sprite_quad_lands_on_the_canvas_where_the_camera_shows_it(
        float x, float y, float scale, float rotation, float pivot,
        float tlx, float tly, float trx, float try_, float brx, float bry, float blx, float bly)
    {
        using var f = new RenderFixture();
        var sr = f.Sprite("S", x, y, pivot: new Vector2(pivot, pivot)); // 100 px at 100 px a unit: one unit wide
        sr.Transform.LocalScale = new Vector3(scale, scale, 1);
        sr.Transform.LocalEulerAngles = new Vector3(0, 0, rotation);
        f.Frame();
        var m = f.Backend.With(sr.Sprite!.Texture);
        var c = Corners(m);
        Vector2[] expected = [new(tlx, tly), new(trx, try_), new(brx, bry), new(blx, bly)];
        for (int i = 0; i < 4; i++) Near.Equal(expected[i], c[i]);
        Assert.Equal(6, m.Indices.Length);
        Assert.All(m.Indices, i => Assert.InRange(i, 0, 3));
        // The formula leaves out rotation, which holds for the one turned row because a quarter
        // turn about the centre maps the square onto itself. A row with another angle, or a turn
        // about a corner, needs a different rectangle.
        Assert.Equal(sr.Bounds, new Rect(x - pivot * scale, y - pivot * scale, scale, scale), new RectComparer());
    }

    sealed class RectComparer : IEqualityComparer<Rect>
    {
        public bool Equals(Rect a, Rect b) => MathF.Abs(a.X - b.X) < 1e-4f && MathF.Abs(a.Y - b.Y) < 1e-4f
            && MathF.Abs(a.Width - b.Width) < 1e-4f && MathF.Abs(a.Height - b.Height) < 1e-4f;
        public int GetHashCode(Rect r) => 0;
    }

    [Fact]
    public void The_camera_position_and_size_move_and_zoom_the_picture()
    {
        using var f = new RenderFixture();
        var sr = f.Sprite("S", 3, 2);
        f.Camera.Transform.Position = new Vector3(3, 2, -10);
        f.Camera.OrthographicSize = 2.5f; // 144 px a unit
        f.Frame();
        var c = Corners(f.Backend.With(sr.Sprite!.Texture));
        Near.Equal(new Vector2(640 - 72, 360 - 72), c[0]);
        Near.Equal(new Vector2(640 + 72, 360 + 72), c[2]);
        Near.Equal(f.Camera.WorldToCanvas(new Vector3(3.5f, 1.5f, 0)), c[2]);
    }

    [Fact]
    public void Renderers_draw_by_layer_then_order_then_creation()
    {
        using var f = new RenderFixture();
        var a = f.Sprite("a"); a.SortingLayer = 1; a.SortingOrder = -5;
        var b = f.Sprite("b"); b.SortingLayer = 0; b.SortingOrder = 10;
        var c = f.Sprite("c"); c.SortingLayer = 0; c.SortingOrder = 2;
        var d = f.Sprite("d"); d.SortingLayer = 0; d.SortingOrder = 2; // same keys as c, created later
        // The highest order of all in the lowest layer: it must still come first, because order
        // counts only within a layer.
        var e = f.Sprite("e"); e.SortingLayer = -1; e.SortingOrder = 99;
        f.Frame();
        Assert.Equal("e c d b a", Drawn(f));

        c.Enabled = false; // re-enabled, it keeps its place by creation
        c.Enabled = true;
        f.Frame();
        Assert.Equal("e c d b a", Drawn(f));

        c.SortingOrder = 50; // order changes take effect on the next frame
        f.Frame();
        Assert.Equal("e d b c a", Drawn(f));

        f.Host.Destroy(b.GameObject); // renderers that come and go take their places
        var g = f.Sprite("g"); g.SortingLayer = -2;
        // Ties with d on layer and order, so it lands right after d and before c with its 50.
        var h = f.Sprite("h"); h.SortingLayer = 0; h.SortingOrder = 2;
        f.Frame();
        Assert.Equal("g e d h c a", Drawn(f));
    }

    [Fact]
    public void A_wholesale_reorder_still_draws_in_order()
    {
        using var f = new RenderFixture();
        // Twenty columns and fifteen rows at half-unit steps put the centres at x -5..4.5 and y
        // -4..3, inside the view, so culling drops none and the lists can be compared whole.
        var all = Enumerable.Range(0, 300).Select(i => f.Sprite(i.ToString(), i % 20 * 0.5f - 5, i / 20 * 0.5f - 4)).ToList();
        for (int i = 0; i < all.Count; i++) all[i].SortingOrder = all.Count - i;
        f.Frame();
        Assert.Equal(Enumerable.Range(0, 300).Reverse().Select(i => i.ToString()), f.Backend.Meshes.Select(m => m.Texture!.Name));
        // A hundred sprites share each key, so a sort that did not keep ties in creation order
        // would show: the result must run 0, 3, 6 up to 297, then 1, 4, 7 and so on.
        for (int i = 0; i < all.Count; i++) all[i].SortingOrder = i % 3; // ties fall back to creation order
        f.Frame();
        var expected = Enumerable.Range(0, 300).OrderBy(i => i % 3).ThenBy(i => i).Select(i => i.ToString());
        Assert.Equal(expected, f.Backend.Meshes.Select(m => m.Texture!.Name));
    }

    /// <summary>
    /// Gives one name for each mesh in draw order. It stands for the sprites only while each has a
    /// texture of its own; sprites sharing one could merge into a single mesh and a single name.
    /// </summary>
    static string Drawn(RenderFixture f) => string.Join(" ", f.Backend.Meshes.Select(m => m.Texture!.Name));

    [Fact]
    public void Only_visible_enabled_renderers_on_active_objects_are_drawn()
    {
        using var f = new RenderFixture();
        // Spans x 8 to 9 and so crosses the right side at 8.89; being partly in view is enough to
        // be drawn.
        var inView = f.Sprite("in", 8.5f, 0);       // the view is ±8.89 wide, ±5 high
        var outside = f.Sprite("out", 10f, 0);      // left edge at 9.5, beyond the right side
        var above = f.Sprite("above", 0, 5.6f);
        var disabled = f.Sprite("disabled"); disabled.Enabled = false;
        var hidden = f.Sprite("hidden"); hidden.GameObject.SetActive(false);
        var clear = f.Sprite("clear"); clear.Color = Color.White.WithAlpha(0);
        f.Frame();
        Assert.Equal("in", Drawn(f));
        Assert.True(inView.IsVisible);
        Assert.False(outside.IsVisible);

        // The view now covers x -6.89..10.89 and y -4..6, which takes in "out" (9.5..10.5) and
        // part of "above" (5.1..6.1).
        f.Camera.Transform.Position = new Vector3(2, 1, -10);
        disabled.Enabled = true;
        hidden.GameObject.SetActive(true);
        f.Frame();
        Assert.Equal("in out above disabled hidden", Drawn(f));
        // The fully transparent sprite makes the difference between the two counts: it stays
        // registered but is not drawn.
        Assert.Equal(5, f.Host.Render.DrawnLastFrame);
        Assert.Equal(6, f.Host.Render.RendererCount);

        f.Host.Destroy(inView.GameObject);
        f.Frame();
        Assert.Equal("out above disabled hidden", Drawn(f));
        Assert.Equal(5, f.Host.Render.RendererCount);
    }

    [Fact]
    public void With_no_camera_only_the_clear_colour_is_drawn()
    {
        using var f = new RenderFixture();
        f.Sprite("S");
        f.Camera.Background = Color.Red;
        f.Frame();
        Assert.Equal(Color.Red, f.Backend.Clear);
        // With the camera off its red background goes too: the frame is cleared to black although
        // the sprite is still there.
        f.Camera.Enabled = false;
        f.Frame();
        Assert.Empty(f.Backend.Meshes);
        Assert.Equal(Color.Black, f.Backend.Clear);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Flipping_mirrors_the_sprite_about_its_pivot(bool flipX, bool flipY)
    {
        using var f = new RenderFixture();
        var sr = f.Sprite("S", pivot: Vector2.Zero); // extends right and up from the position
        sr.FlipX = flipX; sr.FlipY = flipY;
        f.Frame();
        var m = f.Backend.With(sr.Sprite!.Texture);
        // The vertex showing texel (0,0), the picture's top-left, sits where the mirror puts it.
        var topLeftTexel = m.Vertices.Single(v => v.UV == Vector2.Zero).Position;
        // The left edge lies on the pivot, so a flip in x leaves this vertex at 640; a flip in y
        // carries it from one unit above the pivot (288) to one below (432).
        Near.Equal(new Vector2(640, flipY ? 360 + 72 : 360 - 72), topLeftTexel);
        var farX = m.Vertices.Single(v => v.UV == new Vector2(1, 0)).Position.X;
        Assert.Equal(flipX ? 640 - 72 : 640 + 72, farX, 3);
        var b = sr.Bounds;
        Assert.Equal(flipX ? -1 : 0, b.X, 4);
        Assert.Equal(flipY ? -1 : 0, b.Y, 4);
    }

    [Fact]
    public void Sliced_sprites_keep_their_corners_and_stretch_the_middle()
    {
        using var f = new RenderFixture();
        var sr = f.Sprite("S", pivot: Vector2.Zero);
        // At 100 px a unit the borders are 0.1, 0.2, 0.3 and 0.4 units. With a size of 3 x 2 the
        // cuts fall at x 0.1 and 3 - 0.3 = 2.7, and at y 0.2 and 2 - 0.4 = 1.6.
        sr.Sprite!.Border = new Vector4(10, 20, 30, 40); // left, bottom, right, top pixels
        sr.DrawMode = SpriteDrawMode.Sliced;
        sr.Size = new Vector2(3, 2);
        f.Frame();
        var m = f.Backend.With(sr.Sprite.Texture);
        Assert.Equal(16, m.Vertices.Length);
        Assert.Equal(9 * 6, m.Indices.Length);
        // Undoes the camera mapping to get units from the pivot. Distinct runs before the
        // rounding, so the vertices of one column must have exactly the same x.
        var xs = m.Vertices.Select(v => (v.Position.X - 640) / 72).Distinct().Order().ToArray();
        var ys = m.Vertices.Select(v => (360 - v.Position.Y) / 72).Distinct().Order().ToArray();
        Assert.Equal([0f, 0.1f, 2.7f, 3f], xs.Select(x => MathF.Round(x, 4)));
        Assert.Equal([0f, 0.2f, 1.6f, 2f], ys.Select(y => MathF.Round(y, 4)));
        var us = m.Vertices.Select(v => v.UV.X).Distinct().Order();
        Assert.Equal([0f, 0.1f, 0.7f, 1f], us.Select(u => MathF.Round(u, 4)));

        sr.Size = new Vector2(0.2f, 2); // narrower than both side borders: they shrink in proportion
        f.Frame();
        xs = f.Backend.With(sr.Sprite.Texture).Vertices.Select(v => MathF.Round((v.Position.X - 640) / 72, 4)).Distinct().Order().ToArray();
        // The borders need 0.1 + 0.3 = 0.4 units and get 0.2, so they are halved to 0.05 and 0.15.
        // The middle column has no width left, which makes its two cuts one value and leaves
        // three.
        Assert.Equal([0f, 0.05f, 0.2f], xs);
    }

    [Fact]
    public void Tiled_sprites_repeat_and_crop_the_last_tiles()
    {
        using var f = new RenderFixture();
        var sr = f.Sprite("S", pivot: Vector2.Zero);
        sr.DrawMode = SpriteDrawMode.Tiled;
        sr.Size = new Vector2(2.5f, 1);
        f.Frame();
        var m = f.Backend.With(sr.Sprite!.Texture);
        Assert.Equal(3 * 4, m.Vertices.Length);
        var topRight = m.Vertices.MaxBy(v => v.Position.X - v.Position.Y);
        Near.Equal(RenderFixture.ToCanvas(2.5f, 1), topRight.Position);
        Assert.Equal(0.5f, topRight.UV.X, 4); // half a tile shows the left half of the picture
        Assert.Equal(2, m.Vertices.Count(v => v.UV == new Vector2(1, 0))); // two whole tiles, then the cut one
        Assert.Equal(new Rect(0, 0, 2.5f, 1), sr.Bounds);
    }

    [Fact]
    public void Material_properties_fill_the_draw_effect()
    {
        using var f = new RenderFixture();
        var sr = f.Sprite("S");
        // Unset properties read as 0, except saturation and brightness, whose neutral value is 1.
        Assert.Equal((0f, 1f, 1f, 0f), (sr.GetFloat("_FlashAmount"), sr.GetFloat("_Saturation"), sr.GetFloat("_Brightness"), sr.GetFloat("_Other")));
        sr.SetFloat("_FlashAmount", 0.25f);
        sr.SetFloat("_Saturation", 0f);
        sr.SetFloat("_Brightness", 0.5f);
        sr.SetFloat("_Other", 7f);
        f.Frame();
        var fx = f.Backend.With(sr.Sprite!.Texture).Effect;
        Assert.Equal((0.25f, 0f, 0.5f), (fx.Flash, fx.Saturation, fx.Brightness));
        Assert.Null(fx.Mask);
        Assert.Equal(7f, sr.GetFloat("_Other"));

        sr.SetFloat("_FlashAmount", 3f); // a blend beyond full white is still full white
        f.Frame();
        Assert.Equal(1f, f.Backend.With(sr.Sprite.Texture).Effect.Flash);
    }

    [Fact]
    public void A_main_texture_property_replaces_the_picture_and_frames_pick_a_cell()
    {
        using var f = new RenderFixture();
        var sr = f.Sprite("S");
        var picture = new Texture2D(300, 200, "picture");
        sr.SetTexture("_MainTex", picture);
        sr.SetFloat("_FrameColumns", 3);
        sr.SetFloat("_FrameRows", 2);
        // Frames count from 0 along the rows: 4 / 3 gives row 1 and 4 % 3 gives column 1, so u
        // runs from 1/3 to 2/3 and v from 1/2 to 1.
        sr.SetFloat("_Frame", 4); // second row, middle column
        f.Frame();
        var m = f.Backend.With(picture);
        Assert.Same(picture, sr.GetTexture("_MainTex"));
        var topLeft = m.Vertices.MinBy(v => v.Position.X + v.Position.Y);
        var bottomRight = m.Vertices.MaxBy(v => v.Position.X + v.Position.Y);
        Near.Equal(new Vector2(1 / 3f, 0.5f), topLeft.UV);
        Near.Equal(new Vector2(2 / 3f, 1f), bottomRight.UV);
        Near.Equal(new Vector2(604, 324), topLeft.Position); // the quad itself keeps the sprite's size
        Near.Equal(new Vector2(676, 396), bottomRight.Position);

        sr.SetTexture("_MainTex", null);
        f.Frame();
        f.Backend.With(sr.Sprite!.Texture);
    }

    [Fact]
    public void Neighbours_with_one_texture_and_effect_share_a_batch_and_others_split_it()
    {
        using var f = new RenderFixture();
        var shared = RenderFixture.Square("shared");
        var list = new List<SpriteRenderer>();
        for (int i = 0; i < 4; i++)
        {
            var sr = f.Object("S" + i, i - 2, 0).AddComponent<SpriteRenderer>();
            sr.Sprite = shared;
            sr.Color = new Color(1, 1, 1, 0.5f + i * 0.1f); // vertex colours do not split batches
            list.Add(sr);
        }
        f.Frame();
        var one = Assert.Single(f.Backend.Meshes);
        Assert.Equal(16, one.Vertices.Length);
        Assert.Equal(24, one.Indices.Length);
        // In a merged mesh the indices are offset by the vertices before them: quad 2 takes
        // indices 12..17 and may point only to vertices 8..11.
        for (int q = 0; q < 4; q++) Assert.All(one.Indices[(q * 6)..(q * 6 + 6)], i => Assert.InRange(i, q * 4, q * 4 + 3));
        Assert.Equal(0.6f, one.Vertices[4].Color.A, 4);

        // The last sprite has the same effect as the first two but cannot join them, because that
        // would draw it before the flashing one. So the batches hold two, one and one quads.
        list[2].SetFloat("_FlashAmount", 1);
        f.Frame();
        Assert.Equal([8, 4, 4], f.Backend.Meshes.Select(m => m.Vertices.Length));
        Assert.Equal([0f, 1f, 0f], f.Backend.Meshes.Select(m => m.Effect.Flash));
        Assert.Equal(3, f.Host.Render.BatchesLastFrame);
    }
}
