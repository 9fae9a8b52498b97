using System.Numerics;
using Lumora.Engine.UI;

namespace Lumora.Engine.Charts;

/// <summary>One named line of a chart: its colour, its width and its points in time order.</summary>
public sealed class ChartCategory
{
    // Ring buffer of points: x in seconds of DateTime ticks, y the value.
    double[] xs = new double[64], ys = new double[64];
    int head, count;

    readonly LineChart owner;

    internal ChartCategory(LineChart owner, string name, Color color, float lineWidth)
    {
        this.owner = owner;
        Name = name;
        Color = color;
        LineWidth = lineWidth;
    }

    public string Name { get; }
    public Color Color { get; set; }
    /// <summary>Line width in reference pixels.</summary>
    public float LineWidth { get; set; }
    public bool Visible { get; set; } = true;
    public int Count => count;

    internal double X(int i) => xs[(head + i) % xs.Length];
    internal double Y(int i) => ys[(head + i) % ys.Length];

    public DateTime TimeAt(int i) => owner.ToTime(X(i));
    public double ValueAt(int i) => Y(i);

    internal void Add(double x, double y, int maxPoints)
    {
        if (count == xs.Length)
        {
            if (count >= maxPoints) { head = (head + 1) % xs.Length; count--; }
            else Grow();
        }
        // Points normally come in time order; a late one is put in its place.
        int at = count;
        while (at > 0 && X(at - 1) > x) at--;
        for (int i = count; i > at; i--) Set(i, X(i - 1), Y(i - 1));
        Set(at, x, y);
        count++;
    }

    void Set(int i, double x, double y)
    {
        int k = (head + i) % xs.Length;
        xs[k] = x;
        ys[k] = y;
    }

    void Grow()
    {
        var nx = new double[xs.Length * 2];
        var ny = new double[ys.Length * 2];
        for (int i = 0; i < count; i++) { nx[i] = X(i); ny[i] = Y(i); }
        xs = nx;
        ys = ny;
        head = 0;
    }

    /// <summary>Drops points before <paramref name="x"/>, keeping the last one before it (the line enters from the edge).</summary>
    internal void DropBefore(double x)
    {
        while (count >= 2 && X(1) <= x) { head = (head + 1) % xs.Length; count--; }
    }

    public void Clear() { head = 0; count = 0; }
}

/// <summary>
/// A real-time line chart: named categories of (time, value) points drawn as lines over a window of
/// <see cref="WindowSeconds"/> that ends at the newest point and slides along as points arrive
/// (smoothly over the slide time given with a point). The vertical range follows the visible points
/// with a small margin, rounded to readable steps, unless a minimum or maximum is fixed.
/// Drawing reuses its buffers: one mesh per line, one for the grid.
/// </summary>
public sealed class LineChart : Graphic
{
    readonly List<ChartCategory> categories = new();
    readonly ValueAxis axis = new();
    Vector2[] scratch = new Vector2[128];
    double newest = double.NaN;
    double slideFrom, slideTo, slideStart, slideDuration;
    double lastAddAt = double.NaN, addGap = double.PositiveInfinity;
    bool hasView;

    public LineChart()
    {
        Color = Color.Clear;
        RaycastTarget = false;
    }

    /// <summary>Width of the visible time window in seconds.</summary>
    public double WindowSeconds { get; set; } = 10;
    public bool AutoMinimum { get; set; } = true;
    public bool AutoMaximum { get; set; } = true;
    /// <summary>The fixed bottom of the range when <see cref="AutoMinimum"/> is off.</summary>
    public double MinValue { get; set; }
    /// <summary>The fixed top of the range when <see cref="AutoMaximum"/> is off.</summary>
    public double MaxValue { get; set; } = 1;
    /// <summary>Share of the data's span added above and below an automatic range.</summary>
    public double RangeMargin { get; set; } = 0.05;
    /// <summary>
    /// Grid bands of a fixed range; an automatic range uses between this many and twice as many
    /// bands of a readable step.
    /// </summary>
    public int Divisions { get; set; } = 4;
    public int MaxPointsPerCategory { get; set; } = 20000;
    public float DefaultLineWidth { get; set; } = 2.5f;

