using System.Numerics;
using Lumora.Engine;

namespace Lumora.Engine.Tests.Rendering;

/// <summary>Lines, meshes and world text as the backend receives them.</summary>
public class GeometryTests
{
    static LineRenderer Line(RenderFixture f, params Vector2[] points)
    {
        var lr = f.Object("Line").AddComponent<LineRenderer>();
        lr.SetPositions(points.Select(p => new Vector3(p, 0)).ToArray());
        return lr;
    }

    static Vector2[] Pair(RecordingBackend.MeshDraw m, int point) => [m.Vertices[2 * point].Position, m.Vertices[2 * point + 1].Position];

    static void PairIs(RecordingBackend.MeshDraw m, int point, Vector2 a, Vector2 b)
    {
        var p = Pair(m, point).OrderBy(v => v.Y).ThenBy(v => v.X).ToArray();
        var e = new[] { a, b }.OrderBy(v => v.Y).ThenBy(v => v.X).ToArray();
        Near.Equal(e[0], p[0], 1e-2f);
        Near.Equal(e[1], p[1], 1e-2f);
    }

    [Fact]
    public void A_line_blends_width_and_colour_along_its_length()
    {
        using var f = new RenderFixture();
        var lr = Line(f, new(0, 0), new(1, 0), new(4, 0));
        lr.StartWidth = 1; lr.EndWidth = 0.5f;
        lr.StartColor = Color.Red; lr.EndColor = Color.Blue;
        f.Frame();
        var m = Assert.Single(f.Backend.Meshes);
        Assert.Null(m.Texture);
        Assert.Equal(6, m.Vertices.Length);
        Assert.Equal(12, m.Indices.Length);
        // Widths at a quarter of the length: 1 - 0.25 × 0.5.
        PairIs(m, 0, RenderFixture.ToCanvas(0, 0.5f), RenderFixture.ToCanvas(0, -0.5f));
        PairIs(m, 1, RenderFixture.ToCanvas(1, 0.4375f), RenderFixture.ToCanvas(1, -0.4375f));
        PairIs(m, 2, RenderFixture.ToCanvas(4, 0.25f), RenderFixture.ToCanvas(4, -0.25f));
        Assert.Equal(Color.Lerp(Color.Red, Color.Blue, 0.25f), m.Vertices[2].Color);
        Assert.Equal([0f, 0f, 0.25f, 0.25f, 1f, 1f], m.Vertices.Select(v => v.UV.X));
        var bounds = lr.Bounds; // holds the whole stroke, mitres included
        Assert.All(m.Vertices, v => Assert.True(bounds.Contains(f.Camera.CanvasToWorld(v.Position))));
        Assert.True(bounds.XMax <= 5 && bounds.XMin >= -1);
    }

    [Fact]
    public void Corners_are_mitred_and_a_loop_closes_on_its_first_point()
    {
        using var f = new RenderFixture();
        var lr = Line(f, new(0, 0), new(1, 0), new(1, 1), new(0, 1));
        lr.Width = 0.5f;
        f.Frame();
        var m = Assert.Single(f.Backend.Meshes);
        PairIs(m, 1, RenderFixture.ToCanvas(1.25f, -0.25f), RenderFixture.ToCanvas(0.75f, 0.25f));
        PairIs(m, 0, RenderFixture.ToCanvas(0, 0.25f), RenderFixture.ToCanvas(0, -0.25f)); // an open end is square

        lr.Loop = true;
        f.Frame();
        m = Assert.Single(f.Backend.Meshes);
        Assert.Equal(10, m.Vertices.Length); // the first point again at the end
        Assert.Equal(24, m.Indices.Length);
        PairIs(m, 0, RenderFixture.ToCanvas(-0.25f, -0.25f), RenderFixture.ToCanvas(0.25f, 0.25f));
        Assert.Equal(Pair(m, 0), Pair(m, 4));
    }

