using System.Numerics;
using Lumora.Engine;
using static LifeGame.LifePaint;

namespace LifeGame;

/// <summary>
/// The Life game's world, painted once per process at first use: four level palettes with their
/// backdrops, horizon hills, sea surface, sea bed, light rays, sun or moon, islands and clouds, plus
/// the water, splash, bubbles and the far-away nebulae and eggs. Everything repeats seamlessly
/// across a background tile's width, so two tiles can leapfrog without a seam.
/// </summary>
static partial class LifeArt
{
    /// <summary>Width of one background tile in world units (wider than the view, so two always cover it).</summary>
    public const float TileWidth = 20f;
    /// <summary>The backdrop spans this far above and below the water line.</summary>
    public const float WorldHalfHeight = 51.2f;

    public static readonly LevelPalette[] Palettes =
    [
        // 1: a soft morning over a teal lagoon.
        new(Color.Hex("#4f9ddc"), Color.Hex("#9fd2ee"), Color.Hex("#ffe3c4"),
            Color.Hex("#3fb7a3"), Color.Hex("#1f8488"), Color.Hex("#0b3850"),
            Color.Hex("#a9cfc4"), Color.Hex("#6fae8a"), Color.Hex("#e9d3a0"), Color.Hex("#3f9f6e"), Color.Hex("#ff9e8a"),
            Color.Hex("#ffffff"), Color.Hex("#d6e6f5"), Color.Hex("#e9fff8"), Color.Hex("#e4cf92"), Color.Hex("#63b86a"), Color.Hex("#8d8a84")),
        // 2: a clear noon over a turquoise sea.
        new(Color.Hex("#2a86db"), Color.Hex("#68c1f3"), Color.Hex("#dcf4fb"),
            Color.Hex("#2ccbe3"), Color.Hex("#138fba"), Color.Hex("#0a3d6e"),
            Color.Hex("#a8c8e6"), Color.Hex("#7fa6c9"), Color.Hex("#f3e2b3"), Color.Hex("#2e9c8c"), Color.Hex("#ffb36b"),
            Color.Hex("#ffffff"), Color.Hex("#cfe3f7"), Color.Hex("#f2ffff"), Color.Hex("#f0dca6"), Color.Hex("#5cbf62"), Color.Hex("#9a97a6")),
        // 3: a warm sunset over a lilac sea.
        new(Color.Hex("#4e4f9a"), Color.Hex("#e38da3"), Color.Hex("#ffcf94"),
            Color.Hex("#d99a94"), Color.Hex("#7a5b94"), Color.Hex("#27224f"),
            Color.Hex("#c98aa6"), Color.Hex("#8f5d8f"), Color.Hex("#d9a98c"), Color.Hex("#8a5f9e"), Color.Hex("#ffc36b"),
            Color.Hex("#ffe0d2"), Color.Hex("#e7a7b8"), Color.Hex("#fff1e0"), Color.Hex("#c98f7a"), Color.Hex("#a8776e"), Color.Hex("#7d5f78")),
        // 4: a starry night over a glowing green deep.
        new(Color.Hex("#080c2c"), Color.Hex("#2a2766"), Color.Hex("#6d5394"),
            Color.Hex("#6f9a40"), Color.Hex("#2c5a3c"), Color.Hex("#0c2320"),
            Color.Hex("#3c3570"), Color.Hex("#26234f"), Color.Hex("#6d7a4e"), Color.Hex("#58c47d"), Color.Hex("#b0f06a"),
            Color.Hex("#b7b2e0"), Color.Hex("#6f6aa6"), Color.Hex("#d8ffc0"), Color.Hex("#4b4775"), Color.Hex("#3d6a5c"), Color.Hex("#3a3660")),
    ];

    static readonly Lazy<LevelArt[]> levels = new(() => Enumerable.Range(0, 4).AsParallel().AsOrdered().Select(PaintLevel).ToArray());

    /// <summary>The pictures of level 1..4.</summary>
    public static LevelArt Level(int level) => levels.Value[level - 1];

    // ---------------------------------------------------------------- small shared pieces

