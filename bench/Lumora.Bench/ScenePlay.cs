using Lumora.Engine;

namespace Lumora.Bench;

/// <summary>
/// How a measured run gets its scene to the moment measured, and what drives the game while its
/// frames are measured. One is made for every run, on that run's host and scripted input.
/// </summary>
abstract class PlayDriver
{
    /// <summary>Before a frame on the way to the moment measured; false once it is there. In the window these frames keep the program's 60 a second.</summary>
    public abstract bool Approach();

    /// <summary>Before a measured frame of the play step; false once the step is over and the game is only left running.</summary>
    public virtual bool Step() => false;

    /// <summary>Before each measured frame after the step.</summary>
    public virtual void After() { }

    /// <summary>Why the run did not get where it was going, when it did not.</summary>
    public virtual Exception? Failure => null;
}

/// <summary>A scene to measure, the input mode the program is started with for it, and the driver of each run.</summary>
sealed record ScenePlay(string Scene, string Input, Func<EngineHost, ScriptedInput, PlayDriver> Driver)
{
    /// <summary>Frames an idle scene runs before it is measured: it builds, lays out and paints.</summary>
    public const int IdleWarmup = 120;

    /// <summary>The scene's script played to its play step and through it; a scene without a script is measured idle after a warm-up.</summary>
    public static ScenePlay Of(string scene, SceneScript? script)
        => new(scene, script?.InputMode ?? "keyboard", (host, input) => script != null ? new ScriptPlay(script, host, input) : new Idle(IdleWarmup));

    /// <summary>A game driven through its own objects rather than by a script, with the keyboard input mode.</summary>
    public static ScenePlay Custom(string scene, Func<EngineHost, PlayDriver> driver) => new(scene, "keyboard", (host, _) => driver(host));
}

/// <summary>Plays a script up to its play step; the step's frames are the measured step.</summary>
sealed class ScriptPlay : PlayDriver
{
    readonly SceneScript script;
    readonly ScriptPlayer player;
    bool there;

    public ScriptPlay(SceneScript script, EngineHost host, ScriptedInput input)
    {
        this.script = script;
        int play = script.PlayStep != null ? script.IndexOf(script.PlayStep) : script.Steps.Count;
        if (play < 0) throw new InvalidOperationException($"Script \"{script.Name}\" has no step \"{script.PlayStep}\".");
        player = new ScriptPlayer(script, new ScriptDriver(host, input));
        // Paused before the play step; a script without one is played to its end on the way.
        there = play == 0;
        player.StopAfter = play > 0 ? script.Steps[play - 1].Name : script.PlayStep;
    }

    public override bool Approach()
    {
        if (there) return false;
        if (player.BeforeFrame()) return true;
        there = true;
        player.StopAfter = script.PlayStep;
        return false;
    }

    public override bool Step() => player.BeforeFrame();

    public override Exception? Failure => player.Failure;
}

/// <summary>A scene left alone: a warm-up, then its idle frames.</summary>
sealed class Idle(int warmup) : PlayDriver
{
    int left = warmup;

    public override bool Approach() => left-- > 0;
}
