/*
 * Players enter and leave through Register and Unregister, each holding its own slot number in
 * SystemIndex, where a negative value means not registered. Advance walks the timeline slots, then
 * the animator slots, handing each player its delta through PendingDelta and running it through
 * the host. Slots emptied meanwhile stay as gaps until both passes end, and only then does
 * compaction move players and rewrite their SystemIndex.
 */
namespace Lumora.Engine;

/// <summary>
/// Advances every enabled timeline and then every enabled animator once per frame, after the late
/// frame calls, and fires their events. Players added during the pass start with the next frame.
/// </summary>
public sealed partial class AnimationSystem
{
    readonly EngineHost host;
    readonly Slots<Animator> animators = new();
    readonly Slots<TimelinePlayer> timelines = new();
    /// <summary>
    /// The delta travels in PendingDelta because a static lambda captures nothing, so one cached
    /// delegate serves every call without allocating.
    /// </summary>
    static readonly Action<Component> advanceAnimator = static c => { var a = (Animator)c; a.Advance(a.PendingDelta); };
    static readonly Action<Component> advanceTimeline = static c => { var t = (TimelinePlayer)c; t.Advance(t.PendingDelta); };

    internal AnimationSystem(EngineHost host) => this.host = host;

    public int AnimatorCount => animators.Count;
    public int TimelineCount => timelines.Count;

    internal void Register(Animator a) => animators.Add(a, ref a.SystemIndex);
    internal void Unregister(Animator a) => animators.Remove(ref a.SystemIndex);
    internal void Register(TimelinePlayer t) => timelines.Add(t, ref t.SystemIndex);
    internal void Unregister(TimelinePlayer t) => timelines.Remove(ref t.SystemIndex);

    internal void Advance(float scaledDelta)
    {
        var time = host.Time;
        // Unscaled time ignores the time scale but is still capped, so one long frame advances a
        // player by at most MaximumDeltaTime.
        float unscaled = MathF.Min(time.UnscaledDeltaTime, time.MaximumDeltaTime);
        int n = timelines.End;
        for (int i = 0; i < n; i++)
        {
            var t = timelines[i];
            if (t == null) continue;
            t.PendingDelta = t.UseUnscaledTime ? unscaled : scaledDelta;
            host.Safe(t, advanceTimeline);
        }
        // Read only after the timeline pass, so an animator registered by a timeline during that
        // pass still advances this frame.
        n = animators.End;
        for (int i = 0; i < n; i++)
        {
            var a = animators[i];
            if (a == null) continue;
            a.PendingDelta = a.UseUnscaledTime ? unscaled : scaledDelta;
            host.Safe(a, advanceAnimator);
        }
        timelines.Compact();
        animators.Compact();
    }

    /// <summary>
    /// Members in join order. Removal clears the slot, so a pass over the list never sees it shift;
    /// compaction closes the gaps afterwards.
    /// </summary>
    sealed class Slots<T> where T : class
    {
        T?[] items = new T?[16];
        /// <summary>
        /// end is one past the last used slot, gaps included; count leaves the gaps out.
        /// </summary>
        int end, count;
        bool holes;

        public int Count => count;
        public int End => end;
        public T? this[int i] => items[i];

        public void Add(T item, ref int index)
        {
            // A non-negative index means the item already has a slot, so adding it twice changes
            // nothing.
            if (index >= 0) return;
            if (end == items.Length) Array.Resize(ref items, end * 2);
            index = end;
            items[end++] = item;
            count++;
        }

        public void Remove(ref int index)
        {
            if (index < 0) return;
            items[index] = null;
            index = -1;
            count--;
            holes = true;
        }

        /// <summary>
        /// Keeps join order: [A, null, C] becomes [A, C], C's index drops from 2 to 1, and end from
        /// 3 to 2.
        /// </summary>
        public void Compact()
        {
            if (!holes) return;
            holes = false;
            int w = 0;
            for (int r = 0; r < end; r++)
            {
                var item = items[r];
                if (item == null) continue;
                items[w] = item;
                SetIndex(item, w);
                w++;
            }
            // Drops the leftover references past the last kept item.
            Array.Clear(items, w, end - w);
            end = w;
        }

        static void SetIndex(T item, int i)
        {
            if (item is Animator a) a.SystemIndex = i;
            else if (item is TimelinePlayer t) t.SystemIndex = i;
        }
    }
}
