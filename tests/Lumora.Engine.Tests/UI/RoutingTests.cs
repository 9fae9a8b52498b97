/*
 * Checks who receives pointer input: the topmost target, the canvas with the higher sort order, a
 * button or an event trigger, or the world behind the interface. The host's ClickAt and Drag play
 * the pointer through frames, listeners count or log what arrives, and the asserts compare those
 * records. Counters and logs run on through a test, so each expected value includes the clicks
 * made before it.
 */
using System.Numerics;
using Lumora.Engine.UI;

namespace Lumora.Engine.Tests.UI;

/// <summary>Counts presses the world would act on: those the interface did not take.</summary>
sealed class WorldClicks : Component
{
    public int Presses, HeldOverUi;
    protected internal override void OnUpdate()
    {
        // Relies on PointerOverUi being up to date when OnUpdate runs in the frame of the press; a
        // value one frame late would count presses meant for a button.
        if (Input.GetPointerDown() && !Input.PointerOverUi) Presses++;
        if (Input.GetPointer() && Input.PointerOverUi) HeldOverUi++;
    }
}

public class RoutingTests
{
    [Fact]
    public void The_topmost_target_takes_the_click_and_the_world_behind_does_not()
    {
        Button a = null!, b = null!;
        WorldClicks world = null!;
        UiText label = null!;
        using var host = UiHost.Start(s =>
        {
            world = s.CreateObject("World").AddComponent<WorldClicks>();
            var canvas = UiFactory.Canvas(s);
            // A covers (100, 100) to (300, 200) and B (200, 150) to (400, 250), so (250, 175) lies
            // in both and (150, 120) in A alone.
            a = UiFactory.Button(canvas.Transform, "A", "A").At(100, 100, 200, 100);
            b = UiFactory.Button(canvas.Transform, "B", "B").At(200, 150, 200, 100);
            label = b.GameObject.Transform.Find(PartNames.ButtonText)!.GameObject.GetComponent<UiText>()!;
        });
        int ca = 0, cb = 0;
        a.OnClick.AddListener(() => ca++);
        b.OnClick.AddListener(() => cb++);

        // The overlap belongs to the later sibling; the press on B's label goes to B.
        host.ClickAt(250, 175);
        Assert.Equal((0, 1), (ca, cb));
        // The label is no raycast target, which is why the hit is the button's object and not its
        // text.
        Assert.False(label.RaycastTarget);
        Assert.Equal(b.GameObject, host.Engine.Ui.Raycast(new Vector2(250, 175)));
        Assert.Equal(0, world.Presses);

        host.ClickAt(150, 120);
        Assert.Equal((1, 1), (ca, cb));

        // A group that lets the pointer through hands the overlap to what lies below.
        b.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        host.ClickAt(250, 175);
        Assert.Equal((2, 1), (ca, cb));

        // Empty screen: no button answers, and the world gets its first press.
        host.ClickAt(900, 600);
        Assert.Equal(1, world.Presses);
        Assert.Equal((2, 1), (ca, cb));

        // A press held on the interface stays the interface's in every frame it lasts.
        host.Drag(new Vector2(150, 120), new Vector2(900, 600), 5);
        Assert.Equal(1, world.Presses);
        Assert.True(world.HeldOverUi >= 6);
    }

