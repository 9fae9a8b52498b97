/*
 * Starts the built program as a child process and judges it from outside, by its exit code,
 * printed output, screenshot and window. Each test passes command-line arguments to
 * RunningProgram.Start, which runs lumora.dll on a given X display, and WaitForExit returns the
 * exit code together with the output. The close test also uses X11, which finds the window by its
 * title over a connection of its own and sends it the close message. The child has to be gone
 * before the test's temporary folder is deleted, and the using declarations in the tests see to
 * that order.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Lumora.Engine;

namespace Lumora.App.Tests.Window;

/// <summary>The real program in a real window (on Xvfb when there is no screen).</summary>
[Collection(WindowCollection.Name)]
public sealed class SmokeTests(WindowDisplay display) : IDisposable
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);
    /// <summary>
    /// xUnit builds a new instance for each test, so the settings and data one test writes cannot
    /// reach another.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("lumora-window-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [WindowFact]
    public void The_program_opens_its_window_and_draws_its_first_screen()
    {
        var shot = Path.Combine(dir, "first.png");
        // The frame limit is what ends the program here: nothing asks it to stop, so without the
        // limit the wait would run out and the test would fail.
        using var program = Start("--frames", "30", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"));
        var (code, output) = program.WaitForExit(Patience);

        Assert.True(code == 0, $"The program ended with {code}.\n{output}");
        Assert.True(File.Exists(shot), $"No screenshot was written.\n{output}");
        var png = Png.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        var colours = png.Histogram();
        int commonest = colours.Values.Max();
        // Of 1280 x 720 = 921,600 pixels the commonest colour must stay below 99.5 %, or 916,992,
        // so some 4,600 pixels have to differ from it.
        Assert.True(colours.Count >= 4 && commonest < png.Width * png.Height * 0.995,
            $"The first screen is blank: {colours.Count} colours, the commonest on {commonest} of {png.Width * png.Height} pixels.\n{output}");
    }

    [WindowFact]
    public void Closing_the_window_ends_the_program_cleanly()
    {
        using var program = Start("--data-dir", Path.Combine(dir, "data"));
        var window = X11.WaitForWindow(display.Name, "Lumora", program, Patience);
        Assert.True(window != 0, $"No window titled \"Lumora\" appeared.\n{program.Output}");
        // Let it run a few frames before the close arrives, as a person would.
        Thread.Sleep(1000);
        X11.RequestClose(display.Name, window);
        // A null code here means the program ignored the close request for 30 seconds and had to
        // be killed.
        var (code, output) = program.WaitForExit(TimeSpan.FromSeconds(30));

        Assert.True(code == 0, $"After the close request the program ended with {code}.\n{output}");
        Assert.DoesNotContain("unexpected error", output);
    }

    [WindowFact]
    public void A_damaged_font_in_the_settings_is_refused_and_the_program_draws_with_another()
    {
        // The system's font with its outline table moved past the end of the file.
        var source = FontLocator.Query("fc-match", "sans-serif:fontformat=TrueType");
        Assert.True(source != null, "no TrueType font is installed");
        var bytes = File.ReadAllBytes(source!);
        // A TrueType file keeps its table count as a big-endian 16-bit number at byte 4, and its
        // 16-byte table records start at byte 12. Bytes 0 and 18 give 18 tables, with records at
        // 12, 28 and so on up to 284.
        int tables = bytes[4] << 8 | bytes[5];
        int record = Enumerable.Range(0, tables).Select(i => 12 + 16 * i).Single(r => System.Text.Encoding.ASCII.GetString(bytes, r, 4) == "glyf");
        // The offset field sits 8 bytes into the record, after the tag and the checksum. It now
        // points 16 bytes before the end of the file while the length field keeps its value, so a
        // table longer than 16 bytes runs over the end.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(record + 8), (uint)bytes.Length - 16);
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var font = Path.Combine(dir, "Broken.ttf");
        File.WriteAllBytes(font, bytes);
        File.WriteAllText(Path.Combine(data, "settings.json"), System.Text.Json.JsonSerializer.Serialize(new { FontPath = font }));

        using var program = Start("--frames", "10", "--data-dir", data);
        var (code, output) = program.WaitForExit(Patience);

        Assert.True(code == 0, $"The program ended with {code}.\n{output}");
        Assert.Contains($"The font \"{font}\" from the settings is damaged (its table 'glyf' lies outside the file); using the system font.", output);
    }

    RunningProgram Start(params string[] args) => RunningProgram.Start(dir, display.Name, args);
}

/// <summary>The program without a display: it must say so and fail, not crash.</summary>
public sealed class NoDisplayTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("lumora-nodisplay-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Without_a_reachable_display_the_program_reports_it_and_exits_with_an_error()
    {
        // A display number nothing listens on.
        using var program = RunningProgram.Start(dir, ":987", "--frames", "3", "--data-dir", Path.Combine(dir, "data"));
        var (code, output) = program.WaitForExit(TimeSpan.FromSeconds(60));

        // The code must be exactly 1: a timeout gives null and fails here too.
        Assert.True(code == 1, $"Expected exit code 1, got {code}.\n{output}");
        Assert.Contains("Could not open a window", output);
    }
}

/// <summary>The program started as a separate process, its output collected.</summary>
sealed class RunningProgram : IDisposable
{
    public static RunningProgram Start(string dir, string displayName, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "lumora.dll");
        Assert.True(File.Exists(dll), $"The program is not built next to the tests: {dll}");
        // Redirected output and a changed environment both need UseShellExecute to be false.
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = dir,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = displayName;
        // The child inherits this process's environment, so a data folder set on the machine is
        // taken out and only the one in the arguments remains.
        psi.Environment.Remove("LUMORA_DATA_DIR");
        return new RunningProgram(Process.Start(psi)!);
    }

    readonly Process process;
    readonly System.Text.StringBuilder output = new();

    public RunningProgram(Process process)
    {
        this.process = process;
        // Both streams are read on background threads, possibly at the same moment, hence the
        // lock. A null Data only marks the end of a stream. Reading both as they arrive also keeps
        // the child from blocking on a full pipe.
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public bool HasExited => process.HasExited;
    public int Id => process.Id;

    /// <summary>Ends the program at once, as a kill -9 does.</summary>
    public void Kill()
    {
        process.Kill(entireProcessTree: true);
        // Kill returns before the process has ended; the wait makes sure it is gone when the
        // caller goes on.
        process.WaitForExit();
    }

    public string Output { get { lock (output) return output.ToString(); } }

    /// <summary>
    /// Gives a null code when patience runs out, after killing the process tree. A comparison such
    /// as code == 0 is false for null, so a timeout fails the caller's assertion, whose message
    /// still shows what was printed.
    /// </summary>
    public (int? Code, string Output) WaitForExit(TimeSpan patience)
    {
        if (!process.WaitForExit(patience))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (null, "(did not end in time, stopped)\n" + Output);
        }
        // The overload with a time limit can return before the handlers have received the last
        // lines; this one also waits for both streams to end.
        process.WaitForExit();   // drains the output
        return (process.ExitCode, Output);
    }

    public void Dispose()
    {
        if (!process.HasExited) { process.Kill(entireProcessTree: true); process.WaitForExit(); }
        process.Dispose();
    }
}

/// <summary>Just enough of Xlib to find a top-level window by title and ask it to close, as a window manager does.</summary>
static class X11
{
    const string Lib = "libX11.so.6";
    const int ClientMessage = 33;

    [DllImport(Lib)] static extern IntPtr XOpenDisplay(string name);
    [DllImport(Lib)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(Lib)] static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(Lib)] static extern int XQueryTree(IntPtr display, nuint w, out nuint root, out nuint parent, out IntPtr children, out uint count);
    [DllImport(Lib)] static extern int XFetchName(IntPtr display, nuint w, out IntPtr name);
    [DllImport(Lib)] static extern int XFree(IntPtr data);
    [DllImport(Lib)] static extern nuint XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(Lib)] static extern int XSendEvent(IntPtr display, nuint w, bool propagate, long mask, byte[] xevent);
    [DllImport(Lib)] static extern int XFlush(IntPtr display);

    /// <summary>
    /// Looks every 200 ms for a window with exactly this title. Returns 0, which is no window's id,
    /// when patience runs out or the program has exited, so a program that dies at its start does
    /// not cost the full wait.
    /// </summary>
    public static nuint WaitForWindow(string displayName, string title, RunningProgram program, TimeSpan patience)
    {
        var d = Open(displayName);
        try
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < patience && !program.HasExited)
            {
                if (Find(d, XDefaultRootWindow(d), title) is var w && w != 0) return w;
                Thread.Sleep(200);
            }
            return 0;
        }
        finally { XCloseDisplay(d); }
    }

    /// <summary>
    /// Searches depth first below parent, without testing parent itself. The recursion matters
    /// under a window manager, which may put the program's window inside a frame, where it is no
    /// longer a direct child of the root.
    /// </summary>
    static nuint Find(IntPtr d, nuint parent, string title)
    {
        if (XQueryTree(d, parent, out _, out _, out var children, out uint n) == 0) return 0;
        // Xlib allocates the child list and each name, and both must go back through XFree; the
        // finally also covers the returns from inside the loop.
        try
        {
            for (int i = 0; i < n; i++)
            {
                var w = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (XFetchName(d, w, out var name) != 0 && name != IntPtr.Zero)
                {
                    var s = Marshal.PtrToStringUTF8(name);
                    XFree(name);
                    if (s == title) return w;
                }
                if (Find(d, w, title) is var inner && inner != 0) return inner;
            }
            return 0;
        }
        finally { if (children != IntPtr.Zero) XFree(children); }
    }

    /// <summary>Sends WM_DELETE_WINDOW, what the title bar's close button does.</summary>
    public static void RequestClose(string displayName, nuint window)
    {
        var d = Open(displayName);
        try
        {
            var ev = new byte[192];   // sizeof(XEvent) on 64-bit
            // The offsets follow XClientMessageEvent on 64-bit: type at 0, window at 32, message
            // type at 40, format at 48, data at 56. Format 32 marks the data as longs, the first
            // being the WM_DELETE_WINDOW atom. The bytes left out stay zero.
            BitConverter.TryWriteBytes(ev.AsSpan(0), ClientMessage);
            BitConverter.TryWriteBytes(ev.AsSpan(32), (ulong)window);
            BitConverter.TryWriteBytes(ev.AsSpan(40), (ulong)XInternAtom(d, "WM_PROTOCOLS", false));
            BitConverter.TryWriteBytes(ev.AsSpan(48), 32);
            BitConverter.TryWriteBytes(ev.AsSpan(56), (ulong)XInternAtom(d, "WM_DELETE_WINDOW", false));
            // With an empty event mask and no propagation, the X server delivers the event to the
            // client that created the window.
            XSendEvent(d, window, false, 0, ev);
            XFlush(d);
        }
        finally { XCloseDisplay(d); }
    }

    static IntPtr Open(string displayName)
    {
        var d = XOpenDisplay(displayName);
        if (d == IntPtr.Zero) throw new InvalidOperationException($"Cannot open X display {displayName}.");
        return d;
    }
}
