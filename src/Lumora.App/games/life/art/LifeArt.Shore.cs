/*
 * Paints a level's scenery in code: PaintIsland, PaintCloud and PaintPlant each open a Painter
 * canvas, lay shapes on it from back to front and turn it into a named Sprite. Later shapes cover
 * earlier ones, so the order of the calls is part of the picture. Rows count downwards, so heights
 * are subtracted from a base line. PaintIsland hands its Painter to one or two helpers chosen by
 * level and kind, which draw relative to the point they are given and keep no state of their own.
 * Clouds and seaweed vary through a Random seeded from level and kind, so the same arguments
 * repeat the same shape.
 */
using System.Numerics;
using Lumora.Engine;
using static LifeGame.LifePaint;

namespace LifeGame;

/// <summary>Islands, clouds and sea plants of each level.</summary>
static partial class LifeArt
{
    /// <summary>Island canvases share one width, so the islands of a level keep their spacing when they wrap.</summary>
    public const int IslandPixels = 480;

    /// <summary>
    /// Works from the sea upwards: submerged rock, land, grass or ledges, foam, then the props.
    /// Kind 2 is a bare rock 200 px wide; the other kinds are sand, 320 px wide, with a grass cap.
    /// </summary>
    static Sprite PaintIsland(LevelPalette pal, int level, int kind)
    {
        const int w = IslandPixels, h = 360;
        float water = h * 0.7f;
        var p = new Painter(w, h);
        var rng = new Random(level * 10 + kind);

        // The submerged foot: a darker rock fading into the sea.
        var foot = Outline(Curve(V(60, water), V(90, water + 40), V(380, water + 60), V(420, water), 14));
        // The lower colour has alpha 0, so the rock has dissolved by the time it ends, 6 px above
        // the canvas edge.
        p.FillPolygon(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Outline(
            Curve(V(70, water - 2), V(60, water + 30), V(140, h - 10), V(240, h - 6), 12),
            Curve(V(240, h - 6), V(340, h - 10), V(420, water + 30), V(410, water - 2), 12))),
            Brush.Vertical(Color.Lerp(pal.Rock, pal.SeaTop, 0.55f).WithAlpha(0.8f), Color.Lerp(pal.Rock, pal.SeaMid, 0.8f).WithAlpha(0f)));
        _ = foot;

        // The land above the water.
        float left = kind == 2 ? 150 : 80, right = kind == 2 ? 350 : 400;
        float height = kind switch { 0 => 70, 1 => 120, _ => 95 };
        // The two curves share the point at the crest, so they join into one outline without a
        // gap. Both feet sit at water + 4, the lower edge of the foam strip painted later, which
        // hides the straight bottom of the land.
        var land = Outline(
            Curve(V(left, water + 4), V(left + 20, water - height * 0.8f), V(right - 120, water - height * 1.1f), V((left + right) / 2 + 30, water - height), 14),
            Curve(V((left + right) / 2 + 30, water - height), V(right - 40, water - height * 0.9f), V(right - 10, water - height * 0.4f), V(right, water + 4), 14));
        var ground = kind == 2 ? pal.Rock : pal.Sand;
        p.Shape(ground, 2.5f, land);
        // The cap is three curves, each starting where the last one ended and the third returning
        // to the first point; move a shared point in both places or the outline breaks.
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

