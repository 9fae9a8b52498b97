using System.Globalization;
using System.Numerics;
using Global;
using Lumora;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Puzzles;

/// <summary>
/// The puzzles game: the camera zooms onto one side of the picture at a time, a selector locks onto
/// a random covered piece, and the attention averaged over the piece's time either reaches the goal
/// (the piece flips open in colour and pays) or the piece's seconds run out (it blinks and stays
/// grey). The game moves on through the callbacks of the tweens and effects; <see cref="countDown"/>
/// marks the time in which a piece is played, the only time the game clock runs.
/// </summary>
public class GameManager : Component
{
    public const string ObjectName = ObjectNames.GameManager;

    public GameMenu? GameMenu;
    public GameStats? GameStats;
    public GamePoints GamePoints = null!;
    /// <summary>Set by the scene and checked when created: every side opens, focuses and ends through it.</summary>
    public GameShow GameShow = null!;
    public ScoreControl Score = null!;
    public float points;
    public int focusLevel = 2;
    public float inputAI;
    public float updateTime = 0.1f;
    public float nextReadingTime;
    public bool soundtrack = true;
    public string? music;
    public float gameChallenge = 1f;
    public float gameTime = PuzzleRules.GameTime;
    public float AIGoal;
    public bool countDown;
    public Vector3 brainSide;
    public int puzzleNumber = 4;
    public string? puzzleTitle;
    public string? focusMode;
    public int puzzleStep;
    public List<string>? puzzleSequence;
    public List<Piece> activePuzzle = new();
    public List<Piece> puzzleLEFT = new(), puzzleCENTER = new(), puzzleRIGHT = new();
    public Piece? selectedPiece;
    // Found by name when created: the scene is built with every one of them.
    public GameObject CloseSelector = null!, CloseSelector_energy = null!, CloseSelector_counter = null!;
    public GameObject OpenSelector = null!, OpenStatus = null!;
    public RectTransform OpenStatus_inner = null!;
    public GameObject OpenStatus_color = null!;
    public GameObject SideFrame = null!, SideFrame_color = null!;
    public Tools Tools = null!;
    public AudioManager Audio = null!;
    public GameInterface GameInterface = null!;

    /// <summary>Points won on each side (left, center, right), for the end panel.</summary>
    public readonly float[] sidePoints = new float[3];
    /// <summary>Random source of the piece draw and the keyboard game's attention; tests seed it.</summary>
    public Random random = new();
    /// <summary>True from the end of the last side (or of the time) on.</summary>
    public bool gameOver;
    /// <summary>The line shown over the play field when sensor play has no samples; scene data.</summary>
    public GameObject? NoSignal;
    /// <summary>The title above the picture; scene data.</summary>
    public TextMesh? TitleText;

    TextMesh counterText = null!;
    StatusPulse pulse = null!;
    readonly SignalWatch watch = new();
    float shownPoints = float.NaN;
    int shownSecond = int.MinValue;
    // The callbacks of every piece's tweens and delays, made once: a method group handed on makes a
    // new delegate at each call.
    readonly Tools.Callback selectPiece, playLockOn, startCountDown;

    public GameManager()
    {
        selectPiece = SelectPiece;
        playLockOn = PlayLockOn;
        startCountDown = StartCountDown;
    }

