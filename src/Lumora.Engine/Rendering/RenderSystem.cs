namespace Lumora.Engine;

/// <summary>Collects what is visible and draws it through the backend once a frame.</summary>
public sealed partial class RenderSystem
{
    readonly EngineHost host;
    internal readonly List<Camera> Cameras = new();

    internal RenderSystem(EngineHost host) => this.host = host;

    public Camera? MainCamera => Camera.Main(host);

    internal void Draw()
    {
        var backend = host.Platform.Renderer;
        var cam = MainCamera;
        backend.BeginFrame(host.Screen.Size, cam?.Background ?? Color.Black);
        backend.EndFrame();
    }
}
