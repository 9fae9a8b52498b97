using Lumora.Engine;

namespace Asteroid;

/// <summary>
/// The arithmetic of the asteroid game, apart from the objects it moves: the clock, the simulated
/// readings, the points of a shot, the summary's means, the fall, the burning sound and the sight.
/// All in single precision; a rounded value goes to the even neighbour on an exact half.
/// </summary>
public static class AsteroidRules
{
    /// <summary>The game time that means "no limit".</summary>
    public const float Unlimited = 1000000000f;

    /// <summary>Seconds of a game for the time option's index: k minutes and half a second, so the display starts at k:00; index 0 has no limit.</summary>
    public static float GameTime(int timeOption)
    {
        float t = timeOption * 60 + 0.5f;
        return t == 0.5f ? Unlimited : t;
    }

    /// <summary>
    /// One simulated reading for a keyboard level: attention 0 at level 1, up to 0.6 at level 2, from
    /// 0.4 at level 3, 1 at level 4; the progress is between 0.7 and 1 at every level.
    /// </summary>
    public static (float Attention, float Progress) KeyboardReading(int focusLevel, Random random)
    {
        float attention = focusLevel switch
        {
            1 => 0f,
            2 => Uniform(random, 0f, 0.6f),
            3 => Uniform(random, 0.4f, 1f),
            4 => 1f,
            _ => 0f,
        };
        return (attention, Uniform(random, 0.7f, 1f));
    }

    static float Uniform(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>
    /// Points of a shot: the share of the countdown still left, times ten, times the mean attention
    /// (percent) and the mean progress. An early shot on good readings is worth most.
    /// </summary>
    public static float Points(float timeLeft, float countdown, float meanAttention, float meanProgress)
    {
        float early = timeLeft / countdown * 10f;
        float quality = meanAttention * meanProgress;
        return MathF.Round(early * quality, MidpointRounding.ToEven);
    }

    /// <summary>
    /// A summary mean in whole percent. With nothing counted (no asteroid was locked all game) it is
    /// 0 rather than the NaN a division by zero would show.
    /// </summary>
    public static float MeanPercent(float sum, float count, float scale = 1f)
        => count > 0 ? MathF.Round(sum / count * scale, MidpointRounding.ToEven) : 0f;

    /// <summary>How hard a challenge pushes the asteroid down: 10 on the hardest, 4 on the middle one, 1.5 otherwise.</summary>
    public static float FallFactor(float challenge) => challenge == 3 ? 10f : challenge == 2 ? 4f : 1.5f;

    /// <summary>
    /// The burning sound's level (decibels) for the asteroid's growth in one step. A slow fall gives
    /// the logarithm nothing positive to work on; the fire is then silent rather than undefined.
    /// </summary>
    public static float FlamesLevel(float growth)
    {
        float argument = ((growth * 0.5f) - 0.002372266f) / 0.0009536301f * 0.7f;
        if (!(argument > 0)) return Decibels.Silent;
        float level = 20f * MathF.Log10(argument);
        return float.IsFinite(level) ? level : Decibels.Silent;
    }

    /// <summary>The sight's scale at a zoom factor z: z to the power 1.2 z (1 at factor 1, about 6.5 at 2.1).</summary>
    public static float SightScale(float zoomFactor) => MathF.Pow(zoomFactor, zoomFactor * 1.2f);
}
