using Lumora.Engine;

namespace Global;

/// <summary>A sound for the bank: its asset name, whether it loops, and how it is made.</summary>
public sealed record BankSound(string Name, bool Loop, Func<AudioClip> Make)
{
    /// <summary>A short effect made from a recipe.</summary>
    public static BankSound Effect(string name, Func<SynthRecipe> recipe) => new(name, false, () => recipe().ToClip(name));

    /// <summary>An ambience: a recipe made to repeat without a seam.</summary>
    public static BankSound Ambience(string name, Func<SynthRecipe> recipe) => new(name, true, () => recipe().ToClip(name));

    /// <summary>A music track: a loop that repeats without a seam.</summary>
    public static BankSound Music(string name, Func<MusicLoop> loop) => new(name, true, () => loop().ToClip(name));
}
