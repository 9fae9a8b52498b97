using System.Numerics;
using Global;
using Lumora.Engine;

namespace LifeGame;

/// <summary>One level-4 decoration drifting left.</summary>
public class L4Element : LifeElement, IPoolable
{
    public Rigidbody2D? rb;
    public SpriteRenderer? render;

    protected override void OnCreate()
    {
        base.OnCreate();
        rb = GetComponent<Rigidbody2D>();
        render = GetComponent<SpriteRenderer>();
        madeScale = Transform.LocalScale;
    }

    Vector3 madeScale;

    /// <summary>Used again: back to the size it was made with, which the generator then scales.</summary>
    public void OnTakenAgain() => Transform.LocalScale = madeScale;

    public void SetImage(Sprite newSprite)
    {
        if (render != null) render.Sprite = newSprite;
    }

    protected override void OnUpdate()
    {
        Drift(this, rb, new Vector2(-MasterSpeed, 0));
        float w = render?.Sprite != null ? render.Sprite.WorldSize.X * Transform.LossyScale.X : 0;
        if (Transform.Position.X < -(0.5f * w) - 10) Host.Recycle(GameObject);
    }
}
