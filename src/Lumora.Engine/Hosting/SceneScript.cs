using System.Numerics;

namespace Lumora.Engine;

/// <summary>
/// A named walk through one scene: steps that act (press a key, click) and then wait until the scene
/// shows what the step expects. The same script drives a scene's end-to-end test, its screenshots, its
/// entry in the frame benchmark, and a window a person can watch (<c>--scene X --script Y</c>).
/// </summary>
public sealed class SceneScript
{
    readonly List<ScriptStep> steps = new();

    public SceneScript(string name, string scene)
    {
        Name = name;
        Scene = scene;
    }

    public string Name { get; }
    /// <summary>The scene the script starts in.</summary>
    public string Scene { get; }
    /// <summary>"keyboard", "sensor" or "auto": the input mode the games see while the script runs.</summary>
    public string InputMode { get; init; } = "keyboard";
    /// <summary>The step after which the scene counts as "in play" for the frame benchmark; null: after the last.</summary>
    public string? PlayStep { get; init; }
    public IReadOnlyList<ScriptStep> Steps => steps;

    /// <summary>Acts once, then runs frames until <paramref name="until"/> holds (at most <paramref name="maxFrames"/>).</summary>
    public SceneScript Step(string name, Action<ScriptDriver>? act, Func<ScriptDriver, bool>? until = null, int maxFrames = 600)
    {
        steps.Add(new ScriptStep(name, act, until, maxFrames, 0));
        return this;
    }

    /// <summary>Waits, acting on nothing, until the condition holds.</summary>
    public SceneScript WaitFor(string name, Func<ScriptDriver, bool> until, int maxFrames = 600)
        => Step(name, null, until, maxFrames);

    /// <summary>Acts once and then lets exactly <paramref name="frames"/> frames run.</summary>
    public SceneScript Hold(string name, int frames, Action<ScriptDriver>? act = null)
    {
        steps.Add(new ScriptStep(name, act, null, frames, frames));
        return this;
    }

    /// <summary>The index of a step by name, or -1.</summary>
    public int IndexOf(string step) => steps.FindIndex(s => s.Name == step);
}

/// <summary>One step of a <see cref="SceneScript"/>.</summary>
public sealed record ScriptStep(string Name, Action<ScriptDriver>? Act, Func<ScriptDriver, bool>? Until, int MaxFrames, int HoldFrames);

/// <summary>A step that waited in vain: says which step, what it waited for and for how long.</summary>
public sealed class ScriptStepFailedException(string script, ScriptStep step, int frames, string scene)
    : Exception($"Script \"{script}\", step \"{step.Name}\": its condition did not hold within {frames} frames (scene \"{scene}\").")
{
    public string StepName { get; } = step.Name;
    public int Frames { get; } = frames;
}

/// <summary>What a script step can do to the host it runs in.</summary>
public sealed class ScriptDriver
{
    public ScriptDriver(EngineHost host, ScriptedInput input)
    {
        Host = host;
        Input = input;
    }

    public EngineHost Host { get; }
    public ScriptedInput Input { get; }
    public string SceneName => Host.ActiveSceneName;
    public Time Time => Host.Time;

    public GameObject? Find(string nameOrPath) => Host.Find(nameOrPath);
    public T? Get<T>(string nameOrPath) where T : class => Host.Find(nameOrPath)?.GetComponent<T>();
    public T? Component<T>() where T : class => Host.FindComponent<T>();
    /// <summary>The component of an object the scene promises; fails with "Scene "X" has no object "Y"." when it is not there.</summary>
    public T Need<T>(string nameOrPath) where T : class => Host.Need<T>(nameOrPath);

    public void Tap(Key key) => Input.Tap(key);
    public void Press(Key key) => Input.Press(key);
    public void Release(Key key) => Input.Release(key);
    /// <summary>A click at a point of the virtual canvas (origin top-left, y down).</summary>
    public void Click(Vector2 canvasPoint) => Input.Click(canvasPoint);
    /// <summary>A click on a world point, through the active scene's main camera.</summary>
    public void ClickWorld(Vector2 worldPoint)
    {
        var cam = Host.Render.MainCamera ?? throw new InvalidOperationException($"Scene \"{SceneName}\" has no camera to click through.");
        Input.Click(cam.WorldToCanvas(new Vector3(worldPoint, 0)));
    }
}

/// <summary>
/// Plays a <see cref="SceneScript"/> one frame at a time: call <see cref="BeforeFrame"/> before each
/// frame of the host. Headless, <see cref="RunAll"/> runs the whole script synchronously.
/// </summary>
public sealed class ScriptPlayer
{
    readonly SceneScript script;
    readonly ScriptDriver driver;
    int index = -1;
    int waited;
    bool acted;

    public ScriptPlayer(SceneScript script, ScriptDriver driver)
    {
        this.script = script;
        this.driver = driver;
    }

