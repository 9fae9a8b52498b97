/*
 * Keeps a trail whose object drifts left with the game speed while its last point is held in
 * place. Clear must run first to give the line its two starting points; AddLine then freezes the
 * current head as a trail point and adds a new head, which each fixed step moves.
 */
using System.Numerics;
using Global;
using Lumora.Engine;

namespace LifeGame;

/// <summary>The trail: up to 20 points, the head kept on the avatar while older points drift left.</summary>
public class Lines : LifeElement
{
    public const int MaxPoints = 20;
    public Rigidbody2D? rb;
    public LineRenderer? render;

    protected override void OnCreate()
    {
        base.OnCreate();
        rb = GetComponent<Rigidbody2D>();
        render = GetComponent<LineRenderer>();
        // It grows a point a reading up to its longest: room for that from the start.
        render?.EnsureCapacity(MaxPoints);
    }

    public void Show() => GameObject.SetActive(true);
    public void Hide() => GameObject.SetActive(false);

    public void Clear()
    {
        Transform.Position = Vector3.Zero;
        if (render == null) return;
        var avatar = GameManager?.Avatar;
        // A direction of 1, or no manager, starts from the upper position; other directions use
        // the lower one.
        var start = GameManager?.direction == 1 || GameManager == null
            ? avatar?.upStartPosition ?? new Vector2(0, 0.5f)
            : avatar?.downStartPosition ?? new Vector2(0, -0.5f);
        render.PositionCount = 2;
        render.SetPosition(0, new Vector3(start, 0));
        render.SetPosition(1, new Vector3(start, 0));
    }

    public void AddLine()
    {
        if (MasterSpeed <= 0 || render == null) return;
        if (render.PositionCount >= MaxPoints) ShiftLines();
        else
        {
            render.PositionCount++;
            // Copies the old head, so the new one starts on it until the next fixed step.
            render.SetPosition(render.PositionCount - 1, render.GetPosition(render.PositionCount - 2));
        }
    }

    public void ShiftLines()
    {
        if (render == null) return;
        // Drops the oldest point by moving each one down a place; the last two are then equal,
        // which frees the last to be the head.
        for (int i = 0; i < render.PositionCount - 1; i++) render.SetPosition(i, render.GetPosition(i + 1));
    }

    protected override void OnFixedUpdate()
    {
        Drift(this, rb, new Vector2(-MasterSpeed, 0));
        if (!Running || render == null || render.PositionCount == 0) return;
        var cam = Host.Render.MainCamera;
        float camY = cam?.Transform.Position.Y ?? 0;
        // Cancels the object's drift: at x = -3 the head is stored at 3, and -3 + 3 = 0.
        render.SetPosition(render.PositionCount - 1, new Vector3(-Transform.Position.X, camY, 0));
    }
}