    [Fact]
    public void Local_space_points_follow_the_object_and_bad_indices_are_refused()
    {
        using var f = new RenderFixture();
        var lr = Line(f, new(0, 0), new(1, 0));
        lr.UseWorldSpace = false;
        lr.Transform.LocalPosition = new Vector3(1, 1, 0);
        lr.Transform.LocalScale = new Vector3(2, 2, 1);
        lr.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        lr.Width = 0.2f;
        f.Frame();
        var m = Assert.Single(f.Backend.Meshes);
        PairIs(m, 1, RenderFixture.ToCanvas(0.9f, 3), RenderFixture.ToCanvas(1.1f, 3)); // the width is not scaled

        lr.PositionCount = 3;
        Assert.Equal(Vector3.Zero, lr.GetPosition(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => lr.SetPosition(3, Vector3.One));
        lr.PositionCount = 1;
        f.Frame();
        Assert.Empty(f.Backend.Meshes); // one point is no line
    }

    [Fact]
    public void A_mesh_draws_its_vertices_colours_and_uvs_through_its_transform()
    {
        using var f = new RenderFixture();
        var go = f.Object("Chart", 1, 0);
        go.Transform.LocalScale = new Vector3(2, 2, 1);
        var mesh = new Mesh { Name = "ChartMesh" };
        mesh.Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(1, 1, 0)];
        mesh.Triangles = [0, 2, 1, 1, 2, 3];
        mesh.Uv = [new(0, 1), new(1, 1), new(0, 0), new(1, 0)];
        mesh.Colors = [Color.Red, Color.Green, Color.Blue, Color.White];
        go.AddComponent<MeshFilter>().Mesh = mesh;
        var mr = go.AddComponent<MeshRenderer>();
        mr.Color = new Color(1, 1, 1, 0.5f);
        f.Frame();
        var m = Assert.Single(f.Backend.Meshes);
        Assert.Equal(RenderFixture.ToCanvas(1, 0), m.Vertices[0].Position);
        Assert.Equal(RenderFixture.ToCanvas(3, 2), m.Vertices[3].Position);
        Assert.Equal(new Color(0, 0, 1, 0.5f), m.Vertices[2].Color);
        Assert.Equal(new Vector2(1, 1), m.Vertices[1].UV);
        Assert.Equal([0, 2, 1, 1, 2, 3], m.Indices);
        Assert.Equal(new Rect(1, 0, 2, 2), mr.Bounds);

        // In-place writes show in the next frame, bounds included.
        mesh.Vertices[3] = new Vector3(2, 1, 0);
        f.Frame();
        Assert.Equal(RenderFixture.ToCanvas(5, 2), f.Backend.Meshes[0].Vertices[3].Position);
        Assert.Equal(new Rect(1, 0, 4, 2), mr.Bounds);
    }

    [Fact]
    public void A_mesh_refuses_triangles_that_point_past_its_vertices()
    {
        var mesh = new Mesh();
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1, 2]);
        mesh.Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1]);
        mesh.Triangles = [0, 1, 2];
        Assert.Throws<ArgumentException>(() => mesh.Vertices = [Vector3.Zero, Vector3.UnitX]);
        mesh.Triangles = [];
        mesh.Vertices = [Vector3.Zero, Vector3.UnitX]; // a smaller mesh once its triangles are gone
        Assert.Equal(new Rect(0, 0, 1, 0), mesh.Bounds);
        mesh.Clear();
        Assert.Equal(0, mesh.VertexCount);

        mesh.Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        mesh.Triangles = [0, 1, 2];
        mesh.RecalculateNormals();
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitZ, n));
    }

    [Fact]
    public void World_text_sits_by_its_anchor_and_aligns_its_lines()
    {
        using var f = new RenderFixture();
        var tm = f.Object("Label").AddComponent<TextMesh>();
        tm.Text = "AB\nABCD";
        tm.FontSize = 10; tm.CharacterSize = 0.1f; // a line is one unit (72 px) high
        tm.Anchor = TextAnchor.MiddleCenter;
        tm.Alignment = TextAlignment.Center;
        tm.Color = Color.Yellow;
        f.Frame();
        // The headless metrics give a character 0.55 of the font size: "ABCD" is 158.4 px at 72 px.
        Assert.Equal(2, f.Backend.Texts.Count);
        var (a, b) = (f.Backend.Texts[0], f.Backend.Texts[1]);
        Assert.Equal(("AB", 72f, 0f), (a.Text, a.FontSize, a.Rotation));
        Near.Equal(new Vector2(640 - 79.2f + 39.6f, 360 - 72), a.Position);
        Near.Equal(new Vector2(640 - 79.2f, 360), b.Position);
        Assert.Equal(Color.Yellow, b.Color);
        var bounds = tm.Bounds;
        Near.Equal(new Vector2(-1.1f, -1f), bounds.Min);
        Near.Equal(new Vector2(1.1f, 1f), bounds.Max);

        tm.Anchor = TextAnchor.UpperLeft;
        tm.Alignment = TextAlignment.Left;
        tm.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        f.Frame();
        (a, b) = (f.Backend.Texts[0], f.Backend.Texts[1]);
        Assert.Equal(-90f, a.Rotation, 3);
        Near.Equal(new Vector2(640, 360), a.Position);
        Near.Equal(new Vector2(640 + 72, 360), b.Position); // turned a quarter left, the next line is to the right
    }

    [Fact]
    public void A_text_changed_between_one_and_several_lines_draws_only_its_latest_lines()
    {
        using var f = new RenderFixture();
        var tm = f.Object("Label").AddComponent<TextMesh>();
        tm.FontSize = 10; tm.CharacterSize = 0.1f;
        tm.Anchor = TextAnchor.UpperLeft;
        string Drawn()
        {
            f.Frame();
            return string.Join("|", f.Backend.Texts.Select(t => t.Text));
        }
        tm.Text = "AB\nCD\nEF";
        Assert.Equal("AB|CD|EF", Drawn());
        tm.Text = "ABCD";
        Assert.Equal("ABCD", Drawn());
        // 4 characters of 0.55 × 72 px: 158.4 px, 2.2 units wide and one line (one unit) high.
        Near.Equal(new Vector2(2.2f, 1f), tm.Bounds.Size);
        tm.Text = "X";
        Assert.Equal("X", Drawn());
        Near.Equal(new Vector2(0.55f, 1f), tm.Bounds.Size);
        tm.Text = "12\n3";
        Assert.Equal("12|3", Drawn());
        Near.Equal(new Vector2(1.1f, 2f), tm.Bounds.Size);
    }
}
