using System.Globalization;
using System.Numerics;
using Lumora.Engine;

namespace Lumora.History;

/// <summary>
/// A session's picture painted without a display: the ratio and its filtered line above, the score
/// (and a re-score beside it, when given) below, against minutes from the start.
/// </summary>
public static class SessionChart
{
    public static readonly Color Background = Color.FromBytes(18, 24, 38);
    public static readonly Color PanelColour = Color.FromBytes(27, 36, 56);
    public static readonly Color Grid = Color.FromBytes(52, 64, 90);
    public static readonly Color Text = Color.FromBytes(220, 228, 240);
    public static readonly Color RatioColour = Color.FromBytes(112, 140, 196);
    public static readonly Color FilteredColour = Color.FromBytes(96, 224, 232);
    public static readonly Color ScoreColour = Color.FromBytes(250, 190, 84);
    public static readonly Color RescoreColour = Color.FromBytes(236, 112, 204);

    const int Left = 78, Right = 24, Top = 64, Bottom = 44, Gap = 36, Scale = 2;

    public const int Width = 1200, Height = 640;

    /// <summary>Paints the chart on <paramref name="canvas"/> (a new one of <see cref="Width"/> by <see cref="Height"/> when none is given) and returns it.</summary>
    public static ReportCanvas Paint(SessionSummary summary, SessionSeries series, SessionSeries? rescore = null, double? rescoreMultiplier = null,
        ReportCanvas? canvas = null)
    {
        ArgumentNullException.ThrowIfNull(summary);
        ArgumentNullException.ThrowIfNull(series);
        var p = canvas ?? new ReportCanvas(Width, Height);
        int width = p.Width, height = p.Height;
        p.Fill(Background);
        var inv = CultureInfo.InvariantCulture;

        string title = string.Create(inv, $"{summary.Start:yyyy-MM-dd HH:mm}   {Minutes(summary.Duration)}   {summary.LayoutText}   {summary.Rows} samples");
        PixelFont.Draw(p, title, Left, 12, Scale + 1, Text);
        string figures = string.Create(inv, $"mean score {summary.MeanScore:0.000}   above 0 {summary.ShareAboveZero * 100:0}%   ratio gain {summary.RatioGainPercent:+0.0;-0.0;0.0}%");
        PixelFont.Draw(p, figures, Left, 36, Scale, Text);

        float plotW = width - Left - Right;
        float plotH = height - Top - Bottom - Gap;
        var ratioBox = new Rect(Left, Top, plotW, plotH * 0.55f);
        var scoreBox = new Rect(Left, ratioBox.YMax + Gap, plotW, plotH - ratioBox.Height);
        p.FillRect(ratioBox, PanelColour);
        p.FillRect(scoreBox, PanelColour);

        double end = series.Minutes.Count > 0 ? Math.Max(series.Minutes[^1], 1e-9) : 1;
        TimeGrid(p, ratioBox, scoreBox, end);

        // The ratio panel spans the data; the score panel always -1 to 1.
        var (lo, hi) = Range(series.Ratio, series.Filtered);
        ValueGrid(p, ratioBox, lo, hi, "0.0");
        ValueGrid(p, scoreBox, -1, 1, "0.0");
        PixelFont.Draw(p, "ratio", Left + 8, (int)ratioBox.Y + 6, Scale, RatioColour);
        PixelFont.Draw(p, "filtered", Left + 8 + PixelFont.Measure("ratio ", Scale), (int)ratioBox.Y + 6, Scale, FilteredColour);
        PixelFont.Draw(p, string.Create(inv, $"score x{summary.Multiplier ?? SessionReader.DefaultMultiplier:0.###}"), Left + 8, (int)scoreBox.Y + 6, Scale, ScoreColour);
        if (rescore != null && rescoreMultiplier is double m)
            PixelFont.Draw(p, string.Create(inv, $"re-score x{m:0.###}"), Left + 8 + PixelFont.Measure("score x0.000  ", Scale), (int)scoreBox.Y + 6, Scale, RescoreColour);

        Curve(p, ratioBox, series.Minutes, series.Ratio, end, lo, hi, RatioColour, 1.5f);
        Curve(p, ratioBox, series.Minutes, series.Filtered, end, lo, hi, FilteredColour, 2f);
        Curve(p, scoreBox, series.Minutes, series.Score, end, -1, 1, ScoreColour, 2f);
        if (rescore != null) Curve(p, scoreBox, rescore.Minutes, rescore.Score, end, -1, 1, RescoreColour, 2f);
        return p;
    }

