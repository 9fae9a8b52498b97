/*
 * Validates the structure of a font file by walking its big-endian tables, and reports the first
 * problem as a phrase that callers can put in a message, or null when none is found. The path
 * overload loads the file and passes its bytes to the span overload, which runs CheckFont. That
 * reads the table directory, then takes the glyph count from maxp, against which the later tables
 * are measured, and goes on to the character map and the outlines. Reads go through bounds-checked
 * slices, and the span overload turns an out-of-range slice into an ordinary result, so helpers
 * need not test every offset themselves. No state is kept between calls.
 */
using System.Buffers.Binary;
using System.Globalization;

namespace Lumora.Engine;

/// <summary>
/// Checks a TrueType/OpenType file before the native font loader reads it. That loader trusts every
/// offset and count in the file, so a damaged or crafted font makes it read outside the file and
/// ends the whole program. Here every table the loader uses is checked against the file's bounds:
/// the table directory, head, maxp, hhea and hmtx, every cmap subtable, and for outlines in glyf
/// every glyph's contours, points and components. A font that fails is never handed to it.
/// </summary>
public static class FontFile
{
    /// <summary>Fonts larger than this are not loaded (the largest system fonts are a few tens of MB).</summary>
    public const long MaxBytes = 64L * 1024 * 1024;
    const int MaxTables = 256;
    /// <summary>
    /// Highest number of parts accepted directly in one composite glyph.
    /// </summary>
    const int MaxComponents = 64;
    /// <summary>
    /// Highest number of nested composite levels accepted. One more than this stands for "too deep
    /// or cyclic" in Depth.
    /// </summary>
    const int MaxCompositeDepth = 8;

