using Global;
using Lumora.Engine;

namespace Lumora.Scenes;

/// <summary>
/// Every module of the application. A new game is one line in <see cref="builtIn"/>; its scenes, its
/// sounds (added to the bank here), its scripts and its missions come with it. Two modules building
/// one scene, bringing one sound name or claiming one mission are a programming error, reported
/// when the second one is registered.
/// </summary>
public static class GameModules
{
    static readonly Lock gate = new();
    static GameModule[] all = [];
    // Taken once a module joins: a module's list is made anew each time it is read, and a screen
    // that lists missions asks for the slots once a card.
    static MissionSlot[] missions = [];

    static GameModules()
    {
        // One line per module.
        GameModule[] builtIn =
        [
            new Asteroid.AsteroidModule(),
            new DamGame.DamModule(),
            new LifeGame.LifeModule(),
            new Listen.ListenModule(),
            new FlowModule(),
            new History.HistoryModule(),
            new History.TraineesModule(),
            new KitGalleryModule(),
            new SensorPanelModule(),
            new PlaneGame.PlaneModule(),
            new Puzzles.PuzzlesModule(),
            new Zoom.ZoomModule(),
        ];
        foreach (var m in builtIn) Add(m);
    }

    public static IReadOnlyList<GameModule> All => all;

    /// <summary>
    /// Adds a module after start-up (a test's game); disposing the result takes it and its sounds out
    /// again. Hosts made while it is registered have its scenes.
    /// </summary>
    public static IDisposable Register(GameModule module)
    {
        Add(module);
        return new Registration(module);
    }

    static void Add(GameModule module)
    {
        lock (gate)
        {
            foreach (var other in all)
            {
                if (other.Scenes.Select(s => s.Name).Intersect(module.Scenes.Select(s => s.Name), StringComparer.Ordinal).FirstOrDefault() is { } scene)
                    throw new InvalidOperationException($"Scene \"{scene}\" is built by both {other.Name} and {module.Name}.");
                if (other.Missions.FirstOrDefault(a => module.Missions.Any(b => a.Journey == b.Journey && a.Mission == b.Mission)) is { } slot)
                    throw new InvalidOperationException($"Journey {slot.Journey + 1}, mission {(slot.Mission is { } m ? (m + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : "any")} is claimed by both {other.Name} and {module.Name}.");
            }
            SoundBank.Add(module.Sounds);
            all = [.. all, module];
            missions = [.. all.SelectMany(m => m.Missions)];
        }
    }

    sealed class Registration(GameModule module) : IDisposable
    {
        bool done;

        public void Dispose()
        {
            lock (gate)
            {
                if (done) return;
                done = true;
                all = all.Where(m => m != module).ToArray();
                missions = [.. all.SelectMany(m => m.Missions)];
                SoundBank.Remove(module.Sounds.Select(s => s.Name));
            }
        }
    }

    /// <summary>A registry with every scene of every module.</summary>
    public static SceneRegistry CreateRegistry()
    {
        var r = new SceneRegistry();
        foreach (var m in All)
            foreach (var (name, build) in m.Scenes)
            {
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

    /// <summary>Every mission slot of every game.</summary>
    public static IReadOnlyList<MissionSlot> Missions => missions;

    /// <summary>The slot of a mission: one naming its position first, else one for every mission of its journey; null when no game claims it.</summary>
    public static MissionSlot? Mission(int journey, int mission)
    {
        MissionSlot? wholeJourney = null;
        foreach (var s in missions)
        {
            if (s.Journey != journey) continue;
            if (s.Mission == mission) return s;
            if (s.Mission == null) wholeJourney ??= s;
        }
        return wholeJourney;
    }

    /// <summary>Runs every module's preload on the thread pool; the returned task ends when all have.</summary>
    public static Task PreloadAll() => Task.WhenAll(All.Select(Preload));
}
