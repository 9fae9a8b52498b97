using System.Numerics;

namespace Lumora.Engine;

public enum SpriteDrawMode
{
    /// <summary>The sprite at its own size.</summary>
    Simple,
    /// <summary>Nine-slice: corners keep their size, edges and centre stretch to <see cref="SpriteRenderer.Size"/>.</summary>
    Sliced,
    /// <summary>The sprite repeated over <see cref="SpriteRenderer.Size"/> from the bottom-left corner.</summary>
    Tiled,
}

/// <summary>Draws a sprite at its transform, tinted by <see cref="Renderer.Color"/>, optionally mirrored.</summary>
public sealed class SpriteRenderer : Renderer
{
    const int MaxTiles = 16384;
    Vector2 size;
    bool sizeSet;

    public Sprite? Sprite { get; set; }
    /// <summary>Mirrors the sprite about its pivot, left to right.</summary>
    public bool FlipX { get; set; }
    /// <summary>Mirrors the sprite about its pivot, top to bottom.</summary>
    public bool FlipY { get; set; }
    public SpriteDrawMode DrawMode { get; set; }

    /// <summary>World size in sliced and tiled modes; the sprite's own size until set.</summary>
    public Vector2 Size
    {
        get => sizeSet ? size : Sprite?.WorldSize ?? Vector2.Zero;
        set { size = value; sizeSet = true; }
    }

    /// <summary>The drawn rectangle in local units, after flipping.</summary>
    public Rect LocalBounds
    {
        get
        {
            if (Sprite == null) return default;
            Rect r;
            if (DrawMode == SpriteDrawMode.Simple) r = Sprite.LocalBounds;
            else
            {
                var s = Size;
                r = new Rect(-Sprite.Pivot.X * s.X, -Sprite.Pivot.Y * s.Y, s.X, s.Y);
            }
            if (FlipX) r.X = -r.XMax;
            if (FlipY) r.Y = -r.YMax;
            return r;
        }
    }