    static readonly Lazy<Sprite> pixel = new(() => Art.Solid(4, 4, Color.White, 4f, "life-pixel"));
    /// <summary>A white square one world unit across.</summary>
    public static Sprite Pixel => pixel.Value;

    static readonly Lazy<Sprite> splash = new(PaintSplash);
    public static Sprite Splash => splash.Value;

    static readonly Lazy<Sprite> foam = new(PaintFoam);
    public static Sprite Foam => foam.Value;

    static readonly Lazy<Sprite> bubble = new(PaintBubble);
    public static Sprite Bubble => bubble.Value;

    static readonly Lazy<Sprite> nebula = new(PaintNebula);
    public static Sprite Nebula => nebula.Value;

    static readonly Lazy<Sprite> egg = new(PaintEgg);
    public static Sprite Egg => egg.Value;

    static readonly Lazy<Sprite> school = new(PaintSchool);
    /// <summary>A far school of small fish, in white: the renderer gives it the colour of the depth.</summary>
    public static Sprite School => school.Value;

    static readonly Lazy<Sprite> flock = new(PaintFlock);
    /// <summary>A far flock of birds, in white, tinted by the renderer.</summary>
    public static Sprite Flock => flock.Value;

    static readonly Lazy<Sprite> trail = new(() =>
    {
        // A soft strip across the line: bright in the middle, fading to both edges.
        var p = new Painter(8, 32);
        for (int y = 0; y < 32; y++)
        {
            float t = 1f - MathF.Abs((y + 0.5f) / 16f - 1f);
            for (int x = 0; x < 8; x++) p.SetPixel(x, y, new Color(1, 1, 1, t * t * (3 - 2 * t)));
        }
        return p.ToSprite("life-trail", 100f);
    });
    public static Texture2D TrailTexture => trail.Value.Texture;

    // ---------------------------------------------------------------- a level

    static LevelArt PaintLevel(int index)
    {
        var pal = Palettes[index];
        int level = index + 1;
        // The pictures of a level are independent: painted side by side.
        var jobs = new Func<Sprite?>[]
        {
            () => PaintBackdrop(pal, level), () => PaintHills(pal.HillsFar, pal.Horizon, level, far: true), () => PaintHills(pal.Hills, pal.HillsFar, level, far: false),
            () => PaintSurface(pal, level), () => PaintSeabed(pal, level), () => PaintRays(level), () => PaintSkyLight(pal, level),
            () => level >= 3 ? PaintStars(level) : null,
            () => PaintIsland(pal, level, 0), () => PaintIsland(pal, level, 1), () => PaintIsland(pal, level, 2),
            () => PaintCloud(pal, level, 0, far: true), () => PaintCloud(pal, level, 1, far: true), () => PaintCloud(pal, level, 2, far: true),
            () => PaintCloud(pal, level, 0, far: false), () => PaintCloud(pal, level, 1, far: false), () => PaintCloud(pal, level, 2, far: false),
            () => PaintPlant(pal, level, 0), () => PaintPlant(pal, level, 1), () => PaintPlant(pal, level, 2),
        };
        var done = jobs.AsParallel().AsOrdered().Select(j => j()).ToArray();
        return new LevelArt
        {
            Backdrop = done[0]!,
            HillsFar = done[1]!,
            Hills = done[2]!,
            Surface = done[3]!,
            Seabed = done[4]!,
            Rays = done[5]!,
            Sky = done[6]!,
            Stars = done[7],
            Islands = [done[8]!, done[9]!, done[10]!],
            FarClouds = [done[11]!, done[12]!, done[13]!],
            NearClouds = [done[14]!, done[15]!, done[16]!],
            Plants = [done[17]!, done[18]!, done[19]!],
        };
    }

