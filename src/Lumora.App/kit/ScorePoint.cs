using Lumora.Engine;

/// <summary>
/// The Dam game's score pop-up, on the first child of its template: gains and zero show green,
/// losses red, and the animation's "Destroy" event removes the whole copy (or puts it back in its pool).
/// </summary>
public class ScorePoint : Component
{
    public TextMesh? PointsText;
    public readonly Color green = new(100 / 255f, 255 / 255f, 43 / 255f, 1f);
    public readonly Color red = new(255 / 255f, 67 / 255f, 43 / 255f, 1f);

    protected override void OnCreate()
    {
        PointsText = GetComponent<TextMesh>();
    }

    public void SetText(string text)
    {
        if (PointsText != null) PointsText.Text = text;
    }

    public void SetGreen() => Paint(green);

    public void SetRed() => Paint(red);

    void Paint(Color c)
    {
        if (PointsText != null) PointsText.Color = c;
    }

    public void AnimationEvents(string message)
    {
        if (message != "Destroy") return;
        // A copy from a pool goes back to it; any other copy is destroyed.
        Host.Recycle(Transform.Parent?.GameObject ?? GameObject);
    }
}
