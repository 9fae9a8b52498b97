using Lumora.Scenes;
using Listen;
using Lumora.App.Tests.Sensors;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Lumora.App.Tests.Listen;

/// <summary>The Listen session in the headless host: its run, its record, its remembered choices, and the switch for the games.</summary>
public sealed class ListenSessionTests : SensorTest
{
    ListenSession Session => Host.Get<ListenSession>(ListenSession.ObjectName);

    [Fact]
    public void A_run_from_the_sensor_panel_writes_its_log_and_enters_the_index_as_Listen_and_its_choices_are_kept()
    {
        var m = Boot();
        m.ToogleSimulation();
        Host.ClickOn(SensorPanelNames.ListenButton);
        Host.RunFrames(3);
        Assert.Equal(ListenScene.Name, Host.Engine.ActiveSceneName);

        // The shortest session, the wind, and the reward from score 0.3.
        for (int i = 0; i < 6; i++) Session.ChangeRow(4, -1);
        Session.ChangeRow(0, 1);
        Session.ChangeRow(2, -2);
        Assert.Equal((2, SoundscapeKind.Wind, 0.3), (Session.Options.SessionMinutes, Session.Options.Kind, Session.Options.Threshold));
        Host.Tap(Key.Return);
        Host.RunFrame();
        Assert.Equal(ListenSession.RunState, Session.State);
        Assert.NotNull(LoggerManager.Instance!.Session);
        Host.RunSeconds(30);
        Assert.Equal("1:30 left", Host.Get<UiText>(ListenSession.TimerName).Text);
        // The index takes a free session's length from the wall clock, which the test holds: moved on here.
        Clock.Advance(TimeSpan.FromSeconds(120));
        Host.RunSeconds(91);
        Assert.Equal(ListenSession.OverState, Session.State);

        var entry = SessionIndex.Read(Host.DataPath).Single();
        Assert.Equal((ListenSession.GameName, SessionSources.FreePlay, Session.Rewards), (entry.Game, entry.Status, entry.Points));
        Assert.Equal(120_000, entry.DurationMs);
        // The simulation loops while a game runs: about 20 rows a second over the two minutes.
        Assert.InRange(File.ReadAllLines(Path.Combine(Host.DataPath, entry.File)).Length, 2350, 2410);

        // Back to the panel and in again: the choices are those of the last time.
        Host.Tap(Key.Backspace);
        Host.RunFrames(3);
        Assert.Equal(FlowScenes.SensorPanel, Host.Engine.ActiveSceneName);
        AppSettings.ResetForTests();
        Host.ClickOn(SensorPanelNames.ListenButton);
        Host.RunFrames(3);
        Assert.Equal((2, SoundscapeKind.Wind, 0.3), (Session.Options.SessionMinutes, Session.Options.Kind, Session.Options.Threshold));
    }

    [Fact]
    public void The_switch_plays_the_soundscape_under_a_game_while_its_run_lasts()
    {
        WriteSettings(s => s.SoundscapeInGames = true);
        var m = Boot();
        var under = Host.Engine.FindComponent<GameSoundscape>()!;
        m.ToogleSimulation();
        Host.RunFrames(2);
        Assert.False(under.Playing);

        Host.ClickOn(SensorPanelNames.StartButton);
        Host.RunFrames(5);
        Assert.True(GameRun.Kind == GameRun.RunKind.FreePlay && !GameRun.Ended, "the game did not start");
        Assert.True(under.Playing);
        // It follows the score: the feedback's score reaches the synthesiser's calm value.
        Host.RunSeconds(3);
        var scape = under.GetComponent<SoundscapePlayer>()!.Scape!;
        Assert.InRange(scape.Calm, (P.InputProgress + 1) / 2 - 0.2, (P.InputProgress + 1) / 2 + 0.2);

        GameRun.End();
        Host.RunFrame();
        Assert.False(under.Playing);
    }
}
