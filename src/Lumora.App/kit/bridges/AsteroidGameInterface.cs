using Global;
using Lumora.Engine;

namespace Asteroid;

/// <summary>The asteroid game's link to the application: the back key and the way back out.</summary>
public class GameInterface : Component
{
    public bool sensorMode;
    public float inputIndex;
    public float inputProgress;
    public float inputAI;
    public GameEvent endGameTrigger = new();

    protected override void OnCreate() => endGameTrigger.AddListener(GameOver);

    protected override void OnUpdate()
    {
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
