using System.Numerics;
using System.Runtime.InteropServices;

namespace Lumora.Engine;

/// <summary>
/// Stands between the engine and a drawing backend and keeps a screen that has not changed from being
/// drawn again. A frame's calls are recorded and compared with those of the last frame drawn: the same
/// calls with the same vertices, texts, textures (and texture versions), effects and clips are not
/// sent again, so a still screen costs next to nothing on a software renderer. A frame is still drawn
/// after <see cref="RefreshSeconds"/> without one, in case the window lost its pixels.
/// </summary>
public sealed class FrameRecorder : IRenderBackend
{
    enum Kind : byte { Mesh, Text, PushClip, PopClip }

    struct Command
    {
        public Kind Kind;
        public Texture2D? Texture;
        public int TextureVersion;
        public int VertexStart, VertexCount, IndexStart, IndexCount;
        public DrawEffect Effect;
        public int MaskVersion;
        public Font? Font;
        public string? Text;
        public Vector2 Position;
        public float Size, Spacing, Rotation;
        public Color Color;
        public Rect Clip;
    }

    sealed class Frame
    {
        public Command[] Commands = new Command[256];
        public int CommandCount;
        public Vertex[] Vertices = new Vertex[4096];
        public int VertexCount;
        public int[] Indices = new int[8192];
        public int IndexCount;
        public Vector2 CanvasSize;
        public Color Clear;
        public bool Valid;

        public void Reset(Vector2 size, Color clear)
        {
            CommandCount = VertexCount = IndexCount = 0;
            CanvasSize = size;
            Clear = clear;
            Valid = true;
        }

        public ref Command Add()
        {
            if (CommandCount == Commands.Length) Array.Resize(ref Commands, Commands.Length * 2);
            ref var c = ref Commands[CommandCount++];
            c = default;
            return ref c;
        }

        public int AddVertices(ReadOnlySpan<Vertex> v) => Append(ref Vertices, ref VertexCount, v);

        public int AddIndices(ReadOnlySpan<int> i) => Append(ref Indices, ref IndexCount, i);

        // Buffers only grow, so a steady frame reuses them without allocating.
        static int Append<T>(ref T[] buffer, ref int count, ReadOnlySpan<T> items)
        {
            if (count + items.Length > buffer.Length) Array.Resize(ref buffer, Math.Max(buffer.Length * 2, count + items.Length));
            items.CopyTo(buffer.AsSpan(count));
            int at = count;
            count += items.Length;
            return at;
        }
    }

    readonly IRenderBackend target;
    Frame recording = new(), shown = new();
    double lastDrawnAt = double.NegativeInfinity;
    readonly Func<double> clock;

    /// <param name="target">The backend that draws.</param>
    /// <param name="clock">Seconds of real time, for the refresh; the process's monotonic clock when null.</param>
    public FrameRecorder(IRenderBackend target, Func<double>? clock = null)
    {
        this.target = target;
        this.clock = clock ?? (() => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency);
    }

    public IRenderBackend Target => target;

    /// <summary>Longest time a still screen goes without being drawn again.</summary>
    public double RefreshSeconds { get; set; } = 0.5;

    /// <summary>Whether the last frame was sent to the backend (and so wants presenting).</summary>
    public bool Drew { get; private set; }

    /// <summary>Frames drawn and frames left out as unchanged, since creation.</summary>
    public long FramesDrawn { get; private set; }
    public long FramesSkipped { get; private set; }

    /// <summary>Makes the next frame draw whatever it holds (the window was resized or uncovered).</summary>
    public void Invalidate() => shown.Valid = false;

    public void BeginFrame(Vector2 canvasSize, Color clear) => recording.Reset(canvasSize, clear);

    public void DrawMesh(Texture2D? texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, in DrawEffect effect)
    {
        var f = recording;
        int v0 = f.AddVertices(vertices), i0 = f.AddIndices(indices);
        ref var c = ref f.Add();
        c.Kind = Kind.Mesh;
        c.Texture = texture;
        c.TextureVersion = texture?.Version ?? 0;
        c.VertexStart = v0; c.VertexCount = vertices.Length;
        c.IndexStart = i0; c.IndexCount = indices.Length;
        c.Effect = effect;
        c.MaskVersion = effect.Mask?.Version ?? 0;
    }

