/*
 * Moves what surrounds the avatar: the world scrolls left at the manager's masterSpeed while the
 * avatar keeps its place across the screen. LifeElement finds the GameManager and offers Running,
 * MasterSpeed and Drift; the tiles, islands, clouds, creatures, bubbles, decorations and the trail
 * call Drift in each update. Background pieces wrap round to the right, while created objects
 * destroy themselves once they are out of sight or at the surface. BubbleGenerator and L4Generator
 * create such objects on timers that run only during play. Splash and MouseDraw stand apart and do
 * not follow the manager's speed.
 */
using System.Numerics;
using Global;
using Lumora.Engine;

namespace LifeGame;

/// <summary>Finds the manager once; the scenery only reads its fields.</summary>
public abstract class LifeElement : Component
{
    /// <summary>
    /// Stays null when no manager is found; Running is then false and MasterSpeed 0, so the scenery
    /// stands still.
    /// </summary>
    public GameManager? GameManager;
    protected bool Running => GameManager?.gameState == GameStates.Run;
    protected float MasterSpeed => GameManager?.masterSpeed ?? 0;

    /// <summary>
    /// A subclass that overrides this must call the base method, or it never learns the manager's
    /// state and speed.
    /// </summary>
    protected override void OnCreate() => GameManager = Host.Find(ObjectNames.GameManager)?.GetComponent<GameManager>();

    /// <summary>Moves like a kinematic body would: by velocity, in scaled frame time.</summary>
    protected static void Drift(Component c, Rigidbody2D? rb, Vector2 velocity)
    {
        // A body keeps its velocity until it is set again, so callers pass it on each update, a
        // zero speed included, for the world to stop with the manager.
        if (rb != null) { rb.Velocity = velocity; return; }
        c.Transform.Position += new Vector3(velocity * c.Time.DeltaTime, 0);
    }
}

/// <summary>A created creature: flashes in, drifts left with the world, leaves off screen.</summary>
public class Animal : LifeElement
{
    public Sprite[] animal = [];
    public float index;
    public SpriteRenderer? render;
    public SpriteMask? mask;
    public Rigidbody2D? rb;
    public float time;

    /// <summary>
    /// Sets index to 0, so the creature's number has to be given after this has run.
    /// </summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        if (Transform.ChildCount > 0) render = Transform.GetChild(0).GameObject.GetComponent<SpriteRenderer>();
        if (Transform.ChildCount > 1) mask = Transform.GetChild(1).GameObject.GetComponent<SpriteMask>();
        rb = GetComponent<Rigidbody2D>();
        index = 0;
        time = 0;
    }

    /// <summary>
    /// Starts at full flash, so the plain picture is not seen before the first fixed step.
    /// </summary>
    protected override void OnStart() => render?.SetFloat("_FlashAmount", 1);

    /// <summary>Ten pictures per level; 1..4 fly, 6..9 swim.</summary>
    public static int PictureIndex(float index, int gameLevel) => index == 0 ? 0 : (int)MathF.Truncate(index + 10 * gameLevel - 10);

    protected override void OnFixedUpdate()
    {
        if (Running && render != null && animal.Length > 0)
        {
            int i = PictureIndex(index, GameManager!.gameLevel);
            // An index outside the array leaves the picture as it was.
            if (i >= 0 && i < animal.Length) render.Sprite = animal[i];
            // The mask takes the same picture, so its outline matches the creature when the
            // picture changes.
            if (mask != null) mask.Sprite = render.Sprite;
        }
        render?.SetFloat("_FlashAmount", 1 - MathF.Min(time, 1));
        // Time runs at three times the clock, so the flash fades from 1 to 0 in a third of a
        // second.
        time += Time.DeltaTime * 3;
        Drift(this, rb, new Vector2(-MasterSpeed, 0));
        if (Transform.Position.X < -15) Destroy(GameObject);
    }
}

