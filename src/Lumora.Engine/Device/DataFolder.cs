namespace Lumora.Engine;

/// <summary>
/// The persistent data folder: the per-user application-data folder plus "Lumora", unless the
/// command line (--data-dir) or the environment (LUMORA_DATA_DIR) names another one.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "LUMORA_DATA_DIR";
    static string? path;
    static string? root;
    static string? created;
    static volatile string? problem;

    /// <summary>
    /// The folder in use; created on first read. A folder that cannot be created is still returned (and
    /// <see cref="Problem"/> says why): every file the program keeps there is written with its failure
    /// caught, so the program runs on without them.
    /// </summary>
    public static string Path
    {
        get
        {
            var p = path ??= Resolve(null);
            if (created != p)
            {
                try
                {
                    Directory.CreateDirectory(p);
                    created = p;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    problem = Describe(p, e.Message);
                }
            }
            return p;
        }
        set
        {
            path = root = System.IO.Path.GetFullPath(value);
            created = null;
            problem = null;
        }
    }

    /// <summary>
    /// The data folder as chosen (option, environment or default). <see cref="Path"/> is the same folder
    /// or one inside it that the application moved to (<see cref="UseFolder"/>); files shared by
    /// everyone who uses the folder are kept here.
    /// </summary>
    public static string Root
    {
        get
        {
            var p = Path;
            return root ?? p;
        }
    }

    /// <summary>Makes <paramref name="folder"/> the folder in use, keeping <see cref="Root"/>.</summary>
    public static void UseFolder(string folder)
    {
        var r = Root;
        path = System.IO.Path.GetFullPath(folder);
        root = r;
        created = null;
        problem = null;
    }

    /// <summary>Why nothing can be kept in the data folder (it cannot be created or written), or null.</summary>
    public static string? Problem => problem;

    static string Describe(string folder, string why)
        => $"Recording is off: the data folder {folder} cannot be written ({why}). Choose another with --data-dir.";

    /// <summary>
    /// Creates the folder and writes (and removes) a small probe file in it; on failure <see cref="Problem"/>
    /// says why and false is returned. Called once at start-up, so the user hears of it before a session is lost.
    /// </summary>
    public static bool CheckWritable()
    {
        var p = Path;
        if (problem != null) return false;
        var probe = System.IO.Path.Combine(p, ".write-check-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            using (var f = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                f.WriteByte(0);
                f.Flush(flushToDisk: false);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = Describe(p, e.Message);
            return false;
        }
    }

    /// <summary>Command line first, then the environment, then the platform's default.</summary>
    public static string Resolve(string? commandLine)
    {
        if (!string.IsNullOrWhiteSpace(commandLine)) return System.IO.Path.GetFullPath(commandLine);
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return System.IO.Path.GetFullPath(env);
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseDir))
            baseDir = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(baseDir, "Lumora");
    }
}
