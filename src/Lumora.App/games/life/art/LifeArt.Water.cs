/*
 * Paints the splash, foam, fish school, bird flock, bubble, nebula and egg sprites that the Lazy
 * fields of LifeArt create on first use. A painter method opens its own Painter, draws from back
 * to front in pixels with y growing downwards, and hands the canvas to ToSprite with a name, a
 * scale in pixels per world unit and sometimes a pivot. Random generators have fixed seeds, so a
 * picture comes out the same in each run. The nebula alone takes an extra pass, through FadeEdges,
 * before it becomes a sprite.
 */
using System.Numerics;
using Lumora.Engine;
using static LifeGame.LifePaint;

namespace LifeGame;

/// <summary>Water, splash, bubbles and the far pictures of level 4.</summary>
static partial class LifeArt
{
    static Sprite PaintSplash()
    {
        const int w = 256, h = 170;
        var p = new Painter(w, h);
        var c = V(w / 2f, h - 20);
        // A crown of water thrown up around the dive point.
        for (int i = 0; i < 9; i++)
        {
            // The angles run from -160 to -20 degrees, and with y pointing down a negative sine
            // throws the jets upwards. The middle one, i = 4, stands at -90 degrees and is the
            // longest at 110 pixels; the outer two reach about 77.
            float a = (-160 + i * 17.5f) * MathF.PI / 180;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float len = 70 + 40 * MathF.Sin((i + 0.5f) / 9f * MathF.PI);
            p.Shape(Color.White, 0, Leaf(c + d * 20, c + d * len, 9 + (i % 2) * 3, 0.35f));
            p.FillCircle(c + d * (len + 12), 5 + (i % 3), new Color(1, 1, 1, 0.9f));
        }
        p.Oval(c.X, c.Y + 4, 90, 16, new Color(1, 1, 1, 0.85f));
        // Pivot y counts from the bottom edge, so 20 / h lands on c, and a sprite placed at the
        // dive point has the base of the crown there.
        return p.ToSprite("life-splash", 110f, new Vector2(0.5f, 20f / h));
    }

    static Sprite PaintFoam()
    {
        const int w = 256, h = 64;
        var p = new Painter(w, h);
        for (int i = 0; i < 14; i++)
        {
            float x = 20 + i * 16 + (i % 3) * 3;
            float r = 10 + (i * 7 % 9);
            p.FillCircle(V(x, h / 2f + (i % 2) * 4), r, new Color(1, 1, 1, 0.85f));
        }
        return p.ToSprite("life-foam", 110f);
    }

    static Sprite PaintSchool()
    {
        const int w = 320, h = 160;
        var p = new Painter(w, h);
        var rng = new Random(23);
        for (int i = 0; i < 13; i++)
        {
            // The margins keep the fish on the canvas: x is at least 30 and the largest tail
            // reaches 24 * 1.2 = 28.8 to its left. Numbers are drawn in the order x, y, k, so an
            // extra draw in between changes the whole school.
            float x = 30 + (float)rng.NextDouble() * (w - 70), y = 24 + (float)rng.NextDouble() * (h - 48);
            float k = 0.7f + (float)rng.NextDouble() * 0.5f;
            p.FillPolygon([V(x - 14 * k, y), V(x - 24 * k, y - 7 * k), V(x - 22 * k, y), V(x - 24 * k, y + 7 * k)], Color.White);
            p.FillEllipse(new Rect(x - 17 * k, y - 6 * k, 30 * k, 12 * k), Color.White);
        }
        return p.ToSprite("life-school", 100f);
    }

    static Sprite PaintFlock()
    {
        const int w = 256, h = 96;
        var p = new Painter(w, h);
        var rng = new Random(29);
        for (int i = 0; i < 7; i++)
        {
            float x = 20 + i * 32 + (float)rng.NextDouble() * 10, y = 20 + (float)rng.NextDouble() * 56;
            float k = 0.7f + (float)rng.NextDouble() * 0.5f;
            p.Polyline(Outline(Curve(V(x - 12 * k, y + 2 * k), V(x - 8 * k, y - 5 * k), V(x - 3 * k, y - 4 * k), V(x, y + 1), 6), Curve(V(x, y + 1), V(x + 3 * k, y - 4 * k), V(x + 8 * k, y - 5 * k), V(x + 12 * k, y + 2 * k), 6)), 2.6f, Color.White);
        }
        return p.ToSprite("life-flock", 100f);
    }

