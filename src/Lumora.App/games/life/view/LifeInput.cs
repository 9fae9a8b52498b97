using System.Numerics;
using Global;
using Lumora.Engine;

namespace LifeGame;

/// <summary>Touches of the Life screens: a point query at the pointer's world position.</summary>
public static class LifeInput
{
    public static Collider2D? HitUnderPointer(EngineHost host)
    {
        if (host.Input.PointerOverUi) return null;
        var cam = host.Render.MainCamera;
        if (cam == null) return null;
        var p = cam.CanvasToWorld(host.Input.PointerPosition);
        return host.Physics.OverlapPoint(p);
    }
}
