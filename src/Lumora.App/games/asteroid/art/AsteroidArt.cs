/*
 * Paints the game's pictures pixel by pixel or shape by shape into a Painter and turns each into a
 * named sprite. A lazy field holds each picture, so its painter runs on the first read of the
 * matching property and later reads share the result; PaintAll forces them ahead of time in
 * parallel groups. The painters share only the palette, the noise functions and the Land backdrop,
 * and each makes its own Painter and, where it needs chance, its own seeded Random, so they can
 * run side by side in any order. Rows count downward from the top of a picture.
 */
using System.Numerics;
using Lumora.Engine;

namespace Asteroid;

/// <summary>
/// Every picture of the asteroid game, painted by code once and shared: the night sky in five
/// layers, the city, the farm and the forest, the burning rock with its flames and glows, the two
/// explosions, the sight and the guns. One night palette throughout.
/// </summary>
public static class AsteroidArt
{
    // ---------------------------------------------------------------- palette

    public static readonly Color SkyTop = Color.Hex("#03061a");
    /// <summary>
    /// SkyTop, SkyMid, SkyLow and Horizon are the stops of the sky gradient, at 0, 0.45, 0.8 and 1
    /// of the way down.
    /// </summary>
    public static readonly Color SkyMid = Color.Hex("#0b1440");
    public static readonly Color SkyLow = Color.Hex("#2b2360");
    public static readonly Color Horizon = Color.Hex("#6a3b6e");
    public static readonly Color StarWhite = Color.Hex("#eef3ff");
    public static readonly Color StarBlue = Color.Hex("#b9d2ff");
    public static readonly Color StarGold = Color.Hex("#ffe2b0");
    public static readonly Color Nebula1 = Color.Hex("#6c4bb8");
    public static readonly Color Nebula2 = Color.Hex("#2f8fb0");
    public static readonly Color CloudDark = Color.Hex("#1d1c3e");
    public static readonly Color CloudLit = Color.Hex("#5a4470");
    /// <summary>
    /// Flames and fireball run through these from the hottest part outward: FireWhite, FireHot,
    /// Fire, Ember. Changing one shifts both pictures.
    /// </summary>
    public static readonly Color Fire = Color.Hex("#ff7a1a");
    public static readonly Color FireHot = Color.Hex("#ffd35a");
    public static readonly Color FireWhite = Color.Hex("#fff6dc");
    public static readonly Color Ember = Color.Hex("#ff4a1c");
    public static readonly Color Rock = Color.Hex("#4a3a36");
    public static readonly Color RockDark = Color.Hex("#241b1c");
    public static readonly Color Window = Color.Hex("#ffd27a");
    /// <summary>
    /// Colours more than the reticle: the lamp on the gun base and the sheath of the beam use it
    /// too.
    /// </summary>
    public static readonly Color Sight = Color.Hex("#7ff0ff");
    public static readonly Color Steel = Color.Hex("#5d6b8a");
    public static readonly Color SteelDark = Color.Hex("#2a3148");
    public static readonly Color Paper = Color.Hex("#eef3ff");

    /// <summary>Pixels per world unit of the landscapes: the width of a landscape is 2560 pixels.</summary>
    public const float LandPixelsPerUnit = 28f;
    /// <summary>
    /// At 28 pixels per unit this makes about 91.4 by 16 units. The width is a multiple of both 40
    /// and 64, the steps of the ridge and field outlines, so their last point falls exactly on the
    /// right edge.
    /// </summary>
    public const int LandWidth = 2560, LandHeight = 448;

    // ---------------------------------------------------------------- cached pictures