    protected override void OnCreate()
    {
        Score = Need<ScoreControl>(PuzzleNames.Score);
        GamePoints = Need<GamePoints>(ObjectNames.GamePoints);
        CloseSelector = Need(PuzzleNames.CloseSelector);
        CloseSelector_energy = CloseSelector.Transform.Need(PuzzleNames.CloseSelectorMask + "/" + PuzzleNames.CloseSelectorEnergy).GameObject;
        CloseSelector_counter = CloseSelector.Transform.Need(PuzzleNames.CloseSelectorCounter).GameObject;
        counterText = CloseSelector.Transform.Need<TextMesh>(PuzzleNames.CloseSelectorCounter);
        OpenSelector = Need(PuzzleNames.OpenSelector);
        OpenStatus = Need(PuzzleNames.OpenStatus);
        OpenStatus_inner = OpenStatus.Transform.Need<RectTransform>(PuzzleNames.OpenStatusInner);
        OpenStatus_color = OpenStatus.Transform.Need(PuzzleNames.OpenStatusInner + "/" + PuzzleNames.OpenStatusColor).GameObject;
        pulse = OpenStatus.Transform.Need<StatusPulse>(PuzzleNames.OpenStatusInner + "/" + PuzzleNames.OpenStatusColor);
        SideFrame = Need(PuzzleNames.SideFrame);
        SideFrame_color = SideFrame.Transform.Need(PuzzleNames.SideFrameColor).GameObject;
        Tools = Need<Tools>(ObjectNames.Tools);
        Audio = Need<AudioManager>(ObjectNames.GameAudio);
        GameInterface = Need<GameInterface>(GameBridge.ObjectName);
        NeedHanded(GameShow, ObjectNames.GameShow);
        // A puzzle scene brings this scene in on top of itself; its name says which puzzle to play.
        if (Find(PuzzleLoader.ObjectName) != null) puzzleNumber = PuzzleRules.NumberFromSceneName(Host.ActiveSceneName);
    }

    protected override void OnStart()
    {
        // Every puzzle scene plays the one game: its result is the points of all sides, as the score shows them.
        GameRun.ShowScore(PuzzlesScene.Name, () => (int)MathF.Round(points, MidpointRounding.ToEven));
        SetupPuzzle();
        InitPuzzleLists();
        InitGame();
    }

    bool SensorMode => GameInterface.sensorMode == true;

    /// <summary>True when the puzzle number names one of the four puzzles.</summary>
    public bool HasPuzzle => puzzleSequence != null;

    /// <summary>The side being played, or null before the first and after the last.</summary>
    public string? CurrentSide => puzzleSequence != null && puzzleStep >= 0 && puzzleStep < puzzleSequence.Count ? puzzleSequence[puzzleStep] : null;

    // ================================================================ scene start

    public void SetupPuzzle()
    {
        var info = PuzzleRules.Puzzle(puzzleNumber);
        if (info != null)
        {
            puzzleTitle = info.Title;
            focusMode = info.FocusMode;
            puzzleSequence = [.. info.Sequence];
        }
        string number = puzzleNumber.ToString(CultureInfo.InvariantCulture);
        // An unknown number has no title; the subtitle then says what is wrong instead of staying blank.
        GameMenu?.SetLabels("Puzzle #" + number, puzzleTitle ?? "There is no puzzle " + number + ": the puzzles are 1 to 4");
        music = "Theme0" + number;
        if (TitleText != null) TitleText.Text = puzzleTitle ?? "";
    }

    public void InitPuzzleLists()
    {
        var root = Need(PuzzleNames.Puzzle);
        var pieces = root.GetComponentsInChildren<Piece>();
        for (int i = 0; i < pieces.Length; i++)
        {
            var piece = pieces[i];
            piece.SetPuzzle(puzzleNumber);
            SideList(PuzzleRules.SideOf(i)).Add(piece);
        }
    }

    public void InitGame()
    {
        puzzleStep = 0;
        points = 0;
        SetSideFrame(false, 0);
        SetCloseSelector(false, 0);
        SetOpenSeletor(false, 0);
        SetCamera(PuzzleRules.Out, 0, null);
    }

    List<Piece> SideList(string side) => side switch
    {
        PuzzleRules.Left => puzzleLEFT,
        PuzzleRules.Center => puzzleCENTER,
        _ => puzzleRIGHT,
    };

    static int SideIndex(string side) => side switch
    {
        PuzzleRules.Left => 0,
        PuzzleRules.Center => 1,
        _ => 2,
    };

    // ================================================================ menu

    public void MenuStartPress()
    {
        if (!HasPuzzle)
        {
            Log.Warning($"Puzzles: puzzle {puzzleNumber.ToString(CultureInfo.InvariantCulture)} does not exist; nothing to start.");
            return;
        }
        GameShow.Fade(StartGame);
    }

    public void MenuPressSound() => soundtrack = !soundtrack;

    public void MenuPressSensor()
    {
        if (SensorMode) GameInterface.sensorTrigger.Invoke();
        else Log.Info("Sensor call");
    }

