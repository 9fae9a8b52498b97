using System.Numerics;
using Lumora.Engine;

namespace Asteroid;

/// <summary>
/// The five layers of the night sky (the background object's first five children): each shifts
/// against the camera's travel and grows with its zoom by its own amount, the first not at all, so
/// the sky opens in depth as the camera flies to an asteroid.
/// </summary>
public class KameraSeeker : Component
{
    /// <summary>Per layer: how far it shifts against the camera, and how strongly it follows the zoom.</summary>
    public static readonly (float Shift, float Zoom)[] Depths = [(0, 0), (0.15f, 0.05f), (0.3f, 0.1f), (0.55f, 0.3f), (1.1f, 0.8f)];

    public Camera kamera = null!;
    public Transform? layer1, layer2, layer3, layer4, layer5;
    public float[] startData1 = new float[6], startData2 = new float[6], startData3 = new float[6], startData4 = new float[6], startData5 = new float[6];
    public float startCamOrtho;

    Transform[] layers = [];
    float[][] starts = [];

    protected override void OnStart()
    {
        kamera = Need<Camera>(Kamera.ObjectName);
        if (Transform.ChildCount < 5) throw new InvalidOperationException($"{GameObject.Name}: the sky needs five layers, it has {Transform.ChildCount}.");
        startCamOrtho = kamera.OrthographicSize;
        layer1 = Transform.GetChild(0); layer2 = Transform.GetChild(1); layer3 = Transform.GetChild(2);
        layer4 = Transform.GetChild(3); layer5 = Transform.GetChild(4);
        layers = [layer1, layer2, layer3, layer4, layer5];
        starts = [startData1, startData2, startData3, startData4, startData5];
        for (int i = 0; i < 5; i++)
        {
            var p = layers[i].Position;
            var s = layers[i].LocalScale;
            starts[i][0] = p.X; starts[i][1] = p.Y; starts[i][2] = p.Z;
            starts[i][3] = s.X; starts[i][4] = s.Y; starts[i][5] = s.Z;
        }
    }

    protected override void OnFixedUpdate()
    {
        if (layers.Length < 5) return;
        var c = kamera.Transform.Position;
        float ratio = kamera.OrthographicSize / startCamOrtho;
        for (int i = 0; i < 5; i++)
        {
            var (shift, zoom) = Depths[i];
            var d = starts[i];
            layers[i].Position = new Vector3(d[0] - c.X * shift, d[1] - c.Y * shift, d[2]);
            float o = MathF.Pow(ratio, zoom);
            layers[i].LocalScale = new Vector3(d[3] / o, d[4] / o, d[5]);
        }
    }
}
