using System.Numerics;

namespace Lumora.Engine;

/// <summary>
/// A spot light drawn as soft light over the scene. It shines along the object's forward axis
/// (local +z turned by its rotation): aimed across the view (turned 90° about x or y) it is a cone
/// of <see cref="SpotAngle"/> reaching <see cref="Range"/>; aimed into the view (no rotation) it
/// lights a soft disc of radius Range × tan(SpotAngle / 2) around the object.
/// </summary>
public sealed class SpotLight : Renderer
{
    const int Rings = 4, Steps = 16;

    /// <summary>Full opening angle in degrees.</summary>
    public float SpotAngle { get; set; } = 30f;
    public float Range { get; set; } = 10f;
    /// <summary>Scales the light's opacity (the colour's alpha times the intensity, up to opaque).</summary>
    public float Intensity { get; set; } = 1f;

    float HalfAngle => Math.Clamp(SpotAngle, 0.1f, 179f) * 0.5f * MathUtil.Deg2Rad;

    /// <summary>Direction of the cone on the view plane, or null when the light faces into the view.</summary>
    Vector2? PlaneDirection
    {
        get
        {
            var f = Vector3.Transform(Vector3.UnitZ, Transform.Rotation);
            var xy = new Vector2(f.X, f.Y);
            return xy.Length() > MathF.Abs(f.Z) ? Vector2.Normalize(xy) : null;
        }
    }

    /// <summary>Radius of the lit disc when the light faces into the view.</summary>
    public float DiscRadius => MathF.Max(0, Range) * MathF.Tan(HalfAngle);

    public override Rect Bounds
    {
        get
        {
            var p = Transform.Position;
            var apex = new Vector2(p.X, p.Y);
            if (PlaneDirection is not Vector2 dir)
            {
                float r = DiscRadius;
                return new Rect(apex.X - r, apex.Y - r, 2 * r, 2 * r);
            }
            var min = apex; var max = apex;
            float half = HalfAngle, range = MathF.Max(0, Range);
            for (int j = 0; j <= Steps; j++)
            {
                var q = apex + Turn(dir, -half + 2 * half * j / Steps) * range;
                min = Vector2.Min(min, q); max = Vector2.Max(max, q);
            }
            return Rect.FromMinMax(min, max);
        }
    }

    static Vector2 Turn(Vector2 v, float a) => new(v.X * MathF.Cos(a) - v.Y * MathF.Sin(a), v.X * MathF.Sin(a) + v.Y * MathF.Cos(a));

    internal override void Render(RenderSystem rs)
    {
        if (Range <= 0 || Intensity <= 0 || !rs.TryEffect(this, out var fx)) return;
        var c = Color;
        float alpha = Math.Clamp(c.A * Intensity, 0f, 1f);
        var p = Transform.Position;
        var apex = new Vector2(p.X, p.Y);
        if (PlaneDirection is not Vector2 dir)
        {
            float r = DiscRadius * rs.PixelsPerUnit;
            var o = rs.WorldToCanvas(apex);
            rs.Quad(rs.SoftDot, fx, o + new Vector2(-r, -r), o + new Vector2(r, -r), o + new Vector2(r, r), o + new Vector2(-r, r),
                new Rect(0, 0, 1, 1), c.WithAlpha(alpha));
            return;
        }

        // A fan of rings from the apex: brightest along the axis near the apex, fading to the rim and sides.
        float half = HalfAngle;
        var v = rs.Reserve(null, fx, (Rings + 1) * (Steps + 1), Rings * Steps * 6, out var idx, out int b);
        for (int ring = 0; ring <= Rings; ring++)
        {
            float d = (float)ring / Rings;
            for (int j = 0; j <= Steps; j++)
            {
                float s = -1f + 2f * j / Steps;
                var w = apex + Turn(dir, s * half) * (Range * d);
                float a = alpha * (1 - d) * (1 - s * s);
                v[ring * (Steps + 1) + j] = new Vertex(rs.WorldToCanvas(w), Vector2.Zero, c.WithAlpha(a));
            }
        }
        int k = 0;
        for (int ring = 0; ring < Rings; ring++)
            for (int j = 0; j < Steps; j++)
            {
                int i0 = b + ring * (Steps + 1) + j, i1 = i0 + 1, i2 = i0 + Steps + 1, i3 = i2 + 1;
                idx[k++] = i0; idx[k++] = i2; idx[k++] = i3;
                idx[k++] = i0; idx[k++] = i3; idx[k++] = i1;
            }
    }
}
