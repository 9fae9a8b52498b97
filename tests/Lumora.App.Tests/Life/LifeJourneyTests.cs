/*
 * Drives the real panel and Life scenes through simulated clicks and key taps, checking what a
 * trainee sees and the state behind it. One test starts the simulated sensor, plays a free run,
 * ends it by the logo, continues from the score to the menu and returns to the panel; the other
 * makes the same return in keyboard play. Each step needs the scene the previous one opened, so
 * waits with a frame limit stand between them.
 */
using Lumora.Scenes;
using Global;
using LifeGame;
using Lumora.App.Tests.Sensors;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Lumora.App.Tests.Life;

/// <summary>The whole way a trainee goes: sensor panel, Life game on the simulated sensor, score, and back.</summary>
public sealed class LifeJourneyTests : SensorTest
{
    void ClickPanel(string path) => Host.ClickOn(path);

    /// <summary>A tap on a world object of the Life scene, where the camera shows it.</summary>
    void Tap(string name) => Host.ClickOn(name);

    [Fact]
    public void Simulated_sensor_to_a_free_run_its_score_and_back_to_the_panel_which_leaves_the_missions_alone()
    {
        Boot();
        ClickPanel(SensorPanelNames.BoxSimulation + "/" + SensorPanelNames.LabelToogleSimul);
        Assert.True(P.IsSimulation);
        Host.RunSeconds(1);
        ClickPanel(SensorPanelNames.StartButton);
        Assert.Equal(LifeScene.Name, Host.Engine.ActiveSceneName);
        var gm = Host.Get<GameManager>(ObjectNames.GameManager);
        var bridge = Host.Get<GameInterface>(GameBridge.ObjectName);
        Assert.True(bridge.sensorMode);
        Assert.True(Host.Get<LifeMenu>(LifeNames.LifeMenu).IsActiveAndEnabled);
        // Free play: the ways out lead back to the sensor panel, and the menu says so.
        Assert.Equal("Sensor", Host.Get<TextMesh>("Menu_SensorLabel").Text);
        Assert.EndsWith("Backspace: back to the sensor panel", Host.Get<TextMesh>("Hint").Text);

        Host.Tap(Key.Return);
        WaitFor("the run begins", () => gm.gameState == GameStates.Run, 600);
        // The sample index is read once the run has begun, so the check after the 1,500 frames
        // counts only samples that arrived in play.
        float firstSample = gm.lastUpdateIndex;
        var bar = Host.Get(LifeNames.ArrowBar).Transform;
        float fullest = 0;
        for (int i = 0; i < 60 * 25; i++)
        {
            Host.RunFrame();
            fullest = MathF.Max(fullest, bar.LocalScale.Y);
        }
        Assert.True(gm.lastUpdateIndex > firstSample + 100, "samples stopped arriving");
        // The list mixes readings with level tags, which are numbers above 900 such as 911, so the
        // filter counts readings alone.
        Assert.True(gm.graphData.Count(v => v < 900) > 10);
        Assert.True(fullest > 0, "the progress bar never moved");

        Tap(LifeNames.Logo);
        Assert.True(gm.LifeScore!.IsShown);
        Assert.Equal(GameStates.Stop, gm.gameState);
        // The free run is over with the points its score screen shows; its button leads back to the menu.
        Assert.Equal((true, gm.LifeScore.PointsText!.Text), (GameRun.Ended, GameRun.Result?.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        WaitFor("the score screen's continue control shows", () => Host.Find(LifeNames.ScoreEnter) != null, 400);
        Assert.Equal("CONTINUE", Host.Get<TextMesh>(LifeNames.ScoreEnter + "/Caption").Text);
        Assert.True(Host.Get<LineRenderer>(LifeNames.Graph).PositionCount > 10);
        Tap(LifeNames.ScoreEnter);
        WaitFor("the menu is back", () => Host.Find(LifeNames.LifeMenu) != null, 200);
        // Same instance, not merely equal figures: the bridge must hold the very array the manager
        // filled.
        Assert.Same(gm.scoreData, bridge.scoreData);

        Tap("Menu_Sensor");
        WaitFor("the sensor panel opens", () => Host.Engine.ActiveSceneName == FlowScenes.SensorPanel, 200);
        Host.RunFrames(2);
        Assert.False(P.IsGameStarted);
        // Missions sit in untyped nested lists, hence the casts. The first mission of the first
        // journey must still be incomplete, since a free run may not count as one.
        var mission = (Mission)((System.Collections.IList)Game.Current!.JourneyMissions[0]!)[0]!;
        Assert.Equal("incomplete", mission.Status);
        Assert.False(File.Exists(Path.Combine(Host.DataPath, LoggerManager.LoggerFilename)));
    }

    [Fact]
    public void In_keyboard_play_the_sensor_button_still_leads_back_to_the_panel()
    {
        // Written before the boot, so that the application starts up with keyboard play already
        // chosen; no simulation is switched on here.
        WriteSettings(s => s.InputMode = "keyboard");
        Boot();
        ClickPanel(SensorPanelNames.StartButton);
        Assert.Equal(LifeScene.Name, Host.Engine.ActiveSceneName);
        Assert.False(Host.Get<GameInterface>(GameBridge.ObjectName).sensorMode);
        Assert.NotNull(Host.Find(LifeNames.KeyHint));
        // The capture opens before the tap, because the message it must hold is logged on the way
        // out of the menu.
        using var log = Log.Capture();
        Tap("Menu_Sensor");
        WaitFor("the sensor panel opens", () => Host.Engine.ActiveSceneName == FlowScenes.SensorPanel, 200);
        Assert.Contains("Sensor call", log.Messages);
    }
}
