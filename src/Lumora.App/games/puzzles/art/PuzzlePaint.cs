using System.Numerics;
using Lumora.Engine;

namespace Puzzles;

/// <summary>
/// The puzzles' drawing hand: shaded shapes with an outline of their own darker colour, turned ovals,
/// rolling hills, branching trees, fish, puppies and eyes. Coordinates are pixels of a board picture
/// (y down).
/// </summary>
static class PuzzlePaint
{
    public static Color Light(this Color c, float t) => Color.Lerp(c, Color.White, t).WithAlpha(c.A);
    public static Color Dark(this Color c, float t) => Color.Lerp(c, new Color(0.04f, 0.05f, 0.1f), t).WithAlpha(c.A);
    public static Brush Shade(Color c) => Brush.Vertical(c.Light(0.25f), c.Dark(0.15f));

    /// <summary>A world point of the board in picture pixels.</summary>
    public static Vector2 At(float x, float y) => PuzzleBoard.ToPixels(x, y);
    /// <summary>A length in world units as pixels.</summary>
    public static float U(float units) => units * PuzzleBoard.PixelsPerUnit;

    public static int W => PuzzleBoard.BoardPixelsX;
    public static int H => PuzzleBoard.BoardPixelsY;

    /// <summary>Points of an oval turned by <paramref name="degrees"/>.</summary>
    public static Vector2[] Oval(Vector2 c, float rx, float ry, float degrees = 0, int n = 32)
    {
        var pts = new Vector2[n];
        float a = degrees * MathF.PI / 180f, ca = MathF.Cos(a), sa = MathF.Sin(a);
        for (int i = 0; i < n; i++)
        {
            float t = i * MathF.Tau / n;
            float x = MathF.Cos(t) * rx, y = MathF.Sin(t) * ry;
            pts[i] = c + new Vector2(x * ca - y * sa, x * sa + y * ca);
        }
        return pts;
    }

    /// <summary>A shaded turned oval with a darker edge.</summary>
    public static Painter Blob(this Painter p, Vector2 c, float rx, float ry, Color color, float degrees = 0, float line = 2.5f)
    {
        var pts = Oval(c, rx, ry, degrees);
        p.FillPolygon(pts, Shade(color));
        if (line > 0) p.StrokePolygon(pts, line, color.Dark(0.5f));
        return p;
    }

    public static Painter Poly(this Painter p, Color color, float line, params Vector2[] pts)
    {
        p.FillPolygon(pts, Shade(color));
        if (line > 0) p.StrokePolygon(pts, line, color.Dark(0.5f));
        return p;
    }

    /// <summary>
    /// Rolling ground from <paramref name="x0"/> to <paramref name="x1"/>: a sum of waves around a base
    /// line, filled down to the bottom, coloured by <paramref name="colour"/> at (fraction across, fraction
    /// down from the highest crest). Filled column by column with a soft top edge: a polygon of the
    /// same outline would test every edge at every pixel of the picture's width.
    /// </summary>
    public static Painter Hills(this Painter p, float x0, float x1, float baseY, float amp, int seed, Func<float, float, Color> colour)
    {
        var rng = new Random(seed);
        float f1 = 0.004f + (float)rng.NextDouble() * 0.003f, f2 = 0.011f + (float)rng.NextDouble() * 0.006f;
        float o1 = (float)rng.NextDouble() * 10, o2 = (float)rng.NextDouble() * 10;
        float crest = baseY - amp, depth = MathF.Max(1f, H - crest);
        int from = Math.Max(0, (int)MathF.Floor(x0)), to = Math.Min(p.Width, (int)MathF.Ceiling(x1));
        for (int x = from; x < to; x++)
        {
            float cx = x + 0.5f;
            float top = baseY - amp * (0.7f * MathF.Sin(cx * f1 + o1) + 0.3f * MathF.Sin(cx * f2 + o2));
            float tx = x1 > x0 ? (cx - x0) / (x1 - x0) : 0f;
            for (int y = Math.Max(0, (int)MathF.Floor(top)); y < p.Height; y++)
            {
                float cover = Math.Clamp(y + 1 - top, 0f, 1f);
                if (cover <= 0) continue;
                var c = colour(tx, (y + 0.5f - crest) / depth);
                p.SetPixel(x, y, Over(c.WithAlpha(c.A * cover), p.GetPixel(x, y)));
            }
        }
        return p;
    }

