using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RFont = Raylib_cs.Font;
using RTexture = Raylib_cs.Texture2D;

namespace Lumora.Engine.Raylib;

/// <summary>
/// One typeface rasterised at a few sizes. Glyph positions always come from one reference size, so a
/// text measures the same whatever size its glyph images are taken from; each draw takes the images
/// from the smallest size at least as large as the text appears in pixels, which keeps small text
/// sharp and large text smooth.
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    static readonly int[] Sizes = [16, 24, 32, 48, 64, 96, 128];
    const int ReferenceSize = 64;
    const int FirstPrintable = 32;

    public readonly RaylibRenderBackend Owner;
    public readonly string Name;
    readonly string? path;
    readonly Atlas?[] atlases;
    readonly Dictionary<int, int> glyphIndex = new();
    readonly int[] asciiIndex = new int[128];
    float[] advance = [];   // per glyph, in multiples of the font size
    int fallbackGlyph;
    bool disposed;

    /// <summary>False when the file could not be read; the caller falls back to the built-in face.</summary>
    public bool Loaded { get; }

    sealed class Atlas
    {
        public RFont Font;
        public RTexture Texture;
        public bool OwnsFont;
        public int BaseSize, Padding;
        public float[] RecX = [], RecY = [], RecW = [], RecH = [], OffX = [], OffY = [];
    }

    FontFace(RaylibRenderBackend owner, string name, string? path)
    {
        Owner = owner;
        Name = name;
        this.path = path;
        atlases = new Atlas?[path == null ? 1 : Sizes.Length];
        if (path == null)
        {
            var builtIn = LoadBuiltIn();
            ReadMetrics(builtIn.Font.Glyphs, builtIn.Font.Recs, builtIn.Font.GlyphCount, builtIn.BaseSize);
        }
        else
        {
            // The metrics come from the rasterised reference size; its atlas is uploaded only when
            // text is drawn that large, so a first screen of small text does not wait for it.
            var reference = PreparedFor(path, ReferenceSize).Value;
            if (reference == null) return;
            ReadMetrics(reference.Glyphs, reference.Recs, reference.Count, reference.Size);
        }
        Loaded = true;
    }

    void ReadMetrics(GlyphInfo* glyphs, Rectangle* recs, int count, int baseSize)
    {
        advance = new float[count];
        Array.Fill(asciiIndex, -1);
        for (int i = 0; i < count; i++)
        {
            var g = glyphs[i];
            float adv = g.AdvanceX != 0 ? g.AdvanceX : recs[i].Width;
            advance[i] = adv / baseSize;
            glyphIndex.TryAdd(g.Value, i);
            if (g.Value >= 0 && g.Value < 128 && asciiIndex[g.Value] < 0) asciiIndex[g.Value] = i;
        }
        fallbackGlyph = IndexOf('?') is var q && q >= 0 ? q : 0;
    }

    public static FontFace Create(RaylibRenderBackend owner, Engine.Font font)
    {
        if (font.Path != null)
        {
            // The native loader trusts the file: a damaged one would end the program.
            if (File.Exists(font.Path) && FontFile.Check(font.Path) == null)
            {
                var face = new FontFace(owner, font.Name, font.Path);
                if (face.Loaded) return face;
                face.Dispose();
            }
            Log.Warning($"Font \"{font.Name}\" could not be read from {font.Path}; using the built-in font.");
        }
        return new FontFace(owner, font.Name, null);
    }

    /// <summary>Letters, digits, Western European accents, typographic punctuation, arrows and a few symbols.</summary>
    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) list.Add(c);
        for (int c = 0x2010; c <= 0x2027; c++) list.Add(c);
        for (int c = 0x2030; c <= 0x203A; c++) list.Add(c);
        list.AddRange([0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x2248, 0x2260, 0x2264, 0x2265, 0x221E,
            0x25B2, 0x25BC, 0x25C0, 0x25B6, 0x25CF, 0x2713, 0x2717]);
        return list.ToArray();
    }

    static readonly int[] codepoints = Codepoints();

    /// <summary>
    /// A face rasterised at one size on the CPU, ready to upload: glyph metrics, their places in the
    /// atlas, and the atlas converted to premultiplied RGBA. Made off the main thread so a window's
    /// first texts do not wait for the rasteriser.
    /// </summary>
    sealed class Prepared
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Image Atlas;
        public int Count, Size, Padding;
    }

    const int GlyphPadding = 4;
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(string Path, int Size), Lazy<Prepared?>> prepared = new();

    static Lazy<Prepared?> PreparedFor(string path, int size)
        => prepared.GetOrAdd((path, size), key => new Lazy<Prepared?>(() => Rasterise(key.Path, key.Size), LazyThreadSafetyMode.ExecutionAndPublication));

    /// <summary>
    /// Starts rasterising a font file at the sizes a first screen uses, on worker threads; the window
    /// then only uploads. Safe before the window exists.
    /// </summary>
    public static void Warm(string? path)
    {
        if (string.IsNullOrEmpty(path)) return;
        foreach (int size in WarmSizes)
        {
            var lazy = PreparedFor(path, size);
            _ = Task.Run(() => _ = lazy.Value);
        }
    }

    static readonly int[] WarmSizes = [ReferenceSize, 48, 32, 24, 16];

    /// <summary>
    /// The glyphs of a font file at one pixel size as coverage bitmaps, made on the processor alone (no
    /// window needed) by the same rasteriser as the window's text; null when the file cannot be read.
    /// The caller has checked the file.
    /// </summary>
    public static RasterFont? RasteriseGlyphs(string path, int size)
    {
        var glyphs = LoadGlyphs(path, size);
        if (glyphs == null) return null;
        int[] cps = codepoints;
        try
        {
            var result = new Dictionary<int, RasterGlyph>(cps.Length);
            for (int i = 0; i < cps.Length; i++)
            {
                var g = glyphs[i];
                var image = g.Image;
                int w = Math.Max(0, image.Width), h = Math.Max(0, image.Height);
                // Glyph images come as one coverage byte a pixel.
                var coverage = image.Data != null && image.Format == PixelFormat.UncompressedGrayscale ? new ReadOnlySpan<byte>(image.Data, w * h).ToArray() : new byte[w * h];
                result.TryAdd(g.Value, new RasterGlyph(w, h, g.OffsetX, g.OffsetY, g.AdvanceX != 0 ? g.AdvanceX : w, coverage));
            }
            return new RasterFont(size, result);
        }
        finally
        {
            RL.UnloadFontData(glyphs, cps.Length);
        }
    }

    /// <summary>The file's glyphs of <see cref="codepoints"/> at one size (free them with UnloadFontData), or null.</summary>
    static GlyphInfo* LoadGlyphs(string path, int size)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (data.Length == 0) return null;
        int[] cps = codepoints;
        // Tall accented capitals overflow the smallest sizes by a pixel; the library warns for each.
        // The level is set back once the size is uploaded.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        fixed (byte* d = data)
        fixed (int* c = cps)
            return RL.LoadFontData(d, data.Length, size, c, cps.Length, FontType.Default);
    }

    static Prepared? Rasterise(string path, int size)
    {
        int[] cps = codepoints;
        var glyphs = LoadGlyphs(path, size);
        if (glyphs == null) return null;
        Rectangle* recs;
        var atlas = RL.GenImageFontAtlas(glyphs, &recs, cps.Length, size, GlyphPadding, 0);
        if (atlas.Data == null || recs == null)
        {
            RL.UnloadFontData(glyphs, cps.Length);
            return null;
        }
        // The atlas is white with coverage in alpha; drawing blends premultiplied colour.
        RL.ImageFormat(ref atlas, PixelFormat.UncompressedR8G8B8A8);
        RL.ImageAlphaPremultiply(ref atlas);
        // Mipmaps made here too, so text drawn smaller than its size stays clean without the driver
        // building them on the main thread (slow on software OpenGL). A plain two-by-two average: the
        // library's own resize rings around sharp glyph edges and leaves a speckled halo.
        WithMipmaps(ref atlas);
        return new Prepared { Glyphs = glyphs, Recs = recs, Atlas = atlas, Count = cps.Length, Size = size, Padding = GlyphPadding };
    }

    static void WithMipmaps(ref Image image)
    {
        int w = image.Width, h = image.Height, levels = RaylibRenderBackend.MipLevels(w, h);
        var level0 = new byte[w * h * 4];
        new ReadOnlySpan<byte>(image.Data, level0.Length).CopyTo(level0);
        var chain = RaylibRenderBackend.BoxMipChain(level0, w, h, levels, null);
        var data = (byte*)RL.MemAlloc((uint)chain.Length);
        chain.AsSpan().CopyTo(new Span<byte>(data, chain.Length));
        RL.MemFree(image.Data);
        image.Data = data;
        image.Mipmaps = levels;
    }

    Atlas? LoadSize(int slot)
    {
        int size = Sizes[slot];
        var p = PreparedFor(path!, size).Value;
        if (p == null) return null;
        // Each prepared size is uploaded once; a second face on the same file rasterises again.
        prepared.TryRemove((path!, size), out _);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var tex = RL.LoadTextureFromImage(p.Atlas);
        RL.UnloadImage(p.Atlas);
        if (tex.Id == 0)
        {
            RL.UnloadFontData(p.Glyphs, p.Count);
            RL.MemFree(p.Recs);
            return null;
        }
        var f = new RFont { BaseSize = p.Size, GlyphCount = p.Count, GlyphPadding = p.Padding, Texture = tex, Recs = p.Recs, Glyphs = p.Glyphs };
        var a = MakeAtlas(f, ownsFont: true, smooth: true, converted: true);
        atlases[slot] = a;
        return a;
    }

    Atlas LoadBuiltIn()
    {
        var a = MakeAtlas(RL.GetFontDefault(), ownsFont: false, smooth: false);
        atlases[0] = a;
        return a;
    }

    static Atlas MakeAtlas(RFont f, bool ownsFont, bool smooth, bool converted = false)
    {
        // The library's atlas is white with coverage in alpha; drawing blends premultiplied colour,
        // so it is converted once (and given mipmaps so text drawn smaller than its size stays clean).
        var tex = f.Texture;
        if (!converted)
        {
            var img = RL.LoadImageFromTexture(f.Texture);
            RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            RL.ImageAlphaPremultiply(ref img);
            tex = RL.LoadTextureFromImage(img);
            RL.UnloadImage(img);
        }
        if (smooth)
        {
            if (tex.Mipmaps <= 1) RL.GenTextureMipmaps(ref tex);
            RL.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else RL.SetTextureFilter(tex, TextureFilter.Point);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        if (ownsFont && !converted)
        {
            RL.UnloadTexture(f.Texture);
            f.Texture = tex;
        }
        var a = new Atlas { Font = f, Texture = tex, OwnsFont = ownsFont, BaseSize = f.BaseSize, Padding = f.GlyphPadding };
        int n = f.GlyphCount;
        a.RecX = new float[n]; a.RecY = new float[n]; a.RecW = new float[n]; a.RecH = new float[n];
        a.OffX = new float[n]; a.OffY = new float[n];
        for (int i = 0; i < n; i++)
        {
            var r = f.Recs[i];
            a.RecX[i] = r.X; a.RecY[i] = r.Y; a.RecW[i] = r.Width; a.RecH[i] = r.Height;
            a.OffX[i] = f.Glyphs[i].OffsetX; a.OffY[i] = f.Glyphs[i].OffsetY;
        }
        return a;
    }

    int IndexOf(int codepoint)
    {
        if (codepoint >= 0 && codepoint < 128) return asciiIndex[codepoint];
        return glyphIndex.TryGetValue(codepoint, out var i) ? i : -1;
    }

    int GlyphFor(int codepoint)
    {
        int i = IndexOf(codepoint);
        return i >= 0 ? i : fallbackGlyph;
    }

    Atlas AtlasFor(float pixelSize)
    {
        if (path == null) return atlases[0]!;
        int slot = Sizes.Length - 1;
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixelSize) { slot = i; break; }
        if (atlases[slot] is { } ready) return ready;
        // A size that fails to load is served by the reference size from then on, without retrying.
        int reference = Array.IndexOf(Sizes, ReferenceSize);
        var atlas = LoadSize(slot) ?? (atlases[reference] ??= LoadSize(reference))
                    ?? Array.Find(atlases, a => a != null)
                    ?? throw new InvalidOperationException($"No size of the font \"{Name}\" could be loaded into a texture.");
        return atlases[slot] = atlas;
    }

    static int NextCodepoint(string text, ref int i)
    {
        char c = text[i++];
        if (char.IsHighSurrogate(c) && i < text.Length && char.IsLowSurrogate(text[i]))
            return char.ConvertToUtf32(c, text[i++]);
        return c;
    }

    float Advance(int codepoint, int glyph, float fontSize)
        => codepoint == '\t' ? 4 * advance[GlyphFor(' ')] * fontSize : advance[glyph] * fontSize;

    /// <summary>Width of the longest line and lines times the font size, as <see cref="Draw"/> lays it out.</summary>
    public Vector2 Measure(string text, float fontSize, float spacing)
    {
        float widest = 0, line = 0;
        int lines = 1, glyphsOnLine = 0;
        for (int i = 0; i < text.Length;)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0; glyphsOnLine = 0; lines++;
                continue;
            }
            if (cp == '\r') continue;
            if (glyphsOnLine > 0) line += spacing;
            line += Advance(cp, GlyphFor(cp), fontSize);
            glyphsOnLine++;
        }
        return new Vector2(MathF.Max(widest, line), lines * fontSize);
    }

    /// <summary>Draws glyph quads into the current batch; <paramref name="pixelScale"/> is target pixels per canvas pixel.</summary>
    public void Draw(string text, Vector2 position, float fontSize, float spacing, float rotationDegrees, Color32 premultiplied, float pixelScale)
    {
        if (fontSize <= 0 || text.Length == 0) return;
        var atlas = AtlasFor(fontSize * pixelScale);
        float s = fontSize / atlas.BaseSize, pad = atlas.Padding;
        float texW = atlas.Texture.Width, texH = atlas.Texture.Height;
        float rad = rotationDegrees * (MathF.PI / 180f);
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        bool turned = rotationDegrees != 0;
        float x = 0, y = 0;
        for (int i = 0; i < text.Length;)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp == '\n') { x = 0; y += fontSize; continue; }
            if (cp == '\r') continue;
            int g = GlyphFor(cp);
            if (cp != ' ' && cp != '\t' && cp != 0xA0 && atlas.RecW[g] > 0)
            {
                float gx = x + (atlas.OffX[g] - pad) * s, gy = y + (atlas.OffY[g] - pad) * s;
                float gw = (atlas.RecW[g] + 2 * pad) * s, gh = (atlas.RecH[g] + 2 * pad) * s;
                float u0 = (atlas.RecX[g] - pad) / texW, v0 = (atlas.RecY[g] - pad) / texH;
                float u1 = (atlas.RecX[g] + atlas.RecW[g] + pad) / texW, v1 = (atlas.RecY[g] + atlas.RecH[g] + pad) / texH;
                Rlgl.CheckRenderBatchLimit(4);
                RaylibRenderBackend.Bind(DrawMode.Quads, atlas.Texture.Id);
                Rlgl.Color4ub(premultiplied.R, premultiplied.G, premultiplied.B, premultiplied.A);
                Corner(gx, gy, u0, v0);
                Corner(gx, gy + gh, u0, v1);
                Corner(gx + gw, gy + gh, u1, v1);
                Corner(gx + gw, gy, u1, v0);
                Rlgl.End();
            }
            x += Advance(cp, g, fontSize) + spacing;
        }
        Rlgl.SetTexture(0);

        void Corner(float cx, float cy, float u, float v)
        {
            Rlgl.TexCoord2f(u, v);
            if (turned) Rlgl.Vertex2f(position.X + cx * cos - cy * sin, position.Y + cx * sin + cy * cos);
            else Rlgl.Vertex2f(position.X + cx, position.Y + cy);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        for (int i = 0; i < atlases.Length; i++)
        {
            var a = atlases[i];
            if (a == null || Array.IndexOf(atlases, a) < i) continue;
            if (a.OwnsFont) RL.UnloadFont(a.Font);   // its texture is the converted one
            else RL.UnloadTexture(a.Texture);
        }
    }
}
