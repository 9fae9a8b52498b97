namespace Lumora;

/// <summary>
/// Lines of a recorded file (after its header) turned into sensor lines, as the file source reads them.
/// </summary>
public static class RecordedLine
{
    /// <summary>
    /// Whether a sample-log row is the desktop tool's: its RED and IR are 0 and its RATIO holds the
    /// received ratio, where a sensor always has an infrared reading above 0. A recording is told by
    /// its first readable row, as the session report tells it.
    /// </summary>
    public static bool IsDesktopToolRow(string row)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (!row.Contains(',')) return false;
        var cells = row.Split(',', 7);
        return cells.Length >= 6 && NumberText.TryParse(cells[4], out double infrared) && !(infrared > 0);
    }

    /// <summary>A desktop-tool row as the tool sent it: its received ratio, as the line "0|ratio|0|0|0"; an empty line for a row without one.</summary>
    public static string ToolLine(string row)
    {
        var cells = row.Split(',', 7);
        return cells.Length >= 6 ? "0|" + cells[5] + "|0|0|0" : "";
    }

    /// <summary>
    /// A row with ',' is a sample-log row (DATETIME, TIMESTAMP, TIMEDIFF, RED, IR, ...): its fields from
    /// TIMEDIFF on joined with '|' give a device-layout line whose fields 1 and 2 are the logged red and
    /// infrared readings; a row of fewer than 3 fields becomes an empty line. Any other line is one value v,
    /// which becomes the Bioera-layout line "0" followed by ten copies of v.
    /// </summary>
    public static string ToProtocolLine(string line, out bool bioera)
    {
        ArgumentNullException.ThrowIfNull(line);
        int first = line.IndexOf(',');
        if (first >= 0)
        {
            bioera = false;
            int second = line.IndexOf(',', first + 1);
            if (second < 0) return "";
            return string.Create(line.Length - second - 1, (line, second), static (span, state) =>
            {
                state.line.AsSpan(state.second + 1).CopyTo(span);
                span.Replace(',', '|');
            });
        }

        bioera = true;
        return string.Create(1 + 10 * (line.Length + 1), line, static (span, value) =>
        {
            span[0] = '0';
            int at = 1;
            for (int i = 0; i < 10; i++)
            {
                span[at++] = '|';
                value.CopyTo(span[at..]);
                at += value.Length;
            }
        });
    }
}
