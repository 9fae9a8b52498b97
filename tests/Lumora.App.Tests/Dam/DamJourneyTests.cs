/*
 * Walks from the mission menu into the Dam and out again: the digit 1 picks the mission, Return
 * starts the game, holding Right builds a house, and Backspace leaves for the mission-over scene
 * in portrait.
 */
using DamGame;
using Lumora.App.Tests.Flow;
using Lumora.Engine;

namespace Lumora.App.Tests.Dam;

/// <summary>The Dam game as its mission opens it, and the way back out.</summary>
public sealed class DamJourneyTests : FlowTest
{
    [Fact]
    public void The_second_journeys_first_mission_opens_a_playable_dam_and_Backspace_ends_it_at_the_mission_end()
    {
        // Counted from 0, so 1 is the second journey.
        G.Jorney = 1;
        Open(FlowScenes.MenuMission);
        Tap(Key.Alpha1);
        Assert.True(Host.RunUntil(() => Host.Engine.ActiveSceneName == DamScene.Name, 500), "the Dam did not open");
        Host.RunFrame();
        var gm = Host.Get<GameManager>(Global.ObjectNames.GameManager);
        Tap(Key.Return);
        Assert.Equal(GameManager.GameState, gm.gameState);
        Host.Input.Press(Key.Right);
        // Long enough for one house, too short for two.
        Host.RunFrames(40);
        Assert.Equal(1, gm.totalHousesBuilt);
        Host.Input.Release(Key.Right);

        Tap(Key.Backspace);
        Assert.Equal(FlowScenes.MissionOver, Host.Engine.ActiveSceneName);
        Assert.Equal(ScreenOrientation.Portrait, Host.Engine.Screen.Orientation);
    }
}