    static readonly Lazy<Sprite> sky = new(PaintSky);
    /// <summary>
    /// Many small, dim stars; with size 1 they never get the crosses that PaintStars keeps for
    /// larger ones.
    /// </summary>
    static readonly Lazy<Sprite> farStars = new(() => PaintStars("asteroid-stars-far", 1400, 1, 0.55f, 11));
    static readonly Lazy<Sprite> nebula = new(PaintNebula);
    static readonly Lazy<Sprite> nearStars = new(() => PaintStars("asteroid-stars-near", 220, 2, 1f, 23));
    static readonly Lazy<Sprite> clouds = new(PaintClouds);
    static readonly Lazy<Sprite> moon = new(PaintMoon);
    static readonly Lazy<Sprite> city = new(PaintCity);
    static readonly Lazy<Sprite> farm = new(PaintFarm);
    static readonly Lazy<Sprite> forest = new(PaintForest);
    static readonly Lazy<Sprite> rock = new(PaintRock);
    static readonly Lazy<Sprite> flames = new(PaintFlames);
    static readonly Lazy<Sprite> glow = new(() => Art.Glow(256, Color.White, 1.6f, 128f, "asteroid-glow"));
    static readonly Lazy<Sprite> softGlow = new(() => Art.Glow(256, Color.White, 2.6f, 128f, "asteroid-soft-glow"));
    static readonly Lazy<Sprite> fireball = new(PaintFireball);
    static readonly Lazy<Sprite> ring = new(() => Art.Ring(256, 9, Color.White, 128f, "asteroid-ring"));
    static readonly Lazy<Sprite> smoke = new(PaintSmoke);
    static readonly Lazy<Sprite> shard = new(PaintShard);
    /// <summary>
    /// Fades to white at alpha 0, so only the opacity changes towards the rim. The ellipse measures
    /// 8 by 2 units.
    /// </summary>
    static readonly Lazy<Sprite> groundGlow = new(() => new Painter(512, 128).FillEllipse(new Rect(0, 0, 512, 128), Brush.Radial(Color.White, Color.White.WithAlpha(0))).ToSprite("asteroid-ground-glow", 64f));
    static readonly Lazy<Sprite> sightDisc = new(PaintSightDisc);
    static readonly Lazy<Sprite> reticle = new(PaintReticle);
    static readonly Lazy<Sprite> barTrack = new(() => Art.RoundedRect(32, 192, 14, Color.White.WithAlpha(0.25f), 3, Color.White.WithAlpha(0.6f), 120f, "asteroid-bar-track"));
    /// <summary>
    /// The pivot lies at one end of the long axis, so scaling Y lengthens the bar from that end and
    /// not from its middle. At 24 by 180 pixels it leaves a margin of 4 and 6 pixels inside the 32
    /// by 192 track.
    /// </summary>
    static readonly Lazy<Sprite> barFill = new(() => new Painter(24, 180).FillRoundedRect(new Rect(0, 0, 24, 180), 10, Brush.Vertical(FireHot, Fire)).ToSprite("asteroid-bar-fill", 120f, new Vector2(0.5f, 0f)));
    static readonly Lazy<Sprite> badge = new(() => Art.Circle(128, Color.Hex("#050818"), 128f, "asteroid-badge"));
    static readonly Lazy<Sprite> gunBase = new(PaintGunBase);
    static readonly Lazy<Sprite> gunBarrel = new(PaintGunBarrel);
    static readonly Lazy<Sprite> beam = new(PaintBeam);
    /// <summary>
    /// Four pixels at 4 per unit give a square of exactly one unit, so a scale reads directly as a
    /// size in units.
    /// </summary>
    static readonly Lazy<Sprite> pixel = new(() => Art.Solid(4, 4, Color.White, 4f, "asteroid-pixel"));

    /// <summary>
    /// A first read paints on the calling thread, and other threads reading the same picture wait
    /// for it. If a painter throws, the Lazy keeps the exception and throws it again on later
    /// reads. A picture added here also needs a place in PaintAll, or it is painted only when first
    /// shown.
    /// </summary>
    public static Sprite Sky => sky.Value;
    public static Sprite FarStars => farStars.Value;
    public static Sprite Nebula => nebula.Value;
    public static Sprite NearStars => nearStars.Value;
    public static Sprite Clouds => clouds.Value;
    public static Sprite Moon => moon.Value;
    public static Sprite City => city.Value;
    public static Sprite Farm => farm.Value;
    public static Sprite Forest => forest.Value;
    public static Sprite RockSprite => rock.Value;
    public static Sprite Flames => flames.Value;
    public static Sprite Glow => glow.Value;
    public static Sprite SoftGlow => softGlow.Value;
    public static Sprite Fireball => fireball.Value;
    public static Sprite Ring => ring.Value;
    public static Sprite Smoke => smoke.Value;
    public static Sprite Shard => shard.Value;
    public static Sprite GroundGlow => groundGlow.Value;
    public static Sprite SightDisc => sightDisc.Value;
    public static Sprite Reticle => reticle.Value;
    public static Sprite BarTrack => barTrack.Value;
    public static Sprite BarFill => barFill.Value;
    public static Sprite Badge => badge.Value;
    public static Sprite GunBase => gunBase.Value;
    public static Sprite GunBarrel => gunBarrel.Value;
    public static Sprite Beam => beam.Value;
    public static Sprite Pixel => pixel.Value;

    /// <summary>Paints every picture now, several at once (safe on any thread).</summary>
    public static void PaintAll()
        => Parallel.Invoke(
            () => _ = City, () => _ = Farm, () => _ = Forest,
            () => { _ = FarStars; _ = NearStars; },
            () => { _ = Nebula; _ = Clouds; _ = Sky; _ = Moon; },
            () => { _ = RockSprite; _ = Flames; _ = Glow; _ = SoftGlow; _ = Fireball; _ = Ring; _ = Smoke; _ = Shard; _ = GroundGlow; },
            () => { _ = SightDisc; _ = Reticle; _ = BarTrack; _ = BarFill; _ = Badge; _ = GunBase; _ = GunBarrel; _ = Beam; _ = Pixel; });

    // ---------------------------------------------------------------- noise

    /// <summary>Fractal value noise in 0..1 (a few octaves of smoothed lattice values); the box size is kept for the call's shape.</summary>
    static float Noise(float x, float y, float width, float height, float cell, int seed, int octaves)
    {
        // Each octave has half the cell and half the weight of the one before. Cell 90 with five
        // octaves samples cells of 90, 45, 22.5, 11.25 and 5.6 pixels with weights adding up to
        // 1.9375; dividing by that sum keeps the result in 0..1.
        float sum = 0, weight = 1, total = 0;
        for (int o = 0; o < octaves && cell >= 0.5f; o++)
        {
            // The shifted seed gives each octave its own lattice, so the layers don't repeat one
            // pattern at several sizes.
            sum += Lattice(x / cell, y / cell, seed + o * 1013) * weight;
            total += weight;
            weight *= 0.5f;
            cell *= 0.5f;
        }
        // No octave runs when the count is 0 or the cell starts below half a pixel; the result is
        // then 0 instead of a division by zero.
        return total > 0 ? sum / total : 0;
    }

