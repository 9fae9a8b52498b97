/*
 * Checks the sprites that Art generates, and the Painter's blending, by reading single pixels
 * back. Most expected values come from geometry: a pixel (x, y) has its centre at (x + 0.5, y +
 * 0.5) and y grows downwards. The A helper gives a pixel's alpha from 0 to 1, which the shape
 * tests use to tell inside, rim and outside apart.
 */
using System.Numerics;
using Lumora.Engine;

namespace Lumora.Engine.Tests.Rendering;

public class ArtTests
{
    static float A(Texture2D t, int x, int y) => t.GetPixel(x, y).A / 255f;

    /// <summary>
    /// One row per helper: a name, a factory, and the expected width and height in pixels. The name
    /// matters for "ellipse", the only row that passes its own pixels per unit.
    /// </summary>
    public static TheoryData<string, Func<Sprite>, int, int> Helpers => new()
    {
        { "rounded", () => Art.RoundedRect(200, 100, 20, Color.White, 4, Color.Black), 200, 100 },
        { "circle", () => Art.Circle(64, Color.White), 64, 64 },
        { "ellipse", () => Art.Ellipse(120, 60, Color.White, 50), 120, 60 },
        { "ring", () => Art.Ring(80, 10, Color.White), 80, 80 },
        { "hexagon", () => Art.Polygon(90, 6, Color.White), 90, 90 },
        { "star", () => Art.Star(100, 5, 0.45f, Color.White), 100, 100 },
        { "gradient", () => Art.LinearGradient(30, 70, Color.Red, Color.Blue), 30, 70 },
        { "radial", () => Art.RadialGradient(50, Color.White, Color.Clear), 50, 50 },
        { "glow", () => Art.Glow(128, Color.Yellow), 128, 128 },
        { "noise", () => Art.Noise(64, 32, Color.Black, Color.White, 8), 64, 32 },
    };

    [Theory]
    [MemberData(nameof(Helpers))]
    public void Each_helper_makes_the_size_asked(string name, Func<Sprite> make, int width, int height)
    {
        var s = make();
        Assert.Equal((width, height), (s.Texture.Width, s.Texture.Height));
        // World size is pixels divided by pixels per unit: the ellipse of 120 by 60 at 50 gives
        // 2.4 by 1.2 units, and the rest use 100.
        float ppu = name == "ellipse" ? 50 : 100;
        Assert.Equal(new Vector2(width / ppu, height / ppu), s.WorldSize);
        Assert.Equal(new Vector2(0.5f, 0.5f), s.Pivot);
        Assert.True(s.Texture.Version > 0, "the pixels are applied");
    }

