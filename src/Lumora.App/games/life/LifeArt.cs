/*
 * Paints the Life game's scenery in code and hands it out as sprites, loading no image files here.
 * Level asks a lazy array for its pictures; the first request runs PaintLevel for the four
 * palettes in parallel, and each of those runs its own paint methods in parallel too. This works
 * because a paint method draws on its own Painter, takes its chance from its own Random and only
 * reads the shared palettes. The Random seeds are fixed, so a picture's layout is the same on each
 * run, and an added or removed draw shifts what follows it. Canvas y runs downwards, while the
 * pivots passed to ToSprite count upwards from the bottom edge.
 */
using System.Numerics;
using Lumora.Engine;
using static LifeGame.LifePaint;

namespace LifeGame;

/// <summary>One level's colours: a calm sky over a sea of its own tint.</summary>
sealed record LevelPalette(
    Color SkyTop, Color SkyMid, Color Horizon,
    Color SeaTop, Color SeaMid, Color SeaDeep,
    Color HillsFar, Color Hills, Color Sand, Color Plant, Color Coral,
    Color Cloud, Color CloudShade, Color Foam, Color Island, Color Grass, Color Rock);

/// <summary>Pictures of one level's world.</summary>
sealed class LevelArt
{
    /// <summary>
    /// These are required, so an object initializer that leaves one out does not compile.
    /// PaintLevel is where they are filled.
    /// </summary>
    public required Sprite Backdrop, HillsFar, Hills, Surface, Seabed, Rays, Sky;
    /// <summary>
    /// Three variants each, in the order of the kind argument 0 to 2 that painted them.
    /// </summary>
    public required Sprite[] Islands, FarClouds, NearClouds, Plants;
    /// <summary>
    /// Null for levels 1 and 2, which have no stars, so check it before showing it.
    /// </summary>
    public Sprite? Stars;
}

/// <summary>
/// The Life game's world, painted once per process at first use: four level palettes with their
/// backdrops, horizon hills, sea surface, sea bed, light rays, sun or moon, islands and clouds, plus
/// the water, splash, bubbles and the far-away nebulae and eggs. Everything repeats seamlessly
/// across a background tile's width, so two tiles can leapfrog without a seam.
/// </summary>
static class LifeArt
{
    /// <summary>Width of one background tile in world units (wider than the view, so two always cover it).</summary>
    public const float TileWidth = 20f;
    /// <summary>The backdrop spans this far above and below the water line.</summary>
    public const float WorldHalfHeight = 51.2f;

    /// <summary>
    /// Indexed by level minus one. The colours are positional, in the order of the LevelPalette
    /// parameters, and they share one type, so two swapped entries still compile and only show up
    /// as a wrong picture.
    /// </summary>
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

    /// <summary>
    /// The first access paints all four levels, whichever one was asked for, and other threads that
    /// ask meanwhile wait for that one run. AsOrdered keeps result i at index i although the
    /// painting finishes in no fixed order; without it Level(2) could return another level's world.
    /// </summary>
    static readonly Lazy<LevelArt[]> levels = new(() => Enumerable.Range(0, 4).AsParallel().AsOrdered().Select(PaintLevel).ToArray());

    /// <summary>The pictures of level 1..4.</summary>
    public static LevelArt Level(int level) => levels.Value[level - 1];

    // ---------------------------------------------------------------- small shared pieces

    static readonly Lazy<Sprite> pixel = new(() => Art.Solid(4, 4, Color.White, 4f, "life-pixel"));
    /// <summary>A white square one world unit across.</summary>
    public static Sprite Pixel => pixel.Value;

