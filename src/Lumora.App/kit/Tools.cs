using System.Collections;
using System.Numerics;
using Lumora.Engine;

namespace Global;

/// <summary>
/// Tweens of one property of a scene object toward a target, shaped by a named easing, with a
/// callback on arrival. Every animation is a routine of this component, so a scene's tweens live and
/// die with its "Tools" object. A tween shows its start value in the call, advances once per fixed
/// step (never with the drawing rate), lands on the exact end value and calls back in that step.
/// </summary>
public partial class Tools : Component
{
    public delegate void Callback();
    public delegate void DelegateFunction();

    const float Pi = 3.1415927f;

    /// <summary>The easing curve for the fraction <paramref name="value"/> of the duration elapsed.</summary>
    public static float SmoothValue(float value, string? smoothType)
    {
        float v = value;
        switch (smoothType)
        {
            case "linear": return v;
            case "ease_in": return 1f - MathF.Cos(v * Pi * 0.5f);
            case "ease_out": return MathF.Sin(v * Pi * 0.5f);
            case "ease_inout": return v * v * (3f - 2f * v);
            case "ease_all": return v * v * v * ((6f * v - 15f) * v + 10f);
            default: return v;
        }
    }

    // ------------------------------------------------------------------ timed tweens

    public void Move(GameObject obj, Vector3 target, float duration, Callback? callback = null, string? smoothType = null)
        => StartUnheldRoutine(NewTween(obj, TweenProperty.Position, duration, callback, smoothType).To(target));

    /// <summary>Moves to <paramref name="offset"/> taken in the object's own frame, as it is at the call.</summary>
    public void Shift(GameObject obj, Vector3 offset, float duration, Callback? callback = null, string? smoothType = null)
        => Move(obj, obj.Transform.TransformPoint(offset), duration, callback, smoothType);

    /// <summary>Scales the present local scale by <paramref name="factor"/>, per component.</summary>
    public void Scale(GameObject obj, Vector3 factor, float duration, Callback? callback = null, string? smoothType = null)
        => ScaleAbs(obj, obj.Transform.LocalScale * factor, duration, callback, smoothType);

    public void ScaleAbs(GameObject obj, Vector3 target, float duration, Callback? callback = null, string? smoothType = null)
        => StartUnheldRoutine(NewTween(obj, TweenProperty.LocalScale, duration, callback, smoothType).To(target));

    /// <summary>Turns to the world rotation of the Euler angles <paramref name="euler"/> (degrees).</summary>
    public void Rotate(GameObject obj, Vector3 euler, float duration, Callback? callback = null, string? smoothType = null)
        => StartUnheldRoutine(NewTween(obj, TweenProperty.Rotation, duration, callback, smoothType).To(MathUtil.FromEuler(euler)));

    public void CameraMove(Vector3 target, float duration, Callback? callback = null, string? smoothType = null)
        => Move(MainCamera().GameObject, target, duration, callback, smoothType);

    public void CameraZoom(float size, float duration, Callback? callback = null, string? smoothType = null)
    {
        var cam = MainCamera();
        StartUnheldRoutine(NewTween(cam.GameObject, TweenProperty.Zoom, duration, callback, smoothType).To(cam, size));
    }

    Camera MainCamera() => Camera.Main(Host) ?? throw new InvalidOperationException("Tools: the scene has no camera.");

    // ------------------------------------------------------------------ composite effects

    public void Flip_Horizontal(GameObject obj, float duration, Callback? callback)
    {
        var s = obj.Transform.LocalScale;
        HalfAndBack(obj, new Vector3(0f, s.Y, s.Z), s, duration, callback);
    }

    public void Flip_Vertical(GameObject obj, float duration, Callback? callback)
    {
        var s = obj.Transform.LocalScale;
        HalfAndBack(obj, new Vector3(s.X, 0f, s.Z), s, duration, callback);
    }

    public void Blink(GameObject obj, float duration, Callback? callback)
        => HalfAndBack(obj, Vector3.Zero, obj.Transform.LocalScale, duration, callback);

    // The scale recorded at the call is restored, whatever else changed the scale meanwhile.
    void HalfAndBack(GameObject obj, Vector3 middle, Vector3 original, float duration, Callback? callback)
        => StartUnheldRoutine(NewTween(obj, TweenProperty.LocalScale, duration * 0.5f, callback, "ease_in").To(middle)
            .ThenScale(original, duration * 0.5f, "ease_out"));

