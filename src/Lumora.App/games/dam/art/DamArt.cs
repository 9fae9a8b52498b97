/*
 * Paints pictures in code and hands them out through static properties and two indexed lookups.
 * Each picture has a Lazy field, so its painter runs on the first read and later reads return the
 * same object; Preload forces the reads early, in parallel groups. The painters draw back to front
 * on a Painter of their own, then turn it into a sprite with a pixels-per-unit scale and, where
 * placement matters, a pivot. Pixel y runs down while pivot y runs up, so a pivot of (0.5, 0) is
 * the middle of the bottom edge. Random details come from fixed seeds, so the order of the random
 * draws is part of the look.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Lumora.Engine;

namespace DamGame;

/// <summary>
/// The Dam game's pictures, painted once per process at first use: a soft summer valley (sky,
/// far ridges, the dam with its lake, terraced slopes, the town water), six kinds of house each
/// with its glow, rainy look and flash, cloud bands that repeat seamlessly, rain, the bars, the
/// overlay panels and the three ending pictures. Coordinates are pixels of the picture, y down.
/// </summary>
static class DamArt
{
    // One palette: warm sunlit greens and creams under a clear blue, slate and indigo in the storm.
    public static readonly Color SkyTop = Color.Hex("#5ea6dc"), SkyLow = Color.Hex("#cfe9f3"), Haze = Color.Hex("#f7ead2");
    public static readonly Color StormTop = Color.Hex("#1e2638"), StormLow = Color.Hex("#4a566b");
    public static readonly Color Ridge = Color.Hex("#9cbfd0"), RidgeNear = Color.Hex("#7fae9f");
    public static readonly Color Grass = Color.Hex("#86c46f"), GrassDark = Color.Hex("#5a9a57"), Leaf = Color.Hex("#3f8752");
    public static readonly Color Stone = Color.Hex("#c9b99c"), StoneDark = Color.Hex("#9c8b70");
    public static readonly Color Concrete = Color.Hex("#d5d2c8"), ConcreteDark = Color.Hex("#a6a39a");
    public static readonly Color Rock = Color.Hex("#a08f7c"), RockDark = Color.Hex("#76685c");
    public static readonly Color Lake = Color.Hex("#3f93c6"), LakeDeep = Color.Hex("#1d5a8a"), Foam = Color.Hex("#eaf7ff");
    public static readonly Color Flood = Color.Hex("#3a7fb0"), FloodDeep = Color.Hex("#173e66");
    /// <summary>
    /// Eight-digit colours carry their alpha in the last two digits: d9 is 217 of 255, about 85
    /// percent opaque, and 40 is about a quarter.
    /// </summary>
    public static readonly Color Glass = Color.Hex("#13243ed9"), GlassLine = Color.Hex("#ffffff40");
    public static readonly Color Paper = Color.Hex("#fbf7ee"), Muted = Color.Hex("#bcd0e4"), Ink = Color.Hex("#152238");
    public static readonly Color Sea = Color.Hex("#7fd0f0"), Sunlit = Color.Hex("#ffd27a"), Meadow = Color.Hex("#9be07d");

    /// <summary>
    /// Pixels per world unit for the landscape pictures, so a 720 pixel terrace is 15 units wide.
    /// The sky, clouds, bars, icons and ending pictures use scales of their own.
    /// </summary>
    public const float Ppu = 48f;

    /// <summary>
    /// Four pixels at four pixels per unit give exactly one unit, so scaling the sprite sets its
    /// size directly in world units.
    /// </summary>
    static readonly Lazy<Sprite> pixel = new(() => Art.Solid(4, 4, Color.White, 4f, "dam-pixel"));
    /// <summary>A white square one world unit across.</summary>
    public static Sprite Pixel => pixel.Value;

    /// <summary>
    /// With a factory and the default mode, Lazy lets one thread paint while others wait for the
    /// result, and an exception from the painter is kept and thrown again on later reads. The
    /// factories must stay deferred: static fields are set in text order, so reading a Value from
    /// an initializer up here would run before HouseStyles further down is filled.
    /// </summary>
    static readonly Lazy<Sprite> sky = new(PaintSky);
    /// <summary>
    /// The lower end keeps 85 percent alpha, so a little of whatever is behind shows through near
    /// the horizon. It shares the 520 pixel height and the scale of 52 with the plain sky, which
    /// makes both ten units tall.
    /// </summary>
    static readonly Lazy<Sprite> skyStorm = new(() => new Painter(96, 520).Fill(Brush.Vertical(StormTop, StormLow.WithAlpha(0.85f))).ToSprite("dam-sky-storm", 52f));
    static readonly Lazy<Sprite> ridges = new(PaintRidges);
    static readonly Lazy<Sprite> basin = new(PaintBasin);
    static readonly Lazy<Sprite> dam = new(PaintDam);
    /// <summary>
    /// Lake and flood share one painter and one height. The lake colours are opaque, while the
    /// flood's are slightly transparent, so things standing in the water stay faintly visible.
    /// </summary>
    static readonly Lazy<Sprite> lake = new(() => PaintWater(150, 340, Lake, LakeDeep, "dam-lake"));
    static readonly Lazy<Sprite> flood = new(() => PaintWater(700, 340, Flood.WithAlpha(0.86f), FloodDeep.WithAlpha(0.95f), "dam-flood"));
    static readonly Lazy<Sprite> overflow = new(PaintOverflow);
    static readonly Lazy<Sprite> hill = new(PaintHill);
    /// <summary>
    /// AsOrdered keeps the results in index order although they are painted in parallel. Without it
    /// a terrace could land in the wrong slot, and Terrace finds them by position.
    /// </summary>
    static readonly Lazy<Sprite[]> terraces = new(() => Enumerable.Range(0, DamRules.Layers).AsParallel().AsOrdered().Select(PaintTerrace).ToArray());
    static readonly Lazy<Sprite> landRain = new(PaintLandRain);
    static readonly Lazy<HouseArt[]> houses = new(() => Enumerable.Range(0, HouseKinds).AsParallel().AsOrdered().Select(PaintHouse).ToArray());
    static readonly Lazy<Sprite> cloudSun = new(() => PaintClouds(false));
    static readonly Lazy<Sprite> cloudRain = new(() => PaintClouds(true));
    static readonly Lazy<Texture2D> drop = new(PaintDrop);
    /// <summary>
    /// The scale is written as pixels divided by the wanted size, here 256 over 5, so the glow is
    /// five units across whatever its resolution.
    /// </summary>
    static readonly Lazy<Sprite> sunGlow = new(() => Art.Glow(256, Color.Hex("#fff4d0"), 1.6f, 256f / 5f, "dam-sun"));
    static readonly Lazy<Sprite> panel = new(() => Art.RoundedRect(160, 160, 44, Glass, 3f, GlassLine, 100f, "dam-panel"));
    static readonly Lazy<Sprite> rowLit = new(() => Art.RoundedRect(120, 96, 36, Color.Hex("#ffd27a26"), 4f, Sunlit, 100f, "dam-row-lit"));
    static readonly Lazy<Sprite> button = new(() => Art.RoundedRect(200, 96, 46, Brush.Vertical(Color.Hex("#ffe3a3"), Color.Hex("#f3a95a")), 0f, default, 100f, "dam-button"));
    /// <summary>
    /// The radius of 48 is half of the 96 pixel side, which turns the rounded square into a full
    /// circle. Change both together.
    /// </summary>
    static readonly Lazy<Sprite> roundButton = new(() => Art.RoundedRect(96, 96, 48, Color.Hex("#ffffff26"), 3f, Color.Hex("#ffffff70"), 100f, "dam-round"));
    static readonly Lazy<Sprite> arrow = new(PaintArrow);
    static readonly Lazy<Sprite> dropIcon = new(PaintDropIcon);
    static readonly Lazy<Sprite> houseIcon = new(PaintHouseIcon);
    static readonly Lazy<Sprite> barTrack = new(() => PaintBar(Color.Hex("#ffffff1c"), Color.Hex("#ffffff30"), "dam-bar-track"));
    static readonly Lazy<Sprite> barWater = new(() => PaintBar(Color.Hex("#4fc3f7"), Color.Hex("#b9ecff"), "dam-bar-water"));
    static readonly Lazy<Sprite> barBuild = new(() => PaintBar(Color.Hex("#f0a64a"), Color.Hex("#ffe1a0"), "dam-bar-build"));
    /// <summary>
    /// One unit square with its pivot at the foot, so stretching its height makes it grow upwards
    /// from the bottom, in line with the bar pictures, whose pivot is also at the foot.
    /// </summary>
    static readonly Lazy<Sprite> barMask = new(() => new Painter(8, 8).Fill(Color.White).ToSprite("dam-bar-mask", 8f, new Vector2(0.5f, 0f)));
    static readonly Lazy<Sprite> sunlight = new(PaintSunlight);
    static readonly Lazy<Sprite> rainbow = new(PaintRainbow);
    /// <summary>
    /// Sixteen pixels at 16/30 pixels per unit give a square 30 units across, three times the
    /// rainbow's width of ten. The pivot is the middle of the right edge, so the mask covers what
    /// lies to the left of its position.
    /// </summary>
    static readonly Lazy<Sprite> rainbowMask = new(() => new Painter(16, 16).Fill(Color.White).ToSprite("dam-rainbow-mask", 16f / 30f, new Vector2(1f, 0.5f)));
    static readonly Lazy<Sprite> stormVeil = new(PaintStormVeil);
    static readonly Lazy<Sprite> wave = new(PaintWave);
    static readonly Lazy<Sprite> dusk = new(PaintDusk);
    static readonly Lazy<Sprite> hourglass = new(PaintHourglass);

    public static Sprite Sky => sky.Value;
    public static Sprite SkyStorm => skyStorm.Value;
    public static Sprite Ridges => ridges.Value;
    public static Sprite Basin => basin.Value;
    public static Sprite Dam => dam.Value;
    public static Sprite LakeWater => lake.Value;
    public static Sprite TownWater => flood.Value;
    public static Sprite Overflow => overflow.Value;
    public static Sprite Hill => hill.Value;
    /// <summary>
    /// Layers count from 1 to DamRules.Layers, the array from 0; a layer outside that range throws.
    /// The first call paints the whole set, not just the one asked for.
    /// </summary>
    public static Sprite Terrace(int layer) => terraces.Value[layer - 1];
    public static Sprite LandRain => landRain.Value;
    /// <summary>
    /// Must match the number of rows in HouseStyles: a larger value makes PaintHouse index past the
    /// table, a smaller one leaves the last styles out.
    /// </summary>
    public const int HouseKinds = 6;
    /// <summary>
    /// Kinds beyond the last wrap round, so 7 gives house 1. The kind must not be negative, because
    /// the remainder would be negative too and fall outside the array.
    /// </summary>
    public static HouseArt House(int kind) => houses.Value[kind % HouseKinds];
    public static Sprite CloudSun => cloudSun.Value;
    public static Sprite CloudRain => cloudRain.Value;
    public static Texture2D Drop => drop.Value;
    public static Sprite SunGlow => sunGlow.Value;
    public static Sprite Panel => panel.Value;
    public static Sprite RowLit => rowLit.Value;
    public static Sprite Button => button.Value;
    public static Sprite RoundButton => roundButton.Value;
    public static Sprite Arrow => arrow.Value;
    public static Sprite DropIcon => dropIcon.Value;
    public static Sprite HouseIcon => houseIcon.Value;
    public static Sprite BarTrack => barTrack.Value;
    public static Sprite BarWater => barWater.Value;
    public static Sprite BarBuild => barBuild.Value;
    public static Sprite BarMask => barMask.Value;
    public static Sprite Sunlight => sunlight.Value;
    public static Sprite Rainbow => rainbow.Value;
    public static Sprite RainbowMask => rainbowMask.Value;
    public static Sprite StormVeil => stormVeil.Value;
    public static Sprite Wave => wave.Value;
    public static Sprite Dusk => dusk.Value;
    public static Sprite Hourglass => hourglass.Value;

    /// <summary>World width of a bar; its full height is <see cref="BarHeight"/> (14 segments).</summary>
    public const float BarWidth = 0.42f, BarHeight = 2.8f;
    /// <summary>World size of a house picture (the glow reaches beyond it).</summary>
    public const float HouseWidth = 0.92f, HouseHeight = 0.86f;

    /// <summary>Paints every picture now, several at once; safe on any thread.</summary>
    public static void Preload()
    {
        // Invoke returns only when each group has finished, and a failing painter surfaces as an
        // AggregateException. A property read elsewhere in the meantime waits on its own Lazy and
        // does not paint twice. A picture left out of these groups still works, but is painted at
        // its first read, in the middle of play.
        Parallel.Invoke(
            () => { _ = Sky; _ = SkyStorm; _ = Ridges; _ = Basin; _ = Dam; },
            () => { _ = LakeWater; _ = TownWater; _ = Overflow; _ = Hill; _ = LandRain; },
            () => _ = terraces.Value,
            () => _ = houses.Value,
            () => { _ = CloudSun; _ = CloudRain; _ = Drop; _ = SunGlow; },
            () => { _ = Panel; _ = RowLit; _ = Button; _ = RoundButton; _ = Arrow; _ = DropIcon; _ = HouseIcon; _ = BarTrack; _ = BarWater; _ = BarBuild; _ = BarMask; },
            () => { _ = Sunlight; _ = Rainbow; _ = RainbowMask; },
            () => { _ = StormVeil; _ = Wave; _ = Dusk; _ = Hourglass; });
    }

    // ---------------------------------------------------------------- helpers

    static Color Light(this Color c, float t) => Color.Lerp(c, Color.White, t).WithAlpha(c.A);
    /// <summary>
    /// Shades go towards a deep blue and not black, which keeps them in the palette. The alpha of
    /// the input is put back after the blend, so shading a translucent colour does not make it more
    /// opaque; Light does the same towards white.
    /// </summary>
    static Color Dark(this Color c, float t) => Color.Lerp(c, Color.Hex("#0e1526"), t).WithAlpha(c.A);
    /// <summary>
    /// Turns a centre and two radii into the rectangle that ellipses are given by: Box(19, 29, 3,
    /// 5) spans x 16 to 22 and y 24 to 34.
    /// </summary>
    static Rect Box(float cx, float cy, float rx, float ry) => new(cx - rx, cy - ry, 2 * rx, 2 * ry);
    static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// AsSpan looks straight into the list's storage without copying, so the list must not gain or
    /// lose points until the fill has returned.
    /// </summary>
    static void Poly(Painter p, List<Vector2> pts, Brush b) => p.FillPolygon(CollectionsMarshal.AsSpan(pts), b);

    /// <summary>A ridge line across the picture's width: smooth random hills between two heights, closed down to the bottom.</summary>
    static List<Vector2> RidgeLine(int width, int height, float top, float bottom, int seed, int bumps, bool wrap = false)
    {
        // A fixed seed gives the same hills on each run; changing the seed or the number of bumps
        // reshapes the whole line.
        var rnd = new Random(seed);
        // One more peak than bumps, because each stretch between peaks needs both its ends.
        // ToArray fixes the heights; a deferred query would draw new random numbers each time it
        // was read.
        var peaks = Enumerable.Range(0, bumps + 1).Select(_ => top + (float)rnd.NextDouble() * (bottom - top)).ToArray();
        if (wrap) peaks[^1] = peaks[0];
        var pts = new List<Vector2>();
        for (int x = 0; x <= width; x += 4)
        {
            // Position counted in bumps. With a width of 900 and 7 bumps, x = 180 gives u = 1.4:
            // stretch 1, four tenths of the way from peak 1 to peak 2.
            float u = x / (float)width * bumps;
            // At the right edge u equals bumps, which would point past the last stretch. The limit
            // keeps i on the last one with f = 1, so the line ends exactly on the last peak. The
            // step of 4 reaches that edge only if the width is a multiple of 4, as 900 and 720
            // are.
            int i = Math.Min((int)u, bumps - 1);
            // The smoothing curve starts and ends flat, so neighbouring stretches meet at a peak
            // without a kink. For f = 0.4 it gives 0.16 * 2.2 = 0.352.
            float f = u - i, s = f * f * (3 - 2 * f);
            pts.Add(V(x, peaks[i] + (peaks[i + 1] - peaks[i]) * s));
        }
        // Bottom right, then bottom left: the line ran from left to right, so this order walks on
        // round the shape. Swapped, the outline would cross itself.
        pts.Add(V(width, height));
        pts.Add(V(0, height));
        return pts;
    }

    /// <summary>A round tree: a trunk and two shades of crown.</summary>
    static void Tree(Painter p, float x, float ground, float r, Color leaf)
    {
        // Sizes hang on r, with the foot at ground. The crown reaches from 0.4 r to 2.5 r above
        // the ground and is painted second, so it hides the top of the trunk, which ends at 0.9 r.
        // A tree therefore needs about 2.5 r of room above its ground line.
        p.FillRect(new Rect(x - r * 0.12f, ground - r * 0.9f, r * 0.24f, r * 0.9f), Color.Hex("#7a5a3c"));
        p.FillEllipse(Box(x, ground - r * 1.45f, r, r * 1.05f), Brush.Vertical(leaf.Light(0.22f), leaf.Dark(0.15f)));
        p.FillEllipse(Box(x - r * 0.3f, ground - r * 1.75f, r * 0.45f, r * 0.4f), leaf.Light(0.3f).WithAlpha(0.6f));
    }

    // ---------------------------------------------------------------- landscape

    static Sprite PaintSky()
    {
        var p = new Painter(120, 520);
        // The two bands meet at y = 300 and share SkyLow there, so the change from blue to haze
        // shows no seam. Their heights of 300 and 220 must add up to the picture's 520.
        p.FillRect(new Rect(0, 0, 120, 300), Brush.Vertical(SkyTop, SkyLow));
        p.FillRect(new Rect(0, 300, 120, 220), Brush.Vertical(SkyLow, Haze));
        return p.ToSprite("dam-sky", 52f);
    }

    /// <summary>The land in the rain: clear over the sky, darkening down the slope to the valley floor.</summary>
    static Sprite PaintLandRain()
    {
        var p = new Painter(64, 208);
        // The fade in and the darker part below share one colour at y = 40, which hides the join.
        // Beginning with the same hue at zero alpha, and not with a plain clear black, keeps the
        // fade from shifting in colour.
        p.FillRect(new Rect(0, 0, 64, 40), Brush.Vertical(Color.Hex("#101a2c00"), Color.Hex("#101a2c90")));
        p.FillRect(new Rect(0, 40, 64, 168), Brush.Vertical(Color.Hex("#101a2c90"), Color.Hex("#0c1424c0")));
        return p.ToSprite("dam-land-rain", 64f / 20f);
    }

    static Sprite PaintRidges()
    {
        const int w = 900, h = 220;
        var p = new Painter(w, h);
        // The far ridge goes first because the nearer one must cover its foot. Its line stays
        // between y 20 and 90, the near one between 80 and 150, so the far tops show above the
        // near ridge.
        Poly(p, RidgeLine(w, h, 20, 90, 3, 7), Brush.Vertical(Ridge.Light(0.2f), Ridge));
        // Snow on the highest far tops, then a nearer green ridge.
        Poly(p, RidgeLine(w, h, 80, 150, 11, 5), Brush.Vertical(RidgeNear.Light(0.1f), RidgeNear.Dark(0.1f)));
        var rnd = new Random(5);
        for (int i = 0; i < 26; i++)
        {
            // The centres lie at y 150 to 200, at or below the lowest point the near ridge line
            // can have, so the bushes are rooted on green and do not float against the far ridge.
            float x = (float)rnd.NextDouble() * w, y = 150 + (float)rnd.NextDouble() * 50;
            p.FillEllipse(Box(x, y, 14, 18), RidgeNear.Dark(0.25f).WithAlpha(0.7f));
        }
        return p.ToSprite("dam-ridges", Ppu, new Vector2(0.5f, 0f));
    }

    /// <summary>The rocky valley side behind the lake.</summary>
    static Sprite PaintBasin()
    {
        const int w = 200, h = 340;
        var p = new Painter(w, h);
        p.Fill(Brush.Noise(Rock, Rock.Light(0.15f), 22, 4));
        // Clear on the left to shaded on the right, laid over the noise so that the rock's texture
        // still shows through the shadow.
        p.FillRect(new Rect(0, 0, w, h), Brush.Horizontal(Color.Hex("#00000000"), RockDark.WithAlpha(0.35f)));
        // Tilted strata, then boulders and clinging shrubs.
        for (int band = 0; band < 12; band++)
        {
            // Twelve bands, the last starting at y 327. Each falls 24 pixels across the width of
            // 200, and adding the band number to the sine shifts the waves so that neighbouring
            // bands do not run in step.
            float y0 = 30 + band * 27;
            var line = new List<Vector2>();
            for (int x = 0; x <= w; x += 10) line.Add(V(x, y0 + x * 0.12f + 3 * MathF.Sin(x / 17f + band)));
            for (int i = 1; i < line.Count; i++) p.Line(line[i - 1], line[i], 2f, RockDark.WithAlpha(0.4f));
        }
        // Boulders and shrubs draw from the same generator, so a change in the number of boulders,
        // or in the draws each one takes, also moves the shrubs.
        var rnd = new Random(8);
        for (int i = 0; i < 22; i++)
        {
            float x = (float)rnd.NextDouble() * w, y = 20 + (float)rnd.NextDouble() * (h - 20);
            float r = 5 + (float)rnd.NextDouble() * 9;
            p.FillEllipse(Box(x, y, r * 1.3f, r), Brush.Vertical(Rock.Light(0.2f), RockDark));
        }
        for (int i = 0; i < 16; i++)
        {
            // Shrubs keep to y 20 to 160, the upper part of the slope, while the boulders are
            // spread over nearly its full height.
            float x = (float)rnd.NextDouble() * w, y = 20 + (float)rnd.NextDouble() * 140;
            p.FillEllipse(Box(x, y, 7, 4), Leaf.WithAlpha(0.8f));
        }
        // A grassy lip on top with a few pines.
        p.FillRect(new Rect(0, 0, w, 14), Brush.Vertical(Grass, GrassDark));
        for (int i = 0; i < 5; i++) Tree(p, 20 + i * 42, 12, 11, Leaf);
        return p.ToSprite("dam-basin", Ppu, new Vector2(0.5f, 1f));
    }

    /// <summary>Pixels above the crest in the dam's picture, where its control house and lamps stand.</summary>
    public const int DamTop = 24;

    /// <summary>
    /// The dam wall: a tapering concrete face in lifts and blocks, lit from the left, a spillway chute
    /// down its face, the crest road with railing and lamps, and the control house on top.
    /// </summary>
    static Sprite PaintDam()
    {
        // The height grows with DamTop, so more room on top does not shorten the wall. The crest
        // lies ten pixels below DamTop, at y 34 of 354, and the wall below it is 320 pixels high.
        const int w = 90, h = 330 + DamTop, crest = DamTop + 10;
        var p = new Painter(w, h);
        var face = new List<Vector2> { V(4, crest), V(34, crest), V(86, h), V(0, h) };
        Poly(p, face, Brush.Horizontal(Concrete.Light(0.3f), ConcreteDark.Dark(0.05f)));
        // The x of the sloping right-hand face at height y, from 34 at the crest to 86 at the
        // foot; halfway, at y 194, it is 60. It must agree with the corners of the face polygon,
        // because the joints, chute and windows are placed by it.
        float Right(float y) => 34 + (y - crest) * 52f / (h - crest);
        // Lifts and staggered block joints.
        for (int y = crest + 22, row = 0; y < h; y += 22, row++)
        {
            p.Line(V(2, y), V(Right(y) - 1, y), 1.2f, ConcreteDark.Dark(0.2f).WithAlpha(0.45f));
            // Odd rows start 9 pixels further in, half of the 18 pixel block, which gives the
            // staggered bond. A joint's upper end is 21 pixels higher, where the face is about 3.4
            // pixels narrower, so the margin of 4 keeps that end inside the wall as well.
            for (float x = 6 + (row % 2) * 9; x < Right(y) - 4; x += 18)
                p.Line(V(x, y - 21), V(x, y), 1f, ConcreteDark.Dark(0.2f).WithAlpha(0.25f));
        }
        // The spillway chute along the downstream face, in shade.
        var chute = new List<Vector2> { V(24, crest), V(34, crest), V(Right(h) - 2, h), V(Right(h) - 18, h) };
        // The chute widens from 10 pixels at the crest to 16 at the foot and ends 2 pixels inside
        // the slope. Being half transparent, it leaves the joints beneath it visible.
        Poly(p, chute, ConcreteDark.Dark(0.12f).WithAlpha(0.55f));
        // Gallery windows.
        foreach (var y in new[] { 110f, 200f, 290f }) p.FillRoundedRect(new Rect(Right(y) - 22, y, 6, 8), 1.5f, Color.Hex("#4b5a66"));
        // Crest road, railing and lamps.
        p.FillRect(new Rect(0, crest - 6, 40, 7), Concrete.Light(0.35f));
        p.Line(V(0, crest - 6), V(40, crest - 6), 1.6f, Color.Hex("#6d6a63"));
        for (int x = 2; x < 40; x += 6) p.Line(V(x, crest - 11), V(x, crest - 6), 1.2f, Color.Hex("#6d6a63"));
        p.Line(V(0, crest - 11), V(40, crest - 11), 1.2f, Color.Hex("#6d6a63"));
        // The lamp heads sit 22 pixels above the crest, at y 12, and stand to the right of the
        // control house, whose roof ends at x 25.
        foreach (var x in new[] { 30f, 38f })
        {
            p.Line(V(x, crest - 6), V(x, crest - 22), 1.4f, Color.Hex("#55606a"));
            p.FillCircle(V(x, crest - 22), 2.2f, Color.Hex("#ffe6a0"));
        }
        // The control house.
        p.FillRect(new Rect(5, crest - 20, 18, 14), Brush.Vertical(Color.Hex("#efe7d6"), Color.Hex("#cfc4ad")));
        // The roof's peak is the highest point, 27 pixels above the crest and so at y 7. DamTop
        // can shrink to 17 before the peak would leave the picture. The walls, like the door, end
        // at crest - 6, on the road surface.
        Poly(p, [V(3, crest - 20), V(14, crest - 27), V(25, crest - 20)], Color.Hex("#b5523b"));
        p.FillRect(new Rect(9, crest - 16, 5, 5), Color.Hex("#7fb6d8"));
        p.FillRect(new Rect(16, crest - 15, 4, 9), Color.Hex("#8a6a4a"));
        // The pivot is the top left corner of the picture, not the crest: the crest lies 34
        // pixels, about 0.71 units, below the point where the sprite is placed.
        return p.ToSprite("dam-wall", Ppu, new Vector2(0f, 1f));
    }

    /// <summary>A water body whose surface is the picture's top edge: a bright rim, ripples, deeper below.</summary>
    static Sprite PaintWater(int w, int h, Color top, Color deep, string name)
    {
        var p = new Painter(w, h);
        p.Fill(Brush.Vertical(top, deep));
        p.FillRect(new Rect(0, 0, w, 4), Foam.WithAlpha(0.9f));
        p.FillRect(new Rect(0, 4, w, 5), Foam.WithAlpha(0.35f));
        // The width is the seed, so lake and flood get different ripples, while two bodies of
        // equal width would get the same ones.
        var rnd = new Random(w);
        // One ripple for each 18 pixels of width, rounded down, keeps the density alike: 8 for the
        // lake, 38 for the flood. They lie at y 14 to 74, below the foam rim and close to the
        // surface.
        for (int i = 0; i < w / 18; i++)
        {
            float x = (float)rnd.NextDouble() * w, y = 14 + (float)rnd.NextDouble() * 60;
            p.Line(V(x, y), V(x + 10 + (float)rnd.NextDouble() * 16, y), 1.6f, Foam.WithAlpha(0.25f));
        }
        // The pivot is on the top edge, so the sprite's position is the water level and the body
        // hangs below it; moving the sprite up or down raises or lowers the water.
        return p.ToSprite(name, Ppu, new Vector2(0.5f, 1f));
    }

    /// <summary>
    /// Falling water as a tall strip hung from its top edge. A soft blue sheet that is clear on its
    /// left goes first, then a pale core, then white streaks, and last the row of spray at the
    /// foot, which covers the streaks' lower ends.
    /// </summary>
    static Sprite PaintOverflow()
    {
        const int w = 52, h = 330;
        var p = new Painter(w, h);
        p.FillRect(new Rect(6, 0, 40, h), Brush.Horizontal(Color.Hex("#9fdcff00"), Color.Hex("#9fdcffd0")));
        p.FillRect(new Rect(14, 0, 24, h), Color.Hex("#e9f8ffb0"));
        var rnd = new Random(2);
        for (int i = 0; i < 40; i++)
        {
            float x = 10 + (float)rnd.NextDouble() * 32, y = (float)rnd.NextDouble() * h;
            p.Line(V(x, y), V(x, y + 18), 2f, Color.White.WithAlpha(0.6f));
        }
        for (int i = 0; i < 8; i++) p.FillEllipse(Box(8 + i * 5, h - 10, 10, 8), Color.White.WithAlpha(0.8f));
        return p.ToSprite("dam-overflow", Ppu, new Vector2(0.5f, 1f));
    }

    /// <summary>The slope behind the highest terrace: meadows and a line of trees on the ridge.</summary>
    static Sprite PaintHill()
    {
        const int w = 720, h = 120;
        var p = new Painter(w, h);
        Poly(p, RidgeLine(w, h, 10, 40, 21, 5), Brush.Vertical(Grass.Light(0.12f), GrassDark));
        var rnd = new Random(4);
        for (int i = 0; i < 18; i++)
        {
            // Trees step 40 pixels with up to 14 of jitter, so they look uneven yet keep their
            // order and leave no large gap. The last stands at x 700 to 714, inside the 720.
            float x = 20 + i * 40 + (float)rnd.NextDouble() * 14;
            // Trunks are rooted at y 62 to 78, well below the ridge line's lowest possible 40, so
            // each stands on grass. Arguments are evaluated from left to right, so swapping the
            // two random ones would change the picture.
            Tree(p, x, 62 + (float)rnd.NextDouble() * 16, 10 + (float)rnd.NextDouble() * 5, i % 3 == 0 ? Leaf.Light(0.1f) : Leaf);
        }
        return p.ToSprite("dam-hill", Ppu, new Vector2(0.5f, 0f));
    }

    /// <summary>
    /// One terrace seen from the front: a stone retaining wall on top (the ground the houses above
    /// stand on), garden and grass below it, where the row in front stands.
    /// </summary>
    static Sprite PaintTerrace(int index)
    {
        const int w = 720, h = 56, wall = 13;
        var p = new Painter(w, h);
        p.FillRect(new Rect(0, wall, w, h - wall), Brush.Vertical(Grass, GrassDark.Dark(0.05f)));
        // Each terrace has its own generator and seed. They are painted in parallel, and a shared
        // Random would be unsafe there and make the result depend on timing.
        var rnd = new Random(31 + index);
        for (int i = 0; i < 60; i++)
        {
            // Patches are centred from y 21 to 54: 8 pixels below the wall and 2 above the bottom
            // edge.
            float x = (float)rnd.NextDouble() * w, y = wall + 8 + (float)rnd.NextDouble() * (h - wall - 10);
            p.FillEllipse(Box(x, y, 6 + (float)rnd.NextDouble() * 8, 3 + (float)rnd.NextDouble() * 3), (i % 4 == 0 ? Meadow : GrassDark).WithAlpha(0.6f));
        }
        for (int i = 0; i < 14; i++)
        {
            float x = (float)rnd.NextDouble() * w;
            p.FillCircle(V(x, h - 6 - (float)rnd.NextDouble() * 20), 2.2f, i % 2 == 0 ? Color.Hex("#fff3b0") : Color.Hex("#ffb3c1"));
        }
        p.FillRect(new Rect(0, 0, w, wall), Brush.Vertical(Stone.Light(0.2f), StoneDark));
        // The first joint moves by 7 pixels per terrace within the 18 pixel stone: 0, 7, 14, then
        // 3. This keeps the joints of stacked walls from lining up.
        for (int x = (index * 7) % 18; x < w; x += 18) p.Line(V(x, 1), V(x, wall - 1), 1f, StoneDark.Dark(0.2f).WithAlpha(0.6f));
        p.Line(V(0, 6), V(w, 6), 1f, StoneDark.Dark(0.2f).WithAlpha(0.4f));
        // The grass edge comes last so that it covers the upper ends of the joints, which start at
        // y 1.
        p.FillRect(new Rect(0, 0, w, 2), Grass.Light(0.2f));
        // The name counts from 1, like the layer passed to Terrace. The pivot is on the top edge,
        // so the sprite is placed by the ground line that the houses above stand on.
        return p.ToSprite("dam-terrace-" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Ppu, new Vector2(0.5f, 1f));
    }

    // ---------------------------------------------------------------- houses

    static readonly (string Wall, string Roof, int Shape)[] HouseStyles =
    [
        ("#f6e7c8", "#c8553d", 0), ("#f2c6a0", "#7a4e3a", 1), ("#cfe3ef", "#46637a", 2),
        ("#e3ecd0", "#b5523b", 1), ("#efd5e4", "#5c4f7a", 0), ("#fbf1dc", "#3f6f6a", 2),
    ];

    /// <summary>
    /// Paints the sunny, rainy and flash looks of one style through the same local function, so
    /// their outlines match pixel for pixel and one can replace another without a jump. The kind
    /// must be a valid index into HouseStyles.
    /// </summary>
    static HouseArt PaintHouse(int kind)
    {
        const int w = 46, h = 43;
        var (wallHex, roofHex, shape) = HouseStyles[kind];
        var wall = Color.Hex(wallHex);
        var roof = Color.Hex(roofHex);
        // 46 pixels over 0.92 units is 50 per unit, and 43 pixels then make the 0.86 of
        // HouseHeight. Changing the picture's proportions means changing those constants too.
        float ppu = w / HouseWidth;

        Sprite Paint(Color wallC, Color roofC, Color window, string name, bool silhouette)
        {
            var p = new Painter(w, h);
            // Shape 0 is a gable, 1 a flat-topped roof with sloping ends, and any other value the
            // lopsided one. Each ends at y 20 or 21, past the wall's top at 18, so no gap opens
            // between roof and wall.
            var roofPts = shape switch
            {
                0 => new List<Vector2> { V(2, 20), V(w / 2f, 3), V(w - 2, 20) },
                1 => new List<Vector2> { V(1, 21), V(10, 7), V(w - 10, 7), V(w - 1, 21) },
                _ => new List<Vector2> { V(3, 21), V(3, 11), V(w - 14, 4), V(w - 3, 11), V(w - 3, 21) },
            };
            // Walls, then the roof over them, then a chimney, door and windows.
            p.FillRect(new Rect(6, 18, w - 12, h - 18), silhouette ? wallC : Brush.Vertical(wallC.Light(0.1f), wallC.Dark(0.08f)));
            if (!silhouette) p.StrokeRoundedRect(new Rect(6, 18, w - 12, h - 18), 1, 1.2f, wallC.Dark(0.35f));
            // The chimney goes down before the roof, which then hides its foot: in each of the
            // three shapes the roof already covers that spot by y 15, where the chimney ends.
            p.FillRect(new Rect(w - 15, 3, 5, 12), silhouette ? roofC : roofC.Dark(0.2f));
            Poly(p, roofPts, silhouette ? roofC : Brush.Vertical(roofC.Light(0.12f), roofC.Dark(0.1f)));
            // A silhouette stops here, without outline, door or windows, so it stays one flat
            // shape; the window colour passed for it has no effect.
            if (silhouette) return p.ToSprite(name, ppu, new Vector2(0.5f, 0f));
            p.StrokePolygon(CollectionsMarshal.AsSpan(roofPts), 1.2f, roofC.Dark(0.4f));
            p.FillRoundedRect(new Rect(w / 2f - 4, h - 14, 8, 14), 3, wallC.Dark(0.55f));
            // The windows span x 11 to 19 and 27 to 35, mirrored about the middle at 23, and leave
            // exactly the 8 pixels of the door between them.
            foreach (float x in new[] { 11f, w - 19f })
            {
                p.FillRect(new Rect(x, 25, 8, 8), window);
                p.Line(V(x + 4, 25), V(x + 4, 33), 1f, wallC.Dark(0.4f));
                p.Line(V(x, 29), V(x + 8, 29), 1f, wallC.Dark(0.4f));
            }
            return p.ToSprite(name, ppu, new Vector2(0.5f, 0f));
        }

        string n = "dam-house-" + kind.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var sunny = Paint(wall, roof, Color.Hex("#ffe08a"), n + "-sun", false);
        // The same house blended about 60 percent towards storm greys, which dulls the walls and
        // roof but keeps the kinds apart. The windows get a deeper amber instead, so they look lit
        // against the gloom.
        var rainy = Paint(Color.Lerp(wall, Color.Hex("#56657d"), 0.62f), Color.Lerp(roof, Color.Hex("#2c3547"), 0.6f), Color.Hex("#ffc964"), n + "-rain", false);
        var flash = Paint(Color.White, Color.White, Color.White, n + "-flash", true);
        // The scale makes the glow 2.1 house widths across, about 1.93 units. Its centre is 40
        // pixels above the bottom and the pivot 19.2, so the light sits about 0.42 units above the
        // foot, near the middle of the house when both are placed at the same point.
        var glow = new Painter(96, 96).Glow(V(48, 56), 46, Color.Hex("#ffe6a8"), 1.5f).ToSprite(n + "-glow", 96 / (HouseWidth * 2.1f), new Vector2(0.5f, 0.2f));
        // The four arguments have the same type, so the compiler would not notice two of them
        // swapped; the order must follow the record.
        return new HouseArt(glow, rainy, sunny, flash);
    }

    // ---------------------------------------------------------------- weather

    /// <summary>A band of puffy clouds 20 units wide that continues seamlessly across its left and right edges.</summary>
    static Sprite PaintClouds(bool rainy)
    {
        const int w = 800, h = 110;
        var p = new Painter(w, h);
        // Both weathers draw from the same seed, so their first sixteen puffs share places and
        // sizes. The rain band's ten extra puffs are drawn after those and so do not disturb them.
        var rnd = new Random(rainy ? 17 : 17);
        var body = rainy ? Color.Hex("#4b5568") : Color.Hex("#ffffff");
        var shade = rainy ? Color.Hex("#2f3747") : Color.Hex("#dbe8f4");
        var puffs = new List<(float X, float Y, float R)>();
        for (int i = 0; i < 16; i++) puffs.Add((i * 50 + (float)rnd.NextDouble() * 30, 48 + (float)rnd.NextDouble() * 22, 26 + (float)rnd.NextDouble() * 20));
        if (rainy) for (int i = 0; i < 10; i++) puffs.Add((i * 80 + 30, 40 + (float)rnd.NextDouble() * 16, 40 + (float)rnd.NextDouble() * 10));
        // Painting the puffs again one width to the left and right makes the edges match. A puff
        // at x 780 reaching 48 pixels sideways sticks out to 828; its copy at -20 reaches 28, and
        // so continues the same cloud at the left edge.
        foreach (var offset in new[] { -w, 0, w })
        {
            // Within a copy the shaded undersides, 6 pixels lower, go down before the bodies.
            // Painted puff by puff instead, one cloud's shade would cut across its neighbour's
            // bright top.
            foreach (var (x, y, r) in puffs) p.FillEllipse(Box(x + offset, y + 6, r * 1.25f, r * 0.8f), shade.WithAlpha(rainy ? 0.95f : 0.9f));
            foreach (var (x, y, r) in puffs) p.FillEllipse(Box(x + offset, y, r * 1.2f, r * 0.75f), Brush.Vertical(body.Light(rainy ? 0.08f : 0f), shade));
        }
        return p.ToSprite(rainy ? "dam-cloud-rain" : "dam-cloud-sun", 40f);
    }

    /// <summary>
    /// A thin streak, clear at the top and bright at the bottom, leaning 2 pixels to the left as it
    /// falls. It is returned as a texture, so it has no scale or pivot of its own.
    /// </summary>
    static Texture2D PaintDrop()
    {
        var p = new Painter(32, 32);
        p.Line(V(17, 2), V(15, 30), 2.4f, Brush.Vertical(Color.Hex("#dff2ff00"), Color.Hex("#dff2ffe0")));
        return p.ToTexture("dam-drop");
    }

    // ---------------------------------------------------------------- head-up pictures

    /// <summary>14 rounded segments stacked from the bottom, in the bar's colour with a lighter top edge.</summary>
    static Sprite PaintBar(Color fill, Color edge, string name)
    {
        // 21 pixels over 0.42 units is 50 per unit, and 14 segments of 10 pixels make the 2.8
        // units of BarHeight. A different DamRules.BarSegments needs a new BarHeight as well.
        const int w = 21, segment = 10, h = segment * DamRules.BarSegments;
        var p = new Painter(w, h);
        for (int i = 0; i < DamRules.BarSegments; i++)
        {
            // Segment 0 is the lowest. For a bar 140 high it spans y 131 to 139: one pixel is left
            // free above and below, so neighbours are 2 pixels apart. Track, water and build bars
            // share this layout, so their segments line up when stacked.
            var r = new Rect(1, h - (i + 1) * segment + 1, w - 2, segment - 2);
            p.FillRoundedRect(r, 2.5f, Brush.Vertical(edge, fill));
        }
        return p.ToSprite(name, w / BarWidth, new Vector2(0.5f, 0f));
    }

    static Sprite PaintArrow()
    {
        var p = new Painter(64, 64);
        Poly(p, [V(18, 8), V(54, 32), V(18, 56)], Sunlit);
        // Dividing the pixels by 0.5 makes the picture half a unit across.
        return p.ToSprite("dam-arrow", 64 / 0.5f);
    }

    static Sprite PaintDropIcon()
    {
        var p = new Painter(48, 48);
        Poly(p, [V(24, 4), V(36, 24), V(12, 24)], Sea);
        // The circle is about 22 pixels wide at y 24, where the 24 pixel base of the triangle
        // lies, so the two join into one drop with hardly a step.
        p.FillCircle(V(24, 30), 12.5f, Sea);
        p.FillEllipse(Box(19, 29, 3, 5), Color.White.WithAlpha(0.7f));
        return p.ToSprite("dam-drop-icon", 48 / 0.36f);
    }

    static Sprite PaintHouseIcon()
    {
        var p = new Painter(48, 48);
        Poly(p, [V(6, 22), V(24, 6), V(42, 22)], Sunlit);
        p.FillRect(new Rect(11, 22, 26, 20), Sunlit.Light(0.4f));
        p.FillRect(new Rect(21, 30, 7, 12), Sunlit.Dark(0.3f));
        // The same 48 pixels over 0.36 units as the drop icon, so the two appear at equal size.
        return p.ToSprite("dam-house-icon", 48 / 0.36f);
    }

    // ---------------------------------------------------------------- endings (each covers the view even when zoomed)

    /// <summary>Warm evening light streaming from the upper left over the finished town.</summary>
    static Sprite PaintSunlight()
    {
        const int w = 600, h = 340;
        var p = new Painter(w, h);
        p.Fill(Color.Hex("#ffcf7a20"));
        var sun = V(120, 60);
        for (int i = 0; i < 9; i++)
        {
            // Nine rays from 8 to 96 degrees. As y runs down, a growing angle turns from the right
            // towards straight down. Each ray is 0.1 radians, about 5.7 degrees, wide against a
            // step of 11, which leaves gaps between them.
            float a = (8 + i * 11) * MathF.PI / 180f;
            // 900 pixels is longer than the picture's diagonal of about 690, so the blunt ends of
            // the rays fall outside it.
            var tip1 = sun + new Vector2(MathF.Cos(a - 0.05f), MathF.Sin(a - 0.05f)) * 900;
            var tip2 = sun + new Vector2(MathF.Cos(a + 0.05f), MathF.Sin(a + 0.05f)) * 900;
            Poly(p, [sun, tip1, tip2], Color.Hex("#fff0c02a"));
        }
        // The glow follows the rays and softens the point where their tips pile up.
        p.Glow(sun, 170, Color.Hex("#fff3c8c0"), 1.4f);
        var rnd = new Random(12);
        for (int i = 0; i < 70; i++)
        {
            var c = i % 3 == 0 ? Color.Hex("#ff8fa3") : i % 3 == 1 ? Color.Hex("#8fd3ff") : Color.Hex("#ffe07a");
            float x = (float)rnd.NextDouble() * w, y = (float)rnd.NextDouble() * h * 0.8f;
            p.FillRoundedRect(new Rect(x, y, 5, 3), 1, c.WithAlpha(0.85f));
        }
        // 600 pixels over 24 units is 25 per unit, so the picture is 24 by 13.6 units. The storm
        // veil and the wave use the same size and scale.
        return p.ToSprite("dam-sunlight", w / 24f);
    }

    /// <summary>A soft rainbow arc (10 x 5.2 units), its pivot at the arc's centre, for the sliding mask to reveal.</summary>
    static Sprite PaintRainbow()
    {
        const float ppu = 40f;
        const int w = 400, h = 208;
        var p = new Painter(w, h);
        var centre = V(w / 2f, 200);
        string[] bands = ["#ff6b6b", "#ffa94d", "#ffe066", "#8ce99a", "#74c0fc", "#9775fa"];
        // 4.6 units are 184 pixels. With the centre at y 200 the arc and its halo peak near y 11,
        // inside the picture; a larger radius needs a taller one.
        float outer = 4.6f * ppu;
        p.Ring(centre, outer + 5, 6, Color.Hex("#ffffff30"));
        // The bands step inwards by 5.5 pixels but are 6 thick, so they overlap slightly and no
        // gap shows between two colours.
        for (int i = 0; i < bands.Length; i++)
            p.Ring(centre, outer - i * 5.5f, 6f, Color.Hex(bands[i]).WithAlpha(0.7f));
        // The feet fade into the haze instead of ending at the picture's edge.
        for (int y = 110; y < h; y++)
        {
            // Falls from 1 at y 110 to almost 0 in the last row. It is squared when used: at y 159
            // keep is 0.5 and a quarter of the alpha is left. This has to run after the rings,
            // because it rescales pixels already painted.
            float keep = 1 - (y - 110) / (float)(h - 110);
            for (int x = 0; x < w; x++)
            {
                var c = p.GetPixel(x, y);
                // Scales the alpha the pixel already has, so the see-through bands and the fainter
                // halo fade in proportion; clear pixels are skipped.
                if (c.A > 0) p.SetPixel(x, y, c.WithAlpha(c.A * keep * keep));
            }
        }
        // The centre is measured from the top and the pivot from the bottom, hence 1 - 200/208,
        // about 0.04. It puts the pivot 8 pixels above the lower edge.
        return p.ToSprite("dam-rainbow", ppu, new Vector2(0.5f, 1 - centre.Y / h));
    }

    /// <summary>A heavy storm veil: dark sky pressing down, slanting rain and a lightning fork.</summary>
    static Sprite PaintStormVeil()
    {
        const int w = 600, h = 340;
        var p = new Painter(w, h);
        p.Fill(Brush.Vertical(Color.Hex("#0b1222d0"), Color.Hex("#16233a80")));
        var rnd = new Random(23);
        for (int i = 0; i < 260; i++)
        {
            // Starting points run past the right edge because each streak falls to the left, 6
            // pixels for 16 down.
            float x = (float)rnd.NextDouble() * (w + 60), y = (float)rnd.NextDouble() * h;
            p.Line(V(x, y), V(x - 6, y + 16), 1.1f, Color.Hex("#cfe6ff50"));
        }
        // The points zigzag down from the top edge, and five strokes join the six of them. The
        // glow is laid over them afterwards, centred about halfway down.
        var bolt = new List<Vector2> { V(152, 0), V(140, 34), V(151, 38), V(134, 78), V(145, 82), V(126, 128) };
        for (int i = 1; i < bolt.Count; i++) p.Line(bolt[i - 1], bolt[i], 3.2f, Color.Hex("#fff8d0f0"));
        p.Glow(V(140, 60), 90, Color.Hex("#dfe9ff50"), 1.6f);
        return p.ToSprite("dam-storm-veil", w / 24f);
    }

    /// <summary>The flood rolling over the town: a cresting swell with a line of foam across the lower view.</summary>
    static Sprite PaintWave()
    {
        const int w = 600, h = 340;
        var p = new Painter(w, h);
        // The two waves together move at most 20 pixels, so the crest stays between y 156 and 196.
        // The body, the foam line and the spray share this function and so follow the same shape.
        static float Crest(float x) => 176 + 14 * MathF.Sin(x / 42f) + 6 * MathF.Sin(x / 15f + 1);
        var body = new List<Vector2>();
        for (int x = 0; x <= w; x += 4) body.Add(V(x, Crest(x)));
        // The copy must be taken before the two bottom corners are added; otherwise the foam line
        // would also run down the right side and along the bottom.
        var line = new List<Vector2>(body);
        body.Add(V(w, h));
        body.Add(V(0, h));
        Poly(p, body, Brush.Vertical(Color.Hex("#4f9fd0e0"), Color.Hex("#10345cf5")));
        for (int i = 1; i < line.Count; i++) p.Line(line[i - 1], line[i], 3.2f, Color.Hex("#f0faffe0"));
        var rnd = new Random(9);
        for (int i = 0; i < 90; i++)
        {
            float x = (float)rnd.NextDouble() * w;
            p.FillCircle(V(x, Crest(x) - 2 - (float)rnd.NextDouble() * 6), 1.2f + (float)rnd.NextDouble() * 1.4f, Color.Hex("#ffffffc0"));
        }
        for (int i = 0; i < 40; i++)
        {
            // Glints start at y 205, below the crest's lowest possible 196, so they lie inside the
            // water wherever they fall across the picture.
            float x = (float)rnd.NextDouble() * w, y = 205 + (float)rnd.NextDouble() * 125;
            p.Line(V(x, y), V(x + 16, y), 1.4f, Color.Hex("#e6f6ff38"));
        }
        return p.ToSprite("dam-wave", w / 24f);
    }

    /// <summary>Dusk falling when the time is up: the light dims and cools.</summary>
    static Sprite PaintDusk()
    {
        var p = new Painter(64, 64);
        p.Fill(Brush.Vertical(Color.Hex("#1b1f3ab0"), Color.Hex("#3a2f5a70")));
        // A plain gradient needs no detail, so 64 pixels are enough for 24 units, the same width
        // as the other full-view ending pictures.
        return p.ToSprite("dam-dusk", 64 / 24f);
    }

    /// <summary>An hourglass with its sand run through, over the dimmed valley.</summary>
    static Sprite PaintHourglass()
    {
        const int w = 160, h = 220;
        var p = new Painter(w, h);
        p.Glow(V(80, 110), 80, Color.Hex("#ffe6a860"), 1.5f);
        p.FillRoundedRect(new Rect(24, 10, 112, 14), 6, Color.Hex("#8a5a3a"));
        p.FillRoundedRect(new Rect(24, 196, 112, 14), 6, Color.Hex("#8a5a3a"));
        // The outline walks round both bulbs in one path and narrows to 12 pixels at y 110. The
        // order matters, since fill and stroke both use it.
        var glass = new List<Vector2> { V(38, 24), V(122, 24), V(86, 110), V(122, 196), V(38, 196), V(74, 110) };
        Poly(p, glass, Color.Hex("#e8f4ff70"));
        p.StrokePolygon(CollectionsMarshal.AsSpan(glass), 3, Color.Hex("#ffffffb0"));
        // The sand lies only in the lower bulb, heaped from y 194 up to 150, and a thin thread
        // joins the neck to its peak. Both follow the translucent glass, so its tint does not
        // cover them.
        Poly(p, [V(46, 194), V(114, 194), V(80, 150)], Sunlit);
        p.Line(V(80, 110), V(80, 150), 2, Sunlit.WithAlpha(0.6f));
        return p.ToSprite("dam-hourglass", 100f);
    }
}

/// <summary>The four pictures of one kind of house, in the order its children carry them.</summary>
sealed record HouseArt(Sprite Glow, Sprite Rainy, Sprite Sunny, Sprite Flash);
