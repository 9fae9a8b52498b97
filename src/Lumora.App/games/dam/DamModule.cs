using Global;
using Lumora.Engine;
using Lumora.Scenes;

namespace DamGame;

/// <summary>The Dam game: one scene, its pictures painted in the background, and its sounds.</summary>
public sealed class DamModule : GameModule
{
    public override string Name => "Dam";

    public override IEnumerable<(string Name, Action<Scene> Build)> Scenes => [(DamScene.Name, DamScene.Build)];

    /// <summary>The second journey.</summary>
    public override IEnumerable<MissionSlot> Missions => [new MissionSlot(1, 0, DamScene.Name)];

    public override void Preload() => DamScene.Preload();

    public override IEnumerable<BankSound> Sounds => DamSounds.Bank;

    /// <summary>
    /// Menu, start on Return, water and building held on the keys, the completed ending on I, Return
    /// back to the menu; then the moments its pictures are taken at (<see cref="DamShots"/>).
    /// </summary>
    public override IEnumerable<SceneScript> Scripts =>
    [
        new SceneScript("dam", DamScene.Name) { PlayStep = "play" }
            .WaitFor("menu", d => Manager(d).gameState == GameManager.MenuState, 120)
            .Step("start", d => d.Tap(Key.Return), d => Manager(d).runGame, 120)
            .Hold("play", 900, d => { d.Press(Key.Right); d.Press(Key.Left); })
            .Step("end", d => { d.Release(Key.Right); d.Release(Key.Left); d.Tap(Key.I); },
                d => d.Find(DamNames.ScorePanel) != null, 600)
            .Step("back to menu", d => d.Tap(Key.Return), d => Manager(d).gameState == GameManager.MenuState && d.Find(DamNames.MenuPanel) != null, 120),
        .. DamShots.Scripts,
    ];

    static GameManager Manager(ScriptDriver d) => d.Need<GameManager>(ObjectNames.GameManager);
}
