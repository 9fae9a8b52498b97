/*
 * Checks how progress is saved, reloaded and recovered through LoggerManager and ProgressFile. A
 * test usually prepares the file, calls StartUp, changes Game.Current, saves, and then compares
 * the record in memory with the file on disk. Some tests read the file with NrbfDecoder instead of
 * ProgressFile, so a mistake shared by the program's own writer and reader would still show.
 * Damaged files are mostly built by altering valid bytes. Game.Current, LoggerManager.Instance and
 * the stream hook are static, and a successful save replaces Game.Current, so references taken
 * earlier go stale.
 */
using System.Collections;
using System.Formats.Nrbf;
using System.Text;
using Lumora.Engine;

namespace Lumora.App.Tests.Records;

public class ProgressFileTests : AppTest
{
    string ProgressPath => Path.Combine(Folder, LoggerManager.LoggerFilename);

    /// <summary>
    /// Finds a mission by its position in the two nested lists, not by its Id; an index outside
    /// them throws.
    /// </summary>
    static Mission MissionAt(Game g, int journey, int mission) => (Mission)((ArrayList)g.JourneyMissions[journey]!)[mission]!;

    /// <summary>
    /// Flattens a record into one string so that two separate instances can be compared by value. A
    /// mission with Duration 61500, Time 61 and Points 37 ends in "61500,61,37". A member that is
    /// not written here is not compared, so new ones must be added.
    /// </summary>
    static string Describe(Game g)
    {
        var sb = new StringBuilder($"{g.Jorney} {g.Mission} {g.Practice} {g.Site} {g.Timestamp} {g.Duration} [{string.Join(";", g.Journeys.Cast<string>())}]");
        foreach (ArrayList missions in g.JourneyMissions)
        {
            sb.Append(" |");
            foreach (Mission m in missions)
                sb.Append($" {m.Id},{m.Player},{m.Journey},{m.Sku},{m.Status},{m.Timestamp},{m.Duration},{m.Time},{m.Points}");
        }
        return sb.ToString();
    }

    /// <summary>
    /// The decoder returns records of names and values without creating Game or Mission objects, so
    /// the result does not depend on ProgressFile.Read. The cast fails if the root is not a class
    /// record.
    /// </summary>
    static ClassRecord Decode(string path)
    {
        using var stream = File.OpenRead(path);
        return (ClassRecord)NrbfDecoder.Decode(stream);
    }

