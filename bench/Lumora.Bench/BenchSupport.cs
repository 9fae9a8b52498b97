using System.Globalization;
using Lumora.Engine.Raylib;

namespace Lumora.Bench;

/// <summary>What every benchmark needs: medians and lists of figures, and a display for the window runs.</summary>
static class BenchSupport
{
    /// <summary>The middle value; for an even count the mean of the two middle ones.</summary>
    public static double Median(IEnumerable<double> values)
    {
        var s = values.Order().ToArray();
        int mid = s.Length / 2;
        return s.Length % 2 == 1 ? s[mid] : (s[mid - 1] + s[mid]) / 2;
    }

    /// <summary>The figures of each run, for the line after a median.</summary>
    public static string List(IEnumerable<double> values, string format)
        => string.Join(", ", values.Select(x => x.ToString(format, CultureInfo.InvariantCulture)));

    /// <summary>
    /// The display to open windows on (DISPLAY, or an Xvfb of its own); when there is none, prints
    /// "<paramref name="what"/>: no DISPLAY and why" and returns false.
    /// </summary>
    public static bool TryAcquireDisplay(string what, out VirtualDisplay display)
    {
        try
        {
            display = VirtualDisplay.Acquire();
            return true;
        }
        catch (InvalidOperationException e)
        {
            Console.WriteLine($"{what}: no DISPLAY and {e.Message}");
            display = null!;
            return false;
        }
    }
}
