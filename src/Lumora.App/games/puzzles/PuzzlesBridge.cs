using Global;
using Lumora;
using Lumora.Engine;

namespace Puzzles;

/// <summary>
/// The puzzles game's link to the application: menu events, the way to the mission end, and in
/// sensor play the attention value, the score and the sample count, copied every frame.
/// </summary>
public class GameInterface : Component
{
    public bool sensorMode;
    public float inputIndex;
    public float inputProgress;
    public float inputAI;
    public float[]? scoreData;
    public GameEvent sensorTrigger = new();
    public GameEvent scoreTrigger = new();
    public GameEvent exitGameTrigger = new();

    protected override void OnCreate()
    {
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
}
