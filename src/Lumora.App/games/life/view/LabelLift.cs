using Global;
using System.Numerics;
using Lumora.Engine;

namespace LifeGame;

/// <summary>
/// Lifts a label above the place its owner put it: the offset set before the first lift is kept, and
/// the animation adds its height on top of it.
/// </summary>
public sealed class LabelLift : Component
{
    Vector3 origin;
    bool captured;

    public float Lift
    {
        set
        {
            if (!captured) { origin = Transform.LocalPosition; captured = true; }
            Transform.LocalPosition = origin + new Vector3(0, value, 0);
        }
    }
}
