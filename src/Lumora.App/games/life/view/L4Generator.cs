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

    public void Clear()
    {
        foreach (var c in Transform.Children.ToArray()) Host.Destroy(c.GameObject);
    }

    protected override void OnUpdate()
    {
        if (!Running) return;
        nextBGTime -= Time.DeltaTime;
        var avatar = GameManager?.Avatar;
        if (avatar == null) return;
        float Y = avatar.Transform.Position.Y;
        if (MathF.Abs(Y) <= 34 || nextBGTime > 0) return;
        if (Y > 0) { chosenImage = nebula; nextBGTime = Uniform(7, 9); posY = Uniform(-2, 2); scale = Uniform(0.8f, 1.2f); }
        else { chosenImage = egg; nextBGTime = Uniform(0.5f, 2); posY = Uniform(-4, 4); scale = Uniform(0.3f, 0.6f); }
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
