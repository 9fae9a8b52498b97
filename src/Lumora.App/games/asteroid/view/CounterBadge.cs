using Lumora.Engine;

namespace Asteroid;

/// <summary>A dark disc behind the sight's number: it shows exactly while the number does, so the digits read on any sky.</summary>
public class CounterBadge : Component
{
    public TextMesh? number;
    public float opacity = 0.55f;
    SpriteRenderer? disc;

    protected override void OnCreate() => disc = GetComponent<SpriteRenderer>();

    protected override void OnLateUpdate()
    {
        if (disc == null || number == null) return;
        float a = number.Color.A > 0 ? opacity : 0;
        if (disc.Color.A != a) disc.Color = disc.Color.WithAlpha(a);
    }
}
