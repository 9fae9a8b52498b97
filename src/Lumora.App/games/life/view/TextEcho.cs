using Global;
using System.Numerics;
using Lumora.Engine;

namespace LifeGame;

/// <summary>
/// A soft dark copy of its parent's text just behind it, so light text reads on a bright sky: it
/// follows the parent's words and fades with it.
/// </summary>
public sealed class TextEcho : Component
{
    TextMesh? source, copy;
    public float Strength = 0.55f;

    protected override void OnCreate()
    {
        source = Transform.Parent?.GameObject.GetComponent<TextMesh>();
        copy = GetComponent<TextMesh>();
    }

    protected override void OnLateUpdate()
    {
        if (source == null || copy == null) return;
        copy.Text = source.Text;
        copy.FontSize = source.FontSize;
        copy.CharacterSize = source.CharacterSize;
        copy.Anchor = source.Anchor;
        copy.Alignment = source.Alignment;
        copy.Color = copy.Color.WithAlpha(source.Color.A * Strength);
    }
}
