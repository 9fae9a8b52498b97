/*
 * Gives the engine tests a component that journals its lifecycle calls, a one-line way to load a
 * test scene, and a routine body that logs its progress. Tests that give several Recorders the
 * same journal can compare the order of calls between objects.
 */
using System.Collections;
using Lumora.Engine;

namespace Lumora.Engine.Tests.Core;

/// <summary>Writes every lifecycle call, tagged with its object's name, to a shared journal.</summary>
public class Recorder : Component
{
    /// <summary>
    /// Replaceable, so that several objects can write to one list; left alone, each Recorder keeps
    /// its own.
    /// </summary>
    public List<string> Journal = new();
    public string Tag => GameObject.Name;

    void Add(string what) => Journal.Add($"{Tag}.{what}");

    protected internal override void OnCreate() => Add("create");
    protected internal override void OnEnable() => Add("enable");
    protected internal override void OnStart() => Add("start");
    protected internal override void OnUpdate() => Add("update");
    protected internal override void OnFixedUpdate() => Add("fixed");
    protected internal override void OnLateUpdate() => Add("late");
    protected internal override void OnDisable() => Add("disable");
    protected internal override void OnDestroy() => Add("destroy");

    /// <summary>
    /// Compares whole entries, so objects of the same name in one journal are counted together.
    /// </summary>
    public int Calls(string what) => Journal.Count(j => j == $"{Tag}.{what}");
}

static class TestScenes
{
    public static HeadlessHost Host(Action<Scene> build, float frameTime = 1f / 60f, string name = "Test")
    {
        var reg = new SceneRegistry().Add(name, build);
        var host = new HeadlessHost(reg, frameTime);
        // Loads before returning, so variables that the build action assigns can be used by the
        // caller straight away.
        host.Load(name);
        return host;
    }

    /// <summary>
    /// Each label is logged before its wait is handed to the engine, and "end" only once the last
    /// wait is over, so the log shows how far the routine has come.
    /// </summary>
    public static IEnumerator Steps(List<string> log, IEnumerable<(string label, object? wait)> steps)
    {
        foreach (var (label, wait) in steps)
        {
            log.Add(label);
            yield return wait;
        }
        log.Add("end");
    }
}
