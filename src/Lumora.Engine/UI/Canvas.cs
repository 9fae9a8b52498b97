using System.Numerics;

namespace Lumora.Engine.UI;

/// <summary>Base of interface components: each one lives on an object with a <see cref="RectTransform"/>.</summary>
public abstract class UiBehaviour : Component
{
    RectTransform? rectTransform;

    /// <summary>The element's rect transform, added on first use when the object has none.</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (rectTransform == null || rectTransform.IsDestroyed)
                rectTransform = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            return rectTransform;
        }
    }

    /// <summary>
    /// Called on every active element of a canvas before each layout, whether or not the rectangles
    /// are then computed again: it brings parts up to date with the component's state.
    /// </summary>
    internal virtual void BeforeLayout() { }

    /// <summary>Makes the next layout compute the rectangles again.</summary>
    protected void MarkLayoutDirty()
    {
        if (AttachedObject is { } go) go.Host.Ui.MarkLayoutDirty();
    }

    /// <summary>Sets a value that decides what the pointer finds (a raycast target, a group that blocks); a change makes the next frame look again.</summary>
    protected void SetHitValue(ref bool field, bool value)
    {
        if (field == value) return;
        field = value;
        if (AttachedObject is { } go) go.Host.Ui.HitTargetsChanged();
    }

    /// <summary>Sets a value the layout reads; a change makes the next layout compute the rectangles again.</summary>
    protected void SetLayoutValue<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        MarkLayoutDirty();
    }

    /// <summary>
    /// Sets a value the element's content size comes from (a text, a sprite): only a fitter on the
    /// element or a layout group above it reads that size, so only then is the layout computed again.
    /// </summary>
    protected void SetContentValue<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        if (AttachedObject is not { } go) return;
        if (go.GetComponent<ContentSizeFitter>() != null || go.Transform.Parent?.GameObject.GetComponent<LayoutGroup>() != null) go.Host.Ui.MarkLayoutDirty();
    }

    /// <summary>Called once this element's rectangle and matrix are known, before its children's matrices.</summary>
    internal virtual void AfterRect() { }

    /// <summary>Called after every rectangle and matrix of the canvas is known.</summary>
    internal virtual void AfterLayout() { }
}

public enum CanvasScaleMode
{
    /// <summary>One reference pixel is <see cref="Canvas.ConstantScale"/> canvas pixels.</summary>
    ConstantPixelSize,
    /// <summary>The reference resolution is stretched to the screen, weighing width against height.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// A screen overlay: its rectangle covers the virtual screen, its elements are drawn over the world.
/// Canvases draw in ascending <see cref="SortOrder"/> (equal orders in scene and sibling order); inside a
/// canvas, children draw after their parent and later siblings draw on top of earlier ones.
/// A canvas below another canvas is part of its parent's picture.
/// </summary>
public sealed class Canvas : UiBehaviour
{
    public int SortOrder { get; set; }
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);
    /// <summary>0 scales with the width only, 1 with the height only; between them the logarithmic mean.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    public float ConstantScale { get; set; } = 1f;

    /// <summary>Canvas pixels per reference pixel, as of the latest layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    internal float ComputeScale(Vector2 screen)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0)
            return ConstantScale > 0 ? ConstantScale : 1f;
        float lw = MathF.Log2(screen.X / ReferenceResolution.X), lh = MathF.Log2(screen.Y / ReferenceResolution.Y);
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        float s = MathF.Pow(2, lw + (lh - lw) * m);
        return s > 0 && float.IsFinite(s) ? s : 1f;
    }

    protected internal override void OnEnable() => Host.Ui.Register(this);
    protected internal override void OnDisable() => Host.Ui.Unregister(this);
}

/// <summary>
/// Settings for a whole subtree: its alpha multiplies every graphic below, and it can make the
/// controls below non-interactable or let the pointer pass through them.
/// </summary>
public sealed class CanvasGroup : UiBehaviour
{
    float alpha = 1f;

    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get; set => SetHitValue(ref field, value); } = true;
    public bool BlocksRaycasts { get; set => SetHitValue(ref field, value); } = true;
    /// <summary>When set, groups above this one are not applied.</summary>
    public bool IgnoreParentGroups { get; set => SetHitValue(ref field, value); }
}

/// <summary>Clips the element's children to its rectangle (scroll views use it on their viewport).</summary>
public sealed class RectMask : UiBehaviour { }

/// <summary>
/// Shows the children only inside the opaque pixels of the sprite of the image on the same object;
/// with a plain image (no sprite) it clips to the rectangle. Images that invert their mask show only outside.
/// </summary>
public sealed class UiMask : UiBehaviour
{
    /// <summary>Whether the image that shapes the mask is drawn itself.</summary>
    public bool ShowMaskGraphic { get; set; } = true;
}
