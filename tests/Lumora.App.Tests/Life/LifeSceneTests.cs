using System.Numerics;
using Global;
using LifeGame;
using Lumora.Engine;
using Lumora.Engine.UI;
using Lumora.Scenes;

namespace Lumora.App.Tests.Life;

/// <summary>The real "Life" scene, headless, one fixed step per frame.</summary>
public abstract class LifeSceneTest : GameSceneTest
{
    protected readonly GameManager Gm;

    protected LifeSceneTest(bool keyboard = true) : base(LifeScene.Name, keyboard ? "keyboard" : "sensor")
        => Gm = Host.Get<GameManager>(ObjectNames.GameManager);

    protected Avatar Avatar => Gm.Avatar!;
    protected float CameraY => Camera.Main(Host.Engine)!.Transform.Position.Y;

    /// <summary>Return in the menu, then frames until the level runs (fade and focus effects included).</summary>
    protected void StartFromMenu() => Step("start from the menu", () => Press(Key.Return), () => Gm.gameState == "run", 1000);
}

public sealed class LifeSceneTests : LifeSceneTest
{
    [Fact]
    public void Up_then_down_for_one_minute_runs_two_timed_segments_the_second_from_the_level_reached()
    {
        Assert.False(Host.Get<GameInterface>(GameBridge.ObjectName).sensorMode);
        // Through the menu's own keys: time row to 1 min (the route row then offers all four), route to "Up, then down".
        Press(Key.Down); Press(Key.Down); Press(Key.Right);
        Press(Key.Down); Press(Key.Right); Press(Key.Right);
        Assert.Equal("Up, then down", Host.Get<TextMesh>("Option_Route/Value").Text);
        Assert.Equal("1 min", Host.Get<TextMesh>("Option_Time/Value").Text);

        var clock = Host.Scene!.CreateObject("SegmentClock").AddComponent<SegmentClock>();
        clock.Manager = Gm;
        StartFromMenu();
        Assert.Equal(60.5f, Gm.gameTime);
        Assert.Equal([1, -1], Gm.routes);

        WaitFor("the route turns back", () => Gm.direction == -1, 5000);
        int reached = Gm.gameLevel;
        Assert.True(reached > 1, "a steady rising score climbs levels within a minute");
        Assert.Equal(60.5f, Gm.gameTime);
        Assert.Equal(900 + reached, Gm.graphData[^1]);
        WaitFor("the run begins", () => Gm.gameState == "run", 500);
        Assert.Equal(reached, Gm.gameLevel);
        Assert.Equal(new Vector3(0, -0.5f, 0), Avatar.Transform.Position);
        Assert.Equal(-0.5f, CameraY);

        WaitFor("the score screen shows", () => Gm.LifeScore!.IsShown, 5000);
        // Each segment ran its full 60.5 seconds of play in 0.02 s steps.
        Assert.InRange(clock.Steps[1], 3025, 3026);
        Assert.InRange(clock.Steps[-1], 3025, 3026);
        // The rates of the run divide by the time of both segments.
        Assert.Equal(121f, Gm.playedTime, 1);
    }

    /// <summary>Counts the fixed steps in which each segment's clock ran, by direction.</summary>
    sealed class SegmentClock : Component
    {
        public GameManager? Manager;
        public readonly Dictionary<int, int> Steps = new() { [1] = 0, [-1] = 0 };
        float last = float.NaN;

        protected override void OnFixedUpdate()
        {
            var gm = Manager!;
            if (gm.gameTime < last) Steps[gm.direction]++;
            last = gm.gameTime;
        }
    }

