using System.Numerics;
using Lumora.Engine;

namespace Lumora.Engine.Tests.Rendering;

/// <summary>Keeps a copy of every draw of the last frame.</summary>
sealed class RecordingBackend : IRenderBackend
{
    public sealed record MeshDraw(Texture2D? Texture, Vertex[] Vertices, int[] Indices, DrawEffect Effect);
    public sealed record TextDraw(string Text, Vector2 Position, float FontSize, float Spacing, float Rotation, Color Color);

    public readonly List<MeshDraw> Meshes = new();
    public readonly List<TextDraw> Texts = new();
    public Color Clear;

    public void BeginFrame(Vector2 canvasSize, Color clear) { Meshes.Clear(); Texts.Clear(); Clear = clear; }
    public void DrawMesh(Texture2D? texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, in DrawEffect effect)
        => Meshes.Add(new MeshDraw(texture, vertices.ToArray(), indices.ToArray(), effect));
    public void DrawText(Font font, string text, Vector2 position, float fontSize, float spacing, float rotationDegrees, Color color)
        => Texts.Add(new TextDraw(text, position, fontSize, spacing, rotationDegrees, color));
    public Vector2 MeasureText(Font font, string text, float fontSize, float spacing) => NullRenderBackend.MeasureFixed(text, fontSize, spacing);
    public void PushClip(Rect canvasRect) { }
    public void PopClip() { }
    public void EndFrame() { }

    /// <summary>The single mesh drawn with this texture.</summary>
    public MeshDraw With(Texture2D texture) => Assert.Single(Meshes, m => m.Texture == texture);
}

/// <summary>
/// A loaded scene with a camera at the origin (orthographic size 5 on the 1280x720 canvas: 72
/// pixels a unit, world origin at canvas (640, 360)) drawing into a <see cref="RecordingBackend"/>.
/// </summary>
sealed class RenderFixture : IDisposable
{
    public const float Ppu = 72f;
    public static readonly Vector2 Centre = new(640, 360);

    public readonly RecordingBackend Backend = new();
    public readonly EngineHost Host;
    public Camera Camera = null!;
    public Scene Scene => Host.ActiveScene!;

    public RenderFixture()
    {
        var reg = new SceneRegistry().Add("Render", s =>
        {
            Camera = s.CreateObject("Camera", new Vector3(0, 0, -10)).AddComponent<Camera>();
        });
        Host = new EngineHost(reg, new Platform { Renderer = Backend }) { ThrowComponentErrors = true };
        Host.LoadScene("Render");
    }

    public void Frame() => Host.RunFrame(1f / 60f);

    public GameObject Object(string name, float x = 0, float y = 0, Transform? parent = null)
    {
        var go = Scene.CreateObject(name, parent);
        go.Transform.LocalPosition = new Vector3(x, y, 0);
        return go;
    }

    /// <summary>A sprite renderer showing a plain texture of its own (so its draw is easy to pick out).</summary>
    public SpriteRenderer Sprite(string name, float x = 0, float y = 0, int pixels = 100, float pixelsPerUnit = 100, Vector2? pivot = null)
    {
        var sr = Object(name, x, y).AddComponent<SpriteRenderer>();
        sr.Sprite = Square(name, pixels, pixelsPerUnit, pivot);
        return sr;
    }

    public static Sprite Square(string name, int pixels = 100, float pixelsPerUnit = 100, Vector2? pivot = null)
        => new(new Texture2D(pixels, pixels, name), new Rect(0, 0, pixels, pixels), pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit, name);

    public static Vector2 ToCanvas(float x, float y) => new(Centre.X + x * Ppu, Centre.Y - y * Ppu);

    public void Dispose() => Host.Shutdown();
}

static class Near
{
    public static void Equal(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
    {
        if (Vector2.Distance(expected, actual) > tolerance)
            Assert.Fail($"Expected {expected}, got {actual}.");
    }

    public static void Equal(float expected, float actual, float tolerance = 1e-3f)
    {
        if (MathF.Abs(expected - actual) > tolerance) Assert.Fail($"Expected {expected}, got {actual}.");
    }
}
