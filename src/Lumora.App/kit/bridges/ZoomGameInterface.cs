using Global;
using Lumora;
using Lumora.Engine;

namespace Zoom;

/// <summary>
/// The zoom game's link to the application: in sensor play it copies the attention value (as
/// points, 0 to 100) and the sample count every frame; its game over only notes the hand-back.
/// </summary>
public class GameInterface : Component
{
    public bool sensorMode;
    public float inputGamePoints;
    /// <summary>Samples parsed so far: a change means a new reading has come.</summary>
    public float inputIndex;
    public GameEvent endGameTrigger = new();

    protected override void OnCreate() => endGameTrigger.AddListener(GameOver);

    protected override void OnUpdate()
    {
        var state = AppProtocol.Instance;
        if (state == null) return;
        inputGamePoints = state.InputAI * 100f;
        inputIndex = state.InputIndex;
    }

    public void GameOver() => Log.Info(GameBridge.BackToApp);
}
