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
        var holder = ColorHolder.Tintable(obj);
        if (holder == null) return;
        var now = holder.Value.Get();
        StartRoutine(ColorLerp(obj, holder.Value, new Color(rgb.X, rgb.Y, rgb.Z, now.A), duration, callback, smoothType));
    }

    /// <summary>Fades the first colour holder (sprite, UI image, UI text, world text) to <paramref name="alpha"/>, keeping its RGB.</summary>
    public void Fade(GameObject obj, float alpha, float duration, Callback? callback = null, string? smoothType = null)
    {
        var holder = ColorHolder.Fadable(obj);
        if (holder == null) return;
        StartRoutine(ColorLerp(obj, holder.Value, holder.Value.Get().WithAlpha(alpha), duration, callback, smoothType));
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
        Fade(obj, 1f, duration * 0.5f, () =>
        {
            callback?.Invoke();
            Fade(obj, 0f, duration * 0.5f, null, "ease_all");
        }, "ease_all");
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
        StartRoutine(GroupAlphaLerp(group, alpha, duration, callback, smoothType));
    }

    public IEnumerator ColorSpriteLerp(GameObject obj, Color color, float duration, Callback? callback = null, string? smoothType = null)
        => ColorLerp(obj, ColorHolder.Of(obj.GetComponent<SpriteRenderer>() ?? throw Missing(obj, "sprite renderer")), color, duration, callback, smoothType);

    public IEnumerator ColorImageLerp(GameObject obj, Color color, float duration, Callback? callback = null, string? smoothType = null)
        => ColorLerp(obj, ColorHolder.Of(obj.GetComponent<UiImage>() ?? throw Missing(obj, "UI image")), color, duration, callback, smoothType);

    public IEnumerator ColorUITextLerp(GameObject obj, Color color, float duration, Callback? callback = null, string? smoothType = null)
        => ColorLerp(obj, ColorHolder.Of(obj.GetComponent<UiText>() ?? throw Missing(obj, "UI text")), color, duration, callback, smoothType);

    public IEnumerator ColorWorldTextLerp(GameObject obj, Color color, float duration, Callback? callback = null, string? smoothType = null)
        => ColorLerp(obj, ColorHolder.Of(obj.GetComponent<TextMesh>() ?? throw Missing(obj, "world text")), color, duration, callback, smoothType);

    public IEnumerator GroupAlphaLerp(CanvasGroup cg, float alpha, float duration, Callback? callback = null, string? smoothType = null)
        => Tween(cg.GameObject, () => cg.Alpha, v => cg.Alpha = v, Lerp, alpha, duration, callback, smoothType);

    static InvalidOperationException Missing(GameObject obj, string what) => new($"Tools: {obj.Name} has no {what}.");

    IEnumerator ColorLerp(GameObject obj, ColorHolder holder, Color target, float duration, Callback? callback, string? smoothType)
        => Tween(obj, holder.Get, holder.Set, Color.Lerp, target, duration, callback, smoothType);
}

/// <summary>Reads and writes the colour of whichever component of an object carries one.</summary>
readonly struct ColorHolder(Func<Color> get, Action<Color> set)
{
    public readonly Func<Color> Get = get;
    public readonly Action<Color> Set = set;

    public static ColorHolder Of(Renderer r) => new(() => r.Color, c => r.Color = c);
    public static ColorHolder Of(Graphic g) => new(() => g.Color, c => g.Color = c);

    /// <summary>What a tint changes: the sprite, else the UI image.</summary>
    public static ColorHolder? Tintable(GameObject obj)
    {
        if (obj.GetComponent<SpriteRenderer>() is { } sprite) return Of(sprite);
        if (obj.GetComponent<UiImage>() is { } image) return Of(image);
        return null;
    }

    /// <summary>What a fade changes: the sprite, else the UI image, else the UI text, else the world text.</summary>
    public static ColorHolder? Fadable(GameObject obj)
    {
        if (obj.GetComponent<SpriteRenderer>() is { } sprite) return Of(sprite);
        if (obj.GetComponent<UiImage>() is { } image) return Of(image);
        if (obj.GetComponent<UiText>() is { } text) return Of(text);
        if (obj.GetComponent<TextMesh>() is { } world) return Of(world);
        return null;
    }
}
