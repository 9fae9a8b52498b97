using System.Globalization;
using DamGame;
using Lumora.App.Tests.Flow;
using Lumora.App.Tests.Sensors;
using Lumora.Engine;

namespace Lumora.App.Tests.Dam;

/// <summary>A Dam mission played by a loopback desktop tool's control values, from the journeys to every record of it.</summary>
public sealed class DamMissionDriveTests : SensorTest
{
    [Fact]
    public void The_tools_build_water_and_layer_values_play_the_mission_and_its_score_reaches_every_record()
    {
        using var drive = new MissionDrive(Host, Clock);
        // The tool's four values: ratio 98.5, build on, water on, layer 2.
        drive.BootWithDesktopTool("[\"98.5\",\"1\",\"1\",\"2\"]\n");
        Assert.Equal(DamScene.Name, drive.OpenMission(1, 0));
        double opened = Host.Time.UnscaledSinceStart;
        float samplesAtStart = drive.State.InputIndex;
        drive.Play(0.2);
        var gm = Host.Get<GameManager>(Global.ObjectNames.GameManager);
        Assert.True(Host.Get<GameInterface>(Global.GameBridge.ObjectName).sensorMode, "the tool runs as the game opens: sensor play");

        Host.Tap(Key.Return);
        drive.Play(6);
        // The tool's values alone: the dam filling, houses on its layer 2 and nowhere else.
        Assert.Equal((GameManager.GameState, 2), (gm.gameState, gm.buildLayer));
        Assert.True(gm.damWaterLevel > 0.5f, $"the dam stands at {gm.damWaterLevel}");
        int houses = gm.TotalHousesOnLevel[2];
        Assert.True(houses >= 5, $"{houses} houses in 6 s");
        Assert.Equal(houses, gm.totalHousesBuilt);
        string score = (houses * 30).ToString(CultureInfo.InvariantCulture);
        Assert.Equal(score, Host.Get<TextMesh>(DamNames.ScoreText).Text);

        // The pause shows the score the game shows; its close ends the run on it.
        Host.Tap(DamScene.PauseKey);
        drive.Play(1);
        var pause = Host.Engine.FindComponent<MenuPause>()!;
        Assert.True(pause.IsShown, "pause the game: the panel did not open");
        Assert.Equal(score, pause.LabelGamePoints!.Text);
        double paused = Host.Time.UnscaledSinceStart;
        pause.CloseGame();
        var end = drive.ToMissionEnd();
        Assert.Equal(1f, Host.Time.TimeScale);
        long played = Game.Current!.Duration;
        // Real time from the countdown's end (a frame or two before the game) to the pause.
        long seen = (long)Math.Round((paused - 1 - opened) * 1000);
        Assert.InRange(played, seen, seen + 50);
        Assert.Equal(score, end.PointsText!.Text);
        Assert.Equal(MissionSelection.FormatTime(played), end.TimeText!.Text);

        float samplesAtEnd = drive.State.InputIndex;
        var journeys = drive.LeaveForJourneys();
        Assert.Equal(score, journeys.AllPointsText[1]!.Text);
        var saved = drive.SavedMission(1, 0);
        Assert.Equal(("completed", houses * 30, played), (saved.Status, saved.Points, saved.Duration));
        var entry = drive.LastSession();
        Assert.Equal(("desktop tool", "Dam", true, "mission 1", houses * 30, "completed"),
            (entry.Source, entry.Game, entry.IsMission, entry.MissionName, entry.Points, entry.Status));
        // A row for every sample published while the mission's log was open.
        Assert.InRange(drive.LogRows(entry.File).Length, samplesAtEnd - samplesAtStart, samplesAtEnd - samplesAtStart + 2);
        var row = drive.ReportRow(entry.File);
        Assert.Equal(("desktop tool", "mission 1", score), (row["source"], row["mission"], row["points"]));
        string history = drive.HistoryText();
        Assert.Contains("desktop tool", history);
        Assert.Contains("mission 1", history);
        Assert.Contains(score + " points", history);
    }
}
