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
        Audio = Host.Find(ObjectNames.GameAudio)?.GetComponent<AudioManager>();
    }

    protected override void OnStart()
    {
        updateTime = bubbleStartTime = (float)Time.SinceStart;
        nextBubbleTime = 1.5f + (float)random.NextDouble() * 2.5f;
    }

    public void Clear()
    {
        foreach (var c in Transform.Children.ToArray()) Host.Destroy(c.GameObject);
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
            nextBubbleTime = 1.5f + (float)random.NextDouble() * 2.5f;
            if (GameManager!.BubblesTemplate != null)
            {
                pool ??= new TemplatePool(Host, GameManager.BubblesTemplate);
                pool.Get(Transform, new Vector3(a.X + 0.55f, a.Y + 0.8f, 0), Quaternion.Identity);
            }
            Audio?.Play("FX_UnderWater");
        }
    }
}