    [Fact]
    public void Canvases_draw_and_catch_the_pointer_in_sort_order()
    {
        Canvas high = null!, low = null!;
        Button h = null!, l = null!;
        using var host = UiHost.Start(s =>
        {
            // The higher canvas is created first, so creation order alone would give the opposite
            // result. The point (200, 175) lies on both buttons.
            high = UiFactory.Canvas(s, "High", sortOrder: 5);
            h = UiFactory.Button(high.Transform, "H", "H").At(100, 100, 200, 100);
            h.GetComponent<UiImage>()!.Color = Color.Red;
            low = UiFactory.Canvas(s, "Low", sortOrder: 0);
            l = UiFactory.Button(low.Transform, "L", "L").At(150, 150, 200, 100);
            l.GetComponent<UiImage>()!.Color = Color.Blue;
        });
        int hc = 0, lc = 0;
        h.OnClick.AddListener(() => hc++);
        l.OnClick.AddListener(() => lc++);

        host.ClickAt(200, 175);
        Assert.Equal((1, 0), (hc, lc));
        // Sorted from back to front, which is the drawing order.
        Assert.Equal(new[] { low, high }, host.Engine.Ui.Canvases);
        var rec = new RecordingBackend().Draw(host);
        // Looks for a mesh strong in one channel and weak in the other, so white or black ones
        // match neither search. FindIndex gives -1 for no match, and the assert below fails in
        // that case for either colour.
        int red = rec.Meshes.FindIndex(m => m.Vertices[0].Color.R > 0.5f && m.Vertices[0].Color.B < 0.5f);
        int blue = rec.Meshes.FindIndex(m => m.Vertices[0].Color.B > 0.5f && m.Vertices[0].Color.R < 0.5f);
        Assert.True(blue >= 0 && red > blue, $"blue {blue}, red {red}");

        // Below the other canvas's 0, so drawing order and clicks both change over at run time.
        high.SortOrder = -1;
        host.ClickAt(200, 175);
        Assert.Equal((1, 1), (hc, lc));
        Assert.Equal(new[] { high, low }, host.Engine.Ui.Canvases);
    }

    [Fact]
    public void Button_clicks_only_when_pressed_and_released_on_it_while_interactable()
    {
        Button b = null!;
        CanvasGroup group = null!;
        using var host = UiHost.Start(s =>
        {
            var canvas = UiFactory.Canvas(s);
            group = canvas.GameObject.AddComponent<CanvasGroup>();
            b = UiFactory.Button(canvas.Transform, "B", "Go").At(100, 100, 200, 60);
        });
        var log = new List<string>();
        b.OnClick.AddListener(() => log.Add("first"));
        b.OnClick.AddListener(() => log.Add("second"));

        host.ClickAt(150, 130);
        // Listeners run in the order they were added.
        Assert.Equal(["first", "second"], log);

        // Pressed on it, released elsewhere: no click.
        host.Drag(new Vector2(150, 130), new Vector2(600, 400));
        Assert.Equal(2, log.Count);

        b.Interactable = false;
        host.ClickAt(150, 130);
        Assert.Equal(2, log.Count);
        Assert.Equal(SelectionState.Disabled, b.CurrentState);
        // The state changes at once but the tint fades, so frames must pass before the colour
        // equals its target exactly.
        host.RunFrames(6);
        Assert.Equal(b.Colors.Disabled, b.GetComponent<UiImage>()!.Tint);

        b.Interactable = true;
        // The group sits on the canvas, above the button: an ancestor can block a click although
        // the button's own flag is on.
        group.Interactable = false;
        host.ClickAt(150, 130);
        Assert.Equal(2, log.Count);
        group.Interactable = true;

        // Hovered, it shows its highlight once the fade has run.
        host.Input.PointerPosition = new Vector2(150, 130);
        host.RunFrames(10);
        Assert.Equal(SelectionState.Highlighted, b.CurrentState);
        Assert.Equal(b.Colors.Highlighted, b.GetComponent<UiImage>()!.Tint);
    }

    [Fact]
    public void Event_trigger_reports_enter_down_up_click_and_exit()
    {
        EventTrigger t = null!;
        var log = new List<string>();
        using var host = UiHost.Start(s =>
        {
            var canvas = UiFactory.Canvas(s);
            var item = UiFactory.Image(canvas.Transform, "Item", Color.White).At(100, 100, 100, 100);
            t = item.GameObject.AddComponent<EventTrigger>();
            // The loop variable is new in each round, so each listener logs its own type.
            foreach (var type in new[] { EventTriggerType.PointerEnter, EventTriggerType.PointerExit, EventTriggerType.PointerDown, EventTriggerType.PointerUp, EventTriggerType.PointerClick })
                t.Add(type, () => log.Add(type.ToString()));
        });
        host.Input.PointerPosition = new Vector2(150, 150);
        host.RunFrame();
        host.ClickAt(150, 150);
        host.Input.PointerPosition = new Vector2(500, 500);
        host.RunFrame();
        // The click at the resting position brings no second enter, and the release is reported
        // before the click.
        Assert.Equal(["PointerEnter", "PointerDown", "PointerUp", "PointerClick", "PointerExit"], log);
    }
}
