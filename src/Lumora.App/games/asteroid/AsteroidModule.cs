using Global;
using Lumora.Engine;
using Lumora.Scenes;

namespace Asteroid;

/// <summary>The asteroid-belt game: one scene, its pictures painted in the background at start-up.</summary>
public sealed class AsteroidModule : GameModule
{
    public override string Name => "Asteroid belt";

    public override IEnumerable<(string Name, Action<Scene> Build)> Scenes => [(AsteroidScene.Name, AsteroidScene.Build)];

    /// <summary>The third mission of the first journey.</summary>
    public override IEnumerable<MissionSlot> Missions => [new MissionSlot(0, 2, AsteroidScene.Name) { Title = "asteroid belt" }];

    public override void Preload() => AsteroidScene.Preload();

    public override IEnumerable<BankSound> Sounds => AsteroidSounds.Bank;

    /// <summary>
    /// Menu; a one-minute game on the easy challenge; three asteroids shot at attention level 4, then
    /// level 1 until the clock runs out; the summary; Return back to the menu. Then the moments its
    /// pictures are taken at (<see cref="AsteroidShots"/>).
    /// </summary>
    public override IEnumerable<SceneScript> Scripts =>
    [
        new SceneScript("asteroid", AsteroidScene.Name) { PlayStep = "play" }
            .WaitFor("menu", d => Manager(d).gameState == GameManager.StateMenu && d.Find(ObjectNames.GameMenu) != null, 120)
            .Step("one minute", d => { d.Tap(Key.Down); }, d => true, 2)
            .Step("time row", d => d.Tap(Key.Right), d => Manager(d).GameMenu!.options[1].optionIndex == 1, 10)
            // A fixed draw of rocks and readings, so the script plays the same game every time.
            .Step("start", d => { Manager(d).random = new Random(11); d.Tap(Key.Return); }, d => Manager(d).gameState == GameManager.StateSeek, 600)
            .Step("play", d => d.Tap(Key.Alpha4), d => Manager(d).gameAsteroids >= 3, 1500)
            .Step("level 1", d => d.Tap(Key.Alpha1), d => Manager(d).Score!.IsShown, 9000)
            .Step("back to menu", d => d.Tap(Key.Return), d => d.Find(ObjectNames.GameMenu) != null && !Manager(d).Score!.IsShown, 600),
        .. AsteroidShots.Scripts,
    ];

    static GameManager Manager(ScriptDriver d) => d.Need<GameManager>(GameManager.ObjectName);
}
