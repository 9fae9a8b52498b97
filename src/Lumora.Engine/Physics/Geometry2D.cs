/*
 * Answers whether a point, another shape or a ray meets a collider, working from the world centre,
 * radius, points and bounds that Collider2D holds. Nothing here updates those values, so callers
 * run Refresh first, as Physics2D does before its step and its queries. Circles are settled by
 * distances, polygons by walking their edges and counting crossings. Raycast asks Contains first,
 * so its later steps deal only with origins outside the shape.
 */
using System.Numerics;

namespace Lumora.Engine;

/// <summary>Exact tests on world shapes: circles and simple (possibly concave) polygons.</summary>
internal static class Geometry2D
{
    /// <summary>
    /// The unit depends on the use: a length in the bounds and edge tests, a squared length in the
    /// circle tests, a fraction of the edge in Raycast.
    /// </summary>
    const float Epsilon = 1e-6f;

    public static bool Contains(Collider2D c, Vector2 p)
    {
        if (c.IsCircle) return Vector2.DistanceSquared(p, c.WorldCenter) <= c.WorldRadius * c.WorldRadius + Epsilon;
        // Widened by Epsilon so that a point the edge test would accept is not rejected here.
        if (p.X < c.BoundsMin.X - Epsilon || p.X > c.BoundsMax.X + Epsilon || p.Y < c.BoundsMin.Y - Epsilon || p.Y > c.BoundsMax.Y + Epsilon) return false;
        return PolygonContains(c.WorldPoints, c.WorldPointCount, p);
    }

