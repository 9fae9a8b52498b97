using Lumora.Engine;

namespace Lumora.Scenes;

/// <summary>The first screen: the sensor panel.</summary>
public static class SensorPanelScene
{
    public static void Build(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera").AddComponent<Camera>();
        cam.Background = Color.Hex("#1d2733");
    }
}
