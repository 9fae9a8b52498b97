using Global;
using System.Numerics;
using Lumora.Engine;

namespace LifeGame;

/// <summary>Hides its object once the scene has started (lookups by name made when created still find it).</summary>
public sealed class HideOnStart : Component
{
    protected override void OnStart() => GameObject.SetActive(false);
}
