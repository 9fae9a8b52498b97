using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;

namespace Lumora.Engine.Raylib;

/// <summary>
/// Draws the virtual canvas into an off-screen target sized to the pixels the canvas covers in the
/// window, then shows it letterboxed (centred, black bars). Every colour is premultiplied by its alpha,
/// textures included, so soft edges filter without dark fringes and the target stays opaque.
/// </summary>
public sealed unsafe class RaylibRenderBackend : IRenderBackend, IDisposable
{
    const int MaxTargetSide = 8192;
    const int TrianglesPerChunk = 1024;
    const int SweepEveryFrames = 600;

    readonly RaylibWindow window;
    readonly float renderScale;
    readonly ClipStack clips = new();
    readonly List<GpuTexture> uploaded = new();
    readonly Dictionary<string, FontFace> faces = new();
    RenderTexture2D target;
    bool hasTarget, inFrame, disposed;
    Vector2 canvas = new(1280, 720);
    float pixelScale = 1;
    EffectShader? effect;
    bool effectFailed;
    byte[] scratch = [];
    long frames;

    sealed class GpuTexture(RaylibRenderBackend owner, WeakReference<Texture2D> source)
    {
        public readonly RaylibRenderBackend Owner = owner;
        public readonly WeakReference<Texture2D> Source = source;
        public RTexture Texture;
        public FilterMode Filter;
        public bool Repeat;
    }

    public RaylibRenderBackend(RaylibWindow window, float renderScale = 1f)
    {
        this.window = window;
        this.renderScale = float.IsFinite(renderScale) ? Math.Clamp(renderScale, 0.25f, 4f) : 1f;
        window.Renderer = this;
    }

    /// <summary>Size of the off-screen canvas target in pixels (zero before the first frame).</summary>
    public Vector2 TargetSize => hasTarget ? new Vector2(target.Texture.Width, target.Texture.Height) : Vector2.Zero;

    /// <summary>Triangles submitted since <see cref="BeginFrame"/>.</summary>
    public int TrianglesThisFrame { get; private set; }

    public void BeginFrame(Vector2 canvasSize, Color clear)
    {
        if (disposed) throw new ObjectDisposedException(nameof(RaylibRenderBackend));
        if (inFrame) EndFrame();
        canvas = new Vector2(MathF.Max(1, canvasSize.X), MathF.Max(1, canvasSize.Y));
        var (tw, th) = TargetPixels();
        if (!hasTarget || target.Texture.Width != tw || target.Texture.Height != th)
        {
            if (hasTarget) RL.UnloadRenderTexture(target);
            target = RL.LoadRenderTexture(tw, th);
            RL.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            RL.SetTextureWrap(target.Texture, TextureWrap.Clamp);
            hasTarget = true;
        }
        pixelScale = tw / canvas.X;

        RL.BeginTextureMode(target);
        // Everything is submitted in canvas pixels; the projection alone scales to the target.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, canvas.X, canvas.Y, 0, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // Meshes arrive in either winding (mirrored sprites, y-down canvas): draw both.
        Rlgl.DisableBackfaceCulling();
        RL.ClearBackground(ToRaylib(clear.WithAlpha(1)));
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        clips.Clear();
        TrianglesThisFrame = 0;
        inFrame = true;
    }

    (int W, int H) TargetPixels()
    {
        var win = window.PixelSize;
        float s = win.X > 0 && win.Y > 0 ? MathF.Min(win.X / canvas.X, win.Y / canvas.Y) : 1f;
        s *= renderScale;
        float fit = MathF.Min(1f, MathF.Min(MaxTargetSide / (canvas.X * s), MaxTargetSide / (canvas.Y * s)));
        s *= fit;
        return (Math.Max(1, (int)MathF.Round(canvas.X * s)), Math.Max(1, (int)MathF.Round(canvas.Y * s)));
    }

