namespace Lumora.Engine;

/// <summary>Canvases of one host: routes pointer and keys to the topmost element, then draws them.</summary>
public sealed partial class UiSystem
{
    readonly EngineHost host;
    internal UiSystem(EngineHost host) => this.host = host;

    /// <summary>Called by the host every frame after input is read: layout, then pointer and keyboard routing.</summary>
    internal void ProcessInput()
    {
        UpdateLayout();
        Route();
    }
}
