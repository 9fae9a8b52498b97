using Global;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Puzzles;

/// <summary>
/// The open mode's once-a-second pulse of the status colour: up to 0.3 alpha in 0.1 s (easing in),
/// then down to 0.15 in 0.5 s (easing out), stepped on the fixed steps as the tween toolkit steps
/// its fades. It plays every second a piece is played, so it keeps its state in fields instead of
/// starting two tweens and a callback each time.
/// </summary>
public class StatusPulse : Component
{
    public const float Peak = 0.3f, Rest = 0.15f, RiseTime = 0.1f, FallTime = 0.5f;

    UiImage? image;
    float from, time;
    int phase;   // 0 idle, 1 rising, 2 falling

    protected override void OnCreate() => image = GetComponent<UiImage>();

    public bool Playing => phase != 0;

    /// <summary>Starts the pulse from the colour's present alpha (a pulse under way starts over).</summary>
    public void Play()
    {
        if (image == null) return;
        from = image.Color.A;
        time = 0;
        phase = 1;
        Step(0);
    }

    protected override void OnFixedUpdate()
    {
        if (phase != 0) Step(Time.DeltaTime);
    }

    void Step(float dt)
    {
        time += dt;
        float length = phase == 1 ? RiseTime : FallTime;
        float target = phase == 1 ? Peak : Rest;
        if (time < length)
        {
            float e = Tools.SmoothValue(time / length, phase == 1 ? "ease_in" : "ease_out");
            Set(from + (target - from) * Math.Clamp(e, 0f, 1f));
            return;
        }
        Set(target);
        if (phase == 1)
        {
            phase = 2;
            from = Peak;
            time = 0;
        }
        else phase = 0;
    }

    void Set(float alpha) => image!.Color = image.Color.WithAlpha(alpha);
}