    /// <summary>Null when the file is a font the loader can read safely, else what is wrong with it.</summary>
    public static string? Check(string path)
    {
        byte[] data;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return "there is no such file";
            if (info.Length < 12) return "it is too short for a font";
            // Tested before reading, so an oversized file is not loaded into memory.
            if (info.Length > MaxBytes) return "it is larger than any font";
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A bad path or an unreadable file is reported like a damaged font, so callers have
            // one kind of failure to handle.
            return e.Message;
        }
        return Check(data);
    }

    /// <summary>Null when <paramref name="data"/> holds a font the loader can read safely, else what is wrong with it.</summary>
    public static string? Check(ReadOnlySpan<byte> data)
    {
        try
        {
            return CheckFont(data, 0);
        }
        catch (ArgumentOutOfRangeException)
        {
            // Reached when U16, U32, Table or another slice goes out of bounds. Removing this
            // catch would make truncated fonts throw instead of being reported.
            return "a table runs past the end of the file";
        }
    }

    /// <summary>
    /// The start is where this font's header begins: 0 for a plain file, further in for a
    /// collection. Table offsets count from the beginning of the file, so the whole data is passed
    /// along rather than a slice.
    /// </summary>
    static string? CheckFont(ReadOnlySpan<byte> data, int start)
    {
        uint version = U32(data, start);
        if (version == 0x74746366) // 'ttcf': a collection; the loader takes its first font
        {
            if (U32(data, start + 8) == 0) return "the collection holds no font";
            uint first = U32(data, start + 12);
            if (first == 0 || first >= data.Length) return "the collection's first font lies outside the file";
            return CheckFont(data, (int)first);
        }
        bool cff = version == 0x4F54544F; // 'OTTO'
        if (version != 0x00010000 && version != 0x74727565 && !cff) return "it is not a TrueType or OpenType font";

        int tableCount = U16(data, start + 4);
        if (tableCount == 0 || tableCount > MaxTables) return "its table directory is damaged";
        var tables = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (int i = 0; i < tableCount; i++)
        {
            // Records of 16 bytes follow the 12-byte header; in each, the tag is at 0, the offset
            // at 8 and the length at 12.
            int record = start + 12 + 16 * i;
            var tag = string.Create(4, data.Slice(record, 4).ToArray(), static (s, b) => { for (int k = 0; k < 4; k++) s[k] = (char)b[k]; });
            uint offset = U32(data, record + 8), length = U32(data, record + 12);
            // Widened to 64 bits because the sum of two uints could wrap round to a small number
            // and pass. Once it holds, both values fit in an int, which the casts below rely on.
            if ((ulong)offset + length > (ulong)data.Length) return $"its table '{tag}' lies outside the file";
            // When a tag is repeated, the first record wins.
            tables.TryAdd(tag, ((int)offset, (int)length));
        }
        // The kind of outline decides the set: 'CFF ' holds its own outlines, while TrueType needs
        // glyf and loca, the index into it. The space in 'CFF ' is part of the four-character tag.
        string[] required = cff ? ["cmap", "head", "hhea", "hmtx", "maxp", "CFF "] : ["cmap", "head", "hhea", "hmtx", "maxp", "loca", "glyf"];
        foreach (var needed in required)
            if (!tables.ContainsKey(needed)) return $"it has no '{needed.Trim()}' table";

        // The least length covers the fixed fields read below, the last being the two bytes at 50.
        var head = Table(data, tables["head"], 54, "head");
        if (U32(head, 12) != 0x5F0F3CF5) return "its 'head' table is damaged";
        int unitsPerEm = U16(head, 18);
        if (unitsPerEm < 16 || unitsPerEm > 16384) return "its 'head' table is damaged";
        // 0 means loca stores 16-bit halved offsets, 1 means 32-bit byte offsets; CheckGlyphs
        // reads loca accordingly.
        int locFormat = (short)U16(head, 50);
        if (locFormat is not (0 or 1)) return "its 'head' table is damaged";

        var maxp = Table(data, tables["maxp"], 6, "maxp");
        // This count is the limit for the metrics, the loca entries and the component indices
        // checked later.
        int glyphs = U16(maxp, 4);
        if (glyphs == 0) return "it holds no glyphs";

        var hhea = Table(data, tables["hhea"], 36, "hhea");
        int metrics = U16(hhea, 34);
        if (metrics == 0 || metrics > glyphs) return "its 'hhea' table is damaged";
        var hmtx = Table(data, tables["hmtx"], 0, "hmtx");
        // The first glyphs have 4 bytes each (advance and side bearing) and the rest only a 2-byte
        // bearing. With 100 glyphs and 90 metrics that is 360 + 20 = 380 bytes.
        if ((long)metrics * 4 + (long)(glyphs - metrics) * 2 > hmtx.Length) return "its 'hmtx' table is too short";

        if (CheckCmap(Table(data, tables["cmap"], 4, "cmap"), glyphs) is { } cmapProblem) return cmapProblem;
        if (cff)
        {
            var table = Table(data, tables["CFF "], 4, "CFF");
            // Byte 2 is the header's size, which must cover its four fixed bytes and stay within
            // the table.
            if (table[0] != 1 || table[2] < 4 || table[2] > table.Length) return "its 'CFF' table is damaged";
            return null;
        }
        return CheckGlyphs(Table(data, tables["loca"], 0, "loca"), Table(data, tables["glyf"], 0, "glyf"), glyphs, locFormat == 1);
    }

    static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> data, (int Offset, int Length) t, int least, string tag)
    {
        // Thrown for Check to catch, so a table that is too short gets the same general message as
        // a read past the end.
        if (t.Length < least) throw new ArgumentOutOfRangeException(tag);
        return data.Slice(t.Offset, t.Length);
    }

    static string? CheckCmap(ReadOnlySpan<byte> cmap, int glyphs)
    {
        int count = U16(cmap, 2);
        // A 4-byte header is followed by one 8-byte record per subtable, whose last four bytes are
        // the offset from the start of cmap.
        if (cmap.Length < 4 + 8 * count) return "its 'cmap' table is damaged";
        bool usable = false;
        for (int i = 0; i < count; i++)
        {
            uint offset = U32(cmap, 4 + 8 * i + 4);
            if (offset + 4 > (ulong)cmap.Length) return "a 'cmap' subtable lies outside its table";
            var sub = cmap[(int)offset..];
            int format = U16(sub, 0);
            long length = format >= 8 ? U32(sub, 4) : U16(sub, 2);
            if (length > sub.Length || length < 6) return $"a 'cmap' subtable (format {format.ToString(CultureInfo.InvariantCulture)}) is damaged";
            // Cut to its declared length, so the reads below cannot stray into a neighbouring
            // subtable.
            sub = sub[..(int)length];
            switch (format)
            {
                case 0:
                    // A 6-byte header and 256 one-byte glyph numbers make 262.
                    if (length < 262) return "a 'cmap' subtable (format 0) is damaged";
                    break;
                case 4:
                    int segX2 = U16(sub, 6);
                    // The field holds twice the segment count, so it must be even. Four arrays of
                    // that many bytes, a 14-byte header and 2 bytes of padding must fit: 10
                    // segments give 20, and need 16 + 80 = 96 bytes.
                    if (segX2 == 0 || segX2 % 2 != 0 || 16 + 4L * segX2 > length) return "a 'cmap' subtable (format 4) is damaged";
                    break;
                case 6:
                    // A 10-byte header, then a 2-byte glyph number per entry.
                    if (length < 10 || 10 + 2L * U16(sub, 8) > length) return "a 'cmap' subtable (format 6) is damaged";
                    break;
                case 12 or 13:
                    // A 16-byte header, then 12 bytes per group. The 64-bit product keeps a huge
                    // group count from wrapping to a small size.
                    if (length < 16 || 16 + 12L * U32(sub, 12) > length) return $"a 'cmap' subtable (format {format.ToString(CultureInfo.InvariantCulture)}) is damaged";
                    break;
                default:
                    // Other formats do not fail the font here, but they do not make it usable
                    // either: at least one subtable of the formats above is required.
                    continue;
            }
            usable = true;
        }
        return usable ? null : "it maps no characters";
    }

    static string? CheckGlyphs(ReadOnlySpan<byte> loca, ReadOnlySpan<byte> glyf, int glyphs, bool longOffsets)
    {
        // One entry more than there are glyphs, because a glyph ends where the next entry begins
        // and the last one needs an end too.
        if (loca.Length < (glyphs + 1L) * (longOffsets ? 4 : 2)) return "its 'loca' table is too short";
        // Short entries are stored halved: 50 means byte 100.
        long Offset(ReadOnlySpan<byte> l, int i) => longOffsets ? U32(l, 4 * i) : 2L * U16(l, 2 * i);
        var components = new Dictionary<int, List<int>>();
        for (int g = 0; g < glyphs; g++)
        {
            long from = Offset(loca, g), to = Offset(loca, g + 1);
            if (from > to || to > glyf.Length) return $"glyph {g.ToString(CultureInfo.InvariantCulture)} lies outside the 'glyf' table";
            // Equal offsets mean a glyph without an outline, such as a space, which is valid.
            if (to == from) continue;
            var parts = new List<int>();
            // The slice holds this glyph alone, so data running on into the next glyph counts as
            // damage even when it is still inside the file.
            if (CheckGlyph(glyf[(int)from..(int)to], glyphs, parts) is { } problem) return $"glyph {g.ToString(CultureInfo.InvariantCulture)} is damaged: {problem}";
            if (parts.Count > 0) components[g] = parts;
        }
        // The loader follows components by recursion: a cycle, or a deep chain, would exhaust its stack.
        var depths = new Dictionary<int, int>();
        // Done after all glyphs are read, since a part may have a higher number than the glyph
        // using it. The shared depths let each composite be worked out once, however many others
        // use it.
        foreach (var g in components.Keys)
            if (Depth(g, components, depths, 0) > MaxCompositeDepth) return $"glyph {g.ToString(CultureInfo.InvariantCulture)} is built from itself or too deep a chain of parts";
        return null;
    }

    /// <summary>Levels of parts under a glyph (0 for a simple one); more than the limit for a cycle.</summary>
    static int Depth(int glyph, Dictionary<int, List<int>> components, Dictionary<int, int> depths, int level)
    {
        if (!components.TryGetValue(glyph, out var parts)) return 0;
        if (depths.TryGetValue(glyph, out int known)) return known;
        // Bounds this method's own recursion, so a long chain cannot exhaust the stack here
        // either.
        if (level > MaxCompositeDepth) return MaxCompositeDepth + 1;
        depths[glyph] = MaxCompositeDepth + 1; // on the way: meeting it again is a cycle
        int deepest = 0;
        foreach (int part in parts) deepest = Math.Max(deepest, Depth(part, components, depths, level + 1));
        // Capped so that "too deep" stays one value. A composite of simple glyphs gets 1; a glyph
        // that contains itself meets its own mark of 9, gets 9 and is refused.
        depths[glyph] = Math.Min(deepest + 1, MaxCompositeDepth + 1);
        return depths[glyph];
    }

    static string? CheckGlyph(ReadOnlySpan<byte> g, int glyphs, List<int> parts)
    {
        if (g.Length < 10) return "too short";
        int contours = (short)U16(g, 0);
        // A negative count marks a composite glyph, which has a list of components instead of
        // contours; hence the signed cast above.
        if (contours < 0) return CheckComposite(g, glyphs, parts);
        int at = 10;
        int points = 0, last = -1;
        for (int c = 0; c < contours; c++)
        {
            int end = U16(g, at + 2 * c);
            // Each entry is the index of a contour's last point, so the entries must rise for the
            // last one to give the number of points: ends 3 and 7 mean 8 points.
            if (end <= last && c > 0) return "its contours go backwards";
            last = end;
        }
        points = contours == 0 ? 0 : last + 1;
        at += 2 * contours;
        int instructions = U16(g, at);
        at += 2 + instructions;
        if (at > g.Length) return "its instructions run past its end";
        // Flags, with repeats, then the x and y coordinates their sizes say.
        int xBytes = 0, yBytes = 0;
        for (int p = 0; p < points;)
        {
            if (at >= g.Length) return "its points run past its end";
            byte flag = g[at++];
            int repeat = 1;
            if ((flag & 8) != 0)
            {
                if (at >= g.Length) return "its points run past its end";
                // The next byte says how many more points share this flag, so a 3 there makes the
                // flag cover four points.
                repeat += g[at++];
            }
            // A coordinate takes one byte if its short bit is set, none if it repeats the previous
            // value, else two. Bits 2 and 16 decide this for x, 4 and 32 for y.
            int x = (flag & 2) != 0 ? 1 : (flag & 16) != 0 ? 0 : 2;
            int y = (flag & 4) != 0 ? 1 : (flag & 32) != 0 ? 0 : 2;
            xBytes += x * repeat;
            yBytes += y * repeat;
            p += repeat;
        }
        if (at + (long)xBytes + yBytes > g.Length) return "its coordinates run past its end";
        return null;
    }

    static string? CheckComposite(ReadOnlySpan<byte> g, int glyphs, List<int> parts)
    {
        int at = 10;
        for (int n = 0; n < MaxComponents; n++)
        {
            int flags = U16(g, at);
            int index = U16(g, at + 2);
            // Checked here so that the parts collected for Depth are all glyphs of this font.
            if (index >= glyphs) return "a component names a glyph the font does not have";
            parts.Add(index);
            // Flags and index take 4 bytes, then two placement arguments follow, 2 bytes each if
            // bit 1 is set, else 1 byte each.
            at += 4 + ((flags & 1) != 0 ? 4 : 2);
            // An optional transform follows: one scale (2 bytes), separate x and y scales (4) or a
            // 2 by 2 matrix (8).
            if ((flags & 8) != 0) at += 2;
            else if ((flags & 0x40) != 0) at += 4;
            else if ((flags & 0x80) != 0) at += 8;
            if (at > g.Length) return "its components run past its end";
            // Bit 0x20 says another component follows; without it the list is complete.
            if ((flags & 0x20) == 0) return null;
        }
        return "it has too many components";
    }

    /// <summary>
    /// Font files store numbers high byte first. The slice throws when the bytes are not all there,
    /// which Check depends on.
    /// </summary>
    static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));
    static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));
}
