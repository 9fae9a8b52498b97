/*
 * Draws the laid-out interface by walking each canvas's element tree depth first into one reused
 * draw context. DrawCanvases refreshes the layout, then brackets the walk with Begin and End, the
 * latter even when drawing throws. DrawNode draws an element's own graphics before its children,
 * handing group alpha down as an argument and clips and masks through the context, whose state it
 * restores after the children.
 */
using System.Numerics;
using Lumora.Engine.UI;

namespace Lumora.Engine;

public sealed partial class UiSystem
{
    readonly UiDrawContext drawContext = new();

    /// <summary>Canvases in sort order; inside each, parents before children and siblings in order.</summary>
    partial void DrawCanvases(IRenderBackend backend)
    {
        UpdateLayout();
        var ctx = drawContext;
        ctx.Begin(backend, this);
        try
        {
            for (int i = 0; i < ordered.Count; i++)
                if (ordered[i].IsActiveAndEnabled) DrawNode(ctx, ordered[i].RectTransform, 1f);
        }
        finally { ctx.End(); }
    }

    void DrawNode(UiDrawContext ctx, RectTransform rt, float alpha)
    {
        var go = rt.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var comps = go.components;
        bool clips = false;
        UiMask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            // A group of 0.5 inside one of 0.5 yields 0.25; one that ignores its parents restarts
            // from its own alpha.
            if (c is CanvasGroup g) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            else if (c is RectMask) clips = true;
            else if (c is UiMask m) mask = m;
        }
        // This ends the whole branch, so even a descendant group that ignores its parents stays
        // undrawn.
        if (alpha <= 0) return;

        UiImage? maskImage = mask != null ? go.GetComponent<UiImage>() : null;
        // Gates only this element's graphics; children are still walked, since they may lie
        // outside its rectangle.
        bool visible = ctx.IsVisible(rt.canvasRect);
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic gr || !gr.Enabled || gr.IsDestroyed || !gr.Visible || !visible) continue;
            if (mask != null && gr == maskImage && !mask.ShowMaskGraphic) continue;
            if (host.ThrowComponentErrors) gr.Draw(ctx, alpha);
            else
            {
                try { gr.Draw(ctx, alpha); }
                catch (Exception e) { ctx.Discard(); host.ReportError(gr, e); }
            }
        }

        // Clips and masks are set only after the element's own graphics, so they affect just its
        // descendants.
        var savedEffect = ctx.BaseEffect;
        int pushed = 0;
        if (clips) { ctx.PushCanvasClip(rt.canvasRect); pushed++; }
        if (mask != null)
        {
            var sprite = maskImage?.ActiveSprite;
            // Without a sprite or a usable matrix, the mask falls back to clipping by the
            // element's rectangle.
            if (sprite != null && maskImage != null && TryMaskMatrix(rt, maskImage.DrawnRect, out var toUv))
            {
                var fx = ctx.BaseEffect;
                fx.Mask = sprite.Texture;
                fx.CanvasToMaskUv = toUv;
                fx.MaskUvRect = sprite.UvRect;
                fx.MaskInverted = false;
                ctx.BaseEffect = fx;
            }
            else { ctx.PushCanvasClip(rt.canvasRect); pushed++; }
        }

        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var crt = children[i].GameObject.GetComponent<RectTransform>();
            if (crt != null) DrawNode(ctx, crt, alpha);
        }

        for (int i = 0; i < pushed; i++) ctx.PopClip();
        ctx.BaseEffect = savedEffect;
    }

    /// <summary>Canvas pixel to the mask sprite's UV: (0,0) at the drawn rectangle's top-left, (1,1) at its bottom-right.</summary>
    static bool TryMaskMatrix(RectTransform rt, Rect drawn, out Matrix3x2 canvasToUv)
    {
        canvasToUv = default;
        if (drawn.Width <= 0 || drawn.Height <= 0 || !Matrix3x2.Invert(rt.localToCanvas, out var toLocal)) return false;
        // Local y points up, hence the negative scale: with Height 50 and YMax 50, y 50 gives 0
        // and y 0 gives 1.
        var localToUv = new Matrix3x2(1 / drawn.Width, 0, 0, -1 / drawn.Height, -drawn.X / drawn.Width, drawn.YMax / drawn.Height);
        canvasToUv = toLocal * localToUv;
        return true;
    }
}
