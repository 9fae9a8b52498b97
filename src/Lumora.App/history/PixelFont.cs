using Lumora.Engine;

namespace Lumora.History;

/// <summary>
/// A 3 by 5 pixel capital font for labels in pictures painted without a display (the report's
/// charts); lower-case letters are drawn as capitals, characters it lacks as spaces.
/// </summary>
static class PixelFont
{
    public const int GlyphWidth = 3, GlyphHeight = 5;

    static readonly Dictionary<char, string> Glyphs = new()
    {
        ['0'] = "####.##.##.####",
        ['1'] = ".#.##..#..#.###",
        ['2'] = "###..#####..###",
        ['3'] = "###..#.##..####",
        ['4'] = "#.##.####..#..#",
        ['5'] = "####..###..####",
        ['6'] = "####..####.####",
        ['7'] = "###..#..#.#..#.",
        ['8'] = "####.#####.####",
        ['9'] = "####.####..####",
        ['A'] = ".#.#.#####.##.#",
        ['B'] = "##.#.###.#.###.",
        ['C'] = ".###..#..#...##",
        ['D'] = "##.#.##.##.###.",
        ['E'] = "####..##.#..###",
        ['F'] = "####..##.#..#..",
        ['G'] = ".###..#.##.#.##",
        ['H'] = "#.##.#####.##.#",
        ['I'] = "###.#..#..#.###",
        ['J'] = "..#..#..##.#.#.",
        ['K'] = "#.##.###.#.##.#",
        ['L'] = "#..#..#..#..###",
        ['M'] = "#.########.##.#",
        ['N'] = "##.#.##.##.##.#",
        ['O'] = ".#.#.##.##.#.#.",
        ['P'] = "##.#.###.#..#..",
        ['Q'] = ".#.#.##.###..##",
        ['R'] = "##.#.###.#.##.#",
        ['S'] = ".###...#...###.",
        ['T'] = "###.#..#..#..#.",
        ['U'] = "#.##.##.##.####",
        ['V'] = "#.##.##.##.#.#.",
        ['W'] = "#.##.########.#",
        ['X'] = "#.##.#.#.#.##.#",
        ['Y'] = "#.##.#.#..#..#.",
        ['Z'] = "###..#.#.#..###",
        ['.'] = ".............#.",
        ['-'] = "......###......",
        ['%'] = "#.#..#.#.#..#.#",
        [':'] = "....#.....#....",
        ['/'] = "..#..#.#.#..#..",
        ['('] = ".#.#..#..#...#.",
        [')'] = ".#...#..#..#.#.",
        ['+'] = "....#.###.#....",
        [','] = "..........#.#..",
        ['='] = "...###...###...",
    };

    /// <summary>Width in pixels of a text at a scale (one pixel column between glyphs).</summary>
    public static int Measure(string text, int scale) => text.Length == 0 ? 0 : (text.Length * (GlyphWidth + 1) - 1) * scale;

    /// <summary>Paints a text with its top-left corner at (x, y), each font pixel a square of <paramref name="scale"/>.</summary>
    public static void Draw(ReportCanvas p, string text, int x, int y, int scale, Color colour)
    {
        var c = colour.ToColor32();
        foreach (char raw in text)
        {
            char ch = char.ToUpperInvariant(raw);
            if (Glyphs.TryGetValue(ch, out var g))
            {
                // Rows missing from a short pattern are blank.
                for (int i = 0; i < g.Length && i < GlyphWidth * GlyphHeight; i++)
                {
                    if (g[i] != '#') continue;
                    int gx = x + i % GlyphWidth * scale, gy = y + i / GlyphWidth * scale;
                    for (int dy = 0; dy < scale; dy++)
                        for (int dx = 0; dx < scale; dx++)
                        {
                            p.Blend(gx + dx, gy + dy, c, 1);
                        }
                }
            }
            x += (GlyphWidth + 1) * scale;
        }
    }
}
