using System.Numerics;

namespace Lumora.Engine;

/// <summary>
/// Collects what is visible and draws it through the backend once a frame: the world's renderers
/// through the main camera in sorting order, then the user interface. Nothing here allocates once
/// the buffers have grown to the scene's size.
/// </summary>
public sealed partial class RenderSystem
{
    /// <summary>A batch is sent once it holds this many vertices (backends keep their own buffers small).</summary>
    const int BatchVertexLimit = 16384;

    readonly EngineHost host;
    internal readonly List<Camera> Cameras = new();
    readonly List<Renderer> active = new();
    readonly List<SpriteMask> masks = new();
    // The draw order, kept from frame to frame and brought up to date when renderers come, go or re-sort.
    Renderer[] order = new Renderer[64];
    int orderCount;
    readonly List<Renderer> added = new();
    bool membershipChanged, keysChanged;
    int serial;

    // Projection of the frame being drawn: canvas = centre + (world - camera) * scale, y flipped.
    Vector2 camPos, canvasCentre;
    float pixelsPerUnit;
    Rect view;
    IRenderBackend? backend;

    // The open batch: consecutive draws with the same texture and effect become one mesh.
    Vertex[] vertices = new Vertex[1024];
    int[] indices = new int[1536];
    int vertexCount, indexCount;
    Texture2D? batchTexture;
    DrawEffect batchEffect;

    Texture2D? softDot;

    internal RenderSystem(EngineHost host) => this.host = host;

    public Camera? MainCamera => Camera.Main(host);

    /// <summary>Counts the frames drawn; renderers drawn in the latest one report <see cref="Renderer.IsVisible"/>.</summary>
    public long FrameNumber { get; private set; }
    /// <summary>Renderers enabled on active objects.</summary>
    public int RendererCount => active.Count;
    /// <summary>Renderers drawn in the latest frame, after culling.</summary>
    public int DrawnLastFrame { get; private set; }
    /// <summary>Meshes sent to the backend in the latest frame (after batching).</summary>
    public int BatchesLastFrame { get; private set; }

    /// <summary>The soft round texture particles and glows use, made once per host.</summary>
    public Texture2D SoftDot => softDot ??= Art.SoftDotTexture(64);

    internal int NextSerial() => ++serial;

    internal void Register(Renderer r)
    {
        if (r.ActiveIndex >= 0) return;
        r.ActiveIndex = active.Count;
        active.Add(r);
        if (!r.InOrder) added.Add(r);
        membershipChanged = true;
    }

    internal void Unregister(Renderer r)
    {
        int i = r.ActiveIndex;
        if (i < 0) return;
        int last = active.Count - 1;
        var moved = active[last];
        active[i] = moved;
        moved.ActiveIndex = i;
        active.RemoveAt(last);
        r.ActiveIndex = -1;
        membershipChanged = true;
    }

    /// <summary>A registered renderer's sorting layer or order changed.</summary>
    internal void SortKeysChanged() => keysChanged = true;

    internal void Register(SpriteMask m) { if (!masks.Contains(m)) masks.Add(m); }
    internal void Unregister(SpriteMask m) => masks.Remove(m);

    internal void Draw()
    {
        var be = backend = host.Platform.Renderer;
        var cam = MainCamera;
        FrameNumber++;
        DrawnLastFrame = 0;
        BatchesLastFrame = 0;
        be.BeginFrame(host.Screen.Size, cam?.Background ?? Color.Black);
        if (cam != null) DrawWorld(cam);
        Flush();
        host.Ui.Draw(be);
        be.EndFrame();
        backend = null;
    }

    void DrawWorld(Camera cam)
    {
        SetProjection(cam);
        UpdateOrder();
        for (int i = 0; i < orderCount; i++)
        {
            var r = order[i];
            if (r.Color.A <= 0f || !r.Draw(this)) continue;
            r.DrawnFrame = FrameNumber;
            DrawnLastFrame++;
        }
    }

