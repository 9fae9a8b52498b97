namespace Lumora;

/// <summary>
/// Ends a running mission the way a return to the sensor panel does: the run mark is cleared, the
/// sample log is closed and the progress saved (which marks the mission "completed"). Used where a
/// mission can be left without passing the sensor panel: the window closing, and the mission end's
/// ways on to the next mission or the journeys.
/// </summary>
public static class MissionEnd
{
    /// <summary>Returns whether a run was there to end.</summary>
    public static bool Finish() => GameRun.FinishMission();
}
