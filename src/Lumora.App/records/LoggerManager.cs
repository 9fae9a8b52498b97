using System.Collections;
using System.Globalization;
using System.Text;
using Lumora.Engine;

namespace Lumora;

/// <summary>
/// The records manager: loads and saves the progress file and writes the CSV sample log.
/// One instance lives for the whole process (<see cref="Instance"/>); only the main thread calls it.
/// </summary>
public partial class LoggerManager
{
    public static LoggerManager? Instance;

    /// <summary>Writer of the open sample log; null when none is open.</summary>
    public SampleLogWriter? LoggerDataStream;

    /// <summary>Why the last sample log stopped taking rows or could not be made (a full disk), or null.</summary>
    public string? LogProblem { get; private set; }

    /// <summary>Progress records as last loaded from or saved to the progress file.</summary>
    public List<Game> SavedGamesList;

    public const string LoggerFilename = "lumora_3.0.2.gd";
    public const string RawFilename = "yyyy-MM-dd--hh_mm_ss";

    internal const string LogHeader = "DATETIME,TIMESTAMP,TIMEDIFF,RED,IR,RATIO,BASELINE,SCORES,SLOPE,AI_POINTS,MAVG,LOWPASS";

    /// <summary>Rows reach the file at least this often while samples arrive (and on every later call).</summary>
    static readonly TimeSpan FlushInterval = TimeSpan.FromSeconds(1);

    DateTimeOffset lastFlush;

    /// <summary>
    /// The session index entry of the open log (made when a log opens in the data folder); the run
    /// fills in what was played, and the entry is written to the index when the log closes.
    /// </summary>
    public SessionEntry? Session { get; private set; }
    DateTimeOffset sessionOpened;

    /// <summary>Path of the open sample log; null when none is open.</summary>
    internal string? LogFilePath { get; private set; }
    char[] row = new char[512];

    public LoggerManager()
    {
        SavedGamesList = new List<Game>();
        if (Instance != null)
        {
            Log.Warning("LoggerManager Instance ");
            return;
        }
        Log.Warning("LoggerManager this ");
        Instance = this;
        RemoveLeftovers(DataFolder.Path);
        LoadSavedGame();
    }

    static string ProgressPath(string folder) => folder + "/" + LoggerFilename;

    /// <summary>
    /// Larger progress files are refused unread. Each save adds a few bytes, so a real file stays far
    /// below this; decoding a crafted one of tens of megabytes would cost more than a gigabyte.
    /// </summary>
    public const long MaxProgressBytes = 4L * 1024 * 1024;

    /// <summary>A progress file that exists but could not be read; kept beside the new one before the next save replaces it.</summary>
    string? unreadableProgress;
    /// <summary>Where <see cref="unreadableProgress"/> will be kept.</summary>
    string? damagedCopyPath;

    /// <summary>
    /// A message for the user that has not been shown yet (the progress was reset because its file could
    /// not be read, and where the old file is kept), or null. Taking it clears it: it is shown once.
    /// </summary>
    public string? TakeNotice()
    {
        var n = notice;
        notice = null;
        return n;
    }

    string? notice;

    /// <summary>Loads the progress file, or builds the default model when there is none or it cannot be read.</summary>
    public void LoadSavedGame()
    {
        string folder = DataFolder.Path;
        Log.Info("LoadSavedGame " + folder);
        ProcessDirectory(folder);

        string path = ProgressPath(folder);
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            BuildDefaultModel(folder);
            return;
        }

        try
        {
            // A pipe or a device under the file's name would hang the start; an oversized file is no progress.
            if (RecordingFile.WhyNotRegular(path) is { } why) throw new InvalidDataException(why);
            long length = new FileInfo(path).Length;
            if (length > MaxProgressBytes)
                throw new InvalidDataException($"it holds {length.ToString(CultureInfo.InvariantCulture)} bytes, more than progress can");
            List<Game> games;
            using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
                games = ProgressFile.Read(stream);
            SavedGamesList = games;
            foreach (var game in games) Game.Current = game;
            unreadableProgress = null;
            Log.Info("LOAD OPEM " + folder);
            Log.Info("LOAD LOGGER " + path);
        }
        catch (Exception e)
        {
            Log.Warning("LoadSavedGame failed: " + e.Message);
            if (unreadableProgress == null)
            {
                unreadableProgress = path;
                damagedCopyPath = path + ".damaged-" + Clock.LocalNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
                if (Game.Current == null)
                    notice = $"Your progress file could not be read, so progress starts afresh. The old file is kept as {Path.GetFileName(damagedCopyPath)} in the data folder.";
            }
        }

