namespace Lumora.Engine;

public enum TimelineWrapMode
{
    /// <summary>Stays on the last frame at the end (still playing, time no longer grows).</summary>
    Hold,
    /// <summary>Starts over at the end.</summary>
    Loop,
    /// <summary>Stops at the end; the objects keep the end's values and time returns to 0.</summary>
    None,
}

/// <summary>
/// A pre-made sequence: tracks of timed clips bound to objects, and events at times, played at a
/// speed that may change every frame (0 holds the current frame). It advances after the late frame
/// calls, with the animators, on scaled time unless <see cref="UseUnscaledTime"/> is set.
/// </summary>
public sealed class TimelinePlayer : Component, IClipEventSink
{
    readonly List<TimelineTrack> tracks = new();
    readonly List<TimelineEvent> events = new();
    double? duration;
    double time, speed = 1;
    bool fresh = true, needsEvaluate = true, finishedRaised;
    int version, boundVersion = -1;
    int generation, passGeneration;
    internal int SystemIndex = -1;
    internal float PendingDelta;

    /// <summary>Length in seconds: as set, or else the end of the last clip or event.</summary>
    public double Duration
    {
        get
        {
            if (duration is { } d) return d;
            double end = 0;
            foreach (var t in tracks) foreach (var c in t.clips) end = Math.Max(end, c.End);
            foreach (var e in events) end = Math.Max(end, e.Time);
            return end;
        }
        set
        {
            if (!double.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A duration must be zero or more seconds.");
            duration = value;
        }
    }

    /// <summary>
    /// The playhead in seconds. Setting it jumps there: events between are skipped, and the
    /// tracks take the new time's values at the next advance (or <see cref="Evaluate"/>).
    /// </summary>
    public new double Time
    {
        get => time;
        set
        {
            if (!double.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A time must be zero or more seconds.");
            time = Math.Min(value, Duration);
            fresh = true;
            needsEvaluate = true;
            finishedRaised = false;
            generation++;
        }
    }

    /// <summary>Playback rate: 1 is real time, 0 holds the current frame; it may be set every frame.</summary>
    public double Speed
    {
        get => speed;
        set
        {
            if (!double.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A playback speed must be zero or more.");
            speed = value;
        }
    }

    public TimelineWrapMode WrapMode { get; set; } = TimelineWrapMode.Hold;
    public bool UseUnscaledTime { get; set; }
    /// <summary>Starts playing when the scene starts.</summary>
    public bool PlayOnStart { get; set; }
    public bool IsPlaying { get; private set; }
    public IReadOnlyList<TimelineTrack> Tracks => tracks;
    /// <summary>Raised when playback reaches the end (each pass for a looping timeline).</summary>
    public event Action<TimelinePlayer>? Finished;

    public TimelineTrack AddTrack(string name, GameObject? binding = null)
    {
        var t = new TimelineTrack(this, name, binding);
        tracks.Add(t);
        Changed();
        return t;
    }

    /// <summary>Calls <paramref name="callback"/> when playback passes <paramref name="at"/>.</summary>
    public TimelinePlayer AddEvent(double at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        AddEventCore(new TimelineEvent(CheckTime(at), null, null, "", callback));
        return this;
    }

    /// <summary>Calls the method of that name (taking a string, or nothing) on the components of <paramref name="receiver"/>.</summary>
    public TimelinePlayer AddEvent(double at, GameObject receiver, string method, string argument = "")
    {
        ArgumentNullException.ThrowIfNull(receiver);
        if (string.IsNullOrWhiteSpace(method)) throw new ArgumentException("An event needs a method name.", nameof(method));
        AddEventCore(new TimelineEvent(CheckTime(at), receiver, method, argument ?? "", null));
        return this;
    }

    static double CheckTime(double at)
        => double.IsFinite(at) && at >= 0 ? at : throw new ArgumentOutOfRangeException(nameof(at), at, "A time must be zero or more seconds.");

    void AddEventCore(TimelineEvent e)
    {
        int i = events.Count;
        while (i > 0 && events[i - 1].Time > e.Time) i--;
        events.Insert(i, e);
        Changed();
    }

    internal void Changed() { version++; needsEvaluate = true; }

    // ---------------------------------------------------------------- control

    /// <summary>Plays from the current time (the start after <see cref="Stop"/>); binds the tracks first.</summary>
    public void Play()
    {
        EnsureBound();
        if (IsPlaying) return;
        IsPlaying = true;
        needsEvaluate = true;
    }

    /// <summary>Holds the current frame and time.</summary>
    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        generation++;
    }

    /// <summary>Stops playback and returns the time to 0 (objects keep their current values).</summary>
    public void Stop()
    {
        IsPlaying = false;
        time = 0;
        fresh = true;
        finishedRaised = false;
        generation++;
        foreach (var t in tracks) t.Rewind();
    }

    /// <summary>Applies the tracks' values at the current time now.</summary>
    public void Evaluate()
    {
        EnsureBound();
        Apply(time);
        needsEvaluate = false;
    }

    void EnsureBound()
    {
        if (boundVersion == version && tracks.TrueForAll(t => t.IsBoundCurrent)) return;
        string owner = $"Timeline of \"{GameObject.Name}\"";
        foreach (var t in tracks) t.Bind(owner);
        foreach (var e in events) e.Bind(owner);
        boundVersion = version;
    }

    // ---------------------------------------------------------------- playback

    internal void Advance(float dt)
    {
        if (!IsPlaying) return;
        EnsureBound();
        double d = dt * speed;
        if (d <= 0)
        {
            if (needsEvaluate) Evaluate();
            return;
        }
        double end = Duration;
        double t0 = time, t1 = t0 + d;
        bool includeStart = fresh;
        fresh = false;
        needsEvaluate = false;
        int gen = ++generation;
        if (t1 < end || (WrapMode == TimelineWrapMode.Hold && finishedRaised))
        {
            time = Math.Min(t1, end);
            Apply(time);
            Fire(t0, time, includeStart, gen);
            return;
        }
        // The end is reached this frame.
        time = end;
        Apply(end);
        if (!Fire(t0, end, includeStart, gen)) return;
        switch (WrapMode)
        {
            case TimelineWrapMode.Hold:
                finishedRaised = true;
                Finished?.Invoke(this);
                break;
            case TimelineWrapMode.None:
                Finished?.Invoke(this);
                if (generation == gen) Stop();
                break;
            case TimelineWrapMode.Loop:
                // Whole passes that fit in one frame are skipped; the remainder plays from the start.
                double rest = end > 0 ? (t1 - end) % end : 0;
                Finished?.Invoke(this);
                if (generation != gen || !IsPlaying) return;
                foreach (var t in tracks) t.Rewind();
                time = rest;
                Apply(time);
                Fire(0, rest, true, gen);
                break;
        }
    }

    /// <summary>Fires timeline events and clip events passed between t0 and t1; false when playback was redirected.</summary>
    bool Fire(double t0, double t1, bool includeStart, int gen)
    {
        passGeneration = gen;
        foreach (var e in events)
        {
            if (!(e.Time <= t1 && (e.Time > t0 || (includeStart && e.Time == t0)))) continue;
            e.Invoke();
            if (generation != gen || !IsActiveAndEnabled) return false;
        }
        foreach (var track in tracks)
        {
            track.FireClipEvents(t0, t1, includeStart, this);
            if (generation != gen || !IsActiveAndEnabled) return false;
        }
        return true;
    }

    bool IClipEventSink.Fire(BoundEvent e)
    {
        if (generation != passGeneration || !IsActiveAndEnabled) return false;
        e.Invoke();
        return generation == passGeneration && IsActiveAndEnabled;
    }

    void Apply(double at)
    {
        foreach (var t in tracks) t.Apply(at);
    }

    protected internal override void OnEnable() => Host.Animation.Register(this);
    protected internal override void OnDisable() { Host.Animation.Unregister(this); generation++; }
    protected internal override void OnStart() { if (PlayOnStart) Play(); }

    sealed class TimelineEvent(double time, GameObject? receiver, string? method, string argument, Action? callback)
    {
        public double Time => time;
        BoundEvent? bound;

        public void Bind(string owner)
        {
            if (receiver != null) bound = BoundEvent.Resolve(new AnimationEvent((float)time, method!, argument), receiver, owner);
        }

        public void Invoke()
        {
            if (callback != null) callback();
            else bound?.Invoke();
        }
    }
}

/// <summary>A row of a timeline: timed clips that act on the track's bound object.</summary>
public sealed class TimelineTrack
{
    readonly TimelinePlayer owner;
    internal readonly List<TimelineClip> clips = new();

    internal TimelineTrack(TimelinePlayer owner, string name, GameObject? binding)
    {
        this.owner = owner; Name = name; Binding = binding;
    }

    public string Name { get; }
    public GameObject? Binding { get; }
    public IReadOnlyList<TimelineClip> Clips => clips;

    GameObject Bound(string what) => Binding ?? throw new InvalidOperationException($"Track \"{Name}\" has no bound object for {what}.");

    /// <summary>
    /// Plays <paramref name="clip"/> on the bound object from <paramref name="start"/> for
    /// <paramref name="duration"/> seconds (the clip's length by default); after it ends its last
    /// values hold until the track's next clip.
    /// </summary>
    public TimelineTrack AddAnimation(double start, AnimationClip clip, double? duration = null, double speed = 1)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Bound("an animation");
        if (!double.IsFinite(speed) || speed <= 0) throw new ArgumentOutOfRangeException(nameof(speed), speed, "A clip's speed must be above 0.");
        return Add(new TimelineClip(TimelineClipKind.Animation, start, duration ?? clip.Length / speed) { Clip = clip, Speed = speed });
    }

    /// <summary>The bound object is active from <paramref name="start"/> for <paramref name="duration"/> seconds and inactive outside every such span of the track.</summary>
    public TimelineTrack AddActivation(double start, double duration)
    {
        Bound("activation");
        return Add(new TimelineClip(TimelineClipKind.Activation, start, duration));
    }

    /// <summary>
    /// Calls <paramref name="update"/> with the progress 0..1 through the span on every advance inside
    /// it, and once with 1 when playback passes its end.
    /// </summary>
    public TimelineTrack AddAction(double start, double duration, Action<float> update)
    {
        ArgumentNullException.ThrowIfNull(update);
        return Add(new TimelineClip(TimelineClipKind.Action, start, duration) { Update = update });
    }

    TimelineTrack Add(TimelineClip c)
    {
        if (!double.IsFinite(c.Start) || c.Start < 0) throw new ArgumentOutOfRangeException("start", c.Start, "A clip starts at 0 s or later.");
        if (!double.IsFinite(c.Duration) || c.Duration < 0) throw new ArgumentOutOfRangeException("duration", c.Duration, "A clip lasts 0 s or more.");
        int i = clips.Count;
        while (i > 0 && clips[i - 1].Start > c.Start) i--;
        clips.Insert(i, c);
        owner.Changed();
        return this;
    }

    internal bool IsBoundCurrent
    {
        get
        {
            foreach (var c in clips)
                if (c.Kind == TimelineClipKind.Animation && (c.Bound == null || c.Bound.Version != c.Clip!.Version)) return false;
            return true;
        }
    }

    internal void Bind(string owner)
    {
        foreach (var c in clips)
            if (c.Kind == TimelineClipKind.Animation)
                c.Bound = new BoundClip(c.Clip!, Binding!, Binding!, () => $"{owner}, track \"{Name}\"");
    }

    internal void Rewind()
    {
        foreach (var c in clips) c.Completed = false;
    }

    internal void Apply(double t)
    {
        TimelineClip? animation = null;
        bool hasActivation = false, active = false;
        foreach (var c in clips)
        {
            switch (c.Kind)
            {
                case TimelineClipKind.Animation:
                    if (c.Start <= t) animation = c;
                    break;
                case TimelineClipKind.Activation:
                    hasActivation = true;
                    if (t >= c.Start && t < c.End) active = true;
                    break;
                default:
                    if (t < c.Start) { c.Completed = false; break; }
                    if (t < c.End) { c.Completed = false; c.Update!((float)((t - c.Start) / c.Duration)); }
                    else if (!c.Completed) { c.Completed = true; c.Update!(1f); }
                    break;
            }
        }
        if (animation is { Bound: { } bound } a) bound.Sample(bound.ClipTime(Math.Min(t - a.Start, a.Duration) * a.Speed));
        if (hasActivation) Binding!.SetActive(active);
    }

    internal void FireClipEvents(double t0, double t1, bool includeStart, IClipEventSink sink)
    {
        foreach (var c in clips)
        {
            if (c.Kind != TimelineClipKind.Animation || c.Bound == null || c.Bound.Events.Length == 0) continue;
            if (t1 < c.Start || t0 > c.End) continue;
            // Local play time of the clip, limited to its span on the track.
            double a = (t0 - c.Start) * c.Speed, b = (Math.Min(t1, c.End) - c.Start) * c.Speed;
            bool startHere = includeStart || t0 < c.Start;
            c.Bound.FireEvents(Math.Max(a, 0), b, startHere && a <= 0, sink);
        }
    }
}

public enum TimelineClipKind { Animation, Activation, Action }

/// <summary>One timed span of a track.</summary>
public sealed class TimelineClip
{
    internal TimelineClip(TimelineClipKind kind, double start, double duration)
    {
        Kind = kind; Start = start; Duration = duration;
    }

    public TimelineClipKind Kind { get; }
    public double Start { get; }
    public double Duration { get; }
    public double End => Start + Duration;
    public AnimationClip? Clip { get; internal init; }
    public double Speed { get; internal init; } = 1;
    internal Action<float>? Update { get; init; }
    internal BoundClip? Bound;
    internal bool Completed;
}
