using Global;
using Lumora.Engine;

namespace Zoom;

/// <summary>The zoom game's link to the application; its game over only notes the hand-back.</summary>
public class GameInterface : Component
{
    public bool sensorMode;
    public float inputGamePoints;
    public GameEvent endGameTrigger = new();

    protected override void OnCreate() => endGameTrigger.AddListener(GameOver);

    public void GameOver() => Log.Info(GameBridge.BackToApp);
}
