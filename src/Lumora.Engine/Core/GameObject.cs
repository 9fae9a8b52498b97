/*
 * Holds a node of the scene tree: its components, its own active switch and the active state it
 * inherits through Transform's parent links. SetActive and ParentChanged both end in
 * RefreshActive, which recomputes the inherited state, tells the host and walks down the children.
 * AddComponent attaches a component and then announces it to the host, and the lookup methods scan
 * the component list while skipping destroyed entries. The host is reached through the scene, so
 * an object has to belong to one from construction on.
 */
using System.Numerics;

namespace Lumora.Engine;

/// <summary>A named scene object with a transform, components, children and an active flag.</summary>
public sealed class GameObject
{
    internal readonly List<Component> components = new(2);
    bool activeSelf = true;
    bool activeInHierarchy;
    Scene scene;

    public string Name { get; set; }
    public Transform Transform { get; }
    public EngineHost Host => scene.Host;
    public Scene Scene => scene;
    public string Tag { get; set; } = "";
    /// <summary>Physics layer, for queries that filter by layer.</summary>
    public int Layer { get; set; }
    /// <summary>
    /// IsDestroyed is true for either flag, but AddComponent and RefreshActive test Destroyed
    /// alone, so an object with only PendingDestroy set still accepts components and can stay
    /// active.
    /// </summary>
    internal bool PendingDestroy, Destroyed;

    /// <summary>The pool this object was made by and goes back to, or null.</summary>
    public TemplatePool? Pool { get; internal set; }

    /// <summary>Creates an object in the scene of <paramref name="parent"/>, or in <paramref name="scene"/> at the root.</summary>
    public GameObject(string name, Scene scene, Transform? parent = null)
    {
        Name = name;
        // The parent's scene wins over the argument, which keeps parent and child in the same
        // scene.
        this.scene = parent?.GameObject.scene ?? scene;
        Transform = new Transform(this);
        this.scene.AddObject(this);
        if (parent != null) Transform.SetParent(parent, false);
        activeInHierarchy = parent == null || parent.GameObject.activeInHierarchy;
    }

    public GameObject(string name, Transform parent) : this(name, parent.GameObject.scene, parent) { }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public bool IsDestroyed => Destroyed || PendingDestroy;
    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        // Under an inactive parent this only records the switch; the object becomes active later,
        // when the parent's own refresh reaches it.
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    internal void ParentChanged() => RefreshActive();

    internal void RefreshActive()
    {
        bool should = activeSelf && !Destroyed && (Transform.Parent == null || Transform.Parent.GameObject.activeInHierarchy);
        if (should == activeInHierarchy) return;
        // Must be stored before the recursion, because the children read it as their parent's
        // state. A child whose own state does not change ends the walk there: with activeSelf
        // false it stays inactive, and so does its subtree.
        activeInHierarchy = should;
        Host.ObjectActiveChanged(this, should);
        foreach (var c in Transform.children) c.GameObject.RefreshActive();
    }

    internal void MoveToScene(Scene target)
    {
        scene.RemoveObject(this);
        scene = target;
        target.AddObject(this);
        foreach (var c in Transform.children) c.GameObject.MoveToScene(target);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        if (Destroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        c.Attach(this);
        components.Add(c);
        // The first live RectTransform stays the cached one; a later one replaces it only once the
        // cached one is destroyed.
        if (c is UI.RectTransform rt && (Transform.rectTransform == null || Transform.rectTransform.IsDestroyed)) Transform.rectTransform = rt;
        Host.ComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The result is null when this returns false, despite the non-nullable type.
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components) if (c is T t && !c.Destroyed) into.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var l = new List<T>(); GetComponents(l); return l.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object rules out its whole subtree, since its descendants are inactive too.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in Transform.children)
        {
            var found = c.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        // Appends without clearing, so the recursion can gather into one list, parents before
        // children.
        GetComponents(into);
        foreach (var c in Transform.children) c.GameObject.GetComponentsInChildren(into, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var l = new List<T>(); GetComponentsInChildren(l, includeInactive); return l.ToArray();
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Calls the method of that name (no parameter, or one string) on every component that has it.</summary>
    public int SendMessage(string method, string? argument = null)
    {
        int called = 0;
        // Iterates over a copy because an invoked method may add components; the Destroyed test
        // covers those destroyed by an earlier call.
        foreach (var c in components.ToArray())
        {
            if (c.Destroyed) continue;
            // With an argument, a string overload is preferred and a parameterless method is the
            // fallback, invoked without it.
            var m = ComponentHooks.FindMethod(c.GetType(), method, null, stringArg: argument != null)
                    ?? (argument != null ? ComponentHooks.FindMethod(c.GetType(), method) : null);
            if (m == null) continue;
            m.Invoke(c, m.GetParameters().Length == 1 ? [argument] : null);
            called++;
        }
        return called;
    }

    public override string ToString() => Name;

    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
}
