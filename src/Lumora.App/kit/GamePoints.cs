using System.Numerics;
using Lumora.Engine;

namespace Global;

/// <summary>
/// Floating points: <see cref="Create"/> puts a copy of this label at a point of its own frame,
/// which jumps and then drifts up (or down) while it fades, and is put away when faded; the next
/// copies are the ones put away, so points shown again and again make no new objects.
/// </summary>
public class GamePoints : Component
{
    public TextMesh? input;
    public Tools? Tools;
    /// <summary>The recipe of the copies (the label with its own points component); scene data.</summary>
    public Template? template;
    TemplatePool? copies;
    Color madeColor;
    /// <summary>Puts this object away at the end of its fade; made once, so a copy used again makes no new callback.</summary>
    Tools.Callback? putAway;

    protected override void OnCreate()
    {
        input = GetComponent<TextMesh>();
        madeColor = input?.Color ?? Color.White;
        Tools = Host.FindComponent<Tools>();
        putAway = () => Host.Recycle(GameObject);
    }

    TemplatePool Copies(Template recipe)
    {
        if (copies == null || copies.Template != recipe) copies = new TemplatePool(Host, recipe);
        return copies;
    }

    /// <summary>Makes copies ahead, put away until shown, so that the first points a scene shows make none.</summary>
    public void MakeAhead(int count)
    {
        var pool = Copies(template ?? throw new InvalidOperationException($"{GameObject.Name}: the points have no label recipe."));
        var made = new GameObject[count];
        for (int i = 0; i < count; i++) made[i] = pool.Get(Transform, Transform.Position, Quaternion.Identity);
        // Put away last to first, so they are shown in the order they were made.
        for (int i = count - 1; i >= 0; i--) pool.Release(made[i]);
    }

    /// <summary>A copy showing <paramref name="value"/> at <paramref name="origin"/> in this object's frame.</summary>
    public GameObject Create(float value, string animation, Vector3 origin, float size)
    {
        var recipe = template ?? throw new InvalidOperationException($"{GameObject.Name}: the points have no label recipe.");
        var copy = Copies(recipe).Get(Transform, Transform.Position, Quaternion.Identity);
        copy.Transform.LocalRotation = Quaternion.Identity;
        copy.Transform.LocalPosition = origin;
        var own = copy.GetComponent<GamePoints>();
        var text = copy.GetComponent<TextMesh>();
        if (text != null)
        {
            text.Text = KitFormat.Number(value);
            // A copy used again faded out last time.
            if (own != null) text.Color = own.madeColor;
        }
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
        tools.Fade(copy, 0f, 0.54f, own?.putAway ?? PutAway(copy), "ease_in");
        return copy;
    }

    // Apart from Create, so that its closure is made only for a copy without a points component of its own.
    Tools.Callback PutAway(GameObject copy) => () => Host.Recycle(copy);
}
