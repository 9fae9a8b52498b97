using System.Numerics;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Global;

/// <summary>
/// Keeps the box collider of an interface element over the element as the main camera sees it, so
/// a camera ray through the pointer hits the button or arrow drawn under it. Interface elements lay
/// out in canvas pixels; colliders live in world units; this maps one onto the other every frame.
/// </summary>
public class TapArea : Component
{
    BoxCollider2D? box;
    RectTransform? rect;

    /// <summary>Gives <paramref name="element"/> a collider that follows it; returns the collider.</summary>
    public static BoxCollider2D On(GameObject element)
    {
        var collider = element.GetComponent<BoxCollider2D>() ?? element.AddComponent<BoxCollider2D>();
        if (element.GetComponent<TapArea>() == null) element.AddComponent<TapArea>();
        return collider;
    }

    protected override void OnCreate()
    {
        box = GetComponent<BoxCollider2D>();
        rect = GetComponent<RectTransform>();
    }

    protected override void OnStart() => Sync();

    protected override void OnLateUpdate() => Sync();

    /// <summary>Places the collider over the element's canvas rectangle (as of the latest layout).</summary>
    public void Sync()
    {
        var camera = Camera.Main(Host);
        if (box == null || rect == null || camera == null) return;
        var r = rect.CanvasRect;
        if (r.Width <= 0 || r.Height <= 0) return;
        var a = camera.CanvasToWorld(r.Min);
        var b = camera.CanvasToWorld(r.Max);
        var centre = Transform.InverseTransformPoint(new Vector3((a + b) / 2f, Transform.Position.Z));
        var scale = Transform.LossyScale;
        if (scale.X == 0 || scale.Y == 0) return;
        box.Offset = new Vector2(centre.X, centre.Y);
        box.Size = new Vector2(MathF.Abs(b.X - a.X) / MathF.Abs(scale.X), MathF.Abs(b.Y - a.Y) / MathF.Abs(scale.Y));
    }
}
