namespace Lumora;

/// <summary>
/// The WiFi link to the sensor headset on Android, through the plugin. Off Android there is no plugin:
/// every call does nothing, reads are empty and no sensor is ever found.
/// </summary>
public static class WifiControl
{
    public const string PluginClass = "com.lumora.library.WifiControl";
    static readonly PluginLink link = new(PluginClass);
    public static bool isStarted;
    public static bool isWrited = false;
    public static float checkTime = 1;
    /// <summary>Seconds between two checks of the WiFi scan.</summary>
    public static float readTime = 1f;
    // The plugin object is made when the class is first used, once an Android host can make it.
    static IAndroidPluginObject? Plugin => link.OnFirstUse;

    /// <summary>Registers the link and counts it as started (the scan begins here).</summary>
    public static void Init()
    {
        if (PluginLink.Call(Plugin, "register")) isStarted = true;
    }

    public static void Start()
    {
        if (PluginLink.Call(Plugin, "start")) isStarted = true;
    }

    public static void Stop()
    {
        if (PluginLink.Call(Plugin, "stop")) isStarted = false;
    }

    public static string Read() => Plugin?.Call<string>("read") ?? "";

    public static string ReadRamdon() => Plugin?.Call<string>("random") ?? "";

    /// <summary>Marks a write; the WiFi plugin takes no commands, so nothing reaches the sensor.</summary>
    public static void Write(string msg)
    {
        if (Plugin == null) return;
        isWrited = true;
    }

    public static bool IsFound() => Plugin?.Call<bool>("isFound") ?? false;

    internal static object? Activity => link.Activity;
}
