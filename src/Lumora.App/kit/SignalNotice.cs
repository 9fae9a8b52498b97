using System.Numerics;
using Lumora.Engine;
using Lumora.Engine.UI;

namespace Global;

/// <summary>
/// Sensor play's watch on the sample count a bridge copies: quiet once no new sample has come for
/// <see cref="Timeout"/> seconds, so a game can say so and take no readings until samples flow again.
/// </summary>
public sealed class SignalWatch
{
    public const float Timeout = 3f;

    float lastIndex = float.NaN;
    double lastChange;

    /// <summary>Whether the last <see cref="Update"/> found no new sample for the timeout.</summary>
    public bool Quiet { get; private set; }

    /// <summary>Starts afresh (a new game): the next <see cref="Update"/> begins the watch.</summary>
    public void Restart()
    {
        lastIndex = float.NaN;
        Quiet = false;
    }

    /// <summary>Takes the sample count seen at <paramref name="now"/> (seconds); true while it has not changed for the timeout.</summary>
    public bool Update(float sampleIndex, double now)
    {
        if (float.IsNaN(lastIndex))
        {
            // The first count seen (after a restart, or ever) is where the watch begins.
            lastIndex = sampleIndex;
            lastChange = now;
        }
        else if (sampleIndex != lastIndex)
        {
            lastIndex = sampleIndex;
            lastChange = now;
        }
        Quiet = now - lastChange >= Timeout;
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
    public const string ObjectName = "NoSignal";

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
        var canvas = Ui.Canvas(scene, "SignalCanvas", sortOrder);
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
        Ui.AtEdge(plate.RectTransform, Edge.Center, new Vector2(0, aboveCentre), new Vector2(640, 70));
        Ui.Text(plate.Transform, "NoSignalText", Text, theme.Title - 8, theme.Warm, Alignment.MiddleCenter).RectTransform.Stretch();
        plate.GameObject.SetActive(false);
        return plate.GameObject;
    }
}
