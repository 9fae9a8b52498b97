/*
 * Turns one session's summary and samples into a two-panel chart, either streamed to a PNG band by
 * band or returned as a painted canvas. A Plan first fixes the texts, the panel boxes, the value
 * ranges and the curve points; Draw then paints it without changing it, so the same plan serves
 * band after band. Write repeats StartBand, Draw and Add from the top band down, while Paint draws
 * once. Text goes through ChartFace, whose rasterised fonts are shared between charts behind a
 * lock, because the report command paints on several workers at once.
 */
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

    /// <summary>
    /// Margins in pixels around the two stacked panels: Left has to hold the value labels, Bottom
    /// the minute labels with "min" under them, Top the title and the figures.
    /// </summary>
    const int Left = 78, Right = 24, Top = 64, Bottom = 44, Gap = 36;
    const int TitleSize = 22, LabelSize = 15;

    static readonly object facesLock = new();
    /// <summary>
    /// The faces together with the rasterizer and default font they were made under; Title stays
    /// null until the first chart asks.
    /// </summary>
    static (Func<string, int, RasterFont?>? Rasterizer, Font? Default, ChartFace Title, ChartFace Label) faces;

    /// <summary>
    /// The program's font at the chart's two sizes, rasterised once: the window's font (or, in a
    /// command, the one the settings or the system name); the pixel font where no font can be rasterised.
    /// </summary>
    static (ChartFace Title, ChartFace Label) Faces()
    {
        lock (facesLock)
        {
            // Rebuilds on first use and when the rasterizer or the default font has been replaced
            // since; otherwise the cached pair is returned.
            if (faces.Title == null || faces.Rasterizer != FontRaster.Rasterizer || faces.Default != Font.Default)
            {
                string? setting = AppSettings.Current.FontPath;
                var font = Font.Default.Path != null ? Font.Default : FontLocator.Locate(string.IsNullOrWhiteSpace(setting) ? null : setting);
                var title = FontRaster.Rasterize(font, TitleSize);
                // The two sizes succeed or fail together: if either cannot be rasterised, both
                // faces get a null font and draw with the pixel font, so a chart does not mix the
                // two.
                var label = title == null ? null : FontRaster.Rasterize(font, LabelSize);
                faces = (FontRaster.Rasterizer, Font.Default, new ChartFace(label != null ? title : null, 3), new ChartFace(label, 2));
            }
            return (faces.Title, faces.Label);
        }
    }

    public const int Width = 1200, Height = 640;

    /// <summary>Writes the chart as a PNG, painted band after band on <paramref name="canvas"/> (of <see cref="Width"/> by <see cref="Height"/>).</summary>
    public static void Write(string path, SessionSummary summary, SessionSeries series, ReportCanvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        // Worked out before the file is opened, and once for the whole picture: the curves do not
        // depend on the band.
        var plan = new Plan(summary, series, null, null, canvas.Width, canvas.Height);
        // Whole or not at all: a full disk leaves no cut-off picture.
        WholeFile.Write(path, file =>
        {
            using var png = new PngFile.RowWriter(file, canvas.Width, canvas.Height);
            // Bands are added in order from the top, as PNG rows are stored that way; the canvas
            // is reused for each band, so its pixels must be added before the next StartBand.
            for (int top = 0; top < canvas.Height; top += canvas.BandRows)
            {
                canvas.StartBand(top);
                Draw(plan, canvas);
                png.Add(canvas.BandPixels);
            }
            png.Finish();
        });
    }

    /// <summary>Paints the whole chart on a new canvas (of <see cref="Width"/> by <see cref="Height"/> unless given) and returns it.</summary>
    public static ReportCanvas Paint(SessionSummary summary, SessionSeries series, SessionSeries? rescore = null, double? rescoreMultiplier = null,
        int width = Width, int height = Height)
    {
        var p = new ReportCanvas(width, height, height);
        Draw(new Plan(summary, series, rescore, rescoreMultiplier, width, height), p);
        return p;
    }

    /// <summary>What a chart shows, worked out once however many bands it is painted in.</summary>
    sealed class Plan
    {
        public readonly string Title, Figures, ScoreLegend;
        public readonly string? RescoreLegend;
        public readonly Rect RatioBox, ScoreBox;
        public readonly double End, Lo, Hi;
        public readonly Vector2[] RatioLine, FilteredLine, ScoreLine;
        public readonly Vector2[]? RescoreLine;

        public Plan(SessionSummary summary, SessionSeries series, SessionSeries? rescore, double? rescoreMultiplier, int width, int height)
        {
            ArgumentNullException.ThrowIfNull(summary);
            ArgumentNullException.ThrowIfNull(series);
            var inv = CultureInfo.InvariantCulture;
            Title = string.Create(inv, $"{summary.Start:yyyy-MM-dd HH:mm}   {Minutes(summary.Duration)}   {summary.LayoutText}   {summary.Rows} samples");
            Figures = string.Create(inv, $"mean score {summary.MeanScore:0.000}   above 0 {summary.ShareAboveZero * 100:0}%   ratio gain {summary.RatioGainPercent:+0.0;-0.0;0.0}%");
            ScoreLegend = string.Create(inv, $"score x{summary.Multiplier ?? SessionReader.DefaultMultiplier:0.###}");
            // The legend needs both the re-score and its multiplier; a re-score given alone still
            // gets its line below, without a legend.
            if (rescore != null && rescoreMultiplier is double m) RescoreLegend = string.Create(inv, $"re-score x{m:0.###}");

            // At 1200 by 640 the plot is 1098 wide and 496 high in total: the ratio panel takes
            // 272.8 rows from y 64 to 336.8, and the score panel the other 223.2, from 372.8 to
            // 596.
            float plotW = width - Left - Right;
            float plotH = height - Top - Bottom - Gap;
            RatioBox = new Rect(Left, Top, plotW, plotH * 0.55f);
            ScoreBox = new Rect(Left, RatioBox.YMax + Gap, plotW, plotH - RatioBox.Height);
            // The last sample's minute is the right edge. End is a divisor in Curve and TimeGrid,
            // so it must stay above zero: a log whose only sample is at minute 0 gets 1e-9, an
            // empty one gets 1.
            End = series.Minutes.Count > 0 ? Math.Max(series.Minutes[^1], 1e-9) : 1;
            // The ratio panel spans the data; the score panel always -1 to 1.
            (Lo, Hi) = Range(series.Ratio, series.Filtered);
            RatioLine = Curve(RatioBox, series.Minutes, series.Ratio, End, Lo, Hi);
            FilteredLine = Curve(RatioBox, series.Minutes, series.Filtered, End, Lo, Hi);
            ScoreLine = Curve(ScoreBox, series.Minutes, series.Score, End, -1, 1);
            // Uses the first series' End, so both score lines share one time axis; re-score
            // samples after it land in the last column.
            if (rescore != null) RescoreLine = Curve(ScoreBox, rescore.Minutes, rescore.Score, End, -1, 1);
        }
    }

    /// <summary>Paints the plan's rows that lie in the canvas's band.</summary>
    static void Draw(Plan plan, ReportCanvas p)
    {
        // Must come first: a reused canvas still holds the previous band's or session's pixels.
        p.Fill(Background);
        var (titleFace, face) = Faces();
        titleFace.Draw(p, plan.Title, Left, 10, Text);
        face.Draw(p, plan.Figures, Left, 36, Text);
        p.FillRect(plan.RatioBox, PanelColour);
        p.FillRect(plan.ScoreBox, PanelColour);
        TimeGrid(p, face, plan.RatioBox, plan.ScoreBox, plan.End);
        ValueGrid(p, face, plan.RatioBox, plan.Lo, plan.Hi, "0.0");
        ValueGrid(p, face, plan.ScoreBox, -1, 1, "0.0");
        face.Draw(p, "ratio", Left + 8, (int)plan.RatioBox.Y + 4, RatioColour);
        face.Draw(p, "filtered", Left + 8 + face.Measure("ratio  "), (int)plan.RatioBox.Y + 4, FilteredColour);
        face.Draw(p, plan.ScoreLegend, Left + 8, (int)plan.ScoreBox.Y + 4, ScoreColour);
        if (plan.RescoreLegend != null) face.Draw(p, plan.RescoreLegend, Left + 8 + face.Measure("score x0.000   "), (int)plan.ScoreBox.Y + 4, RescoreColour);
        // Later lines cover earlier ones, so the filtered line lies over the raw ratio and a
        // re-score over the score.
        Polyline(p, plan.RatioLine, RatioColour, 1.5f);
        Polyline(p, plan.FilteredLine, FilteredColour, 2f);
        Polyline(p, plan.ScoreLine, ScoreColour, 2f);
        if (plan.RescoreLine != null) Polyline(p, plan.RescoreLine, RescoreColour, 2f);
    }

    /// <summary>
    /// Joins neighbouring points, so a stretch of columns without samples is bridged by a straight
    /// line; fewer than two points draw nothing.
    /// </summary>
    static void Polyline(ReportCanvas p, Vector2[] points, Color colour, float thickness)
    {
        for (int i = 1; i < points.Length; i++) p.Line(points[i - 1], points[i], thickness, colour);
    }

    /// <summary>
    /// Minutes run on past the hour: 1 h 15 min 5 s gives "75:05 min".
    /// </summary>
    static string Minutes(TimeSpan t) => string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalMinutes}:{t.Seconds:00} min");

    /// <summary>
    /// The value span of both lists, ignoring NaN and infinities, with 5% added at each end: 1 to 3
    /// becomes 0.9 to 3.1. It always returns lo below hi, as Curve divides by the difference.
    /// </summary>
    static (double, double) Range(List<double> a, List<double> b)
    {
        double lo = double.MaxValue, hi = double.MinValue;
        foreach (var list in new[] { a, b })
            foreach (var v in list)
                if (double.IsFinite(v)) { lo = Math.Min(lo, v); hi = Math.Max(hi, v); }
        // No finite value was seen, so lo and hi still hold their starting extremes.
        if (lo > hi) return (0, 1);
        // A flat line is centred in a span of 2: a constant 2 gives 1 to 3.
        if (hi - lo < 1e-9) return (lo - 1, hi + 1);
        double pad = (hi - lo) * 0.05;
        return (lo - pad, hi + pad);
    }

    static void TimeGrid(ReportCanvas p, ChartFace face, Rect a, Rect b, double end)
    {
        // Keeps the labels from crowding: 30 minutes steps by 5 and gets seven lines, 0 to 30.
        double step = end <= 2 ? 0.25 : end <= 12 ? 1 : end <= 40 ? 5 : end <= 120 ? 10 : 30;
        // The small tolerance keeps the line at the right edge when end falls a rounding error
        // short of a whole step.
        for (double t = 0; t <= end + 1e-9; t += step)
        {
            float x = (float)(a.X + t / end * a.Width);
            p.FillRect(new Rect(x, a.Y, 1, a.Height), Grid);
            p.FillRect(new Rect(x, b.Y, 1, b.Height), Grid);
            string label = t.ToString(step < 1 ? "0.##" : "0", CultureInfo.InvariantCulture);
            face.Draw(p, label, (int)x - face.Measure(label) / 2, (int)b.YMax + 6, Text);
        }
        face.Draw(p, "min", (int)(a.XMax - face.Measure("min")), (int)b.YMax + 24, Text);
    }

    static void ValueGrid(ReportCanvas p, ChartFace face, Rect box, double lo, double hi, string format)
    {
        for (int i = 0; i <= 4; i++)
        {
            double v = lo + (hi - lo) * i / 4;
            // Pixel rows grow downwards, so i = 0, the lowest value, sits on the bottom edge; the
            // score panel gets -1, -0.5, 0, 0.5 and 1.
            float y = (float)(box.YMax - i / 4.0 * box.Height);
            p.FillRect(new Rect(box.X, y, box.Width, 1), Grid);
            string label = v.ToString(format, CultureInfo.InvariantCulture);
            face.Draw(p, label, (int)box.X - 8 - face.Measure(label), (int)y - face.Height / 2, Text);
        }
    }

    /// <summary>The curve as one point per pixel column: the mean of the samples there; rows without a score are left out.</summary>
    static Vector2[] Curve(Rect box, List<double> minutes, List<double> values, double end, double lo, double hi)
    {
        int columns = Math.Max(1, (int)box.Width);
        var sum = new double[columns];
        var count = new int[columns];
        for (int i = 0; i < minutes.Count && i < values.Count; i++)
        {
            double v = values[i];
            // On the -1 to 1 scale a value outside it is dropped rather than clamped, so it cannot
            // pull its column's mean.
            if (!double.IsFinite(v) || (hi == 1 && lo == -1 && Math.Abs(v) > 1)) continue;
            // Time 0 maps to the first column and end to the last: with 1098 columns, minute 5 of
            // 10 gives 548. The clamp keeps times past end inside the arrays.
            int c = Math.Clamp((int)(minutes[i] / end * (columns - 1)), 0, columns - 1);
            sum[c] += v;
            count[c]++;
        }
        var points = new List<Vector2>(columns);
        for (int c = 0; c < columns; c++)
        {
            // An empty column gives no point, so the result may be shorter than the box is wide,
            // or empty.
            if (count[c] == 0) continue;
            double v = Math.Clamp((sum[c] / count[c] - lo) / (hi - lo), 0, 1);
            points.Add(new Vector2(box.X + c, (float)(box.YMax - v * box.Height)));
        }
        return [.. points];
    }
}

