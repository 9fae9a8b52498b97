using System.Text.Json;
using System.Text.Json.Serialization;
using Lumora.Engine;

namespace Lumora;

/// <summary>
/// The user's settings, kept as one JSON file ("settings.json") in the persistent data folder.
/// A missing or unreadable file gives the defaults and one warning; values out of range fall back
/// to their defaults one by one, so one bad entry does not throw away the rest.
/// </summary>
public sealed class AppSettings
{
    public const string FileName = "settings.json";
    public const string DefaultTcpHost = "localhost";
    public const int DefaultTcpPort = 7492;

    /// <summary>Host name or address of the desktop biofeedback tool.</summary>
    public string TcpHost { get; set; } = DefaultTcpHost;
    public int TcpPort { get; set; } = DefaultTcpPort;
    /// <summary>Serial port of the sensor headset; empty until the user picks one.</summary>
    public string SerialPort { get; set; } = "";
    /// <summary>Host of the start-up ping ("example.org" or a full "http://host:port"); empty sends none.</summary>
    public string PingHost { get; set; } = "";
    /// <summary>A TrueType font to draw text with; empty finds a system font.</summary>
    public string FontPath { get; set; } = "";
    public float MasterVolume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 0.8f;
    public float EffectsVolume { get; set; } = 1f;
    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;
    /// <summary>"sensor" plays the games with the sensor, "keyboard" with keys.</summary>
    public string InputMode { get; set; } = "sensor";

    static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        PropertyNameCaseInsensitive = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    static AppSettings? current;
    static string? currentFolder;

    /// <summary>
    /// The settings of the data folder in use, read on first use. Pointing the data folder elsewhere
    /// (another user, a test) reads that folder's file on the next access.
    /// </summary>
    public static AppSettings Current
    {
        get
        {
            var folder = DataFolder.Path;
            if (current == null || currentFolder != folder)
            {
                current = Load(folder);
                currentFolder = folder;
            }
            return current;
        }
        set
        {
            current = value;
            currentFolder = DataFolder.Path;
        }
    }

    /// <summary>Where the settings of a data folder are kept.</summary>
    public static string PathIn(string folder) => Path.Combine(folder, FileName);

    /// <summary>Reads the settings of a folder; never throws.</summary>
    public static AppSettings Load(string folder)
    {
        var path = PathIn(folder);
        if (!File.Exists(path))
        {
            Log.Warning($"No settings file at {path}; using the defaults.");
            return new AppSettings();
        }
        AppSettings? read;
        try
        {
            read = JsonSerializer.Deserialize<AppSettings>(File.ReadAllText(path), Json);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"The settings file {path} cannot be read ({e.Message}); using the defaults.");
            return new AppSettings();
        }
        if (read == null)
        {
            Log.Warning($"The settings file {path} holds no settings; using the defaults.");
            return new AppSettings();
        }
        var bad = read.Repair();
        if (bad.Count > 0)
            Log.Warning($"The settings file {path} has unusable values for {string.Join(", ", bad)}; those use the defaults.");
        return read;
    }

    /// <summary>Writes the settings to the data folder in use; a failure is logged, never thrown.</summary>
    public bool Save() => SaveTo(DataFolder.Path);

    public bool SaveTo(string folder)
    {
        var path = PathIn(folder);
        try
        {
            Directory.CreateDirectory(folder);
            // Written beside the file and moved over it, so a crash mid-write keeps the old settings.
            var temp = path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(this, Json));
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The settings could not be saved to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Puts every value that cannot be used back to its default; returns their names.</summary>
    List<string> Repair()
    {
        var d = new AppSettings();
        var bad = new List<string>();
        if (string.IsNullOrWhiteSpace(TcpHost)) { TcpHost = d.TcpHost; bad.Add(nameof(TcpHost)); }
        else TcpHost = TcpHost.Trim();
        if (TcpPort is < 1 or > 65535) { TcpPort = d.TcpPort; bad.Add(nameof(TcpPort)); }
        SerialPort = SerialPort?.Trim() ?? "";
        PingHost = PingHost?.Trim() ?? "";
        FontPath = FontPath?.Trim() ?? "";
        MasterVolume = Volume(MasterVolume, d.MasterVolume, nameof(MasterVolume), bad);
        MusicVolume = Volume(MusicVolume, d.MusicVolume, nameof(MusicVolume), bad);
        EffectsVolume = Volume(EffectsVolume, d.EffectsVolume, nameof(EffectsVolume), bad);
        if (WindowWidth is < 320 or > 16384) { WindowWidth = d.WindowWidth; bad.Add(nameof(WindowWidth)); }
        if (WindowHeight is < 240 or > 16384) { WindowHeight = d.WindowHeight; bad.Add(nameof(WindowHeight)); }
        var mode = InputMode?.Trim().ToLowerInvariant();
        if (mode is "sensor" or "keyboard") InputMode = mode;
        else { InputMode = d.InputMode; bad.Add(nameof(InputMode)); }
        return bad;
    }

    static float Volume(float v, float fallback, string name, List<string> bad)
    {
        if (float.IsFinite(v) && v >= 0 && v <= 1) return v;
        bad.Add(name);
        return fallback;
    }

    /// <summary>Forgets the settings read, so the next access reads the file again.</summary>
    internal static void ResetForTests()
    {
        current = null;
        currentFolder = null;
    }
}