    public SceneScript Script => script;
    public bool Done => index >= script.Steps.Count;
    /// <summary>The step now running, or null before the first and after the last.</summary>
    public ScriptStep? Current => index >= 0 && index < script.Steps.Count ? script.Steps[index] : null;
    /// <summary>Set when a step waited longer than it allows; the player stops there.</summary>
    public ScriptStepFailedException? Failure { get; private set; }
    /// <summary>A step after which <see cref="BeforeFrame"/> returns false once, before the next step acts.</summary>
    public string? StopAfter { get; set; }
    /// <summary>Frames this player has let run so far.</summary>
    public int Frames { get; private set; }
    /// <summary>Raised when a step's condition holds (or its hold ends), with the step.</summary>
    public event Action<ScriptStep>? StepCompleted;

    /// <summary>Advances the script before a frame; false once it is done or failed.</summary>
    public bool BeforeFrame()
    {
        if (Failure != null || Done) return false;
        while (true)
        {
            if (index < 0 || StepFinished())
            {
                var finished = index >= 0 ? script.Steps[index] : null;
                if (finished != null) StepCompleted?.Invoke(finished);
                index++;
                waited = 0;
                acted = false;
                if (Done) return false;
                if (finished != null && finished.Name == StopAfter)
                {
                    // Paused between steps: the next one has not acted yet, a later call starts it.
                    StopAfter = null;
                    return false;
                }
            }
            var step = script.Steps[index];
            if (!acted)
            {
                acted = true;
                step.Act?.Invoke(driver);
                // A step that acts always lets at least one frame see what it did.
                if (step.Act != null || step.HoldFrames > 0) { waited++; Frames++; return true; }
                if (step.Until != null && step.Until(driver)) continue;
            }
            if (waited >= step.MaxFrames)
            {
                Failure = new ScriptStepFailedException(script.Name, step, waited, driver.SceneName);
                return false;
            }
            waited++;
            Frames++;
            return true;
        }
    }

    bool StepFinished()
    {
        var step = script.Steps[index];
        if (!acted) return false;
        if (step.HoldFrames > 0) return waited > step.HoldFrames - 1 && waited >= step.HoldFrames;
        if (step.Until == null) return true;
        return step.Until(driver);
    }

    /// <summary>
    /// Runs the script on <paramref name="host"/>, one frame of <paramref name="frameTime"/> at a time, to
    /// its end or to the end of the step <paramref name="stopAfter"/>; throws on a failed step.
    /// </summary>
    public void RunAll(EngineHost host, float frameTime, string? stopAfter = null)
    {
        if (stopAfter != null && script.IndexOf(stopAfter) < 0)
            throw new ArgumentException($"Script \"{script.Name}\" has no step \"{stopAfter}\".", nameof(stopAfter));
        StopAfter = stopAfter;
        while (BeforeFrame()) host.RunFrame(frameTime);
        StopAfter = null;
        if (Failure != null) throw Failure;
    }
}

/// <summary>
/// A script's input over a person's: keys are down when either holds them, typed text and dropped
/// files come from both, and the pointer follows the script while it presses or moves it, the
/// person's otherwise. A person can watch a script play in the window and still use the keyboard.
/// </summary>
public sealed class MergedInput(IInputSource person, ScriptedInput script) : IInputSource
{
    readonly InputSnapshot own = new(), scripted = new();
    Vector2 lastScript, lastOwn;
    bool scriptHasPointer;

    public ScriptedInput Script => script;

    public void Poll(InputSnapshot state)
    {
        person.Poll(own);
        script.Poll(scripted);
        for (int i = 0; i < state.KeysDown.Length; i++) state.KeysDown[i] = own.KeysDown[i] || scripted.KeysDown[i];
        // Whoever last pressed or moved the pointer has it.
        if (scripted.PointerDown || scripted.PointerPosition != lastScript) scriptHasPointer = true;
        else if (own.PointerDown || own.PointerPosition != lastOwn) scriptHasPointer = false;
        lastScript = scripted.PointerPosition;
        lastOwn = own.PointerPosition;
        bool useScript = scripted.PointerDown || (scriptHasPointer && !own.PointerDown);
        state.PointerDown = own.PointerDown || scripted.PointerDown;
        state.PointerPosition = useScript ? scripted.PointerPosition : own.PointerPosition;
        state.WheelDelta = own.WheelDelta + scripted.WheelDelta;
        state.TouchCount = Math.Max(own.TouchCount, scripted.TouchCount);
        state.Typed.AddRange(own.Typed);
        state.Typed.AddRange(scripted.Typed);
        state.DroppedFiles.AddRange(own.DroppedFiles);
        state.DroppedFiles.AddRange(scripted.DroppedFiles);
        state.Clipboard = own.Clipboard ?? scripted.Clipboard;
        own.ClearFrameEvents();
        scripted.ClearFrameEvents();
    }
}
