using Asteroid;
using Global;
using Lumora.Engine;

namespace Lumora.App.Tests.AsteroidGame;

/// <summary>The game's arithmetic on its own: clock, readings, points, means, fall, fire sound, sight.</summary>
public sealed class AsteroidRulesTests
{
    [Theory]
    [InlineData(1, 60.5f, "1:00")]
    [InlineData(3, 180.5f, "3:00")]
    [InlineData(10, 600.5f, "10:00")]
    public void Time_option_k_gives_k_minutes_and_a_half_second_so_the_clock_starts_at_k_00(int option, float seconds, string shown)
    {
        Assert.Equal(seconds, AsteroidRules.GameTime(option));
        Assert.Equal(shown, KitFormat.Time(AsteroidRules.GameTime(option)));
    }

    [Fact]
    public void Time_option_0_is_unlimited() => Assert.Equal(1e9f, AsteroidRules.GameTime(0));

    [Theory]
    // time left, countdown, mean attention %, mean progress, points (worked by hand)
    [InlineData(8.9f, 9f, 100f, 0.85f, 841f)]    // 9.888.. x 85 = 840.56: a level-4 shot at the first reading
    [InlineData(4.5f, 9f, 49f, 0.5f, 122f)]      // 5 x 24.5 = 122.5 exactly: the even neighbour
    [InlineData(4.5f, 9f, 47f, 0.5f, 118f)]      // 117.5: up to the even neighbour
    [InlineData(5f, 5f, 80f, 1f, 800f)]          // a full countdown left
    [InlineData(0.02f, 7f, 80f, 0.7f, 2f)]       // the last step of a countdown: 0.0286 x 56 = 1.6
    public void Points_reward_an_early_shot_on_good_readings_rounded_to_even(float left, float countdown, float ai, float progress, float points)
        => Assert.Equal(points, AsteroidRules.Points(left, countdown, ai, progress));

    [Theory]
    // sum, count, scale, percent
    [InlineData(300f, 4f, 1f, 75f)]
    [InlineData(3.4f, 4f, 100f, 85f)]
    [InlineData(5f, 2f, 1f, 2f)]        // 2.5: the even neighbour
    [InlineData(0f, 0f, 1f, 0f)]        // no asteroid locked all game: 0, never NaN
    [InlineData(0f, 0f, 100f, 0f)]
    public void Summary_means_are_whole_percents_and_zero_without_any_lock(float sum, float count, float scale, float percent)
        => Assert.Equal(percent, AsteroidRules.MeanPercent(sum, count, scale));

    [Theory]
    [InlineData(1, 0f, 0f)]
    [InlineData(2, 0f, 0.6f)]
    [InlineData(3, 0.4f, 1f)]
    [InlineData(4, 1f, 1f)]
    public void Keyboard_levels_give_attention_in_their_band_and_progress_from_07_to_1(int level, float low, float high)
    {
        var random = new Random(3);
        float sum = 0;
        for (int i = 0; i < 2000; i++)
        {
            var (attention, progress) = AsteroidRules.KeyboardReading(level, random);
            Assert.InRange(attention, low, high);
            Assert.InRange(progress, 0.7f, 1f);
            sum += attention;
        }
        // Spread over the whole band, not stuck at one end of it.
        Assert.Equal((low + high) / 2, sum / 2000, 0.02f);
    }

    [Theory]
    [InlineData(1f, 1.5f)]
    [InlineData(2f, 4f)]
    [InlineData(3f, 10f)]
    public void Harder_challenges_push_the_asteroid_down_harder(float challenge, float factor)
        => Assert.Equal(factor, AsteroidRules.FallFactor(challenge));

    [Theory]
    // growth in one step, level in dB: 20 log10(((g / 2) - 0.002372266) / 0.0009536301 x 0.7)
    [InlineData(0.0074691894f, 0f)]       // the log's argument is 1
    [InlineData(0.0319911f, 20f)]         // the argument is 10
    [InlineData(0.004744532f, -80f)]      // the argument is 0: no finite level, silence
    [InlineData(0.003f, -80f)]            // a slow fall: negative argument, silence
    [InlineData(-0.01f, -80f)]            // rising: silence
    public void The_fire_sounds_with_the_speed_of_the_fall_and_is_silent_when_the_formula_has_no_level(float growth, float level)
        => Assert.Equal(level, AsteroidRules.FlamesLevel(growth), 0.01f);

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 2.0747f)]     // 1.5 ^ 1.8
    [InlineData(2.1f, 6.4863f)]     // 2.1 ^ 2.52: about 6.5
    public void The_sight_grows_with_the_zoom_as_z_to_the_power_1_2_z(float zoom, float scale)
        => Assert.Equal(scale, AsteroidRules.SightScale(zoom), 0.001f);
}
