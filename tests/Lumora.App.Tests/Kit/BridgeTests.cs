/*
 * Checks the bridge components that connect six games with the application: the way out, the
 * hand-back at the end of a game and the values copied in frame by frame. OpenGame puts one bridge
 * on a scene in a headless host; a test then sets input or protocol values, runs frames and looks
 * at the scene, the orientation, the events or the bridge's fields. Bridges hides that the games
 * use different types and events. Since protocol, logger, run and touch rule are static, they are
 * reset around each test.
 */
using Global;
using Lumora.Engine;

namespace Lumora.App.Tests.Kit;

public sealed class BridgeTests : IDisposable
{
    /// <summary>How each bridge is put on a scene, and which of its events the back key and touches raise.</summary>
    static readonly Dictionary<string, (Func<GameObject, Component> Add, Func<Component, GameEvent> Exit, Func<Component, GameEvent> HandBack)> Bridges = new()
    {
        ["Dam"] = (o => o.AddComponent<DamGame.GameInterface>(), c => ((DamGame.GameInterface)c).endGameTrigger, c => ((DamGame.GameInterface)c).endGameTrigger),
        ["Asteroid"] = (o => o.AddComponent<Asteroid.GameInterface>(), c => ((Asteroid.GameInterface)c).endGameTrigger, c => ((Asteroid.GameInterface)c).endGameTrigger),
        ["Plane"] = (o => o.AddComponent<PlaneGame.GameInterface>(), c => ((PlaneGame.GameInterface)c).endGameTrigger, c => ((PlaneGame.GameInterface)c).endGameTrigger),
        ["Zoom"] = (o => o.AddComponent<Zoom.GameInterface>(), c => ((Zoom.GameInterface)c).endGameTrigger, c => ((Zoom.GameInterface)c).endGameTrigger),
        ["Puzzles"] = (o => o.AddComponent<Puzzles.GameInterface>(), c => ((Puzzles.GameInterface)c).exitGameTrigger, c => ((Puzzles.GameInterface)c).sensorTrigger),
        ["Life"] = (o => o.AddComponent<LifeGame.GameInterface>(), c => ((LifeGame.GameInterface)c).exitGameTrigger, c => ((LifeGame.GameInterface)c).sensorTrigger),
    };

    /// <summary>
    /// The field is set before the constructor body and the test run, so it holds the touch rule as
    /// it was found. Dispose puts it back, because a changed rule would leak into later tests.
    /// </summary>
    readonly bool touchRule = GameBridge.TwoFingerExit;

    /// <summary>
    /// Starts without singletons. Tests that expect a bridge to create them would prove nothing if
    /// an earlier test had left some behind.
    /// </summary>
    public BridgeTests()
    {
        LoggerManager.ResetForTests();
        AppProtocol.Instance = null;
        GameRun.ResetForTests();
    }

    public void Dispose()
    {
        GameBridge.TwoFingerExit = touchRule;
        LoggerManager.ResetForTests();
        AppProtocol.Instance = null;
        GameRun.ResetForTests();
    }

    /// <summary>
    /// Opens a scene with the named bridge on an object that carries the name the application looks
    /// for. The mission end and the sensor panel are registered too, as places a bridge may switch
    /// to. The caller owns the host and has to dispose it.
    /// </summary>
    static HeadlessHost OpenGame(string bridge, out Component component)
    {
        Component? made = null;
        var host = KitScene.Open(
            s => made = Bridges[bridge].Add(s.CreateObject(GameBridge.ObjectName)),
            more: r => r.Add(FlowScenes.MissionOver, s => s.CreateObject("MissionOverScreen"))
                        .Add(FlowScenes.SensorPanel, s => s.CreateObject("SensorPanelScreen")));
        // The scene is built inside Open, so the component exists by the time that call returns.
        component = made!;
        return host;
    }

