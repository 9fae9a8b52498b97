using System.Globalization;
using System.Numerics;
using Global;
using Lumora;
using Lumora.Engine;

namespace Asteroid;

/// <summary>
/// The one controller of the asteroid game: its state, the cycle of each asteroid (drop, seek,
/// lock, countdown, shot or ground hit, reload), the readings and the points, the clock and the
/// summary. Rules run in fixed steps, in the order camera, readings, countdown, clock.
/// </summary>
public class GameManager : Component
{
    public const string ObjectName = ObjectNames.GameManager;

    // The states of a game. The empty state is the pause of an asteroid that explodes or falls on.
    public const string StateMenu = "menu", StateSeek = "seek", StateCountdown = "countdown", StateIdle = "",
        StateReload = "reload", StateTimeOver = "timeover";

    // Set by the scene.
    public GameMenu? GameMenu;
    public GameStats? GameStats;
    public Template? PointsTemplate;
    // Set by the scene and checked when created: without them a game could not start, end or begin again.
    public Score Score = null!;
    public Global.Clock Clock = null!;
    public Focus Focus = null!;
    public FlashScreen FlashScreen = null!;
    public Template AsteroidTemplate = null!;
    /// <summary>Parent of the points pop-ups: its scale sets their size in the world.</summary>
    public Transform? PointsParent;
    /// <summary>Shown over the play field while sensor play has no samples.</summary>
    public GameObject? NoSignal;

    public Asteroid? asteroidInstance;
    public int focusLevel = 2;
    public float inputProgress, inputAI;
    public float gameChallenge = 1;
    public float gameTime;
    public string gameState = StateMenu;
    public float totalAsteroids;
    public float gameAsteroids;
    public float gamePoints;
    public float AISum, SlopeSum;
    public float asteroidAI, asteroidSlope;
    public float gameAISum, gameSlopeSum;
    public float miraTotalTime;
    public float miraTime1 = 9, miraTime2 = 7, miraTime3 = 5;
    public float targetAI = 80;
    public float updateTime = 0.1f;
    public float nextReadingTime;
    public int activeLandscape;
    public bool soundtrack = true;

    // Found by name when created: the scene is built with every one of them.
    public GameObject Universe = null!, City = null!, Farm = null!, Forest = null!;
    public Mira Mira = null!;
    public Kamera Kamera = null!;
    public Animator GunLeft = null!, GunRight = null!;
    public AudioManager Audio = null!;
    public GameInterface GameInterface = null!;

    /// <summary>Random source of the landscapes, the simulated readings and the asteroids' sides; tests seed it.</summary>
    public Random random = new();

    // Sensor play: the sample count last seen and how long it has stood still.
    readonly SignalWatch signal = new();

    protected override void OnCreate()
    {
        Universe = Need(AsteroidNames.Universe);
        City = Need(AsteroidNames.City);
        Farm = Need(AsteroidNames.Farm);
        Forest = Need(AsteroidNames.Forest);
        Mira = Need<Mira>(Mira.ObjectName);
        Kamera = Need<Kamera>(Kamera.ObjectName);
        GunLeft = Need<Animator>(AsteroidNames.GunLeft);
        GunRight = Need<Animator>(AsteroidNames.GunRight);
        Audio = Need<AudioManager>(AsteroidNames.GameAudio);
        GameInterface = Need<GameInterface>(GameBridge.ObjectName);
        NeedHanded(Score, Score.ObjectName);
        NeedHanded(Clock, ObjectNames.Clock);
        NeedHanded(Focus, ObjectNames.Focus);
        NeedHanded(FlashScreen, ObjectNames.FlashScreen);
        // One rock and one pop-up at a time, each used again: made with the scene, so even the
        // first of a game costs nothing.
        asteroidPool = Warm(NeedHanded(AsteroidTemplate, AsteroidNames.Asteroid), Universe.Transform, 1);
        if (PointsTemplate != null) pointsPool = Warm(PointsTemplate, PointsParent, 2);
    }

