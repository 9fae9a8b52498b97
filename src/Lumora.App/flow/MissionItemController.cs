using Lumora.Engine;
using Lumora.Engine.UI;

namespace Lumora;

/// <summary>One mission card of the mission screen: its name, game, recorded time, points and done mark, and its id.</summary>
public class MissionItemController : Component
{
    public UiText? MissionSku;
    public UiText? MissionStatus;
    public UiText? MissionPoints;
    public int MissionId;
    /// <summary>The game the mission plays, and whether it is done.</summary>
    public UiText? MissionGame, MissionDone;
    /// <summary>The mission's place in its journey's list: what choosing the card stores as the selection.</summary>
    public int Position;
}
