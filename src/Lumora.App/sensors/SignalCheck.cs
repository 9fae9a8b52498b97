using System.Globalization;

namespace Lumora;

/// <summary>The three words of the signal check.</summary>
public static class SignalWords
{
    public const string Good = "good";
    public const string Check = "check the sensor";
    public const string None = "no signal";
}

/// <summary>One rating: a word, the reason in one line and what to do about it (empty when good).</summary>
public sealed record SignalRating(string Word, string Reason, string Advice)
{
    public bool IsGood => Word == SignalWords.Good;

    /// <summary>"check the sensor: readings pinned at the top of the range", as the session record keeps it.</summary>
    public override string ToString() => Word + ": " + Reason;
}

/// <summary>
/// Rates the last ten seconds of the lines the running source delivered, so a trainee knows the
/// sensor sits right before minutes are spent on a bad signal. Lines are fed as they are handed to
/// the parsers, with their arrival time in seconds on the caller's clock; the rules look only at
/// those lines, so the same check runs live and on a recording in a test.
///
/// The rules, worst first (the first that applies gives the word and the reason):
/// no line for <see cref="SilentAfter"/> s, or nothing usable in the window: "no signal";
/// readings at zero (<see cref="DarkAt"/> or below), readings pinned at the top of the 16-bit range
/// (<see cref="SaturatedAt"/> or above), desktop-tool lines without a ratio (each on a share of at
/// least <see cref="BadShare"/>), readings that stayed the same for <see cref="FrozenFor"/> s,
/// fewer than <see cref="SlowBelow"/> lines a second, a pause of more than <see cref="GapOver"/> s,
/// a median ratio outside <see cref="RatioLow"/>-<see cref="RatioHigh"/>, and at least
/// <see cref="JumpsForMovement"/> jumps of the ratio far outside its recent spread: "check the sensor".
/// </summary>
public sealed class SignalCheck
{
    public const double Window = 10;
    public const double Expected = 20;
    public const double SlowBelow = 15;
    public const double GapOver = 0.5;
    public const double SilentAfter = 3;
    public const double FrozenFor = 3;
    public const double DarkAt = 16;
    public const double SaturatedAt = 65000;
    public const double BadShare = 0.2;
    public const double RatioLow = 30, RatioHigh = 300;
    /// <summary>A jump is a change of the ratio from one line to the next larger than this many times the window's median change...</summary>
    public const double JumpFactor = 12;
    /// <summary>...and larger than this share of the ratio, so a very steady signal's small wobbles are no movement.</summary>
    public const double JumpFloor = 0.02;
    public const int JumpsForMovement = 3;
    /// <summary>A session younger than this is not yet rated on its rate or its gaps.</summary>
    public const double Settle = 2;

    public const string PressAdvice = "press the sensor against the forehead";
    public const string ShadeAdvice = "shade it from lamps";
    public const string StillAdvice = "sit still";
    public const string LinkAdvice = "check the link: keep the sensor close and its cable in";
    public const string ToolAdvice = "set the desktop tool to send its ratio";
    public const string StartAdvice = "switch a source on";
    public const string PowerAdvice = "check that the sensor is on and connected";
    public const string ToolLinkAdvice = "start the desktop tool, then check the host and port";

    readonly struct Reading(double at, double red, double infrared, double ratio, bool tool)
    {
        public readonly double At = at, Red = red, Infrared = infrared, Ratio = ratio;
        public readonly bool Tool = tool;
        public bool Dark => !Tool && (Red <= DarkAt || Infrared <= DarkAt);
        public bool Saturated => !Tool && (Red >= SaturatedAt || Infrared >= SaturatedAt);
        public bool NoRatio => Tool && double.IsNaN(Ratio);
        public bool Usable => !Dark && !Saturated && !NoRatio;
        public bool Same(in Reading o) => Tool ? Ratio.Equals(o.Ratio) : Red == o.Red && Infrared == o.Infrared;
    }

