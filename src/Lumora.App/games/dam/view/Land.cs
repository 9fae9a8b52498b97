using Global;
using Lumora.Engine;

namespace DamGame;

/// <summary>The land's rainy overlay: it darkens the hills exactly as much as the storm is strong.</summary>
public class Land : Component
{
    public SpriteRenderer? overlay;
    public GameManager? GameManager;

    protected override void OnCreate()
    {
        overlay = GetComponent<SpriteRenderer>();
        GameManager = Host.Find(ObjectNames.GameManager)?.GetComponent<GameManager>();
    }

    protected override void OnUpdate()
    {
        if (overlay == null || GameManager == null) return;
        overlay.Color = overlay.Color.WithAlpha(GameManager.stormFactor);
    }
}
