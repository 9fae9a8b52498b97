using System.Numerics;
using Global;
using Lumora;
using Lumora.Engine;
using static Global.GameScenes;
using static Global.WorldUi;

namespace DamGame;

/// <summary>
/// Builds the "Dam" scene: a valley under a fair sky, the lake behind the dam on the left, five
/// terraces of house slots on the slope to the right with the town water in front of them, the
/// cloud band and the rain, the bars and texts of the game, the in-scene menu, the ending pictures
/// and the score panel. Every picture and sound is made by code.
/// </summary>
public static class DamScene
{
    public const string Name = "Dam";
    /// <summary>Opens the mission's pause panel (P already ends the game as timed out in keyboard play).</summary>
    public const Key PauseKey = Key.Space;

    /// <summary>Half the visible world height.</summary>
    public const float ViewHalfHeight = 5f;
    /// <summary>World units per canvas pixel (text sizes are given in canvas pixels).</summary>
    public const float UnitsPerPixel = ViewHalfHeight * 2 / 720f;

    /// <summary>World height of each terrace's ground, layer 1 to 5: just above the water height that floods it.</summary>
    public static readonly float[] Ground = [0, -3.95f, -2.85f, -1.75f, -0.65f, 0.55f];

    // Drawing order, back to front. Each layer's houses stand behind its own terrace face (so a
    // sinking house disappears into it) and in front of the terrace above.
    internal const int SkyOrder = -1000, SkyStormOrder = -995, SunOrder = -990, RidgeOrder = -980, CloudOrder = -970,
        BasinOrder = -950, LakeOrder = -945, HillOrder = -930, RowsOrder = -900,
        DamOrder = -808, OverflowOrder = -806, LandRainOrder = -804, TownWaterOrder = -800, RainOrder = -700,
        FinalOrder = 850, HudOrder = 900, MenuOrder = 950, ScoreOrder = 1000;

    internal static int HouseOrder(int layer) => RowsOrder + (DamRules.Layers - layer) * 20;
    static int TerraceOrder(int layer) => HouseOrder(layer) + 10;

    /// <summary>Paints every picture and makes every sound of the scene now; safe on any thread.</summary>
    public static void Preload() => DamArt.Preload();

    /// <summary>
    /// Keyboard in keyboard mode; with "auto", the sensor when a source runs as the game opens;
    /// otherwise the sensor.
    /// </summary>
    public static bool SensorPlay() => Global.InputModes.SensorPlay();

    public static void Build(Scene scene)
    {
        var cam = MainCamera(scene, ViewHalfHeight, DamArt.SkyLow);
        var camera = cam.GameObject;

        var effects = DamSounds.AddGameAudio(scene);
        Landscape(scene);
        Town(scene, effects);
        Weather(scene);

        // ---- the application's side
        var bridge = scene.CreateObject(GameBridge.ObjectName).AddComponent<GameInterface>();
        bridge.sensorMode = SensorPlay();
        KitPrefabs.ToolsObject(scene);

        // ---- what lies over the valley: the endings' pictures in the world, the rest on the camera
        DamScreens.FinalScreens(scene);
        var ui = DamScreens.For(scene);
        var overlay = ui.Overlay(camera.Transform, "Overlay").Transform;
        DamScreens.GameInfo(ui, overlay, bridge.sensorMode);
        DamScreens.MenuPanel(ui, overlay);
        // Built after the mission screen has started the run (if any), so it knows which this is.
        DamScreens.ScorePanel(ui, overlay, GameRun.IsMission && GameRun.Scene == Name);
        DamScreens.SensorNotice(ui, overlay);
        // The one pause: P is one of the game's test keys, so Space opens it.
        var pause = PausePanel.Add(scene, PauseKey);

        // ---- the manager, last: it finds everything above by name
        var gm = scene.CreateObject(ObjectNames.GameManager).AddComponent<GameManager>();
        gm.ScorePoint = KitPrefabs.ScorePointTemplate();
        // The menu and the endings have nothing to pause: the control and the key work only in play.
        pause.Transform.Parent!.GameObject.GetComponent<PauseControl>()!.Available = () => gm.gameState == GameManager.GameState;
    }

    // ================================================================ landscape

