using System.Numerics;
using Global;
using Lumora;
using Lumora.Engine;
using Lumora.Engine.UI;
using static Global.GameScenes;
using static Global.WorldUi;

namespace PlaneGame;

/// <summary>
/// Builds the "Plane" scene: a summer sky and a sea in three bands, the landscape elements under
/// "Universe/BG" (ships, boats, an island, a raft, clouds, a balloon and the two towns), the seaplane
/// with its streaks, shadow and crash spray, the start menu, the score, time left and height in play,
/// a line of key or sensor hints, the no-signal notice, the result, the sounds, and the manager that
/// ties them together.
/// </summary>
public static class PlaneScene
{
    public const string Name = "Plane";
    public const float ViewHalfHeight = 5f;

    // Drawing order, back to front.
    const int SkyOrder = -1000, SunOrder = -990, FarCloudOrder = -950, BalloonOrder = -940, MidCloudOrder = -930,
        ShipOrder = -900, IslandOrder = -890, BoatOrder = -880, FloripaOrder = -860, RioOrder = -850, SeaOrder = -800,
        NearCloudOrder = -820, Stripe3Order = -790, Stripe2Order = -760, ShadowOrder = -700, PlaneOrder = -600,
        Stripe1Order = -580, RaftOrder = -570;

    public static void Preload() => PlaneArt.PaintAll();

    public static void Build(Scene scene)
    {
        bool keyboard = !Global.InputModes.SensorPlay();

        var cam = MainCamera(scene, ViewHalfHeight, PlaneArt.SkyHorizon);

        var universe = scene.CreateObject(PlaneNames.Universe);
        var sky = Sprite(Node(scene, "Sky", universe.Transform, 0, 2.1f), PlaneArt.Sky, SkyOrder);
        sky.Transform.LocalScale = new Vector3(24f / PlaneArt.Sky.WorldSize.X, 1.05f, 1);
        Sprite(Node(scene, "Sun", universe.Transform, 5.6f, 3.3f), PlaneArt.Sun, SunOrder);
        var sea = Sprite(Node(scene, "Sea", universe.Transform, 0, PlaneArt.Horizon), PlaneArt.SeaBase, SeaOrder);
        sea.Transform.LocalScale = new Vector3(24f / PlaneArt.SeaBase.WorldSize.X, 1, 1);

        // ---- the application's side and the sounds, before the plane, which tunes them as it is made
        var bridge = scene.CreateObject(GameBridge.ObjectName).AddComponent<GameInterface>();
        bridge.sensorMode = !keyboard;
        KitPrefabs.AudioObject(scene, ObjectNames.GameAudio, "Sea", "FX_Flying", "Theme", "Theme_Finale", "FX_Radio", "FX_Splash", "FX_Good", "FX_Bad");
        KitPrefabs.ToolsObject(scene);
        var flash = scene.CreateObject(ObjectNames.FlashScreen).AddComponent<FlashScreen>();

        Landscape(scene, universe.Transform);
        PlaneObject(scene);

        var noSignal = Hud(scene, keyboard, out var gauge);
        var stats = KitPrefabs.GameStats(scene);
        var menu = KitPrefabs.Menu(scene, "Seaplane", "Fly from the harbour to the island town",
            ("Flight time", [.. GameManager.FlightMinutes.Select(m => m + " min")]));
        var result = ResultPanel.Add(scene, "Points", "Flown high", "Flight", "Crashes");

        // ---- the manager, last: it starts after everything it drives
        var managerObject = scene.CreateObject(ObjectNames.GameManager);
        var gm = managerObject.AddComponent<GameManager>();
        gm.GameMenu = menu;
        gm.FlashScreen = flash;
        gm.Stats = stats;
        gm.Gauge = gauge;
        gm.Result = result;
        var sensor = managerObject.AddComponent<PlaneSensorPlay>();
        sensor.manager = gm;
        sensor.bridge = bridge;
        sensor.noSignal = noSignal;
        gm.SensorPlay = sensor;

        menu.OnPressStart.AddListener(gm.MenuStartPress);
        menu.OnPressSound.AddListener(gm.MenuPressSound);
        menu.OnPressSensor.AddListener(gm.MenuPressSensor);

        // P or the control pauses; the panel's close control leaves for the mission end. The plane
        // flies under the top's middle, so the control goes to the right-hand corner, with the time
        // left beside it.
        var pause = PausePanel.Add(scene);
        if (pause.PauseButton is { } control) Ui.AtEdge(control.RectTransform, Edge.TopRight, new Vector2(-24, -20), new Vector2(150, 40));
        Ui.AtEdge(stats.Transform.Need<RectTransform>(ObjectNames.StatsTime), Edge.TopRight, new Vector2(-186, -20), new Vector2(200, 86));
    }

