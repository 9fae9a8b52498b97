namespace DamGame;

/// <summary>
/// Names of the Dam scene's objects that the manager, its views, the scripts and the tests look up:
/// one spelling for the builder that makes an object and everything that finds it.
/// </summary>
public static class DamNames
{
    // The valley and the weather.
    public const string WaterDam = "Water_Dam", WaterTown = "Water_Town", Overflow = "Overflow",
        Clouds = "Clouds", Rain = "Rain", LandRain = "LandRain";

    // The endings' pictures: "FinalScreens" holds them all; the rainbow shows through its mask.
    public const string FinalScreens = "FinalScreens", Completed1 = "Completed1", Completed2 = "Completed2", RainbowMask = "RainbowMask",
        Flooded1 = "Flooded1", Flooded2 = "Flooded2", TimeOver = "TimeOver", Hourglass = "Hourglass";

    // The head-up display of a run.
    public const string GameInfo = "GameInfo", BarWater = "BarWater", BarBuild = "BarBuild",
        BuildText = "BuildText", ScoreText = "ScoreText", TimeHud = "TimeHUD", TimeText = "TimeText", KeyHint = "KeyHint";

    // The menu: a highlight per row, the rows' value texts, the tappable arrows and the start button.
    public const string MenuPanel = "MenuPanel", TimeRowLit = "LitFrame1", ChallengeRowLit = "LitFrame2",
        MenuTimeText = "MP_TimeText", MenuChallengeText = "MP_ThresholdText",
        TimeDown = "SetaTime-", TimeUp = "SetaTime+", ChallengeDown = "SetaLevel-", ChallengeUp = "SetaLevel+", StartButton = "TStart1";

    // The score panel and its button on (a caption child names where it leads).
    public const string ScorePanel = "ScorePanel", ScoreTownText = "SP_TownText", ScorePanelScore = "SP_ScoreText",
        ScoreButton = "TStart2", ButtonCaption = "Caption";

    public const string SensorNotice = "SensorNotice", SensorNoticePanel = "Notice";

    /// <summary>The house slot's object name: "Build_" + layer digit + slot in two digits (Build_101 .. Build_512).</summary>
    public static string House(int layer, int slot) => "Build_" + (layer * 100 + slot).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
