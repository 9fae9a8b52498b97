using System.Collections;
using System.Numerics;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Global;

public partial class Tools
{
    // Finished runs wait here for the next tween or delay: a game that tweens a few objects for
    // every piece, shot or level allocates nothing for it once each kind has run a few times.
    readonly Stack<TweenRun> spareTweens = new(32);
    readonly Stack<DelayRun> spareDelays = new(16);

    TweenRun NewTween(GameObject target, TweenProperty property, float duration, Callback? callback, string? smoothType)
    {
        var run = spareTweens.Count > 0 ? spareTweens.Pop() : new TweenRun(this, reusable: true);
        return run.Begin(target, property, duration, callback, smoothType);
    }

    internal void Release(TweenRun run) => spareTweens.Push(run);

    void StartDelay(Callback callback, float duration)
    {
        var run = spareDelays.Count > 0 ? spareDelays.Pop() : new DelayRun(this, reusable: true);
        StartUnheldRoutine(run.Begin(callback, duration));
    }

    internal void Release(DelayRun run) => spareDelays.Push(run);

    /// <summary>
    /// Makes runs ahead for a scene that has several tweens and delays going at once from its first
    /// seconds, so that even its first round allocates nothing for them.
    /// </summary>
    public void MakeRunsAhead(int tweens, int delays)
    {
        while (spareTweens.Count < tweens) spareTweens.Push(new TweenRun(this, reusable: true));
        while (spareDelays.Count < delays) spareDelays.Push(new DelayRun(this, reusable: true));
    }
}

internal enum TweenProperty : byte { Position, LocalScale, Rotation, Zoom, GroupAlpha, Color }

/// <summary>What a tween does after its callback: nothing, or the second half of a blink, flip or flash.</summary>
internal enum TweenThen : byte { None, ScaleTo, FadeTo }

/// <summary>
/// One tween of one property as a routine body: the start value is read at its first step (inside
/// the starting call); each step writes the eased value, advances the elapsed time by the step of
/// the moment and waits for the next fixed step; the last writes the exact end value and calls back.
/// A tween on an object that went away ends quietly, without its callback.
/// </summary>
internal sealed class TweenRun(Tools tools, bool reusable) : IEnumerator
{
    GameObject target = null!;
    TweenProperty property;
    float duration, time;
    bool begun;
    Tools.Callback? callback;
    string? smoothType;
    Camera? camera;
    CanvasGroup? group;
    ColorTarget color;
    Vector3 v0, v1;
    Quaternion q0, q1;
    float f0, f1;
    Color c0, c1;
    TweenThen then;
    Vector3 thenScale;
    float thenAlpha, thenDuration;
    string? thenSmooth;

    public object Current => WaitForFixedStep.Instance;

    public TweenRun Begin(GameObject target, TweenProperty property, float duration, Tools.Callback? callback, string? smoothType)
    {
        this.target = target;
        this.property = property;
        this.duration = duration;
        this.callback = callback;
        this.smoothType = smoothType;
        begun = false;
        then = TweenThen.None;
        return this;
    }

    public TweenRun To(Vector3 end) { v1 = end; return this; }
    public TweenRun To(Quaternion end) { q1 = end; return this; }
    public TweenRun To(Camera cam, float size) { camera = cam; f1 = size; return this; }
    public TweenRun To(CanvasGroup cg, float alpha) { group = cg; f1 = alpha; return this; }
    public TweenRun To(ColorTarget holder, Color end) { color = holder; c1 = end; return this; }

    /// <summary>After the callback, scales the target to <paramref name="scale"/>.</summary>
    public TweenRun ThenScale(Vector3 scale, float seconds, string? smooth)
    {
        then = TweenThen.ScaleTo; thenScale = scale; thenDuration = seconds; thenSmooth = smooth;
        return this;
    }

    /// <summary>After the callback, fades the target to <paramref name="alpha"/>.</summary>
    public TweenRun ThenFade(float alpha, float seconds, string? smooth)
    {
        then = TweenThen.FadeTo; thenAlpha = alpha; thenDuration = seconds; thenSmooth = smooth;
        return this;
    }

