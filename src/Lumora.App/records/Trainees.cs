using System.Globalization;
using System.Text;
using System.Text.Json;
using Lumora.Engine;

namespace Lumora;

/// <summary>A person who trains: a name, and the folder (inside the data folder) their files are kept in; "" is the data folder itself.</summary>
public sealed record Trainee(string Name, string Folder)
{
    /// <summary>The first trainee: the data folder as it was before there were several.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public bool IsFirst => Folder.Length == 0;
}

/// <summary>
/// Several trainees on one computer. Each keeps their progress file, sample logs, session index and
/// game settings in a folder of their own; the first trainee's folder is the data folder itself, so
/// a folder from before trainees existed is that trainee's, as it was, and nothing in it is moved or
/// rewritten. The list lives in a small file in the data folder ("lumora_trainees.json"), written
/// whole through a temporary file, and only once a trainee is added, renamed or chosen. A trainee's
/// folder is fixed when the trainee is added: a rename changes the name only, so no file is moved.
/// </summary>
public static class Trainees
{
    public const string FileName = "lumora_trainees.json";
    /// <summary>The first trainee's name until it is renamed.</summary>
    public const string FirstName = "Default";
    /// <summary>Where the folders of every trainee but the first are made.</summary>
    public const string SubFolder = "trainees";
    public const int MaxNameLength = 40;

    public const string RunningText = "A game is running: leave it before switching to another trainee.";

    /// <summary>The registry file as stored.</summary>
    sealed class Stored
    {
        public string Current { get; set; } = "";
        public List<Trainee> Trainees { get; set; } = [];
    }

    static readonly JsonSerializerOptions Json = new() { WriteIndented = true };
    static readonly object gate = new();

    public static string PathIn(string root) => Path.Combine(root, FileName);

    /// <summary>The full path of a trainee's folder.</summary>
    public static string FolderOf(string root, Trainee t)
        => t.IsFirst ? Path.GetFullPath(root) : Path.GetFullPath(Path.Combine(root, t.Folder));

    /// <summary>
    /// Every trainee of a data folder, the first one first: those the list names, then any trainee folder
    /// the list does not know (a list lost or from another computer), under its folder's name.
    /// </summary>
    public static List<Trainee> List(string root) => Read(root, out _).Trainees;

    /// <summary>The trainee chosen last (for the next start); the first trainee when none was.</summary>
    public static Trainee Remembered(string root)
    {
        var stored = Read(root, out _);
        return stored.Trainees.Find(t => SameFolder(t.Folder, stored.Current)) ?? stored.Trainees[0];
    }

    /// <summary>The trainee whose folder is in use now (<see cref="DataFolder.Path"/>).</summary>
    public static Trainee Current => Of(DataFolder.Root, DataFolder.Path);

    /// <summary>At start-up: moves to the folder of the trainee chosen last. Reads the list only; writes nothing.</summary>
    public static void OpenRemembered()
    {
        string root = DataFolder.Root;
        var t = Remembered(root);
        if (!t.IsFirst) DataFolder.UseFolder(FolderOf(root, t));
    }

    /// <summary>What this program says when another one records for the trainee chosen.</summary>
    public static string InUseText(string name)
        => $"{name} is training in another Lumora on this computer, so this one records nothing for {name}: history and reports still open.";

