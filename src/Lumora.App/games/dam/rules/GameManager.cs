using System.Collections;
using System.Numerics;
using Global;
using Lumora;
using Lumora.Engine;

namespace DamGame;

/// <summary>
/// The Dam game's controller: the state, the in-scene menu, the water and the houses, score and
/// time, the three endings with their animated sequences, and the keyboard and touch controls.
/// Rules run in fixed steps, in single precision, in a fixed order.
/// </summary>
public class GameManager : Component
{
    public const string MenuState = "menu", GameState = "game", ScoreState = "score";
    public const string Sun = "sun", RainWeather = "rain";
    public const string CompletedText = "Town Completed", FloodedText = "Town Flooded", TimeOverText = "Time Is Over";
    public const string SunnyTheme = "DamTheme_Sunny", RainyTheme = "DamTheme_Rainny";
    public static readonly string[] ChallengeNames = ["beginner", "intermediate", "expert"];

    public readonly float minDamWaterLevel = 0.3f;
    public readonly float tickTimeDown = 0.03f;
    public readonly float destructionDelay = 0.1f;

    public string gameState = MenuState;
    public bool runGame;
    public float gameScore;
    public float gameTime;
    public float tickTimeUp1;
    public float tickTimeUp2;
    public float stormFactor;
    public float damWaterLevel;
    public float townWaterLevel;
    /// <summary>House slots by layer (1..5) and slot (1..12); index 0 is unused.</summary>
    public Building[,] building = new Building[DamRules.Layers + 1, DamRules.SlotsPerLayer + 1];
    public int buildLayer;
    public int[] TotalHousesOnLevel = new int[DamRules.Layers + 1];
    public int totalHousesBuilt;
    public bool runWaterBar, runBuildBar;
    public int destructionLevel;
    public float[] destructionTimer = new float[DamRules.Layers + 1];
    public float barSegment;
    public int waterTick, buildTick;
    public float waterTickTime, buildTickTime;
    public int menuFrame = 1;
    public float selectedTime;
    public int challengeLevel = 1;

    /// <summary>The score pop-up; the only reference the scene hands over instead of a name.</summary>
    public Template? ScorePoint;
    /// <summary>Picks the slot of a new house; tests seed it.</summary>
    public Random random = new();

    // Found by name when created.
    GameObject waterDam = null!, waterTown = null!, overflow = null!, finalScreens = null!, rainbowMask = null!;
    SpriteRenderer completed1 = null!, completed2 = null!, flooded1 = null!, flooded2 = null!, timeOver = null!;
    GameObject gameInfo = null!, menuPanel = null!, scorePanel = null!, timeHud = null!, litFrame1 = null!, litFrame2 = null!;
    Transform barWater = null!, barBuild = null!;
    TextMesh buildText = null!, scoreText = null!, timeText = null!, mpTimeText = null!, mpThresholdText = null!, spTownText = null!, spScoreText = null!;
    Rain rain = null!;
    AudioManager audio = null!;
    GameInterface bridge = null!;

    // Every house built or lost pops up its points: the pop-ups are used again rather than made anew.
    TemplatePool? pointsPool;
    /// <summary>Pop-ups made with the scene: more than a flood and a build ever show at once.</summary>
    public const int PointsMadeAhead = 16;

    // What the texts show now, so a step that changes nothing formats nothing.
    float shownScore = float.NaN;
    int shownSeconds = -1, shownLayer = int.MinValue;

