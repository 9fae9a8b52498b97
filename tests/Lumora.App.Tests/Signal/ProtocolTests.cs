/*
 * Covers AppProtocol from a received line to a published sample. SetProtocol takes device lines
 * with red and infrared pairs, and SetBioeraProtocol takes lines with a finished ratio and three
 * control values; both count the line, fill windows of ten and publish from the eleventh usable
 * line on. The device path scores only published samples, while the other path scores every good
 * line, which is why their first scores come ten lines apart. The rest checks Clear, the points
 * ceiling, the instance rule and the built-in simulation table.
 */
using Lumora.Engine;

namespace Lumora.App.Tests.Signal;

public class ProtocolTests : AppTest
{
    /// <summary>
    /// Counts the log messages for unreadable fields. They begin with the parser's name, so each
    /// parser's failures can be counted apart.
    /// </summary>
    static int FieldFailures(LogCapture log, string parser) => log.Count(m => m.StartsWith(parser + ": field", StringComparison.Ordinal));

    // line, red, infrared appended (null: nothing appended), failures logged
    public static TheoryData<string, double?, double?, int> DeviceLines => new()
    {
        { "17|1000|2000|5|0|0|9|0|0", 1000, 2000, 0 },
        { "17|0|2000|5|1200,5|2401|9|0|0", 1200.5, 2401, 0 },
        { "17|1000|0|5|1000|2000|9|0|0", 1000, 2000, 0 },
        { "17|abc|2000|5|1000|2000", 1000, 2000, 1 },
        { "17|1000|2000|5", 1000, 2000, 0 },
        // red 0 in every pair: the zero ratio still enters the window
        { "17|0|2000|5|0|2000|9|0|2000", 0, 2000, 0 },
        // a failed second pair keeps the first pair's red; the third pair is missing
        { "17|1000|0|5|x", null, null, 2 },
        { "17|1000|-5|5|0|0|9|0|-1", null, null, 0 },
        { "0|0|0|0|0|0|0|0|0|0|0|0", null, null, 0 },
        { "17| 1000 |2e3\t|5", 1000, 2000, 0 },
        { "17|1,5|3|", 1.5, 3, 0 },
        // a field that is not a finite number is as unreadable as "abc": the next pair is tried
        { "17|1000|NaN|5|1000|2000", 1000, 2000, 1 },
        { "17|nan|2000|5|1000|2000", 1000, 2000, 1 },
        { "17|Infinity|2000|5|1000|-Infinity", null, null, 3 },
        { "17|1e400|2000|5", null, null, 3 },
        { "17|||", null, null, 3 },
    };

    /// <summary>
    /// A device line can carry three pairs, in fields 1 and 2, 4 and 5, 7 and 8. A pair is passed
    /// over when a field does not read or is missing, which logs one failure for the pair, or when
    /// its infrared is not above zero, which logs none. A red of 0 also moves on to the next pair
    /// but is kept if nothing better follows. In the second row the pair 1200,5 and 2401 is taken,
    /// with a ratio of 1200.5 * 200 / 2401 = 100.
    /// </summary>
    [Theory]
    [MemberData(nameof(DeviceLines))]
    public void Device_line_reads_pairs_with_fallback(string line, double? red, double? infrared, int failures)
    {
        var state = new AppProtocol();
        using var log = Log.Capture();
        state.SetProtocol(line);

        // The line has enough fields, so it sets the flag and is counted even when no pair can be
        // used.
        Assert.True(state.IsCalculate);
        Assert.Equal(1, state.dataCounts);
        Assert.Equal(failures, FieldFailures(log, "SetProtocol"));
        // Control characters from the sensor reach the log escaped.
        Assert.Contains("GetProtocol " + line.Replace("\t", "\\t", StringComparison.Ordinal), log.Messages);
        if (red == null)
        {
            // With no usable pair all three windows stay untouched, so they keep the same length
            // and their entries still belong together.
            Assert.Empty(state.queueRatio);
            Assert.Empty(state.queueRed);
            Assert.Empty(state.queueIr);
            return;
        }
        Assert.Equal(red, state.queueRed.Single());
        Assert.Equal(infrared, state.queueIr.Single());
        Assert.Equal(red.Value * 200 / infrared!.Value, state.queueRatio.Single());
    }

