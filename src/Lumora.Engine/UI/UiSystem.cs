namespace Lumora.Engine;

/// <summary>Canvases of one host: routes pointer and keys to the topmost element, then draws them.</summary>
public sealed partial class UiSystem
{
    readonly EngineHost host;
    internal UiSystem(EngineHost host) => this.host = host;

    internal void ProcessInput() { }
}
