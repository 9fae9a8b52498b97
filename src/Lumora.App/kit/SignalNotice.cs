using System.Numerics;
using Lumora;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Global;

/// <summary>
/// Whether a game's own time runs: not while its pause panel shows, not once its run has ended (its
/// ending or score screen). Sensor play's watch counts silence only then, so no notice of missing
/// data shows over a pause menu or a time-up screen while the sources read on in real time.
/// </summary>
public static class GamePlay
{
    static readonly HashSet<object> pausedBy = new(ReferenceEqualityComparer.Instance);

    /// <summary>True while the game plays: nothing holds it paused and the run is not over.</summary>
    public static bool Runs => pausedBy.Count == 0 && !GameRun.Ended;

    /// <summary>Something that stops the game's time (its pause panel, the notice to turn the window) shows or goes.</summary>
    public static void Paused(object by, bool shown)
    {
        if (shown) pausedBy.Add(by);
        else pausedBy.Remove(by);
    }

    /// <summary>Forgets every pause, so each test starts afresh.</summary>
    internal static void ResetForTests() => pausedBy.Clear();
}

/// <summary>
/// Sensor play's watch on the sample count a bridge copies: quiet once no new sample has come for
/// <see cref="Timeout"/> seconds of play, so a game can say so and take no readings until samples
/// flow again. Time while the game does not run (<see cref="GamePlay.Runs"/>) is not counted, and
/// the watch is never quiet then.
/// </summary>
public sealed class SignalWatch
{
    public const float Timeout = 3f;

    float lastIndex = float.NaN;
    double lastNow = double.NaN;
    double silent;

    /// <summary>Whether the last <see cref="Update"/> found no new sample for the timeout.</summary>
    public bool Quiet { get; private set; }

    /// <summary>Starts afresh (a new game): the next <see cref="Update"/> begins the watch.</summary>
    public void Restart()
    {
        lastIndex = float.NaN;
        lastNow = double.NaN;
        silent = 0;
        Quiet = false;
    }

    /// <summary>Takes the sample count seen at <paramref name="now"/> (seconds); true while it has not changed for the timeout of play.</summary>
    public bool Update(float sampleIndex, double now) => Update(sampleIndex, now, GamePlay.Runs);

    /// <summary>As <see cref="Update(float, double)"/>, with whether the game plays given.</summary>
    public bool Update(float sampleIndex, double now, bool playing)
    {
        // The first count seen (after a restart, or ever), and every new one, begin the silence again.
        if (float.IsNaN(lastIndex) || sampleIndex != lastIndex)
        {
            lastIndex = sampleIndex;
            silent = 0;
        }
        else if (playing && !double.IsNaN(lastNow)) silent += Math.Max(0, now - lastNow);
        lastNow = now;
        Quiet = playing && silent >= Timeout;
        return Quiet;
    }
}

/// <summary>
/// The notice "No sensor data: check the sensor panel" over a game's play field, shown while its
/// sensor play hears nothing. The game says when it watches (sensor play in progress) and where the
/// sample count is; the notice restarts its watch each time watching begins.
/// </summary>
public sealed class SignalNotice : Component
{
    public const string Text = "No sensor data: check the sensor panel";
    /// <summary>The second line: the two ways on when the source has stopped or the sensor is away.</summary>
    public const string HowToGoOn = "Start a source there, or pause and play this game on the keys";
    public const string ObjectName = "NoSignal", CanvasName = "SignalCanvas", TextName = "NoSignalText";

    /// <summary>True while sensor play is in progress (not in a menu, a score screen or keyboard play).</summary>
    public Func<bool>? Watching;
    /// <summary>The sample count the game's bridge copied this frame.</summary>
    public Func<float>? SampleIndex;
    public GameObject? Panel;
    public readonly SignalWatch Watch = new();

    bool watching, shown;

    /// <summary>Whether the notice shows: sensor play in progress and no sample for the timeout.</summary>
    public bool Shown => shown;

    protected override void OnStart() => Panel?.SetActive(false);

    protected override void OnUpdate()
    {
        bool now = Watching?.Invoke() == true;
        double t = Time.UnscaledSinceStart;
        if (now && !watching) Watch.Restart();
        watching = now;
        bool show = now && SampleIndex != null && Watch.Update(SampleIndex(), t);
        if (show == shown) return;
        shown = show;
        Panel?.SetActive(show);
    }

    /// <summary>
    /// A glass plate with the notice on its own canvas (under the pause panel), a little above the
    /// middle of the view, where the eye is during play.
    /// </summary>
    public static SignalNotice Add(Scene scene, Theme theme, Func<bool> watching, Func<float> sampleIndex, int sortOrder = 400)
    {
        var canvas = Ui.Canvas(scene, CanvasName, sortOrder);
        var notice = canvas.GameObject.AddComponent<SignalNotice>();
        notice.Watching = watching;
        notice.SampleIndex = sampleIndex;
        notice.Panel = Plate(canvas, theme);
        return notice;
    }

    /// <summary>
    /// The notice's plate alone, hidden, on a canvas of the game's: for a game that watches the
    /// samples itself with a <see cref="SignalWatch"/> because its readings follow the same clock.
    /// </summary>
    public static GameObject Plate(Transform canvas, Theme theme, float aboveCentre = 120)
    {
        var plate = Ui.Glass(canvas, ObjectName, theme);
        Ui.AtEdge(plate.RectTransform, Edge.Center, new Vector2(0, aboveCentre), new Vector2(640, 96));
        Ui.Band(Ui.Text(plate.Transform, TextName, Text, theme.Title - 8, theme.Warm, Alignment.MiddleCenter).RectTransform, 12, 10, 12, 40);
        Ui.Band(Ui.Text(plate.Transform, "HowToGoOn", HowToGoOn, theme.Body, theme.Ink, Alignment.MiddleCenter).RectTransform, 12, 54, 12, 30);
        plate.GameObject.SetActive(false);
        return plate.GameObject;
    }
}
