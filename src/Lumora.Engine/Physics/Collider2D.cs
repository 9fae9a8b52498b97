using System.Numerics;

namespace Lumora.Engine;

/// <summary>
/// A 2D shape on an object, for point and ray queries and trigger contacts. The shape follows the
/// object's world transform (position, rotation about z, scale, and those of its parents).
/// A collider takes part while it is enabled on an active object.
/// </summary>
public abstract class Collider2D : Component
{
    Vector2 offset;
    // World shape cache: rebuilt when the world matrix or the shape's own settings changed.
    Matrix4x4 shapeMatrix;
    int builtVersion = -1;
    int shapeVersion;
    internal Vector2[] WorldPoints = new Vector2[4];
    internal int WorldPointCount;
    internal Vector2 WorldCenter;
    internal float WorldRadius;
    internal Vector2 BoundsMin, BoundsMax;
    internal float WorldZ;
    /// <summary>Creation order within the host, for stable ordering of equally near hits.</summary>
    internal long Serial;
    internal bool Registered;
    // Scratch of the contact pass: this step's attached body, resolved once per step.
    internal Rigidbody2D? StepBody;
    internal bool StepMoves;

    /// <summary>A trigger reports contacts and is never pushed; contacts need one trigger of the pair.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Shift of the shape's centre in the object's local units.</summary>
    public Vector2 Offset { get => offset; set { offset = value; ShapeChanged(); } }

    /// <summary>The rigid body on this object or the nearest parent that has one.</summary>
    public Rigidbody2D? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody2D>();

    /// <summary>World-space bounding box of the shape as it stands now.</summary>
    public Rect Bounds { get { Refresh(); return Rect.FromMinMax(BoundsMin, BoundsMax); } }

    /// <summary>True when the world point lies inside the shape or on its edge.</summary>
    public bool OverlapPoint(Vector2 point) { Refresh(); return Geometry2D.Contains(this, point); }

    protected void ShapeChanged() => shapeVersion++;

    internal bool IsCircle;

    /// <summary>Fills the world shape from the object's world matrix.</summary>
    internal abstract void BuildWorldShape(in Matrix4x4 world);

    internal void Refresh()
    {
        var m = Transform.LocalToWorldMatrix;
        if (builtVersion == shapeVersion && m == shapeMatrix) return;
        shapeMatrix = m;
        builtVersion = shapeVersion;
        WorldZ = m.M43;
        BuildWorldShape(m);
        if (IsCircle)
        {
            BoundsMin = WorldCenter - new Vector2(WorldRadius);
            BoundsMax = WorldCenter + new Vector2(WorldRadius);
        }
        else
        {
            Vector2 min = WorldPoints[0], max = min;
            for (int i = 1; i < WorldPointCount; i++)
            {
                min = Vector2.Min(min, WorldPoints[i]);
                max = Vector2.Max(max, WorldPoints[i]);
            }
            BoundsMin = min; BoundsMax = max;
        }
    }

    internal static Vector2 ToWorld(Vector2 local, in Matrix4x4 m)
        => new(local.X * m.M11 + local.Y * m.M21 + m.M41, local.X * m.M12 + local.Y * m.M22 + m.M42);

    internal void EnsurePoints(int n)
    {
        if (WorldPoints.Length < n) WorldPoints = new Vector2[n];
        WorldPointCount = n;
    }

    protected internal sealed override void OnCreate() => Serial = Host.Physics.NextSerial();
    protected internal sealed override void OnEnable() => Host.Physics.Register(this);
    protected internal sealed override void OnDisable() => Host.Physics.Unregister(this);
}

/// <summary>A rectangle of <see cref="Size"/> around <see cref="Collider2D.Offset"/>, in local units.</summary>
public sealed class BoxCollider2D : Collider2D
{
    Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set
        {
            if (!(value.X >= 0 && value.Y >= 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "A box needs a size of zero or more.");
            size = value; ShapeChanged();
        }
    }

    internal override void BuildWorldShape(in Matrix4x4 m)
    {
        EnsurePoints(4);
        var h = size / 2f;
        var o = Offset;
        WorldPoints[0] = ToWorld(o + new Vector2(-h.X, -h.Y), m);
        WorldPoints[1] = ToWorld(o + new Vector2(h.X, -h.Y), m);
        WorldPoints[2] = ToWorld(o + new Vector2(h.X, h.Y), m);
        WorldPoints[3] = ToWorld(o + new Vector2(-h.X, h.Y), m);
    }
}

/// <summary>
/// A circle of <see cref="Radius"/> around <see cref="Collider2D.Offset"/>. Under unequal x and y
/// scale it stays a circle, with the radius scaled by the larger of the two.
/// </summary>
public sealed class CircleCollider2D : Collider2D
{
    float radius = 0.5f;

    public CircleCollider2D() => IsCircle = true;

    public float Radius
    {
        get => radius;
        set
        {
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "A circle needs a radius of zero or more.");
            radius = value; ShapeChanged();
        }
    }

    internal override void BuildWorldShape(in Matrix4x4 m)
    {
        WorldPointCount = 0;
        WorldCenter = ToWorld(Offset, m);
        float sx = new Vector2(m.M11, m.M12).Length(), sy = new Vector2(m.M21, m.M22).Length();
        WorldRadius = radius * MathF.Max(sx, sy);
    }
}

/// <summary>A closed outline through <see cref="Points"/> (local units, shifted by the offset); it may be concave.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    Vector2[] points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>The outline's corners in order; a copy is kept, so later changes to the array need a new assignment.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length < 3) throw new ArgumentException("A polygon needs at least 3 points.", nameof(value));
            points = (Vector2[])value.Clone();
            ShapeChanged();
        }
    }

    internal override void BuildWorldShape(in Matrix4x4 m)
    {
        EnsurePoints(points.Length);
        var o = Offset;
        for (int i = 0; i < points.Length; i++) WorldPoints[i] = ToWorld(points[i] + o, m);
    }
}
