using Global;
using Lumora;
using Lumora.Engine;

namespace Asteroid;

/// <summary>
/// The asteroid game's link to the application: every frame it copies the sample count, the
/// progress score and the attention value from the feedback state; the back key leads out.
/// </summary>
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
        var state = AppProtocol.Instance;
        if (state != null)
        {
            inputIndex = state.InputIndex;
            inputProgress = state.InputProgress;
            inputAI = state.InputAI;
        }
        GameBridge.RaiseExits(Input, endGameTrigger);
    }

    public void GameOver()
    {
        Log.Info(GameBridge.BackToApp);
        GameRun.Leave(Host);
    }
}
