/*
 * Picks a benchmark by the first argument, passes it the remaining arguments and returns its
 * result as the exit code. The table drives both the dispatch and the usage text, so a new
 * benchmark needs only a new entry. Help goes to standard output with code 0; a missing or unknown
 * name puts the usage on the error stream with code 2.
 */
using Lumora.Bench;

// Each benchmark by the name it is called by; the usage lists them in this order.
var benchmarks = new (string Name, Func<string[], int> Run, string? Usage)[]
{
    ("scenes", ScenesBench.Run, ScenesBench.Usage),
    ("engine", EngineBench.Run, EngineBench.Usage),
    ("pipeline", PipelineBenchmark.Run, PipelineBenchmark.Usage),
    ("load", LoadBench.Run, LoadBench.Usage),
    ("latency", DesktopBench.Latency, DesktopBench.Usage),
    ("cpu", DesktopBench.Cpu, null),
    ("startup", DesktopBench.Startup, null),
    ("starts", StartsBench.Run, StartsBench.Usage),
    ("life", LifeBench.Run, LifeBench.Usage),
    ("asteroid", AsteroidBench.Run, AsteroidBench.Usage),
    ("dam", DamBench.Run, DamBench.Usage),
    ("plane", a => PlaneZoomBench.Run("plane", a), PlaneZoomBench.Usage),
    ("zoom", a => PlaneZoomBench.Run("zoom", a), null),
    ("puzzles", PuzzlesBench.Run, PuzzlesBench.Usage),
    ("flow", FlowBench.Run, FlowBench.Usage),
    ("panel", PanelBench.Run, PanelBench.Usage),
    ("listen", ListenBench.Run, ListenBench.Usage),
    ("report", ReportBench.Run, ReportBench.Usage),
    ("trainees", TraineesBench.Run, TraineesBench.Usage),
};

// A null usage marks an entry whose options are described by another entry's text, as "zoom" is by
// "plane", so nothing is listed twice.
string usage = "usage: Lumora.Bench <benchmark> [options]   (--help after a benchmark: its own options)\n"
               + string.Join("\n", benchmarks.Where(b => b.Usage != null).Select(b => b.Usage));

if (args.Length > 0 && args[0] is "--help" or "-h" or "help")
{
    Console.WriteLine(usage);
    return 0;
}
foreach (var (name, run, _) in benchmarks)
    if (args.Length > 0 && args[0] == name) return run(args[1..]);
if (args.Length > 0) Console.Error.WriteLine($"There is no benchmark \"{args[0]}\".");
Console.Error.WriteLine(usage);
return 2;
