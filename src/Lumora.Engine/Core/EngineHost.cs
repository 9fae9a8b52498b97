using System.Numerics;

namespace Lumora.Engine;

/// <summary>What a backend gives the host: input, drawing, sound and the window.</summary>
public sealed class Platform
{
    public IInputSource Input { get; init; } = new ScriptedInput();
    public IRenderBackend Renderer { get; init; } = new NullRenderBackend();
    public IAudioOutput? AudioOutput { get; init; }
    public IWindow Window { get; init; } = new HeadlessWindow();
}

/// <summary>
/// One running engine: scenes, objects, the frame loop and every subsystem. All engine state lives
/// here, so several hosts (tests side by side) never share anything.
/// </summary>
public sealed partial class EngineHost
{
    readonly SceneRegistry registry;
    readonly List<Scene> scenes = new();
    readonly Scene kept;
    Scene? activeScene;

    // Components in the order they started, one list per call they override.
    readonly FrameList updates = new(), fixedUpdates = new(), lateUpdates = new();
    readonly List<Component> pendingStart = new();
    readonly List<Component> pendingCreate = new();
    readonly List<GameObject> pendingDestroy = new();
    readonly List<Component> pendingComponentDestroy = new();
    readonly List<(string Name, bool Additive)> pendingLoads = new();
    int buildDepth;
    double fixedAccumulator;

    public Time Time { get; } = new();
    public Input Input { get; } = new();
    public Platform Platform { get; }
    public Routines Routines { get; }
    internal DelayedCalls Invokes { get; }
    public Screen Screen { get; }
    public Physics2D Physics { get; }
    public AnimationSystem Animation { get; }
    public AudioSystem Audio { get; }
    public UiSystem Ui { get; }
    public RenderSystem Render { get; }
    public bool RunInBackground { get; set; }
    /// <summary>Set when the program should end (window closed, quit asked).</summary>
    public bool QuitRequested { get; private set; }
    public int? ExitCode { get; private set; }
    /// <summary>Raised after a scene load (not additive) finished building.</summary>
    public event Action<Scene>? SceneLoaded;

    public EngineHost(SceneRegistry registry, Platform? platform = null)
    {
        this.registry = registry;
        Platform = platform ?? new Platform();
        kept = new Scene(this, "DontDestroyOnLoad", kept: true);
        Routines = new Routines(this);
        Invokes = new DelayedCalls(this);
        Screen = new Screen(this);
        Physics = new Physics2D(this);
        Animation = new AnimationSystem(this);
        Audio = new AudioSystem(this);
        Ui = new UiSystem(this);
        Render = new RenderSystem(this);
    }

    public SceneRegistry Registry => registry;
    public Scene? ActiveScene => activeScene;
    public string ActiveSceneName => activeScene?.Name ?? "";
    public Scene KeptScene => kept;
    public IReadOnlyList<Scene> LoadedScenes => scenes;

    /// <summary>Every loaded scene and then the kept objects.</summary>
    public IEnumerable<Scene> AllScenes
    {
        get { foreach (var s in scenes) yield return s; yield return kept; }
    }

    // ---------------------------------------------------------------- scenes

    /// <summary>Asks for a scene; it is built after the current frame (at once when no frame runs).</summary>
    public void LoadScene(string name, bool additive = false)
    {
        if (!registry.Contains(name))
            throw new ArgumentException($"No scene is named \"{name}\".", nameof(name));
        pendingLoads.Add((name, additive));
        if (!inFrame) ApplyPendingLoads();
    }

    public bool HasScene(string name) => registry.Contains(name);

    public void UnloadScene(string name)
    {
        var s = scenes.FirstOrDefault(x => x.Name == name) ?? throw new ArgumentException($"Scene \"{name}\" is not loaded.");
        foreach (var root in s.roots.ToArray()) Destroy(root);
        pendingUnload.Add(s);
        if (!inFrame) ApplyDestroys();
    }

    readonly List<Scene> pendingUnload = new();

    void ApplyPendingLoads()
    {
        while (pendingLoads.Count > 0)
        {
            var (name, additive) = pendingLoads[0];
            pendingLoads.RemoveAt(0);
            if (!additive)
            {
                foreach (var s in scenes) foreach (var root in s.roots.ToArray()) DestroyNow(root);
                foreach (var s in scenes) s.IsLoaded = false;
                scenes.Clear();
                Routines.Compact();
                Screen.FitsWindow = false;
                // A scene left while its game time stood still (a pause, a frozen ending) must not
                // hand the stillness on: every scene starts with its time running.
                Time.TimeScale = 1;
            }
            var scene = new Scene(this, name);
            scenes.Add(scene);
            if (!additive || activeScene == null) activeScene = scene;
            registry.TryGet(name, out var build);
            BeginBuild();
            try { build(scene); }
            finally { EndBuild(); }
            if (!additive) SceneLoaded?.Invoke(scene);
        }
    }

