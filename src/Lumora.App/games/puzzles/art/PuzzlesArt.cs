using System.Numerics;
using Lumora.Engine;

namespace Puzzles;

/// <summary>
/// The game's own pictures besides the four puzzles: the tile covers, the gallery wall and the mats
/// the sides hang on, the two selectors, the side frame and the end panel. One palette: deep night
/// blue with warm gold and a teal for attention.
/// </summary>
public static class PuzzlesArt
{
    public static readonly Color Wall = Color.Hex("#161a2b"), WallLight = Color.Hex("#2a3150");
    public static readonly Color Gold = Color.Hex("#e9c46a"), Teal = Color.Hex("#5ed3c6"), Paper = Color.Hex("#fbf6ea");
    public static readonly Color CoverTop = Color.Hex("#3c4677"), CoverBottom = Color.Hex("#1d2346");

    static Texture2D? cover;
    static Sprite? tile, backdrop, mat, ring, disc, energy, bracket, frame, panel, barTrack, barFill;

    /// <summary>The covers of all fifteen tiles as one sheet, cut like the pictures.</summary>
    public static Texture2D Cover => cover ??= PaintCover();

    /// <summary>
    /// The sprite every tile draws: the whole sheet on a quad; "_Frame" with five columns and three
    /// rows picks the tile's cell, and the tile's scale gives it its own size.
    /// </summary>
    public static Sprite Tile => tile ??= new Sprite(Cover, new Rect(0, 0, Cover.Width, Cover.Height), new Vector2(0.5f, 0.5f), 100f, "puzzle-tile");

    public static Sprite Backdrop => backdrop ??= PaintBackdrop();
    public static Sprite Mat => mat ??= Art.RoundedRect(128, 128, 22, Brush.Vertical(Color.Hex("#0d1020"), Color.Hex("#080a16")), 5f, Gold.WithAlpha(0.55f), 100f, "puzzle-mat").Sliced(32);
    public static Sprite Ring => ring ??= PaintRing();
    public static Sprite Disc => disc ??= Art.Circle(256, Color.White, 256f / 2.6f, "puzzle-disc");
    public static Sprite Energy => energy ??= new Painter(8, 8).Fill(Brush.Vertical(Teal.WithAlpha(0.85f), Teal.WithAlpha(0.45f)))
        .ToSprite("puzzle-energy", 8f / 2.6f, new Vector2(0.5f, 0f));
    public static Sprite Bracket => bracket ??= PaintBracket();
    public static Sprite Frame => frame ??= PaintFrame();
    public static Sprite Panel => panel ??= Art.RoundedRect(96, 96, 30, Color.Hex("#10152ae6"), 3f, Gold.WithAlpha(0.7f), 100f, "puzzle-panel").Sliced(36);
    public static Sprite BarTrack => barTrack ??= Art.RoundedRect(96, 24, 12, Color.Hex("#ffffff1f"), 0f, default, 100f, "puzzle-bar-track");
    /// <summary>A bar's fill, pivot on its left end so a horizontal scale fills it from the left.</summary>
    public static Sprite BarFill => barFill ??= new Painter(96, 24).FillRoundedRect(new Rect(0, 0, 96, 24), 12, Brush.Horizontal(Teal, Gold))
        .ToSprite("puzzle-bar", 100f, new Vector2(0f, 0.5f));

    static Texture2D PaintCover()
    {
        var p = new Painter(PuzzleBoard.BoardPixelsX, PuzzleBoard.BoardPixelsY);
        for (int id = 0; id < 15; id++)
        {
            var t = PuzzleBoard.Tile(id);
            var a = PuzzleBoard.ToPixels(t.XMin, t.YMax);
            var r = new Rect(a.X, a.Y, t.Width * PuzzleBoard.PixelsPerUnit, t.Height * PuzzleBoard.PixelsPerUnit);
            p.FillRect(r, Brush.Vertical(CoverTop, CoverBottom));
            // A quiet lattice of diamonds, so a covered tile reads as a face, not as a hole.
            for (float y = r.YMin + 16; y < r.YMax; y += 32)
                for (float x = r.XMin + 16 + ((int)((y - r.YMin) / 32) % 2) * 16; x < r.XMax; x += 32)
                    p.FillRegularPolygon(new Vector2(x, y), 3.2f, 4, 45f, Color.White.WithAlpha(0.07f));
            p.Glow(r.Center - new Vector2(0, r.Height * 0.12f), r.Height * 0.55f, Color.Hex("#7f8cff").WithAlpha(0.22f), 1.6f);
            PuzzleMark(p, r.Center, MathF.Min(r.Width, r.Height) * 0.2f);
            p.StrokeRoundedRect(Grow(r, -5), 10, 2.5f, Gold.WithAlpha(0.35f));
            p.StrokeRect(r, 3f, Color.Hex("#0b0e1f"));
        }
        return PuzzleBoard.Sheet(p, "puzzle-cover");
    }

