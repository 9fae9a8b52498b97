/*
 * Pins the numbers behind the score: the Butterworth filter on a window, the basic statistics, the
 * millisecond timestamp and getPoints. The filter overwrites the array it is given, so tests that
 * need the input again work on copies. getPoints keeps three windows between calls (60 ratios, 10
 * window means, 100 mean gains), and its tests either feed it ratios from empty or use Preset to
 * fill the windows one short, so that a single call decides the result.
 */
namespace Lumora.App.Tests.Signal;

public class FilterTests : AppTest
{
    /// <summary>
    /// Input first, then the expected window. In the step case the values before the step already
    /// lie above 100, so an output depends on later inputs as well as earlier ones; the newest
    /// input alone is kept out.
    /// </summary>
    public static TheoryData<double[], double[]> ButterworthCases => new()
    {
        {
            [100, 100, 100, 100, 100, 110, 110, 110, 110, 110],
            [100.2986, 100.3074, 100.3153, 100.3220, 100.3274, 100.3313, 100.3337, 100.3347, 100.3350, 110]
        },
        {
            [0, 1, 2, 3, 4, 5, 6, 7, 8, 9],
            [0.3839, 0.3938, 0.4023, 0.4093, 0.4146, 0.4182, 0.4203, 0.4212, 0.4214, 9]
        },
        {
            [42.5, 42.5, 42.5, 42.5, 42.5, 42.5, 42.5, 42.5, 42.5, 42.5],
            [42.5, 42.5, 42.5, 42.5, 42.5, 42.5, 42.5, 42.5, 42.5, 42.5]
        },
        // The newest value never reaches the filtered ones.
        {
            [0, 1, 2, 3, 4, 5, 6, 7, 8, 1e9],
            [0.3839, 0.3938, 0.4023, 0.4093, 0.4146, 0.4182, 0.4203, 0.4212, 0.4214, 1e9]
        },
        { [7], [7] },
    };

