using Global;
using Lumora;
using Lumora.Engine;

namespace LifeGame;

/// <summary>
/// The one controller of the Life game: state, route, level and every number of the run. Rules run in
/// fixed steps, single precision, with ties rounded to even.
/// </summary>
public class GameManager : Component
{
    public delegate void Callback();

    public const float Unlimited = 1000000000f;

    // Set by the scene.
    public Template? AnimalTemplate;
    public Template? BubblesTemplate;
    public Template? PointsTemplate;
    public GameShow? GameShow;
    public LifeMenu? LifeMenu;
    public LifeStats? LifeStats;
    public LifeScore? LifeScore;
    // Found by name when created.
    public Avatar? Avatar;
    public Splash? Splash;
    public Lines? Lines;
    public GameObject? Animals;
    public BubbleGenerator? Bubbles;
    public L4Generator? L4Generator;
    public GameObject[] levelBGs = [];
    public AudioManager? Audio;
    public GameInterface? GameInterface;

    public int gameAvatar;
    public int gameChallenge = 1;
    public float gameTime;
    public int gameRoute;
    public float challengeFactor;
    public int gameLevel = 1;
    public float playedTime;
    public int direction;
    public string? gameState;
    public float masterSpeed;
    public int routeIndex;
    public List<int> routes = new();
    public float waitBeforeReadingsTime;
    public float nextReadingTime;
    public bool soundtrack = true;
    public string music = "Theme01";
    public float[]? scoreData;
    public List<float> graphData = new();
    /// <summary>Which entries of <see cref="graphData"/> are level tags. Level 4 has no upper bound, so a
    /// long climb can pass 900 and must not be taken for a tag.</summary>
    public HashSet<int> graphTags = new();
    // A start or score press waits for its fade; another press meanwhile would start twice.
    bool startPending, scorePending;
    public bool updateGame;
    public float lastUpdateIndex;
    public float inputProgress;
    public float lastInput;
    public Queue<float> lastAIs = new();
    public float levelProgress;
    public int AIGoalCount;
    public bool AIEventPoint;
    public float gamePoint;
    public float AIEventPointsTotal;
    public float EventsTotal;
    public float gamePointsTotal;
    public float AIEventPointsRate;
    public float gamePointsRate;
    public float recordProgress;
    public float advanceRange;
    public readonly float preparationTime = 1f;
    public readonly float updateTime = 0.5f;
    public readonly float masterSpeedMAX = 2f;
    public readonly float maxVerticalStep = 1.25f;
    public int concentrationDegree = 4;
    /// <summary>
    /// A mission plays one run: its score screen leads out of the game (on to the mission end)
    /// instead of back to the menu. Scene data.
    /// </summary>
    public bool leavesAfterScore;

    /// <summary>Random source of the simulated test-mode input; tests seed it.</summary>
    public Random random = new();

    static readonly (int goal, float factor)[] Challenges = [(0, 0f), (2, 2f), (3, 1.5f), (5, 1f)];

    protected override void OnCreate()
    {
        // The rules also run on a manager alone, without the scenery, so that their arithmetic can be
        // checked by itself: each of these may be missing, and every use of one allows for that.
        Avatar = Host.Find(LifeNames.Avatar)?.GetComponent<Avatar>();
        Splash = Host.Find(LifeNames.Splash)?.GetComponent<Splash>();
        Lines = Host.Find(LifeNames.Lines)?.GetComponent<Lines>();
        Animals = Host.Find(LifeNames.Animals);
        Bubbles = Host.Find(LifeNames.BubbleGenerator)?.GetComponent<BubbleGenerator>();
        L4Generator = Host.Find(LifeNames.L4Generator)?.GetComponent<L4Generator>();
        Audio = Host.Find(ObjectNames.GameAudio)?.GetComponent<AudioManager>();
        GameInterface = Host.Find(GameBridge.ObjectName)?.GetComponent<GameInterface>();
    }

    // Made once: level changes hand these on, and a method group is a new delegate at every use.
    readonly Tools.Callback prepareGame, prepareGameFocus;
    readonly GameShow.Callback preRun;
    readonly Callback moveAvatar;

    public GameManager()
    {
        prepareGame = PrepareGame;
        prepareGameFocus = PrepareGameFocus;
        preRun = PreRun;
        moveAvatar = MoveAvatar;
    }

