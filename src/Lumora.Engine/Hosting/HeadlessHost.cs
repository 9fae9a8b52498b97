using System.Numerics;

namespace Lumora.Engine;

/// <summary>
/// Runs scenes without a window at a fixed frame time, never sleeping: tests and the
/// --headless program drive it frame by frame and inject input.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public EngineHost Engine { get; }
    public ScriptedInput Input { get; }
    public NullRenderBackend Renderer { get; }
    public HeadlessWindow Window { get; }
    public float FrameTime { get; set; }
    /// <summary>A data folder of this host's own, emptied at creation when the host made it.</summary>
    public string DataPath { get; }
    readonly bool ownsDataPath;

    public HeadlessHost(SceneRegistry scenes, float frameTime = 1f / 60f, string? dataPath = null, bool throwComponentErrors = true)
    {
        Input = new ScriptedInput();
        Renderer = new NullRenderBackend();
        Window = new HeadlessWindow();
        FrameTime = frameTime;
        Engine = new EngineHost(scenes, new Platform { Input = Input, Renderer = Renderer, Window = Window })
        {
            ThrowComponentErrors = throwComponentErrors,
        };
        if (dataPath == null)
        {
            ownsDataPath = true;
            dataPath = Path.Combine(Path.GetTempPath(), "lumora-test-" + Guid.NewGuid().ToString("N")[..12]);
        }
        if (Directory.Exists(dataPath) && ownsDataPath) Directory.Delete(dataPath, true);
        Directory.CreateDirectory(dataPath);
        DataPath = dataPath;
    }

    public Scene? Scene => Engine.ActiveScene;
    public Time Time => Engine.Time;

    public HeadlessHost Load(string scene)
    {
        Engine.LoadScene(scene);
        return this;
    }

    public void RunFrame() => Engine.RunFrame(FrameTime);

    public void RunFrames(int n)
    {
        for (int i = 0; i < n; i++) Engine.RunFrame(FrameTime);
    }

    /// <summary>Runs frames of <see cref="FrameTime"/> until the seconds have passed (unscaled).</summary>
    public void RunSeconds(double seconds)
    {
        int n = (int)Math.Ceiling(seconds / FrameTime - 1e-6);
        RunFrames(n);
    }

    /// <summary>Runs frames until the condition holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Engine.RunFrame(FrameTime);
        }
        return condition();
    }

    public GameObject? Find(string nameOrPath) => Engine.Find(nameOrPath);

    public GameObject Get(string nameOrPath)
        => Engine.Find(nameOrPath) ?? throw new InvalidOperationException($"No active object \"{nameOrPath}\" in {Engine.ActiveSceneName}.");

    public T Get<T>(string nameOrPath) where T : class
        => Get(nameOrPath).GetComponent<T>() ?? throw new InvalidOperationException($"\"{nameOrPath}\" has no {typeof(T).Name}.");

    public void Tap(Key key) => Input.Tap(key);
    public void Click(Vector2 canvasPoint) => Input.Click(canvasPoint);

    public void Dispose()
    {
        Engine.Shutdown();
        if (ownsDataPath)
        {
            try { Directory.Delete(DataPath, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
