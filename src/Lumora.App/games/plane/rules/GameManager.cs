using System.Collections;
using Global;
using Lumora;
using Lumora.Engine;

namespace PlaneGame;

/// <summary>
/// The plane game: the start menu, the landscape's settings, the keys in keyboard play (the
/// readings and the no-signal notice of sensor play are <see cref="PlaneSensorPlay"/>'s), the flight
/// time and the landing it brings, the points of the flight, and its result once the plane has
/// stopped at the jetty, after which the menu offers another flight.
/// </summary>
public class GameManager : Component
{
    public GameMenu? GameMenu;
    public Global.Focus? Focus;
    public Global.Clock? Clock;
    public FlashScreen? FlashScreen;
    // Found by name when created: the scene is built with every one of them.
    public GameObject BG = null!;
    public Plane Plane = null!;
    public GameObject Rio = null!, Floripa = null!;
    public AudioManager Audio = null!;
    public GameInterface GameInterface = null!;
    /// <summary>The sensor-play companion: readings, landing time and the no-signal notice.</summary>
    public PlaneSensorPlay? SensorPlay;
    /// <summary>The score, time left and height in play.</summary>
    public GameStats? Stats;
    public HeightGauge? Gauge;
    public ResultPanel? Result;
    /// <summary>A flight is under way: the menu has started it and the plane has not stopped at the jetty.</summary>
    public bool started;

    public const float LandingStartX = 18f;
    /// <summary>From the stop at the jetty to the result: long enough to see the plane come to rest.</summary>
    public float resultAfter = 1.5f;
    public const string GameName = "Plane";
    public const string ResultTitle = "Landed", ResultSubtitle = "At the island town's jetty";
    public const string AgainTitle = "Fly again", AgainSubtitle = "Another flight from the harbour";

    /// <summary>Seconds the flight lasts before the landing starts (the menu's flight time).</summary>
    public float flightTime = 120f;
    /// <summary>Seconds since the menu started the flight (game time: a pause stops it).</summary>
    public double flightSeconds;
    /// <summary>Seconds flown under control in the high band, which earn the points.</summary>
    public double highSeconds;
    public int crashes;

    /// <summary>The points of this flight: <see cref="PlaneRules.PointsPerSecond"/> for each whole second flown high.</summary>
    public int Score => PlaneRules.Points(highSeconds);

    /// <summary>Seconds until the landing starts; 0 once it has (E brings it early).</summary>
    public float TimeLeft => LandingStarted ? 0 : (float)Math.Max(flightTime - flightSeconds, 0);

    /// <summary>The destination town is on its way into view (Q sends it back out).</summary>
    public bool LandingStarted => Floripa.Transform.Position.X <= LandingStartX;

    /// <summary>The menu's flight times, in the order the row offers them (the first is the default).</summary>
    public static readonly int[] FlightMinutes = [2, 3, 5, 10, 1];

    /// <summary>Every landscape element under "Universe/BG": its share of the scroll, its own drift, its extra distance before it wraps.</summary>
    public static readonly (string Path, float Parallax, float Velocity, float Delay)[] Elements = BuildElements();

    static (string, float, float, float)[] BuildElements()
    {
        var rows = new List<(string, float, float, float)>
        {
            (PlaneNames.Ship, 0.1f, 0.05f, 0f),
            (PlaneNames.Island, 0.2f, 0f, 3f),
            (PlaneNames.Boat, 0.2f, 0.25f, 0f),
        };
        foreach (var (band, parallax) in new[] { (3, 0.3f), (2, 0.5f), (1, 0.8f) })
            for (int i = 1; i <= 4; i++) rows.Add((PlaneNames.In(PlaneNames.Stripes, PlaneNames.Stripe(band, i)), parallax, 0f, 0f));
        rows.Add((PlaneNames.Raft, 0.8f, 0.9f, 28f));
        for (int i = 7; i <= 9; i++) rows.Add((PlaneNames.In(PlaneNames.FarClouds, PlaneNames.Cloud(i)), 0.1f, 0.12f, 0f));
        rows.Add((PlaneNames.Balloon, 0.15f, -0.16f, 2f));
        for (int i = 4; i <= 6; i++) rows.Add((PlaneNames.In(PlaneNames.MidClouds, PlaneNames.Cloud(i)), 0.25f, 0.25f, 5f));
        for (int i = 1; i <= 3; i++) rows.Add((PlaneNames.In(PlaneNames.NearClouds, PlaneNames.Cloud(i)), 0.6f, 0.55f, 20f));
        // The towns never wrap: they are placed by the flight itself.
        rows.Add((PlaneNames.Rio, 0.6f, 0f, 1e12f));
        rows.Add((PlaneNames.Floripa, 0.4f, 0f, 1e12f));
        return [.. rows];
    }

    protected override void OnCreate()
    {
        BG = Need(PlaneNames.LandscapePath);
        Plane = Need<Plane>(PlaneNames.Plane);
        Rio = Need(PlaneNames.Rio);
        Floripa = Need(PlaneNames.Floripa);
        Audio = Need<AudioManager>(ObjectNames.GameAudio);
        GameInterface = Need<GameInterface>(GameBridge.ObjectName);
        foreach (var (path, parallax, velocity, delay) in Elements)
        {
            var mover = BG.Transform.Need<Mover>(path);
            mover.parallax = parallax;
            mover.velocity = velocity;
            mover.delay = delay;
        }
    }

