using System.Numerics;
using Global;
using Lumora.Engine;

namespace DamGame;

/// <summary>
/// Two cloud bands side by side that drift left as one endless band, faster in a storm, and turn
/// from fair to dark as the storm grows.
/// </summary>
public class Clouds : Component
{
    public GameObject cloud1 = null!, cloud2 = null!;
    public SpriteRenderer sprite1Rain = null!, sprite1Sun = null!, sprite2Rain = null!, sprite2Sun = null!;
    public float cloudSize;
    public float vel;
    public GameManager GameManager = null!;

    protected override void OnCreate()
    {
        GameManager = Need<GameManager>(ObjectNames.GameManager);
        cloud1 = Transform.GetChild(0).GameObject;
        cloud2 = Transform.GetChild(1).GameObject;
        sprite1Rain = Sprite(cloud1, 0);
        sprite1Sun = Sprite(cloud1, 1);
        sprite2Rain = Sprite(cloud2, 0);
        sprite2Sun = Sprite(cloud2, 1);
        cloudSize = sprite1Sun.Bounds.Width;
        cloud2.Transform.LocalPosition = new Vector3(X(cloud1) + cloudSize, cloud2.Transform.LocalPosition.Y, 0);
    }

    static SpriteRenderer Sprite(GameObject cloud, int i) => cloud.Transform.GetChild(i).GameObject.GetComponent<SpriteRenderer>()!;
    static float X(GameObject go) => go.Transform.LocalPosition.X;
    static void PlaceX(GameObject go, float x) => go.Transform.LocalPosition = new Vector3(x, go.Transform.LocalPosition.Y, 0);

    /// <summary>Drift per fixed step: a slow breeze in fair weather, four times that in a full storm.</summary>
    public static float Drift(float stormFactor) => stormFactor * -0.018f - 0.005f;

    /// <summary>Alpha of the fair-weather look: full until the storm reaches 0.8, then gone at 1.</summary>
    public static float SunAlpha(float stormFactor) => stormFactor < 0.8f ? 1f : (1f - stormFactor) * 5f;

    protected override void OnFixedUpdate()
    {
        var gm = GameManager;
        float storm = gm.stormFactor;
        SetAlpha(sprite1Rain, storm);
        SetAlpha(sprite2Rain, storm);
        float sunAlpha = SunAlpha(storm);
        SetAlpha(sprite1Sun, sunAlpha);
        SetAlpha(sprite2Sun, sunAlpha);
        if (!gm.runGame) return;

        vel = Drift(storm);
        var (left, right) = X(cloud1) <= X(cloud2) ? (cloud1, cloud2) : (cloud2, cloud1);
        PlaceX(left, X(left) + vel);
        PlaceX(right, X(left) + cloudSize);
        if (X(cloud1) < -cloudSize) PlaceX(cloud1, X(cloud2) + cloudSize);
        if (X(cloud2) < -cloudSize) PlaceX(cloud2, X(cloud1) + cloudSize);
    }

    static void SetAlpha(SpriteRenderer s, float alpha) => s.Color = s.Color.WithAlpha(alpha);
}
