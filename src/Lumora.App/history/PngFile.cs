using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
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

    /// <summary>
    /// A PNG written as its rows come, top to bottom, three bytes a pixel. The compressed data goes out
    /// in chunks as it is made, so no copy of the picture is held; each row is stored as its difference
    /// from the row above, which flat charts compress to almost nothing. <see cref="Finish"/> ends the file.
    /// </summary>
    public sealed class RowWriter : IDisposable
    {
        readonly Stream output;
        readonly DataChunks data;
        readonly ZLibStream z;
        readonly int width, height;
        readonly byte[] row, above;
        int rows;
        bool ended;

        public RowWriter(Stream output, int width, int height)
        {
            ArgumentNullException.ThrowIfNull(output);
            if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture needs a positive size.");
            (this.output, this.width, this.height) = (output, width, height);
            output.Write([137, 80, 78, 71, 13, 10, 26, 10]);
            Span<byte> header = stackalloc byte[13];
            BinaryPrimitives.WriteInt32BigEndian(header, width);
            BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
            header[8] = 8;  // bits per channel
            header[9] = 2;  // red, green, blue
            // compression, filter and interlace methods 0
            Chunk(output, "IHDR"u8, header);
            data = new DataChunks(output);
            z = new ZLibStream(data, CompressionLevel.Fastest, leaveOpen: true);
            row = new byte[1 + 3 * width];
            above = new byte[3 * width];
        }

        /// <summary>The next whole rows.</summary>
        public void Add(ReadOnlySpan<byte> pixels)
        {
            int stride = 3 * width;
            if (pixels.Length % stride != 0 || rows + pixels.Length / stride > height) throw new ArgumentException("Rows of the picture's width, no more than it has.", nameof(pixels));
            for (; pixels.Length > 0; pixels = pixels[stride..], rows++)
            {
                var current = pixels[..stride];
                row[0] = 2; // "up": each byte less the one above (the row above the first is 0)
                int i = 0;
                var into = row.AsSpan(1);
                for (; i + Vector<byte>.Count <= stride; i += Vector<byte>.Count)
                    (new Vector<byte>(current[i..]) - new Vector<byte>(above.AsSpan(i))).CopyTo(into[i..]);
                for (; i < stride; i++) into[i] = (byte)(current[i] - above[i]);
                current.CopyTo(above);
                z.Write(row);
            }
        }

        /// <summary>Ends the file once every row has come.</summary>
        public void Finish()
        {
            if (rows != height) throw new InvalidOperationException($"The picture has {rows} of its {height} rows.");
            Dispose();
            Chunk(output, "IEND"u8, []);
        }

        /// <summary>Lets the compressor go; without <see cref="Finish"/> the file is left unended (the caller throws it away).</summary>
        public void Dispose()
        {
            if (ended) return;
            ended = true;
            z.Dispose();
            data.Dispose();
        }
    }

    /// <summary>A stream that hands what is written to it on as IDAT chunks of up to 64 KB.</summary>
    sealed class DataChunks(Stream output) : Stream
    {
        readonly byte[] buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(1 << 16);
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
            if (disposing)
            {
                Flush();
                System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
            }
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
