using System.Numerics;

namespace Lumora.Engine;

/// <summary>
/// Triangles in an object's local space: vertices, three indices per triangle, texture
/// coordinates (v down) and vertex colours. The arrays are used as given; an array shorter than
/// the vertices (uv, colours) counts as absent.
/// </summary>
public sealed class Mesh
{
    Vector3[] vertices = [];
    int[] triangles = [];
    Vector2[] uv = [];
    Color[] colors = [];
    Vector3[] normals = [];

    public string Name { get; set; } = "";
    public int VertexCount => vertices.Length;

    public Vector3[] Vertices
    {
        get => vertices;
        set
        {
            value ??= [];
            for (int i = 0; i < triangles.Length; i++)
                if (triangles[i] >= value.Length)
                    throw new ArgumentException($"Mesh \"{Name}\": the triangles refer to vertex {triangles[i]} of {value.Length}; set the triangles first or clear the mesh.");
            vertices = value;
            RecalculateBounds();
        }
    }

    public int[] Triangles
    {
        get => triangles;
        set
        {
            value ??= [];
            if (value.Length % 3 != 0) throw new ArgumentException($"Mesh \"{Name}\": {value.Length} indices do not make whole triangles.");
            foreach (var i in value)
                if ((uint)i >= (uint)vertices.Length)
                    throw new ArgumentException($"Mesh \"{Name}\": index {i} is outside the {vertices.Length} vertices.");
            triangles = value;
        }
    }

    public Vector2[] Uv { get => uv; set => uv = value ?? []; }
    public Color[] Colors { get => colors; set => colors = value ?? []; }
    public Vector3[] Normals => normals;

    /// <summary>Local bounds on the x/y plane, as of the last vertex change or <see cref="RecalculateBounds"/>.</summary>
    public Rect Bounds { get; private set; }

    /// <summary>Empties every buffer.</summary>
    public void Clear()
    {
        triangles = [];
        vertices = [];
        uv = [];
        colors = [];
        normals = [];
        Bounds = default;
    }

    public void RecalculateBounds() => Bounds = LocalRect(vertices);

    /// <summary>Per-vertex normals: the normalised sum of the faces around each vertex.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i] == Vector3.Zero ? Vector3.UnitZ : Vector3.Normalize(n[i]);
        normals = n;
    }

    internal static Rect LocalRect(ReadOnlySpan<Vector3> vs)
    {
        if (vs.Length == 0) return default;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in vs)
        {
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}

/// <summary>Holds the mesh its object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }
    /// <summary>The same mesh as <see cref="Mesh"/> (meshes are never copied here).</summary>
    public Mesh? SharedMesh { get => Mesh; set => Mesh = value; }
}

/// <summary>
/// Draws a mesh in its object's local space: its own <see cref="Mesh"/> when set, else the mesh of
/// the <see cref="MeshFilter"/> on the same object. Untextured unless "_MainTex" is set.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    Mesh? own;

    public Mesh? Mesh
    {
        get => own ?? GameObject.GetComponent<MeshFilter>()?.Mesh;
        set => own = value;
    }

    public override Rect Bounds
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            var mesh = Mesh;
            // Measured from the vertices each time: callers may write into the arrays in place.
            return mesh == null || mesh.VertexCount == 0 ? new Rect(m.M41, m.M42, 0, 0) : TransformBounds(m, Mesh.LocalRect(mesh.Vertices));
        }
    }

    internal override void Render(RenderSystem rs)
    {
        var mesh = Mesh;
        if (mesh == null || mesh.Triangles.Length == 0 || !rs.TryEffect(this, out var fx)) return;
        var src = mesh.Vertices;
        var tris = mesh.Triangles;
        var uvs = mesh.Uv.Length >= src.Length ? mesh.Uv : null;
        var cols = mesh.Colors.Length >= src.Length ? mesh.Colors : null;
        // The arrays may have been written in place since they were checked.
        foreach (var t in tris) if ((uint)t >= (uint)src.Length) return;
        var tint = Color;
        var l2c = rs.LocalToCanvas(Transform);
        var v = rs.Reserve(MainTextureOverride, fx, src.Length, tris.Length, out var idx, out int b);
        for (int i = 0; i < src.Length; i++)
        {
            var p = Vector2.Transform(new Vector2(src[i].X, src[i].Y), l2c);
            v[i] = new Vertex(p, uvs != null ? uvs[i] : Vector2.Zero, cols != null ? cols[i] * tint : tint);
        }
        for (int i = 0; i < tris.Length; i++) idx[i] = b + tris[i];
    }
}
