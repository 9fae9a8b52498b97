/*
 * Compares the fast number formatting, number parsing, time text and run scoring with slower
 * references: the framework's own ToString and TryParse, and the line-by-line parsers. Random
 * inputs come from fixed seeds, so a failure comes back on the next run. RandomDoubles feeds both
 * number tests, while the scoring test keeps two detached protocols in step and compares them
 * after every sample and at the end.
 */
using System.Globalization;

namespace Lumora.App.Tests.Signal;

/// <summary>The hot path's shortcuts must give exactly what the platform's general routines give.</summary>
public class FastPathTests : AppTest
{
    static IEnumerable<double> RandomDoubles(int seed)
    {
        var rnd = new Random(seed);
        // These sit where the fifteen-digit format changes shape: 0.0001 stays plain but 1e-5
        // becomes 1E-05, 1e15 - 1 stays plain but 1e15 becomes 1E+15, and 0.1 + 0.2 rounds to 0.3.
        double[] specials = [0, -0.0, 1, -1, 0.1 + 0.2, 1e15, 1e15 - 1, -1e15 + 1, 999999999999999.9, 1e-5, 0.0001, 1e14 + 0.5,
            double.Epsilon, double.MaxValue, double.MinValue, double.NaN, double.PositiveInfinity, double.NegativeInfinity, 123456789012345678];
        foreach (double d in specials) yield return d;
        for (int i = 0; i < 300_000; i++)
        {
            // Six kinds of value take turns, 50,000 of each. Case 0 reads random bits as a double,
            // which reaches extreme exponents and NaN; the others give rounded decimals, scaled
            // integers, quotients and wide ranges of size.
            yield return (i % 6) switch
            {
                4 => (rnd.NextDouble() - 0.5) * Math.Pow(10, rnd.NextDouble() * 24 - 9),
                5 => rnd.Next(1, 200_000) * 200.0 / rnd.Next(1, 200_000),
                0 => BitConverter.Int64BitsToDouble(rnd.NextInt64()),
                1 => Math.Round(rnd.NextDouble() * Math.Pow(10, rnd.Next(-8, 17)), rnd.Next(0, 8)),
                2 => rnd.Next(-100_000, 100_000) * Math.Pow(10, rnd.Next(-20, 20)),
                _ => (rnd.NextDouble() - 0.5) * Math.Pow(10, rnd.Next(-320, 309)),
            };
        }
    }

    [Fact]
    public void Log_numbers_match_the_general_format_with_fifteen_digits()
    {
        Span<char> buffer = stackalloc char[64];
        Span<byte> utf8 = stackalloc byte[64];
        foreach (double d in RandomDoubles(3))
        {
            string expected = d.ToString("G15", CultureInfo.InvariantCulture);
            int n = SampleLogRow.FormatDouble(d, buffer);
            Assert.Equal(expected, new string(buffer[..n]));
            n = SampleLogRow.FormatDouble(d, utf8);
            Assert.Equal(expected, System.Text.Encoding.ASCII.GetString(utf8[..n]));
        }
    }