    [Fact]
    public void A_glide_reaches_its_target_in_one_reading_period_tilted_and_a_dive_splashes_and_bubbles()
    {
        StartFromMenu();
        // No reading is taken from here on, so only the glides asked for below move the avatar.
        Gm.waitBeforeReadingsTime = 1e9f;
        var body = Avatar.Transform.GetChild(0).GameObject.GetComponent<Animator>()!;
        Assert.Equal(new Vector3(0, 0.5f, 0), Avatar.Transform.Position);

        Avatar.GoToPosition(1, 50);
        Host.RunFrames(12);
        float y = Avatar.Transform.Position.Y;
        Assert.InRange(y, 5f, 8f);
        Assert.Equal(8f, Avatar.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(y, CameraY);
        Host.RunFrames(14);
        Assert.Equal(12.25f, Avatar.Transform.Position.Y, 4);
        Assert.False(Avatar.movingVertically);
        // The tilt stays after arriving; a glide to the same height levels it.
        Host.RunFrames(5);
        Assert.Equal(8f, Avatar.Transform.LocalEulerAngles.Z, 3);
        Avatar.GoToPosition(1, 50);
        Host.RunFrames(3);
        Assert.Equal(0f, Avatar.Transform.LocalEulerAngles.Z, 3);
        Host.RunFrames(25);

        // The overlays ride on the camera: the logo keeps its place on the screen.
        var logo = Host.Get(LifeNames.Logo).Transform;
        Assert.Equal(4.05f, logo.Position.Y - CameraY, 3);

        Avatar.GoToPosition(1, -10);
        Assert.Equal(-1.85f, Avatar.toPosition.Y, 4);
        var splash = Host.Get<Animator>(LifeNames.Splash);
        var dive = Host.Get<AudioManager>(ObjectNames.GameAudio).FindSound("FX_Splash_Dive")!.source!;
        WaitFor("the avatar is down on the ground", () => Avatar.Transform.Position.Y <= 0, 30);
        Host.RunFrame();
        Assert.Equal(LifeNames.Splash, splash.CurrentStateName);
        Assert.True(dive.IsPlaying);
        Assert.Equal("Swim", body.CurrentStateName);
        Host.RunFrames(30);
        Assert.Equal(-1.85f, Avatar.Transform.Position.Y, 4);

        // Bubbles now and then while the avatar is below -1; each rises to the surface and is gone.
        var bubbles = Host.Get(LifeNames.BubbleGenerator).Transform;
        int most = 0;
        for (int i = 0; i < 300; i++)
        {
            Host.RunFrame();
            most = Math.Max(most, bubbles.Children.Count(b => b.GameObject.ActiveSelf));
            foreach (var b in bubbles.Children) Assert.True(!b.GameObject.ActiveSelf || b.Position.Y < 0);
        }
        Assert.True(most > 0, "no bubble rose in six seconds under water");
    }

    [Fact]
    public void The_trail_keeps_twenty_points_and_drops_its_oldest_on_every_new_reading()
    {
        var line = Host.Get<LineRenderer>(LifeNames.Lines);
        Assert.False(line.UseWorldSpace);
        Assert.Equal(RigidbodyType2D.Kinematic, Host.Get<Rigidbody2D>(LifeNames.Lines).BodyType);
        StartFromMenu();
        int most = 0;
        WaitFor("the line holds its 20 points", () => { most = Math.Max(most, line.PositionCount); return line.PositionCount == 20; }, 2000);
        Host.RunFrames(200);
        Assert.Equal(20, line.PositionCount);
        Assert.Equal(20, Math.Max(most, line.PositionCount));

        var before = line.Positions.ToArray();
        Gm.Lines!.AddLine();
        Assert.Equal(20, line.PositionCount);
        Assert.Equal(before[1..], line.Positions.ToArray()[..19]);
        Assert.Equal(before[19], line.GetPosition(19));
        // The head stays on the avatar (set before the step's drift) while older points drift left with the trail.
        Host.RunFrame();
        var head = Host.Get(LifeNames.Lines).Transform.TransformPoint(line.GetPosition(19));
        Assert.InRange(head.X - Avatar.Transform.Position.X, -Gm.masterSpeed * 0.02f - 1e-3f, 1e-3f);
        Assert.True(Host.Get(LifeNames.Lines).Transform.Position.X < -10);
    }

    static readonly IEqualityComparer<(float, float)> Tolerant = EqualityComparer<(float, float)>.Create(
        (a, b) => MathF.Abs(a.Item1 - b.Item1) < 0.01f && MathF.Abs(a.Item2 - b.Item2) < 0.01f, p => 0);

    [Fact]
    public void The_back_key_leaves_a_running_game_for_the_sensor_panel()
    {
        StartFromMenu();
        Press(Key.Backspace);
        Assert.Equal(FlowScenes.SensorPanel, Host.Engine.ActiveSceneName);
    }

    [Fact]
    public void The_test_entry_lays_out_27_segments_and_two_tags_on_the_score_screen()
    {
        Gm.TestScore();
        var score = Gm.LifeScore!;
        var graph = Host.Get<LineRenderer>(LifeNames.Graph);
        Assert.Null(Host.Find(LifeNames.ScoreEnter));
        WaitFor("the score screen's continue control shows", () => Host.Find(LifeNames.ScoreEnter) != null, 400);

        Assert.Equal(27f, score.totalSegments);
        float w = 4354f / 27f;
        Assert.Equal(score.segmentWidth, w);
        var points = graph.Positions.ToArray();
        Assert.Equal(29, points.Length);
        Assert.Equal((0f, 76f), (points[0].X, points[0].Y), Tolerant);
        Assert.Equal(18 * w, points[18].X, 2);
        // The reading right after the second tag stands straight below the first level's last point.
        Assert.Equal((18 * w, -608f), (points[19].X, points[19].Y), Tolerant);
        Assert.Equal(4354f, points[^1].X, 2);
        Assert.Equal(50 * 7.6f, points[^1].Y, 3);

        var tags = Host.Get(LifeNames.GraphTags).Transform.Children.Select(t => t.GameObject.GetComponent<TagArrow>()!).ToArray();
        Assert.Equal(2, tags.Length);
        (float x, string label, bool bar, float arrowY, Color colour)[] expected =
        [
            (0, "1", false, 1, Color.FromBytes(112, 110, 171, 200)),
            (18 * w, "2", true, -1, Color.FromBytes(173, 110, 127, 200)),
        ];
        for (int i = 0; i < 2; i++)
        {
            var t = tags[i];
            Assert.Equal(expected[i].x, t.Transform.LocalPosition.X, 2);
            Assert.Equal(expected[i].label, t.label!.Text);
            Assert.Equal(expected[i].bar, t.bar!.ActiveSelf);
            Assert.Equal(expected[i].arrowY, t.arrow!.Transform.LocalScale.Y);
            Assert.Equal(expected[i].colour, t.arrowColor1!.Color);
            Assert.Equal(expected[i].colour, t.arrowColor2!.Color);
        }

        // On screen the graph spans its frame and the tags stand on it, at their own size.
        var area = Host.Get(LifeNames.GraphArea).Transform;
        var cam = Camera.Main(Host.Engine)!;
        var left = cam.WorldToCanvas(area.TransformPoint(points[0] with { Y = 0 }));
        var right = cam.WorldToCanvas(area.TransformPoint(points[^1] with { Y = 0 }));
        Assert.InRange(left.X, 120, 240);
        Assert.InRange(right.X, 1040, 1160);
        Assert.Equal(1f, tags[1].Transform.LossyScale.X, 3);
        Assert.Equal(("0", "100 %", "0", "0", "0 %"), (Host.Get<TextMesh>(LifeNames.PointsText).Text, Host.Get<TextMesh>(LifeNames.EfficiencyText).Text,
            Host.Get<TextMesh>(LifeNames.AIMinuteText).Text, Host.Get<TextMesh>(LifeNames.PointsMinuteText).Text, Host.Get<TextMesh>(LifeNames.UpDownRangeText).Text));
    }

    [Fact]
    public void The_worlds_of_the_four_levels_scroll_without_gaps_and_the_tables_are_complete()
    {
        Assert.Equal(4, Gm.levelBGs.Length);
        Assert.Equal([true, false, false, false], Gm.levelBGs.Select(b => b.ActiveSelf));
        var table = Host.Engine.Instantiate(Gm.AnimalTemplate!, Gm.Animals!.Transform).GetComponent<Animal>()!.animal;
        Assert.Equal(40, table.Length);
        Assert.Equal(40, table.Select(s => s.Name).Distinct().Count());
        Assert.All(Avatar.animatorOverriders, c => Assert.All(new[] { "goIdle", "goFly", "goSwim" }, t => Assert.NotNull(c.FindParameter(t))));
        Assert.Equal(4, Avatar.animatorOverriders.Length);

        Gm.gameLevel = 2;
        Gm.LoadBG();
        Assert.Equal([false, true, false, false], Gm.levelBGs.Select(b => b.ActiveSelf));
        Assert.Equal(Color.FromBytes(17, 213, 235, 30), Host.Get<SpriteRenderer>(LifeNames.Water).Color);

        // A minute of scrolling at full speed: the two tiles always cover the view, and every
        // island and cloud stays within its wrap-around stretch.
        Gm.masterSpeed = Gm.masterSpeedMAX;
        var view = Camera.Main(Host.Engine)!.WorldView;
        var bg = Gm.levelBGs[1].Transform.Find("Background")!.GameObject.GetComponent<BGMover>()!;
        var movers = Gm.levelBGs[1].GetComponentsInChildren<Mover>().ToArray();
        Assert.Equal(3 + 14 + 8, movers.Length);
        float travelled = 0;
        for (int i = 0; i < 4000; i++)
        {
            Host.RunFrame();
            travelled += 0.02f * 0.3f * 2f;
            float a = bg.BG01!.Position.X, b = bg.BG02!.Position.X, half = bg.bgSize / 2;
            Assert.True(MathF.Min(a, b) - half <= view.XMin && MathF.Max(a, b) + half >= view.XMax && MathF.Abs(a - b) <= bg.bgSize + 0.01f,
                $"tiles at {a} and {b} leave a gap in the view");
            foreach (var m in movers)
            {
                float mw = m.sprite!.Sprite!.WorldSize.X; // the picture's own width, as the wrap rule reads it
                Assert.InRange(m.Transform.Position.X, -(mw * 0.5f) - 10 - 0.1f, 1.5f * mw + 10 + 2f);
            }
        }
        Assert.True(travelled > 2 * bg.bgSize, "the tiles had to leapfrog more than once");
        Assert.Equal(0.5f, movers.First(m => m.Transform.Parent!.GameObject.Name == "Clouds_1").parallax);
    }

    [Fact]
    public void Animals_points_labels_and_the_level_title_come_and_go_with_their_animations()
    {
        StartFromMenu();
        var title = Host.Get<TextMesh>(LifeNames.LevelStartTitle);
        Assert.Equal("LEVEL  1", title.Text);
        Host.RunFrames(20);
        Assert.True(title.Color.A > 0.5f);
        WaitFor("the first animal comes", () => Gm.Animals!.Transform.ChildCount > 0, 300);
        var animal = Gm.Animals!.Transform.GetChild(0).GameObject;
        var picture = animal.Transform.GetChild(0).GameObject.GetComponent<SpriteRenderer>()!;
        Host.RunFrames(2);
        Assert.Same(LifeCreatures.Animals[LifeRules.PictureIndex(animal.GetComponent<Animal>()!.index, 1)], picture.Sprite);
        Assert.True(picture.GetFloat(Renderer.FlashAmount) > 0.5f);
        Host.RunFrames(30);
        Assert.Equal(0f, picture.GetFloat(Renderer.FlashAmount));

        // Every label is put away when its rise ends (and used again); a new one shows with each scoring reading.
        var labels = Host.Scene!.RootObjects.Where(r => r.Name == "Points" && r.ActiveSelf).ToList();
        Assert.NotEmpty(labels);
        // The first label's rise ends within its second: it is put away, and perhaps taken again for a
        // later reading, whose rise then starts from the beginning.
        var rise = labels[0].GetComponentInChildren<Animator>()!;
        bool ended = false;
        float lastTime = rise.StateTime;
        for (int i = 0; i < 55; i++)
        {
            Host.RunFrame();
            ended |= !labels[0].ActiveSelf || rise.StateTime < lastTime;
            lastTime = rise.StateTime;
        }
        Assert.True(ended, "the first label was still rising after 1.1 s");
        Host.RunFrames(150);
        Assert.True(title.Color.A < 0.01f);
        Assert.Equal(1, Host.Scene.RootObjects.Count(r => r.Name == "Points" && r.ActiveSelf));
        // A handful of labels serve the whole run.
        Assert.InRange(Host.Scene.RootObjects.Count(r => r.Name == "Points"), 1, 4);

        // Animals leave once they drift past the left of the view.
        Host.RunFrames(600);
        Assert.All(Gm.Animals.Transform.Children.Where(c => c.GameObject.ActiveSelf), c => Assert.True(c.Position.X >= -15.1f));
    }
}

public sealed class LifePoolTests : LifeSceneTest
{
    int Made(string name) => Host.Scene!.AllObjects.Count(o => o.Name == name && !o.IsDestroyed);
    int InPlay(GameObject holder) => holder.Transform.Children.Count(c => c.GameObject.ActiveSelf);

