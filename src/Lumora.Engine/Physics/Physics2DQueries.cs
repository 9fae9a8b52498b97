using System.Numerics;

namespace Lumora.Engine;

/// <summary>What a ray or point query hit; a miss has no collider and reads as false.</summary>
public readonly struct RaycastHit2D
{
    public Collider2D? Collider { get; init; }
    /// <summary>World point where the ray met the shape (the query point for point-like queries).</summary>
    public Vector2 Point { get; init; }
    /// <summary>Surface normal at the hit; back along the ray when it started inside; zero for point-like queries.</summary>
    public Vector2 Normal { get; init; }
    /// <summary>
    /// Distance from the origin along the ray. For camera rays: the collider's world z minus the
    /// camera's (never negative: a camera ray does not see what stands behind the camera).
    /// </summary>
    public float Distance { get; init; }
    /// <summary>Distance as a fraction of the ray's length (0 for unbounded rays).</summary>
    public float Fraction { get; init; }

    public GameObject? GameObject => Collider?.GameObject;
    public Transform? Transform => Collider?.Transform;
    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider != null;
    public override string ToString() => Collider == null ? "no hit" : FormattableString.Invariant($"{Collider} at {Point}, distance {Distance}");
}

public sealed partial class Physics2D
{
    /// <summary>Whether point and ray queries see trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    readonly List<RaycastHit2D> queryHits = new();

    bool Eligible(Collider2D c, int layerMask) => InMask(c, layerMask) && (QueriesHitTriggers || !c.IsTrigger);

    /// <summary>Nearer first: distance, then lower world z, then the later created collider.</summary>
    static int CompareHits(RaycastHit2D a, RaycastHit2D b)
    {
        int d = a.Distance.CompareTo(b.Distance);
        if (d != 0) return d;
        d = a.Collider!.WorldZ.CompareTo(b.Collider!.WorldZ);
        if (d != 0) return d;
        return b.Collider.Serial.CompareTo(a.Collider.Serial);
    }

    static readonly Comparison<RaycastHit2D> hitOrder = CompareHits;

    RaycastHit2D TakeFirst()
    {
        var first = queryHits.Count > 0 ? queryHits[0] : default;
        queryHits.Clear();
        return first;
    }

    RaycastHit2D[] TakeAll()
    {
        var all = queryHits.ToArray();
        queryHits.Clear();
        return all;
    }

    // ---------------------------------------------------------------- points

    /// <summary>The nearest collider holding the world point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers)
    {
        Collider2D? best = null;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Eligible(c, layerMask)) continue;
            c.Refresh();
            if (!Geometry2D.Contains(c, point)) continue;
            if (best == null || c.WorldZ < best.WorldZ || (c.WorldZ == best.WorldZ && c.Serial > best.Serial)) best = c;
        }
        return best;
    }

    /// <summary>Every collider holding the world point, nearest first (lower world z, then later created).</summary>
    public Collider2D[] OverlapPointAll(Vector2 point, int layerMask = AllLayers)
    {
        var list = new List<Collider2D>();
        OverlapPointAll(point, list, layerMask);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders holding the point, nearest first.</summary>
    public int OverlapPointAll(Vector2 point, List<Collider2D> results, int layerMask = AllLayers)
    {
        results.Clear();
        CollectPoint(point, layerMask, 0f, 0f);
        foreach (var h in queryHits) results.Add(h.Collider!);
        queryHits.Clear();
        return results.Count;
    }

    void CollectPoint(Vector2 point, int layerMask, float distanceFromZ, float zSign)
    {
        queryHits.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Eligible(c, layerMask)) continue;
            c.Refresh();
            if (!Geometry2D.Contains(c, point)) continue;
            queryHits.Add(new RaycastHit2D { Collider = c, Point = point, Distance = zSign * (c.WorldZ - distanceFromZ) });
        }
        queryHits.Sort(hitOrder);
    }

    // ---------------------------------------------------------------- rays

    /// <summary>
    /// The first collider along the ray. A ray that starts inside a shape hits it at distance 0; a
    /// zero direction makes the ray a point query at <paramref name="origin"/>.
    /// </summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        CollectRay(origin, direction, distance, layerMask);
        return TakeFirst();
    }

    /// <summary>Every collider along the ray, nearest first.</summary>
    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        CollectRay(origin, direction, distance, layerMask);
        return TakeAll();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every collider along the ray, nearest first.</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, List<RaycastHit2D> results, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        results.Clear();
        CollectRay(origin, direction, distance, layerMask);
        results.AddRange(queryHits);
        queryHits.Clear();
        return results.Count;
    }

    void CollectRay(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        if (float.IsNaN(distance) || distance < 0) throw new ArgumentOutOfRangeException(nameof(distance), distance, "A ray needs a length of zero or more.");
        float len = direction.Length();
        if (!(len > 1e-12f))
        {
            CollectPoint(origin, layerMask, 0f, 0f);
            return;
        }
        var dir = direction / len;
        queryHits.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Eligible(c, layerMask)) continue;
            c.Refresh();
            if (!Geometry2D.Raycast(c, origin, dir, distance, out float t, out var normal)) continue;
            queryHits.Add(new RaycastHit2D
            {
                Collider = c,
                Point = origin + dir * t,
                Normal = normal,
                Distance = t,
                Fraction = float.IsPositiveInfinity(distance) || distance == 0 ? 0 : t / distance,
            });
        }
        queryHits.Sort(hitOrder);
    }

    // ---------------------------------------------------------------- camera rays

    /// <summary>
    /// The first collider under a canvas point (the pointer) seen through an orthographic camera:
    /// the ray runs from the camera along the view axis, so it holds the colliders at the point's
    /// world position that stand at or in front of the camera's plane, nearest the camera first.
    /// </summary>
    public RaycastHit2D GetRayIntersection(Camera camera, Vector2 canvasPoint, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        CollectCameraRay(camera, canvasPoint, distance, layerMask);
        return TakeFirst();
    }

    /// <summary>Every collider under the canvas point, nearest the camera first.</summary>
    public RaycastHit2D[] GetRayIntersectionAll(Camera camera, Vector2 canvasPoint, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        CollectCameraRay(camera, canvasPoint, distance, layerMask);
        return TakeAll();
    }

    void CollectCameraRay(Camera camera, Vector2 canvasPoint, float distance, int layerMask)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var world = camera.CanvasToWorld(canvasPoint);
        CollectPoint(world, layerMask, camera.Transform.Position.Z, 1f);
        // The ray starts at the camera: what stands behind it is not under the pointer, however
        // near its plane (its distance is negative and would otherwise sort first). Filtered in
        // place: a lambda capturing the limit would allocate on every pointer query.
        int kept = 0;
        for (int i = 0; i < queryHits.Count; i++)
        {
            float d = queryHits[i].Distance;
            if (d >= 0 && !(d > distance)) queryHits[kept++] = queryHits[i];
        }
        queryHits.RemoveRange(kept, queryHits.Count - kept);
    }
}
