using System.Reflection;
using Lumora.Engine;

namespace Lumora.Scenes;

/// <summary>
/// One game, or one group of screens, as the rest of the program sees it: the scenes it builds, the
/// art it paints in the background at start-up, the sounds it adds to the bank, and its scripts
/// (named walks through its scenes for tests, screenshots, the frame benchmark and <c>--script</c>).
/// A module is found by its type: adding one touches no shared file.
/// </summary>
public abstract class GameModule
{
    /// <summary>A short name for lists and benchmark lines ("Life", "Sensor panel").</summary>
    public abstract string Name { get; }

    /// <summary>The scenes this module builds, by scene name.</summary>
    public abstract IEnumerable<(string Name, Action<Scene> Build)> Scenes { get; }

    /// <summary>Paints what the first load would otherwise wait for; runs on a worker thread at start-up.</summary>
    public virtual void Preload() { }

    /// <summary>Sounds this module adds to the bank (asset name, loops, the recipe that makes the clip).</summary>
    public virtual IEnumerable<ModuleSound> Sounds => [];

    /// <summary>Named walks through this module's scenes; the first one of a scene is its benchmark script.</summary>
    public virtual IEnumerable<SceneScript> Scripts => [];
}

/// <summary>A sound a module contributes: its asset name, whether it loops, and how it is made.</summary>
public sealed record ModuleSound(string Name, bool Loop, Func<AudioClip> Make);

/// <summary>Every module of the application, found once by reflection over this assembly.</summary>
public static class GameModules
{
    static readonly Lazy<IReadOnlyList<GameModule>> all = new(() =>
        typeof(GameModule).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(GameModule)) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .Select(t => (GameModule)Activator.CreateInstance(t)!)
            .ToArray());

    public static IReadOnlyList<GameModule> All => all.Value;

    /// <summary>A registry with every scene of every module; two modules building one scene name is a programming error.</summary>
    public static SceneRegistry CreateRegistry()
    {
        var r = new SceneRegistry();
        var owner = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var m in All)
            foreach (var (name, build) in m.Scenes)
            {
                if (!owner.TryAdd(name, m.Name))
                    throw new InvalidOperationException($"Scene \"{name}\" is built by both {owner[name]} and {m.Name}.");
                var module = m;
                var buildScene = build;
                // Art still painting on a worker shows a loading screen, never a window left black.
                r.Add(name, scene =>
                {
                    if (LoadingScreen.InUse && !IsReady(module)) LoadingScreen.Build(scene, module, name);
                    else
                    {
                        buildScene(scene);
                        // A scene that keeps the wide canvas asks for a wide window when it is in a tall one.
                        if (!scene.Host.Screen.FitsWindow) Global.TurnWindow.Add(scene);
                        LoadingScreen.Built(scene);
                    }
                });
            }
        return r;
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<GameModule, Lazy<Task>> preloads = new();

    /// <summary>Starts a module's preload on the thread pool, once; the task ends when its art is painted.</summary>
    public static Task Preload(GameModule module)
        => preloads.GetOrAdd(module, m => new Lazy<Task>(() => Task.Run(() =>
        {
            try { m.Preload(); }
            catch (Exception e) { Log.Error($"Preloading {m.Name} failed: {e.Message}"); }
        }))).Value;

    /// <summary>Whether a module's scenes build without waiting: it paints nothing ahead, or has painted it.</summary>
    public static bool IsReady(GameModule module)
        => !PaintsAhead(module) || (preloads.TryGetValue(module, out var task) && task.IsValueCreated && task.Value.IsCompleted);

    /// <summary>The modules that paint art ahead, and how many of them are done.</summary>
    public static (int Ready, int Total) PreloadCount()
    {
        var painting = All.Where(PaintsAhead).ToList();
        return (painting.Count(IsReady), painting.Count);
    }

    /// <summary>Forgets which preloads ran, so a test sees a module whose art is still to paint.</summary>
    internal static void ForgetPreloadsForTests() => preloads.Clear();

    static bool PaintsAhead(GameModule module)
        => module.GetType().GetMethod(nameof(GameModule.Preload))!.DeclaringType != typeof(GameModule);

    /// <summary>Every script of every module.</summary>
    public static IEnumerable<SceneScript> Scripts => All.SelectMany(m => m.Scripts);

    public static SceneScript? FindScript(string name)
        => Scripts.FirstOrDefault(s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>Runs every module's preload on the thread pool; the returned task ends when all have.</summary>
    public static Task PreloadAll() => Task.WhenAll(All.Select(Preload));
}
