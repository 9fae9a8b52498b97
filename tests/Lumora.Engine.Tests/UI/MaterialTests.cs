/*
 * Checks how a graphic's material and mesh reach the renderer, by drawing a headless screen into a
 * RecordingBackend and reading the recorded meshes. StencilImage supplies a material whose stencil
 * comparison the test can change, and counts how often it is asked for, so both the resulting mask
 * and the caching of the material can be seen. The other tests cover the independence of a copied
 * Material and the mapping of a mesh's coordinates and colours onto its rectangle.
 */
using Lumora.Engine.UI;

namespace Lumora.Engine.Tests.UI;

/// <summary>An image that builds a fresh material with a stencil comparison each time it is asked.</summary>
sealed class StencilImage : UiImage
{
    /// <summary>
    /// Raised by the getter itself, so reading MaterialForRendering from a test would spoil the
    /// count.
    /// </summary>
    public int Reads;
    public int Compare = (int)StencilCompare.NotEqual;

    public override Material MaterialForRendering
    {
        get
        {
            Reads++;
            // Works on a copy, so the comparison does not leak into the material the base class
            // hands out.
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
            // With the mask's own graphic hidden, the first recorded mesh is the masked image and
            // the second the free one.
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

        // A new value alone is not noticed, since the material read earlier is kept;
        // SetMaterialDirty makes the next draw ask again.
        masked.Compare = (int)StencilCompare.Always;
        masked.SetMaterialDirty();
        rec.Draw(host);
        Assert.Equal(2, masked.Reads);
        Assert.Null(rec.Meshes[0].Effect.Mask);

        masked.Compare = (int)StencilCompare.Equal;
        masked.SetMaterialDirty();
        rec.Draw(host);
        // The same mask shape as at the start, but no longer inverted: Equal keeps the inside,
        // NotEqual the outside.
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
        // Changed after copying, to a value unlike the source's 3, so settings shared between the
        // two would show up in the next assert.
        copy.SetInt(Material.StencilComp, 6);
        Assert.Equal(3, source.GetInt(Material.StencilComp));
        Assert.Equal((6, 0.5f, "base"), (copy.GetInt(Material.StencilComp), copy.GetFloat("_Alpha"), copy.Name));
        // A name that was never set reads as 0 instead of failing.
        Assert.Equal(0, copy.GetInt("_Unset"));
    }
}

public class UiMeshTests
{
    [Fact]
    public void The_mesh_of_the_holder_fills_the_rectangle_in_its_own_colours_times_the_tint()
    {
        using var host = UiHost.Start(s =>
        {
            var canvas = UiFactory.Canvas(s);
            var el = UiFactory.Element(canvas.Transform, "Chart");
            el.PlaceTopLeft(100, 100, 200, 100);
            var mesh = new Mesh();
            // The square from 0 to 1 is stretched over the whole rectangle. The last vertex lies
            // half a width to the left of it, to show that positions are neither clamped nor
            // clipped.
            mesh.Vertices = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(-0.5f, 0.5f, 0)];
            mesh.Triangles = [0, 1, 2, 0, 2, 3];
            mesh.Colors = [Color.Red, Color.Red, Color.Green, Color.Blue];
            el.GameObject.AddComponent<MeshFilter>().Mesh = mesh;
            el.GameObject.AddComponent<UiMesh>().Color = new Color(1, 1, 1, 0.5f);
        });
        var rec = new RecordingBackend().Draw(host);
        var (_, v, idx, _) = Assert.Single(rec.Meshes);
        // Mesh y runs up, canvas y down: (0,0) is the bottom-left corner of the rectangle.
        Assert.Equal(new System.Numerics.Vector2(100, 200), v[0].Position);
        Assert.Equal(new System.Numerics.Vector2(300, 100), v[2].Position);
        // x = 100 - 0.5 * 200 = 0 and y = 200 - 0.5 * 100 = 150.
        Assert.Equal(new System.Numerics.Vector2(0, 150), v[3].Position); // outside the area, outside the rectangle
        // The vertex's green times the tint: the colour stays and the alpha is halved.
        Assert.Equal(new Color(0, 1, 0, 0.5f), v[2].Color);
        Assert.Equal(6, idx.Length);
    }
}
