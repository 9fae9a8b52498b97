namespace Lumora;

/// <summary>A named set of file extensions ("Text Files": .txt, .csv).</summary>
public sealed record FileFilter(string Name, params string[] Extensions)
{
    public bool Matches(string fileName)
    {
        foreach (var e in Extensions)
            if (fileName.EndsWith(e, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}

/// <summary>A place the picker offers one click away.</summary>
public sealed record QuickLink(string Name, string Folder);

/// <summary>How the file picker dialog is set up.</summary>
public sealed class FilePickerOptions
{
    public string Title { get; init; } = "Open";
    public string ConfirmText { get; init; } = "Open";
    /// <summary>What the name field holds when the picker opens.</summary>
    public string InitialFileName { get; init; } = "";
    /// <summary>A prompt shown dimmed in the name field while it is empty; never taken as a name.</summary>
    public string FileNameHint { get; init; } = "";
    /// <summary>The folder shown first; empty starts where recordings are kept, else the home folder.</summary>
    public string? InitialFolder { get; init; }
    /// <summary>The caller's filters; the picker adds its own "All Files" after them.</summary>
    public IReadOnlyList<FileFilter> Filters { get; init; } = [];
    /// <summary>Files with these extensions are never listed, whatever the filter.</summary>
    public IReadOnlyList<string> ExcludedExtensions { get; init; } = [];
    public IReadOnlyList<QuickLink> QuickLinks { get; init; } = [];

    public const string AllFilesName = "All Files";

    /// <summary>The folder holding the users' home folders on this system.</summary>
    public static string UsersFolder()
    {
        if (OperatingSystem.IsWindows())
        {
            var profile = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.GetDirectoryName(profile) is { Length: > 0 } parent ? parent : @"C:\Users";
        }
        if (OperatingSystem.IsMacOS()) return "/Users";
        return "/home";
    }
}

/// <summary>One row of the picker's list.</summary>
public readonly record struct FileEntry(string Name, string FullPath, bool IsFolder);

/// <summary>
/// What the file picker shows and where it stands: the folder, its entries under the chosen filter,
/// and the text typed as the file name. Kept apart from the drawing so every rule runs without a window.
/// </summary>
public sealed class FilePickerModel
{
    /// <summary>A folder with more entries than this shows the first ones and says so.</summary>
    public const int MaxEntries = 500;

    readonly FilePickerOptions options;
    readonly List<FileEntry> entries = new();

    public FilePickerModel(FilePickerOptions options)
    {
        this.options = options;
        Filters = [.. options.Filters, new FileFilter(FilePickerOptions.AllFilesName)];
        FileName = options.InitialFileName;
        var start = options.InitialFolder;
        if (string.IsNullOrEmpty(start) || !Directory.Exists(start)) start = DefaultFolder();
        Navigate(start);
    }

    public FilePickerOptions Options => options;
    public IReadOnlyList<FileFilter> Filters { get; }
    public int FilterIndex { get; private set; }
    public string Folder { get; private set; } = "";
    public IReadOnlyList<FileEntry> Entries => entries;
    /// <summary>Entries left out because the folder holds more than <see cref="MaxEntries"/>.</summary>
    public int Hidden { get; private set; }
    /// <summary>Why the folder could not be listed, or why a choice was refused; null when all is well.</summary>
    public string? Problem { get; private set; }
    public string FileName { get; set; }

    static string DefaultFolder()
    {
        try
        {
            var data = Engine.DataFolder.Path;
            if (Directory.Exists(data)) return data;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    }

    public void SetFilter(int index)
    {
        if (index < 0 || index >= Filters.Count || index == FilterIndex) return;
        FilterIndex = index;
        Refresh();
    }

    /// <summary>Shows another folder; a folder that cannot be read leaves the current one and says why.</summary>
    public bool Navigate(string folder)
    {
        string full;
        try { full = Path.GetFullPath(folder); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Problem = $"\"{folder}\" is not a folder name";
            return false;
        }
        if (!Directory.Exists(full))
        {
            Problem = $"There is no folder {full}";
            return false;
        }
        var before = Folder;
        Folder = full;
        if (Refresh()) return true;
        if (before.Length > 0 && before != full)
        {
            var problem = Problem;
            Folder = before;
            Refresh();
            Problem = problem;
        }
        return false;
    }

    public bool Up()
    {
        var parent = Path.GetDirectoryName(Folder.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar));
        if (string.IsNullOrEmpty(parent))
        {
            var root = Path.GetPathRoot(Folder);
            if (string.IsNullOrEmpty(root) || root == Folder) return false;
            parent = root;
        }
        return Navigate(parent);
    }

    /// <summary>Lists the folder again: folders first, then files that pass the filter and are not excluded, by name.</summary>
    public bool Refresh()
    {
        entries.Clear();
        Hidden = 0;
        Problem = null;
        var filter = Filters[FilterIndex];
        bool all = FilterIndex == Filters.Count - 1;
        try
        {
            var dir = new DirectoryInfo(Folder);
            var folders = new List<FileEntry>();
            var files = new List<FileEntry>();
            foreach (var info in dir.EnumerateFileSystemInfos())
            {
                if (info.Name.StartsWith('.')) continue;
                if (info is DirectoryInfo) folders.Add(new FileEntry(info.Name, info.FullName, true));
                else if (!IsExcluded(info.Name) && (all || filter.Matches(info.Name)))
                    files.Add(new FileEntry(info.Name, info.FullName, false));
            }
            folders.Sort(static (a, b) => string.Compare(a.Name, b.Name, StringComparison.OrdinalIgnoreCase));
            files.Sort(static (a, b) => string.Compare(a.Name, b.Name, StringComparison.OrdinalIgnoreCase));
            foreach (var e in folders.Concat(files))
            {
                if (entries.Count < MaxEntries) entries.Add(e);
                else Hidden++;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            Problem = $"{Folder} cannot be read: {e.Message}";
            return false;
        }
    }

    public bool IsExcluded(string fileName)
    {
        foreach (var e in options.ExcludedExtensions)
            if (fileName.EndsWith(e, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>
    /// What pressing the confirm button does with an entry or the typed name: a folder is opened
    /// (null returned), an existing file that is not excluded is the choice.
    /// </summary>
    public string? Choose(FileEntry? entry = null)
    {
        Problem = null;
        if (entry is { } e)
        {
            if (e.IsFolder) { Navigate(e.FullPath); return null; }
            return Accept(e.FullPath);
        }
        var typed = FileName.Trim();
        if (typed.Length == 0)
        {
            Problem = "Choose a file from the list or type its name";
            return null;
        }
        string full;
        try { full = Path.GetFullPath(Path.Combine(Folder, ExpandHome(typed))); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Problem = $"\"{typed}\" is not a file name";
            return null;
        }
        if (Directory.Exists(full)) { Navigate(full); FileName = ""; return null; }
        return Accept(full);
    }

    string? Accept(string full)
    {
        if (!File.Exists(full)) { Problem = $"There is no file {full}"; return null; }
        if (IsExcluded(full)) { Problem = $"{Path.GetFileName(full)} is not a file that can be loaded"; return null; }
        return full;
    }

    static string ExpandHome(string typed)
    {
        if (typed == "~" || typed.StartsWith("~/", StringComparison.Ordinal))
            return Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) + typed[1..];
        return typed;
    }
}
