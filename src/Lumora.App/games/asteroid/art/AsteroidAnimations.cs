/*
 * Builds two animator controllers, each on the first read of its property and shared from then on.
 * A controller is assembled from clips that key child objects by path, added as states and wired
 * so that a trigger reaches its state from any other. Nothing here leads from an explosion back to
 * burning: the clip's last instant raises the event that removes the rock. State names, triggers
 * and child paths are plain strings, so they have to agree with the object tree and with the code
 * that fires them.
 */
using System.Numerics;
using Lumora.Engine;

namespace Asteroid;

/// <summary>
/// The keyed clips of the asteroid game and their state machines: the rock's burn (flickering
/// flames, a pulsing core, a slow tumble), its air and ground explosions (each ending with the
/// event that removes it), and the guns' shot.
/// </summary>
public static class AsteroidAnimations
{
    public const string BurnState = "Burn", AirState = "AirExplosion", GroundState = "GroundExplosion";
    public const string AirTrigger = "ExplodeOnAir", GroundTrigger = "ExplodeOnGround", FireTrigger = "Fire";
    /// <summary>
    /// These lengths double as last key times and event times. Other keys are fixed numbers, up to
    /// 1.2 in the air clip, 1.7 in the ground clip and 0.22 in the shot, so each length has to stay
    /// above its own.
    /// </summary>
    public const float AirLength = 1.4f, GroundLength = 2.2f, FireLength = 0.45f;

    /// <summary>Directions of the six shards thrown out by an explosion.</summary>
    public static readonly Vector2[] ShardDirections = [.. Enumerable.Range(0, 6).Select(i => Dir(i * 60 + 17))];

    static Vector2 Dir(float degrees) => new(MathF.Cos(degrees * MathF.PI / 180), MathF.Sin(degrees * MathF.PI / 180));

    static readonly Lazy<AnimatorController> asteroid = new(AsteroidController);
    static readonly Lazy<AnimatorController> gun = new(GunController);

    public static AnimatorController Asteroid => asteroid.Value;
    public static AnimatorController Gun => gun.Value;

    static AnimationCurve Curve(params (float T, float V)[] keys) => new([.. keys.Select(k => Keyframe.Smooth(k.T, k.V))]);
    static AnimationCurve Lines(params (float T, float V)[] keys) => new([.. keys.Select(k => Keyframe.Linear(k.T, k.V))]);

