using Lumora.Engine;
using Lumora.Engine.UI;

namespace Puzzles;

/// <summary>
/// Lets a canvas group's alpha fade a group of world objects (sprites and world texts), as it fades
/// an interface subtree: every frame each renderer below shows its own colour with its alpha times
/// the group's. A colour another hand sets meanwhile (a tween on one part) becomes that part's own.
/// </summary>
public class WorldGroup : Component
{
    Renderer[] renderers = [];
    Color[] own = [], shown = [];
    CanvasGroup? group;

    public CanvasGroup Group => group ??= GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();

    /// <summary>The alpha of a renderer of the group before the group's alpha is applied.</summary>
    public float OwnAlpha(Renderer r)
    {
        int i = Array.IndexOf(renderers, r);
        return i < 0 ? r.Color.A : own[i].A;
    }

    protected override void OnStart()
    {
        renderers = GameObject.GetComponentsInChildren<Renderer>(includeInactive: true);
        own = new Color[renderers.Length];
        shown = new Color[renderers.Length];
        for (int i = 0; i < renderers.Length; i++) own[i] = shown[i] = renderers[i].Color;
        Apply();
    }

    protected override void OnLateUpdate() => Apply();

    void Apply()
    {
        float a = Group.Alpha;
        for (int i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            var now = r.Color;
            if (now != shown[i]) own[i] = now;
            var c = own[i].WithAlpha(own[i].A * a);
            r.Color = c;
            shown[i] = c;
        }
    }
}
