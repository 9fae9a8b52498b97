using System.Collections;
using Lumora.Engine;
using Lumora.Scenes;

namespace Lumora.App.Tests;

/// <summary>
/// Base of the training-flow tests: the application's scenes (or a chosen registry) in a headless
/// host at 50 frames a second, with the records made and a progress record to arrange.
/// </summary>
public abstract class FlowTest : GameSceneTest, IDisposable
{
    protected FlowTest() : base(scene: null)
    {
        SensorManager.ResetForTests();
        TCPControl.ResetForTests();
        StartUp();
        NewHost();
    }

    /// <summary>The flow's scenes with stand-ins for the game scenes named, each a camera and nothing else.</summary>
    protected void UseGames(params string[] games) => UseGamesAt(Frame, games);

    /// <summary>As <see cref="UseGames"/>, with frames of <paramref name="frameTime"/> seconds.</summary>
    protected void UseGamesAt(float frameTime, params string[] games)
    {
        var registry = new SceneRegistry();
        foreach (var (name, build) in new FlowModule().Scenes) registry.Add(name, build);
        foreach (var g in games) registry.Add(g, s => s.CreateObject("Main Camera").AddComponent<Camera>());
        NewHost(registry, frameTime);
    }

    /// <summary>
    /// Starts a mission's run as the mission screen does at the end of its countdown (a new log, points
    /// from 0, the mission clock), without loading its game.
    /// </summary>
    protected void BeginMission(int journey, int mission)
    {
        G.Jorney = journey;
        G.Mission = mission;
        GameRun.StartMission(Host.Engine, FlowScenes.GameScene(journey, mission));
    }

    protected static AppProtocol P => AppProtocol.Instance!;
    protected static Game G => Game.Current!;

    protected static IList Missions(int journey) => (IList)G.JourneyMissions[journey]!;
    protected static Mission MissionAt(int journey, int position) => (Mission)Missions(journey)[position]!;

    public new void Dispose()
    {
        DisposeHost();
        SensorManager.ResetForTests();
        AppSettings.ResetForTests();
        base.Dispose();
    }
}
