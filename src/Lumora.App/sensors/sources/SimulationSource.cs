using System.Globalization;
using Lumora.Engine;

namespace Lumora;

/// <summary>The built-in simulation: the Bioera lines of its table at the stream's pace, once or looping.</summary>
public sealed class SimulationSource(SensorManager manager) : SensorSource(manager, "Simulation")
{
    public override void Start()
    {
        BeginReading(openLog: false);
        P.IsSimulation = true;
        Fill();
        Link.Health.Reset(Now);
        int total = P.SavedLogFile.Count;
        int pass = 1;
        Link.Set(LinkState.Receiving, $"Simulation running: {total} lines to play");
        string seconds = (total * SensorManager.StreamInterval).ToString("0", CultureInfo.InvariantCulture);
        Routine = Manager.StartRoutine(QueuedLinesRoutine($"Simulation ended: its {seconds} s trace played through. Loop plays it again",
            left => pass == 1 ? $"Simulation running: {left} of {total} lines left" : $"Simulation looping, pass {pass}: {left} of {total} lines left",
            // Asked at the trace's end, and again while it idles there, so switching Loop on then plays it again.
            // A game never sees it run dry: during one the trace starts again whatever the setting.
            () =>
            {
                if (!AppSettings.Current.LoopSimulation && GameRun.Kind == GameRun.RunKind.None) return false;
                Fill();
                pass++;
                return true;
            }));
    }

    public override void Stop()
    {
        Manager.StopProtocol();
        P.IsSimulation = false;
        Manager.StopRoutine(Routine);
        Link.Set(LinkState.Off, "Off");
    }

    /// <summary>
    /// One Bioera line per value of the simulation table, in order: "0" and ten copies of the value,
    /// written with the invariant culture (an Arabic or Persian decimal sign would make every line unreadable).
    /// </summary>
    void Fill()
    {
        var p = P;
        bool log = Log.IsEnabled(LogLevel.Information);
        foreach (double v in p.BioeraArray)
        {
            var line = BioeraLine(v.ToString("G15", CultureInfo.InvariantCulture));
            if (log) Log.Detail(line);
            p.SavedLogFile.Enqueue(line);
        }
    }

    /// <summary>"0" followed by ten copies of the value, joined with '|'.</summary>
    internal static string BioeraLine(string value)
    {
        var sb = new System.Text.StringBuilder(2 + 11 * (value.Length + 1));
        sb.Append('0');
        for (int i = 0; i < 10; i++) sb.Append('|').Append(value);
        return sb.ToString();
    }
}
