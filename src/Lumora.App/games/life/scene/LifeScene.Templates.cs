/*
 * Describes how to build the four kinds of object the running game makes copies of, each as a name
 * plus a callback that fills an empty root. Animals, bubbles and level-4 decorations get a
 * kinematic body, which their components move by velocity, while points have none. Copies of one
 * animated kind share a single lazily made controller.
 */
using System.Numerics;
using Global;
using Lumora;
using Lumora.Engine;
using static Global.WorldUi;

namespace LifeGame;

/// <summary>Templates of what the game creates while it runs: animals, bubbles, level-4 decorations, points.</summary>
public static partial class LifeScene
{
    /// <summary>
    /// Picture and Mask get no sprite here. The glint starts at alpha 0, one order above the
    /// picture, and shows only where it overlaps this animal's own mask.
    /// </summary>
    static Template AnimalTemplate() => new("Animal", go =>
    {
        var picture = new GameObject("Picture", go.Transform);
        var render = picture.AddComponent<SpriteRenderer>();
        render.SortingOrder = AnimalOrder;
        var mask = new GameObject("Mask", go.Transform).AddComponent<SpriteMask>();
        var shine = new GameObject("Shine", go.Transform);
        shine.Transform.LocalEulerAngles = new Vector3(0, 0, -20);
        shine.Transform.LocalScale = new Vector3(0.35f, 1.6f, 1);
        var glint = shine.AddComponent<SpriteRenderer>();
        glint.Sprite = LifeUiArt.Glow;
        glint.Color = Color.White.WithAlpha(0);
        glint.SortingOrder = AnimalOrder + 1;
        glint.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        glint.Mask = mask;
        Kinematic(go);
        go.AddComponent<Animal>().animal = LifeCreatures.Animals;
        go.AddComponent<Animator>().Controller = AnimalController.Value;
    });

    // One controller each for every copy: a pool that grows mid-game then makes no clips.
    static readonly Lazy<AnimatorController> AnimalController = new(LifeAnimations.AnimalLife);
    static readonly Lazy<AnimatorController> BubbleController = new(LifeAnimations.BubbleWobble);
    static readonly Lazy<AnimatorController> PointsController = new(LifeAnimations.PointsRise);

    /// <summary>
    /// Body, Bubbles and animator sit on the root, so the three pictures travel as one. Bubbles
    /// recycles by the root's height: C, 0.58 above it, passes the surface before the cluster goes.
    /// </summary>
    static Template BubblesTemplate() => new("Bubbles", go =>
    {
        foreach (var (n, x, y, k) in new[] { ("A", 0f, 0f, 1f), ("B", 0.2f, 0.32f, 0.62f), ("C", -0.12f, 0.58f, 0.42f) })
        {
            var b = new GameObject(n, go.Transform);
            b.Transform.LocalPosition = new Vector3(x, y, 0);
            b.Transform.LocalScale = new Vector3(k, k, 1);
            var r = b.AddComponent<SpriteRenderer>();
            r.Sprite = LifeArt.Bubble;
            r.SortingOrder = BubbleOrder;
        }
        // The body goes on before Bubbles, whose OnCreate looks it up; without one, Drift moves
        // the transform directly.
        Kinematic(go);
        go.AddComponent<Bubbles>();
        go.AddComponent<Animator>().Controller = BubbleController.Value;
    });

    /// <summary>
    /// L4Generator.Spawn supplies the sprite through SetImage and then scales the copy.
    /// </summary>
    static Template L4ElementTemplate() => new("L4Element", go =>
    {
        var r = go.AddComponent<SpriteRenderer>();
        r.SortingOrder = NebulaOrder;
        r.Color = Color.White.WithAlpha(0.9f);
        Kinematic(go);
        go.AddComponent<L4Element>();
    });

    /// <summary>
    /// Everything sits on the child, so LabelLift raises the text while the root stays put. The
    /// text starts at alpha 0.
    /// </summary>
    static Template PointsTemplate() => new("Points", go =>
    {
        var text = new GameObject(LifeNames.LabelText, go.Transform);
        var mesh = text.AddComponent<TextMesh>();
        mesh.FontSize = 34;
        mesh.CharacterSize = UnitsPerPixel;
        mesh.Anchor = TextAnchor.MiddleCenter;
        mesh.Alignment = TextAlignment.Center;
        mesh.Color = LifeUiArt.Amber.WithAlpha(0);
        mesh.SortingOrder = PointsOrder;
        Echo(text, PointsOrder - 1);
        text.AddComponent<Points>();
        text.AddComponent<LabelLift>();
        text.AddComponent<Animator>().Controller = PointsController.Value;
    });
}