    // ================================================================ a side

    public void StartGame()
    {
        GameMenu?.Hide();
        int option = GameMenu != null && GameMenu.options.Count > 0 ? GameMenu.options[0].optionIndex : 0;
        SetAIGoal(option + 1);
        Tools.Delay(ZoomSide, 1f);
    }

    public void SetAIGoal(float challenge)
    {
        gameChallenge = challenge;
        if (PuzzleRules.Goal(challenge) is float goal) AIGoal = goal;
    }

    public void ZoomSide()
    {
        SetCamera(puzzleSequence![puzzleStep], 1f, ShowFocus);
        SetSideFrame(true, 1f);
    }

    public void ShowFocus()
    {
        if (focusMode == PuzzleRules.CloseMode) GameShow.FocusClose(StartTheme);
        else if (focusMode == PuzzleRules.OpenMode) GameShow.FocusOpen(StartTheme);
    }

    public void StartTheme()
    {
        if (puzzleStep == 0 && soundtrack && music != null) Audio.Play(music);
        SelectPiece();
    }

    // ================================================================ a piece

    public void SelectPiece()
    {
        GameStats?.Show();
        selectedPiece = GetPiece();
        if (selectedPiece == null)
        {
            SideOver();
            return;
        }
        Audio.Play(PuzzleNames.MovingTo);
        Tools.Delay(playLockOn, 0.55f);
        if (focusMode == PuzzleRules.CloseMode) SetCloseSelector(true, 0.6f);
        else SetOpenSeletor(true, 0.6f);
    }

    void PlayLockOn() => Audio.Play(PuzzleNames.LockOn);

    /// <summary>
    /// A random covered piece of the side, taken out of the list. The draw leaves out the last
    /// entry, so the side's last piece is always played last.
    /// </summary>
    public Piece? GetPiece()
    {
        int n = activePuzzle.Count;
        if (n == 0) return null;
        int index = random.Next(0, n - 1);
        var piece = activePuzzle[index];
        activePuzzle.RemoveAt(index);
        return piece;
    }

    public void StartCountDown()
    {
        if (focusMode == PuzzleRules.CloseMode)
            Tools.Fade(CloseSelector_counter, 1f, 0.2f, null, "ease_all");
        countDown = true;
    }

    protected override void OnFixedUpdate()
    {
        // Each rule checks the flag itself: a piece solved by this step's reading must not also
        // spend game time, or time out the game behind the next piece's back.
        if (countDown) ScoreUPD();
        if (countDown) TimeManager();
        // The panel's texts change only with the points or the whole second shown; writing them
        // only then keeps a step from building two strings for nothing.
        if (points != shownPoints)
        {
            shownPoints = points;
            GameStats?.SetScore(points);
        }
        int second = (int)MathF.Floor(MathF.Max(gameTime, 0f));
        if (second != shownSecond)
        {
            shownSecond = second;
            GameStats?.SetTime(gameTime);
        }
    }

    /// <summary>One reading every <see cref="updateTime"/> seconds: the piece's average attention against the goal.</summary>
    public void ScoreUPD()
    {
        var piece = selectedPiece;
        if (piece == null) return;
        if (nextReadingTime <= 0 && SignalFlowing())
        {
            nextReadingTime = updateTime;
            inputAI = SensorMode ? GameInterface.inputAI : PuzzleRules.TestReading(focusLevel, random, inputAI);
            piece.AISum += inputAI * 100f * updateTime;
            piece.AI = PuzzleRules.Average(piece.AISum, piece.time);
            float a = PuzzleRules.Progress(piece.AI, AIGoal);
            if (focusMode == PuzzleRules.CloseMode) CloseSelector_energy.Transform.LocalScale = new Vector3(1f, a, 1f);
            else OpenStatus_inner.SizeDelta = new Vector2(600f + 41f * a, 325f + 35f * a);
            if (a == 1f) SolvePiece(PuzzleRules.Success, PuzzleRules.SolvePoints);
        }
        nextReadingTime -= Time.DeltaTime;
    }