    [Fact]
    public void A_circle_is_opaque_inside_clear_at_the_corners_and_soft_only_at_its_rim()
    {
        var t = Art.Circle(64, Color.White).Texture;
        foreach (var (x, y) in new[] { (0, 0), (63, 0), (0, 63), (63, 63), (4, 4) }) Assert.Equal(0f, A(t, x, y));
        Assert.Equal(1f, A(t, 32, 32));
        // This pixel's centre is about 29.5 from the middle, well within the radius of 32, so it
        // must be fully opaque.
        Assert.Equal(1f, A(t, 2, 32));
        int partial = 0;
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                float a = A(t, x, y);
                // Only partly covered pixels go on to the distance check, which holds them to a
                // narrow band around the radius of 32. Blur reaching further in or out would fail
                // it.
                if (a is <= 0 or >= 1) continue;
                partial++;
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(32, 32));
                Assert.InRange(d, 31f, 32.5f);
            }
        // Without this count a hard-edged circle would pass, since the loop would have nothing to
        // check.
        Assert.True(partial > 40, $"the rim is antialiased ({partial} partial pixels)");
    }

    [Fact]
    public void Rings_outlines_and_stars_leave_their_holes_open()
    {
        var ring = Art.Ring(80, 10, Color.White).Texture;
        Assert.Equal(0f, A(ring, 40, 40));
        Assert.Equal(1f, A(ring, 40, 5));   // the band from 0 to 10 px in from the edge
        // This pixel is about 24.5 from the centre, and the band's inner edge is at 40 - 10 = 30,
        // so it lies in the hole.
        Assert.Equal(0f, A(ring, 40, 15));

        var box = Art.RoundedRect(100, 60, 12, Color.Blue, 4, Color.Red);
        var c = box.Texture.GetPixel(50, 1).ToColor();
        Assert.Equal((1f, 0f), (c.R, c.B));               // outline along the inside of the edge
        Assert.Equal(Color.Blue, box.Texture.GetPixel(50, 30).ToColor());
        Assert.Equal(0f, A(box.Texture, 0, 0));           // a rounded corner
        // The slicing border equals the corner radius of 12 on each side, which keeps the corners
        // whole when the sprite is stretched.
        Assert.Equal(new Vector4(12, 12, 12, 12), box.Border);

        var star = Art.Star(100, 5, 0.4f, Color.White).Texture;
        Assert.Equal(1f, A(star, 50, 50));
        Assert.Equal(1f, A(star, 50, 3));   // the top tip
        // Between the two upper tips (at ±72°) the edge dips to the inner radius.
        var between = new Vector2(50 + MathF.Sin(36 * MathF.PI / 180) * 40, 50 - MathF.Cos(36 * MathF.PI / 180) * 40);
        Assert.Equal(0f, A(star, (int)between.X, (int)between.Y));
    }

    [Fact]
    public void Gradients_and_glows_run_from_one_colour_to_the_other()
    {
        // An odd height of 101 gives an exact middle row, 50, where red should be near half of
        // 255.
        var g = Art.LinearGradient(10, 101, Color.Red, Color.Blue).Texture;
        Assert.True(g.GetPixel(5, 0).R > 250 && g.GetPixel(5, 0).B < 5);
        Assert.True(g.GetPixel(5, 100).B > 250 && g.GetPixel(5, 100).R < 5);
        var mid = g.GetPixel(5, 50);
        Assert.InRange(mid.R, 120, 135);

        var glow = Art.Glow(64, Color.White).Texture;
        // Starts above any possible alpha so the first sample passes. The comparison is strict, so
        // two equal neighbouring samples, even two zeros, would fail.
        float last = 2;
        for (int x = 32; x < 64; x += 4)
        {
            float a = A(glow, x, 32);
            Assert.True(a < last, "fades outward");
            last = a;
        }
        Assert.True(A(glow, 32, 32) > 0.9f);
        Assert.Equal(0f, A(glow, 0, 0));
    }

    [Fact]
    public void Noise_is_the_same_for_a_seed_and_repeats_across_its_edges()
    {
        float V(Texture2D t, int x, int y) => t.GetPixel(x, y).R / 255f;
        var a = Art.Noise(64, 48, Color.Black, Color.White, 16, seed: 7).Texture;
        var again = Art.Noise(64, 48, Color.Black, Color.White, 16, seed: 7).Texture;
        var other = Art.Noise(64, 48, Color.Black, Color.White, 16, seed: 8).Texture;
        Assert.Equal(a.Pixels, again.Pixels);
        Assert.NotEqual(a.Pixels, other.Pixels);
        // The minimum starts at 1 and the maximum at 0 so that the first pixel replaces them.
        float min = 1, max = 0, wrap = 0, step = 0;
        for (int y = 0; y < 48; y++)
        {
            for (int x = 0; x < 64; x++) { min = MathF.Min(min, V(a, x, y)); max = MathF.Max(max, V(a, x, y)); }
            // The seam between columns 63 and 0 is compared with an ordinary pair of neighbours,
            // 31 and 32. If the noise repeats, the largest jump at the seam is no bigger than the
            // one inside, give or take 0.05.
            wrap = MathF.Max(wrap, MathF.Abs(V(a, 0, y) - V(a, 63, y)));
            step = MathF.Max(step, MathF.Abs(V(a, 31, y) - V(a, 32, y)));
        }
        Assert.True(max - min > 0.3f, "the noise has contrast");
        Assert.True(wrap <= step + 0.05f, $"the right edge runs on into the left one ({wrap} vs {step} inside)");
    }

    [Fact]
    public void Painting_composites_over_what_is_there()
    {
        // Half-transparent red over opaque blue gives half of each colour, and alpha 0.5 + 1 × 0.5
        // = 1. The rectangle covers columns 0 and 1 only, so column 3 stays blue.
        var p = new Painter(4, 4).Fill(Color.Blue).FillRect(new Rect(0, 0, 2, 4), new Color(1, 0, 0, 0.5f));
        Assert.Equal(new Color(0.5f, 0, 0.5f, 1), p.GetPixel(0, 0));
        Assert.Equal(Color.Blue, p.GetPixel(3, 0));
        var clear = new Painter(2, 2).FillRect(new Rect(0, 0, 2, 2), new Color(0, 1, 0, 0.25f));
        Assert.Equal(new Color(0, 1, 0, 0.25f), clear.GetPixel(1, 1)); // over nothing the colour stays unmixed
    }
}
