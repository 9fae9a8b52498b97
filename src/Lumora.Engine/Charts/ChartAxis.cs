/*
 * Turns a value range into evenly spaced text labels and draws them beside a chart's grid lines.
 * Prepare must run before WidestLabel and Draw, which read the label and width arrays it leaves
 * behind. LineChart widens its left margin by the widest label, then gives Draw the plot edges
 * that result.
 */
using System.Globalization;
using System.Numerics;
using Lumora.Engine.UI;

namespace Lumora.Engine.Charts;

/// <summary>Value-axis arithmetic and labels shared by the charts.</summary>
internal sealed class ValueAxis
{
    string[] labels = [];
    float[] widths = [];
    /// <summary>
    /// NaN equals nothing, so the first Prepare cannot match and has to build.
    /// </summary>
    double labelMin = double.NaN, labelMax = double.NaN;
    int labelDivisions = -1;
    float labelSize = -1;
    Font? labelFont;

    public static string Format(double v)
    {
        // A rounding residue such as -1e-17 becomes 0 and cannot print with a minus sign.
        if (Math.Abs(v) < 1e-12) v = 0;
        return v.ToString(Math.Abs(v) >= 1000 ? "0" : "0.##", CultureInfo.InvariantCulture);
    }

    /// <summary>Labels for evenly spaced values from min to max; made again only when they change.</summary>
    public void Prepare(UiDrawContext ctx, Font font, float size, double min, double max, int divisions)
    {
        if (min == labelMin && max == labelMax && divisions == labelDivisions && size == labelSize && font == labelFont) return;
        labels = new string[divisions + 1];
        widths = new float[divisions + 1];
        for (int k = 0; k <= divisions; k++)
        {
            // Four divisions of 0 to 10 give five labels: 0, 2.5, 5, 7.5, 10.
            labels[k] = Format(min + (max - min) * k / divisions);
            widths[k] = ctx.MeasureText(font, labels[k], size, 0).X;
        }
        labelMin = min; labelMax = max; labelDivisions = divisions; labelSize = size; labelFont = font;
    }

    /// <summary>Draws the labels right-aligned at <paramref name="right"/>, centred on their grid lines.</summary>
    public void Draw(UiDrawContext ctx, Font font, float size, Color color, float right, float bottom, float height)
    {
        for (int k = 0; k < labels.Length; k++)
        {
            // One label fewer is the number of bands, so this spacing matches the grid's; label 0
            // sits at the bottom.
            float y = bottom + height * k / (labels.Length - 1);
            ctx.DrawText(font, labels[k], new Vector2(right - widths[k], y + size / 2), size, 0, color);
        }
    }

    public float WidestLabel
    {
        get
        {
            float w = 0;
            foreach (var x in widths) w = MathF.Max(w, x);
            return w;
        }
    }
}
