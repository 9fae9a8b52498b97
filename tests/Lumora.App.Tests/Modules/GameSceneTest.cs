using Lumora.Engine;
using Lumora.Scenes;

namespace Lumora.App.Tests;

/// <summary>
/// Base of a game's scene tests: the application's scenes in a headless host (strict lookups, fixed
/// frames), one scene loaded in an input mode, and named steps that fail with their name and the
/// frames they waited. A test reads as its walk:
/// <code>
/// Step("start", () => Host.Tap(Key.Return), () => Gm.gameState == GameStates.Run, 1200);
/// Hold("climb", 300, () => Host.Tap(Key.Alpha4));
/// Play(MyModule.Script, until: "start");   // or the module's own script, to one of its steps
/// </code>
/// Errors the log receives while the test runs are collected in <see cref="Errors"/>.
/// </summary>
public abstract class GameSceneTest : AppTest, IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly ScriptDriver Driver;
    protected readonly List<string> Errors = new();
    readonly ErrorSink sink;

    protected GameSceneTest(string scene, string inputMode = "keyboard", float frameTime = 0.02f)
    {
        AppSettings.Current = new AppSettings { InputMode = inputMode };
        sink = new ErrorSink(Errors);
        Host = new HeadlessHost(LumoraScenes.Create(), frameTime, dataPath: Folder);
        Driver = new ScriptDriver(Host.Engine, Host.Input);
        Host.Load(scene);
        Host.RunFrame();
    }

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
        => new ScriptPlayer(script, Driver).RunAll(Host.Engine, Host.FrameTime, until);

    /// <summary>A key tap and the frame after it, in which the key comes up again.</summary>
    protected void Press(Key key)
    {
        Host.Tap(key);
        Host.RunFrames(2);
    }

    protected void AssertNoErrors() => Assert.True(Errors.Count == 0, string.Join("\n", Errors));

    public new void Dispose()
    {
        Host.Dispose();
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