    protected override void OnStart()
    {
        ShowRunScore();
        Init();
        WarmPools();
        // Every label the game can show, made before play rather than at the first reading of each.
        for (int level = 1; level <= 4; level++)
            for (int quarter = 1; quarter <= 5; quarter++) PointsLabel(LifeRules.Points(level, quarter * 25f));
    }

    protected override void OnFixedUpdate()
    {
        Get_AI_Progress();
        if (gameState != GameStates.Run) return;
        Avatar?.Move();
        ProcessInputs();
        TimeManager();
        ProgressManager();
    }

    protected override void OnUpdate()
    {
        if (GameInterface != null && GameInterface.sensorMode) return;
        if (Input.GetKeyDown(Key.Alpha1)) concentrationDegree = 1;
        if (Input.GetKeyDown(Key.Alpha2)) concentrationDegree = 2;
        if (Input.GetKeyDown(Key.Alpha3)) concentrationDegree = 3;
        if (Input.GetKeyDown(Key.Alpha4)) concentrationDegree = 4;
        if (Input.GetKeyDown(Key.Alpha0)) LifeStats?.ShowAlert();
    }

    // ------------------------------------------------------------------ operations

    public void Init()
    {
        StopGame();
        gameLevel = 1;
        playedTime = 0;
        direction = 1;
        graphData.Clear();
        graphTags.Clear();
        startPending = scorePending = false;
        LoadBG();
        Avatar?.TeleportToStart(direction);
        LifeScore?.Hide();
        LifeStats?.Hide();
        LifeMenu?.Show();
    }

    public void MenuStartPress()
    {
        if (startPending) return;
        startPending = true;
        if (GameShow != null) GameShow.Fade(StartGame);
        else StartGame();
    }

    /// <summary>The run's result is the points it has earned, as the stats and the score screen show them.</summary>
    void ShowRunScore() => GameRun.ShowScore(LifeScene.Name, () => (int)MathF.Round(gamePointsTotal, MidpointRounding.ToEven));

    public void StartGame()
    {
        startPending = false;
        LifeMenu?.Hide();
        GetMenuValues();
        ResetPoints();
        // Played again after a free run ended, this is a new run with a result of its own.
        ShowRunScore();
        LifeStats?.SetPoints(0);
        ReserveGraph();
        Avatar?.SetSkin(gameAvatar - 1);
        GetRoute(false, null);
    }

    /// <summary>
    /// Room for every reading of the run, so the graph never grows in play: two a second over each
    /// segment (an unlimited one counted as an hour), plus the level tags, which a level's dozens of
    /// readings keep to a few.
    /// </summary>
    void ReserveGraph()
    {
        float seconds = gameTime == Unlimited ? 3600 : gameTime;
        int readings = routes.Count * ((int)(seconds / updateTime) + 1);
        graphData.EnsureCapacity(readings + readings / 16 + 8);
        graphTags.EnsureCapacity(readings / 16 + 8);
    }

    public void ResetPoints()
    {
        AIEventPointsTotal = 0;
        EventsTotal = 0;
        gamePointsTotal = 0;
        AIEventPointsRate = 0;
        gamePointsRate = 0;
        recordProgress = 0;
        advanceRange = 0;
    }

    public void MenuSoundPress() => soundtrack = !soundtrack;

    public void MenuSensorPress()
    {
        if (GameInterface != null && GameInterface.sensorMode) GameInterface.sensorTrigger.Invoke();
        else Log.Info("Sensor call");
    }

    public void MenuLogoPress()
    {
        if (gameState == GameStates.Run) FinishGame();
    }

    public void ManualRouteChange()
    {
        if (gameState != GameStates.Run) return;
        if (gameTime == Unlimited) routes.Add(-direction);
        GetRoute(true, FinishGame);
    }

    public void ScoreStartPress()
    {
        if (scorePending) return;
        scorePending = true;
        if (GameInterface != null && GameInterface.sensorMode)
        {
            GameInterface.scoreData = scoreData;
            GameInterface.scoreTrigger.Invoke();
        }
        if (leavesAfterScore)
        {
            GameInterface?.LoadSensorScreen();
            return;
        }
        LifeScore?.ClearGraph();
        if (GameShow != null) GameShow.Fade(Init);
        else Init();
    }

