using System.Collections;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Lumora;

/// <summary>
/// A loading ring that fills from empty to full at <see cref="speed"/> percent a second, then starts
/// over; hidden until <see cref="Play"/>.
/// </summary>
public class RadialProgress : Component
{
    public UiImage? LoadingBar;
    /// <summary>How full the ring is, in percent.</summary>
    public float currentValue;
    /// <summary>Percent per second.</summary>
    public float speed = 50;
    public Routine? fillRoutine;

    public const float StepSeconds = 0.01f;

    protected override void OnStart()
    {
        // Played before its first frame (in the same load), it stays shown and keeps its value.
        if (fillRoutine != null) return;
        GameObject.SetActive(false);
        currentValue = 0;
        if (LoadingBar != null) LoadingBar.FillAmount = 0;
    }

    public void Play()
    {
        GameObject.SetActive(true);
        StopRoutine(fillRoutine);
        fillRoutine = StartRoutine(PrintChart(StepSeconds));
        if (LoadingBar != null) LoadingBar.FillAmount = currentValue / 100;
    }

    /// <summary>
    /// The endless fill: grows by speed times the real time since its last step, up to 100, then
    /// drops to 0 (the ring stays full for that step). Steps come every <paramref name="waitTime"/>
    /// seconds or every frame, whichever is later; measuring the time between them keeps the fill on
    /// the clock at any frame rate, and on real time, like the countdown it goes round.
    /// </summary>
    public IEnumerator PrintChart(float waitTime)
    {
        var wait = new WaitForSecondsRealtime(waitTime);
        double last = Time.UnscaledSinceStart;
        while (true)
        {
            double now = Time.UnscaledSinceStart;
            float step = (float)(now - last);
            last = now;
            if (currentValue < 100)
            {
                currentValue += speed * step;
                if (LoadingBar != null) LoadingBar.FillAmount = currentValue / 100;
            }
            else currentValue = 0;
            yield return wait;
        }
    }
}
