/*
 * Copies the shared protocol state into public fields on each update, and turns Backspace or
 * GameBridge.TwoFingers into endGameTrigger, whose listener GameOver restores portrait and loads
 * the MissionOver scene.
 */
using Global;
using Lumora;
using Lumora.Engine;

namespace DamGame;

/// <summary>The Dam game's only link to the application: control values in, the way back out.</summary>
public class GameInterface : Component
{
    public bool sensorMode;
    public bool buildTrigger;
    public bool waterTrigger;
    public int townPavement;
    public GameEvent endGameTrigger = new();

    protected override void OnCreate()
    {
        GameBridge.EnsureSingletons();
        endGameTrigger.AddListener(GameOver);
    }

    protected override void OnUpdate()
    {
        var state = AppProtocol.Instance;
        // Without a protocol instance the three fields keep their last values, and the exit checks
        // below still run.
        if (state != null)
        {
            buildTrigger = state.BuildTrigger > 0;
            waterTrigger = state.WaterTrigger > 0;
            // The cast truncates rather than rounds: a value of 2.9 would give 2.
            townPavement = (int)state.TownPavement;
        }
        if (Input.GetKeyDown(Key.Backspace)) endGameTrigger.Invoke();
        if (GameBridge.TwoFingers(Input)) endGameTrigger.Invoke();
    }

    public void GameOver()
    {
        Log.Info(GameBridge.BackToApp);
        Host.Screen.Orientation = ScreenOrientation.Portrait;
        Host.LoadScene("MissionOver");
    }
}
