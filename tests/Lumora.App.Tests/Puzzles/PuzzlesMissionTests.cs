using Global;
using System.Globalization;
using Lumora.App.Tests.Flow;
using Lumora.App.Tests.Sensors;
using Lumora.Engine;
using Lumora.Engine.UI;
using Puzzles;

namespace Lumora.App.Tests.PuzzlesGame;

/// <summary>The puzzles mission played on the built-in simulation, from the journeys to every record of it.</summary>
public sealed class PuzzlesMissionTests : SensorTest
{
    [Fact]
    public void The_puzzles_mission_on_the_simulation_pays_each_piece_solved_and_every_record_holds_the_run_s_points_and_time()
    {
        // Every figure the records write and read keeps the invariant culture under a decimal comma.
        using var culture = Culture("sv-SE");
        using var drive = new MissionDrive(Host, Clock);
        drive.Boot();
        drive.StartSimulation();
        drive.OpenMission(0, 3);
        drive.Play(0.2);
        double played = 0.2;
        var gm = Host.Get<GameManager>(GameManager.ObjectName);
        Assert.True(Host.Get<GameInterface>(Global.GameBridge.ObjectName).sensorMode, "the running simulation should make this sensor play");
        Assert.Equal(PuzzleRules.CloseMode, gm.focusMode);
        var energy = Host.Get(PuzzleNames.CloseSelector + "/" + PuzzleNames.CloseSelectorMask + "/" + PuzzleNames.CloseSelectorEnergy).Transform;

        // Every side played on the trace's attention: the close selector's bar follows the readings.
        Host.Tap(Key.Return);
        float fullest = 0;
        for (int i = 0; i < 400 * 60 && !gm.gameOver; i++)
        {
            drive.Play(Host.FrameTime);
            played += Host.FrameTime;
            fullest = MathF.Max(fullest, energy.LocalScale.Y);
        }
        Assert.True(gm.gameOver, "the last side was not done");
        Assert.True(fullest > 0.3f, "the energy bar never filled on the samples");

        // Each tile shows its part of the picture: in colour when its attention reached the goal, which
        // pays 439, grey when its time ran out.
        var tiles = Host.Get(PuzzleNames.Puzzle).GetComponentsInChildren<Piece>();
        Assert.Equal(15, tiles.Length);
        Assert.All(tiles, t => Assert.Same(PuzzlePictures.Picture(4), t.renderer!.GetTexture(Renderer.MainTexture)));
        int solved = tiles.Count(t => t.renderer!.GetFloat(Renderer.Saturation) == 1f);
        Assert.InRange(solved, 1, 14);
        int points = solved * 439;
        string shownPoints = points.ToString(CultureInfo.InvariantCulture);
        double runSeconds = played;

        // The end panel, then the way on it names; its seconds do not count.
        drive.Until("fill the end panel", () => gm.Score!.BarsDone, 10);
        Assert.Equal(shownPoints, Host.Get<UiText>(ObjectNames.StatsScoreText).Text);
        Assert.Equal("Backspace: on to the mission end", Host.Get<TextMesh>(PuzzleNames.Score + "/" + PuzzleNames.ScoreNext).Text);
        Host.Tap(Key.Backspace);
        var end = drive.ToMissionEnd();
        long seconds = (long)runSeconds;
        string time = $"00:{seconds / 60:00}:{seconds % 60:00}";
        Assert.Equal((shownPoints, time), (end.PointsText!.Text, end.TimeText!.Text));
        var journeys = drive.LeaveForJourneys();
        Assert.Equal(shownPoints, journeys.AllPointsText[0]!.Text);

        var saved = drive.SavedMission(0, 3);
        Assert.Equal(("completed", points, seconds), (saved.Status, saved.Points, saved.Time));
        Assert.InRange(saved.Duration, (long)(runSeconds * 1000) - 20, (long)(runSeconds * 1000) + 20);
        var entry = drive.LastSession();
        Assert.Equal(("simulation", "Puzzles", true, 0, 3, "completed"), (entry.Source, entry.Game, entry.IsMission, entry.Journey, entry.Mission, entry.Status));
        Assert.Equal((points, saved.Duration), (entry.Points, entry.DurationMs));
        // 20 rows a second while the trace plays (its 999 samples once through, less the ten that fill the filter).
        Assert.InRange(drive.LogRows(entry.File).Length, 700, (int)((runSeconds + 20) * 20));
        var row = drive.ReportRow(entry.File);
        Assert.Equal(("Quiet Start", "mission 4", shownPoints, "Puzzles", "simulation"), (row["journey"], row["mission"], row["points"], row["game"], row["source"]));
        string history = drive.HistoryText();
        Assert.Contains($"{seconds / 60}:{seconds % 60:00} min  ·  simulation (demo data)", history);
        Assert.Contains($"Quiet Start  ·  mission 4  ·  Puzzles  ·  {shownPoints} points", history);
    }
}

/// <summary>A puzzles mission left in the middle of its run: the mission takes the score shown then.</summary>
public sealed class PuzzlesMissionExitTests : FlowTest
{
    [Theory]
    [InlineData("back key")]
    [InlineData("pause panel")]
    public void Leaving_mid_run_takes_the_score_on_screen_to_the_mission_end(string wayOut)
    {
        BeginMission(0, 3);
        Open(PuzzlesScene.Name);
        var gm = Host.Get<GameManager>(GameManager.ObjectName);
        Press(Key.Return);
        WaitFor("a piece comes into play", () => gm.countDown, 1000);
        Press(Key.E);
        Host.RunFrames(5);
        string shown = Host.Get<UiText>(ObjectNames.StatsScoreText).Text;
        Assert.InRange(int.Parse(shown, CultureInfo.InvariantCulture), 20, 399);
        Assert.Equal("Backspace: on to the mission end", Host.Get<TextMesh>(PuzzleNames.Score + "/" + PuzzleNames.ScoreNext).Text);

        if (wayOut == "back key") Press(Key.Backspace);
        else
        {
            var pause = PauseMenu;
            pause.Open();
            Host.RunFrame();
            pause.CloseGame();
            Host.RunFrames(2);
        }
        Assert.Equal(FlowScenes.MissionOver, Host.Engine.ActiveSceneName);
        Host.RunFrames(2);
        Assert.Equal((shown, shown), (MissionAt(0, 3).Points.ToString(CultureInfo.InvariantCulture), Host.Engine.FindComponent<MissionOver>()!.PointsText!.Text));
    }
}
