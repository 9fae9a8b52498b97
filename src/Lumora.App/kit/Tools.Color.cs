using System.Collections;
using System.Numerics;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Global;

/// <summary>Colour, alpha and group-alpha tweens, and the effects built from them.</summary>
public partial class Tools
{
    /// <summary>Tints the sprite (else the UI image) to <paramref name="rgb"/>, keeping its alpha; nothing without either.</summary>
    public void Colorize(GameObject obj, Vector3 rgb, float duration, Callback? callback = null, string? smoothType = null)
    {
        if (ColorTarget.Tintable(obj) is not { } holder) return;
        var now = holder.Get();
        StartUnheldRoutine(NewTween(obj, TweenProperty.Color, duration, callback, smoothType).To(holder, new Color(rgb.X, rgb.Y, rgb.Z, now.A)));
    }

    /// <summary>Fades the first colour holder (sprite, UI image, UI text, world text) to <paramref name="alpha"/>, keeping its RGB.</summary>
    public void Fade(GameObject obj, float alpha, float duration, Callback? callback = null, string? smoothType = null)
    {
        if (ColorTarget.Fadable(obj) is not { } holder) return;
        StartUnheldRoutine(NewTween(obj, TweenProperty.Color, duration, callback, smoothType).To(holder, holder.Get().WithAlpha(alpha)));
    }

    public void Show(GameObject obj, Callback? callback) => Fade(obj, 1f, 0f, callback, "ease_all");

    public void Hide(GameObject obj, Callback? callback) => Fade(obj, 0f, 0f, callback, "ease_all");

    /// <summary>
    /// The colour at once, up to opaque in half the time (the callback there, at the peak), then back
    /// to transparent. The zero-length tint completes inside the call, so the fade keeps its colour.
    /// </summary>
    public void Flash(GameObject obj, Vector3 rgb, float duration, Callback? callback)
    {
        Colorize(obj, rgb, 0f, null, "ease_all");
        if (ColorTarget.Fadable(obj) is not { } holder) return;
        StartUnheldRoutine(NewTween(obj, TweenProperty.Color, duration * 0.5f, callback, "ease_all").To(holder, holder.Get().WithAlpha(1f))
            .ThenFade(0f, duration * 0.5f, "ease_all"));
    }

    /// <summary>Tweens the alpha of a canvas group (a whole UI subtree); nothing without one.</summary>
    public void SetGroupAlpha(GameObject obj, float alpha, float duration, Callback? callback = null, string? smoothType = null)
    {
        var group = obj.GetComponent<CanvasGroup>();
        if (group == null)
        {
            Log.Warning($"Tools: {obj.Name} has no canvas group to fade.");
            return;
        }
        StartUnheldRoutine(NewTween(obj, TweenProperty.GroupAlpha, duration, callback, smoothType).To(group, alpha));
    }

    public IEnumerator ColorSpriteLerp(GameObject obj, Color color, float duration, Callback? callback = null, string? smoothType = null)
        => OwnTween(obj, TweenProperty.Color, duration, callback, smoothType).To(ColorTarget.Of(obj.GetComponent<SpriteRenderer>() ?? throw Missing(obj, "sprite renderer")), color);

    public IEnumerator ColorImageLerp(GameObject obj, Color color, float duration, Callback? callback = null, string? smoothType = null)
        => OwnTween(obj, TweenProperty.Color, duration, callback, smoothType).To(ColorTarget.Of(obj.GetComponent<UiImage>() ?? throw Missing(obj, "UI image")), color);

    public IEnumerator ColorUITextLerp(GameObject obj, Color color, float duration, Callback? callback = null, string? smoothType = null)
        => OwnTween(obj, TweenProperty.Color, duration, callback, smoothType).To(ColorTarget.Of(obj.GetComponent<UiText>() ?? throw Missing(obj, "UI text")), color);

    public IEnumerator ColorWorldTextLerp(GameObject obj, Color color, float duration, Callback? callback = null, string? smoothType = null)
        => OwnTween(obj, TweenProperty.Color, duration, callback, smoothType).To(ColorTarget.Of(obj.GetComponent<TextMesh>() ?? throw Missing(obj, "world text")), color);

    public IEnumerator GroupAlphaLerp(CanvasGroup cg, float alpha, float duration, Callback? callback = null, string? smoothType = null)
        => OwnTween(cg.GameObject, TweenProperty.GroupAlpha, duration, callback, smoothType).To(cg, alpha);

    static InvalidOperationException Missing(GameObject obj, string what) => new($"Tools: {obj.Name} has no {what}.");

    TweenRun OwnTween(GameObject target, TweenProperty property, float duration, Callback? callback, string? smoothType)
        => new TweenRun(this, reusable: false).Begin(target, property, duration, callback, smoothType);
}
