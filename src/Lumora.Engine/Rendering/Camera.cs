using System.Numerics;

namespace Lumora.Engine;

/// <summary>
/// Orthographic camera. <see cref="OrthographicSize"/> is half the visible world height; the view
/// is centred on the camera's position; world y points up, canvas y down.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 5f;
    public Color Background { get; set; } = new(0.1f, 0.12f, 0.16f, 1f);
    /// <summary>Among several cameras the one with the lowest depth is the main camera: it draws the world.</summary>
    public int Depth { get; set; }

    Vector2 Canvas => Host.Screen.Size;

    /// <summary>World units per canvas pixel.</summary>
    public float UnitsPerPixel => OrthographicSize * 2f / Canvas.Y;

    public Vector2 CanvasToWorld(Vector2 canvas)
    {
        var c = Canvas;
        var p = Transform.Position;
        float upp = UnitsPerPixel;
        return new Vector2(p.X + (canvas.X - c.X / 2f) * upp, p.Y - (canvas.Y - c.Y / 2f) * upp);
    }

    /// <summary>The pointer (or any canvas point) as a world point at z 0.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 canvas) { var w = CanvasToWorld(canvas); return new Vector3(w, 0); }

    public Vector2 WorldToCanvas(Vector3 world)
    {
        var c = Canvas;
        var p = Transform.Position;
        float ppu = 1f / UnitsPerPixel;
        return new Vector2(c.X / 2f + (world.X - p.X) * ppu, c.Y / 2f - (world.Y - p.Y) * ppu);
    }

    /// <summary>Visible world rectangle.</summary>
    public Rect WorldView
    {
        get
        {
            var c = Canvas;
            float h = OrthographicSize * 2f, w = h * c.X / c.Y;
            var p = Transform.Position;
            return new Rect(p.X - w / 2f, p.Y - h / 2f, w, h);
        }
    }

    /// <summary>The camera that draws the world and turns the pointer into world points.</summary>
    public static Camera? Main(EngineHost host)
    {
        Camera? best = null;
        foreach (var cam in host.Render.Cameras)
            if (cam.IsActiveAndEnabled && (best == null || cam.Depth < best.Depth)) best = cam;
        return best;
    }

    protected internal override void OnEnable() => Host.Render.Cameras.Add(this);
    protected internal override void OnDisable() => Host.Render.Cameras.Remove(this);
}
