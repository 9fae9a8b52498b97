using System.Globalization;

namespace Lumora.History;

/// <summary>
/// Reads the plain decimals a sample log is made of ("-123.456", at most 15 digits, no exponent)
/// without the general parser: the digits form an integer below 2^53 and one division by an exact
/// power of ten rounds it correctly, so the result is the same double. Anything else (more digits,
/// an exponent, "NaN", "Infinity", white space) goes to the platform's parser.
/// </summary>
internal static class FastNumber
{
    static readonly double[] Pow10 = [1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11, 1e12, 1e13, 1e14, 1e15];

    public static bool TryParse(ReadOnlySpan<byte> s, out double value)
    {
        int i = 0, n = s.Length;
        bool negative = false;
        if (n > 0 && (s[0] == '-' || s[0] == '+'))
        {
            negative = s[0] == '-';
            i = 1;
        }
        long digits = 0;
        int count = 0, fraction = 0;
        bool point = false, any = false;
        for (; i < n; i++)
        {
            int c = s[i];
            if ((uint)(c - '0') <= 9)
            {
                // Leading zeros add nothing; they do not count towards the 15 digits.
                if (digits != 0 || c != '0') count++;
                if (count > 15) return Slow(s, out value);
                digits = digits * 10 + (c - '0');
                if (point) fraction++;
                any = true;
            }
            else if (c == '.' && !point) point = true;
            else return Slow(s, out value);
        }
        if (!any || fraction >= Pow10.Length) return Slow(s, out value);
        value = digits / Pow10[fraction];
        // "-0" and "-0.0" are negative zero, as the platform reads them.
        if (negative) value = -value;
        return true;
    }

    static bool Slow(ReadOnlySpan<byte> s, out double value) => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
}
