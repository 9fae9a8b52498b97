using System.Numerics;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Puzzles;

/// <summary>
/// The open mode's meter: the rules swell the status panel's inner rectangle with the piece's
/// attention (600 wide empty, 641 at the goal), a change too small to read at a glance, so a bar
/// inside the panel shows the same share filled.
/// </summary>
public class StatusMeter : Component
{
    public RectTransform? inner;
    public Transform? fill;

    /// <summary>How far the piece's attention has come to the goal, as the panel's width tells it.</summary>
    public float Share => inner == null ? 0f : Math.Clamp((inner.SizeDelta.X - 600f) / 41f, 0f, 1f);

    protected override void OnLateUpdate()
    {
        if (fill == null) return;
        var s = new Vector3(Share, 1f, 1f);
        if (fill.LocalScale != s) fill.LocalScale = s;
    }
}
