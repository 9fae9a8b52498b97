using System.Diagnostics;
using System.Globalization;

namespace Lumora.App.Tests.Records;

/// <summary>
/// `lumora replay` against a model of the same rules written apart from it, in plain Python
/// (bench/model/replay_model.py, which the pipeline benchmark also times): same rows, the same
/// figures. The case is skipped where no python3 is installed, outside CI.
/// </summary>
public sealed class ReplayModelTests : AppTest
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    static string? Python() => PythonRunner.Find("pass", "python3 is missing: apt-get install python3");

    static string Model(string python, params string[] args)
    {
        string script = Path.Combine(AppContext.BaseDirectory, "Records", "Model", "replay_model.py");
        using var p = Process.Start(new ProcessStartInfo(python, [script, .. args]) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var errors = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "the model failed: " + errors.Result);
        return output;
    }

    static string Figure(string output, string name)
        => output.Split('\n').Single(l => l.StartsWith(name + ": ", StringComparison.Ordinal))[(name.Length + 2)..].Trim().TrimEnd('%').Trim();

    static double Number(string output, string name) => double.Parse(Figure(output, name), Inv);

    /// <summary>
    /// The desktop tool's log of the single-value fixture's ratios, with rows the tool's replay must
    /// take as the file source does: a '|' in a DATETIME cell and in a RATIO cell, a row without a
    /// RATIO cell, a ratio that does not read.
    /// </summary>
    string ToolLog()
    {
        var ratios = File.ReadAllLines(Fixture("values.txt"))[1..];
        long t0 = SampleLogFixture.Ms(new DateTime(2026, 12, 1, 9, 0, 0));
        var rows = ratios.Select((r, i) => SampleLogFixture.ToolRow(t0 + 50L * i, double.Parse(r, Inv), 0.5).Split(',')).ToList();
        rows[120][0] = "2026/12/01 09:00|06.000";
        rows[200] = rows[200][..5];
        rows[250][5] = "99.1|1";
        rows[300][5] = "abc";
        return SampleLogFixture.Write(Folder, "tool.csv", rows.Select(cells => string.Join(',', cells)));
    }

    static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Records", "Fixtures", name);

    [Theory]
    [InlineData("sensor.csv", "0.3")]
    [InlineData("values.txt", "0.3")]
    [InlineData("tool", "0.7")]
    public void The_replay_writes_the_rows_and_figures_of_a_model_of_its_rules(string input, string multiplier)
    {
        if (Python() is not { } python) return;
        string recording = input == "tool" ? ToolLog() : Fixture(input);
        string replayed = Path.Combine(Folder, "replayed.csv"), modelled = Path.Combine(Folder, "modelled.csv");
        var output = new StringWriter();
        int code;
        using (Culture("sv-SE")) code = ReplayCommand.Run([recording, "--multiplier", multiplier, "--out", replayed], output);
        // Single values are stamped from the replay's start: the model starts at the same time.
        string model = Model(python, recording, modelled, "--multiplier", multiplier, "--start", Start.ToString("s", Inv));

        Assert.Equal(0, code);
        string replay = output.ToString();
        Assert.Equal(Figure(model, "samples published"), Figure(replay, "samples published"));
        Assert.Equal(Figure(model, "final score"), Figure(replay, "final score"));
        // The program prints these rounded to 6 and 2 decimals.
        Assert.Equal(Number(model, "mean score"), Number(replay, "mean score"), 5.000001e-7);
        Assert.Equal(Number(model, "time above 0"), Number(replay, "time above 0"), 0.0050001);
        var want = File.ReadAllLines(modelled);
        var got = File.ReadAllLines(replayed);
        Assert.True(want.Length > 300, $"{want.Length} rows modelled");
        Assert.Equal(want.Length, got.Length);
        for (int i = 0; i < want.Length; i++)
        {
            var w = want[i].Split(',');
            var g = got[i].Split(',');
            if (i > 0)
            {
                // The score within 1e-12, every other cell to the byte.
                Assert.Equal(double.Parse(w[7], Inv), double.Parse(g[7], Inv), 1e-12);
                w[7] = g[7] = "";
            }
            Assert.Equal(string.Join(',', w), string.Join(',', g));
        }
    }
}
