using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Lumora.History;

namespace Lumora.App.Tests.History;

/// <summary>
/// `lumora export`: the EDF+ files are read back by an EDF reader this project did not write (the
/// analysis library that .ci/run installs), sample by sample and annotation by annotation.
/// </summary>
public sealed class ExportTests : AppTest
{
    static readonly DateTime T0 = new(2026, 12, 1, 9, 0, 0, 250);
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The reader's view of a file: signal labels, units, samples per second, every sample (physical), and the annotations.</summary>
    sealed record Read(string[] Labels, double[] Rates, double[][] Data, double[] Onsets, double[] Durations, string[] Texts, string Start);

    const string Script = """
        import json, sys, mne
        raw = mne.io.read_raw_edf(sys.argv[1], preload=True, verbose="error")
        a = raw.annotations
        meas = raw.info["meas_date"]
        json.dump({"Labels": raw.ch_names, "Rates": [raw.info["sfreq"]] * len(raw.ch_names),
                   "Data": raw.get_data().tolist(), "Onsets": [float(x) for x in a.onset],
                   "Durations": [float(x) for x in a.duration], "Texts": list(a.description),
                   "Start": meas.strftime("%Y-%m-%d %H:%M:%S")}, sys.stdout)
        """;

    /// <summary>A python that has the reader, or null (the case is then skipped outside CI).</summary>
    static string? Python() => PythonRunner.Find("import mne", "The EDF reader is missing: apt-get install python3-mne");

    static Read ReadBack(string python, string edf)
    {
        using var p = Process.Start(new ProcessStartInfo(python, ["-c", Script, edf]) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        string json = p.StandardOutput.ReadToEnd();
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "the EDF reader refused the file: " + err);
        return JsonSerializer.Deserialize<Read>(json)!;
    }

    /// <summary>Rows 50 ms apart from <paramref name="from"/>, with values a test can work out again.</summary>
    static IEnumerable<string> Rows(long t0, int from, int count, bool tool)
        => Enumerable.Range(from, count).Select(i => tool
            ? SampleLogFixture.ToolRow(t0 + 50L * i, 100 + i * 0.25, Math.Round(Math.Sin(i / 7.0), 3))
            : SampleLogFixture.Row(t0 + 50L * i, 20_000 + 13 * i, 40_000 - 7 * i, (20_000 + 13 * i) * 200.0 / (40_000 - 7 * i), 100 + i * 0.1, 0, 99 + i * 0.1));

