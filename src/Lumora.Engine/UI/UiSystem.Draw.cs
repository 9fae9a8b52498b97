namespace Lumora.Engine;

public sealed partial class UiSystem
{
    /// <summary>Draws every screen canvas over the world; the render system calls it once a frame.</summary>
    internal void Draw(IRenderBackend backend) => DrawCanvases(backend);

    /// <summary>Implemented by the canvas code, in the order canvases sort.</summary>
    partial void DrawCanvases(IRenderBackend backend);
}
