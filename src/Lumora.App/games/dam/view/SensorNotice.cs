using Lumora.Engine;

namespace DamGame;

/// <summary>Shows the no-data notice over the valley while a sensor game waits for samples.</summary>
public class SensorNotice : Component
{
    public GameObject? notice;
    GameInterface bridge = null!;

    protected override void OnCreate() => bridge = Need<GameInterface>(Global.GameBridge.ObjectName);

    protected override void OnUpdate()
    {
        bool show = bridge.sensorMode && bridge.SignalLost;
        if (notice != null && notice.ActiveSelf != show) notice.SetActive(show);
    }
}