    public void DrawText(Font font, string text, Vector2 position, float fontSize, float spacing, float rotationDegrees, Color color)
    {
        ref var c = ref recording.Add();
        c.Kind = Kind.Text;
        c.Font = font;
        c.Text = text;
        c.Position = position;
        c.Size = fontSize;
        c.Spacing = spacing;
        c.Rotation = rotationDegrees;
        c.Color = color;
    }

    public Vector2 MeasureText(Font font, string text, float fontSize, float spacing) => target.MeasureText(font, text, fontSize, spacing);

    public void PushClip(Rect canvasRect)
    {
        ref var c = ref recording.Add();
        c.Kind = Kind.PushClip;
        c.Clip = canvasRect;
    }

    public void PopClip() => recording.Add().Kind = Kind.PopClip;

    public void EndFrame()
    {
        double now = clock();
        if (shown.Valid && now - lastDrawnAt < RefreshSeconds && Same(recording, shown))
        {
            Drew = false;
            FramesSkipped++;
            return;
        }
        Replay(recording);
        Drew = true;
        FramesDrawn++;
        lastDrawnAt = now;
        (recording, shown) = (shown, recording);
    }

    void Replay(Frame f)
    {
        target.BeginFrame(f.CanvasSize, f.Clear);
        for (int k = 0; k < f.CommandCount; k++)
        {
            ref var c = ref f.Commands[k];
            switch (c.Kind)
            {
                case Kind.Mesh:
                    target.DrawMesh(c.Texture, f.Vertices.AsSpan(c.VertexStart, c.VertexCount), f.Indices.AsSpan(c.IndexStart, c.IndexCount), in c.Effect);
                    break;
                case Kind.Text:
                    target.DrawText(c.Font!, c.Text!, c.Position, c.Size, c.Spacing, c.Rotation, c.Color);
                    break;
                case Kind.PushClip:
                    target.PushClip(c.Clip);
                    break;
                case Kind.PopClip:
                    target.PopClip();
                    break;
            }
        }
        target.EndFrame();
    }

    static bool Same(Frame a, Frame b)
    {
        if (a.CommandCount != b.CommandCount || a.VertexCount != b.VertexCount || a.IndexCount != b.IndexCount) return false;
        if (a.CanvasSize != b.CanvasSize || !a.Clear.Equals(b.Clear)) return false;
        for (int k = 0; k < a.CommandCount; k++)
        {
            ref var x = ref a.Commands[k];
            ref var y = ref b.Commands[k];
            if (x.Kind != y.Kind) return false;
            switch (x.Kind)
            {
                case Kind.Mesh:
                    if (!ReferenceEquals(x.Texture, y.Texture) || x.TextureVersion != y.TextureVersion
                        || x.VertexStart != y.VertexStart || x.VertexCount != y.VertexCount
                        || x.IndexStart != y.IndexStart || x.IndexCount != y.IndexCount
                        || !SameEffect(x, y)) return false;
                    break;
                case Kind.Text:
                    if (!ReferenceEquals(x.Font, y.Font) || !string.Equals(x.Text, y.Text, StringComparison.Ordinal)
                        || x.Position != y.Position || x.Size != y.Size || x.Spacing != y.Spacing
                        || x.Rotation != y.Rotation || !x.Color.Equals(y.Color)) return false;
                    break;
                case Kind.PushClip:
                    if (!x.Clip.Equals(y.Clip)) return false;
                    break;
            }
        }
        return MemoryMarshal.AsBytes(a.Vertices.AsSpan(0, a.VertexCount)).SequenceEqual(MemoryMarshal.AsBytes(b.Vertices.AsSpan(0, b.VertexCount)))
            && a.Indices.AsSpan(0, a.IndexCount).SequenceEqual(b.Indices.AsSpan(0, b.IndexCount));
    }

    static bool SameEffect(in Command x, in Command y)
    {
        var e = x.Effect;
        var f = y.Effect;
        return e.Flash == f.Flash && e.Saturation == f.Saturation && e.Brightness == f.Brightness
            && ReferenceEquals(e.Mask, f.Mask) && x.MaskVersion == y.MaskVersion
            && (e.Mask == null || (e.CanvasToMaskUv == f.CanvasToMaskUv && e.MaskInverted == f.MaskInverted && e.MaskUvRect.Equals(f.MaskUvRect)));
    }
}
