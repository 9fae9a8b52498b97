using System.Numerics;
using Lumora.Charts;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Lumora.History;

/// <summary>
/// Keeps the lines of a chart as many pixels wide as asked whatever size the layout gives its area.
/// The frame and the lines are meshes on the unit square the area stretches, so a thickness in square
/// units would grow and shrink with the area: each time the area's size changes the thicknesses are
/// worked out again from it and the meshes rebuilt (never while the size stays, so a still screen
/// costs nothing).
/// </summary>
public sealed class ChartFit : Component
{
    public RectTransform Area = null!;
    public ChartFrame? Frame;
    readonly List<(LineChart Chart, float Pixels)> lines = new();
    Vector2 fitted;

    /// <summary>The area's size the thicknesses were last worked out for (zero before the first layout).</summary>
    public Vector2 FittedSize => fitted;

    /// <summary>A line chart over the area whose line is to be <paramref name="pixels"/> thick.</summary>
    public void Line(LineChart chart, float pixels)
    {
        lines.Add((chart, pixels));
        if (fitted != Vector2.Zero) Fit(chart, pixels, fitted.Y);
    }

    protected override void OnLateUpdate() => Refit();

    /// <summary>Works the thicknesses out for the area's current size when it changed.</summary>
    public void Refit()
    {
        var size = Area.Size;
        if (size == fitted || size.X < 1 || size.Y < 1) return;
        fitted = size;
        if (Frame != null)
        {
            // Half a pixel each side of a line, across and up alike.
            Frame.mThickness = 0.5f / size.Y;
            Frame.mThicknessUp = 0.5f / size.X;
            Frame.CreateChartData();
        }
        foreach (var (chart, pixels) in lines) Fit(chart, pixels, size.Y);
    }

    static void Fit(LineChart chart, float pixels, float height)
    {
        chart.mThickness = pixels / height;
        // An area chart has no line to keep; its mesh does not depend on the thickness.
        if (!chart.Fill && chart.mData.Length > 0 && chart.mData[0] is { Length: > 0 }) chart.CreateChartData();
    }
}
