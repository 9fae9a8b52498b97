using System.Numerics;
using System.Reflection;

namespace Lumora.Engine;

/// <summary>Properties of an object that a clip can key directly.</summary>
public enum AnimatedProperty
{
    LocalPositionX, LocalPositionY, LocalPositionZ,
    LocalScaleX, LocalScaleY, LocalScaleZ,
    /// <summary>Local rotation about z in degrees (x and y rotations are kept).</summary>
    LocalRotationZ,
    /// <summary>The object's active flag: values of 0.5 and more mean active.</summary>
    Active,
}

/// <summary>A named call at a time of a clip, with a string for methods that take one.</summary>
public readonly record struct AnimationEvent(float Time, string FunctionName, string Argument);

/// <summary>
/// Keyed properties over time plus named events. Curves address objects by a path of child names
/// below the animated object ("" for the object itself, "Iris/Ring" for a grandchild).
/// </summary>
public sealed class AnimationClip
{
    internal readonly List<ClipCurve> curves = new();
    readonly List<AnimationEvent> events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!float.IsFinite(length) || length < 0) throw new ArgumentOutOfRangeException(nameof(length), length, "A clip needs a length of zero or more seconds.");
        if (loop && length <= 0) throw new ArgumentException($"Clip \"{name}\" cannot loop with a length of 0.", nameof(loop));
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    /// <summary>Events in time order (events at the same time in the order they were added).</summary>
    public IReadOnlyList<AnimationEvent> Events => events;
    public int CurveCount => curves.Count;
    /// <summary>Changes when curves or events are added, so bound copies know to bind again.</summary>
    internal int Version { get; private set; }

    /// <summary>Keys one property of the object at <paramref name="path"/>; a curve for the same property replaces the old one.</summary>
    public AnimationClip SetCurve(string path, AnimatedProperty property, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        var key = property.ToString();
        curves.RemoveAll(c => c.Path == path && c.Property == key);
        curves.Add(new ClipCurve(path, key, curve, go => PropertySetter(go, property)));
        Version++;
        return this;
    }

    /// <summary>Keys any float of a component <typeparamref name="T"/> on the object at <paramref name="path"/>.</summary>
    public AnimationClip SetCurve<T>(string path, Action<T, float> setter, AnimationCurve curve) where T : class
    {
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(curve);
        curves.Add(new ClipCurve(path, typeof(T).Name, curve, go =>
        {
            var target = go.GetComponent<T>() ?? throw new InvalidOperationException($"Clip \"{Name}\" keys a {typeof(T).Name} on \"{go.Name}\", which has none.");
            return v => setter(target, v);
        }));
        Version++;
        return this;
    }

    /// <summary>Keys a float through a setter made once per binding from the target object.</summary>
    public AnimationClip SetCurve(string path, string propertyName, Func<GameObject, Action<float>> bind, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(bind);
        ArgumentNullException.ThrowIfNull(curve);
        curves.Add(new ClipCurve(path, propertyName, curve, bind));
        Version++;
        return this;
    }

    /// <summary>Keys the local position with straight lines between the keys.</summary>
    public AnimationClip SetLocalPosition(string path, params (float Time, Vector3 Value)[] keys)
        => SetVector(path, keys, AnimatedProperty.LocalPositionX, AnimatedProperty.LocalPositionY, AnimatedProperty.LocalPositionZ);

    /// <summary>Keys the local scale with straight lines between the keys.</summary>
    public AnimationClip SetLocalScale(string path, params (float Time, Vector3 Value)[] keys)
        => SetVector(path, keys, AnimatedProperty.LocalScaleX, AnimatedProperty.LocalScaleY, AnimatedProperty.LocalScaleZ);

    AnimationClip SetVector(string path, (float Time, Vector3 Value)[] keys, AnimatedProperty x, AnimatedProperty y, AnimatedProperty z)
    {
        SetCurve(path, x, new AnimationCurve(keys.Select(k => Keyframe.Linear(k.Time, k.Value.X)).ToArray()));
        SetCurve(path, y, new AnimationCurve(keys.Select(k => Keyframe.Linear(k.Time, k.Value.Y)).ToArray()));
        return SetCurve(path, z, new AnimationCurve(keys.Select(k => Keyframe.Linear(k.Time, k.Value.Z)).ToArray()));
    }

    /// <summary>Switches the object at <paramref name="path"/> on and off at the key times.</summary>
    public AnimationClip SetActive(string path, params (float Time, bool Active)[] keys)
        => SetCurve(path, AnimatedProperty.Active, new AnimationCurve(keys.Select(k => Keyframe.Step(k.Time, k.Active ? 1 : 0)).ToArray()));

    /// <summary>Keys a colour of a component (red, green, blue and alpha, each a straight line between keys).</summary>
    public AnimationClip SetColor<T>(string path, Func<T, Color> get, Action<T, Color> set, params (float Time, Color Value)[] keys) where T : class
    {
        for (int ch = 0; ch < 4; ch++)
        {
            int channel = ch;
            SetColorChannel(path, get, set, channel, new AnimationCurve(keys.Select(k => Keyframe.Linear(k.Time, Channel(k.Value, channel))).ToArray()));
        }
        return this;
    }

    /// <summary>
    /// Keys the colour of the object's drawn part: the first component with a read-write
    /// <c>Color</c> property (a sprite renderer, a UI graphic, a text).
    /// </summary>
    public AnimationClip SetColor(string path, params (float Time, Color Value)[] keys)
    {
        for (int ch = 0; ch < 4; ch++)
        {
            int channel = ch;
            SetTintChannel(path, channel, new AnimationCurve(keys.Select(k => Keyframe.Linear(k.Time, Channel(k.Value, channel))).ToArray()));
        }
        return this;
    }

    /// <summary>Keys only the alpha of the object's drawn part (see <see cref="SetColor(string, ValueTuple{float, Color}[])"/>).</summary>
    public AnimationClip SetAlpha(string path, AnimationCurve alpha) => SetTintChannel(path, 3, alpha);

    AnimationClip SetTintChannel(string path, int channel, AnimationCurve curve)
        => SetCurve(path, "Color." + "RGBA"[channel], go => TintSetter(go, channel) ?? throw new InvalidOperationException(
            $"Clip \"{Name}\" keys the colour of \"{go.Name}\", but none of its components has a Color property."), curve);

    /// <summary>
    /// A setter of one channel of the colour of the first component with a read-write <c>Color</c>
    /// property, or null. A UI graphic, the usual one, is set directly: every card of a list binds its
    /// tints as it is made, and the general way asks reflection and makes two delegates a channel.
    /// </summary>
    static Action<float>? TintSetter(GameObject go, int channel)
    {
        foreach (var c in go.components)
        {
            if (c.Destroyed) continue;
            if (c is UI.Graphic graphic)
                return v =>
                {
                    var col = graphic.Color;
                    SetChannel(ref col, channel, v);
                    graphic.Color = col;
                };
            var p = c.GetType().GetProperty("Color", BindingFlags.Instance | BindingFlags.Public);
            if (p is { PropertyType: var pt, GetMethod: { } g, SetMethod: { IsPublic: true } s } && pt == typeof(Color))
            {
                var get = g.CreateDelegate<Func<Color>>(c);
                var set = s.CreateDelegate<Action<Color>>(c);
                return v =>
                {
                    var col = get();
                    SetChannel(ref col, channel, v);
                    set(col);
                };
            }
        }
        return null;
    }

    static void SetChannel(ref Color c, int channel, float v)
    {
        switch (channel) { case 0: c.R = v; break; case 1: c.G = v; break; case 2: c.B = v; break; default: c.A = v; break; }
    }

    /// <summary>Keys only the alpha of a component's colour.</summary>
    public AnimationClip SetAlpha<T>(string path, Func<T, Color> get, Action<T, Color> set, AnimationCurve alpha) where T : class
        => SetColorChannel(path, get, set, 3, alpha);

    AnimationClip SetColorChannel<T>(string path, Func<T, Color> get, Action<T, Color> set, int channel, AnimationCurve curve) where T : class
        => SetCurve<T>(path, (target, v) =>
        {
            var c = get(target);
            SetChannel(ref c, channel, v);
            set(target, c);
        }, curve);

    static float Channel(Color c, int i) => i switch { 0 => c.R, 1 => c.G, 2 => c.B, _ => c.A };

    /// <summary>
    /// Calls <paramref name="functionName"/> on the animated object's components when playback passes
    /// <paramref name="time"/> (once per pass; times 0 and the clip's length included).
    /// </summary>
    public AnimationClip AddEvent(float time, string functionName, string argument = "")
    {
        if (string.IsNullOrWhiteSpace(functionName)) throw new ArgumentException("An event needs a method name.", nameof(functionName));
        if (!(time >= 0 && time <= Length)) throw new ArgumentOutOfRangeException(nameof(time), time, $"Event \"{functionName}\" lies outside clip \"{Name}\" (0 to {Length} s).");
        int at = events.Count;
        while (at > 0 && events[at - 1].Time > time) at--;
        events.Insert(at, new AnimationEvent(time, functionName, argument ?? ""));
        Version++;
        return this;
    }

    static Action<float> PropertySetter(GameObject go, AnimatedProperty p)
    {
        var t = go.Transform;
        return p switch
        {
            AnimatedProperty.LocalPositionX => v => { var q = t.LocalPosition; q.X = v; t.LocalPosition = q; }
            ,
            AnimatedProperty.LocalPositionY => v => { var q = t.LocalPosition; q.Y = v; t.LocalPosition = q; }
            ,
            AnimatedProperty.LocalPositionZ => v => { var q = t.LocalPosition; q.Z = v; t.LocalPosition = q; }
            ,
            AnimatedProperty.LocalScaleX => v => { var q = t.LocalScale; q.X = v; t.LocalScale = q; }
            ,
            AnimatedProperty.LocalScaleY => v => { var q = t.LocalScale; q.Y = v; t.LocalScale = q; }
            ,
            AnimatedProperty.LocalScaleZ => v => { var q = t.LocalScale; q.Z = v; t.LocalScale = q; }
            ,
            AnimatedProperty.LocalRotationZ => v => { var e = t.LocalEulerAngles; t.LocalEulerAngles = new Vector3(e.X, e.Y, v); }
            ,
            AnimatedProperty.Active => v => go.SetActive(v >= 0.5f),
            _ => throw new ArgumentOutOfRangeException(nameof(p), p, null),
        };
    }

    public override string ToString() => $"{Name} ({Length} s{(Loop ? ", loop" : "")})";
}

