using System.Numerics;
using Global;
using Lumora.Engine;

namespace LifeGame;

/// <summary>Nebulae far above and eggs far below the water, past the top of level 4.</summary>
public class L4Generator : LifeElement
{
    public Template? elementTemplate;
    public Sprite? nebula, egg;
    public Sprite? chosenImage;
    public float nextBGTime, posY, scale;
    public Vector2 newPosition;
    public Random random = new();
    TemplatePool? pool;

    float Uniform(float a, float b) => a + (float)random.NextDouble() * (b - a);

    public void Clear() => Host.RecycleChildren(Transform);

    // Each kind: the shortest wait between two spawns and the largest scale.
    const float NebulaWait = 7, NebulaScale = 1.2f, EggWait = 0.5f, EggScale = 0.6f;
    const int PerSpawn = 3;

    /// <summary>
    /// Grows the pool to the decorations on their way at once: three a spawn, one spawn per shortest
    /// wait over the longest crossing from the right of the view to past its left, for the kind that
    /// needs more (the avatar is either above or below the water in one level).
    /// </summary>
    public void Warm()
    {
        if (elementTemplate == null) return;
        float speed = GameManager?.masterSpeedMAX ?? 2f;
        int most = Math.Max(AtOnce(nebula, NebulaWait, NebulaScale, speed), AtOnce(egg, EggWait, EggScale, speed));
        (pool ??= new TemplatePool(Host, elementTemplate)).Warm(most, null, Scene);
        Transform.EnsureChildCapacity(most);
    }

    static int AtOnce(Sprite? image, float wait, float scale, float speed)
    {
        if (image == null) return 0;
        float w = image.WorldSize.X;
        // From the farthest spawn point to where a copy at its largest has left the view.
        float crossing = (0.25f * w + 9 + 0.5f * w * scale + 10) / speed;
        return ((int)MathF.Ceiling(crossing / wait) + 1) * PerSpawn;
    }

    protected override void OnUpdate()
    {
        if (!Running) return;
        nextBGTime -= Time.DeltaTime;
        var avatar = GameManager?.Avatar;
        if (avatar == null) return;
        float Y = avatar.Transform.Position.Y;
        if (MathF.Abs(Y) <= 34 || nextBGTime > 0) return;
        if (Y > 0) { chosenImage = nebula; nextBGTime = Uniform(NebulaWait, 9); posY = Uniform(-2, 2); scale = Uniform(0.8f, NebulaScale); }
        else { chosenImage = egg; nextBGTime = Uniform(EggWait, 2); posY = Uniform(-4, 4); scale = Uniform(0.3f, EggScale); }
        if (chosenImage == null || elementTemplate == null) return;
        float w = chosenImage.WorldSize.X, h = chosenImage.WorldSize.Y;
        Spawn(new Vector2(0.25f * w + 9, Y + posY));
        Spawn(new Vector2(0.25f * w + 5, Y + 2 + 0.25f * h + Uniform(0, 3)));
        Spawn(new Vector2(0.25f * w + 5, Y - 2 - 0.25f * h - Uniform(0, 3)));
    }

    void Spawn(Vector2 at)
    {
        newPosition = at;
        pool ??= new TemplatePool(Host, elementTemplate!);
        var go = pool.Get(Transform, new Vector3(at, 0), Quaternion.Identity);
        go.GetComponent<L4Element>()?.SetImage(chosenImage!);
        var s = go.Transform.LocalScale;
        go.Transform.LocalScale = new Vector3(s.X * scale, s.Y * scale, 0);
    }
}
