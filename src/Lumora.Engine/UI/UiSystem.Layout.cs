using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Lumora.Engine.UI;

namespace Lumora.Engine;

public sealed partial class UiSystem
{
    readonly List<Canvas> canvases = new();
    // Top-level canvases in drawing order (rebuilt every pass; sorting keys kept beside them).
    readonly List<Canvas> ordered = new();
    readonly List<long> orderKeys = new();
    int layoutDepthGuard;

    // Rectangles are computed again only when something they depend on changed: a mark from a
    // setter or from the hierarchy (layoutDirty), or a new window size, default font or canvas set.
    // A pass clears the mark before it starts, so a change a pass makes itself (a group moving a
    // child, a fitter resizing one) is confirmed by one more pass, as an unconditional layout would.
    bool layoutDirty = true;
    Vector2 laidOutScreen;
    Font? laidOutFont;
    readonly List<Canvas> laidOut = new();
    int layoutPasses;
    // Elements turned or scaled since the last pass: only their matrices, and those below them, change.
    // Made with room to spare: the first turn after a run of full passes must not allocate in play.
    readonly List<RectTransform> posed = new(16);
    // Components that bring their parts up to date before every layout (a slider's fill, a
    // field's visible text); they run whether or not the rectangles are computed.
    readonly List<UiBehaviour> beforeLayout = new();
    static readonly ConcurrentDictionary<Type, bool> hasBeforeLayout = new();

    /// <summary>Top-level canvases in the order they are drawn (the last one is on top).</summary>
    public IReadOnlyList<Canvas> Canvases => ordered;

