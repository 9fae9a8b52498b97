using System.Numerics;
using Global;
using Lumora.Engine;

namespace LifeGame;

/// <summary>Air bubbles now and then while the avatar is under water.</summary>
public class BubbleGenerator : LifeElement
{
    public float updateTime, bubbleStartTime, nextBubbleTime;
    public AudioManager? Audio;
    public Random random = new();
    TemplatePool? pool;

    protected override void OnCreate()
    {
        base.OnCreate();
        Audio = Host.Need<AudioManager>(ObjectNames.GameAudio);
    }

    protected override void OnStart()
    {
        updateTime = bubbleStartTime = (float)Time.SinceStart;
        nextBubbleTime = ShortestWait + (float)random.NextDouble() * 2.5f;
    }

    public void Clear() => Host.RecycleChildren(Transform);

    /// <summary>Shortest wait between two bubbles, in seconds of play.</summary>
    public const float ShortestWait = 1.5f;

    /// <summary>
    /// Grows the pool to the bubbles that can rise at once from the lowest point of levels 1 to 3:
    /// one per shortest wait over the longest rise to the surface (level 4 has no floor, so a long
    /// dive there may still add a few).
    /// </summary>
    public void Warm()
    {
        if (GameManager?.BubblesTemplate == null) return;
        float depth = (GameManager.Avatar?.maxLevelHeight ?? 23.5f) + 0.5f;
        int most = (int)MathF.Ceiling(depth / Bubbles.RiseSpeed / ShortestWait) + 1;
        (pool ??= new TemplatePool(Host, GameManager.BubblesTemplate)).Warm(most, null, Scene);
        Transform.EnsureChildCapacity(most);
    }

    protected override void OnUpdate()
    {
        if (Running) updateTime += Time.DeltaTime;
        var avatar = GameManager?.Avatar;
        if (avatar == null) return;
        var a = avatar.Transform.Position;
        if (a.Y < -1 && updateTime - bubbleStartTime > nextBubbleTime)
        {
            bubbleStartTime = updateTime;
            nextBubbleTime = ShortestWait + (float)random.NextDouble() * 2.5f;
            if (GameManager!.BubblesTemplate != null)
            {
                pool ??= new TemplatePool(Host, GameManager.BubblesTemplate);
                pool.Get(Transform, new Vector3(a.X + 0.55f, a.Y + 0.8f, 0), Quaternion.Identity);
            }
            Audio?.Play("FX_UnderWater");
        }
    }
}
