using Lumora;
using Lumora.Engine;

namespace Global;

/// <summary>What the six game bridges share: the stand-alone start and the touch rule.</summary>
public static class GameBridge
{
    public const string ObjectName = "GameInterface";
    public const string BackToApp = "Back to APP control";

    /// <summary>
    /// A two-finger touch ends a game on phones and tablets only; on a desktop a touch screen is
    /// just a pointer. Tests switch it on to check the phone rule.
    /// </summary>
    public static bool TwoFingerExit { get; set; } = OperatingSystem.IsAndroid();

    /// <summary>
    /// A game scene opened directly (no menus before it) still needs the feedback state and the
    /// records manager, so a bridge that reads them makes both when the records manager is missing.
    /// </summary>
    public static void EnsureSingletons()
    {
        if (LoggerManager.Instance != null) return;
        AppProtocol.Instance = new AppProtocol();
        LoggerManager.Instance = new LoggerManager();
    }

    /// <summary>True in a frame in which exactly two fingers are down, where that rule applies.</summary>
    public static bool TwoFingers(Input input) => TwoFingerExit && input.TouchCount == 2;

    /// <summary>Raises a game's exit event for each way out asked this frame: the back key, and two fingers where that rule applies.</summary>
    public static void RaiseExits(Input input, GameEvent exit)
    {
        if (input.GetKeyDown(Key.Backspace)) exit.Invoke();
        if (TwoFingers(input)) exit.Invoke();
    }
}