    /// <summary>
    /// Brings the kept draw order up to date: drops renderers that left, appends those that came,
    /// and sorts only when something changed. A few changes cost an insertion pass over an order
    /// that is already almost sorted; many fall back to a full merge sort.
    /// </summary>
    void UpdateOrder()
    {
        if (membershipChanged)
        {
            int w = 0;
            for (int i = 0; i < orderCount; i++)
            {
                var r = order[i];
                if (r.ActiveIndex >= 0) order[w++] = r;
                else r.InOrder = false;
            }
            int needed = w + added.Count;
            if (order.Length < needed) Array.Resize(ref order, Math.Max(needed, order.Length * 2));
            foreach (var r in added)
            {
                if (r.ActiveIndex < 0 || r.InOrder) continue;
                r.InOrder = true;
                order[w++] = r;
            }
            added.Clear();
            Array.Clear(order, w, orderCount > w ? orderCount - w : 0);
            orderCount = w;
            membershipChanged = false;
            keysChanged = true;
        }
        if (!keysChanged) return;
        keysChanged = false;
        if (!InsertionSort(orderCount, budget: 4 * orderCount + 64)) MergeSort(orderCount);
    }

    /// <summary>Sorts by insertion while it takes no more than <paramref name="budget"/> moves; false when it gave up.</summary>
    bool InsertionSort(int n, int budget)
    {
        for (int i = 1; i < n; i++)
        {
            var x = order[i];
            int j = i - 1;
            while (j >= 0 && Before(x, order[j]))
            {
                order[j + 1] = order[j];
                j--;
                if (--budget < 0) { order[j + 1] = x; return false; }
            }
            order[j + 1] = x;
        }
        return true;
    }

    Renderer[] scratch = new Renderer[64];

    /// <summary>
    /// Merge sort of the first <paramref name="n"/> entries of the draw order with a kept scratch
    /// array: O(n log n) in every case and, unlike the framework's sorts with a comparer, free of
    /// allocations.
    /// </summary>
    void MergeSort(int n)
    {
        if (scratch.Length < n) scratch = new Renderer[order.Length];
        const int Run = 16;
        for (int lo = 0; lo < n; lo += Run)
        {
            int hi = Math.Min(lo + Run, n);
            for (int i = lo + 1; i < hi; i++)
            {
                var x = order[i];
                int j = i - 1;
                while (j >= lo && Before(x, order[j])) { order[j + 1] = order[j]; j--; }
                order[j + 1] = x;
            }
        }
        var src = order; var dst = scratch;
        for (int width = Run; width < n; width *= 2)
        {
            for (int lo = 0; lo < n; lo += 2 * width)
            {
                int mid = Math.Min(lo + width, n), hi = Math.Min(lo + 2 * width, n);
                int a = lo, b = mid, k = lo;
                while (a < mid && b < hi) dst[k++] = Before(src[b], src[a]) ? src[b++] : src[a++];
                while (a < mid) dst[k++] = src[a++];
                while (b < hi) dst[k++] = src[b++];
            }
            (src, dst) = (dst, src);
        }
        if (src != order) Array.Copy(src, order, n);
        Array.Clear(scratch, 0, n); // the scratch copy must not keep renderers alive
    }

    /// <summary>Sorting layer, then sorting order, then creation order.</summary>
    static bool Before(Renderer a, Renderer b)
    {
        if (a.SortingLayer != b.SortingLayer) return a.SortingLayer < b.SortingLayer;
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder < b.SortingOrder;
        return a.Serial < b.Serial;
    }

    void SetProjection(Camera cam)
    {
        var p = cam.Transform.Position;
        camPos = new Vector2(p.X, p.Y);
        var size = host.Screen.Size;
        canvasCentre = size / 2f;
        pixelsPerUnit = size.Y / (MathF.Max(1e-6f, cam.OrthographicSize) * 2f);
        view = cam.WorldView;
    }

    // ---------------------------------------------------------------- projection helpers for renderers

