namespace Lumora.Engine;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue, int Index);

public enum AnimatorConditionMode
{
    /// <summary>A bool is true or a trigger is set.</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public readonly record struct AnimatorCondition(AnimatorParameter Parameter, AnimatorConditionMode Mode, float Threshold);

/// <summary>
/// A state machine of one layer, built in code: parameters, states with clips and speeds, and
/// transitions on triggers, bools, numbers and exit time. The first state added is the default.
/// One controller can drive many animators; each keeps its own parameters and state.
/// </summary>
public sealed class AnimatorController
{
    readonly List<AnimatorState> states = new();
    readonly List<AnimatorParameter> parameters = new();
    readonly Dictionary<string, AnimatorParameter> parameterByName = new();
    readonly Dictionary<string, AnimatorState> stateByName = new();
    readonly List<AnimatorTransition> anyState = new();
    AnimatorState? defaultState;

    public AnimatorController(string name = "") => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    /// <summary>Transitions checked from every state, before the current state's own.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;
    /// <summary>Changes with every edit, so animators bind again.</summary>
    internal int Version { get; private set; }
    internal void Touch() => Version++;

    public AnimatorState DefaultState
    {
        get => defaultState ?? throw new InvalidOperationException($"Controller \"{Name}\" has no states.");
        set
        {
            if (value.Controller != this) throw new ArgumentException($"State \"{value.Name}\" belongs to another controller.", nameof(value));
            defaultState = value; Touch();
        }
    }

    public AnimatorController AddTrigger(string name) { AddParameter(name, AnimatorParameterType.Trigger, 0); return this; }
    public AnimatorController AddBool(string name, bool defaultValue = false) { AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1 : 0); return this; }
    public AnimatorController AddFloat(string name, float defaultValue = 0) { AddParameter(name, AnimatorParameterType.Float, defaultValue); return this; }
    public AnimatorController AddInt(string name, int defaultValue = 0) { AddParameter(name, AnimatorParameterType.Int, defaultValue); return this; }

    void AddParameter(string name, AnimatorParameterType type, float value)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A parameter needs a name.", nameof(name));
        if (parameterByName.ContainsKey(name)) throw new ArgumentException($"Controller \"{Name}\" already has a parameter \"{name}\".", nameof(name));
        var p = new AnimatorParameter(name, type, value, parameters.Count);
        parameters.Add(p);
        parameterByName.Add(name, p);
        Touch();
    }

    public AnimatorParameter? FindParameter(string name) => parameterByName.GetValueOrDefault(name);

    internal AnimatorParameter Parameter(string name)
        => parameterByName.GetValueOrDefault(name)
           ?? throw new ArgumentException($"Controller \"{Name}\" has no parameter \"{name}\" (declare it with AddTrigger, AddBool, AddFloat or AddInt).", nameof(name));

    /// <summary>Adds a state; a state without a clip lasts one second and keys nothing.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A state needs a name.", nameof(name));
        if (stateByName.ContainsKey(name)) throw new ArgumentException($"Controller \"{Name}\" already has a state \"{name}\".", nameof(name));
        var s = new AnimatorState(this, name, clip, speed, states.Count);
        states.Add(s);
        stateByName.Add(name, s);
        defaultState ??= s;
        Touch();
        return s;
    }

    public AnimatorState? FindState(string name) => stateByName.GetValueOrDefault(name);

    /// <summary>A transition into <paramref name="to"/> checked whatever the current state is.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState to)
    {
        CheckOwn(to);
        var t = new AnimatorTransition(this, null, to);
        anyState.Add(t);
        Touch();
        return t;
    }

    internal void CheckOwn(AnimatorState s)
    {
        ArgumentNullException.ThrowIfNull(s);
        if (s.Controller != this) throw new ArgumentException($"State \"{s.Name}\" belongs to another controller.");
    }

    /// <summary>
    /// A copy with the same states, parameters and transitions whose clips are swapped through
    /// <paramref name="clipFor"/> (a skin of the same machine).
    /// </summary>
    public AnimatorController WithClips(string name, Func<AnimationClip?, AnimationClip?> clipFor)
    {
        var copy = new AnimatorController(name);
        foreach (var p in parameters) copy.AddParameter(p.Name, p.Type, p.DefaultValue);
        foreach (var s in states) copy.AddState(s.Name, clipFor(s.Clip), s.Speed);
        foreach (var s in states)
            foreach (var t in s.Transitions) t.CopyTo(copy.states[s.Index].AddTransition(copy.states[t.Destination.Index]), copy);
        foreach (var t in anyState) t.CopyTo(copy.AddAnyStateTransition(copy.states[t.Destination.Index]), copy);
        copy.defaultState = defaultState == null ? null : copy.states[defaultState.Index];
        return copy;
    }

    public override string ToString() => $"controller \"{Name}\"";
}

public sealed class AnimatorState
{
    readonly List<AnimatorTransition> transitions = new();
    float speed;

