using System.Numerics;

namespace Lumora.Engine;

/// <summary>
/// What a painted shape is filled with: a colour, a gradient or value noise. Gradient points are
/// normalised to the shape's bounding box (0,0 top-left, 1,1 bottom-right), so one brush fits any
/// size; the noise cell is in pixels.
/// </summary>
public readonly struct Brush
{
    enum Kind : byte { Solid, Linear, Radial, Noise }

    readonly Kind kind;
    readonly Color a, b;
    readonly Vector2 p0, p1;
    readonly float cell;
    readonly int seed, octaves;

    Brush(Kind kind, Color a, Color b, Vector2 p0 = default, Vector2 p1 = default, float cell = 0, int seed = 0, int octaves = 0)
    {
        this.kind = kind; this.a = a; this.b = b; this.p0 = p0; this.p1 = p1; this.cell = cell; this.seed = seed; this.octaves = octaves;
    }

    public static Brush Solid(Color color) => new(Kind.Solid, color, color);
    public static implicit operator Brush(Color color) => Solid(color);

    /// <summary>From colour <paramref name="start"/> at <paramref name="from"/> to <paramref name="end"/> at <paramref name="to"/>.</summary>
    public static Brush Linear(Vector2 from, Vector2 to, Color start, Color end) => new(Kind.Linear, start, end, from, to);
    public static Brush Vertical(Color top, Color bottom) => Linear(new(0, 0), new(0, 1), top, bottom);
    public static Brush Horizontal(Color left, Color right) => Linear(new(0, 0), new(1, 0), left, right);

    /// <summary><paramref name="inner"/> at the centre to <paramref name="outer"/> at the radius (box-relative, so an ellipse in a wide box).</summary>
    public static Brush Radial(Color inner, Color outer, Vector2? centre = null, float radius = 0.5f)
        => new(Kind.Radial, inner, outer, centre ?? new Vector2(0.5f, 0.5f), new Vector2(radius, radius));

    /// <summary>
    /// Fractal value noise between two colours. The lattice is fitted to the box so the pattern
    /// repeats seamlessly at its edges (useful for tiled sprites).
    /// </summary>
    public static Brush Noise(Color low, Color high, float cellPixels, int seed = 1, int octaves = 4)
    {
        if (cellPixels <= 0) throw new ArgumentOutOfRangeException(nameof(cellPixels));
        return new(Kind.Noise, low, high, cell: cellPixels, seed: seed, octaves: Math.Clamp(octaves, 1, 8));
    }

    internal Color At(float x, float y, in Rect box)
    {
        switch (kind)
        {
            case Kind.Solid: return a;
            case Kind.Linear:
                {
                    var p = new Vector2((x - box.X) / MathF.Max(box.Width, 1e-6f), (y - box.Y) / MathF.Max(box.Height, 1e-6f));
                    var d = p1 - p0;
                    float len2 = d.LengthSquared();
                    return Color.Lerp(a, b, len2 <= 0 ? 0 : Vector2.Dot(p - p0, d) / len2);
                }
            case Kind.Radial:
                {
                    float u = (x - box.X) / MathF.Max(box.Width, 1e-6f) - p0.X, v = (y - box.Y) / MathF.Max(box.Height, 1e-6f) - p0.Y;
                    return Color.Lerp(a, b, MathF.Sqrt(u * u + v * v) / MathF.Max(p1.X, 1e-6f));
                }
            default: return Color.Lerp(a, b, ValueNoise.Fractal(x - box.X, y - box.Y, box.Width, box.Height, cell, seed, octaves));
        }
    }
}

/// <summary>Smooth value noise on a lattice that wraps at a whole number of cells.</summary>
internal static class ValueNoise
{
    static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 144665 + 2654435761u);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    static float Smooth(float t) => t * t * (3 - 2 * t);

    static float Layer(float x, float y, float cell, int periodX, int periodY, int seed)
    {
        float gx = x / cell, gy = y / cell;
        int ix = (int)MathF.Floor(gx), iy = (int)MathF.Floor(gy);
        float fx = Smooth(gx - ix), fy = Smooth(gy - iy);
        int x0 = Mod(ix, periodX), x1 = Mod(ix + 1, periodX), y0 = Mod(iy, periodY), y1 = Mod(iy + 1, periodY);
        float top = MathUtil.LerpUnclamped(Hash(x0, y0, seed), Hash(x1, y0, seed), fx);
        float bottom = MathUtil.LerpUnclamped(Hash(x0, y1, seed), Hash(x1, y1, seed), fx);
        return MathUtil.LerpUnclamped(top, bottom, fy);
    }

    static int Mod(int a, int m) { int r = a % m; return r < 0 ? r + m : r; }

    /// <summary>Noise in 0..1 at a point of a box of the given size, repeating across the box's edges.</summary>
    public static float Fractal(float x, float y, float width, float height, float cell, int seed, int octaves)
    {
        float sum = 0, weight = 1, total = 0;
        for (int o = 0; o < octaves; o++)
        {
            int px = Math.Max(1, (int)MathF.Round(width / cell)), py = Math.Max(1, (int)MathF.Round(height / cell));
            // The cell is stretched slightly so a whole number of cells spans the box.
            float cx = width / px, cy = height / py;
            sum += Layer(x / cx * cell, y / cy * cell, cell, px, py, seed + o * 1013) * weight;
            total += weight;
            weight *= 0.5f;
            cell *= 0.5f;
            if (cell < 0.5f) break;
        }
        return sum / total;
    }
}