/// <summary>The splash where the avatar crosses the water, tinted per level with the water.</summary>
public class Splash : Component
{
    public Animator? animator;
    public SpriteRenderer? sprite;
    public Color color1 = Color.FromBytes(32, 161, 137);
    public Color color2 = Color.FromBytes(17, 213, 235);
    public Color color3 = Color.FromBytes(251, 202, 144);
    public Color color4 = Color.FromBytes(139, 176, 60);
    public GameObject? Water;
    public AudioManager? Audio;

    protected override void OnCreate()
    {
        animator = GetComponent<Animator>();
        sprite = GetComponent<SpriteRenderer>();
        Water = Host.Find("Water");
        Audio = Host.Find(ObjectNames.GameAudio)?.GetComponent<AudioManager>();
    }

    /// <summary>
    /// A level outside 1 to 4 changes nothing. The water takes the same tint but keeps the thin
    /// alpha of 30/255 that LifeScene gives it.
    /// </summary>
    public void SetColor(int level)
    {
        Color? c = level switch { 1 => color1, 2 => color2, 3 => color3, 4 => color4, _ => null };
        if (c is not { } col) return;
        if (sprite != null) sprite.Color = col;
        var water = Water?.GetComponent<SpriteRenderer>();
        if (water != null) water.Color = new Color(col.R, col.G, col.B, 30f / 255f);
    }

    public void Act()
    {
        animator?.SetTrigger("goSplash");
        Audio?.Play("FX_Splash_Dive");
    }
}

/// <summary>The trail: up to 20 points, the head kept on the avatar while older points drift left.</summary>
public class Lines : LifeElement
{
    public const int MaxPoints = 20;
    public Rigidbody2D? rb;
    public LineRenderer? render;

    protected override void OnCreate()
    {
        base.OnCreate();
        rb = GetComponent<Rigidbody2D>();
        render = GetComponent<LineRenderer>();
    }

    public void Show() => GameObject.SetActive(true);
    public void Hide() => GameObject.SetActive(false);

    /// <summary>
    /// Puts the object back at the origin, so that local points equal world points again, and lays
    /// both points on the avatar's start place for the trained direction. Without a manager the
    /// upward start is used.
    /// </summary>
    public void Clear()
    {
        Transform.Position = Vector3.Zero;
        if (render == null) return;
        var avatar = GameManager?.Avatar;
        var start = GameManager?.direction == 1 || GameManager == null
            ? avatar?.upStartPosition ?? new Vector2(0, 0.5f)
            : avatar?.downStartPosition ?? new Vector2(0, -0.5f);
        render.PositionCount = 2;
        render.SetPosition(0, new Vector3(start, 0));
        render.SetPosition(1, new Vector3(start, 0));
    }

    /// <summary>
    /// Freezes the current head as a trail point by adding a copy of it; the next fixed step moves
    /// the copy on as the new head. Nothing is added while the world stands still, as the points
    /// would pile up in one place.
    /// </summary>
    public void AddLine()
    {
        if (MasterSpeed <= 0 || render == null) return;
        if (render.PositionCount >= MaxPoints) ShiftLines();
        else
        {
            render.PositionCount++;
            render.SetPosition(render.PositionCount - 1, render.GetPosition(render.PositionCount - 2));
        }
    }

    /// <summary>
    /// Drops the oldest point, index 0, and leaves the last two equal, so a full trail gets a fresh
    /// head just as AddLine gives a growing one.
    /// </summary>
    public void ShiftLines()
    {
        if (render == null) return;
        for (int i = 0; i < render.PositionCount - 1; i++) render.SetPosition(i, render.GetPosition(i + 1));
    }

    protected override void OnFixedUpdate()
    {
        Drift(this, rb, new Vector2(-MasterSpeed, 0));
        if (!Running || render == null || render.PositionCount == 0) return;
        var cam = Host.Render.MainCamera;
        float camY = cam?.Transform.Position.Y ?? 0;
        // The points are local to an object that drifts left, so its own x is taken back: at -3.2
        // the head gets a local x of 3.2 and stays at world 0. Its height comes from the camera.
        render.SetPosition(render.PositionCount - 1, new Vector3(-Transform.Position.X, camY, 0));
    }
}

