using System.Numerics;

namespace Lumora.Engine.UI;

/// <summary>
/// A text in its rectangle: aligned, wrapped at word boundaries when <see cref="Wrap"/> is set
/// (explicit '\n' breaks lines always), optionally shrunk to fit (<see cref="BestFit"/>) and, when it
/// still does not fit, shortened with an ellipsis (<see cref="Ellipsis"/>).
/// Sizes are in reference pixels. Text does not catch the pointer unless asked to, so a label never
/// hides its button or the world behind it.
/// </summary>
public sealed class UiText : Graphic, ILayoutSource
{
    string text = "";

    // Line layout, rebuilt only when something it depends on changes.
    readonly List<string> lines = new();
    readonly List<float> lineWidths = new();
    string? cachedText;
    Font? cachedFont;
    float cachedSize = -1, cachedSpacing, cachedLineSpacing, cachedWidth, cachedHeight, cachedMinSize;
    bool cachedWrap, cachedBestFit, cachedEllipsis, truncated;
    float renderedSize, contentHeight;
    // Unwrapped width, for the preferred width.
    string? measuredText;
    Font? measuredFont;
    float measuredSize = -1, measuredSpacing, measuredWidth;
    // Preferred height at a width.
    string? heightText;
    Font? heightFont;
    float heightSize = -1, heightSpacing, heightLineSpacing, heightWidth, heightValue;

    public UiText() => RaycastTarget = false;