    [Fact]
    public void Creatures_labels_and_bubbles_are_made_with_the_scene_and_a_new_level_takes_back_the_same_ones()
    {
        // One creature a reading (half a second) drifting 2 units a second from 0.6 behind the avatar
        // to x -15 is at most 15 at once, plus one; bubbles rise 0.6 a second from as deep as 24, one
        // every 1.5 s at most: 27, plus one. One points label at a time.
        Assert.Equal((16, 28, 1), (Made("Animal"), Made("Bubbles"), Made("Points")));
        int decorations = Made("L4Element");
        Assert.True(decorations > 0);
        var warmed = Host.Scene!.AllObjects.Where(o => o.Name == "Animal").ToHashSet();

        StartFromMenu();
        WaitFor("ten animals are in play", () => InPlay(Gm.Animals!) >= 10, 1500);
        WaitFor("level 2 runs", () => Gm.gameLevel == 2 && Gm.gameState == GameStates.Run, 2000);
        Assert.Equal(0, InPlay(Gm.Animals!));
        WaitFor("ten animals are in play on level 2", () => InPlay(Gm.Animals!) >= 10, 1500);
        // The second level's creatures are the first level's, none destroyed, none new.
        Assert.All(Gm.Animals!.Transform.Children, c => Assert.Contains(c.GameObject, warmed));
        Assert.DoesNotContain(warmed, o => o.IsDestroyed);
        Assert.Equal((16, 28, 1, decorations), (Made("Animal"), Made("Bubbles"), Made("Points"), Made("L4Element")));
    }