/// <summary>Two background tiles that leapfrog as the world scrolls.</summary>
public class BGMover : LifeElement
{
    public float parallax = 1;
    public Rigidbody2D? rb;
    public Transform? BG01, BG02;
    /// <summary>
    /// Width of the first tile's picture, used for both tiles, so they have to be equally wide; at
    /// 0 the tiles do not wrap.
    /// </summary>
    public float bgSize;

    protected override void OnCreate()
    {
        base.OnCreate();
        rb = GetComponent<Rigidbody2D>();
        if (Transform.ChildCount > 1)
        {
            BG01 = Transform.GetChild(0);
            BG02 = Transform.GetChild(1);
            var sr = BG01.GameObject.GetComponent<SpriteRenderer>();
            if (sr?.Sprite != null) bgSize = sr.Sprite.WorldSize.X;
        }
    }

    protected override void OnUpdate()
    {
        Drift(this, rb, new Vector2(-parallax * MasterSpeed, 0));
        if (BG01 == null || BG02 == null || bgSize <= 0) return;
        // The tile is set against its neighbour, not moved by a fixed distance, so no gap can
        // build up. With a width of 20, a tile at -20.1 whose neighbour is at -0.1 goes to 19.9.
        if (BG01.Position.X < -bgSize) BG01.Position = new Vector3(BG02.Position.X + bgSize, BG01.Position.Y, BG01.Position.Z);
        if (BG02.Position.X < -bgSize) BG02.Position = new Vector3(BG01.Position.X + bgSize, BG02.Position.Y, BG02.Position.Z);
    }
}

/// <summary>Islands and clouds: scroll at their layer's parallax and wrap around to the right.</summary>
public class Mover : LifeElement
{
    public Rigidbody2D? rb;
    public SpriteRenderer? sprite;
    public float parallax;

    public static float ParallaxOf(string? parentName) => parentName switch
    {
        "Islands" => 1f,
        "Clouds_1" => 0.5f,
        "Clouds_2" => 1.25f,
        _ => 0f,
    };

    /// <summary>
    /// The layer is read from the parent's name once, so the object must already hang under its
    /// layer here; under another parent its parallax is 0 and it does not scroll.
    /// </summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        rb = GetComponent<Rigidbody2D>();
        sprite = GetComponent<SpriteRenderer>();
        parallax = ParallaxOf(Transform.Parent?.GameObject.Name);
    }

    protected override void OnUpdate()
    {
        Drift(this, rb, new Vector2(-parallax * MasterSpeed, 0));
        float w = sprite?.Sprite?.WorldSize.X ?? 0;
        var p = Transform.Position;
        // Waits until the right edge is 10 units left of the centre. A picture 4 wide leaves at x
        // = -12 and comes back at 16, with its left edge at 14.
        if (p.X <= -(w * 0.5f) - 10) Transform.Position = new Vector3(1.5f * w + 10, p.Y, p.Z);
    }
}

