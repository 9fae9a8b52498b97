namespace Lumora;

/// <summary>
/// The USB serial link to the sensor headset on Android, through the plugin. Off Android there is no
/// plugin and every call does nothing; desktop builds reach a serial port through <see cref="SerialDevice"/>.
/// </summary>
public static class UsbControl
{
    public const string PluginClass = "com.lumora.library.UsbControl";
    static object? activity;
    static IAndroidPluginObject? plugin;
    public static bool isStarted;
    public static bool isWrited = false;
    public static float checkTime = 1;
    public static float readTime = 0.05f;

    /// <summary>Makes the plugin object (USB makes it here, not on first use) and registers the link.</summary>
    public static void Init()
    {
        if (!AndroidPlugin.Available) return;
        (activity, plugin) = AndroidPlugin.Create(PluginClass);
        plugin?.Call("register");
    }

    public static void Start()
    {
        if (plugin == null) return;
        plugin.Call("start");
        isStarted = true;
    }

    public static void Stop()
    {
        if (plugin == null) return;
        plugin.Call("stop");
        isStarted = false;
    }

    public static string Read() => plugin?.Call<string>("read") ?? "";

    public static string ReadRamdon() => plugin?.Call<string>("random") ?? "";

    public static void Write(string msg)
    {
        if (plugin == null) return;
        plugin.Call("writeData", msg);
        isWrited = true;
    }

    internal static object? Activity => activity;
}
