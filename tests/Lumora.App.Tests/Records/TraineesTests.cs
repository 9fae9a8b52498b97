using System.Globalization;
using System.Text;
using Lumora.App.Tests.History;
using Lumora.App.Tests.Sensors;
using Lumora.App.Tests.Window;
using Lumora.Engine;
using Lumora.History;
using Lumora.Scenes;

namespace Lumora.App.Tests.Records;

/// <summary>Several trainees in one data folder: their own folders, names that can be folder names, switching, and two programs side by side.</summary>
public sealed class TraineesTests : SensorTest
{
    string Root => Host.DataPath;

    /// <summary>Plays a file of values into whatever folder is in use (its log stays open until the next one opens).</summary>
    void RecordSession(SensorManager m)
    {
        m.ReadPath(ValuesFile(40));
        Assert.True(FileOpened(m));
        Host.RunSeconds(1);
        m.StopFile();
        Host.RunFrame();
    }

    /// <summary>Every file of a folder and its bytes; the writer's lock file cannot be read while it is held.</summary>
    static Dictionary<string, byte[]> Snapshot(string folder)
        => Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Where(f => Path.GetFileName(f) != FolderLock.FileName)
            .ToDictionary(f => Path.GetRelativePath(folder, f), File.ReadAllBytes, StringComparer.Ordinal);

