using Lumora.App.Tests.Sensors;
using Lumora.Engine;

namespace Lumora.App.Tests.Flow;

/// <summary>A mission left by the pause panel, followed from the journeys to every record of it.</summary>
public sealed class MissionDriveTests : SensorTest
{
    [Fact]
    public void A_mission_on_the_simulation_is_recorded_in_the_progress_the_log_the_index_the_report_and_the_history()
    {
        using var drive = new MissionDrive(Host, Clock);
        drive.Boot();
        drive.StartSimulation();
        drive.OpenMission(0, 0);

        drive.Play(4);
        Host.Tap(Key.P);
        drive.Play(2);
        var pause = Host.Engine.FindComponent<MenuPause>()!;
        Assert.True(pause.IsShown, "pause the game: the panel did not open");
        pause.CloseGame();
        drive.ToMissionEnd();
        drive.Play(3);
        drive.LeaveForJourneys();

        // 4 s of play counted; the 2 s paused and the 3 s on the mission end did not.
        var saved = drive.SavedMission(0, 0);
        Assert.Equal(("completed", 4L), (saved.Status, saved.Time));
        Assert.InRange(saved.Duration, 4_000, 4_100);
        var entry = drive.LastSession();
        Assert.Equal(("simulation", "Zoom", true, "mission 1", "completed"), (entry.Source, entry.Game, entry.IsMission, entry.MissionName, entry.Status));
        Assert.Equal(saved.Duration, entry.DurationMs);
        // The simulation steps 20 times a second on real time: about 9 s of rows (4 played, 2 paused,
        // the rest on the way to the mission end), less the ten that fill the filter's window.
        Assert.InRange(drive.LogRows(entry.File).Length, 100, 200);
        Assert.Equal(entry.File, drive.ReportRow(entry.File)["file"]);
        Assert.Contains("mission 1", drive.HistoryText());
    }
}
