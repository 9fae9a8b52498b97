using System.Globalization;
using System.Numerics;
using Global;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Lumora.Scenes;

/// <summary>
/// Shown in place of a game scene whose art is still being painted on a worker thread: the program's
/// backdrop from the first frame, and from a quarter of a second on the game's name, a bar of how much
/// of the program's art is painted and the seconds waited. When the game's art is ready the real scene loads in its place.
/// </summary>
public sealed class LoadingScreen : Component
{
    public const string ObjectName = "LoadingScreen";

    /// <summary>
    /// Whether game scenes wait behind a loading screen for their art (the program's window). Off,
    /// a scene builds at once and paints what it still needs itself: headless runs and tests.
    /// </summary>
    public static bool InUse { get; set; }

    /// <summary>Told the scene's name when a game that waited behind a loading screen shows its own first frame.</summary>
    public static Action<string>? GameShown { get; set; }

    static string? handedOver;

    /// <summary>A game scene was built; when it is the one a loading screen handed over to, its first frame is told.</summary>
    internal static void Built(Scene scene)
    {
        if (handedOver == null || handedOver != scene.Name) return;
        handedOver = null;
        scene.CreateObject("FirstFrameNote").AddComponent<FirstFrameNote>();
    }

    sealed class FirstFrameNote : Component
    {
        protected override void OnUpdate()
        {
            GameShown?.Invoke(Host.ActiveSceneName);
            Destroy(GameObject);
        }
    }

    public GameModule? Module;
    public string Target = "";
    /// <summary>The card with the name and the bar: shown once the wait is long enough to read it, so a short one does not flicker.</summary>
    public GameObject? Card;
    public const float CardAfter = 0.25f;
    public UiText? Caption;
    public RectTransform? Fill;

    double started = double.NaN;
    int shownTenths = -1;

    protected override void OnStart()
    {
        started = Time.UnscaledSinceStart;
        // The game is not played while its art paints: a mission's clock waits with it.
        GameRun.Loading = true;
        if (Module != null) _ = GameModules.Preload(Module);
    }

    protected override void OnDestroy() => GameRun.Loading = false;

    protected override void OnUpdate()
    {
        if (Module == null) return;
        if (GameModules.IsReady(Module))
        {
            Log.Info($"\"{Target}\" is ready after {(Time.UnscaledSinceStart - started).ToString("0.0", CultureInfo.InvariantCulture)} s of loading");
            handedOver = Target;
            Host.LoadScene(Target);
            Module = null;
            return;
        }
        var (ready, total) = GameModules.PreloadCount();
        float share = total == 0 ? 1 : ready / (float)total;
        // The bar moves on with the seconds too, so a long painting never looks stuck; it never fills
        // before the game is there.
        double waited = Time.UnscaledSinceStart - started;
        if (Card != null && !Card.ActiveSelf && waited >= CardAfter) Card.SetActive(true);
        float shown = MathF.Min(0.95f, share + (1 - share) * (1 - MathF.Exp(-(float)waited / 4f)));
        if (Fill != null) Fill.AnchorMax = new Vector2(shown, 1);
        int tenths = (int)(waited * 10);
        if (tenths == shownTenths || Caption == null) return;
        shownTenths = tenths;
        Caption.Text = Describe(ready, total, waited);
    }

    /// <summary>The caption under the bar.</summary>
    public static string Describe(int ready, int total, double seconds)
        => string.Create(CultureInfo.InvariantCulture, $"Painting the art: {ready} of {total} games ready, {seconds:0.0} s");

    /// <summary>The loading screen, in the scene that will be the game's.</summary>
    public static void Build(Scene scene, GameModule module, string target)
    {
        // Readable in any window: it lays out for the window's shape.
        scene.Host.Screen.FitsWindow = true;
        Log.Info($"\"{target}\" shows its loading screen while its art is painted");
        var theme = Theme.Panel;
        var cam = scene.CreateObject("Main Camera").AddComponent<Camera>();
        cam.Background = theme.Backdrop;
        var canvas = Ui.Canvas(scene, "LoadingCanvas");
        var card = Ui.Box(canvas, ObjectName, 0, 0, 0, 0, theme.Card, theme.CardRadius);
        Ui.AtEdge(card.RectTransform, Edge.Center, Vector2.Zero, new Vector2(560, 190));
        var screen = canvas.GameObject.AddComponent<LoadingScreen>();
        screen.Card = card.GameObject;
        screen.Module = module;
        screen.Target = target;
        Ui.Text(card.Transform, "Brand", "LUMORA", 32, 24, 300, 22, theme.Small + 1, theme.Accent);
        Ui.Text(card.Transform, "Title", "Loading " + FlowScenes.GameTitle(target), 32, 48, 496, 44, theme.Title);
        var track = Ui.Box(card.Transform, "Track", 32, 110, 496, 12, theme.Field, 6);
        var fill = Ui.Box(track.Transform, "Fill", 0, 0, 0, 0, theme.Accent, 6);
        fill.RectTransform.SetAnchors(Vector2.Zero, new Vector2(0.05f, 1));
        fill.RectTransform.OffsetMin = Vector2.Zero;
        fill.RectTransform.OffsetMax = Vector2.Zero;
        screen.Fill = fill.RectTransform;
        var (ready, total) = GameModules.PreloadCount();
        screen.Caption = Ui.Text(card.Transform, "Caption", Describe(ready, total, 0), 32, 134, 496, 26, theme.Small, theme.Muted);
        card.GameObject.SetActive(false);
    }
}
