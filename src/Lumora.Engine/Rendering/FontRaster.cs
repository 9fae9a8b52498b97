namespace Lumora.Engine;

/// <summary>
/// One glyph as coverage values (0 to 255, rows top to bottom), placed as the window places it: its
/// top-left corner <see cref="OffsetX"/>, <see cref="OffsetY"/> pixels from the pen, which stands at
/// the top of the line.
/// </summary>
public sealed class RasterGlyph(int width, int height, int offsetX, int offsetY, float advance, byte[] coverage)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public int OffsetX { get; } = offsetX;
    public int OffsetY { get; } = offsetY;
    /// <summary>How far the pen moves on after this glyph, in pixels.</summary>
    public float Advance { get; } = advance;
    public byte[] Coverage { get; } = coverage;
}

/// <summary>A font's glyphs rasterised at one pixel size without a display, for pictures painted off screen.</summary>
public sealed class RasterFont(int size, IReadOnlyDictionary<int, RasterGlyph> glyphs)
{
    /// <summary>The pixel size: the height of a line.</summary>
    public int Size { get; } = size;

    /// <summary>The glyph of a character, or the font's "?" for one it lacks (null when it has neither).</summary>
    public RasterGlyph? Glyph(int codepoint) => glyphs.TryGetValue(codepoint, out var g) ? g : glyphs.GetValueOrDefault('?');

    /// <summary>The width of a one-line text, in pixels.</summary>
    public float Measure(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        float width = 0;
        foreach (char c in text) width += Glyph(c)?.Advance ?? 0;
        return width;
    }
}

/// <summary>
/// Fonts rasterised on the processor alone, as the window's text is, for pictures that are painted
/// without a display (the report's charts). The backend that can read font files registers itself;
/// with none registered, or for the built-in font, there is no raster and callers use their own.
/// </summary>
public static class FontRaster
{
    /// <summary>Rasterises a font file at a pixel size, or returns null when it cannot; set by the backend.</summary>
    public static Func<string, int, RasterFont?>? Rasterizer { get; set; }

    /// <summary>The font's glyphs at <paramref name="size"/> pixels, or null (the built-in font, no rasteriser, a file that cannot be read).</summary>
    public static RasterFont? Rasterize(Font font, int size)
    {
        ArgumentNullException.ThrowIfNull(font);
        if (font.Path == null || Rasterizer is not { } rasterize) return null;
        // The native reader trusts the file: only a checked one is handed to it.
        if (FontFile.Check(font.Path) is { } problem)
        {
            Log.Warning($"Font \"{font.Name}\" cannot be rasterised: {problem}");
            return null;
        }
        return rasterize(font.Path, size);
    }
}
