namespace Asteroid;

/// <summary>The object and sound names the scene builds and the components look up, spelt once.</summary>
public static class AsteroidNames
{
    // Objects.
    public const string Universe = "Universe", City = "City", Farm = "Farm", Forest = "Forest",
        GunLeft = "GunLeft", GunRight = "GunRight", GameAudio = "GameAudio", Flames = "Flames";
    /// <summary>The falling rock, made from the scene's template.</summary>
    public const string Asteroid = "Asteroid";

    // Sounds of "GameAudio", and the mixer parameter of the burning.
    public const string Theme = "Theme", AirMove = "FX_AirMove", LockOn = "FX_LockOn", Laser = "Laser",
        AirExplosion = "AirExplosion", GroundExplosion = "GroundExplosion", Reload = "Reload",
        FlamesSound = "Flames", FlamesVolume = "FlamesVolume";
}
