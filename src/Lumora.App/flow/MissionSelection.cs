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

    /// <summary>A duration in milliseconds as hours, minutes and seconds ("01:02:05"); whole days are left out.</summary>
    public static string FormatTime(long milliseconds)
    {
        var t = TimeSpan.FromMilliseconds(milliseconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", t.Hours, t.Minutes, t.Seconds);
    }

    /// <summary>The local clock in milliseconds from 0001-01-01, the scale of the record's time stamps.</summary>
    public static long NowMilliseconds => Lumora.Engine.Clock.LocalNow.Ticks / TimeSpan.TicksPerMillisecond;
}
