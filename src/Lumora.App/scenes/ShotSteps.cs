using Global;
using Lumora.Engine;

namespace Lumora.Scenes;

/// <summary>
/// Steps the games' picture scripts share: a wait in game time, a mission's run begun as the mission
/// screen's countdown begins it, and, after the game's own way on, the mission end closed as the way
/// on from it would close it. Frames are counted at the window's 60 a second.
/// </summary>
public static class ShotSteps
{
    public const int Second = 60;

    /// <summary>Acts once, then lets <paramref name="seconds"/> of game time pass (scaled, as the game's own clock runs).</summary>
    public static SceneScript ForSeconds(this SceneScript s, string name, float seconds, Action<ScriptDriver>? act = null)
    {
        double until = 0;
        return s.Step(name, d =>
        {
            act?.Invoke(d);
            until = d.Time.SinceStart + seconds;
        }, d => d.Time.SinceStart >= until, (int)(seconds * Second * 4) + Second);
    }

    /// <summary>
    /// "begin mission": journey and mission chosen, the run begun (a log opened in the data folder)
    /// and <paramref name="scene"/> opened afresh for it.
    /// </summary>
    public static SceneScript BeginMission(this SceneScript s, string scene, int journey, int mission)
    {
        Scene? before = null;
        return s.Step("begin mission", d =>
        {
            before = d.Host.ActiveScene;
            GameBridge.EnsureSingletons();
            Game.Current!.Jorney = journey;
            Game.Current.Mission = mission;
            GameRun.StartMission(d.Host, scene);
            d.Host.LoadScene(scene);
        }, d => d.Host.ActiveScene is { } now && now != before && d.SceneName == scene, Second);
    }

    /// <summary>
    /// The game's way on (<paramref name="wayOn"/>) to the mission end, which settles for a moment;
    /// the last step, "mission-end", closes the mission (it is saved, the screen shows it so).
    /// </summary>
    public static SceneScript ToMissionEnd(this SceneScript s, Action<ScriptDriver> wayOn)
        => s.Step("on to the mission end", wayOn, d => d.SceneName == FlowScenes.MissionOver, Second * 10)
            .Hold("mission end settled", Second * 6 / 10)
            .Hold("mission-end", 1, _ => GameRun.FinishMission());
}