    [Fact]
    public void First_start_builds_three_journeys_and_writes_nothing()
    {
        // Capture has to begin before StartUp, because the messages checked below are logged
        // during it.
        using var log = Log.Capture();
        StartUp();

        var g = Game.Current!;
        Assert.Equal((0, 0), (g.Jorney, g.Mission));
        Assert.Equal(3, g.Journeys.Count);
        Assert.All(g.Journeys.Cast<object>(), t => Assert.False(string.IsNullOrWhiteSpace(t as string)));
        Assert.Equal([4, 1, 1], g.JourneyMissions.Cast<ArrayList>().Select(l => l.Count));
        for (int j = 0; j < 3; j++)
        {
            // Ids restart at 0 in each journey and Sku counts from 1, so Id 0 goes with "mission
            // 1".
            var missions = ((ArrayList)g.JourneyMissions[j]!).Cast<Mission>().ToArray();
            Assert.Equal(Enumerable.Range(0, missions.Length), missions.Select(m => m.Id));
            Assert.All(missions, m => Assert.Equal(("", j, "incomplete", 0L, 0L, 0), (m.Player, m.Journey, m.Status, m.Timestamp, m.Duration, m.Points)));
            Assert.Equal(missions.Select(m => "mission " + (m.Id + 1)), missions.Select(m => m.Sku));
        }
        // Starting up only builds the model in memory; the file appears with the first save.
        Assert.False(File.Exists(ProgressPath));
        Assert.Empty(LoggerManager.Instance!.SavedGamesList);
        Assert.Contains(new LogEntry(LogLevel.Warning, "LoggerManager this "), log.Entries);
        Assert.Contains("FIRST OPEM " + DataFolder.Path, log.Messages);

        // A second manager neither takes over Instance nor loads again: the log still holds a
        // single load message, the one from StartUp.
        var second = new LoggerManager();
        Assert.NotSame(second, LoggerManager.Instance);
        Assert.Contains(new LogEntry(LogLevel.Warning, "LoggerManager Instance "), log.Entries);
        Assert.Single(log.Messages, m => m.StartsWith("LoadSavedGame ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The default model has 4, 1 and 1 missions, so these pick the third mission of the first
    /// journey and the only one of the last. Swapping journey and mission by mistake would fail
    /// both cases.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(2, 0)]
    public void Save_marks_the_played_mission_and_reloads_an_equal_record(int journey, int mission)
    {
        StartUp();
        var before = Game.Current!;
        before.Jorney = journey;
        before.Mission = mission;
        // Too large for 32 bits, so a value narrowed on its way to the file or back would not
        // compare equal.
        before.Timestamp = 63_900_000_000_000;
        before.Duration = 61_500;
        var played = MissionAt(before, journey, mission);
        (played.Time, played.Duration, played.Points) = (61, 61_500, 37);

        LoggerManager.Instance!.SaveGame();

        var after = Game.Current!;
        // The save reads the file back and installs the result, which is why later checks go
        // through after.
        Assert.NotSame(before, after);
        // The old record is described only now, after the save, so its text already includes the
        // completed status that the save gave the played mission.
        Assert.Equal(Describe(before), Describe(after));
        Assert.Equal("completed", MissionAt(after, journey, mission).Status);
        // Counts over the three journeys, so marking any further mission would fail here.
        Assert.Equal(1, after.JourneyMissions.Cast<ArrayList>().Sum(l => l.Cast<Mission>().Count(m => m.Status == "completed")));
        Assert.Same(after, Assert.Single(LoggerManager.Instance.SavedGamesList));

        // Read back by the platform's decoder alone, the file holds the same record.
        var root = Decode(ProgressPath);
        // In a stored ArrayList, _size is the number of elements, while _items is the backing
        // array, which can be longer and end in nulls.
        Assert.Equal(1, root.GetInt32("_size"));
        var record = (ClassRecord)((SZArrayRecord<SerializationRecord>)root.GetArrayRecord("_items")!).GetArray()[0]!;
        Assert.Equal((journey, mission, 63_900_000_000_000L), (record.GetInt32("Jorney"), record.GetInt32("Mission"), record.GetInt64("Timestamp")));
        // Goes down two levels, from the list of journeys to the list of missions, reading the
        // backing array at each.
        var lists = ((SZArrayRecord<SerializationRecord>)record.GetClassRecord("JourneyMissions")!.GetArrayRecord("_items")!).GetArray();
        var missions = ((SZArrayRecord<SerializationRecord>)((ClassRecord)lists[journey]!).GetArrayRecord("_items")!).GetArray();
        var stored = (ClassRecord)missions[mission]!;
        Assert.Equal(("completed", 61L, 61_500L, 37, $"mission {mission + 1}"),
            (stored.GetString("Status"), stored.GetInt64("Time"), stored.GetInt64("Duration"), stored.GetInt32("Points"), stored.GetString("Sku")));
    }

    [Fact]
    public void Three_saves_store_three_references_to_one_record()
    {
        StartUp();
        var manager = LoggerManager.Instance!;
        for (int i = 0; i < 3; i++) manager.SaveGame();

        var root = Decode(ProgressPath);
        // _version counts changes to the list, and it survives the reloads between saves. Three
        // saves giving 3 means one add per save and nothing else.
        Assert.Equal((3, 3), (root.GetInt32("_size"), root.GetInt32("_version")));
        var slots = ((SZArrayRecord<SerializationRecord>)root.GetArrayRecord("_items")!).GetArray();
        // An ArrayList makes room for four on its first add, so three records leave the last slot
        // null.
        Assert.Equal(4, slots.Length);
        Assert.Null(slots[3]);
        // One distinct id means that the slots point to the same stored object, not to three equal
        // copies.
        Assert.Single(slots.Take(3).Select(s => s!.Id).Distinct());

        // Each save stores the played mission back into its list: 4 adds, then one change per save.
        var journeys = root.GetArrayRecord("_items") is SZArrayRecord<SerializationRecord> a ? (ClassRecord)a.GetArray()[0]! : null;
        var firstJourney = (ClassRecord)((SZArrayRecord<SerializationRecord>)journeys!.GetClassRecord("JourneyMissions")!.GetArrayRecord("_items")!).GetArray()[0]!;
        Assert.Equal(7, firstJourney.GetInt32("_version"));

        var list = manager.SavedGamesList;
        Assert.Equal(3, list.Count);
        // Reloading keeps that sharing: the three entries are one object, and it is the current
        // record.
        Assert.All(list, g => Assert.Same(Game.Current, g));
        Assert.Equal("completed", MissionAt(Game.Current!, 0, 0).Status);
    }

    /// <summary>Files that must be refused: each leads to the default model at start-up, and never throws.</summary>
    public static TheoryData<string> DamagedFiles => new() { "empty", "truncated", "random", "string root", "renamed types", "extra member", "null mission", "list inside itself", "wrong member type" };

    /// <summary>
    /// Makes the bytes for one kind of damage. Some kinds cut or patch a valid file; others write a
    /// model that serializes well but breaks a rule of the record, such as a null mission, a list
    /// that contains itself, or a Mission where a string belongs.
    /// </summary>
    byte[] Damaged(string kind)
    {
        byte[] valid = ValidFileBytes(g => { });
        return kind switch
        {
            "empty" => [],
            "truncated" => valid[..(valid.Length / 2)],
            "random" => RandomBytes(),
            "string root" => [0, 1, 0, 0, 0, 255, 255, 255, 255, 1, 0, 0, 0, 0, 0, 0, 0, 6, 1, 0, 0, 0, 5, (byte)'h', (byte)'e', (byte)'l', (byte)'l', (byte)'o', 11],
            "renamed types" => Patch(valid, "Mission", "Mischie"),
            "extra member" => Patch(valid, "Practice", "Practise"),
            "null mission" => ValidFileBytes(g => ((ArrayList)g.JourneyMissions[1]!).Add(null)),
            "list inside itself" => ValidFileBytes(g => g.JourneyMissions.Add(g.JourneyMissions)),
            "wrong member type" => ValidFileBytes(g => g.Journeys.Add(new Mission())),
            _ => throw new ArgumentException(kind),
        };
    }

    /// <summary>
    /// The fixed seed gives the same bytes on every run, so a failure can be repeated.
    /// </summary>
    static byte[] RandomBytes()
    {
        var bytes = new byte[4096];
        new Random(7).NextBytes(bytes);
        bytes[0] = 0; // still starts like a payload header
        return bytes;
    }

    /// <summary>
    /// Serializes a new Game with one mission added to its second journey. The change callback runs
    /// last, just before writing, so it can spoil an otherwise valid model; an empty callback gives
    /// a valid file.
    /// </summary>
    static byte[] ValidFileBytes(Action<Game> change)
    {
        // Game.Current is kept and put back around the construction, so that building a file
        // cannot replace the record a test is working with.
        var previous = Game.Current;
        var g = new Game();
        Game.Current = previous;
        ((ArrayList)g.JourneyMissions[1]!).Add(new Mission(0, "", 1, "mission 1", "incomplete", 0, 0, 0));
        change(g);
        using var stream = new MemoryStream();
        ProgressFile.Write(stream, [g]);
        return stream.ToArray();
    }

    /// <summary>
    /// Latin-1 maps each byte to one character and back, so the binary data survives the round
    /// trip. Names in this format carry their length, so from and to must be equally long or the
    /// rest would be misread. Every occurrence changes: with "Mission", JourneyMissions becomes
    /// JourneyMischies as well.
    /// </summary>
    static byte[] Patch(byte[] bytes, string from, string to)
    {
        var text = Encoding.Latin1.GetString(bytes);
        // Without this check, a name that no longer occurs would leave the file valid and the test
        // would prove nothing.
        Assert.Contains(from, text);
        return Encoding.Latin1.GetBytes(text.Replace(from, to));
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_file_at_start_up_leads_to_the_default_model(string kind)
    {
        File.WriteAllBytes(ProgressPath, Damaged(kind));
        using var log = Log.Capture();

        StartUp();

        // Exactly one warning: the load reports the damage and does not try again.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("LoadSavedGame failed: ", StringComparison.Ordinal));
        Assert.Contains("FIRST OPEM " + DataFolder.Path, log.Messages);
        Assert.Equal([4, 1, 1], Game.Current!.JourneyMissions.Cast<ArrayList>().Select(l => l.Count));
        Assert.Empty(LoggerManager.Instance!.SavedGamesList);
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_file_later_keeps_the_record_in_memory(string kind)
    {
        StartUp();
        var current = Game.Current!;
        // A change that was not saved, which falling back to the default model would lose.
        current.Jorney = 2;
        File.WriteAllBytes(ProgressPath, Damaged(kind));

        LoggerManager.Instance!.LoadSavedGame();

        // Unlike at start-up, a failed load here leaves the same object in place.
        Assert.Same(current, Game.Current);
    }

    // The damaged copy is named after the clock of the start (15:04:05 on 20 December 2026).
    const string DamagedCopy = LoggerManager.LoggerFilename + ".damaged-20261220-150405";

    [Theory]
    [InlineData("truncated")]
    [InlineData("random")]
    [InlineData("empty")]
    public void An_unreadable_file_is_kept_beside_the_new_one_and_the_user_is_told_once(string kind)
    {
        byte[] damaged = Damaged(kind);
        File.WriteAllBytes(ProgressPath, damaged);

        StartUp();
        var manager = LoggerManager.Instance!;
        // Taking the notice also clears it, so the second call returns null.
        var notice = manager.TakeNotice();

        Assert.Equal($"Your progress file could not be read, so progress starts afresh. The old file is kept as {DamagedCopy} in the data folder.", notice);
        Assert.Null(manager.TakeNotice());
        // Nothing is moved before a save would replace the file.
        Assert.Equal(damaged, File.ReadAllBytes(ProgressPath));

        // This first save moves the unreadable file aside under its dated name and then writes a
        // new one.
        manager.SaveGame();

        Assert.Equal(damaged, File.ReadAllBytes(Path.Combine(Folder, DamagedCopy)));
        Assert.Equal("completed", MissionAt(Game.Current!, 0, 0).Status);
        // Only the new record is in the file; nothing was carried over from the damaged one.
        Assert.Single(ProgressFile.Read(File.OpenRead(ProgressPath)));
        // Later saves replace a file that reads: no second copy.
        manager.SaveGame();
        // The lock file also lives in this folder and is left out of the comparison. The progress
        // name is the start of the copy's name, so it sorts first.
        Assert.Equal([LoggerManager.LoggerFilename, DamagedCopy], Directory.GetFiles(Folder).Select(Path.GetFileName).Where(n => n != FolderLock.FileName).Order());
    }

    [Fact]
    public void A_huge_file_is_refused_unread()
    {
        // 45 MB, most of it a hole: reading it would cost memory, refusing it costs nothing.
        using (var f = File.Create(ProgressPath))
        {
            // The file begins with valid content, so a refusal can only be due to its length.
            f.Write(ValidFileBytes(g => { }));
            f.SetLength(45L * 1024 * 1024);
        }
        using var log = Log.Capture();

        // The file is 47,185,920 bytes long, so loading it into memory would go far past the limit
        // of 4,000,000 bytes allocated.
        Assert.True(Allocated.During(() => StartUp()) < 4_000_000, "the file was read");
        Assert.Contains(log.Messages, m => m == $"LoadSavedGame failed: it holds {45 * 1024 * 1024} bytes, more than progress can");
        Assert.Equal([4, 1, 1], Game.Current!.JourneyMissions.Cast<ArrayList>().Select(l => l.Count));
        Assert.NotNull(LoggerManager.Instance!.TakeNotice());
    }

    [Fact]
    public void A_pipe_under_the_progress_name_does_not_hang_the_start_and_is_moved_aside_on_save()
    {
        if (!MakeFifo(ProgressPath)) return;

        // Opening a pipe for reading waits until someone opens it for writing. On a thread of its
        // own, a start that hangs fails the Join after ten seconds, and as a background thread it
        // cannot keep the test process alive.
        var start = new Thread(() => StartUp()) { IsBackground = true };
        start.Start();
        Assert.True(start.Join(TimeSpan.FromSeconds(10)), "the start waits on the pipe");

        Assert.Equal([4, 1, 1], Game.Current!.JourneyMissions.Cast<ArrayList>().Select(l => l.Count));
        LoggerManager.Instance!.SaveGame();
        // Opening the file would block if the pipe still had this name, so this also shows that it
        // was replaced by a regular file.
        Assert.Single(ProgressFile.Read(File.OpenRead(ProgressPath)));
        Assert.True(File.Exists(Path.Combine(Folder, DamagedCopy)));
    }

    [Fact]
    public void File_without_records_leads_to_the_default_model()
    {
        // A well-formed file whose list is empty, which is treated like a missing one.
        using (var stream = File.Create(ProgressPath)) ProgressFile.Write(stream, []);
        StartUp();
        Assert.Equal([4, 1, 1], Game.Current!.JourneyMissions.Cast<ArrayList>().Select(l => l.Count));
    }

    [Fact]
    public void Interrupted_save_keeps_the_previous_file_and_the_record_in_memory()
    {
        StartUp();
        var manager = LoggerManager.Instance!;
        manager.SaveGame();
        byte[] saved = File.ReadAllBytes(ProgressPath);

        // Taken after the first save, because that save replaced Game.Current.
        var current = Game.Current!;
        current.Mission = 3;
        // Cuts the next save off after 100 bytes, so part of the data has really been written when
        // the error comes.
        ProgressFile.WrapSaveStreamForTests = s => new BreakingStream(s, allowed: 100);
        using var log = Log.Capture();
        manager.SaveGame();

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("SaveGame failed: ", StringComparison.Ordinal));
        Assert.Equal(saved, File.ReadAllBytes(ProgressPath));
        // The partly written output is gone too; only the earlier progress file is left.
        Assert.Equal([LoggerManager.LoggerFilename], Directory.GetFiles(Folder).Select(Path.GetFileName).Where(n => n != FolderLock.FileName));
        Assert.Same(current, Game.Current);
        // The mission was marked before the write failed, and the mark stays in memory for the
        // next save to store.
        Assert.Equal("completed", MissionAt(current, 0, 3).Status);

        ProgressFile.WrapSaveStreamForTests = null;
        manager.SaveGame();
        Assert.Equal("completed", MissionAt(Game.Current!, 0, 3).Status);
        Assert.Equal("completed", MissionAt(Game.Current!, 0, 0).Status);
        // Three calls to SaveGame, three entries: the one added by the failed save stays in the
        // list and is stored by the retry.
        Assert.Equal(3, manager.SavedGamesList.Count);
    }

    [Fact]
    public void Save_with_a_selection_outside_the_lists_still_stores_the_record()
    {
        StartUp();
        // Only journeys 0 to 2 exist, so no mission can be marked. The save logs a warning, writes
        // the record anyway and keeps the 7.
        Game.Current!.Jorney = 7;
        using var log = Log.Capture();
        LoggerManager.Instance!.SaveGame();
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no mission"));
        Assert.Equal(7, Game.Current!.Jorney);
        Assert.True(File.Exists(ProgressPath));
    }

    [Fact]
    public void Load_lists_every_file_of_the_data_folder()
    {
        File.WriteAllText(Path.Combine(Folder, "GAME_2026-01-01--01_00_00.csv"), "");
        File.WriteAllText(Path.Combine(Folder, "notes.txt"), "");
        using var log = Log.Capture();
        StartUp();
        // The count is exact: both files are listed whatever their extension, and nothing else is.
        Assert.Equal(2, log.Count(m => m.StartsWith("Processed file ", StringComparison.Ordinal)));
        Assert.Contains("Processed file " + Path.Combine(Folder, "notes.txt"), log.Messages);
    }

    /// <summary>Lets a number of bytes through, then fails as a full disk would.</summary>
    sealed class BreakingStream(Stream inner, int allowed) : Stream
    {
        /// <summary>
        /// What remains of the allowance over the whole life of the stream, not per write.
        /// </summary>
        int left = allowed;
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        /// <summary>
        /// The members that ask for a length, a position or a read throw, so the saving code has to
        /// write straight through from start to end.
        /// </summary>
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        /// <summary>
        /// Passes on what still fits and throws if anything is left over. With 100 allowed, a first
        /// write of 60 passes; a second one passes 40 and then throws. A write that exactly uses up
        /// the allowance succeeds, and the next byte fails. Stream's span and single-byte writes
        /// come here by default, so they are limited as well.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count)
        {
            int through = Math.Min(count, left);
            inner.Write(buffer, offset, through);
            left -= through;
            if (through < count) throw new IOException("No space left on device");
        }
    }
}