    /// <summary>
    /// Makes <paramref name="trainee"/> the one who trains: closes the open sample log into the folder
    /// it was opened in, moves to the trainee's folder and takes its lock (or, when another program
    /// has it, goes on read-only and says so in <paramref name="notice"/>), reads their progress and
    /// remembers the choice. A log that was open goes on in the new folder. Refused, with the reason,
    /// while a game runs.
    /// </summary>
    public static string? Use(Trainee trainee, out string? notice)
    {
        notice = null;
        if (GameRun.Kind != GameRun.RunKind.None) return RunningText;
        string root = DataFolder.Root;
        string folder = FolderOf(root, trainee);
        string old = DataFolder.Path;
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"The folder of {trainee.Name} cannot be opened: {e.Message}";
        }
        if (!string.Equals(folder, old, StringComparison.Ordinal))
        {
            var logger = LoggerManager.Instance;
            bool recording = logger?.LogFilePath != null;
            logger?.CloseLogFile();
            DataFolder.UseFolder(folder);
            FolderLock.Release(old);
            bool inUse = FolderLock.Take(folder).InUse;
            logger?.Reopen();
            if (recording && !inUse) logger!.CreateLogFile();
            if (inUse) notice = InUseText(trainee.Name);
            Log.Info($"Training now: {trainee.Name} ({folder})");
        }
        if (Remember(root, trainee) is { } problem) notice = notice == null ? problem : notice + " " + problem;
        return null;
    }

    /// <summary>The trainee a folder belongs to; the first trainee for the data folder itself or a folder no trainee has.</summary>
    public static Trainee Of(string root, string folder)
    {
        var list = List(root);
        string full = Path.GetFullPath(folder);
        return list.Find(t => string.Equals(FolderOf(root, t), full, StringComparison.Ordinal)) ?? list[0];
    }

    /// <summary>
    /// The trainee of a folder of sample logs, for a file made from them: the data folder itself, or a
    /// trainee's folder inside one (its list two levels up).
    /// </summary>
    public static string NameOfLogFolder(string folder)
    {
        string full = Path.GetFullPath(folder);
        var parent = Path.GetDirectoryName(full);
        if (parent != null && Path.GetFileName(parent) == SubFolder && Path.GetDirectoryName(parent) is { } root)
        {
            var t = List(root).Find(t => string.Equals(FolderOf(root, t), full, StringComparison.Ordinal));
            if (t != null) return t.Name;
        }
        return List(full)[0].Name;
    }

    /// <summary>Why a name cannot be a trainee's, or null. The name becomes a folder's name, so it must be one on every system.</summary>
    public static string? WhyNot(string name, IEnumerable<Trainee> others)
    {
        if (string.IsNullOrWhiteSpace(name)) return "Type the trainee's name first.";
        if (name.Length > MaxNameLength)
            return string.Create(CultureInfo.InvariantCulture, $"A name has at most {MaxNameLength} characters.");
        if (WhyNotFolderName(name) is { } why) return why;
        var same = others.FirstOrDefault(t => string.Equals(Normal(t.Name), Normal(name), StringComparison.OrdinalIgnoreCase));
        if (same != null) return $"There is already a trainee called {same.Name}.";
        return null;
    }

    static readonly char[] Forbidden = ['/', '\\', ':', '*', '?', '"', '<', '>', '|'];
    static readonly HashSet<string> Devices = new(StringComparer.OrdinalIgnoreCase)
    {
        "CON", "PRN", "AUX", "NUL",
        "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    };

    static string? WhyNotFolderName(string name)
    {
        foreach (char c in name)
        {
            if (char.IsControl(c)) return "A name cannot hold a control character (a tab, a line break).";
            if (Array.IndexOf(Forbidden, c) >= 0) return $"A name cannot hold \"{c}\": the trainee's files are kept in a folder of that name.";
        }
        if (name != name.Trim()) return "A name cannot begin or end with a space.";
        if (name.EndsWith('.')) return "A name cannot end with a dot: it would not be a folder's name on every system.";
        string stem = name.Split('.')[0].TrimEnd();
        if (Devices.Contains(stem)) return $"\"{name}\" is the name of a device on Windows, so no folder can have it.";
        return null;
    }

    static string Normal(string s) => s.Normalize(NormalizationForm.FormC);

    static bool SameFolder(string a, string b)
        => string.Equals(a.Replace('\\', '/'), b.Replace('\\', '/'), StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Adds a trainee with a folder no other trainee has (nor any folder on disk, whatever the case of
    /// its letters); returns the trainee, or null and why not.
    /// </summary>
    public static Trainee? Add(string root, string name, out string? problem)
    {
        name = name.Trim();
        lock (gate)
        {
            var stored = Read(root, out bool unreadable);
            problem = WhyNot(name, stored.Trainees);
            if (problem != null) return null;
            string baseFolder = Path.Combine(root, SubFolder);
            var onDisk = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            try
            {
                if (Directory.Exists(baseFolder))
                    foreach (var d in Directory.EnumerateFileSystemEntries(baseFolder)) onDisk.Add(Normal(Path.GetFileName(d)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = "The trainees' folder cannot be read: " + e.Message;
                return null;
            }
            string leaf = name;
            for (int k = 2; onDisk.Contains(Normal(leaf)) || stored.Trainees.Exists(t => SameFolder(t.Folder, SubFolder + "/" + leaf)); k++)
                leaf = name + "-" + k.ToString(CultureInfo.InvariantCulture);
            var trainee = new Trainee(name, SubFolder + "/" + leaf);
            try
            {
                Directory.CreateDirectory(FolderOf(root, trainee));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                problem = $"No folder could be made for {name}: {e.Message}";
                return null;
            }
            stored.Trainees.Add(trainee);
            problem = Write(root, stored, unreadable);
            return problem == null ? trainee : null;
        }
    }

    /// <summary>Gives a trainee another name; the folder stays as it is. Returns the renamed trainee, or null and why not.</summary>
    public static Trainee? Rename(string root, Trainee trainee, string name, out string? problem)
    {
        name = name.Trim();
        lock (gate)
        {
            var stored = Read(root, out bool unreadable);
            int i = stored.Trainees.FindIndex(t => SameFolder(t.Folder, trainee.Folder));
            if (i < 0)
            {
                problem = $"There is no trainee {trainee.Name} any more.";
                return null;
            }
            problem = WhyNot(name, stored.Trainees.Where((_, k) => k != i));
            if (problem != null) return null;
            var renamed = stored.Trainees[i] with { Name = name };
            stored.Trainees[i] = renamed;
            problem = Write(root, stored, unreadable);
            return problem == null ? renamed : null;
        }
    }

    /// <summary>Remembers the trainee chosen, for the next start. Returns why it could not be, or null.</summary>
    public static string? Remember(string root, Trainee trainee)
    {
        lock (gate)
        {
            var stored = Read(root, out bool unreadable);
            if (SameFolder(stored.Current, trainee.Folder) && File.Exists(PathIn(root))) return null;
            stored.Current = trainee.Folder;
            return Write(root, stored, unreadable);
        }
    }

    /// <summary>
    /// Reads the list; never throws. A missing list is the first trainee alone; entries naming a folder
    /// outside the trainees' folder, or one already named, are left out, so no list can send a
    /// trainee's files elsewhere or two trainees into one folder.
    /// </summary>
    static Stored Read(string root, out bool unreadable)
    {
        unreadable = false;
        Stored stored = new();
        string path = PathIn(root);
        if (File.Exists(path))
        {
            try
            {
                if (RecordingFile.WhyNotRegular(path) is { } why) throw new IOException(why);
                if (new FileInfo(path).Length > 1024 * 1024) throw new IOException("it is larger than a list of trainees can be");
                stored = JsonSerializer.Deserialize<Stored>(File.ReadAllBytes(path), Json) ?? new Stored();
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
            {
                Log.Warning($"The list of trainees {path} cannot be read ({e.Message}); the trainees' folders are listed by their names.");
                unreadable = true;
                stored = new Stored();
            }
        }
        var kept = new List<Trainee>();
        foreach (var t in stored.Trainees ?? [])
        {
            if (t?.Name == null || t.Folder == null) continue;
            string folder = t.Folder.Replace('\\', '/');
            bool valid = folder.Length == 0 || (folder.StartsWith(SubFolder + "/", StringComparison.Ordinal)
                && WhyNotFolderName(folder[(SubFolder.Length + 1)..]) == null && folder[(SubFolder.Length + 1)..] is not ("." or ".."));
            if (!valid || kept.Exists(k => SameFolder(k.Folder, folder)) || WhyNotFolderName(t.Name) != null || t.Name.Length == 0) continue;
            kept.Add(new Trainee(t.Name, folder));
        }
        if (!kept.Exists(t => t.IsFirst)) kept.Insert(0, new Trainee(kept.Exists(t => t.Name == FirstName) ? FirstName + " (data folder)" : FirstName, ""));
        else kept.Sort((a, b) => b.IsFirst.CompareTo(a.IsFirst));
        string baseFolder = Path.Combine(root, SubFolder);
        try
        {
            if (Directory.Exists(baseFolder))
                foreach (var d in Directory.EnumerateDirectories(baseFolder).Order(StringComparer.Ordinal))
                {
                    string leaf = Path.GetFileName(d), folder = SubFolder + "/" + leaf;
                    if (kept.Exists(k => SameFolder(k.Folder, folder)) || WhyNotFolderName(leaf) != null) continue;
                    string name = leaf;
                    for (int k = 2; kept.Exists(t => string.Equals(t.Name, name, StringComparison.OrdinalIgnoreCase)); k++)
                        name = leaf + " (" + k.ToString(CultureInfo.InvariantCulture) + ")";
                    kept.Add(new Trainee(name, folder));
                }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The trainees' folder cannot be listed: " + e.Message);
        }
        stored.Trainees = kept;
        stored.Current ??= "";
        return stored;
    }

    static string? Write(string root, Stored stored, bool unreadable)
    {
        string path = PathIn(root);
        try
        {
            if (unreadable && File.Exists(path))
            {
                // A list that could not be read is not replaced without a copy.
                string keep = path + ".damaged-" + Clock.LocalNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
                File.Move(path, keep, overwrite: false);
                Log.Warning($"The unreadable list of trainees is kept as {keep}");
            }
            WholeFile.Write(path, s => JsonSerializer.Serialize(s, stored, Json), flushToDisk: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"The list of trainees could not be written to {path}: {e.Message}");
            return "The list of trainees could not be saved: " + e.Message;
        }
    }
}
