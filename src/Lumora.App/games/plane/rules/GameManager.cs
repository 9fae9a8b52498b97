using Global;
using Lumora.Engine;

namespace PlaneGame;

/// <summary>
/// The plane game: the start menu, the landscape's settings, the keys in keyboard play, the
/// readings, the landing time and the no-signal notice in sensor play, and the landing itself.
/// </summary>
public class GameManager : Component
{
    public GameMenu? GameMenu;
    public Global.Focus? Focus;
    public Global.Clock? Clock;
    public FlashScreen? FlashScreen;
    public GameObject? BG;
    public Plane? Plane;
    public GameObject? Rio, Floripa;
    public AudioManager? Audio;
    public GameInterface? GameInterface;
    /// <summary>The sensor-play companion: readings, landing time and the no-signal notice.</summary>
    public PlaneSensorPlay? SensorPlay;
    public bool started;

    public const float LandingStartX = 18f;

    /// <summary>The menu's flight times, in the order the row offers them (the first is the default).</summary>
    public static readonly int[] FlightMinutes = [2, 3, 5, 10, 1];

    /// <summary>Every landscape element under "Universe/BG": its share of the scroll, its own drift, its extra distance before it wraps.</summary>
    public static readonly (string Path, float Parallax, float Velocity, float Delay)[] Elements = BuildElements();

    static (string, float, float, float)[] BuildElements()
    {
        var rows = new List<(string, float, float, float)>
        {
            ("Ship", 0.1f, 0.05f, 0f),
            ("Island", 0.2f, 0f, 3f),
            ("Boat", 0.2f, 0.25f, 0f),
        };
        foreach (var (row, parallax) in new[] { (3, 0.3f), (2, 0.5f), (1, 0.8f) })
            for (int i = 1; i <= 4; i++) rows.Add(($"Stripes/Stripe{row}_{i}", parallax, 0f, 0f));
        rows.Add(("Raft", 0.8f, 0.9f, 28f));
        for (int i = 7; i <= 9; i++) rows.Add(($"Clouds 1/Cloud {i}", 0.1f, 0.12f, 0f));
        rows.Add(("Baloon", 0.15f, -0.16f, 2f));
        for (int i = 4; i <= 6; i++) rows.Add(($"Clouds 2/Cloud {i}", 0.25f, 0.25f, 5f));
        for (int i = 1; i <= 3; i++) rows.Add(($"Clouds 3/Cloud {i}", 0.6f, 0.55f, 20f));
        // The towns never wrap: they are placed by the flight itself.
        rows.Add(("Rio", 0.6f, 0f, 1e12f));
        rows.Add(("Floripa", 0.4f, 0f, 1e12f));
        return [.. rows];
    }

    protected override void OnCreate()
    {
        BG = Find("Universe/BG");
        Plane = Find("Plane")?.GetComponent<Plane>();
        Rio = Find("Rio");
        Floripa = Find("Floripa");
        Audio = AudioManager.On(Host, ObjectNames.GameAudio);
        GameInterface = Find(GameBridge.ObjectName)?.GetComponent<GameInterface>();
        if (BG == null) throw new InvalidOperationException("The plane scene has no \"Universe/BG\" for its landscape.");
        foreach (var (path, parallax, velocity, delay) in Elements)
        {
            var mover = BG.Transform.Find(path)?.GameObject.GetComponent<Mover>()
                ?? throw new InvalidOperationException($"The plane scene has no landscape element \"Universe/BG/{path}\".");
            mover.parallax = parallax;
            mover.velocity = velocity;
            mover.delay = delay;
        }
    }

    // ---------------------------------------------------------------- menu

    public void MenuStartPress()
    {
        if (started) return;
        if (FlashScreen != null) FlashScreen.MenuFade(StartGame);
        else StartGame();
    }

    public void StartGame()
    {
        if (started) return;
        started = true;
        GameMenu?.Hide();
        Audio?.Play("Sea");
        if (SensorPlay != null)
        {
            int row = GameMenu != null && GameMenu.options.Count > 0 ? GameMenu.options[0].optionIndex : 0;
            SensorPlay.landingAfter = FlightMinutes[Math.Clamp(row, 0, FlightMinutes.Length - 1)] * 60f;
            SensorPlay.Begin();
        }
    }

    public void MenuPressSound() { }

    public void MenuPressSensor()
    {
        if (GameInterface == null || !GameInterface.sensorMode) Log.Info("Sensor call");
    }

    /// <summary>Puts the destination town just beyond the view, from where the scroll brings it in.</summary>
    public void StartLanding()
    {
        if (Floripa == null) return;
        var p = Floripa.Transform.Position;
        Floripa.Transform.Position = new(LandingStartX, p.Y, 0);
    }

    // ---------------------------------------------------------------- keyboard play

    protected override void OnUpdate()
    {
        if (GameInterface != null && GameInterface.sensorMode) return;
        // The keys fly the plane once the menu is gone; before that they belong to the menu.
        if (!started || Plane == null) return;
        if (Input.GetKeyDown(Key.W)) Plane.SetPoints(+1);
        if (Input.GetKeyDown(Key.S)) Plane.SetPoints(-1);
        if (Input.GetKeyDown(Key.Space)) Plane.StartFlight();
        if (Input.GetKeyDown(Key.Q)) Plane.Reset();
        if (Input.GetKeyDown(Key.E)) StartLanding();
    }
}