    public void DrawMesh(Texture2D? texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, in DrawEffect effectIn)
    {
        if (!inFrame || indices.Length < 3) return;
        // Checked before anything reaches the batch: a half-submitted triangle would garble what follows.
        int count = indices.Length - indices.Length % 3;
        for (int i = 0; i < count; i++)
            if ((uint)indices[i] >= (uint)vertices.Length)
                throw new ArgumentOutOfRangeException(nameof(indices), $"Index {indices[i]} is outside the {vertices.Length} vertices.");
        // Blending is premultiplied, so a mesh whose every colour is zero adds nothing, whatever its
        // texture and effect: a faded-out overlay (a game's flash at rest covers the whole screen)
        // would otherwise cost a full screen of blending a frame in a software driver.
        if (Invisible(vertices)) return;
        GpuTexture? gpu = texture == null ? null : Upload(texture);
        uint texId = gpu?.Texture.Id ?? Rlgl.GetTextureIdDefault();
        var fx = effectIn.IsPlain ? null : Effect();
        RTexture? mask = fx != null && effectIn.Mask != null ? Upload(effectIn.Mask).Texture : null;
        if (fx != null)
        {
            Rlgl.DrawRenderBatchActive();
            RL.BeginShaderMode(fx.Shader);
            fx.Set(effectIn, mask);
        }

        int triangles = indices.Length / 3;
        float uMin = 0, uMax = 1, vMin = 0, vMax = 1;
        for (int t0 = 0; t0 < triangles; t0 += TrianglesPerChunk)
        {
            int n = Math.Min(TrianglesPerChunk, triangles - t0);
            if (Rlgl.CheckRenderBatchLimit(n * 3) && mask is { } m) fx!.BindMask(m);
            Bind(DrawMode.Triangles, texId);
            int end = (t0 + n) * 3;
            // The batch keeps the current colour for every following vertex: set it only when it changes.
            bool colorSet = false;
            Color last = default;
            for (int i = t0 * 3; i < end; i++)
            {
                ref readonly var v = ref vertices[indices[i]];
                if (!colorSet || v.Color != last)
                {
                    colorSet = true;
                    last = v.Color;
                    var c = Premultiplied(last);
                    Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                }
                Rlgl.TexCoord2f(v.UV.X, v.UV.Y);
                Rlgl.Vertex2f(v.Position.X, v.Position.Y);
                if (v.UV.X < uMin) uMin = v.UV.X; else if (v.UV.X > uMax) uMax = v.UV.X;
                if (v.UV.Y < vMin) vMin = v.UV.Y; else if (v.UV.Y > vMax) vMax = v.UV.Y;
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        TrianglesThisFrame += triangles;

        // Coordinates past the texture's edge mean tiling; the texture repeats from then on.
        if (gpu != null && !gpu.Repeat && (uMin < -1e-4f || vMin < -1e-4f || uMax > 1.0001f || vMax > 1.0001f))
        {
            gpu.Repeat = true;
            RL.SetTextureWrap(gpu.Texture, TextureWrap.Repeat);
        }
        if (fx != null) RL.EndShaderMode();
    }

    /// <summary>
    /// Starts primitives of <paramref name="mode"/> with a texture. The batch gives a new draw the
    /// default texture when the mode changes, and a stale mode when the texture changes, so the
    /// texture is set on both sides of the mode.
    /// </summary>
    internal static void Bind(DrawMode mode, uint textureId)
    {
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(mode);
        Rlgl.SetTexture(textureId);
    }

    EffectShader? Effect()
    {
        if (effect != null || effectFailed) return effect;
        try { effect = new EffectShader(); }
        catch (InvalidOperationException e)
        {
            effectFailed = true;
            Log.Error($"{e.Message} Flash, saturation, brightness and masks are drawn without effect.");
        }
        return effect;
    }

    public void DrawText(Font font, string text, Vector2 position, float fontSize, float spacing, float rotationDegrees, Color color)
    {
        if (!inFrame || string.IsNullOrEmpty(text) || !(fontSize > 0) || !(color.A > 0)) return;
        Face(font).Draw(text, position, fontSize, spacing, rotationDegrees, Premultiplied(color), pixelScale);
    }

    public Vector2 MeasureText(Font font, string text, float fontSize, float spacing)
    {
        if (disposed) return NullRenderBackend.MeasureFixed(text ?? "", fontSize, spacing);
        if (!(fontSize > 0)) return Vector2.Zero;
        return Face(font).Measure(text ?? "", fontSize, spacing);
    }

    /// <summary>
    /// Starts rasterising a font's common sizes on worker threads, so that the first frame only uploads
    /// them. Call it as early as the font is known, before the window opens.
    /// </summary>
    public static void PrepareFont(Font font) => FontFace.Warm(font.Path);

    /// <summary>A font file's glyphs at one pixel size, rasterised without a window (see <see cref="FontRaster"/>).</summary>
    public static RasterFont? RasteriseFont(string path, int size) => FontFace.RasteriseGlyphs(path, size);

    FontFace Face(Font font)
    {
        if (font.BackendHandle is FontFace own && own.Owner == this) return own;
        string key = font.Path ?? "";
        if (!faces.TryGetValue(key, out var face))
        {
            face = FontFace.Create(this, font);
            faces[key] = face;
        }
        font.BackendHandle = face;
        return face;
    }

    public void PushClip(Rect canvasRect)
    {
        if (!inFrame) return;
        var (x, y, w, h) = clips.Push(canvasRect, pixelScale, target.Texture.Width, target.Texture.Height);
        RL.BeginScissorMode(x, y, w, h);
    }

    public void PopClip()
    {
        if (!inFrame || !clips.Pop()) return;
        if (clips.Current is { } box) RL.BeginScissorMode(box.X, box.Y, box.W, box.H);
        else RL.EndScissorMode();
    }

    public void EndFrame()
    {
        if (!inFrame) return;
        if (clips.Depth > 0) RL.EndScissorMode();
        clips.Clear();
        RL.EndBlendMode();
        RL.EndTextureMode();
        inFrame = false;
        if (++frames % SweepEveryFrames == 0) SweepTextures();
    }

    /// <summary>Shows the last drawn canvas in the window, scaled to fit and centred on black.</summary>
    public void Present()
    {
        if (disposed) return;
        if (inFrame) EndFrame();
        RL.BeginDrawing();
        RL.ClearBackground(new RColor(0, 0, 0, 255));
        if (hasTarget)
        {
            var win = window.PixelSize;
            float s = MathF.Min(win.X / canvas.X, win.Y / canvas.Y);
            var size = canvas * s;
            var at = new Vector2(MathF.Floor((win.X - size.X) / 2), MathF.Floor((win.Y - size.Y) / 2));
            var tex = target.Texture;
            // The target's rows are stored bottom-up; a negative source height shows it upright.
            RL.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(at.X, at.Y, size.X, size.Y),
                Vector2.Zero, 0, new RColor(255, 255, 255, 255));
        }
        RL.EndDrawing();
    }

    /// <summary>
    /// Writes the last drawn canvas as a PNG at canvas size (1280x720 or 720x1280), creating the folder.
    /// False (with the reason logged) when nothing was drawn yet or the file cannot be written.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        if (disposed || !hasTarget)
        {
            Log.Warning($"No frame has been drawn yet; no screenshot written to {path}.");
            return false;
        }
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            Log.Warning($"Screenshots are PNG files; \"{path}\" does not end in .png.");
            return false;
        }
        if (inFrame) Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        try { if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot create the folder for the screenshot {full}: {e.Message}");
            return false;
        }
        var img = RL.LoadImageFromTexture(target.Texture);
        try
        {
            RL.ImageFlipVertical(ref img);
            int cw = (int)canvas.X, ch = (int)canvas.Y;
            if (img.Width != cw || img.Height != ch) RL.ImageResize(ref img, cw, ch);
            RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
            bool ok = RL.ExportImage(img, full);
            if (!ok) Log.Error($"Could not write the screenshot {full}.");
            return ok;
        }
        finally { RL.UnloadImage(img); }
    }

    // ---------------------------------------------------------------- textures

    GpuTexture Upload(Texture2D t)
    {
        var gpu = t.BackendHandle as GpuTexture;
        if (gpu != null && gpu.Owner != this) gpu = null;
        bool fresh = gpu == null || gpu.Texture.Width != t.Width || gpu.Texture.Height != t.Height;
        if (!fresh && t.BackendVersion == t.Version && gpu!.Filter == t.Filter) return gpu;

        if (gpu == null)
        {
            gpu = new GpuTexture(this, new WeakReference<Texture2D>(t));
            uploaded.Add(gpu);
        }
        else if (gpu.Texture.Id != 0) RL.UnloadTexture(gpu.Texture);
        Load(gpu, t);
        t.BackendHandle = gpu;
        t.BackendVersion = t.Version;
        return gpu;
    }

    /// <summary>
    /// Uploads a texture with its whole mipmap chain, made here on the CPU: mipmaps keep sprites drawn
    /// well below their pixel size from shimmering, and a software OpenGL driver would otherwise build
    /// them through a shader it compiles on first use (a fifth of a second before the first frame).
    /// Point-filtered textures get one level.
    /// </summary>
    void Load(GpuTexture gpu, Texture2D t)
    {
        bool mips = t.Filter != FilterMode.Point;
        int levels = mips ? MipLevels(t.Width, t.Height) : 1;
        var data = MipChain(Premultiply(t.Pixels), t.Width, t.Height, levels);
        fixed (byte* p = data)
        {
            uint id = Rlgl.LoadTexture(p, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, levels);
            gpu.Texture = new RTexture { Id = id, Width = t.Width, Height = t.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        RL.SetTextureWrap(gpu.Texture, gpu.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        RL.SetTextureFilter(gpu.Texture, mips ? TextureFilter.Trilinear : TextureFilter.Point);
        gpu.Filter = t.Filter;
    }

    /// <summary>Levels from full size down to 1x1, each half the one before (rounded down, at least 1).</summary>
    internal static int MipLevels(int width, int height)
    {
        int n = 1;
        while (width > 1 || height > 1) { width = Math.Max(1, width / 2); height = Math.Max(1, height / 2); n++; }
        return n;
    }

    byte[] mipScratch = [];

    /// <summary>
    /// Level 0 followed by each smaller level, every pixel of a level the mean of the two-by-two block
    /// above it (edges clamped), in the layout the texture upload reads. Premultiplied pixels average
    /// without dark fringes.
    /// </summary>
    internal byte[] MipChain(byte[] level0, int width, int height, int levels)
    {
        var chain = BoxMipChain(level0, width, height, levels, mipScratch);
        if (chain != level0) mipScratch = chain;
        return chain;
    }

    /// <summary>The mip chain in <paramref name="scratch"/> when it is large enough, else in a new array.</summary>
    internal static byte[] BoxMipChain(byte[] level0, int width, int height, int levels, byte[]? scratch)
    {
        if (levels <= 1) return level0;
        long total = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += (long)w * h * 4;
        var dst = scratch != null && scratch.Length >= total ? scratch : new byte[total];
        Buffer.BlockCopy(level0, 0, dst, 0, width * height * 4);
        int srcAt = 0, sw = width, sh = height;
        int at = width * height * 4;
        for (int l = 1; l < levels; l++)
        {
            int w = Math.Max(1, sw / 2), h = Math.Max(1, sh / 2);
            for (int y = 0; y < h; y++)
            {
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                for (int x = 0; x < w; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    int a = srcAt + (y0 * sw + x0) * 4, b = srcAt + (y0 * sw + x1) * 4;
                    int c = srcAt + (y1 * sw + x0) * 4, d = srcAt + (y1 * sw + x1) * 4;
                    int o = at + (y * w + x) * 4;
                    for (int k = 0; k < 4; k++)
                        dst[o + k] = (byte)((dst[a + k] + dst[b + k] + dst[c + k] + dst[d + k] + 2) >> 2);
                }
            }
            srcAt = at;
            at += w * h * 4;
            sw = w; sh = h;
        }
        return dst;
    }

    byte[] Premultiply(Color32[] source)
    {
        int n = source.Length * 4;
        if (scratch.Length < n) scratch = new byte[n];
        var src = MemoryMarshal.AsBytes(source.AsSpan());
        var dst = scratch;
        for (int i = 0; i < n; i += 4)
        {
            int a = src[i + 3];
            if (a == 255) { dst[i] = src[i]; dst[i + 1] = src[i + 1]; dst[i + 2] = src[i + 2]; }
            else
            {
                dst[i] = (byte)((src[i] * a + 127) / 255);
                dst[i + 1] = (byte)((src[i + 1] * a + 127) / 255);
                dst[i + 2] = (byte)((src[i + 2] * a + 127) / 255);
            }
            dst[i + 3] = (byte)a;
        }
        return dst;
    }

    /// <summary>Frees GPU copies of textures the program no longer holds.</summary>
    void SweepTextures()
    {
        for (int i = uploaded.Count - 1; i >= 0; i--)
        {
            var g = uploaded[i];
            if (g.Source.TryGetTarget(out _)) continue;
            RL.UnloadTexture(g.Texture);
            uploaded.RemoveAt(i);
        }
    }

    /// <summary>Textures currently held on the GPU.</summary>
    public int UploadedTextures => uploaded.Count;

    // ---------------------------------------------------------------- colours

    static bool Invisible(ReadOnlySpan<Vertex> vertices)
    {
        foreach (ref readonly var v in vertices)
        {
            var c = Premultiplied(v.Color);
            if (c.A != 0 || c.R != 0 || c.G != 0 || c.B != 0) return false;
        }
        return true;
    }

    static Color32 Premultiplied(Color c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new Color32(Byte(c.R * a), Byte(c.G * a), Byte(c.B * a), Byte(a));
    }

    static byte Byte(float v) => v >= 1f ? (byte)255 : v <= 0f ? (byte)0 : (byte)(v * 255f + 0.5f);

    static RColor ToRaylib(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public void Dispose()
    {
        if (disposed) return;
        if (inFrame) EndFrame();
        disposed = true;
        foreach (var g in uploaded) RL.UnloadTexture(g.Texture);
        uploaded.Clear();
        foreach (var f in faces.Values) f.Dispose();
        faces.Clear();
        effect?.Dispose();
        if (hasTarget) RL.UnloadRenderTexture(target);
        hasTarget = false;
        if (window.Renderer == this) window.Renderer = null;
    }
}
