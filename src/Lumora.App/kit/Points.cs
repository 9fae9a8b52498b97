using Lumora.Engine;

namespace Global;

/// <summary>A points label that rises or zooms by its own animation and then removes itself.</summary>
public class Points : Component
{
    public TextMesh? pointsText;
    public Animator? animator;

    protected override void OnCreate()
    {
        pointsText = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject.GetComponent<TextMesh>() : null;
        animator = GetComponent<Animator>();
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
        if (message == "Destroy") Destroy(GameObject);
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
