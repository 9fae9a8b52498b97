using System.Diagnostics;
using System.Globalization;
using Lumora.Engine;

namespace Global;

/// <summary>
/// "sounds --out DIR": writes every sound of the bank to DIR/NAME.wav (16-bit PCM) and prints each
/// name with its length, so the bank can be checked by ear and by tool; then a few seconds of each
/// soundscape at a low, middle and high score, with their loudness, brightness and roughness.
/// </summary>
public static class SoundsCommand
{
    public const string Usage = "usage: lumora sounds --out DIR";

    public static int Run(string[] args, TextWriter output)
    {
        string? dir = null;
        int i = 0;
        if (args.Length > 0 && args[0] == "sounds") i = 1;
        for (; i < args.Length; i++)
        {
            var a = args[i];
            if (a == "--out" && i + 1 < args.Length) dir = args[++i];
            else if (a.StartsWith("--out=", StringComparison.Ordinal)) dir = a["--out=".Length..];
            else if (a is "-h" or "--help") { output.WriteLine(Usage); return 0; }
            else
            {
                output.WriteLine($"sounds: unexpected argument \"{a}\"");
                output.WriteLine(Usage);
                return 2;
            }
        }
        if (string.IsNullOrWhiteSpace(dir))
        {
            output.WriteLine("sounds: --out DIR is required");
            output.WriteLine(Usage);
            return 2;
        }

        try
        {
            Directory.CreateDirectory(dir);
            var clock = Stopwatch.StartNew();
            SoundBank.Preload();
            double made = clock.Elapsed.TotalSeconds;
            double total = 0;
            foreach (var name in SoundBank.Names)
            {
                var clip = SoundBank.Get(name);
                WavWriter.Write(Path.Combine(dir, name + ".wav"), clip);
                total += clip.LengthExact;
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-18} {clip.LengthExact,8:0.000} s"));
            }
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{SoundBank.Names.Count} sounds, {total:0.0} s of audio, made in {made:0.00} s, written to {Path.GetFullPath(dir)} in {clock.Elapsed.TotalSeconds:0.00} s"));
            // The soundscapes of the Listen session at a low, middle and high score, with their figures.
            Listen.SoundscapeFigures.Write(dir, output);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            output.WriteLine($"sounds: cannot write to \"{dir}\": {e.Message}");
            return 1;
        }
    }
}
