using System.Numerics;
using Global;
using Lumora;
using Lumora.Engine;
using static Global.WorldUi;

namespace LifeGame;

/// <summary>The world of each level, the avatar, and the bodies that move without physics.</summary>
public static partial class LifeScene
{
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


    static void Kinematic(GameObject go)
    {
        var rb = go.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Kinematic;
        rb.GravityScale = 0;
    }
}
