/*
 * Draws known shapes, textures, effects and text with the raylib backend in a real window, then
 * compares pixels of the saved picture with colours worked out by hand. A drawing test calls
 * BeginFrame, draws, calls EndFrame, and only then reads the canvas back through Shot, whose PNG
 * goes to AssertColour or Ink. BackendWindow is shared by the whole class and xUnit runs the tests
 * of a class one after another, so a test has to end its frame and pop its clips before the next
 * one draws. The mip chain test at the end works on plain byte arrays and needs no window.
 */
using System.Numerics;
using Lumora.Engine;
using Lumora.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Lumora.App.Tests.Window;

/// <summary>One window for the drawing tests of this class (the library allows one per process).</summary>
public sealed class BackendWindow : IDisposable
{
    RaylibWindow? window;
    public RaylibRenderBackend Backend { get; private set; } = null!;

    /// <summary>
    /// Called from the constructor of the test class, which xUnit runs once per test, so the null
    /// check makes the first call open the window and later calls reuse it. A skipped test never
    /// gets that far, and no window opens for it. Backend stays null until this has run.
    /// </summary>
    public void Open()
    {
        if (window != null) return;
        window = RaylibWindow.Open(new WindowOptions { VSync = false, MaxFps = 0 });
        Backend = new RaylibRenderBackend(window);
    }

    public void Dispose()
    {
        // The backend was built on the window, so it is released while the window is still open.
        // Both may be null when no test ran, hence the conditional calls.
        Backend?.Dispose();
        window?.Dispose();
    }
}

/// <summary>What the window backend puts on the canvas, read back through its screenshots.</summary>
[Collection(WindowCollection.Name)]
public sealed class RenderBackendTests : IClassFixture<BackendWindow>, IDisposable
{
    static readonly Color Background = Color.FromBytes(20, 30, 60);
    readonly RaylibRenderBackend gpu;
    /// <summary>
    /// A fresh folder per test, since xUnit builds a new instance of the class for each one;
    /// screenshots of different tests cannot overwrite each other.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("lumora-draw-").FullName;

    /// <summary>
    /// xUnit creates the collection's WindowDisplay before it builds a class of that collection,
    /// and its constructor points this process at a display. That has to come before window.Open,
    /// which needs one; the display is not used any further here.
    /// </summary>
    public RenderBackendTests(WindowDisplay display, BackendWindow window)
    {
        _ = display;
        window.Open();
        gpu = window.Backend;
    }

