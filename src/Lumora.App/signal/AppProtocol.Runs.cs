using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Lumora;

/// <summary>The numbers of the sample records a run of lines published, one slot per line.</summary>
internal sealed class SampleColumns(int capacity)
{
    public readonly bool[] Published = new bool[capacity];
    public readonly double[] Red = new double[capacity], Infrared = new double[capacity], Ratio = new double[capacity],
        Baseline = new double[capacity], Scores = new double[capacity], Slope = new double[capacity],
        Mavg = new double[capacity], Lowpass = new double[capacity];
    /// <summary>The progress score once the line was taken, as the feedback state publishes it (a float).</summary>
    public readonly double[] Score = new double[capacity];
    public int Capacity => Published.Length;

    /// <summary>Takes the numbers of a record the line parsers built.</summary>
    public void Set(int at, in SensorDataStruct.DataStruct r)
    {
        Published[at] = true;
        Red[at] = r.red;
        Infrared[at] = r.infrared;
        Ratio[at] = r.ratio;
        Baseline[at] = r.baseline;
        Scores[at] = r.scores;
        Slope[at] = r.slope;
        Mavg[at] = r.mavg;
        Lowpass[at] = r.lowpass;
    }
}

public partial class AppProtocol
{
    // A recorded session is re-scored many lines at a time. The line parsers work one line after the
    // other, and every step of the filter and the score waits for the addition before it; but the
    // windows of consecutive lines do not depend on each other's results, so a run of lines is taken
    // stage by stage (all filters, then all window means, then all spreads), which lets the processor
    // overlap the lines and, for the long sums, add four windows at once in the lanes of one vector.
    // Every window is still summed first to last with the same operations, so each value is bit for
    // bit what the line parsers give; the queues and published values are left as the parsers would
    // leave them, so runs and single lines can follow each other in any order.

    double[] runRed = [], runIr = [], runRaw = [], runRatios = [], runScores = [], runWindow = [], runGains = [], runRelative = [], runSpread = [], runDeviation = [];
    int[] runCall = [];

    /// <summary>
    /// Device-layout lines whose first pair reads as red ≠ 0 and infrared &gt; 0, as
    /// <see cref="SetProtocol"/> takes them (without the clock: the caller keeps the times), each
    /// line's record numbers written to <paramref name="output"/> from <paramref name="at"/> on.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void DeviceRun(ReadOnlySpan<double> red, ReadOnlySpan<double> infrared, SampleColumns output, int at)
    {
        int n = red.Length;
        if (n == 0) return;
        IsCalculate = true;
        int h = queueRatio.Count;
        int total = h + n;
        Grow(ref runRed, total);
        Grow(ref runIr, total);
        Grow(ref runRaw, total);
        queueRed.CopyTo(runRed, 0);
        queueIr.CopyTo(runIr, 0);
        queueRatio.CopyTo(runRaw, 0);
        for (int j = 0; j < n; j++)
        {
            runRed[h + j] = red[j];
            runIr[h + j] = infrared[j];
            runRaw[h + j] = red[j] * 200 / infrared[j];
        }

        // Lines publish once ten readings are waiting before them.
        int firstPublished = Math.Max(0, _taskSlope - h);
        int published = Math.Max(0, n - firstPublished);
        Grow(ref runRatios, published);
        Grow(ref runScores, published);
        var (a, b, d, e) = Coefficients(0.05, 0.25);
        int w = _taskSlope;
        if (w == 10)
        {
            for (int k = 0; k < published; k++)
            {
                int j = firstPublished + k, start = h + j - (w - 1);
                double fr = FilteredSeventh(runRed.AsSpan(start, w), a, b, d, e);
                double fi = FilteredSeventh(runIr.AsSpan(start, w), a, b, d, e);
                double m = FilteredWindow(runRaw.AsSpan(start, w), a, b, d, e, out double fq, out double slopeOf);
                double ratio = fr * 200 / fi;
                runRatios[k] = ratio;
                output.Published[at + j] = true;
                output.Red[at + j] = red[j];
                output.Infrared[at + j] = infrared[j];
                output.Ratio[at + j] = runRaw[h + j];
                output.Baseline[at + j] = ratio;
                output.Scores[at + j] = 0;
                output.Slope[at + j] = slopeOf;
                output.Mavg[at + j] = m;
                output.Lowpass[at + j] = fq;
                if (k == published - 1)
                {
                    RatioFiltButRED = fr;
                    RatioFiltButIR = fi;
                    RatioFiltButRatio = fq;
                    slope = slopeOf;
                }
            }
        }
        else
        {
            // Another window length: the general filter, one window at a time.
            for (int k = 0; k < published; k++)
            {
                int j = firstPublished + k, start = h + j - (w - 1);
                double[] R = runRed.AsSpan(start, w).ToArray(), I = runIr.AsSpan(start, w).ToArray(), Q = runRaw.AsSpan(start, w).ToArray();
                Butterworth3(R, I, Q, 0.05, 0.25);
                double m = WindowSlope(Q);
                double ratio = R[w - 3] * 200 / I[w - 3];
                runRatios[k] = ratio;
                output.Set(at + j, new SensorDataStruct.DataStruct
                {
                    red = red[j],
                    infrared = infrared[j],
                    ratio = runRaw[h + j],
                    baseline = ratio,
                    slope = slope,
                    mavg = m,
                    lowpass = Q[w - 3],
                });
                RatioFiltButRED = R[w - 3];
                RatioFiltButIR = I[w - 3];
                RatioFiltButRatio = Q[w - 3];
            }
        }
        for (int j = 0; j < firstPublished && j < n; j++) output.Published[at + j] = false;

        ScoreRun(runRatios.AsSpan(0, published), runScores);
        for (int k = 0; k < published; k++)
        {
            PublishScore(runScores[k]);
            output.Score[at + firstPublished + k] = InputProgress;
        }

        dataCounts += n;
        LinesParsed += n;
        if (published > 0)
        {
            InputIndex = dataCounts;
            Ratio = runRatios[published - 1];
            lastRatio = Ratio;
            MakePoints(0);
        }
        Keep(queueRed, runRed, total, _taskSlope);
        Keep(queueIr, runIr, total, _taskSlope);
        Keep(queueRatio, runRaw, total, _taskSlope);
    }

