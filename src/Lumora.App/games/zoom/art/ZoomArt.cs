using System.Numerics;
using Lumora.Engine;

namespace Zoom;

/// <summary>
/// The six pictures of the zoom, painted by code: a valley in spring, a garden, a poppy, a drop of
/// dew on its petal, the cells of the petal, and a cell's nucleus. Each picture's middle third is the
/// next picture made small, so the zoom flows from one into the next; every picture but the first
/// fades out at its edges into the one around it. 1920x1080 pixels each: one and a half pixels of
/// picture per screen pixel when it fills the view, so it stays sharp as it grows.
/// </summary>
public static class ZoomArt
{
    public const int Width = 1920, Height = 1080;
    /// <summary>The view is 10 units high: a picture at scale 1 fills it.</summary>
    public const float Ppu = Height / 10f;

    public static readonly string[] Titles = ["A valley in spring", "The garden", "A poppy", "A drop of dew", "The cells of a petal", "The nucleus of a cell"];

    static readonly Lazy<Sprite[]> pictures = new(PaintAll, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The picture of a level, 0 (the valley) to 5 (the nucleus).</summary>
    public static Sprite Picture(int level) => pictures.Value[level];

    public static void Preload() => _ = pictures.Value;

    static Sprite[] PaintAll()
    {
        Func<Painter>[] own = [Valley, Garden, Poppy, Dew, Cells, Nucleus];
        var painted = new Texture2D[ZoomRules.Levels];
        Parallel.For(0, own.Length, i => painted[i] = own[i]().ToTexture("zoom-" + i));
        // From the deepest up: each picture takes the next, already holding its own next, as its middle.
        for (int i = own.Length - 2; i >= 0; i--) Inset(painted[i], painted[i + 1]);
        for (int i = 1; i < own.Length; i++) FadeEdges(painted[i]);
        return [.. painted.Select((t, i) => { t.Apply(); return new Sprite(t, new Rect(0, 0, Width, Height), new Vector2(0.5f, 0.5f), Ppu, "zoom-" + i); })];
    }

    /// <summary>How much of the picture shows at a pixel: 1 inside, easing to 0 over the outer edge band.</summary>
    static float EdgeMask(int x, int y, int w, int h)
        => ZoomRules.Mask((x + 0.5f) / w * 2 - 1, (y + 0.5f) / h * 2 - 1, w / (float)h);

    /// <summary>Lays <paramref name="child"/>, shrunk to a third, into the middle of <paramref name="parent"/>, blended at its edges.</summary>
    static void Inset(Texture2D parent, Texture2D child)
    {
        int k = (int)ZoomRules.Step, w = Width / k, h = Height / k, x0 = (Width - w) / 2, y0 = (Height - h) / 2;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float r = 0, g = 0, b = 0;
                for (int dy = 0; dy < k; dy++)
                    for (int dx = 0; dx < k; dx++)
                    {
                        var c = child.GetPixel(x * k + dx, y * k + dy);
                        r += c.R; g += c.G; b += c.B;
                    }
                float n = k * k, m = EdgeMask(x, y, w, h);
                var p = parent.GetPixel(x0 + x, y0 + y);
                parent.SetPixel(x0 + x, y0 + y, new Color32(Mix(p.R, r / n, m), Mix(p.G, g / n, m), Mix(p.B, b / n, m), 255));
            }
    }

    static byte Mix(byte a, float b, float t) => (byte)Math.Clamp(a + (b - a) * t + 0.5f, 0, 255);

