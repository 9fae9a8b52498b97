using System.Collections;
using System.Numerics;
using Global;
using Lumora;
using Lumora.Engine;

namespace DamGame;

/// <summary>
/// The Dam game's controller: the state, the in-scene menu, the water and the houses, score and
/// time, the three endings with their animated sequences, and the keyboard and touch controls.
/// Rules run in fixed steps, in single precision, in a fixed order. This file holds its state, its
/// wiring, the menu and the start of a run; its frames and rules, its houses and weather, and its
/// endings have a file each beside it.
/// </summary>
public partial class GameManager : Component
{
    public const string MenuState = "menu", GameState = "game", ScoreState = "score";
    public const string Sun = "sun", RainWeather = "rain";
    public const string CompletedText = "Town Completed", FloodedText = "Town Flooded", TimeOverText = "Time Is Over";
    /// <summary>
    /// Each name serves three times: as the sound to play, as the mixer group and as that group's
    /// volume parameter, so a change must be made in the mixer too.
    /// </summary>
    public const string SunnyTheme = "DamTheme_Sunny", RainyTheme = "DamTheme_Rainny";
    /// <summary>
    /// Indexed by challenge level minus one, so level 1 is "beginner".
    /// </summary>
    public static readonly string[] ChallengeNames = ["beginner", "intermediate", "expert"];

    /// <summary>
    /// The dam never drains below this level, and a fresh game starts at it.
    /// </summary>
    public readonly float minDamWaterLevel = 0.3f;
    /// <summary>
    /// Seconds between segments going out while a bar has no signal; unlike the filling intervals
    /// it does not depend on the challenge.
    /// </summary>
    public readonly float tickTimeDown = 0.03f;
    public readonly float destructionDelay = 0.1f;

    public string gameState = MenuState;
    /// <summary>
    /// StartGame sets it; a pause, an ending and ShowMenu clear it. OnUpdate lets the water and
    /// build signals through only while it is set and the state is play.
    /// </summary>
    public bool runGame;
    public float gameScore;
    public float gameTime;
    /// <summary>
    /// Seconds per lit segment of the water bar, and the divisor of the water's fill rate; worked
    /// out afresh in each fixed step from the challenge.
    /// </summary>
    public float tickTimeUp1;
    /// <summary>
    /// Seconds per lit segment of the build bar. The water interval is derived from it, so it has
    /// to be computed first.
    /// </summary>
    public float tickTimeUp2;
    public float stormFactor;
    public float damWaterLevel;
    public float townWaterLevel;
    /// <summary>House slots by layer (1..5) and slot (1..12); index 0 is unused.</summary>
    public Building[,] building = new Building[DamRules.Layers + 1, DamRules.SlotsPerLayer + 1];
    public int buildLayer;
    /// <summary>
    /// Standing houses per layer, index 0 unused. It must agree with the active flags of the
    /// houses, since CreateHouse trusts it to know that a free slot exists.
    /// </summary>
    public int[] TotalHousesOnLevel = new int[DamRules.Layers + 1];
    public int totalHousesBuilt;
    public bool runWaterBar, runBuildBar;
    public int destructionLevel;
    /// <summary>
    /// Seconds until each layer may lose its next house. Zero or less means ready, and the timers
    /// keep falling below zero while a layer is dry.
    /// </summary>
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

    // Found by their DamNames when created.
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
    /// <summary>
    /// The starting values match no real reading: NaN differs from every score, and the clock never
    /// goes below zero. The first comparison therefore writes each text.
    /// </summary>
    int shownSeconds = -1, shownLayer = int.MinValue;

