/*
 * Checks the rules of a puzzles game: which puzzle a scene name gives, how pieces are drawn,
 * solved and paid, how the game time is spent and what ends the run. Most tests open a scene, act
 * through keys or the manager, step frames of 0.02 s and read the manager's state; a few call the
 * functions of PuzzleRules directly. A started game leaves the menu, zooms to a side, closes the
 * focus and draws a piece from activePuzzle. countDown is true while that piece is in play, and
 * the tests use it to tell play from the pauses between pieces.
 */
using System.Numerics;
using Global;
using Lumora.Engine;
using Puzzles;

namespace Lumora.App.Tests.PuzzlesGame;

public sealed class PuzzlesRulesTests : PuzzlesSceneTest
{
    [Theory]
    [InlineData("Puzzle_03", 3, "Underwater Chain", "close", "right,center,left")]
    [InlineData("Puzzle_01", 1, "Life & Death Cycle", "open", "left,center,right")]
    // Opened directly (from the mission menu) there is no loader: puzzle 4.
    [InlineData("Puzzles", 4, "The Great Menace", "close", "left,right,center")]
    public void A_scene_plays_the_puzzle_its_name_gives_with_its_title_mode_and_sides(string scene, int number, string title, string mode, string sides)
    {
        Open(scene);
        Assert.Equal(scene, Host.Engine.ActiveSceneName);
        Assert.Equal(number, Gm.puzzleNumber);
        Assert.Equal(mode, Gm.focusMode);
        Assert.Equal(sides.Split(','), Gm.puzzleSequence);
        Assert.Equal("Puzzle #" + number, Gm.GameMenu!.Label!.Text);
        Assert.Equal(title, Gm.GameMenu.SubLabel!.Text);
        Assert.Equal("Theme0" + number, Gm.music);
        // Every tile carries this puzzle's picture, whatever the tile's own start chose.
        Assert.All(Host.Find(PuzzleNames.Puzzle)!.GetComponentsInChildren<Piece>(), p => Assert.Same(PuzzlePictures.Picture(number), p.puzzle));
        Assert.Equal(5, Gm.puzzleLEFT.Count);
        // The center side is pieces 6 to 10 in the order of their names; the draw test below
        // relies on the fifth entry being the side's last piece.
        Assert.Equal(["Piece_06", "Piece_07", "Piece_08", "Piece_09", "Piece_10"], Gm.puzzleCENTER.Select(p => p.Name));
    }

    [Fact]
    public void A_scene_whose_builder_hands_the_manager_no_game_show_fails_as_it_loads_naming_the_scene_and_the_show()
    {
        // Every side opens, focuses and ends through the show: without it the game once failed only at its first side.
        var e = LoadFailing(PuzzlesScene.Name, s =>
        {
            // The scene is built in full before the reference is taken away, so the missing show
            // is the only thing that can make the load fail.
            PuzzlesScene.Build(s);
            s.AllObjects.Single(o => o.Name == ObjectNames.GameManager).GetComponent<GameManager>()!.GameShow = null!;
        });
        Assert.Equal("Scene \"Puzzles\" has no object \"GameShow\".", e.Message);
    }

    /// <summary>
    /// The 0 belongs to the prefix, so "Puzzle_012" gives 12. When nothing, or no number, follows
    /// it the result is 0, which is not a playable puzzle.
    /// </summary>
    [Theory]
    [InlineData("Puzzle_03", 3)]
    [InlineData("Puzzle_012", 12)]
    [InlineData("Puzzle_0", 0)]
    [InlineData("Puzzle_0x", 0)]
    public void The_puzzle_number_is_what_follows_Puzzle_0_in_the_scene_name(string name, int number)
        => Assert.Equal(number, PuzzleRules.NumberFromSceneName(name));

    /// <summary>
    /// A name without an underscore or without a number after it gives -1, which cannot be mistaken
    /// for the first piece, number 0.
    /// </summary>
    [Theory]
    [InlineData("Piece_01", 0)]
    [InlineData("Piece_07", 6)]
    [InlineData("Piece_15", 14)]
    [InlineData("Piece", -1)]
    [InlineData("Piece_x", -1)]
    public void A_piece_number_is_the_number_after_the_underscore_minus_one(string name, int id)
        => Assert.Equal(id, PuzzleRules.PieceId(name));

