using Global;
using System.Globalization;
using LifeGame;
using Lumora.App.Tests.Flow;
using Lumora.App.Tests.Sensors;
using Lumora.Engine;

namespace Lumora.App.Tests.Life;

/// <summary>A Life mission played on the built-in simulation, from the journeys to every record of it.</summary>
public sealed class LifeMissionTests : SensorTest
{
    [Fact]
    public void A_Life_mission_on_the_simulation_pays_its_readings_and_every_record_holds_the_run_s_points_and_time()
    {
        // Every figure the records write and read keeps the invariant culture under a decimal comma.
        using var culture = Culture("fr-FR");
        using var drive = new MissionDrive(Host, Clock);
        drive.Boot();
        drive.StartSimulation();
        drive.OpenMission(2, 0);
        double played = 0;

        // In a mission the menu's way out leaves the mission; the game plays on the sensor's samples.
        Assert.Equal("Leave", Host.Get<TextMesh>("Menu_SensorLabel").Text);
        Assert.EndsWith("Backspace: leave the mission for its end screen", Host.Get<TextMesh>("Hint").Text);
        Assert.True(Host.Get<GameInterface>(GameBridge.ObjectName).sensorMode, "the running simulation should make this sensor play");
        var gm = Host.Get<GameManager>(ObjectNames.GameManager);
        var pay = new LifePayWatch(Host);
        void Play(double seconds)
        {
            for (int i = 0, n = (int)Math.Round(seconds / Host.FrameTime); i < n; i++)
            {
                drive.Play(Host.FrameTime);
                played += Host.FrameTime;
                pay.Frame();
            }
        }
        Host.Tap(Key.Return);
        Play(0.1);
        for (int i = 0; i < 600 && gm.gameState != GameStates.Run; i++) Play(Host.FrameTime);
        Assert.Equal(GameStates.Run, gm.gameState);

        // Twenty seconds of the trace: the avatar follows the samples and some readings pay.
        float firstSample = gm.lastUpdateIndex, highest = 0;
        for (int i = 0; i < 20 * 60; i++)
        {
            Play(Host.FrameTime);
            highest = MathF.Max(highest, gm.Avatar!.Transform.Position.Y);
        }
        Assert.True(gm.lastUpdateIndex > firstSample + 300, "samples stopped arriving");
        Assert.True(highest > 1f, "the avatar never rose on the samples");
        Assert.True(pay.Scorings > 0, "no reading of the trace scored");
        int points = pay.Expected;
        string shownPoints = points.ToString(CultureInfo.InvariantCulture);
        Assert.Equal(shownPoints, Host.Get<TextMesh>(LifeNames.RunPoints).Text);

        // The run's end: Esc (the stats' end control) shows the score screen, whose button leads on.
        Host.Tap(Key.Escape);
        Play(Host.FrameTime);
        double runSeconds = played;
        Assert.True(gm.LifeScore!.IsShown, "the score screen did not open");
        Assert.Equal(shownPoints, gm.LifeScore.PointsText!.Text);
        drive.Until("draw the graph", () => Host.Find(LifeNames.ScoreEnter) != null, 10);
        Assert.Equal("FINISH", Host.Get<TextMesh>(LifeNames.ScoreEnter + "/Caption").Text);
        drive.Play(2);
        Host.Tap(Key.Return);
        var end = drive.ToMissionEnd();

        // The time from the countdown's end to Esc; the score screen's seconds do not count.
        long seconds = (long)runSeconds;
        Assert.Equal((shownPoints, $"00:00:{seconds:00}"), (end.PointsText!.Text, end.TimeText!.Text));
        var journeys = drive.LeaveForJourneys();
        Assert.Equal(shownPoints, journeys.AllPointsText[2]!.Text);

        var saved = drive.SavedMission(2, 0);
        Assert.Equal(("completed", points, seconds), (saved.Status, saved.Points, saved.Time));
        Assert.InRange(saved.Duration, (long)(runSeconds * 1000) - 20, (long)(runSeconds * 1000) + 20);
        var entry = drive.LastSession();
        Assert.Equal(("simulation", "Life", true, 2, 0, "completed"), (entry.Source, entry.Game, entry.IsMission, entry.Journey, entry.Mission, entry.Status));
        Assert.Equal((points, saved.Duration), (entry.Points, entry.DurationMs));
        // 20 samples a second from the mission's start to the mission end, less the ten that fill the filter.
        Assert.InRange(drive.LogRows(entry.File).Length, (int)(runSeconds * 20) - 10, (int)((runSeconds + 6) * 20));
        var row = drive.ReportRow(entry.File);
        Assert.Equal(("Deep Flow", "mission 1", shownPoints, "Life", "simulation"), (row["journey"], row["mission"], row["points"], row["game"], row["source"]));
        string history = drive.HistoryText();
        Assert.Contains($"{seconds / 60}:{seconds % 60:00} min  ·  simulation (demo data)", history);
        Assert.Contains($"Deep Flow  ·  mission 1  ·  Life  ·  {shownPoints} points", history);
    }
}