/// <summary>
/// Paints shapes into an image at load time, with antialiased edges (coverage from a signed
/// distance), and turns it into a texture or sprite. Coordinates are pixels from the top-left,
/// y down, like texture rows. Each call composites over what is already there.
/// </summary>
public sealed class Painter
{
    readonly Color[] px;
    public int Width { get; }
    public int Height { get; }

    public Painter(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture needs a positive size.");
        Width = width;
        Height = height;
        px = new Color[width * height];
    }

    public Rect Area => new(0, 0, Width, Height);
    public Color GetPixel(int x, int y) => px[y * Width + x];
    /// <summary>Replaces one pixel (no compositing).</summary>
    public Painter SetPixel(int x, int y, Color c) { px[y * Width + x] = c; return this; }

    /// <summary>Covers the whole picture.</summary>
    public Painter Fill(Brush brush) => FillRect(Area, brush);

    /// <summary>Makes every pixel transparent.</summary>
    public Painter Clear() { Array.Clear(px); return this; }

    public Painter FillRect(Rect r, Brush brush) => FillRoundedRect(r, 0, brush);

    public Painter FillRoundedRect(Rect r, float radius, Brush brush)
        => Shape(r, r, brush, (x, y) => RoundedBox(x, y, r, radius));

    /// <summary>An outline of <paramref name="thickness"/> pixels along the inside of the rectangle's edge.</summary>
    public Painter StrokeRoundedRect(Rect r, float radius, float thickness, Brush brush)
        => Shape(r, r, brush, (x, y) => Inner(RoundedBox(x, y, r, radius), thickness));

    public Painter FillEllipse(Rect r, Brush brush) => Shape(r, r, brush, (x, y) => Ellipse(x, y, r));
    public Painter FillCircle(Vector2 centre, float radius, Brush brush) => FillEllipse(Around(centre, radius), brush);

    public Painter StrokeEllipse(Rect r, float thickness, Brush brush) => Shape(r, r, brush, (x, y) => Inner(Ellipse(x, y, r), thickness));

    /// <summary>A ring whose outer edge is at <paramref name="radius"/>.</summary>
    public Painter Ring(Vector2 centre, float radius, float thickness, Brush brush)
    {
        var r = Around(centre, radius);
        return Shape(r, r, brush, (x, y) => Inner(Vector2.Distance(new(x, y), centre) - radius, thickness));
    }

    /// <summary>A closed polygon (any winding; self-crossing shapes fill by the even-odd rule).</summary>
    public Painter FillPolygon(ReadOnlySpan<Vector2> points, Brush brush)
    {
        if (points.Length < 3) return this;
        var pts = points.ToArray();
        var box = BoxOf(pts);
        return Shape(box, box, brush, (x, y) => Polygon(x, y, pts));
    }

    /// <summary>A polygon's outline centred on its edges.</summary>
    public Painter StrokePolygon(ReadOnlySpan<Vector2> points, float thickness, Brush brush)
    {
        if (points.Length < 2) return this;
        var pts = points.ToArray();
        var box = BoxOf(pts);
        var reach = Grow(box, thickness / 2 + 1);
        return Shape(reach, box, brush, (x, y) => MathF.Abs(Polygon(x, y, pts)) - thickness / 2);
    }

    public Painter FillRegularPolygon(Vector2 centre, float radius, int sides, float rotationDegrees, Brush brush)
    {
        if (sides < 3) throw new ArgumentOutOfRangeException(nameof(sides), "A polygon needs three sides or more.");
        Span<Vector2> pts = stackalloc Vector2[sides];
        for (int i = 0; i < sides; i++) pts[i] = OnCircle(centre, radius, rotationDegrees + i * 360f / sides);
        return FillPolygon(pts, brush);
    }

    /// <summary>A star of <paramref name="points"/> tips; the first tip points up, turned by <paramref name="rotationDegrees"/>.</summary>
    public Painter FillStar(Vector2 centre, float outerRadius, float innerRadius, int points, float rotationDegrees, Brush brush)
    {
        if (points < 2) throw new ArgumentOutOfRangeException(nameof(points), "A star needs two tips or more.");
        Span<Vector2> pts = stackalloc Vector2[points * 2];
        for (int i = 0; i < points * 2; i++)
            pts[i] = OnCircle(centre, i % 2 == 0 ? outerRadius : innerRadius, rotationDegrees + i * 180f / points);
        return FillPolygon(pts, brush);
    }