    static AnimatorController AsteroidController()
    {
        var burn = new AnimationClip(BurnState, 2.4f, loop: true);
        // First and last keys are equal in the flame and core curves, so the loop closes without a
        // jump. Width and height peak at different times (0.6 against 0.2 and 0.8), which makes
        // the fire flicker instead of pulsing as one.
        burn.SetCurve(AsteroidNames.Flames, AnimatedProperty.LocalScaleX, Curve((0, 1f), (0.3f, 0.88f), (0.6f, 1.08f), (0.9f, 0.94f), (1.2f, 1.1f), (1.5f, 0.9f), (1.8f, 1.05f), (2.1f, 0.92f), (2.4f, 1f)));
        burn.SetCurve(AsteroidNames.Flames, AnimatedProperty.LocalScaleY, Curve((0, 1f), (0.2f, 1.15f), (0.5f, 0.9f), (0.8f, 1.12f), (1.1f, 0.95f), (1.4f, 1.18f), (1.7f, 0.92f), (2.0f, 1.1f), (2.4f, 1f)));
        burn.SetAlpha(AsteroidNames.Flames, Curve((0, 0.95f), (0.4f, 0.8f), (0.8f, 1f), (1.3f, 0.85f), (1.8f, 1f), (2.4f, 0.95f)));
        // The X and Y keys of the core are the same and must be edited together, or the round glow
        // turns oval.
        burn.SetCurve("Core", AnimatedProperty.LocalScaleX, Curve((0, 2.1f), (0.6f, 2.45f), (1.2f, 2.0f), (1.8f, 2.5f), (2.4f, 2.1f)));
        burn.SetCurve("Core", AnimatedProperty.LocalScaleY, Curve((0, 2.1f), (0.6f, 2.45f), (1.2f, 2.0f), (1.8f, 2.5f), (2.4f, 2.1f)));
        burn.SetCurve("Rock", AnimatedProperty.LocalRotationZ, Lines((0, 0), (2.4f, -120)));

        var air = new AnimationClip(AirState, AirLength);
        Vanish(air);
        air.SetActive("Blast", (0, true));
        air.SetLocalScale("Blast/Flash", (0, Vector3.Zero), (0.08f, V(14)), (0.4f, V(10)));
        air.SetAlpha("Blast/Flash", Lines((0, 1), (0.12f, 0.9f), (0.45f, 0)));
        air.SetLocalScale("Blast/Fireball", (0, V(1.2f)), (0.35f, V(7.5f)), (1.2f, V(9f)));
        air.SetAlpha("Blast/Fireball", Lines((0, 0), (0.04f, 1), (0.55f, 0.9f), (1.2f, 0)));
        // The ring stops growing at 0.6, the moment its alpha reaches 0, so the halt is not seen.
        air.SetLocalScale("Blast/Shock", (0, V(1f)), (0.6f, V(16)));
        air.SetAlpha("Blast/Shock", Lines((0, 0.9f), (0.6f, 0)));
        air.SetLocalScale("Blast/Smoke", (0.2f, V(3)), (AirLength, V(10)));
        air.SetAlpha("Blast/Smoke", Lines((0, 0), (0.3f, 0), (0.6f, 0.55f), (AirLength, 0)));
        Shards(air, 6.5f, 0f, 1.1f);
        // By this time the alpha of each blast part has reached 0, so the removal causes no
        // visible pop. The full name is needed because a plain Asteroid would bind to this class's
        // own property.
        air.AddEvent(AirLength, "AnimationEvents", global::Asteroid.Asteroid.AirRemove);

        var ground = new AnimationClip(GroundState, GroundLength);
        Vanish(ground);
        ground.SetActive("Blast", (0, true));
        ground.SetLocalScale("Blast/Flash", (0, Vector3.Zero), (0.1f, V(5)), (0.5f, V(3.5f)));
        ground.SetAlpha("Blast/Flash", Lines((0, 1), (0.15f, 0.9f), (0.55f, 0)));
        ground.SetLocalPosition("Blast/Fireball", (0, new Vector3(0, -0.5f, 0)), (1.2f, new Vector3(0, 0.2f, 0)), (GroundLength, new Vector3(0, 0.4f, 0)));
        ground.SetLocalScale("Blast/Fireball", (0, new Vector3(0.5f, 0.3f, 1)), (0.5f, new Vector3(2.3f, 1.6f, 1)), (1.6f, new Vector3(2.7f, 2f, 1)));
        ground.SetAlpha("Blast/Fireball", Lines((0, 0), (0.05f, 1), (0.9f, 0.9f), (1.7f, 0)));
        // Two equal keys hold the ring at ground level for the whole clip; the unequal scale below
        // flattens it, 7 wide by 1.4 high.
        ground.SetLocalPosition("Blast/Shock", (0, new Vector3(0, -0.6f, 0)), (GroundLength, new Vector3(0, -0.6f, 0)));
        ground.SetLocalScale("Blast/Shock", (0, new Vector3(0.5f, 0.12f, 1)), (0.7f, new Vector3(7, 1.4f, 1)));
        ground.SetAlpha("Blast/Shock", Lines((0, 0.45f), (0.7f, 0)));
        ground.SetLocalPosition("Blast/Smoke", (0, new Vector3(0, -0.3f, 0)), (GroundLength, new Vector3(0, 1.2f, 0)));
        ground.SetLocalScale("Blast/Smoke", (0, new Vector3(1, 0.5f, 1)), (GroundLength, new Vector3(4.2f, 2.8f, 1)));
        ground.SetAlpha("Blast/Smoke", Lines((0, 0), (0.4f, 0.8f), (1.4f, 0.7f), (GroundLength, 0)));
        Shards(ground, 2.6f, 1.6f, 1.4f);
        ground.AddEvent(GroundLength, "AnimationEvents", global::Asteroid.Asteroid.GroundRemove);

        var c = new AnimatorController("Asteroid").AddTrigger(AirTrigger).AddTrigger(GroundTrigger);
        c.AddState(BurnState, burn);
        var airState = c.AddState(AirState, air);
        var groundState = c.AddState(GroundState, ground);
        c.AddAnyStateTransition(airState).When(AirTrigger);
        c.AddAnyStateTransition(groundState).When(GroundTrigger);
        return c;
    }

