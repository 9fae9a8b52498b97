/*
 * Checks drop-downs, sliders, scroll views, toggles and text fields the way a user works them.
 * Tests build a scene inside the UiHost.Start callback with controls at fixed canvas positions,
 * then press, drag, turn the wheel or type through the headless host, and compare values, recorded
 * events and CanvasRects. The click positions follow from those layouts, so moving a control means
 * reworking the numbers. Input put straight into host.Input needs RunFrame or RunFrames before the
 * result is read, while ClickAt and Drag are used without that.
 */
using System.Numerics;
using Lumora.Engine.UI;

namespace Lumora.Engine.Tests.UI;

public class DropdownTests
{
    // The drop-down covers x 100..340, y 100..144; its list opens below with 44 px entries from y 148.
    static (HeadlessHost Host, Dropdown Drop, Button Behind, WorldClicks World) Scene(int options)
    {
        Dropdown d = null!;
        Button behind = null!;
        WorldClicks world = null!;
        var host = UiHost.Start(s =>
        {
            world = s.CreateObject("World").AddComponent<WorldClicks>();
            var canvas = UiFactory.Canvas(s);
            // Lies under the open list: its y 230..290 takes in the third entry at 236..280 and
            // reaches below it, so a click that leaked through the list, or past its lower end,
            // would be counted here.
            behind = UiFactory.Button(canvas.Transform, "Behind", "Behind").At(100, 230, 240, 60);
            d = UiFactory.Dropdown(canvas.Transform, "Ports", Enumerable.Range(1, options).Select(i => "COM" + i)).At(100, 100, 240, 44);
        });
        return (host, d, behind, world);
    }

    [Fact]
    public void Choosing_an_entry_closes_the_list_and_reports_the_choice_once()
    {
        var (host, d, behind, world) = Scene(3);
        using var _ = host;
        var picks = new List<int>();
        int behindClicks = 0;
        d.OnValueChanged.AddListener(picks.Add);
        behind.OnClick.AddListener(() => behindClicks++);
        Assert.Equal("COM1", d.CaptionText!.Text);

        host.ClickAt(220, 122);
        Assert.True(d.IsExpanded);
        Assert.Equal(3, d.Items.Count);
        Assert.Equal(new Rect(100, 236, 240, 44), d.Items[2].RectTransform.CanvasRect);

        // This point is inside both the third entry and the button behind it; only the entry may
        // react.
        host.ClickAt(220, 258);
        Assert.False(d.IsExpanded);
        Assert.Equal(2, d.Value);
        Assert.Equal([2], picks);
        Assert.Equal("COM3", d.CaptionText.Text);
        Assert.Equal(0, behindClicks);

        // A press outside closes it, chooses nothing, and neither the control below nor the world gets it.
        host.ClickAt(220, 122);
        Assert.True(d.IsExpanded);
        host.ClickAt(900, 600);
        Assert.False(d.IsExpanded);
        host.ClickAt(220, 122);
        // Just below the last entry, yet still on the button behind: the press is used up by
        // closing the list.
        host.ClickAt(220, 287);
        Assert.False(d.IsExpanded);
        Assert.Equal([2], picks);
        Assert.Equal(0, behindClicks);
        Assert.Equal(0, world.Presses);

        // Picking the entry already chosen closes the list without an event.
        host.ClickAt(220, 122);
        host.ClickAt(220, 258);
        Assert.False(d.IsExpanded);
        Assert.Equal([2], picks);
    }

    [Fact]
    public void A_long_list_opens_at_the_chosen_entry_and_scrolls_within_its_bounds()
    {
        var (host, d, _, _) = Scene(30);
        using var __ = host;
        // Entry 20 starts 20 x 44 = 880 px down a list that shows only 252 px, so it can be in
        // view only if opening scrolled to it.
        d.SetValueWithoutNotify(20);
        host.ClickAt(220, 122);
        var scroll = d.ListScroll!;
        var view = scroll.Viewport.CanvasRect;
        Assert.Equal(252, view.Height, 3);
        Assert.True(view.Contains(d.Items[20].RectTransform.CanvasRect.Center));

        host.Input.PointerPosition = view.Center;
        host.Input.Wheel(100);
        host.RunFrames(2);
        // The huge turn stops with the first entry at the top of the view, which gives the next
        // single step a known start.
        Assert.Equal(view.YMin, d.Items[0].RectTransform.CanvasRect.YMin, 3);
        float before = d.Items[0].RectTransform.CanvasRect.YMin;
        host.Input.Wheel(-1);
        host.RunFrames(2);
        Assert.Equal(before - scroll.ScrollSensitivity, d.Items[0].RectTransform.CanvasRect.YMin, 3);
        host.Input.Wheel(-1000);
        host.RunFrames(2);
        Assert.Equal(view.YMax, d.Items[29].RectTransform.CanvasRect.YMax, 3);
        // The vertical position runs from 1 at the top to 0 at the bottom.
        Assert.Equal(0, scroll.NormalizedPosition.Y, 4);

        // The y is read from the entry's present rectangle, because it depends on how far the list
        // has scrolled.
        host.ClickAt(view.Center.X, d.Items[27].RectTransform.CanvasRect.Center.Y);
        Assert.Equal(27, d.Value);
    }
}

