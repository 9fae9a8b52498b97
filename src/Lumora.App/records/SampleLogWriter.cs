using System.Text;

namespace Lumora;

/// <summary>
/// The file of one sample log, written in whole rows: rows are gathered as UTF-8 and handed to the
/// file in one write of complete rows, so the file never ends inside a row however the program ends.
/// A write that fails (a full disk) cuts the file back to its last whole row and throws. The main
/// thread writes; a shutdown that cannot wait for it may close the file from another thread
/// (<see cref="TryCloseFromAnyThread"/>), so every step holds the writer's own lock.
/// </summary>
public sealed class SampleLogWriter : IDisposable
{
    const int BlockBytes = 1 << 16;
    static readonly UTF8Encoding Utf8 = new(false);
    static readonly byte[] NewLine = Utf8.GetBytes(Environment.NewLine);

    readonly FileStream file;
    readonly object gate = new();
    byte[] block = new byte[BlockBytes];
    int pending;
    long committed;
    bool closed;

    public string Path { get; }
    /// <summary>Rows written after the header (handed over, whether or not they reached the file yet).</summary>
    public long Rows { get; private set; }

    SampleLogWriter(string path, FileStream file)
    {
        Path = path;
        this.file = file;
    }

    /// <summary>Creates the file and writes its header at once. Throws when the file cannot be made or written.</summary>
    public static SampleLogWriter Create(string path, FileMode mode, string header)
    {
        // No buffer of the stream's own: what reaches the file is only what this writer commits.
        var file = new FileStream(path, mode, FileAccess.Write, FileShare.Read, bufferSize: 0);
        var writer = new SampleLogWriter(path, file);
        try
        {
            writer.AppendText(header);
            writer.Commit();
        }
        catch
        {
            file.Dispose();
            TryDelete(path);
            throw;
        }
        return writer;
    }

    /// <summary>Adds one row (without its line end); rows reach the file when a block is full or at <see cref="Commit"/>.</summary>
    public void Append(ReadOnlySpan<char> row)
    {
        lock (gate)
        {
            if (closed) return;
            AppendText(row);
            Rows++;
        }
    }

    /// <summary>
    /// Writes rows already encoded as UTF-8, each with its line end, after what is gathered, in pieces
    /// of whole rows; on a failure the file keeps the pieces written before (whole rows) and this throws.
    /// </summary>
    public void AppendEncodedRows(ReadOnlySpan<byte> text)
    {
        lock (gate)
        {
            CommitPending();
            while (!closed && text.Length > 0)
            {
                int cut = text.Length;
                if (cut > BlockBytes)
                {
                    int last = text[..BlockBytes].LastIndexOf((byte)'\n');
                    cut = last >= 0 ? last + 1 : text.Length;
                }
                var piece = text[..cut];
                try
                {
                    file.Write(piece);
                    committed += piece.Length;
                    Rows += piece.Count((byte)'\n');
                }
                catch (Exception e) when (e is IOException or NotSupportedException or ObjectDisposedException)
                {
                    // As for a block: the whole rows of the part that went in stay.
                    try
                    {
                        int reached = (int)Math.Clamp(file.Length - committed, 0, piece.Length);
                        int whole = piece[..reached].LastIndexOf((byte)'\n') + 1;
                        file.SetLength(committed + whole);
                        committed += whole;
                        Rows += piece[..whole].Count((byte)'\n');
                    }
                    catch (Exception) { }
                    throw;
                }
                text = text[cut..];
            }
        }
    }

    /// <summary>The line end every row ends with, as UTF-8.</summary>
    public static ReadOnlySpan<byte> LineEnd => NewLine;

    void AppendText(ReadOnlySpan<char> row)
    {
        int need = Utf8.GetMaxByteCount(row.Length) + NewLine.Length;
        if (pending + need > block.Length)
        {
            CommitPending();
            if (need > block.Length) block = new byte[need];
        }
        pending += Utf8.GetBytes(row, block.AsSpan(pending));
        NewLine.CopyTo(block.AsSpan(pending));
        pending += NewLine.Length;
    }

    /// <summary>Writes the rows gathered so far in one piece.</summary>
    public void Commit()
    {
        lock (gate) CommitPending();
    }

    void CommitPending()
    {
        if (pending == 0 || closed) return;
        try
        {
            file.Write(block, 0, pending);
            committed += pending;
            pending = 0;
        }
        catch (Exception e) when (e is IOException or NotSupportedException or ObjectDisposedException)
        {
            // Part of the block may have gone in before the disk filled up: the whole rows of that
            // part stay, the row it ends inside is cut off.
            try
            {
                int reached = (int)Math.Clamp(file.Length - committed, 0, pending);
                int whole = block.AsSpan(0, reached).LastIndexOf(NewLine) is int end and >= 0 ? end + NewLine.Length : 0;
                file.SetLength(committed + whole);
                committed += whole;
            }
            catch (Exception) { }
            pending = 0;
            throw;
        }
    }

    /// <summary>
    /// Writes what is left and closes the file; a log that never received a row is removed, so a source
    /// switched on and off again leaves no header-only files. Throws when the last rows cannot be written.
    /// </summary>
    public void Close()
    {
        lock (gate) CloseFile();
    }

    void CloseFile()
    {
        if (closed) return;
        try
        {
            CommitPending();
        }
        finally
        {
            closed = true;
            try { file.Dispose(); } catch (IOException) { }
            if (Rows == 0) TryDelete(Path);
        }
    }

    /// <summary>
    /// Writes the whole rows gathered so far and closes the file, from any thread, unless the main
    /// thread is inside a write for longer than <paramref name="patience"/>. False when it could not.
    /// </summary>
    public bool TryCloseFromAnyThread(TimeSpan patience)
    {
        if (!Monitor.TryEnter(gate, patience)) return false;
        try
        {
            CloseFile();
            return true;
        }
        catch (Exception e) when (e is IOException or NotSupportedException or ObjectDisposedException)
        {
            return false;
        }
        finally { Monitor.Exit(gate); }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public void Dispose() => Close();
}
