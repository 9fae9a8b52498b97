using System.Numerics;
using Lumora.Engine.UI;

namespace Lumora.Engine.Charts;

/// <summary>
/// A bar chart: groups side by side along the bottom, one bar per category inside each group.
/// The value range is taken from the data (including zero when <see cref="ZeroBased"/>), unless an
/// end is fixed by switching its automatic flag off. Bars grow from zero (or from the range's edge
/// nearest to it).
/// </summary>
public sealed class BarChart : Graphic
{
    readonly List<string> groups = new();
    readonly List<(string Name, Color Color)> categories = new();
    // values[category][group]; NaN where no value was set.
    readonly List<List<double>> values = new();
    // labels[category][group]: each bar's value as text, made when the value is set, not per frame.
    readonly List<List<string?>> labels = new();
    readonly ValueAxis axis = new();

    /// <summary>Writes each bar's value over it: bars of very different sizes share one axis, and a short one is read by its number.</summary>
    public bool ShowValueLabels { get; set; }
    /// <summary>How <see cref="ShowValueLabels"/> writes a value (invariant culture).</summary>
    public string ValueFormat { get; set; } = "0.#";

    public BarChart()
    {
        // A clear background makes OnDraw skip the backing rectangle; setting a visible Color
        // turns it on.
        Color = Color.Clear;
        RaycastTarget = false;
    }

    public bool AutomaticMinimum { get; set; } = true;
    public bool AutomaticMaximum { get; set; } = true;
    /// <summary>
    /// Read only while AutomaticMinimum is off, just as MaxValue needs AutomaticMaximum off.
    /// </summary>
    public double MinValue { get; set; }
    public double MaxValue { get; set; } = 10;
    /// <summary>An automatic range always includes zero.</summary>
    public bool ZeroBased { get; set; } = true;
    /// <summary>Free space between groups as a share of a group's width.</summary>
    public float GroupSpacing { get; set; } = 0.3f;
    /// <summary>Free space between bars of a group as a share of a bar's width.</summary>
    public float BarSpacing { get; set; } = 0.15f;
    /// <summary>
    /// Number of intervals, not lines: 4 draws 5 grid lines. Values below 1 are drawn as 1.
    /// </summary>
    public int Divisions { get; set; } = 4;
    public bool ShowAxisLabels { get; set; } = true;
    public bool ShowGroupLabels { get; set; } = true;
    public Font? LabelFont { get; set; }
    public float LabelFontSize { get; set; } = 14;
    public Color LabelColor { get; set; } = new(0.8f, 0.84f, 0.9f, 1f);
    public Color GridColor { get; set; } = new(1f, 1f, 1f, 0.12f);
    public Padding PlotPadding { get; set; } = new(8, 10, 10, 8);

    public IReadOnlyList<string> Groups => groups;
    public int CategoryCount => categories.Count;
    public string CategoryName(int i) => categories[i].Name;

    public void AddGroup(string name)
    {
        if (groups.Contains(name)) throw new ArgumentException($"The chart already has a group \"{name}\".", nameof(name));
        groups.Add(name);
        foreach (var v in values) v.Add(double.NaN);
        foreach (var l in labels) l.Add(null);
    }

    public bool HasGroup(string name) => groups.Contains(name);

    public bool RemoveGroup(string name)
    {
        int g = groups.IndexOf(name);
        if (g < 0) return false;
        groups.RemoveAt(g);
        foreach (var v in values) v.RemoveAt(g);
        foreach (var l in labels) l.RemoveAt(g);
        return true;
    }

    public void AddCategory(string name, Color color)
    {
        if (HasCategory(name)) throw new ArgumentException($"The chart already has a category \"{name}\".", nameof(name));
        categories.Add((name, color));
        var v = new List<double>(groups.Count);
        for (int i = 0; i < groups.Count; i++) v.Add(double.NaN);
        values.Add(v);
        labels.Add(Enumerable.Repeat<string?>(null, groups.Count).ToList());
    }

    public bool HasCategory(string name) => CategoryIndex(name) >= 0;

    int CategoryIndex(string name)
    {
        for (int i = 0; i < categories.Count; i++) if (categories[i].Name == name) return i;
        return -1;
    }

    public void SetCategoryColor(string name, Color color)
    {
        int c = RequireCategory(name);
        // Replaces the whole tuple in place, so the category keeps its index and with it its row
        // of values.
        categories[c] = (name, color);
    }

    int RequireCategory(string name)
    {
        int c = CategoryIndex(name);
        return c >= 0 ? c : throw new ArgumentException($"The chart has no category \"{name}\".", nameof(name));
    }

    int RequireGroup(string name)
    {
        int g = groups.IndexOf(name);
        return g >= 0 ? g : throw new ArgumentException($"The chart has no group \"{name}\".", nameof(name));
    }

