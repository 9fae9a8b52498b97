using System.Numerics;
using Lumora.Engine.UI;

namespace Lumora.Engine;

public sealed partial class UiSystem
{
    readonly List<Canvas> canvases = new();
    // Top-level canvases in drawing order (rebuilt every pass; sorting keys kept beside them).
    readonly List<Canvas> ordered = new();
    readonly List<long> orderKeys = new();
    int layoutDepthGuard;

    /// <summary>Top-level canvases in the order they are drawn (the last one is on top).</summary>
    public IReadOnlyList<Canvas> Canvases => ordered;

    internal void Register(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    internal void Unregister(Canvas c) => canvases.Remove(c);

    internal IRenderBackend Backend => host.Platform.Renderer;

    /// <summary>
    /// Computes every rectangle now (the host does it before input and before drawing); call it when
    /// code needs rectangles of elements it just made.
    /// </summary>
    public void UpdateLayout()
    {
        if (layoutDepthGuard > 0) return;
        layoutDepthGuard++;
        try
        {
            SortCanvases();
            var screen = host.Screen.Size;
            for (int i = 0; i < ordered.Count; i++) LayoutCanvas(ordered[i], screen);
        }
        finally { layoutDepthGuard--; }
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

    /// <summary>Parents first: moves made through transforms, then each component's own preparation.</summary>
    void Prepare(RectTransform rt, bool root)
    {
        if (!root) rt.AbsorbTransformMove();
        var comps = rt.GameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UiBehaviour ub && ub.Enabled && !ub.IsDestroyed) Guard(ub, static u => u.BeforeLayout());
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
