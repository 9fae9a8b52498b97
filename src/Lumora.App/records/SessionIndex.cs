using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Lumora.Engine;

namespace Lumora;

/// <summary>
/// One recorded session: a sample log and what was trained in it. Written when its log closes.
/// Times are the local wall clock, as the log's own name and rows have them.
/// </summary>
public sealed class SessionEntry
{
    /// <summary>The sample log's file name (no folder), e.g. GAME_2026-12-20--03_04_05.csv.</summary>
    public string File { get; set; } = "";
    /// <summary>What fed the rows: one of <see cref="SessionSources"/>; "" when no row came.</summary>
    public string Source { get; set; } = "";
    /// <summary>The game scene played in the session ("Life", "Dam", ...); "" when none was.</summary>
    public string Game { get; set; } = "";
    /// <summary>True when the mission screen started the game; false for free play.</summary>
    public bool IsMission { get; set; }
    /// <summary>Position of the journey and of the mission in it; -1 for free play.</summary>
    public int Journey { get; set; } = -1;
    public int Mission { get; set; } = -1;
    /// <summary>The journey's title and the mission's name as shown when it was played.</summary>
    public string JourneyTitle { get; set; } = "";
    public string MissionName { get; set; } = "";
    /// <summary>The run's result: the score the game showed at its end.</summary>
    public int Points { get; set; }
    /// <summary>"completed" or "incomplete" for a mission, "free play" otherwise.</summary>
    public string Status { get; set; } = "";
    /// <summary>When the log opened, local time, "yyyy-MM-ddTHH:mm:ss.fff".</summary>
    public string Start { get; set; } = "";
    /// <summary>Milliseconds trained: the mission clock for a mission, the log's open time otherwise.</summary>
    public long DurationMs { get; set; }

    /// <summary>The signal check said before a mission's countdown ("good: 20.0 lines/s, steady readings"); "" when none was made.</summary>
    public string Signal { get; set; } = "";
    /// <summary>"start anyway" when the check was not good and the trainee started all the same; "" when nothing was asked.</summary>
    public string SignalChoice { get; set; } = "";

    /// <summary>The pauses of a mission, in seconds from <see cref="Start"/>.</summary>
    public List<SessionPause> Pauses { get; set; } = [];

    public const string StartFormat = "yyyy-MM-dd'T'HH:mm:ss.fff";

    [JsonIgnore]
    public DateTime StartTime => DateTime.TryParseExact(Start, StartFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t) ? t : default;

    /// <summary>How the kind of session reads on screen: "Quiet Start · mission 2", or "free play".</summary>
    [JsonIgnore]
    public string Kind => IsMission ? JourneyTitle + " · " + MissionName : SessionSources.FreePlay;
}

/// <summary>A pause of a mission: when it began, in seconds from the session's start, and how long it lasted.</summary>
public sealed class SessionPause
{
    public double Onset { get; set; }
    public double Duration { get; set; }
}

/// <summary>The words the index uses for the sources and for free play.</summary>
public static class SessionSources
{
    public const string Simulation = "simulation";
    public const string File = "recorded file";
    public const string Tcp = "desktop tool";
    public const string Serial = "serial sensor";
    public const string Bluetooth = "bluetooth sensor";
    public const string Wifi = "wifi sensor";
    public const string FreePlay = "free play";
    public const string Completed = "completed";
    public const string Incomplete = "incomplete";

    /// <summary>The source whose readings reach the log now, or "" when none runs.</summary>
    public static string Of(AppProtocol p)
    {
        if (p.IsSimulation) return Simulation;
        if (p.IsFile) return File;
        if (p.IsSocket) return Tcp;
        if (p.IsUSB) return Serial;
        if (p.IsBL) return Bluetooth;
        if (p.IsWifi) return Wifi;
        return "";
    }
}

/// <summary>
/// The index of sessions beside the sample logs: one entry per log, by file name. Each change
/// rewrites the whole file through a temporary one and a rename, so a crash leaves either the old
/// index or the new one, never half of one. An index that cannot be read is kept aside under a
/// damaged name before it is replaced, so no entry is silently lost.
/// </summary>
public static class SessionIndex
{
    public const string FileName = "lumora_sessions.json";

    /// <summary>Larger files are refused unread; an entry takes some 300 bytes.</summary>
    const long MaxBytes = 64L * 1024 * 1024;

    static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    public static string PathIn(string folder) => System.IO.Path.Combine(folder, FileName);

    /// <summary>The entries of a folder's index, oldest first; empty when there is none or it cannot be read.</summary>
    public static List<SessionEntry> Read(string folder) => TryRead(folder, out var entries) ? entries : [];

    /// <summary>The entries by file name (the last entry of a name wins).</summary>
    public static Dictionary<string, SessionEntry> ByFile(string folder)
    {
        var map = new Dictionary<string, SessionEntry>(StringComparer.Ordinal);
        foreach (var e in Read(folder)) map[e.File] = e;
        return map;
    }

    static bool TryRead(string folder, out List<SessionEntry> entries)
    {
        entries = [];
        string path = PathIn(folder);
        if (!System.IO.File.Exists(path)) return true;
        try
        {
            if (RecordingFile.WhyNotRegular(path) is { } why) throw new InvalidDataException(why);
            if (new FileInfo(path).Length > MaxBytes) throw new InvalidDataException("it is larger than an index can be");
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var read = JsonSerializer.Deserialize<List<SessionEntry?>>(stream, Json);
            if (read != null) entries = read.OfType<SessionEntry>().ToList();
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidDataException or NotSupportedException)
        {
            Log.Warning("The session index cannot be read: " + e.Message);
            return false;
        }
    }

    /// <summary>Adds an entry, or replaces the one of the same log. Returns false (and logs why) when the index could not be written.</summary>
    public static bool Put(string folder, SessionEntry entry)
    {
        string path = PathIn(folder);
        try
        {
            if (!TryRead(folder, out var entries))
            {
                string keep = path + ".damaged-" + Clock.LocalNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
                System.IO.File.Move(path, keep, overwrite: false);
                Log.Warning($"The unreadable session index is kept as {keep}");
                entries = [];
            }
            entries.RemoveAll(e => e.File == entry.File);
            entries.Add(entry);
            WholeFile.Write(path, stream => JsonSerializer.Serialize(stream, entries, Json), flushToDisk: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Warning("The session index could not be written: " + e.Message);
            return false;
        }
    }
}
