using Lumora.Engine;

namespace DamGame;

/// <summary>Shows the no-data notice over the valley while a sensor game waits for samples.</summary>
public class SensorNotice : Component
{
    public GameObject? notice;
    GameInterface? bridge;

    protected override void OnCreate() => bridge = Host.Find(Global.GameBridge.ObjectName)?.GetComponent<GameInterface>();

    protected override void OnUpdate()
    {
        bool show = bridge != null && bridge.sensorMode && bridge.SignalLost;
        if (notice != null && notice.ActiveSelf != show) notice.SetActive(show);
    }
}
