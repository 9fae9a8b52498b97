using System.Numerics;
using Global;
using Lumora;
using Lumora.Engine;
using Lumora.Engine.UI;
using static Global.GameScenes;
using static Global.WorldUi;

namespace Asteroid;

/// <summary>
/// Builds the "AsteroidBelt" scene: the camera with its follower, the sight, the guns and the clock
/// riding on it; a night sky of five parallax layers; the city, the farm and the forest; "Universe"
/// whose trigger area is the ground; the asteroid template; the kit's menu, stats, focus, clock and
/// points; the summary panel; the bridge; and the manager, which starts after all it drives.
/// </summary>
public static class AsteroidScene
{
    public const string Name = "AsteroidBelt";

    // Drawing order: the sky and the land, the ground glow, the rock, then everything on the camera.
    const int SkyOrder = -1000, LandOrder = -900, GroundGlowOrder = -850, RockOrder = 0, SightOrder = 200, GunOrder = 300;

    public static readonly string[] ChallengeValues = ["Easy", "Medium", "Hard"];
    public const int MaxMinutes = 10;

    /// <summary>The time row: "Unlimited", then k minutes at index k.</summary>
    public static string[] TimeValues()
        => [.. Enumerable.Range(0, MaxMinutes + 1).Select(m => m == 0 ? "Unlimited" : FormattableString.Invariant($"{m} min"))];

    public static void Preload() => AsteroidArt.PaintAll();

    public static void Build(Scene scene)
    {
        var camera = scene.CreateObject(Kamera.ObjectName);
        camera.Transform.Position = new Vector3(0, 0, Kamera.Depth);
        var cam = camera.AddComponent<Camera>();
        cam.OrthographicSize = Kamera.BaseSize;
        cam.Background = AsteroidArt.SkyTop;
        camera.AddComponent<Kamera>();

        var sky = Sky(scene);
        Landscapes(scene);
        var universe = scene.CreateObject(AsteroidNames.Universe);
        universe.Transform.Position = new Vector3(0, 0, 1);
        var ground = universe.AddComponent<BoxCollider2D>();
        ground.IsTrigger = true;
        ground.Offset = new Vector2(0, -24);
        ground.Size = new Vector2(400, 24);

        Sight(scene, camera.Transform);
        Gun(scene, camera.Transform, AsteroidNames.GunLeft, -1);
        Gun(scene, camera.Transform, AsteroidNames.GunRight, 1);
        var clockHolder = Anchored(scene, camera.Transform, "ClockHolder", new Vector2(0, 0.2f), 5f);
        var clock = KitPrefabs.Clock(scene, clockHolder.Transform);
        var pointsLayer = scene.CreateObject("PointsLayer");
        pointsLayer.Transform.LocalScale = new Vector3(2.6f, 2.6f, 1);

        // The kit and the sounds.
        KitPrefabs.ToolsObject(scene);
        KitPrefabs.AudioObject(scene, ObjectNames.FocusAudio, "FX_Focus");
        KitPrefabs.AudioObject(scene, Score.AudioName, "FX_Tick3");
        GameAudio(scene);
        var focus = KitPrefabs.Focus(scene);
        var stats = KitPrefabs.GameStats(scene);
        var menu = KitPrefabs.Menu(scene, "Asteroid Belt", "Lock on to the falling rocks and focus to fire",
            ("Challenge", ChallengeValues), ("Time", TimeValues()));
        var flash = scene.CreateObject(ObjectNames.FlashScreen).AddComponent<FlashScreen>();
        var score = Summary(scene);

        var bridge = scene.CreateObject(GameBridge.ObjectName).AddComponent<GameInterface>();
        bridge.sensorMode = SensorPlay();
        var (hint, noSignal) = Hud(scene);
        // P or the control at the top pauses the game; it does not read P itself.
        var pause = PausePanel.Add(scene);

        var gm = scene.CreateObject(GameManager.ObjectName).AddComponent<GameManager>();
        gm.GameMenu = menu;
        gm.GameStats = stats;
        gm.Score = score;
        gm.Clock = clock;
        gm.Focus = focus;
        gm.FlashScreen = flash;
        gm.PointsTemplate = KitPrefabs.RisingPointsTemplate();
        gm.PointsParent = pointsLayer.Transform;
        gm.AsteroidTemplate = AsteroidTemplate();
        gm.NoSignal = noSignal;
        hint.manager = gm;
        hint.bridge = bridge;
        // The menu and the summary have nothing to pause: the control and the key work only in play.
        pause.Transform.Parent!.GameObject.GetComponent<PauseControl>()!.Available =
            () => gm.gameState is not (GameManager.StateMenu or GameManager.StateTimeOver);

        menu.OnPressStart.AddListener(gm.MenuStartPress);
        menu.OnPressSound.AddListener(gm.MenuPressSound);
        menu.OnPressSensor.AddListener(gm.MenuPressSensor);
        score.OnPressStartEvent.AddListener(gm.FlashToRestart);

        // After the manager: the sky follows the camera where the manager has just moved it.
        sky.AddComponent<KameraSeeker>();
    }

