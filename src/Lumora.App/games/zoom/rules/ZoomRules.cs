namespace Zoom;

/// <summary>
/// The arithmetic of the zoom: how deep the sequence is at a time of its timeline, how large each
/// picture is drawn at a depth, which pictures are on screen, and the speed level a sensor reading asks for.
/// </summary>
public static class ZoomRules
{
    /// <summary>Pictures from the landscape down to the cell nucleus.</summary>
    public const int Levels = 6;
    /// <summary>Each picture shows the middle third of the one before it, in finer detail.</summary>
    public const float Step = 3f;
    /// <summary>Length of the sequence at speed 1, and the still moments at its start and end.</summary>
    public const double Duration = 120, HoldStart = 4, HoldEnd = 6;
    /// <summary>Width of the band, as a share of the picture's height, over which a picture fades into the one around it.</summary>
    public const float Fade = 0.14f;
    /// <summary>Corner radius of a picture's opaque part, as a share of its height: no square corners to give the inset away.</summary>
    public const float Corner = 0.3f;

    /// <summary>
    /// How much of a picture shows at a point given in its own half-sizes (x and y from -1 to 1 across
    /// it, <paramref name="aspect"/> = width / height): 1 inside a rounded rectangle, easing to 0 at the edge.
    /// </summary>
    public static float Mask(float x, float y, float aspect)
    {
        // In units of the picture's height: the opaque rounded rectangle ends one fade band inside the edge.
        float px = MathF.Abs(x) * aspect / 2, py = MathF.Abs(y) / 2;
        float hx = aspect / 2 - Fade, hy = 0.5f - Fade, r = Corner;
        float qx = px - (hx - r), qy = py - (hy - r);
        float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - r;
        float t = Math.Clamp(1 - outside / Fade, 0, 1);
        return t * t * (3 - 2 * t);
    }

    /// <summary>A picture drawn this large covers the whole 16:9 view with its opaque part.</summary>
    public static readonly float Cover = FindCover();

    static float FindCover()
    {
        float lo = 1, hi = 4;
        for (int i = 0; i < 40; i++)
        {
            float mid = (lo + hi) / 2;
            if (Mask(1 / mid, 1 / mid, 16f / 9f) >= 0.999f) hi = mid; else lo = mid;
        }
        return hi;
    }
    /// <summary>Share of the zoom's run spent speeding up at the start and slowing down at the end.</summary>
    const double Ease = 0.08;

    /// <summary>Depth in pictures (0 at the landscape, <see cref="Levels"/> - 1 at the last) at time <paramref name="t"/>.</summary>
    public static double Depth(double t)
    {
        double u = Math.Clamp((t - HoldStart) / (Duration - HoldStart - HoldEnd), 0, 1);
        // A rate that ramps up, holds, and ramps down: the zoom starts and stops without a jolt.
        double c = 1 / (1 - Ease);
        double d = u < Ease ? 0.5 * c * u * u / Ease
            : u > 1 - Ease ? 1 - 0.5 * c * (1 - u) * (1 - u) / Ease
            : c * (u - Ease / 2);
        return (Levels - 1) * d;
    }

    /// <summary>Scale of picture <paramref name="level"/> at a depth: 1 fills the view, 1/3 is the middle third of its parent.</summary>
    public static float Scale(double depth, int level) => (float)Math.Pow(Step, depth - level);

    /// <summary>
    /// A picture is on screen from when it is the middle third of its parent until the next one covers
    /// the view; the first is there from the start and the last to the end.
    /// </summary>
    public static bool Visible(double depth, int level)
    {
        if (level > 0 && Scale(depth, level) < 1f / Step - 1e-4f) return false;
        return level == Levels - 1 || Scale(depth, level + 1) < Cover;
    }

    /// <summary>
    /// The speed level a sensor reading of <paramref name="points"/> (0 to 100) sets: above 60 the
    /// fastest (6), above 50 slow (2), anything less stops the zoom (1). The tests run in order and
    /// the last that holds wins.
    /// </summary>
    public static int SensorLevel(float points)
    {
        // A wandering mind holds the picture, down to no attention at all.
        int level = 1;
        if (points > 50) level = 2;
        if (points > 60) level = 6;
        return level;
    }

    /// <summary>Points for each second of the sequence zoomed through: the whole zoom is worth 600.</summary>
    public const int PointsPerSecond = 5;
    /// <summary>Points for each whole second of play left when the nucleus is reached.</summary>
    public const int BonusPerSecond = 5;

    /// <summary>The points of a zoom that has come <paramref name="sequenceTime"/> seconds into the sequence.</summary>
    public static int Points(double sequenceTime) => (int)Math.Floor(Math.Clamp(sequenceTime, 0, Duration) * PointsPerSecond + 1e-6);

    /// <summary>The bonus for reaching the nucleus with <paramref name="secondsLeft"/> of play to spare.</summary>
    public static int Bonus(double secondsLeft) => (int)Math.Floor(Math.Max(secondsLeft, 0) + 1e-6) * BonusPerSecond;

    /// <summary>The picture a zoom <paramref name="sequenceTime"/> seconds in has reached (the last one it has come to its full size).</summary>
    public static int Reached(double sequenceTime) => (int)Math.Floor(Depth(sequenceTime) + 1e-9);

    /// <summary>The time at which the sequence first reaches <paramref name="depth"/> (found by halving).</summary>
    public static double TimeOf(double depth)
    {
        double lo = 0, hi = Duration;
        for (int i = 0; i < 60; i++)
        {
            double mid = (lo + hi) / 2;
            if (Depth(mid) < depth) lo = mid; else hi = mid;
        }
        return hi;
    }
}
