using System.Diagnostics;
using Lumora.Engine;
using Puzzles;
using static Lumora.Bench.BenchSupport;

namespace Lumora.Bench;

/// <summary>
/// The puzzles game: "puzzles" prints the puzzles lines of the frame benchmark and, of its own,
/// pieces played on Puzzle_03 (keyboard mode, the attention low, so every piece runs its nine
/// seconds), headless and in the window; "puzzles paint" times the pictures; "puzzles shots DIR"
/// plays the game's shot scripts in the window and saves a screenshot at the end of each.
/// </summary>
public static class PuzzlesBench
{
    public const string Usage = "  puzzles [--frames N] [--runs R] [--no-window]  the puzzles lines of scenes, and N frames (3,000) of\n" +
                                "                                    pieces played on Puzzle_03: frame cost headless, frames/s in the window\n" +
                                "  puzzles shots DIR [STATE...]      screenshots: menu, close, open, tiles, whole1..whole4, score,\n" +
                                "                                    and in a mission: mission-score, mission-end\n" +
                                "  puzzles paint [--runs R]          time to paint each picture and cut it into its tile sheet";

    public static readonly string[] ShotStates = PuzzlesShots.States;

    const string PiecesScene = "Puzzle_03";

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "shots") return Shots(args[1..]);
        if (args.Length > 0 && args[0] == "paint")
        {
            var p = new BenchArgs(args[1..], Usage);
            int paintRuns = p.Runs(3);
            // A non-null code from Finish ends the command before anything is painted.
            return p.Finish() ?? Paint(paintRuns);
        }
        return ScenesBench.Game(args, Usage, "Puzzles", a =>
        {
            int frames = a.Frames(3000);
            // The added figure is the median count of quiet frames as a share of the measured
            // ones: 2,700 of 3,000 gives 90.0 %.
            return (runs, window) => SceneFrames.Report("Puzzles, pieces in play", ScenePlay.Custom(PiecesScene, host => new Pieces(host)), runs, window, frames,
                m => FormattableString.Invariant($", {Median(m.Select(x => (double)x.QuietFrames)) * 100 / frames:0.0} % of frames allocating nothing"));
        });
    }

    /// <summary>A game started from the menu, measured ten seconds into its first pieces.</summary>
    sealed class Pieces(EngineHost host) : PlayDriver
    {
        /// <summary>
        /// Counted in frames, not time: 600 frames are ten seconds at 60 frames a second.
        /// </summary>
        const int Warm = 600;
        int frame, warm = Warm;
        bool started;
        Exception? failure;

        /// <summary>
        /// Called once per frame. True asks for another frame of approach, and false ends it,
        /// either with play warmed up or with Failure set.
        /// </summary>
        public override bool Approach()
        {
            // The first frame builds the scene and its menu.
            if (frame++ == 0) return true;
            var gm = host.Find(GameManager.ObjectName)!.GetComponent<GameManager>()!;
            // The counter was already raised above, so it is 2 on the second call and at no other
            // time. Start is therefore pressed exactly once, after the frame that builds the menu.
            if (frame == 2) gm.MenuStartPress();
            // The flag is latched because countDown need not stay set from piece to piece. Without
            // the latch, a frame with it off would fall into the start-up check below.
            started |= gm.countDown;
            if (!started)
            {
                // Gives up on call 900 if no countdown has been seen, so a game that does not
                // start ends in an error instead of an endless approach.
                if (frame < 900) return true;
                failure = new InvalidOperationException("The puzzles game did not start.");
                return false;
            }
            // Returns true 600 times, beginning with the frame on which the start was noticed,
            // then false.
            return warm-- > 0;
        }

        public override Exception? Failure => failure;
    }

    /// <summary>
    /// Paints and cuts each of the four pictures afresh in every run. The median keeps a slow first
    /// run from setting the result.
    /// </summary>
    static int Paint(int runs)
    {
        for (int n = 1; n <= 4; n++)
        {
            var paint = new List<double>();
            var cut = new List<double>();
            for (int r = 0; r < runs; r++)
            {
                long t0 = Stopwatch.GetTimestamp();
                var board = PuzzlePictures.Board(n);
                long t1 = Stopwatch.GetTimestamp();
                PuzzleBoard.Sheet(board, "bench");
                long t2 = Stopwatch.GetTimestamp();
                // Timestamp ticks become milliseconds: at 10,000,000 ticks a second, 250,000 ticks
                // are 25 ms.
                paint.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
                cut.Add((t2 - t1) * 1000.0 / Stopwatch.Frequency);
            }
            Console.WriteLine($"picture {n}: painted in {Median(paint):0} ms, cut in {Median(cut):0} ms (median of {runs}; {List(paint, "0")} ms)");
        }
        return 0;
    }

    // ---------------------------------------------------------------- screenshots

    static int Shots(string[] args)
    {
        if (Screenshots.Arguments(args, Usage, "puzzles-shots", ShotStates, out var folder, out var states) is { } code) return code;
        UseKeyboardMode();
        // A mission's log and progress go to a folder of their own, emptied first.
        DataFolder.Path = MissionShots.FreshFolder("lumora-puzzles-shots");
        return Screenshots.Take(folder, states.Select(state => Shot.Scripted(state, $"puzzles-{state}.png", PuzzlesShots.ScriptName(state))));
    }
}