    [Fact]
    public void Timed_play_through_a_level_change_allocates_nothing_once_the_first_level_has_run()
    {
        Press(Key.Down); Press(Key.Down); Press(Key.Right); Press(Key.Right);   // two minutes
        StartFromMenu();
        WaitFor("level 2 runs", () => Gm.gameLevel == 2 && Gm.gameState == GameStates.Run, 2000);
        Func<bool> levelThree = () => Gm.gameLevel == 3 && Gm.gameState == GameStates.Run;
        bool reached = false;
        // Readings, labels, creatures, the clock's seconds, then the flash into level 3 and its start.
        // The host's own wait: a named step makes its script while the bytes are counted.
        long bytes = Allocated.During(() =>
        {
            reached = Host.RunUntil(levelThree, 2000);
            Host.RunFrames(100);
        });
        Assert.True(reached, "level 3 did not begin");
        Assert.True(Gm.gameTime is > 0 and < 120);
        Assert.Equal(0, bytes);
    }
}

public sealed class LifeSensorModeTests : LifeSceneTest
{
    public LifeSensorModeTests() : base(keyboard: false) { }

    [Fact]
    public void Continue_pressed_twice_mid_graph_hands_the_score_over_once_and_the_next_game_starts_clean()
    {
        int handed = 0;
        Host.Get<GameInterface>(GameBridge.ObjectName).scoreTrigger.AddListener(() => handed++);
        Gm.TestScore();
        Host.RunFrames(10);            // the graph is still being drawn
        Gm.ScoreStartPress();
        Gm.ScoreStartPress();          // a second press under the fade
        WaitFor("the menu is back and the score screen gone", () => Gm.LifeMenu!.GameObject.ActiveSelf && !Gm.LifeScore!.IsShown, 200);
        Host.RunFrames(200);           // the emptied list is never read past its end
        Assert.Equal(1, handed);
        Assert.Empty(Gm.graphData);
    }