    protected override void OnStart()
    {
        // What the pause panel and the mission record read as this game's points.
        GameRun.ShowScore(GameName, () => Score);
        Result?.OnContinue.AddListener(MenuAgain);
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
        Result?.Hide();
        // A flight after another starts from the harbour again.
        if (Plane.playMode != PlayModes.Start) Plane.Reset();
        int row = GameMenu != null && GameMenu.options.Count > 0 ? GameMenu.options[0].optionIndex : 0;
        flightTime = FlightMinutes[Math.Clamp(row, 0, FlightMinutes.Length - 1)] * 60f;
        flightSeconds = highSeconds = 0;
        crashes = 0;
        // A free flight after another is a run of its own; a mission keeps the result of its first.
        GameRun.ShowScore(GameName, () => Score);
        Stats?.Show();
        Gauge?.GameObject.SetActive(true);
        ShowStats();
        Audio.Play("Sea");
        SensorPlay?.Begin();
    }

    /// <summary>
    /// The result has been read: a mission's one flight is over, so the game leads on to the mission
    /// end; played freely, the menu offers another flight.
    /// </summary>
    public void MenuAgain()
    {
        if (started) return;
        if (GameRun.IsMission)
        {
            GameInterface.LeaveGame();
            return;
        }
        if (GameMenu == null) return;
        GameMenu.Show();
        GameMenu.SetLabels(AgainTitle, AgainSubtitle);
    }

    public void MenuPressSound() { }

    public void MenuPressSensor()
    {
        if (!GameInterface.sensorMode) Log.Info("Sensor call");
    }

    /// <summary>
    /// Puts the destination town just beyond the view, from where the scroll brings it in. Once it
    /// is on its way (or the plane is landing) a second call does nothing: moving the town back out
    /// during the landing would leave the view scrolling past a plane that has stopped.
    /// </summary>
    public void StartLanding()
    {
        var p = Floripa.Transform.Position;
        if (p.X <= LandingStartX) return;
        Floripa.Transform.Position = new(LandingStartX, p.Y, 0);
    }

    // ---------------------------------------------------------------- every frame

    protected override void OnUpdate()
    {
        if (!started) return;
        // The keys fly the plane once the menu is gone; before that they belong to the menu.
        if (!GameInterface.sensorMode) Keys(Plane);

        flightSeconds += Time.DeltaTime;
        // In sensor play a plane held up by no samples at all earns nothing: the points are the attention's.
        bool heard = SensorPlay == null || !SensorPlay.Silent;
        if (heard && Plane.playMode == PlayModes.Control && PlaneRules.High(Plane.Transform.Position.Y)) highSeconds += Time.DeltaTime;
        if (Plane.playMode == PlayModes.Crash && lastMode != PlayModes.Crash) crashes++;
        lastMode = Plane.playMode;
        // Time up: the town comes (again, after Q sent it back out).
        if (flightSeconds >= flightTime) StartLanding();
        ShowStats();
        if (Plane.playMode == PlayModes.End) FlightOver();
    }

    string lastMode = "";

    void Keys(Plane plane)
    {
        if (Input.GetKeyDown(Key.W)) plane.SetPoints(+1);
        if (Input.GetKeyDown(Key.S)) plane.SetPoints(-1);
        if (Input.GetKeyDown(Key.Space)) plane.StartFlight();
        if (Input.GetKeyDown(Key.Q)) plane.Reset();
        if (Input.GetKeyDown(Key.E)) StartLanding();
    }

    // The figures last shown: the readouts are rewritten only when they change, so a steady frame
    // makes no new text and no new layout.
    int shownScore = -1, shownSecond = -1, shownLevel = -1;

    void ShowStats()
    {
        int score = Score;
        if (Stats != null && score != shownScore)
        {
            Stats.SetScore(score);
            shownScore = score;
        }
        float left = TimeLeft;
        int second = (int)MathF.Ceiling(left);
        if (Stats != null && second != shownSecond)
        {
            // Whole seconds still to go, as a countdown reads: 2:00 until the first has passed.
            Stats.SetTime(second);
            shownSecond = second;
        }
        // On the water (or under it, crashing) the gauge reads nothing.
        float y = Plane.Transform.Position.Y;
        int level = y > PlaneRules.SeaLevel + 0.01f ? PlaneRules.Level(y) : 0;
        if (Gauge != null && level != shownLevel)
        {
            Gauge.Show(level);
            shownLevel = level;
        }
    }

    /// <summary>The plane has stopped at the jetty: the run's result is in, shown after a moment.</summary>
    void FlightOver()
    {
        started = false;
        GameRun.End();
        StartRoutine(ResultSoon(Score));
    }

    IEnumerator ResultSoon(int score)
    {
        yield return new WaitForSeconds(resultAfter);
        if (started) yield break;
        Stats?.Hide();
        Gauge?.GameObject.SetActive(false);
        shownScore = shownSecond = shownLevel = -1;
        Result?.Show(ResultTitle, ResultSubtitle,
            KitFormat.Number(score), KitFormat.Duration(highSeconds), KitFormat.Duration(flightSeconds), KitFormat.Number(crashes));
    }
}
