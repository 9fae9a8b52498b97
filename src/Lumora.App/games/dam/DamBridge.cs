using Global;
using Lumora;
using Lumora.Engine;

namespace DamGame;

/// <summary>The Dam game's only link to the application: control values in, the way back out.</summary>
public class GameInterface : Component
{
    /// <summary>A score above this builds, below its negative lets water in (a sensor without the tool's values).</summary>
    public const float ScoreThreshold = 0.2f;

    public bool sensorMode;
    public bool buildTrigger;
    public bool waterTrigger;
    public int townPavement;
    public GameEvent endGameTrigger = new();

    readonly SignalWatch signal = new();
    GameManager? manager;

    /// <summary>True while no new sample has come for <see cref="SignalWatch.Timeout"/> seconds.</summary>
    public bool SignalLost { get; private set; }

    protected override void OnCreate()
    {
        GameBridge.EnsureSingletons();
        endGameTrigger.AddListener(GameOver);
    }

    protected override void OnUpdate()
    {
        var state = AppProtocol.Instance;
        if (state != null)
        {
            // The desktop tool sends the three control values; a sensor of light readings alone leaves
            // them 0, so in sensor play they are read off its progress score instead.
            if (sensorMode && !state.IsSocket) FromScore(state.InputProgress);
            else
            {
                buildTrigger = state.BuildTrigger > 0;
                waterTrigger = state.WaterTrigger > 0;
                townPavement = (int)state.TownPavement;
            }
            WatchSamples(state.InputIndex);
        }
        GameBridge.RaiseExits(Input, endGameTrigger);
    }

    void FromScore(float score)
    {
        // 99 marks an outlier, not a reading: the controls stay as they were.
        if (score > 1 || score < -1) return;
        buildTrigger = score > ScoreThreshold;
        waterTrigger = score < -ScoreThreshold;
        townPavement = FreeLayer();
    }

    /// <summary>The lowest layer the water leaves dry that still has room; the top layer when none has.</summary>
    int FreeLayer()
    {
        // Without a manager (a bridge driven on its own) there is no town to read: the first layer.
        manager ??= Host.Find(ObjectNames.GameManager)?.GetComponent<GameManager>();
        if (manager == null) return 1;
        for (int layer = manager.destructionLevel + 1; layer <= DamRules.Layers; layer++)
            if (manager.TotalHousesOnLevel[layer] < DamRules.SlotsPerLayer) return layer;
        return DamRules.Layers;
    }

    void WatchSamples(float index)
    {
        SignalLost = signal.Update(index, Time.UnscaledSinceStart) && sensorMode;
        if (SignalLost)
        {
            buildTrigger = false;
            waterTrigger = false;
        }
    }

    public void GameOver()
    {
        Log.Info(GameBridge.BackToApp);
        GameRun.Leave(Host);
    }
}
