/*
 * Drives the start menu through simulated keys and clicks and checks its selection, values, sounds
 * and events. Open builds a scene with three rows and three tick sounds, and the helpers Tap and
 * Key send one input and run two frames so that it is handled and released. Rows are judged by
 * their looks as well as by index, through LooksSelected and LooksDimmed.
 */
using System.Numerics;
using Global;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Lumora.App.Tests.Kit;

public class MenuTests
{
    static HeadlessHost Open(out GameMenu menu, Action<Scene>? more = null)
    {
        // A lambda cannot capture an out parameter, so the menu goes into a local first and is
        // handed over once the scene has been built.
        GameMenu? made = null;
        var host = KitScene.Open(s =>
        {
            // Ticks long enough to be seen playing after the frame that started them.
            AudioManager.Add(s.RootObjects.Single(o => o.Name == ObjectNames.Tools),
                [.. new[] { "FX_Tick", "FX_Tick2", "FX_Tick3" }.Select(n => new Sound(new AudioClip(n, 1000, 1, new float[400])))]);
            // The rows have 3, 2 and 2 values, on which the wrap-around cases below depend. Paths
            // count from zero, so Option1 is the Time row.
            made = KitPrefabs.Menu(s, "Asteroids", "Choose", ("Level", ["1", "2", "3"]), ("Time", ["1 min", "2 min"]), ("Mode", ["A", "B"]));
            more?.Invoke(s);
        });
        host.RunFrame();
        menu = made!;
        return host;
    }

    static AudioSource Tick(HeadlessHost host, string name) => host.Get<AudioManager>(ObjectNames.Tools).FindSound(name)!.source!;

    static Vector2 CanvasPoint(HeadlessHost host, string path) => host.Get<RectTransform>(path).CanvasRect.Center;

    static void Tap(HeadlessHost host, string path)
    {
        host.Input.Click(CanvasPoint(host, path));
        host.RunFrames(2);
    }

    // A frame with the key down, then one with it up, so the next press is a new one.
    static void Key(HeadlessHost host, Key key)
    {
        host.Input.Tap(key);
        host.RunFrames(2);
    }

    /// <summary>
    /// Frame_OFF is on in both looks and so does not tell them apart; the lit parts, the sort order
    /// and the text alpha do.
    /// </summary>
    static bool LooksSelected(GameOption o)
        => o.Lit!.ActiveSelf && o.BG!.ActiveSelf && o.Icon!.ActiveSelf && o.Frame_OFF!.ActiveSelf && o.canvas!.SortOrder == 2 && o.Name!.Color.A == 1f;

    static bool LooksDimmed(GameOption o)
        => !o.Lit!.ActiveSelf && !o.BG!.ActiveSelf && !o.Icon!.ActiveSelf && o.Frame_OFF!.ActiveSelf && o.canvas!.SortOrder == 1
           && MathF.Abs(o.ValueText!.Color.A - 100 / 255f) < 1e-4f;

    /// <summary>
    /// With three rows, UU goes 0, 2, 1 and DDD goes 0, 1, 2, 0.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("U", 2)]
    [InlineData("D", 1)]
    [InlineData("DDD", 0)]
    [InlineData("DDU", 1)]
    [InlineData("UU", 1)]
    public void Up_and_down_wrap_the_selection_with_a_tick_each(string keys, int selected)
    {
        using var host = Open(out var menu);
        var tick = Tick(host, "FX_Tick");
        foreach (var k in keys)
        {
            // The tick outlasts the frames between presses, so it is stopped first; otherwise an
            // earlier press could pass for this one.
            tick.Stop();
            // The enum needs its full name in this class, because plain Key in an expression means
            // the helper method above.
            Key(host, k == 'U' ? Lumora.Engine.Key.Up : Lumora.Engine.Key.Down);
            Assert.True(tick.IsPlaying);
        }
        Assert.Equal(selected, menu.menuIndex);
        for (int i = 0; i < menu.options.Count; i++)
            Assert.True(i == selected ? LooksSelected(menu.options[i]) : LooksDimmed(menu.options[i]), $"row {i}");
    }

    /// <summary>
    /// The first row has three values: L wraps from 0 to 2, and LR returns to 0.
    /// </summary>
    [Theory]
    [InlineData("L", 2, "3")]
    [InlineData("R", 1, "2")]
    [InlineData("RRR", 0, "1")]
    [InlineData("LR", 0, "1")]
    public void Left_and_right_wrap_the_value_of_the_selected_row(string keys, int index, string shown)
    {
        using var host = Open(out var menu);
        var row = menu.options[0];
        var seen = new List<int>();
        row.OnChangeOption.AddListener(() => seen.Add(row.optionIndex));
        foreach (var k in keys) Key(host, k == 'L' ? Lumora.Engine.Key.Left : Lumora.Engine.Key.Right);
        Assert.Equal(index, row.optionIndex);
        Assert.Equal(shown, row.ValueText!.Text);
        // Handlers run before the step, so each saw the index as it was.
        Assert.Equal(keys.Length, seen.Count);
        // The first handler call must see 0, the index before the step, even where that step wraps
        // to 2.
        Assert.Equal(0, seen[0]);
        Assert.True(Tick(host, "FX_Tick2").IsPlaying);
        Assert.Equal(0, menu.options[1].optionIndex);
    }