        // A damaged file, or a list without records, must not leave the menus without a record.
        if (Game.Current == null) BuildDefaultModel(folder);
    }

    static void BuildDefaultModel(string folder)
    {
        var game = new Game();
        Game.Current = game;
        int[] missionsPerJourney = [4, 1, 1];
        for (int journey = 0; journey < missionsPerJourney.Length; journey++)
        {
            var missions = (ArrayList)game.JourneyMissions[journey]!;
            for (int id = 0; id < missionsPerJourney[journey]; id++)
                missions.Add(new Mission(id, "", journey, "mission " + (id + 1), "incomplete", 0, 0, 0));
        }
        Log.Info("FIRST OPEM " + folder);
    }

    /// <summary>Marks the current mission completed, stores the model and reads it back.</summary>
    public void SaveGame()
    {
        string folder = DataFolder.Path;
        Log.Info("SAVE PATH " + folder);

        var current = Game.Current;
        if (current == null)
        {
            Log.Warning("SaveGame: there is no progress record to save");
            return;
        }
        MarkCurrentMissionCompleted(current);
        SavedGamesList.Add(current);

        if (FolderInUse)
        {
            Log.Info("Progress is not saved: " + FolderLock.InUseText);
            return;
        }
        try
        {
            KeepUnreadableProgress();
            ProgressFile.Save(ProgressPath(folder), SavedGamesList);
            Log.Info("Game.Current.ToString");
            Log.Info(current.ToString() ?? "");
        }
        catch (Exception e)
        {
            // The previous file is still whole, so reading it back would replace this record with the
            // older one and undo the progress just made; the record stays current until a save succeeds.
            Log.Warning("SaveGame failed: " + e.Message);
            return;
        }

        LoadSavedGame();
    }

    /// <summary>Moves a progress file that could not be read out of the way of the save, under its damaged name.</summary>
    void KeepUnreadableProgress()
    {
        if (unreadableProgress is not { } path || damagedCopyPath is not { } keep) return;
        if (File.Exists(path) || Directory.Exists(path))
        {
            for (int k = 2; File.Exists(keep) || Directory.Exists(keep); k++) keep = damagedCopyPath + "-" + k.ToString(CultureInfo.InvariantCulture);
            // A failure here stops the save: a file we could not read is never overwritten.
            if (Directory.Exists(path)) Directory.Move(path, keep);
            else File.Move(path, keep);
            Log.Warning($"The unreadable progress file is kept as {keep}");
        }
        unreadableProgress = null;
    }

    static void MarkCurrentMissionCompleted(Game current)
    {
        if (current.JourneyMissions is { } journeys
            && current.Jorney >= 0 && current.Jorney < journeys.Count
            && journeys[current.Jorney] is ArrayList missions
            && current.Mission >= 0 && current.Mission < missions.Count
            && missions[current.Mission] is Mission mission)
        {
            mission.Status = "completed";
            missions[current.Mission] = mission;
            return;
        }
        Log.Warning($"SaveGame: journey {current.Jorney} has no mission {current.Mission}; nothing marked completed");
    }

    /// <summary>
    /// Opens a new sample log in the data folder, named after the local time. The name has a 12-hour
    /// clock and whole seconds, so it repeats (twice in a second, or at the same time in the afternoon);
    /// a name already taken gets "-2", "-3", ... before ".csv" rather than wiping the earlier session.
    /// </summary>
    public void CreateLogFile()
    {
        CloseLogFile();
        var now = Clock.LocalNow;
        string stem = DataFolder.Path + "/" + "GAME_" + now.ToString(RawFilename, CultureInfo.InvariantCulture);
        string path = stem + ".csv";
        for (int k = 2; k <= MaxNameSuffix && File.Exists(path); k++)
            path = stem + "-" + k.ToString(CultureInfo.InvariantCulture) + ".csv";
        Log.Info("CreateFile _filepath " + path);
        OpenLog(path, now, FileMode.CreateNew);
        if (LoggerDataStream != null)
        {
            Session = new SessionEntry { File = Path.GetFileName(path), Start = now.ToString(SessionEntry.StartFormat, CultureInfo.InvariantCulture), Status = SessionSources.FreePlay };
            sessionOpened = Clock.Provider.GetUtcNow();
        }
    }

    const int MaxNameSuffix = 999;

    /// <summary>Opens a new sample log at a chosen path (the replay command's --out), replacing any file there.</summary>
    internal void CreateLogFileAt(string path)
    {
        CloseLogFile();
        Log.Info("CreateFile _filepath " + path);
        OpenLog(path, Clock.LocalNow, FileMode.Create);
    }

    void OpenLog(string path, DateTime now, FileMode mode)
    {
        LogProblem = null;
        try
        {
            if (mode == FileMode.CreateNew && FolderInUse) throw new IOException(FolderLock.InUseText);
            LoggerDataStream = SampleLogWriter.Create(path, mode, LogHeader);
            LogFilePath = path;
            lastFlush = Clock.Provider.GetUtcNow();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning("CreateFile failed: " + e.Message);
            LogProblem = e.Message;
            LoggerDataStream = null;
            LogFilePath = null;
        }

        long milliseconds = now.Ticks / 10000;
        if (Game.Current != null) Game.Current.Timestamp = milliseconds;
        var protocol = AppProtocol.Instance;
        if (protocol != null)
        {
            protocol.ItemPoints = 0;
            protocol._elapsed = milliseconds;
        }
    }

    /// <summary>
    /// Writes every waiting sample record to the open log, or drops them when none is open, and pushes
    /// buffered rows to the file once a second has passed since the last push. Safe to call every frame.
    /// </summary>
    public void UpdateLoggerFile()
    {
        var protocol = AppProtocol.Instance;
        if (protocol == null) return;

        var queue = protocol.SensorQueueLog;
        while (queue.Count > 0)
        {
            var record = queue.Dequeue();
            if (LoggerDataStream == null) continue;
            if (Session is { Source: "" } entry) entry.Source = SessionSources.Of(protocol);
            WriteRow(record);
        }

        if (LoggerDataStream == null) return;
        var now = Clock.Provider.GetUtcNow();
        if (now - lastFlush >= FlushInterval || now < lastFlush)
        {
            try
            {
                LoggerDataStream.Commit();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
            {
                FailLog(e);
                return;
            }
            lastFlush = now;
        }
    }

    void WriteRow(in SensorDataStruct.DataStruct record)
    {
        try
        {
            int room = SampleLogRow.MaxLength(record);
            if (row.Length < room) row = new char[room];
            int length = SampleLogRow.Format(record, row);
            LoggerDataStream!.Append(row.AsSpan(0, length));
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            FailLog(e);
        }
    }

    // A log that stops taking rows (disk full, medium gone) is closed once, so the following samples are
    // dropped quietly instead of failing again on every line.
    void FailLog(Exception e)
    {
        Log.Warning("Sample log write failed, closing it: " + e.Message);
        LogProblem = e.Message;
        var writer = LoggerDataStream;
        LoggerDataStream = null;
        LogFilePath = null;
        try { writer?.Close(); } catch (Exception) { }
        FinishSession();
    }

    /// <summary>The closed log's entry goes into the session index; a free session's length is the time its log was open.</summary>
    void FinishSession()
    {
        if (Session is not { } entry) return;
        Session = null;
        if (!entry.IsMission)
            entry.DurationMs = Math.Max(0, (long)(Clock.Provider.GetUtcNow() - sessionOpened).TotalMilliseconds);
        SessionIndex.Put(DataFolder.Path, entry);
    }

    /// <summary>
    /// Closes the open sample log, if any, writing its last rows; later records are dropped until the
    /// next one opens. False when the last rows could not be written (see <see cref="LogProblem"/>).
    /// </summary>
    public bool CloseLogFile()
    {
        var writer = LoggerDataStream;
        if (writer == null) return LogProblem == null;
        LoggerDataStream = null;
        LogFilePath = null;
        try
        {
            writer.Close();
            return true;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            Log.Warning("CloseLogFile failed: " + e.Message);
            LogProblem = e.Message;
            return false;
        }
        finally
        {
            FinishSession();
        }
    }

    /// <summary>Logs every file directly in the folder.</summary>
    public void ProcessDirectory(string targetDirectory)
    {
        try
        {
            foreach (string path in Directory.EnumerateFiles(targetDirectory)) ProcessFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning("ProcessDirectory failed: " + e.Message);
        }
    }

    public void ProcessFile(string path) => Log.Info("Processed file " + path);

    public void SendGameMission() => SaveGame();

    /// <summary>Closes the log and forgets the instance and the current record, so each test starts afresh.</summary>
    internal static void ResetForTests()
    {
        Instance?.CloseLogFile();
        Instance = null;
        Game.Current = null;
    }
}