    /// <summary>The sky and sea gradient of a tile: 10 pixels per unit, the water line in the middle.</summary>
    static Sprite PaintBackdrop(LevelPalette pal, int level)
    {
        const int w = 16, h = 1024;
        var p = new Painter(w, h);
        (float y, Color c)[] stops =
        [
            (WorldHalfHeight, pal.SkyTop), (30f, Color.Lerp(pal.SkyTop, pal.SkyMid, 0.45f)), (14f, pal.SkyMid), (3f, Color.Lerp(pal.SkyMid, pal.Horizon, 0.8f)), (0.01f, pal.Horizon),
            (0f, pal.SeaTop), (-4f, Color.Lerp(pal.SeaTop, pal.SeaMid, 0.5f)), (-14f, pal.SeaMid), (-34f, Color.Lerp(pal.SeaMid, pal.SeaDeep, 0.75f)), (-WorldHalfHeight, pal.SeaDeep),
        ];
        for (int row = 0; row < h; row++)
        {
            float y = WorldHalfHeight - (row + 0.5f) / 10f;
            Color c = stops[^1].c;
            for (int i = 0; i < stops.Length - 1; i++)
            {
                if (y <= stops[i].y && y >= stops[i + 1].y)
                {
                    float t = (stops[i].y - y) / MathF.Max(1e-4f, stops[i].y - stops[i + 1].y);
                    t = t * t * (3 - 2 * t);
                    c = Color.Lerp(stops[i].c, stops[i + 1].c, t);
                    break;
                }
            }
            for (int x = 0; x < w; x++) p.SetPixel(x, row, c);
        }
        return p.ToSprite($"life-{level}-backdrop", 10f);
    }

    /// <summary>Seamless horizon hills: heights from sines that repeat a whole number of times across the tile.</summary>
    static Sprite PaintHills(Color color, Color haze, int level, bool far)
    {
        const int w = 1024, h = 160;
        var p = new Painter(w, h);
        var rng = new Random(level * 31 + (far ? 7 : 3));
        var waves = Enumerable.Range(0, 4).Select(k => (k: (far ? 2 : 3) + k * (far ? 2 : 3) + rng.Next(2), a: (float)(rng.NextDouble() * 0.5 + 0.3) / (k + 1), ph: (float)(rng.NextDouble() * 6.283))).ToArray();
        float baseHeight = far ? 0.55f : 0.32f;
        // Level 2 shows far mountains, level 3 flat-topped mesas.
        float sharp = level == 2 && far ? 1.8f : 1f;
        var top = haze.Light(far ? 0.15f : 0f);
        var bottom = color.Dark(far ? 0f : 0.08f);
        for (int x = 0; x < w; x++)
        {
            float u = x / (float)w * MathF.PI * 2;
            float v = 0;
            foreach (var (k, a, ph) in waves) v += a * MathF.Sin(k * u + ph);
            v = v * 0.5f + 0.5f;
            if (sharp > 1) v = MathF.Pow(v, sharp);
            if (level == 3 && !far) v = MathF.Min(v, 0.62f) + (v > 0.62f ? 0.04f : 0);
            float hh = h * (baseHeight * (0.35f + 0.9f * v));
            float edge = h - hh;
            for (int y = 0; y < h; y++)
            {
                float cover = Math.Clamp(y + 0.5f - edge, 0f, 1f);
                if (cover <= 0) continue;
                float t = (y - edge) / MathF.Max(1f, hh);
                var c = Color.Lerp(Color.Lerp(color, top, 0.3f), bottom, MathF.Min(1f, t * 1.4f));
                p.SetPixel(x, y, c.WithAlpha(cover * (far ? 0.8f : 1f)));
            }
        }
        if (level == 4 && !far)
        {
            // Tiny lit windows of a far village.
            for (int i = 0; i < 26; i++)
            {
                float x = 20 + (float)rng.NextDouble() * (w - 40);
                float y = h - 12 - (float)rng.NextDouble() * 18;
                p.Glow(V(x, y), 5f, Color.Hex("#ffd98acc"), 1.5f);
            }
        }
        return p.ToSprite($"life-{level}-hills{(far ? "-far" : "")}", w / TileWidth, new Vector2(0.5f, 0f));
    }

