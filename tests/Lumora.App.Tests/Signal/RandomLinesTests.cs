/*
 * Feeds long runs of generated lines to the two line parsers of the app state and checks each
 * result against rules worked out here independently. A line is built as an array of fields that
 * carry both their text and the number expected from it, so the expected outcome never depends on
 * the parsers' own reading. Each seeded test takes the counters and window lengths before a line,
 * parses it, then compares the changes. The samples counted as published must finally match the
 * rows in the log file, which therefore has to be created before the first line.
 */
using System.Globalization;
using System.Text;

namespace Lumora.App.Tests.Signal;

/// <summary>
/// Random lines against a small model of the layout rules: which fields read, what enters the windows,
/// when a sample is published. Fixed seeds, so a failure repeats.
/// </summary>
public class RandomLinesTests : AppTest
{
    /// <summary>A field as sent, and the number it reads as (null: it does not read).</summary>
    readonly record struct Field(string Text, double? Value);

    /// <summary>
    /// Texts that must be refused although a looser parse could take some of them: "1,2,3" would
    /// read as 123 if commas were group separators. None holds a '|', so an entry cannot change the
    /// field count.
    /// </summary>
    static readonly string[] Garbage = ["", " ", "abc", "--1", "1.2.3", "0x10", "1,2,3", "+", "e5", "\u0001", "١٢", "12abc", "∞∞", "Na N"];
    // A number that is not finite does not read, whatever its spelling.
    static readonly (string Text, double? Value)[] Specials =
    [
        ("NaN", null), ("nan", null), ("Infinity", null), ("-Infinity", null), ("∞", null),
        ("1e400", null), ("-1e400", null), ("0", 0), ("-0", 0),
    ];

    /// <summary>
    /// Draws one field: two kinds in ten are garbage, one is a special spelling, the rest are
    /// numbers. Calls on rnd must keep their order, since one more or one fewer changes the lines
    /// that follow it under the same seed.
    /// </summary>
    static Field RandomField(Random rnd)
    {
        int kind = rnd.Next(10);
        if (kind < 2) return new Field(Garbage[rnd.Next(Garbage.Length)], null);
        if (kind == 2)
        {
            var (text, value) = Specials[rnd.Next(Specials.Length)];
            return new Field(text, value);
        }
        // Covers negatives, two-decimal values, magnitudes from tiny to about 1e29, where the text
        // takes an exponent, and whole numbers from 0 to 4999, which can give a zero.
        double v = kind switch
        {
            3 => -rnd.NextDouble() * 3000,
            4 => Math.Round(rnd.NextDouble() * 100, 2),
            5 => rnd.NextDouble() * Math.Pow(10, rnd.Next(-30, 30)),
            _ => rnd.Next(0, 5000),
        };
        // "R" writes text that reads back as exactly the same double, which lets the tests compare
        // values without a tolerance. The decimal comma and the padding added next change only the
        // spelling, so v stays the expected value.
        string s = v.ToString("R", CultureInfo.InvariantCulture);
        if (rnd.Next(3) == 0) s = s.Replace('.', ',');
        if (rnd.Next(5) == 0) s = " " + s + " ";
        return new Field(s, v);
    }

    static Field[] RandomLine(Random rnd)
    {
        // One line in 200 has 10,000 fields. Of the others, one in five has 0 to 3 fields, too few
        // to be accepted, and the rest have 4 to 13.
        int count = rnd.Next(200) == 0 ? 10_000 : rnd.Next(5) == 0 ? rnd.Next(0, 4) : rnd.Next(4, 14);
        var fields = new Field[count];
        for (int i = 0; i < count; i++) fields[i] = RandomField(rnd);
        return fields;
    }

    static string Join(Field[] fields) => string.Join('|', fields.Select(f => f.Text));

    /// <summary>
    /// An index past the end counts as a field that does not read, so the models can ask for fields
    /// that a short line lacks.
    /// </summary>
    static bool Reads(Field[] fields, int i, out double value)
    {
        value = 0;
        if (i >= fields.Length || fields[i].Value is not double v) return false;
        value = v;
        return true;
    }

    /// <summary>The device-layout reading rules: pairs (1,2), (4,5), (7,8), each attempt stopping at its first failure.</summary>
    static (double Red, double Infrared) DeviceModel(Field[] fields)
    {
        double red = 0, infrared = 0;
        foreach (int first in new[] { 1, 4, 7 })
        {
            // A later pair is tried only while one of the two numbers is still zero. What an
            // earlier attempt read is kept until overwritten: 5 then garbage, followed by 7 and 9,
            // gives (7, 9), while 5 and 0, followed by two pairs whose first field is garbage,
            // gives (5, 0).
            if (first > 1 && red != 0 && infrared != 0) break;
            if (!Reads(fields, first, out double r)) continue;
            red = r;
            if (Reads(fields, first + 1, out double ir)) infrared = ir;
        }
        return (red, infrared);
    }