    [Theory]
    [MemberData(nameof(ButterworthCases))]
    public void Butterworth_filters_all_but_the_newest_value_in_place(double[] input, double[] expected)
    {
        var state = new AppProtocol();
        var result = state.Butterworth(input, 0.05, 0.25);
        Assert.Same(input, result);
        // The table is rounded to four decimals, so the tolerance is just over half of the last
        // digit. The newest value is untouched and is compared exactly below.
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], result[i], 0.00006);
        Assert.Equal(expected[^1], result[^1]);
    }

    [Fact]
    public void Butterworth_coefficients_come_from_the_truncated_constants()
    {
        var (a, b, d, e) = AppProtocol.ButterworthCoefficients(0.05, 0.25);
        // Compared without tolerance, so a constant with more digits would show. Here b is twice
        // a, and 2a + b equals 1 - d - e, about 0.005841, which fits the constant window of 42.5
        // coming through unchanged.
        Assert.Equal(0.0014603163055479814, a);
        Assert.Equal(0.0029206326110959627, b);
        Assert.Equal(1.8890330794207197, d);
        Assert.Equal(-0.8948743446429117, e);
    }

    [Fact]
    public void Three_windows_at_once_filter_exactly_as_three_calls()
    {
        var state = new AppProtocol();
        var rnd = new Random(9);
        // Lengths run from a single value to 200. The three tens in a row call the same state
        // again with an unchanged size, and 17 and 200 then make it grow.
        foreach (int n in new[] { 1, 2, 3, 10, 10, 10, 17, 200 })
        {
            double[][] windows = [.. Enumerable.Range(0, 3).Select(_ => Enumerable.Range(0, n).Select(_ => rnd.NextDouble() * 2000 - 1000).ToArray())];
            // Clones are filtered here, before Butterworth3 overwrites the originals in place. The
            // comparison is exact, with no rounding allowed between the two ways.
            double[][] separately = [.. windows.Select(w => state.Butterworth((double[])w.Clone(), 0.05, 0.25))];
            state.Butterworth3(windows[0], windows[1], windows[2], 0.05, 0.25);
            for (int k = 0; k < 3; k++) Assert.Equal(separately[k], windows[k]);
        }
    }

    [Fact]
    public void Butterworth_of_an_empty_window_returns_it()
    {
        double[] empty = [];
        Assert.Same(empty, new AppProtocol().Butterworth(empty, 0.05, 0.25));
    }

    /// <summary>
    /// The variance divides by n - 1: for 1, 2, 3, 4 the squared deviations sum to 5, and 5 / 3 is
    /// 1.667. Windows of no value or one value give 0, where that division has no meaning.
    /// </summary>
    [Theory]
    [InlineData(new double[0], 0, 0, 0)]
    [InlineData(new double[] { 5 }, 5, 5, 0)]
    [InlineData(new double[] { 1, 2, 3, 4 }, 10, 2.5, 1.6666666666666667)]
    [InlineData(new double[] { 2, 4, 4, 4, 5, 5, 7, 9 }, 40, 5, 4.571428571428571)]
    public void Statistics(double[] a, double sum, double mean, double variance)
    {
        var state = new AppProtocol();
        Assert.Equal(sum, state.sum(a));
        Assert.Equal(mean, state.mean(a));
        Assert.Equal(variance, state.@var(a), 1e-15);
        Assert.Equal(Math.Sqrt(variance), state.stddev(a), 1e-15);
    }

    [Theory]
    [InlineData(0L, 0L)]
    [InlineData(10_000L, 1L)]          // 1970-01-01 00:00:00.001
    [InlineData(-1L, 0L)]              // a tick before midnight truncates toward zero
    [InlineData(-9_999L, 0L)]          // 23:59:59.9990001 still reads 0
    [InlineData(-10_000L, -1L)]        // 23:59:59.999 exactly is one millisecond before
    [InlineData(17_664_000_000_000_000L, 1_766_400_000_000L)]
    public void ToJavascriptTimestamp_counts_milliseconds_truncated(long ticksFromEpoch, long expected)
    {
        // A tick is 100 ns, so 10,000 make a millisecond. Truncating toward zero makes everything
        // less than a millisecond either side of the epoch read 0.
        var epoch = new DateTime(1970, 1, 1);
        var state = new AppProtocol();
        Assert.Equal(expected, state.ToJavascriptTimestamp(new DateTime(epoch.Ticks + ticksFromEpoch, DateTimeKind.Unspecified)));
        // Local and unspecified times are taken as they come, never converted.
        Assert.Equal(expected, state.ToJavascriptTimestamp(new DateTime(epoch.Ticks + ticksFromEpoch, DateTimeKind.Local)));
    }

    [Fact]
    public void GetPoints_of_a_constant_ratio_is_always_zero()
    {
        var state = new AppProtocol();
        // With no change there is no spread either; the score must then be 0, neither an outlier
        // nor the result of dividing by zero.
        for (int i = 0; i < 300; i++) Assert.Equal(0, state.getPoints(100));
        Assert.Equal(60, state.samplesRatios.Count);
        Assert.Equal(10, state.samplesRatiosGain.Count);
        Assert.Equal(100, state.samplesRatiosGainSd.Count);
    }

    [Fact]
    public void GetPoints_can_first_move_on_the_seventieth_call()
    {
        var state = new AppProtocol();
        // Call 60 completes the first window of ratios and gives the first mean. Ten means, on
        // call 69, give the first mean gain. One gain has no spread, so call 70 is the first that
        // can score.
        for (int call = 1; call <= 69; call++) Assert.Equal(0, state.getPoints(90 + call * 0.1));
        Assert.NotEqual(0, state.getPoints(90 + 70 * 0.1));
    }

    /// <summary>
    /// Windows preset so the newest mean gain is exactly 1 (or -0.5) and the spread is exact:
    /// with z zeros before it, s = |v| / sqrt(z + 1), so 15 zeros put v on 4·s and 16 beyond it.
    /// </summary>
    [Theory]
    [InlineData(1.0, 15, 1.0)]     // v = 4·s: not an outlier; 4s / (4s·0.3) clamps to 1
    [InlineData(1.0, 16, 99.0)]    // v > 4·s
    [InlineData(-0.5, 15, -1.0)]   // -v = 4·s: clamps to -1
    [InlineData(-0.5, 16, 99.0)]
    public void GetPoints_boundary_of_four_deviations(double gain, int zeros, double expected)
    {
        var state = new AppProtocol();
        Preset(state, gain);
        for (int i = 0; i < zeros; i++) state.samplesRatiosGainSd.Enqueue(0);
        // Peek passes in the value that the other 59 ratios already have, so the window mean stays
        // exact. With 15 zeros s is 0.25 and 4s is exactly 1; with 16 it is about 0.970, and a
        // gain of 1 lies beyond it.
        Assert.Equal(expected, state.getPoints(state.samplesRatios.Peek()));
    }

    [Fact]
    public void GetPoints_is_proportional_inside_the_clamp()
    {
        var state = new AppProtocol();
        Preset(state, 1.0);
        foreach (double x in new[] { -6.0, 6.0, -6.0, 6.0 }) state.samplesRatiosGainSd.Enqueue(x);
        // Window after the call: -6, 6, -6, 6, 1; mean 0.2, sample variance 36.2.
        double s = Math.Sqrt(144.8 / 4);
        // The squared deviations sum to 144.8, so s is about 6.017 and the score about 0.1385,
        // well inside the clamp.
        Assert.Equal(1 / (4 * s * 0.3), state.getPoints(state.samplesRatios.Peek()), 1e-12);

        var halved = new AppProtocol { inputPointsMultiplier = 0.6 };
        Preset(halved, 1.0);
        foreach (double x in new[] { -6.0, 6.0, -6.0, 6.0 }) halved.samplesRatiosGainSd.Enqueue(x);
        // Doubling the multiplier from 0.3 to 0.6 halves the score.
        Assert.Equal(1 / (4 * s * 0.6), halved.getPoints(halved.samplesRatios.Peek()), 1e-12);
    }

    [Fact]
    public void GetPoints_flags_an_undefined_gain_as_an_outlier()
    {
        var state = new AppProtocol();
        for (int i = 0; i < 70; i++) Assert.Equal(0, state.getPoints(100));
        // NaN answers no comparison with true, so it needs this check of its own: it must give the
        // alert value 99, not NaN.
        Assert.Equal(99, state.getPoints(double.NaN));
        // The undefined value stays in the windows and keeps the score at the alert.
        for (int i = 0; i < 20; i++) Assert.Equal(99, state.getPoints(100));
    }

    // Gains 2^k make every relative gain exactly the same, so the newest mean gain is exact.
    static void Preset(AppProtocol state, double gain)
    {
        // A gain of 1 doubles from 1 and reaches 512 after nine steps; a gain of -0.5 halves from
        // 512 and reaches 1. Powers of two keep every step exact.
        double g = gain > 0 ? 1 : 512;
        for (int i = 0; i < 9; i++)
        {
            state.samplesRatiosGain.Enqueue(g);
            g *= 1 + gain;
        }
        // 59 ratios and nine means are each one short of full, so the next getPoints call
        // completes both windows.
        for (int i = 0; i < 59; i++) state.samplesRatios.Enqueue(g);
    }
}
