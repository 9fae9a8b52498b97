using System.Numerics;
using Lumora.Engine;

namespace LifeGame;

/// <summary>
/// The Life game's drawing hand: soft shaded shapes with a darker outline of their own colour, big
/// friendly eyes, glosses and blushes, and smooth outlines from curves. Coordinates are pixels of the
/// picture, y down.
/// </summary>
static class LifePaint
{
    public static Color Light(this Color c, float t) => Color.Lerp(c, Color.White, t).WithAlpha(c.A);
    public static Color Dark(this Color c, float t) => Color.Lerp(c, new Color(0.05f, 0.06f, 0.12f), t).WithAlpha(c.A);

    /// <summary>Top-lit shading: lighter above, a touch darker below.</summary>
    public static Brush Shade(Color c) => Brush.Vertical(c.Light(0.28f), c.Dark(0.12f));

    public static Rect Box(float cx, float cy, float rx, float ry) => new(cx - rx, cy - ry, 2 * rx, 2 * ry);

    /// <summary>A shaded oval with an outline along its inside edge.</summary>
    public static Painter Blob(this Painter p, float cx, float cy, float rx, float ry, Color c, float line = 2.5f)
    {
        var r = Box(cx, cy, rx, ry);
        p.FillEllipse(r, Shade(c));
        if (line > 0) p.StrokeEllipse(r, line, c.Dark(0.5f));
        return p;
    }

    /// <summary>A flat oval without outline.</summary>
    public static Painter Oval(this Painter p, float cx, float cy, float rx, float ry, Brush b) => p.FillEllipse(Box(cx, cy, rx, ry), b);

