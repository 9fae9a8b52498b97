using Global;

namespace PlaneGame;

/// <summary>The plane game's link to the application (see <see cref="AttentionBridge"/>).</summary>
public class GameInterface : AttentionBridge
{
}
