/*
 * Times a Python model and the replay program on the same recording and checks that they agree.
 * Run first makes sure that the interpreter, the script and the program are there, then Timed runs
 * the two processes in turn and Figure picks numbers out of their printed summaries. Compare needs
 * the log files of the first run, so it is called before they are deleted. A disagreement does not
 * stop the timing; it is printed last and turns the exit code to 1.
 */
using static Lumora.Bench.BenchSupport;
using System.Diagnostics;
using System.Globalization;

namespace Lumora.Bench;

/// <summary>
/// `lumora replay` beside the plain Python model of its rules (bench/model/replay_model.py) on one
/// recording, run after run in turn so both meet the same load: each whole process timed from start
/// to exit (the interpreter's and the runtime's start included), the replay's own figure beside it,
/// and the rows of the first run compared.
/// </summary>
internal static class ReplayModelComparison
{
    /// <summary>
    /// Numbers are printed and parsed with this culture, so the machine's locale cannot change a
    /// decimal sign.
    /// </summary>
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>Prints the comparison; 1 when something it needs is missing or the two disagree.</summary>
    public static int Run(string recorded, string folder, long lines, int runs)
    {
        string script = Path.Combine(AppContext.BaseDirectory, "model", "replay_model.py");
        if (Python() is not { } python)
        {
            Console.WriteLine("model: no python3 to run the model with (apt-get install python3)");
            return 1;
        }
        if (!File.Exists(script))
        {
            Console.WriteLine("model: the model is not beside the benchmark: " + script);
            return 1;
        }
        if (ProgramBeside("model") is not { } program) return 1;

        Console.WriteLine(string.Create(Inv, $"model: {python} {script} against {program} replay, {lines:N0}-line sensor log, {runs} runs in turn; load average {ReportBench.LoadAverage():F2}"));
        Console.WriteLine("  each process timed whole, start-up included; \"own\" is the rate the replay prints for its re-score alone");
        string modelled = Path.Combine(folder, "modelled.csv"), replayed = Path.Combine(folder, "replayed.csv");
        var modelRates = new List<double>();
        var replayRates = new List<double>();
        var ownRates = new List<double>();
        // Null stands for agreement; otherwise it holds the description of the first difference
        // found.
        string? agreement = null;
        for (int run = 1; run <= runs; run++)
        {
            var (modelSeconds, modelOutput) = Timed(python, [script, recorded, modelled]);
            var (replaySeconds, replayOutput) = Timed(program, ["replay", recorded, "--out", replayed]);
            // Both rates divide by whole process time: for 1,000,000 lines, 10 s gives 100,000
            // lines/s and 0.5 s gives 2,000,000, a ratio of 20. The replay's own rate leaves its
            // start-up out.
            modelRates.Add(lines / modelSeconds);
            replayRates.Add(lines / replaySeconds);
            ownRates.Add(double.Parse(Figure(replayOutput, "lines per second"), Inv));
            if (run == 1) agreement = Compare(modelOutput, replayOutput, modelled, replayed);
            File.Delete(modelled);
            File.Delete(replayed);
            Console.WriteLine(string.Create(Inv,
                $"  run {run}: model {modelRates[^1],10:N0} lines/s   replay {replayRates[^1],12:N0} lines/s (own {ownRates[^1],12:N0})   ratio {replayRates[^1] / modelRates[^1],6:F1} (own {ownRates[^1] / modelRates[^1]:F1})"));
        }
        double model = Median(modelRates), replay = Median(replayRates), own = Median(ownRates);
        Console.WriteLine(string.Create(Inv, $"median model:  {model,12:N0} lines/s (runs {List(modelRates, "N0")})"));
        Console.WriteLine(string.Create(Inv, $"median replay: {replay,12:N0} lines/s (runs {List(replayRates, "N0")}); own figure {own:N0} (runs {List(ownRates, "N0")})"));
        // The headline divides one median by the other, while the list pairs each replay with the
        // model run just before it.
        Console.WriteLine(string.Create(Inv, $"ratio of medians, replay to model: {replay / model:F1} (own figure {own / model:F1}; bar 40); per run {List(replayRates.Zip(modelRates, (r, m) => r / m), "F1")}; load average {ReportBench.LoadAverage():F2}"));
        Console.WriteLine("agreement (first run): " + (agreement ?? "rows and figures the same"));
        return agreement == null ? 0 : 1;
    }

