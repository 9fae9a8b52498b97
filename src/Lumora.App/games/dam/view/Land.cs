using Global;
using Lumora.Engine;

namespace DamGame;

/// <summary>The land's rainy overlay: it darkens the hills exactly as much as the storm is strong.</summary>
public class Land : Component
{
    public SpriteRenderer? overlay;
    public GameManager GameManager = null!;

    protected override void OnCreate()
    {
        overlay = GetComponent<SpriteRenderer>();
        GameManager = Need<GameManager>(ObjectNames.GameManager);
    }

    protected override void OnUpdate()
    {
        if (overlay == null) return;
        overlay.Color = overlay.Color.WithAlpha(GameManager.stormFactor);
    }
}
