using System.Numerics;
using Global;
using Lumora.Engine;

namespace LifeGame;

/// <summary>The rising points label: its root follows the avatar until its animation removes it.</summary>
public class Points : LifeElement
{
    protected override void OnUpdate()
    {
        var avatar = GameManager?.Avatar;
        if (avatar == null) return;
        var root = Transform.Parent ?? Transform;
        root.Position = avatar.Transform.Position;
    }

    public void AnimationEvents(string message)
    {
        if (message == "Destroy") Host.Recycle((Transform.Parent ?? Transform).GameObject);
    }
}