    [Theory]
    [InlineData("5|1|2")]
    [InlineData("")]
    [InlineData("1000,2000,5")]
    [InlineData("\0\u0001\uFFFF")]
    public void Line_of_three_fields_or_fewer_only_clears_the_connection_flag(string line)
    {
        var state = new AppProtocol { IsCalculate = true };
        var before = state.RawTimestamp;
        // The clock moves first, so a timestamp written by the rejected line would differ from the
        // one saved before.
        Clock.Advance(TimeSpan.FromSeconds(1));
        state.SetProtocol(line);
        Assert.False(state.IsCalculate);
        Assert.Equal(0, state.dataCounts);
        Assert.Equal(before, state.RawTimestamp);

        // The first parser has cleared the flag, so it is set again to show that the second one
        // clears it too.
        state.IsCalculate = true;
        state.SetBioeraProtocol(line);
        Assert.False(state.IsCalculate);
        Assert.Equal(0, state.dataCounts);
    }

    [Fact]
    public void Eleventh_device_line_publishes_the_first_sample()
    {
        var state = StartUp();
        state.Clear();
        // Ten lines only fill the window; the eleventh pushes out the oldest and is the first to
        // publish.
        for (int n = 1; n <= 10; n++)
        {
            Clock.Advance(TimeSpan.FromMilliseconds(50));
            state.SetProtocol($"{n}|1000|2000|0");
            Assert.Empty(state.SensorQueueData);
        }
        Clock.Advance(TimeSpan.FromMilliseconds(50));
        state.SetProtocol("11|1000|2000|0");

        var record = Assert.Single(state.SensorQueueData);
        Assert.Empty(state.SensorQueueLog); // drained into the (closed) sample log at once
        Assert.Equal(100, state.Ratio, 1e-9);
        Assert.Equal(0, state.slope, 1e-9);
        Assert.Equal(11, state.InputIndex);
        Assert.Equal(0, state.InputProgress);
        Assert.Equal(state.Ratio, state.lastRatio);
        Assert.Equal(10, state.queueRatio.Count);

        Assert.Equal("2026/12/20 03:04:05.550", record.datetime);
        Assert.Equal(Start.AddMilliseconds(550), record.timestamp);
        Assert.Equal(AppProtocol.JavascriptTimestamp(Start.AddMilliseconds(550)), record.jstimestamp);
        // The difference is measured from the previous line, not from the previous sample: this is
        // the first sample, and it still reads 50 ms.
        Assert.Equal(TimeSpan.FromMilliseconds(50), record.timediff);
        Assert.Equal((1000.0, 2000.0, 100.0), (record.red, record.infrared, record.ratio));
        // On the device path the baseline is the ratio worked out from filtered red and infrared,
        // and lowpass is the filtered ratio itself. On the other path the two are filled
        // differently.
        Assert.Equal(state.Ratio, record.baseline);
        Assert.Equal(state.RatioFiltButRatio, record.lowpass);
        Assert.Equal(100, record.mavg, 1e-9);
        Assert.Equal((0.0, 0.0), (record.aipoints, record.scores));
        Assert.Equal(1000, state.RatioFiltButRED, 1e-9);
        Assert.Equal(2000, state.RatioFiltButIR, 1e-9);
    }

