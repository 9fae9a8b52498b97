using System.Numerics;
using Lumora.Engine.UI;

namespace Lumora.Engine.Tests.UI;

/// <summary>A headless host with one scene built by the test; the canvas is 1280x720 at scale 1.</summary>
static class UiHost
{
    public static HeadlessHost Start(Action<Scene> build)
    {
        var host = new HeadlessHost(new SceneRegistry().Add("Ui", build));
        host.Load("Ui");
        host.RunFrame();
        return host;
    }

    /// <summary>Places an element by its top-left corner in its parent, measured down from the parent's top.</summary>
    public static T At<T>(this T c, float x, float y, float w, float h) where T : UiBehaviour
    {
        c.RectTransform.PlaceTopLeft(x, y, w, h);
        return c;
    }
}

/// <summary>Keeps every mesh and text it is asked to draw.</summary>
sealed class RecordingBackend : IRenderBackend
{
    public readonly List<(Texture2D? Texture, Vertex[] Vertices, int[] Indices, DrawEffect Effect)> Meshes = new();
    public readonly List<(string Text, Vector2 Position, float Size, Color Color)> Texts = new();
    public readonly List<Rect> Clips = new();

    public void BeginFrame(Vector2 canvasSize, Color clear) { Meshes.Clear(); Texts.Clear(); Clips.Clear(); }
    public void DrawMesh(Texture2D? texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, in DrawEffect effect)
        => Meshes.Add((texture, vertices.ToArray(), indices.ToArray(), effect));
    public void DrawText(Font font, string text, Vector2 position, float fontSize, float spacing, float rotationDegrees, Color color)
        => Texts.Add((text, position, fontSize, color));
    public Vector2 MeasureText(Font font, string text, float fontSize, float spacing) => NullRenderBackend.MeasureFixed(text, fontSize, spacing);
    public void PushClip(Rect canvasRect) => Clips.Add(canvasRect);
    public void PopClip() { }
    public void EndFrame() { }

    /// <summary>Draws the host's interface alone into this recorder.</summary>
    public RecordingBackend Draw(HeadlessHost host)
    {
        BeginFrame(host.Engine.Screen.Size, Color.Black);
        host.Engine.Ui.Draw(this);
        return this;
    }
}