    /// <summary>A puzzle piece outline with a knob on top and on the right.</summary>
    static void PuzzleMark(Painter p, Vector2 c, float s)
    {
        var body = new Rect(c.X - s, c.Y - s * 0.8f, s * 1.8f, s * 1.8f);
        var ink = Gold.WithAlpha(0.55f);
        p.FillRoundedRect(body, s * 0.2f, ink);
        p.FillCircle(new Vector2(body.Center.X, body.YMin), s * 0.42f, ink);
        p.FillCircle(new Vector2(body.XMax, body.Center.Y), s * 0.42f, ink);
        p.FillCircle(new Vector2(body.Center.X, body.YMax), s * 0.36f, CoverBottom);
        p.FillCircle(new Vector2(body.XMin, body.Center.Y), s * 0.36f, Color.Lerp(CoverTop, CoverBottom, 0.5f));
    }

    static Sprite Sliced(this Sprite s, float border)
    {
        s.Border = new Vector4(border, border, border, border);
        return s;
    }

    static Painter StrokeRect(this Painter p, Rect r, float thickness, Color c) => p.StrokeRoundedRect(r, 0, thickness, c);

    static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    static Sprite PaintBackdrop()
    {
        var p = new Painter(256, 160);
        p.Fill(Brush.Vertical(WallLight, Wall));
        p.Glow(new Vector2(128, 40), 150, Color.Hex("#50598f").WithAlpha(0.35f), 1.4f);
        return p.ToSprite("puzzle-wall", 256f / 40f);
    }

    /// <summary>The close selector's ring: a gold rim with four ticks, 3.2 units across.</summary>
    static Sprite PaintRing()
    {
        const int n = 256;
        var p = new Painter(n, n);
        var c = new Vector2(n / 2f, n / 2f);
        p.Glow(c, n / 2f, Teal.WithAlpha(0.35f), 2.2f);
        p.Ring(c, n * 0.44f, 9f, Gold);
        p.Ring(c, n * 0.40f, 3f, Paper.WithAlpha(0.8f));
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            p.Line(c + d * n * 0.38f, c + d * n * 0.49f, 7f, Gold);
        }
        return p.ToSprite("puzzle-ring", n / 3.2f);
    }

    /// <summary>The open selector's marker: four glowing corners, 3.2 units across.</summary>
    static Sprite PaintBracket()
    {
        const int n = 256;
        var p = new Painter(n, n);
        float m = 14, l = 70;
        var ink = Teal;
        (Vector2 Corner, Vector2 Dx, Vector2 Dy)[] corners =
        [
            (new(m, m), new(1, 0), new(0, 1)), (new(n - m, m), new(-1, 0), new(0, 1)),
            (new(m, n - m), new(1, 0), new(0, -1)), (new(n - m, n - m), new(-1, 0), new(0, -1)),
        ];
        foreach (var (c, dx, dy) in corners)
        {
            p.Glow(c, 40, Teal.WithAlpha(0.4f));
            p.Line(c, c + dx * l, 10f, ink);
            p.Line(c, c + dy * l, 10f, ink);
        }
        p.Glow(new Vector2(n / 2f, n / 2f), n / 3f, Teal.WithAlpha(0.18f), 1.5f);
        return p.ToSprite("puzzle-bracket", n / 3.2f);
    }

    /// <summary>The frame around the side in play, as a sliced sprite.</summary>
    static Sprite PaintFrame()
    {
        var p = new Painter(96, 96);
        var r = new Rect(6, 6, 84, 84);
        p.StrokeRoundedRect(new Rect(0, 0, 96, 96), 24, 10, Teal.WithAlpha(0.25f));
        p.StrokeRoundedRect(r, 18, 5, Gold);
        return p.ToSprite("puzzle-frame", 100f, null, new Vector4(32, 32, 32, 32));
    }
}
