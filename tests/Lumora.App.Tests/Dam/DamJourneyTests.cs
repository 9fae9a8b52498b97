using DamGame;
using Global;
using Lumora.App.Tests.Flow;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Lumora.App.Tests.Dam;

/// <summary>The Dam game as its mission opens it: its one result, its clock, and every way back out.</summary>
public sealed class DamJourneyTests : FlowTest
{
    /// <summary>The second journey's first mission: the Dam opened as the countdown's end opens it.</summary>
    GameManager OpenMission()
    {
        BeginMission(1, 0);
        Host.Load(DamScene.Name);
        Host.RunFrame();
        var gm = Host.Get<GameManager>(ObjectNames.GameManager);
        gm.random = new Random(3);
        return gm;
    }

    MissionOver MissionEnd()
    {
        WaitFor("the mission end opens", () => Host.Engine.ActiveSceneName == FlowScenes.MissionOver, 5);
        Host.RunFrame();
        return Host.Engine.FindComponent<MissionOver>()!;
    }

    [Fact]
    public void The_second_journeys_first_mission_opens_a_playable_dam_and_Backspace_ends_it_at_the_mission_end()
    {
        G.Jorney = 1;
        Open(FlowScenes.MenuMission);
        Press(Key.Alpha1);
        WaitFor("the Dam opens", () => Host.Engine.ActiveSceneName == DamScene.Name, 500);
        Host.RunFrame();
        var gm = Host.Get<GameManager>(ObjectNames.GameManager);
        Press(Key.Return);
        Assert.Equal(GameManager.GameState, gm.gameState);
        Host.Input.Press(Key.Right);
        Host.RunFrames(40);
        Assert.Equal(1, gm.totalHousesBuilt);
        Host.Input.Release(Key.Right);

        Press(Key.Backspace);
        Assert.Equal(FlowScenes.MissionOver, Host.Engine.ActiveSceneName);
        Assert.Equal(ScreenOrientation.Portrait, Host.Engine.Screen.Orientation);
    }

    public enum WayOut { BackspaceInPlay, PausePanelClose, BackspaceAfterTimeUp }

    [Theory]
    [InlineData(WayOut.BackspaceInPlay)]
    [InlineData(WayOut.PausePanelClose)]
    [InlineData(WayOut.BackspaceAfterTimeUp)]
    public void Every_way_out_stops_the_clock_where_the_run_ended_and_saves_the_same_record_with_time_running_again(WayOut way)
    {
        var gm = OpenMission();
        Press(Key.Return);
        gm.CreateHouse(2);
        gm.CreateHouse(2);
        Host.RunFrames(100);

        switch (way)
        {
            case WayOut.BackspaceInPlay:
                Press(Key.Backspace);
                break;
            case WayOut.PausePanelClose:
                Press(DamScene.PauseKey);
                Assert.Equal(0f, Host.Time.TimeScale);
                Host.RunFrames(100);
                Host.Click(Host.Get<RectTransform>(PausePanel.CloseName).CanvasRect.Center);
                break;
            case WayOut.BackspaceAfterTimeUp:
                // Runs out in the second frame's step, before that frame counts: the same 104 frames of
                // play as a key pressed in the next frame.
                gm.gameTime = 0.03f;
                WaitFor("the time-up ending", () => Host.Find(DamNames.ScorePanel) != null, 50);
                Assert.Equal(0f, Host.Time.TimeScale);
                Host.RunFrames(100);
                Press(Key.Backspace);
                break;
        }

        var end = MissionEnd();
        Assert.Equal(1f, Host.Time.TimeScale);
        // Half a minute on the mission end adds nothing to the run.
        Host.RunFrames(1500);
        var m = MissionAt(1, 0);
        Assert.Equal((60, 2L), (m.Points, m.Time));
        Assert.Equal(("60", "00:00:02"), (end.PointsText!.Text, end.TimeText!.Text));
        long played = m.Duration;

        // Next mission: saved done, with the same figures, and the countdown runs to the next game.
        Press(Key.Return);
        Host.RunFrame();
        Assert.Equal(FlowScenes.MenuMission, Host.Engine.ActiveSceneName);
        var saved = MissionAt(1, 0);
        Assert.Equal(("completed", 60, played), (saved.Status, saved.Points, saved.Duration));
        // 104 frames of 0.02 s from the countdown's end: the load, the start, 100 in play, the way out.
        Assert.Equal(2_080L, played);
    }

    [Fact]
    public void A_flood_ends_the_run_on_the_score_its_panel_shows_and_Return_goes_on_to_the_mission_end()
    {
        var gm = OpenMission();
        Press(Key.Return);
        for (int i = 0; i < 3; i++) gm.CreateHouse(5);
        for (int i = 0; i < 2; i++) gm.CreateHouse(1);
        Assert.Equal(330f, gm.gameScore);
        Host.Input.Press(Key.Left);
        Host.RunFrame();
        // The town water spills over in the next step, which still takes a house from each covered
        // layer with houses: 330 - 15 - 100.
        gm.damWaterLevel = 1f;
        gm.townWaterLevel = 0.9995f;
        Host.RunFrame();
        Host.Input.Release(Key.Left);
        Assert.Equal(GameManager.ScoreState, gm.gameState);
        WaitFor("the score panel shows", () => Host.Find(DamNames.ScorePanel) != null, 400);
        Assert.Equal(("Town Flooded", "215", "Go on"), (Text(DamNames.ScoreTownText), Text(DamNames.ScorePanelScore), Text(DamNames.ScoreButton + "/" + DamNames.ButtonCaption)));
        long ended = MissionAt(1, 0).Duration;
        Host.RunFrames(50);
        Assert.Equal((215, ended), (MissionAt(1, 0).Points, MissionAt(1, 0).Duration));

        Press(Key.Return);
        var end = MissionEnd();
        Assert.Equal("215", end.PointsText!.Text);
        Assert.Equal(215, P.Points);
    }

    string Text(string name) => Host.Get<TextMesh>(name).Text;
}