    /// <summary>Even-odd rule, with points on an edge counting as inside.</summary>
    static bool PolygonContains(Vector2[] pts, int n, Vector2 p)
    {
        bool inside = false;
        // j trails i and starts at the last point, so the closing edge is tested too.
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            Vector2 a = pts[j], b = pts[i];
            if (SegmentDistanceSquared(p, a, b) <= Epsilon * Epsilon) return true;
            // A shared corner counts once: at p.Y = 1, an edge from 0 to 1 is skipped and one from
            // 1 to 2 counts. Level edges never pass, which keeps the divisor below from being
            // zero.
            if ((b.Y > p.Y) != (a.Y > p.Y))
            {
                float x = (a.X - b.X) * (p.Y - b.Y) / (a.Y - b.Y) + b.X;
                if (p.X < x) inside = !inside;
            }
        }
        return inside;
    }

    static float SegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // A zero-length edge is measured as the point a, avoiding 0 / 0.
        float t = len2 == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    public static bool BoundsOverlap(Collider2D a, Collider2D b)
        => a.BoundsMin.X <= b.BoundsMax.X && a.BoundsMax.X >= b.BoundsMin.X
        && a.BoundsMin.Y <= b.BoundsMax.Y && a.BoundsMax.Y >= b.BoundsMin.Y;

    /// <summary>True when the two shapes share any point (touching counts).</summary>
    public static bool Overlap(Collider2D a, Collider2D b)
    {
        if (!BoundsOverlap(a, b)) return false;
        if (a.IsCircle && b.IsCircle)
        {
            float r = a.WorldRadius + b.WorldRadius;
            return Vector2.DistanceSquared(a.WorldCenter, b.WorldCenter) <= r * r + Epsilon;
        }
        if (a.IsCircle) return CirclePolygon(a, b);
        if (b.IsCircle) return CirclePolygon(b, a);
        // Two outlines overlap when their edges cross or one holds the other.
        var pa = a.WorldPoints; var pb = b.WorldPoints;
        int na = a.WorldPointCount, nb = b.WorldPointCount;
        for (int i = 0, j = na - 1; i < na; j = i++)
            for (int k = 0, l = nb - 1; k < nb; l = k++)
                if (SegmentsIntersect(pa[j], pa[i], pb[l], pb[k])) return true;
        // With no edges meeting, one outline lies wholly inside or outside the other, so a single
        // corner decides.
        return PolygonContains(pb, nb, pa[0]) || PolygonContains(pa, na, pb[0]);
    }

    static bool CirclePolygon(Collider2D circle, Collider2D poly)
    {
        var c = circle.WorldCenter;
        float r2 = circle.WorldRadius * circle.WorldRadius + Epsilon;
        var pts = poly.WorldPoints; int n = poly.WorldPointCount;
        for (int i = 0, j = n - 1; i < n; j = i++)
            if (SegmentDistanceSquared(c, pts[j], pts[i]) <= r2) return true;
        // Reached when the circle touches no edge; it can then still lie wholly inside the
        // polygon.
        return PolygonContains(pts, n, c);
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static bool SegmentsIntersect(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2)
    {
        float d1 = Cross(q2 - q1, p1 - q1), d2 = Cross(q2 - q1, p2 - q1);
        float d3 = Cross(p2 - p1, q1 - p1), d4 = Cross(p2 - p1, q2 - p1);
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0))) return true;
        // A zero cross product only puts the point on the other segment's line; OnSegment then
        // checks that it lies between the ends.
        return (d1 == 0 && OnSegment(q1, q2, p1)) || (d2 == 0 && OnSegment(q1, q2, p2))
            || (d3 == 0 && OnSegment(p1, p2, q1)) || (d4 == 0 && OnSegment(p1, p2, q2));
    }

    static bool OnSegment(Vector2 a, Vector2 b, Vector2 p)
        => p.X >= MathF.Min(a.X, b.X) && p.X <= MathF.Max(a.X, b.X) && p.Y >= MathF.Min(a.Y, b.Y) && p.Y <= MathF.Max(a.Y, b.Y);

    /// <summary>
    /// First point where the ray from <paramref name="origin"/> along the unit <paramref name="dir"/>
    /// meets the shape within <paramref name="maxDistance"/>. A ray that starts inside hits at distance 0
    /// with the normal facing back along the ray.
    /// </summary>
    public static bool Raycast(Collider2D c, Vector2 origin, Vector2 dir, float maxDistance, out float distance, out Vector2 normal)
    {
        distance = 0; normal = default;
        if (Contains(c, origin)) { normal = -dir; return true; }
        if (c.IsCircle)
        {
            // |o + t d - c|^2 = r^2, d of unit length.
            var m = origin - c.WorldCenter;
            float b = Vector2.Dot(m, dir);
            float cc = m.LengthSquared() - c.WorldRadius * c.WorldRadius;
            float disc = b * b - cc;
            if (disc < 0) return false;
            // The smaller root is the entry point. From (-5, 0) along (1, 0) to a unit circle at
            // zero: b = -5, cc = 24, disc = 1, t = 4.
            float t = -b - MathF.Sqrt(disc);
            if (t < 0 || t > maxDistance) return false;
            distance = t;
            var n = origin + dir * t - c.WorldCenter;
            normal = n.LengthSquared() > 0 ? Vector2.Normalize(n) : -dir;
            return true;
        }
        float best = float.PositiveInfinity;
        var pts = c.WorldPoints; int count = c.WorldPointCount;
        for (int i = 0, j = count - 1; i < count; j = i++)
        {
            Vector2 a = pts[j], e = pts[i] - a;
            float denom = Cross(dir, e);
            if (MathF.Abs(denom) < 1e-12f) continue;
            var ao = a - origin;
            // Solves origin + dir * t = a + e * u. For origin (0, 0), dir (1, 0), a (3, -1), e (0,
            // 2): denom = 2, t = 3, u = 0.5.
            float t = Cross(ao, e) / denom;
            float u = Cross(ao, dir) / denom;
            if (t < 0 || t > maxDistance || u < -Epsilon || u > 1 + Epsilon || t >= best) continue;
            best = t;
            var n = Vector2.Normalize(new Vector2(e.Y, -e.X));
            // Points may wind either way, so the normal is flipped to face the ray.
            normal = Vector2.Dot(n, dir) > 0 ? -n : n;
        }
        if (float.IsPositiveInfinity(best)) return false;
        distance = best;
        return true;
    }
}
