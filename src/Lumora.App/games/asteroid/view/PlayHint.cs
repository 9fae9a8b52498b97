using System.Globalization;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Asteroid;

/// <summary>Says how the game is played right now: with the sensor, or on the keys with the attention level they set.</summary>
public class PlayHint : Component
{
    public GameManager? manager;
    public GameInterface? bridge;
    UiText? text;
    int shownLevel = -1;
    bool shownSensor;

    protected override void OnCreate() => text = GetComponent<UiText>();

    protected override void OnUpdate()
    {
        if (text == null || manager == null) return;
        bool sensor = bridge != null && bridge.sensorMode;
        if (sensor == shownSensor && manager.focusLevel == shownLevel) return;
        shownSensor = sensor;
        shownLevel = manager.focusLevel;
        text.Text = sensor
            ? "Sensor play: your attention charges the sight"
            : "Keyboard play: attention level " + shownLevel.ToString(CultureInfo.InvariantCulture) + " of 4 (keys 1 to 4)";
    }
}
