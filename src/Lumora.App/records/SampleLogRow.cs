using System.Globalization;
using System.Numerics;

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
        return at + FormatNumbers(record.red, record.infrared, record.ratio, record.baseline, record.scores, record.slope, record.aipoints,
            record.mavg, record.lowpass, buffer[at..]);
    }

    public static string Format(in SensorDataStruct.DataStruct record)
    {
        Span<char> buffer = new char[MaxLength(record)];
        return new string(buffer[..Format(record, buffer)]);
    }

    /// <summary>
    /// The columns from RED on, each after its comma, as UTF-16 or straight as UTF-8 into
    /// <paramref name="destination"/> (at least <see cref="NumbersRoom"/> units).
    /// </summary>
    public static int FormatNumbers<T>(double red, double infrared, double ratio, double baseline, double scores, double slope, double aipoints,
        double mavg, double lowpass, Span<T> destination) where T : unmanaged, IBinaryInteger<T>
    {
        int at = 0;
        at = Field(destination, at, red);
        at = Field(destination, at, infrared);
        at = Field(destination, at, ratio);
        at = Field(destination, at, baseline);
        at = Field(destination, at, scores);
        at = Field(destination, at, slope);
        at = Field(destination, at, aipoints);
        at = Field(destination, at, mavg);
        at = Field(destination, at, lowpass);
        return at;
    }

    /// <summary>Room the nine number columns of a row need.</summary>
    public const int NumbersRoom = 9 * (NumberRoom + 1);

    static int Field<T>(Span<T> buffer, int at, double value) where T : unmanaged, IBinaryInteger<T>
    {
        buffer[at++] = Char<T>(',');
        return at + FormatDouble(value, buffer[at..]);
    }

    /// <summary>
    /// The general format with 15 significant digits, by the cheapest route that gives the same text:
    /// whole numbers below 10^15 print as integers; other values are scaled by an exact power of ten to a
    /// 15-digit integer and rounded to the nearest (the product's own rounding error is known exactly),
    /// unless they lie on a tie or out of the exact powers' range; those few take the platform's 15-digit formatting.
    /// </summary>
    internal static int FormatDouble<T>(double value, Span<T> destination) where T : unmanaged, IBinaryInteger<T>
    {
        if (value == Math.Floor(value) && Math.Abs(value) < 1e15 && !(value == 0 && double.IsNegative(value)))
            return Integer(value < 0, (ulong)Math.Abs((long)value), destination);
        if (TryFormatFifteenDigits(value, destination, out int written)) return written;
        var inv = CultureInfo.InvariantCulture;
        if (typeof(T) == typeof(char)) value.TryFormat(System.Runtime.InteropServices.MemoryMarshal.Cast<T, char>(destination), out written, DoubleFormat, inv);
        else value.TryFormat(System.Runtime.InteropServices.MemoryMarshal.Cast<T, byte>(destination), out written, DoubleFormat, inv);
        return written;
    }

    /// <summary>A whole number below 10^15 in plain digits.</summary>
    static int Integer<T>(bool negative, ulong magnitude, Span<T> destination) where T : unmanaged, IBinaryInteger<T>
    {
        int at = 0;
        if (negative) destination[at++] = Char<T>('-');
        int digits = 1;
        for (ulong rest = magnitude / 10; rest != 0; rest /= 10) digits++;
        for (int i = at + digits - 1; i >= at; i--)
        {
            destination[i] = Char<T>('0' + (int)(magnitude % 10));
            magnitude /= 10;
        }
        return at + digits;
    }

    static readonly double[] Pow10 =
    [
        1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11, 1e12, 1e13, 1e14, 1e15,
        1e16, 1e17, 1e18, 1e19, 1e20, 1e21, 1e22,
    ];

    const long Lowest15 = 100_000_000_000_000;
    const long Above15 = 1_000_000_000_000_000;

    static bool TryFormatFifteenDigits<T>(double value, Span<T> destination, out int written) where T : unmanaged, IBinaryInteger<T>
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
            bool up;
            if (k >= 0)
            {
                // The product's rounding error, exactly: the scaled value is scaled + error, so which
                // side of the half it lies on is known for certain (the sum's sign is exact).
                double side = fraction - 0.5 + Math.FusedMultiplyAdd(magnitude, Pow10[k], -scaled);
                if (side == 0) return false;
                up = side > 0;
            }
            else
            {
                if (Math.Abs(fraction - 0.5) < 0.1) return false;
                up = fraction > 0.5;
            }
            long digits = (long)whole + (up ? 1 : 0);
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
    static int Emit<T>(bool negative, long digits, int exponent, Span<T> destination) where T : unmanaged, IBinaryInteger<T>
    {
        Span<T> d = stackalloc T[15];
        // Two digits at a time, in 32-bit arithmetic: 7 digits above, 8 below.
        uint high = (uint)((ulong)digits / 100_000_000), low = (uint)((ulong)digits % 100_000_000);
        for (int i = 13; i >= 7; i -= 2)
        {
            uint pair = low % 100;
            low /= 100;
            d[i] = Char<T>(Pairs[2 * (int)pair]);
            d[i + 1] = Char<T>(Pairs[2 * (int)pair + 1]);
        }
        for (int i = 5; i >= 1; i -= 2)
        {
            uint pair = high % 100;
            high /= 100;
            d[i] = Char<T>(Pairs[2 * (int)pair]);
            d[i + 1] = Char<T>(Pairs[2 * (int)pair + 1]);
        }
        d[0] = Char<T>('0' + (int)high);
        int length = 15;
        T zero = Char<T>('0');
        while (length > 1 && d[length - 1] == zero) length--;
        d = d[..length];

        int at = 0;
        if (negative) destination[at++] = Char<T>('-');
        if (exponent >= 15 || exponent < -4)
        {
            destination[at++] = d[0];
            if (length > 1)
            {
                destination[at++] = Char<T>('.');
                d[1..].CopyTo(destination[at..]);
                at += length - 1;
            }
            destination[at++] = Char<T>('E');
            destination[at++] = Char<T>(exponent < 0 ? '-' : '+');
            int e = Math.Abs(exponent);
            if (e >= 100) destination[at++] = Char<T>('0' + e / 100);
            destination[at++] = Char<T>('0' + e / 10 % 10);
            destination[at++] = Char<T>('0' + e % 10);
        }
        else if (exponent >= 0)
        {
            int integerDigits = exponent + 1;
            if (length <= integerDigits)
            {
                d.CopyTo(destination[at..]);
                at += length;
                for (int i = length; i < integerDigits; i++) destination[at++] = zero;
            }
            else
            {
                d[..integerDigits].CopyTo(destination[at..]);
                at += integerDigits;
                destination[at++] = Char<T>('.');
                d[integerDigits..].CopyTo(destination[at..]);
                at += length - integerDigits;
            }
        }
        else
        {
            destination[at++] = zero;
            destination[at++] = Char<T>('.');
            for (int i = 0; i < -exponent - 1; i++) destination[at++] = zero;
            d.CopyTo(destination[at..]);
            at += length;
        }
        return at;
    }

    /// <summary>"00" to "99".</summary>
    static ReadOnlySpan<byte> Pairs => "00010203040506070809101112131415161718192021222324252627282930313233343536373839404142434445464748495051525354555657585960616263646566676869707172737475767778798081828384858687888990919293949596979899"u8;

    /// <summary>An ASCII character as a UTF-16 or a UTF-8 code unit.</summary>
    static T Char<T>(int c) where T : unmanaged, IBinaryInteger<T> => T.CreateTruncating(c);
}
