/*
 * Checks how a puzzle piece looks when covered, failed or solved, how the end panel fills its
 * three score bars, and how two status elements of open mode react. Each test first opens a scene,
 * because the manager, the pieces and the bars are looked up in it. It then sets off one change,
 * mostly by a direct call such as Solve or Show, and steps the host in frames of 0.02 s, so a
 * frame count stands for a time. The helpers at the end read a bar's fill and its text from the
 * children of the bar object.
 */
using System.Numerics;
using Lumora.Engine;
using Puzzles;

namespace Lumora.App.Tests.PuzzlesGame;

public sealed class PieceAndScoreTests : PuzzlesSceneTest
{
    [Fact]
    public void A_piece_named_with_1_is_number_0_and_shows_the_first_cell()
    {
        Open("Puzzles");
        var piece = PieceNamed(1);
        Assert.Equal(0, piece.ID);
        Assert.Equal(0f, piece.renderer!.GetFloat(Renderer.Frame));
        // The last of the fifteen pieces shows cell 14, so the cell number is the zero-based ID
        // and not the number in the name.
        Assert.Equal(14f, PieceNamed(15).renderer!.GetFloat(Renderer.Frame));
        Assert.Same(PuzzlesArt.Cover, piece.renderer.GetTexture(Renderer.MainTexture));
        Assert.Equal(Piece.Covered, piece.status);
        // Seconds a piece may stay in play before it fails.
        Assert.Equal(9f, piece.time);
    }

    [Fact]
    public void A_failed_piece_blinks_and_shows_its_part_grey_at_half_brightness()
    {
        Open("Puzzle_02");
        var piece = PieceNamed(4);
        var scale = piece.Transform.LocalScale;
        piece.Solve("fail");
        Assert.Equal(Piece.Failed, piece.status);
        Assert.True(Playing("Flip_NOK"));
        // The smallest width is sampled after every frame, because the piece is back at full size
        // by the end and the final scale alone would not show that it blinked.
        float smallest = scale.X;
        for (int i = 0; i < 16; i++)   // 0.32 s: the blink is over
        {
            Host.RunFrame();
            smallest = MathF.Min(smallest, piece.Transform.LocalScale.X);
        }
        Assert.Equal(0f, smallest);
        Assert.Equal(scale, piece.Transform.LocalScale);
        Assert.Same(PuzzlePictures.Picture(2), piece.renderer!.GetTexture(Renderer.MainTexture));
        // A failed piece carries the same picture as a solved one; only saturation and brightness
        // tell the two apart.
        Assert.Equal(0f, piece.renderer.GetFloat(Renderer.Saturation));
        Assert.Equal(0.5f, piece.renderer.GetFloat(Renderer.Brightness));
    }

    [Fact]
    public void A_solved_piece_flips_edge_on_and_opens_in_full_colour()
    {
        Open("Puzzle_02");
        var piece = PieceNamed(4);
        var scale = piece.Transform.LocalScale;
        piece.Solve("success");
        Assert.Equal(Piece.Solved, piece.status);
        Assert.True(Playing("Flip_OK"));
        Host.RunFrames(9);   // 0.18 s: still the cover, nearly edge-on
        Assert.Same(PuzzlesArt.Cover, piece.renderer!.GetTexture(Renderer.MainTexture));
        // The flip narrows the piece in X alone, so its height has to stay untouched halfway
        // through.
        Assert.Equal(scale.Y, piece.Transform.LocalScale.Y);
        // 21 frames in all, 0.42 s: the flip is over and the picture has replaced the cover.
        Host.RunFrames(12);
        Assert.Equal(scale, piece.Transform.LocalScale);
        Assert.Same(PuzzlePictures.Picture(2), piece.renderer.GetTexture(Renderer.MainTexture));
        Assert.Equal(1f, piece.renderer.GetFloat(Renderer.Saturation));
        Assert.Equal(1f, piece.renderer.GetFloat(Renderer.Brightness));
        // A result that is neither "success" nor "fail" must leave a solved piece as it is.
        piece.Solve("later");
        Assert.Equal(Piece.Solved, piece.status);
    }

