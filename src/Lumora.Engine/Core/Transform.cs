using System.Numerics;

namespace Lumora.Engine;

/// <summary>Position, rotation and scale of an object relative to its parent.</summary>
public sealed class Transform
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;
    internal readonly List<Transform> children = new();
    // World matrix cache. A dirty transform has only dirty descendants, so marking stops early.
    Matrix4x4 world;
    bool dirty = true;
    // The interface element on this object: a change of the pose or of the children lays the interface out again.
    internal UI.RectTransform? rectTransform;

    public GameObject GameObject { get; }

    internal Transform(GameObject owner) => GameObject = owner;

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    /// <summary>Makes room for this many children, for a holder that pooled objects come and go under.</summary>
    public void EnsureChildCapacity(int count) => children.EnsureCapacity(count);
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;
    public Transform Root { get { var t = this; while (t.parent != null) t = t.parent; return t; } }

    public Vector3 LocalPosition { get => localPosition; set { if (value != localPosition) rectTransform?.TransformMoved(); localPosition = value; Touch(); } }
    public Quaternion LocalRotation { get => localRotation; set { var q = Quaternion.Normalize(value); if (q != localRotation) rectTransform?.TransformTurned(false); localRotation = q; Touch(); } }
    public Vector3 LocalScale { get => localScale; set { if (value != localScale) rectTransform?.TransformTurned(true); localScale = value; Touch(); } }

    /// <summary>Local rotation as Euler angles in degrees (applied z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    public Vector3 Position
    {
        get { var m = LocalToWorldMatrix; return new Vector3(m.M41, m.M42, m.M43); }
        set => LocalPosition = parent == null ? value : Vector3.Transform(value, parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        get => parent == null ? localRotation : parent.Rotation * localRotation;
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>Scale in world space, ignoring rotation's shear.</summary>
    public Vector3 LossyScale => parent == null ? localScale : localScale * parent.LossyScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (dirty)
            {
                world = parent == null ? LocalMatrix : LocalMatrix * parent.LocalToWorldMatrix;
                dirty = false;
            }
            return world;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get { Matrix4x4.Invert(LocalToWorldMatrix, out var inv); return inv; }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    public void Translate(Vector3 delta) => LocalPosition += delta;
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * MathUtil.FromEuler(eulerDegrees);

    /// <summary>Moves this transform under <paramref name="newParent"/>; keeps the world pose when asked.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant.");
        Vector3 pos = default; Quaternion rot = default; Vector3 scale = default;
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }
        GameObject.Scene.Reparent(GameObject, parent, newParent);
        GameObject.Host.Ui.ElementChanged(this);
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            var ps = newParent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        Touch();
        GameObject.Host.Ui.ElementChanged(this);
        GameObject.ParentChanged();
    }

    static float Div(float a, float b) => b == 0 ? 0 : a / b;

    /// <summary>Finds a descendant by path of names separated by '/', active or not.</summary>
    public Transform? Find(string path)
    {
        // Walked piece by piece in place: games look parts up in play (a pooled label finds its
        // text each time it is taken), and splitting the path would leave garbage every call.
        var t = this;
        int start = 0;
        while (true)
        {
            int end = path.IndexOf('/', start);
            var part = end < 0 ? path.AsSpan(start) : path.AsSpan(start, end - start);
            Transform? next = null;
            foreach (var c in t.children) if (part.SequenceEqual(c.GameObject.Name)) { next = c; break; }
            if (next == null) return null;
            t = next;
            if (end < 0) return t;
            start = end + 1;
        }
    }

    /// <summary>
    /// A descendant the scene's wiring promises, as <see cref="Find"/> looks it up; one that is not
    /// there fails as <see cref="EngineHost.Need(string)"/> does, naming the scene and the whole path.
    /// </summary>
    public Transform Need(string path) => Find(path) ?? throw Missing(path);

    /// <summary>The component <typeparamref name="T"/> of a descendant the wiring promises; a missing one fails as <see cref="Need(string)"/> does.</summary>
    public T Need<T>(string path) where T : class => Need(path).GameObject.GetComponent<T>() ?? throw Missing(path, typeof(T).Name);

    MissingObjectException Missing(string path, string? component = null)
        => new(GameObject.Scene.Name, AmbiguousLookupException.PathOf(GameObject) + "/" + path, component);

    public int SiblingIndex => parent?.children.IndexOf(this) ?? GameObject.Scene.RootIndex(GameObject);

    public void SetAsLastSibling()
    {
        if (parent == null) { GameObject.Scene.MoveRootToEnd(GameObject); return; }
        GameObject.Host.Ui.ElementChanged(this);
        parent.children.Remove(this); parent.children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (parent == null) { GameObject.Scene.MoveRootToStart(GameObject); return; }
        GameObject.Host.Ui.ElementChanged(this);
        parent.children.Remove(this); parent.children.Insert(0, this);
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent) if (t == other) return true;
        return false;
    }

    void Touch()
    {
        if (dirty) return;
        dirty = true;
        foreach (var c in children) c.Touch();
    }
}