    /// <summary>The house slot's object name: "Build_" + layer digit + slot in two digits (Build_101 .. Build_512).</summary>
    public static string HouseName(int layer, int slot) => "Build_" + (layer * 100 + slot).ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void OnCreate()
    {
        waterDam = Need("Water_Dam");
        waterTown = Need("Water_Town");
        overflow = Need("Overflow");
        rain = Need("Rain").GetComponent<Rain>()!;
        finalScreens = Need("FinalScreens");
        completed1 = SpriteOf("Completed1");
        completed2 = SpriteOf("Completed2");
        rainbowMask = Need("RainbowMask");
        flooded1 = SpriteOf("Flooded1");
        flooded2 = SpriteOf("Flooded2");
        timeOver = SpriteOf("TimeOver");
        gameInfo = Need("GameInfo");
        barWater = Need("BarWater").Transform;
        barBuild = Need("BarBuild").Transform;
        buildText = TextOf("BuildText");
        scoreText = TextOf("ScoreText");
        timeText = TextOf("TimeText");
        menuPanel = Need("MenuPanel");
        mpTimeText = TextOf("MP_TimeText");
        mpThresholdText = TextOf("MP_ThresholdText");
        scorePanel = Need("ScorePanel");
        spTownText = TextOf("SP_TownText");
        spScoreText = TextOf("SP_ScoreText");
        timeHud = Need("TimeHUD");
        litFrame1 = Need("LitFrame1");
        litFrame2 = Need("LitFrame2");
        audio = Need(ObjectNames.GameAudio).GetComponent<AudioManager>()!;
        bridge = Need(GameBridge.ObjectName).GetComponent<GameInterface>()!;

        barSegment = barBuild.LocalScale.Y / DamRules.BarSegments;
        for (int layer = 1; layer <= DamRules.Layers; layer++)
        {
            for (int slot = 1; slot <= DamRules.SlotsPerLayer; slot++)
                building[layer, slot] = Need(HouseName(layer, slot)).GetComponent<Building>()!;
            TotalHousesOnLevel[layer] = 0;
            destructionTimer[layer] = 0;
        }
        damWaterLevel = minDamWaterLevel;
        if (ScorePoint != null) pointsPool = WarmPool(ScorePoint);
    }

    TemplatePool WarmPool(Template template)
    {
        var pool = new TemplatePool(Host, template);
        var made = new GameObject[PointsMadeAhead];
        for (int i = 0; i < made.Length; i++) made[i] = pool.Get(null, Vector3.Zero, Quaternion.Identity, Scene);
        // Put away last to first, so they are handed out again in the order they were made.
        for (int i = made.Length - 1; i >= 0; i--) pool.Release(made[i]);
        return pool;
    }

    // The scene is built with every one of these objects; a missing one is a broken build, said plainly.
    GameObject Need(string name) => Host.Find(name) ?? throw new InvalidOperationException($"The Dam scene has no object \"{name}\".");
    SpriteRenderer SpriteOf(string name) => Need(name).GetComponent<SpriteRenderer>()!;
    TextMesh TextOf(string name) => Need(name).GetComponent<TextMesh>()!;

    protected override void OnStart()
    {
        ShowRunScore();
        ShowMenu();
    }

    /// <summary>
    /// The run's result is the score on screen: the record reads it whenever it needs the points. Told
    /// again at each start, so a game played freely after another has ended is a run of its own.
    /// </summary>
    void ShowRunScore() => GameRun.ShowScore(DamScene.Name, () => (int)MathF.Round(gameScore));

    /// <summary>In a mission the run's end leads on to the mission end; played freely it goes back to the menu.</summary>
    static bool InMission => GameRun.IsMission;

    // ------------------------------------------------------------------ menu and reset

    /// <summary>Back to a fresh menu: no water, no houses, unlimited time, beginner.</summary>
    public void ShowMenu()
    {
        // An ending still playing would otherwise raise its score panel over the fresh menu.
        StopAllRoutines();
        runGame = false;
        Time.TimeScale = 1;
        gameState = MenuState;
        foreach (var s in new[] { completed1, completed2, flooded1, flooded2, timeOver }) s.Color = s.Color.WithAlpha(0);
        overflow.SetActive(false);
        scorePanel.SetActive(false);
        gameInfo.SetActive(false);
        menuPanel.SetActive(true);
        SetWeather(Sun);
        gameScore = 0;
        stormFactor = 0;
        townWaterLevel = 0;
        totalHousesBuilt = 0;
        destructionLevel = 0;
        runWaterBar = runBuildBar = false;
        damWaterLevel = minDamWaterLevel;
        waterTickTime = buildTickTime = 0;
        waterTick = buildTick = 0;
        ChangeBuildLayer(1);
        ResetAllHouses();
        SetFrameOptions(2);
        ApplyTime(0);
        ApplyChallenge(1);
        rain.Init();
    }

    public void ResetAllHouses()
    {
        for (int layer = 1; layer <= DamRules.Layers; layer++)
        {
            for (int slot = 1; slot <= DamRules.SlotsPerLayer; slot++) building[layer, slot].Init();
            TotalHousesOnLevel[layer] = 0;
            destructionTimer[layer] = 0;
        }
    }

