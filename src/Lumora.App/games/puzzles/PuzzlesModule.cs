using Global;
using Lumora.Engine;
using Lumora.Scenes;

namespace Puzzles;

/// <summary>The puzzles game: the shared "Puzzles" scene and the four puzzle scenes that load it on top of themselves.</summary>
public sealed class PuzzlesModule : GameModule
{
    public override string Name => "Puzzles";

    public override IEnumerable<(string Name, Action<Scene> Build)> Scenes =>
    [
        (PuzzlesScene.Name, PuzzlesScene.Build),
        .. PuzzlesScene.PuzzleScenes.Select(n => (n, (Action<Scene>)PuzzlesScene.BuildPuzzle)),
    ];

    /// <summary>The fourth mission of the first journey.</summary>
    public override IEnumerable<MissionSlot> Missions => [new MissionSlot(0, 3, PuzzlesScene.Name)];

    public override void Preload() => PuzzlesScene.Preload();

    public override IEnumerable<BankSound> Sounds => PuzzlesSounds.Bank;

    /// <summary>
    /// Puzzle 2 from its own scene: the menu, Return, a piece in play on a little attention (the
    /// benchmark's play step), one side solved on full attention (key 4),
    /// the next side's pieces failed one by one (Q), the last side completed (C), and the end panel;
    /// and "Puzzles" opened directly.
    /// </summary>
    public override IEnumerable<SceneScript> Scripts
    {
        get
        {
            var s = new SceneScript("puzzles", "Puzzle_02") { PlayStep = "play" }
                .WaitFor("menu", d => Manager(d).GameMenu?.GameObject.ActiveSelf == true, 120)
                .Step("start", d => { Manager(d).random = new Random(PlayedSeed); d.Tap(Key.Return); }, d => Manager(d).countDown, 900)
                // In play: a piece charged on a little attention (the default), which never reaches the goal.
                .Step("play", d => d.Tap(Key.Alpha2), d => Manager(d).countDown, 60)
                .Step("full attention", d => d.Tap(Key.Alpha4), d => Manager(d).puzzleStep == 1, 1500)
                .Step("attention off", d => d.Tap(Key.Alpha1), d => Manager(d).countDown, 900);
            for (int i = 1; i <= 5; i++)
            {
                int step = i;
                s.Step("fail " + step, d => d.Tap(Key.Q), d => Manager(d).puzzleStep == 2 ? Manager(d).countDown : Manager(d).countDown && Played(d) == step + 1 + 5, 900);
            }
            s.Step("complete the side", d => d.Tap(Key.C), d => Manager(d).gameOver, 900)
             .WaitFor("end", d => Manager(d).Score?.BarsDone == true, 900);

            // Opened directly, the fourth puzzle with the close selector: pieces charged on a lot of
            // attention (key 3), then each side finished with C.
            var direct = new SceneScript("puzzles direct", PuzzlesScene.Name) { PlayStep = "play" }
                .WaitFor("menu", d => Manager(d).GameMenu?.GameObject.ActiveSelf == true, 120)
                // A fixed draw of pieces and readings: with a free one, a piece solved early or one
                // left with little time could keep a step from ever holding.
                .Step("start", d => { Manager(d).random = new Random(PlayedSeed); d.Tap(Key.Return); }, d => Manager(d).countDown, 900)
                .Step("play", d => d.Tap(Key.Alpha2), d => Manager(d).countDown, 60)
                .Hold("charge", 600, d => d.Tap(Key.Alpha3))
                // C acts on a piece in play: no attention, so none is solved under the key, and a piece
                // with time to spare.
                .Step("attention off", d => d.Tap(Key.Alpha1), InPlay, 900)
                .Step("first side", d => d.Tap(Key.C), d => Manager(d).puzzleStep == 1 && InPlay(d), 900)
                .Step("second side", d => d.Tap(Key.C), d => Manager(d).puzzleStep == 2 && InPlay(d), 900)
                .Step("last side", d => d.Tap(Key.C), d => Manager(d).gameOver, 900)
                .WaitFor("end", d => Manager(d).Score?.BarsDone == true, 900);
            return [s, direct, .. PuzzlesShots.Scripts];
        }
    }

    static GameManager Manager(ScriptDriver d) => d.Need<GameManager>(GameManager.ObjectName);

    /// <summary>The seed of the scripted game's draws.</summary>
    const int PlayedSeed = 7;

    static bool InPlay(ScriptDriver d) => Manager(d).countDown && Manager(d).selectedPiece!.time > 1f;

    /// <summary>How many pieces have been drawn so far, the one in play included.</summary>
    static int Played(ScriptDriver d)
    {
        var gm = Manager(d)!;
        return 15 - gm.puzzleLEFT.Count - gm.puzzleCENTER.Count - gm.puzzleRIGHT.Count;
    }
}
