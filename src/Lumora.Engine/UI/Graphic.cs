using System.Numerics;

namespace Lumora.Engine.UI;

/// <summary>What an element offers to the layout along one axis (0 = width, 1 = height).</summary>
internal interface ILayoutSource
{
    void GetLayout(UiSystem ui, int axis, out float min, out float preferred, out float flexible);
}

/// <summary>
/// A drawn element: it fills its rectangle through <see cref="UiDrawContext"/> in rect space.
/// The drawn colour is <see cref="Color"/> times the tint its control gives it times the alpha of the
/// canvas groups above it. A raycast target catches the pointer, so it also hides the world behind it.
/// </summary>
public abstract class Graphic : UiBehaviour
{
    internal Color tint = Color.White;

    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set => SetHitValue(ref field, value); } = true;
    /// <summary>An invisible graphic is neither drawn nor hit; controls use it for check marks.</summary>
    public bool Visible { get; set => SetHitValue(ref field, value); } = true;
    /// <summary>The colour the control on this element multiplies in (button states).</summary>
    public Color Tint => tint;

    /// <summary>The texture the mesh is drawn with, or none for plain colour.</summary>
    protected virtual Texture2D? MainTexture => null;

    /// <summary>Lets a graphic change how it is drawn (for example to show only outside its mask).</summary>
    protected virtual void ModifyDrawEffect(ref DrawEffect effect) { }

    static readonly Material defaultMaterial = new("Default UI Material");
    Material? material, renderMaterial;

    /// <summary>The material set on this graphic; the shared default when none is.</summary>
    public Material Material
    {
        get => material ?? defaultMaterial;
        set { material = value; SetMaterialDirty(); }
    }

    /// <summary>
    /// The material the graphic is drawn with. It is read again only after <see cref="SetMaterialDirty"/>
    /// (or a new <see cref="Material"/>), not every frame, so an override may build a new one each time.
    /// </summary>
    public virtual Material MaterialForRendering => Material;

    /// <summary>Makes the next draw read <see cref="MaterialForRendering"/> again.</summary>
    public void SetMaterialDirty() => renderMaterial = null;

    internal void Draw(UiDrawContext ctx, float alpha)
    {
        var rt = RectTransform;
        ctx.Matrix = rt.localToCanvas;
        var m = tint;
        m.A *= alpha;
        ctx.ColorMultiplier = m;
        var fx = ctx.BaseEffect;
        (renderMaterial ??= MaterialForRendering).ApplyStencil(ref fx);
        ModifyDrawEffect(ref fx);
        ctx.Effect = fx;
        OnDraw(ctx);
        ctx.Discard();
    }

    /// <summary>Draws the element. The default builds one mesh and draws it with <see cref="MainTexture"/>.</summary>
    protected virtual void OnDraw(UiDrawContext ctx)
    {
        OnPopulateMesh(ctx);
        ctx.Submit(MainTexture);
    }

    /// <summary>Adds the element's vertices and triangles; the default is its rectangle in <see cref="Color"/>.</summary>
    protected virtual void OnPopulateMesh(UiDrawContext ctx) => ctx.AddRect(RectTransform.Rect, Color);
}

/// <summary>
/// Builds meshes for the backend: vertices are given in the element's rect space and land on the
/// canvas through <see cref="Matrix"/>; colours are multiplied by <see cref="ColorMultiplier"/>.
/// Buffers are reused from frame to frame.
/// </summary>
public sealed class UiDrawContext
{
    Vertex[] vertices = new Vertex[256];
    int[] indices = new int[768];
    int vertexCount, indexCount;
    Rect[] clipStack = new Rect[16];
    int clipDepth, backendClips;
    IRenderBackend? backend;

    public Matrix3x2 Matrix { get; set; } = Matrix3x2.Identity;
    public Color ColorMultiplier { get; set; } = Color.White;
    /// <summary>The effect the next mesh is drawn with (the mask of the element, if any).</summary>
    public DrawEffect Effect { get; set; } = DrawEffect.None;
    internal DrawEffect BaseEffect = DrawEffect.None;
    internal UiSystem? Ui;

    public IRenderBackend Backend => backend ?? throw new InvalidOperationException("Nothing is being drawn.");
    public int VertexCount => vertexCount;
    public ReadOnlySpan<Vertex> Vertices => vertices.AsSpan(0, vertexCount);
    public ReadOnlySpan<int> Indices => indices.AsSpan(0, indexCount);

