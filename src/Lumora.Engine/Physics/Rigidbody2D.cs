using System.Numerics;

namespace Lumora.Engine;

public enum RigidbodyType2D
{
    /// <summary>Moved by velocity, gravity and forces.</summary>
    Dynamic,
    /// <summary>Moved by its velocity only; gravity and forces leave it alone.</summary>
    Kinematic,
    /// <summary>Never moves by itself.</summary>
    Static,
}

public enum ForceMode2D
{
    /// <summary>A force over the next fixed step (newtons: mass x units / s²).</summary>
    Force,
    /// <summary>An instant change of momentum (mass x units / s).</summary>
    Impulse,
}

/// <summary>
/// A body integrated every fixed step with semi-implicit Euler: velocity takes gravity and the forces
/// of the step, then the drag, and the position moves by the new velocity. The body reads its
/// object's position at each step, so code that places the object directly is respected. Its
/// colliders (on this object and its children) make trigger contacts; bodies do not push each other.
/// </summary>
public sealed class Rigidbody2D : Component
{
    float mass = 1f, drag, angularDrag = 0.05f;
    Vector2 force;
    Vector2? moveTarget;
    float? rotationTarget;
    internal bool Registered;

    public RigidbodyType2D BodyType { get; set; } = RigidbodyType2D.Dynamic;
    /// <summary>Units per second.</summary>
    public Vector2 Velocity { get; set; }
    /// <summary>Degrees per second about z (counter-clockwise positive).</summary>
    public float AngularVelocity { get; set; }
    public float GravityScale { get; set; } = 1f;
    /// <summary>A body that is not simulated neither moves nor makes contacts.</summary>
    public bool Simulated { get; set; } = true;
    /// <summary>Keeps the rotation: angular velocity is ignored.</summary>
    public bool FreezeRotation { get; set; }

    public float Mass
    {
        get => mass;
        set { if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A body needs a positive mass."); mass = value; }
    }

    /// <summary>Linear damping: each step the velocity is divided by (1 + step x drag).</summary>
    public float Drag
    {
        get => drag;
        set { if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "Drag cannot be negative."); drag = value; }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set { if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "Drag cannot be negative."); angularDrag = value; }
    }

    /// <summary>World position of the object in the plane.</summary>
    public Vector2 Position
    {
        get { var p = Transform.Position; return new Vector2(p.X, p.Y); }
        set { var p = Transform.Position; Transform.Position = new Vector3(value, p.Z); }
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get => Transform.EulerAngles.Z;
        set { var e = Transform.EulerAngles; Transform.EulerAngles = new Vector3(e.X, e.Y, value); }
    }

    /// <summary>True for a body that moves and makes contacts now.</summary>
    internal bool Moves => Simulated && BodyType != RigidbodyType2D.Static && IsActiveAndEnabled;

    /// <summary>Adds a force for the next fixed step, or an impulse that changes the velocity now. Dynamic bodies only.</summary>
    public void AddForce(Vector2 value, ForceMode2D mode = ForceMode2D.Force)
    {
        if (BodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) Velocity += value / mass;
        else force += value;
    }

    /// <summary>Puts the body at <paramref name="position"/> at the next fixed step (its velocity stays as it is).</summary>
    public void MovePosition(Vector2 position) => moveTarget = position;

    /// <summary>Turns the body to <paramref name="degrees"/> about z at the next fixed step.</summary>
    public void MoveRotation(float degrees) => rotationTarget = degrees;

    internal void Integrate(float dt, Vector2 gravity)
    {
        if (BodyType == RigidbodyType2D.Dynamic)
        {
            var v = Velocity + dt * (gravity * GravityScale + force / mass);
            v *= 1f / (1f + dt * drag);
            Velocity = v;
            if (!FreezeRotation) AngularVelocity *= 1f / (1f + dt * angularDrag);
        }
        force = Vector2.Zero;
        if (FreezeRotation) AngularVelocity = 0;

        var t = Transform;
        if (moveTarget.HasValue || BodyType != RigidbodyType2D.Static && Velocity != Vector2.Zero)
        {
            var p = t.Position;
            var next = moveTarget ?? new Vector2(p.X, p.Y) + dt * Velocity;
            t.Position = new Vector3(next, p.Z);
            moveTarget = null;
        }
        if (rotationTarget is { } angle)
        {
            Rotation = angle;
            rotationTarget = null;
        }
        else if (BodyType != RigidbodyType2D.Static && AngularVelocity != 0)
        {
            // About the world z axis, keeping any tilt about x and y the object has.
            t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, AngularVelocity * dt * MathUtil.Deg2Rad) * t.Rotation;
        }
    }

    protected internal override void OnEnable() => Host.Physics.Register(this);
    protected internal override void OnDisable() => Host.Physics.Unregister(this);
}
