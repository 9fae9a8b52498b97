using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Lumora.Engine;

/// <summary>
/// Behaviour attached to an object. The host calls, in this order over a component's life:
/// OnCreate (when added to an active object, or when its object first becomes active),
/// OnEnable, OnStart (once, before its first frame), then every frame OnFixedUpdate / OnUpdate /
/// OnLateUpdate, and at the end OnDisable and OnDestroy.
/// </summary>
public abstract class Component
{
    GameObject? gameObject;
    bool enabled = true;
    internal bool Created, Started, Destroyed, EnabledCalled;
    internal bool InFrameLists;
    /// <summary>In the host's list of components waiting for their start.</summary>
    internal bool StartQueued;
    internal readonly ComponentHooks Hooks;

    protected Component() => Hooks = ComponentHooks.For(GetType());

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform Transform => GameObject.Transform;
    public EngineHost Host => GameObject.Host;
    public Scene Scene => GameObject.Scene;
    public Time Time => Host.Time;
    public Input Input => Host.Input;
    public string Name => GameObject.Name;

    internal void Attach(GameObject go) => gameObject = go;

    /// <summary>The object, or null before the component is added to one.</summary>
    internal GameObject? AttachedObject => gameObject;

    /// <summary>A disabled component gets no frame calls; its object stays as it is.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (gameObject != null && !Destroyed) Host.ComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !Destroyed && gameObject != null && gameObject.ActiveInHierarchy;
    public bool IsDestroyed => Destroyed;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnFixedUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>A trigger collider on this object (or the other) started touching <paramref name="other"/>.</summary>
    protected internal virtual void OnTriggerEnter(Collider2D other) { }
    protected internal virtual void OnTriggerExit(Collider2D other) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    /// <summary>Starts a routine; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator body) => Host.Routines.Start(this, body);
    /// <summary>
    /// Starts a routine without a handle (it runs to its end, or until this component stops or goes
    /// away); its bookkeeping is reused afterwards, so frequent short routines allocate nothing for it.
    /// </summary>
    public void StartUnheldRoutine(IEnumerator body) => Host.Routines.StartUnheld(this, body);
    public void StopRoutine(Routine? routine) { if (routine != null) Host.Routines.Stop(routine); }
    public void StopAllRoutines() => Host.Routines.StopAll(this);

    /// <summary>Calls the parameterless method of that name after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => Host.Invokes.Add(this, methodName, delay, -1);
    public void InvokeRepeating(string methodName, float delay, float rate) => Host.Invokes.Add(this, methodName, delay, rate);
    public void CancelInvoke() => Host.Invokes.Cancel(this, null);
    public void CancelInvoke(string methodName) => Host.Invokes.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => Host.Invokes.IsPending(this, methodName);

    /// <summary>Starts the parameterless routine method of that name (an IEnumerator method).</summary>
    public Routine StartRoutine(string methodName)
    {
        var m = ComponentHooks.FindMethod(GetType(), methodName, typeof(IEnumerator))
            ?? throw new MissingMethodException(GetType().Name, methodName);
        return StartRoutine((IEnumerator)m.Invoke(this, null)!);
    }

    /// <summary>Destroys an object at the end of this frame.</summary>
    public void Destroy(GameObject target) => Host.Destroy(target);
    public void Destroy(Component target) => Host.Destroy(target);

    public GameObject? Find(string nameOrPath) => Host.Find(nameOrPath);
    /// <summary>An object the scene's wiring promises (see <see cref="EngineHost.Need(string)"/>).</summary>
    public GameObject Need(string nameOrPath) => Host.Need(nameOrPath);
    public T Need<T>(string nameOrPath) where T : class => Host.Need<T>(nameOrPath);

    /// <summary>
    /// A reference the scene's builder hands over instead of a lookup (a part that hides itself, a
    /// template), checked as the component is created: one left unset fails as <see cref="Need(string)"/>
    /// does, naming the scene and the object the reference stands for, not later at its first use.
    /// </summary>
    public T NeedHanded<T>(T? reference, string objectName) where T : class
        => reference ?? throw new MissingObjectException(Scene.Name, objectName);

    public override string ToString() => gameObject == null ? GetType().Name : $"{gameObject.Name} ({GetType().Name})";
}

/// <summary>Which lifecycle calls a component type overrides; found once per type.</summary>
internal sealed class ComponentHooks
{
    static readonly ConcurrentDictionary<Type, ComponentHooks> cache = new();
    static readonly ConcurrentDictionary<(Type Type, string Name, bool StringArg, Type? Returns), MethodInfo?> methods = new();

    public bool Update, FixedUpdate, LateUpdate;

    public static ComponentHooks For(Type t) => cache.GetOrAdd(t, static t => new ComponentHooks
    {
        Update = Overrides(t, nameof(Component.OnUpdate)),
        FixedUpdate = Overrides(t, nameof(Component.OnFixedUpdate)),
        LateUpdate = Overrides(t, nameof(Component.OnLateUpdate)),
    });

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }

    /// <summary>A method by name taking no parameters, or one string parameter when <paramref name="stringArg"/> is set.</summary>
    public static MethodInfo? FindMethod(Type t, string name, Type? returns = null, bool stringArg = false)
        // Keyed by the parts themselves and found by a static lambda: a lookup that hits (every
        // delayed call and message) then makes no string and no closure.
        => methods.GetOrAdd((t, name, stringArg, returns), static key =>
        {
            for (var type = key.Type; type != null && type != typeof(object); type = type.BaseType)
            {
                foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != key.Name) continue;
                    var ps = m.GetParameters();
                    bool shape = key.StringArg ? ps.Length == 1 && ps[0].ParameterType == typeof(string) : ps.Length == 0;
                    if (shape && (key.Returns == null || key.Returns.IsAssignableFrom(m.ReturnType))) return m;
                }
            }
            return null;
        });
}