    /// <summary>
    /// Desktop-tool rows fed as the session report re-scores them (a Bioera line of the ratio with
    /// the three control values 0, as <see cref="SetBioeraProtocol"/> takes it), each line's record
    /// numbers written to <paramref name="output"/> from <paramref name="at"/> on.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void DesktopRun(ReadOnlySpan<double> ratios, SampleColumns output, int at)
    {
        int n = ratios.Length;
        if (n == 0) return;
        IsCalculate = true;
        Grow(ref runScores, n);
        ScoreRun(ratios, runScores);
        int h = queueFilter.Count, total = h + n;
        Grow(ref runRaw, total);
        queueFilter.CopyTo(runRaw, 0);
        ratios.CopyTo(runRaw.AsSpan(h));
        int w = _taskSlope;
        var (a, b, d, e) = Coefficients(0.05, 0.25);
        double[] window = w == 10 ? [] : new double[w];
        for (int j = 0; j < n; j++)
        {
            PublishScore(runScores[j]);
            float score = InputProgress;
            output.Score[at + j] = score;
            if (h + j < w)
            {
                output.Published[at + j] = false;
                continue;
            }
            int start = h + j - (w - 1);
            double m, fq, slopeOf;
            if (w == 10)
            {
                m = FilteredWindow(runRaw.AsSpan(start, w), a, b, d, e, out fq, out slopeOf);
            }
            else
            {
                runRaw.AsSpan(start, w).CopyTo(window);
                Butterworth(window, 0.05, 0.25);
                m = WindowSlope(window);
                fq = window[w - 3];
                slopeOf = slope;
            }
            output.Published[at + j] = true;
            output.Red[at + j] = 0;
            output.Infrared[at + j] = 0;
            output.Ratio[at + j] = ratios[j];
            output.Baseline[at + j] = fq;
            output.Scores[at + j] = score;
            output.Slope[at + j] = slopeOf;
            output.Mavg[at + j] = m;
            output.Lowpass[at + j] = ratios[j];
            RatioFiltButRatio = fq;
            slope = slopeOf;
            lastRatio = fq;
            InputIndex = dataCounts + j + 1;
        }
        dataCounts += n;
        LinesParsed += n;
        Ratio = ratios[n - 1];
        BuildTrigger = 0;
        WaterTrigger = 0;
        TownPavement = 0;
        if (n + h > w) MakePoints(0);
        Keep(queueFilter, runRaw, total, _taskSlope);
    }