    [Fact]
    public void Device_parser_follows_the_rules_on_random_lines()
    {
        var state = StartUp();
        LoggerManager.Instance!.CreateLogFile();
        var rnd = new Random(1234);
        int published = 0;
        for (int n = 0; n < 20_000; n++)
        {
            var fields = RandomLine(rnd);
            int countsBefore = state.dataCounts, windowBefore = state.queueRatio.Count, recordsBefore = state.SensorQueueData.Count;

            state.SetProtocol(Join(fields));

            // An empty array joins to an empty string, which still splits into one field.
            int fieldCount = Math.Max(fields.Length, 1);
            Assert.Equal(fieldCount > 3, state.IsCalculate);
            Assert.Equal(countsBefore + (fieldCount > 3 ? 1 : 0), state.dataCounts);
            var (red, infrared) = fieldCount > 3 ? DeviceModel(fields) : (0, 0);
            // Only infrared has to be positive; red may be zero or negative and the pair still
            // enters the window.
            bool appended = fieldCount > 3 && infrared > 0;
            // The windows hold ten values, and a sample goes out only when a line arrives at a
            // window that is already full. The eleventh accepted line is thus the first to
            // publish.
            bool publishes = appended && windowBefore == 10;
            Assert.Equal(appended ? Math.Min(windowBefore + 1, 10) : windowBefore, state.queueRatio.Count);
            Assert.Equal(state.queueRatio.Count, state.queueRed.Count);
            Assert.Equal(state.queueRatio.Count, state.queueIr.Count);
            if (appended)
            {
                Assert.Equal(red, state.queueRed.Last());
                Assert.Equal(infrared, state.queueIr.Last());
            }
            Assert.Equal(recordsBefore + (publishes ? 1 : 0), state.SensorQueueData.Count);
            Assert.Empty(state.SensorQueueLog);
            if (publishes) published++;
            state.SensorQueueData.Clear();
        }
        // Guards against a run that passes because hardly any line got as far as publishing.
        Assert.True(published > 1000, $"only {published} samples published");
        AssertLogRows(published);
    }

    [Fact]
    public void Bioera_parser_follows_the_rules_on_random_lines()
    {
        var state = StartUp();
        LoggerManager.Instance!.CreateLogFile();
        var rnd = new Random(5678);
        int published = 0;
        for (int n = 0; n < 20_000; n++)
        {
            var fields = RandomLine(rnd);
            int countsBefore = state.dataCounts, windowBefore = state.queueFilter.Count, recordsBefore = state.SensorQueueData.Count;
            var before = (state.Ratio, state.BuildTrigger, state.WaterTrigger);

            state.SetBioeraProtocol(Join(fields));

            int fieldCount = Math.Max(fields.Length, 1);
            Assert.Equal(fieldCount > 3, state.IsCalculate);
            Assert.Equal(countsBefore + (fieldCount > 3 ? 1 : 0), state.dataCounts);
            // Counts how many of fields 1 to 4 read before the first failure. A line of exactly
            // four fields ends at index 3, so it reaches three at most and is never accepted.
            int readable = 0;
            while (fieldCount > 3 && readable < 4 && Reads(fields, readable + 1, out _)) readable++;
            // Values are stored as they are read, even when the line fails later. With 5, 7,
            // "abc", 9 in fields 1 to 4, Ratio becomes 5 and BuildTrigger 7, WaterTrigger keeps
            // its old value and nothing enters the window.
            var expected = before;
            if (readable >= 1) expected.Ratio = fields[1].Value!.Value;
            if (readable >= 2) expected.BuildTrigger = fields[2].Value!.Value;
            if (readable >= 3) expected.WaterTrigger = fields[3].Value!.Value;
            Assert.Equal(expected, (state.Ratio, state.BuildTrigger, state.WaterTrigger));
            bool accepted = readable == 4;
            Assert.Equal(accepted ? Math.Min(windowBefore + 1, 10) : windowBefore, state.queueFilter.Count);
            bool publishes = accepted && windowBefore == 10;
            Assert.Equal(recordsBefore + (publishes ? 1 : 0), state.SensorQueueData.Count);
            Assert.Empty(state.SensorQueueLog);
            if (publishes) published++;
            state.SensorQueueData.Clear();
        }
        Assert.True(published > 100, $"only {published} samples published");
        AssertLogRows(published);
    }

    [Fact]
    public void Both_parsers_take_binary_noise()
    {
        var state = StartUp();
        var rnd = new Random(42);
        var sb = new StringBuilder();
        for (int n = 0; n < 5_000; n++)
        {
            sb.Clear();
            int length = rnd.Next(0, 200);
            for (int i = 0; i < length; i++)
            {
                int pick = rnd.Next(10);
                // Half of the picks are any UTF-16 unit, unpaired surrogates and control
                // characters included. Such a unit can also be '|', which is why the fields are
                // counted from the finished line.
                sb.Append(pick < 2 ? '|' : pick < 3 ? ',' : pick < 5 ? (char)('0' + rnd.Next(10)) : (char)rnd.Next(0, 0x10000));
            }
            string line = sb.ToString();
            int fieldCount = line.Count(c => c == '|') + 1;
            int before = state.dataCounts;
            state.SetProtocol(line);
            state.SetBioeraProtocol(line);
            Assert.Equal(fieldCount > 3, state.IsCalculate);
            // Both parsers add one to the same counter for a line of more than three fields, hence
            // two.
            Assert.Equal(before + (fieldCount > 3 ? 2 : 0), state.dataCounts);
        }
    }

    void AssertLogRows(int published)
    {
        // The log has to be closed before it is read, so that its rows are all on disk. It holds
        // one line beyond the published samples, and twelve columns in each line also show that no
        // number was written with a decimal comma.
        LoggerManager.Instance!.CloseLogFile();
        var lines = File.ReadAllLines(Directory.GetFiles(Folder, "GAME_*.csv").Single());
        Assert.Equal(published + 1, lines.Length);
        Assert.All(lines, l => Assert.Equal(12, l.Split(',').Length));
    }
}
