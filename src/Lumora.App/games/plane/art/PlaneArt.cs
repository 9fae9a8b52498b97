/*
 * Paints a set of sprites from shapes, gradients and seeded random numbers, without loading image
 * files. Each picture sits in a Lazy that runs its painter at the first read and hands out the
 * same sprite afterwards; PaintAll reads them in parallel groups so that the cost is paid up
 * front. The painters share the palette, the small shading and geometry helpers, and the sea band
 * limits. Within a painter, later shapes cover earlier ones, so the order of drawing calls is the
 * order of depth. Fixed seeds keep the random details the same from run to run.
 */
using System.Numerics;
using Lumora.Engine;

namespace PlaneGame;

/// <summary>
/// The plane game's pictures, painted by code once: a bright summer sky and a sea in three bands,
/// wave crests for each band, the seaplane with its shadow, speed streaks and crash spray, ships,
/// boats, an island, a raft, a balloon, three kinds of clouds and the two coastal towns. Pixel
/// coordinates are y down; a picture's world size is its pixels over its pixels per unit.
/// </summary>
public static class PlaneArt
{
    /// <summary>
    /// At this scale the 280 by 120 pixel ship measures 2.8 by 1.2 units. Pictures with another
    /// scale pass their own number, such as 220 for the plane.
    /// </summary>
    public const float Ppu = 100f;

    // ---- palette
    public static readonly Color SkyTop = Color.Hex("#3f9fdf"), SkyHorizon = Color.Hex("#cdeefa");
    public static readonly Color SeaFar = Color.Hex("#7fdcd6"), SeaMid = Color.Hex("#32b4c8"), SeaNear = Color.Hex("#1a80b4"), SeaDeep = Color.Hex("#135f92");
    public static readonly Color Foam = Color.Hex("#f4fffd"), Sand = Color.Hex("#f3deb0"), Leaf = Color.Hex("#3fa864"), LeafDark = Color.Hex("#2b7f52");
    public static readonly Color Rock = Color.Hex("#6f8f7c"), Hull = Color.Hex("#f7f4ee"), Red = Color.Hex("#e4523f"), Ink = Color.Hex("#23364a");
    static readonly Color[] Walls = [Color.Hex("#f6c85f"), Color.Hex("#f08a5d"), Color.Hex("#7cc6e8"), Color.Hex("#f3f0e6"), Color.Hex("#b8e07a"), Color.Hex("#f59fb1")];

    /// <summary>Sea bands: top and bottom y (world) of the far, middle and near band.</summary>
    public static readonly (float Top, float Bottom)[] Bands = [(-1.0f, -1.9f), (-1.9f, -3.1f), (-3.1f, -5.2f)];
    /// <summary>
    /// Horizon must stay equal to the top of the first band, because the sea picture starts at
    /// Horizon while its colours are worked out from Bands. StripeWidth times Ppu gives stripes 600
    /// pixels wide.
    /// </summary>
    public const float Horizon = -1.0f, StripeWidth = 6f;

    /// <summary>
    /// The height of 256 pixels over 256 / 6.2 pixels per unit makes the sky 6.2 units tall. The
    /// lambdas run only at the first read, after the static colours they use have been set.
    /// </summary>
    static readonly Lazy<Sprite> sky = new(() => Art.LinearGradient(8, 256, SkyTop, SkyHorizon, false, 256f / 6.2f, "plane-sky"));
    static readonly Lazy<Sprite> sun = new(() => new Painter(256, 256).Glow(new(128, 128), 128, Color.Hex("#fff6d0"), 1.6f)
        .FillCircle(new(128, 128), 34, Color.Hex("#fffbe8")).ToSprite("plane-sun", 100f));
    static readonly Lazy<Sprite> seaBase = new(PaintSeaBase);
    /// <summary>
    /// The three stripes share one Lazy, so asking for any band paints all of them; that is why
    /// PaintAll reads only index 0. The second number is the random seed that fixes each band's
    /// layout.
    /// </summary>
    static readonly Lazy<Sprite[]> stripes = new(() => [PaintStripe(0, 11), PaintStripe(1, 23), PaintStripe(2, 37)]);
    static readonly Lazy<Sprite> plane = new(PaintPlane);
    static readonly Lazy<Sprite> planeAir = new(PaintAir);
    /// <summary>
    /// Both brush colours have the same red, green and blue and differ only in alpha, so the shadow
    /// fades out without changing hue. It measures 1.8 by 0.3 units.
    /// </summary>
    static readonly Lazy<Sprite> shadow = new(() => new Painter(360, 60).FillEllipse(new Rect(0, 0, 360, 60), Brush.Radial(Color.Hex("#0b3550"), Color.Hex("#0b355000"))).ToSprite("plane-shadow", 200f));
    static readonly Lazy<Sprite> splash = new(PaintSplash);
    static readonly Lazy<Sprite> ship = new(PaintShip);
    static readonly Lazy<Sprite> island = new(PaintIsland);
    static readonly Lazy<Sprite> boat = new(PaintBoat);
    static readonly Lazy<Sprite> raft = new(PaintRaft);
    static readonly Lazy<Sprite> balloon = new(PaintBalloon);
    /// <summary>
    /// One Lazy holds all three sizes, so the first request paints the whole set. The last argument
    /// seeds the random shape and also numbers the sprite's name, so it must differ between clouds.
    /// </summary>
    static readonly Lazy<Sprite[]> clouds = new(() => [PaintCloud(220, 90, 3, 1), PaintCloud(360, 150, 4, 2), PaintCloud(560, 220, 5, 3)]);
    static readonly Lazy<Sprite> rio = new(PaintRio);
    static readonly Lazy<Sprite> floripa = new(PaintFloripa);
    /// <summary>
    /// Four pixels at 4 pixels per unit give a white square of exactly one unit, so a scale applied
    /// to it equals the size in units.
    /// </summary>
    static readonly Lazy<Sprite> pixel = new(() => Art.Solid(4, 4, Color.White, 4f, "plane-pixel"));

