using System.Collections;
using Lumora.Engine;

namespace Lumora;

public partial class SensorManager
{
    FilePickerOptions? picker;
    FilePickerDialog? openDialog;
    /// <summary>The recording the file source replays, streamed from its file; null when none is loaded.</summary>
    internal RecordingStream? Recording => file.Recording;

    /// <summary>The picker's set-up: text files first, a few kinds of file never shown, a quick link to the users' folders.</summary>
    internal FilePickerOptions? Picker => picker;

    void PrepareFilePicker()
    {
        picker = new FilePickerOptions
        {
            Title = "Load",
            ConfirmText = "Select",
            // A prompt, not a name: text in the field itself would have to be deleted before typing.
            FileNameHint = "Load File",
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
    /// Replays a recorded file with the file source. The file is opened, checked (a regular file whose
    /// first 64 KB hold a readable line) and streamed on a background thread at the source's pace, so a
    /// recording of any size starts at once, costs little memory and never holds up a frame; the source
    /// starts when the check has passed. The first line is a header. A row with commas (a sample log)
    /// becomes a device line of its fields from the third on (TIMEDIFF|RED|IR|...); a line of one value v
    /// becomes the Bioera line "0" and ten copies of v.
    /// </summary>
    public void ReadPath(string path)
    {
        Log.Info("Read PATH " + LogText.Outside(path));
        if (string.IsNullOrEmpty(path)) return;
        var m = instance ?? this;
        m.file.Open(path);
    }

    /// <summary>The file source's status while a recording is opened and checked.</summary>
    public const string OpeningText = "Opening ";

    /// <summary>One line of a recorded file as the file routine hands it to a parser.</summary>
    internal static string ReplayLine(string line) => RecordedLine.ToProtocolLine(line, out _);

    static readonly List<string> pendingReplays = new();

    /// <summary>
    /// Replays a file once the sensor panel has opened (the program's replay option). The panel empties
    /// the sample queues when it opens, so a file loaded before that would be lost.
    /// </summary>
    public static void ReplayWhenPanelOpens(string path) => pendingReplays.Add(path);

    static bool pendingSimulation;

    /// <summary>Starts the built-in simulation once the sensor panel has opened (the program's simulation option).</summary>
    public static void SimulateWhenPanelOpens() => pendingSimulation = true;

    /// <summary>Starts what waits for the panel (the simulation, then the files); called by the panel once it has started.</summary>
    internal void TakePendingReplays()
    {
        if (pendingSimulation)
        {
            pendingSimulation = false;
            if (!P.IsSimulation) StartSimulation();
        }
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