    static string Minutes(TimeSpan t) => string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalMinutes}:{t.Seconds:00} min");

    static (double, double) Range(List<double> a, List<double> b)
    {
        double lo = double.MaxValue, hi = double.MinValue;
        foreach (var list in new[] { a, b })
            foreach (var v in list)
                if (double.IsFinite(v)) { lo = Math.Min(lo, v); hi = Math.Max(hi, v); }
        if (lo > hi) return (0, 1);
        if (hi - lo < 1e-9) return (lo - 1, hi + 1);
        double pad = (hi - lo) * 0.05;
        return (lo - pad, hi + pad);
    }

    static void TimeGrid(ReportCanvas p, Rect a, Rect b, double end)
    {
        double step = end <= 2 ? 0.25 : end <= 12 ? 1 : end <= 40 ? 5 : end <= 120 ? 10 : 30;
        for (double t = 0; t <= end + 1e-9; t += step)
        {
            float x = (float)(a.X + t / end * a.Width);
            p.FillRect(new Rect(x, a.Y, 1, a.Height), Grid);
            p.FillRect(new Rect(x, b.Y, 1, b.Height), Grid);
            string label = t.ToString(step < 1 ? "0.##" : "0", CultureInfo.InvariantCulture);
            PixelFont.Draw(p, label, (int)x - PixelFont.Measure(label, Scale) / 2, (int)b.YMax + 8, Scale, Text);
        }
        PixelFont.Draw(p, "min", (int)(a.XMax - PixelFont.Measure("min", Scale)), (int)b.YMax + 24, Scale, Text);
    }

    static void ValueGrid(ReportCanvas p, Rect box, double lo, double hi, string format)
    {
        for (int i = 0; i <= 4; i++)
        {
            double v = lo + (hi - lo) * i / 4;
            float y = (float)(box.YMax - i / 4.0 * box.Height);
            p.FillRect(new Rect(box.X, y, box.Width, 1), Grid);
            string label = v.ToString(format, CultureInfo.InvariantCulture);
            PixelFont.Draw(p, label, (int)box.X - 8 - PixelFont.Measure(label, Scale), (int)y - 5, Scale, Text);
        }
    }

    /// <summary>The curve as one point per pixel column: the mean of the samples there; rows without a score are left out.</summary>
    static void Curve(ReportCanvas p, Rect box, List<double> minutes, List<double> values, double end, double lo, double hi, Color colour, float thickness)
    {
        int columns = Math.Max(1, (int)box.Width);
        var sum = new double[columns];
        var count = new int[columns];
        for (int i = 0; i < minutes.Count && i < values.Count; i++)
        {
            double v = values[i];
            if (!double.IsFinite(v) || (hi == 1 && lo == -1 && Math.Abs(v) > 1)) continue;
            int c = Math.Clamp((int)(minutes[i] / end * (columns - 1)), 0, columns - 1);
            sum[c] += v;
            count[c]++;
        }
        Vector2? previous = null;
        for (int c = 0; c < columns; c++)
        {
            if (count[c] == 0) continue;
            double v = Math.Clamp((sum[c] / count[c] - lo) / (hi - lo), 0, 1);
            var point = new Vector2(box.X + c, (float)(box.YMax - v * box.Height));
            if (previous is { } from) p.Line(from, point, thickness, colour);
            previous = point;
        }
    }
}
