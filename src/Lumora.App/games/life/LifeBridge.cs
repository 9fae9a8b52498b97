using Global;
using Lumora;
using Lumora.Engine;

namespace LifeGame;

/// <summary>
/// The Life game's link to the application: it is driven by the sensor, so every frame it copies
/// the progress score and the sample count from the feedback state.
/// </summary>
public class GameInterface : Component
{
    public bool sensorMode = true;
    public float inputIndex;
    public float inputProgress;
    public float inputAI;
    public float[]? scoreData;
    public GameEvent sensorTrigger = new();
    public GameEvent scoreTrigger = new();
    public GameEvent exitGameTrigger = new();

    protected override void OnCreate()
    {
        GameBridge.EnsureSingletons();
        AppProtocol.Instance!.BaselineState = true;
        sensorTrigger.AddListener(LoadSensorScreen);
        scoreTrigger.AddListener(SendScore);
        exitGameTrigger.AddListener(ExitGame);
    }

    protected override void OnUpdate()
    {
        var state = AppProtocol.Instance;
        if (state != null)
        {
            inputIndex = state.InputIndex;
            inputProgress = state.InputProgress;
            inputAI = state.InputAI;
        }
        GameBridge.RaiseExits(Input, exitGameTrigger);
    }

    public void LoadSensorScreen() => GameRun.Leave(Host);

    public void SetScore(float[]? data)
    {
        scoreData = data;
        scoreTrigger.Invoke();
    }

    // The scene's own handlers on these events do the work.
    public void SendScore() { }
    public void ExitGame() { }

    /// <summary>Hands one sensor text line to the feedback state's parser.</summary>
    public void SetProtocol(string msg) => AppProtocol.Instance?.SetProtocol(msg);
}
