/*
 * Steps the plane script frame by frame instead of through RunAll, so that the order of play modes
 * and the plane's place after its crash can be noted on the way and judged once the player stops.
 */
using System.Numerics;
using Lumora.Engine;
using Lumora.Scenes;
using PlaneGame;

namespace Lumora.App.Tests.Plane;

/// <summary>The game's own script, played headless from the menu to the end, watched frame by frame.</summary>
public sealed class PlaneJourneyTests : PlaneSceneTest
{
    [Fact]
    public void From_the_menu_through_take_off_control_a_crash_and_restart_and_the_landing_to_the_result_and_the_menu()
    {
        var script = GameModules.FindScript("plane")!;
        var player = new ScriptPlayer(script, new ScriptDriver(Host.Engine, Host.Input));
        var modes = new List<string> { Flight.playMode };
        Vector2? backAt = null;
        while (player.BeforeFrame())
        {
            Host.RunFrame();
            // Only changes are noted, so a mode that lasts many frames appears once in the list.
            if (Flight.playMode != modes[^1])
            {
                modes.Add(Flight.playMode);
                // The new mode is already added, so ^2 is the one just left, and the position is
                // that of the first frame seen after the crash.
                if (modes[^2] == PlayModes.Crash) backAt = new Vector2(Flight.Transform.Position.X, Flight.Transform.Position.Y);
            }
        }
        Assert.Null(player.Failure);
        Assert.Equal([PlayModes.Start, PlayModes.SpeedUp, PlayModes.TakeOff, PlayModes.Control, PlayModes.Crash, PlayModes.Control,
            PlayModes.Land, PlayModes.SpeedDown, PlayModes.End], modes);
        Assert.Equal(new Vector2(-2, 4), backAt);
        Assert.True(Flight.Transform.Position.X >= 6.9f);
        // After the result, the menu offers another flight.
        Assert.True(Gm.GameMenu!.GameObject.ActiveSelf);
        Assert.Equal(GameManager.AgainTitle, Gm.GameMenu.Label!.Text);
    }
}