    /// <summary>A colour running from <paramref name="left"/> to <paramref name="right"/> across the ground.</summary>
    public static Func<float, float, Color> Across(Color left, Color right) => (tx, _) => Color.Lerp(left, right, tx);

    /// <summary>A colour running from <paramref name="top"/> at the crests to <paramref name="bottom"/> at the foot of the picture.</summary>
    public static Func<float, float, Color> Down(Color top, Color bottom) => (_, ty) => Color.Lerp(top, bottom, Math.Clamp(ty, 0f, 1f));

    static Color Over(Color s, Color d)
    {
        float a = s.A + d.A * (1 - s.A);
        if (a <= 0) return Color.Clear;
        float wd = d.A * (1 - s.A);
        return new Color((s.R * s.A + d.R * wd) / a, (s.G * s.A + d.G * wd) / a, (s.B * s.A + d.B * wd) / a, a);
    }

    /// <summary>A branching tree; <paramref name="tip"/> is called at every twig end with its thickness.</summary>
    public static void Tree(this Painter p, Vector2 root, float degrees, float length, float thickness, int depth, Color bark, Random rng, Action<Vector2, float>? tip)
    {
        float a = degrees * MathF.PI / 180f;
        var end = root + new Vector2(MathF.Cos(a), -MathF.Sin(a)) * length;
        p.Line(root, end, thickness, bark);
        if (depth == 0)
        {
            tip?.Invoke(end, thickness);
            return;
        }
        int branches = depth > 3 ? 2 : 2 + rng.Next(2);
        for (int i = 0; i < branches; i++)
        {
            float spread = (branches == 2 ? (i == 0 ? -1 : 1) : i - 1) * (22f + (float)rng.NextDouble() * 14f);
            p.Tree(end, degrees + spread, length * (0.68f + (float)rng.NextDouble() * 0.12f), MathF.Max(1.5f, thickness * 0.68f), depth - 1, bark, rng, tip);
        }
    }

    /// <summary>A puffy cloud of overlapping discs.</summary>
    public static Painter Cloud(this Painter p, Vector2 c, float s, Color color)
    {
        var shade = color.Dark(0.12f);
        p.FillEllipse(new Rect(c.X - s * 1.6f, c.Y - s * 0.1f, s * 3.2f, s * 0.9f), shade);
        p.FillCircle(c + new Vector2(-s * 0.8f, 0), s * 0.55f, color);
        p.FillCircle(c + new Vector2(0, -s * 0.3f), s * 0.8f, color);
        p.FillCircle(c + new Vector2(s * 0.85f, 0.05f * s), s * 0.6f, color);
        p.FillEllipse(new Rect(c.X - s * 1.4f, c.Y, s * 2.8f, s * 0.6f), color);
        return p;
    }

    /// <summary>A round cartoon eye looking along <paramref name="look"/>.</summary>
    public static Painter Eye(this Painter p, Vector2 c, float r, Vector2 look, Color? iris = null)
    {
        p.FillCircle(c, r, Color.White);
        p.StrokeEllipse(new Rect(c.X - r, c.Y - r, 2 * r, 2 * r), MathF.Max(1f, r * 0.15f), Color.Hex("#2a2438"));
        var pupil = c + look * r * 0.35f;
        if (iris is Color i) p.FillCircle(pupil, r * 0.62f, i);
        p.FillCircle(pupil, r * 0.45f, Color.Hex("#18142a"));
        p.FillCircle(pupil + new Vector2(-r * 0.18f, -r * 0.22f), r * 0.2f, Color.White);
        return p;
    }