    TemplatePool asteroidPool = null!;
    TemplatePool? pointsPool;

    TemplatePool Warm(Template template, Transform? parent, int count)
    {
        var pool = new TemplatePool(Host, template);
        var made = new GameObject[count];
        for (int i = 0; i < count; i++) made[i] = pool.Get(parent, Vector3.Zero, Quaternion.Identity, Scene);
        for (int i = count - 1; i >= 0; i--) pool.Release(made[i]);
        return pool;
    }

    protected override void OnStart()
    {
        ShowRunScore();
        nextReadingTime = updateTime;
        PickLandscape();
    }

    bool SensorMode => GameInterface.sensorMode;

    /// <summary>True while sensor play has had no new sample for <see cref="SignalWatch.Timeout"/> seconds.</summary>
    public bool NoSignalNow => SensorMode && signal.Quiet;

    protected override void OnUpdate()
    {
        if (SensorMode) return;
        if (Input.GetKeyDown(Key.Alpha1)) focusLevel = 1;
        if (Input.GetKeyDown(Key.Alpha2)) focusLevel = 2;
        if (Input.GetKeyDown(Key.Alpha3)) focusLevel = 3;
        if (Input.GetKeyDown(Key.Alpha4)) focusLevel = 4;
    }

    protected override void OnFixedUpdate()
    {
        WatchSignal();
        KameraUPD();
        ScoreUPD();
        MiraUPD();
        TimeUPD();
    }

    // ------------------------------------------------------------------ menu and start

    public void MenuStartPress() => FlashScreen.MenuFade(StartGame);

    /// <summary>
    /// The run's result is the points on screen: the record reads them whenever it needs them. Told
    /// again at each start, so a game played freely after another has ended is a run of its own.
    /// </summary>
    void ShowRunScore() => GameRun.ShowScore(AsteroidScene.Name, () => (int)MathF.Round(gamePoints));

    public void StartGame()
    {
        ShowRunScore();
        GameMenu?.Hide();
        PickGameLandscape();
        gameChallenge = OptionIndex(0) + 1;
        gameAISum = gameSlopeSum = SlopeSum = 0;
        totalAsteroids = gameAsteroids = gamePoints = 0;
        AISum = 0;
        gameTime = AsteroidRules.GameTime(OptionIndex(1));
        Focus.Close(StartTheme, 0);
    }

    int OptionIndex(int option)
    {
        var options = GameMenu?.options;
        return options != null && option < options.Count ? options[option].optionIndex : 0;
    }

    public void StartTheme()
    {
        if (soundtrack) Audio.Play(AsteroidNames.Theme);
        else Audio.Stop(AsteroidNames.Theme);
        GameStats?.Show();
        Mira.Show();
        StartAction();
    }

    public void StartAction()
    {
        var go = asteroidPool.Get(Universe.Transform, new Vector3(0, 10, 0), Quaternion.Identity, Scene);
        asteroidInstance = go.GetComponent<Asteroid>();
        Audio.Play(AsteroidNames.AirMove);
        gameState = StateSeek;
    }

    /// <summary>The landscape of the last game played (0 before the first).</summary>
    public int lastGameLandscape;

    /// <summary>
    /// Draws a landscape other than the one on screen and other than the last game's, and shows it
    /// alone. The menu between two games shows a drawn landscape too, so without the second rule a
    /// game could get the landscape of the game before it back.
    /// </summary>
    public void PickLandscape()
    {
        int drawn;
        do drawn = random.Next(1, 4);
        while (drawn == activeLandscape || drawn == lastGameLandscape);
        activeLandscape = drawn;
        City.SetActive(drawn == 1);
        Farm.SetActive(drawn == 2);
        Forest.SetActive(drawn == 3);
    }

    /// <summary>The landscape of a game about to start.</summary>
    public void PickGameLandscape()
    {
        PickLandscape();
        lastGameLandscape = activeLandscape;
    }

