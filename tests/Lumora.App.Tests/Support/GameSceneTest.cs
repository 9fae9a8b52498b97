using Lumora.Engine;
using Lumora.Scenes;

namespace Lumora.App.Tests;

/// <summary>
/// The one base of the scene tests (every game, the flow, the sensor panel): the application's scenes
/// (or a chosen registry) in a headless host (strict lookups, fixed frames), one scene loaded in an
/// input mode, and named steps that fail with their name, the frames they waited and the scene's
/// <see cref="SceneState"/>. A test reads as its walk:
/// <code>
/// Step("start", () => Host.Tap(Key.Return), () => Gm.gameState == GameStates.Run, 1200);
/// Hold("climb", 300, () => Host.Tap(Key.Alpha4));
/// Play(MyModule.Script, until: "start");   // or the module's own script, to one of its steps
/// </code>
/// Errors the log receives while the test runs are collected in <see cref="Errors"/>.
/// </summary>
public abstract class GameSceneTest : AppTest, IDisposable
{
    /// <summary>The frame time of the game tests: 50 fixed frames a second.</summary>
    protected const float Frame = 0.02f;

    protected readonly List<string> Errors = new();
    readonly ErrorSink sink;
    HeadlessHost? host;
    ScriptDriver? driver;

    /// <param name="scene">The scene to open; null opens none (and makes no host: call <see cref="NewHost"/>).</param>
    /// <param name="inputMode">The input mode the games see; null leaves the settings to the test (read from the data folder at boot).</param>
    protected GameSceneTest(string? scene, string? inputMode = "keyboard", float frameTime = Frame)
    {
        if (inputMode != null) AppSettings.Current = new AppSettings { InputMode = inputMode };
        sink = new ErrorSink(Errors);
        if (scene == null) return;
        NewHost(frameTime: frameTime);
        Open(scene);
    }

    protected HeadlessHost Host => host ?? throw new InvalidOperationException("The test has made no host yet.");
    protected ScriptDriver Driver => driver ??= new ScriptDriver(Host.Engine, Host.Input);

    /// <summary>
    /// A new host in place of the one there is: the application's scenes or <paramref name="registry"/>,
    /// in <paramref name="folder"/> (by default the test's data folder) or, with <paramref name="ownFolder"/>, in one the host makes.
    /// </summary>
    protected void NewHost(SceneRegistry? registry = null, float frameTime = Frame, bool ownFolder = false, string? folder = null)
    {
        DisposeHost();
        host = new HeadlessHost(registry ?? LumoraScenes.Create(), frameTime, dataPath: ownFolder ? null : folder ?? Folder);
    }

    /// <summary>Loads a scene and lets its first frame run.</summary>
    protected void Open(string scene)
    {
        Host.Load(scene);
        Host.RunFrame();
    }

    /// <summary>
    /// A real scene as <paramref name="build"/> builds it (its builder, then one part taken away), in a
    /// new host: the fault its load fails with, to check that it names the scene and the part.
    /// </summary>
    protected MissingObjectException LoadFailing(string scene, Action<Scene> build)
    {
        NewHost(LumoraScenes.Create().Add(scene, build));
        return Assert.Throws<MissingObjectException>(() => Host.Load(scene));
    }

    /// <summary>What a failed step adds to its message: the scene's state, as the game's base says it.</summary>
    protected virtual string SceneState => "";

    /// <summary>Acts once, then runs frames until the condition holds; fails naming the step after <paramref name="maxFrames"/>.</summary>
    protected void Step(string name, Action? act, Func<bool> until, int maxFrames = 600)
        => Play(new SceneScript(name, Host.Engine.ActiveSceneName).Step(name, act == null ? null : _ => act(), _ => until(), maxFrames));

    /// <summary>Runs frames until the condition holds; fails naming the step after <paramref name="maxFrames"/>.</summary>
    protected void WaitFor(string name, Func<bool> until, int maxFrames = 600)
        => Play(new SceneScript(name, Host.Engine.ActiveSceneName).WaitFor(name, _ => until(), maxFrames));

    /// <summary>Acts once and lets exactly <paramref name="frames"/> frames run.</summary>
    protected void Hold(string name, int frames, Action? act = null)
        => Play(new SceneScript(name, Host.Engine.ActiveSceneName).Hold(name, frames, act == null ? null : _ => act()));

    /// <summary>Plays a script on this host, to its end or to the end of one of its steps.</summary>
    protected void Play(SceneScript script, string? until = null)
    {
        try
        {
            new ScriptPlayer(script, Driver).RunAll(Host.Engine, Host.FrameTime, until);
        }
        catch (ScriptStepFailedException e) when (SceneState.Length > 0)
        {
            throw new Xunit.Sdk.XunitException($"{e.Message} {SceneState}");
        }
    }

    /// <summary>The scene's pause panel, also while it is hidden.</summary>
    protected MenuPause PauseMenu => Host.Engine.FindComponents<MenuPause>(includeInactive: true).Single();

    /// <summary>Lets the frames of <paramref name="seconds"/> run (at the host's frame time, rounded).</summary>
    protected void Seconds(double seconds) => Host.RunFrames((int)Math.Round(seconds / Host.FrameTime));

    /// <summary>A key tap and the frame that sees it go down.</summary>
    protected void Tap(Key key)
    {
        Host.Tap(key);
        Host.RunFrame();
    }

    /// <summary>A key tap and the frame after it, in which the key comes up again.</summary>
    protected void Press(Key key)
    {
        Host.Tap(key);
        Host.RunFrames(2);
    }

    protected void AssertNoErrors() => Assert.True(Errors.Count == 0, string.Join("\n", Errors));

    /// <summary>Ends the host now (a test's own order of shutting down); the base's disposal then skips it.</summary>
    protected void DisposeHost()
    {
        host?.Dispose();
        host = null;
        driver = null;
    }

    public new void Dispose()
    {
        DisposeHost();
        sink.Dispose();
        AppSettings.ResetForTests();
        base.Dispose();
    }

    /// <summary>Collects every error the log receives while it lives.</summary>
    public sealed class ErrorSink : ILogSink, IDisposable
    {
        readonly List<string> errors;
        public ErrorSink(List<string> errors) { this.errors = errors; Log.AddSink(this); }
        public void Write(LogLevel level, string message) { if (level == LogLevel.Error) lock (errors) errors.Add(message); }
        public void Dispose() => Log.RemoveSink(this);
    }
}