    public void GetMenuValues()
    {
        if (LifeMenu != null)
        {
            gameAvatar = LifeMenu.gameAvatar;
            gameChallenge = LifeMenu.gameChallenge;
            gameTime = LifeMenu.gameTime;
            gameRoute = LifeMenu.gameRoute;
        }
        if (gameChallenge >= 0 && gameChallenge < Challenges.Length)
            (AIGoalCount, challengeFactor) = Challenges[gameChallenge];
        switch (gameRoute)
        {
            case 1: routes = [1]; break;
            case 2: routes = [-1]; break;
            case 3: routes = [1, -1]; break;
            case 4: routes = [-1, 1]; break;
        }
        routeIndex = 0;
        direction = routes[0];
    }

    /// <summary>Starts the next route segment, or runs the callback when the route is done.</summary>
    public void GetRoute(bool flash, Callback? callback)
    {
        if (routeIndex < routes.Count)
        {
            StopGame();
            LifeStats?.Hide();
            gameTime = LifeMenu != null ? LifeMenu.gameTime : gameTime;
            direction = routes[routeIndex];
            routeIndex++;
            LoadLevel(gameLevel, true, flash);
        }
        else callback?.Invoke();
    }

    public void LoadLevel(int level, bool focus, bool flash)
    {
        PauseGame();
        gameLevel = level;
        levelProgress = 0;
        advanceRange += recordProgress / 10f / challengeFactor;
        recordProgress = 0;
        float tag = (direction == 1 ? 910 : 900) + level;
        if (graphData.Count > 0 && graphTags.Contains(graphData.Count - 1)) graphData[^1] = tag;
        else
        {
            graphData.Add(tag);
            graphTags.Add(graphData.Count - 1);
        }
        LifeStats?.Show(direction);
        if (focus && flash) Flash(prepareGameFocus);
        else if (focus) PrepareGameFocus();
        else if (flash) Flash(prepareGame);
        else PrepareGame();
    }

    void Flash(Tools.Callback next)
    {
        if (GameShow != null) GameShow.Flash(next);
        else next();
    }

    public void PrepareGameFocus()
    {
        LoadBG();
        ClearElements();
        Avatar?.Idle();
        Avatar?.TeleportToStart(direction);
        if (GameShow == null) { PreRun(); return; }
        if (direction == 1) GameShow.FocusClose(preRun);
        else GameShow.FocusOpen(preRun);
    }

    public void PrepareGame()
    {
        LoadBG();
        ClearElements();
        Avatar?.TeleportToStart(direction);
        PlayTheme();
        RunGame();
    }

    public void PreRun()
    {
        PlayTheme();
        RunGame();
    }

    public void PlayTheme()
    {
        Audio?.Stop(music);
        if (!soundtrack) return;
        music = gameLevel >= 1 && gameLevel <= LifeSounds.Themes.Length ? LifeSounds.Themes[gameLevel - 1] : "Theme0" + gameLevel;
        Audio?.Play(music);
    }

    public void RunGame()
    {
        if (gameState == GameStates.Run) return;
        gameState = GameStates.Run;
        masterSpeed = masterSpeedMAX;
        LifeStats?.ShowTitle();
        if (direction == 1) Avatar?.Fly();
        else if (direction == -1) Avatar?.Swim();
    }

    public void PauseGame()
    {
        if (gameState == GameStates.Pause) return;
        gameState = GameStates.Pause;
        masterSpeed = 0;
        waitBeforeReadingsTime = preparationTime;
    }

    public void StopGame()
    {
        if (gameState == GameStates.Stop) return;
        gameState = GameStates.Stop;
        masterSpeed = 0;
        Audio?.Stop(music);
        Avatar?.Idle();
        ClearElements();
    }

    public void LoadBG()
    {
        foreach (var bg in levelBGs) bg.SetActive(false);
        if (gameLevel - 1 >= 0 && gameLevel - 1 < levelBGs.Length) levelBGs[gameLevel - 1].SetActive(true);
        Splash?.SetColor(gameLevel);
    }

    /// <summary>Puts the level's creatures, bubbles and decorations back into their pools.</summary>
    public void ClearElements()
    {
        if (Animals != null) Host.RecycleChildren(Animals.Transform);
        Lines?.Clear();
        Bubbles?.Clear();
        L4Generator?.Clear();
    }

    public void ClockRoute() => GetRoute(true, FinishGame);

    // ------------------------------------------------------------------ rules

    public void Get_AI_Progress()
    {
        updateGame = false;
        float x;
        if (GameInterface != null && GameInterface.sensorMode)
        {
            if (GameInterface.inputIndex == lastUpdateIndex) return;
            updateGame = true;
            lastUpdateIndex = GameInterface.inputIndex;
            x = GameInterface.inputProgress * direction;
        }
        else
        {
            updateGame = true;
            x = concentrationDegree switch
            {
                1 => -1f,
                2 => -(float)random.NextDouble(),
                3 => (float)random.NextDouble(),
                4 => 1f,
                _ => inputProgress,
            };
            x *= direction;
        }
        inputProgress = x;
        SetAIEvent(x);
    }

