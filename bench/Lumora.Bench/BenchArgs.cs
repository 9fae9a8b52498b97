using System.Globalization;

namespace Lumora.Bench;

/// <summary>
/// The options of one benchmark command. Each is asked for by name, with its default; once all are
/// read, <see cref="Finish"/> says whether the command may run: "--help" prints the usage and ends
/// with 0; an option nobody asked for, a missing value or a value that is no number prints what is
/// wrong and the usage and ends with 2.
/// </summary>
sealed class BenchArgs
{
    readonly string[] args;
    readonly bool[] read;
    readonly string usage;
    readonly List<string> faults = [];
    readonly bool help;

    public BenchArgs(string[] args, string usage)
    {
        this.args = args;
        this.usage = usage;
        read = new bool[args.Length];
        for (int i = 0; i < args.Length; i++)
            if (args[i] is "--help" or "-h")
            {
                read[i] = true;
                help = true;
            }
    }

    /// <summary>How many measured runs the median is taken over.</summary>
    public int Runs(int fallback = 5) => Int("--runs", fallback);

    /// <summary>False with "--no-window": only the headless figures.</summary>
    public bool Window => !Flag("--no-window");

    /// <summary>How many frames a run measures, for the commands that let it be chosen.</summary>
    public int Frames(int fallback, int least = 100) => Int("--frames", fallback, least);

    public bool Flag(string name)
    {
        int i = Array.IndexOf(args, name);
        if (i < 0) return false;
        read[i] = true;
        return true;
    }

    public string? Text(string name)
    {
        int i = Array.IndexOf(args, name);
        if (i < 0) return null;
        read[i] = true;
        if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            faults.Add($"{name} needs a value");
            return null;
        }
        read[i + 1] = true;
        return args[i + 1];
    }

    public int Int(string name, int fallback, int least = 1)
        => Parse(name, fallback, least, s => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : null, "a whole number");

    public double Number(string name, double fallback, double least = 0)
        => Parse(name, fallback, least, s => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : null, "a number");

    /// <summary>A comma-separated list of whole numbers, such as "25,200".</summary>
    public int[] Ints(string name, int[] fallback)
    {
        var text = Text(name);
        if (text == null) return fallback;
        var parts = text.Split(',');
        var values = new int[parts.Length];
        for (int k = 0; k < parts.Length; k++)
            if (!int.TryParse(parts[k], NumberStyles.Integer, CultureInfo.InvariantCulture, out values[k]) || values[k] < 1)
            {
                faults.Add($"{name} takes whole numbers of at least 1 separated by commas, not \"{text}\"");
                return fallback;
            }
        return values;
    }

    T Parse<T>(string name, T fallback, T least, Func<string, T?> parse, string what) where T : struct, IComparable<T>
    {
        var text = Text(name);
        if (text == null) return fallback;
        if (parse(text) is not { } value)
        {
            faults.Add($"{name} takes {what}, not \"{text}\"");
            return fallback;
        }
        if (value.CompareTo(least) < 0)
        {
            faults.Add(string.Create(CultureInfo.InvariantCulture, $"{name} must be at least {least}, not {text}"));
            return fallback;
        }
        return value;
    }

    /// <summary>Null when the command may run; otherwise the exit code, the usage already printed.</summary>
    public int? Finish()
    {
        if (help)
        {
            Console.WriteLine(usage);
            return 0;
        }
        for (int i = 0; i < args.Length; i++)
            if (!read[i]) faults.Add($"Unknown option {args[i]}");
        if (faults.Count == 0) return null;
        Console.Error.WriteLine(string.Join("\n", faults) + "\n" + usage);
        return 2;
    }

    /// <summary>For a command that takes no options: null when there are none.</summary>
    public static int? None(string[] args, string usage) => new BenchArgs(args, usage).Finish();
}
