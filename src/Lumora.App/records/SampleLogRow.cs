using System.Globalization;

namespace Lumora;

/// <summary>
/// One row of the CSV sample log: 12 fields, no quoting, numbers in the invariant culture so a
/// decimal comma can never add a field.
/// </summary>
internal static class SampleLogRow
{
    // Up to 15 significant digits, exponent where the general format picks it, "NaN"/"Infinity".
    const string DoubleFormat = "G15";
    const int NumberRoom = 32;

    /// <summary>Room a row of this record needs.</summary>
    public static int MaxLength(in SensorDataStruct.DataStruct record) => (record.datetime?.Length ?? 0) + 11 * (NumberRoom + 1);

    /// <summary>Writes the row (without line end) into <paramref name="buffer"/> and returns its length.</summary>
    public static int Format(in SensorDataStruct.DataStruct record, Span<char> buffer)
    {
        var inv = CultureInfo.InvariantCulture;
        int at = 0;
        ReadOnlySpan<char> datetime = record.datetime;
        datetime.CopyTo(buffer);
        at += datetime.Length;
        buffer[at++] = ',';
        record.jstimestamp.TryFormat(buffer[at..], out int written, default, inv);
        at += written;
        at = Field(buffer, at, record.timediff.Ticks * 0.0001);
        at = Field(buffer, at, record.red);
        at = Field(buffer, at, record.infrared);
        at = Field(buffer, at, record.ratio);
        at = Field(buffer, at, record.baseline);
        at = Field(buffer, at, record.scores);
        at = Field(buffer, at, record.slope);
        at = Field(buffer, at, record.aipoints);
        at = Field(buffer, at, record.mavg);
        at = Field(buffer, at, record.lowpass);
        return at;
    }

    public static string Format(in SensorDataStruct.DataStruct record)
    {
        Span<char> buffer = new char[MaxLength(record)];
        return new string(buffer[..Format(record, buffer)]);
    }

    static int Field(Span<char> buffer, int at, double value)
    {
        buffer[at++] = ',';
        value.TryFormat(buffer[at..], out int written, DoubleFormat, CultureInfo.InvariantCulture);
        return at + written;
    }
}