    public void TimeManager()
    {
        var piece = selectedPiece;
        float dt = Time.DeltaTime;
        gameTime -= dt;
        if (gameTime < 0)
        {
            gameTime = 0;
            countDown = false;
            TimeOver();
        }
        if (piece == null) return;
        float before = piece.time;
        piece.time -= dt;
        if (piece.time < 0)
        {
            piece.time = 0;
            SolvePiece(PuzzleRules.Fail, 0);
        }
        if (focusMode == PuzzleRules.CloseMode)
        {
            counterText.Text = WholeSeconds(piece.time);
        }
        else if (piece.time >= 0 && (before == piece.maxTime || piece.lastTime - piece.time >= 1f))
        {
            piece.lastTime = MathF.Round(piece.time, MidpointRounding.ToEven);
            PulseStatus();
        }
    }

    static readonly string[] wholeSeconds = [.. Enumerable.Range(0, 61).Select(i => i.ToString(CultureInfo.InvariantCulture))];

    /// <summary>The seconds left, rounded to a whole (ties to even); the usual ones come from a table, so the counter costs nothing per step.</summary>
    static string WholeSeconds(float t)
    {
        int s = (int)MathF.Round(t, MidpointRounding.ToEven);
        return s >= 0 && s < wholeSeconds.Length ? wholeSeconds[s] : s.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Fade to 0.3 over 0.1 s easing in, then to 0.15 over 0.5 s easing out (see <see cref="StatusPulse"/>).</summary>
    void PulseStatus() => pulse.Play();

    public void SolvePiece(string status, float point)
    {
        if (!countDown) return;
        countDown = false;
        HideSelector();
        var piece = selectedPiece!;
        piece.Solve(status);
        ShowPoint(point);
        points += point;
        if (CurrentSide is string side) sidePoints[SideIndex(side)] += point;
        Tools.Delay(selectPiece, 1f);
    }

    public void ShowPoint(float value)
    {
        if (value <= 0 || selectedPiece == null) return;
        GamePoints.Create(value, PuzzleRules.PointsAnimation(selectedPiece.ID), selectedPiece.Transform.Position, 1f);
    }

    void HideSelector()
    {
        if (focusMode == PuzzleRules.CloseMode) SetCloseSelector(false, 0);
        else SetOpenSeletor(false, 0);
    }

    // ================================================================ after a side, the end

    public void SideOver()
    {
        puzzleStep += 1;
        SetCamera(PuzzleRules.Out, 1f, puzzleStep > 2 ? EndGame : NewZoomSide);
        SetSideFrame(false, 0);
    }

    public void NewZoomSide() => Tools.Delay(ZoomSide, 1f);

    public void TimeOver()
    {
        HideSelector();
        GameShow.Clock(PrepareToEnd);
    }

    public void PrepareToEnd()
    {
        SetCamera(PuzzleRules.Out, 1f, EndGame);
        SetSideFrame(false, 0);
    }

    public void EndGame()
    {
        gameOver = true;
        // The last side is done (or the time is up): the points now are the result, and the mission clock stops.
        GameRun.End();
        if (soundtrack && music != null) Audio.Stop(music);
        Tools.Delay(ShowScore, 1f);
    }

    /// <summary>The end: the victory sound, and the end panel with the points of each side.</summary>
    public void ShowScore()
    {
        Log.Info("ShowScore!");
        Audio.Play(PuzzleNames.Victory);
        Score.Show(sidePoints[0], sidePoints[1], sidePoints[2]);
    }

    public void AutoCompletePuzzleSide()
    {
        countDown = false;
        HideSelector();
        selectedPiece?.InstantSolve();
        foreach (var piece in activePuzzle) piece.InstantSolve();
        SideOver();
    }

    // ================================================================ views and selectors

    public void SetSideFrame(bool state, float duration)
    {
        if (state)
        {
            Tools.ScaleAbs(SideFrame, Vector3.One, duration, null, "ease_all");
            Tools.Fade(SideFrame_color, 1f, duration, null, "ease_all");
        }
        else
        {
            SideFrame.Transform.LocalScale = new Vector3(1.83f, 1f, 1f);
            Tools.Hide(SideFrame_color, null);
        }
    }

    public void SetCloseSelector(bool state, float duration)
    {
        if (CloseSelector == null) return;
        var group = CloseSelector.GetComponent<CanvasGroup>();
        if (state)
        {
            var tools = Tools;
            tools.SetGroupAlpha(CloseSelector, 1f, duration * 0.5f, null, "ease_all");
            counterText.Text = "";
            // A fresh piece starts with an empty bar, not with the last piece's charge.
            CloseSelector_energy.Transform.LocalScale = new Vector3(1f, 0f, 1f);
            tools.ScaleAbs(CloseSelector, Vector3.One, duration, null, "ease_all");
            tools.Move(CloseSelector, selectedPiece!.Transform.Position, duration, startCountDown, "ease_all");
        }
        else
        {
            if (group != null) group.Alpha = 0f;
            CloseSelector.Transform.LocalScale = new Vector3(3f, 3f, 1f);
        }
    }

    public void SetOpenSeletor(bool state, float duration)
    {
        if (OpenSelector == null || OpenStatus == null) return;
        var selectorGroup = OpenSelector.GetComponent<CanvasGroup>();
        var statusGroup = OpenStatus.GetComponent<CanvasGroup>();
        if (state)
        {
            var tools = Tools;
            OpenSelector.Transform.Position = selectedPiece!.Transform.Position;
            tools.SetGroupAlpha(OpenSelector, 1f, duration * 0.5f, null, "ease_all");
            tools.SetGroupAlpha(OpenStatus, 1f, duration * 0.5f, null, "ease_all");
            if (OpenStatus_inner != null) OpenStatus_inner.SizeDelta = new Vector2(600f, 325f);
            tools.ScaleAbs(OpenStatus, Vector3.One, duration, startCountDown, "ease_all");
        }
        else
        {
            if (selectorGroup != null) selectorGroup.Alpha = 0f;
            if (statusGroup != null) statusGroup.Alpha = 0f;
            OpenStatus.Transform.LocalScale = Vector3.Zero;
        }
    }

    public void SetCamera(string place, float time, Tools.Callback? call)
    {
        var view = PuzzleRules.View(place) ?? throw new ArgumentException($"No camera view \"{place}\".", nameof(place));
        brainSide = view.Target;
        if (place == PuzzleRules.Out) activePuzzle.Clear();
        else activePuzzle = SideList(place);
        var tools = Tools;
        tools.CameraMove(brainSide, time, null, "ease_all");
        tools.CameraZoom(view.Zoom, time, call, "ease_all");
    }

    // ================================================================ test keys and entries

    protected override void OnUpdate()
    {
        if (SensorMode)
        {
            WatchSignal();
            return;
        }
        if (Input.GetKeyDown(Key.Alpha1)) focusLevel = 1;
        if (Input.GetKeyDown(Key.Alpha2)) focusLevel = 2;
        if (Input.GetKeyDown(Key.Alpha3)) focusLevel = 3;
        if (Input.GetKeyDown(Key.Alpha4)) focusLevel = 4;
        if (Input.GetKeyDown(Key.Q)) SolvePiece(PuzzleRules.Fail, 0);
        if (Input.GetKeyDown(Key.E)) SolvePiece(PuzzleRules.Success, random.Next(20, 400));
        // Completing a side needs a piece in play: between pieces the next draw is already on its way.
        if (Input.GetKeyDown(Key.C) && countDown) AutoCompletePuzzleSide();
    }

    /// <summary>A test entry: straight onto the current side with the easiest goal, skipping the menu.</summary>
    public void TestSkip()
    {
        GameMenu?.Hide();
        SetAIGoal(1);
        SetCamera(puzzleSequence![puzzleStep], 0, null);
        SetSideFrame(true, 0);
        ShowFocus();
    }

    // ================================================================ sensor play

    /// <summary>Sensor play reads only while samples come; after a few quiet seconds it says so.</summary>
    void WatchSignal()
    {
        bool quiet = watch.Update(GameInterface.inputIndex, Time.SinceStart);
        if (NoSignal != null && NoSignal.ActiveSelf != quiet) NoSignal.SetActive(quiet);
    }

    bool SignalFlowing() => !SensorMode || !watch.Quiet;
}