    readonly Queue<Reading> readings = new();
    string? lastLine;
    double startedAt;
    double ratedAt = double.NegativeInfinity;
    SignalRating shown = NoSource;

    public static readonly SignalRating NoSource = new(SignalWords.None, "No source is on", StartAdvice);

    /// <summary>Forgets every line: a new session starts at <paramref name="now"/>.</summary>
    public void Reset(double now)
    {
        readings.Clear();
        lastLine = null;
        startedAt = now;
        ratedAt = double.NegativeInfinity;
    }

    /// <summary>
    /// Takes one line as a source hands it to a parser: <paramref name="tool"/> for the desktop tool's
    /// layout (the ratio in field 1), the device layout otherwise (red and infrared in fields 1-2, or
    /// 4-5, or 7-8, as the parser reads them). A source may hand the same line again while it waits for
    /// the next (the TCP link holds its last one for a few steps): the very same string again is no new line.
    /// </summary>
    public void Add(double now, string line, bool tool)
    {
        if (ReferenceEquals(line, lastLine)) return;
        lastLine = line;
        ReadOnlySpan<char> text = line;
        Span<Range> fields = stackalloc Range[10];
        int n = text.Split(fields, '|');
        if (n <= 3) return; // the parsers drop such lines too
        if (tool)
        {
            double ratio = NumberText.TryParse(text[fields[1]], out double r) ? r : double.NaN;
            Keep(new Reading(now, 0, 0, ratio, true));
            return;
        }
        double red = 0, infrared = 0;
        for (int first = 1; first + 1 < n && first <= 7 && (red == 0 || infrared == 0); first += 3)
        {
            red = NumberText.TryParse(text[fields[first]], out double a) ? a : 0;
            infrared = NumberText.TryParse(text[fields[first + 1]], out double b) ? b : 0;
        }
        Keep(new Reading(now, red, infrared, infrared > 0 ? red * 200 / infrared : double.NaN, false));
    }

    void Keep(in Reading r)
    {
        readings.Enqueue(r);
        while (readings.Count > 0 && readings.Peek().At < r.At - Window) readings.Dequeue();
    }

    /// <summary>The rating shown at <paramref name="now"/>: worked out afresh once a second, the same in between.</summary>
    public SignalRating Shown(double now, bool running)
    {
        if (!running) return shown = NoSource;
        if (now - ratedAt >= 1 || shown == NoSource)
        {
            ratedAt = now;
            shown = Rate(now);
        }
        return shown;
    }

