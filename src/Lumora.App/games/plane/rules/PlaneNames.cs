namespace PlaneGame;

/// <summary>Names of the Plane scene's objects that the manager, the plane, the landscape and the tests look up: one spelling for the builder and the finders.</summary>
public static class PlaneNames
{
    public const string Universe = "Universe", Landscape = "BG", LandscapePath = Universe + "/" + Landscape;
    public const string Plane = "Plane", PlaneAir = "Plane Air", PlaneShadow = "Plane Shadow";
    /// <summary>The two towns among the landscape's elements: the flight starts at Rio and lands at Floripa.</summary>
    public const string Rio = "Rio", Floripa = "Floripa";
}
