using Lumora.Engine.UI;

namespace Lumora.Engine.Tests.UI;

/// <summary>An image that builds a fresh material with a stencil comparison each time it is asked.</summary>
sealed class StencilImage : UiImage
{
    public int Reads;
    public int Compare = (int)StencilCompare.NotEqual;

    public override Material MaterialForRendering
    {
        get
        {
            Reads++;
            var m = new Material(base.MaterialForRendering);
            m.SetInt(Material.StencilComp, Compare);
            return m;
        }
    }
}

public class MaterialTests
{
    [Fact]
    public void The_stencil_comparison_of_the_rendering_material_picks_inside_outside_or_no_mask()
    {
        Texture2D shape = new(8, 8, "shape");
        StencilImage masked = null!;
        UiImage free = null!;
        using var host = UiHost.Start(s =>
        {
            var canvas = UiFactory.Canvas(s);
            var m = UiFactory.Image(canvas.Transform, "Mask", Color.White, 0, Sprite.Create(shape)).At(100, 100, 200, 100);
            m.GameObject.AddComponent<UiMask>().ShowMaskGraphic = false;
            masked = new GameObject("Masked", m.Transform).AddComponent<StencilImage>();
            masked.RectTransform.Stretch();
            free = new GameObject("Free", canvas.Transform).AddComponent<StencilImage>();
        });
        var rec = new RecordingBackend().Draw(host);
        Assert.Same(shape, rec.Meshes[0].Effect.Mask);
        Assert.True(rec.Meshes[0].Effect.MaskInverted);
        Assert.Null(rec.Meshes[1].Effect.Mask); // no mask above: nothing to invert

        // Read once, not per frame; again only after the drawing is marked dirty.
        host.RunFrames(3);
        rec.Draw(host);
        Assert.Equal(1, masked.Reads);

        masked.Compare = (int)StencilCompare.Always;
        masked.SetMaterialDirty();
        rec.Draw(host);
        Assert.Equal(2, masked.Reads);
        Assert.Null(rec.Meshes[0].Effect.Mask);

        masked.Compare = (int)StencilCompare.Equal;
        masked.SetMaterialDirty();
        rec.Draw(host);
        Assert.Same(shape, rec.Meshes[0].Effect.Mask);
        Assert.False(rec.Meshes[0].Effect.MaskInverted);
    }

    [Fact]
    public void A_copied_material_keeps_its_settings_apart_from_the_source()
    {
        var source = new Material("base");
        source.SetInt(Material.StencilComp, 3);
        source.SetFloat("_Alpha", 0.5f);
        var copy = new Material(source);
        copy.SetInt(Material.StencilComp, 6);
        Assert.Equal(3, source.GetInt(Material.StencilComp));
        Assert.Equal((6, 0.5f, "base"), (copy.GetInt(Material.StencilComp), copy.GetFloat("_Alpha"), copy.Name));
        Assert.Equal(0, copy.GetInt("_Unset"));
    }
}
