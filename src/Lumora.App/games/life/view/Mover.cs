/*
 * Scrolls a scenery object left at a speed set by its parent's name, and moves it back to the
 * right once it has passed the left limit.
 */
using System.Numerics;
using Global;
using Lumora.Engine;

namespace LifeGame;

/// <summary>Islands and clouds: scroll at their layer's parallax and wrap around to the right.</summary>
public class Mover : LifeElement
{
    public Rigidbody2D? rb;
    public SpriteRenderer? sprite;
    public float parallax;

    /// <summary>
    /// A parent with another name, or no parent, gives 0 and so no scroll speed.
    /// </summary>
    public static float ParallaxOf(string? parentName) => parentName switch
    {
        "Islands" => 1f,
        "Clouds_1" => 0.5f,
        "Clouds_2" => 1.25f,
        _ => 0f,
    };

    protected override void OnCreate()
    {
        base.OnCreate();
        rb = GetComponent<Rigidbody2D>();
        sprite = GetComponent<SpriteRenderer>();
        parallax = ParallaxOf(Transform.Parent?.GameObject.Name);
    }

    protected override void OnUpdate()
    {
        Drift(this, rb, new Vector2(-parallax * MasterSpeed, 0));
        float w = sprite?.Sprite?.WorldSize.X ?? 0;
        var p = Transform.Position;
        // For a sprite 4 wide the limit is -2 - 10 = -12 and the new x is 6 + 10 = 16; height and
        // depth are kept.
        if (p.X <= -(w * 0.5f) - 10) Transform.Position = new Vector3(1.5f * w + 10, p.Y, p.Z);
    }
}