internal sealed record ClipCurve(string Path, string Property, AnimationCurve Curve, Func<GameObject, Action<float>> Bind);

/// <summary>A clip's events resolved to the methods of one object's components.</summary>
internal sealed class BoundEvent
{
    public readonly float Time;
    public readonly string Name, Argument;
    readonly Component[] owners;
    readonly Delegate[] calls;

    BoundEvent(AnimationEvent e, Component[] owners, Delegate[] calls)
    {
        Time = e.Time; Name = e.FunctionName; Argument = e.Argument;
        this.owners = owners; this.calls = calls;
    }

    /// <summary>Finds the method on the components of <paramref name="receiver"/>; none is an error, never a silent no-op.</summary>
    public static BoundEvent Resolve(AnimationEvent e, GameObject receiver, string source)
    {
        var owners = new List<Component>();
        var calls = new List<Delegate>();
        foreach (var c in receiver.components)
        {
            if (c.Destroyed) continue;
            var m = ComponentHooks.FindMethod(c.GetType(), e.FunctionName, null, stringArg: true);
            bool withString = m != null;
            m ??= ComponentHooks.FindMethod(c.GetType(), e.FunctionName);
            if (m == null) continue;
            owners.Add(c);
            calls.Add(MakeCall(m, c, withString));
        }
        if (calls.Count == 0)
        {
            var types = string.Join(", ", receiver.components.Select(c => c.GetType().Name));
            throw new InvalidOperationException(
                $"{source} has an event \"{e.FunctionName}\" at {e.Time} s, but no component of \"{receiver.Name}\" ({types}) has a method {e.FunctionName}(string) or {e.FunctionName}().");
        }
        return new BoundEvent(e, owners.ToArray(), calls.ToArray());
    }