    /// <summary>
    /// Blends the hashed values of the four surrounding lattice points. Neighbouring cells hash the
    /// same shared corners, so the surface has no seams. Floor, unlike a cast, also holds below
    /// zero: -0.25 falls in cell -1 with fraction 0.75.
    /// </summary>
    static float Lattice(float x, float y, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = Smooth(x - x0), fy = Smooth(y - y0);
        float top = Lerp(Hash(x0, y0, seed), Hash(x0 + 1, y0, seed), fx);
        float bottom = Lerp(Hash(x0, y0 + 1, seed), Hash(x0 + 1, y0 + 1, seed), fx);
        return Lerp(top, bottom, fy);
    }

    /// <summary>
    /// Flat at both ends, which hides the lattice lines that plain linear blending would show as
    /// creases; 0.25 becomes about 0.156.
    /// </summary>
    static float Smooth(float t) => t * t * (3 - 2 * t);
    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Must depend on nothing but its arguments, since neighbouring cells rely on equal corners.
    /// The arithmetic is meant to wrap, hence unchecked. The low 24 bits divided by their largest
    /// value, 16777215, give 0 to 1 inclusive.
    /// </summary>
    static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 144665);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFFFF) / 16777215f;
        }
    }

    // ---------------------------------------------------------------- sky

    static Sprite PaintSky()
    {
        // A tall strip, stretched across the whole sky: deep blue overhead to a plum glow low down.
        const int h = 512;
        var p = new Painter(4, h);
        for (int y = 0; y < h; y++)
        {
            // Dividing by h - 1 makes the last row reach exactly 1, the full Horizon colour. Each
            // branch below rescales its own stretch of t to 0..1, so the colours meet without a
            // step.
            float t = y / (h - 1f);
            var c = t < 0.45f ? Color.Lerp(SkyTop, SkyMid, t / 0.45f)
                : t < 0.8f ? Color.Lerp(SkyMid, SkyLow, (t - 0.45f) / 0.35f)
                : Color.Lerp(SkyLow, Horizon, (t - 0.8f) / 0.2f);
            for (int x = 0; x < 4; x++) p.SetPixel(x, y, c);
        }
        return p.ToSprite("asteroid-sky", 4f);
    }

    /// <summary>A star field of 1280 x 768 pixels (80 x 48 units): dots, and crosses on the brightest.</summary>
    static Sprite PaintStars(string name, int count, int size, float brightness, int seed)
    {
        var p = new Painter(1280, 768);
        var rng = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            // The order of the draws is part of the picture: one more or one fewer NextDouble
            // changes this star and those after it.
            var c = new Vector2((float)rng.NextDouble() * 1280, (float)rng.NextDouble() * 768);
            float k = (float)rng.NextDouble();
            // One draw splits the field into about 15% gold, 30% blue and 55% white stars.
            var tint = k < 0.15f ? StarGold : k < 0.45f ? StarBlue : StarWhite;
            float a = brightness * (0.35f + 0.65f * (float)rng.NextDouble());
            // The product of two draws leans towards small values (0.25 on average), so most stars
            // stay near the minimum size and few come close to twice the nominal one.
            float r = size * (0.8f + 1.2f * (float)(rng.NextDouble() * rng.NextDouble()));
            p.Glow(c, r * 2.6f, tint.WithAlpha(a * 0.55f), 2f);
            p.FillCircle(c, r * 0.6f, tint.WithAlpha(a));
            // Of the near stars, with brightness 1, about three in ten pass 0.8.
            if (size > 1 && a > 0.8f)
            {
                p.Line(c - new Vector2(r * 4, 0), c + new Vector2(r * 4, 0), 1.2f, tint.WithAlpha(a * 0.6f));
                p.Line(c - new Vector2(0, r * 4), c + new Vector2(0, r * 4), 1.2f, tint.WithAlpha(a * 0.6f));
            }
        }
        return p.ToSprite(name, 16f);
    }

    static Sprite PaintNebula()
    {
        // A band of faint colour across the sky, clumped by noise: the milky way seen from a dark field.
        const int w = 640, h = 384;
        var p = new Painter(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Signed distance from a slanted centre line, in units of 22% of the height. The
                // line starts at row 276 on the left edge and leaves through the top near column
                // 503; one unit away from it the strength has dropped to 37%.
                float band = (y - (h * 0.72f - x * 0.55f)) / (h * 0.22f);
                float shape = MathF.Exp(-band * band);
                // Two noises with different seeds: n decides how dense the haze is, m only its
                // hue, so colour doesn't simply follow brightness.
                float n = Noise(x, y, w, h, 90, 5, 5);
                float m = Noise(x, y, w, h, 40, 9, 4);
                // Subtracting 0.3 clears the thin parts and leaves gaps between the clumps. The
                // result can reach 0.77, so it is capped at 0.6 when written.
                float a = shape * MathF.Max(0, n - 0.3f) * 1.1f;
                if (a <= 0.002f) continue;
                var c = Color.Lerp(Nebula1, Nebula2, m);
                p.SetPixel(x, y, c.WithAlpha(MathF.Min(a, 0.6f)));
            }
        // Gives 80 by 48 units, the same area as the star fields.
        return p.ToSprite("asteroid-nebula", 8f);
    }

    static Sprite PaintClouds()
    {
        // Long thin banks low in the sky, their undersides lit by the towns below.
        const int w = 1024, h = 512;
        var p = new Painter(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float v = y / (float)h;
                // Two soft banks: the main one centred near row 338, and a thinner one near row
                // 215 at 60% of its strength.
                float bank = MathF.Exp(-MathF.Pow((v - 0.66f) / 0.12f, 2)) + 0.6f * MathF.Exp(-MathF.Pow((v - 0.42f) / 0.06f, 2));
                // Squeezing x and stretching y before sampling draws the blobs out sideways: a 60
                // pixel cell becomes about 171 pixels wide and 37 high.
                float n = Noise(x * 0.35f, y * 1.6f, w * 0.35f, h * 1.6f, 60, 31, 5);
                float a = bank * MathF.Max(0, n - 0.45f) * 1.6f;
                if (a <= 0.004f) continue;
                // Lower rows take more of the lit colour, and noise shifts the mix by up to half.
                // With n at 0.5 the main bank gets about 0.59 of CloudLit, the upper one 0.30. The
                // sum can leave 0..1, hence the clamp.
                var c = Color.Lerp(CloudDark, CloudLit, Math.Clamp(v * 1.2f - 0.2f + (n - 0.5f), 0, 1));
                p.SetPixel(x, y, c.WithAlpha(MathF.Min(a, 0.7f)));
            }
        return p.ToSprite("asteroid-clouds", 12f);
    }

    static Sprite PaintMoon()
    {
        var p = new Painter(256, 256);
        p.Glow(new Vector2(128), 128, Color.Hex("#c8d6ff").WithAlpha(0.35f), 2.2f);
        // Goes over the halo, and the craters go over it. The brush centre sits up and left of the
        // middle, so the disc shades off towards the lower right.
        p.FillCircle(new Vector2(128), 54, Brush.Radial(Color.Hex("#fbf6e6"), Color.Hex("#cfc8b6"), new Vector2(0.4f, 0.38f), 0.7f));
        foreach (var (x, y, r) in new[] { (110f, 112f, 10f), (146f, 140f, 7f), (124f, 154f, 5f), (150f, 104f, 6f) })
            p.FillCircle(new Vector2(x, y), r, Color.Hex("#b8b09c").WithAlpha(0.6f));
        return p.ToSprite("asteroid-moon", 64f);
    }

    // ---------------------------------------------------------------- landscapes

    /// <summary>The ground line of the landscapes, in pixels from their top (the front edge of the land).</summary>
    public const int GroundRow = 176;

    /// <summary>
    /// Backdrop shared by the three landscapes. The seed shifts the ridge waves and starts the
    /// generator, which is handed out before anything is drawn from it. Above the ridge the picture
    /// stays unpainted.
    /// </summary>
    static Painter Land(int seed, Color far, Color near, out Random rng)
    {
        rng = new Random(seed);
        var p = new Painter(LandWidth, LandHeight);
        // A far ridge against the horizon glow, then the land itself.
        var ridge = new List<Vector2> { new(0, LandHeight) };
        // The two waves move the ridge by at most 40 around row 118, so it stays between rows 78
        // and 158 and shows above the land at GroundRow.
        for (int x = 0; x <= LandWidth; x += 40)
            ridge.Add(new Vector2(x, 118 + 26 * MathF.Sin(x * 0.004f + seed) + 14 * MathF.Sin(x * 0.013f + seed * 2)));
        ridge.Add(new Vector2(LandWidth, LandHeight));
        p.FillPolygon(ridge.ToArray(), far);
        // Painted after the ridge polygon, which reaches the bottom edge, and covers its lower
        // part.
        p.FillRect(new Rect(0, GroundRow, LandWidth, LandHeight - GroundRow), Brush.Vertical(near, near.Scaled(0.45f)));
        return p;
    }

    static Sprite PaintCity()
    {
        var p = Land(3, Color.Hex("#241a45"), Color.Hex("#151933"), out var rng);
        // Back row of towers, dim; front row taller and lit; roofs with beacons.
        for (int pass = 0; pass < 2; pass++)
        {
            var body = pass == 0 ? Color.Hex("#1e1c44") : Color.Hex("#10132b");
            // Starts off the left edge so the row doesn't open with a gap there.
            float x = -20;
            while (x < LandWidth)
            {
                float w = 40 + (float)rng.NextDouble() * (pass == 0 ? 60 : 90);
                float hgt = (pass == 0 ? 60 : 40) + (float)rng.NextDouble() * (pass == 0 ? 120 : 150);
                if (rng.NextDouble() < 0.12) hgt += 70;
                // The back row stands 30 pixels higher, so it shows over the lower front towers.
                float top = GroundRow + 10 - hgt - (pass == 0 ? 30 : 0);
                // The body runs down to GroundRow + 20, and the street painted later from
                // GroundRow + 16 hides its foot.
                p.FillRect(new Rect(x, top, w, GroundRow + 20 - top), body);
                if (pass == 1 && rng.NextDouble() < 0.5) p.FillRect(new Rect(x + w * 0.3f, top - 14, w * 0.4f, 14), body);
                // Windows: a grid with about a third lit.
                float alpha = pass == 0 ? 0.45f : 0.95f;
                // Windows are 5 by 7 pixels; the column limit keeps them at least 3 pixels inside
                // the right wall. The grid draws from the same generator as the towers, so
                // changing its spacing also rearranges the buildings that follow.
                for (float wy = top + 10; wy < GroundRow; wy += 14)
                    for (float wx = x + 7; wx < x + w - 8; wx += 11)
                        if (rng.NextDouble() < 0.33) p.FillRect(new Rect(wx, wy, 5, 7), (rng.NextDouble() < 0.2 ? Color.Hex("#9fd8ff") : Window).WithAlpha(alpha * (0.6f + 0.4f * (float)rng.NextDouble())));
                if (hgt > 170)
                {
                    var beacon = new Vector2(x + w / 2, top - 18);
                    p.Line(beacon, beacon + new Vector2(0, 18), 2, body);
                    p.Glow(beacon, 9, Color.Hex("#ff4d4d").WithAlpha(0.9f), 1.6f);
                }
                // The width is at least 40, so x moves on even when the gap is 0 and the loop
                // ends.
                x += w + (float)rng.NextDouble() * 10;
            }
        }
        // The street: a glowing line of lamps along the front.
        p.FillRect(new Rect(0, GroundRow + 16, LandWidth, 26), Color.Hex("#0a0c1e"));
        for (float x = 12; x < LandWidth; x += 64) p.Glow(new Vector2(x, GroundRow + 20), 14, Window.WithAlpha(0.8f), 1.8f);
        p.FillRect(new Rect(0, GroundRow + 42, LandWidth, 3), Color.Hex("#3b3566"));
        return p.ToSprite("asteroid-city", LandPixelsPerUnit, new Vector2(0.5f, 1f));
    }

    static Sprite PaintFarm()
    {
        var p = Land(7, Color.Hex("#23244a"), Color.Hex("#1b2a2a"), out var rng);
        // Rolling fields in moonlit stripes.
        for (int band = 0; band < 6; band++)
        {
            // Bands start 42 pixels apart and sway by 10 at most, so neighbours come no closer
            // than 22 and never cross. Each is filled down to the bottom edge and the next covers
            // its lower part, so the order from back to front matters.
            float y0 = GroundRow + band * 42;
            var c = band % 2 == 0 ? Color.Hex("#26402f") : Color.Hex("#3a4628");
            var pts = new List<Vector2> { new(0, LandHeight) };
            for (int x = 0; x <= LandWidth; x += 64) pts.Add(new Vector2(x, y0 + 10 * MathF.Sin(x * 0.006f + band)));
            pts.Add(new Vector2(LandWidth, LandHeight));
            // Darkens towards the viewer, from full colour in the first band to 60% in the sixth.
            p.FillPolygon(pts.ToArray(), c.Scaled(1f - band * 0.08f));
        }
        // Barns, silos, a farmhouse with lit windows, haystacks and fences.
        for (float x = 90; x < LandWidth - 120; x += 330 + (float)rng.NextDouble() * 220)
        {
            float baseY = GroundRow + 6;
            // One of three groups with equal odds. Starting points lie at least 330 pixels apart
            // and the widest group spans 162, so groups never overlap.
            switch (rng.Next(3))
            {
                case 0:
                    p.FillRect(new Rect(x, baseY - 70, 110, 70), Color.Hex("#7a2a2a"));
                    p.FillPolygon([new(x - 8, baseY - 70), new(x + 55, baseY - 112), new(x + 118, baseY - 70)], Color.Hex("#4a1c22"));
                    p.FillRect(new Rect(x + 35, baseY - 40, 40, 40), Color.Hex("#5a1e22"));
                    p.Line(new Vector2(x + 35, baseY - 40), new Vector2(x + 75, baseY), 3, Color.Hex("#c9b89a").WithAlpha(0.7f));
                    p.Line(new Vector2(x + 75, baseY - 40), new Vector2(x + 35, baseY), 3, Color.Hex("#c9b89a").WithAlpha(0.7f));
                    p.StrokePolygon([new(x + 35, baseY), new(x + 35, baseY - 40), new(x + 75, baseY - 40), new(x + 75, baseY)], 3, Color.Hex("#c9b89a").WithAlpha(0.7f));
                    p.FillRect(new Rect(x + 120, baseY - 120, 34, 120), Brush.Horizontal(Color.Hex("#5a6276"), Color.Hex("#2e3344")));
                    // The ellipse is centred about on the silo's top edge, so its upper half shows
                    // as a dome and the lower half merges with the body.
                    p.FillEllipse(new Rect(x + 120, baseY - 136, 34, 30), Color.Hex("#6a7286"));
                    for (float ry = baseY - 110; ry < baseY; ry += 18) p.Line(new Vector2(x + 121, ry), new Vector2(x + 153, ry), 1.5f, Color.Hex("#262a38"));
                    break;
                case 1:
                    p.FillRect(new Rect(x, baseY - 56, 96, 56), Color.Hex("#3a3048"));
                    p.FillPolygon([new(x - 10, baseY - 56), new(x + 48, baseY - 92), new(x + 106, baseY - 56)], Color.Hex("#251e33"));
                    for (int i = 0; i < 3; i++) p.FillRect(new Rect(x + 12 + i * 28, baseY - 40, 14, 16), Window.WithAlpha(0.9f));
                    p.Glow(new Vector2(x + 48, baseY - 30), 70, Window.WithAlpha(0.18f), 2f);
                    break;
                default:
                    // Stacks of 44 pixels at a step of 46 leave a small gap; the middle one sits 6
                    // lower to break the line.
                    for (int i = 0; i < 3; i++)
                        p.FillEllipse(new Rect(x + i * 46, baseY - 34 + (i % 2) * 6, 44, 34), Color.Hex("#8a7440"));
                    break;
            }
        }
        // The fence comes last because it stands in front of fields and buildings.
        for (float x = 0; x < LandWidth; x += 36)
            p.Line(new Vector2(x, GroundRow + 40), new Vector2(x, GroundRow + 60), 3, Color.Hex("#2b2418"));
        p.Line(new Vector2(0, GroundRow + 46), new Vector2(LandWidth, GroundRow + 46), 2, Color.Hex("#2b2418"));
        return p.ToSprite("asteroid-farm", LandPixelsPerUnit, new Vector2(0.5f, 1f));
    }

    static Sprite PaintForest()
    {
        var p = Land(11, Color.Hex("#1f2448"), Color.Hex("#0d1a1e"), out var rng);
        // Three rows of pines, darker and larger towards the front, and a lake with the moon in it.
        var rows = new (float BaseY, float Height, Color Color)[]
        {
            (GroundRow - 8, 80, Color.Hex("#1a2a3e")),
            (GroundRow + 6, 120, Color.Hex("#11202a")),
            (GroundRow + 30, 170, Color.Hex("#08141a")),
        };
        float lakeX = 1180, lakeW = 420;
        // The lake is painted before the trees, so pines on its shore overlap the water.
        p.FillEllipse(new Rect(lakeX, GroundRow + 16, lakeW, 60), Brush.Vertical(Color.Hex("#2d3f78"), Color.Hex("#142245")));
        p.FillEllipse(new Rect(lakeX + lakeW * 0.42f, GroundRow + 28, 70, 12), Color.Hex("#dfe6ff").WithAlpha(0.5f));
        foreach (var (baseY, height, color) in rows)
        {
            // Spacing grows with tree height: 22 to 42 pixels in the back row, 48 to 90 in the
            // front one.
            for (float x = -30; x < LandWidth + 30; x += height * 0.28f + (float)rng.NextDouble() * height * 0.25f)
            {
                // Only the front row, at GroundRow + 30, passes the first test. It leaves out the
                // lake and 20 pixels on either side, which would otherwise be hidden behind its
                // trees. The loop still steps on and draws its random spacing.
                if (baseY > GroundRow + 20 && x > lakeX - 20 && x < lakeX + lakeW + 20) continue;
                float hgt = height * (0.7f + 0.5f * (float)rng.NextDouble());
                float w = hgt * 0.42f;
                for (int tier = 0; tier < 3; tier++)
                {
                    // Tiers are centred at 25%, 50% and 75% of the height and narrow to half the
                    // width. Each spans 62% of the height, so they overlap into one jagged outline
                    // whose tip ends 7% above the nominal height.
                    float ty = baseY - hgt * (0.25f + tier * 0.25f);
                    float tw = w * (1f - tier * 0.25f);
                    p.FillPolygon([new(x - tw / 2, ty + hgt * 0.3f), new(x, ty - hgt * 0.32f), new(x + tw / 2, ty + hgt * 0.3f)], color);
                }
                p.FillRect(new Rect(x - 3, baseY - hgt * 0.05f, 6, hgt * 0.08f + 6), color);
            }
        }
        // A cabin in a clearing, one warm window.
        float cx = 620;
        // Follows the tree rows so that no pine covers the cabin.
        p.FillRect(new Rect(cx, GroundRow - 4, 70, 40), Color.Hex("#2a1c18"));
        p.FillPolygon([new(cx - 8, GroundRow - 4), new(cx + 35, GroundRow - 34), new(cx + 78, GroundRow - 4)], Color.Hex("#1a1210"));
        p.FillRect(new Rect(cx + 14, GroundRow + 6, 16, 14), Window);
        p.Glow(new Vector2(cx + 22, GroundRow + 12), 60, Window.WithAlpha(0.2f), 2f);
        return p.ToSprite("asteroid-forest", LandPixelsPerUnit, new Vector2(0.5f, 1f));
    }

    // ---------------------------------------------------------------- the rock and its fire

    static Sprite PaintRock()
    {
        // A lumpy rock, its leading face (down, the way it falls) glowing hot.
        const int s = 256;
        var p = new Painter(s, s);
        var rng = new Random(5);
        var pts = new Vector2[18];
        for (int i = 0; i < pts.Length; i++)
        {
            // Corners go round in even steps of 20 degrees and only the radius varies, from 92 to
            // 114, so the outline can't cross itself and stays at least 14 pixels inside the
            // picture.
            float a = i * MathF.Tau / pts.Length;
            float r = 92 + (float)rng.NextDouble() * 22;
            pts[i] = new Vector2(128 + MathF.Cos(a) * r, 128 + MathF.Sin(a) * r);
        }
        p.FillPolygon(pts, Brush.Linear(new Vector2(0.3f, 0f), new Vector2(0.7f, 1f), Color.Hex("#5c4a44"), RockDark));
        foreach (var (x, y, r) in new[] { (100f, 96f, 16f), (150f, 120f, 11f), (118f, 150f, 9f), (160f, 84f, 7f), (86f, 134f, 8f) })
        {
            p.FillCircle(new Vector2(x, y), r, RockDark.WithAlpha(0.7f));
            // The ring is shifted one pixel up and left of its crater, which gives the pit a
            // lighter lip.
            p.Ring(new Vector2(x - 1, y - 1), r, 2.5f, Color.Hex("#7b6660").WithAlpha(0.6f));
        }
        // The hot face: an orange rim along the bottom edge.
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                // Reads back the finished rock, so this pass must follow the shapes. Empty pixels
                // are skipped and the old alpha is kept, which leaves the soft outline as it was.
                var c = p.GetPixel(x, y);
                if (c.A <= 0) continue;
                // Starts at row 150 and is full from row 230. Row 190 has heat 0.5 and takes 42.5%
                // of the hot colour.
                float heat = Math.Clamp((y - 150) / 80f, 0, 1);
                if (heat <= 0) continue;
                var hot = Color.Lerp(Fire, FireHot, heat);
                p.SetPixel(x, y, Color.Lerp(c, hot.WithAlpha(c.A), heat * 0.85f));
            }
        return p.ToSprite("asteroid-rock", 85f);
    }

    static Sprite PaintFlames()
    {
        // A tail of fire streaming up behind the rock: white-hot at its root, orange, then red smoke-thin.
        const int w = 256, h = 512;
        var p = new Painter(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float v = 1f - y / (float)h;                 // 0 at the bottom (the rock), 1 at the tip
                // Half the tail's width as a share of the picture: about 0.44 at the root, 0.28
                // halfway and 0.02 at the tip. The added 0.02 keeps the divisor on the next line
                // above zero.
                float half = 0.42f * MathF.Pow(1 - v, 0.7f) + 0.02f;
                float u = MathF.Abs(x / (float)w - 0.5f) / half;
                if (u >= 1) continue;
                // Halving y stretches the noise into tongues twice as tall as they are wide.
                float n = Noise(x, y * 0.5f, w, h * 0.5f, 40, 3, 3);
                // Fades towards the sides and the tip. The noise factor runs from 0.6 to 1.2, so
                // the product can pass 1 and is clamped when written.
                float a = (1 - u * u) * MathF.Pow(1 - v, 1.2f) * (0.6f + 0.6f * n);
                var c = v < 0.25f ? Color.Lerp(FireWhite, FireHot, v / 0.25f) : v < 0.6f ? Color.Lerp(FireHot, Fire, (v - 0.25f) / 0.35f) : Color.Lerp(Fire, Ember, (v - 0.6f) / 0.4f);
                p.SetPixel(x, y, c.WithAlpha(Math.Clamp(a, 0, 1)));
            }
        return p.ToSprite("asteroid-flames", 85f, new Vector2(0.5f, 0.12f));
    }

    static Sprite PaintFireball()
    {
        const int s = 256;
        var p = new Painter(s, s);
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(128)) / 128f;
                float n = Noise(x, y, s, s, 32, 13, 4);
                // The noise moves the rim between 75% and 100% of the radius. It never exceeds 1,
                // so the ball isn't cut off by the picture's border.
                float edge = 0.75f + 0.25f * n;
                if (d >= edge) continue;
                float t = d / edge;
                var c = t < 0.3f ? Color.Lerp(FireWhite, FireHot, t / 0.3f) : t < 0.7f ? Color.Lerp(FireHot, Fire, (t - 0.3f) / 0.4f) : Color.Lerp(Fire, Ember, (t - 0.7f) / 0.3f);
                // Opaque-looking up to three quarters of the way to the ragged rim, then down to 0
                // at it, which softens the edge.
                float a = Math.Clamp((1 - t) * 4f, 0, 1) * (0.75f + 0.25f * n);
                p.SetPixel(x, y, c.WithAlpha(a));
            }
        return p.ToSprite("asteroid-fireball", 128f);
    }

    static Sprite PaintSmoke()
    {
        const int s = 256;
        var p = new Painter(s, s);
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(128)) / 128f;
                float n = Noise(x, y, s, s, 48, 17, 4);
                // The first factor is full up to d = 0.375 and 0 from the rim outward; the second
                // opens holes where n is below about 0.13 and is full from 0.8.
                float a = Math.Clamp((1 - d) * 1.6f, 0, 1) * Math.Clamp(n * 1.5f - 0.2f, 0, 1);
                if (a <= 0) continue;
                p.SetPixel(x, y, Color.Lerp(Color.Hex("#3a3040"), Color.Hex("#7a6a70"), n).WithAlpha(a * 0.85f));
            }
        return p.ToSprite("asteroid-smoke", 128f);
    }

    static Sprite PaintShard()
    {
        var p = new Painter(64, 64);
        Vector2[] pts = [new(8, 30), new(28, 6), new(58, 22), new(46, 52), new(18, 56)];
        p.FillPolygon(pts, Brush.Linear(new Vector2(0, 0), new Vector2(1, 1), Color.Hex("#6a5248"), RockDark));
        // Uses the same points as the fill, so the glowing edge follows the shard exactly.
        p.StrokePolygon(pts, 2.5f, Ember.WithAlpha(0.55f));
        return p.ToSprite("asteroid-shard", 128f);
    }

    // ---------------------------------------------------------------- sight and guns

    static Sprite PaintSightDisc()
    {
        // A disc clear in the middle (the rock shows through) that thickens towards its rim.
        const int s = 256;
        var p = new Painter(s, s);
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(128)) / 128f;
                if (d > 1) continue;
                // Flat at 0.15 up to 55% of the radius, then rising as a square: at d = 0.775 it
                // is about 0.36.
                float a = d < 0.55f ? 0.15f : 0.15f + 0.85f * MathF.Pow((d - 0.55f) / 0.45f, 2);
                // The last 4% fades to 0, halving the alpha at d = 0.98, so the dense rim doesn't
                // end in a jagged edge.
                if (d > 0.96f) a *= (1 - d) / 0.04f;
                p.SetPixel(x, y, Color.White.WithAlpha(a));
            }
        return p.ToSprite("asteroid-sight-disc", 128f);
    }

    static Sprite PaintReticle()
    {
        const int s = 256;
        var p = new Painter(s, s);
        var c = new Vector2(128);
        p.Ring(c, 118, 4, Sight.WithAlpha(0.9f));
        p.Ring(c, 72, 2, Sight.WithAlpha(0.55f));
        for (int i = 0; i < 4; i++)
        {
            var dir = new Vector2(MathF.Cos(i * MathF.PI / 2), MathF.Sin(i * MathF.PI / 2));
            // The outer tick crosses the ring at radius 118 and stops 2 pixels short of the
            // border; the inner one starts at 18 to leave the middle free around the dot.
            p.Line(c + dir * 96, c + dir * 126, 5, Sight);
            p.Line(c + dir * 18, c + dir * 44, 2.5f, Sight.WithAlpha(0.8f));
        }
        p.FillCircle(c, 3, Sight);
        return p.ToSprite("asteroid-reticle", 128f);
    }

    static Sprite PaintGunBase()
    {
        var p = new Painter(256, 160);
        p.FillEllipse(new Rect(28, 40, 200, 150), Brush.Vertical(Steel, SteelDark));
        // Covers the ellipse from just above its widest row, so only a dome shows over the plate.
        p.FillRoundedRect(new Rect(8, 110, 240, 50), 14, Brush.Vertical(Color.Hex("#3c4663"), Color.Hex("#1a1f33")));
        p.FillCircle(new Vector2(128, 84), 12, Sight.WithAlpha(0.85f));
        p.Glow(new Vector2(128, 84), 30, Sight.WithAlpha(0.4f));
        return p.ToSprite("asteroid-gun-base", 128f, new Vector2(0.5f, 0.3f));
    }

    static Sprite PaintGunBarrel()
    {
        // Drawn pointing right; its pivot is at the breech.
        var p = new Painter(256, 64);
        p.FillRoundedRect(new Rect(0, 14, 230, 36), 10, Brush.Vertical(Color.Hex("#8a97b8"), SteelDark));
        // Overlaps the barrel by 30 pixels to hide its rounded end. Both are centred on row 32,
        // level with the pivot, so the barrel turns about its own axis.
        p.FillRoundedRect(new Rect(200, 8, 56, 48), 8, Brush.Vertical(Steel, SteelDark));
        p.Line(new Vector2(12, 24), new Vector2(196, 24), 3, Color.White.WithAlpha(0.35f));
        return p.ToSprite("asteroid-gun-barrel", 128f, new Vector2(0.05f, 0.5f));
    }

    static Sprite PaintBeam()
    {
        // A beam one unit long, pointing right from its pivot: a white core in a cyan sheath.
        const int w = 128, h = 32;
        var p = new Painter(w, h);
        for (int y = 0; y < h; y++)
        {
            // Distance of the row's centre from the beam's axis, from 0.03 in the middle to 0.97
            // at the border. Below 0.25 lie the eight middle rows, the white core; outside them
            // the sheath fades almost to nothing.
            float d = MathF.Abs(y + 0.5f - h / 2f) / (h / 2f);
            var c = d < 0.25f ? FireWhite : Color.Lerp(Sight, Sight.WithAlpha(0), (d - 0.25f) / 0.75f);
            for (int x = 0; x < w; x++) p.SetPixel(x, y, c);
        }
        // Using w as pixels per unit makes the sprite exactly one unit long, so its X scale equals
        // the beam's length.
        return p.ToSprite("asteroid-beam", w, new Vector2(0f, 0.5f));
    }
}