    [Fact]
    public void A_menu_built_after_a_drop_down_finds_its_own_title_and_leaves_the_caption_alone()
    {
        GameMenu? menu = null;
        Dropdown? ports = null;
        using var host = KitScene.Open(s =>
        {
            // The drop-down is built first on purpose: it brings a caption text of its own, which
            // the menu's title must not be mistaken for.
            ports = UiFactory.Dropdown(UiFactory.Canvas(s).Transform, "Ports", ["COM3", "COM4"]);
            menu = KitPrefabs.Menu(s, "Asteroids", "Choose", ("Level", ["1", "2"]));
        }, kitTools: true);
        host.RunFrames(2);
        Assert.Equal("COM3", ports!.CaptionText!.Text);
        Assert.Equal("Asteroids", menu!.Label!.Text);
        Assert.Same(menu.Transform, menu.Label.Transform.Parent);
    }

    [Fact]
    public void An_unselected_row_ignores_arrow_keys_but_takes_taps_on_its_arrows()
    {
        using var host = Open(out var menu);
        var second = menu.options[1];
        // Row 0 is selected, so this key may change that row but not the second.
        Key(host, Lumora.Engine.Key.Right);
        Assert.Equal(0, second.optionIndex);
        Tap(host, "Option1/Control+");
        Assert.Equal((1, "2 min"), (second.optionIndex, second.ValueText!.Text));
        Assert.True(LooksSelected(second));
        Assert.True(LooksSelected(menu.options[0]), "two rows look selected until the selection moves");
        Tap(host, "Option1/Control-");
        Assert.Equal(0, second.optionIndex);
        // Tapping the second row's arrows lit it without moving the selection from row 0. Down
        // moves it to row 1, and that is when row 0 dims.
        Key(host, Lumora.Engine.Key.Down);
        Assert.True(LooksDimmed(menu.options[0]));
    }

    [Fact]
    public void Start_by_tap_or_return_but_not_through_a_collider_in_front()
    {
        using var host = Open(out var menu);
        int starts = 0;
        menu.OnPressStart.AddListener(() => starts++);
        Tap(host, "Menu_Start");
        Key(host, Lumora.Engine.Key.Return);
        Assert.Equal(2, starts);
        Assert.True(Tick(host, "FX_Tick3").IsPlaying);

        // A world object nearer the camera covers the button: only the first hit counts.
        var camera = Camera.Main(host.Engine)!;
        var blocker = host.Scene!.CreateObject("Cloud");
        // The blocker is centred on the button's place in the world, so the same click meets both.
        // The camera stands at z = -10, which makes -1 the nearer depth.
        blocker.Transform.Position = new Vector3(camera.CanvasToWorld(CanvasPoint(host, "Menu_Start")), -1f);
        blocker.AddComponent<BoxCollider2D>().Size = new Vector2(3, 3);
        host.RunFrame();
        Tap(host, "Menu_Start");
        Assert.Equal(2, starts);
    }

    [Fact]
    public void The_sensor_event_waits_for_the_tick_and_a_busy_non_stop_tick_drops_it()
    {
        using var host = Open(out var menu);
        int sensor = 0;
        menu.OnPressSensor.AddListener(() => sensor++);
        var tick = host.Get<AudioManager>(ObjectNames.Tools).FindSound("FX_Tick3")!;
        Tap(host, "Menu_Sensor");
        // The clip is 400 samples at 1000 a second, or 0.4 s. Tap has used two frames, so this
        // stops at about 0.38 s, just before the end; the next 0.1 s crosses it.
        host.RunSeconds(tick.clip.Length - 0.05);
        Assert.Equal(0, sensor);
        host.RunSeconds(0.1);
        Assert.Equal(1, sensor);

        // The second press comes a third of the way through the first one's tick and is dropped,
        // so two presses add one event and the total is 2, not 3.
        tick.nonStop = true;
        menu.PressSensor();
        host.RunSeconds(tick.clip.Length / 3);
        menu.PressSensor();
        host.RunSeconds(tick.clip.Length * 2);
        Assert.Equal(2, sensor);
    }

    [Fact]
    public void The_sound_button_swaps_faces_and_two_presses_restore_the_first()
    {
        using var host = Open(out var menu);
        int presses = 0;
        menu.OnPressSound.AddListener(() => presses++);
        // The faces are checked as a pair at each step, since exactly one of them must be enabled.
        Assert.True(menu.soundON!.Enabled && !menu.soundOFF!.Enabled);
        Tap(host, "Menu_Sound");
        Assert.True(!menu.soundON.Enabled && menu.soundOFF.Enabled);
        Tap(host, "Menu_Sound");
        Assert.True(menu.soundON.Enabled && !menu.soundOFF.Enabled);
        Assert.Equal(2, presses);
    }

    [Fact]
    public void A_hidden_menu_ignores_keys_and_shows_again_on_row_zero_keeping_values()
    {
        using var host = Open(out var menu);
        int starts = 0;
        menu.OnPressStart.AddListener(() => starts++);
        // Down then Right leaves row 1 selected with its second value, so a reset of either would
        // show.
        Key(host, Lumora.Engine.Key.Down);
        Key(host, Lumora.Engine.Key.Right);
        menu.Hide();
        Assert.Null(host.Find(ObjectNames.MenuRows));
        Key(host, Lumora.Engine.Key.Return);
        Key(host, Lumora.Engine.Key.Up);
        // Neither key got through: no start was counted, and the index is still 1, so Hide itself
        // does not reset it. Show does, while the row's value stays.
        Assert.Equal((0, 1), (starts, menu.menuIndex));
        menu.Show();
        Assert.Equal(0, menu.menuIndex);
        Assert.Equal("2 min", menu.options[1].ValueText!.Text);
        menu.SetLabels("Plane", "Level 2");
        Assert.Equal(("Plane", "Level 2"), (menu.Label!.Text, menu.SubLabel!.Text));
    }
}
