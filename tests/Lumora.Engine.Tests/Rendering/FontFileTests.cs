/*
 * Feeds FontFile.Check whole and deliberately broken fonts, where null means accepted and a string
 * is the reason for refusal. Damage starts from the small font that TinyFont builds and spoils one
 * thing in it, chosen by a name that the Damaged list also supplies to the theory. The last two
 * tests go further: one checks the fonts installed on the machine, the other follows a refused
 * font through FontLocator to its fallback.
 */
using System.Buffers.Binary;
using System.Diagnostics;

namespace Lumora.Engine.Tests.Rendering;

/// <summary>
/// The check every font passes before the native loader sees it: whole fonts pass, and a font damaged
/// in any of the places that loader trusts is refused with a reason.
/// </summary>
public sealed class FontFileTests
{
    /// <summary>
    /// The names here and in Damaged must match: a new case is tested only once it is listed there,
    /// and an unknown name throws instead of returning an undamaged font.
    /// </summary>
    static byte[] Damage(string kind)
    {
        // The map "at" gives where each table's data starts, and "record" where its directory
        // entry starts. In an entry the table's offset is at byte 8 and its length at byte 12.
        var (bytes, at, record) = TinyFont.Build();
        // TrueType numbers are big-endian, so they are written that way whatever the machine's own
        // order.
        void Set16(int offset, int value) => BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(offset), (ushort)value);
        void Set32(int offset, uint value) => BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(offset), value);
        switch (kind)
        {
            case "truncated": return bytes[..(bytes.Length / 2)];
            case "text": return "not a font at all, just some words"u8.ToArray();
            case "table outside the file": Set32(record["glyf"] + 8, (uint)bytes.Length); break;
            // So close to the 32-bit limit that adding the table's offset in 32 bits would wrap
            // round to a small number and look valid.
            case "table length past the end": Set32(record["hmtx"] + 12, 0xFFFFFFF0); break;
            case "no glyphs": Set16(at["maxp"] + 4, 0); break;
            case "wrong head magic": Set32(at["head"] + 12, 0xDEADBEEF); break;
            case "bad location format": Set16(at["head"] + 50, 7); break;
            case "more metrics than glyphs": Set16(at["hhea"] + 34, 9); break;
            // The third short location is where glyph 1 ends. Short locations count in units of
            // two bytes, so 0x7FFF means 65534, far past the table.
            case "glyph past the glyf table": Set16(at["loca"] + 4, 0x7FFF); break;
            case "locations going back": Set16(at["loca"] + 2, 10); break;
            case "too many points": Set16(at["glyf"] + 10, 0x7FFF); break;
            case "huge instructions": Set16(at["glyf"] + 12, 0x7FFF); break;
            case "cmap subtable outside": Set32(at["cmap"] + 8, 0x00FFFFFF); break;
            case "cmap segments past the end": Set16(at["cmap"] + 12 + 6, 0x7FFE); break;
            case "part of itself":
                // This font and the next differ only in the number of the part used: 1 is the
                // glyph itself, and 9 is a glyph the font lacks. The whole-font test uses 0, which
                // is allowed.
                return TinyFont.Build(() => [0xFF, 0xFF, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0x02, 0, 1, 0, 0]).Bytes;
            case "part that does not exist":
                return TinyFont.Build(() => [0xFF, 0xFF, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0x02, 0, 9, 0, 0]).Bytes;
            default: throw new ArgumentException(kind);
        }
        return bytes;
    }

    public static TheoryData<string> Damaged => new()
    {
        "truncated", "text", "table outside the file", "table length past the end", "no glyphs", "wrong head magic",
        "bad location format", "more metrics than glyphs", "glyph past the glyf table", "locations going back",
        "too many points", "huge instructions", "cmap subtable outside", "cmap segments past the end",
        "part of itself", "part that does not exist",
    };

    [Fact]
    public void A_whole_font_passes()
    {
        Assert.Null(FontFile.Check(TinyFont.Bytes()));
        // A glyph built from a real part is fine too.
        Assert.Null(FontFile.Check(TinyFont.Build(() => [0xFF, 0xFF, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0x02, 0, 0, 0, 0]).Bytes));
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_font_is_refused_with_a_reason(string kind)
    {
        var problem = FontFile.Check(Damage(kind));
        // Fails both when the font was accepted, which gives null, and when it was refused with a
        // blank reason.
        Assert.False(string.IsNullOrWhiteSpace(problem), kind);
    }

    [Fact]
    public void Every_installed_font_passes()
    {
        string[] files;
        try
        {
            using var p = Process.Start(new ProcessStartInfo("fc-list", ["-f", "%{file}\n", ":fontformat=TrueType"]) { RedirectStandardOutput = true })!;
            // The output is read to its end before waiting, because a child blocked on a full pipe
            // would never exit.
            files = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            p.WaitForExit();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return; // no fontconfig: no system fonts to compare with
        }
        Assert.All(files, f => Assert.True(FontFile.Check(f) == null, $"{f}: {FontFile.Check(f)}"));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_damaged_settings_font_warns_and_the_system_font_takes_over()
    {
        var dir = Directory.CreateTempSubdirectory("lumora-fonts-").FullName;
        try
        {
            var damaged = Path.Combine(dir, "Broken.ttf");
            File.WriteAllBytes(damaged, Damage("glyph past the glyf table"));
            var system = Path.Combine(dir, "System.ttf");
            File.WriteAllBytes(system, TinyFont.Bytes());
            var fc = Path.Combine(dir, "fc-match");
            File.WriteAllText(fc, $"#!/bin/sh\nprintf '%s' '{system}'\n");
            File.SetUnixFileMode(fc, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            using var log = Log.Capture();

            var font = FontLocator.Locate(damaged, fc);

            Assert.Equal(system, font.Path);
            // The reason names glyph 1 because the damage moved that glyph's end, so the warning
            // must carry the checker's own text as well as the path.
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith($"The font \"{damaged}\" from the settings is damaged (glyph 1 lies outside the 'glyf' table)", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