/// <summary>A text face of the charts: a rasterised font, or the pixel font at a scale.</summary>
sealed class ChartFace(RasterFont? font, int pixelScale)
{
    public int Height => font?.Size ?? PixelFont.GlyphHeight * pixelScale;

    public int Measure(string text) => font != null ? (int)MathF.Ceiling(font.Measure(text)) : PixelFont.Measure(text, pixelScale);

    public void Draw(ReportCanvas p, string text, int x, int y, Color colour)
    {
        // Skips text that lies outside the current band; the span tested reaches half a height
        // above y and one and a half below, leaving room for glyph offsets.
        if (!p.Touches(y - Height / 2, 2 * Height)) return;
        if (font == null)
        {
            PixelFont.Draw(p, text, x, y, pixelScale, colour);
            return;
        }
        var c = colour.ToColor32();
        float pen = x;
        foreach (char ch in text)
        {
            // A character the font has no glyph for is left out and takes no width.
            if (font.Glyph(ch) is not { } g) continue;
            // Only the drawn position is rounded; pen keeps its fraction, so rounding does not add
            // up along the text.
            int gx = (int)MathF.Round(pen) + g.OffsetX, gy = y + g.OffsetY;
            for (int row = 0; row < g.Height; row++)
                for (int col = 0; col < g.Width; col++)
                {
                    // Coverage is one byte per pixel, row after row, used as opacity: 255 paints
                    // the full colour, 51 a fifth of it.
                    byte cover = g.Coverage[row * g.Width + col];
                    if (cover != 0) p.Blend(gx + col, gy + row, c, cover / 255f);
                }
            pen += g.Advance;
        }
    }
}