    [Fact]
    public void After_a_level_start_readings_wait_for_fifty_new_samples_and_a_stall_does_not_count()
    {
        Assert.True(Host.Get<GameInterface>(GameBridge.ObjectName).sensorMode);
        var state = AppProtocol.Instance!;
        StartFromMenu();
        // The test keys belong to keyboard play only.
        Press(Key.Alpha1);
        Assert.Equal(4, Gm.concentrationDegree);

        bool Read() => Gm.graphData.Any(v => v < 900);
        // A sample set in one frame is copied by the bridge in that frame and taken in the next one's step.
        void Samples(int n)
        {
            for (int i = 0; i < n; i++)
            {
                state.InputIndex += 1;
                state.InputProgress = 0.5f;
                Host.RunFrame();
            }
            Host.RunFrame();
        }
        Samples(30);
        float wait = Gm.waitBeforeReadingsTime;
        Assert.Equal(1f - 30 * 0.02f, wait, 4);
        Host.RunFrames(40);
        Assert.Equal(wait, Gm.waitBeforeReadingsTime);
        Samples(20);
        Assert.False(Read(), "a reading came before 50 samples (1 s / 0.02 s)");
        Samples(2);
        Assert.True(Read());
        // The sensor's 0.5, not a simulated 1: 0.5 x 1.25 rounds to 0.6, doubled at the easiest challenge.
        Assert.Equal(1.2f, Gm.levelProgress, 4);
    }

