namespace Global;

/// <summary>
/// Names of the objects that components of the kit and the games look up by name: one spelling,
/// shared by the builder that makes an object and the component that finds it.
/// </summary>
public static class ObjectNames
{
    /// <summary>The tween toolkit and the kit's own sounds.</summary>
    public const string Tools = "Tools";
    /// <summary>A game's music and effects.</summary>
    public const string GameAudio = "GameAudio";
    /// <summary>A game's manager: its rules and its state.</summary>
    public const string GameManager = "GameManager";
}
