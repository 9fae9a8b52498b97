using System.Buffers.Binary;

namespace Lumora.Engine.Tests.Rendering;

/// <summary>
/// The smallest whole TrueType font, made here: two glyphs (an empty .notdef and a square for 'A'),
/// the seven tables a loader needs, every offset and count right. Tests damage it one field at a time.
/// </summary>
static class TinyFont
{
    public const int Glyphs = 2;
    static readonly string[] Tags = ["cmap", "glyf", "head", "hhea", "hmtx", "loca", "maxp"];

    /// <summary>The font's bytes and where each table starts.</summary>
    public static (byte[] Bytes, Dictionary<string, int> Offsets, Dictionary<string, int> Records) Build(Func<byte[]>? glyph = null)
    {
        var tables = new Dictionary<string, byte[]>
        {
            ["cmap"] = Cmap(),
            ["glyf"] = glyph?.Invoke() ?? Square(),
            ["head"] = Head(),
            ["hhea"] = Hhea(),
            ["hmtx"] = [0x01, 0xF4, 0, 0, 0x01, 0xF4, 0, 0],
            ["maxp"] = [0, 0, 0x50, 0, 0, Glyphs],
        };
        int glyfLength = tables["glyf"].Length;
        tables["loca"] = [0, 0, 0, 0, (byte)(glyfLength / 2 >> 8), (byte)(glyfLength / 2)];

        var bytes = new List<byte>();
        bytes.AddRange(U32(0x00010000));
        bytes.AddRange(U16(Tags.Length));
        bytes.AddRange(new byte[6]);
        int offset = 12 + 16 * Tags.Length;
        var offsets = new Dictionary<string, int>();
        var records = new Dictionary<string, int>();
        foreach (var tag in Tags)
        {
            records[tag] = bytes.Count;
            bytes.AddRange(System.Text.Encoding.ASCII.GetBytes(tag));
            bytes.AddRange(U32(0));
            bytes.AddRange(U32((uint)offset));
            bytes.AddRange(U32((uint)tables[tag].Length));
            offsets[tag] = offset;
            offset += (tables[tag].Length + 3) & ~3;
        }
        foreach (var tag in Tags)
        {
            bytes.AddRange(tables[tag]);
            while (bytes.Count % 4 != 0) bytes.Add(0);
        }
        return (bytes.ToArray(), offsets, records);
    }

    public static byte[] Bytes() => Build().Bytes;

    /// <summary>One contour of four on-curve points: (0,0), (500,0), (500,500), (0,500).</summary>
    public static byte[] Square() =>
    [
        0, 1, 0, 0, 0, 0, 0x01, 0xF4, 0x01, 0xF4, // one contour, bounding box
        0, 3,                                      // last point of the contour
        0, 0,                                      // no instructions
        1, 1, 1, 1,                                // four on-curve points, two-byte coordinates
        0, 0, 0x01, 0xF4, 0, 0, 0xFE, 0x0C,        // x steps: 0, +500, 0, -500
        0, 0, 0, 0, 0x01, 0xF4, 0, 0,              // y steps: 0, 0, +500, 0
        0, 0,                                      // padding to an even length
    ];

    static byte[] Head()
    {
        var h = new byte[54];
        BinaryPrimitives.WriteUInt32BigEndian(h, 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(h.AsSpan(12), 0x5F0F3CF5);
        BinaryPrimitives.WriteUInt16BigEndian(h.AsSpan(18), 1000);
        BinaryPrimitives.WriteUInt16BigEndian(h.AsSpan(40), 500);
        BinaryPrimitives.WriteUInt16BigEndian(h.AsSpan(42), 500);
        return h;
    }

    static byte[] Hhea()
    {
        var h = new byte[36];
        BinaryPrimitives.WriteUInt32BigEndian(h, 0x00010000);
        BinaryPrimitives.WriteInt16BigEndian(h.AsSpan(4), 800);
        BinaryPrimitives.WriteInt16BigEndian(h.AsSpan(6), -200);
        BinaryPrimitives.WriteUInt16BigEndian(h.AsSpan(10), 500);
        BinaryPrimitives.WriteUInt16BigEndian(h.AsSpan(34), Glyphs);
        return h;
    }

    /// <summary>A Windows Unicode map with two segments: 'A' to glyph 1, and the closing 0xFFFF.</summary>
    static byte[] Cmap()
    {
        var c = new List<byte>();
        c.AddRange(U16(0)); c.AddRange(U16(1));
        c.AddRange(U16(3)); c.AddRange(U16(1)); c.AddRange(U32(12));
        c.AddRange(U16(4)); c.AddRange(U16(32)); c.AddRange(U16(0));
        c.AddRange(U16(4)); c.AddRange(U16(4)); c.AddRange(U16(1)); c.AddRange(U16(0));
        c.AddRange(U16('A')); c.AddRange(U16(0xFFFF));
        c.AddRange(U16(0));
        c.AddRange(U16('A')); c.AddRange(U16(0xFFFF));
        c.AddRange(U16((1 - 'A') & 0xFFFF)); c.AddRange(U16(1));
        c.AddRange(U16(0)); c.AddRange(U16(0));
        return c.ToArray();
    }

    static byte[] U16(int v) => [(byte)(v >> 8), (byte)v];
    static byte[] U32(uint v) => [(byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v];
}
