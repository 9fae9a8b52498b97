using Lumora.Engine;

namespace Lumora.Charts;

/// <summary>
/// A chart that draws its data as a mesh of its own on the <see cref="MeshFilter"/> of its object.
/// The mesh is built when the scene starts and again on every <see cref="UpdateData(float[][])"/>;
/// with <see cref="UpdateForEditor"/> it is rebuilt every frame, for live tuning of its fields.
/// </summary>
public abstract class Chart : Component
{
    internal const string DataNotSet = "data is not set. ";
    internal const string LengthsDiffer = "data[X].Length is not same for all X. ";

    /// <summary>Rebuild every frame.</summary>
    public bool UpdateForEditor = false;
    /// <summary>One array per series; every series has the length of the first.</summary>
    public float[][] mData = [];
    /// <summary>Set when the mesh was rebuilt by <see cref="UpdateData(float[][])"/> in this frame.</summary>
    public bool mAlreadyUpdated;

    /// <summary>Builds the mesh from <see cref="mData"/>.</summary>
    public abstract void CreateChartData();

    /// <summary>Takes a copy of the series and rebuilds; an empty set or series of unequal lengths is logged and changes nothing.</summary>
    public void UpdateData(float[][] data)
    {
        if (data == null || data.Length == 0 || data[0] == null || data[0].Length == 0)
        {
            Log.Error(DataNotSet);
            return;
        }
        for (int j = 1; j < data.Length; j++)
        {
            if (data[j] == null || data[j].Length != data[0].Length)
            {
                Log.Error(LengthsDiffer);
                return;
            }
        }
        var copy = new float[data.Length][];
        for (int j = 0; j < data.Length; j++) copy[j] = (float[])data[j].Clone();
        mData = copy;
        CreateChartData();
        mAlreadyUpdated = true;
    }

    /// <summary>One series.</summary>
    public void UpdateData(float[] data)
    {
        if (data == null || data.Length == 0)
        {
            Log.Error(DataNotSet);
            return;
        }
        mData = [(float[])data.Clone()];
        CreateChartData();
        mAlreadyUpdated = true;
    }

    protected override void OnStart() => CreateChartData();

    protected override void OnUpdate()
    {
        if (mData == null || mData.Length == 0 || mData[0] == null || mData[0].Length == 0)
        {
            Log.Error(DataNotSet);
            return;
        }
        if (mAlreadyUpdated) mAlreadyUpdated = false;
        else if (UpdateForEditor) CreateChartData();
    }

    /// <summary>The holder's mesh (a new one when it has none), emptied for a rebuild.</summary>
    internal static Mesh TakeMesh(Component owner, out MeshFilter filter)
    {
        filter = owner.GetComponent<MeshFilter>() ?? owner.AddComponent<MeshFilter>();
        var mesh = filter.SharedMesh ?? new Mesh();
        mesh.Clear();
        return mesh;
    }

    /// <summary>Hands the filled buffers to the mesh and the mesh back to its holder.</summary>
    internal static void GiveMesh(MeshFilter filter, Mesh mesh, string name, System.Numerics.Vector3[] vertices, int[] triangles, System.Numerics.Vector2[] uvs, Color[] colors)
    {
        // Triangles of the old vertex count could point past the new vertices.
        if (mesh.VertexCount != vertices.Length) mesh.Triangles = [];
        mesh.Vertices = vertices;
        mesh.Triangles = triangles;
        mesh.Uv = uvs;
        mesh.Colors = colors;
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        mesh.Name = name;
        filter.SharedMesh = mesh;
    }
}
