using System.Numerics;

namespace Lumora.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle (rounded corners optional).</summary>
    Simple,
    /// <summary>Nine slices: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,
    /// <summary>Only a part of the sprite shows, by <see cref="UiImage.FillAmount"/>.</summary>
    Filled,
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts. Horizontal fills use Left/Right, vertical ones Bottom/Top, radial ones any.</summary>
public enum FillOrigin { Default, Left, Right, Bottom, Top }

/// <summary>
/// An image: a sprite or, without one, a plain colour. The sprite can be swapped at any time
/// (<see cref="Sprite"/>, or <see cref="OverrideSprite"/> which controls set for their states).
/// </summary>
public class UiImage : Graphic, ILayoutSource
{
    float fillAmount = 1f;

    public Sprite? Sprite { get; set => SetContentValue(ref field, value); }
    /// <summary>Shown instead of <see cref="Sprite"/> while set.</summary>
    public Sprite? OverrideSprite { get; set => SetContentValue(ref field, value); }
    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;
    public ImageType Type { get; set => SetContentValue(ref field, value); } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Default;
    /// <summary>Radial fills turn clockwise (as seen on screen) unless cleared.</summary>
    public bool FillClockwise { get; set; } = true;
    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f); }
    /// <summary>Keeps the sprite's shape, centred in the rectangle by the pivot.</summary>
    public bool PreserveAspect { get; set; }
    /// <summary>Sliced images: whether the middle slice is drawn.</summary>
    public bool FillCenter { get; set; } = true;
    /// <summary>Simple images: radius of rounded corners in reference pixels (0 = square).</summary>
    public float CornerRadius { get; set; }
    /// <summary>Segments per rounded corner.</summary>
    public int CornerSegments { get; set; } = 6;
    /// <summary>Sliced images: reference pixels per sprite pixel of the borders is divided by this.</summary>
    public float PixelsPerUnitMultiplier { get; set => SetContentValue(ref field, value); } = 1f;

    protected override Texture2D? MainTexture => ActiveSprite?.Texture;

    /// <summary>Reference pixels per sprite pixel: sprites made at 100 pixels per unit show at their pixel size.</summary>
    static float SpriteScale(Sprite s) => 100f / s.PixelsPerUnit;

    void ILayoutSource.GetLayout(UiSystem ui, int axis, out float min, out float preferred, out float flexible)
    {
        min = 0;
        flexible = 0;
        preferred = 0;
        var s = ActiveSprite;
        if (s == null) return;
        if (Type == ImageType.Sliced)
        {
            var b = s.Border;
            preferred = (axis == 0 ? b.X + b.Z : b.Y + b.W) * SpriteScale(s) / MathF.Max(0.0001f, PixelsPerUnitMultiplier);
        }
        else preferred = (axis == 0 ? s.Rect.Width : s.Rect.Height) * SpriteScale(s);
    }

    /// <summary>The drawn rectangle: the element's, or the sprite's shape fitted inside it.</summary>
    public Rect DrawnRect
    {
        get
        {
            var r = RectTransform.Rect;
            var s = ActiveSprite;
            if (!PreserveAspect || s == null || Type == ImageType.Sliced || s.Rect.Width <= 0 || s.Rect.Height <= 0 || r.Width <= 0 || r.Height <= 0)
                return r;
            float aspect = s.Rect.Width / s.Rect.Height;
            var pivot = RectTransform.Pivot;
            if (r.Width / r.Height > aspect)
            {
                float w = r.Height * aspect;
                return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
            }
            float h = r.Width / aspect;
            return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
        }
    }

    protected override void OnPopulateMesh(UiDrawContext ctx)
    {
        var s = ActiveSprite;
        var uv = s?.UvRect ?? new Rect(0, 0, 1, 1);
        var r = DrawnRect;
        if (r.Width <= 0 || r.Height <= 0) return;
        switch (Type)
        {
            case ImageType.Sliced when s != null:
                Sliced(ctx, r, s, uv);
                break;
            case ImageType.Filled:
                if (FillMethod == FillMethod.Radial360) Radial(ctx, r, uv);
                else Linear(ctx, r, uv);
                break;
            default:
                if (CornerRadius > 0) Rounded(ctx, r, uv);
                else ctx.AddRect(r, uv, Color);
                break;
        }
    }

    static Vector2 UvAt(Rect r, Rect uv, Vector2 p)
    {
        float u = r.Width > 0 ? (p.X - r.X) / r.Width : 0, v = r.Height > 0 ? (p.Y - r.Y) / r.Height : 0;
        return new Vector2(uv.X + u * uv.Width, uv.YMax - v * uv.Height);
    }

    void Linear(UiDrawContext ctx, Rect r, Rect uv)
    {
        float f = FillAmount;
        if (f <= 0) return;
        var part = r;
        if (FillMethod == FillMethod.Horizontal)
        {
            part.Width = r.Width * f;
            if (FillOrigin == FillOrigin.Right) part.X = r.XMax - part.Width;
        }
        else
        {
            part.Height = r.Height * f;
            if (FillOrigin == FillOrigin.Top) part.Y = r.YMax - part.Height;
        }
        var a = UvAt(r, uv, part.Min);
        var b = UvAt(r, uv, part.Max);
        ctx.AddRect(part, Rect.FromMinMax(new Vector2(a.X, b.Y), new Vector2(b.X, a.Y)), Color);
    }

    /// <summary>
    /// A pie from the centre: the sweep starts at the origin side and turns through FillAmount x 360
    /// degrees. Angles are taken in the rectangle's normalised square, so an eighth of the fill always
    /// reaches a corner whatever the rectangle's shape.
    /// </summary>
    void Radial(UiDrawContext ctx, Rect r, Rect uv)
    {
        float f = FillAmount;
        if (f <= 0) return;
        float start = FillOrigin switch { FillOrigin.Right => 90, FillOrigin.Bottom => 180, FillOrigin.Left => 270, _ => 0 };
        float sweep = f * 360f;
        float dir = FillClockwise ? 1 : -1;
        var centre = r.Center;
        var half = r.Size / 2;
        Vector2 At(Vector2 n) => centre + n * half;
        int c = ctx.AddVertex(centre, UvAt(r, uv, centre), Color);
        int prev = ctx.AddVertex(At(Edge(start)), UvAt(r, uv, At(Edge(start))), Color);
        // Corners sit at 45, 135, 225 and 315 degrees (clockwise from the top).
        float firstCorner = FillClockwise ? 45 + 90 * MathF.Floor((start - 45) / 90 + 1) : 45 + 90 * MathF.Ceiling((start - 45) / 90 - 1);
        for (int k = 0; k < 4; k++)
        {
            float corner = firstCorner + dir * 90 * k;
            float travelled = (corner - start) * dir;
            if (travelled <= 0) travelled += 360;
            if (travelled >= sweep) break;
            var p = At(Edge(corner));
            int v = ctx.AddVertex(p, UvAt(r, uv, p), Color);
            ctx.AddTriangle(c, prev, v);
            prev = v;
        }
        var end = At(Edge(start + dir * sweep));
        int e = ctx.AddVertex(end, UvAt(r, uv, end), Color);
        ctx.AddTriangle(c, prev, e);
    }

    /// <summary>Point on the border of the square [-1,1]² in the direction of an angle (clockwise from up).</summary>
    internal static Vector2 Edge(float degrees)
    {
        float a = degrees * MathUtil.Deg2Rad;
        var d = new Vector2(MathF.Sin(a), MathF.Cos(a));
        float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        var p = d / m;
        // Snap rounding noise so corners and edge midpoints are exact.
        return new Vector2(Snap(p.X), Snap(p.Y));
    }

    static float Snap(float v)
    {
        float r = MathF.Round(v);
        return MathF.Abs(v - r) < 1e-5f ? r : v;
    }

    void Rounded(UiDrawContext ctx, Rect r, Rect uv)
    {
        float rad = MathF.Min(CornerRadius, MathF.Min(r.Width, r.Height) / 2);
        int seg = Math.Clamp(CornerSegments, 1, 32);
        var arc = CornerArc(seg);
        var centre = r.Center;
        int c = ctx.AddVertex(centre, UvAt(r, uv, centre), Color);
        int first = -1, prev = -1;
        // Corners counter-clockwise in rect space starting at the lower right.
        for (int corner = 0; corner < 4; corner++)
        {
            Vector2 cc = corner switch
            {
                0 => new Vector2(r.XMax - rad, r.YMin + rad),
                1 => new Vector2(r.XMax - rad, r.YMax - rad),
                2 => new Vector2(r.XMin + rad, r.YMax - rad),
                _ => new Vector2(r.XMin + rad, r.YMin + rad),
            };
            for (int i = 0; i <= seg; i++)
            {
                var p = cc + arc[corner * (seg + 1) + i] * rad;
                int v = ctx.AddVertex(p, UvAt(r, uv, p), Color);
                if (prev >= 0) ctx.AddTriangle(c, prev, v);
                else first = v;
                prev = v;
            }
        }
        ctx.AddTriangle(c, prev, first);
    }

    // Directions of the corner points for each segment count, worked out once: most of the
    // interface is rounded boxes, drawn every frame.
    static readonly Vector2[]?[] arcs = new Vector2[33][];

    /// <summary>Unit directions of the points of the four corners, counter-clockwise from the lower right, <paramref name="seg"/> + 1 per corner.</summary>
    static Vector2[] CornerArc(int seg)
    {
        var arc = arcs[seg];
        if (arc != null) return arc;
        arc = new Vector2[4 * (seg + 1)];
        for (int corner = 0; corner < 4; corner++)
        {
            float a0 = -MathF.PI / 2 + corner * MathF.PI / 2;
            for (int i = 0; i <= seg; i++)
            {
                float a = a0 + i * (MathF.PI / 2) / seg;
                arc[corner * (seg + 1) + i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
            }
        }
        return arcs[seg] = arc;
    }

    void Sliced(UiDrawContext ctx, Rect r, Sprite s, Rect uv)
    {
        var b = s.Border; // left, bottom, right, top in sprite pixels
        float k = SpriteScale(s) / MathF.Max(0.0001f, PixelsPerUnitMultiplier);
        float l = b.X * k, bo = b.Y * k, ri = b.Z * k, t = b.W * k;
        // Borders wider than the rectangle shrink together.
        if (l + ri > r.Width && l + ri > 0) { float f = r.Width / (l + ri); l *= f; ri *= f; }
        if (bo + t > r.Height && bo + t > 0) { float f = r.Height / (bo + t); bo *= f; t *= f; }
        float tw = s.Texture.Width, th = s.Texture.Height;
        Span<float> xs = [r.XMin, r.XMin + l, r.XMax - ri, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + bo, r.YMax - t, r.YMax];
        Span<float> us = [uv.XMin, uv.XMin + b.X / tw, uv.XMax - b.Z / tw, uv.XMax];
        // v runs down the texture: the bottom row of the rectangle takes the bottom of the sprite.
        Span<float> vs = [uv.YMax, uv.YMax - b.Y / th, uv.YMin + b.W / th, uv.YMin];
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !FillCenter) continue;
                var cell = Rect.FromMinMax(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]));
                if (cell.Width <= 0 || cell.Height <= 0) continue;
                var cuv = Rect.FromMinMax(new Vector2(us[x], vs[y + 1]), new Vector2(us[x + 1], vs[y]));
                ctx.AddRect(cell, cuv, Color);
            }
    }
}

