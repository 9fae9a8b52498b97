using System.Numerics;
using Global;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace PlaneGame;

/// <summary>
/// The plane's height in steps: a column of eight segments, lit from the bottom up to the height it
/// flies at. The top three, where a second of flight earns points, light in the accent colour and
/// carry the points they pay beside them; below them the lit segments are amber.
/// </summary>
public class HeightGauge : Component
{
    public const string ObjectName = "HeightGauge";

    /// <summary>Segment i is height step i + 1 (index 0 just above the sea).</summary>
    public UiImage[] Segments = [];
    public Color High = Theme.Game.Accent, Low = Theme.Game.Warm, Off = Theme.Game.Calm, HighOff = Theme.Game.Accent.WithAlpha(0.22f);

    /// <summary>The step shown; 0 while the plane is on (or under) the water.</summary>
    public int Level { get; private set; } = -1;

    public void Show(int level)
    {
        if (level == Level) return;
        Level = level;
        for (int i = 0; i < Segments.Length; i++)
        {
            int step = i + 1;
            bool high = step >= PlaneRules.HighLevel;
            Segments[i].Color = step > level ? (high ? HighOff : Off) : high ? High : Low;
        }
    }

    const float Width = 132, SegmentW = 44, SegmentH = 24, Gap = 6, Top = 42, Pad = 16;

    /// <summary>The gauge's panel against the left edge of <paramref name="canvas"/>, <paramref name="top"/> pixels down.</summary>
    public static HeightGauge Add(Transform canvas, float top)
    {
        var theme = Theme.Game;
        int steps = PlaneRules.TopLevel;
        float height = Top + steps * (SegmentH + Gap) - Gap + Pad;
        var panel = Ui.Glass(canvas, ObjectName, theme);
        Ui.AtEdge(panel.RectTransform, Edge.TopLeft, new Vector2(24, -top), new Vector2(Width, height));
        var root = panel.Transform;
        Ui.Text(root, "Caption", "HEIGHT", 0, 10, Width, 24, theme.Body, theme.Accent, Alignment.MiddleCenter);

        var gauge = panel.GameObject.AddComponent<HeightGauge>();
        gauge.Segments = new UiImage[steps];
        for (int i = 0; i < steps; i++)
        {
            // The highest step at the top.
            float y = Top + (steps - 1 - i) * (SegmentH + Gap);
            var segment = Ui.Box(root, "Step" + (i + 1), Pad, y, SegmentW, SegmentH, gauge.Off, 6);
            segment.RaycastTarget = false;
            gauge.Segments[i] = segment;
        }
        int band = steps - PlaneRules.HighLevel + 1;
        float bandH = band * (SegmentH + Gap) - Gap;
        // Beside the band: what a second in it pays.
        float x = Pad + SegmentW + 10, w = Width - x - 8;
        Ui.Box(root, "BandLine", x - 4, Top, 3, bandH, theme.Accent, 1.5f).RaycastTarget = false;
        Ui.Text(root, "BandPoints", "+" + KitFormat.Number(PlaneRules.PointsPerSecond), x + 4, Top + bandH / 2 - 24, w, 26, theme.Heading + 2, theme.Accent);
        Ui.Text(root, "BandPer", "a second", x + 4, Top + bandH / 2 + 2, w, 20, theme.Caption, theme.Accent);
        gauge.Show(0);
        return gauge;
    }
}