        // Props stand on this height. The factor is larger where a grass cap raises the crest:
        // kind 1 has height 120, so topY is 252 - 132 = 120, while bare kind 2 gets 252 - 95 =
        // 157.
        float topY = water - height * (kind == 2 ? 1.0f : 1.1f);
        float mid = (left + right) / 2;
        // Props come after land and foam, so they stand in front of both. The offsets added to
        // topY push each foot down into the ground, further down the slope for things far from the
        // middle. The default arm serves level 4, kind 2, and would also take any pair not listed.
        switch ((level, kind))
        {
            case (1, 0): Palm(p, mid - 40, topY + 10, 130, -0.25f, pal); Palm(p, mid + 30, topY + 14, 100, 0.2f, pal); break;
            case (1, 1): RoundTree(p, mid + 10, topY + 8, 70, pal.Grass.Dark(0.1f)); Bush(p, mid - 80, topY + 48, 30, pal.Grass); break;
            case (1, 2): Bush(p, mid - 10, topY + 6, 28, pal.Grass); Gull(p, mid + 60, topY - 70); break;
            case (2, 0): Lighthouse(p, mid + 10, topY + 12, 150); break;
            case (2, 1): Palm(p, mid, topY + 8, 140, 0.15f, pal); Bush(p, mid - 70, topY + 40, 26, pal.Grass); break;
            // The arch is measured from the water line instead of topY, because its legs rise out
            // of the sea.
            case (2, 2): Arch(p, mid, water, pal); break;
            case (3, 0): Palm(p, mid - 20, topY + 10, 140, -0.2f, pal); break;
            case (3, 1): Hut(p, mid + 10, topY + 16, pal); break;
            case (3, 2): Windmill(p, mid, topY + 6, pal); break;
            case (4, 0): GlowTree(p, mid, topY + 10, pal); break;
            case (4, 1): Crystals(p, mid, topY + 20, pal); break;
            default: Lantern(p, mid, topY + 12, pal); break;
        }
        _ = rng;
        // The pivot is counted from the bottom while rows count from the top, hence the 1 - water
        // / h: 1 - 252 / 360 = 0.3. It puts the sprite's origin on the water line, so islands of
        // different heights line up with the sea.
        return p.ToSprite($"life-{level}-island-{kind}", 100f, new Vector2(0.5f, 1f - water / h));
    }

    /// <summary>
    /// Lean is a share of the height: 130 high with lean -0.25 puts the crown 32.5 px to the left
    /// of the foot.
    /// </summary>
    static void Palm(Painter p, float x, float baseY, float height, float lean, LevelPalette pal)
    {
        var trunk = pal.Island.Dark(0.35f);
        var top = V(x + lean * height, baseY - height);
        var bend = Curve(V(x, baseY), V(x, baseY - height * 0.5f), V(top.X - lean * 20, top.Y + height * 0.2f), top, 10);
        // Each segment joins a point to the one before it, so the loop starts at 1; the width
        // loses half a pixel per step to taper the trunk.
        for (int i = 1; i < bend.Count; i++) p.Line(bend[i - 1], bend[i], 12 - i * 0.5f, trunk);
        for (int i = 2; i < bend.Count - 1; i += 2) p.Line(bend[i] + V(-6, 0), bend[i] + V(6, 0), 2, trunk.Dark(0.3f));
        var leaf = pal.Grass.Dark(0.05f);
        // Offsets from the crown to the leaf tips; a positive dy makes a leaf droop. They are
        // drawn over the trunk's end, and the two brown circles go on last.
        foreach (var (dx, dy) in new[] { (-70f, 10f), (-50f, 40f), (70f, 12f), (50f, 42f), (0f, -30f), (-30f, -20f), (34f, -18f) })
            p.Shape(leaf, 2f, Leaf(top, top + V(dx, dy), 12, 0.4f));
        p.FillCircle(top + V(-4, 8), 7, Color.Hex("#7a5230"));
        p.FillCircle(top + V(7, 9), 6, Color.Hex("#6a4628"));
    }

    /// <summary>
    /// All sizes scale with r. The trunk goes up by r and the crown is painted over its end, so
    /// trunk first, crown after.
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
    /// Here y is where the two side blobs are placed, not the ground under the bush, and the middle
    /// one sits 0.35 r higher, in front of them.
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
        // Half the width shrinks from 22 at the foot to 14 at the top, which the stripes below
        // have to follow.
        var body = Outline([V(x - 22, baseY), V(x - 14, baseY - height), V(x + 14, baseY - height), V(x + 22, baseY)]);
        p.Shape(Color.Hex("#fbf4ea"), 2.5f, body);
        for (int i = 0; i < 3; i++)
        {
            // Stripes start at 0.2, 0.47 and 0.74 of the height and each is 0.12 tall. Losing 2.5
            // px of half-width per stripe keeps them on the taper: at 0.47 the body is about 18.2
            // wide to each side and the stripe starts at 18.5.
            float y0 = baseY - height * (0.2f + i * 0.27f);
            p.FillPolygon([V(x - 21 + i * 2.5f, y0), V(x + 21 - i * 2.5f, y0), V(x + 19 - i * 2.5f, y0 - height * 0.12f), V(x - 19 + i * 2.5f, y0 - height * 0.12f)], Color.Hex("#e2645e"));
        }
        p.FillRoundedRect(new Rect(x - 18, baseY - height - 8, 36, 10), 3, Color.Hex("#4a4f66"));
        p.FillRoundedRect(new Rect(x - 12, baseY - height - 30, 24, 22), 4, Color.Hex("#fff1a6"));
        p.Glow(V(x, baseY - height - 19), 46, Color.Hex("#fff4b0aa"), 1.6f);
        p.FillPolygon([V(x - 15, baseY - height - 30), V(x + 15, baseY - height - 30), V(x, baseY - height - 46)], Color.Hex("#e2645e"));
    }

    static void Arch(Painter p, float x, float water, LevelPalette pal)
    {
        var rock = pal.Rock.Light(0.08f);
        // The outer curve runs left to right and the inner one back from right to left, so
        // together they trace a single band with an opening under it and legs 40 px wide at the
        // water. Running both the same way would make the outline cross itself.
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
        p.Shape(pal.Rock.Dark(0.2f), 2.5f, [V(x - 48, baseY - 44), V(x, baseY - 86), V(x + 48, baseY - 44)]);
        p.FillRoundedRect(new Rect(x - 10, baseY - 34, 20, 20), 3, Color.Hex("#ffd68a"));
        // Centred on the window, whose 20 px square starts 34 above the base, and painted after it
        // so the light spreads over the wall too.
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
            // Sails stand at 20, 110, 200 and 290 degrees; the extra 20 keeps them from forming an
            // upright cross.
            float a = (i * 90 + 20) * MathF.PI / 180;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // A right angle to d, so the same four points, given as distance along d and width
            // along n, describe every sail.
            var n = new Vector2(-d.Y, d.X);
            p.Shape(Color.Hex("#fff1e0"), 1.5f, [hub + n * 2, hub + d * 64 + n * 2, hub + d * 62 + n * 14, hub + d * 14 + n * 10]);
        }
        p.FillCircle(hub, 5, pal.Rock.Dark(0.4f));
    }

    static void GlowTree(Painter p, float x, float baseY, LevelPalette pal)
    {
        p.Line(V(x, baseY), V(x - 6, baseY - 70), 10, pal.Rock.Dark(0.2f));
        p.Line(V(x - 4, baseY - 50), V(x + 30, baseY - 80), 6, pal.Rock.Dark(0.2f));
        p.Glow(V(x, baseY - 100), 90, pal.Coral.WithAlpha(0.45f), 1.4f);
        foreach (var (dx, dy, r) in new[] { (-30f, -96f, 26f), (22f, -104f, 28f), (-4f, -128f, 30f), (36f, -78f, 18f) })
            p.Blob(x + dx, baseY + dy, r, r * 0.85f, Color.Hex("#5fd38e"), 2);
        // The remainder scatters the lights without a Random: i = 0, 1, 2, 3 gives 0, 37, 34, 31,
        // so they lie between 90 and 127 px above the base.
        for (int i = 0; i < 9; i++) p.Glow(V(x - 40 + i * 10, baseY - 90 - (i * 37 % 40)), 7, Color.Hex("#eaffb0"), 1.2f);
    }

    static void Crystals(Painter p, float x, float baseY, LevelPalette pal)
    {
        p.Glow(V(x, baseY - 50), 100, Color.Hex("#8fe8ff55"), 1.4f);
        // Lean shifts only the upper three points, so the foot stays put while the crystal tilts.
        // The shortest comes last and stands in front.
        foreach (var (dx, hgt, lean) in new[] { (-40f, 70f, -10f), (0f, 110f, 4f), (34f, 80f, 14f), (-14f, 50f, -4f) })
            p.Shape(Color.Hex("#9fe7f0"), 2f, [V(x + dx - 14, baseY), V(x + dx - 10 + lean, baseY - hgt * 0.8f), V(x + dx + lean, baseY - hgt), V(x + dx + 10 + lean, baseY - hgt * 0.8f), V(x + dx + 14, baseY)]);
        _ = pal;
    }

    static void Lantern(Painter p, float x, float baseY, LevelPalette pal)
    {
        p.Line(V(x, baseY), V(x, baseY - 100), 6, pal.Rock.Dark(0.3f));
        p.Line(V(x, baseY - 100), V(x + 30, baseY - 104), 4, pal.Rock.Dark(0.3f));
        // Painted before the lamp box, so the halo stays behind it.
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
        var rng = new Random(level * 100 + kind * 7 + (far ? 1 : 0));
        int puffs = 5 + kind;
        float baseY = h * 0.72f;
        var light = pal.Cloud;
        var shade = pal.CloudShade;
        var list = new List<(float x, float y, float r)>();
        for (int i = 0; i < puffs; i++)
        {
            // The middle of the puff's slot, so it never reaches 0 or 1: five puffs give 0.1, 0.3,
            // 0.5, 0.7 and 0.9.
            float t = (i + 0.5f) / puffs;
            float x = w * (0.12f + 0.76f * t);
            float hump = MathF.Sin(t * MathF.PI);
            // The sine makes middle puffs largest, and the random factor runs from 0.85 to 1.15.
            // On a far cloud 150 px high the middle one of five gets a radius of 57 times that
            // factor, about 48 to 66.
            float r = h * (0.18f + 0.2f * hump) * (0.85f + 0.3f * (float)rng.NextDouble());
            list.Add((x, baseY - r * 0.5f - hump * h * 0.12f, r));
        }
        // Shade first, a little lower; then the lit puffs; the bottom is cut flat.
        foreach (var (x, y, r) in list) p.FillCircle(V(x, y + r * 0.18f), r, shade.WithAlpha(0.95f));
        // Smaller and shifted up and left, which leaves a shaded rim at the lower right. It needs
        // its own loop, or the shade of one puff would cover the lit face of its neighbour.
        foreach (var (x, y, r) in list) p.FillCircle(V(x - r * 0.08f, y - r * 0.06f), r * 0.9f, Brush.Vertical(light, Color.Lerp(light, shade, 0.45f)));
        p.FillRoundedRect(new Rect(w * 0.1f, baseY - 6, w * 0.8f, 16), 8, shade.WithAlpha(0.95f));
        // Clears everything below the bar just drawn, which ends at baseY + 10: on a far cloud
        // rows 118 to 149. It must follow the circles, since they reach below that line.
        for (int y = (int)(baseY + 10); y < h; y++)
            for (int x = 0; x < w; x++) p.SetPixel(x, y, Color.Clear);
        if (level == 4) p.Gloss(w * 0.5f, baseY - h * 0.3f, w * 0.3f, h * 0.15f, 0.15f);
        return p.ToSprite($"life-{level}-cloud-{(far ? "far" : "near")}-{kind}", 100f);
    }

    // ---------------------------------------------------------------- sea plants

    static Sprite PaintPlant(LevelPalette pal, int level, int kind)
    {
        const int w = 160, h = 260;
        var p = new Painter(w, h);
        var rng = new Random(level * 9 + kind);
        if (kind < 2)
        {
            // Seaweed: a few swaying ribbons.
            for (int i = 0; i < 4 + kind; i++)
            {
                // Two draws per ribbon, x and then top; adding or reordering draws changes every
                // ribbon that follows.
                float x = 40 + i * 22 + (float)rng.NextDouble() * 10;
                float top = 30 + (float)rng.NextDouble() * 80;
                var stem = Curve(V(x, h), V(x - 30, h * 0.7f), V(x + 30, h * 0.4f), V(x - 6, top), 14);
                // Later ribbons blend further into the sea colour, from 0.15 for the first to 0.47
                // for a fifth.
                var c = Color.Lerp(pal.Plant, pal.SeaMid, 0.15f + i * 0.08f);
                for (int k = 1; k < stem.Count; k++) p.Line(stem[k - 1], stem[k], 12 - k * 0.5f, c);
                // The step of 3 is odd, so k switches between odd and even and the leaves
                // alternate sides; an even step would put them all on one side.
                for (int k = 3; k < stem.Count - 1; k += 3) p.Shape(c.Light(0.1f), 0, Leaf(stem[k], stem[k] + V(k % 2 == 0 ? 24 : -24, -14), 6));
            }
        }
        else
        {
            // A coral fan with bubbles of colour.
            var c = pal.Coral;
            // Draws one segment, then calls itself for two shorter ones until depth 0 ends in a
            // round tip. Starting at depth 3 gives 15 segments and 8 tips, with widths of 11.5, 9,
            // 6.5 and 4. The unequal angles and lengths keep the fan from being symmetrical.
            void Branch(Vector2 from, float angle, float len, int depth)
            {
                var to = from + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * len;
                p.Line(from, to, 4 + depth * 2.5f, Color.Lerp(c, pal.SeaMid, 0.2f));
                if (depth == 0) { p.FillCircle(to, 6, c.Light(0.3f)); return; }
                Branch(to, angle - 0.45f, len * 0.72f, depth - 1);
                Branch(to, angle + 0.4f, len * 0.7f, depth - 1);
            }
            // Minus a quarter turn points up, as rows grow downwards. The longest chain is 70 × (1
            // + 0.72 + 0.52 + 0.37), about 183 px, which fits the 260 px canvas.
            Branch(V(w / 2f, h), -MathF.PI / 2, 70, 3);
            if (level == 4) p.Glow(V(w / 2f, h * 0.45f), 90, c.WithAlpha(0.4f), 1.5f);
        }
        // The pivot is the bottom centre, because ribbons and coral both grow from the canvas's
        // lower edge.
        return p.ToSprite($"life-{level}-plant-{kind}", 100f, new Vector2(0.5f, 0f));
    }
}
