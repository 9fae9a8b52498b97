using System.Numerics;

namespace PlaneGame;

/// <summary>The plane's play modes, in the order a flight goes through them (and the crash beside).</summary>
public static class PlayModes
{
    public const string Start = "Start", SpeedUp = "SpeedUp", TakeOff = "TakeOff", Control = "Control",
        Land = "Land", SpeedDown = "SpeedDown", End = "End", Crash = "Crash";
}

/// <summary>The arithmetic of the flight and of the scrolling landscape, free of any scene.</summary>
public static class PlaneRules
{
    /// <summary>Height change of one point: a climb or a descent step.</summary>
    public const float StepHeight = 0.8f;
    /// <summary>Rate of a height step: 0.5 s per step.</summary>
    public const float StepSpeed = 2f;
    /// <summary>Share of the flight scroll an element of parallax 1 would take, in units per second.</summary>
    public const float ScrollSpeed = -5f;
    /// <summary>Where the elements leave and come back: just outside the view on either side.</summary>
    public const float WrapEdge = 12f, ReenterEdge = 11f, StaggerStep = 0.25f;
    public const float SeaLevel = -2f, TopHeight = 4f;

    public enum Shape { Linear, EaseIn, EaseOut }

    /// <summary>The interpolation factor of a move <paramref name="elapsed"/> seconds in, clamped to [0, 1].</summary>
    public static float Factor(Shape shape, double elapsed, float speed)
    {
        double k = Math.Clamp(elapsed * speed, 0, 1);
        double f = shape switch
        {
            Shape.EaseIn => 1 - Math.Cos(k * Math.PI * 0.5),
            Shape.EaseOut => Math.Sin(k * Math.PI * 0.5),
            _ => k,
        };
        return (float)Math.Clamp(f, 0, 1);
    }

    /// <summary>The point a move has reached; exactly the target once the factor is 1.</summary>
    public static Vector2 Along(Vector2 from, Vector2 to, float factor) => factor >= 1 ? to : Vector2.Lerp(from, to, factor);

    /// <summary>An element's velocity along x: its own drift, plus its share of the flight scroll while the view follows the plane.</summary>
    public static float Velocity(float velocity, float parallax, bool freeCamera) => freeCamera ? velocity + parallax * ScrollSpeed : velocity;

    /// <summary>
    /// Where an element at <paramref name="x"/> moving at <paramref name="v"/> is put back, or null
    /// while it is still in reach: past the left edge it comes back on the right, past the right edge on
    /// the left, at one of four staggered offsets (<paramref name="k"/> 0..3).
    /// </summary>
    public static float? Wrap(float x, float v, float delay, float width, int k)
    {
        if (v < 0 && x < -WrapEdge - delay) return width * 0.5f + ReenterEdge + k * StaggerStep;
        if (v >= 0 && x > delay + WrapEdge) return -(width * 0.5f) - ReenterEdge - k * StaggerStep;
        return null;
    }

    /// <summary>The shadow's size (and, times 0.4, its alpha) for a plane at height <paramref name="y"/>: 1 at sea level, 0 at the top.</summary>
    public static float ShadowScale(float y) => (y - SeaLevel) / -6f + 1f;

    /// <summary>Steps of height under control: 8 at the control height, 1 just above the sea (one more step down is the crash).</summary>
    public const int TopLevel = 8;
    /// <summary>The lowest level of the high band, where flying earns points: the top three steps.</summary>
    public const int HighLevel = 6;
    /// <summary>Points for each whole second flown in the high band.</summary>
    public const int PointsPerSecond = 10;

    /// <summary>
    /// The height step of a plane at <paramref name="y"/> under control: 8 at the top, one less for
    /// each 0.8 below it, never under 1 (a plane that low is crashing).
    /// </summary>
    public static int Level(float y)
    {
        // Half a step of slack: a plane on its way between two steps counts as the nearer one.
        int below = (int)MathF.Round((TopHeight - y) / StepHeight);
        return Math.Clamp(TopLevel - below, 1, TopLevel);
    }

    /// <summary>
    /// True while a plane at <paramref name="y"/> flies in the high band. A descent leaves it at
    /// once and a climb enters it only on arriving, so a step that merely passes by earns nothing.
    /// </summary>
    public static bool High(float y) => y >= TopHeight - (TopLevel - HighLevel) * StepHeight - 1e-3f;

    /// <summary>The flight's points for the seconds it has spent in the high band.</summary>
    public static int Points(double highSeconds) => (int)Math.Floor(highSeconds + 1e-6) * PointsPerSecond;

    /// <summary>A reading of attention (0..1) as points: a climb at 0.6 and more, a descent at 0.4 and less.</summary>
    public static int PointsFor(float attention) => attention >= 0.6f ? 1 : attention <= 0.4f ? -1 : 0;
}
