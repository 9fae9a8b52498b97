using Lumora.Engine;
using Lumora.Scenes;
using Zoom;

namespace Lumora.App.Tests.ZoomGame;

/// <summary>The game's own script, headless, from the menu through the speed keys to the end.</summary>
public sealed class ZoomJourneyTests : ZoomSceneTest
{
    [Fact]
    public void From_the_menu_through_the_speed_keys_to_the_end_of_the_sequence_and_the_menu_again()
    {
        var player = new ScriptPlayer(GameModules.FindScript("zoom")!, new ScriptDriver(Host.Engine, Host.Input));
        var speeds = new List<double> { Director.Speed };
        int deepest = 0;
        while (player.BeforeFrame())
        {
            Host.RunFrame();
            if (Director.Speed != speeds[^1]) speeds.Add(Director.Speed);
            for (int i = deepest + 1; i < ZoomRules.Levels; i++)
                if (Host.Find("Sequence/Level_" + i) != null) deepest = i;
        }
        Assert.Null(player.Failure);
        // The end of the run holds the last picture.
        Assert.Equal([0, 0.15, 0, 3, 7.5, 0], speeds.Select(s => Math.Round(s, 6)));
        Assert.Equal(ZoomRules.Levels - 1, deepest);
        Assert.True(Gm.ended);
        Assert.True(Gm.GameMenu!.GameObject.ActiveSelf);
    }
}
