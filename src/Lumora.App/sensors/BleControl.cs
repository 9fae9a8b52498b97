namespace Lumora;

/// <summary>
/// The Bluetooth LE link to the sensor headset, through the Android plugin. Off Android there is no
/// plugin and every call does nothing (reads give an empty text).
/// </summary>
public static class BleControl
{
    public const string PluginClass = "com.lumora.library.BleControl";
    static readonly PluginLink link = new(PluginClass);
    public static bool isStarted;
    public static bool isWrited = false;
    public static float checkTime = 1;
    /// <summary>Seconds between two reads of the Bluetooth LE source.</summary>
    public static float readTime = 0.05f;
    // The plugin object is made when the class is first used, once an Android host can make it.
    static IAndroidPluginObject? Plugin => link.OnFirstUse;

    public static void Init() => Plugin?.Call("register");

    public static void Start()
    {
        if (PluginLink.Call(Plugin, "start")) isStarted = true;
    }

    public static void Stop()
    {
        if (PluginLink.Call(Plugin, "stop")) isStarted = false;
    }

    /// <summary>At most one device line, or an empty text when nothing new arrived; never waits.</summary>
    public static string Read() => Plugin?.Call<string>("read") ?? "";

    public static string ReadRamdon() => Plugin?.Call<string>("random") ?? "";

    public static void Write(string msg)
    {
        if (PluginLink.Call(Plugin, "writeData", msg)) isWrited = true;
    }

    internal static object? Activity => link.Activity;
}
