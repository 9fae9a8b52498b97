namespace Lumora.Engine;

/// <summary>Frame and fixed-step time of one host.</summary>
public sealed class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;

    float timeScale = 1f;
    internal bool InFixedStep;
    internal float FrameDelta;

    /// <summary>Scaled frame time; inside a fixed step it reads as the fixed-step length.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDelta;
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    /// <summary>Longest frame the loop accepts; a longer stall is not owed afterwards.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Scaled seconds since the host started.</summary>
    public double SinceStart { get; internal set; }
    public double UnscaledSinceStart { get; internal set; }
    /// <summary>Scaled seconds covered by fixed steps so far.</summary>
    public double FixedTime { get; internal set; }
    public long FrameCount { get; internal set; }
    public long FixedStepCount { get; internal set; }
}