    /// <summary>Rates the lines of the ten seconds up to <paramref name="now"/>.</summary>
    public SignalRating Rate(double now)
    {
        while (readings.Count > 0 && readings.Peek().At < now - Window) readings.Dequeue();
        if (readings.Count == 0)
            return now - startedAt < SilentAfter
                ? new(SignalWords.None, "No lines yet", PowerAdvice)
                : new(SignalWords.None, Text("No line for {0:0} s", Math.Min(now - startedAt, Window)), PowerAdvice);

        int count = 0, dark = 0, saturated = 0, noRatio = 0, tools = 0;
        double lastAt = 0, longestGap = 0, previousAt = double.NaN;
        int gaps = 0;
        foreach (var r in readings)
        {
            count++;
            if (r.Tool) tools++;
            if (r.Dark) dark++;
            if (r.Saturated) saturated++;
            if (r.NoRatio) noRatio++;
            if (!double.IsNaN(previousAt) && r.At - previousAt > GapOver)
            {
                gaps++;
                longestGap = Math.Max(longestGap, r.At - previousAt);
            }
            previousAt = r.At;
            lastAt = r.At;
        }

        double silent = now - lastAt;
        if (silent >= SilentAfter) return new(SignalWords.None, Text("No line for {0:0} s", silent), PowerAdvice);
        if (dark + saturated + noRatio == count)
        {
            if (noRatio == count) return new(SignalWords.None, "The desktop tool's lines carry no ratio", ToolAdvice);
            if (dark >= saturated) return new(SignalWords.None, "The sensor sees no light: every reading is at zero", PressAdvice);
            return new(SignalWords.None, "Every reading is pinned at the top of the range", ShadeAdvice);
        }
        if (dark >= BadShare * count) return new(SignalWords.Check, Text("Dark readings: {0:0}% at zero", 100.0 * dark / count), PressAdvice);
        if (saturated >= BadShare * count) return new(SignalWords.Check, Text("Saturated: {0:0}% of readings at the top of the range", 100.0 * saturated / count), ShadeAdvice);
        if (noRatio >= BadShare * tools && tools > 0) return new(SignalWords.Check, Text("{0:0}% of the desktop tool's lines carry no ratio", 100.0 * noRatio / tools), ToolAdvice);

        double frozen = FrozenSeconds();
        if (frozen >= FrozenFor) return new(SignalWords.Check, Text("Readings have not changed for {0:0} s (no contact)", frozen), PressAdvice);

        double age = now - startedAt;
        if (age >= Settle)
        {
            double span = Math.Min(Window, age);
            double rate = count / span;
            if (rate < SlowBelow) return new(SignalWords.Check, Text("Slow link: {0:0.0} lines/s of {1:0}", rate, Expected), LinkAdvice);
            if (gaps > 0) return new(SignalWords.Check, Text(gaps == 1 ? "A gap of {1:0.0} s in the readings" : "{0} gaps in the readings, the longest {1:0.0} s", gaps, longestGap), LinkAdvice);
        }

        double median = MedianRatio(out int jumps);
        if (!double.IsNaN(median) && (median < RatioLow || median > RatioHigh))
            return new(SignalWords.Check, Text("Ratio {0:0} is outside the usual {1:0}-{2:0}", median, RatioLow, RatioHigh), PressAdvice);
        if (jumps >= JumpsForMovement) return new(SignalWords.Check, Text("Movement: {0} jumps in the last 10 s", jumps), StillAdvice);

        return new(SignalWords.Good, Text("{0:0.0} lines/s, steady readings", count / Math.Clamp(now - startedAt, 1, Window)), "");
    }

    /// <summary>How long the newest readings have stayed exactly the same (0 when the last two differ).</summary>
    double FrozenSeconds()
    {
        Reading? newest = null;
        double since = double.NaN;
        int same = 0;
        // The queue runs oldest first: the last run of equal readings decides.
        foreach (var r in readings)
        {
            if (newest is { } n && r.Same(n)) same++;
            else
            {
                since = r.At;
                same = 0;
            }
            newest = r;
        }
        return newest is { } last && same > 0 ? last.At - since : 0;
    }

    // Reused by every rating: the usable ratios and their steps from one line to the next.
    readonly List<double> ratios = new(), steps = new();

    /// <summary>The median ratio of the usable readings, and the jumps far outside their median change.</summary>
    double MedianRatio(out int jumps)
    {
        jumps = 0;
        ratios.Clear();
        steps.Clear();
        foreach (var r in readings)
        {
            if (!r.Usable) continue;
            if (ratios.Count > 0) steps.Add(Math.Abs(r.Ratio - ratios[^1]));
            ratios.Add(r.Ratio);
        }
        if (ratios.Count == 0) return double.NaN;
        double median = Median(ratios);
        if (ratios.Count < 3) return median;
        // Sorting the steps for their median leaves the count of those above the limit as it is.
        double limit = Math.Max(JumpFactor * Median(steps), JumpFloor * Math.Abs(median));
        foreach (double s in steps) if (s > limit) jumps++;
        return median;
    }

    static double Median(List<double> values)
    {
        values.Sort();
        int m = values.Count / 2;
        return values.Count % 2 == 1 ? values[m] : (values[m - 1] + values[m]) / 2;
    }

    static string Text(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