    /// <summary>A fish facing left or right: body, tail, fin, eye and stripes.</summary>
    public static Painter Fish(this Painter p, Vector2 c, float len, Color body, bool faceLeft, Color? stripe = null, bool hungry = false)
    {
        float d = faceLeft ? -1 : 1, h = len * 0.42f;
        var tailRoot = c + new Vector2(-d * len * 0.42f, 0);
        p.Poly(body.Dark(0.1f), 2f, tailRoot, tailRoot + new Vector2(-d * len * 0.32f, -h * 0.7f), tailRoot + new Vector2(-d * len * 0.24f, 0), tailRoot + new Vector2(-d * len * 0.32f, h * 0.7f));
        p.Poly(body.Light(0.1f), 1.5f, c + new Vector2(-d * len * 0.05f, -h * 0.4f), c + new Vector2(-d * len * 0.25f, -h * 0.95f), c + new Vector2(d * len * 0.12f, -h * 0.45f));
        p.Blob(c, len * 0.5f, h * 0.5f, body, 0, 2f);
        if (stripe is Color s)
            for (int i = 0; i < 3; i++)
            {
                float x = c.X + d * (len * (0.12f - i * 0.16f));
                p.Line(new Vector2(x, c.Y - h * 0.38f), new Vector2(x - d * len * 0.03f, c.Y + h * 0.38f), len * 0.05f, s);
            }
        p.FillEllipse(new Rect(c.X - len * 0.3f, c.Y + h * 0.05f, len * 0.6f, h * 0.35f), Color.White.WithAlpha(0.18f));
        p.Eye(c + new Vector2(d * len * 0.27f, -h * 0.1f), len * 0.085f, new Vector2(d, 0));
        if (hungry)
        {
            var m = c + new Vector2(d * len * 0.42f, h * 0.15f);
            p.FillPolygon([m, m + new Vector2(-d * len * 0.12f, -h * 0.05f), m + new Vector2(-d * len * 0.1f, h * 0.12f)], Color.Hex("#5a1e2e"));
        }
        return p;
    }

    /// <summary>A round puppy sitting or bounding; <paramref name="leap"/> stretches it into a jump.</summary>
    public static Painter Puppy(this Painter p, Vector2 c, float s, Color fur, Color ear, bool faceLeft, float leap = 0, Color? spot = null, bool tongue = true)
    {
        float d = faceLeft ? -1 : 1;
        var tailBase = c + new Vector2(-d * s * 0.85f, -s * 0.2f);
        p.Line(tailBase, tailBase + new Vector2(-d * s * 0.35f, -s * 0.55f), s * 0.16f, fur.Dark(0.2f));
        // Legs: planted when sitting, reaching out when leaping.
        for (int i = 0; i < 2; i++)
        {
            float lx = c.X + d * s * (i == 0 ? 0.45f : -0.5f);
            var top = new Vector2(lx, c.Y + s * 0.2f);
            var foot = top + new Vector2(d * s * leap * (i == 0 ? 0.6f : -0.5f), s * (0.6f - 0.25f * leap));
            p.Line(top, foot, s * 0.26f, fur.Dark(0.12f));
            p.FillEllipse(new Rect(foot.X - s * 0.18f, foot.Y - s * 0.1f, s * 0.36f, s * 0.22f), fur.Light(0.2f));
        }
        p.Blob(c, s * (0.95f + leap * 0.15f), s * 0.6f, fur, -d * leap * 8f);
        if (spot is Color sp) p.FillEllipse(new Rect(c.X - d * s * 0.45f - s * 0.25f, c.Y - s * 0.45f, s * 0.5f, s * 0.38f), sp);
        var head = c + new Vector2(d * s * 0.8f, -s * 0.55f);
        p.Blob(head + new Vector2(-d * s * 0.5f, s * 0.05f), s * 0.22f, s * 0.5f, ear, d * 25f);
        p.Blob(head, s * 0.6f, s * 0.55f, fur);
        p.Blob(head + new Vector2(d * s * 0.38f, s * 0.18f), s * 0.32f, s * 0.24f, fur.Light(0.35f), 0, 1.5f);
        p.FillEllipse(new Rect(head.X + d * s * 0.58f - s * 0.11f, head.Y + s * 0.02f, s * 0.22f, s * 0.16f), Color.Hex("#2a1f24"));
        if (tongue) p.Blob(head + new Vector2(d * s * 0.42f, s * 0.45f), s * 0.1f, s * 0.16f, Color.Hex("#ff7b94"), 0, 1f);
        p.Eye(head + new Vector2(d * s * 0.16f, -s * 0.12f), s * 0.15f, new Vector2(d, 0.2f), Color.Hex("#6b4226"));
        p.Blob(head + new Vector2(d * s * 0.1f, -s * 0.42f), s * 0.16f, s * 0.4f, ear, -d * 35f);
        p.FillCircle(head + new Vector2(d * s * 0.05f, s * 0.22f), s * 0.09f, Color.Hex("#ff8fa3aa"));
        return p;
    }

