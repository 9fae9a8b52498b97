namespace Lumora.Engine;

/// <summary>How a stencil test compares a pixel's mask value; the numbers are the ones materials store.</summary>
public enum StencilCompare
{
    Never = 1, Less = 2, Equal = 3, LessEqual = 4, Greater = 5, NotEqual = 6, GreaterEqual = 7, Always = 8,
}

/// <summary>
/// Named integer and float settings a graphic is drawn with. The draw path understands
/// <see cref="StencilComp"/>: under a mask, <see cref="StencilCompare.NotEqual"/> shows only outside
/// the mask's shape, <see cref="StencilCompare.Always"/> ignores the mask; anything else keeps the
/// usual inside-only drawing.
/// </summary>
public sealed class Material
{
    public const string StencilComp = "_StencilComp";

    readonly Dictionary<string, int> ints;
    readonly Dictionary<string, float> floats;

    public Material(string name = "")
    {
        Name = name;
        ints = new(StringComparer.Ordinal);
        floats = new(StringComparer.Ordinal);
    }

    /// <summary>A copy whose settings can change without touching <paramref name="source"/>.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        ints = new(source.ints, StringComparer.Ordinal);
        floats = new(source.floats, StringComparer.Ordinal);
    }

    public string Name { get; set; }

    public void SetInt(string name, int value) => ints[name] = value;
    /// <summary>The value, or 0 when it was never set.</summary>
    public int GetInt(string name) => ints.TryGetValue(name, out var v) ? v : 0;
    public bool HasInt(string name) => ints.ContainsKey(name);

    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Applies the stencil setting to an effect that may carry a mask.</summary>
    internal void ApplyStencil(ref DrawEffect effect)
    {
        if (effect.Mask == null || !ints.TryGetValue(StencilComp, out var comp)) return;
        switch ((StencilCompare)comp)
        {
            case StencilCompare.NotEqual: effect.MaskInverted = true; break;
            case StencilCompare.Always: effect.Mask = null; effect.MaskInverted = false; break;
        }
    }
}
