using System.Collections;
using System.Numerics;
using Global;
using Lumora.Engine;

namespace PlaneGame;

/// <summary>
/// The seaplane: waits at the start town, runs along the water, takes off, holds the height the
/// points give it, lands at the destination town and rolls to a stop; touching the sea under control
/// is a crash, after which it blinks back to its control height. It also drives the view: while
/// <see cref="freeCamera"/> is set the landscape scrolls past.
/// </summary>
public class Plane : Component
{
    public const string CrashBool = "crash";
    public const string RestartEvent = "Restart";

    /// <summary>
    /// The view scrolls with the flight (read by every landscape element). It belongs to the plane of
    /// its scene rather than to the process, so a second game, or a second scene side by side, starts
    /// still.
    /// </summary>
    public bool freeCamera;
    public float speed;
    public string playMode = "";
    public Rigidbody2D? rb;
    public Animator? animator;
    public SpriteRenderer? sprite;
    public GameObject planeAir = null!, planeShadow = null!;
    public SpriteRenderer shadowSprite = null!;
    public double startTime;
    public Vector2 currentPosition, toPosition;
    public Vector2 startPosition = new(-7.5f, -2f);
    public Vector2 takeOffPosition = new(-2f, -2f);
    public Vector2 controlPosition = new(-2f, 4f);
    public Vector2 landPosition = new(1f, -2f);
    public Vector2 endPosition = new(7f, -2f);
    public float freeCameraX = -2f;
    public AudioManager Audio = null!;
    public GameObject Rio = null!, Floripa = null!;

    Routine? pendingTakeOff, restart, blink;
    /// <summary>A step asked for while the last one still runs: made as soon as the plane is level.</summary>
    float queuedStep;

    /// <summary>
    /// The destination town's 1e10 lies far beyond LandingX, yet below the 1e12 wrap delay its
    /// Mover is given, so it is not wrapped back into view before StartLanding places it.
    /// </summary>
    public const float RioStartX = -3.8f, FloripaStartX = 1e10f;
    /// <summary>"Floripa" below this x starts the landing; below <see cref="StopScrollX"/> the view stands.</summary>
    public const float LandingX = 8f, StopScrollX = 1.6f;

    protected override void OnCreate()
    {
        rb = GetComponent<Rigidbody2D>();
        animator = GetComponent<Animator>();
        sprite = GetComponent<SpriteRenderer>();
        planeAir = Transform.Need(PlaneNames.PlaneAir).GameObject;
        planeShadow = Need(PlaneNames.PlaneShadow);
        shadowSprite = Need<SpriteRenderer>(PlaneNames.PlaneShadow);
        Audio = Need<AudioManager>(ObjectNames.GameAudio);
        Rio = Need(PlaneNames.Rio);
        Floripa = Need(PlaneNames.Floripa);
        SetPlayMode(PlayModes.Start);
    }

    Vector2 Position
    {
        get { var p = Transform.Position; return new Vector2(p.X, p.Y); }
        set => Transform.Position = new Vector3(value, 0);
    }

    // ---------------------------------------------------------------- controls

    public void StartFlight() => SetPlayMode(PlayModes.SpeedUp);

    public void Reset() => SetPlayMode(PlayModes.Start);

    /// <summary>
    /// A climb (+) or descent (-) of 0.8 per point, only under control. One asked for while the last
    /// step still runs waits for it (the newest wins), so a key pressed a little early is not lost.
    /// </summary>
    public void SetPoints(float points)
    {
        if (playMode != PlayModes.Control || points == 0) return;
        if (StepRunning)
        {
            queuedStep = points;
            return;
        }
        if (points > 0) Audio.Play("FX_Good");
        else if (points < 0) Audio.Play("FX_Bad");
        var p = Position;
        SetPlaneTarget(p.X, p.Y + points * PlaneRules.StepHeight, PlaneRules.StepSpeed);
    }

    /// <summary>The crash animation's end: the plane comes back after a pause, blinking.</summary>
    public void AnimationEvents(string message)
    {
        // An event that arrives after the crash has been left, for instance through Reset, must
        // not bring the plane back to its control height.
        if (message != RestartEvent || playMode != PlayModes.Crash) return;
        StopRoutine(restart);
        restart = StartRoutine(RestartAfterCrash());
    }