    public void SetValue(string category, string group, double value)
    {
        int c = RequireCategory(category), g = RequireGroup(group);
        values[c][g] = value;
        labels[c][g] = double.IsNaN(value) ? null : value.ToString(ValueFormat, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The value of a bar, or NaN when it was never set.</summary>
    public double GetValue(string category, string group) => values[RequireCategory(category)][RequireGroup(group)];

    /// <summary>The value range the bars are drawn against.</summary>
    public (double Min, double Max) ValueRange
    {
        get
        {
            // Starting from opposite infinities lets the first real value set both ends. Values 3
            // and 7 give 3 to 7, or 0 to 7 when ZeroBased is on.
            double lo = double.PositiveInfinity, hi = double.NegativeInfinity;
            foreach (var v in values)
                foreach (var x in v)
                    if (!double.IsNaN(x)) { lo = Math.Min(lo, x); hi = Math.Max(hi, x); }
            // With no values set the range collapses to 0 and 0, which the widening below turns
            // into 0 to 1 when both ends are automatic.
            if (double.IsInfinity(lo)) { lo = 0; hi = 0; }
            if (ZeroBased) { lo = Math.Min(lo, 0); hi = Math.Max(hi, 0); }
            // Fixed ends are applied after the zero rule, so they can exclude zero even when
            // ZeroBased is on.
            if (!AutomaticMinimum) lo = MinValue;
            if (!AutomaticMaximum) hi = MaxValue;
            // A fixed end can lie beyond the data, for example a minimum of 20 over values up to
            // 7, so the ends are put back in order.
            if (hi < lo) (lo, hi) = (hi, lo);
            if (hi == lo)
            {
                // An empty range would divide by zero when bars are placed. The top moves up
                // unless only the maximum is fixed; then the bottom moves down, so a fixed maximum
                // of 0 with no data gives -1 to 0.
                if (AutomaticMaximum || !AutomaticMinimum) hi = lo + 1;
                else lo = hi - 1;
            }
            return (lo, hi);
        }
    }

    protected override void OnDraw(UiDrawContext ctx)
    {
        var r = RectTransform.Rect;
        if (r.Width <= 0 || r.Height <= 0) return;
        if (Color.A > 0) { ctx.AddRect(r, Color); ctx.Submit(null); }
        var (lo, hi) = ValueRange;
        var font = LabelFont ?? Lumora.Engine.Font.Default;
        int div = Math.Max(1, Divisions);
        var pad = PlotPadding;
        float labelRoom = 0, groupRoom = ShowGroupLabels && groups.Count > 0 ? LabelFontSize + 6 : 0;
        if (ShowAxisLabels)
        {
            axis.Prepare(ctx, font, LabelFontSize, lo, hi, div);
            labelRoom = axis.WidestLabel + 6;
        }
        var plot = new Rect(r.X + pad.Left + labelRoom, r.Y + pad.Bottom + groupRoom, r.Width - pad.Horizontal - labelRoom, r.Height - pad.Vertical - groupRoom);
        if (plot.Width <= 0 || plot.Height <= 0) return;

        for (int k = 0; k <= div; k++)
        {
            float y = plot.Y + plot.Height * k / div;
            ctx.AddLine(new Vector2(plot.XMin, y), new Vector2(plot.XMax, y), 1f, GridColor);
        }
        ctx.Submit(null);
        if (ShowAxisLabels) axis.Draw(ctx, font, LabelFontSize, LabelColor, plot.XMin - 6, plot.Y, plot.Height);
        if (groups.Count == 0 || categories.Count == 0) return;

        float groupW = plot.Width / groups.Count;
        float inner = groupW * (1 - Math.Clamp(GroupSpacing, 0f, 0.9f));
        float barW = inner / (categories.Count + Math.Clamp(BarSpacing, 0f, 0.9f) * (categories.Count - 1));
        float gap = barW * Math.Clamp(BarSpacing, 0f, 0.9f);
        float Y(double v) => plot.Y + (float)((Math.Clamp(v, lo, hi) - lo) / (hi - lo)) * plot.Height;
        float baseY = Y(0);
        for (int g = 0; g < groups.Count; g++)
        {
            float x0 = plot.X + g * groupW + (groupW - inner) / 2;
            for (int c = 0; c < categories.Count; c++)
            {
                double v = values[c][g];
                if (double.IsNaN(v)) continue;
                float top = Y(v);
                float x = x0 + c * (barW + gap);
                ctx.AddRect(Rect.FromMinMax(new Vector2(x, MathF.Min(baseY, top)), new Vector2(x + barW, MathF.Max(baseY, top))), categories[c].Color);
            }
        }
        ctx.Submit(null);
        if (ShowValueLabels)
        {
            for (int g = 0; g < groups.Count; g++)
            {
                float x0 = plot.X + g * groupW + (groupW - inner) / 2;
                for (int c = 0; c < categories.Count; c++)
                {
                    if (labels[c][g] is not { } text) continue;
                    float w = ctx.MeasureText(font, text, LabelFontSize, 0).X;
                    float x = x0 + c * (barW + gap) + (barW - w) / 2;
                    float top = MathF.Max(baseY, Y(values[c][g]));
                    // Over the bar, or just under the plot's top edge when the bar reaches it.
                    float y = MathF.Min(top + 4 + LabelFontSize, plot.YMax);
                    ctx.DrawText(font, text, new Vector2(x, y), LabelFontSize, 0, LabelColor);
                }
            }
        }
        if (!ShowGroupLabels) return;
        for (int g = 0; g < groups.Count; g++)
        {
            float w = ctx.MeasureText(font, groups[g], LabelFontSize, 0).X;
            float cx = plot.X + (g + 0.5f) * groupW;
            ctx.DrawText(font, groups[g], new Vector2(cx - w / 2, plot.Y - 4), LabelFontSize, 0, LabelColor);
        }
    }
}
