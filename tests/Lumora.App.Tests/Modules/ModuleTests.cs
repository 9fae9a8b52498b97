/*
 * Turns the registered game modules into test cases, so a game gets this coverage by being in
 * GameModules and needs no test of its own here. SceneNames and ScriptNames supply one name per
 * case, and each case builds its own host. Both headless theories attach the error sink before the
 * host exists, so errors logged while scenes are created and loaded land in the same list as those
 * from the frames.
 */
using Lumora.Engine;
using Lumora.Scenes;

namespace Lumora.App.Tests.Modules;

/// <summary>Every scene and every script that the modules bring, run headless.</summary>
public sealed class ModuleTests : AppTest
{
    public static TheoryData<string> SceneNames()
    {
        var d = new TheoryData<string>();
        foreach (var m in GameModules.All)
            foreach (var (name, _) in m.Scenes) d.Add(name);
        return d;
    }

    public static TheoryData<string> ScriptNames()
    {
        var d = new TheoryData<string>();
        foreach (var s in GameModules.Scripts) d.Add(s.Name);
        return d;
    }

    [Fact]
    public void Scene_names_and_script_names_are_unique_and_scripts_start_in_a_known_scene()
    {
        var registry = GameModules.CreateRegistry();   // throws on a scene built twice
        var scripts = GameModules.Scripts.ToList();
        // Names are compared in upper case: "plane" and "Plane" would be two scripts with one
        // distinct name, and the counts would differ.
        Assert.Equal(scripts.Count, scripts.Select(s => s.Name.ToUpperInvariant()).Distinct().Count());
        Assert.All(scripts, s => Assert.True(registry.Contains(s.Scene), $"script {s.Name} starts in unknown scene {s.Scene}"));
        Assert.Contains(FlowScenes.SensorPanel, registry.Names);
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    // The headless host looks objects up strictly: a bare name two active objects answer to is an error.
    public void Every_scene_loads_and_runs_600_frames_with_strict_lookups_without_an_error(string scene)
    {
        AppSettings.Current = new AppSettings { InputMode = "keyboard" };
        var errors = new List<string>();
        using var sink = new GameSceneTest.ErrorSink(errors);
        using var host = new HeadlessHost(LumoraScenes.Create(), dataPath: Folder);
        host.Load(scene);
        host.RunFrames(600);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    [Theory]
    [MemberData(nameof(ScriptNames))]
    public void Every_script_runs_to_its_end(string name)
    {
        var script = GameModules.FindScript(name)!;
        AppSettings.Current = new AppSettings { InputMode = script.InputMode };
        var errors = new List<string>();
        using var sink = new GameSceneTest.ErrorSink(errors);
        using var host = new HeadlessHost(LumoraScenes.Create(), frameTime: 0.02f, dataPath: Folder);
        host.Load(script.Scene);
        // Without an until step the player goes through the whole script. Errors that are logged
        // but do not stop it show only in the list checked below.
        new ScriptPlayer(script, new ScriptDriver(host.Engine, host.Input)).RunAll(host.Engine, host.FrameTime);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }
}