public class SliderTests
{
    // The handle travels from x 112 to 328 (216 px); the slider is at y 300..330.
    static (HeadlessHost Host, Slider Slider) Scene(float min, float max, bool whole)
    {
        Slider sl = null!;
        var host = UiHost.Start(s =>
        {
            var canvas = UiFactory.Canvas(s);
            sl = UiFactory.Slider(canvas.Transform, "S", min, max, min).At(100, 300, 240, 30);
            sl.WholeNumbers = whole;
        });
        return (host, sl);
    }

    /// <summary>
    /// Canvas x of the handle's centre for a share n of the track. The travel is 24 px shorter than
    /// the 240 px slider, 12 at each end, so X(0.25) = 112 + 54 = 166.
    /// </summary>
    static float X(float n) => 112 + 216 * n;

    [Fact]
    public void Pressing_and_dragging_set_the_value_along_the_track()
    {
        var (host, sl) = Scene(0, 1, false);
        using var _ = host;
        var seen = new List<float>();
        sl.OnValueChanged.AddListener(seen.Add);
        host.ClickAt(X(0.25f), 315);
        Assert.Equal(0.25f, sl.Value, 4);
        Assert.Equal(X(0.25f), sl.HandleRect!.CanvasRect.Center.X, 2);
        // The fill reaches from the slider's left side at x 100 to the handle's centre: 54 + 12 =
        // 66 px.
        Assert.Equal(X(0.25f) - 112 + 12, sl.FillRect!.CanvasRect.Width, 2);

        // The drag ends 10 px below the slider; once held, only the sideways motion counts.
        host.Drag(new Vector2(X(0.25f), 315), new Vector2(X(0.75f), 340));
        Assert.Equal(0.75f, sl.Value, 4);
        host.Drag(new Vector2(X(0.75f), 315), new Vector2(900, 315));
        Assert.Equal(1f, sl.Value);
        Assert.Equal(1f, seen[^1]);
        // Grabbing the handle off its centre does not make it jump.
        int events = seen.Count;
        // 6 px left of the centre is still on the handle; read as a track position it would give
        // about 0.97.
        host.ClickAt(X(1) - 6, 315);
        Assert.Equal(1f, sl.Value);
        Assert.Equal(events, seen.Count);
    }

    [Fact]
    public void Whole_numbers_round_and_arrow_keys_step_while_selected()
    {
        var (host, sl) = Scene(0, 10, true);
        using var _ = host;
        // 0.33 of 0..10 is 3.3, which rounds to 3. The click also selects the slider, which the
        // arrow keys need.
        host.ClickAt(X(0.33f), 315);
        Assert.Equal(3f, sl.Value);
        host.Input.Tap(Key.Right);
        host.RunFrames(2);
        host.Input.Tap(Key.Right);
        host.RunFrames(2);
        Assert.Equal(5f, sl.Value);
        host.Input.Tap(Key.Left);
        host.RunFrames(2);
        Assert.Equal(4f, sl.Value);
        sl.Value = 42;
        Assert.Equal(10f, sl.Value);
        // A press on empty canvas takes the selection away, so the Left key after it must leave
        // the 10 alone.
        host.ClickAt(900, 600);
        host.Input.Tap(Key.Left);
        host.RunFrames(2);
        Assert.Equal(10f, sl.Value);
    }
}

