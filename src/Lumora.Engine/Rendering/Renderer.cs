using System.Numerics;

namespace Lumora.Engine;

/// <summary>How a renderer relates to sprite masks.</summary>
public enum SpriteMaskInteraction { None, VisibleInsideMask, VisibleOutsideMask }

/// <summary>
/// Something drawn in the world. Renderers draw in order of <see cref="SortingLayer"/>, then
/// <see cref="SortingOrder"/>, then creation; only those whose <see cref="Bounds"/> meet the main
/// camera's view are drawn.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>Material properties the draw effect understands.</summary>
    public const string FlashAmount = "_FlashAmount", Saturation = "_Saturation", Brightness = "_Brightness", MainTexture = "_MainTex";
    /// <summary>With columns and rows set, "_Frame" picks one cell (row by row from the top-left) of the texture.</summary>
    public const string Frame = "_Frame", FrameColumns = "_FrameColumns", FrameRows = "_FrameRows";

    internal int Serial;
    internal int ActiveIndex = -1;
    internal bool InOrder;
    int sortingLayer, sortingOrder;
    internal long DrawnFrame = -1;
    float flash, saturation = 1f, brightness = 1f;
    Texture2D? mainTexture;
    Dictionary<string, float>? floats;
    Dictionary<string, Texture2D?>? textures;

    public int SortingLayer
    {
        get => sortingLayer;
        set { if (sortingLayer == value) return; sortingLayer = value; if (ActiveIndex >= 0) Host.Render.SortKeysChanged(); }
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set { if (sortingOrder == value) return; sortingOrder = value; if (ActiveIndex >= 0) Host.Render.SortKeysChanged(); }
    }
    /// <summary>Tint multiplied into every vertex (alpha included).</summary>
    public virtual Color Color { get; set; } = Color.White;
    public SpriteMaskInteraction MaskInteraction { get; set; }
    /// <summary>The mask this renderer is clipped by; when unset, the nearest one in the hierarchy (see <see cref="RenderSystem.ResolveMask"/>).</summary>
    public SpriteMask? Mask { get; set; }

    /// <summary>True when the renderer was drawn in the last frame (not culled, not hidden).</summary>
    public bool IsVisible => IsActiveAndEnabled && DrawnFrame == Host.Render.FrameNumber;

    /// <summary>World-space axis-aligned bounds of what this renderer draws.</summary>
    public abstract Rect Bounds { get; }

    public void SetFloat(string name, float value)
    {
        switch (name)
        {
            case FlashAmount: flash = value; break;
            case Saturation: saturation = value; break;
            case Brightness: brightness = value; break;
            default: (floats ??= new(StringComparer.Ordinal))[name] = value; break;
        }
    }

    /// <summary>The property's value; 0 for a property never set ("_Saturation" and "_Brightness" start at 1).</summary>
    public float GetFloat(string name) => name switch
    {
        FlashAmount => flash,
        Saturation => saturation,
        Brightness => brightness,
        _ => floats != null && floats.TryGetValue(name, out var v) ? v : 0f,
    };

    /// <summary>"_MainTex" replaces the texture drawn (the sprite's rectangle keeps its place in it).</summary>
    public void SetTexture(string name, Texture2D? texture)
    {
        if (name == MainTexture) mainTexture = texture;
        else (textures ??= new(StringComparer.Ordinal))[name] = texture;
    }

    public Texture2D? GetTexture(string name)
        => name == MainTexture ? mainTexture : textures != null && textures.TryGetValue(name, out var t) ? t : null;

    internal Texture2D? MainTextureOverride => mainTexture;

    /// <summary>The colour part of the draw effect from the material properties (no mask).</summary>
    internal DrawEffect MaterialEffect => new()
    {
        Flash = Math.Clamp(flash, 0f, 1f),
        Saturation = MathF.Max(0f, saturation),
        Brightness = MathF.Max(0f, brightness),
    };

    /// <summary>The cell of a UV rectangle that "_Frame" selects, when columns and rows are set.</summary>
    internal Rect FrameCell(Rect uv)
    {
        if (floats == null || !floats.TryGetValue(FrameColumns, out var c) || !floats.TryGetValue(FrameRows, out var r)) return uv;
        int cols = (int)c, rows = (int)r;
        if (cols <= 0 || rows <= 0) return uv;
        int f = floats.TryGetValue(Frame, out var fv) ? (int)fv : 0;
        f = Math.Clamp(f, 0, cols * rows - 1);
        float w = uv.Width / cols, h = uv.Height / rows;
        return new Rect(uv.X + f % cols * w, uv.Y + f / cols * h, w, h);
    }

    /// <summary>Adds this renderer's triangles (or text) to the frame.</summary>
    internal abstract void Render(RenderSystem rs);

    /// <summary>Renders when the bounds meet the camera's view; false when culled.</summary>
    internal virtual bool Draw(RenderSystem rs)
    {
        if (!Bounds.Overlaps(rs.View)) return false;
        Render(rs);
        return true;
    }

    protected internal override void OnCreate()
    {
        if (Serial == 0) Serial = Host.Render.NextSerial();
    }

    protected internal override void OnEnable() => Host.Render.Register(this);
    protected internal override void OnDisable() => Host.Render.Unregister(this);

    /// <summary>World bounds of a local rectangle under a transform.</summary>
    internal static Rect TransformBounds(in Matrix4x4 m, Rect local)
    {
        // The four corners through the x/y part of the matrix; the box is spanned by their extremes.
        float ax = local.XMin * m.M11, bx = local.XMax * m.M11, ay = local.XMin * m.M12, by = local.XMax * m.M12;
        float cx = local.YMin * m.M21, dx = local.YMax * m.M21, cy = local.YMin * m.M22, dy = local.YMax * m.M22;
        float x0 = MathF.Min(ax, bx) + MathF.Min(cx, dx) + m.M41, x1 = MathF.Max(ax, bx) + MathF.Max(cx, dx) + m.M41;
        float y0 = MathF.Min(ay, by) + MathF.Min(cy, dy) + m.M42, y1 = MathF.Max(ay, by) + MathF.Max(cy, dy) + m.M42;
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