    public bool ShowAxisLabels { get; set; } = true;
    public Font? LabelFont { get; set; }
    public float LabelFontSize { get; set; } = 14;
    public Color LabelColor { get; set; } = new(0.8f, 0.84f, 0.9f, 1f);
    public Color GridColor { get; set; } = new(1f, 1f, 1f, 0.12f);
    public float GridLineWidth { get; set; } = 1f;
    /// <summary>Space around the plot area (labels go into the left margin).</summary>
    public Padding PlotPadding { get; set; } = new(8, 10, 10, 10);

    public IReadOnlyList<ChartCategory> Categories => categories;

    public ChartCategory AddCategory(string name, Color color, float lineWidth = 0)
    {
        if (GetCategory(name) != null) throw new ArgumentException($"The chart already has a category \"{name}\".", nameof(name));
        var c = new ChartCategory(this, name, color, lineWidth > 0 ? lineWidth : DefaultLineWidth);
        categories.Add(c);
        return c;
    }

    public bool HasCategory(string name) => GetCategory(name) != null;

    public ChartCategory? GetCategory(string name)
    {
        foreach (var c in categories) if (c.Name == name) return c;
        return null;
    }

    public bool RemoveCategory(string name)
    {
        var c = GetCategory(name);
        return c != null && categories.Remove(c);
    }

    ChartCategory Require(string name) => GetCategory(name) ?? throw new ArgumentException($"The chart has no category \"{name}\".", nameof(name));

    // Times are kept as seconds from the first point, so doubles keep them to the tick.
    long originTicks;
    bool hasOrigin;

    double Seconds(DateTime t)
    {
        if (!hasOrigin) { originTicks = t.Ticks; hasOrigin = true; }
        return (t.Ticks - originTicks) / (double)TimeSpan.TicksPerSecond;
    }

    internal DateTime ToTime(double seconds) => new(originTicks + (long)Math.Round(seconds * TimeSpan.TicksPerSecond));

    double Now => Host.Time.UnscaledSinceStart;

    /// <summary>
    /// Adds a point to a category. The view's end moves to the newest point: at once, or over
    /// <paramref name="slideTime"/> seconds so the line scrolls smoothly.
    /// </summary>
    public void AddPoint(string category, DateTime time, double value, float slideTime = 0)
    {
        var c = Require(category);
        if (double.IsNaN(value) || double.IsInfinity(value)) return;
        double x = Seconds(time);
        c.Add(x, value, Math.Max(2, MaxPointsPerCategory));
        if (double.IsNaN(newest) || x > newest)
        {
            double now = Now;
            double current = hasView ? ViewEndAt(now) : x;
            newest = x;
            // A slide lasts at most as long as points take to come: restarting a long slide at every
            // new point would leave the edge trailing the data by nearly the whole slide time.
            if (now != lastAddAt)
            {
                addGap = double.IsNaN(lastAddAt) ? double.PositiveInfinity : now - lastAddAt;
                lastAddAt = now;
            }
            double duration = Math.Min(slideTime, addGap);
            if (duration > 0 && hasView) { slideFrom = current; slideTo = x; slideStart = now; slideDuration = duration; }
            else { slideFrom = slideTo = x; slideDuration = 0; }
            hasView = true;
        }
        // What has left the window for good (the view only moves forward) is let go.
        double left = Math.Min(slideFrom, slideTo) - WindowSeconds;
        foreach (var cat in categories) cat.DropBefore(left);
    }

    /// <summary>Removes every point of one category.</summary>
    public void ClearCategory(string category)
    {
        Require(category).Clear();
        ResetViewIfEmpty();
    }

    /// <summary>Removes every point of every category (the categories stay).</summary>
    public void Clear()
    {
        foreach (var c in categories) c.Clear();
        ResetViewIfEmpty();
    }

