using Global;
using Lumora.Charts;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Lumora.History;

/// <summary>A mesh line chart on a chart frame inside a UI element, both on the unit square the element shows.</summary>
public sealed class FramedChart
{
    public required LineChart Chart { get; init; }
    public required ChartFrame Frame { get; init; }
    public required RectTransform Area { get; init; }

    /// <summary>The component that keeps the lines' pixel widths as the area changes size.</summary>
    public required ChartFit Fit { get; init; }

    /// <summary>
    /// A chart on <paramref name="area"/> (an element a layout sizes): two objects over its rectangle,
    /// the frame behind, the chart in front (each with its own mesh holder), the chart's line
    /// <paramref name="linePixels"/> thick.
    /// </summary>
    public static FramedChart On(RectTransform area, Color lines, int rows, int columns, float linePixels)
    {
        // No margins: the grid's outer lines are the area's edges.
        var square = new Rect(0, 0, 1, 1);

        var frameGo = new GameObject("ChartFrame", area.Transform);
        frameGo.AddComponent<RectTransform>().Stretch();
        frameGo.AddComponent<MeshFilter>();
        frameGo.AddComponent<UiMesh>().MeshArea = square;
        var frame = frameGo.AddComponent<ChartFrame>();
        frame.LineColor = lines;
        frame.row_max = rows;
        frame.col_max = columns;
        frame.Alpha = 0.45f;
        // The lines up are spaced by the chart's width setting and across by its height: keep both on the square.
        frame.MarginLeft = frame.MarginRight = frame.MarginTop = frame.MarginBottom = 0;

        var fit = area.GameObject.AddComponent<ChartFit>();
        fit.Area = area;
        fit.Frame = frame;
        var chart = AddLine(fit, "LineChart", linePixels);
        return new FramedChart { Chart = chart, Frame = frame, Area = area, Fit = fit };
    }

    /// <summary>One more chart over the same area, drawn over the ones before it, its line <paramref name="linePixels"/> thick.</summary>
    public static LineChart AddLine(ChartFit area, string name, float linePixels)
    {
        var chartGo = new GameObject(name, area.Area.Transform);
        chartGo.AddComponent<RectTransform>().Stretch();
        chartGo.AddComponent<MeshFilter>();
        chartGo.AddComponent<UiMesh>().MeshArea = new Rect(0, 0, 1, 1);
        var chart = chartGo.AddComponent<LineChart>();
        area.Line(chart, linePixels);
        return chart;
    }

    /// <summary>At most <paramref name="points"/> bucket means of a curve; NaN and values outside the clamp are left out of a bucket, an empty bucket keeps the value before it (0 at the start).</summary>
    public static float[] Downsample(IReadOnlyList<double> values, int points, double limit = double.PositiveInfinity)
    {
        int n = values.Count;
        if (n == 0) return [0f];
        int buckets = Math.Min(points, n);
        var result = new float[buckets];
        float last = 0;
        for (int b = 0; b < buckets; b++)
        {
            int from = (int)((long)b * n / buckets), to = (int)((long)(b + 1) * n / buckets);
            double sum = 0;
            int count = 0;
            for (int i = from; i < to; i++)
            {
                double v = values[i];
                if (double.IsFinite(v) && Math.Abs(v) <= limit) { sum += v; count++; }
            }
            if (count > 0) last = (float)(sum / count);
            result[b] = last;
        }
        return result;
    }
}
