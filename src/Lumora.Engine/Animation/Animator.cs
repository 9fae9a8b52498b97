namespace Lumora.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: keeps the parameters, the current state
/// and its time, applies the state's clip and fires its events. It advances once per frame after the
/// late frame calls, on scaled time unless <see cref="UseUnscaledTime"/> is set.
/// Clip events call the method of that name (taking a string, or nothing) on every component of
/// this object; the names are resolved when the controller is bound, and a name that no component
/// has is an error there.
/// </summary>
public sealed class Animator : Component, IClipEventSink
{
    AnimatorController? controller;
    float[] values = [];
    BoundClip?[] stateClips = [];
    int boundVersion = -1;
    int failedVersion = -1;
    AnimatorController? failedController;
    Func<string>? describe;
    int current = -1;
    double stateTime;
    // Set on entering a state: its events at the start time fire with the first advance.
    bool fresh;
    bool needsSample;
    // Changes whenever playback is redirected; an event pass stops when it changes.
    int generation;
    int passGeneration;
    float speed = 1f;
    internal int SystemIndex = -1;
    internal float PendingDelta;

    /// <summary>
    /// The state machine. Setting it binds it at once (when this component is created); parameter
    /// values of the same name and type carry over, and so does the current state when the new
    /// controller has a state of that name.
    /// </summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (value == controller) return;
            var old = controller;
            var oldValues = values;
            string? stateName = current >= 0 && old != null ? old.States[current].Name : null;
            controller = value;
            values = value == null ? [] : Defaults(value);
            if (old != null && value != null)
            {
                foreach (var p in value.Parameters)
                    if (old.FindParameter(p.Name) is { } op && op.Type == p.Type) values[p.Index] = oldValues[op.Index];
            }
            boundVersion = -1;
            stateClips = [];
            var keep = stateName != null ? value?.FindState(stateName) : null;
            if (keep != null) { current = keep.Index; generation++; needsSample = true; }
            else Restart();
            if (value != null && Created && !Destroyed) Bind();
        }
    }

    /// <summary>Playback rate of every state (0 holds the pose).</summary>
    public float Speed
    {
        get => speed;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "An animator's speed must be zero or more.");
            speed = value;
        }
    }

    /// <summary>Advance on real time, so the animator runs while the game's time scale is 0.</summary>
    public bool UseUnscaledTime { get; set; }
    /// <summary>Keep state and parameters when disabled; otherwise they restart from the defaults.</summary>
    public bool KeepStateOnDisable { get; set; }

    public AnimatorState? CurrentState => controller != null && current >= 0 ? controller.States[current] : null;
    public string CurrentStateName => CurrentState?.Name ?? "";
    public bool IsInState(string name) => CurrentState?.Name == name;
    /// <summary>Seconds played in the current state (scaled by the speeds).</summary>
    public float StateTime => (float)stateTime;

    /// <summary>State time over the state's length: 1 at the end of the first pass, 2.5 halfway through the third.</summary>
    public float NormalizedTime
    {
        get
        {
            var s = CurrentState;
            if (s == null) return 0;
            float len = s.Length;
            return len > 0 ? (float)(stateTime / len) : (fresh ? 0 : 1);
        }
    }

    double ExactNormalizedTime()
    {
        var s = CurrentState;
        if (s == null) return 0;
        float len = s.Length;
        return len > 0 ? stateTime / len : (fresh ? 0 : 1);
    }

    // ---------------------------------------------------------------- parameters

    public void SetTrigger(string name) => values[Param(name, AnimatorParameterType.Trigger).Index] = 1;
    public void ResetTrigger(string name) => values[Param(name, AnimatorParameterType.Trigger).Index] = 0;
    public bool GetTrigger(string name) => values[Param(name, AnimatorParameterType.Trigger).Index] != 0;
    public void SetBool(string name, bool value) => values[Param(name, AnimatorParameterType.Bool).Index] = value ? 1 : 0;
    public bool GetBool(string name) => values[Param(name, AnimatorParameterType.Bool).Index] != 0;
    public void SetFloat(string name, float value) => values[Param(name, AnimatorParameterType.Float).Index] = value;
    public float GetFloat(string name) => values[Param(name, AnimatorParameterType.Float).Index];
    public void SetInteger(string name, int value) => values[Param(name, AnimatorParameterType.Int).Index] = value;
    public int GetInteger(string name) => (int)values[Param(name, AnimatorParameterType.Int).Index];
    public bool HasParameter(string name) => controller?.FindParameter(name) != null;

    AnimatorParameter Param(string name, AnimatorParameterType type)
    {
        var c = controller ?? throw new InvalidOperationException($"The animator of \"{GameObject.Name}\" has no controller, so it has no parameter \"{name}\".");
        var p = c.FindParameter(name) ?? throw new ArgumentException($"The animator of \"{GameObject.Name}\" ({c}) has no parameter \"{name}\".", nameof(name));
        if (p.Type != type) throw new ArgumentException($"Parameter \"{name}\" of the animator of \"{GameObject.Name}\" is a {p.Type}, not a {type}.", nameof(name));
        return p;
    }

    static float[] Defaults(AnimatorController c)
    {
        var v = new float[c.Parameters.Count];
        foreach (var p in c.Parameters) v[p.Index] = p.DefaultValue;
        return v;
    }

    // ---------------------------------------------------------------- playback

    /// <summary>Goes to the state of that name from its start; a state already playing goes on undisturbed.</summary>
    public void Play(string stateName)
    {
        var s = State(stateName);
        if (s.Index != current) Enter(s.Index, 0);
    }

    /// <summary>Goes to the state of that name at a normalised time (0 = its start), restarting it if it plays.</summary>
    public void Play(string stateName, float normalizedTime)
    {
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0) throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "A normalised time must be zero or more.");
        var s = State(stateName);
        Enter(s.Index, normalizedTime * s.Length);
    }

    AnimatorState State(string name)
    {
        var c = controller ?? throw new InvalidOperationException($"The animator of \"{GameObject.Name}\" has no controller to play \"{name}\".");
        return c.FindState(name) ?? throw new ArgumentException($"The animator of \"{GameObject.Name}\" ({c}) has no state \"{name}\".", nameof(name));
    }

    void Enter(int state, double time)
    {
        current = state;
        stateTime = time;
        fresh = true;
        needsSample = true;
        generation++;
    }

    void Restart()
    {
        current = -1;
        stateTime = 0;
        generation++;
    }

    /// <summary>Resolves the clips of every state against this object; throws on a missing child, component or event method.</summary>
    void Bind()
    {
        var c = controller!;
        var clips = new BoundClip?[c.States.Count];
        try
        {
            foreach (var t in c.AnyStateTransitions) CheckTransition(t);
            foreach (var s in c.States)
            {
                foreach (var t in s.Transitions) CheckTransition(t);
                if (s.Clip == null) continue;
                // States that play one clip share its binding; a controller has a handful of states.
                BoundClip? bound = null;
                foreach (var b in clips)
                    if (b != null && b.Clip == s.Clip) { bound = b; break; }
                clips[s.Index] = bound ?? new BoundClip(s.Clip, GameObject, GameObject, describe ??= () => $"Animator of \"{GameObject.Name}\" ({controller})");
            }
        }
        catch
        {
            failedController = c;
            failedVersion = c.Version;
            throw;
        }
        stateClips = clips;
        boundVersion = c.Version;
        failedController = null;
    }

    static void CheckTransition(AnimatorTransition t)
    {
        if (t.Conditions.Count == 0 && !t.HasExitTime)
            throw new InvalidOperationException($"Transition {t} has neither a condition nor an exit time, so it would fire every frame.");
    }

    bool EnsureBound()
    {
        var c = controller!;
        bool stale = boundVersion != c.Version;
        if (!stale)
        {
            foreach (var b in stateClips)
                if (b != null && b.Version != b.Clip.Version) { stale = true; break; }
        }
        if (!stale) return true;
        // A controller that failed to bind is not retried every frame, only after it changes.
        if (failedController == c && failedVersion == c.Version) return false;
        Bind();
        return true;
    }

    /// <summary>One frame of playback: a transition if one is due, then time, pose and events.</summary>
    internal void Advance(float dt)
    {
        if (controller == null || controller.States.Count == 0 || !EnsureBound()) return;
        if (current < 0) Enter(controller.DefaultState.Index, 0);
        TryTransition();

        var state = controller.States[current];
        var clip = stateClips[current];
        double d = (double)dt * speed * state.Speed;
        if (d <= 0)
        {
            if (needsSample) { clip?.Sample(clip.ClipTime(stateTime)); needsSample = false; }
            return;
        }
        double t0 = stateTime, t1 = t0 + d;
        stateTime = t1;
        bool includeStart = fresh;
        fresh = false;
        needsSample = false;
        if (clip == null) return;
        int gen = generation;
        clip.Sample(clip.ClipTime(t1));
        if (clip.Events.Length == 0) return;
        passGeneration = gen;
        clip.FireEvents(t0, t1, includeStart, this);
    }

    bool IClipEventSink.Fire(BoundEvent e)
    {
        if (generation != passGeneration || !IsActiveAndEnabled) return false;
        e.Invoke();
        return generation == passGeneration && IsActiveAndEnabled;
    }

    void TryTransition()
    {
        var c = controller!;
        // Indexed loops: this runs every frame for every animator, and a foreach over the
        // read-only lists would box an enumerator each time.
        var any = c.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.Destination.Index == current && !t.CanTransitionToSelf) continue;
            if (Holds(t)) { Take(t); return; }
        }
        var own = c.States[current].Transitions;
        for (int i = 0; i < own.Count; i++)
            if (Holds(own[i])) { Take(own[i]); return; }
    }

    bool Holds(AnimatorTransition t)
    {
        // Compared unrounded: a state time a hair short of the end (frame times that are not exact in
        // binary) must not read as the end, or the state is left before its events at the end fire.
        if (t.HasExitTime && ExactNormalizedTime() < t.ExitTime) return false;
        var conds = t.Conditions;
        for (int i = 0; i < conds.Count; i++)
        {
            var cond = conds[i];
            float v = values[cond.Parameter.Index];
            bool ok = cond.Mode switch
            {
                AnimatorConditionMode.If => v != 0,
                AnimatorConditionMode.IfNot => v == 0,
                AnimatorConditionMode.Greater => v > cond.Threshold,
                AnimatorConditionMode.Less => v < cond.Threshold,
                AnimatorConditionMode.Equals => v == cond.Threshold,
                _ => v != cond.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    void Take(AnimatorTransition t)
    {
        var conds = t.Conditions;
        for (int i = 0; i < conds.Count; i++)
            if (conds[i].Parameter.Type == AnimatorParameterType.Trigger) values[conds[i].Parameter.Index] = 0;
        Enter(t.Destination.Index, 0);
    }

    // ---------------------------------------------------------------- lifecycle

    protected internal override void OnCreate()
    {
        if (controller != null) Bind();
    }

    protected internal override void OnEnable() => Host.Animation.Register(this);

    protected internal override void OnDisable()
    {
        Host.Animation.Unregister(this);
        generation++;
        if (!KeepStateOnDisable)
        {
            Restart();
            if (controller != null)
            {
                var ps = controller.Parameters;
                if (values.Length != ps.Count) values = Defaults(controller);
                else for (int i = 0; i < ps.Count; i++) values[ps[i].Index] = ps[i].DefaultValue;
            }
        }
    }

    protected internal override void OnDestroy() => generation++;
}