    static Delegate MakeCall(MethodInfo m, Component c, bool withString)
    {
        if (m.ReturnType == typeof(void))
            return withString ? m.CreateDelegate<Action<string>>(c) : m.CreateDelegate<Action>(c);
        // A method with a result: called for its effect, result dropped.
        return withString ? new Action<string>(s => m.Invoke(c, [s])) : new Action(() => m.Invoke(c, null));
    }

    public void Invoke()
    {
        for (int i = 0; i < calls.Length; i++)
        {
            if (owners[i].Destroyed) continue;
            if (calls[i] is Action<string> withString) withString(Argument);
            else ((Action)calls[i])();
        }
    }
}

/// <summary>Receives a clip's events as playback passes them; false stops the pass (the player changed).</summary>
internal interface IClipEventSink
{
    bool Fire(BoundEvent e);
}

/// <summary>A clip bound to one object: setters for its curves, methods for its events.</summary>
internal sealed class BoundClip
{
    const int MaxPassesPerAdvance = 1000;

    public readonly AnimationClip Clip;
    public readonly int Version;
    public readonly BoundEvent[] Events;
    readonly Action<float>[] setters;
    readonly AnimationCurve[] curves;

    /// <summary>
    /// Binds curves below <paramref name="root"/> and events to <paramref name="receiver"/>'s components.
    /// <paramref name="owner"/> says who binds, for the errors only: every card of a list binds its
    /// animator as it is made, and most bind without one.
    /// </summary>
    public BoundClip(AnimationClip clip, GameObject root, GameObject receiver, Func<string> owner)
    {
        Clip = clip;
        Version = clip.Version;
        string Source() => $"{owner()}: clip \"{clip.Name}\"";
        setters = new Action<float>[clip.curves.Count];
        curves = new AnimationCurve[clip.curves.Count];
        for (int i = 0; i < clip.curves.Count; i++)
        {
            var cc = clip.curves[i];
            var target = string.IsNullOrEmpty(cc.Path) ? root : root.Transform.Find(cc.Path)?.GameObject
                ?? throw new InvalidOperationException($"{Source()} keys {cc.Property} of \"{cc.Path}\", but \"{root.Name}\" has no child at that path.");
            setters[i] = cc.Bind(target);
            curves[i] = cc.Curve;
        }
        Events = clip.Events.Count == 0 ? [] : new BoundEvent[clip.Events.Count];
        if (Events.Length == 0) return;
        string source = Source();
        for (int i = 0; i < Events.Length; i++) Events[i] = BoundEvent.Resolve(clip.Events[i], receiver, source);
    }

