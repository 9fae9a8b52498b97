using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Lumora.Engine;

namespace Lumora;

/// <summary>
/// The user's settings, kept as one JSON file ("settings.json") in the persistent data folder.
/// A missing or unreadable file gives the defaults and one warning; a value that does not read or is
/// out of range falls back to its default on its own, so one bad entry does not throw away the rest,
/// and what could not be read is written back unchanged by the next save.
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
    /// <summary>The simulation starts its trace again at the end instead of idling there.</summary>
    public bool LoopSimulation { get; set; }
    /// <summary>
    /// "sensor" plays the games with the sensor, "keyboard" with keys, "auto" with the sensor when a
    /// source is running as a game starts and with keys otherwise.
    /// </summary>
    public string InputMode { get; set; } = Global.InputModes.Auto;
    /// <summary>The Life menu's last choices (positions in its rows: avatar, challenge, time, route).</summary>
    public int LifeAvatar { get; set; }
    public int LifeChallenge { get; set; }
    public int LifeTime { get; set; }
    public int LifeRoute { get; set; }
    /// <summary>The Listen screen's choices (positions in its rows: soundscape, volume, threshold, reward spacing, session length).</summary>
    public int ListenSoundscape { get; set; }
    public int ListenVolume { get; set; } = 7;
    public int ListenThreshold { get; set; } = 5;
    public int ListenSpacing { get; set; } = 2;
    public int ListenLength { get; set; } = 1;
    /// <summary>Plays the soundscape under every game as well, following the same score.</summary>
    public bool SoundscapeInGames { get; set; }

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
    /// (another user, a test) reads that folder's file on the next access. They are the computer's,
    /// shared by every trainee: the file in the data folder itself.
    /// </summary>
    public static AppSettings Current
    {
        get
        {
            var folder = DataFolder.Root;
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
            currentFolder = DataFolder.Root;
        }
    }

    /// <summary>The entries a trainee keeps for themselves: the games' own choices.</summary>
    static readonly string[] GameEntries = [nameof(LifeAvatar), nameof(LifeChallenge), nameof(LifeTime), nameof(LifeRoute)];

    static AppSettings? game;
    /// <summary>The folder <see cref="Game"/> was read from and is saved to; null for the shared settings.</summary>
    string? gameFolder;

    /// <summary>
    /// The game settings of the trainee in use. The first trainee's are in the shared settings file, as
    /// they always were; another trainee's in a settings file in their own folder, which holds only the
    /// games' entries. Saving these saves the trainee's file.
    /// </summary>
    public static AppSettings Game
    {
        get
        {
            var folder = DataFolder.Path;
            if (folder == DataFolder.Root) return Current;
            if (game == null || game.gameFolder != folder)
            {
                game = File.Exists(PathIn(folder)) ? Load(folder) : new AppSettings();
                game.gameFolder = folder;
            }
            return game;
        }
    }

    /// <summary>Where the settings of a data folder are kept.</summary>
    public static string PathIn(string folder) => Path.Combine(folder, FileName);

    /// <summary>A settings file larger than this is not one; it is refused unread (and kept aside at the next save).</summary>
    public const int MaxFileBytes = 64 * 1024;
    /// <summary>Longest host name (DNS allows 253 characters).</summary>
    public const int MaxHostLength = 253;
    /// <summary>Longest text of any setting (a path, a web address).</summary>
    public const int MaxTextLength = 4096;

    static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 16,
    };

    /// <summary>
    /// Values the file holds that this program could not use, as written (name, JSON text, the default
    /// used instead), and entries it does not know: written back as they were unless changed, so a save
    /// never replaces what the user wrote with a default.
    /// </summary>
    readonly List<(string Name, string Raw, object? Fallback)> keptValues = new();
    readonly List<(string Name, string Raw)> unknownEntries = new();
    /// <summary>The file could not be read at all; it is kept aside before a save replaces it.</summary>
    string? unreadableFile;

    static readonly System.Reflection.PropertyInfo[] Settable = typeof(AppSettings)
        .GetProperties(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public)
        .Where(p => p.CanRead && p.CanWrite)
        .ToArray();

    /// <summary>
    /// Reads the settings of a folder; never throws. Each entry is read on its own: one that does not
    /// read ("TcpPort": "seven") or is out of range falls back to its default alone.
    /// </summary>
    public static AppSettings Load(string folder)
    {
        var path = PathIn(folder);
        if (!File.Exists(path))
        {
            Log.Warning($"No settings file at {path}; using the defaults.");
            return new AppSettings();
        }
        JsonDocument document;
        try
        {
            if (RecordingFile.WhyNotRegular(path) is { } why) throw new IOException(why);
            long length = new FileInfo(path).Length;
            if (length > MaxFileBytes) throw new IOException($"it holds {length.ToString(CultureInfo.InvariantCulture)} bytes, more than settings can");
            document = JsonDocument.Parse(File.ReadAllBytes(path), DocumentOptions);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Warning($"The settings file {path} cannot be read ({e.Message}); using the defaults.");
            return new AppSettings { unreadableFile = path };
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"The settings file {path} holds no settings; using the defaults.");
                return new AppSettings { unreadableFile = path };
            }
            var read = new AppSettings();
            var bad = read.ReadEntries(document.RootElement);
            if (bad.Count > 0)
                Log.Warning($"The settings file {path} has unusable values for {string.Join(", ", bad)}; those use the defaults.");
            return read;
        }
    }

    List<string> ReadEntries(JsonElement root)
    {
        var unreadable = new List<(System.Reflection.PropertyInfo Property, string Raw)>();
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var entry in root.EnumerateObject())
        {
            var property = Array.Find(Settable, p => string.Equals(p.Name, entry.Name, StringComparison.OrdinalIgnoreCase));
            if (property == null)
            {
                unknownEntries.Add((entry.Name, entry.Value.GetRawText()));
                continue;
            }
            if (!seen.Add(property.Name)) continue;
            if (TryRead(entry.Value, property.PropertyType, out var value)) property.SetValue(this, value);
            else unreadable.Add((property, entry.Value.GetRawText()));
        }
        var raw = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (property, text) in unreadable) raw[property.Name] = text;
        foreach (var entry in root.EnumerateObject())
        {
            var property = Array.Find(Settable, p => string.Equals(p.Name, entry.Name, StringComparison.OrdinalIgnoreCase));
            if (property != null) raw.TryAdd(property.Name, entry.Value.GetRawText());
        }
        var bad = unreadable.Select(u => u.Property.Name).ToList();
        foreach (var name in Repair()) if (!bad.Contains(name)) bad.Add(name);
        // Everything that fell back keeps what the file said, for the next save.
        foreach (var name in bad)
        {
            var property = Array.Find(Settable, p => p.Name == name)!;
            if (raw.TryGetValue(name, out var text)) keptValues.Add((name, text, property.GetValue(this)));
        }
        return bad;
    }

    static bool TryRead(JsonElement value, Type type, out object? result)
    {
        result = null;
        var inv = CultureInfo.InvariantCulture;
        if (type == typeof(string))
        {
            if (value.ValueKind != JsonValueKind.String) return false;
            var text = value.GetString()!;
            if (text.Length > MaxTextLength) return false;
            result = text;
            return true;
        }
        if (type == typeof(int))
        {
            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int n)) { result = n; return true; }
            if (value.ValueKind == JsonValueKind.String && int.TryParse(value.GetString(), NumberStyles.Integer, inv, out n)) { result = n; return true; }
            return false;
        }
        if (type == typeof(float))
        {
            float f = float.NaN;
            bool ok = value.ValueKind == JsonValueKind.Number ? value.TryGetSingle(out f)
                : value.ValueKind == JsonValueKind.String && float.TryParse(value.GetString(), NumberStyles.Float, inv, out f);
            if (!ok || !float.IsFinite(f)) return false;
            result = f;
            return true;
        }
        if (type == typeof(bool))
        {
            if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
            result = value.GetBoolean();
            return true;
        }
        return false;
    }

    /// <summary>Writes the settings to the data folder in use; a failure is logged, never thrown.</summary>
    public bool Save() => SaveTo(gameFolder ?? DataFolder.Root);

    public bool SaveTo(string folder)
    {
        var path = PathIn(folder);
        try
        {
            Directory.CreateDirectory(folder);
            if (unreadableFile != null && File.Exists(path))
            {
                // A file that could not be read is not replaced without a copy.
                var keep = path + ".damaged-" + Clock.LocalNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
                File.Move(path, keep, overwrite: false);
                Log.Warning($"The unreadable settings file is kept as {keep}");
            }
            unreadableFile = null;
            // Written beside the file and moved over it, so a crash mid-write keeps the old settings.
            var temp = path + ".tmp";
            File.WriteAllText(temp, ToJson());
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The settings could not be saved to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>The settings as JSON, with what could not be read written back as it was (unless changed since).</summary>
    string ToJson()
    {
        var node = (JsonObject)JsonSerializer.SerializeToNode(this, Json)!;
        foreach (var (name, raw, fallback) in keptValues)
        {
            var property = Array.Find(Settable, p => p.Name == name)!;
            if (Equals(property.GetValue(this), fallback)) node[name] = JsonNode.Parse(raw);
        }
        foreach (var (name, raw) in unknownEntries)
            if (!node.ContainsKey(name)) node[name] = JsonNode.Parse(raw);
        if (gameFolder != null)
            foreach (var name in node.Select(kv => kv.Key).ToList())
                if (Array.IndexOf(GameEntries, name) < 0) node.Remove(name);
        return node.ToJsonString(Json);
    }

    /// <summary>Puts every value that cannot be used back to its default; returns their names.</summary>
    List<string> Repair()
    {
        var d = new AppSettings();
        var bad = new List<string>();
        if (string.IsNullOrWhiteSpace(TcpHost) || TcpHost.Trim().Length > MaxHostLength) { TcpHost = d.TcpHost; bad.Add(nameof(TcpHost)); }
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
        if (Global.InputModes.IsKnown(mode)) InputMode = mode!;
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
        game = null;
    }
}
