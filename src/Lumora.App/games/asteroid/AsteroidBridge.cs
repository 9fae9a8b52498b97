using Global;
using Lumora;
using Lumora.Engine;

namespace Asteroid;

/// <summary>
/// The asteroid game's link to the application: every frame it copies the sample count, the
/// progress score and the attention value from the feedback state; the back key leads out.
/// </summary>
public class GameInterface : FeedbackBridge
{
    public GameEvent endGameTrigger = new();

    protected override GameEvent ExitEvent => endGameTrigger;

    protected override void OnCreate() => endGameTrigger.AddListener(GameOver);

    public void GameOver()
    {
        Log.Info(GameBridge.BackToApp);
        GameRun.Leave(Host);
    }
}
