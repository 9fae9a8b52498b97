namespace Lumora.History;

/// <summary>
/// Lines of a byte stream (ended by "\n", "\r\n" or "\r") handed out as spans, without making a
/// string per line; lines longer than a limit are skipped and counted. A line is only valid until the
/// next call.
/// </summary>
internal sealed class ByteLines(Stream stream, int maxLineLength, byte[]? buffer = null)
{
    /// <summary>The size of the block the stream is read in (a buffer given must be at least this long).</summary>
    public const int BlockBytes = 1 << 16;
    readonly byte[] block = buffer ?? new byte[BlockBytes];
    int position, length;
    bool ended, skipLineFeed, started;
    byte[] line = new byte[512];
    int lineLength;
    bool overlong;

    /// <summary>Lines dropped for being longer than the limit.</summary>
    public int Skipped { get; private set; }

    /// <summary>
    /// The next line; <paramref name="terminated"/> is false for a last line that the stream ends in
    /// the middle of. False at the end of the stream.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public bool Next(out ReadOnlySpan<byte> text, out bool terminated)
    {
        lineLength = 0;
        overlong = false;
        while (true)
        {
            if (position == length && !Fill())
            {
                terminated = false;
                if (overlong) Skipped++;
                text = line.AsSpan(0, lineLength);
                return lineLength > 0 && !overlong;
            }
            if (skipLineFeed)
            {
                skipLineFeed = false;
                if (block[position] == '\n')
                {
                    position++;
                    continue;
                }
            }
            var rest = block.AsSpan(position, length - position);
            int end = rest.IndexOfAny((byte)'\r', (byte)'\n');
            if (end < 0)
            {
                Append(rest);
                position = length;
                continue;
            }
            skipLineFeed = rest[end] == '\r';
            position += end + 1;
            terminated = true;
            if (lineLength == 0 && !overlong && end <= maxLineLength)
            {
                text = rest[..end];
                return true;
            }
            Append(rest[..end]);
            if (overlong)
            {
                Skipped++;
                lineLength = 0;
                overlong = false;
                continue;
            }
            text = line.AsSpan(0, lineLength);
            return true;
        }
    }

    bool Fill()
    {
        if (ended) return false;
        length = stream.Read(block, 0, BlockBytes);
        position = 0;
        if (!started)
        {
            started = true;
            // A byte-order mark is not part of the first line.
            if (length >= 3 && block[0] == 0xEF && block[1] == 0xBB && block[2] == 0xBF) position = 3;
        }
        ended = length == 0;
        return !ended;
    }

    void Append(ReadOnlySpan<byte> part)
    {
        if (overlong) return;
        if (lineLength + part.Length > maxLineLength)
        {
            overlong = true;
            lineLength = 0;
            return;
        }
        if (lineLength + part.Length > line.Length) Array.Resize(ref line, Math.Min(maxLineLength, Math.Max(line.Length * 2, lineLength + part.Length)));
        part.CopyTo(line.AsSpan(lineLength));
        lineLength += part.Length;
    }
}
