using System.Globalization;

namespace Lumora.App.Tests.Sensors;

/// <summary>
/// The signal check on small fixtures of lines, each showing one fault, and on recordings of good
/// sessions, which must rate good at every second.
/// </summary>
public sealed class SignalCheckTests
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>A device line as the sensor sends it: counter, red, infrared, then zero fields.</summary>
    static string Device(double red, double ir) => string.Format(Inv, "17|{0}|{1}|5|0|0|9|0|0", red, ir);

    static string Tool(string ratio) => "0|" + ratio + "|0|0|0";

    /// <summary>
    /// A steady sensor at forehead: red about 1000 and infrared about 2000 with a small pulse and
    /// some noise (ratio about 100), one line every 50 ms.
    /// </summary>
    static (double Red, double Ir) Steady(int i, Random noise)
        => (1000 + 4 * Math.Sin(i * 0.35) + noise.NextDouble() * 3, 2000 + 6 * Math.Sin(i * 0.35) + noise.NextDouble() * 3);

    /// <summary>Feeds <paramref name="seconds"/> of lines at <paramref name="rate"/> a second from time 0; the line maker gets the line's index.</summary>
    static SignalCheck Feed(double seconds, double rate, Func<int, string?> line, SignalCheck? check = null)
    {
        check ??= new SignalCheck();
        check.Reset(0);
        int n = (int)Math.Round(seconds * rate);
        for (int i = 0; i < n; i++)
            if (line(i) is { } text) check.Add(i / rate, text, text.StartsWith("0|", StringComparison.Ordinal));
        return check;
    }

    public static TheoryData<string, string, string> Faults => new()
    {
        // A saturated stretch: a lamp shines in for three of the ten seconds.
        { "saturated", SignalWords.Check, SignalCheck.ShadeAdvice },
        // A dark stretch: the sensor lifted off for three seconds.
        { "dark", SignalWords.Check, SignalCheck.PressAdvice },
        // Every reading at zero.
        { "all dark", SignalWords.None, SignalCheck.PressAdvice },
        // Movement: three head movements, each one reading far off.
        { "movement", SignalWords.Check, SignalCheck.StillAdvice },
        // A slow link: 9 lines a second.
        { "slow", SignalWords.Check, SignalCheck.LinkAdvice },
        // A link that stalls twice for three quarters of a second.
        { "gaps", SignalWords.Check, SignalCheck.LinkAdvice },
        // A frozen value: the last four seconds repeat one reading.
        { "frozen", SignalWords.Check, SignalCheck.PressAdvice },
        // A ratio far off the forehead's: red 2500 against infrared 1000 is a ratio of 500.
        { "ratio", SignalWords.Check, SignalCheck.PressAdvice },
        // Desktop tool: a third of its lines carry no ratio; then none does.
        { "tool some", SignalWords.Check, SignalCheck.ToolAdvice },
        { "tool none", SignalWords.None, SignalCheck.ToolAdvice },
        // Nothing since the fourth second.
        { "silent", SignalWords.None, SignalCheck.PowerAdvice },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_gives_its_word_and_what_to_do(string fault, string word, string advice)
    {
        var noise = new Random(7);
        Func<int, string?> line = fault switch
        {
            "saturated" => i => i is >= 60 and < 120 ? Device(65535, 65535) : Device1(i),
            "dark" => i => i is >= 60 and < 120 ? Device(0, 3) : Device1(i),
            "all dark" => _ => Device(0, 0),
            "movement" => i => i is 50 or 100 or 150 ? Device(1400, 2000) : Device1(i),
            "slow" => Device1,
            "gaps" => i => i % 70 < 15 && i > 20 ? null : Device1(i),
            "frozen" => i => i >= 120 ? Device(1003, 2004) : Device1(i),
            "ratio" => i => Device(2500 + noise.NextDouble(), 1000 + noise.NextDouble()),
            "tool some" => i => Tool(i % 3 == 0 ? "nan?" : (95 + noise.NextDouble()).ToString(Inv)),
            "tool none" => _ => Tool(""),
            "silent" => i => i < 80 ? Device1(i) : null,
            _ => throw new ArgumentException(fault),
        };
        string? Device1(int i) { var (r, ir) = Steady(i, noise); return Device(r, ir); }

        var check = Feed(10, fault == "slow" ? 9 : 20, line);
        var rating = check.Rate(10);

        Assert.Equal(word, rating.Word);
        Assert.Equal(advice, rating.Advice);
        Assert.False(string.IsNullOrWhiteSpace(rating.Reason));
        Assert.DoesNotContain('\n', rating.Reason);
    }

    [Fact]
    public void Reasons_name_the_figures_worked_out_by_hand()
    {
        // 9 lines a second over 10 s.
        var noise = new Random(1);
        Assert.Equal("Slow link: 9.0 lines/s of 20", Feed(10, 9, i => { var (r, ir) = Steady(i, noise); return Device(r, ir); }).Rate(10).Reason);
        // Red 2500 against infrared 1000: 2500 x 200 / 1000 = 500.
        Assert.Equal("Ratio 500 is outside the usual 30-300", Feed(10, 20, _ => Device(2500, 1000 + noise.NextDouble())).Rate(10).Reason);
        // 50 of 200 lines dark: 25 %.
        Assert.Equal("Dark readings: 25% at zero", Feed(10, 20, i => i < 50 ? Device(0, 0) : Device(1000 + noise.NextDouble() * 3, 2000)).Rate(10).Reason);
        // The same reading from 6 s to 10 s (the last at 9.95 s): 3.95 s, shown as 4.
        Assert.Equal("Readings have not changed for 4 s (no contact)", Feed(10, 20, i => i >= 120 ? Device(1000, 2000) : Device(1000 + i, 2000)).Rate(10).Reason);
    }

    [Fact]
    public void Only_the_last_ten_seconds_count_and_the_shown_rating_changes_once_a_second()
    {
        var noise = new Random(3);
        // Ten dark seconds, then ten good ones: at 20 s the dark stretch has left the window.
        var check = Feed(20, 20, i => i < 200 ? Device(0, 0) : Device(1000 + noise.NextDouble() * 3, 2000 + noise.NextDouble() * 3));
        Assert.Equal(SignalWords.Good, check.Rate(20).Word);

        var fresh = new SignalCheck();
        fresh.Reset(0);
        Assert.Equal("No lines yet", fresh.Shown(0.5, running: true).Reason);
        for (int i = 0; i < 20; i++) fresh.Add(0.5 + i * 0.02, Device(0, 0), false);
        // Within the second the first rating stands; a second later the dark lines are rated.
        Assert.Equal("No lines yet", fresh.Shown(1.2, running: true).Reason);
        Assert.Equal(SignalWords.None, fresh.Shown(1.6, running: true).Word);
        Assert.Equal(SignalCheck.PressAdvice, fresh.Shown(1.6, running: true).Advice);
        Assert.Same(SignalCheck.NoSource, fresh.Shown(1.7, running: false));
    }

    [Fact]
    public void The_tool_links_current_line_handed_again_is_no_new_line()
    {
        // A line handed again while the source waits for the next (the TCP link holds its last one):
        // a tool that sent one line and then stopped is silent, not a frozen stream at 20 lines a second.
        var check = new SignalCheck();
        check.Reset(0);
        string once = Tool("95.5");
        for (int i = 0; i < 100; i++) check.Add(i * 0.05, once, tool: true);
        Assert.Equal(SignalWords.None, check.Rate(5).Word);
        Assert.StartsWith("No line for", check.Rate(5).Reason);
    }

    [Fact]
    public void A_good_sensor_recording_and_the_simulation_trace_rate_good_at_every_second()
    {
        var noise = new Random(11);
        var check = new SignalCheck();
        check.Reset(0);
        for (int i = 0; i < 20 * 120; i++)
        {
            // A slow drift over the two minutes, as blood flow changes.
            var (r, ir) = Steady(i, noise);
            check.Add(i / 20.0, Device(r * (1 + i * 2e-5), ir), tool: false);
            if (i % 20 == 19 && i >= 20 * Settle)
                Assert.True(check.Rate((i + 1) / 20.0).IsGood, $"second {(i + 1) / 20}: {check.Rate((i + 1) / 20.0)}");
        }

        var sim = new SignalCheck();
        sim.Reset(0);
        var trace = AppProtocol.SimulationTrace;
        for (int i = 0; i < trace.Length; i++)
        {
            sim.Add(i / 20.0, SensorManager.BioeraLine(trace[i].ToString("G15", Inv)), tool: true);
            if (i % 20 == 19 && i >= 20 * Settle)
                Assert.True(sim.Rate((i + 1) / 20.0).IsGood, $"second {(i + 1) / 20}: {sim.Rate((i + 1) / 20.0)}");
        }
    }

    [Theory]
    [InlineData("fr-FR")]
    [InlineData("sv-SE")]
    public void Reasons_and_readings_use_the_invariant_culture_on_a_decimal_comma_desktop(string culture)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            // A tool that writes its ratio with a comma is read as the parsers read it: 95.5, steady and good.
            var noise = new Random(5);
            var tool = Feed(10, 20, _ => Tool((95 + noise.NextDouble()).ToString("0.000", Inv).Replace('.', ',')));
            Assert.True(tool.Rate(10).IsGood, tool.Rate(10).ToString());
            Assert.Equal("Slow link: 9.0 lines/s of 20", Feed(10, 9, i => Device(1000 + noise.NextDouble() * 3, 2000)).Rate(10).Reason);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    const double Settle = SignalCheck.Settle;
}