    public void MoveX(float direction)
    {
        if (playMode != PlayModes.Control) return;
        Position += new Vector2(direction * 0.006f, 0);
    }

    public void MoveY(float direction)
    {
        if (playMode != PlayModes.Control) return;
        Position += new Vector2(0, direction * 0.006f);
        Tilt(direction);
        Limits();
    }

    public void SwapVelocity() => freeCamera = !freeCamera;

    // ---------------------------------------------------------------- modes

    public void SetPlaneTarget(float x, float y, float rate)
    {
        startTime = Time.SinceStart;
        currentPosition = Position;
        toPosition = new Vector2(x, y);
        speed = rate;
    }

    void SetPlaneTarget(Vector2 to, float rate) => SetPlaneTarget(to.X, to.Y, rate);

    /// <summary>True while a climb or descent under control has not reached its height.</summary>
    public bool StepRunning => currentPosition.Y != toPosition.Y;

    /// <summary>The step waiting for the running one: +1, -1, or 0 for none.</summary>
    public float QueuedStep => queuedStep;

    public void SetPlayMode(string mode)
    {
        // A mode entered by hand (Q, Space) wins over what a pending wait would do later.
        StopRoutine(pendingTakeOff);
        pendingTakeOff = null;
        queuedStep = 0;
        if (restart != null && mode != PlayModes.Control)
        {
            StopRoutine(restart);
            restart = null;
        }
        // Out of a crash by any way (its restart, Space, Q): the crash clip must stop writing the
        // plane, which it left sunk and faded out, and the plane is seen again.
        if (playMode == PlayModes.Crash && mode != PlayModes.Crash) OutOfCrash();
        switch (mode)
        {
            case PlayModes.Start:
                currentPosition = toPosition = startPosition;
                Position = startPosition;
                Tilt(0);
                planeAir.SetActive(false);
                planeShadow.SetActive(true);
                freeCamera = false;
                PlaceX(Rio, RioStartX);
                PlaceX(Floripa, FloripaStartX);
                Audio.Stop("Theme");
                break;
            case PlayModes.SpeedUp:
                SetPlaneTarget(takeOffPosition, 0.5f);
                Audio.Play("FX_Flying");
                break;
            case PlayModes.TakeOff:
                SetPlaneTarget(controlPosition, 0.45f);
                break;
            case PlayModes.Control:
                ControlPosition();
                Audio.Play("Theme");
                break;
            case PlayModes.Land:
                SetPlaneTarget(landPosition, 0.32f);
                planeAir.SetActive(false);
                Audio.Play("FX_Radio");
                break;
            case PlayModes.SpeedDown:
                SetPlaneTarget(endPosition, 0.45f);
                Audio.Stop("Theme");
                Audio.Play("Theme_Finale");
                break;
            case PlayModes.Crash:
                planeAir.SetActive(false);
                planeShadow.SetActive(false);
                freeCamera = false;
                Audio.Play("FX_Splash");
                Audio.Stop("Theme");
                animator?.SetBool(CrashBool, true);
                break;
        }
        playMode = mode;
    }

    void OutOfCrash()
    {
        StopRoutine(blink);
        blink = null;
        animator?.SetBool(CrashBool, false);
        SetAlpha(1);
    }

    /// <summary>At the control height, level, out of the crash, airborne, with the view following.</summary>
    void ControlPosition()
    {
        currentPosition = toPosition = controlPosition;
        Position = controlPosition;
        Tilt(0);
        animator?.SetBool(CrashBool, false);
        planeAir.SetActive(true);
        planeShadow.SetActive(true);
        freeCamera = true;
    }

    static void PlaceX(GameObject town, float x)
    {
        var p = town.Transform.Position;
        town.Transform.Position = new Vector3(x, p.Y, 0);
    }

    float FloripaX => Floripa.Transform.Position.X;

    // ---------------------------------------------------------------- every frame