    public static Sprite Sky => sky.Value;
    public static Sprite Sun => sun.Value;
    public static Sprite SeaBase => seaBase.Value;
    /// <summary>Wave crests of the far (0), middle (1) and near (2) band.</summary>
    public static Sprite Stripe(int band) => stripes.Value[band];
    public static Sprite Plane => plane.Value;
    public static Sprite PlaneAir => planeAir.Value;
    public static Sprite Shadow => shadow.Value;
    public static Sprite Splash => splash.Value;
    public static Sprite Ship => ship.Value;
    public static Sprite Island => island.Value;
    public static Sprite Boat => boat.Value;
    public static Sprite Raft => raft.Value;
    public static Sprite Balloon => balloon.Value;
    /// <summary>Far (0), middle (1) and near (2) clouds.</summary>
    public static Sprite Cloud(int layer) => clouds.Value[layer];
    public static Sprite Rio => rio.Value;
    public static Sprite Floripa => floripa.Value;
    public static Sprite Pixel => pixel.Value;

    /// <summary>Paints every picture now, in parallel (safe on any thread).</summary>
    public static void PaintAll()
        => Parallel.Invoke(
            () => _ = Rio, () => _ = Floripa, () => { _ = Stripe(0); _ = SeaBase; _ = Sky; _ = Sun; },
            () => { _ = Cloud(0); _ = Balloon; _ = Raft; }, () => { _ = Plane; _ = PlaneAir; _ = Shadow; _ = Splash; },
            () => { _ = Ship; _ = Island; _ = Boat; _ = Pixel; });

    /// <summary>
    /// t runs from 0 (unchanged) to 1 (white). The alpha of the input is put back after the mix, so
    /// a see-through colour stays just as see-through.
    /// </summary>
    static Color Light(this Color c, float t) => Color.Lerp(c, Color.White, t).WithAlpha(c.A);
    /// <summary>
    /// Mixes towards a very dark blue instead of black, again keeping the input's alpha.
    /// </summary>
    static Color Dark(this Color c, float t) => Color.Lerp(c, Color.Hex("#0c1a2a"), t).WithAlpha(c.A);
    /// <summary>
    /// Lighter at the top and darker at the bottom, which makes the shapes that use it look lit
    /// from above.
    /// </summary>
    static Brush Shade(Color c) => Brush.Vertical(c.Light(0.25f), c.Dark(0.12f));
    /// <summary>
    /// Takes a centre and half sizes, not full sizes: Box(394, 96, 14, 16) covers x 380 to 408 and
    /// y 80 to 112.
    /// </summary>
    static Rect Box(float cx, float cy, float rx, float ry) => new(cx - rx, cy - ry, 2 * rx, 2 * ry);

    // ---------------------------------------------------------------- sea

