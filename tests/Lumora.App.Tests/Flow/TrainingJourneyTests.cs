using Lumora.Scenes;
using Global;
using LifeGame;
using Lumora.App.Tests.Life;
using Lumora.App.Tests.Sensors;
using Lumora.Engine;

namespace Lumora.App.Tests.Flow;

/// <summary>A whole mission as a trainee plays it: from the sensor panel through the journeys into the game and back.</summary>
public sealed class TrainingJourneyTests : SensorTest
{
    LifePayWatch? pay;

    /// <summary>Frames with the wall clock moving along with them, so the run's time adds up; in the game the pay of its readings is watched.</summary>
    void Play(double seconds)
    {
        int frames = (int)Math.Round(seconds / Host.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(Host.FrameTime));
            Host.RunFrame();
            pay?.Frame();
        }
    }

    [Fact]
    public void Sensor_panel_to_a_Life_mission_and_back_saves_the_mission_and_the_journeys_show_it()
    {
        Boot();
        Host.ClickOn(SensorPanelNames.BoxSimulation + "/" + SensorPanelNames.LabelToogleSimul);
        Assert.True(P.IsSimulation);
        Play(1);

        Host.ClickOn(SensorPanelNames.JourneysButton);
        Play(0.1);
        Assert.Equal(FlowScenes.MenuJourney, Host.Engine.ActiveSceneName);
        Assert.Equal(FlowScenes.MenuJourney, P.CurrentGameSceneName);
        Assert.Equal("0", Host.Engine.FindComponent<MenuJourney>()!.AllPointsText[2]!.Text);
        Host.Tap(Key.Alpha3);
        Play(0.1);
        Assert.Equal(FlowScenes.MenuMission, Host.Engine.ActiveSceneName);
        Assert.Equal(2, Game.Current!.Jorney);

        Host.ClickOn(MissionScene.ItemName);
        Play(0.1);
        Assert.True(Host.Engine.FindComponent<MenuMission>()!.IsCounting);
        Play(6);
        Assert.Equal(LifeScene.Name, Host.Engine.ActiveSceneName);
        Assert.True(P.IsGameStarted);
        Assert.False(P.IsGamePaused);

        var gm = Host.Get<GameManager>(ObjectNames.GameManager);
        Assert.True(Host.Get<GameInterface>(GameBridge.ObjectName).sensorMode);
        pay = new LifePayWatch(Host);
        Host.Tap(Key.Return);
        Play(0.1);
        WaitFor("Life's run begins", () => gm.gameState == GameStates.Run, 600);
        float firstSample = gm.lastUpdateIndex;
        Play(10);
        Play(5);
        Assert.True(gm.lastUpdateIndex > firstSample + 100, "samples stopped arriving");
        Assert.True(pay.Scorings > 0, "no reading of the simulated trace scored");

        // The back key leaves the Life mission for the mission end, with the points the run had earned;
        // leaving that for the sensor panel saves it.
        int earned = pay.Expected;
        pay = null;
        Host.Tap(Key.Backspace);
        Play(0.1);
        Assert.Equal(FlowScenes.MissionOver, Host.Engine.ActiveSceneName);
        Play(3);
        Host.Engine.FindComponent<MissionOver>()!.GoToScene(FlowScenes.SensorPanel);
        Play(0.1);
        Assert.Equal(FlowScenes.SensorPanel, Host.Engine.ActiveSceneName);
        Assert.False(P.IsGameStarted);
        Assert.True(File.Exists(Path.Combine(Host.DataPath, LoggerManager.LoggerFilename)));
        var m = (Mission)((System.Collections.IList)Game.Current!.JourneyMissions[2]!)[0]!;
        Assert.Equal(("completed", earned), (m.Status, m.Points));
        // The mission clock ran from the countdown's end to the back key (15.1 s of play after the
        // game reached its run, and the frames until it did), and stopped there: the 3 s on the
        // mission end do not count.
        Assert.InRange(m.Duration, 15_100, 17_000);
        Assert.Equal(m.Duration / 1000, m.Time);

        Host.ClickOn(SensorPanelNames.JourneysButton);
        Play(0.1);
        var journeys = Host.Engine.FindComponent<MenuJourney>()!;
        Assert.Equal(earned.ToString(System.Globalization.CultureInfo.InvariantCulture), journeys.AllPointsText[2]!.Text);
        Assert.Equal("1", journeys.AllProgressText[2]!.Text);
        Assert.Equal("0", journeys.AllProgressText[0]!.Text);
    }
}
