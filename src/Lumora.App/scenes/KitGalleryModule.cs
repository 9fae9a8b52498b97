using Lumora.Engine;

namespace Lumora.Scenes;

/// <summary>The kit gallery: every shared widget and effect on one screen, for looking and for tests.</summary>
public sealed class KitGalleryModule : GameModule
{
    public override string Name => "Kit gallery";

    public override IEnumerable<(string Name, Action<Scene> Build)> Scenes => [(KitGalleryScene.Name, KitGalleryScene.Build)];
}
