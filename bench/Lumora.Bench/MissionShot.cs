using Lumora.Engine;

namespace Lumora.Bench;

/// <summary>
/// A game screenshot taken in a mission rather than in free play: the run is started as the mission
/// screen starts it at the end of its countdown, and the driver can follow the game on to the mission end.
/// </summary>
static class MissionShot
{
    /// <summary>
    /// The shot with a fresh progress record and mission (<paramref name="journey"/>, <paramref name="mission"/>)
    /// started on its host before the game scene is built, so the game knows it plays a mission.
    /// </summary>
    public static Shot InMission(Shot shot, int journey, int mission) => shot with
    {
        Attach = host =>
        {
            LoggerManager.ResetForTests();
            AppProtocol.ResetForTests();
            GameRun.ResetForTests();
            SensorManager.CreateSingletons();
            var g = Game.Current!;
            g.Jorney = journey;
            g.Mission = mission;
            GameRun.StartMission(host, FlowScenes.GameScene(journey, mission));
            shot.Attach(host);
        },
    };

    /// <summary>Keeps the driver across the game's way out, so it can wait on the mission end.</summary>
    public static void Follow(Component driver) => driver.Host.DontDestroyOnLoad(driver.GameObject);
}