    static Sprite PaintBubble()
    {
        const int s = 64;
        var p = new Painter(s, s);
        var c = V(s / 2f, s / 2f);
        p.FillCircle(c, 28, Brush.Radial(new Color(1, 1, 1, 0.05f), new Color(1, 1, 1, 0.32f)));
        p.Ring(c, 29, 3, new Color(1, 1, 1, 0.75f));
        p.Oval(c.X - 9, c.Y - 10, 8, 5, new Color(1, 1, 1, 0.85f));
        return p.ToSprite("life-bubble", 150f);
    }

    static Sprite PaintNebula()
    {
        const int w = 512, h = 384;
        var p = new Painter(w, h);
        var rng = new Random(44);
        Color[] tints = [Color.Hex("#ff8ad8"), Color.Hex("#8ab8ff"), Color.Hex("#b48aff"), Color.Hex("#7af0e0"), Color.Hex("#ffd08a")];
        for (int i = 0; i < 16; i++)
        {
            float x = w * (0.2f + 0.6f * (float)rng.NextDouble()), y = h * (0.25f + 0.5f * (float)rng.NextDouble());
            float r = 60 + (float)rng.NextDouble() * 110;
            p.Glow(V(x, y), r, tints[i % tints.Length].WithAlpha(0.38f), 1.8f);
        }
        for (int i = 0; i < 40; i++)
        {
            float x = w * (0.15f + 0.7f * (float)rng.NextDouble()), y = h * (0.15f + 0.7f * (float)rng.NextDouble());
            p.Glow(V(x, y), 5, Color.Hex("#ffffffee"), 2f);
        }
        p.Glow(V(w * 0.5f, h * 0.5f), 60, Color.Hex("#fff6e8cc"), 2.2f);
        // Radii go up to 170 pixels, so glows can run over the border; the fade has to come after
        // the last glow and before ToSprite.
        FadeEdges(p);
        return p.ToSprite("life-nebula", 50f);
    }

    /// <summary>Fades a picture to nothing towards its border, so glows cut by the canvas never show an edge.</summary>
    static void FadeEdges(Painter p)
    {
        for (int y = 0; y < p.Height; y++)
            for (int x = 0; x < p.Width; x++)
            {
                float u = (x + 0.5f) / p.Width * 2 - 1, v = (y + 0.5f) / p.Height * 2 - 1;
                // The distance from the centre is 0 in the middle and 1 where the inscribed
                // ellipse touches the border. Up to 0.2 the alpha stays as it was, at 0.6 t is 0.5
                // and half of it is left, and from 1 outwards, corners included, nothing remains.
                float t = Math.Clamp(1.25f * (1 - MathF.Sqrt(u * u + v * v)), 0f, 1f);
                var c = p.GetPixel(x, y);
                p.SetPixel(x, y, c.WithAlpha(c.A * t * t * (3 - 2 * t)));
            }
    }

    static Sprite PaintEgg()
    {
        const int w = 160, h = 200;
        var p = new Painter(w, h);
        var c = V(w / 2f, h * 0.55f);
        p.Glow(c, 96, Color.Hex("#c8ff9a88"), 1.5f);
        var shell = Outline(Curve(V(c.X, 14), V(c.X + 62, 20), V(c.X + 66, h - 22), V(c.X, h - 14), 14), Curve(V(c.X, h - 14), V(c.X - 66, h - 22), V(c.X - 62, 20), V(c.X, 14), 14));
        // AsSpan is a view into the list's own storage, so shell must not grow or shrink while the
        // painter reads it.
        p.FillPolygon(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(shell), Brush.Radial(Color.Hex("#f4ffd8d0"), Color.Hex("#9fe08a90"), new Vector2(0.4f, 0.4f), 0.7f));
        p.StrokePolygon(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(shell), 3, Color.Hex("#e8ffd0"));
        // A tiny creature curled up inside.
        p.Oval(c.X, c.Y + 8, 30, 26, Color.Hex("#6fc48a90"));
        p.FillCircle(V(c.X + 14, c.Y - 2), 12, Color.Hex("#7fd49aa0"));
        p.FillCircle(V(c.X + 18, c.Y - 4), 3.5f, Color.Hex("#1d1a2cb0"));
        p.Gloss(c.X - 22, c.Y - 40, 16, 26, 0.6f);
        return p.ToSprite("life-egg", 50f);
    }
}