    public string Text { get => text; set => SetContentValue(ref text, value ?? ""); }
    /// <summary>The font, or <see cref="Lumora.Engine.Font.Default"/> when unset.</summary>
    public Font? Font { get; set => SetContentValue(ref field, value); }
    public Font EffectiveFont => Font ?? Lumora.Engine.Font.Default;
    public float FontSize { get; set => SetContentValue(ref field, value); } = 24;
    /// <summary>Extra space between characters, in reference pixels.</summary>
    public float CharacterSpacing { get; set => SetContentValue(ref field, value); }
    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set => SetContentValue(ref field, value); } = 1f;
    public Alignment Alignment { get; set; } = Alignment.UpperLeft;
    public bool Wrap { get; set => SetContentValue(ref field, value); } = true;
    /// <summary>Shrinks the text (down to <see cref="MinFontSize"/>) until it fits its rectangle.</summary>
    public bool BestFit { get; set; }
    public float MinFontSize { get; set; } = 8;
    /// <summary>
    /// Keeps the text inside its rectangle: lines below the last one that fits are left out, and a
    /// line that is cut (or wider than the rectangle) ends in "…".
    /// </summary>
    public bool Ellipsis { get; set; }

    /// <summary>Whether <see cref="Ellipsis"/> had to shorten the text to fit its rectangle.</summary>
    public bool Truncated { get { Layout(); return truncated; } }

    /// <summary>The size the text is drawn at (smaller than <see cref="FontSize"/> when best fit shrank it).</summary>
    public float RenderedFontSize { get { Layout(); return renderedSize; } }

    /// <summary>The lines as drawn at the element's current width.</summary>
    public IReadOnlyList<string> Lines { get { Layout(); return lines; } }

    /// <summary>Width of the widest line and height of all lines, as drawn.</summary>
    public Vector2 ContentSize
    {
        get
        {
            Layout();
            float w = 0;
            foreach (var lw in lineWidths) w = MathF.Max(w, lw);
            return new Vector2(w, contentHeight);
        }
    }

    IRenderBackend Backend => Host.Platform.Renderer;

    float Measure(string s, float size) => s.Length == 0 ? 0 : Backend.MeasureText(EffectiveFont, s, size, CharacterSpacing).X;

    void ILayoutSource.GetLayout(UiSystem ui, int axis, out float min, out float preferred, out float flexible)
    {
        min = 0;
        flexible = 0;
        if (axis == 0) preferred = UnwrappedWidth();
        else
        {
            // Height at the width the horizontal pass gave the element.
            float width = Wrap ? RectTransform.Rect.Width : 0;
            var font = EffectiveFont;
            if (!string.Equals(heightText, text, StringComparison.Ordinal) || heightFont != font || heightSize != FontSize || heightSpacing != CharacterSpacing
                || heightLineSpacing != LineSpacing || heightWidth != width)
            {
                LayoutLines(FontSize, width);
                heightValue = contentHeight;
                heightText = text; heightFont = font; heightSize = FontSize; heightSpacing = CharacterSpacing;
                heightLineSpacing = LineSpacing; heightWidth = width;
                cachedSize = -1; // the lines now hold this measurement, not the drawn layout
            }
            preferred = heightValue;
        }
    }

    float UnwrappedWidth()
    {
        var font = EffectiveFont;
        if (!string.Equals(measuredText, text, StringComparison.Ordinal) || measuredFont != font || measuredSize != FontSize || measuredSpacing != CharacterSpacing)
        {
            float w = 0;
            int start = 0;
            for (int i = 0; i <= text.Length; i++)
            {
                if (i < text.Length && text[i] != '\n') continue;
                if (i > start) w = MathF.Max(w, Measure(text.Substring(start, i - start), FontSize));
                start = i + 1;
            }
            measuredText = text; measuredFont = font; measuredSize = FontSize; measuredSpacing = CharacterSpacing; measuredWidth = w;
        }
        return measuredWidth;
    }

    /// <summary>Lays the text out for the element's current rectangle, when anything changed.</summary>
    void Layout()
    {
        var r = RectTransform.Rect;
        var font = EffectiveFont;
        if (string.Equals(cachedText, text, StringComparison.Ordinal) && cachedFont == font && cachedSize == FontSize && cachedSpacing == CharacterSpacing
            && cachedLineSpacing == LineSpacing && cachedWrap == Wrap && cachedBestFit == BestFit && cachedMinSize == MinFontSize
            && cachedEllipsis == Ellipsis && cachedWidth == r.Width && cachedHeight == r.Height)
            return;
        float width = Wrap ? r.Width : 0;
        float size = FontSize;
        LayoutLines(size, width);
        if (BestFit)
        {
            while (size > MinFontSize && !Fits(r))
            {
                size = MathF.Max(MinFontSize, size - 1);
                LayoutLines(size, width);
            }
        }
        truncated = Ellipsis && !Fits(r);
        if (truncated) Shorten(r, size);
        renderedSize = size;
        cachedEllipsis = Ellipsis;
        cachedText = text; cachedFont = font; cachedSize = FontSize; cachedSpacing = CharacterSpacing; cachedLineSpacing = LineSpacing;
        cachedWrap = Wrap; cachedBestFit = BestFit; cachedMinSize = MinFontSize; cachedWidth = r.Width; cachedHeight = r.Height;
    }

    bool Fits(Rect r)
    {
        if (contentHeight > r.Height + 0.01f) return false;
        foreach (var w in lineWidths) if (w > r.Width + 0.01f) return false;
        return true;
    }

    const string EllipsisMark = "\u2026";

    /// <summary>Drops the lines below the rectangle and ends each cut or too wide line in an ellipsis.</summary>
    void Shorten(Rect r, float size)
    {
        float lh = size * LineSpacing;
        int keep = Math.Clamp((int)MathF.Floor((r.Height + 0.01f) / lh), 1, lines.Count);
        bool cut = keep < lines.Count;
        if (cut)
        {
            lines.RemoveRange(keep, lines.Count - keep);
            lineWidths.RemoveRange(keep, lineWidths.Count - keep);
        }
        for (int i = 0; i < lines.Count; i++)
        {
            if (!(cut && i == lines.Count - 1) && lineWidths[i] <= r.Width + 0.01f) continue;
            var s = lines[i];
            int n = s.Length;
            while (n > 0 && Measure(s[..n].TrimEnd() + EllipsisMark, size) > r.Width + 0.01f) n--;
            lines[i] = s[..n].TrimEnd() + EllipsisMark;
            lineWidths[i] = Measure(lines[i], size);
        }
        contentHeight = lines.Count * lh;
    }

    void LayoutLines(float size, float width)
    {
        lines.Clear();
        lineWidths.Clear();
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            var paragraph = start == 0 && i == text.Length ? text : text.Substring(start, i - start);
            AddParagraph(paragraph, size, width);
            start = i + 1;
        }
        contentHeight = lines.Count * size * LineSpacing;
    }

    void AddLine(string s, float size)
    {
        lines.Add(s);
        lineWidths.Add(Measure(s, size));
    }

    void AddParagraph(string p, float size, float width)
    {
        if (width <= 0 || Measure(p, size) <= width) { AddLine(p, size); return; }
        string current = "";
        foreach (var word in p.Split(' '))
        {
            var candidate = current.Length == 0 ? word : current + " " + word;
            if (Measure(candidate, size) <= width) { current = candidate; continue; }
            if (Measure(word, size) <= width)
            {
                if (current.Length > 0) AddLine(current, size);
                current = word;
                continue;
            }
            // A word longer than a whole line (a path, a long file name) is broken between characters,
            // starting on the line in hand, so what follows it is not pushed a line further down.
            string head = current.Length > 0 ? current + " " : "";
            int from = 0;
            while (from < word.Length)
            {
                int to = from;
                while (to < word.Length && Measure(head + word.Substring(from, to + 1 - from), size) <= width) to++;
                if (to == from)
                {
                    // Not even one more character fits beside the head: the head makes its own line.
                    if (head.Length > 0) { AddLine(head.TrimEnd(), size); head = ""; continue; }
                    to = from + 1;
                }
                var piece = head + word.Substring(from, to - from);
                head = "";
                from = to;
                if (from < word.Length) AddLine(piece, size);
                else current = piece;
            }
        }
        AddLine(current, size);
    }

    /// <summary>Top-left corner (rect space) of a line as drawn.</summary>
    public Vector2 LineOrigin(int line)
    {
        Layout();
        var r = RectTransform.Rect;
        float lh = renderedSize * LineSpacing;
        float lw = line >= 0 && line < lineWidths.Count ? lineWidths[line] : 0;
        float x = r.XMin + (r.Width - lw) * Alignment.Horizontal();
        float top = r.YMax - (r.Height - contentHeight) * Alignment.FromTop() - line * lh;
        return new Vector2(x, top);
    }

    protected override void OnDraw(UiDrawContext ctx)
    {
        if (text.Length == 0) return;
        Layout();
        var font = EffectiveFont;
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].Length == 0) continue;
            ctx.DrawText(font, lines[i], LineOrigin(i), renderedSize, CharacterSpacing, Color);
        }
    }
}
