using System.Numerics;
using Lumora.Engine;

namespace Global;

/// <summary>
/// Floating points: <see cref="Create"/> makes a copy of this label at a point of its own frame,
/// which jumps and then drifts up (or down) while it fades, and destroys itself when faded.
/// </summary>
public class GamePoints : Component
{
    public TextMesh? input;
    public Tools? Tools;
    /// <summary>The recipe of the copies (the label with its own points component); scene data.</summary>
    public Template? template;

    protected override void OnCreate()
    {
        input = GetComponent<TextMesh>();
        Tools = Host.FindComponent<Tools>();
    }

    /// <summary>A copy showing <paramref name="value"/> at <paramref name="origin"/> in this object's frame.</summary>
    public GameObject Create(float value, string animation, Vector3 origin, float size)
    {
        var recipe = template ?? throw new InvalidOperationException($"{GameObject.Name}: the points have no label recipe.");
        var copy = Host.Instantiate(recipe, Transform, Transform.Position, Quaternion.Identity);
        copy.Transform.LocalRotation = Quaternion.Identity;
        copy.Transform.LocalPosition = origin;
        var text = copy.GetComponent<TextMesh>();
        if (text != null) text.Text = KitFormat.Number(value);
        copy.Transform.LocalScale = new Vector3(size, size, 0f);

        float direction;
        switch (animation)
        {
            case "riseUP": direction = 0.8f; break;
            case "riseDOWN": direction = -0.8f; break;
            default: return copy;
        }
        var tools = Tools ?? Host.FindComponent<Tools>() ?? throw new InvalidOperationException("GamePoints: the scene has no tween toolkit.");
        var step = new Vector3(0f, direction, 0f);
        tools.Shift(copy, step, 0f, null, "ease_all");
        tools.Shift(copy, step, 0.54f, null, "ease_out");
        tools.Fade(copy, 0f, 0.54f, () => Host.Destroy(copy), "ease_in");
        return copy;
    }
}