    public void Delay(Callback callback, float duration)
    {
        ArgumentNullException.ThrowIfNull(callback);
        StartDelay(callback, duration);
    }

    // ------------------------------------------------------------------ target-seeking moves

    public void MoveToPosition(GameObject obj, Vector2 targetPosition, DelegateFunction Callback)
    {
        ArgumentNullException.ThrowIfNull(Callback);
        StartRoutine(MoveToPositionRoutine(obj, targetPosition, Callback));
    }

    public void MoveAndScale(GameObject obj, Vector2 targetPosition, Vector2 targetScale, DelegateFunction Callback)
    {
        ArgumentNullException.ThrowIfNull(Callback);
        StartRoutine(MoveAndScaleRoutine(obj, targetPosition, targetScale, Callback));
    }

    /// <summary>13% of the way per fixed step until within 0.1, then onto the target (z 0).</summary>
    public IEnumerator MoveToPositionRoutine(GameObject obj, Vector2 targetPosition, DelegateFunction Callback)
    {
        const float fraction = 0.13f, close = 0.1f;
        var t = obj.Transform;
        float d = Vector2.Distance(XY(t.Position), targetPosition);
        while (d > close)
        {
            if (obj.IsDestroyed) yield break;
            t.Position = new Vector3(Vector2.Lerp(XY(t.Position), targetPosition, fraction), 0f);
            d = Vector2.Distance(XY(t.Position), targetPosition);
            yield return WaitForFixedStep.Instance;
        }
        if (obj.IsDestroyed) yield break;
        t.Position = new Vector3(targetPosition, 0f);
        Callback();
    }

    /// <summary>7% of the way per fixed step for position and scale together, until both are within 0.07.</summary>
    public IEnumerator MoveAndScaleRoutine(GameObject obj, Vector2 targetPosition, Vector2 targetScale, DelegateFunction Callback)
    {
        const float step = 0.07f;
        var t = obj.Transform;
        float dp = Vector2.Distance(XY(t.Position), targetPosition);
        float ds = Vector2.Distance(XY(t.LocalScale), targetScale);
        while (dp > step || ds > step)
        {
            if (obj.IsDestroyed) yield break;
            t.Position = new Vector3(Vector2.Lerp(XY(t.Position), targetPosition, step), 0f);
            t.LocalScale = new Vector3(Vector2.Lerp(XY(t.LocalScale), targetScale, step), 0f);
            dp = Vector2.Distance(XY(t.Position), targetPosition);
            ds = Vector2.Distance(XY(t.LocalScale), targetScale);
            yield return WaitForFixedStep.Instance;
        }
        if (obj.IsDestroyed) yield break;
        t.Position = new Vector3(targetPosition, 0f);
        t.LocalScale = new Vector3(targetScale, 0f);
        Callback();
    }

    static Vector2 XY(Vector3 v) => new(v.X, v.Y);

    // ------------------------------------------------------------------ routine makers

    // The makers below hand out a routine of their own (never reused) for a caller to start or step.

    public IEnumerator MoveLerp(GameObject obj, Vector3 target, float duration, Callback? callback = null, string? smoothType = null)
        => OwnTween(obj, TweenProperty.Position, duration, callback, smoothType).To(target);

    public IEnumerator ScaleLerp(GameObject obj, Vector3 target, float duration, Callback? callback = null, string? smoothType = null)
        => OwnTween(obj, TweenProperty.LocalScale, duration, callback, smoothType).To(target);

    public IEnumerator RotateLerp(GameObject obj, Quaternion rotation, float duration, Callback? callback = null, string? smoothType = null)
        => OwnTween(obj, TweenProperty.Rotation, duration, callback, smoothType).To(rotation);

    public IEnumerator ZoomLerp(Camera camera, float size, float duration, Callback? callback = null, string? smoothType = null)
        => OwnTween(camera.GameObject, TweenProperty.Zoom, duration, callback, smoothType).To(camera, size);

    /// <summary>Waits <paramref name="duration"/> seconds of scaled game time, then calls back.</summary>
    public IEnumerator DelayRoutine(Callback callback, float duration) => new DelayRun(this, reusable: false).Begin(callback, duration);
}
