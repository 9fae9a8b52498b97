using Lumora.Engine;
using Puzzles;

namespace Lumora.App.Tests.PuzzlesGame;

/// <summary>A whole game of puzzle 2 the way a person plays it on the keys.</summary>
public sealed class PuzzlesJourneyTests : PuzzlesSceneTest
{
    [Fact]
    public void Puzzle_2_one_side_solved_one_failed_one_completed_then_victory_the_score_bars_and_the_way_back()
    {
        using var culture = Culture("sv-SE");
        Open("Puzzle_02");
        Assert.Equal(2, Host.Engine.LoadedScenes.Count);
        Assert.Equal("Puzzle_02", Host.Engine.ActiveSceneName);
        Assert.True(Gm.GameMenu!.GameObject.ActiveSelf);
        Assert.Equal("Puppy Attack", Gm.GameMenu.SubLabel!.Text);

        // Right side first: every piece solved with E.
        StartFromMenu();
        Assert.False(Gm.GameMenu.GameObject.ActiveSelf);
        Assert.True(Playing("Theme02"));
        var right = Gm.puzzleRIGHT.ToList();
        float won = 0;
        for (int i = 0; i < 5; i++)
        {
            float before = Gm.points;
            Press(Key.E);
            Assert.InRange(Gm.points - before, 20, 399);
            won += Gm.points - before;
            if (i < 4) WaitForPiece();
        }
        WaitFor("the left side begins", () => Gm.puzzleStep == 1 && Gm.countDown, 1000);
        Assert.All(right, p => Assert.Equal(Piece.Solved, p.status));

        // Left side: every piece failed with Q.
        var left = Gm.puzzleLEFT.ToList();
        for (int i = 0; i < 5; i++)
        {
            Press(Key.Q);
            if (i < 4) WaitForPiece();
        }
        WaitFor("the center side begins", () => Gm.puzzleStep == 2 && Gm.countDown, 1000);
        Assert.All(left, p => Assert.Equal(Piece.Failed, p.status));
        Assert.Equal(won, Gm.points);

        // Center: C uncovers the rest of the side at once, without points.
        var center = Gm.puzzleCENTER.ToList();
        center.Add(Gm.selectedPiece!);
        Press(Key.C);
        Assert.All(center, p => Assert.Same(PuzzlePictures.Picture(2), p.renderer!.GetTexture(Renderer.MainTexture)));
        Assert.All(center, p => Assert.Equal(1f, p.renderer!.GetFloat(Renderer.Saturation)));
        Assert.Equal(won, Gm.points);

        WaitFor("the game ends", () => Gm.gameOver, 400);
        WaitFor("the victory sound plays", () => Playing("Victory"), 100);
        Assert.False(Playing("Theme02"));
        WaitFor("the score bars fill", () => Gm.Score!.BarsDone, 1000);
        string Value(string bar) => Host.Get<TextMesh>(bar + "/Value").Text;
        Assert.Equal(won.ToString(System.Globalization.CultureInfo.InvariantCulture), Value("Bar_Right"));
        Assert.Equal("0", Value("Bar_Left"));
        Assert.Equal("0", Value("Bar_Center"));
        Assert.Equal(won / PuzzlesScene.BestSide, Host.Get("Bar_Right/Bar").Transform.LocalScale.X, 0.0001f);

        // Opened by itself the game is free play: the run ended with the points of all sides, and the
        // way on, as the end panel says, leads back to the sensor panel.
        Assert.Equal((true, (int)won), (GameRun.Ended, GameRun.Result));
        Assert.Equal("Backspace: back to the sensor panel", Host.Get<TextMesh>(PuzzleNames.Score + "/" + PuzzleNames.ScoreNext).Text);
        Press(Key.Backspace);
        Assert.Equal(FlowScenes.SensorPanel, Host.Engine.ActiveSceneName);
    }
}