    static Vector3 V(float s) => new(s, s, 1);

    /// <summary>The burning rock goes at once: the blast takes its place.</summary>
    static void Vanish(AnimationClip clip)
    {
        clip.SetActive("Rock", (0, false));
        clip.SetActive(AsteroidNames.Flames, (0, false));
        clip.SetActive("Core", (0, false));
        clip.SetActive("Embers", (0, false));
    }

    /// <summary>Shards flung out along <see cref="ShardDirections"/>; <paramref name="lift"/> throws them upward as from the ground.</summary>
    static void Shards(AnimationClip clip, float reach, float lift, float length)
    {
        for (int i = 0; i < ShardDirections.Length; i++)
        {
            var d = ShardDirections[i];
            // Mirrors downward shards up and tilts them further. Shard 4, at 257 degrees, goes
            // from (-0.22, -0.97) to (-0.22, 1.37), then to (-0.16, 0.99) at unit length.
            if (lift > 0) d = Vector2.Normalize(new Vector2(d.X, MathF.Abs(d.Y) + 0.4f));
            string path = "Blast/Shard_" + i;
            var end = new Vector3(d * reach, 0);
            // Covers 60% of the reach in the first 40% of the time, so shards burst out and then
            // slow. With lift 1.6 they ride 0.8 above the straight path here and end 0.48 below
            // it, which bends it into an arc.
            var mid = new Vector3(d * reach * 0.6f + new Vector2(0, lift * 0.5f), 0);
            clip.SetLocalPosition(path, (0, Vector3.Zero), (length * 0.4f, mid), (length, end - new Vector3(0, lift * 0.3f, 0)));
            clip.SetCurve(path, AnimatedProperty.LocalRotationZ, Lines((0, i * 40), (length, i * 40 + (i % 2 == 0 ? 540 : -420))));
            clip.SetAlpha(path, Lines((0, 1), (length * 0.7f, 0.8f), (length, 0)));
        }
    }

    static AnimatorController GunController()
    {
        var fire = new AnimationClip("Fire", FireLength);
        // The slide kicks back within 0.05 and needs the rest of the clip to return. Slide offset,
        // muzzle alpha and beam alpha all finish at 0, so the last frame already looks like a gun
        // at rest.
        fire.SetCurve("Barrel/Slide", AnimatedProperty.LocalPositionX, Lines((0, 0), (0.05f, -0.35f), (FireLength, 0)));
        fire.SetAlpha("Barrel/Muzzle", Lines((0, 0), (0.02f, 1), (0.22f, 0)));
        fire.SetCurve("Barrel/Muzzle", AnimatedProperty.LocalScaleX, Lines((0, 0.6f), (0.05f, 1.6f), (0.22f, 1f)));
        fire.SetCurve("Barrel/Muzzle", AnimatedProperty.LocalScaleY, Lines((0, 0.6f), (0.05f, 1.6f), (0.22f, 1f)));
        fire.SetAlpha("Barrel/Beam", Lines((0, 0), (0.02f, 1), (0.2f, 0.85f), (FireLength, 0)));
        // Only the thickness is keyed; LocalScaleX, the beam's length, stays out of the clip.
        fire.SetCurve("Barrel/Beam", AnimatedProperty.LocalScaleY, Lines((0, 1.4f), (0.2f, 1f), (FireLength, 0.2f)));

        var c = new AnimatorController("Gun").AddTrigger(FireTrigger);
        c.AddState("Idle", null);
        var firing = c.AddState("Fire", fire);
        c.AddAnyStateTransition(firing).When(FireTrigger);
        return c;
    }
}
