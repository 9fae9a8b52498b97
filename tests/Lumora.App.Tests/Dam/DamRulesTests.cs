/*
 * Checks the static calculations of DamRules without a scene or host: bar timing, clock text,
 * flood layers, storm, rain, points and number text. Theory rows feed inputs straight to a method
 * and compare the result, with a tolerance where it is a fraction. Many rows sit on both sides of
 * a threshold, so a changed comparison shows up. The last test alone touches shared state, the
 * current culture, and puts it back.
 */
using DamGame;

namespace Lumora.App.Tests.Dam;

/// <summary>The Dam game's arithmetic, against values worked out by hand.</summary>
public class DamRulesTests
{
    /// <summary>
    /// The intervals pull against each other: the rows fit water = 0.1 - 0.7 x build, so challenge
    /// 2 gives 0.1 - 0.049 = 0.051. The fill goes inversely with the water interval, 0.00008 /
    /// 0.051 = 0.0015686.
    /// </summary>
    [Theory]
    // challenge, build-bar interval, water-bar interval, dam fill per step
    [InlineData(1, 0.03f, 0.079f, 0.0010127f)]
    [InlineData(2, 0.07f, 0.051f, 0.0015686f)]
    [InlineData(3, 0.11f, 0.023f, 0.0034783f)]
    public void Challenges_set_the_bar_intervals_and_the_dam_fill(int challenge, float build, float water, float fill)
    {
        float b = DamRules.BuildInterval(challenge);
        float w = DamRules.WaterInterval(b);
        Assert.Equal(build, b, 6);
        Assert.Equal(water, w, 6);
        Assert.Equal(fill, DamRules.Fill(w), 7);
    }

    /// <summary>
    /// Fractions are cut off, not rounded: 59.9 stays "59" and 300.5 stays "5:00". Minutes run on
    /// past an hour, so 3725 s reads "62:05".
    /// </summary>
    [Theory]
    [InlineData(301f, "5:01")]
    [InlineData(300.5f, "5:00")]
    [InlineData(600f, "10:00")]
    [InlineData(65f, "1:05")]
    [InlineData(59.9f, "59")]
    [InlineData(7f, "7")]
    [InlineData(0f, "0")]
    [InlineData(601.5f, "10:01")]
    [InlineData(602f, "10:02")]
    [InlineData(3725f, "62:05")]
    public void The_clock_shows_seconds_alone_under_a_minute_and_m_ss_above(float gameTime, string text)
        => Assert.Equal(text, DamRules.TimeText(gameTime));

    /// <summary>
    /// A height exactly on a threshold still belongs to the lower level: -4 covers nothing, -3.99
    /// covers one layer.
    /// </summary>
    [Theory]
    [InlineData(-4.7f, 0)]
    [InlineData(-4f, 0)]
    [InlineData(-3.99f, 1)]
    [InlineData(-2.9f, 1)]
    [InlineData(-2.89f, 2)]
    [InlineData(-1.79f, 3)]
    [InlineData(-0.7f, 3)]
    [InlineData(-0.69f, 4)]
    [InlineData(0.5f, 4)]
    [InlineData(0.51f, 5)]
    [InlineData(1.5f, 5)]
    public void The_town_water_height_says_how_many_layers_are_covered(float y, int level)
        => Assert.Equal(level, DamRules.DestructionLevel(y));

    /// <summary>
    /// Linear above 0.65 and held at 0 below it: (0.825 - 0.65) / 0.35 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0f)]
    [InlineData(0.65f, 0f)]
    [InlineData(0.825f, 0.5f)]
    [InlineData(1f, 1f)]
    public void The_storm_grows_from_a_dam_level_of_065_to_a_full_dam(float dam, float storm)
        => Assert.Equal(storm, DamRules.StormFactor(dam), 5);

    [Theory]
    // storm factor, seconds between bursts, drops a burst, weather
    [InlineData(0.5f, 0.5f, 1, "sun")]
    [InlineData(0.76f, 0.25f, 1, "sun")]
    [InlineData(0.85f, 0f, 4, "rain")]
    [InlineData(1f, 0f, 7, "rain")]
    public void Rain_grows_denser_and_turns_to_thunder_with_the_storm(float storm, float delay, int rate, string weather)
    {
        var r = DamRules.Rain(storm);
        Assert.Equal(delay, r.DropDelay, 5);
        Assert.Equal(rate, r.RainRate);
        Assert.Equal(weather, r.Weather);
    }

    /// <summary>
    /// Layers outside 1 to 5 give 0 points instead of failing.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 15)]
    [InlineData(3, 50)]
    [InlineData(5, 100)]
    [InlineData(6, 0)]
    public void Layers_are_worth_more_the_higher_they_are(int layer, int points)
        => Assert.Equal(points, DamRules.LevelPoints(layer));

    [Theory]
    [InlineData(-101f, "-101")]
    [InlineData(-100f, "-100")]
    [InlineData(0f, "0")]
    [InlineData(-0f, "-0")]
    [InlineData(3240f, "3240")]
    [InlineData(3241f, "3241")]
    [InlineData(1000000f, "1000000")]
    [InlineData(75.5f, "75.5")]
    public void Numbers_print_as_their_shortest_text_inside_and_outside_the_scores_a_town_can_reach(float value, string text)
        => Assert.Equal(text, DamRules.Number(value));

    [Fact]
    public void Numbers_print_the_same_under_a_decimal_comma()
    {
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // Swedish writes a decimal comma, so text made with the current culture would give
            // "2,5" here.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("sv-SE");
            Assert.Equal("-30", DamRules.Number(-30));
            Assert.Equal("2.5", DamRules.Number(2.5f));
            Assert.Equal("1:05", DamRules.TimeText(65));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = previous; }
    }
}
