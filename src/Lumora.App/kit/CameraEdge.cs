using System.Numerics;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Global;

/// <summary>The nine points of a rectangle an element can hold on to (x right, y up, 0 to 1).</summary>
public static class Edge
{
    public static readonly Vector2 TopLeft = new(0, 1), Top = new(0.5f, 1), TopRight = new(1, 1);
    public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 0), Bottom = new(0.5f, 0), BottomRight = new(1, 0);
}

/// <summary>
/// Holds a child of the camera against an edge of the camera's view. Its design position is where it
/// sits in the design view (the landscape view the scene was drawn for); it keeps that distance to its
/// edge in whatever view there is, and with <see cref="FitWidth"/> it shrinks when the view is narrower
/// than that width.
/// </summary>
public sealed class CameraEdge : Component
{
    public Vector2 Anchor = Edge.Center;
    public Vector2 DesignPosition;
    /// <summary>Half the design view, in world units (16:9 around the camera's size when 0).</summary>
    public Vector2 DesignHalfView;
    /// <summary>World width the element needs; a narrower view scales it down (0: never).</summary>
    public float FitWidth;
    /// <summary>
    /// Where the element goes instead in a view taller than wide: an edge of that view and the offset
    /// from it (null: its own edge keeps it). For what would sit beside a panel that now fills the width.
    /// </summary>
    public (Vector2 Anchor, Vector2 Offset)? Tall;
    float baseScaleX = 1, baseScaleY = 1;
    Vector2 lastView;
    Camera? camera;

    protected override void OnCreate()
    {
        var s = Transform.LocalScale;
        baseScaleX = s.X;
        baseScaleY = s.Y;
        camera = CameraAbove(Transform.Parent);
        Apply();
    }

    protected override void OnLateUpdate() => Apply();

    /// <summary>The shape of the view a scene is drawn for, width over height.</summary>
    internal const float DesignAspect = 16f / 9f;

    /// <summary>The nearest camera among <paramref name="t"/> and its ancestors.</summary>
    internal static Camera? CameraAbove(Transform? t)
    {
        for (; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Camera>() is { } c) return c;
        return null;
    }

    /// <summary>The local position and scale for a view of half size <paramref name="halfView"/>.</summary>
    public (Vector2 Position, float Scale) Place(Vector2 halfView)
    {
        var design = DesignHalfView;
        float scale = FitWidth > 0 && halfView.X * 2 < FitWidth ? halfView.X * 2 / FitWidth : 1f;
        if (Tall is { } tall && halfView.Y > halfView.X)
            return ((tall.Anchor * 2 - Vector2.One) * halfView + tall.Offset, scale);
        var designEdge = (Anchor * 2 - Vector2.One) * design;
        var edge = (Anchor * 2 - Vector2.One) * halfView;
        return (edge + (DesignPosition - designEdge) * scale, scale);
    }

    void Apply()
    {
        if (camera == null) return;
        var screen = Host.Screen.Size;
        float hh = camera.OrthographicSize;
        var view = new Vector2(hh * screen.X / screen.Y, hh);
        if (DesignHalfView == Vector2.Zero) DesignHalfView = new Vector2(hh * DesignAspect, hh);
        if (view == lastView) return;
        lastView = view;
        var (p, k) = Place(view);
        var lp = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p, lp.Z);
        // Only a fitted element's scale is its own to set: others may be flipped or grown by the game.
        if (FitWidth > 0) Transform.LocalScale = new Vector3(baseScaleX * k, baseScaleY * k, Transform.LocalScale.Z);
    }
}
