using Lumora.App.Tests.History;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Lumora.App.Tests.Sensors;

/// <summary>The signal check said before a mission's countdown, the choice, and both in the session record.</summary>
public sealed class SignalGateTests : SensorTest
{
    MenuMission Menu => Host.Engine.FindComponent<MenuMission>()!;
    bool GateOpen => SignalGate.IsOpen(Host.Engine);

    void OpenMissions()
    {
        Game.Current!.Jorney = 0;
        FlowScenes.Load(Host.Engine, FlowScenes.MenuMission);
        Host.RunFrames(3);
    }

    [Fact]
    public void A_check_that_is_not_good_asks_first_and_the_choice_and_the_check_go_into_the_record()
    {
        // Every third reading dark: a sensor that slips off now and then. (Its first row has light:
        // a recording whose first row has no infrared reading is the desktop tool's.)
        long t0 = SampleLogFixture.Ms(Start);
        var rows = Enumerable.Range(0, 2000).Select(i => i % 3 == 2
            ? SampleLogFixture.Row(t0 + 50 * i, 0, 0, 0, 0, 0, 0)
            : SampleLogFixture.Row(t0 + 50 * i, 1000 + i % 7, 2000 + i % 5, 100, 100, 0, 100));
        var m = Boot();
        m.ReadPath(SampleLogFixture.Write(Folder, "slipping.csv", rows));
        Assert.True(FileOpened(m));
        Host.RunSeconds(3);

        OpenMissions();
        Host.Tap(Key.Alpha1);
        Host.RunFrame();
        Assert.True(GateOpen);
        Assert.False(Menu.IsCounting);
        Assert.Equal("Signal: check the sensor", Host.Get<UiText>("SignalGate/GateCard/GateTitle").Text);
        Assert.Equal("To fix it: " + SignalCheck.PressAdvice + ".", Host.Get<UiText>("SignalGate/GateCard/GateAdvice").Text);
        // The mission screen's own keys wait: Escape is the gate's "fix it first", not the way to the journeys.
        Host.Tap(Key.Escape);
        Host.RunFrames(2);
        Assert.Equal(FlowScenes.SensorPanel, Host.Engine.ActiveSceneName);

        OpenMissions();
        Host.Tap(Key.Alpha1);
        Host.RunFrame();
        Assert.True(GateOpen);
        Host.ClickOn("SignalGate/GateCard/StartAnyway");
        Host.RunFrames(2);
        Assert.False(GateOpen);
        Assert.True(Menu.IsCounting);
        Host.RunSeconds(MenuMission.CountdownStart + 0.5);
        Assert.True(GameRun.IsMission);
        Host.RunSeconds(1);
        Assert.True(GameRun.FinishMission());

        var entry = SessionIndex.Read(Host.DataPath).Single(e => e.IsMission);
        Assert.StartsWith("check the sensor: Dark readings: 3", entry.Signal);
        Assert.Equal(SignalGate.StartedAnyway, entry.SignalChoice);
    }

    [Fact]
    public void A_good_check_counts_down_at_once_and_is_recorded_without_a_choice()
    {
        var m = Boot();
        m.ToogleSimulation();
        Host.RunSeconds(3);
        OpenMissions();
        Host.Tap(Key.Alpha1);
        Host.RunFrame();
        Assert.False(GateOpen);
        Assert.True(Menu.IsCounting);
        Host.RunSeconds(MenuMission.CountdownStart + 0.5);
        Assert.True(GameRun.IsMission);
        var session = LoggerManager.Instance!.Session!;
        Assert.Matches(@"^good: (19\.\d|20\.\d) lines/s, steady readings$", session.Signal);
        Assert.Equal("", session.SignalChoice);
    }
}
