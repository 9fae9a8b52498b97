using Lumora.Engine;
using Lumora.Scenes;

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

    /// <summary>The game scene a mission starts, by its journey and its position in the journey, as the game modules claim them; null when none does.</summary>
    public static string? GameScene(int journey, int mission) => GameModules.Mission(journey, mission)?.Scene;

    /// <summary>Whether a scene is one a mission starts (rather than a screen of the training flow).</summary>
    public static bool IsGame(string scene) => Slot(scene) != null;

    static MissionSlot? Slot(string scene)
    {
        var slots = GameModules.Missions;
        for (int i = 0; i < slots.Count; i++)
            if (slots[i].Scene == scene) return slots[i];
        return null;
    }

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

    /// <summary>How a game's scene name reads in a sentence: its mission slot's title, else the scene name.</summary>
    public static string GameTitle(string scene) => Slot(scene)?.Title ?? scene;
}