    /// <summary>Moves a root object (and its children) to the scene that survives loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.Scene != kept) root.MoveToScene(kept);
    }

    /// <summary>
    /// Components added inside a build (a scene builder, a template) are created together when the
    /// build ends, so each one's OnCreate can already find the others by name.
    /// </summary>
    public void BeginBuild() => buildDepth++;

    public void EndBuild()
    {
        if (--buildDepth > 0) return;
        for (int i = 0; i < pendingCreate.Count; i++)
        {
            var c = pendingCreate[i];
            if (!c.Destroyed && c.GameObject.ActiveInHierarchy) CreateAndEnable(c);
        }
        pendingCreate.Clear();
    }

    public GameObject Instantiate(Template template, Transform? parent, Vector3 position, Quaternion rotation, Scene? scene = null)
    {
        var targetScene = parent?.GameObject.Scene ?? scene ?? activeScene ?? throw new InvalidOperationException("No scene is loaded.");
        BeginBuild();
        try
        {
            var go = new GameObject(template.Name, targetScene, parent);
            template.Build(go);
            go.Transform.Position = position;
            go.Transform.Rotation = rotation;
            return go;
        }
        finally { EndBuild(); }
    }

    public GameObject Instantiate(Template template, Transform? parent = null)
        => Instantiate(template, parent, parent?.Position ?? Vector3.Zero, parent?.Rotation ?? Quaternion.Identity);

    // ---------------------------------------------------------------- lookup

    /// <summary>
    /// An object the scene's wiring promises, as <see cref="Find"/> looks it up; one that is not there
    /// is a fault of the wiring, said as "Scene "X" has no object "Y"." (<see cref="MissingObjectException"/>).
    /// </summary>
    public GameObject Need(string nameOrPath) => Find(nameOrPath) ?? throw new MissingObjectException(ActiveSceneName, nameOrPath);

    /// <summary>The component <typeparamref name="T"/> of an object the scene's wiring promises; a missing object or component fails as <see cref="Need(string)"/> does.</summary>
    public T Need<T>(string nameOrPath) where T : class
        => Need(nameOrPath).GetComponent<T>() ?? throw new MissingObjectException(ActiveSceneName, nameOrPath, typeof(T).Name);

    /// <summary>
    /// The first active object with this exact name, or the end of a path "A/B/C" (a leading '/'
    /// anchors the path at a root). Inactive objects are not found.
    /// </summary>
    public GameObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        bool anchored = nameOrPath[0] == '/';
        if (!anchored && nameOrPath.IndexOf('/') < 0) return FindByName(nameOrPath);
        var parts = nameOrPath.Trim('/').Split('/');
        var last = parts[^1];
        foreach (var s in Searched)
        {
            foreach (var go in s.all)
            {
                if (go.Name != last || !go.ActiveInHierarchy || go.IsDestroyed) continue;
                var t = go.Transform;
                bool ok = true;
                for (int i = parts.Length - 2; i >= 0; i--)
                {
                    t = t.Parent!;
                    if (t == null || t.GameObject.Name != parts[i]) { ok = false; break; }
                }
                if (ok && (!anchored || t!.Parent == null)) return go;
            }
        }
        return null;
    }

    /// <summary>
    /// When set, a lookup by a bare name that two active objects answer to throws instead of taking the
    /// first: which one is first depends on build order, so such a lookup works by accident. Tests run
    /// with it on; the program leaves it off.
    /// </summary>
    public bool StrictLookups { get; set; }

    GameObject? FindByName(string name)
    {
        GameObject? found = null;
        foreach (var s in Searched)
            foreach (var go in s.all)
            {
                if (go.Name != name || !go.ActiveInHierarchy || go.IsDestroyed) continue;
                if (!StrictLookups) return go;
                if (found != null)
                    throw new AmbiguousLookupException(name, found, go);
                found = go;
            }
        return found;
    }

    /// <summary>The first active, enabled component of a type in any loaded scene.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var s in Searched)
            foreach (var go in s.all)
                if (go.ActiveInHierarchy && !go.IsDestroyed)
                    foreach (var c in go.components)
                        if (c is T t && c.Enabled && !c.Destroyed) return t;
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var s in Searched)
            foreach (var go in s.all)
                if ((includeInactive || go.ActiveInHierarchy) && !go.IsDestroyed)
                    foreach (var c in go.components)
                        if (c is T t && !c.Destroyed) list.Add(t);
        return list;
    }

    /// <summary>The loaded scenes, then the kept objects, walked without an allocation (lookups run every frame).</summary>
    SearchOrder Searched => new(this);

    readonly struct SearchOrder(EngineHost host)
    {
        public Enumerator GetEnumerator() => new(host);

        public struct Enumerator(EngineHost host)
        {
            int index = -1;
            public Scene Current { get; private set; } = null!;

            public bool MoveNext()
            {
                index++;
                if (index < host.scenes.Count) { Current = host.scenes[index]; return true; }
                if (index == host.scenes.Count) { Current = host.kept; return true; }
                return false;
            }
        }
    }

    // ---------------------------------------------------------------- destroy

    /// <summary>Destroys an object and its children at the end of the frame.</summary>
    public void Destroy(GameObject go)
    {
        if (go.PendingDestroy || go.Destroyed) return;
        go.PendingDestroy = true;
        Ui.ElementChanged(go.Transform);
        pendingDestroy.Add(go);
        if (!inFrame) ApplyDestroys();
    }

    public void Destroy(GameObject go, float delay)
    {
        if (delay <= 0) { Destroy(go); return; }
        Routines.StartDetached(go, DestroyLater(go, delay));
    }

    System.Collections.IEnumerator DestroyLater(GameObject go, float delay)
    {
        yield return new WaitForSeconds(delay);
        Destroy(go);
    }

    public void Destroy(Component c)
    {
        if (c.Destroyed || pendingComponentDestroy.Contains(c)) return;
        pendingComponentDestroy.Add(c);
        if (!inFrame) ApplyDestroys();
    }

    void ApplyDestroys()
    {
        for (int i = 0; i < pendingComponentDestroy.Count; i++) DestroyComponentNow(pendingComponentDestroy[i]);
        pendingComponentDestroy.Clear();
        for (int i = 0; i < pendingDestroy.Count; i++) DestroyNow(pendingDestroy[i]);
        pendingDestroy.Clear();
        foreach (var s in pendingUnload)
        {
            s.IsLoaded = false;
            scenes.Remove(s);
            if (activeScene == s) activeScene = scenes.Count > 0 ? scenes[0] : null;
        }
        pendingUnload.Clear();
    }

    void DestroyNow(GameObject go)
    {
        if (go.Destroyed) return;
        Ui.ElementChanged(go.Transform);
        // The whole subtree is disabled first, then destroyed.
        if (go.ActiveInHierarchy) DisableSubtree(go);
        DestroySubtree(go);
        go.Transform.Parent?.children.Remove(go.Transform);
        go.Scene.RemoveObject(go);
    }

    void DisableSubtree(GameObject go)
    {
        ObjectActiveChanged(go, false);
        foreach (var child in go.Transform.children)
            if (child.GameObject.ActiveInHierarchy) DisableSubtree(child.GameObject);
    }

    void DestroySubtree(GameObject go)
    {
        foreach (var child in go.Transform.children.ToArray()) DestroySubtree(child.GameObject);
        foreach (var c in go.components) DestroyComponentCore(c);
        go.Destroyed = true;
        if (go.Transform.Parent != null) go.Scene.all.Remove(go);
    }

    void DestroyComponentNow(Component c)
    {
        if (c.Destroyed) return;
        if (c.EnabledCalled) { c.EnabledCalled = false; Safe(c, static x => x.OnDisable()); }
        DestroyComponentCore(c);
        c.GameObject.components.Remove(c);
    }

    void DestroyComponentCore(Component c)
    {
        if (c.Destroyed) return;
        Routines.StopAll(c);
        Invokes.Cancel(c, null);
        bool wasCreated = c.Created;
        c.Destroyed = true;
        if (c.AttachedObject != null) Ui.ElementChanged(c.AttachedObject.Transform);
        if (wasCreated) Safe(c, static x => x.OnDestroy());
    }

    // ---------------------------------------------------------------- lifecycle bookkeeping

    internal void ComponentAdded(Component c)
    {
        Ui.ComponentAdded(c);
        if (buildDepth > 0) { pendingCreate.Add(c); return; }
        if (c.GameObject.ActiveInHierarchy) CreateAndEnable(c);
    }

    void CreateAndEnable(Component c)
    {
        if (!c.Created)
        {
            c.Created = true;
            Safe(c, static x => x.OnCreate());
        }
        if (c.Enabled && !c.Destroyed && c.GameObject.ActiveInHierarchy && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Safe(c, static x => x.OnEnable());
            // A flag, not a search of the list: a screen that builds thousands of objects in one
            // frame would otherwise take time growing with the square of their number.
            if (!c.Started && !c.StartQueued)
            {
                c.StartQueued = true;
                pendingStart.Add(c);
            }
        }
    }

    internal void ObjectActiveChanged(GameObject go, bool active)
    {
        Ui.ElementChanged(go.Transform);
        // A copy, as the calls may add or remove components; rented, as pooled objects change state
        // in steady play and a fresh array each time would be garbage.
        int n = go.components.Count;
        var list = System.Buffers.ArrayPool<Component>.Shared.Rent(Math.Max(1, n));
        go.components.CopyTo(list);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = list[i];
                if (active)
                {
                    if (c.Destroyed) continue;
                    if (buildDepth > 0 && !c.Created) { if (!pendingCreate.Contains(c)) pendingCreate.Add(c); continue; }
                    CreateAndEnable(c);
                }
                else
                {
                    // Routines belong to their object's life: deactivation ends them.
                    Routines.StopAll(c);
                    if (c.EnabledCalled) { c.EnabledCalled = false; Safe(c, static x => x.OnDisable()); }
                }
            }
        }
        finally
        {
            Array.Clear(list, 0, n);
            System.Buffers.ArrayPool<Component>.Shared.Return(list);
        }
    }

    internal void ComponentEnabledChanged(Component c)
    {
        Ui.ElementChanged(c.GameObject.Transform);
        if (!c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled) CreateAndEnable(c);
        else if (c.EnabledCalled) { c.EnabledCalled = false; Safe(c, static x => x.OnDisable()); }
    }

    void FlushStarts()
    {
        // Starting may create components that start in the same pass.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.Started || c.Destroyed || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Safe(c, static x => x.OnStart());
            if (!c.InFrameLists && !c.Destroyed)
            {
                c.InFrameLists = true;
                if (c.Hooks.FixedUpdate) fixedUpdates.Add(c);
                if (c.Hooks.Update) updates.Add(c);
                if (c.Hooks.LateUpdate) lateUpdates.Add(c);
            }
        }
        // Components disabled before starting wait for their next enable.
        pendingStart.RemoveAll(static c =>
        {
            bool leaves = c.Started || c.Destroyed || !c.EnabledCalled;
            if (leaves) c.StartQueued = false;
            return leaves;
        });
    }

    /// <summary>
    /// An exception in one component is logged and the frame goes on, as a player would want;
    /// tests that set <see cref="ThrowComponentErrors"/> see it raised instead.
    /// </summary>
    public bool ThrowComponentErrors { get; set; }

    internal void Safe(Component c, Action<Component> call)
    {
        if (ThrowComponentErrors) { call(c); return; }
        try { call(c); }
        catch (Exception e) { ReportError(c, e); }
    }

    internal void ReportError(object where, Exception e)
        => Log.Error($"{where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    public void Quit(int exitCode = 0)
    {
        QuitRequested = true;
        ExitCode = exitCode;
    }
}

/// <summary>A lookup by name that two active objects answer to, under <see cref="EngineHost.StrictLookups"/>.</summary>
public sealed class AmbiguousLookupException(string name, GameObject first, GameObject second)
    : InvalidOperationException($"Two active objects are named \"{name}\": {PathOf(first)} and {PathOf(second)}. Look it up by its path, or give one of them another name.")
{
    public string Name { get; } = name;

    /// <summary>"/Root/Child/Name", as a path lookup would take it.</summary>
    public static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t != null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return "/" + string.Join("/", names);
    }
}

/// <summary>A lookup of an object (and its component) the scene's wiring promises found nothing.</summary>
public sealed class MissingObjectException(string scene, string name, string? component = null)
    : InvalidOperationException(component == null
        ? $"Scene \"{scene}\" has no object \"{name}\"."
        : $"Scene \"{scene}\" has no object \"{name}\" with a {component}.")
{
    public string Scene { get; } = scene;
    public string Name { get; } = name;
}
