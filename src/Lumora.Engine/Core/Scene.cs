/*
 * Keeps a scene's objects in two lists, one of everything it holds and one of the parentless
 * objects in sibling order, and wraps the delegates that fill scenes and templates. AddObject and
 * RemoveObject maintain both lists, while Transform.SetParent calls Reparent so that the root list
 * follows a change of parent. SceneRegistry finds a scene's builder by name, and Template applies
 * its builder to a single root object.
 */
using System.Numerics;

namespace Lumora.Engine;

/// <summary>A loaded scene: its root objects in order and every object it holds.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();
    internal readonly List<GameObject> all = new();
    public string Name { get; }
    public EngineHost Host { get; }
    public bool IsLoaded { get; internal set; } = true;
    /// <summary>The scene that holds objects kept across loads.</summary>
    public bool IsKeptScene { get; }

    internal Scene(EngineHost host, string name, bool kept = false)
    {
        Host = host;
        Name = name;
        IsKeptScene = kept;
    }

    public IReadOnlyList<GameObject> RootObjects => roots;
    public IReadOnlyList<GameObject> AllObjects => all;

    public GameObject CreateObject(string name, Transform? parent = null) => new(name, this, parent);

    public GameObject CreateObject(string name, Vector3 localPosition, Transform? parent = null)
    {
        var go = new GameObject(name, this, parent);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    internal void AddObject(GameObject go)
    {
        all.Add(go);
        // The parent must already be set here, or a child would be listed as a root.
        if (go.Transform.Parent == null) roots.Add(go);
    }

    internal void RemoveObject(GameObject go)
    {
        all.Remove(go);
        roots.Remove(go);
    }

    /// <summary>
    /// SetParent calls this before it changes the parent field, so go.Transform.Parent still gives
    /// the old parent. A move between two parents in this scene changes neither list; an object
    /// losing its parent becomes the last root.
    /// </summary>
    internal void Reparent(GameObject go, Transform? oldParent, Transform? newParent)
    {
        if (oldParent == null && newParent != null) roots.Remove(go);
        if (newParent != null && newParent.GameObject.Scene != this) go.MoveToScene(newParent.GameObject.Scene);
        if (oldParent != null && newParent == null) roots.Add(go);
    }

    internal int RootIndex(GameObject go) => roots.IndexOf(go);
    /// <summary>
    /// Adds only what Remove found, so a non-root never enters the list; A, B, C becomes B, C, A
    /// for A.
    /// </summary>
    internal void MoveRootToEnd(GameObject go) { if (roots.Remove(go)) roots.Add(go); }
    internal void MoveRootToStart(GameObject go) { if (roots.Remove(go)) roots.Insert(0, go); }

    public override string ToString() => Name;
}

/// <summary>Named scene builders; a scene's content is made by code.</summary>
public sealed class SceneRegistry
{
    readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);

    public SceneRegistry Add(string name, Action<Scene> build)
    {
        // A repeated name replaces the earlier builder instead of throwing.
        builders[name] = build;
        return this;
    }

    public bool Contains(string name) => builders.ContainsKey(name);
    public IEnumerable<string> Names => builders.Keys;
    internal bool TryGet(string name, out Action<Scene> build) => builders.TryGetValue(name, out build!);
}

/// <summary>An object recipe, instantiated under a parent at a position and rotation.</summary>
public sealed class Template
{
    readonly Action<GameObject> build;
    public string Name { get; }

    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    internal void Build(GameObject root) => build(root);
}
