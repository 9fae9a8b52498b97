using System.Numerics;

namespace Lumora.Engine;

/// <summary>One vertex in canvas pixels (origin top-left, y down).</summary>
public struct Vertex(Vector2 position, Vector2 uv, Color color)
{
    public Vector2 Position = position;
    public Vector2 UV = uv;
    public Color Color = color;
}

/// <summary>Per-draw colour effects and the optional mask a draw is clipped to.</summary>
public struct DrawEffect
{
    /// <summary>Blend toward white, 0..1.</summary>
    public float Flash;
    /// <summary>1 keeps colours, 0 is grey.</summary>
    public float Saturation;
    /// <summary>Multiplies the colour; 1 keeps it.</summary>
    public float Brightness;
    /// <summary>When set, only the parts inside the mask's opaque pixels are drawn (outside, when inverted).</summary>
    public Texture2D? Mask;
    /// <summary>
    /// Maps a canvas point (Vector2.Transform) to the mask sprite's own UV: (0,0) at its top-left
    /// corner, (1,1) at its bottom-right; outside 0..1 is outside the mask.
    /// </summary>
    public Matrix3x2 CanvasToMaskUv;
    public bool MaskInverted;
    /// <summary>Where the mask sprite lies in its texture, in texture UV: sample at MaskUvRect.Min + uv × MaskUvRect.Size.</summary>
    public Rect MaskUvRect;

    public static DrawEffect None => new() { Saturation = 1, Brightness = 1 };
    public readonly bool IsPlain => Flash == 0 && Saturation == 1 && Brightness == 1 && Mask == null;
}

/// <summary>What drawing needs from a backend; every coordinate is in canvas pixels.</summary>
public interface IRenderBackend
{
    void BeginFrame(Vector2 canvasSize, Color clear);
    /// <summary>Triangles (three indices each, in either winding) with an optional texture; without one, the vertex colours alone.</summary>
    void DrawMesh(Texture2D? texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, in DrawEffect effect);
    /// <summary>Text whose top-left corner is at <paramref name="position"/>, turned by <paramref name="rotationDegrees"/> about it.</summary>
    void DrawText(Font font, string text, Vector2 position, float fontSize, float spacing, float rotationDegrees, Color color);
    Vector2 MeasureText(Font font, string text, float fontSize, float spacing);
    /// <summary>Limits drawing to a canvas rectangle (nested clips intersect).</summary>
    void PushClip(Rect canvasRect);
    void PopClip();
    void EndFrame();
}

/// <summary>
/// The headless backend: draws nothing, counts what it was asked to draw, and measures text with a
/// fixed advance per character so layouts are the same from run to run.
/// </summary>
public sealed class NullRenderBackend : IRenderBackend
{
    readonly Stack<Rect> clips = new();
    public int Frames { get; private set; }
    public int MeshesThisFrame { get; private set; }
    public int TextsThisFrame { get; private set; }
    public int TrianglesThisFrame { get; private set; }
    public Color LastClear { get; private set; }
    public int ClipDepth => clips.Count;

    public void BeginFrame(Vector2 canvasSize, Color clear)
    {
        Frames++;
        MeshesThisFrame = TextsThisFrame = TrianglesThisFrame = 0;
        LastClear = clear;
        clips.Clear();
    }

    public void DrawMesh(Texture2D? texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, in DrawEffect effect)
    {
        MeshesThisFrame++;
        TrianglesThisFrame += indices.Length / 3;
    }

    public void DrawText(Font font, string text, Vector2 position, float fontSize, float spacing, float rotationDegrees, Color color) => TextsThisFrame++;

    public Vector2 MeasureText(Font font, string text, float fontSize, float spacing) => MeasureFixed(text, fontSize, spacing);

    public static Vector2 MeasureFixed(string text, float fontSize, float spacing)
    {
        int lines = 1, longest = 0, cur = 0;
        foreach (var ch in text)
        {
            if (ch == '\n') { lines++; longest = Math.Max(longest, cur); cur = 0; }
            else cur++;
        }
        longest = Math.Max(longest, cur);
        float w = longest * fontSize * 0.55f + Math.Max(0, longest - 1) * spacing;
        return new Vector2(w, lines * fontSize);
    }

    public void PushClip(Rect canvasRect) => clips.Push(canvasRect);
    public void PopClip() { if (clips.Count > 0) clips.Pop(); }
    public void EndFrame() { }
}
