using Global;
using Lumora.Engine;

namespace Lumora.App.Tests.Kit;

/// <summary>A one-scene host for kit tests: a camera, a "Tools" object and whatever the test adds.</summary>
static class KitScene
{
    public const string Name = "KitTest";

    /// <param name="kitTools">a "Tools" object with the kit's sounds instead of the bare tween toolkit</param>
    public static HeadlessHost Open(Action<Scene>? build = null, float frameTime = 1f / 60f, Action<SceneRegistry>? more = null, bool kitTools = false)
    {
        var registry = new SceneRegistry();
        registry.Add(Name, scene =>
        {
            // Where every scene keeps its camera: in front of the world, looking along +z.
            var camera = scene.CreateObject("Main Camera");
            camera.Transform.Position = new System.Numerics.Vector3(0, 0, -10);
            camera.AddComponent<Camera>();
            if (kitTools) KitPrefabs.ToolsObject(scene);
            else scene.CreateObject(ObjectNames.Tools).AddComponent<Tools>();
            build?.Invoke(scene);
        });
        more?.Invoke(registry);
        var host = new HeadlessHost(registry, frameTime);
        DataFolder.Path = host.DataPath;
        host.Load(Name);
        host.RunFrame();
        return host;
    }

    public static Tools Tools(this HeadlessHost host) => host.Get<Tools>(ObjectNames.Tools);
}
