using Global;
using Lumora.Engine;
using Lumora.Scenes;

namespace Zoom;

/// <summary>The zoom game: one scene, its six pictures painted in the background at start-up.</summary>
public sealed class ZoomModule : GameModule
{
    public override string Name => "Zoom";

    public override IEnumerable<(string Name, Action<Scene> Build)> Scenes => [(ZoomScene.Name, ZoomScene.Build)];

    /// <summary>The first mission of the first journey.</summary>
    public override IEnumerable<MissionSlot> Missions => [new MissionSlot(0, 0, ZoomScene.Name)];

    public override void Preload() => ZoomScene.Preload();

    /// <summary>Menu, start, the speed keys (stop, then the fastest) to the sequence's end, its result, and the menu again.</summary>
    public override IEnumerable<SceneScript> Scripts =>
    [
        new SceneScript("zoom", ZoomScene.Name) { PlayStep = "play" }
            .WaitFor("menu", d => Manager(d).GameMenu?.GameObject.ActiveSelf == true, 120)
            .Step("start", d => d.Tap(Key.Return), d => Manager(d).started, 300)
            .Hold("slow", 60)
            .Step("stop", d => d.Tap(Key.Alpha1), d => Manager(d).CurrentSpeed == 0, 30)
            .Hold("play", 600, d => d.Tap(Key.Alpha4))
            .Step("fastest", d => d.Tap(Key.Alpha6), d => Manager(d).ended, 2400)
            .WaitFor("result", d => Manager(d).Result!.IsShown, 300)
            .Step("menu again", d => d.Tap(Key.Return), d => Manager(d).GameMenu!.GameObject.ActiveSelf, 30),
        .. ZoomShots.Scripts,
    ];

    static GameManager Manager(ScriptDriver d) => d.Need<GameManager>(ObjectNames.GameManager);
}
