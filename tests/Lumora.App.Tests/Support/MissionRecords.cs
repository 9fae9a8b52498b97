using System.Globalization;

namespace Lumora.App.Tests;

/// <summary>What a game's mission test checks once the run has ended: every record holds the run's points and time.</summary>
public static class MissionRecords
{
    /// <summary>
    /// From a game on its way to the mission end after its run: the mission end, then the journeys.
    /// Checks that the mission end, the journey total, the progress file, the session index, the sample
    /// log, `lumora report` and the history all hold <paramref name="points"/> and <paramref name="ms"/>;
    /// returns the session's index entry for what is particular to the test.
    /// </summary>
    public static SessionEntry CheckRecords(this MissionDrive drive, int journey, int mission,
        int points, long ms, string game, (int Min, int Max) logRows)
    {
        string shown = points.ToString(CultureInfo.InvariantCulture), name = "mission " + (mission + 1);
        var end = drive.ToMissionEnd();
        Assert.Equal((shown, MissionSelection.FormatTime(ms)), (end.PointsText!.Text, end.TimeText!.Text));
        // A fresh data folder: the journey's total is this mission's points.
        Assert.Equal(shown, drive.LeaveForJourneys().AllPointsText[journey]!.Text);

        var saved = drive.SavedMission(journey, mission);
        Assert.Equal(("completed", points, ms), (saved.Status, saved.Points, saved.Duration));
        var entry = drive.LastSession();
        Assert.Equal((game, true, name, points, "completed"), (entry.Game, entry.IsMission, entry.MissionName, entry.Points, entry.Status));
        Assert.InRange(drive.LogRows(entry.File).Length, logRows.Min, logRows.Max);
        var row = drive.ReportRow(entry.File);
        Assert.Equal((shown, name), (row["points"], row["mission"]));
        string history = drive.HistoryText();
        Assert.Contains(name, history);
        Assert.Contains(shown + " points", history);
        return entry;
    }
}
