using System.Numerics;
using Lumora.Engine;

namespace Global;

/// <summary>Builders the games' scene wiring shares when it places plain objects in world units.</summary>
static class GameScenes
{
    /// <summary>An object at a local position under a parent, or at the scene's root.</summary>
    internal static GameObject Node(Scene s, string name, Transform? parent, float x = 0, float y = 0, float z = 0)
    {
        var go = s.CreateObject(name, parent);
        go.Transform.LocalPosition = new Vector3(x, y, z);
        return go;
    }
}
