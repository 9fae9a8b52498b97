using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Lumora.Engine.Raylib;

/// <summary>
/// An X display for running the window where there is no screen (tests, benchmarks, CI): either
/// the one in DISPLAY or a private Xvfb server started on a free display number and stopped on dispose.
/// </summary>
public sealed partial class VirtualDisplay : IDisposable
{
    readonly Process? server;

    /// <summary>The display name, for example ":1".</summary>
    public string Name { get; }

    /// <summary>True when this object started (and will stop) the server.</summary>
    public bool Owned => server != null;

    VirtualDisplay(string name, Process? server)
    {
        Name = name;
        this.server = server;
    }

    /// <summary>The Xvfb program on PATH, or null.</summary>
    public static string? FindXvfb()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, "Xvfb");
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>The display named in DISPLAY, when there is one.</summary>
    public static string? Existing()
    {
        var d = Environment.GetEnvironmentVariable("DISPLAY");
        return string.IsNullOrWhiteSpace(d) ? null : d;
    }

    /// <summary>
    /// The current display when DISPLAY is set, otherwise a new Xvfb server. Throws when there is
    /// neither (no Xvfb installed) or the server does not come up in time.
    /// </summary>
    public static VirtualDisplay Acquire(int width = 1280, int height = 720)
        => Existing() is { } d ? new VirtualDisplay(d, null) : Start(width, height);

    /// <summary>Starts a private Xvfb server; it picks a free display number itself and reports it.</summary>
    /// <param name="resetWhenIdle">Let the server reset each time its last client leaves, as a plain
    /// "Xvfb :N" does (our own servers do not, so no program races a reset).</param>
    public static VirtualDisplay Start(int width = 1280, int height = 720, TimeSpan? timeout = null, bool resetWhenIdle = false)
    {
        var xvfb = FindXvfb() ?? throw new InvalidOperationException("Xvfb is not installed (Debian/Ubuntu: apt-get install xvfb).");
        var psi = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -displayfd makes the server choose a free display and write its number once it accepts clients.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" })
            psi.ArgumentList.Add(a);
        if (!resetWhenIdle) psi.ArgumentList.Add("-noreset");
        var p = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start.");
        var errors = new System.Text.StringBuilder();
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(timeout ?? TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result?.Trim(), out int number))
        {
            try { if (!p.HasExited) p.Kill(); } catch (InvalidOperationException) { }
            p.WaitForExit(2000);
            string why;
            lock (errors) why = errors.ToString().Trim();
            throw new InvalidOperationException($"Xvfb did not report a display. {why}");
        }
        return new VirtualDisplay(":" + number, p);
    }

    /// <summary>
    /// Makes this display the one native code in this process opens. Needed because the runtime keeps
    /// its own copy of the environment, which the windowing library never reads.
    /// </summary>
    public void UseInThisProcess()
    {
        Environment.SetEnvironmentVariable("DISPLAY", Name);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) setenv("DISPLAY", Name, 1);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    public void Dispose()
    {
        if (server == null) return;
        try
        {
            if (!server.HasExited)
            {
                server.Kill();
                server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        server.Dispose();
    }
}
