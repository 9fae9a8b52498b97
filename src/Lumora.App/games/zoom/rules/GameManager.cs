using System.Collections;
using Global;
using Lumora;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Zoom;

/// <summary>
/// The zoom game: the sequence stands still until the menu's start, then plays at the speed the keys
/// (or, in sensor play, the attention) choose, for the time chosen in the menu. Its points grow with
/// the zoom; reaching the nucleus before the time is up adds a bonus for the seconds left. At either
/// end the run's result is in, the last picture holds, the result shows, and the menu comes back; a
/// new start plays the sequence once more from the beginning.
/// </summary>
public class GameManager : Component
{
    public const string TimelineName = "Timeline";
    public const string GameName = "Zoom";
    public const string EndTitle = "The journey inward", EndSubtitle = "Start to zoom in once more";
    public const string NucleusTitle = "The nucleus", TimeUpTitle = "Time is up";

    /// <summary>The menu's play times in minutes, in the order the row offers them (the first is the default).</summary>
    public static readonly int[] PlayMinutes = [2, 3, 5, 10, 1];

    public GameMenu? GameMenu;
    public Global.Focus? Focus;
    public Global.Clock? Clock;
    public FlashScreen? FlashScreen;
    /// <summary>Found as the game starts, so null before: the score and speed read as 0 until then.</summary>
    public TimelineController? Timeline;
    public double masterSpeed = 3;
    public double speed1 = 0, speed2 = 0.05, speed3 = 0.4, speed4 = 1, speed5 = 1.6, speed6 = 2.5;
    public GameInterface? GameInterface;
    /// <summary>Shown over the pictures in sensor play while no samples come.</summary>
    public GameObject? noSignal;
    /// <summary>Shows the playback speed.</summary>
    public UiText? speedText;
    /// <summary>The score and the time left in play.</summary>
    public GameStats? Stats;
    public ResultPanel? Result;
    /// <summary>From the end of the run to its result: a moment on the last picture.</summary>
    public float resultAfter = 2.5f;

    /// <summary>A run is under way (<see cref="started"/>), or over and not yet started again (<see cref="ended"/>).</summary>
    public bool started, ended;
    /// <summary>Seconds of play chosen in the menu, and played so far (game time: a pause stops it).</summary>
    public double playTime = 120, playSeconds;
    /// <summary>The bonus of a run that reached the nucleus (0 until then).</summary>
    public int bonus;
    readonly SignalWatch watch = new();
    bool silent;
    float lastIndex = float.NaN;

    static readonly Key[] Digits = [Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.Alpha6];

    public double SpeedOf(int level) => level switch { 1 => speed1, 2 => speed2, 3 => speed3, 4 => speed4, 5 => speed5, _ => speed6 } * masterSpeed;

    public double CurrentSpeed => Timeline?.director?.Speed ?? 0;

    double SequenceTime => Timeline?.director?.Time ?? 0;

    /// <summary>The points of the run: those of the zoom so far, and the bonus once the nucleus is reached.</summary>
    public int Score => ZoomRules.Points(SequenceTime) + bonus;

    public double TimeLeft => Math.Max(playTime - playSeconds, 0);

    bool SensorMode => GameInterface != null && GameInterface.sensorMode;

    protected override void OnStart()
    {
        GameInterface = Need<GameInterface>(GameBridge.ObjectName);
        Timeline = Need<TimelineController>(TimelineName);
        Timeline.Play(0);
        if (Timeline?.director != null) Timeline.director.Finished += _ => SequenceEnded();
        noSignal?.SetActive(false);
        // The speed shows in play only, under the time left.
        speedText?.Transform.Parent?.GameObject.SetActive(false);
        Result?.OnContinue.AddListener(MenuAgain);
        GameRun.ShowScore(GameName, () => Score);
        ShowSpeed();
    }

    public void MenuStartPress()
    {
        if (started) return;
        if (FlashScreen != null) FlashScreen.MenuFade(StartGame);
        else StartGame();
    }

    public void StartGame()
    {
        if (started) return;
        GameMenu?.Hide();
        Result?.Hide();
        if (ended && Timeline?.director != null)
        {
            // Once more from the landscape.
            Timeline.director.Time = 0;
            ended = false;
        }
        int row = GameMenu != null && GameMenu.options.Count > 0 ? GameMenu.options[0].optionIndex : 0;
        playTime = PlayMinutes[Math.Clamp(row, 0, PlayMinutes.Length - 1)] * 60;
        playSeconds = 0;
        bonus = 0;
        started = true;
        watch.Restart();
        lastIndex = GameInterface?.inputIndex ?? float.NaN;
        // A free run after another is a run of its own; a mission keeps the result of its first.
        GameRun.ShowScore(GameName, () => Score);
        Stats?.Show();
        speedText?.Transform.Parent?.GameObject.SetActive(true);
        ShowStats();
        // Keyboard play starts slowly; sensor play holds still until the first reading says otherwise.
        SetSpeed(SensorMode ? 0 : SpeedOf(2));
    }

