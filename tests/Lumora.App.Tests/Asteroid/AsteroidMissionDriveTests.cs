using System.Globalization;
using Asteroid;
using Lumora.App.Tests.Flow;
using Lumora.App.Tests.Sensors;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Lumora.App.Tests.AsteroidGame;

/// <summary>An asteroid-belt mission played on the built-in simulation, from the journeys to every record of it.</summary>
public sealed class AsteroidMissionDriveTests : SensorTest
{
    [Fact]
    public void A_one_minute_run_on_the_simulation_ends_at_its_summary_and_its_points_reach_every_record()
    {
        using var drive = new MissionDrive(Host, Clock);
        drive.Boot();
        drive.StartSimulation();
        Assert.Equal(AsteroidScene.Name, drive.OpenMission(0, 2));
        double opened = Host.Time.UnscaledSinceStart;
        float samplesAtStart = drive.State.InputIndex;
        drive.Play(0.2);
        var gm = Host.Get<GameManager>(GameManager.ObjectName);
        gm.random = new Random(2);
        var bridge = Host.Get<GameInterface>(Global.GameBridge.ObjectName);
        Assert.True(bridge.sensorMode, "the simulation runs as the game opens: sensor play");

        // The menu: the time row, one minute, start.
        Host.Tap(Key.Down);
        drive.Play(0.1);
        Host.Tap(Key.Right);
        drive.Play(0.1);
        Host.Tap(Key.Return);
        drive.Until("start the game", () => gm.gameState == GameManager.StateSeek, 5);

        // The readings are the simulation's: every attention the sight takes is one the bridge copied
        // from the feedback state (keyboard play would draw values of its own).
        var readings = new List<float>();
        var copied = new HashSet<float>();
        float lastAI = gm.inputAI;
        drive.Until("play the minute to its summary", () =>
        {
            copied.Add(bridge.inputAI);
            if (gm.gameState == GameManager.StateCountdown && gm.inputAI != lastAI) readings.Add(lastAI = gm.inputAI);
            return gm.Score!.IsShown;
        }, 150);
        double summary = Host.Time.UnscaledSinceStart;
        Assert.True(gm.totalAsteroids >= 3, $"{gm.totalAsteroids} locks in a minute");
        Assert.True(readings.Count > 10, $"{readings.Count} readings");
        Assert.True(readings.Distinct().Count() > 5, "the readings do not follow the samples");
        Assert.All(readings, r => Assert.Contains(r, copied));

        string points = Host.Get<UiText>(Score.PointsText).Text;
        int result = int.Parse(points, CultureInfo.InvariantCulture);
        Assert.True(GameRun.Ended, "the summary did not end the run");
        long played = Game.Current!.Duration;
        // Real time from the countdown's end (a frame or two before the game opened) to the summary:
        // more than the game's minute, whose clock stands still while a rock bursts or falls on.
        long seen = (long)Math.Round((summary - opened) * 1000);
        Assert.InRange(played, seen, seen + 50);
        Assert.True(played > 60_000, $"{played} ms played");
        drive.Play(2);
        Assert.Equal(played, Game.Current!.Duration);

        // Continue: on to the mission end, which shows the run's points and time.
        Host.Tap(Key.Return);
        var end = drive.ToMissionEnd();
        Assert.Equal(points, end.PointsText!.Text);
        Assert.Equal(MissionSelection.FormatTime(played), end.TimeText!.Text);
        Assert.Equal(1f, Host.Time.TimeScale);
        float samplesAtEnd = drive.State.InputIndex;
        var journeys = drive.LeaveForJourneys();
        Assert.Equal(points, journeys.AllPointsText[0]!.Text);

        var saved = drive.SavedMission(0, 2);
        Assert.Equal(("completed", result, played), (saved.Status, saved.Points, saved.Duration));
        var entry = drive.LastSession();
        Assert.Equal(("simulation", "AsteroidBelt", true, "mission 3", result, "completed"),
            (entry.Source, entry.Game, entry.IsMission, entry.MissionName, entry.Points, entry.Status));
        // A row for every sample published while the mission's log was open (it opened a frame or two
        // before the game).
        Assert.InRange(drive.LogRows(entry.File).Length, samplesAtEnd - samplesAtStart, samplesAtEnd - samplesAtStart + 2);
        var row = drive.ReportRow(entry.File);
        Assert.Equal(("mission 3", points), (row["mission"], row["points"]));
        string history = drive.HistoryText();
        Assert.Contains("mission 3", history);
        Assert.Contains(points + " points", history);
    }
}
