using System.Diagnostics;
using System.Globalization;

namespace Lumora.App.Tests.Records;

/// <summary>A termination signal ends the program in time even when its main thread does not answer, and the rows it logged stay.</summary>
public sealed class ShutdownTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("lumora-shutdown-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    // Starts the program with its console on a pipe of one page that nobody reads: with --verbose every
    // sample is printed, so within a second or two the main thread blocks in a console write. Prints the
    // program's process id, then its exit code once it ends. A run started in the background of a
    // script has SIGINT ignored, which its children inherit: the program gets it back as a terminal
    // would give it, or the INT case would wait for a signal that can never arrive.
    const string Launcher = """
        import os, signal, subprocess, sys, fcntl
        signal.signal(signal.SIGINT, signal.SIG_DFL)
        r, w = os.pipe()
        fcntl.fcntl(w, 1031, 4096)
        p = subprocess.Popen(sys.argv[1:], stdout=w, stderr=w)
        os.close(w)
        print(p.pid, flush=True)
        print(p.wait(), flush=True)
        """;

    static int Signal(string name, int pid)
    {
        using var kill = Process.Start("kill", ["-" + name, pid.ToString(CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        return kill.ExitCode;
    }

    [Theory]
    [InlineData("TERM", 143)]
    [InlineData("INT", 130)]
    public void A_signal_ends_a_stuck_program_within_two_seconds_with_its_rows_kept(string signal, int expectedCode)
    {
        var values = Path.Combine(dir, "values.txt");
        File.WriteAllLines(values, ["VALUE", .. Enumerable.Range(1, 5000).Select(k => k.ToString(CultureInfo.InvariantCulture))]);
        var data = Path.Combine(dir, "data");
        var psi = new ProcessStartInfo("python3") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add(Launcher);
        psi.ArgumentList.Add(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet");
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "lumora.dll"), "--headless", "--verbose", "--data-dir", data, "--replay", values })
            psi.ArgumentList.Add(a);
        using var launcher = Process.Start(psi)!;
        int pid = int.Parse(launcher.StandardOutput.ReadLine()!, CultureInfo.InvariantCulture);
        try
        {
            // Stuck: the debug log, written beside the console, stops growing while the program still runs.
            var log = Path.Combine(data, "lumora.log");
            long last = -1;
            var steady = Stopwatch.StartNew();
            var patience = Stopwatch.StartNew();
            while (steady.Elapsed < TimeSpan.FromSeconds(1.5))
            {
                Assert.True(patience.Elapsed < TimeSpan.FromSeconds(60), "the program never got stuck");
                long now = File.Exists(log) ? new FileInfo(log).Length : 0;
                if (now != last || now == 0) { last = now; steady.Restart(); }
                Thread.Sleep(100);
            }
            Assert.False(launcher.HasExited);
            // Each value replays as the line "0|v|v|...", logged as the parser takes it.
            var logged = File.ReadAllLines(log).Where(l => l.Contains(" Information 0|", StringComparison.Ordinal))
                .Select(l => int.Parse(l.Split('|')[1], CultureInfo.InvariantCulture)).ToArray();

            var clock = Stopwatch.StartNew();
            Assert.Equal(0, Signal(signal, pid));
            // Waited for with a limit: a program that does not end must fail the test, not hang the run.
            Assert.True(launcher.WaitForExit(TimeSpan.FromSeconds(20)), $"still running 20 s after SIG{signal}");
            var took = clock.Elapsed;
            var code = launcher.StandardOutput.ReadLine();

            Assert.True(took < TimeSpan.FromSeconds(2), $"ended after {took.TotalSeconds:0.0} s");
            Assert.Equal(expectedCode.ToString(CultureInfo.InvariantCulture), code);
            // Every row whole and in order, up to the sample the main thread was stuck on: the window
            // of ten takes the first values, then one row a value.
            var rows = File.ReadAllLines(Directory.GetFiles(data, "GAME_*.csv").Single()).Skip(1)
                .Select(r => int.Parse(r.Split(',')[5], CultureInfo.InvariantCulture)).ToArray();
            Assert.Equal(Enumerable.Range(11, rows.Length), rows);
            Assert.True(rows[^1] >= logged[^1] - 1, $"rows up to {rows[^1]}, values parsed up to {logged[^1]}");
        }
        finally
        {
            if (!launcher.HasExited) Signal("KILL", pid);
        }
    }
}
