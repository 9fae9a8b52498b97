using System.Collections;
using Global;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Zoom;

/// <summary>
/// The zoom game: the sequence stands still until the menu's start, then plays at the speed the keys
/// (or, in sensor play, the attention) choose. At its end it holds the last picture and offers the
/// menu again; a new start plays it once more from the beginning.
/// </summary>
public class GameManager : Component
{
    public const string TimelineName = "Timeline";
    public const string EndTitle = "The journey inward", EndSubtitle = "Start to zoom in once more";

    public GameMenu? GameMenu;
    public Global.Focus? Focus;
    public Global.Clock? Clock;
    public FlashScreen? FlashScreen;
    public TimelineController? Timeline;
    public double masterSpeed = 3;
    public double speed1 = 0, speed2 = 0.05, speed3 = 0.4, speed4 = 1, speed5 = 1.6, speed6 = 2.5;
    public GameInterface? GameInterface;
    /// <summary>Shown over the pictures in sensor play while no samples come.</summary>
    public GameObject? noSignal;
    /// <summary>Shows the playback speed.</summary>
    public UiText? speedText;
    public float menuAgainAfter = 2.5f;

    public bool started, ended;
    readonly SignalWatch watch = new();
    bool silent;

    static readonly Key[] Digits = [Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.Alpha6];

    public double SpeedOf(int level) => level switch { 1 => speed1, 2 => speed2, 3 => speed3, 4 => speed4, 5 => speed5, _ => speed6 } * masterSpeed;

    public double CurrentSpeed => Timeline?.director?.Speed ?? 0;

    protected override void OnStart()
    {
        GameInterface = Find(GameBridge.ObjectName)?.GetComponent<GameInterface>();
        Timeline = Find(TimelineName)?.GetComponent<TimelineController>();
        Timeline?.Play(0);
        if (Timeline?.director != null) Timeline.director.Finished += _ => SequenceEnded();
        noSignal?.SetActive(false);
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
        if (ended && Timeline?.director != null)
        {
            // Once more from the landscape.
            Timeline.director.Time = 0;
            ended = false;
        }
        started = true;
        watch.Restart();
        SetSpeed(SpeedOf(2));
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
        if (GameInterface != null && GameInterface.sensorMode)
        {
            if (Silent()) return;
            if (ZoomRules.SensorLevel(GameInterface.inputGamePoints) is { } level) SetSpeed(SpeedOf(level));
            return;
        }
        for (int i = 0; i < Digits.Length; i++)
            if (Input.GetKeyDown(Digits[i])) SetSpeed(SpeedOf(i + 1));
    }

    /// <summary>True, with the notice shown, while no new sample has come for a while.</summary>
    bool Silent()
    {
        bool quiet = watch.Update(GameInterface!.inputIndex, Time.SinceStart);
        if (quiet != silent)
        {
            silent = quiet;
            noSignal?.SetActive(quiet);
        }
        return quiet;
    }

    /// <summary>The last picture stays; after a moment the menu comes back for another run.</summary>
    public void SequenceEnded()
    {
        if (ended) return;
        ended = true;
        started = false;
        StartRoutine(MenuAgain());
    }

    IEnumerator MenuAgain()
    {
        yield return new WaitForSeconds(menuAgainAfter);
        if (!ended || GameMenu == null) yield break;
        GameMenu.Show();
        GameMenu.SetLabels(EndTitle, EndSubtitle);
    }
}
