using System.Diagnostics;

namespace Lumora.App.Tests;

/// <summary>The python3 that checks outside this project's code (an EDF reader, a model of the replay) run under.</summary>
static class PythonRunner
{
    /// <summary>
    /// A python that runs <paramref name="code"/> without an error, or null (the case is then skipped
    /// outside CI); in CI, where .ci/run installs it, its absence fails with <paramref name="missing"/>.
    /// </summary>
    public static string? Find(string code, string missing)
    {
        foreach (var python in new[] { "/usr/bin/python3", "python3" })
        {
            try
            {
                using var p = Process.Start(new ProcessStartInfo(python, ["-c", code]) { RedirectStandardError = true, RedirectStandardOutput = true })!;
                p.WaitForExit(60_000);
                if (p.ExitCode == 0) return python;
            }
            catch (System.ComponentModel.Win32Exception) { }
        }
        if (Environment.GetEnvironmentVariable("CI") == "true") throw new InvalidOperationException(missing);
        return null;
    }
}
