using System.Numerics;
using Lumora.Engine;

namespace Lumora.History;

/// <summary>
/// The opaque picture a report's chart is painted on: 8-bit pixels written directly, fills as row
/// copies and curves anti-aliased only where they pass. A folder's charts are painted one after the
/// other on each worker's own canvas, so a report of any size holds one picture per core.
/// </summary>
public sealed class ReportCanvas(int width, int height)
{
    public int Width { get; } = width > 0 ? width : throw new ArgumentOutOfRangeException(nameof(width));
    public int Height { get; } = height > 0 ? height : throw new ArgumentOutOfRangeException(nameof(height));
    /// <summary>Rows top to bottom.</summary>
    public Color32[] Pixels { get; } = new Color32[width * height];

    public Color32 this[int x, int y] => Pixels[y * Width + x];

    public void Fill(Color colour) => Pixels.AsSpan().Fill(colour.ToColor32());

    /// <summary>A rectangle snapped to whole pixels, at least one pixel across each way.</summary>
    public void FillRect(Rect r, Color colour)
    {
        int x0 = Math.Clamp((int)MathF.Round(r.XMin), 0, Width), y0 = Math.Clamp((int)MathF.Round(r.YMin), 0, Height);
        int x1 = Math.Clamp(Math.Max((int)MathF.Round(r.XMax), x0 + 1), 0, Width), y1 = Math.Clamp(Math.Max((int)MathF.Round(r.YMax), y0 + 1), 0, Height);
        if (x1 <= x0) return;
        var c = colour.ToColor32();
        for (int y = y0; y < y1; y++) Pixels.AsSpan(y * Width + x0, x1 - x0).Fill(c);
    }

    /// <summary>A straight stroke with round ends, its edges blended by how much of each pixel it covers.</summary>
    public void Line(Vector2 from, Vector2 to, float thickness, Color colour)
    {
        float reach = thickness / 2 + 1;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(from.X, to.X) - reach)), x1 = Math.Min(Width, (int)MathF.Ceiling(MathF.Max(from.X, to.X) + reach));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(from.Y, to.Y) - reach)), y1 = Math.Min(Height, (int)MathF.Ceiling(MathF.Max(from.Y, to.Y) + reach));
        var c = colour.ToColor32();
        var ab = to - from;
        float length2 = ab.LengthSquared();
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float t = length2 <= 0 ? 0 : Math.Clamp(Vector2.Dot(p - from, ab) / length2, 0, 1);
                float cover = Math.Clamp(0.5f - (Vector2.Distance(p, from + ab * t) - thickness / 2), 0f, 1f);
                if (cover > 0) Blend(ref Pixels[y * Width + x], c, cover);
            }
        }
    }

    /// <summary>Lays <paramref name="colour"/> over a pixel with a coverage of 0 to 1.</summary>
    public void Blend(int x, int y, Color32 colour, float cover)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height) Blend(ref Pixels[y * Width + x], colour, cover);
    }

    static void Blend(ref Color32 d, Color32 s, float cover)
    {
        if (cover >= 1)
        {
            d = s;
            return;
        }
        d.R = (byte)(d.R + (s.R - d.R) * cover + 0.5f);
        d.G = (byte)(d.G + (s.G - d.G) * cover + 0.5f);
        d.B = (byte)(d.B + (s.B - d.B) * cover + 0.5f);
    }
}