    void ResetViewIfEmpty()
    {
        foreach (var c in categories) if (c.Count > 0) return;
        newest = double.NaN;
        hasView = false;
        hasOrigin = false;
        lastAddAt = double.NaN;
        addGap = double.PositiveInfinity;
    }

    double ViewEndAt(double now)
    {
        if (slideDuration <= 0 || now >= slideStart + slideDuration) return slideTo;
        double t = Math.Clamp((now - slideStart) / slideDuration, 0, 1);
        return slideFrom + (slideTo - slideFrom) * t;
    }

    /// <summary>The time at the right edge of the view now, or null before the first point.</summary>
    public DateTime? ViewEnd => hasView ? ToTime(ViewEndAt(Now)) : null;

    /// <summary>The vertical range the chart shows now.</summary>
    public (double Min, double Max) VerticalRange
    {
        get
        {
            double end = hasView ? ViewEndAt(Now) : 0;
            var (lo, hi, _) = Range(end - WindowSeconds, end);
            return (lo, hi);
        }
    }

    /// <summary>Value of a category's line at time <paramref name="x"/> between points i and i + 1.</summary>
    static double Between(ChartCategory c, int i, double x)
    {
        double x0 = c.X(i), x1 = c.X(i + 1);
        return x1 == x0 ? c.Y(i + 1) : c.Y(i) + (c.Y(i + 1) - c.Y(i)) * (x - x0) / (x1 - x0);
    }

    /// <summary>The range of the line inside [from, to] (where a line crosses an edge, its value there), and its grid bands.</summary>
    (double Min, double Max, int Bands) Range(double from, double to)
    {
        double lo = double.PositiveInfinity, hi = double.NegativeInfinity;
        foreach (var c in categories)
        {
            if (!c.Visible) continue;
            for (int i = 0; i < c.Count; i++)
            {
                double x = c.X(i), y;
                if (x >= from && x <= to) y = c.Y(i);
                else if (x < from && i + 1 < c.Count && c.X(i + 1) > from) y = Between(c, i, from);
                else if (x > to && i > 0 && c.X(i - 1) < to) y = Between(c, i - 1, to);
                else continue;
                lo = Math.Min(lo, y);
                hi = Math.Max(hi, y);
            }
        }
        int bands = Math.Max(1, Divisions);
        if (!AutoMinimum) lo = MinValue;
        if (!AutoMaximum) hi = MaxValue;
        if (double.IsInfinity(lo) && double.IsInfinity(hi)) { lo = 0; hi = 1; }
        else if (double.IsInfinity(lo)) lo = hi - 1;
        else if (double.IsInfinity(hi)) hi = lo + 1;
        if (hi < lo) (lo, hi) = (hi, lo);
        if (!AutoMinimum && !AutoMaximum) return hi > lo ? (lo, hi, bands) : (lo, lo + 1, bands);

        double span = hi - lo;
        double margin = span > 0 ? span * RangeMargin : Math.Max(Math.Abs(hi) * 0.1, 0.5);
        if (AutoMinimum) lo -= margin;
        if (AutoMaximum) hi += margin;
        // The smallest readable step (1, 2, 2.5 or 5 times a power of ten) that covers the range in at
        // most twice the wished-for number of bands; automatic ends move out to whole steps.
        double rough = (hi - lo) / (2 * bands);
        double p = Math.Pow(10, Math.Floor(Math.Log10(rough)));
        foreach (var f in NiceFactors)
        {
            double step = f * p;
            double a = AutoMinimum ? Math.Floor(lo / step + 1e-9) * step : lo;
            double b = AutoMaximum ? Math.Ceiling(hi / step - 1e-9) * step : hi;
            int n = (int)Math.Round((b - a) / step);
            if (n <= 2 * bands || f == NiceFactors[^1])
            {
                if (AutoMinimum && AutoMaximum) return (a, b, Math.Max(1, n));
                return (a, b > a ? b : a + step, bands);
            }
        }
        return (lo, hi, bands);
    }

    static readonly double[] NiceFactors = [1, 2, 2.5, 5, 10, 20];

