using Lumora.Engine;
using Lumora.Engine.UI;

namespace Lumora;

/// <summary>
/// Keeps a centred column as wide as the screen allows, up to <see cref="MaxWidth"/>: a landscape
/// window shows a comfortable column, a portrait one a column that fills its width.
/// </summary>
public sealed class FlowColumn : Component
{
    public float MaxWidth = 880;
    public float Margin = 32;
    RectTransform? rect;
    int shownFor = -1;

    protected override void OnCreate()
    {
        rect = GetComponent<RectTransform>();
        Fit();
    }

    protected override void OnUpdate() => Fit();

    void Fit()
    {
        int width = Host.Screen.Width;
        if (rect == null || width == shownFor) return;
        shownFor = width;
        float w = MathF.Min(MaxWidth, width - 2 * Margin);
        rect.SizeDelta = new System.Numerics.Vector2(w, rect.SizeDelta.Y);
    }
}
