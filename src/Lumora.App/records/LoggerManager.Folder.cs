using System.Text;
using Lumora.Engine;

namespace Lumora;

public partial class LoggerManager
{
    /// <summary>
    /// True while another program is the writer of the data folder (<see cref="FolderLock"/>): this one
    /// then opens no sample log and saves no progress, and reads everything as usual.
    /// </summary>
    public static bool FolderInUse => FolderLock.Take(DataFolder.Path).InUse;

    static readonly byte[] HeaderOnly = Encoding.UTF8.GetBytes(LogHeader + Environment.NewLine);

    /// <summary>
    /// Removes the sample logs that hold nothing but their header: a run killed before its first row
    /// could not remove its empty log as it closed. Only the folder's writer does this (the program
    /// takes the lock as it starts), so the log a running program has just opened is never taken from
    /// it, and a command that only reads the folder (a replay) neither locks it nor cleans it.
    /// </summary>
    internal static void RemoveLeftovers(string folder)
    {
        if (!FolderLock.Holds(folder)) return;
        try
        {
            foreach (var path in Directory.EnumerateFiles(folder, "GAME_*.csv"))
            {
                var info = new FileInfo(path);
                // Only a regular file of exactly the header's size is read: a pipe or a link is left alone.
                if (info.LinkTarget != null || info.Length != HeaderOnly.Length) continue;
                if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(HeaderOnly)) continue;
                File.Delete(path);
                Log.Info($"Removed {info.Name}: the sample log of a run that ended before its first row");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Empty sample logs could not be removed: " + e.Message);
        }
    }
}
