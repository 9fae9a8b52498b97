using Global;

namespace Zoom;

/// <summary>The zoom game's link to the application (see <see cref="AttentionBridge"/>).</summary>
public class GameInterface : AttentionBridge
{
}