    /// <summary>The three bands of the sea, one pixel column wide; each band blends into the next over a few pixels.</summary>
    static Sprite PaintSeaBase()
    {
        // The bottom repeats the lower limit of the last band and has to change along with it, or
        // the near colours would be cut off or run past their end.
        const float top = Horizon, bottom = -5.2f, ppu = 100f;
        int h = (int)((top - bottom) * ppu);
        // All four columns receive the same colours, so the picture can be stretched sideways
        // without showing it.
        var p = new Painter(4, h);
        Color[] tops = [SeaFar, SeaMid, SeaNear];
        Color[] bottoms = [SeaFar.Dark(0.08f), SeaMid.Dark(0.1f), SeaDeep];
        for (int y = 0; y < h; y++)
        {
            // Takes the world height at the middle of the pixel row. Row 100 lies at -2.005, which
            // is below -1.9 and so falls in band 1.
            float world = top - (y + 0.5f) / ppu;
            int band = world > Bands[0].Bottom ? 0 : world > Bands[1].Bottom ? 1 : 2;
            var (bt, bb) = Bands[band];
            // The blend factor is 0 at the band's top and 1 at its bottom; for row 100 it is 0.105
            // / 1.2, or about 0.09.
            var c = Color.Lerp(tops[band], bottoms[band], (bt - world) / (bt - bb));
            // A soft seam into the band above.
            if (band > 0)
            {
                // Distance below the seam in pixels. The band's own share is about 0.54 in the
                // first row and reaches 1 at six pixels; only rows below the seam are mixed, the
                // band above keeps its plain colours.
                float d = (bt - world) * ppu;
                if (d < 6) c = Color.Lerp(Color.Lerp(tops[band - 1], bottoms[band - 1], 1f), c, 0.5f + d / 12f);
            }
            for (int x = 0; x < 4; x++) p.SetPixel(x, y, c);
        }
        // The horizon glints.
        for (int x = 0; x < 4; x++) p.SetPixel(x, 0, Foam.WithAlpha(1f));
        // The pivot's y counts up from the bottom edge, so 1 puts it on the top row and the sprite
        // is placed by its horizon.
        return p.ToSprite("plane-sea", ppu, new Vector2(0.5f, 1f));
    }