    /// <summary>Null when the two logs hold the same rows (scores within 1e-12) and the summaries agree, else what differs.</summary>
    static string? Compare(string modelOutput, string replayOutput, string modelled, string replayed)
    {
        // The summary figures are compared as text, so a different number of printed digits counts
        // as a difference too.
        foreach (var name in new[] { "samples published", "final score" })
            if (Figure(modelOutput, name) != Figure(replayOutput, name))
                return $"{name}: model {Figure(modelOutput, name)}, replay {Figure(replayOutput, name)}";
        using var want = File.ReadLines(modelled).GetEnumerator();
        using var got = File.ReadLines(replayed).GetEnumerator();
        long row = 0;
        while (true)
        {
            bool more = want.MoveNext();
            // Both files advance together, and unequal answers mean that one ended first. The row
            // number counts file lines from 0.
            if (more != got.MoveNext()) return string.Create(Inv, $"the model wrote {(more ? "more" : "fewer")} rows than the replay (after {row:N0})");
            if (!more) return null;
            // The plain text comparison comes first, so only lines that differ are split and
            // parsed.
            if (want.Current != got.Current && !SameBesideScore(want.Current, got.Current))
                return string.Create(Inv, $"row {row:N0}: model \"{want.Current}\", replay \"{got.Current}\"");
            row++;
        }
    }

    /// <summary>
    /// Accepts two lines of exactly 12 fields that differ at most in field 7, the score. Scores
    /// 1e-13 apart pass and scores 1e-11 apart fail.
    /// </summary>
    static bool SameBesideScore(string a, string b)
    {
        var x = a.Split(',');
        var y = b.Split(',');
        if (x.Length != 12 || y.Length != 12) return false;
        // The negated comparison also rejects NaN, for which every such test is false.
        if (!double.TryParse(x[7], Inv, out double sx) || !double.TryParse(y[7], Inv, out double sy) || !(Math.Abs(sx - sy) <= 1e-12)) return false;
        // Both scores are blanked so that the other eleven fields must match as text.
        x[7] = y[7] = "";
        return x.SequenceEqual(y);
    }

    /// <summary>
    /// Returns the text after "name: " on the first line that starts with it, so "final score: 12"
    /// gives "12". A missing figure throws rather than passing as an empty value.
    /// </summary>
    static string Figure(string output, string name)
    {
        foreach (var line in output.Split('\n'))
            if (line.StartsWith(name + ": ", StringComparison.Ordinal)) return line[(name.Length + 2)..].Trim();
        throw new InvalidOperationException($"no \"{name}\" in:\n{output}");
    }

    static (double Seconds, string Output) Timed(string file, string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args) psi.ArgumentList.Add(arg);
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException(file + " could not be started");
        // Errors are drained in the background while output is read here; reading one stream after
        // the other could block a child that fills the second pipe.
        var errors = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        watch.Stop();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(file)} failed ({p.ExitCode}):\n{output}{errors.Result}");
        return (watch.Elapsed.TotalSeconds, output);
    }

    /// <summary>
    /// Returns the first interpreter that really runs a small script, or null. One that cannot be
    /// started raises Win32Exception and one that exits with an error makes Timed throw
    /// InvalidOperationException; both just lead to the next candidate.
    /// </summary>
    static string? Python()
    {
        foreach (var python in new[] { "/usr/bin/python3", "python3" })
        {
            try
            {
                var (_, output) = Timed(python, ["-c", "print('ok')"]);
                if (output.Trim() == "ok") return python;
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException) { }
        }
        return null;
    }
}
