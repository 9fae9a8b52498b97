using System.Globalization;
using System.Numerics;

namespace Puzzles;

/// <summary>One of the four puzzles: its title, which focus effect and selector it plays with, and the order of its sides.</summary>
public sealed record PuzzleInfo(int Number, string Title, string FocusMode, string[] Sequence);

/// <summary>The arithmetic of the puzzles game, free of any scene.</summary>
public static class PuzzleRules
{
    public const string Left = "left", Center = "center", Right = "right", Out = "out";
    public const string OpenMode = "open", CloseMode = "close";
    public const string Success = "success", Fail = "fail";

    /// <summary>Pieces per side, and per run of pieces over the three sides.</summary>
    public const int PiecesPerSide = 5, PiecesPerRun = 15;

    /// <summary>Seconds a piece is played by default; the average's divisor stays this plus one reading.</summary>
    public const float DefaultPieceTime = 9f, AverageBase = 9.1f;

    /// <summary>Points a piece pays when the attention reaches the goal.</summary>
    public const float SolvePoints = 439f;

    /// <summary>Seconds of play a game has: five minutes and half a second.</summary>
    public const float GameTime = 300.5f;

    public const float SideZoom = 5.6f, OutZoom = 9.273f;

    static readonly PuzzleInfo[] puzzles =
    [
        new(1, "Life & Death Cycle", OpenMode, [Left, Center, Right]),
        new(2, "Puppy Attack", OpenMode, [Right, Left, Center]),
        new(3, "Underwater Chain", CloseMode, [Right, Center, Left]),
        new(4, "The Great Menace", CloseMode, [Left, Right, Center]),
    ];

    /// <summary>The puzzle of that number, or null outside 1 to 4.</summary>
    public static PuzzleInfo? Puzzle(int number) => number is >= 1 and <= 4 ? puzzles[number - 1] : null;

    /// <summary>The average attention, in percent, that solves a piece at a challenge of 1 to 3; null for any other.</summary>
    public static float? Goal(float challenge) => challenge switch
    {
        1f => 70f,
        2f => 80f,
        3f => 90f,
        _ => null,
    };

    /// <summary>Where the camera looks and how far it is zoomed for a side or the whole picture; null for an unknown place.</summary>
    public static (Vector3 Target, float Zoom)? View(string place) => place switch
    {
        Left => (new Vector3(-11, 0, -10), SideZoom),
        Center => (new Vector3(0, 0, -10), SideZoom),
        Right => (new Vector3(11, 0, -10), SideZoom),
        Out => (new Vector3(0, 0, -10), OutZoom),
        _ => null,
    };

    /// <summary>The side a piece goes to by its place among the pieces: 0..4 left, 5..9 center, 10..14 right, and again.</summary>
    public static string SideOf(int index) => (index % PiecesPerRun / PiecesPerSide) switch
    {
        0 => Left,
        1 => Center,
        _ => Right,
    };

    /// <summary>
    /// The puzzle number in a puzzle scene's name: what follows "Puzzle_0" ("Puzzle_03" gives 3);
    /// 0 when nothing there reads as a whole number.
    /// </summary>
    public static int NumberFromSceneName(string sceneName)
    {
        var parts = sceneName.Split("Puzzle_0", StringSplitOptions.RemoveEmptyEntries);
        return parts.Length > 0 && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
    }

    /// <summary>A piece's 0-based number from its object name ("Piece_07" gives 6); -1 when the name has none.</summary>
    public static int PieceId(string objectName)
    {
        int cut = objectName.IndexOf('_', StringComparison.Ordinal);
        if (cut < 0) return -1;
        return int.TryParse(objectName.AsSpan(cut + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n - 1 : -1;
    }

    /// <summary>
    /// The simulated attention of the keyboard game at a focus level: 1 none, 2 a little (0..0.6),
    /// 3 a lot (0.4..1), 4 full; any other level keeps the last value.
    /// </summary>
    public static float TestReading(int focusLevel, Random random, float last) => focusLevel switch
    {
        1 => 0f,
        2 => (float)random.NextDouble() * 0.6f,
        3 => 0.4f + (float)random.NextDouble() * 0.6f,
        4 => 1f,
        _ => last,
    };

    /// <summary>
    /// The piece's average attention in percent after a reading: the sum over its elapsed time plus
    /// one reading, so a first reading stands for itself.
    /// </summary>
    public static float Average(float sum, float pieceTimeLeft) => sum / (AverageBase - pieceTimeLeft);

    /// <summary>How far the average has come to the goal, at most 1.</summary>
    public static float Progress(float average, float goal) => MathF.Min(average / goal, 1f);

    /// <summary>Points over a piece numbered past the first fifteen rise; over the first fifteen they sink.</summary>
    public static string PointsAnimation(int pieceId) => pieceId > PiecesPerRun - 1 ? "riseUP" : "riseDOWN";
}