    internal void Register(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); layoutDirty = true; }
    internal void Unregister(Canvas c) { canvases.Remove(c); layoutDirty = true; }

    /// <summary>How many times the rectangles were computed; a frame in which nothing changed adds none.</summary>
    public int LayoutPassCount => layoutPasses;

    /// <summary>Makes the next <see cref="UpdateLayout"/> compute every rectangle.</summary>
    public void MarkLayoutDirty() => layoutDirty = true;

    internal void PoseChanged(RectTransform rt)
    {
        if (layoutDirty || rt.posePending) return;
        rt.posePending = true;
        posed.Add(rt);
    }

    /// <summary>An object was added, moved in the hierarchy, switched on or off, or changed its components.</summary>
    internal void ElementChanged(Transform t)
    {
        if (!layoutDirty && (t.rectTransform != null || t.Parent?.rectTransform != null)) layoutDirty = true;
    }

    internal void ComponentAdded(Component c)
    {
        ElementChanged(c.GameObject.Transform);
        if (c is UiBehaviour ub && hasBeforeLayout.GetOrAdd(c.GetType(), static t =>
                t.GetMethod(nameof(UiBehaviour.BeforeLayout), BindingFlags.Instance | BindingFlags.NonPublic)!.DeclaringType != typeof(UiBehaviour)))
            beforeLayout.Add(ub);
    }

    internal IRenderBackend Backend => host.Platform.Renderer;

    /// <summary>
    /// Brings every rectangle up to date now (the host does it before input and before drawing), computing
    /// them only when something they depend on changed; call it when code needs rectangles of elements
    /// it just made.
    /// </summary>
    public void UpdateLayout()
    {
        if (layoutDepthGuard > 0) return;
        layoutDepthGuard++;
        try
        {
            SortCanvases();
            RunBeforeLayout();
            var screen = host.Screen.Size;
            if (IsLaidOut(screen))
            {
                if (posed.Count > 0) UpdatePoses();
                return;
            }
            ClearPoses();
            layoutDirty = false;
            layoutPasses++;
            hitDirty = true;
            for (int i = 0; i < ordered.Count; i++) LayoutCanvas(ordered[i], screen);
            laidOutScreen = screen;
            laidOutFont = Font.Default;
            laidOut.Clear();
            laidOut.AddRange(ordered);
        }
        finally { layoutDepthGuard--; }
    }

    bool IsLaidOut(Vector2 screen)
    {
        if (layoutDirty || screen != laidOutScreen || Font.Default != laidOutFont || !IsCurrentOrder(laidOut)) return false;
        for (int i = 0; i < ordered.Count; i++)
        {
            var c = ordered[i];
            if (c.ComputeScale(screen) != c.ScaleFactor) return false;
        }
        return true;
    }

    /// <summary>Whether the canvases drawn now are the ones <paramref name="seen"/> remembered, in the same order.</summary>
    bool IsCurrentOrder(List<Canvas> seen)
    {
        if (seen.Count != ordered.Count) return false;
        for (int i = 0; i < ordered.Count; i++) if (seen[i] != ordered[i]) return false;
        return true;
    }

    /// <summary>The matrices of turned or scaled elements and of everything below them, from their parents' as they stand.</summary>
    void UpdatePoses()
    {
        hitDirty = true;
        // Elements turned by the steps run here wait for the next call.
        int n = posed.Count;
        for (int i = 0; i < n; i++)
        {
            var rt = posed[i];
            rt.posePending = false;
            var go = rt.GameObject;
            var parent = go.Transform.Parent?.GameObject.GetComponent<RectTransform>();
            // A canvas's own turn is not shown: its rectangle is the screen.
            if (rt.IsDestroyed || parent == null || !go.ActiveInHierarchy || !IsOnLaidOutCanvas(go) || go.GetComponent<Canvas>() is { Enabled: true } c && ordered.Contains(c)) continue;
            Finish(go.Transform, parent.localToCanvas);
            RunAfterLayout(rt);
        }
        posed.RemoveRange(0, n);
    }

    void ClearPoses()
    {
        for (int i = 0; i < posed.Count; i++) posed[i].posePending = false;
        posed.Clear();
    }

    /// <summary>Each component's own preparation, for those on an element of a canvas being laid out.</summary>
    void RunBeforeLayout()
    {
        int kept = 0;
        // Parts made by a preparation (a field's caret) are prepared in the same call.
        for (int i = 0; i < beforeLayout.Count; i++)
        {
            var ub = beforeLayout[i];
            if (ub.IsDestroyed) continue;
            beforeLayout[kept++] = ub;
            if (ub.Enabled && ub.GameObject.ActiveInHierarchy && IsOnLaidOutCanvas(ub.GameObject)) Guard(ub, static u => u.BeforeLayout());
        }
        beforeLayout.RemoveRange(kept, beforeLayout.Count - kept);
    }

    bool IsOnLaidOutCanvas(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject;
            if (g.IsDestroyed) return false;
            var c = g.GetComponent<Canvas>();
            if (c != null && c.Enabled && ordered.Contains(c)) return true;
        }
        return false;
    }

    void SortCanvases()
    {
        ordered.Clear();
        orderKeys.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !IsTopLevel(c)) continue;
            long key = ((long)c.SortOrder << 32) + ((long)SceneIndex(c.Scene) << 20) + Math.Min(c.Transform.Root.SiblingIndex, (1 << 20) - 1);
            // Insertion keeps equal keys in registration order.
            int at = ordered.Count;
            while (at > 0 && orderKeys[at - 1] > key) at--;
            ordered.Insert(at, c);
            orderKeys.Insert(at, key);
        }
    }

    static bool IsTopLevel(Canvas c)
    {
        for (var t = c.Transform.Parent; t != null; t = t.Parent)
        {
            var other = t.GameObject.GetComponent<Canvas>();
            if (other != null && other.Enabled) return false;
        }
        return true;
    }

    int SceneIndex(Scene s)
    {
        var list = host.LoadedScenes;
        for (int i = 0; i < list.Count; i++) if (list[i] == s) return i;
        return Math.Min(list.Count, 2047);
    }

    void LayoutCanvas(Canvas canvas, Vector2 screen)
    {
        var rt = canvas.RectTransform;
        float scale = canvas.ComputeScale(screen);
        canvas.ScaleFactor = scale;
        rt.SetCanvasRoot(screen, scale);
        Prepare(rt, true);
        for (int axis = 0; axis < 2; axis++)
        {
            Gather(rt, axis);
            SetChildren(rt, axis);
        }
        var m = rt.localToCanvas;
        for (int i = 0; i < rt.Transform.children.Count; i++) Finish(rt.Transform.children[i], m);
        RunAfterLayout(rt);
    }

    /// <summary>The element's rect transform; objects below a canvas without one get one that fills their parent.</summary>
    static RectTransform? RectOf(Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroyed) return null;
        var rt = go.GetComponent<RectTransform>();
        if (rt != null) return rt;
        rt = go.AddComponent<RectTransform>();
        rt.Stretch();
        return rt;
    }

    /// <summary>Parents first: moves made through transforms since the last pass.</summary>
    void Prepare(RectTransform rt, bool root)
    {
        if (!root) rt.AbsorbTransformMove();
        var children = rt.Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = RectOf(children[i]);
            if (c != null) Prepare(c, false);
        }
    }

    /// <summary>Children first: what each element asks for along an axis.</summary>
    void Gather(RectTransform rt, int axis)
    {
        var children = rt.Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = RectOf(children[i]);
            if (c != null) Gather(c, axis);
        }
        float min = 0, preferred = 0, flexible = 0;
        bool overridden = false;
        var comps = rt.GameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (!comp.Enabled || comp.IsDestroyed) continue;
            if (comp is LayoutElement) { overridden = true; continue; }
            if (comp is not ILayoutSource src) continue;
            // Only one layout group of an element counts.
            if (comp is LayoutGroup && comp != GroupOf(rt)) continue;
            src.GetLayout(this, axis, out float mn, out float pf, out float fx);
            min = MathF.Max(min, mn);
            preferred = MathF.Max(preferred, pf);
            flexible = MathF.Max(flexible, fx);
        }
        // Layout elements override what the content asks for; several apply in order.
        if (overridden)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is LayoutElement le && le.Enabled && !le.IsDestroyed) le.Apply(axis, ref min, ref preferred, ref flexible);
        preferred = MathF.Max(preferred, min);
        rt.layoutMin = RectTransform.With(rt.layoutMin, axis, min);
        rt.layoutPreferred = RectTransform.With(rt.layoutPreferred, axis, preferred);
        rt.layoutFlexible = RectTransform.With(rt.layoutFlexible, axis, flexible);
    }

    /// <summary>
    /// The element's layout group: the last one added that is enabled, so a screen that swaps one
    /// group for another sees the new one in the same frame, before the old one is destroyed.
    /// </summary>
    static LayoutGroup? GroupOf(RectTransform rt)
    {
        var comps = rt.GameObject.components;
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is LayoutGroup g && g.Enabled && !g.IsDestroyed) return g;
        return null;
    }

    /// <summary>Parents first: this element's group places its children, then each child takes its rectangle.</summary>
    void SetChildren(RectTransform rt, int axis)
    {
        var group = GroupOf(rt);
        if (group != null) Guard(group, axis, static (g, a) => g.SetChildren(a));
        var children = rt.Transform.children;
        float parentMin = axis == 0 ? rt.rect.X : rt.rect.Y, parentSize = axis == 0 ? rt.rect.Width : rt.rect.Height;
        for (int i = 0; i < children.Count; i++)
        {
            var c = RectOf(children[i]);
            if (c == null) continue;
            var fitter = c.GameObject.GetComponent<ContentSizeFitter>();
            if (fitter != null && fitter.Enabled)
            {
                var mode = fitter.Fit(axis);
                if (mode != FitMode.Unconstrained)
                    c.SetSizeWithCurrentAnchors(axis, RectTransform.Get(mode == FitMode.MinSize ? c.layoutMin : c.layoutPreferred, axis), parentSize);
            }
            c.ResolveAxis(axis, parentMin, parentSize);
            SetChildren(c, axis);
        }
    }

    /// <summary>Parents first: matrices and canvas rectangles, with each element's after-layout step before its children.</summary>
    void Finish(Transform t, in Matrix3x2 parent)
    {
        var rt = RectOf(t);
        if (rt == null) return;
        rt.FinishMatrix(parent);
        var comps = rt.GameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UiBehaviour ub && ub.Enabled && !ub.IsDestroyed) Guard(ub, static u => u.AfterRect());
        var m = rt.localToCanvas;
        var children = t.children;
        for (int i = 0; i < children.Count; i++) Finish(children[i], m);
    }

    /// <summary>After every matrix is known: controls that read finished rectangles.</summary>
    void RunAfterLayout(RectTransform rt)
    {
        var comps = rt.GameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UiBehaviour ub && ub.Enabled && !ub.IsDestroyed) Guard(ub, static u => u.AfterLayout());
        var children = rt.Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            if (!go.ActiveInHierarchy || go.IsDestroyed) continue;
            var c = go.GetComponent<RectTransform>();
            if (c != null) RunAfterLayout(c);
        }
    }

    // ---------------------------------------------------------------- errors

    void Guard<T>(T target, Action<T> call) where T : Component
    {
        if (host.ThrowComponentErrors) { call(target); return; }
        try { call(target); }
        catch (Exception e) { host.ReportError(target, e); }
    }

    void Guard<T, TArg>(T target, TArg arg, Action<T, TArg> call) where T : Component
    {
        if (host.ThrowComponentErrors) { call(target, arg); return; }
        try { call(target, arg); }
        catch (Exception e) { host.ReportError(target, e); }
    }
}
