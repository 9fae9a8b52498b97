using System.Numerics;
using Lumora.Engine;

namespace PlaneGame;

/// <summary>
/// One element of the landscape: it drifts at its own velocity and, while the view follows the
/// plane, also scrolls by its share of the flight; past either edge it comes back on the other side.
/// </summary>
public class Mover : Component
{
    public float parallax;
    public float velocity;
    public float delay;
    public Rigidbody2D? rb;
    public SpriteRenderer? sprite;
    public Plane plane = null!;
    /// <summary>Picks the staggered re-entry offset; seeded per element so a run can be replayed.</summary>
    public Random random = new(1);

    protected override void OnCreate()
    {
        rb = GetComponent<Rigidbody2D>();
        sprite = GetComponent<SpriteRenderer>();
        plane = Need<Plane>(PlaneNames.Plane);
        random = new Random(StableSeed(GameObject.Name));
    }

    static int StableSeed(string name)
    {
        int h = 17;
        foreach (char c in name) h = unchecked(h * 31 + c);
        return h;
    }

    protected override void OnFixedUpdate()
    {
        float v = PlaneRules.Velocity(velocity, parallax, plane.freeCamera == true);
        if (rb != null) rb.Velocity = new Vector2(v, 0);
        else Transform.Position += new Vector3(v * Time.DeltaTime, 0, 0);

        var p = Transform.Position;
        float width = sprite?.Bounds.Width ?? 0;
        if (PlaneRules.Wrap(p.X, v, delay, width, random.Next(4)) is { } x)
            Transform.Position = new Vector3(x, p.Y, 0);
    }
}
