using System.Numerics;

namespace Lumora.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum TextAlignment { Left, Center, Right }

/// <summary>
/// Text placed in the world. One font pixel is <see cref="CharacterSize"/> world units, so a line
/// is <see cref="FontSize"/> × <see cref="CharacterSize"/> units high (times the object's y scale).
/// The text block sits at the object's position by its <see cref="Anchor"/> and turns with it.
/// </summary>
public sealed class TextMesh : Renderer
{
    string text = "";
    string[] lines = [""];
    // Line widths in font pixels at FontSize, measured again only when what they depend on changes.
    float[] widths = [0f];
    string? measuredText;
    Font? measuredFont;
    float measuredSize = -1, measuredSpacing = -1;

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (value == text) return;
            text = value;
            // Most texts are one line and many change every second (scores, clocks): the one-line
            // case keeps its array rather than making one per change.
            if (value.Contains('\n')) lines = value.Split('\n');
            else if (lines.Length == 1) lines[0] = value;
            else lines = [value];
        }
    }

    /// <summary>The font; <see cref="Font.Default"/> when unset.</summary>
    public Font? Font { get; set; }
    public float FontSize { get; set; } = 10f;
    /// <summary>World units per font pixel.</summary>
    public float CharacterSize { get; set; } = 0.1f;
    public TextAnchor Anchor { get; set; } = TextAnchor.UpperLeft;
    public TextAlignment Alignment { get; set; } = TextAlignment.Left;
    /// <summary>Line advance as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1f;
    /// <summary>Extra space between characters, in font pixels.</summary>
    public float Spacing { get; set; }

    Font UsedFont => Font ?? Font.Default;

    void Measure()
    {
        var font = UsedFont;
        if (ReferenceEquals(measuredText, text) && measuredFont == font && measuredSize == FontSize && measuredSpacing == Spacing) return;
        if (widths.Length != lines.Length) widths = new float[lines.Length];
        for (int i = 0; i < lines.Length; i++)
            widths[i] = lines[i].Length == 0 ? 0 : Host.Render.MeasureText(font, lines[i], FontSize, Spacing).X;
        measuredText = text; measuredFont = font; measuredSize = FontSize; measuredSpacing = Spacing;
    }

    /// <summary>Width and height of the text block in font pixels at <see cref="FontSize"/>.</summary>
    Vector2 BlockSize(out float lineAdvance)
    {
        Measure();
        float w = 0;
        foreach (var x in widths) w = MathF.Max(w, x);
        lineAdvance = FontSize * LineSpacing;
        return new Vector2(w, (lines.Length - 1) * lineAdvance + FontSize);
    }

    /// <summary>Where the anchor sits inside a block of this size (x right, y down from the top-left).</summary>
    Vector2 AnchorPoint(Vector2 block)
    {
        int a = (int)Anchor;
        return new Vector2(a % 3 * 0.5f * block.X, a / 3 * 0.5f * block.Y);
    }

    float LineLeft(int i, float blockWidth) => Alignment switch
    {
        TextAlignment.Center => (blockWidth - widths[i]) / 2f,
        TextAlignment.Right => blockWidth - widths[i],
        _ => 0f,
    };

    float WorldPerFontPixel => CharacterSize * MathF.Abs(Transform.LossyScale.Y);

    /// <summary>Rotation about the view axis in degrees, counter-clockwise.</summary>
    static float Angle(in Matrix4x4 m) => MathF.Atan2(m.M12, m.M11) * MathUtil.Rad2Deg;

    public override Rect Bounds
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            if (text.Length == 0) return new Rect(m.M41, m.M42, 0, 0);
            var block = BlockSize(out _);
            var anchor = AnchorPoint(block);
            float s = WorldPerFontPixel, a = Angle(m) * MathUtil.Deg2Rad, cos = MathF.Cos(a), sin = MathF.Sin(a);
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (int i = 0; i < 4; i++)
            {
                // Block corners relative to the anchor, y turned up for the world.
                float bx = ((i & 1) == 0 ? 0 : block.X) - anchor.X, by = -(((i & 2) == 0 ? 0 : block.Y) - anchor.Y);
                float wx = m.M41 + (bx * cos - by * sin) * s, wy = m.M42 + (bx * sin + by * cos) * s;
                x0 = MathF.Min(x0, wx); y0 = MathF.Min(y0, wy); x1 = MathF.Max(x1, wx); y1 = MathF.Max(y1, wy);
            }
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    internal override void Render(RenderSystem rs)
    {
        if (text.Length == 0) return;
        float r = WorldPerFontPixel * rs.PixelsPerUnit; // canvas pixels per font pixel
        float fontPx = FontSize * r;
        if (fontPx < 0.5f) return;
        var block = BlockSize(out float advance);
        var anchor = AnchorPoint(block);
        var m = Transform.LocalToWorldMatrix;
        float canvasAngle = -Angle(m); // the canvas's y points down, so a counter-clockwise turn reads negative
        float rad = canvasAngle * MathUtil.Deg2Rad, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        var origin = rs.WorldToCanvas(new Vector2(m.M41, m.M42));
        var font = UsedFont;
        var color = Color;
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            float ox = (LineLeft(i, block.X) - anchor.X) * r, oy = (i * advance - anchor.Y) * r;
            var pos = origin + new Vector2(ox * cos - oy * sin, ox * sin + oy * cos);
            rs.Text(font, lines[i], pos, fontPx, Spacing * r, canvasAngle, color);
        }
    }
}
