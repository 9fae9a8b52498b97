/*
 * Decodes a PNG file into a flat pixel buffer that tests can query. Read checks the signature,
 * walks the chunks for the size and the compressed image data, inflates that data, undoes each
 * row's filter with the help of Paeth, and widens the pixels to four bytes. The constructor is
 * private, so instances come only from Read, with a buffer of Width * Height * 4 bytes in R, G, B,
 * A order, top row first. The indexer and Histogram both rely on that layout.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Lumora.App.Tests;

/// <summary>
/// Reads 8-bit RGB and RGBA PNG files (what the window's screenshots are) into pixels, so tests can
/// check colours in regions without an imaging library.
/// </summary>
public sealed class Png
{
    public int Width { get; }
    public int Height { get; }
    readonly byte[] rgba;

    Png(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    /// <summary>
    /// Keep x within 0 to Width - 1: only the array's ends bound the index, so a larger x can land
    /// in a later row. At width 10, pixel (3, 2) starts at byte 92.
    /// </summary>
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
    }

    /// <summary>Distinct colours (alpha ignored) with how many pixels have each.</summary>
    public Dictionary<int, int> Histogram()
    {
        var h = new Dictionary<int, int>();
        for (int i = 0; i < rgba.Length; i += 4)
        {
            // Packs the colour as 0xRRGGBB, so (255, 128, 0) is counted under 0xFF8000.
            int key = rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2];
            h[key] = h.GetValueOrDefault(key) + 1;
        }
        return h;
    }

    public static Png Read(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException($"{path} is not a PNG file.");
        int width = 0, height = 0, channels = 0;
        // Image data may be split over several IDAT chunks that form one zlib stream, so they are
        // joined before inflating.
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                byte depth = body[8], colorType = body[9], interlace = body[12];
                if (depth != 8 || interlace != 0 || colorType is not (2 or 6))
                    throw new InvalidDataException($"Only 8-bit, non-interlaced RGB/RGBA PNGs are read (depth {depth}, colour type {colorType}).");
                channels = colorType == 6 ? 4 : 3;
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // Steps over length, type and checksum (4 bytes each) plus the body: a 13-byte IHDR at
            // 8 leads to 33.
            pos += 12 + len;
        }
        if (channels == 0) throw new InvalidDataException($"{path} has no image header.");

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row carries a filter byte before its pixels: two RGB pixels take 7 bytes, not 6.
        var raw = new byte[(stride + 1) * height];
        int read = 0;
        // A decompressing stream may return less than asked for, so reading repeats until the
        // buffer is full.
        while (read < raw.Length)
        {
            int n = z.Read(raw, read, raw.Length - read);
            if (n == 0) throw new InvalidDataException($"{path}: image data ends early.");
            read += n;
        }

        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            var line = raw.AsSpan(y * (stride + 1) + 1, stride);
            var cur = pixels.AsSpan(y * stride, stride);
            var prev = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : default;
            for (int i = 0; i < stride; i++)
            {
                // Neighbours are already decoded bytes of the same channel (left, above, above
                // left), which is why rows and bytes must run in ascending order; those outside
                // the image count as 0.
                int a = i >= channels ? cur[i - channels] : 0;
                int b = y > 0 ? prev[i] : 0;
                int c = i >= channels && y > 0 ? prev[i - channels] : 0;
                int v = line[i];
                // Sums wrap to a byte: 250 + 10 gives 4.
                cur[i] = filter switch
                {
                    0 => (byte)v,
                    1 => (byte)(v + a),
                    2 => (byte)(v + b),
                    3 => (byte)(v + (a + b) / 2),
                    4 => (byte)(v + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"Unknown PNG filter {filter}."),
                };
            }
        }

        var rgba = new byte[width * height * 4];
        for (int i = 0, j = 0; i < pixels.Length; i += channels, j += 4)
        {
            rgba[j] = pixels[i];
            rgba[j + 1] = pixels[i + 1];
            rgba[j + 2] = pixels[i + 2];
            rgba[j + 3] = channels == 4 ? pixels[i + 3] : (byte)255;
        }
        return new Png(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b. For 10, 20, 12 the
    /// estimate is 18, so b wins.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
