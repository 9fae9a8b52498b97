using System.ComponentModel;
using System.Diagnostics;

namespace Lumora.Engine;

/// <summary>
/// Finds the font texts use: a TrueType/OpenType file named in the settings, else the system's
/// sans-serif font as fontconfig reports it, else the backend's built-in font. Never throws: a
/// missing file or a missing fontconfig only moves on to the next choice.
/// </summary>
public static class FontLocator
{
    static readonly string[] Loadable = [".ttf", ".otf"];

    /// <param name="overridePath">A font file chosen in the settings, or null/empty for none.</param>
    /// <param name="fcMatch">The fontconfig query program (replaceable so tests can name a missing one).</param>
    public static Font Locate(string? overridePath = null, string fcMatch = "fc-match")
    {
        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            if (!IsLoadable(overridePath))
                Log.Warning($"The font \"{overridePath}\" from the settings is not a readable .ttf or .otf file; using the system font.");
            else if (FontFile.Check(overridePath) is { } problem)
                Log.Warning($"The font \"{overridePath}\" from the settings is damaged ({problem}); using the system font.");
            else return FromFile(overridePath);
        }
        // Ask for a TrueType face first: some systems answer plain "sans-serif" with a Type 1 font.
        foreach (var pattern in (ReadOnlySpan<string>)["sans-serif:fontformat=TrueType", "sans-serif"])
        {
            var path = Query(fcMatch, pattern);
            if (path != null && IsLoadable(path) && FontFile.Check(path) == null) return FromFile(path);
        }
        Log.Info("No system TrueType font was found; texts use the built-in font.");
        return new Font("builtin", null);
    }

    static Font FromFile(string path) => new(Path.GetFileNameWithoutExtension(path), Path.GetFullPath(path));

    static bool IsLoadable(string path)
    {
        try
        {
            return File.Exists(path) && Array.IndexOf(Loadable, Path.GetExtension(path).ToLowerInvariant()) >= 0;
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>The file fontconfig picks for a pattern, or null when the program is missing, fails or hangs.</summary>
    public static string? Query(string fcMatch, string pattern)
    {
        var info = new ProcessStartInfo(fcMatch)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add("-f");
        info.ArgumentList.Add("%{file}");
        info.ArgumentList.Add(pattern);
        try
        {
            using var p = Process.Start(info);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(3000))
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                return null;
            }
            if (p.ExitCode != 0) return null;
            var path = output.Result.Trim();
            return path.Length == 0 ? null : path;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            return null;
        }
    }
}
