using Lumora.Engine;

namespace Lumora.Scenes;

/// <summary>Every scene of the application by name, gathered from the modules (see <see cref="GameModule"/>).</summary>
public static class LumoraScenes
{
    public static SceneRegistry Create() => GameModules.CreateRegistry();
}
