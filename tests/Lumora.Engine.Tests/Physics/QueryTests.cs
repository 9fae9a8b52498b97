/*
 * Tests the 2D physics queries against small scenes whose answers can be worked out by hand. Most
 * tests build a host through Fixture, or through TestScenes.Host with a scene of their own, take
 * the engine's Physics from it and compare what a query returns with a list of object names,
 * distances or normals. Fixture, Box and the two Names helpers turn a result into one
 * comma-separated string, so a single comparison checks both the members and their order. Each
 * test disposes its own host, so changes to colliders or query switches stay inside that test.
 */
using System.Numerics;
using Lumora.Engine;
using Lumora.Engine.Tests.Core;

namespace Lumora.Engine.Tests.Physics;

public class QueryTests
{
    // Three squares stacked over the origin at different depths (and two at the same depth), a
    // circle to the right on layer 3, and a camera at z -10 looking at the origin.
    static HeadlessHost Fixture()
    {
        // Creation order matters: MidOld and MidNew share z 0, and the later one is expected
        // first, so swapping these two lines would change the expected lists. Their x ranges are
        // -0.5 to 1.5 and -1.5 to 0.5, which lets a point at x 1.25 or -1.25 pick out just one of
        // them.
        return TestScenes.Host(s =>
        {
            Box(s, "Back", new Vector3(0, 0, 1), 2);
            Box(s, "Front", new Vector3(0, 0, -1), 2);
            Box(s, "MidOld", new Vector3(0.5f, 0, 0), 2);
            // The one trigger in the fixture, which the QueriesHitTriggers test relies on to see a
            // single name disappear.
            Box(s, "MidNew", new Vector3(-0.5f, 0, 0), 2).IsTrigger = true;
            var ball = s.CreateObject("Ball", new Vector3(5, 0, 0));
            ball.Layer = 3;
            ball.AddComponent<CircleCollider2D>().Radius = 1;
            s.CreateObject("Main Camera", new Vector3(0, 0, -10)).AddComponent<Camera>().OrthographicSize = 5;
        });
    }

    /// <summary>
    /// Returns the collider rather than the object so that a caller can go on to set it up, as
    /// Fixture does with IsTrigger. The size is the full side length, so a box of 2 reaches 1 unit
    /// either way from its centre.
    /// </summary>
    static BoxCollider2D Box(Scene s, string name, Vector3 at, float size)
    {
        var b = s.CreateObject(name, at).AddComponent<BoxCollider2D>();
        b.Size = new Vector2(size);
        return b;
    }

    static string Names(IEnumerable<Collider2D> cs) => string.Join(",", cs.Select(c => c.GameObject.Name));
    /// <summary>
    /// A hit's GameObject is nullable because a single query that misses still returns a hit value.
    /// Entries in an "all" list are real hits, hence the null-forgiving operator.
    /// </summary>
    static string Names(IEnumerable<RaycastHit2D> hs) => string.Join(",", hs.Select(h => h.GameObject!.Name));

    [Theory]
    // point, every hit nearest first (lower z, then the later created at equal z)
    [InlineData(0f, 0f, "Front,MidNew,MidOld,Back")]
    [InlineData(1.25f, 0f, "MidOld")]
    [InlineData(-1.25f, 0.5f, "MidNew")]
    [InlineData(0.9f, 0.9f, "Front,MidOld,Back")]
    [InlineData(5.5f, 0.5f, "Ball")]
    [InlineData(3f, 3f, "")]
    public void Point_queries_list_every_collider_there_nearest_first(float x, float y, string expected)
    {
        using var host = Fixture();
        var physics = host.Engine.Physics;
        var p = new Vector2(x, y);
        Assert.Equal(expected, Names(physics.OverlapPointAll(p)));
        // The single query must agree with the head of the full list. Splitting an empty string
        // gives one empty string, so the row that expects nothing compares it with the fallback
        // for a null collider.
        Assert.Equal(expected.Split(',')[0], physics.OverlapPoint(p)?.GameObject.Name ?? "");
        // A zero-direction ray is the same query.
        Assert.Equal(expected, Names(physics.RaycastAll(p, Vector2.Zero)));
    }

    [Fact]
    public void Layer_masks_and_the_trigger_switch_filter_queries()
    {
        using var host = Fixture();
        var physics = host.Engine.Physics;
        // Bit n of a mask admits layer n. The first mask has every bit but 3, which leaves out the
        // ball; the second has bit 3 alone.
        Assert.Null(physics.OverlapPoint(new Vector2(5, 0), ~(1 << 3)));
        Assert.Equal("Ball", physics.OverlapPoint(new Vector2(5, 0), 1 << 3)?.GameObject.Name);
        physics.QueriesHitTriggers = false;
        Assert.Equal("Front,MidOld,Back", Names(physics.OverlapPointAll(Vector2.Zero)));
    }

