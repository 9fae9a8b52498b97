namespace LifeGame;

/// <summary>Names of the Life scene's objects that the manager, its views and the tests look up: one spelling for the builder and the finders.</summary>
public static class LifeNames
{
    // The world.
    public const string Avatar = "Avatar", Water = "Water", Splash = "Splash", Lines = "Lines", Animals = "Animals",
        BubbleGenerator = "BubbleGenerator", L4Generator = "L4Generator";

    // The menu: the avatar to pick, the sound button's faces.
    public const string LifeMenu = "LifeMenu", AvatarPick = "AvatarPick";

    // The stats in play: the logo and the arrow are tappable.
    public const string LifeStats = "LifeStats", Logo = "Logo", Arrow = "Arrow", ArrowBar = "ArrowBar", ArtifactArrow = "ArtifactArrow",
        LevelStartTitle = "LevelStartTitle", LevelText = "LevelText", RunPoints = "RunPoints", TimeHolder = "Time", TimeText = "TimeText",
        KeyHint = "KeyHint";

    // The score screen.
    public const string PointsText = "PointsText", EfficiencyText = "EfficiencyText", AIMinuteText = "AIMinuteText",
        PointsMinuteText = "PointsMinuteText", UpDownRangeText = "UpDownRangeText",
        GraphArea = "GraphArea", Graph = "Graph", GraphTags = "GraphTags", ScoreEnter = "ScoreEnter";

    /// <summary>The text child of a floating points label.</summary>
    public const string LabelText = "PointsText";
}
