using System.Numerics;
using Lumora.Engine;

namespace Global;

/// <summary>
/// A camera iris over the view: darkness outside a soft-edged round hole centred on the view.
/// <see cref="Openness"/> 0 is shut (all dark), 0.5 frames the play field (a hole of
/// <see cref="FrameRadius"/> view half-heights), 1 is wide open (nothing drawn). Animation clips
/// key the openness; the iris lays itself out over whatever the main camera shows.
/// </summary>
public class Iris : Component
{
    float openness = 1f;
    GameObject? shade, hole, rim;
    SpriteRenderer? shadeRenderer, rimRenderer;

    /// <summary>Radius of the framed play field, in half-heights of the camera's view.</summary>
    public float FrameRadius { get; set; } = 0.8f;
    public Color Ink { get; set; } = KitArt.Ink;
    public int SortingOrder { get; set; } = 900;

    public float Openness
    {
        get => openness;
        set
        {
            openness = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1f);
            Apply();
        }
    }

    /// <summary>Radius of the hole in world units, as of the latest layout.</summary>
    public float HoleRadius { get; private set; }

    /// <summary>True while the iris darkens any part of the view.</summary>
    public bool Covers => shade != null && shade.ActiveSelf;

    protected override void OnCreate()
    {
        var scene = Scene;
        hole = scene.CreateObject("Hole", Transform);
        var mask = hole.AddComponent<SpriteMask>();
        mask.Sprite = KitArt.Disc;
        shade = scene.CreateObject("Shade", Transform);
        shadeRenderer = shade.AddComponent<SpriteRenderer>();
        shadeRenderer.Sprite = KitArt.Pixel;
        shadeRenderer.MaskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
        shadeRenderer.Mask = mask;
        rim = scene.CreateObject("Rim", Transform);
        rimRenderer = rim.AddComponent<SpriteRenderer>();
        rimRenderer.Sprite = KitArt.IrisRim;
        Apply();
    }

    protected override void OnLateUpdate() => Apply();

    void Apply()
    {
        if (shade == null || hole == null || rim == null || shadeRenderer == null || rimRenderer == null) return;
        var camera = Camera.Main(Host);
        if (camera == null) return;
        var view = camera.WorldView;
        var centre = view.Center;
        float half = view.Height / 2f;
        float frame = FrameRadius * half;
        // Far enough that the soft rim lies wholly outside the view.
        float far = new Vector2(view.Width, view.Height).Length() / 2f / KitArt.RimInner + 0.01f;
        float r = openness <= 0.5f ? frame * (openness / 0.5f) : frame + (far - frame) * ((openness - 0.5f) / 0.5f);
        HoleRadius = r;
        bool covering = openness < 1f;
        shade.SetActive(covering);
        rim.SetActive(covering);
        hole.SetActive(covering);
        if (!covering) return;

        float z = Transform.Position.Z;
        shade.Transform.Position = new Vector3(centre, z);
        shade.Transform.LocalScale = new Vector3(view.Width + 1f, view.Height + 1f, 1f);
        // The disc and the rim are drawn for a hole of radius 1: scale = radius.
        float s = MathF.Max(r, 1e-4f);
        hole.Transform.Position = new Vector3(centre, z);
        hole.Transform.LocalScale = new Vector3(s, s, 1f);
        rim.Transform.Position = new Vector3(centre, z);
        rim.Transform.LocalScale = new Vector3(s, s, 1f);
        shadeRenderer.Color = Ink;
        rimRenderer.Color = Ink;
        shadeRenderer.SortingOrder = SortingOrder;
        rimRenderer.SortingOrder = SortingOrder;
    }
}
