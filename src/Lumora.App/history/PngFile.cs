using System.Buffers.Binary;
using System.IO.Compression;
using Lumora.Engine;

namespace Lumora.History;

/// <summary>
/// Writes 8-bit RGB PNG files. The picture data is zlib-compressed by the platform's
/// <see cref="ZLibStream"/>, which is exactly the stream format PNG stores; the container around it
/// is three chunks with a CRC each, too little to take a library for.
/// </summary>
public static class PngFile
{
    static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>Writes an opaque picture as an 8-bit RGB PNG.</summary>
    public static void Write(string path, ReportCanvas picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        // Whole or not at all: a full disk leaves no cut-off picture.
        WholeFile.Write(path, file => Write(file, picture.Width, picture.Height, picture.Pixels));
    }

    /// <summary>
    /// Rows top to bottom, each pixel red, green, blue (alpha is left out: the pictures are opaque).
    /// The compressed data goes out in chunks as it is made, so no copy of the picture is held; each
    /// row is stored as its difference from the row above, which flat charts compress to almost nothing.
    /// </summary>
    public static void Write(Stream output, int width, int height, ReadOnlySpan<Color32> pixels)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (width <= 0 || height <= 0 || pixels.Length < width * height) throw new ArgumentException("The pixels do not fill the picture.", nameof(pixels));
        output.Write([137, 80, 78, 71, 13, 10, 26, 10]);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bits per channel
        header[9] = 2;  // red, green, blue
        // compression, filter and interlace methods 0
        Chunk(output, "IHDR"u8, header);

        using (var data = new DataChunks(output))
        using (var z = new ZLibStream(data, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[1 + 3 * width];
            var previous = new byte[3 * width];
            var current = new byte[3 * width];
            for (int y = 0; y < height; y++)
            {
                var line = pixels.Slice(y * width, width);
                for (int x = 0; x < width; x++)
                {
                    var c = line[x];
                    current[3 * x] = c.R;
                    current[3 * x + 1] = c.G;
                    current[3 * x + 2] = c.B;
                }
                row[0] = 2; // "up": each byte less the one above
                for (int i = 0; i < current.Length; i++) row[1 + i] = (byte)(current[i] - previous[i]);
                z.Write(row);
                (previous, current) = (current, previous);
            }
        }
        Chunk(output, "IEND"u8, []);
    }

    /// <summary>A stream that hands what is written to it on as IDAT chunks of up to 64 KB.</summary>
    sealed class DataChunks(Stream output) : Stream
    {
        readonly byte[] buffer = new byte[1 << 16];
        int used;

        public override void Write(byte[] data, int offset, int count) => Write(data.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> data)
        {
            while (data.Length > 0)
            {
                int n = Math.Min(data.Length, buffer.Length - used);
                data[..n].CopyTo(buffer.AsSpan(used));
                used += n;
                data = data[n..];
                if (used == buffer.Length) Flush();
            }
        }

        public override void Flush()
        {
            if (used == 0) return;
            Chunk(output, "IDAT"u8, buffer.AsSpan(0, used));
            used = 0;
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) Flush();
            base.Dispose(disposing);
        }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] data, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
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