    [Fact]
    public void Three_quiet_seconds_in_play_bring_the_no_data_notice_and_a_new_sample_takes_it_away()
    {
        var state = AppProtocol.Instance!;
        var notice = Host.Get<SignalNotice>(SignalNotice.CanvasName);
        Host.RunFrames(200);
        Assert.False(notice.Panel!.ActiveSelf, "the menu is not play");
        StartFromMenu();
        Assert.StartsWith("Sensor play:", Host.Get<TextMesh>(LifeNames.KeyHint).Text);
        // 0.02 s frames: 145 quiet frames are 2.9 s, 10 more pass the 3 s.
        Host.RunFrames(145);
        Assert.False(notice.Panel.ActiveSelf);
        Host.RunFrames(10);
        Assert.True(notice.Panel.ActiveSelf);
        Assert.Equal("No sensor data: check the sensor panel", Host.Get<UiText>("SignalCanvas/NoSignal/NoSignalText").Text);
        state.InputIndex += 1;
        Host.RunFrames(2);
        Assert.False(notice.Panel.ActiveSelf);
    }
}

public sealed class LifeMenuMemoryTests : LifeSceneTest
{
    [Fact]
    public void The_menu_opens_on_the_choices_of_the_last_start_also_in_a_new_session()
    {
        var menu = Gm.LifeMenu!;
        menu.options[0].index = 2;   // Turtle
        menu.options[1].index = 1;   // Medium
        menu.options[2].index = 3;   // 3 min
        menu.options[3].index = 2;   // Up, then down
        StartFromMenu();

        // A new session: the settings come from the file again.
        AppSettings.ResetForTests();
        using var next = new HeadlessHost(LumoraScenes.Create(), frameTime: 0.02f, dataPath: Folder);
        next.Load(LifeScene.Name);
        next.RunFrames(2);
        var rows = next.Get<GameManager>(ObjectNames.GameManager).LifeMenu!.options;
        Assert.Equal(["Turtle", "Medium", "3 min", "Up, then down"], rows.Select(r => r.ValueText!.Text));
        Assert.Equal(3, next.Get<GameManager>(ObjectNames.GameManager).LifeMenu!.gameAvatar);
    }
}
