using System.Numerics;
using Lumora.Engine;

namespace Asteroid;

/// <summary>
/// Holds a child of the camera at a fixed place and size on the screen while the camera zooms:
/// <see cref="Place"/> is a point of the view (-1..1 from the centre to the edges) and
/// <see cref="Size"/> the local scale at the camera's unzoomed size.
/// </summary>
public class ViewAnchor : Component
{
    public Vector2 Place;
    public float Size = 1f;
    public float Depth = 10f;
    Camera? camera;

    protected override void OnCreate() => camera = Transform.Parent?.GameObject.GetComponent<Camera>();

    protected override void OnStart() => Apply();

    protected override void OnLateUpdate() => Apply();

    void Apply()
    {
        if (camera == null) return;
        var view = camera.WorldView;
        float k = camera.OrthographicSize / Kamera.BaseSize;
        Transform.LocalPosition = new Vector3(Place.X * view.Width / 2, Place.Y * view.Height / 2, Depth);
        Transform.LocalScale = new Vector3(Size * k, Size * k, 1);
    }
}
