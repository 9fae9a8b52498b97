using System.Buffers.Binary;
using System.IO.Compression;
using Lumora.Engine;

namespace Lumora.History;

/// <summary>
/// Writes 8-bit RGBA PNG files. The picture data is zlib-compressed by the platform's
/// <see cref="ZLibStream"/>, which is exactly the stream format PNG stores; the container around it
/// is three chunks with a CRC each, too little to take a library for.
/// </summary>
public static class PngFile
{
    static readonly uint[] CrcTable = MakeCrcTable();

    public static void Write(string path, Texture2D picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        // Whole or not at all: a full disk leaves no cut-off picture.
        WholeFile.Write(path, file => Write(file, picture.Width, picture.Height, picture.Pixels));
    }

    /// <summary>Rows top to bottom, each pixel red, green, blue, alpha.</summary>
    public static void Write(Stream output, int width, int height, ReadOnlySpan<Color32> pixels)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (width <= 0 || height <= 0 || pixels.Length < width * height) throw new ArgumentException("The pixels do not fill the picture.", nameof(pixels));
        output.Write([137, 80, 78, 71, 13, 10, 26, 10]);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // red, green, blue, alpha
        // compression, filter and interlace methods 0
        Chunk(output, "IHDR"u8, header);

        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            var row = new byte[1 + 4 * width];
            for (int y = 0; y < height; y++)
            {
                row[0] = 0; // no filter
                for (int x = 0; x < width; x++)
                {
                    var c = pixels[y * width + x];
                    int i = 1 + 4 * x;
                    row[i] = c.R; row[i + 1] = c.G; row[i + 2] = c.B; row[i + 3] = c.A;
                }
                z.Write(row);
            }
        }
        Chunk(output, "IDAT"u8, packed.GetBuffer().AsSpan(0, (int)packed.Length));
        Chunk(output, "IEND"u8, []);
    }

    static void Chunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        output.Write(word);
        output.Write(type);
        output.Write(body);
        uint crc = Update(Update(0xFFFFFFFFu, type), body) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    static uint Update(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
