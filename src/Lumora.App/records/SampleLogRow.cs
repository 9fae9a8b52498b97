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
        return at + FormatDouble(value, buffer[at..]);
    }

    /// <summary>
    /// The general format with 15 significant digits, by the cheapest route that gives the same text:
    /// whole numbers below 10^15 print as integers; other values are scaled by an exact power of ten to a
    /// 15-digit integer and rounded, unless the scaled value lies too close to a rounding boundary to
    /// decide, or out of the exact powers' range; those few take the platform's 15-digit formatting.
    /// </summary>
    internal static int FormatDouble(double value, Span<char> destination)
    {
        var inv = CultureInfo.InvariantCulture;
        int written;
        if (value == Math.Floor(value) && Math.Abs(value) < 1e15 && !(value == 0 && double.IsNegative(value)))
        {
            ((long)value).TryFormat(destination, out written, default, inv);
            return written;
        }
        if (TryFormatFifteenDigits(value, destination, out written)) return written;
        value.TryFormat(destination, out written, DoubleFormat, inv);
        return written;
    }

    static readonly double[] Pow10 =
    [
        1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11, 1e12, 1e13, 1e14, 1e15,
        1e16, 1e17, 1e18, 1e19, 1e20, 1e21, 1e22,
    ];

    const long Lowest15 = 100_000_000_000_000;
    const long Above15 = 1_000_000_000_000_000;

    static bool TryFormatFifteenDigits(double value, Span<char> destination, out int written)
    {
        written = 0;
        if (!double.IsFinite(value) || value == 0) return false;
        double magnitude = Math.Abs(value);
        // From the binary exponent: at most one below the decimal one, which the loop corrects.
        int binaryExponent = (int)((BitConverter.DoubleToInt64Bits(magnitude) >> 52) & 0x7FF) - 1023;
        int exponent = (int)Math.Floor(binaryExponent * 0.30102999566398120);
        for (int attempt = 0; attempt < 3; attempt++)
        {
            int k = 14 - exponent;
            if (k > 22 || k < -22) return false;
            // One rounding of an exact product: off by at most 0.0625 below 10^15.
            double scaled = k >= 0 ? magnitude * Pow10[k] : magnitude / Pow10[-k];
            if (scaled >= Above15)
            {
                exponent++;
                continue;
            }
            double whole = Math.Floor(scaled);
            double fraction = scaled - whole;
            if (Math.Abs(fraction - 0.5) < 0.1) return false;
            long digits = (long)whole + (fraction > 0.5 ? 1 : 0);
            if (digits < Lowest15)
            {
                exponent--;
                continue;
            }
            if (digits == Above15)
            {
                digits = Lowest15;
                exponent++;
            }
            written = Emit(value < 0, digits, exponent, destination);
            return true;
        }
        return false;
    }

    /// <summary>Writes 15 digits scaled by 10^exponent the way the general format does.</summary>
    static int Emit(bool negative, long digits, int exponent, Span<char> destination)
    {
        Span<char> d = stackalloc char[15];
        for (int i = 14; i >= 0; i--)
        {
            d[i] = (char)('0' + digits % 10);
            digits /= 10;
        }
        int length = 15;
        while (length > 1 && d[length - 1] == '0') length--;
        d = d[..length];

        int at = 0;
        if (negative) destination[at++] = '-';
        if (exponent >= 15 || exponent < -4)
        {
            destination[at++] = d[0];
            if (length > 1)
            {
                destination[at++] = '.';
                d[1..].CopyTo(destination[at..]);
                at += length - 1;
            }
            destination[at++] = 'E';
            destination[at++] = exponent < 0 ? '-' : '+';
            int e = Math.Abs(exponent);
            if (e >= 100) destination[at++] = (char)('0' + e / 100);
            destination[at++] = (char)('0' + e / 10 % 10);
            destination[at++] = (char)('0' + e % 10);
        }
        else if (exponent >= 0)
        {
            int integerDigits = exponent + 1;
            if (length <= integerDigits)
            {
                d.CopyTo(destination[at..]);
                at += length;
                for (int i = length; i < integerDigits; i++) destination[at++] = '0';
            }
            else
            {
                d[..integerDigits].CopyTo(destination[at..]);
                at += integerDigits;
                destination[at++] = '.';
                d[integerDigits..].CopyTo(destination[at..]);
                at += length - integerDigits;
            }
        }
        else
        {
            destination[at++] = '0';
            destination[at++] = '.';
            for (int i = 0; i < -exponent - 1; i++) destination[at++] = '0';
            d.CopyTo(destination[at..]);
            at += length;
        }
        return at;
    }
}