    [Fact]
    public void Device_publishing_filters_the_window_and_reports_its_slope()
    {
        var state = new AppProtocol();
        // red climbs 10 per line against a fixed infrared: the raw ratio climbs 1 per line.
        for (int n = 0; n <= 10; n++) state.SetProtocol($"{n}|{1000 + 10 * n}|2000|0");

        // Window after publishing: raw ratios 101..110, filtered as a ramp.
        double[] expected = new AppProtocol().Butterworth([101, 102, 103, 104, 105, 106, 107, 108, 109, 110], 0.05, 0.25);
        // The published value is the third from the end of the window, not the newest, which the
        // filter leaves raw.
        Assert.Equal(expected[7], state.RatioFiltButRatio, 1e-12);
        // The moving average covers all ten values, the raw newest one included.
        Assert.Equal(new AppProtocol().mean(expected), state.SensorQueueData.Single().mavg, 1e-12);
        Assert.Equal(state.RatioFiltButRED * 200 / state.RatioFiltButIR, state.Ratio);
        // Least-squares slope of the filtered window against its positions.
        double meanQ = expected.Average();
        // Positions 0 to 9 have a mean of 4.5, and their squared distances from it add up to 82.5,
        // the divisor of the least-squares fit.
        double fitted = Enumerable.Range(0, 10).Sum(i => (i - 4.5) * (expected[i] - meanQ)) / 82.5;
        Assert.Equal(fitted, state.slope, 1e-12);
        // The raw ratio climbs by 1 per line, but the nine filtered values are almost level and
        // only the raw newest one lifts the fit, to about 0.47.
        Assert.InRange(state.slope, 0.1, 1);
    }

    [Fact]
    public void Device_score_can_first_move_on_the_eightieth_line()
    {
        var state = new AppProtocol();
        for (int n = 1; n <= 79; n++)
        {
            state.SetProtocol($"{n}|{1000 + n}|2000|0");
            Assert.Equal(0, state.InputProgress);
        }
        state.SetProtocol("80|1080|2000|0");
        Assert.NotEqual(0, state.InputProgress);
    }

    [Fact]
    public void Attention_follows_each_score_onto_zero_to_one_and_an_outlier_keeps_it()
    {
        var state = new AppProtocol();
        state.SetBioeraProtocol("0|95|0|0|0");
        // A score of 0 while the windows fill is the middle of the attention range.
        Assert.Equal((0f, 0.5f), (state.InputProgress, state.InputAI));
        // A slow wave gives real scores once the windows are full.
        for (int n = 1; n < 150; n++) state.SetBioeraProtocol(FormattableString.Invariant($"0|{95 + Math.Sin(n * 0.1)}|0|0|0"));
        // The score lies between -1 and 1, and (score + 1) / 2 maps it onto 0 to 1. It is saved
        // here because the next line replaces it.
        float score = state.InputProgress;
        Assert.True(score != 0 && Math.Abs(score) <= 1, $"score {score}");
        Assert.Equal((score + 1) / 2, state.InputAI);
        // A wild jump is an outlier alert: the attention stays where the last score left it.
        state.SetBioeraProtocol("0|5000|0|0|0");
        // 99 marks an outlier and is not a score. Mapped like one it would give an attention of
        // 50, far outside the range, so InputAI has to stay as it was.
        Assert.Equal(99f, state.InputProgress);
        Assert.Equal((score + 1) / 2, state.InputAI);
    }

    [Fact]
    public void Bioera_line_sets_its_values_on_every_line()
    {
        var state = new AppProtocol();
        using var log = Log.Capture();
        state.SetBioeraProtocol("1703001234567|98.5|1|0|2");
        Assert.Equal((98.5, 1.0, 0.0, 2f), (state.Ratio, state.BuildTrigger, state.WaterTrigger, state.TownPavement));
        Assert.Single(state.queueFilter);
        // One line sets the values at once but publishes no sample, since the filter window is
        // still filling.
        Assert.Empty(state.SensorQueueData);
        Assert.Contains("1703001234567|98.5|1|0|2", log.Messages);

        // The first field is not read as a number, a decimal comma is accepted, and fields after
        // the fifth are ignored.
        state.SetBioeraProtocol("x|97,25|0|3|1|ignored|more");
        Assert.Equal((97.25, 0.0, 3.0, 1f), (state.Ratio, state.BuildTrigger, state.WaterTrigger, state.TownPavement));
        Assert.Equal(2, state.dataCounts);
    }

