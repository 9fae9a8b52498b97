namespace Lumora;

/// <summary>
/// An object of the application's Android plugin, called by method name. Only an Android host can
/// make one; everywhere else <see cref="AndroidPlugin.Factory"/> stays empty and the device bridges
/// hold no plugin, so every call through them does nothing.
/// </summary>
public interface IAndroidPluginObject
{
    void Call(string method, params object[] args);
    T Call<T>(string method, params object[] args);
}

public static class AndroidPlugin
{
    /// <summary>Static field of the host activity class that holds the running activity.</summary>
    public const string ActivityField = "currentActivity";

    /// <summary>
    /// Makes a plugin object of a class name, given the current activity. An Android host sets it at
    /// start-up, together with <see cref="CurrentActivity"/>; desktop builds leave both empty.
    /// </summary>
    public static Func<string, object, IAndroidPluginObject>? Factory { get; set; }

    /// <summary>Reads <see cref="ActivityField"/> of the host activity class; empty off Android.</summary>
    public static Func<object?>? CurrentActivity { get; set; }

    internal static bool Available => OperatingSystem.IsAndroid() && Factory != null;

    internal static (object? Activity, IAndroidPluginObject? Plugin) Create(string className)
    {
        if (!Available) return (null, null);
        var activity = CurrentActivity?.Invoke();
        if (activity == null) return (null, null);
        return (activity, Factory!(className, activity));
    }
}

/// <summary>
/// One device bridge's plugin object and the activity it was made with. Bluetooth LE and WiFi make it
/// on first use (<see cref="OnFirstUse"/>), USB in its <c>Init</c> (<see cref="Make"/>).
/// </summary>
internal sealed class PluginLink(string className)
{
    bool created;

    public object? Activity { get; private set; }
    public IAndroidPluginObject? Plugin { get; private set; }

    /// <summary>The plugin object, made the first time an Android host can make it.</summary>
    public IAndroidPluginObject? OnFirstUse
    {
        get
        {
            if (!created && AndroidPlugin.Available)
            {
                Make();
                created = Plugin != null;
            }
            return Plugin;
        }
    }

    /// <summary>Makes the plugin object anew with the current activity.</summary>
    public void Make() => (Activity, Plugin) = AndroidPlugin.Create(className);

    /// <summary>Calls <paramref name="method"/> on <paramref name="plugin"/>; false, with nothing done, when there is none.</summary>
    public static bool Call(IAndroidPluginObject? plugin, string method, params object[] args)
    {
        if (plugin == null) return false;
        plugin.Call(method, args);
        return true;
    }
}
