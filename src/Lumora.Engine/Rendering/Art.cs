using System.Numerics;

namespace Lumora.Engine;

/// <summary>
/// Ready-made sprites for scene builders: one shape per picture, painted once at load with
/// antialiased edges. Sizes are in pixels; the sprite's world size is pixels / pixels per unit.
/// Compose richer pictures with <see cref="Painter"/> directly.
/// </summary>
public static class Art
{
    public static Sprite Solid(int width, int height, Brush fill, float pixelsPerUnit = 100f, string name = "solid")
        => new Painter(width, height).Fill(fill).ToSprite(name, pixelsPerUnit);

    /// <summary>
    /// A rounded rectangle filling the picture, with an optional outline along its inside edge. Its
    /// borders are set to the corner size, so it stretches cleanly when drawn sliced.
    /// </summary>
    public static Sprite RoundedRect(int width, int height, float radius, Brush fill, float outline = 0f, Color outlineColor = default,
        float pixelsPerUnit = 100f, string name = "rounded-rect")
    {
        var p = new Painter(width, height);
        var area = p.Area;
        p.FillRoundedRect(area, radius, fill);
        if (outline > 0) p.StrokeRoundedRect(area, radius, outline, outlineColor);
        float b = MathF.Ceiling(MathF.Min(MathF.Max(radius, outline), MathF.Min(width, height) / 2f));
        return p.ToSprite(name, pixelsPerUnit, border: new Vector4(b, b, b, b));
    }

    public static Sprite Circle(int diameter, Brush fill, float pixelsPerUnit = 100f, string name = "circle")
        => new Painter(diameter, diameter).FillEllipse(new Rect(0, 0, diameter, diameter), fill).ToSprite(name, pixelsPerUnit);

    public static Sprite Ellipse(int width, int height, Brush fill, float pixelsPerUnit = 100f, string name = "ellipse")
        => new Painter(width, height).FillEllipse(new Rect(0, 0, width, height), fill).ToSprite(name, pixelsPerUnit);

    /// <summary>A ring whose outer edge touches the picture's sides.</summary>
    public static Sprite Ring(int diameter, float thickness, Brush fill, float pixelsPerUnit = 100f, string name = "ring")
        => new Painter(diameter, diameter).Ring(new Vector2(diameter / 2f), diameter / 2f, thickness, fill).ToSprite(name, pixelsPerUnit);

    /// <summary>A regular polygon inscribed in the picture, its first corner pointing up.</summary>
    public static Sprite Polygon(int size, int sides, Brush fill, float rotationDegrees = 0f, float pixelsPerUnit = 100f, string name = "polygon")
        => new Painter(size, size).FillRegularPolygon(new Vector2(size / 2f), size / 2f, sides, rotationDegrees, fill).ToSprite(name, pixelsPerUnit);

    /// <summary>A star whose inner corners sit at <paramref name="innerRatio"/> of the outer radius.</summary>
    public static Sprite Star(int size, int points, float innerRatio, Brush fill, float pixelsPerUnit = 100f, string name = "star")
        => new Painter(size, size).FillStar(new Vector2(size / 2f), size / 2f, size / 2f * innerRatio, points, 0f, fill).ToSprite(name, pixelsPerUnit);

    /// <summary>A gradient over the whole picture: top to bottom, or left to right.</summary>
    public static Sprite LinearGradient(int width, int height, Color start, Color end, bool horizontal = false,
        float pixelsPerUnit = 100f, string name = "gradient")
        => Solid(width, height, horizontal ? Brush.Horizontal(start, end) : Brush.Vertical(start, end), pixelsPerUnit, name);

    /// <summary>A disc shading from <paramref name="inner"/> at the centre to <paramref name="outer"/> at its edge.</summary>
    public static Sprite RadialGradient(int size, Color inner, Color outer, float pixelsPerUnit = 100f, string name = "radial")
        => Circle(size, Brush.Radial(inner, outer), pixelsPerUnit, name);

    /// <summary>A soft glow: the colour at the centre fading to transparent at the picture's edge.</summary>
    public static Sprite Glow(int size, Color color, float falloff = 2f, float pixelsPerUnit = 100f, string name = "glow")
        => new Painter(size, size).Glow(new Vector2(size / 2f), size / 2f, color, falloff).ToSprite(name, pixelsPerUnit);

    /// <summary>Value noise between two colours that repeats seamlessly across the picture's edges.</summary>
    public static Sprite Noise(int width, int height, Color low, Color high, float cellPixels, int seed = 1, int octaves = 4,
        float pixelsPerUnit = 100f, string name = "noise")
        => Solid(width, height, Brush.Noise(low, high, cellPixels, seed, octaves), pixelsPerUnit, name);

    /// <summary>A white disc with a smooth edge, the default look of particles and glows.</summary>
    internal static Texture2D SoftDotTexture(int size)
    {
        var p = new Painter(size, size);
        float r = size / 2f;
        var c = new Vector2(r);
        // Smoothstep from the rim to the centre: no hard edge, a bright core.
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float t = Math.Clamp(1f - Vector2.Distance(new(x + 0.5f, y + 0.5f), c) / r, 0f, 1f);
                p.SetPixel(x, y, new Color(1, 1, 1, t * t * (3 - 2 * t)));
            }
        return p.ToTexture("soft-dot");
    }
}