    /// <summary>Canvas pixels per rect-space unit along x and y.</summary>
    public Vector2 Scale
    {
        get
        {
            var m = Matrix;
            return new Vector2(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));
        }
    }

    /// <summary>The current clip in canvas pixels, or the whole canvas when nothing clips.</summary>
    public Rect Clip => clipDepth > 0 ? clipStack[clipDepth - 1] : new Rect(float.MinValue / 4, float.MinValue / 4, float.MaxValue / 2, float.MaxValue / 2);

    internal void Begin(IRenderBackend b, UiSystem ui)
    {
        backend = b;
        Ui = ui;
        vertexCount = indexCount = 0;
        clipDepth = backendClips = 0;
        BaseEffect = DrawEffect.None;
    }

    internal void End()
    {
        while (backendClips > 0) { backend?.PopClip(); backendClips--; }
        clipDepth = 0;
        backend = null;
    }

    /// <summary>Adds a vertex at a rect-space point; returns its index in the current mesh.</summary>
    public int AddVertex(Vector2 local, Vector2 uv, Color color)
    {
        if (vertexCount == vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        vertices[vertexCount] = new Vertex(Vector2.Transform(local, Matrix), uv, color * ColorMultiplier);
        return vertexCount++;
    }

    public int AddVertex(Vector2 local, Color color) => AddVertex(local, Vector2.Zero, color);

    public void AddTriangle(int a, int b, int c)
    {
        if (indexCount + 3 > indices.Length) Array.Resize(ref indices, indices.Length * 2);
        indices[indexCount++] = a;
        indices[indexCount++] = b;
        indices[indexCount++] = c;
    }

    /// <summary>Two triangles over four vertices given around the quad.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    public void AddRect(Rect r, Color color) => AddRect(r, new Rect(0, 0, 1, 1), color);

    /// <summary>A rectangle with a UV rectangle (v down: the UV rectangle's top goes to the top edge).</summary>
    public void AddRect(Rect r, Rect uv, Color color)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        int a = AddVertex(new Vector2(r.XMin, r.YMin), new Vector2(uv.XMin, uv.YMax), color);
        int b = AddVertex(new Vector2(r.XMax, r.YMin), new Vector2(uv.XMax, uv.YMax), color);
        int c = AddVertex(new Vector2(r.XMax, r.YMax), new Vector2(uv.XMax, uv.YMin), color);
        int d = AddVertex(new Vector2(r.XMin, r.YMax), new Vector2(uv.XMin, uv.YMin), color);
        AddQuad(a, b, c, d);
    }

    /// <summary>A straight band of <paramref name="width"/> from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public void AddLine(Vector2 a, Vector2 b, float width, Color color)
    {
        var d = b - a;
        float len = d.Length();
        if (len <= 0) return;
        var n = new Vector2(-d.Y, d.X) / len * (width / 2);
        int i0 = AddVertex(a + n, color), i1 = AddVertex(b + n, color), i2 = AddVertex(b - n, color), i3 = AddVertex(a - n, color);
        AddQuad(i0, i1, i2, i3);
    }

    /// <summary>
    /// Sends the mesh built so far and starts a new one. Triangles are turned to one winding
    /// (counter-clockwise as seen on the canvas) so mirrored elements draw like the others.
    /// </summary>
    public void Submit(Texture2D? texture)
    {
        if (indexCount > 0 && vertexCount > 0)
        {
            for (int i = 0; i + 2 < indexCount; i += 3)
            {
                var a = vertices[indices[i]].Position;
                var b = vertices[indices[i + 1]].Position;
                var c = vertices[indices[i + 2]].Position;
                float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
                if (cross > 0) (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
            }
            var fx = Effect;
            Backend.DrawMesh(texture, vertices.AsSpan(0, vertexCount), indices.AsSpan(0, indexCount), in fx);
        }
        vertexCount = indexCount = 0;
    }

    /// <summary>Drops what was built and not submitted.</summary>
    public void Discard() => vertexCount = indexCount = 0;

    /// <summary>Text whose top-left corner is at a rect-space point; <paramref name="size"/> is in rect-space units.</summary>
    public void DrawText(Font font, string text, Vector2 localTopLeft, float size, float spacing, Color color)
    {
        if (string.IsNullOrEmpty(text)) return;
        var m = Matrix;
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22), sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float px = size * sy;
        if (px < 0.5f || sx <= 0) return;
        var pos = Vector2.Transform(localTopLeft, m);
        float angle = MathF.Atan2(m.M12, m.M11) * MathUtil.Rad2Deg;
        if (MathF.Abs(angle) < 1e-4f) angle = 0;
        Backend.DrawText(font, text, pos, px, spacing * sx, angle, color * ColorMultiplier);
    }

    /// <summary>Size of a text in the units it is given in.</summary>
    public Vector2 MeasureText(Font font, string text, float size, float spacing) => Backend.MeasureText(font, text, size, spacing);

    /// <summary>Limits further drawing to a rect-space rectangle (intersected with the clip in force).</summary>
    public void PushClip(Rect local) => PushCanvasClip(RectTransform.Bounds(Matrix, local));

    internal void PushCanvasClip(Rect canvas)
    {
        if (clipDepth > 0) canvas = clipStack[clipDepth - 1].Intersect(canvas);
        if (clipDepth == clipStack.Length) Array.Resize(ref clipStack, clipDepth * 2);
        clipStack[clipDepth++] = canvas;
        Backend.PushClip(canvas);
        backendClips++;
    }

    public void PopClip()
    {
        if (clipDepth == 0) return;
        clipDepth--;
        Backend.PopClip();
        backendClips--;
    }

    /// <summary>Whether anything of a canvas rectangle is inside the current clip.</summary>
    public bool IsVisible(Rect canvas) => clipDepth == 0 || (canvas.Width >= 0 && canvas.Height >= 0 && clipStack[clipDepth - 1].Overlaps(Inflate(canvas)));

    static Rect Inflate(Rect r) => new(r.X - 0.5f, r.Y - 0.5f, r.Width + 1, r.Height + 1);
}
