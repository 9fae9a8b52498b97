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

    public Animator? FocusAnimator;
    public Animator? ClockAnimator;
    public GameObject? FlashObject;
    public GameObject? Border;
    public Callback? CBK;
    public Tools? Tools;
    public AudioManager? Audio;

    protected override void OnCreate()
    {
        FocusAnimator = Transform.Find("Focus")?.GameObject.GetComponent<Animator>();
        ClockAnimator = Transform.Find("Clock")?.GameObject.GetComponent<Animator>();
        FlashObject = Transform.Find("Flash")?.GameObject;
        Border = Transform.Find("Border")?.GameObject;
        var tools = Find(ObjectNames.Tools);
        Tools = tools?.GetComponent<Tools>();
        Audio = tools?.GetComponent<AudioManager>();
    }

    protected override void OnStart()
    {
        if (Border != null) Tools?.SetGroupAlpha(Border, 1f, 0f, null, "ease_all");
        // The peaks' routine and records are made with the scene, so even its first flash makes none.
        for (int i = 0; i < 2; i++) spare.Push(new PeakPlay());
        peaks.Capacity = 4;
        if (FlashObject?.GetComponent<UiImage>() is { } image && Tools is { IsActiveAndEnabled: true } tools
            && FlashObject.GetComponent<SpriteRenderer>() == null)
            peakRoutine = tools.StartRoutine(PlayPeaks(FlashObject, image));
    }

    public void FocusClose(Callback Call) => StartFocus(Call, "ClosedFocus");

    public void FocusOpen(Callback Call) => StartFocus(Call, "OpenFocus");

    // Made once: a method group turned into a callback is a new delegate at every call.
    Tools.Callback? playFocusFX;

    // The focus sound follows the call by one second, whatever the length of the iris animation.
    void StartFocus(Callback call, string trigger)
    {
        CBK = call;
        Require(Tools, ObjectNames.Tools).Delay(playFocusFX ??= PlayFocusFX, 1f);
        Require(FocusAnimator, "Focus").SetTrigger(trigger);
    }

    public void Clock(Callback Call)
    {
        CBK = Call;
        Require(ClockAnimator, "Clock").SetTrigger("Blink");
    }

    public void Flash(Tools.Callback Call)
    {
        Audio?.Play("FX_Flash");
        Peak(new Vector3(1f, 1f, 1f), 0.54f, Call);
    }

    public void Fade(Tools.Callback Call) => Peak(new Vector3(0f, 0f, 0f), 0.8f, Call);

    // ---------------------------------------------------------------- flash and fade
    // A game flashes at every level change, so these run without garbage: one routine on the tools,
    // started with the first peak, plays every peak from reused records, step for step as the tools'
    // own flash does (the tint at once, up to opaque in half the time, the callback at the peak, then
    // back to transparent).

    sealed class PeakPlay
    {
        public Color Start, End;
        public float Time, Length;
        public long Step;
        public Tools.Callback? Call;
    }

    readonly List<PeakPlay> peaks = new();
    readonly Stack<PeakPlay> spare = new();
    Routine? peakRoutine;

    void Peak(Vector3 rgb, float duration, Tools.Callback call)
    {
        var tools = Require(Tools, ObjectNames.Tools);
        var flash = Require(FlashObject, "Flash");
        var image = flash.GetComponent<UiImage>();
        // Anything but the show's own image, or tools that cannot run a routine, go the general way.
        if (image == null || flash.GetComponent<SpriteRenderer>() != null || !tools.IsActiveAndEnabled)
        {
            tools.Flash(flash, rgb, duration, call);
            return;
        }
        if (peakRoutine == null || peakRoutine.IsDone)
        {
            // A routine stops with its object; the peaks it played stop with it, as tweens do.
            foreach (var p in peaks) spare.Push(p);
            peaks.Clear();
            peakRoutine = tools.StartRoutine(PlayPeaks(flash, image));
        }
        image.Color = new Color(rgb.X, rgb.Y, rgb.Z, image.Color.A);
        var play = spare.Count > 0 ? spare.Pop() : new PeakPlay();
        play.Call = call;
        Begin(play, image, 1f, duration * 0.5f);
        if (Advance(play, image)) peaks.Add(play);
        else Ended(play, image, -1);
    }

    static void Begin(PeakPlay play, UiImage image, float alpha, float length)
    {
        play.Start = image.Color;
        play.End = play.Start.WithAlpha(alpha);
        play.Time = 0;
        play.Length = length;
    }

    /// <summary>One step of a peak's way; false when it has arrived (its colour then set exactly).</summary>
    bool Advance(PeakPlay play, UiImage image)
    {
        play.Step = Time.FixedStepCount;
        if (play.Time < play.Length)
        {
            float e = Tools.SmoothValue(play.Time / play.Length, "ease_all");
            image.Color = Color.Lerp(play.Start, play.End, Math.Clamp(e, 0f, 1f));
            play.Time += Time.DeltaTime;
            return true;
        }
        image.Color = play.End;
        return false;
    }

    /// <summary>
    /// At the top: the callback, then the way down; at the bottom the record is free again. True when
    /// it left the list at <paramref name="index"/> (-1: not in the list yet).
    /// </summary>
    bool Ended(PeakPlay play, UiImage image, int index)
    {
        if (play.Call is { } call)
        {
            play.Call = null;
            call();
            Begin(play, image, 0f, play.Length);
            if (Advance(play, image))
            {
                if (index < 0) peaks.Add(play);
                return false;
            }
        }
        spare.Push(play);
        if (index < 0) return false;
        peaks.RemoveAt(index);
        return true;
    }

    System.Collections.IEnumerator PlayPeaks(GameObject flash, UiImage image)
    {
        while (true)
        {
            long step = Time.FixedStepCount;
            // A peak begun in this step waits for the next, as a routine's first wait does.
            for (int i = 0; i < peaks.Count; i++)
            {
                var play = peaks[i];
                if (play.Step >= step) continue;
                // On a flash object that went away, peaks end quietly, without their callbacks.
                if (flash.IsDestroyed) { foreach (var p in peaks) spare.Push(p); peaks.Clear(); yield break; }
                if (Advance(play, image)) continue;
                if (Ended(play, image, i)) i--;
            }
            yield return WaitForFixedStep.Instance;
        }
    }

    public void PlayFocusFX() => Audio?.Play("FX_Focus");

    /// <summary>Called by <see cref="EndEvent"/> when an animation of this show ends.</summary>
    internal void AnimationEnded()
    {
        var cbk = CBK ?? throw new InvalidOperationException($"{GameObject.Name}: an animation ended with no callback waiting.");
        cbk();
    }

    T Require<T>(T? part, string name) where T : class
        => part ?? throw new InvalidOperationException($"{GameObject.Name}: the game show has no \"{name}\".");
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
