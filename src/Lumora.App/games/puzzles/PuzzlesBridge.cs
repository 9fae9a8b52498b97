using Global;

namespace Puzzles;

/// <summary>
/// The puzzles game's link to the application: menu events, the way to the mission end, and in
/// sensor play the attention value, the score and the sample count, copied every frame.
/// </summary>
public class GameInterface : ScoreBridge
{
}