    [Theory]
    // A desktop-tool log of 75 rows without a gap (continuous), and a sensor log of 45 rows, a 3 s
    // gap and 30 rows more (discontinuous; this reader joins the stretches one after the other).
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_log_opens_in_the_reader_with_every_sample_its_mission_its_pause_its_gap_and_its_end(bool tool, bool gap)
    {
        if (Python() is not { } python) return;
        long t0 = SampleLogFixture.Ms(T0);
        var rows = gap ? Rows(t0, 0, 45, tool).Concat(Rows(t0 + 3_000, 45, 30, tool)).ToList() : Rows(t0, 0, 75, tool).ToList();
        string log = SampleLogFixture.Write(Folder, "GAME_2026-12-01--09_00_00.csv", rows);
        SessionIndex.Put(Folder, new SessionEntry
        {
            File = Path.GetFileName(log),
            Source = tool ? "desktop tool" : "serial sensor",
            Game = "Zoom",
            IsMission = true,
            Journey = 0,
            Mission = 0,
            JourneyTitle = "Quiet Start",
            MissionName = "mission 1",
            Points = 42,
            Status = "completed",
            Start = "2026-12-01T09:00:00.000",
            DurationMs = 5_000,
            Pauses = [new SessionPause { Onset = 1.5, Duration = 0.5 }],
        });

        using var output = new StringWriter();
        Assert.Equal(0, ExportCommand.Run([log, "--format", "edf", "--out", Path.Combine(Folder, "out")], output));
        var read = ReadBack(python, Path.Combine(Folder, "out", "GAME_2026-12-01--09_00_00.edf"));

        Assert.Equal(["RED", "IR", "RATIO", "Filtered ratio", "Score"], read.Labels);
        Assert.Equal(20.0, read.Rates[0]);
        Assert.Equal("2026-12-01 09:00:00", read.Start);
        // Every logged sample, in order, within one 16-bit step of its signal's range (the header's
        // range is rounded outwards to 8 characters: 1 % is allowed for it).
        var columns = rows.Select(r => r.Split(',').Select((f, k) => k == 0 ? 0 : double.Parse(f, Inv)).ToArray()).ToList();
        var expected = new Func<int, double>[] { i => columns[i][3], i => columns[i][4], i => columns[i][5], i => tool ? columns[i][6] : columns[i][11], i => columns[i][7] };
        // Stretches are filled up to whole seconds: 75 rows take 4 records; 45 take 3 and 30 take 2.
        Assert.Equal(gap ? 100 : 80, read.Data[0].Length);
        // A sensor log carries no score of its own; its score is computed, so only the desktop tool's is compared.
        for (int s = 0; s < (tool ? 5 : 4); s++)
        {
            var values = Enumerable.Range(0, rows.Count).Select(expected[s]).ToArray();
            double range = values.Max() - values.Min();
            double step = (range < 1e-6 ? 2 : range) / 65535 * 1.01;
            for (int i = 0; i < rows.Count; i++)
            {
                int at = gap && i >= 45 ? 60 + (i - 45) : i;
                Assert.True(Math.Abs(read.Data[s][at] - values[i]) <= step, $"{read.Labels[s]} sample {i}: {read.Data[s][at]} against {values[i]}");
            }
            // The fill repeats a stretch's last sample.
            Assert.Equal(read.Data[s][rows.Count - 1 - (gap ? 30 : 0)], read.Data[s][gap ? 59 : 79]);
        }

        // The reader counts from the first sample, 09:00:00.250: the pause began 1.5 s after the log
        // opened at 09:00:00.000; the gap after the 45th row's 50 ms (2.5 s); the end after the last row's.
        var annotations = read.Onsets.Zip(read.Durations, read.Texts).Select(a => (Math.Round(a.First, 3), Math.Round(a.Second, 3), a.Third)).ToList();
        var mission = (0.0, 0.0, "Mission: Quiet Start, mission 1 (Zoom), source " + (tool ? "desktop tool" : "serial sensor"));
        // The file itself keeps the stretches apart: discontinuous, the second stretch's records
        // stamped with their own starts (5.5 s and 6.5 s after 09:00:00).
        string bytes = System.Text.Encoding.Latin1.GetString(File.ReadAllBytes(Path.Combine(Folder, "out", "GAME_2026-12-01--09_00_00.edf")));
        Assert.Equal(gap ? "EDF+D" : "EDF+C", bytes.Substring(192, 5));
        Assert.Equal(gap, bytes.Contains("+5.5\u0014\u0014\0") && bytes.Contains("+6.5\u0014\u0014\0"));
        if (gap)
        {
            // Joined, the data ends 5 s in: the reader cuts the gap's 3 s there and drops the end.
            Assert.Equal([mission, (1.25, 0.5, "Pause"), (2.25, 2.75, "No data (gap in the recording)")], annotations);
        }
        else Assert.Equal([mission, (1.25, 0.5, "Pause"), (3.75, 0.0, "End of session, 42 points")], annotations);
    }

    [Fact]
    public void Logs_that_are_cut_off_empty_or_no_log_are_refused_in_the_historys_words_and_a_folder_exports_what_it_can()
    {
        long t0 = SampleLogFixture.Ms(T0);
        string good = SampleLogFixture.Write(Folder, "GAME_a.csv", Rows(t0, 0, 30, true));
        string empty = SampleLogFixture.Write(Folder, "GAME_b.csv", []);
        File.WriteAllText(Path.Combine(Folder, "GAME_c.csv"), "hello\nworld\n");
        File.WriteAllText(Path.Combine(Folder, "GAME_d.csv"), SampleLogFixture.Header + "\n" + string.Join("\n", Rows(t0, 0, 3, true)) + "\n2026/12/01 09:00:00.300,17");

        var cases = new (string File, string Words)[] { (empty, "empty"), (Path.Combine(Folder, "GAME_c.csv"), "not a sample log"), (Path.Combine(Folder, "GAME_d.csv"), "cut off after 3 rows") };
        foreach (var (file, words) in cases)
        {
            using var one = new StringWriter();
            Assert.Equal(1, ExportCommand.Run([file, "--format", "edf"], one));
            Assert.Contains(Path.GetFileName(file) + ": " + words, one.ToString());
            Assert.False(File.Exists(Path.ChangeExtension(file, ".edf")));
        }

        using var all = new StringWriter();
        Assert.Equal(0, ExportCommand.Run([Folder, "--format", "edf"], all));
        Assert.True(File.Exists(Path.ChangeExtension(good, ".edf")));
        Assert.Contains("exported 1 of 4 logs; skipped 3", all.ToString());

        using var usage = new StringWriter();
        Assert.Equal(2, ExportCommand.Run([good, "--format", "csv"], usage));
        Assert.Equal(2, ExportCommand.Run([good], usage));
    }
}