    public void MenuPressSound() => soundtrack = !soundtrack;

    public void MenuPressSensor()
    {
        if (!SensorMode) Log.Info("Sensor call");
    }

    // ------------------------------------------------------------------ fixed-step rules

    public void KameraUPD()
    {
        switch (gameState)
        {
            case StateSeek:
            case StateCountdown:
                Kamera.Seek(AsteroidExists ? asteroidInstance!.GameObject : null);
                Mira.SetScale(Kamera.zoomFactor);
                if (gameState == StateSeek && Kamera.ready) Lock();
                break;
            case StateReload:
                Kamera.Seek(null);
                Mira.SetScale(Kamera.zoomFactor);
                if (Kamera.ready)
                {
                    gameState = StateIdle;
                    Invoke(nameof(StartAction), 0.5f);
                }
                break;
            case StateTimeOver:
                Kamera.Seek(null);
                Mira.SetScale(Kamera.zoomFactor);
                break;
        }
    }

    void Lock()
    {
        Audio.Play(AsteroidNames.LockOn);
        miraTotalTime = gameChallenge == 3 ? miraTime3 : gameChallenge == 2 ? miraTime2 : miraTime1;
        if (Mira != null)
        {
            Mira.time = miraTotalTime;
            Mira.hideNumber = false;
        }
        nextReadingTime = 0.1f;
        totalAsteroids += 1;
        gameState = StateCountdown;
    }

    public void ScoreUPD()
    {
        if (gameState != StateCountdown) return;
        if (nextReadingTime <= 0)
        {
            nextReadingTime = 0.1f;
            if (!NoSignalNow) Reading();
        }
        nextReadingTime -= Time.FixedDeltaTime;
    }

    void Reading()
    {
        if (SensorMode)
        {
            inputAI = GameInterface.inputAI;
            inputProgress = GameInterface.inputProgress;
        }
        else (inputAI, inputProgress) = AsteroidRules.KeyboardReading(focusLevel, random);

        float sightTime = Mira.time;
        float elapsed = miraTotalTime - sightTime;
        SlopeSum += 0.1f * inputProgress;
        AISum += inputAI * 100f * updateTime;
        asteroidAI = AISum / elapsed;
        asteroidSlope = SlopeSum / elapsed;
        float energy = MathF.Min(asteroidAI / targetAI, 1f);
        Mira.SetEnergy(energy);

        // An asteroid that has already struck the ground is past saving: it cannot be shot any more.
        if (energy == 1 && AsteroidExists && asteroidInstance!.intact) Shoot(sightTime);
    }

    void Shoot(float sightTime)
    {
        gameState = StateIdle;
        Audio.Play(AsteroidNames.Laser);
        Audio.Play(AsteroidNames.AirExplosion);
        GunLeft.SetTrigger("Fire");
        GunRight.SetTrigger("Fire");
        if (Mira != null) Mira.hideNumber = true;
        asteroidInstance!.Explode(Asteroid.Air);
        float points = AsteroidRules.Points(sightTime, miraTotalTime, asteroidAI, asteroidSlope);
        ShowPoints(points);
        gameAsteroids += 1;
        gamePoints += points;
    }

    void ShowPoints(float points)
    {
        if (PointsTemplate == null) return;
        var at = Mira != null ? Mira.Transform.Position : Vector3.Zero;
        pointsPool ??= new TemplatePool(Host, PointsTemplate);
        var go = pointsPool.Get(PointsParent, new Vector3(at.X, at.Y, 0), Quaternion.Identity, Scene);
        go.GetComponent<RisingPoints>()?.SetPoints(points);
    }

    public void MiraUPD()
    {
        if (gameState != StateCountdown) return;
        Mira.time -= Time.FixedDeltaTime;
        if (Mira.time <= 0)
        {
            gameState = StateIdle;
            Mira.time = 0;
        }
    }

