using Lumora.Engine;

namespace Lumora.Scenes;

/// <summary>Every scene of the application by name, each built by code.</summary>
public static class LumoraScenes
{
    public const string SensorPanel = "SensorPanel";

    public static SceneRegistry Create()
    {
        var r = new SceneRegistry();
        // One line per scene; each builder lives in its own file beside this one.
        r.Add(SensorPanel, SensorPanelScene.Build);
        r.Add(LifeGame.LifeScene.Name, LifeGame.LifeScene.Build);
        r.Add(KitGalleryScene.Name, KitGalleryScene.Build);
        return r;
    }
}
