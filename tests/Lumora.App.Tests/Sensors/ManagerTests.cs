/*
 * Exercises the sensor manager directly, without going through the panel's controls. Each test
 * boots the application, calls the manager and then checks the shared state in P, the link texts,
 * the log or the active scene. Where an effect arrives with a later frame, as a scene change does,
 * the host has to run frames between the call and the check.
 */
using Lumora.Engine;

namespace Lumora.App.Tests.Sensors;

public sealed class ManagerTests : SensorTest
{
    [Fact]
    public void Stop_all_stops_every_source_and_a_stop_feeds_the_zero_line()
    {
        var m = Boot();
        m.ToogleSimulation();
        P.IsFile = true;
        m.StartFile();
        Host.RunFrames(10);
        // Taken before the stop, so the two samples expected on top of it can only have come in
        // with or after StopAll.
        int counted = P.dataCounts;
        using var log = Log.Capture();

        m.StopAll();

        Assert.False(P.IsSimulation || P.IsFile || P.IsSensorStarted);
        Assert.Contains("GetProtocol " + SensorManager.StopLine, log.Messages);
        Host.RunFrames(10);
        Assert.Equal(counted + 2, P.dataCounts);
        Assert.Equal("Off", m.SimulationLink.Text);
    }

    [Fact]
    public void The_journeys_open_and_scenes_this_build_lacks_are_reported_not_thrown()
    {
        var m = Boot();
        m.LoadJOURNEY();
        Host.RunFrame();
        Assert.Equal("MenuJourney", P.CurrentGameSceneName);
        Assert.Equal(FlowScenes.MenuJourney, Host.Engine.ActiveSceneName);
        // The refusal comes back as false and a status text; the frame run afterwards shows that
        // no scene change was left pending.
        Assert.False(m.LoadSceneIfPresent("Puzzle_9"));
        Assert.Equal("No such game scene: \"Puzzle_9\"", m.GameStatus);
        Host.RunFrame();
        Assert.Equal(FlowScenes.MenuJourney, Host.Engine.ActiveSceneName);
        m.LoadDAM();
        Host.RunFrame();
        Assert.Equal("Dam", P.CurrentGameSceneName);
        Assert.Equal("", m.GameStatus);
    }

    [Fact]
    public void Android_links_do_nothing_here()
    {
        var m = Boot();
        m.ToogleBluetooth();
        Host.RunSeconds(0.3);
        Assert.True(P.IsBL);
        Assert.False(BleControl.isStarted);
        Assert.Equal("", BleControl.Read());
        Assert.False(WifiControl.IsFound());
        m.StartWifiScan();
        Host.RunSeconds(2.5);
        Assert.True(P.IsWifiScan);
        // Bluetooth and the wifi scan are switched on at this point, yet choosing a site must
        // write to none of the three links.
        m.SetSite("c");
        Assert.False(BleControl.isWrited || UsbControl.isWrited || WifiControl.isWrited);
        m.ToogleBluetooth();
        Assert.False(P.IsBL);
    }

    [Fact]
    public void The_destroyed_manager_stops_its_sources()
    {
        var m = Boot();
        m.ToogleSimulation();
        Host.Engine.Destroy(m.GameObject);
        Assert.False(P.IsSimulation);
        Assert.Null(SensorManager.instance);
    }
}
