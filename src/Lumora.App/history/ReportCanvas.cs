using System.Numerics;
using Lumora.Engine;

namespace Lumora.History;

/// <summary>
/// The opaque picture a report's chart is painted on, one band of rows at a time: the whole picture
/// is painted once per band, everything outside the band clipped away, and each band goes to the
/// PNG before the next is painted. Pixels are 8-bit and written directly: fills are row copies and
/// curves are anti-aliased only where they pass. A folder's charts are painted one after the other on
/// each worker's own canvas, so a report holds a band per core, whatever the pictures' size.
/// </summary>
public sealed class ReportCanvas
{
    public ReportCanvas(int width, int height, int bandRows = 64)
    {
        Width = width > 0 ? width : throw new ArgumentOutOfRangeException(nameof(width));
        Height = height > 0 ? height : throw new ArgumentOutOfRangeException(nameof(height));
        BandRows = Math.Clamp(bandRows, 1, height);
        Pixels = new byte[width * BandRows * 3];
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Rows a band holds (the last one may hold fewer).</summary>
    public int BandRows { get; }
    /// <summary>The picture's row the band starts at.</summary>
    public int Top { get; private set; }
    /// <summary>Rows of the picture in the band now.</summary>
    public int Rows => Math.Min(BandRows, Height - Top);
    /// <summary>The band's rows, top to bottom, three bytes a pixel: red, green, blue.</summary>
    public byte[] Pixels { get; }

    /// <summary>Moves the band to start at the picture's row <paramref name="top"/>.</summary>
    public void StartBand(int top) => Top = Math.Clamp(top, 0, Height - 1);

    /// <summary>The band's pixels as the PNG takes them.</summary>
    public ReadOnlySpan<byte> BandPixels => Pixels.AsSpan(0, Rows * Width * 3);

    /// <summary>A pixel of the band, by picture coordinates.</summary>
    public Color32 this[int x, int y]
    {
        get
        {
            int i = ((y - Top) * Width + x) * 3;
            return new Color32(Pixels[i], Pixels[i + 1], Pixels[i + 2], 255);
        }
    }

    public void Fill(Color colour) => Run(0, 0, Width * Rows, colour.ToColor32());

    /// <summary>Sets <paramref name="count"/> pixels from the band's pixel (x, row) on.</summary>
    void Run(int x, int row, int count, Color32 c)
    {
        var span = Pixels.AsSpan((row * Width + x) * 3, count * 3);
        span[0] = c.R;
        span[1] = c.G;
        span[2] = c.B;
        // Doubling copies: the pixel, two, four, ...
        for (int done = 3; done < span.Length; done *= 2) span[..Math.Min(done, span.Length - done)].CopyTo(span[done..]);
    }

    /// <summary>A rectangle snapped to whole pixels, at least one pixel across each way.</summary>
    public void FillRect(Rect r, Color colour)
    {
        int x0 = Math.Clamp((int)MathF.Round(r.XMin), 0, Width), y0 = (int)MathF.Round(r.YMin);
        int x1 = Math.Clamp(Math.Max((int)MathF.Round(r.XMax), x0 + 1), 0, Width), y1 = Math.Max((int)MathF.Round(r.YMax), y0 + 1);
        y0 = Math.Max(y0, Top);
        y1 = Math.Min(y1, Top + Rows);
        if (x1 <= x0) return;
        var c = colour.ToColor32();
        for (int y = y0; y < y1; y++) Run(x0, y - Top, x1 - x0, c);
    }

    /// <summary>A straight stroke with round ends, its edges blended by how much of each pixel it covers.</summary>
    public void Line(Vector2 from, Vector2 to, float thickness, Color colour)
    {
        float reach = thickness / 2 + 1;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(from.X, to.X) - reach)), x1 = Math.Min(Width, (int)MathF.Ceiling(MathF.Max(from.X, to.X) + reach));
        int y0 = Math.Max(Top, (int)MathF.Floor(MathF.Min(from.Y, to.Y) - reach)), y1 = Math.Min(Top + Rows, (int)MathF.Ceiling(MathF.Max(from.Y, to.Y) + reach));
        if (x1 <= x0 || y1 <= y0) return;
        var c = colour.ToColor32();
        var ab = to - from;
        float length2 = ab.LengthSquared();
        // A pixel is touched when its centre lies within half the thickness and half a pixel of the
        // segment; the square root is taken only for those.
        float edge = thickness / 2 + 0.5f, edge2 = edge * edge;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float t = length2 <= 0 ? 0 : Math.Clamp(Vector2.Dot(p - from, ab) / length2, 0, 1);
                float d2 = Vector2.DistanceSquared(p, from + ab * t);
                if (d2 >= edge2) continue;
                float cover = Math.Min(edge - MathF.Sqrt(d2), 1f);
                if (cover > 0) Blend(((y - Top) * Width + x) * 3, c, cover);
            }
        }
    }

    /// <summary>Lays <paramref name="colour"/> over a pixel (picture coordinates) with a coverage of 0 to 1; outside the band, nothing.</summary>
    public void Blend(int x, int y, Color32 colour, float cover)
    {
        if ((uint)x < (uint)Width && (uint)(y - Top) < (uint)Rows) Blend(((y - Top) * Width + x) * 3, colour, cover);
    }

    /// <summary>Whether any of the picture's rows from <paramref name="y"/> to below <paramref name="y"/> + <paramref name="rows"/> lie in the band.</summary>
    public bool Touches(int y, int rows) => y < Top + Rows && y + rows > Top;

    void Blend(int at, Color32 s, float cover)
    {
        var d = Pixels.AsSpan(at, 3);
        if (cover >= 1)
        {
            d[0] = s.R;
            d[1] = s.G;
            d[2] = s.B;
            return;
        }
        d[0] = (byte)(d[0] + (s.R - d[0]) * cover + 0.5f);
        d[1] = (byte)(d[1] + (s.G - d[1]) * cover + 0.5f);
        d[2] = (byte)(d[2] + (s.B - d[2]) * cover + 0.5f);
    }
}