    public void TimeUPD()
    {
        if (gameState == StateMenu) return;
        ShowStats();
        if (gameTime == AsteroidRules.Unlimited) return;
        if (gameState is not (StateSeek or StateCountdown or StateReload)) return;
        gameTime = MathF.Max(gameTime - Time.FixedDeltaTime, 0);
        if (gameTime > 0) return;
        if (gameState == StateCountdown)
        {
            gameAISum += asteroidAI;
            gameSlopeSum += asteroidSlope;
        }
        gameState = StateTimeOver;
        if (AsteroidExists) asteroidInstance!.Remove();
        Audio.Stop(AsteroidNames.Theme);
        Mira.Hide();
        Clock.Blink(ShowScore);
    }

    // The texts last written to the stats overlay: it is rewritten only when they would change, so
    // a steady frame makes no new strings.
    float shownPoints = float.NaN;
    int shownSecond = -1;

    /// <summary>The points and (when the game has a limit) the time left on the stats overlay, as of before this step.</summary>
    void ShowStats()
    {
        if (GameStats == null) return;
        bool scoreHidden = !GameStats.GameStats_Score.ActiveSelf;
        if (gamePoints != shownPoints || scoreHidden)
        {
            GameStats.SetScore(gamePoints);
            shownPoints = gamePoints;
        }
        if (gameTime == AsteroidRules.Unlimited) return;
        int second = (int)MathF.Floor(MathF.Max(gameTime, 0));
        bool timeHidden = !GameStats.GameStats_Time.ActiveSelf;
        if (second != shownSecond || timeHidden)
        {
            GameStats.SetTime(gameTime);
            shownSecond = second;
        }
    }

    // ------------------------------------------------------------------ after each asteroid

    public void AfterGroundRemove()
    {
        gameAISum += asteroidAI;
        gameSlopeSum += asteroidSlope;
        AISum = SlopeSum = 0;
        gameState = StateReload;
    }

    public void AfterAirRemove()
    {
        AfterGroundRemove();
        Mira.SetEnergy(0);
        Audio.Play(AsteroidNames.Reload);
    }

    bool AsteroidExists => asteroidInstance != null && asteroidInstance.InPlay;

    // ------------------------------------------------------------------ summary and restart

    public void ShowScore()
    {
        // The run ends with the summary: its points are the result and the mission clock stops.
        GameRun.End();
        GameStats?.Hide();
        Score.Show(
            KitFormat.Number(gameAsteroids) + " / " + KitFormat.Number(totalAsteroids),
            KitFormat.Number(gamePoints),
            Percent(AsteroidRules.MeanPercent(gameAISum, totalAsteroids)),
            Percent(AsteroidRules.MeanPercent(gameSlopeSum, totalAsteroids, 100f)));
    }

    static string Percent(float value)
    {
        // A mean that rounds to zero from below reads "0%", never "-0%".
        if (value == 0) value = 0;
        return value.ToString("0", CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>
    /// The summary closed: in a mission its one run is over, so the game leads on to the mission end;
    /// played freely, a flash and the menu for another game.
    /// </summary>
    public void FlashToRestart()
    {
        if (GameRun.IsMission) GameInterface.GameOver();
        else FlashScreen.Flash(RandomStartGame);
    }

    public void RandomStartGame()
    {
        PickLandscape();
        GameMenu?.Show();
    }

    // ------------------------------------------------------------------ sensor signal

    /// <summary>Counts the time since the bridge last brought a new sample.</summary>
    void WatchSignal()
    {
        if (!SensorMode)
        {
            signal.Restart();
            if (NoSignal != null && NoSignal.ActiveSelf) NoSignal.SetActive(false);
            return;
        }
        signal.Update(GameInterface.inputIndex, Time.FixedTime);
        bool show = NoSignalNow && gameState != StateMenu && gameState != StateTimeOver;
        if (NoSignal != null && NoSignal.ActiveSelf != show) NoSignal.SetActive(show);
    }
}
