using System.Numerics;
using Global;
using Lumora.Engine;

namespace LifeGame;

/// <summary>One bubble: drifts left and up, gone at the surface.</summary>
public class Bubbles : LifeElement
{
    public Rigidbody2D? rb;
    /// <summary>Rise in world units a second.</summary>
    public const float RiseSpeed = 0.6f;

    protected override void OnCreate()
    {
        base.OnCreate();
        rb = GetComponent<Rigidbody2D>();
    }

    protected override void OnUpdate()
    {
        Drift(this, rb, new Vector2(-0.8f * MasterSpeed, RiseSpeed));
        if (Transform.Position.Y >= 0) Host.Recycle(GameObject);
    }
}