    // line, Ratio, BuildTrigger, WaterTrigger, TownPavement after a line with 50|5|5|5 before it
    [Theory]
    [InlineData("x|98.5|1|0", 98.5, 1, 0, 5)]
    [InlineData("x|98.5|abc|1|2", 98.5, 5, 5, 5)]
    [InlineData("x||1|2|3", 50, 5, 5, 5)]
    [InlineData("x|1|2|3|9e99", 1, 2, 3, 5)]
    [InlineData("x|nan|1|2|3", 50, 5, 5, 5)]
    [InlineData("x|98.5|Infinity|2|3", 98.5, 5, 5, 5)]
    public void Bioera_field_that_does_not_read_ends_the_line(string line, double ratio, double build, double water, float pavement)
    {
        var state = new AppProtocol();
        state.SetBioeraProtocol("x|50|5|5|5");
        using var log = Log.Capture();
        state.SetBioeraProtocol(line);

        // Fields are applied from left to right and the first unreadable one ends the line. With
        // abc as the second value the ratio is already 98.5, while the other three keep the 5 of
        // the line before. 9e99 fits a double but not the float TownPavement, and a missing field
        // counts as unreadable.
        Assert.Equal((ratio, build, water, pavement), (state.Ratio, state.BuildTrigger, state.WaterTrigger, state.TownPavement));
        Assert.Equal(2, state.dataCounts);
        Assert.Equal(1, FieldFailures(log, "SetBioeraProtocol"));
        // A broken line is counted but does not enter the filter window, even if its ratio was
        // read.
        Assert.Single(state.queueFilter);

        state.SetBioeraProtocol("x|60|0|0|0");
        Assert.Equal((60.0, 0f), (state.Ratio, state.TownPavement));
        Assert.Equal(2, state.queueFilter.Count);
    }

    [Fact]
    public void Bioera_publishing_keeps_the_received_ratio_and_scores_every_line()
    {
        var state = new AppProtocol();
        for (int n = 1; n <= 69; n++)
        {
            state.SetBioeraProtocol($"0|{90 + n * 0.1}|0|0|0");
            Assert.Equal(0, state.InputProgress);
            Assert.Equal(n <= 10 ? 0 : n - 10, state.SensorQueueData.Count);
        }
        // 97 is 90 + 70 * 0.1, the next step of the same climb.
        state.SetBioeraProtocol("0|97|0|0|0");
        Assert.NotEqual(0, state.InputProgress);

        var record = state.SensorQueueData.Last();
        Assert.Equal((0.0, 0.0, 0.0), (record.red, record.infrared, record.aipoints));
        Assert.Equal(97, record.ratio);
        // Here lowpass and Ratio hold the value as received, and the filtered one goes into
        // baseline and lastRatio.
        Assert.Equal(97, record.lowpass);
        Assert.Equal(97, state.Ratio);
        Assert.Equal(state.RatioFiltButRatio, record.baseline);
        Assert.Equal(state.RatioFiltButRatio, state.lastRatio);
        Assert.Equal(state.InputProgress, record.scores);
        Assert.Equal(70, state.InputIndex);
    }

