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

    /// <summary>The modes in the order the sensor panel offers them.</summary>
    public static readonly string[] All = [Auto, Sensor, Keyboard];

    public static bool IsKnown(string? mode) => mode is Auto or Sensor or Keyboard;

    /// <summary>
    /// A mode given on the command line: it holds for this run only and is never written to the
    /// settings, so a run started with keys does not leave later runs on the keys. Choosing a mode on
    /// the sensor panel replaces it.
    /// </summary>
    public static string? ForThisRun { get; set; }

    /// <summary>The mode the user set: this run's, else the saved setting's.</summary>
    public static string Current => ForThisRun ?? AppSettings.Current.InputMode;

    /// <summary>
    /// A game switched to the keys from its pause panel (its source had stopped): that game plays on
    /// the keys until its run ends; the next run takes the usual mode again.
    /// </summary>
    public static bool KeysForThisGame { get; private set; }

    /// <summary>The game of the run in progress plays on the keys from its next start.</summary>
    public static void SwitchThisGameToKeys() => KeysForThisGame = true;

    /// <summary>A new run begins: a game's own switch is forgotten.</summary>
    public static void ForgetGameSwitch() => KeysForThisGame = false;

    /// <summary>The user's choice on the sensor panel: used from now on and kept in the settings.</summary>
    public static void Choose(string mode)
    {
        if (!IsKnown(mode)) throw new ArgumentException($"\"{mode}\" is no input mode.", nameof(mode));
        ForThisRun = null;
        var settings = AppSettings.Current;
        if (settings.InputMode == mode) return;
        settings.InputMode = mode;
        settings.Save();
    }

    /// <summary>Whether a game starting now plays in sensor mode.</summary>
    public static bool SensorPlay() => SensorPlay(KeysForThisGame ? Keyboard : Current, AppProtocol.Instance);

    public static bool SensorPlay(string? mode, AppProtocol? state)
    {
        if (string.Equals(mode, Keyboard, StringComparison.OrdinalIgnoreCase)) return false;
        if (!string.Equals(mode, Auto, StringComparison.OrdinalIgnoreCase)) return true;
        return state != null && (state.IsSensorStarted || state.IsSimulation || state.IsFile || state.IsSocket
                                 || state.IsBL || state.IsUSB || state.IsWifi);
    }
}
