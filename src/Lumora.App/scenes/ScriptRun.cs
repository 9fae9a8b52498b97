using Lumora.Engine;

namespace Lumora.Scenes;

/// <summary>
/// A module's script played in a running program (the window or headless): one step of the player
/// before every frame, each finished step and a failure written to the log.
/// </summary>
public sealed class ScriptRun
{
    readonly SceneScript script;
    bool reported;

    public ScriptRun(SceneScript script, EngineHost host, ScriptedInput input)
    {
        this.script = script;
        Player = new ScriptPlayer(script, new ScriptDriver(host, input));
        Player.StepCompleted += step => Log.Info($"Script \"{script.Name}\": step \"{step.Name}\" done after {Player.Frames} frames.");
    }

    public ScriptPlayer Player { get; }
    public bool Over => Player.Done || Player.Failure != null;
    public bool Failed => Player.Failure != null;

    /// <summary>Advances the script before a frame; once it is over, frames run on without it.</summary>
    public void BeforeFrame()
    {
        if (Player.BeforeFrame() || reported) return;
        reported = true;
        if (Player.Failure is { } failure) Log.Error(failure.Message);
        else Log.Info($"Script \"{script.Name}\" played to its end in {Player.Frames} frames.");
    }

    /// <summary>The script of that name, with the scene it starts in; null after logging what there is.</summary>
    public static SceneScript? Find(string name)
    {
        var found = GameModules.FindScript(name);
        if (found == null)
            Log.Error($"There is no script \"{name}\". Scripts: {string.Join(", ", GameModules.Scripts.Select(s => s.Name).Order(StringComparer.Ordinal))}.");
        return found;
    }
}