    public override Rect Bounds
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            return Sprite == null ? new Rect(m.M41, m.M42, 0, 0) : TransformBounds(m, LocalBounds);
        }
    }

    internal override void Render(RenderSystem rs)
    {
        if (DrawMode == SpriteDrawMode.Simple) { Draw(rs); return; }
        var sprite = Sprite;
        if (sprite == null || !rs.TryEffect(this, out var fx)) return;
        var tex = MainTextureOverride ?? sprite.Texture;
        var uv = sprite.UvRect;
        var l2c = rs.LocalToCanvas(Transform);
        var color = Color;
        if (DrawMode == SpriteDrawMode.Tiled) { RenderTiled(rs, tex, fx, l2c, sprite, uv, color); return; }

        // Sliced: a 4 x 4 grid of vertices; rows run bottom to top while texture v runs top to bottom.
        const int n = 4;
        Span<float> xs = stackalloc float[n], us = stackalloc float[n], ys = stackalloc float[n], vs = stackalloc float[n];
        var s = Size;
        float x0 = -sprite.Pivot.X * s.X, y0 = -sprite.Pivot.Y * s.Y;
        var border = sprite.Border / sprite.PixelsPerUnit; // left, bottom, right, top in world units
        float l = border.X, r = border.Z, b = border.Y, t = border.W;
        if (l + r > s.X && l + r > 0) { float f = s.X / (l + r); l *= f; r *= f; }
        if (b + t > s.Y && b + t > 0) { float f = s.Y / (b + t); b *= f; t *= f; }
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        xs[0] = x0; xs[1] = x0 + l; xs[2] = x0 + s.X - r; xs[3] = x0 + s.X;
        us[0] = uv.XMin; us[1] = uv.XMin + sprite.Border.X / tw; us[2] = uv.XMax - sprite.Border.Z / tw; us[3] = uv.XMax;
        ys[0] = y0; ys[1] = y0 + b; ys[2] = y0 + s.Y - t; ys[3] = y0 + s.Y;
        vs[0] = uv.YMax; vs[1] = uv.YMax - sprite.Border.Y / th; vs[2] = uv.YMin + sprite.Border.W / th; vs[3] = uv.YMin;
        if (FlipX) Mirror(xs, us);
        if (FlipY) Mirror(ys, vs);

        var v = rs.Reserve(tex, fx, n * n, (n - 1) * (n - 1) * 6, out var idx, out int b0);
        // Grid rows from the top (last y) down, columns left to right.
        for (int row = 0; row < n; row++)
            for (int col = 0; col < n; col++)
            {
                int yi = n - 1 - row;
                v[row * n + col] = new Vertex(Vector2.Transform(new Vector2(xs[col], ys[yi]), l2c), new Vector2(us[col], vs[yi]), color);
            }
        int k = 0;
        for (int row = 0; row < n - 1; row++)
            for (int col = 0; col < n - 1; col++)
            {
                int tl = b0 + row * n + col, tr = tl + 1, bl = tl + n, br = bl + 1;
                idx[k++] = tl; idx[k++] = tr; idx[k++] = br;
                idx[k++] = tl; idx[k++] = br; idx[k++] = bl;
            }
    }

    /// <summary>
    /// The common case on its own path: the quad's canvas corners, culled against the canvas
    /// directly, so no separate bounds are worked out.
    /// </summary>
    internal override bool Draw(RenderSystem rs)
    {
        if (DrawMode != SpriteDrawMode.Simple) return base.Draw(rs);
        var sprite = Sprite;
        if (sprite == null) return false;
        var lb = sprite.LocalBounds;
        float l = lb.XMin, r = lb.XMax, bottom = lb.YMin, top = lb.YMax;
        var uv = FrameCell(sprite.UvRect);
        float ul = uv.XMin, ur = uv.XMax, vt = uv.YMin, vb = uv.YMax;
        // Mirroring about the pivot keeps left left of right, so the triangles keep their winding.
        if (FlipX) { (l, r) = (-r, -l); (ul, ur) = (ur, ul); }
        if (FlipY) { (bottom, top) = (-top, -bottom); (vt, vb) = (vb, vt); }
        var l2c = rs.LocalToCanvas(Transform);
        var tl = Vector2.Transform(new Vector2(l, top), l2c);
        var tr = Vector2.Transform(new Vector2(r, top), l2c);
        var br = Vector2.Transform(new Vector2(r, bottom), l2c);
        var bl = Vector2.Transform(new Vector2(l, bottom), l2c);
        var min = Vector2.Min(Vector2.Min(tl, tr), Vector2.Min(br, bl));
        var max = Vector2.Max(Vector2.Max(tl, tr), Vector2.Max(br, bl));
        var canvas = rs.CanvasSize;
        if (max.X <= 0 || max.Y <= 0 || min.X >= canvas.X || min.Y >= canvas.Y) return false;
        if (!rs.TryEffect(this, out var fx)) return false;
        var color = Color;
        var v = rs.Reserve(MainTextureOverride ?? sprite.Texture, fx, 4, 6, out var idx, out int b);
        v[0] = new Vertex(tl, new Vector2(ul, vt), color);
        v[1] = new Vertex(tr, new Vector2(ur, vt), color);
        v[2] = new Vertex(br, new Vector2(ur, vb), color);
        v[3] = new Vertex(bl, new Vector2(ul, vb), color);
        idx[0] = b; idx[1] = b + 1; idx[2] = b + 2; idx[3] = b; idx[4] = b + 2; idx[5] = b + 3;
        return true;
    }

    /// <summary>Mirrors coordinates about 0, keeping them ascending (and the triangles' winding).</summary>
    static void Mirror(Span<float> pos, Span<float> tex)
    {
        int n = pos.Length;
        for (int i = 0; i < n / 2; i++)
        {
            (pos[i], pos[n - 1 - i]) = (pos[n - 1 - i], pos[i]);
            (tex[i], tex[n - 1 - i]) = (tex[n - 1 - i], tex[i]);
        }
        for (int i = 0; i < n; i++) pos[i] = -pos[i];
    }

    void RenderTiled(RenderSystem rs, Texture2D tex, in DrawEffect fx, Matrix3x2 l2c, Sprite sprite, Rect uv, Color color)
    {
        var s = Size;
        var tile = sprite.WorldSize;
        if (s.X <= 0 || s.Y <= 0 || tile.X <= 0 || tile.Y <= 0) return;
        int nx = (int)MathF.Ceiling(s.X / tile.X - 1e-4f), ny = (int)MathF.Ceiling(s.Y / tile.Y - 1e-4f);
        if ((long)nx * ny > MaxTiles) { ny = Math.Max(1, MaxTiles / Math.Max(1, nx)); nx = Math.Min(nx, MaxTiles); }
        float x0 = -sprite.Pivot.X * s.X, y0 = -sprite.Pivot.Y * s.Y;
        float sx = FlipX ? -1 : 1, sy = FlipY ? -1 : 1;
        for (int j = 0; j < ny; j++)
        {
            float ya = y0 + j * tile.Y, yb = MathF.Min(ya + tile.Y, y0 + s.Y);
            // A partial top row shows the tile's lower part (v runs down from its top).
            float vBottom = uv.YMax, vTop = uv.YMax - (yb - ya) / tile.Y * uv.Height;
            for (int i = 0; i < nx; i++)
            {
                float xa = x0 + i * tile.X, xb = MathF.Min(xa + tile.X, x0 + s.X);
                float uLeft = uv.XMin, uRight = uv.XMin + (xb - xa) / tile.X * uv.Width;
                float l = xa * sx, r = xb * sx, top = yb * sy, bottom = ya * sy;
                float ul = uLeft, ur = uRight, vt = vTop, vb = vBottom;
                if (FlipX) { (l, r) = (r, l); (ul, ur) = (ur, ul); }
                if (FlipY) { (top, bottom) = (bottom, top); (vt, vb) = (vb, vt); }
                var v = rs.Reserve(tex, fx, 4, 6, out var idx, out int b);
                v[0] = new Vertex(Vector2.Transform(new Vector2(l, top), l2c), new Vector2(ul, vt), color);
                v[1] = new Vertex(Vector2.Transform(new Vector2(r, top), l2c), new Vector2(ur, vt), color);
                v[2] = new Vertex(Vector2.Transform(new Vector2(r, bottom), l2c), new Vector2(ur, vb), color);
                v[3] = new Vertex(Vector2.Transform(new Vector2(l, bottom), l2c), new Vector2(ul, vb), color);
                idx[0] = b; idx[1] = b + 1; idx[2] = b + 2; idx[3] = b; idx[4] = b + 2; idx[5] = b + 3;
            }
        }
    }
}
