/*
 * Constants that SensorPanelScene gives to the objects it builds, so builder and finders agree
 * even when a value changes.
 */
namespace Lumora.Scenes;

/// <summary>Names of the sensor panel's objects that its tests, the flow's tests and its own code find: one spelling for the builder and the finders.</summary>
public static class SensorPanelNames
{
    public const string StartButton = "StartButton";
    public const string JourneysButton = "JourneysButton";
    public const string HistoryButton = "HistoryButton";
    public const string ListenButton = "ListenButton";
    public const string SensorMenuPanel = "SensorMenuPanel";
    public const string InputPointsMultiplier = "InputPointsMultiplier";
    public const string MultiplierField = "MultiplierField";
    public const string MultiplierLabel = "MultiplierLabel";
    public const string GameStatus = "GameStatus";
    public const string DropdownAvaliablePorts = "DropdownAvaliablePorts";
    public const string ChartCard = "ChartCard";
    public const string GraphRatio = "GraphRatio";
    /// <summary>
    /// Each of the six source cards holds a dot of this name, so a search has to start from one
    /// card.
    /// </summary>
    public const string ConnectIcon = "ConnectIcon";
    /// <summary>
    /// The source cards' Box names are also keys of linkNames in SensorPanelScene; SourceCard
    /// throws for a name without an entry there.
    /// </summary>
    public const string BoxUSB = "BoxUSB";
    public const string BoxSimulation = "BoxSimulation";
    public const string BoxFile = "BoxFile";
    public const string BoxSocket = "BoxSocket";
    public const string BoxToogleBL = "BoxToogleBL";
    public const string BoxToogleWifi = "BoxToogleWifi";
    /// <summary>
    /// Holds the Left, Centre and Right buttons; not a source card, so linkNames has no entry for
    /// it.
    /// </summary>
    public const string BoxToogleSites = "BoxToogleSites";
    /// <summary>
    /// Names the switch button itself, which carries the Animator.
    /// </summary>
    public const string LabelToogleUSB = "LabelToogleUSB";
    public const string LabelToogleSimul = "LabelToogleSimul";
    public const string LabelToogleFile = "LabelToogleFile";
    public const string LabelToogleSocket = "LabelToogleSocket";
    public const string LabelToogleBL = "LabelToogleBL";
    public const string LabelToogleWifi = "LabelToogleWifi";
    public const string LoopSimulation = "LoopSimulation";
    public const string InputModeLabel = "InputModeLabel";
}
