/*
 * Checks what is built on top of single sessions once they belong to a trainee. The first test
 * feeds hand-made summaries to TraineeOverview and pins its texts; the other two write real logs
 * and run the report and export commands on them. Whose a log is follows from where it lies:
 * directly in the root folder it belongs to the first trainee, otherwise to the one whose folder
 * holds it.
 */
using System.Text;
using Lumora.History;
using static Lumora.App.Tests.SampleLogFixture;

namespace Lumora.App.Tests.History;

/// <summary>What is made of every trainee's sessions: the overview's lines, the report of all trainees, the trainee in an export.</summary>
public sealed class TraineeFiguresTests : AppTest
{
    /// <summary>
    /// Builds a readable session without a file behind it. The ticks in the path keep sessions with
    /// different starts apart.
    /// </summary>
    static SessionSummary Session(DateTime start, double mean)
        => new() { Path = "GAME_" + start.Ticks + ".csv", Status = SessionStatus.Read, Rows = 10, Start = start, MeanScore = mean };

    [Fact]
    public void The_week_starts_on_monday_and_the_trend_is_the_fitted_change_over_the_last_ten_sessions()
    {
        var anna = new Trainee("Anna", "trainees/Anna");
        var wednesday = new DateTime(2027, 1, 6, 12, 0, 0);
        // With Wednesday 6 January as now, the week begins on Monday the 4th at 00:00. The session
        // at that instant counts and the one a minute earlier does not, so 3 of 4. The empty
        // session is left out of both counts, and of the last session although it is the latest.
        var line = TraineeOverview.Of(anna,
        [
            Session(new DateTime(2027, 1, 3, 23, 59, 0), 0.0),
            Session(new DateTime(2027, 1, 4, 0, 0, 0), 0.1),
            Session(new DateTime(2027, 1, 6, 8, 0, 0), 0.2),
            Session(new DateTime(2027, 1, 6, 9, 0, 0), 0.3),
            new SessionSummary { Path = "x.csv", Status = SessionStatus.Empty, Start = new DateTime(2027, 1, 6, 10, 0, 0) },
        ], [("Quiet Start", 120), ("Deep Flow", 30)], wednesday);
        Assert.Equal((3, 4), (line.ThisWeek, line.Sessions));
        Assert.Equal("3 sessions this week  ·  4 in all", line.WeekText);
        // The line is fitted over the session number, not the time: 0.0, 0.1, 0.2, 0.3 rise by 0.1
        // a step, and three steps make +0.30. A fit over the actual times would give about 0.20,
        // since the sessions come in two close pairs.
        Assert.Equal("Rising: +0.30 over 4 sessions", line.TrendText);
        Assert.Equal("Last session Wed 2027-01-06 09:00  ·  sensor", line.LastText);
        Assert.Equal("Quiet Start 120  ·  Deep Flow 30", line.PointsText);

        // Two early high sessions fall out of the last ten; the ten left are level.
        var many = Enumerable.Range(0, 12).Select(i => Session(new DateTime(2026, 11, 1).AddDays(i), i < 2 ? 1.0 : 0.2)).ToArray();
        // If all 12 sessions were fitted, the two at 1.0 would make this a falling trend.
        Assert.Equal("Steady over 10 sessions", TraineeOverview.Of(anna, many, [], wednesday).TrendText);
        var falling = TraineeOverview.Of(anna, [Session(wednesday.AddDays(-1), 0.5), Session(wednesday, 0.3)], [], wednesday);
        Assert.Equal("Falling: -0.20 over 2 sessions", falling.TrendText);
        Assert.Equal("Trend: no sessions", TraineeOverview.Of(anna, [], [], wednesday).TrendText);
    }

