/*
 * Covers two pieces of engine state that a scene or panel can change. The first test follows a key
 * hold through taking, a release by the wrong object, the real release and the frame after it. The
 * others set a window size and the screen's flags, then read the canvas size.
 */
using System.Numerics;

namespace Lumora.Engine.Tests.Core;

/// <summary>A panel holding the keyboard over a game, and the canvas shape a window and a scene choose.</summary>
public class KeyHoldAndCanvasShapeTests
{
    /// <summary>
    /// Asks without naming a holder, as game code does, so its count shows which presses got past
    /// the hold.
    /// </summary>
    sealed class KeyReader : Component
    {
        public int Seen;
        protected internal override void OnUpdate() { if (Input.GetKeyDown(Key.Space)) Seen++; }
    }

    [Fact]
    public void Held_keys_reach_only_their_holder_and_come_back_from_the_frame_after_the_release()
    {
        KeyReader reader = null!;
        using var host = TestScenes.Host(s => reader = s.CreateObject("Reader").AddComponent<KeyReader>());
        host.RunFrame();
        var input = host.Engine.Input;
        object panel = new(), other = new();

        // The object passed in is the key to the hold: only queries that name the same object see
        // the press.
        input.HoldKeys(panel);
        host.Input.Press(Key.Space);
        host.RunFrame();
        Assert.Equal(0, reader.Seen);
        Assert.True(input.GetKeyDown(panel, Key.Space));
        Assert.False(input.GetKeyDown(other, Key.Space));
        Assert.False(input.GetKey(Key.Space));
        Assert.False(input.AnyKeyDown);

        // A release from an object that does not hold the keys changes nothing.
        input.ReleaseKeys(other);
        Assert.True(input.KeysHeld);
        input.ReleaseKeys(panel);
        // Still held for the rest of this frame, so the closing press does not reach the game.
        Assert.False(input.GetKey(Key.Space));
        // The key goes up before the next frame, so the tap below counts as a new press. The final
        // count of 1 is that tap alone.
        host.Input.Release(Key.Space);
        host.RunFrame();
        Assert.False(input.KeysHeld);
        host.Input.Tap(Key.Space);
        host.RunFrame();
        Assert.Equal(1, reader.Seen);
    }

    /// <summary>
    /// With no turn and no fit the canvas stays landscape, even for a portrait request or in a
    /// portrait window. A turn follows the request, and a fit follows the window whatever was
    /// requested.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, true, false, ScreenOrientation.Portrait, 720, 1280)]
    [InlineData(1280, 720, false, false, ScreenOrientation.Portrait, 1280, 720)]
    [InlineData(720, 1280, false, false, ScreenOrientation.Landscape, 1280, 720)]
    [InlineData(720, 1280, false, true, ScreenOrientation.Landscape, 720, 1280)]
    [InlineData(1280, 720, false, true, ScreenOrientation.Portrait, 1280, 720)]
    public void The_canvas_follows_the_request_on_a_phone_and_the_window_for_a_scene_that_fits_it(
        int windowW, int windowH, bool requestsTurn, bool fits, ScreenOrientation request, int canvasW, int canvasH)
    {
        using var host = TestScenes.Host(_ => { });
        host.Window.Size = new Vector2(windowW, windowH);
        var screen = host.Engine.Screen;
        screen.RequestsTurnCanvas = requestsTurn;
        screen.FitsWindow = fits;
        screen.Orientation = request;
        // The request reads back as it was set, even in the rows where the canvas does not follow
        // it.
        Assert.Equal(request, screen.Orientation);
        Assert.Equal(new Vector2(canvasW, canvasH), screen.Size);
    }

    [Fact]
    public void Every_scene_load_starts_with_the_canvas_not_fitted_to_the_window()
    {
        var registry = new SceneRegistry().Add("Fits", s => s.Host.Screen.FitsWindow = true).Add("Game", _ => { });
        using var host = new HeadlessHost(registry);
        // A portrait window makes the outcomes differ: 720 wide when fitted, 1280 when not. Game
        // never touches the flag, so 1280 shows that the load cleared what Fits had set.
        host.Window.Size = new Vector2(720, 1280);
        host.Engine.Screen.RequestsTurnCanvas = false;
        host.Load("Fits");
        host.RunFrame();
        Assert.Equal(720, host.Engine.Screen.Width);
        host.Load("Game");
        host.RunFrame();
        Assert.Equal(1280, host.Engine.Screen.Width);
    }
}
