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

    /// <summary>"Main Camera", orthographic, ten units in front of the world it looks at.</summary>
    internal static Camera MainCamera(Scene s, float halfHeight, Color background, float y = 0)
    {
        var go = s.CreateObject("Main Camera");
        go.Transform.Position = new Vector3(0, y, -10);
        var cam = go.AddComponent<Camera>();
        cam.OrthographicSize = halfHeight;
        cam.Background = background;
        return cam;
    }
}