    [Fact]
    public void Plain_decimals_parse_exactly_as_the_platform_parses_them()
    {
        var rnd = new Random(4);
        const string alphabet = "0123456789.-";
        // 16777217 is 2^24 + 1 and 9007199254740993 is 2^53 + 1, the first whole numbers that a
        // float and a double cannot hold, so they show whether rounding agrees.
        var texts = new List<string> { "-0", "0", "9999999", "-9999999", "16777217", "0000012", "5.", ".5", "-.5", ".", "-", "--1", "1.2.3", "000000000000000123", "0.000000000000001", "9007199254740993" };
        foreach (double d in RandomDoubles(5).Take(50_000)) texts.Add(d.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < 50_000; i++)
        {
            var chars = new char[rnd.Next(1, 20)];
            // The minus is the last of the twelve characters and is drawn only in first place.
            // Later places use the first eleven, so points may still repeat and give texts that
            // must be refused.
            for (int k = 0; k < chars.Length; k++) chars[k] = alphabet[rnd.Next(k == 0 ? alphabet.Length : 11)];
            texts.Add(new string(chars));
        }
        foreach (string text in texts)
        {
            // The platform accepts NaN and turns overflow into infinity, but the fast parser must
            // refuse both, so only finite results count as a success.
            bool expected = double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double want) && double.IsFinite(want);
            Assert.Equal(expected, NumberText.TryParse(text, out double got));
            // Comparing bits rather than values tells -0 from 0 and catches an error in the last
            // digit.
            if (expected) Assert.True(BitConverter.DoubleToInt64Bits(want) == BitConverter.DoubleToInt64Bits(got), text);

            // The float result has its own expectation: 1E+39 is finite as a double but overflows
            // a float, so the two overloads may rightly disagree.
            bool expectedSingle = float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float wantSingle) && float.IsFinite(wantSingle);
            Assert.Equal(expectedSingle, NumberText.TryParse(text, out float gotSingle));
            if (expectedSingle) Assert.True(BitConverter.SingleToInt32Bits(wantSingle) == BitConverter.SingleToInt32Bits(gotSingle), text);
        }
    }

    /// <summary>
    /// The Thai, Saudi and Iranian cultures have calendars of their own by default, and the Finnish
    /// one writes times with dots, so text made with the current culture would differ.
    /// </summary>
    [Theory]
    [InlineData("en-US")]
    [InlineData("fr-FR")]
    [InlineData("fi-FI")]
    [InlineData("th-TH")]
    [InlineData("ar-SA")]
    [InlineData("fa-IR")]
    public void Sample_time_text_is_gregorian_with_fixed_separators_in_every_culture(string culture)
    {
        using var scope = Culture(culture);
        var state = new AppProtocol();
        // 15:04:05.007 on 20 December 2026, on a 12-hour clock without a marker.
        Assert.Equal("2026/12/20 03:04:05.007", state.DatetimeText(new DateTime(2026, 12, 20, 15, 4, 5, 7)));
        Assert.Equal("2026/12/21 12:00:00.999", state.DatetimeText(new DateTime(2026, 12, 21, 0, 0, 0, 999)));
        var time = new DateTime(2026, 12, 20, 15, 4, 5, DateTimeKind.Local);
        var rnd = new Random(6);
        for (int i = 0; i < 2000; i++)
        {
            time = time.AddTicks(rnd.NextInt64(0, TimeSpan.TicksPerSecond / 2));
            // Small steps of under half a second stay mostly within one minute. The 11-hour jumps,
            // at steps 0, 500, 1000 and 1500, force the hour, the half of the day and the date to
            // change as well.
            if (i % 500 == 0) time = time.AddHours(11);
            Assert.Equal(time.ToString(AppProtocol.DatetimePattern, CultureInfo.InvariantCulture), state.DatetimeText(time));
        }
    }

    /// <summary>
    /// Runs of lines give bit for bit what the parsers give one line at a time, with the windows
    /// carried across runs of any length (shorter and longer than each window) and lines between them.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 })]
    [InlineData(new[] { 7, 59, 1, 60, 61, 3 })]
    [InlineData(new[] { 100, 9, 250 })]
    [InlineData(new[] { 5000 })]
    public void Runs_of_lines_score_exactly_as_the_parsers_line_by_line(int[] runLengths)
    {
        var rnd = new Random(9);
        var live = AppProtocol.CreateDetached();
        var runs = AppProtocol.CreateDetached();
        var output = new SampleColumns(5000);
        double red = 52_000, ir = 104_000;
        for (int run = 0; run < 12; run++)
        {
            int n = runLengths[run % runLengths.Length];
            var reds = new double[n];
            var irs = new double[n];
            for (int i = 0; i < n; i++)
            {
                red += rnd.Next(-400, 401) + 0.25;
                ir += rnd.Next(-30, 31);
                (reds[i], irs[i]) = (red, ir);
            }
            // One protocol scores the whole run in a single call, and the other then gets the same
            // samples as text lines, so sample i must match output row i.
            runs.DeviceRun(reds, irs, output, 0);
            for (int i = 0; i < n; i++)
            {
                live.SetProtocol(string.Create(CultureInfo.InvariantCulture, $"0|{reds[i]}|{irs[i]}|0"));
                bool published = live.SensorQueueLog.TryDequeue(out var record);
                Assert.Equal(published, output.Published[i]);
                // A sample that is not published has no log record to compare; both sides only
                // have to agree that there is none.
                if (!published) continue;
                Assert.Equal([record.ratio, record.baseline, record.slope, record.mavg, record.lowpass],
                    [output.Ratio[i], output.Baseline[i], output.Slope[i], output.Mavg[i], output.Lowpass[i]]);
                Assert.Equal(live.InputProgress, (float)output.Score[i]);
            }
            live.SensorQueueData.Clear();
            // A line between runs, through the parsers on both.
            string between = string.Create(CultureInfo.InvariantCulture, $"0|{red + 500}|{ir}|0");
            // The same line goes to both, which shows that a run leaves the state the parsers need
            // and that the next run picks up from theirs.
            live.SetProtocol(between);
            runs.SetProtocol(between);
            Assert.Equal(live.InputProgress, runs.InputProgress);
            live.SensorQueueLog.Clear();
            live.SensorQueueData.Clear();
            runs.SensorQueueLog.Clear();
            runs.SensorQueueData.Clear();
        }
        Assert.Equal((live.Ratio, live.slope, live.RatioFiltButRatio, live.InputIndex, live.InputAI, live.dataCounts, live.LinesParsed),
            (runs.Ratio, runs.slope, runs.RatioFiltButRatio, runs.InputIndex, runs.InputAI, runs.dataCounts, runs.LinesParsed));
        Assert.Equal(live.samplesRatiosGainSd, runs.samplesRatiosGainSd);
    }
}
