namespace Lumora.Engine;

/// <summary>How a curve moves from one key to the next.</summary>
public enum KeyInterpolation
{
    /// <summary>A straight line to the next key.</summary>
    Linear,
    /// <summary>Holds this key's value until the next key (a step).</summary>
    Constant,
    /// <summary>A cubic through the keys with the given tangents (slopes per second).</summary>
    Smooth,
}

/// <summary>A value at a time. The interpolation of a key shapes the segment that follows it.</summary>
public readonly record struct Keyframe(float Time, float Value, KeyInterpolation Interpolation = KeyInterpolation.Linear, float InTangent = 0, float OutTangent = 0)
{
    public static Keyframe Linear(float time, float value) => new(time, value);
    public static Keyframe Step(float time, float value) => new(time, value, KeyInterpolation.Constant);
    public static Keyframe Smooth(float time, float value, float inTangent = 0, float outTangent = 0) => new(time, value, KeyInterpolation.Smooth, inTangent, outTangent);
}

/// <summary>
/// A float over time through keys. Before the first key it reads the first value, after the last
/// key the last value.
/// </summary>
public sealed class AnimationCurve
{
    readonly Keyframe[] keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        foreach (var k in keys)
            if (!float.IsFinite(k.Time) || !float.IsFinite(k.Value)) throw new ArgumentException($"Key {k} is not finite.", nameof(keys));
        this.keys = keys.OrderBy(k => k.Time).ToArray(); // stable: keys at the same time keep their order
    }

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1) => new(Keyframe.Linear(t0, v0), Keyframe.Linear(t1, v1));
    public static AnimationCurve Constant(float value) => new(Keyframe.Step(0, value));
    /// <summary>Steps through the values: value i from time i x <paramref name="interval"/>.</summary>
    public static AnimationCurve Steps(float interval, params float[] values)
        => new(values.Select((v, i) => Keyframe.Step(i * interval, v)).ToArray());

    public IReadOnlyList<Keyframe> Keys => keys;
    public float StartTime => keys[0].Time;
    public float EndTime => keys[^1].Time;

    public float Evaluate(float time)
    {
        var k = keys;
        if (time < k[0].Time || k.Length == 1) return k[0].Value;
        if (time >= k[^1].Time) return k[^1].Value;
        // The segment [k[i], k[i+1]) holding time.
        int lo = 0, hi = k.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].Time <= time) lo = mid; else hi = mid;
        }
        var a = k[lo]; var b = k[hi];
        float span = b.Time - a.Time;
        if (span <= 0 || a.Interpolation == KeyInterpolation.Constant) return a.Value;
        float u = (time - a.Time) / span;
        if (a.Interpolation == KeyInterpolation.Linear && b.Interpolation != KeyInterpolation.Smooth)
            return a.Value + (b.Value - a.Value) * u;
        // Hermite: a key without tangents of its own uses the straight slope of the segment.
        float slope = (b.Value - a.Value) / span;
        float m0 = (a.Interpolation == KeyInterpolation.Smooth ? a.OutTangent : slope) * span;
        float m1 = (b.Interpolation == KeyInterpolation.Smooth ? b.InTangent : slope) * span;
        float u2 = u * u, u3 = u2 * u;
        return (2 * u3 - 3 * u2 + 1) * a.Value + (u3 - 2 * u2 + u) * m0 + (-2 * u3 + 3 * u2) * b.Value + (u3 - u2) * m1;
    }
}
