using System.Collections;

/// <summary>
/// The progress record: journey titles, one mission list per journey and the current selection.
/// Stored in the progress file; <see cref="Current"/> is the record the menus and sources work on.
/// </summary>
public class Game
{
    /// <summary>The current record; replaced by the reloaded copy after every save.</summary>
    public static Game? Current;

    /// <summary>Position of the chosen journey in <see cref="JourneyMissions"/>.</summary>
    public int Jorney;
    /// <summary>Position of the chosen mission in that journey's list.</summary>
    public int Mission;
    public int Practice;
    public int Site;
    /// <summary>Local time the current mission's sample log was opened, in milliseconds from 0001-01-01.</summary>
    public long Timestamp;
    /// <summary>Milliseconds since <see cref="Timestamp"/>, updated while a game runs.</summary>
    public long Duration;
    /// <summary>One mission list (of <c>Mission</c>) per journey, in journey order.</summary>
    public ArrayList JourneyMissions;
    /// <summary>The journey titles, in journey order.</summary>
    public ArrayList Journeys;

    internal static readonly string[] JourneyTitles = ["Quiet Start", "Steady Focus", "Deep Flow"];

    public Game()
    {
        JourneyMissions = new ArrayList();
        Journeys = new ArrayList();
        for (int i = 0; i < JourneyTitles.Length; i++)
        {
            JourneyMissions.Add(new ArrayList());
            Journeys.Add(JourneyTitles[i]);
        }
        Current ??= this;
    }

    /// <summary>A record rebuilt from the progress file: its lists come from the file, <see cref="Current"/> stays.</summary>
    internal Game(ArrayList journeyMissions, ArrayList journeys)
    {
        JourneyMissions = journeyMissions;
        Journeys = journeys;
    }
}
