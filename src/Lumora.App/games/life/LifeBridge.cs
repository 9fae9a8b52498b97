using Global;
using Lumora;

namespace LifeGame;

/// <summary>
/// The Life game's link to the application: it is driven by the sensor, so every frame it copies
/// the progress score and the sample count from the feedback state.
/// </summary>
public class GameInterface : ScoreBridge
{
    public GameInterface() => sensorMode = true;

    protected override void OnCreate()
    {
        GameBridge.EnsureSingletons();
        AppProtocol.Instance!.BaselineState = true;
        base.OnCreate();
    }

    /// <summary>Hands one sensor text line to the feedback state's parser.</summary>
    public void SetProtocol(string msg) => AppProtocol.Instance?.SetProtocol(msg);
}