    [Fact]
    public void Rays_hit_in_order_of_distance_with_points_and_normals()
    {
        using var host = Fixture();
        var physics = host.Engine.Physics;
        // The direction has length 2 on purpose: distances must still come out in world units.
        // MidNew's left face is at x -1.5, so the hit is 8.5 away from x -10, not 4.25. Front and
        // Back both start at x -1, a tie at distance 9 that the lower z wins.
        var hits = physics.RaycastAll(new Vector2(-10, 0.25f), new Vector2(2, 0));
        Assert.Equal("MidNew,Front,Back,MidOld,Ball", Names(hits));
        Assert.Equal(new Vector2(-1.5f, 0.25f), hits[0].Point);
        Assert.Equal(8.5f, hits[0].Distance, 5);
        Assert.Equal(new Vector2(-1, 0), hits[0].Normal);
        // At height 0.25 the circle's half-width is the root of 1 - 0.25², about 0.968, so the ray
        // enters at x 4.032.
        Assert.Equal(5f - MathF.Sqrt(1 - 0.0625f), hits[4].Point.X, 4); // the circle's near side
        Assert.Equal(9f, hits[1].Distance, 5);

        // Length and mask; a ray starting inside a shape hits it at once, facing back along the ray.
        Assert.Equal("MidNew,Front,Back", Names(physics.RaycastAll(new Vector2(-10, 0.25f), Vector2.UnitX, 9f)));
        // The nearest face is 8.5 away, so a ray of length 8 falls short. The length of 9 above is
        // inclusive, since Front and Back lie at exactly 9. A hit converts to bool, false for a
        // miss.
        Assert.False(physics.Raycast(new Vector2(-10, 0.25f), Vector2.UnitX, 8f));
        var inside = physics.Raycast(new Vector2(5, 0), Vector2.UnitY, 10, 1 << 3);
        Assert.Equal((0f, new Vector2(0, -1)), (inside.Distance, inside.Normal));
        // The bottom faces of all four boxes lie at y -1 and cover x 0, so every one is hit at
        // distance 9 and only depth can decide.
        var up = physics.Raycast(new Vector2(0, -10), Vector2.UnitY);
        Assert.Equal(("Front", new Vector2(0, -1)), (up.GameObject!.Name, up.Normal)); // equal distance: nearest the camera
    }

    [Fact]
    public void The_camera_ray_at_the_pointer_hits_what_lies_under_it_nearest_the_camera_first()
    {
        using var host = Fixture();
        var physics = host.Engine.Physics;
        var cam = Camera.Main(host.Engine)!;
        // The camera looks straight at the origin, so the middle of the screen is world (0, 0).
        var centre = host.Engine.Screen.Size / 2;
        var all = physics.GetRayIntersectionAll(cam, centre);
        Assert.Equal("Front,MidNew,MidOld,Back", Names(all));
        // Distance runs along the view from the camera at z -10: Front at z -1 is 9 away, the
        // middle pair 10 and Back 11. The limits below follow from this: 9.5 reaches only Front,
        // while 10 still includes the pair at exactly 10.
        Assert.Equal([9f, 10f, 10f, 11f], all.Select(h => h.Distance));
        var ball = cam.WorldToCanvas(new Vector3(5.5f, 0, 0));
        Assert.Equal("Ball", physics.GetRayIntersection(cam, ball).GameObject?.Name);
        Assert.False(physics.GetRayIntersection(cam, Vector2.Zero)); // the top-left corner: nothing there
        Assert.Equal("Front", physics.GetRayIntersection(cam, centre, 9.5f).GameObject?.Name);
        Assert.Equal("Front,MidNew,MidOld", Names(physics.GetRayIntersectionAll(cam, centre, 10f)));
    }

    [Fact]
    public void A_camera_ray_never_sees_what_stands_behind_the_camera_wherever_the_camera_flies()
    {
        // Behind the camera's plane, on it, and in front; the camera later flies and zooms in.
        using var host = TestScenes.Host(s =>
        {
            Box(s, "Behind", new Vector3(0, 0, -10.5f), 2);
            Box(s, "OnPlane", new Vector3(0, 0, -10), 2);
            Box(s, "Ahead", new Vector3(0, 0, 5), 2);
            Box(s, "FarBehind", new Vector3(13, 10, -30), 2);
            Box(s, "Target", new Vector3(13, 10, 0), 2);
            s.CreateObject("Main Camera", new Vector3(0, 0, -10)).AddComponent<Camera>().OrthographicSize = 16;
        });
        var physics = host.Engine.Physics;
        var cam = Camera.Main(host.Engine)!;
        var centre = host.Engine.Screen.Size / 2;
        // The camera's own plane counts as visible: OnPlane is at distance 0 and is found even
        // with a length of 0, while Behind, half a unit further back, is left out.
        Assert.Equal("OnPlane,Ahead", Names(physics.GetRayIntersectionAll(cam, centre)));
        Assert.Equal("OnPlane", physics.GetRayIntersection(cam, centre).GameObject?.Name);
        Assert.Equal("OnPlane", physics.GetRayIntersection(cam, centre, 0f).GameObject?.Name);

        // Flown to (13, 10) and zoomed to size 8: the centre of the screen is the target, and a
        // point a quarter screen height above it lies 4 units up, outside the 2-unit box.
        cam.Transform.Position = new Vector3(13, 10, -10);
        cam.OrthographicSize = 8;
        // FarBehind shares Target's x and y but sits at z -30, behind the camera, so it would come
        // first if depth were not checked against the camera's position.
        Assert.Equal("Target", physics.GetRayIntersection(cam, centre).GameObject?.Name);
        Assert.False(physics.GetRayIntersection(cam, centre - new Vector2(0, host.Engine.Screen.Size.Y / 4)));
    }

