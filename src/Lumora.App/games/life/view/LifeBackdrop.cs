using Global;
using System.Numerics;
using Lumora.Engine;

namespace LifeGame;

/// <summary>
/// The colour behind everything: the top of the level's sky above the water line, its deepest sea
/// below, so a climb past the painted sky still looks like the same world.
/// </summary>
public sealed class LifeBackdrop : Component
{
    Camera? cam;
    GameManager? manager;

    protected override void OnCreate()
    {
        cam = GetComponent<Camera>();
        manager = Host.Need<GameManager>(ObjectNames.GameManager);
    }

    protected override void OnLateUpdate()
    {
        if (cam == null) return;
        int level = Math.Clamp(manager?.gameLevel ?? 1, 1, 4);
        var pal = LifeArt.Palettes[level - 1];
        cam.Background = Transform.Position.Y >= 0 ? pal.SkyTop : pal.SeaDeep;
    }
}
