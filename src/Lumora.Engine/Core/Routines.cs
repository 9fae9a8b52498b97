using System.Collections;

namespace Lumora.Engine;

/// <summary>Wait for this many seconds of scaled time. Instances may be reused: the wait starts when yielded.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Wait for this many seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Wait for the next fixed step.</summary>
public sealed class WaitForFixedStep
{
    public static readonly WaitForFixedStep Instance = new();
}

/// <summary>Wait until the condition holds (checked once per frame, after the frame calls).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Wait while the condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running routine. Yield it from another routine to wait for its end.</summary>
public sealed class Routine
{
    internal enum Wait : byte { Frame, Seconds, Realtime, Fixed, Until, While, Child, Done }

    internal IEnumerator Body;
    internal Component? Owner;
    internal GameObject? OwnerObject;
    internal Wait Kind;
    internal double WakeAt;
    internal Func<bool>? Condition;
    internal Routine? Child;
    internal Routine? Parent;
    // Where it last yielded: a wait for the next frame or fixed step never ends in the same one.
    internal long YieldFrame, YieldFixedStep;
    // Started without a handle: nothing outside the scheduler refers to it, so it is reused once it ends.
    internal bool Reusable;

    internal Routine(IEnumerator body) => Body = body;

    public bool IsDone => Kind == Wait.Done;
}

/// <summary>The host's routine scheduler.</summary>
public sealed class Routines
{
    readonly EngineHost host;
    // Room for what a busy scene runs at once, so the lists do not grow in the middle of play.
    readonly List<Routine> running = new(64);
    readonly Stack<Routine> spare = new(64);

    // Records for routines started without a handle, made with the host: the first tweens and delays
    // of the first scene take these instead of allocating in the middle of play.
    const int RecordsAhead = 32;

    internal Routines(EngineHost host)
    {
        this.host = host;
        for (int i = 0; i < RecordsAhead; i++) spare.Push(new Routine(null!) { Reusable = true });
    }

    // Frame times are floats: five frames of 0.02 s must count as the 0.1 s they stand for.
    internal const double TimeEpsilon = 1e-5;

    public int RunningCount
    {
        get { int n = 0; foreach (var r in running) if (!r.IsDone) n++; return n; }
    }

    internal Routine Start(Component owner, IEnumerator body)
    {
        if (!CanStart(owner)) return new Routine(body) { Owner = owner, Kind = Routine.Wait.Done };
        var r = new Routine(body) { Owner = owner };
        running.Add(r);
        Step(r);
        return r;
    }

    /// <summary>
    /// Starts a routine nobody will hold, stop or wait on: its record comes from those of routines
    /// that ended, so a game that starts many short ones (tweens, delays) allocates none once warm.
    /// </summary>
    internal void StartUnheld(Component owner, IEnumerator body)
    {
        if (!CanStart(owner)) return;
        Routine r;
        if (spare.Count > 0)
        {
            r = spare.Pop();
            r.Body = body;
            r.Kind = Routine.Wait.Frame;
        }
        else r = new Routine(body) { Reusable = true };
        r.Owner = owner;
        running.Add(r);
        Step(r);
    }

    static bool CanStart(Component owner)
    {
        if (!owner.Destroyed && owner.GameObject.ActiveInHierarchy) return true;
        // As a routine on a switched-off object would end at once anyway, it never starts.
        Log.Warning($"{owner}: a routine cannot start on an inactive or destroyed object; it was not started.");
        return false;
    }

    /// <summary>A routine owned by an object rather than a component (delayed destroys).</summary>
    internal Routine StartDetached(GameObject owner, IEnumerator body)
    {
        var r = new Routine(body) { OwnerObject = owner };
        running.Add(r);
        Step(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        if (r.Kind == Routine.Wait.Done) return;
        r.Kind = Routine.Wait.Done;
        if (r.Child != null) Stop(r.Child);
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in running) if (r.Owner == owner) r.Kind = Routine.Wait.Done;
    }

    internal void ResumeFixed() => Resume(fixedPass: true);
    internal void ResumeFrame() => Resume(fixedPass: false);

