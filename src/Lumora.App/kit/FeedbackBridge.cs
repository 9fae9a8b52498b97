using Lumora;
using Lumora.Engine;

namespace Global;

/// <summary>
/// The link to the application of a game that reads the feedback state itself (the asteroid belt,
/// Life, the puzzles): every frame it copies the sample count, the progress score and the attention
/// value, and raises the game's exit event for each way out asked. Each game names its own
/// subclass, so a scene holds its game's bridge type.
/// </summary>
public abstract class FeedbackBridge : Component
{
    public bool sensorMode;
    /// <summary>Samples parsed so far: a change means a new reading has come.</summary>
    public float inputIndex;
    public float inputProgress;
    public float inputAI;

    /// <summary>The event the back key and the two-finger touch raise.</summary>
    protected abstract GameEvent ExitEvent { get; }

    protected override void OnUpdate()
    {
        var state = AppProtocol.Instance;
        if (state != null)
        {
            inputIndex = state.InputIndex;
            inputProgress = state.InputProgress;
            inputAI = state.InputAI;
        }
        GameBridge.RaiseExits(Input, ExitEvent);
    }
}

/// <summary>
/// A <see cref="FeedbackBridge"/> that also hands a score on (Life, the puzzles): the sensor
/// screen's way out leaves the game, and the scene's own handlers on the score and exit events do
/// the rest.
/// </summary>
public abstract class ScoreBridge : FeedbackBridge
{
    public float[]? scoreData;
    public GameEvent sensorTrigger = new();
    public GameEvent scoreTrigger = new();
    public GameEvent exitGameTrigger = new();

    protected override GameEvent ExitEvent => exitGameTrigger;

    protected override void OnCreate()
    {
        sensorTrigger.AddListener(LoadSensorScreen);
        scoreTrigger.AddListener(SendScore);
        exitGameTrigger.AddListener(ExitGame);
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
