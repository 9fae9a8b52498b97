/*
 * Describes the plane game to the application through overrides of GameModule: its scene and
 * builder, its mission, picture preloading, sounds and scripted play-throughs. PlaneScene.Name
 * ties the scene, the mission and the script together, so all three follow a change of that
 * constant. The script drives the game by key taps and judges progress from the state of the
 * GameManager and Plane it looks up in the scene.
 */
using Global;
using Lumora.Engine;
using Lumora.Scenes;

namespace PlaneGame;

/// <summary>The plane game: one scene, its pictures painted in the background at start-up.</summary>
public sealed class PlaneModule : GameModule
{
    public override string Name => "Plane";

    public override IEnumerable<(string Name, Action<Scene> Build)> Scenes => [(PlaneScene.Name, PlaneScene.Build)];

    /// <summary>The second mission of the first journey.</summary>
    public override IEnumerable<MissionSlot> Missions => [new MissionSlot(0, 1, PlaneScene.Name)];

    public override void Preload() => PlaneScene.Preload();

    public override IEnumerable<BankSound> Sounds => PlaneSounds.Bank;

    /// <summary>Menu, start, take-off, a climb and eight descents into the sea, the restart, the landing, the stop, its result and the menu again.</summary>
    public override IEnumerable<SceneScript> Scripts
    {
        get
        {
            // The lookups sit inside lambdas, so building the script needs no loaded scene; they
            // run when a condition is checked.
            var s = new SceneScript("plane", PlaneScene.Name) { PlayStep = "fly" }
                .WaitFor("menu", d => Manager(d).GameMenu?.GameObject.ActiveSelf == true, 120)
                .Step("start", d => d.Tap(Key.Return), d => Manager(d).started, 300)
                .Step("take off", d => d.Tap(Key.Space), d => Flight(d).playMode == PlayModes.Control, 600)
                .Hold("fly", 240, d => d.Tap(Key.W));
            // The result of Step is dropped here, so the loop relies on Step adding to s itself.
            for (int i = 1; i <= 8; i++)
                s.Step("descend " + i, d => d.Tap(Key.S), StepDone, 120);
            return
            [
                s.WaitFor("crash", d => Flight(d).playMode == PlayModes.Crash, 60)
                 .WaitFor("restart", d => Flight(d).playMode == PlayModes.Control, 300)
                 .Step("land", d => d.Tap(Key.E), d => Flight(d).playMode == PlayModes.Land, 600)
                 .WaitFor("end", d => Flight(d).playMode == PlayModes.End, 900)
                 .WaitFor("result", d => Manager(d).Result!.IsShown, 200)
                 .Step("menu again", d => d.Tap(Key.Return), d => Manager(d).GameMenu!.GameObject.ActiveSelf, 30),
                .. PlaneShots.Scripts,
            ];
        }
    }

    /// <summary>
    /// A descent is done once the height equals its target exactly, or once the plane has left
    /// Control: after a crash on, say, the sixth descent, the condition holds without the target
    /// being reached.
    /// </summary>
    static bool StepDone(ScriptDriver d)
    {
        var p = Flight(d)!;
        return p.playMode != PlayModes.Control || p.currentPosition.Y == p.toPosition.Y;
    }

    static GameManager Manager(ScriptDriver d) => d.Need<GameManager>(Global.ObjectNames.GameManager);
    static Plane Flight(ScriptDriver d) => d.Need<Plane>(PlaneNames.Plane);
}
