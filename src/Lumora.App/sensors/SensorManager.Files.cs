using System.Collections;
using Lumora.Engine;

namespace Lumora;

public partial class SensorManager
{
    /// <summary>A file larger than this is no recording of a session; it is refused rather than read into memory.</summary>
    public const long MaxReplayBytes = 256L * 1024 * 1024;

    FilePickerOptions? picker;
    FilePickerDialog? openDialog;
    string? loadedFile;
    int loadedLines;

    /// <summary>The picker's set-up: text files first, a few kinds of file never shown, a quick link to the users' folders.</summary>
    internal FilePickerOptions? Picker => picker;

    void PrepareFilePicker()
    {
        picker = new FilePickerOptions
        {
            Title = "Load",
            ConfirmText = "Select",
            InitialFileName = "Load File",
            InitialFolder = null,
            Filters = [new FileFilter("Text Files", ".txt", ".csv")],
            ExcludedExtensions = [".lnk", ".tmp", ".zip", ".rar", ".exe"],
            QuickLinks = [new QuickLink("Users", FilePickerOptions.UsersFolder())],
        };
    }

    /// <summary>Opens the file picker.</summary>
    public void LoadFile() => OpenFile();

    /// <summary>Opens the file picker through the kept manager, which outlives the panel that asked.</summary>
    public void OpenFile()
    {
        var m = instance ?? this;
        if (m.openDialog is { IsOpen: true }) return;
        m.StartRoutine(m.ShowLoadDialogCoroutine());
    }

    IEnumerator ShowLoadDialogCoroutine()
    {
        var options = picker ?? new FilePickerOptions();
        FileLink.Set(LinkState.Waiting, "Choose a file to replay");
        var dialog = FilePickerDialog.Show(Host, options);
        openDialog = dialog;
        yield return new WaitUntil(() => !dialog.IsOpen);
        openDialog = null;
        var chosen = dialog.Result;
        Log.Info(chosen is { Length: > 0 } ? "File chosen: " + string.Join(", ", chosen) : "No file chosen");
        if (chosen is not { Length: > 0 })
        {
            if (FileLink.Text == "Choose a file to replay") FileLink.Set(LinkState.Waiting, "No file chosen");
            yield break;
        }
        foreach (var path in chosen) ReadPath(path);
    }

    /// <summary>
    /// Loads a recorded file into the replay queue and starts the file source. The first line is a
    /// header. A row with commas (a sample log) becomes a device line of its fields from the third on
    /// (TIMEDIFF|RED|IR|...); a line of one value v becomes the Bioera line "0" and ten copies of v.
    /// </summary>
    public void ReadPath(string path)
    {
        Log.Info("Read PATH " + path);
        if (string.IsNullOrEmpty(path)) return;
        var p = P;
        p.SavedLogFile.Clear();
        string name = Path.GetFileName(path);
        int count = 0;
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MaxReplayBytes)
                throw new IOException($"the file holds {info.Length / (1024 * 1024)} MB, more than a recording can");
            using var reader = new StreamReader(path);
            reader.ReadLine();
            bool log = Log.IsEnabled(LogLevel.Information);
            string? line;
            while ((line = reader.ReadLine()) != null)
            {
                var joined = ReplayLine(line);
                if (log) Log.Info(joined);
                p.SavedLogFile.Enqueue(joined);
                count++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            Log.Warning($"Read PATH failed: {path}: {e.Message}");
            p.SavedLogFile.Clear();
            FileLink.Set(LinkState.Problem, $"Cannot read {name}: {e.Message}");
            return;
        }
        var m = instance ?? this;
        m.loadedFile = name;
        m.loadedLines = count;
        m.FileLink.Set(count > 0 ? LinkState.Receiving : LinkState.Waiting, $"Loaded {name}: {count} lines");
        m.StartFile();
    }

    /// <summary>One line of a recorded file as the file routine hands it to a parser.</summary>
    internal static string ReplayLine(string line)
    {
        if (line.Contains(','))
        {
            var fields = line.Split(',');
            return fields.Length < 3 ? "" : string.Join('|', fields, 2, fields.Length - 2);
        }
        return BioeraLine(line);
    }

    static readonly List<string> pendingReplays = new();

    /// <summary>
    /// Replays a file once the sensor panel has opened (the program's replay option). The panel empties
    /// the sample queues when it opens, so a file loaded before that would be lost.
    /// </summary>
    public static void ReplayWhenPanelOpens(string path) => pendingReplays.Add(path);

    /// <summary>Loads the files waiting for the panel; called by the panel once it has started.</summary>
    internal void TakePendingReplays()
    {
        if (pendingReplays.Count == 0) return;
        var paths = pendingReplays.ToArray();
        pendingReplays.Clear();
        foreach (var path in paths) ReadPath(path);
    }

    /// <summary>Files dropped on the window replay as if chosen in the picker.</summary>
    public void ReadDroppedFiles(IReadOnlyList<string> paths)
    {
        foreach (var path in paths) ReadPath(path);
    }
}