    public void SetAIEvent(float input)
    {
        float r = input > 0 && lastInput > 0 ? input / lastInput : 0;
        lastAIs.Enqueue(r);
        if (lastAIs.Count > AIGoalCount) lastAIs.Dequeue();
        int n = 0;
        foreach (var v in lastAIs) if (v >= 1.0f) n++;
        lastInput = input;
        AIEventPoint = n == AIGoalCount;
    }

    public void ProcessInputs()
    {
        if (nextReadingTime <= 0 && updateGame)
        {
            if (waitBeforeReadingsTime > 0)
                waitBeforeReadingsTime -= Time.DeltaTime;
            else
            {
                nextReadingTime = updateTime;
                if (inputProgress > 1 || inputProgress < -1)
                    LifeStats?.ShowAlert();
                else
                {
                    inputProgress = LifeRules.RoundTenth(inputProgress * maxVerticalStep);
                    levelProgress = LifeRules.RoundTenth(levelProgress + inputProgress * challengeFactor);
                    graphData.Add(levelProgress * direction);
                    bool inBand = gameLevel < 4 ? levelProgress >= -100 && levelProgress <= 100 : levelProgress >= -100;
                    if (inBand)
                    {
                        EventsTotal += 1;
                        gamePoint = GeneratePoint();
                        if (AIEventPoint)
                        {
                            AIEventPointsTotal += 1;
                            gamePointsTotal += gamePoint;
                            LifeStats?.SetPoints(gamePointsTotal);
                        }
                        else gamePoint = 0;
                        if (levelProgress > recordProgress) recordProgress = levelProgress;
                    }
                    InGameActions();
                }
            }
        }
        nextReadingTime -= Time.DeltaTime;
    }

    public float GeneratePoint() => LifeRules.Points(gameLevel, levelProgress);

    public void InGameActions()
    {
        float p = levelProgress;
        if (p > 100)
        {
            if (gameLevel < 4) LoadLevel(gameLevel + 1, false, true);
            else GetRoute(true, moveAvatar);
        }
        else if (p >= -100) MoveAvatar();
        else if (gameLevel > 1) LoadLevel(gameLevel - 1, false, true);
    }

    public void MoveAvatar()
    {
        if (gameTime <= 0) return;
        Avatar?.GoToPosition(direction, levelProgress);
        if (gamePoint > 0 && PointsTemplate != null)
        {
            // One label at a time: the last reading's label gives way to this one instead of
            // rising beside it as a second copy of the same number.
            if (lastLabel is { IsDestroyed: false, ActiveSelf: true }) Host.Recycle(lastLabel);
            pointsPool ??= new TemplatePool(Host, PointsTemplate);
            var label = lastLabel = pointsPool.Get(null, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, Scene);
            var text = label.Transform.Find(LifeNames.LabelText);
            if (text != null)
            {
                var offset = gameAvatar is 3 or 4 ? new System.Numerics.Vector3(1.0f, 0.8f, 0) : new System.Numerics.Vector3(0.8f, 0.6f, 0);
                // While the level title shows, a label that would rise into it goes below the avatar.
                if (TitleShowing(out float titleY) && Avatar != null && Avatar.Transform.Position.Y + offset.Y + 1.6f > titleY - 0.6f)
                    offset = new System.Numerics.Vector3(offset.X, -offset.Y - 0.4f, 0);
                text.LocalPosition = offset;
                var mesh = text.GameObject.GetComponent<TextMesh>();
                if (mesh != null) mesh.Text = PointsLabel(MathF.Round(gamePoint, MidpointRounding.ToEven));
            }
        }
        if (AIEventPoint) CreateLife();
    }

    // Labels and creatures come and go every reading; they are used again rather than made anew.
    TemplatePool? pointsPool, animalPool;

    /// <summary>
    /// Creatures alive at once: one a reading, drifting left at full speed from just behind the avatar
    /// until they leave the view.
    /// </summary>
    int AnimalsAtOnce => (int)MathF.Ceiling(((Avatar?.upStartPosition.X ?? 0) - AnimalBehind - Animal.LeaveX) / (masterSpeedMAX * updateTime)) + 1;