/// <summary>Air bubbles now and then while the avatar is under water.</summary>
public class BubbleGenerator : LifeElement
{
    /// <summary>
    /// updateTime advances only during play, so a pause does not use up the wait for the next
    /// bubble.
    /// </summary>
    public float updateTime, bubbleStartTime, nextBubbleTime;
    public AudioManager? Audio;
    public Random random = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        Audio = Host.Find(ObjectNames.GameAudio)?.GetComponent<AudioManager>();
    }

    protected override void OnStart()
    {
        updateTime = bubbleStartTime = (float)Time.SinceStart;
        // The wait is a random 1.5 to 4 seconds.
        nextBubbleTime = 1.5f + (float)random.NextDouble() * 2.5f;
    }

    public void Clear()
    {
        foreach (var c in Transform.Children.ToArray()) Host.Destroy(c.GameObject);
    }

    protected override void OnUpdate()
    {
        if (Running) updateTime += Time.DeltaTime;
        var avatar = GameManager?.Avatar;
        if (avatar == null) return;
        var a = avatar.Transform.Position;
        // The wait also runs above water, so a dive after a long flight brings a bubble as soon as
        // the avatar is below -1. Spawned 0.8 higher, the bubble still starts below -0.2, under
        // the surface where Bubbles removes it.
        if (a.Y < -1 && updateTime - bubbleStartTime > nextBubbleTime)
        {
            bubbleStartTime = updateTime;
            nextBubbleTime = 1.5f + (float)random.NextDouble() * 2.5f;
            if (GameManager!.BubblesTemplate != null)
                Host.Instantiate(GameManager.BubblesTemplate, Transform, new Vector3(a.X + 0.55f, a.Y + 0.8f, 0), Quaternion.Identity);
            Audio?.Play("FX_UnderWater");
        }
    }
}

/// <summary>One bubble: drifts left and up, gone at the surface.</summary>
public class Bubbles : LifeElement
{
    public Rigidbody2D? rb;

    protected override void OnCreate()
    {
        base.OnCreate();
        rb = GetComponent<Rigidbody2D>();
    }

    protected override void OnUpdate()
    {
        // The rise of 0.6 units a second does not depend on the world's speed: from a height of -3
        // it takes five seconds to the surface.
        Drift(this, rb, new Vector2(-0.8f * MasterSpeed, 0.6f));
        if (Transform.Position.Y >= 0) Destroy(GameObject);
    }
}

/// <summary>Nebulae far above and eggs far below the water, past the top of level 4.</summary>
public class L4Generator : LifeElement
{
    public Template? elementTemplate;
    public Sprite? nebula, egg;
    public Sprite? chosenImage;
    /// <summary>
    /// nextBGTime starts at 0 and counts down on lower heights too, so the first set can come at
    /// once when the avatar passes 34. posY and scale are drawn anew for each set.
    /// </summary>
    public float nextBGTime, posY, scale;
    public Vector2 newPosition;
    public Random random = new();

    float Uniform(float a, float b) => a + (float)random.NextDouble() * (b - a);

    public void Clear()
    {
        foreach (var c in Transform.Children.ToArray()) Host.Destroy(c.GameObject);
    }

    protected override void OnUpdate()
    {
        if (!Running) return;
        nextBGTime -= Time.DeltaTime;
        var avatar = GameManager?.Avatar;
        if (avatar == null) return;
        float Y = avatar.Transform.Position.Y;
        if (MathF.Abs(Y) <= 34 || nextBGTime > 0) return;
        // The wait is set before the check for a missing picture or template, so that case is
        // tried again only after the next wait.
        if (Y > 0) { chosenImage = nebula; nextBGTime = Uniform(7, 9); posY = Uniform(-2, 2); scale = Uniform(0.8f, 1.2f); }
        else { chosenImage = egg; nextBGTime = Uniform(0.5f, 2); posY = Uniform(-4, 4); scale = Uniform(0.3f, 0.6f); }
        if (chosenImage == null || elementTemplate == null) return;
        float w = chosenImage.WorldSize.X, h = chosenImage.WorldSize.Y;
        // Each set has three pieces of one picture and scale: one near the avatar's height, one
        // above and one below. At Y = 40 with a picture 4 high, the upper one lands between 43 and
        // 46 and the lower one between 34 and 37.
        Spawn(new Vector2(0.25f * w + 9, Y + posY));
        Spawn(new Vector2(0.25f * w + 5, Y + 2 + 0.25f * h + Uniform(0, 3)));
        Spawn(new Vector2(0.25f * w + 5, Y - 2 - 0.25f * h - Uniform(0, 3)));
    }

