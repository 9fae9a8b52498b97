/*
 * Exercises the file picker in two ways: on a model opened over a throwaway folder, and through
 * the options the running application hands it. Model and MakeFolder set up the first two tests,
 * which read the listing, then walk folders and choose files. Choose has two results to tell
 * apart: a path when a file is accepted, and null when a folder was opened or the name refused.
 * The last test boots the application and reads the picker options from SensorManager.
 */
namespace Lumora.App.Tests.Sensors;

public sealed class FilePickerTests : SensorTest
{
    FilePickerModel Model(string folder) => new(new FilePickerOptions
    {
        FileNameHint = "Load File",
        InitialFolder = folder,
        Filters = [new FileFilter("Text Files", ".txt", ".csv")],
        ExcludedExtensions = [".lnk", ".tmp", ".zip", ".rar", ".exe"],
        QuickLinks = [new QuickLink("Users", FilePickerOptions.UsersFolder())],
    });

    string MakeFolder()
    {
        var root = Path.Combine(Host.DataPath, "pick");
        Directory.CreateDirectory(Path.Combine(root, "sessions"));
        // Each name probes a rule: b.CSV the letter case of extensions, notes.log the difference
        // between the two filters, .hidden.txt a dotted name that stays out although it ends in
        // .txt.
        foreach (var f in new[] { "b.CSV", "a.txt", "setup.exe", "old.zip", "notes.log", ".hidden.txt", "x.tmp" })
            File.WriteAllText(Path.Combine(root, f), "");
        File.WriteAllText(Path.Combine(root, "sessions", "GAME_1.csv"), "");
        return root;
    }

    [Fact]
    public void Text_files_first_then_everything_but_the_excluded_kinds()
    {
        var m = Model(MakeFolder());
        Assert.Equal(["sessions", "a.txt", "b.CSV"], m.Entries.Select(e => e.Name));
        Assert.True(m.Entries[0].IsFolder);
        Assert.Equal(["Text Files", "All Files"], m.Filters.Select(f => f.Name));

        m.SetFilter(1);
        Assert.Equal(["sessions", "a.txt", "b.CSV", "notes.log"], m.Entries.Select(e => e.Name));
    }

    [Fact]
    public void Folders_open_typed_names_choose_and_excluded_or_missing_files_are_refused()
    {
        var root = MakeFolder();
        var m = Model(root);
        Assert.Equal("", m.FileName);
        Assert.Null(m.Choose());
        Assert.NotNull(m.Problem);

        // Choosing a folder opens it, so the result is null while Folder moves on.
        Assert.Null(m.Choose(m.Entries[0]));
        Assert.Equal(Path.Combine(root, "sessions"), m.Folder);
        Assert.Equal(Path.Combine(root, "sessions", "GAME_1.csv"), m.Choose(m.Entries.Single()));
        Assert.True(m.Up());
        Assert.Equal(root, m.Folder);

        m.FileName = "a.txt";
        Assert.Equal(Path.Combine(root, "a.txt"), m.Choose());
        m.FileName = "setup.exe";
        Assert.Null(m.Choose());
        Assert.Contains("is not a file that can be loaded", m.Problem);
        m.FileName = "nothing.csv";
        Assert.Null(m.Choose());
        // A typed folder name acts like a chosen folder entry: no path comes back, but the model
        // is now inside it.
        m.FileName = "sessions";
        Assert.Null(m.Choose());
        Assert.Equal(Path.Combine(root, "sessions"), m.Folder);
        // A failed Navigate has to leave Folder where it was, or the list would show a place that
        // does not exist.
        Assert.False(m.Navigate(Path.Combine(root, "gone")));
        Assert.Equal(Path.Combine(root, "sessions"), m.Folder);
    }

    [Fact]
    public void The_users_quick_link_is_the_folder_of_home_folders()
    {
        // On Windows the parent of the profile folder is expected, so a profile at C:\Users\me
        // gives C:\Users.
        string expected = OperatingSystem.IsWindows() ? Path.GetDirectoryName(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile))!
            : OperatingSystem.IsMacOS() ? "/Users" : "/home";
        Assert.Equal(expected, FilePickerOptions.UsersFolder());
        var m = SensorManagerPicker();
        Assert.Equal(("Users", expected), (m.QuickLinks.Single().Name, m.QuickLinks.Single().Folder));
        Assert.Equal(("Load", "Select", "", "Load File"), (m.Title, m.ConfirmText, m.InitialFileName, m.FileNameHint));
        Assert.Equal([".lnk", ".tmp", ".zip", ".rar", ".exe"], m.ExcludedExtensions);
    }

    FilePickerOptions SensorManagerPicker()
    {
        Boot();
        return SensorManager.instance!.Picker!;
    }
}
