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

    public override void Preload() => PuzzlesScene.Preload();

    /// <summary>
    /// Puzzle 2 from its own scene: the menu, Return, one side solved on full attention (key 4),
    /// the next side's pieces failed one by one (Q), the last side completed (C), and the end panel.
    /// </summary>
    public override IEnumerable<SceneScript> Scripts
    {
        get
        {
            var s = new SceneScript("puzzles", "Puzzle_02") { PlayStep = "play" }
                .WaitFor("menu", d => Manager(d)?.GameMenu?.GameObject.ActiveSelf == true, 120)
                .Step("start", d => d.Tap(Key.Return), d => Manager(d)!.countDown, 900)
                .Step("play", d => d.Tap(Key.Alpha4), d => Manager(d)!.puzzleStep == 1, 1500)
                .Step("attention off", d => d.Tap(Key.Alpha1), d => Manager(d)!.countDown, 900);
            for (int i = 1; i <= 5; i++)
            {
                int step = i;
                s.Step("fail " + step, d => d.Tap(Key.Q), d => Manager(d)!.puzzleStep == 2 ? Manager(d)!.countDown : Manager(d)!.countDown && Played(d) == step + 1 + 5, 900);
            }
            return
            [
                s.Step("complete the side", d => d.Tap(Key.C), d => Manager(d)!.gameOver, 900)
                 .WaitFor("end", d => Manager(d)!.Score?.BarsDone == true, 900),
            ];
        }
    }

    static GameManager? Manager(ScriptDriver d) => d.Get<GameManager>(GameManager.ObjectName);

    /// <summary>How many pieces have been drawn so far, the one in play included.</summary>
    static int Played(ScriptDriver d)
    {
        var gm = Manager(d)!;
        return 15 - gm.puzzleLEFT.Count - gm.puzzleCENTER.Count - gm.puzzleRIGHT.Count;
    }
}
