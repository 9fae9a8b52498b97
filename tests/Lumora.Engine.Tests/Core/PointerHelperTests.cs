/*
 * Checks the headless host's pointer helpers, which press at a named object, a button or a world
 * path. Start builds a scene with an off-centre camera, a world target and a button, and runs one
 * frame. The tests then click or drag through the host, and PointerLog turns each canvas position
 * back into world units, so the way out and the way back are checked against each other.
 */
using System.Numerics;
using Lumora.Engine.UI;

namespace Lumora.Engine.Tests.Core;

public class PointerHelperTests
{
    /// <summary>Notes, in world units, where the pointer went down, where it was held and where it came up.</summary>
    sealed class PointerLog : Component
    {
        public readonly List<(string What, Vector2 At)> Log = new();
        protected internal override void OnUpdate()
        {
            // The two branches for up and held come after down, so a frame adds at most one entry
            // and the press frame is not logged as held too.
            var cam = Camera.Main(Host)!;
            var at = cam.CanvasToWorld(Input.PointerPosition);
            if (Input.GetPointerDown()) Log.Add(("down", at));
            else if (Input.GetPointerUp()) Log.Add(("up", at));
            else if (Input.GetPointer()) Log.Add(("held", at));
        }
    }

    static HeadlessHost Start(out PointerLog log, out int[] clicks)
    {
        PointerLog made = null!;
        // An array, because the button's lambda raises the count long after Start has returned.
        var count = new int[1];
        var host = TestScenes.Host(s =>
        {
            var cam = s.CreateObject("Main Camera");
            cam.Transform.Position = new Vector3(2, 1, -10);
            cam.AddComponent<Camera>().OrthographicSize = 5;
            s.CreateObject("Target").Transform.Position = new Vector3(4, -1, 0);
            made = s.CreateObject("Log").AddComponent<PointerLog>();
            var canvas = UiFactory.Canvas(s);
            UiFactory.Button(canvas.Transform, "Go", "go", () => count[0]++).RectTransform.PlaceTopLeft(100, 50, 200, 60);
        });
        host.RunFrame();
        log = made;
        clicks = count;
        return host;
    }

    [Fact]
    public void A_click_on_a_world_object_lands_where_the_camera_shows_it_and_one_on_an_element_at_its_centre()
    {
        using var host = Start(out var log, out var clicks);
        // Two units right of and two below the camera's centre, at 72 pixels a unit.
        Assert.Equal(new Vector2(640 + 144, 360 + 144), host.PointOf("Target"));
        host.ClickOn("Target");
        Assert.Equal("down", log.Log[0].What);
        Assert.Equal(4f, log.Log[0].At.X, 4);
        Assert.Equal(-1f, log.Log[0].At.Y, 4);

        // The button's corner is at (100, 50) and its size 200 by 60, so its centre is (100 + 100,
        // 50 + 30).
        Assert.Equal(new Vector2(200, 80), host.PointOf("Go"));
        host.ClickOn("Go");
        Assert.Equal(1, clicks[0]);
    }

    [Fact]
    public void A_world_drag_presses_at_its_start_moves_in_even_steps_and_comes_up_at_its_end()
    {
        using var host = Start(out var log, out _);
        host.DragWorld(new Vector2(0, 0), new Vector2(4, 2), steps: 2);
        Assert.Equal(["down", "held", "held", "up"], log.Log.Select(e => e.What));
        // Two steps give two held entries, at half way and at the end; the pointer then comes up
        // without moving further.
        Vector2[] expected = [new(0, 0), new(2, 1), new(4, 2), new(4, 2)];
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].X, log.Log[i].At.X, 3);
            Assert.Equal(expected[i].Y, log.Log[i].At.Y, 3);
        }
    }
}
