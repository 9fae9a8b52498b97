using Lumora.Engine;
using Lumora.Engine.UI;

namespace Lumora;

/// <summary>One mission card of the mission screen: its name, recorded time and points, and its id.</summary>
public class MissionItemController : Component
{
    public UiText? MissionSku;
    public UiText? MissionStatus;
    public UiText? MissionPoints;
    public int MissionId;
}