    [Theory]
    // shape, point, inside
    [InlineData("rotated box", 0f, 1.9f, true)]   // 4 x 1 box turned 90°: tall and thin
    [InlineData("rotated box", 1.9f, 0f, false)]
    [InlineData("rotated box", 0.45f, -1.5f, true)]
    [InlineData("rotated box", 0.55f, -1.5f, false)]
    [InlineData("scaled child", 5.9f, 10.4f, true)]  // offset (1, 0) under a parent at (4, 10) scaled by 2
    [InlineData("scaled child", 6.1f, 10f, true)]
    [InlineData("scaled child", 7.1f, 10f, false)]
    [InlineData("L polygon", 0.5f, 1.5f, true)]
    [InlineData("L polygon", 1.5f, 1.5f, false)]  // the notch of the L
    [InlineData("L polygon", 1.5f, 0.5f, true)]
    [InlineData("L polygon", 2f, 1f, true)]       // on the edge
    [InlineData("scaled circle", 0f, 2.9f, true)] // radius 1 scaled (1, 3): the larger scale wins
    [InlineData("scaled circle", 0f, 3.1f, false)]
    public void Shapes_follow_the_world_transform(string shape, float x, float y, bool inside)
    {
        using var host = TestScenes.Host(s =>
        {
            var go = s.CreateObject(shape);
            switch (shape)
            {
                case "rotated box":
                    go.AddComponent<BoxCollider2D>().Size = new Vector2(4, 1);
                    go.Transform.EulerAngles = new Vector3(0, 0, 90);
                    break;
                case "scaled child":
                    // The child keeps its local position of zero under the parent, so its origin
                    // lands at (4, 10). The offset is scaled as well, which puts the box's centre
                    // at x 4 + 1 × 2 = 6.
                    var parent = s.CreateObject("Parent", new Vector3(4, 10, 0));
                    parent.Transform.LocalScale = new Vector3(2, 2, 1);
                    go.Transform.SetParent(parent.Transform, false);
                    var b = go.AddComponent<BoxCollider2D>();
                    b.Offset = new Vector2(1, 0);
                    break;
                case "L polygon":
                    go.AddComponent<PolygonCollider2D>().Points = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];
                    break;
                default:
                    // The effective radius is 1 × 3 = 3, so 2.9 is inside and 3.1 outside.
                    go.AddComponent<CircleCollider2D>().Radius = 1;
                    go.Transform.LocalScale = new Vector3(1, 3, 1);
                    break;
            }
        });
        Assert.Equal(inside, host.Engine.Physics.OverlapPoint(new Vector2(x, y)) != null);
    }

    [Fact]
    public void A_ray_meets_a_rotated_box_on_its_turned_face()
    {
        using var host = TestScenes.Host(s =>
        {
            var go = s.CreateObject("Plank", new Vector3(3, 0, 0));
            go.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
            go.Transform.EulerAngles = new Vector3(0, 0, 45); // a diamond with a corner at x = 3 - √2
        });
        var hit = host.Engine.Physics.Raycast(new Vector2(0, 0.5f), Vector2.UnitX);
        Assert.True(hit);
        // The diamond's upper left edge runs at 45°, so half a unit above the corner it has moved
        // half a unit right, to x 2.086. Its normal points up and left, with both parts √½ in
        // size.
        Assert.Equal(3 - MathF.Sqrt(2) + 0.5f, hit.Point.X, 4);
        Assert.Equal(-MathF.Sqrt(0.5f), hit.Normal.X, 4);
        Assert.Equal(MathF.Sqrt(0.5f), hit.Normal.Y, 4);
    }

    [Fact]
    public void Disabled_and_inactive_colliders_are_not_found()
    {
        using var host = Fixture();
        var physics = host.Engine.Physics;
        // Three ways for a collider to drop out: its component disabled, its object inactive, its
        // object destroyed. No frame runs between a change and the next query, so each must take
        // effect at once.
        host.Get("Front").GetComponent<BoxCollider2D>()!.Enabled = false;
        host.Get("Back").SetActive(false);
        Assert.Equal("MidNew,MidOld", Names(physics.OverlapPointAll(Vector2.Zero)));
        host.Engine.Destroy(host.Get("MidNew"));
        Assert.Equal("MidOld", Names(physics.OverlapPointAll(Vector2.Zero)));
    }
}
