using System.Numerics;
using Global;
using Lumora;
using Lumora.Engine;
using static Global.WorldUi;
using static Global.GameScenes;

namespace LifeGame;

/// <summary>
/// Builds the "Life" scene: four level worlds (sky and sea tiles that leapfrog, islands, two cloud
/// layers, the sun or moon), the water and its splash, the avatar with its trail, the parents and
/// templates of created life, bubbles and level-4 decorations, and the overlays that ride on the
/// camera (in-game stats, the menu with its preview avatar, the score screen and the game show).
/// Every picture and clip is made by code.
/// </summary>
public static partial class LifeScene
{
    public const string Name = "Life";

    /// <summary>The shared look in the game's own colours: paper text, sea-green accents, night-blue glass.</summary>
    public static readonly Theme Look = Theme.Game with
    {
        Ink = LifeUiArt.Paper,
        Muted = LifeUiArt.Muted,
        OnAccent = LifeUiArt.Ink,
        Accent = LifeUiArt.SeaGreen,
        Warm = LifeUiArt.Amber,
        Glass = LifeUiArt.Glass,
        WorldGlass = () => LifeUiArt.Panel,
    };

    /// <summary>Half the visible world height: ten units of world on the screen's height.</summary>
    public const float ViewHalfHeight = 5f;
    /// <summary>World units per canvas pixel at the scene's camera size (text sizes are given in canvas pixels).</summary>
    public const float UnitsPerPixel = ViewHalfHeight * 2 / 720f;

    /// <summary>Width of the score graph on screen, in world units; the graph's own units are 4354 across.</summary>
    public const float GraphWidth = 12.8f;
    public const float GraphScale = GraphWidth / 4354f;

    // Drawing order: the world below zero, the overlays above (menu rows take 100..299 themselves).
    const int BackdropOrder = -900, StarsOrder = -899, SkyLightOrder = -898, FarHillsOrder = -890, HillsOrder = -886,
        FarCloudOrder = -870, NebulaOrder = -860, RaysOrder = -850, SeabedOrder = -845, PlantOrder = -840, GlowOrder = -835,
        SurfaceOrder = -780, IslandOrder = -760, AnimalOrder = -600, BubbleOrder = -590, TrailOrder = -580,
        AvatarOrder = -550, SplashOrder = -540, PointsOrder = -500, NearCloudOrder = -450, WaterOrder = -420,
        MenuOrder = 50, MenuTopOrder = 320, HudOrder = 300, ScoreOrder = 400;

    /// <summary>
    /// Paints every picture of the scene now (they are otherwise painted at its first load). Safe on
    /// any thread, so a program can warm them up in the background while the first screen shows.
    /// </summary>
    public static void Preload()
    {
        Parallel.Invoke(
            () => { for (int level = 1; level <= 4; level++) _ = LifeArt.Level(level); },
            () => _ = LifeCreatures.Animals,
            () => _ = LifeAnimations.Skins,
            () => { _ = LifeArt.Nebula; _ = LifeArt.Egg; _ = LifeArt.Splash; _ = LifeArt.Foam; _ = LifeArt.Bubble; _ = LifeArt.School; _ = LifeArt.Flock; });
    }