    [Fact]
    public void The_end_panel_fills_439_0_and_900_one_bar_after_the_other()
    {
        Open("Puzzles");
        var score = Gm.Score!;
        score.maxPoint = 900;
        score.Show(439, 0, 900);
        Assert.True(Playing("Victory"));
        // Times below count from the moment the panel stands exactly at its show position, so the
        // slide in is not part of them.
        WaitFor("the panel arrives", () => score.Transform.Position == new Vector3(score.showPosition, 0), 300);
        float arrived = (float)Host.Time.SinceStart;
        // Zero means "not written yet". The first look comes a frame after the arrival, so a
        // recorded time is above zero.
        var written = new float[3];
        var bars = ScoreControl.BarNames.Select(n => Host.Get(n)).ToArray();
        float firstFull = 0;
        // Ends when the third bar has its number, or after 10 s, so that a panel that stalls fails
        // the asserts instead of hanging the test.
        while (written[2] == 0 && (float)Host.Time.SinceStart < arrived + 10)
        {
            Host.RunFrame();
            for (int k = 0; k < 3; k++)
                if (written[k] == 0 && Text(bars[k], ScoreControl.ValueName) != "") written[k] = (float)Host.Time.SinceStart - arrived;
            if (firstFull == 0 && Bar(bars[0]) >= 439f / 900f) firstFull = (float)Host.Time.SinceStart - arrived;
        }
        // 0.2 s pause, then 439 / (900 × 0.8) = 0.61 s of filling.
        Assert.InRange(firstFull, 0.79f, 0.85f);
        Assert.InRange(written[0], 0.79f, 0.87f);
        Assert.Equal(new[] { "439", "0", "900" }, bars.Select(b => Text(b, ScoreControl.ValueName)));
        Assert.Equal(439f / 900f, Bar(bars[0]), 0.0001f);
        Assert.Equal(0f, Bar(bars[1]));
        Assert.Equal(1f, Bar(bars[2]));
        // The middle bar has 0 points and nothing to fill, so only the 0.2 s pause separates it
        // from the first.
        Assert.InRange(written[1] - written[0], 0.19f, 0.25f);
        // 0.2 s pause plus 900 / (900 × 0.8) = 1.25 s of filling gives 1.45 s; the range leaves
        // room for whole frames.
        Assert.InRange(written[2] - written[1], 1.44f, 1.51f);
    }

    [Fact]
    public void A_side_above_the_full_mark_fills_its_bar_and_writes_its_points()
    {
        Open("Puzzles");
        var score = Gm.Score!;
        score.maxPoint = 900;
        // 2195 is five pieces at 439 each. 2195 / 900 would be 2.44, so the bar has to stop at 1
        // while the text keeps the real points.
        score.Show(2195, 10, 0);
        WaitFor("the score bars fill", () => score.BarsDone, 600);
        var left = Host.Get(ScoreControl.BarNames[0]);
        Assert.Equal(1f, Bar(left));
        Assert.Equal("2195", Text(left, ScoreControl.ValueName));
    }

    /// <summary>
    /// The fill is linear over the 41 units from 600 to 641: (620.5 - 600) / 41 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(600f, 0f)]
    [InlineData(620.5f, 0.5f)]
    [InlineData(641f, 1f)]
    public void The_open_mode_meter_fills_as_the_status_panel_swells(float width, float filled)
    {
        Open("Puzzle_01");
        Gm.OpenStatus_inner!.SizeDelta = new Vector2(width, 325f);
        Host.RunFrame();
        Assert.Equal(filled, Host.Get(PuzzleNames.OpenStatus + "/" + PuzzleNames.OpenStatusInner + "/" + PuzzleNames.OpenStatusMeter + "/" + PuzzleNames.OpenStatusFill).Transform.LocalScale.X, 0.001f);
    }

    [Fact]
    public void In_open_mode_the_status_colour_pulses_once_a_second_a_piece_is_played()
    {
        Open("Puzzle_01");
        StartFromMenu();
        var color = Host.Get<Lumora.Engine.UI.UiImage>("OpenStatus/inner/color");
        var alphas = new List<float>();
        for (int i = 0; i < 105; i++)   // 2.1 s of the piece
        {
            Host.RunFrame();
            alphas.Add(color.Color.A);
        }
        // Up to 0.3 within 0.1 s, down to 0.15 within the next 0.5 s; again at 1 s and at 2 s.
        Assert.Equal(0.3f, alphas.Take(8).Max(), 0.0001f);
        // Index 35 is 0.72 s into the piece: after the fall has ended at 0.6 s and before the next
        // pulse at 1 s.
        Assert.Equal(0.15f, alphas[35], 0.0001f);
        // Only the first frame of a run at 0.3 counts, so a peak held over several frames is one
        // pulse.
        int peaks = alphas.Where((a, i) => a == 0.3f && (i == 0 || alphas[i - 1] != 0.3f)).Count();
        Assert.Equal(3, peaks);
    }

    static float Bar(GameObject bar) => bar.Transform.Need(ScoreControl.BarName).LocalScale.X;
    static string Text(GameObject bar, string child) => bar.Transform.Find(child)!.GameObject.GetComponent<TextMesh>()!.Text;
}