    /// <summary>The sea surface seen from the side: a wavy foam line over a lighter band that fades into the sea.</summary>
    static Sprite PaintSurface(LevelPalette pal, int level)
    {
        const int w = 1024, h = 64;
        var p = new Painter(w, h);
        var band = pal.SeaTop.Light(0.25f);
        var crest = pal.Foam;
        float line = 14;
        for (int x = 0; x < w; x++)
        {
            float u = x / (float)w * MathF.PI * 2;
            float wave = 2.2f * MathF.Sin(u * 24) + 1.2f * MathF.Sin(u * 41 + 1.3f) + 0.8f * MathF.Sin(u * 7 + 0.4f);
            float edge = line + wave;
            for (int y = 0; y < h; y++)
            {
                float d = y + 0.5f - edge;
                if (d < -1) continue;
                float cover = Math.Clamp(d + 1, 0, 1);
                float fade = Math.Clamp(1f - (d - 3) / (h - line - 6), 0f, 1f);
                var c = d < 3.2f ? crest.WithAlpha(0.92f * cover) : band.WithAlpha(0.55f * fade * fade);
                p.SetPixel(x, y, c);
            }
        }
        // Glints on the crests.
        var rng = new Random(level * 13);
        for (int i = 0; i < 40; i++)
        {
            float x = 10 + (float)rng.NextDouble() * (w - 20);
            float y = line + 8 + (float)rng.NextDouble() * 26;
            p.FillRoundedRect(new Rect(x, y, 10 + (float)rng.NextDouble() * 22, 2.2f), 1.1f, crest.WithAlpha(0.45f));
        }
        // The water line sits at the crest line.
        return p.ToSprite($"life-{level}-surface", w / TileWidth, new Vector2(0.5f, 1f - line / h));
    }

    /// <summary>Sand dunes with pebbles along the bottom of the sea.</summary>
    static Sprite PaintSeabed(LevelPalette pal, int level)
    {
        const int w = 1024, h = 200;
        var p = new Painter(w, h);
        var sand = Color.Lerp(pal.Sand, pal.SeaDeep, 0.35f);
        var deep = Color.Lerp(pal.Sand, pal.SeaDeep, 0.75f);
        for (int x = 0; x < w; x++)
        {
            float u = x / (float)w * MathF.PI * 2;
            float v = 0.5f + 0.25f * MathF.Sin(u * 3 + level) + 0.15f * MathF.Sin(u * 7 + 2 * level) + 0.08f * MathF.Sin(u * 17);
            float edge = h * (0.25f + 0.35f * (1 - v));
            for (int y = 0; y < h; y++)
            {
                float cover = Math.Clamp(y + 0.5f - edge, 0f, 1f);
                if (cover <= 0) continue;
                float t = (y - edge) / (h - edge + 1);
                p.SetPixel(x, y, Color.Lerp(sand.Light(0.12f), deep, MathF.Min(1, t * 1.3f)).WithAlpha(cover));
            }
        }
        var rng = new Random(level * 17 + 5);
        for (int i = 0; i < 60; i++)
        {
            float x = 12 + (float)rng.NextDouble() * (w - 24);
            float y = h * 0.62f + (float)rng.NextDouble() * h * 0.3f;
            float r = 2 + (float)rng.NextDouble() * 5;
            p.Oval(x, y, r * 1.4f, r, Color.Lerp(pal.Rock, pal.SeaDeep, 0.45f + (float)rng.NextDouble() * 0.3f));
        }
        if (level == 4)
            for (int i = 0; i < 30; i++)
                p.Glow(V(12 + (float)rng.NextDouble() * (w - 24), h * 0.5f + (float)rng.NextDouble() * h * 0.4f), 6, pal.Coral.WithAlpha(0.8f), 1.4f);
        return p.ToSprite($"life-{level}-seabed", w / TileWidth, new Vector2(0.5f, 1f));
    }

