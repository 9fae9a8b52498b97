using Lumora;
using Lumora.Engine;

namespace Global;

/// <summary>
/// The link to the application of a game steered by attention alone (the plane, the zoom): in sensor
/// play it copies the attention value (as points, 0 to 100) and the sample count every frame; its game
/// over only notes the hand-back, and the game's own way on after a mission's result leaves for the
/// mission end. Each such game names its own subclass, so a scene holds its game's bridge type.
/// </summary>
public abstract class AttentionBridge : Component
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

    /// <summary>The game's own way out (a mission's result read): on to the mission end, or back where free play came from.</summary>
    public void LeaveGame()
    {
        Log.Info(GameBridge.BackToApp);
        GameRun.Leave(Host);
    }
}