/// <summary>Simple filled shapes drawn without a texture (knobs, arrows, check marks).</summary>
public enum ShapeKind { Circle, TriangleDown, TriangleUp, TriangleLeft, TriangleRight, Check, Cross }

public sealed class UiShape : Graphic
{
    public ShapeKind Shape { get; set; } = ShapeKind.Circle;
    /// <summary>Stroke width of check marks and crosses as a share of the smaller side.</summary>
    public float Thickness { get; set; } = 0.18f;
    public int Segments { get; set; } = 32;

    public UiShape() => RaycastTarget = false;

    protected override void OnPopulateMesh(UiDrawContext ctx)
    {
        var r = RectTransform.Rect;
        if (r.Width <= 0 || r.Height <= 0) return;
        var col = Color;
        Vector2 P(float x, float y) => new(r.X + x * r.Width, r.Y + y * r.Height);
        switch (Shape)
        {
            case ShapeKind.Circle:
                {
                    int c = ctx.AddVertex(r.Center, col);
                    int n = Math.Clamp(Segments, 3, 128), first = -1, prev = -1;
                    for (int i = 0; i < n; i++)
                    {
                        float a = i * MathF.Tau / n;
                        int v = ctx.AddVertex(r.Center + new Vector2(MathF.Cos(a) * r.Width / 2, MathF.Sin(a) * r.Height / 2), col);
                        if (prev >= 0) ctx.AddTriangle(c, prev, v); else first = v;
                        prev = v;
                    }
                    ctx.AddTriangle(c, prev, first);
                    break;
                }
            case ShapeKind.TriangleDown: Tri(ctx, P(0, 1), P(1, 1), P(0.5f, 0), col); break;
            case ShapeKind.TriangleUp: Tri(ctx, P(0, 0), P(1, 0), P(0.5f, 1), col); break;
            case ShapeKind.TriangleLeft: Tri(ctx, P(1, 0), P(1, 1), P(0, 0.5f), col); break;
            case ShapeKind.TriangleRight: Tri(ctx, P(0, 0), P(0, 1), P(1, 0.5f), col); break;
            case ShapeKind.Check:
                {
                    float w = Thickness * MathF.Min(r.Width, r.Height);
                    ctx.AddLine(P(0.1f, 0.5f), P(0.4f, 0.15f), w, col);
                    ctx.AddLine(P(0.4f, 0.15f), P(0.9f, 0.85f), w, col);
                    break;
                }
            case ShapeKind.Cross:
                {
                    float w = Thickness * MathF.Min(r.Width, r.Height);
                    ctx.AddLine(P(0.15f, 0.15f), P(0.85f, 0.85f), w, col);
                    ctx.AddLine(P(0.15f, 0.85f), P(0.85f, 0.15f), w, col);
                    break;
                }
        }
    }

    static void Tri(UiDrawContext ctx, Vector2 a, Vector2 b, Vector2 c, Color col)
        => ctx.AddTriangle(ctx.AddVertex(a, col), ctx.AddVertex(b, col), ctx.AddVertex(c, col));
}
