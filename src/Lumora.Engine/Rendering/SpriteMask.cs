namespace Lumora.Engine;

/// <summary>
/// A sprite's shape used as a stencil: renderers with a mask interaction show only inside (or only
/// outside) its opaque pixels. The mask itself is not drawn.
/// </summary>
public sealed class SpriteMask : Component
{
    public Sprite? Sprite { get; set; }

    /// <summary>World bounds of the mask's sprite; empty at the object's position without a sprite.</summary>
    public Rect Bounds
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            if (Sprite == null) return new Rect(m.M41, m.M42, 0, 0);
            return Renderer.TransformBounds(m, Sprite.LocalBounds);
        }
    }

    protected internal override void OnEnable() => Host.Render.Register(this);
    protected internal override void OnDisable() => Host.Render.Unregister(this);
}
