using Global;
using Lumora.Engine;

namespace Lumora.Scenes;

/// <summary>
/// One game, or one group of screens, as the rest of the program sees it: the scenes it builds, the
/// art it paints in the background at start-up, the sounds it adds to the bank, and its scripts
/// (named walks through its scenes for tests, screenshots, the frame benchmark and <c>--script</c>),
/// and for a game the missions it is played in. Everything a game is lives in its folder; the
/// program learns of it by one line in <see cref="GameModules"/>.
/// </summary>
public abstract class GameModule
{
    /// <summary>A short name for lists and benchmark lines ("Life", "Sensor panel").</summary>
    public abstract string Name { get; }

    /// <summary>The scenes this module builds, by scene name.</summary>
    public abstract IEnumerable<(string Name, Action<Scene> Build)> Scenes { get; }

    /// <summary>Paints what the first load would otherwise wait for; runs on a worker thread at start-up.</summary>
    public virtual void Preload() { }

    /// <summary>Sounds this module adds to the bank (asset name, loops, the recipe that makes the clip).</summary>
    public virtual IEnumerable<BankSound> Sounds => [];

    /// <summary>The missions that start this module's game; a module that is no game has none.</summary>
    public virtual IEnumerable<MissionSlot> Missions => [];

    /// <summary>Named walks through this module's scenes; the first one of a scene is its benchmark script.</summary>
    public virtual IEnumerable<SceneScript> Scripts => [];
}

/// <summary>
/// A mission whose game a module is: the journey (0-based), the position in it (null: every mission
/// of that journey), the game scene the countdown leads to, and how the game reads in a sentence
/// ("the asteroid belt game"). The game's name in the mission table is its scene's name.
/// </summary>
public sealed record MissionSlot(int Journey, int? Mission, string Scene)
{
    public string Title { get; init; } = Scene;
}
