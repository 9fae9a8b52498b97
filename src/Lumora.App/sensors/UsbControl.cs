namespace Lumora;

/// <summary>
/// The USB serial link to the sensor headset on Android, through the plugin. Off Android there is no
/// plugin and every call does nothing; desktop builds reach a serial port through <see cref="SerialDevice"/>.
/// </summary>
public static class UsbControl
{
    public const string PluginClass = "com.lumora.library.UsbControl";
    static readonly PluginLink link = new(PluginClass);
    public static bool isStarted;
    public static bool isWrited = false;
    public static float checkTime = 1;
    public static float readTime = 0.05f;

    /// <summary>Makes the plugin object (USB makes it here, not on first use) and registers the link.</summary>
    public static void Init()
    {
        if (!AndroidPlugin.Available) return;
        link.Make();
        Plugin?.Call("register");
    }

    static IAndroidPluginObject? Plugin => link.Plugin;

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

    public static void Write(string msg)
    {
        if (PluginLink.Call(Plugin, "writeData", msg)) isWrited = true;
    }

    internal static object? Activity => link.Activity;
}