    /// <summary>The world rectangle the main camera shows this frame.</summary>
    internal Rect View => view;
    internal Vector2 CanvasSize => canvasCentre * 2f;

    /// <summary>Canvas pixels per world unit under the main camera this frame.</summary>
    internal float PixelsPerUnit => pixelsPerUnit;

    internal Vector2 WorldToCanvas(Vector2 world)
        => new(canvasCentre.X + (world.X - camPos.X) * pixelsPerUnit, canvasCentre.Y - (world.Y - camPos.Y) * pixelsPerUnit);

    /// <summary>Maps a point of a transform's local x/y plane straight to canvas pixels (Vector2.Transform).</summary>
    internal Matrix3x2 LocalToCanvas(Transform t)
    {
        var m = t.LocalToWorldMatrix;
        float k = pixelsPerUnit;
        return new Matrix3x2(
            m.M11 * k, -m.M12 * k,
            m.M21 * k, -m.M22 * k,
            canvasCentre.X + (m.M41 - camPos.X) * k, canvasCentre.Y - (m.M42 - camPos.Y) * k);
    }

    internal Matrix3x2 WorldToCanvasMatrix
        => new(pixelsPerUnit, 0, 0, -pixelsPerUnit, canvasCentre.X - camPos.X * pixelsPerUnit, canvasCentre.Y + camPos.Y * pixelsPerUnit);

    // ---------------------------------------------------------------- effects and masks

    /// <summary>
    /// The draw effect of a renderer: its material properties and, when it interacts with a mask,
    /// the mask's texture and the map from canvas pixels to the mask's UV. False when the renderer
    /// shows nothing (inside a mask that is missing or has no area).
    /// </summary>
    internal bool TryEffect(Renderer r, out DrawEffect fx)
    {
        fx = r.MaterialEffect;
        if (r.MaskInteraction == SpriteMaskInteraction.None) return true;
        bool inside = r.MaskInteraction == SpriteMaskInteraction.VisibleInsideMask;
        var mask = ResolveMask(r);
        if (mask == null || !TryMaskMatrix(mask, out var toUv)) return !inside;
        fx.Mask = mask.Sprite!.Texture;
        fx.CanvasToMaskUv = toUv;
        fx.MaskUvRect = mask.Sprite.UvRect;
        fx.MaskInverted = !inside;
        return true;
    }

    /// <summary>
    /// The mask a renderer is clipped by: its own <see cref="Renderer.Mask"/> when set; else the
    /// nearest active mask in its hierarchy (its own object, then its siblings, then each ancestor
    /// and that ancestor's siblings); else the first active mask of the host.
    /// </summary>
    public SpriteMask? ResolveMask(Renderer r)
    {
        if (r.Mask != null) return Usable(r.Mask) ? r.Mask : null;
        for (var t = r.Transform; t != null; t = t.Parent)
        {
            var own = t.GameObject.GetComponent<SpriteMask>();
            if (own != null && Usable(own)) return own;
            var parent = t.Parent;
            if (parent == null) break;
            // Indexed: a masked renderer is resolved every frame, and a foreach would box an enumerator.
            var siblings = parent.Children;
            for (int i = 0; i < siblings.Count; i++)
            {
                var sibling = siblings[i];
                if (sibling == t) continue;
                var m = sibling.GameObject.GetComponent<SpriteMask>();
                if (m != null && Usable(m)) return m;
            }
        }
        foreach (var m in masks) if (Usable(m)) return m;
        return null;
    }

    static bool Usable(SpriteMask m) => m.IsActiveAndEnabled && m.Sprite != null;