    [Fact]
    public void Puzzle_3_zooms_right_closes_the_focus_and_locks_the_close_selector_with_its_counter()
    {
        Open("Puzzle_03");
        Press(Key.Return);
        WaitFor("the focus closes", () => Gm.GameShow!.FocusAnimator!.IsInState("Closing"), 400);
        // The right side is viewed from x = 11, the mirror image of the left side's -11.
        Assert.Equal(new Vector3(11, 0, -10), Camera.Main(Host.Engine)!.Transform.Position);
        Assert.Equal(5.6f, Camera.Main(Host.Engine)!.OrthographicSize);
        // The active list is the side's own list and not a copy, so drawing a piece also shortens
        // puzzleRIGHT.
        Assert.Same(Gm.puzzleRIGHT, Gm.activePuzzle);
        WaitForPiece();
        // Entries 10 to 14 are pieces 11 to 15, the right side.
        Assert.Contains(Gm.selectedPiece, Host.Find(PuzzleNames.Puzzle)!.GetComponentsInChildren<Piece>()[10..]);
        Host.RunFrames(30);
        var selector = Gm.CloseSelector!;
        Assert.Equal(1f, selector.GetComponent<Lumora.Engine.UI.CanvasGroup>()!.Alpha);
        Assert.Equal(Gm.selectedPiece!.Transform.Position, selector.Transform.Position);
        Assert.Equal(Vector3.One, selector.Transform.LocalScale);
        // 9 s less 0.6 s of play, rounded.
        Assert.Equal("8", Gm.CloseSelector_counter!.GetComponent<TextMesh>()!.Text);
        // The open mode's status panel is scaled to nothing in a close mode puzzle.
        Assert.Equal(0f, Gm.OpenStatus!.Transform.LocalScale.X);
    }

    [Fact]
    public void The_test_entry_skips_the_menu_straight_onto_the_first_side()
    {
        Open("Puzzles");
        Gm.TestSkip();
        // No frame has run since the call: the menu, goal, camera and side frame must all be set
        // at once, while the focus needs the frame below.
        Assert.False(Gm.GameMenu!.GameObject.ActiveSelf);
        Assert.Equal(70f, Gm.AIGoal);
        Assert.Equal(new Vector3(-11, 0, -10), Camera.Main(Host.Engine)!.Transform.Position);
        Assert.Equal(5.6f, Camera.Main(Host.Engine)!.OrthographicSize);
        Assert.Equal(Vector3.One, Gm.SideFrame!.Transform.LocalScale);
        Host.RunFrame();
        Assert.True(Gm.GameShow!.FocusAnimator!.IsInState("Closing"));
        WaitForPiece();
        Assert.Contains(Gm.selectedPiece, Host.Find(PuzzleNames.Puzzle)!.GetComponentsInChildren<Piece>()[..5]);
    }

    [Theory]
    [InlineData(1f, 70f)]
    [InlineData(2f, 80f)]
    [InlineData(3f, 90f)]
    public void The_challenge_sets_the_goal(float challenge, float goal)
        => Assert.Equal(goal, PuzzleRules.Goal(challenge));

    [Fact]
    public void An_unknown_challenge_keeps_the_goal_but_is_stored()
    {
        Open("Puzzles");
        // A known challenge comes first, so the goal stands at 80 and a fall back to the 70 of
        // challenge 1 would be noticed.
        Gm.SetAIGoal(2);
        Gm.SetAIGoal(5);
        Assert.Equal(80f, Gm.AIGoal);
        Assert.Equal(5f, Gm.gameChallenge);
    }