    /// <summary>A straight stroke with round ends.</summary>
    public Painter Line(Vector2 from, Vector2 to, float thickness, Brush brush)
    {
        var box = Grow(Rect.FromMinMax(Vector2.Min(from, to), Vector2.Max(from, to)), thickness / 2);
        return Shape(Grow(box, 1), box, brush, (x, y) => Segment(new Vector2(x, y), from, to) - thickness / 2);
    }

    /// <summary>A soft glow: full colour at the centre fading to nothing at the radius.</summary>
    public Painter Glow(Vector2 centre, float radius, Color color, float falloff = 2f)
    {
        if (radius <= 0) return this;
        var r = Around(centre, radius);
        ForPixels(r, (x, y) =>
        {
            float t = Math.Clamp(1f - Vector2.Distance(new(x, y), centre) / radius, 0f, 1f);
            return (color, MathF.Pow(t, falloff));
        });
        return this;
    }

    public Texture2D ToTexture(string name = "")
    {
        var tex = new Texture2D(Width, Height, name);
        for (int i = 0; i < px.Length; i++) tex.Pixels[i] = px[i].ToColor32();
        tex.Apply();
        return tex;
    }

    /// <summary>The whole picture as a sprite (pivot at the centre unless given).</summary>
    public Sprite ToSprite(string name = "", float pixelsPerUnit = 100f, Vector2? pivot = null, Vector4 border = default)
        => new(ToTexture(name), new Rect(0, 0, Width, Height), pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit, name) { Border = border };

    // ---------------------------------------------------------------- rasterising

    /// <summary>Composites <paramref name="brush"/> where the signed distance (pixels, negative inside) says the shape is.</summary>
    Painter Shape(Rect reach, Rect brushBox, Brush brush, Func<float, float, float> distance)
    {
        ForPixels(Grow(reach, 1), (x, y) =>
        {
            float cover = Math.Clamp(0.5f - distance(x, y), 0f, 1f);
            return (cover > 0 ? brush.At(x, y, brushBox) : default, cover);
        });
        return this;
    }

    /// <summary>Calls <paramref name="source"/> at the centre of each pixel the rectangle touches and composites the result.</summary>
    void ForPixels(Rect r, Func<float, float, (Color Color, float Cover)> source)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(r.XMin)), y0 = Math.Max(0, (int)MathF.Floor(r.YMin));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(r.XMax)), y1 = Math.Min(Height, (int)MathF.Ceiling(r.YMax));
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (c, cover) = source(x + 0.5f, y + 0.5f);
                if (cover <= 0) continue;
                ref var d = ref px[y * Width + x];
                d = Over(c.WithAlpha(c.A * cover), d);
            }
    }

    static Color Over(Color s, Color d)
    {
        float a = s.A + d.A * (1 - s.A);
        if (a <= 0) return Color.Clear;
        float wd = d.A * (1 - s.A);
        return new Color((s.R * s.A + d.R * wd) / a, (s.G * s.A + d.G * wd) / a, (s.B * s.A + d.B * wd) / a, a);
    }

    static float Inner(float d, float thickness) => MathF.Abs(d + thickness / 2) - thickness / 2;

    static float RoundedBox(float x, float y, Rect r, float radius)
    {
        radius = Math.Clamp(radius, 0, MathF.Min(r.Width, r.Height) / 2);
        var c = r.Center;
        var q = new Vector2(MathF.Abs(x - c.X), MathF.Abs(y - c.Y)) - r.Size / 2 + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    static float Ellipse(float x, float y, Rect r)
    {
        var c = r.Center;
        float rx = MathF.Max(r.Width / 2, 1e-4f), ry = MathF.Max(r.Height / 2, 1e-4f);
        float px = x - c.X, py = y - c.Y;
        if (MathF.Abs(rx - ry) < 1e-4f) return MathF.Sqrt(px * px + py * py) - rx;
        // A close estimate of the distance to an ellipse (exact on its axes and near the edge).
        float k0 = MathF.Sqrt(px * px / (rx * rx) + py * py / (ry * ry));
        float k1 = MathF.Sqrt(px * px / (rx * rx * rx * rx) + py * py / (ry * ry * ry * ry));
        return k1 <= 1e-8f ? -MathF.Min(rx, ry) : k0 * (k0 - 1) / k1;
    }

    static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 <= 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    static float Polygon(float x, float y, Vector2[] v)
    {
        var p = new Vector2(x, y);
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            d = MathF.Min(d, Segment(p, v[j], v[i]));
            if ((v[i].Y > y) != (v[j].Y > y) && x < (v[j].X - v[i].X) * (y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X) inside = !inside;
        }
        return inside ? -d : d;
    }

    static Vector2 OnCircle(Vector2 c, float r, float degreesFromUp)
    {
        float a = degreesFromUp * MathUtil.Deg2Rad;
        return new Vector2(c.X + MathF.Sin(a) * r, c.Y - MathF.Cos(a) * r);
    }

    static Rect Around(Vector2 c, float r) => new(c.X - r, c.Y - r, 2 * r, 2 * r);
    static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    static Rect BoxOf(Vector2[] pts)
    {
        var min = pts[0]; var max = pts[0];
        foreach (var p in pts) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        return Rect.FromMinMax(min, max);
    }
}