    /// <summary>
    /// Each shared picture below has its own Lazy, so asking for one paints neither the others nor
    /// a level.
    /// </summary>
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
            // Distance from the nearer edge of the strip, measured at pixel centres: row 0 gives
            // 0.03, rows 15 and 16 give 0.97. The smoothstep in the loop then turns 0.03 into an
            // alpha of about 0.003, so the edges have no visible border.
            float t = 1f - MathF.Abs((y + 0.5f) / 16f - 1f);
            for (int x = 0; x < 8; x++) p.SetPixel(x, y, new Color(1, 1, 1, t * t * (3 - 2 * t)));
        }
        return p.ToSprite("life-trail", 100f);
    });
    /// <summary>
    /// Callers get the bare texture instead of the sprite, so the 100 pixels per unit given above
    /// do not travel with it.
    /// </summary>
    public static Texture2D TrailTexture => trail.Value.Texture;

    // ---------------------------------------------------------------- a level

    static LevelArt PaintLevel(int index)
    {
        // The index counts from 0 and the level from 1. The level goes into the random seeds, the
        // sprite names and the level tests of the paint methods.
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
        // The results are read back by position, so the order of the jobs above and the indices
        // below must change together. The star job keeps slot 7 even when it returns null;
        // dropping it for the early levels would move the islands, clouds and plants one place
        // down.
        var done = jobs.AsParallel().AsOrdered().Select(j => j()).ToArray();
        return new LevelArt
        {
            Backdrop = done[0]!, HillsFar = done[1]!, Hills = done[2]!, Surface = done[3]!, Seabed = done[4]!, Rays = done[5]!, Sky = done[6]!,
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
        // 1024 rows at 10 pixels per unit make 102.4 units, twice WorldHalfHeight. A row has one
        // colour throughout, so 16 columns are enough and stretching the sprite sideways does not
        // alter it.
        const int w = 16, h = 1024;
        var p = new Painter(w, h);
        (float y, Color c)[] stops =
        [
            (WorldHalfHeight, pal.SkyTop), (30f, Color.Lerp(pal.SkyTop, pal.SkyMid, 0.45f)), (14f, pal.SkyMid), (3f, Color.Lerp(pal.SkyMid, pal.Horizon, 0.8f)), (0.01f, pal.Horizon),
            (0f, pal.SeaTop), (-4f, Color.Lerp(pal.SeaTop, pal.SeaMid, 0.5f)), (-14f, pal.SeaMid), (-34f, Color.Lerp(pal.SeaMid, pal.SeaDeep, 0.75f)), (-WorldHalfHeight, pal.SeaDeep),
        ];
        // Each row looks up the pair of stops around its height. The stops must stay sorted from
        // high to low, because the search takes the first pair that encloses y.
        for (int row = 0; row < h; row++)
        {
            // Height of the row's centre, from 51.15 at the top to -51.15 at the bottom. Rows 511
            // and 512 lie at 0.05 and -0.05, on either side of the 0.01 gap between the horizon
            // and sea colours, so the water line is a hard edge and no row shows a blend of the
            // two.
            float y = WorldHalfHeight - (row + 0.5f) / 10f;
            // The deepest colour is the fallback when no pair encloses y.
            Color c = stops[^1].c;
            for (int i = 0; i < stops.Length - 1; i++)
            {
                if (y <= stops[i].y && y >= stops[i + 1].y)
                {
                    // Zero at the upper stop and one at the lower: y = 22 between the stops at 30
                    // and 14 gives 0.5. The floor of 0.0001 avoids a division by zero should two
                    // stops share a height.
                    float t = (stops[i].y - y) / MathF.Max(1e-4f, stops[i].y - stops[i + 1].y);
                    // Smoothstep flattens the blend at both stops, so the gradient shows no crease
                    // where one pair hands over to the next.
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
        // 1024 pixels across the 20 units of a tile are 51.2 pixels per unit, so the canvas is a
        // little over 3 units high. The surface and the sea bed use the same width and scale.
        const int w = 1024, h = 160;
        var p = new Painter(w, h);
        // The two offsets give the far and near layers of a level different shapes. The same
        // generator later places the village windows, so a change to the wave draws moves those as
        // well.
        var rng = new Random(level * 31 + (far ? 7 : 3));
        // Four waves with whole cycle counts, 2 to 9 for the far layer and 3 to 13 for the near
        // one, so the last column meets the first when tiles stand side by side. ToArray is
        // essential: a plain Select would draw new random waves at each pass of the column loop
        // and tear the outline to noise.
        var waves = Enumerable.Range(0, 4).Select(k => (k: (far ? 2 : 3) + k * (far ? 2 : 3) + rng.Next(2), a: (float)(rng.NextDouble() * 0.5 + 0.3) / (k + 1), ph: (float)(rng.NextDouble() * 6.283))).ToArray();
        // The far layer is the taller one, so it rises behind the near hills: at v = 0.5 it is
        // about 70 pixels high against 41.
        float baseHeight = far ? 0.55f : 0.32f;
        // Level 2 shows far mountains, level 3 flat-topped mesas.
        float sharp = level == 2 && far ? 1.8f : 1f;
        // The crest takes some of the haze colour, which is the horizon for the far hills and the
        // far hills' colour for the near ones, so each layer eases into what stands behind it.
        var top = haze.Light(far ? 0.15f : 0f);
        var bottom = color.Dark(far ? 0f : 0.08f);
        for (int x = 0; x < w; x++)
        {
            float u = x / (float)w * MathF.PI * 2;
            float v = 0;
            foreach (var (k, a, ph) in waves) v += a * MathF.Sin(k * u + ph);
            v = v * 0.5f + 0.5f;
            if (sharp > 1) v = MathF.Pow(v, sharp);
            // Heights above 0.62 are flattened to 0.66 and lower ones are left alone: 0.8 becomes
            // 0.66 and 0.5 stays 0.5. The extra 0.04 makes a small step at the rim of each mesa,
            // whose flat top then stands about 48 pixels high.
            if (level == 3 && !far) v = MathF.Min(v, 0.62f) + (v > 0.62f ? 0.04f : 0);
            float hh = h * (baseHeight * (0.35f + 0.9f * v));
            float edge = h - hh;
            for (int y = 0; y < h; y++)
            {
                // How much of this pixel lies below the outline, which smooths the edge. With edge
                // = 100.2, row 99 gives 0 and is skipped, row 100 gives 0.3 and row 101 gives 1.
                float cover = Math.Clamp(y + 0.5f - edge, 0f, 1f);
                if (cover <= 0) continue;
                float t = (y - edge) / MathF.Max(1f, hh);
                // The factor 1.4 brings the bottom colour in about 71 percent of the way down, and
                // the rest of the hill stays flat.
                var c = Color.Lerp(Color.Lerp(color, top, 0.3f), bottom, MathF.Min(1f, t * 1.4f));
                // The far layer stops at 0.8 alpha, so the backdrop shines through and adds to the
                // distance.
                p.SetPixel(x, y, c.WithAlpha(cover * (far ? 0.8f : 1f)));
            }
        }
        // Runs after the hills, since the glows must lie on top of them.
        if (level == 4 && !far)
        {
            // Tiny lit windows of a far village.
            for (int i = 0; i < 26; i++)
            {
                // The 20 pixels kept free at each side are more than the glow radius of 5, so no
                // window is cut in half at the tile seam.
                float x = 20 + (float)rng.NextDouble() * (w - 40);
                float y = h - 12 - (float)rng.NextDouble() * 18;
                p.Glow(V(x, y), 5f, Color.Hex("#ffd98acc"), 1.5f);
            }
        }
        // Dividing the width by TileWidth makes the sprite exactly one tile wide. The pivot at the
        // bottom centre puts the foot of the hills at the object's position.
        return p.ToSprite($"life-{level}-hills{(far ? "-far" : "")}", w / TileWidth, new Vector2(0.5f, 0f));
    }

    /// <summary>The sea surface seen from the side: a wavy foam line over a lighter band that fades into the sea.</summary>
    static Sprite PaintSurface(LevelPalette pal, int level)
    {
        const int w = 1024, h = 64;
        var p = new Painter(w, h);
        var band = pal.SeaTop.Light(0.25f);
        var crest = pal.Foam;
        // Rest height of the crest in rows from the top. The pivot below is worked out from it, so
        // moving the line keeps the sprite aligned with the water.
        float line = 14;
        for (int x = 0; x < w; x++)
        {
            float u = x / (float)w * MathF.PI * 2;
            // 24, 41 and 7 are whole cycles, which keeps the tile seamless. The amplitudes add up
            // to 4.2 pixels, so the crest stays between rows 9.8 and 18.2 and is not cut by the
            // top of the canvas.
            float wave = 2.2f * MathF.Sin(u * 24) + 1.2f * MathF.Sin(u * 41 + 1.3f) + 0.8f * MathF.Sin(u * 7 + 0.4f);
            float edge = line + wave;
            for (int y = 0; y < h; y++)
            {
                float d = y + 0.5f - edge;
                // Pixels more than one row above the crest stay transparent. The row just above it
                // is ramped by cover, so the line looks smooth.
                if (d < -1) continue;
                float cover = Math.Clamp(d + 1, 0, 1);
                // Full strength down to 3 pixels below the crest, then falling to zero over the
                // next 44. With the crest at row 14 the band ends near row 61, inside the 64 rows,
                // so no hard lower edge shows against the sea.
                float fade = Math.Clamp(1f - (d - 3) / (h - line - 6), 0f, 1f);
                // The top 3.2 pixels are foam and the rest is band. Squaring the fade makes the
                // band thin out quickly at first and then trail off.
                var c = d < 3.2f ? crest.WithAlpha(0.92f * cover) : band.WithAlpha(0.55f * fade * fade);
                p.SetPixel(x, y, c);
            }
        }
        // Glints on the crests.
        var rng = new Random(level * 13);
        // Drawn after the pixel loop, because that loop sets the pixels outright and would wipe
        // the glints away.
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
        // Both sand colours are mixed with the deep sea colour, the lower one more strongly, so
        // the bed looks seen through water and darkens downwards.
        var sand = Color.Lerp(pal.Sand, pal.SeaDeep, 0.35f);
        var deep = Color.Lerp(pal.Sand, pal.SeaDeep, 0.75f);
        for (int x = 0; x < w; x++)
        {
            float u = x / (float)w * MathF.PI * 2;
            // Whole cycles of 3, 7 and 17 close the seam, and the level shifts the phase so the
            // dunes differ. The amplitudes sum to 0.48, which keeps v between 0.02 and 0.98.
            float v = 0.5f + 0.25f * MathF.Sin(u * 3 + level) + 0.15f * MathF.Sin(u * 7 + 2 * level) + 0.08f * MathF.Sin(u * 17);
            // A high v raises the dune, since rows count downwards: v = 0.98 puts the edge at row
            // 51 and v = 0.02 at row 119. From there down the bed is sand in each column.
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
            // Pebble centres start at row 124, below the lowest dune edge at 119, so none of them
            // floats in open water.
            float y = h * 0.62f + (float)rng.NextDouble() * h * 0.3f;
            float r = 2 + (float)rng.NextDouble() * 5;
            p.Oval(x, y, r * 1.4f, r, Color.Lerp(pal.Rock, pal.SeaDeep, 0.45f + (float)rng.NextDouble() * 0.3f));
        }
        // Uses the generator after the pebbles, so these glows leave the pebbles where they are.
        if (level == 4)
            for (int i = 0; i < 30; i++)
                p.Glow(V(12 + (float)rng.NextDouble() * (w - 24), h * 0.5f + (float)rng.NextDouble() * h * 0.4f), 6, pal.Coral.WithAlpha(0.8f), 1.4f);
        // The pivot is at the top centre, so the bed hangs down from the object's position, unlike
        // the hills, which stand on theirs.
        return p.ToSprite($"life-{level}-seabed", w / TileWidth, new Vector2(0.5f, 1f));
    }

    /// <summary>Soft slanted beams of light falling through the water.</summary>
    static Sprite PaintRays(int level)
    {
        // At 256/7 pixels per unit the picture is 7 units wide and 14 high.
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
                // The last factor fades the beam in over the first 30 rows and the square fades it
                // out to nothing at the bottom, so neither end shows an edge. Halfway down a
                // quarter of the strength is left.
                float fade = (1 - t) * (1 - t) * MathF.Min(1, y / 30f);
                // The beam drifts right by its slant and widens from 0.6 to 1.4 times its width on
                // the way down.
                float cx = x0 + slant * t;
                float half = width * (0.6f + 0.8f * t);
                for (int x = (int)MathF.Max(0, cx - half); x < MathF.Min(w, cx + half); x++)
                {
                    float d = 1 - MathF.Abs(x + 0.5f - cx) / half;
                    var old = p.GetPixel(x, y);
                    // Adds to the alpha already there, so crossing beams brighten each other.
                    // Writing only the new value would let a later beam's faint rim cut a dark
                    // line into an earlier one. Five beams of at most 0.13 stay well below the cap
                    // of 1.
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
        // 384 pixels at 48 per unit make a square of 8 units. The first glow in each case uses the
        // full half width, so the light reaches just to the border.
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
                // Twelve rays, 30 degrees apart, from 70 to 112 pixels out. They begin outside the
                // disc of radius 56, which leaves a gap between the two.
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
                // The strips use the level's own SkyMid colour, so they pass for bands of the sky
                // in front of the disc.
                p.FillRoundedRect(new Rect(c.X - 20, c.Y + 44, 160, 8), 4f, pal.SkyMid.WithAlpha(0.7f));
                break;
            // Level 4, the moon. The darker spots reach at most about 37 pixels from the centre,
            // well inside the disc of radius 58.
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
        // PaintLevel calls this for levels 3 and 4 only, so the smaller count belongs to the
        // sunset.
        int n = level == 4 ? 260 : 60;
        for (int i = 0; i < n; i++)
        {
            float x = (float)rng.NextDouble() * w, y = (float)rng.NextDouble() * h;
            // In the sunset the stars fade with depth and are gone 60 percent of the way down: row
            // 230 gives about half strength, and anything below row 460 is invisible. The night
            // keeps full strength throughout.
            float fade = level == 4 ? 1f : MathF.Max(0, 1 - y / (h * 0.6f));
            // About one star in ten may grow to a radius of 3.4, while the others stay below 2.1.
            // The first draw scales the size and the second picks the range, so swapping them
            // gives another sky.
            float r = 0.8f + (float)rng.NextDouble() * (rng.NextDouble() < 0.1 ? 2.6f : 1.3f);
            var c = rng.NextDouble() < 0.2 ? Color.Hex("#ffe9b0") : Color.Hex("#e8ecff");
            p.Glow(V(x, y), r * 3, c.WithAlpha(0.85f * fade), 2.2f);
            p.FillCircle(V(x, y), r * 0.6f, c.WithAlpha(fade));
        }
        // 28 units wide and 42 high, with the pivot at the bottom centre so the field rises from
        // the object's position.
        return p.ToSprite($"life-{level}-stars", w / 28f, new Vector2(0.5f, 0f));
    }

    // ---------------------------------------------------------------- islands

    /// <summary>Island canvases share one width, so the islands of a level keep their spacing when they wrap.</summary>
    public const int IslandPixels = 480;

    /// <summary>
    /// Paints from back to front: the foot under water, the land, its grass or ledges, the foam
    /// strip, and then the landmark chosen by level and kind. Kinds 0 and 1 are broad sandy
    /// islands; kind 2 is a narrow rock.
    /// </summary>
    static Sprite PaintIsland(LevelPalette pal, int level, int kind)
    {
        const int w = IslandPixels, h = 360;
        // Row 252 is the water line. The pivot at the end is derived from it, 0.3 of the height up
        // from the bottom, so an island placed at sea level floats correctly.
        float water = h * 0.7f;
        var p = new Painter(w, h);
        var rng = new Random(level * 10 + kind);

        // The submerged foot: a darker rock fading into the sea.
        var foot = Outline(Curve(V(60, water), V(90, water + 40), V(380, water + 60), V(420, water), 14));
        // The foot starts 2 pixels above the water line and the land reaches 4 below it, so the
        // overlap leaves no gap. Its colour fades to zero alpha, which dissolves the rock into the
        // sea. AsSpan looks straight into the list's storage, so the list must not grow while the
        // span is in use.
        p.FillPolygon(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Outline(
            Curve(V(70, water - 2), V(60, water + 30), V(140, h - 10), V(240, h - 6), 12),
            Curve(V(240, h - 6), V(340, h - 10), V(420, water + 30), V(410, water - 2), 12))),
            Brush.Vertical(Color.Lerp(pal.Rock, pal.SeaTop, 0.55f).WithAlpha(0.8f), Color.Lerp(pal.Rock, pal.SeaMid, 0.8f).WithAlpha(0f)));
        _ = foot;

        // The land above the water.
        float left = kind == 2 ? 150 : 80, right = kind == 2 ? 350 : 400;
        float height = kind switch { 0 => 70, 1 => 120, _ => 95 };
        // Two curves that share the crest point, 30 pixels right of the middle, so the outline has
        // no break. The ends lie 4 pixels under the water line, where the foam strip covers the
        // cut.
        var land = Outline(
            Curve(V(left, water + 4), V(left + 20, water - height * 0.8f), V(right - 120, water - height * 1.1f), V((left + right) / 2 + 30, water - height), 14),
            Curve(V((left + right) / 2 + 30, water - height), V(right - 40, water - height * 0.9f), V(right - 10, water - height * 0.4f), V(right, water + 4), 14));
        var ground = kind == 2 ? pal.Rock : pal.Sand;
        p.Shape(ground, 2.5f, land);
        // The cap is three curves, each starting where the last one ended, and the third returns
        // to the first point to close the shape.
        if (kind != 2)
        {
            // A grassy cap.
            var cap = Outline(
                Curve(V(left + 40, water - height * 0.45f), V(left + 60, water - height * 1.0f), V(right - 130, water - height * 1.18f), V((left + right) / 2 + 30, water - height * 1.02f), 12),
                Curve(V((left + right) / 2 + 30, water - height * 1.02f), V(right - 60, water - height * 0.95f), V(right - 45, water - height * 0.55f), V(right - 60, water - height * 0.4f), 12),
                Curve(V(right - 60, water - height * 0.4f), V(right - 140, water - height * 0.62f), V(left + 120, water - height * 0.3f), V(left + 40, water - height * 0.45f), 12));
            p.Shape(pal.Grass, 2f, cap);
        }
        else
        {
            // Rock ledges.
            for (int i = 0; i < 4; i++)
                p.FillRoundedRect(new Rect(left + 30 + i * 38, water - height * (0.3f + 0.15f * i), 60, 7), 3.5f, pal.Rock.Dark(0.25f).WithAlpha(0.6f));
        }
        // Foam where the land meets the water.
        p.FillRoundedRect(new Rect(left - 14, water - 4, right - left + 28, 8), 4, pal.Foam.WithAlpha(0.85f));

        // An estimate of the ground height for the landmarks, a little above the real crest on the
        // sandy islands. The cases add a few pixels to sink the base into the ground: for kind 0
        // topY is 175, the crest is at 182 and the first palm stands at 185.
        float topY = water - height * (kind == 2 ? 1.0f : 1.1f);
        float mid = (left + right) / 2;
        // One landmark set for each pair of level and kind. The default is meant for (4, 2), but
        // another unlisted pair would get the lantern too. The arch takes the water line instead
        // of topY, because it rises from the sea.
        switch ((level, kind))
        {
            case (1, 0): Palm(p, mid - 40, topY + 10, 130, -0.25f, pal); Palm(p, mid + 30, topY + 14, 100, 0.2f, pal); break;
            case (1, 1): RoundTree(p, mid + 10, topY + 8, 70, pal.Grass.Dark(0.1f)); Bush(p, mid - 80, topY + 48, 30, pal.Grass); break;
            case (1, 2): Bush(p, mid - 10, topY + 6, 28, pal.Grass); Gull(p, mid + 60, topY - 70); break;
            case (2, 0): Lighthouse(p, mid + 10, topY + 12, 150); break;
            case (2, 1): Palm(p, mid, topY + 8, 140, 0.15f, pal); Bush(p, mid - 70, topY + 40, 26, pal.Grass); break;
            case (2, 2): Arch(p, mid, water, pal); break;
            case (3, 0): Palm(p, mid - 20, topY + 10, 140, -0.2f, pal); break;
            case (3, 1): Hut(p, mid + 10, topY + 16, pal); break;
            case (3, 2): Windmill(p, mid, topY + 6, pal); break;
            case (4, 0): GlowTree(p, mid, topY + 10, pal); break;
            case (4, 1): Crystals(p, mid, topY + 20, pal); break;
            default: Lantern(p, mid, topY + 12, pal); break;
        }
        _ = rng;
        return p.ToSprite($"life-{level}-island-{kind}", 100f, new Vector2(0.5f, 1f - water / h));
    }

    static void Palm(Painter p, float x, float baseY, float height, float lean, LevelPalette pal)
    {
        var trunk = pal.Island.Dark(0.35f);
        // The lean is a share of the height, negative to the left: -0.25 with a height of 130
        // moves the crown 32.5 pixels left.
        var top = V(x + lean * height, baseY - height);
        var bend = Curve(V(x, baseY), V(x, baseY - height * 0.5f), V(top.X - lean * 20, top.Y + height * 0.2f), top, 10);
        // The trunk is a chain of short lines, each half a pixel thinner than the one before,
        // which gives the taper.
        for (int i = 1; i < bend.Count; i++) p.Line(bend[i - 1], bend[i], 12 - i * 0.5f, trunk);
        for (int i = 2; i < bend.Count - 1; i += 2) p.Line(bend[i] + V(-6, 0), bend[i] + V(6, 0), 2, trunk.Dark(0.3f));
        var leaf = pal.Grass.Dark(0.05f);
        // Positive dy points down the canvas, so four leaves droop at the sides and three rise at
        // the top. The trunk is drawn first and the leaves hide its end.
        foreach (var (dx, dy) in new[] { (-70f, 10f), (-50f, 40f), (70f, 12f), (50f, 42f), (0f, -30f), (-30f, -20f), (34f, -18f) })
            p.Shape(leaf, 2f, Leaf(top, top + V(dx, dy), 12, 0.4f));
        p.FillCircle(top + V(-4, 8), 7, Color.Hex("#7a5230"));
        p.FillCircle(top + V(7, 9), 6, Color.Hex("#6a4628"));
    }

    /// <summary>
    /// All sizes scale with r. The trunk comes first and the lighter top blob last, so the crown
    /// covers the trunk's upper end and looks lit from above.
    /// </summary>
    static void RoundTree(Painter p, float x, float baseY, float r, Color leaf)
    {
        p.Line(V(x, baseY), V(x, baseY - r), 12, Color.Hex("#7a5a3a"));
        p.Blob(x - r * 0.5f, baseY - r * 1.1f, r * 0.6f, r * 0.5f, leaf);
        p.Blob(x + r * 0.45f, baseY - r * 1.15f, r * 0.55f, r * 0.48f, leaf);
        p.Blob(x, baseY - r * 1.5f, r * 0.7f, r * 0.55f, leaf.Light(0.08f));
        p.Gloss(x - r * 0.2f, baseY - r * 1.75f, r * 0.35f, r * 0.2f);
    }

    /// <summary>
    /// Here y is the middle of the side blobs, not the ground, so callers choose how deep the bush
    /// sits. The darker sides are painted first and the centre overlaps them.
    /// </summary>
    static void Bush(Painter p, float x, float y, float r, Color c)
    {
        p.Blob(x - r * 0.7f, y, r * 0.7f, r * 0.55f, c.Dark(0.08f), 2);
        p.Blob(x + r * 0.7f, y, r * 0.7f, r * 0.55f, c.Dark(0.08f), 2);
        p.Blob(x, y - r * 0.35f, r * 0.85f, r * 0.65f, c, 2);
        p.FillCircle(V(x - r * 0.3f, y - r * 0.4f), 3, Color.Hex("#ffd6e4"));
        p.FillCircle(V(x + r * 0.5f, y - r * 0.1f), 3, Color.Hex("#fff2a8"));
    }

    static void Gull(Painter p, float x, float y)
    {
        var wing = Outline(Curve(V(x - 24, y + 4), V(x - 14, y - 8), V(x - 4, y - 6), V(x, y + 2), 8), Curve(V(x, y + 2), V(x + 4, y - 6), V(x + 14, y - 8), V(x + 24, y + 4), 8));
        p.Polyline(wing, 3, Color.Hex("#ffffffd0"));
    }

    static void Lighthouse(Painter p, float x, float baseY, float height)
    {
        var body = Outline([V(x - 22, baseY), V(x - 14, baseY - height), V(x + 14, baseY - height), V(x + 22, baseY)]);
        p.Shape(Color.Hex("#fbf4ea"), 2.5f, body);
        for (int i = 0; i < 3; i++)
        {
            // The stripes start 20, 47 and 74 percent of the way up. Their half width shrinks by
            // 2.5 pixels each time to follow the walls, which narrow from 22 at the base to 14 at
            // the top.
            float y0 = baseY - height * (0.2f + i * 0.27f);
            p.FillPolygon([V(x - 21 + i * 2.5f, y0), V(x + 21 - i * 2.5f, y0), V(x + 19 - i * 2.5f, y0 - height * 0.12f), V(x - 19 + i * 2.5f, y0 - height * 0.12f)], Color.Hex("#e2645e"));
        }
        p.FillRoundedRect(new Rect(x - 18, baseY - height - 8, 36, 10), 3, Color.Hex("#4a4f66"));
        p.FillRoundedRect(new Rect(x - 12, baseY - height - 30, 24, 22), 4, Color.Hex("#fff1a6"));
        // Drawn after the lamp so that it shines over it, and before the roof so that the roof
        // keeps its own colour.
        p.Glow(V(x, baseY - height - 19), 46, Color.Hex("#fff4b0aa"), 1.6f);
        p.FillPolygon([V(x - 15, baseY - height - 30), V(x + 15, baseY - height - 30), V(x, baseY - height - 46)], Color.Hex("#e2645e"));
    }

    static void Arch(Painter p, float x, float water, LevelPalette pal)
    {
        var rock = pal.Rock.Light(0.08f);
        // The outer curve runs left to right and the inner one back again, so a single outline
        // leaves the opening free. The feet span 110 to 70 pixels from the middle, which makes
        // each leg 40 wide at the water.
        var arch = Outline(
            Curve(V(x - 110, water + 2), V(x - 120, water - 110), V(x + 100, water - 140), V(x + 110, water + 2), 18),
            Curve(V(x + 70, water + 2), V(x + 60, water - 70), V(x - 60, water - 70), V(x - 70, water + 2), 14));
        p.Shape(rock, 2.5f, arch);
        p.Blob(x - 60, water - 104, 34, 14, pal.Grass, 2);
        p.Blob(x + 20, water - 118, 40, 14, pal.Grass, 2);
    }

    static void Hut(Painter p, float x, float baseY, LevelPalette pal)
    {
        var wall = pal.Island.Dark(0.15f);
        p.FillRoundedRect(new Rect(x - 34, baseY - 48, 68, 48), 4, Shade(wall));
        // The roof begins 4 pixels below the top of the wall and overhangs it by 14 on either
        // side, so no gap shows between them.
        p.Shape(pal.Rock.Dark(0.2f), 2.5f, [V(x - 48, baseY - 44), V(x, baseY - 86), V(x + 48, baseY - 44)]);
        p.FillRoundedRect(new Rect(x - 10, baseY - 34, 20, 20), 3, Color.Hex("#ffd68a"));
        p.Glow(V(x, baseY - 24), 34, Color.Hex("#ffcf7a88"), 1.5f);
        p.Line(V(x + 26, baseY - 72), V(x + 26, baseY - 96), 8, pal.Rock.Dark(0.3f));
    }

    static void Windmill(Painter p, float x, float baseY, LevelPalette pal)
    {
        var tower = Outline([V(x - 20, baseY), V(x - 12, baseY - 90), V(x + 12, baseY - 90), V(x + 20, baseY)]);
        p.Shape(pal.Island.Light(0.1f), 2.5f, tower);
        p.Shape(pal.Rock.Dark(0.1f), 2f, [V(x - 16, baseY - 88), V(x, baseY - 104), V(x + 16, baseY - 88)]);
        var hub = V(x, baseY - 90);
        for (int i = 0; i < 4; i++)
        {
            // Blades at 20, 110, 200 and 290 degrees; the 20 degree turn keeps the cross from
            // standing upright.
            float a = (i * 90 + 20) * MathF.PI / 180;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The spoke's direction turned by a quarter. The sail is built from positive multiples
            // of it only, so it lies on one side of the spoke as on a real mill.
            var n = new Vector2(-d.Y, d.X);
            p.Shape(Color.Hex("#fff1e0"), 1.5f, [hub + n * 2, hub + d * 64 + n * 2, hub + d * 62 + n * 14, hub + d * 14 + n * 10]);
        }
        // Painted last to cover the inner ends of the blades.
        p.FillCircle(hub, 5, pal.Rock.Dark(0.4f));
    }

    static void GlowTree(Painter p, float x, float baseY, LevelPalette pal)
    {
        p.Line(V(x, baseY), V(x - 6, baseY - 70), 10, pal.Rock.Dark(0.2f));
        p.Line(V(x - 4, baseY - 50), V(x + 30, baseY - 80), 6, pal.Rock.Dark(0.2f));
        // The halo goes behind the leaves, while the small lights at the end go in front of them.
        p.Glow(V(x, baseY - 100), 90, pal.Coral.WithAlpha(0.45f), 1.4f);
        foreach (var (dx, dy, r) in new[] { (-30f, -96f, 26f), (22f, -104f, 28f), (-4f, -128f, 30f), (36f, -78f, 18f) })
            p.Blob(x + dx, baseY + dy, r, r * 0.85f, Color.Hex("#5fd38e"), 2);
        // The remainder scatters the heights without a random generator: for i = 0 to 3 the lights
        // rise 0, 37, 34 and 31 pixels above the lowest level.
        for (int i = 0; i < 9; i++) p.Glow(V(x - 40 + i * 10, baseY - 90 - (i * 37 % 40)), 7, Color.Hex("#eaffb0"), 1.2f);
    }

    static void Crystals(Painter p, float x, float baseY, LevelPalette pal)
    {
        p.Glow(V(x, baseY - 50), 100, Color.Hex("#8fe8ff55"), 1.4f);
        // Lean shifts only the upper three points, so the base stays flat on the ground. The short
        // crystal comes last and stands in front of the taller ones.
        foreach (var (dx, hgt, lean) in new[] { (-40f, 70f, -10f), (0f, 110f, 4f), (34f, 80f, 14f), (-14f, 50f, -4f) })
            p.Shape(Color.Hex("#9fe7f0"), 2f, [V(x + dx - 14, baseY), V(x + dx - 10 + lean, baseY - hgt * 0.8f), V(x + dx + lean, baseY - hgt), V(x + dx + 10 + lean, baseY - hgt * 0.8f), V(x + dx + 14, baseY)]);
        _ = pal;
    }

    static void Lantern(Painter p, float x, float baseY, LevelPalette pal)
    {
        p.Line(V(x, baseY), V(x, baseY - 100), 6, pal.Rock.Dark(0.3f));
        p.Line(V(x, baseY - 100), V(x + 30, baseY - 104), 4, pal.Rock.Dark(0.3f));
        p.Glow(V(x + 30, baseY - 84), 60, Color.Hex("#ffd58a99"), 1.3f);
        p.FillRoundedRect(new Rect(x + 20, baseY - 100, 20, 28), 6, Color.Hex("#ffe4a0"));
        Bush(p, x - 40, baseY - 8, 22, pal.Grass);
    }

    // ---------------------------------------------------------------- clouds

    public const int FarCloudPixels = 320, NearCloudPixels = 520;

    static Sprite PaintCloud(LevelPalette pal, int level, int kind, bool far)
    {
        int w = far ? FarCloudPixels : NearCloudPixels, h = far ? 150 : 230;
        var p = new Painter(w, h);
        // The level, kind and layer give each cloud its own seed, so near and far versions of a
        // kind also differ.
        var rng = new Random(level * 100 + kind * 7 + (far ? 1 : 0));
        int puffs = 5 + kind;
        float baseY = h * 0.72f;
        var light = pal.Cloud;
        var shade = pal.CloudShade;
        // The puffs are collected first because they are painted in two passes, and both must use
        // the same random sizes. With a single pass the shade of one puff would cover the lit side
        // of its neighbour.
        var list = new List<(float x, float y, float r)>();
        for (int i = 0; i < puffs; i++)
        {
            float t = (i + 0.5f) / puffs;
            float x = w * (0.12f + 0.76f * t);
            float hump = MathF.Sin(t * MathF.PI);
            // The hump is 1 in the middle of the cloud and near 0 at its ends, so the middle puffs
            // are about twice as large. The last factor varies each radius by up to 15 percent
            // either way.
            float r = h * (0.18f + 0.2f * hump) * (0.85f + 0.3f * (float)rng.NextDouble());
            list.Add((x, baseY - r * 0.5f - hump * h * 0.12f, r));
        }
        // Shade first, a little lower; then the lit puffs; the bottom is cut flat.
        foreach (var (x, y, r) in list) p.FillCircle(V(x, y + r * 0.18f), r, shade.WithAlpha(0.95f));
        foreach (var (x, y, r) in list) p.FillCircle(V(x - r * 0.08f, y - r * 0.06f), r * 0.9f, Brush.Vertical(light, Color.Lerp(light, shade, 0.45f)));
        p.FillRoundedRect(new Rect(w * 0.1f, baseY - 6, w * 0.8f, 16), 8, shade.WithAlpha(0.95f));
        // The flat strip above ends at baseY + 10, and clearing starts there, which removes the
        // parts of the puffs that hang lower. For a near cloud baseY is 165.6, so the rows from
        // 175 down are wiped.
        for (int y = (int)(baseY + 10); y < h; y++)
            for (int x = 0; x < w; x++) p.SetPixel(x, y, Color.Clear);
        // Has to follow the clearing loop only if it is moved or enlarged downwards; at this
        // height it lies wholly above the cut.
        if (level == 4) p.Gloss(w * 0.5f, baseY - h * 0.3f, w * 0.3f, h * 0.15f, 0.15f);
        return p.ToSprite($"life-{level}-cloud-{(far ? "far" : "near")}-{kind}", 100f);
    }

    // ---------------------------------------------------------------- sea plants

    static Sprite PaintPlant(LevelPalette pal, int level, int kind)
    {
        const int w = 160, h = 260;
        var p = new Painter(w, h);
        var rng = new Random(level * 9 + kind);
        // Kinds 0 and 1 are seaweed with four and five ribbons, kind 2 is the coral.
        if (kind < 2)
        {
            // Seaweed: a few swaying ribbons.
            for (int i = 0; i < 4 + kind; i++)
            {
                float x = 40 + i * 22 + (float)rng.NextDouble() * 10;
                float top = 30 + (float)rng.NextDouble() * 80;
                var stem = Curve(V(x, h), V(x - 30, h * 0.7f), V(x + 30, h * 0.4f), V(x - 6, top), 14);
                // Later ribbons take more of the sea colour, from 15 percent up to 47 for the
                // fifth, so they seem to stand farther back.
                var c = Color.Lerp(pal.Plant, pal.SeaMid, 0.15f + i * 0.08f);
                for (int k = 1; k < stem.Count; k++) p.Line(stem[k - 1], stem[k], 12 - k * 0.5f, c);
                // A leaf at every third point, on alternating sides because k switches between odd
                // and even: 3 goes left, 6 right, 9 left.
                for (int k = 3; k < stem.Count - 1; k += 3) p.Shape(c.Light(0.1f), 0, Leaf(stem[k], stem[k] + V(k % 2 == 0 ? 24 : -24, -14), 6));
            }
        }
        else
        {
            // A coral fan with bubbles of colour.
            var c = pal.Coral;
            // Draws one segment and then two shorter ones from its tip. Depth 3 gives 1 + 2 + 4 +
            // 8 = 15 segments with a dot on the last 8. Depth must start at zero or more, since
            // only an exact zero ends the recursion.
            void Branch(Vector2 from, float angle, float len, int depth)
            {
                var to = from + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * len;
                // Thickness falls with depth, from 11.5 pixels at the stem to 4 at the tips.
                p.Line(from, to, 4 + depth * 2.5f, Color.Lerp(c, pal.SeaMid, 0.2f));
                if (depth == 0) { p.FillCircle(to, 6, c.Light(0.3f)); return; }
                Branch(to, angle - 0.45f, len * 0.72f, depth - 1);
                Branch(to, angle + 0.4f, len * 0.7f, depth - 1);
            }
            // Minus a quarter turn points up the canvas. The longest path is about 183 pixels, so
            // the fan fits within the 260 rows.
            Branch(V(w / 2f, h), -MathF.PI / 2, 70, 3);
            if (level == 4) p.Glow(V(w / 2f, h * 0.45f), 90, c.WithAlpha(0.4f), 1.5f);
        }
        // The root is at the pivot, so a plant grows up from where it is placed.
        return p.ToSprite($"life-{level}-plant-{kind}", 100f, new Vector2(0.5f, 0f));
    }

    // ---------------------------------------------------------------- water, splash, bubbles, level 4

    static Sprite PaintSplash()
    {
        const int w = 256, h = 170;
        var p = new Painter(w, h);
        // The dive point, 20 pixels above the lower border. The pivot at the end is 20 / h for the
        // same reason, so the two must change together.
        var c = V(w / 2f, h - 20);
        // A crown of water thrown up around the dive point.
        for (int i = 0; i < 9; i++)
        {
            // Nine jets from -160 to -20 degrees in steps of 17.5; negative angles point up, and
            // the fifth stands straight at -90.
            float a = (-160 + i * 17.5f) * MathF.PI / 180;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Longest in the middle: 110 pixels for the fifth jet against about 77 for the
            // outermost ones, which gives the crown its arch.
            float len = 70 + 40 * MathF.Sin((i + 0.5f) / 9f * MathF.PI);
            p.Shape(Color.White, 0, Leaf(c + d * 20, c + d * len, 9 + (i % 2) * 3, 0.35f));
            p.FillCircle(c + d * (len + 12), 5 + (i % 3), new Color(1, 1, 1, 0.9f));
        }
        // The pool is painted last and hides the roots of the jets.
        p.Oval(c.X, c.Y + 4, 90, 16, new Color(1, 1, 1, 0.85f));
        return p.ToSprite("life-splash", 110f, new Vector2(0.5f, 20f / h));
    }

    static Sprite PaintFoam()
    {
        const int w = 256, h = 64;
        var p = new Painter(w, h);
        for (int i = 0; i < 14; i++)
        {
            float x = 20 + i * 16 + (i % 3) * 3;
            // The remainders here and in x vary size and spacing in a fixed pattern, with radii
            // from 10 to 18, so the foam looks uneven without a random generator.
            float r = 10 + (i * 7 % 9);
            p.FillCircle(V(x, h / 2f + (i % 2) * 4), r, new Color(1, 1, 1, 0.85f));
        }
        return p.ToSprite("life-foam", 110f);
    }

    static Sprite PaintSchool()
    {
        const int w = 320, h = 160;
        var p = new Painter(w, h);
        var rng = new Random(23);
        for (int i = 0; i < 13; i++)
        {
            // The left margin of 30 leaves room for the tail, which reaches 24 * 1.2 = 28.8 pixels
            // behind the largest fish.
            float x = 30 + (float)rng.NextDouble() * (w - 70), y = 24 + (float)rng.NextDouble() * (h - 48);
            float k = 0.7f + (float)rng.NextDouble() * 0.5f;
            // The tail is on the left, so the fish face right and a school that swims left has to
            // be mirrored.
            p.FillPolygon([V(x - 14 * k, y), V(x - 24 * k, y - 7 * k), V(x - 22 * k, y), V(x - 24 * k, y + 7 * k)], Color.White);
            p.FillEllipse(new Rect(x - 17 * k, y - 6 * k, 30 * k, 12 * k), Color.White);
        }
        return p.ToSprite("life-school", 100f);
    }

    static Sprite PaintFlock()
    {
        const int w = 256, h = 96;
        var p = new Painter(w, h);
        var rng = new Random(29);
        for (int i = 0; i < 7; i++)
        {
            // Each bird has its own 32 pixel slot with up to 10 pixels of play, so the flock stays
            // spread out. The last wing tip ends near 236 of 256 pixels.
            float x = 20 + i * 32 + (float)rng.NextDouble() * 10, y = 20 + (float)rng.NextDouble() * 56;
            float k = 0.7f + (float)rng.NextDouble() * 0.5f;
            p.Polyline(Outline(Curve(V(x - 12 * k, y + 2 * k), V(x - 8 * k, y - 5 * k), V(x - 3 * k, y - 4 * k), V(x, y + 1), 6), Curve(V(x, y + 1), V(x + 3 * k, y - 4 * k), V(x + 8 * k, y - 5 * k), V(x + 12 * k, y + 2 * k), 6)), 2.6f, Color.White);
        }
        return p.ToSprite("life-flock", 100f);
    }

    static Sprite PaintBubble()
    {
        const int s = 64;
        var p = new Painter(s, s);
        var c = V(s / 2f, s / 2f);
        p.FillCircle(c, 28, Brush.Radial(new Color(1, 1, 1, 0.05f), new Color(1, 1, 1, 0.32f)));
        p.Ring(c, 29, 3, new Color(1, 1, 1, 0.75f));
        p.Oval(c.X - 9, c.Y - 10, 8, 5, new Color(1, 1, 1, 0.85f));
        return p.ToSprite("life-bubble", 150f);
    }

    static Sprite PaintNebula()
    {
        const int w = 512, h = 384;
        var p = new Painter(w, h);
        var rng = new Random(44);
        Color[] tints = [Color.Hex("#ff8ad8"), Color.Hex("#8ab8ff"), Color.Hex("#b48aff"), Color.Hex("#7af0e0"), Color.Hex("#ffd08a")];
        for (int i = 0; i < 16; i++)
        {
            // The centres stay in the middle of the canvas, but a radius can reach 170, so some
            // glows run over the border. FadeEdges hides that cut.
            float x = w * (0.2f + 0.6f * (float)rng.NextDouble()), y = h * (0.25f + 0.5f * (float)rng.NextDouble());
            float r = 60 + (float)rng.NextDouble() * 110;
            p.Glow(V(x, y), r, tints[i % tints.Length].WithAlpha(0.38f), 1.8f);
        }
        for (int i = 0; i < 40; i++)
        {
            float x = w * (0.15f + 0.7f * (float)rng.NextDouble()), y = h * (0.15f + 0.7f * (float)rng.NextDouble());
            p.Glow(V(x, y), 5, Color.Hex("#ffffffee"), 2f);
        }
        p.Glow(V(w * 0.5f, h * 0.5f), 60, Color.Hex("#fff6e8cc"), 2.2f);
        // Must come after the last glow, since it only fades what is already painted.
        FadeEdges(p);
        return p.ToSprite("life-nebula", 50f);
    }

    /// <summary>Fades a picture to nothing towards its border, so glows cut by the canvas never show an edge.</summary>
    static void FadeEdges(Painter p)
    {
        for (int y = 0; y < p.Height; y++)
            for (int x = 0; x < p.Width; x++)
            {
                // Both axes are scaled to run from -1 to 1, so the fade follows an ellipse that
                // touches all four sides, whatever the shape of the canvas.
                float u = (x + 0.5f) / p.Width * 2 - 1, v = (y + 0.5f) / p.Height * 2 - 1;
                // Full strength up to 0.2 from the centre, then down to zero at distance 1, so the
                // corners are empty. At 0.6 the value is 0.5, and the smoothstep below leaves it
                // there.
                float t = Math.Clamp(1.25f * (1 - MathF.Sqrt(u * u + v * v)), 0f, 1f);
                var c = p.GetPixel(x, y);
                p.SetPixel(x, y, c.WithAlpha(c.A * t * t * (3 - 2 * t)));
            }
    }

    static Sprite PaintEgg()
    {
        const int w = 160, h = 200;
        var p = new Painter(w, h);
        var c = V(w / 2f, h * 0.55f);
        p.Glow(c, 96, Color.Hex("#c8ff9a88"), 1.5f);
        // The right half runs down and the left half back up with mirrored points, so the egg is
        // symmetrical. The lower control points lie 66 pixels out against 62 above, which makes
        // the bottom a little fuller.
        var shell = Outline(Curve(V(c.X, 14), V(c.X + 62, 20), V(c.X + 66, h - 22), V(c.X, h - 14), 14), Curve(V(c.X, h - 14), V(c.X - 66, h - 22), V(c.X - 62, 20), V(c.X, 14), 14));
        p.FillPolygon(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(shell), Brush.Radial(Color.Hex("#f4ffd8d0"), Color.Hex("#9fe08a90"), new Vector2(0.4f, 0.4f), 0.7f));
        p.StrokePolygon(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(shell), 3, Color.Hex("#e8ffd0"));
        // A tiny creature curled up inside.
        p.Oval(c.X, c.Y + 8, 30, 26, Color.Hex("#6fc48a90"));
        // The creature is painted over the shell in half-transparent colours, so the shell's tint
        // shows through and it seems to lie inside. The gloss comes last, as a shine on the
        // outside.
        p.FillCircle(V(c.X + 14, c.Y - 2), 12, Color.Hex("#7fd49aa0"));
        p.FillCircle(V(c.X + 18, c.Y - 4), 3.5f, Color.Hex("#1d1a2cb0"));
        p.Gloss(c.X - 22, c.Y - 40, 16, 26, 0.6f);
        return p.ToSprite("life-egg", 50f);
    }
}