    void Resume(bool fixedPass)
    {
        var time = host.Time;
        long frame = time.FrameCount, fixedStep = time.FixedStepCount;
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (fixedPass ? r.YieldFixedStep >= fixedStep : r.YieldFrame >= frame) continue;
            switch (r.Kind)
            {
                case Routine.Wait.Fixed when fixedPass:
                    Step(r);
                    break;
                case Routine.Wait.Frame when !fixedPass:
                    Step(r);
                    break;
                case Routine.Wait.Seconds when !fixedPass && time.SinceStart >= r.WakeAt - TimeEpsilon:
                    Step(r);
                    break;
                case Routine.Wait.Realtime when !fixedPass && time.UnscaledSinceStart >= r.WakeAt - TimeEpsilon:
                    Step(r);
                    break;
                case Routine.Wait.Until when !fixedPass:
                    if (Check(r, r.Condition!)) Step(r);
                    break;
                case Routine.Wait.While when !fixedPass:
                    if (!Check(r, r.Condition!)) Step(r);
                    break;
            }
        }
    }

    bool Check(Routine r, Func<bool> condition)
    {
        try { return condition(); }
        catch (Exception e)
        {
            host.ReportError(r.Owner ?? (object?)r.OwnerObject ?? "routine", e);
            r.Kind = Routine.Wait.Done;
            return false;
        }
    }

    void Step(Routine r)
    {
        while (true)
        {
            if (r.Kind == Routine.Wait.Done) return;
            if (!Alive(r)) { r.Kind = Routine.Wait.Done; return; }
            bool more;
            r.YieldFrame = host.Time.FrameCount;
            r.YieldFixedStep = host.Time.FixedStepCount;
            try { more = r.Body.MoveNext(); }
            catch (Exception e)
            {
                if (host.ThrowComponentErrors) throw;
                host.ReportError(r.Owner ?? (object?)r.OwnerObject ?? "routine", e);
                more = false;
            }
            if (!more)
            {
                r.Kind = Routine.Wait.Done;
                // A parent waiting on this routine goes on at once.
                var p = r.Parent;
                r.Parent = null;
                if (p != null && p.Kind == Routine.Wait.Child && p.Child == r)
                {
                    p.Child = null;
                    r = p;
                    continue;
                }
                return;
            }
            switch (r.Body.Current)
            {
                case null:
                    r.Kind = Routine.Wait.Frame; return;
                case WaitForSeconds w:
                    r.Kind = Routine.Wait.Seconds; r.WakeAt = host.Time.SinceStart + w.Seconds; return;
                case WaitForSecondsRealtime w:
                    r.Kind = Routine.Wait.Realtime; r.WakeAt = host.Time.UnscaledSinceStart + w.Seconds; return;
                case WaitForFixedStep:
                    r.Kind = Routine.Wait.Fixed; return;
                case WaitUntil u:
                    if (Check(r, u.Condition)) continue;
                    r.Kind = Routine.Wait.Until; r.Condition = u.Condition; return;
                case WaitWhile u:
                    if (!Check(r, u.Condition)) continue;
                    r.Kind = Routine.Wait.While; r.Condition = u.Condition; return;
                case Routine other:
                    if (other.IsDone) continue;
                    WaitOn(r, other); return;
                case IEnumerator nested:
                    var child = new Routine(nested) { Owner = r.Owner, OwnerObject = r.OwnerObject };
                    running.Add(child);
                    r.Kind = Routine.Wait.Child; r.Child = child; child.Parent = r;
                    Step(child);
                    // The nested routine may have finished inside its first step and resumed us.
                    return;
                default:
                    r.Kind = Routine.Wait.Frame; return;
            }
        }
    }

    void WaitOn(Routine r, Routine other)
    {
        // Waiting on a routine that already has a waiter: poll its end instead.
        if (other.Parent == null) { r.Kind = Routine.Wait.Child; r.Child = other; other.Parent = r; }
        else { r.Kind = Routine.Wait.Until; r.Condition = () => other.IsDone; }
    }

    bool Alive(Routine r)
    {
        if (r.Owner != null) return !r.Owner.Destroyed && r.Owner.GameObject.ActiveInHierarchy;
        if (r.OwnerObject != null) return !r.OwnerObject.Destroyed;
        return true;
    }

    internal void Compact()
    {
        int w = 0, n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (r.Kind != Routine.Wait.Done) { running[w++] = r; continue; }
            if (r.Reusable) Recycle(r);
        }
        if (w < n) running.RemoveRange(w, n - w);
    }

    void Recycle(Routine r)
    {
        r.Body = null!;
        r.Owner = null;
        r.OwnerObject = null;
        r.Condition = null;
        r.Child = null;
        r.Parent = null;
        r.WakeAt = 0;
        spare.Push(r);
    }
}

/// <summary>Delayed calls of a component method by name.</summary>
internal sealed class DelayedCalls
{
    sealed class Call
    {
        public Component Target = null!;
        public string Method = "";
        public System.Reflection.MethodInfo Info = null!;
        public double At;
        public float Repeat;
        public bool Cancelled;
        /// <summary>Made once per call record, which is used again: a delayed call then allocates nothing.</summary>
        public readonly Action<Component> Run;

        public Call() => Run = x => Info.Invoke(x, null);
    }

    readonly EngineHost host;
    readonly List<Call> calls = new();
    readonly Stack<Call> spare = new();

    public DelayedCalls(EngineHost host) => this.host = host;

    public void Add(Component target, string method, float delay, float repeat)
    {
        var info = ComponentHooks.FindMethod(target.GetType(), method)
            ?? throw new MissingMethodException($"{target.GetType().Name} has no parameterless method \"{method}\" to call.");
        var call = spare.Count > 0 ? spare.Pop() : new Call();
        call.Target = target; call.Method = method; call.Info = info;
        call.At = host.Time.SinceStart + Math.Max(0, delay); call.Repeat = repeat; call.Cancelled = false;
        calls.Add(call);
    }

    public void Cancel(Component target, string? method)
    {
        foreach (var c in calls)
            if (c.Target == target && (method == null || c.Method == method)) c.Cancelled = true;
    }

    public bool IsPending(Component target, string method)
    {
        foreach (var c in calls) if (!c.Cancelled && c.Target == target && c.Method == method) return true;
        return false;
    }

    public void Run()
    {
        if (calls.Count == 0) return;
        double now = host.Time.SinceStart;
        int n = calls.Count;
        for (int i = 0; i < n; i++)
        {
            var c = calls[i];
            if (c.Cancelled || c.Target.Destroyed) { c.Cancelled = true; continue; }
            if (now < c.At - Routines.TimeEpsilon) continue;
            if (c.Repeat > 0) c.At += c.Repeat; else c.Cancelled = true;
            // A disabled or inactive component still gets its delayed call, as users of Invoke expect.
            host.Safe(c.Target, c.Run);
        }
        // Done and cancelled calls leave in order; their records wait for the next Invoke.
        int kept = 0;
        for (int i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (!c.Cancelled) { calls[kept++] = c; continue; }
            c.Target = null!; c.Info = null!;
            spare.Push(c);
        }
        calls.RemoveRange(kept, calls.Count - kept);
    }
}