    /// <summary>
    /// Sensor play when the setting asks for it, or, with "auto", when a source runs as the game
    /// starts; keyboard play otherwise.
    /// </summary>
    public static bool SensorPlay() => Global.InputModes.SensorPlay();

    // ================================================================ sky and land

    static GameObject Sky(Scene s)
    {
        var root = s.CreateObject("Background");
        var layer1 = Node(s, "Layer1", root.Transform, 0, 4);
        layer1.Transform.LocalScale = new Vector3(140f, 70f / AsteroidArt.Sky.WorldSize.Y, 1);
        Sprite(layer1, AsteroidArt.Sky, SkyOrder);
        Sprite(Node(s, "Layer2", root.Transform, 0, 8), AsteroidArt.FarStars, SkyOrder + 1);
        var layer3 = Node(s, "Layer3", root.Transform, 0, 8);
        Sprite(layer3, AsteroidArt.Nebula, SkyOrder + 2);
        var moon = Node(s, "Moon", layer3.Transform, 17, 4);
        moon.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1);
        Sprite(moon, AsteroidArt.Moon, SkyOrder + 3);
        Sprite(Node(s, "Layer4", root.Transform, 0, 8), AsteroidArt.NearStars, SkyOrder + 4);
        Sprite(Node(s, "Layer5", root.Transform, 0, -2), AsteroidArt.Clouds, SkyOrder + 5, Color.White.WithAlpha(0.9f));
        return root;
    }

    /// <summary>The ground line of the landscapes; the ground trigger's top and the ground glow are at it.</summary>
    public const float GroundY = -12f;

    static void Landscapes(Scene s)
    {
        var root = s.CreateObject("Landscapes");
        float top = GroundY + AsteroidArt.GroundRow / AsteroidArt.LandPixelsPerUnit;
        foreach (var (name, art) in new[] { (AsteroidNames.City, AsteroidArt.City), (AsteroidNames.Farm, AsteroidArt.Farm), (AsteroidNames.Forest, AsteroidArt.Forest) })
            Sprite(Node(s, name, root.Transform, 0, top), art, LandOrder);
    }

    // ================================================================ the asteroid

    static Template AsteroidTemplate() => new(AsteroidNames.Asteroid, go =>
    {
        var body = go.AddComponent<Rigidbody2D>();
        // No gravity: the push of its first step and the challenge's steady force make the fall.
        body.GravityScale = 0;
        body.Mass = 1.25f;
        body.FreezeRotation = true;
        // About half the rock: it strikes when its lower part reaches the ground line.
        go.AddComponent<CircleCollider2D>().Radius = 0.8f;

        var luz = new GameObject("Luz", go.Transform).AddComponent<SpotLight>();
        luz.Range = 80f;
        luz.SpotAngle = 0.8f;
        luz.Color = AsteroidArt.Fire.WithAlpha(0.5f);
        luz.SortingOrder = RockOrder - 2;

        var baseLight = new GameObject("BaseLight", go.Transform);
        baseLight.Transform.Position = new Vector3(0, GroundY, 30);
        var groundGlow = baseLight.AddComponent<SpriteRenderer>();
        groundGlow.Sprite = AsteroidArt.GroundGlow;
        groundGlow.Color = AsteroidArt.Fire.WithAlpha(0);
        groundGlow.SortingOrder = GroundGlowOrder;

        var embers = new GameObject("Embers", go.Transform);
        var sparks = embers.AddComponent<ParticleSystem>();
        sparks.SimulationSpace = ParticleSpace.World;
        sparks.EmissionRate = 40;
        sparks.StartLifetime = new FloatRange(0.5f, 1.1f);
        sparks.Direction = System.Numerics.Vector2.UnitY;
        sparks.SpreadAngle = 40;
        sparks.StartColor = AsteroidArt.FireHot;
        sparks.ColorOverLifetimeStart = Color.White;
        sparks.ColorOverLifetimeEnd = AsteroidArt.Ember.WithAlpha(0);
        sparks.SizeOverLifetimeEnd = 0.3f;
        sparks.MaxParticles = 80;
        sparks.SortingOrder = RockOrder - 1;
        embers.AddComponent<EmberTrail>();

        var flames = Child(go, AsteroidNames.Flames, AsteroidArt.Flames, RockOrder);
        flames.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
        var core = Child(go, "Core", AsteroidArt.Glow, RockOrder + 1, AsteroidArt.FireHot.WithAlpha(0.8f));
        core.Transform.LocalScale = new Vector3(2.1f, 2.1f, 1);
        Child(go, "Rock", AsteroidArt.RockSprite, RockOrder + 2);

        var blast = new GameObject("Blast", go.Transform);
        Child(blast, "Smoke", AsteroidArt.Smoke, RockOrder + 3, Color.White.WithAlpha(0));
        Child(blast, "Fireball", AsteroidArt.Fireball, RockOrder + 4, Color.White.WithAlpha(0));
        Child(blast, "Shock", AsteroidArt.Ring, RockOrder + 5, AsteroidArt.FireHot.WithAlpha(0));
        Child(blast, "Flash", AsteroidArt.SoftGlow, RockOrder + 6, AsteroidArt.FireWhite.WithAlpha(0));
        for (int i = 0; i < AsteroidAnimations.ShardDirections.Length; i++)
        {
            float k = 0.55f + 0.09f * (i * 7 % 5);
            Child(blast, "Shard_" + i, AsteroidArt.Shard, RockOrder + 7, Color.White.WithAlpha(0)).Transform.LocalScale = new Vector3(k, k, 1);
        }
        blast.SetActive(false);

        go.AddComponent<Animator>().Controller = AsteroidAnimations.Asteroid;
        go.AddComponent<Asteroid>();
    });

    static GameObject Child(GameObject parent, string name, Sprite sprite, int order, Color? color = null)
    {
        var child = new GameObject(name, parent.Transform);
        var r = child.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        if (color is { } c) r.Color = c;
        return child;
    }

    // ================================================================ on the camera

    static void Sight(Scene s, Transform camera)
    {
        var mira = Node(s, Mira.ObjectName, camera, 0, 0, 10);
        Sprite(Node(s, Mira.AreaName, mira.Transform), AsteroidArt.SightDisc, SightOrder, Mira.Transparent);
        Sprite(Node(s, "Reticle", mira.Transform), AsteroidArt.Reticle, SightOrder + 1, Color.White.WithAlpha(0.75f));

        var badge = Node(s, "Mira_CounterBadge", mira.Transform, 1.25f, 0.95f);
        badge.Transform.LocalScale = new Vector3(0.72f, 0.72f, 1);
        Sprite(badge, AsteroidArt.Badge, SightOrder + 2, Color.White.WithAlpha(0));
        var counter = Node(s, Mira.CounterName, mira.Transform, 1.25f, 0.97f);
        var number = counter.AddComponent<TextMesh>();
        number.FontSize = 64;
        number.CharacterSize = 0.0085f;
        number.Anchor = TextAnchor.MiddleCenter;
        number.Alignment = TextAlignment.Center;
        number.Color = Mira.Transparent;
        number.SortingOrder = SightOrder + 3;
        badge.AddComponent<CounterBadge>().number = number;

        Sprite(Node(s, "Mira_EnergyTrack", mira.Transform, 1.3f, -0.55f), AsteroidArt.BarTrack, SightOrder + 2);
        var energy = Node(s, Mira.EnergyName, mira.Transform, 1.3f, -0.55f - 0.75f);
        Sprite(energy, AsteroidArt.BarFill, SightOrder + 3);
        energy.Transform.LocalScale = new Vector3(1, 0, 1);

        mira.AddComponent<Mira>();
    }

    /// <summary>A gun in a bottom corner of the view (side -1 left, +1 right), its barrel and beam aimed at the view's centre.</summary>
    static void Gun(Scene s, Transform camera, string name, int side)
    {
        const float size = 1.6f;
        var place = new Vector2(0.86f * side, -0.8f);
        var mount = Anchored(s, camera, name + "Mount", place, size);
        var gun = Node(s, name, mount.Transform);
        Sprite(Node(s, "Base", gun.Transform), AsteroidArt.GunBase, GunOrder + 1);

        // Where the view's centre lies in the mount's own units, with the camera at rest.
        float halfHeight = Kamera.BaseSize, halfWidth = halfHeight * 16f / 9f;
        var pivot = new Vector2(0, 0.15f);
        var toCentre = new Vector2(-place.X * halfWidth, -place.Y * halfHeight) / size - pivot;
        float angle = MathF.Atan2(toCentre.Y, toCentre.X) * 180f / MathF.PI;
        var barrel = Node(s, "Barrel", gun.Transform, pivot.X, pivot.Y);
        barrel.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        Sprite(Node(s, "Slide", barrel.Transform), AsteroidArt.GunBarrel, GunOrder).FlipY = side > 0;
        const float muzzle = 1.95f;
        var flash = Node(s, "Muzzle", barrel.Transform, muzzle, 0);
        Sprite(flash, AsteroidArt.Glow, GunOrder + 3, AsteroidArt.Sight.WithAlpha(0));
        var beam = Node(s, "Beam", barrel.Transform, muzzle, 0);
        beam.Transform.LocalScale = new Vector3(toCentre.Length() - muzzle, 1, 1);
        Sprite(beam, AsteroidArt.Beam, GunOrder + 2, Color.White.WithAlpha(0));

        gun.AddComponent<Animator>().Controller = AsteroidAnimations.Gun;
    }

    static GameObject Anchored(Scene s, Transform camera, string name, Vector2 place, float size)
    {
        var go = Node(s, name, camera);
        var anchor = go.AddComponent<ViewAnchor>();
        anchor.Place = place;
        anchor.Size = size;
        return go;
    }

    // ================================================================ sound

    static void GameAudio(Scene s)
    {
        var settings = AppSettings.Current;
        var mixer = new AudioMixer("Asteroid");
        var music = mixer.AddGroup("Music");
        var effects = mixer.AddGroup("Effects");
        var fire = mixer.AddGroup(AsteroidNames.Flames, effects);
        mixer.ExposeVolume(AsteroidNames.FlamesVolume, fire);
        music.VolumeDb = Decibels.FromGain(settings.MusicVolume);
        effects.VolumeDb = Decibels.FromGain(settings.EffectsVolume);
        Sound Fx(string name) => new(SoundBank.Get(name), effects);
        AudioManager.Add(s.CreateObject(AsteroidNames.GameAudio),
            new Sound(SoundBank.Get(AsteroidNames.Theme), music, loop: true),
            Fx(AsteroidNames.AirMove), Fx(AsteroidNames.LockOn), Fx(AsteroidNames.Laser), Fx(AsteroidNames.AirExplosion), Fx(AsteroidNames.GroundExplosion), Fx(AsteroidNames.Reload),
            new Sound(SoundBank.Get(AsteroidNames.FlamesSound), fire, loop: true));
    }

    // ================================================================ screens

    /// <summary>The summary panel: a title, four rows of caption and value, and a continue plate a tap hits.</summary>
    static Score Summary(Scene s)
    {
        var theme = Theme.Game;
        var canvas = Ui.Canvas(s, "ScoreCanvas", 60);
        var panel = Ui.Glass(canvas, Score.ObjectName, theme);
        Ui.AtEdge(panel.RectTransform, Edge.Center, Vector2.Zero, new Vector2(620, 440));
        var root = panel.Transform;
        Ui.Text(root, "Score_Title", "Time is up", 0, 22, 620, 50, theme.Display, theme.Ink, Alignment.MiddleCenter);
        Ui.Text(root, "Score_Subtitle", "Your asteroid belt", 0, 72, 620, 28, theme.Heading, theme.Accent, Alignment.MiddleCenter);

        (string Name, string Caption)[] rows =
            [(Score.AsteroidsText, "Asteroids hit"), (Score.PointsText, "Points"), (Score.AIText, "Mean attention"), (Score.SlopeText, "Mean progress")];
        for (int i = 0; i < rows.Length; i++)
        {
            float y = 118 + i * 60;
            Ui.Box(root, "Score_Row" + i, 40, y, 540, 50, theme.Calm, theme.CardRadius).RaycastTarget = false;
            Ui.Text(root, rows[i].Name + "_Caption", rows[i].Caption, 62, y, 300, 50, theme.Heading + 4, theme.Accent);
            Ui.Text(root, rows[i].Name, "", 300, y, 258, 50, theme.Title - 4, theme.Ink, Alignment.MiddleRight);
        }

        var button = Ui.TapButton(root, Score.ContinueName, theme.Accent, theme.ControlRadius);
        button.RectTransform.PlaceTopLeft(190, 366, 240, 54);
        Ui.Text(button.Transform, "Caption", "CONTINUE", theme.Heading + 6, theme.OnAccent, Alignment.MiddleCenter).RectTransform.Stretch();
        return panel.GameObject.AddComponent<Score>();
    }

    /// <summary>The play hint along the bottom and the no-signal notice (hidden until sensor play loses its samples).</summary>
    static (PlayHint Hint, GameObject NoSignal) Hud(Scene s)
    {
        var theme = Theme.Game;
        var canvas = Ui.Canvas(s, "HudCanvas", 25);
        var hint = Ui.Text(canvas, "PlayHint", "", theme.Body, theme.Ink.WithAlpha(0.85f), Alignment.MiddleCenter);
        Ui.AtEdge(hint.RectTransform, Edge.Bottom, new Vector2(0, 18), new Vector2(900, 28));
        var playHint = hint.GameObject.AddComponent<PlayHint>();

        // Higher than in other games: the sight sits in the middle of the sky.
        return (playHint, SignalNotice.Plate(canvas, theme, aboveCentre: 180));
    }
}
