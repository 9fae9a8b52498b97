using Global;
using Lumora.Engine;

namespace PlaneGame;

/// <summary>The plane game's link to the application; its game over only notes the hand-back.</summary>
public class GameInterface : Component
{
    public bool sensorMode;
    public float inputGamePoints;
    public GameEvent endGameTrigger = new();

    protected override void OnCreate() => endGameTrigger.AddListener(GameOver);

    public void GameOver() => Log.Info(GameBridge.BackToApp);
}
