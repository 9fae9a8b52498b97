/*
 * Parses the program's switches into one mutable object that the start-up code reads. Main hands
 * replay, sounds and report to their own commands when one of them is the first argument, so Parse
 * has no case for them. Bad input surfaces as an OptionException, which Main prints to standard
 * error and turns into exit code 2. Scene and script names are not checked here; Main looks them
 * up later.
 */
using System.Globalization;

namespace Lumora.Desktop;

/// <summary>Command-line options of the program.</summary>
public sealed class Options
{
    /// <summary>
    /// A null field means the switch was absent, and Main depends on that to choose a fallback: a
    /// null Input takes the script's mode, a null Scene the script's scene or else the sensor
    /// panel.
    /// </summary>
    public string? DataDir;
    public string? Scene;
    public string? Script;
    /// <summary>
    /// Null sets no limit, while 0 is a real one: the headless loop then runs no frame.
    /// </summary>
    public int? Frames;
    public bool Headless;
    public string? Screenshot;
    public string? Replay;
    public bool Simulation;
    public string? Input;
    public bool Help;
    public bool Verbose;

    public const string Usage =
        """
        Usage: lumora [options]
               lumora replay FILE [--multiplier X] [--out FILE]
               lumora sounds --out DIR
               lumora report FILE|FOLDER [--out DIR] [--multiplier X] [--no-png]

        Options:
          --scene NAME        start in this scene instead of the sensor panel
          --script NAME       play a game's script in its scene (watch it in the window; headless
                              the program ends with the script, 1 when a step failed)
          --frames N          run N frames, then exit
          --headless          run without a window (tests, servers)
          --data-dir DIR      keep progress, sample logs, settings and the log in DIR
          --screenshot PATH   save a PNG of the last frame (with --frames)
          --replay FILE       load a recorded sample log into the file source at start
          --simulation        start the built-in simulation when the sensor panel opens
          --input MODE        "keyboard" plays the games with keys, "sensor" with the sensor, "auto" (the
                              default) with the sensor when a source runs as a game starts
          --verbose           also print every sample and every received chunk on the console
          --help              show this text
        The data folder can also be set with the LUMORA_DATA_DIR environment variable.
        """;

    public static Options Parse(string[] args)
    {
        var o = new Options();
        // Switches are read left to right, so a repeated one overwrites the earlier value.
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves i onto the value, so the loop's own i++ then passes it. With "--frames 10", i
            // goes from 0 to 1 here and the loop ends at 2.
            string Value()
            {
                if (i + 1 >= args.Length) throw new OptionException($"{a} needs a value.");
                return args[++i];
            }
            switch (a)
            {
                case "--data-dir": o.DataDir = Value(); break;
                case "--scene": o.Scene = Value(); break;
                case "--script": o.Script = Value(); break;
                case "--frames":
                    var v = Value();
                    // NumberStyles.Integer accepts a leading sign, so "-5" parses and only the n <
                    // 0 test rejects it.
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0)
                        throw new OptionException($"--frames needs a whole number of frames, not \"{v}\".");
                    o.Frames = n;
                    break;
                case "--headless": o.Headless = true; break;
                case "--screenshot": o.Screenshot = Value(); break;
                case "--replay": o.Replay = Value(); break;
                case "--simulation": o.Simulation = true; break;
                case "--input":
                    o.Input = Value();
                    // Configure later copies this mode into the settings, so an unknown one is
                    // stopped here.
                    if (!Global.InputModes.IsKnown(o.Input))
                        throw new OptionException($"--input is \"auto\", \"keyboard\" or \"sensor\", not \"{o.Input}\".");
                    break;
                case "-h" or "--help": o.Help = true; break;
                case "--verbose": o.Verbose = true; break;
                default: throw new OptionException($"Unknown option \"{a}\". Try --help.");
            }
        }
        return o;
    }
}

public sealed class OptionException(string message) : Exception(message);
