using Lumora;

namespace Global;

/// <summary>
/// How the games take their input: "keyboard" plays on the keys, "sensor" on the feedback values,
/// and "auto" (the default) on the sensor when a source is running as the game starts, on the keys
/// otherwise. Each game asks once, when its scene is built, and its screen says which it got.
/// </summary>
public static class InputModes
{
    public const string Auto = "auto", Sensor = "sensor", Keyboard = "keyboard";

    public static bool IsKnown(string? mode) => mode is Auto or Sensor or Keyboard;

    /// <summary>Whether a game starting now plays in sensor mode.</summary>
    public static bool SensorPlay() => SensorPlay(AppSettings.Current.InputMode, AppProtocol.Instance);

    public static bool SensorPlay(string? mode, AppProtocol? state)
    {
        if (string.Equals(mode, Keyboard, StringComparison.OrdinalIgnoreCase)) return false;
        if (!string.Equals(mode, Auto, StringComparison.OrdinalIgnoreCase)) return true;
        return state != null && (state.IsSensorStarted || state.IsSimulation || state.IsFile || state.IsSocket
                                 || state.IsBL || state.IsUSB || state.IsWifi);
    }
}
