using System.Collections;
using System.Globalization;

namespace Lumora;

/// <summary>
/// The chosen journey and mission of the progress record, read safely: a selection outside the
/// record's lists (a damaged or older progress file) reads as the first journey or mission, so the
/// screens show something sensible instead of failing.
/// </summary>
public static class MissionSelection
{
    /// <summary>The chosen journey's position, or 0 when it is outside the lists.</summary>
    public static int Journey(Game g)
        => g.JourneyMissions != null && g.Jorney >= 0 && g.Jorney < g.JourneyMissions.Count ? g.Jorney : 0;

    /// <summary>The mission list of journey <paramref name="journey"/>, or an empty list.</summary>
    public static IList Missions(Game g, int journey)
        => g.JourneyMissions != null && journey >= 0 && journey < g.JourneyMissions.Count && g.JourneyMissions[journey] is IList l ? l : Array.Empty<object>();

    /// <summary>The title of journey <paramref name="journey"/>, or an empty text.</summary>
    public static string Title(Game g, int journey)
        => g.Journeys != null && journey >= 0 && journey < g.Journeys.Count ? g.Journeys[journey] as string ?? "" : "";

    /// <summary>The chosen mission of the chosen journey; the journey's first mission when the choice is outside its list.</summary>
    public static Mission? Current(Game g)
    {
        var list = Missions(g, Journey(g));
        if (g.Mission >= 0 && g.Mission < list.Count && list[g.Mission] is Mission m) return m;
        return list.Count > 0 ? list[0] as Mission : null;
    }

    /// <summary>
    /// The missions a journey's card and list show: those of its list that name this journey, with
    /// their positions in the list (the position is what the selection stores).
    /// </summary>
    public static IEnumerable<(int Position, Mission Mission)> Listed(Game g, int journey)
    {
        var list = Missions(g, journey);
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Mission m && m.Journey == journey) yield return (i, m);
    }

    /// <summary>
    /// Makes the stored selection one the lists have: a journey outside them becomes the one the
    /// screens show (the first), a mission outside its list that journey's first listed mission.
    /// Done when a mission is chosen, so what is listed, started, saved and recorded is the same.
    /// </summary>
    public static void Normalise(Game g)
    {
        g.Jorney = Journey(g);
        var list = Missions(g, g.Jorney);
        if (g.Mission >= 0 && g.Mission < list.Count && list[g.Mission] is Mission m && m.Journey == g.Jorney) return;
        g.Mission = 0;
        foreach (var (position, _) in Listed(g, g.Jorney))
        {
            g.Mission = position;
            break;
        }
    }

    /// <summary>Largest duration a time span holds, in milliseconds; longer stored values show as this.</summary>
    const long LongestShown = long.MaxValue / TimeSpan.TicksPerMillisecond;

    /// <summary>
    /// A duration in milliseconds as hours, minutes and seconds ("01:02:05"); whole days are left out.
    /// A value no clock could have measured (negative, or beyond what a time span holds) shows as the
    /// nearest end of the range ("00:00:00", "23:59:59"); the stored value stays as it is.
    /// </summary>
    public static string FormatTime(long milliseconds)
    {
        if (milliseconds < 0) milliseconds = 0;
        if (milliseconds > LongestShown) return "23:59:59";
        var t = TimeSpan.FromTicks(milliseconds * TimeSpan.TicksPerMillisecond);
        return string.Create(CultureInfo.InvariantCulture, $"{t.Hours:D2}:{t.Minutes:D2}:{t.Seconds:D2}");
    }

    /// <summary>The local clock in milliseconds from 0001-01-01, the scale of the record's time stamps.</summary>
    public static long NowMilliseconds => Lumora.Engine.Clock.LocalNow.Ticks / TimeSpan.TicksPerMillisecond;
}
