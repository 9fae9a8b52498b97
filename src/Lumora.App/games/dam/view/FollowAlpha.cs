using Lumora.Engine;

namespace DamGame;

/// <summary>Keeps a picture as transparent as the one it belongs to, so a fade of one carries the other.</summary>
public class FollowAlpha : Component
{
    public SpriteRenderer? source;
    SpriteRenderer? own;

    protected override void OnCreate() => own = GetComponent<SpriteRenderer>();

    protected override void OnLateUpdate()
    {
        if (own == null || source == null) return;
        own.Color = own.Color.WithAlpha(source.Color.A);
    }
}