    [Theory]
    // bridge, input, touch rule on, scene afterwards, portrait, raises of the watched event; a game
    // opened on its own is free play, so its way out leads back to the sensor panel
    [InlineData("Dam", "back", true, FlowScenes.SensorPanel, false, 1)]
    [InlineData("Dam", "1", true, KitScene.Name, false, 0)]
    [InlineData("Dam", "2", true, FlowScenes.SensorPanel, false, 1)]
    [InlineData("Dam", "3", true, KitScene.Name, false, 0)]
    [InlineData("Dam", "2", false, KitScene.Name, false, 0)]
    [InlineData("Asteroid", "back", true, FlowScenes.SensorPanel, false, 1)]
    [InlineData("Asteroid", "1", true, KitScene.Name, false, 0)]
    [InlineData("Asteroid", "2", true, FlowScenes.SensorPanel, false, 1)]
    [InlineData("Asteroid", "3", true, KitScene.Name, false, 0)]
    [InlineData("Plane", "back", true, KitScene.Name, false, 0)]
    [InlineData("Plane", "2", true, KitScene.Name, false, 0)]
    [InlineData("Zoom", "back", true, KitScene.Name, false, 0)]
    [InlineData("Zoom", "2", true, KitScene.Name, false, 0)]
    [InlineData("Puzzles", "back", true, KitScene.Name, false, 1)]
    [InlineData("Puzzles", "2", true, KitScene.Name, false, 1)]
    [InlineData("Puzzles", "3", true, KitScene.Name, false, 0)]
    [InlineData("Life", "back", true, KitScene.Name, false, 1)]
    [InlineData("Life", "1", true, KitScene.Name, false, 0)]
    [InlineData("Life", "2", true, KitScene.Name, false, 1)]
    public void Back_key_and_touches(string bridge, string input, bool touchRule, string sceneAfter, bool portrait, int raises)
    {
        // Has to be set per case, as the rule is static: with it off, two fingers on the Dam game
        // do nothing.
        GameBridge.TwoFingerExit = touchRule;
        using var host = OpenGame(bridge, out var component);
        int seen = 0;
        // The listener is added beside whatever the bridge has attached itself, so counting does
        // not replace the real reaction. For Puzzles and Life the event is raised but the scene
        // stays: leaving is up to their sensorTrigger, which the hand-back test covers.
        Bridges[bridge].Exit(component).AddListener(() => seen++);
        if (input == "back") host.Input.Tap(Key.Backspace);
        else host.Input.TouchCount = int.Parse(input);
        // The first frame sees the input. Lifting the fingers before the second keeps the event
        // from being raised twice, and that second frame gives a requested scene change time to
        // take effect.
        host.RunFrame();
        host.Input.TouchCount = 0;
        host.RunFrame();
        Assert.Equal(raises, seen);
        Assert.Equal(sceneAfter, host.Engine.ActiveSceneName);
        Assert.Equal(portrait ? ScreenOrientation.Portrait : ScreenOrientation.Landscape, host.Engine.Screen.Orientation);
    }

    [Fact]
    public void Two_fingers_held_keep_raising_the_exit_event_every_frame()
    {
        GameBridge.TwoFingerExit = true;
        using var host = OpenGame("Puzzles", out var component);
        int seen = 0;
        Bridges["Puzzles"].Exit(component).AddListener(() => seen++);
        host.Input.TouchCount = 2;
        host.RunFrames(3);
        // There is one raise per frame and no latch, so a listener has to cope with repeated calls
        // while the fingers stay down.
        Assert.Equal(3, seen);
    }

    [Theory]
    // bridge, in a mission, scene after the hand-back, portrait, log line written: a mission goes on
    // to the mission end (turned to portrait), free play back to the sensor panel it came from
    [InlineData("Dam", true, FlowScenes.MissionOver, true, true)]
    [InlineData("Dam", false, FlowScenes.SensorPanel, false, true)]
    [InlineData("Asteroid", true, FlowScenes.MissionOver, true, true)]
    [InlineData("Asteroid", false, FlowScenes.SensorPanel, false, true)]
    [InlineData("Plane", false, KitScene.Name, false, true)]
    [InlineData("Zoom", false, KitScene.Name, false, true)]
    [InlineData("Puzzles", true, FlowScenes.MissionOver, true, false)]
    [InlineData("Puzzles", false, FlowScenes.SensorPanel, false, false)]
    [InlineData("Life", true, FlowScenes.MissionOver, true, false)]
    [InlineData("Life", false, FlowScenes.SensorPanel, false, false)]
    public void Hand_back_to_the_application(string bridge, bool mission, string sceneAfter, bool portrait, bool logged)
    {
        using var log = Log.Capture();
        using var host = OpenGame(bridge, out var component);
        // Without this call the game counts as free play, and the same event leads to the sensor
        // panel and not to the mission end.
        if (mission) GameRun.StartMission(host.Engine, KitScene.Name);
        Bridges[bridge].HandBack(component).Invoke();
        // The orientation already changes during Invoke, so it is checked before the frame; the
        // new scene is only active after it.
        Assert.Equal(portrait ? ScreenOrientation.Portrait : ScreenOrientation.Landscape, host.Engine.Screen.Orientation);
        host.RunFrame();
        Assert.Equal(sceneAfter, host.Engine.ActiveSceneName);
        // Plane and Zoom write the line although they stay in their scene, while Puzzles and Life
        // change scene without writing it. The message is thus no sign that a scene change
        // happened.
        Assert.Equal(logged ? 1 : 0, log.Count(m => m == GameBridge.BackToApp));
    }

