using System.Numerics;
using Lumora;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Global;

/// <summary>
/// The games are laid out for a wide screen; in a window taller than wide they would shrink to a strip
/// across its middle with text a few pixels high. There the game stands still under a notice that
/// fills the window and asks for a wide one; it plays on where it was once the window is wide again.
/// Added to every game scene that keeps the landscape canvas.
/// </summary>
public sealed class TurnWindow : Component
{
    public const string ObjectName = "TurnWindow";
    public const string Title = "Turn the window";
    public const string Text = "This game is laid out for a wide window. Make the window wider than it is tall, or press F11 for full screen; the game waits here.";
    public const string PlayHereLabel = "Play here, smaller (Enter)";

    /// <summary>
    /// Chosen on the notice for the rest of this run: games play in a strip across a tall window
    /// instead of waiting (a screen that stands tall cannot be turned).
    /// </summary>
    public static bool PlaySmall { get; set; }
    /// <summary>Above every game's own overlays and its pause panel.</summary>
    public const int SortOrder = 2000;

    public GameObject? Plate;
    bool showing;
    float resumeTimeScale = 1;
    bool resumePaused;

    /// <summary>Whether the notice shows (the window is taller than wide).</summary>
    public bool Shown => showing;

    /// <summary>The notice, hidden, on a canvas of its own over the whole game.</summary>
    public static TurnWindow Add(Scene scene)
    {
        var theme = Theme.Panel;
        var canvas = Ui.Canvas(scene, "TurnWindowCanvas", SortOrder);
        var turn = canvas.GameObject.AddComponent<TurnWindow>();
        var plate = new GameObject(ObjectName, canvas);
        plate.AddComponent<RectTransform>().Stretch();
        var image = plate.AddComponent<UiImage>();
        image.Color = theme.Backdrop;
        var column = Ui.Box(plate.Transform, "Card", 0, 0, 0, 0, theme.Card, theme.CardRadius);
        Ui.AtEdge(column.RectTransform, Edge.Center, Vector2.Zero, new Vector2(600, 300));
        Ui.Text(column.Transform, "Brand", "LUMORA", 32, 28, 300, 22, theme.Small + 1, theme.Accent);
        Ui.Text(column.Transform, "Title", Title, 32, 56, 536, 48, theme.Display);
        Ui.Text(column.Transform, "Text", Text, 32, 120, 536, 90, theme.Body + 4, theme.Muted, Alignment.UpperLeft, wrap: true);
        Ui.Button(column.Transform, "PlayHere", PlayHereLabel, 32, 222, 300, 48, turn.PlayHere, theme.Calm, theme.Body + 2);
        plate.SetActive(false);
        turn.Plate = plate;
        return turn;
    }

    /// <summary>A tall window where the window's shape wins (the desktop); a phone turns the canvas itself.</summary>
    static bool Tall(EngineHost host)
    {
        var win = host.Platform.Window.Size;
        return win.Y > win.X && !host.Screen.RequestsTurnCanvas && !PlaySmall;
    }

    /// <summary>Plays on in the tall window, the game letterboxed across its middle, for this run's games.</summary>
    public void PlayHere()
    {
        PlaySmall = true;
        Hide();
    }

    protected override void OnUpdate()
    {
        if (showing && (Input.GetKeyDown(this, Key.Return) || Input.GetKeyDown(this, Key.KeypadEnter)))
        {
            PlayHere();
            return;
        }
        bool tall = Tall(Host);
        if (tall == showing) return;
        if (tall) Show();
        else Hide();
    }

    void Show()
    {
        showing = true;
        // The notice takes the window's own shape, so it fills the window at full size.
        Host.Screen.FitsWindow = true;
        Plate?.SetActive(true);
        resumeTimeScale = Time.TimeScale;
        Time.TimeScale = 0;
        Input.HoldKeys(this);
        GamePlay.Paused(this, true);
        if (AppProtocol.Instance is { } p)
        {
            resumePaused = p.IsGamePaused;
            p.IsGamePaused = true;
        }
    }

    void Hide()
    {
        if (!showing) return;
        showing = false;
        Host.Screen.FitsWindow = false;
        Plate?.SetActive(false);
        Time.TimeScale = resumeTimeScale;
        Input.ReleaseKeys(this);
        GamePlay.Paused(this, false);
        if (AppProtocol.Instance is { } p) p.IsGamePaused = resumePaused;
    }

    protected override void OnDestroy()
    {
        if (!showing) return;
        showing = false;
        Input.ReleaseKeys(this);
        GamePlay.Paused(this, false);
    }
}