public class ScrollRectTests
{
    [Fact]
    public void Wheel_and_drag_move_the_content_and_stop_at_its_ends()
    {
        ScrollRect scroll = null!;
        Button first = null!, last = null!;
        using var host = UiHost.Start(s =>
        {
            var canvas = UiFactory.Canvas(s);
            scroll = UiFactory.ScrollView(canvas.Transform, "List").At(100, 100, 300, 200);
            for (int i = 0; i < 10; i++)
            {
                var b = UiFactory.Button(scroll.Content!.Transform, "Item" + i, "Item " + i);
                b.GameObject.AddComponent<LayoutElement>().PreferredHeight = 50;
                if (i == 0) first = b;
                if (i == 9) last = b;
            }
        });
        int clicks = 0;
        first.OnClick.AddListener(() => clicks++);
        // 8 + 10 x 50 + 9 x 6 + 8 = 570 px of content in 200 px.
        Assert.Equal(570, scroll.Content!.CanvasRect.Height, 3);
        Assert.Equal(108, first.RectTransform.CanvasRect.Y, 3);
        Assert.Equal(1, scroll.NormalizedPosition.Y, 4);

        host.Input.PointerPosition = new Vector2(250, 200);
        host.Input.Wheel(-1);
        host.RunFrames(2);
        // One wheel step moves the content by 40 px, from 108 to 68.
        Assert.Equal(68, first.RectTransform.CanvasRect.Y, 3);

        host.Input.Wheel(-100);
        host.RunFrames(2);
        // The end stop leaves the 8 px padding under the last button: 300 - 8 = 292.
        Assert.Equal(292, last.RectTransform.CanvasRect.YMax, 3);
        Assert.Equal(0, scroll.NormalizedPosition.Y, 4);

        // Dragging down from a button scrolls back (sideways motion is ignored) and does not click it.
        host.Drag(new Vector2(250, 120), new Vector2(400, 320));
        Assert.Equal(0, clicks);
        // At the bottom the content is shifted by 570 - 200 = 370 px; the drag gives 200 back, so
        // the first button is at 108 - 170 = -62, above the view.
        Assert.Equal(100 + 8 - 370 + 200, first.RectTransform.CanvasRect.Y, 3);
        Assert.Equal(108, first.RectTransform.CanvasRect.X, 3);
        // Only 170 px are left to scroll, so this 580 px drag stops at the top.
        host.Drag(new Vector2(250, 120), new Vector2(250, 700));
        Assert.Equal(108, first.RectTransform.CanvasRect.Y, 3);

        host.ClickAt(250, 130);
        Assert.Equal(1, clicks);

        // Only the viewport's part of the content is drawn: it clips.
        var rec = new RecordingBackend().Draw(host);
        Assert.Contains(new Rect(100, 100, 300, 200), rec.Clips);
        scroll.NormalizedPosition = new Vector2(0, 0.5f);
        host.RunFrame();
        Assert.Equal(0.5f, scroll.NormalizedPosition.Y, 4);
    }
}

public class ToggleAndFocusTests
{
    [Fact]
    public void Toggles_flip_on_click_and_a_group_keeps_one_on()
    {
        Toggle a = null!, b = null!, sw = null!;
        using var host = UiHost.Start(s =>
        {
            var canvas = UiFactory.Canvas(s);
            a = UiFactory.Toggle(canvas.Transform, "A", "Left", true).At(100, 100, 200, 36);
            b = UiFactory.Toggle(canvas.Transform, "B", "Right").At(100, 150, 200, 36);
            var group = canvas.GameObject.AddComponent<ToggleGroup>();
            a.Group = group;
            b.Group = group;
            sw = UiFactory.Switch(canvas.Transform, "Sound").At(400, 100, 56, 30);
        });
        // The listeners are added after the group is set up, so only what the clicks cause is
        // recorded.
        var seen = new List<string>();
        a.OnValueChanged.AddListener(v => seen.Add("a" + v));
        b.OnValueChanged.AddListener(v => seen.Add("b" + v));
        Assert.True(a.Graphic!.Visible);
        Assert.False(b.Graphic!.Visible);

        host.ClickAt(150, 168);
        // The toggle that goes off reports before the one that comes on, and the list comparison
        // holds that order.
        Assert.Equal(["aFalse", "bTrue"], seen);
        Assert.Equal((false, true), (a.IsOn, b.IsOn));
        Assert.False(a.Graphic.Visible);
        // The one that is on stays on: a group does not allow none.
        host.ClickAt(150, 168);
        Assert.True(b.IsOn);

        var knob = sw.Knob!;
        float offX = knob.CanvasRect.X;
        host.ClickAt(428, 115);
        Assert.True(sw.IsOn);
        Assert.Equal(offX + 50 - 24, knob.CanvasRect.X, 3);
        Assert.Equal(UiTheme.Default.Accent, sw.TargetGraphic!.Color);
    }

    [Fact]
    public void Tab_moves_the_keyboard_to_the_next_control()
    {
        InputField first = null!, second = null!;
        using var host = UiHost.Start(s =>
        {
            var canvas = UiFactory.Canvas(s);
            first = UiFactory.InputField(canvas.Transform, "First").At(100, 100, 300, 40);
            second = UiFactory.InputField(canvas.Transform, "Second").At(100, 200, 300, 40);
        });
        var ended = new List<string>();
        first.OnEndEdit.AddListener(ended.Add);
        host.ClickAt(200, 120);
        host.Input.Type("ab");
        host.RunFrame();
        host.Input.Tap(Key.Tab);
        host.RunFrames(2);
        Assert.False(first.IsFocused);
        Assert.True(second.IsFocused);
        // Losing the focus ends the edit, which is reported once with the final text.
        Assert.Equal(["ab"], ended);
        host.Input.Type("cd");
        host.RunFrame();
        // Typed text goes only to the focused field, and the Tab key itself leaves no character in
        // either.
        Assert.Equal(("ab", "cd"), (first.Text, second.Text));
    }
}
