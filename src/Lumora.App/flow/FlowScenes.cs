using Lumora.Engine;

namespace Lumora;

/// <summary>Scene names of the training flow and the games a mission can start.</summary>
public static class FlowScenes
{
    public const string SensorPanel = "SensorPanel";
    public const string MenuJourney = "MenuJourney";
    public const string MenuMission = "MenuMission";
    public const string MissionOver = "MissionOver";
    public const string MainMenu = "MainMenu";
    public const string Ranking = "Ranking";

    /// <summary>
    /// Loads a scene by name. A scene this build does not have is logged and not loaded, so a
    /// button can never take the user to nowhere; returns whether the load was asked for.
    /// </summary>
    public static bool Load(EngineHost host, string scene)
    {
        if (!host.HasScene(scene))
        {
            Log.Warning($"Scene \"{scene}\" is not part of this build; it cannot be opened.");
            return false;
        }
        host.LoadScene(scene);
        return true;
    }

    /// <summary>
    /// The game scene a mission starts, by its journey and its position in the journey: the four
    /// missions of the first journey are four different games, the second journey is the Dam game,
    /// every mission of the third is the Life game. Null for any other pair.
    /// </summary>
    public static string? GameScene(int journey, int mission) => (journey, mission) switch
    {
        (0, 0) => "Zoom",
        (0, 1) => "Plane",
        (0, 2) => "AsteroidBelt",
        (0, 3) => "Puzzles",
        (1, 0) => "Dam",
        (2, _) => "Life",
        _ => null,
    };

    /// <summary>The games a mission can start.</summary>
    static readonly HashSet<string> Games = new(StringComparer.Ordinal) { "Zoom", "Plane", "AsteroidBelt", "Puzzles", "Dam", "Life" };

    /// <summary>Whether a scene is one of the games (rather than a screen of the training flow).</summary>
    public static bool IsGame(string scene) => Games.Contains(scene);

    /// <summary>What a control that opens <paramref name="scene"/> says it does: "Start Life", "Open journeys".</summary>
    public static string StartText(string scene) => scene switch
    {
        MenuJourney => "Open journeys",
        MenuMission => "Open missions",
        MainMenu => "Open the menu",
        Ranking => "Open the ranking",
        _ when IsGame(scene) => "Start " + GameName(scene),
        _ => "Open " + scene.ToLowerInvariant(),
    };

    /// <summary>How a game's scene name reads as a name: "Asteroid belt", "Life".</summary>
    public static string GameName(string scene)
    {
        string title = GameTitle(scene);
        return title.Length == 0 ? title : char.ToUpperInvariant(title[0]) + title[1..];
    }

    /// <summary>How a game's scene name reads in a sentence.</summary>
    public static string GameTitle(string scene) => scene switch
    {
        "AsteroidBelt" => "asteroid belt",
        _ => scene,
    };
}
