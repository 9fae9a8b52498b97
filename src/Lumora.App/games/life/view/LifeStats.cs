using System.Collections;
using System.Globalization;
using System.Numerics;
using Global;
using Lumora.Engine;

namespace LifeGame;

/// <summary>In-game stats: points, level, time left, progress bar, route arrow, logo and the range alert.</summary>
public class LifeStats : Component
{
    public GameEvent OnLogoPress = new(), OnArrowPress = new();
    public LevelStartTitle? LevelStartTitle;
    public GameObject? Arrow;
    public GameObject? Bar;
    public Animator? ArtifactArrow;
    public GameObject? TimeHolder;
    public TextMesh? LevelText;
    public TextMesh? TimeText;
    /// <summary>The run's points so far: what leaving the game now would take as its result.</summary>
    public TextMesh? PointsValue;
    bool shown;

    protected override void OnCreate()
    {
        LevelStartTitle = Transform.Need<LevelStartTitle>(LifeNames.LevelStartTitle);
        Arrow = Transform.Need(LifeNames.Arrow).GameObject;
        Bar = Host.Need(LifeNames.ArrowBar);
        ArtifactArrow = Host.Need<Animator>(LifeNames.ArtifactArrow);
        TimeHolder = Transform.Need(LifeNames.TimeHolder).GameObject;
        LevelText = Host.Need<TextMesh>(LifeNames.LevelText);
        TimeText = TimeHolder.Transform.Need<TextMesh>(LifeNames.TimeText);
        PointsValue = Host.Need<TextMesh>(LifeNames.RunPoints);
    }

    protected override void OnStart() => Hide();

    public bool IsShown => shown;

    void SetShown(bool value)
    {
        shown = value;
        // The stats' own input stays alive while hidden, so only its children are switched.
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetActive(value);
    }

    public void Show(int direction)
    {
        TimeHolder?.SetActive(false);
        if (TimeText != null) TimeText.Text = "";
        // No floored time from 0 up equals -1, so the first SetTime of a run writes its text even
        // at 0.
        shownSecond = -1;
        if (LevelText != null) LevelText.Text = "";
        if (Arrow != null)
        {
            var s = Arrow.Transform.LocalScale;
            // The direction becomes the vertical scale: 1 leaves the arrow upright and -1 mirrors
            // it.
            Arrow.Transform.LocalScale = new Vector3(s.X, direction, s.Z);
        }
        SetProgress(0);
        SetShown(true);
        // Hidden again because SetShown has just switched on all children, the clock among them;
        // it appears with the first SetTime.
        TimeHolder?.SetActive(false);
    }

    public void Hide() => SetShown(false);

    public void ShowTitle()
    {
        SetShown(true);
        // SetShown also switches on the clock; an empty text means no time has been set in this
        // run, so it is hidden again.
        if (TimeHolder != null && TimeText != null && TimeText.Text == "") TimeHolder.SetActive(false);
        LevelStartTitle?.Show();
        // Read after the title's Show, so the label takes the level as it stands then.
        if (LevelText != null && LevelStartTitle != null) LevelText.Text = LevelStartTitle.level;
    }

    public void ShowAlert() => ArtifactArrow?.SetTrigger("goAlert");

    public void SetTime(float time)
    {
        // A time that arrives while the stats are hidden is dropped, which keeps the clock from
        // being switched on by itself.
        if (!shown) return;
        if (TimeHolder != null && !TimeHolder.ActiveSelf) TimeHolder.SetActive(true);
        if (TimeText == null) return;
        // The clock shows whole seconds: its text changes once a second, from the kit's clock texts.
        int second = (int)MathF.Floor(time);
        // Skips repeats within a second: 59.9 and 59.2 both floor to 59, so only the first writes
        // the text.
        if (second == shownSecond) return;
        shownSecond = second;
        TimeText.Text = LifeRules.TimeText(time);
    }

    int shownSecond = -1;

    /// <summary>Shows the run's points, whole (the kit's number texts, so a scoring reading makes no new string).</summary>
    public void SetPoints(float points)
    {
        if (PointsValue != null) PointsValue.Text = KitFormat.Number(MathF.Round(points, MidpointRounding.ToEven));
    }

    public void SetProgress(float fraction)
    {
        if (Bar == null) return;
        var s = Bar.Transform.LocalScale;
        // The fraction is used directly as the bar's vertical scale, without clamping: 0 is empty
        // and 1 is full height.
        Bar.Transform.LocalScale = new Vector3(s.X, fraction, 0);
    }

    protected override void OnUpdate()
    {
        if (Input.GetPointerDown())
        {
            switch (LifeInput.HitUnderPointer(Host)?.GameObject.Name)
            {
                case LifeNames.Logo: OnLogoPress.Invoke(); break;
                case LifeNames.Arrow: OnArrowPress.Invoke(); break;
            }
        }
        if (Input.GetKeyDown(Key.Escape)) OnLogoPress.Invoke();
        if (Input.GetKeyDown(Key.Space)) OnArrowPress.Invoke();
    }
}
