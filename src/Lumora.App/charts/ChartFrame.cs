using System.Numerics;
using Lumora.Engine;

namespace Lumora.Charts;

/// <summary>
/// A grid of thin lines around and across the unit square: <see cref="col_max"/> + 1 lines across
/// and <see cref="row_max"/> + 1 lines up, each reaching past the square by the margins. The first
/// line of each set is drawn in the line colour's own alpha, the others at half.
/// </summary>
public class ChartFrame : Component
{
    public const string MeshName = "ChartFrameMesh";

    /// <summary>Half the thickness of a line.</summary>
    public float mThickness = 0.01f;
    /// <summary>
    /// Half the thickness of the lines up when it differs from <see cref="mThickness"/> (negative: the
    /// same). The square is stretched over a wide area, so lines up of the same thickness in square
    /// units come out many pixels wide; a chart sets both to one pixel of its area.
    /// </summary>
    public float mThicknessUp = -1;
    public int row_max = 4;
    public int col_max = 4;
    public bool UpdateForEditor = false;
    public Color LineColor = Color.White;
    public float MarginLeft = 0.1f;
    public float MarginRight = 0.1f;
    public float MarginTop = 0.1f;
    public float MarginBottom = 0.1f;
    public float Alpha = 1;
    public Mesh? meshFrame;
    public MeshFilter? meshFilterFrame;
    public Vector3[]? verticesFrame;
    public int[]? trianglesFrame;
    public Vector2[]? uvsFrame;
    public float mWidth = 1;
    public float mHeight = 1;
    public Color[]? mColorFrame;
    public bool mAlreadyUpdated;

    /// <summary>New grid counts, used by the next rebuild.</summary>
    public void UpdateData(int row, int col)
    {
        row_max = row;
        col_max = col;
        mAlreadyUpdated = true;
    }

    public void initParameter() { }

    protected override void OnStart() => CreateChartData();

    protected override void OnUpdate()
    {
        if (mAlreadyUpdated) mAlreadyUpdated = false;
        else if (UpdateForEditor) CreateChartData();
    }

    public void CreateChartData()
    {
        meshFrame = Chart.TakeMesh(this, out var filter);
        meshFilterFrame = filter;
        int R = Math.Max(0, row_max), C = Math.Max(0, col_max);
        float t = mThickness, tu = mThicknessUp >= 0 ? mThicknessUp : mThickness;
        int lines = R + C + 2;
        verticesFrame = new Vector3[4 * lines];
        mColorFrame = new Color[4 * lines];
        uvsFrame = new Vector2[4 * lines];
        trianglesFrame = new int[6 * lines];

        for (int i = 0; i <= C; i++)
        {
            int q = 4 * i;
            // One line across and no others: it lies on the bottom edge.
            float y = C > 0 ? mWidth * i / C : 0;
            verticesFrame[q] = new Vector3(-MarginLeft, y - t, 0);
            verticesFrame[q + 1] = new Vector3(-MarginLeft, y + t, 0);
            verticesFrame[q + 2] = new Vector3(1 + MarginRight, y - t, 0);
            verticesFrame[q + 3] = new Vector3(1 + MarginRight, y + t, 0);
            Quad(6 * i, q, q + 1, q + 2, q + 1, q + 3, q + 2);
            Line(q, i);
        }
        for (int i = 0; i <= R; i++)
        {
            int e = C + 1 + i;
            int q = 4 * e;
            float x = R > 0 ? mHeight * i / R : 0;
            verticesFrame[q] = new Vector3(x - tu, -MarginBottom, 0);
            verticesFrame[q + 1] = new Vector3(x + tu, -MarginBottom, 0);
            verticesFrame[q + 2] = new Vector3(x - tu, 1 + MarginTop, 0);
            verticesFrame[q + 3] = new Vector3(x + tu, 1 + MarginTop, 0);
            Quad(6 * e, q, q + 2, q + 1, q + 1, q + 2, q + 3);
            Line(q, i);
        }

        Chart.GiveMesh(filter, meshFrame, MeshName, verticesFrame, trianglesFrame, uvsFrame, mColorFrame);
    }

    void Quad(int slot, int a, int b, int c, int d, int e, int f)
    {
        var tr = trianglesFrame!;
        tr[slot] = a; tr[slot + 1] = b; tr[slot + 2] = c;
        tr[slot + 3] = d; tr[slot + 4] = e; tr[slot + 5] = f;
    }

    void Line(int q, int i)
    {
        uvsFrame![q] = new Vector2(0, 0);
        uvsFrame[q + 1] = new Vector2(0, 1);
        uvsFrame[q + 2] = new Vector2(1, 0);
        uvsFrame[q + 3] = new Vector2(1, 1);
        var c = LineColor;
        c.A = (i == 0 ? LineColor.A : 0.5f) * Alpha;
        for (int v = 0; v < 4; v++) mColorFrame![q + v] = c;
    }
}