    public void Dispose()
    {
        // A screenshot file that is still held open must not turn a passed test into a failed one,
        // so an IOException leaves the folder behind.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Corners go in as top-left, top-right, bottom-right, bottom-left, with y down. Indices 0, 1,
    /// 2 therefore turn clockwise on the screen and 0, 3, 2 the other way; both lists cover the
    /// same rectangle with two triangles. Without a uv the whole texture is mapped, and a null
    /// texture gives a plain coloured quad.
    /// </summary>
    void Quad(Texture2D? tex, Rect r, Color c, DrawEffect fx, bool clockwise = true, Rect? uv = null)
    {
        var u = uv ?? new Rect(0, 0, 1, 1);
        Span<Vertex> v =
        [
            new(new(r.XMin, r.YMin), new(u.XMin, u.YMin), c), new(new(r.XMax, r.YMin), new(u.XMax, u.YMin), c),
            new(new(r.XMax, r.YMax), new(u.XMax, u.YMax), c), new(new(r.XMin, r.YMax), new(u.XMin, u.YMax), c),
        ];
        gpu.DrawMesh(tex, v, clockwise ? [0, 1, 2, 0, 2, 3] : [0, 3, 2, 0, 2, 1], fx);
    }

    /// <summary>
    /// Call it after EndFrame, when the canvas is complete. A failed save stops the test here
    /// instead of surfacing later as a missing file.
    /// </summary>
    Png Shot(string name)
    {
        var path = Path.Combine(dir, name + ".png");
        Assert.True(gpu.SaveScreenshot(path));
        return Png.Read(path);
    }

    /// <summary>
    /// The tolerance applies to each channel by itself. Three steps of 255 absorb the rounding of
    /// blended and shaded values; edge checks pass 0, because there the neighbouring pixel has to
    /// be exactly the other colour.
    /// </summary>
    static void AssertColour(Png png, int x, int y, (int R, int G, int B) want, string what, int tolerance = 3)
    {
        var p = png[x, y];
        Assert.True(Math.Abs(p.R - want.R) <= tolerance && Math.Abs(p.G - want.G) <= tolerance && Math.Abs(p.B - want.B) <= tolerance,
            $"{what} at ({x}, {y}): got ({p.R}, {p.G}, {p.B}), expected {want}.");
    }

    /// <summary>
    /// Has to match Background, which is the same colour in the form the backend takes. The
    /// expected values of the blended quads are worked out from these numbers too, so a change here
    /// means computing those again.
    /// </summary>
    static readonly (int, int, int) Bg = (20, 30, 60);

    static Texture2D Checker()
    {
        // 2x2: red, green / blue, white; point-filtered so each quarter keeps its colour.
        var t = new Texture2D(2, 2, "checker") { Filter = FilterMode.Point };
        // Row 0 is the top row: the blue texel at (0, 1) is expected at the bottom left of the
        // drawn quad, which would show an upside-down upload.
        t.SetPixel(0, 0, new Color32(255, 0, 0, 255));
        t.SetPixel(1, 0, new Color32(0, 255, 0, 255));
        t.SetPixel(0, 1, new Color32(0, 0, 255, 255));
        t.SetPixel(1, 1, new Color32(255, 255, 255, 255));
        t.Apply();
        return t;
    }

    [WindowFact]
    public void Meshes_land_at_their_canvas_coordinates_upright_in_either_winding()
    {
        var checker = Checker();
        gpu.BeginFrame(new Vector2(1280, 720), Background);
        Quad(null, new Rect(100, 50, 200, 100), Color.Red, DrawEffect.None);
        Quad(null, new Rect(400, 50, 200, 100), Color.Blue, DrawEffect.None, clockwise: false);
        Quad(checker, new Rect(700, 50, 200, 200), Color.White, DrawEffect.None);
        // Halfway between white and the background: (255 + 20) / 2 = 137.5, (255 + 30) / 2 = 142.5
        // and (255 + 60) / 2 = 157.5, checked below as (138, 143, 158).
        Quad(null, new Rect(100, 400, 200, 100), new Color(1, 1, 1, 0.5f), DrawEffect.None);
        // Half-transparent texels over the background: straight alpha in, blended once.
        var glass = new Texture2D(1, 1) { Filter = FilterMode.Point };
        // Alpha 128 is 0.502, so red comes to 255 * 0.502 + 20 * 0.498 = 138 and blue to 60 *
        // 0.498 = 30. Multiplying the colour by its alpha a second time would leave red near 74.
        glass.SetPixel(0, 0, new Color32(255, 255, 0, 128));
        glass.Apply();
        Quad(glass, new Rect(400, 400, 100, 100), Color.White, DrawEffect.None);
        gpu.EndFrame();
        var png = Shot("meshes");

        AssertColour(png, 200, 100, (255, 0, 0), "clockwise quad");
        AssertColour(png, 500, 100, (0, 0, 255), "counter-clockwise quad");
        // The quad covers x 700 to 900 and y 50 to 250, so its texels meet at (800, 150) and the
        // four samples sit in the middle of one texel each.
        AssertColour(png, 750, 100, (255, 0, 0), "texture top-left");
        AssertColour(png, 850, 100, (0, 255, 0), "texture top-right");
        AssertColour(png, 750, 200, (0, 0, 255), "texture bottom-left");
        AssertColour(png, 850, 200, (255, 255, 255), "texture bottom-right");
        AssertColour(png, 200, 450, (138, 143, 158), "half-transparent white");
        AssertColour(png, 450, 450, (138, 143, 30), "half-transparent texels");
        AssertColour(png, 200, 300, Bg, "background");
        // The red quad starts at y 50. Rows 49 and 50 together pin its top edge to the exact
        // pixel, so a picture shifted by a single row fails one of the two.
        AssertColour(png, 100, 49, Bg, "just above the red quad", tolerance: 0);
        AssertColour(png, 100, 50, (255, 0, 0), "first row of the red quad", tolerance: 0);
    }

    [WindowFact]
    public void A_mesh_faded_to_nothing_is_skipped_and_a_faint_one_still_drawn()
    {
        gpu.BeginFrame(new Vector2(1280, 720), Background);
        var flash = DrawEffect.None;
        flash.Flash = 1;
        // A faded-out full-screen overlay, plain and with an effect: nothing to blend.
        Quad(null, new Rect(0, 0, 1280, 720), new Color(1, 1, 1, 0), DrawEffect.None);
        // Flash pushes the colour towards white but must not bring back alpha, so this quad has to
        // be dropped just like the plain one.
        Quad(Checker(), new Rect(0, 0, 1280, 720), new Color(1, 1, 1, 0), flash);
        // Read inside the frame, between the draws: the count must still be 0 after two
        // full-screen quads, and 2 after one visible quad. Pixels alone could not tell a skipped
        // quad from one blended with alpha 0.
        Assert.Equal(0, gpu.TrianglesThisFrame);
        // At 0.2 the result is a fifth of white plus four fifths of the background, for red 51 +
        // 16 = 67. It guards against a skip threshold that swallows faint draws.
        Quad(null, new Rect(100, 100, 200, 100), new Color(1, 1, 1, 0.2f), DrawEffect.None);
        Assert.Equal(2, gpu.TrianglesThisFrame);
        gpu.EndFrame();
        var png = Shot("faded");
        AssertColour(png, 640, 400, Bg, "under the faded overlays", tolerance: 0);
        // 0.2 of white over (20, 30, 60).
        AssertColour(png, 200, 150, (67, 75, 99), "faint white");
    }

    [WindowFact]
    public void Nested_clips_intersect_and_popping_returns_to_the_outer_clip()
    {
        var whole = new Rect(0, 0, 1280, 720);
        gpu.BeginFrame(new Vector2(1280, 720), Background);
        // The outer clip spans x 100 to 500 and y 100 to 300, the inner one x 300 to 700 and y 200
        // to 600. Their intersection is x 300 to 500 and y 200 to 300, the only part the
        // full-canvas green quad may fill.
        gpu.PushClip(new Rect(100, 100, 400, 200));
        gpu.PushClip(new Rect(300, 200, 400, 400));
        Quad(null, whole, Color.Green, DrawEffect.None);
        gpu.PopClip();
        // Drawn with the outer clip back in force, so of this full-width band only x 100 to 500
        // and y 100 to 150 may turn red.
        Quad(null, new Rect(0, 0, 1280, 150), Color.Red, DrawEffect.None);
        gpu.PopClip();
        Quad(null, new Rect(0, 650, 1280, 70), Color.Blue, DrawEffect.None);
        gpu.EndFrame();
        var png = Shot("clips");

        AssertColour(png, 400, 250, (0, 255, 0), "inside both clips");
        AssertColour(png, 250, 250, Bg, "inside the outer clip only");
        AssertColour(png, 400, 350, Bg, "inside the inner clip only");
        AssertColour(png, 200, 125, (255, 0, 0), "outer clip after the pop");
        AssertColour(png, 50, 125, Bg, "outside the outer clip");
        AssertColour(png, 640, 700, (0, 0, 255), "no clip after both pops");
        // Right and bottom edges are exclusive: column 300 and row 299 belong to the intersection,
        // column 299 and row 300 do not.
        AssertColour(png, 299, 250, Bg, "left of the intersection", tolerance: 0);
        AssertColour(png, 300, 299, (0, 255, 0), "last row of the intersection", tolerance: 0);
        AssertColour(png, 300, 300, Bg, "below the intersection", tolerance: 0);
    }

    [WindowFact]
    public void Effects_flash_desaturate_darken_and_mask()
    {
        // Mask: opaque left half, transparent right half, mapped onto the canvas square 600..800.
        var mask = new Texture2D(4, 4, "mask") { Filter = FilterMode.Point };
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                mask.SetPixel(x, y, new Color32(255, 255, 255, (byte)(x < 2 ? 255 : 0)));
        mask.Apply();
        // The matrix moves the square's corner to the origin first and then divides by its side of
        // 200, in that order since System.Numerics applies the left factor first. For left = 600,
        // canvas point (650, 500) becomes (0.25, 0.5) in the opaque half and (750, 500) becomes
        // (0.75, 0.5) in the transparent one.
        DrawEffect Masked(float left, bool inverted) => new()
        {
            Saturation = 1,
            Brightness = 1,
            Mask = mask,
            MaskInverted = inverted,
            CanvasToMaskUv = Matrix3x2.CreateTranslation(-left, -400) * Matrix3x2.CreateScale(1 / 200f),
        };
        // Saturation and Brightness of 1 leave a colour as it is, so each case changes one thing
        // only. The quads do not overlap, which lets one frame hold them all.
        var cases = new (Rect Where, Color Colour, DrawEffect Fx)[]
        {
            (new Rect(0, 0, 200, 200), Color.Red, new DrawEffect { Flash = 1, Saturation = 1, Brightness = 1 }),
            (new Rect(200, 0, 200, 200), Color.Red, new DrawEffect { Flash = 0.5f, Saturation = 1, Brightness = 1 }),
            (new Rect(400, 0, 200, 200), Color.Red, new DrawEffect { Saturation = 0, Brightness = 1 }),
            (new Rect(600, 0, 200, 200), Color.White, new DrawEffect { Saturation = 1, Brightness = 0.5f }),
            (new Rect(600, 400, 200, 200), Color.Green, Masked(600, inverted: false)),
            (new Rect(900, 400, 200, 200), Color.Green, Masked(900, inverted: true)),
        };
        gpu.BeginFrame(new Vector2(1280, 720), Background);
        foreach (var (where, colour, fx) in cases) Quad(null, where, colour, fx);
        // A plain draw after the effects is untouched by them.
        Quad(null, new Rect(0, 400, 200, 200), Color.Red, DrawEffect.None);
        gpu.EndFrame();
        var png = Shot("effects");

        AssertColour(png, 100, 100, (255, 255, 255), "full flash");
        AssertColour(png, 300, 100, (255, 128, 128), "half flash");
        // Pure red without saturation becomes its luminance, 0.299 * 255 = 76, in all three
        // channels; a plain average of the channels would give 85.
        AssertColour(png, 500, 100, (76, 76, 76), "no saturation");
        AssertColour(png, 700, 100, (128, 128, 128), "half brightness");
        AssertColour(png, 650, 500, (0, 255, 0), "inside the mask");
        AssertColour(png, 750, 500, Bg, "outside the mask");
        AssertColour(png, 950, 500, Bg, "inside an inverted mask");
        AssertColour(png, 1050, 500, (0, 255, 0), "outside an inverted mask");
        AssertColour(png, 100, 500, (255, 0, 0), "plain draw after effects");
    }

    [WindowFact]
    public void A_fine_pattern_drawn_far_below_its_size_averages_to_an_even_grey_and_stays_sharp_when_enlarged()
    {
        // One-texel black and white columns. Drawn 6.9 times smaller, plain bilinear sampling would
        // pick near-black or near-white depending on where each pixel lands (the shimmer of a
        // zooming picture); sampled from the texture's reduced copies every pixel is the mean grey.
        var stripes = new Texture2D(256, 256, "stripes");
        for (int y = 0; y < 256; y++)
            for (int x = 0; x < 256; x++)
                stripes.SetPixel(x, y, x % 2 == 0 ? new Color32(0, 0, 0, 255) : new Color32(255, 255, 255, 255));
        stripes.Apply();
        gpu.BeginFrame(new Vector2(1280, 720), Background);
        // The offset of 0.3 keeps the quad off the pixel grid. It covers 100.3 to 137.3, and the
        // loop below reads only 104 to 133, clear of the edges where the background could mix in.
        Quad(stripes, new Rect(100.3f, 100.3f, 37, 37), Color.White, DrawEffect.None);
        // An eighth of 256 texels is 32, spread over 1024 pixels. Column 0 is black from x 300 to
        // 332 and column 1 white from 332 to 364, so 316 and 348 are their middles, farthest from
        // any blending at the borders. The part beyond x 1280 falls off the canvas and is not
        // read.
        Quad(stripes, new Rect(300, 100, 1024, 1024), Color.White, DrawEffect.None, uv: new Rect(0, 0, 0.125f, 0.125f));
        gpu.EndFrame();
        var png = Shot("stripes");

        int low = 255, high = 0;
        for (int y = 104; y < 134; y++)
            for (int x = 104; x < 134; x++)
            {
                int v = png[x, y].G;
                low = Math.Min(low, v);
                high = Math.Max(high, v);
            }
        Assert.True(low >= 104 && high <= 152, $"the reduced stripes range from {low} to {high}; an even grey (about 128) was expected");
        // Enlarged 32 times, a column is 32 pixels wide and keeps its own colour in the middle.
        AssertColour(png, 300 + 16, 200, (0, 0, 0), "middle of an enlarged black column", tolerance: 8);
        AssertColour(png, 300 + 48, 200, (255, 255, 255), "middle of an enlarged white column", tolerance: 8);
    }

    [WindowFact]
    public void A_texture_is_uploaded_again_after_it_changes()
    {
        var tex = new Texture2D(1, 1) { Filter = FilterMode.Point };
        tex.SetPixel(0, 0, new Color32(255, 0, 0, 255));
        tex.Apply();
        void Frame()
        {
            gpu.BeginFrame(new Vector2(1280, 720), Background);
            Quad(tex, new Rect(0, 0, 100, 100), Color.White, DrawEffect.None);
            gpu.EndFrame();
        }
        Frame();
        AssertColour(Shot("before"), 50, 50, (255, 0, 0), "first upload");

        // SetPixel alone must not reach the screen: the next frame still shows red, and blue
        // appears only once Apply has been called. The first frame has to come before this, so
        // that there is an earlier upload to go stale.
        tex.SetPixel(0, 0, new Color32(0, 0, 255, 255));
        Frame();
        AssertColour(Shot("unapplied"), 50, 50, (255, 0, 0), "pixels changed without Apply");

        tex.Apply();
        Frame();
        AssertColour(Shot("after"), 50, 50, (0, 0, 255), "after Apply");
    }

    [WindowFact]
    public void Text_is_drawn_inside_the_box_it_measures_and_turns_about_its_corner()
    {
        var font = FontLocator.Locate();
        const string text = "Lumora 42";
        // Height is the number of lines times the font size, 48 for one line and 96 for two,
        // whatever the letters are; the width has to grow with the text.
        var size = gpu.MeasureText(font, text, 48, 2);
        Assert.Equal(48, size.Y);
        Assert.Equal(2 * 48, gpu.MeasureText(font, "a\nb", 48, 2).Y);
        Assert.True(gpu.MeasureText(font, text + "!", 48, 2).X > size.X);

        gpu.BeginFrame(new Vector2(1280, 720), Color.Black);
        gpu.DrawText(font, text, new Vector2(100, 100), 48, 2, 0, Color.White);
        gpu.DrawText(font, text, new Vector2(900, 100), 48, 2, 90, Color.White);
        gpu.EndFrame();
        var png = Shot("text");

        var flat = Ink(png, new Rect(0, 0, 800, 400));
        // Two pixels of slack on each side allow for smoothed glyph edges. The width check that
        // follows catches the opposite error, a box much larger than the text.
        Assert.True(flat.XMin >= 98 && flat.XMax <= 100 + size.X + 2 && flat.YMin >= 98 && flat.YMax <= 100 + size.Y + 2,
            $"Ink {flat} is outside the measured box at (100, 100) of {size}.");
        Assert.True(flat.Width > size.X * 0.85f, $"Ink {flat} covers too little of the measured width {size.X}.");

        // Turned a quarter clockwise (y down) about its top-left corner: it runs down, to the left of x 900.
        var turned = Ink(png, new Rect(800, 0, 480, 720));
        Assert.True(turned.Height > size.X * 0.85f && turned.Width < size.Y + 2 && turned.XMax <= 902 && turned.YMin >= 98,
            $"Turned ink {turned} for a {size} text at (900, 100).");
    }

    /// <summary>
    /// Finds the smallest rectangle round the lit pixels of an area. The caller picks areas that
    /// hold one text each, split at x 800, so that the two texts are not measured as one.
    /// </summary>
    static Rect Ink(Png png, Rect area)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = (int)area.YMin; y < (int)area.YMax; y++)
            for (int x = (int)area.XMin; x < (int)area.XMax; x++)
            {
                var p = png[x, y];
                // Sums the channels, so very dark smoothing pixels do not count as ink. It relies
                // on a black canvas: the usual background adds up to 20 + 30 + 60 = 110 and would
                // count as ink everywhere.
                if (p.R + p.G + p.B < 96) continue;
                x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
            }
        Assert.True(x1 >= 0, $"No text was drawn in {area}.");
        // The largest x and y found are themselves lit, so 1 is added to get a width and height in
        // pixels, with XMax and YMax just past the ink.
        return new Rect(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    [WindowFact]
    public void A_portrait_canvas_is_letterboxed_in_the_landscape_window_and_saved_at_canvas_size()
    {
        // Fitting 720x1280 into 1280x720 is limited by the height: 720 / 1280 = 0.5625, and 720 *
        // 0.5625 = 405 wide. The bars share the remaining 875 pixels, 437.5 on each side.
        gpu.BeginFrame(new Vector2(720, 1280), Color.White);
        Quad(null, new Rect(0, 0, 360, 640), Color.Red, DrawEffect.None);
        gpu.EndFrame();
        gpu.Present();

        // The target holds the canvas at the size it covers in the 1280x720 window.
        Assert.Equal(new Vector2(405, 720), gpu.TargetSize);
        var png = Shot("portrait");
        Assert.Equal((720, 1280), (png.Width, png.Height));
        AssertColour(png, 100, 100, (255, 0, 0), "top-left quarter", tolerance: 6);
        AssertColour(png, 600, 1100, (255, 255, 255), "bottom-right", tolerance: 6);

        // In the window: black bars left and right, the canvas centred between them.
        var screen = RL.LoadImageFromScreen();
        try
        {
            Raylib_cs.Color At(int x, int y) => RL.GetImageColor(screen, x, y);
            Assert.Equal((0, 0, 0), Rgb(At(100, 360)));
            Assert.Equal((0, 0, 0), Rgb(At(1180, 360)));
            Assert.Equal((255, 0, 0), Rgb(At(500, 100)));      // left of the canvas is x 437.5
            Assert.Equal((255, 255, 255), Rgb(At(800, 600)));
        }
        finally { RL.UnloadImage(screen); }
    }

    static (int, int, int) Rgb(Raylib_cs.Color c) => (c.R, c.G, c.B);
}

/// <summary>
/// Checks the reduced copies by arithmetic alone; being plain facts on static methods, these run
/// without a display as well.
/// </summary>
public sealed class MipChainTests
{
    [Fact]
    public void Each_level_averages_the_two_by_two_block_above_it_and_levels_run_down_to_one_pixel()
    {
        // 4x2, one channel pattern repeated in RGBA: row 0 = 0, 40, 80, 120; row 1 = 200, 240, 160, 255.
        byte[] row0 = [0, 40, 80, 120], row1 = [200, 240, 160, 255];
        var level0 = new byte[4 * 2 * 4];
        // Pixels are stored row by row with 4 bytes each, so the second row starts at pixel 4,
        // byte 16.
        for (int x = 0; x < 4; x++)
            for (int k = 0; k < 4; k++) { level0[x * 4 + k] = row0[x]; level0[(4 + x) * 4 + k] = row1[x]; }

        // The three levels are 4x2, 2x1 and 1x1: a side that has reached 1 stays there while the
        // other goes on halving.
        Assert.Equal(3, RaylibRenderBackend.MipLevels(4, 2));
        var chain = RaylibRenderBackend.BoxMipChain(level0, 4, 2, 3, null);

        // Levels lie one after another without gaps: 32 bytes, then 8, then 4, 44 in all. Level 1
        // therefore has its pixels at bytes 32 and 36, and level 2 its single one at 40.
        Assert.Equal((4 * 2 + 2 * 1 + 1) * 4, chain.Length);
        // Level 1: (0+40+200+240)/4 = 120, (80+120+160+255)/4 = 153.75 -> 154 (rounded half up).
        Assert.Equal(120, chain[32]);
        Assert.Equal(154, chain[36]);
        // Level 2 from level 1's two pixels (the edge row clamps): (120+154+120+154)/4 = 137.
        Assert.Equal(137, chain[40]);
        Assert.Equal(level0, chain[..32]);
    }
}