    /// <summary>How far behind (and above or below) the avatar a creature appears.</summary>
    const float AnimalBehind = 0.6f;

    /// <summary>Grows the pools to what any level needs as the scene is built, so play only takes and gives back.</summary>
    void WarmPools()
    {
        // Put-away copies wait at the root, not under their holders, which hold what is in play.
        if (PointsTemplate != null) (pointsPool ??= new TemplatePool(Host, PointsTemplate)).Warm(1, null, Scene);
        if (AnimalTemplate != null) (animalPool ??= new TemplatePool(Host, AnimalTemplate)).Warm(AnimalsAtOnce, null, Scene);
        Animals?.Transform.EnsureChildCapacity(AnimalsAtOnce);
        Bubbles?.Warm();
        L4Generator?.Warm();
    }
    GameObject? lastLabel;
    TextMesh? levelTitle;

    bool TitleShowing(out float y)
    {
        // Found late and maybe never: a manager alone has no title (see OnCreate).
        levelTitle ??= Host.Find(LifeNames.LevelStartTitle)?.GetComponent<TextMesh>();
        y = levelTitle?.Transform.Position.Y ?? 0;
        return levelTitle is { Color.A: > 0.05f };
    }
    readonly Dictionary<float, string> pointsLabels = new();

    string PointsLabel(float points)
    {
        if (!pointsLabels.TryGetValue(points, out var text))
            pointsLabels[points] = text = points.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return text;
    }

    public void CreateLife()
    {
        Audio?.Play("FX_Good");
        if (Avatar == null) return;
        var pos = Avatar.Transform.Position;
        bool onTrainedSide = direction > 0 && pos.Y > 0 || direction < 0 && pos.Y < 0;
        if (!onTrainedSide || AnimalTemplate == null) return;
        animalPool ??= new TemplatePool(Host, AnimalTemplate);
        var animal = animalPool.Get(Animals?.Transform,
            new System.Numerics.Vector3(pos.X - AnimalBehind, pos.Y + direction * AnimalBehind, 0), System.Numerics.Quaternion.Identity, Scene);
        var a = animal.GetComponent<Animal>();
        if (a != null) a.index = LifeRules.AnimalIndex(levelProgress, direction);
    }

    public void TimeManager()
    {
        if (gameTime != Unlimited)
        {
            LifeStats?.SetTime(gameTime);
            float before = gameTime;
            gameTime = MathF.Max(0, gameTime - Time.DeltaTime);
            // Played time adds up over every segment, so the per-minute rates of a two-segment
            // route divide the whole run's totals by the whole run's time.
            playedTime += before - gameTime;
            if (gameTime == 0)
            {
                StopGame();
                if (GameShow != null) GameShow.Clock(ClockRoute);
                else ClockRoute();
            }
        }
        else playedTime += Time.DeltaTime;
    }

    public void ProgressManager() => LifeStats?.SetProgress(MathF.Max(0, levelProgress / 100f));

    public void FinishGame()
    {
        StopGame();
        float minutes = playedTime / 60f;
        // A run ended before any time was played has no rate: show 0 rather than infinity.
        AIEventPointsRate = minutes > 0 ? AIEventPointsTotal / minutes : 0;
        gamePointsRate = minutes > 0 ? gamePointsTotal / minutes : 0;
        advanceRange += recordProgress / 10f / challengeFactor;
        LifeRules.RescaleGraph(graphData, graphTags);
        scoreData = [gamePointsTotal, AIEventPointsTotal, EventsTotal, AIEventPointsRate, gamePointsRate, advanceRange];
        LifeStats?.Hide();
        // The run is over: the points on the score screen are its result, and the mission clock stops.
        GameRun.End();
        LifeScore?.Show(gamePointsTotal, AIEventPointsTotal, EventsTotal, AIEventPointsRate, gamePointsRate, advanceRange, graphData);
    }

    /// <summary>Shows the score screen with a fixed sample run (an upward level 1 and a downward level 2).</summary>
    public void TestScore()
    {
        LifeStats?.Hide();
        LifeMenu?.Hide();
        graphData = [911, 10, 20, 50, 95, -20, -40, -90, 0, -50, -60, 0, 0, 5, -10, -30, -20, 20, 30, 60, 902, -80, -100, -80, -10, -20, -70, -90, -20, 0, 50];
        graphTags = [0, 20];
        LifeScore?.Show(0, 1, 1, 0, 0, 0, graphData);
    }
}
