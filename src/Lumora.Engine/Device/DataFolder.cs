namespace Lumora.Engine;

/// <summary>
/// The persistent data folder: the per-user application-data folder plus "Lumora", unless the
/// command line (--data-dir) or the environment (LUMORA_DATA_DIR) names another one.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "LUMORA_DATA_DIR";
    static string? path;

    /// <summary>The folder in use; created on first read.</summary>
    public static string Path
    {
        get
        {
            var p = path ??= Resolve(null);
            Directory.CreateDirectory(p);
            return p;
        }
        set => path = System.IO.Path.GetFullPath(value);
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