    public static void Build(Scene scene)
    {
        bool keyboard = !Global.InputModes.SensorPlay();
        // Built after the mission screen has started the run (if any), so the screens can say where their ways out lead.
        bool mission = GameRun.IsMission && GameRun.Scene == Name;
        var w = new WorldUi(scene, Look, UnitsPerPixel);

        var cam = MainCamera(scene, ViewHalfHeight, LifeArt.Palettes[0].SkyTop, y: 0.5f);
        var camera = cam.GameObject;
        camera.AddComponent<LifeBackdrop>();

        // ---- the world
        var worlds = scene.CreateObject("Backgrounds");
        var levelBGs = new GameObject[4];
        for (int level = 1; level <= 4; level++) levelBGs[level - 1] = World(w, worlds.Transform, level);

        var water = scene.CreateObject(LifeNames.Water);
        water.Transform.Position = new Vector3(0, -60, 0);
        water.Transform.LocalScale = new Vector3(30, 120, 1);
        Sprite(water, LifeArt.Pixel, WaterOrder, new Color(1, 1, 1, 30f / 255f));

        var splash = scene.CreateObject(LifeNames.Splash);
        splash.Transform.Position = new Vector3(0, 0.02f, 0);
        Sprite(splash, LifeArt.Splash, SplashOrder, Color.White.WithAlpha(0));
        Sprite(w.Node("Foam", splash.Transform, 0, 0.05f), LifeArt.Foam, SplashOrder + 1, Color.White.WithAlpha(0));
        splash.AddComponent<Animator>().Controller = LifeAnimations.Splash();
        splash.AddComponent<Splash>();

        var trail = scene.CreateObject(LifeNames.Lines);
        var line = trail.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.StartWidth = 0.04f;
        line.EndWidth = 0.22f;
        line.StartColor = new Color(1, 1, 1, 0f);
        line.EndColor = new Color(1, 1, 1, 0.7f);
        line.SortingOrder = TrailOrder;
        line.SetTexture(Renderer.MainTexture, LifeArt.TrailTexture);
        line.PositionCount = 2;
        line.SetPosition(0, new Vector3(0, 0.5f, 0));
        line.SetPosition(1, new Vector3(0, 0.5f, 0));
        Kinematic(trail);
        trail.AddComponent<Lines>();

        var avatar = AvatarObject(w, LifeNames.Avatar, null, AvatarOrder);
        avatar.Transform.Position = new Vector3(0, 0.5f, 0);
        Kinematic(avatar);

        scene.CreateObject(LifeNames.Animals);
        scene.CreateObject(LifeNames.BubbleGenerator).AddComponent<BubbleGenerator>();
        var l4 = scene.CreateObject(LifeNames.L4Generator).AddComponent<L4Generator>();
        l4.elementTemplate = L4ElementTemplate();
        l4.nebula = LifeArt.Nebula;
        l4.egg = LifeArt.Egg;

        // ---- the application's side
        var bridge = scene.CreateObject(GameBridge.ObjectName).AddComponent<GameInterface>();
        // Keyboard mode plays on the manager's own simulated readings and test keys.
        bridge.sensorMode = !keyboard;
        // The back key (or a two-finger touch) leaves the game: on to the mission end in a mission,
        // back to where it was opened from otherwise.
        bridge.exitGameTrigger.AddListener(bridge.LoadSensorScreen);
        LifeSounds.AddGameAudio(scene);
        KitPrefabs.ToolsObject(scene);

        // ---- overlays on the camera, so they stay on screen while it follows the avatar
        var stats = Stats(w, camera.Transform, keyboard);
        var score = Score(w, camera.Transform, mission);
        var menu = Menu(w, camera.Transform, mission);
        var show = KitPrefabs.GameShow(scene, camera.Transform);

        // ---- the manager, last: it starts after everything it drives
        var gm = scene.CreateObject(ObjectNames.GameManager).AddComponent<GameManager>();
        gm.AnimalTemplate = AnimalTemplate();
        gm.BubblesTemplate = BubblesTemplate();
        gm.PointsTemplate = PointsTemplate();
        gm.GameShow = show;
        gm.LifeMenu = menu;
        gm.LifeStats = stats;
        gm.LifeScore = score;
        gm.levelBGs = levelBGs;
        gm.leavesAfterScore = mission;

        menu.OnPressStart.AddListener(gm.MenuStartPress);
        menu.OnSoundPress.AddListener(gm.MenuSoundPress);
        menu.OnSensorPress.AddListener(gm.MenuSensorPress);
        // In keyboard play the manager only notes the press; the sensor button still leads out of the
        // game (the mission end, or the sensor panel), as a trainee would expect, when the application has one.
        if (keyboard && scene.Host.HasScene(FlowScenes.SensorPanel))
            menu.OnSensorPress.AddListener(() => { if (!bridge.sensorMode) bridge.LoadSensorScreen(); });
        stats.OnLogoPress.AddListener(gm.MenuLogoPress);
        stats.OnArrowPress.AddListener(gm.ManualRouteChange);
        score.OnPressStart.AddListener(gm.ScoreStartPress);
        // The pause belongs to play: the menu and the score screen have their own ways on.
        var pause = PausePanel.Add(scene);
        pause.Transform.Parent!.GameObject.GetComponent<PauseControl>()!.Available = () => gm.gameState == GameStates.Run;
        // The manager takes readings only from new samples; the notice says why nothing moves.
        SignalNotice.Add(scene, Theme.Game, () => bridge.sensorMode && gm.gameState == GameStates.Run, () => bridge.inputIndex);
    }
}
