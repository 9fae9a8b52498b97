using Global;
using Lumora.Engine;

namespace PlaneGame;

/// <summary>
/// Sensor play: the flight starts shortly after the menu and each new reading under control climbs
/// or descends by the attention it carries (at most one every half second); the landing comes at
/// the flight time, as in keyboard play (the manager's). When samples stop coming the notice says so
/// and no readings are taken until they flow again.
/// </summary>
public class PlaneSensorPlay : Component
{
    public const string NoSignalText = SignalNotice.Text;

    public float flightDelay = 2f;
    public float readingInterval = 0.5f;
    public GameManager? manager;
    public GameInterface? bridge;
    /// <summary>Shown over the play field while no samples come.</summary>
    public GameObject? noSignal;

    bool running, flightStarted, fresh;
    double begun, lastReadingAt = double.NegativeInfinity;
    readonly SignalWatch watch = new();
    float lastIndex;

    public bool Silent { get; private set; }

    protected override void OnStart() => noSignal?.SetActive(false);

    public void Begin()
    {
        if (bridge == null || !bridge.sensorMode) return;
        running = true;
        flightStarted = fresh = false;
        begun = Time.SinceStart;
        watch.Restart();
        lastIndex = bridge.inputIndex;
    }

    protected override void OnUpdate()
    {
        if (!running || bridge == null || manager?.Plane is not { } plane) return;
        if (!manager.started)
        {
            // The flight is over; the next start begins sensor play afresh.
            running = false;
            Silent = false;
            noSignal?.SetActive(false);
            return;
        }
        double now = Time.SinceStart;
        if (!flightStarted && now - begun >= flightDelay)
        {
            flightStarted = true;
            plane.StartFlight();
        }

        if (bridge.inputIndex != lastIndex)
        {
            lastIndex = bridge.inputIndex;
            fresh = true;
        }
        bool silent = watch.Update(bridge.inputIndex, now);
        if (silent != Silent)
        {
            Silent = silent;
            noSignal?.SetActive(silent);
        }
        if (!silent && fresh && plane.playMode == PlayModes.Control && now - lastReadingAt >= readingInterval)
        {
            fresh = false;
            lastReadingAt = now;
            int points = PlaneRules.PointsFor(bridge.inputGamePoints / 100f);
            if (points != 0) plane.SetPoints(points);
        }
    }
}
