using System.Numerics;

namespace Lumora.Engine.UI;

/// <summary>
/// Draws the mesh of the <see cref="MeshFilter"/> on its object inside the element's rectangle, so a
/// component that builds a mesh in its own local units (a chart on the unit square) can sit in a
/// layout, scroll and be clipped like any other element. <see cref="MeshArea"/> is the part of mesh
/// space that fills the rectangle; the vertex colours are multiplied by <see cref="Graphic.Color"/>.
/// Triangles are drawn in their order, so later ones cover earlier ones.
/// </summary>
public sealed class UiMesh : Graphic
{
    public UiMesh() => RaycastTarget = false;

    public Rect MeshArea { get; set; } = new(0, 0, 1, 1);

    protected override void OnPopulateMesh(UiDrawContext ctx)
    {
        var mesh = GameObject.GetComponent<MeshFilter>()?.Mesh;
        var area = MeshArea;
        if (mesh == null || mesh.Triangles.Length == 0 || area.Width == 0 || area.Height == 0) return;
        var vs = mesh.Vertices;
        var tris = mesh.Triangles;
        foreach (var t in tris) if ((uint)t >= (uint)vs.Length) return;
        var uvs = mesh.Uv.Length >= vs.Length ? mesh.Uv : null;
        var cols = mesh.Colors.Length >= vs.Length ? mesh.Colors : null;
        var r = RectTransform.Rect;
        var tint = Color;
        int first = ctx.VertexCount;
        for (int i = 0; i < vs.Length; i++)
        {
            var p = new Vector2(r.X + (vs[i].X - area.X) / area.Width * r.Width, r.Y + (vs[i].Y - area.Y) / area.Height * r.Height);
            ctx.AddVertex(p, uvs != null ? uvs[i] : Vector2.Zero, cols != null ? cols[i] * tint : tint);
        }
        for (int i = 0; i + 2 < tris.Length; i += 3) ctx.AddTriangle(first + tris[i], first + tris[i + 1], first + tris[i + 2]);
    }
}
