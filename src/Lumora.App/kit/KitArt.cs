using System.Numerics;
using Lumora.Engine;

namespace Global;

/// <summary>
/// The kit's pictures, painted once on first use: one calm palette shared by the overlays (a deep
/// ink for the iris and the fade, warm white for the flash, soft teal and amber accents).
/// </summary>
public static class KitArt
{
    public static readonly Color Ink = Color.Hex("#070b14");
    public static readonly Color Paper = Color.Hex("#fbf8f1");
    public static readonly Color Teal = Color.Hex("#5ec8c0");
    public static readonly Color Amber = Color.Hex("#f4b860");
    public static readonly Color Panel = Color.Hex("#14213acc");
    public static readonly Color PanelLine = Color.Hex("#8fd3cfcc");

    /// <summary>Where the iris rim starts darkening, as a fraction of the hole's radius.</summary>
    public const float RimInner = 0.72f;

    static Sprite? pixel, disc, rim, clockFace, clockHand, clockGlow, triangle, speakerOn, speakerOff, sensor, rowBack, rowFrame, rowLit, button, frame, dot;

    /// <summary>A white square one world unit across.</summary>
    public static Sprite Pixel => pixel ??= Art.Solid(4, 4, Color.White, 4f, "kit-pixel");

    /// <summary>A white disc two world units across (radius 1): the iris hole.</summary>
    public static Sprite Disc => disc ??= Art.Circle(256, Color.White, 128f, "kit-disc");

    /// <summary>Radius of the iris rim's picture, in hole radii: the rim stays dark a little past the hole's edge.</summary>
    public const float RimOuter = 1.25f;

    /// <summary>
    /// The iris rim for a hole of radius 1: clear inside, darkening smoothly to the hole's edge and
    /// dark on to <see cref="RimOuter"/>, so the shade and the rim overlap and no seam shows between them.
    /// </summary>
    public static Sprite IrisRim => rim ??= PaintRim();

    static Sprite PaintRim()
    {
        const float unit = 128f;
        int size = (int)(2 * RimOuter * unit);
        var p = new Painter(size, size);
        float c = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(c)) / unit;
                if (d > RimOuter) continue;
                float t = Math.Clamp((d - RimInner) / (1f - RimInner), 0f, 1f);
                p.SetPixel(x, y, new Color(1, 1, 1, t * t * (3 - 2 * t)));
            }
        return p.ToSprite("kit-iris-rim", unit);
    }

    /// <summary>A clock face 1.6 units across: cream dial, teal rim, twelve ticks.</summary>
    public static Sprite ClockFace => clockFace ??= PaintClockFace();

    static Sprite PaintClockFace()
    {
        const int size = 160;
        var c = new Vector2(size / 2f);
        var p = new Painter(size, size);
        p.FillCircle(c, size / 2f - 2, Brush.Radial(Paper, Color.Hex("#e7dfcf")));
        p.Ring(c, size / 2f - 2, 9, Teal);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6f;
            var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            float inner = i % 3 == 0 ? 50 : 58;
            p.Line(c + dir * inner, c + dir * 66, i % 3 == 0 ? 5 : 3, Ink);
        }
        p.FillCircle(c, 7, Amber);
        return p.ToSprite("kit-clock-face", 100f);
    }

    /// <summary>A clock hand pivoting at its foot.</summary>
    public static Sprite ClockHand => clockHand ??= new Painter(12, 64)
        .FillRoundedRect(new Rect(2, 0, 8, 60), 4, Ink)
        .ToSprite("kit-clock-hand", 100f, new Vector2(0.5f, 0.1f));

    public static Sprite ClockGlow => clockGlow ??= Art.Glow(256, Amber, 1.6f, 100f, "kit-clock-glow");

    /// <summary>A soft round dot for glows and icons.</summary>
    public static Sprite Dot => dot ??= Art.Circle(48, Color.White, 100f, "kit-dot");

    /// <summary>A right-pointing triangle; mirrored it points left.</summary>
    public static Sprite Triangle => triangle ??= Art.Polygon(48, 3, Color.White, 90f, 100f, "kit-triangle");

    public static Sprite SpeakerOn => speakerOn ??= PaintSpeaker(true);
    public static Sprite SpeakerOff => speakerOff ??= PaintSpeaker(false);

    static Sprite PaintSpeaker(bool on)
    {
        var p = new Painter(64, 64);
        p.FillPolygon([new(10, 24), new(20, 24), new(34, 12), new(34, 52), new(20, 40), new(10, 40)], Color.White);
        if (on)
        {
            // Two sound waves: arcs to the right of the cone.
            foreach (float radius in new[] { 10f, 19f })
                for (int i = 0; i < 8; i++)
                {
                    float a0 = -0.9f + i * 0.225f, a1 = a0 + 0.225f;
                    var c = new Vector2(36, 32);
                    p.Line(c + radius * new Vector2(MathF.Cos(a0), MathF.Sin(a0)), c + radius * new Vector2(MathF.Cos(a1), MathF.Sin(a1)), 3.5f, Color.White);
                }
        }
        else
        {
            p.Line(new Vector2(40, 24), new Vector2(56, 40), 4, Color.White);
            p.Line(new Vector2(56, 24), new Vector2(40, 40), 4, Color.White);
        }
        return p.ToSprite(on ? "kit-sound-on" : "kit-sound-off", 100f);
    }

    /// <summary>The sensor button's icon: a pulse line in a ring.</summary>
    public static Sprite Sensor => sensor ??= new Painter(64, 64)
        .Ring(new Vector2(32), 28, 4, Color.White)
        .Line(new Vector2(12, 34), new Vector2(24, 34), 4, Color.White)
        .Line(new Vector2(24, 34), new Vector2(30, 20), 4, Color.White)
        .Line(new Vector2(30, 20), new Vector2(36, 46), 4, Color.White)
        .Line(new Vector2(36, 46), new Vector2(42, 30), 4, Color.White)
        .Line(new Vector2(42, 30), new Vector2(52, 30), 4, Color.White)
        .ToSprite("kit-sensor", 100f);

    public static Sprite RowBack => rowBack ??= Art.RoundedRect(64, 64, 18, Color.Hex("#ffffff22"), 0f, default, 100f, "kit-row-back");
    public static Sprite RowFrame => rowFrame ??= Art.RoundedRect(64, 64, 18, Color.Clear, 2f, Color.Hex("#ffffff55"), 100f, "kit-row-frame");
    public static Sprite RowLit => rowLit ??= Art.RoundedRect(64, 64, 18, Color.Clear, 4f, Teal, 100f, "kit-row-lit");
    public static Sprite Button => button ??= Art.RoundedRect(64, 64, 22, Color.White, 0f, default, 100f, "kit-button");
    /// <summary>A soft rounded frame for the play field's border, drawn sliced over the screen.</summary>
    public static Sprite Frame => frame ??= Art.RoundedRect(96, 96, 40, Color.Clear, 10f, Color.Hex("#0b1220d0"), 100f, "kit-frame");
}
