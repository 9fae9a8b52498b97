namespace Lumora.Engine;

/// <summary>
/// Files written whole or not at all: the content goes to a file beside the target, which then takes
/// the target's name in one step. A write that fails part-way (a full disk) leaves no half file: the
/// target is as it was, and the partial copy is removed.
/// </summary>
public static class WholeFile
{
    /// <param name="flushToDisk">Also wait until the content is on the disk before the rename (a file that must survive a power cut).</param>
    public static void Write(string path, Action<Stream> write, bool flushToDisk = false)
    {
        ArgumentNullException.ThrowIfNull(write);
        string temp = path + ".tmp";
        try
        {
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            {
                write(file);
                file.Flush(flushToDisk);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }
}
