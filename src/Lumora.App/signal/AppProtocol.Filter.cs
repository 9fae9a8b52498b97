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
    [System.Runtime.CompilerServices.SkipLocalsInit] // every element of the work spans is written before it is read
    public double[] Butterworth(double[] indata, double deltaTimeinsec, double CutOff)
    {
        ArgumentNullException.ThrowIfNull(indata);
        int n = indata.Length;
        if (n == 0) return indata;

        var (a, b, d, e) = Coefficients(deltaTimeinsec, CutOff);

        int padded = n + 3;
        Span<double> X = padded <= 256 ? stackalloc double[padded] : new double[padded];
        Span<double> Y = padded <= 256 ? stackalloc double[padded] : new double[padded];
        Span<double> Z = padded <= 256 ? stackalloc double[n + 1] : new double[n + 1];

        Pad(indata, X);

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

    /// <summary>
    /// <see cref="Butterworth"/> of three windows of one length at once: the same arithmetic on each, so
    /// the results are bit for bit those of three calls, but the three filters' recursions run side by
    /// side instead of one after another.
    /// </summary>
    [System.Runtime.CompilerServices.SkipLocalsInit]
    internal void Butterworth3(double[] x1, double[] x2, double[] x3, double deltaTimeinsec, double CutOff)
    {
        int n = x1.Length;
        if (n == 0 || n + 3 > 128 || x2.Length != n || x3.Length != n)
        {
            Butterworth(x1, deltaTimeinsec, CutOff);
            Butterworth(x2, deltaTimeinsec, CutOff);
            Butterworth(x3, deltaTimeinsec, CutOff);
            return;
        }
        var (a, b, d, e) = Coefficients(deltaTimeinsec, CutOff);
        Span<double> X1 = stackalloc double[n + 3], Y1 = stackalloc double[n + 3], Z1 = stackalloc double[n + 1];
        Span<double> X2 = stackalloc double[n + 3], Y2 = stackalloc double[n + 3], Z2 = stackalloc double[n + 1];
        Span<double> X3 = stackalloc double[n + 3], Y3 = stackalloc double[n + 3], Z3 = stackalloc double[n + 1];
        Pad(x1, X1);
        Pad(x2, X2);
        Pad(x3, X3);
        Y1[0] = Y1[1] = x1[0];
        Y2[0] = Y2[1] = x2[0];
        Y3[0] = Y3[1] = x3[0];
        for (int s = 2; s <= n; s++)
        {
            Y1[s] = a * X1[s] + b * X1[s - 1] + a * X1[s - 2] + d * Y1[s - 1] + e * Y1[s - 2];
            Y2[s] = a * X2[s] + b * X2[s - 1] + a * X2[s - 2] + d * Y2[s - 1] + e * Y2[s - 2];
            Y3[s] = a * X3[s] + b * X3[s - 1] + a * X3[s - 2] + d * Y3[s - 1] + e * Y3[s - 2];
        }
        Y1[n + 1] = Y1[n + 2] = Y1[n];
        Y2[n + 1] = Y2[n + 2] = Y2[n];
        Y3[n + 1] = Y3[n + 2] = Y3[n];
        Z1[n - 1] = Y1[n + 1];
        Z1[n] = Y1[n + 2];
        Z2[n - 1] = Y2[n + 1];
        Z2[n] = Y2[n + 2];
        Z3[n - 1] = Y3[n + 1];
        Z3[n] = Y3[n + 2];
        for (int j = n - 2; j >= 0; j--)
        {
            Z1[j] = a * Y1[j + 2] + b * Y1[j + 3] + a * Y1[j + 4] + d * Z1[j + 1] + e * Z1[j + 2];
            Z2[j] = a * Y2[j + 2] + b * Y2[j + 3] + a * Y2[j + 4] + d * Z2[j + 1] + e * Z2[j + 2];
            Z3[j] = a * Y3[j + 2] + b * Y3[j + 3] + a * Y3[j + 4] + d * Z3[j + 1] + e * Z3[j + 2];
        }
        for (int j = 0; j <= n - 2; j++)
        {
            x1[j] = Z1[j];
            x2[j] = Z2[j];
            x3[j] = Z3[j];
        }
    }

    static void Pad(double[] x, Span<double> X)
    {
        int n = x.Length;
        X[0] = x[0];
        X[1] = x[0];
        for (int i = 0; i <= n - 2; i++) X[2 + i] = x[i];
        X[n + 1] = x[n - 1];
        X[n + 2] = x[n - 1];
    }

    // The parsers always pass the same period and cut-off: the design is computed once.
    (double a, double b, double d, double e) coefficients;
    (double dt, double cutOff) coefficientsFor;
    bool coefficientsKnown;

    (double a, double b, double d, double e) Coefficients(double deltaTimeinsec, double cutOff)
    {
        if (deltaTimeinsec != coefficientsFor.dt || cutOff != coefficientsFor.cutOff || !coefficientsKnown)
        {
            coefficients = ButterworthCoefficients(deltaTimeinsec, cutOff);
            coefficientsFor = (deltaTimeinsec, cutOff);
            coefficientsKnown = true;
        }
        return coefficients;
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
        samplesRatiosGain.Enqueue(Mean(Window(samplesRatios)));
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

        double s = Math.Sqrt(Var(Window(samplesRatiosGainSd)));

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

    // The statistics run over a copy of a window, made with one block copy: the same values in the same
    // order as the queue holds them, without walking it element by element.
    double[] windowCopy = new double[100];

    ReadOnlySpan<double> Window(Queue<double> queue)
    {
        if (windowCopy.Length < queue.Count) windowCopy = new double[queue.Count];
        queue.CopyTo(windowCopy, 0);
        return windowCopy.AsSpan(0, queue.Count);
    }
}