    /// <summary>
    /// <see cref="getPoints"/> of each ratio in turn, bit for bit, into <paramref name="scores"/>; the
    /// three score windows end as the calls one by one would leave them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void ScoreRun(ReadOnlySpan<double> ratios, Span<double> scores)
    {
        const int RatioWindow = 60, GainWindow = 10, SpreadWindow = 100;
        int n = ratios.Length;
        if (n == 0) return;

        // The ratio window: every call whose window is full adds a window mean.
        int hs = samplesRatios.Count;
        var S = Staged(ref runWindow, samplesRatios, ratios);
        Grow(ref runCall, n);
        int hg = samplesRatiosGain.Count;
        Grow(ref runGains, hg + n);
        samplesRatiosGain.CopyTo(runGains, 0);
        int gains = hg;
        int firstFull = Math.Max(0, RatioWindow - 1 - hs);
        for (int c = 0; c < firstFull && c < n; c++)
        {
            scores[c] = 0;
            runCall[c] = -1;
        }
        if (firstFull < n)
        {
            int count = n - firstFull;
            WindowMeans(S, hs + firstFull - (RatioWindow - 1), count, RatioWindow, runGains.AsSpan(gains, count));
            for (int c = firstFull; c < n; c++) runCall[c] = gains++;
        }

        // The gain window: ten means give nine relative gains, whose mean is the newest mean gain.
        int hv = samplesRatiosGainSd.Count;
        Grow(ref runRelative, gains);
        for (int q = 0; q + 1 < gains; q++)
        {
            double previous = runGains[q];
            runRelative[q] = previous == 0 ? 0 : (runGains[q + 1] - previous) / previous;
        }
        Grow(ref runSpread, hv + gains);
        samplesRatiosGainSd.CopyTo(runSpread, 0);
        int spreads = hv;
        // The call of each gain index that yields a mean gain, and where that mean gain is kept.
        for (int c = 0; c < n; c++)
        {
            int g = runCall[c];
            if (g < 0) continue;
            if (g < GainWindow - 1)
            {
                scores[c] = 0;
                runCall[c] = -1;
                continue;
            }
            double total = 0;
            for (int i = g - (GainWindow - 1); i < g; i++) total += runRelative[i];
            runSpread[spreads] = total / (GainWindow - 1);
            runCall[c] = spreads++;
        }

        // The spread window: the standard deviation of the last hundred mean gains (fewer at first).
        Grow(ref runDeviation, spreads);
        var sd = runDeviation.AsSpan(0, spreads);
        int firstWhole = Math.Max(hv, SpreadWindow - 1);
        for (int k = hv; k < spreads && k < firstWhole; k++) sd[k] = Math.Sqrt(Var(runSpread.AsSpan(Math.Max(0, k - (SpreadWindow - 1)), Math.Min(k + 1, SpreadWindow))));
        if (firstWhole < spreads) WindowSpreads(runSpread, firstWhole - (SpreadWindow - 1), spreads - firstWhole, SpreadWindow, sd[firstWhole..]);

        double multiplier = inputPointsMultiplier;
        for (int c = 0; c < n; c++)
        {
            int k = runCall[c];
            if (k < 0) continue;
            if (k + 1 < 2)
            {
                scores[c] = 0;
                continue;
            }
            double v = runSpread[k], s = sd[k];
            if (!(Math.Abs(v) <= 4 * s)) scores[c] = 99;
            else if (!(s > 0)) scores[c] = 0;
            else
            {
                double p = v / (4 * s * multiplier);
                scores[c] = p < -1 ? -1 : Math.Min(p, 1);
            }
        }

        Keep(samplesRatios, S, hs + n, RatioWindow);
        Keep(samplesRatiosGain, runGains, gains, GainWindow);
        Keep(samplesRatiosGainSd, runSpread, spreads, SpreadWindow);
    }

    /// <summary>The queue's values followed by the new ones, in a reused array.</summary>
    static double[] Staged(ref double[] buffer, Queue<double> queue, ReadOnlySpan<double> more)
    {
        Grow(ref buffer, queue.Count + more.Length);
        queue.CopyTo(buffer, 0);
        more.CopyTo(buffer.AsSpan(queue.Count));
        return buffer;
    }