    /// <summary>Soft slanted beams of light falling through the water.</summary>
    static Sprite PaintRays(int level)
    {
        const int w = 256, h = 512;
        var p = new Painter(w, h);
        var rng = new Random(level * 5 + 1);
        float strength = level == 4 ? 0.08f : 0.13f;
        for (int i = 0; i < 5; i++)
        {
            float x0 = 30 + (float)rng.NextDouble() * (w - 120);
            float width = 14 + (float)rng.NextDouble() * 26;
            float slant = 50 + (float)rng.NextDouble() * 30;
            for (int y = 0; y < h; y++)
            {
                float t = y / (float)h;
                float fade = (1 - t) * (1 - t) * MathF.Min(1, y / 30f);
                float cx = x0 + slant * t;
                float half = width * (0.6f + 0.8f * t);
                for (int x = (int)MathF.Max(0, cx - half); x < MathF.Min(w, cx + half); x++)
                {
                    float d = 1 - MathF.Abs(x + 0.5f - cx) / half;
                    var old = p.GetPixel(x, y);
                    float a = MathF.Min(1, old.A + strength * d * d * fade);
                    p.SetPixel(x, y, new Color(1, 1, 1, a));
                }
            }
        }
        return p.ToSprite($"life-{level}-rays", 256f / 7f, new Vector2(0.5f, 1f));
    }

    /// <summary>The sun of the level (morning, noon, sunset) or the moon of the night.</summary>
    static Sprite PaintSkyLight(LevelPalette pal, int level)
    {
        const int s = 384;
        var p = new Painter(s, s);
        var c = V(s / 2f, s / 2f);
        switch (level)
        {
            case 1:
                p.Glow(c, s / 2f, Color.Hex("#fff2c8"), 1.6f);
                p.FillCircle(c, 52, Brush.Radial(Color.Hex("#fffbe6"), Color.Hex("#ffe08a")));
                break;
            case 2:
                p.Glow(c, s / 2f, Color.Hex("#ffffffcc"), 1.8f);
                for (int i = 0; i < 12; i++)
                {
                    float a = i * MathF.PI / 6;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    p.Line(c + d * 70, c + d * 112, 9, Color.Hex("#fff6c980"));
                }
                p.FillCircle(c, 56, Brush.Radial(Color.Hex("#ffffff"), Color.Hex("#fff0a0")));
                break;
            case 3:
                p.Glow(c, s / 2f, Color.Hex("#ffb870"), 1.3f);
                p.FillCircle(c, 92, Brush.Vertical(Color.Hex("#ffe6a0"), Color.Hex("#ff8a5c")));
                // Thin clouds drifting across the setting sun.
                p.FillRoundedRect(new Rect(c.X - 120, c.Y + 18, 150, 9), 4.5f, pal.SkyMid.WithAlpha(0.75f));
                p.FillRoundedRect(new Rect(c.X - 20, c.Y + 44, 160, 8), 4f, pal.SkyMid.WithAlpha(0.7f));
                break;
            default:
                p.Glow(c, s / 2f, Color.Hex("#b9c4ff88"), 1.7f);
                p.FillCircle(c, 58, Brush.Radial(Color.Hex("#fbf8ec"), Color.Hex("#d9dcf0")));
                p.FillCircle(c + V(-18, -14), 11, Color.Hex("#c9cce3"));
                p.FillCircle(c + V(20, 10), 15, Color.Hex("#cdd0e6"));
                p.FillCircle(c + V(-6, 28), 8, Color.Hex("#c9cce3"));
                break;
        }
        return p.ToSprite($"life-{level}-sky", 48f);
    }

    /// <summary>A field of small twinkling stars (they stay put: they are infinitely far).</summary>
    static Sprite PaintStars(int level)
    {
        const int w = 512, h = 768;
        var p = new Painter(w, h);
        var rng = new Random(level * 101);
        int n = level == 4 ? 260 : 60;
        for (int i = 0; i < n; i++)
        {
            float x = (float)rng.NextDouble() * w, y = (float)rng.NextDouble() * h;
            float fade = level == 4 ? 1f : MathF.Max(0, 1 - y / (h * 0.6f));
            float r = 0.8f + (float)rng.NextDouble() * (rng.NextDouble() < 0.1 ? 2.6f : 1.3f);
            var c = rng.NextDouble() < 0.2 ? Color.Hex("#ffe9b0") : Color.Hex("#e8ecff");
            p.Glow(V(x, y), r * 3, c.WithAlpha(0.85f * fade), 2.2f);
            p.FillCircle(V(x, y), r * 0.6f, c.WithAlpha(fade));
        }
        return p.ToSprite($"life-{level}-stars", w / 28f, new Vector2(0.5f, 0f));
    }
}
