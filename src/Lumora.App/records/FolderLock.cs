using System.Collections.Concurrent;
using System.Globalization;

namespace Lumora;

/// <summary>
/// One writer per data folder. The first program on a folder holds an exclusive lock on its
/// "lumora.lock" for as long as it runs; a second one finds it taken and opens without recording, so
/// two programs never write the same progress file or sample logs over each other. The lock belongs
/// to the open file, not to the file on disk: a program that is killed loses it with its process, and
/// the lock file it leaves behind does not block the next start. Within one process a folder is
/// locked once and stays locked until the process ends.
/// </summary>
public sealed class FolderLock
{
    public const string FileName = "lumora.lock";

    /// <summary>What the second program on a folder says, on its sensor panel and in its log.</summary>
    public const string InUseText = "Another Lumora is running on this data folder, so this one records nothing: history, reports and free play still work.";

    static readonly ConcurrentDictionary<string, FolderLock> held = new(StringComparer.Ordinal);
    static readonly ConcurrentDictionary<string, object> gates = new(StringComparer.Ordinal);

    readonly FileStream? file;

    public string Folder { get; }

    /// <summary>True when this process is the folder's writer.</summary>
    public bool Held => file != null;

    /// <summary>True when another program holds the folder; false when it is ours or could not be locked at all.</summary>
    public bool InUse { get; }

    /// <summary>Why the lock could not be taken (the folder cannot be written), or null.</summary>
    public string? Problem { get; }

    FolderLock(string folder, FileStream? file, bool inUse, string? problem)
    {
        Folder = folder;
        this.file = file;
        InUse = inUse;
        Problem = problem;
    }

    /// <summary>
    /// Takes the folder's lock, or answers whether another program has it. Asking again for a folder
    /// this process holds gives the held lock; a folder found in use or unwritable is asked again, so
    /// a writer that has ended since is noticed.
    /// </summary>
    public static FolderLock Take(string folder)
    {
        folder = Path.GetFullPath(folder);
        lock (gates.GetOrAdd(folder, _ => new object()))
        {
            if (held.TryGetValue(folder, out var mine)) return mine;
            var taken = TryTake(folder);
            if (taken.Held) held[folder] = taken;
            return taken;
        }
    }

    /// <summary>
    /// Lets go of a folder this process holds (the program moved on to another trainee's folder), so
    /// another program can become its writer. Nothing happens for a folder that is not held.
    /// </summary>
    public static void Release(string folder)
    {
        folder = Path.GetFullPath(folder);
        lock (gates.GetOrAdd(folder, _ => new object()))
        {
            if (held.TryRemove(folder, out var mine)) mine.file?.Dispose();
        }
    }

    /// <summary>Whether this process is the writer of <paramref name="folder"/> (without trying to become it).</summary>
    public static bool Holds(string folder) => held.ContainsKey(Path.GetFullPath(folder));

    static FolderLock TryTake(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // FileShare.None is an exclusive advisory lock on the open file on Unix and a share lock
            // on Windows; either way a second open fails while the first program runs.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
            try
            {
                file.SetLength(0);
                var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
                file.Write(pid);
                file.Flush();
            }
            catch (IOException) { }
            return new FolderLock(folder, file, inUse: false, problem: null);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            return new FolderLock(folder, null, inUse: true, problem: null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new FolderLock(folder, null, inUse: false, problem: e.Message);
        }
    }

    // A file locked by another process: a sharing violation on Windows; on Unix the lock's "would
    // block" (EWOULDBLOCK: 11 on Linux, 35 on macOS), which the runtime passes on as the error number.
    static bool IsSharingViolation(IOException e)
        => OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) == 32 : e.HResult is 11 or 35;
}
