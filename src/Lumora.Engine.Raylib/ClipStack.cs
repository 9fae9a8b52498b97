namespace Lumora.Engine.Raylib;

/// <summary>
/// Nested clip rectangles in canvas pixels, kept as the intersected scissor box in render-target
/// pixels (whole pixels, origin top-left). A pixel is inside when its centre is.
/// </summary>
internal sealed class ClipStack
{
    readonly List<(int X, int Y, int W, int H)> boxes = new();

    public int Depth => boxes.Count;

    public (int X, int Y, int W, int H)? Current => boxes.Count == 0 ? null : boxes[^1];

    public void Clear() => boxes.Clear();

    /// <summary>Pushes <paramref name="canvasRect"/> scaled to the target and cut by the target and every open clip.</summary>
    public (int X, int Y, int W, int H) Push(Rect canvasRect, float scale, int targetWidth, int targetHeight)
    {
        int x0 = PixelEdge(canvasRect.XMin * scale), y0 = PixelEdge(canvasRect.YMin * scale);
        int x1 = PixelEdge(canvasRect.XMax * scale), y1 = PixelEdge(canvasRect.YMax * scale);
        if (canvasRect.Width < 0) (x0, x1) = (x1, x0);
        if (canvasRect.Height < 0) (y0, y1) = (y1, y0);
        int cx0 = 0, cy0 = 0, cx1 = targetWidth, cy1 = targetHeight;
        if (boxes.Count > 0)
        {
            var p = boxes[^1];
            (cx0, cy0, cx1, cy1) = (p.X, p.Y, p.X + p.W, p.Y + p.H);
        }
        x0 = Math.Clamp(x0, cx0, cx1); x1 = Math.Clamp(x1, cx0, cx1);
        y0 = Math.Clamp(y0, cy0, cy1); y1 = Math.Clamp(y1, cy0, cy1);
        var box = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        boxes.Add(box);
        return box;
    }

    /// <summary>Closes the innermost clip; false when none was open.</summary>
    public bool Pop()
    {
        if (boxes.Count == 0) return false;
        boxes.RemoveAt(boxes.Count - 1);
        return true;
    }

    // Round half up, so an edge through a pixel's centre includes that pixel on the far side only once.
    static int PixelEdge(float v)
    {
        if (float.IsNaN(v)) return 0;
        return (int)Math.Clamp(MathF.Floor(v + 0.5f), -1_000_000f, 1_000_000f);
    }
}
