using DamGame;
using Global;
using Lumora.App.Tests.Dam;
using Lumora.Engine;

namespace Lumora.App.Tests.Kit;

/// <summary>The no-data watch counts silence only while the game plays.</summary>
public sealed class SignalWatchTests
{
    [Fact]
    public void Silence_counts_only_while_the_game_plays()
    {
        var w = new SignalWatch();
        Assert.False(w.Update(7, 10.0, playing: true));
        Assert.False(w.Update(7, 12.0, playing: true));
        // Five seconds paused: not counted, and never quiet meanwhile.
        Assert.False(w.Update(7, 14.0, playing: false));
        Assert.False(w.Update(7, 17.0, playing: false));
        Assert.False(w.Update(7, 17.9, playing: true));
        // The third second of play.
        Assert.True(w.Update(7, 18.0, playing: true));
        Assert.False(w.Update(7, 18.5, playing: false));
        // A new sample starts the silence again.
        Assert.False(w.Update(8, 19.0, playing: true));
        Assert.False(w.Update(8, 21.9, playing: true));
        Assert.True(w.Update(8, 22.0, playing: true));
    }
}

/// <summary>The Dam in sensor play with a source that has gone quiet: its pause panel and its end.</summary>
public sealed class QuietSourceTests : DamSceneTest
{
    public QuietSourceTests() : base("sensor") { }

    bool Notice => Shown(DamNames.SensorNotice + "/" + DamNames.SensorNoticePanel);

    [Fact]
    public void No_notice_shows_over_the_pause_panel_or_after_the_end_and_play_counts_on_after_a_pause()
    {
        GameRun.StartFreePlay(DamScene.Name, FlowScenes.SensorPanel);
        StartGame();
        Host.RunFrames(100);
        PauseMenu.Open();
        // Five seconds paused, real time passing, no sample.
        for (int i = 0; i < 250; i++)
        {
            Host.RunFrame();
            Assert.False(Notice, $"the notice shows over the pause panel after {i + 1} frames");
        }
        PauseMenu.BackToGame();
        Host.RunFrames(40);
        Assert.False(Notice);
        // Two seconds before the pause and a little more after it make the three of silence.
        Host.RunFrames(70);
        Assert.True(Notice);
        GameRun.End();
        Host.RunFrame();
        Assert.False(Notice);
    }

    [Fact]
    public void The_pause_panel_switches_a_game_in_sensor_play_to_the_keys_until_its_run_ends()
    {
        Assert.True(Host.Get<GameInterface>(GameBridge.ObjectName).sensorMode);
        GameRun.StartFreePlay(DamScene.Name, FlowScenes.SensorPanel);
        PauseMenu.Open();
        Host.RunFrame();
        Assert.True(Host.Find(PausePanel.KeysName) != null, "no switch to the keys on the pause panel");
        Host.Tap(MenuPause.KeysKey);
        Host.RunFrames(3);
        Assert.Equal(DamScene.Name, Host.Engine.ActiveSceneName);
        Assert.False(Host.Get<GameInterface>(GameBridge.ObjectName).sensorMode);
        Assert.Equal(1f, Host.Time.TimeScale);
        Assert.False(PauseMenu.IsShown);
        // On the keys already: the panel offers no switch.
        PauseMenu.Open();
        Host.RunFrame();
        Assert.True(Host.Find(PausePanel.KeysName) == null);
        // The next run plays as the mode says.
        GameRun.StartFreePlay(DamScene.Name, FlowScenes.SensorPanel);
        Assert.True(InputModes.SensorPlay());
    }
}
