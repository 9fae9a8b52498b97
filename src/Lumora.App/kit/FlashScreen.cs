using Lumora.Engine;

namespace Global;

/// <summary>
/// The screen flash of the games that go straight from their menu into play: both operations hand
/// over at once, so the next step runs as soon as the menu's start event fires.
/// </summary>
public class FlashScreen : Component
{
    public void MenuFade(Tools.Callback Call) => Call();

    public void Flash(Tools.Callback Call) => Call();
}