    [Fact]
    public void The_report_of_all_trainees_is_one_csv_with_whose_each_session_is_whatever_the_culture()
    {
        // The comma in the name is deliberate: it has to survive as a folder name and force quotes
        // in the CSV.
        var berg = Trainees.Add(Folder, "Berg, Anna", out _)!;
        Trainees.Add(Folder, "Tom", out _);
        Tool(Folder, Start);
        Tool(Trainees.FolderOf(Folder, berg), Start.AddDays(1), "GAME_2026-12-21--03_04_05.csv");
        string outDir = Path.Combine(Folder, "out");

        var output = new StringWriter();
        int code;
        // Only the run itself is under the French culture. A mean written as 0,25 would add a
        // column to the row.
        using (Culture("fr-FR")) code = ReportCommand.Run(["--all-trainees", Folder, "--out", outDir], output);

        Assert.True(code == 0, output.ToString());
        // The list reads like four names, but "Berg, Anna" is one trainee.
        Assert.Contains("trainees: 3 (Default, Berg, Anna, Tom)", output.ToString());
        var csv = File.ReadAllLines(Path.Combine(outDir, "sessions.csv"));
        Assert.Equal(ReportCommand.CsvHeader + ",trainee", csv[0]);
        // Sessions of all trainees form one list, newest first, so the row of the 21st leads
        // although Default is the first trainee. Tom has no logs and adds no row. The five empty
        // columns before the trainee include journey, mission, points and game, which nothing
        // supplies here.
        Assert.Equal(
        [
            "GAME_2026-12-21--03_04_05.csv,read,2026-12-21 15:04:05,120,desktop tool,5,0.25,50,25,,,,,,\"Berg, Anna\"",
            "GAME_2026-12-20--03_04_05.csv,read,2026-12-20 15:04:05,120,desktop tool,5,0.25,50,25,,,,,,Default",
        ], csv[1..]);
        // Each trainee's charts in a folder of theirs, so two sessions of one second never take each other's picture.
        Assert.True(File.Exists(Path.Combine(outDir, "GAME_2026-12-20--03_04_05.png")));
        Assert.True(File.Exists(Path.Combine(outDir, "trainees", "Berg, Anna", "GAME_2026-12-21--03_04_05.png")));
        // Without the option the folder is one trainee's, as before.
        Assert.Equal(0, ReportCommand.Run([Folder, "--out", outDir, "--no-png"], new StringWriter()));
        // The second run writes to the same sessions.csv, so this also shows that the earlier
        // content is replaced.
        Assert.Equal(ReportCommand.CsvHeader, File.ReadLines(Path.Combine(outDir, "sessions.csv")).First());
    }

    [Fact]
    public void An_export_names_the_trainee_whose_folder_holds_the_log()
    {
        var anna = Trainees.Add(Folder, "Anna Berg", out _)!;
        string log = Tool(Trainees.FolderOf(Folder, anna), Start);
        // The first trainee in the list owns the root folder. Renaming changes the name only; logs
        // written to the root afterwards are Maria's.
        Trainees.Rename(Folder, Trainees.List(Folder)[0], "Maria", out _);
        string first = Tool(Folder, Start);
        string outDir = Path.Combine(Folder, "edf");

        Assert.Equal(0, ExportCommand.Run([log, "--format", "edf", "--out", outDir], new StringWriter()));
        // EDF+ separates the parts of this field with spaces and writes X for an unknown one, so a
        // space inside the name becomes an underscore. The space at the end of the expected text
        // makes sure that the name stops there.
        Assert.StartsWith("X X X Anna_Berg ", Patient(Path.Combine(outDir, Path.ChangeExtension(Path.GetFileName(log), ".edf"))));
        Assert.Equal(0, ExportCommand.Run([first, "--format", "edf", "--out", Folder], new StringWriter()));
        Assert.StartsWith("X X X Maria ", Patient(Path.ChangeExtension(first, ".edf")));
    }

    /// <summary>The header's local patient field: 80 ASCII characters after the 8 of the version.</summary>
    static string Patient(string edf) => Encoding.ASCII.GetString(File.ReadAllBytes(edf), 8, 80);
}
