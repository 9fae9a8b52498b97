/*
 * Runs one pooled creature from its flash to its recycling. OnStart or OnTakenAgain sets the flash
 * to full; each fixed step then fades it, moves the creature left at the master speed and recycles
 * it past LeaveX. The picture, chosen from index and the game level, is refreshed only while the
 * game runs, but the fade does not wait for that.
 */
using System.Numerics;
using Global;
using Lumora.Engine;

namespace LifeGame;

/// <summary>A created creature: flashes in, drifts left with the world, leaves off screen.</summary>
public class Animal : LifeElement, IPoolable
{
    public Sprite[] animal = [];
    public float index;
    public SpriteRenderer? render;
    public SpriteMask? mask;
    public Rigidbody2D? rb;
    public float time;
    /// <summary>Past this x a creature has left the view and goes back to its pool.</summary>
    public const float LeaveX = -15;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (Transform.ChildCount > 0) render = Transform.GetChild(0).GameObject.GetComponent<SpriteRenderer>();
        if (Transform.ChildCount > 1) mask = Transform.GetChild(1).GameObject.GetComponent<SpriteMask>();
        rb = GetComponent<Rigidbody2D>();
        index = 0;
        time = 0;
    }

    protected override void OnStart() => render?.SetFloat("_FlashAmount", 1);

    public void OnTakenAgain()
    {
        // A reused copy still holds its old values, so they are reset here; an index given before
        // this call is lost.
        index = 0;
        time = 0;
        render?.SetFloat("_FlashAmount", 1);
    }

    protected override void OnFixedUpdate()
    {
        if (Running && render != null && animal.Length > 0)
        {
            int i = LifeRules.PictureIndex(index, GameManager!.gameLevel);
            if (i >= 0 && i < animal.Length) render.Sprite = animal[i];
            if (mask != null) mask.Sprite = render.Sprite;
        }
        render?.SetFloat("_FlashAmount", 1 - MathF.Min(time, 1));
        // Time counts three times as fast as the clock, so the flash lasts a third of a second:
        // after 0.1 s time is 0.3 and the amount 0.7.
        time += Time.DeltaTime * 3;
        Drift(this, rb, new Vector2(-MasterSpeed, 0));
        if (Transform.Position.X < LeaveX) Host.Recycle(GameObject);
    }
}