    [Fact]
    public void Clear_empties_the_windows_and_keeps_the_published_values()
    {
        var state = new AppProtocol();
        // Eighty lines through each parser are enough to put something into every score and filter
        // window before Clear empties them.
        for (int n = 0; n < 80; n++)
        {
            state.SetProtocol($"{n}|{1000 + n}|2000|0");
            state.SetBioeraProtocol($"0|{90 + n}|1|1|1");
        }
        // These queues get an entry by hand, so that finding them empty afterwards proves that
        // Clear emptied them.
        state.SavedLogFile.Enqueue("0|1");
        state.queueBaseline.Enqueue(1);
        state.SensorQueueLog.Enqueue(default);
        // Taken before Clear and compared after it: the windows go, but the values the game reads
        // stay as they were.
        var published = (state.Ratio, state.slope, state.InputProgress, state.InputIndex, state.BuildTrigger, state.TownPavement);

        state.Clear();

        Assert.All(new[] { state.queueRatio, state.queueRed, state.queueIr, state.samplesRatios, state.samplesRatiosGain,
            state.samplesRatiosGainSd, state.queueBaseline, state.queueFilter }, Assert.Empty);
        Assert.Empty(state.SensorQueueData);
        Assert.Empty(state.SensorQueueLog);
        Assert.Empty(state.SavedLogFile);
        Assert.Equal(0, state.dataCounts);
        Assert.Equal(published, (state.Ratio, state.slope, state.InputProgress, state.InputIndex, state.BuildTrigger, state.TownPavement));

        // This line has no usable pair and still counts, so a result of 1 shows that counting
        // began again from zero.
        state.SetProtocol("0|0|0|0|0|0|0|0|0|0|0|0");
        Assert.Equal(1, state.dataCounts);
    }

    /// <summary>
    /// The ceiling is tested on ItemPoints before the award. Up to and including 100, ItemPoints is
    /// replaced by p and Points grows by p; from 101 on, ItemPoints becomes 0 and Points stays the
    /// same.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 5, 5)]
    [InlineData(100, 5, 5, 5)]
    [InlineData(101, 5, 0, 0)]
    [InlineData(101, 0, 0, 0)]
    public void MakePoints_stops_awarding_past_the_ceiling(int itemPointsBefore, int p, int itemPointsAfter, int gained)
    {
        // Points starts at 40 to show that the award is added to it, while ItemPoints is
        // overwritten.
        var state = new AppProtocol { ItemPoints = itemPointsBefore, Points = 40 };
        state.MakePoints(p);
        Assert.Equal(itemPointsAfter, state.ItemPoints);
        Assert.Equal(40 + gained, state.Points);
    }

    [Fact]
    public void First_instance_becomes_the_instance_and_later_ones_do_not()
    {
        using var log = Log.Capture();
        var first = new AppProtocol();
        var second = new AppProtocol();
        Assert.Same(first, AppProtocol.Instance);
        // The order matters: the first constructor call takes the Instance place, and the second
        // finds it taken and only reports a new object.
        Assert.Equal(["AppProtocol use Instance.", "AppProtocol new Instance."], log.Messages.ToArray());
        Assert.NotSame(first.BioeraArray, second.BioeraArray);
        Assert.Equal((true, "Life", 0.3, 4, 8), (first.IsGamePaused, first.CurrentGameSceneName, first.inputPointsMultiplier, first.TaskElapsed, first.TaskDuration));
        // The start time comes from the pinned clock, so it can be compared exactly.
        Assert.Equal(Start, first.start);
    }

    [Fact]
    public void Simulation_table_is_the_recorded_training_trace()
    {
        var table = new AppProtocol().BioeraArray;
        Assert.Equal(999, table.Length);
        // The ends are checked value by value, and the extremes and means below guard the values
        // between them.
        Assert.Equal([94.12413, 94.00828, 94.38188, 95.05825, 93.43198], table[..5]);
        Assert.Equal(100.16170, table[^1]);
        Assert.Equal(92.78, table.Min());
        Assert.Equal(103.02, table.Max());
        Assert.Equal(98.67, Math.Round(table.Average(), 2));
        // 999 values make nine blocks of 100 and one of 99. Their means place a change within a
        // block, which the overall average could hide.
        var blockMeans = table.Chunk(100).Select(b => Math.Round(b.Average(), 2)).ToArray();
        Assert.Equal([95.04, 95.56, 96.96, 98.12, 99.35, 100.15, 100.37, 100.56, 100.40, 100.26], blockMeans);
    }
}
