using Lumora.Engine;
using Lumora.Scenes;

namespace Puzzles;

/// <summary>
/// The moments the puzzles' pictures are taken at (the menu, a piece charging close and open, the
/// tiles of a side in play, each whole picture, the score, and in a mission its score and the mission
/// end), each a script "puzzles STATE" played through the manager. The every-script test plays them;
/// the bench's screenshots play one and save the picture at its end.
/// </summary>
public static class PuzzlesShots
{
    public static readonly string[] States = ["menu", "close", "open", "tiles", "whole1", "whole2", "whole3", "whole4", "score", "mission-score", "mission-end"];

    public static string ScriptName(string state) => "puzzles " + state;

    const int Second = ShotSteps.Second;

    internal static IEnumerable<SceneScript> Scripts => States.Select(Script);

    /// <summary>The scene each moment is taken in; a mission loads the game scene itself, as its slot has it.</summary>
    static string SceneOf(string state) => state switch
    {
        "menu" or "mission-score" or "mission-end" => PuzzlesScene.Name,
        "close" => "Puzzle_03",
        "open" => "Puzzle_01",
        "tiles" => "Puzzle_02",
        "score" => "Puzzle_04",
        _ => "Puzzle_0" + state[^1],
    };

    static SceneScript Script(string state)
    {
        string scene = SceneOf(state);
        var s = new SceneScript(ScriptName(state), scene);
        // The first journey's fourth mission is the puzzles game.
        if (state.StartsWith("mission-", StringComparison.Ordinal)) s.BeginMission(scene, 0, 3);
        s.WaitFor("loaded", d => Manager(d) != null, Second * 10).Hold("menu shown", Second * 8 / 10);
        switch (state)
        {
            case "menu":
                s.Hold("menu", Second * 8 / 10, d => M(d).GameMenu!.options[0].ChangeOption(+1));
                break;
            case "close" or "open":
                s.Step("start", d => M(d).MenuStartPress(), d => M(d).countDown, Second * 30)
                    .ForSeconds(state, state == "close" ? 2.5f : 1.2f, d => M(d).focusLevel = 2);
                break;
            case "tiles":
                s.Step("start", d => { M(d).MenuStartPress(); d.Time.TimeScale = 3; }, d => M(d).countDown, Second * 30);
                foreach (var (step, status, points) in new[] { ("solve", PuzzleRules.Success, 439f), ("fail", PuzzleRules.Fail, 0f), ("solve again", PuzzleRules.Success, 439f) })
                    s.Step(step, d => M(d).SolvePiece(status, points), d => M(d).countDown, Second * 30);
                s.ForSeconds("tiles", 0.3f, d => d.Time.TimeScale = 1);
                break;
            case "score" or "mission-score" or "mission-end":
                // A mixed game: most pieces solved, some failed, the last side partly.
                int n = 0;
                s.Step("pieces played", d => { n = 0; M(d).MenuStartPress(); d.Time.TimeScale = 4; }, d =>
                {
                    var gm = M(d);
                    if (gm.gameOver) return true;
                    if (gm.countDown)
                    {
                        if (n++ % 3 == 2) gm.SolvePiece(PuzzleRules.Fail, 0);
                        else gm.SolvePiece(PuzzleRules.Success, 120 + n * 17);
                    }
                    return false;
                }, Second * 300)
                    .WaitFor("bars done", d => M(d).Score!.BarsDone, Second * 60)
                    .ForSeconds(state == "mission-end" ? "score read" : state, 0.3f, d => d.Time.TimeScale = 1);
                // The way on the end panel names.
                if (state == "mission-end") s.ToMissionEnd(d => M(d).GameInterface!.LoadSensorScreen());
                break;
            default:
                s.Step("sides completed", d => { M(d).MenuStartPress(); d.Time.TimeScale = 4; }, d =>
                {
                    var gm = M(d);
                    if (gm.gameOver) return true;
                    if (gm.countDown) gm.AutoCompletePuzzleSide();
                    return false;
                }, Second * 300)
                    .ForSeconds(state, 0.6f, d => d.Time.TimeScale = 1);
                break;
        }
        return s;
    }

    static GameManager? Manager(ScriptDriver d) => d.Get<GameManager>(GameManager.ObjectName);

    static GameManager M(ScriptDriver d) => d.Need<GameManager>(GameManager.ObjectName);
}