    /// <summary>
    /// Crests and troughs of one band on a clear ground, 6 units wide, fading out at both ends, so
    /// the stripes of a band overlap and gaps between them show the band's own colour.
    /// </summary>
    static Sprite PaintStripe(int band, int seed)
    {
        var (top, bottom) = Bands[band];
        int w = (int)(StripeWidth * Ppu), h = (int)((top - bottom) * Ppu);
        var p = new Painter(w, h);
        // Every draw from this generator shifts the ones after it, so adding, removing or
        // reordering a call to it rearranges the rest of the stripe.
        var rnd = new Random(seed);
        // Nearer bands get larger crests and more rows, which gives the flat sea its depth.
        float scale = band switch { 0 => 0.45f, 1 => 0.75f, _ => 1.2f };
        int rows = band switch { 0 => 4, 1 => 5, _ => 6 };
        var crest = Foam.WithAlpha(band == 0 ? 0.55f : 0.7f);
        // The near band is itself coloured SeaNear at its top, so its troughs need a darker tone
        // to be seen.
        var trough = (band == 2 ? SeaDeep.Dark(0.2f) : SeaNear).WithAlpha(0.28f);
        for (int r = 0; r < rows; r++)
        {
            float y = (r + 0.5f) / rows * h;
            // Crests lengthen row by row towards the viewer: in the near band the base length goes
            // from about 33 pixels in row 0 to about 63 in row 5.
            float len = 34 * scale * (0.8f + r * 0.15f);
            // The floor of 1.6 keeps thin lines visible. It decides the whole far band, where even
            // the last row would come to only about 1.43.
            float thick = MathF.Max(1.6f, 3.0f * scale * (0.7f + r * 0.12f));
            // Starts at a random offset so that the rows don't line up, then steps 1.6 to 5
            // lengths. Crests near the right end reach past the picture, so this relies on the
            // painter cutting strokes off at the edge.
            for (float x = (float)rnd.NextDouble() * 80; x < w; x += len * (1.6f + (float)rnd.NextDouble() * 3.4f))
            {
                // Leaves out about 18 in 100 crests to break the rhythm; the loop still takes its
                // random step to the next place.
                if (rnd.NextDouble() < 0.18) continue;
                // Moves the crest by at most 45 percent of the row spacing, so its foot stays
                // within its own row.
                float yy = y + ((float)rnd.NextDouble() - 0.5f) * h / rows * 0.9f;
                float l = len * (0.55f + (float)rnd.NextDouble() * 1.1f);
                // One factor drives both thickness and opacity, so thick crests are also the
                // brighter ones. Opacity is scaled by 0.88 to 1.08, which stays below 1 for either
                // base alpha.
                float k = 0.7f + (float)rnd.NextDouble() * 0.5f;
                // A crest is a shallow arc: light on top, a darker trough line just below.
                Arc(p, x, yy + thick * 1.7f, l, l * 0.2f, thick * 0.9f * k, trough);
                Arc(p, x, yy, l, l * 0.22f, thick * k, crest.WithAlpha(crest.A * (0.6f + 0.4f * k)));
                if (rnd.NextDouble() < 0.2) p.FillCircle(new(x + l * 0.5f, yy - thick * 1.4f), thick * 0.6f, Foam.WithAlpha(0.8f));
            }
            // Long flat glints of sunlight between the crests.
            for (int g = 0; g < 3; g++)
            {
                float gx = (float)rnd.NextDouble() * w, gy = y + ((float)rnd.NextDouble() - 0.5f) * h / rows;
                p.Line(new(gx, gy), new(gx + len * (2 + (float)rnd.NextDouble() * 3), gy), thick * 0.7f, Foam.WithAlpha(0.22f));
            }
        }
        // Feathered ends: the outer 70 pixels fade to nothing.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Opacity is 0 at the outermost column, half at 35 pixels and full from 70. This
                // pass has to come last, since it scales the alpha of finished pixels and anything
                // drawn later would keep a hard edge.
                float edge = MathF.Min(x, w - 1 - x) / 70f;
                if (edge >= 1) continue;
                var c = p.GetPixel(x, y);
                p.SetPixel(x, y, c.WithAlpha(c.A * MathF.Max(0, edge)));
            }
        return p.ToSprite($"plane-stripe{band + 1}", Ppu);
    }

    /// <summary>A shallow arch from (x, y) over <paramref name="length"/> pixels, rising <paramref name="rise"/>.</summary>
    static void Arc(Painter p, float x, float y, float length, float rise, float thick, Color c)
    {
        // Six straight pieces follow half a sine wave. With a length of 60 and a rise of 12, the
        // third piece ends at the top, 30 pixels along and 12 up.
        const int n = 6;
        var prev = new Vector2(x, y);
        for (int i = 1; i <= n; i++)
        {
            float t = i / (float)n;
            var next = new Vector2(x + t * length, y - MathF.Sin(t * MathF.PI) * rise);
            p.Line(prev, next, thick, c);
            prev = next;
        }
    }

    // ---------------------------------------------------------------- plane

    /// <summary>The seaplane from the side, nose to the right: a high wing, two floats on struts, a spinning propeller.</summary>
    static Sprite PaintPlane()
    {
        var p = new Painter(440, 200);
        var strut = Color.Hex("#56616e");
        // Floats and their struts.
        p.Line(new(170, 112), new(150, 168), 6, strut).Line(new(270, 112), new(290, 168), 6, strut).Line(new(150, 168), new(290, 168), 4, strut);
        // Painted after the struts so that it covers their lower ends; the fuselage further down
        // hides the upper ones.
        p.FillPolygon([new(96, 168), new(330, 168), new(352, 176), new(330, 188), new(110, 188)], Shade(Hull.Dark(0.05f)));
        p.Line(new(110, 182), new(335, 182), 3, Red);
        // Tail fin and elevator.
        p.FillPolygon([new(40, 40), new(78, 40), new(120, 104), new(62, 104)], Shade(Red));
        p.FillEllipse(Box(74, 100, 46, 8), Shade(Hull.Dark(0.1f)));
        // Fuselage: a long teardrop.
        p.FillPolygon([new(58, 92), new(150, 74), new(300, 70), new(360, 78), new(392, 96), new(360, 122), new(300, 128), new(150, 122), new(62, 104)], Shade(Hull));
        // The red belly reuses the fuselage's lower corner points, such as (300, 128) and (150,
        // 122). If the fuselage is reshaped, these must move with it.
        p.FillPolygon([new(62, 100), new(150, 110), new(300, 114), new(380, 108), new(362, 122), new(300, 128), new(150, 122), new(64, 106)], Red.Dark(0.05f));
        // Cabin windows and the pilot.
        p.FillPolygon([new(282, 78), new(338, 80), new(354, 96), new(282, 96)], Brush.Vertical(Color.Hex("#bfe9ff"), Color.Hex("#5aa7d6")));
        p.FillCircle(new(312, 90), 7, Ink);
        for (int i = 0; i < 3; i++) p.FillRoundedRect(new Rect(196 + i * 26, 84, 16, 12), 4, Color.Hex("#8fd0f2"));
        // The wing seen edge-on, high on the cabin, with its strut.
        p.FillRoundedRect(new Rect(168, 58, 170, 14), 7, Shade(Red.Light(0.1f)));
        p.Line(new(300, 70), new(250, 112), 4, strut);
        // Nose cone and propeller blur.
        p.FillEllipse(Box(394, 96, 14, 16), Shade(Color.Hex("#c9ccd2")));
        // The last two hex digits are the alpha, here 0.4, so the blur lets the background
        // through. Both ellipses share the centre (408, 96) and must be moved together.
        p.FillEllipse(Box(408, 96, 7, 62), Color.Hex("#c8d6e066"));
        p.FillEllipse(Box(408, 96, 3, 60), Color.Hex("#8a9aa866"));
        // 440 pixels at 220 per unit make the plane 2 units long. The speed streaks use the same
        // scale, so the two pictures keep their proportions.
        return p.ToSprite("plane-plane", 220f);
    }

    /// <summary>Speed streaks trailing behind the plane while it flies.</summary>
    static Sprite PaintAir()
    {
        var p = new Painter(260, 110);
        float[] ys = [22, 48, 70, 92];
        for (int i = 0; i < ys.Length; i++)
        {
            // Starts are staggered by 18 pixels and every second streak ends 40 pixels earlier, so
            // the ends don't form a straight edge.
            float x0 = 20 + i * 18, x1 = 250 - (i % 2) * 40;
            for (int k = 0; k < 8; k++)
            {
                // A line has a single colour, so each streak is cut into eight pieces whose alpha
                // climbs from 0.155 at the left to 0.68 at the right, the end next to the plane.
                float a = x0 + (x1 - x0) * k / 8f, b = x0 + (x1 - x0) * (k + 1) / 8f;
                p.Line(new(a, ys[i]), new(b, ys[i]), 3.2f, Color.White.WithAlpha(0.08f + 0.6f * (k + 1) / 8f));
            }
        }
        // The pivot is the middle of the right edge, so the streaks extend to the left of the
        // point where they are placed.
        return p.ToSprite("plane-air", 220f, new Vector2(1f, 0.5f));
    }

    static Sprite PaintSplash()
    {
        var p = new Painter(320, 220);
        var rnd = new Random(5);
        p.FillEllipse(new Rect(70, 178, 180, 30), Foam.WithAlpha(0.85f));
        for (int i = 0; i < 24; i++)
        {
            // Limits the spray to a fan between about 22 and 158 degrees, so no jet runs flat
            // along the water.
            float a = MathF.PI * (0.12f + 0.76f * (float)rnd.NextDouble());
            float len = 60 + (float)rnd.NextDouble() * 110;
            var from = new Vector2(160, 190);
            // The sine is subtracted because y grows downwards. The longest jet, under 170 pixels,
            // and its drop of at most 13 still fit inside the picture.
            var to = from + new Vector2(MathF.Cos(a) * len * 0.9f, -MathF.Sin(a) * len);
            p.Line(from, to, 5 + (float)rnd.NextDouble() * 6, Foam.WithAlpha(0.75f));
            p.FillCircle(to, 6 + (float)rnd.NextDouble() * 7, Foam);
        }
        // 0.15 of 220 is 33 pixels up, close to the point at y 190 where the jets start, so the
        // splash is placed by its source.
        return p.ToSprite("plane-splash", 160f, new Vector2(0.5f, 0.15f));
    }

    // ---------------------------------------------------------------- things on the sea and in the sky

    static Sprite PaintShip()
    {
        var p = new Painter(280, 120);
        p.FillPolygon([new(10, 70), new(270, 70), new(246, 108), new(30, 108)], Shade(Color.Hex("#34506b")));
        p.FillRect(new Rect(26, 96, 228, 6), Red.Dark(0.1f));
        p.FillRoundedRect(new Rect(60, 34, 150, 38), 6, Shade(Hull));
        p.FillRoundedRect(new Rect(92, 14, 90, 24), 5, Shade(Hull.Dark(0.04f)));
        for (int i = 0; i < 9; i++) p.FillCircle(new(74 + i * 15, 52), 3.5f, Color.Hex("#6aa9d0"));
        p.FillRect(new Rect(150, 0, 18, 18), Red);
        p.FillRect(new Rect(150, 0, 18, 5), Ink);
        // The pivot lies about 14 pixels above the picture's bottom, inside the hull, so the keel
        // ends slightly below the height at which the ship is placed.
        return p.ToSprite("plane-ship", Ppu, new Vector2(0.5f, 0.12f));
    }

    static Sprite PaintIsland()
    {
        var p = new Painter(440, 170);
        p.FillEllipse(new Rect(10, 128, 420, 40), Sand);
        var hill = Curve(20, 150, 420, 150, x => 150 - 110 * MathF.Pow(MathF.Sin(MathF.PI * (x - 20) / 400f), 1.4f) - 14 * MathF.Sin(x / 23f));
        p.FillPolygon(hill, Brush.Vertical(Leaf.Light(0.1f), LeafDark));
        Palm(p, 330, 140, 70, 1);
        Palm(p, 360, 146, 56, -1);
        return p.ToSprite("plane-island", Ppu, new Vector2(0.5f, 0.1f));
    }

    static Sprite PaintBoat()
    {
        var p = new Painter(120, 140);
        p.FillPolygon([new(60, 8), new(60, 104), new(10, 104)], Brush.Vertical(Color.White, Color.Hex("#e7eef3")));
        p.FillPolygon([new(66, 22), new(66, 104), new(108, 104)], Brush.Vertical(Color.Hex("#ffd36b"), Color.Hex("#f2a945")));
        // The sails end at x 60 and start again at x 66; the mast at 63 stands in the gap between
        // them.
        p.Line(new(63, 6), new(63, 112), 3, Ink);
        p.FillPolygon([new(6, 110), new(114, 110), new(98, 132), new(20, 132)], Shade(Red));
        return p.ToSprite("plane-boat", Ppu, new Vector2(0.5f, 0.12f));
    }

    static Sprite PaintRaft()
    {
        var p = new Painter(160, 110);
        // Logs are 22 wide and 22 apart, so they touch and fill x 14 to 146.
        for (int i = 0; i < 6; i++) p.FillRoundedRect(new Rect(14 + i * 22, 82, 22, 18), 8, Shade(Color.Hex("#c9955a")));
        p.Line(new(80, 14), new(80, 84), 4, Color.Hex("#7a5532"));
        p.FillPolygon([new(84, 18), new(136, 50), new(84, 74)], Brush.Vertical(Color.Hex("#fff2d9"), Color.Hex("#f0d7a8")));
        p.FillPolygon([new(80, 8), new(100, 14), new(80, 20)], Red);
        return p.ToSprite("plane-raft", Ppu, new Vector2(0.5f, 0.2f));
    }

    static Sprite PaintBalloon()
    {
        var p = new Painter(110, 150);
        var envelope = Box(55, 52, 48, 50);
        // The brush centre is moved to the upper left, which reads as a highlight on a round
        // envelope.
        p.FillEllipse(envelope, Brush.Radial(Color.Hex("#ffd56b"), Color.Hex("#f0843c"), new Vector2(0.38f, 0.35f), 0.7f));
        for (int i = -1; i <= 1; i++) p.FillEllipse(Box(55 + i * 24, 52, 7, 48), Red.WithAlpha(0.55f));
        // Drawn after the envelope and its red stripes so that it covers their lower ends.
        p.FillPolygon([new(24, 86), new(86, 86), new(68, 112), new(42, 112)], Color.Hex("#f0843c"));
        p.Line(new(44, 112), new(47, 126), 2, Ink).Line(new(66, 112), new(63, 126), 2, Ink);
        p.FillRoundedRect(new Rect(42, 124, 26, 18), 4, Shade(Color.Hex("#a8703e")));
        return p.ToSprite("plane-balloon", Ppu);
    }

    static Sprite PaintCloud(int w, int h, int puffs, int seed)
    {
        var p = new Painter(w, h);
        var rnd = new Random(seed * 31);
        var under = Color.Hex("#d7e9f5");
        // The corner radius is half the height, so the flat base has fully round ends.
        p.FillRoundedRect(new Rect(w * 0.08f, h * 0.55f, w * 0.84f, h * 0.38f), h * 0.19f, Brush.Vertical(Color.White, under));
        for (int i = 0; i < puffs; i++)
        {
            float t = (i + 0.5f) / puffs;
            // Puffs are largest in the middle: with three of them the radii are about 0.34, 0.42
            // and 0.34 of the height, each then varied by up to 15 percent.
            float r = h * (0.26f + 0.16f * MathF.Sin(t * MathF.PI)) * (0.85f + 0.3f * (float)rnd.NextDouble());
            // Larger puffs sit higher. Even the largest ends above the lower edge of the base, so
            // the cloud keeps a flat underside.
            float cx = w * (0.15f + 0.7f * t), cy = h * 0.62f - r * 0.55f;
            p.FillCircle(new(cx, cy), r, Brush.Vertical(Color.White, under));
        }
        return p.ToSprite($"plane-cloud{seed}", Ppu);
    }

    // ---------------------------------------------------------------- towns

    /// <summary>The start town: two green domed hills, a beach, a row of bright houses and a quay.</summary>
    static Sprite PaintRio()
    {
        const int w = 1300, h = 440;
        var p = new Painter(w, h);
        // Far ridge, the tall dome on the right and the long hill on the left.
        p.FillPolygon(Curve(0, 380, w, 380, x => 380 - (130 + 40 * MathF.Sin(x / 130f) + 20 * MathF.Sin(x / 47f)) * Taper(x, w, 260)), Brush.Vertical(Rock.Light(0.35f), Rock.Light(0.15f)));
        // An exponent below 1 fattens the sine into a dome, while one above 1, as in the long
        // hill, narrows it. Max is needed because the sine at the far end can round to just below
        // zero, and a fractional power of a negative number is NaN.
        p.FillPolygon(Curve(760, 360, 1080, 360, x => 360 - 330 * MathF.Pow(MathF.Max(0, MathF.Sin(MathF.PI * (x - 760) / 320f)), 0.8f)), Brush.Vertical(Rock, LeafDark));
        p.FillPolygon(Curve(1040, 360, 1200, 360, x => 360 - 170 * MathF.Pow(MathF.Max(0, MathF.Sin(MathF.PI * (x - 1040) / 160f)), 0.9f)), Brush.Vertical(Rock.Light(0.1f), LeafDark));
        p.FillPolygon(Curve(40, 380, 720, 380, x => 380 - (190 * MathF.Pow(MathF.Max(0, MathF.Sin(MathF.PI * (x - 40) / 680f)), 1.3f) + 10 * MathF.Sin(x / 19f)) * Taper(x, w, 200)), Brush.Vertical(Leaf, LeafDark));
        // Beach and houses along it.
        p.FillRoundedRect(new Rect(10, 372, w - 20, 36), 18, Sand);
        var rnd = new Random(3);
        // Steps of 34 to 48 pixels meet houses 26 to 40 wide, so some overlap and the one further
        // right stands in front.
        for (float x = 110; x < 1180; x += 34 + (float)rnd.NextDouble() * 14)
        {
            float hw = 26 + (float)rnd.NextDouble() * 14, hh = 30 + (float)rnd.NextDouble() * 46;
            if (rnd.NextDouble() < 0.25) hh += 50;
            // Arguments are evaluated from left to right, so the wall colour is drawn before the
            // roof choice; swapping them would change the town.
            House(p, x, 376, hw, hh, Walls[rnd.Next(Walls.Length)], rnd.NextDouble() < 0.5);
        }
        Palm(p, 120, 392, 60, 1);
        Palm(p, 560, 396, 52, -1);
        Palm(p, 990, 392, 64, 1);
        // The quay the plane leaves from.
        p.FillRoundedRect(new Rect(60, 398, w - 340, 14), 6, Color.Hex("#c8b89a"));
        // Posts start two pixels above the deck's lower edge to leave no gap, and the limit of
        // 1020 is the deck's right end.
        for (int x = 70; x < w - 280; x += 46) p.FillRect(new Rect(x, 410, 8, 30), Color.Hex("#8b6a4a"));
        // 30 pixels up is y 410, where the posts begin, so placing the sprite at water level
        // leaves them below it. The float 30f avoids a whole-number division that would give 0.
        return p.ToSprite("plane-rio", Ppu, new Vector2(0.5f, 30f / h));
    }

    /// <summary>The destination: a long green shore with white houses and red roofs, a church, a lighthouse and a jetty.</summary>
    static Sprite PaintFloripa()
    {
        const int w = 1400, h = 400;
        var p = new Painter(w, h);
        p.FillPolygon(Curve(0, 340, w, 340, x => 340 - (130 + 60 * MathF.Sin(x / 210f + 1) + 18 * MathF.Sin(x / 53f)) * Taper(x, w, 300)), Brush.Vertical(Leaf.Light(0.3f), Leaf.Light(0.1f)));
        // The taper multiplies both the hill and its ripple, so the outline also flattens near the
        // picture's left end.
        p.FillPolygon(Curve(20, 340, 900, 340, x => 340 - (120 * MathF.Pow(MathF.Max(0, MathF.Sin(MathF.PI * (x - 20) / 880f)), 1.2f) + 8 * MathF.Sin(x / 17f)) * Taper(x, w, 200)), Brush.Vertical(Leaf, LeafDark));
        p.FillRoundedRect(new Rect(10, 332, w - 20, 34), 17, Sand);
        var rnd = new Random(8);
        for (float x = 120; x < 1180; x += 30 + (float)rnd.NextDouble() * 18)
        {
            float hw = 24 + (float)rnd.NextDouble() * 10, hh = 26 + (float)rnd.NextDouble() * 26;
            House(p, x, 336, hw, hh, Hull, true);
        }
        // The church with its tower.
        p.FillRect(new Rect(520, 238, 70, 98), Shade(Color.Hex("#fbf6e9")));
        // The church comes after the houses, so it covers the ones that stand in its place.
        p.FillPolygon([new(512, 240), new(555, 206), new(598, 240)], Red);
        p.FillRect(new Rect(590, 190, 30, 146), Shade(Color.Hex("#fbf6e9")));
        p.FillPolygon([new(586, 192), new(605, 150), new(624, 192)], Red.Dark(0.1f));
        p.FillRoundedRect(new Rect(544, 280, 22, 56), 10, Ink.Light(0.3f));
        // Lighthouse on the point.
        p.FillPolygon([new(1236, 332), new(1250, 180), new(1278, 180), new(1292, 332)], Shade(Hull));
        // Each higher band is 50 pixels up and 4.2 pixels narrower on either side, to follow the
        // tapering tower.
        for (int i = 0; i < 3; i++) p.FillPolygon([new(1240 - i * 0.0f + i * 4.2f, 300 - i * 50), new(1288 - i * 4.2f, 300 - i * 50), new(1286 - i * 4.2f, 280 - i * 50), new(1242 + i * 4.2f, 280 - i * 50)], Red);
        p.FillRect(new Rect(1244, 160, 40, 22), Color.Hex("#ffe58a"));
        p.FillPolygon([new(1240, 162), new(1264, 140), new(1288, 162)], Ink);
        p.Glow(new(1264, 170), 50, Color.Hex("#fff3b0"), 2.5f);
        Palm(p, 140, 350, 58, 1);
        Palm(p, 1110, 350, 62, -1);
        // The jetty the plane runs up to.
        p.FillRect(new Rect(860, 352, 540, 12), Color.Hex("#b99b74"));
        for (int x = 870; x < w; x += 40) p.FillRect(new Rect(x, 362, 7, 38), Color.Hex("#7d5a3c"));
        // 40 pixels up is y 360, within the jetty's deck, so the posts reach down below the pivot.
        return p.ToSprite("plane-floripa", Ppu, new Vector2(0.5f, 40f / h));
    }

    /// <summary>
    /// x is the left wall and ground the foot of the house; the roof is added on top of h.
    /// </summary>
    static void House(Painter p, float x, float ground, float w, float h, Color wall, bool redRoof)
    {
        p.FillRect(new Rect(x, ground - h, w, h), Shade(wall));
        var roof = redRoof ? Color.Hex("#d4553a") : wall.Dark(0.35f);
        // The roof overhangs by 3 pixels on each side and dips 1 pixel into the wall, so no seam
        // shows between them.
        p.FillPolygon([new(x - 3, ground - h + 1), new(x + w / 2, ground - h - w * 0.42f), new(x + w + 3, ground - h + 1)], roof);
        // One window per 14 pixels of height, ending 10 above the ground: a wall of 50 gets three,
        // and one of 18 or less gets none.
        for (float wy = ground - h + 8; wy < ground - 10; wy += 14)
            p.FillRect(new Rect(x + w * 0.3f, wy, w * 0.4f, 7), Color.Hex("#2f4f6a").WithAlpha(0.7f));
    }

    /// <summary>
    /// lean is a direction, 1 for right and -1 for left; the crown moves sideways by 22 percent of
    /// the height.
    /// </summary>
    static void Palm(Painter p, float x, float ground, float height, int lean)
    {
        var top = new Vector2(x + lean * height * 0.22f, ground - height);
        p.Line(new(x, ground), top, 6, Color.Hex("#8a6239"));
        for (int i = 0; i < 6; i++)
        {
            float a = MathF.PI * (0.1f + i * 0.16f);
            // Angles run from 18 to 162 degrees. The added 0.12 pulls the tips down, so the outer
            // fronds hang below the crown while the middle ones rise a little above it.
            var tip = top + new Vector2(MathF.Cos(a) * height * 0.42f, -MathF.Sin(a) * height * 0.16f + height * 0.12f);
            // The frond bends at a point lifted above the halfway mark. The next line starts from
            // the same expression, and both must change together or the frond breaks apart.
            p.Line(top, (top + tip) / 2 - new Vector2(0, height * 0.06f), 7, LeafDark);
            p.Line((top + tip) / 2 - new Vector2(0, height * 0.06f), tip, 5, LeafDark);
        }
    }

    /// <summary>0 at the picture's ends rising smoothly to 1 over <paramref name="reach"/> pixels: coasts slope into the sea.</summary>
    static float Taper(float x, float width, float reach)
    {
        // Uses the distance to the nearer end, clamped so that points outside the picture give 0
        // and the middle gives 1.
        float t = Math.Clamp(MathF.Min(x, width - x) / reach, 0f, 1f);
        // Smooth step, level at both ends: with a reach of 260, x = 65 gives t = 0.25 and a result
        // of about 0.16.
        return t * t * (3 - 2 * t);
    }

    /// <summary>An outline from (x0, base) along y = f(x) to (x1, base), closed along the base.</summary>
    static Vector2[] Curve(float x0, float baseY0, float x1, float baseY1, Func<float, float> f, int steps = 40)
    {
        // Holds steps + 1 samples plus one base corner at each end, 43 points by default. steps
        // must be at least 1, because it is a divisor below.
        var pts = new Vector2[steps + 3];
        pts[0] = new Vector2(x0, baseY0);
        for (int i = 0; i <= steps; i++)
        {
            // Samples are evenly spaced, 32.5 pixels apart for a 1300 pixel ridge, so ripples
            // finer than that are lost unless steps is raised.
            float x = x0 + (x1 - x0) * i / steps;
            // y grows downwards, so Min keeps the outline from dipping below the base where a
            // ripple would push it there. The limit is baseY0 alone; baseY1 sets only the closing
            // corner.
            pts[i + 1] = new Vector2(x, MathF.Min(f(x), baseY0));
        }
        pts[^1] = new Vector2(x1, baseY1);
        return pts;
    }
}
