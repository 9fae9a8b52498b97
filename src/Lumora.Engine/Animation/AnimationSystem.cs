namespace Lumora.Engine;

/// <summary>Advances every animator after the late frame calls and fires clip events.</summary>
public sealed partial class AnimationSystem
{
    readonly EngineHost host;
    internal AnimationSystem(EngineHost host) => this.host = host;

    internal void Advance(float scaledDelta) { }
}