    /// <summary>
    /// The pavement is cut towards zero, neither rounded nor floored: 2.9 gives 2 and -0.5 gives 0.
    /// A trigger is on for any value above zero, even 1e-9, and off for 0 and below.
    /// </summary>
    [Theory]
    [InlineData(2.9f, 0.0, 0.1, 2, false, true)]
    [InlineData(-0.5f, 1e-9, -1.0, 0, true, false)]
    [InlineData(5f, 3.0, 0.0, 5, true, false)]
    public void Dam_bridge_copies_its_control_values_every_frame(float pavement, double build, double water, int town, bool building, bool watering)
    {
        using var host = OpenGame("Dam", out var component);
        var bridge = (DamGame.GameInterface)component;
        // The constructor cleared the instance, so the one found here was made by opening the
        // scene.
        var state = AppProtocol.Instance!;
        state.TownPavement = pavement;
        state.BuildTrigger = build;
        state.WaterTrigger = water;
        host.RunFrame();
        Assert.Equal((town, building, watering), (bridge.townPavement, bridge.buildTrigger, bridge.waterTrigger));
        Assert.False(bridge.sensorMode);
    }

    [Fact]
    public void Life_scene_opened_directly_makes_the_singletons_and_turns_on_the_baseline()
    {
        using var host = OpenGame("Life", out var component);
        var bridge = (LifeGame.GameInterface)component;
        var state = AppProtocol.Instance;
        Assert.NotNull(state);
        Assert.NotNull(LoggerManager.Instance);
        Assert.True(state!.BaselineState);
        Assert.True(bridge.sensorMode);

        // The three values differ, so a mix-up between the copied fields would show.
        state.InputIndex = 42;
        state.InputProgress = -0.25f;
        state.InputAI = 7;
        host.RunFrame();
        Assert.Equal((42f, -0.25f, 7f), (bridge.inputIndex, bridge.inputProgress, bridge.inputAI));

        // The public line entry feeds the same parser the sources use.
        int before = state.dataCounts;
        bridge.SetProtocol("17|1000|2000|5|0|0|9|0|0");
        // The count rises within the call itself, with no frame in between.
        Assert.Equal(before + 1, state.dataCounts);
    }

    [Theory]
    [InlineData("Plane")]
    [InlineData("Zoom")]
    public void Plane_and_zoom_bridges_carry_the_attention_as_points_with_the_sample_count(string bridge)
    {
        var state = new AppProtocol();
        // Set before the scene opens, so that the bridge meets this instance and the values
        // written below reach it.
        AppProtocol.Instance = state;
        using var host = OpenGame(bridge, out var component);
        (float Points, float Index) Read() => component switch
        {
            PlaneGame.GameInterface p => (p.inputGamePoints, p.inputIndex),
            Zoom.GameInterface z => (z.inputGamePoints, z.inputIndex),
            _ => throw new InvalidOperationException(),
        };
        state.InputAI = 0.75f;
        state.InputIndex = 12;
        host.RunFrame();
        // The attention is multiplied by 100, so 0.75 becomes 75 points, while the index is passed
        // on unchanged.
        Assert.Equal((75f, 12f), Read());
        // Zero is a value like any other. A bridge that skipped it would go on showing the old 75.
        state.InputAI = 0f;
        state.InputIndex = 13;
        host.RunFrame();
        Assert.Equal((0f, 13f), Read());
    }

    [Fact]
    public void Life_bridge_keeps_existing_singletons_and_still_turns_on_the_baseline()
    {
        var state = new AppProtocol();
        AppProtocol.Instance = state;
        // Unlike the protocol, the logger is not assigned to Instance here; its constructor
        // registers it.
        var records = new LoggerManager();
        using var host = OpenGame("Life", out _);
        Assert.Same(state, AppProtocol.Instance);
        Assert.Same(records, LoggerManager.Instance);
        Assert.True(state.BaselineState);
    }

    [Theory]
    [InlineData("Puzzles")]
    [InlineData("Life")]
    public void SetScore_stores_the_data_even_null_and_raises_the_score_event(string bridge)
    {
        using var host = OpenGame(bridge, out var component);
        int raised = 0;
        // Starts as a real array, so the null check at the end can only pass if the bridge's own
        // data was read and was null.
        float[]? stored = [1];
        if (component is Puzzles.GameInterface p)
        {
            p.scoreTrigger.AddListener(() => raised++);
            p.SetScore([3, 4]);
            // Null comes second, so it has to overwrite the stored [3, 4]. It raises the event as
            // well, which makes two raises; listeners must therefore expect null data.
            p.SetScore(null);
            stored = p.scoreData;
        }
        else if (component is LifeGame.GameInterface l)
        {
            l.scoreTrigger.AddListener(() => raised++);
            l.SetScore([3, 4]);
            l.SetScore(null);
            stored = l.scoreData;
        }
        Assert.Null(stored);
        Assert.Equal(2, raised);
    }
}
