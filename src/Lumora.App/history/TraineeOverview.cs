using System.Globalization;

namespace Lumora.History;

/// <summary>
/// One trainee's line of the overview: the last session, how many this week, the points of each
/// journey (the missions the session index recorded) and which way the mean score is going.
/// </summary>
public sealed record TraineeOverview(
    Trainee Trainee,
    SessionSummary? Last,
    int Sessions,
    int ThisWeek,
    IReadOnlyList<(string Journey, double Points)> Points,
    float[] RecentMeans,
    double? Change)
{
    /// <summary>Sessions the trend is drawn over, the newest.</summary>
    public const int TrendSessions = 10;
    /// <summary>A change of the mean score smaller than this over the recent sessions is steady.</summary>
    public const double Steady = 0.05;

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>Reads a trainee's folder: their sample logs (on every core), session index and progress.</summary>
    public static TraineeOverview Read(string root, Trainee trainee, DateTime now, CancellationToken cancel = default)
    {
        string folder = Trainees.FolderOf(root, trainee);
        SessionSummary[] sessions = [];
        if (Directory.Exists(folder))
        {
            try
            {
                sessions = SessionFolder.Summarise(SessionFolder.LogFiles(folder), cancel: cancel);
                SessionMissions.Attach(folder, SessionMissions.LoadProgress(folder), sessions);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Engine.Log.Warning($"Overview: the folder of {trainee.Name} cannot be read: {e.Message}");
            }
        }
        var points = Ranking.Recorded(SessionIndex.Read(folder)).Select(r => (r.Group, r.Points)).ToList();
        return Of(trainee, sessions, points, now);
    }

    /// <summary>The overview line of sessions already read; <paramref name="now"/> fixes "this week" (from Monday, local time).</summary>
    public static TraineeOverview Of(Trainee trainee, IEnumerable<SessionSummary> sessions, IReadOnlyList<(string, double)> points, DateTime now)
    {
        var read = sessions.Where(s => s.HasFigures).OrderBy(s => s.Start).ToArray();
        var monday = now.Date.AddDays(-(((int)now.DayOfWeek + 6) % 7));
        int week = read.Count(s => s.Start >= monday && s.Start < monday.AddDays(7));
        var recent = read.Skip(Math.Max(0, read.Length - TrendSessions)).Select(s => (float)s.MeanScore).ToArray();
        return new TraineeOverview(trainee, read.LastOrDefault(), read.Length, week, points, recent, Slope(recent));
    }

    /// <summary>How much the mean score changed across the recent sessions along their straight-line fit; null below two sessions.</summary>
    static double? Slope(float[] y)
    {
        int n = y.Length;
        if (n < 2) return null;
        double mx = (n - 1) / 2.0, my = y.Average(v => (double)v), sxy = 0, sxx = 0;
        for (int i = 0; i < n; i++)
        {
            sxy += (i - mx) * (y[i] - my);
            sxx += (i - mx) * (i - mx);
        }
        return sxy / sxx * (n - 1);
    }

    public string LastText => Last is not { } s ? "No session yet"
        : "Last session " + s.Start.ToString("ddd yyyy-MM-dd HH:mm", Inv) + "  ·  " + (s.Mission is { } m ? m.Journey + ", " + m.Mission
            : s.Entry is { } e ? (e.Game.Length > 0 ? e.Game + ", " : "") + "free play" : SessionCard.SourceWords(s));

    public string WeekText => string.Format(Inv, "{0} {1} this week  ·  {2} in all", ThisWeek, ThisWeek == 1 ? "session" : "sessions", Sessions);

    public string PointsText => Points.Count == 0 ? "No mission recorded yet"
        : string.Join("  ·  ", Points.Select(p => p.Journey + " " + p.Points.ToString("0", Inv)));

    public string TrendText => Change switch
    {
        null => Sessions == 0 ? "Trend: no sessions" : "Trend: one session so far",
        >= Steady => string.Format(Inv, "Rising: {0:+0.00} over {1} sessions", Change, RecentMeans.Length),
        <= -Steady => string.Format(Inv, "Falling: {0:+0.00;-0.00} over {1} sessions", Change, RecentMeans.Length),
        _ => string.Format(Inv, "Steady over {0} sessions", RecentMeans.Length),
    };
}
