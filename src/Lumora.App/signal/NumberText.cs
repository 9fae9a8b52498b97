using System.Buffers;
using System.Globalization;

namespace Lumora;

/// <summary>Numbers in sensor lines and input fields: a decimal comma reads as a decimal point.</summary>
public static class NumberText
{
    const NumberStyles Style = NumberStyles.Float;
    const int StackLimit = 128;

    public static bool TryParse(ReadOnlySpan<char> text, out double value)
    {
        if (text.IndexOf(',') < 0) return double.TryParse(text, Style, CultureInfo.InvariantCulture, out value);
        char[]? rented = null;
        Span<char> buffer = text.Length <= StackLimit ? stackalloc char[StackLimit] : (rented = ArrayPool<char>.Shared.Rent(text.Length));
        buffer = buffer[..text.Length];
        text.CopyTo(buffer);
        buffer.Replace(',', '.');
        bool ok = double.TryParse(buffer, Style, CultureInfo.InvariantCulture, out value);
        if (rented != null) ArrayPool<char>.Shared.Return(rented);
        return ok;
    }

    public static bool TryParse(ReadOnlySpan<char> text, out float value)
    {
        if (text.IndexOf(',') < 0) return float.TryParse(text, Style, CultureInfo.InvariantCulture, out value);
        char[]? rented = null;
        Span<char> buffer = text.Length <= StackLimit ? stackalloc char[StackLimit] : (rented = ArrayPool<char>.Shared.Rent(text.Length));
        buffer = buffer[..text.Length];
        text.CopyTo(buffer);
        buffer.Replace(',', '.');
        bool ok = float.TryParse(buffer, Style, CultureInfo.InvariantCulture, out value);
        if (rented != null) ArrayPool<char>.Shared.Return(rented);
        return ok;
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
