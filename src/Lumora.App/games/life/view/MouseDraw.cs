/*
 * Turns each pointer drag into a line object of its own. A press creates the object from the
 * template with two points at the same spot, and holding the pointer appends points to it; earlier
 * lines stay in the scene.
 */
using System.Numerics;
using Global;
using Lumora.Engine;

namespace LifeGame;

/// <summary>Draws lines with the finger or mouse.</summary>
public class MouseDraw : Component
{
    public Template? LineTemplate;
    public GameObject? currentLine;
    public LineRenderer? lineRenderer;
    /// <summary>
    /// World positions of the current line, in the same order as the renderer's points; the last
    /// one is the reference for the next distance check.
    /// </summary>
    public List<Vector2> fingerPositions = new();

    protected override void OnUpdate()
    {
        var cam = Host.Render.MainCamera;
        if (cam == null || LineTemplate == null) return;
        // Adds a point only after a move of more than 0.1 units, so a still pointer does not grow
        // the line: from (1, 1), a move to (1.05, 1) is skipped and one to (1.2, 1) is added.
        var p = cam.CanvasToWorld(Input.PointerPosition);
        if (Input.GetPointerDown() && !Input.PointerOverUi)
        {
            currentLine = Host.Instantiate(LineTemplate, null, Vector3.Zero, Quaternion.Identity, Scene);
            lineRenderer = currentLine.GetComponent<LineRenderer>();
            fingerPositions.Clear();
            fingerPositions.Add(p);
            fingerPositions.Add(p);
            if (lineRenderer != null)
            {
                lineRenderer.PositionCount = 2;
                lineRenderer.SetPosition(0, new Vector3(p, 0));
                lineRenderer.SetPosition(1, new Vector3(p, 0));
            }
        }
        else if (Input.GetPointer() && lineRenderer != null && fingerPositions.Count > 0 && Vector2.Distance(p, fingerPositions[^1]) > 0.1f)
        {
            fingerPositions.Add(p);
            lineRenderer.PositionCount++;
            lineRenderer.SetPosition(lineRenderer.PositionCount - 1, new Vector3(p, 0));
        }
    }
}
