using System.Buffers;
using System.Globalization;
using System.Numerics;

namespace Lumora;

/// <summary>
/// Numbers in sensor lines and input fields: a decimal comma reads as a decimal point, and only a
/// finite number reads. "NaN", "Infinity" or a value beyond the type's range ("1e400") is as
/// unreadable as "abc": one such field from a sensor's firmware would otherwise poison the filter
/// window and the score for many seconds.
/// </summary>
public static class NumberText
{
    const NumberStyles Style = NumberStyles.Float;
    const int StackLimit = 128;

    // Powers of ten that a double holds exactly.
    static readonly double[] Pow10 = [1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11, 1e12, 1e13, 1e14, 1e15];

    public static bool TryParse(ReadOnlySpan<char> text, out double value)
        => TryParsePlain(text, out value) || TryParseFull(text, out value);

    public static bool TryParse(ReadOnlySpan<char> text, out float value)
    {
        // Whole numbers of up to 7 digits are exact in a float.
        if (TryParsePlain(text, out double plain) && plain == Math.Floor(plain) && Math.Abs(plain) < 1e7)
        {
            value = (float)plain;
            return true;
        }
        return TryParseFull(text, out value);
    }

    /// <summary>The invariant parser, with every comma read as a decimal point.</summary>
    static bool TryParseFull<T>(ReadOnlySpan<char> text, out T value) where T : struct, INumberBase<T>
    {
        if (text.IndexOf(',') < 0) return Finite(T.TryParse(text, Style, CultureInfo.InvariantCulture, out value), ref value);
        char[]? rented = null;
        Span<char> buffer = text.Length <= StackLimit ? stackalloc char[StackLimit] : (rented = ArrayPool<char>.Shared.Rent(text.Length));
        buffer = buffer[..text.Length];
        text.CopyTo(buffer);
        buffer.Replace(',', '.');
        bool ok = Finite(T.TryParse(buffer, Style, CultureInfo.InvariantCulture, out value), ref value);
        if (rented != null) ArrayPool<char>.Shared.Return(rented);
        return ok;
    }

    static bool Finite<T>(bool parsed, ref T value) where T : struct, INumberBase<T>
    {
        if (parsed && T.IsFinite(value)) return true;
        value = T.Zero;
        return false;
    }

    /// <summary>
    /// Sensor readings are mostly plain decimals ("52013", "98.53", "-0.25"). With at most 15 digits the
    /// digits form an exact integer and the scale an exact power of ten, so one division rounds exactly as
    /// the full parser does; anything else (exponents, white space, symbols, commas) takes the full parser.
    /// </summary>
    static bool TryParsePlain(ReadOnlySpan<char> text, out double value)
    {
        value = 0;
        int i = 0;
        bool negative = false;
        if (text.Length > 0 && text[0] == '-')
        {
            negative = true;
            i = 1;
        }
        long mantissa = 0;
        int digits = 0, fraction = -1;
        for (; i < text.Length; i++)
        {
            char c = text[i];
            uint digit = (uint)(c - '0');
            if (digit <= 9)
            {
                if (++digits > 15) return false;
                mantissa = mantissa * 10 + digit;
                if (fraction >= 0) fraction++;
            }
            else if (c == '.' && fraction < 0)
            {
                fraction = 0;
            }
            else
            {
                return false;
            }
        }
        if (digits == 0) return false;
        double magnitude = fraction > 0 ? mantissa / Pow10[fraction] : mantissa;
        value = negative ? -magnitude : magnitude;
        return true;
    }

    /// <summary>A short, printable excerpt of a field for the debug log.</summary>
    internal static string Preview(ReadOnlySpan<char> text)
    {
        const int Max = 40;
        var cut = text.Length > Max ? text[..Max] : text;
        Span<char> copy = stackalloc char[cut.Length];
        for (int i = 0; i < cut.Length; i++) copy[i] = char.IsControl(cut[i]) || char.IsSurrogate(cut[i]) ? '?' : cut[i];
        return text.Length > Max ? "'" + new string(copy) + "...'" : "'" + new string(copy) + "'";
    }
}