    public bool MoveNext()
    {
        if (!begun)
        {
            begun = true;
            time = 0f;
            ReadStart();
        }
        if (target.IsDestroyed) return End();
        if (time < duration)
        {
            float e = Tools.SmoothValue(time / duration, smoothType);
            Write(Math.Clamp(e, 0f, 1f), atEnd: false);
            time += tools.Time.DeltaTime;
            return true;
        }
        Write(1f, atEnd: true);
        // Back in the pool before the callback, which may well start the next tween with this run.
        var (obj, call, next, scale, alpha, seconds, smooth) = (target, callback, then, thenScale, thenAlpha, thenDuration, thenSmooth);
        End();
        call?.Invoke();
        switch (next)
        {
            case TweenThen.ScaleTo: tools.ScaleAbs(obj, scale, seconds, null, smooth); break;
            case TweenThen.FadeTo: tools.Fade(obj, alpha, seconds, null, smooth); break;
        }
        return false;
    }

    bool End()
    {
        if (reusable)
        {
            target = null!;
            callback = null;
            camera = null;
            group = null;
            color = default;
            thenSmooth = null;
            tools.Release(this);
        }
        return false;
    }

    void ReadStart()
    {
        switch (property)
        {
            case TweenProperty.Position: v0 = target.Transform.Position; break;
            case TweenProperty.LocalScale: v0 = target.Transform.LocalScale; break;
            case TweenProperty.Rotation: q0 = target.Transform.Rotation; break;
            case TweenProperty.Zoom: f0 = camera!.OrthographicSize; break;
            case TweenProperty.GroupAlpha: f0 = group!.Alpha; break;
            case TweenProperty.Color: c0 = color.Get(); break;
        }
    }

    void Write(float t, bool atEnd)
    {
        switch (property)
        {
            case TweenProperty.Position: target.Transform.Position = atEnd ? v1 : Vector3.Lerp(v0, v1, t); break;
            case TweenProperty.LocalScale: target.Transform.LocalScale = atEnd ? v1 : Vector3.Lerp(v0, v1, t); break;
            case TweenProperty.Rotation: target.Transform.Rotation = atEnd ? q1 : Quaternion.Lerp(q0, q1, t); break;
            case TweenProperty.Zoom: camera!.OrthographicSize = atEnd ? f1 : f0 + (f1 - f0) * t; break;
            case TweenProperty.GroupAlpha: group!.Alpha = atEnd ? f1 : f0 + (f1 - f0) * t; break;
            case TweenProperty.Color: color.Set(atEnd ? c1 : Color.Lerp(c0, c1, t)); break;
        }
    }

    public void Reset() => throw new NotSupportedException();
}

/// <summary>Waits a number of seconds of scaled game time, then calls back.</summary>
internal sealed class DelayRun(Tools tools, bool reusable) : IEnumerator
{
    readonly WaitForSeconds wait = new(0f);
    Tools.Callback? callback;
    bool waited;

    public object Current => wait;

    public DelayRun Begin(Tools.Callback callback, float duration)
    {
        this.callback = callback;
        wait.Seconds = duration;
        waited = false;
        return this;
    }

    public bool MoveNext()
    {
        if (!waited)
        {
            waited = true;
            return true;
        }
        // Back in the pool before the callback, which may well start the next delay with this run.
        var call = callback!;
        if (reusable)
        {
            callback = null;
            tools.Release(this);
        }
        call();
        return false;
    }

    public void Reset() => throw new NotSupportedException();
}

/// <summary>The colour of whichever component of an object carries one: a renderer or a UI graphic.</summary>
internal readonly struct ColorTarget
{
    readonly Renderer? renderer;
    readonly Graphic? graphic;

    ColorTarget(Renderer? r, Graphic? g) { renderer = r; graphic = g; }

    public static ColorTarget Of(Renderer r) => new(r, null);
    public static ColorTarget Of(Graphic g) => new(null, g);

    public Color Get() => renderer != null ? renderer.Color : graphic!.Color;

    public void Set(Color c)
    {
        if (renderer != null) renderer.Color = c;
        else graphic!.Color = c;
    }

    /// <summary>What a tint changes: the sprite, else the UI image.</summary>
    public static ColorTarget? Tintable(GameObject obj)
    {
        if (obj.GetComponent<SpriteRenderer>() is { } sprite) return Of(sprite);
        if (obj.GetComponent<UiImage>() is { } image) return Of(image);
        return null;
    }

    /// <summary>What a fade changes: the sprite, else the UI image, else the UI text, else the world text.</summary>
    public static ColorTarget? Fadable(GameObject obj)
    {
        if (obj.GetComponent<SpriteRenderer>() is { } sprite) return Of(sprite);
        if (obj.GetComponent<UiImage>() is { } image) return Of(image);
        if (obj.GetComponent<UiText>() is { } text) return Of(text);
        if (obj.GetComponent<TextMesh>() is { } world) return Of(world);
        return null;
    }
}
