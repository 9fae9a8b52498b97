/*
 * Turns the series in mData into one coloured mesh, a strip of quads for each series. Base class
 * Chart calls CreateChartData at start, after UpdateData has stored a checked copy, and on later
 * frames when UpdateForEditor is set. Each rebuild takes the object's mesh, sizes new buffers,
 * settles the value range, fills vertices and then triangles, and hands everything back through
 * GiveMesh. The public buffers and mesh fields are therefore results, replaced by the next
 * rebuild.
 */
using System.Numerics;
using Lumora.Engine;

namespace Lumora.Charts;

/// <summary>
/// One band per series over the chart area (<see cref="mWidth"/> by <see cref="mHeight"/> from the
/// origin): a line of <see cref="mThickness"/>, or with <see cref="Fill"/> the area under the series.
/// Values map from <see cref="mMin"/>..<see cref="mMax"/> to 0..<see cref="mHeight"/>.
/// </summary>
public class LineChart : Chart
{
    public const string MeshName = "LineChartMesh";

    public float mThickness = 0.015f;
    public float mDepthPitch = 0.001f;
    public Color[] mBaseColor =
    [
        new(0, 0, 1, 1), new(1, 0, 0, 1), new(0, 1, 0, 1), new(1, 0.92156863f, 0.015686275f, 1),
        new(1, 0, 1, 1), new(0, 1, 1, 1), new(0.5f, 0.5f, 0.5f, 1),
    ];
    /// <summary>
    /// Equal limits, as here by default, count as a flat range; with AutoRange each rebuild that
    /// has data overwrites both.
    /// </summary>
    public float mMax = 0;
    public float mMin = 0;
    public float alpha = 1;
    public bool Fill = false;
    public bool Stacked = false;
    public bool AutoRange = false;
    public Mesh? mesh;
    public MeshFilter? meshFilter;
    public Vector3[]? vertices;
    public int[]? triangles;
    public Vector2[]? uvs;
    public Color[]? mColor;
    public float mWidth = 1;
    public float mHeight = 1;

    public LineChart()
    {
        // Gives the first build something to draw: 32 values falling from 1/2 to 1/33.
        var first = new float[32];
        for (int i = 0; i < first.Length; i++) first[i] = 1f / (i + 2);
        mData = [first];
    }

    public override void CreateChartData()
    {
        mesh = TakeMesh(this, out var filter);
        meshFilter = filter;

        int S = mData.Length;
        // The first series sets the length for all, so a shorter one would be indexed past its
        // end; UpdateData checks this, a direct assignment to mData does not.
        int N = S > 0 ? mData[0].Length : 0;
        vertices = new Vector3[2 * S * N];
        mColor = new Color[2 * S * N];
        uvs = new Vector2[2 * S * N];
        // N points make N - 1 segments of two triangles; without the test, N = 0 would ask for a
        // negative size.
        triangles = new int[N > 0 ? 6 * S * (N - 1) : 0];

        if (AutoRange && N > 0)
        {
            mMax = mMin = mData[0][0];
            foreach (var series in mData)
                foreach (var v in series)
                {
                    if (v > mMax) mMax = v;
                    if (v < mMin) mMin = v;
                }
        }

        // A flat range has no scale: every value is drawn along the middle of the chart.
        float range = mMax - mMin;
        bool flat = range == 0;
        // Height already stacked at each point; it stays zero unless Stacked, so a plain fill
        // starts at the bottom edge.
        var baseLine = new float[N];
        int colours = mBaseColor.Length;
        for (int j = 0; j < S; j++)
        {
            // The last series lies at z = 0 and earlier ones one pitch further along z each, which
            // keeps overlapping bands off a shared plane.
            float z = mDepthPitch * (S - 1 - j);
            var colour = colours > 0 ? mBaseColor[j % colours] : Color.White;
            colour.A = alpha;
            for (int k = 0; k < N; k++)
            {
                int p = 2 * (k + j * N);
                float h = flat ? mHeight * 0.5f : mHeight * (mData[j][k] - mMin) / range;
                float top = Stacked ? h + baseLine[k] : h;
                // A single value has no width to spread over.
                float x = N > 1 ? mWidth * k / (N - 1) : 0;
                if (Fill)
                {
                    vertices[p] = new Vector3(x, baseLine[k], z);
                    vertices[p + 1] = new Vector3(x, top, z);
                }
                else
                {
                    vertices[p] = new Vector3(x, top - 0.5f * mThickness, z);
                    vertices[p + 1] = new Vector3(x, top + 0.5f * mThickness, z);
                }
                mColor[p] = mColor[p + 1] = colour;
                uvs[p] = new Vector2((float)k / N, 0);
                uvs[p + 1] = new Vector2((float)k / N, 1);
                // Added only after this series is placed: heights 0.2 and 0.3 put the second
                // band's top at 0.5.
                if (Stacked) baseLine[k] += h;
            }
        }

        for (int j = 0; j < S; j++)
            for (int m = 0; m < N - 1; m++)
            {
                // Even vertices are the lower edge, odd the upper. With N = 32, series 1 starts at
                // vertex 64 and index 186; stopping at N - 1 keeps one series from joining the
                // next.
                int q = 2 * (m + j * N);
                int t = 6 * (j * (N - 1) + m);
                triangles[t] = q;
                triangles[t + 1] = q + 1;
                triangles[t + 2] = q + 2;
                triangles[t + 3] = q + 1;
                triangles[t + 4] = q + 3;
                triangles[t + 5] = q + 2;
            }

        GiveMesh(filter, mesh, MeshName, vertices, triangles, uvs, mColor);
    }
}