    /// <summary>
    /// Reads chosenImage and scale from the fields, so OnUpdate must have chosen both and checked
    /// the template before the call.
    /// </summary>
    void Spawn(Vector2 at)
    {
        newPosition = at;
        var go = Host.Instantiate(elementTemplate!, Transform, new Vector3(at, 0), Quaternion.Identity);
        go.GetComponent<L4Element>()?.SetImage(chosenImage!);
        var s = go.Transform.LocalScale;
        // Multiplies the template's own scale, so a size set there still counts.
        go.Transform.LocalScale = new Vector3(s.X * scale, s.Y * scale, 0);
    }
}

/// <summary>One level-4 decoration drifting left.</summary>
public class L4Element : LifeElement
{
    public Rigidbody2D? rb;
    public SpriteRenderer? render;

    protected override void OnCreate()
    {
        base.OnCreate();
        rb = GetComponent<Rigidbody2D>();
        render = GetComponent<SpriteRenderer>();
    }

    public void SetImage(Sprite newSprite)
    {
        if (render != null) render.Sprite = newSprite;
    }

    protected override void OnUpdate()
    {
        Drift(this, rb, new Vector2(-MasterSpeed, 0));
        // Spawn sets the picture and scale after creation, so the width is worked out on each
        // update, scale included.
        float w = render?.Sprite != null ? render.Sprite.WorldSize.X * Transform.LossyScale.X : 0;
        // Half the width is added, so a wide piece goes only when its right edge is 10 units left
        // of the centre.
        if (Transform.Position.X < -(0.5f * w) - 10) Destroy(GameObject);
    }
}

/// <summary>The rising points label: its root follows the avatar until its animation removes it.</summary>
public class Points : LifeElement
{
    protected override void OnUpdate()
    {
        var avatar = GameManager?.Avatar;
        if (avatar == null) return;
        // Only the parent is moved, which leaves the label's own local position free for its
        // animation.
        var root = Transform.Parent ?? Transform;
        root.Position = avatar.Transform.Position;
    }

    public void AnimationEvents(string message)
    {
        // Removes the parent as well, so no empty root is left behind for each label.
        if (message == "Destroy") Destroy((Transform.Parent ?? Transform).GameObject);
    }
}

/// <summary>Draws lines with the finger or mouse.</summary>
public class MouseDraw : Component
{
    public Template? LineTemplate;
    public GameObject? currentLine;
    public LineRenderer? lineRenderer;
    public List<Vector2> fingerPositions = new();

    protected override void OnUpdate()
    {
        var cam = Host.Render.MainCamera;
        if (cam == null || LineTemplate == null) return;
        var p = cam.CanvasToWorld(Input.PointerPosition);
        if (Input.GetPointerDown() && !Input.PointerOverUi)
        {
            currentLine = Host.Instantiate(LineTemplate, null, Vector3.Zero, Quaternion.Identity, Scene);
            lineRenderer = currentLine.GetComponent<LineRenderer>();
            fingerPositions.Clear();
            fingerPositions.Add(p);
            // The point is stored twice because the line starts with two positions; the list and
            // the line then grow together.
            fingerPositions.Add(p);
            if (lineRenderer != null)
            {
                lineRenderer.PositionCount = 2;
                lineRenderer.SetPosition(0, new Vector3(p, 0));
                lineRenderer.SetPosition(1, new Vector3(p, 0));
            }
        }
        else if (Input.GetPointer() && lineRenderer != null && fingerPositions.Count > 0 && Vector2.Distance(p, fingerPositions[^1]) > 0.1f)
        {
            // Reached only when the pointer has moved more than 0.1 units from the last point, so
            // holding it still adds nothing.
            fingerPositions.Add(p);
            lineRenderer.PositionCount++;
            lineRenderer.SetPosition(lineRenderer.PositionCount - 1, new Vector3(p, 0));
        }
    }
}