    internal AnimatorState(AnimatorController controller, string name, AnimationClip? clip, float speed, int index)
    {
        Controller = controller; Name = name; Clip = clip; Index = index;
        Speed = speed;
    }

    public AnimatorController Controller { get; }
    public string Name { get; }
    public AnimationClip? Clip { get; }
    internal int Index { get; }
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    /// <summary>Playback rate of the state's clip (multiplied by the animator's speed).</summary>
    public float Speed
    {
        get => speed;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A state's speed must be zero or more.");
            speed = value; Controller.Touch();
        }
    }

    /// <summary>Seconds of one pass: the clip's length, or one second without a clip.</summary>
    public float Length => Clip?.Length ?? 1f;

    public AnimatorTransition AddTransition(AnimatorState to)
    {
        Controller.CheckOwn(to);
        var t = new AnimatorTransition(Controller, this, to);
        transitions.Add(t);
        Controller.Touch();
        return t;
    }

    public override string ToString() => Name;
}

/// <summary>
/// A move to <see cref="Destination"/> when every condition holds and, with an exit time, once the
/// state's normalised time reached it. Taking it consumes the triggers it tests. Transitions are
/// immediate: the destination starts at its beginning.
/// </summary>
public sealed class AnimatorTransition
{
    readonly AnimatorController controller;
    readonly List<AnimatorCondition> conditions = new();
    bool canTransitionToSelf = true;

    internal AnimatorTransition(AnimatorController controller, AnimatorState? source, AnimatorState destination)
    {
        this.controller = controller; Source = source; Destination = destination;
    }

    /// <summary>The state it leaves, or null for a transition from any state.</summary>
    public AnimatorState? Source { get; }
    public AnimatorState Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;
    public bool HasExitTime { get; private set; }
    /// <summary>Normalised state time (1 = the end of the first pass) from which the transition may go.</summary>
    public float ExitTime { get; private set; }

    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf
    {
        get => canTransitionToSelf;
        set { canTransitionToSelf = value; controller.Touch(); }
    }

    /// <summary>The trigger is set, or the bool is true.</summary>
    public AnimatorTransition When(string parameter)
    {
        var p = controller.Parameter(parameter);
        if (p.Type is not (AnimatorParameterType.Trigger or AnimatorParameterType.Bool))
            throw new ArgumentException($"\"{parameter}\" is a {p.Type}; When tests triggers and bools.", nameof(parameter));
        return Add(p, AnimatorConditionMode.If, 0);
    }

    /// <summary>The bool is false.</summary>
    public AnimatorTransition WhenNot(string parameter)
    {
        var p = controller.Parameter(parameter);
        if (p.Type != AnimatorParameterType.Bool) throw new ArgumentException($"\"{parameter}\" is a {p.Type}; WhenNot tests bools.", nameof(parameter));
        return Add(p, AnimatorConditionMode.IfNot, 0);
    }

    public AnimatorTransition WhenGreater(string parameter, float threshold) => Add(Number(parameter), AnimatorConditionMode.Greater, threshold);
    public AnimatorTransition WhenLess(string parameter, float threshold) => Add(Number(parameter), AnimatorConditionMode.Less, threshold);
    public AnimatorTransition WhenEquals(string parameter, int value) => Add(Int(parameter), AnimatorConditionMode.Equals, value);
    public AnimatorTransition WhenNotEqual(string parameter, int value) => Add(Int(parameter), AnimatorConditionMode.NotEqual, value);

    /// <summary>Lets the transition go only from normalised time <paramref name="normalizedTime"/> on.</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        if (!(normalizedTime >= 0) || float.IsInfinity(normalizedTime)) throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "An exit time must be zero or more.");
        HasExitTime = true; ExitTime = normalizedTime;
        controller.Touch();
        return this;
    }

    AnimatorParameter Number(string name)
    {
        var p = controller.Parameter(name);
        if (p.Type is not (AnimatorParameterType.Float or AnimatorParameterType.Int))
            throw new ArgumentException($"\"{name}\" is a {p.Type}; only floats and ints compare with numbers.", nameof(name));
        return p;
    }

    AnimatorParameter Int(string name)
    {
        var p = controller.Parameter(name);
        if (p.Type != AnimatorParameterType.Int) throw new ArgumentException($"\"{name}\" is a {p.Type}; equality tests ints.", nameof(name));
        return p;
    }

    AnimatorTransition Add(AnimatorParameter p, AnimatorConditionMode mode, float threshold)
    {
        conditions.Add(new AnimatorCondition(p, mode, threshold));
        controller.Touch();
        return this;
    }

    internal void CopyTo(AnimatorTransition target, AnimatorController into)
    {
        foreach (var c in conditions) target.Add(into.Parameters[c.Parameter.Index], c.Mode, c.Threshold);
        if (HasExitTime) target.AfterExitTime(ExitTime);
        target.canTransitionToSelf = canTransitionToSelf;
    }

    public override string ToString() => $"{Source?.Name ?? "Any State"} -> {Destination.Name}";
}
