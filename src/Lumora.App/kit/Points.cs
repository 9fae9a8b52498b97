using System.Numerics;
using Lumora.Engine;

namespace Global;

/// <summary>A points label that rises or zooms by its own animation and then removes itself (or goes back to its pool).</summary>
public class Points : Component, IPoolable
{
    public TextMesh? pointsText;
    public Animator? animator;
    Vector3 madePosition, madeScale;
    Color madeColor;

    protected override void OnCreate()
    {
        pointsText = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject.GetComponent<TextMesh>() : null;
        animator = GetComponent<Animator>();
        if (pointsText == null) return;
        madePosition = pointsText.Transform.LocalPosition;
        madeScale = pointsText.Transform.LocalScale;
        madeColor = pointsText.Color;
    }

    /// <summary>A copy used again starts as made: a rise leaves its label raised, a zoom leaves it grown, both faded.</summary>
    public void OnTakenAgain()
    {
        if (pointsText == null) return;
        pointsText.Transform.LocalPosition = madePosition;
        pointsText.Transform.LocalScale = madeScale;
        pointsText.Color = madeColor;
    }

    public void FontSize(float size)
    {
        if (pointsText != null) pointsText.FontSize = size;
    }

    public void Rise(float points) => Play(points, "Rise");

    public void Zoom(float points) => Play(points, "Zoom");

    void Play(float points, string trigger)
    {
        if (pointsText != null) pointsText.Text = KitFormat.Number(points);
        animator?.SetTrigger(trigger);
    }

    public void AnimationEvents(string message)
    {
        // A copy from a pool goes back to it; any other copy is destroyed.
        if (message == "Destroy") Host.Recycle(GameObject);
    }
}

/// <summary>The asteroid game's hit points: shows a number while its template's animation rises, then goes.</summary>
public class RisingPoints : Component
{
    public TextMesh? PointsText;

    protected override void OnCreate()
        => PointsText = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject.GetComponent<TextMesh>() : null;

    public void SetPoints(float points)
    {
        if (PointsText != null) PointsText.Text = KitFormat.Number(points);
    }

    public void AnimationEvents(string message)
    {
        // A copy from a pool goes back to it; any other copy is destroyed.
        if (message == "Destroy") Host.Recycle(GameObject);
    }
}
