namespace Lumora.Engine;

/// <summary>2D bodies, trigger contacts and point and ray queries of one host.</summary>
public sealed partial class Physics2D
{
    readonly EngineHost host;
    internal Physics2D(EngineHost host) => this.host = host;

    internal void Step(float dt) { }
}

/// <summary>A 2D shape on an object, for queries and trigger contacts.</summary>
public abstract class Collider2D : Component
{
    public bool IsTrigger { get; set; }
}