    // ================================================================ the landscape

    static void Landscape(Scene s, Transform universe)
    {
        var bg = Node(s, PlaneNames.Landscape, universe);
        Element(s, bg.Transform, PlaneNames.Ship, 4.2f, -1.05f, PlaneArt.Ship, ShipOrder);
        Element(s, bg.Transform, PlaneNames.Island, -5.5f, -1.1f, PlaneArt.Island, IslandOrder);
        Element(s, bg.Transform, PlaneNames.Boat, 1.6f, -1.3f, PlaneArt.Boat, BoatOrder, 0.8f);

        var stripes = Node(s, PlaneNames.Stripes, bg.Transform);
        int[] orders = [Stripe3Order, Stripe2Order, Stripe1Order];
        for (int row = 3; row >= 1; row--)
        {
            int band = 3 - row;
            var (top, bottom) = PlaneArt.Bands[band];
            for (int i = 1; i <= 4; i++)
            {
                // Staggered by half a stripe from row to row, so the seams never line up.
                float x = -9f + (i - 1) * 6.5f + band * 1.6f;
                var stripe = Element(s, stripes.Transform, PlaneNames.Stripe(row, i), x, (top + bottom) / 2, PlaneArt.Stripe(band), orders[band]);
                stripe.FlipX = i % 2 == 0;
            }
        }
        Element(s, bg.Transform, PlaneNames.Raft, 5.5f, -4.3f, PlaneArt.Raft, RaftOrder);

        Clouds(s, bg.Transform, PlaneNames.FarClouds, [7, 8, 9], 0, [-6.5f, 0.5f, 6.8f], [4.2f, 3.7f, 4.4f], FarCloudOrder, 0.85f);
        Element(s, bg.Transform, PlaneNames.Balloon, 2.8f, 0.9f, PlaneArt.Balloon, BalloonOrder, 0.9f);
        Clouds(s, bg.Transform, PlaneNames.MidClouds, [4, 5, 6], 1, [-4f, 3.5f, 10.5f], [3.1f, 2.6f, 3.4f], MidCloudOrder, 0.92f);
        Clouds(s, bg.Transform, PlaneNames.NearClouds, [1, 2, 3], 2, [-7f, 5f, 16f], [1.7f, 2.9f, 1.2f], NearCloudOrder, 0.95f);

        Element(s, bg.Transform, PlaneNames.Rio, Plane.RioStartX, -0.95f, PlaneArt.Rio, RioOrder);
        Element(s, bg.Transform, PlaneNames.Floripa, Plane.FloripaStartX, -0.95f, PlaneArt.Floripa, FloripaOrder);
    }

    static void Clouds(Scene s, Transform bg, string layer, int[] numbers, int kind, float[] xs, float[] ys, int order, float alpha)
    {
        var root = Node(s, layer, bg);
        for (int i = 0; i < numbers.Length; i++)
        {
            var r = Element(s, root.Transform, PlaneNames.Cloud(numbers[i]), xs[i], ys[i], PlaneArt.Cloud(kind), order + i, 0.85f + 0.15f * i);
            r.Color = Color.White.WithAlpha(alpha);
            r.FlipX = i == 1;
        }
    }

    /// <summary>A landscape element: its picture, a body moved by velocity only, and its mover.</summary>
    static SpriteRenderer Element(Scene s, Transform parent, string name, float x, float y, Sprite picture, int order, float scale = 1f)
    {
        var go = Node(s, name, parent, x, y);
        go.Transform.LocalScale = new Vector3(scale, scale, 1);
        var r = Sprite(go, picture, order);
        Kinematic(go);
        go.AddComponent<Mover>();
        return r;
    }

    // ================================================================ the plane

