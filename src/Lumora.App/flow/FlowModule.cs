using Lumora.Engine;
using Lumora.Scenes;

namespace Lumora;

/// <summary>
/// The training flow: the journey and mission screens with the countdown, the mission end, the main
/// menu and the ranking. (The pause panel is not a scene of its own: each game adds it.)
/// </summary>
public sealed class FlowModule : GameModule
{
    public override string Name => "Training flow";

    public override IEnumerable<(string Name, Action<Scene> Build)> Scenes =>
    [
        (FlowScenes.MenuJourney, JourneyScene.Build),
        (FlowScenes.MenuMission, MissionScene.Build),
        (FlowScenes.MissionOver, MissionOverScene.Build),
        (FlowScenes.MainMenu, MainMenuScene.Build),
        (FlowScenes.Ranking, RankingScene.Build),
    ];

    public override void Preload() => FlowArt.Preload();

    /// <summary>
    /// One walk per screen: the journeys switched between their layouts and opened; a Life mission
    /// chosen and counted down into its game; the mission end on to the journeys; the main menu and
    /// the ranking. A screen that is only looked at is in play from its second frame on: its first
    /// one starts its components and lays it out, which is no steady frame ("shown").
    /// </summary>
    const string Shown = "shown";

    public override IEnumerable<SceneScript> Scripts =>
    [
        new SceneScript("journeys", FlowScenes.MenuJourney) { PlayStep = "grade" }
            .WaitFor("menu", d => d.Component<MenuJourney>() != null && Game.Current != null, 60)
            .Step("grade", d => d.Tap(Key.G), d => d.Component<MenuJourney>()!.IsGradeLayout, 30)
            .Step("list", d => d.Tap(Key.L), d => !d.Component<MenuJourney>()!.IsGradeLayout, 30)
            .Step("open", d => d.Tap(Key.Alpha3), d => d.SceneName == FlowScenes.MenuMission, 30),
        new SceneScript("missions", FlowScenes.MenuMission) { PlayStep = Shown }
            .WaitFor("list", d => d.Component<MenuMission>() != null && Game.Current != null, 60)
            .Hold(Shown, 1)
            .Step("journey", d => { Game.Current!.Jorney = 2; d.Host.LoadScene(FlowScenes.MenuMission); },
                d => d.Component<MenuMission>() is { } m && m.MissionGrid!.Transform.Children.Count > 0, 60)
            .Step("choose", d => d.Tap(Key.Alpha1), d => d.Component<MenuMission>()!.IsCounting, 30)
            .WaitFor("countdown", d => d.SceneName == FlowScenes.GameScene(2, 0), 8 * 60),
        new SceneScript("mission end", FlowScenes.MissionOver) { PlayStep = Shown }
            .WaitFor("summary", d => d.Component<MissionOver>() != null, 60)
            .Hold(Shown, 1)
            .Step("journeys", d => d.Tap(Key.Escape), d => d.SceneName == FlowScenes.MenuJourney, 30),
        new SceneScript("main menu", FlowScenes.MainMenu) { PlayStep = Shown }
            .WaitFor("menu", d => d.Component<MenuMain>() != null, 60)
            .Hold(Shown, 1)
            .Step("ranking", d => d.Tap(Key.R), d => d.SceneName == FlowScenes.Ranking, 30)
            .Step("back", d => d.Tap(Key.Escape), d => d.SceneName == FlowScenes.MainMenu, 30),
    ];
}