    public void ChangeBuildLayer(int layer)
    {
        // The layer tables stop at 5; a higher layer from a sensor means the top one.
        layer = Math.Min(layer, DamRules.Layers);
        buildLayer = layer;
        if (layer != shownLayer)
        {
            shownLayer = layer;
            buildText.Text = layer.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public void SetFrameOptions(int frame)
    {
        if (gameState != MenuState) return;
        menuFrame = frame;
        litFrame1.SetActive(false);
        litFrame2.SetActive(false);
        if (frame == 2) litFrame2.SetActive(true);
        else if (frame == 1) litFrame1.SetActive(true);
    }

    public void FrameSelectOptions(int way)
    {
        audio.Play("FX_Tick");
        int frame = menuFrame + way;
        if (frame >= 3) frame = 1;
        if (frame <= 0) frame = 2;
        menuFrame = frame;
        SetFrameOptions(frame);
    }

    public void ChangeMenuOption(int way)
    {
        if (gameState != MenuState) return;
        audio.Play("FX_Tick2");
        if (menuFrame == 1)
        {
            float t = selectedTime + way;
            if (t < 0) t = 10;
            if (t > 10) t = 0;
            ApplyTime(t);
        }
        else if (menuFrame == 2)
        {
            int c = challengeLevel + way;
            if (c <= 0) c = 3;
            if (c >= 4) c = 1;
            ApplyChallenge(c);
        }
    }

    public void ApplyTime(float t)
    {
        selectedTime = t;
        gameTime = t * 60 + 1;
        mpTimeText.Text = DamRules.Number(t) + " min";
        if (t != 0) timeHud.SetActive(true);
        if (t == 0)
        {
            mpTimeText.Text = "unlimited";
            gameTime = DamRules.Unlimited;
            timeHud.SetActive(false);
        }
    }

    public void ApplyChallenge(int c)
    {
        challengeLevel = c;
        if (c is >= 1 and <= 3) mpThresholdText.Text = ChallengeNames[c - 1];
    }

    // ------------------------------------------------------------------ start and the end of a run

    public void StartGame()
    {
        ShowRunScore();
        gameState = GameState;
        audio.Play("FX_Tick3");
        audio.Play(SunnyTheme);
        audio.Play(RainyTheme);
        menuPanel.SetActive(false);
        gameInfo.SetActive(true);
        Time.TimeScale = 1;
        runGame = true;
    }

    /// <summary>
    /// Return: the menu starts a run; the score panel leads on (to the mission end in a mission, to a
    /// fresh menu otherwise). In play it does nothing: the game is paused through the pause panel
    /// alone, so the start menu never stands in for a pause.
    /// </summary>
    public void PressEnter()
    {
        switch (gameState)
        {
            case MenuState: StartGame(); break;
            case ScoreState:
                if (InMission) bridge.endGameTrigger.Invoke();
                else ShowMenu();
                break;
        }
    }

    // ------------------------------------------------------------------ every frame

    protected override void OnUpdate()
    {
        TouchControl();
        if (Input.GetKeyDown(Key.Return)) PressEnter();
        if (!runGame) audio.Pause("FX_Water");
        runWaterBar = false;
        runBuildBar = false;

        if (gameState == MenuState)
        {
            if (Input.GetKeyDown(Key.Up)) FrameSelectOptions(-1);
            if (Input.GetKeyDown(Key.Down)) FrameSelectOptions(1);
            if (Input.GetKeyDown(Key.Left)) ChangeMenuOption(-1);
            if (Input.GetKeyDown(Key.Right)) ChangeMenuOption(1);
        }

        if (gameState == GameState && runGame)
        {
            if (bridge.sensorMode)
            {
                runWaterBar = bridge.waterTrigger;
                runBuildBar = bridge.buildTrigger;
                ChangeBuildLayer(bridge.townPavement);
            }
            else
            {
                runWaterBar = Input.GetKey(Key.Left);
                runBuildBar = Input.GetKey(Key.Right);
                for (int layer = 1; layer <= DamRules.Layers; layer++)
                    if (Input.GetKeyDown(Key.Alpha0 + layer)) ChangeBuildLayer(layer);
            }
        }

        if (!bridge.sensorMode)
        {
            if (Input.GetKeyDown(Key.I)) EndGameCompleted();
            if (Input.GetKeyDown(Key.O)) EndGameFlooded();
            if (Input.GetKeyDown(Key.P)) EndGameTimeUp();
        }
    }

    void TouchControl()
    {
        if (!Input.GetPointerDown()) return;
        var cam = Camera.Main(Host);
        if (cam == null) return;
        var world = cam.ScreenToWorldPoint(Input.PointerPosition);
        var hit = Host.Physics.Raycast(new Vector2(world.X, world.Y), Vector2.Zero);
        switch (hit ? hit.GameObject!.Name : "")
        {
            case "SetaTime-": SetFrameOptions(1); ChangeMenuOption(-1); break;
            case "SetaTime+": SetFrameOptions(1); ChangeMenuOption(1); break;
            case "SetaLevel-": SetFrameOptions(2); ChangeMenuOption(-1); break;
            case "SetaLevel+": SetFrameOptions(2); ChangeMenuOption(1); break;
            case "TStart1": if (gameState == MenuState) PressEnter(); break;
            case "TStart2": if (gameState == ScoreState) PressEnter(); break;
        }
    }

    // ------------------------------------------------------------------ every fixed step

    // True during the fixed step's rules: an ending met there lets the rest of the step run (a house
    // may still go under), so the run's result is taken when the step is done.
    bool inStep;

    protected override void OnFixedUpdate()
    {
        if (gameState == ScoreState) return;
        inStep = true;
        tickTimeUp2 = DamRules.BuildInterval(challengeLevel);
        tickTimeUp1 = DamRules.WaterInterval(tickTimeUp2);
        WaterUPD();
        WaterBarUPD();
        BuildBarUPD();
        if (gameScore != shownScore)
        {
            shownScore = gameScore;
            scoreText.Text = DamRules.Number(gameScore);
        }
        TimeUPD();
        stormFactor = DamRules.StormFactor(damWaterLevel);
        DestructionUPD();
        AlternateMusic();
        inStep = false;
        if (gameState == ScoreState) GameRun.End();
    }

    public void WaterUPD()
    {
        var d = waterDam.Transform.Position;
        waterDam.Transform.Position = new Vector3(d.X, DamRules.WaterHeight(damWaterLevel), d.Z);
        var t = waterTown.Transform.Position;
        waterTown.Transform.Position = new Vector3(t.X, DamRules.WaterHeight(townWaterLevel), t.Z);

        if (damWaterLevel == 1f)
        {
            overflow.SetActive(true);
            audio.Play("FX_Water");
        }
        else
        {
            overflow.SetActive(false);
            audio.Stop("FX_Water");
        }

        if (runWaterBar && damWaterLevel < 1f)
        {
            damWaterLevel += DamRules.Fill(tickTimeUp1);
            townWaterLevel -= DamRules.TownDrain;
        }
        else if (runWaterBar)
        {
            townWaterLevel += DamRules.Fill(tickTimeUp1);
        }
        else
        {
            damWaterLevel -= DamRules.DamDrain;
            townWaterLevel -= DamRules.TownDrain;
        }

        if (damWaterLevel > 1f) damWaterLevel = 1f;
        if (damWaterLevel < minDamWaterLevel) damWaterLevel = minDamWaterLevel;
        if (townWaterLevel < 0f) townWaterLevel = 0f;
        else if (townWaterLevel > 1f)
        {
            townWaterLevel = 1f;
            EndGameFlooded();
        }
    }

    public void WaterBarUPD()
    {
        if (Bar(runWaterBar, ref waterTick, ref waterTickTime, tickTimeUp1, barWater)) audio.Play("FX_Bubble");
    }

    public void BuildBarUPD()
    {
        if (Bar(runBuildBar, ref buildTick, ref buildTickTime, tickTimeUp2, barBuild)) CreateHouse(buildLayer);
    }

    /// <summary>One step of a 14-segment bar; true when it has just lit its 14th segment.</summary>
    bool Bar(bool signal, ref int tick, ref float countdown, float interval, Transform bar)
    {
        bool full = false;
        if (countdown <= 0)
        {
            if (signal)
            {
                tick++;
                countdown = interval;
                if (tick > DamRules.BarSegments) tick = 0;
                else if (tick == DamRules.BarSegments) full = true;
            }
            else if (tick > 0)
            {
                tick--;
                countdown = tickTimeDown;
            }
        }
        countdown -= Time.DeltaTime;
        var s = bar.LocalScale;
        bar.LocalScale = new Vector3(s.X, barSegment * tick, 1);
        return full;
    }

    public void TimeUPD()
    {
        if (gameTime == DamRules.Unlimited) return;
        DisplayTime();
        gameTime = MathF.Max(gameTime - Time.DeltaTime, 0);
        if (gameTime == 0) EndGameTimeUp();
    }

    public void DisplayTime()
    {
        // m:ss depends on the whole seconds alone, so the text changes once a second.
        int whole = (int)MathF.Floor(gameTime);
        if (whole == shownSeconds) return;
        shownSeconds = whole;
        timeText.Text = DamRules.TimeText(gameTime);
    }

    public void DestructionUPD()
    {
        destructionLevel = DamRules.DestructionLevel(waterTown.Transform.Position.Y);
        for (int layer = 1; layer <= DamRules.Layers; layer++)
        {
            if (destructionLevel >= layer && destructionTimer[layer] <= 0)
            {
                destructionTimer[layer] = destructionDelay;
                DestroyHouseOnLevel(layer);
            }
        }
        for (int layer = 1; layer <= DamRules.Layers; layer++) destructionTimer[layer] -= Time.DeltaTime;
    }

    void AlternateMusic()
    {
        SetMusicVolume(SunnyTheme, 1 - stormFactor);
        SetMusicVolume(RainyTheme, stormFactor);
    }

    /// <summary>Each theme's mixer group exposes a volume named like the theme, in decibels (0 is silence).</summary>
    void SetMusicVolume(string name, float volume) => audio.SetParameter(name, name, 20f * MathF.Log10(volume));

    // ------------------------------------------------------------------ houses

    /// <summary>Puts up one house on <paramref name="layer"/>, or on the nearest layer with room; the refused sound when it cannot.</summary>
    public void CreateHouse(int layer)
    {
        while (true)
        {
            if (destructionLevel > 4)
            {
                audio.Play("FX_BuildFail");
                return;
            }
            bool room = false;
            for (int k = destructionLevel + 1; k <= DamRules.Layers; k++)
                if (TotalHousesOnLevel[k] < DamRules.SlotsPerLayer) room = true;
            if (!room || layer <= destructionLevel)
            {
                audio.Play("FX_BuildFail");
                return;
            }
            if (TotalHousesOnLevel[layer] >= DamRules.SlotsPerLayer)
            {
                layer = layer == 1 || !AnyRoomBelow(layer) ? layer + 1 : layer - 1;
                continue;
            }
            var house = building[layer, random.Next(1, DamRules.SlotsPerLayer + 1)];
            if (house.active) continue;

            house.Show();
            int points = DamRules.LevelPoints(layer);
            gameScore += points;
            ShowPoint(points, house.scorePosition);
            TotalHousesOnLevel[layer]++;
            totalHousesBuilt++;
            return;
        }
    }

    bool AnyRoomBelow(int layer)
    {
        for (int k = 1; k < layer; k++)
            if (TotalHousesOnLevel[k] < DamRules.SlotsPerLayer) return true;
        return false;
    }

    /// <summary>The water takes the standing house with the lowest slot of the layer.</summary>
    public void DestroyHouseOnLevel(int layer)
    {
        for (int slot = 1; slot <= DamRules.SlotsPerLayer; slot++)
        {
            var house = building[layer, slot];
            if (!house.active) continue;
            house.GoDestroy();
            int points = DamRules.LevelPoints(layer);
            gameScore -= points;
            ShowPoint(-points, house.scorePosition);
            TotalHousesOnLevel[layer]--;
            totalHousesBuilt--;
            return;
        }
    }

    public void ShowPoint(float value, Vector3 position)
    {
        if (ScorePoint == null) return;
        pointsPool ??= WarmPool(ScorePoint);
        var copy = pointsPool.Get(null, position, Quaternion.Identity, Scene);
        var point = copy.Transform.GetChild(0).GameObject.GetComponent<ScorePoint>();
        if (point == null) return;
        if (value >= 0) point.SetGreen();
        else point.SetRed();
        point.SetText(DamRules.Number(value));
    }

    // ------------------------------------------------------------------ weather

    /// <summary>Called every fixed step by the rain: birds in the sun, thunder in the rain.</summary>
    public void SetWeather(string weather)
    {
        if (weather == Sun)
        {
            audio.Stop("FX_Thunder");
            audio.Play("FX_Birds");
        }
        else if (weather == RainWeather)
        {
            audio.Stop("FX_Birds");
            audio.Play("FX_Thunder");
        }
    }

    // ------------------------------------------------------------------ endings

    void EndGame()
    {
        // A second ending (a test key during a sequence) replaces the first instead of running beside it.
        StopAllRoutines();
        // The run is over: the score it ends on is the result, and the mission clock stops now rather
        // than on the way out (at the end of the step when the step's rules brought the end).
        if (!inStep) GameRun.End();
        runGame = false;
        gameState = ScoreState;
        audio.Stop(SunnyTheme);
        audio.Stop(RainyTheme);
        scorePanel.SetActive(false);
        gameInfo.SetActive(false);
        menuPanel.SetActive(false);
    }

    public void EndGameCompleted()
    {
        EndGame();
        audio.Play("End_Good");
        SetWeather(Sun);
        StartRoutine(Victory());
    }

    public void EndGameFlooded()
    {
        EndGame();
        audio.Play("End_Bad");
        SetWeather(RainWeather);
        StartRoutine(Defeat());
    }

    public void EndGameTimeUp()
    {
        EndGame();
        audio.Play("End_Time");
        StartRoutine(TimeUp());
    }

    IEnumerator Victory()
    {
        StartRoutine(ScreenFade(completed1, 1, 8));
        yield return StartRoutine(Move(finalScreens, Vector3.Zero, new Vector3(3.53f, -0.86f, 0), Vector3.One, new Vector3(1.38f, 1.38f, 1), 0.28f));
        StartRoutine(ScreenFade(completed2, 1, 10));
        var mask = rainbowMask.Transform.LocalScale;
        yield return StartRoutine(Move(rainbowMask, new Vector3(-14, -10, 0), new Vector3(0, -10, 0), mask, mask, 0.36f));
        yield return new WaitForSeconds(0.2f);
        yield return StartRoutine(ShowScore(CompletedText));
    }

    IEnumerator Defeat()
    {
        StartRoutine(ScreenFade(flooded1, 1, 8));
        yield return StartRoutine(Move(finalScreens, Vector3.Zero, new Vector3(4, -1.4f, 0), Vector3.One, new Vector3(1.5f, 1.5f, 1), 0.135f));
        yield return new WaitForSeconds(0.2f);
        StartRoutine(ScreenFade(flooded2, 1, 1.5f));
        yield return new WaitForSeconds(1.2f);
        yield return StartRoutine(ShowScore(FloodedText));
    }

    IEnumerator TimeUp()
    {
        finalScreens.Transform.LocalPosition = Vector3.Zero;
        finalScreens.Transform.LocalScale = Vector3.One;
        StartRoutine(ScreenFade(timeOver, 1, 8));
        yield return new WaitForSeconds(0.2f);
        StartRoutine(ShowScore(TimeOverText));
        // The clock has run out: everything stands still until the menu or the way out (every scene
        // load starts at time scale 1, and the mission clock stopped when the ending began).
        Time.TimeScale = 0;
    }

    /// <summary>Eases a local position (and scale) from start to end along half a cosine; ends in the frame it arrives.</summary>
    IEnumerator Move(GameObject target, Vector3 from, Vector3 to, Vector3 fromScale, Vector3 toScale, float speed)
    {
        var t = target.Transform;
        double t0 = Time.SinceStart;
        while (true)
        {
            float f = Math.Clamp(1f - MathF.Cos((float)(Time.SinceStart - t0) * speed * MathF.PI), 0f, 1f);
            if (f >= 1f)
            {
                t.LocalPosition = to;
                t.LocalScale = toScale;
                yield break;
            }
            t.LocalPosition = Vector3.Lerp(from, to, f);
            t.LocalScale = Vector3.Lerp(fromScale, toScale, f);
            yield return null;
        }
    }

    /// <summary>Fades a sprite's alpha toward the destination at <paramref name="speed"/> per second of frame time.</summary>
    IEnumerator ScreenFade(SpriteRenderer sprite, float destination, float speed)
    {
        float alpha = sprite.Color.A;
        float direction = alpha < destination ? 1 : -1;
        while (alpha != destination)
        {
            alpha = Math.Clamp(alpha + Time.DeltaTime * direction * speed, 0f, 1f);
            sprite.Color = sprite.Color.WithAlpha(alpha);
            if (alpha == destination) yield break;
            yield return null;
        }
    }

    IEnumerator ShowScore(string message)
    {
        spTownText.Text = message;
        spScoreText.Text = DamRules.Number(gameScore);
        scorePanel.SetActive(true);
        yield return null;
    }
}
