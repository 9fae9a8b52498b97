using System.Numerics;
using Global;
using Lumora.Engine;

namespace Asteroid;

/// <summary>
/// The falling asteroid: enters from one side tilted towards the centre, is pushed down harder on
/// harder challenges, swells as it falls faster (coming towards the viewer), burns with a glow and a
/// sound that grow with it, lights the ground below, and explodes in the air when shot or on the
/// ground when it lands. Its explosion clips end with "AirRemove" or "GroundRemove". One rock falls
/// after another all game, so a removed rock goes back to its pool and falls again as made.
/// </summary>
public class Asteroid : Component, IPoolable
{
    public const string Air = "air", Ground = "ground";
    public const string GroundRemove = "GroundRemove", AirRemove = "AirRemove";

    public bool intact = true;
    public float startX;
    public float scale;
    public Rigidbody2D? rb;
    public Animator? animator;
    public SpotLight? luz;
    public GameObject? baseLight;
    public SpriteRenderer? baseLightColor;
    public AudioManager Audio = null!;
    public GameManager GameManager = null!;

    bool started;
    // Every part as the template made it: the explosion moves, hides and fades them.
    (Transform Part, Vector3 Position, Quaternion Rotation, Vector3 Scale, bool Active, SpriteRenderer? Sprite, Color Color)[] made = [];
    float madeSpotAngle;
    ParticleSystem? sparks;

    protected override void OnCreate()
    {
        rb = GetComponent<Rigidbody2D>();
        animator = GetComponent<Animator>();
        luz = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject.GetComponent<SpotLight>() : null;
        baseLight = Transform.ChildCount > 1 ? Transform.GetChild(1).GameObject : null;
        baseLightColor = baseLight?.GetComponent<SpriteRenderer>();
        Audio = Need<AudioManager>(AsteroidNames.GameAudio);
        GameManager = Need<GameManager>(GameManager.ObjectName);
        var parts = new List<Transform>();
        Parts(Transform, parts);
        made = new (Transform, Vector3, Quaternion, Vector3, bool, SpriteRenderer?, Color)[parts.Count];
        for (int i = 0; i < parts.Count; i++)
        {
            var t = parts[i];
            var sprite = t.GameObject.GetComponent<SpriteRenderer>();
            sparks ??= t.GameObject.GetComponent<ParticleSystem>();
            made[i] = (t, t.LocalPosition, t.LocalRotation, t.LocalScale, t.GameObject.ActiveSelf, sprite, sprite?.Color ?? Color.White);
        }
        madeSpotAngle = luz?.SpotAngle ?? 0;
    }

    static void Parts(Transform t, List<Transform> into)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            into.Add(t.GetChild(i));
            Parts(t.GetChild(i), into);
        }
    }

    protected override void OnStart()
    {
        started = true;
        Launch();
    }

    /// <summary>Taken from the pool: every part back as made, no sparks in the air, and it falls anew.</summary>
    public void OnTakenAgain()
    {
        foreach (var (part, position, rotation, partScale, active, sprite, color) in made)
        {
            part.LocalPosition = position;
            part.LocalRotation = rotation;
            part.LocalScale = partScale;
            part.GameObject.SetActive(active);
            if (sprite != null) sprite.Color = color;
        }
        if (luz != null) luz.SpotAngle = madeSpotAngle;
        sparks?.Clear();
        if (rb != null)
        {
            rb.Velocity = Vector2.Zero;
            rb.AngularVelocity = 0;
        }
        // One never started (put away in the frame it was made) still starts as a new one does.
        if (started) Launch();
    }

    void Launch()
    {
        scale = 0.2f;
        Transform.LocalScale = new Vector3(0.2f, 0.2f, 1);
        var random = GameManager.random;
        startX = 13f * (random.NextDouble() > 0.5 ? -1f : 1f);
        Transform.Position += new Vector3(startX, 0, 0);
        Transform.EulerAngles = new Vector3(0, 0, startX * -2.2f);
        rb?.AddForce(Down * 90f);
        Audio.Play(AsteroidNames.FlamesSound);
        intact = true;
    }

    Vector2 Down { get { var up = Transform.Up; return new Vector2(-up.X, -up.Y); } }

    protected override void OnFixedUpdate()
    {
        if (!intact) return;
        float k = AsteroidRules.FallFactor(GameManager.gameChallenge);
        rb?.AddForce(Down * MathF.Abs(startX) * 0.005f * k);

        scale = (rb?.Velocity.Y ?? 0) * -0.0015f * 2f;
        Transform.LocalScale += new Vector3(scale, scale, 0);

        Audio.SetParameter(AsteroidNames.FlamesSound, AsteroidNames.FlamesVolume, AsteroidRules.FlamesLevel(scale));

        float size = Transform.LocalScale.X;
        if (luz != null) luz.SpotAngle = size * 4f;

        PlaceGroundGlow();
        if (baseLightColor != null && !baseLightColor.IsDestroyed)
            baseLightColor.Color = baseLightColor.Color.WithAlpha(Math.Clamp((size - 2.2f) * 0.5f, 0f, 0.25f));
    }

    // The glow is the rock's child, so the step's move carries it off the ground line; it is put back
    // before it is drawn.
    protected override void OnLateUpdate()
    {
        if (intact) PlaceGroundGlow();
    }

    void PlaceGroundGlow()
    {
        if (baseLight == null || baseLight.IsDestroyed) return;
        var p = Transform.Position;
        baseLight.Transform.EulerAngles = new Vector3(-Transform.EulerAngles.X, 0, 0);
        baseLight.Transform.Position = new Vector3(p.X, -12f, 30f);
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (intact && other.GameObject.Name == AsteroidNames.Universe) Explode(Ground);
    }

    public void Explode(string place)
    {
        intact = false;
        if (rb != null)
        {
            rb.Velocity = Vector2.Zero;
            rb.AngularVelocity = 0;
        }
        Transform.Rotation = Quaternion.Identity;
        Audio.Stop(AsteroidNames.FlamesSound);
        luz?.GameObject.SetActive(false);
        baseLight?.SetActive(false);
        if (place == Air)
        {
            Audio.Play(AsteroidNames.AirExplosion);
            animator?.SetTrigger("ExplodeOnAir");
        }
        else if (place == Ground)
        {
            Audio.Play(AsteroidNames.GroundExplosion);
            animator?.SetTrigger("ExplodeOnGround");
        }
    }

    public void AnimationEvents(string message)
    {
        switch (message)
        {
            case GroundRemove:
                Remove();
                GameManager.AfterGroundRemove();
                break;
            case AirRemove:
                Remove();
                GameManager.AfterAirRemove();
                break;
        }
    }

    /// <summary>Out of play: back to its pool (destroyed when it came from none).</summary>
    public void Remove()
    {
        if (GameObject.IsDestroyed || !GameObject.ActiveSelf) return;
        Audio.Stop(AsteroidNames.FlamesSound);
        Host.Recycle(GameObject);
    }

    /// <summary>True while the rock is in play: made, not removed.</summary>
    public bool InPlay => !GameObject.IsDestroyed && GameObject.ActiveSelf;
}