    static void Landscape(Scene s)
    {
        var sky = Sprite(Node(s, "Sky", null, 0, 0), DamArt.Sky, SkyOrder);
        sky.Transform.LocalScale = new Vector3(8.2f, 1.04f, 1);
        var storm = Sprite(Node(s, "SkyRain", null, 0, 0), DamArt.SkyStorm, SkyStormOrder, Color.White.WithAlpha(0));
        storm.Transform.LocalScale = new Vector3(10.2f, 1.04f, 1);
        storm.AddComponent<Land>();
        Sprite(Node(s, "Sun", null, 5.6f, 3.4f), DamArt.SunGlow, SunOrder);
        Sprite(Node(s, "Ridges", null, 0, -0.6f), DamArt.Ridges, RidgeOrder);

        Sprite(Node(s, "Basin", null, -8.1f, 1.95f), DamArt.Basin, BasinOrder);
        Sprite(Node(s, DamNames.WaterDam, null, -7.6f, DamRules.WaterHeight(0.3f)), DamArt.LakeWater, LakeOrder);
        Sprite(Node(s, "DamWall", null, -6.75f, 1.7f + DamArt.DamTop / DamArt.Ppu), DamArt.Dam, DamOrder);
        var overflow = Node(s, DamNames.Overflow, null, -5.95f, 1.52f);
        overflow.Transform.LocalEulerAngles = new Vector3(0, 0, 10.7f);
        Sprite(overflow, DamArt.Overflow, OverflowOrder);

        Sprite(Node(s, "Hill", null, 1.6f, 0.35f), DamArt.Hill, HillOrder);
    }

    // ================================================================ town

    static void Town(Scene s, AudioMixerGroup effects)
    {
        var houses = Node(s, "Houses", null);
        for (int layer = 1; layer <= DamRules.Layers; layer++)
        {
            Sprite(Node(s, "Terrace" + Digit(layer), null, 1.6f, Ground[layer]), DamArt.Terrace(layer), TerraceOrder(layer));
            var jitter = new Random(layer * 31);
            for (int slot = 1; slot <= DamRules.SlotsPerLayer; slot++)
            {
                float x = -4.4f + (layer % 2) * 0.35f + (slot - 1) * 1.1f + (float)(jitter.NextDouble() - 0.5) * 0.16f;
                House(s, houses.Transform, layer, slot, x, Ground[layer], (layer * 5 + slot * 7) % DamArt.HouseKinds, effects);
            }
        }

        var town = Node(s, DamNames.WaterTown, null, 1.92f, DamRules.WaterHeight(0));
        town.Transform.LocalScale = new Vector3(1.1f, 1, 1);
        Sprite(town, DamArt.TownWater, TownWaterOrder);
        var landRain = Sprite(Node(s, DamNames.LandRain, null, 0, 0), DamArt.LandRain, LandRainOrder, Color.White.WithAlpha(0));
        landRain.Transform.LocalScale = new Vector3(1, 0.16f, 1);
        landRain.AddComponent<Land>();
    }

    /// <summary>A house slot: glow, rainy, sunny and flash pictures as its four children, and its own collapse sound.</summary>
    static void House(Scene s, Transform parent, int layer, int slot, float x, float ground, int kind, AudioMixerGroup effects)
    {
        var go = Node(s, DamNames.House(layer, slot), parent, x, ground);
        var art = DamArt.House(kind);
        int order = HouseOrder(layer);
        Sprite(Node(s, "Glow", go.Transform), art.Glow, order);
        Sprite(Node(s, "Rainy", go.Transform), art.Rainy, order + 2);
        Sprite(Node(s, "Sunny", go.Transform), art.Sunny, order + 1);
        Sprite(Node(s, "Flash", go.Transform), art.Flash, order + 3);
        var sound = go.AddComponent<AudioSource>();
        sound.Clip = SoundBank.Get(DamSounds.HouseFallSound);
        sound.PlayOnStart = false;
        sound.OutputGroup = effects;
        go.AddComponent<Building>();
    }

    // ================================================================ weather

    static void Weather(Scene s)
    {
        var clouds = Node(s, DamNames.Clouds, null, 0, 3.95f);
        foreach (var name in new[] { "Cloud1", "Cloud2" })
        {
            var cloud = Node(s, name, clouds.Transform);
            Sprite(Node(s, "Rainy", cloud.Transform), DamArt.CloudRain, CloudOrder + 1, Color.White.WithAlpha(0));
            Sprite(Node(s, "Sunny", cloud.Transform), DamArt.CloudSun, CloudOrder);
        }
        clouds.AddComponent<Clouds>();

        var rain = Node(s, DamNames.Rain, null, 0.5f, 5.4f);
        var ps = rain.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.EmissionRate = 0;
        ps.MaxParticles = 600;
        ps.StartLifetime = new FloatRange(1.0f, 1.5f);
        ps.StartSpeed = new FloatRange(7f, 9f);
        ps.StartSize = new FloatRange(0.28f, 0.4f);
        ps.Direction = new Vector2(-0.18f, -1f);
        ps.SpreadAngle = 4;
        ps.EmitterSize = new Vector2(19.5f, 0.4f);
        ps.Gravity = new Vector2(0, -3f);
        ps.ColorOverLifetimeStart = Color.White;
        ps.ColorOverLifetimeEnd = Color.White.WithAlpha(0.4f);
        ps.SimulationSpace = ParticleSpace.World;
        ps.SortingOrder = RainOrder;
        ps.SetTexture(Renderer.MainTexture, DamArt.Drop);
        ps.Seed = 7;
        rain.AddComponent<Rain>();
    }

    // ================================================================ small builders

    internal static string Digit(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

}
