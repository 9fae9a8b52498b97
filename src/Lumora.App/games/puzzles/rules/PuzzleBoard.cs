using System.Numerics;
using Lumora.Engine;

namespace Puzzles;

/// <summary>
/// Where the fifteen tiles lie: three sides side by side, each cut into a row of two and a row of
/// three tiles (the middle side the other way up, so the seams never line up across the picture),
/// and how a picture painted over the whole board becomes a sheet of fifteen equal cells, one per
/// tile, from which a tile's "_Frame" picks its own.
/// </summary>
public static class PuzzleBoard
{
    public const float SideWidth = 10.2f, SideHeight = 7.6f, SideSpacing = 11f;
    /// <summary>The board spans the three sides and the two strips between them.</summary>
    public const float Left = -SideSpacing - SideWidth / 2, Top = SideHeight / 2;
    public const float Width = 2 * SideSpacing + SideWidth, Height = SideHeight;
    /// <summary>The seam left between neighbouring tiles, in world units.</summary>
    public const float Seam = 0.07f;

    /// <summary>Picture pixels per world unit: the side view shows about this many screen pixels per unit.</summary>
    public const int PixelsPerUnit = 64;
    public const int Columns = 5, Rows = 3, CellWidth = 320, CellHeight = 240;

    public static int BoardPixelsX => (int)MathF.Ceiling(Width * PixelsPerUnit);
    public static int BoardPixelsY => (int)MathF.Ceiling(Height * PixelsPerUnit);

    static readonly Rect[] tiles = MakeTiles();

    /// <summary>Tile <paramref name="id"/> (0..14) in world units: left side 0..4, center 5..9, right 10..14.</summary>
    public static Rect Tile(int id) => tiles[id];

    public static float SideCentre(int side) => (side - 1) * SideSpacing;

    static Rect[] MakeTiles()
    {
        var r = new Rect[Columns * Rows];
        for (int side = 0; side < 3; side++)
        {
            int top = side == 1 ? 3 : 2;
            float x0 = SideCentre(side) - SideWidth / 2, h = SideHeight / 2;
            for (int k = 0; k < 5; k++)
            {
                bool upper = k < top;
                int count = upper ? top : 5 - top, col = upper ? k : k - top;
                float w = SideWidth / count;
                r[side * 5 + k] = new Rect(x0 + col * w, upper ? 0 : -h, w, h);
            }
        }
        return r;
    }

    /// <summary>A world point of the board as a pixel of a board picture (y down).</summary>
    public static Vector2 ToPixels(float x, float y) => new((x - Left) * PixelsPerUnit, (Top - y) * PixelsPerUnit);

    /// <summary>
    /// The sheet of cells from a picture painted over the board: cell k (row by row from the top
    /// left) holds tile k, sampled from the board between the pixel centres.
    /// </summary>
    public static Texture2D Sheet(Painter board, string name)
    {
        var tex = new Texture2D(Columns * CellWidth, Rows * CellHeight, name);
        Parallel.For(0, Columns * Rows, id =>
        {
            var t = Tile(id);
            var from = ToPixels(t.XMin, t.YMax);
            float sx = t.Width * PixelsPerUnit / CellWidth, sy = t.Height * PixelsPerUnit / CellHeight;
            int cx = id % Columns * CellWidth, cy = id / Columns * CellHeight;
            for (int y = 0; y < CellHeight; y++)
                for (int x = 0; x < CellWidth; x++)
                    tex.Pixels[(cy + y) * tex.Width + cx + x] = Sample(board, from.X + (x + 0.5f) * sx, from.Y + (y + 0.5f) * sy).ToColor32();
        });
        tex.Apply();
        return tex;
    }

    /// <summary>Bilinear sample at a picture point (pixel centres at half pixels), clamped to the edge.</summary>
    static Color Sample(Painter p, float x, float y)
    {
        float fx = x - 0.5f, fy = y - 0.5f;
        int x0 = Math.Clamp((int)MathF.Floor(fx), 0, p.Width - 1), y0 = Math.Clamp((int)MathF.Floor(fy), 0, p.Height - 1);
        int x1 = Math.Min(x0 + 1, p.Width - 1), y1 = Math.Min(y0 + 1, p.Height - 1);
        float tx = Math.Clamp(fx - x0, 0f, 1f), ty = Math.Clamp(fy - y0, 0f, 1f);
        var top = Color.Lerp(p.GetPixel(x0, y0), p.GetPixel(x1, y0), tx);
        var bottom = Color.Lerp(p.GetPixel(x0, y1), p.GetPixel(x1, y1), tx);
        return Color.Lerp(top, bottom, ty);
    }
}
