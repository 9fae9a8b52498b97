using System.Numerics;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Global;

/// <summary>
/// Stages a game run over its play field: the focus iris closing and opening, the clock blinking at
/// time-out, a flash to white and a fade to black. Each operation keeps only its last callback;
/// the iris and the clock call it back through <see cref="EndEvent"/> when their animation ends,
/// the flash and the fade at their peak, when the flash object is fully opaque.
/// </summary>
public class GameShow : Component
{
    public delegate void Callback();

    public Animator FocusAnimator = null!;
    public Animator ClockAnimator = null!;
    public GameObject FlashObject = null!;
    public GameObject Border = null!;
    public Callback? CBK;
    public Tools Tools = null!;
    public AudioManager Audio = null!;

    protected override void OnCreate()
    {
        FocusAnimator = Transform.Need<Animator>(ObjectNames.Focus);
        ClockAnimator = Transform.Need<Animator>(ObjectNames.Clock);
        FlashObject = Transform.Need(ObjectNames.Flash).GameObject;
        Border = Transform.Need(ObjectNames.Border).GameObject;
        Tools = Need<Tools>(ObjectNames.Tools);
        Audio = Need<AudioManager>(ObjectNames.Tools);
    }

    protected override void OnStart()
    {
        Tools.SetGroupAlpha(Border, 1f, 0f, null, "ease_all");
        // Runs for two overlapping peaks (a tint, a rise and a fall each), so even the first flash makes none.
        Tools.MakeRunsAhead(4, 0);
    }

    public void FocusClose(Callback Call) => StartFocus(Call, "ClosedFocus");

    public void FocusOpen(Callback Call) => StartFocus(Call, "OpenFocus");

    // Made once: a method group turned into a callback is a new delegate at every call.
    Tools.Callback? playFocusFX;

    // The focus sound follows the call by one second, whatever the length of the iris animation.
    void StartFocus(Callback call, string trigger)
    {
        CBK = call;
        Tools.Delay(playFocusFX ??= PlayFocusFX, 1f);
        FocusAnimator.SetTrigger(trigger);
    }

    public void Clock(Callback Call)
    {
        CBK = Call;
        ClockAnimator.SetTrigger("Blink");
    }

    public void Flash(Tools.Callback Call)
    {
        Audio.Play("FX_Flash");
        Peak(new Vector3(1f, 1f, 1f), 0.54f, Call);
    }

    public void Fade(Tools.Callback Call) => Peak(new Vector3(0f, 0f, 0f), 0.8f, Call);

    // The toolkit's flash reuses its tween runs, so a peak at every level change makes no garbage
    // once the first ones have run (and the runs made with the scene cover even those).
    void Peak(Vector3 rgb, float duration, Tools.Callback call)
        => Tools.Flash(FlashObject, rgb, duration, call);

    public void PlayFocusFX() => Audio.Play("FX_Focus");

    /// <summary>Called by <see cref="EndEvent"/> when an animation of this show ends.</summary>
    internal void AnimationEnded()
    {
        var cbk = CBK ?? throw new InvalidOperationException($"{GameObject.Name}: an animation ended with no callback waiting.");
        cbk();
    }
}

/// <summary>On an animated child of a <see cref="GameShow"/>: the clip's "End" event calls the show back.</summary>
public class EndEvent : Component
{
    public void Event(string action)
    {
        if (action != "End") return;
        var show = Transform.Parent?.GameObject.GetComponent<GameShow>()
            ?? throw new InvalidOperationException($"{GameObject.Name}: no game show on the parent object.");
        show.AnimationEnded();
    }
}