    static void PlaneObject(Scene s)
    {
        var shadow = Node(s, PlaneNames.PlaneShadow, null, -7.5f, -2.45f);
        Sprite(shadow, PlaneArt.Shadow, ShadowOrder, Color.White.WithAlpha(0.4f));
        Kinematic(shadow);

        var go = Node(s, PlaneNames.Plane, null, -7.5f, -2f);
        Sprite(go, PlaneArt.Plane, PlaneOrder);
        Kinematic(go);
        var air = Node(s, PlaneNames.PlaneAir, go.Transform, -0.72f, 0.02f);
        Sprite(air, PlaneArt.PlaneAir, PlaneOrder - 1, Color.White.WithAlpha(0.8f));
        air.AddComponent<AirStreaks>();
        var splash = Node(s, "Splash", go.Transform, 0, -0.35f);
        splash.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1);
        Sprite(splash, PlaneArt.Splash, PlaneOrder + 1, Color.White.WithAlpha(0));
        go.AddComponent<Animator>().Controller = CrashController();
        go.AddComponent<Plane>();
    }

    /// <summary>
    /// The crash: the nose drops, the plane sinks and fades into a burst of spray, and the clip's end
    /// sends "Restart". Out of the crash the animator writes nothing, so the flight owns the plane again.
    /// </summary>
    public static AnimatorController CrashController()
    {
        var crash = new AnimationClip("PlaneCrash", 1.2f);
        crash.SetCurve("", AnimatedProperty.LocalRotationZ, new AnimationCurve(Keyframe.Linear(0, 0), Keyframe.Smooth(0.35f, -28f), Keyframe.Linear(1.2f, -34f)));
        crash.SetCurve("", AnimatedProperty.LocalPositionY, new AnimationCurve(Keyframe.Linear(0, PlaneRules.SeaLevel), Keyframe.Smooth(1.0f, PlaneRules.SeaLevel - 0.6f), Keyframe.Linear(1.2f, PlaneRules.SeaLevel - 0.6f)));
        crash.SetAlpha<SpriteRenderer>("", static r => r.Color, static (r, c) => r.Color = c,
            new AnimationCurve(Keyframe.Linear(0, 1), Keyframe.Linear(0.35f, 1), Keyframe.Linear(0.9f, 0), Keyframe.Linear(1.2f, 0)));
        // The spray stays upright while the plane noses down.
        crash.SetCurve("Splash", AnimatedProperty.LocalRotationZ, new AnimationCurve(Keyframe.Linear(0, 0), Keyframe.Smooth(0.35f, 28f), Keyframe.Linear(1.2f, 34f)));
        crash.SetLocalScale("Splash", (0f, new Vector3(0.2f, 0.2f, 1)), (0.4f, new Vector3(1.3f, 1.3f, 1)), (1.2f, new Vector3(1.6f, 1.5f, 1)));
        crash.SetAlpha<SpriteRenderer>("Splash", static r => r.Color, static (r, c) => r.Color = c,
            new AnimationCurve(Keyframe.Linear(0, 0), Keyframe.Linear(0.1f, 1), Keyframe.Linear(0.6f, 0.9f), Keyframe.Linear(1.15f, 0)));
        crash.AddEvent(crash.Length, "AnimationEvents", Plane.RestartEvent);

        var c = new AnimatorController("Plane").AddBool(Plane.CrashBool);
        var fly = c.AddState("Fly", null);
        var down = c.AddState("Crash", crash);
        c.AddAnyStateTransition(down).When(Plane.CrashBool).CanTransitionToSelf = false;
        down.AddTransition(fly).WhenNot(Plane.CrashBool);
        return c;
    }

    // ================================================================ overlays

    /// <summary>The key or sensor hints along the bottom and the height gauge; returns the no-signal notice (hidden until needed).</summary>
    static GameObject Hud(Scene s, bool keyboard, out HeightGauge gauge)
    {
        var canvas = Ui.Canvas(s, "PlaneHud", 20);
        string hint = keyboard
            ? "Keyboard play:  Space take off    W climb    S descend    E land    Q back to the start"
            : "Sensor play:  attention lifts the plane, a wandering mind lowers it; the landing comes at the flight time";
        var back = Ui.Glass(canvas, "HintPanel", Theme.Game, 16);
        Ui.AtEdge(back.RectTransform, Edge.Bottom, new Vector2(0, 14), new Vector2(keyboard ? 860 : 1010, 40));
        Ui.Text(back.Transform, "HintText", hint, 19, Theme.Game.Ink, Alignment.MiddleCenter).RectTransform.Stretch();
        // Under the score, clear of the plane, which flies right of it.
        gauge = HeightGauge.Add(canvas, 122);
        gauge.GameObject.SetActive(false);

        return SignalNotice.Plate(canvas, Theme.Game);
    }

    // ================================================================ small builders

    static void Kinematic(GameObject go)
    {
        var rb = go.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Kinematic;
        rb.GravityScale = 0;
    }
}