    void SetSpeed(double speed)
    {
        if (Timeline == null) return;
        if (Timeline.director != null && Timeline.director.Speed == speed) return;
        Timeline.SetSpeed(speed);
        ShowSpeed();
    }

    void ShowSpeed()
    {
        if (speedText == null) return;
        double s = CurrentSpeed;
        speedText.Text = s == 0 ? "Still" : FormattableString.Invariant($"Speed {s:0.##}\u00d7");
    }

    protected override void OnUpdate()
    {
        if (!started) return;
        playSeconds += Time.DeltaTime;
        if (SensorMode) Readings(GameInterface!);
        else
            for (int i = 0; i < Digits.Length; i++)
                if (Input.GetKeyDown(Digits[i])) SetSpeed(SpeedOf(i + 1));
        ShowStats();
        if (playSeconds >= playTime) RunOver(reachedNucleus: false);
    }

    /// <summary>
    /// Each new sample's attention sets the speed; without samples for a while the notice shows and
    /// the picture holds still until they come again.
    /// </summary>
    void Readings(GameInterface bridge)
    {
        bool quiet = watch.Update(bridge.inputIndex, Time.SinceStart);
        if (quiet != silent)
        {
            silent = quiet;
            noSignal?.SetActive(quiet);
        }
        if (quiet)
        {
            SetSpeed(0);
            return;
        }
        if (bridge.inputIndex == lastIndex) return;
        lastIndex = bridge.inputIndex;
        SetSpeed(SpeedOf(ZoomRules.SensorLevel(bridge.inputGamePoints)));
    }

    // The figures last shown: rewritten only when they change, so a steady frame makes no new text.
    int shownScore = -1, shownSecond = -1;

    void ShowStats()
    {
        if (Stats == null) return;
        int score = Score;
        if (score != shownScore)
        {
            Stats.SetScore(score);
            shownScore = score;
        }
        int second = (int)Math.Ceiling(TimeLeft);
        if (second != shownSecond)
        {
            Stats.SetTime(second);
            shownSecond = second;
        }
    }

    /// <summary>The sequence has played to its end: the nucleus holds, and the seconds left are the bonus.</summary>
    public void SequenceEnded()
    {
        if (!started) return;
        bonus = ZoomRules.Bonus(TimeLeft);
        RunOver(reachedNucleus: true);
    }

    /// <summary>The run is over (the nucleus reached or the time up): its result is in, shown after a moment.</summary>
    void RunOver(bool reachedNucleus)
    {
        if (!started) return;
        started = false;
        ended = true;
        SetSpeed(0);
        ShowStats();
        GameRun.End();
        if (silent)
        {
            silent = false;
            noSignal?.SetActive(false);
        }
        StartRoutine(ResultSoon(reachedNucleus));
    }

    IEnumerator ResultSoon(bool reachedNucleus)
    {
        yield return new WaitForSeconds(resultAfter);
        if (started) yield break;
        Stats?.Hide();
        speedText?.Transform.Parent?.GameObject.SetActive(false);
        shownScore = shownSecond = -1;
        double t = SequenceTime;
        string subtitle = reachedNucleus
            ? "From the valley to a cell's nucleus in " + KitFormat.Duration(playSeconds)
            : "As far as: " + ZoomArt.Titles[ZoomRules.Reached(t)].ToLowerInvariant();
        Result?.Show(reachedNucleus ? NucleusTitle : TimeUpTitle, subtitle,
            KitFormat.Number(Score), KitFormat.Number(ZoomRules.Points(t)), "+" + KitFormat.Number(bonus));
    }


    /// <summary>
    /// The result has been read: a mission's one run is over, so the game leads on to the mission
    /// end; played freely, the menu offers another zoom.
    /// </summary>
    public void MenuAgain()
    {
        if (started) return;
        if (GameRun.IsMission && GameInterface != null)
        {
            GameInterface.LeaveGame();
            return;
        }
        if (GameMenu == null) return;
        GameMenu.Show();
        GameMenu.SetLabels(EndTitle, EndSubtitle);
    }
}
