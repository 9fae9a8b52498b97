using System.Diagnostics;
using System.Globalization;
using Lumora.Engine.Raylib;

namespace Lumora.Bench;

/// <summary>
/// Window starts in a row on an Xvfb that resets whenever its last client leaves (as a plain
/// "Xvfb :N" does): each start is a fresh program that opens its window, draws two frames and ends.
/// Counts how each ended; a start ended by a signal (a crash) is a failure.
/// </summary>
static class StartsBench
{
    public const string Usage = "  starts [--launches N]             N window starts in a row on a resetting Xvfb: how many ended by a signal";

    public static int Run(string[] args)
    {
        var a = new BenchArgs(args, Usage);
        int launches = a.Int("--launches", 1000);
        if (a.Finish() is { } code) return code;
        if (BenchSupport.ProgramBeside("starts") is not { } program) return 1;
        VirtualDisplay display;
        try { display = VirtualDisplay.Start(resetWhenIdle: true); }
        catch (InvalidOperationException e)
        {
            Console.WriteLine("starts: " + e.Message);
            return 1;
        }
        using (display)
        {
            var data = Directory.CreateTempSubdirectory("lumora-starts-").FullName;
            var endings = new SortedDictionary<int, int>();
            string? firstFailure = null;
            var clock = Stopwatch.StartNew();
            for (int k = 0; k < launches; k++)
            {
                var (exit, output, errors) = BenchSupport.RunProgram(program, display.Name, "--frames", "2", "--data-dir", data);
                endings[exit] = endings.GetValueOrDefault(exit) + 1;
                if (exit != 0) firstFailure ??= $"start {k + 1} ended with {exit}:\n{output}{errors}";
            }
            try { Directory.Delete(data, true); } catch (IOException) { }
            int signalled = endings.Where(e => e.Key > 128).Sum(e => e.Value);
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Format(inv, "{0} window starts in a row on an Xvfb that resets when idle (Xvfb {1}), {2:0} s:", launches, display.Name, clock.Elapsed.TotalSeconds));
            Console.WriteLine("exit codes: " + string.Join(", ", endings.Select(e => string.Format(inv, "{0}: {1}", e.Key, e.Value))));
            Console.WriteLine(string.Format(inv, "ended by a signal: {0}", signalled));
            if (firstFailure != null) Console.WriteLine(firstFailure);
            return signalled == 0 ? 0 : 1;
        }
    }
}
