using Lumora.Bench;

const string Usage = """
    usage: Lumora.Bench <benchmark> [options]
      pipeline [--lines N] [--runs R]   sensor lines per second through both parsers with the sample log
                                        written, and peak memory of a replay of an N-line sample log
    """ + "\n" + EngineBench.Usage + "\n" + LifeBench.Usage + "\n" + AsteroidBench.Usage + "\n" + DesktopBench.Usage + "\n" + FlowBench.Usage + "\n" + PuzzlesBench.Usage + "\n" + ReportBench.Usage + "\n" + DamBench.Usage + "\n" + PlaneZoomBench.Usage + "\n" + LoadBench.Usage + "\n" + PanelBench.Usage;

if (args.Length == 0)
{
    Console.Error.WriteLine(Usage + "\n" + ScenesBench.Usage);
    return 2;
}

switch (args[0])
{
    case "pipeline":
        return PipelineBenchmark.Run(args[1..]);
    case "engine":
        return EngineBench.Run(args[1..]);
    case "life":
        return LifeBench.Run(args[1..]);
    case "asteroid":
        return AsteroidBench.Run(args[1..]);
    case "latency":
        return DesktopBench.Latency(args[1..]);
    case "cpu":
        return DesktopBench.Cpu(args[1..]);
    case "startup":
        return DesktopBench.Startup(args[1..]);
    case "flow":
        return FlowBench.Run(args[1..]);
    case "scenes":
        return ScenesBench.Run(args[1..]);
    case "puzzles":
        return PuzzlesBench.Run(args[1..]);
    case "plane" or "zoom":
        return PlaneZoomBench.Run(args[0], args[1..]);
    case "report":
        return ReportBench.Run(args[1..]);
    case "dam":
        return DamBench.Run(args[1..]);
    case "load":
        return LoadBench.Run(args[1..]);
    case "panel":
        return PanelBench.Run(args[1..]);
    default:
        Console.Error.WriteLine(Usage + "\n" + ScenesBench.Usage);
        return 2;
}
