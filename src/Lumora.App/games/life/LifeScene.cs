using System.Numerics;
using Global;
using Lumora;
using Lumora.Engine;
using static Global.WorldUi;

namespace LifeGame;

/// <summary>
/// Builds the "Life" scene: four level worlds (sky and sea tiles that leapfrog, islands, two cloud
/// layers, the sun or moon), the water and its splash, the avatar with its trail, the parents and
/// templates of created life, bubbles and level-4 decorations, and the overlays that ride on the
/// camera (in-game stats, the menu with its preview avatar, the score screen and the game show).
/// Every picture and clip is made by code.
/// </summary>
public static class LifeScene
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

    /// <summary>Row captions and values of the menu (avatar, challenge, time, route).</summary>
    public static readonly string[] RowNames = ["Avatar", "Challenge", "Time", "Route"];
    public static readonly string[] ChallengeValues = ["Easy", "Medium", "Hard"];
    public static readonly string[] RouteValues = ["Up", "Down", "Up, then down", "Down, then up"];
    public const int MaxMinutes = 20;

    public static string[] TimeValues()
        => [.. Enumerable.Range(0, MaxMinutes + 1).Select(m => m == 0 ? "Unlimited" : m + " min")];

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
        bool keyboard = string.Equals(AppSettings.Current.InputMode, "keyboard", StringComparison.OrdinalIgnoreCase);
        var w = new WorldUi(scene, Look, UnitsPerPixel);

        var camera = scene.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0, 0.5f, -10);
        var cam = camera.AddComponent<Camera>();
        cam.OrthographicSize = ViewHalfHeight;
        cam.Background = LifeArt.Palettes[0].SkyTop;
        camera.AddComponent<LifeBackdrop>();

        // ---- the world
        var worlds = scene.CreateObject("Backgrounds");
        var levelBGs = new GameObject[4];
        for (int level = 1; level <= 4; level++) levelBGs[level - 1] = World(w, worlds.Transform, level);

        var water = scene.CreateObject("Water");
        water.Transform.Position = new Vector3(0, -60, 0);
        water.Transform.LocalScale = new Vector3(30, 120, 1);
        Sprite(water, LifeArt.Pixel, WaterOrder, new Color(1, 1, 1, 30f / 255f));

        var splash = scene.CreateObject("Splash");
        splash.Transform.Position = new Vector3(0, 0.02f, 0);
        Sprite(splash, LifeArt.Splash, SplashOrder, Color.White.WithAlpha(0));
        Sprite(w.Node("Foam", splash.Transform, 0, 0.05f), LifeArt.Foam, SplashOrder + 1, Color.White.WithAlpha(0));
        splash.AddComponent<Animator>().Controller = LifeAnimations.Splash();
        splash.AddComponent<Splash>();

        var trail = scene.CreateObject("Lines");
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

        var avatar = AvatarObject(w, "Avatar", null, AvatarOrder);
        avatar.Transform.Position = new Vector3(0, 0.5f, 0);
        Kinematic(avatar);

        scene.CreateObject("Animals");
        scene.CreateObject("BubbleGenerator").AddComponent<BubbleGenerator>();
        var l4 = scene.CreateObject("L4Generator").AddComponent<L4Generator>();
        l4.elementTemplate = L4ElementTemplate();
        l4.nebula = LifeArt.Nebula;
        l4.egg = LifeArt.Egg;

        // ---- the application's side
        var bridge = scene.CreateObject(GameBridge.ObjectName).AddComponent<GameInterface>();
        // Keyboard mode plays on the manager's own simulated readings and test keys.
        bridge.sensorMode = !keyboard;
        // The back key (or a two-finger touch) leaves the game the way it came: to the sensor panel.
        bridge.exitGameTrigger.AddListener(bridge.LoadSensorScreen);
        GameAudio(scene);
        KitPrefabs.ToolsObject(scene);

        // ---- overlays on the camera, so they stay on screen while it follows the avatar
        var stats = Stats(w, camera.Transform, keyboard);
        var score = Score(w, camera.Transform);
        var menu = Menu(w, camera.Transform);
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

        menu.OnPressStart.AddListener(gm.MenuStartPress);
        menu.OnSoundPress.AddListener(gm.MenuSoundPress);
        menu.OnSensorPress.AddListener(gm.MenuSensorPress);
        // In keyboard play the manager only notes the press; the sensor button still leads back to the
        // sensor panel, as a trainee would expect, when the application has one.
        if (keyboard && scene.Host.HasScene(Lumora.Scenes.LumoraScenes.SensorPanel))
            menu.OnSensorPress.AddListener(() => { if (!bridge.sensorMode) bridge.LoadSensorScreen(); });
        stats.OnLogoPress.AddListener(gm.MenuLogoPress);
        stats.OnArrowPress.AddListener(gm.ManualRouteChange);
        score.OnPressStart.AddListener(gm.ScoreStartPress);
        PausePanel.Add(scene);
    }

    // ================================================================ the world of a level

    static GameObject World(WorldUi s, Transform parent, int level)
    {
        var art = LifeArt.Level(level);
        var root = s.Node("Level_" + level, parent);

        var background = s.Node("Background", root.Transform);
        var mover = background.AddComponent<BGMover>();
        // Far away: the sky and sea drift slowly behind the islands.
        mover.parallax = 0.3f;
        Tile(s, background.Transform, "BG01", 0, art, level);
        Tile(s, background.Transform, "BG02", LifeArt.TileWidth, art, level);

        // The sun, the moon and the stars are infinitely far: they stay where they are.
        var (sx, sy, size) = level switch { 1 => (5.2f, 3.9f, 1.2f), 2 => (-4.5f, 19f, 1f), 3 => (3f, 2.6f, 1.25f), _ => (6f, 14f, 1f) };
        var sky = s.Node("SkyLight", root.Transform, sx, sy);
        sky.Transform.LocalScale = new Vector3(size, size, 1);
        Sprite(sky, art.Sky, SkyLightOrder);
        if (art.Stars != null) Sprite(s.Node("Stars", root.Transform, 0, level == 4 ? 3f : 12f), art.Stars, StarsOrder);

        // Islands share one picture width, so their spacing holds as they wrap around.
        var islands = s.Node("Islands", root.Transform);
        float islandWidth = LifeArt.IslandPixels / 100f;
        float islandPeriod = 2 * islandWidth + 20;
        for (int i = 0; i < 3; i++)
        {
            var isle = s.Node("Island_" + i, islands.Transform, -1.5f + i * islandPeriod / 3f, 0);
            Sprite(isle, art.Islands[(i + level) % 3], IslandOrder + i);
            isle.AddComponent<Mover>();
        }

        Clouds(s, root.Transform, "Clouds_1", art.FarClouds, LifeArt.FarCloudPixels / 100f, 14, FarCloudOrder, 0.92f, 3.5f, level * 7);
        Clouds(s, root.Transform, "Clouds_2", art.NearClouds, LifeArt.NearCloudPixels / 100f, 8, NearCloudOrder, level == 4 ? 0.55f : 0.8f, 6f, level * 13);
        return root;
    }

    /// <summary>One background tile: horizon hills on the tile itself (it sets the tile's width), the sky and sea behind, the surface, rays, sea bed and plants.</summary>
    static void Tile(WorldUi s, Transform parent, string name, float x, LevelArt art, int level)
    {
        var tile = s.Node(name, parent, x, 0);
        Sprite(tile, art.Hills, HillsOrder);

        var backdrop = s.Node("Backdrop", tile.Transform);
        // A hair wider than the tile, so the two tiles never show a seam between them.
        backdrop.Transform.LocalScale = new Vector3((LifeArt.TileWidth + 0.06f) / art.Backdrop.WorldSize.X, 1, 1);
        Sprite(backdrop, art.Backdrop, BackdropOrder);
        Sprite(s.Node("FarHills", tile.Transform), art.HillsFar, FarHillsOrder);
        Sprite(s.Node("Surface", tile.Transform), art.Surface, SurfaceOrder);
        Sprite(s.Node("Rays_0", tile.Transform, -5f, 0), art.Rays, RaysOrder);
        Sprite(s.Node("Rays_1", tile.Transform, 4.5f, 0), art.Rays, RaysOrder).FlipX = true;

        // Far life at every depth and height gives the open water and the sky a sense of distance.
        var rnd = new Random(level * 71 + (int)x);
        var pal = LifeArt.Palettes[level - 1];
        for (int i = 0; i < 4; i++)
        {
            var school = s.Node("School_" + i, tile.Transform, -7 + i * 4.6f + (float)rnd.NextDouble(), -5 - i * 5.2f - (float)rnd.NextDouble() * 2);
            float k = 0.8f + (float)rnd.NextDouble() * 0.6f;
            school.Transform.LocalScale = new Vector3(k, k, 1);
            var tint = level == 4 ? pal.Coral.WithAlpha(0.22f) : Color.Lerp(pal.SeaMid, pal.SeaDeep, 0.5f).WithAlpha(0.45f);
            Sprite(school, LifeArt.School, RaysOrder + 1, tint).FlipX = i % 2 == 1;
        }
        for (int i = 0; i < 3; i++)
        {
            var flock = s.Node("Flock_" + i, tile.Transform, -6 + i * 6f + (float)rnd.NextDouble(), 5 + i * 6.5f + (float)rnd.NextDouble() * 3);
            float k = 0.6f + (float)rnd.NextDouble() * 0.4f;
            flock.Transform.LocalScale = new Vector3(k, k, 1);
            Sprite(flock, LifeArt.Flock, FarHillsOrder + 1, (level == 4 ? pal.HillsFar : pal.SkyTop.Dark(0.35f)).WithAlpha(0.45f));
        }

        if (level < 4)
        {
            // The sea bed lies just below the deepest a level goes (progress 100 is 23.5 under the start).
            Sprite(s.Node("Seabed", tile.Transform, 0, -26.6f), art.Seabed, SeabedOrder);
            float[] xs = [-7.6f, -3.2f, 1.8f, 6.8f];
            for (int i = 0; i < xs.Length; i++)
            {
                var plant = s.Node("Plant_" + i, tile.Transform, xs[i], -28.9f + (i % 2) * 0.3f);
                float k = 0.8f + (i * 37 % 5) * 0.1f;
                plant.Transform.LocalScale = new Vector3(k, k, 1);
                Sprite(plant, art.Plants[(i + level) % art.Plants.Length], PlantOrder + i).FlipX = i % 2 == 1;
            }
        }
        else
        {
            // The night sea has no floor in reach; glowing motes hang in the deep instead.
            var rng = new Random(97 + (int)x);
            for (int i = 0; i < 14; i++)
            {
                var mote = s.Node("Mote_" + i, tile.Transform, -9 + (float)rng.NextDouble() * 18, -3 - (float)rng.NextDouble() * 46);
                float k = 0.15f + (float)rng.NextDouble() * 0.35f;
                mote.Transform.LocalScale = new Vector3(k, k, 1);
                Sprite(mote, LifeUiArt.Glow, GlowOrder, LifeArt.Palettes[3].Coral.WithAlpha(0.55f));
            }
        }
    }

    static void Clouds(WorldUi s, Transform parent, string layer, Sprite[] pictures, float width, int count, int order, float alpha, float low, int seed)
    {
        var root = s.Node(layer, parent);
        // A mover jumps by twice its width plus 20 when it leaves on the left; spreading the clouds
        // evenly over that stretch keeps the sky evenly filled.
        float period = 2 * width + 20;
        var rng = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            float y = low + (i * 0.618f % 1f) * (44f - low) + (float)rng.NextDouble() * 1.5f;
            var cloud = s.Node("Cloud_" + i, root.Transform, -width * 0.5f - 9 + i * period / count, y);
            float k = 0.85f + (float)rng.NextDouble() * 0.3f;
            cloud.Transform.LocalScale = new Vector3(k, k, 1);
            Sprite(cloud, pictures[i % pictures.Length], order + i % 4, Color.White.WithAlpha(alpha)).FlipX = i % 2 == 1;
            cloud.AddComponent<Mover>();
        }
    }

    // ================================================================ avatar

    /// <summary>An avatar: the body (sprite and animator, child 0) and the mask that copies it (child 1).</summary>
    static GameObject AvatarObject(WorldUi s, string name, Transform? parent, int order)
    {
        var go = s.Node(name, parent);
        var body = s.Node("Body", go.Transform);
        var sprite = Sprite(body, LifeCreatures.Skin(0).Idle[0], order);
        _ = sprite;
        body.AddComponent<Animator>().Controller = LifeAnimations.Skins[0];
        s.Node("Mask", go.Transform).AddComponent<SpriteMask>();
        go.AddComponent<Avatar>().animatorOverriders = LifeAnimations.Skins;
        return go;
    }

    // ================================================================ templates

    static Template AnimalTemplate() => new("Animal", go =>
    {
        var picture = new GameObject("Picture", go.Transform);
        var render = picture.AddComponent<SpriteRenderer>();
        render.SortingOrder = AnimalOrder;
        var mask = new GameObject("Mask", go.Transform).AddComponent<SpriteMask>();
        var shine = new GameObject("Shine", go.Transform);
        shine.Transform.LocalEulerAngles = new Vector3(0, 0, -20);
        shine.Transform.LocalScale = new Vector3(0.35f, 1.6f, 1);
        var glint = shine.AddComponent<SpriteRenderer>();
        glint.Sprite = LifeUiArt.Glow;
        glint.Color = Color.White.WithAlpha(0);
        glint.SortingOrder = AnimalOrder + 1;
        glint.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        glint.Mask = mask;
        Kinematic(go);
        go.AddComponent<Animal>().animal = LifeCreatures.Animals;
        go.AddComponent<Animator>().Controller = LifeAnimations.AnimalLife();
    });

    static Template BubblesTemplate() => new("Bubbles", go =>
    {
        foreach (var (n, x, y, k) in new[] { ("A", 0f, 0f, 1f), ("B", 0.2f, 0.32f, 0.62f), ("C", -0.12f, 0.58f, 0.42f) })
        {
            var b = new GameObject(n, go.Transform);
            b.Transform.LocalPosition = new Vector3(x, y, 0);
            b.Transform.LocalScale = new Vector3(k, k, 1);
            var r = b.AddComponent<SpriteRenderer>();
            r.Sprite = LifeArt.Bubble;
            r.SortingOrder = BubbleOrder;
        }
        Kinematic(go);
        go.AddComponent<Bubbles>();
        go.AddComponent<Animator>().Controller = LifeAnimations.BubbleWobble();
    });

    static Template L4ElementTemplate() => new("L4Element", go =>
    {
        var r = go.AddComponent<SpriteRenderer>();
        r.SortingOrder = NebulaOrder;
        r.Color = Color.White.WithAlpha(0.9f);
        Kinematic(go);
        go.AddComponent<L4Element>();
    });

    static Template PointsTemplate() => new("Points", go =>
    {
        var text = new GameObject("PointsText", go.Transform);
        var mesh = text.AddComponent<TextMesh>();
        mesh.FontSize = 34;
        mesh.CharacterSize = UnitsPerPixel;
        mesh.Anchor = TextAnchor.MiddleCenter;
        mesh.Alignment = TextAlignment.Center;
        mesh.Color = LifeUiArt.Amber.WithAlpha(0);
        mesh.SortingOrder = PointsOrder;
        Echo(text, PointsOrder - 1);
        text.AddComponent<Points>();
        text.AddComponent<LabelLift>();
        text.AddComponent<Animator>().Controller = LifeAnimations.PointsRise();
    });

    // ================================================================ sound

    static void GameAudio(Scene s)
    {
        var settings = AppSettings.Current;
        var mixer = new AudioMixer("Life");
        var music = mixer.AddGroup("Music");
        var effects = mixer.AddGroup("Effects");
        music.VolumeDb = ToDb(settings.MusicVolume);
        effects.VolumeDb = ToDb(settings.EffectsVolume);
        var table = new List<Sound>();
        foreach (var theme in new[] { "Theme01", "Theme02", "Theme03", "Theme04" })
            table.Add(new Sound(SoundBank.Get(theme), music, loop: true));
        table.Add(new Sound(SoundBank.Get("FX_Good"), effects));
        table.Add(new Sound(SoundBank.Get("FX_Splash_Dive"), effects));
        // One gurgle per bubble, never piled up: it plays once and is not restarted while it sounds.
        table.Add(new Sound(SoundBank.Get("FX_UnderWater"), effects, loop: false, nonStop: true));
        AudioManager.Add(s.CreateObject(ObjectNames.GameAudio), [.. table]);
    }

    static float ToDb(float volume) => volume <= 0.0001f ? Decibels.Silent : 20f * MathF.Log10(volume);

    // ================================================================ in-game stats

    static LifeStats Stats(WorldUi s, Transform camera, bool keyboard)
    {
        var t = s.Theme;
        var root = s.Overlay(camera, "LifeStats");
        const float barY = 4.15f, glassH = 1.05f, rightX = 8.15f;

        var title = s.Node("LevelStartTitle", root.Transform, Edge.Top, 0, 2.55f);
        var titleText = s.Text(title, "", 66, t.Ink, TextAnchor.MiddleCenter, HudOrder + 5);
        titleText.Color = titleText.Color.WithAlpha(0);
        Echo(title, HudOrder + 4);
        title.AddComponent<Animator>().Controller = LifeAnimations.LevelTitle();
        title.AddComponent<LevelStartTitle>();

        // Glass behind every group, so the stats read as well on a bright noon sky as in the night sea.
        // The end control sits in the top-left corner, time and level in the top-right one, the
        // progress bar and the turn control down the right edge, the key hint along the bottom.
        s.Glass(s.Node("LogoGlass", root.Transform, Edge.TopLeft, -7.72f, barY), 2.1f, glassH, HudOrder - 1);
        var logo = s.Node("Logo", root.Transform, Edge.TopLeft, -8.25f, barY);
        logo.Transform.LocalScale = new Vector3(0.72f, 0.72f, 1);
        Sprite(logo, LifeUiArt.Logo, HudOrder);
        logo.AddComponent<CircleCollider2D>().Radius = 0.6f;
        s.Label(root.Transform, "LogoHint", "End", 22, t.Ink, TextAnchor.MiddleLeft, Edge.TopLeft, -7.7f, barY, HudOrder);

        s.Glass(s.Node("LevelGlass", root.Transform, Edge.TopRight, 7.8f, barY), 1.85f, glassH, HudOrder - 1);
        var time = s.Node("Time", root.Transform, Edge.TopRight, 5.35f, barY);
        s.Glass(s.Node("TimeGlass", time.Transform, 0.55f, 0), 2.2f, glassH, HudOrder - 1);
        Sprite(s.Node("ClockIcon", time.Transform, -0.3f, 0), LifeUiArt.ClockIcon, HudOrder).Transform.LocalScale = new Vector3(0.55f, 0.55f, 1);
        s.Label(time.Transform, "TimeText", "", 36, t.Ink, TextAnchor.MiddleLeft, 0.05f, 0, HudOrder);
        s.Label(root.Transform, "LevelCaption", "LEVEL", 17, t.Muted, TextAnchor.MiddleRight, Edge.TopRight, 7.72f, barY, HudOrder);
        var badge = s.Node("LevelBadge", root.Transform, Edge.TopRight, 8.2f, barY);
        badge.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
        Sprite(badge, LifeUiArt.Badge, HudOrder);
        s.Label(badge.Transform, "LevelText", "", 36, t.OnAccent, TextAnchor.MiddleCenter, 0, 0.02f, HudOrder + 1);

        s.Glass(s.Node("BarGlass", root.Transform, Edge.Right, rightX, -1.65f), 1.2f, 6.3f, HudOrder - 1);
        var progress = s.Node("Progress", root.Transform, Edge.Right, rightX, -0.85f);
        Sprite(progress, LifeUiArt.Track, HudOrder);
        var bar = s.Node("ArrowBar", progress.Transform, 0, -2.0f);
        Sprite(bar, LifeUiArt.Fill, HudOrder + 1);
        bar.Transform.LocalScale = new Vector3(1, 0, 0);

        var arrow = s.Node("Arrow", root.Transform, Edge.Right, rightX, -3.75f);
        Sprite(arrow, LifeUiArt.RouteArrow, HudOrder);
        arrow.AddComponent<CircleCollider2D>().Radius = 0.48f;
        s.Label(root.Transform, "ArrowHint", "turn", 16, t.Ink, TextAnchor.MiddleCenter, Edge.Right, rightX, -4.45f, HudOrder);

        var alert = s.Node("ArtifactArrow", root.Transform, Edge.Right, 7.0f, -0.85f);
        var glow = s.Node("Glow", alert.Transform);
        glow.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        Sprite(glow, LifeUiArt.Glow, HudOrder + 2, t.Warm.WithAlpha(0));
        var icon = s.Node("Icon", alert.Transform);
        Sprite(icon, LifeUiArt.Warning, HudOrder + 3, Color.White.WithAlpha(0));
        alert.AddComponent<Animator>().Controller = LifeAnimations.Alert();

        if (keyboard)
        {
            const float hintWidth = 13.6f;
            s.Glass(s.Node("KeyGlass", root.Transform, Edge.Bottom, -0.6f, -4.55f, hintWidth), hintWidth, 0.56f, HudOrder - 1);
            s.Text(s.Node("KeyHint", root.Transform, Edge.Bottom, -0.6f, -4.55f, hintWidth),
                "Keyboard play:  keys 1 to 4 set the simulated score,  0 tests the range warning,  Space turns,  Esc ends",
                16, t.Ink.WithAlpha(0.85f), TextAnchor.MiddleCenter, HudOrder);
        }

        return root.AddComponent<LifeStats>();
    }

    // ================================================================ score screen

    static readonly (string Name, string Caption)[] ScoreTexts =
    [
        ("PointsText", "Points"), ("EfficiencyText", "Efficiency"), ("AIMinuteText", "Streaks / min"),
        ("PointsMinuteText", "Points / min"), ("UpDownRangeText", "Range"),
    ];

    static LifeScore Score(WorldUi s, Transform camera)
    {
        var root = s.Node("LifeScore", camera, 0, 0, 10);
        var shade = s.Node("Shade", root.Transform);
        shade.Transform.LocalScale = new Vector3(19, 11, 1);
        Sprite(shade, LifeArt.Pixel, ScoreOrder, Color.Hex("#050c1a80"));
        Sliced(s.Node("Panel", root.Transform), LifeUiArt.Panel, new Vector2(16.6f, 9.4f), ScoreOrder + 1);
        s.Label(root.Transform, "Title", "Your run", 44, LifeUiArt.Paper, TextAnchor.MiddleCenter, 0, 4.0f, ScoreOrder + 10);

        for (int i = 0; i < ScoreTexts.Length; i++)
        {
            float x = -6.24f + i * 3.12f;
            Sliced(s.Node("Card_" + i, root.Transform, x, 2.78f), LifeUiArt.Card, new Vector2(2.92f, 1.45f), ScoreOrder + 2);
            s.Label(root.Transform, ScoreTexts[i].Name, "0", 42, LifeUiArt.Paper, TextAnchor.MiddleCenter, x, 2.98f, ScoreOrder + 10);
            s.Label(root.Transform, ScoreTexts[i].Name + "Label", ScoreTexts[i].Caption, 17, LifeUiArt.Muted, TextAnchor.MiddleCenter, x, 2.35f, ScoreOrder + 10);
        }

        // The graph: its own units (4354 across, 7.6 per percent) under a scaled parent.
        const float left = -6.4f, zero = -1.0f;
        float half = 760 * GraphScale;
        Sliced(s.Node("GraphFrame", root.Transform, 0, zero), LifeUiArt.Card, new Vector2(GraphWidth + 0.9f, half * 2 + 0.7f), ScoreOrder + 2);
        var area = s.Node("GraphArea", root.Transform, left, zero);
        area.Transform.LocalScale = new Vector3(GraphScale, GraphScale, 1);
        foreach (var (name, level, alpha) in new[] { ("Grid100", 760f, 0.22f), ("Grid50", 380f, 0.12f), ("Grid0", 0f, 0.35f), ("Grid-50", -380f, 0.12f), ("Grid-100", -760f, 0.22f) })
        {
            var grid = s.Node(name, area.Transform).AddComponent<LineRenderer>();
            grid.UseWorldSpace = false;
            grid.Width = level == 0 ? 0.03f : 0.02f;
            grid.StartColor = grid.EndColor = Color.White.WithAlpha(alpha);
            grid.SortingOrder = ScoreOrder + 3;
            grid.SetPositions([new Vector3(0, level, 0), new Vector3(4354, level, 0)]);
        }
        var graph = s.Node("Graph", area.Transform).AddComponent<LineRenderer>();
        graph.UseWorldSpace = false;
        graph.Width = 0.075f;
        graph.StartColor = LifeUiArt.SeaGreen;
        graph.EndColor = LifeUiArt.Amber;
        graph.SortingOrder = ScoreOrder + 6;
        graph.PositionCount = 0;
        s.Node("GraphTags", area.Transform);
        foreach (var (text, y) in new[] { ("100 %", half), ("0", 0f), ("-100 %", -half) })
            s.Label(root.Transform, "Axis" + text, text, 15, LifeUiArt.Muted, TextAnchor.MiddleRight, left - 0.15f, zero + y, ScoreOrder + 10);
        s.Label(root.Transform, "Legend", "Each arrow starts a level: blue ended at or above its start, red below it.",
            16, LifeUiArt.Muted, TextAnchor.MiddleLeft, left, -4.0f, ScoreOrder + 10);

        var enter = s.Node("ScoreEnter", root.Transform, 5.2f, -3.98f);
        Sprite(enter, LifeUiArt.Pill, ScoreOrder + 10);
        enter.Transform.LocalScale = new Vector3(0.95f, 0.8f, 1);
        s.Label(enter.Transform, "Caption", "CONTINUE", 30, LifeUiArt.Ink, TextAnchor.MiddleCenter, 0, 0, ScoreOrder + 11).Transform.LocalScale = new Vector3(1 / 0.95f, 1 / 0.8f, 1);
        enter.AddComponent<BoxCollider2D>().Size = new Vector2(2.56f, 0.96f);

        var scoreComponent = root.AddComponent<LifeScore>();
        scoreComponent.TagTemplate = TagTemplate();
        return scoreComponent;
    }

    /// <summary>A level tag: bar (child 0), arrow with two images (child 1), label (child 2); its parent's graph scale is undone.</summary>
    static Template TagTemplate() => new("Tag", go =>
    {
        go.Transform.LocalScale = new Vector3(1 / GraphScale, 1 / GraphScale, 1);
        float half = 760 * GraphScale;
        var bar = new GameObject("Bar", go.Transform);
        bar.Transform.LocalScale = new Vector3(0.035f, half * 2, 1);
        var barSprite = bar.AddComponent<SpriteRenderer>();
        barSprite.Sprite = LifeArt.Pixel;
        barSprite.Color = Color.White.WithAlpha(0.25f);
        barSprite.SortingOrder = ScoreOrder + 4;
        var arrow = new GameObject("Arrow", go.Transform);
        arrow.Transform.LocalPosition = new Vector3(0, half + 0.42f, 0);
        var glowObj = new GameObject("Glow", arrow.Transform);
        glowObj.Transform.LocalScale = new Vector3(0.75f, 0.75f, 1);
        var glowSprite = glowObj.AddComponent<SpriteRenderer>();
        glowSprite.Sprite = LifeUiArt.TagGlow;
        glowSprite.SortingOrder = ScoreOrder + 7;
        var bodyObj = new GameObject("Body", arrow.Transform);
        bodyObj.Transform.LocalScale = new Vector3(0.55f, 0.55f, 1);
        var bodySprite = bodyObj.AddComponent<SpriteRenderer>();
        bodySprite.Sprite = LifeUiArt.TagBody;
        bodySprite.SortingOrder = ScoreOrder + 8;
        var label = new GameObject("Label", go.Transform);
        label.Transform.LocalPosition = new Vector3(0.3f, half + 0.42f, 0);
        var text = label.AddComponent<TextMesh>();
        text.FontSize = 24;
        text.CharacterSize = UnitsPerPixel;
        text.Anchor = TextAnchor.MiddleLeft;
        text.Color = LifeUiArt.Paper;
        text.SortingOrder = ScoreOrder + 9;
        go.AddComponent<TagArrow>();
    });

    // ================================================================ menu

    static LifeMenu Menu(WorldUi s, Transform camera)
    {
        var root = s.Node("LifeMenu", camera, 0, 0, 10);
        const float cx = -3.75f;
        Sliced(s.Node("Panel", root.Transform, cx, 0), LifeUiArt.Panel, new Vector2(8.9f, 9.3f), MenuOrder);
        s.Label(root.Transform, "Title", "Life", 62, LifeUiArt.Paper, TextAnchor.MiddleCenter, cx, 3.85f, MenuOrder + 2);
        s.Label(root.Transform, "Subtitle", "Fly up with a rising score, dive with a falling one", 19, LifeUiArt.Muted, TextAnchor.MiddleCenter, cx, 3.2f, MenuOrder + 2);

        string[][] values = [LifeCreatures.SkinNames, ChallengeValues, TimeValues(), RouteValues];
        var rows = new MenuOption[4];
        for (int i = 0; i < 4; i++) rows[i] = Row(s, root.Transform, i, cx, 2.15f - i * 1.12f, values[i]);

        var start = s.Node("Menu_Start", root.Transform, cx + 1.35f, -2.65f);
        Sprite(start, LifeUiArt.Pill, MenuTopOrder);
        s.Label(start.Transform, "Caption", "START", 34, LifeUiArt.Ink, TextAnchor.MiddleCenter, 0, 0, MenuTopOrder + 1);
        start.AddComponent<BoxCollider2D>().Size = new Vector2(2.56f, 0.96f);
        start.AddComponent<Animator>().Controller = LifeAnimations.Breathe();

        var sound = RoundButton(s, root.Transform, "SoundOption", cx - 2.85f, -2.65f, "Sound");
        Sprite(s.Node("SoundON", sound.Transform), LifeUiArt.SoundOn, MenuTopOrder + 1);
        var off = s.Node("SoundOFF", sound.Transform);
        Sprite(off, LifeUiArt.SoundOff, MenuTopOrder + 1);
        off.AddComponent<HideOnStart>();
        var sensor = RoundButton(s, root.Transform, "Menu_Sensor", cx - 1.55f, -2.65f, "Sensor");
        Sprite(s.Node("SensorIcon", sensor.Transform), LifeUiArt.Sensor, MenuTopOrder + 1);

        s.Label(root.Transform, "Hint", "Up / Down: row     Left / Right: value     Return: start", 17, LifeUiArt.Muted, TextAnchor.MiddleCenter, cx, -4.15f, MenuOrder + 2);

        // The preview avatar flies beside the menu in the chosen skin.
        var stage = s.Node("PreviewGlow", root.Transform, 4.3f, 0.5f);
        stage.Transform.LocalScale = new Vector3(5.5f, 5.5f, 1);
        Sprite(stage, LifeUiArt.Glow, MenuOrder, Color.White.WithAlpha(0.28f));
        var pick = AvatarObject(s, "AvatarPick", root.Transform, MenuTopOrder + 5);
        pick.Transform.LocalPosition = new Vector3(4.3f, 0.6f, 0);
        pick.Transform.LocalScale = new Vector3(2.3f, 2.3f, 1);
        pick.GetComponent<Avatar>()!.moveCamera = false;

        var menu = root.AddComponent<LifeMenu>();
        menu.options = rows;
        for (int i = 0; i < rows.Length; i++)
        {
            int row = i;
            rows[i].OnSelect.AddListener(() => menu.SetOption(row));
        }
        rows[0].OnChangeOption.AddListener(menu.UpdateAvatarMenuSize);
        rows[2].OnChangeOption.AddListener(menu.UpdateAvatarMenuSize);
        return menu;
    }

    /// <summary>
    /// One menu row: its look (BG, Frame_OFF, Lit, Icon), caption and value, minus and plus controls.
    /// A touch anywhere on the row hits the caption's wide collider; the controls sit in front of it.
    /// </summary>
    static MenuOption Row(WorldUi s, Transform parent, int index, float x, float y, string[] values)
    {
        const float w = 8.0f, h = 0.94f;
        var row = s.Node("Option_" + RowNames[index], parent, x, y);
        // Base orders inside a row; the row adds 100 or 200 for its look.
        Sliced(s.Node("BG", row.Transform), LifeUiArt.RowBack, new Vector2(w, h), 0);
        Sliced(s.Node("Frame_OFF", row.Transform), LifeUiArt.RowFrame, new Vector2(w, h), 1);
        Sliced(s.Node("Lit", row.Transform), LifeUiArt.RowLit, new Vector2(w, h), 2);
        var icon = s.Node("Icon", row.Transform, -w / 2 + 0.5f, 0);
        icon.Transform.LocalScale = new Vector3(0.58f, 0.58f, 1);
        Sprite(icon, LifeUiArt.RowIcon(index), 3, LifeUiArt.SeaGreen);
        var name = s.Label(row.Transform, "Name", RowNames[index], 27, Color.White, TextAnchor.MiddleLeft, -w / 2 + 0.95f, 0, 4);
        var hit = name.GameObject.AddComponent<BoxCollider2D>();
        hit.Size = new Vector2(w, h);
        hit.Offset = new Vector2(w / 2 - 0.95f, 0);
        s.Label(row.Transform, "Value", values[0], 29, Color.White, TextAnchor.MiddleCenter, 1.95f, 0, 5);
        Control(s, row.Transform, "Control-", 0.3f, true, 6);
        Control(s, row.Transform, "Control+", 3.6f, false, 7);
        var option = row.AddComponent<MenuOption>();
        option.allValues = values;
        return option;
    }

    static void Control(WorldUi s, Transform row, string name, float x, bool left, int order)
    {
        // In front of the row's own collider, so a press on it is the control's.
        var go = s.Node(name, row, x, 0, -0.1f);
        go.Transform.LocalScale = new Vector3(0.62f, 0.62f, 1);
        Sprite(go, LifeUiArt.Chevron, order).FlipX = left;
        go.AddComponent<BoxCollider2D>().Size = new Vector2(1.1f, 1.4f);
    }

    static GameObject RoundButton(WorldUi s, Transform parent, string name, float x, float y, string caption)
    {
        var go = s.Node(name, parent, x, y);
        Sprite(go, LifeUiArt.RoundButton, MenuTopOrder);
        go.AddComponent<CircleCollider2D>().Radius = 0.5f;
        s.Label(parent, name + "Label", caption, 15, LifeUiArt.Muted, TextAnchor.UpperCenter, x, y - 0.58f, MenuTopOrder);
        return go;
    }

    // ================================================================ small builders

    /// <summary>A dark echo of the object's text, a little down and to the right.</summary>
    static void Echo(GameObject textObject, int order)
    {
        var shadow = new GameObject("Shadow", textObject.Transform);
        shadow.Transform.LocalPosition = new Vector3(0.035f, -0.035f, 0);
        var t = shadow.AddComponent<TextMesh>();
        t.Color = LifeUiArt.Ink.WithAlpha(0);
        t.SortingOrder = order;
        shadow.AddComponent<TextEcho>();
    }

    static void Kinematic(GameObject go)
    {
        var rb = go.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Kinematic;
        rb.GravityScale = 0;
    }
}