    /// <summary>Canvas pixel to the mask sprite's UV: (0,0) at its top-left corner, (1,1) at its bottom-right.</summary>
    internal bool TryMaskMatrix(SpriteMask mask, out Matrix3x2 canvasToUv)
    {
        var lb = mask.Sprite!.LocalBounds;
        var l2c = LocalToCanvas(mask.Transform);
        var tl = Vector2.Transform(new Vector2(lb.XMin, lb.YMax), l2c);
        var tr = Vector2.Transform(new Vector2(lb.XMax, lb.YMax), l2c);
        var bl = Vector2.Transform(new Vector2(lb.XMin, lb.YMin), l2c);
        var uvToCanvas = new Matrix3x2(tr.X - tl.X, tr.Y - tl.Y, bl.X - tl.X, bl.Y - tl.Y, tl.X, tl.Y);
        return Matrix3x2.Invert(uvToCanvas, out canvasToUv);
    }

    // ---------------------------------------------------------------- batching

    /// <summary>
    /// Room for <paramref name="vertexCount"/> vertices and <paramref name="indexCount"/> indices in
    /// the open batch; the caller writes indices relative to its own first vertex plus <paramref name="baseVertex"/>.
    /// </summary>
    internal Span<Vertex> Reserve(Texture2D? texture, in DrawEffect fx, int vertexCount, int indexCount, out Span<int> idx, out int baseVertex)
    {
        if (this.vertexCount > 0 && (texture != batchTexture || !SameEffect(fx, batchEffect) || this.vertexCount + vertexCount > BatchVertexLimit))
            Flush();
        if (this.vertexCount == 0) { batchTexture = texture; batchEffect = fx; }
        if (vertices.Length < this.vertexCount + vertexCount) Array.Resize(ref vertices, Math.Max(vertices.Length * 2, this.vertexCount + vertexCount));
        if (indices.Length < indexCount + this.indexCount) Array.Resize(ref indices, Math.Max(indices.Length * 2, this.indexCount + indexCount));
        baseVertex = this.vertexCount;
        var v = vertices.AsSpan(this.vertexCount, vertexCount);
        idx = indices.AsSpan(this.indexCount, indexCount);
        this.vertexCount += vertexCount;
        this.indexCount += indexCount;
        return v;
    }

    /// <summary>One textured quad: corners in order top-left, top-right, bottom-right, bottom-left.</summary>
    internal void Quad(Texture2D? texture, in DrawEffect fx, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Rect uv, Color color)
    {
        var v = Reserve(texture, fx, 4, 6, out var idx, out int b);
        v[0] = new Vertex(tl, new Vector2(uv.XMin, uv.YMin), color);
        v[1] = new Vertex(tr, new Vector2(uv.XMax, uv.YMin), color);
        v[2] = new Vertex(br, new Vector2(uv.XMax, uv.YMax), color);
        v[3] = new Vertex(bl, new Vector2(uv.XMin, uv.YMax), color);
        idx[0] = b; idx[1] = b + 1; idx[2] = b + 2;
        idx[3] = b; idx[4] = b + 2; idx[5] = b + 3;
    }

    /// <summary>Text goes straight to the backend, after what was batched before it.</summary>
    internal void Text(Font font, string text, Vector2 position, float fontSize, float spacing, float rotationDegrees, Color color)
    {
        Flush();
        backend!.DrawText(font, text, position, fontSize, spacing, rotationDegrees, color);
    }

    internal Vector2 MeasureText(Font font, string text, float fontSize, float spacing)
        => host.Platform.Renderer.MeasureText(font, text, fontSize, spacing);

    void Flush()
    {
        if (vertexCount == 0) return;
        backend!.DrawMesh(batchTexture, vertices.AsSpan(0, vertexCount), indices.AsSpan(0, indexCount), batchEffect);
        BatchesLastFrame++;
        vertexCount = indexCount = 0;
        batchTexture = null;
        batchEffect = default;
    }

    static bool SameEffect(in DrawEffect a, in DrawEffect b)
        => a.Flash == b.Flash && a.Saturation == b.Saturation && a.Brightness == b.Brightness && a.Mask == b.Mask
           && (a.Mask == null || (a.MaskInverted == b.MaskInverted && a.CanvasToMaskUv == b.CanvasToMaskUv && a.MaskUvRect.Equals(b.MaskUvRect)));
}
