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

    /// <param name="strictLookups">Lookups by a bare name that two active objects answer to fail (see <see cref="EngineHost.StrictLookups"/>); on for tests.</param>
    public HeadlessHost(SceneRegistry scenes, float frameTime = 1f / 60f, string? dataPath = null, bool throwComponentErrors = true, bool strictLookups = true)
    {
        Input = new ScriptedInput();
        Renderer = new NullRenderBackend();
        Window = new HeadlessWindow();
        FrameTime = frameTime;
        Engine = new EngineHost(scenes, new Platform { Input = Input, Renderer = Renderer, Window = Window })
        {
            ThrowComponentErrors = throwComponentErrors,
            StrictLookups = strictLookups,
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

    // ---------------------------------------------------------------- pointer

    /// <summary>A click at a point of the virtual canvas (origin top-left, y down): pressed in one frame, up in the next.</summary>
    public void Click(Vector2 canvasPoint)
    {
        Input.Click(canvasPoint);
        RunFrames(2);
    }

    public void ClickAt(float x, float y) => Click(new Vector2(x, y));

    /// <summary>A click on a world point, where the main camera shows it.</summary>
    public void ClickWorld(Vector2 worldPoint) => Click(WorldToCanvas(worldPoint));

    /// <summary>
    /// A click on an object found by name or path: the centre of an interface element, or the place
    /// of a world object as the main camera shows it.
    /// </summary>
    public void ClickOn(string nameOrPath) => Click(PointOf(nameOrPath));

    /// <summary>Where a click on the object lands, in canvas pixels.</summary>
    public Vector2 PointOf(string nameOrPath)
    {
        var go = Get(nameOrPath);
        if (go.GetComponent<UI.RectTransform>() is { } rt && go.Transform.Parent != null)
        {
            Engine.Ui.UpdateLayout();
            return rt.CanvasRect.Center;
        }
        var p = go.Transform.Position;
        return WorldToCanvas(new Vector2(p.X, p.Y));
    }

    /// <summary>Press, move in steps (a frame each), release: a drag from one canvas point to another.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 4)
    {
        Input.PointerPress(from);
        RunFrame();
        for (int i = 1; i <= steps; i++)
        {
            Input.PointerPosition = Vector2.Lerp(from, to, i / (float)steps);
            RunFrame();
        }
        Input.PointerRelease();
        RunFrame();
    }

    /// <summary>A drag between two world points, through the main camera.</summary>
    public void DragWorld(Vector2 from, Vector2 to, int steps = 4) => Drag(WorldToCanvas(from), WorldToCanvas(to), steps);

    Vector2 WorldToCanvas(Vector2 world)
    {
        var cam = Camera.Main(Engine) ?? throw new InvalidOperationException($"Scene \"{Engine.ActiveSceneName}\" has no camera to point through.");
        return cam.WorldToCanvas(new Vector3(world, 0));
    }

    public void Dispose()
    {
        Engine.Shutdown();
        if (ownsDataPath)
        {
            try { Directory.Delete(DataPath, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
