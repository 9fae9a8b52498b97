using Global;
using Lumora.Engine;
using Lumora.Scenes;

namespace LifeGame;

/// <summary>The Life game: one scene, its pictures painted in the background at start-up.</summary>
public sealed class LifeModule : GameModule
{
    public override string Name => "Life";

    public override IEnumerable<(string Name, Action<Scene> Build)> Scenes => [(LifeScene.Name, LifeScene.Build)];

    /// <summary>Every mission of the third journey.</summary>
    public override IEnumerable<MissionSlot> Missions => [new MissionSlot(2, null, LifeScene.Name)];

    public override void Preload() => LifeScene.Preload();

    public override IEnumerable<BankSound> Sounds => LifeSounds.Bank;

    /// <summary>Menu, start on Return, a climb on the rising keyboard score, Esc to the score screen, Return back to the menu.</summary>
    public override IEnumerable<SceneScript> Scripts =>
    [
        new SceneScript("life", LifeScene.Name) { PlayStep = "play" }
            .WaitFor("menu", d => Manager(d).gameState == GameStates.Stop && Manager(d).LifeMenu != null, 120)
            .Step("start", d => d.Tap(Key.Return), d => Manager(d).gameState == GameStates.Run, 1200)
            .Hold("play", 900, d => d.Tap(Key.Alpha4))
            .Step("end", d => d.Tap(Key.Escape), d => Manager(d).LifeScore?.IsShown == true, 600)
            .Step("back to menu", d => d.Tap(Key.Return), d => Manager(d).gameState == GameStates.Stop && Manager(d).LifeScore?.IsShown != true, 1200),
        .. LifeShots.Scripts,
    ];

    static GameManager Manager(ScriptDriver d) => d.Need<GameManager>(ObjectNames.GameManager);
}