    /// <summary>Means of <paramref name="count"/> consecutive windows of <paramref name="length"/> values from <paramref name="first"/> on, each summed first to last.</summary>
    static void WindowMeans(double[] values, int first, int count, int length, Span<double> means)
    {
        int c = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            for (; c + 4 <= count; c += 4)
            {
                var total = Vector256<double>.Zero;
                ref double start = ref values[first + c];
                for (int i = 0; i < length; i++) total += Vector256.LoadUnsafe(ref start, (nuint)i);
                (total / Vector256.Create((double)length)).CopyTo(means[c..]);
            }
        }
        for (; c < count; c++) means[c] = Mean(values.AsSpan(first + c, length));
    }

    /// <summary>Standard deviations (as <see cref="Var"/>) of consecutive windows, four at a time in vector lanes.</summary>
    static void WindowSpreads(double[] values, int first, int count, int length, Span<double> spreads)
    {
        int c = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var size = Vector256.Create((double)length);
            var less = Vector256.Create((double)(length - 1));
            for (; c + 4 <= count; c += 4)
            {
                ref double start = ref values[first + c];
                var total = Vector256<double>.Zero;
                for (int i = 0; i < length; i++) total += Vector256.LoadUnsafe(ref start, (nuint)i);
                var m = total / size;
                var acc = Vector256<double>.Zero;
                for (int i = 0; i < length; i++)
                {
                    var x = Vector256.LoadUnsafe(ref start, (nuint)i) - m;
                    acc += x * x;
                }
                Vector256.Sqrt(acc / less).CopyTo(spreads[c..]);
            }
        }
        for (; c < count; c++) spreads[c] = Math.Sqrt(Var(values.AsSpan(first + c, length)));
    }

    /// <summary>Element n-3 of <see cref="Butterworth"/> of a window of ten: the forward pass and the last three backward steps.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static double FilteredSeventh(ReadOnlySpan<double> x, double a, double b, double d, double e)
    {
        // X[s] is x[s-2] for s = 2..10 and x[0] below; Y[0] = Y[1] = x[0].
        double y0 = x[0], y1 = x[0];
        double x2 = x[0], x1 = x[0];
        for (int s = 2; s <= 10; s++)
        {
            double xs = x[s - 2];
            double y = a * xs + b * x1 + a * x2 + d * y1 + e * y0;
            x2 = x1;
            x1 = xs;
            y0 = y1;
            y1 = y;
        }
        double y10 = y1, y9 = y0;
        // Y[11] = Y[12] = Y[10]; Z[9] = Y[11], Z[10] = Y[12].
        double z8 = a * y10 + b * y10 + a * y10 + d * y10 + e * y10;
        return a * y9 + b * y10 + a * y10 + d * z8 + e * y10;
    }

    /// <summary>
    /// <see cref="Butterworth"/> of a window of ten and <see cref="WindowSlope"/> over it, without the
    /// arrays: returns the window's mean, gives element n-3 and the slope.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    [SkipLocalsInit]
    static double FilteredWindow(ReadOnlySpan<double> x, double a, double b, double d, double e, out double seventh, out double slopeOf)
    {
        Span<double> Y = stackalloc double[13];
        Span<double> Z = stackalloc double[11];
        Y[0] = x[0];
        Y[1] = x[0];
        double xm1 = x[0], xm2 = x[0];
        for (int s = 2; s <= 10; s++)
        {
            double xs = x[s - 2];
            Y[s] = a * xs + b * xm1 + a * xm2 + d * Y[s - 1] + e * Y[s - 2];
            xm2 = xm1;
            xm1 = xs;
        }
        Y[11] = Y[10];
        Y[12] = Y[10];
        Z[9] = Y[11];
        Z[10] = Y[12];
        for (int j = 8; j >= 0; j--)
            Z[j] = a * Y[j + 2] + b * Y[j + 3] + a * Y[j + 4] + d * Z[j + 1] + e * Z[j + 2];
        seventh = Z[7];
        // The window after filtering: Z[0..8] and the newest value, which the filter leaves.
        Z[9] = x[9];
        double total = 0;
        for (int i = 0; i < 10; i++) total += Z[i];
        double m = total / 10;
        double numerator = 0, denominator = 0;
        for (int i = 0; i < 10; i++)
        {
            numerator += (i - 4.5) * (Z[i] - m);
            denominator += (i - 4.5) * (i - 4.5);
        }
        slopeOf = numerator / denominator;
        return m;
    }

    static void Grow(ref double[] buffer, int length)
    {
        if (buffer.Length < length) buffer = new double[Math.Max(length, buffer.Length * 2)];
    }

    static void Grow(ref int[] buffer, int length)
    {
        if (buffer.Length < length) buffer = new int[Math.Max(length, buffer.Length * 2)];
    }

    /// <summary>Leaves the queue holding the last <paramref name="keep"/> of the first <paramref name="count"/> values.</summary>
    static void Keep(Queue<double> queue, double[] values, int count, int keep)
    {
        queue.Clear();
        for (int i = Math.Max(0, count - keep); i < count; i++) queue.Enqueue(values[i]);
    }
}
