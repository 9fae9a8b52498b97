using System.Numerics;
using Global;
using Lumora.Engine;

namespace Asteroid;

/// <summary>
/// The falling asteroid: enters from one side tilted towards the centre, is pushed down harder on
/// harder challenges, swells as it falls faster (coming towards the viewer), burns with a glow and a
/// sound that grow with it, lights the ground below, and explodes in the air when shot or on the
/// ground when it lands. Its explosion clips end with "AirRemove" or "GroundRemove".
/// </summary>
public class Asteroid : Component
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
    public AudioManager? Audio;
    public GameManager? GameManager;

    protected override void OnCreate()
    {
        rb = GetComponent<Rigidbody2D>();
        animator = GetComponent<Animator>();
        luz = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject.GetComponent<SpotLight>() : null;
        baseLight = Transform.ChildCount > 1 ? Transform.GetChild(1).GameObject : null;
        baseLightColor = baseLight?.GetComponent<SpriteRenderer>();
        Audio = Find(AsteroidNames.GameAudio)?.GetComponent<AudioManager>();
        GameManager = Find(GameManager.ObjectName)?.GetComponent<GameManager>();
    }

    protected override void OnStart()
    {
        scale = 0.2f;
        Transform.LocalScale = new Vector3(0.2f, 0.2f, 1);
        var random = GameManager?.random ?? Random.Shared;
        startX = 13f * (random.NextDouble() > 0.5 ? -1f : 1f);
        Transform.Position += new Vector3(startX, 0, 0);
        Transform.EulerAngles = new Vector3(0, 0, startX * -2.2f);
        rb?.AddForce(Down * 90f);
        Audio?.Play(AsteroidNames.FlamesSound);
        intact = true;
    }

    Vector2 Down { get { var up = Transform.Up; return new Vector2(-up.X, -up.Y); } }

    protected override void OnFixedUpdate()
    {
        if (!intact) return;
        float k = AsteroidRules.FallFactor(GameManager?.gameChallenge ?? 1);
        rb?.AddForce(Down * MathF.Abs(startX) * 0.005f * k);

        scale = (rb?.Velocity.Y ?? 0) * -0.0015f * 2f;
        Transform.LocalScale += new Vector3(scale, scale, 0);

        Audio?.SetParameter(AsteroidNames.FlamesSound, AsteroidNames.FlamesVolume, AsteroidRules.FlamesLevel(scale));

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
        Audio?.Stop(AsteroidNames.FlamesSound);
        if (luz != null) Destroy(luz.GameObject);
        if (baseLight != null) Destroy(baseLight);
        if (place == Air)
        {
            Audio?.Play(AsteroidNames.AirExplosion);
            animator?.SetTrigger("ExplodeOnAir");
        }
        else if (place == Ground)
        {
            Audio?.Play(AsteroidNames.GroundExplosion);
            animator?.SetTrigger("ExplodeOnGround");
        }
    }

    public void AnimationEvents(string message)
    {
        switch (message)
        {
            case GroundRemove:
                Remove();
                GameManager?.AfterGroundRemove();
                break;
            case AirRemove:
                Remove();
                GameManager?.AfterAirRemove();
                break;
        }
    }

    public void Remove()
    {
        if (GameObject.IsDestroyed) return;
        Audio?.Stop(AsteroidNames.FlamesSound);
        Destroy(GameObject);
    }
}
