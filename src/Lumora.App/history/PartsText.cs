using System.Text;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Lumora.History;

/// <summary>
/// A line of parts with a separator between them (the figures of a session, its facts) on a wrapping
/// text: when the text's width does not hold them all, the line breaks between two parts and the
/// separator is left out there, so no part is split and no line starts with a dot. Laid out again
/// when the width changes (a window turned tall or wide).
/// </summary>
public sealed class PartsText : Component
{
    public UiText Text = null!;
    public string Separator = "   ·   ";
    string[] parts = [];
    float laidOutFor = -1;

    public IReadOnlyList<string> Parts => parts;

    public void Set(params string[] parts)
    {
        this.parts = parts;
        Apply();
    }

    protected override void OnLateUpdate()
    {
        if (Text.RectTransform.Rect.Width != laidOutFor) Apply();
    }

    void Apply()
    {
        float width = Text.RectTransform.Rect.Width;
        laidOutFor = width;
        Text.Text = Lines(parts, Separator, width, s => Host.Platform.Renderer.MeasureText(Text.EffectiveFont, s, Text.FontSize, Text.CharacterSpacing).X);
    }

    /// <summary>The parts joined by the separator, a new line instead of it where the next part would pass <paramref name="width"/> (no limit when not positive).</summary>
    internal static string Lines(IReadOnlyList<string> parts, string separator, float width, Func<string, float> measure)
    {
        var sb = new StringBuilder();
        int lineStart = 0;
        for (int i = 0; i < parts.Count; i++)
        {
            if (i > 0)
            {
                int before = sb.Length;
                sb.Append(separator).Append(parts[i]);
                if (width <= 0 || measure(sb.ToString(lineStart, sb.Length - lineStart)) <= width) continue;
                sb.Length = before;
                sb.Append('\n');
                lineStart = sb.Length;
            }
            sb.Append(parts[i]);
        }
        return sb.ToString();
    }
}
