namespace Puzzles;

/// <summary>Names of the scene objects the puzzles game looks up, and of its sounds: one spelling for the builder and the finder.</summary>
public static class PuzzleNames
{
    public const string Puzzle = "Puzzle", Score = "Score", SideFrame = "SideFrame", SideFrameColor = "color";
    public const string CloseSelector = "CloseSelector", CloseSelectorMask = "mask", CloseSelectorEnergy = "energy", CloseSelectorCounter = "counter";
    public const string OpenSelector = "OpenSelector", OpenStatus = "OpenStatus", OpenStatusInner = "inner", OpenStatusColor = "color",
        OpenStatusMeter = "Meter", OpenStatusFill = "Fill";
    /// <summary>The key line under the play field, and the end panel's line that says where Backspace leads.</summary>
    public const string KeyHint = "KeyHint", ScoreNext = "Next";

    public const string MovingTo = "MovingTo", LockOn = "LockOn", FlipOk = "Flip_OK", FlipNok = "Flip_NOK", Victory = "Victory";
}
