using System.Numerics;
using Lumora.Engine;

namespace Lumora.Engine.Tests.Rendering;

public class MaskTests
{
    static SpriteMask Mask(RenderFixture f, string name, float x, float y, Transform? parent = null)
    {
        var m = f.Object(name, x, y, parent).AddComponent<SpriteMask>();
        m.Sprite = RenderFixture.Square(name);
        return m;
    }

    static SpriteRenderer Masked(RenderFixture f, string name, SpriteMaskInteraction interaction, Transform? parent = null)
    {
        var sr = f.Object(name, 0, 0, parent).AddComponent<SpriteRenderer>();
        sr.Sprite = RenderFixture.Square(name);
        sr.MaskInteraction = interaction;
        return sr;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(30f)]
    public void The_mask_matrix_maps_the_mask_sprites_corners_to_uv_0_and_1(float rotation)
    {
        using var f = new RenderFixture();
        var mask = Mask(f, "mask", 2, 1);
        mask.Transform.LocalScale = new Vector3(2, 2, 1);
        mask.Transform.LocalEulerAngles = new Vector3(0, 0, rotation);
        var sr = Masked(f, "shown", SpriteMaskInteraction.VisibleInsideMask);
        f.Frame();
        var fx = f.Backend.With(sr.Sprite!.Texture).Effect;
        Assert.Same(mask.Sprite!.Texture, fx.Mask);
        Assert.False(fx.MaskInverted);
        Assert.Equal(new Rect(0, 0, 1, 1), fx.MaskUvRect);

        // The mask's local corners, through its transform and the camera, to the canvas.
        (Vector2 Local, Vector2 Uv)[] corners = [(new(-0.5f, 0.5f), new(0, 0)), (new(0.5f, 0.5f), new(1, 0)), (new(0.5f, -0.5f), new(1, 1)), (new(-0.5f, -0.5f), new(0, 1))];
        foreach (var (local, uv) in corners)
        {
            var world = mask.Transform.TransformPoint(new Vector3(local, 0));
            var canvas = f.Camera.WorldToCanvas(world);
            Near.Equal(uv, Vector2.Transform(canvas, fx.CanvasToMaskUv), 1e-4f);
        }
        Near.Equal(new Vector2(0.5f, 0.5f), Vector2.Transform(RenderFixture.ToCanvas(2, 1), fx.CanvasToMaskUv), 1e-4f);
    }

    [Fact]
    public void Outside_masks_invert_and_a_missing_mask_hides_inside_renderers_only()
    {
        using var f = new RenderFixture();
        var inside = Masked(f, "inside", SpriteMaskInteraction.VisibleInsideMask);
        var outside = Masked(f, "outside", SpriteMaskInteraction.VisibleOutsideMask);
        var plain = Masked(f, "plain", SpriteMaskInteraction.None);
        f.Frame();
        Assert.DoesNotContain(f.Backend.Meshes, m => m.Texture == inside.Sprite!.Texture);
        Assert.Null(f.Backend.With(outside.Sprite!.Texture).Effect.Mask);

        var mask = Mask(f, "mask", 0, 0);
        f.Frame();
        Assert.False(f.Backend.With(inside.Sprite!.Texture).Effect.MaskInverted);
        var o = f.Backend.With(outside.Sprite.Texture).Effect;
        Assert.Same(mask.Sprite!.Texture, o.Mask);
        Assert.True(o.MaskInverted);
        Assert.Null(f.Backend.With(plain.Sprite!.Texture).Effect.Mask);

        mask.Transform.LocalScale = new Vector3(0, 1, 1); // a mask without area covers nothing
        f.Frame();
        Assert.DoesNotContain(f.Backend.Meshes, m => m.Texture == inside.Sprite.Texture);
        Assert.Null(f.Backend.With(outside.Sprite.Texture).Effect.Mask);
    }

    [Fact]
    public void A_renderer_takes_its_own_mask_then_the_nearest_in_its_hierarchy_then_any()
    {
        using var f = new RenderFixture();
        var far = Mask(f, "far", 5, 0);                               // created first, unrelated
        var animal = f.Object("Animal");
        var sr = Masked(f, "render", SpriteMaskInteraction.VisibleInsideMask, animal.Transform); // child 0
        var sibling = Mask(f, "mask", 0, 0, animal.Transform);        // child 1
        f.Frame();
        Assert.Same(sibling, f.Host.Render.ResolveMask(sr));
        Assert.Same(sibling.Sprite!.Texture, f.Backend.With(sr.Sprite!.Texture).Effect.Mask);

        sibling.Enabled = false;
        Assert.Same(far, f.Host.Render.ResolveMask(sr));

        var chosen = Mask(f, "chosen", 0, 0);
        sr.Mask = chosen;
        sibling.Enabled = true;
        Assert.Same(chosen, f.Host.Render.ResolveMask(sr));
    }

    [Fact]
    public void An_atlas_mask_sprite_passes_its_place_in_the_texture()
    {
        using var f = new RenderFixture();
        var atlas = new Texture2D(400, 200, "atlas");
        var m = f.Object("mask").AddComponent<SpriteMask>();
        m.Sprite = new Sprite(atlas, new Rect(100, 100, 100, 100), new Vector2(0.5f, 0.5f));
        var sr = Masked(f, "shown", SpriteMaskInteraction.VisibleInsideMask);
        f.Frame();
        var fx = f.Backend.With(sr.Sprite!.Texture).Effect;
        Assert.Equal(new Rect(0.25f, 0.5f, 0.25f, 0.5f), fx.MaskUvRect);
        Near.Equal(new Vector2(0, 0), Vector2.Transform(RenderFixture.ToCanvas(-0.5f, 0.5f), fx.CanvasToMaskUv), 1e-4f);
    }
}
