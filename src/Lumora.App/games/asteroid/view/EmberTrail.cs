using Lumora.Engine;

namespace Asteroid;

/// <summary>
/// Sparks shed by the burning rock, left behind in the sky as it falls. Particles have a world size,
/// so the trail is sized by the rock's own swelling scale every step.
/// </summary>
public class EmberTrail : Component
{
    public float size = 0.9f, speed = 1.6f;
    ParticleSystem? sparks;
    Transform? rock;

    protected override void OnCreate()
    {
        sparks = GetComponent<ParticleSystem>();
        rock = Transform.Parent;
    }

    protected override void OnFixedUpdate()
    {
        if (sparks == null || rock == null) return;
        float k = rock.LocalScale.X;
        sparks.StartSize = new FloatRange(size * 0.4f * k, size * k);
        sparks.StartSpeed = new FloatRange(speed * 0.5f * k, speed * k);
        sparks.EmitterSize = new System.Numerics.Vector2(1.2f * k, 1.2f * k);
    }
}
