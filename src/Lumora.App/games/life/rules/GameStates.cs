using Global;
using Lumora.Engine;

namespace LifeGame;

/// <summary>The manager's states: "run" while a level plays, "pause" while a level loads, "stop" otherwise (menu, score screen, between route segments).</summary>
public static class GameStates
{
    public const string Run = "run", Pause = "pause", Stop = "stop";
}
