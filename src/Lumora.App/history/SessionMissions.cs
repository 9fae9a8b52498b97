using System.Globalization;

namespace Lumora.History;

/// <summary>
/// What each session was: the session index beside the logs says it for every log closed since
/// the index exists (source, game, mission or free play, points, time). A log without an entry
/// (written before the index) can only be guessed: the progress record keeps the moment the
/// current mission's log was opened, so the log of that name is taken as that mission's session.
/// </summary>
public static class SessionMissions
{
    /// <summary>The progress record of a data folder's progress file; null when there is none or it does not read.</summary>
    public static Game? LoadProgress(string folder)
    {
        string path = Path.Combine(folder, LoggerManager.LoggerFilename);
        if (!File.Exists(path)) return null;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var games = ProgressFile.Read(stream);
            return games.Count > 0 ? games[^1] : null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Engine.Log.Warning("History: the progress file cannot be read: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Gives each session its index entry from <paramref name="folder"/> (and, for a mission, its
    /// mission); the current mission of <paramref name="game"/> is attached by its log's time stamp
    /// only to a log the index does not know.
    /// </summary>
    public static void Attach(string folder, Game? game, IReadOnlyCollection<SessionSummary> sessions)
    {
        var index = SessionIndex.ByFile(folder);
        var unknown = new List<SessionSummary>();
        foreach (var s in sessions)
        {
            if (!index.TryGetValue(s.FileName, out var entry))
            {
                unknown.Add(s);
                continue;
            }
            s.Entry = entry;
            s.Mission = entry.IsMission ? new SessionMission(entry.Journey, entry.JourneyTitle, entry.MissionName, entry.Points) : null;
        }
        Attach(game, unknown);
    }

    /// <summary>Sets <see cref="SessionSummary.Mission"/> on the session whose log the record's current mission opened.</summary>
    public static void Attach(Game? game, IEnumerable<SessionSummary> sessions)
    {
        if (game == null || game.Timestamp <= 0) return;
        var mission = Current(game);
        if (mission == null) return;
        var opened = new DateTime(game.Timestamp * TimeSpan.TicksPerMillisecond);
        // The name is taken from the clock just before the time stamp; it may fall in the second before.
        var names = new HashSet<string>(StringComparer.Ordinal)
        {
            LogName(opened),
            LogName(opened.AddSeconds(-1)),
        };
        foreach (var s in sessions)
            if (names.Contains(s.FileName)) s.Mission = mission;
    }

    static string LogName(DateTime t) => "GAME_" + t.ToString(LoggerManager.RawFilename, CultureInfo.InvariantCulture) + ".csv";

    static SessionMission? Current(Game game)
    {
        if (game.JourneyMissions == null || game.Jorney < 0 || game.Jorney >= game.JourneyMissions.Count) return null;
        if (game.JourneyMissions[game.Jorney] is not System.Collections.IList missions || game.Mission < 0 || game.Mission >= missions.Count) return null;
        if (missions[game.Mission] is not Mission m) return null;
        string journey = game.Journeys != null && game.Jorney < game.Journeys.Count && game.Journeys[game.Jorney] is string title
            ? title
            : string.Create(CultureInfo.InvariantCulture, $"journey {game.Jorney + 1}");
        return new SessionMission(game.Jorney, journey, m.Sku ?? "", m.Points);
    }
}
