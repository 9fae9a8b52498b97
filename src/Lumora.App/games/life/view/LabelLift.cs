using Global;
using System.Numerics;
using Lumora.Engine;

namespace LifeGame;

/// <summary>
/// Lifts a label above the place its owner put it: the offset set before the first lift is kept, and
/// the animation adds its height on top of it.
/// </summary>
public sealed class LabelLift : Component, IPoolable
{
    Vector3 origin;
    bool captured;

    /// <summary>Used again: the owner places it afresh before its next lift.</summary>
    public void OnTakenAgain() => captured = false;

    public float Lift
    {
        set
        {
            if (!captured) { origin = Transform.LocalPosition; captured = true; }
            Transform.LocalPosition = origin + new Vector3(0, value, 0);
        }
    }
}