    protected override void OnDraw(UiDrawContext ctx)
    {
        var r = RectTransform.Rect;
        if (r.Width <= 0 || r.Height <= 0) return;
        if (Color.A > 0) { ctx.AddRect(r, Color); ctx.Submit(null); }

        double end = hasView ? ViewEndAt(Now) : 0, start = end - WindowSeconds;
        var (lo, hi, div) = Range(start, end);
        var font = LabelFont ?? Lumora.Engine.Font.Default;
        var pad = PlotPadding;
        float labelRoom = 0;
        if (ShowAxisLabels)
        {
            axis.Prepare(ctx, font, LabelFontSize, lo, hi, div);
            labelRoom = axis.WidestLabel + 6;
        }
        var plot = new Rect(r.X + pad.Left + labelRoom, r.Y + pad.Bottom, r.Width - pad.Horizontal - labelRoom, r.Height - pad.Vertical);
        if (plot.Width <= 0 || plot.Height <= 0) return;

        for (int k = 0; k <= div; k++)
        {
            float y = plot.Y + plot.Height * k / div;
            ctx.AddLine(new Vector2(plot.XMin, y), new Vector2(plot.XMax, y), GridLineWidth, GridColor);
        }
        ctx.Submit(null);
        if (ShowAxisLabels) axis.Draw(ctx, font, LabelFontSize, LabelColor, plot.XMin - 6, plot.Y, plot.Height);

        if (!hasView || WindowSeconds <= 0) return;
        ctx.PushClip(plot);
        foreach (var c in categories)
        {
            if (!c.Visible || c.Count == 0) continue;
            int n = 0;
            for (int i = 0; i < c.Count; i++)
            {
                double x = c.X(i);
                if (x < start && i + 1 < c.Count && c.X(i + 1) < start) continue;
                if (x > end && i > 0 && c.X(i - 1) > end) break;
                if (n == scratch.Length) Array.Resize(ref scratch, n * 2);
                scratch[n++] = new Vector2(
                    plot.X + (float)((x - start) / WindowSeconds) * plot.Width,
                    plot.Y + (float)((c.Y(i) - lo) / (hi - lo)) * plot.Height);
            }
            Polyline(ctx, scratch.AsSpan(0, n), c.LineWidth, c.Color);
            ctx.Submit(null);
        }
        ctx.PopClip();
    }

    /// <summary>A band along the points with mitred joins (mitres limited so sharp turns do not spike).</summary>
    internal static void Polyline(UiDrawContext ctx, ReadOnlySpan<Vector2> pts, float width, Color color)
    {
        if (pts.Length == 1)
        {
            var p = pts[0];
            ctx.AddRect(new Rect(p.X - width / 2, p.Y - width / 2, width, width), color);
            return;
        }
        float half = width / 2;
        int prevA = -1, prevB = -1;
        for (int i = 0; i < pts.Length; i++)
        {
            var p = pts[i];
            Vector2 dIn = i > 0 ? pts[i] - pts[i - 1] : Vector2.Zero, dOut = i + 1 < pts.Length ? pts[i + 1] - pts[i] : Vector2.Zero;
            Vector2 nIn = Normal(dIn), nOut = Normal(dOut);
            Vector2 n;
            float len = half;
            if (nIn == Vector2.Zero) n = nOut;
            else if (nOut == Vector2.Zero) n = nIn;
            else
            {
                n = nIn + nOut;
                float l = n.Length();
                if (l < 1e-4f) n = nIn;
                else
                {
                    n /= l;
                    float cos = Vector2.Dot(n, nIn);
                    len = half / MathF.Max(cos, 0.5f);
                }
            }
            if (n == Vector2.Zero) continue;
            int a = ctx.AddVertex(p + n * len, color), b = ctx.AddVertex(p - n * len, color);
            if (prevA >= 0) ctx.AddQuad(prevA, a, b, prevB);
            prevA = a;
            prevB = b;
        }
    }

    static Vector2 Normal(Vector2 d)
    {
        float l = d.Length();
        return l < 1e-6f ? Vector2.Zero : new Vector2(-d.Y / l, d.X / l);
    }
}
