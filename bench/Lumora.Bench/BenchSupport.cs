using System.Diagnostics;
using System.Globalization;
using Lumora.Engine;
using Lumora.Engine.Raylib;

namespace Lumora.Bench;

/// <summary>What every benchmark needs: medians and lists of figures, a data folder, a display for the window runs, a child process.</summary>
static class BenchSupport
{
    /// <summary>The middle value; for an even count the mean of the two middle ones.</summary>
    public static double Median(IEnumerable<double> values)
    {
        var s = values.Order().ToArray();
        if (s.Length == 0) return 0;
        int mid = s.Length / 2;
        return s.Length % 2 == 1 ? s[mid] : (s[mid - 1] + s[mid]) / 2;
    }

    /// <summary>The figures of each run, for the line after a median.</summary>
    public static string List(IEnumerable<double> values, string format)
        => string.Join(", ", values.Select(x => x.ToString(format, CultureInfo.InvariantCulture)));

    /// <summary>A data folder of this process's own, so a benchmark never reads or changes the user's progress and settings.</summary>
    public static string UseTempData()
    {
        DataFolder.Path = Path.Combine(Path.GetTempPath(), "lumora-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(DataFolder.Path);
        return DataFolder.Path;
    }

    /// <summary>A data folder of its own and the games played with keys, which is how the screenshot and game runs drive them.</summary>
    public static void UseKeyboardMode()
    {
        UseTempData();
        AppSettings.Current = new AppSettings { InputMode = "keyboard" };
    }

    /// <summary>
    /// The display to open windows on (DISPLAY, or an Xvfb of its own); when there is none, prints
    /// "<paramref name="what"/>: no DISPLAY and why" and returns false.
    /// </summary>
    public static bool TryAcquireDisplay(string what, out VirtualDisplay display, int width = 1280, int height = 720)
    {
        try
        {
            display = VirtualDisplay.Acquire(width, height);
            return true;
        }
        catch (InvalidOperationException e)
        {
            Console.WriteLine($"{what}: no DISPLAY and {e.Message}");
            display = null!;
            return false;
        }
    }

    /// <summary>The program built beside the benchmark, or null (said on the console) when it is not there.</summary>
    public static string? ProgramBeside(string what)
    {
        var program = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "lumora.exe" : "lumora");
        if (File.Exists(program)) return program;
        Console.WriteLine($"{what}: the program is not beside the benchmark ({program}).");
        return null;
    }

    /// <summary>Runs the program on a display to its end: its exit code, what it printed and what it wrote as errors.</summary>
    public static (int Code, string Output, string Errors) RunProgram(string program, string display, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args) psi.ArgumentList.Add(arg);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output, err.Result);
    }

    /// <summary>"Xvfb :5" for a server of the benchmark's own, "display :0" for the one it was given.</summary>
    public static string Where(VirtualDisplay display) => (display.Owned ? "Xvfb " : "display ") + display.Name;

    /// <summary>This benchmark again in a process of its own (as a dll under the host when it was started that way), output read back.</summary>
    public static ProcessStartInfo Self(params string[] args)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(BenchSupport).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }
}
