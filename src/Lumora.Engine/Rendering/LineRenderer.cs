using System.Numerics;

namespace Lumora.Engine;

/// <summary>
/// A polyline of <see cref="PositionCount"/> points drawn as a strip whose width and colour blend
/// from the start to the end along its length. Corners are mitred (limited to twice the width).
/// </summary>
public sealed class LineRenderer : Renderer
{
    Vector3[] positions = new Vector3[4];
    int count;
    // Scratch for one draw: canvas points and their share of the length.
    Vector2[] canvas = new Vector2[4];
    float[] along = new float[4];

    /// <summary>Points in world space when true (the default), else in the object's local space.</summary>
    public bool UseWorldSpace { get; set; } = true;
    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }
    /// <summary>Width in world units at the first and the last point.</summary>
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Sets both widths.</summary>
    public float Width { set { StartWidth = EndWidth = value; } }

    public int PositionCount
    {
        get => count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > positions.Length) Array.Resize(ref positions, Math.Max(value, positions.Length * 2));
            // Points beyond the old count start at the origin.
            if (value > count) Array.Clear(positions, count, value - count);
            count = value;
        }
    }

    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, count);

    /// <summary>Makes room for this many points, and for drawing them, so a line that grows to it allocates nothing on the way.</summary>
    public void EnsureCapacity(int points)
    {
        if (points > positions.Length) Array.Resize(ref positions, points);
        int n = points + 1;   // a loop repeats its first point
        if (canvas.Length < n) { canvas = new Vector2[n * 2]; along = new float[n * 2]; }
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        return positions[index];
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"The line has {count} points.");
        positions[index] = position;
    }

    /// <summary>Replaces every point (the count becomes the span's length).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        PositionCount = points.Length;
        points.CopyTo(positions);
    }

    public void AddPosition(Vector3 position)
    {
        PositionCount = count + 1;
        positions[count - 1] = position;
    }

    Vector2 ToWorld(Vector3 p, in Matrix4x4 m)
        => UseWorldSpace ? new Vector2(p.X, p.Y) : new Vector2(p.X * m.M11 + p.Y * m.M21 + m.M41, p.X * m.M12 + p.Y * m.M22 + m.M42);

    public override Rect Bounds
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            if (count == 0) return new Rect(m.M41, m.M42, 0, 0);
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (int i = 0; i < count; i++)
            {
                var w = ToWorld(positions[i], m);
                x0 = MathF.Min(x0, w.X); y0 = MathF.Min(y0, w.Y); x1 = MathF.Max(x1, w.X); y1 = MathF.Max(y1, w.Y);
            }
            // A mitred corner reaches at most the full width from its point.
            float pad = MathF.Max(MathF.Abs(StartWidth), MathF.Abs(EndWidth));
            return new Rect(x0 - pad, y0 - pad, x1 - x0 + 2 * pad, y1 - y0 + 2 * pad);
        }
    }

    internal override void Render(RenderSystem rs)
    {
        if (count < 2 || !rs.TryEffect(this, out var fx)) return;
        var m = Transform.LocalToWorldMatrix;
        int n = count + (Loop ? 1 : 0); // a loop repeats its first point at the end
        if (canvas.Length < n) { canvas = new Vector2[n * 2]; along = new float[n * 2]; }

        float total = 0;
        var firstWorld = ToWorld(positions[0], m);
        var prev = firstWorld;
        for (int i = 0; i < n; i++)
        {
            var w = i < count ? ToWorld(positions[i], m) : firstWorld;
            total += Vector2.Distance(prev, w);
            along[i] = total;
            canvas[i] = rs.WorldToCanvas(w);
            prev = w;
        }
        for (int i = 0; i < n; i++) along[i] = total > 0 ? along[i] / total : i / (float)(n - 1);

        var tint = Color;
        float k = rs.PixelsPerUnit;
        var v = rs.Reserve(MainTextureOverride, fx, n * 2, (n - 1) * 6, out var idx, out int b);
        for (int i = 0; i < n; i++)
        {
            var dIn = Direction(i, -1, n);
            var dOut = Direction(i, +1, n);
            if (dIn == Vector2.Zero) dIn = dOut;
            if (dOut == Vector2.Zero) dOut = dIn;
            var nIn = new Vector2(-dIn.Y, dIn.X);
            var nOut = new Vector2(-dOut.Y, dOut.X);
            var miter = nIn + nOut;
            float ml = miter.Length();
            miter = ml < 1e-5f ? nIn : miter / ml;
            float cos = MathF.Max(Vector2.Dot(miter, nIn), 0.5f);
            float t = along[i];
            float half = MathUtil.LerpUnclamped(StartWidth, EndWidth, t) * k * 0.5f / cos;
            var c = Color.Lerp(StartColor, EndColor, t) * tint;
            v[2 * i] = new Vertex(canvas[i] + miter * half, new Vector2(t, 0), c);
            v[2 * i + 1] = new Vertex(canvas[i] - miter * half, new Vector2(t, 1), c);
        }
        int j = 0;
        for (int i = 0; i < n - 1; i++)
        {
            int a = b + 2 * i;
            idx[j++] = a; idx[j++] = a + 2; idx[j++] = a + 3;
            idx[j++] = a; idx[j++] = a + 3; idx[j++] = a + 1;
        }
    }

    /// <summary>Unit direction of the nearest non-empty segment before (-1) or after (+1) point i, or zero.</summary>
    Vector2 Direction(int i, int step, int n)
    {
        for (int a = i; ; a += step)
        {
            int from = step > 0 ? a : a - 1, to = from + 1;
            if (from < 0 || to >= n)
            {
                // A loop's ends meet: before the first point is the closing segment, after the last the first one.
                if (!Loop) return Vector2.Zero;
                if (from < 0) { from = n - 2; to = n - 1; }
                else { from = 0; to = 1; }
                var dl = canvas[to] - canvas[from];
                float ll = dl.Length();
                return ll > 1e-5f ? dl / ll : Vector2.Zero;
            }
            var d = canvas[to] - canvas[from];
            float len = d.Length();
            if (len > 1e-5f) return d / len;
            if (Math.Abs(a - i) > n) return Vector2.Zero;
        }
    }
}
