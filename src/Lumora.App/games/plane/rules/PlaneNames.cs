namespace PlaneGame;

/// <summary>Names of the Plane scene's objects that the manager, the plane, the landscape and the tests look up: one spelling for the builder and the finders.</summary>
public static class PlaneNames
{
    public const string Universe = "Universe", Landscape = "BG", LandscapePath = Universe + "/" + Landscape;
    public const string Plane = "Plane", PlaneAir = "Plane Air", PlaneShadow = "Plane Shadow";
    /// <summary>The two towns among the landscape's elements: the flight starts at Rio and lands at Floripa.</summary>
    public const string Rio = "Rio", Floripa = "Floripa";

    /// <summary>The landscape's single elements, each right below it.</summary>
    public const string Ship = "Ship", Island = "Island", Boat = "Boat", Raft = "Raft", Balloon = "Baloon";

    /// <summary>
    /// The groups below the landscape: the sea's stripes in three bands, and the three cloud layers,
    /// numbered from the farthest (the slowest, drawn first) to the nearest.
    /// </summary>
    public const string Stripes = "Stripes", FarClouds = "Clouds 1", MidClouds = "Clouds 2", NearClouds = "Clouds 3";

    /// <summary>Stripe <paramref name="i"/> (1..4) of a band of the sea, band 3 the farthest and 1 the nearest.</summary>
    public static string Stripe(int band, int i) => FormattableString.Invariant($"Stripe{band}_{i}");

    /// <summary>A cloud of a layer; the layers' clouds are numbered on through all three (the near ones 1..3).</summary>
    public static string Cloud(int number) => FormattableString.Invariant($"Cloud {number}");

    /// <summary>A part's path below its group, as the landscape's lookups take it.</summary>
    public static string In(string group, string part) => group + "/" + part;
}
