/*
 * Moves the player's creature between sky (positive Y) and water (negative Y). GoToPosition sets a
 * target and starts a glide, and each call to Move advances it by one frame's time, copies the
 * body's picture to the mask and brings the camera along. Nothing here calls Move, so the owner
 * must do so once a frame. startPosition and toPosition are the two ends of the glide.
 */
using Global;
using System.Numerics;
using Lumora.Engine;

namespace LifeGame;

/// <summary>
/// The player's creature: glides to the height the manager asks for over one reading period, tilts
/// toward its target, and switches between flying and swimming where it crosses the water line.
/// </summary>
public class Avatar : Component
{
    public Rigidbody2D? rb;
    public Animator? animator;
    public SpriteRenderer? render;
    public SpriteMask? mask;
    public AnimatorController[] animatorOverriders = [];
    public Splash? Splash;
    public Lines? Lines;
    /// <summary>
    /// Distance from the start height at progress 100; BubbleGenerator also sizes its pool from it.
    /// </summary>
    public float maxLevelHeight = 23.5f;
    /// <summary>
    /// Seconds left in the current glide. Move keeps lowering it between glides, and GoToPosition
    /// sets it afresh.
    /// </summary>
    public float movingUpTime;
    public bool movingVertically;
    public Vector2 startPosition;
    public Vector2 toPosition;
    public Vector2 upStartPosition = new(0, 0.5f);
    public Vector2 downStartPosition = new(0, -0.5f);
    public GameManager? GameManager;
    /// <summary>The preview avatar of the menu follows no camera.</summary>
    public bool moveCamera = true;

    /// <summary>
    /// Children are found by index, so the body must stay child 0 and the mask child 1, the order
    /// in which AvatarObject makes them.
    /// </summary>
    protected override void OnCreate()
    {
        rb = GetComponent<Rigidbody2D>();
        if (Transform.ChildCount > 0)
        {
            var body = Transform.GetChild(0).GameObject;
            animator = body.GetComponent<Animator>();
            render = body.GetComponent<SpriteRenderer>();
        }
        if (Transform.ChildCount > 1) mask = Transform.GetChild(1).GameObject.GetComponent<SpriteMask>();
        Splash = Host.Need<Splash>(LifeNames.Splash);
        Lines = Host.Need<Lines>(LifeNames.Lines);
        GameManager = Host.Need<GameManager>(ObjectNames.GameManager);
    }

    /// <summary>
    /// The emptied mask stays empty only until the next Move, which copies the body's sprite again.
    /// </summary>
    public void Idle()
    {
        animator?.SetTrigger("goIdle");
        Lines?.Hide();
        if (mask != null) mask.Sprite = null;
    }

    public void Fly()
    {
        animator?.SetTrigger("goFly");
        Lines?.Show();
    }

    public void Swim()
    {
        animator?.SetTrigger("goSwim");
        Lines?.Show();
    }

    /// <summary>
    /// An id outside the array is ignored and the current skin stays.
    /// </summary>
    public void SetSkin(int skinID)
    {
        if (animator != null && skinID >= 0 && skinID < animatorOverriders.Length)
            animator.Controller = animatorOverriders[skinID];
    }

    /// <summary>
    /// Both ends of the glide become the start point, so a glide still running holds there until
    /// its time is up.
    /// </summary>
    public void TeleportToStart(int direction)
    {
        toPosition = direction == -1 ? downStartPosition : upStartPosition;
        SetPosition(toPosition);
        startPosition = toPosition;
        FollowCamera();
    }

    /// <summary>
    /// Ignored during a glide. Progress counts from the start height, not from where the avatar is:
    /// direction 1 at progress 40 gives 0.5 + 0.4 * 23.5 = 9.9, and direction -1 gives -9.9.
    /// </summary>
    public void GoToPosition(int direction, float progress)
    {
        if (movingVertically) return;
        float s = direction == -1 ? downStartPosition.Y : upStartPosition.Y;
        toPosition = new Vector2(Transform.Position.X, s + direction * progress / 100f * maxLevelHeight);
        Lines?.AddLine();
        movingVertically = true;
        movingUpTime = GameManager?.updateTime ?? 0.5f;
    }

    public void Move()
    {
        float updateTime = GameManager?.updateTime ?? 0.5f;
        movingUpTime -= Time.DeltaTime;
        if (mask != null && render != null)
        {
            mask.Sprite = render.Sprite;
            mask.Transform.Position = render.Transform.Position;
            mask.Transform.LocalScale = render.Transform.LocalScale;
        }
        if (movingVertically)
        {
            // Share of the glide done: with a period of 0.5 s and 0.2 s left, t is 0.6.
            float t = MathF.Min((updateTime - movingUpTime) / updateTime, 1f);
            if (t < 1)
            {
                SetRotation();
                // The old height must be read before SetPosition, as the crossing test compares it
                // with the new one.
                float h = Transform.Position.Y;
                var p = Vector2.Lerp(startPosition, toPosition, t);
                SetPosition(p);
                // Landing exactly on 0 counts as crossing, but a step that starts from 0 does not,
                // so one crossing never splashes twice.
                if (h > 0 && p.Y <= 0) { Swim(); Splash?.Act(); }
                else if (h < 0 && p.Y >= 0) { Fly(); Splash?.Act(); }
            }
            else
            {
                // Lands exactly on the target, which then becomes the start of the next glide.
                SetPosition(toPosition);
                movingVertically = false;
                startPosition = toPosition;
            }
        }
        FollowCamera();
    }

    public void SetRotation()
    {
        float y = Transform.Position.Y;
        Rotate(y > toPosition.Y ? -1 : y < toPosition.Y ? 1 : 0);
    }

    /// <summary>
    /// An inclination of 1 tilts by 8 degrees, -1 by -8, and 0 levels out.
    /// </summary>
    public void Rotate(float inclination) => Transform.LocalEulerAngles = new Vector3(0, 0, inclination * 8f);

    void SetPosition(Vector2 p)
    {
        var z = Transform.Position.Z;
        Transform.Position = new Vector3(p, z);
    }

    /// <summary>
    /// Only the height is followed; X stays 0 and Z stays -10. LifeBackdrop picks sky or sea colour
    /// from its camera's height.
    /// </summary>
    void FollowCamera()
    {
        if (!moveCamera) return;
        var cam = Host.Render.MainCamera;
        if (cam != null) cam.Transform.Position = new Vector3(0, Transform.Position.Y, -10);
    }
}
