using System.Numerics;
using Lumora.Engine;

namespace Asteroid;

/// <summary>
/// The camera follower on "Main Camera": each call of <see cref="Seek"/> flies a step towards the
/// target (about a quarter unit plus one percent of the way) and zooms a step in on it, or flies
/// back to the centre and zooms out. <see cref="ready"/> says the camera is close enough to lock.
/// </summary>
public class Kamera : Component
{
    public const string ObjectName = "Main Camera";
    /// <summary>Half the view's height with no zoom.</summary>
    public const float BaseSize = 16f;
    public const float Depth = -10f;

    public Vector3 actualPosition, targetPosition;
    public float distanceFromTarget;
    public float actualZoom, targetZoom;
    public float zoomMin = 1f, zoomMax = 2.1f;
    public float zoomFactor = 1f;
    public bool ready = true;
    public Camera? cam;

    protected override void OnCreate() => cam = GetComponent<Camera>();

    public void Seek(GameObject? target)
    {
        ready = false;
        actualPosition = Transform.Position;
        if (target != null)
        {
            var t = target.Transform.Position;
            targetPosition = new Vector3(t.X, t.Y, Depth);
            targetZoom = 0.6f;
        }
        else
        {
            targetPosition = new Vector3(0, 0, Depth);
            targetZoom = 0f;
        }
        distanceFromTarget = Vector3.Distance(actualPosition, targetPosition);
        float step = Math.Clamp(0.25f / distanceFromTarget + 0.01f, 0f, 1f);
        Transform.Position = Vector3.Lerp(actualPosition, targetPosition, step);

        // Steps of 0.018 until within 0.03 of the target zoom, then onto it: without that last
        // settling the camera would stop a step short and never come back to its full view.
        float gap = targetZoom - actualZoom;
        if (MathF.Abs(gap) > 0.03f) actualZoom += gap < 0 ? -0.018f : 0.018f;
        else actualZoom = targetZoom;
        actualZoom = Math.Clamp(actualZoom, 0f, 1f);
        zoomFactor = zoomMin + (zoomMax - zoomMin) * actualZoom;
        if (cam != null) cam.OrthographicSize = BaseSize / zoomFactor;

        ready = distanceFromTarget < 1.6f;
    }
}