    [Fact]
    public void At_challenge_2_full_attention_solves_a_fresh_piece_at_the_first_reading_for_439()
    {
        Open("Puzzles");
        Press(Key.Right);   // challenge row: Medium
        // Key 4 gives full attention. Both keys are pressed before the start, since the challenge
        // row belongs to the menu.
        Press(Key.Alpha4);
        StartFromMenu();
        Assert.Equal(80f, Gm.AIGoal);
        var piece = Gm.selectedPiece!;
        Host.RunFrame();
        Assert.False(Gm.countDown);
        Assert.Equal(100f, piece.AI, 0.01f);   // 1 × 100 × 0.1 over 0.1 s
        Assert.Equal(439f, Gm.points);
        Assert.Equal(Piece.Solved, piece.status);
        Assert.Equal(1f, Host.Get(ObjectNames.GamePoints).Transform.ChildCount);
    }

    [Fact]
    public void At_challenge_2_low_attention_never_solves_and_each_piece_fails_after_9_seconds()
    {
        Open("Puzzles");
        Press(Key.Right);
        StartFromMenu();
        for (int n = 0; n < 2; n++)
        {
            var piece = Gm.selectedPiece!;
            int steps = 0;
            while (Gm.countDown) { Host.RunFrame(); steps++; }
            // 9 s at 0.02 s a frame is 450 steps; one more is allowed for rounding in the summed
            // time.
            Assert.InRange(steps, 450, 451);
            Assert.Equal(Piece.Failed, piece.status);
            // The attention was measured but stayed under the goal of 80, so the piece failed on
            // time and not for want of readings.
            Assert.InRange(piece.AI, 1f, 60f);
            // Without this wait countDown would still be false and the second round would count no
            // steps.
            WaitForPiece();
        }
        Assert.Equal(0f, Gm.points);
        Assert.Equal(0, Host.Get(ObjectNames.GamePoints).Transform.ChildCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(11)]
    [InlineData(12345)]
    public void The_fifth_piece_of_a_side_is_always_played_last(int seed)
    {
        Open("Puzzles");
        Gm.random = new Random(seed);
        var side = Gm.puzzleCENTER.ToList();
        // The manager gets a copy, because GetPiece takes pieces out of the list and side must
        // keep its order for the checks below.
        Gm.activePuzzle = [.. side];
        var drawn = Enumerable.Range(0, 5).Select(_ => Gm.GetPiece()!).ToList();
        Assert.Same(side[4], drawn[4]);
        // Sorted by name both lists must match: each piece is drawn exactly once.
        Assert.Equal(side.OrderBy(p => p.Name), drawn.OrderBy(p => p.Name));
        // An exhausted side gives null.
        Assert.Null(Gm.GetPiece());
    }

    [Fact]
    public void Game_time_runs_only_while_a_piece_is_played_and_running_out_leaves_the_piece_covered()
    {
        Open("Puzzle_04");
        // One second is left, less than the 9 s of a piece, so the game's time runs out first.
        Gm.gameTime = 1f;
        StartFromMenu();
        // Menu, fade, zoom, focus and the selector's approach spent none of it.
        Assert.Equal(1f, Gm.gameTime);
        var piece = Gm.selectedPiece!;
        Host.RunFrames(25);
        Assert.Equal(0.5f, Gm.gameTime, 0.001f);
        // 0.5 s would take 25 frames; the extra one covers a rounding rest just above zero.
        Host.RunFrames(26);
        Assert.False(Gm.countDown);
        Assert.Equal(0f, Gm.gameTime);
        Assert.Equal(Piece.Covered, piece.status);
        // The piece is at its original width, so neither the flip nor the blink was started on it.
        Assert.Equal(1f, piece.Transform.LocalScale.X / piece.originalScale.X);
        WaitFor("the clock blinks", () => Gm.GameShow!.ClockAnimator!.IsInState("Blink"), 5);
        WaitFor("the game ends", () => Gm.gameOver, 400);
        Assert.Equal(PuzzleRules.OutZoom, Camera.Main(Host.Engine)!.OrthographicSize);
        WaitFor("the victory sound plays", () => Playing("Victory"), 100);
        Assert.Equal(Piece.Covered, piece.status);
    }

    [Fact]
    public void A_piece_solved_in_the_last_step_of_the_game_leaves_no_piece_in_play_after_the_end()
    {
        Open("Puzzles");
        Press(Key.Alpha4);
        // Half a frame's worth of time, so a single step of play would use it up.
        Gm.gameTime = 0.01f;
        StartFromMenu();
        Host.RunFrame();
        // Solved at the first reading: the step that solved it spent none of the game's time.
        Assert.Equal(439f, Gm.points);
        Assert.Equal(0.01f, Gm.gameTime);
        bool ranOut = false;
        for (int i = 0; i < 800 && !Gm.gameOver; i++)
        {
            Host.RunFrame();
            if (ranOut) Assert.False(Gm.countDown, "a piece came into play after the time ran out");
            // Set after the check, so the frame in which the time reaches 0 is itself exempt and
            // only the later ones must be without a piece.
            ranOut |= Gm.gameTime == 0;
        }
        Assert.True(Gm.gameOver, "the game did not end");
        Assert.Equal(439f, Gm.points);
    }

    [Theory]
    [InlineData(15, 0.8f)]
    [InlineData(14, -0.8f)]
    public void Points_rise_over_pieces_after_the_fifteenth_and_sink_over_the_rest(int id, float jump)
    {
        Open("Puzzles");
        var piece = PieceNamed(3);
        // The ID is overwritten so that one piece can stand on both sides of the limit; IDs count
        // from 0, so 15 means the sixteenth piece.
        piece.ID = id;
        // ShowPoint places the number at the selected piece, so this has to be set first.
        Gm.selectedPiece = piece;
        Gm.ShowPoint(100);
        var copy = Host.Get(ObjectNames.GamePoints).Transform.GetChild(0);
        Assert.Equal("100", copy.GameObject.GetComponent<TextMesh>()!.Text);
        Assert.Equal(piece.Transform.Position.Y + jump, copy.Position.Y, 0.001f);
        Host.RunFrames(30);
        // The number starts one jump away from the piece and has moved a second one after 0.6 s:
        // 0.8, then 1.6.
        Assert.Equal(piece.Transform.Position.Y + 2 * jump, copy.Position.Y, 0.001f);
    }

    [Fact]
    public void A_failed_piece_shows_no_points_and_solving_between_pieces_does_nothing()
    {
        Open("Puzzles");
        StartFromMenu();
        Press(Key.Q);
        Assert.Equal(Piece.Failed, Gm.selectedPiece!.status);
        Assert.Equal(0, Host.Get(ObjectNames.GamePoints).Transform.ChildCount);
        // The failed piece is out of play and the next is not in yet, so neither solving nor
        // completing the side may take effect.
        Press(Key.E);
        Press(Key.C);
        Assert.Equal(0f, Gm.points);
        Assert.Equal(0, Gm.puzzleStep);
        // Five less the one drawn: the C key did not clear the side.
        Assert.Equal(4, Gm.activePuzzle.Count);
    }

    [Fact]
    public void A_puzzle_number_outside_1_to_4_says_so_and_starts_nothing()
    {
        // The scene is registered for this test only, with the shared builder, which takes the
        // number 5 from the name.
        Open("Puzzle_05", r => r.Add("Puzzle_05", PuzzlesScene.BuildPuzzle));
        Assert.Equal(5, Gm.puzzleNumber);
        Assert.Equal("Puzzle #5", Gm.GameMenu!.Label!.Text);
        Assert.Contains("1 to 4", Gm.GameMenu.SubLabel!.Text);
        // Capturing has to begin before Return, since the refused start is what writes the
        // message.
        using var log = Log.Capture();
        Press(Key.Return);
        Host.RunFrames(120);
        // After 2.4 s the menu is still open and the camera still zoomed out: the start was
        // refused, not delayed.
        Assert.True(Gm.GameMenu.GameObject.ActiveSelf);
        Assert.Equal(PuzzleRules.OutZoom, Camera.Main(Host.Engine)!.OrthographicSize);
        Assert.Contains(log.Messages, m => m.Contains("puzzle 5", StringComparison.Ordinal));
    }
}