    protected override void OnUpdate()
    {
        switch (playMode)
        {
            case PlayModes.Start:
                Move(PlaneRules.Shape.Linear);
                break;
            case PlayModes.SpeedUp:
                Move(PlaneRules.Shape.EaseIn);
                if (Position.X >= freeCameraX) freeCamera = true;
                if (Position.X == toPosition.X && pendingTakeOff == null) pendingTakeOff = StartRoutine(TakeOffAfter(2f));
                break;
            case PlayModes.TakeOff:
                Move(PlaneRules.Shape.Linear);
                if (Position.X >= freeCameraX) freeCamera = true;
                if (Position == toPosition) SetPlayMode(PlayModes.Control);
                break;
            case PlayModes.Control:
                Move(PlaneRules.Shape.Linear);
                if (FloripaX < LandingX) SetPlayMode(PlayModes.Land);
                else if (queuedStep != 0 && !StepRunning)
                {
                    float step = queuedStep;
                    queuedStep = 0;
                    SetPoints(step);
                }
                break;
            case PlayModes.Land:
                Move(PlaneRules.Shape.Linear);
                if (FloripaX < StopScrollX) freeCamera = false;
                if (Position.X >= toPosition.X && Position.Y <= toPosition.Y) SetPlayMode(PlayModes.SpeedDown);
                break;
            case PlayModes.SpeedDown:
                Move(PlaneRules.Shape.EaseOut);
                if (FloripaX < StopScrollX) freeCamera = false;
                if (Position.X >= toPosition.X - 0.1f) SetPlayMode(PlayModes.End);
                break;
        }
        Shadow();
        if (playMode != PlayModes.Crash && playMode != PlayModes.End)
        {
            var y = Position.Y;
            Tilt(y < toPosition.Y ? 1 : y > toPosition.Y ? -1 : 0);
        }
        if (playMode == PlayModes.Control) Limits();
    }

    void Move(PlaneRules.Shape shape)
    {
        double t = Time.SinceStart - startTime;
        float f = PlaneRules.Factor(shape, t, speed);
        Position = PlaneRules.Along(currentPosition, toPosition, f);
        // Marks a finished step as done, which is what SetPoints waits for.
        if (shape == PlaneRules.Shape.Linear && t * speed >= 1) currentPosition = toPosition;
    }

    void Shadow()
    {
        var p = Position;
        var s = planeShadow.Transform.Position;
        planeShadow.Transform.Position = new Vector3(p.X, s.Y, s.Z);
        float c = PlaneRules.ShadowScale(p.Y);
        planeShadow.Transform.LocalScale = new Vector3(c, c, 1);
        shadowSprite.Color = shadowSprite.Color.WithAlpha(c * 0.4f);
    }

    void Limits()
    {
        var p = Position;
        if (p.Y >= PlaneRules.TopHeight)
        {
            p.Y = PlaneRules.TopHeight;
            Tilt(0);
        }
        // From the control height of 4, seven descents end at -1.6; the eighth aims at -2.4 and
        // crashes on the way. The position is written before the mode changes, since Crash no
        // longer moves the plane.
        if (p.Y <= PlaneRules.SeaLevel)
        {
            p.Y = PlaneRules.SeaLevel;
            Tilt(0);
            Position = p;
            SetPlayMode(PlayModes.Crash);
            return;
        }
        Position = p;
    }

    /// <summary>Nose up (+1), level (0) or down (-1): two degrees a step.</summary>
    void Tilt(float i) => Transform.LocalEulerAngles = new Vector3(0, 0, i * 2f);

    void SetAlpha(float a)
    {
        if (sprite != null) sprite.Color = sprite.Color.WithAlpha(a);
    }

    // ---------------------------------------------------------------- routines

    IEnumerator TakeOffAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        // Cleared first, so that SetPlayMode does not stop the very routine that is calling it.
        pendingTakeOff = null;
        SetPlayMode(PlayModes.TakeOff);
    }

    IEnumerator RestartAfterCrash()
    {
        yield return new WaitForSeconds(0.7f);
        // The plane is back in place, but the mode remains Crash for the 0.8 s of blinking, so
        // points are still refused and no move runs.
        ControlPosition();
        StopRoutine(blink);
        blink = StartRoutine(Blink());
        // Matches the eight 0.1 s phases of Blink; change the two together.
        yield return new WaitForSeconds(0.8f);
        restart = null;
        SetPlayMode(PlayModes.Control);
    }

    /// <summary>Off and on four times, a tenth of a second each, ending visible.</summary>
    IEnumerator Blink()
    {
        for (int i = 0; i < 8; i++)
        {
            SetAlpha(i % 2 == 0 ? 0 : 1);
            yield return new WaitForSeconds(0.1f);
        }
        blink = null;
    }
}
