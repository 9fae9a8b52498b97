/*
 * Scrolls the object that holds both tiles left at a share of the master speed, and moves a tile
 * that has gone more than its width past x 0 to the right end of the other.
 */
using System.Numerics;
using Global;
using Lumora.Engine;

namespace LifeGame;

/// <summary>Two background tiles that leapfrog as the world scrolls.</summary>
public class BGMover : LifeElement
{
    public float parallax = 1;
    public Rigidbody2D? rb;
    public Transform? BG01, BG02;
    public float bgSize;

    protected override void OnCreate()
    {
        base.OnCreate();
        rb = GetComponent<Rigidbody2D>();
        if (Transform.ChildCount > 1)
        {
            BG01 = Transform.GetChild(0);
            BG02 = Transform.GetChild(1);
            var sr = BG01.GameObject.GetComponent<SpriteRenderer>();
            // Without a sprite bgSize stays 0, and OnUpdate then drifts but does not wrap the
            // tiles.
            if (sr?.Sprite != null) bgSize = sr.Sprite.WorldSize.X;
        }
    }

    protected override void OnUpdate()
    {
        Drift(this, rb, new Vector2(-parallax * MasterSpeed, 0));
        if (BG01 == null || BG02 == null || bgSize <= 0) return;
        // Placing the tile from its neighbour's position, not by a fixed jump, keeps the two
        // exactly one width apart.
        if (BG01.Position.X < -bgSize) BG01.Position = new Vector3(BG02.Position.X + bgSize, BG01.Position.Y, BG01.Position.Z);
        if (BG02.Position.X < -bgSize) BG02.Position = new Vector3(BG01.Position.X + bgSize, BG02.Position.Y, BG02.Position.Z);
    }
}
