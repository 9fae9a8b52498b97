using System.Numerics;
using Global;
using Lumora.Engine;

namespace LifeGame;

/// <summary>Finds the manager once; the scenery only reads its fields.</summary>
public abstract class LifeElement : Component
{
    public GameManager? GameManager;
    protected bool Running => GameManager?.gameState == GameStates.Run;
    protected float MasterSpeed => GameManager?.masterSpeed ?? 0;

    protected override void OnCreate() => GameManager = Host.Need<GameManager>(ObjectNames.GameManager);

    /// <summary>Moves like a kinematic body would: by velocity, in scaled frame time.</summary>
    protected static void Drift(Component c, Rigidbody2D? rb, Vector2 velocity)
    {
        if (rb != null) { rb.Velocity = velocity; return; }
        c.Transform.Position += new Vector3(velocity * c.Time.DeltaTime, 0);
    }
}