    static void FadeEdges(Texture2D t)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float m = EdgeMask(x, y, Width, Height);
                if (m >= 1) continue;
                var c = t.GetPixel(x, y);
                t.SetPixel(x, y, new Color32(c.R, c.G, c.B, (byte)(c.A * m + 0.5f)));
            }
    }

    // ---------------------------------------------------------------- helpers

    static Color C(string hex) => Color.Hex(hex);
    static Color Light(this Color c, float t) => Color.Lerp(c, Color.White, t).WithAlpha(c.A);
    static Color Dark(this Color c, float t) => Color.Lerp(c, C("#10121e"), t).WithAlpha(c.A);

    /// <summary>Every pixel from a function of its position.</summary>
    static Painter Field(Func<float, float, Color> f)
    {
        var p = new Painter(Width, Height);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) p.SetPixel(x, y, f(x + 0.5f, y + 0.5f));
        return p;
    }

    /// <summary>Smooth value noise, 0..1, on a lattice of <paramref name="cell"/> pixels, two octaves.</summary>
    static float Noise(float x, float y, float cell, int seed)
        => Lattice(x / cell, y / cell, seed) * 0.65f + Lattice(x * 2 / cell, y * 2 / cell, seed + 1) * 0.35f;

    static float Lattice(float x, float y, int seed)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(xi, yi, seed), b = Hash(xi + 1, yi, seed), c = Hash(xi, yi + 1, seed), d = Hash(xi + 1, yi + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 144665);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFFFF) / 16777216f;
        }
    }

    static Rect Box(float cx, float cy, float rx, float ry) => new(cx - rx, cy - ry, 2 * rx, 2 * ry);

    /// <summary>A closed outline from (x0, base) along y = f(x) to (x1, base).</summary>
    static Vector2[] Ridge(float x0, float x1, float baseY, Func<float, float> f, int steps = 48)
    {
        var pts = new Vector2[steps + 3];
        pts[0] = new(x0, baseY);
        for (int i = 0; i <= steps; i++)
        {
            float x = x0 + (x1 - x0) * i / steps;
            pts[i + 1] = new(x, f(x));
        }
        pts[^1] = new(x1, baseY);
        return pts;
    }

    /// <summary>A flower seen from above: <paramref name="petals"/> oval petals round a heart.</summary>
    static void Flower(Painter p, float cx, float cy, float r, int petals, Color petal, Color heart, float turn)
    {
        Span<Vector2> pts = stackalloc Vector2[14];
        for (int i = 0; i < petals; i++)
        {
            float a = turn + i * MathF.Tau / petals;
            var c = new Vector2(cx, cy) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 0.55f;
            for (int k = 0; k < pts.Length; k++)
            {
                float t = k * MathF.Tau / pts.Length;
                var local = new Vector2(MathF.Cos(t) * r * 0.5f, MathF.Sin(t) * r * 0.3f);
                pts[k] = c + new Vector2(local.X * MathF.Cos(a) - local.Y * MathF.Sin(a), local.X * MathF.Sin(a) + local.Y * MathF.Cos(a));
            }
            p.FillPolygon(pts, Brush.Radial(petal.Light(0.15f), petal.Dark(0.12f)));
        }
        p.FillCircle(new(cx, cy), r * 0.26f, Brush.Radial(heart.Light(0.2f), heart.Dark(0.3f)));
    }

    // ---------------------------------------------------------------- 0: the valley

    static Painter Valley()
    {
        var sky0 = C("#5aa9e6"); var sky1 = C("#d9f0fb");
        var p = Field((x, y) => Color.Lerp(sky0, sky1, Math.Clamp(y / 420f, 0, 1)));
        p.Glow(new(1560, 150), 260, C("#fff4cf"), 1.8f).FillCircle(new(1560, 150), 56, C("#fffbe9"));
        foreach (var (cx, cy, s) in new[] { (300f, 120f, 1f), (820f, 80f, 0.7f), (1250f, 210f, 0.8f) })
            for (int i = 0; i < 5; i++) p.FillCircle(new(cx + (i - 2) * 48 * s, cy - (i % 2) * 22 * s), (38 + (i % 3) * 10) * s, C("#ffffffee"));
        p.FillPolygon(Ridge(0, Width, 520, x => 300 - 90 * MathF.Abs(MathF.Sin(x / 260f)) - 40 * MathF.Sin(x / 97f)), Brush.Vertical(C("#9bb8d6"), C("#b9d1e4")));
        p.FillPolygon(Ridge(0, Width, 560, x => 360 - 60 * MathF.Sin(x / 330f + 1) - 22 * MathF.Sin(x / 71f)), Brush.Vertical(C("#7fb58a"), C("#5e9c6f")));
        p.FillPolygon(Ridge(0, Width, Height, x => 400 + 40 * MathF.Sin(x / 410f) + 12 * MathF.Sin(x / 53f)), Brush.Vertical(C("#8cc96b"), C("#5aa04a")));
        // A river winds from the hills to the front.
        var river = new List<Vector2>();
        for (int i = 0; i <= 30; i++) { float t = i / 30f; river.Add(new(300 + 380 * t + 120 * MathF.Sin(t * 5), 420 + t * 660)); }
        for (int i = 30; i >= 0; i--) { float t = i / 30f; river.Add(new(330 + 380 * t + 120 * MathF.Sin(t * 5) + 12 + 150 * t, 420 + t * 660)); }
        p.FillPolygon(river.ToArray(), Brush.Vertical(C("#b8e3f2"), C("#5fb7dc")));
        var rnd = new Random(4);
        for (int i = 0; i < 70; i++)
        {
            float x = (float)rnd.NextDouble() * Width, y = 430 + (float)rnd.NextDouble() * 620;
            if (MathF.Abs(x - 960) < 400 && MathF.Abs(y - 540) < 230) continue;
            float s = 0.4f + (y - 430) / 620f * 1.2f;
            p.Line(new(x, y), new(x, y - 30 * s), 6 * s, C("#6b4a2e"));
            p.FillCircle(new(x, y - 46 * s), 26 * s, Brush.Radial(C("#4f9a47"), C("#2f6e33")));
        }
        // The cottage by the garden.
        p.FillRect(new Rect(470, 470, 120, 80), C("#f3e6cf")).FillPolygon([new(455, 472), new(530, 418), new(605, 472)], C("#c9553d"));
        p.FillRect(new Rect(515, 505, 28, 45), C("#7a5134")).FillRect(new Rect(482, 490, 22, 18), C("#8fd0f2"));
        // The garden itself is the next picture; a hedge and its lawn frame it.
        p.FillEllipse(Box(960, 545, 420, 250), C("#4f9a3f"));
        p.FillEllipse(Box(960, 540, 380, 220), C("#62b04a"));
        return p;
    }

    // ---------------------------------------------------------------- 1: the garden

    static Painter Garden()
    {
        var p = Field((x, y) => Color.Lerp(C("#5fae45"), C("#3f8a37"), Noise(x, y, 90, 7)));
        var rnd = new Random(11);
        // A gravel path and the beds.
        p.FillPolygon([new(0, 900), new(520, 760), new(560, 820), new(0, 990)], C("#d9c7a0"));
        p.FillPolygon([new(1920, 240), new(1380, 330), new(1400, 380), new(1920, 320)], C("#d9c7a0"));
        Color[] colours = [C("#e8443a"), C("#f7d046"), C("#ffffff"), C("#c77dde"), C("#ff8fb0"), C("#f08a3c")];
        for (int i = 0; i < 260; i++)
        {
            float x = (float)rnd.NextDouble() * Width, y = (float)rnd.NextDouble() * Height;
            if (MathF.Abs(x - 960) < 330 && MathF.Abs(y - 540) < 190) continue;
            float r = 18 + (float)rnd.NextDouble() * 34;
            p.FillEllipse(Box(x + 6, y + 10, r * 1.1f, r * 0.5f), C("#2e6f2b88"));
            var col = colours[rnd.Next(colours.Length)];
            Flower(p, x, y, r, col == colours[0] ? 4 : 6 + rnd.Next(4), col, col == colours[0] ? C("#2a1e2a") : C("#f5b936"), (float)rnd.NextDouble() * 3);
        }
        // Big poppies near the middle, the size of the one we zoom into.
        foreach (var (x, y, r) in new[] { (430f, 300f, 150f), (1500f, 760f, 170f), (380f, 820f, 120f), (1560f, 190f, 110f) })
        {
            for (int i = 0; i < 5; i++) p.Line(new(x, y), new(x + MathF.Cos(i * 1.3f) * r * 1.3f, y + MathF.Sin(i * 1.3f) * r * 1.2f), 26, C("#3c8f3a"));
            Flower(p, x, y, r, 4, C("#e23b32"), C("#241a24"), 0.4f);
        }
        // The poppy we zoom into: its petals reach out round the middle third.
        for (int i = 0; i < 6; i++) p.Line(new(960, 540), new(960 + MathF.Cos(i * 1.1f + 0.3f) * 520, 540 + MathF.Sin(i * 1.1f + 0.3f) * 420), 34, C("#3c8f3a"));
        Flower(p, 960, 540, 470, 4, C("#e23b32"), C("#d8352d"), 0.8f);
        p.FillEllipse(Box(960, 540, 330, 200), C("#dc3a31"));
        return p;
    }

    // ---------------------------------------------------------------- 2: the poppy

    static Painter Poppy()
    {
        var heart = new Vector2(330, 250);
        var p = Field((x, y) =>
        {
            var d = new Vector2(x, y) - heart;
            float a = MathF.Atan2(d.Y, d.X), r = d.Length();
            // Four broad petals with soft folds running out from the heart.
            float fold = 0.5f + 0.5f * MathF.Sin(a * 4 + r / 180f);
            float vein = MathF.Pow(MathF.Abs(MathF.Sin(a * 38 + MathF.Sin(r / 90f) * 0.6f)), 16) * 0.18f;
            var c = Color.Lerp(C("#f2473a"), C("#b81f25"), fold * 0.55f + Noise(x, y, 160, 3) * 0.25f);
            return Color.Lerp(c, C("#8e1520"), vein);
        });
        // Creases between the petals.
        for (int i = 0; i < 4; i++)
        {
            float a = 0.5f + i * MathF.PI / 2;
            p.Line(heart, heart + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 2200, 10, C("#8a1420aa"));
        }
        // The heart: a dark ring of stamens round the seed head.
        p.FillCircle(heart, 210, Brush.Radial(C("#2a0f1c"), C("#5a1326")));
        var rnd = new Random(9);
        for (int i = 0; i < 120; i++)
        {
            float a = (float)rnd.NextDouble() * MathF.Tau, r = 120 + (float)rnd.NextDouble() * 110;
            var tip = heart + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            p.Line(heart + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 90, tip, 3, C("#1b0c14"));
            p.FillCircle(tip, 7, C("#3b2a4a"));
        }
        p.FillCircle(heart, 95, Brush.Radial(C("#9aa66a"), C("#55603a")));
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.Tau / 10;
            p.Line(heart, heart + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 88, 6, C("#3d3a2e"));
        }
        // Smaller drops here and there, and the one in the middle that we go into.
        foreach (var (x, y, r) in new[] { (1500f, 300f, 60f), (1650f, 860f, 90f), (520f, 880f, 45f), (1200f, 180f, 30f) }) Drop(p, x, y, r);
        Drop(p, 960, 540, 157);
        return p;
    }

    static void Drop(Painter p, float x, float y, float r)
    {
        p.FillEllipse(Box(x + r * 0.25f, y + r * 0.3f, r * 1.05f, r * 0.95f), C("#6e0d1a66"));
        p.FillCircle(new(x, y), r, Brush.Radial(C("#ff9a8f"), C("#c92a2e"), new Vector2(0.55f, 0.6f), 0.6f));
        p.StrokeEllipse(Box(x, y, r, r), MathF.Max(2, r * 0.05f), C("#ffffff55"));
        p.FillEllipse(Box(x - r * 0.38f, y - r * 0.42f, r * 0.26f, r * 0.16f), C("#ffffffdd"));
    }

    // ---------------------------------------------------------------- 3: the drop of dew

    static Painter Dew()
    {
        var centre = new Vector2(960, 540);
        const float r = 470;
        var p = Field((x, y) =>
        {
            var d = new Vector2(x, y) - centre;
            float dist = d.Length();
            if (dist < r)
            {
                // Through the drop the petal is magnified: its cells show, brighter at the middle.
                float k = dist / r;
                var c = Color.Lerp(C("#ff8c86"), C("#d23a3e"), k * k);
                return Color.Lerp(c, C("#ffd0c8"), MathF.Pow(1 - k, 3) * 0.35f);
            }
            float vein = MathF.Pow(MathF.Abs(MathF.Sin(x / 46f + MathF.Sin(y / 210f) * 1.5f)), 20) * 0.25f;
            var petal = Color.Lerp(C("#e9403a"), C("#b52127"), Noise(x, y, 140, 5) * 0.6f);
            return Color.Lerp(petal, C("#8a1420"), vein);
        });
        // The drop's shadow on the petal, its rim, and the light it catches.
        p.Ring(centre + new Vector2(40, 50), r + 30, 50, C("#5a0a1455"));
        p.Ring(centre, r, 26, Brush.Radial(C("#ffffff00"), C("#7a0e1ccc"), null, 0.5f));
        p.FillEllipse(Box(720, 250, 150, 60), C("#ffffffcc"));
        p.FillEllipse(Box(640, 300, 40, 22), C("#ffffffaa"));
        p.FillEllipse(Box(1240, 820, 120, 40), C("#ffd8d066"));
        return p;
    }

    // ---------------------------------------------------------------- 4: the cells of a petal

    static Painter Cells()
    {
        var rnd = new Random(21);
        var seeds = new List<Vector2> { new(960, 540) };
        for (int gy = -1; gy < 8; gy++)
            for (int gx = -1; gx < 12; gx++)
            {
                var s = new Vector2(gx * 190 + (gy % 2) * 95 + (float)rnd.NextDouble() * 80, gy * 170 + (float)rnd.NextDouble() * 70);
                // The cell in the middle is a big one: its nucleus is the next picture.
                if (MathF.Abs(s.X - 960) < 470 && MathF.Abs(s.Y - 540) < 300) continue;
                seeds.Add(s);
            }
        var pts = seeds.ToArray();
        var p = Field((x, y) =>
        {
            var q = new Vector2(x, y);
            float best = float.MaxValue, second = float.MaxValue;
            int owner = 0;
            for (int i = 0; i < pts.Length; i++)
            {
                // The middle cell is measured shrunk, so it reaches further.
                float d = Vector2.DistanceSquared(q, pts[i]) * (i == 0 ? 0.28f : 1f);
                if (d < best) { second = best; best = d; owner = i; }
                else if (d < second) second = d;
            }
            float edge = MathF.Sqrt(second) - MathF.Sqrt(best);
            float inside = Math.Clamp(MathF.Sqrt(best) / 160f, 0, 1);
            var cyto = Color.Lerp(C("#ff9f9a"), C("#e0545a"), inside * 0.8f + (owner * 37 % 10) * 0.02f);
            if (edge < 9) return Color.Lerp(C("#fde3df"), cyto, edge / 9f);
            return cyto;
        });
        for (int i = 1; i < pts.Length; i++)
        {
            var c = pts[i];
            p.FillEllipse(Box(c.X + 12, c.Y - 8, 34, 26), Brush.Radial(C("#b77bd6"), C("#6b3d8f")));
            for (int k = 0; k < 6; k++)
            {
                float a = (float)rnd.NextDouble() * MathF.Tau, d = 45 + (float)rnd.NextDouble() * 30;
                p.FillEllipse(Box(c.X + MathF.Cos(a) * d, c.Y + MathF.Sin(a) * d, 9, 6), C("#f2b13acc"));
            }
        }
        return p;
    }

    // ---------------------------------------------------------------- 5: the nucleus

    static Painter Nucleus()
    {
        var centre = new Vector2(960, 540);
        var p = Field((x, y) =>
        {
            var d = (new Vector2(x, y) - centre) / new Vector2(760, 460);
            float k = d.Length();
            // Round the nucleus, the cytoplasm of the big cell it lies in.
            if (k > 1) return Color.Lerp(C("#f99390"), C("#ee7b7c"), Math.Clamp((k - 1) * 1.5f, 0, 1) * 0.6f + Noise(x, y, 120, 2) * 0.2f);
            return Color.Lerp(C("#a877cc"), C("#5d3486"), k * k * 0.8f + Noise(x, y, 70, 8) * 0.25f);
        });
        p.StrokeEllipse(Box(960, 540, 760, 460), 22, C("#e6c8f5"));
        p.StrokeEllipse(Box(960, 540, 730, 436), 8, C("#ffffff55"));
        var rnd = new Random(31);
        for (int i = 0; i < 26; i++)
        {
            float a = i * MathF.Tau / 26;
            p.FillCircle(centre + new Vector2(MathF.Cos(a) * 752, MathF.Sin(a) * 454), 12, C("#4a2466"));
        }
        // Threads of chromatin: beaded coils wandering through the nucleus.
        Color[] threads = [C("#ffd6f4"), C("#f3b6e6"), C("#fce9ff")];
        for (int s = 0; s < 16; s++)
        {
            var at = centre + new Vector2(((float)rnd.NextDouble() - 0.5f) * 1100, ((float)rnd.NextDouble() - 0.5f) * 600);
            float heading = (float)rnd.NextDouble() * MathF.Tau;
            var col = threads[s % threads.Length];
            for (int k = 0; k < 60; k++)
            {
                heading += ((float)rnd.NextDouble() - 0.5f) * 0.6f;
                var next = at + new Vector2(MathF.Cos(heading), MathF.Sin(heading)) * 14;
                var e = (next - centre) / new Vector2(700, 410);
                if (e.Length() > 1) { heading += MathF.PI * 0.7f; continue; }
                p.Line(at, next, 5, col.WithAlpha(0.75f));
                if (k % 3 == 0) p.FillCircle(next, 6.5f, col);
                at = next;
            }
        }
        p.FillCircle(new(1180, 470), 120, Brush.Radial(C("#3a1f5a"), C("#5d3486")));
        p.Glow(new(1180, 470), 190, C("#ffffff22"), 2);
        return p;
    }
}