    static string[] Logs(string folder) => Directory.GetFiles(folder, "GAME_*.csv").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    [Fact]
    public void A_folder_from_before_trainees_opens_as_it_did_and_keeps_every_file_byte_for_byte()
    {
        // A data folder as the program left it before there were trainees.
        SampleLogFixture.Tool(Root, new DateTime(2026, 12, 1, 9, 0, 0));
        File.WriteAllText(SessionIndex.PathIn(Root), "[{\"File\":\"GAME_2026-12-20--03_04_05.csv\",\"Source\":\"desktop tool\",\"Game\":\"Dam\",\"Status\":\"free play\"}]");
        File.WriteAllText(AppSettings.PathIn(Root), "{ \"TcpPort\": 7000, \"LifeAvatar\": 2, \"Unknown\": [1, 2] }\n");
        File.WriteAllBytes(Path.Combine(Root, LoggerManager.LoggerFilename), [0, 1, 2, 3, 4, 5]);
        File.WriteAllText(Path.Combine(Root, "lumora.log"), "old lines\n");
        var before = Snapshot(Root);

        Boot();
        var only = Assert.Single(Trainees.List(Root));
        Assert.Equal(new Trainee(Trainees.FirstName, ""), only);
        Assert.Equal(only, Trainees.Current);
        Assert.Equal(7000, AppSettings.Current.TcpPort);
        Assert.Equal(2, AppSettings.Game.LifeAvatar);
        Lumora.History.HistoryManager.OpenFrom(Host.Engine, FlowScenes.SensorPanel);
        Assert.True(FramesUntil(() => Host.Find(Lumora.History.HistoryManager.ObjectName)?.GetComponent<Lumora.History.HistoryManager>()?.Scanned == true));
        Assert.Single(Host.Find(Lumora.History.HistoryManager.ObjectName)!.GetComponent<Lumora.History.HistoryManager>()!.Sessions);
        Host.Engine.LoadScene(TraineesView.SceneName);
        Assert.True(FramesUntil(() => Host.Find(TraineesView.ObjectName)?.GetComponent<TraineesView>()?.Done == true));
        Trainees.OpenRemembered();
        Host.Engine.LoadScene(FlowScenes.SensorPanel);
        Host.RunFrames(5);

        var after = Snapshot(Root);
        foreach (var (name, bytes) in before) Assert.True(after.TryGetValue(name, out var now) && now.AsSpan().SequenceEqual(bytes), name + " changed or went");
        // Nothing is new beside the writer's lock: no list of trainees is written until someone is added, renamed or chosen.
        Assert.Empty(after.Keys.Except(before.Keys));
        Assert.Equal(["GAME_2026-12-20--03_04_05.csv", "lumora.log", LoggerManager.LoggerFilename, SessionIndex.FileName, AppSettings.FileName],
            Directory.GetFiles(Root).Select(Path.GetFileName).Where(n => n != FolderLock.FileName).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("Anna/Berg")]
    [InlineData("Anna\\Berg")]
    [InlineData("a:b")]
    [InlineData("who?")]
    [InlineData("tab\there")]
    [InlineData("..")]
    [InlineData("Anna.")]
    [InlineData("CON")]
    [InlineData("com1.txt")]
    [InlineData("lpt9")]
    [InlineData("default")]
    [InlineData("Toooooooooooooooooooooooooooooooooooooong")]
    public void Names_that_cannot_be_a_folder_or_are_taken_are_refused_with_a_reason(string name)
    {
        string listBefore = File.Exists(Trainees.PathIn(Root)) ? File.ReadAllText(Trainees.PathIn(Root)) : "";
        Assert.Null(Trainees.Add(Root, name, out var why));
        Assert.False(string.IsNullOrWhiteSpace(why));
        Assert.Single(Trainees.List(Root));
        Assert.False(Directory.Exists(Path.Combine(Root, Trainees.SubFolder)) && Directory.EnumerateFileSystemEntries(Path.Combine(Root, Trainees.SubFolder)).Any());
        Assert.Equal(listBefore, File.Exists(Trainees.PathIn(Root)) ? File.ReadAllText(Trainees.PathIn(Root)) : "");
    }

    [Fact]
    public void Trainees_never_share_a_folder_and_a_rename_keeps_every_file_where_it_is()
    {
        var anna = Trainees.Add(Root, "Anna", out _)!;
        Assert.Equal("trainees/Anna", anna.Folder);
        string annaFolder = Trainees.FolderOf(Root, anna);
        File.WriteAllText(Path.Combine(annaFolder, "GAME_x.csv"), "rows");
        var bob = Trainees.Rename(Root, anna, " Bob ", out var problem);
        Assert.Null(problem);
        Assert.Equal(new Trainee("Bob", "trainees/Anna"), bob);
        Assert.Equal("rows", File.ReadAllText(Path.Combine(annaFolder, "GAME_x.csv")));

        // The freed name goes to a new trainee, in a folder of its own whatever the case of its letters.
        var anna2 = Trainees.Add(Root, "anna", out _)!;
        Assert.Equal("trainees/anna-2", anna2.Folder);
        // A folder nobody listed (a list lost) is a trainee under its own name; its name is taken.
        Directory.CreateDirectory(Path.Combine(Root, Trainees.SubFolder, "Eve"));
        Assert.Null(Trainees.Add(Root, "EVE", out var taken));
        Assert.Contains("Eve", taken);
        Assert.Null(Trainees.Rename(Root, anna2, "Bob", out var twice));
        Assert.Equal("There is already a trainee called Bob.", twice);
        Assert.Equal(["Default", "Bob", "anna", "Eve"], Trainees.List(Root).Select(t => t.Name));
        Assert.Equal(4, Trainees.List(Root).Select(t => Trainees.FolderOf(Root, t)).Distinct().Count());

        // The first trainee renamed is still the data folder itself.
        var first = Trainees.Rename(Root, Trainees.List(Root)[0], "Maria", out _)!;
        Assert.Equal(new Trainee("Maria", ""), first);
    }

    [Fact]
    public void A_list_cannot_send_a_trainee_outside_the_trainees_folder_or_two_into_one()
    {
        Directory.CreateDirectory(Path.Combine(Root, "trainees", "Ann"));
        File.WriteAllText(Trainees.PathIn(Root), """
            { "Current": "../elsewhere", "Trainees": [
              { "Name": "Out", "Folder": "../elsewhere" }, { "Name": "Abs", "Folder": "/tmp" },
              { "Name": "Up", "Folder": "trainees/.." }, { "Name": "Ann", "Folder": "trainees/Ann" },
              { "Name": "Twin", "Folder": "trainees/ANN" } ] }
            """);
        Assert.Equal([new Trainee("Default", ""), new Trainee("Ann", "trainees/Ann")], Trainees.List(Root));
        Assert.Equal(new Trainee("Default", ""), Trainees.Remembered(Root));

        // A list that does not read is kept aside when the next change replaces it.
        File.WriteAllText(Trainees.PathIn(Root), "{ not json");
        Assert.Equal(["Default", "Ann"], Trainees.List(Root).Select(t => t.Name));
        Assert.NotNull(Trainees.Add(Root, "Zoë", out _));
        Assert.Single(Directory.GetFiles(Root, Trainees.FileName + ".damaged-*"));
        Assert.Equal(["Default", "Ann", "Zoë"], Trainees.List(Root).Select(t => t.Name));
    }

    [Fact]
    public void Each_trainee_records_in_their_own_folder_the_choice_is_remembered_and_a_run_blocks_switching()
    {
        var m = Boot();
        RecordSession(m);
        var anna = Trainees.Add(Root, "Anna", out _)!;
        string annaFolder = Trainees.FolderOf(Root, anna);

        GameRun.StartFreePlay("Dam", FlowScenes.SensorPanel);
        Assert.Equal(Trainees.RunningText, Trainees.Use(anna, out _));
        Assert.Equal(Root, DataFolder.Path);
        GameRun.ResetForTests();

        // A source running while the trainee changes: its log closes into the first folder, a new one opens in Anna's.
        m.ReadPath(ValuesFile(400));
        Assert.True(FileOpened(m));
        Host.RunSeconds(1);
        string openLog = LoggerManager.Instance!.LogFilePath!;
        Assert.Null(Trainees.Use(anna, out var notice));
        Assert.Null(notice);
        Assert.Equal(annaFolder, DataFolder.Path);
        Assert.Contains(Path.GetFileName(openLog), SessionIndex.ByFile(Root).Keys);
        var defaultFiles = Snapshot(Root);
        Host.RunSeconds(1);
        m.StopFile();
        Host.RunFrame();
        Assert.True(LoggerManager.Instance.CloseLogFile());
        var annaLog = Assert.Single(Logs(annaFolder));
        Assert.Equal([annaLog], SessionIndex.ByFile(annaFolder).Keys);
        Assert.Equal(2, Logs(Root).Length);

        // Her game settings are hers; the computer's stay shared.
        AppSettings.Game.LifeRoute = 3;
        Assert.True(AppSettings.Game.Save());
        Assert.Equal(["LifeAvatar", "LifeChallenge", "LifeTime", "LifeRoute"],
            System.Text.Json.JsonDocument.Parse(File.ReadAllText(AppSettings.PathIn(annaFolder))).RootElement.EnumerateObject().Select(p => p.Name));
        Assert.False(File.Exists(AppSettings.PathIn(Root)) && File.ReadAllText(AppSettings.PathIn(Root)).Contains("\"LifeRoute\": 3", StringComparison.Ordinal));

        // Progress saved for Anna leaves the first trainee's files as they were.
        LoggerManager.Instance!.SaveGame();
        Assert.True(File.Exists(Path.Combine(annaFolder, LoggerManager.LoggerFilename)));
        foreach (var (name, bytes) in defaultFiles)
            if (!name.Contains(Path.DirectorySeparatorChar, StringComparison.Ordinal))
                Assert.True(File.ReadAllBytes(Path.Combine(Root, name)).AsSpan().SequenceEqual(bytes), name);

        // The next start opens Anna's folder.
        DataFolder.Path = Root;
        Trainees.OpenRemembered();
        Assert.Equal(annaFolder, DataFolder.Path);
        Assert.Equal(anna, Trainees.Current);
        Assert.Equal("Anna", Trainees.NameOfLogFolder(annaFolder));
    }

    [Fact]
    public void Two_programs_on_different_trainees_both_record_and_the_second_on_one_trainee_opens_read_only()
    {
        var anna = Trainees.Add(Root, "Anna", out _)!;
        string annaFolder = Trainees.FolderOf(Root, anna);
        Trainees.Remember(Root, anna);
        using var other = RunningProgram.Start(Root, ":0", "--headless", "--data-dir", Root);
        Assert.True(Eventually(() => File.Exists(Path.Combine(annaFolder, "lumora.log"))
                                     && File.ReadAllText(Path.Combine(annaFolder, "lumora.log")).Contains("Lumora starting", StringComparison.Ordinal), 60), other.Output);
        Trainees.Remember(Root, Trainees.List(Root)[0]);

        // This one trains the first trainee beside it.
        DataFolder.Path = Root;
        var m = Boot();
        Assert.False(LoggerManager.FolderInUse);
        RecordSession(m);
        Assert.Single(Logs(Root));

        // Anna is the other program's: this one says so and records nothing for her, history still opens.
        Assert.Null(Trainees.Use(anna, out var notice));
        Assert.Equal(Trainees.InUseText("Anna"), notice);
        Assert.True(LoggerManager.FolderInUse);
        RecordSession(m);
        LoggerManager.Instance!.SaveGame();
        Assert.Empty(Logs(annaFolder));
        Assert.False(File.Exists(Path.Combine(annaFolder, LoggerManager.LoggerFilename)));
        Lumora.History.HistoryManager.OpenFrom(Host.Engine, FlowScenes.SensorPanel);
        Assert.True(FramesUntil(() => Host.Find(Lumora.History.HistoryManager.ObjectName)?.GetComponent<Lumora.History.HistoryManager>()?.Scanned == true));
        Assert.Equal("Training history: Anna", Host.Get<Lumora.Engine.UI.UiText>("Title").Text);
        Assert.Empty(Host.Find(Lumora.History.HistoryManager.ObjectName)!.GetComponent<Lumora.History.HistoryManager>()!.Sessions);

        // Back on the first trainee, which this program gave up and took again: it records.
        Assert.Null(Trainees.Use(Trainees.List(Root)[0], out notice));
        Assert.Null(notice);
        Host.Engine.LoadScene(FlowScenes.SensorPanel);
        Host.RunFrame();
        RecordSession(m);
        Assert.Equal(2, Logs(Root).Length);
        other.Kill();
    }

    [Fact]
    public void The_sheet_switches_and_shows_why_a_name_is_refused()
    {
        Boot();
        var panel = Host.Find(TraineePanel.ObjectName)!.GetComponent<TraineePanel>()!;
        Assert.Equal("Trainee: Default", panel.ChipLabel.Text);
        panel.Open(true);
        panel.NameField.Text = "Anna/B";
        panel.Add();
        Assert.Contains("\"/\"", panel.Message.Text);
        panel.NameField.Text = "Anna";
        panel.Add();
        panel.Switch(Trainees.List(Root)[1]);
        Assert.Equal("Trainee: Anna", panel.ChipLabel.Text);
        panel.NameField.Text = "Anna B";
        panel.Rename();
        Assert.Equal("Trainee: Anna B", panel.ChipLabel.Text);
        Assert.Equal(["Default", "Anna B   (training now)"],
            panel.RowTexts);
    }
}
