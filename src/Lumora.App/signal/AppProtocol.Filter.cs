namespace Lumora;

public partial class AppProtocol
{
    // The recorded sessions were scored with these truncated constants; full-precision values would
    // move the filtered ratios in their last digits, so they stay as they are.
    const double Pi15 = 3.14159265358979;
    const double Sqrt2_10 = 1.414213562;

    static readonly DateTime UnixEpoch = new(1970, 1, 1, 0, 0, 0);

    /// <summary>
    /// Second-order low-pass (bilinear transform with pre-warping), run forward and then backward,
    /// ends padded with repeated values. Filters elements 0 to n-2 in place; the newest element is
    /// neither changed nor used. Returns the same array.
    /// </summary>
    public double[] Butterworth(double[] indata, double deltaTimeinsec, double CutOff)
    {
        ArgumentNullException.ThrowIfNull(indata);
        int n = indata.Length;
        if (n == 0) return indata;

        var (a, b, d, e) = ButterworthCoefficients(deltaTimeinsec, CutOff);

        int padded = n + 3;
        Span<double> X = padded <= 256 ? stackalloc double[padded] : new double[padded];
        Span<double> Y = padded <= 256 ? stackalloc double[padded] : new double[padded];
        Span<double> Z = padded <= 256 ? stackalloc double[n + 1] : new double[n + 1];

        X[0] = indata[0];
        X[1] = indata[0];
        for (int i = 0; i <= n - 2; i++) X[2 + i] = indata[i];
        X[n + 1] = indata[n - 1];
        X[n + 2] = indata[n - 1];

        Y[0] = indata[0];
        Y[1] = indata[0];
        for (int s = 2; s <= n; s++)
            Y[s] = a * X[s] + b * X[s - 1] + a * X[s - 2] + d * Y[s - 1] + e * Y[s - 2];
        Y[n + 1] = Y[n];
        Y[n + 2] = Y[n];

        Z[n - 1] = Y[n + 1];
        Z[n] = Y[n + 2];
        for (int j = n - 2; j >= 0; j--)
            Z[j] = a * Y[j + 2] + b * Y[j + 3] + a * Y[j + 4] + d * Z[j + 1] + e * Z[j + 2];

        for (int j = 0; j <= n - 2; j++) indata[j] = Z[j];
        return indata;
    }

    internal static (double a, double b, double d, double e) ButterworthCoefficients(double deltaTimeinsec, double cutOff)
    {
        double fs = 1 / deltaTimeinsec;
        double wc = Math.Tan(cutOff * Pi15 / fs);
        double k1 = Sqrt2_10 * wc;
        double k2 = wc * wc;
        double a = k2 / (1 + k1 + k2);
        double b = 2 * a;
        double k3 = b / k2;
        double d = k3 - 2 * a;
        double e = 1 - 2 * a - k3;
        return (a, b, d, e);
    }

    /// <summary>
    /// Progress score: how fast the 60-sample average of the ratio rises, relative to its own recent
    /// variability. 0 until the windows are full, 99 for an outlier, otherwise a value in [-1, 1].
    /// </summary>
    public double getPoints(double currRatio)
    {
        while (samplesRatios.Count >= 60) samplesRatios.Dequeue();
        samplesRatios.Enqueue(currRatio);
        if (samplesRatios.Count < 60) return 0;

        while (samplesRatiosGain.Count > 9) samplesRatiosGain.Dequeue();
        samplesRatiosGain.Enqueue(MeanOf(samplesRatios));
        if (samplesRatiosGain.Count < 10) return 0;

        int gains = samplesRatiosGain.Count - 1;
        Span<double> r = gains <= 64 ? stackalloc double[gains] : new double[gains];
        int i = 0;
        double previous = 0;
        bool first = true;
        foreach (double g in samplesRatiosGain)
        {
            if (!first)
            {
                r[i] = previous == 0 ? 0 : (g - previous) / previous;
                i++;
            }
            previous = g;
            first = false;
        }

        while (samplesRatiosGainSd.Count > 99) samplesRatiosGainSd.Dequeue();
        double v = Mean(r);
        samplesRatiosGainSd.Enqueue(v);
        if (samplesRatiosGainSd.Count < 2) return 0;

        double s = StddevOf(samplesRatiosGainSd);

        if (!(Math.Abs(v) <= 4 * s)) return 99;
        if (!(s > 0)) return 0;

        double p = v / (4 * s * inputPointsMultiplier);
        return p < -1 ? -1 : Math.Min(p, 1);
    }

    /// <summary>Arithmetic mean; 0 for an empty array.</summary>
    public double mean(double[] a) => Mean(a);

    /// <summary>Sample variance (divisor n - 1); 0 for fewer than two values.</summary>
    public double @var(double[] a) => Var(a);

    public double stddev(double[] a) => Math.Sqrt(Var(a));

    /// <summary>Sum of the elements, first to last.</summary>
    public double sum(double[] a) => Sum(a);

    /// <summary>
    /// Milliseconds from 1970-01-01 00:00 to <paramref name="input"/>, truncated toward zero. The value is
    /// taken as it comes: callers pass the local clock, so this counts local wall-clock milliseconds.
    /// </summary>
    public long ToJavascriptTimestamp(DateTime input) => JavascriptTimestamp(input);

    internal static long JavascriptTimestamp(DateTime input) => (input.Ticks - UnixEpoch.Ticks) / 10000;

    static double Sum(ReadOnlySpan<double> a)
    {
        double total = 0;
        foreach (double x in a) total += x;
        return total;
    }

    static double Mean(ReadOnlySpan<double> a) => a.Length == 0 ? 0 : Sum(a) / a.Length;

    static double Var(ReadOnlySpan<double> a)
    {
        int n = a.Length;
        if (n < 2) return 0;
        double m = Mean(a);
        double acc = 0;
        foreach (double x in a) acc += (x - m) * (x - m);
        return acc / (n - 1);
    }

    // Queue versions of the statistics: same arithmetic in the same order, without copying the window.
    static double MeanOf(Queue<double> q)
    {
        if (q.Count == 0) return 0;
        double total = 0;
        foreach (double x in q) total += x;
        return total / q.Count;
    }

    static double StddevOf(Queue<double> q)
    {
        int n = q.Count;
        if (n < 2) return 0;
        double m = MeanOf(q);
        double acc = 0;
        foreach (double x in q) acc += (x - m) * (x - m);
        return Math.Sqrt(acc / (n - 1));
    }
}
