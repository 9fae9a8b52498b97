using System.Collections;
using Lumora.Engine;

namespace Global;

/// <summary>
/// A stand-alone focus iris: closes or opens on a trigger, plays its sound on the clip's "SoundFX"
/// event and calls back on "Focus_End", at once or after <see cref="waitTime"/> seconds.
/// </summary>
public class Focus : Component
{
    public delegate void Callback();

    public float waitTime;
    public Animator? animator;
    public AudioManager Audio = null!;
    public Callback? CBK;

    protected override void OnCreate()
    {
        animator = GetComponent<Animator>();
        Audio = Need<AudioManager>(ObjectNames.FocusAudio);
    }

    public void Close(Callback Call, float time) => Run(Call, time, "ClosedFocus");

    public void Open(Callback Call, float time) => Run(Call, time, "OpenFocus");

    void Run(Callback call, float time, string trigger)
    {
        CBK = call;
        waitTime = time;
        (animator ?? throw new InvalidOperationException($"{GameObject.Name}: the focus has no animator.")).SetTrigger(trigger);
    }

    public void Event(string action)
    {
        switch (action)
        {
            case "SoundFX":
                Audio.Play("FX_Focus");
                break;
            case "Focus_End":
                if (waitTime == 0) CallBack();
                else StartRoutine(WaitToCallBack());
                break;
        }
    }

    IEnumerator WaitToCallBack()
    {
        yield return new WaitForSeconds(waitTime);
        CallBack();
    }

    void CallBack() => (CBK ?? throw new InvalidOperationException($"{GameObject.Name}: the focus ended with no callback waiting."))();
}

/// <summary>A stand-alone clock that blinks on a trigger and calls back on the clip's "Blink_End" event.</summary>
public class Clock : Component
{
    public delegate void Callback();

    public Animator? animator;
    public Callback? CBK;

    protected override void OnCreate() => animator = GetComponent<Animator>();

    public void Blink(Callback Call)
    {
        CBK = Call;
        (animator ?? throw new InvalidOperationException($"{GameObject.Name}: the clock has no animator.")).SetTrigger("Blink");
    }

    public void Event(string action)
    {
        if (action != "Blink_End") return;
        (CBK ?? throw new InvalidOperationException($"{GameObject.Name}: the clock ended with no callback waiting."))();
    }
}
