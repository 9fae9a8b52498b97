using System.Numerics;
using Lumora.Engine;

namespace PlaneGame;

/// <summary>The speed streaks flicker a little, so the air looks like it rushes past.</summary>
public class AirStreaks : Component
{
    SpriteRenderer? sprite;
    Vector3 home;

    protected override void OnCreate()
    {
        sprite = GetComponent<SpriteRenderer>();
        home = Transform.LocalPosition;
    }

    protected override void OnUpdate()
    {
        float t = (float)Time.SinceStart;
        Transform.LocalPosition = home + new Vector3(MathF.Sin(t * 23f) * 0.04f, MathF.Sin(t * 7f) * 0.015f, 0);
        if (sprite != null) sprite.Color = sprite.Color.WithAlpha(0.6f + 0.25f * MathF.Sin(t * 17f));
    }
}