    protected override void OnCreate()
    {
        // The scene is built with every one of these objects: a missing one is a broken build.
        waterDam = Need(DamNames.WaterDam);
        waterTown = Need(DamNames.WaterTown);
        overflow = Need(DamNames.Overflow);
        rain = Need<Rain>(DamNames.Rain);
        finalScreens = Need(DamNames.FinalScreens);
        completed1 = Need<SpriteRenderer>(DamNames.Completed1);
        completed2 = Need<SpriteRenderer>(DamNames.Completed2);
        rainbowMask = Need(DamNames.RainbowMask);
        flooded1 = Need<SpriteRenderer>(DamNames.Flooded1);
        flooded2 = Need<SpriteRenderer>(DamNames.Flooded2);
        timeOver = Need<SpriteRenderer>(DamNames.TimeOver);
        gameInfo = Need(DamNames.GameInfo);
        barWater = Need(DamNames.BarWater).Transform;
        barBuild = Need(DamNames.BarBuild).Transform;
        buildText = Need<TextMesh>(DamNames.BuildText);
        scoreText = Need<TextMesh>(DamNames.ScoreText);
        timeText = Need<TextMesh>(DamNames.TimeText);
        menuPanel = Need(DamNames.MenuPanel);
        mpTimeText = Need<TextMesh>(DamNames.MenuTimeText);
        mpThresholdText = Need<TextMesh>(DamNames.MenuChallengeText);
        scorePanel = Need(DamNames.ScorePanel);
        spTownText = Need<TextMesh>(DamNames.ScoreTownText);
        spScoreText = Need<TextMesh>(DamNames.ScorePanelScore);
        timeHud = Need(DamNames.TimeHud);
        litFrame1 = Need(DamNames.TimeRowLit);
        litFrame2 = Need(DamNames.ChallengeRowLit);
        audio = Need<AudioManager>(ObjectNames.GameAudio);
        bridge = Need<GameInterface>(GameBridge.ObjectName);

        barSegment = barBuild.LocalScale.Y / DamRules.BarSegments;
        for (int layer = 1; layer <= DamRules.Layers; layer++)
        {
            for (int slot = 1; slot <= DamRules.SlotsPerLayer; slot++)
                building[layer, slot] = Need<Building>(DamNames.House(layer, slot));
            TotalHousesOnLevel[layer] = 0;
            destructionTimer[layer] = 0;
        }
        damWaterLevel = minDamWaterLevel;
        if (ScorePoint != null) pointsPool = WarmPool(ScorePoint);
    }

    /// <summary>
    /// Takes all the pop-ups out before putting any back; releasing each one at once would let the
    /// pool hand out the same object again instead of making sixteen.
    /// </summary>
    TemplatePool WarmPool(Template template)
    {
        var pool = new TemplatePool(Host, template);
        var made = new GameObject[PointsMadeAhead];
        for (int i = 0; i < made.Length; i++) made[i] = pool.Get(null, Vector3.Zero, Quaternion.Identity, Scene);
        // Put away last to first, so they are handed out again in the order they were made.
        for (int i = made.Length - 1; i >= 0; i--) pool.Release(made[i]);
        return pool;
    }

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
        // The time-up ending and a pause both leave the time scale at 0, so a fresh menu has to
        // set it running again.
        Time.TimeScale = 1;
        // Must come before SetFrameOptions below, which ignores calls outside the menu state.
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
        // Clears the houses and their counts together with the score above. The score is the sum
        // of the points of the standing houses, so resetting one without the other would leave
        // later losses unmatched.
        ResetAllHouses();
        SetFrameOptions(2);
        // Zero minutes selects the unlimited game and hides the clock.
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
        // Only the top is capped. A layer of 0 or less is stored as it comes, and CreateHouse
        // refuses it because it is not above the destruction level.
        buildLayer = layer;
        if (layer != shownLayer)
        {
            shownLayer = layer;
            buildText.Text = layer.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public void SetFrameOptions(int frame)
    {
        // Keeps taps on the menu's arrows from moving the highlight during play or on the score
        // panel. Row 1 is the time, row 2 the challenge.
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
        // The two rows wrap round: 2 + 1 gives 3 and becomes 1, while 1 - 1 gives 0 and becomes 2.
        if (frame >= 3) frame = 1;
        if (frame <= 0) frame = 2;
        menuFrame = frame;
        SetFrameOptions(frame);
    }

    public void ChangeMenuOption(int way)
    {
        if (gameState != MenuState) return;
        audio.Play("FX_Tick2");
        // Changes the row that is lit, so a caller aiming at a certain row must select it with
        // SetFrameOptions first, as TouchControl does.
        if (menuFrame == 1)
        {
            float t = selectedTime + way;
            // Minutes run from 0 to 10 and wrap: one step down from 0 (unlimited) gives 10, and
            // one step up from 10 gives 0.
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
        // The extra second is used up by the first step, so the clock then holds its full minutes
        // for a whole second. For 3 minutes it starts at 181, and after one step the floor is 180.
        // Choosing a time during a pause also restarts the clock.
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
        // The new level takes effect at the next fixed step, when both intervals are recomputed
        // from it. A level outside 1 to 3 leaves the shown name as it was.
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
}
