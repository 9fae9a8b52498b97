namespace Global;

/// <summary>
/// Names of the objects that components of the kit and the games look up by name: one spelling,
/// shared by the builder that makes an object and the component that finds it.
/// </summary>
public static class ObjectNames
{
    /// <summary>The tween toolkit and the kit's own sounds.</summary>
    public const string Tools = "Tools";
    /// <summary>A game's music and effects.</summary>
    public const string GameAudio = "GameAudio";
    /// <summary>A game's manager: its rules and its state.</summary>
    public const string GameManager = "GameManager";
    /// <summary>The stand-alone focus iris's sound.</summary>
    public const string FocusAudio = "FocusAudio";
    /// <summary>The screen flash of the games that go straight from their menu into play.</summary>
    public const string FlashScreen = "FlashScreen";

    // The kit's prefabs, and the parts of each that its component finds below it.

    /// <summary>The start menu: its titles, its column of rows, the sound button and its two faces.</summary>
    public const string GameMenu = "GameMenu", MenuTitle = "Label", MenuSubtitle = "SubLabel", MenuRows = "Menu_Options",
        MenuSound = "Menu_Sound", SoundOn = "SoundON", SoundOff = "SoundOFF";
    /// <summary>A row of a start menu (the kit's and the Life game's): its plates, caption, value and arrows.</summary>
    public const string RowBack = "BG", RowFrame = "Frame_OFF", RowLit = "Lit", RowIcon = "Icon", RowName = "Name", RowValue = "Value",
        RowMinus = "Control-", RowPlus = "Control+";
    /// <summary>The score and time panel: a half for each, with its value text.</summary>
    public const string GameStats = "GameStats", StatsScore = "GameStats_Score", StatsTime = "GameStats_Time",
        StatsScoreText = "ScoreText", StatsTimeText = "TimeText";
    /// <summary>The game show and its parts over the play field; the iris and the clock also stand alone.</summary>
    public const string GameShow = "GameShow", Focus = "Focus", Clock = "Clock", Flash = "Flash", Border = "Border";
    /// <summary>The floating points label.</summary>
    public const string GamePoints = "GamePoints";
}