    /// <summary>The clip's own time for a play time: wrapped when it loops, held at the end otherwise.</summary>
    public float ClipTime(double playTime)
    {
        double len = Clip.Length;
        if (playTime <= 0) return 0;
        if (!Clip.Loop) return (float)Math.Min(playTime, len);
        double t = playTime % len;
        return (float)t;
    }

    public void Sample(float clipTime)
    {
        for (int i = 0; i < setters.Length; i++) setters[i](curves[i].Evaluate(clipTime));
    }

    /// <summary>
    /// Fires the events that playback passes going from <paramref name="t0"/> to <paramref name="t1"/>
    /// (play time, growing over loops): times in (t0, t1], and t0 itself when <paramref name="includeStart"/>.
    /// </summary>
    public void FireEvents(double t0, double t1, bool includeStart, IClipEventSink sink)
    {
        var evs = Events;
        if (evs.Length == 0 || t1 < t0) return;
        if (!Clip.Loop)
        {
            foreach (var e in evs)
                if (Passed(e.Time, t0, t1, includeStart) && !sink.Fire(e)) return;
            return;
        }
        double len = Clip.Length;
        long k0 = (long)Math.Floor(t0 / len), k1 = (long)Math.Floor(t1 / len);
        if (k1 - k0 > MaxPassesPerAdvance) k0 = k1 - MaxPassesPerAdvance;
        for (long k = Math.Max(k0, 0); k <= k1; k++)
            foreach (var e in evs)
                if (Passed(k * len + e.Time, t0, t1, includeStart) && !sink.Fire(e)) return;
    }

    static bool Passed(double at, double t0, double t1, bool includeStart)
        => at <= t1 && (at > t0 || (includeStart && at == t0));
}