    /// <summary>A shaded closed outline (any winding) with its edge drawn.</summary>
    public static Painter Shape(this Painter p, Color c, float line, List<Vector2> pts)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pts);
        p.FillPolygon(span, Shade(c));
        if (line > 0) p.StrokePolygon(span, line, c.Dark(0.5f));
        return p;
    }

    /// <summary>A round eye looking ahead (to the right) with a white catch-light.</summary>
    public static Painter Eye(this Painter p, float cx, float cy, float r, float look = 0.28f)
    {
        p.FillCircle(new Vector2(cx, cy), r, Color.White);
        p.StrokeEllipse(Box(cx, cy, r, r), MathF.Max(1f, r * 0.16f), Color.Hex("#2a2438"));
        p.FillCircle(new Vector2(cx + r * look, cy + r * 0.05f), r * 0.58f, Color.Hex("#1d1a2c"));
        p.FillCircle(new Vector2(cx + r * (look - 0.12f), cy - r * 0.28f), r * 0.24f, Color.White);
        return p;
    }

    /// <summary>A small dark dot eye with a catch-light (for tiny creatures).</summary>
    public static Painter DotEye(this Painter p, float cx, float cy, float r)
    {
        p.FillCircle(new Vector2(cx, cy), r, Color.Hex("#1d1a2c"));
        p.FillCircle(new Vector2(cx - r * 0.3f, cy - r * 0.35f), r * 0.38f, Color.White);
        return p;
    }

    /// <summary>A closed, smiling eye (a short arc).</summary>
    public static Painter ClosedEye(this Painter p, float cx, float cy, float r)
    {
        var pts = Arc(new Vector2(cx, cy - r * 0.3f), r, 20, 160, 7);
        for (int i = 1; i < pts.Count; i++) p.Line(pts[i - 1], pts[i], MathF.Max(1.5f, r * 0.32f), Color.Hex("#2a2438"));
        return p;
    }

    public static Painter Blush(this Painter p, float cx, float cy, float r)
        => p.Oval(cx, cy, r, r * 0.62f, Brush.Radial(Color.Hex("#ff8fa3aa"), Color.Hex("#ff8fa300")));

    public static Painter Gloss(this Painter p, float cx, float cy, float rx, float ry, float alpha = 0.38f)
        => p.Oval(cx, cy, rx, ry, Brush.Radial(new Color(1, 1, 1, alpha), new Color(1, 1, 1, 0)));

    /// <summary>A gentle smile.</summary>
    public static Painter Smile(this Painter p, float cx, float cy, float r, Color c)
    {
        var pts = Arc(new Vector2(cx, cy - r), r, 200, 340, 7);
        for (int i = 1; i < pts.Count; i++) p.Line(pts[i - 1], pts[i], MathF.Max(1.2f, r * 0.3f), c);
        return p;
    }

    /// <summary>A stroke through several points with round joins.</summary>
    public static Painter Polyline(this Painter p, List<Vector2> pts, float width, Brush b)
    {
        for (int i = 1; i < pts.Count; i++) p.Line(pts[i - 1], pts[i], width, b);
        return p;
    }

    // ---------------------------------------------------------------- curves

    /// <summary>Points on a circle from <paramref name="fromDeg"/> to <paramref name="toDeg"/> (0 = right, 90 = down).</summary>
    public static List<Vector2> Arc(Vector2 c, float r, float fromDeg, float toDeg, int n)
    {
        var pts = new List<Vector2>(n);
        for (int i = 0; i < n; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / (n - 1)) * MathF.PI / 180f;
            pts.Add(new Vector2(c.X + MathF.Cos(a) * r, c.Y + MathF.Sin(a) * r));
        }
        return pts;
    }

    /// <summary>Points of an ellipse arc (0 = right, 90 = down).</summary>
    public static List<Vector2> EllipseArc(Vector2 c, float rx, float ry, float fromDeg, float toDeg, int n)
    {
        var pts = new List<Vector2>(n);
        for (int i = 0; i < n; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / (n - 1)) * MathF.PI / 180f;
            pts.Add(new Vector2(c.X + MathF.Cos(a) * rx, c.Y + MathF.Sin(a) * ry));
        }
        return pts;
    }

    /// <summary>A cubic Bézier curve sampled in <paramref name="n"/> points.</summary>
    public static List<Vector2> Curve(Vector2 a, Vector2 b, Vector2 c, Vector2 d, int n = 12)
    {
        var pts = new List<Vector2>(n);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)(n - 1), u = 1 - t;
            pts.Add(u * u * u * a + 3 * u * u * t * b + 3 * u * t * t * c + t * t * t * d);
        }
        return pts;
    }

    /// <summary>A closed outline from curve pieces joined end to start.</summary>
    public static List<Vector2> Outline(params List<Vector2>[] pieces)
    {
        var all = new List<Vector2>();
        foreach (var piece in pieces)
            foreach (var q in piece)
                if (all.Count == 0 || Vector2.DistanceSquared(all[^1], q) > 0.01f) all.Add(q);
        return all;
    }

    /// <summary>A leaf or wing shape between two points, bulging by <paramref name="bulge"/> on both sides.</summary>
    public static List<Vector2> Leaf(Vector2 from, Vector2 to, float bulge, float skew = 0.5f)
    {
        var d = to - from;
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * bulge;
        var m1 = from + d * (skew - 0.25f);
        var m2 = from + d * (skew + 0.25f);
        return Outline(Curve(from, m1 + n, m2 + n, to, 10), Curve(to, m2 - n, m1 - n, from, 10));
    }

    /// <summary>A teardrop body: round at the head (right), tapering to the tail (left).</summary>
    public static List<Vector2> Teardrop(Vector2 head, Vector2 tail, float radius)
    {
        var d = Vector2.Normalize(head - tail);
        var n = new Vector2(-d.Y, d.X);
        var top = head + n * radius;
        var bottom = head - n * radius;
        var front = head + d * radius;
        return Outline(
            Curve(tail, tail + (top - tail) * 0.5f + n * radius * 0.5f, top - d * radius * 0.3f, top, 10),
            Curve(top, top + d * radius * 0.55f, front + n * radius * 0.55f, front, 6),
            Curve(front, front - n * radius * 0.55f, bottom + d * radius * 0.55f, bottom, 6),
            Curve(bottom, bottom - d * radius * 0.3f, tail + (bottom - tail) * 0.5f - n * radius * 0.5f, tail, 10));
    }

    /// <summary>A five-point rounded star.</summary>
    public static List<Vector2> StarShape(Vector2 c, float outer, float inner, int points = 5, float rotDeg = -90)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i < points * 2; i++)
        {
            float a = (rotDeg + i * 180f / points) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            pts.Add(new Vector2(c.X + MathF.Cos(a) * r, c.Y + MathF.Sin(a) * r));
        }
        return pts;
    }

    public static Vector2 V(float x, float y) => new(x, y);
}
