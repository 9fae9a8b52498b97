using Lumora.Engine;

namespace Lumora.App.Tests.Flow;

/// <summary>Every mission of the default journeys, through the games this build has: started, paused, closed to the mission end.</summary>
public sealed class MissionGamesTests : FlowTest
{
    /// <summary>The default missions whose game this build has (the others are announced, tested on the mission screen).</summary>
    public static TheoryData<int, int> BuiltMissions()
    {
        var registry = Lumora.Scenes.GameModules.CreateRegistry();
        var d = new TheoryData<int, int>();
        foreach (var (j, m) in new[] { (0, 0), (0, 1), (0, 2), (0, 3), (1, 0), (2, 0) })
            if (registry.Contains(FlowScenes.GameScene(j, m)!)) d.Add(j, m);
        return d;
    }

    [Theory]
    [MemberData(nameof(BuiltMissions))]
    public void A_mission_runs_its_game_pauses_in_it_and_closes_to_the_mission_end(int journey, int mission)
    {
        var scene = FlowScenes.GameScene(journey, mission)!;
        G.Jorney = journey;
        G.Mission = mission;
        Open(FlowScenes.MenuMission);
        // Straight to the end of the countdown (the countdown itself is the mission screen's test).
        Host.Engine.FindComponent<MenuMission>()!.StartGame();
        Host.RunFrame();
        Assert.Equal(scene, Host.Engine.ActiveSceneName);
        Host.RunFrames(100);

        var pause = PauseMenu;
        pause.Open();
        Host.RunFrames(5);
        Assert.True(pause.IsShown);
        Assert.Equal(0f, Host.Time.TimeScale);
        Assert.True(P.IsGamePaused);
        pause.BackToGame();
        Host.RunFrames(20);
        Assert.False(P.IsGamePaused);
        pause.Open();
        Host.RunFrame();
        pause.CloseGame();
        Host.RunFrames(2);
        Assert.Equal(FlowScenes.MissionOver, Host.Engine.ActiveSceneName);
        Assert.Equal(1f, Host.Time.TimeScale);
        Assert.True(P.IsGameStarted);
        AssertNoErrors();
    }
}
