/*
 * Drives missions on the simulation through MissionDrive, which boots the program, starts the
 * source, opens a mission and later leaves it. One test plays three seconds, takes either way out
 * and compares the time on the mission end with the saved mission and the session entry. The other
 * keeps the pause panel open while it changes the simulation link's state by hand, and reads the
 * caption, value and dot after each change.
 */
using Lumora.App.Tests.Sensors;
using Lumora.Engine;

namespace Lumora.App.Tests.Flow;

/// <summary>A mission's end seen through the real screens and the simulation: its clock, its record and the pause panel's readout.</summary>
public sealed class RunEndTests : SensorTest
{
    [Theory]
    [InlineData("back key")]
    [InlineData("pause panel")]
    public void The_mission_clock_stops_for_good_at_the_way_out_and_either_way_saves_the_same_record(string wayOut)
    {
        using var drive = new MissionDrive(Host, Clock);
        drive.Boot();
        drive.StartSimulation();
        drive.OpenMission(0, 2);
        drive.Play(3);
        if (wayOut == "back key") Host.Tap(Key.Backspace);
        else
        {
            var pause = PauseMenu;
            pause.Open();
            // Two seconds paused must not count: the duration checked below may exceed the 3 s
            // played by 100 ms at most.
            drive.Play(2);
            pause.CloseGame();
        }
        var end = drive.ToMissionEnd();
        string shown = end.TimeText!.Text;
        // Time spent on the mission end is not play.
        drive.Play(5);
        Assert.Equal(shown, end.TimeText.Text);
        // Leaving the mission end saves the mission, so this comes before the record is read.
        drive.LeaveForJourneys();

        var saved = drive.SavedMission(0, 2);
        Assert.Equal(("completed", 3L), (saved.Status, saved.Time));
        Assert.InRange(saved.Duration, 3_000, 3_100);
        Assert.Equal("00:00:03", shown);
        Assert.Equal(saved.Duration, drive.LastSession().DurationMs);
    }

    [Fact]
    public void The_pause_panel_shows_the_live_score_with_a_live_dot_and_says_when_the_data_stops()
    {
        using var drive = new MissionDrive(Host, Clock);
        var m = drive.Boot();
        drive.StartSimulation();
        drive.OpenMission(0, 0);
        drive.Play(2);
        Host.Tap(Key.P);
        drive.Play(0.5);
        var pause = Host.Engine.FindComponent<MenuPause>()!;
        Assert.Equal(MenuPause.LiveCaption, pause.SensorTitle!.Text);
        // At most two decimals, with a point whatever the culture: 0.256 reads 0.26 and 0.5 stays
        // 0.5.
        Assert.Equal(P.InputProgress.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture), pause.LabelSensorValue!.Text);
        Assert.True(pause.BluetoothPanelAnimator!.GetBool("IsConnected"));

        // The source on but silent: no longer live.
        m.SimulationLink.Set(LinkState.Receiving, "stalled for the test");
        m.StopAll();
        // Set after StopAll, so the panel meets a link that is on while no readings come; the dot
        // must then be connecting and not connected.
        m.SimulationLink.Set(LinkState.Waiting, "waiting");
        drive.Play(0.2);
        Assert.Equal((MenuPause.WaitingCaption, SensorMenuPanel.NoValue), (pause.SensorTitle.Text, pause.LabelSensorValue.Text));
        Assert.Equal((true, false), (pause.BluetoothPanelAnimator.GetBool("IsConnecting"), pause.BluetoothPanelAnimator.GetBool("IsConnected")));
        m.SimulationLink.Set(LinkState.Off, "Off");
        drive.Play(0.2);
        Assert.Equal(MenuPause.NoSensorCaption, pause.SensorTitle.Text);
        Assert.False(pause.BluetoothPanelAnimator.GetBool("IsConnecting"));
    }
}
