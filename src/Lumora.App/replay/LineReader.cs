namespace Lumora;

/// <summary>
/// Reads lines ("\n", "\r" or "\r\n") from a text stream without ever holding more than one line,
/// and skips lines longer than a limit, so a file without line breaks cannot fill the memory.
/// </summary>
internal sealed class LineReader(TextReader reader, int maxLineLength)
{
    readonly char[] block = new char[1 << 16];
    int position, length;
    char[] line = new char[256];
    int lineLength;
    bool overlong, skipLineFeed, ended;

    /// <summary>Lines dropped for being longer than the limit.</summary>
    public int Skipped { get; private set; }

    public string? ReadLine()
    {
        while (true)
        {
            if (position == length && !Fill()) return EndOfInput();
            if (skipLineFeed)
            {
                skipLineFeed = false;
                if (block[position] == '\n' && ++position == length) continue;
            }

            var rest = block.AsSpan(position, length - position);
            int end = rest.IndexOfAny('\r', '\n');
            if (end < 0)
            {
                Append(rest);
                position = length;
                continue;
            }
            Append(rest[..end]);
            skipLineFeed = rest[end] == '\r';
            position += end + 1;
            if (TakeLine() is { } complete) return complete;
        }
    }

    bool Fill()
    {
        if (ended) return false;
        length = reader.Read(block, 0, block.Length);
        position = 0;
        ended = length == 0;
        return !ended;
    }

    string? EndOfInput()
    {
        if (lineLength == 0 && !overlong) return null;
        return TakeLine();
    }

    /// <summary>The line gathered so far, or null when it was too long (and is dropped).</summary>
    string? TakeLine()
    {
        string? text = overlong ? null : new string(line, 0, lineLength);
        if (overlong) Skipped++;
        overlong = false;
        lineLength = 0;
        return text;
    }

    void Append(ReadOnlySpan<char> part)
    {
        if (overlong) return;
        if (lineLength + part.Length > maxLineLength)
        {
            overlong = true;
            lineLength = 0;
            return;
        }
        if (lineLength + part.Length > line.Length)
            Array.Resize(ref line, Math.Min(maxLineLength, Math.Max(line.Length * 2, lineLength + part.Length)));
        part.CopyTo(line.AsSpan(lineLength));
        lineLength += part.Length;
    }
}