    /// <summary>Scattered stars: tiny crosses and dots, brighter ones with a glow.</summary>
    public static Painter Stars(this Painter p, Rect area, int count, int seed, Color color)
    {
        var rng = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            var c = new Vector2(area.X + (float)rng.NextDouble() * area.Width, area.Y + (float)rng.NextDouble() * area.Height);
            float r = 0.8f + (float)rng.NextDouble() * 1.6f;
            if (rng.Next(6) == 0)
            {
                p.Glow(c, r * 5, color.WithAlpha(0.35f));
                p.FillStar(c, r * 2.6f, r * 0.7f, 4, 0, color);
            }
            else p.FillCircle(c, r, color.WithAlpha(0.55f + (float)rng.NextDouble() * 0.45f));
        }
        return p;
    }

    /// <summary>A small butterfly with two pairs of wings.</summary>
    public static Painter Butterfly(this Painter p, Vector2 c, float s, Color wing, Color spot)
    {
        p.Blob(c + new Vector2(-s * 0.55f, -s * 0.35f), s * 0.55f, s * 0.42f, wing, -30, 1.5f);
        p.Blob(c + new Vector2(s * 0.55f, -s * 0.35f), s * 0.55f, s * 0.42f, wing, 30, 1.5f);
        p.Blob(c + new Vector2(-s * 0.4f, s * 0.3f), s * 0.35f, s * 0.3f, wing.Dark(0.15f), 20, 1.5f);
        p.Blob(c + new Vector2(s * 0.4f, s * 0.3f), s * 0.35f, s * 0.3f, wing.Dark(0.15f), -20, 1.5f);
        p.FillCircle(c + new Vector2(-s * 0.6f, -s * 0.4f), s * 0.14f, spot);
        p.FillCircle(c + new Vector2(s * 0.6f, -s * 0.4f), s * 0.14f, spot);
        p.Line(c + new Vector2(0, -s * 0.45f), c + new Vector2(0, s * 0.5f), s * 0.16f, Color.Hex("#2a2438"));
        p.Line(c + new Vector2(0, -s * 0.45f), c + new Vector2(-s * 0.25f, -s * 0.85f), s * 0.05f, Color.Hex("#2a2438"));
        p.Line(c + new Vector2(0, -s * 0.45f), c + new Vector2(s * 0.25f, -s * 0.85f), s * 0.05f, Color.Hex("#2a2438"));
        return p;
    }

    /// <summary>A flower on a stem: petals around a centre.</summary>
    public static Painter Flower(this Painter p, Vector2 ground, float h, Color petal, Color heart)
    {
        var top = ground - new Vector2(0, h);
        p.Line(ground, top, MathF.Max(1.5f, h * 0.06f), Color.Hex("#3f8f4a"));
        p.Blob(ground - new Vector2(h * 0.15f, h * 0.4f), h * 0.14f, h * 0.06f, Color.Hex("#4fae5a"), -30, 1f);
        float r = h * 0.16f;
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6;
            p.FillCircle(top + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, r * 0.8f, petal);
        }
        p.FillCircle(top, r * 0.7f, heart);
        return p;
    }
}
